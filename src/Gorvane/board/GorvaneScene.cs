using System.Numerics;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.protocol;

namespace Gorvane.board;

/// <summary>
/// The game screen. One instance lives while the board scene is loaded; it picks its game mode from
/// the scene parameters, owns the local rules engine where the game is local, takes received commands
/// onto the main loop one a frame and sends every player action through <see cref="sendGame"/>.
/// Split over files by topic: start-up, pump, routing, exits, link, and the command hooks.
/// </summary>
public partial class GorvaneScene : DulmaBehaviour
{
    public const string SCENE_NAME = "GorvaneScene";

    public readonly ModelLocator _model;
    public readonly CommandHandler _commandHandler;
    private ThreadSafeList<GamePacket> _commandsQueue = new();
    private ThreadSafeList<Packet> _commandsQueueLobby = new();

    public List<PlayerVO> players = new();
    public SinglePlayerController? _singlePlayerController;

    public bool gameInited;
    public bool playersInfoReceived;
    public bool gameStarted;
    public bool gameOver;
    public bool tutorialMode;
    public bool firstTurn = true;
    public bool activated = true;
    public bool showCameraTooltip;
    public Routine? showStrategyCardsCoroutine;

    public int currentPlayerID;
    public int timeToThink;
    public int currentTimerTime = -1;
    /// <summary>Whether the end button may end the turn, and whether ending it succeeds (false: money is missing).</summary>
    public bool canFinish, finishSuccess;
    public bool isFastGame, isSpeedDice, jailRent, preboughtLands, auctionMode, strategyCards, isTeams;
    public int capitalWin, rentalWin;
    public int numPlayersInTeam = 1, numTeams = 1;
    public int[]? places;
    public string viewMode = "main";
    public bool is3DView = true;
    public List<CardVO> propertyCards = new();
    public int nextUpdate = 1, next30Update = 30;
    public int clickingBoxID = -1;
    public Vector3 cameraDraggedPosition;
    public bool stopMouseUp;
    public float strategyCardClickedTime = 1;
    public int consoleCellFocusIndex = -1, focusedLandID = -1;
    public bool sonyMPenabled = true;
    public Dictionary<string, Vector3> pawnOffsets = new();
    public Dictionary<string, GameObject> playerViews = new(), playerPawns = new();
    public AnimatorController?[] diceControllers = new AnimatorController?[6], diceControllers2D = new AnimatorController?[6];
    public Dictionary<string, Material> diceMaterials = new();

    // ---- class-wide values other scenes and threads leave for the board ----
    private static string lastAddedPacketValue = "";
    private static int seatOutPendingFlag;
    private static int pendingOverrideFlag;
    private static int pendingWatchResultValue;

    /// <summary>Diagnostic text of the last game packet queued; read only in error traces.</summary>
    public static string lastAddedPacket
    {
        get => Volatile.Read(ref lastAddedPacketValue);
        set => Volatile.Write(ref lastAddedPacketValue, value ?? "");
    }

    public static bool isDesktopFullsScreen;

    public static bool seatOutPending
    {
        get => Volatile.Read(ref seatOutPendingFlag) != 0;
        set => Volatile.Write(ref seatOutPendingFlag, value ? 1 : 0);
    }

    public static bool pendingOverride
    {
        get => Volatile.Read(ref pendingOverrideFlag) != 0;
        set => Volatile.Write(ref pendingOverrideFlag, value ? 1 : 0);
    }

    /// <summary>Error code of a refused watch request; 0 when none.</summary>
    public static int pendingWatchResult
    {
        get => Volatile.Read(ref pendingWatchResultValue);
        set => Volatile.Write(ref pendingWatchResultValue, value);
    }

    public static readonly List<AchievementInfo> achievementsToShow = new();

    public static readonly string[] boardConsts =
    {
        "water", "lamp", "tax1", "tax2", "chance", "chest", "start", "parking", "wheel", "roulette", "none", "prison", "start",
    };

    public static string joinXboxRoomLater = "";

    /// <summary>Randomness of the engines this scene makes; tests give a seeded source.</summary>
    public static IEngineRandom engineRandom = SharedEngineRandom.Instance;

    /// <summary>Clock of the engines this scene makes (their start time); tests give the virtual clock.</summary>
    public static IClock engineClock = new SystemClock();

    public GorvaneScene()
    {
        _model = ModelLocator.getInstance();
        _commandHandler = CommandHandler.getInstance();
    }

    /// <summary>A guest is refused the account features on every edition but "apple".</summary>
    public bool isRefusedGuest
        => Config.OS != "apple" && (_model.selfPlayerInfo?.nickname ?? "").StartsWith("Guest", StringComparison.Ordinal);

    /// <summary>The board view's root object; its child "AudioClips" holds the effect sources.</summary>
    public GameObject? root;

    /// <summary>The first player of the table with the id; none when absent.</summary>
    public PlayerVO? getPlayerByID(int playerID)
    {
        foreach (var p in players)
            if (p.playerID == playerID) return p;
        return null;
    }

    /// <summary>The first deed whose id (or name) is the given one, or its copy; none when absent.</summary>
    public CardVO? getPropertyCardByID(string cardID, bool clone, bool compareByName)
    {
        if (propertyCards == null)
        {
            Utils.trace("[ERROR] getPropertyCardByID - propertyCards are null, " + cardID);
            return null;
        }
        foreach (var c in propertyCards)
        {
            if ((compareByName ? c.name : c.id) != cardID) continue;
            return clone ? c.clone() : c;
        }
        return null;
    }

    public static int getDeepLandsDifference(int landFrom, int landTo)
        => DeepLands.getDeepLandsDifference(landFrom, landTo, Utils.trace);

    /// <summary>The table's players as "players_info" lists them; the set-up part fills in the rest of each.</summary>
    internal void takePlayersInfo(PlayersInfoCmd cmd)
    {
        var list = new List<PlayerVO>();
        foreach (var info in cmd.playersInfo ?? new List<PlayerInfo>())
        {
            if (info == null) continue;
            list.Add(new PlayerVO
            {
                playerID = info.id,
                username = info.nickname ?? "",
                pawnID = info.extras?.pawn ?? "",
                diceID = info.extras?.dice ?? "",
            });
        }
        players = list;
        var self = getPlayerByID(_model.selfPlayerInfo.id);
        if (self != null) _model.player = self;
    }

    protected override void Awake()
    {
        base.Awake();
        Application.PauseChanged += OnApplicationPause;
        if (Config.OS is "ps4" or "xbox" or "switch") return;
        var quality = _model.GetInt("quality_settings", -1);
        if (quality >= 0) InitServices.display.setQualityLevel(quality, true);
    }

    public void stopIntroMusic()
    {
        var music = GameObject.FindIncludingInactive("/IntroMusic");
        if (music != null) GameObject.Destroy(music);
    }

    public void onSeatOutRejoin()
    {
        _model.seatIn();
        seatOutPanel?.SetActive(false);
    }

    /// <summary>
    /// The pass-and-play hand-over: that seat becomes the screen's player. The engine may call it from a
    /// timer thread, so it is carried out by the next frame.
    /// </summary>
    public void passTo(int playerID) => Interlocked.Exchange(ref pendingPassTo, playerID);

    private int pendingPassTo = int.MinValue;

    private void applyPendingPassTo()
    {
        var id = Interlocked.Exchange(ref pendingPassTo, int.MinValue);
        if (id == int.MinValue) return;
        _model.selfPlayerInfo.id = id;
        _model.player = getPlayerByID(id) ?? new PlayerVO();
    }

    protected override void OnDestroy()
    {
        Application.PauseChanged -= OnApplicationPause;
        base.OnDestroy();
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Utils.trace("[INFO] GAME PAUSED");
            activated = false;
            SoundUtils.instance.deactivate();
        }
        else
        {
            Utils.trace("[INFO] GAME REACTIVATED");
            activated = true;
            SoundUtils.instance.activate();
        }
    }

    public void updateMultiplayerPS4()
    {
        var me = _model.player;
        sonyMPenabled = me != null && players.Any(p => !ReferenceEquals(p, me) && p.playerID != me.playerID && !p.replacedByRobot);
    }

    public void updateMultiplayerXBox(bool isLeft)
    {
    }

    /// <summary>Test hook: the class-wide values back to their start.</summary>
    [foundation.SingletonReset]
    internal static void resetStaticsForTest()
    {
        isDesktopFullsScreen = false;
        joinXboxRoomLater = "";
        lastAddedPacket = "";
        seatOutPending = false;
        pendingOverride = false;
        pendingWatchResult = 0;
        lock (achievementsToShow) achievementsToShow.Clear();
        engineRandom = SharedEngineRandom.Instance;
        engineClock = new SystemClock();
    }

    public override void OnSceneExit()
    {
        Utils.writeConsole("GAME:: ON SCENE EXIT !!!", false);
        var c = _model.connection;
        if (c != null)
        {
            c.DEregisterPacketHandler(Commands.GAME, onGameCommand);
            var f = friendshipHandlersOn ?? c;
            f.DEregisterPacketHandler(Commands.FRIENDSHIP_INVITE, onFriendshipInviteAnswer);
            f.DEregisterPacketHandler(Commands.FRIENDSHIP_ANSWER, onFriendshipInviteAnswer);
        }
        friendshipHandlersOn = null;
        // A watch left another way than the exit button must not feed a scene that is gone.
        _model.watchConnection?.DEregisterPacketHandler(Commands.GAME, onGameCommand);
    }
}
