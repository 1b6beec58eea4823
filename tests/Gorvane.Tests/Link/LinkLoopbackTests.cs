using System.Net;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Link;

/// <summary>A host and two guests in one process, linked over TCP on loopback.</summary>
public sealed class LinkLoopbackTests : IDisposable
{
    private readonly List<BluetoothManager> _links = new();

    private sealed class Side
    {
        public BluetoothManager Link = null!;
        public readonly List<(string name, object? body, int from)> Got = new();
        public readonly List<string> Starts = new();
        public readonly List<Dictionary<int, BTDevice>> Lists = new();
        public int Disconnects;
    }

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
        Utils.resetTraceForTest();
        var host = Make(true, Loopback(), out var hostParts);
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
        PumpUntil(() => ann.Link.server != null && bob.Link.server != null, "both guests connecting");

        ann.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Ann", 20001, "pawn-a", "dice-a"));
        bob.Link.sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame("Bob", 20002, "", "dice-b"));
        PumpUntil(() => host.Link.getAllDevices(true).Count == 2, "both joins");
        var devices = host.Link.getAllDevices(false);
        Assert.Equal(new[] { 9, 20001, 20002 }, devices.Keys.Order());
        Assert.Equal(("Ann", "pawn-a", "dice-a"), (devices[20001].name, devices[20001].pawnID, devices[20001].diceID));

        host.Link.sendToParticipants(BluetoothGameStarting.name, new BluetoothGameStarting("DeepBoard"));
        PumpUntil(() => ann.Starts.Count == 1 && bob.Starts.Count == 1, "the start announcement");
        Assert.Equal(new[] { "DeepBoard", "DeepBoard" }, ann.Starts.Concat(bob.Starts));

        ann.Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        bob.Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        PumpUntil(() => host.Got.Count == 2, "both ready reports");
        Assert.Equal(new[] { 20001, 20002 }, host.Got.Where(g => g.name == BluetoothGameReady.name).Select(g => g.from).Order());

        var longCmd = LinkRig.PlayersInfoOfLength(5000);
        host.Link.sendToParticipants("players_info", longCmd);
        PumpUntil(() => ann.Got.Count == 1 && bob.Got.Count == 1, "the long command");
        foreach (var g in new[] { ann, bob })
        {
            Assert.Equal(("players_info", 9), (g.Got[0].name, g.Got[0].from));
            Assert.Equal(longCmd.gameType, Assert.IsType<PlayersInfoCmd>(g.Got[0].body).gameType);
        }
        Assert.Contains("[BT] chunk complete", Utils.traceTexts);

        bob.Link.destroy();
        PumpUntil(() => host.Disconnects == 1, "the host noticing the drop");
        Assert.Equal(new[] { 20001 }, host.Link.getAllDevices(true).Keys);
        Assert.Equal(new[] { 20001 }, host.Lists[^1].Keys);
        Assert.Equal(0, ann.Disconnects);
    }

    [Fact]
    public void AGuestWhoseHostIsNotThereIsTold()
    {
        Utils.resetTraceForTest();
        var shown = new RecordingPresenter();
        DulmaBehaviour.presenter = shown;
        try
        {
            // A port nobody listens on any more.
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();

            var o = Loopback();
            o.TypedAddress = "127.0.0.1:" + port;
            var guest = Make(false, o, out _);
            PumpUntil(() => shown.Popups.Count > 0, "the failure popup");
            Assert.Equal("Can not connect to 127.0.0.1:" + port, shown.Popups[0]);
            Assert.False(guest.Link.isStarted);
        }
        finally
        {
            DulmaBehaviour.presenter = new TracePresenter();
        }
    }

    public void Dispose()
    {
        foreach (var l in _links) l.destroy();
    }
}

/// <summary>Links on loopback over TCP, pumped frame by frame until something happens.</summary>
internal static class TcpLoopback
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static TcpLinkOptions Options() => new() { BindAddress = IPAddress.Loopback, ListenPort = 0, DiscoveryPort = 0 };

    public static void PumpUntil(IReadOnlyList<BluetoothManager> links, Func<bool> done, string what)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            foreach (var l in links) l.update();
            return done();
        }, Patience);
        Assert.True(ok, what + " did not happen in time");
    }
}
