/*
 * Loads the main menu in a simulated window, drives it with key events and very short clicks, and
 * checks which button has the focus and which panel or popup is open. xUnit builds the class anew
 * for each test, so a test gets its own rig, and the constructor sets the static hooks before
 * menu() loads the scene. The tests then send input, step frames so that the UI can react, and
 * read the result from the rig's host or from PopupManager.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Init;

/// <summary>The menu driven as a new player would without a mouse, and with a touchpad's quick taps.</summary>
public class MenuKeyboardTests : IDisposable
{
    private readonly InitRig rig = new();

    public MenuKeyboardTests()
    {
        DulmaBehaviour.presenter = new ScenePresenter();
        InitScene.sceneInBuild = _ => false;
    }

    public void Dispose() => rig.Dispose();

    private void menu()
    {
        rig.returningPlayer();
        rig.loadMenu();
        rig.host.Step(3);
    }

    /// <summary>Escape as the window delivers it: to the game's keys and to the UI's queue.</summary>
    private void escape()
    {
        // Key down and key up are both reported before the one frame step, so the game has to
        // notice a press that began and ended between two frames.
        InputSystem.Current.ReportKey(Key.Escape, true);
        rig.host.Key(UiKey.Escape);
        InputSystem.Current.ReportKey(Key.Escape, false);
        rig.host.Step();
    }

    private string? focused => rig.host.Events.Selected?.Name;

    [Fact]
    public void A_press_and_release_within_one_frame_opens_what_the_button_opens()
    {
        menu();
        rig.host.QuickClickAt(rig.host.CenterOf("GiftsButton"));
        rig.host.Step(2);
        Assert.True(InitRig.active("GiftsPanel"));
    }

    [Fact]
    public void Tab_and_the_arrows_move_a_visible_focus_down_the_big_buttons_and_Enter_presses()
    {
        menu();
        Assert.Null(focused);
        rig.host.Key(UiKey.Tab);
        Assert.Equal("OnlineButton", focused);
        Assert.True(rig.host.Events.SelectedByNavigation);
        // Tab and the arrows walk the same order: Online, Solo, PassNPlay, and Up returns to Solo.
        // Enter therefore presses SoloButton, which answers with the coming soon popup because the
        // constructor reports no scene as being in the build.
        rig.host.Key(UiKey.Down);
        Assert.Equal("SoloButton", focused);
        rig.host.Key(UiKey.Tab);
        Assert.Equal("PassNPlayButton", focused);
        rig.host.Key(UiKey.Up);
        Assert.Equal("SoloButton", focused);
        rig.host.Key(UiKey.Return);
        rig.host.Step(20);
        Assert.Contains("This part of the game is coming soon", rig.host.VisibleTexts());
    }

    [Fact]
    public void Over_an_open_panel_Tab_moves_the_focus_into_the_panel_and_Enter_closes_it()
    {
        menu();
        rig.host.Click("GiftsButton");
        rig.host.Step(2);
        rig.host.Key(UiKey.Tab);
        var inside = rig.host.Events.Selected!;
        Assert.True(inside.Transform.IsChildOf(GameObject.Find("GiftsPanel")!.Transform), inside.Name);
        rig.host.Key(UiKey.Return);
        rig.host.Step(2);
        Assert.False(InitRig.active("GiftsPanel"));
    }

    [Fact]
    public void On_a_popup_Enter_presses_its_first_button_and_Escape_closes_a_one_button_popup_without_leaving_the_menu()
    {
        // The kit is set before the menu loads and counts exits, so the check at the end can tell
        // an Escape used up by a popup from one that went on to leave the game.
        var sdk = new FakePublisherSdk { handlesExit = true };
        InitServices.publisherSdk = sdk;
        menu();
        var answers = new List<int>();
        PopupManager.instance!.ShowPopup("Two ways", "Yes", "No", answers.Add);
        rig.host.Step(20);
        rig.host.Key(UiKey.Return);
        rig.host.Step(20);
        Assert.Equal(new[] { 0 }, answers);

        // Escape does not answer a question with two buttons.
        PopupManager.instance.ShowPopup("Two ways", "Yes", "No", answers.Add);
        rig.host.Step(20);
        escape();
        rig.host.Step(20);
        Assert.True(PopupManager.instance.hasPopupShown());
        Assert.Single(answers);

        // With a single button Escape gives that button's answer, 0, so the list grows from { 0 }
        // to { 0, 0 }.
        PopupManager.instance.ShowPopup("Just so you know", answers.Add);
        rig.host.Step(20);
        escape();
        rig.host.Step(20);
        Assert.False(PopupManager.instance.hasPopupShown());
        Assert.Equal(new[] { 0, 0 }, answers);
        Assert.Equal(0, sdk.exits);
        Assert.True(InitRig.active("ButtonsCanvas"));
    }
}
