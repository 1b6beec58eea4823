using System.Globalization;
using System.Reflection;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.client;

/// <summary>The kinds of log message the crash handler is given.</summary>
public enum LogKind { Error, Assert, Warning, Log, Exception }

public partial class InitScene
{
    /// <summary>Failures known to be harmless: never reported.</summary>
    public static readonly string[] crashSkipList =
    {
        "Could not find a part of the path",
        "Could not find file",
        "IOException: Disk full",
        "do not forget to call Shutdown() afterwards",
        // The UI kit's text field and layout utilities, and the run time's unsupported calls.
        "at Gorvane.Platform.Ui.InputField.Replace",
        "at Gorvane.Platform.Ui.InputField.LayoutSelf",
        "at Gorvane.Platform.Ui.RectTransform.Refresh",
        "PlatformNotSupportedException",
    };

    public const int CRASH_TRACE_TAIL = 30000;

    private static readonly object crashLock = new();
    private static readonly HashSet<string> reportedMessages = new(StringComparer.Ordinal);
    private static int mainThreadId = -1;
    private static Engine? crashEngine;
    private static bool processHooksAttached;

    private static bool onMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>
    /// Attaches the crash handler on the main thread: exceptions of frame callbacks, routines, UI handlers
    /// and frame systems (the engine's errors), of timer callbacks and tasks, and of the game's own timers
    /// and listener threads, which hand their failures to <see cref="Utils.exceptionHandler"/>.
    /// </summary>
    public static void attachCrashHandler()
    {
        Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
        var engine = Engine.Current;
        lock (crashLock)
        {
            if (crashEngine != engine)
            {
                if (crashEngine != null) crashEngine.Error -= handleException;
                engine.Error += handleException;
                crashEngine = engine;
            }
            Utils.exceptionHandler = handleException;
            if (processHooksAttached) return;
            processHooksAttached = true;
        }
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            e.SetObserved();
            handleException(e.Exception);
        };
        // Too late to keep the process: at least the trace log gets the reason.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Utils.trace("[ERROR][EXCEPTION] " + describe(ex) + "\n [STACK] +" + ex.StackTrace);
        };
    }

    /// <summary>An exception caught anywhere, on any thread, as an exception log message.</summary>
    public static void handleException(Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        handleVexelLog(describe(e), e.StackTrace ?? "", LogKind.Exception);
    }

    private static string describe(Exception e) => e.GetType().Name + ": " + e.Message;

    /// <summary>
    /// Traces every exception message and reports it to the web service, at most once per distinct
    /// message in the process, from the main thread while a scene is current. Never throws.
    /// </summary>
    public static void handleVexelLog(string logString, string stackTrace, LogKind type)
    {
        if (type != LogKind.Exception) return;
        logString ??= "";
        stackTrace ??= "";
        var main = onMainThread;
        var line = "[ERROR][EXCEPTION] " + logString + "\n [STACK] +" + stackTrace;
        if (main) Utils.trace(line);
        else DulmaBehaviour.pendingLog.Add(line);
        try
        {
            if (!main) return;
            var host = ModelLocator.getInstance().currentMonoScene;
            if (host == null || host.IsDestroyed || !host.IsActiveAndEnabled) return;
            foreach (var skip in crashSkipList)
                if (logString.Contains(skip, StringComparison.Ordinal) || stackTrace.Contains(skip, StringComparison.Ordinal)) return;
            // One exception repeating every frame would otherwise post its report sixty times a second.
            lock (crashLock)
                if (!reportedMessages.Add(logString)) return;
            var www = new WWWClient(host, Config.SUGGEST_URL) { Timeout = WWWClient.SERVICE_TIMEOUT };
            www.AddData("game", "gorvani");
            www.AddData("version", ModelLocator.getAppVersion());
            www.AddData("os", Config.OS);
            www.AddData("username", ModelLocator.getInstance().selfPlayerInfo.nickname ?? "");
            www.AddData("msg", crashMessage(logString, stackTrace));
            www.OnDone = onReportResult;
            www.OnFail = onReportFailed;
            www.Request();
        }
        catch (Exception)
        {
            // The handler never throws; a report that cannot be built is lost.
        }
    }

    /// <summary>The report's "msg": where the player was, the device, the exception and the end of the trace log.</summary>
    public static string crashMessage(string logString, string stackTrace)
    {
        var model = ModelLocator.getInstance();
        var version = ModelLocator.getAppVersion();
        return "[DULMA EXCEPTION VEXEL]\n roomID:" + model.roomID.ToString(CultureInfo.InvariantCulture)
            + "\n BOARD:" + model.gameType
            + "\n VERSION [" + version + "]\n CONFOS [" + Config.OS
            + "]\n OS [" + InitServices.device.operatingSystem + "]\n DEVICE [" + InitServices.device.deviceModel
            + "]\n LANG [" + Texts.inst.lang + "] plrID:" + model.selfPlayerInfo.id.ToString(CultureInfo.InvariantCulture)
            + "\n EXCEPTION: " + logString + "\n " + stackTrace
            + "\n TRACES:\n" + Utils.getTraceTail(CRASH_TRACE_TAIL);
    }

    public static void onReportResult(Gorvane.Platform.Net.HttpRequest? www) { }

    public static void onReportFailed(Gorvane.Platform.Net.HttpRequest? www) { }

    internal static void resetCrashForTest()
    {
        lock (crashLock)
        {
            reportedMessages.Clear();
            if (crashEngine != null) crashEngine.Error -= handleException;
            crashEngine = null;
        }
        Utils.exceptionHandler = null;
        Volatile.Write(ref mainThreadId, -1);
    }
}
