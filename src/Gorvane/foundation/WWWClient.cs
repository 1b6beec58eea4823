using System.Collections;
using Gorvane.Platform.Core;
using Gorvane.Platform.Net;

namespace Gorvane.foundation;

/// <summary>
/// One web-service request run as a routine of a scene behaviour: a GET, or a form POST once a field
/// is added. It ends with exactly one of OnDone (no error text), OnFail (error text) or OnDisposed
/// (time-out or Dispose), always on the main loop; when the behaviour goes first, nothing is called.
/// </summary>
public class WWWClient
{
    public delegate void FinishedDelegate(HttpRequest? www);
    public delegate void DisposedDelegate();

    private readonly Behaviour? mBehaviour;
    private readonly string mUrl;
    private HttpRequest? mWww;
    private readonly HttpForm mForm = new();
    private Dictionary<string, string> mHeaders = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The time-out of the web service's calls, in seconds: a silent service must not hold a request open.</summary>
    public const float SERVICE_TIMEOUT = 8f;

    /// <summary>Time-out in seconds, read every frame; 0 or below means none.</summary>
    public float mTimeout = -1;
    private FinishedDelegate? mOnDone;
    private FinishedDelegate? mOnFail;
    private DisposedDelegate? mOnDisposed;
    private bool mDisposed;

    public WWWClient(Behaviour? behaviour, string url)
    {
        mBehaviour = behaviour;
        mUrl = url ?? "";
    }

    /// <summary>
    /// A GET run as a routine of <paramref name="host"/>: the answer text, the error text, or the
    /// time-out. Leaving the scene drops it without a callback.
    /// </summary>
    public static WWWClient get(Behaviour host, string url, float timeout, Action<string> done, Action<string>? failed = null, Action? timedOut = null)
    {
        var www = new WWWClient(host, url)
        {
            OnDone = r => done(r?.Text ?? ""),
            OnFail = r => failed?.Invoke(r?.Error ?? "no connection"),
            OnDisposed = () => timedOut?.Invoke(),
        };
        www.Request();
        www.mTimeout = timeout;
        return www;
    }

    public Dictionary<string, string> Headers
    {
        get => mHeaders;
        set => mHeaders = new Dictionary<string, string>(value ?? new(), StringComparer.OrdinalIgnoreCase);
    }

    public float Timeout
    {
        get => mTimeout;
        set => mTimeout = value;
    }

    /// <summary>Largest answer kept, in bytes; a longer one fails as soon as it passes it. None: the platform's limit.</summary>
    public long? MaxBytes { get; set; }

    public FinishedDelegate OnDone { set => mOnDone = value; }
    public FinishedDelegate OnFail { set => mOnFail = value; }
    public DisposedDelegate OnDisposed { set => mOnDisposed = value; }

    /// <summary>The platform request once started: answer text, bytes and error text.</summary>
    public HttpRequest? www => mWww;
    public string url => mUrl;

    public void AddHeader(string headerName, string value) => mHeaders[headerName] = value;

    public void AddData(string fieldName, string value) => mForm.AddField(fieldName, value);

    public void AddBinaryData(string fieldName, byte[] contents) => mForm.AddBinaryData(fieldName, contents);

    public void AddBinaryData(string fieldName, byte[] contents, string fileName) => mForm.AddBinaryData(fieldName, contents, fileName);

    public void AddBinaryData(string fieldName, byte[] contents, string fileName, string mimeType)
        => mForm.AddBinaryData(fieldName, contents, fileName, mimeType);

    private bool behaviourGone => mBehaviour == null || mBehaviour.IsDestroyed || !mBehaviour.IsActiveAndEnabled;

    /// <summary>Starts the request; its first step runs at once.</summary>
    public void Request()
    {
        if (behaviourGone)
        {
            mOnFail?.Invoke(null);
            return;
        }
        mBehaviour!.StartRoutine(requestRoutine());
    }

    /// <summary>Abandons a running request; it then ends with OnDisposed.</summary>
    public void Dispose()
    {
        if (mWww == null || mDisposed) return;
        mWww.Dispose();
        mDisposed = true;
    }

    private IEnumerator requestRoutine()
    {
        if (!mForm.IsEmpty)
        {
            foreach (var (name, value) in mForm.Headers) mHeaders[name] = value;
            mWww = HttpRequest.Post(mUrl, mForm.Data, mHeaders, maxBytes: MaxBytes);
        }
        else
        {
            mWww = HttpRequest.Get(mUrl, mHeaders, maxBytes: MaxBytes);
        }
        if (behaviourGone)
        {
            mWww.Dispose();
            mDisposed = true;
            yield break;
        }
        yield return mBehaviour!.StartRoutine(timeoutRoutine(mWww));

        if (behaviourGone) yield break;
        if (mDisposed) mOnDisposed?.Invoke();
        else if (string.IsNullOrEmpty(mWww.Error)) mOnDone?.Invoke(mWww);
        else mOnFail?.Invoke(mWww);
    }

    private IEnumerator timeoutRoutine(HttpRequest request)
    {
        var time = mBehaviour!.Time;
        var start = time.RealtimeSinceStartup;
        while (true)
        {
            if (mDisposed || request.IsDone) yield break;
            if (mTimeout > 0 && time.RealtimeSinceStartup - start >= mTimeout)
            {
                request.Dispose();
                mDisposed = true;
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>Plain GET and POST that only log the answer to the console.</summary>
public class HTTP : Behaviour
{
    public HttpRequest GET(string url)
    {
        var r = HttpRequest.Get(url);
        StartRoutine(log(r));
        return r;
    }

    public HttpRequest POST(string url, Dictionary<string, string> post)
    {
        var form = new HttpForm();
        foreach (var (k, v) in post) form.AddField(k, v);
        var r = HttpRequest.Post(url, form);
        StartRoutine(log(r));
        return r;
    }

    private static IEnumerator log(HttpRequest r)
    {
        yield return new WaitUntil(() => r.IsDone);
        if (string.IsNullOrEmpty(r.Error)) Utils.writeConsole("WWW Ok!: " + r.Text, false);
        else Utils.writeConsole("WWW Error: " + r.Error, true);
    }
}
