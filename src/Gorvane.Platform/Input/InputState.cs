using System.Numerics;
using System.Text;

namespace Gorvane.Platform.Input;

/// <summary>
/// What the player did, as the game reads it in one frame. The backend (or a test) reports events between
/// frames; <see cref="BeginFrame"/>, run first in every frame, turns them into the frame's state, so a key
/// pressed and released between two frames still counts as pressed in the next one.
/// Touch is the same pointer as the mouse (its left button).
/// </summary>
public sealed class InputState
{
    public const int MaxGamepads = 4;

    private readonly object _lock = new();
    private readonly List<(Key Key, bool Down)> _keyEvents = new();
    private readonly List<(MouseButton Button, bool Down)> _buttonEvents = new();
    private readonly StringBuilder _typedPending = new();
    private Vector2 _pointerPending = new(-1, -1);
    private bool _pointerPresentPending;
    private float _wheelPending;

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonPressed = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];
    private readonly GamepadState[] _pads = Enumerable.Range(0, MaxGamepads).Select(i => new GamepadState(i)).ToArray();
    private Vector2 _lastPointer = new(-1, -1);

    // ---- reported by the backend or a test (any thread) ----

    public void ReportKey(Key key, bool down)
    {
        if (key == Key.None) return;
        lock (_lock) _keyEvents.Add((key, down));
    }

    public void ReportText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (_lock) _typedPending.Append(text);
    }

    public void ReportPointer(Vector2 position, bool present = true)
    {
        lock (_lock) { _pointerPending = position; _pointerPresentPending = present; }
    }

    public void ReportButton(MouseButton button, bool down)
    {
        lock (_lock) _buttonEvents.Add((button, down));
    }

    /// <summary>Wheel notches; positive away from the player (scroll up).</summary>
    public void ReportWheel(float notches)
    {
        lock (_lock) _wheelPending += notches;
    }

    /// <summary>The controller in slot <paramref name="index"/>; the backend sets it each frame.</summary>
    public GamepadState Gamepad(int index) => _pads[Math.Clamp(index, 0, MaxGamepads - 1)];

    // ---- the frame ----

    public void BeginFrame()
    {
        lock (_lock)
        {
            _pressed.Clear();
            _released.Clear();
            Array.Clear(_buttonPressed);
            Array.Clear(_buttonReleased);
            foreach (var (key, down) in _keyEvents)
            {
                if (down) { if (_held.Add(key)) _pressed.Add(key); }
                else if (_held.Remove(key)) _released.Add(key);
            }
            _keyEvents.Clear();
            foreach (var (b, down) in _buttonEvents)
            {
                var i = (int)b;
                if (down) { if (!_buttonHeld[i]) { _buttonHeld[i] = true; _buttonPressed[i] = true; } }
                else if (_buttonHeld[i]) { _buttonHeld[i] = false; _buttonReleased[i] = true; }
            }
            _buttonEvents.Clear();
            TypedText = _typedPending.ToString();
            _typedPending.Clear();
            WheelDelta = _wheelPending;
            _wheelPending = 0;
            PointerPresent = _pointerPresentPending;
            PointerDelta = _lastPointer.X < 0 || _pointerPending.X < 0 ? Vector2.Zero : _pointerPending - _lastPointer;
            PointerPosition = _pointerPending;
            _lastPointer = _pointerPending;
        }
        foreach (var p in _pads) p.BeginFrame();
        FrameCount++;
    }

    public int FrameCount { get; private set; }

    /// <summary>Window pixels from the top-left corner; (-1, -1) before the pointer is first seen.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerPresent { get; private set; }
    /// <summary>Pixels moved since the last frame, y downwards.</summary>
    public Vector2 PointerDelta { get; private set; }
    public float WheelDelta { get; private set; }
    /// <summary>Characters typed since the last frame.</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);
    public bool AnyKeyDown => _pressed.Count > 0 || _buttonPressed.Any(b => b);

    public bool GetMouseButton(MouseButton b) => _buttonHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _buttonPressed[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _buttonReleased[(int)b];
    public bool GetMouseButton(int b) => (uint)b < 3 && _buttonHeld[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _buttonPressed[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && _buttonReleased[b];

    /// <summary>Pointer movement in the units the camera rigs expect: pixels / 10, up positive.</summary>
    public const float PointerAxisScale = 0.1f;

    /// <summary>
    /// Named axes: "Mouse X", "Mouse Y" (pointer movement, up positive), "Mouse ScrollWheel" (a tenth per notch),
    /// "Horizontal" and "Vertical" (arrows or WASD, else the first controller's left stick). Unknown names give 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X * PointerAxisScale,
        "Mouse Y" => -PointerDelta.Y * PointerAxisScale,
        "Mouse ScrollWheel" => WheelDelta * 0.1f,
        "Horizontal" => KeyAxis(Key.Left, Key.A, Key.Right, Key.D, Gamepad(0).Axis(GamepadAxis.LeftX)),
        "Vertical" => KeyAxis(Key.Down, Key.S, Key.Up, Key.W, Gamepad(0).Axis(GamepadAxis.LeftY)),
        _ => 0f,
    };

    private float KeyAxis(Key neg1, Key neg2, Key pos1, Key pos2, float stick)
    {
        var v = (GetKey(pos1) || GetKey(pos2) ? 1f : 0f) - (GetKey(neg1) || GetKey(neg2) ? 1f : 0f);
        return v != 0f ? v : stick;
    }

    /// <summary>Forgets everything held (the window lost focus).</summary>
    public void ReleaseAll()
    {
        lock (_lock)
        {
            foreach (var k in _held) _keyEvents.Add((k, false));
            for (var i = 0; i < 3; i++) if (_buttonHeld[i]) _buttonEvents.Add(((MouseButton)i, false));
        }
    }
}

/// <summary>One controller: buttons held and pressed this frame, and axes.</summary>
public sealed class GamepadState
{
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    private readonly bool[] _pending = new bool[ButtonCount];
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];
    private readonly bool[] _released = new bool[ButtonCount];
    private readonly float[] _axesPending = new float[AxisCount];
    private readonly float[] _axes = new float[AxisCount];

    internal GamepadState(int index) { Index = index; }

    public int Index { get; }
    public bool Connected { get; private set; }
    public string Name { get; private set; } = "";
    private bool _connectedPending;
    private string _namePending = "";

    /// <summary>Dead zone under which a stick reads 0.</summary>
    public float DeadZone { get; set; } = 0.2f;

    public void ReportConnected(bool connected, string name = "")
    {
        _connectedPending = connected;
        _namePending = name;
        if (!connected) { Array.Clear(_pending); Array.Clear(_axesPending); }
    }

    public void ReportButton(GamepadButton b, bool down) => _pending[(int)b] = down;
    public void ReportAxis(GamepadAxis a, float value) => _axesPending[(int)a] = Math.Clamp(value, -1f, 1f);

    internal void BeginFrame()
    {
        Connected = _connectedPending;
        Name = _namePending;
        for (var i = 0; i < ButtonCount; i++)
        {
            _pressed[i] = _pending[i] && !_held[i];
            _released[i] = !_pending[i] && _held[i];
            _held[i] = _pending[i];
        }
        for (var i = 0; i < AxisCount; i++)
        {
            var v = _axesPending[i];
            _axes[i] = i < (int)GamepadAxis.L2 && MathF.Abs(v) < DeadZone ? 0f : v;
        }
    }

    public bool IsDown(GamepadButton b) => _held[(int)b];
    public bool WasPressed(GamepadButton b) => _pressed[(int)b];
    public bool WasReleased(GamepadButton b) => _released[(int)b];
    public float Axis(GamepadAxis a) => _axes[(int)a];
}
