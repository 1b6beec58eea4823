/*
 * Runs many robot games in parallel with extra random requests mixed in and checks the rules after
 * each command. Every game writes its result to its own array slot, and the lists are examined
 * once all games have ended. Faults and stalls fail the test, while a few unfinished games are
 * tolerated.
 */
using Xunit.Abstractions;

namespace Gorvane.Tests.Engine;

/// <summary>
/// Robot games with a hostile peer at the table: random requests with random bodies from random seats,
/// bankrupt ones included. The rules must hold after every command. SOAK_CHAOS_GAMES runs more.
/// </summary>
public class ChaosSoakTests(ITestOutputHelper output)
{
    private static int Games => int.TryParse(Environment.GetEnvironmentVariable("SOAK_CHAOS_GAMES"), out var n) && n > 0 ? n : 300;

    [Fact]
    public void Random_requests_from_random_seats_never_break_the_rules()
    {
        var games = Games;
        var results = new RobotGameResult[games];
        var chaos = new int[games];
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) }, i =>
        {
            // The table is drawn from a number fixed by the index, so a reported game can be drawn
            // again.
            var runner = new RobotGameRunner(RobotTable.drawn(50_000 + i), checkEveryCommand: true, withChaos: true);
            results[i] = runner.run(TimeSpan.FromDays(2));
            chaos[i] = runner.chaosSent;
        });

        var faulty = results.Where(r => r.faults.Count > 0).ToList();
        output.WriteLine($"chaos games: {games}, finished: {results.Count(r => r.finished)}, stalled: {results.Count(r => r.stalled)}, " +
                         $"with faults: {faulty.Count}, hostile requests: {chaos.Sum()}, commands checked: {results.Sum(r => r.commands)}");
        foreach (var r in faulty.Take(10)) output.WriteLine(r.table + ": " + string.Join(" | ", r.faults.Take(3)));

        Assert.Empty(faulty.Select(r => r.table + ": " + r.faults[0]));
        Assert.Empty(results.Where(r => r.stalled).Select(r => r.table));
        // Integer division allows 6 unfinished games of 300, and none when fewer than 50 are run.
        Assert.True(results.Count(r => !r.finished) <= games / 50, results.Count(r => !r.finished) + " unfinished games");
    }
}
