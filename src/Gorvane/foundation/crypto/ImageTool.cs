using System.Security.Cryptography;
using System.Text;

namespace Gorvane.foundation;

/// <summary>The log-in token and the web token ciphers, and hex helpers.</summary>
public static class ImageTool
{
    /// <summary>
    /// Log-in token: AES-256-CBC (PKCS#7) of the UTF-8 text under the log-in key with a fresh random IV;
    /// "IVHEX:CIPHERHEX" in upper case. Null on any failure, which goes to the console.
    /// </summary>
    public static string? Scale(string? str)
    {
        var iv = RandomNumberGenerator.GetBytes(16);
        return Scale(str, iv);
    }

    /// <summary>The token with a given IV; only tests fix the IV.</summary>
    internal static string? Scale(string? str, byte[] iv)
    {
        try
        {
            var key = CipherKeys.loginTokenKey(out var fault);
            if (key == null) throw new CryptographicException(fault);
            ArgumentNullException.ThrowIfNull(str);
            using var aes = Aes.Create();
            aes.Key = key;
            var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(str), iv, PaddingMode.PKCS7);
            return ToHexString(iv) + ":" + ToHexString(cipher);
        }
        catch (Exception e)
        {
            Utils.writeConsole("[ERROR] Scale: " + Utils.exceptionText(e), true);
            return null;
        }
    }

    /// <summary>
    /// Web token: AES-256-CBC (PKCS#7, zero IV) of the ASCII text (other characters become "?") under the
    /// web key; standard Base64. The same text always gives the same token. Null on failure, traced.
    /// </summary>
    public static string? ScalePHP(string? plainText)
    {
        try
        {
            var key = CipherKeys.webTokenKey(out var fault);
            if (key == null) throw new CryptographicException(fault);
            ArgumentNullException.ThrowIfNull(plainText);
            using var aes = Aes.Create();
            aes.Key = key;
            var cipher = aes.EncryptCbc(Encoding.ASCII.GetBytes(plainText), new byte[16], PaddingMode.PKCS7);
            return Convert.ToBase64String(cipher);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] ScalePHP: " + e.Message);
            return null;
        }
    }

    /// <summary>Two upper-case hex digits per byte, in order.</summary>
    public static string ToHexString(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>The inverse of <see cref="ToHexString"/>; either case is read. Throws <see cref="FormatException"/> on odd length or a non-hex character.</summary>
    public static byte[] FromHexString(string hexString) => Convert.FromHexString(hexString);
}
