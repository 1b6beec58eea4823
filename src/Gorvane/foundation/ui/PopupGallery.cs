/*
 * Registers four gallery scenes, each a callback that builds a backdrop under the given root and
 * then shows one popup over it. The backdrop step also creates the popup canvas and returns its
 * PopupManager, so it has to run before any Show call. The context scene alone waits two frames,
 * then passes in sprites whose pixels come from shape functions over 0 to 1 coordinates. Those
 * functions return a colour, or null where nothing is painted, and lean on the rectangle and
 * polygon tests at the end.
 */
using System.Numerics;
using Gorvane.foundation.art;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.foundation;

/// <summary>
/// Gallery entries for the popups: a row of property cards with, over it, a three-button popup, an input
/// popup, a loading message or a context popup.
/// </summary>
public static class PopupGallery
{
    public const string BUTTONS = "PopupsButtons";
    public const string INPUT = "PopupsInput";
    public const string CONTEXT = "PopupsContext";
    public const string LOADING = "PopupsLoading";

    /// <summary>
    /// The context entry looks up "Card5", so the table needs at least six rows. Six cards of 175
    /// take 1050 of the row's 1180, leaving 130 for the gaps.
    /// </summary>
    private static readonly (string name, string colour, int price)[] Cards =
    {
        ("Old Kent Road", "#8B4A2B", 60), ("Angel Islington", "#8FD3F4", 100), ("Pall Mall", "#D6409F", 140),
        ("Bow Street", "#F39A1E", 180), ("Strand", "#E0322F", 220), ("Park Lane", "#2250A8", 350),
    };

    public static void Register()
    {
        // PreparePopup swaps the highlight tag for the manager's textHighlightColor. With a null
        // callback, a press only closes the popup.
        Gallery.Add(BUTTONS, root => build(root).ShowPopup(
            "Buy <color=highlight>Park Lane</color> for " + Config.DOLLAR + " 350?\nYou have " + Config.DOLLAR + " 1500.",
            "Buy", "Auction", "Cancel", null));
        // The first button takes the selection as it is added; the final true then moves it to the
        // text field.
        Gallery.Add(INPUT, root => build(root).ShowInputPopup2(
            "Name your room", "Room name", "Friday night", "Create", "Cancel", null, true));
        // With no buttons hasPopupShown stays false, so Escape does not close this one, and
        // PopupLayout shrinks the dialog to 390 * 0.55 = 214.5 high.
        Gallery.Add(LOADING, root => build(root).ShowLoadingScreen("Connecting to the game server..."));
        Gallery.Add(CONTEXT, root =>
        {
            var popups = build(root);
            // ShowContextPopup copies the card's canvas position into the anchor once, on opening,
            // so calling it before layout would leave the bubble pointing at the wrong spot.
            popups.StartRoutine(afterLayout(() =>
                popups.ShowContextPopup(GameObject.Find("Board/Cards/Card5")!.RectTransform!, icons(), null)));
        });
    }

    // The cards have their places after the first frame's layout.
    private static System.Collections.IEnumerator afterLayout(Action then)
    {
        yield return new WaitForFrames(2);
        then();
    }

    /// <summary>The backdrop scene and its popups.</summary>
    private static PopupManager build(Transform root)
    {
        var board = GameUi.Node(root, "Board").RectTransform!;
        board.Stretch();
        var bar = GameUi.Panel(board, "TopBar", Role.Card);
        bar.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 70));
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.SizeDelta = new Vector2(0, 70);
        GameUi.Title(bar.Transform, "Title", "GORVANE").Rect.Stretch();

        var row = GameUi.Node(board, "Cards").RectTransform!;
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1180, 260));
        GameUi.Row(row.GameObject);
        for (var i = 0; i < Cards.Length; i++) card(row, "Card" + i, Cards[i]);

        var popups = PopupSetup.build();
        // Must be set before a popup is shown, because the tag is replaced while the text is being
        // prepared.
        popups.textHighlightColor = GameUi.Theme[Role.Accent];
        return popups;
    }

    private static void card(RectTransform row, string name, (string name, string colour, int price) c)
    {
        var card = GameUi.Panel(row.Transform, name, Role.Paper, GameUi.Theme.InnerCorner);
        card.Rect.SizeDelta = new Vector2(175, 240);
        // The band is the square's own group colour: data, not a look.
        var head = GameUi.Panel(card.Transform, "Colour", Role.Card, 10);
        head.Color = Color.Hex(c.colour);
        // The band is centred with (175 - 155) / 2 = 10 at each side, matching the 10 above it. It
        // ends at 74, well clear of the price, which spans 180 to 220.
        head.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(155, 64), new Vector2(0.5f, 0));
        // Invariant casing keeps "Islington" the same on every machine; Turkish rules would give a
        // dotted capital I.
        var label = GameUi.Label(head.Transform, "Name", c.name.ToUpperInvariant(), TextSize.Small);
        label.Bold = true;
        label.Rect.Stretch(6);
        var price = GameUi.Label(card.Transform, "Price", Config.DOLLAR + " " + c.price, TextSize.Large, Role.Ink);
        price.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(155, 40), new Vector2(0.5f, 1));
    }

    /// <summary>Build, sell, mortgage and trade pictures, drawn here.</summary>
    public static Sprite[] icons()
    {
        Sprite make(string name, Func<float, float, Color?> paint) => new(IconPainter.paint(64, paint), name: name);
        // The order matters: a press reports the position in this array, so build is 0, sell 1,
        // mortgage 2 and trade 3.
        return new[]
        {
            make("build", (x, y) => IconPainter.inPolygon(x, y, new Vector2(0.5f, 0.12f), new Vector2(0.9f, 0.48f), new Vector2(0.8f, 0.48f),
                    new Vector2(0.8f, 0.88f), new Vector2(0.2f, 0.88f), new Vector2(0.2f, 0.48f), new Vector2(0.1f, 0.48f))
                ? (IconPainter.inRect(x, y, 0.42f, 0.62f, 0.58f, 0.88f) ? Color.Hex("#145A32") : Color.Hex("#3CCB6B")) : null),
            make("sell", (x, y) =>
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
                // Tested from the outside in: (0.5, 0.15) is 0.35 from the centre and lands on the
                // rim, while (0.5, 0.3) is 0.2 away and falls in the bar.
                if (d > 0.4f) return null;
                if (d > 0.33f) return Color.Hex("#B7791F");
                return IconPainter.inRect(x, y, 0.44f, 0.28f, 0.56f, 0.72f) ? Color.Hex("#8A5A12") : Color.Hex("#F6C343");
            }),
            make("mortgage", (x, y) => IconPainter.inPolygon(x, y, new Vector2(0.5f, 0.1f), new Vector2(0.9f, 0.5f), new Vector2(0.5f, 0.9f),
                    new Vector2(0.1f, 0.5f)) ? Color.Hex("#E0322F") : null),
            make("trade", (x, y) =>
            {
                var star = new Vector2[10];
                for (var i = 0; i < 10; i++)
                {
                    // Ten corners 36 degrees apart, alternating long and short radius. Corner 0 is
                    // the tip at (0.5, 0.11), and the lowest tips reach about 0.87, so the 0.53
                    // centre keeps the star roughly balanced in height.
                    var a = -MathF.PI / 2 + i * MathF.PI / 5;
                    var r = i % 2 == 0 ? 0.42f : 0.18f;
                    star[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
                }
                return IconPainter.inPolygon(x, y, star) ? Color.Hex("#B794F6") : null;
            }),
        };
    }
}

/// <summary>Small pictures painted pixel by pixel, smoothed by sampling each pixel 4 x 4 times.</summary>
public static class IconPainter
{
    public static Texture paint(int size, Func<float, float, Color?> shape) => paint(size, size, shape);

    /// <summary>A picture of width x height pixels; the shape gets x and y from 0 to 1 across each side.</summary>
    public static Texture paint(int width, int height, Func<float, float, Color?> shape)
        => new Painter(width, height).Sample(shape, 4).ToTexture("");

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    public static bool inRect(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    /// <summary>Even-odd test against a closed polygon.</summary>
    public static bool inPolygon(float x, float y, params Vector2[] p)
    {
        var inside = false;
        // Starting j at the last point closes the outline. Each edge that crosses height y to the
        // right of x flips the result. The comparison of the two Y tests skips horizontal edges,
        // so the division never meets a zero, and counts a shared corner once. For the mortgage
        // diamond at (0.5, 0.5), two edges span that height, crossing at 0.9 and 0.1; only 0.9
        // lies to the right, so one flip means inside. An empty array gives false.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }
}
