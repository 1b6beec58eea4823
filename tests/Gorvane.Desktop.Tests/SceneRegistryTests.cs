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

    /// <summary>The error lines of the trace and the engine's reported exceptions after opening the scene.</summary>
    private static List<string> openAndCollect(string name, string prefsFile)
    {
        using var host = new HeadlessHost();
        Singletons.resetAll(host.Scheduler);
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
        problems.AddRange(Utils.traceTexts.Split('\n').Where(l => l.Contains("[ERROR]", StringComparison.Ordinal)));
        return problems;
    }

    [Fact(Skip = "a dropped connect task of one scene reports on the finalizer thread during another; being fixed")]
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
