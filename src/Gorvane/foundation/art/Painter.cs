using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.foundation.art;

/// <summary>
/// A small software painter for the board's generated pictures: filled shapes with soft (anti-aliased) edges,
/// gradients and noise, written into an RGBA buffer and handed out as a texture. Coordinates are pixels
/// from the top-left corner.
/// </summary>
public sealed class Painter
{
    private readonly float[] _px; // premultiplied RGBA

    // Per thread, so a test counts its own pictures while others paint in parallel.
    [ThreadStatic] private static long _paintedOnThisThread;

    public Painter(int width, int height)
    {
        _paintedOnThisThread += (long)width * height;
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels of every picture begun on the calling thread so far.</summary>
    public static long PaintedOnThisThread => _paintedOnThisThread;

    public Painter Fill(Color c)
    {
        for (var i = 0; i < Width * Height; i++) Put(i, c, 1f);
        return this;
    }

    /// <summary>A vertical gradient from top to bottom.</summary>
    public Painter VerticalGradient(Color top, Color bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height <= 1 ? 0 : y / (float)(Height - 1));
            for (var x = 0; x < Width; x++) Put(y * Width + x, c, 1f);
        }
        return this;
    }

    /// <summary>Darkens towards the edges (a vignette) by up to <paramref name="strength"/>.</summary>
    public Painter Vignette(float strength, float inner = 0.35f)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var dx = (x + 0.5f) / Width - 0.5f;
                var dy = (y + 0.5f) / Height - 0.5f;
                var d = MathF.Sqrt(dx * dx + dy * dy) / 0.7071f;
                var k = 1f - strength * Smooth(inner, 1f, d);
                Scale(y * Width + x, k);
            }
        return this;
    }

    /// <summary>Fine value noise (cloth, paper) of the given amplitude.</summary>
    public Painter Noise(float amplitude, int seed, float grain = 1f)
    {
        var rng = new Random(seed);
        for (var i = 0; i < Width * Height; i++) Scale(i, 1f + (float)(rng.NextDouble() * 2 - 1) * amplitude);
        if (grain > 1f) Blur((int)grain);
        return this;
    }

    public Painter Rect(float x, float y, float w, float h, Color c) => Shape(x, y, x + w, y + h, c, (px, py) => BoxSd(px, py, x, y, w, h, 0));

    public Painter RoundRect(float x, float y, float w, float h, float r, Color c)
        => Shape(x, y, x + w, y + h, c, (px, py) => BoxSd(px, py, x, y, w, h, r));

    /// <summary>The outline of a rounded rectangle, <paramref name="width"/> pixels wide, inside its edge.</summary>
    public Painter RoundRectOutline(float x, float y, float w, float h, float r, float width, Color c)
        => Shape(x, y, x + w, y + h, c, (px, py) => MathF.Abs(BoxSd(px, py, x, y, w, h, r) + width / 2) - width / 2);

    public Painter Circle(float cx, float cy, float r, Color c)
        => Shape(cx - r, cy - r, cx + r, cy + r, c, (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r);

    public Painter Ring(float cx, float cy, float r, float width, Color c)
        => Shape(cx - r - width, cy - r - width, cx + r + width, cy + r + width, c,
            (px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - width / 2);

    public Painter Ellipse(float cx, float cy, float rx, float ry, Color c)
        => Shape(cx - rx, cy - ry, cx + rx, cy + ry, c, (px, py) =>
        {
            var k = MathF.Sqrt((px - cx) * (px - cx) / (rx * rx) + (py - cy) * (py - cy) / (ry * ry));
            return (k - 1f) * MathF.Min(rx, ry);
        });

    /// <summary>A thick line with round ends.</summary>
    public Painter Line(float x0, float y0, float x1, float y1, float width, Color c)
        => Shape(MathF.Min(x0, x1) - width, MathF.Min(y0, y1) - width, MathF.Max(x0, x1) + width, MathF.Max(y0, y1) + width, c,
            (px, py) => SegmentDistance(px, py, x0, y0, x1, y1) - width / 2);

    /// <summary>A filled polygon (any winding; even-odd fill).</summary>
    public Painter Polygon(IReadOnlyList<Vector2> pts, Color c)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        return Shape(minX, minY, maxX, maxY, c, (px, py) =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
            {
                var a = pts[i]; var b = pts[j];
                d = MathF.Min(d, SegmentDistance(px, py, a.X, a.Y, b.X, b.Y));
                if ((a.Y > py) != (b.Y > py) && px < (b.X - a.X) * (py - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside ? -d : d;
        });
    }

    /// <summary>
    /// Paints a picture given as a function from a point (0..1 across, 0..1 down) to its colour, or null where
    /// nothing is: <paramref name="grid"/> x <paramref name="grid"/> samples a pixel are averaged, so edges are smooth.
    /// </summary>
    public Painter Sample(Func<float, float, Color?> at, int grid = 4)
    {
        var n = (float)(grid * grid);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < grid; sy++)
                    for (var sx = 0; sx < grid; sx++)
                    {
                        if (at((x + (sx + 0.5f) / grid) / Width, (y + (sy + 0.5f) / grid) / Height) is not { } c) continue;
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                if (a <= 0) continue;
                var o = (y * Width + x) * 4;
                var k = 1f - a / n;
                _px[o] = r / n + _px[o] * k;
                _px[o + 1] = g / n + _px[o + 1] * k;
                _px[o + 2] = b / n + _px[o + 2] * k;
                _px[o + 3] = a / n + _px[o + 3] * k;
            }
        return this;
    }

    /// <summary>Darkens each row towards the bottom edge, the last by <paramref name="amount"/> (cloth given some depth).</summary>
    public Painter ShadeDown(float amount)
    {
        for (var y = 0; y < Height; y++)
        {
            var k = 1f - amount * y / Height;
            for (var x = 0; x < Width; x++) Scale(y * Width + x, k);
        }
        return this;
    }

    /// <summary>A soft round shadow: opacity falls off from the centre to the radius.</summary>
    public Painter SoftSpot(float cx, float cy, float r, Color c)
    {
        for (var y = Math.Max(0, (int)(cy - r)); y < Math.Min(Height, (int)(cy + r) + 1); y++)
            for (var x = Math.Max(0, (int)(cx - r)); x < Math.Min(Width, (int)(cx + r) + 1); x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d < 1f) Put(y * Width + x, c, c.A * (1f - Smooth(0f, 1f, d)));
            }
        return this;
    }

    /// <summary>A round soft shadow, dark in the middle and clear at the edge, to lie under a piece.</summary>
    public static Texture SoftShadow()
        => TextureCache.Shared.Get("Soft shadow", () => new Painter(128, 128).SoftSpot(64, 64, 63, new Color(0, 0, 0, 0.7f)).ToTexture("Soft shadow"));

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = _px[i * 4 + 3];
            var inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i * 4] = B(_px[i * 4] * inv);
            bytes[i * 4 + 1] = B(_px[i * 4 + 1] * inv);
            bytes[i * 4 + 2] = B(_px[i * 4 + 2] * inv);
            bytes[i * 4 + 3] = B(a);
        }
        return new Texture(Width, Height, bytes, name);
    }

    /// <summary>Straight (not premultiplied) colour of a pixel, for tests and for building on a picture.</summary>
    public Color Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = _px[i + 3];
        return a <= 1e-5f ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    private Painter Shape(float x0, float y0, float x1, float y1, Color c, Func<float, float, float> sd)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                // One pixel of soft edge from the signed distance.
                var cover = Math.Clamp(0.5f - sd(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover > 0f) Put(y * Width + x, c, c.A * cover);
            }
        return this;
    }

    private void Put(int i, Color c, float alpha)
    {
        var o = i * 4;
        var k = 1f - alpha;
        _px[o] = c.R * alpha + _px[o] * k;
        _px[o + 1] = c.G * alpha + _px[o + 1] * k;
        _px[o + 2] = c.B * alpha + _px[o + 2] * k;
        _px[o + 3] = alpha + _px[o + 3] * k;
    }

    private void Scale(int i, float k)
    {
        var o = i * 4;
        _px[o] *= k; _px[o + 1] *= k; _px[o + 2] *= k;
    }

    private void Blur(int radius)
    {
        var copy = (float[])_px.Clone();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0; var n = 0;
                for (var dx = -radius; dx <= radius; dx++)
                {
                    var xx = Math.Clamp(x + dx, 0, Width - 1);
                    var o = (y * Width + xx) * 4;
                    r += copy[o]; g += copy[o + 1]; b += copy[o + 2]; n++;
                }
                var p = (y * Width + x) * 4;
                _px[p] = r / n; _px[p + 1] = g / n; _px[p + 2] = b / n;
            }
    }

    private static float BoxSd(float px, float py, float x, float y, float w, float h, float r)
    {
        var cx = x + w / 2; var cy = y + h / 2;
        var qx = MathF.Abs(px - cx) - (w / 2 - r);
        var qy = MathF.Abs(py - cy) - (h / 2 - r);
        var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay, wx = px - ax, wy = py - ay;
        var len = vx * vx + vy * vy;
        var t = len <= 0 ? 0 : Math.Clamp((wx * vx + wy * vy) / len, 0f, 1f);
        float dx = wx - vx * t, dy = wy - vy * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
