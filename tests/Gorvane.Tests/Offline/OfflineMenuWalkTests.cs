using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Init;

namespace Gorvane.Tests.Offline;

/// <summary>From the menu through a set-up screen to the board, with the pointer only.</summary>
public sealed class OfflineMenuWalkTests : IDisposable
{
    private readonly InitRig rig = new();
    private readonly List<Dictionary<string, string>> boards = new();

    public OfflineMenuWalkTests()
    {
        // The popups have to exist as objects in the scene, because menu() closes one by clicking
        // its button.
        DulmaBehaviour.presenter = new ScenePresenter();
        OfflineScenes.Register();
        SceneManager.Register("GorvaneScene", _ =>
        {
            // Copies the parameters, so the record does not depend on what later happens to the
            // map that Scenes holds.
            boards.Add(new Dictionary<string, string>(Scenes.getSceneParameters() ?? new()));
            new GameObject("BoardStandIn");
        });
    }

    public void Dispose()
    {
        rig.Dispose();
        Gorvane.board.GorvaneSceneLayout.Register();
    }

    private void menu()
    {
        rig.loadMenu();
        rig.host.Click("HolderCanvas/EN");
        rig.host.Step(20);
        // No to the tutorial offer.
        var buttons = PopupManager.instance!.popupButtonParent!.Transform;
        // The popup's buttons are found by position, so this depends on the refusing button being
        // the second child.
        rig.host.ClickAt(((RectTransform)buttons.GetChild(1)).ScreenRect.Center);
        rig.host.Step(20);
    }

    [Fact]
    public void Solo_from_the_menu_starts_the_board_with_the_players_chosen_on_the_slider()
    {
        menu();
        rig.host.Click("SoloButton");
        Assert.True(rig.host.StepUntil(() => GameObject.Find("/Scripts")?.GetComponent<SoloScene>() != null, 20), "the solo screen did not open");
        rig.host.Step(2);

        var track = GameObject.Find("PlayersSlider")!.RectTransform!.ScreenRect;
        // Clicks two units inside the right end of the track, which sets the slider to its highest
        // value, 8.
        rig.host.ClickAt(new System.Numerics.Vector2(track.X + track.Width - 2, track.Y + track.Height / 2));
        Assert.Equal("8", rig.host.ReadText("PlayersSliderRow/ValueText"));
        rig.host.Click("StartButton");

        Assert.True(rig.host.StepUntil(() => boards.Count > 0, 20), "the board did not load");
        // Eight players give seven robot levels, because the person's own seat has none.
        Assert.Equal(("8", "true", "1|1|1|1|1|1|1"), (boards[0]["numPlayers"], boards[0]["isRobots"], boards[0]["robotLevels"]));
    }

    [Theory]
    [InlineData("PassNPlayButton", "PassToPlayScene")]
    [InlineData("RulesButton", "RulesScene")]
    [InlineData("BluetoothButton", "BluetoothScene")]
    public void The_other_offline_buttons_open_their_screens(string button, string scene)
    {
        menu();
        rig.host.Click(button);
        Assert.True(rig.host.StepUntil(() => Scenes.currentSceneName == scene && GameObject.Find("BackButton") != null, 20), scene + " did not open");
        Assert.DoesNotContain("This part of the game is coming soon", rig.host.VisibleTexts());
        // For the Bluetooth screen the test ends once it has opened; the way back is checked for
        // the other two.
        if (scene == "BluetoothScene") return;
        rig.host.Click("BackButton");
        Assert.True(rig.host.StepUntil(() => GameObject.Find("SoloButton") != null, 20), "back did not reach the menu");
    }
}

/// <summary>A set-up screen's start carried through to the board scene of the game, which seats the chosen players.</summary>
public sealed class OfflineToBoardTests
{
    [Fact]
    public void A_solo_start_seats_the_players_chosen_on_the_screen()
    {
        // Declared before the harness, so it is disposed after it and the temporary preferences
        // outlast the running game.
        using var prefs = new Gorvane.Tests.Client.TempPreferences();
        using var h = new Gorvane.Tests.Board.BoardHarness();
        OfflineScenes.Register();

        h.host.LoadScene(SoloScene.SCENE_NAME);
        h.host.Step(2);
        var solo = GameObject.Find("/Scripts")!.GetComponent<SoloScene>()!;
        solo.playersSlider().Value = 5;
        solo.nameInput.Text = "Ana";
        h.host.Click("StartButton");
        // The seats are read from the players_info message the board has applied, so the wait
        // covers the scene change and the start of the game.
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("players_info"), 600), "the board did not seat anybody");
        var info = (Gorvane.protocol.PlayersInfoCmd)h.applied.First(a => a.name == "players_info").message!;
        Assert.Equal(5, info.playersInfo!.Count);
        Assert.Contains(info.playersInfo, p => p.nickname == "Ana");
        Assert.Empty(h.host.Errors);
    }

    [Fact]
    public void A_pass_and_play_start_seats_its_named_people_and_robots()
    {
        using var prefs = new Gorvane.Tests.Client.TempPreferences();
        using var h = new Gorvane.Tests.Board.BoardHarness();
        OfflineScenes.Register();

        h.host.LoadScene(PassToPlayScene.SCENE_NAME);
        h.host.Step(2);
        var p = GameObject.Find("/Scripts")!.GetComponent<PassToPlayScene>()!;
        p.playersSlider().Value = 4;
        p.numRobotsSlider.Value = 1;
        p.nameFields[0].Text = "Ana";
        p.nameFields[1].Text = "Ben";
        h.host.Click("StartButton");
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("players_info"), 600), "the board did not seat anybody");
        var info = (Gorvane.protocol.PlayersInfoCmd)h.applied.First(a => a.name == "players_info").message!;
        // Four players with one robot leave three people. The third name was not typed and keeps
        // its default, and the robot takes the last seat; the comparison also fixes the seat
        // order.
        Assert.Equal(new[] { "Ana", "Ben", "Player 3", "Robot 1" }, info.playersInfo!.Select(x => x.nickname));
        Assert.Empty(h.host.Errors);
    }
}

/// <summary>A local-link host's start carried through to the board, which announces it to the joined guest.</summary>
public sealed class LinkSetupToBoardTests
{
    [Fact]
    public void The_hosts_start_reaches_the_joined_guest_with_the_board_type()
    {
        using var prefs = new Gorvane.Tests.Client.TempPreferences();
        using var h = new Gorvane.Tests.Board.BoardHarness();
        OfflineScenes.Register();
        var presenter = new Gorvane.Tests.Init.RecordingPresenter();
        DulmaBehaviour.presenter = presenter;
        var net = new Gorvane.Tests.Link.MemoryLinkNetwork();
        var hostNode = net.AddNode("host-pc", "Host PC");
        // Must be set before the screen loads, so that the host's link runs on the in-memory
        // network.
        LinkPlatform.Factory = () => hostNode.Pair;
        try
        {
            h.host.LoadScene(BluetoothScene.SCENE_NAME);
            h.host.Step(2);
            // Answers the question the screen asks on opening; the host's set-up goes on from
            // there.
            presenter.answer(0);
            h.host.Step(2);
            var scene = GameObject.Find("/Scripts")!.GetComponent<BluetoothScene>()!;

            var guestNode = net.AddNode("guest-pc");
            var guest = new BluetoothManager(guestNode.Pair);
            var starts = new List<string>();
            guest.init(false, BluetoothScene.RANDOM_BLUETOOTH_UUID, null, (_, board) => starts.Add(board));
            guestNode.Plugin.Pick(new LinkDevice("Host PC", hostNode.Address));
            // Steps the host's frames and updates the guest in the same loop. The guest has no
            // scene of its own to drive it, so messages would not get through if only one side
            // moved.
            bool pump(Func<bool> done) => h.stepUntil(() => { guest.update(); return done(); }, 200);
            Assert.True(pump(() => guest.server != null), "the guest did not link");
            // The join can only be sent once the guest has a server, and the start has to wait
            // until the host lists the device; each wait guards the next step.
            guest.sendToServer(Gorvane.protocol.JoinBluetoothGame.name, new Gorvane.protocol.JoinBluetoothGame("Marta", 20001, "", ""));
            Assert.True(pump(() => scene.devices.Count == 1), "the join did not arrive");

            scene.panel.nameInput.Text = "Hana";
            scene.panel.robotsSlider.Value = 1;
            h.model.gameType = "DeepBoard";
            h.host.Click("StartButton");

            Assert.True(pump(() => starts.Count > 0), "the guest heard no start");
            Assert.Equal("DeepBoard", starts[0]);
            guest.destroy();
        }
        finally
        {
            // Runs after a failed assertion too, so neither the open link nor the replaced factory
            // carries over into another test.
            h.model.bluetoothManager.destroy();
            LinkPlatform.Reset();
        }
    }
}
