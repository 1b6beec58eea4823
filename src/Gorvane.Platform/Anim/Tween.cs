namespace Gorvane.Platform.Anim;

/// <summary>What a tween drives. Moves, turns, scales, colours and alphas of one owner replace each other
/// (a newer one of the same kind stops the running one when it starts); value tweens run side by side.</summary>
public enum TweenKind { Move, Rotate, Scale, Colour, Alpha, Value }

public enum LoopType
{
    /// <summary>Plays once (or <see cref="TweenOptions.Loops"/> times from the start each time).</summary>
    Restart,
    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong,
}

public enum TweenState { Waiting, Running, Completed, Cancelled }

/// <summary>How a tween runs. Defaults: 1 s, no delay, easeOutExpo, played once.</summary>
public sealed record TweenOptions
{
    public static readonly TweenOptions Default = new();

    public float Time { get; init; } = 1f;
    public float Delay { get; init; }
    public EaseType Ease { get; init; } = Anim.Ease.Default;
    /// <summary>Moves and turns: local instead of world space.</summary>
    public bool Local { get; init; }
    public LoopType LoopType { get; init; } = LoopType.Restart;
    /// <summary>Number of plays; 0 or less loops for ever.</summary>
    public int Loops { get; init; } = 1;
    /// <summary>Runs on unscaled real time (menus while the game is paused).</summary>
    public bool IgnoreTimeScale { get; init; }
    public Action? OnStart { get; init; }
    /// <summary>Called after every step with the eased progress.</summary>
    public Action<float>? OnUpdate { get; init; }
    public Action? OnComplete { get; init; }

    public TweenOptions WithTime(float time) => this with { Time = time };
}

/// <summary>One running tween. Made by a <see cref="TweenRunner"/>; the from-value is read when the delay ends.</summary>
public sealed class Tween
{
    private readonly Func<Action<float>> _begin;
    private readonly Func<bool>? _alive;
    private Action<float>? _apply;
    private float _delayLeft;
    private float _time;
    private int _playsDone;

    internal Tween(TweenRunner runner, object? owner, TweenKind kind, TweenOptions options,
        Func<Action<float>> begin, Func<bool>? alive)
    {
        Runner = runner;
        Owner = owner;
        Kind = kind;
        Options = options;
        _begin = begin;
        _alive = alive;
        _delayLeft = Math.Max(0f, options.Delay);
    }

    public TweenRunner Runner { get; }
    public object? Owner { get; }
    public TweenKind Kind { get; }
    public TweenOptions Options { get; }
    public TweenState State { get; private set; }
    public bool IsDone => State is TweenState.Completed or TweenState.Cancelled;
    /// <summary>Raw progress of the current play, 0..1.</summary>
    public float Progress { get; private set; }

    /// <summary>Stops the tween where it is; no completion callback.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        State = TweenState.Cancelled;
    }

    /// <summary>Jumps to the end value and completes (callback included).</summary>
    public void Complete()
    {
        if (IsDone) return;
        if (State == TweenState.Waiting) Begin();
        if (IsDone) return;
        Apply(EndProgress());
        Finish();
    }

    internal bool OwnerAlive => _alive == null || _alive();

    /// <summary>Advances by dt seconds. Returns false once the tween is done.</summary>
    internal bool Step(float dt)
    {
        if (IsDone) return false;
        if (!OwnerAlive) { Cancel(); return false; }
        if (State == TweenState.Waiting)
        {
            _delayLeft -= dt;
            if (_delayLeft > 1e-4f) return true;
            dt = Math.Max(0f, -_delayLeft);
            Begin();
            if (IsDone) return false;
        }
        Advance(dt);
        return !IsDone;
    }

    /// <summary>Starts at once when there is no delay, so a tween of time 0 applies in the call that makes it.</summary>
    internal void StartIfDue()
    {
        if (State == TweenState.Waiting && _delayLeft <= 0f) Begin();
    }

    private void Begin()
    {
        Runner.ReplaceRunning(this);
        State = TweenState.Running;
        _apply = _begin();
        Options.OnStart?.Invoke();
        if (Options.Time <= 0f)
        {
            Apply(EndProgress());
            Finish();
            return;
        }
        Apply(0f);
    }

    private void Advance(float dt)
    {
        var duration = Options.Time;
        _time += dt;
        // Frame times are floats: a tween a hair short of its end after its last frame has ended.
        if (_time < duration && duration - _time < 1e-4f) _time = duration;
        while (!IsDone && _time >= duration)
        {
            _time -= duration;
            _playsDone++;
            var loops = Options.Loops;
            if (loops > 0 && _playsDone >= loops)
            {
                Apply(EndProgress());
                Finish();
                return;
            }
            // A whole play passed: land on its end value before starting the next one.
            if (_time < duration) break;
        }
        if (IsDone) return;
        var p = Math.Clamp(_time / duration, 0f, 1f);
        Apply(Options.LoopType == LoopType.PingPong && _playsDone % 2 == 1 ? 1f - p : p);
    }

    private float EndProgress()
        => Options.LoopType == LoopType.PingPong && Options.Loops > 0 && Options.Loops % 2 == 0 ? 0f : 1f;

    private void Apply(float raw)
    {
        Progress = raw;
        var eased = Anim.Ease.Evaluate(Options.Ease, raw);
        if (raw >= 1f) eased = 1f;
        else if (raw <= 0f) eased = 0f;
        _apply?.Invoke(eased);
        Options.OnUpdate?.Invoke(eased);
    }

    private void Finish()
    {
        if (IsDone) return;
        State = TweenState.Completed;
        Options.OnComplete?.Invoke();
    }
}
