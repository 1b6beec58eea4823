using System.Net.Sockets;
using System.Text;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.client;

/// <summary>
/// TCP transport under the game-server connection: connects, reads 0-terminated frames on one
/// listener thread per connection, writes frames under a write lock, and turns a lost connection into
/// flags that <see cref="update"/> acts on, on the main thread, on the next frame. A connect started by
/// <see cref="BeginConnect"/> (and every reconnect) runs in the background and is finished by a later
/// <see cref="update"/>, so no frame waits for the network.
/// Each connection gets a generation number: a listener of an older connection can neither deliver
/// frames nor change the flags once a newer connection (or a close) has replaced it.
/// </summary>
public class CoreClient
{
    /// <summary>Longest frame accepted; a peer that sends more without a 0 byte loses its connection.</summary>
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    public string Host;
    public int Port;

    protected TcpClient? tcpClient;
    protected NetworkStream? networkStream;
    protected Thread? listenThread;

    /// <summary>Longest a connect may take: <see cref="Connect"/> blocks that long at most; a background one fails after it.</summary>
    public TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Times a background connect's deadline; the owner's timer clock, so tests run it on virtual time.</summary>
    protected IClock clock = new SystemClock();

    /// <summary>Longest a blocked write may take before it fails (a server that stops reading).</summary>
    public TimeSpan SendTimeout = TimeSpan.FromSeconds(5);

    public Action<bool>? onConnectCallback;
    public Action<bool>? onDisconnectCallback;
    public Action<bool>? onFailedCallback;

    private volatile bool abortedFlag;
    private volatile bool connectedFlag;
    private volatile bool reconnectFlag;
    private int pendingDisconnectFlag;
    private int pendingReconnectFlag;
    private long generation;
    private Listener? listener;
    private readonly object writeLock = new();
    // Connect, close and the frame's upkeep run one at a time: a log-out on the listener thread
    // ("overriden") may meet the main thread's upkeep.
    private readonly object lifecycleLock = new();
    // The connect in progress, started on one frame and finished on a later one.
    private Task? connecting;
    private CancellationTokenSource? connectCts;
    private DateTime connectDeadline;

    public CoreClient(string host, int port)
    {
        Host = host;
        Port = port;
        tcpClient = new TcpClient();
    }

    public bool aborted { get => abortedFlag; protected set => abortedFlag = value; }
    public bool isConnected { get => connectedFlag; protected set => connectedFlag = value; }
    public bool isReconnect { get => reconnectFlag; protected set => reconnectFlag = value; }

    public bool pendingDisconnect
    {
        get => Volatile.Read(ref pendingDisconnectFlag) != 0;
        protected set => Volatile.Write(ref pendingDisconnectFlag, value ? 1 : 0);
    }

    public bool pendingReconnect
    {
        get => Volatile.Read(ref pendingReconnectFlag) != 0;
        protected set => Volatile.Write(ref pendingReconnectFlag, value ? 1 : 0);
    }

    /// <summary>Generation of the current connection; it changes with every connect and every close.</summary>
    public long connectionGeneration => Interlocked.Read(ref generation);

    /// <summary>A connect was started and is not finished yet.</summary>
    public bool isConnecting
    {
        get { lock (lifecycleLock) return connecting != null; }
    }

    /// <summary>
    /// Connects on the calling thread, blocking at most <see cref="ConnectTimeout"/>. On success the
    /// listener runs and the connect callback has run before this returns.
    /// </summary>
    public bool Connect()
    {
        lock (lifecycleLock)
        {
            BeginConnectLocked();
            return FinishConnectLocked(wait: true) ?? false;
        }
    }

    /// <summary>Starts a connect without waiting; a later <see cref="update"/> finishes it and runs the callbacks.</summary>
    public void BeginConnect()
    {
        lock (lifecycleLock) BeginConnectLocked();
    }

    private void BeginConnectLocked()
    {
        aborted = false;
        Utils.trace("[CONN] connect started..");
        CancelConnecting();
        CloseSocket();
        var client = tcpClient ?? new TcpClient();
        tcpClient = client;
        var cts = new CancellationTokenSource();
        connectCts = cts;
        connectDeadline = clock.UtcNow + ConnectTimeout;
        try
        {
            connecting = client.ConnectAsync(Host, Port, cts.Token).AsTask();
        }
        catch (Exception e)
        {
            connecting = Task.FromException(e);
        }
    }

    /// <summary>Drops a connect in progress without callbacks (a close, or a new connect over it).</summary>
    private void CancelConnecting()
    {
        var task = connecting;
        if (task == null) return;
        connecting = null;
        connectCts?.Cancel();
        connectCts?.Dispose();
        connectCts = null;
        task.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
    }

    /// <summary>Ends the connect in progress: null while it is still under way (and not waited for), else its outcome.</summary>
    private bool? FinishConnectLocked(bool wait)
    {
        var task = connecting!;
        if (wait && !task.IsCompleted)
        {
            try { task.Wait(ConnectTimeout); }
            catch (AggregateException) { /* read below */ }
        }
        Exception? failure = null;
        if (!task.IsCompleted)
        {
            if (!wait && clock.UtcNow < connectDeadline) return null;
            failure = new TimeoutException("no answer within " + ConnectTimeout.TotalSeconds + " s");
        }
        else if (task.IsFaulted) failure = task.Exception!.InnerException ?? task.Exception;
        else if (task.IsCanceled) failure = new OperationCanceledException("connect cancelled");
        var client = tcpClient;
        if (failure != null) CancelConnecting();
        else
        {
            connecting = null;
            connectCts?.Dispose();
            connectCts = null;
        }
        if (failure != null || client == null)
        {
            Utils.writeConsole("[ERROR] Connect fail: " + Describe(failure ?? new ObjectDisposedException("socket")), true);
            try { client?.Close(); } catch (Exception) { /* never opened */ }
            tcpClient = null;
            OnConnectionFailed();
            isConnected = false;
            return false;
        }
        Utils.trace("CONNECT OK!!!");
        var gen = Interlocked.Increment(ref generation);
        // Usable before the listener starts, so a frame or a drop that comes at once is not missed.
        isConnected = true;
        try
        {
            client.SendTimeout = (int)SendTimeout.TotalMilliseconds;
            client.NoDelay = true;
            var stream = client.GetStream();
            Utils.trace("tcpClient.GetStream OK!!!");
            lock (writeLock) networkStream = stream;
            var l = new Listener(this, gen, stream);
            listener = l;
            var t = new Thread(l.Run) { IsBackground = true, Name = "game-socket-" + gen };
            listenThread = t;
            t.Start();
            Utils.trace("ListenToServer THREAD OK!!!");
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR]Connect Exception: " + e.Message);
        }
        OnConnected();
        return true;
    }

    private static string Describe(Exception e) => e is SocketException se ? se.SocketErrorCode + " " + se.Message : e.Message;

    /// <summary>Writes one frame: the bytes, then one 0 byte. A failure is traced and swallowed.</summary>
    public virtual void SendPacket(byte[] packetBytes, string cmdName)
    {
        lock (writeLock)
        {
            var stream = networkStream;
            if (stream == null)
            {
                Utils.trace("[WARNING] not sent, no connection: " + cmdName);
                return;
            }
            try
            {
                var frame = new byte[packetBytes.Length + 1];
                packetBytes.CopyTo(frame, 0);
                stream.Write(frame, 0, frame.Length);
                stream.Flush();
            }
            catch (Exception e)
            {
                // The reader or the keep-alive notices the lost connection.
                Utils.trace("[ERROR] send failed: " + cmdName + " " + e.GetType().Name + ": " + e.Message);
            }
        }
    }

    /// <summary>Marks the connection unusable; closes it now, or on the next <see cref="update"/> when deferred.</summary>
    public void Disconnect(bool isReconnect, bool useUpdateDisconnect)
    {
        isConnected = false;
        this.isReconnect = isReconnect;
        if (useUpdateDisconnect) pendingDisconnect = true;
        else DisconnectReal();
    }

    /// <summary>Main thread, once a frame: at most one deferred disconnect, or else a step of a connect (start or finish).</summary>
    public virtual void update()
    {
        lock (lifecycleLock) UpdateLocked();
    }

    private void UpdateLocked()
    {
        if (Interlocked.Exchange(ref pendingDisconnectFlag, 0) != 0)
        {
            DisconnectRealLocked();
            return;
        }
        if (connecting != null)
        {
            FinishConnectLocked(wait: false);
            return;
        }
        if (Interlocked.Exchange(ref pendingReconnectFlag, 0) != 0)
        {
            Utils.trace("NEW TCP CLIENT!!!");
            CloseSocket();
            tcpClient = new TcpClient();
            Utils.trace("CONNECT!!!");
            BeginConnectLocked();
        }
    }

    protected void DisconnectReal()
    {
        lock (lifecycleLock) DisconnectRealLocked();
    }

    private void DisconnectRealLocked()
    {
        CancelConnecting();
        try
        {
            tcpClient?.Close();
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR]Disconnect attempt exception " + e.Message);
        }
        tcpClient = null;
        isConnected = false;
        Interlocked.Increment(ref generation);
        if (listenThread != null)
        {
            Utils.trace("ABORTING OLD THREAD!!!!!!!!!!!!");
            StopListener();
        }
        ClientLog.queue("Disconnect");
        OnDisconnected(isReconnect);
    }

    // Ends the current socket and listener without callbacks (a connect over a live one).
    private void CloseSocket()
    {
        if (listenThread == null && networkStream == null) return;
        Interlocked.Increment(ref generation);
        try { tcpClient?.Close(); } catch (Exception) { /* closing anyway */ }
        StopListener();
    }

    private void StopListener()
    {
        NetworkStream? stream;
        lock (writeLock)
        {
            stream = networkStream;
            networkStream = null;
        }
        try { stream?.Close(); } catch (Exception) { /* closing anyway */ }
        aborted = true;
        if (listener != null) listener.Aborted = true;
        // The listener's blocked read fails and the thread ends by itself; it is not waited for.
        listener = null;
        listenThread = null;
    }

    protected virtual void OnConnected()
    {
        // The host is a deployment setting and stays out of logs; the port is the protocol's.
        Utils.writeConsole("Connected to server port " + Port, false);
        // A listener that already saw the connection end keeps it marked lost.
        if (!pendingDisconnect) isConnected = true;
        Invoke(onConnectCallback, isReconnect, "connect");
    }

    protected virtual void OnConnectionFailed()
    {
        ClientLog.queue("OnConnectionFailed");
        isConnected = false;
        Utils.writeConsole("Connection failed to server port " + Port + ", please try again", true);
        isReconnect = true;
        Invoke(onFailedCallback, true, "failure");
    }

    protected virtual void OnDisconnected(bool isReconnect)
    {
        ClientLog.queue("CoreClient::OnDisconnected");
        Invoke(onDisconnectCallback, isReconnect, "disconnect");
        Utils.writeConsole("Disconnected from server", false);
    }

    private static void Invoke(Action<bool>? callback, bool value, string what)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Utils.trace("[ERROR] " + what + " callback failed: " + e); }
    }

    /// <summary>A received frame, on the listener thread (or a test's thread).</summary>
    public void OnPacketReceived(byte[] packetBytes) => OnPacketReceived(packetBytes, connectionGeneration);

    /// <summary>A received frame of the connection with the given generation.</summary>
    protected virtual void OnPacketReceived(byte[] packetBytes, long generation)
    {
        Utils.writeConsole("Got Message: " + Encoding.UTF8.GetString(packetBytes), false);
    }

    // The listener reports a lost connection; ignored when its connection is no longer the current one.
    private void MarkLost(long gen)
    {
        if (gen != connectionGeneration) return;
        if (!isConnected) return;
        isConnected = false;
        isReconnect = true;
        pendingDisconnect = true;
    }

    private sealed class Listener(CoreClient owner, long gen, NetworkStream stream)
    {
        public volatile bool Aborted;
        private readonly byte[] buffer = new byte[8192];
        private int start;
        private int end;
        private readonly List<byte> collected = new();

        private bool Current => !Aborted && gen == owner.connectionGeneration;

        public void Run()
        {
            try
            {
                while (Current)
                {
                    var frame = ReadFrame();
                    if (frame == null || frame.Length == 0)
                    {
                        owner.MarkLost(gen);
                        return;
                    }
                    if (!Current) return;
                    owner.OnPacketReceived(frame, gen);
                }
            }
            catch (Exception e)
            {
                Utils.trace("[ERROR] listener stopped: " + e);
                Utils.reportException(e);
                owner.MarkLost(gen);
            }
        }

        // One frame's bytes without its 0; empty at the end of the stream or on a lost connection.
        // A frame cut short by the end of the stream is returned as it is.
        private byte[]? ReadFrame()
        {
            collected.Clear();
            var retried = false;
            while (true)
            {
                if (start < end)
                {
                    var zero = Array.IndexOf(buffer, (byte)0, start, end - start);
                    if (zero >= 0)
                    {
                        Append(start, zero - start);
                        start = zero + 1;
                        return collected.ToArray();
                    }
                    Append(start, end - start);
                    start = end = 0;
                    if (collected.Count > MaxFrameBytes)
                    {
                        Utils.trace("[ERROR] frame longer than " + MaxFrameBytes + " bytes; closing the connection");
                        return null;
                    }
                }
                if (Aborted) return collected.ToArray();
                int n;
                try
                {
                    n = stream.Read(buffer, 0, buffer.Length);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
                {
                    if (!Aborted) Utils.trace("[CRITICAL][ERROR] connection read problem: " + e.Message);
                    if (collected.Count > 0 || Aborted || retried) return null;
                    retried = true;
                    continue;
                }
                if (n <= 0) return collected.ToArray();
                start = 0;
                end = n;
            }
        }

        private void Append(int from, int count)
        {
            for (var i = 0; i < count; i++) collected.Add(buffer[from + i]);
        }
    }
}
