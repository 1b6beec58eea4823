/*
 * Converts closed polygons, given y up in outline units, to 8-bit alpha stored row by row from the
 * top. Rasterize sizes a pixel box around the scaled points, then has Line write every edge into
 * one shared float buffer as changes in coverage rather than coverage itself. Only after all edges
 * are in does a running sum along each row turn those changes into alpha, so edge order doesn't
 * matter.
 */
namespace Gorvane.Platform.TextShaping;

/// <summary>A glyph's coverage bitmap: <see cref="Left"/> and <see cref="Top"/> place it from the pen position on the baseline (y down).</summary>
public sealed record GlyphBitmap(int Width, int Height, int Left, int Top, byte[] Alpha);

/// <summary>
/// Turns an outline into an anti-aliased coverage bitmap by accumulating each edge's signed area per
/// pixel and summing along rows; winding is taken as non-zero, overlaps clamp to full coverage.
/// </summary>
public static class GlyphRaster
{
    public static GlyphBitmap Rasterize(List<List<(float X, float Y)>> contours, float scale)
    {
        if (contours.Count == 0) return new GlyphBitmap(0, 0, 0, 0, Array.Empty<byte>());
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
            foreach (var (x, y) in c)
            {
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        // The extra pixel at each side keeps edges off the border cells: x from 0.3 to 5.2 gives
        // left -1 and width 9, so edges span 1.3 to 6.2.
        var left = (int)MathF.Floor(minX * scale) - 1;
        var top = (int)MathF.Ceiling(maxY * scale) + 1;
        var w = (int)MathF.Ceiling(maxX * scale) + 2 - left;
        var h = top - (int)MathF.Floor(minY * scale) + 1;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) return new GlyphBitmap(0, 0, 0, 0, Array.Empty<byte>());
        // A vertical edge exactly on a pixel boundary also writes the cell after it, which the
        // spare slots absorb at the end of the last row.
        var acc = new float[w * h + 2];
        foreach (var c in contours)
            for (var i = 0; i < c.Count; i++)
            {
                var a = c[i];
                var b = c[(i + 1) % c.Count];
                Line(acc, w, h, a.X * scale - left, top - a.Y * scale, b.X * scale - left, top - b.Y * scale);
            }
        var alpha = new byte[w * h];
        var sum = 0f;
        for (var i = 0; i < w * h; i++)
        {
            if (i % w == 0) sum = 0;
            sum += acc[i];
            // Abs accepts either contour direction; opposite windings cancel to leave holes.
            alpha[i] = (byte)(Math.Min(1f, Math.Abs(sum)) * 255 + 0.5f);
        }
        return new GlyphBitmap(w, h, left, top, alpha);
    }

    // Adds the signed area an edge covers to the cells it crosses, row by row.
    private static void Line(float[] a, int w, int h, float x0, float y0, float x1, float y1)
    {
        // A horizontal edge changes no coverage and would divide by zero below.
        if (MathF.Abs(y0 - y1) <= float.Epsilon) return;
        float dir;
        if (y0 < y1) dir = 1f;
        else { dir = -1f; (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); }
        var dxdy = (x1 - x0) / (y1 - y0);
        var x = x0;
        // Moves x to where the edge crosses the top row.
        if (y0 < 0) x -= y0 * dxdy;
        var yEnd = Math.Min(h, (int)MathF.Ceiling(y1));
        for (var y = Math.Max(0, (int)y0); y < yEnd; y++)
        {
            var row = y * w;
            var dy = Math.Min(y + 1, y1) - Math.Max(y, y0);
            var xnext = x + dxdy * dy;
            var d = dy * dir;
            float xa = Math.Min(x, xnext), xb = Math.Max(x, xnext);
            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xai < 0 || xbi >= w) { x = xnext; continue; }
            if (xbi <= xai + 1)
            {
                // The mean x splits d between two cells: 2.25 to 2.75 over a full row adds 0.5 to
                // cells 2 and 3, summing to 1 from there on.
                var xmf = 0.5f * (x + xnext) - xaFloor;
                a[row + xai] += d - d * xmf;
                a[row + xai + 1] += d * xmf;
            }
            else
            {
                // Across several cells the shares still total d: 0.5 to 2.5 adds 0.0625, 0.4375,
                // 0.4375 and 0.0625.
                var s = 1f / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                var xbf = xb - xbCeil + 1;
                var am = 0.5f * s * xbf * xbf;
                a[row + xai] += d * a0;
                if (xbi == xai + 2) a[row + xai + 1] += d * (1 - a0 - am);
                else
                {
                    var a1 = s * (1.5f - xaf);
                    a[row + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++) a[row + xi] += d * s;
                    var a2 = a1 + (xbi - xai - 3) * s;
                    a[row + xbi - 1] += d * (1 - a2 - am);
                }
                a[row + xbi] += d * am;
            }
            x = xnext;
        }
    }
}
