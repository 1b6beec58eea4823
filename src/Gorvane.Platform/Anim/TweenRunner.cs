using System.Numerics;

namespace Gorvane.Platform.Anim;

/// <summary>
/// Holds and steps tweens; the frame loop calls <see cref="Update"/> once a frame.
/// Tweens are started and forgotten: callers keep no handle unless they want to cancel one.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _stepping;

    /// <summary>Gets what a tween's callback threw; the other tweens go on. By default it is traced.</summary>
    public Action<Tween, Exception> OnError { get; set; } =
        (t, e) => Core.PlatformLog.Error($"tween on {t.Owner ?? "(no owner)"} failed: {e}");

    /// <summary>Tweens not yet done, waiting ones included.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (!t.IsDone) n++;
            foreach (var t in _added) if (!t.IsDone) n++;
            return n;
        }
    }

    /// <summary>Makes and starts a tween. <paramref name="begin"/> runs when the delay ends: it reads the
    /// from-value and returns the setter that takes the eased progress (0 = from, 1 = to).</summary>
    public Tween Start(object? owner, TweenKind kind, TweenOptions? options, Func<Action<float>> begin,
        Func<bool>? ownerAlive = null)
    {
        ArgumentNullException.ThrowIfNull(begin);
        var t = new Tween(this, owner, kind, options ?? TweenOptions.Default, begin, ownerAlive);
        (_stepping ? _added : _tweens).Add(t);
        t.StartIfDue();
        return t;
    }

    public Tween Value(object? owner, float from, float to, Action<float> setter, TweenOptions? options = null,
        Func<bool>? ownerAlive = null)
        => Start(owner, TweenKind.Value, options, () => p => setter(Lerp(from, to, p)), ownerAlive);

    /// <summary>A 3-vector value tween, component by component (angles are not wrapped).</summary>
    public Tween Value(object? owner, Vector3 from, Vector3 to, Action<Vector3> setter, TweenOptions? options = null,
        Func<bool>? ownerAlive = null)
        => Start(owner, TweenKind.Value, options, () => p => setter(Lerp(from, to, p)), ownerAlive);

    /// <summary>Drives a 3-vector from its value at start to <paramref name="to"/>.</summary>
    public Tween To(object? owner, TweenKind kind, Func<Vector3> get, Action<Vector3> set, Vector3 to,
        TweenOptions? options = null, Func<bool>? ownerAlive = null)
        => Start(owner, kind, options, () =>
        {
            var from = get();
            return p => set(Lerp(from, to, p));
        }, ownerAlive);

    /// <summary>Drives a number from its value at start to <paramref name="to"/>.</summary>
    public Tween To(object? owner, TweenKind kind, Func<float> get, Action<float> set, float to,
        TweenOptions? options = null, Func<bool>? ownerAlive = null)
        => Start(owner, kind, options, () =>
        {
            var from = get();
            return p => set(Lerp(from, to, p));
        }, ownerAlive);

    /// <summary>Turns Euler angles (degrees) to a target, each angle the shorter way round.</summary>
    public Tween RotateTo(object? owner, Func<Vector3> getEuler, Action<Vector3> setEuler, Vector3 target,
        TweenOptions? options = null, Func<bool>? ownerAlive = null)
        => Start(owner, TweenKind.Rotate, options, () =>
        {
            var from = getEuler();
            var delta = new Vector3(ShortestDelta(from.X, target.X), ShortestDelta(from.Y, target.Y),
                ShortestDelta(from.Z, target.Z));
            return p => setEuler(Lerp(from, from + delta, p));
        }, ownerAlive);

    /// <summary>Turns by whole turns per axis (3 on y = three full spins about the vertical).</summary>
    public Tween RotateBy(object? owner, Func<Vector3> getEuler, Action<Vector3> setEuler, Vector3 turns,
        TweenOptions? options = null, Func<bool>? ownerAlive = null)
        => Start(owner, TweenKind.Rotate, options, () =>
        {
            var from = getEuler();
            var delta = turns * 360f;
            return p => setEuler(Lerp(from, from + delta, p));
        }, ownerAlive);

    /// <summary>Moves along a smooth curve through the points (the first is replaced by the position at start).</summary>
    public Tween MovePath(object? owner, Func<Vector3> get, Action<Vector3> set, IReadOnlyList<Vector3> path,
        TweenOptions? options = null, Func<bool>? ownerAlive = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(path));
        var points = path.ToArray();
        return Start(owner, TweenKind.Move, options, () =>
        {
            var pts = points.Length == 1 ? new[] { get(), points[0] } : points;
            var spline = new CatmullRomPath(pts);
            return p => set(spline.Evaluate(p));
        }, ownerAlive);
    }

    /// <summary>Steps every tween. Tweens made during the step are stepped from the next frame.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        _stepping = true;
        try
        {
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsDone) continue;
                try { t.Step(t.Options.IgnoreTimeScale ? unscaledDeltaTime : deltaTime); }
                catch (Exception e)
                {
                    t.Cancel();
                    OnError(t, e);
                }
            }
        }
        finally
        {
            _stepping = false;
            _tweens.RemoveAll(t => t.IsDone);
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }

    public void Update(float deltaTime) => Update(deltaTime, deltaTime);

    /// <summary>Whether any tween (a waiting one too) exists on the owner.</summary>
    public bool IsTweening(object owner) => CountOf(owner) > 0;

    public int CountOf(object owner)
    {
        var n = 0;
        foreach (var t in _tweens) if (!t.IsDone && Equals(t.Owner, owner) && t.OwnerAlive) n++;
        foreach (var t in _added) if (!t.IsDone && Equals(t.Owner, owner) && t.OwnerAlive) n++;
        return n;
    }

    /// <summary>Stops every tween on the owner, those still waiting for their delay included.</summary>
    public int StopAll(object owner)
    {
        var n = 0;
        foreach (var t in _tweens) if (!t.IsDone && Equals(t.Owner, owner)) { t.Cancel(); n++; }
        foreach (var t in _added) if (!t.IsDone && Equals(t.Owner, owner)) { t.Cancel(); n++; }
        return n;
    }

    /// <summary>Stops every tween of one kind on the owner.</summary>
    public int Stop(object owner, TweenKind kind)
    {
        var n = 0;
        foreach (var t in _tweens) if (!t.IsDone && t.Kind == kind && Equals(t.Owner, owner)) { t.Cancel(); n++; }
        foreach (var t in _added) if (!t.IsDone && t.Kind == kind && Equals(t.Owner, owner)) { t.Cancel(); n++; }
        return n;
    }

    public void Clear()
    {
        foreach (var t in _tweens) t.Cancel();
        foreach (var t in _added) t.Cancel();
        if (_stepping) return;
        _tweens.Clear();
        _added.Clear();
    }

    /// <summary>A move, turn, scale or colour that starts stops the running one of its kind on the same owner.</summary>
    internal void ReplaceRunning(Tween starting)
    {
        if (starting.Kind == TweenKind.Value || starting.Owner == null) return;
        foreach (var t in _tweens) Replace(t, starting);
        foreach (var t in _added) Replace(t, starting);
    }

    private static void Replace(Tween t, Tween starting)
    {
        if (!ReferenceEquals(t, starting) && t.State == TweenState.Running && t.Kind == starting.Kind
            && Equals(t.Owner, starting.Owner))
            t.Cancel();
    }

    /// <summary>Lands exactly on the end value at 1.</summary>
    public static float Lerp(float a, float b, float p) => p == 1f ? b : a + (b - a) * p;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float p) => p == 1f ? b : a + (b - a) * p;

    /// <summary>The signed turn from one angle to another the shorter way, in (-180, 180].</summary>
    public static float ShortestDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
