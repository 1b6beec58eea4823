/*
 * Checks a socket client's transport against a fake server on the loopback address: connecting,
 * framing by a closing zero byte, and how a connection ends. RecordingClient overrides the packet
 * handler and hooks the three callbacks, so frames and events end up as strings in two lists that
 * the tests compare exactly. Most tests start from Connected, make the server or the client act,
 * and poll with Waits.Until for what the socket brings in. A lost connection first shows as
 * pendingDisconnect; its callback runs only when Waits.Frame calls update.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gorvane.client;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Client;

/// <summary>The transport with its frame handling recorded instead of parsed.</summary>
internal sealed class RecordingClient : CoreClient
{
    /// <summary>
    /// Guards both lists, which can be filled on one thread while a test polls on another. Read
    /// them through Frames and EventList, which copy under this lock; the public fields themselves
    /// are unguarded.
    /// </summary>
    private readonly object sync = new();
    public readonly List<string> Received = new();
    public readonly List<string> Events = new();

    /// <summary>
    /// The callbacks' bool becomes part of the event text, so "disconnect True" and "disconnect
    /// False" are told apart by a plain string comparison.
    /// </summary>
    public RecordingClient(int port) : base("127.0.0.1", port)
    {
        onConnectCallback = r => Record("connect " + r);
        onDisconnectCallback = r => Record("disconnect " + r);
        onFailedCallback = r => Record("failed " + r);
    }

    private void Record(string e) { lock (sync) Events.Add(e); }

    public string[] Frames { get { lock (sync) return Received.ToArray(); } }
    public string[] EventList { get { lock (sync) return Events.ToArray(); } }

    /// <summary>
    /// Does not call the base handler, so the deliberately broken JSON in these tests is recorded
    /// as text and never parsed.
    /// </summary>
    protected override void OnPacketReceived(byte[] packetBytes, long generation)
    {
        lock (sync) Received.Add(Encoding.UTF8.GetString(packetBytes));
    }

    /// <summary>
    /// Only raises the flag; the connect itself happens in a later update.
    /// </summary>
    public void RequestReconnect() => pendingReconnect = true;
}

public class SocketTransportTests : IDisposable
{
    private static readonly TimeSpan Wait = Waits.Long;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so connection counts start from
    /// zero every time.
    /// </summary>
    private readonly FakeGameServer server = new();

    public void Dispose() => server.Dispose();

    private RecordingClient Connected()
    {
        var c = new RecordingClient(server.Port) { ConnectTimeout = Wait };
        Assert.True(c.Connect());
        // A TCP connect can complete before the server's code has accepted it, so the count is
        // waited for; otherwise a following send or drop could find no connection.
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 1, Wait));
        return c;
    }

    [Fact]
    public void Connect_runs_the_connect_callback_before_it_returns()
    {
        var c = Connected();
        Assert.True(c.isConnected);
        Assert.Equal(new[] { "connect False" }, c.EventList);
        c.Disconnect(false, false);
    }

    [Fact]
    public void Sent_frame_is_the_exact_bytes_and_one_zero()
    {
        var c = Connected();
        // The é takes two bytes in UTF-8, so a length counted in characters would cut the frame
        // short.
        var text = "{\"name\":\"ping\",\"message\":{},\"to_room_id\":0} é";
        c.SendPacket(Encoding.UTF8.GetBytes(text), "ping");
        var f = server.WaitForFrame(_ => true, Wait);
        Assert.NotNull(f);
        Assert.Equal(Encoding.UTF8.GetBytes(text), f!.Bytes);
        c.Disconnect(false, false);
    }

    /// <summary>
    /// With their zeros the three frames come to 13 + 37 + 13 = 63 bytes, so 200 single-byte pieces
    /// are more than enough and also cut through the two-byte ü and the three-byte €.
    /// </summary>
    public static TheoryData<string, int[]> Deliveries => new()
    {
        { "whole", Array.Empty<int>() },
        { "merged", new[] { int.MaxValue } },
        { "split in single bytes", Enumerable.Repeat(1, 200).ToArray() },
        { "split across the zero", new[] { 9, 1, 17, 3 } },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Frames_arrive_once_and_in_order_however_the_bytes_are_cut(string how, int[] pieces)
    {
        var c = Connected();
        var frames = new[] { "{\"name\":\"a\"}", "{\"name\":\"b\",\"message\":{\"x\":\"ü€\"}}", "{\"name\":\"c\"}" };
        if (how == "whole") foreach (var f in frames) server.Send(f);
        else server.SendSplit(frames.SelectMany(FakeGameServer.Frame).ToArray(), pieces);
        Assert.True(Waits.Until(() => c.Frames.Length == 3), how);
        Assert.Equal(frames, c.Frames);
        Assert.True(c.isConnected);
        c.Disconnect(false, false);
    }

    public static TheoryData<string> Endings => new() { "lone zero", "end of stream", "reset" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Connection_end_is_acted_on_by_the_next_update(string ending)
    {
        var c = Connected();
        server.Send("{\"name\":\"a\"}");
        Assert.True(Waits.Until(() => c.Frames.Length == 1));
        switch (ending)
        {
            case "lone zero": server.SendRaw(new byte[] { 0 }); break;
            case "end of stream": server.Drop(); break;
            default: server.Drop(reset: true); break;
        }
        Assert.True(Waits.Until(() => c.pendingDisconnect));
        Assert.False(c.isConnected);
        Assert.True(c.isReconnect);
        // The loss is already flagged, yet no disconnect event exists until Waits.Frame runs the
        // update.
        Assert.Equal(new[] { "connect False" }, c.EventList);
        Waits.Frame(c);
        Assert.Equal(new[] { "connect False", "disconnect True" }, c.EventList);
        Assert.False(c.pendingDisconnect);
        // The lone zero must not show up as an additional, empty frame.
        Assert.Equal(new[] { "{\"name\":\"a\"}" }, c.Frames);
    }

    [Fact]
    public void Frame_cut_short_by_the_end_of_stream_is_handed_on_as_it_is()
    {
        var c = Connected();
        // The last 8 bytes have no closing zero. After an orderly end of stream they still arrive
        // as a second frame, unlike after a reset.
        server.SendRaw(Encoding.UTF8.GetBytes("{\"name\":\"a\"}\0{\"name\":"));
        server.Drop();
        Assert.True(Waits.Until(() => c.pendingDisconnect));
        Assert.Equal(new[] { "{\"name\":\"a\"}", "{\"name\":" }, c.Frames);
    }

    [Fact]
    public void Endless_frame_without_its_zero_ends_the_connection_and_delivers_nothing()
    {
        var c = Connected();
        // Goes 64 KiB past the limit with no zero anywhere, so the size alone has to end the
        // connection.
        var endless = new byte[CoreClient.MaxFrameBytes + 64 * 1024];
        Array.Fill(endless, (byte)'a');
        server.SendRaw(endless);
        Assert.True(Waits.Until(() => c.pendingDisconnect));
        Assert.Empty(c.Frames);
        Waits.Frame(c);
        Assert.Equal(new[] { "connect False", "disconnect True" }, c.EventList);
    }

    [Fact]
    public void Frame_cut_by_a_reset_is_dropped()
    {
        var c = Connected();
        server.SendRaw(Encoding.UTF8.GetBytes("{\"name\":\"a\"}\0{\"name\":"));
        // A reset can discard bytes the receiver has not read yet, so the complete frame must be
        // in before the drop.
        Assert.True(Waits.Until(() => c.Frames.Length == 1));
        server.Drop(reset: true);
        Assert.True(Waits.Until(() => c.pendingDisconnect));
        Assert.Equal(new[] { "{\"name\":\"a\"}" }, c.Frames);
    }

    [Fact]
    public void Deferred_disconnect_waits_for_update_and_update_does_one_thing_a_frame()
    {
        var c = Connected();
        var t = new Thread(() => c.Disconnect(true, true));
        t.Start();
        Assert.True(t.Join(Wait));
        // The call has returned on its own thread, but the socket is still open: the disconnect is
        // only pending.
        Assert.Equal(1, server.OpenConnectionCount);
        c.RequestReconnect();
        Waits.Frame(c);
        Assert.Equal(new[] { "connect False", "disconnect True" }, c.EventList);
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 0, Wait));
        // Both flags were up, and the first frame handled just the disconnect; the reconnect is
        // left for the second, which reports "connect True".
        Assert.True(c.pendingReconnect);
        Waits.Frame(c);
        Assert.Equal(new[] { "connect False", "disconnect True", "connect True" }, c.EventList);
        Assert.True(server.WaitUntil(s => s.ConnectionCount == 2 && s.OpenConnectionCount == 1, Wait));
        c.Disconnect(false, false);
    }

    [Fact]
    public void Refused_connect_reports_failure_with_true()
    {
        server.RefuseConnects();
        var c = new RecordingClient(server.Port);
        Assert.False(c.Connect());
        Assert.False(c.isConnected);
        Assert.True(c.isReconnect);
        Assert.Equal(new[] { "failed True" }, c.EventList);
        c.SendPacket(new byte[] { 1 }, "x"); // no stream: nothing happens
    }

    [Fact]
    public void Connect_to_a_host_that_never_answers_gives_up_after_the_time_out()
    {
        // A listener that never accepts, with its backlog filled, leaves further connects unanswered.
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        silent.Listen(0);
        var port = ((IPEndPoint)silent.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                // A non-blocking connect throws at once while the handshake is still under way;
                // the attempt goes on and takes up backlog room.
                try { s.Connect(IPAddress.Loopback, port); } catch (SocketException) { }
                fillers.Add(s);
            }
            var c = new RecordingClient(port) { ConnectTimeout = TimeSpan.FromMilliseconds(300) };
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var ok = c.Connect();
            watch.Stop();
            // The 5 seconds leave a slow machine ample room over the 300 ms time-out, while still
            // catching a connect that waits for the system's own, much longer limit.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "connect blocked " + watch.Elapsed);
            if (!ok) Assert.Equal(new[] { "failed True" }, c.EventList);
            else c.Disconnect(false, false); // the kernel took it after all; nothing to prove here
        }
        finally
        {
            fillers.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void Orderly_close_does_not_ask_for_a_reconnect()
    {
        var c = Connected();
        c.Disconnect(false, false);
        Assert.Equal(new[] { "connect False", "disconnect False" }, c.EventList);
        Assert.False(c.isConnected);
        Assert.False(c.pendingDisconnect);
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 0, Wait));
        // One more update must add no event, so the count stays at two.
        Waits.Frame(c);
        Assert.Equal(2, c.EventList.Length);
    }
}
