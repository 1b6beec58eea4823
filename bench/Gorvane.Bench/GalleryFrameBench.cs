using BenchmarkDotNet.Attributes;
using Gorvane.Desktop;
using Gorvane.Desktop.Gallery;
using Gorvane.Platform.Core;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// One frame of the gallery drawn into a real window, frame rate uncapped: the whole frame loop, the 3D pass
/// and the canvases. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// "Gallery3D" is the 3D set alone over the whole window.
/// </summary>
public class GalleryFrameBench
{
    private Engine _engine = null!;

    [Params(GalleryScene.Name, Gallery3D.SceneName)]
    public string Scene { get; set; } = GalleryScene.Name;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Gorvane bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no display: run under xvfb-run");
        Raylib.SetTargetFPS(0);
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        _engine = new Engine(new SystemClock(), RealScheduler.Instance);
        _engine.MakeCurrent();
        _engine.Renderer = new RaylibRenderer();
        GalleryScene.Register();
        _engine.LoadSceneNow(Scene);
        for (var i = 0; i < 30; i++) Frame(); // uploads, atlases and render targets made before timing
    }

    [Benchmark]
    public void GalleryFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Render3D.UnloadAll();
        RaylibResources.UnloadAll();
        Raylib.CloseWindow();
    }

    private void Frame()
    {
        Raylib.BeginDrawing();
        _engine.RunFrame();
        Raylib.EndDrawing();
    }
}
