using System.Collections;
using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;
using Gorvane.Platform.TextShaping;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.foundation;

/// <summary>Grows and moves its object, then shrinks it back, for as long as it lives.</summary>
public class PulseEffect : Behaviour
{
    /// <summary>Seconds of each half of the pulse.</summary>
    public float time = 3f;
    /// <summary>How far the object moves while it grows.</summary>
    public Vector3 moveTo;
    public Vector3 moveOrigin;

    protected override void Start()
    {
        moveOrigin = Transform.Position;
        First();
    }

    public void First()
    {
        Tweens.ScaleTo(GameObject, new Vector3(1.5f), linear(Next));
        Tweens.MoveBy(GameObject, moveTo, linear(null));
    }

    public void Next()
    {
        Tweens.ScaleTo(GameObject, Vector3.One, linear(First));
        Tweens.MoveTo(GameObject, moveOrigin, linear(null));
    }

    private TweenOptions linear(Action? then) => new() { Time = time, Ease = EaseType.Linear, OnComplete = then };
}

/// <summary>Bounces its object on the spot, squashing it where it touches the ground.</summary>
public class AnimateBounce : Behaviour
{
    public Vector3 startPos;

    protected override void Start() => startPos = Transform.LocalPosition;

    protected override void Update()
    {
        var a = MathF.Abs(MathF.Sin(2f * Time.GameTime));
        Transform.LocalPosition = startPos + new Vector3(0, a, 0);
        var h = a >= 0.2f ? 1f : 0.5f + a / 0.2f * 0.5f;
        Transform.LocalScale = new Vector3(1, h, 1);
    }
}

/// <summary>Swings the material's glow colour back and forth between two colours.</summary>
public class AnimateGlowColor : Behaviour
{
    public Color firstColor = new(0, 0, 1, 1);
    public Color secondColor = new(1, 0, 0, 1);
    public float delta;
    public float frequence = 2f;
    public Material? glowMat;
    public Color glowColor;

    protected override void Start() => glowMat = GetComponent<Renderer>()?.Material;

    protected override void Update()
    {
        delta = pingPong(Time.GameTime * frequence);
        glowColor = Color.Lerp(firstColor, secondColor, delta);
        glowMat?.SetColor(Material.GlowColorProperty, glowColor);
    }

    /// <summary>0 to 1 and back to 0 as <paramref name="t"/> goes from 0 to 2.</summary>
    private static float pingPong(float t)
    {
        var m = t % 2f;
        if (m < 0) m += 2f;
        return m <= 1f ? m : 2f - m;
    }
}

/// <summary>
/// Blinks its picture (or its button's interactable flag) after a delay and then at a fixed interval,
/// until <see cref="duration"/> has passed (0: for ever).
/// </summary>
public class Blink : Behaviour
{
    public float interval = 0.5f;
    public float startDelay = 0.2f;
    public bool defaultState = true;
    /// <summary>Seconds after which blinking stops; 0 = never.</summary>
    public float duration;
    public float timeStarted;
    /// <summary>Blink the button's interactable flag instead of the picture.</summary>
    public bool interactableMode;
    public AudioClip? clip;

    private Routine? blinking;

    private Image? picture => GetComponent<Image>();

    protected override void Start()
    {
        if (picture is { } p) p.Enabled = defaultState;
    }

    public void StartBlink()
    {
        cancelBlinking();
        if (picture == null) return;
        blinking = StartRoutine(blinkSteps());
        timeStarted = Time.GameTime;
    }

    private IEnumerator blinkSteps()
    {
        yield return new WaitForSeconds(startDelay);
        while (true)
        {
            if (interactableMode) ToggleStateInteractable();
            else ToggleState();
            yield return new WaitForSeconds(interval);
        }
    }

    public void ToggleState()
    {
        if (picture is { } p) p.Enabled = !p.Enabled;
        playClip();
    }

    public void ToggleStateInteractable()
    {
        if (GetComponent<Button>() is { } b) b.Interactable = !b.Interactable;
        playClip();
    }

    public void reset() { }

    protected override void Update()
    {
        if (duration == 0f || Time.GameTime - timeStarted < duration) return;
        if (interactableMode)
        {
            if (GetComponent<Button>() is { } b) b.Interactable = true;
        }
        else if (picture is { } p)
        {
            p.Enabled = false;
        }
        cancelBlinking();
    }

    private void cancelBlinking()
    {
        StopRoutine(blinking);
        blinking = null;
    }

    private void playClip()
    {
        if (clip != null) AudioSystem.Device.Play(clip, AudioSystem.ChannelVolume(AudioChannel.Effects), 1f, false, false);
    }
}

/// <summary>Shows a right-to-left text on its label with or without vowel marks and Eastern Arabic digits (the layout shapes and orders it).</summary>
public class FixGUITextCS : Behaviour
{
    public string text = "";
    /// <summary>Keep the vowel marks.</summary>
    public bool tashkeel = true;
    /// <summary>Eastern Arabic digits.</summary>
    public bool hinduNumbers = true;

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        label.Value = ArabicText.Prepare(text ?? "", dropVowelMarks: !tashkeel, easternDigits: hinduNumbers);
    }
}

/// <summary>Puts the translated "Loading" on its label at "Image/Text".</summary>
public class LoadingImage : Behaviour
{
    protected override void Start()
    {
        var label = Transform.Find("Image/Text")?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = Texts.inst.get("Loading");
    }
}

/// <summary>A key for trying the camera shake: the digit 1 shakes the main camera with "Camera Shakes/Shake".</summary>
public class Test : Behaviour
{
    public const string SHAKE = "Camera Shakes/Shake";

    protected override void Update()
    {
        if (InputSystem.Current.GetKeyDown(Key.Digit1)) CameraShake.Play(SHAKE);
    }
}
