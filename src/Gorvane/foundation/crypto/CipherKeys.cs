using System.Text;
using Gorvane.Platform.Storage;

namespace Gorvane.foundation;

/// <summary>
/// The shared secrets of the ciphers, read from the deployment settings at each use. There are no
/// built-in values, and no value is ever traced: a missing or malformed key is reported by its setting name.
/// </summary>
public static class CipherKeys
{
    /// <summary>Setting: 32 ASCII characters, the AES-256 key of the log-in token.</summary>
    public const string LOGIN_TOKEN_KEY = "LOGIN_TOKEN_KEY";
    /// <summary>Setting: at least 32 bytes of UTF-8, whose first 32 are the AES-256 key of the web token.</summary>
    public const string WEB_TOKEN_KEY = "WEB_TOKEN_KEY";
    /// <summary>Setting: the 8-byte DES key (also the IV) of invitation codes, as 8 ASCII characters or 16 hex digits.</summary>
    public const string INVITE_LINK_KEY = "INVITE_LINK_KEY";
    /// <summary>Setting: the room password that tells the game server a player came through an invitation link.</summary>
    public const string INVITE_MARKER = "INVITE_MARKER";

    /// <summary>The log-in token key, or null (with the reason) when the setting is missing or not 32 bytes.</summary>
    public static byte[]? loginTokenKey(out string? fault)
    {
        var bytes = read(LOGIN_TOKEN_KEY, out fault);
        if (bytes == null) return null;
        if (bytes.Length != 32)
        {
            fault = $"the setting {LOGIN_TOKEN_KEY} must be 32 ASCII characters";
            return null;
        }
        return bytes;
    }

    /// <summary>The web token key (first 32 bytes of the setting), or null with the reason.</summary>
    public static byte[]? webTokenKey(out string? fault)
    {
        var bytes = read(WEB_TOKEN_KEY, out fault);
        if (bytes == null) return null;
        if (bytes.Length < 32)
        {
            fault = $"the setting {WEB_TOKEN_KEY} must hold at least 32 bytes";
            return null;
        }
        return bytes.AsSpan(0, 32).ToArray();
    }

    /// <summary>The invitation-link key, or null with the reason.</summary>
    public static byte[]? inviteLinkKey(out string? fault)
    {
        var text = AppSettings.Get(INVITE_LINK_KEY);
        fault = null;
        if (string.IsNullOrEmpty(text))
        {
            fault = $"the setting {INVITE_LINK_KEY} is not configured";
            return null;
        }
        if (text.Length == 16 && isHex(text)) return ImageTool.FromHexString(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 8) return bytes;
        fault = $"the setting {INVITE_LINK_KEY} must be 8 ASCII characters or 16 hex digits";
        return null;
    }

    /// <summary>The invitation marker, or null when it is not configured (traced by name).</summary>
    public static string? invitationMarker
    {
        get
        {
            var v = AppSettings.Get(INVITE_MARKER);
            if (string.IsNullOrEmpty(v))
            {
                Utils.trace($"[ERROR] the setting {INVITE_MARKER} is not configured");
                return null;
            }
            return v;
        }
    }

    private static byte[]? read(string name, out string? fault)
    {
        var text = AppSettings.Get(name);
        if (string.IsNullOrEmpty(text))
        {
            fault = $"the setting {name} is not configured";
            return null;
        }
        fault = null;
        return Encoding.UTF8.GetBytes(text);
    }

    private static bool isHex(string s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

}
