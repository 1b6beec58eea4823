using System.Diagnostics;

namespace Gorvane.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, where there is no X display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: window smoke tests need an X server (CI runs them under xvfb-run)";
    }
}

/// <summary>Runs the desktop program in its own process and waits for it with a generous time-out.</summary>
internal static class DesktopRun
{
    public static (int Exit, string Output) Run(params string[] args) => RunWith(null, args);

    public static (int Exit, string Output) RunFor(int seconds, params string[] args) => RunWith(null, args, seconds);

    /// <summary>The board preview at a quality level without the picture effect, 1280x720, after <paramref name="frames"/> frames.</summary>
    public static PngImage BoardPreviewShot(int quality, int frames)
    {
        var file = Path.Combine(Path.GetTempPath(), $"gorvane-preview-{quality}-{Guid.NewGuid():N}.png");
        var (exit, output) = Run("--scene", "BoardPreview", "--param", "quality=" + quality, "post=off",
            "--screenshot", file, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "1280x720");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var png = PngImage.Load(file);
        File.Delete(file);
        return png;
    }

    /// <summary>Runs with a fresh config folder whose stored preferences are <paramref name="preferencesJson"/> (none when null).</summary>
    public static (int Exit, string Output) RunWith(string? preferencesJson, params string[] args) => RunWith(preferencesJson, args, 300);

    private static (int Exit, string Output) RunWith(string? preferencesJson, string[] args, int seconds)
        => Start(preferencesJson, null, args).Finish(seconds);

    /// <summary>Starts the program without waiting; <paramref name="environment"/> adds variables to its environment.</summary>
    public static Running Start(string? preferencesJson, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Gorvane.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var config = Directory.CreateTempSubdirectory("gorvane-cfg-").FullName;
        psi.Environment["XDG_CONFIG_HOME"] = config;
        if (preferencesJson != null)
        {
            Directory.CreateDirectory(Path.Combine(config, "gorvane"));
            File.WriteAllText(Path.Combine(config, "gorvane", "preferences.json"), preferencesJson);
        }
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        return new Running(Process.Start(psi)!);
    }

    /// <summary>A started program whose output is collected as it comes; disposing ends it if it still runs.</summary>
    public sealed class Running(Process p) : IDisposable
    {
        private readonly Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        private readonly Task<string> stderr = p.StandardError.ReadToEndAsync();

        /// <summary>Waits for the exit; past <paramref name="seconds"/> the program is ended and the wait fails.</summary>
        public (int Exit, string Output) Finish(int seconds)
        {
            using (this)
            {
                if (!p.WaitForExit(seconds * 1000))
                    throw new TimeoutException($"the desktop program did not finish within {seconds} s");
                return (p.ExitCode, stdout.Result + stderr.Result);
            }
        }

        public void Dispose()
        {
            try
            {
                if (!p.HasExited) p.Kill(true);
            }
            catch (InvalidOperationException) { /* it ended meanwhile */ }
            p.Dispose();
        }
    }

    public static string Screenshot(string scene, int frames = 12, string size = "1280x720", string? preferencesJson = null, string? keepAs = null)
    {
        var file = Path.Combine(Path.GetTempPath(), $"gorvane-{scene}-{Guid.NewGuid():N}.png");
        var args = new List<string> { "--screenshot", file, "--frames", frames.ToString(), "--size", size };
        if (scene.Length > 0) { args.Add("--scene"); args.Add(scene); }
        var (exit, output) = RunWith(preferencesJson, args.ToArray());
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.True(File.Exists(file), "no screenshot written: " + output);
        var keep = Environment.GetEnvironmentVariable("GORVANE_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, (keepAs ?? (scene.Length > 0 ? scene : "start")) + ".png"), true);
        }
        return file;
    }
}
