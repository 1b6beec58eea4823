using Xunit.Abstractions;

namespace Gorvane.Tests.Engine;

// Robot games get every service and their seats through their context; the soak still runs with the
// others one at a time because it takes every core, and real-socket tests beside it would starve.
public class RobotSoakTests(ITestOutputHelper output)
{
    private const int Games = 1200;

    [Fact]
    public void Robot_games_keep_the_rules_after_every_command()
    {
        var results = new RobotGameResult[Games];
        Parallel.For(0, Games, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) },
            i => results[i] = RobotGameRunner.play(RobotTable.drawn(1000 + i), TimeSpan.FromDays(2), checkEveryCommand: true));

        var unfinished = results.Where(r => !r.finished).ToList();
        output.WriteLine($"robot games: {Games}, finished: {Games - unfinished.Count}, unfinished: {unfinished.Count}, " +
                         $"stalled: {results.Count(r => r.stalled)}, with faults: {results.Count(r => r.faults.Count > 0)}");
        foreach (var r in unfinished.Take(10)) output.WriteLine("unfinished: " + r.table + " after " + r.virtualMs / 1000 + " s, " + r.turns + " turns");
        foreach (var r in results.Where(r => r.faults.Count > 0).Take(10)) output.WriteLine(r.table + ": " + string.Join(" | ", r.faults));

        Assert.Empty(results.Where(r => r.faults.Count > 0).Select(r => r.table + ": " + r.faults[0]));
        Assert.Empty(results.Where(r => r.stalled).Select(r => r.table));
        // Two robots left with every colour split between them can pass start for ever: a rare game has no
        // end under the rules, and is only reported. Many of them would mean robots caught in a loop.
        Assert.True(unfinished.Count <= Games / 50, unfinished.Count + " unfinished games");
    }
}
