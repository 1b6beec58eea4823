/*
 * Builds the trade window's widgets and returns only the TradePanel component that sits on the
 * backdrop. build lays out the card and its shared parts, calls side twice with a name prefix and
 * a left edge so that both halves match, and calls button for the answers. No child is handed on,
 * so the names given here are what tells the widgets apart. Offsets grow rightwards and downwards,
 * and later children draw over earlier ones, so the order of calls matters. Spinner turns the
 * waiting mark that build adds to the right half.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.screen;

/// <summary>
/// Builds the trade window under a canvas: "TradePanel" (a dimmed layer with the <see cref="TradePanel"/>
/// component) holding the card "Panel" with the two sides, their lists, cash boxes, sliders and keypads,
/// and the answer buttons. Hidden until the board opens it.
/// </summary>
public static class TradePanelView
{
    public static readonly Vector2 Size = new(1080, 640);
    /// <summary>
    /// Two sides and two pads leave 1080 - 2 * 500 - 2 * 26 = 28 units in the middle for the
    /// divider; widening either constant eats into that gap.
    /// </summary>
    private const float Side = 500;
    private const float Pad = 26;

    public static TradePanel build(Transform parent)
    {
        var root = GameUi.Backdrop(parent, "TradePanel");
        root.Color = GameUi.Theme[Role.Backdrop] with { A = 0.45f };
        var card = GameUi.Panel(root.Transform, "Panel", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        card.GameObject.AddComponent<FitInParent>().Margin = 12;
        var t = card.Transform;

        var title = GameUi.Title(t, "TitleText", "TRADE");
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(400, 46), new Vector2(0.5f, 0));
        // How long a robot's offer still waits for the answer; shown only then.
        var wait = GameUi.Label(t, "OfferTimeText", "", TextSize.Heading, Role.Accent, TextAnchor.MiddleLeft);
        wait.Rect.Place(new Vector2(0, 0), new Vector2(Pad, 14), new Vector2(200, 46));
        wait.GameObject.SetActive(false);
        var min = GameUi.Button(t, "MinimizeToggleButton", "\u25B6", Role.Secondary, ButtonSize.Small, 48);
        min.Rect.Place(new Vector2(1, 0), new Vector2(-14, 14), new Vector2(48, 48), new Vector2(1, 0));
        var divider = GameUi.Panel(t, "Divider", Role.Outline);
        divider.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(2, 420), new Vector2(0.5f, 0));
        divider.RaycastTarget = false;

        // The left side covers x 26 to 526 and the right one 554 to 1054, mirrored about the
        // centre at 540.
        side(t, "Left", Pad);
        side(t, "Right", Size.X - Pad - Side);

        var spinner = GameUi.Label(t, "RightThinkingSpinner1", "\u25CC", TextSize.Heading, Role.Accent);
        // Starts at x 1010 and ends at 1054, inside the 56 units that side leaves free to the
        // right of the name box, which ends at 998.
        spinner.Rect.Place(new Vector2(0, 0), new Vector2(Size.X - Pad - 44, 86), new Vector2(44, 44));
        spinner.GameObject.AddComponent<Spinner>();
        spinner.GameObject.SetActive(false);

        // OFFER shares its place with ACCEPT, and CANCEL with DENY, so only one of these pairs can
        // be shown at a time. With a width of 220, offsets of 130 either way leave 40 units
        // between the two.
        button(t, "OfferButton", "OFFER", Role.Positive, -130);
        button(t, "CancelButton", "CANCEL", Role.Danger, 130);
        button(t, "AcceptButton", "ACCEPT", Role.Positive, -130);
        button(t, "RejectButton", "DENY", Role.Danger, 130);
        button(t, "OKButton", "OK", Role.Primary, 0);

        // The keypads lie over their side's list, last so they draw on top.
        var lc = Calculator.build(t, "LeftCalc");
        // Each keypad keeps 10 units inside its own side's inner edge: the left one ends at x 516,
        // the right one starts at 564.
        lc.Rect().Place(new Vector2(0, 0), new Vector2(Pad + Side - Calculator.Size.X - 10, 150), Calculator.Size);
        var rc = Calculator.build(t, "RightCalc");
        rc.Rect().Place(new Vector2(0, 0), new Vector2(Size.X - Pad - Side + 10, 150), Calculator.Size);

        // A child of the backdrop rather than the card, so it is placed from the bottom of the
        // whole layer and does not move with the card.
        var help = GameUi.Label(root.Transform, "HelpTutorial", "", TextSize.Body);
        help.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(800, 40), new Vector2(0.5f, 1));
        help.GameObject.SetActive(false);

        // Added once all the children exist, so the component meets a complete tree; the root is
        // hidden only after that.
        var panel = root.GameObject.AddComponent<TradePanel>();
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The cast throws if the keypad's transform is not a RectTransform.
    /// </summary>
    private static RectTransform Rect(this Calculator c) => (RectTransform)c.Transform;

    /// <summary>
    /// Builds one half from left edge x; s goes in front of each top-level name, while children
    /// such as "ValueText" have the same name on both sides and are told apart by their parent.
    /// </summary>
    private static void side(Transform t, string s, float x)
    {
        var pawnBack = GameUi.Panel(t, s + "PawnBack", Role.CardInner, 34, outline: true);
        pawnBack.Rect.Place(Vector2.Zero, new Vector2(x, 72), new Vector2(68, 68));
        pawnBack.RaycastTarget = false;
        var pawn = GameUi.Panel(t, s + "PawnImage", Role.Paper);
        pawn.Color = Color.White;
        pawn.Rect.Place(Vector2.Zero, new Vector2(x + 4, 76), new Vector2(60, 60));
        pawn.RaycastTarget = false;
        var name = GameUi.Panel(t, s + "UsernameHolder", Role.CardInner, 22);
        name.Rect.Place(Vector2.Zero, new Vector2(x + 80, 84), new Vector2(Side - 80 - 56, 44));
        var label = GameUi.Label(name.Transform, "Text", "", TextSize.Large, Role.Text, TextAnchor.MiddleLeft);
        label.Bold = true;
        label.Rect.Stretch();
        label.Rect.OffsetMin = new Vector2(16, 2);
        label.Rect.OffsetMax = new Vector2(-16, -2);

        var holder = GameUi.Panel(t, s + "HolderImage", Role.Night, GameUi.Theme.InnerCorner);
        holder.Rect.Place(Vector2.Zero, new Vector2(x, 150), new Vector2(Side, 250));
        // Cuts off cards scrolled beyond the list's box, while the box's own background stays
        // visible.
        holder.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
        var content = GameUi.Node(holder.Transform, "ContentImage");
        var cr = content.RectTransform!;
        // Anchored along the holder's whole top edge with its pivot there too, so the content
        // keeps the holder's width and grows downwards. The height of 250 is only a start: the
        // fitter below replaces it with what the grid's rows need.
        cr.AnchorMin = new Vector2(0, 0);
        cr.AnchorMax = new Vector2(1, 0);
        cr.Pivot = new Vector2(0.5f, 0);
        cr.SizeDelta = new Vector2(0, 250);
        var grid = GameUi.Grid(content, CardItems.Size, 5, TextAnchor.UpperCenter);
        grid.Padding = new Padding(12, 14, 12, 14);
        var fit = content.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        var scroll = holder.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = holder.Rect;
        scroll.Content = cr;
        scroll.Horizontal = false;
        // Reaches 4 units past the list on all four sides. It is drawn over the cards, so it is
        // translucent and lets pointer input through to them.
        var focus = GameUi.Panel(t, s + "FocusImage", Role.Accent, GameUi.Theme.InnerCorner + 4);
        focus.Rect.Place(Vector2.Zero, new Vector2(x - 4, 146), new Vector2(Side + 8, 258));
        focus.Color = GameUi.Theme[Role.Accent] with { A = 0.35f };
        focus.RaycastTarget = false;
        focus.GameObject.SetActive(false);

        var cash = GameUi.Panel(t, s + "Cash", Role.CardInner, GameUi.Theme.InnerCorner, outline: true);
        cash.Rect.Place(Vector2.Zero, new Vector2(x, 414), new Vector2(Side, 58));
        var caption = GameUi.Label(cash.Transform, "Text", "Cash Transfer", TextSize.Body, Role.MutedText, TextAnchor.MiddleLeft);
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(200, 40), new Vector2(0, 0.5f));
        var value = GameUi.Label(cash.Transform, "ValueText", "", TextSize.Heading, Role.Accent, TextAnchor.MiddleRight);
        value.Bold = true;
        // The right edge stops 74 units in, clear of the keypad button, which takes up 8 to 54
        // units from the same edge.
        value.Rect.Place(new Vector2(1, 0.5f), new Vector2(-74, 0), new Vector2(220, 44), new Vector2(1, 0.5f));
        var calc = GameUi.Button(cash.Transform, "CalcImage", "#", Role.Info, ButtonSize.Small, 46);
        calc.Rect.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(46, 46), new Vector2(1, 0.5f));

        // A drag is cut to whole coins by the handler, not rounded here.
        var slider = GameUi.Slider(t, s + "Slider", 0, 100, 0, wholeNumbers: false);
        slider.Rect.Place(Vector2.Zero, new Vector2(x + 6, 484), new Vector2(Side - 12, 36));
    }

    /// <summary>
    /// Puts a hidden button dx units from the card's centre line, its bottom edge 24 above the
    /// card's; whoever needs it must activate it.
    /// </summary>
    private static void button(Transform t, string name, string text, Role role, float dx)
    {
        var b = GameUi.Button(t, name, text, role, ButtonSize.Medium, 220);
        b.Rect.Place(new Vector2(0.5f, 1), new Vector2(dx, -24), new Vector2(220, GameUi.Theme.Height(ButtonSize.Medium)), new Vector2(0.5f, 1));
        b.GameObject.SetActive(false);
    }
}

/// <summary>Turns its object steadily while shown: the "waiting for an answer" mark.</summary>
public class Spinner : Behaviour
{
    /// <summary>
    /// 240 degrees a second makes a full turn in 1.5 seconds; a negative value turns the other way.
    /// </summary>
    public float degreesPerSecond = 240;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        // Scaled by frame time, so the pace does not depend on the frame rate.
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + degreesPerSecond * Time.DeltaTime);
    }
}
