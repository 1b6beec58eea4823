using Gorvane.Platform.Storage;

namespace Gorvane.Tests.Client;

/// <summary>Waiting on real threads and sockets: conditions with a generous time-out, never fixed sleeps.</summary>
internal static class Waits
{
    // Generous: a machine running several test processes can hold a loopback answer back for seconds.
    public static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    /// <summary>
    /// One frame of a connection as the old blocking reconnect made it: the update, and when it started a
    /// connect, the frames that finish it (on the socket's own time).
    /// </summary>
    public static void Frame(Gorvane.client.CoreClient c)
    {
        c.update();
        Assert.True(Until(() =>
        {
            if (!c.isConnecting) return true;
            c.update();
            return !c.isConnecting;
        }), "the connect did not finish");
    }

    public static bool Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow + Long;
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Yield();
        }
        return true;
    }
}

/// <summary>A preference store of its own in a temporary folder, made the shared one.</summary>
internal sealed class TempPreferences : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "gorvane-prefs-" + Guid.NewGuid().ToString("N"));

    public TempPreferences() => Reopen();

    public string FilePath => Path.Combine(Folder, Preferences.FileName);

    /// <summary>Reads the store again from its file, as a new process would.</summary>
    public void Reopen() => Preferences.Shared = new Preferences(FilePath);

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
