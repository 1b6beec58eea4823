namespace Gorvane.client;

/// <summary>What one receive call of the peer transport found.</summary>
public enum NetworkEventType
{
    DataEvent,
    ConnectEvent,
    DisconnectEvent,
    Nothing,
}

/// <summary>Result of a transport operation; its name is what the link shows on a failed send.</summary>
public enum NetworkError
{
    Ok,
    WrongHost,
    WrongConnection,
    WrongChannel,
    NoResources,
    BadMessage,
    Timeout,
    MessageTooLong,
    WrongOperation,
}

/// <summary>Delivery kind of a channel.</summary>
public enum QosType
{
    /// <summary>Every message is delivered; order between messages is not promised.</summary>
    Reliable,
    Unreliable,
}

/// <summary>Channels of one connection, by channel id (index).</summary>
public sealed class ConnectionConfig
{
    private readonly List<QosType> _channels = new();

    public IReadOnlyList<QosType> Channels => _channels;

    public byte AddChannel(QosType qos)
    {
        if (_channels.Count >= byte.MaxValue) throw new InvalidOperationException("too many channels");
        _channels.Add(qos);
        return (byte)(_channels.Count - 1);
    }
}

/// <summary>Settings of one transport host.</summary>
public sealed class HostTopology
{
    public HostTopology(ConnectionConfig config, int maxConnections)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (maxConnections < 1) throw new ArgumentOutOfRangeException(nameof(maxConnections));
        Config = config;
        MaxConnections = maxConnections;
    }

    public ConnectionConfig Config { get; }
    /// <summary>Most connections the host keeps at once; further peers are turned away.</summary>
    public int MaxConnections { get; }
}

/// <summary>Settings that apply to the whole transport.</summary>
public sealed class GlobalConfig
{
    /// <summary>Largest message in bytes that one send may carry.</summary>
    public int MaxPacketSize { get; set; } = 6000;
}

/// <summary>
/// Low-level peer transport: hosts, connections to other hosts, channels, byte messages.
/// Every member is called on the main thread; one receive call hands over at most one event.
/// A data event carries one received message (or, on transports that re-cut data, part of one).
/// </summary>
public interface IPeerTransport
{
    bool IsStarted { get; }

    /// <summary>Starts the transport; a second call while started changes nothing.</summary>
    void Init(GlobalConfig config);

    /// <summary>Closes every host and connection and forgets pending events. Safe when not started.</summary>
    void Shutdown();

    /// <summary>Adds a host; a port above 0 makes it accept peers there, 0 takes any free port. Returns the host id, or -1.</summary>
    int AddHost(HostTopology topology, int port);

    /// <summary>Starts a connection from a host to a peer. The outcome arrives later as a connect or disconnect event.</summary>
    int Connect(int hostId, string address, int port, out NetworkError error);

    /// <summary>Closes one connection. No event follows for it.</summary>
    bool Disconnect(int hostId, int connectionId, out NetworkError error);

    /// <summary>Takes at most one event. Data is copied into <paramref name="buffer"/>.</summary>
    NetworkEventType Receive(out int hostId, out int connectionId, out int channelId, byte[] buffer, int bufferSize,
        out int receivedSize, out NetworkError error);

    /// <summary>Sends one message of <paramref name="size"/> bytes on a channel of a connection.</summary>
    bool Send(int hostId, int connectionId, int channelId, byte[] buffer, int size, out NetworkError error);
}
