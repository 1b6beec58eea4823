using System.Diagnostics;

namespace Gorvane.Platform.Core;

/// <summary>What a frame spent its time on, for the frame benchmark.</summary>
public enum FramePart
{
    /// <summary>Behaviours, routines and systems: the frame before its draw, less the parts below done there.</summary>
    Update,
    /// <summary>Pictures painted (or waited for) on the drawing thread.</summary>
    Paint,
    /// <summary>Pictures and labels sent to the card.</summary>
    Upload,
    /// <summary>Mipmap levels made on the drawing thread.</summary>
    Mipmaps,
    /// <summary>Meshes converted and sent to the card.</summary>
    Mesh,
    /// <summary>A flat group's picture painted by the card.</summary>
    Flat,
    /// <summary>The 3D pass less the parts above.</summary>
    Draw3D,
    /// <summary>The canvases.</summary>
    Ui,
    /// <summary>The buffers' swap and the wait for the frame's pace.</summary>
    Swap,
}

/// <summary>
/// Time per part of the current frame on the drawing thread, each part timed exclusive of the parts begun inside
/// it. Off unless <see cref="Enable"/> was called; then a part costs two clock reads. Other threads are not timed:
/// work on the pool is what leaves the frame free.
/// </summary>
public static class FrameTrace
{
    public static readonly int PartCount = Enum.GetValues<FramePart>().Length;

    private static readonly long[] Ticks = new long[PartCount];
    private static readonly FramePart[] Stack = new FramePart[32];
    private static int _depth;
    private static long _mark;
    private static int _thread;

    public static bool Enabled { get; private set; }

    /// <summary>Times the calling thread's frames from now on.</summary>
    public static void Enable()
    {
        Enabled = true;
        _thread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Starts a frame: every part at zero, <see cref="FramePart.Update"/> running.</summary>
    public static void BeginFrame()
    {
        if (!Enabled) return;
        Array.Clear(Ticks);
        _slowest = null;
        _slowestTicks = 0;
        _depth = 1;
        Stack[0] = FramePart.Update;
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time so far to the running part and runs <paramref name="part"/> until <see cref="Scope.Dispose"/>.</summary>
    public static Scope Measure(FramePart part)
    {
        if (!Enabled || Environment.CurrentManagedThreadId != _thread || _depth == 0 || _depth == Stack.Length) return default;
        Charge();
        Stack[_depth++] = part;
        return new Scope(true);
    }

    private static object? _slowest;
    private static long _slowestTicks;

    /// <summary>Keeps <paramref name="who"/> (a behaviour, a routine's owner) as the frame's slowest step when it took longest so far.</summary>
    public static void Slowest(object who, long startTicks)
    {
        var took = Stopwatch.GetTimestamp() - startTicks;
        if (took <= _slowestTicks || Environment.CurrentManagedThreadId != _thread) return;
        _slowestTicks = took;
        _slowest = who;
    }

    /// <summary>The frame's slowest step so far, as "Type@object" (no spaces), and its milliseconds; "-" when none.</summary>
    public static (string Name, double Ms) SlowestStep => _slowest switch
    {
        null => ("-", 0),
        Component c => ($"{c.GetType().Name}@{c.GameObject.Name}".Replace(' ', '_'), _slowestTicks * 1000.0 / Stopwatch.Frequency),
        var o => (o.GetType().Name, _slowestTicks * 1000.0 / Stopwatch.Frequency),
    };

    /// <summary>Milliseconds of each part in the frame so far.</summary>
    public static double[] Snapshot()
    {
        if (_depth > 0) Charge();
        var ms = new double[PartCount];
        for (var i = 0; i < PartCount; i++) ms[i] = Ticks[i] * 1000.0 / Stopwatch.Frequency;
        return ms;
    }

    private static void Charge()
    {
        var now = Stopwatch.GetTimestamp();
        Ticks[(int)Stack[_depth - 1]] += now - _mark;
        _mark = now;
    }

    public readonly struct Scope(bool open) : IDisposable
    {
        public void Dispose()
        {
            if (!open || _depth <= 1) return;
            Charge();
            _depth--;
        }
    }
}
