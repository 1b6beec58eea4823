using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// Base of the online scene behaviours: the scene's popups, lookups by name (inactive objects too)
/// and the back key, which the pump checks after the scene's own per-frame work.
/// </summary>
public abstract class OnlineBehaviour : DulmaBehaviour
{
    protected static PopupManager? popups => PopupManager.instance;

    protected static GameObject? find(string name) => GameObject.FindIncludingInactive(name);

    protected static T? find<T>(string name) where T : Component => find(name)?.GetComponent<T>();

    protected static void caption(string name, string text)
    {
        var t = find<Text>(name);
        if (t != null) t.Value = text;
    }

    public abstract void onBackClick();

    /// <summary>The scene's own per-frame work, after the base pump and before the back key.</summary>
    protected virtual void frame()
    {
    }

    public sealed override void DulmaUpdate()
    {
        base.DulmaUpdate();
        frame();
        // Escape that closed a popup this frame is not also a back.
        if (InputSystem.Current.GetKeyDown(Key.Escape) && popups?.tookBackKeyThisFrame != true) onBackClick();
    }
}
