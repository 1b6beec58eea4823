using System.Numerics;

namespace Gorvane.Platform.Render;

/// <summary>
/// Game data is left-handed: +X right, +Y up, +Z forward (into the screen), Euler angles in degrees applied
/// z, then x, then y (roll, pitch, yaw) — so (0, 90, 0) turns forward to +X and (90, 0, 0) turns it down.
/// The drawing backend is right-handed (+Z out of the screen); these map game values into it by mirroring z.
/// Mirroring flips the winding of triangles, so front faces that wind clockwise in game space wind
/// anticlockwise in the backend, as it expects.
/// </summary>
public static class Handedness
{
    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion ToRightHanded(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>S · M · S with S = diag(1, 1, -1): the same transform seen in mirrored space.</summary>
    public static Matrix4x4 ToRightHanded(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }
}
