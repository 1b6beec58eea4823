/*
 * Exercises buttons, sliders, toggles and virtual lists through the pointer, keyboard and
 * controller input of a test scene. The navigation tests share a small grid of buttons and follow
 * which object the event system has selected after each move. The other tests place one kind of
 * control at known coordinates, so that expected values can be worked out from the geometry.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

public class ControlTests
{
    private static Button Place(Button b, float x, float y)
    {
        b.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(100, 40), Vector2.Zero);
        return b;
    }

    /// <summary>
    /// Y grows downwards here, so C at 200 is below A at 100. Creation order A to E also matters,
    /// since the Tab test expects that order.
    /// </summary>
    private static UiTestScene Grid() => new(root =>
    {
        // A  B
        // C  D      (E is disabled, far right)
        Place(Widgets.Button(root, "A", "A"), 100, 100);
        Place(Widgets.Button(root, "B", "B"), 300, 100);
        Place(Widgets.Button(root, "C", "C"), 100, 200);
        Place(Widgets.Button(root, "D", "D"), 300, 200);
        Place(Widgets.Button(root, "E", "E"), 500, 100).Interactable = false;
    });

    [Theory]
    [InlineData("Right", "B")]
    [InlineData("Down", "C")]
    [InlineData("Down,Right", "D")]
    [InlineData("Right,Right", "B")] // the disabled one is skipped; nothing further right
    [InlineData("Down,Up,Left", "A")]
    public void ArrowKeysAndTheControllerMoveTheSelection(string moves, string expected)
    {
        // Each input kind gets a fresh grid, so the second run starts from A again and must end on
        // the same button.
        foreach (var viaController in new[] { false, true })
        {
            using var s = Grid();
            s.Find<Button>("Canvas/A").Select();
            foreach (var m in moves.Split(','))
            {
                var d = Enum.Parse<MoveDirection>(m);
                if (viaController) s.Host.Navigate(d);
                else s.Host.Key(d switch { MoveDirection.Left => UiKey.Left, MoveDirection.Right => UiKey.Right, MoveDirection.Up => UiKey.Up, _ => UiKey.Down });
            }
            Assert.Equal(expected, s.Host.Events.Selected?.Name);
        }
    }

    [Fact]
    public void FirstMoveSelectsTheFirstControlTabCyclesAndSubmitClicks()
    {
        using var s = Grid();
        var clicked = "";
        foreach (var n in new[] { "A", "C", "D" }) s.Find<Button>("Canvas/" + n).OnClick.AddListener(() => clicked += n);
        // With nothing selected, the first move only picks the first control; it does not go on
        // from A to C.
        s.Host.Navigate(MoveDirection.Down);
        Assert.Equal("A", s.Host.Events.Selected?.Name);
        Assert.True(s.Host.Events.SelectedByNavigation);
        // A click selects B too, but must not count as navigation. The next Tab, going backwards,
        // moves from B to A and sets the flag again.
        s.Host.Click("Canvas/B");
        Assert.False(s.Host.Events.SelectedByNavigation);
        s.Host.Tab(forward: false);
        Assert.Equal("A", s.Host.Events.Selected?.Name);
        Assert.True(s.Host.Events.SelectedByNavigation);
        s.Host.Tab(); s.Host.Tab(); s.Host.Tab();
        Assert.Equal("D", s.Host.Events.Selected?.Name);
        // Tab wraps from D to A because E is disabled. Going backwards from A wraps to D in the
        // same way.
        s.Host.Tab();
        Assert.Equal("A", s.Host.Events.Selected?.Name);
        s.Host.Tab(forward: false);
        // Submit and Return each click the selected D once, giving "DD". The button keeps the
        // selection afterwards, so it shows the selected tint.
        s.Host.Submit();
        s.Host.Key(UiKey.Return);
        Assert.Equal("DD", clicked);
        Assert.Equal(s.Find<Button>("Canvas/D").Colors.Selected, s.Find<Image>("Canvas/D").Tint);
    }

    [Fact]
    public void NavigationStaysInsideAPopupThatCoversTheMenu()
    {
        using var s = Grid();
        // The higher sort order puts the popup above the grid, and the stretched blocker covers
        // the whole of it.
        var popup = Canvas.Create("Popup", sortOrder: 10);
        popup.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var blocker = Widgets.Panel(popup.Transform, "Blocker", new Color(0, 0, 0, 0.5f));
        blocker.Rect.Stretch();
        var ok = Place(Widgets.Button(popup.Transform, "Ok", "OK"), 600, 300);
        var no = Place(Widgets.Button(popup.Transform, "No", "No"), 800, 300);
        s.Host.Step();
        ok.Select();
        // Left and Up find nothing inside the popup and must leave Ok selected, although D lies to
        // its left in the grid underneath. The first Right reaches No and the second has nowhere
        // to go.
        foreach (var d in new[] { MoveDirection.Left, MoveDirection.Up, MoveDirection.Right, MoveDirection.Right })
            s.Host.Navigate(d);
        Assert.Equal("No", s.Host.Events.Selected?.Name);
        s.Host.Tab(); s.Host.Tab(); s.Host.Tab();
        Assert.Contains(s.Host.Events.Selected?.Name, new[] { "Ok", "No" });
        // The selected button goes away with the popup, so the next move starts afresh with the
        // first control of the grid.
        GameObject.Destroy(popup.GameObject);
        s.Host.Step();
        s.Host.Navigate(MoveDirection.Down);
        Assert.Equal("A", s.Host.Events.Selected?.Name);
    }

    [Fact]
    public void SliderDragAndKeysKeepWholeNumbersInRange()
    {
        Slider? slider = null;
        var changes = new List<float>();
        using var s = new UiTestScene(root =>
        {
            slider = Widgets.Slider(root, "Volume", 0, 10, 2, wholeNumbers: true);
            slider.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 30), Vector2.Zero);
            slider.OnValueChanged.AddListener(changes.Add);
        });
        var track = slider!.TrackRect!.CanvasRect;
        // The slider is 30 high and its track 12, centred: 100 + (30 - 12) / 2 = 109.
        Assert.Equal(new Rect(100, 109, 200, 12), track);
        // On a 0 to 10 range, 0.43 of the track is 4.3 and rounds to 4, the first change; 0.77 is
        // 7.7 and rounds to 8. The drag ends at y 140, below the slider's edge at 130, and must
        // still be followed.
        s.Host.DragFromTo(new Vector2(track.X + 0.43f * track.Width, 115), new Vector2(track.X + 0.77f * track.Width, 140));
        Assert.Equal(8f, slider.Value);
        Assert.All(changes, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(4f, changes[0]);
        // The handle sits on the value.
        Assert.Equal(track.X + 0.8f * track.Width, slider.HandleRect!.CanvasRect.Center.X, 2);
        // The track ends at x 300, so dragging to 600 is held at the maximum of 10. Each Left key
        // then takes off 1.
        s.Host.DragFromTo(new Vector2(200, 115), new Vector2(600, 115));
        Assert.Equal(10f, slider.Value);
        s.Host.Key(UiKey.Left);
        s.Host.Key(UiKey.Left);
        Assert.Equal(8f, slider.Value);
        // The range also holds for values set in code: -3 becomes 0.
        slider.Value = -3;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        using var s = new UiTestScene(root =>
        {
            var group = GameObject.CreateUi("Group", root).AddComponent<ToggleGroup>();
            for (var i = 0; i < 3; i++)
            {
                var t = Widgets.Toggle(root, "T" + i, "Option " + i, on: i == 0);
                t.Rect.Place(Vector2.Zero, new Vector2(100, 100 + 50 * i), new Vector2(200, 36), Vector2.Zero);
                // T0 is already on when it joins the group, and clicking T2 must still switch it
                // off.
                t.Group = group;
            }
        });
        var t0 = s.Find<Toggle>("Canvas/T0"); var t2 = s.Find<Toggle>("Canvas/T2");
        s.Host.Click("Canvas/T2");
        Assert.True(t2.IsOn);
        Assert.False(t0.IsOn);
        Assert.False(s.Find<Image>("Canvas/T0/Box/Checkmark").Enabled);
        s.Host.Click("Canvas/T2");
        Assert.True(t2.IsOn); // the last one on cannot be switched off
        t2.Group!.AllowSwitchOff = true;
        // The same click that had no effect before now switches the toggle off, leaving the group
        // with no active one.
        s.Host.Click("Canvas/T2");
        Assert.Null(t2.Group.ActiveToggle);
    }

    [Fact]
    public void VirtualListOfAThousandRowsScrolledToTheEndShowsTheLastRowsWithFewObjects()
    {
        VirtualList? list = null;
        using var s = new UiTestScene(root =>
        {
            var sr = Widgets.ScrollView(root, "Rooms");
            sr.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300), Vector2.Zero);
            list = sr.GameObject.AddComponent<VirtualList>();
            list.RowHeight = 40;
            list.Spacing = 4;
            list.CreateRow = parent =>
            {
                var row = Widgets.Button(parent, "Row", "");
                return row.GameObject;
            };
            // Row objects are reused for other indices, so binding has to set everything that
            // depends on the index. Index 999 shows "Room 1000".
            list.BindRow = (row, i) => row.GetComponentInChildren<Text>()!.Value = "Room " + (i + 1);
            list.Count = 1000;
        });
        var sr = list!.ScrollRect!;
        // The content is as tall as all thousand rows, though few exist: 1000 rows of 40 plus 999
        // gaps of 4 is 43,996.
        Assert.Equal(1000 * 44 - 4 + 12, sr.Content!.Size.Y + 12, 1);
        Assert.Equal("Room 1", list.RowFor(0)!.GetComponentInChildren<Text>()!.Value);
        // Here 1 is the bottom of the list.
        sr.VerticalNormalizedPosition = 1;
        s.Host.Step();
        Assert.Contains(999, list.VisibleIndices);
        Assert.Equal("Room 1000", list.RowFor(999)!.GetComponentInChildren<Text>()!.Value);
        Assert.DoesNotContain(0, list.VisibleIndices);
        // A view 300 high shows about seven rows at 44 each, so twelve leaves room for partly
        // visible and spare ones.
        Assert.True(list.RowObjectCount <= 12, $"{list.RowObjectCount} row objects");
        // The last row is really on screen: clicking where it is reaches it.
        var last = list.RowFor(999)!;
        var seen = -1;
        // The listener belongs to the row object, which stands for index 999 only while it is
        // bound to it, so the click follows without scrolling in between.
        last.GetComponent<Button>()!.OnClick.AddListener(() => seen = 999);
        s.Host.ClickAt(last.RectTransform!.ScreenRect.Center);
        Assert.Equal(999, seen);
        // Controller navigation walks the list, scrolling rows into view as it goes.
        list.RowFor(995)!.GetComponent<Button>()!.Select();
        // Ten moves up from index 995 reach 985, whose label is "Room 986". The selection has to
        // survive the rebinding of rows on the way.
        for (var i = 0; i < 10; i++) s.Host.Navigate(MoveDirection.Up);
        Assert.Equal("Room 986", s.Host.Events.Selected!.GetComponentInChildren<Text>()!.Value);
        Assert.Contains(985, list.VisibleIndices);
        // Wheel scrolling back up binds earlier rows again.
        s.Host.Events.Input.PointerPresent = true;
        for (var i = 0; i < 10; i++) { s.Host.Events.Input.Wheel = 3; s.Host.Step(); }
        Assert.DoesNotContain(999, list.VisibleIndices);
    }
}
