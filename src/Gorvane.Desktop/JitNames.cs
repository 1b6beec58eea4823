using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Gorvane.Desktop;

/// <summary>
/// With <c>--frame-times</c>: the methods the runtime compiled on the drawing thread and how long each took, from the
/// runtime's own compile events, so a frame's compiling time can be named method by method. The events arrive late on
/// a thread of their own; they carry the clock of their start, which places them in their frame afterwards.
/// </summary>
internal sealed class JitNames : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    private readonly ConcurrentQueue<(DateTime Start, double Ms, string Name)> _compiled = new();
    private readonly ConcurrentDictionary<long, (ulong Method, DateTime Start)> _started = new();
    // Set after the base constructor, which may already hand over the runtime's source.
    private long _thread = -1;

    /// <summary>Watches the calling thread's compiles from now on.</summary>
    public void Watch() => _thread = ThreadId();

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private static long ThreadId()
    {
        try { return GetTid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (_thread < 0 || e.OSThreadId != _thread || e.Payload == null) return;
        if (e.EventName?.StartsWith("MethodJittingStarted", StringComparison.Ordinal) == true && Get(e, "MethodID") is ulong id)
            _started[e.OSThreadId] = (id, e.TimeStamp);
        else if (e.EventName?.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) == true && Get(e, "MethodID") is ulong loaded
                 && _started.TryRemove(e.OSThreadId, out var start))
        {
            if (start.Method != loaded) return;
            var name = $"{Get(e, "MethodNamespace")}::{Get(e, "MethodName")}";
            _compiled.Enqueue((start.Start, (e.TimeStamp - start.Start).TotalMilliseconds, name));
        }
    }

    private static object? Get(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 && i < e.Payload!.Count ? e.Payload[i] : null;
    }

    /// <summary>
    /// Each compile placed in its frame (<paramref name="frameStarts"/>: each frame's start, in order), as
    /// (frame, milliseconds, method); compiles before the first frame are left out.
    /// </summary>
    public List<(int Frame, double Ms, string Name)> ByFrame(IReadOnlyList<DateTime> frameStarts)
    {
        var list = new List<(int, double, string)>();
        foreach (var (start, ms, name) in _compiled)
        {
            var frame = Place(frameStarts, start);
            if (frame >= 0) list.Add((frame, ms, name));
        }
        return list;
    }

    /// <summary>The last frame that started at or before <paramref name="at"/>; -1 before the first.</summary>
    internal static int Place(IReadOnlyList<DateTime> frameStarts, DateTime at)
    {
        int lo = 0, hi = frameStarts.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (frameStarts[mid] <= at)
            {
                found = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return found;
    }
}
