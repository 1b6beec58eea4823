using System.Text;

namespace Gorvane.Platform.TextShaping;

/// <summary>
/// Character choices for Arabic texts before they are laid out: vowel marks left out and Western digits
/// written as Eastern Arabic ones. Joining, ligatures and drawing order are done by the text layout.
/// </summary>
public static class ArabicText
{
    /// <summary>Vowel and other Arabic combining marks.</summary>
    public static bool IsVowelMark(char c) => (c >= '\u064B' && c <= '\u065F') || c == '\u0670'
        || (c >= '\u06D6' && c <= '\u06DC') || (c >= '\u06DF' && c <= '\u06E4') || c == '\u06E7' || c == '\u06E8'
        || (c >= '\u06EA' && c <= '\u06ED');

    public static string Prepare(string text, bool dropVowelMarks, bool easternDigits)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (dropVowelMarks && IsVowelMark(c)) continue;
            sb.Append(easternDigits && c >= '0' && c <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }
        return sb.ToString();
    }
}
