using System.Runtime.InteropServices;
using Raylib_cs;
using PTexture = Gorvane.Platform.Assets.Texture;

namespace Gorvane.Desktop;

/// <summary>
/// Small pictures (flags, icons) on shared pages with mipmaps, so that a row of panels, each with its own flag,
/// draws its pictures in one run instead of one draw call per picture. A picture keeps exactly its own look: its
/// levels are the ones its own texture would have, placed on texels that line up level by level (cells on
/// multiples of 8 for four levels), and each cell's border repeats the picture as the texture's wrap-around would,
/// so reads past its edge see the same texels. A picture drawn smaller than an eighth of its size would read a
/// fifth level the pages do not hold, and is drawn from its own texture.
/// </summary>
internal static class UiPictures
{
    public const int PageWidth = 1024, PageHeight = 384;
    public const int Levels = 4;
    /// <summary>Texels of border at level 0: one at the last level, which is all a bilinear read reaches.</summary>
    public const int Pad = 8;
    /// <summary>Larger pictures are rare in the UI and would crowd the pages.</summary>
    public const int MaxSide = 256;
    private const int MaxPages = 2;
    private const int Align = 1 << (Levels - 1);

    private const int GL_TEXTURE_2D = 0x0DE1, GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;
    private const int GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAX_LEVEL = 0x813D;
    private const int GL_LINEAR_MIPMAP_NEAREST = 0x2701, GL_LINEAR_MIPMAP_LINEAR = 0x2703;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void BindTexture(int target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void TexParameter(int target, int name, int value);

    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static extern unsafe void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, byte* pixels);

    private sealed class Page
    {
        public required Texture2D Texture;
        public required ShelfPacker Packer;
        public bool Nearest;
    }

    private readonly record struct Entry(Page Page, int X, int Y, int Version);

    private static readonly List<Page> Pages = new();
    private static readonly Dictionary<int, Entry> Placed = new();
    // Pictures that may not go on a page (wrong size, no pixels left to copy): asked about once per version.
    private static readonly Dictionary<int, int> Refused = new();

    /// <summary>
    /// Whether a picture of this size can go on a page: each of its first levels exactly half the one before, so
    /// they line up with the page's; and not so large that it crowds the pages out.
    /// </summary>
    public static bool Fits(int width, int height) =>
        width >= Align && height >= Align && width % Align == 0 && height % Align == 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>
    /// The page holding <paramref name="t"/> and where its texel (0, 0) lies there, when <paramref name="src"/> (in
    /// the picture's texels) drawn over <paramref name="destWidth"/> by <paramref name="destHeight"/> pixels reads
    /// only levels the page holds; false to draw from the picture's own texture.
    /// </summary>
    public static bool TryGet(PTexture t, Rectangle src, float destWidth, float destHeight, out Texture2D page, out float x, out float y)
    {
        page = default;
        x = y = 0;
        if (!Fits(t.Width, t.Height) || !Shallow(src, destWidth, destHeight)) return false;
        if (!Placed.TryGetValue(t.Id, out var e) || e.Version != t.Version)
        {
            if (Refused.TryGetValue(t.Id, out var v) && v == t.Version) return false;
            // Only a picture whose pixels are still at hand: one already on the card keeps drawing from there.
            if (t.Pixels is not { } px || Place(t, px) is not { } placed)
            {
                Refused[t.Id] = t.Version;
                return false;
            }
            Placed[t.Id] = e = placed;
        }
        if (e.Page.Nearest != RaylibResources.NearestMip)
        {
            e.Page.Nearest = RaylibResources.NearestMip;
            Rlgl.TextureParameters(e.Page.Texture.Id, GL_TEXTURE_MIN_FILTER, e.Page.Nearest ? GL_LINEAR_MIPMAP_NEAREST : GL_LINEAR_MIPMAP_LINEAR);
        }
        page = e.Page.Texture;
        x = e.X + Pad;
        y = e.Y + Pad;
        return true;
    }

    /// <summary>
    /// Whether drawing reads no level past the pages' last: the picture is shrunk by less than 2^(levels - 1) on
    /// either axis, with a margin for the renderer's rounding of the level.
    /// </summary>
    internal static bool Shallow(Rectangle src, float destWidth, float destHeight)
    {
        if (destWidth <= 0 || destHeight <= 0) return false;
        const float most = Align * 0.9f;
        return MathF.Abs(src.Width) / destWidth < most && MathF.Abs(src.Height) / destHeight < most;
    }

    private static Entry? Place(PTexture t, byte[] rgba)
    {
        int w = t.Width + 2 * Pad, h = t.Height + 2 * Pad;
        Page? page = null;
        int x = 0, y = 0;
        foreach (var p in Pages)
            if (p.Packer.TryPlace(w, h, out x, out y)) { page = p; break; }
        if (page == null)
        {
            if (Pages.Count >= MaxPages) return null;
            page = NewPage();
            if (!page.Packer.TryPlace(w, h, out x, out y)) return null;
        }
        var chain = MipChain.Build(rgba, t.Width, t.Height);
        int offset = 0, lw = t.Width, lh = t.Height;
        for (var level = 0; level < Levels; level++)
        {
            var cell = Cell(chain, offset, lw, lh, Pad >> level);
            Upload(page.Texture, level, x >> level, y >> level, lw + 2 * (Pad >> level), lh + 2 * (Pad >> level), cell);
            offset += lw * lh * 4;
            lw /= 2;
            lh /= 2;
        }
        RaylibResources.Uploads++;
        return new Entry(page, x, y, t.Version);
    }

    /// <summary>
    /// One level of a picture (<paramref name="w"/> by <paramref name="h"/> at <paramref name="offset"/> in its chain)
    /// with <paramref name="pad"/> texels round it that repeat it from the other side, as a wrapping texture reads past its edge.
    /// </summary>
    internal static byte[] Cell(byte[] chain, int offset, int w, int h, int pad)
    {
        int cw = w + 2 * pad, ch = h + 2 * pad;
        var cell = new byte[cw * ch * 4];
        for (var cy = 0; cy < ch; cy++)
        {
            var sy = ((cy - pad) % h + h) % h;
            for (var cx = 0; cx < cw; cx++)
            {
                var sx = ((cx - pad) % w + w) % w;
                Buffer.BlockCopy(chain, offset + (sy * w + sx) * 4, cell, (cy * cw + cx) * 4, 4);
            }
        }
        return cell;
    }

    private static unsafe void Upload(Texture2D page, int level, int x, int y, int w, int h, byte[] rgba)
    {
        // Quads already handed over read other cells; the texture stays bound only for the copy.
        using var piece = Gorvane.Platform.Core.FrameTrace.Piece("picture page write");
        fixed (byte* p = rgba)
        {
            BindTexture(GL_TEXTURE_2D, page.Id);
            TexSubImage2D(GL_TEXTURE_2D, level, x, y, w, h, GL_RGBA, GL_UNSIGNED_BYTE, p);
            BindTexture(GL_TEXTURE_2D, 0);
        }
    }

    private static unsafe Page NewPage()
    {
        long size = 0;
        for (var level = 0; level < Levels; level++) size += (long)(PageWidth >> level) * (PageHeight >> level) * 4;
        var zero = new byte[size];
        uint id;
        fixed (byte* p = zero) id = Rlgl.LoadTexture(p, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, Levels);
        var tex = new Texture2D { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        // The levels below the last one held are never defined: without this the texture would be incomplete.
        BindTexture(GL_TEXTURE_2D, id);
        TexParameter(GL_TEXTURE_2D, GL_TEXTURE_MAX_LEVEL, Levels - 1);
        BindTexture(GL_TEXTURE_2D, 0);
        var page = new Page { Texture = tex, Packer = new ShelfPacker(PageWidth, PageHeight), Nearest = false };
        if (RaylibResources.NearestMip)
        {
            page.Nearest = true;
            Rlgl.TextureParameters(id, GL_TEXTURE_MIN_FILTER, GL_LINEAR_MIPMAP_NEAREST);
        }
        Pages.Add(page);
        return page;
    }

    /// <summary>Drops every page (the window closes).</summary>
    public static void Reset()
    {
        if (Pages.Count == 0) return;
        UiBatch.Unload(Pages.Select(p => p.Texture));
        Pages.Clear();
        Placed.Clear();
        Refused.Clear();
    }

    public static long CardBytes => Pages.Count * (long)PageWidth * PageHeight * 4 * 4 / 3;
}
