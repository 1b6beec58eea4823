using Gorvane.Platform.Assets;
using Gorvane.Platform.TextShaping;
using Gorvane.Platform.Ui.Fonts;
using Raylib_cs;
using PColor = Gorvane.Platform.Core.Color;

namespace Gorvane.Desktop;

/// <summary>
/// GPU copies of our textures and glyph atlases, made on first use. A texture's copy is freed once nothing holds
/// the texture any more (a picture dropped from a cache, a closed board's paintings); the rest when the window closes.
/// </summary>
internal static class RaylibResources
{
    private static readonly Dictionary<int, (Texture2D Tex, int Version, WeakReference<Gorvane.Platform.Assets.Texture> Owner)> Textures = new();
    private static readonly Dictionary<(string Path, int Index, int Px), GlyphAtlas> Atlases = new();
    private static readonly int[] Buckets = { 16, 24, 32, 48, 64, 96, 128, 192 };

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
        else if (t.Encoded != null || t.FilePath != null)
        {
            if (decoded(t) is not { } img) return null;
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            if (tex.Id == 0) return null;
        }
        else return null;
        // Mipmaps keep pictures seen small and at a slant (the board's squares) crisp instead of sparkling.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        if (_nearestMip) Rlgl.TextureParameters(tex.Id, GL_TEXTURE_MIN_FILTER, GL_LINEAR_MIPMAP_NEAREST);
        Textures[t.Id] = (tex, t.Version, e.Owner ?? new WeakReference<Gorvane.Platform.Assets.Texture>(t));
        return tex;
    }

    /// <summary>Textures with a copy on the card now.</summary>
    public static int TextureCount => Textures.Count;

    /// <summary>Bytes the card holds for textures (RGBA with its mipmaps) and the UI atlas pages.</summary>
    public static long CardBytes
    {
        get
        {
            long bytes = 0;
            foreach (var (tex, _, _) in Textures.Values) bytes += (long)tex.Width * tex.Height * 4 * 4 / 3;
            return bytes + UiAtlas.CardBytes;
        }
    }

    /// <summary>Frees the card copies of textures nobody holds any more.</summary>
    public static int SweepDropped()
    {
        List<int>? gone = null;
        foreach (var (id, e) in Textures)
            if (!e.Owner.TryGetTarget(out _)) (gone ??= new()).Add(id);
        if (gone == null) return 0;
        // Quads queued this frame may still read a copy about to go.
        Rlgl.DrawRenderBatchActive();
        foreach (var id in gone)
        {
            Raylib.UnloadTexture(Textures[id].Tex);
            Textures.Remove(id);
        }
        return gone.Count;
    }

    private static readonly Dictionary<int, Task<Image>> Decoding = new();
    private static readonly HashSet<int> Undecodable = new();

    /// <summary>
    /// A downloaded picture's pixels, decoded on a worker thread: a large picture never holds the frame.
    /// None until the decoding has finished (the image shows its old picture meanwhile), and none for good
    /// when the bytes do not decode.
    /// </summary>
    private static Image? decoded(Gorvane.Platform.Assets.Texture t)
    {
        if (Undecodable.Contains(t.Id)) return null;
        if (!Decoding.TryGetValue(t.Id, out var job))
        {
            var encoded = t.Encoded;
            var format = t.EncodedFormat ?? ".png";
            var path = t.FilePath;
            Decoding[t.Id] = Task.Run(() => encoded != null ? Raylib.LoadImageFromMemory(format, encoded) : Raylib.LoadImage(path!));
            return null;
        }
        if (!job.IsCompleted) return null;
        Decoding.Remove(t.Id);
        var img = job.IsCompletedSuccessfully ? job.Result : default;
        if (img.Width > 0) return img;
        Undecodable.Add(t.Id);
        return null;
    }

    private const int GL_TEXTURE_MIN_FILTER = 0x2801, GL_LINEAR_MIPMAP_NEAREST = 0x2701, GL_LINEAR_MIPMAP_LINEAR = 0x2703;
    private static bool _nearestMip;

    /// <summary>
    /// Pictures read from their nearest mipmap only (one bilinear read) or blended between two (the smooth
    /// default): the fastest level saves a software renderer half of its texture reads.
    /// </summary>
    public static void UseNearestMip(bool nearest)
    {
        if (nearest == _nearestMip) return;
        _nearestMip = nearest;
        foreach (var (tex, _, _) in Textures.Values)
            Rlgl.TextureParameters(tex.Id, GL_TEXTURE_MIN_FILTER, nearest ? GL_LINEAR_MIPMAP_NEAREST : GL_LINEAR_MIPMAP_LINEAR);
    }

    /// <summary>
    /// The atlas of a face at the em size nearest above <paramref name="em"/>, holding at least <paramref name="glyphIds"/>.
    /// Atlases grow on demand: a text with new glyphs rebuilds its face's atlas texture once.
    /// </summary>
    public static GlyphAtlas Atlas(FontFile face, float em, IEnumerable<int> glyphIds)
    {
        var bucket = Buckets[^1];
        foreach (var b in Buckets) if (b >= em) { bucket = b; break; }
        var key = (face.Path, face.FaceIndex, bucket);
        if (!Atlases.TryGetValue(key, out var atlas)) Atlases[key] = atlas = new GlyphAtlas(face, bucket);
        atlas.Ensure(glyphIds);
        return atlas;
    }

    public static void UnloadAll()
    {
        foreach (var (tex, _, _) in Textures.Values) Raylib.UnloadTexture(tex);
        _nearestMip = false;
        Textures.Clear();
        Atlases.Clear();
        UiAtlas.Reset();
    }
}

/// <summary>
/// Glyphs of one face at one em size, by glyph id, rasterised from the face's outlines with our own
/// rasteriser and placed on the shared UI atlas pages as they are first needed.
/// </summary>
internal sealed class GlyphAtlas
{
    private readonly FontFile _face;
    private readonly Dictionary<int, GlyphBitmap> _bitmaps = new();
    private readonly Dictionary<int, UiAtlas.Entry> _placed = new();
    private int _generation = -1;

    public GlyphAtlas(FontFile face, int em)
    {
        _face = face;
        Em = em;
    }

    /// <summary>Pixels per em the glyphs were rasterised at.</summary>
    public int Em { get; }

    public void Ensure(IEnumerable<int> glyphIds)
    {
        if (_generation != UiAtlas.Generation)
        {
            // The pages started afresh: every glyph is placed again.
            _placed.Clear();
            _generation = UiAtlas.Generation;
        }
        ShapingFace? shaper = null;
        foreach (var g in glyphIds)
        {
            if (_placed.ContainsKey(g)) continue;
            if (!_bitmaps.TryGetValue(g, out var bitmap))
            {
                shaper ??= ShapingFace.For(_face);
                bitmap = shaper == null
                    ? new GlyphBitmap(0, 0, 0, 0, Array.Empty<byte>())
                    : GlyphRaster.Rasterize(shaper.Outline(g), Em / (float)shaper.UnitsPerEm);
                _bitmaps[g] = bitmap;
            }
            if (bitmap.Width == 0 || bitmap.Height == 0 || bitmap.Width + 4 > UiAtlas.PageSize || bitmap.Height + 4 > UiAtlas.PageSize) continue;
            var rgba = new byte[bitmap.Width * bitmap.Height * 4];
            for (var i = 0; i < bitmap.Alpha.Length && i < bitmap.Width * bitmap.Height; i++)
            {
                rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = 255;
                rgba[4 * i + 3] = bitmap.Alpha[i];
            }
            var gen = UiAtlas.Generation;
            var e = UiAtlas.Place(bitmap.Width, bitmap.Height, rgba);
            if (gen != UiAtlas.Generation) { _placed.Clear(); _generation = UiAtlas.Generation; }
            _placed[g] = e;
        }
    }

    /// <summary>The glyph's place on its atlas page and its bitmap's offsets from the pen; false for an empty glyph.</summary>
    public bool TryGet(int glyphId, out UiAtlas.Entry place, out GlyphBitmap bitmap)
    {
        place = default;
        if (!_bitmaps.TryGetValue(glyphId, out bitmap!) || bitmap.Width == 0 || _generation != UiAtlas.Generation) return false;
        return _placed.TryGetValue(glyphId, out place);
    }
}
