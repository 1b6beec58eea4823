/*
 * Runs GameSocketClient against a FakeGameServer on a loopback socket and checks framing, packet
 * dispatch, delayed packets, keep-alive and reconnecting. Packets reach the registered handlers
 * without a frame being run, and the tests collect them in one queue. A lost connection first just
 * sets pendingDisconnect; Waits.Frame then acts on it and starts a 2000 ms reconnect delay, which
 * sets pendingReconnect for a later frame to act on. Two clocks are in play: sched moves when a
 * test advances it, while socket traffic is real and must be waited for before the virtual clock
 * moves on.
 */
using System.Collections.Concurrent;
using System.Text;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.protocol;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Client;

public class GameSocketClientTests : IDisposable
{
    private static readonly TimeSpan Wait = Waits.Long;
    private readonly VirtualScheduler sched = new();
    private readonly FakeGameServer server = new();
    private readonly TempPreferences prefs = new();
    private readonly List<GameSocketClient> clients = new();
    /// <summary>
    /// Concurrent because handlers add to it from the client's listener thread while the test
    /// thread reads it.
    /// </summary>
    private readonly ConcurrentQueue<Packet> received = new();

    public GameSocketClientTests()
    {
        Singletons.resetAll(sched);
    }

    public void Dispose()
    {
        foreach (var c in clients)
        {
            // Clear goes first, so that timers and pending work are gone before the connection is
            // closed and no reconnect follows.
            c.Clear();
            c.Disconnect(false, false);
        }
        server.Dispose();
        Singletons.resetAll();
        // The connection hooks ask for the lobby scene and queue traces: none of it reaches later tests.
        Singletons.resetAll();
        prefs.Dispose();
    }

    private GameSocketClient NewClient(bool record = true)
    {
        // A loaded machine can take seconds to complete a loopback connect; the time-out is not what these tests check.
        var c = new GameSocketClient("127.0.0.1", server.Port, sched) { ConnectTimeout = Wait };
        clients.Add(c);
        // With record false the caller registers its own handlers, which lets it choose what comes
        // before the recording one.
        if (record)
        {
            c.RegisterPacketHandler("user_joined", received.Enqueue);
            c.RegisterPacketHandler("game", received.Enqueue);
        }
        return c;
    }

    /// <summary>
    /// Waits until the server has accepted too, because the client's Connect can return earlier and
    /// a frame sent by the server in between would have no connection to go to.
    /// </summary>
    private GameSocketClient Connected()
    {
        var c = NewClient();
        Assert.True(c.Connect());
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 1, Wait));
        return c;
    }

    private static string Joined(int id, int timeout = 0)
        => "{\"name\":\"user_joined\",\"message\":{\"playerID\":" + id + (timeout > 0 ? ",\"timeout\":" + timeout : "") + "}}";

    private int[] JoinedIds() => received.Where(p => p.name == "user_joined").Select(p => ((UserJoinedCmd)p.message!).playerID).ToArray();

    /// <summary>
    /// Leaving the body out gives an empty object, while passing null gives a JSON null, and the
    /// two must stay distinct. Game requests are wrapped twice: the inner envelope carries the
    /// room, 42 or 7 here, and the outer to_room_id stays 0.
    /// </summary>
    public static TheoryData<string, string> Envelopes => new()
    {
        { "ping", "{\"name\":\"ping\",\"message\":{},\"to_room_id\":0}" },
        { "body", "{\"name\":\"fr game response\",\"message\":{\"accept\":true,\"creatorID\":77},\"to_room_id\":0}" },
        { "null body", "{\"name\":\"get tables\",\"message\":null,\"to_room_id\":0}" },
        { "game", "{\"name\":\"game\",\"message\":{\"name\":\"roll_dices_request\",\"message\":null,\"to_room_id\":42},\"to_room_id\":0}" },
        { "game empty", "{\"name\":\"game\",\"message\":{\"name\":\"get_log\",\"message\":{},\"to_room_id\":42},\"to_room_id\":0}" },
        { "game body", "{\"name\":\"game\",\"message\":{\"name\":\"mortage_unmortage\",\"message\":{\"landID\":12,\"mortaging\":true},\"to_room_id\":7},\"to_room_id\":0}" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void Requests_go_out_in_their_exact_envelopes(string kind, string expected)
    {
        var c = Connected();
        switch (kind)
        {
            case "ping": c.Send("ping", 0); break;
            case "body": c.Send("fr game response", new FRInviteGameResponse(true, 77), 0); break;
            case "null body": c.Send("get tables", null, 0); break;
            case "game": c.SendGame("roll_dices_request", 42, null); break;
            case "game empty": c.SendGame("get_log", 42); break;
            default: c.SendGame("mortage_unmortage", 7, new MortageRequestCmd(12, true)); break;
        }
        // The first frame of any kind is the request itself: no hooks are attached, so no login is
        // sent, and the clock never moves, so no ping is. Bytes are compared, so field order and
        // spacing count too.
        var f = server.WaitForFrame(_ => true, Wait);
        Assert.NotNull(f);
        Assert.Equal(Encoding.UTF8.GetBytes(expected), f!.Bytes);
    }

    [Fact]
    public void Merged_split_and_whole_frames_each_reach_the_handlers_once_in_order()
    {
        Connected();
        server.Send(Joined(1));
        server.SendMerged(new[] { Joined(2), Joined(3), Joined(4) });
        // Frames 5 and 6 are joined and then sent one byte at a time, so that reads can end
        // anywhere, even inside a frame's framing bytes or across the border between the two.
        var split = FakeGameServer.Frame(Joined(5)).Concat(FakeGameServer.Frame(Joined(6))).ToArray();
        server.SendSplit(split, Enumerable.Repeat(1, split.Length));
        Assert.True(Waits.Until(() => received.Count == 6));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, JoinedIds());
    }

    [Theory]
    [InlineData("{\"name\":\"user_joined\",\"message\":\"\"}")]
    [InlineData("{\"name\":\"user_joined\"}")]
    public void Frame_with_an_empty_or_absent_body_reaches_the_handlers_with_a_plain_message(string frame)
    {
        Connected();
        server.Send(frame);
        Assert.True(Waits.Until(() => received.Count == 1));
        var m = received.Single().message;
        Assert.NotNull(m);
        // The handlers get a message object rather than null, with timeout 0, which means it is
        // delivered without delay.
        Assert.Equal(0, m!.timeout);
    }

    [Fact]
    public void Game_frame_becomes_a_game_packet_with_its_room()
    {
        Connected();
        server.Send("{\"name\":\"game\",\"message\":{\"name\":\"user_left\",\"message\":{\"playerID\":3,\"reason\":\"socket end\",\"targetRoomID\":55}}}");
        Assert.True(Waits.Until(() => received.Count == 1));
        var p = Assert.IsType<GamePacket>(received.Single());
        Assert.Equal("game", p.name);
        Assert.Equal("user_left", p.gamename);
        // The frame has no to_room_id, so 55 comes from targetRoomID in the body. The packet keeps
        // the outer name "game" and holds the inner command's name in gamename.
        Assert.Equal(55, p.toRoomID);
        Assert.Equal("socket end", Assert.IsType<UserLeftCmd>(p.message).reason);
    }

    [Theory]
    [InlineData("lone zero")]
    [InlineData("end of stream")]
    public void Lone_zero_and_end_of_stream_end_the_connection_after_what_came_before(string ending)
    {
        var c = Connected();
        server.SendMerged(new[] { Joined(1), Joined(2) });
        if (ending == "lone zero") server.SendRaw(new byte[] { 0 });
        else server.Drop();
        // Once this flag is up, both earlier frames must already have been delivered; nothing
        // waits for them below. The disconnect itself happens in the next frame, which also starts
        // the reconnect delay.
        Assert.True(Waits.Until(() => c.pendingDisconnect));
        Assert.Equal(new[] { 1, 2 }, JoinedIds());
        Waits.Frame(c);
        Assert.False(c.isConnected);
        Assert.True(c.reconnectRunning);
    }

    public static TheoryData<string, string[]> BadFrames => new()
    {
        { "{\"name\":\"no_such_command\",\"message\":{}}", new[] { "[ERROR]ToPacket Exception ", "Received unhandable packet: " } },
        { "{\"name\":\"game\",\"message\":{\"name\":\"no_such_game_command\",\"message\":{}}}", new[] { "[ERROR] CMD NOT FOUND : no_such_game_command", "Received unhandable packet: " } },
        { "not json at all", new[] { "[ERROR]ToPacket Exception ", "Received unhandable packet: not json at all" } },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Frame_that_cannot_be_read_is_traced_dropped_and_the_game_goes_on(string frame, string[] traces)
    {
        var c = Connected();
        // Set to true so the test can see that an unreadable frame clears the friend wait. Frame 9
        // serves as a marker: frames are handled in order, so its arrival means the bad one has
        // been dealt with.
        ModelLocator.getInstance().friendWaiting = true;
        server.Send(frame);
        server.Send(Joined(9));
        Assert.True(Waits.Until(() => received.Count == 1));
        Assert.Equal(new[] { 9 }, JoinedIds());
        foreach (var t in traces) Assert.Contains(t, Utils.traceTexts);
        Assert.False(ModelLocator.getInstance().friendWaiting);
        Assert.True(c.isConnected);
    }

    [Fact]
    public void Huge_unreadable_frame_is_quoted_short_in_the_trace_log()
    {
        var c = Connected();
        var junk = new string('x', 300_000);
        server.Send(junk);
        server.Send(Joined(1));
        Assert.True(Waits.Until(() => received.Count == 1));
        // The 300,000 characters of junk must be cut before they are traced, while the start of
        // the text is still quoted.
        Assert.True(Utils.traceTexts.Length < 20_000);
        Assert.Contains("Received unhandable packet: xxx", Utils.traceTexts);
        Assert.True(c.isConnected);
    }

    [Fact]
    public void Packet_with_a_timeout_is_delivered_that_much_later_on_the_scheduler()
    {
        Connected();
        server.Send(Joined(1, timeout: 1500));
        server.Send(Joined(2));
        // Packet 1 was sent first but waits 1500 virtual ms, so packet 2 overtakes it. It is due
        // at exactly 1500: nothing at 1499, delivered one millisecond later.
        Assert.True(Waits.Until(() => received.Count == 1));
        Assert.Equal(new[] { 2 }, JoinedIds());
        sched.AdvanceBy(1499);
        Assert.Single(received);
        sched.AdvanceBy(1);
        Assert.Equal(new[] { 2, 1 }, JoinedIds());
    }

    [Fact]
    public void Long_delays_on_many_packets_stay_bounded_in_count_and_time()
    {
        var c = Connected();
        // 23 days are 1,987,200,000 ms, which still fits an int (maximum 2,147,483,647); 25 days
        // would not.
        var days = Joined(7, timeout: 23 * 24 * 3600 * 1000);
        server.SendMerged(Enumerable.Repeat(days, 200_000));
        // This packet has no delay, so its arrival shows that all the delayed ones before it were
        // either queued or dropped.
        server.Send(Joined(1));
        Assert.True(Waits.Until(() => received.Count == 1));
        Assert.Equal(GameSocketClient.MAX_DELAYED_PACKETS, c.delayedPacketsWaiting);
        // The margin of 4 leaves room for timers other than the delayed packets, such as the
        // keep-alive.
        Assert.True(sched.PendingCount <= GameSocketClient.MAX_DELAYED_PACKETS + 4);
        Assert.Contains("delayed packet dropped", Utils.traceTexts);
        // Cut to the cap: they arrive a minute later, not in 23 days (no keep-alive meanwhile: no pong comes on virtual time).
        c.Clear();
        sched.AdvanceBy(GameSocketClient.MAX_PACKET_DELAY_MS);
        // The delayed packets up to the cap plus the one undelayed packet. Clear has stopped the
        // timers but does not discard delayed packets, or they would not arrive here.
        Assert.Equal(GameSocketClient.MAX_DELAYED_PACKETS + 1, received.Count);
        Assert.Equal(0, c.delayedPacketsWaiting);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delayed_packet_never_reaches_a_dropped_or_newer_connection(bool reconnectFirst)
    {
        var c = Connected();
        server.Send(Joined(1, timeout: 3000));
        server.Send(Joined(2));
        Assert.True(Waits.Until(() => received.Count == 1));
        server.Drop();
        Assert.True(Waits.Until(() => c.pendingDisconnect));
        Waits.Frame(c);
        if (reconnectFirst)
        {
            // The reconnect comes at 2000 ms, before the delayed packet is due at 3000, so the
            // packet falls due while a newer connection is up. Without it the clock stops at 3000
            // with no frame run, so the client is still disconnected. Both cases must skip the
            // packet and trace it.
            sched.AdvanceBy(2000);
            Waits.Frame(c);
            Assert.True(c.isConnected);
        }
        sched.AdvanceBy(3000);
        Assert.Equal(new[] { 2 }, JoinedIds());
        Assert.Contains("Skipping TIMEOUT packet because we are disconnected: user_joined", Utils.traceTexts);
    }

    [Fact]
    public void Removing_a_handler_removes_only_that_handler()
    {
        var c = Connected();
        var lobby = new ConcurrentQueue<Packet>();
        var roomList = new ConcurrentQueue<Packet>();
        Action<Packet> lobbyHandler = lobby.Enqueue;
        Action<Packet> roomListHandler = roomList.Enqueue;
        c.RegisterPacketHandler("tables", lobbyHandler);
        c.RegisterPacketHandler("tables", roomListHandler);
        c.DEregisterPacketHandler("tables", roomListHandler);
        c.DEregisterPacketHandler("tables", roomListHandler); // a second removal changes nothing
        server.Send("{\"name\":\"tables\",\"message\":{}}");
        // A marker sent after the tables frame: once it has arrived, that frame has been handled
        // and the two queues can be checked.
        server.Send(Joined(1));
        Assert.True(Waits.Until(() => received.Count == 1));
        Assert.Single(lobby);
        Assert.Empty(roomList);
        Assert.Equal(1, c.HandlerCount("tables"));
    }

    [Fact]
    public void A_failing_handler_costs_neither_the_other_handlers_nor_later_packets()
    {
        // The throwing handler has to be registered before the recording one, otherwise the test
        // would not show that the rest still run.
        var c = NewClient(record: false);
        c.RegisterPacketHandler("user_joined", _ => throw new InvalidOperationException("handler broke"));
        c.RegisterPacketHandler("user_joined", received.Enqueue);
        Assert.True(c.Connect());
        // The client's connect returns before the server's accept loop has seen the connection.
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 1, Wait));
        server.Send(Joined(1));
        server.Send(Joined(2));
        Assert.True(Waits.Until(() => received.Count == 2));
        Assert.Contains("Excep InvalidOperationException: handler broke", Utils.traceTexts);
        Assert.True(c.isConnected);
    }

    [Fact]
    public void Silent_server_gets_pings_then_the_connection_times_out_and_comes_back_with_reconnect_player()
    {
        server.AnswerPings = false;
        var model = ModelLocator.getInstance();
        var c = NewClient();
        // The hooks make the client log in, which is what tells a first connection from a resumed
        // one at the end of this test.
        model.attachConnectionHooks(c);
        model.connection = c;
        Assert.True(c.Connect());
        Assert.NotNull(server.WaitForFrameNamed("new player", Wait));
        var first = server.CurrentConnectionId;

        sched.AdvanceBy(3999);
        Assert.Empty(server.FramesNamed("ping"));
        sched.AdvanceBy(1);
        Assert.NotNull(server.WaitForFrameNamed("ping", Wait));
        Assert.True(c.pongRunning);

        // The pong time-out counts from the first unanswered ping (4 s), not from the later ones.
        sched.AdvanceBy(9999);
        Assert.False(c.pendingDisconnect);
        sched.AdvanceBy(1);
        Assert.True(c.pendingDisconnect);
        Assert.False(c.isConnected);
        Assert.Contains("OnPongTimeout #Disconnecting", Utils.traceTexts);
        // Pings leave at 4, 8 and 12 s, so three have gone out when the time-out strikes at 4 + 10
        // = 14 s.
        Assert.True(server.WaitUntil(s => s.FramesNamed("ping").Count == 3, Wait));

        // The time-out has just marked the client as disconnected; this frame closes the socket
        // and starts the 2000 ms reconnect delay, so the clock must not be advanced for it
        // earlier.
        Waits.Frame(c);
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 0, Wait));
        sched.AdvanceBy(1999);
        Assert.False(c.pendingReconnect);
        sched.AdvanceBy(1);
        Assert.True(c.pendingReconnect);
        Waits.Frame(c);
        Assert.True(c.isConnected);
        Assert.True(server.WaitUntil(s => s.CurrentConnectionId != first && s.Frames.Any(f => f.ConnectionId == s.CurrentConnectionId), Wait));
        var onNew = server.Frames.Where(f => f.ConnectionId == server.CurrentConnectionId).ToArray();
        Assert.Equal("reconnect player", FakeGameServer.NameOf(onNew[0].Text));
    }

    [Fact]
    public void Answered_pings_keep_the_connection_up()
    {
        var c = Connected();
        // Eight rounds of 4000 ms make 32 s, well beyond the 14 s after which a silent server is
        // dropped.
        for (var i = 0; i < 8; i++)
        {
            sched.AdvanceBy(4000);
            var n = i + 1;
            Assert.True(server.WaitUntil(s => s.FramesNamed("ping").Count == n, Wait));
            // The pong travels in real time, so it must have arrived before the clock moves on;
            // otherwise the pong timer could run out on a server that does answer.
            Assert.True(Waits.Until(() => !c.pongRunning));
        }
        Assert.True(c.isConnected);
        Assert.False(c.pendingDisconnect);
    }

    [Fact]
    public void Pong_stops_the_pong_timer_even_while_marked_disconnected()
    {
        server.AnswerPings = false;
        var c = Connected();
        sched.AdvanceBy(4000);
        Assert.True(c.pongRunning);
        // This marks the client as disconnected but leaves the socket open until a frame runs, so
        // the server's pong can still come in.
        c.Disconnect(true, true);
        server.Send(FakeGameServer.PongFrame);
        Assert.True(Waits.Until(() => !c.pongRunning));
    }

    [Fact]
    public void Refused_connect_is_retried_every_two_seconds_until_the_server_listens()
    {
        server.RefuseConnects();
        var c = NewClient();
        var failures = 0;
        c.onFailedCallback = _ => failures++;
        Assert.False(c.Connect());
        // The first connect is failure 1. In round i the count is still i + 1 after 1999 ms and
        // becomes i + 2 at 2000 ms, so three rounds end at 4, where it stays once the server
        // listens.
        for (var i = 0; i < 3; i++)
        {
            sched.AdvanceBy(1999);
            Waits.Frame(c);
            Assert.Equal(i + 1, failures);
            sched.AdvanceBy(1);
            Waits.Frame(c);
            Assert.Equal(i + 2, failures);
        }
        server.Listen();
        sched.AdvanceBy(2000);
        Waits.Frame(c);
        Assert.True(c.isConnected);
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 1, Wait));
        Assert.Equal(4, failures);
        Assert.False(c.reconnectRunning);
    }

    [Fact]
    public void Clear_stops_the_timers_and_forgets_pending_work()
    {
        var c = Connected();
        Assert.True(c.keepAliveRunning);
        c.Disconnect(true, true);
        c.Clear();
        Assert.False(c.keepAliveRunning);
        Assert.False(c.pendingDisconnect);
        // Had Clear kept the pending disconnect, this frame would close the socket and the count
        // below would drop to 0.
        Waits.Frame(c);
        Assert.Equal(1, server.OpenConnectionCount);
    }

    [Fact]
    public void Soak_twenty_thousand_frames_in_random_pieces_over_several_reconnects_arrive_once_in_order()
    {
        const int total = 20000;
        const int connections = 5;
        // The fixed seed gives the same pieces in each run, so a failure can be repeated.
        var rng = new Random(12345);
        var c = Connected();
        var next = 0;
        for (var k = 0; k < connections; k++)
        {
            var end = total * (k + 1) / connections;
            var bytes = Enumerable.Range(next, end - next).SelectMany(i => FakeGameServer.Frame(Joined(i))).ToArray();
            var pieces = new List<int>();
            for (var left = bytes.Length; left > 0;)
            {
                // About a quarter of the pieces are 1 to 7 bytes and the rest 1 to 2999, which
                // mixes tiny reads with ones spanning many frames. The last size may exceed what
                // is left, so the sizes can add up to more than the array's length.
                var size = rng.Next(4) == 0 ? rng.Next(1, 8) : rng.Next(1, 3000);
                pieces.Add(size);
                left -= size;
            }
            server.SendSplit(bytes, pieces);
            next = end;
            // All frames so far must have arrived before the drop, since the test never resends
            // any. The first round ends at 20000 * 1 / 5 = 4000.
            Assert.True(Waits.Until(() => received.Count == end), $"connection {k}: {received.Count} of {end}");
            if (k == connections - 1) break;
            server.Drop();
            Assert.True(Waits.Until(() => c.pendingDisconnect));
            Waits.Frame(c);
            sched.AdvanceBy(2000);
            Waits.Frame(c);
            Assert.True(c.isConnected);
            // ConnectionCount includes closed connections, so the first reconnect (k = 0) brings
            // it to 2. Waiting for it keeps the next batch from being sent before the server has
            // accepted the new connection.
            var want = k + 2;
            Assert.True(server.WaitUntil(s => s.ConnectionCount == want && s.OpenConnectionCount == 1, Wait));
        }
        Assert.Equal(Enumerable.Range(0, total), JoinedIds());
    }
}
