/*
 * Runs the TCP link plugin and its transport over loopback and checks what each end reports.
 * MakeHost has to come before MakeGuest, because a guest reads the host's bound discovery port.
 * Both build on MakePeer, which puts each peer in _peers, and PumpUntil then pumps all of these
 * until a condition holds. Pumping records transport events in each peer's Events list, while the
 * guest's plugin handlers write PluginEvents, and the assertions read those lists. Tests that need
 * a misbehaving client use a bare TcpClient with hand-made frames. Dispose stops whatever peers
 * the test made.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Storage;

namespace Gorvane.Tests.Link;

/// <summary>The TCP plugin and transport on loopback, without the link manager on top.</summary>
public sealed class TcpLinkTests : IDisposable
{
    /// <summary>
    /// Upper bound on a wait; a condition that holds ends the wait at once. It must stay below the
    /// 30 second handshake time-out set in SocketsThatNeverGreetCannotKeepAPeerOut, or that test
    /// could pass just because the silent sockets had timed out.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly List<Peer> _peers = new();

    private sealed record Got(NetworkEventType Type, int Connection, int Channel, byte[] Data, NetworkError Error);

    private sealed class Peer
    {
        public TcpLinkPlugin Plugin = null!;
        public TcpPeerTransport Transport = null!;
        public TcpLinkOptions Options = null!;
        /// <summary>
        /// Stays -1 until AddHost gives a number; AddHost also answers -1 when it refuses.
        /// </summary>
        public int HostId = -1;
        /// <summary>
        /// Kept in order of receipt. Several tests take Events[0] to be the connect event, so they
        /// wait for that before reading it.
        /// </summary>
        public readonly List<Got> Events = new();
        public readonly List<string> PluginEvents = new();

        /// <summary>
        /// Plugin events go first, because a ConnectedToServer handler may start the transport and
        /// the loop can then read from it in the same pass. The loop also runs for guests whose
        /// transport has not had Init yet, so Receive has to answer Nothing in that state.
        /// </summary>
        public void Pump()
        {
            Plugin.DispatchEvents();
            // Larger than the 6000 byte packet limit the hosts and guests use, so the largest
            // message fits whole.
            var buf = new byte[8192];
            while (true)
            {
                var t = Transport.Receive(out _, out var conn, out var ch, buf, buf.Length, out var size, out var err);
                if (t == NetworkEventType.Nothing) return;
                // The bytes are copied because the next Receive writes into the same buffer.
                Events.Add(new Got(t, conn, ch, buf.AsSpan(0, size).ToArray(), err));
            }
        }

        public int Count(NetworkEventType t) => Events.Count(e => e.Type == t);
    }

    /// <summary>
    /// Port 0 asks for any free port, so tests do not collide with each other or with a running
    /// game. The tune callback runs before TcpLink.Create and can therefore override these
    /// defaults.
    /// </summary>
    private Peer MakePeer(string serviceId, Action<TcpLinkOptions>? tune = null)
    {
        var o = new TcpLinkOptions { BindAddress = IPAddress.Loopback, ListenPort = 0, DiscoveryPort = 0 };
        tune?.Invoke(o);
        var (plugin, transport) = TcpLink.Create(o);
        var p = new Peer { Plugin = (TcpLinkPlugin)plugin, Transport = (TcpPeerTransport)transport, Options = o };
        Assert.True(p.Plugin.Initialize(serviceId));
        _peers.Add(p);
        return p;
    }

    /// <summary>
    /// Adds a single reliable channel, so 0 is the one valid channel number; SendCases relies on 1
    /// being wrong.
    /// </summary>
    private static HostTopology Topology(int max)
    {
        var cc = new ConnectionConfig();
        cc.AddChannel(QosType.Reliable);
        return new HostTopology(cc, max);
    }

    private Peer MakeHost(string serviceId = "svc", int max = 3, Action<TcpLinkOptions>? tune = null)
    {
        var host = MakePeer(serviceId, tune);
        host.Plugin.RequestDiscoverable(120);
        host.Transport.Init(new GlobalConfig { MaxPacketSize = 6000 });
        // LINK_PORT is only the number asked for here. With ListenPort 0 the socket gets another
        // port, which is why tests dial BoundPort.
        host.HostId = host.Transport.AddHost(Topology(max), TcpLinkOptions.LINK_PORT);
        Assert.True(host.HostId >= 0);
        Assert.True(host.Transport.BoundPort > 0);
        return host;
    }

    /// <summary>A guest wired the way the link manager wires one: pick, plugin connect, transport connect to the local address.</summary>
    private Peer MakeGuest(Peer host, string serviceId = "svc", string? typed = null)
    {
        var guest = MakePeer(serviceId, o =>
        {
            // Discovery is aimed straight at the host's bound port, since that port is picked
            // afresh on each run. With typed left null, this is how the guest finds its host.
            o.DiscoveryTargets.Add(new IPEndPoint(IPAddress.Loopback, host.Plugin.DiscoveryPortBound));
            o.TypedAddress = typed;
        });
        // The handlers are attached before ShowDeviceList below, so a device picked early is not
        // missed.
        guest.Plugin.DevicePicked += d => { guest.PluginEvents.Add("picked " + d.Address); guest.Plugin.ConnectToDevice(d, TcpLinkOptions.LINK_PORT); };
        guest.Plugin.ConnectionToServerFailed += d => guest.PluginEvents.Add("failed " + d.Name);
        guest.Plugin.ConnectedToServer += _ =>
        {
            guest.PluginEvents.Add("connected");
            guest.Transport.Init(new GlobalConfig { MaxPacketSize = 6000 });
            guest.HostId = guest.Transport.AddHost(Topology(3), 0);
            // The transport names the local address, not the host's: the remote end was already
            // chosen by ConnectToDevice.
            guest.Transport.Connect(guest.HostId, TcpLink.LOCAL_ADDRESS, TcpLinkOptions.LINK_PORT, out var err);
            Assert.Equal(NetworkError.Ok, err);
        };
        guest.Plugin.ShowDeviceList();
        return guest;
    }

    /// <summary>
    /// Pumps every peer before each look at the condition, so a condition may depend on both ends.
    /// Handlers that run during a pump must not call MakePeer, as adding to _peers would break the
    /// loop over it.
    /// </summary>
    private void PumpUntil(Func<bool> done)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            foreach (var p in _peers) p.Pump();
            return done();
        }, Patience);
        Assert.True(ok, "condition not reached in time");
    }

    [Fact]
    public void ASecondHostOnAPortAlreadyHeldIsRefused()
    {
        var first = MakeHost();
        var port = first.Transport.BoundPort;
        var second = MakePeer("svc", o => o.ListenPort = port);
        second.Transport.Init(new GlobalConfig { MaxPacketSize = 6000 });
        Assert.Equal(-1, second.Transport.AddHost(Topology(3), TcpLinkOptions.LINK_PORT));
        // The refusal must leave the first host's listener as it was.
        Assert.Equal(port, first.Transport.BoundPort);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GuestReachesHostAndMessagesFlowBothWays(bool typedAddress)
    {
        var host = MakeHost();
        var guest = MakeGuest(host, typed: typedAddress ? "127.0.0.1:" + host.Transport.BoundPort : null);
        PumpUntil(() => host.Count(NetworkEventType.ConnectEvent) == 1 && guest.Count(NetworkEventType.ConnectEvent) == 1);
        // Both routes must yield the port actually bound, whether it was typed or learnt through
        // discovery.
        Assert.Equal("picked 127.0.0.1:" + host.Transport.BoundPort, guest.PluginEvents[0]);

        var toHost = Encoding.UTF8.GetBytes("{\"name\":\"roll\"}\0");
        Assert.True(guest.Transport.Send(guest.HostId, guest.Events[0].Connection, 0, toHost, toHost.Length, out var e1), e1.ToString());
        var hostConn = host.Events[0].Connection;
        // Exactly the packet limit and filled with random bytes, so a cut or shifted message would
        // not compare equal.
        var toGuest = new byte[6000];
        Random.Shared.NextBytes(toGuest);
        Assert.True(host.Transport.Send(host.HostId, hostConn, 0, toGuest, toGuest.Length, out var e2), e2.ToString());
        PumpUntil(() => host.Count(NetworkEventType.DataEvent) == 1 && guest.Count(NetworkEventType.DataEvent) == 1);
        Assert.Equal(toHost, host.Events.Single(e => e.Type == NetworkEventType.DataEvent).Data);
        Assert.Equal(toGuest, guest.Events.Single(e => e.Type == NetworkEventType.DataEvent).Data);

        guest.Transport.Shutdown();
        PumpUntil(() => host.Count(NetworkEventType.DisconnectEvent) == 1);
        // The disconnect carries the same connection number as the connect did, which lets the
        // host tell who left.
        Assert.Equal(hostConn, host.Events.Last().Connection);
    }

    [Fact]
    public void HostTurnsAwayPeersBeyondItsLimit()
    {
        var host = MakeHost(max: 1);
        var first = MakeGuest(host);
        PumpUntil(() => first.Count(NetworkEventType.ConnectEvent) == 1);

        // This peer skips the plugin and dials the bound port itself, so the limit is tested on
        // the transport alone.
        var second = MakePeer("svc");
        second.Transport.Init(new GlobalConfig());
        second.HostId = second.Transport.AddHost(Topology(3), 0);
        second.Transport.Connect(second.HostId, "127.0.0.1", host.Transport.BoundPort, out _);
        PumpUntil(() => second.Count(NetworkEventType.DisconnectEvent) == 1);
        // The refusal shows as a disconnect with no connect before it, and the host's count stays
        // at the one guest it accepted.
        Assert.Equal(0, second.Count(NetworkEventType.ConnectEvent));
        Assert.Equal(1, host.Count(NetworkEventType.ConnectEvent));
    }

    [Fact]
    public void SocketsThatNeverGreetCannotKeepAPeerOut()
    {
        // The trace is static and the test counts lines in it, so text from earlier tests has to
        // go first.
        Utils.resetTraceForTest();
        var host = MakeHost(tune: o => { o.MaxGreetingPerAddress = 2; o.HandshakeTimeout = TimeSpan.FromSeconds(30); });
        var silent = Enumerable.Range(0, 10).Select(_ => new TcpClient()).ToList();
        try
        {
            foreach (var raw in silent) raw.Connect(IPAddress.Loopback, host.Transport.BoundPort);
            // With ten silent sockets and room for two greetings, eight must be pushed out. Split
            // yields one piece more than there are matches, hence the minus one.
            PumpUntil(() => Utils.traceTexts.Split("still greeting when another peer came").Length - 1 >= 8);

            // Long before the silent ones' time-out, a peer of the game still gets in.
            var guest = MakeGuest(host);
            PumpUntil(() => host.Count(NetworkEventType.ConnectEvent) == 1 && guest.Count(NetworkEventType.ConnectEvent) == 1);
        }
        finally
        {
            silent.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void PeerOfAnotherServiceIsRefused()
    {
        var host = MakeHost("svc");
        var stranger = MakeGuest(host, serviceId: "other", typed: "127.0.0.1:" + host.Transport.BoundPort);
        // For a typed device the Name in the failure event is the typed text itself, so the whole
        // string can be matched.
        PumpUntil(() => stranger.PluginEvents.Contains("failed 127.0.0.1:" + host.Transport.BoundPort));
        Assert.Equal(0, host.Count(NetworkEventType.ConnectEvent));
    }

    [Fact]
    public void BadFramesDropOnlyTheirConnection()
    {
        var host = MakeHost();
        var good = MakeGuest(host);
        PumpUntil(() => host.Count(NetworkEventType.ConnectEvent) == 1);

        // Someone who speaks the greeting, then claims a frame far over the limit.
        using var raw = new TcpClient();
        var s = Greet(raw, host);
        PumpUntil(() => host.Count(NetworkEventType.ConnectEvent) == 2);
        var huge = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(huge, 1_000_000);
        // Only the four length bytes are sent. The drop must follow from the claimed length alone,
        // without waiting for a body.
        s.Write(huge);
        PumpUntil(() => host.Count(NetworkEventType.DisconnectEvent) == 1);
        Assert.Equal(NetworkError.BadMessage, host.Events.Last().Error);

        var data = new byte[] { 1, 2, 3 };
        // The first connect event belongs to the good guest, because the test waited for it before
        // the bare socket greeted.
        var goodConn = host.Events.First(e => e.Type == NetworkEventType.ConnectEvent).Connection;
        Assert.True(host.Transport.Send(host.HostId, goodConn, 0, data, data.Length, out _));
        PumpUntil(() => good.Count(NetworkEventType.DataEvent) == 1);
    }

    /// <summary>Connects a bare socket to the host and greets it as a peer of its game would.</summary>
    private static NetworkStream Greet(TcpClient raw, Peer host)
    {
        raw.Connect(IPAddress.Loopback, host.Transport.BoundPort);
        var s = raw.GetStream();
        // The greeting travels in an ordinary frame, and its last word is the service id MakeHost
        // uses by default. The stream belongs to the caller's TcpClient and closes with it.
        s.Write(RawFrame(Encoding.UTF8.GetBytes("GVLINK1 svc")));
        return s;
    }

    /// <summary>
    /// A frame is a four-byte big-endian length followed by the payload, and the length leaves out
    /// its own four bytes: a payload of 3 bytes gives 0, 0, 0, 3 and then those bytes, 7 in all.
    /// </summary>
    private static byte[] RawFrame(byte[] payload)
    {
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    /// <summary>
    /// Each row breaks one limit and stays within the other. Fifty messages of 11 bytes exceed 8
    /// messages but come to only 550 bytes; ten of 5001 bytes are far below 1000 messages but come
    /// to 50,010 bytes against 20,000.
    /// </summary>
    [Theory]
    [InlineData("many small messages", 8, 1_000_000, 50, 10)]
    [InlineData("a few large ones", 1000, 20_000, 10, 5000)]
    public void APeerThatFloodsTheHostIsDroppedAndTheOthersAreNotHeldUp(string what, int maxMessages, long maxBytes, int count, int size)
    {
        Utils.resetTraceForTest();
        var host = MakeHost(tune: o => { o.MaxPendingMessages = maxMessages; o.MaxPendingBytes = maxBytes; });
        var good = MakeGuest(host);
        PumpUntil(() => host.Count(NetworkEventType.ConnectEvent) == 1 && good.Count(NetworkEventType.ConnectEvent) == 1);
        using var raw = new TcpClient();
        var s = Greet(raw, host);
        PumpUntil(() => host.Count(NetworkEventType.ConnectEvent) == 2);
        // The good guest connected before the bare socket greeted, so the order of events tells
        // the two apart.
        var goodConn = host.Events[0].Connection;
        var floodConn = host.Events[1].Connection;

        var toGood = good.Events[0].Connection;
        var first = Encoding.UTF8.GetBytes("first\0");
        Assert.True(good.Transport.Send(good.HostId, toGood, 0, first, first.Length, out _));
        var message = new byte[1 + size];
        // All frames go out in one write. The wait that follows watches the trace instead of using
        // PumpUntil, since pumping would empty the queue whose limits are being tested.
        s.Write(Enumerable.Range(0, count).SelectMany(_ => RawFrame(message)).ToArray());
        // The host reads nothing meanwhile, as in a long frame.
        Assert.True(SpinWait.SpinUntil(() => Utils.traceTexts.Contains("connection " + floodConn + " dropped: it sends faster"), Patience), what);
        var second = Encoding.UTF8.GetBytes("second\0");
        Assert.True(good.Transport.Send(good.HostId, toGood, 0, second, second.Length, out _));

        // The flooder's drop is reported by its own reader, in no set order with the good peer's messages.
        PumpUntil(() => host.Events.Count(e => e.Type == NetworkEventType.DataEvent && e.Connection == goodConn) == 2
                        && host.Count(NetworkEventType.DisconnectEvent) >= 1);
        var lost = host.Events.Single(e => e.Type == NetworkEventType.DisconnectEvent);
        Assert.Equal((floodConn, NetworkError.NoResources), (lost.Connection, lost.Error));
        // Messages of the flooder that were already waiting are discarded along with its
        // connection.
        Assert.DoesNotContain(host.Events, e => e.Type == NetworkEventType.DataEvent && e.Connection == floodConn);
        // One message was sent before the flood and one after the drop; both must arrive, in that
        // order.
        Assert.Equal(new[] { "first\0", "second\0" },
            host.Events.Where(e => e.Type == NetworkEventType.DataEvent).Select(e => Encoding.UTF8.GetString(e.Data)));
    }

    /// <summary>
    /// The third value is the channel, except for -99, which marks the row that needs an unknown
    /// connection.
    /// </summary>
    public static TheoryData<string, int, int, NetworkError> SendCases => new()
    {
        { "largest message", 6000, 0, NetworkError.Ok },
        { "one byte too many", 6001, 0, NetworkError.MessageTooLong },
        { "no such channel", 10, 1, NetworkError.WrongChannel },
        { "no such connection", 10, -99, NetworkError.WrongConnection },
    };

    [Theory]
    [MemberData(nameof(SendCases))]
    public void SendChecksItsArguments(string what, int size, int channel, NetworkError expected)
    {
        var host = MakeHost();
        MakeGuest(host);
        PumpUntil(() => host.Count(NetworkEventType.ConnectEvent) == 1);
        // For -99 the connection becomes a number the host never gave out, while Math.Max turns
        // the channel into 0. Only the connection is then wrong, and the error cannot come from
        // the channel check.
        var conn = channel == -99 ? 12345 : host.Events[0].Connection;
        var ok = host.Transport.Send(host.HostId, conn, Math.Max(channel, 0), new byte[size], size, out var err);
        Assert.True(expected == err, what + ": " + err);
        Assert.Equal(expected == NetworkError.Ok, ok);
    }

    /// <summary>
    /// Text with several colons, such as ::1, is taken as a host with no port. A port of 0 or 70000
    /// lies outside 1 to 65535 and makes the whole text invalid instead of falling back to 28000.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.5", true, "192.168.1.5", 28000)]
    [InlineData(" kitchen-pc:29000 ", true, "kitchen-pc", 29000)]
    [InlineData("::1", true, "::1", 28000)]
    [InlineData("host:0", false, "", 0)]
    [InlineData("host:70000", false, "", 0)]
    [InlineData("host:port", false, "", 0)]
    [InlineData("two words", false, "", 0)]
    [InlineData("", false, "", 0)]
    public void TypedAddressesAreReadWithTheDefaultPort(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, TcpLink.TryParseAddress(text, 28000, out var h, out var p));
        // The out values are compared only on success; the empty host and 0 in the failing rows
        // are mere fillers.
        if (ok) Assert.Equal((host, port), (h, p));
    }

    [Fact]
    public void SettingsChooseThePortsTheTypedHostAndTheBindAddress()
    {
        AppSettings.Reset();
        try
        {
            AppSettings.SetOverride("link_port", "29100");
            AppSettings.SetOverride("link_discovery_port", "29101");
            AppSettings.SetOverride("link_host", "10.0.0.7");
            AppSettings.SetOverride("link_bind", "127.0.0.1");
            var o = TcpLinkOptions.FromSettings();
            // The single link_port setting fills both ListenPort and RemotePort.
            Assert.Equal((29100, 29100, 29101, "10.0.0.7", IPAddress.Loopback), (o.ListenPort, o.RemotePort, o.DiscoveryPort, o.TypedAddress, o.BindAddress));

            // An unreadable port falls back to LINK_PORT, and a blank host counts as no typed host
            // at all.
            AppSettings.SetOverride("link_port", "not a port");
            AppSettings.SetOverride("link_host", " ");
            o = TcpLinkOptions.FromSettings();
            Assert.Equal((TcpLinkOptions.LINK_PORT, (string?)null), (o.ListenPort, o.TypedAddress));
        }
        finally
        {
            // The overrides are static, so they are cleared even when an assertion fails;
            // otherwise they would leak into later tests.
            AppSettings.Reset();
        }
    }

    /// <summary>
    /// Runs for peers in any state, including a transport that was never initialised or that a test
    /// has already shut down, so Stop and Shutdown must tolerate both.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _peers)
        {
            p.Plugin.Stop();
            p.Transport.Shutdown();
        }
    }
}
