/*
 * Checks a virtual list of rooms through its public state, its row objects and simulated pointer
 * and controller input. Each test calls Rooms, which builds a scroll view with a VirtualList in a
 * UiTestScene and returns the scene, the list, a log of clicked titles and the data array behind
 * the rows. Tests then change the offset, the data or the row delegates, and step the host where a
 * frame is needed. The caller disposes the scene.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

/// <summary>The long list's rows: made for the view only, refilled in place, and reached by pointer and controller.</summary>
public class VirtualListTests
{
    /// <summary>
    /// Names run one ahead of indices: index 0 is "Room 1" and index 1000 is "Room 1001".
    /// </summary>
    private static readonly string[] Names = Enumerable.Range(1, 2000).Select(i => "Room " + i).ToArray();

    /// <summary>A 300-high view of rows 40 high (44 apart) each with a title and a "Join" button on the right.</summary>
    private static (UiTestScene scene, VirtualList list, List<string> clicks, string[] data) Rooms(int count, float rowWidth = 0)
    {
        VirtualList? list = null;
        var clicks = new List<string>();
        // ToArray gives each test its own copy, so renaming an entry does not reach the shared
        // Names. BindRow reads this same array, which is how a test changes what a row shows.
        var data = Names.Take(count).ToArray();
        var scene = new UiTestScene(root =>
        {
            var sr = Widgets.ScrollView(root, "Rooms");
            sr.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(500, 300), Vector2.Zero);
            // Without inertia the offset stays where a drag leaves it, so tests can compare it
            // with exact distances.
            sr.Inertia = false;
            list = sr.GameObject.AddComponent<VirtualList>();
            list.RowHeight = 40;
            list.Spacing = 4;
            list.RowWidth = rowWidth;
            list.CreateRow = parent =>
            {
                var row = Widgets.Panel(parent, "Row", Color.White);
                Widgets.Label(row.Transform, "Title", "", 16).Rect.Place(Vector2.Zero, new Vector2(8, 0), new Vector2(200, 40), Vector2.Zero);
                var join = Widgets.Button(row.Transform, "Join", "JOIN");
                join.Rect.Place(new Vector2(1, 0), new Vector2(-8, 4), new Vector2(100, 32), new Vector2(1, 0));
                // The title is read when the button is pressed, not when the row is made. A row
                // object is refilled for other indices as the list scrolls, so a captured name
                // would go stale.
                join.OnClick.AddListener(() => clicks.Add(row.Transform.Find("Title")!.GetComponent<Text>()!.Value));
                return row.GameObject;
            };
            list.BindRow = (row, i) => row.Transform.Find("Title")!.GetComponent<Text>()!.Value = data[i];
            // Count comes last, once the sizes and both delegates are in place, because setting it
            // can fill rows at once.
            list.Count = data.Length;
        });
        return (scene, list!, clicks, data);
    }

    private static string Title(VirtualList list, int i) => list.RowFor(i)!.Transform.Find("Title")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// With a pitch of 44, row 6 starts at 264 and row 7 at 308, past the 300-high view, so seven
    /// rows show at the top.
    /// </summary>
    [Fact]
    public void OnlyTheRowsInViewExistAndTheyAreTheContentsFirstChildrenInListOrder()
    {
        var (s, list, _, _) = Rooms(2000);
        using var _ = s;
        var content = list.ScrollRect!.Content!;
        Assert.Equal(Enumerable.Range(0, 7), list.VisibleIndices);
        list.ScrollRect.Offset = new Vector2(0, 997 * 44 + 10);
        s.Host.Step();
        // This second jump is only three rows long. Rows 1000 to 1003 were already in view while
        // the others need refilling, so the child order is right only if the list puts reused rows
        // back in sequence.
        list.ScrollRect.Offset = new Vector2(0, 1000 * 44 + 10);
        s.Host.Step();
        Assert.Equal(Enumerable.Range(1000, 7), list.VisibleIndices);
        Assert.True(list.RowObjectCount <= 8, list.RowObjectCount + " row objects");
        var shown = Enumerable.Range(0, 7).Select(k => content.Transform.GetChild(k).GameObject).ToList();
        Assert.All(shown, r => Assert.True(r.ActiveSelf));
        Assert.Equal(Enumerable.Range(1000, 7).Select(i => "Room " + (i + 1)), shown.Select(r => r.Transform.Find("Title")!.GetComponent<Text>()!.Value));
        // Every row object is named "Row", so a lookup by path depends on child order: it must
        // meet the topmost visible row, index 1000, first.
        Assert.Equal("Room 1001", GameObject.Find("Rooms/Viewport/Content/Row/Title")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void AClickAfterDraggingAndWheelingReachesTheRowUnderThePointer()
    {
        var (s, list, clicks, _) = Rooms(2000);
        using var _ = s;
        // The pointer moves 380 - 140 = 240 pixels, and the content follows it one to one, giving
        // an offset of 240.
        s.Host.DragFromTo(new Vector2(300, 380), new Vector2(300, 140));
        Assert.Equal(240f, list.ScrollRect!.Offset.Y, 1);
        s.Host.Events.Input.PointerPresent = true;
        // The wheel value is set again before each step, so each of the 20 frames scrolls by one
        // ScrollSensitivity.
        for (var i = 0; i < 20; i++) { s.Host.Events.Input.Wheel = -1; s.Host.Step(); }
        Assert.Equal(240f + 20 * list.ScrollRect.ScrollSensitivity, list.ScrollRect.Offset.Y, 1);
        // The third visible row is used because the first may be partly scrolled out, which could
        // leave its button outside the view.
        var index = list.VisibleIndices.ElementAt(2);
        s.Host.ClickAt(list.RowFor(index)!.Transform.Find("Join")!.GameObject.RectTransform!.ScreenRect.Center);
        Assert.Equal(new[] { "Room " + (index + 1) }, clicks);
    }

    [Fact]
    public void NewDataKeepsThePlaceAndAShorterListEndsOnItsLastRowAtOnce()
    {
        var (s, list, _, data) = Rooms(2000);
        using var _ = s;
        list.ScrollTo(600);
        s.Host.Step();
        var offset = list.ScrollRect!.Offset.Y;
        data[600] = "Renamed";
        // The count does not change here, yet assigning it refills the visible rows. The checks
        // run before any step, so the refill must be immediate and must leave the offset alone.
        list.Count = 2000;
        Assert.Equal(offset, list.ScrollRect.Offset.Y);
        Assert.Equal("Renamed", Title(list, 600));

        // Offset 600 rows down is far beyond 100 rows, so the list must pull it back to the end of
        // the scroll range within this assignment. The later step checks that a frame does not
        // move it again.
        list.Count = 100;
        Assert.Contains(99, list.VisibleIndices);
        Assert.Equal("Room 100", Title(list, 99));
        Assert.Equal(list.ScrollRect.ScrollRange.Y, list.ScrollRect.Offset.Y, 1);
        s.Host.Step();
        Assert.Equal("Room 100", Title(list, 99));
    }

    [Fact]
    public void ControllerStepsCarryTheFocusToTheSamePartOfTheNextRowAndStopAtTheEnds()
    {
        var (s, list, _, _) = Rooms(30);
        using var _ = s;
        list.RowFor(0)!.Transform.Find("Join")!.GetComponent<Button>()!.Select();
        // From row 0, 29 moves reach the last of the 30 rows; the other 11 must leave the focus
        // there.
        for (var i = 0; i < 40; i++) s.Host.Navigate(MoveDirection.Down);
        var focus = s.Host.Events.Selected!;
        Assert.Equal("Join", focus.Name);
        Assert.Equal(29, list.IndexOf(focus));
        Assert.Contains(29, list.VisibleIndices);
        Assert.Null(list.Step(focus, 1));
        // The scroll view itself belongs to no row, so its index is -1.
        Assert.Equal(-1, list.IndexOf(list.ScrollRect!.GameObject));
    }

    [Fact]
    public void RowsOfAGivenWidthAreCentredAndDiscardedRowsAreMadeAnew()
    {
        var (s, list, _, _) = Rooms(50, rowWidth: 300);
        using var _ = s;
        var view = list.ScrollRect!.Viewport!.ScreenRect;
        var row = list.RowFor(0)!.RectTransform!.ScreenRect;
        Assert.Equal(300f, row.Width, 1);
        Assert.Equal(view.Center.X, row.Center.X, 1);
        var old = list.RowFor(0)!;
        // The old delegate is kept in a local, because the new one calls it and would otherwise
        // call itself.
        var make = list.CreateRow!;
        list.CreateRow = parent => { var r = make(parent); r.Name = "Tall"; return r; };
        list.RowHeight = 80;
        list.DiscardRows();
        s.Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.Equal("Tall", list.RowFor(0)!.Name);
        Assert.Equal(80f, list.RowFor(0)!.RectTransform!.Size.Y, 1);
        // Rows are now 84 apart and start at 0, 84, 168 and 252; the next would start at 336,
        // outside the view.
        Assert.Equal(Enumerable.Range(0, 4), list.VisibleIndices);
    }

    [Fact]
    public void ARowThatCannotBeFilledIsReportedAndTheOtherRowsStillAre()
    {
        var (s, list, _, data) = Rooms(50);
        using var _ = s;
        var bind = list.BindRow!;
        list.BindRow = (row, i) =>
        {
            // Index 3 is in view and comes before index 5, so the renamed row 5 shows that filling
            // went on after the exception. Exactly one error may be recorded across the assignment
            // and the following frame.
            if (i == 3) throw new FormatException("bad room");
            bind(row, i);
        };
        data[5] = "Renamed";
        list.Count = 50;
        s.Host.Step();
        Assert.Equal("Renamed", Title(list, 5));
        Assert.IsType<FormatException>(Assert.Single(s.Host.Errors));
        // Scrolling on to row 20 shows that the list still fills rows after a failure.
        list.ScrollRect!.Offset = new Vector2(0, 20 * 44);
        s.Host.Step();
        Assert.Equal("Room 21", Title(list, 20));
    }
}

