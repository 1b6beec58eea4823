using Gorvane.client;

namespace Gorvane.Desktop;

/// <summary>
/// Every scene the program opens, registered under its name, the galleries' entries, and what the front ends
/// give the subsystems below them (which never name the front ends themselves).
/// </summary>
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
        Gorvane.offline.TutorialGallery.Register();
        InstallFrontEnds();
    }

    public static void InstallFrontEnds()
    {
        InitServices.achievements = offline.AchievementsManager.getInstance();
        InitServices.menuPanels.Add(root => offline.PromoPanel.Build(root));
        FrontEnds.shop = new offline.ShopPanels();
        FrontEnds.cast = new online.CastPanels();
    }
}
