/*
 * Drives a combo box and a tab bar through simulated clicks and keys in a UiTestScene. Each test
 * builds its control in the scene callback, records the change events in a list, then checks both
 * the state after each action and, near the end, the exact sequence of events. That final list
 * also shows which actions must raise no event.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

public class ComboAndTabTests
{
    [Fact]
    public void ComboBoxOpensChoosesByClickOrKeysAndClosesOnOutsideClick()
    {
        ComboBox? combo = null;
        var chosen = new List<int>();
        using var s = new UiTestScene(root =>
        {
            combo = Widgets.ComboBox(root, "Language", new[] { "English", "Français", "العربية", "中文", "Deutsch", "Español", "Türkçe", "Русский" });
            combo.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(260, 44), Vector2.Zero);
            combo.OnValueChanged.AddListener(chosen.Add);
        });
        Assert.Equal("English", s.Host.ReadText("Canvas/Language/Caption"));
        s.Host.Click("Canvas/Language");
        Assert.True(combo!.IsOpen);
        var rows = combo.List!.GetComponent<VirtualList>()!;
        // Six of the eight languages have a row, so row 3 can be clicked without scrolling.
        Assert.Equal(6, rows.VisibleIndices.Count());
        s.Host.ClickAt(rows.RowFor(3)!.RectTransform!.ScreenRect.Center);
        s.Host.Step();
        Assert.False(combo.IsOpen);
        Assert.Equal(("中文", 3), (combo.SelectedText, combo.Value));
        Assert.Equal("中文", s.Host.ReadText("Canvas/Language/Caption"));

        // Keyboard: Return opens with the chosen row selected, Down moves, Return picks.
        s.Host.Key(UiKey.Return);
        Assert.True(combo.IsOpen);
        // The open list starts on the chosen row 3, so one Down followed by Return gives 4.
        s.Host.Key(UiKey.Down);
        s.Host.Key(UiKey.Return);
        s.Host.Step();
        Assert.Equal(4, combo.Value);
        // Selection is back on the combo box after the pick, so the keyboard can go on from there.
        Assert.Equal("Language", s.Host.Events.Selected?.Name);

        s.Host.Click("Canvas/Language");
        // The box spans 100 to 360 across, so this point is well outside it. The click must close
        // the list without choosing, which is why the recorded values stay at 3 and 4.
        s.Host.ClickAt(new Vector2(1000, 600));
        s.Host.Step();
        Assert.False(combo.IsOpen);
        Assert.Equal(new[] { 3, 4 }, chosen);
        Assert.Null(GameObject.Find("Combo List"));
    }

    [Fact]
    public void TabsShowOnePageAtATime()
    {
        TabBar? tabs = null;
        var changes = new List<int>();
        using var s = new UiTestScene(root =>
        {
            tabs = Widgets.TabBar(root, "Tabs");
            tabs.Rect.Place(Vector2.Zero, new Vector2(100, 50), new Vector2(450, 44), Vector2.Zero);
            foreach (var name in new[] { "Rooms", "Friends", "Ranking" })
            {
                var page = Widgets.Panel(root, name + "Page", Color.Gray);
                page.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(450, 300), Vector2.Zero);
                // The tab bar takes over showing the page: pages of unselected tabs are not
                // returned by GameObject.Find, which is what the checks below rely on.
                tabs.AddTab(name, page.GameObject);
            }
            // Added after the tabs, so whatever AddTab does to select the first one is not in the
            // list.
            tabs.OnTabChanged.AddListener(changes.Add);
        });
        Assert.Equal(0, tabs!.SelectedIndex);
        Assert.NotNull(GameObject.Find("RoomsPage"));
        Assert.Null(GameObject.Find("FriendsPage"));
        s.Host.Click("Canvas/Tabs/Tab Ranking");
        Assert.Equal(2, tabs.SelectedIndex);
        Assert.Null(GameObject.Find("RoomsPage"));
        Assert.NotNull(GameObject.Find("RankingPage"));
        Assert.True(tabs.TabAt(2).IsOn);
        Assert.False(tabs.TabAt(0).IsOn);
        // Clicking the tab that is already selected changes nothing and raises no event: the list
        // ends as 2, 1 and not 2, 2, 1.
        s.Host.Click("Canvas/Tabs/Tab Ranking");
        Assert.Equal(2, tabs.SelectedIndex);
        // Setting the index in code switches the page and raises the event just as a click does.
        tabs.SelectedIndex = 1;
        Assert.NotNull(GameObject.Find("FriendsPage"));
        Assert.Equal(new[] { 2, 1 }, changes);
        // Tabs sit side by side with equal widths.
        Assert.Equal(tabs.TabAt(0).Rect.Size.X, tabs.TabAt(2).Rect.Size.X, 2);
        // The left edge of the second tab lies beyond the right edge of the first, so there is a
        // gap between them.
        Assert.True(tabs.TabAt(1).Rect.CanvasRect.X > tabs.TabAt(0).Rect.CanvasRect.XMax);
    }
}
