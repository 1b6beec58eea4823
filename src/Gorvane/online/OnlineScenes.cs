/*
 * Connects scene names to the methods that build them, and has to run before one of these names is
 * opened. The ordinary screens are registered here directly, while the tournament panels and the
 * galleries add their own entries through the calls at the end.
 */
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
        SceneManager.Register(LoggedLobbyScene.SCENE_NAME, LoggedLobbyPanel.buildScene);
        // The three room lists share ShowRoomsPanel but each has its own scene name, behaviour and
        // build method, so a change to one layout leaves the other names alone.
        SceneManager.Register(ShowRoomsScene.SCENE_NAME, ShowRoomsPanel.buildPhone);
        SceneManager.Register(ShowRoomsSceneConsole.SCENE_NAME, ShowRoomsPanel.buildConsole);
        SceneManager.Register(ShowRoomsSceneDesktop.SCENE_NAME, ShowRoomsPanel.buildDesktop);
        SceneManager.Register(CreateRoomScene.SCENE_NAME, CreateRoomPanel.buildScene);
        SceneManager.Register(WaitingOpenScene.SCENE_NAME, WaitingOpenPanel.buildScene);
        SceneManager.Register(SteamScene.SCENE_NAME, SteamScenePanel.build);
        SceneManager.Register(FriendsGameScene.SCENE_NAME, FriendsGamePanel.buildScene);
        SceneManager.Register(CastScene.SCENE_NAME, CastScenePanel.build);
        TournamentPanels.register();
        // Gallery names lead to the same builders: RoomsGallery.ROOMS also ends in
        // ShowRoomsPanel.buildDesktop, with sample rooms added.
        OnlineGallery.Register();
        RoomsGallery.Register();
        RanksGallery.Register();
        TournamentsGallery.Register();
        FriendsGallery.Register();
        CastGallery.Register();
    }
}
