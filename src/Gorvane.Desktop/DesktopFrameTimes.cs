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
    // A frame's figures in a row of one flat list, the names of its slowest step and piece by number: the recorder
    // is in the memory it measures, and a tuple with an array and two strings a frame came to megabytes in a long run.
    private static readonly int Stride = 9 + FrameTrace.PartCount;
    private readonly List<float> _rows = new();
    private readonly List<int> _nameOf = new();
    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _nameIds = new(StringComparer.Ordinal);
    private readonly List<DateTime> _starts = new();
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

    public void End()
    {
        _rows.Add((float)Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
        _rows.Add((float)_update);
        _rows.Add(Render3D.DrawCalls);
        _rows.Add((float)(GC.GetTotalPauseDuration() - _paused).TotalMilliseconds);
        _rows.Add(RaylibResources.Uploads - _uploads);
        foreach (var part in FrameTrace.Snapshot()) _rows.Add((float)part);
        var step = FrameTrace.SlowestStep;
        var (jitMs, jitMethods) = FrameTrace.Jit;
        var piece = FrameTrace.SlowestPiece;
        _rows.Add((float)step.Ms);
        _rows.Add((float)jitMs);
        _rows.Add(jitMethods);
        _rows.Add((float)piece.Ms);
        _nameOf.Add(NameId(step.Name));
        _nameOf.Add(NameId(piece.Name));
    }

    private int NameId(string name)
    {
        if (_nameIds.TryGetValue(name, out var id)) return id;
        _nameIds[name] = id = _names.Count;
        _names.Add(name);
        return id;
    }

    /// <summary>Frames recorded so far.</summary>
    public int Count => _nameOf.Count / 2;

    /// <summary>Frame <paramref name="i"/>'s line, its columns as the class tells.</summary>
    public string Line(int i)
    {
        var row = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_rows).Slice(i * Stride, Stride);
        var parts = new string[FrameTrace.PartCount];
        for (var p = 0; p < parts.Length; p++) parts[p] = row[5 + p].ToString("F3", CultureInfo.InvariantCulture);
        var rest = row[(5 + parts.Length)..];
        return string.Create(CultureInfo.InvariantCulture,
            $"{row[0]:F3} {row[1]:F3} {(int)row[2]} {row[3]:F3} {(int)row[4]} {string.Join(' ', parts)} {rest[0]:F3} {_names[_nameOf[2 * i]]} {rest[1]:F3} {(long)rest[2]} {rest[3]:F3} {_names[_nameOf[2 * i + 1]]}");
    }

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
        yield return Line("Settles", HeapSettle.Count);
        yield return Line("SettleLongestUs", (long)HeapSettle.Longest.TotalMicroseconds);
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
            if (k is "GCConserveMem" or "GCGen0MaxBudget" or "GCLOHThreshold" or "ConcurrentGC" or "ServerGC")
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
            // The memory first: the lines below are made for the files and would be counted.
            File.WriteAllLines(full + ".mem", MemoryLines());
            File.WriteAllLines(full, Enumerable.Range(0, Count).Select(Line));
            File.WriteAllLines(full + ".jit", _jit.ByFrame(_starts).Select(j => string.Create(CultureInfo.InvariantCulture, $"{j.Frame} {j.Ms:F3} {j.Name}")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("could not save the frame times to " + path + ": " + e.Message);
        }
    }
}
