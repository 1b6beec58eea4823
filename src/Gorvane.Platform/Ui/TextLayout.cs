using System.Globalization;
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

/// <summary>
/// One glyph placed by layout, relative to the text rectangle's top-left corner. <see cref="GlyphId"/> is the
/// face's glyph (shaped); <see cref="Codepoint"/> is the first character it draws, for backends without the face.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Baseline, float Size, Color Color, FontFile? Face, bool Bold,
    int GlyphId = 0, int Index = 0);

/// <summary>
/// Characters [<see cref="Start"/>, <see cref="End"/>) of the laid-out text that draw as one unit (a letter with its
/// marks, a conjunct, a ligature), <see cref="Width"/> wide from <see cref="X"/> on line <see cref="Line"/>; indices count code points.
/// </summary>
public readonly record struct TextCluster(int Start, int End, float X, float Width, bool RightToLeft, int Line);

/// <summary>The result of laying out a text in a rectangle.</summary>
public sealed class TextLayoutResult
{
    public TextLayoutResult() { }

    internal TextLayoutResult(TextLayoutResult parts)
    {
        Glyphs.AddRange(parts.Glyphs);
        LineWidths.AddRange(parts.LineWidths);
        Clusters.AddRange(parts.Clusters);
    }

    public float FontSize { get; init; }
    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<float> LineWidths { get; } = new();
    /// <summary>Every drawn unit (spaces included) in drawing order, for carets and selections.</summary>
    public List<TextCluster> Clusters { get; } = new();
    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; init; }
    /// <summary>Whether the text fits the rectangle at <see cref="FontSize"/>.</summary>
    public bool Fits { get; init; }
}

/// <summary>What to lay out.</summary>
public readonly record struct TextStyle(
    string? Font, float Size, bool Bold, Color Color, TextAnchor Alignment, bool Wrap, bool RichText,
    float LineSpacing, TextDirection Direction = TextDirection.Interface);

/// <summary>How a paragraph's direction is chosen.</summary>
public enum TextDirection
{
    /// <summary>The game's own texts: right to left (and alignment mirrored) in a right-to-left interface, else from the first strong letter.</summary>
    Interface,
    /// <summary>Texts that players type or send (names, chat): from the first strong letter, whatever the interface.</summary>
    FirstStrong,
}

/// <summary>
/// Lays text out: colour tags, shaping through the face (joining, ligatures, conjuncts, marks),
/// right-to-left order of Arabic and Hebrew runs, word wrapping (CJK breaks between any two characters),
/// alignment and best fit.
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

    /// <summary>Bumped when the measurer or the language changes, so cached layouts are redone.</summary>
    public static int Version { get; private set; }

    private static string? _language;

    /// <summary>
    /// The language of the texts (a BCP 47 tag such as "ja" or "bg"), so that faces draw its own letter forms
    /// (Japanese kanji, Bulgarian Cyrillic); null for the faces' defaults.
    /// </summary>
    public static string? Language
    {
        get => _language;
        set { if (_language == value) return; _language = value; Version++; }
    }

    private static bool _interfaceRtl;

    /// <summary>Whether the interface language reads right to left (Arabic): its own texts then lay out from the right.</summary>
    public static bool InterfaceRightToLeft
    {
        get => _interfaceRtl;
        set { if (_interfaceRtl == value) return; _interfaceRtl = value; Version++; }
    }

    private readonly record struct Ch(int Cp, Color Color, bool Bold);

    /// <summary>Lays out at <paramref name="style"/>'s size, or with best fit picks the largest size in [min, max] that fits.</summary>
    public static TextLayoutResult Layout(string text, TextStyle style, Vector2 box, ITextMeasurer? measurer = null,
        (float Min, float Max)? bestFit = null)
    {
        using var piece = FrameTrace.Piece("text layout");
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
        var chars = Parse(text, new TextStyle(null, 1, false, Color.White, TextAnchor.UpperLeft, false, true, 1));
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

    private static bool ContinuesCluster(int cp)
    {
        if (cp is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F) return true;
        if (cp > 0xFFFF) return false;
        return char.GetUnicodeCategory((char)cp) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.EnclosingMark;
    }

    /// <summary>The characters as one UTF-16 string for the shaper, and where each character starts in it.</summary>
    private sealed class Source
    {
        public readonly string Text;
        public readonly int[] Start;
        private readonly int[] _charAt;

        public Source(List<Ch> chars)
        {
            var sb = new StringBuilder(chars.Count);
            Start = new int[chars.Count + 1];
            for (var i = 0; i < chars.Count; i++)
            {
                Start[i] = sb.Length;
                sb.Append(char.ConvertFromUtf32(chars[i].Cp));
            }
            Start[chars.Count] = sb.Length;
            Text = sb.ToString();
            _charAt = new int[Text.Length + 1];
            for (var i = 0; i < chars.Count; i++)
                for (var k = Start[i]; k < Start[i + 1]; k++) _charAt[k] = i;
            _charAt[Text.Length] = chars.Count;
        }

        public int CharAt(int utf16) => _charAt[Math.Clamp(utf16, 0, _charAt.Length - 1)];

        /// <summary>The line as the bidirectional pass reads it: one UTF-16 unit per character.</summary>
        public static string Units(List<Ch> chars, int start, int end)
        {
            var sb = new StringBuilder(end - start);
            for (var i = start; i < end; i++) sb.Append(chars[i].Cp < 0x10000 ? (char)chars[i].Cp : 'a');
            return sb.ToString();
        }
    }

    /// <summary>A glyph of a run before placing: its character, glyph id and advance and offsets in canvas units.</summary>
    private readonly record struct RunGlyph(int Index, int GlyphId, float Advance, float OffsetX, float OffsetY);

    /// <summary>
    /// Glyphs of characters [start, end) that share face, weight and direction, in drawing order. Without a
    /// face or shaper the characters stand for themselves (mirrored brackets in right-to-left runs).
    /// </summary>
    private static void ShapeRun(List<Ch> chars, Source src, FontFile? face, int start, int end, bool rtl, float size,
        TextStyle style, ITextMeasurer m, List<RunGlyph> into)
    {
        var shaper = face == null ? null : Gorvane.Platform.TextShaping.ShapingFace.For(face);
        if (shaper == null)
        {
            for (var n = 0; n < end - start; n++)
            {
                var i = rtl ? end - 1 - n : start + n;
                var cp = chars[i].Cp;
                if (rtl && cp < 0x10000) cp = Gorvane.Platform.TextShaping.BidiText.Mirror((char)cp);
                into.Add(new RunGlyph(i, face?.GlyphIndex(cp) ?? 0, m.Advance(cp, style.Font, chars[i].Bold, size), 0, 0));
            }
            return;
        }
        var k = size / shaper.UnitsPerEm;
        var glyphs = shaper.Shape(src.Text, src.Start[start], src.Start[end] - src.Start[start], rtl, Language);
        foreach (var g in glyphs)
            into.Add(new RunGlyph(src.CharAt(g.Cluster), g.GlyphId, g.Advance * k, g.OffsetX * k, g.OffsetY * k));
    }

    /// <summary>
    /// Spaces, punctuation and digits inside a run of a script with its own face (Arabic, Devanagari) are drawn
    /// in that face, so they match its letters and shape with them: between two letters of the script, or
    /// between one and the edge of the line. Between two scripts they keep their own face.
    /// </summary>
    private static void TakeScriptFace(List<Ch> chars, FontFile?[] faces)
    {
        var n = chars.Count;
        for (var a = 0; a < n;)
        {
            if (!IsNeutral(chars[a].Cp)) { a++; continue; }
            var b = a;
            while (b < n && IsNeutral(chars[b].Cp)) b++;
            int? left = a > 0 && chars[a - 1].Cp is not ('\n' or '\r') ? a - 1 : null;
            int? right = b < n && chars[b].Cp is not ('\n' or '\r') ? b : null;
            var leftScript = left is { } l ? FontLibrary.ScriptFamily(chars[l].Cp) : null;
            var rightScript = right is { } r ? FontLibrary.ScriptFamily(chars[r].Cp) : null;
            int? owner = null;
            if (leftScript != null && (right == null || rightScript == leftScript)) owner = left;
            else if (rightScript != null && left == null) owner = right;
            if (owner is { } o && faces[o] is { } face)
                for (var k = a; k < b; k++)
                    if (chars[k].Bold == chars[o].Bold && face.HasGlyph(chars[k].Cp)) faces[k] = face;
            a = b;
        }
    }

    private static bool IsNeutral(int cp)
    {
        if (cp is '\n' or '\r' || !Rune.IsValid(cp)) return false;
        return Rune.GetUnicodeCategory(new Rune(cp)) is not (UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark);
    }

    private static TextLayoutResult Run(List<Ch> chars, TextStyle style, Vector2 box, ITextMeasurer m)
    {
        // A size worked out to NaN or below zero draws nothing rather than glyphs at NaN places.
        var size = float.IsFinite(style.Size) && style.Size > 0 ? style.Size : 0f;
        var (ascent, lineHeight) = m.Line(style.Font, style.Bold, size);
        lineHeight *= style.LineSpacing <= 0 ? 1 : style.LineSpacing;
        var n = chars.Count;
        var src = new Source(chars);

        // The face of each character: a mark or joiner stays with the face of what it sits on.
        var faces = new FontFile?[n];
        for (var i = 0; i < n; i++)
        {
            var cp = chars[i].Cp;
            if (cp is '\n' or '\r') continue;
            var f = m.FaceFor(cp, style.Font, chars[i].Bold);
            if (i > 0 && faces[i - 1] is { } prev && prev != f && ContinuesCluster(cp) && prev.HasGlyph(cp)) f = prev;
            faces[i] = f;
        }
        TakeScriptFace(chars, faces);

        // Advances for line breaking, from the shaped text: a cluster's width sits on its first character.
        var adv = new float[n];
        var scratch = new List<RunGlyph>();
        for (var i = 0; i < n;)
        {
            if (chars[i].Cp is '\n' or '\r') { i++; continue; }
            var j = i + 1;
            while (j < n && chars[j].Cp is not ('\n' or '\r') && faces[j] == faces[i] && chars[j].Bold == chars[i].Bold) j++;
            scratch.Clear();
            var rtl = Gorvane.Platform.TextShaping.BidiText.StartsRightToLeft(Source.Units(chars, i, j));
            ShapeRun(chars, src, faces[i], i, j, rtl, size, style, m, scratch);
            foreach (var g in scratch) adv[g.Index] += g.Advance;
            i = j;
        }

        // Break into lines of [start, end) in logical order.
        var lines = new List<(int Start, int End)>();
        var width = box.X;
        var lineStart = 0;
        var lineWidth = 0f;
        var lastBreak = -1; // index after which a break is allowed
        for (var i = 0; i < n; i++)
        {
            var cp = chars[i].Cp;
            if (cp == '\n')
            {
                lines.Add((lineStart, i));
                lineStart = i + 1; lineWidth = 0; lastBreak = -1;
                continue;
            }
            if (cp == '\r') continue;
            if (style.Wrap && lineWidth + adv[i] > width + 0.01f && i > lineStart && cp != ' ' && !ContinuesCluster(cp))
            {
                int end, next;
                if (lastBreak >= lineStart) { end = lastBreak + 1; next = lastBreak + 1; }
                else { end = i; next = i; }
                lines.Add((lineStart, end));
                lineStart = next;
                while (lineStart < n && chars[lineStart].Cp == ' ') lineStart++;
                lineWidth = 0;
                for (var k = lineStart; k < i; k++) lineWidth += adv[k];
                lastBreak = -1;
                if (lineStart > i) { i = lineStart - 1; continue; }
            }
            lineWidth += adv[i];
            if (cp == ' ' || cp == '-' || IsBreakAnywhere(cp)) lastBreak = i;
            else if (i + 1 < n && IsBreakAnywhere(chars[i + 1].Cp)) lastBreak = i;
        }
        lines.Add((lineStart, n));

        var result = new TextLayoutResult();
        var totalHeight = lines.Count * lineHeight;
        var interfaceRtl = InterfaceRightToLeft && style.Direction == TextDirection.Interface;
        var col = (int)style.Alignment % 3;
        // A right-to-left interface starts its own lines at the right.
        if (interfaceRtl && col != 1) col = 2 - col;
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
        var paraStart = -1;
        var paraRtl = false;
        var line = new List<RunGlyph>();
        var runs = new List<(int From, int To, byte Level)>();
        for (var li = 0; li < lines.Count; li++)
        {
            var (s, e) = lines[li];
            // Trailing spaces do not count for alignment.
            var visEnd = e;
            while (visEnd > s && chars[visEnd - 1].Cp == ' ') visEnd--;
            // The paragraph (up to a line break) sets the direction of all its wrapped lines.
            var p = s;
            while (p > 0 && chars[p - 1].Cp != '\n') p--;
            if (p != paraStart)
            {
                paraStart = p;
                var q = p;
                while (q < n && chars[q].Cp != '\n') q++;
                paraRtl = interfaceRtl || Gorvane.Platform.TextShaping.BidiText.StartsRightToLeft(Source.Units(chars, p, q));
            }
            var anyRtl = paraRtl;
            for (var i = s; i < visEnd && !anyRtl; i++) anyRtl = Gorvane.Platform.TextShaping.BidiText.NeedsLevels(chars[i].Cp);
            byte[]? levels = null;
            if (anyRtl)
            {
                var cps = new int[visEnd - s];
                for (var i = s; i < visEnd; i++) cps[i - s] = chars[i].Cp;
                levels = Gorvane.Platform.TextShaping.BidiText.Levels(cps, paraRtl);
            }

            // Runs of one face, weight and level, shaped and then put in drawing order.
            line.Clear();
            runs.Clear();
            for (var i = s; i < visEnd;)
            {
                if (chars[i].Cp == '\r') { i++; continue; }
                var lv = levels?[i - s] ?? 0;
                var j = i + 1;
                while (j < visEnd && chars[j].Cp != '\r' && faces[j] == faces[i] && chars[j].Bold == chars[i].Bold && (levels?[j - s] ?? 0) == lv) j++;
                var from = line.Count;
                ShapeRun(chars, src, faces[i], i, j, (lv & 1) == 1, size, style, m, line);
                runs.Add((from, line.Count, lv));
                i = j;
            }
            var order = RunOrder(runs);

            var w = 0f;
            foreach (var g in line) w += g.Advance;
            result.LineWidths.Add(w);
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
            foreach (var r in order)
            {
                var (from, to, lv) = runs[r];
                var rtl = (lv & 1) == 1;
                for (var gi = from; gi < to; gi++)
                {
                    var g = line[gi];
                    var ch = chars[g.Index];
                    if (ch.Cp != ' ')
                        result.Glyphs.Add(new PlacedGlyph(ch.Cp, x + g.OffsetX, baseline - g.OffsetY, size, ch.Color, faces[g.Index], ch.Bold, g.GlyphId, g.Index));
                    // A cluster runs from its character to the next one the run starts a glyph for.
                    var last = result.Clusters.Count - 1;
                    if (last >= 0 && result.Clusters[last].Line == li && result.Clusters[last].Start == g.Index)
                        result.Clusters[last] = result.Clusters[last] with { Width = result.Clusters[last].Width + g.Advance };
                    else result.Clusters.Add(new TextCluster(g.Index, g.Index + 1, x, g.Advance, rtl, li));
                    x += g.Advance;
                }
            }
        }
        FixClusterEnds(result.Clusters, lines);
        if (totalHeight > box.Y + 0.01f) fits = false;
        return new TextLayoutResult(result) { FontSize = size, Size = new Vector2(maxWidth, totalHeight), Fits = fits };
    }

    /// <summary>The order in which a line's runs are drawn: runs of each level and above reversed, highest level first.</summary>
    private static List<int> RunOrder(List<(int From, int To, byte Level)> runs)
    {
        var order = new List<int>(runs.Count);
        for (var i = 0; i < runs.Count; i++) order.Add(i);
        var max = 0;
        foreach (var r in runs) max = Math.Max(max, r.Level);
        for (var level = max; level >= 1; level--)
            for (var i = 0; i < order.Count; i++)
            {
                if (runs[order[i]].Level < level) continue;
                var j = i;
                while (j < order.Count && runs[order[j]].Level >= level) j++;
                order.Reverse(i, j - i);
                i = j - 1;
            }
        return order;
    }

    /// <summary>A cluster ends where the next character with a glyph of its own begins (ligatures and marks fold in).</summary>
    private static void FixClusterEnds(List<TextCluster> clusters, List<(int Start, int End)> lines)
    {
        if (clusters.Count == 0) return;
        var starts = new int[clusters.Count];
        for (var i = 0; i < starts.Length; i++) starts[i] = clusters[i].Start;
        Array.Sort(starts);
        for (var i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            var lineEnd = lines[c.Line].End;
            // The nearest start after this one.
            var k = Array.BinarySearch(starts, c.Start + 1);
            if (k < 0) k = ~k;
            var end = k < starts.Length ? Math.Min(starts[k], lineEnd) : lineEnd;
            // Spaces trimmed from the line's end belong to no cluster but the last one before them.
            clusters[i] = c with { End = Math.Max(c.Start + 1, end) };
        }
    }
}

/// <summary>
/// Where the caret stands for each UTF-16 index of a one-line plain text as it is drawn (shaped, in
/// right-to-left order where it applies). Stops are the edges of what the player sees as one character.
/// </summary>
public sealed class CaretMap
{
    private readonly float[] _x;
    private readonly bool[] _stop;
    private readonly (float From, float To)[] _span;

    private CaretMap(int length)
    {
        _x = new float[length + 1];
        _stop = new bool[length + 1];
        _span = new (float, float)[length];
    }

    public int Length => _x.Length - 1;
    /// <summary>Width of the whole text.</summary>
    public float Width { get; private set; }

    public static CaretMap For(string text, TextStyle style, ITextMeasurer? measurer = null)
    {
        text ??= "";
        var map = new CaretMap(text.Length);
        var layout = TextLayout.Layout(text, style with { Wrap = false, RichText = false, Alignment = TextAnchor.UpperLeft },
            new Vector2(float.PositiveInfinity, float.PositiveInfinity), measurer);
        map.Width = layout.LineWidths.Count > 0 ? layout.LineWidths.Max() : 0;
        // Code point index -> UTF-16 index.
        var starts = new List<int>(text.Length + 1);
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1])) continue;
            starts.Add(i);
        }
        starts.Add(text.Length);
        int U(int cpIndex) => starts[Math.Clamp(cpIndex, 0, starts.Count - 1)];

        var endX = 0f;
        var lastLogical = -1;
        foreach (var c in layout.Clusters)
        {
            int a = U(c.Start), b = U(c.End);
            var lead = c.RightToLeft ? c.X + c.Width : c.X;
            var trail = c.RightToLeft ? c.X : c.X + c.Width;
            map._x[a] = lead;
            map._stop[a] = true;
            for (var k = a; k < b && k < text.Length; k++)
            {
                if (k > a) map._x[k] = lead;
                map._span[k] = (Math.Min(lead, trail), Math.Max(lead, trail));
            }
            if (c.Start > lastLogical) { lastLogical = c.Start; endX = trail; }
        }
        map._x[text.Length] = text.Length == 0 ? 0 : endX;
        map._stop[text.Length] = true;
        map._stop[0] = true;
        return map;
    }

    /// <summary>The caret's x at an index (inside a cluster, the cluster's leading edge).</summary>
    public float XOf(int index) => _x[Math.Clamp(index, 0, Length)];

    public bool IsStop(int index) => index >= 0 && index <= Length && _stop[index];

    /// <summary>The stop nearest to <paramref name="x"/>.</summary>
    public int IndexAt(float x)
    {
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i <= Length; i++)
        {
            if (!_stop[i]) continue;
            var d = Math.Abs(_x[i] - x);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The stop one step to the left (<paramref name="direction"/> -1) or right (+1) of the caret as drawn; the index itself at the edge.</summary>
    public int Step(int index, int direction)
    {
        var at = XOf(index);
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i <= Length; i++)
        {
            if (!_stop[i] || i == index) continue;
            var d = (_x[i] - at) * direction;
            if (d <= 0.001f) continue;
            // Nearest on screen; on a tie the logically nearer one.
            var score = d + Math.Abs(i - index) * 1e-4f;
            if (score < bestD) { bestD = score; best = i; }
        }
        return best < 0 ? index : best;
    }

    /// <summary>Left and right edges of what characters [start, end) cover on screen.</summary>
    public (float From, float To) Extent(int start, int end)
    {
        float from = float.MaxValue, to = float.MinValue;
        for (var k = Math.Max(0, start); k < Math.Min(end, Length); k++)
        {
            from = Math.Min(from, _span[k].From);
            to = Math.Max(to, _span[k].To);
        }
        return from > to ? (XOf(start), XOf(start)) : (from, to);
    }

    /// <summary>The drawn width that each UTF-16 index adds (a cluster's width on its first index), for breaking lines.</summary>
    public float AdvanceAt(int index)
    {
        if (index < 0 || index >= Length || !_stop[index]) return 0;
        var (from, to) = _span[index];
        return to - from;
    }
}
