using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>
/// The wheel of fortune's rotor ("WheelOfFortunePanel/WheelOfFortune/RotorImage"): SPIN is held to charge a
/// power that goes to the authority (<see cref="spinRequest"/>); the outcome comes back as a segment, and the
/// rotor turns onto it with whole turns by the power, easing out while the pointer ticks past each segment.
/// </summary>
public sealed class WheelOfFortuneRotor : Behaviour
{
    public const int SEGMENTS = 16;
    public const float SEGMENT_DEGREES = 22.5f;
    /// <summary>A full charge, in seconds: the charging sound's length; holding longer starts the charge over.</summary>
    public const float CHARGE_SECONDS = 3.43f;

    public Button? spinButton;
    public Action<int>? spinRequest;
    public float timePressed;
    public bool pressed;
    public GameObject? arrow;
    public float degree;
    public float finalTime = 8;
    public bool isEdge;
    public GameObject? centerWinGO, edgeWinGO;
    /// <summary>Tells every watcher the thrower's power while the wheel turns; optional.</summary>
    public Text? powerText;
    public bool partTracked;

    /// <summary>The rotor's rotation about its axis, in degrees (negative while it turns).</summary>
    public float rotation { get; private set; }

    /// <summary>The pointer's tilt, in degrees.</summary>
    public float arrowTilt { get; private set; }

    /// <summary>Whole numbers from min to max, both included: the start angle and the edge-win draw. Tests fix them.</summary>
    public Func<int, int, int> random = Utils.randRange;

    /// <summary>The charging sound on SPIN and the rotor's own sound, when the scene gives them clips.</summary>
    public AudioSource? chargeSound, rotorSound;

    private Tween? spinTween;
    private Routine? hiding;
    private int lastSegment;
    private bool found;

    /// <summary>Finds the pointer and the frames and hooks SPIN; once, after <see cref="spinButton"/> is set.</summary>
    public void find()
    {
        if (found) return;
        found = true;
        var wheel = Transform.Parent;
        arrow = wheel?.Find("ArrowImage")?.GameObject;
        centerWinGO = wheel?.Find("CenterWinImage")?.GameObject;
        edgeWinGO = wheel?.Find("EdgeWinImage")?.GameObject;
        centerWinGO?.SetActive(false);
        edgeWinGO?.SetActive(false);
        if (spinButton != null)
        {
            var trigger = spinButton.GameObject.GetOrAddComponent<EventTrigger>();
            var down = new EventTrigger.Entry { EventId = EventTriggerType.PointerDown };
            down.Callback.AddListener(_ => onSpinPress(spinButton));
            trigger.Triggers.Add(down);
            spinButton.OnClick.AddListener(() => onSpinRelease(spinButton));
            if (spinButton.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } caption) caption.Value = Texts.inst.get("SPIN");
        }
    }

    /// <summary>A new throw: SPIN only for the thrower, no win frame, the rotor at a random angle.</summary>
    public void reset(bool isMe)
    {
        find();
        stopSpin();
        spinButton?.GameObject.SetActive(isMe);
        centerWinGO?.SetActive(false);
        edgeWinGO?.SetActive(false);
        powerText?.GameObject.SetActive(false);
        setRotationOnly(random(0, 360));
        pointerAt(0);
        rotorSound?.Play();
    }

    public void onSpinPress(Button? button)
    {
        pressed = true;
        timePressed = Time.GameTime;
        chargeSound?.Play();
    }

    protected override void Update()
    {
        if (!pressed) return;
        // The charge starts over each time the charging sound has played through.
        if (Time.GameTime - timePressed >= CHARGE_SECONDS)
        {
            timePressed = Time.GameTime;
            chargeSound?.Play();
        }
    }

    public void onSpinRelease(Button? button)
    {
        if (!pressed) return;
        pressed = false;
        chargeSound?.Stop();
        var power = powerFor(Time.GameTime - timePressed);
        spinButton?.GameObject.SetActive(false);
        spinRequest?.Invoke(power);
    }

    /// <summary>The power in percent of a charge held for the seconds: at least 1.</summary>
    public static int powerFor(float heldSeconds) => Math.Max(1, (int)MathF.Floor(heldSeconds / CHARGE_SECONDS * 100));

    /// <summary>Whole turns of a spin by its power.</summary>
    public static int turnsFor(int perc) => perc < 25 ? 2 : perc < 50 ? 3 : perc < 75 ? 4 : 5;

    /// <summary>The rotation a spin ends at: the whole turns, then back onto the segment; an edge win 18 degrees further.</summary>
    public static float endDegree(int perc, int resultIndex, bool edge)
    {
        var d = -360f * turnsFor(perc) - (resultIndex == 0 ? 0 : (SEGMENTS - resultIndex) * SEGMENT_DEGREES);
        return edge ? d - 18 : d;
    }

    /// <summary>Turns the wheel onto segment <paramref name="resultIndex"/> from rotation 0.</summary>
    public void spin(int perc, int resultIndex)
    {
        find();
        stopSpin();
        centerWinGO?.SetActive(false);
        edgeWinGO?.SetActive(false);
        setRotationOnly(0);
        lastSegment = 0;
        partTracked = true;
        if (resultIndex < 0 || resultIndex >= SEGMENTS)
        {
            Utils.trace("[WARNING] wheel result out of range: " + resultIndex);
            resultIndex = ((resultIndex % SEGMENTS) + SEGMENTS) % SEGMENTS;
        }
        isEdge = random(0, 1) == 1;
        degree = endDegree(perc, resultIndex, isEdge);
        spinButton?.GameObject.SetActive(false);
        if (powerText != null)
        {
            powerText.Value = Texts.inst.get("POWER") + " " + Math.Clamp(perc, 1, 100) + "%";
            powerText.GameObject.SetActive(true);
        }
        spinTween = Tweens.Value(GameObject, 0, degree, setRotation,
            new TweenOptions { Time = finalTime, Ease = EaseType.EaseOutCubic, OnComplete = OnRotateComplete });
    }

    /// <summary>One step of the spin: the rotor turns; the pointer leans on each peg and ticks once per segment.</summary>
    public void setRotation(float v)
    {
        setRotationOnly(v);
        var m = v % SEGMENT_DEGREES;
        if (m < -7.2f)
        {
            partTracked = false;
            pointerAt(MathF.Floor(MathF.Abs(m + 7) / 14 * 100) * 37 / 100);
        }
        else
        {
            pointerAt(0);
            partTracked = true;
        }
        // Counted by segments crossed, so a long frame early in the spin never swallows a tick.
        var segment = (int)MathF.Floor(v / SEGMENT_DEGREES + 1e-4f);
        for (; lastSegment > segment; lastSegment--) DulmaBehaviour.presenter.PlaySound(SoundUtils.TRAC_WHEEL);
    }

    public void OnRotateComplete()
    {
        spinTween = null;
        centerWinGO?.SetActive(false);
        edgeWinGO?.SetActive(false);
        var frame = isEdge ? edgeWinGO : centerWinGO;
        frame?.SetActive(true);
        frame?.GetComponent<Blink>()?.StartBlink();
        DulmaBehaviour.presenter.PlaySound(SoundUtils.WHEEL_RESULT);
        hiding = Invoke(() => Transform.Parent?.Parent?.GameObject.SetActive(false), 3);
    }

    public bool spinning => spinTween != null;

    private void stopSpin()
    {
        // A new throw keeps its panel: the last result's close is called off.
        StopRoutine(hiding);
        hiding = null;
        if (spinTween == null) return;
        Tweens.Stop(GameObject);
        spinTween = null;
    }

    private void setRotationOnly(float v)
    {
        rotation = v;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, v);
    }

    private void pointerAt(float tilt)
    {
        arrowTilt = tilt;
        if (arrow != null) arrow.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, tilt);
    }
}
