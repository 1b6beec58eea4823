/*
 * Plays whole local games on virtual time, with AlwaysBuyScript answering for the seats, and
 * judges them by the recorded transcript. The play helpers build a harness, attach the script,
 * start the engine and run the scheduler until nothing is left to do. Given one seed the
 * transcript must repeat exactly, whether games run one after another or on several threads at
 * once.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class FullGameTests
{
    private static EngineHarness play(GameOptions o, bool build = true)
    {
        var h = new EngineHarness(o);
        // The script hooks itself into the harness callbacks, which keep it alive. It is attached
        // before the start because a robot command invokes onRobot at once and is dropped while
        // that is null.
        _ = new AlwaysBuyScript(h) { build = build };
        h.start();
        // a game of scripted seats ends well within a virtual week
        h.scheduler.RunUntilIdle(TimeSpan.FromDays(7));
        return h;
    }

    public static IEnumerable<object[]> Games()
    {
        yield return new object[] { new GameOptions { passAndPlay = true, players = 3, map = "GorvaneBoard", seed = 11 } };
        yield return new object[] { new GameOptions { passAndPlay = true, players = 2, map = "GorvaneBoard", seed = 5, speedDice = true } };
        yield return new object[] { new GameOptions { players = 3, map = "GorvaneBoard", robotLevels = new[] { 2, 2 }, seed = 3, freeParking = true } };
        yield return new object[] { new GameOptions { passAndPlay = true, players = 4, map = "GorvaneBoard", teams = true, seed = 9 } };
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Scripted_seats_play_from_the_start_to_game_over(GameOptions o)
    {
        var h = play(o);
        // The transcript holds one entry for each recipient of a command, so the first is taken
        // rather than demanding a single one.
        var over = h.named("game_over").Select(s => (GameOverCmd)s.message).First();
        Assert.Equal(h.engine.players.Select(p => p!.id).OrderBy(x => x), over.gameOverOrder!.OrderBy(x => x));
        Assert.Equal(over.gameOverOrder!.Count, over.moneys!.Count);
        Assert.False(over.isCapitalWin || over.isRentalWin);
        Assert.DoesNotContain(h.traces, t => t.Contains("[ERROR]") && !t.Contains("empty plrData"));
        // An empty queue shows that no timer outlives the game.
        Assert.Equal(0, h.scheduler.PendingCount);
    }

    [Fact]
    public void The_same_seed_gives_a_byte_identical_transcript()
    {
        var o = new GameOptions { passAndPlay = true, players = 3, map = "GorvaneBoard", seed = 21 };
        var a = play(o).lines();
        var b = play(o).lines();
        Assert.Equal(string.Join("\n", a), string.Join("\n", b));
        // Without this check, an engine that ignored its seed would pass the equality above.
        Assert.NotEqual(string.Join("\n", a), string.Join("\n", play(o with { seed = 22 }).lines()));
    }

    /// <summary>
    /// Each row switches on one target and leaves the other at zero, so 2500 and 0 must end with
    /// the capital flag alone.
    /// </summary>
    [Theory]
    [InlineData(2500, 0)]
    [InlineData(0, 600)]
    public void A_target_ends_the_game(int capital, int rental)
    {
        var h = play(new GameOptions { passAndPlay = true, players = 3, map = "GorvaneBoard", capitalWin = capital, rentalWin = rental, seed = 4 }, build: false);
        var over = h.named("game_over").Select(s => (GameOverCmd)s.message).Single();
        Assert.Equal((capital > 0, rental > 0), (over.isCapitalWin, over.isRentalWin));
        Assert.Equal(2000, h.named("game_over").First().timeout);
        Assert.Equal(3, over.gameOverOrder!.Distinct().Count());
        // The order ends with the winner, so the last id must be the seat that met the target.
        var winner = h.data(over.gameOverOrder!.Last());
        if (capital > 0) Assert.True(winner.money >= capital);
        else Assert.True(winner.rentsReceivedStats >= rental);
    }
}

public class ParallelGamesTests
{
    private static string play(int seed)
    {
        var h = new EngineHarness(new GameOptions { passAndPlay = true, players = 3, map = "GorvaneBoard", seed = seed, capitalWin = 6000 });
        _ = new AlwaysBuyScript(h);
        h.start();
        h.scheduler.RunUntilIdle(TimeSpan.FromDays(7));
        return string.Join("\n", h.lines());
    }

    [Fact]
    public void Games_on_several_threads_at_once_play_exactly_as_alone()
    {
        var seeds = new[] { 31, 32, 33, 34 };
        var alone = seeds.Select(play).ToArray();
        var together = new string[seeds.Length];
        // Each thread writes only its own slot, and the array is read after the joins, so no lock
        // is needed.
        var threads = seeds.Select((s, i) => new Thread(() => together[i] = play(s))).ToArray();
        foreach (var t in threads) t.Start();
        // Join returns false after 60 seconds, which turns a hung game into a failure instead of a
        // stuck run.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        Assert.Equal(alone, together);
    }
}
