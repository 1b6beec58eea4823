namespace Gorvane.Platform.Core;

/// <summary>The root objects of one loaded scene.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, Engine engine) { Name = name; Engine = engine; }

    public string Name { get; }
    /// <summary>The engine that loaded this scene.</summary>
    public Engine Engine { get; }
    public IReadOnlyList<GameObject> Roots => RootList;

    /// <summary>A new root object in this scene (a builder's objects belong to the scene it is given).</summary>
    public GameObject CreateRoot(string name, bool rect = false) => new(name, null, rect, this);
    public override string ToString() => Name;
}

/// <summary>
/// Scenes are built in code: a builder registered under the scene's name makes its objects.
/// <see cref="Load"/> only asks; the load happens at the start of the next frame, and when asked
/// twice in one frame the later request wins.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly object Lock = new();

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        lock (Lock) Builders[name] = builder;
    }

    public static bool IsRegistered(string name) { lock (Lock) return Builders.ContainsKey(name); }

    public static IReadOnlyCollection<string> RegisteredNames { get { lock (Lock) return Builders.Keys.ToArray(); } }

    internal static Action<Scene>? GetBuilder(string name) { lock (Lock) return Builders.GetValueOrDefault(name); }

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the start of the next frame.</summary>
    public static void Load(string name) => Engine.Current.RequestLoad(name);

    /// <summary>The scene asked for and not yet loaded, or null.</summary>
    public static string? PendingLoad => Engine.Current.PendingSceneLoad;

    public static Scene ActiveScene => Engine.Current.ActiveScene;

    /// <summary>Raised after a scene's builder has run.</summary>
    public static event Action<Scene>? SceneLoaded;

    internal static void RaiseLoaded(Scene scene, Action<Exception, string> onError)
    {
        // Each listener on its own: one that throws must not keep the others (or the frame) from going on.
        if (SceneLoaded == null) return;
        foreach (var d in SceneLoaded.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception e) { onError(e, "scene-loaded listener for " + scene.Name); }
        }
    }
}
