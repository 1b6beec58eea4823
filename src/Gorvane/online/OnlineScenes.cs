using Gorvane.Platform.Core;

namespace Gorvane.online;

/// <summary>Registers the online screens by their scene names, and their gallery entries.</summary>
public static class OnlineScenes
{
    public static void Register()
    {
        SceneManager.Register(OnlineScene.SCENE_NAME, OnlineScenePanel.build);
        SceneManager.Register(RegisterScene.SCENE_NAME, RegisterScenePanel.build);
        SceneManager.Register(ProfileScene.SCENE_NAME, ProfilePanel.build);
        OnlineGallery.Register();
    }
}
