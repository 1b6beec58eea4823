using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;
using PCamera = Gorvane.Platform.Render.Camera;
using PMaterial = Gorvane.Platform.Render.Material;
using PMesh = Gorvane.Platform.Render.Mesh;

namespace Gorvane.Desktop;

/// <summary>
/// Runs a camera's command buffers in the forward 3D pass. This renderer keeps no geometry buffers, so a
/// projected decal is painted by drawing the surfaces inside its box once more with the decal's picture
/// projected onto them, lit by the same lights and shadows (or unlit). The limit pass's id picture becomes,
/// per limiting object, the list of meshes it drew: a limited decal paints only those. Buffer copies and
/// temporary pictures the passes ask for have nothing to copy here and are skipped.
/// </summary>
internal static unsafe partial class Render3D
{
    private const string DecalIdShader = "Hidden/DecalsToGameObjectID";
    private const string DeferredDecalShader = "Decals/Deferred Decal";
    private const string UnlitDecalShader = "Decals/Unlit Decal";

    private static readonly Dictionary<int, List<(PMesh Mesh, Matrix4x4 Matrix)>> LimitReceivers = new();
    private static readonly List<MeshRenderer> Receivers = new();
    private static readonly List<(PMesh Mesh, Matrix4x4 Matrix)> DecalTargets = new();
    // Whether this camera's decals switched to the decals' program: not until one has a surface to paint.
    private static bool _decalProgramOn;
    private static int _locDecalMode, _locDecalInverse, _locDecalUp, _locDecalFade, _locDecalAmbient;

    private static void FindDecalLocations(Shader shader)
    {
        _locDecalMode = Raylib.GetShaderLocation(shader, "decalMode");
        _locDecalInverse = Raylib.GetShaderLocation(shader, "decalInverse");
        _locDecalUp = Raylib.GetShaderLocation(shader, "decalUp");
        _locDecalFade = Raylib.GetShaderLocation(shader, "decalFade");
        _locDecalAmbient = Raylib.GetShaderLocation(shader, "decalAmbient");
    }

    /// <summary>The camera's buffers of the passes over opaque surfaces, in event order.</summary>
    /// <param name="viewProj">The view's projection, to keep each decal to the pixels under its box; null paints without that bound.</param>
    /// <param name="viewport">The camera's viewport in framebuffer pixels, from the bottom left.</param>
    private static void RunCameraBuffers(PCamera cam, List<MeshRenderer> drawn, Matrix4x4? viewProj, Rectangle viewport)
    {
        if (!cam.GetCommandBuffers(CameraEvent.AfterGBuffer).Any() && !cam.GetCommandBuffers(CameraEvent.BeforeReflections).Any()
            && !cam.GetCommandBuffers(CameraEvent.BeforeImageEffectsOpaque).Any()) return;
        foreach (var l in LimitReceivers.Values) l.Clear();
        float id = 0;
        foreach (var buffer in cam.GetCommandBuffers(CameraEvent.AfterGBuffer))
            foreach (var cmd in buffer.Commands)
                switch (cmd)
                {
                    case SetGlobalFloatCommand { Name: "_ID" } f: id = f.Value; break;
                    case DrawMeshCommand d when d.Material.Shader == DecalIdShader:
                        var key = (int)id;
                        if (!LimitReceivers.TryGetValue(key, out var list)) LimitReceivers[key] = list = new();
                        list.Add((d.Mesh, d.Matrix));
                        break;
                }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        _decalProgramOn = false;
        try { DrawDecals(cam, drawn, viewProj, viewport); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Raylib.SetShaderValue(_material.Shader, _locDecalMode, 0, ShaderUniformDataType.Int);
            if (_decalProgramOn) UseDecalProgram(false);
            _decalProgramOn = false;
        }
        Rlgl.EnableDepthMask();
    }

    private static void DrawDecals(PCamera cam, List<MeshRenderer> drawn, Matrix4x4? viewProj, Rectangle viewport)
    {
        foreach (var evt in new[] { CameraEvent.BeforeReflections, CameraEvent.BeforeImageEffectsOpaque })
            foreach (var buffer in cam.GetCommandBuffers(evt))
                foreach (var cmd in buffer.Commands)
                    switch (cmd)
                    {
                        case DrawMeshCommand d:
                            DrawDecal(d.Material, d.Pass, d.Matrix, Single(d.Properties, "_MaskMultiplier", 1f), Single(d.Properties, "_LimitTo", 0f), d.Properties, drawn, viewProj, viewport);
                            break;
                        case DrawMeshInstancedCommand d:
                            var fades = d.Properties?.GetFloatArray("_MaskMultiplier");
                            var limits = d.Properties?.GetFloatArray("_LimitTo");
                            for (var i = 0; i < d.Count; i++)
                                DrawDecal(d.Material, d.Pass, d.Matrices[i], fades != null && i < fades.Length ? fades[i] : 1f,
                                    limits != null && i < limits.Length ? limits[i] : 0f, d.Properties, drawn, viewProj, viewport);
                            break;
                    }
    }

    private static float Single(MaterialPropertyBlock? block, string name, float fallback)
        => block != null && block.TryGetFloat(name, out var v) ? v : fallback;

    private static void DrawDecal(PMaterial material, int pass, Matrix4x4 box, float fade, float limit, MaterialPropertyBlock? props,
        List<MeshRenderer> drawn, Matrix4x4? viewProj, Rectangle viewport)
    {
        if (fade <= 0f) return;
        var mode = material.Shader == UnlitDecalShader ? 3 : material.Shader == DeferredDecalShader ? (pass == 1 ? 2 : 1) : 0;
        if (mode == 0) return;
        // The gloss pass only adds a highlight where the decal has a gloss of its own, and only where surfaces
        // are lit a pixel at a time (a highlight from a few corners would smear over the whole receiver).
        if (mode == 2 && (material.GetFloat("_Glossiness") <= 0f || !_litPerPixel)) return;
        if (!Matrix4x4.Invert(box, out var inverse)) return;
        // Receivers are drawn again whole; only the pixels under the box can take the decal.
        var scissor = viewProj is { } vp ? ScreenBox(box, vp, viewport) : null;
        if (scissor is { Width: <= 0 } or { Height: <= 0 }) return;
        // A decal whose surfaces are all hidden (under the board's picture) costs no switch of program.
        FindDecalTargets(box, limit, drawn);
        if (DecalTargets.Count == 0) return;
        if (!_decalProgramOn)
        {
            UseDecalProgram(true);
            _decalProgramOn = true;
        }
        Rlgl.DrawRenderBatchActive();
        if (scissor is { } sc)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)sc.X, (int)sc.Y, (int)sc.Width, (int)sc.Height);
        }
        try { DrawDecalReceivers(material, mode, box, inverse, fade, props); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            if (scissor != null) Rlgl.DisableScissorTest();
        }
    }

    /// <summary>
    /// The pixels of the viewport that a decal box covers (whole pixels, from the bottom left), clipped to the
    /// viewport; null when a corner lies behind the camera and the box's outline on screen is unbounded.
    /// </summary>
    internal static Rectangle? ScreenBox(Matrix4x4 box, Matrix4x4 viewProj, Rectangle viewport)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(corner, box), 1f), viewProj);
            if (clip.W <= 1e-4f) return null;
            x0 = MathF.Min(x0, clip.X / clip.W);
            x1 = MathF.Max(x1, clip.X / clip.W);
            y0 = MathF.Min(y0, clip.Y / clip.W);
            y1 = MathF.Max(y1, clip.Y / clip.W);
        }
        var left = MathF.Floor(viewport.X + (Math.Clamp(x0, -1f, 1f) * 0.5f + 0.5f) * viewport.Width);
        var right = MathF.Ceiling(viewport.X + (Math.Clamp(x1, -1f, 1f) * 0.5f + 0.5f) * viewport.Width);
        var bottom = MathF.Floor(viewport.Y + (Math.Clamp(y0, -1f, 1f) * 0.5f + 0.5f) * viewport.Height);
        var top = MathF.Ceiling(viewport.Y + (Math.Clamp(y1, -1f, 1f) * 0.5f + 0.5f) * viewport.Height);
        return new Rectangle(left, bottom, right - left, top - bottom);
    }

    /// <summary>The surfaces a decal paints: those its limiting object drew, or every drawn one, inside its box.</summary>
    private static void FindDecalTargets(Matrix4x4 box, float limit, List<MeshRenderer> drawn)
    {
        DecalTargets.Clear();
        var bounds = DecalsBox(box);
        if (limit != 0f)
        {
            if (!LimitReceivers.TryGetValue((int)limit, out var list)) return;
            foreach (var (mesh, matrix) in list)
                if (DecalReceives(mesh, matrix, box) && mesh.Bounds.Transform(matrix).Intersects(bounds)) DecalTargets.Add((mesh, matrix));
            return;
        }
        foreach (var rr in drawn)
            if (rr.SharedMaterials.Count > 0 && rr.Bounds.Intersects(bounds)) DecalTargets.Add((rr.Mesh, rr.Transform.LocalToWorld));
    }

    private static void DrawDecalReceivers(PMaterial material, int mode, Matrix4x4 box, Matrix4x4 inverse, float fade, MaterialPropertyBlock? props)
    {
        var shader = _material.Shader;
        Rlgl.SetBlendMode(mode == 2 ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Apply(material);
        Raylib.SetShaderValue(shader, _locDecalMode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _locDecalFade, fade, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(shader, _locDecalInverse, Matrix4x4.Transpose(Handedness.ToRightHanded(inverse)));
        Raylib.SetShaderValue(shader, _locDecalUp, Vector3.Normalize(Handedness.ToRightHanded(Vector3.TransformNormal(Vector3.UnitY, box))), ShaderUniformDataType.Vec3);
        var amb = RenderSettings.AmbientLight;
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        if (props != null && props.TryGetVector("vexel_SHAr", out var r) && props.TryGetVector("vexel_SHAg", out var g) && props.TryGetVector("vexel_SHAb", out var b))
            ambient = new Vector3(r.W, g.W, b.W);
        Raylib.SetShaderValue(shader, _locDecalAmbient, ambient, ShaderUniformDataType.Vec3);
        foreach (var (mesh, matrix) in DecalTargets) DrawReceiver(mesh, matrix);
    }

    private static Bounds DecalsBox(Matrix4x4 box) => new Bounds(Vector3.Zero, new Vector3(0.5f)).Transform(box);

    private static void DrawReceiver(PMesh mesh, Matrix4x4 matrix)
    {
        // The mesh the surface was drawn with, so the decal lies exactly on it.
        var gpu = Upload(Drawn(mesh));
        var model = Matrix4x4.Transpose(Handedness.ToRightHanded(matrix));
        var mirrored = matrix.GetDeterminant() < 0;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu.Mesh, _material, model);
        DrawCalls++;
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }
}
