/*
 * Runs the lobby from the host-or-join question to the loading of the board scene. Start wires the
 * panel, restores saved choices and asks for the role; onRoleAnswer then replaces the link in the
 * model with a new one and hands it onDevicesList and onStartClick as callbacks. From then on
 * DulmaUpdate drives the link each frame. A host watches its player list fill; a guest goes
 * through pickHost and then onJoinClick. Both end in onStartClick, which checks the state, builds
 * the parameter map and loads the board.
 */
using System.Globalization;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The local-link set-up: one machine hosts (runs the rules engine, sees who joined, adds robots,
/// starts or resumes), the others join by name and follow the host's start. The link itself lives in
/// <see cref="ModelLocator.bluetoothManager"/> and goes on into the board scene.
/// </summary>
public class BluetoothScene : DulmaBehaviour
{
    public const string SCENE_NAME = "BluetoothScene";
    public const string BOARD_SCENE = "GorvaneScene";
    /// <summary>The service both sides must share to find each other; the same in every build.</summary>
    public const string RANDOM_BLUETOOTH_UUID = "3f7a9c2e-5b1d-4e8a-9c60-2d4b7e1f0a53";

    public BluetoothPanel panel = null!;
    public bool isHost;
    public bool roleChosen;
    public bool hasSavedGame;
    /// <summary>
    /// The joined guests by link id, as last reported. The host is not among them, which is why
    /// parameters adds 1.
    /// </summary>
    public Dictionary<int, BTDevice> devices = new();
    public int addNumRobots;
    /// <summary>The hosts the link found, as the guest's list shows them.</summary>
    public IReadOnlyList<LinkDevice> foundHosts = Array.Empty<LinkDevice>();
    /// <summary>
    /// The same object as plugin when that can search for hosts, otherwise null; with null,
    /// pickHost does nothing.
    /// </summary>
    private ILinkHostFinder? finder;
    private ILinkPlugin? plugin;
    /// <summary>
    /// Set once the guest has sent its name, and cleared by a new role answer; it stops DulmaUpdate
    /// from asking for JOIN again.
    /// </summary>
    private bool joined;

    private static string t(string key) => Texts.inst.get(key);
    private static string tf(bool b) => b ? "true" : "false";

    /// <summary>
    /// Read from the model on each use, because onRoleAnswer puts a new manager there.
    /// </summary>
    public BluetoothManager link => model.bluetoothManager;

    public static void Build(Scene scene)
    {
        var panel = BluetoothPanel.build();
        // The panel is handed over in the initializer because Start uses it straight away.
        new GameObject("Scripts").AddComponent(new BluetoothScene { panel = panel });
    }

    protected override void Start()
    {
        // The role question at the end of Start is a popup, so its manager is switched on first.
        GameObject.FindIncludingInactive("PopupManager")?.SetActive(true);
        // Works on a copy of the child list, since destroying children may change the list being
        // walked.
        foreach (Transform child in panel.playersHolder.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        panel.title.Value = t("New game").ToUpperInvariant();
        panel.playersText.Value = t("Players").ToUpperInvariant() + ":";
        panel.robotsText.Value = t("Robots").ToUpperInvariant() + ": 0";
        panel.money.caption.Value = t("Money");
        panel.nameInput.Text = t("Player");
        panel.nameInput.OnValueChanged.AddListener(_ => checkBadWords());
        panel.money.slider.OnValueChanged.AddListener(MoneySliderChange);
        panel.robotsSlider.OnValueChanged.AddListener(NumRobotsSliderChange);
        panel.backBtn.OnClick.AddListener(onBackClick);
        // The buttons share their handler with the host's start announcement; the empty game type
        // leaves model.gameType as it is.
        panel.startBtn.OnClick.AddListener(() => onStartClick(false, ""));
        panel.resumeBtn.OnClick.AddListener(() => onStartClick(true, ""));
        panel.joinBtn.OnClick.AddListener(onJoinClick);
        panel.connectBtn.OnClick.AddListener(onConnectClick);
        panel.pawnBtn.OnClick.AddListener(onPawnClick);
        panel.boardBtn.OnClick.AddListener(onBoardClick);
        panel.joinBtn.GameObject.SetActive(false);
        SetupScene.showChoices(model, panel.pawnBtn, panel.boardBtn, null);
        panel.playersPanel.SetActive(false);
        panel.hostsPanel.SetActive(false);

        panel.money.slider.Value = model.GetInt(PreferenceKeys.btMoney);
        // Called directly so that the amount is written even if setting the slider raised no
        // change event.
        MoneySliderChange(panel.money.slider.Value);
        panel.nameInput.Text = model.GetString(PreferenceKeys.btPlayerNameSaved);
        // Pairs the two arrays by index; a missing setting reads as 0, which is off.
        for (var i = 0; i < switchNames.Length; i++) panel.switches[switchNames[i]].slider.Value = model.GetInt(switchKeys[i], 0) == 1 ? 1 : 0;
        // Has to be known before showRole, which uses it to enable the resume button.
        hasSavedGame = GameState.isResumable(model.GetString(SavedGameKeys.BLUETOOTH, ""));
        // The host's layout stands behind the question, but start and resume stay hidden until it
        // is answered.
        showRole(true);
        panel.startBtn.GameObject.SetActive(false);
        panel.resumeBtn.GameObject.SetActive(false);

        presenter.ShowPopup(t("Do you want to host or join game?"), t("HOST GAME"), t("JOIN GAME"), onRoleAnswer);
    }

    /// <summary>
    /// Runs parallel to switchKeys: the same index must mean the same rule in both. A new rule also
    /// needs a switch in BluetoothPanel.buildSettings and an entry in parameters.
    /// </summary>
    private static readonly string[] switchNames = { "RentImprovedToggle", "PreboughtImprovedToggle", "FastToggle", "SpeedDiceToggle" };
    private static readonly string[] switchKeys = { "btRentInJail", "btPreboughtLands", "btFastMode", "btSpeedDice" };

    /// <summary>
    /// Changes only what is visible and usable, not isHost or the link. On a host without a
    /// resumable game the resume button is shown but cannot be pressed.
    /// </summary>
    public void showRole(bool host)
    {
        panel.joinBtn.GameObject.SetActive(!host);
        panel.startBtn.GameObject.SetActive(host);
        panel.resumeBtn.GameObject.SetActive(host);
        panel.playersPanel.SetActive(host);
        panel.hostsPanel.SetActive(!host);
        panel.robotsRow.SetActive(host);
        panel.toggleCloak.SetActive(!host);
        panel.boardBtn.Interactable = host;
        panel.money.slider.Interactable = host;
        panel.resumeBtn.Interactable = hasSavedGame && host;
    }

    /// <summary>The answer to the host-or-join question: 0 hosts, 1 joins.</summary>
    public void onRoleAnswer(int i)
    {
        // Any answer other than 0 counts as joining.
        isHost = i == 0;
        roleChosen = true;
        showRole(isHost);
        joined = false;
        // The model's manager is overwritten below, so the old link has to be ended while it can
        // still be reached.
        model.bluetoothManager.destroy();
        var parts = LinkPlatform.Create();
        plugin = parts.plugin;
        finder = parts.plugin as ILinkHostFinder;
        if (finder != null)
        {
            // The player picks the host from the screen's list, not the first one that answers.
            finder.AutoPick = false;
            // Subscribed before init starts the link, so that an early find is not missed.
            finder.DeviceListChanged += onHostsFound;
        }
        if (!isHost) parts.plugin.ConnectionToServerFailed += onConnectFailed;
        model.bluetoothManager = new BluetoothManager(parts);
        // The last two arguments are the ways back from the link: onDevicesList for a changed
        // player list, and onStartClick for the start announcement on a guest.
        model.bluetoothManager.init(isHost, RANDOM_BLUETOOTH_UUID, onDevicesList, onStartClick);
        if (!isHost) setStatus(t("Looking for games on your network..."));
        else onDevicesList(new Dictionary<int, BTDevice>());
    }

    private void setStatus(string text) => panel.statusText.Value = text;

    /// <summary>
    /// Ignores v and shows startMoney, so the player sees the amount that will be used: a slider at
    /// 2350.7 is cut to 2350, divided to 23 and shown as 2300.
    /// </summary>
    public void MoneySliderChange(float v) => panel.money.value.Value = Config.DOLLAR + " " + startMoney.ToString(CultureInfo.InvariantCulture);

    /// <summary>The money slider cut to a whole number, then to a multiple of 100.</summary>
    public int startMoney => (int)panel.money.slider.Value / 100 * 100;

    public void NumRobotsSliderChange(float v)
    {
        addNumRobots = (int)v;
        panel.robotsText.Value = t("Robots").ToUpperInvariant() + ": " + addNumRobots;
    }

    /// <summary>
    /// Takes the new list whole and rebuilds all rows instead of updating them. onRoleAnswer also
    /// calls it with an empty list, so a host sees its own row before anyone joins.
    /// </summary>
    public void onDevicesList(Dictionary<int, BTDevice> devices)
    {
        this.devices = devices;
        clear(panel.playersHolder);
        // The host heads its own list, with the address its guests type.
        playerRow("player_host");
        // Finds the row just made by its name "player_host" and writes its text.
        showHostRow();
        foreach (var (id, device) in devices) playerRow("player_" + id).Value = device.name;
    }

    /// <summary>
    /// Adds an empty row under the given name and returns its text for the caller to fill.
    /// </summary>
    private Text playerRow(string name)
    {
        var row = GameObject.Instantiate(BluetoothPanel.DEVICE_TEMPLATE, panel.playersHolder.Transform);
        row.Name = name;
        return row.Transform.Find("NicknameText")!.GameObject.GetComponent<Text>()!;
    }

    /// <summary>The host's row: its player name and, once it listens, the address guests join at.</summary>
    public string hostRowText => panel.nameInput.Text + ((plugin as ILinkAddress)?.GuestAddress is { } address ? "  (" + address + ")" : "");

    /// <summary>
    /// Runs on every frame of a host, because the name can be edited and the address may appear
    /// only later. It writes only when the text differs, and does nothing while there is no host
    /// row.
    /// </summary>
    private void showHostRow()
    {
        if (panel.playersHolder.Transform.Find("player_host")?.Find("NicknameText")?.GameObject.GetComponent<Text>() is { } text
            && text.Value != hostRowText) text.Value = hostRowText;
    }

    /// <summary>
    /// Hides and detaches each row before destroying it, so that a search by name or a layout pass
    /// meets only the new rows even if the destruction takes effect later.
    /// </summary>
    private static void clear(GameObject holder)
    {
        foreach (var child in holder.Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            child.SetParent(null);
            GameObject.Destroy(child.GameObject);
        }
    }

    /// <summary>Guest: the hosts found so far, each a row to pick.</summary>
    public void onHostsFound(IReadOnlyList<LinkDevice> hosts)
    {
        foundHosts = hosts;
        clear(panel.hostsHolder);
        for (var i = 0; i < hosts.Count; i++)
        {
            // A fresh variable in each turn, so that every row's click handler keeps its own
            // device.
            var device = hosts[i];
            var row = GameObject.Instantiate(BluetoothPanel.HOST_TEMPLATE, panel.hostsHolder.Transform);
            row.Name = "host_" + i;
            var text = row.Transform.Find("NameText")?.GameObject.GetComponent<Text>();
            // A device whose name is its address, as with a typed one, shows it once instead of
            // repeating it in brackets.
            if (text != null) text.Value = device.Name == device.Address ? device.Name : device.Name + "  (" + device.Address + ")";
            row.GetComponent<Button>()?.OnClick.AddListener(() => pickHost(device));
        }
        // Once a server is linked, a new list no longer replaces the status message.
        if (link.server == null) setStatus(hosts.Count == 0 ? t("Looking for games on your network...") : t("Pick the game to join"));
    }

    /// <summary>Guest: links with a host from the list or a typed address.</summary>
    public void pickHost(LinkDevice device)
    {
        // Ignored on a host, without a finder, or when a server is already linked, so a second
        // pick cannot disturb the first link.
        if (isHost || finder == null || link.server != null) return;
        // DulmaUpdate recognises this message by its opening words, so the two texts have to
        // change together.
        setStatus(t("Connecting to") + " " + device.Name + "...");
        // The outcome comes later: either link.server is set, which DulmaUpdate notices, or
        // onConnectFailed is called.
        finder.PickDevice(device);
    }

    public void onConnectClick()
    {
        var text = panel.addressInput.Text.Trim();
        // Used only as a check of the typed text; the parsed parts are dropped.
        if (!TcpLink.TryParseAddress(text, TcpLinkOptions.LINK_PORT, out _, out _))
        {
            presenter.ShowPopup(t("Type the host's address, for example 192.168.1.20"));
            return;
        }
        // A typed host has no known name, so the text stands for both name and address.
        pickHost(new LinkDevice(text, text));
    }

    // A failed link lets the player pick again: the search starts over.
    private void onConnectFailed(LinkDevice device)
    {
        // The order matters: onHostsFound writes its own status while no server is linked, so the
        // failure message must come last to stay visible.
        link.connectToServer();
        onHostsFound(Array.Empty<LinkDevice>());
        setStatus(t("Can not connect to") + " " + device.Name);
    }

    public void onJoinClick()
    {
        // Does nothing before the role is chosen, or on a host.
        if (!roleChosen || isHost) return;
        if (panel.nameInput.Text.Length == 0)
        {
            presenter.ShowPopup(t("Select username"));
            panel.joinBtn.Interactable = true;
            return;
        }
        if (link.server != null)
        {
            // May replace the name in the field, so it has to run before the name is read and
            // sent.
            checkBadWords();
            link.joinGame(panel.nameInput.Text);
            joined = true;
            // The name is sent once per link; the button stays off from here on.
            panel.joinBtn.Interactable = false;
            setStatus(t("Joined. The game starts when the host starts it"));
            return;
        }
        // Without a server there are two cases: a link that did not initialise sends the player
        // back to the first scene, while a working one only asks for a host to be picked.
        if (!link.initResult)
        {
            Utils.trace("[ERROR][BT] Bluetooth is null");
            Scenes.Load("InitScene");
            return;
        }
        presenter.ShowPopup(t("Pick the game to join"));
    }

    /// <summary>Start or resume on the host; on a guest the host's start announcement.</summary>
    public void onStartClick(bool isResume, string gameType)
    {
        // The loading image is shown once a start has gone through, so a second click or a
        // repeated announcement ends here.
        if (panel.loadingImage.ActiveSelf) return;
        if (isHost)
        {
            var joinedCount = devices.Count;
            // Robots count only beside at least one guest: 0 guests and 2 robots give 0 and are
            // refused, 1 and 2 give 3 and pass, 2 and 2 give 4 and are refused.
            var total = joinedCount == 0 ? 0 : joinedCount + addNumRobots;
            if (total == 0 || total > 3)
            {
                presenter.ShowPopup(t("Joined players must be 1, 2 or 3"));
                panel.startBtn.Interactable = true;
                return;
            }
        }
        else if (isResume) return;
        if (panel.nameInput.Text.Length == 0)
        {
            presenter.ShowPopup(t("Select username"));
            panel.startBtn.Interactable = true;
            return;
        }
        // Has to come before parameters and the save below, which both read the name field.
        checkBadWords();
        if (gameType.Length > 0) model.gameType = gameType;
        var saved = model.GetString(SavedGameKeys.BLUETOOTH, "");
        // Only a host gets here with isResume set; a guest has already returned above.
        if (isResume)
        {
            var state = GameState.read(saved, e => Utils.trace("[ERROR][BT] Restore Parse exception " + e));
            // Null means the saved game can be used. Otherwise the reason goes to the trace, and
            // the player sees only a general message.
            var damage = state == null ? "it does not read" : SinglePlayerController.savedGameDamage(state);
            if (damage != null)
            {
                Utils.trace("[ERROR][BT] Restore refused: " + damage);
                presenter.ShowPopup(t("Saved game is corrupt"));
                return;
            }
            // Empty seats in the saved game are dropped, so only real player ids are compared.
            var ids = (state!.players ?? Array.Empty<ServerPlayer?>()).Where(p => p != null).Select(p => p!.id).ToList();
            if (!checkPlayers(link.getAllDevices(false), ids))
            {
                presenter.ShowPopup(t("Error") + "\n" + t("Players are not the same"));
                return;
            }
        }
        var map = parameters(isResume, saved);
        Scenes.Load(BOARD_SCENE, map);
        panel.loadingImage.SetActive(true);
        model.saveGameData(PreferenceKeys.btPlayerNameSaved.name, panel.nameInput.Text);
        // A guest's money and rules lie under the cover and are not its own choice, so only its
        // name is saved.
        if (isHost)
        {
            model.saveIntGameData(PreferenceKeys.btMoney.name, startMoney);
            for (var i = 0; i < switchNames.Length; i++) model.saveIntGameData(switchKeys[i], isOn(switchNames[i]) ? 1 : 0);
        }
        ModelLocator.store.Save();
    }

    /// <summary>
    /// An exact comparison is enough because Start sets the switch to exactly 0 or 1.
    /// </summary>
    public bool isOn(string name) => panel.switches[name].slider.Value == 1f;

    /// <summary>
    /// Everything the board scene gets from this screen, as text in a culture-independent form. On
    /// a host numPlayers counts itself and its guests, with robots apart: 2 guests and 1 robot give
    /// "3" and btAddRobots "1". A guest passes "1".
    /// </summary>
    public Dictionary<string, string> parameters(bool isResume, string saved)
    {
        var map = new Dictionary<string, string>
        {
            ["isSinglePlayer"] = "false",
            ["isBluetoothGame"] = "true",
            ["isBluetoothRestore"] = tf(isResume),
            ["iHost"] = tf(isHost),
            ["startMoney"] = startMoney.ToString(CultureInfo.InvariantCulture),
            ["numPlayers"] = (isHost ? devices.Count + 1 : 1).ToString(CultureInfo.InvariantCulture),
            ["isRobots"] = "false",
            ["rentInJail"] = tf(isOn("RentImprovedToggle")),
            ["parkingPays"] = "true",
            ["fastMode"] = tf(isOn("FastToggle")),
            ["speedDice"] = tf(isOn("SpeedDiceToggle")),
            ["preboughtLands"] = tf(isOn("PreboughtImprovedToggle")),
            ["playerName"] = panel.nameInput.Text,
            ["btAddRobots"] = addNumRobots.ToString(CultureInfo.InvariantCulture),
        };
        // A saved text of 5 characters or fewer is left out, and the map then has no "restoreGame"
        // entry.
        if (isResume && saved.Length > 5) map["restoreGame"] = saved;
        return map;
    }

    /// <summary>Whether the seats at the table now (the host, key 9, and the joined guests, plus robots) are the saved game's.</summary>
    public bool checkPlayers(Dictionary<int, BTDevice> devices, IReadOnlyList<int> players)
    {
        if (players.Count < 2 || players.Count > 4) return false;
        // Robots are matched by number only, people by id. With saved ids 9, 1 and 2, devices 9
        // and 1 plus one robot make 3 seats and both ids are found, so the game fits; devices 9
        // and 3 plus one robot fail on id 3.
        if (devices.Count + addNumRobots != players.Count) return false;
        return devices.Keys.All(players.Contains);
    }

    public void checkBadWords()
    {
        // Replaces a refused name without raising the change event, which would call this method
        // again.
        if (SetupScene.isBadName(panel.nameInput.Text)) panel.nameInput.SetTextWithoutNotify(t("Player"));
    }

    public void onPawnClick() => SetupScene.openMenu(panel.pawnsPanel);
    public void onBoardClick() => SetupScene.openMenu(panel.boardsPanel);

    public void onBackClick()
    {
        // The model keeps the link beyond this scene, so leaving the set-up has to end it
        // explicitly.
        model.bluetoothManager.destroy();
        Scenes.Load("InitScene");
    }

    public override void DulmaUpdate()
    {
        base.DulmaUpdate();
        if (InputSystem.Current.GetKeyDown(Key.Escape))
        {
            onBackClick();
            // The link has just been destroyed, so it must not be updated in this frame.
            return;
        }
        // Before the role is answered this screen has not set up a link of its own to update.
        if (!roleChosen) return;
        model.bluetoothManager.update();
        if (isHost) showHostRow();
        // A successful connection is noticed here by polling. The test on the status text limits
        // the change to a guest still waiting for its pick, so other messages are not overwritten.
        if (!isHost && !joined && link.server != null && panel.statusText.Value.StartsWith(t("Connecting to"), StringComparison.Ordinal))
            setStatus(t("Connected. Press JOIN"));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The link goes on into the board scene, so its plugin can outlive this object; without
        // this step it would keep calling a screen that is gone. Removing a handler that was never
        // added, as on a host, has no effect.
        if (finder != null) finder.DeviceListChanged -= onHostsFound;
        if (plugin != null) plugin.ConnectionToServerFailed -= onConnectFailed;
    }
}
