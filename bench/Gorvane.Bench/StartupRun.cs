using System.Diagnostics;
using System.Globalization;

namespace Gorvane.Bench;

/// <summary>
/// Start-up of the game, timed from the process start to the first drawn frame of the main menu, against a bare
/// Raylib-cs window that draws one frame and saves it, then START to the first board frame:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gorvane.Bench -- --startup [runs] [language code]</c>.
/// Each game run starts the desktop program with a stored language (so the menu, not the chooser, is drawn)
/// and asks for a screenshot of frame 1; the picture is written as soon as that frame has been drawn, so its
/// time stamp less the process start time is the figure (PNG encoding included). Game and bare window take
/// turns, so a busy machine slows both alike.
/// </summary>
public static class StartupRun
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 7;
        // Another language than English (say "ZH" or "AR") times its fonts and shaping too.
        var lang = args.Length > 2 && args[2].Length is > 0 and <= 3 && args[2].All(char.IsAsciiLetterUpper) ? args[2] : "EN";
        var game = Path.Combine(AppContext.BaseDirectory, "Gorvane.Desktop.dll");
        var bench = Path.Combine(AppContext.BaseDirectory, "Gorvane.Bench.dll");
        var times = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            var ms = Once(lang, shot => new[] { game, "--screenshot", shot, "--frames", "1" });
            var floor = Once(lang, shot => new[] { bench, "--bare-window", shot });
            if (ms < 0 || floor < 0) return 1;
            // The first run warms the disk cache and is not counted.
            if (i == 0) continue;
            times.Add(ms);
            bare.Add(floor);
        }
        times.Sort();
        bare.Sort();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "process start to first menu frame in {0} over {1} runs (load {2}):", lang, times.Count, Load()));
        Console.WriteLine(string.Format(c, "  game         median {0,5:F0} ms, min {1,5:F0} ms, max {2,5:F0} ms", times[times.Count / 2], times[0], times[^1]));
        Console.WriteLine(string.Format(c, "  bare window  median {0,5:F0} ms, min {1,5:F0} ms, max {2,5:F0} ms", bare[bare.Count / 2], bare[0], bare[^1]));
        Console.WriteLine(string.Format(c, "  game / bare window: {0:F2}", times[times.Count / 2] / bare[bare.Count / 2]));
        return BoardLoad(bench, lang);
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    // START to the first board frame, in a process of its own with the same stored preferences.
    private static int BoardLoad(string bench, string lang)
    {
        var config = Config(lang);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { bench, "--board-load", "3" }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_CONFIG_HOME"] = config;
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(300_000)) { p.Kill(true); Console.Error.WriteLine("the board load did not finish within 300 s"); return 1; }
            foreach (var line in output.Split('\n'))
                if (line.StartsWith("START", StringComparison.Ordinal)) Console.WriteLine("  " + line);
            if (p.ExitCode != 0) Console.Error.WriteLine(err.Result);
            return p.ExitCode;
        }
        finally { Delete(config); }
    }

    private static string Config(string lang)
    {
        var config = Directory.CreateTempSubdirectory("gorvane-bench-cfg-").FullName;
        Directory.CreateDirectory(Path.Combine(config, "gorvane"));
        File.WriteAllText(Path.Combine(config, "gorvane", "preferences.json"),
            "{\"selLang\":\"" + lang + "\",\"numGameOpens\":5,\"tutorialOfferedNew\":1,\"rateShown\":1}");
        return config;
    }

    private static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static double Once(string lang, Func<string, string[]> command)
    {
        var config = Config(lang);
        var shot = Path.Combine(config, "first.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in command(shot)) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = config;
        try
        {
            using var p = Process.Start(psi)!;
            var started = p.StartTime;
            var output = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(true);
                Console.Error.WriteLine("the program did not finish within 120 s");
                return -1;
            }
            if (p.ExitCode != 0 || !File.Exists(shot))
            {
                Console.Error.WriteLine("no first frame (is there a display?): " + output.Result);
                return -1;
            }
            return (File.GetLastWriteTime(shot) - started).TotalMilliseconds;
        }
        finally { Delete(config); }
    }
}
