using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.foundation.art;
using Gorvane.screen;
using static Gorvane.board.art.PawnArt;

namespace Gorvane.board.art;

/// <summary>
/// What the board needs to move: the pawns' states and touches, the jail cell with its dust, the parking sign,
/// the olympics sign, the trap's jaws, the particle effects, the money labels and stack, and the debris of
/// bankrupt pawns. <see cref="build"/> dresses the board content once it is made.
/// </summary>
public static class MotionArt
{
    public static void build(Transform root, string layout)
    {
        registerTemplates();
        if (root.Find("Pieces") is { } pieces)
            foreach (var pawn in pieces.Children)
                PawnMotion.rig(pawn.GameObject, pawn.Name.StartsWith("default_", StringComparison.Ordinal) ? pawn.Name[8..] : pawn.Name);
        if (root.Find("Jail/Root") is { } jail) JailCell(jail);
        if (root.Find("Tabela") is { } tabela) Tabela(tabela, layout);
        if (root.Find("OlympicsTabela") is { } olympics) Olympics(olympics);
        EffectsArt.build(root);
        var deep = layout == engine.RulesTables.DEEP_BOARD;
        foreach (var (name, chance, d) in new[] { ("LuckCardAnimation", true, false), ("ChestCardAnimation", false, false), ("LuckCardAnimationDeep", true, true), ("ChestCardAnimationDeep", false, true) })
            if (root.Find(name) is { } card) CardLook.rig(card.GameObject, chance, d);
        foreach (var n in new[] { "RollingDice1", "RollingDice2", "RollingDice3" })
            if (root.Find(n) is { } die)
            {
                // The die's shadow lies on the board under it, not on its turning faces.
                if (die.Find("Shadow") is { } s) s.GameObject.SetActive(false);
            }
        _ = deep;
    }

    // Every build: the board content registers its plain trap first, and this one takes its place.
    private static void registerTemplates()
    {
        Resources.RegisterTemplate(BoardMotion.MoneyStackTemplate, MoneyStack);
        // The trap with two jaws on hinges, replacing the plain ring.
        Resources.RegisterTemplate("Prefabs/Trap", Trap);
        foreach (var key in Catalogue.Concat(ColourKeys))
        {
            var k = key;
            Resources.RegisterTemplate(BoardMotion.DebrisTemplate + k, go => Debris.build(go, k));
        }
    }

    // ---- money ----

    /// <summary>The "+" (green) or "-" (red) money label, made on a panel as an interface object of its own.</summary>
    public static GameObject moneyLabel(Transform panel, bool plus)
    {
        var go = GameObject.CreateUi(plus ? "MoneyPlus" : "MoneyMinus", panel);
        var t = GameObject.CreateUi("Text", go.Transform).AddComponent<Text>();
        t.Rect.Stretch(0);
        t.FontSize = 30;
        t.Bold = true;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = plus ? Color.Hex("#5BE07A") : Color.Hex("#FF5A4E");
        go.AddComponent<FadeMono>();
        return go;
    }

    private static void MoneyStack(GameObject go)
    {
        go.Name = "Money";
        // A thin bundle of notes: the flight scales it to its size (40 x 40 x thickness).
        var notes = Shapes.Part(go.Transform, "Notes", Shapes.RoundedBox("Notes", new Vector3(0.03f, 0.012f, 0.016f), 0.002f), Color.Hex("#6FBF73"), 0.3f);
        notes.Material.MainTexture = TextureCache.Shared.Get("Bank note", PaintNote);
        Shapes.Part(go.Transform, "Band", Primitives.Get(PrimitiveType.Cube), BoardPalette.Gold, 0.7f, new Vector3(0, 0, 0), new Vector3(0.008f, 0.0125f, 0.017f));
        var canvas = new GameObject("Canvas", go.Transform);
        var text = new GameObject("Text", canvas.Transform);
        text.Transform.LocalPosition = new Vector3(0, 0.0075f, 0);
        text.Transform.LocalEulerAngles = new Vector3(90, 180, 0);
        var tm = text.AddComponent<TextMesh>();
        tm.CharacterSize = 0.008f;
        tm.FontSize = 64;
        tm.Color = BoardPalette.Ink;
        go.AddComponent<MoneyAnimateMono>();
    }

    private static Texture PaintNote()
    {
        var p = new Painter(128, 64).Fill(Color.Hex("#7CC77F"));
        p.RoundRectOutline(5, 5, 118, 54, 6, 3, Color.Hex("#2F6B3A"));
        p.Circle(64, 32, 16, Color.Hex("#A9DDA6"));
        p.Ring(64, 32, 16, 2, Color.Hex("#2F6B3A"));
        return p.ToTexture("Bank note");
    }

    // ---- jail, signs, trap ----

    /// <summary>The jail cell: a barred cage over the jail square, waiting high above the board.</summary>
    private static void JailCell(Transform root)
    {
        var iron = Color.Hex("#3A3F4A");
        var size = BoardGeometry.CornerSize * 0.62f;
        var h = 1.25f;
        Shapes.Part(root, "Roof", Shapes.RoundedBox("Cell roof", new Vector3(size + 0.12f, 0.1f, size + 0.12f), 0.03f), iron, 0.8f, new Vector3(0, h, 0));
        Shapes.Part(root, "Floor", Shapes.RoundedBox("Cell floor", new Vector3(size + 0.12f, 0.06f, size + 0.12f), 0.02f), iron, 0.8f, new Vector3(0, 0.03f, 0));
        var n = 6;
        for (var side = 0; side < 4; side++)
            for (var i = 0; i <= n; i++)
            {
                var u = -size / 2 + i * size / n;
                var at = side switch { 0 => new Vector3(u, h / 2, -size / 2), 1 => new Vector3(u, h / 2, size / 2), 2 => new Vector3(-size / 2, h / 2, u), _ => new Vector3(size / 2, h / 2, u) };
                Shapes.Part(root, "Bar", Primitives.Get(PrimitiveType.Cylinder), Color.Hex("#59606E"), 0.95f, at, new Vector3(0.06f, h, 0.06f));
            }
        Shapes.Part(root, "Lock", Shapes.RoundedBox("Lock", new Vector3(0.22f, 0.28f, 0.08f), 0.03f), BoardPalette.Gold, 0.9f, new Vector3(0, h * 0.5f, size / 2 + 0.05f));
        root.LocalPosition = root.LocalPosition with { Y = JailDownMono.UpHeight };
        root.GameObject.AddComponent<JailDownMono>();
    }

    /// <summary>The parking-money sign: a gold-framed board on a post at the parking corner, swung out while the pot is empty.</summary>
    private static void Tabela(Transform t, string layout)
    {
        var spot = BoardGeometry.Squares(layout)[20];
        t.LocalPosition = BoardGeometry.WorldCenter + spot.Local(0.4f, 0.4f) + new Vector3(0, BoardArt.Surface, 0);
        t.EulerAngles = new Vector3(0, spot.Yaw - 45 + 180, RotateTabelaMono.OutAngle);
        Shapes.Part(t, "Post", Primitives.Get(PrimitiveType.Cylinder), BoardPalette.Gold, 0.9f, new Vector3(0, 0.9f, 0), new Vector3(0.1f, 1.8f, 0.1f));
        var board = Shapes.Part(t, "Board", Shapes.RoundedBox("Sign", new Vector3(2.2f, 0.9f, 0.1f), 0.08f), Color.Hex("#1E3A66"), 0.6f, new Vector3(0, 2.1f, 0));
        Shapes.Part(board.Transform, "Rim", Shapes.RoundedBox("Sign rim", new Vector3(2.32f, 1.02f, 0.07f), 0.1f), BoardPalette.Gold, 0.9f, new Vector3(0, 0, 0.02f));
        foreach (var z in new[] { -0.056f, 0.056f })
        {
            var text = new GameObject("Text", board.Transform);
            text.Transform.LocalPosition = new Vector3(0, 0, z);
            if (z > 0) text.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            var tm = text.AddComponent<TextMesh>();
            tm.CharacterSize = 0.6f;
            tm.FontSize = 96;
            tm.Color = Color.Hex("#FFD75E");
        }
        t.GameObject.AddComponent<RotateTabelaMono>();
    }

    /// <summary>The olympics sign: five rings above a small podium.</summary>
    private static void Olympics(Transform t)
    {
        var colours = new[] { "#1C7CD6", "#1A1A1A", "#E23A3A", "#F2C230", "#2FA84F" };
        var model = new GameObject("Rings", t);
        model.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        for (var i = 0; i < 5; i++)
        {
            var x = (i % 3 - 1) * 0.34f + (i >= 3 ? 0.17f : 0);
            var y = i >= 3 ? -0.16f : 0;
            Shapes.Part(model.Transform, "Ring" + i, Primitives.Get(PrimitiveType.Torus), Color.Hex(colours[i]), 0.8f, new Vector3(x, y, 0), new Vector3(0.32f, 0.32f, 0.16f), new Vector3(90, 0, 0));
        }
        Shapes.Part(t, "Podium", Shapes.RoundedBox("Podium", new Vector3(0.6f, 0.2f, 0.6f), 0.04f), BoardPalette.Gold, 0.9f, new Vector3(0, 0.1f, 0));
        Shapes.Part(t, "Pole", Primitives.Get(PrimitiveType.Cylinder), Color.White, 0.6f, new Vector3(0, 0.45f, 0), new Vector3(0.05f, 0.5f, 0.05f));
    }

    private static void Trap(GameObject go)
    {
        go.Name = "Trap";
        var steel = BoardPalette.Steel;
        Shapes.Part(go.Transform, "Plate", Shapes.RoundedBox("Trap plate", new Vector3(0.5f, 0.05f, 0.3f), 0.02f), Color.Hex("#5A4A3A"), 0.4f, new Vector3(0, 0.025f, 0));
        foreach (var (name, side) in new[] { ("Hinge1", -1f), ("Hinge2", 1f) })
        {
            var hinge = new GameObject(name, go.Transform);
            hinge.Transform.LocalPosition = new Vector3(0.0f, 0.05f, 0);
            // Open, a jaw lies flat on its side of the plate; shut, it stands up against the other.
            var jaw = new GameObject("Jaw", hinge.Transform);
            jaw.Transform.LocalPosition = new Vector3(side * 0.28f, 0, 0);
            Shapes.Part(jaw.Transform, "Bow", Primitives.Get(PrimitiveType.Torus), steel, 0.95f, Vector3.Zero, new Vector3(0.55f, 0.3f, 0.6f), new Vector3(0, 0, 0));
            for (var i = 0; i < 5; i++)
                Shapes.Part(jaw.Transform, "Tooth", Primitives.Get(PrimitiveType.Cone), steel, 0.95f,
                    new Vector3(side * 0.0f, 0.06f, -0.2f + i * 0.1f), new Vector3(0.06f, 0.12f, 0.06f));
        }
        go.AddComponent<TrapMono>();
    }
}
