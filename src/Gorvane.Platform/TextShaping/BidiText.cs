namespace Gorvane.Platform.TextShaping;

/// <summary>
/// Reorders a line from logical order into the left-to-right order in which it is drawn: runs of
/// right-to-left letters are reversed, numbers and Latin words inside them keep their own order,
/// and brackets inside right-to-left runs are mirrored. A reduced form of the bidirectional
/// algorithm for one paragraph without explicit embeddings, which is all the game's texts need.
/// </summary>
public static class BidiText
{
    private enum Kind : byte { L, R, EN, AN, CS, ES, ET, N, NSM }

    private static Kind KindOf(char c)
    {
        if (c >= '0' && c <= '9') return Kind.EN;
        if (c >= '\u06F0' && c <= '\u06F9') return Kind.EN;
        if ((c >= '\u0660' && c <= '\u0669') || c == '\u066B' || c == '\u066C') return Kind.AN;
        if (ArabicText.IsVowelMark(c) || IsMark(c)) return Kind.NSM;
        if (IsRightToLeftLetter(c)) return Kind.R;
        switch (c)
        {
            case ',': case '.': case ':': case '/': case '\u060C': return Kind.CS;
            case '+': case '-': return Kind.ES;
            case '%': case '#': case '$': case '\u066A': return Kind.ET;
        }
        return char.IsLetter(c) ? Kind.L : Kind.N;
    }

    private static bool IsMark(char c) => char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
        or System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.EnclosingMark;

    /// <summary>Hebrew, Arabic and their presentation forms.</summary>
    public static bool IsRightToLeftLetter(char c)
        => (c >= '\u0590' && c <= '\u08FF' && !(c >= '\u0660' && c <= '\u0669') && !(c >= '\u06F0' && c <= '\u06F9'))
           || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFE');

    /// <summary>Whether the text's first strong letter is right-to-left.</summary>
    public static bool StartsRightToLeft(string text)
    {
        foreach (var c in text)
        {
            var k = KindOf(c);
            if (k == Kind.R) return true;
            if (k == Kind.L) return false;
        }
        return false;
    }

    /// <summary>
    /// The text in drawing order, line by line. <paramref name="rightToLeft"/> sets the paragraph
    /// direction; null takes it from the first strong letter.
    /// </summary>
    public static string ToVisual(string text, bool? rightToLeft = null)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (text.IndexOf('\n') < 0) return Line(text, rightToLeft ?? StartsRightToLeft(text));
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = Line(lines[i], rightToLeft ?? StartsRightToLeft(lines[i]));
        return string.Join('\n', lines);
    }

    /// <summary>
    /// The embedding level of each character of a line (0 left-to-right, 1 right-to-left, 2 numbers in
    /// right-to-left text); drawing order reverses each run of levels at or above 1, then at or above 2.
    /// </summary>
    public static byte[] Levels(string s, bool rtl)
    {
        var n = s.Length;
        if (n == 0) return Array.Empty<byte>();
        var k = new Kind[n];
        var baseStrong = rtl ? Kind.R : Kind.L;

        // Marks take the kind of what they sit on.
        for (var i = 0; i < n; i++)
        {
            k[i] = KindOf(s[i]);
            if (k[i] == Kind.NSM) k[i] = i > 0 ? k[i - 1] : Kind.N;
        }
        // A single separator between two digits of the same kind joins the number.
        for (var i = 1; i < n - 1; i++)
        {
            if (k[i] == Kind.ES && k[i - 1] == Kind.EN && k[i + 1] == Kind.EN) k[i] = Kind.EN;
            else if (k[i] == Kind.CS && k[i - 1] == k[i + 1] && k[i - 1] is Kind.EN or Kind.AN) k[i] = k[i - 1];
        }
        // Terminators next to European digits belong to the number.
        for (var i = 0; i < n; i++)
        {
            if (k[i] != Kind.ET) continue;
            var j = i;
            while (j < n && k[j] == Kind.ET) j++;
            var touches = (i > 0 && k[i - 1] == Kind.EN) || (j < n && k[j] == Kind.EN);
            for (var m = i; m < j; m++) k[m] = touches ? Kind.EN : Kind.N;
            i = j - 1;
        }
        for (var i = 0; i < n; i++) if (k[i] is Kind.CS or Kind.ES) k[i] = Kind.N;
        // European digits after Latin text are Latin text.
        var lastStrong = baseStrong;
        for (var i = 0; i < n; i++)
        {
            if (k[i] is Kind.L or Kind.R) lastStrong = k[i];
            else if (k[i] == Kind.EN && lastStrong == Kind.L) k[i] = Kind.L;
        }
        // Neutrals between text of one direction take it (numbers count as right-to-left); otherwise the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (k[i] != Kind.N) continue;
            var j = i;
            while (j < n && k[j] == Kind.N) j++;
            var before = i == 0 ? baseStrong : Strong(k[i - 1]);
            var after = j == n ? baseStrong : Strong(k[j]);
            var dir = before == after ? before : baseStrong;
            for (var m = i; m < j; m++) k[m] = dir;
            i = j - 1;
        }

        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            // Resolved kinds are now L, R, EN or AN.
            var lv = k[i] switch
            {
                Kind.R => (byte)1,
                Kind.EN or Kind.AN => (byte)2,
                _ => rtl ? (byte)2 : (byte)0,
            };
            levels[i] = lv;
        }
        return levels;
    }

    private static string Line(string s, bool rtl)
    {
        var n = s.Length;
        if (n == 0) return s;
        var levels = Levels(s, rtl);
        var max = levels.Max();

        var chars = s.ToCharArray();
        for (var i = 0; i < n; i++)
            if ((levels[i] & 1) == 1) chars[i] = Mirror(chars[i]);
        for (var level = max; level >= 1; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (levels[i] < level) continue;
                var j = i;
                while (j < n && levels[j] >= level) j++;
                Array.Reverse(chars, i, j - i);
                Array.Reverse(levels, i, j - i);
                i = j - 1;
            }
        }
        return new string(chars);
    }

    private static Kind Strong(Kind k) => k is Kind.L ? Kind.L : Kind.R;

    /// <summary>The mirrored bracket drawn in right-to-left text.</summary>
    public static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
