using System.Security.Cryptography;
using System.Text;
using Gorvane.Platform.Storage;

namespace Gorvane.client;

/// <summary>
/// Encryption at rest for secrets kept in the preference file (the remembered password). The key
/// is derived from a random key file beside the preferences (owner-only on Unix) and this machine's
/// id, so neither the preference file alone nor a copy on another machine gives the text back.
/// Nothing here traces a value.
/// </summary>
internal static class ProtectedText
{
    private const string Prefix = "p1:";
    private const string KeyFileName = "credential.key";
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;

    public static bool isProtected(string? stored) => stored != null && stored.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The protected form of <paramref name="text"/>, bound to <paramref name="purpose"/> (the key name); null on failure.</summary>
    public static string? protect(string folder, string purpose, string text)
    {
        try
        {
            var key = Key(folder, create: true);
            if (key == null) return null;
            var plain = Encoding.UTF8.GetBytes(text);
            var blob = new byte[NonceSize + TagSize + plain.Length];
            var nonce = blob.AsSpan(0, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(key, TagSize);
            aes.Encrypt(nonce, plain, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(purpose));
            return Prefix + Convert.ToBase64String(blob);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The text back, or null when the stored form is not ours, was changed, or belongs to another key or machine.</summary>
    public static string? unprotect(string folder, string purpose, string? stored)
    {
        if (!isProtected(stored)) return null;
        try
        {
            var blob = Convert.FromBase64String(stored![Prefix.Length..]);
            if (blob.Length < NonceSize + TagSize) return null;
            var key = Key(folder, create: false);
            if (key == null) return null;
            var plain = new byte[blob.Length - NonceSize - TagSize];
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(purpose));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static byte[]? Key(string folder, bool create)
    {
        var path = Path.Combine(folder, KeyFileName);
        var secret = ReadKeyFile(path);
        if (secret == null)
        {
            // Missing, empty (a crash while it was made) or unreadable: nothing it protected can be read
            // back anyway, so a new one is made whole rather than leaving remember-me broken for good.
            if (!create) return null;
            var fresh = RandomNumberGenerator.GetBytes(KeySize);
            var existed = File.Exists(path);
            if (PrivateFile.WriteWhole(path, fresh, replace: existed)) secret = fresh;
            else secret = ReadKeyFile(path); // another writer made it first: use theirs
            if (secret == null) return null;
        }
        return HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 32, MachineId(), Encoding.UTF8.GetBytes("remembered log-in"));
    }

    /// <summary>The key file's secret; null when it is missing, has the wrong length or cannot be read.</summary>
    private static byte[]? ReadKeyFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            PrivateFile.Tighten(path);
            var secret = File.ReadAllBytes(path);
            return secret.Length == KeySize ? secret : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static byte[] MachineId()
    {
        foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(p)) return Encoding.UTF8.GetBytes(File.ReadAllText(p).Trim());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Encoding.UTF8.GetBytes(Environment.MachineName);
    }
}
