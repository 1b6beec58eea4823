using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.foundation.art;
using static Gorvane.board.art.PawnArt;

namespace Gorvane.board.art;

/// <summary>The dice sets' looks and the throws that land a die on each face.</summary>
public static class DiceLook
{
    /// <summary>Tints of the dice sets over the white faces; the speed die has faces of its own.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Sets = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["DiceDefault"] = Color.White, ["DiceBlue"] = Color.Hex("#8EC3FF"), ["DiceRed"] = Color.Hex("#FF9C94"),
        ["DiceGreen"] = Color.Hex("#9EE6A6"), ["DiceGold"] = Color.Hex("#F4D46B"), ["DiceBlack"] = Color.Hex("#6A6E78"),
        ["DicePink"] = Color.Hex("#FFB0DA"), ["DicePurple"] = Color.Hex("#C5A8F5"),
    };

    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);

    /// <summary>The material of a dice set ("DiceBlue", "DiceSpecial"); null for a set that does not exist.</summary>
    public static Material? material(string id)
    {
        lock (Materials)
        {
            if (Materials.TryGetValue(id, out var m)) return m;
            var speed = id == "DiceSpecial";
            if (!speed && !Sets.ContainsKey(id)) return null;
            var die = PieceArt.Die(new GameObject("Die sample").Transform, "Die", speed);
            m = new Material(die.GetComponent<MeshRenderer>()!.Material, "Dice " + id);
            if (!speed) m.Color = Sets[id];
            GameObject.DestroyImmediate(die.Transform.Parent!.GameObject);
            return Materials[id] = m;
        }
    }

    /// <summary>Height of a die's centre at rest, in its parent's space.</summary>
    public static float RestY => BoardGeometry.WorldCenter.Y + 0.33f;

    public const float ThrowTime = 1.1f;

    /// <summary>The throw of "Controllers/Dice{n}Controller3D": a drop with bounces, tumbling onto face n.</summary>
    public static AnimatorController? controller(string path)
    {
        lock (Controllers)
        {
            if (Controllers.TryGetValue(path, out var c)) return c;
            var digits = new string(path.Where(char.IsDigit).ToArray());
            if (digits.Length == 0 || !path.Contains("Controller3D", StringComparison.Ordinal)) return null;
            var face = digits[0] - '0';
            if (face is < 1 or > 6) return null;
            var end = PieceArt.FaceUpEuler(face) + new Vector3(0, 20 + face * 37, 0);
            var r = RestY;
            var drop = new AnimationCurve(false, new Keyframe(0, r + 2.8f), new Keyframe(0.15f, r + 2.2f), new Keyframe(0.3f, r + 1.1f),
                new Keyframe(0.42f, r), new Keyframe(0.52f, r + 0.42f), new Keyframe(0.62f, r + 0.5f), new Keyframe(0.72f, r + 0.3f),
                new Keyframe(0.8f, r), new Keyframe(0.86f, r + 0.1f), new Keyframe(0.92f, r), new Keyframe(ThrowTime, r));
            AnimationCurve Turn(float extra, float e) => new(new Keyframe(0, e + extra), new Keyframe(0.42f, e + extra * 0.3f),
                new Keyframe(0.8f, e + extra * 0.04f), new Keyframe(ThrowTime, e));
            var clip = new AnimationClip("Throw " + face, false,
                new ClipBinding("", AnimatedProperty.LocalPosition, null, null, drop, null),
                new ClipBinding("", AnimatedProperty.LocalEulerAngles, null, Turn(-630, end.X), Turn(250, end.Y), Turn(450, end.Z)));
            c = new AnimatorController("Dice" + face + "Controller3D").State("Throw", clip);
            return Controllers[path] = c;
        }
    }
}

/// <summary>The chance and chest cards drawn from their decks: the card, its face and text, and the draw.</summary>
public static class CardLook
{
    public const float ShowTime = 4.2f;
    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);

    /// <summary>Dresses a card animation object: "Root/Movement" holds the card with its face and "TextCanvas/Text".</summary>
    public static void rig(GameObject card, bool chance, bool deep)
    {
        if (card.Transform.Find("Root") != null) return;
        if (card.GetComponent<MeshRenderer>() is { } slab) slab.Enabled = false;
        card.Transform.Find("Back")?.GameObject.SetActive(false);
        var movement = new GameObject("Movement", new GameObject("Root", card.Transform).Transform);
        var c = PieceArt.Card(movement.Transform, "Card", chance);
        var face = Shapes.Flat(c.Transform, "Face", PieceArt.CardWidth - 0.04f, PieceArt.CardHeight - 0.04f,
            new Material(chance ? "Chance card face" : "Chest card face", Color.White) { MainTexture = TextureCache.Shared.Get(("Card face", chance), () => Face(chance)) });
        face.Transform.LocalPosition = new Vector3(0, -0.022f, 0);
        face.Transform.LocalEulerAngles = new Vector3(180, 180, 0); // the title band on top once the card has turned
        var canvas = new GameObject("TextCanvas", movement.Transform);
        var text = new GameObject("Text", canvas.Transform);
        // On the face side (underneath until the card turns over), reading from the near side once turned.
        text.Transform.LocalPosition = new Vector3(0, -0.03f, -0.12f);
        text.Transform.LocalEulerAngles = new Vector3(-90, 0, 180);
        var tm = text.AddComponent<TextMesh>();
        tm.FontSize = 64;
        tm.Color = BoardPalette.Ink;
        tm.CharacterSize = 0.15f;
        movement.SetActive(false);
        card.Transform.Position = BoardGeometry.WorldCenter + new Vector3(0, -5, 0);
        _ = deep;
    }

    /// <summary>Where a deck lies on the board, from its centre.</summary>
    public static Vector3 deckAt(bool chance, bool deep)
    {
        var a = 0.2f * (deep ? BoardGeometry.InnerSize - 2 * BoardGeometry.InnerCorner : BoardGeometry.Size - 2 * BoardGeometry.CornerSize);
        return chance ? new Vector3(a, 0, -a) : new Vector3(-a, 0, a);
    }

    /// <summary>Writes a card's text in lines that fit the card; best fit shrinks long texts, else the size stays.</summary>
    public static void setText(TextMesh tm, string text, bool bestFit)
    {
        const float width = PieceArt.CardWidth * 0.86f;
        var size = 0.15f;
        string wrapped;
        for (;;)
        {
            var perLine = Math.Max(4, (int)(width / (size * 0.5f)));
            wrapped = wrap(text, perLine, bestFit);
            var lines = wrapped.Count(ch => ch == '\n') + 1;
            if (!bestFit || lines * size * 1.15f <= PieceArt.CardHeight * 0.62f || size <= 0.07f) break;
            size *= 0.9f;
        }
        tm.CharacterSize = size;
        tm.Text = wrapped;
    }

    private static string wrap(string text, int perLine, bool words)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in words ? text.Split(' ') : text.Select(ch => ch.ToString()).ToArray())
        {
            var next = line.Length == 0 ? word : line + (words ? " " : "") + word;
            if (next.Length > perLine && line.Length > 0) { lines.Add(line); line = word; }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }

    /// <summary>The draw of "Controllers/CloverController2D" (chance) or "VaultController2D" (chest), "-deep" on the two-ring board.</summary>
    public static AnimatorController? controller(string path)
    {
        lock (Controllers)
        {
            if (Controllers.TryGetValue(path, out var c)) return c;
            var chance = path.Contains("Clover", StringComparison.Ordinal);
            if (!chance && !path.Contains("Vault", StringComparison.Ordinal)) return null;
            var deep = path.EndsWith("-deep", StringComparison.Ordinal);
            // The card object waits 5 below the board; the deck's top card is where the draw starts.
            var deck = deckAt(chance, deep) + new Vector3(0, 5 + BoardArt.Surface + 0.22f, 0);
            var show = new Vector3(0, 5 + 5.5f, 3.2f);
            // Straight segments between close keys: an ease without the overshoot a smooth curve makes at a hold.
            AnimationCurve Eased(float from, float to, float t0, float t1, float back0, float back1)
            {
                var k = new List<Keyframe>();
                foreach (var u in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
                    k.Add(new Keyframe(t0 + (t1 - t0) * u, from + (to - from) * (1 - (1 - u) * (1 - u))));
                foreach (var u in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
                    k.Add(new Keyframe(back0 + (back1 - back0) * u, to + (from - to) * u * u));
                return new AnimationCurve(false, k.ToArray());
            }
            var x = Eased(deck.X, show.X, 0, 0.7f, 3.5f, 4.1f);
            var y = Eased(deck.Y, show.Y, 0, 0.7f, 3.5f, 4.1f);
            var z = Eased(deck.Z, show.Z, 0, 0.7f, 3.5f, 4.1f);
            var flip = Eased(0, 180, 0, 0.7f, 3.5f, 4.1f);
            var yaw = AnimationCurve.Constant(180);
            var grow = Eased(1, 2.8f, 0, 0.7f, 3.5f, 4.1f);
            var shown = new AnimationCurve(false, new Keyframe(0, 1), new Keyframe(4.15f, 1), new Keyframe(4.2f, 0));
            var clip = new AnimationClip(chance ? "Chance draw" : "Chest draw", false,
                new ClipBinding("Root/Movement", AnimatedProperty.LocalPosition, null, x, y, z),
                new ClipBinding("Root/Movement", AnimatedProperty.LocalEulerAngles, null, AnimationCurve.Constant(0), yaw, flip),
                new ClipBinding("Root/Movement", AnimatedProperty.LocalScale, null, grow, AnimationCurve.Constant(1), grow),
                new ClipBinding("Root/Movement", AnimatedProperty.Active, null, shown)) { Length = ShowTime };
            c = new AnimatorController(path).State("Draw", clip);
            return Controllers[path] = c;
        }
    }

    private static Texture Face(bool chance)
    {
        int w = 345, h = 225;
        var col = chance ? BoardPalette.Orange : BoardPalette.Sky;
        var p = new Painter(w, h).Fill(Color.Hex("#FBF6E6"));
        p.RoundRectOutline(8, 8, w - 16, h - 16, 14, 4, col);
        p.RoundRect(8, 8, w - 16, 40, 14, col);
        p.Rect(8, 30, w - 16, 18, col);
        return p.ToTexture(chance ? "Chance card face" : "Chest card face");
    }
}

/// <summary>The owner marks: a strip along a square's edge in the owner's colour, pawn or team.</summary>
public static class OwnerMarks
{
    /// <summary>Signature colours of the catalogue pawns' marks.</summary>
    private static readonly IReadOnlyDictionary<string, Color> PawnColours = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["ball"] = Color.Hex("#E9E9E9"), ["beer"] = Color.Hex("#E7A21E"), ["heels"] = Color.Hex("#D0202A"), ["football"] = Color.Hex("#8B4A22"),
        ["eifell"] = Color.Hex("#9C7B4F"), ["pisa"] = Color.Hex("#D8CFBA"), ["skull"] = Color.Hex("#EDE6D3"), ["devil"] = Color.Hex("#C8201E"),
        ["smile"] = Color.Hex("#F2C230"), ["palm"] = Color.Hex("#2E9A3E"), ["chip"] = Color.Hex("#1D4E9E"), ["horse"] = Color.Hex("#3B2A22"),
    };

    /// <summary>The strip for a mark's picture path ("Images/pawns/default_blue", "Images/pawns/ball", "Images/teams/team2").</summary>
    public static Texture texture(string path) => TextureCache.Shared.Get(("Owner mark", path), () => paint(path));

    private static Texture paint(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        Color colour;
        var stripes = false;
        if (path.StartsWith("Images/teams/", StringComparison.Ordinal))
        {
            colour = foundation.PlayerVO.getTeamColor(int.TryParse(name[4..], out var team) ? team : 0);
            stripes = true;
        }
        else if (name.StartsWith("default_", StringComparison.Ordinal)) colour = BoardPalette.Players.GetValueOrDefault(name[8..], BoardPalette.Steel);
        else colour = PawnColours.GetValueOrDefault(name, BoardPalette.Gold);
        var p = new Painter(256, 40).Fill(Color.Clear);
        p.RoundRect(2, 4, 252, 32, 10, BoardPalette.Darker(colour, 0.55f));
        p.RoundRect(4, 6, 248, 28, 9, colour);
        if (stripes)
            for (var x = 20f; x < 240; x += 26) p.Line(x, 8, x - 12, 32, 5, Color.White with { A = 0.45f });
        // A small pawn at each end says "owned" at a glance.
        foreach (var cx in new[] { 22f, 234f })
        {
            var ink = BoardPalette.Darker(colour, 0.35f);
            p.Circle(cx, 13, 5, ink);
            p.Polygon(new[] { new Vector2(cx - 4, 17), new Vector2(cx + 4, 17), new Vector2(cx + 8, 31), new Vector2(cx - 8, 31) }, ink);
        }
        return p.ToTexture("Owner mark " + name);
    }
}
