/*
 * Checks what loading a board sets up in each mode: the engine and its options for solo,
 * pass-and-play and link host, and the ready or watcher message for online play. The starting
 * conditions are parameters, stored settings, a link, a connection or a display, and they are put
 * in place before load because the start reads them there. Tests then inspect the scene's
 * controller, the model or the recorded traffic, often after advancing virtual time. Restored
 * games use a real save made by playing a short solo game.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

public class StartupTests
{
    /// <summary>The engine's options as the start made it: seats, robots, money and the rule switches.</summary>
    public sealed record EngineArgs(bool passToPlayer, bool bluetooth, int seats, int robots, int money, bool rules,
        int capital, int rental);

    /// <summary>
    /// Turns every rule switch on. The win limits also show how values are taken over: the rows
    /// below expect capitalWin to stay 5000 and the negative rentalWin to become 0.
    /// </summary>
    private static readonly Dictionary<string, string> allRules = new()
    {
        ["rentInJail"] = "true", ["parkingPays"] = "true", ["preboughtLands"] = "true", ["speedDice"] = "true",
        ["fastMode"] = "true", ["auctionMode"] = "true", ["strategyCards"] = "true", ["capitalWin"] = "5000",
        ["rentalWin"] = "-5",
    };

    /// <summary>
    /// Works on a copy, so the shared allRules and the caller's dictionary stay unchanged. Entries
    /// of b replace those of a, and a null b adds nothing.
    /// </summary>
    private static Dictionary<string, string> with(Dictionary<string, string> a, Dictionary<string, string>? b)
    {
        var d = new Dictionary<string, string>(a);
        foreach (var (k, v) in b ?? new()) d[k] = v;
        return d;
    }

    /// <summary>A saved solo game of four seats with 1200 starting money, made by playing a few seconds.</summary>
    private static string savedSoloGame()
    {
        using var h = new BoardHarness(5);
        var scene = h.load(BoardHarness.solo("2|2|2", 1200));
        // A solo game starts about a second after loading, so three seconds make sure a running
        // game is saved.
        h.advance(3);
        scene.onSaveClick();
        return h.stored(GorvaneScene.SAVED_GAME);
    }

    public static IEnumerable<object[]> EngineRows()
    {
        // Made once and shared by the three restored rows. Its 1200 starting money sets a restored
        // engine apart from a new one with 1500.
        var saved = savedSoloGame();
        // Three robot levels make three robots, and with the own seat four seats.
        yield return new object[] { "solo new", with(BoardHarness.solo("0|1|2"), allRules), ModelLocator.SINGLE_PLAYER,
            new EngineArgs(false, false, 4, 3, 1500, true, 5000, 0) };
        // Seats and money come from the save, the robot count from the parameter: "2|2" gives 2
        // robots, while the four saved seats remain.
        yield return new object[] { "solo restored", with(BoardHarness.solo("2|2"), new() { ["restoreGame"] = saved }),
            ModelLocator.SINGLE_PLAYER, new EngineArgs(false, false, 4, 2, 1200, false, 0, 0) };
        yield return new object[] { "pass-and-play new", with(BoardHarness.passAndPlay(2, 2), allRules), ModelLocator.PASS_TO_PLAYER,
            new EngineArgs(true, false, 4, 2, 1500, true, 5000, 0) };
        yield return new object[] { "pass-and-play restored", with(BoardHarness.passAndPlay(2, 1), new() { ["restoreGame"] = saved }),
            ModelLocator.PASS_TO_PLAYER, new EngineArgs(true, false, 4, 1, 1200, false, 0, 0) };
        yield return new object[] { "link host new", with(BoardHarness.link(true, 1), allRules), ModelLocator.BLUETOOTH,
            new EngineArgs(false, true, 3, 1, 1500, true, 5000, 0) };
        // Five seats are the host, one guest and three robots. Unlike the other restored rows,
        // startMoney is expected to be 0 here and not the saved 1200.
        yield return new object[] { "link host restored",
            with(BoardHarness.link(true), new() { ["isBluetoothRestore"] = "true", ["restoreGame"] = saved }),
            ModelLocator.BLUETOOTH, new EngineArgs(false, true, 2 + 3, 3, 0, false, 0, 0) };
    }

    [Theory]
    [MemberData(nameof(EngineRows))]
    public void Each_local_mode_makes_its_engine_from_the_parameters(string row, Dictionary<string, string> parameters,
        string mode, EngineArgs expected)
    {
        using var h = new BoardHarness();
        // The link has to stand before the load, as the host's start uses it.
        if (parameters.ContainsKey("isBluetoothGame")) h.linkAsHost(10001);
        var scene = h.load(parameters);

        Assert.Equal(mode, h.model.mode);
        Assert.True(scene.gameInited, row);
        var e = scene._singlePlayerController!;
        var rules = new[] { e.receiveRentInJail, e.profitFreeParking, e.preboughtLands, e.fastMode, e.speedDice, e.auctionMode, e.strategyCards };
        // Checks all seven switches one by one. The record below then takes rules[0] on both
        // sides, so its comparison covers the remaining options.
        Assert.All(rules, r => Assert.Equal(expected.rules, r));
        Assert.Equal(expected with { rules = rules[0] },
            new EngineArgs(e.isPassToPlayer, e.isBluetooth, e.players.Length, e.numRobots, e.startMoney, rules[0], e.capitalWin, e.rentalWin));
        Assert.Equal(SinglePlayerServer.PLAYER_ID, h.model.selfPlayerInfo.id);
    }

    [Fact]
    public void Solo_robot_levels_come_from_the_parameter_and_the_game_starts_a_second_later()
    {
        using var h = new BoardHarness();
        var scene = h.load(BoardHarness.solo("0|1|2"));
        Assert.Equal(new[] { 0, 1, 2 }, SinglePlayerServer.robotLevels);
        Assert.Equal("Ana", scene._singlePlayerController!.self!.nickname);
        // 0.9 seconds is still too early; with the next 0.3 the clock is at 1.2, just past the
        // one-second delay.
        h.advance(0.9);
        Assert.DoesNotContain("players_info", h.appliedNames);
        h.advance(0.3);
        Assert.Equal("players_info", h.applied.First().name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{bad}")]
    [InlineData("{not a saved game at all}")]
    public void A_short_or_broken_saved_game_starts_a_new_game(string restore)
    {
        using var h = new BoardHarness();
        var scene = h.load(with(BoardHarness.solo(), new() { ["restoreGame"] = restore }));
        Assert.True(scene.firstTurn);
        Assert.Equal(1500, scene._singlePlayerController!.startMoney);
        // Text of up to five characters is not parsed at all: "" has 0 and "{bad}" has 5, so
        // neither leaves a trace. The longest row is parsed, fails and is traced. All three end in
        // a new game with 1500.
        Assert.Equal(restore.Length > 5, BoardHarness.trace.Contains("Parse exception "));
    }

    [Fact]
    public void Pass_and_play_adds_level_two_robots_and_hands_the_device_over_on_the_main_loop()
    {
        using var h = new BoardHarness();
        var scene = h.load(BoardHarness.passAndPlay(2, 2));
        Assert.Equal(new[] { 2, 2 }, SinglePlayerServer.robotLevels);
        h.advance(1.5);
        // The engine may hand over from a timer thread; the screen's player changes on the next frame.
        var now = h.model.selfPlayerInfo.id;
        // The two people hold seats 9 and 10. Which of them is on screen by now depends on the
        // game, so the test hands over to the other one.
        var other = now == 9 ? 10 : 9;
        scene.passTo(other);
        Assert.Equal(now, h.model.selfPlayerInfo.id);
        h.frames();
        Assert.Equal(other, h.model.selfPlayerInfo.id);
        Assert.Equal(other, h.model.player.playerID);
    }

    [Fact]
    public void A_link_host_announces_the_board_and_starts_when_every_guest_is_ready()
    {
        using var h = new BoardHarness();
        var rig = h.linkAsHost(10001, 10002);
        h.model.gameType = "DeepBoard";
        var scene = h.load(BoardHarness.link(true));
        h.linkFrames(4);
        Assert.All(rig.Guests, g => Assert.Equal("DeepBoard", Assert.Single(g.Starts)));
        // The board's name arrives through Starts, apart from the game commands in Got, which must
        // stay empty until the guests are ready.
        Assert.Empty(rig.Guests[0].Got);

        rig.Guests[0].Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        h.linkFrames(4);
        // Longer than the one-second delay of a solo start, so players_info is missing because the
        // second guest is not ready and not for lack of time.
        h.advance(2);
        Assert.DoesNotContain("players_info", h.appliedNames);
        rig.Guests[1].Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        h.linkFrames(4);
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("players_info"), 300));
        h.linkFrames(6);
        Assert.Contains(rig.Guests[1].Got, g => g.name == "players_info");
        // Sorted before comparing, since the seating order is not what is tested. No robot was
        // asked for, so these three are all the players.
        Assert.Equal(new[] { 9, 10001, 10002 }, scene.players.Select(p => p.playerID).Order());
    }

    [Fact]
    public void A_link_guest_cannot_save_and_reports_ready_to_the_host()
    {
        using var h = new BoardHarness();
        var (rig, _) = h.linkAsGuest(10001);
        var scene = h.load(BoardHarness.link(false));
        h.linkFrames(4);
        // A guest runs no engine of its own, so it has no game state to save.
        Assert.Null(scene._singlePlayerController);
        Assert.False(scene.saveButton!.Interactable);
        Assert.Contains(rig.HostGot, g => g.name == BluetoothGameReady.name && g.from == 10001);
    }

    [Fact]
    public void An_online_player_registers_its_handlers_and_sends_ready_with_its_skins()
    {
        using var h = new BoardHarness();
        var c = h.connect();
        // One chosen skin and one default: "horse" is sent as it is, while "hdefault" goes out as
        // an empty string.
        h.model.SetString("selectedPawn", "horse");
        h.model.SetString("selectedHouse", "hdefault");
        h.load(BoardHarness.online(77));
        Assert.Equal(77, h.model.roomID);
        Assert.Equal(1, c.HandlerCount("game"));
        Assert.Equal(1, c.HandlerCount("friendship_invite"));
        Assert.Equal(1, c.HandlerCount("friendship_answer"));
        var ready = Assert.Single(c.sent, s => s.cmdName == "ready").frame;
        Assert.Contains("\"pawn\":\"horse\"", ready);
        Assert.Contains("\"house\":\"\"", ready);
        Assert.Contains("[INFO] SENDING ##READY##", BoardHarness.trace);
    }

    [Fact]
    public void A_watcher_sends_add_watcher_on_the_watch_connection_and_registers_no_friendship_handlers()
    {
        using var h = new BoardHarness();
        var main = h.connect();
        var watch = h.watch(55);
        // The room parameter is 0, so the 55 in the frame can only come from the watch
        // connection's setup.
        h.load(BoardHarness.online(0, watch: true));
        Assert.Equal("add_watcher", Assert.Single(watch.sent).cmdName);
        Assert.Contains("\"to_room_id\":55", watch.sent[0].frame);
        Assert.Equal(1, watch.HandlerCount("game"));
        Assert.Empty(main.sent);
        Assert.Equal(0, main.HandlerCount("friendship_invite"));
    }

    [Fact]
    public void An_online_start_without_a_connection_says_so_and_returns_where_the_player_came_from()
    {
        using var h = new BoardHarness();
        // No connect call comes before this load, so the start itself finds the connection
        // missing.
        h.load(BoardHarness.online(77));
        Assert.Contains("[READY] NO CONNECTION", BoardHarness.trace);
        Assert.Equal(GorvaneScene.NO_CONNECTION_TEXT, h.shown.last);
        h.shown.answer(0);
        Assert.Equal("InitScene", h.sceneRequested()!.Value.name);
    }

    [Fact]
    public void A_new_board_start_drops_the_delayed_commands_of_the_game_left_before()
    {
        using var h = new BoardHarness();
        var scene = h.load(BoardHarness.solo());
        h.advance(2);
        var before = h.applied.Count;
        // The timeout of 3000 delays the command by three seconds and also marks it, so the last
        // check can tell it from other money updates.
        h.handler.handleAsyncCommand("update_money", new UpdateMoneyCmd { timeout = 3000 });
        scene.leaveGame();
        Assert.Equal(0, Gorvane.foundation.EasyTimer.CurrentViewIndex);
        var next = h.load(BoardHarness.solo());
        Assert.NotSame(scene, next);
        // Four seconds carry the clock past the old command's delay while the new board is up. The
        // timer must fire, see that its view is gone and leave only the warning.
        h.advance(4);
        Assert.Contains(Gorvane.foundation.EasyTimer.OLD_VIEW_WARNING, BoardHarness.trace);
        // Skips what was applied before the command was queued, so only later entries count.
        Assert.DoesNotContain(h.applied.Skip(before), a => a.name == "update_money" && a.message!.timeout == 3000);
    }

    /// <summary>
    /// In the "ps4" row -1 means that the stored level 2 must not be applied, so the display has to
    /// remain at 3.
    /// </summary>
    [Theory]
    [InlineData("android", 2)]
    [InlineData("ps4", -1)]
    public void A_stored_quality_level_is_applied_except_on_consoles(string os, int applied)
    {
        using var h = new BoardHarness();
        using var _ = Gorvane.foundation.Config.useEdition(Gorvane.foundation.Edition.Phone with { OS = os });
        var display = new HeadlessDisplay();
        // Edition, display and stored level are all in place before the load, because the start is
        // what applies them.
        InitServices.display = display;
        h.model.SetInt("quality_settings", 2);
        h.load(BoardHarness.solo());
        Assert.Equal(applied == -1 ? 3 : applied, display.qualityLevel);
    }

    [Fact]
    public void A_desktop_window_is_set_to_1280_by_720()
    {
        using var h = new BoardHarness();
        using var _ = Gorvane.foundation.Config.useEdition(Gorvane.foundation.Edition.Desktop);
        var display = new HeadlessDisplay();
        InitServices.display = display;
        h.load(BoardHarness.solo());
        // The resolution is read back from the display object, so the test covers the call itself
        // and not only the trace line.
        Assert.Equal((1280, 720), display.lastResolution);
        Assert.Contains("[INFO] Set Game Res: 1280x720", BoardHarness.trace);
    }
}
