/*
 * Shows the room list for mouse use and narrows it by three combo boxes and five rule switches.
 * Each change of a control ends in Filter, which rebuilds tablesCollection from the tables that
 * pass tablesFilterFunction, shows the list or the empty notice, and calls invalidateTables to
 * fill the rows. The switches are mirrored in the filter flags, while the combo boxes are read
 * afresh on each pass. Refreshing resets the filters first and keeps the waiting cover up until
 * the rows are drawn again.
 */
using System.Globalization;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.online;

/// <summary>
/// The desktop layout of the room list: board, players and password filters, five rule switches
/// with a reset button, and rows that show each room's rules. The one the lobby opens off consoles.
/// </summary>
public class ShowRoomsSceneDesktop : RoomListScene
{
    public const string SCENE_NAME = "DesktopRoomsScene";
    /// <summary>
    /// The console layout returns this template too, so a child renamed in it must be renamed in
    /// both fillRow methods.
    /// </summary>
    public const string ROW_TEMPLATE = "Prefabs/TableItemDesktop";
    public static readonly Color ROW_TINT = Color.FromBytes(255, 206, 73, 255);

    public GameObject? waitingCanvas;
    public Button? resetButton;
    public ComboBox? boardsCombo, playersCombo, passwordCombo;
    public Slider? strategySwitch, auctionSwitch, preboughtSwitch, speedSwitch, specialSwitch;
    /// <summary>
    /// The switches' states as the filter reads them. A set flag demands the rule; a cleared one
    /// lets rooms with and without it pass.
    /// </summary>
    public bool filterStrategy, filterAuction, filterPreboughtLands, filterFastGame, filterSpecialDice;

    protected override void setupUI()
    {
        base.setupUI();
        waitingCanvas = find("WaitingCanvas");
        waitingCanvas?.SetActive(true);
        wireNewRoomButtons();
        resetButton = find<Button>("ResetButton");
        setLabel(resetButton, Texts.inst.get("Reset"));
        resetButton?.OnClick.AddListener(onResetClick);
        // Only the players box keeps its later entries untranslated; the other two have all their
        // entries looked up.
        boardsCombo = populateComboBox("BoardsComboBox", false);
        playersCombo = populateComboBox("PlayersComboBox", true);
        passwordCombo = populateComboBox("PasswordComboBox", false);
        // A new combo choice filters at once rather than with the next answer.
        foreach (var c in new[] { boardsCombo, playersCombo, passwordCombo }) c?.OnValueChanged.AddListener(_ => Filter());
        strategySwitch = bindSwitch("StrategySwitch", onStrategySwitch);
        auctionSwitch = bindSwitch("AuctionSwitch", onAuctionSwitch);
        preboughtSwitch = bindSwitch("PreboughtSwitch", onPreboughtSwitch);
        speedSwitch = bindSwitch("FastSwitch", onSpeedSwitch);
        specialSwitch = bindSwitch("SpecialSwitch", onSpecialSwitch);
        resetButton?.GameObject.SetActive(false);
        ShowRoomsPanel.fitCells(rowList);
    }

    /// <summary>
    /// Reports a slider as on only at exactly 1. A switch missing from the scene gives null, and
    /// its flag then stays false.
    /// </summary>
    private static Slider? bindSwitch(string name, Action<bool> onChange)
    {
        var s = find<Slider>(name);
        s?.OnValueChanged.AddListener(v => onChange(v == 1f));
        return s;
    }

    public ComboBox? populateComboBox(string id, bool populateFirstOnly)
    {
        var combo = RoomControls.findCombo(find(id));
        if (combo == null) return null;
        // With populateFirstOnly just entries 0 and 1 go through the texts, and the rest are shown
        // as they stand.
        var names = combo.Options.Select((n, i) => !populateFirstOnly || i < 2 ? Texts.inst.get(n) : n).ToList();
        combo.SetOptions(names);
        // Going through -1 makes the step to 0 a real change even if the box already stood at 0.
        // Neither step notifies, so no filtering starts during setup.
        combo.SetValueWithoutNotify(-1);
        combo.SetValueWithoutNotify(0);
        return combo;
    }

    public void onStrategySwitch(bool selected) { filterStrategy = selected; Filter(); }
    public void onAuctionSwitch(bool selected) { filterAuction = selected; Filter(); }
    public void onPreboughtSwitch(bool selected) { filterPreboughtLands = selected; Filter(); }
    public void onSpeedSwitch(bool selected) { filterFastGame = selected; Filter(); }
    public void onSpecialSwitch(bool selected) { filterSpecialDice = selected; Filter(); }

    /// <summary>
    /// A room must satisfy every set switch and all three combo boxes. With only the auction switch
    /// on, a room without auctionMode fails at once, whatever the boxes say.
    /// </summary>
    public override bool tablesFilterFunction(Table t)
    {
        if (filterStrategy && !t.strategyCards || filterAuction && !t.auctionMode || filterPreboughtLands && !t.preboughtLands
            || filterFastGame && !t.isFastGame || filterSpecialDice && !t.speedDice) return false;
        return boardPasses(RoomControls.comboValue(boardsCombo), t) && playersPass(RoomControls.comboValue(playersCombo), t)
               && passwordPasses(RoomControls.comboValue(passwordCombo), t);
    }

    /// <summary>
    /// The value is a position in the model's gameTypes. With 5 types, 0 to 4 ask for that type and
    /// 5 or more asks for rooms whose type is "none"; a negative value passes every board.
    /// </summary>
    private bool boardPasses(int value, Table t)
    {
        if (value < 0) return true;
        var types = _model.gameTypes;
        return value < types.Length ? t.roomGameTypeID == types[value] : t.roomGameTypeID == "none";
    }

    /// <summary>
    /// -1 asks for team rooms, and 0 or any other negative passes all. 1 to 9 is an exact seat
    /// count, and from 10 on the tens are a minimum: 4 wants exactly 4 seats, 40 wants 4 or more.
    /// </summary>
    public static bool playersPass(int value, Table t) => value switch
    {
        -1 => t.isTeam,
        <= 0 => true,
        < 10 => t.maxPlayers == value,
        _ => t.maxPlayers >= value / 10,
    };

    /// <summary>
    /// 1 keeps open rooms and 2 keeps rooms with a password; other values, including negative ones,
    /// pass both.
    /// </summary>
    public static bool passwordPasses(int value, Table t) => value switch
    {
        1 => !t.hasPassword,
        2 => t.hasPassword,
        _ => true,
    };

    /// <summary>
    /// Decides whether the reset button shows. Entry 0 of each box is its unfiltered choice, so
    /// only a higher position counts.
    /// </summary>
    private bool anyFilterSet
        => new[] { boardsCombo, playersCombo, passwordCombo }.Any(c => c != null && c.Value > 0)
           || filterStrategy || filterAuction || filterPreboughtLands || filterFastGame || filterSpecialDice;

    public override void Filter()
    {
        Utils.trace("Filter" + tables.Length);
        // The cheap listable test and the filters run before withNeeded, so only rooms that will
        // be shown are converted.
        tablesCollection = tables.Where(t => listable(t) && tablesFilterFunction(t)).Select(withNeeded).ToList();
        if (tablesCanvas != null)
        {
            listView?.SetActive(tablesCollection.Count > 0);
            noRoomsCanvas?.SetActive(tablesCollection.Count == 0);
        }
        resetButton?.GameObject.SetActive(anyFilterSet);
        // Other rooms pass: the new list is read from its top.
        scrollRowsToTop();
        invalidateTables();
    }

    /// <summary>
    /// Puts the controls back and also clears the flags directly, so a flag is off even when its
    /// switch is missing from the scene.
    /// </summary>
    public void onResetClick()
    {
        foreach (var c in new[] { boardsCombo, playersCombo, passwordCombo }) if (c != null) c.Value = 0;
        foreach (var s in new[] { strategySwitch, auctionSwitch, preboughtSwitch, speedSwitch, specialSwitch })
            if (s != null) s.Value = 0;
        filterStrategy = filterAuction = filterPreboughtLands = filterFastGame = filterSpecialDice = false;
        resetButton?.GameObject.SetActive(false);
    }

    public override void onRefreshlick()
    {
        // Without a connection nothing can be asked for, so the filters and the rows on screen are
        // left untouched.
        if (_model.connection == null)
        {
            Utils.trace("onRefreshlick");
            return;
        }
        // The filters go first so that the refreshed list is not narrowed by old choices. The
        // cover raised below comes down in invalidateTables.
        onResetClick();
        base.onRefreshlick();
        waitingCanvas?.SetActive(true);
    }

    /// <summary>Thousands with up to seven significant digits: 1500 is "1.5k".</summary>
    public static string convertMoney(int money) => (money / 1000.0).ToString("G7", CultureInfo.InvariantCulture) + "k";

    /// <summary>Up to 90 s the seconds alone, else minutes: 150 is "2.5 m".</summary>
    public static string convertTime(int time)
        => time <= 90 ? time.ToString(CultureInfo.InvariantCulture) : (time / 60.0).ToString("G7", CultureInfo.InvariantCulture) + " m";

    public override void invalidateTables()
    {
        if (tablesCanvas == null)
        {
            Utils.writeConsole("TABLES CANVAS NOT EXIST", true);
        }
        else
        {
            Utils.trace("Invalidating tables");
            // The scroll position is kept, so a new answer does not throw the reader back to the
            // top. Filter scrolls up itself before coming here.
            showRows(toTop: false);
        }
        // Reached on both branches, so the cover also comes down when there is no canvas to draw
        // on.
        waitingCanvas?.SetActive(false);
    }

    protected override string rowTemplate => ROW_TEMPLATE;

    protected override void fillRow(GameObject row, Table t, int index)
    {
        // Every other row is tinted, starting with the first. It goes by list position, so a
        // room's tint can change when the list does.
        ShowRoomsPanel.tint(row, index % 2 == 0);
        setName(row, "GameNameText", t.creatorUsername ?? "");
        set(row, "PlayersText", t.numPlayers + "/" + t.maxPlayers);
        set(row, "BoardNum", Texts.inst.get(t.roomGameTypeID ?? ""));
        set(row, "MoneyText", convertMoney(t.startMoney));
        mark(row, "ClockImage", true);
        set(row, "ClockImage/Text", convertTime(t.thinkTime));
        ruleMarks(row, t);
        mark(row, "AuctionModeImage", t.auctionMode);
        mark(row, "StrategyCardsImage", t.strategyCards);
        // A win target of 0 means the room has none: the badge is hidden, though its text is still
        // written. rentalWin works the same way.
        mark(row, "capitalWin", t.capitalWin > 0);
        set(row, "capitalWin/Text", Config.DOLLAR + t.capitalWin.ToString(CultureInfo.InvariantCulture));
        mark(row, "rentalWin", t.rentalWin > 0);
        set(row, "rentalWin/Text", Config.DOLLAR + t.rentalWin.ToString(CultureInfo.InvariantCulture));
        mark(row, "TeamsImage", t.isTeam);
        joinButton(row, t);
    }
}
