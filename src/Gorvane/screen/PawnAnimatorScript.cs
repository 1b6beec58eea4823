using System.Collections;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.screen;

/// <summary>
/// Switches a pawn model between its exclusive states (None, Idle, Walking, Happy, Sad, Die) with the
/// pawn's own touches (sparkles, a glowing eye, a deflated part, a sound), and ramps float properties of
/// its material (cracking, fading). Every delayed step is its own routine; a later call cancels none.
/// </summary>
public class PawnAnimatorScript : Behaviour
{
    public static readonly string[] States = { "None", "Idle", "Walking", "Happy", "Sad", "Die" };

    public string pawnID = "";
    public string lastState = "None";

    /// <summary>How many units a buried pawn sinks, and over how long.</summary>
    public const float BurySink = 2f, BuryTime = 5f, BuryAfter = 3f;

    /// <summary>Called after every ramp step with the material and the property (the pawn's look follows it).</summary>
    public event Action<Material, string>? shaderChanged;

    public void Stop(float delay) => After(delay, () => Apply("None", false));
    public void Idle(float delay) => After(delay, () => Apply("Idle", false));
    public void Walking(float delay, bool playsound) => After(delay, () => Apply("Walking", playsound));

    public void Happy(float delay, bool playsound)
    {
        Utils.trace("PawnAnimatorScript#Happy");
        After(delay, () => Apply("Happy", playsound));
        After(3, () => Apply("None", false));
    }

    public void Sad(float delay, bool playsound)
    {
        Utils.trace("PawnAnimatorScript#Sad");
        After(delay, () => Apply("Sad", playsound));
        After(3, () => Apply("None", false));
    }

    public void Die(bool burrie, float delay, bool playsound)
    {
        Utils.trace("PawnAnimatorScript#Die");
        After(delay, () => Apply("Die", playsound));
        if (!burrie) return;
        After(BuryAfter, () =>
        {
            var p = Transform.Position;
            Tweens.MoveTo(GameObject, p with { Y = p.Y - BurySink }, new TweenOptions { Time = BuryTime, Ease = EaseType.Linear });
        });
    }

    public void AnimateShader(float delay, Material mat, string shaderProperty, float value, bool reverse, float reverseValue)
    {
        Utils.trace("PawnAnimatorScript#AnimateShader");
        StartRoutine(Ramp(delay, mat, shaderProperty, value));
        if (reverse) StartRoutine(Ramp(delay + 2, mat, shaderProperty, reverseValue));
    }

    /// <summary>The animator that plays the states: the pawn's own, else that of its last shown direct child.</summary>
    public Animator? animator
    {
        get
        {
            var own = GetComponent<Animator>();
            if (own != null) return own;
            Animator? last = null;
            foreach (var c in Transform.Children)
                if (c.GameObject.ActiveSelf && c.GameObject.GetComponent<Animator>() is { } a) last = a;
            return last;
        }
    }

    private void After(float delay, Action step)
    {
        if (delay <= 0) { step(); return; }
        if (!IsActiveAndEnabled) return;
        StartRoutine(Wait(delay, step));
    }

    private static IEnumerator Wait(float seconds, Action step)
    {
        yield return new WaitForSeconds(seconds);
        step();
    }

    // A falling ramp takes (start - value) seconds in a hundred steps, on time so that it lasts as long at any
    // frame rate; a rising ramp takes a hundred frames.
    private IEnumerator Ramp(float delay, Material mat, string property, float value)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var start = mat.GetFloat(property);
        var step = (start - value) / 100f;
        if (step > 0)
        {
            var duration = step * 100;
            var t = 0.0;
            while (t < duration)
            {
                var i = Math.Min(99, (int)(t / step));
                mat.SetFloat(property, start - step * i);
                shaderChanged?.Invoke(mat, property);
                yield return null;
                t += Time.DeltaTime;
            }
        }
        else
            for (var i = 0; i < 100; i++)
            {
                mat.SetFloat(property, start - step * i);
                shaderChanged?.Invoke(mat, property);
                yield return null;
            }
        mat.SetFloat(property, value);
        shaderChanged?.Invoke(mat, property);
    }

    /// <summary>Applies a state now: the pawn's touches first, then the animator switch.</summary>
    public void Apply(string s, bool playsound)
    {
        Touch(s, playsound);
        var a = animator;
        if (a != null)
            foreach (var name in States)
                if (a.HasParameter(name)) a.SetBool(name, name == s);
        lastState = s;
    }

    private void Touch(string s, bool withSound)
    {
        switch (pawnID)
        {
            case "ball":
                Show("Pawn_Ball", s is not ("Sad" or "Die"));
                Show("Pawn_Ball_SadBankrupt", s is "Sad" or "Die");
                if (s == "Sad" && withSound) Sound(SoundUtils.BALL_SAD);
                break;
            case "chip":
                if (s == "Sad" && withSound) Sound(SoundUtils.CHIP_SAD);
                break;
            case "beer":
                if (s != "Sad") break;
                if (holderMaterial is { } m) AnimateShader(0, m, "_Cracking", 1, true, 0);
                Sound(SoundUtils.BEER_SAD);
                break;
            case "horse":
                if (s == "Idle") Sound(SoundUtils.HORSE_IDLE);
                else if (s == "Happy" && withSound) Sound(SoundUtils.HORSE_HAPPY);
                else if (s == "Sad" && withSound) Sound(SoundUtils.HORSE_SAD);
                break;
            case "pisa":
                if (s == "Sad") Sound(SoundUtils.BEER_SAD);
                break;
            case "eifell":
                if (s == "Idle") Show("IdleSparkle", true);
                else if (s == "Happy")
                {
                    Show("HappySparkle", false);
                    Show("HappySparkle", true);
                    if (withSound) Sound(SoundUtils.EIFELL_HAPPY);
                }
                else if (s == "Sad" && withSound) Sound(SoundUtils.EIFELL_SAD);
                else if (s == "None")
                {
                    Show("IdleSparkle", false);
                    Show("HappySparkle", false);
                }
                break;
            case "heels":
                Show("StarSparkle", false);
                if (s == "Happy") Show("StarSparkle", true);
                break;
            case "skull":
                if (s == "Sad") Show("EyeGlowSad", true);
                else if (s == "Happy") { if (withSound) Sound(SoundUtils.DEVIL_HAPPY); }
                else Show("EyeGlowSad", false);
                break;
            case "devil":
                if (s == "Sad" && withSound) Sound(SoundUtils.DEVIL_SAD);
                else if (s == "Happy" && withSound) Sound(SoundUtils.DEVIL_HAPPY);
                break;
            case "smile":
                if (s == "Sad" && withSound) Sound(SoundUtils.SMILE_SAD);
                break;
        }
    }

    /// <summary>The material whose floats the pawn's look follows: its first renderer's, on it or below it.</summary>
    public Material? holderMaterial
    {
        get
        {
            // The soft shadow under a pawn is no part of it.
            if (GetComponent<Renderer>() is { } own) return own.Material;
            foreach (var r in GetComponentsInChildren<Renderer>(true))
                if (r.GameObject.Name != "Shadow") return r.Material;
            return null;
        }
    }

    private void Show(string child, bool on)
    {
        var go = Utils.FindInactiveGameObject(GameObject, child);
        go?.SetActive(on);
    }

    private static void Sound(string id) => DulmaBehaviour.presenter.PlaySound(id);
}
