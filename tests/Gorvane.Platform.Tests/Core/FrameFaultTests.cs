using System.Collections;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

/// <summary>Faults a game can provoke from inside the frame loop; the loop must go on and report them.</summary>
public class FrameFaultTests
{
    private sealed class Hooked : Behaviour
    {
        public Action<Hooked>? OnAwake, OnStart, OnUpdate, OnDisabled, OnDestroyed;
        public int Updates;
        protected override void Awake() => OnAwake?.Invoke(this);
        protected override void Start() => OnStart?.Invoke(this);
        protected override void Update() { Updates++; OnUpdate?.Invoke(this); }
        protected override void OnDisable() => OnDisabled?.Invoke(this);
        protected override void OnDestroy() => OnDestroyed?.Invoke(this);
    }

    [Fact]
    public void AWaitConditionOrFinishedListenerThatThrowsEndsOnlyItsRoutine()
    {
        using var host = new HeadlessHost();
        Hooked? h = null;
        host.BuildScene("faults", _ => h = new GameObject("H").AddComponent<Hooked>());
        var reached = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("gone"));
            reached = true;
        }
        var r = h!.StartRoutine(Body());
        r.Finished += () => throw new InvalidOperationException("listener");
        host.Step(3);
        Assert.False(r.IsRunning);
        Assert.False(reached);
        Assert.Equal(2, host.Errors.Count);
        Assert.True(h.Updates >= 3);
    }

    [Fact]
    public void ASceneLoadedHandlerThatThrowsDoesNotStopTheFrame()
    {
        using var host = new HeadlessHost();
        Hooked? h = null;
        SceneManager.Register("faultsB", _ => h = new GameObject("B").AddComponent<Hooked>());
        host.BuildScene("faultsA", _ => new GameObject("A"));
        void Bad(Scene s) => throw new InvalidOperationException("listener");
        SceneManager.SceneLoaded += Bad;
        try
        {
            SceneManager.Load("faultsB");
            host.Step(2);
        }
        finally { SceneManager.SceneLoaded -= Bad; }
        Assert.Equal("faultsB", SceneManager.ActiveScene.Name);
        Assert.Single(host.Errors);
        Assert.Equal(2, h!.Updates);
    }

    [Fact]
    public void ARoutineThatYieldsNullForEverStepsOnceAFrameAndStopsWithItsObject()
    {
        using var host = new HeadlessHost();
        Hooked? h = null;
        host.BuildScene("faults", _ => h = new GameObject("H").AddComponent<Hooked>());
        var steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        var r = h!.StartRoutine(Forever());
        host.Step(5);
        Assert.Equal(6, steps);
        GameObject.Destroy(h.GameObject);
        host.Step(2);
        Assert.False(r.IsRunning);
        Assert.Equal(0, host.Engine.RoutineCount);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("awake")]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void AnObjectDestroyedInItsOwnCallbackIsGoneOnceAndCleanly(string where)
    {
        using var host = new HeadlessHost();
        var destroyed = 0;
        Hooked? h = null;
        host.BuildScene("faults", _ =>
        {
            var go = new GameObject("H");
            go.SetActive(false);
            h = go.AddComponent<Hooked>();
            Action<Hooked> kill = x => GameObject.DestroyImmediate(x.GameObject);
            h.OnDestroyed = x => { destroyed++; if (where == "destroy") GameObject.DestroyImmediate(x.GameObject); };
            switch (where)
            {
                case "awake": h.OnAwake = kill; break;
                case "start": h.OnStart = kill; break;
                case "update": h.OnUpdate = kill; break;
                case "disable": h.OnDisabled = kill; break;
            }
            go.SetActive(true);
        });
        host.Step(2);
        if (where is "disable" or "destroy") GameObject.Destroy(h!.GameObject);
        host.Step(2);
        Assert.Empty(host.Errors);
        Assert.Equal(1, destroyed);
        Assert.True(h!.GameObject.IsDestroyed);
        Assert.Null(GameObject.FindIncludingInactive("H"));
        Assert.Equal(0, host.Engine.BehaviourUpdateCount);
    }

    [Fact]
    public void ASceneLoadAskedForDuringStartHappensOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        Hooked? b = null;
        SceneManager.Register("faultsNext", _ => b = new GameObject("Next").AddComponent<Hooked>());
        host.BuildScene("faultsFirst", _ =>
        {
            var a = new GameObject("First").AddComponent<Hooked>();
            a.OnStart = _ => SceneManager.Load("faultsNext");
            a.OnAwake = _ => SceneManager.Load("faultsFirst"); // the later request wins
        });
        host.Step();
        Assert.Equal("faultsFirst", SceneManager.ActiveScene.Name);
        Assert.Equal("faultsNext", SceneManager.PendingLoad);
        host.Step();
        Assert.Equal("faultsNext", SceneManager.ActiveScene.Name);
        Assert.Equal(1, b!.Updates);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BehavioursSwitchedOffAndOnDuringUpdateWaitForTheNextFrame()
    {
        using var host = new HeadlessHost();
        var all = new List<Hooked>();
        host.BuildScene("faults", _ =>
        {
            for (var i = 0; i < 200; i++) all.Add(new GameObject("B" + i).AddComponent<Hooked>());
        });
        host.Step();
        // Re-registering them all grows the update list in the middle of the walk.
        all[0].OnUpdate = _ =>
        {
            for (var i = 1; i < all.Count; i++) { all[i].Enabled = false; all[i].Enabled = true; }
            all[199].Enabled = false;
            all[0].OnUpdate = null;
        };
        host.Step();
        Assert.Equal(2, all[0].Updates);
        Assert.All(all.Skip(1), x => Assert.Equal(1, x.Updates));
        host.Step();
        Assert.All(all.Skip(1).Take(198), x => Assert.Equal(2, x.Updates));
        Assert.Equal(1, all[199].Updates);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("component now")]
    [InlineData("object")]
    public void ARoutineStartedInOnDisableOfABehaviourBeingDestroyedNeverRuns(string how)
    {
        using var host = new HeadlessHost();
        Hooked? h = null;
        host.BuildScene("faults", _ => h = new GameObject("H").AddComponent<Hooked>());
        var ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        h!.OnDisabled = x => x.StartRoutine(Tick());
        switch (how)
        {
            case "component": GameObject.Destroy(h); break;
            case "component now": GameObject.DestroyImmediate(h); break;
            default: GameObject.Destroy(h.GameObject); break;
        }
        host.Step(3);
        var after = ticks;
        host.Step(3);
        Assert.Equal(after, ticks);
        Assert.Equal(0, host.Engine.RoutineCount);
    }
}
