using Gorvane.board;
using Gorvane.Platform.Core;

namespace Gorvane.Desktop;

/// <summary>
/// <c>--drive</c>: once the board is up, a driver plays its local seats on a faster game clock; the results
/// go to the console. Exit code 0 at game over, 1 on a traced exception or a stuck game. With a screenshot
/// asked for, the end stays on screen for some frames first, so the shot shows the results table.
/// With <c>--pointer</c> the X server's pointer makes every press the driver chooses, on a clock only a few times
/// faster than real (a robot's offer must wait long enough to be answered), and the driver also builds and
/// mortgages out of debt; <c>--until build,debt,offer</c> ends the run once each named thing was done.
/// </summary>
public sealed class DesktopDrive : IDisposable
{
    /// <summary>How much faster than real time a driven game runs.</summary>
    public const float TIME_SCALE = 100f;
    /// <summary>The same with the pointer: the pointer needs the screen at rest, a robot's offer time to be answered.</summary>
    public const float POINTER_TIME_SCALE = 3f;
    /// <summary>What <c>--until</c> accepts.</summary>
    public static readonly IReadOnlyList<string> GOALS = new[] { "build", "debt", "offer" };

    private readonly Engine _engine;
    private GameDriver? _driver;
    private int? _exit;
    private int _framesWithoutBoard;
    private readonly int _holdFrames;
    private int? _result;
    private int _heldFrames;
    private readonly bool _pointer;
    private readonly IReadOnlyList<string> _until;
    private PointerHand? _hand;
    private X11Pointer? _x;
    private readonly string? _shot;

    public DesktopDrive(Engine engine, int holdFrames = 0, bool pointer = false, IReadOnlyList<string>? until = null, string? shot = null)
    {
        _engine = engine;
        _holdFrames = holdFrames;
        _pointer = pointer;
        _until = until ?? Array.Empty<string>();
        _shot = shot;
        _engine.Time.TimeScale = pointer ? POINTER_TIME_SCALE : TIME_SCALE;
        // Frames as fast as they draw, so each covers less of the faster game time.
        if (!pointer)
        {
            Screen.TargetFrameRate = 0;
            Raylib_cs.Raylib.SetTargetFPS(0);
        }
        // The driver needs frames, not pictures: the fastest level draws no shadows and no picture effect.
        client.InitServices.display.setQualityLevel(0, false);
    }

    /// <summary>Before the board loads: the game's timed steps (robots' thinking, notices) run on the faster clock too.</summary>
    public static void SpeedUpTimers(bool pointer)
        => foundation.EasyTimer.resetForTest(new ScaledScheduler(RealScheduler.Instance, pointer ? POINTER_TIME_SCALE : TIME_SCALE));

    /// <summary>
    /// The goals the pointer's taken presses met, in order: "build" (a house built, then that turn ended),
    /// "debt" (a mortgage, which the driver makes only in debt, then that turn ended), "offer" (a trade offer answered).
    /// </summary>
    public static List<string> GoalsMet(IEnumerable<string> taken)
    {
        var met = new List<string>();
        string? pending = null;
        void meet(string goal) { if (!met.Contains(goal)) met.Add(goal); }
        foreach (var what in taken)
        {
            if (what.StartsWith("build on ", StringComparison.Ordinal)) pending ??= "build";
            else if (what.StartsWith("mortgage ", StringComparison.Ordinal) && what != "mortgage in debt") pending = "debt";
            else if (what is "trade reject" or "trade ok") meet("offer");
            else if (what == "done" && pending != null)
            {
                meet(pending);
                pending = null;
            }
            else if (what == "roll") pending = null;
        }
        return met;
    }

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
            if (_hand != null && _exit == null && _result == null) StepPointer();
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
            if (_pointer && (_x ??= X11Pointer.TryOpen()) == null)
            {
                Console.Error.WriteLine("--pointer: no X display with the test extension to click through");
                return _exit = 1;
            }
            _driver = scene.drive((ok, lines) =>
            {
                foreach (var line in lines) (ok ? Console.Out : Console.Error).WriteLine(line);
                var missing = _hand == null ? new List<string>() : _until.Except(GoalsMet(_hand.Taken)).ToList();
                if (ok && missing.Count > 0) Console.Error.WriteLine("--until: the game ended before " + string.Join(",", missing));
                _result = ok && missing.Count == 0 ? 0 : 1;
            });
            if (_pointer)
            {
                _hand = new PointerHand(_engine, _x!, scene) { ShotsLike = _shot };
                _driver.hand = _hand;
                _driver.manages = true;
            }
            return _exit;
        }
    }

    private void StepPointer()
    {
        _hand!.Step();
        // Real speed while a press is under way, so what the pointer aims at stays put.
        _engine.Time.TimeScale = _hand.busy ? 1f : POINTER_TIME_SCALE;
        if (_hand.Fault is { } fault)
        {
            Console.Error.WriteLine("--pointer: " + fault + "; presses " + string.Join(",", _driver!.presses.TakeLast(12)));
            _exit = 1;
        }
        else if (_until.Count > 0 && !_until.Except(GoalsMet(_hand.Taken)).Any())
        {
            Console.WriteLine("pointer: did " + string.Join(",", _until));
            _exit = 0;
        }
    }

    public void Dispose() => _x?.Dispose();
}

/// <summary>A scheduler whose delays are shortened by a factor.</summary>
public sealed class ScaledScheduler(IScheduler inner, float factor) : IScheduler
{
    public IClock Clock => inner.Clock;
    public IScheduledTask Schedule(TimeSpan delay, Action action) => inner.Schedule(delay / factor, action);
    public IScheduledTask SchedulePeriodic(TimeSpan dueTime, TimeSpan period, Action action)
        => inner.SchedulePeriodic(dueTime / factor, period / factor, action);
}
