using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Gorvane.board;
using Gorvane.Desktop;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// Frame time of the board preview in a real window with its render effects switched in turn:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gorvane.Bench -- --board-render [rounds] [WxH]</c>.
/// The three settings take turns in blocks of frames, so a busy machine slows all of them alike; each frame
/// is timed up to the finished picture (the driver is made to finish its work).
/// </summary>
public static class BoardRenderRun
{
    private const int Block = 16, Warm = 4;

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private static readonly (string Name, int Level, bool Post)[] Settings =
    {
        ("no shadows, no picture effect", 0, false),
        ("soft shadows, 512 map (Fast)", 1, false),
        ("soft shadows, 1024 map (Good)", 2, false),
        ("soft shadows, 2048 map (Best)", 3, false),
        ("Best with the picture effect", 3, true),
    };

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 5;
        int w = 1280, h = 720;
        if (args.Length > 2 && args[2].Split('x') is [var ws, var hs] && int.TryParse(ws, out var pw) && int.TryParse(hs, out var ph)) (w, h) = (pw, ph);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "Gorvane bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (is there a display?)"); return 1; }
        Raylib.SetTargetFPS(0);
        foundation.GameUi.Use(foundation.GameTheme.Standard);
        client.InitServices.display = new DesktopDisplay(true);
        BoardPreview.Register();
        var engine = new Engine(new SystemClock(), RealScheduler.Instance) { Renderer = new RaylibRenderer() };
        Screen.Width = w;
        Screen.Height = h;
        engine.LoadSceneNow(BoardPreview.SceneName);
        var times = Settings.Select(_ => new List<double>()).ToArray();
        for (var r = 0; r < rounds; r++)
            for (var s = 0; s < Settings.Length; s++)
            {
                client.InitServices.display.setQualityLevel(Settings[s].Level, true);
                BoardLook.setPostProcessing(GameObject.Find("Root")!.Transform, Settings[s].Post);
                for (var f = 0; f < Block; f++)
                {
                    var watch = Stopwatch.StartNew();
                    Raylib.BeginDrawing();
                    engine.RunFrame();
                    Rlgl.DrawRenderBatchActive();
                    glFinish();
                    Raylib.EndDrawing();
                    if (f >= Warm) times[s].Add(watch.Elapsed.TotalMilliseconds);
                }
            }
        Raylib.CloseWindow();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"board preview {w}x{h}, {rounds} rounds of {Block - Warm} timed frames per setting:");
        for (var s = 0; s < Settings.Length; s++)
        {
            var t = times[s];
            t.Sort();
            Console.WriteLine(string.Format(c, "  {0,-34} median {1,6:F1} ms, mean {2,6:F1} ms, best {3,6:F1} ms", Settings[s].Name, t[t.Count / 2], t.Average(), t[0]));
        }
        return 0;
    }
}
