using System.Numerics;
using Gorvane.board;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.foundation;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;
using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>
/// <c>--click TARGET</c> (repeatable): once the board is up, clicks each target in turn through the X
/// server's pointer, so the press travels the whole way a mouse click does (window library, the UI's and the
/// game's input, the board's pointer and 3D-button picking). Targets: <c>box:N</c> (the projected centre of
/// square N) and <c>done</c> (the end-turn button, once a driver has played the local seat up to it). What the
/// board made of each click goes to the console; exit code 0 when every click was received, 1 otherwise.
/// More targets for a run played by the pointer alone: <c>roll</c> (the dice's roll cue), <c>button:PATH</c>
/// (a shown, usable screen button by its name or the end of its path, e.g. <c>button:BuildButton</c>) and
/// <c>board:NAME</c> (a board button such as <c>board:DismissButton</c>, the DONE that closes a selection).
/// Each waits until its target shows. Once a <c>roll</c> is among the targets, <c>done</c> no longer drives.
/// </summary>
public sealed class DesktopClicks : IDisposable
{
    /// <summary>Game clock speed while the driver plays up to the end-turn button.</summary>
    public const float WAIT_TIME_SCALE = 10f;
    private const int SettleFrames = 90, PressAt = 3, ReleaseAt = 8, WatchFrames = 240, BoardFrames = 900;
    private const int TurnFrames = 60 * 240;

    private readonly Engine _engine;
    private readonly Queue<string> _targets;
    private readonly X11Pointer? _pointer = X11Pointer.TryOpen();
    private GorvaneScene? _scene;
    private GameDriver? _driver;
    private string? _target;
    private int _frames, _stepFrames, _pressFrame = -1;
    private string? _commandAfterRelease;
    private bool _released, _clicked;
    private readonly bool _byPointer;
    private Button? _button;
    private int? _exit;

    public DesktopClicks(Engine engine, IEnumerable<string> targets)
    {
        _engine = engine;
        _targets = new Queue<string>(targets);
        _byPointer = _targets.Contains("roll");
    }

    /// <summary>A target the option accepts.</summary>
    public static bool IsTarget(string s) => s is "done" or "roll"
        || (s.StartsWith("box:", StringComparison.Ordinal) && int.TryParse(s.AsSpan(4), out var n) && n >= 0)
        || (s.StartsWith("button:", StringComparison.Ordinal) && s.Length > 7)
        || (s.StartsWith("board:", StringComparison.Ordinal) && s.Length > 6);

    private string Arg => _target![(_target!.IndexOf(':') + 1)..];
    private bool Is(string kind) => _target!.StartsWith(kind + ":", StringComparison.Ordinal);

    /// <summary>Null while clicks are still to come; checked after each frame.</summary>
    public int? ExitCode
    {
        get
        {
            if (_exit == null) Step();
            return _exit;
        }
    }

    private void Fail(string why)
    {
        Console.Error.WriteLine("--click: " + why);
        _exit = 1;
    }

    private void Step()
    {
        _frames++;
        if (_pointer == null) { Fail("no X display with the test extension to click through"); return; }
        if (_scene == null)
        {
            _scene = GameObject.Find("/Scripts")?.GetComponent<GorvaneScene>() is { root: not null } s ? s : null;
            if (_scene == null && _frames > BoardFrames) Fail("no board scene came up");
            if (_scene != null) CommandHandler.getInstance().applied += Seen;
            return;
        }
        if (_target == null)
        {
            if (!_targets.TryDequeue(out _target))
            {
                Console.WriteLine("clicks done");
                _exit = 0;
                return;
            }
            _stepFrames = 0;
            _pressFrame = -1;
            _released = false;
            _clicked = false;
            _commandAfterRelease = null;
        }
        _stepFrames++;
        if (_pressFrame < 0)
        {
            if (!Ready())
            {
                if (_stepFrames > TurnFrames) Fail("timed out waiting to click " + _target);
                return;
            }
            _pressFrame = _stepFrames;
            if (_button != null) _button.OnClick.AddListener(Clicked);
        }
        var at = _stepFrames - _pressFrame;
        if (at == 0)
        {
            if (Aim() is not { } p) { Fail(_target + " is not on the screen"); return; }
            Console.WriteLine($"click {_target} at {p.X:0},{p.Y:0}");
            _pointer.MoveToWindow(p.X, p.Y);
        }
        else if (at == PressAt) _pointer.Left(true);
        else if (at == ReleaseAt) { _pointer.Left(false); _released = true; }
        else if (at > ReleaseAt)
        {
            if (Received() is { } what)
            {
                Console.WriteLine($"received {_target}: {what}");
                if (_target == "done") StopDriver();
                Unhook();
                _target = null;
            }
            else if (at > ReleaseAt + WatchFrames) Fail($"the board did not take the click on {_target}");
        }
    }

    private void Seen(string name, Message? message)
    {
        if (_released) _commandAfterRelease ??= name;
    }

    private void Clicked() => _clicked = true;

    private void Unhook()
    {
        _button?.OnClick.RemoveListener(Clicked);
        _button = null;
    }

    /// <summary>The board's 3D button of that name, when it shows.</summary>
    private GameObject? BoardButton(string name)
        => _scene!.root is { } root && Utils.FindInactiveGameObject(root, name) is { ActiveInHierarchy: true } go && go.GetComponent<ButtonLogic>() != null ? go : null;

    /// <summary>The first shown, usable screen button whose name or path ends so, not covered by something else.</summary>
    private Button? ScreenButton(string path)
    {
        foreach (var s in Selectable.AllActive(_engine.EventSystem))
            if (s is Button { IsInteractable: true } b && !b.IsCovered && PathOf(b.Transform).EndsWith(path, StringComparison.Ordinal)
                && PathOf(b.Transform) is var full && (full.Length == path.Length || full[full.Length - path.Length - 1] == '/'))
                return b;
        return null;
    }

    private static string PathOf(Gorvane.Platform.Core.Transform t) => t.Parent == null ? t.Name : PathOf(t.Parent) + "/" + t.Name;

    /// <summary>Whether the target shows and the screen has rested; the game runs fast while it waits.</summary>
    private bool Shown(bool shows)
    {
        if (!shows)
        {
            _engine.Time.TimeScale = WAIT_TIME_SCALE;
            _stepFrames = Math.Min(_stepFrames, 1);
            return false;
        }
        _engine.Time.TimeScale = 1f;
        return _stepFrames > SettleFrames;
    }

    private bool Ready()
    {
        var s = _scene!;
        // While the opening camera flight plays, a click only ends it: wait until the board is at rest.
        if (s.introFlight?.playing == true) return Shown(false);
        if (_target == "roll") return Shown(s.rollButtonGO is { ActiveInHierarchy: true } && PopupManager.instance?.hasPopupShown() != true);
        if (Is("board")) return Shown(BoardButton(Arg) != null);
        if (Is("button"))
        {
            _button = ScreenButton(Arg);
            return Shown(_button != null);
        }
        if (Is("box"))
            return _stepFrames > SettleFrames && !s.landInfoPanel.ActiveInHierarchy;
        if (_byPointer) return Shown(s.finishTurnButton is { ActiveInHierarchy: true });
        // The end-turn button: a driver plays the local seat until the button shows, then the pointer takes over.
        if (_driver == null)
        {
            _driver = s.drive((ok, lines) => { if (!ok) Fail(string.Join(" ", lines)); });
            _driver.leaves = what => what == "done";
            _engine.Time.TimeScale = WAIT_TIME_SCALE;
        }
        if (s.finishTurnButton is not { ActiveInHierarchy: true })
        {
            _stepFrames = Math.Min(_stepFrames, 1);
            return false;
        }
        // Real speed from here, and long enough for the camera to come to rest over the board.
        _engine.Time.TimeScale = 1f;
        return _stepFrames > SettleFrames;
    }

    /// <summary>Where the target is on the screen, in window pixels.</summary>
    private Vector2? Aim()
    {
        var s = _scene!;
        if (_button != null) return _button.Rect.ScreenRect.Center;
        if (_target == "done") return BoardAim.BoardButton(s.finishTurnButton);
        if (Is("board")) return BoardAim.BoardButton(BoardButton(Arg));
        if (_target == "roll") return BoardAim.Dice(s);
        return BoardAim.Square(s, int.Parse(_target!.AsSpan(4)));
    }

    /// <summary>What the board did with the click, or null while nothing shows yet.</summary>
    private string? Received()
    {
        var s = _scene!;
        if (_target == "done")
            return s.finishTurnButton is { ActiveInHierarchy: false } && _commandAfterRelease != null
                ? "end turn sent; the game answered " + _commandAfterRelease
                : null;
        if (_target == "roll")
            return s.rollButtonGO is { ActiveInHierarchy: false } && _commandAfterRelease != null ? "rolled; the game answered " + _commandAfterRelease : null;
        if (Is("button")) return _clicked ? "pressed " + PathOf(_button!.Transform) : null;
        if (Is("board")) return BoardButton(Arg) == null ? "pressed; it closed" + (_commandAfterRelease is { } c ? ", the game answered " + c : "") : null;
        // In a selection (build, sell, mortgage, redeem) a square's click is the choice, answered by the game.
        if (!s.landInfoPanel.ActiveInHierarchy)
            return _byPointer && _commandAfterRelease != null ? "chosen; the game answered " + _commandAfterRelease : null;
        // The card open must be the clicked square's, not one a stray press or a neighbour opened.
        var shown = s.landInfoPanel.GetComponentsInChildren<Text>().FirstOrDefault(t => t.GameObject.Name == "CardNameText")?.Value;
        var n = int.Parse(_target!.AsSpan(4));
        var own = s.boardView?.getPropertyCardByID("land" + n, false, false) is { } card ? Texts.inst.get(CardItems.displayName(card)) : null;
        return shown != null && shown == own ? $"the square's land card is open ({shown})" : $"another card is open ({shown}, not {own})";
    }

    private void StopDriver()
    {
        if (_driver != null) GameObject.Destroy(_driver);
        _driver = null;
    }

    public void Dispose()
    {
        if (_scene != null) CommandHandler.getInstance().applied -= Seen;
        Unhook();
        _pointer?.Dispose();
    }
}
