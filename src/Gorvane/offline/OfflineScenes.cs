using Gorvane.Platform.Core;

namespace Gorvane.offline;

/// <summary>Registers the offline screens under the names the menu loads, and their gallery entries.</summary>
public static class OfflineScenes
{
    public static void Register()
    {
        SceneManager.Register(SoloScene.SCENE_NAME, SoloScene.Build);
        SceneManager.Register(PassToPlayScene.SCENE_NAME, PassToPlayScene.Build);
        SceneManager.Register(BluetoothScene.SCENE_NAME, BluetoothScene.Build);
        SceneManager.Register(RulesScene.SCENE_NAME, RulesScene.Build);
        OfflineGallery.Register();
        ProgressGallery.Register();
        CustomGallery.Register();
    }
}
