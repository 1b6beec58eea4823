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
    private readonly IScheduler scheduler;
    private readonly DulmaTimer pongTimer;
    private readonly DulmaTimer keepAliveTimer;
    private readonly DulmaTimer reconnectTimer;

    public GameSocketClient(string host, int port) : this(host, port, null, null) { }

    public GameSocketClient(string host, int port, IScheduler? scheduler, SocketTimings? timings = null) : base(host, port)
    {
        this.scheduler = scheduler ?? foundation.EasyTimer.scheduler;
        var t = timings ?? SocketTimings.Default;
        Timings = t;
        pongTimer = Timer(t.PongTimeout, OnPongTimeout, true);
        keepAliveTimer = Timer(t.KeepAlive, OnKeepAliveTick, false);
        reconnectTimer = Timer(t.Reconnect, OnReconnect, true);
    }

    public SocketTimings Timings { get; }

    private DulmaTimer Timer(TimeSpan interval, Action listener, bool tickOnce)
    {
        var timer = new DulmaTimer((int)interval.TotalMilliseconds, scheduler);
        timer.addListener(listener, tickOnce);
        return timer;
    }

    private static void Restart(DulmaTimer timer)
    {
        timer.Stop();
        timer.Start();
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
            // Delayed packets share the ordered timer queue, so equal delays keep their arrival order.
            EasyTimer.SetTimeout(() => DispatchLater(packet, generation, text), packet.message.timeout, false);
        }
        catch (Exception e)
        {
            Utils.trace("Excep " + e.Message);
            Utils.writeConsole("Received illegal packet from server: " + PacketCodec.Quote(text), true);
        }
    }

    // A delayed packet reaches only the connection it came on, and only while it is up.
    private void DispatchLater(Packet packet, long generation, string text)
    {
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
