/*
 * Draws the scene's cubes and planes as flat-coloured quads through raylib's immediate mode. Draw
 * sets up the camera and hands each shape's sides to Face, which shades one quad and sends its
 * corners through Vertex into world space. The camera's background colour goes back to the caller.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>
/// A plain 3D pass: the main camera, then every mesh renderer's cube or plane with flat shading from
/// one fixed light. The full 3D pass (lights, meshes, textures) replaces it.
/// </summary>
internal static class Basic3D
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.45f, 1f, -0.35f));

    /// <summary>
    /// Null means there is no main camera and nothing was drawn.
    /// </summary>
    public static Gorvane.Platform.Core.Color? Draw()
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var t = cam.Transform;
        // Camera3D takes a point to look at, not a direction, hence position plus forward.
        var camera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        foreach (var mr in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!mr.IsActiveAndEnabled) continue;
            var m = mr.Transform.LocalToWorld;
            var c = mr.Material.Color;
            // A plane is a single unit quad through its own origin, so its offset is 0; a cube's
            // sides sit 0.5 out along their normals.
            if (mr.Primitive == PrimitiveType.Plane) Face(m, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 0f, c);
            else if (mr.Primitive == PrimitiveType.Cube)
            {
                Face(m, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 0.5f, c);
                Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0.5f, c);
                Face(m, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, 0.5f, c);
                Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.5f, c);
                Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.5f, c);
                Face(m, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, 0.5f, c);
            }
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        return cam.BackgroundColor;
    }

    private static void Face(Matrix4x4 m, Vector3 n, Vector3 u, Vector3 v, float offset, Gorvane.Platform.Core.Color color)
    {
        var wn = Vector3.Normalize(Vector3.TransformNormal(n, m));
        // Shade runs from 0.58, facing away from the light, to 1 facing it; an unrotated top face
        // gets 0.58 + 0.42 * 0.87, about 0.94.
        var shade = 0.58f + 0.42f * MathF.Max(0, Vector3.Dot(wn, Light));
        var (r, g, b, a) = (color with { R = color.R * shade, G = color.G * shade, B = color.B * shade }).ToBytes();
        var c = n * offset;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Vertex(m, c - u * 0.5f - v * 0.5f);
        Vertex(m, c + u * 0.5f - v * 0.5f);
        Vertex(m, c + u * 0.5f + v * 0.5f);
        Vertex(m, c - u * 0.5f + v * 0.5f);
        Rlgl.End();
    }

    private static void Vertex(Matrix4x4 m, Vector3 p)
    {
        // Corners are transformed here, so no model matrix is pushed per object.
        var w = Vector3.Transform(p, m);
        Rlgl.Vertex3f(w.X, w.Y, w.Z);
    }
}
