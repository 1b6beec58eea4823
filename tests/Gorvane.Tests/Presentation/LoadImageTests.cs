/*
 * Drives a LoadImage component in a headless scene against a fake web service, and checks which
 * downloads become the shown sprite and which leave the old one in place. The constructor points
 * the static Config.WEB_URL and LoadImage.cacheFolder at the fake service and a temp folder, and
 * Dispose puts the address back. A typical test registers an answer, starts a load, waits in real
 * time for the request to finish, then steps the host so the component can act on the result.
 * Reasons for a refusal are read from the trace, which the constructor clears.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Fakes;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.Tests.Presentation;

public class LoadImageTests : IDisposable
{
    /// <summary>
    /// Upper bound on real waiting. SpinUntil returns as soon as its condition holds, so only a
    /// failing wait lasts this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost host = new();
    private readonly FakeWebService web = new();
    /// <summary>
    /// xUnit creates a new instance for each case, so the GUID keeps one case from seeing pictures
    /// cached by another. The folder is only named here, not created.
    /// </summary>
    private readonly string cache = Path.Combine(Path.GetTempPath(), "gorvane-pictures-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Tests compare against this instance by reference, so Assert.Same proves that no new sprite
    /// was assigned, not merely that an equal one is shown.
    /// </summary>
    private readonly Sprite before = new(Texture.Solid(2, 2, Color.White), name: "before");
    private LoadImage avatar = null!;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the address as it was
    /// before the constructor overwrites it.
    /// </summary>
    private readonly string webUrl = Config.WEB_URL;

    public LoadImageTests()
    {
        Config.WEB_URL = web.BaseUrl;
        LoadImage.cacheFolder = cache;
        Utils.resetTraceForTest();
        host.BuildScene("Profile", _ =>
        {
            var canvas = Canvas.Create();
            avatar = GameObject.CreateUi("Avatar", canvas.Transform).AddComponent<LoadImage>();
            avatar.Sprite = before;
        });
        host.Step();
    }

    public void Dispose()
    {
        Config.WEB_URL = webUrl;
        host.Dispose();
        web.Dispose();
        // A test in which no picture was stored may have no folder to delete. The
        // DirectoryNotFoundException thrown then is an IOException, so it ends here.
        try { Directory.Delete(cache, true); } catch (IOException) { }
    }

    /// <summary>The first bytes of a PNG of the given size: enough for its header to be read.</summary>
    internal static byte[] pngHeader(int w, int h, int extra = 0)
    {
        // 33 bytes are the 8-byte signature plus the whole IHDR chunk: 4 for its length, 4 for its
        // type, 13 of data and 4 of checksum. The checksum and the extra bytes stay zero, so this
        // passes for a picture only where the header alone is read.
        var b = new byte[33 + extra];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // The IHDR data starts at 8 + 4 + 4 = 16, with the width first and the height 4 bytes
        // later. PNG stores both in big-endian order.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        // Bit depth 8 and, in the next byte, colour type 6, which is RGB with alpha.
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    private void loadAndWait(string path)
    {
        avatar.load(web.BaseUrl + path);
        // The request finishes without the host being stepped, so this polls in real time. A
        // request that is still null counts as not done, and the wait then fails after Patience.
        Assert.True(SpinWait.SpinUntil(() => avatar.request?.www?.IsDone == true, Patience));
        host.Step(3);
    }

    [Fact]
    public void ADownloadedPictureIsShownWhole()
    {
        web.Answer("/avatars/7.png", new FakeWebAnswer(200, "", "image/png") { BodyBytes = pngHeader(64, 48) });
        loadAndWait("/avatars/7.png");

        var sprite = avatar.Sprite!;
        Assert.NotSame(before, sprite);
        Assert.Equal(new Rect(0, 0, 64, 48), sprite.Region);
        // The texture comes from a file in the cache folder, which shows that the picture was
        // stored before it was shown.
        Assert.StartsWith(cache, sprite.Texture.FilePath);
        Assert.EndsWith(".png", sprite.Texture.FilePath);
    }

    [Theory]
    [InlineData(404, false)]
    [InlineData(200, false)]
    [InlineData(200, true)]
    public void AFailedOrRefusedDownloadKeepsThePicture(int status, bool oversized)
    {
        // The oversized body is MAX_PICTURE_BYTES + 33 bytes long, just over the cap, and has a
        // valid header, so its size is the only thing against it. The other body arrives with
        // status 200 in one case but is not a picture.
        var body = oversized ? pngHeader(10, 10, LoadImage.MAX_PICTURE_BYTES) : System.Text.Encoding.UTF8.GetBytes("<html>no</html>");
        web.Answer("/avatars/x", new FakeWebAnswer(status, "") { BodyBytes = body });
        loadAndWait("/avatars/x");

        Assert.Same(before, avatar.Sprite);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AHugePictureIsRefusedWithoutReadingItWhole()
    {
        // a body without a length that would run on far past the cap
        const long offered = 48L * 1024 * 1024;
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint below.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        long written = 0;
        var serverDone = false;
        _ = Task.Run(async () =>
        {
            try
            {
                using var conn = await listener.AcceptTcpClientAsync();
                var stream = conn.GetStream();
                // Reads the request before answering. Zero bytes mean that the client closed the
                // connection without asking.
                if (await stream.ReadAsync(new byte[4096]) == 0) return;
                // Without a Content-Length the client cannot refuse on the headers and has to
                // count what arrives. The end of the body would be marked only by the connection
                // closing.
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"));
                // The 33 header bytes plus this extra make each chunk exactly 64 KB.
                var chunk = pngHeader(10, 10, 64 * 1024 - 33);
                while (written < offered)
                {
                    // Once the client drops the connection a write fails, and the catch blocks
                    // below turn that into the normal end of the loop.
                    await stream.WriteAsync(chunk);
                    Interlocked.Add(ref written, chunk.Length);
                }
            }
            catch (IOException) { }
            catch (SocketException) { }
            finally { Volatile.Write(ref serverDone, true); }
        });

        // The listener has to count as the web service, because pictures on other hosts are not
        // fetched.
        Config.WEB_URL = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        avatar.load(Config.WEB_URL + "/huge.png");
        Assert.True(SpinWait.SpinUntil(() => avatar.request?.www?.IsDone == true, Patience));
        host.Step(3);
        // Only after the server task has ended is the written count final.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref serverDone), Patience));

        Assert.Equal("Answer too large (over " + LoadImage.MAX_PICTURE_BYTES + " bytes)", avatar.request!.www!.Error);
        // Half of the 48 MB offered is the limit rather than the cap itself, since socket buffers
        // accept bytes that the client never reads.
        Assert.True(Interlocked.Read(ref written) < offered / 2, "the body was read on: " + written);
        Assert.Same(before, avatar.Sprite);
        Assert.Contains("[WARNING] LoadImage: picture refused: Answer too large", Utils.traceTexts);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("/home/player/picture.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void AddressesOtherThanHttpAreNotFetched(string url)
    {
        avatar.load(url);
        host.Step(2);

        // The address is turned down before a request object exists, so there is nothing to wait
        // for.
        Assert.Null(avatar.request);
        Assert.Same(before, avatar.Sprite);
        Assert.Contains("[WARNING] LoadImage: not an http or https address", Utils.traceTexts);
        Assert.Empty(web.Requests);
    }

    [Fact]
    public void APictureWiderOrTallerThanTheCapIsRefusedBeforeAnythingDecodesIt()
    {
        // 854 KB of a picture that would unpack to 30000 x 30000 pixels
        web.Answer("/avatars/bomb.png", new FakeWebAnswer(200, "", "image/png") { BodyBytes = pngHeader(30000, 30000, 854 * 1024) });
        loadAndWait("/avatars/bomb.png");

        Assert.Same(before, avatar.Sprite);
        Assert.Contains("[WARNING] LoadImage: picture refused: larger than " + Texture.MaxSide, Utils.traceTexts);
        // Holds both when the folder was never created and when it exists but is empty.
        Assert.False(Directory.Exists(cache) && Directory.EnumerateFiles(cache).Any());
        // The decoder keeps the limit by itself too: one pixel too many on one side is enough,
        // though the other side is only 10.
        Assert.Null(Texture.FromEncoded(pngHeader(Texture.MaxSide + 1, 10)));
    }

    [Fact]
    public void APictureOnAnotherHostIsNotFetchedAndThatHostHearsNothing()
    {
        using var other = new FakeWebService();
        // A good picture is ready there, so an empty request list means that the host was not
        // asked, not that it had nothing to give.
        other.Fallback = new FakeWebAnswer(200, "", "image/png") { BodyBytes = pngHeader(8, 8) };
        avatar.load(other.BaseUrl + "/avatars/1.png");
        // Simply joined to the base address, this path would turn the service's authority into
        // user info and the other host into the target. serviceAddress keeps it a path, so this
        // request goes to the fake service, as HostsAsked shows below.
        avatar.load(LoadImage.serviceAddress("@" + other.Authority + "/avatars/1.png"));
        Assert.True(SpinWait.SpinUntil(() => avatar.request?.www?.IsDone == true, Patience));
        host.Step(3);

        Assert.Empty(other.Requests);
        Assert.Contains("[WARNING] LoadImage: not on the web service, not fetched: " + other.BaseUrl, Utils.traceTexts);
        Assert.Equal(new[] { web.Authority }, web.HostsAsked);
    }

    [Theory]
    [InlineData("/avatars/7.png", "/avatars/7.png")]
    [InlineData("avatars/7.png?v=2", "/avatars/7.png?v=2")]
    [InlineData("@127.0.0.1:1/avatars/7.png", "/@127.0.0.1:1/avatars/7.png")]
    [InlineData("//127.0.0.1:1/avatars/7.png", "/127.0.0.1:1/avatars/7.png")]
    [InlineData("\\\\127.0.0.1:1\\a.png", "/127.0.0.1:1/a.png")]
    public void APathFromTheServiceStaysOnTheServicesHost(string path, string expected)
    {
        var url = LoadImage.serviceAddress(path);
        var uri = new Uri(url);
        // Both parts matter: the authority must be the service's own, and nothing may have slipped
        // in front of an @ as user info.
        Assert.Equal((web.Authority, ""), (uri.Authority, uri.UserInfo));
        // Unescaped first, so the check holds whether or not serviceAddress percent-encodes
        // characters such as @ and the colon.
        Assert.Equal(expected, Uri.UnescapeDataString(uri.PathAndQuery));
        Assert.True(LoadImage.onService(url));
    }

    [Fact]
    public void TheCacheFolderKeepsOnlyTheLatestPictures()
    {
        Directory.CreateDirectory(cache);
        for (var i = 0; i < LoadImage.MAX_CACHED_PICTURES + 20; i++)
        {
            var old = Path.Combine(cache, "old" + i + ".png");
            File.WriteAllBytes(old, pngHeader(4, 4));
            // Write times rise by one second with i and lie about a day back, so old0 is the
            // oldest and the downloaded picture is newer than them all.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-1).AddSeconds(i));
        }
        web.Answer("/avatars/new.png", new FakeWebAnswer(200, "", "image/png") { BodyBytes = pngHeader(5, 5) });
        loadAndWait("/avatars/new.png");

        var kept = Directory.GetFiles(cache);
        // With 20 files over the cap plus the new one, exactly 21 have to go.
        Assert.Equal(LoadImage.MAX_CACHED_PICTURES, kept.Length);
        Assert.Contains(avatar.Sprite!.Texture.FilePath, kept);
        Assert.DoesNotContain(Path.Combine(cache, "old0.png"), kept);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APictureThatArrivesAfterTheImageWasAskedForAnotherOrResetIsNotShown(bool another)
    {
        // Holds back the old answer until SetResult. The option keeps the waiting server code from
        // running inside that call on the test thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        web.Answer("/avatars/old.png", new FakeWebAnswer(200, "", "image/png") { BodyBytes = pngHeader(10, 10), Hold = gate.Task });
        web.Answer("/avatars/new.png", new FakeWebAnswer(200, "", "image/png") { BodyBytes = pngHeader(20, 20) });
        avatar.load(web.BaseUrl + "/avatars/old.png");
        // Kept in a local because loading another picture puts a new request into avatar.request,
        // while the wait below needs the old one.
        var late = avatar.request!;
        host.Step();
        if (another) loadAndWait("/avatars/new.png");
        else avatar.reset(before);
        gate.SetResult();
        Assert.True(SpinWait.SpinUntil(() => late.www?.IsDone == true, Patience));
        host.Step(3);

        // The late picture is 10 wide and the newer one 20, so the width tells which of them won.
        if (another) Assert.Equal(20, avatar.Sprite!.Width);
        else Assert.Same(before, avatar.Sprite);
    }
}

