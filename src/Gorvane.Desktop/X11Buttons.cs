using System.Runtime.InteropServices;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop;

/// <summary>
/// Left-button presses and releases in the order the X server saw them. The window library keeps only
/// the button's state at each frame, so a press and release that arrive together (a touchpad tap) cancel
/// out there; the X input extension's raw events keep both. Null where there is no X display or no
/// input extension, and the window library's state is used instead.
/// </summary>
internal sealed unsafe class X11Buttons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(48)] public IntPtr Data;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, out XEvent e);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, ref XEvent cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, ref XEvent cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);

    private readonly IntPtr _display;
    private readonly int _opcode;

    private X11Buttons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11Buttons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
            return new X11Buttons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            PlatformLog.Warning("no X input extension (" + e.GetType().Name + "); quick clicks within one frame may be missed");
            return null;
        }
    }

    /// <summary>Hands over the left-button edges since the last call, oldest first (true = press).</summary>
    public void Drain(Action<bool> edge)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, out var e);
            if (e.Type != GenericEvent || e.Extension != _opcode || XGetEventData(_display, ref e) == 0) continue;
            try
            {
                if (e.EvType is not (XI_RawButtonPress or XI_RawButtonRelease) || e.Data == IntPtr.Zero) continue;
                // XIRawEvent: the button number follows the time, device and source ids.
                var detail = *(int*)((byte*)e.Data + 56);
                if (detail == LeftButton) edge(e.EvType == XI_RawButtonPress);
            }
            finally { XFreeEventData(_display, ref e); }
        }
    }

    public void Dispose() => XCloseDisplay(_display);
}
