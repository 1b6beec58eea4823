using Gorvane.screen.art;
using Gorvane.board.art;
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// Builds the board scene: its popups, the scene behaviour on "Scripts", and (through the behaviour's
/// start) the board view. The board's art and panels come from their own builders.
/// </summary>
public static class GorvaneSceneLayout
{
    public static void Register()
    {
        SceneManager.Register(GorvaneScene.SCENE_NAME, Build);
        Pictures.pawnPicture = key => PawnPortrait.paint(key);
    }

    public static void Build(Scene scene)
    {
        var popups = PopupSetup.build(100);
        popups.GameObject.Name = "PopupManager";
        new GameObject("EventSystem");
        new GameObject("Scripts").AddComponent<GorvaneScene>();
    }
}
