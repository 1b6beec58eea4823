/*
 * Verifies that objects, time, searches and errors belong to the engine that hosts them when
 * several engines exist in one process. The tests make a second HeadlessHost after the first, so
 * any lookup through the latest engine would give a wrong answer. The last test has no host and
 * sets up an Engine on a real scheduler.
 */
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

public class EngineHostTests
{
    /// <summary>
    /// Adds up the frame times it is given, so the total reveals which engine's clock it reads.
    /// </summary>
    private sealed class Clockwatcher : Behaviour
    {
        public float Seen;
        protected override void Update() => Seen += Time.DeltaTime;
    }

    [Fact]
    public void A_behaviour_reads_the_time_of_the_engine_that_hosts_it_not_the_last_one_made()
    {
        using var slow = new HeadlessHost(fps: 10);
        Clockwatcher? watcher = null;
        slow.BuildScene("slow-host", s => watcher = s.CreateRoot("W").AddComponent<Clockwatcher>());
        using var fast = new HeadlessHost(fps: 100);
        fast.Step(50);
        // Ten frames of 0.1 s make 1.0. Read from the fast engine, the same ten updates would add
        // up to only 0.1.
        slow.Step(10);

        Assert.Same(slow.Engine, watcher!.Engine);
        Assert.Equal(1.0f, watcher.Seen, 3);
        Assert.Equal(10, slow.Engine.Time.FrameCount);
        Assert.Equal(50, fast.Engine.Time.FrameCount);
    }

    [Fact]
    public void Children_and_scene_roots_belong_to_the_scene_s_engine()
    {
        using var host = new HeadlessHost();
        var scene = host.BuildScene("owned", s => s.CreateRoot("Root"));
        using var other = new HeadlessHost();
        var root = scene.Roots[0];
        // Created while the other engine is the newest, so the child must take its engine from its
        // parent.
        var child = new GameObject("Child", root.Transform);

        Assert.Same(host.Engine, root.Engine);
        Assert.Same(host.Engine, child.Engine);
        Assert.Same(host.Engine.EventSystem, host.Events);
    }

    [Fact]
    public void An_engine_finds_its_own_objects_while_another_engine_is_current()
    {
        using var host = new HeadlessHost();
        host.BuildScene("finding", s => new GameObject("Child", s.CreateRoot("Holder").Transform));
        using var other = new HeadlessHost();

        Assert.NotNull(host.Engine.Find("Holder/Child"));
        Assert.Null(other.Engine.Find("Holder/Child"));
        Assert.Equal("Child", host.Engine.Find("/Holder/Child")!.Name);
    }

    [Fact]
    public void A_timer_callback_that_throws_is_reported_as_an_error_of_the_engine_on_that_scheduler()
    {
        var scheduler = new RealScheduler(new SystemClock());
        var engine = new Engine(new SystemClock(), scheduler);
        // The callback runs on the scheduler's own time, so the test waits on this task for the
        // error event; the ten-second limit turns a lost error into a failure, not a hang.
        var reported = new TaskCompletionSource<Exception>(TaskCreationOptions.RunContinuationsAsynchronously);
        engine.Error += e => reported.TrySetResult(e);

        // Comes last because a zero delay may fire at once, when the engine must already be
        // listening.
        scheduler.Schedule(TimeSpan.Zero, () => throw new InvalidOperationException("timer fault"));

        Assert.True(reported.Task.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("timer fault", reported.Task.Result.Message);
    }
}
