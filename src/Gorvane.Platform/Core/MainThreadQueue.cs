namespace Gorvane.Platform.Core;

/// <summary>Locked queue through which other threads hand work to the frame loop.</summary>
public sealed class MainThreadQueue
{
    private readonly object _lock = new();
    private Queue<Action> _pending = new();
    private Queue<Action> _spare = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _pending.Enqueue(action);
    }

    public int Count { get { lock (_lock) return _pending.Count; } }

    /// <summary>Runs everything queued before this call; work queued meanwhile waits for the next call.</summary>
    public int Drain(Action<Exception>? onError = null)
    {
        Queue<Action> work;
        lock (_lock)
        {
            if (_pending.Count == 0) return 0;
            work = _pending;
            _pending = _spare;
            _spare = work;
        }
        var n = 0;
        while (work.Count > 0)
        {
            var a = work.Dequeue();
            n++;
            using var piece = FrameTrace.Enabled ? FrameTrace.Piece(a.Method.Name) : default;
            try { a(); }
            catch (Exception e) when (onError != null) { onError(e); }
            catch (Exception)
            {
                // The work left over goes back in front of what was queued meanwhile, so the order holds.
                PutBack(work);
                throw;
            }
        }
        return n;
    }

    private void PutBack(Queue<Action> leftover)
    {
        lock (_lock)
        {
            while (_pending.Count > 0) leftover.Enqueue(_pending.Dequeue());
            (_pending, _spare) = (leftover, _pending);
        }
    }
}
