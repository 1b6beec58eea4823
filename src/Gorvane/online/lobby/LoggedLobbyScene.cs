/*
 * Runs the online menu: Start wires the buttons and pickers, shows the player's details and opens
 * the game connection if the model has none. A quick match begins in startSeeking, which sends
 * "find room" and raises seekingRoom; the listener's onJoinTableResponse then leaves a room number
 * in ScreenHandover, and frame takes it and loads the waiting scene. Meanwhile UpdateEverySecond
 * moves the progress bar and ends the search at the timeout. The search flag and its seconds are
 * static because the static network hooks use them without a lobby instance. Which of the four
 * views is visible is decided by showState alone.
 */
using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// The online main menu of a signed-in player. Its first start opens the one game-server connection
/// that lasts until log-out and registers the hooks that live as long as it; every later start reuses
/// both. Listener threads reach it only through <see cref="ScreenHandover"/>, taken on its next frame.
/// </summary>
public partial class LoggedLobbyScene : OnlineBehaviour
{
    public const string SCENE_NAME = "LoggedLobbyScene";
    public const string GUEST_POPUP = "Guests cant access profile menu. Please register";
    /// <summary>
    /// Length of a search in seconds and divisor of the progress value. At 1 or less the first tick
    /// already ends the search, so the division is never reached with zero.
    /// </summary>
    public int SEEK_ROOM_TIMEOUT_S = 30;

    /// <summary>
    /// Holds 0 or 1 and goes through Volatile, so that a change made on the listener thread is seen
    /// by the main loop.
    /// </summary>
    private static int seeking;
    private static int elapsed;

    /// <summary>The quick-match search runs; cleared from the listener thread too.</summary>
    public static bool seekingRoom { get => Volatile.Read(ref seeking) != 0; set => Volatile.Write(ref seeking, value ? 1 : 0); }

    /// <summary>
    /// Seconds counted by UpdateEverySecond in the current search; starting, cancelling and timing
    /// out all put it back to 0.
    /// </summary>
    public static int elapsedSecs { get => Volatile.Read(ref elapsed); set => Volatile.Write(ref elapsed, value); }

    /// <summary>How the lobby makes the connection (tests point it at the loopback fake).</summary>
    public static Func<GameSocketClient> connectionFactory = () => new GameSocketClient(Config.ZEV_HOST, Config.GAME_PORT);

    /// <summary>The hooks the lobby adds to a new connection beside the client's own; they stay until log-out.</summary>
    public static readonly string[] TOURNAMENT_NOTICES =
    {
        "tournament_starting", "tournament_not_starting", "tournament_hanging", "tournament_lost",
        "tournament_finished", "tournament_waiting",
    };

    [SingletonReset]
    internal static void resetForTest() => resetForTest(null);

    /// <summary>
    /// Static state outlives a lobby instance, so it is put back by hand between tests. The two
    /// take calls are made only to empty the handovers, and their results are dropped. A null
    /// factory brings back the connection to the configured host.
    /// </summary>
    internal static void resetForTest(Func<GameSocketClient>? factory)
    {
        seekingRoom = false;
        elapsedSecs = 0;
        newNickname.take();
        ShowRoomsSceneConsole.enteredPass.take();
        connectionFactory = factory ?? (() => new GameSocketClient(Config.ZEV_HOST, Config.GAME_PORT));
    }

    /// <summary>
    /// Game time, in whole seconds, at which the next one-second tick is due.
    /// </summary>
    public int nextUpdate = 1;
    /// <summary>
    /// Raised by frame after a forced log-out and consumed by the next tick, which loads the online
    /// scene. The wait, at most about a second, leaves the popup on screen for a moment.
    /// </summary>
    public bool pendingInSecondOverride;
    /// <summary>The state view shown last ("init", "reconnect", "logged", "start").</summary>
    public string state = "";

    /// <summary>
    /// Must be assigned before Start runs, since set-up uses its widgets without null checks.
    /// </summary>
    public LoggedLobbyPanel panel = null!;

    public Button? startButton => panel.startButton;
    public Button? showRoomsButton => panel.showRoomsButton;
    public Button? createRoomButton => panel.createRoomButton;
    public Button? friendsGameButton => panel.friendsGameButton;
    public Button? steamGameButton => panel.steamGameButton;
    public Button? backButton => panel.backButton;
    public Button? exitButton => panel.exitButton;
    public Button? changeNickButton => panel.changeNickButton;
    public Button? coinsButton => panel.coinsButton;
    public Button? cancelButton => panel.cancelButton;
    public Button? profileButton => panel.profileButton;
    public Slider? progressSlider => panel.progressSlider;
    public GameObject? buttonsCanvas => panel.buttonsCanvas;
    public GameObject? reconnectCanvas => panel.reconnectCanvas;
    public GameObject? connectCanvas => panel.connectCanvas;
    public GameObject? startGameCanvas => panel.startGameCanvas;
    /// <summary>The pickers, made at set-up and hidden until their buttons open them.</summary>
    public Behaviour? pawnsMenu, housesMenu, dicesMenu, boardsMenu;
    public string avatarRequested = "";

    private static bool isConsole => Config.OS is "ps4" or "xbox" or "switch";

    /// <summary>
    /// The test is a case-sensitive prefix: "Guest12" is a guest, "guest12" and a null nickname are
    /// not.
    /// </summary>
    private bool isGuest => (model.selfPlayerInfo.nickname ?? "").StartsWith("Guest", StringComparison.Ordinal);

    /// <summary>
    /// The handover delegates point to static members, so they stay valid after this instance is
    /// gone. Set-up runs before realInit because it switches on the popup manager, and realInit may
    /// open a prompt.
    /// </summary>
    protected override void Start()
    {
        ScreenHandover.cancelSeekTimer = cancelSeekTimer;
        ScreenHandover.isSeeking = () => seekingRoom;
        setupUI();
        realInit();
    }

    // ---- set-up ----

    private void setupUI()
    {
        var p = panel;
        var english = Texts.inst.isEngABC;
        // The caption in the scene is itself the key for the translation, so each label is read,
        // looked up and overwritten. A button without a Text child is skipped.
        foreach (var b in new[] { p.startButton, p.showRoomsButton, p.createRoomButton, p.cancelButton })
        {
            var label = b.GetComponentInChildren<Text>(true);
            if (label == null) continue;
            label.Value = Texts.inst.get(label.Value);
            label.Bold = english;
        }
        foreach (var label in new[] { p.connectText, p.reconnectText }) label.Value = Texts.inst.get(label.Value);
        p.startButton.OnClick.AddListener(onStartClick);
        p.showRoomsButton.OnClick.AddListener(onShowRoomsClick);
        p.createRoomButton.OnClick.AddListener(onCreateRoomClick);
        p.friendsGameButton.OnClick.AddListener(onFriendsGameClick);
        p.steamGameButton.OnClick.AddListener(onSteamGameClick);
        p.backButton.OnClick.AddListener(onBackClick);
        p.exitButton.OnClick.AddListener(onExitClick);
        p.changeNickButton.OnClick.AddListener(onChangeSteamNickClick);
        p.coinsButton.OnClick.AddListener(onCoinsClick);
        p.cancelButton.OnClick.AddListener(onCancelClick);
        p.profileButton.OnClick.AddListener(onProfileClick);
        p.ranksButton.OnClick.AddListener(onRanksClick);
        p.tournamentsButton.OnClick.AddListener(() => p.tournamentsPanel.SetActive(true));
        label(p.tournamentsButton, Texts.inst.get("Tournaments").ToUpperInvariant());
        label(p.ranksButton, Texts.inst.get("RANKINGS"));

        // On xbox the start button is hidden, which is why the selection falls on the rooms button
        // there, both below and in nicknameStep.
        p.startButton.GameObject.SetActive(Config.OS != "xbox");
        label(p.steamGameButton, "STEAM " + Texts.inst.get("game").ToUpperInvariant());
        // Needs both the steam edition and a registered scene, since onSteamGameClick loads that
        // scene without a check.
        p.steamGameButton.GameObject.SetActive(Config.OS == "steam" && SceneManager.IsRegistered("SteamGameScene"));
        label(p.changeNickButton, Texts.inst.get("Change nickname"));
        p.changeNickButton.GameObject.SetActive(Config.OS == "steam");
        // A scene still missing from this build hides its button rather than leading nowhere.
        p.friendsGameButton.GameObject.SetActive(SceneManager.IsRegistered("FriendsGameScene"));
        p.popupManager.SetActive(true);
        p.title.Value = Texts.inst.get(p.title.Value).ToUpperInvariant();
        p.seekingText.Value = Texts.inst.get("Seeking opponent..").ToUpperInvariant();

        p.coinsPanel.SetActive(true);
        p.coinsCard.SetActive(false);
        setupPickers();
        p.ranksPanel.SetActive(false);
        p.tournamentsPanel.SetActive(false);
        p.exitButton.GameObject.SetActive(Config.OS == "android" || Utils.isDesktop());
        // The store names form one pattern, so this reads as purchases enabled and the store being
        // any one of the four.
        p.coinsButton.GameObject.SetActive(Config.ENABLE_IAP && Config.ANDROID_STORE is "google" or "amazon" or "orvanta" or "huawei");
        // Comes after the general visibility rules so that it overrides them: on a console the
        // friends button is hidden even if its scene is registered.
        if (isConsole)
        {
            foreach (var b in new[] { p.exitButton, p.diceButton, p.boardButton, p.pawnButton, p.steamGameButton, p.friendsGameButton })
                b.GameObject.SetActive(false);
            // One button is selected at once as the starting point for navigation: the start
            // button on ps4, the rooms button on xbox and switch.
            var first = Config.OS == "ps4" ? p.startButton : p.showRoomsButton;
            first.Select();
        }
        p.loadingImage.SetActive(false);
    }

    /// <summary>
    /// Inactive children are searched as well, so hidden buttons get their captions too; a button
    /// without a Text is left alone.
    /// </summary>
    private static void label(Button b, string text)
    {
        var t = b.GetComponentInChildren<Text>(true);
        if (t != null) t.Value = text;
    }

    /// <summary>Each picker is made in its host, told the player can buy and where the coins panel is, and hidden.</summary>
    private void setupPickers()
    {
        var p = panel;
        // Without a shop front end this gives null and the four menus stay null; the later shop
        // calls are null-conditional in the same way.
        Behaviour? make(GameObject host) => FrontEnds.shop?.prepareMenu(host, isAnonymous: false, onCoinsClick, showPickerChoices);
        pawnsMenu = make(p.pawnsPanel);
        housesMenu = make(p.housesPanel);
        dicesMenu = make(p.dicesPanel);
        boardsMenu = make(p.boardsPanel);
        // The hosts are hidden only after all four menus have been made in them.
        foreach (var host in new[] { p.pawnsPanel, p.housesPanel, p.dicesPanel, p.boardsPanel }) host.SetActive(false);
        p.pawnButton.OnClick.AddListener(onPawnClick);
        p.houseButton.OnClick.AddListener(onHouseClick);
        p.diceButton.OnClick.AddListener(onDiceColorClick);
        p.boardButton.OnClick.AddListener(onBoardClick);
        showPickerChoices();
    }

    /// <summary>The picker buttons show what the next game takes.</summary>
    public void showPickerChoices()
    {
        // Also passed to the pickers as their callback, so the captions can be refreshed from the
        // model after a choice. setupPickers calls it once to fill them at the start.
        var p = panel;
        FrontEnds.shop?.caption(p.pawnButton, Texts.inst.get("PAWN"), model.selectedPawn, "default_yellow");
        FrontEnds.shop?.caption(p.houseButton, Texts.inst.get("HOUSE"), model.housesType, "hdefault");
        FrontEnds.shop?.caption(p.diceButton, Texts.inst.get("DICE"), model.selectedDice, "default");
        FrontEnds.shop?.caption(p.boardButton, Texts.inst.get("BOARD"), model.gameType, "regular");
    }

    // ---- start ----

    private void realInit()
    {
        var p = model.selfPlayerInfo;
        // The id is remembered only for a positive number outside 9 to 18 with no "Guest" anywhere
        // in the nickname: 8 and 19 are stored, 9 and 18 are not. This Contains test is wider than
        // the prefix test of isGuest.
        if (p.id > 0 && p.id is not (>= 9 and <= 18) && !(p.nickname ?? "").Contains("Guest", StringComparison.Ordinal))
            model.SetInt("online_player_id", p.id);
        // Coins earned by achievements while no account was known go out now.
        InitServices.achievements.tryGiveCoins();
        var nick = p.nickname ?? "";
        // Only the label is replaced by "Player"; the nickname in the model stays as it is. The
        // word check gets the name in lower case and is made only for the language "ZH".
        panel.nicknameText.Value = Texts.inst.lang == "ZH" && nick != "" && Texts.inst.isBadWord(nick.ToLowerInvariant())
            ? Texts.inst.get("Player") : nick;
        setNumCoins(model.numCoins);
        // A new random number for each start gives a new address, so a changed avatar is not
        // hidden by a cached picture.
        if (!string.IsNullOrEmpty(p.avatar)) loadImageSprite(avatarUrl(p.avatar, Utils.randRange(1, 9999999)));
        enableButtons();
        // Must come before showState below, which reads the connection. A fresh one is still
        // connecting in the background, so the view normally begins as "init"; on later starts a
        // live connection leads straight to "logged".
        if (model.connection == null) createConnection();
        // Registration needs a known player id. The guest flag comes from the role here, not from
        // the nickname.
        if (model.pushNotifications is PushNotifications push && p.id > 0) push.register(p.id, p.role == ModelLocator.ROLE_GUEST);
        showState(model.connection?.isConnected == true ? "logged" : "init");
        // The two branches exclude each other: a start that was asked to show ads does not also
        // ask for a password.
        if (Config.ALWAYS_SHOW_ADS && Scenes.getParam("showAds") == "true")
        {
            if (Config.OS is "android" or "apple" && model.GetInt("gdpr_set", 0) != 1) model.SetInt("gdpr_set", 1);
            if (Config.OS is "android" or "apple" && InitOrvanta.adsEnabled) InitServices.publisherSdk.showInterstitial();
        }
        else if (needsOwnPassword())
        {
            showSetPasswordFacebookGoogle("");
        }
    }

    /// <summary>The avatar address: the text itself on consoles, else on the web service with a cache-breaking number.</summary>
    public static string avatarUrl(string avatar, int random)
    {
        // With the number 7, an address that already has a query gets "&r=7" and one without gets
        // "?r=7". An empty service address stays empty, without the number.
        if (isConsole) return avatar;
        var url = LoadImage.serviceAddress(avatar);
        return url == "" ? "" : url + (url.Contains('?') ? "&" : "?") + "r=" + random.ToString(CultureInfo.InvariantCulture);
    }

    private void loadImageSprite(string url)
    {
        avatarRequested = url;
        panel.avatarImage.load(url);
    }

    /// <summary>Opens the connection and registers, once for its whole life, the hooks that belong to no scene.</summary>
    private void createConnection()
    {
        // The order matters: the connection is stored and all handlers are registered before
        // BeginConnect, so that no packet can arrive before its handler exists.
        var c = connectionFactory();
        model.connection = c;
        model.attachConnectionHooks(c);
        c.RegisterPacketHandler("join table response", onJoinTableResponse);
        // These notices share one handler, which only adds the packet to a global queue and so
        // touches no scene object on the listener thread.
        foreach (var name in TOURNAMENT_NOTICES) c.RegisterPacketHandler(name, handleThreadedCommand);
        // Off the main loop: the pump's update finishes the connect and runs its callbacks.
        c.BeginConnect();
    }

    // ---- hooks (listener thread) ----

    public static void handleThreadedCommand(Packet packet) => DulmaBehaviour.globalCommandsQueue.Add(packet);

    /// <summary>
    /// Runs on the listener thread. A packet of another type, with an error code, or with a joined
    /// value other than "waiting" is dropped without a trace.
    /// </summary>
    public static void onJoinTableResponse(Packet packet)
    {
        if (packet.message is not JoinTableResponseCmd cmd || cmd.errorCode != BaseErrorCodes.ERRCODE_NO_ERROR || cmd.joined != "waiting") return;
        // Only the lobby's own search asks for a seat from here; an answer nobody asked for moves nobody.
        if (!seekingRoom)
        {
            Utils.trace("[WARNING] join table response for room " + cmd.roomID + " not asked for: ignored");
            return;
        }
        // Only the number is left here; loading a scene belongs to the main loop, where frame
        // picks it up.
        ScreenHandover.lobbyPendingJoinedRoomID = cmd.roomID;
    }

    /// <summary>
    /// Ends the search on this side only and sends nothing, so callers that must also tell the
    /// server send "dont find room" themselves. Static, so that ScreenHandover can hold it as a
    /// delegate.
    /// </summary>
    public static void cancelSeekTimer()
    {
        seekingRoom = false;
        elapsedSecs = 0;
    }

    // ---- views ----

    public void showState(string newState)
    {
        // At most one view is active, as each compares its own name with the new state; a name
        // that matches none hides all four.
        state = newState;
        connectCanvas?.SetActive(newState == "init");
        reconnectCanvas?.SetActive(newState == "reconnect");
        buttonsCanvas?.SetActive(newState == "logged");
        startGameCanvas?.SetActive(newState == "start");
    }

    public void setNumCoins(int coins) => label(panel.coinsButton, coins.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The buttons that are locked while the rankings are open. The others, such as back, exit and
    /// profile, are not touched by enableButtons and disableButtons.
    /// </summary>
    private IEnumerable<Button?> menuButtons => new[] { startButton, showRoomsButton, createRoomButton, friendsGameButton, steamGameButton };

    /// <summary>The rankings over the lobby; the lobby's buttons wait until it closes.</summary>
    public void onRanksClick()
    {
        var ranks = panel.ranksPanel;
        disableButtons();
        ranks.SetActive(true);
        // The callback undoes both steps above when the rankings close; without it the menu would
        // stay locked.
        panel.top100.show(() =>
        {
            ranks.SetActive(false);
            enableButtons();
        });
    }

    public void enableButtons()
    {
        foreach (var b in menuButtons) if (b != null) b.Interactable = true;
    }

    public void disableButtons()
    {
        foreach (var b in menuButtons) if (b != null) b.Interactable = false;
    }

    // ---- frame ----

    protected override void frame()
    {
        // At game time 3.4 the next tick is set for 4. After a stall up to 7.2 there is one tick
        // and the next is due at 8, so missed seconds are not made up.
        if (Time.GameTime >= nextUpdate)
        {
            nextUpdate = (int)Time.GameTime + 1;
            UpdateEverySecond();
        }
        // The state is taken only while this scene is the current one; otherwise it is left in the
        // handover instead of being used up.
        if (Scenes.currentSceneName == SCENE_NAME)
        {
            var pending = ScreenHandover.takeLobbyPendingState();
            if (!string.IsNullOrEmpty(pending)) showState(pending);
        }
        var admin = ScreenHandover.takeLobbyPendingAdminMessage();
        if (!string.IsNullOrEmpty(admin)) popups?.ShowPopup(admin);
        // The search is cancelled before the log-out because the cancel message needs the
        // connection, which lasts only until then. The change of scene is left to the next tick.
        if (ScreenHandover.takeLobbyPendingOverride())
        {
            popups?.ShowPopup(Texts.inst.get("You were logged in from another computer. Disconnecting"));
            onCancelClick();
            model.logout();
            pendingInSecondOverride = true;
        }
        if (ScreenHandover.takeLobbyPendingShowLoading()) panel.loadingImage.SetActive(true);
        if (ScreenHandover.takeLobbyPendingCoinsUpdate()) setNumCoins(model.numCoins);
        var room = ScreenHandover.takeLobbyPendingJoinedRoomID();
        // Only a positive number is a room; the value passes to the waiting scene as
        // culture-independent text.
        if (room > 0) Scenes.Load(WaitingOpenScene.SCENE_NAME, "roomID", room.ToString(CultureInfo.InvariantCulture));
        nicknameStep();
    }

    public void UpdateEverySecond()
    {
        if (seekingRoom)
        {
            var secs = elapsedSecs + 1;
            elapsedSecs = secs;
            if (secs < SEEK_ROOM_TIMEOUT_S)
            {
                // Multiplying first keeps the integer division useful: with a timeout of 30,
                // second 1 gives 3, second 15 gives 50 and second 29 gives 96. Second 30 takes the
                // other branch.
                if (progressSlider != null) progressSlider.Value = secs * 100 / SEEK_ROOM_TIMEOUT_S;
            }
            else
            {
                cancelSeekTimer();
                showState("logged");
            }
        }
        // frame runs this tick before it looks for an override, so the flag is seen in a later
        // frame than the one that raised it.
        if (pendingInSecondOverride)
        {
            pendingInSecondOverride = false;
            Scenes.Load(OnlineScene.SCENE_NAME, "dontLogin", "true");
        }
    }

    // ---- menu ----

    public void onStartClick() => startSeeking();

    /// <summary>
    /// Without a connection nothing changes and the menu stays as it is. Otherwise the count and
    /// the bar start from zero, so nothing is carried over from an earlier search.
    /// </summary>
    public void startSeeking()
    {
        var c = model.connection;
        if (c == null) return;
        c.Send("find room", 0);
        showState("start");
        elapsedSecs = 0;
        seekingRoom = true;
        if (progressSlider != null) progressSlider.Value = 0;
    }

    /// <summary>
    /// Also used by the back button and the forced log-out, so it may run with no search going on;
    /// the message is sent all the same if there is a connection.
    /// </summary>
    public void onCancelClick()
    {
        model.connection?.Send("dont find room", 0);
        seekingRoom = false;
        elapsedSecs = 0;
        showState("logged");
    }

    public void onShowRoomsClick()
        => Scenes.Load(isConsole ? ShowRoomsSceneConsole.SCENE_NAME : ShowRoomsSceneDesktop.SCENE_NAME);

    public void onCreateRoomClick() => Scenes.Load(CreateRoomScene.SCENE_NAME);

    public void onFriendsGameClick()
    {
        // Tests isGuest directly and not through guestRefused, so guests are turned away here on
        // the "apple" edition as well.
        if (isGuest) popups?.ShowPopup(Texts.inst.get(GUEST_POPUP));
        else Scenes.Load("FriendsGameScene");
    }

    public void onSteamGameClick() => Scenes.Load("SteamGameScene");

    /// <summary>Guests may not open the profile, the pickers or the coins panel, except on the "apple" edition.</summary>
    private bool guestRefused()
    {
        // A refusal also shows the popup, so callers only need to return when this gives true.
        if (!isGuest || Config.OS == "apple") return false;
        popups?.ShowPopup(Texts.inst.get(GUEST_POPUP));
        return true;
    }

    public void onProfileClick()
    {
        // Consoles leave before the guest check, so the click does nothing there and shows no
        // popup.
        if (isConsole || guestRefused()) return;
        Scenes.Load(ProfileScene.SCENE_NAME);
    }

    /// <summary>
    /// Also handed to the pickers as their way to the coins panel, so the guest rule holds on that
    /// path too.
    /// </summary>
    public void onCoinsClick()
    {
        if (guestRefused()) return;
        panel.coinsCard.SetActive(true);
    }

    public void onPawnClick() => openPicker(panel.pawnsPanel);

    public void onHouseClick() => openPicker(panel.housesPanel);

    public void onDiceColorClick() => openPicker(panel.dicesPanel);

    /// <summary>The board picker rebuilds its lists as it opens.</summary>
    public void onBoardClick() => openPicker(panel.boardsPanel);

    /// <summary>
    /// Common path of the four picker buttons: the guest check comes first, then the shop opens the
    /// menu in the given host with the same callbacks as at set-up.
    /// </summary>
    private void openPicker(GameObject host)
    {
        if (guestRefused()) return;
        FrontEnds.shop?.openMenu(host, isAnonymous: false, onCoinsClick, showPickerChoices);
    }

    // ---- leaving ----

    public override void OnSceneExit()
    {
        // Leaving the lobby gives up the search but keeps the connection for the next scene.
        // Unlike onCancelClick, no view is changed, since the scene is closing.
        model.connection?.Send("dont find room", 0);
        cancelSeekTimer();
    }

    public override void onBackClick()
    {
        // Cancelling comes first, while the connection can still carry the message; logging out
        // ends it.
        onCancelClick();
        model.logout();
        // The four platforms and the one store return to the first scene. Elsewhere the online
        // scene opens with "dontLogin" set, as after a forced log-out.
        if (Config.OS is "steam" or "ps4" or "xbox" or "switch" || Config.ANDROID_STORE == "orvanta") Scenes.Load(InitScene.SCENE_NAME);
        else Scenes.Load(OnlineScene.SCENE_NAME, "dontLogin", "true");
    }

    public void onExitClick()
    {
        Utils.trace("onExitClick");
        InitOrvanta.exitApp();
    }
}
