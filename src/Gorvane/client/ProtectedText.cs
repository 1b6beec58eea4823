using System.Security.Cryptography;
using System.Text;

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
        byte[] secret;
        if (File.Exists(path))
        {
            secret = File.ReadAllBytes(path);
            if (secret.Length != 32) return null;
        }
        else
        {
            if (!create) return null;
            secret = RandomNumberGenerator.GetBytes(32);
            Directory.CreateDirectory(folder);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var fs = new FileStream(path, options);
                fs.Write(secret);
                fs.Flush(flushToDisk: true);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another writer made it first: use theirs.
                secret = File.ReadAllBytes(path);
                if (secret.Length != 32) return null;
            }
        }
        return HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 32, MachineId(), Encoding.UTF8.GetBytes("remembered log-in"));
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
