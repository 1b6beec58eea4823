/*
 * Loads the registered gallery scene in a headless host and drives its widgets by navigation,
 * clicks and typing, reading results back from the status line and visible texts.
 */
using Gorvane.Desktop.Gallery;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Desktop.Tests;

public class GalleryHeadlessTests
{
    [Fact]
    public void GalleryWidgetsAnswerThePointerAndKeysWithoutAWindow()
    {
        using var host = new HeadlessHost();
        GalleryScene.Register();
        host.LoadScene(GalleryScene.Name);
        host.Step(2);
        Assert.Empty(host.Errors);

        // Runs before any click, so the selection checked next comes from navigation alone.
        host.Navigate(MoveDirection.Down);
        Assert.Equal("Play", host.Events.Selected?.Name);
        host.Click("Canvas/Frame/Controls/Body/Buttons/Play");
        Assert.Equal("Play pressed", host.ReadText("Canvas/Frame/Status"));
        host.Click("Canvas/Frame/Controls/Body/Toggles/Online");
        Assert.Equal("Online chosen", host.ReadText("Canvas/Frame/Status"));

        // The click comes first so that the field receives the typing; the greeting is checked
        // only after Return.
        host.Click("Canvas/Frame/Controls/Body/Name");
        host.Type("Rana");
        host.Key(UiKey.Return);
        Assert.Equal("Hello, Rana", host.ReadText("Canvas/Frame/Status"));

        host.Click("Canvas/Frame/Lists/Body/Tabs/Tab Ranking");
        Assert.Contains(host.VisibleTexts(), t => t.Contains("Nadia"));
        host.Click("Canvas/Frame/Lists/Body/Tabs/Tab Rooms");
        Assert.Contains(host.VisibleTexts(), t => t.StartsWith("Room 0001"));
        // Checked again because the first check covered only loading, not the interactions.
        Assert.Empty(host.Errors);
    }
}
