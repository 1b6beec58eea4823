/*
 * Tests the lobby's life on the game server: logging in, reconnecting, searching for a match,
 * being overridden, and leaving. LobbyRig supplies a loopback server and virtual time, so tests
 * push commands or drop the connection, then pump frames until the scene's state or the current
 * scene changes. The connection lives in the model and outlasts a scene, which is why several
 * tests visit the room list and come back. Server commands that move the player count only while a
 * search is running.
 */
using System.Text.Json.Nodes;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Client;

namespace Gorvane.Tests.Online;

public class LobbyTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Commands the lobby listens for on the connection. Their handler counts show whether a scene
    /// change added a second handler or lost one.
    /// </summary>
    private static readonly string[] Hooks =
    {
        "overriden", "game starting", "seat_out", "accept_new_fr_game", "fb_game_aborted", "fr_game_aborted", "message", "room_log",
        "join table response", "tournament_starting", "tournament_finished",
    };

    private int[] hookCounts() => Hooks.Select(h => rig.model.connection!.HandlerCount(h)).ToArray();

    [Fact]
    public void First_start_opens_one_connection_logs_in_and_a_return_reuses_it()
    {
        var lobby = rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME);
        Assert.True(rig.pump(() => lobby.state == "logged"));
        Assert.Equal("Ana", rig.lastSent("new player").GetProperty("nickname").GetString());
        Assert.Equal(1, rig.count("new player"));
        var hooks = hookCounts();
        // Exactly one handler per command: two would act on a single push twice, none would miss
        // it.
        Assert.All(hooks, n => Assert.Equal(1, n));

        rig.online.click("ShowRoomsButton");
        Assert.True(rig.reach(ShowRoomsSceneDesktop.SCENE_NAME));
        rig.online.click("BackButton");
        Assert.True(rig.reach(LoggedLobbyScene.SCENE_NAME));
        Assert.Equal("logged", rig.script<LoggedLobbyScene>().state);
        // One socket made, one connection at the server and one log-in prove that the return
        // reused the connection.
        Assert.Equal((1, 1, 1), (rig.socketsMade, rig.server.ConnectionCount, rig.count("new player")));
        Assert.Equal(hooks, hookCounts());
        // The room list's own handlers went with it.
        Assert.Equal(1, rig.model.connection!.HandlerCount("tables"));
    }

    [Fact]
    public void A_refused_connect_shows_reconnect_and_the_retry_logs_in()
    {
        rig.server.RefuseConnects();
        var lobby = rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME);
        Assert.True(rig.pump(() => lobby.state == "reconnect"));
        Assert.False(lobby.buttonsCanvas!.ActiveSelf);
        rig.server.Listen();
        // The retry waits on virtual time, so the condition itself moves the clock on by a quarter
        // second at each check.
        Assert.True(rig.pump(() =>
        {
            rig.host.Advance(0.25);
            return lobby.state == "logged";
        }));
        // The retry goes through the same client; no second socket is made.
        Assert.Equal(1, rig.socketsMade);
    }

    [Fact]
    public void A_drop_shows_reconnect_then_logs_in_again_as_reconnect_player()
    {
        var lobby = rig.lobby();
        // Makes sure the server has received the first log-in before the drop, so that the later
        // counts are certain.
        rig.lastSent("new player");
        rig.server.Drop();
        Assert.True(rig.pump(() => lobby.state == "reconnect"));
        Assert.True(rig.pump(() =>
        {
            rig.host.Advance(0.25);
            return lobby.state == "logged";
        }));
        // The second log-in uses another command name, and "new player" stays at one.
        rig.lastSent("reconnect player");
        Assert.Equal((1, 1), (rig.count("new player"), rig.count("reconnect player")));
        Assert.Equal(1, rig.socketsMade);
    }

    [Fact]
    public void A_waiting_join_answer_to_the_search_opens_the_waiting_room_also_after_a_room_list_visit()
    {
        rig.lobby();
        rig.online.click("ShowRoomsButton");
        Assert.True(rig.reach(ShowRoomsSceneDesktop.SCENE_NAME));
        rig.online.click("BackButton");
        Assert.True(rig.reach(LoggedLobbyScene.SCENE_NAME));
        rig.online.click("StartButton");
        // A join answer with a non-zero errorCode must not move the player even during a search;
        // the next one, with errorCode 0, opens room 42.
        rig.rooms.Push("join table response", new JsonObject { ["errorCode"] = 6, ["joined"] = "waiting", ["roomID"] = 41 });
        rig.settle();
        Assert.Equal(LoggedLobbyScene.SCENE_NAME, Scenes.currentSceneName);
        rig.rooms.Push("join table response", new JsonObject { ["errorCode"] = 0, ["joined"] = "waiting", ["roomID"] = 42 });
        Assert.True(rig.reach(WaitingOpenScene.SCENE_NAME));
        Assert.Equal("42", Scenes.getParam("roomID"));
    }

    [Fact]
    public void A_server_that_pushes_answers_nobody_asked_for_moves_nobody()
    {
        rig.lobby();
        // No search was started, so both commands must be ignored and leave only a trace line.
        rig.rooms.Push("join table response", new JsonObject { ["errorCode"] = 0, ["joined"] = "waiting", ["roomID"] = 424242 });
        rig.rooms.Push("game starting", new JsonObject { ["roomID"] = 424242, ["gameType"] = "regular", ["timeout"] = 0, ["tourStartsIn"] = 0 });
        rig.settle(40);
        Assert.Equal(LoggedLobbyScene.SCENE_NAME, Scenes.currentSceneName);
        Assert.Equal("", Scenes.pendingScene);
        Assert.Contains("join table response for room 424242 not asked for: ignored", Utils.traceTexts);
        Assert.Contains("game starting for room 424242 not asked for: ignored", Utils.traceTexts);

        // Asked, but on a layout this game does not have: a message, and no empty board.
        rig.online.click("StartButton");
        // The click before this makes the answer an asked-for one, so it gets as far as the layout
        // check and fails there.
        rig.rooms.Push("game starting", new JsonObject { ["roomID"] = 5, ["gameType"] = "NoSuchBoard", ["timeout"] = 0, ["tourStartsIn"] = 0 });
        rig.settle(40);
        Assert.Equal(LoggedLobbyScene.SCENE_NAME, Scenes.currentSceneName);
        Assert.Equal("", Scenes.pendingScene);
        Assert.Equal(Texts.inst.get(ModelLocator.UNKNOWN_LAYOUT_TEXT), LobbyRig.popupText);
    }

    [Fact]
    public void Quick_match_fills_its_bar_and_ends_silently_at_30_seconds()
    {
        var lobby = rig.lobby();
        rig.online.click("StartButton");
        Assert.Equal("start", lobby.state);
        rig.lastSent("find room");
        var bar = GameObject.Find("ProgressSlider")!.GetComponent<Slider>()!;
        // Taken after "find room" has arrived, so an equal count at the end shows that running out
        // of time sent nothing but pings.
        var framesBefore = rig.server.Frames.Count(f => FakeGameServerNames.notPing(f.Text));
        var seen = new List<int>();
        for (var s = 1; s <= 30; s++)
        {
            rig.host.Advance(1);
            seen.Add((int)bar.Value);
            // Virtual seconds pass far faster than the loopback server answers the keep-alive pings: wait for
            // each pong, or a loaded machine runs out the pong time-out and the lobby drops the connection.
            Assert.True(Waits.Until(() => rig.model.connection is not { pongRunning: true }), "no pong by second " + s);
        }
        // The values fit a bar that gains 100/30 a second: 3.33 is cut to 3 after second 1, and
        // 96.67 to 96 after second 29, which is index 28.
        Assert.Equal(3, seen[0]);
        Assert.Equal(96, seen[28]);
        Assert.Equal("logged", lobby.state);
        Assert.False(LoggedLobbyScene.seekingRoom);
        rig.settle();
        Assert.Equal(framesBefore, rig.server.Frames.Count(f => FakeGameServerNames.notPing(f.Text)));
        Assert.False(OnlineRig.popupShown);

        // A second search has to start the bar from the beginning, so one second in it reads 3
        // again.
        rig.online.click("StartButton");
        rig.host.Advance(1);
        Assert.Equal(3, (int)bar.Value);
    }

    [Fact]
    public void Override_while_searching_stops_the_search_sends_dont_find_room_and_leaves_within_a_second()
    {
        var lobby = rig.lobby();
        rig.online.click("StartButton");
        rig.rooms.Push("overriden", new JsonObject());
        Assert.True(rig.pump(() => OnlineRig.popupShown));
        Assert.Equal("You were logged in from another computer. Disconnecting", OnlineRig.popupText);
        Assert.Null(rig.model.connection);
        Assert.False(LoggedLobbyScene.seekingRoom);
        // The client has already let go of its connection here, yet the cancelling command must
        // still have reached the server.
        Assert.NotNull(rig.server.WaitForFrameNamed("dont find room", Waits.Long));
        // Just over the one-second delay before the lobby is left.
        rig.host.Advance(1.05);
        Assert.True(rig.reach(OnlineScene.SCENE_NAME));
        Assert.Equal("true", Scenes.getParam("dontLogin"));
    }

    /// <summary>
    /// On android the store decides the target: google leads to OnlineScene like windows, the other
    /// store to InitScene like steam and switch.
    /// </summary>
    [Theory]
    [InlineData("windows", "", "OnlineScene")]
    [InlineData("android", "google", "OnlineScene")]
    [InlineData("android", "orvanta", "InitScene")]
    [InlineData("steam", "", "InitScene")]
    [InlineData("switch", "", "InitScene")]
    public void Back_logs_out_and_goes_where_the_edition_says(string os, string store, string scene)
    {
        rig.online.edition(Edition.Desktop with { OS = os, ANDROID_STORE = store });
        rig.lobby();
        rig.script<LoggedLobbyScene>().onBackClick();
        Assert.Null(rig.model.connection);
        Assert.True(rig.reach(scene));
        // The server notices the close on its own threads, so the test waits for it.
        Assert.True(rig.server.WaitUntil(s => s.OpenConnectionCount == 0, Waits.Long));
    }

    /// <summary>
    /// Ids 8 and 19 lie just outside the excluded range and 9 and 18 are its ends. Id 51 would
    /// pass, but its guest nickname keeps it from being stored. An expected 0 is the default read
    /// back when nothing was stored.
    /// </summary>
    [Theory]
    [InlineData(8, "Ana", 8)]
    [InlineData(19, "Ana", 19)]
    [InlineData(9, "Ana", 0)]
    [InlineData(18, "Ana", 0)]
    [InlineData(51, "Guest1234", 0)]
    public void Only_registered_ids_outside_9_to_18_are_stored(int id, string nickname, int stored)
    {
        // Replaces the rig's player before the scene opens, because the id is stored during
        // opening.
        rig.model.selfPlayerInfo.id = id;
        rig.model.selfPlayerInfo.nickname = nickname;
        rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME);
        Assert.Equal(stored, rig.model.GetInt("online_player_id", 0));
    }

    [Fact]
    public void An_admin_message_from_a_room_list_shows_in_the_lobby()
    {
        rig.lobby();
        rig.online.click("ShowRoomsButton");
        Assert.True(rig.reach(ShowRoomsSceneDesktop.SCENE_NAME));
        // The message arrives while the room list is on screen, so it has to be kept until the
        // lobby is back to show it.
        rig.push("message", new JsonObject { ["message"] = "Server restarts at noon" });
        rig.online.click("BackButton");
        Assert.True(rig.reach(LoggedLobbyScene.SCENE_NAME));
        rig.host.Step(2);
        Assert.Equal("Server restarts at noon", OnlineRig.popupText);
    }
}

internal static class FakeGameServerNames
{
    /// <summary>
    /// Keep-alive pings go out as virtual time passes, so counts of sent frames leave them out.
    /// </summary>
    public static bool notPing(string text) => Fakes.FakeGameServer.NameOf(text) != "ping";
}
