using System.Diagnostics;
using System.Globalization;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop;

/// <summary>
/// <c>--frame-times FILE</c>: how long each frame took, one line a frame: the whole frame from the start of its
/// update to the end of its draw, then the update alone (up to the draw), in milliseconds, then the meshes the 3D pass drew; written when the
/// program ends (for the frame benchmark), then the garbage collector's pauses within the frame and the pictures, atlases,
/// labels and meshes it sent to the card, then the milliseconds of each <see cref="FramePart"/> in its order, then the
/// slowest single behaviour's update or routine step and its type and object (and routine), the milliseconds the drawing
/// thread spent compiling methods and how many, and the slowest named piece of work within a step (a command applied)
/// and its milliseconds. With it,
/// <c>--frames N</c> ends the program after N frames.
/// </summary>
internal sealed class DesktopFrameTimes(string path) : IFrameSystem, IDisposable
{
    private readonly List<(double Frame, double Update, int Meshes, double GcPause, int Uploads, double[] Parts, (string Name, double Ms) Slowest,
        (double Ms, long Methods) Jit, (string Name, double Ms) Piece)> _ms = new(1 << 14);
    private readonly List<DateTime> _starts = new(1 << 14);
    private readonly JitNames _jit = new();
    private long _start;
    private int _uploads;
    private TimeSpan _paused;
    private double _update;

    public FramePhase Phase => FramePhase.PreRender;
    // Last before the draw: everything up to here is the frame's update.
    public int Order => int.MaxValue;

    public void Run(Engine engine) => _update = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public void Begin()
    {
        if (_starts.Count == 0) _jit.Watch();
        _starts.Add(DateTime.UtcNow);
        _start = Stopwatch.GetTimestamp();
        FrameTrace.BeginFrame();
        _paused = GC.GetTotalPauseDuration();
        _uploads = RaylibResources.Uploads;
    }

    public void End() => _ms.Add((Stopwatch.GetElapsedTime(_start).TotalMilliseconds, _update, Render3D.DrawCalls,
        (GC.GetTotalPauseDuration() - _paused).TotalMilliseconds, RaylibResources.Uploads - _uploads, FrameTrace.Snapshot(), FrameTrace.SlowestStep,
        FrameTrace.Jit, FrameTrace.SlowestPiece));

    /// <summary>Where the memory is at the end of the run, "name value" a line (bytes): the process, the managed heap, the card copies.</summary>
    private static IEnumerable<string> MemoryLines()
    {
        string Line(string name, long value) => string.Create(CultureInfo.InvariantCulture, $"{name} {value}");
        foreach (var l in File.ReadLines("/proc/self/status"))
        {
            var parts = l.Split(':', 2);
            if (parts.Length == 2 && parts[0] is "VmRSS" or "RssAnon" or "RssFile" or "RssShmem" or "VmHWM"
                && long.TryParse(parts[1].Trim().Split(' ')[0], out var kb))
                yield return Line(parts[0], kb * 1024);
        }
        var gc = GC.GetGCMemoryInfo();
        yield return Line("GcHeap", gc.HeapSizeBytes);
        yield return Line("GcCommitted", gc.TotalCommittedBytes);
        yield return Line("GcFragmented", gc.FragmentedBytes);
        string[] gens = { "Gen0", "Gen1", "Gen2", "Loh", "Poh" };
        for (var g = 0; g < gc.GenerationInfo.Length && g < gens.Length; g++) yield return Line(gens[g], gc.GenerationInfo[g].SizeAfterBytes);
        yield return Line("Allocated", GC.GetTotalAllocatedBytes());
        yield return Line("CardTextures", RaylibResources.TextureCount);
        yield return Line("CardBytes", RaylibResources.CardBytes);
        yield return Line("CachePixels", Gorvane.foundation.art.TextureCache.Shared.Pixels);
        yield return "CardLargest " + string.Join(", ", RaylibResources.Largest(8));
        var (meshes, meshBytes) = Render3D.MeshMemory;
        yield return Line("CardMeshes", meshes);
        yield return Line("MeshCpuBytes", meshBytes);
        var (atlases, atlasBytes) = RaylibResources.AtlasMemory;
        yield return Line("Atlases", atlases);
        yield return Line("AtlasBytes", atlasBytes);
        var (labels, labelBytes) = Render3D.LabelMemory;
        yield return Line("Labels", labels);
        yield return Line("LabelBytes", labelBytes);
        var (flatSizes, flatBytes) = Render3D.FlatMemory;
        yield return "FlatPictures " + (flatSizes.Length > 0 ? flatSizes : "none");
        yield return Line("FlatBytes", flatBytes);
        if (NativeHeap.Usage() is var (inUse, freeInside, mapped))
        {
            yield return Line("CHeapInUse", inUse);
            yield return Line("CHeapFree", freeInside);
            yield return Line("CHeapMapped", mapped);
            yield return Line("CHeapLongestTrimUs", (long)NativeHeap.LongestTrim.TotalMicroseconds);
            if (NativeHeap.Arenas() is { Count: > 0 } arenas)
                yield return "CHeapArenas " + string.Join(" ", arenas.Select(b => (b / 1048576.0).ToString("F1", CultureInfo.InvariantCulture)));
        }
        foreach (var (k, v) in GC.GetConfigurationVariables())
            if (k is "GCConserveMem" or "GCGen0MaxBudget" or "ConcurrentGC" or "ServerGC")
                yield return k + " " + v;
    }

    /// <summary>Writes the figures (the program is ending).</summary>
    public void Dispose()
    {
        _jit.Dispose();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllLines(full, _ms.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Frame:F3} {m.Update:F3} {m.Meshes} {m.GcPause:F3} {m.Uploads} {string.Join(' ', m.Parts.Select(p => p.ToString("F3", CultureInfo.InvariantCulture)))} {m.Slowest.Ms:F3} {m.Slowest.Name} {m.Jit.Ms:F3} {m.Jit.Methods} {m.Piece.Ms:F3} {m.Piece.Name}")));
            File.WriteAllLines(full + ".mem", MemoryLines());
            File.WriteAllLines(full + ".jit", _jit.ByFrame(_starts).Select(j => string.Create(CultureInfo.InvariantCulture, $"{j.Frame} {j.Ms:F3} {j.Name}")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("could not save the frame times to " + path + ": " + e.Message);
        }
    }
}
