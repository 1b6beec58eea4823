using Raylib_cs;

namespace Gorvane.Desktop.Tests;

/// <summary>
/// The hidden window an in-process window test draws in. One that does not open fails the test at once: without a
/// window the library's end of frame waits on a clock that never moves, and a whole test run hung there.
/// </summary>
internal static class InProcessWindow
{
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A window the display refuses once may open at the next try; a third refusal is the display's fault.
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady()) return;
        }
        throw new InvalidOperationException($"the {width}x{height} test window did not open on display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
