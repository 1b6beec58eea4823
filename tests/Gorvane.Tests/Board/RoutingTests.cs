/*
 * Checks where a game request sent through the scene's sendGame goes in each mode: to the engine
 * in the same process, over the link to the host, or into an online frame. Every test builds its
 * own harness, prepares the link or connection before load, sends, and then steps frames. The
 * outcome is read from recorded lists such as appliedNames, a guest's Got, HostGot or the
 * connection's sent frames. Waits have a frame limit, so a lost answer fails a test instead of
 * hanging it.
 */
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

public class RoutingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_local_request_reaches_the_engine_and_its_answer_comes_back_through_the_queue(bool passAndPlay)
    {
        using var h = new BoardHarness();
        var scene = h.load(passAndPlay ? BoardHarness.passAndPlay(2) : BoardHarness.solo());
        h.advance(1.5);
        scene.sendGame("roll_dices_request", null);
        // Answers are queued, never applied inside the call.
        Assert.DoesNotContain("roll_dices_response", h.appliedNames);
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("roll_dices_response"), 600));
    }

    [Fact]
    public void A_link_host_sends_to_its_own_engine()
    {
        using var h = new BoardHarness();
        var rig = h.linkAsHost(10001);
        var scene = h.load(BoardHarness.link(true));
        // The host starts once its guest has reported ready, so without this message the wait for
        // "start" below would run out.
        rig.Guests[0].Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        h.linkFrames(4);
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("start"), 300));
        scene.sendGame("roll_dices_request", null);
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("roll_dices_response"), 300));
    }

    [Fact]
    public void On_the_host_a_guests_request_reaches_the_engine_as_the_guests_seat()
    {
        using var h = new BoardHarness();
        var rig = h.linkAsHost(10001);
        h.load(BoardHarness.link(true));
        var guest = rig.Guests[0];
        guest.Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        h.linkFrames(4);
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("start"), 300));
        // Empties what the start delivered, so a match further down can only stem from the guest's
        // own request.
        guest.Got.Clear();
        guest.Link.sendToServer("roll_dices_request", null);
        // The link sends one queued message a frame, so the answer comes after the start's commands.
        for (var i = 0; i < 300 && !guest.Got.Any(g => g.name == "roll_dices_response"); i++) h.linkFrames();
        // The engine answers the seat that asked, not the host's own seat.
        Assert.Contains(guest.Got, g => g.name == "roll_dices_response");
        // The host makes no request of its own in this test, so its whole applied history must
        // lack the answer.
        Assert.DoesNotContain("roll_dices_response", h.appliedNames);
    }

    [Fact]
    public void A_link_guest_sends_every_request_to_the_host_and_applies_the_hosts_commands()
    {
        using var h = new BoardHarness();
        var (rig, guest) = h.linkAsGuest(10001);
        var scene = h.load(BoardHarness.link(false));
        scene.sendGame("room_message", new ChatRoomRequestCmd());
        scene.sendGame("roll_dices_request", null);
        h.linkFrames(6);
        // The ready message is sent by loading the board, so it precedes both requests. The
        // sequence comparison also fails on a changed order or an extra message.
        Assert.Equal(new[] { BluetoothGameReady.name, "room_message", "roll_dices_request" },
            rig.HostGot.Where(g => g.from == 10001).Select(g => g.name));

        // Two entries, the host's seat 9 and the guest's 10001, are what the player count of 2
        // below rests on.
        rig.Host.sendTo(10001, "players_info", new PlayersInfoCmd(new List<PlayerInfo> { new() { id = 9 }, new() { id = 10001 } }, "regular"));
        h.linkFrames(4);
        Assert.Equal("players_info", h.applied.Last().name);
        Assert.Equal(2, scene.players.Count);
    }

    [Fact]
    public void Online_requests_travel_in_the_game_envelope_for_the_room()
    {
        using var h = new BoardHarness();
        var c = h.connect();
        var scene = h.load(BoardHarness.online(77));
        scene.sendGame("roll_dices_request", null);
        // Loading has already sent frames such as "ready", so the request is the last one.
        var frame = c.sent.Last();
        Assert.Equal("roll_dices_request", frame.cmdName);
        Assert.StartsWith("{\"name\":\"game\"", frame.frame);
        Assert.Contains("\"to_room_id\":77", frame.frame);
    }

    [Fact]
    public void Online_without_a_connection_a_request_is_traced_and_dropped()
    {
        using var h = new BoardHarness();
        var c = h.connect();
        var scene = h.load(BoardHarness.online(77));
        // Taken away only after the load, so the start still finds a connection and just the
        // request meets null. The old connection object keeps its record, which shows that nothing
        // went out.
        h.model.connection = null;
        scene.sendGame("roll_dices_request", null);
        Assert.Contains("[CONNECTION] unable to send roll_dices_request", BoardHarness.trace);
        Assert.DoesNotContain("roll_dices_request", c.names);
    }
}
