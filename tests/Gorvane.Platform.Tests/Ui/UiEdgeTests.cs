/*
 * Puts the UI kit through empty lists, zero or invalid sizes, resizes during use, and objects that
 * vanish inside their own events. The tests build a small scene, drive it with simulated input
 * over several frames, and then check that Host.Errors is empty along with the final state. The
 * second class reuses PointerEventTests.Recorder, whose On callback lets a test destroy, disable
 * or change scene while an event is being delivered. Its log is static, so these tests clear it
 * themselves.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

/// <summary>Empty, zero-sized and moving things the UI kit must take without a fault.</summary>
public class UiEdgeTests
{
    [Fact]
    public void EmptyComboBoxListAndTabsOpenNavigateAndClickWithoutFaults()
    {
        ComboBox? combo = null;
        ScrollRect? scroll = null;
        VirtualList? list = null;
        TabBar? tabs = null;
        using var s = new UiTestScene(root =>
        {
            combo = Widgets.ComboBox(root, "Empty", Array.Empty<string>());
            combo.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(260, 44), Vector2.Zero);
            scroll = Widgets.ScrollView(root, "Rooms");
            scroll.Rect.Place(Vector2.Zero, new Vector2(500, 100), new Vector2(300, 300), Vector2.Zero);
            list = scroll.GameObject.AddComponent<VirtualList>();
            list.CreateRow = parent => Widgets.Button(parent, "Row", "").GameObject;
            list.Count = 0;
            tabs = Widgets.TabBar(root, "NoTabs");
            tabs.Rect.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(300, 44), Vector2.Zero);
        });
        Assert.Null(combo!.SelectedText);
        s.Host.Click("Canvas/Empty");
        // These keys go to a drop-down with no entries, so there is nothing to move to or choose.
        s.Host.Key(UiKey.Down);
        s.Host.Key(UiKey.Return);
        s.Host.Key(UiKey.Escape);
        s.Host.ClickAt(new Vector2(650, 250));
        s.Host.Events.Input.Wheel = -5;
        s.Host.MovePointer(new Vector2(650, 250));
        s.Host.Step(3);
        // The drag and the ScrollTo below ask for movement the empty list has no room for. The 30
        // frames that follow give any leftover motion time to settle before the offset must read
        // 0.
        s.Host.DragFromTo(new Vector2(650, 350), new Vector2(650, 120));
        list!.ScrollTo(10);
        // With no tabs, no index is valid: the assignment must not stick, and SelectedIndex stays
        // at -1.
        tabs!.SelectedIndex = 3;
        s.Host.Step(30);
        Assert.Empty(s.Host.Errors);
        Assert.Equal(-1, tabs.SelectedIndex);
        Assert.Empty(list.VisibleIndices);
        Assert.Equal(0f, scroll!.Offset.Y);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(-4f, false)]
    [InlineData(float.NaN, false)]
    public void TextOfNoSizeOrInANoSizeBoxLaysOutAtFinitePlaces(float size, bool bestFit)
    {
        Text? label = null;
        using var s = new UiTestScene(root =>
        {
            label = Widgets.Label(root, "Tiny", "Ϻ 1500 rent", size);
            label.Wrap = true;
            label.BestFit = bestFit;
            // With best fit on, the range runs from 0 to size, so the search has only 0 to choose
            // from. The zero-sized rectangle below also leaves wrapping no width to work with.
            label.MinSize = 0;
            label.MaxSize = size;
            label.Rect.Place(Vector2.Zero, new Vector2(10, 10), Vector2.Zero, Vector2.Zero);
        });
        s.Host.Step(2);
        var layout = label!.Layout;
        Assert.Empty(s.Host.Errors);
        // IsFinite rejects NaN as well as infinities, and g.Size >= 0 is false for NaN, so neither
        // the NaN nor the -4 case may pass its size on to a glyph.
        Assert.All(layout.Glyphs, g => Assert.True(float.IsFinite(g.X) && float.IsFinite(g.Baseline) && g.Size >= 0));
        Assert.True(float.IsFinite(layout.Size.X) && float.IsFinite(layout.Size.Y));
    }

    [Fact]
    public void ASliderDraggedWhileTheWindowResizesFollowsThePointerInTheNewLayout()
    {
        Slider? slider = null;
        using var s = new UiTestScene(root =>
        {
            slider = Widgets.Slider(root, "Volume", 0, 10, 0, wholeNumbers: true);
            slider.Rect.AnchorMin = new Vector2(0, 0.5f);
            slider.Rect.AnchorMax = new Vector2(1, 0.5f);
            slider.Rect.Pivot = new Vector2(0.5f, 0.5f);
            // A width delta of 0 with anchors at 0 and 1 makes the slider exactly as wide as the
            // canvas, so resizing the window changes it in mid-drag.
            slider.Rect.SizeDelta = new Vector2(0, 30);
            slider.Rect.AnchoredPosition = Vector2.Zero;
        });
        s.Host.MovePointer(new Vector2(10, 360));
        s.Host.PointerDown();
        s.Host.MovePointer(new Vector2(300, 360));
        // Only the width changes, so y 360 remains the slider's middle. Measured against the old
        // width of 1280, x 320 would be a quarter of the way, about 2.5 and not 5.
        s.Host.Resize(640, 720);
        s.Host.Step();
        // The slider now spans 0..640: 320 is the middle.
        s.Host.MovePointer(new Vector2(320, 360));
        s.Host.Step();
        s.Host.PointerUp();
        Assert.Equal(5f, slider!.Value);
        Assert.Empty(s.Host.Errors);
    }

    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize)]
    public void AWindowShrunkToNothingAndBackLaysOutAndClicksAsBefore(CanvasScaleMode mode)
    {
        var clicks = 0;
        Button? play = null;
        using var s = new UiTestScene(root =>
        {
            play = Widgets.Button(root, "Play", "Play");
            play.Rect.AnchorMin = play.Rect.AnchorMax = play.Rect.Pivot = new Vector2(0.5f, 0.5f);
            play.Rect.SizeDelta = new Vector2(200, 60);
            play.OnClick.AddListener(() => clicks++);
        });
        s.Canvas.ScaleMode = mode;
        // The frame lets the chosen scale mode take effect, so that "before" is measured under it.
        s.Host.Step();
        var before = play!.Rect.ScreenRect;
        s.Host.Resize(0, 0);
        // Pointer handling and layout both run while the window is 0 x 0. A NaN or infinity kept
        // from those frames would show in the comparison after the window is restored.
        s.Host.MovePointer(new Vector2(5, 5));
        s.Host.Step(2);
        s.Host.Resize(1280, 720);
        s.Host.Step();
        Assert.Equal(before, play.Rect.ScreenRect);
        s.Host.Click("Canvas/Play");
        Assert.Equal(1, clicks);
        Assert.Empty(s.Host.Errors);
    }
}

public class UiDestroyDuringEventTests
{
    /// <summary>
    /// The cases name the event in which the target goes away, and whether it is destroyed or only
    /// made inactive. Both happen at once, while the event system is still working with the object.
    /// </summary>
    [Theory]
    [InlineData("enter", true)]
    [InlineData("down", true)]
    [InlineData("click", true)]
    [InlineData("begin", true)]
    [InlineData("drag", true)]
    [InlineData("down", false)]
    [InlineData("drag", false)]
    public void AnObjectDestroyedOrSwitchedOffInItsOwnPointerEventGetsNoMoreEvents(string when, bool destroy)
    {
        PointerEventTests.Recorder.Log.Clear();
        PointerEventTests.Recorder? target = null;
        using var s = new UiTestScene(root =>
        {
            var box = UiTestScene.Box(root, "Target", new Vector2(100, 100), new Vector2(200, 200));
            target = box.GameObject.AddComponent<PointerEventTests.Recorder>();
        });
        target!.On = e =>
        {
            if (e != when) return;
            if (destroy) GameObject.DestroyImmediate(target.GameObject); else target.GameObject.SetActive(false);
        };
        s.Host.MovePointer(new Vector2(150, 150));
        s.Host.Step();
        s.Host.PointerDown();
        s.Host.ClickAt(new Vector2(150, 150));
        // About 117 units of travel, well past the drag threshold, and still inside the box. The
        // later move to (900, 600) would bring an exit if the target were still listening.
        s.Host.DragFromTo(new Vector2(150, 150), new Vector2(190, 260));
        s.Host.MovePointer(new Vector2(900, 600));
        s.Host.Step(3);
        Assert.Empty(s.Host.Errors);
        var log = PointerEventTests.Recorder.Log;
        // The triggering event must be the last entry and appear once, so no up, end or exit may
        // follow it.
        Assert.Equal("Target:" + when, log[^1]);
        Assert.Single(log, "Target:" + when);
    }

    [Fact]
    public void AButtonThatLoadsASceneOnPressLeavesTheNextSceneWorking()
    {
        var clicks = new List<string>();
        // Registers a scene with one button that loads the other scene when clicked. Both scenes
        // put it in the same place, so a pointer held still is over a button before and after the
        // change.
        void Menu(string scene, string next) => SceneManager.Register(scene, _ =>
        {
            var canvas = Canvas.Create();
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var b = Widgets.Button(canvas.Transform, "Go", scene);
            b.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60), Vector2.Zero);
            b.OnClick.AddListener(() => { clicks.Add(scene); SceneManager.Load(next); });
            var down = b.GameObject.AddComponent<PointerEventTests.Recorder>();
            // Only edgeA leaves on the press itself; edgeB waits for a full click.
            down.On = e => { if (e == "down" && scene == "edgeA") SceneManager.Load(next); };
        });
        Menu("edgeA", "edgeB");
        Menu("edgeB", "edgeA");
        PointerEventTests.Recorder.Log.Clear();
        using var host = new HeadlessHost();
        host.LoadScene("edgeA");
        host.Step();
        host.MovePointer(new Vector2(150, 130));
        host.Step();
        host.PointerDown(); // scene A leaves while its button is held
        host.Step();
        // The release falls on edgeB's button, but the press belonged to edgeA's, so it must not
        // count as a click.
        host.PointerUp();
        Assert.Equal("edgeB", SceneManager.ActiveScene.Name);
        Assert.Empty(clicks);
        // A complete press and release in edgeB shows that no state from the abandoned press
        // blocks the new scene; it records "edgeB" and loads edgeA again.
        host.ClickAt(new Vector2(150, 130));
        host.Step();
        Assert.Equal(new[] { "edgeB" }, clicks);
        Assert.Equal("edgeA", SceneManager.ActiveScene.Name);
        Assert.Empty(host.Errors);
    }
}
