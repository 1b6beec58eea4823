/*
 * Tests the 3D board buttons by feeding pointer and mouse state to the input system and stepping
 * the host, so that the raycast controller finds the button under the pointer. Two buttons log
 * their down and up events to a shared list, and the fake scene, registered as the ModelLocator's
 * view, supplies the state that can refuse a press. The last test asks ViewButtonMono directly
 * whether the view button may be used.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.Tests.GameScreen;

/// <summary>A board scene stand-in for the 3D buttons and the view button.</summary>
internal sealed class FakeBoardScene : DulmaBehaviour, IBoardSceneState
{
    public bool panelOpen;
    /// <summary>
    /// Gives the same answer whether or not selection panels are asked for.
    /// </summary>
    public bool hasActivePanels(bool includeSelection) => panelOpen;
    public bool pawnMoving { get; set; }
    public string viewMode { get; set; } = "main";
    public CameraAnimator? boardCameraAnimator { get; set; }
}

public sealed class MeshButtonTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();
    private ButtonLogic done = null!, travel = null!;
    private FakeBoardScene scene = null!;
    private Camera cam = null!;
    private InputState input => InputSystem.Current;

    public MeshButtonTests()
    {
        // The locator is a singleton that outlives the host, so it is reset before the scene is
        // built and again on disposal.
        ModelLocator.resetForTest();
        host.BuildScene("MeshButtons", _ =>
        {
            var camGo = new GameObject("CameraAll") { Tag = Camera.MainCameraTag };
            cam = camGo.AddComponent<Camera>();
            // The camera looks straight down from a height of 10. The colliders are 2 wide, so the
            // buttons cover x -3 to -1 and 1 to 3 and never overlap on screen.
            camGo.Transform.Position = new Vector3(0, 10, 0);
            camGo.Transform.EulerAngles = new Vector3(90, 0, 0);
            done = Button("DoneButton", new Vector3(-2, 0, 0), withPart: true);
            travel = Button("TravelButton", new Vector3(2, 0, 0), withPart: false);
            new GameObject("Controller").AddComponent<ButtonRaycastController>();
            scene = new GameObject("Scripts").AddComponent<FakeBoardScene>();
        });
        ModelLocator.getInstance().view = scene;
        // Parks the pointer in a corner, off both buttons, before the first frame.
        input.ReportPointer(new Vector2(1, 1));
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        ModelLocator.resetForTest();
    }

    /// <summary>
    /// Builds a button with a collider for the ray to hit. Without a part, buttonMeshObject is left
    /// unset, which covers buttons that have nothing to push in.
    /// </summary>
    private ButtonLogic Button(string name, Vector3 at, bool withPart)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 2);
        var b = go.AddComponent<ButtonLogic>();
        if (withPart)
        {
            b.buttonMeshObject = new GameObject("buttonMesh", go.Transform);
            b.buttonTravelDistance = 0.1f;
            b.downTravelSpeed = 0.05f;
        }
        b.MethodsToCallMouseDown.AddListener(() => events.Add(name + " down"));
        b.MethodsToCallMouseUp.AddListener(() => events.Add(name + " up"));
        return b;
    }

    private Vector2 Over(ButtonLogic b) { var p = cam.WorldToScreenPoint(b.Transform.Position); return new Vector2(p.X, p.Y); }
    /// <summary>
    /// The input helpers report one change and step once, so a frame sees that state before the
    /// next change arrives.
    /// </summary>
    private void PointAt(Vector2 p) { input.ReportPointer(p); host.Step(); }
    private void Press() { input.ReportButton(MouseButton.Left, true); host.Step(); }
    private void Release() { input.ReportButton(MouseButton.Left, false); host.Step(); }

    [Fact]
    public void a_press_and_release_over_the_button_fires_down_then_up_and_puts_the_part_back()
    {
        PointAt(Over(done));
        Press();
        // The part sinks over several frames and must be checked while the button is still held,
        // as the release puts it back.
        host.Step(3);
        Assert.True(done.buttonMeshObject!.Transform.LocalPosition.Y < 0, "pushed in");
        Release();
        Assert.Equal(new[] { "DoneButton down", "DoneButton up" }, events);
        Assert.Equal(Vector3.Zero, done.buttonMeshObject.Transform.LocalPosition);
    }

    /// <summary>
    /// Leaving the button counts as the release: up fires and the part returns while the mouse is
    /// still down.
    /// </summary>
    [Fact]
    public void sliding_off_fires_up_at_once_and_the_release_fires_nothing_more()
    {
        PointAt(Over(done));
        Press();
        PointAt(new Vector2(5, 5));
        host.Step(12); // past the stay check's cool-down
        Assert.Equal(new[] { "DoneButton down", "DoneButton up" }, events);
        Assert.Equal(Vector3.Zero, done.buttonMeshObject!.Transform.LocalPosition);
        // Returns to the button first, so the late release happens over it and still must not fire
        // a second up.
        PointAt(Over(done));
        Release();
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void with_a_panel_open_the_done_button_is_refused_and_the_others_work()
    {
        scene.panelOpen = true;
        PointAt(Over(done));
        Press();
        // Ends the refused press before the pointer moves on, so that the travel button receives a
        // press of its own.
        Release();
        Assert.Empty(events);
        PointAt(Over(travel));
        Press();
        Release();
        Assert.Equal(new[] { "TravelButton down", "TravelButton up" }, events);
    }

    /// <summary>
    /// Uses the travel button, which works even with a panel open, so the missing scene is what
    /// refuses the press.
    /// </summary>
    [Fact]
    public void without_the_board_scene_nothing_is_pressed()
    {
        ModelLocator.getInstance().view = null;
        PointAt(Over(travel));
        Press();
        Release();
        Assert.Empty(events);
    }

    /// <summary>
    /// Without a part the callback runs inside OnClick, so no step is needed. With one it comes
    /// after the movement, hence the half second. A scene press logs down but no up.
    /// </summary>
    [Fact]
    public void a_button_without_a_moving_part_still_fires_and_a_scene_press_calls_back()
    {
        var ended = false;
        travel.OnClick(() => ended = true);
        Assert.True(ended);
        done.OnClick(() => events.Add("end"));
        host.Advance(0.5);
        Assert.Equal(new[] { "TravelButton down", "DoneButton down", "end" }, events);
        Assert.Equal(Vector3.Zero, done.buttonMeshObject!.Transform.LocalPosition);
    }

    /// <summary>
    /// In main mode a walking pawn or a running camera tween blocks the button. In free mode the
    /// tween is ignored, but a walking pawn still blocks it.
    /// </summary>
    [Theory]
    [InlineData("main", false, false, true)]
    [InlineData("main", true, false, false)]
    [InlineData("main", false, true, false)]
    [InlineData("free", false, true, true)]
    [InlineData("free", true, true, false)]
    public void the_view_button_is_usable_only_while_the_camera_is_free(string mode, bool walking, bool tweening, bool usable)
    {
        var animator = cam.GameObject.AddComponent<CameraAnimator>();
        scene.boardCameraAnimator = animator;
        scene.viewMode = mode;
        scene.pawnMoving = walking;
        // The animator counts as playing as soon as this returns, so the button can be evaluated
        // without a step.
        if (tweening) animator.gotoTop(1, 0);
        Assert.Equal(usable, ViewButtonMono.evaluate());
    }
}
