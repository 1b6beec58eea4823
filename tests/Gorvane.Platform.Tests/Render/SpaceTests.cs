/*
 * Pins down the sign and order conventions that rotations, cameras and the rendering backend have
 * to share. Euler angles are checked first against known axis turns, then by a round trip through
 * quaternions. The camera tests project points to the screen and cast rays back from it. The last
 * test checks that mirroring into the backend's space gives the same point whether it is done
 * before or after a transform.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Platform.Tests.Render;

/// <summary>Game space is left-handed (+X right, +Y up, +Z forward); Euler angles apply z, then x, then y.</summary>
public class SpaceTests
{
    private static Vector3 Turn(Vector3 euler, Vector3 v) => Vector3.Transform(v, Transform.FromEuler(euler));

    /// <summary>
    /// Each row is angles, an axis and where it ends up. In the last row, pitching 40° turns
    /// forward into (0, -0.6428, 0.7660), and the yaw of 180° then flips z to -0.7660. The rows
    /// with two angles fail if the order of turns changes.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },      // yaw right: forward becomes right
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },     // pitch down: forward becomes down
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },      // roll: right becomes up
        { new(90, 90, 0), Vector3.UnitY, Vector3.UnitX },     // x before y: up -> forward -> right
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },     // z before y: right -> up, and yaw keeps up
        { new(40, 180, 0), Vector3.UnitZ, new(0, -0.6428f, -0.7660f) }, // the board camera looks back and down
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_axes_the_game_way(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        var v = Turn(euler, axis);
        Assert.True(Vector3.Distance(expected, v) < 1e-3f, $"{euler}: {axis} -> {v}, expected {expected}");
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(48.6f, 180f, 0f)]
    [InlineData(0f, 137f, 0f)]
    [InlineData(350f, 5f, 270f)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        // The angles may come back in another form, such as -10 for 350, so the rotations they
        // produce are compared instead of the numbers.
        var e = Transform.ToEuler(Transform.FromEuler(new Vector3(x, y, z)));
        var again = Transform.FromEuler(e);
        var q = Transform.FromEuler(new Vector3(x, y, z));
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void A_camera_sees_right_as_right_and_up_as_up()
    {
        var view = new Rect(0, 0, 1280, 720);
        var lens = Lens.Perspective(60f);
        var right = CameraMath.WorldToScreenPoint(new Vector3(1, 0, 5), view, Vector3.Zero, Quaternion.Identity, lens);
        var up = CameraMath.WorldToScreenPoint(new Vector3(0, 1, 5), view, Vector3.Zero, Quaternion.Identity, lens);
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-3f);
        // Screen y grows downwards, so a point above the centre lands below 360.
        Assert.True(up.Y < 360f && MathF.Abs(up.X - 640f) < 1e-3f);
        // The z of a screen point is its depth along the view direction.
        Assert.Equal(5f, right.Z, 4);
    }

    [Theory]
    [InlineData(100f, 50f, false)]
    [InlineData(1000f, 700f, false)]
    [InlineData(640f, 360f, true)]
    [InlineData(3f, 711f, true)]
    public void Screen_points_and_rays_agree(float sx, float sy, bool ortho)
    {
        var view = new Rect(0, 0, 1280, 720);
        var lens = ortho ? Lens.Ortho(6f) : Lens.Perspective(45f);
        var pos = new Vector3(3, 8, -2);
        var rot = Transform.FromEuler(new Vector3(35, 150, 0));
        var ray = CameraMath.ScreenPointToRay(new Vector2(sx, sy), view, pos, rot, lens);
        // Every point along the ray must project to the pixel it was cast from, so the distance of
        // 17 is arbitrary. The turned and shifted camera keeps errors in its pose from cancelling
        // out.
        var back = CameraMath.WorldToScreenPoint(ray.GetPoint(17f), view, pos, rot, lens);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void The_backend_mirrors_z_and_keeps_transforms_consistent()
    {
        // Forward in game space is the backend's -Z, where its cameras look.
        Assert.Equal(new Vector3(0, 0, -1), Handedness.ToRightHanded(Vector3.UnitZ));
        var q = Transform.FromEuler(new Vector3(20, 70, -15));
        // System.Numerics multiplies row vectors from the left, so this scales, then rotates, then
        // translates. The uneven scale and three different angles make a wrong sign on any axis
        // show.
        var m = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(4, 5, 6);
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        // Transforming and then mirroring has to equal mirroring and then applying the mirrored
        // transform, for the matrix here and the quaternion below.
        var viaPoint = Handedness.ToRightHanded(Vector3.Transform(p, m));
        var viaMatrix = Vector3.Transform(Handedness.ToRightHanded(p), Handedness.ToRightHanded(m));
        Assert.True(Vector3.Distance(viaPoint, viaMatrix) < 1e-4f);
        var viaRotation = Vector3.Transform(Handedness.ToRightHanded(p), Handedness.ToRightHanded(q));
        Assert.True(Vector3.Distance(Handedness.ToRightHanded(Vector3.Transform(p, q)), viaRotation) < 1e-4f);
    }
}
