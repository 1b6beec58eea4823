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
public static class CreateRoomPanel
{
    public const string NO_CAPITAL_KEY = "No capital win";
    public const string NO_RENTAL_KEY = "No rental win";
    public static readonly int[] CAPITAL_STEPS = { 1000, 2000, 5000, 10000 };
    public static readonly int[] RENTAL_STEPS = { 1000, 2000, 3000, 5000 };

    public static void build(Scene scene)
    {
        var root = OnlineLayout.screen("TitleText", "CREATE ROOM");
        buildTable(root);
        buildRules(root);
        var create = GameUi.Button(root, "CreateButton", "Create", Role.Positive, ButtonSize.Medium, 360);
        OnlineLayout.place(create.Rect, 0, 632, new Vector2(360, GameUi.Theme.Height(ButtonSize.Medium)));
        foreach (var holder in new[] { "PawnsImagePanel", "BoardsImagePanel", "DicesImagePanel", "CoinsPanel" })
            GameUi.Node(root, holder).RectTransform!.Stretch();
        if (FrontEnds.shop is { } shop)
        {
            shop.dressCoins(root.Find("CoinsPanel")!);
            shop.buildPickMenus(root.Find("PawnsImagePanel")!.GameObject, root.Find("BoardsImagePanel")!.GameObject, root.Find("DicesImagePanel")!.GameObject);
        }
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<CreateRoomScene>();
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
        var s = GameUi.Slider(row, name, min, max, value, wholeNumbers: true);
        s.Rect.Stretch();
        s.Rect.OffsetMin = new Vector2(170, 8);
        s.Rect.OffsetMax = new Vector2(-150, -8);
        var caption = GameUi.Label(s.Transform, "Caption", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(-170, 0), new Vector2(160, 40), new Vector2(0, 0.5f));
        var v = GameUi.Label(s.Transform, "Value", "", TextSize.Large, Role.Accent, TextAnchor.MiddleRight);
        v.Bold = true;
        v.Rect.Place(new Vector2(1, 0.5f), new Vector2(150, 0), new Vector2(136, 40), new Vector2(1, 0.5f));
        return s;
    }

    private static void buildTable(Transform root)
    {
        var body = OnlineLayout.form(root, "TableCard", new Vector2(640, 500), 108, -272);
        var tabs = GameUi.Node(body, "TeamsTabs");
        GameUi.Sized(tabs.RectTransform!, -1, 150);
        var bar = GameUi.Node(tabs.Transform, "TabBar");
        bar.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(584, 46), Vector2.Zero);
        GameUi.Row(bar, TextAnchor.MiddleLeft, 8);
        tab(bar.Transform, "PlayersTabBtn", "PLAYERS");
        tab(bar.Transform, "TeamsTabBtn", "TEAMS");
        page(tabs.Transform, "PlayersTab", "Everyone plays for themselves");
        page(tabs.Transform, "TeamsTab", "Two or more teams; partners win together");
        // Both seat sliders share one line; only the active tab's is shown.
        var seats = GameUi.Node(tabs.Transform, "Seats");
        seats.RectTransform!.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(584, 52), new Vector2(0, 1));
        slider(seats.Transform, "PlayersSlider", 2, ShowRoomsPanel.MAX_SEATS, 3);
        slider(seats.Transform, "TeamsSlider", 2, 4, 2);

        sliderRow(body, "MoneySlider", 1, 9, 3);
        sliderRow(body, "ThinkSlider", 1, 8, 5);
        var pass = RoomControls.switchRow(body, "PasswordRow", "PasswordImprovedToggle", "");
        var label = pass.Transform.Parent!.GetChild(0).GameObject;
        label.Name = "PasswordText";
        var input = GameUi.Sized(GameUi.InputField(body, "PasswordInputField", "Room password"), -1, 46);
        input.GameObject.SetActive(false);
    }

    private static void tab(Transform bar, string name, string text)
    {
        var t = GameUi.Panel(bar, name, Role.Secondary, GameUi.Theme.InnerCorner);
        GameUi.Sized(t, 240, 44);
        t.Rect.SizeDelta = new Vector2(240, 44);
        t.GameObject.AddComponent<EventTrigger>();
        var l = GameUi.Label(t.Transform, "Text", text, TextSize.Body, Role.Text);
        l.Bold = true;
        l.Rect.Stretch();
        l.RaycastTarget = false;
    }

    /// <summary>Shows a tab button as the chosen one or not.</summary>
    public static void markTab(string name, bool chosen)
    {
        var t = GameObject.FindIncludingInactive(name)?.GetComponent<Image>();
        if (t == null) return;
        t.Color = GameUi.Theme[chosen ? Role.Primary : Role.Secondary];
        var label = GameObject.FindIncludingInactive(name + "/Text")?.GetComponent<Text>();
        if (label != null) label.Color = GameUi.Theme[chosen ? Role.Ink : Role.MutedText];
    }

    private static void page(Transform tabs, string name, string text)
    {
        var p = GameUi.Node(tabs, name);
        p.RectTransform!.Place(Vector2.Zero, new Vector2(0, 52), new Vector2(584, 36), Vector2.Zero);
        var l = GameUi.Label(p.Transform, "Text", Texts.inst.get(text), TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft);
        l.Rect.Stretch();
    }

    private static void buildRules(Transform root)
    {
        var body = OnlineLayout.form(root, "RulesCard", new Vector2(520, 500), 108, 332);
        foreach (var (row, name, text) in new[]
                 {
                     ("JailRentRow", "RentImprovedToggle", "Rent in jail"), ("PreboughtRow", "PreboughtImprovedToggle", "Prebought lands"),
                     ("FastRow", "FastToggle", "Fast game"), ("SpeedDiceRow", "SpeedDiceToggle", "Speed dice"),
                     ("AuctionRow", "AuctionModeToggle", "Auction mode"), ("StrategyRow", "StrategyCardsToggle", "Strategy cards"),
                 })
            RoomControls.switchRow(body, row, name, Texts.inst.get(text), 46);
        target(body, "CapitalsComboBox", "Capital win", NO_CAPITAL_KEY, CAPITAL_STEPS);
        target(body, "WinRentalsComboBox", "Rental win", NO_RENTAL_KEY, RENTAL_STEPS);
    }

    internal static void target(Transform body, string name, string caption, string none, int[] steps)
    {
        var row = GameUi.Node(body, name + "Row");
        GameUi.Sized(row.RectTransform!, -1, 50);
        var l = GameUi.Label(row.Transform, "Caption", Texts.inst.get(caption), TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        l.Rect.Stretch();
        l.Rect.OffsetMax = new Vector2(-270, 0);
        var items = new List<(string, int)> { (none, 0) };
        items.AddRange(steps.Select(v => (v.ToString(System.Globalization.CultureInfo.InvariantCulture), v)));
        var combo = RoomControls.valuedCombo(row.Transform, name, items, 260);
        combo.Transform.Parent!.Parent!.GameObject.RectTransform!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(260, 44), new Vector2(1, 0.5f));
    }
}
