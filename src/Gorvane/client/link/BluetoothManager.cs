using System.Text;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.client;

/// <summary>
/// The link between a host phone, which runs the rules engine, and up to three guests. Guests send
/// requests to the host; the host sends commands to one, several or all guests, long ones in
/// Base64 pieces. Everything but the host's three send operations runs on the main thread.
/// </summary>
public class BluetoothManager : IBluetoothPeers
{
    public const string LOCAL_ADDRESS = "127.0.0.1";
    public const int PORT = 28000;
    public const int MAX_CONNECTIONS = 3;
    public const int MAX_MESSAGE_SIZE = 6000;
    public const int RECEIVE_BUFFER_SIZE = 8192;
    public const int DISCOVERABLE_SECONDS = 120;
    public const int CHUNK_LENGTH = ChunkCodec.CHUNK_SIZE;
    public const string CHUNK_CMD = ChunkCodec.CHUNK_CMD;
    /// <summary>Guests join with their stored id from this range, so they never take the host's or a robot's seat.</summary>
    public const int MIN_GUEST_ID = 10000;
    public const int MAX_GUEST_ID = 99999;
    /// <summary>No honest message comes near this without its 0 byte; beyond it the bytes are thrown away.</summary>
    public const int MAX_PENDING_BYTES = 256 * 1024;
    /// <summary>A connection that has not joined this long after connecting is closed, so it cannot hold a slot for good.</summary>
    public const int JOIN_TIMEOUT_SECONDS = 15;
    /// <summary>Longest text one trace line quotes: a whole joined message would push everything else out of the bounded log.</summary>
    public const int TRACE_QUOTE_LIMIT = 2000;
    /// <summary>Longest text of a peer's unexpected message quoted in a trace or a popup.</summary>
    public const int UNEXPECTED_QUOTE_LIMIT = 80;
    /// <summary>Connections that greeted but have not joined yet; a newcomer beyond closes the oldest of them.</summary>
    public const int MAX_WAITING_TO_JOIN = 4;
    /// <summary>
    /// Requests a connection may send: a burst of this many, refilled at the rate below. Each request
    /// counts, however many one transport message packs. An honest player taps far slower.
    /// </summary>
    public const int REQUEST_BURST = 60;
    public const double REQUESTS_PER_SECOND = 10;
    /// <summary>Messages, and bytes, waiting in one guest's outgoing queue; a guest beyond is dropped.</summary>
    public const int MAX_QUEUED_PER_GUEST = 2048;
    public const long MAX_QUEUED_BYTES_PER_GUEST = 4 * 1024 * 1024;
    /// <summary>Longest chat line a guest may send, as the chat window allows.</summary>
    public const int MAX_CHAT_CHARACTERS = 200;
    public const string CHAT_REQUEST = "room_message";

    public enum DesiredMode { none, server, client }

    private bool _initResult;
    private DesiredMode _desiredMode = DesiredMode.none;
    public string uuid = "";
    public bool iHost;
    /// <summary>Host: the joined guests, whenever one joins or leaves.</summary>
    public Action<Dictionary<int, BTDevice>>? onDevice;
    /// <summary>Guest: (false, the board id) when the host starts the game.</summary>
    public Action<bool, string>? onStart;
    /// <summary>(name, body, sender's player id): commands on a guest, requests on the host.</summary>
    public Action<string, object?, int>? onGameCommand;
    public Action? onDisconnect;
    private bool _isStarted;
    private ConnectionConfig? connConfig;
    public byte CommunicationChannel;
    public int genericHostId = -1;
    public BTDevice? server;
    private readonly OrderedDictionary<int, BTDevice> clientDevices = new();
    private readonly object devicesLock = new();
    // One outgoing queue per guest connection, all served every frame, so one guest's backlog never delays another.
    private readonly OrderedDictionary<int, Outbox> outboxes = new();
    /// <summary>Host: the request budget of each connection.</summary>
    private readonly Dictionary<(int hostID, int connectionID), Budget> budgets = new();
    /// <summary>Peers whose unexpected messages were already shown once.</summary>
    private readonly HashSet<(int hostID, int connectionID)> shownUnexpected = new();
    /// <summary>Guest: a problem with what the host sent was already filed for this link.</summary>
    private bool reportedProblem;
    // One buffer per connection: with a shared one, two guests' split messages would corrupt each other.
    private readonly Dictionary<(int hostID, int connectionID), List<byte>> receiveBuffers = new();
    private readonly HashSet<(int hostID, int connectionID)> overflowing = new();
    private readonly ChunkJoiner chunkCommands = new();
    private volatile bool gameStarted;
    private GlobalConfig globalConfig = new() { MaxPacketSize = MAX_MESSAGE_SIZE };
    private string nick = "";
    private readonly byte[] receiveBytes = new byte[RECEIVE_BUFFER_SIZE];
    private readonly ILinkPlugin plugin;
    private readonly IPeerTransport transport;
    private readonly IClock clock;
    /// <summary>Host: connections that have not joined yet, with the clock's seconds when they connected.</summary>
    private readonly Dictionary<(int hostID, int connectionID), double> awaitingJoin = new();
    public TimeSpan joinTimeout = TimeSpan.FromSeconds(JOIN_TIMEOUT_SECONDS);

    /// <summary>An idle link on the platform's plugin and transport.</summary>
    public BluetoothManager() : this(LinkPlatform.Create())
    {
    }

    /// <param name="clock">Times the join deadline and the request budgets; by default the clock of the game's timers, taken once.</param>
    public BluetoothManager((ILinkPlugin plugin, IPeerTransport transport) parts, IClock? clock = null)
    {
        plugin = parts.plugin;
        transport = parts.transport;
        this.clock = clock ?? EasyTimer.timers.Scheduler.Clock;
    }

    private sealed class Outbox(BTDevice device)
    {
        public readonly BTDevice device = device;
        public readonly Queue<byte[]> items = new();
        public long bytes;
        /// <summary>Set by a sender on any thread; the main thread drops the guest on its next frame.</summary>
        public string? overflow;
    }

    private sealed class Budget(double tokens, double at)
    {
        public double tokens = tokens;
        public double at = at;
    }

    /// <summary>Host: messages waiting in all guests' outgoing queues.</summary>
    public int queuedSends
    {
        get
        {
            lock (devicesLock) return outboxes.Values.Sum(o => o.items.Count);
        }
    }

    public bool isStarted => _isStarted;
    public bool initResult => _initResult;
    /// <summary>Host: true once "bt_game_starting" went to the guests; from then on nobody joins.</summary>
    public bool isGameStarted => gameStarted;
    public string nickName => nick;

    public void init(bool iHost, string uuid, Action<Dictionary<int, BTDevice>>? onDevice, Action<bool, string>? onStart)
    {
        try
        {
            this.iHost = iHost;
            this.uuid = uuid ?? "";
            this.onDevice = onDevice;
            this.onStart = onStart;
            lock (devicesLock) clientDevices.Clear();
            awaitingJoin.Clear();
            _initResult = plugin.Initialize(this.uuid);
            globalConfig = new GlobalConfig { MaxPacketSize = MAX_MESSAGE_SIZE };
            if (!_initResult)
            {
                showPopup("Bluetooth not available. Please make sure you are running this on Bluetooth-capable Android device");
                return;
            }
            subscribe();
            connConfig = new ConnectionConfig();
            CommunicationChannel = connConfig.AddChannel(QosType.Reliable);
            if (iHost) createServer();
            else connectToServer();
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR][BT] init failed: " + e.Message);
        }
    }

    public void createServer()
    {
        if (plugin.IsAdapterEnabled)
        {
            plugin.RequestDiscoverable(DISCOVERABLE_SECONDS);
            transport.Shutdown();
            plugin.StartServer(PORT);
        }
        else
        {
            _desiredMode = DesiredMode.server;
            plugin.RequestDiscoverable(DISCOVERABLE_SECONDS);
        }
    }

    public void connectToServer()
    {
        if (plugin.IsAdapterEnabled)
        {
            transport.Shutdown();
            plugin.ShowDeviceList();
        }
        else
        {
            _desiredMode = DesiredMode.client;
            plugin.RequestEnableAdapter();
        }
    }

    /// <summary>Guest: sends "join_bt_game" with the stored link id and the chosen skins.</summary>
    public void joinGame(string nick)
    {
        this.nick = nick ?? "";
        var ml = ModelLocator.getInstance();
        var id = ml.getBluetoothID();
        ml.selfPlayerInfo.id = id;
        ml.selfPlayerInfo.nickname = this.nick;
        sendToServer(JoinBluetoothGame.name, new JoinBluetoothGame(this.nick, id, ml.selectedPawn, ml.selectedDice));
    }

    /// <summary>Guest: sends a request to the host at once (no queue, no pieces).</summary>
    public void sendToServer(string cmdName, object? msg)
    {
        try
        {
            var target = server;
            if (target == null)
            {
                Utils.trace("[ERROR][BT] Exception on send: no connection to the host");
                return;
            }
            var data = PacketCodec.ToWire(PacketCodec.LinkFrame(cmdName, msg));
            transport.Send(target.hostID, target.connectionID, CommunicationChannel, data, data.Length, out var error);
            if (error != NetworkError.Ok) Utils.trace("[ERROR][BT] Exception on send: " + error);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR][BT] Exception on send: " + e.Message);
        }
    }

    public void sendToParticipants(string cmdName, Message msg)
    {
        foreach (var id in guestIds()) sendToClient(id, cmdName, msg);
    }

    public void sendToOtherParticipants(int excludClientID, string cmdName, Message msg)
    {
        foreach (var id in guestIds())
            if (id != excludClientID) sendToClient(id, cmdName, msg);
    }

    public void sendTo(int clientID, string cmdName, Message msg)
    {
        bool known;
        lock (devicesLock) known = clientDevices.ContainsKey(clientID);
        if (known) sendToClient(clientID, cmdName, msg);
    }

    /// <summary>Host: queues one message for a guest, cut into "chunk_cmd" pieces when it is long. Any thread.</summary>
    public void sendToClient(int playerID, string cmdName, object? msg)
    {
        try
        {
            BTDevice? device;
            lock (devicesLock) clientDevices.TryGetValue(playerID, out device);
            if (device == null) return;
            if (iHost && cmdName == BluetoothGameStarting.name) gameStarted = true;
            foreach (var text in ChunkCodec.CutForGuest(PacketCodec.LinkFrame(cmdName, msg)))
                sendStringToClient(device, text);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR][BT] Exception on send: " + e.Message);
        }
    }

    private void sendStringToClient(BTDevice device, string text)
    {
        var data = PacketCodec.ToWire(text);
        lock (devicesLock)
        {
            if (!outboxes.TryGetValue(device.connectionID, out var box)) outboxes[device.connectionID] = box = new Outbox(device);
            if (box.overflow != null) return;
            if (box.items.Count >= MAX_QUEUED_PER_GUEST || box.bytes + data.Length > MAX_QUEUED_BYTES_PER_GUEST)
            {
                box.overflow = "over " + MAX_QUEUED_PER_GUEST + " messages or " + MAX_QUEUED_BYTES_PER_GUEST + " bytes wait to be sent to it";
                box.items.Clear();
                box.bytes = 0;
                return;
            }
            box.items.Enqueue(data);
            box.bytes += data.Length;
        }
        Utils.writeConsole("QUEUEing: " + device.hostID + " connection: " + device.connectionID + " data len: " + data.Length, false);
    }

    /// <summary>The link's devices by player id, in a new map: the host's own entry (key 9) first unless only guests are asked for.</summary>
    public Dictionary<int, BTDevice> getAllDevices(bool getClientsOnly)
    {
        var map = new Dictionary<int, BTDevice>();
        if (!getClientsOnly)
        {
            var self = server;
            if (self == null && iHost)
            {
                // Before any guest connected the host has no placeholder yet; its seat still exists.
                self = new BTDevice(genericHostId, 0, CommunicationChannel, "server", "", "");
                server = self;
            }
            if (self != null) map[SinglePlayerServer.PLAYER_ID] = self;
        }
        lock (devicesLock)
            foreach (var kv in clientDevices) map[kv.Key] = kv.Value;
        return map;
    }

    public int getPlayerIdByConnectionId(int connID)
    {
        if (!iHost) return SinglePlayerServer.PLAYER_ID;
        lock (devicesLock)
            foreach (var kv in clientDevices)
                if (kv.Value.connectionID == connID) return kv.Key;
        showPopup("ERROR. connection id " + connID + " not found");
        Utils.trace("[ERROR] Connection id " + connID + " not found");
        return 0;
    }

    /// <summary>One frame: plugin events, at most one transport event, at most one queued send per guest.</summary>
    public void update()
    {
        if (!_initResult) return;
        try
        {
            plugin.DispatchEvents();
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR][BT] plugin event failed: " + e.Message);
        }
        if (!_isStarted || !_initResult) return;
        try
        {
            var type = transport.Receive(out var hostId, out var connectionId, out _, receiveBytes, RECEIVE_BUFFER_SIZE,
                out var size, out var error);
            switch (type)
            {
                case NetworkEventType.DataEvent:
                    if (error != NetworkError.Ok) Utils.trace("[ERROR][BT] receive failed: " + error);
                    else onData(hostId, connectionId, size);
                    break;
                case NetworkEventType.ConnectEvent:
                    onConnectEvent(hostId, connectionId, error);
                    break;
                case NetworkEventType.DisconnectEvent:
                    onDisconnectEvent(hostId, connectionId, error);
                    break;
            }
            // A callback above may have closed the link.
            if (_isStarted && iHost) dropLateJoiners();
            if (_isStarted) serveOutboxes();
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR][BT] update: " + e.Message);
        }
    }

    private void onData(int hostId, int connectionId, int size)
    {
        var key = (hostId, connectionId);
        if (!receiveBuffers.TryGetValue(key, out var buffer)) receiveBuffers[key] = buffer = new List<byte>();
        for (var i = 0; i < size; i++)
        {
            var b = receiveBytes[i];
            if (b != 0)
            {
                if (buffer.Count < MAX_PENDING_BYTES) buffer.Add(b);
                else if (overflowing.Add(key)) Utils.trace("[ERROR][BT] message from connection " + connectionId + " too long; dropped");
                continue;
            }
            var message = buffer.ToArray();
            buffer.Clear();
            if (overflowing.Remove(key)) continue;
            if (iHost && !spend(key))
            {
                dropConnection(hostId, connectionId, "over " + REQUEST_BURST + " requests at once or " + REQUESTS_PER_SECOND + " a second");
                return;
            }
            try
            {
                processData(message, hostId, connectionId);
            }
            catch (Exception e)
            {
                Utils.trace("[ERROR][BT] Exception " + e.Message);
            }
            // The handler may have closed the link or dropped the peer; the rest of this event belongs to nobody.
            if (!_isStarted || !receiveBuffers.ContainsKey(key)) return;
        }
    }

    private void onConnectEvent(int hostId, int connectionId, NetworkError error)
    {
        Utils.trace(string.Format("[BT] NetworkEventType.ConnectEvent Connect from host {0} connection {1} err {2}", hostId, connectionId, (int)error));
        forgetConnection(hostId, connectionId);
        if (iHost)
        {
            makeRoomToJoin();
            awaitingJoin[(hostId, connectionId)] = clock.RealtimeSeconds;
        }
        server = new BTDevice(hostId, iHost ? 0 : connectionId, CommunicationChannel, "server", "", "");
    }

    /// <summary>Host: closes connections that have not joined in time; no event follows a close, so they are forgotten here.</summary>
    private void dropLateJoiners()
    {
        if (awaitingJoin.Count == 0) return;
        var now = clock.RealtimeSeconds;
        foreach (var (key, since) in awaitingJoin.ToList())
        {
            if (now - since < joinTimeout.TotalSeconds) continue;
            Utils.trace("[WARNING][BT] connection " + key.connectionID + " did not join within " + joinTimeout.TotalSeconds + " s; disconnected");
            forgetConnection(key.hostID, key.connectionID);
            transport.Disconnect(key.hostID, key.connectionID, out _);
        }
    }

    /// <summary>Host: a newcomer beyond the connections waiting to join closes the one waiting longest.</summary>
    private void makeRoomToJoin()
    {
        while (awaitingJoin.Count >= MAX_WAITING_TO_JOIN)
        {
            var oldest = awaitingJoin.MinBy(kv => kv.Value).Key;
            Utils.trace("[WARNING][BT] connection " + oldest.connectionID + " closed: it had not joined when another peer came");
            forgetConnection(oldest.hostID, oldest.connectionID);
            transport.Disconnect(oldest.hostID, oldest.connectionID, out _);
        }
    }

    private void onDisconnectEvent(int hostId, int connectionId, NetworkError error)
    {
        Utils.trace(string.Format("[BT] NetworkEventType.DisconnectEvent  host {0} connection {1} err {2} , iHost: {3}",
            hostId, connectionId, (int)error, iHost ? "True" : "False"));
        // The transport dropped a joined guest for flooding it: the host player hears of it once, as of any drop for cause.
        if (iHost && error == NetworkError.NoResources && guestName(connectionId) is { } who)
            showPopup("[BT][ERROR] " + who + " disconnected: it sent more than the game could read");
        connectionLost(hostId, connectionId);
    }

    private void connectionLost(int hostId, int connectionId)
    {
        forgetConnection(hostId, connectionId);
        var guestLeft = false;
        if (iHost)
        {
            lock (devicesLock)
            {
                foreach (var kv in clientDevices)
                {
                    if (kv.Value.connectionID != connectionId) continue;
                    clientDevices.Remove(kv.Key);
                    guestLeft = true;
                    break;
                }
            }
            onDevice?.Invoke(getAllDevices(true));
        }
        // A connection that never joined has no seat, so losing it does not end anybody's game.
        if (!iHost || guestLeft) onDisconnect?.Invoke();
    }

    /// <summary>
    /// Host: closes a peer that broke the link's rules, with one trace and, for a joined guest, one
    /// popup; whatever was queued for it goes without a word.
    /// </summary>
    private void dropConnection(int hostId, int connectionId, string reason)
    {
        var who = guestName(connectionId);
        Utils.trace("[WARNING][BT] connection " + connectionId + (who != null ? " of " + who : "") + " dropped: " + reason);
        if (who != null) showPopup("[BT][ERROR] " + who + " disconnected: " + reason);
        transport.Disconnect(hostId, connectionId, out _);
        connectionLost(hostId, connectionId);
    }

    private void forgetConnection(int hostId, int connectionId)
    {
        receiveBuffers.Remove((hostId, connectionId));
        overflowing.Remove((hostId, connectionId));
        awaitingJoin.Remove((hostId, connectionId));
        budgets.Remove((hostId, connectionId));
        shownUnexpected.Remove((hostId, connectionId));
        lock (devicesLock) outboxes.Remove(connectionId);
        // Pieces are numbered per run of the host's app; a new link to it may reuse the numbers.
        if (!iHost)
        {
            chunkCommands.Clear();
            reportedProblem = false;
        }
    }

    /// <summary>Host: "nick (player id)" of the guest joined on a connection, none when it has not joined.</summary>
    private string? guestName(int connectionId)
    {
        lock (devicesLock)
            foreach (var kv in clientDevices)
                if (kv.Value.connectionID == connectionId) return kv.Value.name + " (" + kv.Key + ")";
        return null;
    }

    /// <summary>Host: takes one request from a connection's budget; false when it has none left.</summary>
    private bool spend((int hostID, int connectionID) key)
    {
        var now = clock.RealtimeSeconds;
        if (!budgets.TryGetValue(key, out var b)) budgets[key] = b = new Budget(REQUEST_BURST, now);
        b.tokens = Math.Min(REQUEST_BURST, b.tokens + (now - b.at) * REQUESTS_PER_SECOND);
        b.at = now;
        if (b.tokens < 1) return false;
        b.tokens -= 1;
        return true;
    }

    /// <summary>One queued message for every guest that has one; a guest whose queue overflowed or whose send failed is dropped.</summary>
    private void serveOutboxes()
    {
        List<(Outbox box, byte[]? data, string? overflow)> work;
        lock (devicesLock)
        {
            if (outboxes.Count == 0) return;
            work = new();
            foreach (var box in outboxes.Values)
            {
                if (box.overflow != null) work.Add((box, null, box.overflow));
                else if (box.items.TryDequeue(out var data))
                {
                    box.bytes -= data.Length;
                    work.Add((box, data, null));
                }
            }
        }
        foreach (var (box, data, overflow) in work)
        {
            var d = box.device;
            if (overflow != null)
            {
                dropConnection(d.hostID, d.connectionID, overflow);
                continue;
            }
            Utils.writeConsole("SENDING to host: " + d.hostID + " connection: " + d.connectionID + " data len: " + data!.Length, false);
            transport.Send(d.hostID, d.connectionID, CommunicationChannel, data, data.Length, out var error);
            if (error == NetworkError.Ok) continue;
            // The rest of its queue would fail the same way: one popup, not one per message.
            showPopup("[BT][ERROR] unable to send some cmd. Err: " + error);
            Utils.trace("[WARNING][BT] connection " + d.connectionID + " dropped: send failed: " + error);
            transport.Disconnect(d.hostID, d.connectionID, out _);
            connectionLost(d.hostID, d.connectionID);
        }
    }

    /// <summary>Traced, cut short; shown to the player only the first time a peer sends something unexpected.</summary>
    private void unexpected((int hostID, int connectionID) peer, string text, bool show = true)
    {
        var cut = quoted(text, UNEXPECTED_QUOTE_LIMIT);
        Utils.trace("[WARNING][BT] connection " + peer.connectionID + ": " + cut);
        if (show && shownUnexpected.Add(peer)) showPopup(cut);
    }

    /// <summary>Handles one whole message (without its 0 byte) from a connection.</summary>
    public void processData(byte[] buffer, int hostID, int connectionID)
    {
        string name;
        JNode body;
        try
        {
            (name, body) = PacketCodec.ReadLinkEnvelope(Encoding.UTF8.GetString(buffer));
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR][BT] Exception " + e.Message);
            return;
        }
        Utils.trace("[BT] Receiving " + quoted(name, UNEXPECTED_QUOTE_LIMIT));

        if (iHost && name != JoinBluetoothGame.name && !hasJoined(connectionID))
        {
            Utils.trace("[WARNING][BT] " + quoted(name, UNEXPECTED_QUOTE_LIMIT) + " from connection " + connectionID + " that has not joined; dropped");
            return;
        }
        if (name == JoinBluetoothGame.name)
        {
            if (!iHost) unexpected((hostID, connectionID), "Error. join_bt_game sent to client");
            else acceptJoin(body, hostID, connectionID);
            return;
        }
        if (name == BluetoothGameStarting.name)
        {
            if (iHost)
            {
                Utils.trace("[WARNING][BT] bt_game_starting from guest connection " + connectionID + "; dropped");
                return;
            }
            if (readBody(body, requestType(name)) is BluetoothGameStarting starting)
            {
                // The guest plays the host's board with the host's street names.
                if (!string.IsNullOrEmpty(starting.nameType)) ModelLocator.getInstance().nameType = starting.nameType;
                onStart?.Invoke(false, starting.gameType ?? "");
            }
            else Utils.trace("[ERROR][BT] bt_game_starting without a body; dropped");
            return;
        }

        var playerID = getPlayerIdByConnectionId(connectionID);
        if (iHost)
        {
            var type = requestType(name);
            if (type == null)
            {
                unexpected((hostID, connectionID), "Request cmd does not exist: " + name);
                return;
            }
            var request = readBody(body, type);
            if (name == CHAT_REQUEST && request is ChatRoomRequestCmd { message.Length: > MAX_CHAT_CHARACTERS } chat)
            {
                Utils.trace("[WARNING][BT] chat line of " + chat.message!.Length + " characters from " + playerID + " refused (most " + MAX_CHAT_CHARACTERS + ")");
                return;
            }
            deliver(name, request, playerID);
            return;
        }
        if (!Commands.OpCodeToPacketType.TryGetValue(name, out var cmdType))
        {
            reportProblem("[ERROR] BLUETOOTH DO NOT CONTAIN " + quoted(name, UNEXPECTED_QUOTE_LIMIT));
            return;
        }
        var command = readBody(body, cmdType);
        if (name != CHUNK_CMD) deliver(name, command, SinglePlayerServer.PLAYER_ID);
        else if (command is ChunkCmd piece) onPiece(piece);
        else Utils.trace("[ERROR][BT] chunk_cmd without a body; dropped");
    }

    private bool hasJoined(int connectionID)
    {
        lock (devicesLock)
            foreach (var d in clientDevices.Values)
                if (d.connectionID == connectionID) return true;
        return false;
    }

    private void acceptJoin(JNode body, int hostID, int connectionID)
    {
        if (gameStarted)
        {
            // A peer's doing, not the host player's: traced, and the connection has no seat to take.
            Utils.trace("[WARNING][BT] join_bt_game from connection " + connectionID + " refused: game already started");
            return;
        }
        if (readBody(body, requestType(JoinBluetoothGame.name)) is not JoinBluetoothGame join)
        {
            Utils.trace("[ERROR][BT] join_bt_game without a body; dropped");
            return;
        }
        string? refusal = null;
        lock (devicesLock)
        {
            if (clientDevices.Values.Any(d => d.connectionID == connectionID)) refusal = "connection already joined";
            else if (join.playerID < MIN_GUEST_ID || join.playerID > MAX_GUEST_ID) refusal = "player id out of range";
            else if (clientDevices.ContainsKey(join.playerID)) refusal = "player id taken";
            else if (clientDevices.Count >= MAX_CONNECTIONS) refusal = "game full";
            else clientDevices[join.playerID] = new BTDevice(hostID, connectionID, CommunicationChannel, join.nick, join.pawnID, join.diceID);
        }
        if (refusal != null)
        {
            Utils.trace("[WARNING][BT] join_bt_game " + join.playerID + " from connection " + connectionID + " refused: " + refusal);
            return;
        }
        awaitingJoin.Remove((hostID, connectionID));
        onDevice?.Invoke(getAllDevices(true));
    }

    private void deliver(string name, object? body, int playerID)
    {
        var receiver = onGameCommand;
        if (receiver == null)
        {
            Utils.trace("[WARNING][BT] " + name + " dropped: nobody receives commands yet");
            return;
        }
        receiver(name, body, playerID);
    }

    private void onPiece(ChunkCmd piece)
    {
        Utils.trace("[BT] chunk_cmd");
        var joined = chunkCommands.Add(piece);
        if (joined == null) return;
        Utils.trace("[BT] chunk complete");
        Utils.trace("[BT] chunk base64: " + quoted(joined));
        var name = "";
        var json = "";
        try
        {
            json = ChunkCodec.Decode(joined);
            JNode body;
            (name, body) = PacketCodec.ReadLinkEnvelope(json);
            if (Commands.OpCodeToPacketType.TryGetValue(name, out var type))
                deliver(name, readBody(body, type), SinglePlayerServer.PLAYER_ID);
            else
                reportProblem("[ERROR] BLUETOOTH CHUNK CMD NOT FOUND total parts: " + piece.totalParts
                    + " | chunkedCmdName: " + quoted(name, UNEXPECTED_QUOTE_LIMIT) + " \n | " + quoted(body.ToTreeJson()));
        }
        catch (Exception)
        {
            Utils.trace("[BT][ERROR] PARSE CHUNK FAILED: " + quoted(name, UNEXPECTED_QUOTE_LIMIT) + " | " + quoted(json));
        }
    }

    public void destroy()
    {
        try
        {
            unsubscribe();
            _initResult = false;
            _isStarted = false;
            onGameCommand = null;
            onDisconnect = null;
            lock (devicesLock) outboxes.Clear();
            budgets.Clear();
            shownUnexpected.Clear();
            receiveBuffers.Clear();
            overflowing.Clear();
            awaitingJoin.Clear();
            chunkCommands.Clear();
            transport.Shutdown();
            plugin.StopDiscovery();
            plugin.Stop();
        }
        catch (Exception e)
        {
            Utils.trace("[HANDLED ERROR] BT shutdown problem: " + e.Message);
        }
    }

    private List<int> guestIds()
    {
        lock (devicesLock) return clientDevices.Keys.ToList();
    }

    private static Type? requestType(string name) => Commands.OpRequestCodeToPacketType.TryGetValue(name, out var t) ? t : null;

    // ---- plugin events ----

    private void subscribe()
    {
        unsubscribe();
        plugin.ListeningStarted += onListeningStarted;
        plugin.ListeningStopped += onListeningStopped;
        plugin.DevicePicked += onDevicePicked;
        plugin.ConnectedToServer += onConnectedToServer;
        plugin.ConnectionToServerFailed += onConnectionToServerFailed;
        plugin.AdapterEnabled += onAdapterEnabled;
        plugin.DiscoverabilityEnabled += onDiscoverabilityEnabled;
        plugin.DiscoverabilityEnableFailed += onDiscoverabilityEnableFailed;
    }

    private void unsubscribe()
    {
        plugin.ListeningStarted -= onListeningStarted;
        plugin.ListeningStopped -= onListeningStopped;
        plugin.DevicePicked -= onDevicePicked;
        plugin.ConnectedToServer -= onConnectedToServer;
        plugin.ConnectionToServerFailed -= onConnectionToServerFailed;
        plugin.AdapterEnabled -= onAdapterEnabled;
        plugin.DiscoverabilityEnabled -= onDiscoverabilityEnabled;
        plugin.DiscoverabilityEnableFailed -= onDiscoverabilityEnableFailed;
    }

    // Room for the seats and for peers still on their way to a join: a seat is held only once joined.
    private HostTopology topology() => new(connConfig ?? new ConnectionConfig(), iHost ? MAX_CONNECTIONS + MAX_WAITING_TO_JOIN : MAX_CONNECTIONS);

    private void onListeningStarted()
    {
        transport.Init(globalConfig);
        genericHostId = transport.AddHost(topology(), PORT);
        if (genericHostId < 0)
        {
            // Another program holds the port: say so instead of waiting for guests that cannot come.
            Utils.trace("[ERROR][BT] cannot listen on port " + PORT);
            showPopup("Bluetooth not available. Please make sure you are running this on Bluetooth-capable Android device");
            return;
        }
        _isStarted = true;
    }

    private void onListeningStopped() => plugin.Stop();

    private void onDevicePicked(LinkDevice device) => plugin.ConnectToDevice(device, PORT);

    private void onConnectedToServer(LinkDevice device)
    {
        transport.Init(globalConfig);
        genericHostId = transport.AddHost(topology(), 0);
        transport.Connect(genericHostId, LOCAL_ADDRESS, PORT, out var error);
        if (genericHostId >= 0 && error == NetworkError.Ok) _isStarted = true;
        else Utils.trace("[ERROR][BT] connect to host failed: " + error);
    }

    private void onConnectionToServerFailed(LinkDevice device) => showPopup(Texts.inst.get("Can not connect to") + " " + device.Name);

    private void onAdapterEnabled()
    {
        Utils.writeConsole("Event - AdapterEnabled", false);
        switch (_desiredMode)
        {
            case DesiredMode.client:
                transport.Shutdown();
                plugin.ShowDeviceList();
                break;
            case DesiredMode.server:
                transport.Shutdown();
                plugin.StartServer(PORT);
                break;
        }
        _desiredMode = DesiredMode.none;
    }

    private void onDiscoverabilityEnabled(int seconds) => Utils.writeConsole("Event - DiscoverabilityEnabled: " + seconds + " seconds", false);

    private void onDiscoverabilityEnableFailed() => Utils.writeConsole("Event - DiscoverabilityEnableFailed", false);

    private static object? readBody(JNode body, Type? type) => type == null ? null : PacketCodec.ReadLinkBody(body, type);

    private static string quoted(string text, int limit = TRACE_QUOTE_LIMIT)
        => text.Length <= limit ? text : text[..limit] + "... (" + text.Length + " characters)";

    private static void showPopup(string text) => DulmaBehaviour.presenter.ShowPopup(text);

    /// <summary>
    /// Traced every time, so the line is in the log the report carries and in this run's log; filed as a
    /// report only the first time a link to the host brings one, so a faulty host cannot flood the reports.
    /// </summary>
    private void reportProblem(string text)
    {
        Utils.trace(text);
        if (reportedProblem) return;
        reportedProblem = true;
        ModelLocator.getInstance().reportProblem(text);
    }
}
