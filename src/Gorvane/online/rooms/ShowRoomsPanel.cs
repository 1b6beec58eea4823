/*
 * Room-list screens are assembled here in code, and apart from constants the only thing that
 * passes between the steps is the scene tree itself. Each build method follows one chain: frame
 * registers the row templates and lays out the title, list and no-rooms card, bottom adds the
 * button bar, finish adds covers, popups and the scene script, and rowsGrid sets the row size.
 * finish and rowsGrid find the list by its name, so frame has to run first. Object names are a
 * contract: scene scripts such as ShowRoomsScene look parts up by them, so a rename must be made
 * on both sides.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.online;

/// <summary>
/// The room lists' views: the phone, console and desktop frames (title, list view "VListHolderCanvas"
/// holding the rows' parent "TablesCanvas", the no-rooms card, the bottom buttons, the waiting cover)
/// and the row templates "Prefabs/TableItem" (phone) and "Prefabs/TableItemDesktop" (console, desktop).
/// </summary>
public static class ShowRoomsPanel
{
    /// <summary>
    /// Sets the number of seat lines in a phone row, the loop in ShowRoomsScene that fills them,
    /// and the range of the players filter, so the three stay in step.
    /// </summary>
    public const int MAX_SEATS = 8;
    private const float ListWidth = 1200;
    private static readonly Vector2 WideCell = new(1180, 84);
    private static readonly Vector2 NarrowCell = new(1040, 96.8f);

    /// <summary>
    /// The filter bar covers 100 to 140 from the top, so the list starts at 150 and, being 480
    /// high, ends at 630, above the bottom bar at 644.
    /// </summary>
    public static void buildPhone(Scene scene)
    {
        var root = frame(150, 480);
        var filter = GameUi.Node(root, "FilterBar");
        OnlineLayout.place(filter.RectTransform!, 0, 100, new Vector2(ListWidth, 40));
        var toggle = RoomControls.switchRow(filter.Transform, "ProtectedRow", "RentImprovedToggle", "Show protected rooms");
        // switchRow hands back the switch, not its row, so the row is reached through the parent
        // and stretched over the filter bar.
        toggle.Transform.Parent!.GameObject.RectTransform!.Stretch();
        bottom(root, "NewRoomButton");
        finish<ShowRoomsScene>(root, console: false);
        rowsGrid(new Vector2(1180, 150));
    }

    /// <summary>
    /// With no filters above it the list can start at 110; its height of 520 keeps the same lower
    /// edge of 630 as the phone layout.
    /// </summary>
    public static void buildConsole(Scene scene)
    {
        var root = frame(110, 520);
        bottom(root, "MainNewRoomButton");
        finish<ShowRoomsSceneConsole>(root, console: true);
        rowsGrid(WideCell);
    }

    /// <summary>
    /// The filter card covers 100 to 216, so the list starts at 226 and ends at 632, still clear of
    /// the bottom bar at 644.
    /// </summary>
    public static void buildDesktop(Scene scene)
    {
        var root = frame(226, 406);
        buildFilters(root);
        bottom(root, "MainNewRoomButton");
        finish<ShowRoomsSceneDesktop>(root, console: false);
        rowsGrid(WideCell);
    }

    private static Transform frame(float listTop, float listHeight)
    {
        register();
        var root = OnlineLayout.screen("TitleText", "GAME ROOMS");
        var list = GameUi.ScrollView(root, "VListHolderCanvas");
        OnlineLayout.place(list.Rect, 0, listTop, new Vector2(ListWidth, listHeight));
        var content = list.Content!;
        content.GameObject.Name = "TablesCanvas";
        // Thousands of rooms: rows exist only for those in view.
        var rows = list.GameObject.AddComponent<VirtualList>();
        rows.Spacing = 8;

        var none = OnlineLayout.card(root, "NoRoomsCanvas", new Vector2(760, 230), listTop + 40);
        var message = GameUi.Label(none.Transform, "MessageText", "", TextSize.Large, Role.Text);
        message.Wrap = true;
        // Y counts downward from the card's top edge: the message covers 30 to 120 and the button
        // starts at 140, inside a card 230 high.
        message.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(680, 90), new Vector2(0.5f, 0));
        var create = GameUi.Button(none.Transform, "NewRoomButton", "NEW ROOM", Role.Positive, ButtonSize.Medium, 280);
        create.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 140), create.Rect.SizeDelta, new Vector2(0.5f, 0));
        none.GameObject.SetActive(false);
        return root;
    }

    /// <summary>Rows of one size, centred in the list.</summary>
    private static void rowsGrid(Vector2 cell) => setCell(GameObject.FindIncludingInactive("VListHolderCanvas")!.GetComponent<VirtualList>(), cell);

    /// <summary>
    /// A missing list is ignored, so callers can pass the result of a component lookup unchecked.
    /// </summary>
    private static void setCell(VirtualList? rows, Vector2 cell)
    {
        if (rows == null) return;
        rows.RowWidth = cell.X;
        rows.RowHeight = cell.Y;
    }

    /// <summary>Windows of 3:2 or narrower use the taller, narrower row cell.</summary>
    public static void fitCells(VirtualList? rows)
    {
        // The cast avoids integer division, and Max keeps a zero height from dividing by zero.
        // 1200 by 800 gives exactly 1.5 and takes the narrow cell; 1280 by 720 gives about 1.78
        // and leaves the current size alone. rowsGrid overwrites the size without a check, so call
        // this only after the layout is built.
        var screen = Screen.Width / (float)Math.Max(1, Screen.Height);
        if (screen <= 1.5f) setCell(rows, NarrowCell);
    }

    private static void bottom(Transform root, string newRoomName)
    {
        var bar = GameUi.Node(root, "BottomBar");
        OnlineLayout.place(bar.RectTransform!, 0, 644, new Vector2(ListWidth, 62));
        GameUi.Row(bar, TextAnchor.MiddleRight, 18);
        GameUi.Button(bar.Transform, "RefreshButton", "Refresh", Role.Secondary, ButtonSize.Small, 220);
        GameUi.Button(bar.Transform, newRoomName, "NEW ROOM", Role.Positive, ButtonSize.Small, 260);
    }

    /// <summary>
    /// Runs after the other parts are in the tree, because the script T looks its controls up by
    /// name. The list must already exist: the lookup result is used without a null check and would
    /// throw.
    /// </summary>
    private static void finish<T>(Transform root, bool console) where T : Behaviour, new()
    {
        // The list's busy cover leaves the title, back and bottom buttons usable.
        var list = GameObject.FindIncludingInactive("VListHolderCanvas")!.RectTransform!;
        var busy = OnlineLayout.waitingCover(root).RectTransform!;
        // Copying the list's anchor, position, size and pivot makes the cover match it in each
        // layout, whatever top and height frame was given.
        busy.Place(list.AnchorMin, list.AnchoredPosition, list.SizeDelta, list.Pivot);
        // The console gets a second cover under its own name, which is not shrunk to the list.
        if (console) OnlineLayout.waitingCover(root, "LoadingImage");
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<T>();
    }

    /// <summary>
    /// Fills the desktop filter card with a line of combo boxes at the top and a line of switches
    /// at the bottom. Each combo entry pairs a label with the number that stands for the choice, so
    /// changing a number here changes what the code reading the filter receives.
    /// </summary>
    private static void buildFilters(Transform root)
    {
        var card = OnlineLayout.card(root, "FilterCard", new Vector2(ListWidth, 116), 100).Transform;
        var combos = GameUi.Node(card, "Combos");
        combos.RectTransform!.Place(Vector2.Zero, new Vector2(20, 12), new Vector2(1160, 46), Vector2.Zero);
        GameUi.Row(combos, TextAnchor.MiddleLeft, 14);
        // A board's value is its index in gameTypes, so -1 can mean all boards without clashing
        // with index 0. If gameTypes is empty, only that first entry is offered.
        var boards = new List<(string, int)> { ("All boards", -1) };
        var types = client.ModelLocator.getInstance().gameTypes;
        for (var i = 0; i < types.Length; i++) boards.Add((types[i], i));
        sized(RoomControls.valuedCombo(combos.Transform, "BoardsComboBox", boards, 300));
        // One number carries four kinds of choice: 0 is no limit, -1 is teams, 2 to 8 is an exact
        // count, and a minimum is stored times ten. For example, "4" gives 4 while "4+" gives 40;
        // the minimums run from 30 to 80, so they cannot be confused with the exact counts.
        var players = new List<(string, int)> { ("All players", 0), ("Teams", -1) };
        for (var n = 2; n <= MAX_SEATS; n++) players.Add((n.ToString(System.Globalization.CultureInfo.InvariantCulture), n));
        for (var n = 3; n <= MAX_SEATS; n++) players.Add((n + "+", n * 10));
        sized(RoomControls.valuedCombo(combos.Transform, "PlayersComboBox", players, 250));
        sized(RoomControls.valuedCombo(combos.Transform, "PasswordComboBox",
            new[] { ("Any password", 0), ("No password", 1), ("With password", 2) }, 270));
        GameUi.Button(combos.Transform, "ResetButton", "Reset", Role.Danger, ButtonSize.Small, 170);

        var switches = GameUi.Node(card, "Switches");
        // Anchored to the card's lower edge and raised by 10, the strip covers 62 to 106 of the
        // 116, just below the combos, which end at 58.
        switches.RectTransform!.Place(new Vector2(0, 1), new Vector2(20, -10), new Vector2(1160, 44), new Vector2(0, 1));
        GameUi.Row(switches, TextAnchor.MiddleLeft, 8).ControlChildWidth = true;
        foreach (var (name, text) in new[]
                 {
                     ("StrategySwitch", "Strategy"), ("AuctionSwitch", "Auction"), ("PreboughtSwitch", "Prebought"),
                     ("FastSwitch", "Fast game"), ("SpecialSwitch", "Speed dice"),
                 })
        {
            var s = RoomControls.switchRow(switches.Transform, name + "Row", name, Texts.inst.get(text), 44, 80, TextSize.Small);
            // Five rows of 224 with four gaps of 8 take 1152, which fits the strip's 1160; a sixth
            // switch would need narrower rows.
            GameUi.Sized(s.Transform.Parent!.GameObject.RectTransform!, 224, 44);
        }
    }

    /// <summary>
    /// The sized element of the line is two levels above the combo. Its width is kept and only its
    /// height is set, to 44, to fit the 46-high strip.
    /// </summary>
    private static void sized(ComboBox c)
    {
        var holder = c.Transform.Parent!.Parent!.GameObject.RectTransform!;
        GameUi.Sized(holder, holder.SizeDelta.X, 44);
    }

    /// <summary>
    /// Both row templates are registered whichever layout is being built, and before the list is
    /// created, so the names resolve by the time a scene script asks for rows.
    /// </summary>
    private static void register()
    {
        BoardThumbs.register();
        Resources.RegisterTemplate(ShowRoomsScene.ROW_TEMPLATE, buildPhoneRow);
        Resources.RegisterTemplate(ShowRoomsSceneDesktop.ROW_TEMPLATE, buildDesktopRow);
    }

    // ---- rows ----

    private static readonly string[] RowTexts = { "GameNameText", "PlayersText", "BoardNum", "MoneyText", "Text" };

    /// <summary>A highlighted row is the gold tint with dark text; the others are clear with light text.</summary>
    public static void tint(GameObject row, bool on)
    {
        var bg = row.GetComponent<Image>();
        // The unlit colour is the same tint at zero alpha, which is also how buildDesktopRow
        // leaves a new row.
        if (bg != null) bg.Color = on ? ShowRoomsSceneDesktop.ROW_TINT : ShowRoomsSceneDesktop.ROW_TINT with { A = 0 };
        foreach (var name in RowTexts)
        {
            // The time label has the very general name "Text", so it is searched for inside
            // ClockImage rather than in the whole row. Labels that a row lacks are skipped.
            var t = name == "Text"
                ? Utils.FindInactiveGameObject(Utils.FindInactiveGameObject(row, "ClockImage"), "Text")?.GetComponent<Text>()
                : Utils.FindInactiveGameObject(row, name)?.GetComponent<Text>();
            if (t != null) t.Color = GameUi.Theme[on ? Role.Ink : Role.Text];
        }
    }

    /// <summary>A one-line text of a row: the row's full height, or <paramref name="h"/> high at <paramref name="y"/> from the top.</summary>
    private static Text cell(Transform row, string name, float x, float w, TextSize size, TextAnchor align = TextAnchor.MiddleLeft, float y = 0, float h = 0)
    {
        var t = GameUi.Label(row, name, "", size, Role.Text, align);
        t.Shadow = false;
        t.Wrap = false;
        t.Rect.AnchorMin = Vector2.Zero;
        // Anchor y runs from 0 at the row's top to 1 at its bottom. With h at 0 the anchors span
        // the row and the zero size delta adds nothing, so the text is as high as the row;
        // otherwise both anchors sit at the top and h is the height itself.
        t.Rect.AnchorMax = new Vector2(0, h == 0 ? 1 : 0);
        t.Rect.Pivot = Vector2.Zero;
        t.Rect.AnchoredPosition = new Vector2(x, y);
        t.Rect.SizeDelta = new Vector2(w, h);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Centred on the row's height, so only x and size vary: on desktop 12 plus 64 ends at 76,
    /// before the texts at 90; on the phone 14 plus 96 ends at 110, before 124.
    /// </summary>
    private static Image boardImage(Transform row, float x, float size)
    {
        var img = GameUi.Node(row, "BoardImage").AddComponent<Image>();
        img.PreserveAspect = true;
        img.CornerRadius = 6;
        img.RaycastTarget = false;
        img.Rect.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(size, size), new Vector2(0, 0.5f));
        return img;
    }

    private static void joinButton(Transform row)
    {
        var join = GameUi.Button(row, "JoinButton", "JOIN", Role.Primary, ButtonSize.Small, 150);
        // Anchored to the right edge, so the button stays 14 from it in both the 1180 and the 1040
        // wide cells.
        join.Rect.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), join.Rect.SizeDelta, new Vector2(1, 0.5f));
    }

    /// <summary>The rule badges in a row at the given spot; each is hidden until its room has the rule.</summary>
    private static Transform badges(Transform row, float x, float width, params (string name, string text, Role role, float w)[] items)
    {
        var strip = GameUi.Node(row, "Badges");
        strip.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 30), new Vector2(0, 0.5f));
        GameUi.Row(strip, TextAnchor.MiddleLeft, 6);
        // Hidden until a layout shows the rule its room has.
        foreach (var (name, text, role, w) in items) RoomControls.badge(strip.Transform, name, text, role, w).GameObject.SetActive(false);
        return strip.Transform;
    }

    /// <summary>
    /// Columns are placed by hand from the left: name and board number at 90, players at 350, money
    /// at 440, clock at 540 and badges from 640 to 1000. Widening one means moving those after it.
    /// Child names must match those used by tint and by the code that fills the row.
    /// </summary>
    private static void buildDesktopRow(GameObject go)
    {
        var bg = GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        bg.Color = ShowRoomsSceneDesktop.ROW_TINT with { A = 0 };
        var row = go.Transform;
        boardImage(row, 12, 64);
        cell(row, "GameNameText", 90, 250, TextSize.Large, TextAnchor.LowerLeft, 8, 38).Bold = true;
        cell(row, "BoardNum", 90, 250, TextSize.Small, TextAnchor.UpperLeft, 48, 28);
        cell(row, "PlayersText", 350, 80, TextSize.Large, TextAnchor.MiddleCenter);
        cell(row, "MoneyText", 440, 90, TextSize.Large, TextAnchor.MiddleCenter);
        var clock = GameUi.Panel(row, "ClockImage", Role.Info, 12);
        clock.RaycastTarget = false;
        clock.Rect.Place(new Vector2(0, 0.5f), new Vector2(540, 0), new Vector2(86, 34), new Vector2(0, 0.5f));
        var time = GameUi.Label(clock.Transform, "Text", "", TextSize.Small, Role.Text);
        time.Rect.Stretch(2);
        time.RaycastTarget = false;
        var strip = badges(row, 640, 360,
            ("LockedImage", "LOCK", Role.Danger, 54), ("PreboughtLandsImage", "PRE", Role.Warm, 46), ("FastGameImage", "FAST", Role.Primary, 54),
            ("SpeedDiceImage", "DICE", Role.Special, 54), ("JailRentImage", "JAIL", Role.Secondary, 50), ("AuctionModeImage", "AUC", Role.Info, 48),
            ("StrategyCardsImage", "STR", Role.Social, 46), ("TeamsImage", "TEAM", Role.Positive, 56));
        foreach (var name in new[] { "capitalWin", "rentalWin" })
        {
            var b = RoomControls.badge(strip, name, "", name == "capitalWin" ? Role.Accent : Role.Warm, 80);
            // Ink replaces the badge's own text colour. This relies on the label being the badge's
            // first child; another child order would throw here.
            b.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color = GameUi.Theme[Role.Ink];
            b.GameObject.SetActive(false);
        }
        clock.GameObject.SetActive(false);
        joinButton(row);
    }

    /// <summary>
    /// The top line, from 12 to 46, holds name, board number, money and badges; the seats go below
    /// it, beside the board image.
    /// </summary>
    private static void buildPhoneRow(GameObject go)
    {
        GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        var row = go.Transform;
        boardImage(row, 14, 96);
        cell(row, "GameNameText", 124, 420, TextSize.Large, TextAnchor.MiddleLeft, 12, 34).Bold = true;
        cell(row, "BoardNum", 550, 60, TextSize.Body, TextAnchor.MiddleLeft, 12, 34);
        cell(row, "MoneyText", 620, 120, TextSize.Body, TextAnchor.MiddleLeft, 12, 34);
        // badges centres its strip on the row's height, which would put it over the seats here, so
        // it is placed again on the top line, at 14 to 44.
        var strip = badges(row, 760, 250, ("LockedImage", "LOCK", Role.Danger, 54), ("VipImage", "VIP", Role.Accent, 44),
            ("PreboughtLandsImage", "PRE", Role.Warm, 46), ("FastGameImage", "FAST", Role.Primary, 54),
            ("SpeedDiceImage", "DICE", Role.Special, 54), ("JailRentImage", "JAIL", Role.Secondary, 50));
        ((RectTransform)strip).Place(Vector2.Zero, new Vector2(760, 14), new Vector2(250, 30), Vector2.Zero);
        var seats = GameUi.Node(row, "Seats");
        // Anchored to the bottom, the block covers 48 to 138 of the 150-high row. Four cells of
        // 215 fit across 880, so eight seats need two lines.
        seats.RectTransform!.Place(new Vector2(0, 1), new Vector2(124, -12), new Vector2(880, 90), new Vector2(0, 1));
        GameUi.Grid(seats, new Vector2(215, 28), 4, TextAnchor.UpperLeft);
        for (var k = 1; k <= MAX_SEATS; k++)
        {
            // Seat names count from 1, and seatLines in ShowRoomsScene builds the same names to
            // find them.
            var line = GameUi.Label(seats.Transform, "Player" + k + "Text", "", TextSize.Small, Role.Text, TextAnchor.MiddleLeft);
            line.Shadow = false;
        }
        joinButton(row);
    }
}
