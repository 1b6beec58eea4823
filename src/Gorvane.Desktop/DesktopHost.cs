using Gorvane.Platform.Audio;
using Gorvane.Platform.Input;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>The window: runs the engine's frame loop at 60 frames a second and draws each frame through Raylib.</summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private bool _open;
    private DesktopInput? _input;

    public DesktopHost(DesktopOptions options) { _options = options; }

    public Engine? Engine { get; private set; }

    /// <summary>Opens the window while <paramref name="setup"/> finishes, then runs its scene until the window closes.</summary>
    public int Run(Task<DesktopSetup> setup)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, "Gorvane");
        var windowReady = Raylib.IsWindowReady();
        _open = windowReady;
        // A fault in the set-up surfaces here, on the main thread, as it did before the set-up had its own thread.
        var prepared = setup.GetAwaiter().GetResult();
        if (prepared.Error != null)
        {
            Console.Error.WriteLine(prepared.Error);
            return 2;
        }
        if (!windowReady)
        {
            Console.Error.WriteLine("could not open a window (is there a display?)");
            return 3;
        }
        var scene = prepared.Scene;
        // A renderer that draws on the processor starts at the fastest level; a level the player chose in
        // Settings is applied over it when the board opens.
        var rendererName = DesktopGraphics.RendererName;
        var level = DesktopGraphics.StartLevel(rendererName);
        Gorvane.client.InitServices.display.setQualityLevel(level, false);
        PlatformLog.Info($"renderer {rendererName}: starting at the {Gorvane.Platform.Render.QualitySettings.Names[level]} level");
        Raylib.SetWindowMinSize(640, 360);
        // Escape is the game's back key; only closing the window ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Screen.TargetFrameRate);

        var engine = new Engine(new SystemClock(), RealScheduler.Instance);
        Engine = engine;
        var renderer = new RaylibRenderer { DeferPictures = _options.Screenshot == null };
        engine.Renderer = renderer;
        engine.EventSystem.FocusRingColor = prepared.FocusRingColor;
        var input = _input = new DesktopInput(engine.EventSystem);
        engine.Systems.Add(input);
        engine.Systems.Add(new RaylibInput(engine.Systems.GetOrAdd<InputSystem>().State));
        engine.Systems.GetOrAdd<AudioFrameSystem>();
        UpdateScreenSize();
        engine.LoadSceneNow(scene);

        var frame = 0;
        var shot = _options.Screenshot;
        using var drive = _options.Drive ? new DesktopDrive(engine, shot != null ? _options.Frames : 0, _options.Pointer, _options.Until, shot, _options.Params) : null;
        using var clicks = _options.Clicks.Count > 0 ? new DesktopClicks(engine, _options.Clicks) : null;
        using var times = _options.FrameTimes is { } timesFile ? new DesktopFrameTimes(timesFile) : null;
        if (times != null)
        {
            engine.Systems.Add(times);
            FrameTrace.Enable();
        }
        var settle = new HeapSettle();
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            if (Screen.TargetFrameRate > 0) Raylib.SetTargetFPS(Screen.TargetFrameRate);
            UpdateScreenSize();
            // The board keeps running behind other windows; only a minimized window silences it.
            Application.SetPaused(Raylib.IsWindowMinimized());
            times?.Begin();
            Raylib.BeginDrawing();
            engine.RunFrame();
            frame++;
            if ((drive?.ExitCode ?? clicks?.ExitCode) is { } code)
            {
                // A driven game's shot is of its end.
                if (shot != null && drive != null && !Capture(shot)) code = 4;
                Raylib.EndDrawing();
                return code;
            }
            if (shot != null && drive == null && frame >= _options.Frames)
            {
                var ok = Capture(shot);
                Raylib.EndDrawing();
                return ok ? 0 : 4;
            }
            // Like the trim below, while the renderer's threads still draw the frame's commands.
            if (settle.Due(engine.ActiveScene, Raylib.GetTime())) HeapSettle.Settle();
            // The trim holds each C heap arena while it walks it: begun now, it runs while this thread waits for the
            // picture to be finished and shown, instead of while the next frame's draw allocates.
            NativeHeap.TrimEvery(TimeSpan.FromSeconds(10));
            using (FrameTrace.Measure(FramePart.Swap)) Raylib.EndDrawing();
            times?.End();
            if (times != null && frame >= _options.Frames) return 0;
        }
        return 0;
    }

    private static void UpdateScreenSize()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w == Screen.Width && h == Screen.Height) return;
        Screen.Width = w;
        Screen.Height = h;
        RectTransform.Touch();
    }

    /// <summary>Saves what has been drawn this frame (before the buffers swap) as a PNG.</summary>
    internal static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var ok = Raylib.ExportImage(image, full);
            if (!ok) Console.Error.WriteLine("could not save the screenshot to " + full);
            return ok;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _input?.Dispose();
        Render3D.UnloadAll();
        RaylibResources.UnloadAll();
        AudioSystem.Reset();
        Raylib.CloseWindow();
    }
}
