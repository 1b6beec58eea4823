using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// Every scene the program registers opens without a window and without an error: a gallery entry or a
/// screen that throws or traces an error on its first frames fails here, not in front of a reviewer.
/// </summary>
public class SceneRegistryTests
{
    private const int Frames = 5;

    /// <summary>Errors that say only that the outside world is absent: no game server listens here, so an online
    /// scene's connect is refused (or not yet, by the time the frames are done; a connect the reset drops reports
    /// on the finalizer). Any other error fails.</summary>
    private static readonly string[] Absent = { "[ERROR] Connect fail: ", "were not observed", };

    /// <summary>The error lines of the trace and the engine's reported exceptions after opening the scene.</summary>
    private static List<string> openAndCollect(string name, string prefsFile)
    {
        using var host = new HeadlessHost();
        Singletons.resetAll(host.Scheduler);
        // The reset forgets what the program installs at start-up; a scene opens with it, as in the program.
        DesktopScenes.InstallFrontEnds();
        Utils.clock = host.Scheduler.Clock;
        Preferences.Shared = new Preferences(prefsFile);
        Utils.installPlatformLog();
        GameUi.Use(GameTheme.Standard);
        Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
        Scenes.currentSceneName = name;
        var problems = new List<string>();
        try
        {
            host.LoadScene(name);
            host.Step(Frames);
            // A task the scene dropped reports its failure from the finalizer: let it report now, against this scene.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        catch (Exception e)
        {
            problems.Add(e.GetType().Name + ": " + e.Message);
        }
        problems.AddRange(host.Errors.Select(e => e.GetType().Name + ": " + e.Message));
        problems.AddRange(Utils.traceTexts.Split('\n')
            .Where(l => l.Contains("[ERROR]", StringComparison.Ordinal) && !Absent.Any(a => l.Contains(a, StringComparison.Ordinal) && l.Contains("Connection refused", StringComparison.Ordinal))));
        return problems;
    }

    [Fact]
    public void Every_registered_scene_opens_headless_without_an_error()
    {
        DesktopScenes.Register();
        var names = SceneManager.RegisteredNames.Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(names);
        var folder = Path.Combine(Path.GetTempPath(), "gorvane-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var failures = new List<string>();
        try
        {
            foreach (var name in names)
            {
                foreach (var problem in openAndCollect(name, Path.Combine(folder, Preferences.FileName)))
                    failures.Add(name + ": " + problem);
            }
        }
        finally
        {
            Singletons.resetAll();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Assert.True(failures.Count == 0, failures.Count + " scene problems:\n" + string.Join("\n", failures.Take(60)));
    }
}
