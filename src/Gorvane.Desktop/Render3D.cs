using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Raylib_cs;
using PColor = Gorvane.Platform.Core.Color;
using PMesh = Gorvane.Platform.Render.Mesh;
using PMaterial = Gorvane.Platform.Render.Material;
using PCamera = Gorvane.Platform.Render.Camera;
using RColor = Raylib_cs.Color;

namespace Gorvane.Desktop;

/// <summary>
/// The 3D pass: every enabled camera in depth order (cameras drawing into textures first), each into its
/// rectangle with its own projection and clip planes, showing the meshes, particles and 3D texts of the layers
/// it sees, lit by the scene's lights through one simple shader. Game space is left-handed; every position,
/// direction and matrix is mirrored on z on its way to Raylib.
/// </summary>
internal static unsafe partial class Render3D
{
    private const int MaxLights = 8;

    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public int LastFrame;
    }

    private static readonly Dictionary<PMesh, GpuMesh> Meshes = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<RenderTexture, (RenderTexture2D Target, int LastFrame)> Targets = new(ReferenceEqualityComparer.Instance);
    // Targets a camera has drawn into: one the UI made first, or one swept away, is blank until its camera draws.
    private static readonly HashSet<RenderTexture> Painted = new(ReferenceEqualityComparer.Instance);
    private static bool _missedTexture;
    private static readonly List<(MeshRenderer R, float Depth)> Transparent = new();
    private static readonly List<MeshRenderer> Opaque = new();
    private static readonly List<MeshRenderer> Grounds = new();
    /// <summary>The renderers the last window camera drew (for the benchmark).</summary>
    internal static readonly List<MeshRenderer> LastDrawn = new();
    private static readonly HashSet<uint> Repeating = new();
    private static Raylib_cs.Material _material;
    private static Texture2D _white;
    private static bool _ready;
    private static int _frame;
    private static int _locAmbient, _locEmission, _locUnlit, _locUv, _locLightCount, _locType, _locVec, _locColor, _locRange, _locView, _locGloss;

    /// <summary>Meshes on the card now, and the bytes of them the window library still holds beside (for the benchmark).</summary>
    public static (int Count, long CpuBytes) MeshMemory => (Meshes.Count, Meshes.Values.Sum(g => RaylibResources.CpuBytes(g.Mesh)));

    /// <summary>3D labels with a picture on the card, and its bytes with the mipmaps (for the benchmark).</summary>
    public static (int Count, long Bytes) LabelMemory => (Texts.Count, Texts.Values.Sum(e => LabelRaster.CardBytes(e.Tex)));

    /// <summary>Meshes drawn in the last frame (for the benchmark).</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>Draws every camera. Returns false when there was none (the caller clears the window itself).</summary>
    public static bool Draw()
    {
        EnsureReady();
        RaylibResources.UseNearestMip(!QualitySettings.PerPixelLighting);
        _frame++;
        DrawCalls = 0;
        PostDrawn = false;
        var cameras = PCamera.AllInDrawOrder();
        if (cameras.Count == 0) { _windowClear = null; return false; }
        var (renderers, lights, particles, texts, flats) = CollectScene();
        RaylibResources.PrepareLevels(renderers);
        // Text pictures are made before any camera pass: a texture pass cannot run inside another.
        using (FrameTrace.Piece("labels")) TextTextures(texts);
        DrawShadows(renderers, lights, PCamera.Main);
        // Pictures used by other cameras' materials are drawn first.
        var look = Look(lights);
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not { } target) continue;
            if (!cam.NeedsDraw(renderers, Painted.Contains(target), look))
            {
                TargetOf(target); // still shown: keep it from the sweep
                continue;
            }
            _missedTexture = false;
            using (FrameTrace.Piece(cam.GameObject.Name)) DrawCamera(cam, renderers, lights, particles, texts, flats);
            Painted.Add(target);
            // A picture still on its way to the card drew white: draw again once it is there.
            if (_missedTexture) cam.Refresh();
        }
        foreach (var cam in cameras) if (cam.TargetTexture == null) DrawCamera(cam, renderers, lights, particles, texts, flats);
        _windowClear = null;
        Sweep();
        return true;
    }

    private static List<MeshRenderer> _renderers = new();
    private static List<Light> _lights = new();
    private static List<ParticleSystem> _particles = new();
    private static List<TextMesh> _texts = new();
    private static List<FlatPicture> _flats = new();

    /// <summary>
    /// The enabled scene's renderers, lights, particles, texts, flat groups and merge groups, in one walk of it
    /// (in the order a search for each kind finds them): a walk a kind cost the drawing thread a walk of every
    /// object, the UI's too, six times a frame. Each frame gets lists of its own.
    /// </summary>
    internal static (List<MeshRenderer> Renderers, List<Light> Lights, List<ParticleSystem> Particles, List<TextMesh> Texts, List<FlatPicture> Flats) CollectScene()
    {
        _renderers = new List<MeshRenderer>(_renderers.Count);
        _lights = new List<Light>(_lights.Count);
        _particles = new List<ParticleSystem>(_particles.Count);
        _texts = new List<TextMesh>(_texts.Count);
        _flats = new List<FlatPicture>(_flats.Count);
        _merges = new List<MergeGroup>(_merges.Count);
        foreach (var root in Engine.Current.AllRoots()) Collect(root);
        return (_renderers, _lights, _particles, _texts, _flats);

        static void Collect(GameObject go)
        {
            if (!go.ActiveInHierarchy) return;
            foreach (var c in go.ComponentList)
            {
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case MeshRenderer r: _renderers.Add(r); break;
                    case Light l: _lights.Add(l); break;
                    case ParticleSystem p: _particles.Add(p); break;
                    case TextMesh t: _texts.Add(t); break;
                    case FlatPicture f: _flats.Add(f); break;
                    case MergeGroup m: _merges.Add(m); break;
                }
            }
            foreach (var child in go.Transform.ChildList) Collect(child.GameObject);
        }
    }

    // What every camera's picture depends on beside its renderers: the level's lighting path and the lights.
    private static int Look(List<Light> lights)
    {
        var h = new HashCode();
        h.Add(QualitySettings.Level);
        h.Add(QualitySettings.PerPixelLighting);
        h.Add(QualitySettings.Shadows);
        h.Add(RenderSettings.AmbientLight);
        AddLights(ref h, lights);
        return h.ToHashCode();
    }

    /// <summary>The enabled lights into a picture's signature: what lights a surface, a directional light's way and a point light's place.</summary>
    private static void AddLights(ref HashCode h, List<Light> lights)
    {
        foreach (var l in lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            h.Add(l.Type);
            h.Add(l.Color);
            h.Add(l.Intensity);
            h.Add(l.Range);
            h.Add(l.Type == LightType.Directional ? l.Direction : l.Transform.Position);
        }
    }

    private static void DrawCamera(PCamera cam, List<MeshRenderer> renderers, List<Light> lights,
        List<ParticleSystem> particles, List<TextMesh> texts, List<FlatPicture> flats)
    {
        _lowDetail = !QualitySettings.PerPixelLighting && cam.TargetTexture == null;
        // Render callbacks first: effects record what this camera's passes draw.
        RenderFrame.Prepare(cam, renderers);
        PrepareFlats(cam, flats, lights);
        PrepareMerges(cam);
        var target = cam.TargetTexture;
        if (target != null) Raylib.BeginTextureMode(TargetOf(target));
        var rect = cam.PixelRect;
        int fbW = target?.Width ?? Raylib.GetRenderWidth(), fbH = target?.Height ?? Raylib.GetRenderHeight();
        // Window rectangles are in screen pixels; the framebuffer may be larger on high-density screens.
        var sx = target != null ? 1f : fbW / (float)Math.Max(1, Screen.Width);
        var sy = target != null ? 1f : fbH / (float)Math.Max(1, Screen.Height);
        int x = (int)MathF.Round(rect.X * sx), y = (int)MathF.Round(rect.Y * sy);
        int w = Math.Max(1, (int)MathF.Round(rect.Width * sx)), h = Math.Max(1, (int)MathF.Round(rect.Height * sy));

        Clear(cam, (int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, fbH - y - h, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var aspect = w / (float)h;
        if (cam.Orthographic)
            Rlgl.Ortho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip);
        else
        {
            var top = cam.NearClip * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, cam.NearClip, cam.FarClip);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = cam.Transform;
        var eye = Handedness.ToRightHanded(t.Position);
        var fwd = Handedness.ToRightHanded(t.Forward);
        var up = Handedness.ToRightHanded(t.Up);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + fwd, up));
        Rlgl.EnableDepthTest();

        SetLights(cam, lights);
        _lightsEye = eye;
        Raylib.SetShaderValue(_material.Shader, _locView, eye, ShaderUniformDataType.Vec3);
        var viewProj = cam.ViewMatrix * CameraMath.ProjectionMatrix(cam.Lens, aspect);
        Transparent.Clear();
        Opaque.Clear();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || !cam.Sees(r.GameObject.Layer) || FlatHidden.Contains(r)) continue;
            var mesh = r.Mesh;
            if (mesh.TriangleCount == 0 || !CameraMath.BoxInView(r.Bounds, viewProj)) continue;
            if (IsTransparent(r))
            {
                Transparent.Add((r, Vector3.DistanceSquared(r.Transform.Position, t.Position)));
                continue;
            }
            Opaque.Add(r);
        }
        TakeGrounds(t.Position);
        // A surface with a later queue goes after the others: most of the table lies under the board, and
        // pixels already covered are then never shaded.
        if (Opaque.Exists(r => QueueOf(r) != 0))
        {
            var order = Opaque.Select((r, i) => (r, i)).OrderBy(p => QueueOf(p.r)).ThenBy(p => p.i).Select(p => p.r).ToList();
            Opaque.Clear();
            Opaque.AddRange(order);
        }
        DrawGrounds();
        DrawFlats();
        // A software renderer starts filling pixels only once flushed: given the ground and the board's picture
        // now, the largest part of the frame's pixels, its threads fill them while the pieces and the UI are
        // handed over.
        if (_lowDetail && target == null && (Grounds.Count > 0 || FlatShown.Count > 0))
        {
            Rlgl.DrawRenderBatchActive();
            DesktopGraphics.Flush();
        }
        _lean = _lowDetail;
        DrawMerges(viewProj);
        foreach (var r in Opaque) DrawRenderer(r, r.Mesh);
        EndLean();
        // Decals still paint the grounds.
        Opaque.InsertRange(0, Grounds);
        RunCameraBuffers(cam, Opaque, viewProj, new Rectangle(x, fbH - y - h, w, h));
        if (Transparent.Count > 0)
        {
            Transparent.Sort((a, b) => QueueOf(a.R) != QueueOf(b.R) ? QueueOf(a.R).CompareTo(QueueOf(b.R)) : b.Depth.CompareTo(a.Depth));
            Rlgl.DisableDepthMask();
            _lean = _lowDetail;
            foreach (var (r, _) in Transparent) DrawRenderer(r, r.Mesh);
            EndLean();
            Rlgl.EnableDepthMask();
        }
        DrawTexts(cam, texts, paintingFlat: false);
        RenderParticles.Draw(cam, particles);
        Grounds.Clear();
        if (target == null)
        {
            LastDrawn.Clear();
            LastDrawn.AddRange(Opaque);
            foreach (var (r, _) in Transparent) LastDrawn.Add(r);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
        if (target != null) Raylib.EndTextureMode();
        else ApplyPost(cam, x, y, w, h);
    }

    private static int QueueOf(MeshRenderer r)
    {
        var q = 0;
        foreach (var m in r.SharedMaterials) q = Math.Max(q, Drawn(m).RenderQueue);
        return q;
    }

    private static bool IsTransparent(MeshRenderer r)
    {
        foreach (var m in r.SharedMaterials)
            if (Drawn(m).IsTransparent) return true;
        return false;
    }

    private static bool IsGround(MeshRenderer r)
    {
        if (r.SharedMaterials.Count == 0) return false;
        foreach (var m in r.SharedMaterials)
            if (!Drawn(m).Ground) return false;
        return true;
    }

    /// <summary>
    /// Where meshes are drawn in low detail, takes the grounds the camera looks down on out of the opaque
    /// surfaces and leaves out what lies wholly under one: a ground is drawn first with no depth test, so
    /// nothing under it would be hidden.
    /// </summary>
    private static void TakeGrounds(Vector3 eye)
    {
        Grounds.Clear();
        if (!_lowDetail) return;
        foreach (var r in Opaque)
            if (IsGround(r) && eye.Y > r.Bounds.Max.Y) Grounds.Add(r);
        if (Grounds.Count == 0) return;
        Opaque.RemoveAll(r => Grounds.Contains(r) || UnderGround(r.Bounds));
        Transparent.RemoveAll(p => UnderGround(p.R.Bounds));
    }

    /// <summary>Whether a box lies wholly under one of this camera's grounds, within its sides.</summary>
    private static bool UnderGround(Bounds b)
    {
        foreach (var g in Grounds)
        {
            var gb = g.Bounds;
            if (b.Max.Y < gb.Min.Y && b.Min.X >= gb.Min.X && b.Max.X <= gb.Max.X && b.Min.Z >= gb.Min.Z && b.Max.Z <= gb.Max.Z) return true;
        }
        return false;
    }

    /// <summary>The grounds, under everything: no depth to test, none written.</summary>
    private static void DrawGrounds()
    {
        if (Grounds.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        _lean = true;
        foreach (var r in Grounds) DrawRenderer(r, r.Mesh);
        EndLean();
        Rlgl.EnableDepthTest();
    }

    // The colour the window was cleared to at the start of this frame, until a window camera draws.
    private static PColor? _windowClear;

    /// <summary>Clears the window before the cameras; one filling the window with the same colour first does not clear it again.</summary>
    public static void ClearWindow(PColor colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        DesktopGraphics.ClearAll();
        _windowClear = colour;
    }

    private static void Clear(PCamera cam, int x, int y, int w, int h)
    {
        if (cam.TargetTexture == null)
        {
            var cleared = _windowClear;
            _windowClear = null;
            if (cleared == cam.BackgroundColor && cam.ClearFlags == CameraClearFlags.SolidColor
                && x <= 0 && y <= 0 && x + w >= Screen.Width && y + h >= Screen.Height) return;
        }
        if (cam.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, y, w, h);
        if (cam.ClearFlags == CameraClearFlags.SolidColor)
            Raylib.ClearBackground(ToRl(cam.BackgroundColor));
        else
        {
            // Depth only: keep the picture of the cameras drawn before.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Raylib.EndScissorMode();
    }

    private static PCamera? _lightsCam;
    private static List<Light>? _lightsList;
    private static Vector3 _lightsEye;

    private static void SetLights(PCamera cam, List<Light> lights)
    {
        _lightsCam = cam;
        _lightsList = lights;
        Span<int> types = stackalloc int[MaxLights];
        Span<Vector3> vecs = stackalloc Vector3[MaxLights];
        Span<Vector3> cols = stackalloc Vector3[MaxLights];
        Span<float> ranges = stackalloc float[MaxLights];
        var n = 0;
        foreach (var l in lights)
        {
            if (n == MaxLights) break;
            if (!l.IsActiveAndEnabled) continue;
            types[n] = l.Type == LightType.Directional ? 0 : 1;
            vecs[n] = Handedness.ToRightHanded(l.Type == LightType.Directional ? l.Direction : l.Transform.Position);
            cols[n] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            ranges[n] = Math.Max(0.01f, l.Range);
            n++;
        }
        var shader = _material.Shader;
        var amb = RenderSettings.AmbientLight;
        Raylib.SetShaderValue(shader, _locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locLightCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(shader, _locType, types, ShaderUniformDataType.Int, MaxLights);
        Raylib.SetShaderValueV(shader, _locVec, vecs, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(shader, _locColor, cols, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(shader, _locRange, ranges, ShaderUniformDataType.Float, MaxLights);
    }

    // Low-detail meshes are drawn by window cameras at the level that lights by corners; a picture drawn only
    // when it changes (the pawn pictures) keeps the full meshes.
    private static bool _lowDetail;

    /// <summary>The mesh drawn for <paramref name="mesh"/> by the camera being drawn.</summary>
    internal static PMesh Drawn(PMesh mesh) => _lowDetail && mesh.LowDetail is { } low ? low : mesh;

    /// <summary>The material drawn for <paramref name="material"/> by the camera being drawn.</summary>
    internal static PMaterial Drawn(PMaterial material) => _lowDetail && material.LowDetail is { } low ? low : material;

    private static void DrawRenderer(MeshRenderer r, PMesh mesh) => DrawMesh(Drawn(mesh), r.Transform.LocalToWorld, r.SharedMaterials);

    private static void DrawMesh(PMesh mesh, Matrix4x4 world, IReadOnlyList<PMaterial> materials)
    {
        var gpu = Upload(mesh);
        var model = Matrix4x4.Transpose(Handedness.ToRightHanded(world));
        // A mirrored object (negative scale) winds the other way round.
        var mirrored = world.GetDeterminant() < 0;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        foreach (var m in materials)
        {
            Apply(Drawn(m));
            if (_lean) DrawLean(gpu.Mesh, model);
            else Raylib.DrawMesh(gpu.Mesh, _material, model);
            DrawCalls++;
        }
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    // Draws of the fastest level's surfaces in a row leave the program, picture and buffers bound between them.
    private static bool _lean;

    /// <summary>
    /// What the window library's DrawMesh does for the lit program (its colour, matrices, picture and buffers),
    /// without unbinding the program, the picture and the buffers after the draw: a software renderer checks its
    /// whole state again at the next draw after each of those.
    /// </summary>
    private static void DrawLean(Raylib_cs.Mesh mesh, Matrix4x4 transform)
    {
        var shader = _material.Shader;
        var locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var c = _material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] != -1) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
        var slot = 0;
        if (locs[(int)ShaderLocationIndex.MapAlbedo] != -1) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Unbinds what a row of lean draws left bound, as the window library's own drawing expects.</summary>
    private static void EndLean()
    {
        if (!_lean) return;
        _lean = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Apply(PMaterial m)
    {
        var shader = _material.Shader;
        var tex = m.MainTexture;
        var rt = RenderTexture.Of(tex);
        Texture2D t2d;
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        if (rt != null)
        {
            t2d = TargetOf(rt).Texture;
            // Render targets come out upside down.
            offset = new Vector2(offset.X, 1f - offset.Y);
            scale = new Vector2(scale.X, -scale.Y);
        }
        else if (tex == null) t2d = _white;
        else if (RaylibResources.Texture(tex) is { } up) t2d = up;
        else { t2d = _white; _missedTexture = true; }
        // Once a picture: setting it binds the picture, which a software driver takes as a new state every draw.
        if (tex != null && rt == null && Repeating.Add(t2d.Id)) Raylib.SetTextureWrap(t2d, TextureWrap.Repeat);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = t2d;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        Raylib.SetShaderValue(shader, _locEmission, m.Emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locUnlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        // "_Glossiness" (0 to 1) gives a material a highlight: glazed pawns, dice and buttons.
        Raylib.SetShaderValue(shader, _locGloss, Math.Clamp(m.GetFloat("_Glossiness"), 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locUv, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
    }

    private static GpuMesh Upload(PMesh mesh)
    {
        if (Meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version)
        {
            g.LastFrame = _frame;
            return g;
        }
        using var _ = FrameTrace.Measure(FramePart.Mesh);
        if (g != null) Raylib.UnloadMesh(g.Mesh);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var tri = mesh.Triangles;
        // Indexed when the indices fit in 16 bits, else one vertex per corner.
        var indexed = v.Length <= ushort.MaxValue;
        var count = indexed ? v.Length : tri.Length;
        var rm = new Raylib_cs.Mesh(count, tri.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        var pv = rm.VerticesAs<Vector3>();
        var pn = rm.NormalsAs<Vector3>();
        var pt = rm.TexCoordsAs<Vector2>();
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : tri[i];
            pv[i] = Handedness.ToRightHanded(v[src]);
            pn[i] = src < n.Length ? Handedness.ToRightHanded(n[src]) : Vector3.UnitY;
            pt[i] = src < uv.Length ? uv[src] : Vector2.Zero;
        }
        if (indexed)
        {
            rm.AllocIndices();
            var pi = rm.IndicesAs<ushort>();
            // Mirroring z turns clockwise faces anticlockwise, but the corner order must flip as well.
            for (var i = 0; i < tri.Length; i += 3)
            {
                pi[i] = (ushort)tri[i];
                pi[i + 1] = (ushort)tri[i + 2];
                pi[i + 2] = (ushort)tri[i + 1];
            }
        }
        else
        {
            for (var i = 0; i < count; i += 3)
            {
                (pv[i + 1], pv[i + 2]) = (pv[i + 2], pv[i + 1]);
                (pn[i + 1], pn[i + 2]) = (pn[i + 2], pn[i + 1]);
                (pt[i + 1], pt[i + 2]) = (pt[i + 2], pt[i + 1]);
            }
        }
        Raylib.UploadMesh(ref rm, false);
        RaylibResources.DropUploadedCorners(ref rm);
        g = new GpuMesh { Mesh = rm, Version = mesh.Version, LastFrame = _frame };
        Meshes[mesh] = g;
        RaylibResources.Uploads++;
        return g;
    }

    internal static RenderTexture2D TargetOf(RenderTexture rt)
    {
        if (Targets.TryGetValue(rt, out var e))
        {
            Targets[rt] = (e.Target, _frame);
            return e.Target;
        }
        var t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Targets[rt] = (t, _frame);
        return t;
    }

    /// <param name="paintingFlat">Drawing a flat group's picture: its texts are given, and none is hidden.</param>
    private static void DrawTexts(PCamera cam, List<TextMesh> texts, bool paintingFlat)
    {
        // One state change and one flush for every label: each label is a quad of its own picture, and
        // rlgl splits the batch by picture by itself.
        var begun = false;
        Span<Vector3> quad = stackalloc Vector3[4];
        foreach (var tm in texts)
        {
            if (!tm.IsActiveAndEnabled || tm.Text.Length == 0 || !cam.Sees(tm.GameObject.Layer) || !paintingFlat && FlatHidden.Contains(tm)) continue;
            if (!begun)
            {
                begun = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
            }
            var tex = TextTexture(tm);
            LabelQuad(tm, tex, cam, quad);
            if (Grounds.Count > 0 && UnderGround(Bounds.FromMinMax(
                    Vector3.Min(Vector3.Min(quad[0], quad[1]), Vector3.Min(quad[2], quad[3])),
                    Vector3.Max(Vector3.Max(quad[0], quad[1]), Vector3.Max(quad[2], quad[3]))))) continue;
            var (r, g, b, a) = tm.Color.ToBytes();
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, a);
            // The render target is upside down: its top row is v = 1.
            Rlgl.TexCoord2f(0, 1); V(Handedness.ToRightHanded(quad[0]));
            Rlgl.TexCoord2f(0, 0); V(Handedness.ToRightHanded(quad[1]));
            Rlgl.TexCoord2f(1, 0); V(Handedness.ToRightHanded(quad[2]));
            Rlgl.TexCoord2f(1, 1); V(Handedness.ToRightHanded(quad[3]));
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (!begun) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Fraction of the width left of the origin, and of the height above it.
    private static (float X, float Y) AnchorOffset(TextAnchor3D a) => a switch
    {
        TextAnchor3D.UpperLeft => (0f, 0f), TextAnchor3D.UpperCenter => (0.5f, 0f), TextAnchor3D.UpperRight => (1f, 0f),
        TextAnchor3D.MiddleLeft => (0f, 0.5f), TextAnchor3D.MiddleCenter => (0.5f, 0.5f), TextAnchor3D.MiddleRight => (1f, 0.5f),
        TextAnchor3D.LowerLeft => (0f, 1f), TextAnchor3D.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
    };

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static RColor ToRl(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>Frees the GPU copies of meshes and texts nothing has drawn for a while.</summary>
    private static void Sweep()
    {
        if (_frame % 120 != 0) return;
        foreach (var (mesh, g) in Meshes.ToArray())
            if (_frame - g.LastFrame > 240) { Raylib.UnloadMesh(g.Mesh); Meshes.Remove(mesh); }
        SweepTexts();
        foreach (var (rt, e) in Targets.ToArray())
            if (_frame - e.LastFrame > 240) { Raylib.UnloadRenderTexture(e.Target); Targets.Remove(rt); Painted.Remove(rt); }
        SweepFlats();
        SweepMerges();
    }

    private static void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        UseLit(shadows: false);
    }

    private static bool _litLoaded, _litShadows, _litPerPixel;
    // The fastest level's surfaces and its decals are two programs: the decal code, though never run for a
    // surface, costs the software rasteriser in every pixel. Id 0 where one program draws both.
    private static Shader _surfaceShader, _decalShader;

    /// <summary>
    /// Builds the lit shader for what the frame needs: the shadow filter is compiled in only while a shadow map
    /// is drawn (a software rasteriser pays for the filter's code in every fragment even where no shadow is
    /// read), and the fastest level lights each corner instead of each pixel.
    /// </summary>
    private static void UseLit(bool shadows)
    {
        var perPixel = shadows || QualitySettings.PerPixelLighting;
        if (_litLoaded && _litShadows == shadows && _litPerPixel == perPixel) return;
        UnloadLit();
        _litLoaded = true;
        _litShadows = shadows;
        _litPerPixel = perPixel;
        var vertex = perPixel ? RenderShaders.LitVertex : Define(RenderShaders.LitVertex, "VERTEX_LIGHT");
        if (perPixel)
            _surfaceShader = LoadLit(vertex, shadows ? Define(RenderShaders.LitFragment, "SHADOWS") : RenderShaders.LitFragment);
        else
        {
            _surfaceShader = LoadLit(vertex, Define(RenderShaders.VertexLitFragment, "NO_DECAL"));
            _decalShader = LoadLit(vertex, RenderShaders.VertexLitFragment);
        }
        _material.Shader = _surfaceShader;
        FindLitLocations(_surfaceShader);
    }

    private static Shader LoadLit(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        FindShadowLocations(shader);
        return shader;
    }

    private static void FindLitLocations(Shader shader)
    {
        _locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        _locEmission = Raylib.GetShaderLocation(shader, "emission");
        _locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        _locUv = Raylib.GetShaderLocation(shader, "uvTransform");
        _locLightCount = Raylib.GetShaderLocation(shader, "lightCount");
        _locType = Raylib.GetShaderLocation(shader, "lightType");
        _locVec = Raylib.GetShaderLocation(shader, "lightVec");
        _locColor = Raylib.GetShaderLocation(shader, "lightColor");
        _locRange = Raylib.GetShaderLocation(shader, "lightRange");
        _locView = Raylib.GetShaderLocation(shader, "viewPos");
        _locGloss = Raylib.GetShaderLocation(shader, "gloss");
        FindShadowLocations(shader);
        FindDecalLocations(shader);
    }

    /// <summary>Switches to the decals' program and back; it takes the lights and the eye the surfaces had.</summary>
    private static void UseDecalProgram(bool on)
    {
        if (_decalShader.Id == 0) return;
        _material.Shader = on ? _decalShader : _surfaceShader;
        FindLitLocations(_material.Shader);
        if (!on || _lightsCam == null || _lightsList == null) return;
        SetLights(_lightsCam, _lightsList);
        Raylib.SetShaderValue(_material.Shader, _locView, _lightsEye, ShaderUniformDataType.Vec3);
    }

    private static void UnloadLit()
    {
        if (!_litLoaded) return;
        Raylib.UnloadShader(_surfaceShader);
        if (_decalShader.Id != 0) Raylib.UnloadShader(_decalShader);
        _surfaceShader = _decalShader = default;
        _litLoaded = false;
    }

    private static string Define(string source, string name) => source.Replace("#version 330\n", "#version 330\n#define " + name + "\n");

    /// <summary>Frees everything on the GPU (the window is closing).</summary>
    public static void UnloadAll()
    {
        foreach (var g in Meshes.Values) Raylib.UnloadMesh(g.Mesh);
        Meshes.Clear();
        Repeating.Clear();
        foreach (var t in Targets.Values) Raylib.UnloadRenderTexture(t.Target);
        Targets.Clear();
        Painted.Clear();
        UnloadTexts();
        RenderParticles.Unload();
        UnloadFlats();
        Merges.Clear();
        UnloadShadows();
        UnloadPost();
        UnloadLit();
        _ready = false;
    }
}
