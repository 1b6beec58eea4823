using BenchmarkDotNet.Running;

namespace Gorvane.Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line, e.g.
/// <c>dotnet run -c Release --project bench/Gorvane.Bench -- --filter *FrameUpdate*</c>.
/// Every public benchmark class in this assembly is picked up.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // First, so that the bare window's start-up pays for nothing else.
        if (args.Length > 1 && args[0] == "--bare-window")
        {
            Environment.ExitCode = BareWindow.Run(args[1]);
            return;
        }
        if (args.Length > 0 && args[0] == "--board-load")
        {
            Environment.ExitCode = BoardLoadRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "--robot-games")
        {
            RobotGameBench.Report(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "--json-frames")
        {
            JsonFrameBench.Report(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "--board-frames")
        {
            Environment.ExitCode = BoardFrameBench.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "--board-render")
        {
            Environment.ExitCode = BoardRenderRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "--board-load")
        {
            Environment.ExitCode = BoardLoadRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "--board-parts")
        {
            Environment.ExitCode = BoardPartsRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "--ui-render")
        {
            Environment.ExitCode = UiRenderRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "--memory")
        {
            Environment.ExitCode = MemoryRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "--hostile-lists")
        {
            Environment.ExitCode = HostileListsRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "--hostile-streams")
        {
            Environment.ExitCode = HostileStreamsRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "--startup")
        {
            Environment.ExitCode = StartupRun.Run(args);
            return;
        }
        RunBenchmarks(args);
    }

    // Apart, so that the quick runs above do not load the benchmark library.
    private static void RunBenchmarks(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
