namespace Gorvane.Platform.Core;

/// <summary>A scheduled callback that can be cancelled before it runs.</summary>
public interface IScheduledTask
{
    /// <summary>Stops the callback from running if it has not started. Safe to call many times.</summary>
    void Cancel();
    bool IsCancelled { get; }
}

/// <summary>
/// Runs callbacks after a delay on some background context. The real one uses timer threads;
/// the virtual one runs callbacks on the thread that advances it, so a test controls time.
/// </summary>
public interface IScheduler
{
    IClock Clock { get; }
    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/>.</summary>
    IScheduledTask Schedule(TimeSpan delay, Action action);
    /// <summary>Runs <paramref name="action"/> every <paramref name="period"/>, first after <paramref name="dueTime"/>.</summary>
    IScheduledTask SchedulePeriodic(TimeSpan dueTime, TimeSpan period, Action action);
}

public static class SchedulerExtensions
{
    public static IScheduledTask Schedule(this IScheduler s, double milliseconds, Action action)
        => s.Schedule(TimeSpan.FromMilliseconds(Math.Max(0, milliseconds)), action);
}

/// <summary>Timer-thread scheduler for the running game.</summary>
public sealed class RealScheduler : IScheduler
{
    public static readonly RealScheduler Instance = new(new SystemClock());

    public RealScheduler(IClock clock) { Clock = clock; }
    public IClock Clock { get; }

    /// <summary>
    /// Called with any exception a callback throws, so it is traced instead of killing the process;
    /// an engine built on this scheduler points it at its own error report.
    /// </summary>
    public Action<Exception>? UnhandledCallbackException { get; set; }

    private sealed class Task : IScheduledTask
    {
        public Timer? Timer;
        private int _cancelled;
        public bool IsCancelled => Volatile.Read(ref _cancelled) != 0;
        public void Cancel()
        {
            if (Interlocked.Exchange(ref _cancelled, 1) == 0) Timer?.Dispose();
        }
    }

    public IScheduledTask Schedule(TimeSpan delay, Action action)
    {
        var t = new Task();
        t.Timer = new Timer(_ =>
        {
            if (t.IsCancelled) return;
            t.Cancel();
            Run(action);
        }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        t.Timer.Change(delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan);
        return t;
    }

    public IScheduledTask SchedulePeriodic(TimeSpan dueTime, TimeSpan period, Action action)
    {
        var t = new Task();
        var running = 0;
        t.Timer = new Timer(_ =>
        {
            if (t.IsCancelled) return;
            // Ticks never overlap: a tick that is still running makes the next one skip.
            if (Interlocked.Exchange(ref running, 1) != 0) return;
            try { Run(action); } finally { Volatile.Write(ref running, 0); }
        }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        t.Timer.Change(dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime, period);
        return t;
    }

    private void Run(Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            var h = UnhandledCallbackException;
            if (h != null) h(e); else Console.Error.WriteLine("[ERROR] scheduled callback: " + e);
        }
    }
}

/// <summary>
/// A scheduler whose time moves only through <see cref="AdvanceBy"/> or <see cref="RunUntilIdle"/>.
/// Callbacks run on the advancing thread, in due-time order, ties in scheduling order.
/// </summary>
public sealed class VirtualScheduler : IScheduler
{
    private readonly Lock _lock = new();
    // A binary heap on (due, seq); a cancelled entry stays in it until it comes to the top and is dropped.
    private readonly PriorityQueue<Entry, Entry> _queue = new(EntryComparer.Instance);
    private int _live;
    private long _seq;
    private readonly VirtualClock _clock;

    public VirtualScheduler() : this(new VirtualClock()) { }
    public VirtualScheduler(VirtualClock clock) { _clock = clock; }

    public IClock Clock => _clock;
    public VirtualClock VirtualClock => _clock;
    public DateTime NowUtc => _clock.UtcNow;

    /// <summary>Exceptions from callbacks are collected here instead of escaping AdvanceBy.</summary>
    public Action<Exception>? OnCallbackException { get; set; }

    private sealed class Entry : IScheduledTask, IDisposable
    {
        public void Dispose() => Cancel();

        public DateTime Due;
        public long Seq;
        public Action Action = () => { };
        public TimeSpan? Period;
        public VirtualScheduler Owner = null!;
        public bool Queued;
        private volatile bool _cancelled;
        public bool IsCancelled => _cancelled;
        public void Cancel()
        {
            lock (Owner._lock)
            {
                if (_cancelled) return;
                _cancelled = true;
                if (Queued) Owner._live--;
            }
        }
    }

    private sealed class EntryComparer : IComparer<Entry>
    {
        public static readonly EntryComparer Instance = new();
        public int Compare(Entry? a, Entry? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            var c = a!.Due.CompareTo(b!.Due);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }

    public int PendingCount { get { lock (_lock) return _live; } }

    /// <summary>Due time of the next pending callback, or null.</summary>
    public DateTime? NextDue { get { lock (_lock) return Peek()?.Due; } }

    /// <summary>The next entry that is not cancelled, dropping cancelled ones from the top. Under the lock.</summary>
    private Entry? Peek()
    {
        while (_queue.TryPeek(out var top, out _))
        {
            if (!top.IsCancelled) return top;
            _queue.Dequeue();
            top.Queued = false;
        }
        return null;
    }

    private void Push(Entry e)
    {
        e.Queued = true;
        _live++;
        _queue.Enqueue(e, e);
    }

    public IScheduledTask Schedule(TimeSpan delay, Action action) => Add(delay, null, action);

    public IScheduledTask SchedulePeriodic(TimeSpan dueTime, TimeSpan period, Action action)
    {
        if (period <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(period));
        return Add(dueTime, period, action);
    }

    private Entry Add(TimeSpan delay, TimeSpan? period, Action action)
    {
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        lock (_lock)
        {
            var e = new Entry { Due = _clock.UtcNow + delay, Seq = _seq++, Action = action, Period = period, Owner = this };
            Push(e);
            return e;
        }
    }

    /// <summary>Moves time forward, running every callback that falls due on the way (including ones they schedule).</summary>
    public void AdvanceBy(TimeSpan by)
    {
        var target = _clock.UtcNow + by;
        AdvanceTo(target);
    }

    public void AdvanceBy(double milliseconds) => AdvanceBy(TimeSpan.FromMilliseconds(milliseconds));

    public void AdvanceTo(DateTime targetUtc)
    {
        while (true)
        {
            Entry? next;
            lock (_lock)
            {
                next = Peek();
                if (next == null || next.Due > targetUtc) break;
                _queue.Dequeue();
                next.Queued = false;
                _live--;
                _clock.SetUtc(next.Due);
                if (next.Period is { } p) { next.Due += p; next.Seq = _seq++; Push(next); }
            }
            if (next.IsCancelled) continue;
            try { next.Action(); }
            catch (Exception e)
            {
                if (OnCallbackException != null) OnCallbackException(e); else throw;
            }
        }
        _clock.SetUtc(targetUtc);
    }

    /// <summary>Runs callbacks until none is left or <paramref name="limit"/> of virtual time has passed. Returns false on hitting the limit.</summary>
    public bool RunUntilIdle(TimeSpan? limit = null)
    {
        var end = _clock.UtcNow + (limit ?? TimeSpan.FromDays(1));
        while (true)
        {
            DateTime? due = NextDue;
            if (due == null) return true;
            if (due.Value > end) { AdvanceTo(end); return false; }
            AdvanceTo(due.Value);
        }
    }
}
