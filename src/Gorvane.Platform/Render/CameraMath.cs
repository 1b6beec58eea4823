using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>What a camera sees: perspective with a vertical field of view, or orthographic with a half-height.</summary>
public readonly record struct Lens(bool Orthographic, float FieldOfView, float OrthographicSize, float Near, float Far)
{
    public static Lens Perspective(float fieldOfView, float near = 0.3f, float far = 1000f) => new(false, fieldOfView, 5f, near, far);
    public static Lens Ortho(float size, float near = 0.3f, float far = 1000f) => new(true, 60f, size, near, far);
}

/// <summary>
/// Camera projection in game space (left-handed, +Y up, the camera looking along its +Z).
/// Screen points are window pixels from the top-left corner, y downwards; <paramref name="viewport"/>
/// is the camera's rectangle on the window in the same pixels.
/// </summary>
public static class CameraMath
{
    /// <summary>A ray from the near plane through a screen point.</summary>
    public static Ray ScreenPointToRay(Vector2 screen, Rect viewport, Vector3 position, Quaternion rotation, Lens lens)
    {
        var (nx, ny) = ToNdc(screen, viewport);
        var aspect = Aspect(viewport);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (lens.Orthographic)
        {
            var origin = position + right * (nx * lens.OrthographicSize * aspect) + up * (ny * lens.OrthographicSize) + forward * lens.Near;
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(forward + right * (nx * tan * aspect) + up * (ny * tan));
        var cos = Vector3.Dot(dir, forward);
        return new Ray(position + dir * (lens.Near / cos), dir);
    }

    /// <summary>The screen point of a world point: x, y in window pixels and z the distance in front of the camera
    /// (negative behind it).</summary>
    public static Vector3 WorldToScreenPoint(Vector3 world, Rect viewport, Vector3 position, Quaternion rotation, Lens lens)
    {
        var local = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        var aspect = Aspect(viewport);
        float nx, ny;
        if (lens.Orthographic)
        {
            nx = local.X / (lens.OrthographicSize * aspect);
            ny = local.Y / lens.OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * aspect);
            ny = local.Y / (z * tan);
        }
        var sx = viewport.X + (nx + 1f) / 2f * viewport.Width;
        var sy = viewport.Y + (1f - ny) / 2f * viewport.Height;
        return new Vector3(sx, sy, local.Z);
    }

    /// <summary>A left-handed projection to clip space (depth 0 at the near plane, 1 at the far plane).</summary>
    public static Matrix4x4 ProjectionMatrix(Lens lens, float aspect)
    {
        float n = lens.Near, f = lens.Far;
        if (lens.Orthographic)
        {
            var h = lens.OrthographicSize;
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 1f / (f - n), 0,
                0, 0, -n / (f - n), 1);
        }
        var y = 1f / MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, f / (f - n), 1,
            0, 0, -n * f / (f - n), 0);
    }

    /// <summary>The world-to-camera matrix of a camera at a position and rotation (row vectors, as System.Numerics).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    /// <summary>Whether an axis-aligned box is at least partly inside the view.</summary>
    public static bool BoxInView(Bounds box, Matrix4x4 viewProjection)
    {
        // Cheap test: every corner outside the same clip plane means the box is out.
        Span<Vector4> c = stackalloc Vector4[8];
        var min = box.Min;
        var max = box.Max;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            c[i] = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        }
        for (var plane = 0; plane < 6; plane++)
        {
            var allOut = true;
            for (var i = 0; i < 8 && allOut; i++)
            {
                var v = c[i];
                var inside = plane switch
                {
                    0 => v.X >= -v.W,
                    1 => v.X <= v.W,
                    2 => v.Y >= -v.W,
                    3 => v.Y <= v.W,
                    4 => v.Z >= 0,
                    _ => v.Z <= v.W,
                };
                if (inside) allOut = false;
            }
            if (allOut) return false;
        }
        return true;
    }

    private static float Aspect(Rect viewport) => viewport.Height <= 0 ? 1f : viewport.Width / viewport.Height;

    private static (float X, float Y) ToNdc(Vector2 screen, Rect viewport)
    {
        var w = viewport.Width <= 0 ? 1f : viewport.Width;
        var h = viewport.Height <= 0 ? 1f : viewport.Height;
        return ((screen.X - viewport.X) / w * 2f - 1f, 1f - (screen.Y - viewport.Y) / h * 2f);
    }
}
