using System.Runtime.InteropServices;

namespace Gorvane.Desktop;

/// <summary>
/// The C heap that the window library and the graphics driver allocate from. glibc raises its threshold for
/// giving large blocks their own mapping each time such a block is freed, so after a few board loads picture
/// and buffer memory lands in the main heap, whose freed middle is never returned; a fixed threshold and an
/// occasional trim give it back.
/// </summary>
internal static class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    /// <summary>
    /// Bytes of the C heap: in use in its arenas, free inside them (held but unused), and in blocks of their own
    /// mapping; null where the C library cannot tell.
    /// </summary>
    public static (long InUse, long FreeInside, long Mapped)? Usage()
    {
        MallInfo2 info = default;
        Call(() => info = mallinfo2());
        return _unavailable ? null : ((long)info.Uordblks, (long)info.Fordblks, (long)info.Hblkhd);
    }

    [DllImport("libc", EntryPoint = "open_memstream")]
    private static extern IntPtr open_memstream(out IntPtr buffer, out nuint size);

    [DllImport("libc", EntryPoint = "fclose")]
    private static extern int fclose(IntPtr stream);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void free(IntPtr block);

    [DllImport("libc", EntryPoint = "malloc_info")]
    private static extern int malloc_info(int options, IntPtr stream);

    /// <summary>
    /// The C heap's arenas (the main one first) and the bytes each holds from the system now; null where the C
    /// library cannot tell. Every thread that allocates takes an arena of its own, up to eight a core.
    /// </summary>
    public static IReadOnlyList<long>? Arenas()
    {
        string? xml = null;
        Call(() =>
        {
            var stream = open_memstream(out var buffer, out var size);
            if (stream == IntPtr.Zero) return;
            malloc_info(0, stream);
            fclose(stream);
            xml = Marshal.PtrToStringAnsi(buffer, (int)size);
            free(buffer);
        });
        if (xml == null) return null;
        var arenas = new List<long>();
        // <heap nr="N"> ... <system type="current" size="BYTES"/> ... </heap>, then the totals outside any heap.
        foreach (var heap in xml.Split("<heap nr=").Skip(1))
        {
            var at = heap.IndexOf("<system type=\"current\" size=\"", StringComparison.Ordinal);
            if (at < 0) continue;
            var from = at + "<system type=\"current\" size=\"".Length;
            if (long.TryParse(heap.AsSpan(from, heap.IndexOf('"', from) - from), out var bytes)) arenas.Add(bytes);
        }
        return arenas;
    }

    public static void KeepLargeBlocksMapped() => Call(() => mallopt(M_MMAP_THRESHOLD, 256 * 1024));

    public static void Trim() => Call(() => malloc_trim(0));

    private static long _lastTrim = System.Diagnostics.Stopwatch.GetTimestamp();
    private static int _trimming;

    /// <summary>
    /// Trims at most every <paramref name="interval"/> of real time, on a worker thread. The graphics driver frees
    /// as much as it allocates in every frame, and what it frees in the middle of the heap stays resident until a
    /// trim: at a board's few frames a second a count of frames would leave minutes between trims. A trim walks
    /// every free block with the arena locked, 3-14 ms on a board's heap: a frame allocating from the arena
    /// meanwhile waits, so the window starts it as a frame goes to the screen.
    /// </summary>
    public static void TrimEvery(TimeSpan interval)
    {
        if (_unavailable || (!_trimSoon && System.Diagnostics.Stopwatch.GetElapsedTime(_lastTrim) < interval)) return;
        if (Interlocked.Exchange(ref _trimming, 1) == 1) return;
        _trimSoon = false;
        _lastTrim = System.Diagnostics.Stopwatch.GetTimestamp();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            Trim();
            var took = System.Diagnostics.Stopwatch.GetElapsedTime(start);
            if (took > LongestTrim) LongestTrim = took;
            Volatile.Write(ref _trimming, 0);
        }, null);
    }

    /// <summary>Has the next <see cref="TrimEvery"/> trim whatever its interval.</summary>
    public static void TrimSoon() => _trimSoon = true;

    private static bool _trimSoon;

    /// <summary>The longest timed trim so far (for the benchmark).</summary>
    public static TimeSpan LongestTrim { get; private set; }

    // Another C library (musl) lacks these: the heap then stays as it is.
    private static void Call(Action call)
    {
        if (_unavailable) return;
        try { call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }
}
