/*
 * Builds the contents of a game table's frames in code: cards, labels, buttons and sliders, plus a
 * balloon and an options popup on the player panels. The entry point first moves the covering
 * frames to a canvas of their own, then a second step hands each frame to the method that dresses
 * it, looking the moved ones up under the new canvas. Small shared helpers find, empty or replace
 * a frame and place its parts. Texts that depend on the game start blank and the views start
 * inactive. Object names serve as lookup keys, so renaming one can break a Find. Positions count
 * from the top left, with y growing downward.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// The contents of the table's own frames on the main canvas: the status line, the chat bar and window,
/// the options and table-options menus, the game-over table, the strategy-card notice, the extras, coins,
/// settings and report dialogs and the friend-request menu; and the chat balloon and options popup of
/// every player panel. Each frame keeps the name the scene finds it by; what it holds is built here.
/// </summary>
public static class TablePanels
{
    /// <summary>
    /// The game-over card is built with this many rows, and those after the second start hidden.
    /// The sixth row's slot ends at 134 + 6 * 60 = 494, which leaves 126 of the card's 620 for the
    /// strip at the bottom.
    /// </summary>
    public const int ROWS = 6;
    /// <summary>
    /// Index c means the same column here, in Headers and in ColumnX, so the three arrays must keep
    /// one order and one length. A seventh name without a seventh ColumnX entry throws while the
    /// card is being built.
    /// </summary>
    public static readonly string[] ValueColumns = { "MoneyValue", "WorthValue", "DoublesValue", "JailsValue", "RentsPaid", "RentsReceived" };
    /// <summary>
    /// The headers are children of the card, while the values sit under a separate node for each
    /// player. That is why RentsPaid and RentsReceived can stand in both lists without clashing
    /// among the children of one parent.
    /// </summary>
    public static readonly string[] Headers = { "Money", "TotalWorth", "DoublesRolled", "JailVisits", "RentsPaid", "RentsReceived" };

    /// <summary>The table-options images in their grid order, with the caption each shows.</summary>
    public static readonly (string name, string caption)[] InfoOptions =
    {
        ("auctionMode", "AUCTION"), ("strategyCards", "STRATEGY"), ("fastGame", "FAST"), ("specialDice", "SPEED DICE"),
        ("preboughtLands", "PREBOUGHT"), ("jailRent", "JAIL RENT"), ("rentalWin", "RENTALS"), ("capitalWin", "CAPITAL"),
    };

    /// <summary>The options menu's buttons from top to bottom, with their first labels.</summary>
    public static readonly (string name, string label, Role role)[] OptionButtons =
    {
        ("ViewButton", "B", Role.Info), ("MusicToggleButton", "MUSIC", Role.Secondary), ("FXToggleButton", "SOUNDS", Role.Secondary),
        ("SaveButton", "SAVE", Role.Positive), ("ExtrasButton", "EXTRAS", Role.Special), ("DailyGiftsButton", "DAILY GIFT", Role.Warm),
        ("SettingsButton", "SETTINGS", Role.Secondary), ("BugButton", "REPORT BUG", Role.Quiet), ("CastButton", "CAST", Role.Quiet),
    };

    public const string CANVAS = "TableCanvas";

    /// <summary>The frames that cover the table; they move to their own canvas over the players' panels and the dialogs.</summary>
    public static readonly string[] Covering =
        { "GameOverPanel", "StrategyPanel", "ExtrasImagePanel", "CoinsPanel", "SettingsPanel", "BugReportPanel", "CastPanel", "InventoryPanel", "FriendRequest" };

    /// <summary>
    /// Each frame named in Covering must exist under ui, or the lookup throws before anything has
    /// been dressed. That goes for InventoryPanel too, which is only moved here and keeps the
    /// contents it came with.
    /// </summary>
    public static void build(Transform ui, Transform playersCanvas)
    {
        // The new canvas is made beside the main one, under the same parent, so ui must itself
        // have a parent.
        var cover = BoardCanvases.Canvas(ui.Parent!, CANVAS, 30).Transform;
        // Passing false keeps a frame's local placement instead of its position on screen. Frames
        // are appended one by one, so the order of Covering becomes their drawing order, with
        // FriendRequest on top of the others.
        foreach (var name in Covering) frame(ui, name).Transform.SetParent(cover, false);
        build2(ui, cover, playersCanvas);
    }

    /// <summary>
    /// Frames that stayed on the main canvas are looked up under ui and the moved ones under cover.
    /// Adding a name to Covering therefore also means changing the parent passed for it here, or
    /// frame throws.
    /// </summary>
    private static void build2(Transform ui, Transform cover, Transform playersCanvas)
    {
        status(ui);
        chatBar(ui);
        chatWindow(frame(ui, "ChatPanel"));
        optionsMenu(frame(ui, "OptionsMenu"));
        infoMenu(frame(ui, "InfoMenu"));
        gameOver(frame(cover, "GameOverPanel"));
        strategyNotice(frame(cover, "StrategyPanel"));
        extras(frame(cover, "ExtrasImagePanel"));
        coins(frame(cover, "CoinsPanel"));
        settings(frame(cover, "SettingsPanel"));
        replace(cover, "BugReportPanel", BugReportPanelMono.Build);
        // Without a cast front end the CastPanel frame is left as it was found: moved to the
        // cover, but neither rebuilt nor switched off here.
        if (FrontEnds.cast is { } cast) replace(cover, "CastPanel", cast.build);
        friendRequest(frame(cover, "FriendRequest"));
        // Each pass adds children to a player's panel and not to the canvas, so the list being
        // walked does not change under the loop.
        foreach (Transform panel in playersCanvas.Children) playerExtras(panel);
    }

    /// <summary>
    /// Fails at once with the name of the missing frame, so the callers can use the result without
    /// a null check.
    /// </summary>
    private static GameObject frame(Transform ui, string name)
        => ui.Find(name)?.GameObject ?? throw new InvalidOperationException("the board has no frame " + name);

    private static void clear(GameObject go)
    {
        // The children are copied to an array first, because destroying one changes the list being
        // walked. Destruction is immediate so that new children do not share the parent with old
        // ones of the same name, which a Find could return instead.
        foreach (var c in go.Transform.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
    }

    /// <summary>A frame whose whole view comes from its own builder: the builder's object takes its place.</summary>
    private static void replace(Transform ui, string name, Func<Transform, GameObject> build)
    {
        var old = frame(ui, name);
        // The position is read before the old frame is destroyed, since afterwards there is
        // nothing left to ask.
        var index = old.Transform.SiblingIndex;
        GameObject.DestroyImmediate(old);
        // The builder is given the parent and has to attach its object there; the sibling index
        // set next only has meaning under that same parent. Restoring it keeps the view at its old
        // depth among the other frames.
        var made = build(ui);
        made.Transform.SetSiblingIndex(index);
        made.SetActive(false);
    }

    private static Text label(Transform parent, string name, string text, TextSize size, Role colour = Role.Text,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        // The label is returned unplaced: the caller must still set its rect, by Place or Stretch.
        var t = GameUi.Label(parent, name, text, size, colour, align);
        t.Bold = bold;
        return t;
    }

    private static Button button(Transform parent, string name, string text, Role role, Vector2 anchor, Vector2 at, float width,
        ButtonSize size = ButtonSize.Medium, Vector2? pivot = null)
    {
        var b = GameUi.Button(parent, name, text, role, size, width);
        // The pivot falls back to the anchor, so the offset runs between matching corners. With
        // anchor (1, 1) and offset (-28, -20), the button's lower right corner lies 28 left of and
        // 20 above the parent's lower right corner.
        b.Rect.Place(anchor, at, new Vector2(width, GameUi.Theme.Height(size)), pivot ?? anchor);
        return b;
    }

    /// <summary>A holder over the screen with a centred card "Panel" of the size; dimmed behind.</summary>
    private static Transform modalCard(GameObject holder, Vector2 size, string cardName = "Panel")
    {
        clear(holder);
        // Only the alpha of the theme's backdrop colour is replaced, so its hue still follows the
        // theme.
        GameUi.Paint(holder, Role.Backdrop).Color = GameUi.Theme[Role.Backdrop] with { A = 0.55f };
        holder.RectTransform!.Stretch();
        // The shadow is created before the card and so is drawn behind it. It is 16 larger in both
        // directions and sits 10 lower, which makes it show mostly along the bottom edge.
        GameUi.Shadow(holder.Transform).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), size + new Vector2(16));
        var card = GameUi.Panel(holder.Transform, cardName, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.GameObject.AddComponent<FitInParent>().Margin = 12;
        var title = GameUi.Title(card.Transform, "TitleText", "");
        // The title is 140 narrower than the card, which leaves 70 free on each side. The close
        // button reaches 14 + 48 = 62 in from the right edge, so a long title does not run under
        // it.
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(size.X - 140, 50), new Vector2(0.5f, 0));
        return card.Transform;
    }

    /// <summary>
    /// Relies on the card keeping its top right corner free. The button only gets its look and
    /// place here; the click has to be attached by whoever owns the panel, under the name
    /// CloseImage.
    /// </summary>
    private static Button closeButton(Transform card)
    {
        var b = GameUi.Button(card, "CloseImage", "X", Role.Danger, ButtonSize.Small, 48);
        b.Rect.Place(new Vector2(1, 0), new Vector2(-14, 14), new Vector2(48, 48), new Vector2(1, 0));
        return b;
    }

    // ---- status line ----

    private static void status(Transform ui)
    {
        // This frame is painted without being cleared first, unlike most others, so children it
        // already has would stay beside the new text.
        var s = frame(ui, "StatusImage");
        var img = GameUi.Paint(s, Role.Night, 24, outline: true);
        // Neither the strip nor its text takes the pointer, so clicks go through to whatever lies
        // beneath the line.
        img.RaycastTarget = false;
        // Over the action buttons, clear of the chat, the menus and the balloons by the players' panels.
        img.Rect.Place(new Vector2(0.5f, 1), new Vector2(-140, -96), new Vector2(480, 48), new Vector2(0.5f, 1));
        var t = label(s.Transform, "Text", "", TextSize.Body, Role.Text, bold: true);
        t.Rect.Stretch(10);
        t.RaycastTarget = false;
        s.AddComponent<StatusMono>();
        // The line starts both transparent and inactive. Switching the object on is not enough to
        // make it visible; its alpha has to be raised as well.
        Fade.setAlpha(s, 0);
        s.SetActive(false);
    }

    // ---- chat ----

    private static void chatBar(Transform ui)
    {
        var chat = frame(ui, "Chat");
        clear(chat);
        var bar = GameUi.Paint(chat, Role.Card, 28, outline: true);
        // Under the round buttons, clear of the balloons that open left of the players' panels in narrow windows.
        bar.Rect.Place(new Vector2(0, 0), new Vector2(20, 102), new Vector2(330, 56), new Vector2(0, 0));
        var input = GameUi.InputField(chat.Transform, "InputField", "Type a message...");
        // The field runs from 8 to 248 and the send button from 330 - 6 - 66 = 258 to 324, which
        // leaves a gap of 10. Widening either one means widening the bar.
        input.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(240, 42), new Vector2(0, 0.5f));
        input.CharacterLimit = 400;
        var send = GameUi.Button(chat.Transform, "SendImage", "SEND", Role.Primary, ButtonSize.Small, 64);
        send.Rect.Place(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(66, 42), new Vector2(1, 0.5f));
        chat.SetActive(false);
    }

    private static void chatWindow(GameObject panel)
    {
        clear(panel);
        // The window starts at 170, just below the chat bar, which ends at 102 + 56 = 158, so both
        // can be open together.
        panel.RectTransform!.Place(new Vector2(0, 0), new Vector2(20, 170), new Vector2(470, 390), new Vector2(0, 0));
        var card = GameUi.Panel(panel.Transform, "YellowPanel", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Stretch();
        var title = GameUi.Title(card.Transform, "TitleText", "CHAT");
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(300, 46), new Vector2(0.5f, 0));
        closeButton(card.Transform);
        var back = GameUi.Panel(card.Transform, "AreaBack", Role.Field, GameUi.Theme.InnerCorner, outline: true);
        back.Rect.Stretch();
        // Insets of 70 above and below leave 390 - 140 = 250 for the well. The upper strip holds
        // the title and close button, the lower one the on/off switch.
        back.Rect.OffsetMin = new Vector2(16, 70);
        back.Rect.OffsetMax = new Vector2(-16, -70);
        // The scroll area sits inside the well with a margin, and clips the lines to it.
        var area = GameUi.Panel(card.Transform, "AreaInputField", Role.Field);
        // The panel has to stay although it is invisible, because the mask takes its shape from
        // this graphic. ShowMaskGraphic is off so that the shape itself is not drawn.
        area.Color = Color.Clear;
        area.Rect.Stretch();
        area.Rect.OffsetMin = new Vector2(30, 78);
        area.Rect.OffsetMax = new Vector2(-30, -78);
        area.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var lines = label(area.Transform, "Text", "", TextSize.Small, Role.Text, TextAnchor.UpperLeft);
        // Best fit would shrink the type as the talk grows. With it off and wrapping on, the text
        // keeps its size and gets taller instead, which is what gives the scroll area something to
        // scroll.
        lines.BestFit = false;
        lines.Wrap = true;
        // Both anchors lie on the top edge, so the width follows the area less 12 on each side
        // while the height starts at zero. The size fitter below then sets the height from the
        // wrapped text, growing downward from the top pivot.
        lines.Rect.AnchorMin = new Vector2(0, 0);
        lines.Rect.AnchorMax = new Vector2(1, 0);
        lines.Rect.Pivot = new Vector2(0, 0);
        lines.Rect.OffsetMin = new Vector2(12, 8);
        lines.Rect.OffsetMax = new Vector2(-12, 8);
        lines.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = area.GameObject.AddComponent<ScrollRect>();
        scroll.Content = lines.Rect;
        // The text is always as wide as its area allows, so there is nothing to reach sideways.
        scroll.Horizontal = false;

        // Off on the left, on on the right: the switch reads like any other.
        var toggle = GameUi.Slider(panel.Transform, "ChatOnOffToggle", 0, 1, 1, wholeNumbers: true);
        toggle.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(90, 30), new Vector2(0.5f, 1));
        var off = label(toggle.Transform, "Left Text", "OFF", TextSize.Small, Role.MutedText, TextAnchor.MiddleRight, true);
        // The pivot on the right edge places this caption outside the slider, ending 20 to the
        // left of it. The ON caption mirrors this on the other side.
        off.Rect.Place(new Vector2(0, 0.5f), new Vector2(-20, 0), new Vector2(80, 30), new Vector2(1, 0.5f));
        var on = label(toggle.Transform, "Right Text", "ON", TextSize.Small, Role.Positive, TextAnchor.MiddleLeft, true);
        on.Rect.Place(new Vector2(1, 0.5f), new Vector2(20, 0), new Vector2(80, 30), new Vector2(0, 0.5f));
        panel.SetActive(false);
    }

    // ---- the two menus ----

    private static void optionsMenu(GameObject menu)
    {
        clear(menu);
        const float w = 230;
        var card = GameUi.Paint(menu, Role.Card, GameUi.Theme.CardCorner, outline: true);
        // The height is given as zero because the size fitter below sets it from the buttons. The
        // extra 28 in the width is the column's padding of 14 on each side.
        card.Rect.Place(new Vector2(0, 0), new Vector2(24, 104), new Vector2(w + 28, 0));
        // A column that closes up over the buttons a table does not offer, and a card as tall as what is left.
        var column = GameUi.Column(menu, TextAnchor.UpperCenter, 8);
        column.Padding = new Padding(14, 12, 14, 12);
        menu.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The column stacks its children in creation order, so the order of OptionButtons is the
        // order on screen.
        foreach (var (name, text, role) in OptionButtons) GameUi.Button(menu.Transform, name, text, role, ButtonSize.Small, w);
        // The view button's label is the view's letter; a caption says what it switches.
        var view = menu.Transform.Find("ViewButton")!;
        var letter = view.Find("Text")!.GameObject.GetComponent<Text>()!;
        // The button's own text is squeezed to its right end to make room for the caption. The
        // letter starts at 230 - 12 - 40 = 178 and the caption ends at 16 + 160 = 176, so they do
        // not meet.
        letter.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(40, 36), new Vector2(1, 0.5f));
        var caption = label(view, "Caption", "CAMERA VIEW", TextSize.Body, Role.Text, TextAnchor.MiddleLeft, true);
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(w - 70, 36), new Vector2(0, 0.5f));
        caption.RaycastTarget = false;
        menu.SetActive(false);
    }

    private static void infoMenu(GameObject menu)
    {
        clear(menu);
        const float tile = 112, tileH = 92, gap = 10;
        // Four tiles, three gaps and a margin of 20 on each side: 448 + 30 + 40 = 518. The height
        // allows for just two rows, so a ninth entry in InfoOptions would need a taller card.
        var width = 4 * tile + 3 * gap + 40;
        var card = GameUi.Paint(menu, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0, 0), new Vector2(86, 104), new Vector2(width, 2 * tileH + gap + 150));
        var title = GameUi.Title(menu.Transform, "TitleText", "GAME SETTINGS", TextSize.Heading);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(width - 40, 44), new Vector2(0.5f, 0));
        for (var i = 0; i < InfoOptions.Length; i++)
        {
            var (name, caption) = InfoOptions[i];
            var img = GameUi.Panel(menu.Transform, name, Role.Info, GameUi.Theme.InnerCorner);
            // White leaves the tile's picture in its own colours, where the role's colour would
            // tint it.
            img.Color = Color.White;
            // The option's name is both the object's name and the key to its picture, so a renamed
            // option needs art under the new name.
            img.Sprite = TableArt.optionTile(name);
            // The event trigger added next only receives pointer events if the image takes the
            // pointer. The labels on top have theirs switched off so that they do not get in its
            // way.
            img.RaycastTarget = true;
            img.GameObject.AddComponent<EventTrigger>();
            // The index is split into column i % 4 and row i / 4. Entry 5, jailRent, gets column 1
            // and row 1, so x = 20 + 122 = 142 and y = 64 + 102 = 166.
            img.Rect.Place(Vector2.Zero, new Vector2(20 + i % 4 * (tile + gap), 64 + i / 4 * (tileH + gap)), new Vector2(tile, tileH));
            // These two options carry a target amount as well as being on or off, so only their
            // tiles get a Text child. Code that fills the tiles must not expect one on the other
            // six.
            if (name is "rentalWin" or "capitalWin")
            {
                var amount = label(img.Transform, "Text", "", TextSize.Small, Role.Accent, bold: true);
                amount.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(tile - 8, 22), new Vector2(0.5f, 0));
                amount.RaycastTarget = false;
            }
            var cap = label(img.Transform, "Caption", caption, TextSize.Tiny, Role.Text, bold: true);
            cap.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(tile - 8, 22), new Vector2(0.5f, 1));
            cap.RaycastTarget = false;
        }
        var sub = label(menu.Transform, "Subtext", "", TextSize.Body, Role.Accent, bold: true);
        // The text takes the strip from 344 - 16 - 56 = 272 down to 328, clear of the tiles, which
        // end at 258.
        sub.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(width - 40, 56), new Vector2(0.5f, 1));
        sub.RaycastTarget = false;
        menu.SetActive(false);
    }

    // ---- game over ----

    private static readonly float[] ColumnX = { 330, 438, 546, 654, 762, 870 };
    /// <summary>
    /// Shared by the rows and by gameOverHeight, so a change here moves both together. Two rows
    /// give a height of 134 + 120 + 96 = 350 and six give 590.
    /// </summary>
    private const float RowTop = 134, RowStep = 60;

    /// <summary>The game-over card's height for the rows it shows.</summary>
    public static float gameOverHeight(int rows) => RowTop + rows * RowStep + 96;

    private static void gameOver(GameObject holder)
    {
        var size = new Vector2(1040, 620);
        var p = modalCard(holder, size);
        // The card's own title, in larger type: a second one would stand over it.
        var title = p.Find("TitleText")!.GameObject.GetComponent<Text>()!;
        title.FontSize = title.MaxSize = GameUi.Theme.Size(TextSize.Banner);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(600, 60), new Vector2(0.5f, 0));
        var headerBand = GameUi.Panel(p, "HeaderBand", Role.CardInner, GameUi.Theme.InnerCorner);
        headerBand.Rect.Place(Vector2.Zero, new Vector2(24, 86), new Vector2(size.X - 48, 40));
        headerBand.RaycastTarget = false;
        for (var c = 0; c < Headers.Length; c++)
        {
            var h = label(p, Headers[c], "", TextSize.Tiny, Role.Accent, bold: true);
            // Headers are placed from the card's edge, values from a node that itself starts at
            // 24. So 40 here equals 24 + 16 there, and the first column starts at 370 for both;
            // change one and the other must follow.
            h.Rect.Place(Vector2.Zero, new Vector2(ColumnX[c] + 40, 86), new Vector2(100, 40));
        }
        for (var r = 1; r <= ROWS; r++)
        {
            var y = RowTop + (r - 1) * RowStep;
            // Odd rows are shaded and even ones are not, which sets neighbouring players apart.
            var row = GameUi.Panel(p, "Player" + r, r % 2 == 1 ? Role.Shade : Role.Card, GameUi.Theme.InnerCorner);
            row.Rect.Place(Vector2.Zero, new Vector2(24, y), new Vector2(size.X - 48, RowStep - 6));
            row.RaycastTarget = false;
            var rank = GameUi.Panel(row.Transform, "RankIcon", Role.Paper);
            rank.Color = Color.White;
            rank.Sprite = TableArt.medal("cup");
            rank.Rect.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
            var avatar = GameUi.Panel(row.Transform, "Avatar", Role.CardInner, 22, outline: true);
            avatar.Rect.Place(new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
            var pic = GameObject.CreateUi("AvatarImage", avatar.Transform).AddComponent<LoadImage>();
            pic.Sprite = TableArt.defaultAvatar;
            // The picture is 44 - 2 * 2 = 40 wide, so a radius of 20 makes it a circle inside the
            // round 44-wide ring.
            pic.CornerRadius = 20;
            pic.Rect.Stretch(2);
            var name = label(row.Transform, "UsernameText", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft, true);
            name.Rect.Place(new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(230, 44), new Vector2(0, 0.5f));
            // The values lie on a node beside the row, not inside it, at the same place and drawn
            // above it. Hiding a row therefore leaves its values on screen unless this node is
            // hidden too.
            var values = GameUi.Node(p, "Player" + r + "Values");
            values.RectTransform!.Place(Vector2.Zero, new Vector2(24, y), new Vector2(size.X - 48, RowStep - 6));
            for (var c = 0; c < ValueColumns.Length; c++)
            {
                var v = label(values.Transform, ValueColumns[c], "", TextSize.Body, Role.Text, bold: true);
                v.Rect.Place(new Vector2(0, 0.5f), new Vector2(ColumnX[c] + 16, 0), new Vector2(100, 44), new Vector2(0, 0.5f));
            }
            // Two rows stand ready from the start. Any further player needs both the row and its
            // values node switched on.
            if (r > 2)
            {
                row.GameObject.SetActive(false);
                values.SetActive(false);
            }
        }
        var time = label(p, "PlayTimeText", "", TextSize.Large, Role.Text, TextAnchor.MiddleLeft, true);
        time.Rect.Place(new Vector2(0, 1), new Vector2(32, -24), new Vector2(320, 60), new Vector2(0, 1));
        var target = GameUi.Node(p, "RentCapitalWin");
        target.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-60, -24), new Vector2(360, 60), new Vector2(0.5f, 1));
        foreach (var (key, caption) in new[] { ("capitalWin", "Win on capital"), ("rentalWin", "Win on rentals") })
        {
            var pill = GameUi.Panel(target.Transform, key, Role.CardInner, 24, outline: true);
            // Both pills fill the same holder, so they cover each other and only one should be on
            // at a time. The holder is inactive as well, so showing a target takes two switches:
            // the pill and its parent.
            pill.Rect.Stretch();
            // The amount is the pill's first text; the caption says which target it was.
            var amount = label(pill.Transform, "Text", "", TextSize.Large, Role.Accent, TextAnchor.MiddleRight, true);
            amount.Rect.Place(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(130, 44), new Vector2(1, 0.5f));
            var what = label(pill.Transform, "Caption", caption, TextSize.Body, Role.Text, TextAnchor.MiddleLeft, true);
            what.Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(190, 44), new Vector2(0, 0.5f));
            pill.GameObject.SetActive(false);
        }
        target.SetActive(false);
        button(p, "LobbyButton", "LOBBY", Role.Primary, new Vector2(1, 1), new Vector2(-28, -20), 230);
        // The lobby button takes the right end up to 28 + 230 = 258, and this one ends at 270,
        // leaving 12 between them.
        var share = button(p, "ShareButton", "SHARE", Role.Info, new Vector2(1, 1), new Vector2(-270, -20), 180);
        share.GameObject.SetActive(false);
        holder.SetActive(false);
    }

    // ---- strategy-card notice ----

    private static void strategyNotice(GameObject holder)
    {
        clear(holder);
        // This notice does not use modalCard, so no backdrop is painted over the table, and its
        // title is fixed instead of being filled in later.
        holder.RectTransform!.Stretch();
        var size = new Vector2(560, 420);
        GameUi.Shadow(holder.Transform).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), size + new Vector2(16));
        var card = GameUi.Panel(holder.Transform, "Panel", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var p = card.Transform;
        GameUi.Title(p, "TitleText", "STRATEGY CARD PLAYED").Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(500, 50), new Vector2(0.5f, 0));
        var c = GameUi.Panel(p, "Card", Role.Paper, 16, outline: true);
        c.Rect.Place(Vector2.Zero, new Vector2(36, 84), new Vector2(220, 300));
        var glow = GameUi.Panel(c.Transform, "Glow", Role.Accent, 20);
        // The negative inset lets the glow stick out 6 beyond the card on all sides. It is created
        // before the picture and the text, which are therefore drawn over it.
        glow.Rect.Stretch(-6);
        glow.GameObject.SetActive(false);
        var art = GameUi.Panel(c.Transform, "Image", Role.Paper, 12);
        art.Color = Color.White;
        art.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(190, 170), new Vector2(0.5f, 0));
        var text = label(c.Transform, "Text", "", TextSize.Body, Role.Ink, bold: true);
        text.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(196, 96), new Vector2(0.5f, 1));
        var pawnBack = GameUi.Panel(p, "PawnImage", Role.CardInner, 55, outline: true);
        // The radius of 55 is half of 110, which makes this a full circle; the two numbers have to
        // change together.
        pawnBack.Rect.Place(Vector2.Zero, new Vector2(352, 100), new Vector2(110, 110));
        var pawn = GameUi.Panel(pawnBack.Transform, "Image", Role.Paper);
        pawn.Color = Color.White;
        pawn.Rect.Stretch(6);
        var owner = GameUi.Panel(p, "OwnerText", Role.CardInner, 24);
        owner.Rect.Place(Vector2.Zero, new Vector2(290, 236), new Vector2(236, 48));
        label(owner.Transform, "Text", "", TextSize.Large, Role.Text, bold: true).Rect.Stretch(8);
        holder.SetActive(false);
    }

    // ---- extras, coins, settings ----

    private static void extras(GameObject holder)
    {
        var size = new Vector2(620, 470);
        var card = modalCard(holder, size, "YellowPanel");
        closeButton(card);
        var coinsImage = GameUi.Panel(card, "CoinsImage", Role.Paper);
        coinsImage.Color = Color.White;
        coinsImage.Sprite = TableArt.coin;
        coinsImage.Rect.Place(Vector2.Zero, new Vector2(28, 24), new Vector2(40, 40));
        var coinsText = label(card, "CoinsText", "0", TextSize.Large, Role.Accent, TextAnchor.MiddleLeft, true);
        coinsText.Rect.Place(Vector2.Zero, new Vector2(76, 24), new Vector2(90, 40));
        for (var r = 1; r <= ExtrasPanelMono.Jokes.Length; r++)
        {
            // Rows are numbered from 1 in their names while the list counts from 0. Each id also
            // needs an entry in JokeNames, or the lookup for the row's name throws.
            var (id, price) = ExtrasPanelMono.Jokes[r - 1];
            var row = GameUi.Panel(card, "RowItem" + r, Role.CardInner, GameUi.Theme.InnerCorner);
            // Rows are 76 high in steps of 88. A fourth one ends at 92 + 264 + 76 = 432 of the
            // card's 470, while a fifth would end at 520, past its lower edge.
            row.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 92 + (r - 1) * 88), new Vector2(size.X - 56, 76), new Vector2(0.5f, 0));
            var play = GameUi.Button(row.Transform, "PlayIconImage", "PLAY", Role.Info, ButtonSize.Small, 96);
            play.Rect.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(96, 48), new Vector2(0, 0.5f));
            var name = label(row.Transform, "NameText", JokeNames[id], TextSize.Large, Role.Text, TextAnchor.MiddleLeft, true);
            name.Rect.Place(new Vector2(0, 0.5f), new Vector2(126, 0), new Vector2(200, 48), new Vector2(0, 0.5f));
            var mark = GameUi.Panel(row.Transform, "Image", Role.Night, 20, outline: true);
            mark.Rect.Place(new Vector2(1, 0.5f), new Vector2(-160, 0), new Vector2(96, 40), new Vector2(1, 0.5f));
            var coin = GameUi.Panel(mark.Transform, "Coin", Role.Paper);
            coin.Color = Color.White;
            coin.Sprite = TableArt.coin;
            coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(28, 28), new Vector2(0, 0.5f));
            // The invariant culture writes the price the same way whatever language the system is
            // set to.
            label(mark.Transform, "PriceText", price.ToString(System.Globalization.CultureInfo.InvariantCulture), TextSize.Body, Role.Accent,
                bold: true).Rect.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(44, 36), new Vector2(1, 0.5f));
            var send = GameUi.Button(row.Transform, "SendImage", "SEND", Role.Primary, ButtonSize.Small, 120);
            send.Rect.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(120, 48), new Vector2(1, 0.5f));
        }
        // Added once the rows and buttons exist, so the component never starts on a half-built
        // card.
        card.GameObject.AddComponent<ExtrasPanelMono>();
        holder.SetActive(false);
    }

    private static readonly Dictionary<string, string> JokeNames = new()
    {
        ["laugh"] = "Laugh", ["hoho"] = "Ho ho", ["hihihi"] = "Giggle", ["cry"] = "Cry",
    };

    /// <summary>The coins panel: the scene keeps "CoinsPanel" shown and shows or hides its card "YellowPanel".</summary>
    private static void coins(GameObject holder)
    {
        // This removes the children only. An image on the frame itself survives, so it is made
        // clear and taken out of the pointer's way below.
        clear(holder);
        // The frame stays shown; only its card's backdrop may dim and catch the pointer.
        if (holder.GetComponent<Image>() is { } frameLook)
        {
            frameLook.RaycastTarget = false;
            frameLook.Color = Color.Clear;
        }
        holder.RectTransform!.Stretch();
        // The shop front end puts the card in. Without one the holder stays empty, which is why
        // the lookup of YellowPanel on the next line allows for null.
        FrontEnds.shop?.dressCoins(holder.Transform, hostTogglesCard: true);
        holder.Transform.Find("YellowPanel")?.GameObject.SetActive(false);
        // Card and holder are both off at the end, so the coins appear only when both have been
        // switched on.
        holder.SetActive(false);
    }

    private static void settings(GameObject holder)
    {
        var card = modalCard(holder, new Vector2(560, 380), "YellowPanel");
        closeButton(card);
        label(card, "VideoText", "Video", TextSize.Large, Role.Text, TextAnchor.MiddleLeft, true)
            .Rect.Place(Vector2.Zero, new Vector2(40, 96), new Vector2(140, 44));
        // Whole numbers from 0 to 3 give four levels, and the slider starts on 2.
        var video = GameUi.Slider(card, "VideoSlider", 0, 3, 2, wholeNumbers: true);
        video.Rect.Place(Vector2.Zero, new Vector2(190, 104), new Vector2(210, 30));
        // The slider's first text is its caption, the second the chosen level.
        label(video.Transform, "Caption", "", TextSize.Tiny, Role.MutedText).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, -26), new Vector2(200, 20), new Vector2(0.5f, 0));
        label(video.Transform, "LevelText", "", TextSize.Body, Role.Accent, TextAnchor.MiddleLeft, true)
            .Rect.Place(new Vector2(1, 0.5f), new Vector2(16, 0), new Vector2(110, 36), new Vector2(0, 0.5f));
        label(card, "ChatText", "Chat", TextSize.Large, Role.Text, TextAnchor.MiddleLeft, true)
            .Rect.Place(Vector2.Zero, new Vector2(40, 170), new Vector2(140, 44));
        // The chat window has a switch of the same name, so a lookup has to start from the right
        // panel to get this one.
        var chat = GameUi.Slider(card, "ChatOnOffToggle", 0, 1, 1, wholeNumbers: true);
        chat.Rect.Place(Vector2.Zero, new Vector2(250, 178), new Vector2(90, 30));
        button(card, "SaveButton", "Save", Role.Positive, new Vector2(0.5f, 1), new Vector2(0, -28), 220);
        card.GameObject.AddComponent<SettingsPanelMono>();
        holder.SetActive(false);
    }

    // ---- friend request ----

    private static void friendRequest(GameObject menu)
    {
        clear(menu);
        var size = new Vector2(460, 250);
        var card = GameUi.Paint(menu, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 160), size, new Vector2(0.5f, 0));
        var ring = GameUi.Panel(menu.Transform, "AvatarRing", Role.CardInner, 42, outline: true);
        ring.Rect.Place(Vector2.Zero, new Vector2(24, 28), new Vector2(84, 84));
        var avatar = GameObject.CreateUi("Avatar", menu.Transform).AddComponent<LoadImage>();
        avatar.Sprite = TableArt.defaultAvatar;
        avatar.CornerRadius = 38;
        // The picture is 6 smaller than its ring and starts 3 further in on both axes, which
        // leaves an even rim of 3.
        avatar.Rect.Place(Vector2.Zero, new Vector2(27, 31), new Vector2(78, 78));
        var text = label(menu.Transform, "Text", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft, true);
        text.Rect.Place(Vector2.Zero, new Vector2(124, 20), new Vector2(size.X - 144, 104));
        // Two buttons of 170, each 40 in from its own edge, leave 460 - 80 - 340 = 40 between
        // them.
        button(menu.Transform, "Yes", "YES", Role.Positive, new Vector2(0, 1), new Vector2(40, -24), 170);
        button(menu.Transform, "No", "NO", Role.Danger, new Vector2(1, 1), new Vector2(-40, -24), 170);
        menu.SetActive(false);
    }

    // ---- on each player panel ----

    private static void playerExtras(Transform panel)
    {
        // A panel that already has a balloon keeps it as it is, while the options popup further
        // down is emptied and filled anew.
        if (panel.Find("ChatBaloon") == null)
        {
            var balloon = GameUi.Panel(panel, "ChatBaloon", Role.Paper, 18, outline: true);
            balloon.Color = Color.White;
            balloon.RaycastTarget = false;
            // Anchored to the panel's left edge but with the pivot on its own right edge, the
            // balloon opens outward to the left, 10 away from the panel. The options popup does
            // the same at 12.
            balloon.Rect.Place(new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(262, 54), new Vector2(1, 0.5f));
            var t = label(balloon.Transform, "Text", "", TextSize.Small, Role.Ink, bold: true);
            t.Rect.Stretch(8);
            t.RaycastTarget = false;
            balloon.GameObject.AddComponent<ChatBaloonMono>();
            balloon.GameObject.SetActive(false);
        }
        var options = panel.Find("Options")?.GameObject;
        // A panel without an Options frame is accepted and simply gets no popup; the balloon has
        // been added by then.
        if (options == null) return;
        clear(options);
        var h = GameUi.Theme.Height(ButtonSize.Small);
        // The height is two buttons, a gap of 8 between them and 10 above and below: 2 * h + 28.
        // The same 10 and 8 are used to place the buttons.
        options.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(250, 2 * h + 28), new Vector2(1, 0.5f));
        foreach (var (name, text, role, row) in new[]
                 {
                     ("AddFriend", "ADD FRIEND", Role.Positive, 0), ("RemoveFriend", "REMOVE FRIEND", Role.Danger, 0),
                     ("UnblockPlayer", "UNBLOCK", Role.Info, 0), ("BlockPlayer", "BLOCK", Role.Danger, 1),
                 })
        {
            var b = GameUi.Button(options.Transform, name, text, role, ButtonSize.Small, 190);
            // AddFriend, RemoveFriend and UnblockPlayer share row 0 and cover one another, so just
            // one of them should be active at a time. BlockPlayer has row 1 to itself.
            b.Rect.Place(Vector2.Zero, new Vector2(10, 10 + row * (h + 8)), new Vector2(190, h));
        }
        var close = GameUi.Button(options.Transform, "CloseImage", "X", Role.Quiet, ButtonSize.Small, 36);
        close.Rect.Place(new Vector2(1, 0), new Vector2(-8, 10), new Vector2(36, 36), new Vector2(1, 0));
        options.AddComponent<PlayerOptionsMono>();
        options.SetActive(false);
    }
}
