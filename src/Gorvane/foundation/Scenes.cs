using System.Reflection;
using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>
/// Scene requests with a map of text parameters for the next scene. A request only records the
/// name; the frame loop carries it out through <see cref="processPendingLoad"/>. The name and its
/// parameters are handed over together under one lock, so requests may come from any thread.
/// </summary>
public static class Scenes
{
    private static readonly object sync = new();
    private static Dictionary<string, string>? parameters;
    private static string pending = "";
    private static volatile string current = "InitScene";
    private static volatile string previous = "InitScene";

    /// <summary>The scene the frame loop switched to last; "InitScene" at start.</summary>
    public static string currentSceneName
    {
        get => current;
        set => current = value ?? "";
    }

    /// <summary>The scene that was current before the last switch; "InitScene" at start.</summary>
    public static string previousSceneName => previous;

    /// <summary>The requested scene not yet carried out; "" when none.</summary>
    public static string pendingScene
    {
        get { lock (sync) return pending; }
    }

    /// <summary>Set once the board scene has been asked for: the game goes on while the window is in the background.</summary>
    public static bool runInBackground { get; private set; }

    /// <summary>Asks for <paramref name="sceneName"/>; <paramref name="sceneParameters"/> (the caller's map itself, or null) become the parameters.</summary>
    public static void Load(string sceneName, Dictionary<string, string>? sceneParameters = null)
    {
        lock (sync)
        {
            parameters = sceneParameters;
            pending = sceneName ?? "";
        }
    }

    public static void Load(string sceneName, string paramKey, string paramValue)
        => Load(sceneName, new Dictionary<string, string> { [paramKey] = paramValue });

    public static void Load(string sceneName, string paramKey1, string paramValue1, string paramKey2, string paramValue2)
        => Load(sceneName, new Dictionary<string, string> { [paramKey1] = paramValue1, [paramKey2] = paramValue2 });

    public static void Load(string sceneName, string paramKey1, string paramValue1, string paramKey2, string paramValue2,
        string paramKey3, string paramValue3, string paramKey4, string paramValue4)
        => Load(sceneName, new Dictionary<string, string>
        {
            [paramKey1] = paramValue1, [paramKey2] = paramValue2, [paramKey3] = paramValue3, [paramKey4] = paramValue4,
        });

    /// <summary>The parameter's value; "" when there is no map or no such key.</summary>
    public static string getParam(string paramKey)
    {
        lock (sync) return parameters != null && parameters.TryGetValue(paramKey, out var v) ? v ?? "" : "";
    }

    public static bool isParamSet(string paramKey)
    {
        lock (sync) return parameters != null && parameters.ContainsKey(paramKey);
    }

    /// <summary>Adds a pair to the current map, making one first when there is none.</summary>
    public static void setParam(string paramKey, string paramValue)
    {
        lock (sync)
        {
            parameters ??= new Dictionary<string, string>();
            if (!parameters.TryAdd(paramKey, paramValue))
            {
                Utils.trace("[WARNING] scene parameter set twice: " + paramKey);
                parameters[paramKey] = paramValue;
            }
        }
    }

    public static Dictionary<string, string>? getSceneParameters()
    {
        lock (sync) return parameters;
    }

    /// <summary>
    /// The frame-loop step of the scene base class, run first in its per-frame pump on the main
    /// thread: when a scene is pending, calls the leaving scene's exit hook and switches. Returns
    /// whether a switch was started. The engine replaces the scene at the start of the next frame,
    /// before any behaviour of it runs.
    /// </summary>
    public static bool processPendingLoad()
    {
        string name;
        lock (sync)
        {
            name = pending;
            if (name.Length == 0) return false;
            // Cleared as it is taken, so a request made while the exit hook runs is kept, not lost.
            pending = "";
        }
        Utils.trace("[SCENE] " + name);
        callExitHook();
        if (name == "GorvaneScene") runInBackground = true;
        previous = currentSceneName;
        currentSceneName = name;
        SceneManager.Load(name);
        return true;
    }

    // The behaviour on "/Scripts" of the scene being left gets OnSceneExit() when its class has one.
    private static void callExitHook()
    {
        try
        {
            var scripts = GameObject.Find("/Scripts");
            var behaviour = scripts?.GetComponent<Behaviour>();
            if (behaviour == null) return;
            var hook = behaviour.GetType().GetMethod("OnSceneExit", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            hook?.Invoke(behaviour, null);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Utils.trace("[ERROR] OnSceneExit failed: " + inner);
        }
    }

    /// <summary>Test hook: no request, no parameters, back at the first scene.</summary>
    [SingletonReset]
    internal static void resetForTest()
    {
        lock (sync)
        {
            parameters = null;
            pending = "";
            current = "InitScene";
            previous = "InitScene";
            runInBackground = false;
        }
    }
}
