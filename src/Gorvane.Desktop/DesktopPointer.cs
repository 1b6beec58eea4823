using System.Numerics;
using Gorvane.board;
using Gorvane.screen;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>Where the board's targets are on the screen, in window pixels; null when off the screen.</summary>
internal static class BoardAim
{
    public static Vector2? Project(Vector3 world)
    {
        if (Camera.Main is not { } cam) return null;
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X >= Screen.Width || p.Y >= Screen.Height) return null;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of a board button's cap (DONE, the selection's DONE, bankruptcy).</summary>
    public static Vector2? BoardButton(GameObject? go)
        => go?.Transform.Find("buttonMesh")?.GameObject.GetComponent<MeshRenderer>() is { } cap ? Project(cap.Bounds.Center) : null;

    /// <summary>The middle of the one roll target over both dice.</summary>
    public static Vector2? Dice(GorvaneScene s)
        => s.rollButtonGO?.GetComponent<BoxCollider>() is { } target ? Project(target.Transform.TransformPoint(target.Center)) : null;

    public static Vector2? Square(GorvaneScene s, int n)
        => s.boardView is { } view && n >= 0 && n < view.boxes.Length ? Project(view.boxes[n].Transform.Position) : null;
}

/// <summary>
/// Makes a driver's presses with the X server's pointer: once the screen has rested it moves the pointer over
/// the target, presses and releases, and waits until the board took the press (the button's handler ran, the
/// board button went down, the dice went, the square's click arrived). A target that goes away meanwhile is
/// let go (the driver looks again); one that stays and never takes the press is a fault.
/// </summary>
internal sealed class PointerHand : IDriverHand
{
    // After a taken press the board gets time to answer before the driver looks again: a button waits until it
    // goes (a DONE still sinking or a DENY waiting for the robot would be pressed twice), a square a moment.
    private const double SettleSeconds = 0.5, TakeSeconds = 4, AnswerSeconds = 0.6, GoSeconds = 5;
    private const int PressAt = 2, ReleaseAt = 5, Tries = 3;

    private readonly Engine _engine;
    private readonly X11Pointer _pointer;
    private readonly GorvaneScene _scene;
    private DriverPress? _press;
    private double _since, _tookAt = -1;
    private int _frame, _try;
    private bool _taken;
    private Action? _unhook;

    public PointerHand(Engine engine, X11Pointer pointer, GorvaneScene scene)
    {
        _engine = engine;
        _pointer = pointer;
        _scene = scene;
    }

    /// <summary>Why the pointer could not make a press; null while all went well.</summary>
    public string? Fault { get; private set; }

    /// <summary>The presses the board took, in order.</summary>
    public List<string> Taken { get; } = new();

    public bool busy => _press != null;

    /// <summary>With a screenshot asked for, each press is shot too, as the pointer presses (FILE-NN-what.png beside it).</summary>
    public string? ShotsLike { get; init; }
    private int _shots;

    public void press(DriverPress press)
    {
        _press = press;
        _try = 0;
        Aim();
        _taken = false;
        switch (press.kind)
        {
            case DriverPress.Kind.Button when press.button is { } b:
                b.OnClick.AddListener(Took);
                _unhook = () => b.OnClick.RemoveListener(Took);
                break;
            case DriverPress.Kind.BoardButton when press.mesh?.GetComponent<ButtonLogic>() is { } logic:
                // Board buttons act when released over them.
                logic.MethodsToCallMouseUp.AddListener(Took);
                _unhook = () => logic.MethodsToCallMouseUp.RemoveListener(Took);
                break;
            case DriverPress.Kind.Square:
                void square(int n) { if (n == press.square) _taken = true; }
                _scene.boxClicked += square;
                _unhook = () => _scene.boxClicked -= square;
                break;
        }
    }

    private void Took() => _taken = true;

    // A new try: the screen rests again first.
    private void Aim()
    {
        _since = _engine.Time.UnscaledTimeExact;
        _frame = -1;
    }

    /// <summary>One frame of the press under way.</summary>
    public void Step()
    {
        if (_press is not { } p) return;
        var now = _engine.Time.UnscaledTimeExact;
        if (_tookAt >= 0)
        {
            var wait = p.kind == DriverPress.Kind.Square || !Pressable(p) ? AnswerSeconds : GoSeconds;
            if (now - _tookAt >= wait) End();
            return;
        }
        // Only after the release: the button must not stay held down.
        if (_frame > ReleaseAt && (_taken || (p.kind == DriverPress.Kind.Dice && p.mesh is { ActiveInHierarchy: false })))
        {
            Console.WriteLine("pointer: " + p.what + " taken");
            Taken.Add(p.what);
            _tookAt = now;
            return;
        }
        if (_frame < 0)
        {
            // While the opening camera flight plays a click only ends it.
            if (_scene.introFlight?.playing == true) _since = now;
            if (now - _since < SettleSeconds) return;
            if (!Pressable(p))
            {
                Console.WriteLine("pointer: " + p.what + " went before the press");
                End();
                return;
            }
            if (Where(p) is not { } at)
            {
                Fail(p.what + " is not on the screen");
                return;
            }
            Console.WriteLine($"pointer: {p.what} at {at.X:0},{at.Y:0}");
            _pointer.MoveToWindow(at.X, at.Y);
            _frame = 0;
            return;
        }
        _frame++;
        if (_frame == PressAt)
        {
            _pointer.Left(true);
            if (ShotsLike != null && _try == 0)
            {
                var name = Path.ChangeExtension(ShotsLike, null) + $"-{++_shots:000}-{p.what.Replace(' ', '-')}.png";
                DesktopHost.Capture(name);
            }
        }
        else if (_frame == ReleaseAt)
        {
            _pointer.Left(false);
            _since = now;
        }
        else if (_frame > ReleaseAt && now - _since > TakeSeconds)
        {
            if (++_try < Tries) Aim();
            else if (Pressable(p)) Fail($"the board did not take the press on {p.what} ({Tries} tries)");
            else End();
        }
    }

    private bool Pressable(DriverPress p) => p.kind switch
    {
        DriverPress.Kind.Button => p.button is { IsInteractable: true, GameObject.ActiveInHierarchy: true },
        DriverPress.Kind.Square => _scene.selectionOpen,
        _ => p.mesh is { ActiveInHierarchy: true },
    };

    private Vector2? Where(DriverPress p) => p.kind switch
    {
        DriverPress.Kind.Button => p.button!.Rect.ScreenRect.Center,
        DriverPress.Kind.BoardButton => BoardAim.BoardButton(p.mesh),
        DriverPress.Kind.Dice => BoardAim.Dice(_scene),
        _ => BoardAim.Square(_scene, p.square),
    };

    private void Fail(string why)
    {
        Fault = why;
        End();
    }

    private void End()
    {
        _unhook?.Invoke();
        _unhook = null;
        _press = null;
        _tookAt = -1;
    }
}
