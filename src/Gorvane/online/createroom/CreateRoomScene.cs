/*
 * Runs the room creation screen on the controls of a CreateRoomPanel. Start wires and translates
 * them through setupUI, then asks for the saved choices and puts them into the controls. The
 * change handlers keep the labels, isTeams and selectedNumPlayers up to date; isTeams also decides
 * the starting money and which tab shows. createTheTable sends what tableRequest reads from the
 * controls and saves the choices, and onNewTable opens the waiting room when the answer allows it.
 * The teams tab opens directly once unlocked, otherwise through a popup and a coin charge.
 */
using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// Room creation: seats or two teams, starting money, think time, six rule switches, a password and
/// the win targets; sends "new table" and opens the waiting room on success. Team rooms are unlocked
/// once with coins.
/// </summary>
public class CreateRoomScene : OnlineBehaviour
{
    public const string SCENE_NAME = "CreateRoomScene";
    /// <summary>
    /// Used both to register and to deregister onNewTable, so the two always match.
    /// </summary>
    public const string NEW_TABLE_RESPONSE = "new table response";

    /// <summary>Think-time positions 1 to 8: the label's number, its unit key and the seconds sent.</summary>
    public static readonly (string number, string unit, int seconds)[] THINK_TIMES =
    {
        ("30", "secs", 30), ("45", "secs", 45), ("60", "secs", 60), ("75", "secs", 75), ("90", "secs", 90),
        ("2", "min", 120), ("3", "min", 180), ("4", "min", 240),
    };

    /// <summary>
    /// Set by the tabs and also by the seat handlers: PlayersSliderChange clears it and
    /// TeamsSliderChange sets it. moneyFor reads it, so money shown before a change to teams must
    /// be worked out again.
    /// </summary>
    public bool isTeams;
    /// <summary>
    /// Players in the whole room, also for teams: 3 vs 3 is stored as 6.
    /// </summary>
    public int selectedNumPlayers;
    /// <summary>
    /// Must be set before Start; the properties below read their controls through it.
    /// </summary>
    public CreateRoomPanel panel = null!;
    /// <summary>The pawn, board and dice buttons, when the layout has them.</summary>
    public Button? pawnBtn, boardBtn, diceBtn;
    /// <summary>
    /// Set in setupUI, and null when the holder has no picker; openMenu then does nothing.
    /// </summary>
    public GameObject? pawnsMenu, boardsMenu, dicesMenu;

    public Button? backBtn => panel.backBtn;
    public Button? createBtn => panel.createBtn;
    public Slider? moneySlider => panel.moneySlider;
    public Slider? playersSlider => panel.playersSlider;
    public Slider? teamsSlider => panel.teamsSlider;
    public Slider? thinkSlider => panel.thinkSlider;
    public Slider? passToggle => panel.passToggle;
    public Slider? rentToggle => panel.rentToggle;
    public Slider? preboughtToggle => panel.preboughtToggle;
    public Slider? fastGameToggle => panel.fastGameToggle;
    public Slider? speedDiceToggle => panel.speedDiceToggle;
    public Slider? auctionToggle => panel.auctionToggle;
    public Slider? strategyCardsToggle => panel.strategyCardsToggle;
    public InputField? passInput => panel.passInput;
    public ComboBox? capitalCombo => panel.capitalCombo;
    public ComboBox? rentalCombo => panel.rentalCombo;
    public GameObject? playersTab => panel.playersTab;
    public GameObject? teamsTab => panel.teamsTab;
    public GameObject? coinsPanelCanvas => panel.coinsPanel;
    /// <summary>The last coin charge (tests read it).</summary>
    public WWWClient? lastCharge;

    private static bool isConsole => Config.OS is "ps4" or "xbox" or "switch";

    /// <summary>
    /// Matches the exact case at the start of the name; a missing nickname counts as no guest.
    /// </summary>
    private bool isGuest => (model.selfPlayerInfo.nickname ?? "").StartsWith("Guest", StringComparison.Ordinal);

    protected override void Start()
    {
        // Comes first, so that the listeners and translated labels are in place before any saved
        // value moves a control.
        setupUI();
        // Fills the label for position 5, "90" and its unit, without waiting for the saved value.
        ThinkSliderChange(5);
        if (Config.OS is "xbox" or "switch") select(3);
        model.getSavedIntData("mpMoney", v =>
        {
            try
            {
                // A saved position outside the slider is pulled to its nearest end: 0 becomes 1
                // and 12 becomes 9.
                moneySlider!.Value = Math.Clamp(v, 1, 9);
                // Called directly as well, so the label and the capital entries are filled even if
                // the assignment raises no change.
                MoneySliderChange(moneySlider.Value);
            }
            catch (Exception e)
            {
                Utils.trace("[ERROR] Slider Exception " + e.Message);
            }
        }, 3);
        // The same six keys are written in createTheTable, as 0 or 1; a new rule switch needs an
        // entry in both lists. Without a saved value the switch is off.
        foreach (var (key, s) in new[]
                 {
                     ("mpRentInJail", rentToggle), ("mpPreboughtLands", preboughtToggle), ("mpFastMode", fastGameToggle),
                     ("mpSpeedDice", speedDiceToggle), ("mpStrategyCards", strategyCardsToggle), ("mpAuctionMode", auctionToggle),
                 })
            model.getSavedIntData(key, v => { if (s != null) s.Value = v; }, 0);
        model.getSavedIntData("mpNumPlayers", v =>
        {
            // A room has at least two seats, so a smaller saved number falls back to 3, the
            // default used when nothing is saved.
            var seats = v < 2 ? 3 : v;
            select(seats);
            if (isConsole) find(seats + "Players")?.GetComponent<Selectable>()?.Select();
        }, 3);
        model.getSavedIntData("mpThink", v =>
        {
            if (thinkSlider != null) thinkSlider.Value = v;
            // Reads the position back from the slider, so the label follows what the slider holds
            // rather than the saved number.
            ThinkSliderChange(thinkSlider?.Value ?? v);
        }, 5);
        model.connection?.RegisterPacketHandler(NEW_TABLE_RESPONSE, onNewTable);
        find("ConsoleInputActivatorButton")?.SetActive(isConsole);
        // Opens on the teams tab when the scene parameter asks for it; selectTab also brings the
        // "vs" label and the doubled money into line.
        if (Scenes.getParam("isTeams") == "true") selectTab(false);
    }

    // ---- set-up ----

    private static void caption(Slider s, string captionKey)
    {
        var t = s.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        if (t != null) t.Value = Texts.inst.get(captionKey);
    }

    /// <summary>
    /// Meant to run once per panel: a second run would add every listener again and look up texts
    /// that are already translated.
    /// </summary>
    public void setupUI()
    {
        var p = panel;
        p.popupManager.SetActive(true);
        caption(p.moneySlider, "Money");
        caption(p.playersSlider, "Players");
        caption(p.teamsSlider, "Teams");
        caption(p.thinkSlider, "PLAY TIME");
        p.teamsSlider.GameObject.SetActive(false);
        var track = p.passToggle.Transform.Find("Background");
        // These labels sit inside the switch's track, where RoomControls.ruleSwitch put them; if
        // one is not found, its built text stays.
        foreach (var (name, key) in new[] { ("YesText", "Yes"), ("NoText", "No") })
        {
            var t = track?.Find(name)?.GameObject.GetComponent<Text>();
            if (t != null) t.Value = Texts.inst.get(key).ToUpperInvariant();
        }
        // Consoles get no password switch; their input field shows from the start instead. On ps4
        // and xbox it can't be edited directly.
        p.passToggle.GameObject.SetActive(!isConsole);
        p.passInput.Interactable = Config.OS is not ("ps4" or "xbox");
        p.passInput.GameObject.SetActive(isConsole);
        p.passInput.CharacterLimit = 32;

        p.moneySlider.OnValueChanged.AddListener(MoneySliderChange);
        p.playersSlider.OnValueChanged.AddListener(PlayersSliderChange);
        p.teamsSlider.OnValueChanged.AddListener(TeamsSliderChange);
        p.thinkSlider.OnValueChanged.AddListener(ThinkSliderChange);
        p.passToggle.OnValueChanged.AddListener(_ => PasswordChange());
        // Once is enough here, as the rental entries don't depend on the money. The capital
        // entries do, and are filled again by MoneySliderChange.
        populateRentalsComboBox();

        // The panel was built with the key as its text, so the text is its own lookup key.
        p.title.Value = Texts.inst.get(p.title.Value);
        RoomListScene.setLabel(p.createBtn, Texts.inst.get(p.createBtn.GetComponentInChildren<Text>(true)?.Value ?? ""));
        foreach (var b in new[] { pawnBtn, boardBtn, diceBtn }) RoomListScene.setLabel(b, Texts.inst.get(b?.GetComponentInChildren<Text>(true)?.Value ?? ""));
        p.passwordText.Value = Texts.inst.get("Password").ToUpperInvariant();
        p.backBtn.OnClick.AddListener(onBackClick);
        p.createBtn.OnClick.AddListener(createTheTable);
        pawnBtn?.OnClick.AddListener(onPawnClick);
        boardBtn?.OnClick.AddListener(onBoardClick);
        diceBtn?.OnClick.AddListener(onDiceClick);
        p.coinsPanel.SetActive(false);
        // The customisation pickers plug in under their holders; a build without them hides their buttons.
        pawnsMenu = p.pawnsPanel.Transform.ChildCount > 0 ? p.pawnsPanel : null;
        boardsMenu = p.boardsPanel.Transform.ChildCount > 0 ? p.boardsPanel : null;
        // The dice holder counts as filled only when it contains an object named "DicesMenu"; for
        // the other two any child will do.
        dicesMenu = Utils.FindInactiveGameObject(p.dicesPanel, "DicesMenu") != null ? p.dicesPanel : null;
        foreach (var (b, host) in new[] { (pawnBtn, pawnsMenu), (boardBtn, boardsMenu), (diceBtn, dicesMenu) })
        {
            // A filled holder starts closed but keeps its button, an empty one loses its button.
            host?.SetActive(false);
            b?.GameObject.SetActive(host != null);
        }
        Utils.addEventListener(p.playersTabBtn, onPlayersTabClick, EventTriggerType.PointerDown);
        Utils.addEventListener(p.teamsTabBtn, onTeamsTabClick, EventTriggerType.PointerDown);
        label(p.playersTabBtn, Texts.inst.get("Players").ToUpperInvariant());
        label(p.teamsTabBtn, Texts.inst.get("Teams").ToUpperInvariant());
        showTabs();
    }

    private static void label(Component holder, string text)
    {
        var t = holder.GetComponentInChildren<Text>(true);
        if (t != null) t.Value = text;
    }

    // ---- sliders ----

    private static void valueLabel(Slider? s, string text)
    {
        var t = s?.Transform.Find("Value")?.GameObject.GetComponent<Text>();
        if (t != null) t.Value = text;
    }

    /// <summary>
    /// Takes the number of players in the room. With teams 6 becomes position 3, which
    /// TeamsSliderChange turns back into 6; an odd 5 becomes 2 and so 4. The slider is set without
    /// notifying and the handler called by hand, so it runs once, even when the slider was already
    /// there.
    /// </summary>
    public void select(int count)
    {
        if (isTeams)
        {
            if (teamsSlider != null) teamsSlider.SetValueWithoutNotify(count / 2);
            TeamsSliderChange(teamsSlider?.Value ?? count / 2);
        }
        else
        {
            if (playersSlider != null) playersSlider.SetValueWithoutNotify(count);
            PlayersSliderChange(playersSlider?.Value ?? count);
        }
    }

    public void OnPlayersButtonSelect(int value) => select(value);

    public void PlayersSliderChange(float value)
    {
        isTeams = false;
        var v = (int)value;
        valueLabel(playersSlider, v.ToString(CultureInfo.InvariantCulture));
        selectedNumPlayers = v;
        selectFrame("PlayersFocusImage");
    }

    /// <summary>
    /// The value is the size of one team: 3 shows "3 vs 3" and makes selectedNumPlayers 6.
    /// </summary>
    public void TeamsSliderChange(float value)
    {
        isTeams = true;
        var v = ((int)value).ToString(CultureInfo.InvariantCulture);
        valueLabel(teamsSlider, v + " vs " + v);
        selectedNumPlayers = 2 * (int)value;
        selectFrame("PlayersFocusImage");
    }

    /// <summary>
    /// Position 3 gives 3 * 500 + 500 = 2000, or 4000 with teams. The whole range is 1000 to 5000,
    /// or 2000 to 10000 with teams.
    /// </summary>
    private int moneyFor(float position) => ((int)position * 500 + 500) * (isTeams ? 2 : 1);

    public void MoneySliderChange(float value)
    {
        Utils.writeConsole("### CHANGE " + value, false);
        valueLabel(moneySlider, Config.DOLLAR + " " + moneyFor(value).ToString("N0", CultureInfo.InvariantCulture));
        // The capital entries contain the starting money, so they are rebuilt on every change.
        // fillCapitals also goes back to the first entry, so a capital target chosen earlier is
        // dropped.
        populateCapitalsComboBox();
    }

    /// <summary>
    /// The fallback 3 is the position the slider is built with.
    /// </summary>
    public int getMoneySliderValue() => moneyFor(moneySlider?.Value ?? 3);

    public void ThinkSliderChange(float value)
    {
        Utils.trace("ThinkSliderChange: " + value);
        // Positions count from 1 and the table from 0. Clamping keeps the index inside the table:
        // 0 gives the first entry, 9 the last.
        var i = Math.Clamp((int)value, 1, THINK_TIMES.Length) - 1;
        valueLabel(thinkSlider, THINK_TIMES[i].number + " " + Texts.inst.get(THINK_TIMES[i].unit));
        selectFrame("TimeFocusImage");
    }

    /// <summary>
    /// Uses the same clamped index as ThinkSliderChange, so the seconds sent match the label:
    /// position 6 shows 2 min and sends 120.
    /// </summary>
    public int getTimeSliderValue() => THINK_TIMES[Math.Clamp((int)(thinkSlider?.Value ?? 5), 1, THINK_TIMES.Length) - 1].seconds;

    /// <summary>The capital entries read as the winning capital: starting money plus their value.</summary>
    public ComboBox? populateCapitalsComboBox()
    {
        RoomControls.fillCapitals(capitalCombo, getMoneySliderValue(), CreateRoomPanel.NO_CAPITAL_KEY);
        return capitalCombo;
    }

    public void populateRentalsComboBox() => RoomControls.localiseFirst(rentalCombo);

    public void PasswordChange()
    {
        var v = passToggle?.Value ?? 0;
        // Only the two end positions act; anything between leaves the field as it is. Whether the
        // field is active also decides if tableRequest sends its text.
        if (v == 1f) passInput?.GameObject.SetActive(true);
        else if (v == 0f) passInput?.GameObject.SetActive(false);
    }

    // ---- tabs ----

    private void showTabs()
    {
        // Follows isTeams and changes no choice, so isTeams must be set before the call.
        teamsTab?.SetActive(isTeams);
        teamsSlider?.GameObject.SetActive(isTeams);
        playersTab?.SetActive(!isTeams);
        playersSlider?.GameObject.SetActive(!isTeams);
        CreateRoomPanel.markTab(panel.playersTabBtn, !isTeams);
        CreateRoomPanel.markTab(panel.teamsTabBtn, isTeams);
    }

    public void selectTab(bool isPlayers)
    {
        isTeams = !isPlayers;
        showTabs();
        if (!isTeams) return;
        // As the slider's change does, so the label reads "2 vs 2" from the start.
        TeamsSliderChange(teamsSlider?.Value ?? 2);
        // Teams double the starting money, so the label and the capital entries are worked out
        // again, after isTeams is set: position 3 goes from 2000 to 4000.
        MoneySliderChange(moneySlider?.Value ?? 3);
    }

    public void onPlayersTabClick(Image image) => selectTab(true);

    public void onTeamsTabClick(Image image)
    {
        // No question is asked once teams are unlocked, nor in a build where ENABLE_IAP is off.
        if (model.GetInt("Teams", 0) == 1 || !Config.ENABLE_IAP)
        {
            selectTab(false);
            return;
        }
        if ((model.selfPlayerInfo.nickname ?? "").Contains("Guest", StringComparison.Ordinal))
        {
            popups?.ShowPopup(Texts.inst.get(LoggedLobbyScene.GUEST_POPUP));
            return;
        }
        popups?.ShowPopup(Texts.inst.get("To activate TEAMS feature, you need to pay [amount] coins. Are you sure?",
                new Dictionary<string, string> { ["amount"] = Config.TEAMS_PRICE.ToString(CultureInfo.InvariantCulture) }),
            Texts.inst.get("Yes"), Texts.inst.get("No"), button =>
            {
                // Button 0 is the first one given, "Yes"; any other answer leaves the tab as it
                // was.
                if (button != 0) return;
                // With too few coins nothing is charged and the coins panel is offered; a balance
                // equal to the price is enough.
                if (model.numCoins < Config.TEAMS_PRICE) onCoinsClick();
                else charge("Teams", Config.TEAMS_PRICE);
            });
    }

    // ---- coins ----

    public void charge(string product, int price)
    {
        Utils.trace("[INFO] charging coins: " + price);
        var www = new WWWClient(this, Config.WEB_URL + Config.RELOAD_COINS_URL) { Timeout = OnlineWeb.TIMEOUT };
        www.AddData("userID", model.selfPlayerInfo.id.ToString(CultureInfo.InvariantCulture));
        www.AddData("charge", price.ToString(CultureInfo.InvariantCulture));
        www.AddData("productID", product);
        // A missing answer becomes an empty text, which onChargeComplete treats as a failed
        // charge.
        www.OnDone = r => onChargeComplete(r?.Text ?? "");
        www.OnFail = _ => onChargeFailed();
        // A request disposed of counts as a failure too, so the player is told.
        www.OnDisposed = onChargeFailed;
        www.Request();
        lastCharge = www;
    }

    /// <summary>The answer is the new balance; one that is not a whole number is a failed charge.</summary>
    public void onChargeComplete(string answer)
    {
        // Spaces around the number are allowed: " 350 " gives 350, while an empty text or "3.5"
        // fails and leaves numCoins untouched.
        if (!int.TryParse(answer.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins))
        {
            Utils.trace("[WARNING] coin charge answer is not a balance: " + answer);
            onChargeFailed();
            return;
        }
        // The answer replaces the balance; the price is not subtracted here.
        model.numCoins = coins;
        // The answer can arrive after the player has left the screen, so the tab is only switched
        // while this scene is current.
        if (Scenes.currentSceneName == SCENE_NAME)
        {
            model.SetInt("Teams", 1);
            selectTab(false);
        }
        ScreenHandover.lobbyPendingCoinsUpdate = true;
    }

    public void onChargeFailed() => popups?.ShowPopup(Texts.inst.get("Sending failed. Please try again"));

    // ---- panels ----

    private bool guestRefused(bool onAnyButApple)
    {
        // With true a guest is refused on every system but "apple", with false only on "android".
        // On ps4, for instance, a guest can't open the pawns but does get the coins panel.
        var refused = onAnyButApple ? Config.OS != "apple" : Config.OS == "android";
        if (!isGuest || !refused) return false;
        popups?.ShowPopup(Texts.inst.get(LoggedLobbyScene.GUEST_POPUP));
        // True means the popup has been shown and the caller must stop.
        return true;
    }

    public void onPawnClick()
    {
        if (!guestRefused(true)) openMenu(pawnsMenu);
    }

    public void onBoardClick()
    {
        if (!guestRefused(true)) openMenu(boardsMenu);
    }

    public void onDiceClick() => openMenu(dicesMenu);

    // A signed-in player buys here; too few coins opens the coins panel.
    private void openMenu(GameObject? host)
    {
        if (host != null) FrontEnds.shop?.openMenu(host, isAnonymous: false, onCoinsClick);
    }

    public void onCoinsClick()
    {
        // openMenu hands this method to the shop as its callback, so the guest rule holds for
        // calls from the pickers too.
        if (!guestRefused(false)) panel.coinsPanel.SetActive(true);
    }

    // ---- creating ----

    public override void onBackClick() => Scenes.Load(LoggedLobbyScene.SCENE_NAME);

    public void onCreateClick() => createTheTable();

    /// <summary>The "new table" body of the current choices.</summary>
    public NewTable tableRequest()
    {
        var start = getMoneySliderValue();
        // The capital target is sent as a total: 2000 to start and the step 5000 make 7000, and
        // the first entry makes 0. The rental target goes out as the bare entry value.
        var capital = RoomControls.capitalWin(capitalCombo, start);
        var custom = new NewTableCustomData(start, RoomControls.isOn(rentToggle), RoomControls.isOn(fastGameToggle),
            RoomControls.isOn(preboughtToggle), true, RoomControls.isOn(speedDiceToggle), RoomControls.isOn(auctionToggle),
            RoomControls.isOn(strategyCardsToggle), capital, RoomControls.comboValue(rentalCombo), getTimeSliderValue());
        // A password counts only while its field is active, so text typed before the switch was
        // turned off is not sent.
        var password = passInput != null && passInput.GameObject.ActiveSelf ? passInput.Text : "";
        return new NewTable(model.gameType, selectedNumPlayers, password, isTeams, custom);
    }

    public void createTheTable()
    {
        Utils.writeConsole("Create the table!", false);
        var c = model.connection;
        // Without a connection nothing is sent or saved, and the button stays usable.
        if (c == null) return;
        // Disabled before sending, so a second click on it can't ask for another table.
        if (createBtn != null) createBtn.Interactable = false;
        c.Send("new table", tableRequest(), 0);
        // The team size is saved under its own key, 3 for a room of 3 vs 3, so it doesn't
        // overwrite the number for single players.
        if (isTeams) model.saveIntGameData("mpNumTeamPlayers", selectedNumPlayers / 2);
        else model.saveIntGameData("mpNumPlayers", selectedNumPlayers);
        // Saves the slider's position, not the amount, as Start puts it straight back into the
        // slider; the same goes for the think time below.
        model.saveIntGameData("mpMoney", (int)(moneySlider?.Value ?? 3));
        foreach (var (key, s) in new[]
                 {
                     ("mpRentInJail", rentToggle), ("mpPreboughtLands", preboughtToggle), ("mpSpeedDice", speedDiceToggle),
                     ("mpFastMode", fastGameToggle), ("mpStrategyCards", strategyCardsToggle), ("mpAuctionMode", auctionToggle),
                 })
            model.saveIntGameData(key, RoomControls.isOn(s) ? 1 : 0);
        model.saveIntGameData("mpThink", (int)(thinkSlider?.Value ?? 5));
    }

    /// <summary>Listener thread: reads the answer and asks for the waiting room.</summary>
    public void onNewTable(Packet packet)
    {
        var cmd = packet.message as NewTableResponseCmd;
        // A packet of another type gives -1 here and is dropped by the null check below.
        var code = cmd?.errorCode ?? -1;
        Utils.writeConsole("ON NEW TABLE RESPONSE, errCode:" + code, false);
        if (code == BaseErrorCodes.ERRCODE_INVALID_COMMAND_PARAMETERS)
        {
            Utils.trace("Room created with invalid parameters");
            return;
        }
        // Only an answer without error and without isStarting leads to the waiting room.
        if (cmd == null || code != BaseErrorCodes.ERRCODE_NO_ERROR || cmd.isStarting) return;
        // The room's number comes from the answer, the seats and the team flag from this screen's
        // own state.
        Scenes.Load(WaitingOpenScene.SCENE_NAME, new Dictionary<string, string>
        {
            ["roomID"] = cmd.roomID.ToString(CultureInfo.InvariantCulture),
            ["justCreated"] = "true",
            ["numPlayers"] = selectedNumPlayers.ToString(CultureInfo.InvariantCulture),
            ["isTeam"] = isTeams ? "true" : "false",
        });
    }

    // ---- controller focus ----

    private static readonly string[] FocusFrames =
    {
        "PlayersFocusImage", "MoneyFocusImage", "JailRentFocusImage", "PreboughtLandsFocusImage", "FastGameFocusImage",
        "SpeedDiceFocusImage", "StrategyFocusImage", "AuctionFocusImage",
    };

    public void selectFrame(string id)
    {
        if (!isConsole) return;
        // Clears the listed frames before lighting the wanted one; an empty id only clears them.
        foreach (var f in FocusFrames) find(f)?.SetActive(false);
        if (id != "") find(id)?.SetActive(true);
    }

    public void OnMoneySliderSelect() => selectFrame("MoneyFocusImage");

    public void OnRobotsSliderSelect() => selectFrame("RobotsFocusImage");

    public void ConsoleActivateInput()
    {
    }

    public override void OnSceneExit()
    {
        Utils.writeConsole("ON CreateRoom SCENE EXIT !!!", false);
        // Undoes the registration made in Start; otherwise the connection would go on calling a
        // scene that has been left.
        model.connection?.DEregisterPacketHandler(NEW_TABLE_RESPONSE, onNewTable);
    }
}
