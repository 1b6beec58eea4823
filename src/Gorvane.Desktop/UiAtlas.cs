using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>
/// Shared RGBA pages for what the UI draws most: a white patch (plain and rounded panels), rounded corner
/// pieces and every face's glyphs. Drawing them all from one texture lets the batch run on without a draw
/// call per texture change. Entries never move once placed, so a page grows in place while quads already
/// queued keep sampling their own regions.
/// </summary>
internal static class UiAtlas
{
    public const int PageSize = 1024;
    // A long session that keeps resizing could keep adding corner sizes: past this the pages start afresh.
    private const int MaxPages = 6;
    private const int Pad = 2;

    private static readonly List<Page> Pages = new();
    private static readonly Dictionary<(int Inner, int Outer), Entry> Corners = new();
    private static Entry _white;
    private static bool _haveWhite;

    /// <summary>Changes on every start afresh, so holders of entries (glyph atlases) know to place them again.</summary>
    public static int Generation { get; private set; }

    public readonly record struct Entry(Texture2D Texture, Rectangle Rec);

    private sealed class Page
    {
        public required Texture2D Texture;
        public required ShelfPacker Packer;
    }

    /// <summary>The centre of a white patch: a quad sampling it draws its tint unchanged.</summary>
    public static Entry White
    {
        get
        {
            if (_haveWhite) return _white;
            var px = new byte[8 * 8 * 4];
            Array.Fill(px, (byte)255);
            var e = Place(8, 8, px);
            _white = e with { Rec = new Rectangle(e.Rec.X + 3.5f, e.Rec.Y + 3.5f, 1, 1) };
            _haveWhite = true;
            return _white;
        }
    }

    /// <summary>
    /// A top-left corner piece for a ring between <paramref name="inner"/> and <paramref name="outer"/> radii (in
    /// pixels, inner below 0 for a filled corner): the centre of the arcs at the piece's bottom-right. Quantised to a
    /// quarter pixel; the quad sampling it spans <c>Rec</c>, whose size is the outer radius.
    /// </summary>
    public static Entry Corner(float inner, float outer)
    {
        var key = (inner < 0 ? -1 : (int)MathF.Round(inner * 4), (int)MathF.Round(outer * 4));
        if (Corners.TryGetValue(key, out var e)) return e;
        using var piece = Gorvane.Platform.Core.FrameTrace.Piece("corner");
        float ri = key.Item1 / 4f, ro = key.Item2 / 4f;
        var n = (int)MathF.Ceiling(ro);
        var px = CornerPixels(ri, ro, n, 1);
        if (Drawing)
        {
            var own = OwnTexture(px, n + 2);
            Pending.Add((key, own, px));
            e = new Entry(own, new Rectangle(1, 1, ro, ro));
        }
        else e = OnPage(key, px);
        Corners[key] = e;
        return e;
    }

    private static Entry OnPage((int Inner, int Outer) key, byte[] px)
    {
        var ro = key.Outer / 4f;
        var n = (int)MathF.Ceiling(ro);
        var placed = Place(n + 2, n + 2, px);
        return placed with { Rec = new Rectangle(placed.Rec.X + 1, placed.Rec.Y + 1, ro, ro) };
    }

    // Corner pieces first asked for while the frame draws, each on a texture of its own until the next frame.
    private static readonly List<((int Inner, int Outer) Key, Texture2D Own, byte[] Pixels)> Pending = new();

    /// <summary>
    /// Set once the frame has begun drawing, until <see cref="BeginFrame"/>: a page written then, after draws that
    /// read it were handed over, makes the software renderer finish the frame's drawing first (10-35 ms). A corner
    /// piece new in such a frame shows from a texture of its own, with the same pixels, and goes on a page when the
    /// next frame begins.
    /// </summary>
    public static bool Drawing { get; set; }

    /// <summary>Before the frame draws anything: the corner pieces made during the last one go on the pages.</summary>
    public static void BeginFrame()
    {
        Drawing = false;
        if (Pending.Count == 0) return;
        UiBatch.Unload(Pending.Select(p => p.Own));
        foreach (var (key, _, px) in Pending) Corners[key] = OnPage(key, px);
        Pending.Clear();
    }

    private static Texture2D OwnTexture(byte[] px, int size)
    {
        // Read as the pages are: the piece's own border texel is all a quad reaches beyond its edge.
        var tex = Square(px, size);
        RaylibResources.Uploads++;
        return tex;
    }

    /// <summary>A square picture of these pixels on the card, read bilinearly and clamped at its edges.</summary>
    private static unsafe Texture2D Square(byte[] px, int size)
    {
        Texture2D tex;
        fixed (byte* data = px)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// White pixels with the coverage of a quarter ring as alpha, <paramref name="border"/> texels wider on each
    /// side (computed from the same shape, so sampling across the piece's edge reads what lies beyond it).
    /// </summary>
    internal static byte[] CornerPixels(float inner, float outer, int size, int border)
    {
        var n = size + 2 * border;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                float cx = x - border + 0.5f, cy = y - border + 0.5f;
                var a = RingCoverage(cx, cy, inner, outer);
                var i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255);
            }
        return px;
    }

    /// <summary>
    /// Coverage of the pixel centred at (x, y) by the border of a rounded rectangle between two radii, for the
    /// corner whose arcs are centred at (outer, outer); a negative inner radius gives a filled corner, 0 a ring
    /// whose inside corner is square.
    /// </summary>
    internal static float RingCoverage(float x, float y, float inner, float outer)
    {
        float qx = outer - x, qy = outer - y;
        var a = Inside(qx, qy, outer);
        if (inner >= 0) a -= Inside(qx, qy, inner);
        return Math.Clamp(a, 0, 1);
    }

    /// <summary>Coverage by a rounded corner of radius r centred at the origin, q pointing outwards.</summary>
    private static float Inside(float qx, float qy, float r)
    {
        float mx = MathF.Max(qx, 0), my = MathF.Max(qy, 0);
        var d = MathF.Sqrt(mx * mx + my * my) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        return Math.Clamp(0.5f - d, 0, 1);
    }

    /// <summary>Places white-alpha or colour pixels (RGBA, <paramref name="w"/> by <paramref name="h"/>) on a page.</summary>
    public static Entry Place(int w, int h, byte[] rgba)
    {
        if (w + 2 * Pad > PageSize || h + 2 * Pad > PageSize) throw new ArgumentException($"{w}x{h} does not fit a UI atlas page");
        foreach (var p in Pages)
            if (p.Packer.TryPlace(w + 2 * Pad, h + 2 * Pad, out var x, out var y))
                return Upload(p, x + Pad, y + Pad, w, h, rgba);
        if (Pages.Count >= MaxPages) Reset();
        var page = NewPage();
        page.Packer.TryPlace(w + 2 * Pad, h + 2 * Pad, out var px, out var py);
        return Upload(page, px + Pad, py + Pad, w, h, rgba);
    }

    private static unsafe Entry Upload(Page p, int x, int y, int w, int h, byte[] rgba)
    {
        var rec = new Rectangle(x, y, w, h);
        if (w > 0 && h > 0)
        {
            using var piece = Gorvane.Platform.Core.FrameTrace.Piece("atlas page write");
            fixed (byte* data = rgba) Raylib.UpdateTextureRec(p.Texture, rec, data);
            RaylibResources.Uploads++;
        }
        return new Entry(p.Texture, rec);
    }

    private static unsafe Page NewPage()
    {
        // Clear white, so bilinear reads at a glyph's edge never pull in a dark fringe.
        var px = new byte[PageSize * PageSize * 4];
        for (var i = 0; i < px.Length; i += 4) px[i] = px[i + 1] = px[i + 2] = 255;
        var tex = Square(px, PageSize);
        var page = new Page { Texture = tex, Packer = new ShelfPacker(PageSize, PageSize) };
        Pages.Add(page);
        return page;
    }

    /// <summary>Drops every page; entries are placed again when next asked for.</summary>
    public static void Reset()
    {
        // Quads kept or queued this frame still read the pages.
        if (Pages.Count == 0 && Pending.Count == 0) return;
        UiBatch.Unload(Pages.Select(p => p.Texture).Concat(Pending.Select(p => p.Own)));
        Pages.Clear();
        Pending.Clear();
        Corners.Clear();
        _haveWhite = false;
        Generation++;
    }

    public static int PageCount => Pages.Count;

    public static long CardBytes => (long)Pages.Count * PageSize * PageSize * 4;
}

/// <summary>Shelf packing in a fixed rectangle: rows as tall as their tallest entry, filled left to right.</summary>
internal sealed class ShelfPacker
{
    private readonly int _width, _height;
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _top;

    public ShelfPacker(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > _width || h > _height || w <= 0 || h <= 0) return false;
        // The lowest shelf that takes it without wasting more than half its height.
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (h > s.Height || h < s.Height / 2 || s.X + w > _width) continue;
            x = s.X;
            y = s.Y;
            _shelves[i] = s with { X = s.X + w };
            return true;
        }
        if (_top + h > _height) return false;
        _shelves.Add((_top, h, w));
        x = 0;
        y = _top;
        _top += h;
        return true;
    }
}
