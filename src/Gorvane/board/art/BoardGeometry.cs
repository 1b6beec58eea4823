using System.Numerics;
using Gorvane.engine;

namespace Gorvane.board.art;

/// <summary>What a square shows, from its name in the layout.</summary>
public enum SquareKind { Land, Station, Company, Chance, Chest, Tax, Start, Jail, Parking, GoToJail, Wheel, Roulette }

/// <summary>Where one square lies on its board (board space: centre at the origin, y up) and what it is.</summary>
public sealed record SquareSpot(int Index, string Name, SquareKind Kind, string Group, Vector3 Center, float Yaw,
    float Width, float Depth, bool Corner, bool Inner)
{
    /// <summary>Board-space point of a position given in the square's own frame (x along the reading direction,
    /// z towards the board centre).</summary>
    public Vector3 Local(float x, float z)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);
        return Center + Vector3.Transform(new Vector3(x, 0, z), rot);
    }
}

/// <summary>
/// The board's plan. Square 0 lies at the corner nearest the main camera on the right of the picture; play runs
/// to the left along the near side, up the far left, back along the far side and down the right. The two-ring
/// board adds an inner ring of 24 squares in the same order, its start in the same corner.
/// </summary>
public static class BoardGeometry
{
    public const float Size = 22f;
    public const float Half = Size / 2;
    public const float CornerSize = 2.9f;
    public const float SquareWidth = (Size - 2 * CornerSize) / 9f;
    /// <summary>The outer edge of the inner ring of the two-ring board.</summary>
    public const float InnerSize = 15.2f;
    public const float InnerCorner = 2.1f;
    public const float InnerWidth = (InnerSize - 2 * InnerCorner) / 5f;
    /// <summary>Where the board's centre lies in the world: the camera presets look here.</summary>
    public static readonly Vector3 WorldCenter = new(0, 0, 14);

    public static string[] Layout(string layout)
        => RulesTables.maps.TryGetValue(layout, out var m) ? m : RulesTables.maps["regular"];

    public static bool IsDeep(string layout) => layout == RulesTables.DEEP_BOARD;

    public static IReadOnlyList<SquareSpot> Squares(string layout)
    {
        var names = Layout(layout);
        var list = new List<SquareSpot>(names.Length);
        for (var i = 0; i < names.Length; i++)
        {
            var inner = i >= 40;
            var ring = inner ? i - 40 : i;
            var perSide = inner ? 6 : 10;
            float half = inner ? InnerSize / 2 : Half, c = inner ? InnerCorner : CornerSize, w = inner ? InnerWidth : SquareWidth;
            var side = ring / perSide;
            var k = ring % perSide;
            var corner = k == 0;
            var along = corner ? -half + c / 2 : -half + c + (k - 0.5f) * w;
            var sideYaw = 90f * side;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sideYaw * MathF.PI / 180f);
            var centre = Vector3.Transform(new Vector3(along, 0, half - c / 2), rot);
            var name = names[i];
            list.Add(new SquareSpot(i, name, KindOf(name), GroupOf(name), centre, 180f + sideYaw,
                corner ? c : w, c, corner, inner));
        }
        return list;
    }

    public static SquareKind KindOf(string name)
    {
        if (name.StartsWith("train", StringComparison.Ordinal)) return SquareKind.Station;
        return name switch
        {
            "water" or "lamp" or "hospital" or "internet" => SquareKind.Company,
            "chance" => SquareKind.Chance,
            "chest" => SquareKind.Chest,
            "tax1" or "tax2" => SquareKind.Tax,
            "start" => SquareKind.Start,
            "none" => SquareKind.Jail,
            "parking" => SquareKind.Parking,
            "prison" => SquareKind.GoToJail,
            "wheel" => SquareKind.Wheel,
            "roulette" => SquareKind.Roulette,
            _ => SquareKind.Land,
        };
    }

    /// <summary>The colour group of a land ("darkblue" of "darkblue2"), "" for other squares.</summary>
    public static string GroupOf(string name)
        => KindOf(name) == SquareKind.Land ? name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') : "";
}
