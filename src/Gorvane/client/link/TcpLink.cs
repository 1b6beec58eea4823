using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;

namespace Gorvane.client;

/// <summary>Where and how the TCP link listens, finds hosts and connects.</summary>
public sealed class TcpLinkOptions
{
    /// <summary>The port the link asks for; on TCP it stands for <see cref="ListenPort"/>.</summary>
    public const int LINK_PORT = 28000;
    public const int DEFAULT_DISCOVERY_PORT = 28001;

    /// <summary>TCP port the host listens on; 0 takes any free port (tests).</summary>
    public int ListenPort { get; set; } = LINK_PORT;
    /// <summary>TCP port a typed address without a port is reached on.</summary>
    public int RemotePort { get; set; } = LINK_PORT;
    public IPAddress BindAddress { get; set; } = IPAddress.Any;
    /// <summary>UDP port the host answers announcements on; 0 takes any free port (tests).</summary>
    public int DiscoveryPort { get; set; } = DEFAULT_DISCOVERY_PORT;
    /// <summary>Where a guest sends its announcement; empty means the broadcast addresses of this machine.</summary>
    public List<IPEndPoint> DiscoveryTargets { get; } = new();
    /// <summary>A host the player typed ("name-or-ip" or "name-or-ip:port"); offered before any found one.</summary>
    public string? TypedAddress { get; set; }
    /// <summary>Name this machine shows to guests.</summary>
    public string DeviceName { get; set; } = SafeMachineName();
    /// <summary>A guest picks the typed or first found host by itself unless a picker takes over.</summary>
    public bool AutoPick { get; set; } = true;

    /// <summary>
    /// Most received messages, and bytes, of one connection that may wait for the game to read them
    /// (it reads one a frame); a peer that sends faster is dropped. An honest peer stays far below.
    /// </summary>
    public int MaxPendingMessages { get; set; } = 1024;
    public long MaxPendingBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>
    /// Most messages, and bytes, queued for one peer's writer; a peer that stops reading fills it and
    /// is dropped, instead of a blocking send holding up the frame.
    /// </summary>
    public int MaxQueuedSends { get; set; } = 512;
    public long MaxQueuedSendBytes { get; set; } = 1024 * 1024;

    /// <summary>
    /// Peers still greeting, in all and from one address. Beyond, the oldest greeting one (of that
    /// address, when it is the address that is full) is closed for the newcomer, so sockets that
    /// never greet cannot keep an honest peer out.
    /// </summary>
    public int MaxGreeting { get; set; } = 8;
    public int MaxGreetingPerAddress { get; set; } = 3;

    /// <summary>Times a guest tries to reach the picked host before it reports failure, and the pause between tries.</summary>
    public int ConnectAttempts { get; set; } = 3;
    public TimeSpan RetryPause { get; set; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>An honest peer greets within milliseconds; a socket that does not is closed soon.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(2);
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(3);
    public TimeSpan ProbeInterval { get; set; } = TimeSpan.FromSeconds(1);
    /// <summary>How long a guest keeps announcing itself; zero means until a host is picked or the link stops.</summary>
    public TimeSpan DiscoveryDuration { get; set; } = TimeSpan.Zero;
    public IScheduler Scheduler { get; set; } = RealScheduler.Instance;

    /// <summary>Options from the deployment settings "link_port", "link_discovery_port", "link_host", "link_bind".</summary>
    public static TcpLinkOptions FromSettings()
    {
        var o = new TcpLinkOptions();
        if (int.TryParse(AppSettings.Get("link_port"), out var p) && p is > 0 and < 65536) { o.ListenPort = p; o.RemotePort = p; }
        if (int.TryParse(AppSettings.Get("link_discovery_port"), out var d) && d is > 0 and < 65536) o.DiscoveryPort = d;
        var host = AppSettings.Get("link_host");
        if (!string.IsNullOrWhiteSpace(host)) o.TypedAddress = host.Trim();
        if (IPAddress.TryParse(AppSettings.Get("link_bind"), out var bind)) o.BindAddress = bind;
        return o;
    }

    private static string SafeMachineName()
    {
        try { return Environment.MachineName; }
        catch (InvalidOperationException) { return "Gorvane"; }
    }
}

/// <summary>
/// What the TCP plugin and transport of one link share: the service identifier, the port the host
/// really listens on, and the connection the plugin made to a picked host, which the transport
/// takes over when it connects to the local address.
/// </summary>
public sealed class TcpLinkBridge
{
    private readonly object _lock = new();
    private TcpClient? _pending;
    private string _serviceId = "";
    private int _listeningPort;

    public TcpLinkBridge(TcpLinkOptions options) { Options = options; }

    public TcpLinkOptions Options { get; }

    public string ServiceId
    {
        get { lock (_lock) return _serviceId; }
        set { lock (_lock) _serviceId = value ?? ""; }
    }

    /// <summary>The host's bound TCP port, 0 while it does not listen.</summary>
    public int ListeningPort
    {
        get { lock (_lock) return _listeningPort; }
        set { lock (_lock) _listeningPort = value; }
    }

    internal void SetPending(TcpClient client)
    {
        TcpClient? old;
        lock (_lock) { old = _pending; _pending = client; }
        old?.Dispose();
    }

    internal TcpClient? TakePending()
    {
        lock (_lock) { var c = _pending; _pending = null; return c; }
    }

    internal void DropPending() => TakePending()?.Dispose();
}

/// <summary>Builds the TCP plugin and transport pair and holds the wire details they share.</summary>
public static class TcpLink
{
    public const string LOCAL_ADDRESS = "127.0.0.1";

    public static (ILinkPlugin plugin, IPeerTransport transport) Create() => Create(TcpLinkOptions.FromSettings());

    public static (ILinkPlugin plugin, IPeerTransport transport) Create(TcpLinkOptions options)
    {
        var bridge = new TcpLinkBridge(options);
        return (new TcpLinkPlugin(bridge), new TcpPeerTransport(bridge));
    }

    // Frames on the stream: 4-byte big-endian length, then the payload.
    private const string HELLO = "GVLINK1 ";
    private const string ACK = "GVLINK1 OK";
    private const int HANDSHAKE_MAX = 512;

    internal static byte[] BuildFrame(byte[] payload, int offset, int count)
    {
        var frame = new byte[4 + count];
        BinaryPrimitives.WriteInt32BigEndian(frame, count);
        Buffer.BlockCopy(payload, offset, frame, 4, count);
        return frame;
    }

    internal static Task WriteFrameAsync(Stream s, byte[] payload, CancellationToken ct)
        => s.WriteAsync(BuildFrame(payload, 0, payload.Length), ct).AsTask();

    /// <summary>Reads one frame; null at a clean end of stream. A frame over <paramref name="max"/> bytes fails.</summary>
    internal static async Task<byte[]?> ReadFrameAsync(Stream s, int max, CancellationToken ct)
    {
        var len = new byte[4];
        if (!await ReadExactAsync(s, len, ct).ConfigureAwait(false)) return null;
        var n = BinaryPrimitives.ReadInt32BigEndian(len);
        if (n < 0 || n > max) throw new InvalidDataException("frame of " + n + " bytes");
        var payload = new byte[n];
        if (n > 0 && !await ReadExactAsync(s, payload, ct).ConfigureAwait(false))
            throw new EndOfStreamException("frame cut short");
        return payload;
    }

    private static async Task<bool> ReadExactAsync(Stream s, byte[] into, CancellationToken ct)
    {
        var got = 0;
        while (got < into.Length)
        {
            var n = await s.ReadAsync(into.AsMemory(got), ct).ConfigureAwait(false);
            if (n == 0)
            {
                if (got == 0) return false;
                throw new EndOfStreamException("stream ended inside a frame");
            }
            got += n;
        }
        return true;
    }

    internal static void Tune(TcpClient c, TcpLinkOptions o)
    {
        c.NoDelay = true;
        c.SendTimeout = (int)o.SendTimeout.TotalMilliseconds;
        try
        {
            // A phone that walks out of range must show up as a drop, not as a silent connection.
            c.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            c.Client.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, 5);
            c.Client.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, 1);
            c.Client.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, 5);
        }
        catch (Exception e) when (e is SocketException or PlatformNotSupportedException or NotSupportedException)
        {
            // Keep-alive tuning is a nicety; the link works without it.
        }
    }

    /// <summary>A token cancelled after <paramref name="after"/> on the options' scheduler.</summary>
    internal static (CancellationTokenSource cts, IScheduledTask timer) Deadline(TcpLinkOptions o, TimeSpan after, CancellationToken outer)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(outer);
        var timer = o.Scheduler.Schedule(after, () =>
        {
            try { cts.Cancel(); } catch (ObjectDisposedException) { }
        });
        return (cts, timer);
    }

    /// <summary>Guest side: connects and greets a host that serves <paramref name="serviceId"/>.</summary>
    internal static async Task<TcpClient> ConnectAndGreetAsync(string host, int port, string serviceId, TcpLinkOptions o, CancellationToken outer)
    {
        var client = new TcpClient(AddressFamily.InterNetwork);
        var (cts, timer) = Deadline(o, o.ConnectTimeout + o.HandshakeTimeout, outer);
        try
        {
            await client.ConnectAsync(host, port, cts.Token).ConfigureAwait(false);
            Tune(client, o);
            var s = client.GetStream();
            var hello = Encoding.UTF8.GetBytes(HELLO + serviceId);
            await WriteFrameAsync(s, hello, cts.Token).ConfigureAwait(false);
            var ack = await ReadFrameAsync(s, HANDSHAKE_MAX, cts.Token).ConfigureAwait(false);
            if (ack == null || Encoding.UTF8.GetString(ack) != ACK) throw new IOException("peer is not a link host for this game");
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
        finally
        {
            timer.Cancel();
            cts.Dispose();
        }
    }

    /// <summary>Host side: true when the peer greeted with our service identifier; the peer then gets the answer.</summary>
    internal static async Task<bool> AcceptGreetingAsync(TcpClient client, string serviceId, TcpLinkOptions o, CancellationToken outer)
    {
        var (cts, timer) = Deadline(o, o.HandshakeTimeout, outer);
        try
        {
            var s = client.GetStream();
            var hello = await ReadFrameAsync(s, HANDSHAKE_MAX, cts.Token).ConfigureAwait(false);
            if (hello == null || Encoding.UTF8.GetString(hello) != HELLO + serviceId) return false;
            var ack = Encoding.UTF8.GetBytes(ACK);
            await WriteFrameAsync(s, ack, cts.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or InvalidDataException or ObjectDisposedException)
        {
            return false;
        }
        finally
        {
            timer.Cancel();
            cts.Dispose();
        }
    }

    /// <summary>Splits "host" or "host:port"; the port falls back to <paramref name="defaultPort"/>.</summary>
    public static bool TryParseAddress(string? text, int defaultPort, out string host, out int port)
    {
        host = "";
        port = defaultPort;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        var colon = text.LastIndexOf(':');
        if (colon > 0 && text.IndexOf(':') == colon)
        {
            if (!int.TryParse(text.AsSpan(colon + 1), out port) || port is < 1 or > 65535) return false;
            text = text[..colon];
        }
        if (text.Length == 0 || text.Any(char.IsWhiteSpace)) return false;
        host = text;
        return true;
    }
}
