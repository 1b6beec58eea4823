using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gorvane.Tests.Fakes;

/// <summary>One frame the fake server received: which connection sent it and its exact bytes (without the 0).</summary>
public sealed record FakeFrame(int ConnectionId, byte[] Bytes)
{
    public string Text => Encoding.UTF8.GetString(Bytes);
    public override string ToString() => $"#{ConnectionId} {Text}";
}

/// <summary>
/// A loopback stand-in for the game server. It speaks the 0-terminated UTF-8 JSON frames, records
/// every frame it gets, answers "ping" with "pong" (switchable), and can send scripted frames whole,
/// split over several writes or merged into one, drop connections and refuse new ones.
/// Only ever binds 127.0.0.1.
/// </summary>
public sealed class FakeGameServer : IDisposable
{
    public const string PongFrame = "{\"name\":\"pong\",\"message\":{}}";

    private readonly object sync = new();
    private readonly List<FakeFrame> frames = new();
    private readonly List<Conn> connections = new();
    private TcpListener? listener;
    private int nextConnectionId;
    private volatile bool disposed;

    /// <summary>Answer every "ping" frame with a "pong" frame.</summary>
    public volatile bool AnswerPings = true;

    /// <summary>Called for every received frame on that connection's reader thread; return frames to answer with.</summary>
    public Func<FakeFrame, IEnumerable<string>?>? Responder { get; set; }

    /// <summary>Called with each line the server would print (the runnable server writes them to the console).</summary>
    public Action<string>? Log { get; set; }

    public int Port { get; private set; }

    public FakeGameServer(int port = 0)
    {
        Port = port;
        Listen();
    }

    /// <summary>True while new connects are refused (the listener is closed).</summary>
    public bool Refusing
    {
        get { lock (sync) return listener == null; }
    }

    /// <summary>Stops listening: connects are refused until <see cref="Listen"/>. Open connections stay.</summary>
    public void RefuseConnects()
    {
        TcpListener? l;
        lock (sync) { l = listener; listener = null; }
        l?.Stop();
        Log?.Invoke("refusing connects");
    }

    /// <summary>Listens (again) on the same port.</summary>
    public void Listen()
    {
        lock (sync)
        {
            if (listener != null || disposed) return;
            var l = new TcpListener(IPAddress.Loopback, Port);
            l.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            l.Start();
            Port = ((IPEndPoint)l.LocalEndpoint).Port;
            listener = l;
            var t = new Thread(() => AcceptLoop(l)) { IsBackground = true, Name = "fake-server-accept" };
            t.Start();
        }
        Log?.Invoke("listening on 127.0.0.1:" + Port);
    }

    private void AcceptLoop(TcpListener l)
    {
        while (true)
        {
            TcpClient client;
            try { client = l.AcceptTcpClient(); }
            catch (Exception) { return; } // listener stopped
            client.NoDelay = true;
            Conn c;
            lock (sync)
            {
                c = new Conn(++nextConnectionId, client);
                connections.Add(c);
                Monitor.PulseAll(sync);
            }
            Log?.Invoke($"connection #{c.Id} opened");
            var t = new Thread(() => ReadLoop(c)) { IsBackground = true, Name = "fake-server-conn-" + c.Id };
            t.Start();
        }
    }

    private void ReadLoop(Conn c)
    {
        var pending = new List<byte>();
        var buf = new byte[8192];
        try
        {
            var stream = c.Client.GetStream();
            while (true)
            {
                var n = stream.Read(buf, 0, buf.Length);
                if (n <= 0) break;
                for (var i = 0; i < n; i++)
                {
                    if (buf[i] != 0) { pending.Add(buf[i]); continue; }
                    var frame = new FakeFrame(c.Id, pending.ToArray());
                    pending.Clear();
                    OnFrame(c, frame);
                }
            }
        }
        catch (Exception) { /* dropped or reset */ }
        c.Closed = true;
        lock (sync) Monitor.PulseAll(sync);
        Log?.Invoke($"connection #{c.Id} closed");
    }

    private void OnFrame(Conn c, FakeFrame frame)
    {
        lock (sync)
        {
            frames.Add(frame);
            Monitor.PulseAll(sync);
        }
        Log?.Invoke("recv " + frame);
        if (AnswerPings && NameOf(frame.Text) == "ping") Write(c, Frame(PongFrame));
        var answers = Responder?.Invoke(frame);
        if (answers == null) return;
        foreach (var a in answers) Write(c, Frame(a));
    }

    /// <summary>The "name" of a frame text, or null when it has none (a light look, not a full parse).</summary>
    public static string? NameOf(string frameText)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(frameText);
            return doc.RootElement.TryGetProperty("name", out var n) ? n.GetString() : null;
        }
        catch (Exception) { return null; }
    }

    public static byte[] Frame(string json)
    {
        var b = Encoding.UTF8.GetBytes(json);
        var f = new byte[b.Length + 1];
        b.CopyTo(f, 0);
        return f;
    }

    // ---- what the server received ----

    public IReadOnlyList<FakeFrame> Frames
    {
        get { lock (sync) return frames.ToArray(); }
    }

    public IReadOnlyList<FakeFrame> FramesNamed(string name)
        => Frames.Where(f => NameOf(f.Text) == name).ToArray();

    public int ConnectionCount
    {
        get { lock (sync) return connections.Count; }
    }

    public int OpenConnectionCount
    {
        get { lock (sync) return connections.Count(c => !c.Closed); }
    }

    /// <summary>Waits until the condition over the server's state holds; false on time-out.</summary>
    public bool WaitUntil(Func<FakeGameServer, bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (sync)
        {
            while (true)
            {
                Monitor.Exit(sync);
                bool ok;
                try { ok = condition(this); }
                finally { Monitor.Enter(sync); }
                if (ok) return true;
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(sync, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
        }
    }

    /// <summary>Waits for the first frame (from any connection) that matches; null on time-out.</summary>
    public FakeFrame? WaitForFrame(Func<FakeFrame, bool> match, TimeSpan timeout)
    {
        FakeFrame? found = null;
        WaitUntil(s => (found = s.Frames.FirstOrDefault(match)) != null, timeout);
        return found;
    }

    public FakeFrame? WaitForFrameNamed(string name, TimeSpan timeout, int connectionId = 0)
        => WaitForFrame(f => NameOf(f.Text) == name && (connectionId == 0 || f.ConnectionId == connectionId), timeout);

    // ---- scripted sends, to the newest open connection unless one is named ----

    private Conn Target(int connectionId)
    {
        lock (sync)
        {
            var c = connectionId == 0
                ? connections.LastOrDefault(x => !x.Closed)
                : connections.FirstOrDefault(x => x.Id == connectionId);
            return c ?? throw new InvalidOperationException("no open connection");
        }
    }

    /// <summary>Id of the newest open connection, 0 when there is none.</summary>
    public int CurrentConnectionId
    {
        get { lock (sync) return connections.LastOrDefault(x => !x.Closed)?.Id ?? 0; }
    }

    /// <summary>Sends each frame in one write of its own.</summary>
    public void Send(string json, int connectionId = 0) => Write(Target(connectionId), Frame(json));

    /// <summary>Sends several frames in a single write.</summary>
    public void SendMerged(IEnumerable<string> jsons, int connectionId = 0)
        => Write(Target(connectionId), jsons.SelectMany(Frame).ToArray());

    /// <summary>Sends bytes exactly as given (a lone 0, a frame without its 0, garbage).</summary>
    public void SendRaw(byte[] bytes, int connectionId = 0) => Write(Target(connectionId), bytes);

    /// <summary>Sends bytes in writes of the given sizes (the rest in a last write), so the client reads them in pieces.</summary>
    public void SendSplit(byte[] bytes, IEnumerable<int> pieceSizes, int connectionId = 0)
    {
        var c = Target(connectionId);
        var at = 0;
        foreach (var size in pieceSizes)
        {
            if (at >= bytes.Length) break;
            var n = Math.Min(size, bytes.Length - at);
            Write(c, bytes.AsSpan(at, n).ToArray());
            at += n;
        }
        if (at < bytes.Length) Write(c, bytes.AsSpan(at).ToArray());
    }

    private void Write(Conn c, byte[] bytes)
    {
        lock (c.WriteLock)
        {
            try
            {
                var s = c.Client.GetStream();
                s.Write(bytes, 0, bytes.Length);
                s.Flush();
            }
            catch (Exception e) { Log?.Invoke($"send to #{c.Id} failed: {e.GetType().Name}"); }
        }
    }

    /// <summary>Closes a connection: an orderly end of stream, or a reset when <paramref name="reset"/>.</summary>
    public void Drop(int connectionId = 0, bool reset = false)
    {
        Conn c;
        try { c = Target(connectionId); }
        catch (InvalidOperationException) { return; }
        try
        {
            if (reset)
            {
                // Closing the socket itself (not the stream, which shuts down first) with no linger sends a reset.
                c.Client.Client.LingerState = new LingerOption(true, 0);
                c.Client.Client.Close();
            }
            else c.Client.Close();
        }
        catch (Exception) { /* already gone */ }
        c.Closed = true;
        Log?.Invoke($"dropped #{c.Id}{(reset ? " (reset)" : "")}");
    }

    public void DropAll()
    {
        List<int> ids;
        lock (sync) ids = connections.Where(c => !c.Closed).Select(c => c.Id).ToList();
        foreach (var id in ids) Drop(id);
    }

    public void Dispose()
    {
        disposed = true;
        RefuseConnects();
        DropAll();
    }

    private sealed class Conn(int id, TcpClient client)
    {
        public readonly int Id = id;
        public readonly TcpClient Client = client;
        public readonly object WriteLock = new();
        public volatile bool Closed;
    }
}
