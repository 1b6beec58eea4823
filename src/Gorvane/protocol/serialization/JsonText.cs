using System.Globalization;
using System.Text;

namespace Gorvane.protocol;

/// <summary>Writing of JSON scalars: strings escaped only where JSON needs it, numbers in the invariant culture.</summary>
internal static class JsonText
{
    private static readonly string[] controlEscapes = BuildControlEscapes();

    private static string[] BuildControlEscapes()
    {
        var t = new string[32];
        for (var i = 0; i < 32; i++) t[i] = "\\u" + i.ToString("x4", CultureInfo.InvariantCulture);
        t['\b'] = "\\b";
        t['\f'] = "\\f";
        t['\n'] = "\\n";
        t['\r'] = "\\r";
        t['\t'] = "\\t";
        return t;
    }

    /// <summary>
    /// Quote, backslash and control characters are escaped; every other character is written as it is
    /// (the frame is UTF-8). A lone surrogate, which UTF-8 cannot carry, is escaped so it survives.
    /// </summary>
    public static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            string? esc = null;
            if (c < 32) esc = controlEscapes[c];
            else if (c == '"') esc = "\\\"";
            else if (c == '\\') esc = "\\\\";
            else if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    i++;
                    continue;
                }
                esc = "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture);
            }
            if (esc == null) continue;
            if (i > start) sb.Append(s, start, i - start);
            sb.Append(esc);
            start = i + 1;
        }
        if (s.Length > start) sb.Append(s, start, s.Length - start);
        sb.Append('"');
    }

    /// <summary>Shortest text that reads back to the same value; a whole value keeps ".0" (1500.0).</summary>
    public static void AppendDouble(StringBuilder sb, double d)
    {
        if (double.IsNaN(d) || double.IsInfinity(d))
        {
            // JSON has no literal for these; written as texts, which the reader accepts for numbers.
            AppendString(sb, d.ToString("R", CultureInfo.InvariantCulture));
            return;
        }
        AppendWithPoint(sb, d.ToString("R", CultureInfo.InvariantCulture));
    }

    public static void AppendFloat(StringBuilder sb, float f)
    {
        if (float.IsNaN(f) || float.IsInfinity(f))
        {
            AppendString(sb, f.ToString("R", CultureInfo.InvariantCulture));
            return;
        }
        AppendWithPoint(sb, f.ToString("R", CultureInfo.InvariantCulture));
    }

    public static void AppendDecimal(StringBuilder sb, decimal m)
        => AppendWithPoint(sb, m.ToString(CultureInfo.InvariantCulture));

    private static void AppendWithPoint(StringBuilder sb, string t)
    {
        sb.Append(t);
        if (t.AsSpan().IndexOfAny('.', 'E', 'e') < 0) sb.Append(".0");
    }
}
