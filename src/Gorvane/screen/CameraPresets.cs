using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.screen;

/// <summary>One fixed board view: field of view, local position and local Euler angles of the board camera.</summary>
public readonly record struct CameraPreset(float FieldOfView, Vector3 Position, Vector3 Rotation);

/// <summary>The four board views. Main, 2D and 3D go through the board camera's animator at once; the free view
/// places the orbit rig.</summary>
public static class CameraPresets
{
    public static CameraPreset view2D(float aspect) => AspectClass.boardShape(aspect) == BoardShape.R4x3
        ? new CameraPreset(19.2f, new Vector3(-3.4f, 91.31f, 38), new Vector3(75.4f, -180, 0))
        : new CameraPreset(17.4f, new Vector3(-0.5f, 96, 38), new Vector3(75.4f, -180, 0));

    public static CameraPreset main(float aspect) => new(AspectClass.boardShape(aspect) switch
    {
        BoardShape.R4x3 => 22f,
        BoardShape.R5x4 => 23f,
        _ => 17.4f,
    }, new Vector3(-3.88f, 61, 69.289f), new Vector3(48.599f, -180, 0));

    public static readonly CameraPreset view3D = new(60, new Vector3(-20.05f, 8.27f, 32.078f), new Vector3(22.23f, 136.305f, 0));

    public static void apply(CameraAnimator animator, CameraPreset p)
    {
        animator.animateFieldOfView(p.FieldOfView, 0);
        animator.animatePositionAndRotation(p.Position, p.Rotation, 0);
    }

    public static void applyMain(CameraAnimator a, float aspect) => apply(a, main(aspect));
    public static void apply2D(CameraAnimator a, float aspect) => apply(a, view2D(aspect));
    public static void apply3D(CameraAnimator a) => apply(a, view3D);

    /// <summary>The free view: the orbit camera under "VerticalRotationController" of the rig.</summary>
    public static void applyFree(TurntableCamera rig)
    {
        var camT = rig.Transform.Find("VerticalRotationController/TurntableCamera") ?? throw new InvalidOperationException("the orbit rig has no camera");
        var cam = camT.GameObject.GetComponent<Camera>();
        if (cam != null) cam.FieldOfView = 60;
        camT.LocalPosition = new Vector3(0, 2.7f, -27.3f);
        camT.LocalEulerAngles = new Vector3(8, 0, 0);
        var e = rig.Transform.LocalEulerAngles;
        rig.Transform.LocalEulerAngles = new Vector3(e.X, 137, e.Z);
        var parent = camT.Parent!;
        var pe = parent.LocalEulerAngles;
        parent.LocalEulerAngles = new Vector3(34, pe.Y, pe.Z);
        rig.setFOV(60);
        rig.setRotX(137);
        rig.setRotY(34);
    }
}
