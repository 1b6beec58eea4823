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
    public int SEEK_ROOM_TIMEOUT_S = 30;

    private static int seeking;
    private static int elapsed;

    /// <summary>The quick-match search runs; cleared from the listener thread too.</summary>
    public static bool seekingRoom { get => Volatile.Read(ref seeking) != 0; set => Volatile.Write(ref seeking, value ? 1 : 0); }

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

    internal static void resetForTest(Func<GameSocketClient>? factory)
    {
        seekingRoom = false;
        elapsedSecs = 0;
        newNickname.take();
        ShowRoomsSceneConsole.enteredPass.take();
        connectionFactory = factory ?? (() => new GameSocketClient(Config.ZEV_HOST, Config.GAME_PORT));
    }

    public int nextUpdate = 1;
    public bool pendingInSecondOverride;
    /// <summary>The state view shown last ("init", "reconnect", "logged", "start").</summary>
    public string state = "";

    public Button? startButton, showRoomsButton, createRoomButton, friendsGameButton, steamGameButton, backButton,
        exitButton, changeNickButton, coinsButton, cancelButton, profileButton;
    public Slider? progressSlider;
    public GameObject? buttonsCanvas, reconnectCanvas, connectCanvas, startGameCanvas;
    public string avatarRequested = "";

    private static bool isConsole => Config.OS is "ps4" or "xbox" or "switch";

    private bool isGuest => (model.selfPlayerInfo.nickname ?? "").StartsWith("Guest", StringComparison.Ordinal);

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
        var english = Texts.inst.isEngABC;
        foreach (var name in new[] { "StartButton", "ShowRoomsButton", "CreateRoomButton", "CancelButton" })
        {
            var label = find<Text>(name + "/Text");
            if (label == null) continue;
            label.Value = Texts.inst.get(label.Value);
            label.Bold = english;
        }
        foreach (var name in new[] { "ConnectText", "ReconnectText" })
        {
            var label = find<Text>(name);
            if (label != null) label.Value = Texts.inst.get(label.Value);
        }
        startButton = wire("StartButton", onStartClick);
        showRoomsButton = wire("ShowRoomsButton", onShowRoomsClick);
        createRoomButton = wire("CreateRoomButton", onCreateRoomClick);
        friendsGameButton = wire("FriendsGameButton", onFriendsGameClick);
        steamGameButton = wire("SteamGameButton", onSteamGameClick);
        backButton = wire("BackButton", onBackClick);
        exitButton = wire("ExitButton", onExitClick);
        changeNickButton = wire("ChangeNickButton", onChangeSteamNickClick);
        coinsButton = wire("CoinsButton", onCoinsClick);
        cancelButton = wire("CancelButton", onCancelClick);
        profileButton = wire("ProfileButton", onProfileClick);
        wire("RanksImage", onRanksClick);
        wire("TournamentsImage", () => find("TournamentsPanel")?.SetActive(true));
        caption("TournamentsImage/Text", Texts.inst.get("Tournaments").ToUpperInvariant());
        caption("RanksImage/Text", Texts.inst.get("RANKINGS"));
        progressSlider = find<Slider>("ProgressSlider");
        buttonsCanvas = find("ButtonsCanvas");
        reconnectCanvas = find("ReconnectCanvas");
        connectCanvas = find("ConnectCanvas");
        startGameCanvas = find("StartGameCanvas");

        startButton?.GameObject.SetActive(Config.OS != "xbox");
        caption("SteamGameButton/Text", "STEAM " + Texts.inst.get("game").ToUpperInvariant());
        steamGameButton?.GameObject.SetActive(Config.OS == "steam" && SceneManager.IsRegistered("SteamGameScene"));
        caption("ChangeNickButton/Text", Texts.inst.get("Change nickname"));
        changeNickButton?.GameObject.SetActive(Config.OS == "steam");
        // A scene still missing from this build hides its button rather than leading nowhere.
        friendsGameButton?.GameObject.SetActive(SceneManager.IsRegistered("FriendsGameScene"));
        find("PopupManager")?.SetActive(true);
        var title = find<Text>("TitleText");
        if (title != null) title.Value = Texts.inst.get(title.Value).ToUpperInvariant();
        caption("SeekingText", Texts.inst.get("Seeking opponent..").ToUpperInvariant());

        find("CoinsPanel")?.SetActive(true);
        find("YellowPanel")?.SetActive(false);
        exitButton?.GameObject.SetActive(Config.OS == "android" || Utils.isDesktop());
        coinsButton?.GameObject.SetActive(Config.ENABLE_IAP && Config.ANDROID_STORE is "google" or "amazon" or "orvanta" or "huawei");
        if (isConsole)
        {
            exitButton?.GameObject.SetActive(false);
            steamGameButton?.GameObject.SetActive(false);
            friendsGameButton?.GameObject.SetActive(false);
            var first = Config.OS == "ps4" ? startButton : showRoomsButton;
            first?.Select();
        }
        find("LoadingImage")?.SetActive(false);
    }

    private static Button? wire(string name, Action onClick)
    {
        var b = find<Button>(name);
        b?.OnClick.AddListener(onClick);
        return b;
    }

    // ---- start ----

    private void realInit()
    {
        var p = model.selfPlayerInfo;
        if (p.id > 0 && p.id is not (>= 9 and <= 18) && !(p.nickname ?? "").Contains("Guest", StringComparison.Ordinal))
            model.SetInt("online_player_id", p.id);
        // Coins earned by achievements while no account was known go out now.
        Gorvane.offline.AchievementsManager.getInstance().tryGiveCoins();
        var nick = p.nickname ?? "";
        caption("NicknameText", Texts.inst.lang == "ZH" && nick != "" && Texts.inst.isBadWord(nick.ToLowerInvariant())
            ? Texts.inst.get("Player") : nick);
        setNumCoins(model.numCoins);
        if (!string.IsNullOrEmpty(p.avatar)) loadImageSprite(avatarUrl(p.avatar, Utils.randRange(1, 9999999)));
        enableButtons();
        if (model.connection == null) createConnection();
        if (model.pushNotifications is PushNotifications push && p.id > 0) push.register(p.id, p.role == ModelLocator.ROLE_GUEST);
        showState(model.connection?.isConnected == true ? "logged" : "init");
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
        if (isConsole) return avatar;
        var url = LoadImage.serviceAddress(avatar);
        return url == "" ? "" : url + (url.Contains('?') ? "&" : "?") + "r=" + random.ToString(CultureInfo.InvariantCulture);
    }

    private void loadImageSprite(string url)
    {
        avatarRequested = url;
        find<LoadImage>("AvatarImage")?.load(url);
    }

    /// <summary>Opens the connection and registers, once for its whole life, the hooks that belong to no scene.</summary>
    private void createConnection()
    {
        var c = connectionFactory();
        model.connection = c;
        model.attachConnectionHooks(c);
        c.RegisterPacketHandler("join table response", onJoinTableResponse);
        foreach (var name in TOURNAMENT_NOTICES) c.RegisterPacketHandler(name, handleThreadedCommand);
        // Off the main loop: the pump's update finishes the connect and runs its callbacks.
        c.BeginConnect();
    }

    // ---- hooks (listener thread) ----

    public static void handleThreadedCommand(Packet packet) => DulmaBehaviour.globalCommandsQueue.Add(packet);

    public static void onJoinTableResponse(Packet packet)
    {
        if (packet.message is not JoinTableResponseCmd cmd || cmd.errorCode != BaseErrorCodes.ERRCODE_NO_ERROR || cmd.joined != "waiting") return;
        // Only the lobby's own search asks for a seat from here; an answer nobody asked for moves nobody.
        if (!seekingRoom)
        {
            Utils.trace("[WARNING] join table response for room " + cmd.roomID + " not asked for: ignored");
            return;
        }
        ScreenHandover.lobbyPendingJoinedRoomID = cmd.roomID;
    }

    public static void cancelSeekTimer()
    {
        seekingRoom = false;
        elapsedSecs = 0;
    }

    // ---- views ----

    public void showState(string newState)
    {
        state = newState;
        connectCanvas?.SetActive(newState == "init");
        reconnectCanvas?.SetActive(newState == "reconnect");
        buttonsCanvas?.SetActive(newState == "logged");
        startGameCanvas?.SetActive(newState == "start");
    }

    public void setNumCoins(int coins) => caption("CoinsButton/Text", coins.ToString(CultureInfo.InvariantCulture));

    private IEnumerable<Button?> menuButtons => new[] { startButton, showRoomsButton, createRoomButton, friendsGameButton, steamGameButton };

    /// <summary>The rankings over the lobby; the lobby's buttons wait until it closes.</summary>
    public void onRanksClick()
    {
        var panel = find("RanksPanel");
        if (panel == null) return;
        disableButtons();
        panel.SetActive(true);
        find<Top100Mono>("Top100")?.show(() =>
        {
            panel.SetActive(false);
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
        if (Time.GameTime >= nextUpdate)
        {
            nextUpdate = (int)Time.GameTime + 1;
            UpdateEverySecond();
        }
        if (Scenes.currentSceneName == SCENE_NAME)
        {
            var pending = ScreenHandover.takeLobbyPendingState();
            if (!string.IsNullOrEmpty(pending)) showState(pending);
        }
        var admin = ScreenHandover.takeLobbyPendingAdminMessage();
        if (!string.IsNullOrEmpty(admin)) popups?.ShowPopup(admin);
        if (ScreenHandover.takeLobbyPendingOverride())
        {
            popups?.ShowPopup(Texts.inst.get("You were logged in from another computer. Disconnecting"));
            onCancelClick();
            model.logout();
            pendingInSecondOverride = true;
        }
        if (ScreenHandover.takeLobbyPendingShowLoading()) find("LoadingImage")?.SetActive(true);
        if (ScreenHandover.takeLobbyPendingCoinsUpdate()) setNumCoins(model.numCoins);
        var room = ScreenHandover.takeLobbyPendingJoinedRoomID();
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
                if (progressSlider != null) progressSlider.Value = secs * 100 / SEEK_ROOM_TIMEOUT_S;
            }
            else
            {
                cancelSeekTimer();
                showState("logged");
            }
        }
        if (pendingInSecondOverride)
        {
            pendingInSecondOverride = false;
            Scenes.Load(OnlineScene.SCENE_NAME, "dontLogin", "true");
        }
    }

    // ---- menu ----

    public void onStartClick() => startSeeking();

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
        if (isGuest) popups?.ShowPopup(Texts.inst.get(GUEST_POPUP));
        else Scenes.Load("FriendsGameScene");
    }

    public void onSteamGameClick() => Scenes.Load("SteamGameScene");

    /// <summary>Guests may not open the profile, the pickers or the coins panel, except on the "apple" edition.</summary>
    private bool guestRefused()
    {
        if (!isGuest || Config.OS == "apple") return false;
        popups?.ShowPopup(Texts.inst.get(GUEST_POPUP));
        return true;
    }

    public void onProfileClick()
    {
        if (isConsole || guestRefused()) return;
        Scenes.Load(ProfileScene.SCENE_NAME);
    }

    public void onCoinsClick()
    {
        if (guestRefused()) return;
        find("YellowPanel")?.SetActive(true);
    }

    // ---- leaving ----

    public override void OnSceneExit()
    {
        model.connection?.Send("dont find room", 0);
        cancelSeekTimer();
    }

    public override void onBackClick()
    {
        onCancelClick();
        model.logout();
        if (Config.OS is "steam" or "ps4" or "xbox" or "switch" || Config.ANDROID_STORE == "orvanta") Scenes.Load(InitScene.SCENE_NAME);
        else Scenes.Load(OnlineScene.SCENE_NAME, "dontLogin", "true");
    }

    public void onExitClick()
    {
        Utils.trace("onExitClick");
        InitOrvanta.exitApp();
    }
}
