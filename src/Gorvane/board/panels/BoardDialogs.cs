/*
 * Builds the board's dialog tree once, in code, and hands back the object that keeps references to
 * the parts. The static build makes the canvas and calls one builder per dialog. Nearly all of
 * them get a holder and an inner panel from window, then place cards, labels and buttons at fixed
 * offsets from the panel's corner. Builders that have several controls to remember write them to
 * the instance's fields, while the simpler ones return their holder to build. Holders come out
 * inactive and no click handler is attached here, so the user of the object fills in the texts,
 * wires the buttons and switches the holders on.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// The board's game dialogs on their own canvas "DialogsCanvas": for sale, auction, the land-bought and
/// mortgage notices, land information, the trade window and its partner row, pass-to-player and jail.
/// Each dialog is a full-screen holder (hidden) with its window "Panel", named as the scene finds them.
/// </summary>
public sealed class BoardDialogs
{
    public const string CANVAS = "DialogsCanvas";
    /// <summary>
    /// This sentence and the next one are passed to Texts.inst.get as the lookup key, so rewording
    /// them here also changes the key.
    /// </summary>
    public const string SALE_HINT = "Buy it at the printed price, or let the table bid for it.";
    public const string PASS_HINT = "Hand the device to";

    /// <summary>
    /// The null! initialisers only quiet the compiler: the fields are filled while build runs, and
    /// an instance made with a bare constructor keeps them null.
    /// </summary>
    public GameObject canvas = null!;
    /// <summary>
    /// These are the outer holders, not the inner "Panel" windows, so switching one on or off takes
    /// its backdrop and shadow along. The exception is tradeButtons, a plain row without a window.
    /// </summary>
    public GameObject forSalePanel = null!, auctionPanel = null!, landBoughtPanel = null!, playerMortgagedPanel = null!,
        landInfoPanel = null!, passToPlayerPanel = null!, jailPanel = null!, tradeButtons = null!;
    public TradePanel tradePanel = null!;
    public Slider auctionSlider = null!;
    public Text auctionBidValue = null!;
    public Button bidButton = null!, foldButton = null!, buyButton = null!, auctionButton = null!;
    public Button rollDoublesButton = null!, pay100Button = null!, useCardButton = null!, passOKButton = null!, landInfoClose = null!;
    public GreenBarMono forSaleBar = null!, auctionBar = null!;
    public Calculator auctionCalc = null!;
    /// <summary>
    /// A button in spite of its name, which follows the scene name "CalcImage".
    /// </summary>
    public Button auctionCalcImage = null!;

    /// <summary>
    /// With a null parent the canvas stays where Canvas.Create put it.
    /// </summary>
    public static BoardDialogs build(Transform? parent)
    {
        var d = new BoardDialogs();
        var canvas = Canvas.Create(CANVAS, 20);
        if (parent != null) canvas.Transform.SetParent(parent, false);
        d.canvas = canvas.GameObject;
        var t = canvas.Transform;
        // The notices lie under the dialogs that ask something, so a late notice never covers a question.
        d.landBoughtPanel = notice(t, "LandBoughtPanel", false);
        d.playerMortgagedPanel = notice(t, "PlayerMortgagedPanel", true);
        // The order of these calls is the stacking order on the canvas, later ones on top, so
        // moving a call changes which dialog covers which.
        d.forSale(t);
        d.auction(t);
        d.landInfo(t);
        d.tradeButtons = partnerRow(t);
        d.tradePanel = TradePanelView.build(t);
        d.pass(t);
        d.jail(t);
        return d;
    }

    /// <summary>A hidden holder over the screen with its window "Panel" of the size; dimmed when modal.</summary>
    private static (GameObject holder, Transform panel) window(Transform t, string name, Vector2 size, bool modal, string title)
    {
        // Both branches give a holder named after the dialog. A modal one is the tinted backdrop
        // itself, the other an empty node that leaves the board undimmed.
        GameObject holder;
        if (modal)
        {
            var dim = GameUi.Backdrop(t, name);
            dim.Color = GameUi.Theme[Role.Backdrop] with { A = 0.4f };
            holder = dim.GameObject;
        }
        else
        {
            holder = GameUi.Node(t, name);
            // The holder has to fill the canvas, because the shadow and the card are placed from
            // its centre.
            holder.RectTransform!.Stretch();
        }
        // Made before the card so that it lies beneath it, and 16 larger each way: a 620 by 460
        // window gets a 636 by 476 shadow, moved by 10.
        GameUi.Shadow(holder.Transform).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), size + new Vector2(16));
        var card = GameUi.Panel(holder.Transform, "Panel", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.GameObject.AddComponent<FitInParent>().Margin = 12;
        var heading = GameUi.Title(card.Transform, "TitleText", title);
        // The width leaves 60 free on each side of the heading, for example 500 in a window 620
        // wide.
        heading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(size.X - 120, 48), new Vector2(0.5f, 0));
        holder.SetActive(false);
        // The holder is for showing and hiding, the panel is the parent for the dialog's contents.
        return (holder, card.Transform);
    }

    /// <summary>
    /// Places the button from the panel's top left corner. The height comes from the theme's medium
    /// size, so only the width is chosen by the caller.
    /// </summary>
    private static Button button(Transform t, string name, string text, Role role, Vector2 at, float width)
    {
        var b = GameUi.Button(t, name, text, role, ButtonSize.Medium, width);
        b.Rect.Place(Vector2.Zero, at, new Vector2(width, GameUi.Theme.Height(ButtonSize.Medium)));
        return b;
    }

    /// <summary>A pill holding a text "Text" (the notices' owner and price, the pass dialog's name).</summary>
    private static Text pill(Transform t, string name, Vector2 at, Vector2 size, TextSize textSize, Role colour = Role.Text)
    {
        // A corner of half the height makes the ends round, 24 for a pill 48 high.
        var p = GameUi.Panel(t, name, Role.CardInner, size.Y / 2);
        p.Rect.Place(Vector2.Zero, at, size);
        var l = GameUi.Label(p.Transform, "Text", "", textSize, colour);
        l.Bold = true;
        l.Rect.Stretch(10);
        return l;
    }

    /// <summary>A round pawn picture "name" holding its image "Image" (or being it, when <paramref name="inner"/> is false).</summary>
    private static Image pawnPicture(Transform t, string name, Vector2 at, float size, bool inner)
    {
        var back = GameUi.Panel(t, name, Role.CardInner, size / 2, outline: true);
        back.Rect.Place(Vector2.Zero, at, new Vector2(size));
        if (!inner)
        {
            // Here the disc is the picture itself, so white replaces the role's colour and the
            // outline asked for at creation is taken away again.
            back.Color = Color.White;
            back.OutlineWidth = 0;
            return back;
        }
        var img = GameUi.Panel(back.Transform, "Image", Role.Paper);
        img.Color = Color.White;
        // The inset of 6 leaves a rim of the disc visible: a size of 110 holds an image 98 wide.
        img.Rect.Stretch(6);
        // The image must not catch the pointer in place of what lies under it.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The card stands on the left and the hint and buttons share a column at 300, 292 wide. It
    /// ends at 592, which leaves the same margin of 28 as on the left.
    /// </summary>
    private void forSale(Transform t)
    {
        var size = new Vector2(620, 460);
        var (holder, p) = window(t, "ForSalePanel", size, true, "FOR SALE");
        forSalePanel = holder;
        CardViews.build(p, new Vector2(28, 82));
        // The hint is looked up once, while the dialog is built, whereas the button captions are
        // passed on as they are.
        var hint = GameUi.Label(p, "HintText", Texts.inst.get(SALE_HINT), TextSize.Body,
            Role.MutedText);
        hint.Rect.Place(Vector2.Zero, new Vector2(300, 110), new Vector2(292, 90));
        buyButton = button(p, "BuyButton", "BUY FOR", Role.Positive, new Vector2(300, 230), 292);
        auctionButton = button(p, "AuctionButton", "AUCTION", Role.Info, new Vector2(300, 310), 292);
        forSaleBar = GreenBarMono.build(p, "GreenBarImage");
    }

    private void auction(Transform t)
    {
        var size = new Vector2(780, 500);
        var (holder, p) = window(t, "AuctionPanel", size, true, "AUCTION");
        auctionPanel = holder;
        CardViews.build(p, new Vector2(28, 82));
        // Left edge and width of the right-hand column: 304 + 448 = 752, which is 28 short of the
        // window's 780. The controls below derive their places from these two.
        const float x = 304, w = 448;
        var bidding = GameUi.Panel(p, "BiddingPlayerItem", Role.CardInner, 20);
        bidding.Rect.Place(Vector2.Zero, new Vector2(x, 82), new Vector2(w, 40));
        var who = GameUi.Label(bidding.Transform, "LabelText", "", TextSize.Body, Role.Accent);
        who.Bold = true;
        who.Rect.Stretch(8);
        var list = GameUi.Node(p, "ListCanvas");
        list.RectTransform!.Place(Vector2.Zero, new Vector2(x, 132), new Vector2(w, 132));
        // Names count from 1 but offsets from 0, so the rows start at 0, 44 and 88 and the last
        // ends at 126, inside the list's 132. Each stays hidden until it is switched on.
        for (var i = 1; i <= 3; i++)
        {
            var row = GameUi.Panel(list.Transform, "BidListItem" + i, Role.Paper, GameUi.Theme.InnerCorner);
            row.Rect.Place(Vector2.Zero, new Vector2(0, (i - 1) * 44), new Vector2(w, 38));
            var label = GameUi.Label(row.Transform, "LabelText", "", TextSize.Body, Role.Ink, TextAnchor.MiddleLeft);
            label.Bold = true;
            label.Rect.Stretch();
            // Set after Stretch, so that these wider side margins are the ones that remain.
            label.Rect.OffsetMin = new Vector2(16, 2);
            label.Rect.OffsetMax = new Vector2(-16, -2);
            row.GameObject.SetActive(false);
        }
        var bid = GameUi.Panel(p, "BidImage", Role.Field, 24, outline: true);
        // The field gives up 62 of the column: it ends at 690, and the calculator button, 50 wide,
        // starts 12 further on at 702.
        bid.Rect.Place(Vector2.Zero, new Vector2(x, 278), new Vector2(w - 62, 50));
        var amount = GameUi.Label(bid.Transform, "Text", "", TextSize.Title, Role.Accent);
        amount.Bold = true;
        amount.Rect.Stretch(6);
        auctionBidValue = amount;
        auctionCalcImage = GameUi.Button(p, "CalcImage", "#", Role.Info, ButtonSize.Small, 50);
        auctionCalcImage.Rect.Place(Vector2.Zero, new Vector2(x + w - 50, 278), new Vector2(50, 50));
        auctionSlider = GameUi.Slider(p, "BidSlider", 1, 100, 1, wholeNumbers: true);
        auctionSlider.Rect.Place(Vector2.Zero, new Vector2(x + 4, 338), new Vector2(w - 8, 36));
        // Two equal halves with a gap of 16: each is 216 wide, and the second starts at 304 + 232
        // = 536.
        bidButton = button(p, "BidButton", "BID", Role.Positive, new Vector2(x, 392), (w - 16) / 2);
        foldButton = button(p, "CancelButton", "FOLD", Role.Danger, new Vector2(x + (w + 16) / 2, 392), (w - 16) / 2);
        // Built after the list, slider and buttons so that it lies over those it overlaps, with
        // its right edge on the column's.
        auctionCalc = Calculator.build(p, "Calc");
        ((RectTransform)auctionCalc.Transform).Place(Vector2.Zero, new Vector2(x + w - Calculator.Size.X, 100), Calculator.Size);
        auctionBar = GreenBarMono.build(p, "GreenBarImage");
    }

    /// <summary>
    /// Builds either notice and returns its holder, as it serves two fields. The lower right
    /// differs: a mortgage gets the plain label "ActionText", a purchase the pill "PriceText", so a
    /// lookup of one fails in the other.
    /// </summary>
    private static GameObject notice(Transform t, string name, bool mortgage)
    {
        var size = new Vector2(600, 430);
        var (holder, p) = window(t, name, size, false, mortgage ? "MORTGAGE" : "LAND BOUGHT");
        CardViews.build(p, new Vector2(28, 66));
        pawnPicture(p, "PawnImage", new Vector2(392, 78), 110, true);
        pill(p, "OwnerText", new Vector2(298, 204), new Vector2(276, 48), TextSize.Large);
        if (mortgage)
        {
            var action = GameUi.Label(p, "ActionText", "", TextSize.Heading, Role.Accent);
            action.Bold = true;
            action.Rect.Place(Vector2.Zero, new Vector2(298, 272), new Vector2(276, 56));
        }
        else pill(p, "PriceText", new Vector2(318, 276), new Vector2(236, 56), TextSize.Title, Role.Accent);
        return holder;
    }

    private void landInfo(Transform t)
    {
        var size = new Vector2(310, 430);
        var (holder, p) = window(t, "LandInfoPanel", size, true, "");
        landInfoPanel = holder;
        // The card needs no heading, so the one window always makes is switched off. The lookup
        // relies on the name "TitleText" given there.
        p.Find("TitleText")!.GameObject.SetActive(false);
        CardViews.build(p, new Vector2(30, 40));
        landInfoClose = GameUi.Button(p, "CloseImage", "X", Role.Danger, ButtonSize.Small, 44);
        // Anchored to the top right corner, hence the negative x to move it inwards.
        landInfoClose.Rect.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(44, 44), new Vector2(1, 0));
    }

    /// <summary>
    /// Made without window, so it has no card, backdrop or shadow. The buttons gather at the bottom
    /// of a box with room for seven steps of 58.
    /// </summary>
    private static GameObject partnerRow(Transform t)
    {
        var row = GameUi.Node(t, "TradeButtons");
        // Rises above the action bar's trade button, at the bottom left of the board.
        row.RectTransform!.Place(new Vector2(0, 1), new Vector2(48, -92), new Vector2(270, 7 * 58), new Vector2(0, 1));
        GameUi.Column(row, TextAnchor.LowerCenter, 6);
        for (var i = 1; i <= 7; i++)
        {
            var b = GameUi.Button(row.Transform, "Player" + i + "Button", "", Role.Secondary, ButtonSize.Small, 270);
            var label = b.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            label.Alignment = TextAnchor.MiddleLeft;
            // Clears the icon, which starts at 8 and is 42 wide: it ends at 50, and the text
            // begins 12 later.
            label.Rect.OffsetMin = new Vector2(62, 4);
            var icon = GameUi.Panel(b.Transform, "IconImage", Role.Paper);
            icon.Color = Color.White;
            icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(42, 42), new Vector2(0, 0.5f));
            icon.RaycastTarget = false;
            b.GameObject.AddComponent<TradeButtonMono>();
            // Each button is hidden as well as the row, so a partner shows only when both are
            // switched on.
            b.GameObject.SetActive(false);
        }
        row.SetActive(false);
        return row;
    }

    private void pass(Transform t)
    {
        var size = new Vector2(520, 380);
        var (holder, p) = window(t, "PassToPlayerPanel", size, true, "PASS");
        passToPlayerPanel = holder;
        var hint = GameUi.Label(p, "HintText", Texts.inst.get(PASS_HINT), TextSize.Body, Role.MutedText);
        hint.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(440, 30), new Vector2(0.5f, 0));
        // Half the width less half the picture centres it: 260 - 55 = 205. The pill and the button
        // below use the same sum. With inner false the named object is the image, without an
        // "Image" child.
        pawnPicture(p, "RightPawnImage", new Vector2(size.X / 2 - 55, 108), 110, false);
        pill(p, "RightUsernameImage", new Vector2(size.X / 2 - 150, 228), new Vector2(300, 50), TextSize.Large);
        passOKButton = button(p, "OKButton", "OK", Role.Positive, new Vector2(size.X / 2 - 110, 296), 220);
    }

    private void jail(Transform t)
    {
        var size = new Vector2(520, 450);
        var (holder, p) = window(t, "JailPanel", size, true, "YOU ARE IN JAIL");
        jailPanel = holder;
        // Four box-drawing characters serve as the cell's bars, so no picture is loaded.
        var bars = GameUi.Label(p, "BarsText", "\u2551\u2551\u2551\u2551", TextSize.Banner, Role.MutedText);
        bars.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 74), new Vector2(200, 56), new Vector2(0.5f, 0));
        // Centres the three buttons, 360 wide, with (520 - 360) / 2 = 80 on each side.
        var x = (size.X - 360) / 2;
        rollDoublesButton = button(p, "RollDoublesButton", "ROLL FOR DOUBLES", Role.Primary, new Vector2(x, 156), 360);
        // The 100 is only caption text here, so a change to the charge has to be repeated in this
        // string.
        pay100Button = button(p, "Pay100Button", "PAY " + Config.DOLLAR + "100", Role.Positive, new Vector2(x, 240), 360);
        useCardButton = button(p, "UseCardButton", "USE CARD", Role.Special, new Vector2(x, 324), 360);
    }
}
