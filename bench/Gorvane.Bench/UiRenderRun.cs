using System.Globalization;
using Gorvane.Desktop;
using Gorvane.Platform.Core;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// What the canvases cost a frame in a real window, scene by scene (the menu, the solo set-up, a board with its
/// panels, the chat and a dialog over the table, the widget gallery and the board preview):
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gorvane.Bench -- --ui-render [rounds] [WxH]</c>.
/// The 3D pass is finished before the UI's clock starts, and the driver finishes the UI before it stops; the
/// scenes take turns in blocks of frames so a busy machine slows them alike. Then whole frames with and without the
/// canvases, taking turns, give what the canvases add to a frame as the game draws it; and one frame's quads, the
/// pixels they fill against those they cover (overdraw), tell what a software renderer has to fill.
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
        ("board preview", "BoardPreview", []),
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
        var overdraw = engines.Select(e => Overdraw(e.Engine, w, h)).ToArray();
        var shares = engines.Select(e => Share(e.Engine, rounds)).ToArray();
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
        Console.WriteLine("whole frames with and without the canvases (median clock, mean processor time of every thread):");
        for (var s = 0; s < Scenes.Length; s++)
        {
            var (withUi, without, cpuWith, cpuWithout) = shares[s];
            Console.WriteLine(string.Format(c, "  {0,-20} {1,6:F2} ms against {2,6:F2} ms without: the canvases {3,5:F2} ms; processor {4,6:F1} against {5,6:F1} ms: {6,5:F1} ms",
                Scenes[s].Name, withUi, without, withUi - without, cpuWith, cpuWithout, cpuWith - cpuWithout));
        }
        Console.WriteLine("quads of one frame, recorded and drawn (after the hidden parts are cut), their pixels against those the canvases cover, the blended pixels and the draw runs:");
        for (var s = 0; s < Scenes.Length; s++)
        {
            var o = overdraw[s];
            Console.WriteLine(string.Format(c, "  {0,-20} {1,5} -> {2,5} quads, {3,9:N0} -> {4,9:N0} px over {5,7:N0} covered ({6:F2}x -> {7:F2}x), blended {8,9:N0} px, {9,2} runs ({10} unblended)",
                Scenes[s].Name, o.Recorded, o.Drawn, o.RecordedPx, o.DrawnPx, o.CoveredPx, o.RecordedPx / Math.Max(1, o.CoveredPx), o.DrawnPx / Math.Max(1, o.CoveredPx), o.BlendedPx, o.Runs, o.Solid));
        }
        return 0;
    }

    /// <summary>The game's renderer, its canvases left out on request.</summary>
    private sealed class NoUiRenderer : IRenderer
    {
        private readonly RaylibRenderer _inner = new();
        public bool Ui = true;

        public void Render(Engine engine)
        {
            if (Ui) { _inner.Render(engine); return; }
            RaylibResources.NextFrame();
            _inner.Draw3D();
        }
    }

    /// <summary>
    /// Whole frames as the game draws them, with the canvases and without, in turns of a few frames: what the
    /// canvases add to the frame when the driver draws them with the 3D pass.
    /// </summary>
    private static (double With, double Without, double CpuWith, double CpuWithout) Share(Engine engine, int rounds)
    {
        engine.MakeCurrent();
        var old = engine.Renderer;
        var renderer = new NoUiRenderer();
        engine.Renderer = renderer;
        var times = new[] { new List<double>(), new List<double>() };
        var cpu = new double[2];
        for (var r = 0; r < rounds * 4; r++)
            for (var k = 0; k < 2; k++)
            {
                renderer.Ui = k == 0;
                for (var f = 0; f < 6; f++)
                {
                    var before = WindowTiming.CpuMs();
                    var ms = WindowTiming.Frame(engine);
                    if (f < 2) continue;
                    cpu[k] += WindowTiming.CpuMs() - before;
                    times[k].Add(ms);
                }
            }
        engine.Renderer = old;
        double Median(List<double> l) => l.Order().ElementAt(l.Count / 2);
        return (Median(times[0]), Median(times[1]), cpu[0] / times[0].Count, cpu[1] / times[1].Count);
    }

    private readonly record struct Cover(int Runs, int Solid, int Recorded, int Drawn, double RecordedPx, double DrawnPx, double CoveredPx, double BlendedPx);

    /// <summary>The quads of one frame of the scene and the pixels they fill, counted by pixel centres as the rasteriser does.</summary>
    private static Cover Overdraw(Engine engine, int w, int h)
    {
        engine.MakeCurrent();
        var recorded = new List<UiBatch.Item>();
        var runs = new List<(UiBatch.Item[] Quads, bool Solid)>();
        UiBatch.Recorded = recorded;
        UiBatch.Drawn = runs;
        WindowTiming.Frame(engine);
        UiBatch.Recorded = null;
        UiBatch.Drawn = null;
        var drawn = runs.SelectMany(r => r.Quads).ToList();
        var covered = new bool[w * h];
        double Fill(IEnumerable<UiBatch.Item> quads, bool mark)
        {
            var n = 0.0;
            foreach (var q in quads)
            {
                int x0 = Math.Max(0, (int)MathF.Ceiling(q.X0 - 0.5f)), x1 = Math.Min(w, (int)MathF.Ceiling(q.X1 - 0.5f));
                int y0 = Math.Max(0, (int)MathF.Ceiling(q.Y0 - 0.5f)), y1 = Math.Min(h, (int)MathF.Ceiling(q.Y1 - 0.5f));
                if (x1 <= x0 || y1 <= y0) continue;
                n += (double)(x1 - x0) * (y1 - y0);
                if (!mark) continue;
                for (var y = y0; y < y1; y++) Array.Fill(covered, true, y * w + x0, x1 - x0);
            }
            return n;
        }
        var recordedPx = Fill(recorded, false);
        var drawnPx = Fill(drawn, true);
        var blendedPx = Fill(runs.Where(r => !r.Solid).SelectMany(r => r.Quads), false);
        return new Cover(runs.Count, runs.Count(r => r.Solid), recorded.Count, drawn.Count, recordedPx, drawnPx, covered.Count(b => b), blendedPx);
    }
}
