/*
 * Collects the player count, robots, names, money and rules for a game on one device and passes
 * them to the board as a map of strings. Start wires the controls and then calls restore, which
 * loads the stored choices. The player and team sliders both end in select, which shows the name
 * fields, resets the robots and has NumRobotsSliderChange rewrite the names. These handlers share
 * selectedNumPlayers, addNumRobots, isTeams and typedNames, so each must be set before the redraw
 * that reads it. onStartClick gathers the choices, starts the load and then stores them for the
 * next visit.
 */
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.offline;

/// <summary>
/// The pass-and-play set-up screen: two to eight players on one device, up to all but two of them
/// robots, named seat by seat; or a resume of the saved pass-and-play game.
/// </summary>
public class PassToPlayScene : SetupScene
{
    public const string SCENE_NAME = "PassToPlayScene";
    public const int SEATS = 8;

    public static readonly SetupShape shape = new("Solo Canvas", "RobotsNumSlider", 0, SEATS, fastSwitch: false, diceButton: false);

    /// <summary>The switches in the order of their stored keys.</summary>
    private static readonly string[] ruleSwitches =
        { SetupPanel.RENT, SetupPanel.PREBOUGHT, SetupPanel.SPEED_DICE, SetupPanel.STRATEGY, SetupPanel.AUCTION };

    private static readonly Color plainName = Color.FromBytes(255, 206, 73);

    /// <summary>
    /// Counts people and robots together; select keeps it between 2 and 8.
    /// </summary>
    public int selectedNumPlayers = 2;

    /// <summary>
    /// One pawn pick for each seat in play, robots included.
    /// </summary>
    protected override int pawnPicks => selectedNumPlayers;
    public int addNumRobots;
    /// <summary>The names as stored when the screen started.</summary>
    public readonly string[] savedNames = new string[SEATS];
    /// <summary>What each seat's field holds for a person, kept while robots take and give back seats.</summary>
    private readonly string[] typedNames = new string[SEATS];

    public Slider numRobotsSlider => panel.robots.slider;
    public InputField[] nameFields => panel.names;

    protected override string savedGameKey => SavedGameKeys.PASS_AND_PLAY;

    /// <summary>
    /// Takes a seat number counted from 1, so callers with an array index add one.
    /// </summary>
    public static string defaultName(int seat) => Texts.inst.get("Player") + " " + seat;

    public static void Build(Scene scene) => build<PassToPlayScene>(shape);

    protected override void Start()
    {
        for (var i = 0; i < SEATS; i++)
        {
            // The listener needs its own copy: the loop variable is shared by all the closures and
            // would be 8 by the time someone types.
            var seat = i;
            var field = nameFields[i];
            typedNames[i] = defaultName(i + 1);
            field.SetTextWithoutNotify(typedNames[i]);
            field.OnValueChanged.AddListener(text =>
            {
                checkBadWords(field, defaultName(seat + 1));
                // Reads the field again instead of using text, since the word check before it is
                // given the field and its fallback name. Robot seats are left out so that the
                // person's name can come back later.
                if (!isRobotSeat(seat)) typedNames[seat] = field.Text;
            });
        }
        panel.playersText.Value = t("Players").ToUpperInvariant();
        numRobotsSlider.OnValueChanged.AddListener(NumRobotsSliderChange);
        wireCommon();
        if (Config.OS is "xbox" or "switch") select(3);
        restore();
    }

    private void restore()
    {
        restoreMoney(PreferenceKeys.ptpMoney);
        for (var i = 0; i < SEATS; i++)
        {
            var name = model.GetString(PreferenceKeys.ptpPlrNames[i].name, defaultName(i + 1));
            savedNames[i] = name;
            typedNames[i] = name;
            if (i == 0) Utils.trace("[INFO] SAVE: ptpPlrName1: " + name);
            if (i < 2 || selectedNumPlayers >= i + 1) nameFields[i].SetTextWithoutNotify(name);
        }
        // ptpRules is indexed in the order of ruleSwitches, so 3 is strategy and 4 is auction; the
        // first three follow at the end of the method.
        restoreSwitch(PreferenceKeys.ptpRules[3], SetupPanel.STRATEGY);
        restoreSwitch(PreferenceKeys.ptpRules[4], SetupPanel.AUCTION);
        var n = model.GetInt(PreferenceKeys.ptpNumPlayers);
        Utils.trace("[INFO] SAVE: ptpNumPlayers: " + n);
        // A stored count below 2, such as 0, opens the screen with 3 players.
        select(n < 2 ? 3 : n);
        // Must come after select, which sets the robots slider to 0 and its maximum to suit the
        // player count; read earlier, the stored number would be lost.
        addNumRobots = model.GetInt(PreferenceKeys.ptpNumRobots);
        numRobotsSlider.SetValueWithoutNotify(addNumRobots);
        NumRobotsSliderChange(numRobotsSlider.Value);
        for (var i = 0; i < 3; i++) restoreSwitch(PreferenceKeys.ptpRules[i], ruleSwitches[i]);
    }

    /// <summary>Start money: position x 500 + 500, doubled for a teams game.</summary>
    public override int getMoneySliderValue() => ((int)moneySlider.Value * 500 + 500) * (isTeams ? 2 : 1);

    /// <summary>
    /// Seats count from 0 here and robots hold the last ones: with 5 players and 2 robots, seats 3
    /// and 4 are robots. With no robots the range is empty.
    /// </summary>
    private bool isRobotSeat(int seat) => seat >= selectedNumPlayers - addNumRobots && seat < selectedNumPlayers;

    public void select(int n)
    {
        n = Math.Clamp(n, 2, SEATS);
        selectedNumPlayers = n;
        // Only fields 3 to 8 are switched, as two players is the minimum and the first two fields
        // stay in use.
        for (var k = 3; k <= SEATS; k++) nameFields[k - 1].GameObject.SetActive(n >= k);
        if (isTeams)
        {
            // The sliders are set without notifying, so their change handlers don't call back into
            // select.
            teamsSlider.SetValueWithoutNotify(n / 2);
            numRobotsSlider.SetValueWithoutNotify(0);
            numRobotsSlider.Interactable = false;
            panel.robots.row.SetActive(false);
        }
        else
        {
            playersSlider.SetValueWithoutNotify(n);
            panel.players.value.Value = number(n);
            numRobotsSlider.SetValueWithoutNotify(0);
            // Leaves at least two seats to people: 5 players allow up to 3 robots, and 2 players
            // allow none, which also disables the slider.
            numRobotsSlider.MaxValue = Math.Max(0, n - 2);
            var canAdd = numRobotsSlider.MaxValue > 0;
            numRobotsSlider.Interactable = canAdd;
            Utils.FindInactiveGameObject(numRobotsSlider.GameObject, "Fill Area")?.SetActive(canAdd);
        }
        NumRobotsSliderChange(numRobotsSlider.Value);
        markTeams();
    }

    public void OnPlayersButtonSelect(int value) => select(value);

    public override void PlayersSliderChange(float v)
    {
        // Set before select, which branches on it to choose between the players and teams layout.
        isTeams = false;
        panel.players.value.Value = number((int)v);
        selectedNumPlayers = (int)v;
        select((int)v);
    }

    public override void TeamsSliderChange(float v)
    {
        isTeams = true;
        // The slider holds the size of one team: 3 shows "3 vs 3" and selects 6 players.
        var n = (int)v;
        panel.teams.value.Value = number(n) + " vs " + number(n);
        selectedNumPlayers = 2 * n;
        select(2 * n);
    }

    public override void MoneySliderChange(float v) => showMoney(getMoneySliderValue());

    /// <summary>Robots take the last seats of the game and give them back to the names the players had.</summary>
    public void NumRobotsSliderChange(float v)
    {
        // Ignores v and reads the slider, so callers may also use this as a plain redraw of the
        // names.
        addNumRobots = (int)numRobotsSlider.Value;
        panel.robots.value.Value = number(addNumRobots);
        // All typed names go back first and robots are then written over the last seats, so
        // lowering the robot count uncovers the names beneath. Neither write notifies, which keeps
        // robot names out of typedNames.
        for (var i = 0; i < SEATS; i++) nameFields[i].SetTextWithoutNotify(typedNames[i]);
        for (var j = 1; j <= addNumRobots; j++)
        {
            // With 5 players and 2 robots, j = 1 gives seat 3 and j = 2 gives seat 4, shown as
            // robots 1 and 2.
            var seat = selectedNumPlayers - addNumRobots + j - 1;
            if (seat >= 0 && seat < SEATS) nameFields[seat].SetTextWithoutNotify(t("Robot") + " " + j);
        }
    }

    protected override void selectTab(bool isPlayers)
    {
        // Comes first because the start money, doubled for teams, and the name colours are both
        // worked out from it below.
        isTeams = !isPlayers;
        showTabs(isPlayers);
        NumRobotsSliderChange(numRobotsSlider.Value);
        panel.robots.row.SetActive(isPlayers);
        panel.players.row.SetActive(isPlayers);
        panel.teams.row.SetActive(!isPlayers);
        MoneySliderChange(moneySlider.Value);
        markTeams();
    }

    public void onPlayersTabClick() => selectTab(true);
    public void onTeamsTabClick() => selectTab(false);

    /// <summary>Name colours: one plain colour, or the team colours on the teams tab.</summary>
    public void markTeams()
    {
        // One entry per seat: 0 is the plain colour, -1 leaves the field as it is, and other
        // values are team numbers. It stays null for a teams game under 4 players, and then no
        // colour changes.
        int[]? teams = null;
        if (!isTeams) teams = Enumerable.Repeat(0, SEATS).ToArray();
        else if (selectedNumPlayers >= 8) teams = new[] { 1, 1, 3, 3, 2, 2, 4, 4 };
        else if (selectedNumPlayers >= 6) teams = new[] { 1, 1, 1, 3, 3, 3, -1, -1 };
        else if (selectedNumPlayers >= 4) teams = new[] { 1, 1, 3, 3, -1, -1, -1, -1 };
        if (teams == null) return;
        for (var i = 0; i < SEATS; i++)
        {
            if (teams[i] < 0) continue;
            var text = nameFields[i].TextComponent;
            if (text != null) text.Color = teams[i] == 0 ? plainName : PlayerVO.getTeamColor(teams[i]);
        }
    }

    /// <summary>The eight names in seat order as they go to the rules engine.</summary>
    public string[] seatNames()
    {
        var names = new string[SEATS];
        for (var i = 0; i < SEATS; i++)
        {
            // The default name stands unless the seat is shown and its field has text, so hidden
            // and emptied fields still yield a name.
            names[i] = defaultName(i + 1);
            var field = nameFields[i];
            var shown = i < 2 || field.GameObject.ActiveSelf;
            if (shown && field.Text.Length > 0) names[i] = field.Text;
        }
        return names;
    }

    public override void onStartClick()
    {
        if (loadingShown) return;
        var names = seatNames();
        selectedNumPlayers = teamsRule(selectedNumPlayers);
        for (var i = 0; i < SEATS; i++)
            if (isBadName(names[i])) names[i] = defaultName(i + 1);
        var money = getMoneySliderValue();
        var map = new Dictionary<string, string>
        {
            ["isSinglePlayer"] = "true",
            ["startMoney"] = number(money),
            ["numPlayers"] = number(selectedNumPlayers),
            ["isRobots"] = "false",
            ["ptpAddRobots"] = number(addNumRobots),
            ["rentInJail"] = switchText(SetupPanel.RENT),
            ["parkingPays"] = "true",
            ["speedDice"] = switchText(SetupPanel.SPEED_DICE),
            ["preboughtLands"] = switchText(SetupPanel.PREBOUGHT),
            ["auctionMode"] = switchText(SetupPanel.AUCTION),
            ["strategyCards"] = switchText(SetupPanel.STRATEGY),
            ["capitalWin"] = WinTargets.capitalWin(panel.capitals.combo, money),
            ["rentalWin"] = WinTargets.rentalWin(panel.rentals.combo),
            ["isTeams"] = tf(isTeams),
        };
        // The names travel outside the map, so they are put in place before the board load begins.
        SinglePlayerServer.playerNames = names;
        loadBoard(map);

        // Team games store the size of one team under their own key, so 6 players are kept as 3
        // and the stored count of the players tab stays untouched.
        if (isTeams) model.saveIntGameData(PreferenceKeys.ptpNumTeamPlayers.name, selectedNumPlayers / 2);
        else model.saveIntGameData(PreferenceKeys.ptpNumPlayers.name, selectedNumPlayers);
        model.saveIntGameData(PreferenceKeys.ptpMoney.name, (int)moneySlider.Value);
        for (var n = 1; n <= SEATS; n++)
            if (n <= 2 || selectedNumPlayers >= n && addNumRobots <= SEATS - n)
                model.saveGameData(PreferenceKeys.ptpPlrNames[n - 1].name, names[n - 1]);
        model.saveIntGameData(PreferenceKeys.ptpNumRobots.name, addNumRobots);
        // Keys and switches are paired by index, so reordering ruleSwitches would load stored
        // settings into the wrong switches.
        for (var i = 0; i < ruleSwitches.Length; i++) storeSwitch(PreferenceKeys.ptpRules[i], ruleSwitches[i]);
        ModelLocator.store.Save();
        panel.loadingImage.SetActive(true);
    }

    /// <summary>
    /// A resume passes only the saved game and the single-player flag; none of the choices on the
    /// screen go with it.
    /// </summary>
    protected override Dictionary<string, string> resumeParameters() => new()
    {
        ["isSinglePlayer"] = "true",
        ["restoreGame"] = savedGame,
    };
}
