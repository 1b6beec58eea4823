/*
 * Walks through a first start with pointer clicks and checks the texts on screen after each press.
 * firstStart() picks English in the language chooser and answers the tutorial offer, which leaves
 * the menu open for the test proper. From there pressPopupButton() works the popups by button
 * position and clickInside() works the panels by object name. Both step twenty frames after the
 * click, so the checks that follow see the settled screen.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Init;

/// <summary>
/// A new player's first minute, through the pointer and the real popups: pick a language, answer the
/// tutorial offer, then press what the menu offers. Every press must show something.
/// </summary>
public class MenuWalkTests : IDisposable
{
    private const string ComingSoon = "This part of the game is coming soon";
    private readonly InitRig rig = new();

    public MenuWalkTests()
    {
        DulmaBehaviour.presenter = new ScenePresenter();
        // The build as it ships: none of the game modes' scenes yet.
        InitScene.sceneInBuild = _ => false;
    }

    public void Dispose() => rig.Dispose();

    private bool visible(string text) => rig.host.VisibleTexts().Contains(text);

    private void pressPopupButton(int index)
    {
        // Buttons are addressed by their place under the popup's parent: 0 is the first, 1 the
        // second. The click goes to the screen position, so a button that is covered would not
        // receive it.
        var buttons = PopupManager.instance!.popupButtonParent!.Transform;
        rig.host.ClickAt(((RectTransform)buttons.GetChild(index)).ScreenRect.Center);
        rig.host.Step(20);
    }

    private void clickInside(string container, string name)
    {
        // The search starts from the named panel because several panels own a child of the same
        // name, such as CloseImage in both MyAchievementsPanel and SharePanel.
        var go = Utils.FindInactiveGameObject(GameObject.Find(container), name)!;
        rig.host.ClickAt(go.RectTransform!.ScreenRect.Center);
        rig.host.Step(20);
    }

    /// <summary>First start: the chooser, English, and the tutorial offer answered.</summary>
    private void firstStart(int tutorialAnswer)
    {
        // No language is stored yet, so the chooser comes first and the offer follows it. Answer 0
        // presses Yes and 1 presses the second button, which declines.
        rig.loadMenu();
        rig.host.Click("HolderCanvas/EN");
        rig.host.Step(20);
        Assert.True(visible("It seems you are new. Would you like to start the tutorial?"));
        pressPopupButton(tutorialAnswer);
    }

    [Theory]
    [InlineData("OnlineButton", ComingSoon, "")]
    [InlineData("SoloButton", ComingSoon, "")]
    [InlineData("PassNPlayButton", ComingSoon, "")]
    [InlineData("BluetoothButton", ComingSoon, "")]
    [InlineData("RulesButton", ComingSoon, "")]
    [InlineData("AchievementsButton", "MY ACHIEVEMENTS", "MyAchievementsPanel/CloseImage")]
    [InlineData("ShareButton", "Invite friends", "SharePanel/CloseImage")]
    [InlineData("GiftsButton", "Log in online every day to collect your daily gift of coins", "GiftsPanel/OkButton")]
    public void Every_menu_button_shows_something_and_it_goes_away_again(string button, string shown, string close)
    {
        firstStart(tutorialAnswer: 1);
        // The texts looked for later must be absent before the press, or a leftover popup could
        // make the test pass.
        Assert.Empty(rig.host.VisibleTexts().Intersect(new[] { ComingSoon, "Invite friends", "Yes" }));

        rig.host.Click(button);
        rig.host.Step(20);
        Assert.True(visible(shown), button + " showed: " + string.Join(" | ", rig.host.VisibleTexts()));

        // An empty close means that the press opened a popup, whose first button dismisses it.
        // Otherwise the path is split: "GiftsPanel/OkButton" clicks OkButton inside GiftsPanel.
        if (close == "") pressPopupButton(0);
        else clickInside(close.Split('/')[0], close.Split('/')[1]);
        Assert.False(visible(shown));
        // The menu takes clicks again: nothing covers its buttons.
        rig.host.Click("SoloButton");
    }

    [Fact]
    public void Yes_to_the_tutorial_without_the_board_in_the_build_says_so_and_leaves_the_menu_usable()
    {
        firstStart(tutorialAnswer: 0);
        Assert.True(visible(ComingSoon));
        Assert.False(InitRig.active("LoadingImage"));
        pressPopupButton(0);
        // The offer is recorded as made even though the tutorial could not start.
        Assert.Equal(1, rig.model.GetInt(PreferenceKeys.tutorialOfferedNew));
        rig.host.Click("RulesButton");
        Assert.True(visible(ComingSoon));
    }

    [Fact]
    public void Sharing_from_the_menu_copies_an_invitation_to_the_game_by_its_name()
    {
        firstStart(tutorialAnswer: 1);
        rig.host.Click("ShareButton");
        rig.host.Step(20);
        clickInside("SharePanel", "Share");
        // No room is involved when sharing from the menu, so the link stops after /inv/.
        Assert.Equal("Come to play Gorvane https://game.example/inv/", rig.host.Events.Clipboard.Text);
        Assert.True(visible("The invitation was copied to the clipboard. Paste it to your friends!"));
        Assert.False(InitRig.active("SharePanel"));
    }
}
