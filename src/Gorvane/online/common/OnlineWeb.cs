using System.Net;
using System.Text.RegularExpressions;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.online;

/// <summary>The web-service requests of the online screens: escaping, the e-mail check and the three outcomes.</summary>
public static class OnlineWeb
{
    public const float TIMEOUT = 8f;
    public const float LOST_PASSWORD_TIMEOUT = 10f;
    public const float STATS_TIMEOUT = 12f;

    private static readonly Regex Email = new(@"^[^@\s/\\]+@[^@\s/\\.]+(\.[^@\s/\\.]+)+$", RegexOptions.CultureInvariant);

    /// <summary>Form-style escaping of the UTF-8 text for one path segment: a space becomes "+".</summary>
    public static string esc(string? value) => WebUtility.UrlEncode(value ?? "");

    /// <summary>A common check of the address form: something, "@", a domain with at least one dot.</summary>
    public static bool isEmail(string? text) => !string.IsNullOrEmpty(text) && text.Length <= 254 && Email.IsMatch(text);

    /// <summary>A GET run as a routine of <paramref name="host"/> (see <see cref="WWWClient.get"/>).</summary>
    public static WWWClient get(Behaviour host, string url, float timeout, Action<string> done, Action<string>? failed = null, Action? timedOut = null)
        => WWWClient.get(host, url, timeout, done, failed, timedOut);
}
