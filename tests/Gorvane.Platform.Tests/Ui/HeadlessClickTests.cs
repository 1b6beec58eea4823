/*
 * Builds small scenes in a HeadlessHost and checks that simulated pointer input reaches buttons,
 * using no window. Objects are addressed by their path in the hierarchy, so the names given while
 * building are part of each test. One test follows a click through to its listener and the text it
 * changes; the other follows the button's tint through its states.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

using Text = Gorvane.Platform.Ui.Text;

public class HeadlessClickTests
{
    /// <summary>
    /// The position is an offset from the centre of the parent. The Image gives the button the
    /// graphic whose tint changes with its state.
    /// </summary>
    private static Button MakeButton(string name, Transform parent, Vector2 pos, string label)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(200, 60));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        var text = GameObject.CreateUi("Label", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>().Value = label;
        return b;
    }

    [Fact]
    public void ClickOnButtonFoundByPathRunsItsListenerOnce()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        host.BuildScene("menu", _ =>
        {
            var canvas = Canvas.Create();
            var panel = GameObject.CreateUi("Panel", canvas.Transform);
            panel.RectTransform!.Stretch();
            // At 60 high and 50 either side of the centre, the two buttons leave a gap of 40, so a
            // click on one cannot hit the other.
            var play = MakeButton("Play", panel.Transform, new Vector2(0, -50), "Play");
            // Status is looked up when the click happens, so it may be created after this
            // listener.
            play.OnClick.AddListener(() => { clicks++; GameObject.Find("Canvas/Panel/Status")!.GetComponent<Text>()!.Value = "Clicked"; });
            MakeButton("Quit", panel.Transform, new Vector2(0, 50), "Quit");
            var status = GameObject.CreateUi("Status", panel.Transform);
            status.AddComponent<Text>().Value = "Ready";
        });
        host.Step();
        Assert.Equal("Ready", host.ReadText("Canvas/Panel/Status"));
        host.Click("Canvas/Panel/Play");
        Assert.Equal(1, clicks);
        Assert.Equal("Clicked", host.ReadText("Canvas/Panel/Status"));
        Assert.Contains("Quit", host.VisibleTexts());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ButtonShowsHoverAndPressLooksAndIgnoresClicksWhenNotInteractable()
    {
        using var host = new HeadlessHost();
        Button? b = null;
        var clicks = 0;
        host.BuildScene("looks", _ =>
        {
            var canvas = Canvas.Create();
            b = MakeButton("B", canvas.Transform, Vector2.Zero, "B");
            b.OnClick.AddListener(() => clicks++);
        });
        var image = b!.GetComponent<Image>()!;
        var center = host.CenterOf("Canvas/B");
        host.Step();
        Assert.Equal(b.Colors.Normal, image.Tint);
        // Each tint is checked straight after the input call, with no extra Step in between.
        host.MovePointer(center);
        Assert.Equal(b.Colors.Highlighted, image.Tint);
        host.PointerDown();
        Assert.Equal(b.Colors.Pressed, image.Tint);
        host.PointerUp();
        Assert.Equal(1, clicks);
        // Disabling changes the tint at once, even with the pointer still over the button, and a
        // click on the same spot leaves the count at 1.
        b.Interactable = false;
        Assert.Equal(b.Colors.Disabled, image.Tint);
        host.ClickAt(center);
        Assert.Equal(1, clicks);
    }
}
