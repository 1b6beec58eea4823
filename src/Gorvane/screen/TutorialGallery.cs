/*
 * Registers two gallery entries. One starts the tutorial game by resetting the scripted rolls and
 * loading the board scene; the other builds a separate host and studio for each gesture and lays
 * their pictures out in a grid.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.screen.art;

namespace Gorvane.screen;

/// <summary>
/// Gallery entries of the tutorial: "Tutorial" opens the tutorial game as the rules screen does, "TutorialHost"
/// shows the host in every gesture side by side.
/// </summary>
public static class TutorialGallery
{
    public static void Register()
    {
        Gallery.Add("Tutorial", _ =>
        {
            // The roll count is static and would otherwise carry over, starting the script at a
            // later step.
            RollGenerator.resetTutorial();
            ModelLocator.getInstance().gameType = "regular";
            Scenes.Load(RulesScene.BOARD_SCENE, RulesScene.tutorialParameters());
        });
        Gallery.Add("TutorialHost", root =>
        {
            var scene = new GameObject("Root");
            var names = TutorialHostArt.Names.Order().ToArray();
            for (var i = 0; i < names.Length; i++)
            {
                var cell = GameUi.Node(root, "Cell" + i);
                // Four cells to a row: i = 5 is column 1, row 1, so x = 330 and y = 270.
                cell.RectTransform!.Place(new Vector2(0, 0), new Vector2(20 + i % 4 * 310, -70 + i / 4 * 340), new Vector2(300, 330), Vector2.Zero);
                // The studios share one layer, so the 20-unit spacing keeps each host out of the
                // other cameras' views.
                var avatar = TutorialAvatar.build(cell.Transform, scene.Transform, new Vector3(i * 20, 0, 0));
                avatar.enter();
                avatar.play(names[i], restart: true);
                var label = GameUi.Label(cell.Transform, "Name", names[i][TutorialHostArt.PREFIX.Length..], TextSize.Small);
                label.Rect.Place(new Vector2(0, 0), new Vector2(0, 380), new Vector2(230, 28), Vector2.Zero);
            }
        });
    }
}
