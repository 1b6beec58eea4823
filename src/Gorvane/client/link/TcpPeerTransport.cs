/*
 * Turns TCP sockets into hosts, numbered connections and events that the game polls for. AddHost
 * starts an accept loop whose peers pass through GreetAsync to Attach; Connect reaches Attach with
 * the client the plugin left in the bridge, or through ConnectAsync. Attach starts a read loop and
 * a write loop: Send only queues frames for the writer, and the reader queues events that Receive
 * hands out one at a time. Hosts, connections and the generation share one lock, while the queue
 * counters change through Interlocked. Init must precede AddHost, Connect and Send; Shutdown
 * raises the generation, so leftovers of the earlier run are ignored.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Gorvane.foundation;

namespace Gorvane.client;

/// <summary>
/// The peer transport over TCP. A host with a port listens there and greets each peer before it
/// counts as connected; messages travel as length-prefixed frames, one message a frame, so one
/// receive hands over exactly one sent message. Socket work runs on background tasks that only
/// append to the event queue; every public member belongs to the main thread.
/// </summary>
public sealed class TcpPeerTransport : IPeerTransport
{
    private readonly TcpLinkBridge _bridge;
    private readonly object _lock = new();
    private readonly ConcurrentQueue<Event> _events = new();
    private readonly Dictionary<int, Host> _hosts = new();
    private readonly Dictionary<int, Conn> _conns = new();
    /// <summary>
    /// Replaced at each Shutdown, because a cancelled source cannot be used again.
    /// </summary>
    private CancellationTokenSource _life = new();
    private GlobalConfig _config = new();
    /// <summary>
    /// Raised by Shutdown. Tasks and events keep the number they started with: a greeting begun
    /// under 0 that ends when this is 1 makes no connection.
    /// </summary>
    private int _generation;
    private int _nextHostId;
    /// <summary>
    /// Starts at 1 because Connect returns 0 for failure. Shutdown does not set it back, so a new
    /// run does not begin again with the old ids.
    /// </summary>
    private int _nextConnId = 1;
    private bool _started;

    public TcpPeerTransport(TcpLinkBridge bridge) { _bridge = bridge; }

    private TcpLinkOptions Options => _bridge.Options;

    /// <summary>
    /// Holds the connection itself rather than its id, so Receive can still correct its counters
    /// after it has left the dictionary. Data is set for data events only.
    /// </summary>
    private sealed record Event(int Generation, NetworkEventType Type, Conn Source, int ChannelId, byte[]? Data, NetworkError Error);

    private sealed class Host
    {
        public int Id;
        public HostTopology Topology = null!;
        public TcpListener? Listener;
        /// <summary>Peers still greeting, oldest first.</summary>
        public readonly List<Greeting> Greetings = new();
    }

    /// <summary>
    /// A peer that was accepted but has not greeted yet; it does not count towards the host's
    /// connections.
    /// </summary>
    private sealed class Greeting(TcpClient client, string address)
    {
        public readonly TcpClient Client = client;
        public readonly string Address = address;
        /// <summary>
        /// Set when a newer peer takes its place; GreetAsync then drops the client even if the
        /// greeting succeeded.
        /// </summary>
        public volatile bool Evicted;
    }

    private sealed class Conn
    {
        public int Id;
        public Host Host = null!;
        /// <summary>
        /// Null until Attach, so Send refuses a connection that is still being made.
        /// </summary>
        public TcpClient? Client;
        /// <summary>Closed on our side: nothing more is reported for it.</summary>
        public bool Closed;
        /// <summary>Lost through the peer or a failure: reported once as a disconnection.</summary>
        public bool Dead;
        /// <summary>Received data events still in the queue, and their bytes.</summary>
        public int PendingMessages;
        public long PendingBytes;
        /// <summary>Sent faster than the game reads: its queued data is thrown away.</summary>
        public volatile bool Flooded;
        /// <summary>Frames waiting for the writer task, and their bytes: sends never block the caller.</summary>
        public readonly Channel<byte[]> Outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        public int QueuedSends;
        public long QueuedBytes;
    }

    public bool IsStarted { get { lock (_lock) return _started; } }

    /// <summary>The TCP port the first listening host is bound to, 0 when none.</summary>
    public int BoundPort
    {
        get
        {
            lock (_lock)
                foreach (var h in _hosts.Values)
                    if (h.Listener != null) return ((IPEndPoint)h.Listener.LocalEndpoint).Port;
            return 0;
        }
    }

    public void Init(GlobalConfig config)
    {
        lock (_lock)
        {
            // A second Init without a Shutdown between them is ignored, and the first settings
            // stay.
            if (_started) return;
            // The one setting used here is copied, so a later change to the caller's object has no
            // effect on a running transport.
            _config = new GlobalConfig { MaxPacketSize = config.MaxPacketSize };
            _started = true;
        }
    }

    public void Shutdown()
    {
        List<Host> hosts;
        List<Conn> conns;
        CancellationTokenSource life;
        lock (_lock)
        {
            _started = false;
            // From here on the tasks and events of this run no longer match, so the game gets no
            // disconnection events for connections that Shutdown closes.
            _generation++;
            hosts = _hosts.Values.ToList();
            conns = _conns.Values.ToList();
            _hosts.Clear();
            _conns.Clear();
            life = _life;
            _life = new CancellationTokenSource();
        }
        // Runs after the lock is released: cancelling may run callbacks on this thread, and the
        // state they would look at has already been emptied.
        life.Cancel();
        foreach (var h in hosts) h.Listener?.Stop();
        foreach (var c in conns) CloseQuietly(c);
        _events.Clear();
        // Zero makes the plugin's responder stop answering probes.
        _bridge.ListeningPort = 0;
        life.Dispose();
    }

    /// <summary>
    /// Returns the new host's id, or -1 when the transport is not started or the port cannot be
    /// bound. A port of 0 or less makes a host without a listener, for outgoing connections.
    /// </summary>
    public int AddHost(HostTopology topology, int port)
    {
        ArgumentNullException.ThrowIfNull(topology);
        lock (_lock)
        {
            if (!_started) return -1;
            var host = new Host { Id = _nextHostId, Topology = topology };
            if (port > 0)
            {
                // LINK_PORT is replaced by the configured listen port; any other port is used as
                // given.
                var real = port == TcpLinkOptions.LINK_PORT ? Options.ListenPort : port;
                var listener = new TcpListener(Options.BindAddress, real);
                try
                {
                    // No shared port: asking for address reuse lets a second host bind the same port
                    // and take some of the guests (on Unix it also shares the port), so the port is held
                    // alone. A restarted host still rebinds at once on Unix.
                    if (OperatingSystem.IsWindows()) listener.ExclusiveAddressUse = true;
                    // The backlog limits peers waiting to be accepted, not connected ones: a
                    // topology of 8 connections lets 10 wait.
                    listener.Start(topology.MaxConnections + 2);
                }
                catch (SocketException)
                {
                    listener.Stop();
                    return -1;
                }
                host.Listener = listener;
                // Read back from the socket, since a configured port of 0 lets the system choose.
                // The plugin puts this number into its answers.
                _bridge.ListeningPort = ((IPEndPoint)listener.LocalEndpoint).Port;
                _ = AcceptLoopAsync(host, listener, _generation, _life.Token);
            }
            // Reached on success only, so a failed bind uses up no id.
            _nextHostId++;
            _hosts[host.Id] = host;
            return host.Id;
        }
    }

    /// <summary>
    /// Returns an id at once, before the peer is reached; the outcome comes later from Receive as a
    /// ConnectEvent or a DisconnectEvent for that id.
    /// </summary>
    public int Connect(int hostId, string address, int port, out NetworkError error)
    {
        Host? host;
        Conn conn;
        int generation;
        CancellationToken token;
        lock (_lock)
        {
            if (!_started || !_hosts.TryGetValue(hostId, out host)) { error = NetworkError.WrongHost; return 0; }
            // Connections still being made count too, because they enter the dictionary right
            // away.
            if (CountConnections(host) >= host.Topology.MaxConnections) { error = NetworkError.NoResources; return 0; }
            conn = new Conn { Id = _nextConnId++, Host = host };
            _conns[conn.Id] = conn;
            // Generation and token are read under one lock, so both belong to the same run even if
            // Shutdown comes right after.
            generation = _generation;
            token = _life.Token;
        }
        error = NetworkError.Ok;

        // The plugin already reached the picked host; the local address means "through the plugin".
        if (address == TcpLink.LOCAL_ADDRESS && port == TcpLinkOptions.LINK_PORT && _bridge.TakePending() is { } linked)
        {
            // The plugin has already greeted the host on this client, so the ConnectEvent is
            // queued before Connect returns.
            Attach(conn, linked, generation, token);
            return conn.Id;
        }
        // Also taken for the local address when the bridge holds no client; it is then tried like
        // any other address.
        _ = ConnectAsync(conn, address, port, generation, token);
        return conn.Id;
    }

    public bool Disconnect(int hostId, int connectionId, out NetworkError error)
    {
        Conn? conn;
        lock (_lock)
        {
            if (!_conns.TryGetValue(connectionId, out conn) || conn.Host.Id != hostId) { error = NetworkError.WrongConnection; return false; }
            // Once the id is gone, Receive skips the events still queued for it, so the caller
            // hears nothing more about this connection.
            _conns.Remove(connectionId);
        }
        CloseQuietly(conn);
        error = NetworkError.Ok;
        return true;
    }

    /// <summary>
    /// Hands out at most one event a call, so the game calls it until it returns Nothing. Events
    /// that no longer matter are skipped within the same call.
    /// </summary>
    public NetworkEventType Receive(out int hostId, out int connectionId, out int channelId, byte[] buffer, int bufferSize,
        out int receivedSize, out NetworkError error)
    {
        hostId = connectionId = channelId = receivedSize = 0;
        error = NetworkError.Ok;
        int generation;
        lock (_lock)
        {
            if (!_started) return NetworkEventType.Nothing;
            generation = _generation;
        }
        while (_events.TryDequeue(out var e))
        {
            var conn = e.Source;
            if (e.Type == NetworkEventType.DataEvent)
            {
                // Lowered before any check can skip the event, or discarded messages would count
                // against the connection's limit.
                Interlocked.Decrement(ref conn.PendingMessages);
                Interlocked.Add(ref conn.PendingBytes, -e.Data!.Length);
                // Only data is thrown away; the disconnection queued behind it still reaches the
                // game.
                if (conn.Flooded) continue;
            }
            if (e.Generation != generation) continue;
            // This removal frees the place: until the game receives the event, a lost connection
            // still counts towards MaxConnections.
            if (e.Type == NetworkEventType.DisconnectEvent)
            {
                // A connection closed here, or one the transport already forgot, has nothing more to say.
                lock (_lock)
                    if (!_conns.Remove(conn.Id)) continue;
            }
            else
            {
                lock (_lock)
                    if (!_conns.ContainsKey(conn.Id)) continue;
            }
            hostId = conn.Host.Id;
            connectionId = conn.Id;
            channelId = e.ChannelId;
            error = e.Error;
            if (e.Type == NetworkEventType.DataEvent)
            {
                var data = e.Data!;
                receivedSize = data.Length;
                // The message is already out of the queue and is lost. With 1500 bytes and room
                // for 1024, receivedSize is 1500, the buffer stays untouched and the caller sees
                // MessageTooLong.
                if (data.Length > Math.Min(bufferSize, buffer.Length))
                {
                    error = NetworkError.MessageTooLong;
                    return NetworkEventType.DataEvent;
                }
                Buffer.BlockCopy(data, 0, buffer, 0, data.Length);
            }
            return e.Type;
        }
        return NetworkEventType.Nothing;
    }

    /// <summary>
    /// True means the frame was queued, not that the peer got it. A later write failure shows up as
    /// a DisconnectEvent.
    /// </summary>
    public bool Send(int hostId, int connectionId, int channelId, byte[] buffer, int size, out NetworkError error)
    {
        Conn? conn;
        int generation;
        lock (_lock)
        {
            if (!_started || !_hosts.ContainsKey(hostId)) { error = NetworkError.WrongHost; return false; }
            if (!_conns.TryGetValue(connectionId, out conn) || conn.Host.Id != hostId || conn.Client == null || conn.Dead)
            {
                error = NetworkError.WrongConnection;
                return false;
            }
            if (channelId < 0 || channelId >= conn.Host.Topology.Config.Channels.Count) { error = NetworkError.WrongChannel; return false; }
            if (size < 0 || size > buffer.Length) { error = NetworkError.BadMessage; return false; }
            // The limit is on the message alone; the read loop allows one byte more for the
            // channel.
            if (size > _config.MaxPacketSize) { error = NetworkError.MessageTooLong; return false; }
            generation = _generation;
        }
        // The channel travels as the first byte: 3 bytes on channel 1 become a payload of 4 bytes,
        // 1 followed by the message.
        var payload = new byte[size + 1];
        payload[0] = (byte)channelId;
        Buffer.BlockCopy(buffer, 0, payload, 1, size);
        var frame = TcpLink.BuildFrame(payload, 0, payload.Length);
        // Counted before the frame is queued, because the writer may take it at once and lower the
        // counters again.
        var queued = Interlocked.Increment(ref conn.QueuedSends);
        var bytes = Interlocked.Add(ref conn.QueuedBytes, frame.Length);
        // With a limit of 100 queued sends, the 101st is refused. TryWrite fails once the
        // connection was killed or closed, since both complete the channel.
        if (queued > Options.MaxQueuedSends || bytes > Options.MaxQueuedSendBytes || !conn.Outgoing.Writer.TryWrite(frame))
        {
            Interlocked.Decrement(ref conn.QueuedSends);
            Interlocked.Add(ref conn.QueuedBytes, -frame.Length);
            // A peer that stopped reading is dropped rather than waited for.
            if (Kill(conn))
            {
                Utils.trace("[ERROR][BT] connection " + conn.Id + " dropped: it does not read what it is sent (over "
                    + Options.MaxQueuedSends + " messages or " + Options.MaxQueuedSendBytes + " bytes queued)");
                Post(generation, NetworkEventType.DisconnectEvent, conn, 0, null, NetworkError.NoResources);
            }
            error = NetworkError.NoResources;
            return false;
        }
        error = NetworkError.Ok;
        return true;
    }

    /// <summary>Writes a connection's queued frames in order, off the main thread.</summary>
    private async Task WriteLoopAsync(Conn conn, TcpClient client, int generation, CancellationToken token)
    {
        try
        {
            var stream = client.GetStream();
            await foreach (var frame in conn.Outgoing.Reader.ReadAllAsync(token).ConfigureAwait(false))
            {
                // The counters go down only after the write, so a frame stuck on a slow peer still
                // counts as queued.
                await stream.WriteAsync(frame, token).ConfigureAwait(false);
                Interlocked.Decrement(ref conn.QueuedSends);
                Interlocked.Add(ref conn.QueuedBytes, -frame.Length);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // Shutdown ends the loop without an event.
            if (token.IsCancellationRequested) return;
            // Kill is true for one caller only, so a break noticed by both reader and writer is
            // reported once.
            if (Kill(conn)) Post(generation, NetworkEventType.DisconnectEvent, conn, 0, null, NetworkError.Timeout);
        }
    }

    /// <summary>
    /// The caller must hold the lock. The count includes connections still being made and lost ones
    /// whose DisconnectEvent has not been received, but not peers that are still greeting.
    /// </summary>
    private int CountConnections(Host host)
    {
        var n = 0;
        foreach (var c in _conns.Values) if (c.Host == host) n++;
        return n;
    }

    /// <summary>
    /// Checks nothing: Receive decides whether the event still matters, which lets tasks of an
    /// ended run post without harm.
    /// </summary>
    private void Post(int generation, NetworkEventType type, Conn conn, int channel, byte[]? data, NetworkError error)
        => _events.Enqueue(new Event(generation, type, conn, channel, data, error));

    /// <summary>Queues one received message; false, with nothing queued, when its connection already has too much waiting.</summary>
    private bool PostData(int generation, Conn conn, int channel, byte[] data)
    {
        // Counts first and takes it back when over a limit. Receive lowers the same counters from
        // the main thread, hence Interlocked.
        var messages = Interlocked.Increment(ref conn.PendingMessages);
        var bytes = Interlocked.Add(ref conn.PendingBytes, data.Length);
        if (messages > Options.MaxPendingMessages || bytes > Options.MaxPendingBytes)
        {
            Interlocked.Decrement(ref conn.PendingMessages);
            Interlocked.Add(ref conn.PendingBytes, -data.Length);
            return false;
        }
        Post(generation, NetworkEventType.DataEvent, conn, channel, data, NetworkError.Ok);
        return true;
    }

    private async Task AcceptLoopAsync(Host host, TcpListener listener, int generation, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            // A cancelled token or a stopped listener ends the loop.
            try { client = await listener.AcceptTcpClientAsync(token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            catch (SocketException)
            {
                // One failed accept (a peer that gave up at once) does not close the door.
                continue;
            }
            string address;
            // The address leaves out the port, so several connections from one machine count
            // together. Peers whose address cannot be read share "?".
            try { address = (client.Client.RemoteEndPoint as IPEndPoint)?.Address.ToString() ?? "?"; }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { address = "?"; }
            var greeting = new Greeting(client, address);
            Greeting? evicted = null;
            bool full;
            lock (_lock)
            {
                full = generation != _generation || CountConnections(host) >= host.Topology.MaxConnections;
                if (!full)
                {
                    var sameAddress = host.Greetings.Where(g => g.Address == address).ToList();
                    // With a limit of 2 for each address, a third peer from one address replaces
                    // the older of the two. Otherwise, when all greeting places are taken, the
                    // oldest of all goes, so silent peers cannot keep new ones out.
                    if (sameAddress.Count >= Options.MaxGreetingPerAddress) evicted = sameAddress[0];
                    else if (host.Greetings.Count >= Options.MaxGreeting) evicted = host.Greetings[0];
                    if (evicted != null)
                    {
                        host.Greetings.Remove(evicted);
                        // Set under the lock before the socket is closed, so the evicted peer's
                        // GreetAsync sees it and makes no connection.
                        evicted.Evicted = true;
                    }
                    host.Greetings.Add(greeting);
                }
            }
            if (full) { client.Dispose(); continue; }
            if (evicted != null)
            {
                Utils.trace("[BT] peer at " + evicted.Address + " closed: still greeting when another peer came");
                Dispose(evicted.Client);
            }
            // Not awaited, so a slow greeting does not hold up the next accept.
            _ = GreetAsync(host, greeting, generation, token);
        }
    }

    private async Task GreetAsync(Host host, Greeting greeting, int generation, CancellationToken token)
    {
        var client = greeting.Client;
        string from;
        // Read before the greeting, because the endpoint may no longer be available once the
        // socket is closed.
        try { from = client.Client.RemoteEndPoint?.ToString() ?? "?"; }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { from = "?"; }
        TcpLink.Tune(client, Options);
        var ok = await TcpLink.AcceptGreetingAsync(client, _bridge.ServiceId, Options, token).ConfigureAwait(false);
        Conn? conn = null;
        lock (_lock)
        {
            // Done whatever the result, so the place is free for another peer.
            host.Greetings.Remove(greeting);
            // Checked under the lock that evictions and Shutdown also take, so a peer dropped by
            // either cannot become a connection afterwards.
            if (ok && !greeting.Evicted && generation == _generation && _started)
            {
                conn = new Conn { Id = _nextConnId++, Host = host };
                _conns[conn.Id] = conn;
            }
        }
        if (conn == null)
        {
            // An evicted peer was already logged by the accept loop.
            if (!ok && !greeting.Evicted) Utils.trace("[BT] peer " + from + " turned away: no greeting for this game");
            client.Dispose();
            return;
        }
        Attach(conn, client, generation, token);
    }

    private async Task ConnectAsync(Conn conn, string address, int port, int generation, CancellationToken token)
    {
        try
        {
            var client = await TcpLink.ConnectAndGreetAsync(address, port, _bridge.ServiceId, Options, token).ConfigureAwait(false);
            Attach(conn, client, generation, token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or InvalidDataException or ObjectDisposedException)
        {
            // The game already holds the id from Connect, so a failure is told as a disconnection
            // of it; Receive then removes the entry. After Shutdown nothing is posted.
            if (!token.IsCancellationRequested) Post(generation, NetworkEventType.DisconnectEvent, conn, 0, null, NetworkError.Timeout);
        }
    }

    private void Attach(Conn conn, TcpClient client, int generation, CancellationToken token)
    {
        bool alive;
        lock (_lock)
        {
            // Disconnect may have come while the connection was being made. Because Client is set
            // under the same lock, either CloseQuietly finds the client or this check finds the
            // connection closed, and the socket is disposed either way.
            alive = !conn.Closed && generation == _generation && _conns.ContainsKey(conn.Id);
            if (alive) conn.Client = client;
        }
        if (!alive) { client.Dispose(); return; }
        // Queued before the reader starts, so the game sees the ConnectEvent ahead of the first
        // message.
        Post(generation, NetworkEventType.ConnectEvent, conn, 0, null, NetworkError.Ok);
        _ = ReadLoopAsync(conn, client, generation, token);
        _ = WriteLoopAsync(conn, client, generation, token);
    }

    private async Task ReadLoopAsync(Conn conn, TcpClient client, int generation, CancellationToken token)
    {
        var error = NetworkError.Ok;
        try
        {
            var stream = client.GetStream();
            int max;
            // One byte more than the largest message, for the channel: a limit of 1000 allows
            // frames of 1001.
            lock (_lock) max = _config.MaxPacketSize + 1;
            while (!token.IsCancellationRequested)
            {
                var frame = await TcpLink.ReadFrameAsync(stream, max, token).ConfigureAwait(false);
                // The error is still Ok here, so the game sees a plain disconnection.
                if (frame == null) break;
                // A frame needs at least its channel byte. One byte alone is valid and gives an
                // empty message.
                if (frame.Length == 0) { error = NetworkError.BadMessage; break; }
                if (!PostData(generation, conn, frame[0], frame.AsSpan(1).ToArray()))
                {
                    // Its waiting messages go too, so the other peers' messages are not held up behind them.
                    conn.Flooded = true;
                    Utils.trace("[ERROR][BT] connection " + conn.Id + " dropped: it sends faster than the game reads (over "
                        + Options.MaxPendingMessages + " messages or " + Options.MaxPendingBytes + " bytes waiting)");
                    error = NetworkError.NoResources;
                    break;
                }
            }
        }
        catch (InvalidDataException e)
        {
            Utils.trace("[BT] connection " + conn.Id + " dropped: " + e.Message);
            error = NetworkError.BadMessage;
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            error = NetworkError.Timeout;
        }
        // After Shutdown there is nobody to tell, and the socket is already being closed there.
        if (token.IsCancellationRequested) return;
        if (Kill(conn)) Post(generation, NetworkEventType.DisconnectEvent, conn, 0, null, error);
    }

    /// <summary>Marks a connection lost and closes its socket; true for the first caller when it was not closed on purpose.</summary>
    private bool Kill(Conn conn)
    {
        TcpClient? client;
        bool first;
        lock (_lock)
        {
            // Read and set under one lock, so of the reader, the writer and Send just one gets
            // true and posts the event.
            first = !conn.Dead && !conn.Closed;
            conn.Dead = true;
            client = conn.Client;
        }
        // Makes later sends fail and lets the writer finish; closing the socket then breaks off a
        // read or write still waiting on it.
        conn.Outgoing.Writer.TryComplete();
        Dispose(client);
        return first;
    }

    private void CloseQuietly(Conn conn)
    {
        TcpClient? client;
        lock (_lock)
        {
            // Set before the socket closes: the loops that fail because of it then get false from
            // Kill and post nothing.
            conn.Closed = true;
            client = conn.Client;
        }
        // Frames still queued are not waited for, so messages sent just before Disconnect may not
        // reach the peer.
        conn.Outgoing.Writer.TryComplete();
        Dispose(client);
    }

    /// <summary>
    /// Accepts null, since a connection may be closed before Attach gave it a client.
    /// </summary>
    private static void Dispose(TcpClient? client)
    {
        try { client?.Dispose(); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }
}
