using System.Numerics;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.screen;
using Gorvane.Platform.Core;
using Gorvane.screen.art;

namespace Gorvane.offline;

/// <summary>
/// Gallery entries of the tutorial: "Tutorial" opens the tutorial game as the rules screen does, "TutorialHost"
/// shows the host in every gesture side by side.
/// </summary>
public static class TutorialGallery
{
    public static void Register()
    {
        foreach (var stop in new[] { "", "BuyLand", "AuctionHelp" })
            Gallery.Add(stop == "" ? "Tutorial" : "Tutorial." + stop, root =>
            {
                RollGenerator.resetTutorial();
                ModelLocator.getInstance().gameType = "regular";
                Scenes.Load(RulesScene.BOARD_SCENE, RulesScene.tutorialParameters());
                root.GameObject.AddComponent<PendingLoad>();
                if (stop == "") return;
                var stepper = new GameObject("TutorialStepper");
                GameObject.DontDestroyOnLoad(stepper);
                stepper.AddComponent<TutorialStepper>().stopAt = stop;
            });
        Gallery.Add("TutorialHost", root =>
        {
            var scene = new GameObject("Root");
            var names = TutorialHostArt.Names.Order().ToArray();
            for (var i = 0; i < names.Length; i++)
            {
                var cell = GameUi.Node(root, "Cell" + i);
                cell.RectTransform!.Place(new Vector2(0, 0), new Vector2(20 + i % 4 * 310, -70 + i / 4 * 340), new Vector2(300, 330), Vector2.Zero);
                var avatar = TutorialAvatar.build(cell.Transform, scene.Transform, new Vector3(i * 20, 0, 0));
                avatar.enter();
                avatar.play(names[i], restart: true);
                var label = GameUi.Label(cell.Transform, "Name", names[i][TutorialHostArt.PREFIX.Length..], TextSize.Small);
                label.Rect.Place(new Vector2(0, 0), new Vector2(0, 380), new Vector2(230, 28), Vector2.Zero);
            }
        });
    }
}

/// <summary>Carries out the scene load asked for, on the first frame (a gallery has no scene pump of its own).</summary>
public class PendingLoad : Behaviour
{
    protected override void Update() => Scenes.processPendingLoad();
}

/// <summary>Plays the tutorial's first steps as a newcomer would, up to the bubble asked for, so it can be looked at.</summary>
public class TutorialStepper : Behaviour
{
    public string stopAt = "";
    private float wait = 0.5f;

    protected override void Update()
    {
        if (GameObject.Find("/Scripts")?.GetComponent<board.GorvaneScene>() is not { tutorial: { } t } s) return;
        if (t.bubble(stopAt) is { ActiveSelf: true }) { Enabled = false; return; }
        wait -= Time.DeltaTime;
        if (wait > 0) return;
        wait = 0.5f;
        if (t.shownHelpID is "Welcome" or "Players" && t.bubble(t.shownHelpID) is { ActiveSelf: true }) t.onHelpOK();
        else if (stopAt == "AuctionHelp" && t.shownHelpID == "RollDice") s.showBidPanel(s.propertyCards[0].getLandID());
        else if (t.shownHelpID == "RollDice" && s.rollButtonGO is { ActiveInHierarchy: true }) s.pressRoll();
    }
}
