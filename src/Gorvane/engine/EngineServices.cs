using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.engine;

/// <summary>The local client's command handler: applies a command on the main loop, after its timeout.</summary>
public interface ICommandSink
{
    /// <summary>Queues the command; never calls back into the engine.</summary>
    void handleAsyncCommand(string name, Message message);
}

/// <summary>The host side of the phone-to-phone link, as the engine uses it.</summary>
public interface IBluetoothPeers
{
    void sendToParticipants(string cmdName, Message msg);
    void sendToOtherParticipants(int excludClientID, string cmdName, Message msg);
    void sendTo(int clientID, string cmdName, Message msg);
}

/// <summary>One peer of the link, as the engine needs it to make a seat.</summary>
public interface IBTDeviceInfo
{
    string name { get; }
    string pawnID { get; }
    string diceID { get; }
}

/// <summary>What the engine needs of the client state and the board scene.</summary>
public interface IEngineHost
{
    /// <summary>The board layout of the local game; the restore writes it back.</summary>
    string gameType { get; set; }

    /// <summary>The link to the guests on a host; none elsewhere.</summary>
    IBluetoothPeers? bluetoothManager { get; }

    /// <summary>Files a problem report; failures never reach the caller.</summary>
    void reportProblem(string text);

    /// <summary>The seat that begins the tutorial game; 0 when not set.</summary>
    int tutorialFirstPlayerID { get; }

    /// <summary>A localised text.</summary>
    string localise(string key);
}

/// <summary>Delayed steps of one engine. A delay of 0 runs the method at once on the caller's thread.</summary>
public interface IEngineTimers
{
    IDisposable? SetTimeout(Action method, int delayInMilliseconds, bool enableViewCheck);
}

/// <summary>Random draws of one engine: uniform integers, and new generators for the shuffles.</summary>
public interface IEngineRandom
{
    /// <summary>A whole number from min to max, both included.</summary>
    int randRange(int min, int max);

    /// <summary>A new generator, as each shuffle and deal uses its own.</summary>
    Random newGenerator();
}

/// <summary>Sees every command the routing delivers, with its recipient ("local", "bt:7", "robot:-1").</summary>
public interface ICommandTap
{
    void onDeliver(string recipient, string name, Message message);
}

/// <summary>Generators drawn from one seed: the same seed gives the same game.</summary>
public sealed class SeededEngineRandom : IEngineRandom
{
    private ulong state;
    private readonly Random draws;

    public SeededEngineRandom(int seed)
    {
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        draws = newGenerator();
    }

    public int randRange(int min, int max) => draws.Next(min, max + 1);

    public Random newGenerator() => new SeededRandom(SeededRandom.splitMix(ref state));
}

/// <summary>
/// A small seeded generator (xoshiro256**). The framework's seeded generator gives nearly the same first
/// draws for nearby seeds, which would make games of neighbouring seeds start alike.
/// </summary>
public sealed class SeededRandom : Random
{
    private ulong s0, s1, s2, s3;

    public SeededRandom(ulong seed)
    {
        s0 = splitMix(ref seed);
        s1 = splitMix(ref seed);
        s2 = splitMix(ref seed);
        s3 = splitMix(ref seed);
    }

    internal static ulong splitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong nextULong()
    {
        var result = ulong.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = ulong.RotateLeft(s3, 45);
        return result;
    }

    protected override double Sample() => (nextULong() >> 11) * (1.0 / (1UL << 53));
    public override double NextDouble() => Sample();
    public override int Next() => (int)(nextULong() >> 33);
    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next(int minValue, int maxValue)
    {
        if (maxValue <= minValue) return minValue;
        var range = (ulong)((long)maxValue - minValue);
        return (int)(minValue + (long)(nextULong() % range));
    }

    public override void NextBytes(byte[] buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)(nextULong() >> 56);
    }
}

/// <summary>The running game's randomness: the process-wide generator and fresh unseeded ones.</summary>
public sealed class SharedEngineRandom : IEngineRandom
{
    public static readonly SharedEngineRandom Instance = new();
    public int randRange(int min, int max) => foundation.Utils.randRange(min, max);
    public Random newGenerator() => new();
}

/// <summary>
/// Engine timers on a given scheduler with their own board-view number, so that each game (a test,
/// a benchmark game) has its own clock and view check.
/// </summary>
public sealed class SchedulerEngineTimers : IEngineTimers
{

    private readonly IScheduler scheduler;
    private readonly Action<string> trace;
    private int viewIndex;

    public SchedulerEngineTimers(IScheduler scheduler, Action<string> trace, int viewIndex = 1)
    {
        this.scheduler = scheduler;
        this.trace = trace;
        this.viewIndex = viewIndex;
    }

    public int CurrentViewIndex
    {
        get => Volatile.Read(ref viewIndex);
        set => Volatile.Write(ref viewIndex, value);
    }

    public IDisposable? SetTimeout(Action method, int delayInMilliseconds, bool enableViewCheck)
    {
        if (delayInMilliseconds <= 0)
        {
            method();
            return null;
        }
        var atStart = CurrentViewIndex;
        var task = scheduler.Schedule(delayInMilliseconds, () =>
        {
            if (enableViewCheck && (atStart == 0 || CurrentViewIndex != atStart))
            {
                trace(foundation.EasyTimer.OLD_VIEW_WARNING);
                return;
            }
            method();
        });
        // the virtual scheduler's tasks are their own handles
        return task as IDisposable ?? new Handle(task);
    }

    private sealed class Handle(IScheduledTask task) : IDisposable
    {
        public void Dispose() => task.Cancel();
    }
}

/// <summary>The running game's timers: the process-wide timer queue with the board-view check.</summary>
public sealed class EasyTimerEngineTimers : IEngineTimers
{
    public static readonly EasyTimerEngineTimers Instance = new();

    public IDisposable? SetTimeout(Action method, int delayInMilliseconds, bool enableViewCheck)
        => foundation.EasyTimer.SetTimeout(method, delayInMilliseconds, enableViewCheck);
}

/// <summary>A plain host for games without a screen (tests, benchmarks) and until the client state takes over.</summary>
public class StandaloneEngineHost : IEngineHost
{
    public string gameType { get; set; } = "regular";
    public IBluetoothPeers? bluetoothManager { get; set; }
    public int tutorialFirstPlayerID { get; set; }
    public List<string> problems { get; } = new();

    public virtual void reportProblem(string text)
    {
        lock (problems) problems.Add(text);
    }

    public virtual string localise(string key) => foundation.Texts.inst.get(key);
}

/// <summary>Everything one engine is given from outside. Each engine has its own, so games can run side by side.</summary>
public sealed class EngineContext
{
    public required IEngineHost host { get; init; }
    public required IEngineTimers timers { get; init; }
    public IEngineRandom random { get; init; } = SharedEngineRandom.Instance;
    public IClock clock { get; init; } = new SystemClock();

    /// <summary>The trace log (lines without the engine's "[SERVER] " prefix are traced as given).</summary>
    public Action<string> trace { get; init; } = foundation.Utils.trace;

    /// <summary>The platform console, for the few lines that do not go to the trace log.</summary>
    public Action<string> console { get; init; } = text => foundation.Utils.writeConsole(text, false);

    /// <summary>Deep copy of a command through its JSON form, by command name.</summary>
    public Func<Message, string, Message?> cloneMessage { get; init; } = foundation.Utils.CloneServerMessage;

    public ICommandTap? tap { get; init; }

    /// <summary>
    /// Whether the informational trace and console lines are made; error and warning lines always are.
    /// Off where nobody reads them (robot games run for numbers), as making them is much of a command's cost.
    /// </summary>
    public bool traceDetails { get; init; } = true;

    /// <summary>The seats' settings; none means the class-wide ones the board scene writes on <see cref="SinglePlayerServer"/>.</summary>
    public SeatSettings? seats { get; init; }
}

/// <summary>Who sits at a local table: the player's id and name, the robots' levels and the seats' names.</summary>
public sealed record SeatSettings(int playerID, string? soloPlayerName, int[]? robotLevels, string[]? playerNames)
{
    /// <summary>The class-wide settings as they stand now.</summary>
    public static SeatSettings current => new(SinglePlayerServer.PLAYER_ID, SinglePlayerServer.soloPlayerName,
        SinglePlayerServer.robotLevels, SinglePlayerServer.playerNames);
}
