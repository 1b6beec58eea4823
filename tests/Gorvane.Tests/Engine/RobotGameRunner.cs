using Gorvane.engine;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

/// <summary>The table of one robot-only game.</summary>
public sealed record RobotTable(int seats, string map, int seed)
{
    public bool speedDice { get; init; }
    public bool strategy { get; init; }
    public bool auction { get; init; }
    public bool freeParking { get; init; }
    public bool teams { get; init; }
    public bool fast { get; init; }
    public int capitalWin { get; init; }

    /// <summary>A table whose options are drawn from the seed, for soak runs.</summary>
    public static RobotTable drawn(int seed)
    {
        var r = new SeededRandom((ulong)seed * 7919 + 1);
        var maps = RulesTables.maps.Keys.ToArray();
        var seats = r.Next(2, 9);
        return new RobotTable(seats, maps[r.Next(0, maps.Length)], seed)
        {
            speedDice = r.Next(0, 3) == 0,
            strategy = r.Next(0, 3) == 0,
            auction = r.Next(0, 4) == 0,
            freeParking = r.Next(0, 3) == 0,
            teams = seats is 4 or 6 or 8 && r.Next(0, 4) == 0,
            fast = r.Next(0, 5) == 0,
            capitalWin = r.Next(0, 6) == 0 ? 5000 : 0,
        };
    }
}

/// <summary>What one robot-only game came to.</summary>
public sealed record RobotGameResult(RobotTable table, bool finished, bool stalled, long virtualMs, int turns,
    int commands, int requests, IReadOnlyList<string> faults);

/// <summary>
/// Plays one pass-and-play game whose seats are all robots on its own virtual clock, scheduler and seeded
/// random source, without a transcript; so games can run one after another or side by side in threads.
/// With <c>checkEveryCommand</c> the game state is checked each time the engine delivers a command.
/// </summary>
public sealed class RobotGameRunner : ICommandSink, ICommandTap
{
    private readonly RobotTable table;
    private readonly bool checkEveryCommand;
    private readonly VirtualScheduler scheduler = new();
    private readonly List<string> faults = new();
    private CountingController engine = null!;
    private int turns, commands;
    private bool over;

    public RobotGameRunner(RobotTable table, bool checkEveryCommand)
    {
        this.table = table;
        this.checkEveryCommand = checkEveryCommand;
    }

    public static RobotGameResult play(RobotTable table, TimeSpan cap, bool checkEveryCommand = false)
        => new RobotGameRunner(table, checkEveryCommand).run(cap);

    private sealed class QuietHost : StandaloneEngineHost
    {
        public override string localise(string key) => key;
    }

    private sealed class CountingController(EngineContext ctx, RobotTable t, ICommandSink sink)
        : SinglePlayerController(ctx, true, false, sink, t.seats, t.seats, 1500, false, t.freeParking, false, t.fast,
            t.speedDice, t.auction, t.strategy, t.capitalWin, 0, t.teams)
    {
        public int requests;

        protected internal override void robotSend(int id, string name, OutPacketMessage? body = null)
        {
            requests++;
            base.robotSend(id, name, body);
        }
    }

    private void trace(string line)
    {
        // the engine catches a fault of a request or timed step and traces it; here that is a failed game
        if (line.Contains(" failed: ", StringComparison.Ordinal)) faults.Add(line);
    }

    public RobotGameResult run(TimeSpan cap)
    {
        var start = scheduler.NowUtc;
        var host = new QuietHost { gameType = table.map };
        var ctx = new EngineContext
        {
            host = host,
            timers = new SchedulerEngineTimers(scheduler, trace),
            random = new SeededEngineRandom(table.seed),
            clock = scheduler.Clock,
            trace = trace,
            console = _ => { },
            tap = this,
            // its own seats, so a soak shares no static with the tests that set the class-wide ones
            seats = new SeatSettings(9, null, new int[7], null),
        };
        var idle = false;
        try
        {
            engine = new CountingController(ctx, table, this);
            engine.startGame();
            idle = scheduler.RunUntilIdle(cap);
        }
        catch (Exception e)
        {
            faults.Add("thrown: " + e.GetType().Name + ": " + e.Message);
        }
        return new RobotGameResult(table, over, idle && !over, (long)(scheduler.NowUtc - start).TotalMilliseconds, turns,
            commands, engine?.requests ?? 0, faults);
    }

    public void handleAsyncCommand(string name, Message message)
    {
    }

    public void onDeliver(string recipient, string name, Message message)
    {
        if (recipient != "local") return;
        commands++;
        if (name == "current_player_turn") turns++;
        if (name == "game_over") over = true;
        if (checkEveryCommand) check(name, message);
    }

    private void fault(string what)
    {
        if (faults.Count < 20) faults.Add(what);
    }

    private void check(string name, Message message)
    {
        if (message is UpdateMoneyCmd m)
            foreach (var p in m.players ?? new List<PlayerMoneyCmd>())
                if (!float.IsFinite(p.money)) fault("money of " + p.playerID + " is " + p.money + " in " + name);
        var seats = engine.players.Where(p => p?.customData != null).ToDictionary(p => p!.id, p => p!.customData!);
        foreach (var card in engine.properties)
        {
            if (card.ownerID != 0 && !seats.ContainsKey(card.ownerID))
                fault(card.id + " is owned by " + card.ownerID + ", who has no seat, at " + name);
            else if (card.ownerID != 0 && seats[card.ownerID].bancrpted)
                fault(card.id + " is still owned by the bankrupt " + card.ownerID + " at " + name);
            if (card.numHouses is < 0 or > 5 || (card.hasHotel && card.numHouses > 0))
                fault(card.id + " has " + card.numHouses + " houses" + (card.hasHotel ? " and a hotel" : "") + " at " + name);
            if (card.type != "land" && (card.numHouses != 0 || card.hasHotel))
                fault(card.id + " is built on though it is a " + card.type);
        }
    }
}
