using System.Numerics;
using Gorvane.client;
using Gorvane.Platform.Assets;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.online;

/// <summary>
/// The small board pictures of the room screens, "Images/boards/" + board id, drawn here: a cream
/// board whose ring of squares carries the colour groups, with the board's own colour in the middle.
/// </summary>
public static class BoardThumbs
{
    public const string PREFIX = "Images/boards/";
    private const int Size = 64;

    private static readonly Color Cream = Color.Hex("#F3EAD3");
    private static readonly Color Line = Color.Hex("#5B4A32");
    private static readonly string[] Groups = { "brown", "blue", "pink", "orange", "red", "yellow", "green", "darkblue" };

    private static readonly Dictionary<string, string> Centres = new()
    {
        ["regular"] = "#2F7D4F", ["DeepBoard"] = "#23406E", ["HelloweenBoard"] = "#D9731E", ["ChristmasBoard"] = "#B3262E",
        ["GorvaneBoard"] = "#7A3E9D", ["FancyBoard"] = "#C9A227", ["MessyBoard"] = "#6B6B6B", ["SpilledBoard"] = "#2A8C93",
        ["CrossBoard"] = "#8C2A55",
    };

    public static void register()
    {
        var colors = ModelLocator.getInstance().colors;
        foreach (var (id, hex) in Centres)
        {
            Resources.Register(PREFIX + id, draw(id, Color.Hex(hex), colors));
        }
    }

    private static Texture draw(string id, Color centre, IReadOnlyDictionary<string, Color> colors)
        => ProfilePictures.draw(Size, Size, PREFIX + id, p =>
        {
            const float cell = Size / 8f;
            if (p.X < 1 || p.Y < 1 || p.X > Size - 1 || p.Y > Size - 1) return Line;
            var ring = p.X < cell || p.Y < cell || p.X > Size - cell || p.Y > Size - cell;
            if (!ring) return Vector2.Distance(p, new Vector2(Size / 2f)) < Size * 0.22f ? Cream : centre;
            // Each side is split into two groups; the band is the inner third of the ring square.
            var along = p.Y < cell ? p.X : p.X > Size - cell ? p.Y : p.Y > Size - cell ? Size - p.X : Size - p.Y;
            var side = p.Y < cell ? 0 : p.X > Size - cell ? 1 : p.Y > Size - cell ? 2 : 3;
            var depth = side switch { 0 => p.Y, 1 => Size - p.X, 2 => Size - p.Y, _ => p.X };
            var corner = along < cell || along > Size - cell;
            if (corner) return Cream;
            var group = Groups[side * 2 + (along < Size / 2f ? 0 : 1)];
            return depth > cell * 0.62f ? colors[group] : ((int)(along / (cell * 0.75f)) % 2 == 0 ? Cream : Cream with { R = 0.9f });
        });
}
