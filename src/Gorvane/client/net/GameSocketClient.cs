using System.Text;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.client;

/// <summary>Intervals of the connection's keep-alive, pong time-out and reconnect timers.</summary>
public sealed record SocketTimings(TimeSpan KeepAlive, TimeSpan PongTimeout, TimeSpan Reconnect)
{
    public static SocketTimings Default => new(
        TimeSpan.FromMilliseconds(4000),
        TimeSpan.FromMilliseconds(10000),
        TimeSpan.FromMilliseconds(ReconnectMillisForEdition()));

    private static int ReconnectMillisForEdition() => foundation.Config.OS == "switch" ? 4000 : 2000;
}

/// <summary>
/// The game-server connection: writes requests in their envelopes, parses received frames into
/// packets, keeps the connection alive (ping, pong time-out), reconnects after a drop, delays packets
/// that carry a timeout and hands each packet to the handlers registered for its name. Handlers run on
/// the listener thread (or a timer thread) and must only hand work over to the main loop.
/// </summary>
public class GameSocketClient : CoreClient
{
    private readonly Dictionary<string, List<Action<Packet>>> packetHandlers = new(StringComparer.Ordinal);
    private readonly object handlersLock = new();
    /// <summary>
    /// Longest a packet's "timeout" may delay it: the game's own longest wait (the wheel's 11 s spin)
    /// with a wide margin. A longer one is cut to this, so a hostile server cannot park packets for days.
    /// </summary>
    public const int MAX_PACKET_DELAY_MS = 60_000;
    /// <summary>Most delayed packets waiting at once; beyond, a packet is dropped with a trace.</summary>
    public const int MAX_DELAYED_PACKETS = 512;

    // Ping, pong, reconnect and delayed packets share one ordered queue: one time source for the object.
    private readonly EasyTimer.TimerQueue timers;
    private readonly QueueTimer pongTimer;
    private readonly QueueTimer keepAliveTimer;
    private readonly QueueTimer reconnectTimer;
    private int delayedWaiting;
    private int delayedDropped;

    public GameSocketClient(string host, int port) : this(host, port, (EasyTimer.TimerQueue?)null, null) { }

    /// <summary>A client with its own ordered queue on <paramref name="scheduler"/> (tests drive a virtual one).</summary>
    public GameSocketClient(string host, int port, IScheduler? scheduler, SocketTimings? timings = null)
        : this(host, port, scheduler == null ? null : new EasyTimer.TimerQueue(scheduler), timings) { }

    /// <param name="timers">The ordered queue every timer of the client runs on; by default the game's.</param>
    public GameSocketClient(string host, int port, EasyTimer.TimerQueue? timers, SocketTimings? timings = null) : base(host, port)
    {
        this.timers = timers ?? EasyTimer.timers;
        clock = this.timers.Scheduler.Clock;
        var t = timings ?? SocketTimings.Default;
        Timings = t;
        pongTimer = new QueueTimer(this.timers, t.PongTimeout, OnPongTimeout, false);
        keepAliveTimer = new QueueTimer(this.timers, t.KeepAlive, OnKeepAliveTick, true);
        reconnectTimer = new QueueTimer(this.timers, t.Reconnect, OnReconnect, false);
    }

    public SocketTimings Timings { get; }

    /// <summary>Delayed packets waiting on the queue now.</summary>
    public int delayedPacketsWaiting => Volatile.Read(ref delayedWaiting);

    private static void Restart(QueueTimer timer)
    {
        timer.Stop();
        timer.Start();
    }

    /// <summary>A one-shot or repeating timer on the client's queue; a tick of a stopped run does nothing.</summary>
    private sealed class QueueTimer(EasyTimer.TimerQueue queue, TimeSpan interval, Action listener, bool repeat)
    {
        private readonly object gate = new();
        private IDisposable? entry;
        private long run;

        public bool isRunning { get { lock (gate) return entry != null; } }

        public void Start()
        {
            lock (gate)
            {
                if (entry != null) return;
                var mine = ++run;
                entry = queue.Add(interval, repeat ? interval : null, () => Tick(mine));
            }
        }

        public void Stop()
        {
            IDisposable? e;
            lock (gate) { e = entry; entry = null; run++; }
            e?.Dispose();
        }

        private void Tick(long mine)
        {
            lock (gate)
            {
                if (mine != run) return;
                if (!repeat) entry = null;
            }
            listener();
        }
    }

    /// <summary>Whether each timer runs now (for the owner's checks and for tests).</summary>
    public bool keepAliveRunning => keepAliveTimer.isRunning;
    public bool pongRunning => pongTimer.isRunning;
    public bool reconnectRunning => reconnectTimer.isRunning;

    // ---- sending ----

    /// <summary>Sends a request with the empty body.</summary>
    public void Send(string cmdName, int toRoomID) => Send(cmdName, new OutPacketMessage(), toRoomID);

    /// <summary>Sends a request in its envelope {name, message, to_room_id}. A failure is traced and swallowed.</summary>
    public void Send(string cmdName, OutPacketMessage? packet, int toRoomID)
        => Write(cmdName, () => PacketCodec.LobbyFrame(cmdName, packet, toRoomID));

    /// <summary>Sends a game request with the empty body.</summary>
    public void SendGame(string cmdName, int toRoomID) => SendGame(cmdName, toRoomID, new OutPacketMessage());

    /// <summary>Sends a game request: the request's envelope inside an outer envelope named "game" for room 0.</summary>
    public void SendGame(string cmdName, int toRoomID, OutPacketMessage? gamepacket)
        => Write(cmdName, () => PacketCodec.GameFrame(cmdName, toRoomID, gamepacket));

    private void Write(string cmdName, Func<string> text)
    {
        try
        {
            SendPacket(Encoding.UTF8.GetBytes(text()), cmdName);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] unable to send " + cmdName + ": " + e.Message);
        }
    }

    // ---- handlers ----

    /// <summary>Appends a handler for a command name; the same handler registered twice runs twice.</summary>
    public void RegisterPacketHandler(string name, Action<Packet> packetHandler)
    {
        lock (handlersLock)
        {
            if (!packetHandlers.TryGetValue(name, out var list)) packetHandlers[name] = list = new();
            list.Add(packetHandler);
        }
    }

    /// <summary>Removes one registration of this handler for the name; other handlers of the name stay.</summary>
    public void DEregisterPacketHandler(string name, Action<Packet> packetHandler)
    {
        lock (handlersLock)
        {
            if (!packetHandlers.TryGetValue(name, out var list)) return;
            list.Remove(packetHandler);
            if (list.Count == 0) packetHandlers.Remove(name);
        }
    }

    /// <summary>
    /// Forgets every packet handler and the three connection callbacks, and stops the timers, so nothing
    /// of a scene that used this connection runs again; then closes it without reconnecting.
    /// </summary>
    public void Detach()
    {
        lock (handlersLock) packetHandlers.Clear();
        onConnectCallback = null;
        onDisconnectCallback = null;
        onFailedCallback = null;
        Clear();
        Disconnect(false, false);
    }

    public int HandlerCount(string name)
    {
        lock (handlersLock) return packetHandlers.TryGetValue(name, out var list) ? list.Count : 0;
    }

    private void Dispatch(Packet packet)
    {
        Action<Packet>[] handlers;
        lock (handlersLock)
        {
            if (packet.name == null || !packetHandlers.TryGetValue(packet.name, out var list)) return;
            handlers = list.ToArray();
        }
        foreach (var h in handlers)
        {
            // One failing handler must not keep the packet from the others.
            try { h(packet); }
            catch (Exception e)
            {
                Utils.trace("Excep " + Utils.exceptionText(e) + " in a handler of " + packet.name);
                Utils.reportException(e);
            }
        }
    }

    // ---- receiving ----

    protected override void OnPacketReceived(byte[] packetBytes, long generation)
    {
        var text = Encoding.UTF8.GetString(packetBytes);
        try
        {
            if (text == "")
            {
                Utils.trace("[SOCKET] Received nothing");
                return;
            }
            var packet = ToPacket(text);
            if (packet == null)
            {
                // A frame that cannot be read ends a wait on a friend's answer: that answer is not coming.
                ModelLocator.getInstance().friendWaiting = false;
                Utils.trace("Received unhandable packet: " + PacketCodec.Quote(text));
                return;
            }
            if (packet.name == "pong")
            {
                pongTimer.Stop();
                return;
            }
            if (!isConnected || generation != connectionGeneration)
            {
                Utils.writeConsole("Skipping packet because we are disconnected: " + packet.name, true);
                return;
            }
            packet.message ??= new Message();
            if (packet.message.timeout <= 0)
            {
                Dispatch(packet);
                return;
            }
            ScheduleLater(packet, generation, text);
        }
        catch (Exception e)
        {
            Utils.trace("Excep " + e.Message);
            Utils.writeConsole("Received illegal packet from server: " + PacketCodec.Quote(text), true);
        }
    }

    // Delayed packets share the ordered timer queue, so equal delays keep their arrival order.
    private void ScheduleLater(Packet packet, long generation, string text)
    {
        if (Interlocked.Increment(ref delayedWaiting) > MAX_DELAYED_PACKETS)
        {
            Interlocked.Decrement(ref delayedWaiting);
            // One line for the first drop of a run and one per thousand after it, not one per packet.
            var dropped = Interlocked.Increment(ref delayedDropped);
            if (dropped % 1000 == 1)
                Utils.trace("[WARNING] delayed packet dropped: " + MAX_DELAYED_PACKETS + " already waiting (" + dropped + " dropped): " + packet.name);
            return;
        }
        var delay = packet.message!.timeout;
        if (delay > MAX_PACKET_DELAY_MS)
        {
            Utils.trace("[WARNING] timeout of " + delay + " ms on " + packet.name + " cut to " + MAX_PACKET_DELAY_MS);
            delay = MAX_PACKET_DELAY_MS;
        }
        timers.Add(TimeSpan.FromMilliseconds(delay), null, () => DispatchLater(packet, generation, text));
    }

    // A delayed packet reaches only the connection it came on, and only while it is up.
    private void DispatchLater(Packet packet, long generation, string text)
    {
        Interlocked.Decrement(ref delayedWaiting);
        if (Volatile.Read(ref delayedWaiting) == 0) Interlocked.Exchange(ref delayedDropped, 0);
        try
        {
            if (isConnected && generation == connectionGeneration) Dispatch(packet);
            else Utils.trace("Skipping TIMEOUT packet because we are disconnected: " + packet.name);
        }
        catch (Exception e)
        {
            Utils.trace("Excep " + e.Message);
            Utils.writeConsole("Received illegal packet from server: " + PacketCodec.Quote(text), true);
        }
    }

    /// <summary>Parses a frame into a packet; null (traced by the reader) when it cannot be read.</summary>
    public Packet? ToPacket(string text) => PacketCodec.ToPacket(text);

    // ---- timers ----

    /// <summary>Stops the three timers and forgets a pending disconnect or reconnect.</summary>
    public void Clear()
    {
        Utils.trace("####CLEAR");
        reconnectTimer.Stop();
        keepAliveTimer.Stop();
        pongTimer.Stop();
        pendingDisconnect = false;
        pendingReconnect = false;
    }

    private void OnKeepAliveTick()
    {
        if (!isConnected) return;
        pongTimer.Start();
        Send("ping", 0);
    }

    private void OnPongTimeout()
    {
        Utils.trace("OnPongTimeout #Disconnecting");
        pongTimer.Stop();
        Disconnect(true, true);
    }

    private void OnReconnect()
    {
        Utils.trace("INIT NEW CONNECTION");
        pendingReconnect = true;
    }

    protected override void OnConnected()
    {
        if (isReconnect) pongTimer.Stop();
        // A connect that succeeded leaves no reconnect waiting.
        reconnectTimer.Stop();
        Restart(keepAliveTimer);
        base.OnConnected();
    }

    protected override void OnConnectionFailed()
    {
        base.OnConnectionFailed();
        Restart(reconnectTimer);
    }

    protected override void OnDisconnected(bool isReconnect)
    {
        // A ping of the closed connection must not time out the next one.
        pongTimer.Stop();
        base.OnDisconnected(isReconnect);
        if (!isReconnect) return;
        Utils.writeConsole("RECONNECTING in " + Timings.Reconnect.TotalSeconds + "..", false);
        Restart(reconnectTimer);
    }
}
