using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>
/// Fire-and-forget delays on timer threads. All actions go through one ordered queue: they run one
/// at a time, in due-time order, ties in scheduling order, so two timed steps never run at once.
/// Also owns the board-view counter that lets a stale action notice its game screen has gone.
/// </summary>
public static class EasyTimer
{
    public const string OLD_VIEW_WARNING = "[WARNING] EasyTimer wants to call function on old view";

    private static readonly object sync = new();
    private static TimerQueue queue = new(RealScheduler.Instance);
    private static int currentViewIndex;
    private static int highestViewIndex;

    /// <summary>The scheduler every timed action runs on.</summary>
    public static IScheduler scheduler
    {
        get { lock (sync) return queue.Scheduler; }
    }

    /// <summary>The process-wide ordered queue, for objects that take their timers as one service.</summary>
    public static TimerQueue timers
    {
        get { lock (sync) return queue; }
    }

    /// <summary>
    /// The number of the current board view; 0 when none is current. A number is never used twice
    /// in the process: setting a value that is not above every number given so far (the board scene's
    /// "one more than before") gives the next unused number instead, so a stale timed step of an
    /// earlier game can never match a later one.
    /// </summary>
    public static int CurrentViewIndex
    {
        get => Volatile.Read(ref currentViewIndex);
        set
        {
            lock (sync)
            {
                if (value == 0) { Volatile.Write(ref currentViewIndex, 0); return; }
                highestViewIndex = value > highestViewIndex ? value : highestViewIndex + 1;
                Volatile.Write(ref currentViewIndex, highestViewIndex);
            }
        }
    }

    /// <summary>Gives the current board view a number no earlier view had and returns it.</summary>
    public static int startNewView()
    {
        lock (sync)
        {
            highestViewIndex++;
            Volatile.Write(ref currentViewIndex, highestViewIndex);
            return highestViewIndex;
        }
    }

    /// <summary>
    /// Runs <paramref name="method"/> once after the delay on a timer thread and returns a handle that
    /// cancels it. A delay of 0 runs it at once on the caller's thread, without view check, and returns null.
    /// </summary>
    public static IDisposable? SetTimeout(Action method, int delayInMilliseconds, bool enableViewCheck)
        => schedule(method, delayInMilliseconds, enableViewCheck, repeat: false);

    /// <summary>As <see cref="SetTimeout"/>, repeating every delay until the handle is disposed.</summary>
    public static IDisposable? SetInterval(Action method, int delayInMilliseconds, bool enableViewCheck)
        => schedule(method, delayInMilliseconds, enableViewCheck, repeat: true);

    private static IDisposable? schedule(Action method, int delayInMilliseconds, bool enableViewCheck, bool repeat)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (delayInMilliseconds <= 0)
        {
            method();
            return null;
        }
        var viewIndexAtStart = CurrentViewIndex;
        var delay = TimeSpan.FromMilliseconds(delayInMilliseconds);
        TimerQueue q;
        lock (sync) q = queue;
        return q.Add(delay, repeat ? delay : null, () =>
        {
            if (enableViewCheck)
            {
                var now = CurrentViewIndex;
                if (viewIndexAtStart == 0 || now != viewIndexAtStart)
                {
                    Utils.trace(OLD_VIEW_WARNING);
                    return;
                }
            }
            method();
        });
    }

    /// <summary>Test hook: a fresh queue on the real scheduler; pending actions of the old one are dropped.</summary>
    [SingletonReset]
    internal static void resetForTest() => resetForTest(RealScheduler.Instance);

    /// <summary>Test hook: a fresh queue on <paramref name="s"/>; pending actions of the old one are dropped.</summary>
    internal static void resetForTest(IScheduler s)
    {
        lock (sync)
        {
            queue.CancelAll();
            queue = new TimerQueue(s);
            Volatile.Write(ref currentViewIndex, 0);
        }
    }

    /// <summary>Pending actions in due order, run one at a time under one lock.</summary>
    public sealed class TimerQueue(IScheduler scheduler)
    {
        public IScheduler Scheduler { get; } = scheduler;
        private readonly object queueLock = new();
        private readonly object runLock = new();
        private readonly SortedSet<Entry> pending = new(EntryOrder.Instance);
        private long seq;

        /// <summary>Runs <paramref name="fire"/> after the delay, then every period when one is given; dispose to cancel.</summary>
        public IDisposable Add(TimeSpan delay, TimeSpan? period, Action fire)
        {
            var e = new Entry(this, fire, period);
            lock (queueLock)
            {
                e.Due = Scheduler.Clock.UtcNow + delay;
                e.Seq = seq++;
                pending.Add(e);
            }
            wake(e, delay);
            return e;
        }

        private void wake(Entry e, TimeSpan delay)
        {
            var limitDue = e.Due;
            var limitSeq = e.Seq;
            e.Wake = Scheduler.Schedule(delay, () => RunThrough(limitDue, limitSeq));
        }

        // Runs every entry ordered at or before the one this wake-up was made for, so a timer thread
        // that fires a little early or late still keeps the queue's order.
        private void RunThrough(DateTime limitDue, long limitSeq)
        {
            lock (runLock)
            {
                while (true)
                {
                    Entry next;
                    lock (queueLock)
                    {
                        if (pending.Count == 0) return;
                        next = pending.Min!;
                        var c = next.Due.CompareTo(limitDue);
                        if (c > 0 || (c == 0 && next.Seq > limitSeq)) return;
                        pending.Remove(next);
                    }
                    Run(next);
                }
            }
        }

        private void Run(Entry e)
        {
            lock (e.State)
            {
                if (e.Cancelled) return;
            }
            try { e.Fire(); }
            catch (Exception ex)
            {
                Utils.trace("[ERROR] EasyTimer action failed: " + ex);
                Utils.reportException(ex);
            }
            if (e.Period is not { } p) return;
            TimeSpan delay;
            lock (e.State)
            {
                if (e.Cancelled) return;
                lock (queueLock)
                {
                    e.Due += p;
                    e.Seq = seq++;
                    pending.Add(e);
                    delay = e.Due - Scheduler.Clock.UtcNow;
                }
            }
            wake(e, delay < TimeSpan.Zero ? TimeSpan.Zero : delay);
        }

        internal void Remove(Entry e)
        {
            lock (queueLock) pending.Remove(e);
            e.Wake?.Cancel();
        }

        internal void CancelAll()
        {
            List<Entry> all;
            lock (queueLock) { all = pending.ToList(); pending.Clear(); }
            foreach (var e in all) e.Dispose();
        }
    }

    internal sealed class Entry(TimerQueue owner, Action fire, TimeSpan? period) : IDisposable
    {
        public readonly object State = new();
        public readonly Action Fire = fire;
        public readonly TimeSpan? Period = period;
        public DateTime Due;
        public long Seq;
        public IScheduledTask? Wake;
        public bool Cancelled;

        public void Dispose()
        {
            lock (State)
            {
                if (Cancelled) return;
                Cancelled = true;
            }
            owner.Remove(this);
        }
    }

    internal sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();
        public int Compare(Entry? a, Entry? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            var c = a!.Due.CompareTo(b!.Due);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }
}
