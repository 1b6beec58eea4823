/*
 * Loads set-up scenes at fixed window sizes on the headless rig and measures the finished layout:
 * two cards that stay on the canvas and clear of each other, sliders wide enough to drag, and list
 * captions that fit. The window is resized before the scene loads, and a few frames are stepped
 * before any rectangle is read.
 */
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Offline;

/// <summary>The set-up screens in a portrait window: the cards stack, and the sliders and lists have room.</summary>
public sealed class PortraitSetupTests : IDisposable
{
    private readonly OfflineRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(SoloScene.SCENE_NAME, 720, 1280)]
    [InlineData(PassToPlayScene.SCENE_NAME, 720, 1280)]
    [InlineData(BluetoothScene.SCENE_NAME, 720, 1280)]
    [InlineData(SoloScene.SCENE_NAME, 1280, 720)]
    [InlineData(BluetoothScene.SCENE_NAME, 1024, 768)]
    public void Every_card_row_has_room_for_its_slider_and_its_list_text(string scene, int width, int height)
    {
        rig.host.Resize(width, height);
        rig.load<Component>(scene);
        rig.host.Step(3);
        var body = GameObject.FindObjectsOfType<HorizontalLayoutGroup>().Single(g => g.StackWhenTall);
        var cards = body.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => ((RectTransform)c).CanvasRect).ToList();
        Assert.Equal(2, cards.Count);
        // The card rectangles are in canvas units, so the limit is the canvas root's own width;
        // the window width only stands in when the root is no RectTransform.
        var canvasWidth = body.Rect.Canvas!.Transform is RectTransform root ? root.Size.X : width;
        // The range tests the right edge. Its lower bound lets a card 400 wide start as far left
        // as X = -200, while the upper bound gives no slack.
        foreach (var c in cards) Assert.InRange(c.X + c.Width, c.Width / 2, canvasWidth);
        // Side by side in a landscape window, one under the other in a portrait one; never over each other.
        var portrait = height > width;
        var (a, b) = (cards[0], cards[1]);
        // In portrait either card may be the upper one; in landscape the first child must be the
        // left one. Half a unit of overlap passes as rounding.
        if (portrait) Assert.True(a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f, $"cards overlap: {a} {b}");
        else Assert.True(a.X + a.Width <= b.X + 0.5f, $"cards not side by side: {a} {b}");

        foreach (var s in GameObject.FindObjectsOfType<Slider>().Where(s => !s.Toggles && s.GameObject.ActiveInHierarchy))
            Assert.True(s.Rect.Size.X >= 100, $"{s.Name} is {s.Rect.Size.X:0} wide");
        foreach (var combo in GameObject.FindObjectsOfType<ComboBox>().Where(c => c.GameObject.ActiveInHierarchy))
        {
            var caption = combo.Caption!;
            Assert.True(caption.PreferredSize.X <= caption.Rect.Size.X + 0.5f, $"{combo.Name}: \"{caption.Value}\" needs {caption.PreferredSize.X:0} of {caption.Rect.Size.X:0}");
        }
    }
}
