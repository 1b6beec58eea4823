/*
 * Turns a SetupShape into a complete set-up screen and hands back the widgets that the screen's
 * logic drives. SetupPanel.build creates the frame, fills one card through buildPlayers and one
 * through buildSettings, adds the bottom row, menu hosts and loading cover, and stores each widget
 * in a field of the returned panel. SetupScene keeps that panel, attaches the slider and button
 * listeners and fills the drop-down lists. NameGridSizer works apart from this, adjusting the name
 * grid's cell width each frame.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.offline;

/// <summary>What a set-up screen holds besides the common rows.</summary>
public sealed record SetupShape(
    string rootName,
    string robotsSliderName,
    float robotsMax,
    int nameFields,
    bool fastSwitch,
    bool diceButton);

/// <summary>
/// The view of the solo and pass-and-play set-up screens: a title bar with the back button, a players
/// card (tabs, sliders, names), a rules card (switches and victory targets) and a bottom row of choice
/// buttons, resume and start. Objects carry the names the screens look up.
/// </summary>
public sealed class SetupPanel
{
    /// <summary>
    /// The fields marked null! stay null until build assigns them, so a usable panel comes from
    /// build and not from the constructor alone.
    /// </summary>
    public GameObject root = null!;
    public Text title = null!;
    public Button backBtn = null!;
    /// <summary>
    /// Each tab is a pair: the Btn object takes the press, and the other is the highlight inside it
    /// that SetupScene.showTabs turns on or off.
    /// </summary>
    public GameObject playersTabBtn = null!, teamsTabBtn = null!, playersTab = null!, teamsTab = null!;
    public Text playersText = null!, settingsText = null!;
    public SliderRow players = null!, teams = null!, robots = null!, money = null!;
    /// <summary>
    /// Holds exactly shape.nameFields entries after build, in player order.
    /// </summary>
    public InputField[] names = Array.Empty<InputField>();
    /// <summary>
    /// Set only when the shape asks for a single name field; the grid of several names has no
    /// caption.
    /// </summary>
    public Text? nameText;
    /// <summary>
    /// Keyed by the constants below, which also name the slider objects. FAST is absent when the
    /// shape leaves it out, so read through switchOf.
    /// </summary>
    public readonly Dictionary<string, SwitchRow> switches = new(StringComparer.Ordinal);
    public ComboRow capitals = null!, rentals = null!;
    public Button pawnBtn = null!, boardBtn = null!, startBtn = null!, resumeBtn = null!;
    /// <summary>
    /// Null unless shape.diceButton is set, although dicesPanel is created either way.
    /// </summary>
    public Button? diceBtn;
    public GameObject pawnsPanel = null!, boardsPanel = null!, dicesPanel = null!;
    public GameObject loadingImage = null!;
    public GameObject consoleInputActivatorButton = null!;

    public const string RENT = "RentImprovedToggle";
    public const string PREBOUGHT = "PreboughtImprovedToggle";
    public const string FAST = "FastToggle";
    public const string SPEED_DICE = "SpeedDiceToggle";
    public const string AUCTION = "AuctionModeToggle";
    public const string STRATEGY = "StrategyCardsToggle";

    private static string t(string key) => Texts.inst.get(key);

    public static SetupPanel build(SetupShape shape)
    {
        var p = new SetupPanel();
        var f = SetupWidgets.frame(shape.rootName, t("New game").ToUpperInvariant());
        p.root = f.canvas.GameObject;
        var root = f.root;
        var (body, bottom) = (f.body, f.bottom!);
        p.backBtn = f.back;
        p.title = f.title;
        buildPlayers(p, SetupWidgets.bodyCard("PlayersPanel", body.Transform).Transform, shape);
        buildSettings(p, SetupWidgets.bodyCard("SettingsPanel", body.Transform).Transform, shape);

        p.pawnBtn = SetupWidgets.bottomButton(bottom.Transform, "PawnButton", t("PAWN"), Role.Control, 150);
        p.boardBtn = SetupWidgets.bottomButton(bottom.Transform, "BoardButton", t("BOARD"), Role.Control, 150);
        if (shape.diceButton) p.diceBtn = SetupWidgets.bottomButton(bottom.Transform, "DiceButton", t("DICE"), Role.Control, 150);
        // The gap takes the spare width, which pushes resume and start, created after it, to the
        // far end of the row.
        SetupWidgets.gap(bottom.Transform);
        p.resumeBtn = SetupWidgets.bottomButton(bottom.Transform, "ResumeButton", t("RESUME"), Role.Secondary, 170);
        p.startBtn = SetupWidgets.bottomButton(bottom.Transform, "StartButton", t("START"), Role.Primary, 210);

        // Hosts of the pawn, board and dice menus; the customisation menus fill them.
        p.pawnsPanel = SetupWidgets.menuHost("PawnsImagePanel", root);
        p.boardsPanel = SetupWidgets.menuHost("BoardsImagePanel", root);
        p.dicesPanel = SetupWidgets.menuHost("DicesImagePanel", root);

        var console = GameUi.Node(root, "ConsoleInputActivatorButton");
        console.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(1, 1));
        // Color.Clear replaces the Night paint, leaving a button that can't be seen;
        // SetupScene.wireCommon activates it only on console editions.
        GameUi.MakeButton(GameUi.Paint(console, Role.Night)).GetComponent<Image>()!.Color = Color.Clear;
        p.consoleInputActivatorButton = console;

        p.loadingImage = SetupWidgets.loadingImage(root);
        // Must follow the creation of every button: finish walks the buttons already under the
        // root, inactive ones included, and a later one would miss its EventTrigger and
        // ButtonPressTextDown.
        SetupWidgets.finish(p.root);
        return p;
    }

    private static void buildPlayers(SetupPanel p, Transform card, SetupShape shape)
    {
        p.playersText = SetupWidgets.cardHeading(card, "PlayersText", t("Players").ToUpperInvariant());

        var tabs = GameUi.Node(card, "TeamsTabs");
        SetupWidgets.row(tabs, 8).ExpandChildWidth = true;
        SetupWidgets.fixedSize(tabs, -1, 44);
        (p.playersTabBtn, p.playersTab) = tab(tabs.Transform, "PlayersTabBtn", "PlayersTab", t("Players"));
        (p.teamsTabBtn, p.teamsTab) = tab(tabs.Transform, "TeamsTabBtn", "TeamsTab", t("Teams"));

        p.players = SetupWidgets.slider(card, "PlayersSlider", t("Players"), 2, 8, 3);
        p.teams = SetupWidgets.slider(card, "TeamsSlider", t("Teams"), 2, 4, 2);
        // The screen opens on the players tab, so the teams row starts hidden.
        p.teams.row.SetActive(false);
        p.robots = SetupWidgets.slider(card, shape.robotsSliderName, t("Robots"), 0, shape.robotsMax, 0);
        // Positions 1 to 9 are steps, not amounts; SetupScene.restoreMoney clamps stored values to
        // this same range, so change both together.
        p.money = SetupWidgets.slider(card, "MoneySlider", t("Money"), 1, 9, 3);

        if (shape.nameFields == 1)
        {
            var row = GameUi.Node(card, "NameRow");
            SetupWidgets.row(row);
            SetupWidgets.fixedSize(row, -1, SetupWidgets.ROW_HEIGHT);
            p.nameText = SetupWidgets.rowCaption(row.Transform, "NameText", t("Player").ToUpperInvariant());
            var field = SetupWidgets.nameField(row.Transform, "NameInputField", t("Player"));
            SetupWidgets.flexible(field.GameObject, SetupWidgets.ROW_HEIGHT);
            p.names = new[] { field };
            return;
        }
        var holder = GameUi.Node(card, "InputsHolder");
        var grid = GameUi.Grid(holder, new Vector2(190, 40), 2, TextAnchor.UpperLeft);
        grid.CellSpacing = new Vector2(12, 6);
        holder.AddComponent<NameGridSizer>().grid = grid;
        // Room for four rows of 40 with three gaps of 6, 178 in all: eight names in two columns.
        // The height doesn't follow shape.nameFields.
        SetupWidgets.fixedSize(holder, -1, 4 * 40 + 3 * 6);
        p.names = new InputField[shape.nameFields];
        for (var i = 0; i < shape.nameFields; i++)
            p.names[i] = SetupWidgets.nameField(holder.Transform, "Name" + (i + 1) + "InputField", t("Player") + " " + (i + 1));
    }

    private static (GameObject button, GameObject selected) tab(Transform parent, string name, string selectedName, string caption)
    {
        var img = GameUi.Panel(parent, name, Role.CardInner, GameUi.Theme.InnerCorner);
        // Tabs have no Button; SetupScene.onPointerDown adds its entry to this trigger, so they
        // react on press.
        img.GameObject.AddComponent<EventTrigger>();
        var sel = GameUi.Panel(img.Transform, selectedName, Role.Primary, GameUi.Theme.InnerCorner);
        sel.Rect.Stretch();
        // Lets presses pass through the highlight to the tab beneath.
        sel.RaycastTarget = false;
        var l = GameUi.Label(img.Transform, "Text", caption.ToUpperInvariant(), TextSize.Body);
        l.Bold = true;
        l.Rect.Stretch();
        return (img.GameObject, sel.GameObject);
    }

    private static void buildSettings(SetupPanel p, Transform card, SetupShape shape)
    {
        p.settingsText = SetupWidgets.cardHeading(card, "SettingsText", t("Settings").ToUpperInvariant());
        (string name, string caption)[] rules =
        {
            (RENT, "Collect rent in jail"), (PREBOUGHT, "Prebought lands"), (FAST, "Fast game"),
            (SPEED_DICE, "Speed dice"), (AUCTION, "Auction mode"), (STRATEGY, "Strategy cards"),
        };
        foreach (var (name, caption) in rules)
        {
            // A skipped switch gets neither row nor entry, so SetupScene.isOn reports it as off
            // and restoreSwitch ignores it.
            if (name == FAST && !shape.fastSwitch) continue;
            p.switches[name] = SetupWidgets.@switch(card, name, t(caption));
        }
        // Both lists start empty: SetupScene.showMoney refills capitals for each amount, and
        // wireCommon fills rentals once.
        p.capitals = SetupWidgets.combo(card, "CapitalsComboBox", t("Capital target"));
        p.rentals = SetupWidgets.combo(card, "WinRentalsComboBox", t("Rental target"));
    }

    public Slider? switchOf(string name) => switches.TryGetValue(name, out var s) ? s.slider : null;
}

/// <summary>Keeps the two columns of name fields as wide as the card.</summary>
public class NameGridSizer : Behaviour
{
    public GridLayoutGroup? grid;

    protected override void LateUpdate()
    {
        if (grid == null) return;
        // Splits the width left after one column gap: 500 wide with a gap of 12 gives cells of
        // 244.
        var w = (grid.Rect.Size.X - grid.CellSpacing.X) / 2;
        // A width of zero or less is ignored, and differences up to 0.5 are left alone so the cell
        // size isn't reassigned every frame.
        if (w > 0 && Math.Abs(grid.CellSize.X - w) > 0.5f) grid.CellSize = new Vector2(w, grid.CellSize.Y);
    }
}
