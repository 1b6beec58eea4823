using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>
/// A picture's mipmaps made on the processor and uploaded with it. Asking the driver for them
/// (glGenerateMipmap) made a software renderer compile a blit shader on the first picture, about 100 ms of the
/// first menu frame; a box filter over the RGBA bytes gives the same levels.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain down to 1x1, as the driver would make them.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>Bytes of every level, level 0 first, each level half the one above (rounded down, at least 1).</summary>
    public static long Size(int width, int height, int channels = 4)
    {
        long total = 0;
        int w = width, h = height;
        for (var i = Levels(width, height); i > 0; i--)
        {
            total += (long)w * h * channels;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>
    /// Every level of a picture of <paramref name="channels"/> bytes a pixel (RGBA unless said) in one array. Each
    /// pixel of a level is the mean of the 2x2 block above it, channel by channel; an odd last row or column folds
    /// into its neighbour's block, and a side of 1 is kept.
    /// </summary>
    public static byte[] Build(byte[] pixels, int width, int height, int channels = 4)
    {
        if (pixels.Length < (long)width * height * channels) throw new ArgumentException("fewer pixels than the picture's size");
        using var _ = Gorvane.Platform.Core.FrameTrace.Measure(Gorvane.Platform.Core.FramePart.Mipmaps);
        var chain = new byte[Size(width, height, channels)];
        Buffer.BlockCopy(pixels, 0, chain, 0, width * height * channels);
        int offset = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = offset + w * h * channels;
            Halve(chain, offset, w, h, next, nw, nh, channels);
            offset = next;
            w = nw;
            h = nh;
        }
        return chain;
    }

    private static void Halve(byte[] data, int src, int w, int h, int dst, int nw, int nh, int channels)
    {
        // Large levels in bands on the pool: the board's table is millions of pixels.
        if ((long)nw * nh >= 1 << 16)
            Parallel.For(0, (nh + 63) / 64, band =>
            {
                for (var y = band * 64; y < Math.Min(nh, band * 64 + 64); y++) Row(data, src, w, h, dst, nw, nh, y, channels);
            });
        else
            for (var y = 0; y < nh; y++) Row(data, src, w, h, dst, nw, nh, y, channels);
    }

    private static void Row(byte[] data, int src, int w, int h, int dst, int nw, int nh, int y, int channels)
    {
        // Source rows and columns this pixel averages: 2 (or 3 where an odd side's last one folds in), or 1 on a side of 1.
        var y0 = h == 1 ? 0 : 2 * y;
        var y1 = h == 1 ? 0 : (y == nh - 1 ? h - 1 : 2 * y + 1);
        var o = dst + y * nw * channels;
        for (var x = 0; x < nw; x++)
        {
            var x0 = w == 1 ? 0 : 2 * x;
            var x1 = w == 1 ? 0 : (x == nw - 1 ? w - 1 : 2 * x + 1);
            for (var c = 0; c < channels; c++)
            {
                int sum = 0, n = 0;
                for (var sy = y0; sy <= y1; sy++)
                    for (var sx = x0; sx <= x1; sx++)
                    {
                        sum += data[src + (sy * w + sx) * channels + c];
                        n++;
                    }
                data[o + x * channels + c] = (byte)((sum + n / 2) / n);
            }
        }
    }

    /// <summary>A texture on the card with every level of <paramref name="rgba"/>; Id 0 when the driver refused it.</summary>
    public static Texture2D Upload(byte[] rgba, int width, int height) => UploadChain(Build(rgba, width, height), width, height);

    /// <summary>A texture on the card from every level made by <see cref="Build"/>.</summary>
    public static unsafe Texture2D UploadChain(byte[] chain, int width, int height)
    {
        if (chain.Length != Size(width, height)) throw new ArgumentException("not a full chain of levels for the picture's size");
        var levels = Levels(width, height);
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>A decoded picture in any of the window library's formats, uploaded as RGBA with its levels; the image is freed.</summary>
    public static unsafe Texture2D Upload(Image img)
    {
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // A compressed picture cannot be converted; it is not drawn rather than read past its end.
            if (img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedR8G8B8A8) return default;
            var rgba = new byte[(long)img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            return Upload(rgba, img.Width, img.Height);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
