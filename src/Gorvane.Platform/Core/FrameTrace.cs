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
    private static Func<long> _clock = Stopwatch.GetTimestamp;
    private static long _frequency = Stopwatch.Frequency;
    private static int _frame;

    private static object? _slowest;
    private static object? _slowestWhat;
    private static long _slowestTicks;

    private static readonly (string Name, long Start, long Inner)[] Pieces = new (string, long, long)[16];
    private static int _pieceDepth;
    private static string? _piece;
    private static long _pieceTicks;

    private static TimeSpan _jitStart;
    private static long _jitCountStart;

    public static bool Enabled { get; private set; }

    /// <summary>Times the calling thread's frames from now on.</summary>
    public static void Enable()
    {
        Enabled = true;
        _thread = Environment.CurrentManagedThreadId;
    }

    /// <summary>On the calling thread with <paramref name="clock"/> (ticks of <paramref name="frequency"/> a second) until disposed.</summary>
    internal static IDisposable EnableForTest(Func<long> clock, long frequency)
    {
        _clock = clock;
        _frequency = frequency;
        Enable();
        return new Off();
    }

    private sealed class Off : IDisposable
    {
        public void Dispose()
        {
            Enabled = false;
            _depth = 0;
            _pieceDepth = 0;
            _clock = Stopwatch.GetTimestamp;
            _frequency = Stopwatch.Frequency;
        }
    }

    /// <summary>The start of a step for <see cref="Slowest"/>: the clock now, or 0 while off (no step is kept then).</summary>
    public static long StepStart => Enabled ? _clock() : 0;

    /// <summary>Starts a frame: every part at zero, <see cref="FramePart.Update"/> running.</summary>
    public static void BeginFrame()
    {
        if (!Enabled) return;
        Array.Clear(Ticks);
        _frame++;
        _slowest = null;
        _slowestWhat = null;
        _slowestTicks = 0;
        _piece = null;
        _pieceTicks = 0;
        _pieceDepth = 0;
        _jitStart = System.Runtime.JitInfo.GetCompilationTime(true);
        _jitCountStart = System.Runtime.JitInfo.GetCompiledMethodCount(true);
        _depth = 1;
        Stack[0] = FramePart.Update;
        _mark = _clock();
    }

    /// <summary>Charges the time so far to the running part and runs <paramref name="part"/> until <see cref="Scope.Dispose"/>.</summary>
    public static Scope Measure(FramePart part)
    {
        if (!Enabled || Environment.CurrentManagedThreadId != _thread || _depth == 0 || _depth == Stack.Length) return default;
        Charge();
        Stack[_depth++] = part;
        return new Scope(true);
    }

    /// <summary>
    /// Keeps <paramref name="who"/> (a behaviour, a routine's owner, a system) as the frame's slowest step when it took
    /// longest so far, from <paramref name="startTicks"/> (<see cref="StepStart"/>) until now; <paramref name="what"/> is the
    /// routine that stepped or the hook that ran ("Start"), if not the update.
    /// </summary>
    public static void Slowest(object who, long startTicks, object? what = null)
    {
        if (!Enabled || Environment.CurrentManagedThreadId != _thread) return;
        var took = _clock() - startTicks;
        if (took <= _slowestTicks) return;
        _slowestTicks = took;
        _slowest = who;
        _slowestWhat = what;
    }

    /// <summary>
    /// The frame's slowest step so far, as "Type@object" (no spaces), with ":Routine" or ":Hook" when it was a routine's
    /// step or another hook than the update, and its milliseconds; "-" when none.
    /// </summary>
    public static (string Name, double Ms) SlowestStep
    {
        get
        {
            var name = _slowest switch
            {
                null => "-",
                string step => step,
                Component c => $"{c.GetType().Name}@{c.GameObject.Name}",
                var o => o.GetType().Name,
            };
            name += _slowestWhat switch
            {
                Routine r => ":" + r.Name,
                string hook => ":" + hook,
                _ => "",
            };
            return (name.Replace(' ', '_'), Ms(_slowestTicks));
        }
    }

    /// <summary>
    /// Times a named piece of work within a step (a command applied, a dialog built, a picture painted) until
    /// <see cref="PieceScope.Dispose"/>; the frame keeps its slowest piece. A piece inside another is charged to itself
    /// alone and named by its path ("outer/inner"), so the slowest piece is where the time went.
    /// </summary>
    public static PieceScope Piece(string what)
    {
        if (!Enabled || Environment.CurrentManagedThreadId != _thread || _depth == 0 || _pieceDepth == Pieces.Length) return default;
        Pieces[_pieceDepth] = (what, _clock(), 0);
        return new PieceScope(++_pieceDepth, _frame);
    }

    private static void EndPiece(int depth, int frame)
    {
        // A piece left open (a throw past it, a frame begun meanwhile) is dropped with those inside it.
        if (frame != _frame || depth > _pieceDepth) return;
        _pieceDepth = depth - 1;
        var (name, start, inner) = Pieces[_pieceDepth];
        var took = _clock() - start;
        if (_pieceDepth > 0) Pieces[_pieceDepth - 1].Inner += took;
        if (took - inner <= _pieceTicks) return;
        _pieceTicks = took - inner;
        _piece = _pieceDepth == 0 ? name : string.Join('/', Pieces.Take(_pieceDepth).Select(p => p.Name)) + "/" + name;
    }

    /// <summary>The frame's slowest piece so far (no spaces) and its milliseconds; "-" when none.</summary>
    public static (string Name, double Ms) SlowestPiece => (_piece?.Replace(' ', '_') ?? "-", Ms(_pieceTicks));

    /// <summary>Milliseconds the drawing thread spent compiling methods in the frame so far, and how many it compiled.</summary>
    public static (double Ms, long Methods) Jit
        => ((System.Runtime.JitInfo.GetCompilationTime(true) - _jitStart).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(true) - _jitCountStart);

    /// <summary>Milliseconds of each part in the frame so far.</summary>
    public static double[] Snapshot()
    {
        if (_depth > 0) Charge();
        var ms = new double[PartCount];
        for (var i = 0; i < PartCount; i++) ms[i] = Ms(Ticks[i]);
        return ms;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / _frequency;

    private static void Charge()
    {
        var now = _clock();
        Ticks[(int)Stack[_depth - 1]] += now - _mark;
        _mark = now;
    }

    public readonly struct PieceScope(int depth, int frame) : IDisposable
    {
        public void Dispose()
        {
            if (depth > 0) EndPiece(depth, frame);
        }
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
