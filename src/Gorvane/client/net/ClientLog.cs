namespace Gorvane.client;

/// <summary>Trace lines written off the main loop, waiting for the pump to write them out.</summary>
internal static class ClientLog
{
    public static readonly ConcurrentList<string> pendingLog = new();

    public static void queue(string text) => pendingLog.Add(text);
}
