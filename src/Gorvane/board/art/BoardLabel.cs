using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.board.art;

/// <summary>
/// A square's printed name: the text and font size the board set-up chose, shown on the label's 3D text.
/// A text that is too long for one line breaks at the space or hyphen nearest its middle (two lines at most).
/// </summary>
public class BoardLabel : Behaviour
{
    public const int WrapAfter = 8;

    public string text { get; private set; } = "";
    public int fontSize { get; private set; } = 12;
    /// <summary>Print size over the board's usual one (corner squares print larger).</summary>
    public float scale = 1f;

    public void set(string value, int size)
    {
        text = value ?? "";
        fontSize = size;
        var tm = GetComponent<TextMesh>();
        if (tm == null) return;
        tm.Text = wrap(text);
        tm.CharacterSize = size * BoardArt.LabelScale * scale;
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
