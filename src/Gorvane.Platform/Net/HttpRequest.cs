using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Net;

/// <summary>
/// Form fields and binary parts of a POST. Text fields only give a URL-encoded body; any binary part
/// makes it multipart. <see cref="Headers"/> carries the body's content type.
/// </summary>
public sealed class HttpForm
{
    private readonly List<(string Name, string Value)> _fields = new();
    private readonly List<(string Name, byte[] Data, string FileName, string MimeType)> _files = new();
    private readonly string _boundary = "----gorvane" + Guid.NewGuid().ToString("N");

    public const string DefaultFileName = "file.dat";
    public const string DefaultMimeType = "application/octet-stream";

    public void AddField(string name, string? value) => _fields.Add((name, value ?? ""));

    public void AddBinaryData(string name, byte[] contents, string? fileName = null, string? mimeType = null)
        => _files.Add((name, contents ?? Array.Empty<byte>(), fileName ?? DefaultFileName, mimeType ?? DefaultMimeType));

    public bool IsEmpty => _fields.Count == 0 && _files.Count == 0;

    public IReadOnlyList<(string Name, string Value)> Fields => _fields;

    public IReadOnlyDictionary<string, string> Headers => new Dictionary<string, string>
    {
        ["Content-Type"] = _files.Count == 0
            ? "application/x-www-form-urlencoded"
            : "multipart/form-data; boundary=\"" + _boundary + "\"",
    };

    /// <summary>The encoded body; empty for an empty form.</summary>
    public byte[] Data
    {
        get
        {
            if (IsEmpty) return Array.Empty<byte>();
            if (_files.Count == 0)
                return Encoding.UTF8.GetBytes(string.Join("&", _fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value))));
            using var ms = new MemoryStream();
            void Write(string s) { var b = Encoding.UTF8.GetBytes(s); ms.Write(b, 0, b.Length); }
            foreach (var (name, value) in _fields)
            {
                Write("--" + _boundary + "\r\nContent-Disposition: form-data; name=\"" + Quote(name) + "\"\r\n");
                Write("Content-Type: text/plain; charset=utf-8\r\n\r\n" + value + "\r\n");
            }
            foreach (var (name, data, file, mime) in _files)
            {
                Write("--" + _boundary + "\r\nContent-Disposition: form-data; name=\"" + Quote(name) + "\"; filename=\"" + Quote(file) + "\"\r\n");
                Write("Content-Type: " + mime + "\r\n\r\n");
                ms.Write(data, 0, data.Length);
                Write("\r\n");
            }
            Write("--" + _boundary + "--\r\n");
            return ms.ToArray();
        }
    }

    // Quotes and line breaks would break the part header.
    private static string Quote(string s) => s.Replace("\"", "%22").Replace("\r", "").Replace("\n", "");
}

/// <summary>
/// One HTTP request running in the background. Poll <see cref="IsDone"/> from the frame loop, or pass
/// a <see cref="MainThreadQueue"/> to get <see cref="Completed"/> called there. The outcome (status,
/// text, bytes, error) is published at once, when the transfer has ended.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        // Redirects are followed by hand, only within the first address's scheme, host and port.
        AllowAutoRedirect = false,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Largest answer body kept, in bytes. A longer answer fails with "Answer too large" instead of
    /// filling memory; no text, picture or report of the web service comes near it.
    /// </summary>
    public static long MaxAnswerBytes { get; set; } = 32L * 1024 * 1024;

    private readonly CancellationTokenSource _cancel = new();
    private long? _maxBytes;
    private Outcome? _outcome;
    private int _disposed;
    private bool _wantPicture;

    private sealed record Outcome(int Status, byte[] Body, string? Error, string? ContentType);

    private HttpRequest(string url, string method)
    {
        Url = url;
        Method = method;
    }

    public string Url { get; }
    public string Method { get; }
    public bool IsDone => Volatile.Read(ref _outcome) != null;
    public bool IsDisposed => Volatile.Read(ref _disposed) != 0;
    /// <summary>HTTP status, or 0 when no answer came.</summary>
    public int StatusCode => Volatile.Read(ref _outcome)?.Status ?? 0;
    /// <summary>Null on success; the failure (connection, time-out, status other than 2xx) otherwise.</summary>
    public string? Error => Volatile.Read(ref _outcome)?.Error;
    public byte[] Bytes => Volatile.Read(ref _outcome)?.Body ?? Array.Empty<byte>();
    public string Text => Encoding.UTF8.GetString(Bytes);
    public string? ContentType => Volatile.Read(ref _outcome)?.ContentType;

    /// <summary>
    /// Largest body this request keeps: its own limit when one was given (never above
    /// <see cref="MaxAnswerBytes"/>), else <see cref="MaxAnswerBytes"/>. Reading stops as soon as it is passed.
    /// </summary>
    public long MaxBytes => _maxBytes is { } own ? Math.Min(own, MaxAnswerBytes) : MaxAnswerBytes;

    /// <summary>Whether the answer is a picture (PNG, JPEG, GIF or BMP by its first bytes).</summary>
    public bool IsPicture => LooksLikePicture(Bytes);

    public static bool LooksLikePicture(byte[] b)
        => (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
                || (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
                || (b.Length >= 6 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F')
                || (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M');

    /// <summary>Raised once on the queue given at the start, after the outcome is known.</summary>
    public event Action<HttpRequest>? Completed;

    /// <param name="maxBytes">This request's own body limit (see <see cref="MaxBytes"/>).</param>
    public static HttpRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, MainThreadQueue? deliverTo = null, long? maxBytes = null)
        => Start(url, "GET", null, headers, timeout, deliverTo, maxBytes: maxBytes);

    public static HttpRequest Post(string url, byte[] body, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, MainThreadQueue? deliverTo = null, long? maxBytes = null)
        => Start(url, "POST", body, headers, timeout, deliverTo, maxBytes: maxBytes);

    /// <summary>A form POST; the form's content type joins the headers.</summary>
    public static HttpRequest Post(string url, HttpForm form, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, MainThreadQueue? deliverTo = null, long? maxBytes = null)
    {
        var all = new Dictionary<string, string>(headers ?? new Dictionary<string, string>(), StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in form.Headers) all[k] = v;
        return Start(url, "POST", form.Data, all, timeout, deliverTo, maxBytes: maxBytes);
    }

    /// <summary>Downloads a picture; a body that is not a picture counts as a failure.</summary>
    public static HttpRequest GetPicture(string url, TimeSpan? timeout = null, MainThreadQueue? deliverTo = null,
        long? maxBytes = null)
        => Start(url, "GET", null, null, timeout, deliverTo, wantPicture: true, maxBytes: maxBytes);

    private static HttpRequest Start(string url, string method, byte[]? body, IReadOnlyDictionary<string, string>? headers,
        TimeSpan? timeout, MainThreadQueue? deliverTo, bool wantPicture = false, long? maxBytes = null)
    {
        var r = new HttpRequest(url, method) { _wantPicture = wantPicture, _maxBytes = maxBytes < 0 ? 0 : maxBytes };
        r.Run(body, headers, timeout, deliverTo);
        return r;
    }

    /// <summary>Redirects followed for one request before it fails.</summary>
    public const int MaxRedirects = 5;

    private HttpRequestMessage Build(string method, Uri url, byte[]? body, IReadOnlyDictionary<string, string>? headers)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), url);
        if (body != null) message.Content = new ByteArrayContent(body);
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static bool IsContentHeader(string name) => name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase);

    private static bool SameOrigin(Uri a, Uri b)
        => string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
           && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private void Run(byte[]? body, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout, MainThreadQueue? deliverTo)
    {
        Uri first;
        HttpRequestMessage message;
        try
        {
            first = new Uri(Url, UriKind.Absolute);
            message = Build(Method, first, body, headers);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            Finish(new Outcome(0, Array.Empty<byte>(), "Bad request: " + e.Message, null), deliverTo);
            return;
        }
        if (timeout is { } t && t > TimeSpan.Zero) _cancel.CancelAfter(t);
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            HttpResponseMessage? response = null;
            try
            {
                var method = Method;
                var sendBody = body;
                for (var hops = 0; ; hops++)
                {
                    response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
                    var code = (int)response.StatusCode;
                    if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) break;
                    var next = location.IsAbsoluteUri ? location : new Uri(message.RequestUri!, location);
                    // Another host never sees this request: not its body, not its headers, not even the method.
                    if (!SameOrigin(first, next))
                    {
                        response.Dispose();
                        response = null;
                        Finish(new Outcome(code, Array.Empty<byte>(), "Redirect to another host refused: " + next.Scheme + "://" + next.Authority, null), deliverTo);
                        return;
                    }
                    if (hops >= MaxRedirects)
                    {
                        response.Dispose();
                        response = null;
                        Finish(new Outcome(code, Array.Empty<byte>(), "Too many redirects", null), deliverTo);
                        return;
                    }
                    response.Dispose();
                    response = null;
                    // 307 and 308 repeat the request as it was; the others fetch the new place.
                    if (code is 301 or 302 or 303 && method != "HEAD")
                    {
                        method = "GET";
                        sendBody = null;
                    }
                    message.Dispose();
                    message = Build(method, next, sendBody, sendBody == null ? headers?.Where(h => !IsContentHeader(h.Key)).ToDictionary() : headers);
                }
                var status = (int)response.StatusCode;
                var contentType = response.Content.Headers.ContentType?.ToString();
                var limit = MaxBytes;
                var bytes = await ReadLimited(response.Content, limit, _cancel.Token).ConfigureAwait(false);
                if (bytes == null)
                {
                    outcome = new Outcome(status, Array.Empty<byte>(), "Answer too large (over " + limit + " bytes)", contentType);
                }
                else
                {
                    string? error = response.IsSuccessStatusCode ? null : status + " " + (response.ReasonPhrase ?? ((HttpStatusCode)status).ToString());
                    outcome = new Outcome(status, bytes, error, contentType);
                    if (error == null && _wantPicture && !LooksLikePicture(bytes)) outcome = outcome with { Error = "Not a picture" };
                }
            }
            catch (OperationCanceledException)
            {
                outcome = new Outcome(0, Array.Empty<byte>(), IsDisposed ? "Aborted" : "Request timeout", null);
            }
            catch (HttpRequestException e)
            {
                outcome = new Outcome(0, Array.Empty<byte>(), "Cannot connect to destination host: " + e.Message, null);
            }
            catch (Exception e)
            {
                outcome = new Outcome(0, Array.Empty<byte>(), e.GetType().Name + ": " + e.Message, null);
            }
            finally
            {
                response?.Dispose();
                message.Dispose();
            }
            Finish(outcome, deliverTo);
        });
    }

    // The body, or null once it passes the limit (the rest is not read).
    private static async Task<byte[]?> ReadLimited(HttpContent content, long limit, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } declared && declared > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Finish(Outcome outcome, MainThreadQueue? deliverTo)
    {
        Volatile.Write(ref _outcome, outcome);
        if (deliverTo != null) deliverTo.Post(() => Completed?.Invoke(this));
    }

    /// <summary>Aborts the transfer; the request then ends with the error "Aborted" if it had not ended.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }
}
