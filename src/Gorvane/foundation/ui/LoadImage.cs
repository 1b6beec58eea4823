using System.Security.Cryptography;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Net;
using Gorvane.Platform.Ui;

namespace Gorvane.foundation;

/// <summary>
/// An image that shows a picture downloaded from a web address (avatars). Addresses often come from other
/// players, so only http and https are fetched, and pictures over <see cref="MAX_PICTURE_BYTES"/> are refused.
/// After a failed download the image keeps the picture it had.
/// </summary>
public class LoadImage : Image
{
    public const float TIMEOUT_SECONDS = 8f;
    public const int MAX_PICTURE_BYTES = 2 * 1024 * 1024;

    /// <summary>Where downloaded pictures are kept for the renderer, named by their content.</summary>
    public static string cacheFolder = defaultCacheFolder;
    private static string defaultCacheFolder => Path.Combine(Path.GetTempPath(), "gorvane-pictures");

    [SingletonReset]
    internal static void resetForTest() => cacheFolder = defaultCacheFolder;

    /// <summary>The download in progress or last made (tests wait on it).</summary>
    internal WWWClient? request;

    public void load(string url)
    {
        if (!isWebAddress(url))
        {
            Utils.trace("[WARNING] LoadImage: not an http or https address, not fetched: " + Utils.truncateText(url, 120));
            return;
        }
        // the cap stops the transfer itself: a huge answer is never read whole
        request = new WWWClient(this, url)
        {
            Timeout = TIMEOUT_SECONDS, MaxBytes = MAX_PICTURE_BYTES, OnDone = onLoadComplete, OnFail = onLoadFailed,
        };
        request.Request();
    }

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

    /// <summary>Shows the downloaded picture whole.</summary>
    public void onLoadComplete(HttpRequest? www)
    {
        if (www == null) return;
        var bytes = www.Bytes;
        if (bytes.Length > MAX_PICTURE_BYTES)
        {
            Utils.trace("[WARNING] LoadImage: picture of " + bytes.Length + " bytes refused");
            return;
        }
        var texture = store(bytes);
        if (texture == null)
        {
            Utils.trace("[WARNING] LoadImage: the answer is not a picture");
            return;
        }
        Sprite = new Sprite(texture, new Platform.Core.Rect(0, 0, texture.Width, texture.Height));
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
            }
            return Texture.FromFile(file, "download");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.trace("[WARNING] LoadImage: cannot keep the picture: " + Utils.exceptionText(e));
            return null;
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
