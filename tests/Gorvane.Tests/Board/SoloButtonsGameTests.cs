/*
 * Plays whole solo games through the board's visible controls and checks that they reach game
 * over. Two paths drive the own seat. Player.seen runs whenever the handler applies a command,
 * answers purchases, auctions, the wheel, the revolver and trades at once, and compares money
 * labels. Player.act is called from the test loop and clicks one visible control per call. Failed
 * checks are gathered in mismatches and asserted at the end, so the game runs on after the first
 * one.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>
/// A solo game against three robots played with the turn's own controls: the test clicks the dice, the dice
/// choice, the end-turn and bankruptcy buttons when the board shows them; what the later dialogs do (buying,
/// auctions, the wheel, the revolver, trades) it sends as they will.
/// </summary>
public class SoloButtonsGameTests
{
    private sealed class Player
    {
        private readonly BoardHarness h;
        private const int Me = 9;
        private int current;
        private int offeredLand = -1;
        private PlayOptionsCmd? options;
        public readonly List<string> clicked = new();
        public readonly List<string> mismatches = new();
        public int moneyUpdates;

        public Player(BoardHarness h)
        {
            this.h = h;
            // Must be attached before the game's first commands, since the current player and the
            // permissions are known only from what passes through here.
            h.handler.applied += seen;
        }

        private GorvaneScene s => h.scene;

        private void seen(string name, Message? message)
        {
            // Cases are tried from the top and mostly go by message type. A refused purchase is
            // matched by its error code and command name instead, so it is found whatever its
            // type.
            switch (message)
            {
                case CurrentPlayerCmd c: current = c.currentPlayerID; break;
                case PlayOptionsCmd o: options = o; break;
                case UpdateMoneyCmd m:
                    moneyUpdates++;
                    foreach (var pm in m.players ?? new List<PlayerMoneyCmd>())
                    {
                        var p = s.getPlayerByID(pm.playerID)!;
                        var text = s.playerViews[p.viewID].Transform.Find("MoneyText")!.GameObject.GetComponent<Text>()!.Value;
                        // The label shows whole amounts, so the fraction is cut off before
                        // comparing: an amount of 1499.5 must read as 1499 after the currency
                        // sign.
                        if (text != Config.DOLLAR + (int)pm.money) mismatches.Add(p.username + ": " + text + " vs " + pm.money);
                    }
                    break;
                case BuyAuctionCmd b when current == Me:
                    // Remembered because a refused purchase is answered with give_land, and the
                    // land's number is taken from here and not from the refusal.
                    offeredLand = b.landID;
                    s.sendGame("buy_land", null);
                    break;
                // A refusal may come as a bare answer with only its code.
                case { errorCode: not 0 } when name == "buy_land_response" && offeredLand >= 0:
                    s.sendGame("give_land", new GiveLandRequestCmd { landID = offeredLand });
                    // Back to -1, so a further refusal without a new offer does not give the land
                    // away again.
                    offeredLand = -1;
                    break;
                case PlayerBidCmd bid when bid.currentBidderID == Me:
                    s.sendGame("give_land", new GiveLandRequestCmd { landID = bid.landID });
                    break;
                case WheelPleaseCmd: s.sendGame("wheel", new WheelRequest { percents = 60 }); break;
                case ShootPleaseCmd: s.sendGame("shoot", new ShootRequest { isShoot = false, numBullets = "000000" }); break;
                case OfferCmd offer when offer.toPlayer == Me:
                    s.sendGame("trade_response", new TradeAnswerRequestCmd { accept = false });
                    break;
            }
        }

        private readonly Dictionary<string, GameObject> objects = new();

        private bool shown(string name)
        {
            // Looked up once per name, also while inactive, and kept from then on. A Player
            // therefore belongs to one loaded scene.
            if (!objects.TryGetValue(name, out var go)) objects[name] = go = Utils.FindInactiveGameObject(s.root!, name)!;
            return go.ActiveSelf;
        }

        /// <summary>One look at the board: clicks what the player would click now; false when nothing was there.</summary>
        public bool act()
        {
            // The confirmation is looked at before any button, so an open question is settled
            // before the next click.
            if (h.shown.popups.Count > 0 && h.shown.last == Texts.inst.get(GorvaneScene.ARE_YOU_SURE))
            {
                clicked.Add("yes");
                h.shown.answer(0);
                // Emptied so that the next call does not answer the same question again.
                h.shown.popups.Clear();
                return true;
            }
            // The order sets the priority: dice choice, roll, end of turn, bankruptcy. A single
            // control is clicked per call, and the next call looks at the board afresh.
            if (s.chooseDicePanel is { ActiveSelf: true })
            {
                clicked.Add("dice sum");
                h.click("2DCanvas/ChooseDicePanel/Panel/DiceSum");
                return true;
            }
            if (s.rollButtonGO is { ActiveSelf: true })
            {
                clicked.Add("roll");
                h.clickCollider("DiceR");
                return true;
            }
            if (shown("DoneButton"))
            {
                clicked.Add("done");
                h.clickCollider("DoneButton");
                return true;
            }
            if (shown("BankruptButton"))
            {
                clicked.Add("bankrupt");
                h.clickCollider("BankruptButton");
                return true;
            }
            return false;
        }

        /// <summary>The action buttons never offer more than the last permissions.</summary>
        public void checkButtons()
        {
            // Before the first PlayOptionsCmd there are no permissions to compare with.
            if (options == null) return;
            var build = s.root!.Transform.Find("2DCanvas/ButtonsCanvas/BuildButton")!.GameObject.GetComponent<Button>()!;
            var sell = s.root.Transform.Find("2DCanvas/ButtonsCanvas/SellButton")!.GameObject.GetComponent<Button>()!;
            if (build.Interactable && !options.canBuild) mismatches.Add("build offered without permission");
            if (sell.Interactable && !options.canSell) mismatches.Add("sell offered without permission");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void A_solo_game_is_played_to_the_end_with_the_turn_buttons(int seed)
    {
        using var h = new BoardHarness(seed);
        h.host.FrameSeconds = 0.25;
        var scene = h.load(BoardHarness.solo("2|2|2"));
        var me = new Player(h);
        // Two days are 172800 seconds, which at 0.25 seconds a frame allows 691200 passes. This is
        // only an upper limit; the loop ends at game over.
        var frames = (int)(TimeSpan.FromDays(2).TotalSeconds / h.host.FrameSeconds);
        for (var i = 0; i < frames && !scene.gameOver; i++)
        {
            // A frame is stepped here only when nothing could be clicked, so waiting controls are
            // worked off first.
            if (!me.act()) h.frames();
            // Sampled on every 64th pass, which keeps the button lookups rare in a long game.
            if (i % 64 == 0) me.checkButtons();
        }
        Assert.True(scene.gameOver, "no game over; clicks " + string.Join(",", me.clicked.GroupBy(c => c).Select(g => g.Key + "x" + g.Count()))
            + " out: " + string.Join(",", scene.players.Where(p => p.bancrpted).Select(p => p.playerID)) + "; trace ends: " + BoardHarness.trace[^2000..]);
        Assert.Contains("roll", me.clicked);
        Assert.Contains("done", me.clicked);
        Assert.True(me.moneyUpdates > 10);
        Assert.Empty(me.mismatches);
        // The own seat plus the three robots of "2|2|2". Entries with an empty viewID are not
        // counted.
        Assert.Equal(4, scene.players.Count(p => p.viewID != ""));
        Assert.True(scene.players.Count(p => p.bancrpted) >= 1);
        Assert.Empty(BoardHarness.drops);
        Assert.DoesNotContain("Exception", BoardHarness.trace);
    }
}
