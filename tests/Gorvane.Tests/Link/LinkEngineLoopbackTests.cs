/*
 * Plays both ends of a link in one process: a host link and a guest link are polled together until
 * a command sent by the host's engine arrives at the guest. The order is fixed, with settings
 * first, then hosting, connecting, joining and starting the engine, since each stage uses what the
 * one before set up. PumpUntil waits between stages on the shared list of links, so a link has to
 * be in that list before anything waits on it.
 */
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.protocol;
using Gorvane.Tests.Client;

namespace Gorvane.Tests.Link;

/// <summary>
/// The host's rules engine, given the client state as its host, reaches a guest over the TCP link on
/// loopback: the engine finds the link through the client state, as in the running game.
/// </summary>
public sealed class LinkEngineLoopbackTests : IDisposable
{
    private readonly TempPreferences prefs = new();
    private readonly VirtualScheduler sched = new();
    private readonly List<BluetoothManager> links = new();

    /// <summary>
    /// Settings, singletons and the static server fields belong to the process, not to this
    /// instance, so values left by another test would otherwise carry over.
    /// </summary>
    public LinkEngineLoopbackTests()
    {
        AppSettings.Reset();
        Singletons.resetAll();
        SinglePlayerServer.robotLevels = new int[7];
        SinglePlayerServer.playerNames = null;
    }

    public void Dispose()
    {
        foreach (var l in links) l.destroy();
        AppSettings.Reset();
        ModelLocator.resetForTest();
        prefs.Dispose();
    }

    private sealed class NoLocalClient : ICommandSink
    {
        public readonly List<string> names = new();
        public void handleAsyncCommand(string name, Message message) => names.Add(name);
    }

    private void PumpUntil(Func<bool> done, string what) => TcpLoopback.PumpUntil(links, done, what);

    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read only after Start. The listener is
    /// stopped so that the link can bind the number itself.
    /// </summary>
    private static int FreeTcpPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The constructor already binds the socket, so the port is readable at once; the using
    /// releases it on return.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var u = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void Host_engine_commands_reach_a_joined_guest_through_the_client_states_link()
    {
        // Links made as the set-up screen makes them, from the deployment settings, kept on loopback.
        AppSettings.SetOverride("link_port", FreeTcpPort().ToString());
        AppSettings.SetOverride("link_discovery_port", FreeUdpPort().ToString());
        AppSettings.SetOverride("link_bind", "127.0.0.1");
        AppSettings.SetOverride("link_host", "127.0.0.1");
        var model = ModelLocator.getInstance();
        var hostLink = new BluetoothManager();
        links.Add(hostLink);
        // The set-up screen puts a fresh link into the client state when the player hosts.
        model.bluetoothManager = hostLink;
        hostLink.init(true, LinkRig.UUID, _ => { }, null);
        PumpUntil(() => hostLink.isStarted, "hosting");

        var guest = new BluetoothManager();
        links.Add(guest);
        var got = new List<(string name, object? body, int from)>();
        guest.init(false, LinkRig.UUID, null, null);
        guest.onGameCommand = (n, b, from) => got.Add((n, b, from));
        PumpUntil(() => guest.server != null, "the guest connecting");

        guest.joinGame("Bob");
        // The guest's id is read from the same client state the host uses, as both ends share one
        // process.
        var bobID = model.selfPlayerInfo.id;
        Assert.InRange(bobID, 10000, 99999);
        PumpUntil(() => hostLink.getAllDevices(true).ContainsKey(bobID), "the join");

        var local = new NoLocalClient();
        var ctx = new EngineContext
        {
            host = model,
            timers = new SchedulerEngineTimers(sched, _ => { }),
            clock = sched.Clock,
            trace = _ => { },
            console = _ => { },
        };
        var engine = new SinglePlayerController(ctx, false, true, local, 2, 0, 1500, false, false, false, false, false,
            false, false, 0, 0, false);
        // Runs after the join, so that Bob is among the devices. The pairs are rebuilt because
        // KeyValuePair does not convert along with its value type.
        engine.setBluetoothPlayers(hostLink.getAllDevices(false)
            .Select(kv => new KeyValuePair<int, IBTDeviceInfo>(kv.Key, kv.Value)));
        engine.startGame();

        PumpUntil(() => got.Any(g => g.name == "players_info"), "players_info at the guest");
        var info = Assert.IsType<PlayersInfoCmd>(got.First(g => g.name == "players_info").body);
        // Sorting by id makes the order predictable: 9 comes before Bob's, which is at least
        // 10000.
        Assert.Equal(new[] { (9, "server"), (bobID, "Bob") },
            info.playersInfo!.Select(p => (p.id, p.nickname ?? "")).OrderBy(p => p.id));
        Assert.All(got, g => Assert.Equal(SinglePlayerServer.PLAYER_ID, g.from));
        Assert.Contains("players_info", local.names);
    }
}
