using Gorvane.Platform.Assets;
using Gorvane.Platform.Ui.Fonts;
using Raylib_cs;
using PColor = Gorvane.Platform.Core.Color;

namespace Gorvane.Desktop;

/// <summary>GPU copies of our textures and glyph atlases, made on first use and freed when the window closes.</summary>
internal static class RaylibResources
{
    private static readonly Dictionary<int, (Texture2D Tex, int Version)> Textures = new();
    private static readonly Dictionary<(string Path, int Index, int Px), GlyphAtlas> Atlases = new();
    private static readonly int[] Buckets = { 16, 24, 32, 48, 64, 96, 128, 192 };
    private static readonly Dictionary<(string Path, int Index), byte[]> FaceBytes = new();

    /// <summary>The face's file image, shared by all its atlases (a CJK collection's face is tens of megabytes).</summary>
    internal static byte[] BytesOf(FontFile face)
    {
        var key = (face.Path, face.FaceIndex);
        if (!FaceBytes.TryGetValue(key, out var b)) FaceBytes[key] = b = face.SingleFaceBytes();
        return b;
    }

    public static Color ToRl(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public static Texture2D? Texture(Gorvane.Platform.Assets.Texture t)
    {
        if (Textures.TryGetValue(t.Id, out var e) && e.Version == t.Version) return e.Tex;
        Texture2D tex;
        if (Textures.ContainsKey(t.Id) && t.Pixels != null)
        {
            tex = e.Tex;
            Raylib.UpdateTexture(tex, t.Pixels);
        }
        else if (t.Pixels != null)
        {
            var img = Raylib.GenImageColor(t.Width, t.Height, new Color(0, 0, 0, 0));
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.UpdateTexture(tex, t.Pixels);
        }
        else if (t.Encoded != null)
        {
            var img = Raylib.LoadImageFromMemory(t.EncodedFormat ?? ".png", t.Encoded);
            if (img.Width == 0) return null;
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else if (t.FilePath != null)
        {
            tex = Raylib.LoadTexture(t.FilePath);
            if (tex.Id == 0) return null;
        }
        else return null;
        // Mipmaps keep pictures seen small and at a slant (the board's squares) crisp instead of sparkling.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Textures[t.Id] = (tex, t.Version);
        return tex;
    }

    /// <summary>
    /// The atlas of a face at the raster size nearest above <paramref name="px"/>, holding at least <paramref name="codepoints"/>.
    /// Atlases grow on demand: a text with new characters rebuilds its face's atlas once.
    /// </summary>
    public static GlyphAtlas Atlas(FontFile face, float px, IEnumerable<int> codepoints)
    {
        var bucket = Buckets[^1];
        foreach (var b in Buckets) if (b >= px) { bucket = b; break; }
        var key = (face.Path, face.FaceIndex, bucket);
        if (!Atlases.TryGetValue(key, out var atlas)) Atlases[key] = atlas = new GlyphAtlas(face, bucket);
        atlas.Ensure(codepoints);
        return atlas;
    }

    public static void UnloadAll()
    {
        foreach (var (tex, _) in Textures.Values) Raylib.UnloadTexture(tex);
        Textures.Clear();
        foreach (var a in Atlases.Values) a.Unload();
        Atlases.Clear();
        FaceBytes.Clear();
    }
}

/// <summary>A Raylib font of one face at one raster size, rebuilt when a text needs code points it lacks.</summary>
internal sealed class GlyphAtlas
{
    private readonly FontFile _face;
    private readonly HashSet<int> _codepoints = new();
    private byte[]? _bytes;
    private bool _loaded;

    public GlyphAtlas(FontFile face, int rasterPx)
    {
        _face = face;
        RasterPx = rasterPx;
        for (var c = 32; c < 127; c++) if (face.HasGlyph(c)) _codepoints.Add(c);
    }

    public Font Font { get; private set; }
    public int RasterPx { get; }
    public int Rebuilds { get; private set; }

    public bool Has(int cp) => _codepoints.Contains(cp);

    public void Ensure(IEnumerable<int> cps)
    {
        var grew = false;
        foreach (var cp in cps)
            if (cp >= 32 && _face.HasGlyph(cp) && _codepoints.Add(cp)) grew = true;
        if (_loaded && !grew) return;
        Build();
    }

    private void Build()
    {
        _bytes ??= RaylibResources.BytesOf(_face);
        if (_loaded) Raylib.UnloadFont(Font);
        var cps = _codepoints.Order().ToArray();
        var ext = _bytes.Length > 4 && _bytes[0] == 'O' && _bytes[1] == 'T' && _bytes[2] == 'T' && _bytes[3] == 'O' ? ".otf" : ".ttf";
        // Raylib sizes fonts by the ascent-to-descent height.
        var font = FontAtlasBuilder.Load(_bytes, RasterPx, cps);
        if (font == null)
        {
            _loaded = false;
            return;
        }
        Font = font.Value;
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        _loaded = true;
        Rebuilds++;
    }

    public void Unload()
    {
        if (_loaded) Raylib.UnloadFont(Font);
        _loaded = false;
    }
}

/// <summary>
/// Packs rasterised glyphs into an atlas of our own. Raylib's own packer copies a glyph before it checks
/// that the glyph fits, so a glyph taller than the font size on the last row writes past the atlas and
/// corrupts the heap; here every row is as tall as the tallest glyph and the atlas grows until all fit.
/// </summary>
internal static unsafe class FontAtlasBuilder
{
    private const int Padding = 2;

    public static Font? Load(byte[] fileData, int fontSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fileData.Length, fontSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var count = codepoints.Length;

        var rowHeight = 1;
        long area = 0;
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            rowHeight = Math.Max(rowHeight, img.Height + 2 * Padding);
            area += (long)(img.Width + 2 * Padding) * (img.Height + 2 * Padding);
        }
        var width = 64;
        while ((long)width * width < area * 2 && width < 8192) width *= 2;
        foreach (var w in Widths(width))
        {
            var rows = PlaceAll(glyphs, count, w, rowHeight, null);
            if (rows < 0) continue;
            var height = rows * rowHeight;
            var atlasHeight = 1;
            while (atlasHeight < height) atlasHeight *= 2;
            return Build(glyphs, count, fontSize, w, atlasHeight, rowHeight);
        }
        Raylib.UnloadFontData(glyphs, count);
        return null;
    }

    private static IEnumerable<int> Widths(int first)
    {
        for (var w = first; w <= 16384; w *= 2) yield return w;
    }

    /// <summary>Lays glyphs out in rows; writes their rectangles when <paramref name="recs"/> is given. Rows used, or -1 when one is too wide.</summary>
    private static int PlaceAll(GlyphInfo* glyphs, int count, int width, int rowHeight, Rectangle* recs)
    {
        int x = Padding, row = 0;
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            var need = img.Width + 2 * Padding;
            if (need > width) return -1;
            if (x + img.Width + Padding > width) { x = Padding; row++; }
            if (recs != null) recs[i] = new Rectangle(x, row * rowHeight + Padding, img.Width, img.Height);
            x += need;
        }
        return row + 1;
    }

    private static Font Build(GlyphInfo* glyphs, int count, int fontSize, int width, int height, int rowHeight)
    {
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        PlaceAll(glyphs, count, width, rowHeight, recs);
        // Grey-alpha pixels: white, with the glyph's coverage as alpha, as raylib's own atlases are.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var p = 0; p < width * height; p++) { pixels[2 * p] = 255; pixels[2 * p + 1] = 0; }
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            var src = (byte*)img.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++)
                    pixels[((oy + y) * width + ox + x) * 2 + 1] = src[y * img.Width + x];
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Font
        {
            BaseSize = fontSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }
}
