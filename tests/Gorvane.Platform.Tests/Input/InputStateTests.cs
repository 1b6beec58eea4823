using System.Numerics;
using Gorvane.Platform.Input;

namespace Gorvane.Platform.Tests.Input;

public class InputStateTests
{
    private readonly InputState _input = new();

    [Fact]
    public void A_tap_between_two_frames_still_counts_as_pressed_and_released()
    {
        _input.ReportKey(Key.Escape, true);
        _input.ReportKey(Key.Escape, false);
        _input.BeginFrame();
        Assert.True(_input.GetKeyDown(Key.Escape));
        Assert.True(_input.GetKeyUp(Key.Escape));
        Assert.False(_input.GetKey(Key.Escape));
        _input.BeginFrame();
        Assert.False(_input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void A_held_key_is_pressed_once_and_held_until_released()
    {
        _input.ReportKey(Key.Return, true);
        _input.BeginFrame();
        Assert.True(_input.GetKeyDown(Key.Return));
        _input.ReportKey(Key.Return, true); // key repeat
        _input.BeginFrame();
        Assert.False(_input.GetKeyDown(Key.Return));
        Assert.True(_input.GetKey(Key.Return));
        _input.ReportKey(Key.Return, false);
        _input.BeginFrame();
        Assert.True(_input.GetKeyUp(Key.Return));
    }

    [Fact]
    public void The_pointer_gives_position_movement_wheel_and_button_edges()
    {
        _input.ReportPointer(new Vector2(100, 200));
        _input.BeginFrame();
        Assert.Equal(Vector2.Zero, _input.PointerDelta);
        _input.ReportPointer(new Vector2(130, 180));
        _input.ReportButton(MouseButton.Left, true);
        _input.ReportWheel(2);
        _input.ReportText("Ϻ1");
        _input.BeginFrame();
        Assert.Equal(new Vector2(130, 180), _input.PointerPosition);
        Assert.True(_input.GetMouseButtonDown(0));
        Assert.Equal(3f, _input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, _input.GetAxis("Mouse Y"), 4); // up is positive
        Assert.Equal(0.2f, _input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal("Ϻ1", _input.TypedText);
        _input.BeginFrame();
        Assert.True(_input.GetMouseButton(MouseButton.Left));
        Assert.False(_input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(0f, _input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal("", _input.TypedText);
        Assert.Equal(0f, _input.GetAxis("no such axis"));
    }

    [Fact]
    public void Controllers_report_presses_sticks_with_a_dead_zone_and_the_movement_axes()
    {
        var pad = _input.Gamepad(0);
        pad.ReportConnected(true, "pad");
        pad.ReportButton(GamepadButton.O, true);
        pad.ReportAxis(GamepadAxis.LeftX, 0.1f);
        pad.ReportAxis(GamepadAxis.LeftY, 0.9f);
        _input.BeginFrame();
        Assert.True(pad.Connected);
        Assert.True(pad.WasPressed(GamepadButton.O));
        Assert.Equal(0f, pad.Axis(GamepadAxis.LeftX));
        Assert.Equal(0.9f, _input.GetAxis("Vertical"), 4);
        _input.ReportKey(Key.S, true);
        _input.BeginFrame();
        Assert.False(pad.WasPressed(GamepadButton.O));
        Assert.True(pad.IsDown(GamepadButton.O));
        Assert.Equal(-1f, _input.GetAxis("Vertical")); // keys win over the stick
        pad.ReportConnected(false);
        _input.BeginFrame();
        Assert.True(pad.WasReleased(GamepadButton.O));
        Assert.False(pad.Connected);
    }
}
