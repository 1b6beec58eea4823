using System.Reflection;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.client;

/// <summary>
/// The global client state: connections, own profile, game mode and room, the scene that is awake,
/// the board view, the player's selections and the built-in catalogues. Created on first use, never
/// replaced. Values that the listener and timer threads write are whole-value swaps or atomic flags.
/// </summary>
public partial class ModelLocator : IEngineHost
{
    public const string PASS_TO_PLAYER = "pass_to_player";
    public const string SINGLE_PLAYER = "single_player";
    public const string MULTIPLAYER = "multiplayer";
    public const string BLUETOOTH = "bluetooth";
    public const int ROLE_GUEST = 1;
    public const int ROLE_REGISTERED = 2;

    private static readonly object instanceLock = new();
    private static ModelLocator? instance;

    public static ModelLocator getInstance()
    {
        var m = Volatile.Read(ref instance);
        if (m != null) return m;
        lock (instanceLock)
        {
            if (instance == null) Volatile.Write(ref instance, new ModelLocator());
            return instance;
        }
    }

    /// <summary>Test hook: the next <see cref="getInstance"/> builds a fresh object.</summary>
    [SingletonReset]
    internal static void resetForTest()
    {
        lock (instanceLock) instance = null;
    }

    private readonly object textLock = new();
    private GameSocketClient? connectionValue;
    private volatile bool friendWaitingFlag;
    private volatile bool isTournamentFlag;
    private volatile bool seatedOutFlag;
    private volatile bool clientDroppedFlag;
    private int roomIDValue;
    private string gameTypeValue;
    private string roomLogValue = "";

    /// <summary>The logged-in player's connection; the only one the per-frame pump drives.</summary>
    public GameSocketClient? connection
    {
        get => Volatile.Read(ref connectionValue);
        set => Volatile.Write(ref connectionValue, value);
    }

    /// <summary>Swaps the connection for <paramref name="value"/> only while it is still <paramref name="expected"/>.</summary>
    internal bool swapConnection(GameSocketClient? expected, GameSocketClient? value)
        => ReferenceEquals(Interlocked.CompareExchange(ref connectionValue, value, expected), expected);

    public GameSocketClient? watchConnection;

    /// <summary>
    /// Makes <paramref name="next"/> the watch connection. The one it replaces loses its handlers and
    /// callbacks and is closed first: a second-screen connection never outlives the scene that dropped it.
    /// </summary>
    public void replaceWatchConnection(GameSocketClient? next)
    {
        var old = Interlocked.Exchange(ref watchConnection, next);
        if (old != null && !ReferenceEquals(old, next)) old.Detach();
    }

    /// <summary>Closes and forgets the watch connection, if there is one.</summary>
    public void endWatchConnection() => replaceWatchConnection(null);

    public readonly string[] gameTypes;

    public string gameType
    {
        get { lock (textLock) return gameTypeValue; }
        set { lock (textLock) gameTypeValue = value; }
    }

    public string nameType;
    public string housesType;
    public string mode;

    public bool friendWaiting { get => friendWaitingFlag; set => friendWaitingFlag = value; }
    public int roomID { get => Volatile.Read(ref roomIDValue); set => Volatile.Write(ref roomIDValue, value); }
    public bool clientDropped { get => clientDroppedFlag; set => clientDroppedFlag = value; }

    public SelfPlayerInfo selfPlayerInfo;
    public bool loggedWithFacebook;
    public bool loggedWithGoogle;
    public bool loggedWithApple;
    public bool loggedWithHuaweiOrvanta;
    public int numCoins;

    public bool isTournament { get => isTournamentFlag; set => isTournamentFlag = value; }
    public int tournamentMaxLifeMins;
    public float lastTourTableStarted;

    /// <summary>The scene behaviour that woke last; hosts the client's routines and web requests.</summary>
    public DulmaBehaviour? currentMonoScene;

    /// <summary>The link between phones; the link set-up screen replaces it each time the player hosts or joins.</summary>
    public BluetoothManager bluetoothManager;

    /// <summary>The push-notification component found by the first scene.</summary>
    public Behaviour? pushNotifications;

    /// <summary>The board scene while it runs (and after it, until the next one).</summary>
    public DulmaBehaviour? view;

    public PlayerVO player;
    public PlayerVO? currentPlayer;
    public string bidCurrentTimeString;

    public string roomLog
    {
        get { lock (textLock) return roomLogValue; }
        set { lock (textLock) roomLogValue = value ?? ""; }
    }

    public bool seatedOut { get => seatedOutFlag; set => seatedOutFlag = value; }

    public int SPEED_MOVE_AFTER_X;
    public string selectedPawn;
    public List<string> selectedPawnsPNP;
    public string selectedDice;
    public readonly string[] smallPawnsOrder;

    public Dictionary<string, int> pawnsPrices;
    public Dictionary<string, int> dicesPrices;
    public Dictionary<string, int> boardPrices;
    public Dictionary<string, int> housePrices;
    public Dictionary<string, int> namePrices;
    public readonly Dictionary<string, int> boardNumbers;
    public readonly Dictionary<string, Color> colors;
    public readonly Dictionary<string, Color> colorsDeepBoard;
    public readonly Dictionary<int, Color> cornerTilesEnabledColors;
    public readonly Dictionary<int, Color> cornerTilesDisabledColors;

    // Touches neither the network, the preference store nor the scene.
    private ModelLocator()
    {
        gameTypes = new[]
        {
            "regular", "DeepBoard", "HelloweenBoard", "ChristmasBoard", "GorvaneBoard",
            "FancyBoard", "MessyBoard", "SpilledBoard", "CrossBoard",
        };
        gameTypeValue = "regular";
        nameType = "world";
        housesType = "hdefault";
        mode = "";
        selfPlayerInfo = new SelfPlayerInfo();
        loggedWithApple = true;
        bluetoothManager = new BluetoothManager();
        player = new PlayerVO();
        SPEED_MOVE_AFTER_X = 7;
        bidCurrentTimeString = "";
        selectedPawn = "";
        selectedDice = "";
        selectedPawnsPNP = new List<string>();
        smallPawnsOrder = new[]
        {
            "blue", "yellow", "green", "pink", "devil", "beer", "skull", "heels",
            "chip", "horse", "ball", "pisa", "palm", "eifell", "football", "smile",
        };
        pawnsPrices = Prices(("default_yellow", 0), ("ball", 3), ("beer", 3), ("heels", 2), ("football", 3),
            ("eifell", 2), ("pisa", 1), ("skull", 3), ("devil", 2), ("smile", 2), ("palm", 3), ("chip", 2), ("horse", 1));
        dicesPrices = Prices(("default", 0), ("DiceBlack", 2), ("DiceBlue", 3), ("DiceGreen", 3), ("DicePink", 3),
            ("DicePurple", 3), ("DiceOrange", 3), ("DiceRed", 3), ("DiceYellow", 2));
        boardPrices = Prices(("regular", 0), ("DeepBoard", 60), ("HelloweenBoard", 35), ("ChristmasBoard", 39),
            ("GorvaneBoard", 20), ("FancyBoard", 15), ("MessyBoard", 13), ("SpilledBoard", 17), ("CrossBoard", 15));
        housePrices = Prices(("hdefault", 0), ("village", 39));
        namePrices = Prices(("world", 0), ("europe", 25), ("usa", 29), ("russia", 19), ("germany", 29),
            ("india", 17), ("china", 24), ("indonesia", 19));
        boardNumbers = Prices(("ChristmasBoard", 0), ("regular", 1), ("FancyBoard", 2), ("GorvaneBoard", 3),
            ("MessyBoard", 4), ("SpilledBoard", 5), ("CrossBoard", 6), ("HelloweenBoard", 7), ("DeepBoard", 10));
        colors = new Dictionary<string, Color>
        {
            ["brown"] = Rgba(102, 51, 0, 255),
            ["blue"] = Rgba(51, 204, 255, 255),
            ["pink"] = Rgba(204, 51, 153, 255),
            ["orange"] = Rgba(255, 102, 0, 255),
            ["red"] = Rgba(255, 0, 0, 255),
            ["yellow"] = Rgba(255, 255, 0, 255),
            ["green"] = Rgba(0, 153, 0, 255),
            ["darkblue"] = Rgba(51, 0, 255, 255),
            ["grey"] = Rgba(170, 170, 170, 255),
            ["white"] = Rgba(225, 225, 225, 255),
            ["litegreen"] = Rgba(0, 243, 169, 255),
            ["purple"] = Rgba(104, 0, 123, 255),
            ["black"] = Rgba(0, 0, 0, 255),
        };
        colorsDeepBoard = new Dictionary<string, Color>(colors)
        {
            ["pink"] = Rgba(255, 90, 189, 255),
            ["white"] = Rgba(255, 255, 255, 255),
        };
        var inactive = Rgba(128, 128, 128, 230);
        cornerTilesEnabledColors = new Dictionary<int, Color>
        {
            [0] = Rgba(255, 60, 60, 255),
            [10] = Rgba(255, 255, 255, 0),
            [20] = Rgba(255, 255, 255, 0),
            [30] = Rgba(255, 255, 255, 0),
            [40] = Rgba(255, 60, 60, 255),
            [46] = Rgba(43, 229, 20, 255),
            [52] = Rgba(255, 248, 0, 149),
            [58] = Rgba(0, 183, 255, 149),
        };
        cornerTilesDisabledColors = cornerTilesEnabledColors.Keys.ToDictionary(k => k, _ => inactive);
    }

    private static Dictionary<string, int> Prices(params (string id, int value)[] items)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (id, value) in items) d.Add(id, value);
        return d;
    }

    private static Color Rgba(byte r, byte g, byte b, byte a) => Color.FromBytes(r, g, b, a);

    /// <summary>The seat that begins the tutorial game (the tutorial sets it); 0 when not set.</summary>
    public static int tutorialFirstPlayerID;

    int IEngineHost.tutorialFirstPlayerID => tutorialFirstPlayerID;

    IBluetoothPeers? IEngineHost.bluetoothManager => bluetoothManager;

    string IEngineHost.localise(string key) => Texts.inst.get(key);

    /// <summary>The "B" number label of a board, or "" when it has none (unknown board, or number 0).</summary>
    public string boardNumberLabel(string boardID)
        => boardNumbers.TryGetValue(boardID, out var n) && n != 0 ? "B" + n : "";

    /// <summary>The version reported to the servers: the publisher's version on its store edition, else the app's.</summary>
    public static string getAppVersion()
        => Config.ANDROID_STORE == "orvanta" ? Config.ORVANTA_GAME_VERSION : applicationVersion;

    /// <summary>The application's own version (the assembly's, without build metadata).</summary>
    public static string applicationVersion
    {
        get
        {
            var v = typeof(ModelLocator).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? typeof(ModelLocator).Assembly.GetName().Version?.ToString(3) ?? "0";
            var plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }
}
