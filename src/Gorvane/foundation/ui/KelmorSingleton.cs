using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>
/// Base of components that exist once per scene and are reached from anywhere through <see cref="instance"/>.
/// Each scene brings its own object; the one of a scene that is gone no longer counts.
/// </summary>
public abstract class KelmorSingleton<T> : Behaviour where T : KelmorSingleton<T>
{
    private static T? registered;

    // One static per closed type, out of reflection's reach: each joins the registry when first used.
    static KelmorSingleton() { Singletons.join(typeof(T).FullName!, resetForTest); }

    /// <summary>The live object of this scene; found and registered on first use after a scene change.</summary>
    public static T? instance
    {
        get
        {
            if (registered != null && !registered.IsDestroyed) return registered;
            registered = GameObject.FindObjectOfType<T>();
            if (registered == null) Utils.writeConsole("No active " + typeof(T).Name + " object found in this scene!", true);
            return registered;
        }
    }

    /// <summary>The wake-up step: registers this object unless another live one already is.</summary>
    protected override void Awake()
    {
        if (registered != null && !registered.IsDestroyed && registered != this)
        {
            Utils.writeConsole("Multiple " + typeof(T).Name + " objects found in this scene!", true);
            return;
        }
        registered = (T)this;
    }

    /// <summary>Test hook: forgets the registered object.</summary>
    internal static void resetForTest() => registered = null;
}
