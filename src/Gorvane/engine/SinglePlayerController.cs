using Gorvane.protocol;

namespace Gorvane.engine;

/// <summary>
/// The local rules engine of solo, pass-and-play and link-hosted games. Split over files by topic;
/// every entry (request, timed step, robot decision, start, restore, save, leave) holds the engine lock.
/// </summary>
public partial class SinglePlayerController : SinglePlayerServer
{
    // Engine error codes, as the screens read them from both authorities.
    public const int ERRCODE_NOT_YOUR_TURN = 1;
    public const int ERRCODE_ALREADY_ROLLED = 2;
    public const int ERRCODE_FINISH_NOT_ALLOWED = 3;
    public const int ERRCODE_FINISH_SUCCESS_NOT_ALLOWED = 4;
    public const int ERRCODE_NOT_ENOUGH_MONEY = 5;
    public const int ERRCODE_LAND_OWNED = 6;
    public const int ERRCODE_INVALID_BID = 7;
    public const int ERRCODE_BUILD_IMPOSSIBLE = 8;
    public const int ERRCODE_SELL_IMPOSSIBLE = 9;
    public const int ERRCODE_MORTAGE_IMPOSSIBLE = 10;
    public const int ERRCODE_ALREADY_MORTGAGED = 11;
    public const int ERRCODE_ALREADY_REDEEMED = 12;
    public const int ERRCODE_HIT_IMPOSSIBLE = 13;
    public const int ERRCODE_HIT_MISSING = 14;
    public const int ERRCODE_MISSING_IMMUNITY = 15;
    public const int ERRCODE_ROLLED = 16;
    public const int ERRCODE_OLYMPICS_IMPOSSIBLE = 17;
    public const int ERRCODE_OLYMPICS_MISSING = 18;
    public const int ERRCODE_STRATEGY_CARD_MISSING = 19;
    public const int ERRCODE_STRATEGY_CARD_NO_SELECTION = 20;
    public const int ERRCODE_STRATEGY_CARD_WRONG_OPTION = 21;
    public const int ERRCODE_STRATEGY_CARD_CANNOT_USE = 22;
    /// <summary>A request after "game_over": nothing changes any more.</summary>
    public const int ERRCODE_GAME_OVER = 23;
    /// <summary>A request from a seat that went bankrupt or gave up.</summary>
    public const int ERRCODE_SEAT_OUT = 24;

    public static IReadOnlyDictionary<string, string[]> maps => RulesTables.maps;

    // Numeric settings
    public readonly int NUM_STRATEGY_CARDS = 3;
    public readonly int EASY_ROBOTS_PLAYER_HAPPEN_PERCENT = 30;
    public readonly int MEDIUM_ROBOTS_PLAYER_HAPPEN_PERCENT = 10;
    public readonly int SEE_CARD_TIMEOUT = 3500;
    public readonly int UNMORTGAGE_MIN_MONEY = 600;
    public readonly int PIECE_MOVE_TIME_SECS = 180;
    public readonly int PIECE_MOVE_OFFSET_SECS = 150;
    public readonly int SPEED_MOVE_AFTER_X = 7;
    public readonly int DICES_ROLL_MS_DELAY = 3000;

    // Per-engine tables
    public ServerProperty[] properties = RulesTables.newProperties();
    public readonly StrategyServerCard[] STRATEGY_CARDS = RulesTables.newStrategyCards();
    public readonly IReadOnlyList<string> WHEEL_OF_FORTUNE_INDEX_MAP = RulesTables.WHEEL_OF_FORTUNE_INDEX_MAP;
    public readonly IReadOnlyList<int> ROULETTE_WIN_AMOUNTS = RulesTables.ROULETTE_WIN_AMOUNTS;

    // Options
    public int startMoney;
    public bool receiveRentInJail;
    public bool profitFreeParking;
    public bool preboughtLands;
    public bool fastMode;
    public bool speedDice;
    public bool auctionMode;
    public bool strategyCards;
    public int capitalWin;
    public int rentalWin;
    public bool isTeams;

    // Game state
    public string mapName = "regular";
    public List<int> places = new();
    public string[] communityCards = Array.Empty<string>();
    public string[] chanceCards = Array.Empty<string>();
    public List<int> gameOverOrder = new();
    public List<int> bidOrder = new();
    public string startTime;
    public float housePriceMultiplier = 1.0f;
    public int olympicsLandID;
    public int lightingLandID;
    public int trapLandID = -1;
    public int bedLandID = -1;
    public Dictionary<string, int> bids = newBids();
    public int freeParkingMoney;
    public int currentPlayerID;
    public int currentTurnSecs;
    public int dice1Value;
    public int dice2Value;
    public int dice3Value;
    public int chosenDiceIndex;
    public int currentBidderID;
    public int highestBidderID;
    public int biddingForLandID;
    public RobotFinishTurn? robotFinishTurnPending;
    public CurrentPlayerOffer? currentPlayerOffer;
    public bool tutorialMode;

    // The handles of the pending timed steps, one slot per thing waited for; leave() empties them all.
    private readonly IDisposable?[] pendingSteps = new IDisposable?[Enum.GetValues<TimedStep>().Length];
    public ref IDisposable? gotoPlaceTimer => ref pendingSteps[(int)TimedStep.GotoPlace];
    public ref IDisposable? robotTimeout => ref pendingSteps[(int)TimedStep.Robot];
    public ref IDisposable? finishTurnTimeout => ref pendingSteps[(int)TimedStep.FinishTurn];
    public ref IDisposable? fastCompleteTimeout => ref pendingSteps[(int)TimedStep.FastComplete];
    public ref IDisposable? speedDiceMoveTimeout => ref pendingSteps[(int)TimedStep.SpeedDiceMove];
    public ref IDisposable? chooseDiceTimeout => ref pendingSteps[(int)TimedStep.ChooseDice];
    public ref IDisposable? wheelTimeout => ref pendingSteps[(int)TimedStep.Wheel];
    public ref IDisposable? shootTimeout => ref pendingSteps[(int)TimedStep.Shoot];

    /// <summary>The timed steps that are still to run.</summary>
    public int pendingStepCount => pendingSteps.Count(t => t != null);

    /// <summary>Set by leave: from then on no request or timed step of this engine runs or sends.</summary>
    public bool hasLeft { get; private set; }

    /// <summary>Generator of the random dice of this engine.</summary>
    protected internal readonly Random diceRandom;

    public SinglePlayerController(EngineContext ctx, bool isPassToPlayer, bool isBluetooth, ICommandSink sendManager,
        int numPlayers, int numRobots, int startMoney, bool receiveRentInJail, bool profitFreeParking,
        bool preboughtLands, bool fastMode, bool speedDice, bool auctionMode, bool strategyCards, int capitalWin,
        int rentalWin, bool isTeams)
        : base(ctx, sendManager, isPassToPlayer, isBluetooth, numPlayers, numRobots, isTeams,
            new PlrData(startMoney, "", false, 0, false, false, false, 0, 0, false, false, new List<string>(), false, 0))
    {
        startTime = ctx.clock.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        diceRandom = ctx.random.newGenerator();
        this.startMoney = startMoney;
        this.capitalWin = capitalWin;
        this.rentalWin = rentalWin;
        this.receiveRentInJail = receiveRentInJail;
        this.profitFreeParking = profitFreeParking;
        this.preboughtLands = preboughtLands;
        this.fastMode = fastMode;
        this.speedDice = speedDice;
        this.auctionMode = auctionMode;
        this.strategyCards = strategyCards;
        // A team flag without team ids (a link game, or a seat count with no team table) would make every
        // seat everyone's team mate; such a game is played without teams.
        this.isTeams = isTeams && players.Any(p => p?.customData?.teamID > 0);
        if (this.isTeams)
            for (var t = 1; t <= 4; t++) teamsMoney[t] = startMoney;
        initRequestTable();
    }

    private static Dictionary<string, int> newBids()
    {
        var b = new Dictionary<string, int>(63);
        for (var i = 1; i <= 63; i++) b["land" + i] = 0;
        return b;
    }

    /// <summary>The game data of a seat, none when no seat has the id (or a seat place is still empty).</summary>
    public PlrData? getPlrData(int id)
    {
        foreach (var p in players)
        {
            if (p == null) return null;
            if (p.id == id) return p.customData;
        }
        return null;
    }

    /// <summary>Runs a timed step under the engine lock, dropping it when the engine has left meanwhile.</summary>
    protected internal IDisposable? setTimeout(Action step, int delayInMilliseconds)
        => new TimedRun(this, step, -1, false, -1).start(delayInMilliseconds);

    /// <summary>
    /// Runs a timed step in the slot of what it waits for, in place of the handle there; the slot empties
    /// when the step fires or is disposed, so a handle there is always one still to run.
    /// </summary>
    protected internal void schedule(TimedStep slot, int seat, Action step, int delayInMilliseconds)
        => pendingSteps[(int)slot] = new TimedRun(this, step, seat, true, (int)slot).start(delayInMilliseconds);

    /// <summary>A robot's reaction to a command, in the robot's slot.</summary>
    private void scheduleRobotReaction(int seat, string name, protocol.Message? data, int delayInMilliseconds)
        => pendingSteps[(int)TimedStep.Robot] = new TimedRun(this, null, seat, true, (int)TimedStep.Robot)
            { robotCommand = name, robotData = data }.start(delayInMilliseconds);

    /// <summary>
    /// A timed step that acts for one seat: dropped when that seat is out of the game by the time it
    /// runs, so a wheel outcome or a walk never lands on a seat that went bankrupt meanwhile.
    /// </summary>
    protected internal IDisposable? setTimeout(int seat, Action step, int delayInMilliseconds)
        => new TimedRun(this, step, seat, true, -1).start(delayInMilliseconds);

    /// <summary>
    /// One timed step with its seat check and slot in a single object, so that a step costs one wrapper on
    /// the command path rather than a closure per layer.
    /// </summary>
    private sealed class TimedRun(SinglePlayerController owner, Action? step, int seat, bool forSeat, int slot)
    {
        private IDisposable? handle;

        /// <summary>A robot's reaction runs without a step of its own: the command it reacts to is kept here.</summary>
        public string? robotCommand;
        public protocol.Message? robotData;

        public IDisposable? start(int delayInMilliseconds)
        {
            handle = owner.ctx.timers.SetTimeout(fire, delayInMilliseconds, true);
            return handle;
        }

        private void fire() => owner.runGuarded(this, null);

        public void body()
        {
            if (slot >= 0)
            {
                ref var held = ref owner.pendingSteps[slot];
                if (ReferenceEquals(held, handle)) held = null;
            }
            if (forSeat && owner.seatLeftBeforeStep(seat)) return;
            if (step != null) step();
            else owner.robotReact(seat, robotCommand!, robotData);
        }
    }

    private bool seatLeftBeforeStep(int seat)
    {
        if (!isSeatOut(seat)) return false;
        ctx.trace("[WARNING] timed step of " + seat + " dropped: the seat is out of the game");
        return true;
    }

    /// <summary>True once "game_over" went out: no request or timed step changes the game afterwards.</summary>
    public bool isGameOver { get; private set; }

    /// <summary>Whether a seat went bankrupt or gave up (every seat ends on the list once the game is over).</summary>
    public bool isSeatOut(int id) => getPlrData(id) is { bancrpted: true } || gameOverOrder.Contains(id);

    protected internal void runEntry(Action step) => runGuarded(null, step);

    private void runGuarded(TimedRun? run, Action? step)
    {
        lock (engineLock)
        {
            if (hasLeft) return;
            if (isGameOver)
            {
                ctx.trace("[WARNING] timed step dropped: the game is over");
                return;
            }
            try
            {
                if (run != null) run.body();
                else step!();
            }
            catch (Exception e)
            {
                ctx.trace("[ERROR] timed step failed: " + foundation.Utils.exceptionText(e));
            }
        }
    }

    /// <summary>Installs seats (a restored game's), each seat's money joined to this engine's team table.</summary>
    protected internal void adoptSeats(ServerPlayer?[] seats)
    {
        players = seats;
        foreach (var p in seats)
            if (p?.customData != null) p.customData.teamsMoney = teamsMoney;
    }

    protected static void dispose(ref IDisposable? timer)
    {
        timer?.Dispose();
        timer = null;
    }

    /// <summary>Stops every timed step of this engine; nothing of it runs or sends afterwards.</summary>
    public void leave()
    {
        lock (engineLock)
        {
            hasLeft = true;
            for (var i = 0; i < pendingSteps.Length; i++) dispose(ref pendingSteps[i]);
            ctx.trace("[INFO]LEAVE SOLO GAME");
        }
    }

    protected string[] board => layout() ?? Array.Empty<string>();
    protected bool isDeepBoard => mapName == RulesTables.DEEP_BOARD;
}

/// <summary>What a pending timed step of the engine waits for: each has one slot for its handle.</summary>
public enum TimedStep { GotoPlace, Robot, FinishTurn, FastComplete, SpeedDiceMove, ChooseDice, Wheel, Shoot }
