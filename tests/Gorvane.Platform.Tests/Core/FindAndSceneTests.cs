/*
 * Tests object lookup, scene switching, templates and transforms through the static GameObject and
 * SceneManager calls. Those calls act on the current engine, so each test first creates a
 * HeadlessHost and only then builds or loads a scene. Tree supplies a shared hierarchy with one
 * deactivated branch for the lookup tests, and Checker lets a test look around at the moment a
 * behaviour wakes.
 */
using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

public class FindAndSceneTests
{
    private static void Tree(Scene _)
    {
        new GameObject("Scripts");
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel", canvas.Transform);
        new GameObject("Button", panel.Transform);
        var hidden = new GameObject("Hidden", panel.Transform);
        new GameObject("Deep", hidden.Transform);
        // Only Hidden itself is switched off. Deep keeps its own active flag but is inactive
        // through its parent, so the plain Find must skip it too.
        hidden.SetActive(false);
    }

    /// <summary>
    /// A leading slash ties the path to a scene root; without one it may begin at any depth. So
    /// "Panel/Button" is found under Canvas while "/Panel/Button" is not.
    /// </summary>
    [Theory]
    [InlineData("/Scripts", false, "/Scripts")]
    [InlineData("Scripts", false, "/Scripts")]
    [InlineData("Canvas/Panel/Button", false, "/Canvas/Panel/Button")]
    [InlineData("Panel/Button", false, "/Canvas/Panel/Button")]
    [InlineData("/Panel/Button", false, null)]
    [InlineData("Button", false, "/Canvas/Panel/Button")]
    [InlineData("Canvas/Panel/Hidden", false, null)]
    [InlineData("Canvas/Panel/Hidden", true, "/Canvas/Panel/Hidden")]
    [InlineData("Deep", false, null)]
    [InlineData("Hidden/Deep", true, "/Canvas/Panel/Hidden/Deep")]
    [InlineData("Canvas/Nope", true, null)]
    public void FindsByNameAndPath(string query, bool inactive, string? expected)
    {
        using var host = new HeadlessHost();
        host.BuildScene("tree", Tree);
        var found = inactive ? GameObject.FindIncludingInactive(query) : GameObject.Find(query);
        Assert.Equal(expected, found?.Transform.Path);
    }

    [Fact]
    public void TransformFindIsRelativeAndSeesInactiveChildren()
    {
        using var host = new HeadlessHost();
        host.BuildScene("tree", Tree);
        var panel = GameObject.Find("Canvas/Panel")!;
        // The path starts below the panel, and inactive children are found without asking for
        // them, unlike with GameObject.Find.
        Assert.Equal("/Canvas/Panel/Hidden/Deep", panel.Transform.Find("Hidden/Deep")?.Path);
        Assert.False(panel.Transform.Find("Hidden")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void LoadRequestedInFrameHappensNextFrameAndLaterRequestWins()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("one", _ => new GameObject("InOne"));
        SceneManager.Register("two", _ => new GameObject("InTwo"));
        SceneManager.Register("three", _ => new GameObject("InThree"));
        host.LoadScene("one");
        GameObject? keeper = null;
        var keep = new GameObject("Keeper");
        GameObject.DontDestroyOnLoad(keep);
        keeper = keep;

        // Load only records a request: scene one stays active and searchable until the next Step,
        // and the second request replaces the first, so "three" is what gets loaded. The object
        // marked DontDestroyOnLoad outlives the switch and is still found as a root.
        SceneManager.Load("two");
        SceneManager.Load("three");
        Assert.Equal("one", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("InOne"));
        host.Step();
        Assert.Equal("three", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("InOne"));
        Assert.Null(GameObject.Find("InTwo"));
        Assert.NotNull(GameObject.Find("InThree"));
        Assert.Same(keeper, GameObject.Find("/Keeper"));
        Assert.Null(SceneManager.PendingLoad);
    }

    [Fact]
    public void TemplateIsBuiltWholeBeforeItsBehavioursWake()
    {
        using var host = new HeadlessHost();
        Resources.Reset();
        var seenChild = false;
        Resources.RegisterTemplate("Prefabs/Item", go =>
        {
            // The callback is set after AddComponent, and the label is created later still. Both
            // are in place when Awake runs only because waking waits until the whole builder has
            // returned.
            go.AddComponent<Checker>().OnAwake = c => seenChild = c.Transform.Find("Label") != null;
            new GameObject("Label", go.Transform);
        });
        host.BuildScene("tpl", _ => new GameObject("List"));
        var list = GameObject.Find("List")!;
        var item = GameObject.Instantiate("Prefabs/Item", list.Transform);
        Assert.True(seenChild);
        Assert.Equal("/List/Item/Label", item.Transform.Find("Label")!.Path);
        // Passing an object instead of a template path copies it, which leaves two children in the
        // list. An unregistered path throws.
        var again = GameObject.Instantiate(item, list.Transform);
        Assert.Equal(2, list.Transform.ChildCount);
        Assert.NotSame(item, again);
        Assert.Throws<KeyNotFoundException>(() => GameObject.Instantiate("Prefabs/Missing"));
    }

    private sealed class Checker : Behaviour
    {
        public Action<Checker>? OnAwake;
        protected override void Start() { }
        /// <summary>
        /// The null check lets a Checker without a callback wake quietly.
        /// </summary>
        protected override void Awake() => OnAwake?.Invoke(this);
    }

    [Fact]
    public void WorldTransformFollowsParents()
    {
        using var host = new HeadlessHost();
        host.BuildScene("xf", _ => { });
        var parent = new GameObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The child's local (0, 0, 1) is doubled by the parent's scale, turned onto X and moved by
        // 10, giving X = 12.
        var p = child.Transform.Position;
        // Yaw of 90 degrees turns +Z onto +X in this math (System.Numerics, right-handed).
        Assert.Equal(12f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // Setting the world position runs the same steps backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), the yaw leaves Y alone, and halving gives (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Assert.Equal(new Vector3(0, 2, 0), Round(child.Transform.LocalPosition));
        // With no parent left, local and world values are the same, so the scale inherited from
        // the parent must move into LocalScale.
        child.Transform.SetParent(null, keepWorld: true);
        Assert.Equal(new Vector3(10, 4, 0), Round(child.Transform.Position));
        Assert.Equal(new Vector3(2, 2, 2), Round(child.Transform.LocalScale));
    }

    /// <summary>
    /// Takes out float noise from the rotation, as whole vectors are compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
