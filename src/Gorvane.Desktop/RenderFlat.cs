using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;
using PCamera = Gorvane.Platform.Render.Camera;
using PMesh = Gorvane.Platform.Render.Mesh;

namespace Gorvane.Desktop;

/// <summary>
/// Flat groups drawn as one picture where surfaces are lit by corners: the group's surfaces, the decals on them
/// and its texts are painted once, lit, into a picture seen from straight above, and the frame draws that picture
/// as one unlit quad in their place. A software rasteriser otherwise shades the board's top several times over
/// (slab, tiles, marks, labels, the medallion's second pass). While a member's look keeps changing (a fade, a
/// dimming) the group is drawn piece by piece, and painted again once it has settled.
/// </summary>
internal static unsafe partial class Render3D
{
    private const int GL_TEXTURE_MIN_FILTER = 0x2801, GL_LINEAR_MIPMAP_NEAREST = 0x2701;

    /// <summary>A group's picture and when to paint it.</summary>
    internal sealed class FlatState
    {
        /// <summary>Frames a changed look must hold before it is painted: a fade paints no picture a frame.</summary>
        public const int SettleFrames = 3;

        public RenderTexture2D Target;
        public int Signature, PaintedSignature, ChangedFrame, LastFrame;
        public bool Painted;
        /// <summary>What the picture shows, member by member; null until painted at its size.</summary>
        public FlatLook? Look;
        /// <summary>Pixels (of level 0) repainted whose smaller mipmap levels are still to be made.</summary>
        public List<PixelBox>? Levels;

        public FlatState(int signature, int frame)
        {
            Signature = signature;
            ChangedFrame = frame;
        }

        /// <summary>
        /// Whether the group is drawn as its picture this frame, and whether the picture is to be painted first:
        /// never a picture of an older look, and none painted while the look is still changing.
        /// </summary>
        public bool Decide(int signature, int frame, out bool paint)
        {
            LastFrame = frame;
            if (signature != Signature)
            {
                Signature = signature;
                ChangedFrame = frame;
            }
            paint = false;
            if (Painted && PaintedSignature == signature) return true;
            if (frame - ChangedFrame < SettleFrames) return false;
            paint = true;
            return true;
        }

        public void MarkPainted()
        {
            Painted = true;
            PaintedSignature = Signature;
        }
    }

    private static readonly Dictionary<FlatPicture, FlatState> Flats = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<Component> FlatHidden = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<(PMesh, Matrix4x4)> FlatHiddenReceivers = new();
    private static readonly HashSet<(PMesh, Matrix4x4)> FlatPaintReceivers = new();
    private static readonly List<(FlatPicture Flat, FlatState State)> FlatShown = new();
    private static readonly List<MeshRenderer> FlatSurfaces = new();
    private static PMesh? _flatQuad;
    // While a picture is painted, decals paint only the group's surfaces; otherwise never the hidden ones.
    private static bool _paintingFlat;

    /// <summary>Pictures painted so far (for the tests and the benchmark).</summary>
    public static int FlatPaints { get; private set; }

    /// <summary>
    /// Decides which groups this camera draws as their picture (painting those that changed and settled) and
    /// hides their members from the camera's passes. Runs before the camera's own target or viewport is set.
    /// </summary>
    private static void PrepareFlats(PCamera cam, List<FlatPicture> flats, List<Light> lights)
    {
        FlatHidden.Clear();
        FlatHiddenReceivers.Clear();
        FlatShown.Clear();
        if (QualitySettings.PerPixelLighting) return;
        foreach (var f in flats)
        {
            if (!f.IsActiveAndEnabled || !cam.Sees(f.GameObject.Layer)) continue;
            var sig = FlatSignature(f, lights);
            if (!Flats.TryGetValue(f, out var st)) Flats[f] = st = new FlatState(sig, _frame);
            if (!st.Decide(sig, _frame, out var paint)) continue;
            if (paint)
            {
                // Pieces this frame where only part was painted again: the picture shows once its levels are made.
                using (FrameTrace.Measure(FramePart.Flat))
                    if (!PaintFlat(cam, f, st, lights)) continue;
            }
            else if (st.Levels is { } levels)
            {
                // Made a frame after the repaint, when the card has finished it: reading the pixels back waits for nothing.
                using (FrameTrace.Measure(FramePart.Flat))
                    foreach (var box in levels) RemakeLevels(st.Target.Texture, st.Target.Texture.Mipmaps, box);
                st.Levels = null;
            }
            FlatShown.Add((f, st));
            foreach (var r in f.Surfaces)
            {
                FlatHidden.Add(r);
                if (!r.IsDestroyed) FlatHiddenReceivers.Add((r.Mesh, r.Transform.LocalToWorld));
            }
            foreach (var t in f.Texts) FlatHidden.Add(t);
        }
    }

    /// <summary>What the picture shows depends on: the members' places and looks, and the lights.</summary>
    internal static int FlatSignature(FlatPicture f, List<Light> lights)
    {
        var h = new HashCode();
        h.Add(FlatFrameSignature(f, lights));
        foreach (var r in f.Surfaces) h.Add(SurfaceSignature(r));
        foreach (var t in f.Texts) h.Add(TextSignature(t));
        return h.ToHashCode();
    }

    /// <summary>What every pixel of the picture depends on: the group's place and size, the lights.</summary>
    private static int FlatFrameSignature(FlatPicture f, List<Light> lights)
    {
        var h = new HashCode();
        h.Add(f.Transform.LocalToWorld);
        h.Add(f.Size);
        h.Add(f.Height);
        h.Add(f.Resolution);
        foreach (var l in lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            h.Add(l.Type);
            h.Add(l.Color);
            h.Add(l.Intensity);
            h.Add(l.Range);
            h.Add(l.Transform.LocalToWorld);
        }
        h.Add(RenderSettings.AmbientLight);
        return h.ToHashCode();
    }

    private static bool SurfaceShown(MeshRenderer r) => !r.IsDestroyed && r.IsActiveAndEnabled;

    private static int SurfaceSignature(MeshRenderer r)
    {
        var h = new HashCode();
        var shown = SurfaceShown(r);
        h.Add(shown);
        if (!shown) return h.ToHashCode();
        h.Add(r.Transform.LocalToWorld);
        h.Add(r.Mesh);
        h.Add(r.Mesh.Version);
        foreach (var m in r.SharedMaterials)
        {
            h.Add(m.Color);
            h.Add(m.MainTexture);
            h.Add(m.Emission);
            h.Add(m.Unlit);
            h.Add(m.Blend);
            h.Add(m.MainTextureScale);
            h.Add(m.MainTextureOffset);
        }
        return h.ToHashCode();
    }

    private static bool TextShown(TextMesh t) => !t.IsDestroyed && t.IsActiveAndEnabled && t.Text.Length > 0;

    private static int TextSignature(TextMesh t)
    {
        var h = new HashCode();
        var shown = TextShown(t);
        h.Add(shown);
        if (!shown) return h.ToHashCode();
        h.Add(t.Version);
        h.Add(t.Color);
        h.Add(t.CharacterSize);
        h.Add(t.FontSize);
        h.Add(t.Anchor);
        h.Add(t.Transform.LocalToWorld);
        return h.ToHashCode();
    }

    /// <summary>Paints the picture, whole or where its look changed; false when its smaller levels are still to be made.</summary>
    private static bool PaintFlat(PCamera cam, FlatPicture f, FlatState st, List<Light> lights)
    {
        var longer = Math.Max(1e-4f, Math.Max(f.Size.X, f.Size.Y));
        var res = Math.Clamp(f.Resolution, 16, 4096);
        int w = Math.Max(1, (int)MathF.Round(res * f.Size.X / longer)), h = Math.Max(1, (int)MathF.Round(res * f.Size.Y / longer));
        if (st.Target.Id == 0 || st.Target.Texture.Width != w || st.Target.Texture.Height != h)
        {
            if (st.Target.Id != 0) Raylib.UnloadRenderTexture(st.Target);
            st.Target = ColorTarget(w, h);
            st.Look = null;
        }
        var look = LookNow(cam, f, lights, w, h);
        var region = st.Painted ? FlatLook.Changed(st.Look, look) : null;
        st.Look = look;
        if (region is { Count: 0 })
        {
            st.MarkPainted();
            return st.Levels == null;
        }
        var m = f.Transform.LocalToWorld;
        var centre = Vector3.Transform(new Vector3(0, f.Height, 0), m);
        var across = Vector3.TransformNormal(Vector3.UnitX, m);
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        var along = Vector3.TransformNormal(Vector3.UnitZ, m);
        float halfX = f.Size.X * across.Length() / 2, halfZ = f.Size.Y * along.Length() / 2;
        const float lift = 50f;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(st.Target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Seen from straight above with the group's +z up the picture: its bottom row (v = 0) is the near edge.
        Rlgl.Ortho(-halfX, halfX, -halfZ, halfZ, 0.01, lift * 2);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var eye = Handedness.ToRightHanded(centre + up * lift);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, Handedness.ToRightHanded(centre), Handedness.ToRightHanded(Vector3.Normalize(along))));
        Rlgl.DisableDepthTest();
        SetLights(cam, lights);
        _lightsEye = Handedness.ToRightHanded(cam.Transform.Position);
        Raylib.SetShaderValue(_material.Shader, _locView, _lightsEye, ShaderUniformDataType.Vec3);

        // Only the pixels a change touches are painted again; the scissor keeps the rest as it was.
        foreach (var part in region ?? new List<PixelBox> { new(0, 0, w, h) })
        {
            if (region != null)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(part.X0, part.Y0, part.Width, part.Height);
            }
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // A member is drawn again where it covers the repainted pixels.
            bool Touches(Component member) => region == null || look.Members[member].Box.Intersects(part);
            // Layers in the order the frame would show them: lower faces first, marks over them, then texts.
            FlatSurfaces.Clear();
            foreach (var r in f.Surfaces)
                if (SurfaceShown(r) && r.Mesh.TriangleCount > 0 && r.SharedMaterials.Count > 0 && Touches(r)) FlatSurfaces.Add(r);
            FlatSurfaces.Sort((a, b) => a.SharedMaterials.Any(x => x.IsTransparent) != b.SharedMaterials.Any(x => x.IsTransparent)
                ? (a.SharedMaterials.Any(x => x.IsTransparent) ? 1 : -1)
                : a.Transform.Position.Y.CompareTo(b.Transform.Position.Y));
            foreach (var r in FlatSurfaces) DrawRenderer(r, r.Mesh);
            _paintingFlat = true;
            FlatPaintReceivers.Clear();
            foreach (var r in FlatSurfaces) FlatPaintReceivers.Add((r.Mesh, r.Transform.LocalToWorld));
            try { RunCameraBuffers(cam, FlatSurfaces, null, new Rectangle(0, 0, w, h)); }
            finally { _paintingFlat = false; }
            var texts = f.Texts.Where(t => TextShown(t) && Touches(t)).OrderBy(t => t.Transform.Position.Y).ToList();
            DrawTexts(cam, texts, paintingFlat: true);
            Rlgl.DrawRenderBatchActive();
        }
        if (region != null) Rlgl.DisableScissorTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
        var tex = st.Target.Texture;
        if (region != null && tex.Mipmaps > 1 && GlReady()) (st.Levels ??= new()).AddRange(region);
        else
        {
            st.Levels = null;
            Raylib.GenTextureMipmaps(ref tex);
            st.Target.Texture = tex;
            Raylib.SetTextureFilter(st.Target.Texture, TextureFilter.Trilinear);
            // One mipmap read a pixel, as every picture at this level.
            Rlgl.TextureParameters(st.Target.Texture.Id, GL_TEXTURE_MIN_FILTER, GL_LINEAR_MIPMAP_NEAREST);
            Raylib.SetTextureWrap(st.Target.Texture, TextureWrap.Clamp);
        }
        st.MarkPainted();
        FlatPaints++;
        return st.Levels == null;
    }

    /// <summary>A picture to paint into without a depth buffer: the group's layers are ordered by hand.</summary>
    private static RenderTexture2D ColorTarget(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Console.Error.WriteLine("flat picture: the framebuffer is incomplete");
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>Draws the pictures of this camera's baked groups; they go first, so they hide what lies under them.</summary>
    private static void DrawFlats()
    {
        if (FlatShown.Count == 0) return;
        _flatQuad ??= FlatQuad();
        var gpu = Upload(_flatQuad);
        var shader = _material.Shader;
        Rlgl.DrawRenderBatchActive();
        // The picture is opaque: its alpha, worn down where texts were blended into it, must not show through.
        Rlgl.DisableColorBlend();
        foreach (var (f, st) in FlatShown)
        {
            var local = Matrix4x4.CreateScale(f.Size.X, 1f, f.Size.Y) * Matrix4x4.CreateTranslation(0, f.Height, 0) * f.Transform.LocalToWorld;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = st.Target.Texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
            Raylib.SetShaderValue(shader, _locEmission, Vector3.Zero, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _locUnlit, 1, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, _locGloss, 0f, ShaderUniformDataType.Float);
            // Render targets come out upside down, as in Apply.
            Raylib.SetShaderValue(shader, _locUv, new Vector4(1f, -1f, 0f, 1f), ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(Handedness.ToRightHanded(local)));
            DrawCalls++;
        }
        Rlgl.EnableColorBlend();
    }

    private static PMesh FlatQuad()
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), Vector3.UnitY);
        return b.Build("Flat picture");
    }

    /// <summary>
    /// Whether a decal may paint this receiver now: a group's own surfaces only while its picture is painted;
    /// else neither those nor a surface lying under a shown picture where the decal's box is within the picture
    /// (the medallion's slab: every pixel of it there is hidden, yet it would be drawn again).
    /// </summary>
    private static bool DecalReceives(PMesh mesh, Matrix4x4 matrix, Matrix4x4 box)
    {
        if (_paintingFlat) return FlatPaintReceivers.Contains((mesh, matrix));
        if (FlatHiddenReceivers.Contains((mesh, matrix))) return false;
        foreach (var (f, _) in FlatShown)
            if (Matrix4x4.Invert(f.Transform.LocalToWorld, out var toFlat) && BoxWithin(f, box * toFlat)
                && mesh.Bounds.Transform(matrix * toFlat).Max.Y <= f.Height + 1e-3f) return false;
        return true;
    }

    // Whether a unit box (given in the group's space) lies over the group's rectangle.
    private static bool BoxWithin(FlatPicture f, Matrix4x4 box)
    {
        var b = new Bounds(Vector3.Zero, new Vector3(0.5f)).Transform(box);
        return b.Min.X >= -f.Size.X / 2 && b.Max.X <= f.Size.X / 2 && b.Min.Z >= -f.Size.Y / 2 && b.Max.Z <= f.Size.Y / 2;
    }

    /// <summary>Frees the pictures of groups gone or not drawn for a while.</summary>
    private static void SweepFlats()
    {
        foreach (var (f, st) in Flats.ToArray())
            if (f.IsDestroyed || _frame - st.LastFrame > 240)
            {
                if (st.Target.Id != 0) Raylib.UnloadRenderTexture(st.Target);
                Flats.Remove(f);
            }
    }

    private static void UnloadFlats()
    {
        UnloadMipTarget();
        foreach (var st in Flats.Values)
            if (st.Target.Id != 0) Raylib.UnloadRenderTexture(st.Target);
        Flats.Clear();
    }
}
