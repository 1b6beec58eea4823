using System.Collections;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour { }

    private static (HeadlessHost, Runner) Make()
    {
        var host = new HeadlessHost(fps: 10);
        Runner? r = null;
        host.BuildScene("routines", _ => r = new GameObject("R").AddComponent<Runner>());
        return (host, r!);
    }

    [Fact]
    public void WaitsForSecondsFramesAndConditionsOnVirtualTime()
    {
        var (host, r) = Make();
        using var _ = host;
        var log = new List<string>();
        var flag = false;
        IEnumerator Body()
        {
            log.Add("start@" + host.Engine.Time.FrameCount);
            yield return null;
            log.Add("frame@" + host.Engine.Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            log.Add($"seconds@{host.Engine.Time.GameTime:0.0}");
            yield return new WaitUntil(() => flag);
            log.Add("until@" + host.Engine.Time.FrameCount);
            yield return Inner();
            log.Add("done");
        }
        IEnumerator Inner() { log.Add("inner"); yield return new WaitForFrames(2); }

        var routine = r.StartRoutine(Body());
        Assert.Equal(new[] { "start@0" }, log);
        host.Step(1);
        Assert.Equal("frame@0", log[^1]);
        host.Step(4);
        Assert.Equal(2, log.Count);
        host.Step(1);
        Assert.Equal("seconds@0.6", log[^1]);
        host.Step(3);
        Assert.Equal(3, log.Count);
        flag = true;
        host.Step(1);
        Assert.Equal(new[] { "until@9", "inner" }, log.Skip(3));
        host.Step(1);
        Assert.True(routine.IsRunning);
        host.Step(1);
        Assert.Equal("done", log[^1]);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void RoutineEndsWhenItsBehaviourStops(string how)
    {
        var (host, r) = Make();
        using var _ = host;
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var routine = r.StartRoutine(Forever());
        host.Step(2);
        Assert.Equal(3, ticks);
        switch (how)
        {
            case "disable": r.Enabled = false; break;
            case "deactivate": r.GameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(r.GameObject); break;
            case "stop": r.StopRoutine(routine); break;
        }
        host.Step(3);
        Assert.False(routine.IsRunning);
        Assert.True(ticks <= 4);
        // Waking the behaviour again does not bring the routine back.
        if (how != "destroy") { r.Enabled = true; r.GameObject.SetActive(true); host.Step(2); Assert.True(ticks <= 4); }
    }

    [Fact]
    public void TimeScaleSlowsGameTimeButNotRealtimeWaits()
    {
        var (host, r) = Make();
        using var _ = host;
        var scaled = false; var real = false;
        IEnumerator A() { yield return new WaitForSeconds(1f); scaled = true; }
        IEnumerator B() { yield return new WaitForSecondsRealtime(1f); real = true; }
        r.StartRoutine(A()); r.StartRoutine(B());
        host.Engine.Time.TimeScale = 0.5f;
        host.Step(11);
        Assert.True(real);
        Assert.False(scaled);
        host.Step(10);
        Assert.True(scaled);
        Assert.Equal(21, host.Engine.Time.FrameCount);
    }
}
