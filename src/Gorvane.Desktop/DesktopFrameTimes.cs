using System.Diagnostics;
using System.Globalization;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop;

/// <summary>
/// <c>--frame-times FILE</c>: how long each frame took, one line a frame: the whole frame from the start of its
/// update to the end of its draw, then the update alone (up to the draw), in milliseconds, then the meshes the 3D pass drew; written when the
/// program ends (for the frame benchmark). With it, <c>--frames N</c> ends the program after N frames.
/// </summary>
internal sealed class DesktopFrameTimes(string path) : IFrameSystem, IDisposable
{
    private readonly List<(double Frame, double Update, int Meshes)> _ms = new(1 << 14);
    private long _start;
    private double _update;

    public FramePhase Phase => FramePhase.PreRender;
    // Last before the draw: everything up to here is the frame's update.
    public int Order => int.MaxValue;

    public void Run(Engine engine) => _update = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public void Begin() => _start = Stopwatch.GetTimestamp();

    public void End() => _ms.Add((Stopwatch.GetElapsedTime(_start).TotalMilliseconds, _update, Render3D.DrawCalls));

    /// <summary>Writes the figures (the program is ending).</summary>
    public void Dispose()
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllLines(full, _ms.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Frame:F3} {m.Update:F3} {m.Meshes}")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("could not save the frame times to " + path + ": " + e.Message);
        }
    }
}
