using System.Globalization;
using System.Text;
using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>The process-wide trace log and small utilities used everywhere.</summary>
public static partial class Utils
{
    // The log keeps at least the longest tail a report takes (30,000 characters). It is trimmed from
    // the front in large steps so that an append never copies the whole log.
    internal const int TRACE_KEEP = 64 * 1024;
    internal const int TRACE_TRIM_AT = 128 * 1024;

    private static readonly StringBuilder traceLog = new(TRACE_TRIM_AT + 1024);
    // A test that runs beside others traces into a log of its own (its flow and the threads it starts).
    private static readonly AsyncLocal<StringBuilder?> ownLog = new();

    private static readonly object randLock = new();
    private static readonly Random rand = new();

    /// <summary>Clock for the time of day in trace lines and time stamps.</summary>
    public static IClock clock { get; set; } = new SystemClock();

    /// <summary>Where console output goes: (text, isWarning). Replaceable so tests can watch it.</summary>
    internal static Action<string, bool> consoleSink = terminal;

    private static void terminal(string text, bool isWarning) => Console.Out.WriteLine(text);

    /// <summary>The whole in-memory trace log (bounded; the oldest lines go first).</summary>
    public static string traceTexts
    {
        get { var log = currentLog; lock (log) return log.ToString(); }
    }

    /// <summary>The last <paramref name="maxChars"/> characters of the trace log, or all of it when shorter.</summary>
    public static string getTraceTail(int maxChars)
    {
        var log = currentLog;
        lock (log)
        {
            var n = Math.Clamp(maxChars, 0, log.Length);
            return log.ToString(log.Length - n, n);
        }
    }

    /// <summary>Appends "[NOW HH:mm:ss] text" and a line feed to the trace log. Never throws.</summary>
    public static void trace(string? text)
    {
        text = maskSecrets(text ?? "");
        try
        {
            if (appendTrace(text) && Config.LOGS_ENABLED)
                writeConsole(text, text.Contains("[ERROR]") || text.Contains("[WARNING]"));
        }
        catch (Exception)
        {
            // Tracing must never break its caller.
        }
    }

    // One timed line into the log; true when it went to the shared log (not a thread's own).
    private static bool appendTrace(string text)
    {
        try
        {
            string time;
            try { time = clock.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture); }
            catch (Exception) { time = "--:--:--"; }
            var own = ownLog.Value;
            var log = own ?? traceLog;
            lock (log)
            {
                log.Append("[NOW ").Append(time).Append("] ").Append(text).Append('\n');
                if (log.Length > TRACE_TRIM_AT) trimTrace(log);
            }
            return own == null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static StringBuilder currentLog => ownLog.Value ?? traceLog;

    private static void trimTrace(StringBuilder log)
    {
        var cut = log.Length - TRACE_KEEP;
        // Cut after a line end so the log still starts with a whole line.
        var i = cut;
        while (i < log.Length && log[i - 1] != '\n') i++;
        if (i < log.Length) cut = i;
        log.Remove(0, cut);
    }

    /// <summary>Writes to the engine console: warning level or information level, never error level.</summary>
    public static void writeConsole(string text, bool isWarning)
    {
        // The terminal a player started the game from is not the game's console: unless logs are asked for,
        // its lines join the trace log.
        if (consoleSink == (Action<string, bool>)terminal && !Config.LOGS_ENABLED)
        {
            appendTrace(maskSecrets(text ?? ""));
            return;
        }
        try { consoleSink(text, isWarning); }
        catch (Exception) { /* console trouble is not the caller's */ }
    }

    /// <summary>
    /// Where code that catches an unexpected exception (timers, listener threads) hands it on, from any
    /// thread; the first scene installs its crash handler here. Null until then.
    /// </summary>
    public static Action<Exception>? exceptionHandler;

    /// <summary>Hands an unexpected exception to <see cref="exceptionHandler"/>; never throws.</summary>
    public static void reportException(Exception e)
    {
        try { exceptionHandler?.Invoke(e); }
        catch (Exception) { /* the handler's trouble is not the caller's */ }
    }

    /// <summary>An exception for a trace line whose text is ours: its type, message and stack.</summary>
    public static string exceptionText(Exception e) => e.GetType().Name + ": " + e.Message + " | " + e.StackTrace;

    /// <summary>Sends the engine layer's own traces into this trace log.</summary>
    public static void installPlatformLog() => PlatformLog.Sink = trace;

    // The web service takes passwords in the address path; "/password/x" and "/password2/x" never reach a log.
    private static readonly System.Text.RegularExpressions.Regex PasswordInPath =
        new("(/password2?/)[^/?#\\s]*", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The text with the value after every "/password/" and "/password2/" replaced by "***".</summary>
    public static string maskSecrets(string text)
        => text.Contains("/password", StringComparison.Ordinal) ? PasswordInPath.Replace(text, "$1***") : text;

    /// <summary>Test hook: empties the trace log.</summary>
    [SingletonReset]
    internal static void resetTraceForTest()
    {
        var log = currentLog;
        lock (log) log.Clear();
    }

    /// <summary>
    /// Test hook: until disposed, the traces of the calling flow (and of the tasks it starts) go to a
    /// log of their own and are not mirrored to the console, so a test running beside others neither
    /// reads nor floods theirs.
    /// </summary>
    internal static IDisposable traceToOwnLogForTest()
    {
        var previous = ownLog.Value;
        ownLog.Value = new StringBuilder();
        return new OwnLogScope(previous);
    }

    private sealed class OwnLogScope(StringBuilder? previous) : IDisposable
    {
        public void Dispose() => ownLog.Value = previous;
    }

    // ---- numbers ----

    public static int parseInt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        return int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static int parseInt(int value) => value;

    public static int parseInt(bool value) => value ? 1 : 0;

    public static int[] toIntArray(string?[] texts)
    {
        var result = new int[texts.Length];
        for (var i = 0; i < texts.Length; i++) result[i] = parseInt(texts[i]);
        return result;
    }

    /// <summary>A uniform integer from min to max, both included, from one shared generator.</summary>
    public static int randRange(int min, int max)
    {
        if (max <= min) return min;
        lock (randLock) return (int)rand.NextInt64(min, (long)max + 1);
    }

    /// <summary>i/to rounded to the nearest integer (ties to even), times to, cut to an integer.</summary>
    public static int RoundOff(float i, float to)
    {
        var q = i / to;
        var r = MathF.Round(q, MidpointRounding.ToEven);
        return (int)(r * to);
    }

    // ---- texts and times ----

    public static string truncateText(string? text, int maxLength)
    {
        text ??= "";
        if (text.Length <= maxLength) return text;
        return text.Substring(0, Math.Max(0, maxLength - 1)) + "...";
    }

    /// <summary>The local time as "HH:mm".</summary>
    public static string getTimeStampString() => clock.Now.ToString("HH:mm", CultureInfo.InvariantCulture);

    /// <summary>65 -> "1:05", 600 -> "10:00".</summary>
    public static string secondsToMinutes(int seconds)
    {
        var minutes = (int)Math.Floor(seconds / 60.0);
        var rest = seconds - minutes * 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>Hours (0-23) and minutes of the duration as "HH:mm"; whole days are not shown.</summary>
    public static string secondsToHoursAndMinutes(int seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Hours, t.Minutes);
    }

    public static string Reverse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>Consecutive pieces of maxLength characters, the last one holding the rest; lazy.</summary>
    public static IEnumerable<string> SplitByLength(string str, int maxLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 1);
        return split(str ?? "", maxLength);

        static IEnumerable<string> split(string s, int n)
        {
            var index = 0;
            while (index + n < s.Length)
            {
                yield return s.Substring(index, n);
                index += n;
            }
            yield return s.Substring(index);
        }
    }

    // ---- arrays ----

    /// <summary>A copy rotated left by one: element 0 moves to the end.</summary>
    public static T[] shift<T>(T[] array)
    {
        var result = new T[array.Length];
        if (array.Length == 0) return result;
        Array.Copy(array, 1, result, 0, array.Length - 1);
        result[^1] = array[0];
        return result;
    }

    public static int[] sortDescendingIntArray(int[] array)
    {
        var copy = (int[])array.Clone();
        Array.Sort(copy, (a, b) => b.CompareTo(a));
        return copy;
    }

    /// <summary>Land ids sorted by the number after their first four characters ("land12" -> 12).</summary>
    public static string[] sortLandsArray(string[] lands)
        => lands.OrderBy(id => parseInt(id != null && id.Length > 4 ? id.Substring(4) : "")).ToArray();

    // ---- editions ----

    /// <summary>The app's store web page for the configured OS; "" when the OS has none.</summary>
    public static string getStoreURL() => Config.OS switch
    {
        "android" => Config.ANDROID_APP_PAGE_URL,
        "apple" => Config.APPLE_APP_PAGE_URL,
        "windows" => Config.WINDOWS_APP_PAGE_URL,
        _ => "",
    };

    /// <summary>Whether the edition runs as a desktop application.</summary>
    public static bool isDesktop()
    {
        switch (Config.OS)
        {
            case "steam": return true;
            case "ps4":
            case "xbox":
            case "switch": return false;
        }
        return Config.RUNS_AS_DESKTOP;
    }
}
