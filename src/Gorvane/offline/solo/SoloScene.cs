/*
 * Drives the set-up of a game against robots, from stored choices to the parameters handed to
 * loadBoard. Start attaches the listeners and then calls restore, which puts the stored values
 * back into the controls. The player count lives in selectedNumPlayers, written by both slider
 * handlers and by select, while isTeams decides which slider select moves. onStartClick reads the
 * controls into the parameters, starts the board load and only then stores the choices for the
 * next visit. Resuming takes another path, through resumeParameters, and reads none of these
 * controls.
 */
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The solo set-up screen: one player against robots, the rules and targets of the game, and a resume
/// of the solo game saved when the last one was left.
/// </summary>
public class SoloScene : SetupScene
{
    public const string SCENE_NAME = "SoloScene";

    public static readonly SetupShape shape = new("Solo Canvas", "RobotsSlider", 3, 1, fastSwitch: true, diceButton: true);

    /// <summary>The switches in the order of their stored keys.</summary>
    private static readonly string[] ruleSwitches =
        { SetupPanel.RENT, SetupPanel.PREBOUGHT, SetupPanel.FAST, SetupPanel.SPEED_DICE, SetupPanel.STRATEGY, SetupPanel.AUCTION };

    /// <summary>
    /// Indexed by the robots slider's position. "Random" has to stay at index 3, because
    /// robotLevels sends positions below 3 as they are and draws a level from there on.
    /// </summary>
    private static readonly string[] robotLabels = { "Easy", "Medium", "Hard", "Random" };

    /// <summary>
    /// Counts the human seat as well, so a value of 3 means two robots.
    /// </summary>
    public int selectedNumPlayers = 3;

    /// <summary>Draws a "Random" robot's level (0 to 2); tests give a seeded one.</summary>
    public Func<int, int, int> randRange = Utils.randRange;

    public static string DEFAULT_PLAYER_NAME => Texts.inst.get("Player");

    public Slider robotsSlider => panel.robots.slider;
    public InputField nameInput => panel.names[0];

    protected override string savedGameKey => SavedGameKeys.SOLO;

    public static void Build(Scene scene) => build<SoloScene>(shape);

    protected override void Start()
    {
        nameInput.OnValueChanged.AddListener(_ => checkBadWords());
        nameInput.Text = DEFAULT_PLAYER_NAME;
        panel.playersText.Value = t("Players").ToUpperInvariant();
        panel.nameText!.Value = t("Player").ToUpperInvariant();
        robotsSlider.OnValueChanged.AddListener(RobotsSliderChange);
        wireCommon();
        if (Config.OS is "xbox" or "switch") select(3);
        restore();
    }

    private void restore()
    {
        restoreMoney(PreferenceKeys.soloMoney);
        var level = model.GetInt(PreferenceKeys.soloRobotSetting);
        Utils.trace("[INFO] SAVE: soloRobotSetting: " + level);
        // A failure while the sliders are set is only traced, so the name, the switches and the
        // player count below are still restored.
        try
        {
            // Set without notifying, so the handler is called by hand on the next line to write
            // the label.
            robotsSlider.SetValueWithoutNotify(level);
            RobotsSliderChange(robotsSlider.Value);
            MoneySliderChange(moneySlider.Value);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] Slider Exception " + e.Message);
        }
        var name = model.GetString(PreferenceKeys.soloPlayerName.name, DEFAULT_PLAYER_NAME);
        nameInput.Text = name;
        nameInput.Interactable = Config.OS != "ps4";
        for (var i = 0; i < ruleSwitches.Length; i++) restoreSwitch(PreferenceKeys.soloRules[i], ruleSwitches[i]);
        var n = model.GetInt(PreferenceKeys.soloNumPlayers);
        Utils.trace("[INFO] SAVE: soloNumPlayers: " + n);
        // A stored count below 2 becomes 3 rather than the lower bound of 2 that select would
        // give; one above 8 is cut to 8 there.
        select(n < 2 ? 3 : n);
    }

    /// <summary>Start money of the game: position x 500 + 500.</summary>
    public override int getMoneySliderValue() => (int)moneySlider.Value * 500 + 500;

    public void select(int n)
    {
        // Beyond the eight seats the slider cannot follow, and the count would go out of step with it.
        n = Math.Clamp(n, 2, 8);
        selectedNumPlayers = n;
        if (isTeams)
        {
            // Integer division, so 7 players put the teams slider at 3.
            teamsSlider.Value = n / 2;
            return;
        }
        // The handler is called directly with the value read back from the slider, so label and
        // count are refreshed even when the slider already stood at n.
        playersSlider.SetValueWithoutNotify(n);
        PlayersSliderChange(playersSlider.Value);
    }

    public void OnPlayersButtonSelect(int value) => select(value);

    public override void PlayersSliderChange(float v)
    {
        panel.players.value.Value = number((int)v);
        selectedNumPlayers = (int)v;
    }

    public override void TeamsSliderChange(float v)
    {
        // Must come before select, which reads isTeams to choose the slider. At v = 3 the label
        // reads "3 vs 3", the count is 6, and select assigns 6 / 2 = 3 to the slider again, so all
        // three agree.
        isTeams = true;
        var n = (int)v;
        panel.teams.value.Value = number(n) + " vs " + number(n);
        selectedNumPlayers = 2 * n;
        select(2 * n);
    }

    public void RobotsSliderChange(float v)
    {
        // The cast drops any fraction and the clamp keeps the index inside robotLabels, so a stray
        // stored position cannot throw here.
        var i = Math.Clamp((int)v, 0, robotLabels.Length - 1);
        panel.robots.value.Value = t(robotLabels[i]);
    }

    /// <summary>
    /// Ignores v and reads the slider, so the label shows the same amount the game is started with:
    /// position 3 gives 3 x 500 + 500 = 2,000.
    /// </summary>
    public override void MoneySliderChange(float v) => showMoney(getMoneySliderValue());

    protected override void selectTab(bool isPlayers)
    {
        isTeams = !isPlayers;
        showTabs(isPlayers);
        RobotsSliderChange(0);
        panel.players.row.SetActive(isPlayers);
        panel.teams.row.SetActive(!isPlayers);
        if (!isPlayers)
        {
            MoneySliderChange(moneySlider.Value);
            // The teams tab opens at 2 against 2 whatever was chosen before; the handler then sets
            // the label and a count of 4.
            teamsSlider.SetValueWithoutNotify(2);
            TeamsSliderChange(2);
        }
        else
        {
            // The count shown on the players tab is the count the game starts with.
            PlayersSliderChange(playersSlider.Value);
        }
        // Brings the label back in line with the slider, since RobotsSliderChange(0) above wrote
        // "Easy" without moving it.
        RobotsSliderChange(robotsSlider.Value);
    }

    public void onPlayersTabClick() => selectTab(true);
    public void onTeamsTabClick() => selectTab(false);

    public void checkBadWords() => checkBadWords(nameInput, DEFAULT_PLAYER_NAME);

    /// <summary>One level per robot, in seat order; "Random" draws each on its own.</summary>
    public string robotLevels()
    {
        var levels = new List<string>();
        // One seat is the human's: 4 players with the slider at 1 give "1|1|1".
        for (var i = 0; i < selectedNumPlayers - 1; i++)
            levels.Add(number(robotsSlider.Value < 3 ? (int)robotsSlider.Value : randRange(0, 2)));
        return string.Join("|", levels);
    }

    public string playerName => nameInput.Text.Length > 0 ? nameInput.Text : DEFAULT_PLAYER_NAME;

    public override void onStartClick()
    {
        // While loading is shown a further click neither loads the board again nor writes to the
        // store.
        if (loadingShown) return;
        var levels = robotLevels();
        // Works on the name box, so it has to run before playerName reads that box for the
        // parameters.
        checkBadWords();
        // The result goes back into the field, so the board and the store get the same count.
        selectedNumPlayers = teamsRule(selectedNumPlayers);
        // Read once and used for both the start money and the capital target: position 5 gives
        // 3,000, and capital entry 2 then makes the target 5,000.
        var money = getMoneySliderValue();
        loadBoard(new Dictionary<string, string>
        {
            ["isSinglePlayer"] = "true",
            ["startMoney"] = number(money),
            ["numPlayers"] = number(selectedNumPlayers),
            ["isRobots"] = "true",
            ["robotLevels"] = levels,
            ["rentInJail"] = switchText(SetupPanel.RENT),
            ["parkingPays"] = "true",
            ["fastMode"] = switchText(SetupPanel.FAST),
            ["speedDice"] = switchText(SetupPanel.SPEED_DICE),
            ["preboughtLands"] = switchText(SetupPanel.PREBOUGHT),
            ["auctionMode"] = switchText(SetupPanel.AUCTION),
            ["strategyCards"] = switchText(SetupPanel.STRATEGY),
            ["capitalWin"] = WinTargets.capitalWin(panel.capitals.combo, money),
            ["rentalWin"] = WinTargets.rentalWin(panel.rentals.combo),
            ["playerName"] = playerName,
            ["isTeams"] = tf(isTeams),
        });
        model.saveIntGameData(PreferenceKeys.soloNumPlayers.name, selectedNumPlayers);
        // Stores the slider's position, not the amount: 2,000 is kept as 3.
        model.saveIntGameData(PreferenceKeys.soloMoney.name, (int)moneySlider.Value);
        model.saveIntGameData(PreferenceKeys.soloRobotSetting.name, (int)robotsSlider.Value);
        if (Config.OS != "xbox") model.saveGameData(PreferenceKeys.soloPlayerName.name, playerName);
        // Pairs keys and switches by index just as restore does. Reordering one of the two arrays
        // alone would load a stored value into a different switch.
        for (var i = 0; i < ruleSwitches.Length; i++) storeSwitch(PreferenceKeys.soloRules[i], ruleSwitches[i]);
        ModelLocator.store.Save();
        panel.loadingImage.SetActive(true);
    }

    protected override Dictionary<string, string> resumeParameters() => new()
    {
        ["isSinglePlayer"] = "true",
        ["restoreGame"] = savedGame,
        ["isRobots"] = "true",
    };
}
