/*
 * Launches the desktop program as a child process, once for the menu and once for a driven board,
 * and turns the figures it leaves behind into a printed report. Run reads the command line and
 * calls Measure for each scenario. Measure passes the child a temporary path, waits for it to
 * exit, then reads frame times from that path and key/value memory figures from the same path with
 * ".mem" added. Nothing is shared between the two runs, as each has its own result files and
 * configuration folder, deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gorvane.Bench;

/// <summary>
/// Resident memory of the desktop program in a real window:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gorvane.Bench -- --memory [frames] [players] [startMoney]</c>.
/// The menu for 600 frames, then a driven solo game of 8 players with 20000 each (unless given) for 20000 frames (unless given; its dice
/// and cards from one seed, so that two builds play the same game; on this
/// machine's software renderer about ten minutes of play at the driver's speed). Each run ends with where its memory
/// is: resident (anonymous and file pages), the managed heap by generation, the texture copies on the card.
/// </summary>
public static class MemoryRun
{
    /// <summary>
    /// The numbers are read by position after the switch in args[0]; one that is missing,
    /// unparsable or out of range silently takes its default. The exit code is 0 only if every run
    /// made gave figures.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 20000;
        var players = args.Length > 2 && int.TryParse(args[2], out var n) && n is >= 2 and <= 8 ? n : 8;
        // Rich players: the game lasts for the frames asked instead of ending in bankruptcies after a few hundred.
        var money = args.Length > 3 && int.TryParse(args[3], out var m) && m > 0 ? m : 20000;
        // A skipped menu run counts as passed. The result is held in a variable, so the board is
        // still measured after the menu run fails.
        var menu = args.Contains("--board-only") ? true : Measure("menu, 600 frames", 600);
        // One level per robot, one fewer than the players because the remaining seat is not a
        // robot: 4 players give "2|2|2".
        var robots = string.Join("|", Enumerable.Repeat("2", players - 1));
        var board = Measure($"driven board of {players} players, {frames} frames", frames, "--scene", "GorvaneScene", "--param", "isSinglePlayer=true",
            "isRobots=true", "robotLevels=" + robots, "numPlayers=" + players, "startMoney=" + money, "--drive", "--seed", "7");
        return menu && board ? 0 : 1;
    }

    /// <summary>
    /// True means that figures were found and printed; the child's exit code alone does not make a
    /// run fail.
    /// </summary>
    private static bool Measure(string what, int frames, params string[] args)
    {
        var file = Path.Combine(Path.GetTempPath(), $"gorvane-memory-{Guid.NewGuid():N}.txt");
        var config = Directory.CreateTempSubdirectory("gorvane-bench-cfg-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gorvane.Desktop.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--frame-times", file, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720" })
                psi.ArgumentList.Add(a);
            // An empty configuration folder keeps the user's stored preferences out of the run,
            // and the run out of them.
            psi.Environment["XDG_CONFIG_HOME"] = config;
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs; a full one would block it and the wait
            // below would last until its limit.
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3_600_000))
            {
                p.Kill(true);
                Console.Error.WriteLine(what + ": the desktop program did not finish within an hour");
                return false;
            }
            if (!File.Exists(file + ".mem"))
            {
                Console.Error.WriteLine($"{what}: no memory figures (exit {p.ExitCode}; is there a display?): " + err.Result);
                return false;
            }
            var times = File.ReadLines(file).Select(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ToArray();
            var drawn = times.Length;
            // Only the first space splits a line, so a value may itself hold spaces, as the arena
            // list does. Lines without a space are dropped, and a repeated key would throw.
            var mem = File.ReadAllLines(file + ".mem").Select(l => l.Split(' ', 2)).Where(c => c.Length == 2)
                .ToDictionary(c => c[0], c => c[1]);
            // Takes the value as bytes; a missing or non-numeric figure prints as "?" instead of
            // failing the report.
            string Mb(string key) => mem.TryGetValue(key, out var v) && long.TryParse(v, out var b)
                ? (b / 1048576.0).ToString("F0", CultureInfo.InvariantCulture) + " MB" : "?";
            string Ms(string key) => mem.TryGetValue(key, out var v) && long.TryParse(v, out var us)
                ? (us / 1000.0).ToString("F1", CultureInfo.InvariantCulture) : "?";
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} ({1} drawn in {2:F0} s{3}):", what, drawn, watch.Elapsed.TotalSeconds,
                drawn < frames ? $", the game ended first, exit {p.ExitCode}" : ""));
            // The tenth is skipped in the order drawn, before sorting: of 20000 times the first
            // 2000 go, and p99 is then element 17820 of the sorted 18000.
            var later = times.Skip(times.Length / 10).Order().ToArray();
            if (later.Length > 0)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  frames after the first tenth: mean {0:F1} ms, p99 {1:F1} ms, max {2:F1} ms",
                    later.Average(), later[(int)(later.Length * 0.99)], later[^1]));
            Console.WriteLine($"  resident {Mb("VmRSS")} (peak {Mb("VmHWM")}): anonymous {Mb("RssAnon")}, files {Mb("RssFile")}, shared {Mb("RssShmem")}");
            Console.WriteLine($"  managed heap {Mb("GcHeap")} (committed {Mb("GcCommitted")}, free inside {Mb("GcFragmented")}): " +
                $"gen0 {Mb("Gen0")}, gen1 {Mb("Gen1")}, gen2 {Mb("Gen2")}, large {Mb("Loh")}, pinned {Mb("Poh")}");
            Console.WriteLine($"  heap settles {mem.GetValueOrDefault("Settles", "?")}, the longest {Ms("SettleLongestUs")} ms");
            Console.WriteLine($"  card copies: {mem.GetValueOrDefault("CardTextures", "?")} textures, {Mb("CardBytes")}; " +
                $"texture cache {mem.GetValueOrDefault("CachePixels", "?")} pixels");
            Console.WriteLine($"  largest on the card: {mem.GetValueOrDefault("CardLargest", "?")}");
            Console.WriteLine($"  meshes on the card: {mem.GetValueOrDefault("CardMeshes", "?")}, their arrays kept beside {Mb("MeshCpuBytes")}; " +
                $"3D labels {mem.GetValueOrDefault("Labels", "?")}, {Mb("LabelBytes")}; glyph atlases {mem.GetValueOrDefault("Atlases", "?")}, {Mb("AtlasBytes")}; " +
                $"board pictures {mem.GetValueOrDefault("FlatPictures", "?")}, {Mb("FlatBytes")}");
            Console.WriteLine($"  C heap: in use {Mb("CHeapInUse")}, free inside {Mb("CHeapFree")}, large blocks mapped {Mb("CHeapMapped")}; " +
                $"longest trim {Ms("CHeapLongestTrimUs")} ms");
            if (mem.TryGetValue("CHeapArenas", out var arenaList))
            {
                // The first entry is the main arena, so it is set apart before the others are
                // sorted by size. These values are printed as megabytes without conversion.
                var arenas = arenaList.Split(' ').Select(a => double.Parse(a, CultureInfo.InvariantCulture)).ToArray();
                var others = arenas.Skip(1).OrderDescending().ToArray();
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  C heap arenas: {0}, the main one {1:F1} MB, the others {2:F1} MB (largest {3})",
                    arenas.Length, arenas[0], others.Sum(), string.Join(", ", others.Take(3).Select(a => a.ToString("F1", CultureInfo.InvariantCulture)))));
            }
            // The match is case-sensitive, which keeps heap figures such as GcHeap out of the
            // settings.
            var gc = mem.Where(kv => kv.Key.Contains("GC", StringComparison.Ordinal)).Select(kv => kv.Key + "=" + kv.Value);
            Console.WriteLine("  GC settings in effect: " + string.Join(", ", gc));
            return true;
        }
        finally
        {
            // Runs after failures too; File.Delete does not throw when the child never wrote the
            // file.
            File.Delete(file);
            File.Delete(file + ".mem");
            try { Directory.Delete(config, true); } catch (IOException) { }
        }
    }
}
