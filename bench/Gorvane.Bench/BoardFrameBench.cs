using System.Diagnostics;
using System.Globalization;

namespace Gorvane.Bench;

/// <summary>
/// The board scene's frame during a driven solo game against robots, in the real window:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gorvane.Bench -- --board-frames [frames] [players]</c>
/// (3000 frames and 8 players unless given). The desktop program plays the game by itself on its faster clock
/// with frames as fast as they draw and writes each frame's time; the first frames (the board coming up) are
/// not counted. Mean and 99th percentile of the whole frame (update and draw), the update and the draw, and
/// the meshes drawn a frame, then each part of the frame (as the desktop program times them) and, for the frames
/// over twice the mean, the part that grew most. Under Xvfb the picture is drawn by the processor, so the draw stands for the
/// renderer's share of the work more than for a graphics card's speed.
/// </summary>
public static class BoardFrameBench
{
    private const int WarmUpFrames = 120;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > WarmUpFrames ? f : 3000;
        var players = args.Length > 1 && int.TryParse(args[1], out var n) && n is >= 2 and <= 8 ? n : 8;
        var file = Path.Combine(Path.GetTempPath(), $"gorvane-board-frames-{Guid.NewGuid():N}.txt");
        var config = Directory.CreateTempSubdirectory("gorvane-bench-cfg-").FullName;
        try
        {
            var robots = string.Join("|", Enumerable.Repeat("2", players - 1));
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[]
                     {
                         Path.Combine(AppContext.BaseDirectory, "Gorvane.Desktop.dll"), "--scene", "GorvaneScene", "--param", "isSinglePlayer=true",
                         "isRobots=true", "robotLevels=" + robots, "numPlayers=" + players, "startMoney=1500", "--drive",
                         "--frame-times", file, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720",
                     })
                psi.ArgumentList.Add(a);
            psi.Environment["XDG_CONFIG_HOME"] = config;
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(1_800_000))
            {
                p.Kill(true);
                Console.Error.WriteLine("the desktop program did not finish within 30 minutes");
                return 1;
            }
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"no frame times (exit {p.ExitCode}; is there a display?): " + err.Result);
                return 1;
            }
            var parts = Gorvane.Platform.Core.FrameTrace.PartCount;
            double Num(string[] c, int i) => c.Length > i ? double.Parse(c[i], CultureInfo.InvariantCulture) : 0;
            string Named(string[] c, int ms, int name) => c.Length > name && c[name] != "-" ? string.Create(CultureInfo.InvariantCulture, $"{c[name]} {Num(c, ms):F1} ms") : "";
            var rows = File.ReadAllLines(file).Skip(WarmUpFrames)
                .Select(l => l.Split(' ')).Where(c => c.Length >= 3)
                .Select(c => new Row(Num(c, 0), Num(c, 1), (int)Num(c, 2), Num(c, 3), (int)Num(c, 4),
                    c.Skip(5).Take(parts).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray(),
                    Named(c, 5 + parts, 6 + parts), Num(c, 7 + parts), (int)Num(c, 8 + parts), Named(c, 9 + parts, 10 + parts)))
                .ToList();
            // The methods compiled on the drawing thread, by frame (the desktop program writes them beside the times).
            var compiled = File.Exists(file + ".jit")
                ? File.ReadAllLines(file + ".jit").Select(l => l.Split(' ', 3)).Where(c => c.Length == 3)
                    .GroupBy(c => int.Parse(c[0], CultureInfo.InvariantCulture) - WarmUpFrames)
                    .ToDictionary(g => g.Key, g => g.Select(c => (Ms: double.Parse(c[1], CultureInfo.InvariantCulture), Name: c[2])).OrderByDescending(m => m.Ms).ToList())
                : new Dictionary<int, List<(double Ms, string Name)>>();
            if (rows.Count == 0)
            {
                Console.Error.WriteLine($"the game ended within the first {WarmUpFrames} frames (exit {p.ExitCode})");
                return 1;
            }
            var ended = rows.Count < frames - WarmUpFrames;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "board frame, driven solo game of {0} players at 1280x720, {1} frames{2}:",
                players, rows.Count, ended ? $" (the game ended first, exit {p.ExitCode})" : ""));
            if (ended && p.ExitCode != 0) Console.WriteLine("  " + err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault());
            Line("frame (update and draw)", rows.Select(r => r.Frame));
            Line("update", rows.Select(r => r.Update));
            Line("draw", rows.Select(r => r.Frame - r.Update));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  meshes drawn a frame: mean {0:F0}, max {1}", rows.Average(r => r.Meshes), rows.Max(r => r.Meshes)));
            var mean = rows.Average(r => r.Frame);
            var slow = rows.Where(r => r.Frame > 2 * mean).ToList();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  max/mean {0:F2}, p99/mean {1:F2}; {2} frames over twice the mean: {3} with a collector's pause (longest pause {4:F1} ms), " +
                "{5} sending pictures or meshes to the card",
                rows.Max(r => r.Frame) / mean, Percentile(rows.Select(r => r.Frame), 0.99) / mean, slow.Count, slow.Count(r => r.Gc > 0.5), rows.Max(r => r.Gc),
                slow.Count(r => r.Uploads > 0)));
            Parts(rows, mean, compiled);
            return 0;
        }
        finally
        {
            File.Delete(file);
            File.Delete(file + ".jit");
            File.Delete(file + ".mem");
            try { Directory.Delete(config, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// One frame as the desktop program wrote it: its time, update, meshes, collector's pause and uploads, its parts,
    /// the slowest step of the update and its slowest named piece of work ("" for none), and its compiling time.
    /// </summary>
    private sealed record Row(double Frame, double Update, int Meshes, double Gc, int Uploads, double[] Parts, string Slowest,
        double JitMs, int JitMethods, string Piece);

    /// <summary>
    /// Each part's mean, and for every frame over twice the mean the part that grew most over its own mean, as
    /// "frame ms: part ms (+ over its mean)" with the other parts over 2 ms; for a grown update its slowest step and
    /// piece of work, and the methods the frame compiled when it compiled for over a millisecond.
    /// </summary>
    private static void Parts(List<Row> rows, double mean, Dictionary<int, List<(double Ms, string Name)>> compiled)
    {
        var names = Enum.GetNames<Gorvane.Platform.Core.FramePart>();
        if (rows.Any(r => r.Parts.Length != names.Length)) return;
        var means = Enumerable.Range(0, names.Length).Select(i => rows.Average(r => r.Parts[i])).ToArray();
        Console.WriteLine("  parts, mean ms: " + string.Join(", ", names.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n} {means[i]:F1}"))));
        var slow = rows.Select((r, i) => (Row: r, Index: i)).Where(r => r.Row.Frame > 2 * mean).ToList();
        if (slow.Count == 0) return;
        int Grown(double[] parts) => Enumerable.Range(0, names.Length).MaxBy(i => parts[i] - means[i]);
        Console.WriteLine("  frames over twice the mean by the part that grew most: " + string.Join(", ",
            slow.GroupBy(r => names[Grown(r.Row.Parts)]).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}")));
        foreach (var (r, index) in slow.OrderByDescending(s => s.Row.Frame).Take(12))
        {
            var top = Grown(r.Parts);
            var others = Enumerable.Range(0, names.Length).Where(i => i != top && r.Parts[i] > 2)
                .Select(i => string.Create(CultureInfo.InvariantCulture, $"{names[i]} {r.Parts[i]:F1}"));
            var line = string.Format(CultureInfo.InvariantCulture, "    frame {0}: {1:F1} ms ({2:F2}x), {3} {4:F1} (+{5:F1}); {6}",
                index + WarmUpFrames, r.Frame, r.Frame / mean, names[top], r.Parts[top], r.Parts[top] - means[top], string.Join(", ", others));
            if (r.Gc > 0.5) line += string.Create(CultureInfo.InvariantCulture, $"; collector {r.Gc:F1}");
            if (names[top] == "Update" || r.Update > 2 * means[0] + 2)
            {
                if (r.Slowest != "") line += "; slowest step " + r.Slowest;
                if (r.Piece != "") line += ", in it " + r.Piece;
            }
            Console.WriteLine(line);
            if (r.JitMs > 1 && compiled.TryGetValue(index, out var methods))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "      compiling {0:F1} ms, {1} methods: {2}", r.JitMs, r.JitMethods,
                    string.Join(", ", methods.Take(4).Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Name} {m.Ms:F1}")))));
        }
    }

    // By nearest rank.
    private static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    private static void Line(string what, IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var p99 = Percentile(sorted, 0.99);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-24} mean {1,7:F2} ms   p99 {2,7:F2} ms   max {3,7:F2} ms",
            what, sorted.Average(), p99, sorted[^1]));
    }
}
