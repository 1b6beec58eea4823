using Gorvane.Platform.TextShaping;
using Gorvane.Platform.Ui;
using Raylib_cs;
using PColor = Gorvane.Platform.Core.Color;

namespace Gorvane.Desktop;

/// <summary>
/// The pictures of 3D texts (the board's square names and prices), painted on the processor from the glyph
/// bitmaps as the window library would draw them into a texture (bilinear glyphs, alpha blending onto clear
/// white), with their mipmaps, on the thread pool. Drawing each into a render target and asking the driver for
/// its mipmaps stalled a software renderer for about 8 ms a label, 70 labels a board.
/// </summary>
internal static class LabelRaster
{
    /// <summary>A label's picture in the making: its layout and glyph bitmaps, read on the main thread.</summary>
    public sealed class Job
    {
        public required int Width { get; init; }
        public required int Height { get; init; }
        public required IReadOnlyList<PlacedGlyph> Glyphs { get; init; }
        /// <summary>Per glyph: its bitmap and how much it is scaled (em asked / em rasterised); null when it draws nothing.</summary>
        public required (GlyphBitmap Bitmap, float Scale)?[] Bitmaps { get; init; }
        /// <summary>
        /// Every glyph is white: the picture is white throughout and only its alpha says anything, so it is kept
        /// in one channel (a quarter of the bytes) and read as white with that alpha.
        /// </summary>
        public bool White { get; init; }
        /// <summary>Every level, bottom row first as a render target stores it: RGBA, or alpha alone when <see cref="White"/>.</summary>
        public byte[]? Chain;
    }

    /// <summary>Lays a text out as the label pass does; null when a glyph has no face (then the window library's own font draws it).</summary>
    public static Job? Prepare(string text, int px)
    {
        var (layout, w, h) = Layout(text, px);
        var glyphs = layout.Glyphs;
        var bitmaps = new (GlyphBitmap, float)?[glyphs.Count];
        var ids = new List<int>();
        var i = 0;
        while (i < glyphs.Count)
        {
            var face = glyphs[i].Face;
            var em = glyphs[i].Size;
            if (face == null && em > 0) return null;
            var j = i;
            ids.Clear();
            do { ids.Add(glyphs[j].GlyphId); j++; }
            while (j < glyphs.Count && glyphs[j].Face == face && glyphs[j].Size == em);
            if (face != null && em > 0)
            {
                var atlas = RaylibResources.Raster(face, em, ids);
                for (var n = i; n < j; n++)
                    if (atlas.TryGetBitmap(glyphs[n].GlyphId, out var b)) bitmaps[n] = (b, em / atlas.Em);
            }
            i = j;
        }
        var white = true;
        foreach (var g in glyphs) white &= g.Color.ToBytes() == (255, 255, 255, 255);
        return new Job { Width = w, Height = h, Glyphs = glyphs.ToArray(), Bitmaps = bitmaps, White = white };
    }

    /// <summary>A label's lines, centred on each other, and its picture's size with a margin of 2 pixels.</summary>
    public static (TextLayoutResult Layout, int Width, int Height) Layout(string text, int px)
    {
        var style = new TextStyle(null, px, false, PColor.White, TextAnchor.UpperLeft, false, true, 1f);
        // Measured first, then laid out in a box of that size so that lines centre on each other.
        var size = TextLayout.Measure(text, style);
        var layout = TextLayout.Layout(text, style with { Alignment = TextAnchor.UpperCenter }, size + System.Numerics.Vector2.One);
        return (layout, Math.Max(1, (int)MathF.Ceiling(layout.Size.X) + 4), Math.Max(1, (int)MathF.Ceiling(layout.Size.Y) + 4));
    }

    /// <summary>Paints every job's levels side by side on the thread pool.</summary>
    public static void Paint(IReadOnlyList<Job> jobs)
    {
        if (jobs.Count == 1) Paint(jobs[0]);
        else Parallel.ForEach(jobs, Paint);
    }

    private static void Paint(Job job)
    {
        var pixels = Compose(job.Width, job.Height, job.Glyphs, job.Bitmaps, 2, 2);
        var channels = 4;
        if (job.White)
        {
            pixels = AlphaOf(pixels);
            channels = 1;
        }
        FlipRows(pixels, job.Width * channels, job.Height);
        job.Chain = MipChain.Build(pixels, job.Width, job.Height, channels);
    }

    /// <summary>The alpha bytes of an RGBA picture.</summary>
    public static byte[] AlphaOf(byte[] rgba)
    {
        var alpha = new byte[rgba.Length / 4];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = rgba[4 * i + 3];
        return alpha;
    }

    /// <summary>The uploaded picture of a painted job.</summary>
    public static unsafe Texture2D Upload(Job job)
    {
        var levels = MipChain.Levels(job.Width, job.Height);
        var format = job.White ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        uint id;
        fixed (byte* p = job.Chain) id = Rlgl.LoadTexture(p, job.Width, job.Height, format, levels);
        // One channel is read as grey by default; a white label reads it as alpha.
        if (job.White) DesktopGraphics.ReadAsWhiteAlpha(id);
        var tex = new Texture2D { Id = id, Width = job.Width, Height = job.Height, Mipmaps = levels, Format = format };
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>Bytes a label's picture takes on the card with its mipmaps.</summary>
    public static long CardBytes(in Texture2D tex) => MipChain.Size(tex.Width, tex.Height, tex.Format == PixelFormat.UncompressedGrayscale ? 1 : 4);

    /// <summary>
    /// RGBA, top row first: clear white, then each glyph's bitmap scaled onto it with bilinear reads (outside the
    /// bitmap is empty), tinted with the glyph's colour and blended as source-alpha over one-minus-source-alpha on
    /// every channel, alpha too, as the default blending of the window library does.
    /// </summary>
    public static byte[] Compose(int w, int h, IReadOnlyList<PlacedGlyph> glyphs, IReadOnlyList<(GlyphBitmap Bitmap, float Scale)?> bitmaps, float originX, float originY)
    {
        // Eight bits a channel between glyphs, as a render target keeps them.
        var rgba = new byte[w * h * 4];
        for (var p = 0; p < w * h; p++) { rgba[4 * p] = 255; rgba[4 * p + 1] = 255; rgba[4 * p + 2] = 255; }
        for (var i = 0; i < glyphs.Count; i++)
        {
            if (bitmaps[i] is not var (b, k) || b.Width == 0) continue;
            var g = glyphs[i];
            var (cr, cg, cb, ca) = g.Color.ToBytes();
            float r = cr / 255f, gr = cg / 255f, bl = cb / 255f, al = ca / 255f;
            var x0 = originX + g.X + b.Left * k;
            var y0 = originY + g.Baseline - b.Top * k;
            var x1 = x0 + b.Width * k;
            var y1 = y0 + b.Height * k;
            // Pixels whose centres lie in the glyph's box, as a quad is filled.
            int px0 = Math.Max(0, (int)MathF.Ceiling(x0 - 0.5f)), px1 = Math.Min(w - 1, (int)MathF.Ceiling(x1 - 0.5f) - 1);
            int py0 = Math.Max(0, (int)MathF.Ceiling(y0 - 0.5f)), py1 = Math.Min(h - 1, (int)MathF.Ceiling(y1 - 0.5f) - 1);
            for (var py = py0; py <= py1; py++)
            {
                var ty = (py + 0.5f - y0) / k - 0.5f;
                for (var px = px0; px <= px1; px++)
                {
                    var tx = (px + 0.5f - x0) / k - 0.5f;
                    var a = Bilinear(b, tx, ty) * al;
                    if (a <= 0) continue;
                    var o = (py * w + px) * 4;
                    rgba[o] = Blend(r * a, rgba[o], a);
                    rgba[o + 1] = Blend(gr * a, rgba[o + 1], a);
                    rgba[o + 2] = Blend(bl * a, rgba[o + 2], a);
                    rgba[o + 3] = Blend(a * a, rgba[o + 3], a);
                }
            }
        }
        return rgba;
    }

    private static byte Blend(float source, byte destination, float alpha)
        => (byte)Math.Clamp((int)MathF.Round((source + destination / 255f * (1 - alpha)) * 255f), 0, 255);

    // Coverage 0..1 at a point in bitmap pixels (centres at whole numbers); the padding round a glyph reads as empty.
    private static float Bilinear(GlyphBitmap b, float x, float y)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float At(int cx, int cy) => cx < 0 || cy < 0 || cx >= b.Width || cy >= b.Height ? 0f : b.Alpha[cy * b.Width + cx];
        var top = At(ix, iy) * (1 - fx) + At(ix + 1, iy) * fx;
        var bottom = At(ix, iy + 1) * (1 - fx) + At(ix + 1, iy + 1) * fx;
        return (top * (1 - fy) + bottom * fy) / 255f;
    }

    private static void FlipRows(byte[] pixels, int rowBytes, int h)
    {
        var row = new byte[rowBytes];
        for (var y = 0; y < h / 2; y++)
        {
            var a = y * rowBytes;
            var b = (h - 1 - y) * rowBytes;
            Buffer.BlockCopy(pixels, a, row, 0, row.Length);
            Buffer.BlockCopy(pixels, b, pixels, a, row.Length);
            Buffer.BlockCopy(row, 0, pixels, b, row.Length);
        }
    }
}
