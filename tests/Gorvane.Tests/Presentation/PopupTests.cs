/*
 * Shows message, input, context and modal popups in a headless scene and checks their buttons,
 * callbacks, placement and animated closing, then how the manager singleton follows the current
 * scene. Each popup test gets a new PopupScene, calls the manager directly and presses buttons
 * through the host's pointer; a press first advances half a second so that the opening animation
 * is over. Closing takes further frames, so a test that expects a hidden panel steps the host
 * until the panel is inactive. The singleton is static and outlives a scene, which is why it is
 * reset before a first scene is built.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.Tests.Presentation;

public class PopupTests : IDisposable
{
    private readonly PopupScene scene = new();
    private PopupManager popups => scene.popups;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void APopupReplacedBeforeAPressNeverCallsTheFirstCallback()
    {
        var first = new List<int>();
        var second = new List<int>();
        popups.ShowPopup("Sell the station?", "Yes", "No", first.Add);
        // Replaces the first popup before a single frame has run, so neither its buttons nor its
        // callback may survive into the press.
        popups.ShowPopup("Leave the game?", "Stay", "Leave", second.Add);

        Assert.Equal(new[] { "Stay", "Leave" }, scene.buttons.Select(PopupScene.label));
        scene.pressButton(1);

        Assert.Empty(first);
        Assert.Equal(new[] { 1 }, second);
    }

    [Fact]
    public void PressingTheSecondOfThreeButtonsReportsOneWhileThePopupCloses()
    {
        // Stays null if the callback never runs, and Assert.False fails on null, so the check
        // below also proves that the callback was called.
        bool? openAtCallback = null;
        popups.ShowPopup("Pay the fine?", "Pay", "Roll", "Card", i =>
        {
            Assert.Equal(1, i);
            // Reads the animator's parameter from inside the callback: closing must have begun by
            // then, so that a callback could open the next popup without having it closed again.
            openAtCallback = popups.popupPanel!.GetComponent<Animator>()!.GetBool(PopupManager.OPEN_PARAM);
        });
        scene.pressButton(1);

        Assert.False(openAtCallback);
        // The popup counts as gone at once, while its panel stays active until the closing
        // animation ends within the next 120 steps.
        Assert.False(popups.hasPopupShown());
        Assert.True(scene.host.StepUntil(() => !popups.popupPanel!.ActiveSelf, 120));
        Assert.Empty(scene.host.Errors);
    }

    [Fact]
    public void OneButtonFormsDefaultToOkAndReportZero()
    {
        var got = new List<int>();
        popups.ShowPopup("Saved", got.Add);
        // Assert.Single returns the only element, so this checks the number of buttons and the
        // default label together.
        Assert.Equal("OK", PopupScene.label(Assert.Single(scene.buttons)));
        scene.pressButton(0);
        Assert.Equal(new[] { 0 }, got);

        popups.ShowPopup("No callback");
        scene.pressButton(0);
        // Still a single entry: a popup shown without a callback must not fall back on the one
        // before it.
        Assert.Equal(new[] { 0 }, got);
    }

    [Fact]
    public void HasPopupShownOnlyWhileButtonsAreThere()
    {
        // The loading screen uses the same panel but has no buttons, so an active panel alone does
        // not mean that a popup is shown.
        popups.ShowLoadingScreen("Loading");
        Assert.True(popups.popupPanel!.ActiveSelf);
        Assert.False(popups.hasPopupShown());

        popups.ShowPopup("Hello");
        Assert.True(popups.hasPopupShown());
        popups.HidePopup();
        Assert.False(popups.hasPopupShown());
    }

    [Fact]
    public void HighlightTagsTakeTheSceneColour()
    {
        popups.textHighlightColor = new Color(1f, 0.5f, 0f);
        popups.ShowPopup("Buy <color=highlight>Park Lane</color> for 350?");
        // The green part 0.5 gives 0.5 * 255 = 127.5, which is rounded up to 128 and written as
        // 80.
        Assert.Equal("Buy <color=#FF8000>Park Lane</color> for 350?", popups.textWidget!.Value);
    }

    /// <summary>
    /// In the third row 0.2, 0.4 and 0.6 become 51, 102 and 153, written 33, 66 and 99. The alpha
    /// values differ between rows but leave no trace in the tag.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "<color=#FF8000>")]
    [InlineData(0f, 0f, 0f, 0f, "<color=#000000>")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.1f, "<color=#336699>")]
    [InlineData(1f, 1f, 1f, 1f, "<color=#FFFFFF>")]
    public void ColorToRichTextTagWritesRgbWithoutAlpha(float r, float g, float b, float a, string tag)
        => Assert.Equal(tag, PopupManager.ColorToRichTextTag(new Color(r, g, b, a)));

    [Fact]
    public void ClosePanelWithoutAnAnimatorHidesAtOnce()
    {
        var plain = GameObject.CreateUi("Plain", popups.Transform);
        popups.OpenPanel(plain);
        Assert.True(plain.ActiveSelf);
        popups.ClosePanel(plain);
        Assert.False(plain.ActiveSelf);
        // Closing a panel that is already hidden must change nothing.
        popups.ClosePanel(plain);
        Assert.False(plain.ActiveSelf);
    }

    [Fact]
    public void ClosePanelWithAnAnimatorWaitsForTheClosedState()
    {
        var panel = popups.popupPanel!;
        var animator = panel.GetComponent<Animator>()!;
        popups.OpenPanel(panel);
        scene.host.Advance(0.5);
        Assert.Equal("Open", animator.CurrentStateName);
        var dialog = (RectTransform)panel.Transform.Find("Dialog")!;
        // At the end of the opening animation the dialog is at full scale, so its width on screen
        // equals the card's own size.
        Assert.Equal(1f, dialog.LocalScale.X, 3);
        Assert.Equal(PopupSetup.CardSize.X, dialog.ScreenRect.Width, 1);

        popups.ClosePanel(panel);
        // Two frames into the closing the panel must still be active, otherwise the animation
        // would be cut off.
        scene.host.Step(2);
        Assert.True(panel.ActiveSelf);
        Assert.True(scene.host.StepUntil(() => !panel.ActiveSelf, 120));
        Assert.Equal(PopupManager.CLOSED_STATE, animator.CurrentStateName);
    }

    [Fact]
    public void APanelReopenedWhileClosingStaysOpen()
    {
        var panel = popups.popupPanel!;
        popups.OpenPanel(panel);
        scene.host.Advance(0.5);
        popups.ClosePanel(panel);
        // Three steps leave the closing animation under way, with the panel still due to be hidden
        // at its end.
        scene.host.Step(3);
        popups.OpenPanel(panel);
        // Long enough for the interrupted closing to have ended, so a leftover wait for the closed
        // state would show itself by hiding the panel.
        scene.host.Advance(1.0);

        Assert.True(panel.ActiveSelf);
        Assert.Equal("Open", panel.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void ContextPopupReportsTheIndexOfThePressedPictureAndMovesToItsSpot()
    {
        var spot = GameObject.CreateUi("Spot", popups.Transform).RectTransform!;
        spot.Place(Vector2.Zero, new Vector2(300, 500), new Vector2(40, 40));
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite(Texture.Solid(8, 8, Color.White), name: "s" + i)).ToArray();
        var got = new List<int>();

        popups.ShowContextPopup(spot, sprites, got.Add);
        var row = popups.contextButtonParent!;
        Assert.Equal(3, row.ChildCount);
        Assert.Equal(spot.CanvasPosition, popups.contextPopupAnchor!.CanvasPosition);
        // The buttons keep the order of the sprite array, which is what lets a button's position
        // serve as the reported index.
        Assert.Equal("s2", row.GetChild(2).Find("ButtonSprite")!.GameObject.GetComponent<Image>()!.Sprite!.Name);

        scene.press(row.GetChild(2).GameObject);
        Assert.Equal(new[] { 2 }, got);
        // The buttons are removed at the press, while the panel itself stays until its closing
        // animation is over.
        Assert.Equal(0, row.ChildCount);
        Assert.True(scene.host.StepUntil(() => !popups.contextPopupPanel!.ActiveSelf, 120));
    }

    /// <summary>
    /// The first two rows put the spot near the right and left edges of a 1280 x 720 screen, the
    /// third near its top, where there is no room above.
    /// </summary>
    [Theory]
    [InlineData(1270f, 400f, 10f, 10f, false)]
    [InlineData(5f, 400f, 10f, 10f, false)]
    [InlineData(640f, 20f, 10f, 10f, true)]
    // a card: the bubble goes above its top edge, or below its bottom edge near the top of the screen
    [InlineData(932f, 400f, 175f, 240f, false)]
    [InlineData(932f, 200f, 175f, 240f, true)]
    public void TheContextBubbleStaysInsideTheScreenAndClearOfItsSpot(float x, float y, float w, float h, bool below)
    {
        var spot = GameObject.CreateUi("Spot", popups.Transform).RectTransform!;
        // The spot is centred on the given point. A card 240 tall at y 200 has its top at 80, and
        // the bubble is expected below it; at y 400 its top is at 280 and the bubble goes above.
        spot.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), new Vector2(0.5f, 0.5f));
        var sprites = Enumerable.Range(0, 4).Select(_ => new Sprite(Texture.Solid(8, 8, Color.White))).ToArray();
        popups.ShowContextPopup(spot, sprites, null);
        // The rectangle is measured only after the opening animation, when the dialog has its full
        // size.
        scene.host.Advance(0.5);

        var bubble = ((RectTransform)popups.contextPopupAnchor!.Find("Dialog")!).ScreenRect;
        Assert.InRange(bubble.X, 0, 1280 - bubble.Width);
        Assert.InRange(bubble.Y, 0, 720 - bubble.Height);
        // Screen y grows downwards, so a larger y means that the bubble is below the spot.
        Assert.Equal(below, bubble.Y > y);
        var card = spot.ScreenRect;
        if (below) Assert.True(bubble.Y >= card.Y + card.Height, bubble + " overlaps " + card);
        else Assert.True(bubble.Y + bubble.Height <= card.Y, bubble + " overlaps " + card);
    }

    [Fact]
    public void ModalPrefabReplacesTheHolderContents()
    {
        // The template is registered with the Prefabs/ prefix, while ShowModalPrefab is given the
        // bare name and adds the prefix itself.
        Resources.RegisterTemplate("Prefabs/TournamentOver", go => go.AddComponent(new RectTransform()));
        var first = popups.ShowModalPrefab("TournamentOver");
        var second = popups.ShowModalPrefab("TournamentOver");
        scene.host.Step();

        Assert.NotNull(first);
        Assert.True(first!.IsDestroyed);
        Assert.Same(second!.Transform.Parent, popups.modalPrefabGameObject!.Transform);
        Assert.Equal(1, popups.modalPrefabGameObject.Transform.ChildCount);
        // An unknown name gives null instead of an exception, so callers have to check the result.
        Assert.Null(popups.ShowModalPrefab("NoSuchPanel"));
    }

    [Fact]
    public void InputPopupReturnsTheFieldsTextAtThePressAndTheIndex()
    {
        var got = new List<(string, int)>();
        popups.ShowInputPopup("Your name?", "nickname", "Bob", "OK", (t, i) => got.Add((t, i)));
        var input = popups.inputWidget!;
        Assert.True(input.GameObject.ActiveInHierarchy);
        Assert.Equal("nickname", input.Placeholder!.Value);
        Assert.Equal("Bob", input.Text);

        // Nothing was typed, so the text handed back is the initial value.
        scene.pressButton(0);
        Assert.Equal(new[] { ("Bob", 0) }, got);
    }

    [Fact]
    public void TwoButtonInputPopupTakesTypedTextWhenFocused()
    {
        var got = new List<(string, int)>();
        popups.ShowInputPopup2("Room password", "password", "ab", "Join", "Cancel", (t, i) => got.Add((t, i)), true);
        Assert.True(popups.inputWidget!.IsFocused);
        // Moves the caret behind the initial "ab", so that the typed letters are appended and give
        // "abcd".
        scene.host.Key(UiKey.End);
        scene.host.Type("cd");

        scene.pressButton(1);
        // The second button hands over the text as well. Telling Join from Cancel by the index is
        // left to the callback.
        Assert.Equal(new[] { ("abcd", 1) }, got);

        popups.ShowPopup("Plain again");
        // The input field is shared between popups, so a plain one has to hide it again.
        Assert.False(popups.inputWidget.GameObject.ActiveSelf);
        Assert.False(popups.inputShown);
    }

    [Fact]
    public void ModalMessageShowsWithoutButtons()
    {
        popups.ShowPopup("Question", "A", "B", null);
        // The message takes over from an open question, whose buttons must no longer count as a
        // shown popup.
        popups.ShowModalMessage("Waiting for the host");

        Assert.False(popups.hasPopupShown());
        Assert.True(popups.modalMessageGameObject!.ActiveSelf);
        Assert.Contains("Waiting for the host", scene.host.VisibleTexts());

        popups.hideModalPopup();
        Assert.False(popups.modalMessageGameObject.ActiveSelf);
    }
}

/// <summary>
/// Checks which manager PopupManager.instance returns when a scene holds two of them, when the
/// scene changes and when there is none.
/// </summary>
public class KelmorSingletonTests
{
    [Fact]
    public void EachSceneFindsItsOwnObjectAndASecondOneStaysUnregistered()
    {
        using var first = new PopupScene("FirstScene");
        Assert.Same(first.popups, PopupManager.instance);

        // A second manager in the same scene must not displace the one already registered.
        var extra = new PopupManager();
        GameObject.CreateUi("Extra", null).AddComponent(extra);
        Assert.Same(first.popups, PopupManager.instance);

        PopupManager? next = null;
        // Built without resetForTest, unlike in PopupScene, so the old scene's manager has to give
        // way to the new one by itself.
        first.host.BuildScene("SecondScene", _ => next = PopupSetup.build());
        first.host.Step();
        Assert.Same(next, PopupManager.instance);
    }

    [Fact]
    public void NoObjectGivesNone()
    {
        using var host = new HeadlessHost();
        // Needed because a manager left in the static field by an earlier test could otherwise be
        // found here.
        KelmorSingleton<PopupManager>.resetForTest();
        host.BuildScene("Empty", _ => { });
        Assert.Null(PopupManager.instance);
    }
}
