using Gorvane.board;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Init;

namespace Gorvane.Tests.EndToEnd;

/// <summary>
/// The whole program without a window, from the menu on: every scene the player walks through is the
/// game's own, popups are the scene's real ones, and the board's seats are played by the game's driver,
/// which presses only what the screen offers. Frames are long and every timer runs on the virtual
/// clock, so a whole game takes a few seconds.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    /// <summary>Game seconds per frame: long enough for a quick game, short enough for the board's animations.</summary>
    public const double FRAME_SECONDS = 0.25;
    /// <summary>More game time than any game here needs; a game that runs past it is stuck.</summary>
    public const double GAME_SECONDS = 2 * 24 * 3600;

    public readonly InitRig init;
    public HeadlessHost host => init.host;
    public ModelLocator model => init.model;

    public PlayRig(int seed = 1, int width = 1280, int height = 720)
    {
        // The driver stops at any exception in the trace: failures of earlier tests' abandoned tasks go before.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        init = new InitRig(width, height);
        init.returningPlayer();
        EasyTimer.resetForTest(host.Scheduler);
        Utils.clock = host.Scheduler.Clock;
        GorvaneScene.engineRandom = new SeededEngineRandom(seed);
        GorvaneScene.engineClock = host.Scheduler.Clock;
        DulmaBehaviour.presenter = new ScenePresenter();
        OfflineScenes.Register();
        GorvaneSceneLayout.Register();
        host.FrameSeconds = FRAME_SECONDS;
    }

    /// <summary>The behaviour of the scene now loaded, or null while another one is.</summary>
    public static T? current<T>() where T : Component => GameObject.Find("/Scripts")?.GetComponent<T>();

    /// <summary>Steps until the scene is up; fails the test when it does not come within a few seconds of game time.</summary>
    public T waitFor<T>() where T : Component
    {
        Assert.True(host.StepUntil(() => current<T>() != null, 40), typeof(T).Name + " did not open");
        host.Step(2);
        return current<T>()!;
    }

    /// <summary>The menu, as a returning player sees it.</summary>
    public InitScene menu()
    {
        if (current<InitScene>() == null) init.loadMenu();
        return waitFor<InitScene>();
    }

    /// <summary>From the menu, the button of a set-up screen.</summary>
    public T fromMenu<T>(string button) where T : Component
    {
        menu();
        host.Click(button);
        return waitFor<T>();
    }

    /// <summary>Moves a whole-number slider to a value with one click on its track.</summary>
    public void slide(string path, float value)
    {
        var slider = GameObject.Find(path)!.GetComponent<Slider>()!;
        var track = (slider.TrackRect ?? slider.GameObject.RectTransform!).ScreenRect;
        var at = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        // Off the track's ends by a hair, so the end values are reached exactly.
        at = Math.Clamp(at, 0.002f, 0.998f);
        host.ClickAt(new System.Numerics.Vector2(track.X + track.Width * at, track.Y + track.Height / 2));
        Assert.Equal(value, slider.Value);
    }

    /// <summary>The board once it has started its game.</summary>
    public GorvaneScene board()
    {
        var scene = waitFor<GorvaneScene>();
        Assert.True(host.StepUntil(() => scene.gameStarted, 200), "the board's game did not start");
        return scene;
    }

    /// <summary>
    /// Lets the driver play the board until game over, or until <paramref name="pauseWhen"/> holds after a command
    /// or a frame: then the driver is taken off before it can press again, and the board waits. Fails on a fault
    /// the driver reports.
    /// </summary>
    public Play play(GorvaneScene scene, Func<bool>? pauseWhen = null, Action? eachFrame = null)
    {
        var result = new Play();
        var driver = scene.drive((ok, lines) =>
        {
            result.ok = ok;
            result.lines = lines;
            result.finished = true;
        });
        var paused = false;
        // The driver presses in the frame a command offers something, so the pause is checked as commands land.
        void check(string name, protocol.Message? message)
        {
            if (paused || pauseWhen?.Invoke() != true) return;
            paused = true;
            driver.Enabled = false;
        }
        CommandHandler.getInstance().applied += check;
        var frames = (int)(GAME_SECONDS / host.FrameSeconds);
        for (var i = 0; i < frames && !result.finished && !paused; i++)
        {
            host.Step();
            eachFrame?.Invoke();
            check("", null);
        }
        CommandHandler.getInstance().applied -= check;
        GameObject.Destroy(driver);
        host.Step();
        result.presses = driver.presses;
        Assert.True(result.ok || !result.finished, string.Join("\n", result.lines) + "\ntrace ends: " + tail());
        Assert.True(result.finished || paused, "no game over within the game time; presses " + string.Join(",", driver.presses.TakeLast(20)));
        Assert.Empty(host.Errors);
        return result;
    }

    public sealed class Play
    {
        public bool finished, ok;
        public IReadOnlyList<string> lines = Array.Empty<string>();
        public IReadOnlyList<string> presses = Array.Empty<string>();
    }

    /// <summary>The shown rows of the results table, the winner first: each player's name and money cell.</summary>
    public static List<(string name, string money)> resultRows(GorvaneScene scene)
    {
        var panel = scene.gameOverPanel!;
        Assert.True(panel.ActiveInHierarchy, "no results table");
        string text(string path) => panel.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;
        var rows = new List<(string, string)>();
        for (var row = 1; row <= GameOverTablePanel.ROWS; row++)
            if (panel.Transform.Find("Panel/Player" + row) is { GameObject.ActiveInHierarchy: true })
                rows.Add((text("Panel/Player" + row + "/UsernameText"), text("Panel/Player" + row + "Values/MoneyValue")));
        return rows;
    }

    public static List<string> resultNames(GorvaneScene scene) => resultRows(scene).Select(r => r.name).ToList();

    public static string tail() => Utils.traceTexts.Length > 3000 ? Utils.traceTexts[^3000..] : Utils.traceTexts;

    public void Dispose()
    {
        init.Dispose();
        Utils.clock = new SystemClock();
        GorvaneSceneLayout.Register();
    }
}
