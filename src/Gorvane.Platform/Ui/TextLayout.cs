using System.Numerics;
using System.Text;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui.Fonts;

namespace Gorvane.Platform.Ui;

/// <summary>Measures glyphs for layout. Sizes are em sizes in canvas units.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of a code point.</summary>
    float Advance(int codepoint, string? family, bool bold, float size);
    /// <summary>Distance from the baseline up to the line's top, and the height of one line.</summary>
    (float Ascent, float LineHeight) Line(string? family, bool bold, float size);
    /// <summary>The face that draws a code point (null when drawing with the backend's built-in font).</summary>
    FontFile? FaceFor(int codepoint, string? family, bool bold);
}

/// <summary>
/// A deterministic metrics model for machines without fonts and for exact layout tests:
/// most letters 0.55 em, narrow ones 0.3, wide ones 0.8, spaces 0.3, CJK 1 em; lines 1.2 em.
/// </summary>
public sealed class FixedMetrics : ITextMeasurer
{
    public static readonly FixedMetrics Instance = new();

    public float Advance(int cp, string? family, bool bold, float size)
    {
        float em = cp switch
        {
            ' ' => 0.3f,
            'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.8f,
            >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 => 1f,
            >= 0x20000 => 1f,
            _ => 0.55f,
        };
        return em * size * (bold ? 1.05f : 1f);
    }

    public (float Ascent, float LineHeight) Line(string? family, bool bold, float size) => (0.95f * size, 1.2f * size);

    public FontFile? FaceFor(int codepoint, string? family, bool bold) => null;
}

/// <summary>Metrics read from the system's font files (through <see cref="FontLibrary"/>).</summary>
public sealed class FontMetrics(FontLibrary library) : ITextMeasurer
{
    public FontLibrary Library { get; } = library;

    public float Advance(int cp, string? family, bool bold, float size)
    {
        var f = Library.FaceFor(cp, family, bold);
        return f == null ? FixedMetrics.Instance.Advance(cp, family, bold, size) : f.AdvanceUnits(cp) * size / f.UnitsPerEm;
    }

    public (float Ascent, float LineHeight) Line(string? family, bool bold, float size)
    {
        var f = Library.Face(family, bold);
        if (f == null) return FixedMetrics.Instance.Line(family, bold, size);
        var k = size / f.UnitsPerEm;
        return (f.Ascent * k, (f.Ascent - f.Descent + f.LineGap) * k);
    }

    public FontFile? FaceFor(int codepoint, string? family, bool bold) => Library.FaceFor(codepoint, family, bold);
}

/// <summary>One glyph placed by layout, relative to the text rectangle's top-left corner.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Baseline, float Size, Color Color, FontFile? Face, bool Bold);

/// <summary>The result of laying out a text in a rectangle.</summary>
public sealed class TextLayoutResult
{
    public float FontSize { get; init; }
    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<float> LineWidths { get; } = new();
    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; init; }
    /// <summary>Whether the text fits the rectangle at <see cref="FontSize"/>.</summary>
    public bool Fits { get; init; }
}

/// <summary>What to lay out.</summary>
public readonly record struct TextStyle(
    string? Font, float Size, bool Bold, Color Color, TextAnchor Alignment, bool Wrap, bool RichText,
    float LineSpacing, bool ShapeArabic);

/// <summary>
/// Lays text out: colour tags, Arabic shaping and right-to-left order (on request), word wrapping
/// (CJK breaks between any two characters), alignment and best fit.
/// </summary>
public static class TextLayout
{
    private static ITextMeasurer? _measurer;

    /// <summary>The measurer in use: real font metrics when fonts are installed, else <see cref="FixedMetrics"/>.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer ??= FontLibrary.Shared.Available ? new FontMetrics(FontLibrary.Shared) : FixedMetrics.Instance;
        set { _measurer = value; Version++; }
    }

    /// <summary>Bumped when the measurer changes, so cached layouts are redone.</summary>
    public static int Version { get; private set; }

    private readonly record struct Ch(int Cp, Color Color, bool Bold);

    /// <summary>Lays out at <paramref name="style"/>'s size, or with best fit picks the largest size in [min, max] that fits.</summary>
    public static TextLayoutResult Layout(string text, TextStyle style, Vector2 box, ITextMeasurer? measurer = null,
        (float Min, float Max)? bestFit = null)
    {
        var m = measurer ?? Measurer;
        var chars = Parse(text, style);
        if (bestFit is { } fit)
        {
            int lo = (int)MathF.Ceiling(Math.Max(1, fit.Min)), hi = (int)MathF.Floor(Math.Max(fit.Min, fit.Max));
            var best = Run(chars, style with { Size = lo }, box, m);
            if (!best.Fits) return best;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                var r = Run(chars, style with { Size = mid }, box, m);
                if (r.Fits) { lo = mid; best = r; } else hi = mid - 1;
            }
            return best;
        }
        return Run(chars, style, box, m);
    }

    /// <summary>Width and height the text needs at its size without wrapping.</summary>
    public static Vector2 Measure(string text, TextStyle style, ITextMeasurer? measurer = null)
        => Layout(text, style with { Wrap = false }, new Vector2(float.PositiveInfinity, float.PositiveInfinity), measurer).Size;

    /// <summary>The text without its rich-text tags.</summary>
    public static string StripTags(string text)
    {
        var chars = Parse(text, new TextStyle(null, 1, false, Color.White, TextAnchor.UpperLeft, false, true, 1, false));
        var sb = new StringBuilder();
        foreach (var c in chars) sb.Append(char.ConvertFromUtf32(c.Cp));
        return sb.ToString();
    }

    private static List<Ch> Parse(string text, TextStyle style)
    {
        var list = new List<Ch>(text.Length);
        var colors = new Stack<Color>();
        var bolds = 0;
        var span = new StringBuilder();

        void Flush()
        {
            if (span.Length == 0) return;
            var s = span.ToString();
            span.Clear();
            if (style.ShapeArabic && Gorvane.Platform.TextShaping.ArabicShaper.HasArabic(s)) s = Gorvane.Platform.TextShaping.ArabicShaper.Shape(s);
            var color = colors.Count > 0 ? colors.Peek() : style.Color;
            foreach (var r in s.EnumerateRunes()) list.Add(new Ch(r.Value, color, style.Bold || bolds > 0));
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (style.RichText && c == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.AsSpan(i + 1, end - i - 1);
                    if (TryTag(tag, colors, ref bolds, style.Color, Flush)) { i = end; continue; }
                }
            }
            span.Append(c);
        }
        Flush();
        return list;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, ref int bolds, Color baseColor, Action flush)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim('"');
            Color c;
            if (!Color.TryParseHex(v, out c) && !NamedColor(v.ToString(), out c)) return false;
            flush();
            colors.Push(c);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { flush(); if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bolds++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { flush(); if (bolds > 0) bolds--; return true; }
        // Italics have no face of their own here: the tags are taken out, the text stays upright.
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool NamedColor(string name, out Color c)
    {
        c = name.ToLowerInvariant() switch
        {
            "white" => Color.White, "black" => Color.Black, "red" => Color.Red, "green" => Color.Green,
            "blue" => Color.Blue, "yellow" => Color.Yellow, "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.65f, 0f), _ => default,
        };
        return c != default;
    }

    private static bool IsBreakAnywhere(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x20000;

    private static TextLayoutResult Run(List<Ch> chars, TextStyle style, Vector2 box, ITextMeasurer m)
    {
        // A size worked out to NaN or below zero draws nothing rather than glyphs at NaN places.
        var size = float.IsFinite(style.Size) && style.Size > 0 ? style.Size : 0f;
        var (ascent, lineHeight) = m.Line(style.Font, style.Bold, size);
        lineHeight *= style.LineSpacing <= 0 ? 1 : style.LineSpacing;
        var adv = new float[chars.Count];
        for (var i = 0; i < chars.Count; i++)
            adv[i] = chars[i].Cp is '\n' or '\r' ? 0 : m.Advance(chars[i].Cp, style.Font, chars[i].Bold, size);

        // Break into lines of [start, end) in logical order.
        var lines = new List<(int Start, int End)>();
        var width = box.X;
        var lineStart = 0;
        var lineWidth = 0f;
        var lastBreak = -1; // index after which a break is allowed
        for (var i = 0; i < chars.Count; i++)
        {
            var cp = chars[i].Cp;
            if (cp == '\n')
            {
                lines.Add((lineStart, i));
                lineStart = i + 1; lineWidth = 0; lastBreak = -1;
                continue;
            }
            if (cp == '\r') continue;
            if (style.Wrap && lineWidth + adv[i] > width + 0.01f && i > lineStart && cp != ' ')
            {
                int end, next;
                if (lastBreak >= lineStart) { end = lastBreak + 1; next = lastBreak + 1; }
                else { end = i; next = i; }
                lines.Add((lineStart, end));
                lineStart = next;
                while (lineStart < chars.Count && chars[lineStart].Cp == ' ') lineStart++;
                lineWidth = 0;
                for (var k = lineStart; k < i; k++) lineWidth += adv[k];
                lastBreak = -1;
                if (lineStart > i) { i = lineStart - 1; continue; }
            }
            lineWidth += adv[i];
            if (cp == ' ' || cp == '-' || IsBreakAnywhere(cp)) lastBreak = i;
            else if (i + 1 < chars.Count && IsBreakAnywhere(chars[i + 1].Cp)) lastBreak = i;
        }
        lines.Add((lineStart, chars.Count));

        var glyphs = new List<PlacedGlyph>(chars.Count);
        var widths = new List<float>(lines.Count);
        var totalHeight = lines.Count * lineHeight;
        var col = (int)style.Alignment % 3;
        var row = (int)style.Alignment / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (box.Y - totalHeight) / 2,
            _ => box.Y - totalHeight,
        };
        if (float.IsInfinity(box.Y) || float.IsNaN(top)) top = 0;
        var maxWidth = 0f;
        var fits = true;
        for (var li = 0; li < lines.Count; li++)
        {
            var (s, e) = lines[li];
            // Trailing spaces do not count for alignment.
            var visEnd = e;
            while (visEnd > s && chars[visEnd - 1].Cp == ' ') visEnd--;
            var order = VisualOrder(chars, s, visEnd, style.ShapeArabic);
            var w = 0f;
            foreach (var k in order) w += adv[k];
            widths.Add(w);
            maxWidth = Math.Max(maxWidth, w);
            if (w > width + 0.01f) fits = false;
            var x = col switch
            {
                0 => 0f,
                1 => (width - w) / 2,
                _ => width - w,
            };
            if (float.IsInfinity(width)) x = 0;
            var baseline = top + li * lineHeight + ascent;
            foreach (var k in order)
            {
                var ch = chars[k];
                if (ch.Cp != ' ')
                    glyphs.Add(new PlacedGlyph(ch.Cp, x, baseline, size, ch.Color, m.FaceFor(ch.Cp, style.Font, ch.Bold), ch.Bold));
                x += adv[k];
            }
        }
        if (totalHeight > box.Y + 0.01f) fits = false;
        var result = new TextLayoutResult { FontSize = size, Size = new Vector2(maxWidth, totalHeight), Fits = fits };
        result.Glyphs.AddRange(glyphs);
        result.LineWidths.AddRange(widths);
        return result;
    }

    /// <summary>Indices of a line's characters in drawing order.</summary>
    private static List<int> VisualOrder(List<Ch> chars, int start, int end, bool bidi)
    {
        var order = new List<int>(end - start);
        for (var i = start; i < end; i++) order.Add(i);
        if (!bidi) return order;
        var any = false;
        for (var i = start; i < end && !any; i++) any = chars[i].Cp < 0x10000 && Gorvane.Platform.TextShaping.BidiText.IsRightToLeftLetter((char)chars[i].Cp);
        if (!any) return order;
        // Reorder through the text layer with private-use stand-ins so each character keeps its colour.
        var sb = new StringBuilder(end - start);
        for (var i = start; i < end; i++)
        {
            var cp = chars[i].Cp;
            sb.Append(cp < 0x10000 ? (char)cp : '?');
        }
        var line = sb.ToString();
        var rtlParagraph = Gorvane.Platform.TextShaping.BidiText.StartsRightToLeft(line);
        var visual = Gorvane.Platform.TextShaping.BidiText.ToVisual(line, rtlParagraph);
        if (visual.Length != line.Length) return order;
        // Match each visual character to an unused logical one of the same value, scanning in the run's direction.
        var used = new bool[line.Length];
        var result = new List<int>(line.Length);
        foreach (var vc in visual)
        {
            var found = -1;
            var target = vc;
            for (var pass = 0; pass < 2 && found < 0; pass++)
                for (var i = 0; i < line.Length; i++)
                {
                    if (used[i]) continue;
                    var lc = line[i];
                    if (lc == target || (pass == 1 && Mirror(lc) == target)) { found = i; if (!rtlParagraph) break; }
                }
            if (found < 0) return order;
            used[found] = true;
            result.Add(start + found);
        }
        return result;
    }

    private static char Mirror(char c) => c switch { '(' => ')', ')' => '(', '[' => ']', ']' => '[', '<' => '>', '>' => '<', '{' => '}', '}' => '{', _ => c };
}
