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
    private readonly ChaosSender? chaos;
    private readonly VirtualScheduler scheduler = new();
    private readonly List<string> faults = new();
    private CountingController engine = null!;
    private int turns, commands;
    private bool over;
    /// <summary>The game as it stood once "game_over" went out; nothing may change it afterwards.</summary>
    private string? finalState;

    public RobotGameRunner(RobotTable table, bool checkEveryCommand, bool withChaos = false)
    {
        this.table = table;
        this.checkEveryCommand = checkEveryCommand;
        if (withChaos) chaos = new ChaosSender(table.seed);
    }

    public static RobotGameResult play(RobotTable table, TimeSpan cap, bool checkEveryCommand = false, bool withChaos = false)
        => new RobotGameRunner(table, checkEveryCommand, withChaos).run(cap);

    /// <summary>Requests the chaos sender made, and how many of them the engine refused with a code.</summary>
    public int chaosSent => chaos?.sent ?? 0;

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

    private CountingController make()
    {
        var ctx = new EngineContext
        {
            host = new QuietHost { gameType = table.map },
            timers = new SchedulerEngineTimers(scheduler, trace),
            random = new SeededEngineRandom(table.seed),
            clock = scheduler.Clock,
            trace = trace,
            console = _ => { },
            tap = this,
            // only failures are kept (see trace), so the informational lines need not be made
            traceDetails = false,
            // its own seats, so a soak shares no static with the tests that set the class-wide ones
            seats = new SeatSettings(9, null, new int[7], null),
        };
        return engine = new CountingController(ctx, table, this);
    }

    public RobotGameResult run(TimeSpan cap) => run(cap, () => make().startGame());

    private RobotGameResult run(TimeSpan cap, Action begin)
    {
        var start = scheduler.NowUtc;
        var idle = false;
        try
        {
            begin();
            chaos?.start(scheduler, engine, () => over);
            idle = scheduler.RunUntilIdle(cap);
            if (finalState != null && state() != finalState) fault("the game changed after game over");
        }
        catch (Exception e)
        {
            faults.Add("thrown: " + e.GetType().Name + ": " + e.Message);
        }
        return new RobotGameResult(table, over, idle && !over, (long)(scheduler.NowUtc - start).TotalMilliseconds, turns,
            commands, engine?.requests ?? 0, faults);
    }

    /// <summary>The saved text of the game after it ran for a while; "" when it was over by then.</summary>
    public string playAndSave(TimeSpan after)
    {
        make().startGame();
        scheduler.AdvanceBy(after);
        return over ? "" : engine.save();
    }

    /// <summary>A fresh engine takes the text and plays it on; none when it refused the text.</summary>
    public RobotGameResult? restoreAndRun(string text, TimeSpan cap)
    {
        var game = GameState.read(text, _ => { });
        var restored = false;
        var result = run(cap, () => restored = game != null && make().restoreGame(game));
        return restored ? result : null;
    }

    public void handleAsyncCommand(string name, Message message)
    {
    }

    public void onDeliver(string recipient, string name, Message message)
    {
        if (recipient != "local") return;
        commands++;
        if (name == "current_player_turn") turns++;
        if (name == "game_over" && !over)
        {
            over = true;
            // Taken once the step that ended the game has returned.
            scheduler.Schedule(TimeSpan.Zero, () => finalState = state());
        }
        if (checkEveryCommand) check(name, message);
    }

    private void fault(string what)
    {
        if (faults.Count < 20) faults.Add(what);
    }

    /// <summary>What a command may change: money, squares, cards and buildings, the turn order.</summary>
    private string state()
    {
        var seats = engine.players.Where(p => p?.customData != null)
            .Select(p => p!.id + ":" + p.customData!.money + "@" + p.customData.placeIndex + (p.customData.bancrpted ? "x" : ""));
        var cards = engine.properties.Select(c => c.ownerID + "/" + c.numHouses + (c.hasHotel ? "h" : "") + (c.isMortaged ? "m" : ""));
        return string.Join(",", seats) + "|" + string.Join(",", cards) + "|" + string.Join(",", engine.places);
    }

    private void check(string name, Message message)
    {
        if (finalState != null && state() != finalState) fault("the game changed after game over, at " + name);
        var squares = engine.mapName == RulesTables.DEEP_BOARD ? 64 : 40;
        foreach (var p in engine.players)
        {
            if (p?.customData is not { } d) continue;
            if (d.placeIndex < 0 || d.placeIndex >= squares) fault(p.id + " stands on square " + d.placeIndex + " at " + name);
            if (!float.IsFinite(d.money) || Math.Abs((long)d.money) > 1_000_000_000) fault("money of " + p.id + " is " + d.money + " at " + name);
        }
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
            if ((card.ownerID == 0 || card.isMortaged) && (card.numHouses != 0 || card.hasHotel))
                fault(card.id + " has buildings though it is " + (card.ownerID == 0 ? "the bank's" : "mortgaged") + " at " + name);
        }
    }
}

/// <summary>
/// A hostile peer at the table: every 0.2 to 3 s of game time a random seat (bankrupt ones and ids of no
/// seat included) sends a random request with a random body, until the game is over and a little after.
/// </summary>
public sealed class ChaosSender(int seed)
{
    private readonly Random r = new SeededRandom((ulong)seed * 104729 + 7);
    private static readonly string[] Words =
        { "", "pay", "card", "land1", "land12", "land39", "land63", "land99", "blue_avoidbankruptcy", "yellow_immunity", "x" };
    public int sent;
    private int afterOver;

    public void start(VirtualScheduler scheduler, SinglePlayerController engine, Func<bool> over)
    {
        // what the engine carries out, and a name it does not know
        var requests = engine.requestNames.Append("no_such_request").ToArray();
        void step()
        {
            // a few more after the end, to check that nothing changes any more
            if (over() && ++afterOver > 5) return;
            var seats = engine.players.Where(p => p != null).Select(p => p!.id).Append(0).Append(12345).ToArray();
            var name = requests[r.Next(requests.Length)];
            Commands.OpRequestCodeToPacketType.TryGetValue(name, out var type);
            sent++;
            engine.handleCommand(seats[r.Next(seats.Length)], name, type == null ? null : body(type));
            scheduler.Schedule(TimeSpan.FromMilliseconds(r.Next(200, 3001)), step);
        }
        scheduler.Schedule(TimeSpan.FromMilliseconds(r.Next(200, 3001)), step);
    }

    private OutPacketMessage? body(Type type)
    {
        if (r.Next(10) == 0 || type.GetConstructor(Type.EmptyTypes) == null || Activator.CreateInstance(type) is not OutPacketMessage m) return null;
        foreach (var prop in type.GetProperties().Where(p => p.CanWrite && p.GetIndexParameters().Length == 0))
            if (value(prop.PropertyType) is { } v) prop.SetValue(m, v);
        foreach (var field in type.GetFields().Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsStatic))
            if (value(field.FieldType) is { } v) field.SetValue(m, v);
        return m;
    }

    private object? value(Type t)
    {
        if (t == typeof(int)) return r.Next(8) switch { 0 => -1, 1 => int.MaxValue, 2 => int.MinValue, 3 => 0, _ => r.Next(0, 70) };
        if (t == typeof(bool)) return r.Next(2) == 0;
        if (t == typeof(float)) return r.Next(4) == 0 ? float.NaN : (float)r.Next(-100, 2000);
        if (t == typeof(string)) return r.Next(10) == 0 ? null : Words[r.Next(Words.Length)];
        if (t == typeof(List<string>)) return Enumerable.Range(0, r.Next(0, 4)).Select(_ => Words[r.Next(Words.Length)]).ToList();
        if (t == typeof(List<int>)) return Enumerable.Range(0, r.Next(0, 4)).Select(_ => r.Next(-1, 70)).ToList();
        return null;
    }
}
