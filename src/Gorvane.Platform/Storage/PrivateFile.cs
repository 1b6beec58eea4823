namespace Gorvane.Platform.Storage;

/// <summary>
/// Files only this user may read: written whole (temp file, flush, rename) so a crash never leaves a
/// half file, owner-only on Unix (folder 0700, file 0600), and the temp file created fresh so a link
/// planted in its place is never followed.
/// </summary>
public static class PrivateFile
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OpenToOthers = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes the folder if needed and takes its access away from group and others.</summary>
    public static void EnsureFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, FolderMode);
        Tighten(folder, FolderMode);
    }

    /// <summary>Takes group and other access away from an existing file or folder that has any.</summary>
    public static void Tighten(string path, UnixFileMode owner = FileMode600)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & OpenToOthers) != 0) File.SetUnixFileMode(path, mode & ~OpenToOthers | owner);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> whole. With <paramref name="replace"/> false an
    /// existing file wins (another writer was first) and false is returned; IO failures are thrown.
    /// </summary>
    /// With <paramref name="backup"/> the file replaced is first renamed there, so the previous version stays whole beside it.
    public static bool WriteWhole(string path, ReadOnlySpan<byte> bytes, bool replace = true, Action<string>? beforeReplace = null,
        string? backup = null)
    {
        EnsureFolder(Path.GetDirectoryName(path));
        var tmp = path + ".tmp";
        // Deleting removes a planted link itself, never its target; CreateNew then refuses anything put back meanwhile.
        if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null) File.Delete(tmp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
        try
        {
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(tmp);
            if (!replace && File.Exists(path)) return false;
            // Two renames: a crash between them leaves the backup, which the reader falls back to.
            if (replace && backup != null && File.Exists(path)) File.Move(path, backup, overwrite: true);
            File.Move(tmp, path, overwrite: replace);
            return true;
        }
        catch (IOException) when (!replace && File.Exists(path))
        {
            return false;
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
