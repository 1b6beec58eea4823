using System.Collections;

namespace Gorvane.Platform.Core;

/// <summary>Something a routine can yield to wait on; checked once a frame.</summary>
public abstract class RoutineWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
    /// <summary>Called when the routine starts waiting on this, with the engine that runs the routine.</summary>
    internal virtual void Begin(Engine engine) { }
}

/// <summary>Waits for seconds of game time (stretched by <see cref="Time.TimeScale"/>).</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    private double _until;
    private Time? _time;
    public float Seconds { get; } = seconds;
    internal override void Begin(Engine engine) { _time = engine.Time; _until = _time.GameTimeExact + Seconds; }
    public override bool KeepWaiting => _time != null && _time.GameTimeExact + 1e-9 < _until;
}

/// <summary>Waits for real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    private double _until;
    private Time? _time;
    public float Seconds { get; } = seconds;
    internal override void Begin(Engine engine) { _time = engine.Time; _until = _time.UnscaledTimeExact + Seconds; }
    public override bool KeepWaiting => _time != null && _time.UnscaledTimeExact + 1e-9 < _until;
}

/// <summary>Waits for a number of frames (yielding null waits for one).</summary>
public sealed class WaitForFrames(int frames) : RoutineWait
{
    private int _left;
    internal override void Begin(Engine engine) => _left = frames;
    public override bool KeepWaiting => --_left > 0;
}

public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public override bool KeepWaiting => condition();
}

/// <summary>
/// A resumable routine (an iterator) owned by a behaviour. It yields null for the next frame, a
/// <see cref="RoutineWait"/>, another <see cref="Routine"/> to wait for it, or an iterator to run it inline.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private RoutineWait? _wait;
    private Routine? _waitFor;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body.GetType();
        _stack.Push(body);
    }

    private readonly Type _body;

    /// <summary>The iterator method's name ("Walk" for a compiler's "&lt;Walk&gt;d__12"), or its type's name.</summary>
    public string Name
    {
        get
        {
            var n = _body.Name;
            var close = n.IndexOf('>');
            return n.StartsWith('<') && close > 1 ? n[1..close] : n;
        }
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;
    /// <summary>Raised once when the routine ends, however it ends.</summary>
    public event Action? Finished;

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        _wait = null;
        _waitFor = null;
        try { Finished?.Invoke(); }
        catch (Exception e) { Owner.Engine.ReportError(e, $"routine-finished listener on {Owner.GameObject.Name}"); }
    }

    /// <summary>Runs the routine until its next wait. Returns false once it is over.</summary>
    internal bool Step(Engine engine)
    {
        if (!IsRunning) return false;
        if (_waitFor != null) { if (_waitFor.IsRunning) return true; _waitFor = null; }
        if (_wait != null)
        {
            // A condition that throws (say, it reads an object that is gone) ends this routine only.
            bool keep;
            try { keep = _wait.KeepWaiting; }
            catch (Exception e)
            {
                engine.ReportError(e, $"routine wait on {Owner.GameObject.Name}");
                Owner.Routines?.Remove(this);
                Finish();
                return false;
            }
            if (keep) return true;
            _wait = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                engine.ReportError(e, $"routine on {Owner.GameObject.Name}");
                Owner.Routines?.Remove(this);
                Finish();
                return false;
            }
            if (!IsRunning) return false; // stopped from inside
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return true;
                case RoutineWait w:
                    w.Begin(engine);
                    _wait = w;
                    return true;
                case Routine r:
                    if (r.IsRunning) { _waitFor = r; return true; }
                    continue;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true; // any other value counts as "next frame"
            }
        }
        Owner.Routines?.Remove(this);
        Finish();
        return false;
    }
}

/// <summary>Steps every running routine once a frame, after the behaviours' Update.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();

    public RoutineRunner(Engine engine) { _engine = engine; }

    public int Count => _running.Count;

    public void Start(Routine r)
    {
        if (r.Step(_engine)) _running.Add(r);
    }

    public void StepAll()
    {
        var n = _running.Count;
        var w = 0;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            var start = FrameTrace.StepStart;
            var more = r.IsRunning && r.Step(_engine);
            if (start != 0) FrameTrace.Slowest(r.Owner, start, r);
            if (more) _running[w++] = r;
        }
        // Routines started while stepping were appended after n; keep them.
        for (var i = n; i < _running.Count; i++) if (_running[i].IsRunning) _running[w++] = _running[i];
        _running.RemoveRange(w, _running.Count - w);
    }

    public void Clear() => _running.Clear();
}
