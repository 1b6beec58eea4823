/*
 * Builds the controls of the room creation screen and hands them over as the fields of one
 * CreateRoomPanel. buildScene calls build, then adds a CreateRoomScene that holds the panel; build
 * fills the two cards through buildTable and buildRules, which stack their rows in a column. No
 * listener is added here: CreateRoomScene adds them and writes the captions and values that are
 * left empty. It finds several of those labels by object name, so a name changed here must change
 * there too.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// Room creation's view: on the left the players and teams tabs with the seat slider, the money and
/// think-time sliders and the password; on the right the six rule switches and the two win targets;
/// the create button under both. Each slider carries its caption "Caption" and its value "Value".
/// </summary>
public sealed class CreateRoomPanel
{
    /// <summary>
    /// Both keys go into their combos untranslated, as the first option. RoomControls.localiseFirst
    /// looks the rental option up by its own text, so it must still be the raw key at that point.
    /// </summary>
    public const string NO_CAPITAL_KEY = "No capital win";
    public const string NO_RENTAL_KEY = "No rental win";
    /// <summary>
    /// Added to the starting money: with 2000 to start, the step 5000 is shown and sent as 7000.
    /// </summary>
    public static readonly int[] CAPITAL_STEPS = { 1000, 2000, 5000, 10000 };
    /// <summary>
    /// Sent as they stand, whatever the starting money is.
    /// </summary>
    public static readonly int[] RENTAL_STEPS = { 1000, 2000, 3000, 5000 };

    /// <summary>
    /// The fields are null until build has run, so a panel is only usable when it comes from there.
    /// </summary>
    public GameObject root = null!, popupManager = null!;
    public Text title = null!, passwordText = null!;
    public Button backBtn = null!, createBtn = null!;
    public Slider moneySlider = null!, playersSlider = null!, teamsSlider = null!, thinkSlider = null!;
    public Slider passToggle = null!, rentToggle = null!, preboughtToggle = null!, fastGameToggle = null!, speedDiceToggle = null!,
        auctionToggle = null!, strategyCardsToggle = null!;
    public InputField passInput = null!;
    public ComboBox capitalCombo = null!, rentalCombo = null!;
    public Image playersTabBtn = null!, teamsTabBtn = null!;
    public GameObject playersTab = null!, teamsTab = null!;
    public GameObject pawnsPanel = null!, boardsPanel = null!, dicesPanel = null!, coinsPanel = null!;

    /// <summary>The scene's builder: the view and, on "/Scripts", the behaviour.</summary>
    public static void buildScene(Scene scene)
    {
        var panel = build();
        // The panel is set before the behaviour is added, because Start uses it from its first
        // call on.
        new GameObject("Scripts").AddComponent(new CreateRoomScene { panel = panel });
    }

    public static CreateRoomPanel build()
    {
        var p = new CreateRoomPanel();
        var f = OnlineLayout.frame("TitleText", "CREATE ROOM");
        p.root = f.canvas.GameObject;
        p.title = f.title;
        p.backBtn = f.back;
        var root = f.root;
        buildTable(p, f.card("TableCard", 640).Transform);
        buildRules(p, f.card("RulesCard", 520).Transform);
        p.createBtn = GameUi.Button(f.bottom!.Transform, "CreateButton", "Create", Role.Positive, ButtonSize.Medium, 360);
        p.pawnsPanel = host(root, "PawnsImagePanel");
        p.boardsPanel = host(root, "BoardsImagePanel");
        p.dicesPanel = host(root, "DicesImagePanel");
        p.coinsPanel = host(root, "CoinsPanel");
        // The pickers must be in their holders before CreateRoomScene.setupUI runs: it looks for
        // content in each holder and hides the button of an empty one. Without a shop the holders
        // stay empty.
        if (FrontEnds.shop is { } shop)
        {
            shop.dressCoins(p.coinsPanel.Transform);
            shop.buildPickMenus(p.pawnsPanel, p.boardsPanel, p.dicesPanel);
        }
        p.popupManager = OnlineLayout.finish();
        return p;
    }

    private static GameObject host(Transform root, string name)
    {
        var go = GameUi.Node(root, name);
        go.RectTransform!.Stretch();
        return go;
    }

    /// <summary>A slider with its caption on the left and its value on the right, as one row of a card.</summary>
    internal static Slider sliderRow(Transform column, string name, float min, float max, float value)
    {
        var row = GameUi.Node(column, name + "Row");
        GameUi.Sized(row.RectTransform!, -1, 52);
        return slider(row.Transform, name, min, max, value);
    }

    private static Slider slider(Transform row, string name, float min, float max, float value)
    {
        // Whole positions only, so the (int) casts in the change handlers lose nothing.
        var s = GameUi.Slider(row, name, min, max, value, wholeNumbers: true);
        // Caption and value keep to the row's ends, so a narrow card still leaves the track room to slide.
        s.Rect.Stretch();
        // The insets leave room for the two labels: 150 on the left is a caption of 140 and a gap
        // of 10, 126 on the right is a value of 116 and a gap of 10.
        s.Rect.OffsetMin = new Vector2(150, 8);
        s.Rect.OffsetMax = new Vector2(-126, -8);
        // Both labels are children of the slider, so hiding a slider hides them as well. The two
        // seat sliders, which share one row, depend on this.
        var caption = GameUi.Label(s.Transform, "Caption", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(-150, 0), new Vector2(140, 40), new Vector2(0, 0.5f));
        var v = GameUi.Label(s.Transform, "Value", "", TextSize.Large, Role.Accent, TextAnchor.MiddleRight);
        v.Bold = true;
        v.Rect.Place(new Vector2(1, 0.5f), new Vector2(126, 0), new Vector2(116, 40), new Vector2(1, 0.5f));
        return s;
    }

    /// <summary>A card's column of rows, inside its margin.</summary>
    private static Transform column(Transform card)
    {
        var body = GameUi.Node(card, "Body");
        body.RectTransform!.Stretch(28);
        // Rows take the heights given with GameUi.Sized.
        GameUi.Column(body, TextAnchor.UpperCenter, 4).ControlChildHeight = true;
        return body.Transform;
    }

    private static void buildTable(CreateRoomPanel p, Transform card)
    {
        var body = column(card);
        var tabs = GameUi.Node(body, "TeamsTabs");
        GameUi.Sized(tabs.RectTransform!, -1, 150);
        GameUi.Column(tabs, TextAnchor.UpperLeft, 6).ControlChildHeight = true;
        var bar = GameUi.Node(tabs.Transform, "TabBar");
        GameUi.Sized(bar.RectTransform!, -1, 46);
        // The tabs keep their width while the card has room for it and share the card's width in a narrow window.
        var r = GameUi.Row(bar, TextAnchor.MiddleLeft, 8);
        r.ControlChildWidth = true;
        p.playersTabBtn = tab(bar.Transform, "PlayersTabBtn", "PLAYERS");
        p.teamsTabBtn = tab(bar.Transform, "TeamsTabBtn", "TEAMS");
        // Both pages share one line, and both seat sliders the next; only the active tab's show.
        var pages = GameUi.Node(tabs.Transform, "Pages");
        GameUi.Sized(pages.RectTransform!, -1, 36);
        p.playersTab = page(pages.Transform, "PlayersTab", "Everyone plays for themselves");
        p.teamsTab = page(pages.Transform, "TeamsTab", "Two or more teams; partners win together");
        var seats = GameUi.Node(tabs.Transform, "Seats");
        GameUi.Sized(seats.RectTransform!, -1, 52);
        // Counts all the seats of the room, while the teams slider below counts the players of one
        // team: its 2 to 4 stand for rooms of 4 to 8.
        p.playersSlider = slider(seats.Transform, "PlayersSlider", 2, ShowRoomsPanel.MAX_SEATS, 3);
        p.teamsSlider = slider(seats.Transform, "TeamsSlider", 2, 4, 2);

        // A position, not an amount: CreateRoomScene.moneyFor turns 1 to 9 into 1000 to 5000, and
        // doubles it for teams.
        p.moneySlider = sliderRow(body, "MoneySlider", 1, 9, 3);
        // The positions index CreateRoomScene.THINK_TIMES, which has eight entries; a new maximum
        // needs a table of the same length.
        p.thinkSlider = sliderRow(body, "ThinkSlider", 1, 8, 5);
        p.passToggle = RoomControls.switchRow(body, "PasswordRow", "PasswordImprovedToggle", "");
        // switchRow makes the caption before the switch, so child 0 of the switch's row is the
        // caption. Another order there would rename the wrong object and leave passwordText null.
        var label = p.passToggle.Transform.Parent!.GetChild(0).GameObject;
        label.Name = "PasswordText";
        p.passwordText = label.GetComponent<Text>()!;
        p.passInput = GameUi.Sized(GameUi.InputField(body, "PasswordInputField", "Room password"), -1, 46);
        // Hidden to match the switch, which starts at 0; PasswordChange shows it again at 1.
        p.passInput.GameObject.SetActive(false);
    }

    private static Image tab(Transform bar, string name, string text)
    {
        var t = GameUi.Panel(bar, name, Role.Secondary, GameUi.Theme.InnerCorner);
        GameUi.Sized(t, 240, 44);
        t.Rect.SizeDelta = new Vector2(240, 44);
        // A tab is a plain image, not a button, so it needs a trigger for the pointer-down
        // listeners. Its label takes no raycasts, which leaves the press to the tab itself.
        t.GameObject.AddComponent<EventTrigger>();
        var l = GameUi.Label(t.Transform, "Text", text, TextSize.Body, Role.Text);
        l.Bold = true;
        l.Rect.Stretch();
        l.RaycastTarget = false;
        return t;
    }

    /// <summary>Shows a tab button as the chosen one or not.</summary>
    public static void markTab(Image tab, bool chosen)
    {
        tab.Color = GameUi.Theme[chosen ? Role.Primary : Role.Secondary];
        // The argument true includes inactive children, so a tab is recoloured even while its
        // label is hidden.
        var label = tab.GetComponentInChildren<Text>(true);
        if (label != null) label.Color = GameUi.Theme[chosen ? Role.Ink : Role.MutedText];
    }

    private static GameObject page(Transform pages, string name, string text)
    {
        var p = GameUi.Node(pages, name);
        // Both pages fill the same node and lie on top of each other, so one of them has to be
        // inactive; CreateRoomScene.showTabs sees to that.
        p.RectTransform!.Stretch();
        var l = GameUi.Label(p.Transform, "Text", Texts.inst.get(text), TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft);
        l.Rect.Stretch();
        return p;
    }

    private static void buildRules(CreateRoomPanel p, Transform card)
    {
        var body = column(card);
        // The captions are translated here, once, while the title and the create button get their
        // raw keys and are translated in setupUI.
        Slider rule(string row, string name, string text) => RoomControls.switchRow(body, row, name, Texts.inst.get(text), 46);
        p.rentToggle = rule("JailRentRow", "RentImprovedToggle", "Rent in jail");
        p.preboughtToggle = rule("PreboughtRow", "PreboughtImprovedToggle", "Prebought lands");
        p.fastGameToggle = rule("FastRow", "FastToggle", "Fast game");
        p.speedDiceToggle = rule("SpeedDiceRow", "SpeedDiceToggle", "Speed dice");
        p.auctionToggle = rule("AuctionRow", "AuctionModeToggle", "Auction mode");
        p.strategyCardsToggle = rule("StrategyRow", "StrategyCardsToggle", "Strategy cards");
        p.capitalCombo = target(body, "CapitalsComboBox", "Capital win", NO_CAPITAL_KEY, CAPITAL_STEPS);
        p.rentalCombo = target(body, "WinRentalsComboBox", "Rental win", NO_RENTAL_KEY, RENTAL_STEPS);
    }

    internal static ComboBox target(Transform body, string name, string caption, string none, int[] steps)
    {
        var row = GameUi.Node(body, name + "Row");
        GameUi.Sized(row.RectTransform!, -1, 50);
        var l = GameUi.Label(row.Transform, "Caption", Texts.inst.get(caption), TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        l.Rect.Stretch();
        // Keeps the caption clear of the combo: its width of 230 and a gap of 10.
        l.Rect.OffsetMax = new Vector2(-240, 0);
        // The first entry carries the value 0, which is also what comboValue gives for no
        // selection, so both mean no target.
        var items = new List<(string, int)> { (none, 0) };
        items.AddRange(steps.Select(v => (v.ToString(System.Globalization.CultureInfo.InvariantCulture), v)));
        var combo = RoomControls.valuedCombo(row.Transform, name, items, 230);
        // valuedCombo nests the combo in a background inside a holder, so the holder is two
        // parents up. Placing the holder moves all three, since the inner two stretch to fill it.
        combo.Transform.Parent!.Parent!.GameObject.RectTransform!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(230, 44), new Vector2(1, 0.5f));
        return combo;
    }
}
