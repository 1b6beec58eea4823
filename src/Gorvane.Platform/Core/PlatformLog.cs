namespace Gorvane.Platform.Core;

/// <summary>
/// Where the engine layer's traces go. The game sets <see cref="Sink"/> to its own trace log;
/// until then lines go to standard error.
/// </summary>
public static class PlatformLog
{
    public static Action<string>? Sink { get; set; }

    public static void Info(string line) => Write("[INFO] " + line);
    public static void Warning(string line) => Write("[WARNING] " + line);
    public static void Error(string line) => Write("[ERROR] " + line);

    public static void Write(string line)
    {
        var s = Sink;
        if (s != null)
        {
            try { s(line); return; }
            catch (Exception) { /* a broken sink must not break the frame; fall back below */ }
        }
        Console.Error.WriteLine(line);
    }
}
