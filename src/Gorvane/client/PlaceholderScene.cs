using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>
/// The start scene until the first scene of the game takes its place: the board of 40 squares in
/// its colour groups seen at an angle, the title and a button that answers the pointer.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register() => SceneManager.Register(Name, Build);

    // Squares 0..39 clockwise from the start corner: c = corner, s = station, u = utility, x = card/tax, or a colour group.
    private static readonly string[] Layout =
    {
        "c", "brown", "x", "brown", "x", "s", "sky", "x", "sky", "sky",
        "c", "pink", "u", "pink", "pink", "s", "orange", "x", "orange", "orange",
        "c", "red", "x", "red", "red", "s", "yellow", "yellow", "u", "yellow",
        "c", "green", "green", "x", "green", "s", "x", "navy", "x", "navy",
    };

    private static readonly Dictionary<string, Color> Groups = new()
    {
        ["brown"] = Color.Hex("#8B4A2B"), ["sky"] = Color.Hex("#8FD3F4"), ["pink"] = Color.Hex("#D6409F"),
        ["orange"] = Color.Hex("#F39A1E"), ["red"] = Color.Hex("#E0322F"), ["yellow"] = Color.Hex("#F4DC27"),
        ["green"] = Color.Hex("#1FA55B"), ["navy"] = Color.Hex("#2250A8"),
        ["s"] = Color.Hex("#3A3A40"), ["u"] = Color.Hex("#B8C4CC"), ["x"] = Color.Hex("#E9E2CF"), ["c"] = Color.Hex("#F2EEE3"),
    };

    private static void Build(Scene scene)
    {
        var world = new GameObject("World");
        var cam = new GameObject("Main Camera", world.Transform).AddComponent<Camera>();
        cam.FieldOfView = 42;
        cam.BackgroundColor = Color.Hex("#1B2633");
        cam.Transform.Position = new Vector3(0, 14.5f, -14.5f);
        cam.Transform.LookAt(new Vector3(0, -0.6f, 0));

        RenderSettings.AmbientLight = new Color(0.36f, 0.37f, 0.42f);
        var sun = new GameObject("Sun", world.Transform);
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        sun.AddComponent<Light>().Intensity = 0.62f;

        var board = new GameObject("Board", world.Transform);
        var slab = MeshRenderer.Create(PrimitiveType.Cube, "Slab", board.Transform, Color.Hex("#CFE6D2"));
        slab.Transform.LocalScale = new Vector3(12.2f, 0.3f, 12.2f);
        slab.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var inner = MeshRenderer.Create(PrimitiveType.Plane, "Centre", board.Transform, Color.Hex("#BFDCC4"));
        inner.Transform.LocalScale = new Vector3(8.6f, 1, 8.6f);
        inner.Transform.LocalPosition = new Vector3(0, -0.04f, 0);

        for (var i = 0; i < 40; i++)
        {
            var (pos, inward) = Place(i);
            var kind = Layout[i];
            var corner = kind == "c";
            var sq = new GameObject("Square" + i, board.Transform);
            sq.Transform.LocalPosition = pos;
            var baseColor = Groups.ContainsKey(kind) && kind.Length == 1 ? Groups[kind] : Color.Hex("#F7F3E8");
            var tile = MeshRenderer.Create(PrimitiveType.Cube, "Tile", sq.Transform, baseColor);
            tile.Transform.LocalScale = corner ? new Vector3(1.72f, 0.12f, 1.72f) : Along(inward, 0.92f, 1.72f, 0.12f);
            if (kind.Length > 1)
            {
                // The colour band sits on the side of the square that faces the middle of the board.
                var band = MeshRenderer.Create(PrimitiveType.Cube, "Band", sq.Transform, Groups[kind]);
                band.Transform.LocalScale = Along(inward, 0.92f, 0.42f, 0.16f);
                band.Transform.LocalPosition = inward * 0.64f + new Vector3(0, 0.02f, 0);
            }
        }

        var canvas = Canvas.Create("Canvas");
        var top = GameObject.CreateUi("TitleBar", canvas.Transform);
        top.RectTransform!.AnchorMin = new Vector2(0, 0);
        top.RectTransform.AnchorMax = new Vector2(1, 0);
        top.RectTransform.Pivot = new Vector2(0.5f, 0);
        top.RectTransform.SizeDelta = new Vector2(0, 96);
        top.AddComponent<Image>().Color = new Color(0.06f, 0.09f, 0.13f, 0.72f);
        var title = Label(top.Transform, "Title", "GORVANE", 54, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = Color.Hex("#F6D67A");
        title.Shadow = true;

        var play = GameObject.CreateUi("Play", canvas.Transform);
        play.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(280, 68), new Vector2(0.5f, 1));
        var img = play.AddComponent<Image>();
        img.Color = Color.Hex("#E8A33A");
        img.CornerRadius = 18;
        var button = play.AddComponent<Button>();
        button.Colors = new ColorBlock(Color.White, new Color(1.12f, 1.12f, 1.12f), new Color(0.78f, 0.72f, 0.66f),
            new Color(1.06f, 1.06f, 1.06f), new Color(0.6f, 0.6f, 0.6f, 0.6f));
        var label = Label(play.Transform, "Label", "Play", 34, TextAnchor.MiddleCenter);
        label.Bold = true;
        label.Color = Color.Hex("#2A1A08");

        var hint = Label(canvas.Transform, "Hint", "", 24, TextAnchor.MiddleCenter);
        hint.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(900, 40), new Vector2(0.5f, 1));
        hint.Color = Color.Hex("#E8EEF5");
        hint.Shadow = true;
        var presses = 0;
        button.OnClick.AddListener(() =>
        {
            presses++;
            hint.Value = presses == 1 ? "The table is being set. Come back soon!" : $"Still setting the table ({presses})";
        });
    }

    private static Text Label(Transform parent, string name, string value, float size, TextAnchor align)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.Stretch();
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        return t;
    }

    /// <summary>Box size with <paramref name="across"/> along the side and <paramref name="deep"/> towards the middle.</summary>
    private static Vector3 Along(Vector3 inward, float across, float deep, float height)
        => MathF.Abs(inward.X) > 0.5f ? new Vector3(deep, height, across) : new Vector3(across, height, deep);

    /// <summary>Centre of square <paramref name="i"/> and the unit direction to the middle of the board.</summary>
    private static (Vector3 Pos, Vector3 Inward) Place(int i)
    {
        const float edge = 5.2f; // centre line of the outer ring
        var side = i / 10;
        var k = i % 10;
        // Corners are 1.72 wide, the nine squares between them 0.96 each.
        var t = k == 0 ? -edge : -4.34f + 0.48f + (k - 1) * 0.96f;
        return side switch
        {
            0 => (new Vector3(-t, 0, -edge), new Vector3(0, 0, 1)),   // near side, right to left
            1 => (new Vector3(-edge, 0, t), new Vector3(1, 0, 0)),   // left side, near to far
            2 => (new Vector3(t, 0, edge), new Vector3(0, 0, -1)),    // far side, left to right
            _ => (new Vector3(edge, 0, -t), new Vector3(-1, 0, 0)),    // right side, far to near
        };
    }
}
