namespace Gorvane.Platform.Input;

/// <summary>Keyboard keys by their place on a US layout.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Return, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    CapsLock, PrintScreen, Pause,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadDecimal,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Controller buttons by the names the game uses (the face buttons by their symbols:
/// X bottom, O right, Square left, Triangle top).</summary>
public enum GamepadButton
{
    X, O, Square, Triangle,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    L1, R1, L2, R2, L3, R3,
    Options, Touchpad,
}

/// <summary>Controller axes from -1 to 1 (triggers 0 to 1); the vertical stick axes are positive upwards.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, L2, R2 }
