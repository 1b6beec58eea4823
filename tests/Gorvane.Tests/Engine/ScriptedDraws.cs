using Gorvane.engine;

namespace Gorvane.Tests.Engine;

/// <summary>Random draws that play queued values first, then fall back to a seeded generator.</summary>
public sealed class ScriptedRandom : IEngineRandom
{
    private readonly SeededEngineRandom fallback;
    public readonly Queue<int> draws = new();

    public ScriptedRandom(int seed) => fallback = new SeededEngineRandom(seed);

    public int randRange(int min, int max) => draws.Count > 0 ? draws.Dequeue() : fallback.randRange(min, max);

    public Random newGenerator() => fallback.newGenerator();
}

/// <summary>The harness's engine with draws the test queues (after the start, which draws too).</summary>
public sealed class ScriptedDrawsController : SinglePlayerController
{
    public ScriptedDrawsController(EngineHarness h, GameOptions o, ScriptedRandom random)
        : base(new EngineContext
        {
            host = h.host,
            timers = h.timers,
            random = random,
            clock = h.scheduler.Clock,
            trace = t => h.traces.Add(t),
            console = _ => { },
            tap = h,
        }, o.passAndPlay, o.bluetooth, h, o.players, o.robots, o.startMoney, o.rentInJail, o.freeParking, o.prebought,
            o.fast, o.speedDice, o.auction, o.strategy, o.capitalWin, o.rentalWin, o.teams)
    {
    }

    /// <summary>A started pass-and-play table of humans 9, 10, ... whose turn order is 9, 10, ...; seat 9 is current.</summary>
    public static (EngineHarness h, ScriptedRandom draws) table(GameOptions o)
    {
        var draws = new ScriptedRandom(o.seed);
        var h = new EngineHarness(o with { passAndPlay = true }, x => new ScriptedDrawsController(x, o with { passAndPlay = true }, draws));
        h.start();
        h.engine.places = Enumerable.Range(9, o.players).Reverse().ToList();
        h.engine.currentPlayerID = 9;
        h.engine.passToPlayer(9);
        h.engine.dice1Value = h.engine.dice2Value = h.engine.dice3Value = 0;
        h.handOvers.Clear();
        h.clear();
        return (h, draws);
    }
}
