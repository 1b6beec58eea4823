using System.Runtime.InteropServices;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop;

/// <summary>
/// Moves the X server's pointer and presses its left button, as a mouse does: the window library then sees
/// the events it would see from a hand on a mouse. Null where there is no X display or no test extension.
/// </summary>
internal sealed class X11Pointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xtst)] private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    private readonly IntPtr _display;

    private X11Pointer(IntPtr display) { _display = display; }

    public static X11Pointer? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XTestQueryExtension(display, out _, out _, out _, out _) != 0) return new X11Pointer(display);
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            PlatformLog.Warning("no X test extension (" + e.GetType().Name + ")");
            return null;
        }
    }

    /// <summary>Moves the pointer to a point of the whole screen.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Moves the pointer to a point of the game window, given in the window's own pixels.</summary>
    public void MoveToWindow(float x, float y)
    {
        var win = Raylib_cs.Raylib.GetWindowPosition();
        MoveTo((int)MathF.Round(win.X + x), (int)MathF.Round(win.Y + y));
    }

    public void Left(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);
}
