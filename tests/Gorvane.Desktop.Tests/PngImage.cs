/*
 * Decodes a PNG file into an RGBA byte array so that tests can check single pixels and count
 * colours. Load walks the chunks, joins and inflates the image data, then undoes each row's filter
 * from the row above, with Paeth as one of the predictors. The indexer reads the result, and
 * DistinctColours goes through the indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gorvane.Desktop.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] _rgba = Array.Empty<byte>();

    public (byte R, byte G, byte B) this[int x, int y]
    {
        // Four bytes a pixel, rows from the top down; alpha is stored but not returned.
        get { var i = (y * Width + x) * 4; return (_rgba[i], _rgba[i + 1], _rgba[i + 2]); }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        // Chunks begin after the 8-byte PNG signature.
        var pos = 8;
        int w = 0, h = 0, colorType = 0;
        // One zlib stream may be split over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced PNGs");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body, hence 12.
            pos += 12 + len;
        }
        var channels = colorType switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("colour type " + colorType) };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = w * channels;
        // All zero, as the filters require for the row above the first; the two buffers then swap
        // after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Each row is preceded by its filter byte: at 2 RGB pixels the stride is 6, so row 1
            // starts at byte 7.
            var filter = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, already restored; those left of the first
                // pixel count as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps to a byte: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                rgba[o] = cur[x * channels]; rgba[o + 1] = cur[x * channels + 1]; rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage { Width = w, Height = h, _rgba = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b: for 10, 20, 15 the estimate is 15 and c wins at distance 0.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Colours (rounded to steps of 32) that cover at least <paramref name="minPixels"/> pixels of a region.</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1, int minPixels = 40)
    {
        var counts = new Dictionary<int, int>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                // Three top bits per channel: (255, 160, 0) gives 7, 5, 0, so key 488. The x1 and
                // y1 edges are excluded.
                var key = (r >> 5) << 6 | (g >> 5) << 3 | (b >> 5);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return counts.Values.Count(n => n >= minPixels);
    }
}
