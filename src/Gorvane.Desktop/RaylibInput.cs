/*
 * Polls Raylib once per Run and turns what it finds into reports on one InputState, which the
 * constructor receives. Run goes in a fixed order: loss of focus first, then keys, typed text,
 * pointer and mouse buttons, wheel, and last the controllers. Two static tables pair the engine's
 * keys and controller buttons with Raylib's, and Run walks them instead of naming keys one by one.
 * The keys pressed in the frame also go into a static set that other code can read until the next
 * Run clears it.
 */
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Raylib_cs;
using PKey = Gorvane.Platform.Input.Key;
using PButton = Gorvane.Platform.Input.GamepadButton;
using RButton = Raylib_cs.GamepadButton;
using GamepadAxis = Gorvane.Platform.Input.GamepadAxis;

namespace Gorvane.Desktop;

/// <summary>
/// Reads the keyboard, pointer (mouse or touch), wheel and controllers from Raylib at the start of each frame
/// and reports them into the engine's <see cref="InputState"/> just before it takes the frame's state.
/// </summary>
internal sealed class RaylibInput : IFrameSystem
{
    private static readonly (PKey Key, KeyboardKey Rl)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Face buttons are paired by their position on the pad, so X is the lower one and Triangle the
    /// upper one.
    /// </summary>
    private static readonly (PButton Ours, RButton Rl)[] PadMap =
    {
        (PButton.X, RButton.RightFaceDown), (PButton.O, RButton.RightFaceRight),
        (PButton.Square, RButton.RightFaceLeft), (PButton.Triangle, RButton.RightFaceUp),
        (PButton.DpadUp, RButton.LeftFaceUp), (PButton.DpadDown, RButton.LeftFaceDown),
        (PButton.DpadLeft, RButton.LeftFaceLeft), (PButton.DpadRight, RButton.LeftFaceRight),
        (PButton.L1, RButton.LeftTrigger1), (PButton.R1, RButton.RightTrigger1),
        (PButton.L2, RButton.LeftTrigger2), (PButton.R2, RButton.RightTrigger2),
        (PButton.L3, RButton.LeftThumb), (PButton.R3, RButton.RightThumb),
        (PButton.Options, RButton.MiddleRight), (PButton.Touchpad, RButton.MiddleLeft),
    };

    /// <summary>
    /// One set is cleared and refilled by each Run, so a reference taken from FramePresses changes
    /// its contents with the next frame; copy it to keep a frame's keys.
    /// </summary>
    private static readonly HashSet<KeyboardKey> _framePresses = new();

    /// <summary>The keys pressed since the last frame, taps included (the interface's key reader shares them).</summary>
    public static IReadOnlySet<KeyboardKey> FramePresses => _framePresses;

    private readonly InputState _state;
    /// <summary>
    /// Focus as the previous Run saw it. It starts true, so a window without focus at the first Run
    /// counts as having just lost it.
    /// </summary>
    private bool _focused = true;

    public RaylibInput(InputState state) { _state = state; }

    public FramePhase Phase => FramePhase.Input;
    /// <summary>Before the input system turns the reports into the frame's state.</summary>
    public int Order => -10;

    public void Run(Engine engine)
    {
        var focused = Raylib.IsWindowFocused();
        // Acts only on the change from focused to unfocused, not on each frame spent in the
        // background. A key let go while another window has the focus might otherwise stay held
        // here.
        if (_focused && !focused) _state.ReleaseAll();
        _focused = focused;

        // The window library's key state only compares two frames, so a tap that goes down and up between them
        // is not in it; its queue of pressed keys keeps every press in order. A key pressed this frame and up
        // already was a tap: its release follows its press.
        _framePresses.Clear();
        // GetKeyPressed takes a key off Raylib's queue and returns 0 once it is empty. Another
        // reader of the queue would find these keys gone, which is why they are shared through the
        // set. Keys missing from KeyMap are kept in it too.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _framePresses.Add((KeyboardKey)k);
        foreach (var (key, rl) in KeyMap)
        {
            var pressed = Raylib.IsKeyPressed(rl) || _framePresses.Contains(rl);
            if (pressed) _state.ReportKey(key, true);
            // For a tap between two frames, IsKeyPressed and IsKeyReleased are both false, but the
            // set holds the key and IsKeyUp is true, so it reports true and then false in the same
            // Run. A key still held reports only its press.
            if (Raylib.IsKeyReleased(rl) || (pressed && Raylib.IsKeyUp(rl))) _state.ReportKey(key, false);
        }
        // Each value is a whole Unicode code point, so one above U+FFFF becomes a string of two
        // chars; a cast to char would cut it.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            _state.ReportText(char.ConvertFromUtf32(c));

        // The first touch point takes precedence over the mouse while a finger is down.
        var pos = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // A touch counts as on screen even when the mouse cursor is not.
        _state.ReportPointer(pos, Raylib.IsCursorOnScreen() || Raylib.GetTouchPointCount() > 0);
        for (var b = 0; b < 3; b++)
        {
            // The same number is cast to both MouseButton enums, so their values 0 to 2 must stand
            // for the same buttons.
            var mb = (Raylib_cs.MouseButton)b;
            if (Raylib.IsMouseButtonPressed(mb)) _state.ReportButton((Gorvane.Platform.Input.MouseButton)b, true);
            if (Raylib.IsMouseButtonReleased(mb)) _state.ReportButton((Gorvane.Platform.Input.MouseButton)b, false);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) _state.ReportWheel(wheel);

        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = _state.Gamepad(i);
            if (!Raylib.IsGamepadAvailable(i))
            {
                // An empty slot is reported only while its state still says connected.
                if (pad.Connected) pad.ReportConnected(false);
                continue;
            }
            pad.ReportConnected(true, Raylib.GetGamepadName_(i) ?? "");
            // Buttons are reported by their current state every frame, held or not, unlike keys
            // and mouse buttons, which are reported on a change.
            foreach (var (ours, rl) in PadMap) pad.ReportButton(ours, Raylib.IsGamepadButtonDown(i, rl));
            pad.ReportAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.LeftX));
            // Raylib's vertical stick axes grow downwards; the game's grow upwards.
            pad.ReportAxis(GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.LeftY));
            pad.ReportAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.RightX));
            pad.ReportAxis(GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.RightY));
            // Triggers rest at -1 in Raylib; the game reads 0 (released) to 1 (pressed).
            pad.ReportAxis(GamepadAxis.L2, (Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f);
            // With (v + 1) / 2, -1 gives 0, 0 gives 0.5 and 1 gives 1.
            pad.ReportAxis(GamepadAxis.R2, (Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f);
        }
    }

    private static (PKey, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(PKey, KeyboardKey)>();
        // Each run is paired by its distance from the first key: C is 2 past A, so it maps to
        // KeyboardKey.A + 2. This holds only while both enums number the run without gaps and in
        // the same order.
        for (var k = PKey.A; k <= PKey.Z; k++) list.Add((k, KeyboardKey.A + (k - PKey.A)));
        for (var k = PKey.Digit0; k <= PKey.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - PKey.Digit0)));
        for (var k = PKey.F1; k <= PKey.F12; k++) list.Add((k, KeyboardKey.F1 + (k - PKey.F1)));
        for (var k = PKey.Keypad0; k <= PKey.Keypad9; k++) list.Add((k, KeyboardKey.Kp0 + (k - PKey.Keypad0)));
        list.AddRange(new (PKey, KeyboardKey)[]
        {
            (PKey.Space, KeyboardKey.Space), (PKey.Return, KeyboardKey.Enter), (PKey.Escape, KeyboardKey.Escape),
            (PKey.Backspace, KeyboardKey.Backspace), (PKey.Tab, KeyboardKey.Tab), (PKey.Delete, KeyboardKey.Delete),
            (PKey.Insert, KeyboardKey.Insert), (PKey.Home, KeyboardKey.Home), (PKey.End, KeyboardKey.End),
            (PKey.PageUp, KeyboardKey.PageUp), (PKey.PageDown, KeyboardKey.PageDown),
            (PKey.Left, KeyboardKey.Left), (PKey.Right, KeyboardKey.Right), (PKey.Up, KeyboardKey.Up), (PKey.Down, KeyboardKey.Down),
            (PKey.LeftShift, KeyboardKey.LeftShift), (PKey.RightShift, KeyboardKey.RightShift),
            (PKey.LeftControl, KeyboardKey.LeftControl), (PKey.RightControl, KeyboardKey.RightControl),
            (PKey.LeftAlt, KeyboardKey.LeftAlt), (PKey.RightAlt, KeyboardKey.RightAlt),
            (PKey.LeftSuper, KeyboardKey.LeftSuper), (PKey.RightSuper, KeyboardKey.RightSuper),
            (PKey.Minus, KeyboardKey.Minus), (PKey.Equals, KeyboardKey.Equal), (PKey.LeftBracket, KeyboardKey.LeftBracket),
            (PKey.RightBracket, KeyboardKey.RightBracket), (PKey.Backslash, KeyboardKey.Backslash),
            (PKey.Semicolon, KeyboardKey.Semicolon), (PKey.Apostrophe, KeyboardKey.Apostrophe), (PKey.Comma, KeyboardKey.Comma),
            (PKey.Period, KeyboardKey.Period), (PKey.Slash, KeyboardKey.Slash), (PKey.Grave, KeyboardKey.Grave),
            (PKey.CapsLock, KeyboardKey.CapsLock), (PKey.PrintScreen, KeyboardKey.PrintScreen), (PKey.Pause, KeyboardKey.Pause),
            (PKey.KeypadEnter, KeyboardKey.KpEnter), (PKey.KeypadPlus, KeyboardKey.KpAdd), (PKey.KeypadMinus, KeyboardKey.KpSubtract),
            (PKey.KeypadMultiply, KeyboardKey.KpMultiply), (PKey.KeypadDivide, KeyboardKey.KpDivide), (PKey.KeypadDecimal, KeyboardKey.KpDecimal),
        });
        return list.ToArray();
    }
}
