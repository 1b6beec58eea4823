/*
 * Lets a host answer UDP probes, and lets a guest send them, collect the replies as devices and
 * open a greeted TCP connection to one. RequestDiscoverable starts the answering side.
 * ShowDeviceList starts the probing side, whose replies pass through AddDevice; ConnectToDevice
 * then leaves the open client in the bridge, where the transport takes it. Network tasks and
 * timers only queue their events, so a subscriber hears nothing until DispatchEvents runs. The
 * device list, both UDP workers, the current connection attempt and the picked flag are shared
 * with those tasks and guarded by one lock.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.client;

/// <summary>
/// The phone plugin's part on a local network. A host answers guests' UDP announcements while it is
/// discoverable; a guest announces itself, lists the hosts that answer (and a typed address), and
/// connects to the one picked, handing the connection to the transport through the bridge.
/// </summary>
public sealed class TcpLinkPlugin : ILinkPlugin, ILinkHostFinder, ILinkAddress
{
    /// <summary>
    /// The service id follows directly, and the host compares the whole datagram, so only guests
    /// with the same id are answered.
    /// </summary>
    private const string PROBE = "GVLINK1?";
    /// <summary>
    /// Followed by the TCP port in decimal, one blank and the device name.
    /// </summary>
    private const string ANSWER = "GVLINK1!";
    /// <summary>
    /// Both receive loops ignore a longer datagram before they decode it.
    /// </summary>
    private const int DATAGRAM_MAX = 512;

    private readonly TcpLinkBridge _bridge;
    /// <summary>
    /// Events waiting for DispatchEvents; tasks and timers may add to it from any thread.
    /// </summary>
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly object _lock = new();
    private readonly List<LinkDevice> _devices = new();
    private UdpWork? _responder;
    private UdpWork? _seeker;
    /// <summary>
    /// The one attempt whose result still counts, or null. An attempt that finishes and finds
    /// another value here discards its result.
    /// </summary>
    private CancellationTokenSource? _connecting;
    /// <summary>
    /// Set by the first pick and cleared by ShowDeviceList, so one listing leads to at most one
    /// DevicePicked.
    /// </summary>
    private bool _picked;

    public TcpLinkPlugin(TcpLinkBridge bridge) { _bridge = bridge; }

    private TcpLinkOptions Options => _bridge.Options;

    public bool AutoPick { get => Options.AutoPick; set => Options.AutoPick = value; }

    public event Action? ListeningStarted;
#pragma warning disable CS0067 // raised by radio plugins; a network link never loses its adapter or listener by itself
    public event Action? ListeningStopped;
#pragma warning restore CS0067
    public event Action<LinkDevice>? DevicePicked;
    public event Action<LinkDevice>? ConnectedToServer;
    public event Action<LinkDevice>? ConnectionToServerFailed;
    public event Action? AdapterEnabled;
#pragma warning disable CS0067
    public event Action? AdapterDisabled;
    public event Action? AdapterEnableFailed;
#pragma warning restore CS0067
    public event Action<int>? DiscoverabilityEnabled;
    public event Action? DiscoverabilityEnableFailed;
#pragma warning disable CS0067
    public event Action<LinkDevice>? ClientConnected;
    public event Action<LinkDevice>? ClientDisconnected;
    public event Action<LinkDevice>? DisconnectedFromServer;
#pragma warning restore CS0067

    /// <summary>The hosts found so far, typed address first. Raised through <see cref="DispatchEvents"/>.</summary>
    public event Action<IReadOnlyList<LinkDevice>>? DeviceListChanged;

    /// <summary>
    /// Returns a copy, because the seek loop may add a device while the caller walks the list.
    /// </summary>
    public IReadOnlyList<LinkDevice> Devices { get { lock (_lock) return _devices.ToList(); } }

    /// <summary>The UDP port the host answers on, 0 while it is not discoverable.</summary>
    public int DiscoveryPortBound
    {
        get
        {
            // StopResponder clears the field under this lock before it closes the socket, so a
            // responder seen here still has an open one.
            lock (_lock)
                return _responder?.Udp.Client.LocalEndPoint is IPEndPoint ep ? ep.Port : 0;
        }
    }

    public bool Initialize(string uuid)
    {
        _bridge.ServiceId = uuid ?? "";
        return true;
    }

    // Any machine that runs the game has a network stack; loopback is enough for one-machine games.
    public bool IsAdapterEnabled => true;

    /// <summary>
    /// There is nothing to switch on, so the request succeeds at the next dispatch.
    /// </summary>
    public void RequestEnableAdapter() => Raise(() => AdapterEnabled?.Invoke());

    public void RequestDiscoverable(int seconds)
    {
        // Zero or a negative time becomes 120 seconds, and the event reports that corrected value.
        if (seconds <= 0) seconds = 120;
        if (StartResponder(TimeSpan.FromSeconds(seconds))) Raise(() => DiscoverabilityEnabled?.Invoke(seconds));
        else Raise(() => DiscoverabilityEnableFailed?.Invoke());
    }

    /// <summary>
    /// Opens no socket and ignores the port: the transport's AddHost binds the listener, and the
    /// responder stays silent until the bridge holds its port.
    /// </summary>
    public void StartServer(int port) => Raise(() => ListeningStarted?.Invoke());

    public void ShowDeviceList()
    {
        lock (_lock)
        {
            _devices.Clear();
            _picked = false;
        }
        if (TcpLink.TryParseAddress(Options.TypedAddress, Options.RemotePort, out var host, out var port))
        {
            var typed = new LinkDevice(Options.TypedAddress!.Trim(), host + ":" + port);
            AddDevice(typed);
            // AddDevice has already picked the typed host here. A search started now would run on,
            // since the pick that stops it has already happened.
            if (Options.AutoPick) return;
        }
        StartSeeking();
    }

    /// <summary>What a picker calls when the player chose a host.</summary>
    public void PickDevice(LinkDevice device)
    {
        lock (_lock)
        {
            // With AutoPick several hosts may answer almost together; the first one wins and the
            // later calls do nothing.
            if (_picked) return;
            _picked = true;
        }
        StopSeeking();
        Raise(() => DevicePicked?.Invoke(device));
    }

    public void ConnectToDevice(LinkDevice device, int port)
    {
        // LINK_PORT is replaced by the configured remote port, and any other port is passed on as
        // given. It serves only as the parser's default; addresses built by this class carry their
        // own port.
        var defaultPort = port == TcpLinkOptions.LINK_PORT ? Options.RemotePort : port;
        if (!TcpLink.TryParseAddress(device.Address, defaultPort, out var host, out var realPort))
        {
            Raise(() => ConnectionToServerFailed?.Invoke(device));
            return;
        }
        var cts = new CancellationTokenSource();
        CancellationTokenSource? old;
        // The new attempt takes the field before the old one is cancelled, so the old one finds
        // itself replaced and raises no failure event.
        lock (_lock) { old = _connecting; _connecting = cts; }
        old?.Cancel();
        _ = ConnectAsync(device, host, realPort, cts);
    }

    private async Task ConnectAsync(LinkDevice device, string host, int port, CancellationTokenSource cts)
    {
        try
        {
            var client = await ConnectWithRetriesAsync(host, port, cts.Token).ConfigureAwait(false);
            lock (_lock)
            {
                // An attempt can still succeed after Stop or a newer call replaced it. Its client
                // is closed here, or it would end up in the bridge in place of the wanted one.
                if (_connecting != cts) { client.Dispose(); return; }
                _connecting = null;
            }
            // The client must be in the bridge before the event is queued, because a handler may
            // call the transport's Connect at once and expects to find it there.
            _bridge.SetPending(client);
            Raise(() => ConnectedToServer?.Invoke(device));
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or InvalidDataException or ObjectDisposedException)
        {
            Utils.trace("[BT] cannot link with " + device + ": " + e.Message);
            bool current;
            lock (_lock)
            {
                // Only the current attempt reports its failure; one ended by Stop or by a newer
                // ConnectToDevice stays silent.
                current = _connecting == cts;
                if (current) _connecting = null;
            }
            if (current) Raise(() => ConnectionToServerFailed?.Invoke(device));
        }
    }

    /// <summary>A host busy with other peers (or a lost packet) may turn one try away; a few more are made before giving up.</summary>
    private async Task<TcpClient> ConnectWithRetriesAsync(string host, int port, CancellationToken token)
    {
        // With ConnectAttempts at 3, the first two failures are caught and followed by a pause; on
        // the third the filter is false and the exception reaches ConnectAsync. A value of 1 or
        // less gives a single try.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await TcpLink.ConnectAndGreetAsync(host, port, _bridge.ServiceId, Options, token).ConfigureAwait(false);
            }
            catch (Exception e) when (attempt < Options.ConnectAttempts && !token.IsCancellationRequested
                                      && e is IOException or SocketException or InvalidDataException)
            {
                Utils.trace("[BT] try " + attempt + " to reach " + host + ":" + port + " failed: " + e.Message + "; trying again");
                await PauseAsync(Options.RetryPause, token).ConfigureAwait(false);
            }
        }
    }

    private Task PauseAsync(TimeSpan pause, CancellationToken token)
    {
        // Waits on the options' scheduler rather than Task.Delay. Continuations run asynchronously
        // so that the retry does not run inside the timer callback or inside the caller's Cancel.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var timer = Options.Scheduler.Schedule(pause, () => done.TrySetResult());
        // Timer and cancellation may race; both use a Try method, so the first decides and the
        // other has no effect. A token already cancelled runs this callback at once.
        var reg = token.Register(() => { timer.Cancel(); done.TrySetCanceled(token); });
        // Removes the registration whichever way the pause ended; Unwrap passes the inner result
        // or cancellation on to the awaiting caller.
        return done.Task.ContinueWith(t => { reg.Dispose(); return t; }, TaskScheduler.Default).Unwrap();
    }

    public void StopDiscovery()
    {
        StopSeeking();
        StopResponder();
    }

    public void Stop()
    {
        StopDiscovery();
        CancellationTokenSource? c;
        // Clearing the field before the cancel keeps the ended attempt from raising
        // ConnectionToServerFailed.
        lock (_lock) { c = _connecting; _connecting = null; }
        c?.Cancel();
        _bridge.DropPending();
    }

    /// <summary>
    /// Handlers run on the calling thread. An exception from one reaches the caller, and the
    /// actions behind it stay queued for the next call.
    /// </summary>
    public void DispatchEvents()
    {
        // Only what was queued before this call, so a handler that queues more cannot keep us here.
        var n = _pending.Count;
        while (n-- > 0 && _pending.TryDequeue(out var a)) a();
    }

    private void Raise(Action a) => _pending.Enqueue(a);

    private void AddDevice(LinkDevice d)
    {
        IReadOnlyList<LinkDevice> list;
        lock (_lock)
        {
            // The address is a host's identity. A host answers each probe it accepts, so without
            // this check the same host would be listed again at every round.
            if (_devices.Any(x => x.Address == d.Address)) return;
            _devices.Add(d);
            // The handler gets the list as it stood at this moment, even if more hosts are added
            // before the event is dispatched.
            list = _devices.ToList();
        }
        Utils.trace("[BT] host found: " + d);
        Raise(() => DeviceListChanged?.Invoke(list));
        if (Options.AutoPick) PickDevice(d);
    }

    private bool StartResponder(TimeSpan duration)
    {
        // A repeated request replaces the running responder, so its time starts again instead of a
        // second socket being added.
        StopResponder();
        UdpClient udp;
        try
        {
            udp = new UdpClient(AddressFamily.InterNetwork);
            // Several hosts on one machine may all answer.
            udp.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            // A bind that fails here ends in DiscoverabilityEnableFailed.
            udp.Client.Bind(new IPEndPoint(Options.BindAddress, Options.DiscoveryPort));
        }
        catch (SocketException)
        {
            return false;
        }
        var work = new UdpWork(udp);
        lock (_lock)
        {
            _responder = work;
            // Set while the lock is held, so a StopResponder on another thread cannot take this
            // work before it has its timer.
            work.Timer = Options.Scheduler.Schedule(duration, StopResponder);
        }
        _ = AnswerLoopAsync(udp, work.Life.Token);
        return true;
    }

    private void StopResponder()
    {
        UdpWork? w;
        // Taking the work out under the lock means that of two callers, such as the timer and
        // StopDiscovery, only one stops it.
        lock (_lock) { w = _responder; _responder = null; }
        w?.Stop();
    }

    private async Task AnswerLoopAsync(UdpClient udp, CancellationToken token)
    {
        // Read once when the loop starts, so Initialize must set the service id before the host
        // becomes discoverable.
        var expected = PROBE + _bridge.ServiceId;
        while (!token.IsCancellationRequested)
        {
            UdpReceiveResult r;
            // Cancellation or a closed socket ends the loop, while a socket error costs one round:
            // on Windows an earlier send to a closed port can surface as an error on a later
            // receive.
            try { r = await udp.ReceiveAsync(token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            if (r.Buffer.Length > DATAGRAM_MAX || Encoding.UTF8.GetString(r.Buffer) != expected) continue;
            var port = _bridge.ListeningPort;
            // No TCP listener yet, so there is no port to offer; the guest repeats its probe and
            // can get an answer later.
            if (port == 0) continue;
            var answer = Encoding.UTF8.GetBytes(ANSWER + port + " " + Options.DeviceName);
            // A lost answer is not repeated here; the guest's next probe brings another.
            try { await udp.SendAsync(answer, r.RemoteEndPoint, token).ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private void StartSeeking()
    {
        StopSeeking();
        UdpClient udp;
        try
        {
            // Port 0 lets the system choose a free port, and the hosts reply to it. Without
            // EnableBroadcast the sends to broadcast addresses would be refused.
            udp = new UdpClient(new IPEndPoint(IPAddress.Any, 0)) { EnableBroadcast = true };
        }
        catch (SocketException)
        {
            // No event is raised here; a typed host already listed can still be picked.
            return;
        }
        var work = new UdpWork(udp);
        var probe = Encoding.UTF8.GetBytes(PROBE + _bridge.ServiceId);
        // Configured targets replace the broadcast addresses rather than adding to them.
        var targets = Options.DiscoveryTargets.Count > 0 ? Options.DiscoveryTargets.ToList() : BroadcastTargets(Options.DiscoveryPort);
        // A zero or negative duration means no deadline: the search then runs until a pick or
        // StopDiscovery.
        var until = Options.DiscoveryDuration > TimeSpan.Zero
            ? Options.Scheduler.Clock.RealtimeSeconds + Options.DiscoveryDuration.TotalSeconds
            : double.MaxValue;
        lock (_lock)
        {
            _seeker = work;
            // Datagrams can be lost and a host may become discoverable later, so the probe is
            // repeated at each interval.
            work.Timer = Options.Scheduler.SchedulePeriodic(TimeSpan.Zero, Options.ProbeInterval, () =>
            {
                // The tick after the deadline ends the search itself; hosts found so far stay
                // listed.
                if (Options.Scheduler.Clock.RealtimeSeconds > until) { StopSeeking(); return; }
                foreach (var t in targets)
                {
                    // Caught for each target, so an unreachable one does not keep the rest from
                    // being probed.
                    try { udp.Send(probe, probe.Length, t); }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
                }
            });
        }
        _ = SeekLoopAsync(udp, work.Life.Token);
    }

    private void StopSeeking()
    {
        UdpWork? w;
        lock (_lock) { w = _seeker; _seeker = null; }
        w?.Stop();
    }

    /// <summary>A UDP socket with its receive loop's life and its timer.</summary>
    private sealed class UdpWork
    {
        public UdpWork(UdpClient udp) { Udp = udp; }
        public UdpClient Udp { get; }
        public CancellationTokenSource Life { get; } = new();
        public IScheduledTask? Timer { get; set; }

        public void Stop()
        {
            // A tick already under way may still meet the closed socket, which is why the probe's
            // send tolerates ObjectDisposedException.
            Timer?.Cancel();
            Life.Cancel();
            Udp.Dispose();
        }
    }

    private async Task SeekLoopAsync(UdpClient udp, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            UdpReceiveResult r;
            try { r = await udp.ReceiveAsync(token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            if (r.Buffer.Length > DATAGRAM_MAX) continue;
            var text = Encoding.UTF8.GetString(r.Buffer);
            if (!text.StartsWith(ANSWER, StringComparison.Ordinal)) continue;
            var rest = text[ANSWER.Length..];
            var blank = rest.IndexOf(' ');
            var portText = blank < 0 ? rest : rest[..blank];
            if (!int.TryParse(portText, out var port) || port is < 1 or > 65535) continue;
            var name = blank < 0 ? "" : rest[(blank + 1)..].Trim();
            // The IP comes from the datagram's sender; the text supplies only the port.
            var address = r.RemoteEndPoint.Address + ":" + port;
            // An answer without a name, or with only blanks, is listed under its address.
            AddDevice(new LinkDevice(name.Length > 0 ? name : address, address));
        }
    }

    /// <summary>
    /// Null until the transport listens. A listener bound to every interface has no address a guest
    /// could use, so this machine's own network address is put in its place.
    /// </summary>
    public string? GuestAddress
    {
        get
        {
            var port = _bridge.ListeningPort;
            if (port == 0) return null;
            var bind = Options.BindAddress;
            return (bind.Equals(IPAddress.Any) ? NetworkAddress() : bind) + ":" + port;
        }
    }

    // The machine's address on its local network; the loopback one when it has none.
    private static IPAddress NetworkAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                // The first IPv4 address that fits wins, in the order the system lists the
                // interfaces, so a machine on several networks reports just one of them.
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var ua in nic.GetIPProperties().UnicastAddresses)
                    if (ua.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(ua.Address)) return ua.Address;
            }
        }
        catch (NetworkInformationException)
        {
            // No list of interfaces: the loopback address still serves this machine.
        }
        return IPAddress.Loopback;
    }

    private static List<IPEndPoint> BroadcastTargets(int port)
    {
        // The general broadcast may leave through one interface only, so the broadcast address of
        // each active IPv4 network is added.
        var list = new List<IPEndPoint> { new(IPAddress.Broadcast, port) };
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                foreach (var ua in nic.GetIPProperties().UnicastAddresses)
                {
                    if (ua.Address.AddressFamily != AddressFamily.InterNetwork) continue;
                    var ip = ua.Address.GetAddressBytes();
                    var mask = ua.IPv4Mask.GetAddressBytes();
                    if (mask.Length != 4) continue;
                    var b = new byte[4];
                    for (var i = 0; i < 4; i++) b[i] = (byte)(ip[i] | ~mask[i]);
                    var ep = new IPEndPoint(new IPAddress(b), port);
                    // Endpoints compare by value, so two interfaces on one network do not send the
                    // probe twice.
                    if (!list.Contains(ep)) list.Add(ep);
                }
            }
        }
        catch (NetworkInformationException)
        {
            // The plain broadcast address still reaches the local network.
        }
        return list;
    }
}
