/*
 * Feeds 150 MB files to the preferences store and the app settings and measures memory to show
 * that the contents are not loaded. The sparse helper makes such a file cheaply, and
 * allocatedDuring counts the bytes allocated while it is opened. The log sink and AppSettings are
 * static, so Dispose puts them back before other tests use them.
 */
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;

namespace Gorvane.Platform.Tests.Storage;

/// <summary>Settings and preference files far larger than any the game writes are refused unread.</summary>
public sealed class OversizedFileTests : IDisposable
{
    private const long Huge = 150L * 1024 * 1024;
    private readonly string _dir = Directory.CreateTempSubdirectory("gorvane-big-").FullName;
    private readonly List<string> _traces = new();

    public OversizedFileTests() => PlatformLog.Sink = _traces.Add;

    public void Dispose()
    {
        PlatformLog.Sink = null;
        AppSettings.UserFolder = null;
        AppSettings.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>A file of <paramref name="size"/> bytes that takes no room on disk (its bytes read as zeros).</summary>
    private string sparse(string name, long size, string start = "{")
    {
        var path = Path.Combine(_dir, name);
        using var fs = File.Create(path);
        fs.Write(System.Text.Encoding.UTF8.GetBytes(start));
        // Setting the length after writing the start extends the file with zeros up to the full
        // size.
        fs.SetLength(size);
        return path;
    }

    /// <summary>
    /// Counts only what the calling thread allocates, so the action has to do its work on this
    /// thread.
    /// </summary>
    private static long allocatedDuring(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_huge_preferences_file_is_set_aside_unread_and_the_game_starts_empty()
    {
        var path = sparse(Preferences.FileName, Huge);
        Preferences? prefs = null;
        var allocated = allocatedDuring(() => prefs = new Preferences(path));
        // Loading 150 MB would go far over this limit, while ordinary set-up and logging stay
        // under it.
        Assert.True(allocated < 8 * 1024 * 1024, $"{allocated} bytes allocated");
        Assert.Equal(0, prefs!.GetInt("numGameOpens", 0));
        Assert.False(File.Exists(path));
        // The full length shows that the file was moved aside whole, not cut short or rewritten.
        Assert.Equal(Huge, new FileInfo(path + ".damaged").Length);
        Assert.Contains(_traces, t => t.Contains("refused") && t.Contains(path));
        prefs.SetInt("numGameOpens", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(path).GetInt("numGameOpens", 0));
    }

    [Fact]
    public void A_huge_settings_file_is_ignored_unread_while_a_normal_one_is_read()
    {
        AppSettings.UserFolder = _dir;
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"WEB_URL\": \"http://127.0.0.1:9\"}");
        AppSettings.Reset();
        Assert.Equal("http://127.0.0.1:9", AppSettings.Get("WEB_URL"));

        // The file opens with a readable WEB_URL entry, so a reader that took in just the
        // beginning would return that address and fail the last check.
        sparse("settings.json", Huge, "{\"WEB_URL\": \"http://127.0.0.1:9\", \"x\": \"");
        AppSettings.Reset();
        string? value = "unset";
        var allocated = allocatedDuring(() => value = AppSettings.Get("WEB_URL"));
        Assert.True(allocated < 8 * 1024 * 1024, $"{allocated} bytes allocated");
        Assert.NotEqual("http://127.0.0.1:9", value);
    }
}
