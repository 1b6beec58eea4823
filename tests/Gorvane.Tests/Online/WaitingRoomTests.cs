/*
 * Checks the waiting room scene with a lobby rig and its test server. Each test enters through the
 * lobby, usually by way of open, and then feeds in table records, either straight to the scene's
 * command handler or as a server push. Results are read from the widgets, the popup text and the
 * messages that the server received. The room id has to agree between the scene parameters and the
 * record, or the scene ignores the record. Teams count from 1 in messages and from 0 in the combo
 * boxes, which is why the tests add or subtract one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.Tests.Client;

namespace Gorvane.Tests.Online;

public class WaitingRoomTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    private const int Room = 77;

    /// <summary>
    /// Goes through the lobby first, then opens the room. With creatorOfTeams the parameters mark a
    /// team room just created by this player; otherwise only the room id is passed.
    /// </summary>
    private WaitingOpenScene open(bool creatorOfTeams = true)
    {
        rig.lobby();
        var p = new Dictionary<string, string> { ["roomID"] = Room.ToString() };
        if (creatorOfTeams)
        {
            p["justCreated"] = "true";
            p["isTeam"] = "true";
        }
        var scene = rig.open<WaitingOpenScene>(WaitingOpenScene.SCENE_NAME, p);
        // Waits until the scene has asked for its table and worked off its queue, so that no
        // command left from opening arrives after the records a test supplies.
        Assert.True(rig.pump(() => rig.count("get table") == 1 && scene.commandsQueue.Count == 0));
        rig.settle(3);
        return scene;
    }

    /// <summary>
    /// Builds a record of this room. The creator takes the first seat, the others are named P2, P3
    /// and so on, and ids count from 500: two seated players have ids 500 and 501. Seats beyond
    /// that number have no entry in either array.
    /// </summary>
    private static Table table(int seats, int seated, bool isTeam = true, string creator = "Ana") => new()
    {
        id = Room, maxPlayers = seats, numPlayers = seated, isTeam = isTeam, creatorUsername = creator, roomGameTypeID = "regular",
        startMoney = 3000, thinkTime = 120,
        participantUsernames = Enumerable.Range(0, seated).Select(i => i == 0 ? creator : "P" + (i + 1)).ToArray(),
        participantIds = Enumerable.Range(0, seated).Select(i => 500 + i).ToArray(),
    };

    /// <summary>
    /// Calls the handler directly instead of going through the connection, so the widgets can be
    /// checked right after the call.
    /// </summary>
    private static void show(WaitingOpenScene s, Table t) => s.handleCommand("tables", new TablesCmd { tables = new[] { t } });

    /// <summary>
    /// Seats count from 1, as in the names of the scene's objects.
    /// </summary>
    private static ComboBox combo(int seat) => WaitingOpenScene.teamCombo(seat)!;

    /// <summary>
    /// Rooms of 8 and 4 seats pair neighbours, and 6 seats make two groups of three. The room of 5
    /// has no such split here: all seats start in team 1 and four teams are offered.
    /// </summary>
    [Theory]
    [InlineData(8, "1,1,2,2,3,3,4,4", 4)]
    [InlineData(6, "1,1,1,2,2,2", 3)]
    [InlineData(4, "1,1,2,2", 2)]
    [InlineData(5, "1,1,1,1,1", 4)]
    public void The_first_record_sets_the_default_team_of_each_seat_by_room_size(int seats, string teams, int entries)
    {
        var s = open();
        show(s, table(seats, seats));
        Assert.Equal(teams, string.Join(",", Enumerable.Range(1, seats).Select(n => combo(n).Value + 1)));
        Assert.Equal(entries, combo(1).Options.Count);
        // Seats past the room size must not be found in the scene.
        for (var n = seats + 1; n <= 8; n++) Assert.Null(GameObject.Find("Player" + n + "Text"));
    }

    [Fact]
    public void Seats_show_names_or_empty_places_and_only_the_creator_can_change_seated_teams()
    {
        var s = open();
        var t = table(4, 2);
        // The second name has 20 characters; the label keeps the first 15 and adds three dots.
        t.participantUsernames = new[] { "Ana", "Abcdefghijklmnopqrst" };
        show(s, t);
        Assert.Equal(("Ana", "Abcdefghijklmno...", "Player 3: "), (OnlineRig.text("Player1Text"), OnlineRig.text("Player2Text"), OnlineRig.text("Player3Text")));
        Assert.Equal(WaitingOpenScene.SEATED_COLOR, GameObject.Find("Player1Text")!.GetComponent<Text>()!.Color);
        Assert.Equal(WaitingOpenScene.EMPTY_COLOR, GameObject.Find("Player3Text")!.GetComponent<Text>()!.Color);
        Assert.Equal((false, true), (OnlineRig.shown("Waiting2"), OnlineRig.shown("Waiting3")));
        // Seat 2 is taken, so its team box is open to the creator; the empty seat 3 stays covered.
        Assert.Equal((false, true), (OnlineRig.shown("Player2Team/DisabledImage"), OnlineRig.shown("Player3Team/DisabledImage")));
        // A think time of 120 seconds is shown as two minutes.
        Assert.Equal(("Ana - game", "Money: " + Config.DOLLAR + "3000", "2 m"),
            (OnlineRig.text("GameNameText"), OnlineRig.text("MoneyText"), OnlineRig.text("ClockImage/Text")));
        Assert.False(s.teamStartButton!.Interactable);
        // With all four seats taken the start button becomes usable; with two it was not.
        show(s, table(4, 4));
        Assert.True(s.teamStartButton.Interactable);
    }

    /// <summary>
    /// The list holds only room 5 while the scene waits for 77, so no table is taken over and the
    /// team boxes stay hidden.
    /// </summary>
    [Fact]
    public void A_list_without_this_room_changes_nothing()
    {
        var s = open();
        var other = table(4, 2);
        other.id = 5;
        show(s, other);
        Assert.Null(s.currentTable);
        Assert.False(OnlineRig.shown("Player1Team"));
    }

    [Fact]
    public void A_team_change_sends_every_seat_with_its_team()
    {
        var s = open();
        show(s, table(4, 4));
        // The defaults for four seats are 1,1,2,2. Index 0 is team 1, so seat 3 changes sides and
        // the message carries 1,1,1,2 for all the players, not just the one who moved.
        combo(3).Value = 0;
        var body = rig.lastSent("update_teams");
        Assert.Equal(Room, body.GetProperty("roomID").GetInt32());
        Assert.Equal("500,501,502,503", string.Join(",", body.GetProperty("playerIDs").EnumerateArray().Select(e => e.GetInt32())));
        Assert.Equal("1,1,1,2", string.Join(",", body.GetProperty("teams").EnumerateArray().Select(e => e.GetInt32())));
    }

    [Fact]
    public void Teams_pushed_by_the_server_select_each_seat_team()
    {
        var s = open(creatorOfTeams: false);
        show(s, table(4, 4));
        // Ids and teams pair up by position, not by seat: 503 is seat 4 and gets team 1, 500 is
        // seat 1 and gets team 2. Both differ from the defaults, so the check cannot pass on
        // untouched boxes.
        rig.push("refresh_teams", new JsonObject { ["playerIDs"] = new JsonArray(503, 500), ["teams"] = new JsonArray(1, 2) });
        Assert.Equal((2, 1), (combo(1).Value + 1, combo(4).Value + 1));
    }

    public static TheoryData<int, int[], string?> Starts => new()
    {
        { 6, new[] { 1, 1, 2, 2, 3, 3 }, null },
        { 6, new[] { 1, 1, 1, 1, 2, 2 }, WaitingOpenScene.UNEVEN_TEAMS },
        { 8, new[] { 1, 1, 1, 1, 2, 2, 2, 2 }, null },
        { 5, new[] { 1, 1, 1, 2, 2 }, WaitingOpenScene.UNEVEN_TEAMS },
    };

    /// <summary>
    /// Teams are even when each one in use has the same number of players: three pairs or four
    /// against four may start, while four against two or three against two is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void A_team_start_needs_an_even_split(int seats, int[] teams, string? refused)
    {
        var s = open();
        show(s, table(seats, seats));
        // Sets the boxes without raising their change event, so the choice is not sent as a team
        // update before the start.
        for (var n = 1; n <= seats; n++) combo(n).SetValueWithoutNotify(teams[n - 1] - 1);
        rig.online.click("TeamStartButton");
        if (refused != null)
        {
            Assert.Equal(refused, OnlineRig.popupText);
            // Gives a start message time to reach the server before its absence is checked.
            rig.settle(3);
            Assert.Equal(0, rig.count("start_teamgame"));
            return;
        }
        var body = rig.lastSent("start_teamgame");
        Assert.Equal(string.Join(",", teams), string.Join(",", body.GetProperty("teams").EnumerateArray().Select(e => e.GetInt32())));
        Assert.Equal(seats, body.GetProperty("playerIDs").GetArrayLength());
    }

    [Fact]
    public void A_start_before_the_room_is_full_says_so()
    {
        var s = open();
        show(s, table(4, 3));
        // The handler is called directly because the button is not usable while seats are free.
        s.onStartClick();
        Assert.Equal(WaitingOpenScene.NOT_ENOUGH_PLAYERS, OnlineRig.popupText);
    }

    /// <summary>
    /// The button is blocked from the press until the server answers. Each refusal has to release
    /// it, including code 99, which brings no popup.
    /// </summary>
    [Theory]
    [InlineData(19, WaitingOpenScene.UNEVEN_TEAMS)]
    [InlineData(20, "ERROR: Your are trying to start a non team room. Please leave and start new room")]
    [InlineData(21, "Not enough players have entered the room")]
    [InlineData(11, "Room does not exist. Cant join")]
    [InlineData(99, "")]
    public void A_refused_team_start_shows_its_popup_and_gives_the_button_back(int code, string popup)
    {
        var s = open();
        show(s, table(4, 4));
        rig.rooms.NextError["start_teamgame"] = code;
        s.onStartClick();
        Assert.False(s.teamStartButton!.Interactable);
        Assert.True(rig.pump(() => !s.startRequested));
        Assert.Equal(popup, OnlineRig.popupText);
        Assert.False(s.startRequested);
        Assert.True(s.teamStartButton.Interactable);
    }

    /// <summary>
    /// The usual limit is the room size less two, so 8 seats allow 6 robots and 2 seats allow none.
    /// A creator on the privileged list gets the size less one: 4 seats allow 3.
    /// </summary>
    [Theory]
    [InlineData(8, "", 6)]
    [InlineData(2, "", 0)]
    [InlineData(4, "Ana", 3)]
    public void The_creator_may_add_robots_up_to_the_room_size_less_two(int seats, string privileged, int allowed)
    {
        // The list is static, so the finally block empties it again for later tests.
        WaitingOpenScene.privilegedNicknames = privileged == "" ? Array.Empty<string>() : new[] { privileged };
        try
        {
            var s = open();
            show(s, table(seats, 1));
            Assert.Equal(allowed, s.allowedRobots);
            // Clicks at least once, so that the room allowing no robots also sees a click.
            for (var i = 0; i < Math.Max(1, allowed); i++) s.onAddRobotClick();
            Assert.True(rig.server.WaitUntil(x => x.FramesNamed("add robot").Count == allowed, Waits.Long));
            Assert.False(s.addRobotButton!.Interactable);
        }
        finally
        {
            WaitingOpenScene.privilegedNicknames = Array.Empty<string>();
        }
    }

    [Fact]
    public void Back_unjoins_clears_the_pending_room_and_the_lobby_shows_its_menu()
    {
        var s = open();
        // Set by hand so that the zero checked at the end proves that leaving cleared it.
        ScreenHandover.lobbyPendingJoinedRoomID = Room;
        rig.online.click("BackButton");
        // Leaving has no message of its own: it is a "join table" with the action "unjoin".
        var body = rig.lastSent("join table");
        Assert.Equal((Room, "unjoin", ""), (body.GetProperty("roomID").GetInt32(), body.GetProperty("action").GetString(), body.GetProperty("password").GetString()));
        Assert.True(rig.reach(LoggedLobbyScene.SCENE_NAME));
        Assert.True(rig.pump(() => rig.script<LoggedLobbyScene>().state == "logged"));
        Assert.Equal(0, ScreenHandover.lobbyPendingJoinedRoomID);
        Assert.NotNull(s);
    }

    /// <summary>
    /// The scene adds handlers to a connection that outlives it. After three openings the counts
    /// must be one above those of the lobby; handlers left behind by earlier visits would make them
    /// three above.
    /// </summary>
    [Fact]
    public void Coming_back_leaves_one_handler_of_the_scene_per_name()
    {
        var c = rig.lobby();
        var before = (rig.model.connection!.HandlerCount("tables"), rig.model.connection.HandlerCount("refresh_teams"));
        for (var i = 0; i < 2; i++)
        {
            rig.open<WaitingOpenScene>(WaitingOpenScene.SCENE_NAME, new() { ["roomID"] = "5" });
            rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME);
        }
        rig.open<WaitingOpenScene>(WaitingOpenScene.SCENE_NAME, new() { ["roomID"] = "5" });
        Assert.Equal((before.Item1 + 1, before.Item2 + 1, 1),
            (rig.model.connection!.HandlerCount("tables"), rig.model.connection.HandlerCount("refresh_teams"),
                rig.model.connection.HandlerCount(WaitingOpenScene.START_RESPONSE)));
        Assert.NotNull(c);
    }
}
