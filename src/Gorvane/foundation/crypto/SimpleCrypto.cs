using System.Security.Cryptography;
using System.Text;

namespace Gorvane.foundation;

/// <summary>
/// The room code of invitation links: DES-CBC (PKCS#7) of the UTF-16LE text, the 8-byte key also serving
/// as IV, in Base64 with "_" for "/" and "-" for "+" ("=" padding kept).
/// </summary>
public static class SimpleCrypto
{
    /// <summary>The code of <paramref name="text"/>; null, traced, when the key is missing or the cipher fails.</summary>
    public static string? Crypt(string? text)
    {
        try
        {
            var key = CipherKeys.inviteLinkKey(out var fault);
            if (key == null) throw new CryptographicException(fault);
            ArgumentNullException.ThrowIfNull(text);
            using var des = DES.Create();
            des.Key = key;
            var cipher = des.EncryptCbc(Encoding.Unicode.GetBytes(text), key, PaddingMode.PKCS7);
            return Convert.ToBase64String(cipher).Replace('/', '_').Replace('+', '-');
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] Crypt exception: " + Utils.exceptionText(e));
            return null;
        }
    }

    /// <summary>The text of a room code; null, with one trace line, for an empty or undecipherable code.</summary>
    public static string? Decrypt(string? text)
    {
        try
        {
            var bytes = Convert.FromBase64String((text ?? "").Replace('_', '/').Replace('-', '+'));
            if (bytes.Length == 0)
            {
                Utils.trace("[ERROR] Decrypt inputbuffer null: " + text);
                return null;
            }
            var key = CipherKeys.inviteLinkKey(out var fault);
            if (key == null) throw new CryptographicException(fault);
            using var des = DES.Create();
            des.Key = key;
            return Encoding.Unicode.GetString(des.DecryptCbc(bytes, key, PaddingMode.PKCS7));
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] Decrypt exception: " + e.Message);
            return null;
        }
    }
}
