/*
 * Replaces the radio link and the sockets with objects in memory. Each MemoryLinkNode pairs a
 * plugin, whose answers wait in a queue until DispatchEvents, with a transport, whose events wait
 * in a list until Receive. Transports find each other in the network's Listeners table and write
 * straight into each other's event lists, under the one lock of the network. The order is Init,
 * AddHost, Connect, then Send and Receive. The plugin's ConnectToDevice notes the chosen host in
 * BridgeTarget, which Connect uses in place of the local address.
 */
using Gorvane.client;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Link;

/// <summary>
/// An in-process network of link nodes for unit tests. It can cut every sent message into small
/// pieces (each its own receive event), hand several waiting pieces over in one event, hold data
/// back, and delay it on a clock.
/// </summary>
public sealed class MemoryLinkNetwork
{
    /// <summary>
    /// One lock serves the whole network because Connect, Send and the closing calls change two
    /// transports at once.
    /// </summary>
    internal readonly object Lock = new();
    /// <summary>
    /// Holds only hosts added with a port above 0. AddHost fills it and Shutdown takes the entries
    /// out.
    /// </summary>
    internal readonly Dictionary<(string address, int port), MemoryPeerTransport.HostEntry> Listeners = new();
    private readonly List<MemoryLinkNode> _nodes = new();

    /// <summary>Every sent message is cut into pieces of at most this many bytes; 0 keeps it whole.</summary>
    public int SplitSize { get; set; }
    /// <summary>One receive hands over all data of one connection that waits in a row.</summary>
    public bool Merge { get; set; }
    /// <summary>While set, no data is handed over (connect and disconnect events still are).</summary>
    public bool Paused { get; set; }
    /// <summary>Data becomes receivable this long after it was sent, by <see cref="Clock"/>.</summary>
    public TimeSpan Latency { get; set; }
    /// <summary>
    /// Latency is measured on this clock, so with a virtual clock delayed data stays put until the
    /// test advances it.
    /// </summary>
    public IClock Clock { get; set; } = new VirtualClock();

    public MemoryLinkNode AddNode(string address, string name = "")
    {
        var node = new MemoryLinkNode(this, address, name.Length > 0 ? name : address);
        lock (Lock) _nodes.Add(node);
        return node;
    }

    /// <summary>The devices a guest's list shows: every node whose transport accepts peers.</summary>
    public List<LinkDevice> ListeningDevices()
    {
        // A node is listed once however many ports it listens on, in the order the nodes were
        // added.
        lock (Lock)
            return _nodes.Where(n => Listeners.Keys.Any(k => k.address == n.Address))
                .Select(n => new LinkDevice(n.Name, n.Address)).ToList();
    }
}

/// <summary>One phone of the in-memory network: its plugin and its transport.</summary>
public sealed class MemoryLinkNode
{
    internal MemoryLinkNode(MemoryLinkNetwork net, string address, string name)
    {
        Network = net;
        Address = address;
        Name = name;
        Plugin = new MemoryLinkPlugin(this);
        Transport = new MemoryPeerTransport(this);
    }

    public MemoryLinkNetwork Network { get; }
    public string Address { get; }
    public string Name { get; }
    public MemoryLinkPlugin Plugin { get; }
    public MemoryPeerTransport Transport { get; }
    /// <summary>The host the plugin linked with; the transport's local-address connects go there.</summary>
    internal string? BridgeTarget { get; set; }

    public (ILinkPlugin plugin, IPeerTransport transport) Pair => (Plugin, Transport);
}

/// <summary>
/// Keeps a separate Conn at each end of a connection, each with its own id and a pointer to the
/// other end. A lost connection stays in _conns until Receive has reported its disconnect event.
/// </summary>
public sealed class MemoryPeerTransport : IPeerTransport
{
    private readonly MemoryLinkNode _node;
    /// <summary>
    /// In order of arrival, though Receive may pass over data that is not due yet.
    /// </summary>
    private readonly List<Ev> _events = new();
    private readonly Dictionary<int, HostEntry> _hosts = new();
    private readonly Dictionary<int, Conn> _conns = new();
    private GlobalConfig _config = new();
    private int _nextHost;
    /// <summary>
    /// Starts at 1 because Connect returns 0 when it makes no connection. Shutdown does not reset
    /// it, so ids are not used again after a restart.
    /// </summary>
    private int _nextConn = 1;
    private bool _started;

    internal MemoryPeerTransport(MemoryLinkNode node) { _node = node; }

    private MemoryLinkNetwork Net => _node.Network;

    /// <summary>
    /// At is the earliest moment data may be received; Receive ignores it for connects and
    /// disconnects.
    /// </summary>
    private sealed record Ev(NetworkEventType Type, int HostId, int ConnId, int Channel, byte[]? Data, NetworkError Error, DateTime At);

    internal sealed class HostEntry
    {
        public int Id;
        public HostTopology Topology = null!;
        public int Port;
        public MemoryPeerTransport Owner = null!;
    }

    /// <summary>
    /// Peer is null when the connect failed or the other end has gone, and Send then answers
    /// WrongConnection.
    /// </summary>
    private sealed class Conn
    {
        public int Id;
        public HostEntry Host = null!;
        public MemoryPeerTransport? Peer;
        public int PeerConnId;
    }

    /// <summary>Every message handed to Send that went out: (connection id, bytes).</summary>
    public List<(int connectionId, byte[] data)> Sent { get; } = new();
    /// <summary>When not Ok, every send fails with this error.</summary>
    public NetworkError FailSendsWith { get; set; } = NetworkError.Ok;
    public int InitCount { get; private set; }
    /// <summary>
    /// Counts only shutdowns that had something to close, so a repeated call leaves it unchanged.
    /// </summary>
    public int ShutdownCount { get; private set; }
    public List<(int port, int maxConnections)> AddedHosts { get; } = new();
    /// <summary>
    /// Holds every attempt, including those that failed, with the address as given and not the
    /// bridged one.
    /// </summary>
    public List<(string address, int port)> Connects { get; } = new();

    public bool IsStarted { get { lock (Net.Lock) return _started; } }

    public int ConnectionCount { get { lock (Net.Lock) return _conns.Count; } }

    public List<int> ConnectionIds { get { lock (Net.Lock) return _conns.Keys.ToList(); } }

    public void Init(GlobalConfig config)
    {
        lock (Net.Lock)
        {
            InitCount++;
            // Takes a copy of the packet limit, so later changes to the caller's object have no
            // effect here.
            _config = new GlobalConfig { MaxPacketSize = config.MaxPacketSize };
            _started = true;
        }
    }

    public void Shutdown()
    {
        lock (Net.Lock)
        {
            if (_started || _conns.Count > 0 || _hosts.Count > 0) ShutdownCount++;
            // The other ends are told while the table still knows them. Each gets a disconnect
            // event with Ok, queued behind data it has not read yet.
            foreach (var c in _conns.Values.ToList()) c.Peer?.PeerLost(c.PeerConnId, NetworkError.Ok);
            foreach (var h in _hosts.Values) if (h.Port > 0) Net.Listeners.Remove((_node.Address, h.Port));
            _conns.Clear();
            _hosts.Clear();
            _events.Clear();
            _started = false;
        }
    }

    /// <summary>
    /// Returns -1 before Init or when the port is taken at this address. Port 0 makes a host for
    /// outgoing connections only, which nobody can find in Listeners.
    /// </summary>
    public int AddHost(HostTopology topology, int port)
    {
        lock (Net.Lock)
        {
            if (!_started) return -1;
            AddedHosts.Add((port, topology.MaxConnections));
            var h = new HostEntry { Id = _nextHost++, Topology = topology, Port = port, Owner = this };
            if (port > 0)
            {
                if (Net.Listeners.ContainsKey((_node.Address, port))) return -1;
                Net.Listeners[(_node.Address, port)] = h;
            }
            _hosts[h.Id] = h;
            return h.Id;
        }
    }

    public int Connect(int hostId, string address, int port, out NetworkError error)
    {
        lock (Net.Lock)
        {
            Connects.Add((address, port));
            if (!_started || !_hosts.TryGetValue(hostId, out var host)) { error = NetworkError.WrongHost; return 0; }
            // A guest dials the local address after linking, and this turns it into the host its
            // plugin linked with. Without a bridge target the address is used as it stands.
            var target = address == TcpLink.LOCAL_ADDRESS && _node.BridgeTarget != null ? _node.BridgeTarget : address;
            var mine = new Conn { Id = _nextConn++, Host = host };
            _conns[mine.Id] = mine;
            error = NetworkError.Ok;
            // A missing or full listener is not an immediate error: the caller gets an id and Ok,
            // then a disconnect event with Timeout. With MaxConnections 2 and two connections
            // present, the third ends here.
            if (!Net.Listeners.TryGetValue((target, port), out var remoteHost)
                || remoteHost.Owner.CountOn(remoteHost) >= remoteHost.Topology.MaxConnections)
            {
                _events.Add(new Ev(NetworkEventType.DisconnectEvent, host.Id, mine.Id, 0, null, NetworkError.Timeout, Net.Clock.UtcNow));
                return mine.Id;
            }
            var remote = remoteHost.Owner;
            // The two ids are independent. When a guest's first connection is the host's second,
            // the guest holds id 1 with PeerConnId 2 and the host holds id 2 with PeerConnId 1.
            var theirs = new Conn { Id = remote._nextConn++, Host = remoteHost, Peer = this, PeerConnId = mine.Id };
            remote._conns[theirs.Id] = theirs;
            mine.Peer = remote;
            mine.PeerConnId = theirs.Id;
            var now = Net.Clock.UtcNow;
            _events.Add(new Ev(NetworkEventType.ConnectEvent, host.Id, mine.Id, 0, null, NetworkError.Ok, now));
            remote._events.Add(new Ev(NetworkEventType.ConnectEvent, remoteHost.Id, theirs.Id, 0, null, NetworkError.Ok, now));
            return mine.Id;
        }
    }

    /// <summary>
    /// A lost connection still takes a place until its disconnect event has been received.
    /// </summary>
    private int CountOn(HostEntry h) => _conns.Values.Count(c => c.Host == h);

    public bool Disconnect(int hostId, int connectionId, out NetworkError error)
    {
        lock (Net.Lock)
        {
            if (!_conns.TryGetValue(connectionId, out var c) || c.Host.Id != hostId) { error = NetworkError.WrongConnection; return false; }
            _conns.Remove(connectionId);
            // Nothing more is reported for a connection closed here, data included.
            _events.RemoveAll(e => e.ConnId == connectionId);
            // The other end keeps the data already queued for it, with the disconnect event behind
            // that.
            c.Peer?.PeerLost(c.PeerConnId, NetworkError.Ok);
            error = NetworkError.Ok;
            return true;
        }
    }

    /// <summary>Cuts one connection as if the radio link broke: both ends get a disconnect event.</summary>
    public void Drop(int connectionId, NetworkError error = NetworkError.Timeout)
    {
        lock (Net.Lock)
        {
            if (!_conns.TryGetValue(connectionId, out var c)) return;
            // The other end sees Timeout whatever error was passed; the error is for this end
            // only. Unlike Disconnect, data waiting here is kept.
            c.Peer?.PeerLost(c.PeerConnId, NetworkError.Timeout);
            PeerLost(connectionId, error);
        }
    }

    /// <summary>
    /// Expects the caller to hold the lock. It only clears Peer and queues the event; the Conn
    /// itself goes when Receive reports it.
    /// </summary>
    private void PeerLost(int connId, NetworkError error)
    {
        if (!_conns.TryGetValue(connId, out var c)) return;
        c.Peer = null;
        _events.Add(new Ev(NetworkEventType.DisconnectEvent, c.Host.Id, connId, 0, null, error, Net.Clock.UtcNow));
    }

    public NetworkEventType Receive(out int hostId, out int connectionId, out int channelId, byte[] buffer, int bufferSize,
        out int receivedSize, out NetworkError error)
    {
        lock (Net.Lock)
        {
            hostId = connectionId = channelId = receivedSize = 0;
            error = NetworkError.Ok;
            var now = Net.Clock.UtcNow;
            var size = Math.Min(bufferSize, buffer.Length);
            // Looks for the first event that may be handed over, not simply the first one. A
            // disconnect queued behind data that is paused or delayed therefore overtakes it.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var isData = e.Type == NetworkEventType.DataEvent;
                if (isData && (Net.Paused || e.At > now)) continue;
                hostId = e.HostId;
                connectionId = e.ConnId;
                channelId = e.Channel;
                error = e.Error;
                if (!isData)
                {
                    _events.RemoveAt(i);
                    // From here on the id is unknown, and the place it took on its host is free
                    // again.
                    if (e.Type == NetworkEventType.DisconnectEvent) _conns.Remove(e.ConnId);
                    return e.Type;
                }
                // Hand over this piece, and with merging the ones of the same connection right behind it.
                var taken = 0;
                // The index stays put because removing a piece moves the next one into its place.
                // With merging, pieces of 4, 4 and 2 bytes and a 6 byte buffer give 6 bytes now,
                // and the 2 left over plus the last 2 on the next call. A merged read reports the
                // channel of its first piece.
                while (i < _events.Count && taken < size)
                {
                    var d = _events[i];
                    if (d.Type != NetworkEventType.DataEvent || d.ConnId != e.ConnId || d.At > now) break;
                    var n = Math.Min(d.Data!.Length, size - taken);
                    Buffer.BlockCopy(d.Data, 0, buffer, taken, n);
                    taken += n;
                    // The unread tail goes back to the same position with the same due time, so
                    // byte order is kept.
                    if (n < d.Data.Length) { _events[i] = d with { Data = d.Data[n..] }; break; }
                    _events.RemoveAt(i);
                    if (!Net.Merge) break;
                }
                receivedSize = taken;
                return NetworkEventType.DataEvent;
            }
            return NetworkEventType.Nothing;
        }
    }

    /// <summary>
    /// The first failing check decides the error. FailSendsWith comes last, so it shows only on
    /// sends that would have gone out, and a failed send is not added to Sent.
    /// </summary>
    public bool Send(int hostId, int connectionId, int channelId, byte[] buffer, int size, out NetworkError error)
    {
        lock (Net.Lock)
        {
            if (!_started || !_hosts.ContainsKey(hostId)) { error = NetworkError.WrongHost; return false; }
            if (!_conns.TryGetValue(connectionId, out var c) || c.Peer == null) { error = NetworkError.WrongConnection; return false; }
            if (channelId < 0 || channelId >= c.Host.Topology.Config.Channels.Count) { error = NetworkError.WrongChannel; return false; }
            if (size > _config.MaxPacketSize) { error = NetworkError.MessageTooLong; return false; }
            if (FailSendsWith != NetworkError.Ok) { error = FailSendsWith; return false; }
            // Copied so that the caller may reuse its buffer at once.
            var data = buffer.AsSpan(0, size).ToArray();
            Sent.Add((connectionId, data));
            var at = Net.Clock.UtcNow + Net.Latency;
            // With a split size of 4, a 10 byte message becomes pieces of 4, 4 and 2 bytes, all
            // due at the same moment. An empty message is recorded in Sent but produces no event.
            var step = Net.SplitSize > 0 ? Net.SplitSize : Math.Max(1, data.Length);
            // The event must carry the receiver's own ids. The lookup cannot miss, because Peer is
            // cleared under the same lock in which the other end drops its Conn.
            var peerHost = c.Peer._conns[c.PeerConnId].Host.Id;
            for (var off = 0; off < data.Length; off += step)
                c.Peer._events.Add(new Ev(NetworkEventType.DataEvent, peerHost, c.PeerConnId, channelId,
                    data[off..Math.Min(data.Length, off + step)], NetworkError.Ok, at));
            error = NetworkError.Ok;
            return true;
        }
    }

    /// <summary>Puts raw bytes on the wire towards this transport, as if the peer on that connection sent them.</summary>
    public void Inject(int connectionId, byte[] data)
    {
        lock (Net.Lock)
        {
            // Throws for an unknown id. The bytes skip splitting, latency and Sent, but Paused
            // still holds them back.
            var c = _conns[connectionId];
            _events.Add(new Ev(NetworkEventType.DataEvent, c.Host.Id, connectionId, 0, data, NetworkError.Ok, Net.Clock.UtcNow));
        }
    }
}

/// <summary>
/// Records what it is asked in Calls and answers by queued events, so a handler runs during
/// DispatchEvents and not inside the request that caused it.
/// </summary>
public sealed class MemoryLinkPlugin : ILinkPlugin
{
    private readonly MemoryLinkNode _node;
    private readonly Queue<Action> _pending = new();

    internal MemoryLinkPlugin(MemoryLinkNode node) { _node = node; }

    public bool InitResult { get; set; } = true;
    public bool AdapterOn { get; set; } = true;
    /// <summary>What the link asked of the plugin, in order ("init uuid", "discoverable 120", "server 28000", ...).</summary>
    public List<string> Calls { get; } = new();

    public bool Initialize(string uuid) { Calls.Add("init " + uuid); return InitResult; }
    public bool IsAdapterEnabled => AdapterOn;
    public void RequestEnableAdapter() => Calls.Add("enable adapter");

    public void RequestDiscoverable(int seconds)
    {
        Calls.Add("discoverable " + seconds);
        // With the adapter off no answer comes, and turning it on later does not replay the
        // request.
        if (AdapterOn) Raise(() => DiscoverabilityEnabled?.Invoke(seconds));
    }

    /// <summary>
    /// Only reports success. The node becomes reachable when its transport adds a host with a port.
    /// </summary>
    public void StartServer(int port)
    {
        Calls.Add("server " + port);
        Raise(() => ListeningStarted?.Invoke());
    }

    public void ShowDeviceList() => Calls.Add("device list");

    public void ConnectToDevice(LinkDevice device, int port)
    {
        Calls.Add("connect " + device.Address + " " + port);
        bool listening;
        // The lock covers only the lookup. This works only if the host's transport is already
        // listening on that port.
        lock (_node.Network.Lock) listening = _node.Network.Listeners.ContainsKey((device.Address, port));
        if (listening)
        {
            // Set at once, before the event is dispatched, so a handler of ConnectedToServer can
            // connect through the local address straight away.
            _node.BridgeTarget = device.Address;
            Raise(() => ConnectedToServer?.Invoke(device));
        }
        else Raise(() => ConnectionToServerFailed?.Invoke(device));
    }

    public void StopDiscovery() => Calls.Add("stop discovery");
    /// <summary>
    /// Clears the bridge, but events already queued are still dispatched.
    /// </summary>
    public void Stop() { Calls.Add("stop"); _node.BridgeTarget = null; }

    public void DispatchEvents()
    {
        // The count is taken first, so events raised by a handler wait for the next call. With two
        // waiting and the first raising another, two run and one remains.
        var n = _pending.Count;
        while (n-- > 0) _pending.Dequeue()();
    }

    /// <summary>
    /// The queued action reads the event's subscribers when it runs, so a handler removed before
    /// the dispatch is not called.
    /// </summary>
    private void Raise(Action a) => _pending.Enqueue(a);

    /// <summary>The player turned the adapter on when asked.</summary>
    public void TurnAdapterOn()
    {
        AdapterOn = true;
        Raise(() => AdapterEnabled?.Invoke());
    }

    /// <summary>The player picked a host in the device list.</summary>
    public void Pick(LinkDevice device) => Raise(() => DevicePicked?.Invoke(device));

    /// <summary>Raises one of the events no real action leads to here.</summary>
    public void RaiseListeningStopped() => Raise(() => ListeningStopped?.Invoke());

    /// <summary>
    /// Sums the handlers of all events, counting an event without any as 0, so a test can check
    /// that a link unsubscribed. An event added to the class must be added here as well.
    /// </summary>
    public int SubscriberCount =>
        (ListeningStarted?.GetInvocationList().Length ?? 0) + (ListeningStopped?.GetInvocationList().Length ?? 0)
        + (DevicePicked?.GetInvocationList().Length ?? 0) + (ConnectedToServer?.GetInvocationList().Length ?? 0)
        + (ConnectionToServerFailed?.GetInvocationList().Length ?? 0) + (AdapterEnabled?.GetInvocationList().Length ?? 0)
        + (AdapterDisabled?.GetInvocationList().Length ?? 0) + (AdapterEnableFailed?.GetInvocationList().Length ?? 0)
        + (DiscoverabilityEnabled?.GetInvocationList().Length ?? 0) + (DiscoverabilityEnableFailed?.GetInvocationList().Length ?? 0)
        + (ClientConnected?.GetInvocationList().Length ?? 0) + (ClientDisconnected?.GetInvocationList().Length ?? 0)
        + (DisconnectedFromServer?.GetInvocationList().Length ?? 0);

    public event Action? ListeningStarted;
    public event Action? ListeningStopped;
    public event Action<LinkDevice>? DevicePicked;
    public event Action<LinkDevice>? ConnectedToServer;
    public event Action<LinkDevice>? ConnectionToServerFailed;
    public event Action? AdapterEnabled;
    public event Action? AdapterDisabled;
    public event Action? AdapterEnableFailed;
    public event Action<int>? DiscoverabilityEnabled;
    public event Action? DiscoverabilityEnableFailed;
    public event Action<LinkDevice>? ClientConnected;
    public event Action<LinkDevice>? ClientDisconnected;
    public event Action<LinkDevice>? DisconnectedFromServer;
}
