/*
 * Gives sliders, switches and buttons their motion and visual feedback through components driven
 * by the platform's Awake, Start, Update and pointer callbacks. In the sliders, value changes set
 * a drag flag, the release picks a target and starts a timed glide, and Update moves the knob
 * until time is up and then writes the final value. The switch reuses that glide by overriding the
 * release, fading and final-value methods. The button components are independent: they react to
 * clicks and presses or compare the button's interactable state each frame, and change colours
 * only when it differs.
 */
using System.Globalization;
using System.Text;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.foundation;

/// <summary>
/// A slider that shows its value on a label, fades an icon in as the value grows, and after a release
/// glides to the nearest step (or, after a tap, to the other end) in <see cref="snapTime"/> seconds.
/// </summary>
public class ImprovedSlider : Behaviour, IPointerUpHandler
{
    /// <summary>
    /// Shared by all sliders, so it must be cleared before each use and its text taken before
    /// another slider builds a label.
    /// </summary>
    protected static readonly StringBuilder builder = new();

    public Slider? slider;
    public Text? currentValueLabel;
    public string currentValuePrefix = "";
    public string currentValueSuffix = "";
    public Image? fadingIcon;
    /// <summary>The step as a fraction of the range (0.25 = four steps).</summary>
    public float snappingPercentage = 0.25f;
    public float snapTime = 0.2f;
    public float targetValue;
    public float startingValue;
    /// <summary>Real time of the release.</summary>
    public float timePressed;
    public bool beenDragging;
    /// <summary>
    /// True from a release until the glide's time is up; Update does nothing while it is false.
    /// </summary>
    public bool animating;

    /// <summary>
    /// Keeps a slider that was already assigned and searches this object only when there is none.
    /// </summary>
    protected override void Awake() => slider ??= GetComponent<Slider>();

    protected override void Start()
    {
        animating = false;
        slider?.OnValueChanged.AddListener(_ => OnValueChanged());
        SetAlphaValues();
    }

    /// <summary>
    /// Called at start, on value changes and on glide frames, so it must depend only on the
    /// slider's current state. An override replaces the value label and the icon fade unless it
    /// calls this one.
    /// </summary>
    public virtual void SetAlphaValues()
    {
        if (slider == null) return;
        if (currentValueLabel != null)
        {
            builder.Clear();
            builder.Append(currentValuePrefix);
            // Exact halves go to the even number: 2.5 shows 2 and 3.5 shows 4.
            builder.Append(((int)Math.Round(slider.Value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture));
            builder.Append(currentValueSuffix);
            currentValueLabel.Value = builder.ToString();
        }
        if (fadingIcon != null) fadingIcon.Color = ChangeAlpha(fadingIcon.Color, slider.NormalizedValue);
    }

    public void OnValueChanged()
    {
        beenDragging = true;
        SetAlphaValues();
    }

    /// <summary>
    /// Chooses the glide's target from the drag flag; the movement itself happens in Update.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData data)
    {
        if (slider == null) return;
        timePressed = Time.RealtimeSinceStartup;
        startingValue = slider.Value;
        if (beenDragging)
        {
            var n = slider.NormalizedValue;
            var s = snappingPercentage;
            // Distance above the step below. On a slider from 0 to 100 with steps of 0.25, a
            // release at 0.6 leaves 0.1, under half a step, and goes down to 50; at 0.65 it leaves
            // 0.15 and goes up to 75. An exact half goes up. With a step of 0 the knob stays where
            // it was released.
            var r = s > 0 ? n % s : 0f;
            var fraction = r < s / 2 ? n - r : n + (s - r);
            targetValue = fraction * slider.MaxValue;
        }
        else
        {
            // A tap anywhere below the maximum goes to the maximum; only a tap at the maximum goes
            // back to the minimum.
            targetValue = slider.Value < slider.MaxValue ? slider.MaxValue : slider.MinValue;
        }
        animating = true;
    }

    protected override void Update()
    {
        // Leaving here when idle also keeps beenDragging set through a drag, so the release can
        // still see it.
        if (!animating || slider == null) return;
        var now = Time.RealtimeSinceStartup;
        // With a snapTime of 0 this fails at once, so the division below is not reached and the
        // value jumps to its end.
        if (now < timePressed + snapTime)
        {
            slider.Value = Lerp(startingValue, targetValue, (now - timePressed) / snapTime);
            SetAlphaValues();
        }
        else
        {
            animating = false;
            slider.Value = finalValue();
        }
        // Writing slider.Value above can come back through OnValueChanged and set the flag.
        // Clearing it last keeps the glide from making the next tap look like a drag.
        beenDragging = false;
    }

    /// <summary>
    /// The value written when the glide's time is up, since the last interpolated frame stops short
    /// of the end.
    /// </summary>
    protected virtual float finalValue() => targetValue;

    /// <summary>min + (max - min) x percentageBetween, not clamped.</summary>
    public float Lerp(float min, float max, float percentageBetween) => min + (max - min) * percentageBetween;

    public Color ChangeAlpha(Color input, float alpha) => input with { A = alpha };
}

/// <summary>
/// A slider used as a two-position switch: its side labels fade as it moves, and a release sends it to
/// one end, raising that end's event at once.
/// </summary>
public class ImprovedToggle : ImprovedSlider, ISelectHandler, IDeselectHandler
{
    public Text? leftLabel;
    public Text? rightLabel;
    public Image? selectedTrack;
    public UiEvent? minValueMessage;
    public UiEvent? maxValueMessage;
    /// <summary>Translation keys of the side labels ("" leaves the label as it is).</summary>
    public string leftTextTranslate = "";
    public string rightTextTranslate = "";
    public bool uppercaseLabels;

    protected override void Start()
    {
        // Runs first to hook up the listener; its SetAlphaValues call lands in the override below,
        // so the side labels get their first fade here.
        base.Start();
        translate(leftLabel, leftTextTranslate);
        translate(rightLabel, rightTextTranslate);
    }

    private void translate(Text? label, string key)
    {
        if (label == null || key == "") return;
        var text = Texts.inst.get(key);
        label.Value = uppercaseLabels ? text.ToUpperInvariant() : text;
    }

    /// <summary>
    /// Replaces the base fading without calling it. At a quarter of the way, the left label and
    /// track have alpha 0.25 and the right label 0.75; at the minimum only the right label shows.
    /// </summary>
    public override void SetAlphaValues()
    {
        if (slider == null) return;
        var n = slider.NormalizedValue;
        if (leftLabel != null) leftLabel.Color = ChangeAlpha(leftLabel.Color, n);
        if (rightLabel != null) rightLabel.Color = ChangeAlpha(rightLabel.Color, 1 - n);
        if (selectedTrack != null) selectedTrack.Color = ChangeAlpha(selectedTrack.Color, n);
    }

    /// <summary>
    /// Does not use the step size: a drag goes to the nearer end, the exact middle counting as
    /// maximum, and a tap flips the switch.
    /// </summary>
    public override void OnPointerUp(PointerEventData data)
    {
        if (slider == null) return;
        timePressed = Time.RealtimeSinceStartup;
        startingValue = slider.Value;
        if (beenDragging) targetValue = slider.NormalizedValue >= 0.5f ? slider.MaxValue : slider.MinValue;
        else targetValue = slider.Value < slider.MaxValue ? slider.MaxValue : slider.MinValue;
        // The target was copied from one of the two ends, so exact equality is reliable. The event
        // goes out on each release, even if the switch returns to the end it came from, so
        // handlers must tolerate repeats.
        SendMessage(targetValue == slider.MinValue);
        animating = true;
    }

    protected override float finalValue()
        => slider!.NormalizedValue > 0.5f ? slider.MaxValue : slider.MinValue;

    /// <summary>Raises the event of the left (minimum) or right (maximum) end.</summary>
    public void SendMessage(bool leftSide)
    {
        if (leftSide) minValueMessage?.Invoke();
        else maxValueMessage?.Invoke();
    }

    public void OnSelect() => showFocus(true);

    public void OnDeselect() => showFocus(false);

    // Console editions show which control the controller is on.
    private void showFocus(bool show)
    {
        if (Config.OS is not ("ps4" or "xbox" or "switch")) return;
        Utils.FindInactiveGameObject(GameObject, "FocusImage")?.SetActive(show);
    }
}

/// <summary>A button that swaps between two pictures on each click.</summary>
public class ToggleButtonMono : Behaviour
{
    public Sprite? selectedState;
    public Sprite? mainState;
    /// <summary>
    /// Backing field of selected; writing it directly changes the state but leaves the picture as
    /// it was.
    /// </summary>
    public bool _selected;
    /// <summary>Hide the button's parent after a click.</summary>
    public bool closeParentOnClick = true;

    public bool selected
    {
        get => _selected;
        set
        {
            _selected = value;
            var image = GetComponent<Image>();
            if (image != null) image.Sprite = value ? selectedState : mainState;
        }
    }

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(onClick);

    public void onClick()
    {
        selected = !selected;
        if (closeParentOnClick) Transform.Parent?.GameObject.SetActive(false);
    }
}

/// <summary>Dims its icon while the button of its parent cannot be pressed.</summary>
public class ButtonIconDisabler : Behaviour
{
    public Button? holderButton;
    /// <summary>
    /// The state last applied to the icon. Starting as true means a button that is already disabled
    /// gets its icon dimmed on the first Update.
    /// </summary>
    public bool iconVisible = true;

    protected override void Start() => holderButton = Transform.Parent?.GameObject.GetComponent<Button>();

    protected override void Update()
    {
        if (holderButton == null || holderButton.Interactable == iconVisible) return;
        iconVisible = holderButton.Interactable;
        var icon = GetComponent<Image>();
        if (icon != null) icon.Color = icon.Color with { A = iconVisible ? 1f : 0.3f };
    }
}

/// <summary>
/// Shrinks a button's label and icon a little while it is held, and greys its label while the button
/// cannot be pressed.
/// </summary>
public class ButtonPressTextDown : Behaviour
{
    public float textScaleRatio = 0.88f;
    public float imageScaleRatio = 0.88f;
    public System.Numerics.Vector3 defaultIconScale;
    public System.Numerics.Vector3 defaultTextScale;
    public Button? btn;
    public bool pendingLabelShade = true;
    public bool pendingLabelRestore = true;
    public Color defaultColor;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private Text? label => btn?.GetComponentInChildren<Text>(true);

    /// <summary>
    /// The second image found under the button, looked up on each access; with fewer than two,
    /// presses scale the label alone.
    /// </summary>
    private Image? icon
    {
        get
        {
            var images = btn?.GetComponentsInChildren<Image>(true);
            return images is { Count: >= 2 } ? images[1] : null;
        }
    }

    protected override void Start()
    {
        btn = GetComponent<Button>();
        // Taken before any greying, because Update restores this colour whenever the button is
        // pressable again.
        if (label is { } l) defaultColor = l.Color;
        if (btn != null) addButtonEvent(btn);
    }

    public void addButtonEvent(Button btn)
    {
        // Without an EventTrigger the press effect is not connected, but Update still greys the
        // label.
        if (btn.GetComponent<EventTrigger>() == null)
        {
            Utils.writeConsole("Please add EventTrigger to the Button component", true);
            return;
        }
        Utils.addEventListener(btn, down, EventTriggerType.PointerDown);
        Utils.addEventListener(btn, up, EventTriggerType.PointerUp);
    }

    public void down(Button btn)
    {
        if (!btn.Interactable) return;
        if (label is { } l)
        {
            // Saved at each press rather than once at start, so the release restores whatever
            // scale the label had just before.
            defaultTextScale = l.Transform.LocalScale;
            l.Transform.LocalScale = shrink(defaultTextScale, textScaleRatio);
        }
        if (icon is { } i)
        {
            defaultIconScale = i.Transform.LocalScale;
            i.Transform.LocalScale = shrink(defaultIconScale, imageScaleRatio);
        }
    }

    public void up(Button btn)
    {
        if (!btn.Interactable) return;
        // A zero vector means no press has saved a scale yet; restoring it would collapse the
        // label to nothing.
        if (label is { } l && defaultTextScale != default) l.Transform.LocalScale = defaultTextScale;
        if (icon is { } i && defaultIconScale != default) i.Transform.LocalScale = defaultIconScale;
    }

    /// <summary>
    /// Subtracts a fixed amount instead of multiplying: with ratio 0.88, a scale of 1 becomes 0.88
    /// but 2 becomes 1.88. Z is left alone.
    /// </summary>
    private static System.Numerics.Vector3 shrink(System.Numerics.Vector3 s, float ratio)
        => new(s.X - (1 - ratio), s.Y - (1 - ratio), s.Z);

    /// <summary>
    /// The two flags let each change of state write the colour once. Both start true, so the first
    /// pass applies whichever state the button is in; after that, each branch arms the other.
    /// </summary>
    protected override void Update()
    {
        if (btn == null || label is not { } l) return;
        if (!btn.Interactable && pendingLabelShade)
        {
            l.Color = Grey;
            pendingLabelShade = false;
            pendingLabelRestore = true;
        }
        else if (btn.Interactable && pendingLabelRestore)
        {
            l.Color = defaultColor;
            pendingLabelRestore = false;
            pendingLabelShade = true;
        }
    }
}
