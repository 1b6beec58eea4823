using Gorvane.Platform.Assets;

namespace Gorvane.Platform.Core;

/// <summary>A named node of the scene tree holding a transform and components.</summary>
public sealed class GameObject
{
    private static int _nextInstanceId;
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool Suspended;
    internal bool DestroyPending;

    public string Name { get; set; }
    /// <summary>A number no other object of this run has (never 0), for shaders that tell objects apart.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _nextInstanceId);
    public Transform Transform { get; private set; }
    public Scene? Scene { get; private set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public bool IsDestroyed { get; private set; }
    /// <summary>The template this object was made from, so that it can be instantiated again.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>The engine hosting this object: its parent's, or the one whose scene it was made in.</summary>
    public Engine Engine { get; }

    /// <summary>A root object in the running engine's active scene; prefer the scene overload where a scene is at hand.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent, bool rect = false) : this(name, parent, rect, null) { }

    internal GameObject(string name, Transform? parent, bool rect, Scene? rootScene)
    {
        Name = name;
        Transform = rect ? new Ui.RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent != null)
        {
            Engine = parent.GameObject.Engine;
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent);
        }
        else
        {
            Scene = rootScene ?? Engine.Current.ActiveScene;
            Engine = Scene.Engine;
            Scene.RootList.Add(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>A UI object (with a <see cref="Ui.RectTransform"/>) under <paramref name="parent"/>.</summary>
    public static GameObject CreateUi(string name, Transform? parent) => new(name, parent, rect: true);

    public Ui.RectTransform? RectTransform => Transform as Ui.RectTransform;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The components in the order added (destroyed ones too, until swept), for a renderer walking the scene once.</summary>
    internal IReadOnlyList<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        HierarchyActivationChanged(was);
    }

    internal bool ComputeActive() => _activeSelf && !Suspended && !IsDestroyed
        && (Transform.Parent == null ? Scene != null : Transform.Parent.GameObject._activeInHierarchy);

    /// <summary>Brings the cached active-in-hierarchy flags of this subtree up to date, calling the behaviours' hooks.</summary>
    internal void HierarchyActivationChanged(bool was)
    {
        var now = ComputeActive();
        if (now == was)
        {
            _activeInHierarchy = now;
            return;
        }
        _activeInHierarchy = now;
        foreach (var c in _components.ToArray())
            if (c is Behaviour b && b.Enabled && !b.IsDestroyed)
            {
                if (now) Engine.Activate(b); else Engine.Deactivate(b);
            }
        foreach (var child in Transform.ChildList.ToArray())
            child.GameObject.HierarchyActivationChanged(child.GameObject._activeInHierarchy);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.MoveToScene(scene);
    }

    internal void SetRootScene(Scene scene)
    {
        Scene?.RootList.Remove(this);
        MoveToScene(scene);
        scene.RootList.Add(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        if (c is Transform t)
        {
            // A UI object swaps its plain transform for a rect transform, keeping its place in the tree.
            if (c.GetType() == Transform.GetType()) return Transform;
            t.Attach(this);
            t.CopyLocalFrom(Transform);
            t.AdoptChildrenOf(Transform);
            _components[0] = t;
            Transform.IsDestroyed = true;
            Transform = t;
            return t;
        }
        c.Attach(this);
        _components.Add(c);
        if (c is Behaviour b && _activeInHierarchy && b.Enabled) Engine.Activate(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public ListView<Component> Components => new(_components);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeInHierarchy) return;
            foreach (var c in go._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.ChildList) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- finding ----

    /// <summary>
    /// Finds an active object by name ("Board"), by path from a root ("/Scripts", "/Canvas/Panel")
    /// or by a path whose first part is any object ("Canvas/Panel/Button"). Null when absent.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath, false);

    /// <summary>Like <see cref="Find"/> but also finds inactive objects.</summary>
    public static GameObject? FindIncludingInactive(string nameOrPath) => Engine.Current.Find(nameOrPath, true);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Engine.Current.AllRoots())
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Engine.Current.AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    // ---- templates ----

    /// <summary>Makes a new object from the template registered under <paramref name="path"/> ("Prefabs/Trap").</summary>
    public static GameObject Instantiate(string path, Transform? parent = null)
    {
        var template = Resources.LoadTemplate(path) ?? throw new KeyNotFoundException("no template " + path);
        return template.Instantiate(parent);
    }

    /// <summary>Makes another object from the template <paramref name="original"/> was made from.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        if (original.TemplatePath == null)
            throw new InvalidOperationException($"{original.Name} was not made from a template");
        var copy = Instantiate(original.TemplatePath, parent);
        copy.Name = original.Name;
        return copy;
    }

    // ---- destroying ----

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        obj.Engine.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(GameObject? obj, float seconds)
    {
        if (obj == null) return;
        if (seconds <= 0) { Destroy(obj); return; }
        obj.Engine.DestroyLater(obj, seconds);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyPending) return;
        if (c is Transform) { Destroy(c.GameObject); return; }
        c.DestroyPending = true;
        c.Engine.QueueDestroy(c);
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var was = obj._activeInHierarchy;
        obj.IsDestroyed = true;
        obj.HierarchyActivationChanged(was);
        obj.DestroyTree();
        if (obj.Transform.Parent != null) obj.Transform.Parent.ChildList.Remove(obj.Transform);
        else obj.Scene?.RootList.Remove(obj);
    }

    private void DestroyTree()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var child in Transform.ChildList.ToArray()) child.GameObject.DestroyTree();
        foreach (var c in _components.ToArray()) Engine.DestroyComponentNow(c);
    }

    public static void DestroyImmediate(Component c)
    {
        if (c is Transform) { DestroyImmediate(c.GameObject); return; }
        c.Engine.DestroyComponentNow(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.SetRootScene(root.Engine.PersistentScene);
    }

    public override string ToString() => Transform.Path;
}
