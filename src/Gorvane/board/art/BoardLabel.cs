using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.board.art;

/// <summary>
/// A square's printed name: the text and font size the board set-up chose, shown on the label's 3D text.
/// A text that is too long for one line breaks at the space or hyphen nearest its middle (two lines at most).
/// A square gives its label room: a text too tall for the room above its place moves away from the colour band,
/// and one too wide or tall for the whole room prints smaller.
/// </summary>
public class BoardLabel : Behaviour
{
    public const int WrapAfter = 8;

    public string text { get; private set; } = "";
    public int fontSize { get; private set; } = 12;
    /// <summary>Print size over the board's usual one (corner squares print larger).</summary>
    public float scale = 1f;

    /// <summary>Room on the square in board units: the width, and above and below the label's place.</summary>
    public float maxWidth = float.PositiveInfinity, roomAbove = float.PositiveInfinity, roomBelow = float.PositiveInfinity;
    /// <summary>The label's place, and the square's direction away from its top edge (zero: the label stays).</summary>
    public Vector3 home, down;

    public void set(string value, int size)
    {
        text = value ?? "";
        fontSize = size;
        var tm = GetComponent<TextMesh>();
        if (tm == null) return;
        tm.Text = wrap(text);
        var line = size * BoardArt.LabelScale * scale;
        var printed = printedSize(tm.Text, line, tm.FontSize);
        var fit = MathF.Min(1f, MathF.Min(maxWidth / printed.X, (roomAbove + roomBelow) / printed.Y));
        tm.CharacterSize = line * fit;
        if (down != Vector3.Zero) Transform.LocalPosition = home + down * MathF.Max(0f, printed.Y * fit / 2 - roomAbove);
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
