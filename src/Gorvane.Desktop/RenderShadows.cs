using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;
using PCamera = Gorvane.Platform.Render.Camera;

namespace Gorvane.Desktop;

/// <summary>
/// The shadow map of the first directional light that casts shadows: drawn once a frame from the light,
/// fitted around what casts shadows, then read by the lit shader with the filter the graphics settings choose
/// and the values the soft-shadow effect publishes.
/// </summary>
internal static unsafe partial class Render3D
{
    private sealed class ShadowMap
    {
        public uint Fbo;
        public uint Depth;
        public int Side;
    }

    private static ShadowMap? _shadow;
    private static Raylib_cs.Material _depthMaterial;
    private static bool _depthReady;
    private static int _locLightVP, _locShadowLight, _locShadowFilter, _locShadowTexel, _locWorldPerUv, _locDepthRange,
        _locShadowBias, _locBiasFade, _locEarlyBailout, _locSampleCount, _locPoisson, _locSearchDisc, _locSoftness,
        _locFilterMin, _locFilterMax, _locNoiseAmount, _locNoiseScale, _locHasNoise;
    private static int _discCount = -1;
    private static readonly Vector2[] SearchDisc = Disc(8, 0.5f);

    /// <summary>Whether the last frame drew a shadow map (for the benchmark and the tests).</summary>
    public static bool ShadowsDrawn { get; private set; }

    private static void FindShadowLocations(Shader shader)
    {
        int L(string name) => Raylib.GetShaderLocation(shader, name);
        _locLightVP = L("lightVP");
        _locShadowLight = L("shadowLight");
        _locShadowFilter = L("shadowFilter");
        _locShadowTexel = L("shadowTexel");
        _locWorldPerUv = L("worldPerUv");
        _locDepthRange = L("depthRange");
        _locShadowBias = L("shadowBias");
        _locBiasFade = L("biasFade");
        _locEarlyBailout = L("earlyBailout");
        _locSampleCount = L("sampleCount");
        _locPoisson = L("poisson");
        _locSearchDisc = L("searchDisc");
        _locSoftness = L("softness");
        _locFilterMin = L("filterMin");
        _locFilterMax = L("filterMax");
        _locNoiseAmount = L("noiseAmount");
        _locNoiseScale = L("noiseScale");
        _locHasNoise = L("hasNoise");
        // Texture units 1 and 2 of the material carry the shadow map and the filter noise.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = L("shadowMap");
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = L("noiseMap");
        Raylib.SetShaderValueV(shader, _locSearchDisc, SearchDisc, ShaderUniformDataType.Vec2, SearchDisc.Length);
    }

    /// <summary>Draws the shadow map for this frame and hands the lit shader what it needs to read it.</summary>
    private static void DrawShadows(List<MeshRenderer> renderers, List<Light> lights, PCamera? main)
    {
        ShadowsDrawn = false;
        Light? light = null;
        var index = 0;
        foreach (var l in lights)
        {
            if (index == MaxLights) break;
            if (!l.IsActiveAndEnabled) continue;
            if (l.Type == LightType.Directional && l.Shadows != LightShadows.None) { light = l; break; }
            index++;
        }
        var none = light == null || QualitySettings.Shadows == ShadowQuality.Disable || main == null;
        UseLit(shadows: !none);
        var shader = _material.Shader;
        if (none || light == null || main == null)
        {
            Raylib.SetShaderValue(shader, _locShadowLight, -1, ShaderUniformDataType.Int);
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            return;
        }
        EnsureDepthMaterial();
        var side = QualitySettings.ShadowMapSide(QualitySettings.ShadowResolution);
        var map = ShadowTarget(side);

        // Light space: the light looks along its direction at what casts shadows in the main camera's view.
        var dir = Vector3.Normalize(Handedness.ToRightHanded(light.Direction));
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var casters = new List<MeshRenderer>();
        var any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var view = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        var mainViewProj = main.ViewMatrix * main.ProjectionMatrix;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || !r.CastShadows || !main.Sees(r.GameObject.Layer) || (light.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (r.SharedMaterials.Count == 0 || r.Mesh.TriangleCount == 0 || r.SharedMaterials.Any(m => m.IsTransparent)) continue;
            // Only what the camera sees casts: a piece waiting out of view (the jail cage above the board) would
            // otherwise throw a shadow from nowhere onto the table.
            if (!CameraMath.BoxInView(r.Bounds, mainViewProj)) continue;
            casters.Add(r);
            var b = r.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var v = Raymath.Vector3Transform(Handedness.ToRightHanded(p), view);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            any = true;
        }
        if (!any)
        {
            Raylib.SetShaderValue(shader, _locShadowLight, -1, ShaderUniformDataType.Int);
            return;
        }
        // A margin keeps the softest edges inside the map; the view looks down -z, so depth runs from -max.z.
        const float margin = 0.6f;
        float near = -max.Z - 2f, far = -min.Z + 2f;
        var proj = Raymath.MatrixOrtho(min.X - margin, max.X + margin, min.Y - margin, max.Y + margin, near, far);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(map.Fbo);
        Rlgl.Viewport(0, 0, side, side);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var r in casters)
        {
            var gpu = Upload(r.Mesh);
            var model = Matrix4x4.Transpose(Handedness.ToRightHanded(r.Transform.LocalToWorld));
            Raylib.DrawMesh(gpu.Mesh, _depthMaterial, model);
        }
        Rlgl.DrawRenderBatchActive();
        RunLightBuffers(light, map);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        ShadowsDrawn = true;

        var extent = Math.Max(max.X - min.X, max.Y - min.Y) + 2 * margin;
        Raylib.SetShaderValueMatrix(shader, _locLightVP, Raymath.MatrixMultiply(view, proj));
        Raylib.SetShaderValue(shader, _locShadowLight, index, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _locShadowTexel, new Vector2(1f / side, 1f / side), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _locWorldPerUv, extent, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locDepthRange, far - near, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locShadowBias, light.ShadowBias, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = map.Depth, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        SetShadowFilter(shader, light.Shadows);
    }

    // The filter the installed shadow shader asks for, with the values and switches it was given.
    private static void SetShadowFilter(Shader shader, LightShadows kind)
    {
        var custom = GraphicsSettings.ScreenSpaceShadowShader == "Hidden/PCSS_Directional";
        var filter = !custom || kind == LightShadows.Hard ? 0
            : ShaderGlobals.IsKeywordEnabled("PCSS_PCSS_FILTER_DIR") && ShaderGlobals.GetTexture("PCSS_DirectionalRawDepth") is not null ? 2 : 1;
        Raylib.SetShaderValue(shader, _locShadowFilter, filter, ShaderUniformDataType.Int);
        if (filter == 0) return;
        var count = ShaderGlobals.IsKeywordEnabled("DIR_POISSON_64") ? 64 : ShaderGlobals.IsKeywordEnabled("DIR_POISSON_32") ? 32
            : ShaderGlobals.IsKeywordEnabled("DIR_POISSON_25") ? 25 : 16;
        if (count != _discCount)
        {
            _discCount = count;
            var disc = Disc(count, 1f);
            Raylib.SetShaderValueV(shader, _locPoisson, disc, ShaderUniformDataType.Vec2, disc.Length);
        }
        Raylib.SetShaderValue(shader, _locSampleCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _locSoftness, ShaderGlobals.GetFloat("PCSS_PCSS_GLOBAL_SOFTNESS"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locFilterMin, Math.Max(0.001f, ShaderGlobals.GetFloat("PCSS_PCSS_FILTER_DIR_MIN")), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locFilterMax, Math.Max(0.001f, ShaderGlobals.GetFloat("PCSS_PCSS_FILTER_DIR_MAX")), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locNoiseAmount, ShaderGlobals.GetFloat("PCSS_POISSON_SAMPLING_NOISE_DIR"), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locBiasFade, ShaderGlobals.IsKeywordEnabled("PCSS_USE_BIAS_FADE_DIR") ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _locEarlyBailout, ShaderGlobals.IsKeywordEnabled("PCSS_USE_EARLY_BAILOUT_OPTIMIZATION_DIR") ? 1 : 0, ShaderUniformDataType.Int);
        var noise = ShaderGlobals.GetTexture("PCSS_NOISE_TEXTURE");
        var scale = ShaderGlobals.GetFloat("PCSS_NOISE_TEXTURE_SCALE");
        Raylib.SetShaderValue(shader, _locNoiseScale, scale > 0 ? scale : 1f, ShaderUniformDataType.Float);
        var tex = noise != null ? RaylibResources.Texture(noise) : null;
        Raylib.SetShaderValue(shader, _locHasNoise, tex != null ? 1 : 0, ShaderUniformDataType.Int);
        if (tex is { } t)
        {
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = t;
        }
    }

    /// <summary>
    /// The light's command buffers, run with the shadow map as the active target. A copy of the active target
    /// into a texture of the same size takes the shadow map's own depth picture: our shader reads raw depth
    /// from it either way, so a second picture would only cost time.
    /// </summary>
    private static void RunLightBuffers(Light light, ShadowMap map)
    {
        foreach (var buffer in light.GetCommandBuffers(LightEvent.AfterShadowMap))
            foreach (var cmd in buffer.Commands)
                switch (cmd)
                {
                    case SetGlobalTextureCommand g when g.Value.Texture is { } rt:
                        ShaderGlobals.SetTexture(g.Name, rt.Texture);
                        break;
                }
    }

    private static ShadowMap ShadowTarget(int side)
    {
        if (_shadow != null && _shadow.Side == side) return _shadow;
        if (_shadow != null) FreeShadowTarget();
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(side, side, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Console.Error.WriteLine("shadow map framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
        // Bilinear reads of raw depth soften the disc's steps between texels.
        Rlgl.TextureParameters(depth, 0x2801 /* min filter */, 0x2601 /* linear */);
        Rlgl.TextureParameters(depth, 0x2800 /* mag filter */, 0x2601);
        return _shadow = new ShadowMap { Fbo = fbo, Depth = depth, Side = side };
    }

    private static void FreeShadowTarget()
    {
        if (_shadow == null) return;
        Rlgl.UnloadFramebuffer(_shadow.Fbo);
        Rlgl.UnloadTexture(_shadow.Depth);
        _shadow = null;
    }

    private static void EnsureDepthMaterial()
    {
        if (_depthReady) return;
        _depthReady = true;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = Raylib.LoadShaderFromMemory(RenderShaders.DepthVertex, RenderShaders.DepthFragment);
    }

    private static void UnloadShadows()
    {
        FreeShadowTarget();
        if (_depthReady) Raylib.UnloadShader(_depthMaterial.Shader);
        _depthReady = false;
        _discCount = -1;
    }

    /// <summary>Points spread evenly over a disc of <paramref name="radius"/> (a sunflower spiral).</summary>
    private static Vector2[] Disc(int count, float radius)
    {
        var pts = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var r = MathF.Sqrt((i + 0.5f) / count) * radius;
            var a = i * 2.3999632f;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }
}
