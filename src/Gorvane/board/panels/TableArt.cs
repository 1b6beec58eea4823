using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// The table's small pictures, painted once: the medals of the game-over table ("Images/player/" + medal),
/// the default avatar, the coin, the chests of the daily gift and the table-options tiles. A sprite is
/// named by the resource path the scene asks for.
/// </summary>
public static class TableArt
{
    private static readonly object sync = new();
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    private static Sprite once(string path, Func<Texture> paint)
    {
        lock (sync)
        {
            if (cache.TryGetValue(path, out var s)) return s;
            s = new Sprite(Resources.LoadTexture(path) ?? paint(), name: path);
            cache[path] = s;
            return s;
        }
    }

    private static readonly Dictionary<string, (Color face, Color rim)> Metals = new()
    {
        ["gold"] = (Color.Hex("#F7C948"), Color.Hex("#B7862B")),
        ["silver"] = (Color.Hex("#D9DEE6"), Color.Hex("#8B94A3")),
        ["bronze"] = (Color.Hex("#D38B4F"), Color.Hex("#8A5428")),
    };

    public static Sprite medal(string medal) => once("Images/player/" + medal, () => medal == "cup" ? cup() : disc(medal));

    public static Sprite defaultAvatar => once("Images/player/defaultAvatar", avatar);

    public static Sprite coin => once("Images/GiftChest/Coins/coin", () => disc("gold", ring: false));

    public static Sprite chest(int id, bool opened) => once("Images/GiftChest/Chest" + id + (opened ? "/Opened" : "/Closed"), () => chestPicture(id, opened));

    /// <summary>A strategy card's picture; the variant without the money sign is painted alike, since no painted
    /// face carries a sign.</summary>
    public static Sprite strategyCard(string cardID, bool noDollar = false)
        => once("Images/strategycards/" + cardID + (noDollar ? "_nodollar" : ""), () => cardFace(cardID));

    public static Sprite board(string boardID) => once("Images/boards/" + boardID, () => boardPicture(boardID));

    private static Color groupColour(string key) => key switch
    {
        "blue" => Color.Hex("#2E86DE"), "brown" => Color.Hex("#8E5A2B"), "green" => Color.Hex("#27AE60"),
        "grey" => Color.Hex("#7F8C8D"), "purple" => Color.Hex("#8E44AD"), "red" => Color.Hex("#E74C3C"),
        "orange" => Color.Hex("#E67E22"), "yellow" => Color.Hex("#F1C40F"), "pink" => Color.Hex("#E84393"),
        _ => Color.Hex("#34495E"),
    };

    /// <summary>A strategy card's face in its colour (the id's first word): a framed field with a star.</summary>
    private static Texture cardFace(string cardID)
    {
        var colour = groupColour(cardID.Split('_')[0]);
        return IconPainter.paint(120, 110, (x, y) =>
        {
            if (x < 0.04f || x > 0.96f || y < 0.04f || y > 0.96f) return shade(colour, 0.7f);
            var light = 1.1f - y * 0.3f;
            return star((x - 0.5f) * 1.1f, y - 0.52f, 0.34f) ? Color.Hex("#FFE27A") : shade(colour, light);
        });
    }

    /// <summary>A board seen from above: a ring of squares in the group colours around a cream centre.</summary>
    private static Texture boardPicture(string boardID)
    {
        string[] groups = { "brown", "blue", "pink", "orange", "red", "yellow", "green", "purple" };
        var deep = boardID == "DeepBoard";
        return IconPainter.paint(128, (x, y) =>
        {
            const float edge = 0.16f;
            var ring = x < edge || x > 1 - edge || y < edge || y > 1 - edge;
            if (deep && !ring && (x < 0.32f || x > 0.68f || y < 0.32f || y > 0.68f) && x > 0.2f && x < 0.8f && y > 0.2f && y < 0.8f)
                return Color.Hex("#D8CBA8");
            if (!ring) return Color.Hex("#EFE6CF");
            var t = y < edge ? x : x > 1 - edge ? 1 + y : y > 1 - edge ? 3 - x : 4 - y;
            var cell = (int)(t * 9);
            if ((int)(t * 900) % 100 < 8) return Color.Hex("#5B4A33");
            return cell % 9 == 0 ? Color.Hex("#EFE6CF") : groupColour(groups[cell / 9 * 2 % groups.Length + (cell % 2)]);
        });
    }

    public static Sprite optionTile(string name) => once("Images/table/" + name, () => tile(name));

    private static float dist(float x, float y, float cx, float cy) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy));

    private static Color shade(Color c, float k) => new(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), c.A);

    /// <summary>A medal: a ribbon above a lit disc with a raised rim and a star.</summary>
    private static Texture disc(string metal, bool ring = true)
    {
        var (face, rim) = Metals[metal];
        return IconPainter.paint(96, (x, y) =>
        {
            var cy = ring ? 0.58f : 0.5f;
            var r = ring ? 0.36f : 0.46f;
            var d = dist(x, y, 0.5f, cy);
            if (d <= r)
            {
                if (d > r - 0.06f) return rim;
                var light = 1.15f - (x - 0.3f) * 0.5f - (y - cy + 0.2f) * 0.5f;
                var c = shade(face, light);
                return star(x - 0.5f, y - cy, r * 0.55f) ? shade(face, 0.8f) : c;
            }
            if (ring && y < cy - r + 0.05f && y > 0.04f && (IconPainter.inPolygon(x, y, new(0.28f, 0.04f), new(0.44f, 0.04f), new(0.56f, 0.3f), new(0.42f, 0.32f))
                                                  || IconPainter.inPolygon(x, y, new(0.56f, 0.04f), new(0.72f, 0.04f), new(0.58f, 0.32f), new(0.44f, 0.3f))))
                return x < 0.5f ? Color.Hex("#2E86DE") : Color.Hex("#E74C3C");
            return null;
        });
    }

    /// <summary>A five-pointed star of outer radius r, one point up (y runs downwards).</summary>
    private static bool star(float x, float y, float r)
    {
        var d = MathF.Sqrt(x * x + y * y);
        if (d >= r) return false;
        if (d < r * 0.38f) return true;
        // Folded into one point's half: the edge runs from the tip (angle 0, radius r) to the notch (36°, 0.38 r).
        var a = MathF.Atan2(x, -y);
        var step = MathF.PI / 5;
        var f = MathF.Abs(a - MathF.Round(a / (2 * step)) * 2 * step);
        var tip = new Vector2(0, r);
        var notch = new Vector2(MathF.Sin(step), MathF.Cos(step)) * (r * 0.38f);
        var p = new Vector2(MathF.Sin(f), MathF.Cos(f)) * d;
        // Inside when on the centre's side of the tip-notch edge.
        var edge = notch - tip;
        return edge.X * (p.Y - tip.Y) - edge.Y * (p.X - tip.X) >= 0 == (edge.X * (0 - tip.Y) - edge.Y * (0 - tip.X) >= 0);
    }

    /// <summary>A trophy cup for the places after the podium.</summary>
    private static Texture cup()
    {
        var face = Color.Hex("#A7B1C2");
        return IconPainter.paint(96, (x, y) =>
        {
            var bowl = y >= 0.14f && y <= 0.56f && MathF.Abs(x - 0.5f) <= 0.28f - (y - 0.14f) * 0.35f;
            var handles = y > 0.18f && y < 0.44f && (MathF.Abs(dist(x, y, 0.22f, 0.3f) - 0.1f) < 0.03f || MathF.Abs(dist(x, y, 0.78f, 0.3f) - 0.1f) < 0.03f);
            var stem = IconPainter.inRect(x, y, 0.45f, 0.55f, 0.55f, 0.74f);
            var foot = IconPainter.inRect(x, y, 0.3f, 0.74f, 0.7f, 0.84f);
            if (!(bowl || handles || stem || foot)) return null;
            return shade(face, 1.15f - (x - 0.3f) * 0.6f);
        });
    }

    /// <summary>A head and shoulders on a soft disc.</summary>
    private static Texture avatar() => IconPainter.paint(96, (x, y) =>
    {
        if (dist(x, y, 0.5f, 0.5f) > 0.5f) return null;
        var head = dist(x, y, 0.5f, 0.38f) < 0.17f;
        var body = y > 0.62f && dist(x, y, 0.5f, 0.98f) < 0.36f;
        return head || body ? Color.Hex("#C9D3E3") : Color.Hex("#3A4A68");
    });

    /// <summary>A chest in a colour of its day, its lid closed or lifted with coins shining inside.</summary>
    private static Texture chestPicture(int id, bool opened)
    {
        var wood = new[] { "#8E5A2B", "#2E86DE", "#27AE60", "#8E44AD", "#E67E22", "#C0392B" }[Math.Clamp(id, 1, 6) - 1];
        var body = Color.Hex(wood);
        var band = Color.Hex("#F7C948");
        return IconPainter.paint(160, 140, (x, y) =>
        {
            var box = IconPainter.inRect(x, y, 0.1f, 0.48f, 0.9f, 0.92f);
            var lidTop = opened ? 0.08f : 0.26f;
            var lid = IconPainter.inRect(x, y, 0.08f, lidTop, 0.92f, lidTop + 0.2f);
            if (opened && IconPainter.inRect(x, y, 0.14f, 0.4f, 0.86f, 0.5f)) return dist(x, y, 0.5f, 0.45f) < 0.25f ? Color.Hex("#FFE27A") : band;
            if (!box && !lid) return null;
            var stripe = MathF.Abs(x - 0.3f) < 0.035f || MathF.Abs(x - 0.7f) < 0.035f;
            var lockPlate = IconPainter.inRect(x, y, 0.44f, 0.44f, 0.56f, 0.6f) && !opened;
            if (lockPlate || stripe) return band;
            return shade(body, 1.1f - (y - 0.3f) * 0.5f);
        });
    }

    /// <summary>A tile of the table-options menu: a dark field with a simple sign of the rule.</summary>
    private static Texture tile(string name)
    {
        var field = Color.Hex("#24365A");
        var ink = Color.Hex("#F7C948");
        return IconPainter.paint(112, 92, (px, py) =>
        {
            // The sign sits in the tile's middle band, between the amount above and the caption below.
            const float k = 1.35f;
            var cx = 56 / 92f;
            var ax = cx + (px * 112 / 92f - cx) * k;
            var y = (py - 0.24f) * k;
            var x = px;
            var sign = name switch
            {
                // A gavel: a head and a handle.
                "auctionMode" => IconPainter.inPolygon(ax, y, new(cx - 0.25f, 0.12f), new(cx + 0.05f, 0.12f), new(cx + 0.05f, 0.3f), new(cx - 0.25f, 0.3f))
                                 || IconPainter.inPolygon(ax, y, new(cx - 0.12f, 0.3f), new(cx - 0.05f, 0.3f), new(cx + 0.2f, 0.6f), new(cx + 0.13f, 0.64f)),
                // Two fanned cards.
                "strategyCards" => IconPainter.inRect(ax, y, cx - 0.22f, 0.1f, cx - 0.02f, 0.62f) || IconPainter.inRect(ax, y, cx + 0.02f, 0.1f, cx + 0.22f, 0.62f),
                // A lightning bolt.
                "fastGame" => IconPainter.inPolygon(ax, y, new(cx + 0.05f, 0.06f), new(cx - 0.18f, 0.36f), new(cx, 0.36f), new(cx - 0.08f, 0.66f),
                    new(cx + 0.18f, 0.3f), new(cx, 0.3f)),
                // A die with one pip.
                "specialDice" => IconPainter.inRect(ax, y, cx - 0.22f, 0.1f, cx + 0.22f, 0.6f) && dist(ax, y, cx, 0.35f) > 0.07f,
                // A house.
                "preboughtLands" => IconPainter.inPolygon(ax, y, new(cx, 0.06f), new(cx + 0.25f, 0.3f), new(cx - 0.25f, 0.3f))
                                    || IconPainter.inRect(ax, y, cx - 0.18f, 0.3f, cx + 0.18f, 0.62f),
                // Bars.
                "jailRent" => (y > 0.08f && y < 0.62f && ((int)((ax - cx + 0.3f) / 0.1f) % 2 == 0) && MathF.Abs(ax - cx) < 0.28f) || IconPainter.inRect(ax, y, cx - 0.3f, 0.08f, cx + 0.3f, 0.14f),
                // A coin stack, a bag of money.
                "rentalWin" => MathF.Abs(y - 0.2f) < 0.05f && MathF.Abs(ax - cx) < 0.2f || MathF.Abs(y - 0.34f) < 0.05f && MathF.Abs(ax - cx) < 0.2f,
                "capitalWin" => dist(ax, y, cx, 0.34f) < 0.2f || IconPainter.inPolygon(ax, y, new(cx - 0.08f, 0.06f), new(cx + 0.08f, 0.06f), new(cx + 0.04f, 0.16f), new(cx - 0.04f, 0.16f)),
                _ => false,
            };
            return sign ? ink : field;
        });
    }
}
