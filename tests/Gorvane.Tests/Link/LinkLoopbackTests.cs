/*
 * Runs a host and its guests as BluetoothManager links over real TCP sockets on the loopback
 * address, all inside the test process. Make builds a link, hooks its callbacks to the lists of a
 * Side and adds it to _links. A test then sends something and calls PumpUntil, which updates the
 * links in turn until a condition holds or time runs out. Popups go to a recording presenter set
 * in a static field, and the assertions also read the static trace text. Plain sockets play the
 * peers that misbehave.
 */
using System.Net;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Link;

/// <summary>A host and two guests in one process, linked over TCP on loopback.</summary>
public sealed class LinkLoopbackTests : IDisposable
{
    /// <summary>
    /// Holds each link from Make until the test ends: PumpUntil updates them in this order and
    /// Dispose destroys them.
    /// </summary>
    private readonly List<BluetoothManager> _links = new();
    private readonly RecordingPresenter shown = new();

    public LinkLoopbackTests()
    {
        // The presenter is static, so it is set before any link exists. xUnit builds a new
        // instance of the class for each test, which gives each one an empty popup list.
        DulmaBehaviour.presenter = shown;
    }

    private sealed class Side
    {
        public BluetoothManager Link = null!;
        public readonly List<(string name, object? body, int from)> Got = new();
        public readonly List<string> Starts = new();
        /// <summary>
        /// One entry for each call of the device callback, so the last entry is the newest list the
        /// link reported.
        /// </summary>
        public readonly List<Dictionary<int, BTDevice>> Lists = new();
        public int Disconnects;
    }

    /// <summary>
    /// Also hands back the plugin and transport, because a host's real ports can only be read from
    /// them once it is listening.
    /// </summary>
    private Side Make(bool host, TcpLinkOptions options, out (ILinkPlugin plugin, IPeerTransport transport) parts)
    {
        parts = TcpLink.Create(options);
        var s = new Side { Link = new BluetoothManager(parts) };
        s.Link.init(host, LinkRig.UUID, d => s.Lists.Add(d), (_, board) => s.Starts.Add(board));
        s.Link.onGameCommand = (n, b, from) => s.Got.Add((n, b, from));
        s.Link.onDisconnect = () => s.Disconnects++;
        _links.Add(s.Link);
        return s;
    }

    private static TcpLinkOptions Loopback() => TcpLoopback.Options();

    private void PumpUntil(Func<bool> done, string what) => TcpLoopback.PumpUntil(_links, done, what);

    [Fact]
    public void HostAndTwoGuestsPlayThroughJoinStartReadyLongCommandAndADrop()
    {
        var host = Make(true, Loopback(), out var hostParts);
        // The options ask for port 0, so the bound ports are read below only after hosting has
        // started.
        PumpUntil(() => host.Link.isStarted, "hosting");
        var tcpHost = (TcpPeerTransport)hostParts.transport;
        var tcpPlugin = (TcpLinkPlugin)hostParts.plugin;

        // One guest finds the host by its announcement, the other through the typed address.
        var found = Loopback();
        found.DiscoveryTargets.Add(new IPEndPoint(IPAddress.Loopback, tcpPlugin.DiscoveryPortBound));
        var ann = Make(false, found, out _);
        var typed = Loopback();
        typed.TypedAddress = "127.0.0.1:" + tcpHost.BoundPort;
        var bob = Make(false, typed, out _);
        // A guest's server stays null until it is connected, so the joins wait for both.
        PumpUntil(() => ann.Link.server != null && bob.Link.server != null, "both guests connecting");

        ann.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Ann", 20001, "pawn-a", "dice-a"));
        bob.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Bob", 20002, "", "dice-b"));
        // With true only the guests are counted. With false the host is listed too, under id 9,
        // which is why two joins give three keys below.
        PumpUntil(() => host.Link.getAllDevices(true).Count == 2, "both joins");
        var devices = host.Link.getAllDevices(false);
        Assert.Equal(new[] { 9, 20001, 20002 }, devices.Keys.Order());
        Assert.Equal(("Ann", "pawn-a", "dice-a"), (devices[20001].name, devices[20001].pawnID, devices[20001].diceID));

        host.Link.sendToParticipants(BluetoothGameStarting.name, new BluetoothGameStarting("DeepBoard"));
        PumpUntil(() => ann.Starts.Count == 1 && bob.Starts.Count == 1, "the start announcement");
        Assert.Equal(new[] { "DeepBoard", "DeepBoard" }, ann.Starts.Concat(bob.Starts));

        ann.Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        bob.Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        // Got must hold exactly the two ready reports. Had the joins been passed to onGameCommand
        // as well, the count would be reached without them and the filtered list would come up
        // short.
        PumpUntil(() => host.Got.Count == 2, "both ready reports");
        Assert.Equal(new[] { 20001, 20002 }, host.Got.Where(g => g.name == BluetoothGameReady.name).Select(g => g.from).Order());

        // The envelope is 5000 characters long. The trace check further down proves that it really
        // went through the chunked path and not as one piece.
        var longCmd = LinkRig.PlayersInfoOfLength(5000);
        host.Link.sendToParticipants("players_info", longCmd);
        PumpUntil(() => ann.Got.Count == 1 && bob.Got.Count == 1, "the long command");
        foreach (var g in new[] { ann, bob })
        {
            Assert.Equal(("players_info", 9), (g.Got[0].name, g.Got[0].from));
            Assert.Equal(longCmd.gameType, Assert.IsType<PlayersInfoCmd>(g.Got[0].body).gameType);
        }
        Assert.Contains("[BT] chunk complete", Utils.traceTexts);

        // The destroyed link stays in _links, so it is still updated by PumpUntil and destroyed
        // again in Dispose; both calls must tolerate that.
        bob.Link.destroy();
        PumpUntil(() => host.Disconnects == 1, "the host noticing the drop");
        Assert.Equal(new[] { 20001 }, host.Link.getAllDevices(true).Keys);
        // The drop must reach the device callback too, not just the table that getAllDevices
        // reads.
        Assert.Equal(new[] { 20001 }, host.Lists[^1].Keys);
        Assert.Equal(0, ann.Disconnects);
    }

    [Fact]
    public void AGuestWhoseHostIsNotThereIsTold()
    {
        // Nobody listens on this port, so the guest runs out of tries and the popup must name the
        // typed address.
        var port = FreePort();
        var guest = GuestOf(port);
        PumpUntil(() => shown.Popups.Count > 0, "the failure popup");
        Assert.Equal("Can not connect to 127.0.0.1:" + port, shown.Popups[0]);
        Assert.False(guest.Link.isStarted);
    }

    private static byte[] RawFrame(byte[] payload) => TcpLink.BuildFrame(payload, 0, payload.Length);

    /// <summary>A bare socket that greets the host as a peer of its game; with a join it also takes a seat.</summary>
    private static System.Net.Sockets.TcpClient RawPeer(int port, bool greet, JoinBluetoothGame? join = null)
    {
        // The caller owns the socket and must dispose it. Without a greeting it is returned
        // connected but silent; otherwise the greeting frame goes first and the join, if there is
        // one, follows as a second frame.
        var raw = new System.Net.Sockets.TcpClient();
        raw.Connect(IPAddress.Loopback, port);
        if (!greet) return raw;
        var s = raw.GetStream();
        s.Write(RawFrame(System.Text.Encoding.UTF8.GetBytes("GVLINK1 " + LinkRig.UUID)));
        if (join != null)
        {
            var text = WrapSerializer.Serialize(new OutPacketBluetooth(JoinBluetoothGame.name, join, 1)) + "\0";
            s.Write(RawFrame(new byte[] { 0 }.Concat(System.Text.Encoding.UTF8.GetBytes(text)).ToArray()));
        }
        return raw;
    }

    [Fact]
    public void AGuestThatStopsReadingNeitherSlowsTheHostsFramesNorFloodsItWithPopups()
    {
        var host = Make(true, Loopback(), out var hostParts);
        PumpUntil(() => host.Link.isStarted, "hosting");
        var port = ((TcpPeerTransport)hostParts.transport).BoundPort;
        var ann = GuestOf(port);
        PumpUntil(() => ann.Link.server != null, "the honest guest connecting");
        ann.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Ann", 20001, "", ""));
        // Greets, joins, then never reads a byte.
        using var deaf = RawPeer(port, greet: true, new JoinBluetoothGame("Deaf", 20002, "", ""));
        // A small receive buffer lets the system take in less on behalf of the silent peer, so the
        // host's sends back up sooner.
        deaf.ReceiveBufferSize = 4096;
        PumpUntil(() => host.Link.getAllDevices(true).Count == 2, "both joins");

        var big = LinkRig.PlayersInfoOfLength(5000);
        var slowest = TimeSpan.Zero;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        // Pumped by hand instead of through PumpUntil, so that each host update can be timed on
        // its own. The loop ends when the host drops the peer, or after 60 seconds, in which case
        // the next assertion fails.
        while (host.Link.getAllDevices(true).ContainsKey(20002) && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Keeps data waiting for the peer at all times, yet stops adding at 50 queued sends so
            // the test does not grow the queue without end. The send sits outside the timed
            // stretch.
            if (host.Link.queuedSends < 50) host.Link.sendTo(20002, "players_info", big);
            var frame = System.Diagnostics.Stopwatch.StartNew();
            host.Link.update();
            // Keeps the worst frame, not the average, since a single blocking send is what would
            // freeze the host's game.
            slowest = frame.Elapsed > slowest ? frame.Elapsed : slowest;
            ann.Link.update();
            frames++;
        }
        Assert.False(host.Link.getAllDevices(true).ContainsKey(20002), "the deaf guest was never dropped");
        Assert.True(slowest < TimeSpan.FromMilliseconds(50), "a host frame took " + slowest.TotalMilliseconds + " ms of " + frames);
        Assert.Contains("does not read what it is sent", Utils.traceTexts);

        // The honest guest still hears the host, and the host player saw one popup for it all.
        host.Link.sendTo(20001, "players_info", new PlayersInfoCmd(null, "still here"));
        PumpUntil(() => ann.Got.Count == 1, "the honest guest's message");
        // Gives any further popup a hundred frames to turn up before the count is checked.
        for (var i = 0; i < 100; i++) host.Link.update();
        Assert.Single(shown.Popups);
        Assert.Equal(new[] { 20001 }, host.Link.getAllDevices(true).Keys);
    }

    [Fact]
    public void AnHonestGuestJoinsQuicklyWhileThreePeersSquat()
    {
        var host = Make(true, Loopback(), out var hostParts);
        PumpUntil(() => host.Link.isStarted, "hosting");
        var port = ((TcpPeerTransport)hostParts.transport).BoundPort;

        // One never greets, two greet and never join; each comes straight back when it is closed.
        using var stop = new CancellationTokenSource();
        // Each task holds one connection at a time. A read of 0 bytes means the host closed it, so
        // the inner loop ends, the socket is disposed and the outer loop connects again.
        var squatters = new[] { false, true, true }.Select(greet => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var raw = RawPeer(port, greet);
                    var buf = new byte[256];
                    // Bounds each read to 200 ms so the task notices the stop signal. The timeout
                    // is swallowed and the read repeated; other socket errors lead to a new
                    // connection.
                    raw.ReceiveTimeout = 200;
                    while (!stop.IsCancellationRequested)
                    {
                        try { if (raw.GetStream().Read(buf) == 0) break; }
                        catch (IOException e) when (e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.TimedOut }) { }
                    }
                }
                catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ObjectDisposedException) { }
            }
        })).ToList();
        // Splitting on a word gives one part more than its occurrences, so more than 2 parts means
        // at least two connect events were traced.
        PumpUntil(() => Utils.traceTexts.Split("ConnectEvent").Length > 2, "the squatters settling in");

        var started = System.Diagnostics.Stopwatch.StartNew();
        var ann = GuestOf(port);
        PumpUntil(() => ann.Link.server != null, "the honest guest connecting");
        ann.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Ann", 20001, "", ""));
        PumpUntil(() => host.Link.getAllDevices(true).ContainsKey(20001), "the honest join");
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(2), "joined after " + started.Elapsed.TotalSeconds + " s");
        stop.Cancel();
        // Lets the tasks close their sockets before Dispose destroys the host.
        Task.WaitAll(squatters.ToArray(), TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void AGuestTriesAgainBeforeItReportsFailure()
    {
        var port = FreePort();
        // The one second pause leaves room to open the host between the failed first try and a
        // later one.
        var guest = GuestOf(port, o => o.RetryPause = TimeSpan.FromSeconds(1));
        PumpUntil(() => Utils.traceTexts.Contains("try 1 to reach 127.0.0.1:" + port + " failed"), "the first failed try");
        var hostOptions = Loopback();
        // The host must take the very port the guest is already trying, so the usual port 0 will
        // not do here.
        hostOptions.ListenPort = port;
        var host = Make(true, hostOptions, out _);
        PumpUntil(() => guest.Link.server != null, "the guest reaching the host on a later try");
        Assert.Empty(shown.Popups);
    }

    public void Dispose()
    {
        foreach (var l in _links) l.destroy();
        DulmaBehaviour.presenter = new TracePresenter();
    }

    /// <summary>A port nobody listens on any more.</summary>
    private static int FreePort()
    {
        // Port 0 makes the system pick a free port, which must be read before Stop.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A guest that reaches the host through the typed address.</summary>
    private Side GuestOf(int port, Action<TcpLinkOptions>? tune = null)
    {
        var o = Loopback();
        o.TypedAddress = "127.0.0.1:" + port;
        // Runs last, so a test can override any option set above, the address included.
        tune?.Invoke(o);
        return Make(false, o, out _);
    }
}

/// <summary>Links on loopback over TCP, pumped frame by frame until something happens.</summary>
internal static class TcpLoopback
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Port 0 lets the system choose, so links of several tests do not fight over a fixed number.
    /// </summary>
    public static TcpLinkOptions Options() => new() { BindAddress = IPAddress.Loopback, ListenPort = 0, DiscoveryPort = 0 };

    public static void PumpUntil(IReadOnlyList<BluetoothManager> links, Func<bool> done, string what)
    {
        // SpinUntil calls the condition on the calling thread, so updates and their callbacks run
        // on the test's own thread. Every link is updated once before the condition is looked at.
        var ok = SpinWait.SpinUntil(() =>
        {
            foreach (var l in links) l.update();
            return done();
        }, Patience);
        Assert.True(ok, what + " did not happen in time");
    }
}
