using Gorvane.Platform.Assets;

namespace Gorvane.foundation.art;

/// <summary>
/// Painted pictures kept by a key that names everything the picture depends on, so that a second board (or
/// screen) with the same key paints nothing. Bounded by the pixels it holds: past the budget the least recently
/// used pictures are dropped. A dropped picture stays valid wherever it is in use (a texture is freed by nobody
/// but the garbage collector); the next request for its key paints it anew.
/// </summary>
public sealed class TextureCache
{
    /// <summary>The game's pictures: room for every layout's squares, the centres of all name sets and the table.</summary>
    public static readonly TextureCache Shared = new(24 * 1024 * 1024);

    private readonly object _sync = new();
    private readonly Dictionary<object, LinkedListNode<(object Key, Texture Texture)>> _byKey = new();
    // Most recently used first.
    private readonly LinkedList<(object Key, Texture Texture)> _order = new();
    private readonly Dictionary<object, Task<Texture>> _painting = new();
    private long _pixels;

    public TextureCache(long budgetPixels)
    {
        if (budgetPixels <= 0) throw new ArgumentOutOfRangeException(nameof(budgetPixels));
        BudgetPixels = budgetPixels;
    }

    public long BudgetPixels { get; }

    public int Count { get { lock (_sync) return _byKey.Count; } }

    public long Pixels { get { lock (_sync) return _pixels; } }

    /// <summary>
    /// The picture for <paramref name="key"/> (a value with equality: a tuple or a record of what the picture
    /// depends on), painted by <paramref name="paint"/> when it is not held. While another thread paints the same
    /// key, this one waits for that picture instead of painting it twice.
    /// </summary>
    public Texture Get(object key, Func<Texture> paint)
    {
        TaskCompletionSource<Texture>? mine = null;
        Task<Texture>? theirs;
        lock (_sync)
        {
            if (_byKey.TryGetValue(key, out var hit))
            {
                _order.Remove(hit);
                _order.AddFirst(hit);
                return hit.Value.Texture;
            }
            if (!_painting.TryGetValue(key, out theirs))
            {
                mine = new TaskCompletionSource<Texture>(TaskCreationOptions.RunContinuationsAsynchronously);
                _painting[key] = mine.Task;
            }
        }
        if (mine == null)
        {
            // A painting that failed there is tried again here, where its fault is seen.
            try
            {
                using var _ = Gorvane.Platform.Core.FrameTrace.Measure(Gorvane.Platform.Core.FramePart.Paint);
                return theirs!.GetAwaiter().GetResult();
            }
            catch (Exception) { return Get(key, paint); }
        }
        Texture painted;
        try
        {
            using var _ = Gorvane.Platform.Core.FrameTrace.Measure(Gorvane.Platform.Core.FramePart.Paint);
            painted = paint();
        }
        catch (Exception e)
        {
            lock (_sync) _painting.Remove(key);
            mine.SetException(e);
            throw;
        }
        lock (_sync)
        {
            _painting.Remove(key);
            Keep(key, painted);
        }
        mine.SetResult(painted);
        return painted;
    }

    /// <summary>
    /// Paints on the thread pool, side by side, what a screen is about to ask for, so that its own requests find
    /// the pictures made or in the making. Returns at once.
    /// </summary>
    public static void PaintAhead(IEnumerable<Func<Texture>> requests)
    {
        var list = requests.ToList();
        // Handed out one at a time in the order given: what the screen asks for first is painted first.
        Task.Run(() => Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(list, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), request =>
        {
            try { request(); }
            catch (Exception e) { Utils.trace("painting ahead failed: " + e.Message); }
        }));
    }

    private void Keep(object key, Texture painted)
    {
        var size = (long)painted.Width * painted.Height;
        if (size > BudgetPixels) return;
        _byKey[key] = _order.AddFirst((key, painted));
        _pixels += size;
        while (_pixels > BudgetPixels && _order.Last is { } oldest)
        {
            _order.RemoveLast();
            _byKey.Remove(oldest.Value.Key);
            _pixels -= (long)oldest.Value.Texture.Width * oldest.Value.Texture.Height;
        }
    }

    /// <summary>Whether a picture for <paramref name="key"/> is held now.</summary>
    public bool Holds(object key)
    {
        lock (_sync) return _byKey.ContainsKey(key);
    }
}
