/*
 * Checks that VirtualScheduler runs actions by due time, and in scheduling order when times are
 * equal, as virtual time is moved by hand.
 */
using Gorvane.Platform.Core;

namespace Gorvane.Tests;

public class VirtualSchedulerTests
{
    [Fact]
    public void RunsInDueOrderThenSchedulingOrder()
    {
        var s = new VirtualScheduler();
        var log = new List<string>();
        s.Schedule(TimeSpan.FromMilliseconds(20), () => log.Add("b"));
        s.Schedule(TimeSpan.FromMilliseconds(10), () => log.Add("a1"));
        s.Schedule(TimeSpan.FromMilliseconds(10), () => log.Add("a2"));
        var c = s.Schedule(TimeSpan.FromMilliseconds(15), () => log.Add("cancelled"));
        c.Cancel();
        // Leaves "b", due at 20, waiting for RunUntilIdle.
        s.AdvanceBy(15);
        Assert.Equal(new[] { "a1", "a2" }, log);
        s.RunUntilIdle();
        Assert.Equal(new[] { "a1", "a2", "b" }, log);
    }
}
