using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

/// <summary>Engines whose robot seats are played by the robot player itself.</summary>
public static class RobotHarness
{
    public static SinglePlayerController make(EngineHarness h)
    {
        var o = h.Options;
        return new SinglePlayerController(h.context, o.passAndPlay, o.bluetooth, h, o.players, o.robots, o.startMoney,
            o.rentInJail, o.freeParking, o.prebought, o.fast, o.speedDice, o.auction, o.strategy, o.capitalWin,
            o.rentalWin, o.teams);
    }

    /// <summary>A harness with the real robot player at every robot seat.</summary>
    public static EngineHarness create(GameOptions o) => new(o, make);

    /// <summary>A pass-and-play table of robots only.</summary>
    public static GameOptions robotsOnly(int seats, string map, int seed) =>
        new() { passAndPlay = true, players = seats, robots = seats, map = map, seed = seed };

    /// <summary>What the robot seats asked of the engine, read from the trace of requests.</summary>
    public static EngineHarness playToEnd(GameOptions o, TimeSpan cap)
    {
        var h = create(o);
        h.start();
        h.scheduler.RunUntilIdle(cap);
        return h;
    }
}
