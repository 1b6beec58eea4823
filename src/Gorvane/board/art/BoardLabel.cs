using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.board.art;

/// <summary>
/// A square's printed name: the text and font size the board set-up chose, shown on the label's 3D text.
/// The text prints as large as its room on the square allows (up to <see cref="MaxLine"/>): on one line, or
/// broken at a space or hyphen into two when that lets it print larger, and smaller when even that is too wide.
/// </summary>
public class BoardLabel : Behaviour
{
    public const int WrapAfter = 8;
    /// <summary>World height of a line that no label grows past, so short names do not shout.</summary>
    public const float MaxLine = 0.6f;
    /// <summary>Below this a label is no longer readable at the main view; it may then run past its room.</summary>
    public const float MinLine = 0.2f;

    public string text { get; private set; } = "";
    public int fontSize { get; private set; } = 12;
    /// <summary>Print size over the board's usual one (corner squares print larger).</summary>
    public float scale = 1f;
    /// <summary>World width and height the label may fill on its square (zero: the font size decides alone).</summary>
    public Vector2 room;

    public void set(string value, int size)
    {
        text = value ?? "";
        fontSize = size;
        var tm = GetComponent<TextMesh>();
        if (tm == null) return;
        if (room.X <= 0 || room.Y <= 0)
        {
            tm.Text = wrap(text);
            tm.CharacterSize = size * BoardArt.LabelScale * scale;
            return;
        }
        (tm.Text, tm.CharacterSize) = fit(text, tm.FontSize, room, MaxLine * scale);
    }

    /// <summary>The lines and the line height that print <paramref name="value"/> largest inside
    /// <paramref name="box"/>, no line higher than <paramref name="maxLine"/>.</summary>
    public static (string Text, float Line) fit(string value, int px, Vector2 box, float maxLine)
    {
        var best = (Text: value, Line: -1f);
        foreach (var option in breaks(value))
        {
            var lines = option.Split('\n').Length;
            var perLine = printedSize(option, 1f, px);
            var line = MathF.Min(MathF.Min(maxLine, box.Y / lines), box.X / perLine.X);
            if (line > best.Line + 1e-4f) best = (option, line);
        }
        return (best.Text, MathF.Max(MinLine, best.Line));
    }

    /// <summary>The text as it stands and, unless it already has its own line breaks, broken once at each
    /// space or hyphen.</summary>
    public static IEnumerable<string> breaks(string value)
    {
        yield return value;
        if (value.Contains('\n')) yield break;
        for (var i = 1; i < value.Length - 1; i++)
            if (value[i] == ' ') yield return value[..i] + "\n" + value[(i + 1)..];
            else if (value[i] == '-') yield return value[..(i + 1)] + "\n" + value[(i + 1)..];
    }

    /// <summary>Width and height of a printed text with lines of <paramref name="lineHeight"/>, as the label's picture is drawn.</summary>
    public static Vector2 printedSize(string text, float lineHeight, int fontSize)
    {
        var style = new TextStyle(null, Math.Clamp(fontSize, 8, 256), false, Color.White, TextAnchor.UpperLeft, false, true, 1f);
        var px = TextLayout.Measure(text, style);
        var height = lineHeight * text.Split('\n').Length;
        // The picture has a 2 px margin round the text.
        return new Vector2(height * (px.X + 4) / (px.Y + 4), height);
    }

    public static string wrap(string value)
    {
        if (value.Length <= WrapAfter || value.Contains('\n')) return value;
        // A space gives way to the line break; a hyphen stays at the end of the first line.
        var best = -1;
        for (var i = 0; i < value.Length - 1; i++)
            if ((value[i] == ' ' || (value[i] == '-' && i > 0)) && (best < 0 || Math.Abs(i - value.Length / 2) < Math.Abs(best - value.Length / 2))) best = i;
        if (best < 0) return value;
        return value[best] == ' ' ? value[..best] + "\n" + value[(best + 1)..] : value[..(best + 1)] + "\n" + value[(best + 1)..];
    }
}
