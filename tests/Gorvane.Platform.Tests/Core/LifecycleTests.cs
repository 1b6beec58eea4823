using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public static List<string> Log = new();
        public static string NextId = "";
        public readonly string Id = NextId;
        public Action<Probe>? OnUpdate;
        protected override void Awake() => Log.Add(Id + ".Awake");
        protected override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected override void Start() => Log.Add(Id + ".Start");
        protected override void Update() { Log.Add(Id + ".Update@" + Time.FrameCount); OnUpdate?.Invoke(this); }
        protected override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private static Probe Add(GameObject go, string id)
    {
        Probe.NextId = id;
        return go.AddComponent<Probe>();
    }

    public LifecycleTests() => Probe.Log = new();

    [Fact]
    public void HooksRunInOrderAndObjectsMadeInUpdateStartNextFrame()
    {
        using var host = new HeadlessHost();
        host.BuildScene("life", _ =>
        {
            var spawned = false;
            Add(new GameObject("A"), "a").OnUpdate = _ =>
            {
                if (spawned) return;
                spawned = true;
                Add(new GameObject("B"), "b");
            };
        });
        host.Step(2);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update@0", "b.Awake", "b.OnEnable",
            "b.Start", "a.Update@1", "b.Update@1",
        }, Probe.Log);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndDestroyIsDeferred()
    {
        using var host = new HeadlessHost();
        GameObject? parent = null;
        Probe? child = null;
        host.BuildScene("life2", _ =>
        {
            parent = new GameObject("P");
            parent.SetActive(false);
            child = Add(new GameObject("C", parent.Transform), "c");
        });
        Assert.Empty(Probe.Log);

        parent!.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Probe.Log);
        host.Step();
        Probe.Log.Clear();

        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Probe.Log);
        Probe.Log.Clear();

        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.NotNull(GameObject.Find("/P/C"));
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child!.IsDestroyed);
        Assert.Null(GameObject.FindIncludingInactive("/P"));
        Assert.Equal(new[] { "c.Update@1", "c.OnDisable", "c.OnDestroy" }, Probe.Log);
    }

    [Fact]
    public void DisabledBehaviourStartsOnlyOnceEnabled()
    {
        using var host = new HeadlessHost();
        Probe? p = null;
        host.BuildScene("life3", _ => { p = Add(new GameObject("X"), "x"); p.Enabled = false; });
        host.Step(2);
        p!.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.OnDisable", "x.OnEnable", "x.Start", "x.Update@2" }, Probe.Log);
    }

    [Fact]
    public void ExceptionInUpdateIsReportedAndOtherBehavioursStillRun()
    {
        using var host = new HeadlessHost();
        host.BuildScene("life4", _ =>
        {
            Add(new GameObject("Bad"), "bad").OnUpdate = _ => throw new InvalidOperationException("boom");
            Add(new GameObject("Good"), "good");
        });
        host.Step();
        Assert.Contains("good.Update@0", Probe.Log);
        Assert.Single(host.Errors);
    }
}
