using Gorvane.Platform.Core;

namespace Gorvane.board.art;

/// <summary>The board's colours: the paper of the squares, the ink, the frame, and the group bands (the game's
/// group colours tuned to print well next to each other and to differ in lightness as well as hue).</summary>
public static class BoardPalette
{
    public static readonly Color Paper = Color.Hex("#F7F0DC");
    public static readonly Color PaperShade = Color.Hex("#EFE4C6");
    public static readonly Color Ink = Color.Hex("#22232B");
    public static readonly Color SoftInk = Color.Hex("#4A4B55");
    public static readonly Color Frame = Color.Hex("#14223F");
    public static readonly Color FrameEdge = Color.Hex("#0B1428");
    public static readonly Color Gold = Color.Hex("#E2B646");
    public static readonly Color Felt = Color.Hex("#1C3B4A");
    public static readonly Color Red = Color.Hex("#D7362C");
    public static readonly Color Orange = Color.Hex("#F08A24");
    public static readonly Color Sky = Color.Hex("#2F86D6");
    public static readonly Color Steel = Color.Hex("#5B6270");
    // The bed special square, the table's lights and the room behind the table.
    public static readonly Color BedWood = Color.Hex("#8A5A2E");
    public static readonly Color BedLinen = Color.Hex("#CFE3F5");
    public static readonly Color KeyLight = Color.Hex("#FFE8C8");
    public static readonly Color FillLight = Color.Hex("#B8C8FF");
    public static readonly Color Room = Color.Hex("#081116");
    // The two-ring board: the ground between the rings and the sleepers of the rails across it.
    public static readonly Color RingGround = Color.Hex("#1F3157");
    public static readonly Color Sleeper = Color.Hex("#6B4A2E");

    private static readonly Dictionary<string, Color> Bands = new(StringComparer.Ordinal)
    {
        ["darkblue"] = Color.Hex("#2B3FB8"),
        ["brown"] = Color.Hex("#7A4A24"),
        ["blue"] = Color.Hex("#4FC3F0"),
        ["pink"] = Color.Hex("#D43F98"),
        ["orange"] = Color.Hex("#F07A1E"),
        ["red"] = Color.Hex("#DB2B2B"),
        ["yellow"] = Color.Hex("#F6D532"),
        ["green"] = Color.Hex("#1E9A4A"),
        ["grey"] = Color.Hex("#9AA0A8"),
        ["white"] = Color.Hex("#F2F2F2"),
        ["litegreen"] = Color.Hex("#5FE0B4"),
        ["purple"] = Color.Hex("#6E2A8C"),
        ["black"] = Color.Hex("#26262B"),
    };

    /// <summary>The band colour of a group; the ink colour for an unknown group.</summary>
    public static Color Band(string group) => Bands.TryGetValue(group, out var c) ? c : SoftInk;

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k);

    /// <summary>The eight player colours, in the order of the colour pawns; they differ in lightness too.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Players = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["blue"] = Color.Hex("#2F6FE0"),
        ["pink"] = Color.Hex("#F26AAE"),
        ["green"] = Color.Hex("#2FB457"),
        ["yellow"] = Color.Hex("#F7D237"),
        ["orange"] = Color.Hex("#F28322"),
        ["grey"] = Color.Hex("#8D939C"),
        ["black"] = Color.Hex("#23252B"),
        ["white"] = Color.Hex("#F4F4F0"),
    };
}
