namespace Gorvane.Platform.Anim;

public enum AnimatorParameterType { Bool, Int, Float, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a bool or trigger set (<see cref="ConditionMode.If"/>) or clear,
/// or a number compared with <see cref="Threshold"/>.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition IsTrue(string p) => new(p, ConditionMode.If);
    public static AnimatorCondition IsFalse(string p) => new(p, ConditionMode.IfNot);
    public static AnimatorCondition Equal(string p, int v) => new(p, ConditionMode.Equals, v);
}

/// <summary>A move from one state (or from any state when <see cref="From"/> is null) to another.</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, float duration = 0.25f, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Duration = Math.Max(0f, duration);
        Conditions = conditions;
    }

    public string? From { get; }
    public string To { get; }
    /// <summary>Seconds of cross-fade; 0 switches at once.</summary>
    public float Duration { get; }
    /// <summary>Waits until the source state has played this far (its normalised time) before testing.</summary>
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;
    /// <summary>From-any transitions normally skip a state that is already current.</summary>
    public bool CanTransitionToSelf { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? motion = null, float speed = 1f)
    {
        Name = name;
        Motion = motion;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Motion { get; }
    public float Speed { get; }
    /// <summary>Seconds the state lasts for exit times when it has no motion.</summary>
    public float Length => Motion?.Length > 0 ? Motion.Length : 1f;
}

/// <summary>States, parameters and transitions, shared by every animator that plays it (a resource).</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public string? DefaultState { get; private set; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyCollection<AnimatorState> States => _states.Values;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a state; the first one added is the default unless another is named.</summary>
    public AnimatorController State(string name, AnimationClip? motion = null, float speed = 1f, bool isDefault = false)
    {
        _states[name] = new AnimatorState(name, motion, speed);
        if (isDefault || DefaultState == null) DefaultState = name;
        return this;
    }

    public AnimatorController Parameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters.RemoveAll(p => p.Name == name);
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorController Bool(string name, bool defaultValue = false) => Parameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController Int(string name, int defaultValue = 0) => Parameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController Float(string name, float defaultValue = 0f) => Parameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController Trigger(string name) => Parameter(name, AnimatorParameterType.Trigger);

    public AnimatorController Transition(AnimatorTransition t)
    {
        if (t.From != null && !_states.ContainsKey(t.From)) throw new ArgumentException($"No state \"{t.From}\".");
        if (!_states.ContainsKey(t.To)) throw new ArgumentException($"No state \"{t.To}\".");
        _transitions.Add(t);
        return this;
    }

    public AnimatorController Transition(string? from, string to, float duration, params AnimatorCondition[] conditions)
        => Transition(new AnimatorTransition(from, to, duration, conditions));

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);
}
