using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_left_after_a_fault_with_no_error_handler_runs_next_and_before_later_work()
    {
        var q = new MainThreadQueue();
        var ran = new List<string>();
        q.Post(() => ran.Add("a"));
        q.Post(() => throw new InvalidOperationException("b fails"));
        q.Post(() => ran.Add("c"));
        Assert.Throws<InvalidOperationException>(() => q.Drain());
        q.Post(() => ran.Add("d"));

        Assert.Equal(2, q.Drain());
        Assert.Equal(new[] { "a", "c", "d" }, ran);
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void With_an_error_handler_a_fault_is_handed_over_and_the_rest_runs_in_the_same_drain()
    {
        var q = new MainThreadQueue();
        var ran = new List<string>();
        var faults = new List<string>();
        q.Post(() => throw new InvalidOperationException("first"));
        q.Post(() => ran.Add("second"));

        Assert.Equal(2, q.Drain(e => faults.Add(e.Message)));
        Assert.Equal(new[] { "first" }, faults);
        Assert.Equal(new[] { "second" }, ran);
    }
}
