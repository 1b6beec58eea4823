/*
 * Feeds a board commands that break the game's rules or limits and checks that it keeps its own
 * state. The link test calls onBluetoothCommand, and the online tests load a room and fill its
 * queues through the connection or onGameCommand. Online commands wait until the harness runs
 * frames, so the tests step frames before they look. What got through is read from the applied
 * names, the players, the popup texts and the trace.
 */
using Gorvane.board;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>What a hostile authority sends that a board must not believe.</summary>
public class HostileBoardTests
{
    private const int Room = 77;

    private static PlayersInfoCmd table(params int[] ids)
        => new(ids.Select(id => new PlayerInfo { id = id, nickname = "P" + id }).ToList(), "regular");

    /// <summary>
    /// Only the order and equal money are filled in; the link test needs no more than the command's
    /// arrival.
    /// </summary>
    private static GameOverCmd over(params int[] order) => new() { gameOverOrder = order.ToList(), moneys = order.Select(_ => 100).ToList() };

    [Fact]
    public void A_link_host_that_repeats_game_over_and_plays_on_is_not_followed_by_its_guest()
    {
        using var h = new BoardHarness();
        h.linkAsGuest(10001);
        var scene = h.load(BoardHarness.link(false));
        scene.onBluetoothCommand("players_info", table(9, 10001), 0);
        scene.onBluetoothCommand("start", new StartCmd { places = new List<int> { 9, 10001 }, startMoney = 1500 }, 0);
        scene.onBluetoothCommand("game_over", over(9, 10001), 0);
        scene.onBluetoothCommand("game_over", over(10001, 9), 0);
        scene.onBluetoothCommand("current_player_turn", new CurrentPlayerCmd { currentPlayerID = 10001, enableRoll = true }, 0);
        scene.onBluetoothCommand("chat room msg", new ChatRoomCmd { sender = 9, message = "gg" }, 0);

        // The second game_over is dropped along with the turn, while chat still passes after the
        // end. No frame is stepped before this check, so link commands are applied within the call
        // itself.
        Assert.Equal(new[] { "players_info", "start", "game_over", "chat room msg" }, h.appliedNames);
        Assert.Contains("stopping cmd after game over. Cmd:current_player_turn", BoardHarness.trace);
    }

    /// <summary>
    /// NaN needs its own row: it compares false with every number, so a check that only looks for
    /// too large or too small would let it through. 200 million is an ordinary float that is simply
    /// beyond the allowed range.
    /// </summary>
    [Theory]
    [InlineData(3.4e38f)]
    [InlineData(-3.4e38f)]
    [InlineData(float.NaN)]
    [InlineData(200_000_000f)]
    public void Money_the_engine_could_never_hold_is_refused_with_a_trace(float money)
    {
        using var h = new BoardHarness();
        var c = h.connect();
        var scene = h.load(BoardHarness.online(Room));
        c.receiveGame("players_info", table(9, 12), Room);
        c.receiveGame("start", new StartCmd { startMoney = 1500 }, Room);
        h.frames(2);
        var before = scene.getPlayerByID(12)!.money;
        // One bad and one good value share the command. Refusal goes by entry: seat 12 keeps its
        // old money, while seat 9 still moves to 1400.
        scene.onGameCommand(new GamePacket("game", "update_money",
            new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(12, money, false, 0), new(9, 1400, false, 0) }, 0), Room));
        h.frames(2);

        Assert.Equal(before, scene.getPlayerByID(12)!.money);
        Assert.Equal(1400, scene.getPlayerByID(9)!.money);
        Assert.Contains("update_money: 1 money values out of range refused", BoardHarness.trace);
    }

    [Fact]
    public void A_chat_flood_never_holds_a_game_command_back_and_is_bounded_with_one_notice()
    {
        using var h = new BoardHarness();
        var c = h.connect();
        var scene = h.load(BoardHarness.online(Room));
        c.receiveGame("players_info", table(9, 12), Room);
        c.receiveGame("start", new StartCmd { startMoney = 1500 }, Room);
        // No frame runs during the flood, so nothing drains and the queues must enforce their
        // limits on arrival.
        for (var i = 0; i < 10_000; i++) scene.onGameCommand(new GamePacket("game", "chat room msg", new ChatRoomCmd { sender = 12, message = "spam " + i }, Room));
        scene.onGameCommand(new GamePacket("game", "current_player_turn", new CurrentPlayerCmd { currentPlayerID = 9, enableRoll = true }, Room));
        // Twice the capacity overfills the game queue as well. These come after the turn, which
        // already has its place in the queue.
        for (var i = 0; i < 2 * GorvaneScene.GAME_QUEUE_CAPACITY; i++)
            scene.onGameCommand(new GamePacket("game", "update_timer", new Message(), Room));

        h.frames(3);
        // players_info, start, then the turn: the chat waits in its own queue.
        Assert.Equal("current_player_turn", h.appliedNames.Where(n => n != "chat room msg").ElementAt(2));
        // Chat applied so far plus chat still waiting equals the capacity exactly, so everything
        // beyond it was dropped and nothing that was kept got lost.
        Assert.Equal(GorvaneScene.DISPLAY_QUEUE_CAPACITY, h.appliedNames.Count(n => n == "chat room msg") + scene.queuedDisplayCommands);
        Assert.True(scene.queuedCommands <= GorvaneScene.GAME_QUEUE_CAPACITY);
        // Further frames give a second notice the chance to appear; thousands of drops must still
        // produce only one.
        h.frames(5);
        Assert.Single(h.shown.texts, t => t == GorvaneScene.FLOOD_TEXT);
        Assert.Contains("command queue full, chat room msg dropped (1 dropped on this board)", BoardHarness.trace);
    }
}
