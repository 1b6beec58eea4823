/*
 * Tests scene changes requested through Scenes and carried out by a later frame. Scenes.Load
 * records the target and its parameters, and a behaviour in the running scene calls
 * processPendingLoad from Update to make the change. The constructor registers small scenes
 * holding such a behaviour and starts InitScene on a headless host. Each test then requests loads,
 * steps the host and checks the active scene, the parameters or the logged events. Scenes and
 * SceneManager are static, so state is reset around each test.
 */
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Foundation;

public class ScenesTests : IDisposable
{
    /// <summary>
    /// Static because the Pump objects are made by the scene builders and hold no reference to the
    /// test. The constructor empties it for each test.
    /// </summary>
    private static readonly List<string> events = new();
    private readonly HeadlessHost host = new();

    /// <summary>Stands in for the scene base class: runs the pump first thing every frame.</summary>
    private sealed class Pump : Behaviour
    {
        protected override void Start() => events.Add("start " + SceneManager.ActiveScene.Name + " mode=" + Scenes.getParam("mode"));
        protected override void Update() => Scenes.processPendingLoad();
        /// <summary>
        /// Logs the parameters seen while the old scene is still active, which shows when they are
        /// replaced.
        /// </summary>
        public void OnSceneExit() => events.Add("exit " + SceneManager.ActiveScene.Name + " sees mode=" + Scenes.getParam("mode"));
    }

    public ScenesTests()
    {
        Singletons.resetAll();
        events.Clear();
        foreach (var name in new[] { "InitScene", "OfflineScene", "GorvaneScene", "LoggedLobbyScene" })
            SceneManager.Register(name, _ => new GameObject("Scripts").AddComponent<Pump>());
        host.LoadScene("InitScene");
        // One frame lets InitScene start. Its start event is then cleared, so tests see only what
        // they cause.
        host.Step();
        events.Clear();
    }

    public void Dispose()
    {
        host.Dispose();
        Scenes.resetForTest();
    }

    [Fact]
    public void NothingSetGivesEmptyTexts()
    {
        Assert.Equal("", Scenes.getParam("mode"));
        Assert.False(Scenes.isParamSet("mode"));
        Assert.Null(Scenes.getSceneParameters());
        // A load without parameters still sets the pending scene, and reading a parameter still
        // gives an empty text, not null.
        Scenes.Load("OfflineScene", null);
        Assert.Equal("", Scenes.getParam("mode"));
        Assert.Equal("OfflineScene", Scenes.pendingScene);
    }

    [Fact]
    public void TheLaterOfTwoLoadsWinsAndTheNextSceneReadsItsParameters()
    {
        Scenes.Load("OfflineScene", "mode", "solo");
        Scenes.Load("GorvaneScene", "mode", "pass", "robots", "2");
        // Load only makes a request: the current scene stays until a frame runs.
        Assert.Equal("InitScene", Scenes.currentSceneName);
        host.Step(3);

        // The leaving scene already sees "pass", because Load replaces the parameters at once.
        // OfflineScene does not appear, as the second request overwrote it before any frame.
        Assert.Equal(new[] { "exit InitScene sees mode=pass", "start GorvaneScene mode=pass" }, events);
        Assert.Equal("GorvaneScene", Scenes.currentSceneName);
        Assert.Equal("GorvaneScene", SceneManager.ActiveScene.Name);
        Assert.Equal("", Scenes.pendingScene);
        Assert.Equal("2", Scenes.getParam("robots"));
        Assert.Equal("", Scenes.getParam("missing"));
        Assert.True(Scenes.runInBackground);
        // The change is traced once, although several frames ran after it.
        Assert.Equal(1, Utils.traceTexts.Split('\n').Count(l => l.EndsWith("[SCENE] GorvaneScene")));
    }

    [Fact]
    public void CallersMapIsUsedAndSetParamAddsToIt()
    {
        var map = new Dictionary<string, string> { ["a"] = "1" };
        Scenes.Load("OfflineScene", map);
        Scenes.setParam("b", "2");
        // The caller's dictionary itself is kept, not a copy, so setParam writes into it.
        Assert.Same(map, Scenes.getSceneParameters());
        Assert.Equal("2", map["b"]);

        Scenes.Load("OfflineScene", "k1", "v1", "k2", "v2", "k3", "v3", "k4", "v4");
        Assert.Equal(new[] { "k1", "k2", "k3", "k4" }, Scenes.getSceneParameters()!.Keys);

        Scenes.resetForTest();
        // After a reset there is no map, so setParam has to make one.
        Scenes.setParam("fresh", "yes");
        Assert.Equal("yes", Scenes.getParam("fresh"));
    }

    [Fact]
    public void LoadFromAnotherThreadIsCarriedOutByTheNextFrame()
    {
        var t = new Thread(() => Scenes.Load("LoggedLobbyScene", "reason", "dropped"));
        t.Start();
        // Joining first makes sure the request is in place before the frames run. The time limit
        // stops a deadlock from hanging the test run.
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        host.Step(2);
        Assert.Equal("LoggedLobbyScene", SceneManager.ActiveScene.Name);
        Assert.Equal("dropped", Scenes.getParam("reason"));
    }

    [Fact]
    public void RequestMadeByTheExitHookIsNotLost()
    {
        // Replaces the builder from the constructor, so that leaving this scene makes a new
        // request.
        SceneManager.Register("OfflineScene", _ => new GameObject("Scripts").AddComponent<ExitRedirect>());
        host.LoadScene("OfflineScene");
        Scenes.Load("GorvaneScene");
        host.Step(4);
        // The request for GorvaneScene is being carried out when the hook asks for the lobby.
        // Clearing the pending scene after the hook would lose that second request.
        Assert.Equal("LoggedLobbyScene", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Needs its own Update to pump, since it takes the place of Pump in its scene.
    /// </summary>
    private sealed class ExitRedirect : Behaviour
    {
        protected override void Update() => Scenes.processPendingLoad();
        public void OnSceneExit() => Scenes.Load("LoggedLobbyScene");
    }
}
