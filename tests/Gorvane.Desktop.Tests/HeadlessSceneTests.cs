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

        host.Navigate(MoveDirection.Down);
        Assert.Equal("Play", host.Events.Selected?.Name);
        host.Click("Canvas/Frame/Controls/Body/Buttons/Play");
        Assert.Equal("Play pressed", host.ReadText("Canvas/Frame/Status"));
        host.Click("Canvas/Frame/Controls/Body/Toggles/Online");
        Assert.Equal("Online chosen", host.ReadText("Canvas/Frame/Status"));

        host.Click("Canvas/Frame/Controls/Body/Name");
        host.Type("Rana");
        host.Key(UiKey.Return);
        Assert.Equal("Hello, Rana", host.ReadText("Canvas/Frame/Status"));

        host.Click("Canvas/Frame/Lists/Body/Tabs/Tab Ranking");
        Assert.Contains(host.VisibleTexts(), t => t.Contains("Nadia"));
        host.Click("Canvas/Frame/Lists/Body/Tabs/Tab Rooms");
        Assert.Contains(host.VisibleTexts(), t => t.StartsWith("Room 0001"));
        Assert.Empty(host.Errors);
    }
}

public class PlaceholderHeadlessTests
{
    [Fact]
    public void StartSceneButtonLightsUpUnderThePointerAndAnswersAClick()
    {
        using var host = new HeadlessHost();
        Gorvane.client.PlaceholderScene.Register();
        host.LoadScene(Gorvane.client.PlaceholderScene.Name);
        host.Step();
        Assert.Equal(40, GameObject.Find("World/Board")!.Transform.Children.Count(c => c.GameObject.Name.StartsWith("Square")));
        var look = GameObject.Find("Canvas/Play")!.GetComponent<Image>()!;
        var normal = look.EffectiveColor;
        host.MovePointer(host.CenterOf("Canvas/Play"));
        Assert.NotEqual(normal, look.EffectiveColor);
        host.Click("Canvas/Play");
        Assert.Equal("The table is being set. Come back soon!", host.ReadText("Canvas/Hint"));
        Assert.Empty(host.Errors);
    }
}
