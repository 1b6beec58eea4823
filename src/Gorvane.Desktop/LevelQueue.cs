namespace Gorvane.Desktop;

/// <summary>
/// The mipmap levels of new pictures, made on the thread pool and handed over for the card a budget of pixels a
/// frame: a dialog opening with a dozen pictures made all their levels on the drawing thread in its first frame.
/// Until a picture's levels are ready (and the frame has room for them) it shows what it showed before, or nothing
/// when it is new: a frame or two.
/// </summary>
internal sealed class LevelQueue
{
    /// <summary>Frames a picture's made levels are kept without being asked for (a dialog closed meanwhile).</summary>
    public const int KeepFrames = 120;

    private readonly Func<Func<byte[]>, Task<byte[]>> _start;
    private readonly Dictionary<int, (Task<byte[]> Job, int Version, int Asked)> _jobs = new();
    private long _left;
    private int _frame;

    /// <param name="pixelsPerFrame">Pixels handed over a frame; a larger picture still goes, alone in its frame.</param>
    /// <param name="start">Runs a making of levels (the thread pool unless given).</param>
    public LevelQueue(long pixelsPerFrame, Func<Func<byte[]>, Task<byte[]>>? start = null)
    {
        PixelsPerFrame = pixelsPerFrame;
        _start = start ?? (make => Task.Run(make));
        _left = pixelsPerFrame;
    }

    public long PixelsPerFrame { get; }

    /// <summary>Pictures whose levels are in the making or made and not yet taken.</summary>
    public int Pending => _jobs.Count;

    /// <summary>A new frame: its budget is whole again; levels nobody asked for in a while are let go.</summary>
    public void NextFrame()
    {
        _frame++;
        _left = PixelsPerFrame;
        List<int>? stale = null;
        foreach (var (id, j) in _jobs)
            if (_frame - j.Asked > KeepFrames) (stale ??= new()).Add(id);
        if (stale != null) foreach (var id in stale) _jobs.Remove(id);
    }

    /// <summary>
    /// Every level of picture <paramref name="id"/> at <paramref name="version"/> once made and within this frame's
    /// budget; null while they are made (begun here the first time) or when the frame has handed over its share.
    /// </summary>
    public byte[]? Take(int id, int version, byte[] pixels, int width, int height)
    {
        if (!_jobs.TryGetValue(id, out var j) || j.Version != version)
            j = (_start(() => MipChain.Build(pixels, width, height)), version, _frame);
        _jobs[id] = j with { Asked = _frame };
        if (!j.Job.IsCompleted) return null;
        var size = (long)width * height;
        // A picture over the whole budget goes alone, first in its frame.
        if (size > _left && _left < PixelsPerFrame) return null;
        _jobs.Remove(id);
        _left = Math.Max(0, _left - size);
        // A making that failed fails here, where the picture is asked for, as it did when made on the spot.
        return j.Job.GetAwaiter().GetResult();
    }

    public void Clear() => _jobs.Clear();
}
