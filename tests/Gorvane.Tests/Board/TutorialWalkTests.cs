using Gorvane.board;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>The first game as a newcomer plays it: the scripted rolls, the bubbles, the gates and the buttons after each step.</summary>
public class TutorialWalkTests
{
    private const int Me = 9;

    private sealed class Walk : IDisposable
    {
        public readonly BoardHarness h = new(5);
        public readonly GorvaneScene s;
        public Tutorial t => s.tutorial!;

        public Walk()
        {
            h.host.FrameSeconds = 0.1;
            RollGenerator.resetTutorial();
            s = h.load(RulesScene.tutorialParameters());
        }

        public GameObject bubble(string id) => t.bubble(id)!;
        public bool shown(string id) => bubble(id).ActiveSelf;
        public string[] visible => Tutorial.helps.Keys.Where(shown).ToArray();
        public bool[] gates => new[] { s.tutorialEnabledTrade, s.tutorialEnabledBuild, s.tutorialEnabledSell, s.tutorialEnabledMortgage, s.tutorialEnabledRedeem };
        public bool roll => s.rollButtonGO!.ActiveSelf;
        public void ok(string id) => h.click(path(bubble(id)) + "/Button");
        public bool until(Func<bool> c, int frames = 3000) => h.stepUntil(c, frames);
        public bool myTurnStarted(int count) => s.currentPlayerID == Me && Tutorial.step == count;

        public static string path(GameObject go)
        {
            var parts = new List<string>();
            for (var t = go.Transform; t != null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
            return "/" + string.Join("/", parts);
        }

        public void Dispose()
        {
            RollGenerator.resetTutorial();
            h.Dispose();
        }
    }

    [Fact]
    public void The_scripted_game_leads_from_the_welcome_to_the_free_game()
    {
        using var w = new Walk();
        var s = w.s;
        Assert.True(w.until(() => w.t.initialized));
        Assert.Equal(Me, ModelLocator.tutorialFirstPlayerID);
        Assert.False(w.roll);
        Assert.All(w.gates, Assert.False);
        Assert.Empty(w.visible);

        w.h.advance(Tutorial.START_DELAY + 1);
        Assert.Equal(new[] { "Welcome" }, w.visible);
        Assert.True(w.t.black!.ActiveSelf);
        Assert.True(w.t.hasVisibleHelp);
        Assert.False(w.roll);

        w.ok("Welcome");
        Assert.Equal(new[] { "Players" }, w.visible);
        Assert.False(w.t.black.ActiveSelf);
        w.ok("Players");
        Assert.Equal(new[] { "RollDice" }, w.visible);
        Assert.True(w.roll);
        Assert.False(w.bubble("RollDice").Transform.Find("Button")!.GameObject.ActiveSelf);

        w.h.clickCollider("DiceR");
        Assert.True(w.until(() => s.forSalePanel.ActiveSelf));
        Assert.Equal(1, Tutorial.step);
        w.h.advance(1);
        Assert.Equal(new[] { "BuyLand" }, w.visible);
        Assert.False(s.forSalePanel.Transform.Find("Panel/AuctionButton")!.GameObject.GetComponent<Button>()!.Interactable);

        w.h.click(DialogPlayer.DIALOGS + "ForSalePanel/Panel/BuyButton");
        Assert.True(w.until(() => w.h.appliedNames.Contains("buy_land_response")));
        w.h.advance(1);
        Assert.Empty(w.visible);
        w.h.advance(Tutorial.TURN_OVER_DELAY);
        Assert.Equal(new[] { "TurnOver" }, w.visible);
        Assert.All(w.gates, Assert.False);

        Assert.True(w.until(() => Utils.FindInactiveGameObject(s.root!, "DoneButton")!.ActiveSelf));
        w.h.clickCollider("DoneButton");
        w.h.advance(1);
        Assert.Empty(w.visible);

        // The robots play their scripted turns; then the second turn opens the trade.
        Assert.True(w.until(() => w.myTurnStarted(1) && w.shown("TradeOpen"), 20000));
        Assert.False(w.roll);
        Assert.Equal(new[] { true, false, false, false, false }, w.gates);
    }
}
