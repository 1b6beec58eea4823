using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gorvane.Desktop;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// START on the solo set-up screen to the first drawn frame of the board, in a real window
/// (<c>--board-load [runs]</c>, run by <c>--startup</c> in a process of its own). The first load of a process is
/// the one a player waits for after the menu; the later ones find the board's pictures made.
/// </summary>
public static class BoardLoadRun
{
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 3;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Gorvane bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (is there a display?)"); return 1; }
        Raylib.SetTargetFPS(0);
        client.ClientSound.install();
        foundation.GameUi.Use(foundation.GameTheme.Standard);
        DesktopScenes.Register();
        client.InitServices.display = new DesktopDisplay(true);
        client.InitServices.display.setQualityLevel(DesktopGraphics.StartLevel(DesktopGraphics.RendererName), false);
        foundation.Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
        var engine = new Engine(new SystemClock(), RealScheduler.Instance) { Renderer = new RaylibRenderer() };
        Screen.Width = 1280;
        Screen.Height = 720;
        var times = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            engine.LoadSceneNow(offline.SoloScene.SCENE_NAME);
            for (var f = 0; f < 5; f++) Frame(engine);
            var start = GameObject.Find("StartButton")?.GetComponent<Button>();
            if (start == null) { Console.Error.WriteLine("no START button on the solo set-up screen"); return 1; }
            var watch = Stopwatch.StartNew();
            start.OnClick.Invoke();
            // Up to the end of the first frame that draws the board (the set-up screen draws no meshes).
            while (watch.Elapsed.TotalSeconds < 60)
            {
                Frame(engine);
                if (engine.ActiveScene.Name == board.GorvaneScene.SCENE_NAME && Render3D.DrawCalls > 0) break;
            }
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        Raylib.CloseWindow();
        var c = CultureInfo.InvariantCulture;
        var later = times.Skip(1).Order().ToList();
        Console.WriteLine(string.Format(c, "START to the first board frame: first {0:F0} ms{1}", times[0],
            later.Count > 0 ? string.Format(c, ", then median {0:F0} ms over {1}", later[later.Count / 2], later.Count) : ""));
        return 0;
    }

    private static void Frame(Engine engine)
    {
        Raylib.BeginDrawing();
        engine.RunFrame();
        Rlgl.DrawRenderBatchActive();
        glFinish();
        Raylib.EndDrawing();
    }
}
