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
    public static void Register() => SceneManager.Register(GorvaneScene.SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var popups = PopupSetup.build(100);
        popups.GameObject.Name = "PopupManager";
        new GameObject("EventSystem");
        new GameObject("Scripts").AddComponent<GorvaneScene>();
    }

    /// <summary>
    /// The board view's root with the named objects the scene's logic uses, each inactive until its
    /// part shows it, a camera looking at the table and the sound pool.
    /// </summary>
    public static GameObject buildPlaceholderView()
    {
        var root = new GameObject("BoardView");
        var cam = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = GameUi.Theme[Role.Night];
        cam.Transform.Position = new Vector3(0, 14, -14);
        cam.Transform.LookAt(Vector3.Zero);
        SoundUtils.addEffectPool(root);
        foreach (var name in new[] { "SeatOutPanel", "RollButton", "TimeImage", "AchievementsHolder" })
            new GameObject(name, root.Transform).SetActive(false);
        var canvas = Canvas.Create("BoardCanvas", 10);
        canvas.Transform.SetParent(root.Transform, false);
        var limit = GameObject.CreateUi("TimeLimit", canvas.Transform);
        limit.AddComponent<Text>();
        limit.SetActive(false);
        var save = GameObject.CreateUi("SaveButton", canvas.Transform);
        save.AddComponent<Button>();
        save.SetActive(false);
        return root;
    }
}
