/*
 * Checks sliders, switches and button effects on a headless host running at 100 frames per second.
 * The constructor builds a scene with one canvas, and the helper methods place a control on it,
 * set its fields and run one frame before handing it over. Tests then act either by calling the
 * pointer handler or by moving a simulated pointer, let game time pass and read the widgets. For
 * sliders and switches, a value change before the release makes it the end of a drag; without one
 * the release counts as a tap.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.Tests.Presentation;

public class ControlTests : IDisposable
{
    private readonly HeadlessHost host = new(fps: 100);
    private Canvas canvas = null!;

    public ControlTests() => host.BuildScene("Controls", _ => canvas = Canvas.Create());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A snapping share of 0.25 on a range of 0 to 100 gives stops at 0, 25, 50, 75 and 100.
    /// </summary>
    private ImprovedSlider slider(float snapTime = 0.3f)
    {
        var s = Widgets.Slider(canvas.Transform, "Volume", 0, 100, 0);
        s.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 30));
        var label = Widgets.Label(canvas.Transform, "Value", "");
        var improved = s.GameObject.AddComponent<ImprovedSlider>();
        improved.currentValueLabel = label;
        improved.currentValuePrefix = "Vol ";
        improved.currentValueSuffix = "%";
        improved.snapTime = snapTime;
        improved.snappingPercentage = 0.25f;
        host.Step();
        return improved;
    }

    /// <summary>
    /// The same kind of slider with a range of 0 to 1, so its two ends are the two positions of the
    /// switch.
    /// </summary>
    private ImprovedToggle toggle()
    {
        var s = Widgets.Slider(canvas.Transform, "Switch", 0, 1, 0);
        var t = s.GameObject.AddComponent<ImprovedToggle>();
        t.leftLabel = Widgets.Label(canvas.Transform, "Left", "Off");
        t.rightLabel = Widgets.Label(canvas.Transform, "Right", "On");
        t.minValueMessage = new UiEvent();
        t.maxValueMessage = new UiEvent();
        t.snapTime = 0.2f;
        host.Step();
        return t;
    }

    /// <summary>
    /// Calls the release handler without a press or a move, so only the value set before it decides
    /// between drag and tap.
    /// </summary>
    private void release(ImprovedSlider s) => s.OnPointerUp(new PointerEventData());

    /// <summary>
    /// Stops lie 25 apart, so the choice turns halfway between them: 60 is below 62.5 and falls to
    /// 50, while 63 is above it and rises to 75.
    /// </summary>
    [Theory]
    [InlineData(60f, 50f)]
    [InlineData(63f, 75f)]
    [InlineData(10f, 0f)]
    [InlineData(90f, 100f)]
    public void ADraggedSliderGlidesToTheNearestStep(float dragged, float snapped)
    {
        var s = slider();
        s.slider!.Value = dragged;
        release(s);
        // Half of the 0.3 second glide: the value must lie between start and target. The next 0.2
        // seconds take it past the end, where it has to equal the stop exactly.
        host.Advance(0.15);
        Assert.InRange(s.slider.Value, Math.Min(dragged, snapped), Math.Max(dragged, snapped));
        host.Advance(0.2);

        Assert.False(s.animating);
        Assert.Equal(snapped, s.slider.Value);
        Assert.Equal("Vol " + snapped + "%", s.currentValueLabel!.Value);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(40f, 100f)]
    public void ATapSendsTheSliderToTheOtherEnd(float at, float end)
    {
        var s = slider();
        // Sets the value without a change event, so the release counts as a tap. From the upper
        // end the slider goes to 0, and from 40 it goes to 100.
        s.slider!.SetValueWithoutNotify(at);
        release(s);
        host.Advance(0.4);
        Assert.Equal(end, s.slider.Value);
    }

    [Fact]
    public void APointerDragOnTheSliderEndsOnAStep()
    {
        var s = slider();
        var r = s.slider!.Rect.ScreenRect;
        // The pointer stops at 58% of the width, nearer to 50 than to 75 even allowing for the
        // handle's margins.
        host.DragFromTo(new Vector2(r.X + 5, r.Center.Y), new Vector2(r.X + r.Width * 0.58f, r.Center.Y));
        host.Advance(0.5);
        Assert.Equal(50f, s.slider.Value);
    }

    /// <summary>
    /// A half goes to the even neighbour: 62.5 becomes 62 and 63.5 becomes 64. Rounding halves up
    /// would give 63 in the first case.
    /// </summary>
    [Theory]
    [InlineData(62.5f, "Vol 62%")]
    [InlineData(63.5f, "Vol 64%")]
    public void TheLabelRoundsHalvesToEven(float value, string shown)
    {
        var s = slider();
        s.slider!.Value = value;
        Assert.Equal(shown, s.currentValueLabel!.Value);
    }

    /// <summary>
    /// The middle belongs to the upper end: 0.49 goes back to 0, while 0.5 goes on to 1.
    /// </summary>
    [Theory]
    [InlineData(0.49f, true, 0f)]
    [InlineData(0.5f, false, 1f)]
    public void ADraggedSwitchGoesToTheNearEndAndSaysSoAtTheRelease(float dragged, bool left, float end)
    {
        var t = toggle();
        var events = new List<string>();
        t.minValueMessage!.AddListener(() => events.Add("min"));
        t.maxValueMessage!.AddListener(() => events.Add("max"));
        t.slider!.Value = dragged;
        release(t);

        // No frame has run since the release, so the event comes at once and not at the end of the
        // glide; exactly one of the two may fire.
        Assert.Equal(new[] { left ? "min" : "max" }, events);
        host.Advance(0.3);
        Assert.Equal(end, t.slider.Value);
        // The left label's opacity equals the slider value and the right label's is one minus it,
        // so at 0 only the right label is visible.
        Assert.Equal(end, t.leftLabel!.Color.A, 3);
        Assert.Equal(1 - end, t.rightLabel!.Color.A, 3);
    }

    /// <summary>
    /// Nothing changes the value before either release, so both count as taps and the switch goes
    /// to 1 and back to 0.
    /// </summary>
    [Fact]
    public void ATappedSwitchFlips()
    {
        var t = toggle();
        release(t);
        host.Advance(0.3);
        Assert.Equal(1f, t.slider!.Value);
        release(t);
        host.Advance(0.3);
        Assert.Equal(0f, t.slider.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ToggleButtonSwapsItsPictureAndMayHideItsParent(bool closeParent, bool parentStays)
    {
        var menu = GameObject.CreateUi("Menu", canvas.Transform);
        menu.RectTransform!.Stretch();
        var b = Widgets.Button(menu.Transform, "Music", "");
        var mono = b.GameObject.AddComponent<ToggleButtonMono>();
        mono.mainState = new Sprite(Texture.Solid(4, 4, Color.White), name: "on");
        mono.selectedState = new Sprite(Texture.Solid(4, 4, Color.Black), name: "off");
        mono.closeParentOnClick = closeParent;
        host.Step();

        host.Click("Canvas/Menu/Music");
        Assert.True(mono.selected);
        Assert.Equal("off", b.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(parentStays, menu.ActiveSelf);
        // Setting the property from code swaps the picture at once, without a click or a frame,
        // and also while the parent is hidden.
        mono.selected = false;
        Assert.Equal("on", b.GetComponent<Image>()!.Sprite!.Name);
    }

    /// <summary>
    /// The icon follows its button with the next frame, which is why a step comes before each
    /// check.
    /// </summary>
    [Fact]
    public void IconDimsWhileItsButtonIsDisabled()
    {
        var b = Widgets.Button(canvas.Transform, "Buy", "Buy");
        var iconGo = GameObject.CreateUi("Icon", b.Transform);
        var icon = iconGo.AddComponent<Image>();
        iconGo.AddComponent<ButtonIconDisabler>();
        host.Step();
        Assert.Equal(1f, icon.Color.A);

        b.Interactable = false;
        host.Step();
        Assert.Equal(0.3f, icon.Color.A, 3);
        b.Interactable = true;
        host.Step();
        Assert.Equal(1f, icon.Color.A, 3);
    }

    /// <summary>
    /// Builds a button with a label and an icon below it. The optional EventTrigger is added before
    /// the press effect, so it is already there when the effect starts.
    /// </summary>
    private (Button b, Text label, Image icon, ButtonPressTextDown press) pressable(bool withTrigger = true)
    {
        var b = Widgets.Button(canvas.Transform, "Roll", "Roll");
        if (withTrigger) b.GameObject.AddComponent<EventTrigger>();
        var icon = GameObject.CreateUi("Icon", b.Transform).AddComponent<Image>();
        var press = b.GameObject.AddComponent<ButtonPressTextDown>();
        host.Step();
        return (b, b.GetComponentInChildren<Text>()!, icon, press);
    }

    [Fact]
    public void HoldingAButtonShrinksItsLabelAndIconUntilTheRelease()
    {
        var (b, label, icon, _) = pressable();
        host.MovePointer(b.Rect.ScreenRect.Center);
        host.PointerDown();
        Assert.Equal(0.88f, label.Transform.LocalScale.X, 3);
        Assert.Equal(0.88f, label.Transform.LocalScale.Y, 3);
        Assert.Equal(0.88f, icon.Transform.LocalScale.X, 3);
        // The press shrinks width and height only; depth keeps its scale.
        Assert.Equal(1f, label.Transform.LocalScale.Z, 3);
        host.PointerUp();
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    /// <summary>
    /// Covers two rules: a disabled button does not react to a press, and its grey is applied on
    /// the change of state rather than in every frame.
    /// </summary>
    [Fact]
    public void ADisabledButtonKeepsItsLabelSizeAndIsGreyedOnce()
    {
        var (b, label, _, _) = pressable();
        var start = label.Color;
        b.Interactable = false;
        host.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), label.Color);
        // A colour set from outside has to survive the next frame, which it would not if the grey
        // were written again.
        label.Color = Color.Blue;
        host.Step();
        Assert.Equal(Color.Blue, label.Color);

        host.MovePointer(b.Rect.ScreenRect.Center);
        host.PointerDown();
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        host.PointerUp();

        b.Interactable = true;
        host.Step();
        // The label returns to the colour it had before it was disabled, not to the blue set in
        // between.
        Assert.Equal(start, label.Color);
    }

    [Fact]
    public void WithoutAnEventTriggerThePressEffectSaysSo()
    {
        var lines = new List<string>();
        var old = Utils.consoleSink;
        // The sink is static, so the finally block puts the old one back even when a check fails.
        Utils.consoleSink = (t, _) => lines.Add(t);
        try
        {
            var (b, label, _, _) = pressable(withTrigger: false);
            host.MovePointer(b.Rect.ScreenRect.Center);
            host.PointerDown();
            Assert.Equal(Vector3.One, label.Transform.LocalScale);
        }
        finally { Utils.consoleSink = old; }
        // The whole run, start and press together, gives this line exactly once.
        Assert.Equal(new[] { "Please add EventTrigger to the Button component" }, lines);
    }
}
