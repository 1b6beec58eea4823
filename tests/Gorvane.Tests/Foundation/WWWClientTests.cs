/*
 * Runs WWWClient and HttpRequest over real sockets against a loopback web service, while a
 * headless host supplies the frames. A typical test prepares or holds an answer, builds a client
 * whose callbacks append to the shared outcomes list, sends the request, waits for the transfer in
 * real time and then steps frames so that the outcome is delivered. Comparing the whole list
 * catches an extra or missing callback as well as a wrong one. Callbacks have to be set before
 * Request, because without a living owner the failure is raised inside that call.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Net;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Foundation;

public class WWWClientTests : IDisposable
{
    /// <summary>
    /// Upper bound for waits in real time. The waits return as soon as their condition holds, so
    /// only a failing test takes the full ten seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost host = new();
    private readonly FakeWebService web = new();
    private readonly Owner owner;
    private readonly List<string> outcomes = new();

    private sealed class Owner : Behaviour { }

    public WWWClientTests()
    {
        host.BuildScene("WebTest", _ => { });
        owner = new GameObject("Scripts").AddComponent<Owner>();
        host.Step();
    }

    public void Dispose()
    {
        // The limit is static and one test lowers it to 1000, which would otherwise carry over
        // into later tests. xUnit disposes the class after each test, failed ones included.
        HttpRequest.MaxAnswerBytes = 32L * 1024 * 1024;
        host.Dispose();
        web.Dispose();
    }

    private WWWClient Client(string path, Behaviour? by = null)
    {
        // A null owner falls back to the shared one, so the test for a missing owner has to
        // construct its client directly.
        var c = new WWWClient(by ?? owner, web.BaseUrl + path);
        c.OnDone = r => outcomes.Add("done " + r!.Text);
        // A null argument means that no request was ever started. Otherwise the error and the body
        // are joined by a bar, so a test can check the two ends of the line separately.
        c.OnFail = r => outcomes.Add("fail " + (r == null ? "no request" : r.Error + " | " + r.Text));
        c.OnDisposed = () => outcomes.Add("disposed");
        return c;
    }

    // Real sockets: wait for the transfer in real time, then let frames carry the outcome.
    private void FinishTransfer(WWWClient c)
    {
        // While www is null the condition is simply false, so a client that started nothing ends
        // in a failed assertion and not in a null reference.
        Assert.True(SpinWait.SpinUntil(() => c.www?.IsDone == true, Patience));
        host.Step(3);
    }

    [Fact]
    public void WithoutFieldsItIsAGetCarryingOnlyTheExtraHeaders()
    {
        web.Answer("/Friends/friendsongame", 200, "[1,2]");
        var c = Client("/Friends/friendsongame?x=1");
        c.AddHeader("X-Game", "gorvani");
        c.Request();
        // Set after Request on purpose: a time-out given late must not disturb an answer that
        // arrives within it.
        c.Timeout = 8;
        FinishTransfer(c);

        Assert.Equal(new[] { "done [1,2]" }, outcomes);
        var got = Assert.Single(web.Requests);
        Assert.Equal("GET", got.Method);
        Assert.Equal("/Friends/friendsongame?x=1", got.Target);
        Assert.Equal("gorvani", got.Header("X-Game"));
        Assert.Empty(got.Body);
        Assert.Null(got.Header("Content-Type"));
    }

    [Fact]
    public void AFieldMakesItAFormPost()
    {
        // The answer is computed from the parsed form, so "coins 42" can only come back if the
        // field reached the service under its right name.
        web.Answer("/Users/mobilecoins", r => new FakeWebAnswer(200, "coins " + r.Form["userID"]));
        var c = Client("/Users/mobilecoins");
        c.AddData("userID", "42");
        // Space, ampersand and equals sign have a meaning in form encoding. Sent unescaped, this
        // value would break up into note "a b" and a further field c with "d".
        c.AddData("note", "a b&c=d");
        c.AddHeader("X-Extra", "1");
        c.Request();
        FinishTransfer(c);

        Assert.Equal(new[] { "done coins 42" }, outcomes);
        var got = Assert.Single(web.Requests);
        Assert.Equal("POST", got.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", got.Header("Content-Type"));
        Assert.Equal("a b&c=d", got.Form["note"]);
        Assert.Equal("1", got.Header("X-Extra"));
        Assert.StartsWith("application/x-www-form-urlencoded", c.Headers["Content-Type"]);
    }

    [Fact]
    public void BinaryPartMakesAMultipartPost()
    {
        web.Answer("/Help/gameerr", 200, "ok");
        var c = Client("/Help/gameerr");
        c.AddData("msg", "hi");
        // The text field alone would give a url-encoded body, as in the test above; adding one
        // binary part turns the whole body into multipart.
        c.AddBinaryData("shot", new byte[] { 1, 2, 3 }, "shot.png", "image/png");
        c.Request();
        FinishTransfer(c);

        var got = Assert.Single(web.Requests);
        Assert.StartsWith("multipart/form-data", got.Header("Content-Type"));
        Assert.Contains("name=\"shot\"; filename=\"shot.png\"", got.BodyText);
        Assert.Contains("Content-Type: image/png", got.BodyText);
        Assert.Equal(new[] { "done ok" }, outcomes);
    }

    [Theory]
    [InlineData(500, "server broke")]
    [InlineData(404, "nothing here")]
    public void ErrorStatusGivesAFailureWithTheAnswerReadable(int status, string body)
    {
        web.Answer("/Auth/loginmobile", status, body);
        var c = Client("/Auth/loginmobile");
        c.Request();
        FinishTransfer(c);
        var only = Assert.Single(outcomes);
        // The error starts with the status and the body stays readable beside it: for 404 the line
        // begins "fail 404" and ends "| nothing here".
        Assert.StartsWith("fail " + status, only);
        Assert.EndsWith("| " + body, only);
    }

    [Fact]
    public void RefusedConnectionGivesAFailure()
    {
        // Started only to obtain a port and disposed at once, so nothing listens at that address
        // when the client connects.
        var closedPort = new FakeWebService();
        var url = closedPort.BaseUrl;
        closedPort.Dispose();
        var c = new WWWClient(owner, url + "/x");
        c.OnFail = r => outcomes.Add("fail");
        c.OnDone = r => outcomes.Add("done");
        c.Request();
        FinishTransfer(c);
        Assert.Equal(new[] { "fail" }, outcomes);
    }

    [Fact]
    public void TimeOutSetAfterRequestGivesOnlyDisposed()
    {
        var gate = web.Hold("/Games/top100/game/gorvani", 200, "late");
        var c = Client("/Games/top100/game/gorvani");
        c.Request();
        c.Timeout = 8;
        // The request must have reached the service before host time moves on. Otherwise the
        // time-out could strike before there is a connection to abort, and the count checked at
        // the end would not reach 1.
        Assert.True(web.WaitForRequests(1));
        host.Advance(7.9);
        Assert.Empty(outcomes);
        // 7.9 + 0.2 = 8.1 seconds, just past the time-out of 8. Running out of time is reported
        // through OnDisposed alone, not through OnFail.
        host.Advance(0.2);
        Assert.Equal(new[] { "disposed" }, outcomes);

        // The answer arriving at 9 s changes nothing, and the transfer was aborted.
        gate.SetResult();
        // The aborted transfer still has to become done. Only then do the extra frames prove that
        // no late callback follows.
        Assert.True(SpinWait.SpinUntil(() => c.www!.IsDone, Patience));
        host.Step(5);
        Assert.Equal(new[] { "disposed" }, outcomes);
        Assert.True(SpinWait.SpinUntil(() => web.AbortedCount == 1, Patience));
    }

    [Fact]
    public void WithoutTimeOutItWaitsAsLongAsItTakes()
    {
        var gate = web.Hold("/slow", 200, "finally");
        var c = Client("/slow");
        c.Request();
        Assert.True(web.WaitForRequests(1));
        // Two minutes of host time, far beyond the 8 seconds used elsewhere, pass without an
        // outcome because no Timeout was set.
        host.Advance(120);
        Assert.Empty(outcomes);
        gate.SetResult();
        FinishTransfer(c);
        Assert.Equal(new[] { "done finally" }, outcomes);
    }

    [Fact]
    public void DisposeBeforeTheAnswerGivesOnlyDisposed()
    {
        var gate = web.Hold("/slow", 200, "x");
        var c = Client("/slow");
        c.Request();
        Assert.True(web.WaitForRequests(1));
        host.Step();
        c.Dispose();
        // The second call must be harmless: a repeated "disposed" would make the comparison below
        // fail.
        c.Dispose();
        host.Step(2);
        Assert.Equal(new[] { "disposed" }, outcomes);
        gate.SetResult();
        // The answer has been released, so these frames would deliver a "done" if the disposed
        // client were still listening.
        host.Step(3);
        Assert.Equal(new[] { "disposed" }, outcomes);
    }

    [Fact]
    public void OwnerDestroyedMidRequestGetsNoCallback()
    {
        var gate = web.Hold("/slow", 200, "x");
        var c = Client("/slow");
        c.Request();
        Assert.True(web.WaitForRequests(1));
        GameObject.Destroy(owner.GameObject);
        host.Step();
        gate.SetResult();
        // The transfer itself outlives the owner and can still be waited for; what is lost is the
        // delivery, so not even "disposed" is recorded.
        FinishTransfer(c);
        host.Advance(10);
        Assert.Empty(outcomes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoLivingOwnerFailsAtOnceWithoutARequest(bool destroyed)
    {
        // Both ways of having no owner are covered. A destroyed behaviour is still a non-null
        // reference, so a plain null comparison would not recognise it.
        Behaviour? by = null;
        if (destroyed)
        {
            by = new GameObject("Gone").AddComponent<Owner>();
            GameObject.DestroyImmediate(by.GameObject);
        }
        var c = new WWWClient(by, web.BaseUrl + "/x");
        c.OnFail = r => outcomes.Add(r == null ? "fail no request" : "fail");
        c.Request();
        // No frame is stepped after Request, which shows that the failure is raised within the
        // call itself.
        Assert.Equal(new[] { "fail no request" }, outcomes);
        Assert.Null(c.www);
        Assert.Empty(web.Requests);
    }

    [Fact]
    public void CallbacksRunOnTheMainLoop()
    {
        web.Answer("/x", 200, "y");
        // No managed thread has the id -1, so the test also fails if the callback never runs. The
        // test thread steps the host, hence equal ids mean the callback ran inside a frame and not
        // on a network thread.
        var thread = -1;
        var c = new WWWClient(owner, web.BaseUrl + "/x");
        c.OnDone = _ => thread = Environment.CurrentManagedThreadId;
        c.Request();
        FinishTransfer(c);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void PictureDownloadChecksTheBody()
    {
        // The eight signature bytes of a PNG and two zero bytes. This is no decodable image, yet
        // it has to pass as a picture.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 };
        web.Answer("/avatar.png", new FakeWebAnswer(200, "", "image/png") { BodyBytes = png });
        web.Answer("/notpic", 200, "<html>");
        var queue = new MainThreadQueue();
        var pic = HttpRequest.GetPicture(web.BaseUrl + "/avatar.png", Patience, queue);
        var bad = HttpRequest.GetPicture(web.BaseUrl + "/notpic", Patience, queue);
        var completed = new List<string>();
        // Subscribing after the request has started loses nothing, because completions wait in the
        // queue until Drain runs them on this thread. That also keeps the list free of concurrent
        // writes.
        pic.Completed += r => completed.Add("pic");
        bad.Completed += r => completed.Add("bad");
        // The outcome is published before the completion is queued: drain until both have run.
        Assert.True(SpinWait.SpinUntil(() => { queue.Drain(); return completed.Count == 2; }, Patience));
        Assert.Null(pic.Error);
        Assert.True(pic.IsPicture);
        Assert.Equal(png, pic.Bytes);
        Assert.Equal("Not a picture", bad.Error);
        // Sorted because the two downloads may finish in either order.
        Assert.Equal(new[] { "bad", "pic" }, completed.OrderBy(x => x));
    }

    /// <summary>
    /// The four cases combine a length declared in the header or left out with a limit that is
    /// shared or the request's own. Without a declared length, the excess shows only while the body
    /// is being read.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void AnAnswerOverTheLimitFailsInsteadOfFillingMemory(bool declaresLength, bool ownLimit)
    {
        // the limit of every request, or the big request's own
        if (!ownLimit) HttpRequest.MaxAnswerBytes = 1000;
        var body = new string('x', 5000);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        string url;
        if (declaresLength)
        {
            web.Answer("/big", 200, body);
            url = web.BaseUrl + "/big";
        }
        else
        {
            // Without a length the body runs until the server closes the connection.
            listener.Start();
            url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/big";
            // Runs in the background because the request is sent from this thread further down.
            // Disposing the connection closes it, which marks the end of a body without a length.
            _ = Task.Run(async () =>
            {
                using var conn = await listener.AcceptTcpClientAsync();
                var stream = conn.GetStream();
                // Take the whole request head before answering, however many reads it arrives in.
                var head = new StringBuilder();
                var buf = new byte[4096];
                int n;
                // A read of 0 means that the client has closed its side, which ends the loop even
                // without a complete head.
                while (!head.ToString().Contains("\r\n\r\n") && (n = await stream.ReadAsync(buf)) > 0)
                    head.Append(Encoding.ASCII.GetString(buf, 0, n));
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + body));
            });
        }
        web.Answer("/small", 200, "ok");

        var big = ownLimit ? HttpRequest.Get(url, maxBytes: 1000) : HttpRequest.Get(url);
        // A two-byte answer under the same limit must succeed alongside the large one, so one
        // request's excess does not spoil another.
        var small = HttpRequest.Get(web.BaseUrl + "/small", maxBytes: ownLimit ? 1000 : null);
        Assert.True(SpinWait.SpinUntil(() => big.IsDone && small.IsDone, Patience));
        Assert.Equal("Answer too large (over 1000 bytes)", big.Error);
        // An answer that is refused leaves no partial body behind.
        Assert.Empty(big.Bytes);
        Assert.Null(small.Error);
        Assert.Equal("ok", small.Text);
    }

    [Theory]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public void ARedirectToAnotherHostIsRefusedAndThatHostHearsNothing(int status)
    {
        using var other = new FakeWebService();
        // Replies to whatever path is asked, so a redirect that was followed would show up as
        // "done taken" and as a recorded request.
        other.Fallback = new FakeWebAnswer(200, "taken");
        web.Answer("/Auth/login", FakeWebAnswer.Redirect(status, other.BaseUrl + "/steal"));
        var c = Client("/Auth/login");
        c.AddData("username", "ana");
        c.AddData("password", "Hunter two!");
        c.AddHeader("X-Token", "secret-token");
        c.Request();
        FinishTransfer(c);

        Assert.StartsWith("fail Redirect to another host refused: http://" + other.Authority, Assert.Single(outcomes));
        Assert.Empty(other.Requests);
        Assert.Equal(new[] { web.Authority }, web.HostsAsked);
    }

    /// <summary>
    /// A 302 or 303 turns the POST into a GET without a body, while 307 and 308 repeat method and
    /// body. The extra header travels along in all four cases, and the relative target "/new" is
    /// resolved against the same service.
    /// </summary>
    [Theory]
    [InlineData(302, "GET", "")]
    [InlineData(303, "GET", "")]
    [InlineData(307, "POST", "username=ana")]
    [InlineData(308, "POST", "username=ana")]
    public void ARedirectOnTheSameServiceIsFollowedAndOnlyTheKeepingKindsRepeatTheBody(int status, string method, string body)
    {
        web.Answer("/old", FakeWebAnswer.Redirect(status, "/new"));
        web.Answer("/new", r => new FakeWebAnswer(200, "moved " + r.Method));
        var c = Client("/old");
        c.AddData("username", "ana");
        c.AddHeader("X-Game", "gorvani");
        c.Request();
        FinishTransfer(c);

        Assert.Equal(new[] { "done moved " + method }, outcomes);
        var moved = web.Requests.Single(r => r.Path == "/new");
        Assert.Equal(method, moved.Method);
        Assert.Equal(body, moved.BodyText);
        Assert.Equal("gorvani", moved.Header("X-Game"));
        Assert.Equal(new[] { web.Authority }, web.HostsAsked);
    }

    [Fact]
    public void ARedirectThatNeverEndsFailsAfterAFewHops()
    {
        web.Answer("/loop", FakeWebAnswer.Redirect(302, "/loop"));
        var c = Client("/loop");
        c.Request();
        FinishTransfer(c);
        Assert.StartsWith("fail Too many redirects", Assert.Single(outcomes));
        // The first request plus each redirect followed: with a limit of 3, say, the service would
        // see 4 requests.
        Assert.Equal(HttpRequest.MaxRedirects + 1, web.Requests.Count);
    }
}
