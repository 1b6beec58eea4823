/*
 * Checks which object the pointer hits and which events it then receives, in what order. Scene
 * builds overlapping boxes on two canvases, most of them carrying a Recorder that writes
 * "name:event" to one static log. Tests move and press the simulated pointer through the host and
 * compare that log, or call EventSystem.Raycast directly. Because the log is shared, it has to be
 * cleared before a run whose entries are compared; Scene does this, and tests clear it again to
 * drop hover events.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

public class PointerEventTests
{
    /// <summary>
    /// Internal rather than private because UiDestroyDuringEventTests uses it too, with On set to
    /// act in the middle of an event.
    /// </summary>
    internal sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public static readonly List<string> Log = new();
        public Action<string>? On;
        /// <summary>
        /// The entry is written before On runs, so an event is on record even when its callback
        /// destroys or disables this object.
        /// </summary>
        private void Add(string what) { Log.Add(Name + ":" + what); On?.Invoke(what); }
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        public void OnDrag(PointerEventData e) => Add("drag");
        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    /// <summary>
    /// In canvas units Back spans 100 to 400 both ways and its child Front 150 to 250. Cover and
    /// Under share the square from (600, 100) to (700, 200), and Ghost starts at x 800.
    /// </summary>
    private static UiTestScene Scene()
    {
        Recorder.Log.Clear();
        return new UiTestScene(root =>
        {
            var back = UiTestScene.Box(root, "Back", new Vector2(100, 100), new Vector2(300, 300));
            back.GameObject.AddComponent<Recorder>();
            var front = UiTestScene.Box(back, "Front", new Vector2(50, 50), new Vector2(100, 100));
            front.GameObject.AddComponent<Recorder>();
            // A later canvas with a higher sort order covers the first.
            var top = Canvas.Create("Top", sortOrder: 5);
            top.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var cover = UiTestScene.Box(top.Transform, "Cover", new Vector2(600, 100), new Vector2(100, 100));
            cover.GameObject.AddComponent<Recorder>();
            // Under sits exactly beneath Cover and is created after it, so only the canvas sort
            // order can make Cover win there.
            var under = UiTestScene.Box(root, "Under", new Vector2(600, 100), new Vector2(100, 100));
            under.GameObject.AddComponent<Recorder>();
            var ghost = UiTestScene.Box(root, "Ghost", new Vector2(800, 100), new Vector2(100, 100));
            ghost.GetComponent<Image>()!.RaycastTarget = false;
        });
    }

    /// <summary>
    /// (200, 200) is inside both Front and Back, and the child wins. (850, 150) is on Ghost, which
    /// gives null because its image is not a raycast target.
    /// </summary>
    [Theory]
    [InlineData(200, 200, "Front")]
    [InlineData(120, 120, "Back")]
    [InlineData(650, 150, "Cover")]
    [InlineData(850, 150, null)]
    [InlineData(5, 5, null)]
    public void RaycastFindsTheTopmostTarget(float x, float y, string? expected)
    {
        using var s = Scene();
        Assert.Equal(expected, EventSystem.Raycast(new Vector2(x, y))?.GameObject.Name);
    }

    [Fact]
    public void NestedCanvasWithItsOwnSortOrderCoversLaterRootCanvases()
    {
        using var s = Scene();
        var back = GameObject.Find("Canvas/Back")!;
        var nested = GameObject.CreateUi("Popup", back.Transform).AddComponent<Canvas>();
        nested.Rect.Stretch();
        // The nested canvas fills Back, whose corner is at (100, 100), so Card spans (600, 100) to
        // (800, 300): over Cover and beyond it.
        var card = UiTestScene.Box(nested.Transform, "Card", new Vector2(500, 0), new Vector2(200, 200));
        // Inside its parent it draws with it, under the "Top" canvas (sort order 5).
        Assert.Equal("Cover", EventSystem.Raycast(new Vector2(650, 150))?.GameObject.Name);
        nested.OverrideSorting = true;
        nested.SortOrder = 20;
        Assert.Equal("Card", EventSystem.Raycast(new Vector2(650, 150))?.GameObject.Name);
        Assert.Equal(nested, Canvas.InDrawOrder()[^1]);
        // An order of 1 is below Top's 5, so Cover wins again where they overlap, while (750, 250)
        // is outside Cover and still reaches Card.
        nested.SortOrder = 1;
        Assert.Equal("Cover", EventSystem.Raycast(new Vector2(650, 150))?.GameObject.Name);
        Assert.Equal("Card", EventSystem.Raycast(new Vector2(750, 250))?.GameObject.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PressesAndReleasesWithinOneFrameAreEachHandledInOrder(int clicks)
    {
        using var s = Scene();
        // Moving there first gets the enter events out of the way; clearing the log afterwards
        // leaves only the presses to compare.
        s.Host.MovePointer(new Vector2(200, 200));
        Recorder.Log.Clear();
        s.Host.QuickClickAt(new Vector2(200, 200), clicks);
        var one = new[] { "Front:down", "Front:up", "Front:click" };
        Assert.Equal(Enumerable.Repeat(one, clicks).SelectMany(x => x), Recorder.Log);
        Assert.False(s.Host.Events.Input.LeftDown);
        Assert.Equal(clicks, s.Host.Events.PointerData.ClickCount);
    }

    [Fact]
    public void ClickSendsEnterDownUpClickAndExitInOrder()
    {
        using var s = Scene();
        // Front is a child of Back, so moving onto it gives no Back:exit. On leaving both, the
        // child's exit comes before the parent's.
        s.Host.MovePointer(new Vector2(120, 120));
        s.Host.MovePointer(new Vector2(200, 200));
        s.Host.PointerDown();
        s.Host.PointerUp();
        s.Host.MovePointer(new Vector2(900, 600));
        Assert.Equal(new[]
        {
            "Back:enter", "Front:enter", "Front:down", "Front:up", "Front:click", "Front:exit", "Back:exit",
        }, Recorder.Log);
    }

    [Fact]
    public void QuickSecondClickCountsAsADoubleClick()
    {
        using var s = Scene();
        var counts = new List<int>();
        s.Find<Recorder>("Canvas/Back/Front").GameObject.AddComponent<ClickCounter>().Counts = counts;
        s.Host.ClickAt(new Vector2(200, 200));
        s.Host.ClickAt(new Vector2(200, 200));
        // A second's pause ends the run of clicks, so the third counts as 1 again.
        s.Host.Advance(1);
        s.Host.ClickAt(new Vector2(200, 200));
        Assert.Equal(new[] { 1, 2, 1 }, counts);
    }

    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public List<int> Counts = new();
        public void OnPointerClick(PointerEventData e) => Counts.Add(e.ClickCount);
    }

    [Fact]
    public void ReleasingElsewhereGivesUpButNoClick()
    {
        using var s = Scene();
        s.Host.MovePointer(new Vector2(200, 200));
        s.Host.PointerDown();
        // This point is over Back but outside Front. Front still gets the up, since it took the
        // press, and no object gets a click.
        s.Host.MovePointer(new Vector2(120, 120));
        s.Host.PointerUp();
        Assert.Contains("Front:up", Recorder.Log);
        Assert.DoesNotContain(Recorder.Log, e => e.EndsWith(":click"));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(11, true)]
    public void DragBeginsOnlyPastTheThresholdAndThenCancelsTheClick(float distance, bool drags)
    {
        using var s = Scene();
        // The cases 9 and 11 only mean something on either side of a threshold of 10, so that
        // value is pinned first.
        Assert.Equal(10f, s.Host.Events.DragThreshold);
        s.Host.MovePointer(new Vector2(200, 200));
        s.Host.PointerDown();
        // Even at 211 the pointer is still inside Front, so the missing click comes from the drag
        // and not from leaving the object.
        s.Host.MovePointer(new Vector2(200 + distance, 200));
        s.Host.PointerUp();
        var log = Recorder.Log.Where(e => e.StartsWith("Front:")).ToList();
        if (drags)
        {
            Assert.Equal(new[] { "Front:enter", "Front:down", "Front:begin", "Front:drag", "Front:up", "Front:end" }, log);
        }
        else
        {
            Assert.Equal(new[] { "Front:enter", "Front:down", "Front:up", "Front:click" }, log);
        }
    }

    [Fact]
    public void DragTakenByAScrollViewCancelsTheButtonPressUnderIt()
    {
        var clicks = 0;
        ScrollRect? sr = null;
        using var s = new UiTestScene(root =>
        {
            sr = Widgets.ScrollView(root, "List");
            sr.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 200), Vector2.Zero);
            sr.Content!.SizeDelta = new Vector2(0, 1000);
            // Without inertia the content stops where the drag leaves it, so the offset can be
            // compared with the pointer's travel, 150 - 50 = 100.
            sr.Inertia = false;
            var b = Widgets.Button(sr.Content, "Item", "Item");
            b.Rect.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(200, 50), Vector2.Zero);
            b.OnClick.AddListener(() => clicks++);
        });
        s.Host.DragFromTo(new Vector2(100, 150), new Vector2(100, 50));
        Assert.Equal(0, clicks);
        Assert.Equal(100f, sr!.Offset.Y, 1);
        s.Host.Step(30);
        // Scrolled by 100, the button lies at y -90 to -40, so this click lands on empty content.
        s.Host.ClickAt(new Vector2(100, 5));
        Assert.Equal(0, clicks);
    }
}
