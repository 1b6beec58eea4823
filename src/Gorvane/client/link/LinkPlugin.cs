namespace Gorvane.client;

/// <summary>A phone (or machine) the plugin can see or is linked with.</summary>
public sealed class LinkDevice
{
    public LinkDevice(string name, string address)
    {
        Name = name ?? "";
        Address = address ?? "";
    }

    /// <summary>Name the owner gave the device, shown to the player.</summary>
    public string Name { get; }
    /// <summary>Where the plugin reaches it; its form belongs to the plugin.</summary>
    public string Address { get; }

    public override string ToString() => Name + " (" + Address + ")";
}

/// <summary>
/// The phone plugin: the adapter, discoverability, the host's listening server, the guest's device
/// list and the connection that bridges the peer transport to the other phone.
/// Events are raised only from <see cref="DispatchEvents"/>, so they arrive on the thread that pumps it.
/// </summary>
public interface ILinkPlugin
{
    /// <summary>Prepares the plugin for a service identifier; false when the device has no usable link.</summary>
    bool Initialize(string uuid);

    bool IsAdapterEnabled { get; }

    /// <summary>Asks the user to turn the adapter on; answered by AdapterEnabled or AdapterEnableFailed.</summary>
    void RequestEnableAdapter();

    /// <summary>Makes this device findable for a while; with the adapter off it first asks to turn it on.</summary>
    void RequestDiscoverable(int seconds);

    /// <summary>Host: starts accepting guests for the transport's port; answered by ListeningStarted.</summary>
    void StartServer(int port);

    /// <summary>Guest: lets the player pick a host; answered by DevicePicked.</summary>
    void ShowDeviceList();

    /// <summary>Guest: links with a picked host so the transport can reach it on the local address and port.</summary>
    void ConnectToDevice(LinkDevice device, int port);

    void StopDiscovery();

    /// <summary>Stops the server or the link to the host.</summary>
    void Stop();

    /// <summary>Raises the events that happened since the last call, on the calling thread.</summary>
    void DispatchEvents();

    event Action? ListeningStarted;
    event Action? ListeningStopped;
    event Action<LinkDevice>? DevicePicked;
    event Action<LinkDevice>? ConnectedToServer;
    event Action<LinkDevice>? ConnectionToServerFailed;
    event Action? AdapterEnabled;
    event Action? AdapterDisabled;
    event Action? AdapterEnableFailed;
    event Action<int>? DiscoverabilityEnabled;
    event Action? DiscoverabilityEnableFailed;
    event Action<LinkDevice>? ClientConnected;
    event Action<LinkDevice>? ClientDisconnected;
    event Action<LinkDevice>? DisconnectedFromServer;
}

/// <summary>Makes the plugin and transport that a new link uses; tests replace it.</summary>
public static class LinkPlatform
{
    private static readonly object Lock = new();
    private static Func<(ILinkPlugin plugin, IPeerTransport transport)>? _factory;

    /// <summary>The pair a new link gets: the TCP one unless a test or host put another in.</summary>
    public static Func<(ILinkPlugin plugin, IPeerTransport transport)> Factory
    {
        get { lock (Lock) return _factory ?? TcpLink.Create; }
        set { lock (Lock) _factory = value; }
    }

    [foundation.SingletonReset]
    public static void Reset()
    {
        lock (Lock) _factory = null;
    }

    public static (ILinkPlugin plugin, IPeerTransport transport) Create() => Factory();
}
