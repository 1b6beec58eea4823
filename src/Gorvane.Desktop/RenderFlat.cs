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
        public PixelBox? Levels;
        /// <summary>Boxes of a change still to be painted, one a frame after the first (the pieces are drawn meanwhile).</summary>
        public Queue<PixelBox>? Boxes;
        /// <summary>
        /// The full picture's pixels of <see cref="Levels"/> (at <see cref="FullAt"/> in the full picture), painted
        /// when the kept picture is smaller: held until its levels are made a frame later, then copied into the kept
        /// picture and freed.
        /// </summary>
        public RenderTexture2D Full;
        public int FullDrop;
        public PixelBox FullAt;
        /// <summary>Pixels along the picture's longer side for how large it is seen now (<see cref="FlatSide"/>).</summary>
        public int Side;
        private float _seen, _seenBefore;
        private int _seenFrame = -1;

        /// <summary>
        /// How large the group is seen, the largest of this frame's cameras and the last frame's: cameras of one
        /// frame agree on the picture, and a shrink waits a frame.
        /// </summary>
        public float Seen(float seen, int frame)
        {
            if (frame != _seenFrame)
            {
                _seenBefore = frame == _seenFrame + 1 ? _seen : 0;
                _seen = 0;
                _seenFrame = frame;
            }
            _seen = Math.Max(_seen, seen);
            return Math.Max(_seen, _seenBefore);
        }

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

    /// <summary>The flat groups' pictures on the card, "WxH" each, and their bytes with the mipmaps (for the benchmark).</summary>
    public static (string Sizes, long Bytes) FlatMemory =>
        (string.Join(", ", Flats.Values.Where(st => st.Target.Id != 0).Select(st => $"{st.Target.Texture.Width}x{st.Target.Texture.Height}")),
         Flats.Values.Where(st => st.Target.Id != 0).Sum(st => MipChain.Size(st.Target.Texture.Width, st.Target.Texture.Height)));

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
            Flats.TryGetValue(f, out var st);
            var seen = SeenPixels(cam, f);
            var side = FlatSide(f.Resolution, st?.Seen(seen, _frame) ?? seen, st?.Side ?? 0);
            var sig = HashCode.Combine(FlatSignature(f, lights), side);
            if (st == null)
            {
                Flats[f] = st = new FlatState(sig, _frame);
                st.Seen(seen, _frame);
            }
            st.Side = side;
            if (!st.Decide(sig, _frame, out var paint)) continue;
            if (paint)
            {
                // Pieces this frame where only part was painted again: the picture shows once its levels are made.
                using (FrameTrace.Measure(FramePart.Flat))
                    if (!PaintFlat(cam, f, st, lights)) continue;
            }
            else if (st.Levels != null || st.Boxes != null)
            {
                using (FrameTrace.Measure(FramePart.Flat))
                {
                    // Made a frame after the repaint, when the card has finished it: reading the pixels back waits for nothing.
                    if (st.Levels is { } levels) FinishLevels(st, levels);
                    // Changes far apart are painted a box a frame: together they held one frame for 120-170 ms.
                    if (st.Boxes is { } more)
                    {
                        var box = more.Dequeue();
                        if (more.Count == 0) st.Boxes = null;
                        PaintPart(cam, f, st, lights, box);
                        continue;
                    }
                }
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

    private const int MinFlatSide = 256;

    /// <summary>
    /// Pixels along the picture's longer side: its resolution halved while the half still gives every window pixel
    /// of the group's most enlarged edge a pixel of the picture. A finer picture is only ever read through its
    /// coarser mipmaps, one at a time at this level, so its top level would be memory for nothing (16 MB at 2048²);
    /// halving keeps the levels that are read the same. It grows at once and shrinks only once clear of the step,
    /// so a view resting near one does not paint again and again.
    /// </summary>
    internal static int FlatSide(int resolution, float seenPixels, int current)
    {
        var full = Math.Clamp(resolution, 16, 4096);
        int Fit(float px)
        {
            var side = full;
            while (side / 2 >= MinFlatSide && side / 2 >= px) side /= 2;
            return side;
        }
        var need = Fit(seenPixels);
        if (current <= 0 || current > full || need > current) return need;
        var clear = Fit(seenPixels * 1.25f);
        return clear < current ? clear : current;
    }

    /// <summary>
    /// Window pixels along the group's most enlarged edge, as if that edge were its longer side; the picture's
    /// resolution when a corner is behind the camera (no edge length says how near it is).
    /// </summary>
    private static float SeenPixels(PCamera cam, FlatPicture f)
    {
        var m = f.Transform.LocalToWorld;
        float hx = f.Size.X / 2, hz = f.Size.Y / 2;
        Span<Vector3> corners = stackalloc Vector3[] { new(-hx, f.Height, -hz), new(hx, f.Height, -hz), new(hx, f.Height, hz), new(-hx, f.Height, hz) };
        Span<Vector2> screen = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var p = cam.WorldToScreenPoint(Vector3.Transform(corners[i], m));
            if (!(p.Z > cam.NearClip) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return f.Resolution;
            screen[i] = new Vector2(p.X, p.Y);
        }
        var longer = Math.Max(1e-4f, Math.Max(f.Size.X, f.Size.Y));
        var seen = 0f;
        for (var i = 0; i < 4; i++)
        {
            // Edges 0-1 and 2-3 run along x, 1-2 and 3-0 along z.
            var along = i % 2 == 0 ? f.Size.X : f.Size.Y;
            seen = Math.Max(seen, Vector2.Distance(screen[i], screen[(i + 1) % 4]) * longer / Math.Max(1e-4f, along));
        }
        return seen;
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
        AddLights(ref h, lights);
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
        // A repaint still waiting for its levels is finished first: the new one may paint over the same pixels.
        if (st.Levels is { } waiting) FinishLevels(st, waiting);
        // Painted at the full resolution always; a smaller kept picture is a level of its mipmaps, the very pixels
        // the full picture would show wherever its top level is not read.
        var drop = 0;
        for (var side = res; st.Side > 0 && side / 2 >= st.Side; side /= 2) drop++;
        int kw = Math.Max(1, w >> drop), kh = Math.Max(1, h >> drop);
        if (st.Target.Id == 0 || st.Target.Texture.Width != kw || st.Target.Texture.Height != kh)
        {
            if (st.Target.Id != 0) Raylib.UnloadRenderTexture(st.Target);
            st.Target = ColorTarget(kw, kh);
            st.Look = null;
        }
        // Only the pixels a change touches are painted again when the picture is otherwise current.
        var look = LookNow(cam, f, lights, w, h);
        var boxes = st.Painted ? FlatLook.Changed(st.Look, look) : null;
        st.Look = look;
        // Boxes of an earlier change not painted yet join this one's.
        if (boxes != null && st.Boxes != null) boxes = FlatLook.Joined(boxes.Concat(st.Boxes).ToList(), w, h);
        st.Boxes = boxes is { Count: > 1 } ? new Queue<PixelBox>(boxes.Skip(1)) : null;
        if (boxes is { Count: 0 })
        {
            st.MarkPainted();
            return st.Levels == null;
        }
        return PaintPart(cam, f, st, lights, boxes?[0]) && st.Boxes == null;
    }

    /// <summary>Paints the pixels of <paramref name="region"/> (of the full picture) again, or all of them; false when its levels are still to be made.</summary>
    private static bool PaintPart(PCamera cam, FlatPicture f, FlatState st, List<Light> lights, PixelBox? region)
    {
        var longer = Math.Max(1e-4f, Math.Max(f.Size.X, f.Size.Y));
        var res = Math.Clamp(f.Resolution, 16, 4096);
        int w = Math.Max(1, (int)MathF.Round(res * f.Size.X / longer)), h = Math.Max(1, (int)MathF.Round(res * f.Size.Y / longer));
        var drop = 0;
        for (var side = res; st.Side > 0 && side / 2 >= st.Side; side /= 2) drop++;
        var look = st.Look!;
        // The full picture is painted only for the while: whole blocks of the kept level, which read nothing else,
        // into a picture of just those (a whole one with its levels took 35-45 ms to make for each bought square).
        if (drop > 0 && region is { } part0) region = part0.Aligned(1 << drop, w, h);
        var piece = drop > 0 && region is { } aligned ? aligned : (PixelBox?)null;
        var target = drop == 0 ? st.Target : piece is { } p0 ? ColorTarget(p0.Width, p0.Height, drop + 1) : ColorTarget(w, h, drop + 1);
        var m = f.Transform.LocalToWorld;
        var centre = Vector3.Transform(new Vector3(0, f.Height, 0), m);
        var across = Vector3.TransformNormal(Vector3.UnitX, m);
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        var along = Vector3.TransformNormal(Vector3.UnitZ, m);
        float halfX = f.Size.X * across.Length() / 2, halfZ = f.Size.Y * along.Length() / 2;
        const float lift = 50f;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        if (region is { } part && piece == null)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(part.X0, part.Y0, part.Width, part.Height);
        }
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Seen from straight above with the group's +z up the picture: its bottom row (v = 0) is the near edge.
        if (piece is { } p1)
            Rlgl.Ortho(-halfX + 2 * halfX * p1.X0 / w, -halfX + 2 * halfX * p1.X1 / w, -halfZ + 2 * halfZ * p1.Y0 / h, -halfZ + 2 * halfZ * p1.Y1 / h, 0.01, lift * 2);
        else
            Rlgl.Ortho(-halfX, halfX, -halfZ, halfZ, 0.01, lift * 2);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var eye = Handedness.ToRightHanded(centre + up * lift);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, Handedness.ToRightHanded(centre), Handedness.ToRightHanded(Vector3.Normalize(along))));
        Rlgl.DisableDepthTest();
        SetLights(cam, lights);
        _lightsEye = Handedness.ToRightHanded(cam.Transform.Position);
        Raylib.SetShaderValue(_material.Shader, _locView, _lightsEye, ShaderUniformDataType.Vec3);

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
        if (region != null && piece == null) Rlgl.DisableScissorTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
        var tex = st.Target.Texture;
        if (region is { } changed && tex.Mipmaps > 1 && GlReady())
        {
            st.Levels = changed;
            if (drop > 0)
            {
                st.Full = target;
                st.FullDrop = drop;
                st.FullAt = changed;
            }
        }
        else
        {
            if (drop > 0)
            {
                // The kept level made by the driver from the full picture, then copied over what was painted.
                var full = target.Texture;
                Raylib.GenTextureMipmaps(ref full);
                if (piece is { } p2)
                    CopyLevel(target, drop, st.Target, new PixelBox(0, 0, Math.Max(1, p2.Width >> drop), Math.Max(1, p2.Height >> drop)), p2.X0 >> drop, p2.Y0 >> drop);
                else
                {
                    var kept = new PixelBox(0, 0, w, h);
                    for (var i = 0; i < drop; i++) kept = kept.Halved(Math.Max(1, w >> i), Math.Max(1, h >> i));
                    CopyLevel(target, drop, st.Target, kept);
                }
                Raylib.UnloadRenderTexture(target);
            }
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

        // A member is drawn again where it covers the repainted pixels; the scissor keeps the rest as it was.
        bool Touches(Component member) => region is not { } r || look.Members[member].Box.Intersects(r);
    }

    /// <summary>
    /// The levels of a repaint made a frame later, when the card has finished it: where the kept picture is
    /// smaller, first those of the full picture down to the kept level, which is copied in, and the full one freed.
    /// </summary>
    private static void FinishLevels(FlatState st, PixelBox levels)
    {
        st.Levels = null;
        if (st.Full.Id != 0)
        {
            var full = st.Full.Texture;
            // Levels read one by one must make a complete picture for the card to attach them.
            DesktopGraphics.LevelRange(full.Id, 0, st.FullDrop);
            RemakeLevels(full, st.FullDrop + 1, new PixelBox(0, 0, full.Width, full.Height));
            // Whole blocks of the kept level: each of its pixels here is the one at the same place there.
            var k = st.FullDrop;
            CopyLevel(st.Full, k, st.Target, new PixelBox(0, 0, Math.Max(1, full.Width >> k), Math.Max(1, full.Height >> k)), st.FullAt.X0 >> k, st.FullAt.Y0 >> k);
            levels = new PixelBox(st.FullAt.X0 >> k, st.FullAt.Y0 >> k, (st.FullAt.X0 >> k) + Math.Max(1, full.Width >> k), (st.FullAt.Y0 >> k) + Math.Max(1, full.Height >> k));
            Raylib.UnloadRenderTexture(st.Full);
            st.Full = default;
        }
        RemakeLevels(st.Target.Texture, st.Target.Texture.Mipmaps, levels);
    }

    /// <summary>Copies the pixels of <paramref name="box"/> from a level of one picture into another's first, moved by (dx, dy).</summary>
    private static void CopyLevel(RenderTexture2D from, int level, RenderTexture2D to, PixelBox box, int dx = 0, int dy = 0)
    {
        Rlgl.DrawRenderBatchActive();
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, from.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, level);
        DesktopGraphics.Copy(fbo, to.Id, box.X0, box.Y0, box.X1, box.Y1, dx, dy);
        Rlgl.DisableFramebuffer();
        Rlgl.UnloadFramebuffer(fbo);
    }

    /// <summary>
    /// A picture to paint into without a depth buffer (the group's layers are ordered by hand), with room for its
    /// first <paramref name="levels"/> mipmap levels.
    /// </summary>
    private static RenderTexture2D ColorTarget(int w, int h, int levels = 1)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        // The window library sets no level but the first when it is given no pixels.
        if (levels > 1) DesktopGraphics.AllocateLevels(tex, w, h, levels);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Console.Error.WriteLine("flat picture: the framebuffer is incomplete");
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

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
                if (st.Full.Id != 0) Raylib.UnloadRenderTexture(st.Full);
                Flats.Remove(f);
            }
    }

    private static void UnloadFlats()
    {
        UnloadMipTarget();
        foreach (var st in Flats.Values)
        {
            if (st.Target.Id != 0) Raylib.UnloadRenderTexture(st.Target);
            if (st.Full.Id != 0) Raylib.UnloadRenderTexture(st.Full);
        }
        Flats.Clear();
    }
}
