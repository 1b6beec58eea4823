using System.Text;

namespace Gorvane.Platform.Storage;

/// <summary>A file refused for its size, before any of it was read.</summary>
public sealed class FileTooLargeException(string path, long size, long cap)
    : IOException($"{path} holds {size} bytes, more than the {cap} allowed")
{
    public long Size { get; } = size;
    public long Cap { get; } = cap;
}

/// <summary>Reads a text file whole only when it is no larger than a cap; a larger one is not read at all.</summary>
public static class BoundedFile
{
    public static string ReadAllText(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxBytes) throw new FileTooLargeException(path, fs.Length, maxBytes);
        using var reader = new StreamReader(fs, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var text = new StringBuilder((int)Math.Min(fs.Length, 1 << 20));
        var chunk = new char[16 * 1024];
        int n;
        while ((n = reader.Read(chunk, 0, chunk.Length)) > 0)
        {
            // A file that grows while it is read is held to the same cap.
            if (fs.Position > maxBytes) throw new FileTooLargeException(path, fs.Position, maxBytes);
            text.Append(chunk, 0, n);
        }
        return text.ToString();
    }
}
