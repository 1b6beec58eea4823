namespace Gorvane.Platform.Core;

/// <summary>Where in the frame a system runs.</summary>
public enum FramePhase
{
    /// <summary>Before the behaviours' Update: input polling and UI events.</summary>
    Input,
    /// <summary>After Update and routines: tweens, animators, then the behaviours' LateUpdate.</summary>
    Late,
    /// <summary>After destroys, just before drawing: layout.</summary>
    PreRender,
}

/// <summary>Per-frame work that is not a behaviour (tweens, animators, UI events, layout).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    /// <summary>Lower runs first within a phase.</summary>
    int Order { get; }
    void Run(Engine engine);
}

/// <summary>Draws the engine's scene; the desktop backend implements it.</summary>
public interface IRenderer
{
    void Render(Engine engine);
}

/// <summary>The ordered list of frame systems of one engine.</summary>
public sealed class FrameSystems
{
    private readonly List<IFrameSystem> _systems = new();
    // What Run walks: a system added or removed mid-frame must not shift the walk and run another one twice.
    private IFrameSystem[] _snapshot = Array.Empty<IFrameSystem>();
    private readonly Engine _engine;

    internal FrameSystems(Engine engine) { _engine = engine; }

    public IReadOnlyList<IFrameSystem> All => _systems;

    public void Add(IFrameSystem system)
    {
        if (_systems.Contains(system)) return;
        var i = 0;
        while (i < _systems.Count && Key(_systems[i]).CompareTo(Key(system)) <= 0) i++;
        _systems.Insert(i, system);
        _snapshot = _systems.ToArray();
    }

    public bool Remove(IFrameSystem system)
    {
        var removed = _systems.Remove(system);
        if (removed) _snapshot = _systems.ToArray();
        return removed;
    }

    public T? Get<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The engine's one system of type <typeparamref name="T"/>, added on first use.</summary>
    public T GetOrAdd<T>() where T : class, IFrameSystem, new()
    {
        var s = Get<T>();
        if (s != null) return s;
        s = new T();
        Add(s);
        return s;
    }

    private static (int, int) Key(IFrameSystem s) => ((int)s.Phase, s.Order);

    internal void Run(FramePhase phase)
    {
        foreach (var s in _snapshot)
        {
            if (s.Phase != phase) continue;
            var start = FrameTrace.StepStart;
            try { s.Run(_engine); }
            catch (Exception e) { _engine.ReportError(e, s.GetType().Name); }
            if (start != 0) FrameTrace.Slowest(s, start);
        }
    }
}

/// <summary>
/// The frame loop: owns the scenes, the behaviours' life-cycle, routines, the main-thread queue
/// and the frame systems. It is the host of everything engine-wide: its time, its UI event system,
/// its scenes; objects, components and scenes reach it through what owns them (<see cref="GameObject.Engine"/>).
/// </summary>
public sealed class Engine
{
    private static Engine? _current;

    /// <summary>
    /// The running engine, for the few entry points that have no owner to ask (a new root object,
    /// the static finds, a scene load); a default one on the system clock is made on first use.
    /// </summary>
    public static Engine Current => _current ??= new Engine(new SystemClock());

    private readonly double _startSeconds;
    private double _lastSeconds;
    private readonly SlotList _updates = new(true);
    private readonly SlotList _lates = new(false);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(double At, GameObject Obj)> _timedDestroys = new();
    private string? _pendingLoad;

    public Engine(IClock clock, IScheduler? scheduler = null)
    {
        Clock = clock;
        Scheduler = scheduler ?? new RealScheduler(clock);
        // A timer callback that throws is reported like any other engine error, not lost on its thread.
        if (Scheduler is RealScheduler real) real.UnhandledCallbackException = e => ReportError(e, "scheduled callback");
        Systems = new FrameSystems(this);
        Routines = new RoutineRunner(this);
        Time = new Time(this);
        ActiveScene = new Scene("", this);
        PersistentScene = new Scene("DontDestroyOnLoad", this);
        _startSeconds = _lastSeconds = clock.RealtimeSeconds;
        _current = this;
    }

    public IClock Clock { get; }
    /// <summary>This engine's frame timing.</summary>
    public Time Time { get; }
    /// <summary>This engine's UI event system (pointer, keys, selection), added on first use.</summary>
    public Ui.EventSystem EventSystem => Systems.GetOrAdd<Ui.EventSystem>();
    public IScheduler Scheduler { get; }
    /// <summary>Work handed over from other threads, run at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();
    public FrameSystems Systems { get; }
    internal RoutineRunner Routines { get; }
    public IRenderer? Renderer { get; set; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public string? PendingSceneLoad => _pendingLoad;
    public bool InFrame { get; private set; }
    public int BehaviourUpdateCount => _updates.Count;
    public int RoutineCount => Routines.Count;

    /// <summary>Exceptions thrown by behaviours, routines and systems; each is also traced.</summary>
    public event Action<Exception>? Error;

    internal float RealtimeSinceStart => (float)(Clock.RealtimeSeconds - _startSeconds);

    internal void ReportError(Exception e, string where)
    {
        PlatformLog.Error($"{where}: {e}");
        Error?.Invoke(e);
    }

    /// <summary>Makes this the current engine (the last constructed one already is).</summary>
    public void MakeCurrent() => _current = this;

    // ---- scenes ----

    internal void RequestLoad(string name)
    {
        if (!SceneManager.IsRegistered(name)) PlatformLog.Warning("no scene registered as " + name);
        _pendingLoad = name;
    }

    /// <summary>Replaces the current scene now; for start-up and tests. In a frame use <see cref="SceneManager.Load"/>.</summary>
    public Scene LoadSceneNow(string name)
    {
        _pendingLoad = null;
        var builder = SceneManager.GetBuilder(name);
        if (builder == null)
        {
            PlatformLog.Error("cannot load scene " + name + ": not registered");
            return ActiveScene;
        }
        foreach (var root in ActiveScene.RootList.ToArray()) GameObject.DestroyImmediate(root);
        // Destroys asked for on objects that survive the load (kept across scenes) still happen.
        _destroyQueue.RemoveAll(t => t is GameObject { IsDestroyed: true } or Component { IsDestroyed: true });
        _timedDestroys.RemoveAll(t => t.Obj.IsDestroyed);
        ActiveScene = new Scene(name, this);
        PlatformLog.Info("scene " + name);
        try { builder(ActiveScene); }
        catch (Exception e) { ReportError(e, "building scene " + name); }
        SceneManager.RaiseLoaded(ActiveScene, ReportError);
        return ActiveScene;
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene.RootList.ToArray()) yield return r;
        foreach (var r in PersistentScene.RootList.ToArray()) yield return r;
    }

    // ---- finding ----

    /// <summary>An active object of this engine's scenes by name or path (see <see cref="GameObject.Find"/>); null when absent.</summary>
    public GameObject? Find(string nameOrPath) => Find(nameOrPath, false);

    /// <summary>Like <see cref="Find(string)"/> but also finds inactive objects.</summary>
    public GameObject? FindIncludingInactive(string nameOrPath) => Find(nameOrPath, true);

    /// <summary>Asks for <paramref name="name"/> to replace this engine's scene at the start of its next frame.</summary>
    public void LoadScene(string name) => RequestLoad(name);

    internal GameObject? Find(string path, bool includeInactive)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        if (path[0] == '/')
        {
            foreach (var root in AllRoots())
            {
                if (root.Name != parts[0] || !(includeInactive || root.ActiveInHierarchy)) continue;
                var hit = Descend(root, parts, 1, includeInactive);
                if (hit != null) return hit;
            }
            return null;
        }
        foreach (var root in AllRoots())
        {
            var hit = Search(root, parts, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? Search(GameObject go, string[] parts, bool inactive)
    {
        if (!inactive && !go.ActiveInHierarchy) return null;
        if (go.Name == parts[0])
        {
            var hit = Descend(go, parts, 1, inactive);
            if (hit != null) return hit;
        }
        foreach (var c in go.Transform.ChildList)
        {
            var hit = Search(c.GameObject, parts, inactive);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? Descend(GameObject go, string[] parts, int index, bool inactive)
    {
        if (index == parts.Length) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var child = c.GameObject;
            if (child.Name != parts[index] || !(inactive || child.ActiveInHierarchy)) continue;
            var hit = Descend(child, parts, index + 1, inactive);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- life-cycle ----

    internal void Activate(Behaviour b)
    {
        if (b.OnEnableCalled) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.CallAwake(), "Awake");
            if (!b.IsActiveAndEnabled || b.OnEnableCalled) return;
        }
        b.OnEnableCalled = true;
        Call(b, static x => x.CallOnEnable(), "OnEnable");
        if (!b.IsActiveAndEnabled || !b.OnEnableCalled) return;
        if (b.Started) Register(b);
        else if (!b.StartQueued) { b.StartQueued = true; _pendingStart.Add(b); }
    }

    internal void Deactivate(Behaviour b)
    {
        if (!b.OnEnableCalled) return;
        b.OnEnableCalled = false;
        Unregister(b);
        b.StopAllRoutines();
        Call(b, static x => x.CallOnDisable(), "OnDisable");
    }

    private void Register(Behaviour b)
    {
        var (u, l) = b.Hooks;
        if (u && b.UpdateSlot < 0) b.UpdateSlot = _updates.Add(b);
        if (l && b.LateSlot < 0) b.LateSlot = _lates.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        if (b.UpdateSlot >= 0) { _updates.RemoveAt(b.UpdateSlot); b.UpdateSlot = -1; }
        if (b.LateSlot >= 0) { _lates.RemoveAt(b.LateSlot); b.LateSlot = -1; }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Deactivate(b);
            c.IsDestroyed = true;
            // OnDisable ran while the behaviour still counted as alive: a routine it started must not outlive it.
            b.StopAllRoutines();
            if (b.Awoken) Call(b, static x => x.CallOnDestroy(), "OnDestroy");
        }
        else c.DestroyNow();
    }

    private void Call(Behaviour b, Action<Behaviour> hook, string name)
    {
        try { hook(b); }
        catch (Exception e) { ReportError(e, $"{b.GetType().Name}.{name} on {b.GameObject.Name}"); }
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    internal void DestroyLater(GameObject obj, float seconds) => _timedDestroys.Add((Time.GameTimeExact + seconds, obj));

    private void RunDestroys()
    {
        for (var i = 0; i < _timedDestroys.Count; i++)
        {
            if (_timedDestroys[i].At > Time.GameTimeExact) continue;
            GameObject.Destroy(_timedDestroys[i].Obj);
            _timedDestroys.RemoveAt(i--);
        }
        // Destroying can queue more (OnDestroy destroying others): loop until settled.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: GameObject.DestroyImmediate(go); break;
                case Component c: if (!c.IsDestroyed) GameObject.DestroyImmediate(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    // ---- the frame ----

    /// <summary>
    /// One frame: time, a requested scene load, work from other threads, input systems, Start and
    /// Update, routines, late systems and LateUpdate, destroys, layout, drawing.
    /// </summary>
    public void RunFrame()
    {
        if (InFrame) throw new InvalidOperationException("RunFrame is not re-entrant");
        _current = this;
        InFrame = true;
        try
        {
            AdvanceTime();
            if (_pendingLoad != null) LoadSceneNow(_pendingLoad);
            var drained = FrameTrace.StepStart;
            MainThread.Drain(e => ReportError(e, "main-thread work"));
            if (drained != 0) FrameTrace.Slowest(MainThread, drained);
            Systems.Run(FramePhase.Input);
            RunStarts();
            RunList(_updates, static b => b.CallUpdate(), "Update");
            Routines.StepAll();
            Systems.Run(FramePhase.Late);
            RunList(_lates, static b => b.CallLateUpdate(), "LateUpdate");
            var destroys = FrameTrace.StepStart;
            RunDestroys();
            if (destroys != 0) FrameTrace.Slowest("Destroy", destroys);
            Systems.Run(FramePhase.PreRender);
            if (Renderer != null)
            {
                try { Renderer.Render(this); }
                catch (Exception e) { ReportError(e, "render"); }
            }
        }
        finally
        {
            InFrame = false;
            Time.FrameCount++;
        }
    }

    private void AdvanceTime()
    {
        var now = Clock.RealtimeSeconds;
        var dt = Math.Max(0, now - _lastSeconds);
        _lastSeconds = now;
        Time.UnscaledDeltaTime = (float)dt;
        Time.UnscaledTimeExact = now - _startSeconds;
        var scaled = Math.Min(dt, Time.MaxDeltaTime) * Time.TimeScale;
        Time.DeltaTime = (float)scaled;
        Time.GameTimeExact += scaled;
    }

    private void RunStarts()
    {
        // Objects made during Start start in the same pass; objects made later wait for the next frame.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.OnEnableCalled || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            var start = FrameTrace.StepStart;
            Call(b, static x => x.CallStart(), "Start");
            if (start != 0) FrameTrace.Slowest(b, start, "Start");
            if (b.OnEnableCalled && b.IsActiveAndEnabled) Register(b);
        }
        _pendingStart.Clear();
    }

    private void RunList(SlotList list, Action<Behaviour> hook, string name)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            // Read through the list each time: a behaviour switched on again mid-walk can grow (replace) the array.
            var b = list.Items[i];
            if (b == null) continue;
            var start = FrameTrace.StepStart;
            try { hook(b); }
            catch (Exception e) { ReportError(e, $"{b.GetType().Name}.{name} on {b.GameObject.Name}"); }
            if (start != 0) FrameTrace.Slowest(b, start, name == "Update" ? null : name);
        }
        list.Compact();
    }

    /// <summary>
    /// A list with stable slots: removal leaves a hole so iteration can go on; holes are squeezed out after the loop.
    /// </summary>
    private sealed class SlotList(bool updates)
    {
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count;
        private int _holes;

        public int Add(Behaviour b)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count] = b;
            return Count++;
        }

        public void RemoveAt(int slot) { Items[slot] = null; _holes++; }

        public void Compact()
        {
            if (_holes == 0) return;
            var w = 0;
            for (var i = 0; i < Count; i++)
            {
                var b = Items[i];
                if (b == null) continue;
                if (updates) b.UpdateSlot = w; else b.LateSlot = w;
                Items[w++] = b;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
            _holes = 0;
        }
    }
}
