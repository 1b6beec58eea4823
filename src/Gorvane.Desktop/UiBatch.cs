using System.Runtime.InteropServices;
using Raylib_cs;
using PRect = Gorvane.Platform.Core.Rect;

namespace Gorvane.Desktop;

/// <summary>
/// The UI's quads, handed to raylib's batch in draw order. Panels, rounded corners and glyphs come from the
/// shared <see cref="UiAtlas"/> pages, so runs of them stay one draw call; a clip rectangle cuts quads on the
/// processor instead of a scissor change (each of which ends the batch). Only what cannot be cut that way (a
/// turned picture, a pie, raylib's own font) sets the scissor, and only when it crosses the clip.
/// During a canvas pass the quads are kept until the pass ends or raylib draws something itself, and what a
/// later opaque panel hides is dropped or cut away first: a software renderer pays for every covered pixel.
/// What is left is drawn in runs by texture (see <see cref="Group"/>), opaque panels without blending.
/// </summary>
internal static class UiBatch
{
    private const int Quads = 0x0007;
    // Only the largest opaque panels hide others: a few cover nearly all that is hidden.
    private const int MaxOccluders = 24;
    // Quads smaller than this are only dropped when wholly hidden, never cut.
    private const float CutArea = 2048;
    private static PRect? _clip;
    private static PRect? _scissor;
    private static bool _recording;
    private static readonly List<Item> Items = new();
    private static readonly List<Item> Kept = new();
    private static readonly List<PRect> Occluders = new();
    private static readonly Stack<Item> Parts = new();

    /// <summary>When set (by the bench), every quad a pass records, and every quad it hands over after the hidden parts are cut.</summary>
    internal static List<Item>? Recorded;
    internal static List<(Item[] Quads, bool Solid)>? Drawn;

    /// <summary>A quad as it will be drawn: its corners, texture coordinates and tint, and whether it hides what lies under it.</summary>
    internal readonly record struct Item(uint Tex, float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, Color Color, bool Opaque)
    {
        public float Area => (X1 - X0) * (Y1 - Y0);
    }

    /// <summary>Starts a canvas pass: quads are kept until <see cref="End"/>.</summary>
    public static void Begin() => _recording = true;

    /// <summary>The clip in whole pixels (as a scissor would cut), or none.</summary>
    public static PRect? Clip
    {
        get => _clip;
        set => _clip = value is { } r ? Snap(r) : null;
    }

    /// <summary>Draws what the pass kept and ends a scissor left on for a fallback draw.</summary>
    public static void End()
    {
        Flush();
        _recording = false;
    }

    /// <summary>Hands the kept quads to raylib, less what later opaque quads hide.</summary>
    public static void Flush()
    {
        EndScissor();
        if (Items.Count == 0) return;
        Recorded?.AddRange(Items);
        Cull(Items, Kept);
        Group(Kept);
        if (Drawn != null)
            foreach (var run in Runs) Drawn.Add((run.Items.ToArray(), run.Solid));
        var blending = true;
        foreach (var run in Runs)
        {
            if (run.Solid == blending)
            {
                // The batch is drawn with the blend state it was made under.
                Rlgl.DrawRenderBatchActive();
                if (run.Solid) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                blending = !run.Solid;
            }
            foreach (var q in run.Items) Emit(q);
        }
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        ClearRuns();
        Items.Clear();
        Kept.Clear();
    }

    /// <summary>Quads drawn with one texture and one blend state, in their order.</summary>
    internal sealed class Run
    {
        public uint Tex;
        public bool Solid;
        public readonly List<Item> Items = new();
    }

    // Opaque quads at least this large start a run drawn without blending, which a software renderer does a third
    // faster; smaller ones draw unblended only when they can join such a run, as a new one costs a change of blend state.
    internal const float SolidArea = 2048;
    internal static readonly List<Run> Runs = new();
    private static readonly Stack<Run> FreeRuns = new();
    // The latest run of each texture and blend state (a pass uses a handful), and the run each quad went to.
    private static readonly List<(uint Tex, bool Solid, int Run)> LastRuns = new();
    private static int[] _runOf = new int[256];

    /// <summary>
    /// Sorts the quads into runs by texture and blend state: a quad joins the latest run of its kind unless a quad it
    /// overlaps went to a later run. Only overlapping quads blend with each other, so their order is all that must
    /// stay; each run is one draw call instead of one per change of picture (a flag, an avatar, then text again).
    /// </summary>
    internal static void Group(List<Item> items)
    {
        ClearRuns();
        LastRuns.Clear();
        if (_runOf.Length < items.Count) _runOf = new int[Math.Max(items.Count, 2 * _runOf.Length)];
        var all = CollectionsMarshal.AsSpan(items);
        Grid.Start();
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var q = ref all[i];
            var after = Grid.LatestUnder(q, all, _runOf);
            var solid = q.Opaque && (q.Area >= SolidArea || Joins(LatestRun(q.Tex, true), after));
            var into = LatestRun(q.Tex, solid);
            if (!Joins(into, after))
            {
                into = Runs.Count;
                var run = FreeRuns.Count > 0 ? FreeRuns.Pop() : new Run();
                run.Tex = q.Tex;
                run.Solid = solid;
                Runs.Add(run);
                SetLatestRun(q.Tex, solid, into);
            }
            Runs[into].Items.Add(q);
            _runOf[i] = into;
            Grid.Add(q, i);
        }
    }

    /// <summary>Whether a quad may join the run (-1 for none): none of the quads it overlaps went to a later one.</summary>
    private static bool Joins(int run, int after) => run >= 0 && run >= after;

    private static int LatestRun(uint tex, bool solid)
    {
        foreach (var (t, s, r) in LastRuns)
            if (t == tex && s == solid) return r;
        return -1;
    }

    private static void SetLatestRun(uint tex, bool solid, int run)
    {
        for (var i = 0; i < LastRuns.Count; i++)
            if (LastRuns[i].Tex == tex && LastRuns[i].Solid == solid) { LastRuns[i] = (tex, solid, run); return; }
        LastRuns.Add((tex, solid, run));
    }

    /// <summary>
    /// The quads of a pass by the cells of the screen they touch, so a quad finds the earlier ones it overlaps
    /// without testing every one of them.
    /// </summary>
    private static class Grid
    {
        private const int Cell = 32;
        private static int[] _heads = Array.Empty<int>();
        private static int[] _next = new int[1024], _item = new int[1024];
        private static int _cols, _rows, _nodes;

        public static void Start()
        {
            _cols = Math.Max(1, (Gorvane.Platform.Core.Screen.Width + Cell - 1) / Cell);
            _rows = Math.Max(1, (Gorvane.Platform.Core.Screen.Height + Cell - 1) / Cell);
            if (_heads.Length < _cols * _rows) _heads = new int[_cols * _rows];
            Array.Fill(_heads, -1, 0, _cols * _rows);
            _nodes = 0;
        }

        private static void Cells(in Item q, out int x0, out int y0, out int x1, out int y1)
        {
            // Off the window (inside a clip that reaches past it) a quad counts in the edge cells.
            x0 = Math.Clamp((int)MathF.Floor(q.X0 / Cell), 0, _cols - 1);
            y0 = Math.Clamp((int)MathF.Floor(q.Y0 / Cell), 0, _rows - 1);
            x1 = Math.Clamp((int)MathF.Ceiling(q.X1 / Cell) - 1, x0, _cols - 1);
            y1 = Math.Clamp((int)MathF.Ceiling(q.Y1 / Cell) - 1, y0, _rows - 1);
        }

        /// <summary>The latest run holding an earlier quad that overlaps <paramref name="q"/>, or -1.</summary>
        public static int LatestUnder(in Item q, ReadOnlySpan<Item> items, int[] runOf)
        {
            Cells(q, out var x0, out var y0, out var x1, out var y1);
            var latest = -1;
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    for (var n = _heads[y * _cols + x]; n >= 0; n = _next[n])
                    {
                        var j = _item[n];
                        if (runOf[j] <= latest) continue;
                        ref readonly var o = ref items[j];
                        if (Overlaps(o.X0, o.Y0, o.X1, o.Y1, q)) latest = runOf[j];
                    }
            return latest;
        }

        public static void Add(in Item q, int index)
        {
            Cells(q, out var x0, out var y0, out var x1, out var y1);
            var need = _nodes + (x1 - x0 + 1) * (y1 - y0 + 1);
            if (need > _next.Length)
            {
                Array.Resize(ref _next, Math.Max(need, 2 * _next.Length));
                Array.Resize(ref _item, _next.Length);
            }
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var c = y * _cols + x;
                    _next[_nodes] = _heads[c];
                    _item[_nodes] = index;
                    _heads[c] = _nodes++;
                }
        }
    }

    private static void ClearRuns()
    {
        foreach (var run in Runs)
        {
            run.Items.Clear();
            FreeRuns.Push(run);
        }
        Runs.Clear();
    }

    /// <summary>Whether the quad shares any area with the rectangle; quads that only touch along an edge share no pixel sample.</summary>
    private static bool Overlaps(float x0, float y0, float x1, float y1, in Item q) => x0 < q.X1 && q.X0 < x1 && y0 < q.Y1 && q.Y0 < y1;

    /// <summary>Frees pages that quads kept or queued this frame may still read: those are drawn first.</summary>
    public static void Unload(IEnumerable<Texture2D> pages)
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        foreach (var p in pages) Raylib.UnloadTexture(p);
    }

    private static void EndScissor()
    {
        if (_scissor == null) return;
        Raylib.EndScissorMode();
        _scissor = null;
    }

    /// <summary>
    /// The quads of <paramref name="items"/> in order, without those wholly under a later opaque one; large ones
    /// partly under one are cut down to what shows.
    /// </summary>
    internal static void Cull(List<Item> items, List<Item> kept)
    {
        Occluders.Clear();
        kept.Clear();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            Parts.Clear();
            Parts.Push(item);
            while (Parts.Count > 0)
            {
                var q = Parts.Pop();
                var hidden = false;
                foreach (var o in Occluders)
                {
                    if (o.X >= q.X1 || o.X + o.Width <= q.X0 || o.Y >= q.Y1 || o.Y + o.Height <= q.Y0) continue;
                    if (o.X <= q.X0 && o.Y <= q.Y0 && o.X + o.Width >= q.X1 && o.Y + o.Height >= q.Y1) { hidden = true; break; }
                    if (q.Area < CutArea) continue;
                    // Up to four bands round the hidden part, each checked against the other panels.
                    float ox0 = Math.Max(o.X, q.X0), oy0 = Math.Max(o.Y, q.Y0), ox1 = Math.Min(o.X + o.Width, q.X1), oy1 = Math.Min(o.Y + o.Height, q.Y1);
                    if (oy0 > q.Y0) Parts.Push(Part(q, q.X0, q.Y0, q.X1, oy0));
                    if (oy1 < q.Y1) Parts.Push(Part(q, q.X0, oy1, q.X1, q.Y1));
                    if (ox0 > q.X0) Parts.Push(Part(q, q.X0, oy0, ox0, oy1));
                    if (ox1 < q.X1) Parts.Push(Part(q, ox1, oy0, q.X1, oy1));
                    hidden = true;
                    break;
                }
                if (!hidden) kept.Add(q);
            }
            if (item.Opaque && item.X1 - item.X0 > 2 && item.Y1 - item.Y0 > 2) AddOccluder(item);
        }
        kept.Reverse();
    }

    private static void AddOccluder(Item q)
    {
        // A pixel wide margin: what shows through a part-covered edge pixel stays drawn.
        var r = new PRect(q.X0 + 1, q.Y0 + 1, q.X1 - q.X0 - 2, q.Y1 - q.Y0 - 2);
        if (Occluders.Count < MaxOccluders) { Occluders.Add(r); return; }
        var smallest = 0;
        for (var i = 1; i < Occluders.Count; i++)
            if (Occluders[i].Width * Occluders[i].Height < Occluders[smallest].Width * Occluders[smallest].Height) smallest = i;
        if (Occluders[smallest].Width * Occluders[smallest].Height < r.Width * r.Height) Occluders[smallest] = r;
    }

    /// <summary>The part of a quad between the given corners, its texture coordinates following.</summary>
    private static Item Part(Item q, float x0, float y0, float x1, float y1)
    {
        float w = q.X1 - q.X0, h = q.Y1 - q.Y0;
        float du = q.U1 - q.U0, dv = q.V1 - q.V0;
        return q with
        {
            X0 = x0, Y0 = y0, X1 = x1, Y1 = y1,
            U0 = q.U0 + du * (x0 - q.X0) / w, U1 = q.U0 + du * (x1 - q.X0) / w,
            V0 = q.V0 + dv * (y0 - q.Y0) / h, V1 = q.V0 + dv * (y1 - q.Y0) / h,
        };
    }

    /// <summary>Before raylib draws something the batch cannot cut, covering <paramref name="bounds"/>: the scissor that clips it.</summary>
    public static void BeforeRaylibDraw(PRect bounds)
    {
        Flush();
        var want = _clip is { } c && !Contains(c, bounds) ? c : (PRect?)null;
        if (want == null)
        {
            // Inside the clip: the scissor may stay as it is when it is the clip itself.
            EndScissor();
            return;
        }
        if (_scissor == want) return;
        var w = want.Value;
        Raylib.BeginScissorMode((int)w.X, (int)w.Y, (int)Math.Max(0, w.Width), (int)Math.Max(0, w.Height));
        _scissor = want;
    }

    /// <summary>A plain rectangle in one colour.</summary>
    public static void Fill(PRect r, Color color)
    {
        var white = UiAtlas.White;
        Quad(white.Texture, white.Rec, r, color);
    }

    /// <summary>A part of an atlas page or texture (<paramref name="src"/> in texels) drawn over <paramref name="dest"/>.</summary>
    public static void Quad(Texture2D tex, Rectangle src, PRect dest, Color color)
    {
        if (!Make(tex.Id, tex.Width, tex.Height, src, dest, color, IsWhite(tex, src), _clip, out var item)) return;
        if (_recording) Items.Add(item);
        else Emit(item);
    }

    /// <summary>
    /// The quad as it will be drawn, cut to the clip or, without one, to the screen (off the window nothing shows, and
    /// the hidden-quad test then sees its true size); false when nothing of it would show.
    /// </summary>
    internal static bool Make(uint tex, int texWidth, int texHeight, Rectangle src, PRect dest, Color color, bool white, PRect? clip, out Item item)
    {
        item = default;
        if (dest.Width <= 0 || dest.Height <= 0 || color.A == 0) return false;
        float u0 = src.X / texWidth, v0 = src.Y / texHeight;
        float u1 = (src.X + src.Width) / texWidth, v1 = (src.Y + src.Height) / texHeight;
        float x0 = dest.X, y0 = dest.Y, x1 = dest.X + dest.Width, y1 = dest.Y + dest.Height;
        var c = clip ?? new PRect(0, 0, Gorvane.Platform.Core.Screen.Width, Gorvane.Platform.Core.Screen.Height);
        if (!ClipQuad(c, ref x0, ref y0, ref x1, ref y1, ref u0, ref v0, ref u1, ref v1)) return false;
        item = new Item(tex, x0, y0, x1, y1, u0, v0, u1, v1, color, color.A == 255 && white);
        return true;
    }

    private static bool IsWhite(Texture2D tex, Rectangle src)
    {
        var white = UiAtlas.White;
        return tex.Id == white.Texture.Id && src.X == white.Rec.X && src.Y == white.Rec.Y;
    }

    private static void Emit(in Item q)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(q.Tex);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
        Rlgl.TexCoord2f(q.U0, q.V0); Rlgl.Vertex2f(q.X0, q.Y0);
        Rlgl.TexCoord2f(q.U0, q.V1); Rlgl.Vertex2f(q.X0, q.Y1);
        Rlgl.TexCoord2f(q.U1, q.V1); Rlgl.Vertex2f(q.X1, q.Y1);
        Rlgl.TexCoord2f(q.U1, q.V0); Rlgl.Vertex2f(q.X1, q.Y0);
        Rlgl.End();
    }

    /// <summary>
    /// A rounded rectangle filled in one colour: three white bands and four corner pieces, instead of the dozens
    /// of thin triangles a fan makes (which a software renderer sets up one by one).
    /// </summary>
    public static void FillRounded(PRect r, float radius, Color color)
    {
        r = Whole(r);
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) / 2);
        if (radius < 0.25f) { Fill(r, color); return; }
        Span<Piece> pieces = stackalloc Piece[8];
        var n = RoundedPieces(r, radius, -1, pieces);
        for (var i = 0; i < n; i++) Draw(pieces[i], -1, radius, color);
    }

    /// <summary>
    /// A rounded border outside <paramref name="inner"/> (whose corners have radius <paramref name="innerRadius"/>),
    /// <paramref name="thickness"/> wide, its outer corners concentric with the inner ones.
    /// </summary>
    public static void Ring(PRect inner, float innerRadius, float thickness, Color color)
    {
        if (thickness <= 0) return;
        var outer = Whole(new PRect(inner.X - thickness, inner.Y - thickness, inner.Width + 2 * thickness, inner.Height + 2 * thickness));
        if (inner.Width <= 0 || inner.Height <= 0) { FillRounded(outer, innerRadius + thickness, color); return; }
        var ri = Math.Min(Math.Max(0, innerRadius), Math.Min(outer.Width, outer.Height) / 2 - thickness);
        if (ri < 0) { FillRounded(outer, innerRadius + thickness, color); return; }
        Span<Piece> pieces = stackalloc Piece[8];
        var n = RoundedPieces(outer, ri + thickness, ri, pieces);
        for (var i = 0; i < n; i++) Draw(pieces[i], ri, ri + thickness, color);
    }

    /// <summary>The border of a rectangle, <paramref name="thickness"/> wide, inside it.</summary>
    public static void LinesInside(PRect r, float thickness, Color color)
    {
        var t = Math.Min(thickness, Math.Min(r.Width, r.Height) / 2);
        if (t <= 0) return;
        Fill(new PRect(r.X, r.Y, r.Width, t), color);
        Fill(new PRect(r.X, r.Y + r.Height - t, r.Width, t), color);
        Fill(new PRect(r.X, r.Y + t, t, r.Height - 2 * t), color);
        Fill(new PRect(r.X + r.Width - t, r.Y + t, t, r.Height - 2 * t), color);
    }

    /// <summary>A quad of a rounded shape: a white band or a corner piece turned to its corner.</summary>
    internal readonly record struct Piece(PRect Dest, bool Corner, bool FlipX, bool FlipY);

    private static void Draw(Piece p, float inner, float outer, Color color)
    {
        if (!p.Corner) { Fill(p.Dest, color); return; }
        var e = UiAtlas.Corner(inner, outer);
        var src = e.Rec;
        // A corner piece is drawn for the top left; the others read it mirrored.
        if (p.FlipX) src = new Rectangle(src.X + src.Width, src.Y, -src.Width, src.Height);
        if (p.FlipY) src = new Rectangle(src.X, src.Y + src.Height, src.Width, -src.Height);
        // Only on a page: a piece new this frame is on a texture of its own, whose texels are not a power of two apart.
        if (inner >= 0 && e.Texture.Width == UiAtlas.PageSize && RingHole(p, e.Rec.Width, QuantisedInner(inner), out var band, out var side, out _))
        {
            Quad(e.Texture, Within(src, p.Dest, band), band, color);
            Quad(e.Texture, Within(src, p.Dest, side), side, color);
            return;
        }
        Quad(e.Texture, src, p.Dest, color);
    }

    // A hole narrower than this is not worth the second quad a piece then takes.
    private const float MinHole = 12;

    private static float QuantisedInner(float inner) => MathF.Round(inner * 4) / 4;

    /// <summary>
    /// A ring's corner piece is see-through inside its inner arc; a software renderer blends every pixel of a quad all
    /// the same. When that hole is large, the piece is drawn as two quads round it: <paramref name="band"/> (the rows
    /// away from the arcs' centre) and <paramref name="side"/> (the rest of the columns away from it). The hole's sides
    /// lie on whole pixels, and every pixel it touches reads only see-through texels (bilinear neighbours included)
    /// from the piece's picture, whose inner radius is <paramref name="inner"/> over a side of <paramref name="texels"/>.
    /// </summary>
    internal static bool RingHole(Piece p, float texels, float inner, out PRect band, out PRect side, out PRect hole)
    {
        band = side = hole = default;
        var d = p.Dest;
        // Cut into parts, a quad is drawn from other corners: only where each texel spans a pixel exactly, on corners at
        // quarter pixels, does the renderer then read the picture at the very same places (else a pixel may differ by one).
        if (d.Width != texels || d.Height != texels || !Quarter(d.X) || !Quarter(d.Y)) return false;
        // Pixel centres this near the arcs' centre read nothing but clear texels: the four a bilinear read mixes lie
        // within one texel on each axis; a little is kept back for the picture's quantised size.
        var reach = (inner - 0.5f - MathF.Sqrt(2) - 0.1f) / MathF.Sqrt(2);
        if (reach <= 0) return false;
        float x0 = d.X, y0 = d.Y, x1 = d.X + d.Width, y1 = d.Y + d.Height;
        // The arcs' centre is the piece's corner towards the middle of the shape.
        float hx0, hx1, hy0, hy1;
        if (p.FlipX) { hx0 = x0; hx1 = MathF.Floor(x0 + 0.5f + reach); }
        else { hx0 = MathF.Ceiling(x1 - 0.5f - reach); hx1 = x1; }
        if (p.FlipY) { hy0 = y0; hy1 = MathF.Floor(y0 + 0.5f + reach); }
        else { hy0 = MathF.Ceiling(y1 - 0.5f - reach); hy1 = y1; }
        if (hx1 - hx0 < MinHole || hy1 - hy0 < MinHole || hx0 <= x0 && hx1 >= x1 || hy0 <= y0 && hy1 >= y1) return false;
        hole = new PRect(hx0, hy0, hx1 - hx0, hy1 - hy0);
        band = p.FlipY ? new PRect(x0, hy1, d.Width, y1 - hy1) : new PRect(x0, y0, d.Width, hy0 - y0);
        side = p.FlipX ? new PRect(hx1, hy0, x1 - hx1, hy1 - hy0) : new PRect(x0, hy0, hx0 - x0, hy1 - hy0);
        return true;
    }

    private static bool Quarter(float v) => v * 4 == MathF.Round(v * 4);

    /// <summary>The part of <paramref name="src"/> that a quad drawing it over <paramref name="dest"/> shows in <paramref name="part"/>.</summary>
    private static Rectangle Within(Rectangle src, PRect dest, PRect part)
    {
        float sx = src.Width / dest.Width, sy = src.Height / dest.Height;
        return new Rectangle(src.X + (part.X - dest.X) * sx, src.Y + (part.Y - dest.Y) * sy, part.Width * sx, part.Height * sy);
    }

    /// <summary>
    /// The pieces of a rounded rectangle with corner radius <paramref name="outer"/>: four corners and, for a fill
    /// (<paramref name="inner"/> below 0), the bands between them; for a border, the four straight sides.
    /// </summary>
    internal static int RoundedPieces(PRect r, float outer, float inner, Span<Piece> into)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height, R = outer;
        into[0] = new Piece(new PRect(x0, y0, R, R), true, false, false);
        into[1] = new Piece(new PRect(x1 - R, y0, R, R), true, true, false);
        into[2] = new Piece(new PRect(x0, y1 - R, R, R), true, false, true);
        into[3] = new Piece(new PRect(x1 - R, y1 - R, R, R), true, true, true);
        if (inner < 0)
        {
            into[4] = new Piece(new PRect(x0 + R, y0, r.Width - 2 * R, R), false, false, false);
            into[5] = new Piece(new PRect(x0, y0 + R, r.Width, r.Height - 2 * R), false, false, false);
            into[6] = new Piece(new PRect(x0 + R, y1 - R, r.Width - 2 * R, R), false, false, false);
            return 7;
        }
        var t = outer - inner;
        into[4] = new Piece(new PRect(x0 + R, y0, r.Width - 2 * R, t), false, false, false);
        into[5] = new Piece(new PRect(x0 + R, y1 - t, r.Width - 2 * R, t), false, false, false);
        into[6] = new Piece(new PRect(x0, y0 + R, t, r.Height - 2 * R), false, false, false);
        into[7] = new Piece(new PRect(x1 - t, y0 + R, t, r.Height - 2 * R), false, false, false);
        return 8;
    }

    /// <summary>Cuts an axis-aligned quad to the clip, moving its texture coordinates with its sides; false when nothing is left.</summary>
    internal static bool ClipQuad(PRect c, ref float x0, ref float y0, ref float x1, ref float y1, ref float u0, ref float v0, ref float u1, ref float v1)
    {
        float cx1 = c.X + c.Width, cy1 = c.Y + c.Height;
        if (x0 >= cx1 || x1 <= c.X || y0 >= cy1 || y1 <= c.Y) return false;
        float w = x1 - x0, h = y1 - y0, du = u1 - u0, dv = v1 - v0;
        if (x0 < c.X) { u0 += du * (c.X - x0) / w; x0 = c.X; }
        if (x1 > cx1) { u1 -= du * (x1 - cx1) / w; x1 = cx1; }
        if (y0 < c.Y) { v0 += dv * (c.Y - y0) / h; y0 = c.Y; }
        if (y1 > cy1) { v1 -= dv * (y1 - cy1) / h; y1 = cy1; }
        return x1 > x0 && y1 > y0;
    }

    private static bool Contains(PRect outer, PRect inner)
        => inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>
    /// The rectangle with its sides on whole pixels, where the rasteriser's hard edges would put them anyway: the
    /// corner pieces are then sampled texel for pixel rather than smeared by a part-pixel offset.
    /// </summary>
    private static PRect Whole(PRect r)
    {
        float x0 = Edge(r.X), y0 = Edge(r.Y);
        return new PRect(x0, y0, Edge(r.X + r.Width) - x0, Edge(r.Y + r.Height) - y0);
    }

    /// <summary>Where the rasteriser puts a hard edge: a pixel whose centre lies on it falls to the shape before it.</summary>
    private static float Edge(float v) => MathF.Floor(v + 0.5f);

    /// <summary>The pixels a scissor on this rectangle keeps.</summary>
    private static PRect Snap(PRect r)
    {
        var x = MathF.Floor(r.X);
        var y = MathF.Floor(r.Y);
        return new PRect(x, y, MathF.Ceiling(Math.Max(0, r.Width)), MathF.Ceiling(Math.Max(0, r.Height)));
    }
}
