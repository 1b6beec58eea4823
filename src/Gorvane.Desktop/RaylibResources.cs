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
        // A released picture's copy stays as it is: the pixels it was made from are gone.
        if (Textures.TryGetValue(t.Id, out var e) && (e.Version == t.Version || t.PixelsReleased)) return e.Tex;
        // Mipmaps keep pictures seen small and at a slant (the board's squares) crisp instead of sparkling.
        using var _ = Gorvane.Platform.Core.FrameTrace.Measure(Gorvane.Platform.Core.FramePart.Upload);
        Texture2D tex;
        if (Chains.Remove(t.Id, out var made) && made.Version == t.Version) tex = MipChain.UploadChain(made.Chain, t.Width, t.Height);
        else if (t.Pixels != null && DeferLevels && (long)t.Width * t.Height >= DeferFrom)
        {
            // Shown as before (or not yet) until the pool has made its levels and the frame has room for them.
            if (Levels.Take(t.Id, t.Version, t.Pixels, t.Width, t.Height) is not { } chain) return Textures.TryGetValue(t.Id, out var shown) ? shown.Tex : null;
            tex = MipChain.UploadChain(chain, t.Width, t.Height);
        }
        else if (t.Pixels != null) tex = MipChain.Upload(t.Pixels, t.Width, t.Height);
        else if (t.Encoded != null || t.FilePath != null)
        {
            if (decoded(t) is not { } img) return null;
            tex = MipChain.Upload(img);
        }
        else return null;
        if (tex.Id == 0) return null;
        if (Textures.ContainsKey(t.Id))
        {
            // A changed picture gets a new copy: quads queued this frame still draw the old one, so they go first.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(e.Tex);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        if (_nearestMip) Rlgl.TextureParameters(tex.Id, GL_TEXTURE_MIN_FILTER, GL_LINEAR_MIPMAP_NEAREST);
        Textures[t.Id] = (tex, t.Version, e.Owner ?? new WeakReference<Gorvane.Platform.Assets.Texture>(t));
        Uploads++;
        // The card's copy is the picture now; the rare reader of its pixels reads them back from there.
        _glThread ??= Environment.CurrentManagedThreadId;
        Gorvane.Platform.Assets.Texture.PixelSource ??= ReadBack;
        t.ReleasePixels();
        return tex;
    }

    private static readonly Dictionary<int, (byte[] Chain, int Version)> Chains = new();

    // About 4 MB to the card a frame; pictures under 64x64 are made on the spot, quicker than a hand-over.
    private static readonly LevelQueue Levels = new(1 << 20);
    private const long DeferFrom = 64 * 64;

    /// <summary>
    /// While set (the canvases' pass), a new or changed picture of at least 64x64 has its levels made on the thread
    /// pool and goes to the card on a later frame (<see cref="LevelQueue"/>). The 3D pass makes its own side by
    /// side (<see cref="PrepareLevels"/>) and needs them in the frame: a flat picture painted with one missing would keep it.
    /// </summary>
    public static bool DeferLevels { get; set; }

    /// <summary>Starts a frame's budget of levels handed to the card.</summary>
    public static void NextFrame() => Levels.NextFrame();

    /// <summary>
    /// Makes the levels of every picture the shown renderers draw with that has no current copy on the card, side by
    /// side on the thread pool, so that a frame bringing a board's dozens of new pictures only uploads them. Levels
    /// not uploaded by the end of the frame are dropped with the next call.
    /// </summary>
    public static void PrepareLevels(List<Gorvane.Platform.Render.MeshRenderer> renderers)
    {
        Chains.Clear();
        List<(Gorvane.Platform.Assets.Texture T, byte[] Pixels)>? todo = null;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var materials = r.SharedMaterials;
            for (var i = 0; i < materials.Count; i++)
            {
                if (materials[i].MainTexture is not { } t || (Textures.TryGetValue(t.Id, out var e) && (e.Version == t.Version || t.PixelsReleased))) continue;
                if (t.Pixels is not { } px || todo?.Exists(x => x.T.Id == t.Id) == true) continue;
                (todo ??= new()).Add((t, px));
            }
        }
        if (todo == null || todo.Count < 2) return;
        var chains = new byte[todo.Count][];
        using var _ = Gorvane.Platform.Core.FrameTrace.Measure(Gorvane.Platform.Core.FramePart.Mipmaps);
        Parallel.For(0, todo.Count, i => chains[i] = MipChain.Build(todo[i].Pixels, todo[i].T.Width, todo[i].T.Height));
        for (var i = 0; i < todo.Count; i++) Chains[todo[i].T.Id] = (chains[i], todo[i].T.Version);
    }

    private static int? _glThread;

    /// <summary>A released texture's pixels from its copy on the card (only the window's thread may ask).</summary>
    private static unsafe byte[]? ReadBack(Gorvane.Platform.Assets.Texture t)
    {
        if (Environment.CurrentManagedThreadId != _glThread)
        {
            Gorvane.Platform.Core.PlatformLog.Warning($"the pixels of {t.Name} were asked for off the window's thread: they live on the card");
            return null;
        }
        if (!Textures.TryGetValue(t.Id, out var e)) return null;
        Rlgl.DrawRenderBatchActive();
        var data = (byte*)Rlgl.ReadTexturePixels(e.Tex.Id, e.Tex.Width, e.Tex.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return null;
        try { return new ReadOnlySpan<byte>(data, e.Tex.Width * e.Tex.Height * 4).ToArray(); }
        finally { Raylib.MemFree(data); }
    }

    /// <summary>
    /// A picture to draw into, without the depth buffer a render texture of the window library brings along
    /// (as much memory again as the picture, for flat drawing that never reads it).
    /// </summary>
    public static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var tex = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Gorvane.Platform.Core.PlatformLog.Warning($"a {width}x{height} picture target is incomplete");
        return new RenderTexture2D { Id = fbo, Texture = tex };
    }

    /// <summary>Pictures, glyphs and corner pieces, labels and meshes sent to the card so far (for the frame benchmark).</summary>
    public static int Uploads { get; set; }

    /// <summary>Textures with a copy on the card now.</summary>
    public static int TextureCount => Textures.Count;

    /// <summary>Bytes the card holds for textures (RGBA with its mipmaps) and the UI atlas pages.</summary>
    public static long CardBytes
    {
        get
        {
            long bytes = 0;
            foreach (var (tex, _, _) in Textures.Values) bytes += (long)tex.Width * tex.Height * 4 * 4 / 3;
            return bytes + UiAtlas.CardBytes + UiPictures.CardBytes;
        }
    }

    /// <summary>The UI atlas pages (glyphs, corner pieces) on the card, and their bytes (for the benchmark).</summary>
    public static (int Count, long Bytes) AtlasMemory => (UiAtlas.PageCount, UiAtlas.CardBytes);

    /// <summary>The largest pictures on the card, "name WxH" (for the benchmark).</summary>
    public static IEnumerable<string> Largest(int count) => Textures.Values
        .OrderByDescending(e => (long)e.Tex.Width * e.Tex.Height).Take(count)
        .Select(e => $"{(e.Owner.TryGetTarget(out var t) ? t.Name : "?")} {e.Tex.Width}x{e.Tex.Height}");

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

    /// <summary>Whether pictures are read from their nearest mipmap only (see <see cref="UseNearestMip"/>).</summary>
    public static bool NearestMip => _nearestMip;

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
    /// A text with new glyphs places them on the shared UI atlas pages.
    /// </summary>
    public static GlyphAtlas Atlas(FontFile face, float em, IEnumerable<int> glyphIds)
    {
        var atlas = AtlasOf(face, em);
        atlas.Ensure(glyphIds);
        return atlas;
    }

    private static GlyphAtlas AtlasOf(FontFile face, float em)
    {
        var bucket = Buckets[^1];
        foreach (var b in Buckets) if (b >= em) { bucket = b; break; }
        var key = (face.Path, face.FaceIndex, bucket);
        if (!Atlases.TryGetValue(key, out var atlas)) Atlases[key] = atlas = new GlyphAtlas(face, bucket);
        return atlas;
    }

    /// <summary>The atlas of a face at the em size nearest above <paramref name="em"/> with the glyphs' bitmaps made, not (yet) placed for drawing.</summary>
    public static GlyphAtlas Raster(FontFile face, float em, IEnumerable<int> glyphIds)
    {
        var atlas = AtlasOf(face, em);
        atlas.Rasterize(glyphIds);
        return atlas;
    }

    /// <summary>
    /// Frees the window library's copy of a mesh's corners once they are in the card's buffers: nothing draws
    /// from it again. The index array stays, because the library draws indexed only while it is set; a
    /// mesh that changes is built and uploaded whole again.
    /// </summary>
    public static unsafe void DropUploadedCorners(ref Raylib_cs.Mesh m)
    {
        if (m.VaoId == 0) return;
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
    }

    /// <summary>Bytes of a mesh's arrays that the window library holds on the processor's side.</summary>
    public static unsafe long CpuBytes(in Raylib_cs.Mesh m) =>
        (m.Vertices != null ? m.VertexCount * 12L : 0) + (m.Normals != null ? m.VertexCount * 12L : 0)
        + (m.TexCoords != null ? m.VertexCount * 8L : 0) + (m.Indices != null ? m.TriangleCount * 6L : 0);

    public static void UnloadAll()
    {
        Chains.Clear();
        Levels.Clear();
        // A picture still held outlives the window: it takes its pixels back for the next one.
        foreach (var (_, _, owner) in Textures.Values)
            if (owner.TryGetTarget(out var t) && t.PixelsReleased && ReadBack(t) is { } pixels) t.RestorePixels(pixels);
        foreach (var (tex, _, _) in Textures.Values) Raylib.UnloadTexture(tex);
        _nearestMip = false;
        _glThread = null;
        Textures.Clear();
        Atlases.Clear();
        UiAtlas.Reset();
        UiPictures.Reset();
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

    /// <summary>Makes the glyphs' bitmaps and places those not placed yet on the atlas pages.</summary>
    public void Ensure(IEnumerable<int> glyphIds)
    {
        Rasterize(glyphIds);
        if (_generation != UiAtlas.Generation)
        {
            // The pages started afresh: every glyph is placed again.
            _placed.Clear();
            _generation = UiAtlas.Generation;
        }
        foreach (var g in glyphIds)
        {
            if (_placed.ContainsKey(g) || !_bitmaps.TryGetValue(g, out var bitmap)) continue;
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

    /// <summary>Makes the bitmaps of glyphs not held yet; <see cref="Ensure"/> places them for drawing.</summary>
    public void Rasterize(IEnumerable<int> glyphIds)
    {
        List<int>? missing = null;
        foreach (var g in glyphIds)
            if (!_bitmaps.ContainsKey(g) && !(missing ??= new()).Contains(g)) missing.Add(g);
        if (missing == null) return;
        using var piece = Gorvane.Platform.Core.FrameTrace.Piece("glyphs");
        var shaper = ShapingFace.For(_face);
        var made = new GlyphBitmap[missing.Count];
        var scale = shaper == null ? 0 : Em / (float)shaper.UnitsPerEm;
        GlyphBitmap One(int g) => shaper == null
            ? new GlyphBitmap(0, 0, 0, 0, Array.Empty<byte>())
            : GlyphRaster.Rasterize(shaper.Outline(g), scale);
        // A Chinese glyph takes the better part of a millisecond: even a short word is worth the pool (outlines and rasters are safe on several threads).
        if (missing.Count >= 3) Parallel.For(0, missing.Count, i => made[i] = One(missing[i]));
        else for (var i = 0; i < missing.Count; i++) made[i] = One(missing[i]);
        for (var i = 0; i < missing.Count; i++) _bitmaps[missing[i]] = made[i];
    }

    /// <summary>A glyph's bitmap once rasterised, whether or not it is placed for drawing yet.</summary>
    public bool TryGetBitmap(int glyphId, out GlyphBitmap bitmap) => _bitmaps.TryGetValue(glyphId, out bitmap!);

    /// <summary>The glyph's place on its atlas page and its bitmap's offsets from the pen; false for an empty glyph.</summary>
    public bool TryGet(int glyphId, out UiAtlas.Entry place, out GlyphBitmap bitmap)
    {
        place = default;
        if (!_bitmaps.TryGetValue(glyphId, out bitmap!) || bitmap.Width == 0 || _generation != UiAtlas.Generation) return false;
        return _placed.TryGetValue(glyphId, out place);
    }
}
