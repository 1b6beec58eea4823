using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gorvane.Tests.Fakes;

/// <summary>One request as the fake web service received it.</summary>
public sealed class RecordedWebRequest
{
    public required string Method { get; init; }
    /// <summary>Path and query as sent ("/Users/mobilecoins?x=1").</summary>
    public required string Target { get; init; }
    public required IReadOnlyDictionary<string, string> Headers { get; init; }
    public required byte[] Body { get; init; }

    public string Path => Target.Split('?')[0];
    /// <summary>The Host header: the host (and port) the client meant to ask.</summary>
    public string Host => Header("Host") ?? "";

    /// <summary>The values of a path of name/value pairs after <paramref name="prefix"/> ("/username/ana/password/x"), unescaped.</summary>
    public IReadOnlyDictionary<string, string> PathValues(string prefix)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Path.StartsWith(prefix, StringComparison.Ordinal)) return d;
        var parts = Path[prefix.Length..].Split('/', StringSplitOptions.None).Skip(1).ToArray();
        for (var i = 0; i + 1 < parts.Length; i += 2) d[parts[i]] = WebUtility.UrlDecode(parts[i + 1]);
        return d;
    }
    public string BodyText => Encoding.UTF8.GetString(Body);
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>Fields of a URL-encoded form body.</summary>
    public IReadOnlyDictionary<string, string> Form
    {
        get
        {
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            if (Header("Content-Type")?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true) return d;
            foreach (var pair in BodyText.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = pair.IndexOf('=');
                var k = eq < 0 ? pair : pair[..eq];
                var v = eq < 0 ? "" : pair[(eq + 1)..];
                d[WebUtility.UrlDecode(k)] = WebUtility.UrlDecode(v);
            }
            return d;
        }
    }
}

/// <summary>What the fake answers; <see cref="Hold"/> keeps the answer back until released.</summary>
public sealed record FakeWebAnswer(int Status, string Body, string ContentType = "text/plain; charset=utf-8")
{
    public byte[]? BodyBytes { get; init; }
    /// <summary>Further answer headers ("Location" of a redirect).</summary>
    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    /// <summary>A redirect to <paramref name="location"/> with the given status (301, 302, 303, 307, 308).</summary>
    public static FakeWebAnswer Redirect(int status, string location)
        => new(status, "") { Headers = new Dictionary<string, string> { ["Location"] = location } };
    public Task? Hold { get; init; }
    /// <summary>Real time the fake waits before it answers (a slow service).</summary>
    public TimeSpan Delay { get; init; }

    public static FakeWebAnswer Html(string body, int status = 200) => new(status, body, "text/html; charset=utf-8");
}

/// <summary>
/// A loopback stand-in for the web service: HTTP/1.1 on 127.0.0.1 at a free port, one request per
/// connection. Answers are set per path (without query); everything received is recorded.
/// </summary>
public sealed class FakeWebService : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly object sync = new();
    private readonly Dictionary<string, Func<RecordedWebRequest, FakeWebAnswer>> answers = new(StringComparer.Ordinal);
    private readonly List<(string prefix, Func<RecordedWebRequest, FakeWebAnswer> handler)> routes = new();
    private readonly List<RecordedWebRequest> requests = new();
    private readonly Task acceptLoop;
    private int aborted;

    public FakeWebService()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => "http://127.0.0.1:" + Port;

    /// <summary>Answer for paths without a set answer.</summary>
    public FakeWebAnswer Fallback { get; set; } = new(404, "not found");

    /// <summary>Connections the client closed before the answer was written (aborted requests).</summary>
    public int AbortedCount => Volatile.Read(ref aborted);

    public void Answer(string path, FakeWebAnswer answer) => Answer(path, _ => answer);

    public void Answer(string path, int status, string body) => Answer(path, new FakeWebAnswer(status, body));

    public void Answer(string path, Func<RecordedWebRequest, FakeWebAnswer> handler)
    {
        lock (sync) answers[path] = handler;
    }

    /// <summary>
    /// Answers every path that starts with <paramref name="prefix"/> (routes that carry their values in
    /// the path, "/Auth/loginmobile/username/..."); an exact answer wins, then the longest prefix.
    /// </summary>
    public void Route(string prefix, Func<RecordedWebRequest, FakeWebAnswer> handler)
    {
        lock (sync)
        {
            routes.RemoveAll(r => r.prefix == prefix);
            routes.Add((prefix, handler));
            routes.Sort((a, b) => b.prefix.Length.CompareTo(a.prefix.Length));
        }
    }

    public void Route(string prefix, FakeWebAnswer answer) => Route(prefix, _ => answer);

    public void Route(string prefix, int status, string body) => Route(prefix, new FakeWebAnswer(status, body));

    /// <summary>Makes the answer of <paramref name="path"/> wait until the returned source is completed.</summary>
    public TaskCompletionSource Hold(string path, int status, string body)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Answer(path, new FakeWebAnswer(status, body) { Hold = gate.Task });
        return gate;
    }

    public IReadOnlyList<RecordedWebRequest> Requests
    {
        get { lock (sync) return requests.ToArray(); }
    }

    /// <summary>Every host (with port) a request named: a test asserts none but this service's own.</summary>
    public IReadOnlySet<string> HostsAsked
    {
        get { lock (sync) return requests.Select(r => r.Host).ToHashSet(StringComparer.OrdinalIgnoreCase); }
    }

    public string Authority => "127.0.0.1:" + Port;

    /// <summary>Waits (real time) until at least <paramref name="count"/> requests have arrived.</summary>
    public bool WaitForRequests(int count, TimeSpan? timeout = null)
        => SpinWait.SpinUntil(() => { lock (sync) return requests.Count >= count; }, timeout ?? TimeSpan.FromSeconds(10));

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request == null) return;
            Func<RecordedWebRequest, FakeWebAnswer>? handler;
            lock (sync)
            {
                requests.Add(request);
                if (!answers.TryGetValue(request.Path, out handler))
                    handler = routes.FirstOrDefault(r => request.Path.StartsWith(r.prefix, StringComparison.Ordinal)).handler;
            }
            var answer = handler?.Invoke(request) ?? Fallback;
            if (answer.Hold != null)
            {
                // Wait for the release, or notice the client giving up.
                var gone = WaitClosed(client);
                var first = await Task.WhenAny(answer.Hold, gone, Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }));
                if (first != answer.Hold)
                {
                    if (first == gone) Interlocked.Increment(ref aborted);
                    return;
                }
            }
            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, stop.Token);
            var body = answer.BodyBytes ?? Encoding.UTF8.GetBytes(answer.Body);
            var extra = string.Concat((answer.Headers ?? new Dictionary<string, string>()).Select(h => h.Key + ": " + h.Value + "\r\n"));
            var head = $"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\nContent-Type: {answer.ContentType}\r\n" + extra +
                       $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
            await stream.FlushAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Interlocked.Increment(ref aborted);
        }
    }

    private static async Task WaitClosed(TcpClient client)
    {
        var buf = new byte[1];
        try
        {
            while (await client.GetStream().ReadAsync(buf) > 0) { }
        }
        catch (Exception) { }
    }

    private static async Task<RecordedWebRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[4096];
        int headEnd;
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(one);
            if (n == 0) return null;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
            if (buffer.Count > 1 << 20) return null;
        }
        var headText = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
        var lines = headText.Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length < 2) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var cl) && int.TryParse(cl, out var l) ? l : 0;
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(one);
            if (n == 0) break;
            body.AddRange(one.AsSpan(0, n).ToArray());
        }
        return new RecordedWebRequest { Method = first[0], Target = first[1], Headers = headers, Body = body.Take(length).ToArray() };
    }

    private static int IndexOfHeadEnd(List<byte> b)
    {
        for (var i = 3; i < b.Count; i++)
            if (b[i - 3] == '\r' && b[i - 2] == '\n' && b[i - 1] == '\r' && b[i] == '\n') return i - 3;
        return -1;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", 503 => "Service Unavailable",
        _ => ((HttpStatusCode)status).ToString(),
    };

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); } catch (SocketException) { }
        try { acceptLoop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
