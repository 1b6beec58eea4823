using System.Collections;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.board;

public partial class GorvaneScene
{
    // Scene objects this part drives; the board view's builder places them.
    public GameObject? seatOutPanel;
    public GameObject? rollButtonGO;
    public GameObject? timeImage;
    public GameObject? timeLimit;
    public Button? saveButton;

    /// <summary>The watched game's parameter, kept for the exit.</summary>
    internal bool isWatch;

    internal bool iHost;
    internal bool isBluetoothRestore;
    internal GameState? btRestoreState;

    /// <summary>The scene the player came from; an online start without a connection goes back there.</summary>
    private string cameFrom = InitScene.SCENE_NAME;

    private static bool flag(string key) => Scenes.getParam(key) == "true";

    /// <summary>A win target; below 1 means none.</summary>
    private static int target(string key) => Math.Max(0, Utils.parseInt(Scenes.getParam(key)));

    protected override void Start()
    {
        _commandHandler.view = this;
        _model.view = this;
        EasyTimer.startNewView();
        _model.seatedOut = false;
        cameFrom = Scenes.previousSceneName;

        if (flag("isSinglePlayer")) _model.mode = flag("isRobots") ? ModelLocator.SINGLE_PLAYER : ModelLocator.PASS_TO_PLAYER;
        else _model.mode = flag("isBluetoothGame") ? ModelLocator.BLUETOOTH : ModelLocator.MULTIPLAYER;
        tutorialMode = flag("tutorialMode");

        if (_commandsQueue.Count > 0)
        {
            string? first;
            try { first = _commandsQueue[0].gamename; }
            catch (ArgumentOutOfRangeException) { first = ""; }
            Utils.trace("[WARNING]GorvaneScene: GAME QUEUE NOT EMPTY. has " + _commandsQueue.Count + " elements. 0 is " + first);
            _commandsQueue = new ThreadSafeList<GamePacket>();
        }
        if (_commandsQueueLobby.Count > 0) _commandsQueueLobby = new ThreadSafeList<Packet>();

        var isLocal = isLocalMode;
        // A save the engine will refuse must not change the layout the next game is set up on.
        if (isLocal && readSavedGame(Scenes.getParam("restoreGame"), null) is { } saved && SinglePlayerController.savedGameDamage(saved) == null)
        {
            _model.gameType = saved.mapName ?? _model.gameType;
            firstTurn = false;
        }

        setupUI();
        Utils.trace("[INFO] SetupUI finished");

        SoundUtils.instance.isMute = false;
        stopIntroMusic();
        if (Utils.isDesktop())
        {
            if (Config.OS == "mac") InitServices.display.setResolution(1024, 576, false);
            else if (Config.OS != "steam")
            {
                InitServices.display.setResolution(1280, 720, false);
                Utils.trace("[INFO] Set Game Res: 1280x720");
            }
        }
        RollGenerator.resetTutorial();

        if (isLocal) startLocal();
        else if (_model.mode == ModelLocator.BLUETOOTH) startBluetooth();
        else startOnline();

        gameInited = true;
    }

    internal bool isLocalMode => _model.mode is ModelLocator.SINGLE_PLAYER or ModelLocator.PASS_TO_PLAYER;

    /// <summary>The saved game of the parameter, or none when it is too short or does not read (traced with the prefix when given).</summary>
    private static GameState? readSavedGame(string text, string? failurePrefix)
    {
        if (text.Length <= 5) return null;
        try
        {
            return WrapSerializer.DeserializeObject<GameState>(text)
                   ?? throw new InvalidDataException("the saved game is empty");
        }
        catch (Exception e)
        {
            if (failurePrefix != null) Utils.trace(failurePrefix + e.Message);
            return null;
        }
    }

    /// <summary>The one place where the board's own view (board, cameras, panels, named objects) is built and wired.</summary>
    public void setupUI()
    {
        buildBoardView();
        _ = dialogs;
        var view = root;
        if (view == null) return;
        setupPostProcessing();
        seatOutPanel = Utils.FindInactiveGameObject(view, "SeatOut");
        rollButtonGO = Utils.FindInactiveGameObject(view, "RollDiceButton");
        timeLimit = Utils.FindInactiveGameObject(view, "TimeLimit");
        // A tournament table shows its minutes from the start; the 30-second work counts them down.
        var minutes = _model.tournamentMaxLifeMins;
        timeLimit?.SetActive(minutes >= 1);
        if (minutes >= 1 && timeLimit?.GetComponentInChildren<Text>(true) is { } limitText)
            limitText.Value = minutes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        achievements.wire(view);
        saveButton = Utils.FindInactiveGameObject(view, "SaveButton")?.GetComponent<Button>();
        wireSelectionControls();
        wireTableControls();
        // The rejoin button is the seat-out notice's own, made with the table's frames.
        BoardUi.bindClick(seatOutPanel, "Panel/RejoinButton", onSeatOutRejoin);
        setupTutorial();
        readyIntroFlight();
    }

    public GameObject? UICanvas, tableCanvas;

    /// <summary>A frame of the interface canvas, or of the canvas over the table that the covering frames move to.</summary>
    private GameObject? uiFrame(string path)
        => UICanvas?.Transform.Find(path)?.GameObject ?? tableCanvas?.Transform.Find(path)?.GameObject;

    /// <summary>Builds the table's own frames and lets each topic bind its controls; part of the scene's set-up.</summary>
    internal void wireTableControls()
    {
        UICanvas = root?.Transform.Find("2DCanvas")?.GameObject;
        var players = root?.Transform.Find("PlayersCanvas");
        if (UICanvas == null || players == null) return;
        TableFrames.build(UICanvas.Transform, players);
        tableCanvas = root!.Transform.Find(TableFrames.CANVAS)?.GameObject;
        var watching = flag("isWatch");
        menus.wire(uiFrame, watching);
        chat.wire(uiFrame, watching);
        gameOverTable.wire(uiFrame);
        friends.wire(uiFrame, players);
        if (_model.mode == ModelLocator.MULTIPLAYER) presenter.PlaySound(SoundUtils.OPEN_GAME);
    }

    /// <summary>The board of this game's layout with its named objects, pieces, cameras and panels.</summary>
    public BoardView? boardView;

    /// <summary>Builds the board of the game's layout under "Root", once per scene.</summary>
    public void buildBoardView()
    {
        if (boardView != null) return;
        root = new GameObject("Root");
        var v = boardView = BoardSetup.build(root, BoardOptions.fromModel());
        // Sounds find their pool beside the scene behaviour, at the root of its own object.
        SoundUtils.addEffectPool(Transform.Root.GameObject);
        // The scene's own maps are the board's, so both see the same panels, pawns and deeds.
        playerViews = v.playerViews;
        playerPawns = v.playerPawns;
        pawnOffsets = v.pawnOffsets;
        propertyCards = v.propertyCards;
        fittedWidth = Screen.Width;
        v.cameraAll.AddComponent<screen.Dulma3DCamera>().viewFit = refitView;
    }

    private int fittedWidth;

    /// <summary>A window reshaped during a game gets the framing of its new shape for the main and 2D views;
    /// the free and 3D views look the same in every shape, and a camera in flight is left to finish.</summary>
    public void refitView()
    {
        if (Screen.Width == fittedWidth) return;
        fittedWidth = Screen.Width;
        // Before the game starts the camera waits on the intro's first pose, which follows the new shape.
        if (introFlight is { waiting: true })
        {
            readyIntroFlight();
            return;
        }
        if (viewMode is not ("main" or "2d") || menus.cameraBusy) return;
        setCameraView();
    }

    private EngineContext newEngineContext() => new()
    {
        host = ModelLocator.getInstance(),
        timers = new EasyTimerEngineTimers(),
        random = engineRandom,
        clock = engineClock,
    };

    private SinglePlayerController newEngine(bool isPassToPlayer, bool isBluetooth, int numPlayers, int numRobots,
        int startMoney, bool rentInJail, bool parkingPays, bool prebought, bool fast, bool speed, bool auction,
        bool strategy, int capital, int rental, bool teams)
        => new(newEngineContext(), isPassToPlayer, isBluetooth, _commandHandler, numPlayers, numRobots, startMoney,
            rentInJail, parkingPays, prebought, fast, speed, auction, strategy, capital, rental, teams);

    private static void setAddedRobots(int count)
    {
        if (count is >= 1 and <= 4) SinglePlayerServer.robotLevels = Enumerable.Repeat(2, count).ToArray();
    }

    private void takeChosenSkins(SinglePlayerController engine)
    {
        var self = engine.self;
        if (self == null) return;
        self.extras ??= new Extras();
        if (!string.IsNullOrEmpty(_model.selectedPawn)) self.extras.pawn = _model.selectedPawn;
        if (!string.IsNullOrEmpty(_model.selectedDice)) self.extras.dice = _model.selectedDice;
        if (!string.IsNullOrEmpty(_model.housesType)) self.extras.house = _model.housesType;
    }

    private void startLocal()
    {
        var solo = flag("isRobots");
        var addedRobots = Utils.parseInt(Scenes.getParam("ptpAddRobots"));
        var levels = Scenes.getParam("robotLevels");
        var state = readSavedGame(Scenes.getParam("restoreGame"), "Parse exception ");
        setAddedRobots(addedRobots);
        int robots;
        if (solo)
        {
            var name = Scenes.getParam("playerName");
            if (state == null && name != "") SinglePlayerServer.soloPlayerName = name;
            if (levels != "") SinglePlayerServer.robotLevels = levels.Split('|').Select(Utils.parseInt).ToArray();
            robots = SinglePlayerServer.robotLevels.Length;
        }
        else robots = addedRobots;

        var engine = state == null
            ? newEngine(!solo, false, Utils.parseInt(Scenes.getParam("numPlayers")), robots,
                Utils.parseInt(Scenes.getParam("startMoney")), flag("rentInJail"), flag("parkingPays"),
                flag("preboughtLands"), flag("fastMode"), flag("speedDice"), flag("auctionMode"), flag("strategyCards"),
                target("capitalWin"), target("rentalWin"), flag("isTeams"))
            : newEngine(!solo, false, state.players?.Length ?? 0, robots, state.startMoney, false, false, false, false,
                false, false, false, 0, 0, state.isTeams);
        engine.tutorialMode = tutorialMode;
        _singlePlayerController = engine;
        if (solo) takeChosenSkins(engine);
        else
        {
            engine.passClientHandler = passTo;
            if (state == null) engine.setPlayerPawns(_model.selectedPawnsPNP);
        }
        _model.selfPlayerInfo.id = SinglePlayerServer.PLAYER_ID;
        StartRoutine(state != null ? RestoreTheGame(state) : StartTheGame());
    }

    private void startBluetooth()
    {
        isBluetoothRestore = flag("isBluetoothRestore");
        var state = isBluetoothRestore ? readSavedGame(Scenes.getParam("restoreGame"), "[BT] Parse exception ") : null;
        var playerName = Scenes.getParam("playerName");
        var addedRobots = Utils.parseInt(Scenes.getParam("btAddRobots"));
        setAddedRobots(addedRobots);

        var link = _model.bluetoothManager;
        link.onGameCommand = onBluetoothCommand;
        link.onDisconnect = onLinkDropped;
        iHost = flag("iHost");
        if (!iHost)
        {
            if (saveButton != null) saveButton.Interactable = false;
            link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
            return;
        }

        _model.selfPlayerInfo.id = SinglePlayerServer.PLAYER_ID;
        _model.selfPlayerInfo.nickname = playerName;
        var devices = link.getAllDevices(false);
        SinglePlayerController engine;
        if (state == null)
        {
            if (devices.TryGetValue(SinglePlayerServer.PLAYER_ID, out var own)) own.name = playerName;
            engine = newEngine(false, true, devices.Count, addedRobots, Utils.parseInt(Scenes.getParam("startMoney")),
                flag("rentInJail"), flag("parkingPays"), flag("preboughtLands"), flag("fastMode"), flag("speedDice"),
                flag("auctionMode"), flag("strategyCards"), target("capitalWin"), target("rentalWin"), false);
        }
        else
        {
            engine = newEngine(false, true, 0, state.numRobots, 0, false, false, false, false, false, false, false, 0, 0, false);
            btRestoreState = state;
        }
        engine.setBluetoothPlayers(devices.Select(kv => new KeyValuePair<int, IBTDeviceInfo>(kv.Key, kv.Value)));
        engine.tutorialMode = tutorialMode;
        _singlePlayerController = engine;
        takeChosenSkins(engine);
        link.sendToParticipants(BluetoothGameStarting.name, new BluetoothGameStarting(_model.gameType, _model.nameType));
    }

    private void startOnline()
    {
        isWatch = flag("isWatch");
        if (isWatch)
        {
            var watch = _model.watchConnection;
            if (watch == null)
            {
                noConnectionAtStart();
                return;
            }
            watch.RegisterPacketHandler(Commands.GAME, onGameCommand);
            watch.Send("add_watcher", new Ready(_model.roomID, new Extras()), 0);
            return;
        }
        _model.roomID = Utils.parseInt(Scenes.getParam("roomID"));
        var extras = new Extras();
        var pawn = _model.GetString("selectedPawn", "");
        var dice = _model.GetString("selectedDice", "");
        var house = _model.GetString("selectedHouse", "");
        if (pawn != "") extras.pawn = pawn;
        if (dice != "") extras.dice = dice;
        if (house != "" && house != "hdefault") extras.house = house;
        var ready = new Ready(_model.roomID, extras);
        Utils.trace("[READY] roomID: " + _model.roomID);
        var c = _model.connection;
        if (c == null)
        {
            Utils.trace("[READY] NO CONNECTION");
            noConnectionAtStart();
            return;
        }
        c.RegisterPacketHandler(Commands.GAME, onGameCommand);
        c.RegisterPacketHandler(Commands.FRIENDSHIP_INVITE, onFriendshipInviteAnswer);
        c.RegisterPacketHandler(Commands.FRIENDSHIP_ANSWER, onFriendshipInviteAnswer);
        friendshipHandlersOn = c;
        c.Send("ready", ready, 0);
        Utils.trace("[INFO] SENDING ##READY##");
        if (_model.isTournament && !flag("isRestore")) _model.lastTourTableStarted = Time.GameTime;
    }

    /// <summary>The connection the friendship handlers were registered on; they are taken off at exit.</summary>
    private client.GameSocketClient? friendshipHandlersOn;

    public const string NO_CONNECTION_TEXT = "Connection lost. Please try again";

    // Nothing would ever arrive: say so, and take the player back where he came from.
    private void noConnectionAtStart()
    {
        presenter.ShowPopup(Texts.inst.get(NO_CONNECTION_TEXT), _ => Scenes.Load(cameFrom));
    }

    // ---- routines ----

    public IEnumerator StartTheGame()
    {
        yield return new WaitForSeconds(1);
        _singlePlayerController?.startGame();
    }

    public IEnumerator RestoreTheGame(GameState state)
    {
        yield return new WaitForSeconds(1);
        if (_singlePlayerController?.restoreGame(state) == false) refusedSave();
    }

    public const string CORRUPT_SAVE_TEXT = "Saved game is corrupt";

    // The engine refused the save: nothing would ever start on this board. The save is kept aside (not
    // offered again, not lost) and the player goes back to the set-up screen to start anew.
    private void refusedSave()
    {
        var key = _model.mode == ModelLocator.BLUETOOTH ? SAVED_BT_GAME : exit.localSaveKey;
        var text = _model.GetString(key, "");
        if (text != "") _model.saveGameData(GameState.asideKey(key), text);
        _model.saveGameData(key, "");
        Utils.trace("[ERROR] the saved game was refused; kept under " + GameState.asideKey(key));
        leaveGame();
        presenter.ShowPopup(Texts.inst.get(CORRUPT_SAVE_TEXT), _ => Scenes.Load(cameFrom != "" ? cameFrom : InitScene.SCENE_NAME));
    }

    public IEnumerator ShowInitSceneDelayed()
    {
        yield return new WaitForSeconds(2);
        Scenes.Load(InitScene.SCENE_NAME, "showAds", "true");
    }

    public IEnumerator ShowAchievementAfter(float seconds, AchievementInfo achievement)
    {
        yield return new WaitForSeconds(seconds);
        achievements.show(achievement);
        presenter.PlaySound(SoundUtils.ACHIEVEMENT);
    }

    public IEnumerator GetServerLogAndReport(string problem)
    {
        var c = _model.connection;
        if (_model.mode != ModelLocator.MULTIPLAYER || c == null) yield break;
        c.SendGame("get_log", _model.roomID, null);
        yield return new WaitForSeconds(4);
        _model.reportProblem(problem);
    }

    // ---- the game dialogs, shared by the topics that open them ----

    private BoardDialogs? dialogsValue;

    /// <summary>The game dialogs on their own canvas, built and wired on first use.</summary>
    public BoardDialogs dialogs => dialogsValue ??= buildDialogs();

    public GameObject landBoughtPanel => dialogs.landBoughtPanel;
    public GameObject playerMortgagedPanel => dialogs.playerMortgagedPanel;
    public GameObject landInfoPanel => dialogs.landInfoPanel;

    /// <summary>The other parts' dialogs that <see cref="removePanels"/> closes (hidden), found by name when present.</summary>
    private static readonly string[] otherPanelsToHide = { "StrategyPanel", "ExtrasImagePanel", "ChatPanel", "InventoryPanel", "TravelPanel" };

    private BoardDialogs buildDialogs()
    {
        var d = BoardDialogs.build(root?.Transform);
        d.buyButton.OnClick.AddListener(onBuyClick);
        d.auctionButton.OnClick.AddListener(onAuctionClick);
        d.forSaleBar.onComplete = onAuctionClick;
        d.bidButton.OnClick.AddListener(onBidClick);
        d.foldButton.OnClick.AddListener(onFoldClick);
        d.auctionBar.onComplete = onAuctionTimeout;
        d.auctionSlider.OnValueChanged.AddListener(_ => BidSliderChange());
        d.auctionCalcImage.OnClick.AddListener(onAuctionCalcClick);
        d.auctionCalc.onComplete = onAuctionCalcDone;
        d.passOKButton.OnClick.AddListener(onPassToPlayerOK);
        d.rollDoublesButton.OnClick.AddListener(onRollDoublesClick);
        d.pay100Button.OnClick.AddListener(onPay100Click);
        d.useCardButton.OnClick.AddListener(onUseCardClick);
        d.landInfoClose.OnClick.AddListener(onLandPanelClose);
        d.rollDoublesButton.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = Texts.inst.get("ROLL FOR DOUBLES");
        d.pay100Button.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = Texts.inst.get("PAY") + " " + Config.DOLLAR + "100";
        d.useCardButton.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value = Texts.inst.get("USE CARD");
        setText(d.jailPanel, "Panel/TitleText", Texts.inst.get("YOU ARE IN JAIL"));
        setText(d.passToPlayerPanel, "Panel/TitleText", Texts.inst.get("PASS"));
        dialogsValue = d;
        wireTradeButtons();
        return d;
    }

    /// <summary>Closes every game dialog at once; the game-over, pass, dice, revolver and app panels stay.</summary>
    public void removePanels()
    {
        var d = dialogs;
        foreach (var p in new[] { d.landInfoPanel, d.forSalePanel, d.auctionPanel, d.landBoughtPanel, d.tradePanel.GameObject, d.jailPanel })
            p.SetActive(false);
        onRemoveOtherPanels();
        d.playerMortgagedPanel.SetActive(false);
        foreach (var name in otherPanelsToHide) GameObject.FindIncludingInactive(name)?.SetActive(false);
        GameObject.FindIncludingInactive("WheelOfFortunePanel")?.SetActive(false);
    }

    /// <summary>The build/sell and mortgage/redeem dialogs close through their own close operations.</summary>
    internal void onRemoveOtherPanels() => selections.onRemoveOtherPanels();

    /// <summary>Hides the panel after the game time, whether or not it was shown again meanwhile.</summary>
    public IEnumerator HidePanelAfter(float delaySeconds, GameObject? panel)
    {
        yield return new WaitForSeconds(delaySeconds);
        if (panel != null && !panel.IsDestroyed) panel.SetActive(false);
    }

    internal static void setText(GameObject holder, string path, string value) => BoardUi.setText(holder, path, value);

    internal static void setName(GameObject holder, string path, string value) => BoardUi.setName(holder, path, value);

    internal static void setImage(GameObject holder, string path, Platform.Assets.Sprite sprite) => BoardUi.setImage(holder, path, sprite);
}
