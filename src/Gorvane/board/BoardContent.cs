using System.Numerics;
using Gorvane.board.art;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.foundation.art;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>
/// The board scene's content, built in code under the scene root "Root": cameras and lights, the table, the
/// board of the chosen layout, pawns, jail, dice, card decks, the 3D buttons, the special-square objects and
/// the interface canvases, each under the name the board set-up and the scene look for.
/// </summary>
public static class BoardContent
{
    /// <summary>Layer of the pawn picture studio: only its own camera sees it.</summary>
    public const int StudioLayer = Studio.Layer;

    /// <summary>Builds everything under <paramref name="root"/> for <paramref name="layout"/>.</summary>
    public static void build(GameObject root, string layout)
    {
        paintAhead(layout);
        PieceArt.RegisterHouseTemplates();
        registerTemplates();
        var t = root.Transform;
        Lights(t);
        Cameras(t);
        Table(t);
        BoardArt.Build(t, layout, priceOf: name => PriceOf(name));
        Pieces(t);
        var jail = new GameObject("Jail", t);
        var jailSpot = BoardGeometry.Squares(layout)[10];
        jail.Transform.LocalPosition = BoardGeometry.WorldCenter + jailSpot.Local(0.5f, 0.5f);
        new GameObject("Root", jail.Transform);
        Dice(t);
        Cards(t);
        Buttons(t);
        Specials(t, layout);
        BoardCanvases.build(t);
        MotionArt.build(t, layout);
        BoardLook.build(t, layout);
        BoardTheme.apply(t, layout);
    }

    /// <summary>
    /// Starts painting the pictures of a board of <paramref name="layout"/> on the thread pool, side by side: about
    /// half a second on one core. A set-up screen asks while the player chooses; the build asks again and finds
    /// them made or in the making.
    /// </summary>
    public static void paintAhead(string layout)
        => TextureCache.PaintAhead(new Func<Texture>[] { TileArt.Table, TileArt.BoardShadow, ShadowOnTable }.Concat(BoardArt.Pictures(layout)).Append(BoardLook.medallion));

    /// <summary>The price printed on a square: twice the mortgage value, or the tax paid; 0 for no price.</summary>
    public static int PriceOf(string squareName)
    {
        if (squareName == "tax1") return 200;
        if (squareName == "tax2") return 100;
        foreach (var p in RulesTables.newProperties())
            if (p.id == CardName(squareName)) return 2 * p.mortage;
        return 0;
    }

    /// <summary>The property card name of a square: the inner stations of the two-ring board are the same
    /// stations as the outer ones ("train11" is "train1").</summary>
    public static string CardName(string squareName)
        => squareName.Length == 7 && squareName.StartsWith("train", StringComparison.Ordinal) ? squareName[..6] : squareName;

    private static void registerTemplates()
    {
        // The special-square marks of the board view, placed on a square when it needs them.
        Platform.Assets.Resources.RegisterTemplate("Prefabs/Lighting", go =>
        {
            go.Name = "Lighting";
            var bolt = Shapes.Part(go.Transform, "Bolt", Shapes.Extrude("Bolt", new[]
            {
                new Vector2(0.05f, 0.6f), new Vector2(-0.2f, 0.05f), new Vector2(0.0f, 0.08f), new Vector2(-0.1f, -0.5f),
                new Vector2(0.22f, 0.15f), new Vector2(0.02f, 0.12f), new Vector2(0.15f, 0.6f),
            }, 0.08f), BoardPalette.Gold, 0.9f, new Vector3(0, 0.8f, 0));
            bolt.Material.SetColor(Material.EmissionColorProperty, BoardPalette.Gold with { A = 0.4f });
        });
        Platform.Assets.Resources.RegisterTemplate("Prefabs/Trap", go =>
        {
            go.Name = "Trap";
            Shapes.Part(go.Transform, "Jaws", Primitives.Get(PrimitiveType.Torus), BoardPalette.Steel, 0.9f, new Vector3(0, 0.05f, 0), new Vector3(1.1f, 0.5f, 1.1f));
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8;
                Shapes.Part(go.Transform, "Tooth", Primitives.Get(PrimitiveType.Cone), BoardPalette.Steel, 0.9f,
                    new Vector3(MathF.Cos(a) * 0.38f, 0.15f, MathF.Sin(a) * 0.38f), new Vector3(0.08f, 0.2f, 0.08f));
            }
        });
        Platform.Assets.Resources.RegisterTemplate("Prefabs/Bed1", go =>
        {
            go.Name = "Bed1";
            Shapes.Part(go.Transform, "Frame", Shapes.RoundedBox("Bed", new Vector3(0.7f, 0.16f, 1.1f), 0.04f), BoardPalette.BedWood, 0.5f, new Vector3(0, 0.08f, 0));
            Shapes.Part(go.Transform, "Sheet", Shapes.RoundedBox("Sheet", new Vector3(0.64f, 0.08f, 0.8f), 0.04f), Color.White, 0.3f, new Vector3(0, 0.2f, 0.12f));
            Shapes.Part(go.Transform, "Pillow", Shapes.RoundedBox("Pillow", new Vector3(0.5f, 0.1f, 0.22f), 0.05f), BoardPalette.BedLinen, 0.3f, new Vector3(0, 0.22f, -0.38f));
        });
    }

    private static void Lights(Transform t)
    {
        RenderSettings.AmbientLight = new Color(0.36f, 0.37f, 0.42f);
        var key = new GameObject("KeyLight", t);
        key.Transform.EulerAngles = new Vector3(55, 150, 0);
        var kl = key.AddComponent<Light>();
        kl.Color = BoardPalette.KeyLight;
        kl.Intensity = 0.78f;
        var fill = new GameObject("FillLight", t);
        fill.Transform.EulerAngles = new Vector3(35, -40, 0);
        var fl = fill.AddComponent<Light>();
        fl.Color = BoardPalette.FillLight;
        fl.Intensity = 0.25f;
    }

    private static void Cameras(Transform t)
    {
        var camAll = new GameObject("CameraAll", t) { Tag = Camera.MainCameraTag };
        var cam = camAll.AddComponent<Camera>();
        cam.BackgroundColor = BoardPalette.Room;
        cam.FarClip = 700;
        cam.NearClip = 0.3f;
        cam.CullingMask = ~(1 << StudioLayer);
        camAll.AddComponent<CameraAnimator>();
        camAll.AddComponent<NarrowFit>();
        CameraPresets.applyMain(camAll.GetComponent<CameraAnimator>()!, Screen.Width / (float)Math.Max(1, Screen.Height));

        var rig = new GameObject("TurntableCameraManager", t);
        // The orbit turns about a point a little towards the start corner, so the free view's first picture
        // frames the whole board above the action bar.
        rig.Transform.LocalPosition = BoardGeometry.WorldCenter + new Vector3(-2.4f, 0, 2.6f);
        var tilt = new GameObject("VerticalRotationController", rig.Transform);
        var orbit = new GameObject("TurntableCamera", tilt.Transform);
        var oc = orbit.AddComponent<Camera>();
        oc.BackgroundColor = cam.BackgroundColor;
        oc.FarClip = 700;
        oc.CullingMask = cam.CullingMask;
        orbit.SetActive(false);
        var tt = rig.AddComponent<TurntableCamera>();
        tt.dragEnabled = true;
        tt.Enabled = false;
        rig.AddComponent<ButtonRaycastController>();
    }

    private const float TableSize = 640, ShadowSize = BoardGeometry.Size + 5, ShadowOverlap = 0.1f;
    // The board's shadow falls a little towards the near right corner.
    private static readonly Vector3 ShadowOffset = new(0.5f, -0.6f, 0.5f);
    private static readonly Vector2 ShadowCentre = new(ShadowOffset.X, ShadowOffset.Z);

    private static Texture ShadowOnTable() => TileArt.BoardShadowOnTable(TableSize, ShadowCentre, ShadowSize);

    private static void Table(Transform t)
    {
        // Wide enough that its dark edge meets the background well past the horizon of the low views; drawn
        // after the other surfaces, since the board and its pieces hide much of it (first in low detail, as the
        // ground under everything, with no depth to test).
        var table = Shapes.Flat(t, "Table", TableSize, TableSize, new Material("Table", Color.White) { MainTexture = TileArt.Table(), RenderQueue = 1, Ground = true });
        table.Transform.LocalPosition = BoardGeometry.WorldCenter + new Vector3(0, -0.62f, 0);
        // The shadow lies just under the board's slab, whose flat bottom hides a square of it from any view above.
        var hidden = new Vector2(BoardArt.UnderSlab);
        // In low detail the shadow is the table itself as the shadow darkens it, drawn opaque and lit as the table:
        // the table leaves out the shadow's square but a strip under its edge, so no pixel is blended or shaded twice.
        table.Mesh = Shapes.FaceWithCoveredPart("Table", TableSize, TableSize, ShadowCentre, new Vector2(ShadowSize - 2 * ShadowOverlap));
        var shadow = Shapes.Flat(t, "BoardShadow", ShadowSize, ShadowSize,
            new Material("Board shadow", Color.White) { MainTexture = TileArt.BoardShadow(), Blend = BlendMode.Transparent, Unlit = true });
        shadow.Material.LowDetail = new Material("Board shadow on the table", Color.White) { MainTexture = ShadowOnTable() };
        shadow.Mesh = Shapes.FaceWithCoveredPart("Board shadow", ShadowSize, ShadowSize, -ShadowCentre, hidden);
        shadow.Transform.LocalPosition = BoardGeometry.WorldCenter + ShadowOffset;
    }

    private static void Pieces(Transform t)
    {
        var pieces = new GameObject("Pieces", t);
        // Colour pawns wait beside the start square, in a little crowd; the set-up measures their offsets.
        var start = BoardGeometry.WorldCenter + BoardGeometry.Squares("regular")[0].Center + new Vector3(0, BoardArt.Surface + BoardArt.CellLift, 0);
        var offsets = ColourPawnSpots;
        for (var i = 0; i < PawnArt.ColourKeys.Length; i++)
        {
            var key = PawnArt.ColourKeys[i];
            var pawn = PawnArt.Build(pieces.Transform, "default_" + key, key, new Vector3(0, -ColourLift, 0));
            pawn.Transform.Position = start + offsets[i] + new Vector3(0, ColourLift, 0);
            PawnArt.AddPicker(pawn, new Vector3(0, -ColourLift, 0));
        }
        foreach (var key in PawnArt.Catalogue)
        {
            var off = BoardSetup.CatalogueOffsets[key];
            // A pawn stands at marker + its colour's offset + its own, so each model sits that far below its pivot.
            var pawn = PawnArt.Build(pieces.Transform, key, key, new Vector3(-off.X, -(ColourLift + off.Y), -off.Z));
            pawn.Transform.Position = start;
            PawnArt.AddPicker(pawn, new Vector3(-off.X, -(ColourLift + off.Y), -off.Z));
            pawn.SetActive(false);
        }
    }

    /// <summary>Lift of the colour pawns above the square marker (the set-up reads it back as their offset).</summary>
    public const float ColourLift = 0.806f;

    /// <summary>Where the colour pawns stand around the pink one, so several pawns share a square.</summary>
    public static readonly Vector3[] ColourPawnSpots =
    {
        new(0, 0, 0.42f), new(0, 0, 0), new(0.42f, 0, 0.42f), new(0.42f, 0, 0), new(-0.42f, 0, 0),
        new(-0.42f, 0, 0.42f), new(0.42f, 0, -0.42f), new(-0.42f, 0, -0.42f),
    };

    private static void Dice(Transform t)
    {
        for (var i = 1; i <= 3; i++)
        {
            var d = PieceArt.Die(t, "RollingDice" + i, i == 3);
            // Below the title, clear of the decks.
            d.Transform.Position = BoardGeometry.WorldCenter + new Vector3(1.8f - i * 0.9f, 0.33f, 3.4f - i * 0.25f);
            d.Transform.EulerAngles = PieceArt.FaceUpEuler(i + 2) + new Vector3(0, i * 23, 0);
            d.AddComponent<Platform.Anim.Animator>();
            d.SetActive(false);
        }
        var roll = new GameObject("RollDiceButton", t);
        roll.Transform.Position = BoardGeometry.WorldCenter + new Vector3(0, 0.33f, 3.2f);
        foreach (var (name, x, speed) in new[] { ("DiceR", -0.45f, false), ("DiceL", 0.45f, false), ("DiceS", 1.3f, true) })
        {
            var d = PieceArt.Die(roll.Transform, name, speed);
            d.Transform.LocalPosition = new Vector3(x, 0, 0);
            d.Transform.LocalEulerAngles = new Vector3(0, 180 + x * 20, 0);
            d.AddComponent<BoxCollider>();
            d.AddComponent<ButtonLogic>();
        }
        // One generous target over both dice, the gap between them and the speed die: the dice alone are small.
        var target = roll.AddComponent<BoxCollider>();
        target.Center = new Vector3(0.42f, 0.25f, 0);
        target.Size = new Vector3(3.6f, 1f, 2.5f);
        roll.AddComponent<RollCue>();
        roll.SetActive(false);
    }

    private static void Cards(Transform t)
    {
        var board = BoardGeometry.WorldCenter;
        // On the plain boards the decks lie on the centre's two marked places; on the two-ring board, inside the inner ring.
        foreach (var (name, chance, deep) in new[] { ("Cards_Clover", true, false), ("Cards_Treasure", false, false), ("Cards_CloverDeep", true, true), ("Cards_TreasureDeep", false, true) })
        {
            // On the centre's printed places: chance top left, treasure bottom right as seen from the near side.
            var a = 0.2f * (deep ? BoardGeometry.InnerSize - 2 * BoardGeometry.InnerCorner : BoardGeometry.Size - 2 * BoardGeometry.CornerSize);
            var at = chance ? new Vector3(a, 0, -a) : new Vector3(-a, 0, a);
            var s = PieceArt.Stack(t, name, chance);
            s.Transform.Position = board + at + new Vector3(0, BoardArt.Surface, 0);
            s.Transform.EulerAngles = new Vector3(0, 180, 0);
            s.SetActive(!deep);
        }
        foreach (var n in new[] { "LuckCardAnimation", "ChestCardAnimation", "LuckCardAnimationDeep", "ChestCardAnimationDeep" })
        {
            var go = PieceArt.Card(t, n, n.StartsWith("Luck", StringComparison.Ordinal));
            go.AddComponent<Platform.Anim.Animator>();
            go.Transform.Position = board + new Vector3(0, -5, 0); // below the table until a card is drawn
        }
    }

    private static void Buttons(Transform t)
    {
        MeshButton(t, "DoneButton", "DONE", BoardPalette.Gold, new Vector3(0, 0.3f, 6.2f));
        MeshButton(t, "BankruptButton", "DECLARE BANCRUPCY", BoardPalette.Red, new Vector3(0, 0.3f, 7.4f));
        MeshButton(t, "TravelButton", "TRAVEL", BoardPalette.Sky, new Vector3(0, 0.3f, 6.2f));
        MeshButton(t, "DismissButton", "DONE", BoardPalette.Gold, new Vector3(0, 0.3f, 6.2f));
        MeshButton(t, "DismissButtonDeep", "DONE", BoardPalette.Gold, new Vector3(0, 0.3f, 4.4f));
        foreach (var n in new[] { "SelectInstructions", "SelectInstructionsDeep" })
        {
            var card = PieceArt.Card(t, n, true);
            card.Transform.Position = BoardGeometry.WorldCenter + new Vector3(0, 0.2f, n.EndsWith("Deep", StringComparison.Ordinal) ? -2.5f : -4.2f);
            card.Transform.EulerAngles = new Vector3(0, 180, 0);
            card.SetActive(false);
        }
    }

    /// <summary>A 3D push button: a dark base and a coloured cap ("buttonMesh") carrying its label at "buttonMesh/Canvas/Text".</summary>
    public static ButtonLogic MeshButton(Transform parent, string name, string labelKey, Color colour, Vector3 atFromCentre)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = BoardGeometry.WorldCenter + atFromCentre;
        go.Transform.EulerAngles = new Vector3(0, 180, 0);
        // A long label gets a wider button rather than letters too small to read.
        var label = Texts.inst.get(labelKey);
        var width = Math.Clamp(label.Length * 0.36f + 1.2f, 4.4f, 7.2f);
        Shapes.Part(go.Transform, "Base", Shapes.RoundedBox("Button base", new Vector3(width, 0.2f, 1.1f), 0.1f), BoardPalette.FrameEdge, 0.4f);
        var cap = Shapes.Part(go.Transform, "buttonMesh", Shapes.RoundedBox("Button cap", new Vector3(width - 0.3f, 0.3f, 0.85f), 0.14f), colour, 0.8f, new Vector3(0, 0.2f, 0));
        var canvas = new GameObject("Canvas", cap.Transform);
        var text = new GameObject("Text", canvas.Transform);
        text.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        text.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var tm = text.AddComponent<TextMesh>();
        tm.Text = label;
        // Long labels shrink to stay on the cap (a glyph is about half as wide as the line is high).
        tm.CharacterSize = MathF.Min(0.6f, (width - 0.8f) / MathF.Max(1, tm.Text.Length * 0.55f));
        tm.FontSize = 96;
        // Dark letters on a light cap, light letters on a dark one.
        var light = 0.2126f * colour.R + 0.7152f * colour.G + 0.0722f * colour.B;
        tm.Color = light < 0.45f ? Color.White : BoardPalette.Ink;
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 0.6f, 1.1f);
        var logic = go.AddComponent<ButtonLogic>();
        logic.buttonMeshObject = cap.GameObject;
        logic.downTravelSpeed = 0.02f;
        logic.upTravelSpeed = 0.01f;
        logic.buttonTravelDistance = 0.12f;
        go.SetActive(false);
        return logic;
    }

    private static void Specials(Transform t, string layout)
    {
        var tabela = new GameObject("Tabela", t);
        tabela.Transform.Position = BoardGeometry.WorldCenter;
        new GameObject("OlympicsTabela", t).SetActive(false);
        foreach (var n in new[] { "CashParticleSystem", "TornadoParticle", "JailDustParticles" })
        {
            var go = new GameObject(n, t);
            go.AddComponent<ParticleSystem>();
            go.Transform.Position = BoardGeometry.WorldCenter;
            go.SetActive(false);
        }
        new GameObject("RentPayer", t).Transform.LocalPosition = BoardGeometry.WorldCenter + new Vector3(4, 1, 3);
        new GameObject("RentReceiver", t).Transform.LocalPosition = BoardGeometry.WorldCenter + new Vector3(-4, 1, 3);
        new GameObject("IntroCameraPath", t).AddComponent<art.IntroCameraFlight>();
    }
}
