using System.Security.Cryptography;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Net;
using Gorvane.Platform.Ui;

namespace Gorvane.foundation;

/// <summary>
/// An image that shows a picture downloaded from a web address (avatars). Addresses often come from other
/// players, so only http and https addresses on the web service itself (<see cref="Config.WEB_URL"/>: its
/// scheme, host and port) are fetched, pictures over <see cref="MAX_PICTURE_BYTES"/> or larger than
/// <see cref="Texture.MaxSide"/> on a side are refused, and the cache folder keeps only the latest few.
/// After a failed download the image keeps the picture it had.
/// </summary>
public class LoadImage : Image
{
    public const float TIMEOUT_SECONDS = 8f;
    public const int MAX_PICTURE_BYTES = 2 * 1024 * 1024;
    /// <summary>Pictures the cache folder keeps, and their bytes together: the oldest go first.</summary>
    public const int MAX_CACHED_PICTURES = 300;
    public const long MAX_CACHE_BYTES = 64L * 1024 * 1024;

    /// <summary>Where downloaded pictures are kept for the renderer, named by their content.</summary>
    public static string cacheFolder = defaultCacheFolder;
    private static string defaultCacheFolder => Path.Combine(Path.GetTempPath(), "gorvane-pictures");

    [SingletonReset]
    internal static void resetForTest() => cacheFolder = defaultCacheFolder;

    /// <summary>Pictures shown lately, by address: a list row scrolled back into view shows its picture without a new download.</summary>
    public const int MAX_PICTURES_IN_MEMORY = 128;
    private static readonly Dictionary<string, Sprite> shown = new(StringComparer.Ordinal);
    private static readonly Queue<string> shownOrder = new();

    [SingletonReset]
    internal static void resetShownForTest()
    {
        shown.Clear();
        shownOrder.Clear();
    }

    /// <summary>The download in progress or last made (tests wait on it).</summary>
    internal WWWClient? request;
    /// <summary>The address whose picture this image is to show; a download for another one is not shown.</summary>
    private string? wanted;

    /// <summary>Shows <paramref name="picture"/> and drops the picture asked for before (a re-used list row).</summary>
    public void reset(Sprite? picture)
    {
        wanted = null;
        Sprite = picture;
    }

    public void load(string url)
    {
        wanted = url;
        if (!isWebAddress(url))
        {
            Utils.trace("[WARNING] LoadImage: not an http or https address, not fetched: " + Utils.truncateText(url, 120));
            return;
        }
        if (!onService(url))
        {
            Utils.trace("[WARNING] LoadImage: not on the web service, not fetched: " + Utils.truncateText(url, 120));
            return;
        }
        if (shown.TryGetValue(url, out var known))
        {
            Sprite = known;
            return;
        }
        // the cap stops the transfer itself: a huge answer is never read whole
        request = new WWWClient(this, url)
        {
            Timeout = TIMEOUT_SECONDS, MaxBytes = MAX_PICTURE_BYTES, OnDone = w => onLoadComplete(w, url), OnFail = onLoadFailed,
        };
        request.Request();
    }

    /// <summary>
    /// The address of a picture the web service names: "" for none; a whole http or https address as it is
    /// (<see cref="load"/> fetches it only from the service); anything else a path below the service's base,
    /// built so that no text in it ("@otherhost/...", "//otherhost") can change the host.
    /// </summary>
    public static string serviceAddress(string? avatar)
    {
        if (string.IsNullOrWhiteSpace(avatar)) return "";
        if (isWebAddress(avatar)) return avatar;
        if (!Uri.TryCreate(Config.WEB_URL, UriKind.Absolute, out var service)) return "";
        var path = "/" + avatar.TrimStart('/', '\\');
        var query = path.IndexOf('?');
        var builder = new UriBuilder(service.Scheme, service.Host, service.Port)
        {
            Path = service.AbsolutePath.TrimEnd('/') + (query < 0 ? path : path[..query]),
            Query = query < 0 ? "" : path[(query + 1)..],
        };
        var url = builder.Uri.AbsoluteUri;
        return onService(url) ? url : "";
    }

    /// <summary>Whether the address is on the configured web service: the same scheme, host and port.</summary>
    public static bool onService(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && Uri.TryCreate(Config.WEB_URL, UriKind.Absolute, out var service)
           && uri.Scheme == service.Scheme && string.Equals(uri.IdnHost, service.IdnHost, StringComparison.OrdinalIgnoreCase)
           && uri.Port == service.Port && uri.UserInfo == "";

    public static bool isWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && uri.Host.Length > 0;

    // No failure callback: the old picture stays. Only a refused size is worth a line.
    private static void onLoadFailed(HttpRequest? www)
    {
        if (www?.Error is { } error && error.StartsWith("Answer too large", StringComparison.Ordinal))
            Utils.trace("[WARNING] LoadImage: picture refused: " + error);
    }

    /// <summary>Shows the downloaded picture whole, unless the image was since asked for another one than <paramref name="url"/>.</summary>
    public void onLoadComplete(HttpRequest? www, string? url = null)
    {
        if (www == null) return;
        url ??= www.Url;
        var bytes = www.Bytes;
        if (bytes.Length > MAX_PICTURE_BYTES)
        {
            Utils.trace("[WARNING] LoadImage: picture of " + bytes.Length + " bytes refused");
            return;
        }
        // Only the header is read here: the size is checked before anything decodes the picture.
        if (HttpRequest.LooksLikePicture(bytes) && Texture.FromEncoded(bytes) == null)
        {
            // The header reads but names a size no screen needs: decoding it would stall the frame and fill memory.
            Utils.trace("[WARNING] LoadImage: picture refused: larger than " + Texture.MaxSide + " pixels on a side, or its header does not read");
            return;
        }
        var texture = store(bytes);
        if (texture == null)
        {
            Utils.trace("[WARNING] LoadImage: the answer is not a picture");
            return;
        }
        var sprite = new Sprite(texture, new Platform.Core.Rect(0, 0, texture.Width, texture.Height));
        remember(url, sprite);
        // A row re-used for another player while this picture was on its way keeps the new player's.
        if (wanted == url) Sprite = sprite;
    }

    private static void remember(string url, Sprite sprite)
    {
        if (shown.ContainsKey(url)) return;
        shown[url] = sprite;
        shownOrder.Enqueue(url);
        while (shownOrder.Count > MAX_PICTURES_IN_MEMORY) shown.Remove(shownOrder.Dequeue());
    }

    private static Texture? store(byte[] bytes)
    {
        var ext = extensionOf(bytes);
        if (ext == null) return null;
        try
        {
            Directory.CreateDirectory(cacheFolder);
            var file = Path.Combine(cacheFolder, Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant() + ext);
            if (!File.Exists(file))
            {
                var temp = file + "." + Guid.NewGuid().ToString("N") + ".part";
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, file, overwrite: true);
                prune(file);
            }
            return Texture.FromFile(file, "download");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.trace("[WARNING] LoadImage: cannot keep the picture: " + Utils.exceptionText(e));
            return null;
        }
    }

    // The folder would otherwise grow with every picture any player ever showed.
    private static void prune(string keep)
    {
        try
        {
            var files = new DirectoryInfo(cacheFolder).GetFiles().OrderByDescending(f => f.LastWriteTimeUtc).ToList();
            long bytes = 0;
            for (var i = 0; i < files.Count; i++)
            {
                bytes += files[i].Length;
                if (files[i].FullName == Path.GetFullPath(keep) || (i < MAX_CACHED_PICTURES && bytes <= MAX_CACHE_BYTES)) continue;
                files[i].Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.trace("[WARNING] LoadImage: cache not trimmed: " + Utils.exceptionText(e));
        }
    }

    private static string? extensionOf(byte[] b)
    {
        if (!HttpRequest.LooksLikePicture(b)) return null;
        if (b[0] == 0x89) return ".png";
        if (b[0] == 0xFF) return ".jpg";
        if (b[0] == (byte)'B') return ".bmp";
        return null;
    }
}
