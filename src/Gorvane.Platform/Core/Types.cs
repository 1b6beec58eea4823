/*
 * Provides small immutable values for colours and screen rectangles, plus the shared, changeable
 * screen settings. Colour components are plain floats that are not limited on construction; they
 * are rounded and limited only on the way to bytes, which ToHex also goes through. Rectangles
 * store a corner and a size and derive their far edges from these.
 */
using System.Globalization;
using System.Numerics;

namespace Gorvane.Platform.Core;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        // Only the full forms pass; a three-digit short form is refused.
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Moves RGB up a byte and fills in opaque alpha, so both forms unpack alike: "#FF8000"
        // becomes FF8000FF, that is 255, 128, 0, 255.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) => TryParseHex(text, out var c) ? c : throw new FormatException("not a colour: " + text);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Limits t so that the result never goes beyond a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Tints per component, alpha included, so multiplying by White changes nothing.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public (byte R, byte G, byte B, byte A) ToBytes()
        => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamps after rounding, so out-of-range components saturate instead of wrapping in the cast:
    /// 1.2 gives 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        // Alpha is left out when its byte is 255, which TryParseHex reads back as opaque.
        return a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}

/// <summary>An axis-aligned rectangle; Y grows downwards as on screen.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// The left and top edges belong to the rectangle, the right and bottom ones don't, so a point
    /// on the border of two adjoining rectangles is in just one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public Rect Intersect(Rect o)
    {
        var x0 = Math.Max(X, o.X); var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(XMax, o.XMax); var y1 = Math.Min(YMax, o.YMax);
        // Disjoint rectangles would give a negative size, so it is cut to 0: spans 0 to 10 and 20
        // to 30 yield X 20 with width 0.
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The corners are not sorted; swapped ones give a negative size.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>The size of the window (or of the headless host's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    /// <summary>Target frames per second the host tries to keep.</summary>
    public static int TargetFrameRate { get; set; } = 60;
    public static Vector2 Size => new(Width, Height);
}
