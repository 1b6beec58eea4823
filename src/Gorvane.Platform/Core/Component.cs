using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gorvane.Platform.Core;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    /// <summary>The engine that hosts this component's object.</summary>
    public Engine Engine => GameObject.Engine;
    /// <summary>The hosting engine's frame timing: <c>Time.DeltaTime</c> inside a component reads this.</summary>
    public Time Time => GameObject.Engine.Time;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on a component that is not a behaviour when it is destroyed.</summary>
    internal virtual void DestroyNow() { IsDestroyed = true; }

    public override string ToString() => $"{GetType().Name} on {(_gameObject?.Name ?? "(none)")}";
}

/// <summary>
/// A component with a life-cycle: <see cref="Awake"/> when its object first becomes active,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it is switched, <see cref="Start"/> before its first
/// <see cref="Update"/>, <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool OnEnableCalled;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal bool StartQueued;
    internal List<Routine>? Routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
            if (value) Engine.Activate(this);
            else Engine.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a routine; it runs at once up to its first wait, then once a frame after Update.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabled)
        {
            PlatformLog.Warning($"routine not started: {GetType().Name} on {GameObject.Name} is inactive");
            r.Finish();
            return r;
        }
        (Routines ??= new()).Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finish();
        Routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines) r.Finish();
        Routines.Clear();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this behaviour stops first.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeAfter(action, seconds));

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public Routine InvokeRepeating(Action action, float delay, float period) => StartRoutine(Repeat(action, delay, period));

    private static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    private static IEnumerator Repeat(Action action, float delay, float period)
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            action();
            yield return period > 0 ? new WaitForSeconds(period) : null;
        }
    }

    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> Overrides = new();

    internal (bool Update, bool Late) Hooks => Overrides.GetOrAdd(GetType(), static t => (Overrides_(t, nameof(Update)), Overrides_(t, nameof(LateUpdate))));

    private static bool Overrides_(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
