using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.EndToEnd;

/// <summary>
/// A solo game left halfway through the board's exit, the program closed, and the game resumed from the
/// menu's solo screen: the same players, money and properties, and it plays on to its end.
/// </summary>
public sealed class SaveResumeEndToEndTests : IDisposable
{
    private readonly PlayRig rig = new(seed: 6);

    public void Dispose() => rig.Dispose();

    /// <summary>What the board shows of the table: each player's name, panel, money and square, each card's owner and buildings.</summary>
    private static List<string> table(GorvaneScene scene)
    {
        var rows = scene.players.OrderBy(p => p.playerID).Select(p =>
        {
            var shown = scene.playerViews[p.viewID].Transform.Find("MoneyText")!.GameObject.GetComponent<Text>()!.Value;
            return $"{p.playerID} {p.username} panel:{p.viewID} {p.money} {shown} out:{p.bancrpted} at:{p.placeIndex}";
        }).ToList();
        rows.AddRange(scene.propertyCards.Where(c => c.ownerID != 0).Select(c =>
            $"{c.id} owner:{c.ownerID} mortgaged:{c.isMortaged}" + (c is LandVO l ? $" houses:{l.numHouses} hotel:{l.hasHotel}" : "")));
        return rows;
    }

    private bool myTurnToRoll(GorvaneScene scene) => scene.rollButtonGO is { ActiveInHierarchy: true }
        && scene.currentPlayerID == rig.model.player?.playerID && PopupManager.instance?.hasPopupShown() != true;

    // The jail dialog holds the screen until it is answered; a player in jail who answered it may leave.
    private static bool free(GorvaneScene scene) => !scene.dialogs.jailPanel.ActiveInHierarchy;

    private void pressPopupButton(int index)
    {
        var buttons = PopupManager.instance!.popupButtonParent!.Transform;
        rig.host.ClickAt(((RectTransform)buttons.GetChild(index)).ScreenRect.Center);
    }

    [Fact]
    public void A_game_left_halfway_resumes_from_the_solo_screen_as_it_was_and_plays_to_its_end()
    {
        rig.fromMenu<SoloScene>("SoloButton");
        rig.slide("PlayersSlider", 4);
        rig.host.Click("StartButton");
        var scene = rig.board();

        // Halfway: the player has rolled a dozen times and it is their turn again.
        int rolls() => scene.GetComponent<GameDriver>()?.presses.Count(p => p == "roll") ?? 0;
        rig.play(scene, pauseWhen: () => myTurnToRoll(scene) && free(scene) && rolls() >= 12);
        rig.host.Step(40);
        Assert.True(myTurnToRoll(scene) && free(scene), "not the player's turn after the pause; " + PlayRig.tail());
        var before = table(scene);
        Assert.Contains(before, r => r.Contains(" owner:"));

        rig.host.Click("ExitButton");
        rig.host.Step(4);
        Assert.Contains(Texts.inst.get("The game will be saved!"), string.Join(" ", rig.host.VisibleTexts()));
        pressPopupButton(0);
        rig.menu();
        Assert.True(rig.model.GetString(GorvaneScene.SAVED_GAME, "").Length > 3);

        // The program starts again from its stored preferences.
        rig.init.prefs.Reopen();
        var solo = rig.fromMenu<SoloScene>("SoloButton");
        Assert.True(solo.panel.resumeBtn.Interactable);
        rig.host.Click("ResumeButton");
        var resumed = rig.board();
        Assert.NotSame(scene, resumed);
        Assert.True(rig.host.StepUntil(() => myTurnToRoll(resumed), 200), "no turn after the resume; " + PlayRig.tail());
        rig.host.Step(40);

        Assert.Equal(before, table(resumed));

        rig.play(resumed);
        Assert.Equal(4, PlayRig.resultNames(resumed).Count);
        // A finished game is not offered again.
        rig.host.Click("LobbyButton");
        Assert.Equal("", rig.fromMenu<SoloScene>("SoloButton").savedGame);
    }
}
