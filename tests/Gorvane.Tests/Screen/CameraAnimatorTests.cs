/*
 * Checks where the camera animator ends up, and when it reports that it is playing, by running its
 * moves on a headless clock. The constructor builds a root with the camera beneath it; tests add
 * pawns or a centre point under the same root, start a move, advance the host and compare
 * positions. A move may carry a delay, so several tests look at the camera before, during and
 * after it.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.Tests.GameScreen;

public sealed class CameraAnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private CameraAnimator cam = null!;
    private GameObject root = null!;

    public CameraAnimatorTests()
    {
        host.BuildScene("Animator", _ =>
        {
            root = new GameObject("Root");
            var go = new GameObject("CameraAll", root.Transform);
            // Starts away from the 40 and 60 that the moves ask for, so a field of view that never
            // changed would be noticed.
            go.AddComponent<Camera>().FieldOfView = 17.4f;
            cam = go.AddComponent<CameraAnimator>();
            cam.setRoot(root);
        });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private GameObject Pawn(Vector3 at)
    {
        var p = new GameObject("Pawn", root.Transform);
        p.Transform.Position = at;
        return p;
    }

    private static readonly Vec3Tolerance Near = new(0.001f);

    /// <summary>
    /// The camera aims 10 above the pawn and 6.5 further along z, then is clamped. In the first row
    /// x 9 is held at 6 and z becomes 3 + 6.5 = 9.5; in the second z would be -10 + 6.5 = -3.5 and
    /// is held at 2.
    /// </summary>
    [Theory]
    [InlineData(9, 0.2f, 3, 6, 10.2f, 9.5f)]
    [InlineData(-2, 0.2f, -10, -2, 10.2f, 2)]
    public void going_to_a_pawn_keeps_the_camera_over_the_board(float x, float y, float z, float cx, float cy, float cz)
    {
        cam.gotoPawn(Pawn(new Vector3(x, y, z)), 0.5f, 40, 0);
        host.Advance(1);
        Assert.Equal(new Vector3(cx, cy, cz), cam.Transform.Position, Near);
        Assert.Equal(40, cam.GetComponent<Camera>()!.FieldOfView, 3);
        Assert.False(cam.isPlaying());
    }

    /// <summary>
    /// x -8 is held at -6 and z is 1 + 6.5 = 7.5. The height is 10.3, not the 10.2 that gotoPawn
    /// reaches for a pawn at the same height.
    /// </summary>
    [Fact]
    public void following_a_pawn_holds_the_height_and_the_clamps()
    {
        var p = Pawn(new Vector3(-8, 0.2f, 1));
        cam.setFollowPawn(p);
        host.Step();
        Assert.Equal(new Vector3(-6, 10.3f, 7.5f), cam.Transform.Position, Near);
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(new Vector3(40, 180, 0))), cam.Transform.Forward, Near);
        cam.clearFollowPawn();
        // Moves the pawn well away, so a camera still following it would leave x = -6.
        p.Transform.Position = new Vector3(3, 0, 3);
        host.Step();
        Assert.Equal(new Vector3(-6, 10.3f, 7.5f), cam.Transform.Position, Near);
    }

    /// <summary>
    /// A position of exactly zero is treated as no target, so the camera stays put instead of
    /// moving over the origin.
    /// </summary>
    [Fact]
    public void a_pawn_exactly_at_the_origin_is_not_followed()
    {
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.setFollowPawn(Pawn(Vector3.Zero));
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
    }

    [Fact]
    public void a_delayed_top_view_counts_as_playing_before_anything_moves()
    {
        var start = cam.Transform.Position;
        // Half a second of movement after a three-second delay: nothing has moved after 1 second,
        // and it is finished by 4.
        cam.gotoTop(0.5f, 3);
        Assert.True(cam.isPlaying());
        host.Advance(1);
        Assert.Equal(60, cam.GetComponent<Camera>()!.FieldOfView, 3); // the field of view does not wait
        Assert.Equal(start, cam.Transform.Position);
        Assert.True(cam.isPlaying());
        host.Advance(3);
        Assert.Equal(CameraAnimator.TOP_POSITION_CAMERA, cam.Transform.LocalPosition, Near);
        Assert.False(cam.isPlaying());
    }

    /// <summary>
    /// The move to the square would last 2 seconds and the pawn move starts at 1. At 0.9 the first
    /// still runs; at 2.9 the camera is at the pawn, 10 + 6.5 = 16.5 in z, so the older move did
    /// not carry on over the newer one.
    /// </summary>
    [Fact]
    public void a_delayed_move_replaces_a_running_one_only_when_it_starts()
    {
        cam.gotoCell(new Vector3(0, 0, -20), 2f);
        cam.gotoPawn(Pawn(new Vector3(4, 0, 10)), 0.5f, 60, 1f);
        host.Advance(0.9);
        var early = cam.Transform.Position;
        Assert.True(early.Z < 0, "the close-up of the square still runs"); // moving from the origin towards z = -13.5
        host.Advance(2);
        Assert.Equal(new Vector3(4, 10, 16.5f), cam.Transform.Position, Near);
    }

    [Fact]
    public void position_and_rotation_tween_component_by_component()
    {
        // A duration of 0 applies the values within the call; no step is needed before reading
        // them.
        cam.animatePositionAndRotation(Vector3.Zero, new Vector3(48.6f, 180, 0), 0);
        Assert.Equal(new Vector3(48.6f, 180, 0), cam.Transform.LocalEulerAngles, new Vec3Tolerance(0.01f));
        var ys = new List<float>();
        // -180 and 180 are the same heading, so a shortest-path rotation would not swing through 0
        // as the sampled angles must.
        cam.animatePositionAndRotation(new Vector3(0, 10, 0), new Vector3(75.4f, -180, 0), 1);
        for (var i = 0; i < 70; i++) { host.Step(); ys.Add(cam.Transform.LocalEulerAngles.Y); }
        // y runs 180 -> -180 through 0 (no wrapping), so halfway it is near 0 (or 360 read back).
        Assert.Contains(ys, y => y < 20 || y > 340);
        Assert.Equal(new Vector3(0, 10, 0), cam.Transform.LocalPosition, Near);
    }

    /// <summary>
    /// The point is found by its name. From z = 1 the camera goes 10 up and 19.5 along z, three
    /// times the pawn's 6.5.
    /// </summary>
    [Fact]
    public void the_centre_view_looks_at_the_board_centre_point()
    {
        new GameObject("BoardCenterPoint", root.Transform).Transform.Position = new Vector3(0, 0, 1);
        cam.gotoCenter(0.2f, 30);
        host.Advance(0.5);
        Assert.Equal(new Vector3(0, 10, 20.5f), cam.Transform.Position, Near);
    }

    /// <summary>
    /// The constructor's scene has no BoardCenterPoint, so the call must return without starting a
    /// tween.
    /// </summary>
    [Fact]
    public void without_a_centre_point_the_centre_view_does_nothing()
    {
        cam.gotoCenter(0.2f, 30);
        Assert.False(cam.isPlaying());
    }

    [Fact]
    public void stop_all_ends_every_tween()
    {
        // Leaves a delayed move and an immediate field of view change pending, and stopAll has to
        // end both.
        cam.gotoTop(1, 1);
        cam.stopAll();
        Assert.False(cam.isPlaying());
    }
}
