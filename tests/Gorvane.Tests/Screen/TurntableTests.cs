/*
 * Checks the turntable camera by feeding it pointer, button and wheel reports through the current
 * input state and stepping the headless host one frame per report. The rig turns itself sideways
 * and a child object up and down, and the scroll wheel changes the camera's field of view. The
 * constructor leaves the view at 60 degrees of field and a tilt of 34, the starting point for the
 * tests.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.Tests.GameScreen;

public sealed class TurntableTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private TurntableCamera rig = null!;
    private Camera cam = null!;
    private InputState input => InputSystem.Current;

    public TurntableTests()
    {
        host.BuildScene("Turntable", _ =>
        {
            var go = new GameObject("TurntableCameraManager");
            var tilt = new GameObject("VerticalRotationController", go.Transform);
            cam = new GameObject("TurntableCamera", tilt.Transform).AddComponent<Camera>();
            rig = go.AddComponent<TurntableCamera>();
            rig.dragEnabled = true;
            // With automatic turning off, a change of view can come only from the reported input.
            rig.autoTurn = false;
        });
        // Gives the pointer a known place and uses up a frame, so that later moves are measured
        // from here.
        input.ReportPointer(new Vector2(600, 300));
        host.Step();
        rig.setFOV(60);
        // Lies above the drag limit of 30 on purpose: setRotY takes it as it is, and only dragging
        // brings it into range.
        rig.setRotY(34);
    }

    public void Dispose() => host.Dispose();

    private void Press() { input.ReportButton(MouseButton.Left, true); host.Step(); }
    private void Release() { input.ReportButton(MouseButton.Left, false); host.Step(); }
    /// <summary>
    /// One call is one frame's movement; ten pixels make one unit of pointer axis.
    /// </summary>
    private void MoveBy(float dx, float dy) { input.ReportPointer(input.PointerPosition + new Vector2(dx, dy)); host.Step(); }

    [Fact]
    public void dragging_up_holds_the_tilt_at_its_minimum_and_down_at_its_maximum()
    {
        Press();
        // Ten moves of 3 units are more than enough to cross the range from 16 to 30, so the tilt
        // rests on its limit.
        for (var i = 0; i < 10; i++) MoveBy(0, -30); // pointer up: "Mouse Y" positive
        Assert.Equal(16, rig.rotY);
        for (var i = 0; i < 10; i++) MoveBy(0, 30);
        Assert.Equal(30, rig.rotY);
        Assert.Equal(30, rig.childTransform!.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void the_free_views_34_degrees_become_30_at_the_first_drag()
    {
        Press();
        // A purely sideways move is enough, because a drag frame limits the tilt even when it does
        // not change it.
        MoveBy(1, 0);
        Assert.Equal(30, rig.rotY);
    }

    [Fact]
    public void a_pointer_axis_counts_at_most_three()
    {
        Press();
        // Seventy pixels would be 7 units, but one frame counts 3, so rotX goes from 0 to 3.
        MoveBy(70, 0); // axis 7
        Assert.Equal(3, rig.rotX);
    }

    [Fact]
    public void the_press_frame_itself_never_turns_the_view()
    {
        var before = rig.Transform.LocalRotation;
        // The jump of the pointer and the press fall into the same frame. If that movement
        // counted, the view would leap on touch; the tilt also stays at 34, not yet limited to 30.
        input.ReportPointer(new Vector2(900, 600));
        Press();
        Assert.Equal(before, rig.Transform.LocalRotation);
        Assert.Equal(34, rig.rotY);
    }

    [Fact]
    public void without_drag_neither_drag_nor_wheel_changes_the_view()
    {
        rig.dragEnabled = false;
        // Set on the camera directly, unlike the rig's 60, so a rig that still wrote its own value
        // would be noticed.
        cam.FieldOfView = 45;
        var before = rig.Transform.LocalRotation;
        Press();
        MoveBy(20, 0);
        input.ReportWheel(10);
        host.Step();
        Assert.Equal(before, rig.Transform.LocalRotation);
        Assert.Equal(45, cam.FieldOfView);
    }

    [Theory]
    [InlineData(100f, 90f)]
    [InlineData(-100f, 20f)]
    public void scrolling_past_the_limits_holds_the_field_of_view(float notches, float fov)
    {
        // Positive notches widen the view up to 90 and negative ones narrow it down to 20. Twenty
        // frames give it time to arrive and to stay there.
        for (var i = 0; i < 20; i++) { input.ReportWheel(notches); host.Step(); }
        Assert.Equal(fov, cam.FieldOfView, 3);
    }

    [Fact]
    public void a_frame_without_scrolling_keeps_the_set_field_of_view()
    {
        rig.setFOV(60);
        host.Step();
        Assert.Equal(60, cam.FieldOfView);
    }

    /// <summary>
    /// Full turns are taken off before limiting: -370 becomes -10. Hence 370 gives 10 even where
    /// the limit of 360 would otherwise have applied, while 100 is simply held at 80.
    /// </summary>
    [Theory]
    [InlineData(-370f, -80f, 80f, -10f)]
    [InlineData(100f, -80f, 80f, 80f)]
    [InlineData(370f, -360f, 360f, 10f)]
    public void debug_camera_angle_clamp(float angle, float min, float max, float expected)
        => Assert.Equal(expected, DebugCamera.ClampAngle(angle, min, max));
}
