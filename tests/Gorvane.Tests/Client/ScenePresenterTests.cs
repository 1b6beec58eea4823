/*
 * Runs notices through the real popup manager, from the queue of DulmaBehaviour to the widgets on
 * screen and, for an invitation, back to a fake game server. The constructor builds a scene with
 * the popup and a DulmaBehaviour that pumps the notices. Tests queue a notice, step the host, read
 * the widgets and click by screen position, so the layout and click handling of the buttons are
 * tested as well.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Client;

/// <summary>The pump's notices shown through a real popup manager and answered by a click.</summary>
public class ScenePresenterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeGameServer server = new();
    private readonly TempPreferences prefs = new();
    private readonly PopupManager popups;

    public ScenePresenterTests()
    {
        Singletons.resetAll(host.Scheduler);
        // The popup manager is made inside the scene's build callback, so it is caught in a local
        // and copied to the field once BuildScene has run the callback.
        PopupManager? made = null;
        host.BuildScene("PresenterScene", _ =>
        {
            made = PopupSetup.build();
            new GameObject("Scripts").AddComponent<DulmaBehaviour>();
        });
        popups = made!;
        host.Step();
    }

    public void Dispose()
    {
        // The client logs out first, while the singletons, the host and the server it may be
        // connected to still exist.
        ModelLocator.getInstance().logout();
        Singletons.resetAll();
        host.Dispose();
        server.Dispose();
        prefs.Dispose();
    }

    /// <summary>
    /// Inactive children of the button parent are left out, so the indexes match the buttons that
    /// the player can see, from "Yes" at 0.
    /// </summary>
    private List<GameObject> Buttons
        => popups.popupButtonParent!.Children.Select(t => t.GameObject).Where(g => g.ActiveSelf).ToList();

    private static string Label(GameObject button) => button.GetComponentInChildren<Text>(true)!.Value;

    [Fact]
    public void Friend_game_invitation_pops_up_and_a_click_on_yes_answers_the_server()
    {
        var c = new GameSocketClient("127.0.0.1", server.Port, host.Scheduler) { ConnectTimeout = Waits.Long };
        ModelLocator.getInstance().connection = c;
        // The connection must be up before the invitation is answered, or the click would have no
        // server to reach.
        Assert.True(c.Connect());
        DulmaBehaviour.globalCommandsQueue.Add(new Packet("accept_new_fr_game", new FRGameResponseCmd { creatorID = 8, creatorNickname = "Bo" }));
        host.Step();
        Assert.Equal("Do you accept a new game from Bo ?", popups.textWidget!.Value);
        Assert.Equal(new[] { "Yes", "No" }, Buttons.Select(Label));
        host.Advance(0.5);
        // The click goes to the centre of the button's rectangle on screen and not to its handler,
        // so a button that is misplaced or covered fails the test.
        host.ClickAt(Buttons[0].RectTransform!.ScreenRect.Center);
        var f = server.WaitForFrameNamed("fr game response", Waits.Long);
        // The whole frame is compared, so field names, their order and the room id 0 are part of
        // what the server is promised.
        Assert.Equal("{\"name\":\"fr game response\",\"message\":{\"accept\":true,\"creatorID\":8},\"to_room_id\":0}", f!.Text);
        Assert.True(ModelLocator.getInstance().friendWaiting);
    }

    [Fact]
    public void Admin_message_shows_in_the_popup()
    {
        DulmaBehaviour.pendingAdminMessage = "Maintenance at noon";
        host.Step();
        Assert.Equal("Maintenance at noon", popups.textWidget!.Value);
        Assert.True(popups.hasPopupShown());
    }
}
