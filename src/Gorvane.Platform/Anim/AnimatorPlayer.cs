/*
 * Runs a state machine over one controller and mixes at most two clips into a target. Assigning
 * Controller copies its parameters into the player's own tables, so players sharing a controller
 * can hold different values, all stored as floats whatever their type. Callers set parameters and
 * then call Update, which advances the clocks, finishes or looks for a transition, and applies the
 * pose last. While _next is set a fade is running and no other transition is considered; Play or a
 * new controller cuts it short.
 */
using System.Numerics;

namespace Gorvane.Platform.Anim;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps the parameter values, the current state and a running
/// transition, and writes the sampled clip values into an <see cref="IAnimationTarget"/>. Stepped once a frame.
/// Without a controller it does nothing and every query answers as for an empty state.
/// </summary>
public sealed class AnimatorPlayer
{
    /// <summary>
    /// Filled together with _types from the controller; Set refuses names missing from _types, so
    /// both keep the same keys. A parameter added to the controller later is unknown here until
    /// Controller is assigned again.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, AnimatedProperty, string?), Vector4> _blend = new();
    private AnimatorController? _controller;
    private AnimatorState? _current;
    private AnimatorState? _next;
    private float _currentTime;
    private float _nextTime;
    private float _transitionElapsed;
    private float _transitionDuration;

    public AnimatorPlayer(AnimatorController? controller = null) { Controller = controller; }

    /// <summary>Swapping the controller starts it from its default state with default parameters;
    /// setting the same one again does the same (a throw replays).</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values.Clear();
            _types.Clear();
            _next = null;
            _current = null;
            _currentTime = 0f;
            _transitionElapsed = 0f;
            if (value == null) return;
            foreach (var p in value.Parameters)
            {
                _values[p.Name] = p.DefaultValue;
                _types[p.Name] = p.Type;
            }
            _current = value.DefaultState == null ? null : value.GetState(value.DefaultState);
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Called with a warning when a parameter that the controller lacks is set or read.</summary>
    public Action<string>? Warn { get; set; }

    public IReadOnlyList<AnimatorParameter> Parameters => _controller?.Parameters ?? Array.Empty<AnimatorParameter>();

    public string? CurrentStateName => _current?.Name;
    public string? NextStateName => _next?.Name;
    public bool IsInTransition => _next != null;
    /// <summary>
    /// During a fade this still means the state being left; the target state becomes current only
    /// in EndTransition.
    /// </summary>
    public bool IsInState(string name) => _current != null && _current.Name == name;
    /// <summary>Time in the current state divided by its length (1 = played once).</summary>
    public float NormalizedTime => _current == null ? 0f : _currentTime / _current.Length;
    public float TransitionProgress => _next == null || _transitionDuration <= 0f ? 0f : _transitionElapsed / _transitionDuration;

    public bool HasParameter(string name) => _types.ContainsKey(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public bool GetBool(string name) => Get(name) > 0.5f;
    /// <summary>
    /// Truncates toward zero, so a Float parameter holding 2.9 reads as 2, whereas Set rounds when
    /// it stores into an Int.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);
    public float GetFloat(string name) => Get(name);

    /// <summary>Jumps straight into a state, dropping any transition.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.GetState(stateName);
        if (s == null) { Warn?.Invoke($"Animator has no state \"{stateName}\""); return false; }
        _current = s;
        // Normalised time becomes seconds: 0.5 in a state 2 seconds long starts at 1 second.
        // Parameters, pending triggers included, stay as they are.
        _currentTime = normalizedTime * s.Length;
        _next = null;
        return true;
    }

    /// <summary>Advances by dt seconds: runs or starts a transition, then writes the pose into the target.</summary>
    public void Update(float dt, IAnimationTarget? target = null)
    {
        if (_controller == null || _current == null) return;
        dt *= Speed;
        // The source state keeps playing during a fade, at its own speed; the fade clock below is
        // scaled only by the player's Speed.
        _currentTime += dt * _current.Speed;
        if (_next != null)
        {
            _nextTime += dt * _next.Speed;
            _transitionElapsed += dt;
            // Ending here skips the search for this step, so a follow-on transition starts on the
            // next Update at the earliest.
            if (_transitionElapsed >= _transitionDuration) EndTransition();
        }
        else
        {
            TryStartTransition();
        }
        if (target != null) Apply(target);
    }

    private void TryStartTransition()
    {
        var transitions = _controller!.Transitions;
        // Transitions from any state come first, then those of the current state, each in the order added.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var t in transitions)
            {
                if (pass == 0 ? t.From != null : t.From != _current!.Name) continue;
                if (pass == 0 && !t.CanTransitionToSelf && t.To == _current!.Name) continue;
                if (!Holds(t)) continue;
                Begin(t);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        // NormalizedTime does not wrap when a clip loops, so an exit time stays passed while time
        // runs forward: with a length of 2 and an exit time of 0.75 the test holds from 1.5
        // seconds on.
        if (t.HasExitTime && NormalizedTime < t.ExitTime) return false;
        // With no conditions the exit time alone fires it; with neither, the transition never
        // starts.
        if (t.Conditions.Count == 0) return t.HasExitTime;
        foreach (var c in t.Conditions)
        {
            if (!_values.TryGetValue(c.Parameter, out var v)) return false;
            var ok = c.Mode switch
            {
                ConditionMode.If => v > 0.5f,
                ConditionMode.IfNot => v <= 0.5f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                ConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Begin(AnimatorTransition t)
    {
        // A trigger is used up by the transition that it fires.
        foreach (var c in t.Conditions)
            if (_types.TryGetValue(c.Parameter, out var type) && type == AnimatorParameterType.Trigger)
                _values[c.Parameter] = 0f;
        _next = _controller!.GetState(t.To);
        _nextTime = 0f;
        _transitionElapsed = 0f;
        _transitionDuration = t.Duration;
        // A zero-length fade ends within this call, so the same Update already applies the new
        // state's pose.
        if (_transitionDuration <= 0f) EndTransition();
    }

    private void EndTransition()
    {
        _current = _next;
        // The new state carries on from the time it gained while fading in; starting from 0 would
        // make its motion jump back.
        _currentTime = _nextTime;
        _next = null;
        _transitionElapsed = 0f;
    }

    private void Apply(IAnimationTarget target)
    {
        var clip = _current?.Motion;
        var nextClip = _next?.Motion;
        if (clip == null && nextClip == null) return;
        // Values are gathered first and written at the end, so reads see the target as it stood
        // before this step and a binding found in both clips is written once.
        _blend.Clear();
        if (clip != null)
            foreach (var b in clip.Bindings)
            {
                var key = (b.Path, b.Property, b.Name);
                _blend[key] = b.Sample(clip.ClipTime(_currentTime), target.Read(b.Path, b.Property, b.Name));
            }
        if (nextClip != null)
        {
            var w = Math.Clamp(TransitionProgress, 0f, 1f);
            foreach (var b in nextClip.Bindings)
            {
                var key = (b.Path, b.Property, b.Name);
                // A binding shared by both clips fades from the current clip's value; one found
                // only in the next clip fades from what the target holds now. With a 0.25 second
                // fade 0.1 seconds in, w is 0.4.
                var from = _blend.TryGetValue(key, out var v) ? v : target.Read(b.Path, b.Property, b.Name);
                var to = b.Sample(nextClip.ClipTime(_nextTime), from);
                _blend[key] = Vector4.Lerp(from, to, w);
            }
        }
        foreach (var (key, value) in _blend) target.Write(key.Item1, key.Item2, key.Item3, value);
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (!_types.TryGetValue(name, out var t))
        {
            if (_controller != null) Warn?.Invoke($"Animator has no parameter \"{name}\"");
            return;
        }
        // Int and Float setters accept each other's parameters; Bool and Trigger demand an exact
        // match.
        if (t != type && !(IsNumber(t) && IsNumber(type)))
        {
            Warn?.Invoke($"Animator parameter \"{name}\" is a {t}, not a {type}");
            return;
        }
        // Round takes halves to the even number, so SetFloat with 2.5 on an Int parameter stores
        // 2.
        _values[name] = t == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private static bool IsNumber(AnimatorParameterType t) => t is AnimatorParameterType.Int or AnimatorParameterType.Float;

    private float Get(string name) => _values.TryGetValue(name, out var v) ? v : 0f;
}
