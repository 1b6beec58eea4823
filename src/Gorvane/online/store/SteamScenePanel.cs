using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.online;

/// <summary>The store sign-in screen: a title, Back and the waiting cover over everything while signing in.</summary>
public static class SteamScenePanel
{
    public static void build(Scene scene)
    {
        var root = OnlineLayout.screen("Title Text", Texts.inst.get("Online").ToUpperInvariant());
        OnlineLayout.waitingCover(root).SetActive(true);
        // Back leaves in every state, the cover's too.
        root.Find("BackButton")?.SetAsLastSibling();
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<SteamScene>();
    }
}
