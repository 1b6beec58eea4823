using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.foundation;

/// <summary>
/// The one way screens build their widgets, in the game's one look (<see cref="Theme"/>).
/// <list type="bullet">
/// <item><c>Use(theme)</c> once at start-up; <c>Theme[Role.Card]</c>, <c>Theme.Size(TextSize.Body)</c> read it.</item>
/// <item><c>Canvas</c> a screen's root canvas: 1280x720 units in a landscape window, 720x1280 in a portrait one.</item>
/// <item><c>Node</c> an empty rect; <c>Panel</c> a flat or rounded image in a role's colour; <c>Card</c> a
/// rounded card with the gold outline; <c>Backdrop</c> a full-screen dimmed layer that blocks what is under it.</item>
/// <item><c>Label</c> text in a role's colour and a named size, shrinking to fit; <c>Title</c> a bold gold heading.</item>
/// <item><c>Button</c> a rounded button in a role's colour with its label as child "Text"; <c>MakeButton</c>
/// turns any image into a button that answers the pointer like the others.</item>
/// <item><c>Dialog</c> the menu's dialog: a backdrop holding a centred card, its title and a close button.</item>
/// <item><c>Row</c>, <c>Column</c>, <c>Grid</c> the engine layer's layout groups with the theme's spacing;
/// <c>Sized</c> gives a child of a row or column its preferred size, <c>Fill</c> the height left over;
/// <c>ShapePlacement</c> moves a block to another anchor in portrait windows.</item>
/// <item><c>InputField</c>, <c>ScrollView</c>, <c>Toggle</c>, <c>Slider</c>, <c>ComboBox</c> the engine
/// layer's ready-made widgets dressed in the theme.</item>
/// </list>
/// A screen names roles and sizes, never colours or font sizes; pixel offsets belong inside a component.
/// </summary>
public static class GameUi
{
    public static GameTheme Theme { get; private set; } = GameTheme.Standard;

    /// <summary>Sets the look every screen built afterwards uses.</summary>
    public static void Use(GameTheme theme) => Theme = theme;

    [SingletonReset]
    internal static void resetForTest() => Theme = GameTheme.Standard;

    /// <summary>
    /// A root canvas that keeps the screen's layout inside the window whatever its shape: landscape windows
    /// see 720 units of height, portrait ones 720 units of width.
    /// </summary>
    public static Canvas Canvas(string name, int sortOrder = 0, bool keepWidth = false)
    {
        var canvas = Platform.Ui.Canvas.Create(name, sortOrder);
        var shape = canvas.GameObject.AddComponent<CanvasShape>();
        shape.KeepWidth = keepWidth;
        shape.Apply();
        return canvas;
    }

    public static GameObject Node(Transform parent, string name) => GameObject.CreateUi(name, parent);

    /// <summary>A hidden full-screen host of a menu (the customisation pickers open in one).</summary>
    public static GameObject MenuHost(string name, Transform root)
    {
        var go = Node(root, name);
        go.RectTransform!.Stretch();
        go.SetActive(false);
        return go;
    }

    public static Image Panel(Transform parent, string name, Role role, float corner = 0, bool outline = false)
        => Paint(Node(parent, name), role, corner, outline);

    /// <summary>Gives an object (a template's root, say) an image in a role's colour.</summary>
    public static Image Paint(GameObject go, Role role, float corner = 0, bool outline = false)
    {
        if (go.RectTransform == null) go.AddComponent(new RectTransform());
        var img = go.GetOrAddComponent<Image>();
        img.Color = Theme[role];
        img.CornerRadius = corner;
        if (outline) Outline(img);
        return img;
    }

    /// <summary>A rounded card with the gold outline, stretched over its parent unless placed.</summary>
    public static Image Card(Transform parent, string name, Role role = Role.Card)
    {
        var card = Panel(parent, name, role, Theme.CardCorner, outline: true);
        card.Rect.Stretch();
        return card;
    }

    /// <summary>A soft shadow under a card, a little larger than its parent and dropped below it.</summary>
    public static Image Shadow(Transform parent, float spread = 8)
    {
        var shadow = Panel(parent, "Shadow", Role.Night, Theme.CardCorner + spread);
        shadow.Color = new Color(0, 0, 0, 0.45f);
        shadow.Rect.Stretch(-spread);
        shadow.Rect.AnchoredPosition = new Vector2(0, spread + 2);
        shadow.RaycastTarget = false;
        return shadow;
    }

    /// <summary>A full-screen dimmed layer; it catches the pointer so nothing behind it reacts.</summary>
    public static Image Backdrop(Transform parent, string name)
    {
        var img = Node(parent, name).AddComponent<Image>();
        img.Color = Theme.BackdropColor;
        img.Rect.Stretch();
        return img;
    }

    public static Text Label(Transform parent, string name, string text, TextSize size = TextSize.Body, Role colour = Role.Text,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Node(parent, name).AddComponent<Text>();
        t.Value = text;
        t.FontSize = Theme.Size(size);
        t.Alignment = align;
        t.Color = Theme[colour];
        // A shadow lifts light text off the 3D scene and busy cards; dark text on paper needs none.
        t.Shadow = colour != Role.Ink;
        t.BestFit = true;
        t.MinSize = Math.Min(Theme.MinFontSize, t.FontSize);
        t.MaxSize = t.FontSize;
        return t;
    }

    /// <summary>A bold gold heading.</summary>
    public static Text Title(Transform parent, string name, string text, TextSize size = TextSize.Title,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label(parent, name, text, size, Role.Accent, align);
        t.Bold = true;
        return t;
    }

    /// <summary>A rounded button with its label as the child "Text"; <paramref name="width"/> 0 leaves the width to a layout.</summary>
    public static Button Button(Transform parent, string name, string text, Role role = Role.Primary, ButtonSize size = ButtonSize.Medium,
        float width = 200)
        => DressButton(Node(parent, name), text, role, size, width);

    /// <summary>Makes an object (a template's root, say) the same button <see cref="Button"/> builds.</summary>
    public static Button DressButton(GameObject go, string text, Role role = Role.Primary, ButtonSize size = ButtonSize.Medium,
        float width = 200)
    {
        var height = Theme.Height(size);
        var img = Paint(go, role, Math.Min(height / 2, Theme.ButtonCorner), outline: true);
        img.Rect.SizeDelta = new Vector2(width, height);
        var b = MakeButton(img);
        var t = Label(img.Transform, "Text", text, size switch
        {
            ButtonSize.Small => TextSize.Body,
            ButtonSize.Medium => TextSize.Large,
            _ => TextSize.Title,
        });
        t.Bold = true;
        t.Rect.Stretch(8);
        Sized(img, width > 0 ? width : -1, height);
        return b;
    }

    /// <summary>Makes an image a button that brightens under the pointer and darkens while pressed.</summary>
    public static Button MakeButton(Image img)
    {
        var b = img.GameObject.GetOrAddComponent<Button>();
        b.Colors = Theme.ButtonColors;
        return b;
    }

    /// <summary>The parts of a dialog, for the panel that owns it to fill.</summary>
    public readonly record struct DialogParts(GameObject Container, Image Card, Text Title, Button? Close);

    /// <summary>
    /// A dialog over the screen: <paramref name="name"/> is the dimmed container, hidden until shown; it holds
    /// the card <paramref name="cardName"/> of <paramref name="size"/> (shrunk to fit small windows), its title
    /// "TitleText" and, unless left out, a close button "CloseImage" in its corner. The card is a column
    /// (title first, then what the panel adds, each at its own width; <see cref="Fill"/> takes the free
    /// height) unless <paramref name="column"/> is false and the panel places its parts itself.
    /// </summary>
    public static DialogParts Dialog(Transform parent, string name, Vector2 size, string title, bool close = true,
        string cardName = "YellowPanel", bool column = true)
    {
        var container = Backdrop(parent, name).GameObject;
        var card = Panel(container.Transform, cardName, Role.Card, Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.GameObject.AddComponent<FitInParent>().Margin = 16;
        var heading = Title(card.Transform, "TitleText", title);
        heading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(size.X - 120, 50), new Vector2(0.5f, 0));
        if (column)
        {
            var v = Column(card.GameObject, TextAnchor.UpperCenter);
            v.ControlChildWidth = false;
            v.ExpandChildWidth = false;
            v.ControlChildHeight = true;
            v.Padding = new Padding(Theme.CardPadding, 18, Theme.CardPadding, 24);
            Sized(heading, -1, 50);
        }
        Button? closeButton = null;
        if (close)
        {
            closeButton = Button(card.Transform, "CloseImage", "X", Role.Danger, ButtonSize.Small, 48);
            closeButton.Rect.Place(new Vector2(1, 0), new Vector2(-14, 14), new Vector2(48, 48), new Vector2(1, 0));
            closeButton.GameObject.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        }
        container.SetActive(false);
        return new DialogParts(container, card, heading, closeButton);
    }

    /// <summary>In a column, this child takes the height the others leave; its width is <paramref name="width"/>.</summary>
    public static T Fill<T>(T c, float width) where T : Component
    {
        c.GameObject.RectTransform!.SizeDelta = new Vector2(width, 0);
        var e = c.GameObject.GetOrAddComponent<LayoutElement>();
        e.PreferredHeight = 0;
        e.FlexibleHeight = 1;
        return c;
    }

    /// <summary>Lays children side by side, each keeping its own size.</summary>
    public static HorizontalLayoutGroup Row(GameObject go, TextAnchor align = TextAnchor.MiddleCenter, float? spacing = null)
    {
        var h = go.GetOrAddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing ?? Theme.Spacing;
        h.ChildAlignment = align;
        h.ControlChildWidth = false;
        h.ControlChildHeight = false;
        return h;
    }

    /// <summary>Stacks children top to bottom at the column's full width, each at its preferred height.</summary>
    public static VerticalLayoutGroup Column(GameObject go, TextAnchor align = TextAnchor.MiddleCenter, float? spacing = null)
    {
        var v = go.GetOrAddComponent<VerticalLayoutGroup>();
        v.Spacing = spacing ?? Theme.Spacing;
        v.ChildAlignment = align;
        v.ControlChildWidth = true;
        v.ExpandChildWidth = true;
        // Heights come from each child's preferred size (a button's own height, a text's lines).
        v.ControlChildHeight = true;
        return v;
    }

    public static GridLayoutGroup Grid(GameObject go, Vector2 cell, int columns = 0, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var g = go.GetOrAddComponent<GridLayoutGroup>();
        g.CellSize = cell;
        g.CellSpacing = new Vector2(Theme.Spacing + 2, Theme.Spacing + 2);
        g.ChildAlignment = align;
        if (columns > 0)
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
        }
        return g;
    }

    /// <summary>The size a row or column gives this child (-1 leaves an axis to the layout).</summary>
    public static T Sized<T>(T c, float width, float height) where T : Component
    {
        var e = c.GameObject.GetOrAddComponent<LayoutElement>();
        e.PreferredWidth = width;
        e.PreferredHeight = height;
        return c;
    }

    public static InputField InputField(Transform parent, string name, string placeholder, bool multiLine = false) =>
        Widgets.InputField(parent, name, placeholder, Theme.Widgets, multiLine);

    public static ScrollRect ScrollView(Transform parent, string name) => Widgets.ScrollView(parent, name, Theme.Widgets);

    public static Toggle Toggle(Transform parent, string name, string label, bool on = false) =>
        Widgets.Toggle(parent, name, label, on, Theme.Widgets);

    public static Slider Slider(Transform parent, string name, float min, float max, float value, bool wholeNumbers = false) =>
        Widgets.Slider(parent, name, min, max, value, wholeNumbers, Theme.Widgets);

    public static ComboBox ComboBox(Transform parent, string name, IEnumerable<string> options) =>
        Widgets.ComboBox(parent, name, options, Theme.Widgets);

    private static void Outline(Image img)
    {
        img.OutlineWidth = Theme.OutlineWidth;
        img.OutlineColor = Theme[Role.Accent];
    }
}

/// <summary>Turns its canvas's reference on its side when the window is taller than wide.</summary>
public class CanvasShape : Behaviour
{
    public static readonly Vector2 Landscape = new(1280, 720);

    public static bool IsPortrait => Screen.Height > Screen.Width;

    /// <summary>
    /// The whole 1280 units of width stay in sight in a window narrower than 16:9 too (the canvas grows
    /// taller instead): for screens still placed on a fixed 1280x720 grid rather than by layout groups.
    /// </summary>
    public bool KeepWidth { get; set; }

    public void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        var portrait = IsPortrait;
        var reference = portrait ? new Vector2(Landscape.Y, Landscape.X) : Landscape;
        // The short side always holds 720 units, so nothing laid out for 1280x720 falls off it.
        var match = portrait ? 0f : 1f;
        var mode = KeepWidth && !portrait ? ScreenMatchMode.Expand : ScreenMatchMode.MatchWidthOrHeight;
        if (canvas.ReferenceResolution == reference && canvas.MatchWidthOrHeight == match && canvas.MatchMode == mode) return;
        canvas.ReferenceResolution = reference;
        canvas.MatchWidthOrHeight = match;
        canvas.MatchMode = mode;
        canvas.UpdateSize();
    }

    protected override void Update() => Apply();
}

/// <summary>
/// Shrinks a centred card evenly so it stays inside its parent with a margin; a dialog made for a wide
/// window then still shows whole in a narrow one. <see cref="Followers"/>, siblings laid out around the
/// card, shrink with it and keep their places relative to it.
/// </summary>
public class FitInParent : Behaviour, ILayoutSelf
{
    public float Margin { get; set; }
    public List<RectTransform> Followers { get; } = new();
    private readonly Dictionary<RectTransform, Vector2> _home = new();

    public void LayoutSelf()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var room = parent.Size - new Vector2(2 * Margin);
        var size = rt.SizeDelta;
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        var k = Math.Min(1f, Math.Min(room.X / size.X, room.Y / size.Y));
        scale(rt, k);
        foreach (var f in Followers)
        {
            if (!_home.TryGetValue(f, out var home)) _home[f] = home = f.AnchoredPosition;
            scale(f, k);
            var at = home * k;
            if (f.AnchoredPosition != at) f.AnchoredPosition = at;
        }
    }

    private static void scale(RectTransform rt, float k)
    {
        var s = new Vector3(k, k, 1);
        if (rt.LocalScale != s) rt.LocalScale = s;
    }
}

/// <summary>Keeps a card's shadow under the card when the card is placed elsewhere or scaled to fit.</summary>
public class ShadowOf : Behaviour, ILayoutSelf
{
    public RectTransform? Card { get; set; }
    /// <summary>The shadow's offset from the card at full size.</summary>
    public Vector2 Offset { get; set; }

    public void LayoutSelf()
    {
        if (Card == null || Transform is not RectTransform rt) return;
        var at = Card.AnchoredPosition + Offset * Card.LocalScale.Y;
        if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
        if (rt.LocalScale != Card.LocalScale) rt.LocalScale = Card.LocalScale;
    }
}

/// <summary>
/// Places its block at one anchor in landscape windows and another in portrait ones; a block with
/// <see cref="StretchInPortrait"/> covers its whole parent in portrait windows instead.
/// </summary>
public class ShapePlacement : Behaviour
{
    public (Vector2 Anchor, Vector2 Position, Vector2 Pivot) Landscape { get; set; }
    public (Vector2 Anchor, Vector2 Position, Vector2 Pivot) Portrait { get; set; }
    public bool StretchInPortrait { get; set; }
    // The block's own size while it is stretched, given back when the window turns landscape again.
    private Vector2? _sizeBeforeStretch;

    public void Apply()
    {
        if (Transform is not RectTransform rt) return;
        var portrait = CanvasShape.IsPortrait;
        if (portrait && StretchInPortrait)
        {
            _sizeBeforeStretch ??= rt.SizeDelta;
            if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One || rt.SizeDelta != Vector2.Zero) rt.Stretch();
            return;
        }
        var (anchor, position, pivot) = portrait ? Portrait : Landscape;
        if (rt.AnchorMin != anchor || rt.AnchorMax != anchor) rt.AnchorMin = rt.AnchorMax = anchor;
        if (rt.Pivot != pivot) rt.Pivot = pivot;
        if (_sizeBeforeStretch is { } size)
        {
            rt.SizeDelta = size;
            _sizeBeforeStretch = null;
        }
        if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
    }

    protected override void Update() => Apply();
}
