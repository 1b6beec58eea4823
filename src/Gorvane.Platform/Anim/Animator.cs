/*
 * Connects the playback of an animation controller to a scene object. An AnimatorPlayer holds the
 * parameters, states and timing; Animator forwards calls to it and passes itself in as the
 * IAnimationTarget, so sampled values come back through Read and Write, which find the child by
 * path. Enabling registers the component with the AnimationSystem, which calls Step each frame;
 * disabling or destroying takes it out again. SpriteAnimator registers the same way but steps a
 * FrameAnimation, whose FrameChanged event puts the new sprite on the Image. Fades sets alpha for
 * Write and for other callers.
 */
using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Anim;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, states and transitions, and clip curves
/// written to the object and its children (by path). Stepped by the <see cref="AnimationSystem"/> while enabled.
/// </summary>
public class Animator : Behaviour, IAnimationTarget
{
    private readonly AnimatorPlayer _player = new() { Warn = PlatformLog.Warning };
    /// <summary>
    /// Child path to transform, case-sensitive. A path that found nothing is stored as null, which
    /// Resolve treats as a miss, so a child added later is still found.
    /// </summary>
    private readonly Dictionary<string, Transform?> _paths = new(StringComparer.Ordinal);

    /// <summary>Setting a controller (the same one too) starts it from its default state; null stops it.</summary>
    public AnimatorController? Controller
    {
        get => _player.Controller;
        // Emptying the cache makes the next access to each child path search again, so no
        // transform found for the previous controller is carried over.
        set { _player.Controller = value; _paths.Clear(); }
    }

    public float Speed { get => _player.Speed; set => _player.Speed = value; }
    public IReadOnlyList<AnimatorParameter> Parameters => _player.Parameters;
    public string? CurrentStateName => _player.CurrentStateName;
    public string? NextStateName => _player.NextStateName;
    public bool IsInTransition => _player.IsInTransition;
    public bool IsInState(string name) => _player.IsInState(name);
    public float NormalizedTime => _player.NormalizedTime;
    public bool HasParameter(string name) => _player.HasParameter(name);

    /// <summary>
    /// Shared by all animators, so an id made once works on any of them. Entries are never removed,
    /// and both methods that touch it take the lock.
    /// </summary>
    private static readonly Dictionary<int, string> Hashed = new();

    /// <summary>A number that stands for a parameter name, for callers that look a name up once.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: the same number in every run.
        var h = 2166136261u;
        // Mixes in whole UTF-16 chars, and the product wraps at 32 bits. "a" gives (2166136261 ^
        // 97) * 16777619 = 3826002220, which the cast below turns into -468965076, so negative ids
        // are normal.
        foreach (var ch in name) { h ^= ch; h *= 16777619u; }
        var id = (int)h;
        // The player knows parameters by name only, so the name is kept here for NameOf to turn
        // the id back.
        lock (Hashed) Hashed[id] = name;
        return id;
    }

    private static string NameOf(int id)
    {
        // An id that never came from StringToHash becomes a name such as "#42", which then goes to
        // the player like any other name.
        lock (Hashed) return Hashed.TryGetValue(id, out var n) ? n : "#" + id;
    }

    public void SetBool(int id, bool value) => _player.SetBool(NameOf(id), value);
    public void SetTrigger(int id) => _player.SetTrigger(NameOf(id));
    public bool GetBool(int id) => _player.GetBool(NameOf(id));

    public void SetBool(string name, bool value) => _player.SetBool(name, value);
    public void SetInteger(string name, int value) => _player.SetInteger(name, value);
    public void SetFloat(string name, float value) => _player.SetFloat(name, value);
    public void SetTrigger(string name) => _player.SetTrigger(name);
    public void ResetTrigger(string name) => _player.ResetTrigger(name);
    public bool GetBool(string name) => _player.GetBool(name);
    public int GetInteger(string name) => _player.GetInteger(name);
    public float GetFloat(string name) => _player.GetFloat(name);
    public bool Play(string state, float normalizedTime = 0f) => _player.Play(state, normalizedTime);

    protected override void OnEnable() => AnimationSystem.Current.Add(this);
    protected override void OnDisable() => AnimationSystem.Current.Remove(this);
    /// <summary>
    /// Removing twice does no harm: List.Remove ignores an animator that is no longer listed.
    /// </summary>
    protected override void OnDestroy() => AnimationSystem.Current.Remove(this);

    /// <summary>Advances by dt seconds (the animation system calls it once a frame).</summary>
    public void Step(float dt) => _player.Update(dt, this);

    /// <summary>
    /// Packs a property into four components in the layout Write expects: vectors in X to Z, single
    /// numbers in X, the rest 0. A path with no object reads as zero, and Write drops values for
    /// such a path.
    /// </summary>
    Vector4 IAnimationTarget.Read(string path, AnimatedProperty property, string? name)
    {
        var t = Resolve(path);
        if (t == null) return Vector4.Zero;
        switch (property)
        {
            case AnimatedProperty.LocalPosition: return new Vector4(t.LocalPosition, 0);
            case AnimatedProperty.LocalEulerAngles: return new Vector4(t.LocalEulerAngles, 0);
            case AnimatedProperty.LocalScale: return new Vector4(t.LocalScale, 0);
            case AnimatedProperty.Active: return new Vector4(t.GameObject.ActiveSelf ? 1 : 0, 0, 0, 0);
            case AnimatedProperty.MaterialFloat:
                // The ?? belongs to the second branch of the conditional, so a missing name and a
                // missing renderer both give 0.
                return new Vector4(name == null ? 0 : t.GameObject.GetComponent<Renderer>()?.SharedMaterial.GetFloat(name) ?? 0, 0, 0, 0);
            case AnimatedProperty.MaterialColour:
                var c = name == null ? Color.Clear : t.GameObject.GetComponent<Renderer>()?.SharedMaterial.GetColor(name) ?? Color.Clear;
                return new Vector4(c.R, c.G, c.B, c.A);
            case AnimatedProperty.Alpha:
                return new Vector4(t.GameObject.GetComponent<Graphic>()?.Color.A ?? 1f, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    void IAnimationTarget.Write(string path, AnimatedProperty property, string? name, Vector4 v)
    {
        var t = Resolve(path);
        if (t == null) return;
        switch (property)
        {
            case AnimatedProperty.LocalPosition: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalEulerAngles: t.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalScale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.Active:
                var on = v.X > 0.5f;
                // A clip can write the same value frame after frame, so SetActive is called only
                // on a change. Exactly 0.5 counts as off; a value blended from 0 to 1 switches the
                // object on once it passes the middle, for example at 0.6.
                if (t.GameObject.ActiveSelf != on) t.GameObject.SetActive(on);
                break;
            case AnimatedProperty.MaterialFloat:
                if (name != null) t.GameObject.GetComponent<Renderer>()?.Material.SetFloat(name, v.X);
                break;
            case AnimatedProperty.MaterialColour:
                if (name != null) t.GameObject.GetComponent<Renderer>()?.Material.SetColor(name, new Color(v.X, v.Y, v.Z, v.W));
                break;
            case AnimatedProperty.Alpha:
                // Reaches the graphics and text on this one object, not those on its children.
                Fades.SetAlpha(t.GameObject, v.X);
                break;
        }
    }

    /// <summary>
    /// Expects a non-null path, which ClipBinding ensures by turning null into "". The empty path
    /// is the animator's own transform and skips the cache.
    /// </summary>
    private Transform? Resolve(string path)
    {
        if (path.Length == 0) return Transform;
        // A destroyed transform can linger in the cache, so a hit counts only while it is alive;
        // otherwise the search below replaces the entry.
        if (_paths.TryGetValue(path, out var t) && t != null && !t.IsDestroyed) return t;
        t = Transform.Find(path);
        _paths[path] = t;
        return t;
    }
}

/// <summary>Shows the frames of a sprite animation on the <see cref="Image"/> of its object.</summary>
public class SpriteAnimator : Behaviour
{
    private FrameAnimation<Sprite>? _animation;

    public FrameAnimation<Sprite>? Animation
    {
        get => _animation;
        set
        {
            _animation = value;
            // Shows the current frame at once, so the image doesn't keep its old sprite until the
            // next FrameChanged.
            if (value != null) Show(value.Current);
            if (value != null) value.FrameChanged += Show;
        }
    }

    protected override void OnEnable() => AnimationSystem.Current.Add(this);
    protected override void OnDisable() => AnimationSystem.Current.Remove(this);
    protected override void OnDestroy() => AnimationSystem.Current.Remove(this);

    /// <summary>
    /// With no animation set, a step does nothing.
    /// </summary>
    public void Step(float dt) => _animation?.Update(dt);

    private void Show(Sprite s)
    {
        // Looked up at every frame change, so an Image added or replaced later is picked up;
        // without one the frame is skipped.
        var img = GetComponent<Image>();
        if (img != null) img.Sprite = s;
    }
}

/// <summary>Alpha of an object's images and texts, their colours kept.</summary>
public static class Fades
{
    public static void SetAlpha(GameObject go, float alpha)
    {
        // Gives every Graphic on the object the same alpha, while GetAlpha reads only the first.
        // TextMesh is looked up separately, and an object with neither is left alone.
        foreach (var g in go.GetComponents<Graphic>()) g.Color = g.Color.WithAlpha(alpha);
        var tm = go.GetComponent<TextMesh>();
        if (tm != null) tm.Color = tm.Color.WithAlpha(alpha);
    }

    /// <summary>The alpha of the first image or text, 1 when there is none.</summary>
    public static float GetAlpha(GameObject go)
        => go.GetComponent<Graphic>()?.Color.A ?? go.GetComponent<TextMesh>()?.Color.A ?? 1f;
}
