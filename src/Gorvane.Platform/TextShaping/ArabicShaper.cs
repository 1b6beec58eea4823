using System.Text;

namespace Gorvane.Platform.TextShaping;

/// <summary>Options of <see cref="ArabicShaper.Shape"/>.</summary>
public readonly record struct ArabicShapingOptions(bool DropVowelMarks = false, bool EasternArabicDigits = false);

/// <summary>
/// Turns Arabic letters (logical order) into their contextual presentation forms: isolated, final,
/// initial or medial by their neighbours, and lam followed by alef into one ligature. Fonts without
/// their own shaping engine then draw the right glyphs. The order of characters is not changed;
/// <see cref="BidiText"/> does that.
/// </summary>
public static class ArabicShaper
{
    private enum Joining { None, Right, Dual }

    // Letter -> isolated, final, initial, medial (0 where the letter has no such form).
    private static readonly Dictionary<char, (char iso, char fin, char ini, char med)> Forms = BuildForms();

    private static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var d = new Dictionary<char, (char, char, char, char)>();
        void Dual(int letter, int iso) => d[(char)letter] = ((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));
        void Right(int letter, int iso) => d[(char)letter] = ((char)iso, (char)(iso + 1), '\0', '\0');

        d['\u0621'] = ('\uFE80', '\0', '\0', '\0');
        Right(0x0622, 0xFE81); Right(0x0623, 0xFE83); Right(0x0624, 0xFE85); Right(0x0625, 0xFE87);
        Dual(0x0626, 0xFE89); Right(0x0627, 0xFE8D); Dual(0x0628, 0xFE8F); Right(0x0629, 0xFE93);
        Dual(0x062A, 0xFE95); Dual(0x062B, 0xFE99); Dual(0x062C, 0xFE9D); Dual(0x062D, 0xFEA1);
        Dual(0x062E, 0xFEA5); Right(0x062F, 0xFEA9); Right(0x0630, 0xFEAB); Right(0x0631, 0xFEAD);
        Right(0x0632, 0xFEAF); Dual(0x0633, 0xFEB1); Dual(0x0634, 0xFEB5); Dual(0x0635, 0xFEB9);
        Dual(0x0636, 0xFEBD); Dual(0x0637, 0xFEC1); Dual(0x0638, 0xFEC5); Dual(0x0639, 0xFEC9);
        Dual(0x063A, 0xFECD); Dual(0x0641, 0xFED1); Dual(0x0642, 0xFED5); Dual(0x0643, 0xFED9);
        Dual(0x0644, 0xFEDD); Dual(0x0645, 0xFEE1); Dual(0x0646, 0xFEE5); Dual(0x0647, 0xFEE9);
        Right(0x0648, 0xFEED); Right(0x0649, 0xFEEF); Dual(0x064A, 0xFEF1);
        // Letters of Persian and Urdu words that appear in names.
        Right(0x0671, 0xFB50); Dual(0x067E, 0xFB56); Dual(0x0686, 0xFB7A); Right(0x0698, 0xFB8A);
        Dual(0x06A9, 0xFB8E); Dual(0x06AF, 0xFB92); Dual(0x06CC, 0xFBFC);
        // Tatweel joins on both sides and keeps its shape.
        d['\u0640'] = ('\u0640', '\u0640', '\u0640', '\u0640');
        return d;
    }

    // Alef variant -> lam-alef ligature (isolated; the final form is the next code point).
    private static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    /// <summary>Vowel and other combining marks: they do not take part in joining.</summary>
    public static bool IsVowelMark(char c) => (c >= '\u064B' && c <= '\u065F') || c == '\u0670'
        || (c >= '\u06D6' && c <= '\u06DC') || (c >= '\u06DF' && c <= '\u06E4') || c == '\u06E7' || c == '\u06E8'
        || (c >= '\u06EA' && c <= '\u06ED');

    private static Joining JoiningOf(char c)
    {
        if (!Forms.TryGetValue(c, out var f)) return Joining.None;
        if (f.Item3 != '\0') return Joining.Dual;
        return f.Item2 != '\0' ? Joining.Right : Joining.None;
    }

    /// <summary>Whether the text holds a letter that this shaper changes.</summary>
    public static bool HasArabic(string text)
    {
        foreach (var c in text) if (Forms.ContainsKey(c)) return true;
        return false;
    }

    public static string Shape(string text, ArabicShapingOptions options = default)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";

        // Marks are skipped when looking for neighbours; dropped ones are removed first.
        var src = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (options.DropVowelMarks && IsVowelMark(c)) continue;
            src.Append(options.EasternArabicDigits && c >= '0' && c <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }

        var s = src.ToString();
        var result = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            var joining = JoiningOf(c);
            if (joining == Joining.None)
            {
                result.Append(Forms.TryGetValue(c, out var lone) ? lone.iso : c);
                continue;
            }

            var prev = Neighbour(s, i, -1);
            var joinsPrev = prev >= 0 && JoiningOf(s[prev]) == Joining.Dual;

            if (c == '\u0644')
            {
                var next = Neighbour(s, i, +1);
                if (next >= 0 && LamAlef.TryGetValue(s[next], out var lig))
                {
                    result.Append(joinsPrev ? (char)(lig + 1) : lig);
                    // Marks between lam and alef stay, after the ligature.
                    for (var k = i + 1; k < next; k++) result.Append(s[k]);
                    i = next;
                    continue;
                }
            }

            var nextIndex = Neighbour(s, i, +1);
            var joinsNext = joining == Joining.Dual && nextIndex >= 0 && JoiningOf(s[nextIndex]) != Joining.None;
            var f = Forms[c];
            var shaped = (joinsPrev, joinsNext) switch
            {
                (true, true) => f.med,
                (true, false) => f.fin,
                (false, true) => f.ini,
                _ => f.iso,
            };
            result.Append(shaped == '\0' ? f.iso : shaped);
        }
        return result.ToString();
    }

    /// <summary>Shapes the text and puts it in drawing order as a right-to-left paragraph.</summary>
    public static string ShapeForDisplay(string text, ArabicShapingOptions options = default)
        => BidiText.ToVisual(Shape(text, options), rightToLeft: true);

    // The index of the nearest character before (-1) or after (+1) that is not a mark; -1 when none.
    private static int Neighbour(string s, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < s.Length; k += step)
            if (!IsVowelMark(s[k])) return k;
        return -1;
    }
}
