using Gorvane.board;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop;

/// <summary>
/// <c>--drive</c>: once the board is up, a driver plays its local seats on a faster game clock; the results
/// go to the console. Exit code 0 at game over, 1 on a traced exception or a stuck game. With a screenshot
/// asked for, the end stays on screen for some frames first, so the shot shows the results table.
/// </summary>
public sealed class DesktopDrive
{
    /// <summary>How much faster than real time a driven game runs.</summary>
    public const float TIME_SCALE = 100f;

    private readonly Engine _engine;
    private GameDriver? _driver;
    private int? _exit;
    private int _framesWithoutBoard;
    private readonly int _holdFrames;
    private int? _result;
    private int _heldFrames;

    public DesktopDrive(Engine engine, int holdFrames = 0)
    {
        _engine = engine;
        _holdFrames = holdFrames;
        _engine.Time.TimeScale = TIME_SCALE;
        // Frames as fast as they draw, so each covers less of the faster game time.
        Screen.TargetFrameRate = 0;
        Raylib_cs.Raylib.SetTargetFPS(0);
        // The driver needs frames, not pictures: the fastest level draws no shadows and no picture effect.
        client.InitServices.display.setQualityLevel(0, false);
    }

    /// <summary>Before the board loads: the game's timed steps (robots' thinking, notices) run on the faster clock too.</summary>
    public static void SpeedUpTimers() => foundation.EasyTimer.resetForTest(new ScaledScheduler(RealScheduler.Instance, TIME_SCALE));

    /// <summary>The local-link set-up played before the board, when the program links with another (<c>--link-host</c>, <c>--link-join</c>).</summary>
    public static DesktopLink? Link { get; set; }

    /// <summary>Null while the game goes on; checked after each frame.</summary>
    public int? ExitCode
    {
        get
        {
            if (_result is { } result && _exit == null && ++_heldFrames >= _holdFrames) _exit = result;
            if (_exit != null && Link?.HoldExit() == true) return null;
            // A board left before its game over (a lost link or connection) ends the drive: nothing would come any more.
            if (_driver is { IsDestroyed: true } && _exit == null)
            {
                Console.Error.WriteLine("--drive: the board was left before the game ended; presses " + string.Join(",", _driver.presses.TakeLast(12)));
                _exit = 1;
            }
            if (_exit != null || _driver != null) return _exit;
            if (GameObject.Find("/Scripts")?.GetComponent<GorvaneScene>() is not { root: not null } scene)
            {
                if (Link?.Step() is { } failed)
                {
                    Console.Error.WriteLine(failed);
                    _exit = 1;
                }
                if (Link != null) return _exit;
                if (++_framesWithoutBoard > 600)
                {
                    Console.Error.WriteLine("--drive: no board scene came up");
                    _exit = 1;
                }
                return _exit;
            }
            _driver = scene.drive((ok, lines) =>
            {
                foreach (var line in lines) (ok ? Console.Out : Console.Error).WriteLine(line);
                _result = ok ? 0 : 1;
            });
            return _exit;
        }
    }
}

/// <summary>A scheduler whose delays are shortened by a factor.</summary>
public sealed class ScaledScheduler(IScheduler inner, float factor) : IScheduler
{
    public IClock Clock => inner.Clock;
    public IScheduledTask Schedule(TimeSpan delay, Action action) => inner.Schedule(delay / factor, action);
    public IScheduledTask SchedulePeriodic(TimeSpan dueTime, TimeSpan period, Action action)
        => inner.SchedulePeriodic(dueTime / factor, period / factor, action);
}
