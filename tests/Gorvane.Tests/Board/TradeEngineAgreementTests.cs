/*
 * Plays a solo team game against the rules engine up to the own turn, then makes an offer through
 * the dialog with everything it lists on the own side, up to five cards. The aim is agreement
 * between two sides: the cards the dialog lets a player tick must be cards the engine takes. An
 * offer_response counts as a passed offer, and an offer_trade_response fails the test.
 */
using Gorvane.foundation;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

public class TradeEngineAgreementTests
{
    [Fact]
    public void In_a_team_game_the_dialog_offers_the_cards_the_rules_engine_accepts()
    {
        using var h = new BoardHarness(4);
        h.host.FrameSeconds = 0.25;
        var parameters = BoardHarness.solo("2|2|2");
        parameters["isTeams"] = "true";
        // The test needs owned deeds at the first own turn; with none, the search for a partner
        // below throws.
        parameters["preboughtLands"] = "true";
        var s = h.load(parameters);
        // Steps until the turn reaches player 9; the step limit makes a stuck game fail here.
        Assert.True(h.stepUntil(() => h.applied.Any(a => a.message is CurrentPlayerCmd { currentPlayerID: 9 }), 20000));
        h.frames();

        var me = h.model.player;
        // Single throws unless there is exactly one teammate, so this also checks the team split.
        var mate = s.players.Single(p => p.playerID != 9 && p.teamID == me.teamID);
        Assert.True(me.teamID > 0);
        s.onTradeClick();
        h.frames();
        var partners = Enumerable.Range(1, 7).Select(i => s.tradeButtons.Transform.Find("Player" + i + "Button")!.GameObject)
            .Where(b => b.ActiveSelf).Select(b => b.GetComponent<TradeButtonMono>()!.player!).ToList();
        Assert.DoesNotContain(partners, p => p.playerID == mate.playerID);
        // Takes the first partner who owns a card, because one card from the right side is needed
        // for the offer.
        var partner = partners.First(p => s.propertyCards.Any(c => c.ownerID == p.playerID));
        // Works because the visible buttons are numbered from 1 without gaps, so the place in the
        // filtered list gives the button's number.
        var row = partners.IndexOf(partner) + 1;
        h.click(DialogPlayer.DIALOGS + "TradeButtons/Player" + row + "Button");
        h.frames();

        List<CardVO> listed(string side) => s.tradePanel.Transform.Find("Panel/" + side + "HolderImage/ContentImage")!.Children
            .Select(c => c.GameObject.GetComponent<PropertyMono>()!.card!).ToList();
        var left = listed("Left");
        var right = listed("Right");
        Assert.Contains(left, c => c.ownerID == mate.playerID);
        Assert.All(left, c => Assert.Contains(c.ownerID, new[] { 9, mate.playerID }));
        // The partner's side may include cards of the partner's own teammate, so teams are
        // compared and not owner IDs.
        Assert.All(right, c => Assert.Equal(partner.teamID, s.getPlayerByID(c.ownerID)!.teamID));

        // Everything on the own side, teammate's cards too, for one of the partner's.
        foreach (var c in left.Take(5)) h.click(DialogPlayer.DIALOGS + "TradePanel/Panel/LeftHolderImage/ContentImage/" + c.id);
        h.click(DialogPlayer.DIALOGS + "TradePanel/Panel/RightHolderImage/ContentImage/" + right[0].id);
        h.click(DialogPlayer.DIALOGS + "TradePanel/Panel/OfferButton");
        // Waits for either answer, so a rejection ends the wait at once and is reported by the
        // assertion below.
        Assert.True(h.stepUntil(() => h.appliedNames.Contains("offer_response") || h.appliedNames.Contains("offer_trade_response"), 400));

        Assert.DoesNotContain("offer_trade_response", h.appliedNames);
    }
}
