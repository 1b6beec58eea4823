using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gorvane.Desktop;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// A board load as a player meets it, in a real window: from a click on the solo set-up screen's START to the
/// first board frame drawn and finished,
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gorvane.Bench -- --board-load [loads]</c>
/// (6 loads unless given). The first load of the process stands apart (it also pays for the runtime compiling
/// the code); the others come back to the set-up screen and start again, as a player starting a second game does.
/// </summary>
public static class BoardLoadRun
{
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public static int Run(string[] args)
    {
        var loads = args.Length > 1 && int.TryParse(args[1], out var n) && n > 1 ? n : 6;
        // The set-up screen stores its choices: keep them away from the player's own preferences.
        var config = Directory.CreateTempSubdirectory("gorvane-bench-cfg-").FullName;
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(1280, 720, "Gorvane bench");
            if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (is there a display?)"); return 1; }
            Raylib.SetTargetFPS(0);
            foundation.Utils.installPlatformLog();
            foundation.GameUi.Use(foundation.GameTheme.Standard);
            client.InitServices.display = new DesktopDisplay(true);
            DesktopScenes.Register();
            foundation.Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
            var engine = new Engine(new SystemClock(), RealScheduler.Instance) { Renderer = new RaylibRenderer() };
            engine.MakeCurrent();
            Screen.Width = 1280;
            Screen.Height = 720;
            var times = new List<double>();
            for (var i = 0; i < loads; i++)
            {
                engine.LoadSceneNow(SoloScene.SCENE_NAME);
                for (var f = 0; f < 20; f++) Frame(engine);
                var start = engine.Find("StartButton")?.GetComponent<Button>();
                if (start == null) { Console.Error.WriteLine("the solo set-up screen has no StartButton"); return 1; }
                var watch = Stopwatch.StartNew();
                start.OnClick.Invoke();
                var guard = 0;
                while (engine.ActiveScene.Name != board.GorvaneScene.SCENE_NAME && guard++ < 600) Frame(engine);
                if (engine.ActiveScene.Name != board.GorvaneScene.SCENE_NAME) { Console.Error.WriteLine("START did not open the board"); return 1; }
                // The first frame the board scene draws.
                Frame(engine);
                glFinish();
                times.Add(watch.Elapsed.TotalMilliseconds);
                for (var f = 0; f < 10; f++) Frame(engine);
            }
            var c = CultureInfo.InvariantCulture;
            var again = times.Skip(1).Order().ToList();
            Console.WriteLine(string.Format(c, "START to the first board frame at 1280x720: first load {0:F0} ms; {1} loads after it: median {2:F0} ms, min {3:F0} ms, max {4:F0} ms",
                times[0], again.Count, again[again.Count / 2], again[0], again[^1]));
            Render3D.UnloadAll();
            RaylibResources.UnloadAll();
            Raylib.CloseWindow();
            return 0;
        }
        finally
        {
            try { Directory.Delete(config, true); } catch (IOException) { }
        }
    }

    private static void Frame(Engine engine)
    {
        Raylib.BeginDrawing();
        engine.RunFrame();
        Raylib.EndDrawing();
    }
}
