namespace Gorvane.client.net;

/// <summary>
/// Where the connection code writes: the trace log, the engine console, and the queue of trace
/// lines that the main loop writes out (for lines written where the trace log must not be touched).
/// </summary>
internal static class ClientLog
{
    /// <summary>Trace lines waiting for the main loop's pump.</summary>
    public static readonly ConcurrentList<string> pendingLog = new();

    public static void trace(string text) => Console.WriteLine(text);

    public static void console(string text) => Console.WriteLine(text);

    public static void queue(string text) => pendingLog.Add(text);
}
