using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.foundation.art;
using static Gorvane.board.art.PawnArt;

namespace Gorvane.board.art;

/// <summary>Houses and hotels of each house set, the dice and the two card decks.</summary>
public static class PieceArt
{
    /// <summary>The house sets: levels 1 to 4 are houses, level 5 a hotel.</summary>
    public static readonly string[] HouseSets = { "hdefault", "village" };

    /// <summary>The template path of a house level of a set ("Prefabs/Houses/hdefault/HLevel3").</summary>
    public static string HousePath(string set, int level) => $"Prefabs/Houses/{set}/HLevel{level}";

    /// <summary>Registers the house templates of every set once.</summary>
    public static void RegisterHouseTemplates()
    {
        foreach (var set in HouseSets)
            for (var level = 1; level <= 5; level++)
            {
                var (s, l) = (set, level);
                Resources.RegisterTemplate(HousePath(s, l), go => BuildHouses(go.Transform, s, l));
            }
    }

    /// <summary>Fills <paramref name="root"/> with the houses of a level, in a row along x, standing on y = 0.</summary>
    public static void BuildHouses(Transform root, string set, int level)
    {
        root.GameObject.Name = "HLevel" + level;
        var village = set == "village";
        if (level >= 5)
        {
            Building(root, "Hotel", Vector3.Zero, new Vector3(1.1f, 0.55f, 0.42f),
                village ? Color.Hex("#C9A46A") : Color.Hex("#D42A2A"), village ? Color.Hex("#5A3A22") : Color.Hex("#8E1414"), 6);
            return;
        }
        var spacing = 0.36f;
        for (var i = 0; i < level; i++)
            Building(root, "House" + (i + 1), new Vector3((i - (level - 1) / 2f) * spacing, 0, 0), new Vector3(0.28f, 0.22f, 0.3f),
                village ? Color.Hex("#E8D7B0") : Color.Hex("#23A553"), village ? Color.Hex("#9A4A2A") : Color.Hex("#157A3A"), 1);
    }

    private static void Building(Transform parent, string name, Vector3 at, Vector3 size, Color walls, Color roof, int windows)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        // Walls and a gabled roof from one extruded side profile, across the square's depth.
        var profile = new[]
        {
            new Vector2(-size.X / 2, 0), new Vector2(size.X / 2, 0), new Vector2(size.X / 2, size.Y),
            new Vector2(size.X / 2 + 0.03f, size.Y), new Vector2(0, size.Y + size.X * 0.42f), new Vector2(-size.X / 2 - 0.03f, size.Y),
            new Vector2(-size.X / 2, size.Y),
        };
        Shapes.Part(go.Transform, "Walls", Shapes.Cached($"house{size}", () => Shapes.Extrude("House", profile, size.Z)), walls, 0.6f);
        var roofProfile = new[]
        {
            new Vector2(-size.X / 2 - 0.04f, size.Y - 0.01f), new Vector2(0, size.Y + size.X * 0.42f + 0.02f), new Vector2(size.X / 2 + 0.04f, size.Y - 0.01f),
            new Vector2(size.X / 2 + 0.04f, size.Y - 0.05f), new Vector2(0, size.Y + size.X * 0.42f - 0.03f), new Vector2(-size.X / 2 - 0.04f, size.Y - 0.05f),
        };
        Shapes.Part(go.Transform, "Roof", Shapes.Cached($"roof{size}", () => Shapes.Extrude("Roof", roofProfile, size.Z + 0.06f)), roof, 0.7f);
        var glass = Color.Hex("#FFE9A8");
        for (var i = 0; i < windows; i++)
        {
            var x = windows == 1 ? 0 : (i - (windows - 1) / 2f) * (size.X / windows);
            Shapes.Part(go.Transform, "Window", Primitives.Get(PrimitiveType.Cube), glass, 0.9f,
                new Vector3(x, size.Y * 0.55f, -size.Z / 2 - 0.004f), new Vector3(MathF.Min(0.09f, size.X / windows * 0.5f), size.Y * 0.3f, 0.01f));
        }
        Shapes.Part(go.Transform, "Door", Primitives.Get(PrimitiveType.Cube), BoardPalette.Darker(roof, 0.6f), 0.4f,
            new Vector3(0, size.Y * 0.16f, size.Z / 2 + 0.004f), new Vector3(0.07f, size.Y * 0.32f, 0.01f));
    }

    // ---- dice ----

    /// <summary>Faces of the die mesh in the order +x, -x, +y, -y, +z, -z; opposite faces add up to 7.</summary>
    public static readonly int[] DieFaces = { 2, 5, 1, 6, 3, 4 };

    /// <summary>Local Euler angles that bring face <paramref name="n"/> (1 to 6) to the top.</summary>
    public static Vector3 FaceUpEuler(int n) => n switch
    {
        1 => Vector3.Zero,
        6 => new Vector3(180, 0, 0),
        2 => new Vector3(0, 0, 90),
        5 => new Vector3(0, 0, -90),
        3 => new Vector3(-90, 0, 0),
        _ => new Vector3(90, 0, 0),
    };

    /// <summary>A die: a rounded cube with inset pips. The speed die is red with three faces of pips (1-3) and
    /// three gold stars.</summary>
    public static GameObject Die(Transform parent, string name, bool speed, float size = 0.62f)
    {
        var go = new GameObject(name, parent);
        var body = go.AddComponent<MeshRenderer>();
        body.Mesh = Shapes.Cached("die", () => DieMesh());
        body.Material = new Material(speed ? "Speed die" : "Die", Color.White) { MainTexture = TextureCache.Shared.Get(("Die atlas", speed), () => Atlas(speed)) };
        body.Material.SetFloat("_Glossiness", 0.8f);
        go.Transform.LocalScale = new Vector3(size);
        var shadow = Shapes.Flat(go.Transform, "Shadow", 1.5f, 1.5f,
            new Material("Die shadow", Color.White) { MainTexture = Painter.SoftShadow(), Blend = BlendMode.Transparent, Unlit = true });
        shadow.Transform.LocalPosition = new Vector3(0.08f, -0.49f, 0.08f);
        return go;
    }


    private static Mesh DieMesh()
    {
        var m = Shapes.RoundedBox("Die", Vector3.One, 0.16f, 4);
        ToAtlas(m);
        ToAtlas(m.LowDetail!);
        return m;
    }

    // Each face's own 0..1 square goes to its cell of a 3 x 2 atlas (a cube's six faces have as many corners each).
    private static void ToAtlas(Mesh m)
    {
        var uv = m.Uvs.ToArray();
        var perFace = uv.Length / 6;
        for (var f = 0; f < 6; f++)
            for (var i = f * perFace; i < (f + 1) * perFace; i++)
                uv[i] = new Vector2((f % 3 + uv[i].X) / 3f, (f / 3 + uv[i].Y) / 2f);
        m.Uvs = uv;
    }

    private static Texture Atlas(bool speed)
    {
        const int cell = 128;
        var body = speed ? Color.Hex("#C8242A") : Color.Hex("#FBFAF5");
        var pip = speed ? Color.White : BoardPalette.Ink;
        var p = new Painter(cell * 3, cell * 2).Fill(body);
        for (var f = 0; f < 6; f++)
        {
            float x0 = f % 3 * cell, y0 = f / 3 * cell;
            var n = DieFaces[f];
            if (speed && n > 3)
            {
                Star(p, x0 + cell / 2f, y0 + cell / 2f, cell * 0.3f, BoardPalette.Gold);
                continue;
            }
            foreach (var (px, py) in Pips(n))
            {
                p.Circle(x0 + cell * px, y0 + cell * py, cell * 0.095f, BoardPalette.Darker(body, 0.75f));
                p.Circle(x0 + cell * px, y0 + cell * py + 1.5f, cell * 0.082f, n == 1 && !speed ? BoardPalette.Red : pip);
            }
        }
        return p.ToTexture(speed ? "Speed die faces" : "Die faces");
    }

    private static IEnumerable<(float, float)> Pips(int n)
    {
        const float a = 0.27f, b = 0.5f, c = 0.73f;
        return n switch
        {
            1 => new[] { (b, b) },
            2 => new[] { (a, a), (c, c) },
            3 => new[] { (a, a), (b, b), (c, c) },
            4 => new[] { (a, a), (c, a), (a, c), (c, c) },
            5 => new[] { (a, a), (c, a), (b, b), (a, c), (c, c) },
            _ => new[] { (a, a), (c, a), (a, b), (c, b), (a, c), (c, c) },
        };
    }

    private static void Star(Painter p, float cx, float cy, float r, Color c)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts.Add(new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr));
        }
        p.Polygon(pts, c);
    }

    // ---- cards ----

    public const float CardWidth = 2.3f;
    public const float CardHeight = 1.5f;

    /// <summary>A card lying face down: a thin rounded slab with its deck's back printed on top.</summary>
    public static GameObject Card(Transform parent, string name, bool chance)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Shapes.Cached("card", () => Shapes.RoundedBox("Card", new Vector3(CardWidth, 0.03f, CardHeight), 0.014f, 2));
        r.Material = new Material(chance ? "Chance card edge" : "Chest card edge", Color.Hex("#FBF6E6"));
        var face = Shapes.Flat(go.Transform, "Back", CardWidth - 0.04f, CardHeight - 0.04f,
            new Material(chance ? "Chance card back" : "Chest card back", Color.White) { MainTexture = TextureCache.Shared.Get(("Card back", chance), () => CardBack(chance)) });
        face.Transform.LocalPosition = new Vector3(0, 0.022f, 0); // well clear of the slab, or far cameras see the two fight
        return go;
    }

    /// <summary>A stack of face-down cards of one deck.</summary>
    public static GameObject Stack(Transform parent, string name, bool chance, int count = 6)
    {
        var go = new GameObject(name, parent);
        // The stack lies still but for a card being drawn: a mesh for its edges and one for its backs where that is cheaper.
        go.AddComponent<MergeGroup>();
        var rng = new Random(chance ? 3 : 4);
        for (var i = 0; i < count; i++)
        {
            var c = Card(go.Transform, "Card" + i, chance);
            c.Transform.LocalPosition = new Vector3((float)rng.NextDouble() * 0.04f, 0.016f + i * 0.032f, (float)rng.NextDouble() * 0.04f);
            c.Transform.LocalEulerAngles = new Vector3(0, (float)(rng.NextDouble() - 0.5) * 4, 0);
        }
        return go;
    }

    /// <summary>A card's back: a coloured field with a light frame, a title band and the deck's emblem.</summary>
    public static Texture CardBack(bool chance)
    {
        int w = 345, h = 225;
        var col = chance ? BoardPalette.Orange : BoardPalette.Sky;
        var p = new Painter(w, h).Fill(Color.Hex("#FBF6E6"));
        p.RoundRect(8, 8, w - 16, h - 16, 14, col);
        p.RoundRectOutline(16, 16, w - 32, h - 32, 10, 3, Color.White with { A = 0.85f });
        var r = h * 0.3f;
        if (chance)
        {
            p.Circle(w / 2f, h / 2f, r, Color.White);
            for (var a = 200f; a <= 430f; a += 5f)
            {
                var t = a * MathF.PI / 180f;
                p.Circle(w / 2f + MathF.Cos(t) * r * 0.33f, h / 2f - r * 0.2f + MathF.Sin(t) * r * 0.3f, r * 0.12f, col);
            }
            p.Line(w / 2f + r * 0.02f, h / 2f + r * 0.05f, w / 2f, h / 2f + r * 0.25f, r * 0.22f, col);
            p.Circle(w / 2f, h / 2f + r * 0.55f, r * 0.13f, col);
        }
        else
        {
            float cx = w / 2f, cy = h / 2f + 6;
            p.RoundRect(cx - r, cy - r * 0.35f, r * 2, r * 1.05f, r * 0.1f, Color.White);
            p.RoundRect(cx - r, cy - r * 0.95f, r * 2, r * 0.62f, r * 0.45f, Color.White);
            p.Rect(cx - r, cy - r * 0.38f, r * 2, r * 0.12f, col);
            p.RoundRect(cx - r * 0.2f, cy - r * 0.45f, r * 0.4f, r * 0.45f, r * 0.08f, BoardPalette.Gold);
        }
        return p.ToTexture(chance ? "Chance card back" : "Chest card back");
    }
}
