/*
 * Opens the local-link scene as host or guest and checks what reaches the board, the model and the
 * presenter. The first class joins the scene to bare links on an in-memory network; the second
 * puts both sides on TCP over loopback. In both, the static link factory must be set before the
 * scene loads, because the scene's link is built from it. Nothing moves by itself: the tests' own
 * links advance through update and the scene through the rig's steps, so the pump helpers drive
 * the two sides in turn until a condition holds.
 */
using System.Net;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.offline;
using Gorvane.protocol;
using Gorvane.Tests.Link;

namespace Gorvane.Tests.Offline;

/// <summary>The local-link set-up of a host and of a guest, with the other side a bare link on the in-memory network.</summary>
public sealed class BluetoothSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the rig, the network and the list
    /// of links start fresh every time.
    /// </summary>
    private readonly OfflineRig rig = new();
    private readonly MemoryLinkNetwork net = new();
    /// <summary>
    /// Links that the tests made themselves. The scene's own link is not among them: the rig's
    /// steps drive it, while these need an explicit update and are destroyed in Dispose.
    /// </summary>
    private readonly List<BluetoothManager> others = new();

    public void Dispose()
    {
        foreach (var l in others) l.destroy();
        rig.Dispose();
    }

    /// <summary>
    /// The role is the index of the answer to the host-or-join question: 0 hosts, 1 joins. The two
    /// steps give the scene time to act on the answer before the caller looks at it.
    /// </summary>
    private BluetoothScene open(int role, MemoryLinkNode node)
    {
        // The factory is static and shared, so it has to point at this node before the load.
        // Opening a second scene replaces it.
        LinkPlatform.Factory = () => node.Pair;
        var scene = rig.load<BluetoothScene>(BluetoothScene.SCENE_NAME);
        Assert.Equal("Do you want to host or join game?", rig.presenter.last);
        rig.presenter.answer(role);
        rig.host.Step(2);
        return scene;
    }

    /// <summary>
    /// Hands the node out because guests need its address to pick this host.
    /// </summary>
    private BluetoothScene host(out MemoryLinkNode node)
    {
        node = net.AddNode("host-pc", "Host PC");
        var scene = open(0, node);
        Assert.True(scene.link.isStarted);
        return scene;
    }

    /// <summary>
    /// Runs at most 50 rounds, each updating the bare links first and then one frame of the scene.
    /// The condition is read before each round and once more at the end, so it must bear repeated
    /// calls, and success in the last round still counts.
    /// </summary>
    private void pump(Func<bool> done, string what)
    {
        for (var i = 0; i < 50 && !done(); i++)
        {
            foreach (var l in others) l.update();
            rig.host.Step();
        }
        Assert.True(done(), what);
    }

    /// <summary>A guest machine that linked with the host and joined under <paramref name="id"/>.</summary>
    private BluetoothManager joinGuest(BluetoothScene scene, MemoryLinkNode hostNode, int id, string nick)
    {
        var node = net.AddNode("guest-" + id);
        var link = new BluetoothManager(node.Pair);
        others.Add(link);
        // The first argument is the role, here a guest. It passes null for both callbacks, as the
        // tests judge joins by the scene's state and not by what the guest hears.
        link.init(false, BluetoothScene.RANDOM_BLUETOOTH_UUID, null, null);
        // Picking only begins the linking. The server appears on the link after some pumping, and
        // the join message can't be sent to it before that.
        node.Plugin.Pick(new LinkDevice("Host PC", hostNode.Address));
        pump(() => link.server != null, "guest " + id + " linking");
        link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame(nick, id, "", ""));
        // The scene keys its devices by the id carried in the join message, so that id showing up
        // proves the message was handled.
        pump(() => scene.devices.ContainsKey(id), "join of " + id);
        return link;
    }

    /// <summary>
    /// Columns are joined guests, robots and whether the game starts. Robots fill seats but can't
    /// replace a guest: 0 + 2 is refused although two others would play, 1 + 2 and 3 + 0 make three
    /// others and start, and 3 + 1 makes four and is refused.
    /// </summary>
    public static TheoryData<int, int, bool> Seats => new() { { 0, 2, false }, { 1, 2, true }, { 2, 1, true }, { 3, 0, true }, { 3, 1, false } };

    [Theory]
    [MemberData(nameof(Seats))]
    public void A_host_starts_with_one_to_three_others_of_whom_at_least_one_joined(int joined, int robots, bool starts)
    {
        var scene = host(out var node);
        // Ids run from 20001, so three guests get 20001 to 20003 and no join overwrites another.
        for (var i = 0; i < joined; i++) joinGuest(scene, node, 20001 + i, "Guest" + i);
        scene.panel.robotsSlider.Value = robots;
        scene.panel.nameInput.Text = "Hana";

        rig.host.Click("StartButton");
        rig.settle();

        if (!starts)
        {
            Assert.Equal("Joined players must be 1, 2 or 3", rig.presenter.last);
            Assert.Empty(OfflineRig.boardLoads);
            return;
        }
        var map = rig.board;
        // The player count covers the host and the joined guests but not the robots, which travel
        // under their own key: one guest and two robots give "2" and "2".
        Assert.Equal((joined + 1).ToString(), map["numPlayers"]);
        Assert.Equal((robots.ToString(), "true", "false"), (map["btAddRobots"], map["iHost"], map["isBluetoothRestore"]));
    }

    [Fact]
    public void The_joined_players_are_listed_by_their_names()
    {
        var scene = host(out var node);
        scene.panel.nameInput.Text = "Hana";
        // One frame is enough for the typed name to show in the host's row, before any guest has
        // joined.
        rig.host.Step();
        Assert.Equal("Hana", rig.host.ReadText("ScrollHolderImagePlayers/player_host/NicknameText"));
        joinGuest(scene, node, 20001, "Marta");
        joinGuest(scene, node, 20002, "Jonas");
        // The host heads the list.
        Assert.Equal(new[] { "player_host", "player_20001", "player_20002" }, scene.panel.playersHolder.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal("Hana", rig.host.ReadText("ScrollHolderImagePlayers/player_host/NicknameText"));
        Assert.Equal("Jonas", rig.host.ReadText("ScrollHolderImagePlayers/player_20002/NicknameText"));
    }

    [Fact]
    public void The_start_money_is_cut_to_hundreds_and_the_settings_are_stored()
    {
        var scene = host(out var node);
        joinGuest(scene, node, 20001, "Marta");
        // The slider holds a float. 2549.7 becomes 2500 in the label, in the board's map and in
        // the stored setting, so all three have to agree.
        scene.panel.money.slider.Value = 2549.7f;
        // Switches are sliders too: 1 means on, which goes to the board as "true" and into the
        // model as the integer 1.
        scene.panel.switches["FastToggle"].slider.Value = 1;
        scene.panel.nameInput.Text = "Hana";
        Assert.Equal(Gorvane.foundation.Config.DOLLAR + " 2500", scene.panel.money.value.Value);

        scene.onStartClick(false, "");

        var map = rig.board;
        // Compared as a sequence, so a new key, a missing one or a changed order fails the test as
        // well as a wrong value. Apart from the money, the fast mode and the name, the settings
        // keep the values the scene opened with.
        Assert.Equal(new[]
        {
            ("isSinglePlayer", "false"), ("isBluetoothGame", "true"), ("isBluetoothRestore", "false"), ("iHost", "true"),
            ("startMoney", "2500"), ("numPlayers", "2"), ("isRobots", "false"), ("rentInJail", "false"), ("parkingPays", "true"),
            ("fastMode", "true"), ("speedDice", "false"), ("preboughtLands", "false"), ("playerName", "Hana"), ("btAddRobots", "0"),
        }, map.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal((2500, 1, "Hana"), (rig.model.GetInt("btMoney", 0), rig.model.GetInt("btFastMode", 0), rig.model.GetString("btPlayerNameSaved", "")));
        // The board gets the very same link object through the model, so the connections made here
        // carry on into the game.
        Assert.Same(scene.link, rig.model.bluetoothManager);
    }

    /// <summary>
    /// Columns are a label, the ids in the saved game, the robots chosen now and the outcome.
    /// Negative ids are robots, 20001 is the guest who joins in the test, and 9 takes the host's
    /// place. The second row fails on the robot count (two saved, one chosen), the third on the
    /// guest's id.
    /// </summary>
    public static TheoryData<string, int[], int, bool> Resumes => new()
    {
        { "the same phones and robot", new[] { 9, 20001, -1 }, 1, true },
        { "one robot fewer", new[] { 9, 20001, -1, -2 }, 1, false },
        { "another guest", new[] { 9, 20002 }, 0, false },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_resume_goes_ahead_only_with_the_players_of_the_saved_game(string what, int[] saved, int robots, bool resumes)
    {
        var text = OfflineRig.savedGameText(saved);
        // Stored before the scene opens, because the resume button is expected to be usable as
        // soon as the scene is up.
        rig.model.SetString(SavedGameKeys.BLUETOOTH, text);
        var scene = host(out var node);
        Assert.True(scene.panel.resumeBtn.Interactable);
        joinGuest(scene, node, 20001, "Marta");
        scene.panel.robotsSlider.Value = Math.Max(0, robots);
        scene.panel.nameInput.Text = "Hana";

        rig.host.Click("ResumeButton");
        rig.settle();

        if (!resumes)
        {
            Assert.Equal("Error\nPlayers are not the same", rig.presenter.last);
            Assert.Empty(OfflineRig.boardLoads);
            return;
        }
        var map = rig.board;
        // The saved text goes to the board unchanged, next to the restore flag.
        Assert.Equal(("true", text), (map["isBluetoothRestore"], map["restoreGame"]));
        // The label serves to tell the cases apart in the test results; the discard keeps the
        // parameter counted as used.
        _ = what;
    }

    [Fact]
    public void A_damaged_saved_game_is_said_to_be_corrupt()
    {
        // The array is opened and not closed, so parsing fails. The text is still long enough to
        // be taken for a saved game.
        rig.model.SetString(SavedGameKeys.BLUETOOTH, "{\"players\": [");
        var scene = host(out var node);
        joinGuest(scene, node, 20001, "Marta");
        scene.panel.nameInput.Text = "Hana";
        // Calls the handler directly with the restore flag set, so the outcome doesn't depend on
        // the state of the resume button.
        scene.onStartClick(true, "");
        rig.settle();
        Assert.Equal("Saved game is corrupt", rig.presenter.last);
        Assert.Empty(OfflineRig.boardLoads);
        Assert.Contains("[ERROR][BT] Restore Parse exception", Gorvane.foundation.Utils.traceTexts);
    }

    [Fact]
    public void Resume_stays_unusable_for_a_short_saved_text_and_on_a_guest()
    {
        rig.model.SetString(SavedGameKeys.BLUETOOTH, "abc");
        Assert.False(host(out _).panel.resumeBtn.Interactable);
        // A usable saved game this time, so the guest's role alone accounts for the missing
        // button. On a host with a short text the button is merely disabled; on a guest its object
        // is inactive.
        rig.model.SetString(SavedGameKeys.BLUETOOTH, OfflineRig.savedGameText(9, 20001));
        var guest = open(1, net.AddNode("guest-pc"));
        Assert.False(guest.panel.resumeBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_guest_without_a_name_is_asked_for_one()
    {
        var scene = open(1, net.AddNode("guest-pc"));
        scene.panel.nameInput.Text = "";
        // There is no host on this network, and the message comes right after the click, so the
        // name is checked before a link is needed.
        rig.host.Click("JoinButton");
        Assert.Equal("Select username", rig.presenter.last);
    }

    [Fact]
    public void A_guest_joins_by_name_and_follows_the_hosts_start_onto_its_board()
    {
        // The sides are swapped here: the scene is the guest and a bare link plays the host.
        var hostNode = net.AddNode("host-pc", "Host PC");
        var hostLink = new BluetoothManager(hostNode.Pair);
        others.Add(hostLink);
        // Collects the device dictionary from each callback, so the last entry is the latest state
        // of the joins.
        var joins = new List<Dictionary<int, BTDevice>>();
        hostLink.init(true, BluetoothScene.RANDOM_BLUETOOTH_UUID, joins.Add, null);
        var guestNode = net.AddNode("guest-pc");
        var scene = open(1, guestNode);
        // Set after the scene has opened, yet the join arrives under 31337, so the scene reads the
        // id later than its load.
        rig.model.SetInt(PreferenceKeys.bluetoothID, 31337);
        guestNode.Plugin.Pick(new LinkDevice("Host PC", hostNode.Address));
        pump(() => scene.link.server != null, "linking with the host");

        scene.panel.nameInput.Text = "Ann";
        rig.host.Click("JoinButton");
        pump(() => joins.Count > 0, "the join reaching the host");
        Assert.Equal("Ann", joins[^1][31337].name);

        hostLink.sendToParticipants(BluetoothGameStarting.name, new BluetoothGameStarting("DeepBoard"));
        pump(() => OfflineRig.boardLoads.Count > 0, "the start");
        var map = OfflineRig.boardLoads[0].ToDictionary(p => p.Key, p => p.Value);
        // A guest's map counts one player even though a host is also in the game, and its host
        // flag is "false". The name comes from the guest's own field, the game type from the
        // host's message.
        Assert.Equal(("false", "1", "Ann", "false"), (map["iHost"], map["numPlayers"], map["playerName"], map["isBluetoothRestore"]));
        Assert.Equal("DeepBoard", rig.model.gameType);
        Assert.Equal("Ann", rig.model.GetString("btPlayerNameSaved", ""));
    }

    [Fact]
    public void Back_closes_the_link_and_returns_to_the_menu()
    {
        var scene = host(out _);
        rig.host.Click("BackButton");
        rig.settle();
        Assert.False(scene.link.isStarted);
        Assert.Equal("InitScene", Gorvane.foundation.Scenes.currentSceneName);
    }
}

/// <summary>The guest's list of games found on the network, over TCP on loopback.</summary>
public sealed class BluetoothSceneNetworkTests : IDisposable
{
    private readonly OfflineRig rig = new();
    private readonly BluetoothManager hostLink;
    private readonly TcpPeerTransport hostTransport;
    /// <summary>
    /// One dictionary for each join callback of the bare host, keyed by guest id.
    /// </summary>
    private readonly List<Dictionary<int, BTDevice>> joins = new();

    public BluetoothSceneNetworkTests()
    {
        // The parts are kept apart from the manager because the tests need the concrete transport
        // and plugin to read the ports that were actually bound.
        var parts = TcpLink.Create(TcpLoopback.Options());
        hostTransport = (TcpPeerTransport)parts.transport;
        hostLink = new BluetoothManager(parts);
        hostLink.init(true, BluetoothScene.RANDOM_BLUETOOTH_UUID, joins.Add, null);
        // Hosting has to be running before the discovery port is read below, since guests are
        // pointed at the port in use.
        TcpLoopback.PumpUntil(new[] { hostLink }, () => hostLink.isStarted, "hosting");
        var found = TcpLoopback.Options();
        found.DiscoveryTargets.Add(new IPEndPoint(IPAddress.Loopback, ((TcpLinkPlugin)parts.plugin).DiscoveryPortBound));
        LinkPlatform.Factory = () => TcpLink.Create(found);
    }

    public void Dispose()
    {
        hostLink.destroy();
        // The scene's link is reached through the model, as this class keeps no reference to the
        // scene it opened.
        ModelLocator.getInstance().bluetoothManager.destroy();
        rig.Dispose();
    }

    /// <summary>
    /// Real sockets need real time, so the limit is ten seconds and not a number of rounds. Each
    /// pass updates the bare host, steps the scene and then tests the condition, all on the test's
    /// thread.
    /// </summary>
    private void pumpUntil(Func<bool> done, string what)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            hostLink.update();
            rig.host.Step();
            return done();
        }, TimeSpan.FromSeconds(10));
        Assert.True(ok, what + " did not happen in time");
    }

    private BluetoothScene openGuest()
    {
        var scene = rig.load<BluetoothScene>(BluetoothScene.SCENE_NAME);
        rig.presenter.answer(1);
        rig.host.Step(3);
        scene.panel.nameInput.Text = "Ann";
        return scene;
    }

    /// <summary>
    /// Common end of the picked and the typed route. The join is clicked after the link has a
    /// server, and Assert.Single is used because the guest's id isn't known to the test.
    /// </summary>
    private void join(BluetoothScene scene)
    {
        pumpUntil(() => scene.link.server != null, "linking with the picked host");
        rig.host.Click("JoinButton");
        pumpUntil(() => joins.Count > 0, "the join reaching the host");
        Assert.Equal("Ann", Assert.Single(joins[^1]).Value.name);
    }

    [Fact]
    public void A_host_lists_itself_with_the_address_its_guests_type()
    {
        // Replaces the guest factory from the constructor, so this scene hosts on its own loopback
        // options.
        LinkPlatform.Factory = () => TcpLink.Create(TcpLoopback.Options());
        var scene = rig.load<BluetoothScene>(BluetoothScene.SCENE_NAME);
        rig.presenter.answer(0);
        scene.panel.nameInput.Text = "Hana";
        var row = () => rig.host.ReadText("ScrollHolderImagePlayers/player_host/NicknameText");
        pumpUntil(() => scene.link.isStarted && row().Contains('('), "the host listening");
        // The port must not begin with 0, which rules out showing port 0 in place of the one
        // really bound.
        Assert.Matches(@"^Hana  \(127\.0\.0\.1:[1-9][0-9]*\)$", row());
    }

    [Fact]
    public void A_guest_lists_the_host_it_finds_and_joins_the_one_it_picks()
    {
        var scene = openGuest();
        pumpUntil(() => scene.foundHosts.Count > 0, "the host being found");
        Assert.Equal("127.0.0.1:" + hostTransport.BoundPort, scene.foundHosts[0].Address);
        // Finding a host does not link to it; the server stays null until a row is clicked.
        Assert.Null(scene.link.server);

        rig.host.Click("ScrollHolderImageHosts/host_0");
        join(scene);
    }

    [Fact]
    public void A_guest_joins_a_typed_address()
    {
        var scene = openGuest();
        // The click gives the field the focus, so the typed characters land in it.
        rig.host.Click("HostAddressInputField");
        rig.host.Type("127.0.0.1:" + hostTransport.BoundPort);
        rig.host.Click("ConnectButton");
        join(scene);
    }

    [Fact]
    public void After_a_host_that_does_not_answer_the_guest_can_pick_again()
    {
        // Port 0 lets the system choose a free port. Once the listener has stopped, nothing
        // answers there, which makes the connection fail.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var deadPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var scene = openGuest();
        rig.host.Click("HostAddressInputField");
        rig.host.Type("127.0.0.1:" + deadPort);
        rig.host.Click("ConnectButton");
        pumpUntil(() => rig.presenter.last == "Can not connect to 127.0.0.1:" + deadPort, "the failure");

        // Assigning the text replaces the failed address as a whole.
        scene.panel.addressInput.Text = "127.0.0.1:" + hostTransport.BoundPort;
        rig.host.Click("ConnectButton");
        join(scene);
    }

    [Fact]
    public void A_typed_address_that_is_no_address_is_refused()
    {
        openGuest();
        rig.host.Click("HostAddressInputField");
        rig.host.Type("not an address");
        rig.host.Click("ConnectButton");
        // Checked without any pumping: the text is rejected at the click, before a connection is
        // tried.
        Assert.Equal("Type the host's address, for example 192.168.1.20", rig.presenter.last);
    }
}
