using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.foundation;

/// <summary>What varies between the frames of the full-screen menus.</summary>
/// <param name="canvasName">The root canvas's name, the one the screen's lookups start from.</param>
/// <param name="band">A card-coloured band behind the title bar.</param>
/// <param name="bottomBar">A row of buttons along the bottom; without it the body reaches down to the margin.</param>
/// <param name="keepWidth">The whole 1280 units of width stay in sight (screens still placed on a fixed grid).</param>
/// <param name="viewName">When set, the frame's parts go under a full-screen object of this name on the canvas.</param>
public sealed record FrameShape(
    string canvasName,
    string backText,
    float backWidth = 150,
    bool band = false,
    bool bottomBar = true,
    TextAnchor bottomAlign = TextAnchor.MiddleLeft,
    bool keepWidth = false,
    string? viewName = null,
    float? bottomSpacing = null);

/// <summary>
/// The frame every full-screen menu is built in: the canvas with the night backdrop, the title at the
/// top with the back button on its left and a corner row for extra buttons on its right, a body row
/// whose children (cards, mostly) share the width, and a row of buttons along the bottom.
/// </summary>
public sealed class ScreenFrame
{
    public const float MARGIN = 28;
    public const float TOP_BAR = 92;
    public const float BOTTOM_BAR = 64;

    public Canvas canvas = null!;
    /// <summary>The canvas's transform.</summary>
    public Transform root = null!;
    /// <summary>Where the frame's parts are: the canvas, or the view object the shape names.</summary>
    public Transform view = null!;
    public Text title = null!;
    public Button back = null!;
    /// <summary>Buttons at the top right, right-aligned.</summary>
    public GameObject corner = null!;
    /// <summary>Side by side, each child as tall as the body; flexible children share the width.</summary>
    public GameObject body = null!;
    public GameObject? bottom;

    public static ScreenFrame build(FrameShape shape, string titleName, string titleText)
    {
        var f = new ScreenFrame();
        f.canvas = GameUi.Canvas(shape.canvasName, 10, shape.keepWidth);
        f.root = f.canvas.Transform;
        GameUi.Panel(f.root, "Backdrop", Role.Night).Rect.Stretch();
        f.view = f.root;
        if (shape.viewName != null)
        {
            var v = GameUi.Node(f.root, shape.viewName);
            v.RectTransform!.Stretch();
            f.view = v.Transform;
        }
        var at = f.view;
        if (shape.band)
        {
            var band = GameUi.Panel(at, "TopBand", Role.Card);
            band.Rect.AnchorMin = Vector2.Zero;
            band.Rect.AnchorMax = new Vector2(1, 0);
            band.Rect.Pivot = new Vector2(0.5f, 0);
            band.Rect.SizeDelta = new Vector2(0, TOP_BAR);
            band.RaycastTarget = false;
        }
        f.title = GameUi.Title(at, titleName, titleText, TextSize.Banner);
        f.title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(640, 60), new Vector2(0.5f, 0));
        f.back = GameUi.Button(at, "BackButton", shape.backText, Role.Secondary, ButtonSize.Small, shape.backWidth);
        f.back.Rect.Place(Vector2.Zero, new Vector2(24, 22), f.back.Rect.SizeDelta, Vector2.Zero);
        f.corner = GameUi.Node(at, "TopCorner");
        f.corner.RectTransform!.Place(new Vector2(1, 0), new Vector2(-24, 22), new Vector2(420, GameUi.Theme.Height(ButtonSize.Small)), new Vector2(1, 0));
        GameUi.Row(f.corner, TextAnchor.MiddleRight, 12);

        f.body = GameUi.Node(at, "Body");
        placeBody(f.body.RectTransform!, shape.bottomBar);
        var h = GameUi.Row(f.body, TextAnchor.UpperCenter, 22);
        h.ControlChildWidth = true;
        h.ControlChildHeight = true;
        h.ExpandChildHeight = true;

        if (!shape.bottomBar) return f;
        var bottom = GameUi.Node(at, "BottomBar");
        var b = bottom.RectTransform!;
        b.AnchorMin = new Vector2(0, 1);
        b.AnchorMax = new Vector2(1, 1);
        b.Pivot = new Vector2(0.5f, 1);
        b.SizeDelta = new Vector2(-2 * MARGIN, BOTTOM_BAR);
        b.AnchoredPosition = new Vector2(0, -22);
        GameUi.Row(bottom, shape.bottomAlign, shape.bottomSpacing).ControlChildWidth = true;
        f.bottom = bottom;
        return f;
    }

    /// <summary>Fills the room between the title bar and the bottom row (or the bottom margin).</summary>
    public static void placeBody(RectTransform rt, bool bottomBar)
    {
        rt.Stretch();
        rt.OffsetMin = new Vector2(MARGIN, TOP_BAR + 4);
        rt.OffsetMax = new Vector2(-MARGIN, bottomBar ? -(BOTTOM_BAR + 40) : -MARGIN);
    }

    /// <summary>A card of the body: as wide as <paramref name="width"/> asks, plus a share of the room left by its <paramref name="flex"/>.</summary>
    public Image card(string name, float width, float flex = 1)
    {
        var c = GameUi.Card(body.Transform, name);
        c.RaycastTarget = false;
        var le = c.GameObject.GetOrAddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.MinWidth = 0;
        le.FlexibleWidth = flex;
        return c;
    }
}
