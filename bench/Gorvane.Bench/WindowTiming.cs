using System.Diagnostics;
using System.Runtime.InteropServices;
using Gorvane.Desktop;
using Gorvane.Platform.Core;
using Raylib_cs;

namespace Gorvane.Bench;

/// <summary>Timing of frames in a real window, each up to the finished picture (the driver is made to finish its work).</summary>
internal static class WindowTiming
{
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    public static extern void GlFinish();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec, Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>Processor time of every thread of the process (the software renderer's too), in ms: steadier than the clock on a busy machine.</summary>
    public static double CpuMs()
    {
        ClockGetTime(2, out var t); // CLOCK_PROCESS_CPUTIME_ID
        return t.Sec * 1e3 + t.Nsec / 1e6;
    }

    /// <summary>Processor time of the calling thread, in ms.</summary>
    public static double ThreadCpuMs()
    {
        ClockGetTime(3, out var t); // CLOCK_THREAD_CPUTIME_ID
        return t.Sec * 1e3 + t.Nsec / 1e6;
    }

    /// <summary>
    /// Opens the uncapped window of a timed run, <c>[rounds] [WxH]</c> after the run's option (5 rounds at
    /// 1280x720 by default) with the game's multisampling; false without a display.
    /// </summary>
    public static bool Open(string[] args, out int rounds, out int w, out int h)
    {
        rounds = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 5;
        (w, h) = (1280, 720);
        if (args.Length > 2 && args[2].Split('x') is [var ws, var hs] && int.TryParse(ws, out var pw) && int.TryParse(hs, out var ph)) (w, h) = (pw, ph);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "Gorvane bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (is there a display?)"); return false; }
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>One whole frame of the engine, in ms.</summary>
    public static double Frame(Engine engine)
    {
        var watch = Stopwatch.StartNew();
        Raylib.BeginDrawing();
        engine.RunFrame();
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        Raylib.EndDrawing();
        return watch.Elapsed.TotalMilliseconds;
    }

    public static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}

/// <summary>The game's renderer with the UI pass timed on its own (the driver finishes the 3D pass first).</summary>
internal sealed class SplitRenderer : IRenderer
{
    private readonly RaylibRenderer _inner = new();
    public double UiMs { get; private set; }
    /// <summary>Up to the UI's commands handed to the driver, before it has drawn them.</summary>
    public double SubmitMs { get; private set; }
    /// <summary>Processor time of the UI, the renderer's threads included.</summary>
    public double UiCpuMs { get; private set; }

    /// <summary>The 3D pass up to its commands handed to the driver, and the wait for the driver to draw them.</summary>
    public double Submit3DMs { get; private set; }
    public double Finish3DMs { get; private set; }

    /// <summary>Off, the frame is drawn whole as the game draws it: the wait between the passes stops the driver
    /// overlapping the UI's commands with the 3D pass's pixels, which the game never does.</summary>
    public bool Split { get; set; } = true;

    public void Render(Engine engine)
    {
        if (!Split)
        {
            _inner.Render(engine);
            return;
        }
        var watch = Stopwatch.StartNew();
        _inner.Draw3D();
        Rlgl.DrawRenderBatchActive();
        Submit3DMs = watch.Elapsed.TotalMilliseconds;
        WindowTiming.GlFinish();
        Finish3DMs = watch.Elapsed.TotalMilliseconds - Submit3DMs;
        watch.Restart();
        var cpu = WindowTiming.CpuMs();
        _inner.DrawUi();
        Rlgl.DrawRenderBatchActive();
        SubmitMs = watch.Elapsed.TotalMilliseconds;
        WindowTiming.GlFinish();
        UiMs = watch.Elapsed.TotalMilliseconds;
        UiCpuMs = WindowTiming.CpuMs() - cpu;
    }
}
