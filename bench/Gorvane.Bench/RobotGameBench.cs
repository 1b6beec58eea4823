using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Gorvane.Tests.Engine;

namespace Gorvane.Bench;

/// <summary>
/// Robot-only games (a pass-and-play engine whose seats are all robots) on the virtual clock, one after
/// another. The report, <c>dotnet run -c Release --project bench/Gorvane.Bench -- --robot-games [games] [capHours] [board seats]</c>,
/// gives games per second on one core, bytes allocated per command, games per second with a game running on
/// every core at once (and its scaling against one core), finished and unfinished games (virtual time per
/// game is capped), and mean turns, commands and robot requests per game, for 2, 4 and 8 seats on the
/// regular and the two-ring board.
/// The same games also run under BenchmarkDotNet (<c>--filter *RobotGameBench*</c>), one game per operation.
/// </summary>
public class RobotGameBench
{
    public static readonly string[] Maps = { "regular", "DeepBoard" };
    public static readonly int[] SeatCounts = { 2, 4, 8 };

    [Params("regular", "DeepBoard")] public string Map = "regular";
    [Params(2, 4, 8)] public int Seats = 2;

    private int seed;

    [Benchmark]
    public bool PlayOneGame() => RobotGameRunner.play(new RobotTable(Seats, Map, ++seed), TimeSpan.FromHours(6)).finished;

    public static void Report(string[] args)
    {
        var games = args.Length > 0 && int.TryParse(args[0], out var g) ? g : 200;
        var cap = TimeSpan.FromHours(args.Length > 1 && double.TryParse(args[1], out var c) ? c : 6);
        var cores = Environment.ProcessorCount;
        Console.WriteLine($"robot-only games, {games} per row, virtual time capped at {cap.TotalHours} h per game; all cores = {cores}");
        Console.WriteLine("| board | seats | games/s one core | bytes/command | games/s all cores | scaling | finished | unfinished | mean turns | mean commands | mean robot requests | mean virtual min |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        // one row only when a board and a seat count are given (for profiling)
        var maps = args.Length > 3 ? new[] { args[2] } : Maps;
        var seatCounts = args.Length > 3 && int.TryParse(args[3], out var n) ? new[] { n } : SeatCounts;
        foreach (var map in maps)
        foreach (var seats in seatCounts)
        {
            warmUp(seats, map, cap);
            var results = new List<RobotGameResult>(games);
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < games; i++) results.Add(RobotGameRunner.play(new RobotTable(seats, map, i + 1), cap));
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var oneCore = games / watch.Elapsed.TotalSeconds;
            var allCores = allCoresRate(seats, map, cap, Math.Max(games, cores * 20), cores);
            var finished = results.Count(r => r.finished);
            var commands = results.Sum(r => (long)r.commands);
            Console.WriteLine($"| {map} | {seats} | {oneCore:F1} | {bytes / (double)Math.Max(1, commands):F0} | {allCores:F1} | " +
                              $"{allCores / oneCore:F1}x | {finished} | {games - finished} | " +
                              $"{results.Average(r => r.turns):F0} | {results.Average(r => r.commands):F0} | " +
                              $"{results.Average(r => r.requests):F0} | {results.Average(r => r.virtualMs) / 60000:F0} |");
        }
    }

    /// <summary>
    /// Games until the runtime has stopped compiling for a few seconds running, so that the timing leaves out
    /// loading and compiling (all tiers); at least ROBOT_WARM seconds (2 by default). A process held to one
    /// core (taskset) moves methods to their last tier over some 20 seconds, so give it ROBOT_WARM=30 there.
    /// </summary>
    private static void warmUp(int seats, string map, TimeSpan cap)
    {
        var least = double.TryParse(Environment.GetEnvironmentVariable("ROBOT_WARM"), out var s) ? s : 2;
        var warm = Stopwatch.StartNew();
        var window = Stopwatch.StartNew();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quiet = 0;
        for (var w = 0; warm.Elapsed.TotalSeconds < least + 60; w++)
        {
            RobotGameRunner.play(new RobotTable(seats, map, 999_000 + w), cap);
            if (window.Elapsed.TotalSeconds < 1) continue;
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now - compiled < 3 ? quiet + 1 : 0;
            if (warm.Elapsed.TotalSeconds >= least && quiet >= 3) return;
            compiled = now;
            window.Restart();
        }
    }

    /// <summary>Games a second with one thread per core, each playing its share of the games.</summary>
    private static double allCoresRate(int seats, string map, TimeSpan cap, int games, int cores)
    {
        var next = 0;
        var threads = new Thread[cores];
        using var go = new ManualResetEventSlim(false);
        for (var t = 0; t < cores; t++)
        {
            threads[t] = new Thread(() =>
            {
                RobotGameRunner.play(new RobotTable(seats, map, 999_998), cap);
                go.Wait();
                int i;
                while ((i = Interlocked.Increment(ref next)) <= games) RobotGameRunner.play(new RobotTable(seats, map, i), cap);
            });
            threads[t].Start();
        }
        Thread.Sleep(200);
        var watch = Stopwatch.StartNew();
        go.Set();
        foreach (var t in threads) t.Join();
        watch.Stop();
        return games / watch.Elapsed.TotalSeconds;
    }
}
