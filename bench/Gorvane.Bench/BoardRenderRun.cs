using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gorvane.board;
using Gorvane.Desktop;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// Frame time of the board preview in a real window at each quality level, against a bare Raylib-cs loop in the
/// same window: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gorvane.Bench -- --board-render [rounds] [WxH]</c>.
/// The bare loop draws as many meshes as the board's frame (cubes on a ground plane, raylib's default shader,
/// the same size and multisampling). Settings and the bare loop take turns in blocks of frames, so a busy
/// machine slows all of them alike; each frame is timed up to the finished picture (the driver is made to
/// finish its work). The UI's share comes from other frames split into the 3D pass and the UI.
/// </summary>
public static class BoardRenderRun
{
    private const int Block = 16, Warm = 4, SplitFrames = 6;

    private static readonly (string Name, int Level, bool Post)[] Settings =
    {
        ("Fastest (no shadows, no effect)", 0, false),
        ("Fast (512 shadow map)", 1, false),
        ("Good (1024 map)", 2, false),
        ("Best (2048 map)", 3, false),
        ("Good with the picture effect", 2, true),
        ("Best with the picture effect", 3, true),
    };

    public static int Run(string[] args)
    {
        if (!WindowTiming.Open(args, out var rounds, out var w, out var h)) return 1;
        var renderer = DesktopGraphics.RendererName;
        var picked = DesktopGraphics.StartLevel(renderer);
        var engine = StartPreview(w, h, out var timing);
        // The bare loop draws as many meshes as the board does at the level llvmpipe gets, once the board's top
        // has settled into its picture.
        client.InitServices.display.setQualityLevel(0, true);
        for (var f = 0; f < 8; f++) WindowTiming.Frame(engine);
        var meshes = Math.Max(2, Render3D.DrawCalls);
        using var bare = new BareLoop(meshes);

        var times = Settings.Select(_ => new List<double>()).ToArray();
        var uiTimes = Settings.Select(_ => new List<(double Ui, double UiCpu)>()).ToArray();
        var bareTimes = new List<double>();
        // Processor time of every thread (the software renderer's too) a timed frame: steadier than the clock on a busy machine.
        var cpu = new double[Settings.Length];
        var bareCpu = 0.0;
        for (var r = 0; r < rounds; r++)
        {
            for (var s = 0; s < Settings.Length; s++)
            {
                client.InitServices.display.setQualityLevel(Settings[s].Level, true);
                BoardLook.setPostProcessing(GameObject.Find("Root")!.Transform, Settings[s].Post);
                // Whole frames are timed as the game draws them; the UI's share comes from split frames after them.
                timing.Split = false;
                for (var f = 0; f < Block; f++)
                {
                    var before = WindowTiming.CpuMs();
                    var ms = WindowTiming.Frame(engine);
                    if (f < Warm) continue;
                    cpu[s] += WindowTiming.CpuMs() - before;
                    times[s].Add(ms);
                }
                timing.Split = true;
                for (var f = 0; f < SplitFrames; f++)
                {
                    WindowTiming.Frame(engine);
                    uiTimes[s].Add((timing.UiMs, timing.UiCpuMs));
                }
            }
            for (var f = 0; f < Block; f++)
            {
                var before = WindowTiming.CpuMs();
                var watch = Stopwatch.StartNew();
                bare.Draw();
                if (f < Warm) continue;
                bareTimes.Add(watch.Elapsed.TotalMilliseconds);
                bareCpu += WindowTiming.CpuMs() - before;
            }
        }
        Raylib.CloseWindow();
        var c = CultureInfo.InvariantCulture;
        bareTimes.Sort();
        var baseline = bareTimes[bareTimes.Count / 2];
        Console.WriteLine($"board preview {w}x{h} ({renderer}), {rounds} rounds of {Block - Warm} timed frames per setting, load {WindowTiming.Load()}:");
        var bareCpuFrame = bareCpu / bareTimes.Count;
        Console.WriteLine(string.Format(c, "  {0,-34} median {1,6:F1} ms, mean {2,6:F1} ms, best {3,6:F1} ms, processor {4,6:F1} ms   ({5} meshes)",
            "bare Raylib-cs loop", baseline, bareTimes.Average(), bareTimes[0], bareCpuFrame, meshes));
        for (var s = 0; s < Settings.Length; s++)
        {
            var t = times[s].Order().ToList();
            var ui = uiTimes[s].Select(x => x.Ui).Order().ToList();
            // The UI's processor time (the renderer's threads too) reads steadier than its clock on a busy machine.
            var uiCpu = uiTimes[s].Select(x => x.UiCpu).Order().ToList();
            var cpuFrame = cpu[s] / t.Count;
            Console.WriteLine(string.Format(c, "  {0,-34} median {1,6:F1} ms, mean {2,6:F1} ms, best {3,6:F1} ms, processor {4,6:F1} ms, UI {5,5:F1} ms (processor {6,5:F1})   {7,5:F2}x bare ({8:F2}x its processor time)",
                Settings[s].Name, t[t.Count / 2], t.Average(), t[0], cpuFrame, ui[ui.Count / 2], uiCpu[uiCpu.Count / 2], t[t.Count / 2] / baseline, cpuFrame / bareCpuFrame));
        }
        Console.WriteLine($"  level picked for this renderer: {QualitySettings.Names[picked]}{(DesktopGraphics.IsSoftware(renderer) ? " (a software renderer)" : "")}");
        return 0;
    }

    /// <summary>The board preview in the open window, drawn by the game's renderer with its passes timed.</summary>
    internal static Engine StartPreview(int w, int h, out SplitRenderer timing)
    {
        foundation.GameUi.Use(foundation.GameTheme.Standard);
        client.InitServices.display = new DesktopDisplay(true);
        BoardPreview.Register();
        timing = new SplitRenderer();
        var engine = new Engine(new SystemClock(), RealScheduler.Instance) { Renderer = timing };
        Screen.Width = w;
        Screen.Height = h;
        engine.LoadSceneNow(BoardPreview.SceneName);
        return engine;
    }

    /// <summary>Raylib-cs on its own: a ground plane and cubes in a grid, seen from above at an angle, default shader.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly Raylib_cs.Mesh _cube, _plane;
        private readonly Raylib_cs.Material _material;
        private readonly Matrix4x4[] _models;
        private readonly Raylib_cs.Color[] _colors;
        private Camera3D _camera;

        public BareLoop(int meshes)
        {
            _cube = Raylib.GenMeshCube(0.3f, 0.3f, 0.3f);
            _plane = Raylib.GenMeshPlane(40, 40, 1, 1);
            _material = Raylib.LoadMaterialDefault();
            var cubes = meshes - 1;
            var side = (int)MathF.Ceiling(MathF.Sqrt(cubes));
            _models = new Matrix4x4[cubes];
            _colors = new Raylib_cs.Color[cubes];
            for (var i = 0; i < cubes; i++)
            {
                var x = (i % side - side / 2f) * 0.45f;
                var z = (i / side - side / 2f) * 0.45f;
                _models[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0.15f, z));
                _colors[i] = new Raylib_cs.Color((byte)(80 + i * 37 % 170), (byte)(80 + i * 53 % 170), (byte)(80 + i * 71 % 170), (byte)255);
            }
            _camera = new Camera3D(new Vector3(0, 7, 8), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 26, 33, 255));
            Raylib.BeginMode3D(_camera);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(40, 80, 100, 255);
            Raylib.DrawMesh(_plane, _material, Matrix4x4.Identity);
            for (var i = 0; i < _models.Length; i++)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
                Raylib.DrawMesh(_cube, _material, _models[i]);
            }
            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            WindowTiming.GlFinish();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadMesh(_cube);
            Raylib.UnloadMesh(_plane);
        }
    }
}
