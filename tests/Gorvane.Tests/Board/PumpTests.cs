/*
 * Follows commands into the board: queued by the connection or a local call, taken one a frame,
 * checked against the drop rules, then applied or only traced. Online tests load room 77, feed
 * packets through a FakeGameConnection and step frames; h.applied shows what took effect and
 * BoardHarness.trace what was reported. A command such as current_player_turn needs players_info
 * and start applied before it, which the started helper does. Later tests cover notices the scene
 * picks up from static fields, and the tournament and turn clocks.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

public class PumpTests
{
    /// <summary>
    /// The room that online boards are loaded with; a command carrying another number, such as 78
    /// in DropRows, is dropped.
    /// </summary>
    private const int Room = 77;

    private static PlayersInfoCmd table(params int[] ids)
        => new(ids.Select(id => new PlayerInfo { id = id, nickname = "P" + id }).ToList(), "regular");

    /// <summary>An online board in room 77 whose game server is the test.</summary>
    private static (BoardHarness h, FakeGameConnection c, GorvaneScene scene) onlineBoard()
    {
        var h = new BoardHarness();
        var c = h.connect();
        var scene = h.load(BoardHarness.online(Room));
        return (h, c, scene);
    }

    /// <summary>
    /// Brings an online board to a running game. The order matters, as start is dropped without
    /// players_info, and two frames are needed because the queue gives up one command a frame.
    /// </summary>
    private static void started(BoardHarness h, FakeGameConnection c)
    {
        c.receiveGame("players_info", table(9, 12), Room);
        c.receiveGame("start", new StartCmd(), Room);
        h.frames(2);
    }

    [Fact]
    public void Packets_queued_in_one_frame_are_applied_one_a_frame_in_arrival_order()
    {
        var (h, c, _) = onlineBoard();
        using var _h = h;
        c.receiveGame("players_info", table(9, 12), Room);
        c.receiveGame("start", new StartCmd(), Room);
        h.frames();
        Assert.Equal(new[] { "players_info" }, h.appliedNames);
        h.frames();
        Assert.Equal(new[] { "players_info", "start" }, h.appliedNames);
    }

    [Fact]
    public void Nothing_is_taken_before_the_start_up_has_finished()
    {
        var (h, c, scene) = onlineBoard();
        using var _h = h;
        // While this is false, frames leave the queue untouched, so the packet waits instead of
        // being lost and is applied on the first frame after the flag returns.
        scene.gameInited = false;
        c.receiveGame("players_info", table(9, 12), Room);
        h.frames(3);
        Assert.Empty(h.appliedNames);
        Assert.Equal(1, scene.queuedCommands);
        scene.gameInited = true;
        h.frames();
        Assert.Equal(new[] { "players_info" }, h.appliedNames);
    }

    [Fact]
    public void A_local_command_with_a_timeout_of_3500_reaches_the_queue_at_three_and_a_half_seconds()
    {
        using var h = new BoardHarness();
        h.load(BoardHarness.passAndPlay(2));
        // Frames of 10 ms let the checks at 3.48 s and 3.52 s fall on either side of the 3.5 s
        // timeout; much coarser frames could step over it.
        h.host.FrameSeconds = 0.01;
        h.handler.handleAsyncCommand("joke_sound", new JokeCmd { timeout = 3500 });
        h.advance(3.48);
        Assert.DoesNotContain("Receiving: joke_sound", BoardHarness.trace);
        h.advance(0.04);
        Assert.Contains("Receiving: joke_sound", BoardHarness.trace);
    }

    [Fact]
    public void A_delayed_money_update_overtaken_by_a_newer_one_does_not_put_the_old_money_back()
    {
        using var h = new BoardHarness();
        var scene = h.load(BoardHarness.passAndPlay(2));
        Assert.True(h.stepUntil(() => scene.gameStarted, 300));
        // Marks where start-up ended, so the list checked below holds only this test's updates.
        var from = h.applied.Count;
        // Builds an update for player 9 alone; its timeout, in milliseconds, holds it back before
        // it is applied.
        UpdateMoneyCmd money(int amount, int timeout) => new(new List<PlayerMoneyCmd> { new(9, amount, false, 0) }, 0) { timeout = timeout };

        // One sent while a pawn walks (shown on its arrival), then a trade's, shown at once.
        h.handler.handleAsyncCommand("update_money", money(755, 1000));
        h.handler.handleAsyncCommand("update_money", money(455, 0));
        h.advance(2);
        // 455 was handed over second but applied first. The 755 update falls due after one second,
        // inside this advance, and is discarded because a newer one has already been applied.
        Assert.Equal(455, scene.getPlayerByID(9)!.money);

        // Coming in the order they were sent, both are shown.
        h.handler.handleAsyncCommand("update_money", money(300, 0));
        h.handler.handleAsyncCommand("update_money", money(200, 500));
        h.advance(2);
        // 755 is absent, so an overtaken update is not applied at all. 300 and 200 fall due in the
        // order they were given, so both are.
        Assert.Equal(new[] { 455, 300, 200 }, h.applied.Skip(from).Select(a => a.message).OfType<UpdateMoneyCmd>().Select(m => (int)m.players![0].money));
        Assert.Equal(200, scene.getPlayerByID(9)!.money);
    }

    /// <summary>
    /// Each row holds a label, how many set-up commands to apply first, the command's name, its
    /// room and the expected trace. The label is not just for display: the test compares it to
    /// remove the view or to add an assertion.
    /// </summary>
    public static IEnumerable<object[]> DropRows() => new[]
    {
        new object[] { "no view", 0, "start", Room, "[ERROR] stopping cmd from crashing game - NO VIEW" },
        new object[] { "before players_info", 0, "start", Room, "[ERROR] stopping cmd from crashing game - NO PLAYERS INFO. Cmd:start" },
        new object[] { "before start", 1, "current_player_turn", Room, "[ERROR] stopping cmd from crashing game - NO START CMD. Cmd:current_player_turn" },
        new object[] { "another room", 2, "update_money", 78,
            "[WARNING] stopping cmd from diff. game from crashing game - NO PLAYERS INFO. Cmd:update_money for room:78 thisRoomID:77" },
    };

    [Theory]
    [MemberData(nameof(DropRows))]
    public void A_dropped_command_is_traced_and_has_no_effect(string row, int setUpCommands, string name, int room, string expected)
    {
        var (h, c, scene) = onlineBoard();
        using var _h = h;
        if (setUpCommands >= 1) c.receiveGame("players_info", table(9, 12), Room);
        if (setUpCommands >= 2) c.receiveGame("start", new StartCmd(), Room);
        // One frame for each set-up command queued above, so they are applied before the count is
        // taken.
        h.frames(setUpCommands);
        var before = h.applied.Count;
        if (row == "no view") h.handler.view = null;
        // Goes straight to the handler, past the queue, so the drop has happened when the call
        // returns.
        h.handler.handleCommand(name, new Message(), room);
        // Cuts each line after its first "]" and the space behind it, so a leading bracketed
        // prefix is removed and the rest can be compared whole.
        Assert.Contains(expected, BoardHarness.traceLines.Select(l => l[(l.IndexOf(']') + 2)..]));
        Assert.Equal(before, h.applied.Count);
        if (row == "before players_info") Assert.False(scene.gameStarted);
    }

    [Fact]
    public void Local_games_do_not_compare_the_room()
    {
        using var h = new BoardHarness();
        var scene = h.load(BoardHarness.solo());
        h.advance(1.5);
        // The model now says room 5 while the command says 0; online that mismatch would drop it.
        h.model.roomID = 5;
        h.handler.handleCommand("joke_sound", new JokeCmd(), 0);
        Assert.Equal("joke_sound", h.applied.Last().name);
    }

    [Fact]
    public void A_failing_case_is_traced_and_dropped_and_the_next_command_still_applies()
    {
        var (h, c, _) = onlineBoard();
        using var _h = h;
        started(h, c);
        // A StartCmd under this name is the wrong message type, so the case fails. The handler
        // must contain the failure, or the following update would never be reached.
        h.handler.handleCommand("player_rolled", new StartCmd(), Room);
        Assert.Contains(BoardHarness.traceLines, l => l.Contains("[ERROR] command player_rolled failed"));
        Assert.DoesNotContain("player_rolled", h.appliedNames);
        c.receiveGame("update_money", new UpdateMoneyCmd(), Room);
        h.frames();
        Assert.Equal("update_money", h.applied.Last().name);
    }

    [Fact]
    public void Update_properties_is_traced_without_its_data_and_a_second_players_info_applies_again()
    {
        var (h, c, scene) = onlineBoard();
        using var _h = h;
        started(h, c);
        c.receiveGame("update_properties", new UpdatePropertiesCmd(), Room);
        c.receiveGame("players_info", table(9, 12, 14), Room);
        h.frames(2);
        // EndsWith matters here: nothing may follow "data: " in the trace.
        Assert.Contains(BoardHarness.traceLines, l => l.EndsWith("[MP] Receiving: update_properties data: "));
        // The second list replaces the first, giving 3 players and not 5.
        Assert.Equal(3, scene.players.Count);
    }

    [Fact]
    public void Friendship_commands_take_their_own_queue_and_the_same_drop_rules()
    {
        var (h, c, _) = onlineBoard();
        using var _h = h;
        // Sent as plain JSON without a room. Before players_info it is dropped with the lobby
        // wording; after started, the answer gets through and its errorCode 4 is traced.
        c.receive("{\"name\":\"friendship_invite\",\"message\":{\"fromPlayerID\":3,\"errorCode\":0}}");
        h.frames();
        Assert.Contains("[ERROR] stopping lobby cmd from crashing game - NO PLAYERS INFO. Cmd:friendship_invite", BoardHarness.trace);
        started(h, c);
        c.receive("{\"name\":\"friendship_answer\",\"message\":{\"fromPlayerID\":3,\"errorCode\":4}}");
        h.frames();
        Assert.Contains("[ERROR][FRIENDSHIPS] friendship_answer response errorcode: 4", BoardHarness.trace);
    }

    [Theory]
    [InlineData(17, "Invalid code or the game room does not exist")]
    [InlineData(3, "The room is not playing yet")]
    public void A_refused_watch_is_shown_and_its_button_leaves_for_the_first_scene(int code, string text)
    {
        using var h = new BoardHarness();
        h.watch(55);
        h.load(BoardHarness.online(0, watch: true));
        // A static field hands the result to the scene. The frame that shows the text also resets
        // it to 0, so the refusal is not shown again.
        GorvaneScene.pendingWatchResult = code;
        h.frames();
        Assert.Equal(text, h.shown.last);
        Assert.Equal(0, GorvaneScene.pendingWatchResult);
        h.shown.answer(0);
        var (name, parameters) = h.sceneRequested()!.Value;
        Assert.Equal("InitScene", name);
        Assert.Null(parameters);
    }

    [Fact]
    public void Seat_out_and_override_notices_are_taken_once()
    {
        var (h, _, scene) = onlineBoard();
        using var _h = h;
        ScreenHandover.boardPendingSeatOut = true;
        GorvaneScene.pendingOverride = true;
        // The second frame would repeat the text or the hide if the first had not cleared both
        // flags.
        h.frames(2);
        Assert.True(scene.seatOutPanel!.ActiveSelf);
        Assert.Equal(1, h.shown.hides);
        Assert.Equal(new[] { "Somebody logged in as you. Closing connection" }, h.shown.texts);
    }

    /// <summary>
    /// Times are in seconds and the result is rounded down: at 1530 s, 25.5 of 30 minutes have
    /// passed and 4.5 remain, giving 4. At 1860 s the limit is exceeded by a minute, which gives 0,
    /// not -1.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0, 30)]
    [InlineData(30, 0, 25 * 60 + 30, 4)]
    [InlineData(30, 0, 31 * 60, 0)]
    public void Tournament_minutes_left_never_go_below_zero(int maxMins, float startedAt, float now, int expected)
    {
        var (h, _, scene) = onlineBoard();
        using var _h = h;
        h.model.tournamentMaxLifeMins = maxMins;
        h.model.lastTourTableStarted = startedAt;
        Assert.Equal(expected, scene.tournamentMinutesLeft(now));
    }

    /// <summary>
    /// After 95 s a 25-minute table has 23:25 left and shows 23; a 6-minute one has 4:25 left and
    /// shows 4, in red. A limit of 0 keeps the clock hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, "", "", false)]
    [InlineData(25, true, "25", "23", false)]
    [InlineData(6, true, "6", "4", true)]
    public void A_tournament_table_shows_its_minutes_from_the_start_and_counts_them_down(int maxMins, bool shown, string first, string later, bool red)
    {
        using var h = new BoardHarness();
        h.connect();
        h.model.tournamentMaxLifeMins = maxMins;
        h.model.lastTourTableStarted = 0;
        var scene = h.load(BoardHarness.online(Room));
        Assert.Equal(shown, scene.timeLimit!.ActiveSelf);
        if (!shown) return;
        var text = scene.timeLimit.GetComponentInChildren<Gorvane.Platform.Ui.Text>(true)!;
        Assert.Equal(first, text.Value);

        h.advance(95);
        Assert.Equal(later, text.Value);
        Assert.Equal(red, text.Color == Gorvane.Platform.Core.Color.FromBytes(255, 0, 0, 255));
    }

    [Fact]
    public void The_turn_countdown_runs_down_each_whole_second_and_then_hides_the_turn_time()
    {
        var (h, _, scene) = onlineBoard();
        using var _h = h;
        // No turn command is sent here, so the player and the time bar are put in place by hand.
        h.model.currentPlayer = new Gorvane.foundation.PlayerVO { hasTurn = true };
        // The current player's time bar, as the turn hand-over sets it.
        scene.timeImage = new Gorvane.Platform.Core.GameObject("TimeBar");
        scene.currentTimerTime = 2;
        h.advance(2.1);
        Assert.Equal(0, scene.currentTimerTime);
        Assert.True(scene.timeImage.ActiveSelf);
        // Reaching 0 does not end the turn display; the bar is hidden and hasTurn cleared one tick
        // later, so a count of 2 takes three seconds.
        h.advance(1);
        Assert.False(scene.timeImage.ActiveSelf);
        Assert.False(h.model.currentPlayer.hasTurn);
    }
}
