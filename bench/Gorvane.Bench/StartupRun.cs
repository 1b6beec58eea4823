using System.Diagnostics;
using System.Globalization;

namespace Gorvane.Bench;

/// <summary>
/// Start-up of the game, timed from the process start to the first drawn frame of the main menu:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Gorvane.Bench -- --startup [runs] [language code]</c>.
/// Each run starts the desktop program with a stored language (so the menu, not the chooser, is
/// drawn) and asks for a screenshot of frame 1; the picture is written as soon as that frame has
/// been drawn, so its time stamp less the process start time is the figure (PNG encoding included).
/// </summary>
public static class StartupRun
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 7;
        // Another language than English (say "ZH" or "AR") times its fonts and shaping too.
        var lang = args.Length > 2 && args[2].Length is > 0 and <= 3 && args[2].All(char.IsAsciiLetterUpper) ? args[2] : "EN";
        var dll = Path.Combine(AppContext.BaseDirectory, "Gorvane.Desktop.dll");
        var times = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            var ms = Once(dll, lang);
            if (ms < 0) return 1;
            // The first run warms the disk cache and is not counted.
            if (i > 0) times.Add(ms);
        }
        times.Sort();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "process start to first menu frame in {4} over {0} runs: median {1:F0} ms, min {2:F0} ms, max {3:F0} ms",
            times.Count, times[times.Count / 2], times[0], times[^1], lang));
        return 0;
    }

    private static double Once(string dll, string lang)
    {
        var config = Directory.CreateTempSubdirectory("gorvane-bench-cfg-").FullName;
        Directory.CreateDirectory(Path.Combine(config, "gorvane"));
        File.WriteAllText(Path.Combine(config, "gorvane", "preferences.json"),
            "{\"selLang\":\"" + lang + "\",\"numGameOpens\":5,\"tutorialOfferedNew\":1,\"rateShown\":1}");
        var shot = Path.Combine(config, "first.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { dll, "--screenshot", shot, "--frames", "1" }) psi.ArgumentList.Add(a);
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
                Console.Error.WriteLine("the desktop program did not finish within 120 s");
                return -1;
            }
            if (p.ExitCode != 0 || !File.Exists(shot))
            {
                Console.Error.WriteLine("no first frame (is there a display?): " + output.Result);
                return -1;
            }
            return (File.GetLastWriteTime(shot) - started).TotalMilliseconds;
        }
        finally
        {
            try { Directory.Delete(config, true); } catch (IOException) { }
        }
    }
}
