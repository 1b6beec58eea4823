using Gorvane.client;

namespace Gorvane.Desktop;

/// <summary>Every scene the program opens, registered under its name, and the galleries' entries.</summary>
public static class DesktopScenes
{
    public static void Register()
    {
        Gallery.GalleryScene.Register();
        foundation.PopupGallery.Register();
        InitScene.Register();
        board.GorvaneSceneLayout.Register();
        board.BoardDialogsGallery.Register();
        board.TablePanelsGallery.Register();
        online.OnlineScenes.Register();
        board.BoardPreview.Register();
        board.BoardMotionDemo.Register();
        board.BoardEffectsPreview.Register();
        board.BoardTurnsPreview.Register();
        board.SpecialsGallery.Register();
        Gallery.BoardGallery.Register();
        Gorvane.offline.OfflineScenes.Register();
        Gorvane.screen.TutorialGallery.Register();
    }
}
