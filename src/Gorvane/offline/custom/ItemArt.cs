using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>The menu pictures, painted in code from each item's own colours: a board ring, a flag of bands, a pawn, a die, a house.</summary>
public static class ItemArt
{
    private static readonly Color[] palette =
    {
        new(0.16f, 0.45f, 0.30f), new(0.10f, 0.16f, 0.36f), new(0.93f, 0.48f, 0.12f), new(0.72f, 0.10f, 0.16f),
        new(0.85f, 0.66f, 0.20f), new(0.46f, 0.24f, 0.62f), new(0.55f, 0.42f, 0.28f), new(0.20f, 0.60f, 0.72f),
        new(0.80f, 0.30f, 0.55f), new(0.35f, 0.35f, 0.40f),
    };

    /// <summary>A stable colour for an id, so the same item always looks the same.</summary>
    public static Color tone(string id, int shift = 0)
    {
        var h = 17;
        foreach (var c in id) h = unchecked(h * 31 + c);
        return palette[(int)((uint)(h + shift) % palette.Length)];
    }

    public static Color diceColour(string id) => id.Replace("Dice", "") switch
    {
        "Black" => new Color(0.12f, 0.12f, 0.14f), "Blue" => new Color(0.18f, 0.36f, 0.85f),
        "Green" => new Color(0.16f, 0.62f, 0.30f), "Pink" => new Color(0.95f, 0.50f, 0.72f),
        "Purple" => new Color(0.52f, 0.26f, 0.72f), "Orange" => new Color(0.95f, 0.52f, 0.12f),
        "Red" => new Color(0.82f, 0.14f, 0.16f), "Yellow" => new Color(0.96f, 0.84f, 0.20f),
        _ => new Color(0.96f, 0.96f, 0.94f),
    };

    private static Image block(Transform parent, string name, Color colour, Vector2 anchor, Vector2 size, float corner = 0)
    {
        var img = GameUi.Node(parent, name).AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = corner;
        img.RaycastTarget = false;
        img.Rect.Place(anchor, Vector2.Zero, size);
        return img;
    }

    /// <summary>A board: a ring of coloured lands round a green middle.</summary>
    public static void board(GameObject pic, string id)
    {
        var t = pic.transform();
        block(t, "Ring", tone(id), new Vector2(0.5f, 0.5f), new Vector2(96, 72), 4);
        for (var i = 0; i < 4; i++)
            block(t, "Land" + i, tone(id, i + 1), new Vector2(0.2f + i * 0.2f, 0.2f), new Vector2(16, 10));
        block(t, "Middle", new Color(0.78f, 0.88f, 0.74f), new Vector2(0.5f, 0.5f), new Vector2(64, 40), 2);
    }

    /// <summary>A name set: the flag of its region (a globe for the classic names).</summary>
    public static void names(GameObject pic, string id)
    {
        var flag = block(pic.transform(), "Flag", Color.White, new Vector2(0.5f, 0.5f), new Vector2(96, 64), 6);
        flag.Sprite = new Sprite(Flags.nameSetTexture(id));
    }

    /// <summary>A pawn: head over a body, in the pawn's colour.</summary>
    public static void pawn(GameObject pic, string id)
    {
        var t = pic.transform();
        // The piece's own picture, drawn from its model; the painted stand-in only for a key without one.
        if (Gorvane.board.art.PawnPortrait.paint(id == "" ? "default_yellow" : id, 128) is { } portrait)
        {
            block(t, "Pawn", Color.White, new Vector2(0.5f, 0.5f), new Vector2(92, 92)).Sprite = new Sprite(portrait);
            return;
        }
        var c = id.Contains("default") || id == "" ? new Color(0.96f, 0.80f, 0.16f) : tone(id);
        block(t, "Base", c, new Vector2(0.5f, 0.78f), new Vector2(60, 14), 6);
        block(t, "Body", c, new Vector2(0.5f, 0.55f), new Vector2(34, 44), 12);
        block(t, "Head", c, new Vector2(0.5f, 0.25f), new Vector2(30, 30), 15);
    }

    /// <summary>A die showing five, in its style's colour.</summary>
    public static void die(GameObject pic, string id)
    {
        var t = pic.transform();
        var c = diceColour(id);
        block(t, "Face", c, new Vector2(0.5f, 0.5f), new Vector2(70, 70), 12);
        var pip = c.R + c.G + c.B > 2.2f ? new Color(0.1f, 0.1f, 0.1f) : Color.White;
        foreach (var (x, y) in new[] { (0.37f, 0.3f), (0.63f, 0.3f), (0.5f, 0.5f), (0.37f, 0.7f), (0.63f, 0.7f) })
            block(t, "Pip", pip, new Vector2(x, y), new Vector2(12, 12), 6);
    }

    /// <summary>A house: walls, roof and door.</summary>
    public static void house(GameObject pic, string id)
    {
        var t = pic.transform();
        var village = id == "village";
        block(t, "Walls", village ? new Color(0.86f, 0.74f, 0.52f) : new Color(0.20f, 0.62f, 0.30f), new Vector2(0.5f, 0.62f), new Vector2(70, 44));
        block(t, "Roof", village ? new Color(0.55f, 0.28f, 0.16f) : new Color(0.12f, 0.42f, 0.20f), new Vector2(0.5f, 0.3f), new Vector2(86, 24), 4);
        block(t, "Door", new Color(0.3f, 0.2f, 0.12f), new Vector2(0.5f, 0.72f), new Vector2(14, 24));
    }

    private static Transform transform(this GameObject go) => go.Transform;
}
