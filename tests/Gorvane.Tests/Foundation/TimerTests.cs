/*
 * Checks the two timers, EasyTimer and DulmaTimer, mostly on a VirtualScheduler where time moves
 * only through AdvanceBy, so due times can be asserted to the millisecond. EasyTimer is static:
 * its tests install their clock in the constructor and hand back the real scheduler in Dispose.
 * DulmaTimer takes its scheduler as an argument and needs no such exchange. One test for each
 * timer runs on RealScheduler to show that actions do not overlap on real threads. Failures and
 * dropped actions are read back from the shared trace in Utils.
 */
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Foundation;

public class EasyTimerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the clock starts afresh and the log
    /// starts empty.
    /// </summary>
    private readonly VirtualScheduler clock = new();
    private readonly List<string> log = new();

    public EasyTimerTests()
    {
        Singletons.resetAll(clock);
    }

    public void Dispose() => EasyTimer.resetForTest(RealScheduler.Instance);

    /// <summary>
    /// Counts dropped actions by the warning each one leaves at the end of a trace line; matching
    /// the end skips the time stamp in front.
    /// </summary>
    private int warnings() => Utils.traceTexts.Split('\n').Count(l => l.EndsWith(EasyTimer.OLD_VIEW_WARNING));

    /// <summary>
    /// A delay of zero bypasses the scheduler: the action runs before the call returns, there is no
    /// handle to cancel, and the view check is skipped. An interval of zero therefore runs once and
    /// does not repeat, which the later advance of 1000 ms confirms.
    /// </summary>
    [Fact]
    public void DelayZeroRunsInlineOnTheCallerEvenWithoutAView()
    {
        // No managed thread has the id -1, so the comparison below also proves that the action
        // ran.
        var thread = -1;
        EasyTimer.CurrentViewIndex = 0;
        var handle = EasyTimer.SetTimeout(() => thread = Environment.CurrentManagedThreadId, 0, true);
        Assert.Null(handle);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Null(EasyTimer.SetInterval(() => log.Add("once"), 0, true));
        clock.AdvanceBy(1000);
        Assert.Equal(new[] { "once" }, log);
        Assert.Equal(0, warnings());
    }

    /// <summary>
    /// An inline action has the caller on its stack, so its exception goes straight up. A delayed
    /// action that fails is traced instead, as FailingActionIsTracedAndTheQueueGoesOn shows.
    /// </summary>
    [Fact]
    public void DelayZeroExceptionReachesTheCaller()
        => Assert.Throws<InvalidOperationException>(() => EasyTimer.SetTimeout(() => throw new InvalidOperationException(), 0, false));

    /// <summary>
    /// What happens to the current view between scheduling an action and its due time.
    /// </summary>
    public enum ViewChange { None, NewView, Left, LeftThenNewGame }

    /// <summary>
    /// The action is scheduled at 0 ms for 100 ms and the view changes at 50 ms. With the check on,
    /// it runs only if the view is still the one it was scheduled in; with the check off, the view
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData(ViewChange.None, true, true)]
    [InlineData(ViewChange.NewView, true, false)]
    [InlineData(ViewChange.Left, true, false)]
    [InlineData(ViewChange.LeftThenNewGame, true, false)]
    [InlineData(ViewChange.NewView, false, true)]
    [InlineData(ViewChange.Left, false, true)]
    public void ViewCheckDropsStaleActions(ViewChange change, bool check, bool runs)
    {
        EasyTimer.startNewView();
        var ran = false;
        Assert.NotNull(EasyTimer.SetTimeout(() => ran = true, 100, check));
        clock.AdvanceBy(50);
        switch (change)
        {
            case ViewChange.NewView: EasyTimer.startNewView(); break;
            case ViewChange.Left: EasyTimer.CurrentViewIndex = 0; break;
            case ViewChange.LeftThenNewGame:
                // The literal "+= 1 after 0" of a board scene must still give a number never used before.
                EasyTimer.CurrentViewIndex = 0;
                EasyTimer.CurrentViewIndex += 1;
                break;
        }
        // Stops at 99 ms to show that nothing fires early; the next single millisecond reaches the
        // due time.
        clock.AdvanceBy(49);
        Assert.False(ran);
        clock.AdvanceBy(1);
        Assert.Equal(runs, ran);
        Assert.Equal(runs ? 0 : 1, warnings());
    }

    /// <summary>
    /// The view index is 0 both when scheduling and when due, so comparing the two numbers is not
    /// enough: 0 means no view, and a checked action needs one.
    /// </summary>
    [Fact]
    public void CheckedActionScheduledWithoutAViewNeverRuns()
    {
        EasyTimer.CurrentViewIndex = 0;
        var ran = false;
        EasyTimer.SetTimeout(() => ran = true, 10, true);
        clock.AdvanceBy(10);
        Assert.False(ran);
        Assert.Equal(1, warnings());
    }

    [Fact]
    public void ViewNumbersAreNeverReused()
    {
        var seen = new HashSet<int>();
        for (var game = 0; game < 5; game++)
        {
            // Even rounds write the current number plus one and odd rounds a literal 3, so the
            // written values repeat from round to round. The number read back must still be new
            // each time, or an action from an earlier game could pass the view check.
            EasyTimer.CurrentViewIndex = game % 2 == 0 ? EasyTimer.CurrentViewIndex + 1 : 3;
            Assert.True(seen.Add(EasyTimer.CurrentViewIndex));
            EasyTimer.CurrentViewIndex = 0;
            Assert.True(seen.Add(EasyTimer.startNewView()));
            EasyTimer.CurrentViewIndex = 0;
        }
        Assert.DoesNotContain(0, seen);
    }

    [Fact]
    public void CancelBeforeDueRunsAndTracesNothing()
    {
        EasyTimer.startNewView();
        var handle = EasyTimer.SetTimeout(() => log.Add("x"), 100, true)!;
        clock.AdvanceBy(99);
        handle.Dispose();
        // A second Dispose must do nothing. The view is still current, so an action that survived
        // would show in the log.
        handle.Dispose();
        clock.AdvanceBy(1000);
        Assert.Empty(log);
        Assert.Equal("", Utils.traceTexts);
    }

    [Fact]
    public void IntervalTicksUntilDisposedAndStaleTicksAreDroppedEachTime()
    {
        EasyTimer.startNewView();
        var ticks = 0;
        var handle = EasyTimer.SetInterval(() => ticks++, 50, true)!;
        // Ticks fall at 50, 100 and 150 ms. After the view is left, the ones at 200 and 250 ms are
        // dropped with a warning each, yet the interval stays scheduled until its handle is
        // disposed.
        clock.AdvanceBy(175);
        Assert.Equal(3, ticks);
        EasyTimer.CurrentViewIndex = 0;
        clock.AdvanceBy(100);
        Assert.Equal(3, ticks);
        Assert.Equal(2, warnings());
        handle.Dispose();
        clock.AdvanceBy(500);
        Assert.Equal(2, warnings());
    }

    [Fact]
    public void IntervalMayDisposeItselfFromItsOwnTick()
    {
        // Declared before the call so that the lambda can capture it. It is assigned before the
        // first tick, because the virtual clock stands still until AdvanceBy.
        IDisposable? handle = null;
        var ticks = 0;
        handle = EasyTimer.SetInterval(() => { if (++ticks == 2) handle!.Dispose(); }, 10, false);
        clock.AdvanceBy(100);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void EqualDueTimesRunInSchedulingOrderAndEarlierDueFirst()
    {
        EasyTimer.SetTimeout(() => log.Add("b1"), 20, false);
        EasyTimer.SetTimeout(() => log.Add("a"), 10, false);
        EasyTimer.SetTimeout(() => log.Add("b2"), 20, false);
        clock.AdvanceBy(5);
        // Scheduled at 5 ms with a delay of 15, it is due at 20 ms like b1 and b2, and runs after
        // them because it was added last.
        EasyTimer.SetTimeout(() => log.Add("b3"), 15, false);
        clock.AdvanceBy(100);
        Assert.Equal(new[] { "a", "b1", "b2", "b3" }, log);
    }

    [Fact]
    public void FailingActionIsTracedAndTheQueueGoesOn()
    {
        // Both actions are due at 10 ms; the first one's exception must neither leave AdvanceBy
        // nor take the second one with it.
        EasyTimer.SetTimeout(() => throw new InvalidOperationException("boom"), 10, false);
        EasyTimer.SetTimeout(() => log.Add("after"), 10, false);
        clock.AdvanceBy(10);
        Assert.Equal(new[] { "after" }, log);
        Assert.Contains("[ERROR] EasyTimer action failed: System.InvalidOperationException: boom", Utils.traceTexts);
    }

    [Fact]
    public void RealTimerThreadsRunActionsOneAtATimeInOrder()
    {
        // Replaces the virtual clock that the constructor installed, since overlap can only occur
        // on real threads.
        EasyTimer.resetForTest(RealScheduler.Instance);
        var inside = 0;
        var overlaps = 0;
        var order = new List<int>();
        using var done = new CountdownEvent(20);
        for (var i = 0; i < 20; i++)
        {
            // A for loop shares one variable between its closures, so each action needs its own
            // copy.
            var n = i;
            EasyTimer.SetTimeout(() =>
            {
                if (Interlocked.Increment(ref inside) > 1) Interlocked.Increment(ref overlaps);
                lock (order) order.Add(n);
                // Keeps the action busy long enough for a second one to overlap if nothing held it
                // back.
                Thread.SpinWait(20000);
                Interlocked.Decrement(ref inside);
                // Signalled last, so that once the count reaches zero all entries in the order
                // list and all decrements are done.
                done.Signal();
            }, 20 + n / 5, false);
        }
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, overlaps);
        Assert.Equal(Enumerable.Range(0, 20), order);
    }
}

public class DulmaTimerTests
{
    private readonly VirtualScheduler clock = new();

    /// <summary>
    /// Start on a running timer changes nothing: the calls at 4 s and 8 s do not move the due time
    /// of 10 s, nor do they add further firings.
    /// </summary>
    [Fact]
    public void OneShotStartedAgainWhileRunningFiresOnceAtTheFirstDue()
    {
        var fired = new List<double>();
        var t = new DulmaTimer(10000, clock);
        t.addListener(() => fired.Add(clock.VirtualClock.RealtimeSeconds), true);
        t.Start();
        clock.AdvanceBy(4000);
        t.Start();
        clock.AdvanceBy(4000);
        t.Start();
        clock.AdvanceBy(20000);
        Assert.Equal(new[] { 10.0 }, fired);
        Assert.False(t.isRunning);
    }

    /// <summary>
    /// Stop discards the elapsed 500 ms. The second start at 0.5 s fires at 1.5 s; the clock then
    /// stands at 5.5 s, so the third start fires at 6.5 s.
    /// </summary>
    [Fact]
    public void StopThenStartWaitsAFullIntervalFromTheSecondStart()
    {
        var fired = new List<double>();
        var t = new DulmaTimer(1000, clock);
        t.addListener(() => fired.Add(clock.VirtualClock.RealtimeSeconds), true);
        t.Start();
        clock.AdvanceBy(500);
        t.Stop();
        t.Stop();
        t.Start();
        clock.AdvanceBy(5000);
        Assert.Equal(new[] { 1.5 }, fired);
        // A one-shot that fired can be started again.
        t.Start();
        clock.AdvanceBy(1000);
        Assert.Equal(new[] { 1.5, 6.5 }, fired);
    }

    [Fact]
    public void RepeatingTicksEveryIntervalUntilStoppedOrDisposed()
    {
        var ticks = 0;
        var t = new DulmaTimer(4000, clock);
        t.addListener(() => ticks++, false);
        t.Start();
        // In 12.5 s an interval of 4 s is due at 4, 8 and 12 s.
        clock.AdvanceBy(12500);
        Assert.Equal(3, ticks);
        t.Dispose();
        t.Dispose();
        clock.AdvanceBy(12000);
        Assert.Equal(3, ticks);
    }

    /// <summary>
    /// Unlike Stop, destroy is final: a later Start is ignored and getTimer gives null.
    /// </summary>
    [Fact]
    public void DestroyedTimerNeverStartsAgain()
    {
        var ticks = 0;
        var t = new DulmaTimer(10, clock);
        t.addListener(() => ticks++, false);
        t.destroy();
        t.Start();
        clock.AdvanceBy(100);
        Assert.Equal(0, ticks);
        Assert.Null(t.getTimer());
    }

    [Fact]
    public void SlowListenerTicksNeverOverlap()
    {
        var inside = 0;
        var overlaps = 0;
        using var enough = new CountdownEvent(5);
        var t = new DulmaTimer(5, RealScheduler.Instance);
        t.addListener(() =>
        {
            if (Interlocked.Increment(ref inside) > 1) Interlocked.Increment(ref overlaps);
            Thread.SpinWait(200000);
            Interlocked.Decrement(ref inside);
            // Ticks may go on after the fifth, and signalling a CountdownEvent that is already at
            // zero throws.
            if (enough.CurrentCount > 0) enough.Signal();
        }, false);
        t.Start();
        try { Assert.True(enough.Wait(TimeSpan.FromSeconds(10))); }
        finally { t.destroy(); }
        Assert.Equal(0, overlaps);
    }

    [Fact]
    public void FailingListenerIsTracedAndKeepsTicking()
    {
        // This class has no constructor that clears the trace, so the test does it itself.
        Utils.resetTraceForTest();
        var ticks = 0;
        var t = new DulmaTimer(10, clock);
        t.addListener(() => { ticks++; throw new InvalidOperationException("tick"); }, false);
        t.Start();
        clock.AdvanceBy(30);
        Assert.Equal(3, ticks);
        Assert.Contains("[ERROR] DulmaTimer listener failed", Utils.traceTexts);
    }
}
