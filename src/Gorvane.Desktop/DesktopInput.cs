using System.Numerics;
using Gorvane.Platform.Core;
using InputSystem = Gorvane.Platform.Input.InputSystem;
using Gorvane.Platform.Ui;
using Raylib_cs;

namespace Gorvane.Desktop;

/// <summary>Reads mouse, keyboard and controller each frame into the UI's input state, before the UI's event pass.</summary>
internal sealed class DesktopInput : IFrameSystem, IDisposable
{
    private readonly X11Buttons? _x11 = X11Buttons.TryOpen();
    private readonly EventSystem _events;
    private MoveDirection? _heldMove;
    private bool _pointerMoved;
    private bool _xDelivers;
    private double _nextRepeat;

    public DesktopInput(EventSystem events)
    {
        _events = events;
        events.Clipboard = new RaylibClipboard();
    }

    public FramePhase Phase => FramePhase.Input;
    // After the game input's frame start (which owns the typed-text queue), before the UI's event pass.
    public int Order => 50;

    private static readonly (KeyboardKey Key, UiKey Ui)[] Keys =
    {
        (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.Home, UiKey.Home), (KeyboardKey.End, UiKey.End), (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Delete, UiKey.Delete), (KeyboardKey.Enter, UiKey.Return), (KeyboardKey.KpEnter, UiKey.Return),
        (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Tab, UiKey.Tab), (KeyboardKey.PageUp, UiKey.PageUp),
        (KeyboardKey.PageDown, UiKey.PageDown),
    };

    public void Run(Engine engine)
    {
        var input = _events.Input;
        var pos = Raylib.GetMousePosition();
        input.PointerPosition = pos;
        // Edges rather than the sampled state, so the event pass sees each press and release in order. The X
        // server's own record keeps a press and release that came between two frames; it covers the whole
        // screen, so it counts only while the pointer is over this window. Once it has delivered, it alone
        // is used: the window library's later view of the same press would count it twice.
        var over = Raylib.IsCursorOnScreen();
        var edges = input.LeftEdges.Count;
        _x11?.Drain(down =>
        {
            _xDelivers = true;
            if (over) input.LeftEdges.Enqueue(down);
        });
        if (!_xDelivers)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.LeftEdges.Enqueue(true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.LeftEdges.Enqueue(false);
        }
        input.LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Nothing is under the pointer until it has moved in the window or pressed there: at start-up it only
        // sits where the window happened to open.
        if (!_pointerMoved && (Raylib.GetMouseDelta() != Vector2.Zero || input.LeftEdges.Count > edges)) _pointerMoved = true;
        input.PointerPresent = _pointerMoved && over;
        input.Wheel += Raylib.GetMouseWheelMove();

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        foreach (var (key, ui) in Keys)
            if (Raylib.IsKeyPressed(key) || RaylibInput.FramePresses.Contains(key) || Raylib.IsKeyPressedRepeat(key))
                input.Keys.Enqueue(TextInputEvent.Press(ui, shift, ctrl));
        if (ctrl)
        {
            // Copy, cut, paste and select-all reach a text field as control-letters.
            foreach (var (key, ch) in new[] { (KeyboardKey.A, "a"), (KeyboardKey.C, "c"), (KeyboardKey.V, "v"), (KeyboardKey.X, "x") })
                if (Raylib.IsKeyPressed(key)) input.Keys.Enqueue(new TextInputEvent(UiKey.None, ch, shift, true));
        }
        var typed = new System.Text.StringBuilder();
        var game = engine.Systems.Get<InputSystem>();
        if (game != null)
        {
            // Raylib hands each typed character out once; the game's input reads them, the UI shares its copy.
            foreach (var r in game.State.TypedText.EnumerateRunes())
                if (!ctrl && r.Value >= 0x20) typed.Append(r.ToString());
        }
        else
        {
            int cp;
            while ((cp = Raylib.GetCharPressed()) != 0)
                if (!ctrl && cp >= 0x20) typed.Append(char.ConvertFromUtf32(cp));
        }
        if (typed.Length > 0) input.Keys.Enqueue(TextInputEvent.Typed(typed.ToString()));

        PollGamepad(input, engine.Time.UnscaledTimeExact);
    }

    private void PollGamepad(UiInputState input, double now)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) { _heldMove = null; return; }
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown)) input.Submits++;
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight)) input.Cancels++;
        var x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        MoveDirection? dir = null;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) || y < -0.6f) dir = MoveDirection.Up;
        else if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) || y > 0.6f) dir = MoveDirection.Down;
        else if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) || x < -0.6f) dir = MoveDirection.Left;
        else if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) || x > 0.6f) dir = MoveDirection.Right;
        if (dir == null) { _heldMove = null; return; }
        // A held direction repeats after a pause, like a held key.
        if (dir != _heldMove) { input.Moves.Enqueue(dir.Value); _heldMove = dir; _nextRepeat = now + 0.4; }
        else if (now >= _nextRepeat) { input.Moves.Enqueue(dir.Value); _nextRepeat = now + 0.12; }
    }

    public void Dispose() => _x11?.Dispose();

    private sealed class RaylibClipboard : IClipboard
    {
        public string Text
        {
            get => Raylib.GetClipboardText_() ?? "";
            set => Raylib.SetClipboardText(value ?? "");
        }
    }
}
