using System.Globalization;
using Gorvane.Desktop;
using Gorvane.Platform.Core;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// What the canvases cost a frame in a real window, scene by scene (the menu, the solo set-up, a board with its
/// panels, the chat and a dialog over the table):
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gorvane.Bench -- --ui-render [rounds] [WxH]</c>.
/// The 3D pass is finished before the UI's clock starts, and the driver finishes the UI before it stops; the
/// scenes take turns in blocks of frames so a busy machine slows them alike.
/// </summary>
public static class UiRenderRun
{
    private const int Block = 20, Warm = 4;

    private static readonly (string Name, string Scene, (string, string)[] Params)[] Scenes =
    {
        ("menu", "InitScene", []),
        ("solo set-up", "SoloScene", []),
        ("board with panels", "GorvaneScene",
            [("isSinglePlayer", "true"), ("isRobots", "true"), ("robotLevels", "2|2|2"), ("numPlayers", "4"), ("startMoney", "1500")]),
        ("chat over the table", "Gallery.Table.chat", []),
        ("trade dialog", "Gallery.Dialog.trade", []),
        ("widget gallery", "Gallery", []),
    };

    public static int Run(string[] args)
    {
        if (!WindowTiming.Open(args, out var rounds, out var w, out var h)) return 1;
        var renderer = DesktopGraphics.RendererName;
        foundation.GameUi.Use(foundation.GameTheme.Standard);
        DesktopScenes.Register();
        client.InitServices.display = new DesktopDisplay(true);
        client.InitServices.display.setQualityLevel(DesktopGraphics.StartLevel(renderer), false);
        if (!foundation.Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText)) Console.Error.WriteLine("no EN texts");
        Screen.Width = w;
        Screen.Height = h;

        var engines = new List<(Engine Engine, SplitRenderer Timing)>();
        foreach (var s in Scenes)
        {
            foreach (var (k, v) in s.Params) foundation.Scenes.setParam(k, v);
            foundation.Scenes.currentSceneName = s.Scene;
            var timing = new SplitRenderer();
            var engine = new Engine(new SystemClock(), RealScheduler.Instance) { Renderer = timing };
            engine.MakeCurrent();
            engine.LoadSceneNow(s.Scene);
            for (var f = 0; f < 40; f++) WindowTiming.Frame(engine); // atlases, uploads and the opening motion done first
            engines.Add((engine, timing));
        }

        var ui = Scenes.Select(_ => new List<double>()).ToArray();
        var cpus = Scenes.Select(_ => new List<double>()).ToArray();
        var submit = Scenes.Select(_ => new List<double>()).ToArray();
        var whole = Scenes.Select(_ => new List<double>()).ToArray();
        for (var r = 0; r < rounds; r++)
            for (var s = 0; s < Scenes.Length; s++)
            {
                var (engine, timing) = engines[s];
                engine.MakeCurrent();
                for (var f = 0; f < Block; f++)
                {
                    var ms = WindowTiming.Frame(engine);
                    if (f < Warm) continue;
                    ui[s].Add(timing.UiMs);
                    submit[s].Add(timing.SubmitMs);
                    cpus[s].Add(timing.UiCpuMs);
                    whole[s].Add(ms);
                }
            }
        Raylib.CloseWindow();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"canvases {w}x{h} ({renderer}), {rounds} rounds of {Block - Warm} timed frames per scene, load {WindowTiming.Load()}:");
        for (var s = 0; s < Scenes.Length; s++)
        {
            var u = ui[s].Order().ToList();
            var t = whole[s].Order().ToList();
            var sub = submit[s].Order().ToList();
            var p = cpus[s].Order().ToList();
            Console.WriteLine(string.Format(c, "  {0,-20} UI median {1,5:F2} ms (handed over in {2,5:F2}), best {3,5:F2}, processor {4,5:F2} ms   whole frame median {5,6:F1} ms",
                Scenes[s].Name, u[u.Count / 2], sub[sub.Count / 2], u[0], p[p.Count / 2], t[t.Count / 2]));
        }
        return 0;
    }
}
