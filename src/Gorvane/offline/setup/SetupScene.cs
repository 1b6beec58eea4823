using System.Globalization;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// What the solo and pass-and-play set-up screens share: the tabs, the money slider and the capitals
/// list, the rule switches, the loading guard, resume and back.
/// </summary>
public abstract class SetupScene : DulmaBehaviour
{
    public const string BOARD_SCENE = "GorvaneScene";

    public SetupPanel panel = null!;
    public bool isTeams;
    public string savedGame = "";

    protected Slider moneySlider => panel.money.slider;
    protected Slider playersSlider => panel.players.slider;
    protected Slider teamsSlider => panel.teams.slider;

    protected static string t(string key) => Texts.inst.get(key);
    protected static string number(int v) => v.ToString(CultureInfo.InvariantCulture);
    protected static string tf(bool b) => b ? "true" : "false";

    /// <summary>The stored saved game of this screen's mode.</summary>
    protected abstract string savedGameKey { get; }

    public abstract int getMoneySliderValue();
    public abstract void MoneySliderChange(float v);
    public abstract void onStartClick();
    protected abstract Dictionary<string, string> resumeParameters();
    protected abstract void selectTab(bool isPlayers);
    public abstract void PlayersSliderChange(float v);
    public abstract void TeamsSliderChange(float v);

    /// <summary>Builds a set-up screen: its view, and its behaviour on "/Scripts".</summary>
    protected static void build<T>(SetupShape shape) where T : SetupScene, new()
    {
        var panel = SetupPanel.build(shape);
        new GameObject("Scripts").AddComponent(new T { panel = panel });
    }

    public bool loadingShown => panel.loadingImage.ActiveSelf;

    /// <summary>A switch is on only at exactly 1.</summary>
    public bool isOn(string name) => panel.switchOf(name)?.Value == 1f;

    protected string switchText(string name) => tf(isOn(name));

    protected void wireCommon()
    {
        GameObject.FindIncludingInactive("PopupManager")?.SetActive(true);
        panel.teams.row.SetActive(false);
        playersSlider.OnValueChanged.AddListener(PlayersSliderChange);
        teamsSlider.OnValueChanged.AddListener(TeamsSliderChange);
        panel.backBtn.OnClick.AddListener(onBackClick);
        panel.startBtn.OnClick.AddListener(onStartClick);
        panel.resumeBtn.OnClick.AddListener(onResumeClick);
        panel.pawnBtn.OnClick.AddListener(onPawnClick);
        panel.boardBtn.OnClick.AddListener(onBoardClick);
        panel.diceBtn?.OnClick.AddListener(onDiceClick);
        onPointerDown(panel.playersTabBtn, () => selectTab(true));
        onPointerDown(panel.teamsTabBtn, () => selectTab(false));
        moneySlider.OnValueChanged.AddListener(MoneySliderChange);
        WinTargets.fillRentals(panel.rentals.combo);
        panel.loadingImage.SetActive(false);
        panel.consoleInputActivatorButton.SetActive(Editions.isConsole);
        panel.resumeBtn.Interactable = false;
        savedGame = model.GetString(savedGameKey, "");
        // Only a text that reads as a saved game can be resumed; anything else would start a broken board.
        // A save the engine would refuse gets no Resume: it would open on a board that never starts.
        panel.resumeBtn.Interactable = GameState.isResumable(savedGame);
        refreshChoiceButtons();
        showTabs(true);
        // The board's pictures are painted while the player chooses, so START waits for little of it.
        board.BoardContent.paintAhead(model.gameType);
    }

    protected static void onPointerDown(GameObject go, Action action)
    {
        var trigger = go.GetOrAddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerDown };
        entry.Callback.AddListener(_ => action());
        trigger.Triggers.Add(entry);
    }

    protected void refreshChoiceButtons() => showChoices(model, panel.pawnBtn, panel.boardBtn, panel.diceBtn);

    /// <summary>The choice buttons show what travels with the game until the customisation menus fill them.</summary>
    public static void showChoices(ModelLocator model, Button pawn, Button board, Button? dice)
    {
        CustomMenus.caption(pawn, t("PAWN"), model.selectedPawn, "default_yellow");
        CustomMenus.caption(board, t("BOARD"), model.gameType, "regular");
        if (dice != null) CustomMenus.caption(dice, t("DICE"), model.selectedDice, "default");
    }

    protected void restoreMoney(PrefKey key)
    {
        var v = model.GetInt(key);
        Utils.trace("[INFO] SAVE: " + key.name + ": " + v);
        try
        {
            moneySlider.SetValueWithoutNotify(Math.Clamp(v, 1, 9));
            MoneySliderChange(moneySlider.Value);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] Slider Exception " + e.Message);
        }
    }

    protected void restoreSwitch(PrefKey key, string name)
    {
        var s = panel.switchOf(name);
        if (s != null) s.Value = model.GetInt(key) == 1 ? 1 : 0;
    }

    protected void storeSwitch(PrefKey key, string name) => model.saveIntGameData(key.name, isOn(name) ? 1 : 0);

    /// <summary>Money label and the capitals list for an amount.</summary>
    protected void showMoney(int amount)
    {
        panel.money.value.Value = Config.DOLLAR + " " + number(amount);
        WinTargets.fillCapitals(panel.capitals.combo, amount);
    }

    protected void showTabs(bool isPlayers)
    {
        panel.teamsTab.SetActive(!isPlayers);
        panel.playersTab.SetActive(isPlayers);
    }

    /// <summary>On the teams tab a count other than 4, 6 or 8 follows the teams slider.</summary>
    protected int teamsRule(int n)
    {
        if (!isTeams || n is 4 or 6 or 8) return n;
        return (int)teamsSlider.Value switch { 4 => 8, 3 => 6, _ => 4 };
    }

    /// <summary>The Chinese editions filter names; a rejected one becomes <paramref name="defaultText"/>.</summary>
    public static void checkBadWords(InputField field, string defaultText)
    {
        if (isBadName(field.Text)) field.SetTextWithoutNotify(defaultText);
    }

    public static bool isBadName(string name)
        => Texts.inst.lang == "ZH" && name.Length > 0 && Texts.inst.isBadWord(name.ToLowerInvariant());

    protected void loadBoard(Dictionary<string, string> parameters)
    {
        Scenes.Load(BOARD_SCENE, parameters);
    }

    public void onResumeClick()
    {
        if (loadingShown || !GameState.isResumable(savedGame)) return;
        panel.loadingImage.SetActive(true);
        loadBoard(resumeParameters());
    }

    public void onBackClick() => Scenes.Load("InitScene");

    public void onPawnClick() => openMenu(panel.pawnsPanel, refreshChoiceButtons, pawnPicks);
    public void onBoardClick() => openMenu(panel.boardsPanel, refreshChoiceButtons);
    public void onDiceClick() => openMenu(panel.dicesPanel, refreshChoiceButtons);

    /// <summary>How many pawns this screen picks: one, or one per player at the table.</summary>
    protected virtual int pawnPicks => 1;

    // Nothing can be bought from an offline screen: with the coin economy on, locked items point to the online menu.
    public static void openMenu(GameObject host, Action? chosen = null, int pawnPicks = 1)
    {
        if (CustomMenus.open(host, Config.ENABLE_IAP, null, chosen, pawnPicks) != null) return;
        Utils.trace("[WARNING] the " + host.Name + " menu is not in this build");
        presenter.ShowPopup(Texts.inst.get("This part of the game is coming soon"));
    }

    // Escape first closes an open drop-down list: a player closing the list does not mean to leave the screen.
    private void onEscape()
    {
        foreach (var combo in new[] { panel.capitals.combo, panel.rentals.combo })
        {
            // The list may have taken this Escape itself already, earlier in the frame.
            if (!combo.IsOpen && combo.ClosedAtFrame != Time.FrameCount) continue;
            combo.Close();
            return;
        }
        onBackClick();
    }

    public override void DulmaUpdate()
    {
        base.DulmaUpdate();
        if (InputSystem.Current.GetKeyDown(Key.Escape)) onEscape();
        if (!Editions.isConsole) return;
        if (InputPS4.PressedO()) onBackClick();
        else if (InputPS4.PressedR2()) onStartClick();
        else if (InputPS4.PressedL1()) selectTab(true);
        else if (InputPS4.PressedR1()) selectTab(false);
    }
}
