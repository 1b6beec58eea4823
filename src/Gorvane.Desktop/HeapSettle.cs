using System.Runtime;

namespace Gorvane.Desktop;

/// <summary>
/// Gives the system back what a scene's loading left behind. A load paints pictures into large arrays that die as
/// they reach the card, and the collector keeps the room they had (about half of the managed heap on a board) until
/// its own budgets call for it. Once a scene has stood for <see cref="Delay"/> the whole heap is collected and
/// compacted once, its free room returned, and the C heap trimmed; again every <see cref="Period"/> while the scene
/// lasts, for what a long game adds.
/// </summary>
internal sealed class HeapSettle
{
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(8);
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(2);

    private object? _scene;
    private double _due = double.PositiveInfinity;

    /// <summary>Whether a settle is due at <paramref name="seconds"/> of real time with <paramref name="scene"/> shown; a new scene starts the wait again.</summary>
    public bool Due(object scene, double seconds)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _due = seconds + Delay.TotalSeconds;
            return false;
        }
        if (seconds < _due) return false;
        _due = seconds + Period.TotalSeconds;
        return true;
    }

    /// <summary>Collects, compacts and returns the managed heap's free room, then has the C heap trimmed.</summary>
    public static void Settle()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.TrimSoon();
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        Count++;
        if (took > Longest) Longest = took;
    }

    /// <summary>Settles so far and the longest one (for the benchmark).</summary>
    public static int Count { get; private set; }

    public static TimeSpan Longest { get; private set; }
}
