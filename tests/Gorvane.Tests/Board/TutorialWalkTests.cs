/*
 * Plays the scripted first game on a real board scene, with robots taking their own turns, and
 * checks which help bubble, action gate and button is open after each step. Walk loads the
 * tutorial, offers short queries such as visible and gates, and drives the clicks; its BubbleLog
 * records bubbles as they appear. The tests step frames until a condition holds, because robots,
 * dialogs and delays need time. The scripted rolls are static state, so Walk resets them before
 * loading and again on disposal. The other tests cover the occasional hints and a normal game,
 * where the guide must stay hidden.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>The first game as a newcomer plays it: the scripted rolls, the bubbles, the gates and the buttons after each step.</summary>
public class TutorialWalkTests
{
    /// <summary>
    /// The local player's id; the first test also expects the script to name this player as the one
    /// who starts.
    /// </summary>
    private const int Me = 9;

    private sealed class Walk : IDisposable
    {
        public readonly BoardHarness h = new(5);
        public readonly GorvaneScene s;
        /// <summary>
        /// Read through the scene, so it works only once the constructor has loaded one.
        /// </summary>
        public Tutorial t => s.tutorial!;

        /// <summary>The bubbles in the order they came up, each with the host's gesture and the text it showed.</summary>
        public readonly List<(string id, string gesture, string text)> seen = new();

        /// <summary>
        /// The short way loads the tutorial directly and attaches no BubbleLog, so seen stays
        /// empty. The long way goes through the rules screen and records the bubbles.
        /// </summary>
        public Walk(bool fromRules = false)
        {
            // With a tenth of a second per frame, advancing one second runs about ten frames.
            h.host.FrameSeconds = 0.1;
            // Must precede the load, or the game could go on from the roll where an earlier test
            // stopped.
            RollGenerator.resetTutorial();
            if (!fromRules)
            {
                s = h.load(RulesScene.tutorialParameters());
                return;
            }
            // As a newcomer gets there: the rules screen in English, its tutorial button.
            Texts.inst.loadLanguage("EN", Resources.LoadText);
            OfflineScenes.Register();
            h.host.LoadScene(RulesScene.SCENE_NAME);
            h.frames(2);
            h.click("TutorialButton");
            // The click only asks for the board, so the test polls until an object with the scene
            // component exists, giving up after 50 steps.
            Assert.True(h.stepUntil(() => GameObject.Find("/Scripts")?.GetComponent<GorvaneScene>() != null, 50));
            s = GameObject.Find("/Scripts")!.GetComponent<GorvaneScene>()!;
            // Attached as soon as the scene exists, ahead of the delay before the first bubble, so
            // "Welcome" is not missed.
            s.tutorial!.GameObject.AddComponent<BubbleLog>().walk = this;
        }

        /// <summary>
        /// Turns the state of the bubbles into events by comparing each frame with the one before.
        /// It runs in LateUpdate, after the frame's normal updates have shown or hidden them.
        /// </summary>
        private sealed class BubbleLog : Behaviour
        {
            public Walk? walk;
            /// <summary>
            /// Ids of the bubbles that were up at the last look.
            /// </summary>
            private readonly HashSet<string> up = new();

            protected override void LateUpdate()
            {
                if (walk == null) return;
                foreach (var id in Tutorial.helps.Keys)
                {
                    var b = walk.bubble(id);
                    // Forgetting a hidden bubble means a second appearance would be logged again,
                    // which is what lets the test prove that each came once.
                    if (!b.ActiveSelf) { up.Remove(id); continue; }
                    if (!up.Add(id)) continue;
                    // Text and gesture are captured on the first frame the bubble is seen, as the
                    // host's gesture changes with the next one.
                    walk.seen.Add((id, walk.t.avatar!.controller, b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value));
                }
            }
        }

        public GameObject bubble(string id) => t.bubble(id)!;
        public bool shown(string id) => bubble(id).ActiveSelf;
        /// <summary>
        /// Ordered by the keys of Tutorial.helps, not by time of appearance; the order of
        /// appearance is in seen.
        /// </summary>
        public string[] visible => Tutorial.helps.Keys.Where(shown).ToArray();
        /// <summary>
        /// The order is trade, build, sell, mortgage, redeem, and the expected arrays below depend
        /// on it.
        /// </summary>
        public bool[] gates => new[] { s.tutorialEnabledTrade, s.tutorialEnabledBuild, s.tutorialEnabledSell, s.tutorialEnabledMortgage, s.tutorialEnabledRedeem };
        public bool roll => s.rollButtonGO!.ActiveSelf;
        public void ok(string id) => h.click(path(bubble(id)) + "/Button");
        public bool until(Func<bool> c, int frames = 3000) => h.stepUntil(c, frames);
        /// <summary>
        /// The step is already 1 after the first roll, still within the first turn, so waiting for
        /// the second turn needs a further sign, such as the "TradeOpen" bubble.
        /// </summary>
        public bool myTurnStarted(int count) => s.currentPlayerID == Me && Tutorial.step == count;

        /// <summary>The trade button, the partner's row, the partner's brown card for money, the result's OK.</summary>
        public void trade(int row, int land)
        {
            // Row 1 is the first of two trades, and the checks differ: the first locks partner 2,
            // the second locks partner 1 and finds the trade gate closed once the panel is up.
            var first = row == 1;
            h.click("/Root/2DCanvas/ButtonsCanvas/TradeButton");
            h.frames();
            Button partner(int i) => s.tradeButtons.Transform.Find("Player" + i + "Button")!.GameObject.GetComponent<Button>()!;
            Assert.Equal(first, !partner(2).Interactable);
            if (!first) Assert.False(partner(1).Interactable);
            h.click(path(partner(row).GameObject));
            h.frames();
            var panel = s.tradePanel;
            Assert.True(panel.GameObject.ActiveSelf);
            // Gives the bubble that led here time to go away.
            h.advance(0.5);
            Assert.Empty(visible);
            if (!first) Assert.False(s.tutorialEnabledTrade);
            // The script leaves one way through the dialog: no asking for money, no cancelling, at
            // most 500 to offer, and none of the newcomer's own cards to give.
            Assert.False(panel.rightTradeSlider!.Interactable);
            Assert.False(panel.cancelButton!.GameObject.ActiveSelf);
            Assert.True(panel.leftTradeSlider!.MaxValue <= 500);
            Assert.True(panel.Transform.Find("HelpTutorial")!.GameObject.ActiveSelf);
            Assert.All(panel.leftHolder!.GetComponentsInChildren<PropertyMono>(true), m => Assert.True(m.tutorialDisabled));

            // A sale that asks for no brown card of theirs is not sent, and says nothing.
            var sent = h.applied.Count;
            // Counts taken before the bad offer, so the checks below look only at what came after
            // it.
            var popups = h.shown.popups.Count;
            // Land 8 is the newcomer's own card. It is disabled for clicks, so the selection is
            // set directly, as is the locked slider below.
            var mine = s.propertyCards.Single(c => c.getLandID() == 8);
            mine.tradeSelected = true;
            panel.rightTradeSlider.Value = 100;
            panel.onOfferClick();
            h.frames(5);
            // The bad offer must be undone, or the card and the 100 would be part of the real
            // offer that follows.
            mine.tradeSelected = false;
            panel.rightTradeSlider.Value = 0;
            Assert.DoesNotContain(h.applied.Skip(sent), a => a.name.StartsWith("offer") || a.name == "trade_over");
            Assert.Equal(Array.Empty<string>(), h.shown.texts.Skip(popups).ToArray());
            panel.leftTradeSlider.Value = 200;

            var card = s.propertyCards.Single(c => c.getLandID() == land);
            // Card objects are named by the card's id, which is looked up from the land number
            // first.
            h.click(DialogPlayer.DIALOGS + "TradePanel/Panel/RightHolderImage/ContentImage/" + card.id);
            panel.onOfferClick();
            // The partner's answer takes time. ActiveInHierarchy makes sure that the result around
            // the button is showing too.
            Assert.True(until(() => panel.okButton!.GameObject.ActiveInHierarchy, 600));
            h.click(path(panel.okButton!.GameObject));
            h.frames();
        }

        /// <summary>
        /// Walks from the object up to the root, putting each name in front, which gives an
        /// absolute path such as "/Root/2DCanvas/ButtonsCanvas/TradeButton" for the click helper.
        /// </summary>
        public static string path(GameObject go)
        {
            var parts = new List<string>();
            for (var t = go.Transform; t != null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
            return "/" + string.Join("/", parts);
        }

        public void Dispose()
        {
            // The roll script is shared between tests, so it is put back even when a test has
            // stopped halfway.
            RollGenerator.resetTutorial();
            h.Dispose();
        }
    }

    [Fact]
    public void The_scripted_game_leads_from_the_rules_screen_through_the_welcome_to_the_free_game()
    {
        using var w = new Walk(fromRules: true);
        var s = w.s;
        Assert.True(w.until(() => w.t.initialized));
        Assert.Equal(Me, ModelLocator.tutorialFirstPlayerID);
        // Until the welcome is over the newcomer can neither roll nor use an action.
        Assert.False(w.roll);
        Assert.All(w.gates, Assert.False);
        Assert.Empty(w.visible);

        // The extra second puts the check safely past the delay.
        w.h.advance(Tutorial.START_DELAY + 1);
        Assert.Equal(new[] { "Welcome" }, w.visible);
        Assert.True(w.t.black!.ActiveInHierarchy);
        Assert.True(w.t.hasVisibleHelp);
        Assert.False(w.roll);
        Assert.True(w.t.avatar!.picture!.ActiveInHierarchy);
        Assert.True(w.t.avatar.studioCamera!.Enabled);

        w.ok("Welcome");
        Assert.Equal(new[] { "Players" }, w.visible);
        Assert.False(w.t.black.ActiveSelf);
        w.ok("Players");
        Assert.Equal(new[] { "RollDice" }, w.visible);
        Assert.True(w.roll);
        // This bubble has no button of its own: rolling the dice is the only way on, and that also
        // removes it.
        Assert.False(w.bubble("RollDice").Transform.Find("Button")!.GameObject.ActiveSelf);

        w.h.clickCollider("DiceR");
        Assert.True(w.until(() => s.forSalePanel.ActiveSelf));
        Assert.Equal(1, Tutorial.step);
        w.h.advance(1);
        Assert.Equal(new[] { "BuyLand" }, w.visible);
        // With the auction locked, buying is the step the script can count on.
        Assert.False(s.forSalePanel.Transform.Find("Panel/AuctionButton")!.GameObject.GetComponent<Button>()!.Interactable);

        w.h.click(DialogPlayer.DIALOGS + "ForSalePanel/Panel/BuyButton");
        // Waits for the purchase to be applied, not just clicked, as the next bubble's delay
        // follows from it.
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
        // The roll is held back until the trades and the building are done, and trade is the one
        // gate open.
        Assert.False(w.roll);
        Assert.Equal(new[] { true, false, false, false, false }, w.gates);

        // Lands 9 and 7 join the newcomer's 8, which completes the group that is built on below.
        w.trade(1, land: 9);
        Assert.True(w.t.tradedRobot1);
        Assert.Equal(new[] { "TradeOpen2" }, w.visible);
        w.trade(2, land: 7);
        Assert.True(w.t.tradedRobot2);
        Assert.Equal(new[] { "BuildPlease" }, w.visible);
        Assert.Equal(new[] { false, true, false, false, false }, w.gates);

        // Building: the gate closes behind the click and the dismiss button waits for the fourth house.
        Assert.True(w.until(() => s.canBuild, 100));
        s.onBuildClick(null);
        w.h.advance(0.5);
        Assert.Empty(w.visible);
        Assert.All(w.gates, Assert.False);
        var dismiss = s.dismissButton!;
        // Houses go up evenly across 7, 8 and 9 before 7 gets its second. Each click waits for the
        // previous house to be counted, and the dismiss button is checked as hidden before each,
        // the fourth included.
        foreach (var (land, house) in new[] { (7, 1), (8, 2), (9, 3), (7, 4) })
        {
            Assert.False(dismiss.ActiveSelf);
            s.onBoxClickAt(land);
            Assert.True(w.until(() => w.t.numHouses == house, 200));
            w.h.frames(5);
        }
        w.h.frames();
        Assert.True(dismiss.ActiveSelf);
        Assert.False(w.roll);
        // Dismissing the build mode is what marks building as learned and gives the roll back.
        w.h.clickCollider(dismiss.Name);
        w.h.frames();
        Assert.True(w.t.buildHelped);
        Assert.Equal(new[] { "RollDice2" }, w.visible);
        Assert.True(w.roll);

        w.h.clickCollider("DiceR");
        w.h.advance(0.5);
        Assert.Empty(w.visible);
        // With this roll the script ends and the restrictions are lifted together.
        Assert.All(w.gates, Assert.True);
        Assert.True(s.optionsButton!.ActiveSelf);
        Assert.Equal(2, Tutorial.step);

        // Each bubble came up once, in the script's order, in words (not keys), with the host's gesture for it.
        Assert.Equal(new[] { "Welcome", "Players", "RollDice", "BuyLand", "TurnOver", "TradeOpen", "TradeOpen2", "BuildPlease", "RollDice2" },
            w.seen.Select(b => b.id));
        Assert.All(w.seen, b =>
        {
            Assert.Equal(Tutorial.helps[b.id].avatar, b.gesture);
            // The helps table holds text keys, so a bubble showing the key itself would mean a
            // missing translation.
            Assert.NotEqual(Tutorial.helps[b.id].text, b.text);
            // The translated text writes amounts with "$", which the game swaps for its own
            // currency sign.
            Assert.Equal(Texts.inst.get(Tutorial.helps[b.id].text).Replace("$", Config.DOLLAR), b.text);
        });
        Assert.Contains(Config.DOLLAR + "100", w.seen.Single(b => b.id == "BuyLand").text);
        // The script over, the host leaves the screen.
        w.h.advance(1);
        Assert.False(w.t.avatar!.shown);
        Assert.False(w.t.avatar.picture!.ActiveInHierarchy);
        Assert.False(w.t.avatar.studioCamera!.Enabled);
    }

    [Fact]
    public void The_jail_mortgage_and_auction_hints_come_once_each()
    {
        using var w = new Walk();
        var s = w.s;
        Assert.True(w.until(() => w.t.initialized));
        var me = w.h.model.player;
        // Any player other than the newcomer will do, since the hint must depend on whose turn it
        // is.
        var robot = s.players.First(p => p.playerID != Me);
        // Applies a turn directly to the scene, so the test can choose player and jail state
        // without playing up to them.
        void turn(PlayerVO p, bool inJail) => s.applyCurrentPlayerTurn(new CurrentPlayerCmd(p.playerID, false, inJail, false));
        void settle() => w.h.advance(1);
        // Filters out the script's own bubbles, such as "Welcome", which may be up at the same
        // time in this untouched game.
        string[] hints() => w.visible.Where(id => id is "JailHelp" or "MortgageHelp" or "AuctionHelp").ToArray();

        // A robot in jail is none of the newcomer's business.
        turn(robot, true);
        settle();
        Assert.Empty(hints());
        turn(me, true);
        settle();
        Assert.Equal(new[] { "JailHelp" }, hints());
        s.closeJailPanel();
        settle();
        Assert.Empty(hints());
        // The same situation again must stay silent, as the jail hint has been used up.
        turn(me, true);
        settle();
        Assert.Empty(hints());

        // Poor but in jail: no mortgage hint yet; at 250 none either; at 249 once.
        me.money = 100;
        turn(me, true);
        settle();
        Assert.Empty(hints());
        me.money = 250;
        turn(me, false);
        settle();
        Assert.Empty(hints());
        // The constant is the highest amount that still brings the hint; 250 just above did not.
        me.money = Tutorial.MORTGAGE_HINT_MONEY;
        turn(me, false);
        settle();
        Assert.Equal(new[] { "MortgageHelp" }, hints());
        // Using the mortgage button is what dismisses the hint.
        s.onMortgageClick();
        settle();
        Assert.Empty(hints());
        turn(me, false);
        settle();
        Assert.Empty(hints());

        // Two different lands, so the second auction is a new one and its silence comes from the
        // hint being spent.
        var lands = s.propertyCards.Select(c => c.getLandID()).ToList();
        s.showBidPanel(lands[0]);
        settle();
        Assert.Equal(new[] { "AuctionHelp" }, hints());
        s.onFoldClick();
        settle();
        Assert.Empty(hints());
        s.showBidPanel(lands[1]);
        settle();
        Assert.Empty(hints());

        // A bubble that comes while another is still up takes its place instead of piling on it.
        w.t.showHelp("JailHelp");
        // showHelp is called directly here, so it shows hints that have already had their one
        // turn; the once-only rule lies with the callers.
        settle();
        w.t.showHelp("MortgageHelp");
        settle();
        Assert.Equal(new[] { "MortgageHelp" }, hints());
    }

    [Fact]
    public void Outside_the_tutorial_the_guide_stays_silent()
    {
        using var h = new BoardHarness(2);
        h.host.FrameSeconds = 0.1;
        var s = h.load(BoardHarness.solo("2|2"));
        Assert.True(h.stepUntil(() => s.currentPlayerID == Me, 2000));
        // Waits past the moment when the welcome would appear in a tutorial game.
        h.advance(Tutorial.START_DELAY + 1);
        // The tutorial component is part of the board in a normal game too, but without a tutor it
        // does not initialise.
        Assert.Null(s.tutor);
        Assert.False(s.tutorial!.initialized);
        Assert.All(Tutorial.helps.Keys, id => Assert.False(s.tutorial.bubble(id)!.ActiveSelf));
        // The gates must be open by default, or a normal game would lose its action buttons.
        Assert.True(s.tutorialEnabledTrade && s.tutorialEnabledBuild && s.tutorialEnabledSell);
        // The host neither stands on screen nor films himself.
        var host = s.tutorial.avatar!;
        Assert.False(host.GameObject.ActiveSelf);
        Assert.False(host.picture!.ActiveInHierarchy);
        Assert.False(host.studioCamera!.Enabled);
    }
}
