using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>
/// The floor for the game's start-up: a Raylib-cs window opened as the game opens its own, one frame of text
/// drawn and saved as the game's first frame is saved (<c>--bare-window FILE.png</c>).
/// </summary>
public static class BareWindow
{
    public static int Run(string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 26, 33, 255));
        Raylib.DrawText("PLAY SOLO", 160, 280, 40, Color.RayWhite);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return ok ? 0 : 4;
    }
}
