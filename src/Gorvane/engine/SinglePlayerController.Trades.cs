/*
 * Carries a trade from offer to answer through one slot, currentPlayerOffer. handleOfferTrade
 * checks turn, money and ownership, stores the offer from the offered seat's point of view and
 * sends it out. handleTradeResponse accepts an answer from that seat alone, checks ownership
 * again, moves money and cards or rejects, and empties the slot. If a robot's turn was waiting for
 * the answer, it then schedules the end of that turn through HandleCompleteAfter.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// Trade offers between seats and their answers.
public partial class SinglePlayerController
{
    partial void addTradeRequests()
    {
        addRequest<TradeOfferRequestCmd>("offer_trade", handleOfferTrade);
        // Registered without a body type, which is why handleTradeResponse tests the type of the
        // body itself.
        addRequest("trade_response", handleTradeResponse);
    }

    /// <summary>
    /// Whether both seats still play and every property each side hands over is still that side's. Without
    /// it a peer could trade away a third seat's or the bank's cards, or hand cards to an eliminated seat.
    /// </summary>
    private bool tradeSidesHold(int offerer, int offered, IEnumerable<int>? offererGives, IEnumerable<int>? offeredGives)
    {
        // The negated pattern is true for a missing seat as well as for a bankrupt one, so both
        // are turned down.
        if (getPlrData(offerer) is not { bancrpted: false } || getPlrData(offered) is not { bancrpted: false })
            return false;
        bool sideHolds(IEnumerable<int>? indices, int seat)
        {
            foreach (var i in indices ?? Enumerable.Empty<int>())
            {
                // Negative indices, and those without a property, don't fail the check;
                // transferTradeLands passes over them too, so they move nothing.
                if (i < 0) continue;
                var card = propertyAt(i);
                if (card != null && !ownedBySide(card, seat)) return false;
            }
            return true;
        }

        return sideHolds(offererGives, offerer) && sideHolds(offeredGives, offered);
    }

    private void handleOfferTrade(int from, TradeOfferRequestCmd b)
    {
        var fromData = getPlrData(from);
        var toData = getPlrData(b.playerID);
        if (fromData == null || toData == null)
        {
            ctx.trace("[ERROR] TRADE FAILED - plr is missing: plr:" + fromData + " other: " + toData);
            return;
        }
        // The first failing test decides the code. Amounts of zero or less skip the money tests
        // and move no money on acceptance either.
        int code;
        if (from != currentPlayerID) code = ERRCODE_NOT_YOUR_TURN;
        else if (b.pay > 0 && fromData.money < b.pay) code = ERRCODE_NOT_ENOUGH_MONEY;
        else if (b.receive > 0 && toData.money < b.receive) code = ERRCODE_NOT_ENOUGH_MONEY;
        else if (!tradeSidesHold(from, b.playerID, b.give, b.get)) code = ERRCODE_LAND_OWNED;
        else code = 0;
        if (code != 0)
        {
            reply(from, "offer_trade_response", code);
            return;
        }

        // stored and sent as the offered seat sees the trade
        var give = b.give?.ToArray() ?? Array.Empty<int>();
        // Copies the lists, so the stored offer doesn't depend on the request object; a missing
        // list becomes an empty one.
        var get = b.get?.ToArray() ?? Array.Empty<int>();
        // The sides are turned round: 200 asked for in b.receive becomes what the offered seat
        // pays, and handleTradeResponse takes it from toPlayer. A newer offer overwrites one still
        // waiting.
        currentPlayerOffer = new CurrentPlayerOffer(from, b.playerID, b.receive, b.pay, give, get);
        var offer = new OfferCmd(from, b.playerID, b.receive, b.pay, give.ToList(), get.ToList());
        if (isPassToPlayer)
        {
            // The pass goes first, then the offer is sent to the offered seat alone.
            passToPlayer(b.playerID);
            sendTo(b.playerID, "offer", offer);
        }
        else
        {
            sendToOtherParticipants("offer", from, offer, true);
        }
    }

    private void handleTradeResponse(int sender, OutPacketMessage? body)
    {
        // The three refusals that follow return with the offer still stored, so a wrong sender or
        // a malformed answer doesn't cancel it for the seat that was asked.
        var offer = currentPlayerOffer;
        if (offer == null)
        {
            ctx.trace("[ERROR] unable to reply to offer - no offer. Plr:" + sender);
            return;
        }
        if (body is not TradeAnswerRequestCmd answer)
        {
            ctx.trace("[ERROR] no trade data:" + sender);
            return;
        }
        if (sender != offer.toPlayer)
        {
            ctx.trace("[ERROR] unable to reply to offer - this player is not offeret one:" + sender + " offered:" + offer.toPlayer);
            return;
        }
        int F = offer.fromPlayer, T = offer.toPlayer;
        var accepted = answer.accept;
        var errorCode = 0;
        // the cards may have changed hands while the offer waited
        if (accepted && !tradeSidesHold(F, T, offer.get, offer.give))
        {
            ctx.trace("[WARNING] offer can no longer be carried out, a property changed hands: " + F + " " + T);
            accepted = false;
            // Lets the offerer tell a trade that became impossible from a plain refusal, which
            // carries 0.
            errorCode = ERRCODE_LAND_OWNED;
        }

        if (accepted)
        {
            ctx.trace("Accepting offer..");
            sendTo(F, "offer_response", new OfferResponseCmd(true, sender));
            sendToParticipants("offer_response_others", new OfferOthersCmd(true, F, T));
            var fromData = getPlrData(F);
            var toData = getPlrData(T);
            if (offer.pay > 0 && fromData != null && toData != null)
            {
                // pay leaves the offered seat and receive, below, leaves the offerer. With pay 200
                // and receive 50 the offerer ends 150 up.
                toData.money -= offer.pay;
                fromData.money += offer.pay;
            }
            if (offer.receive > 0 && fromData != null && toData != null)
            {
                fromData.money -= offer.receive;
                toData.money += offer.receive;
            }
            ctx.trace("Transfer lands..");
            // give goes to the offerer and get to the offered seat, the reverse of how the words
            // read from the offerer's side.
            transferTradeLands(offer.give, "TransferGiveItem Index: ", F);
            transferTradeLands(offer.get, "TransferGetItem Index: ", T);
            // Broadcast after both transfers, so clients receive the final balances and owners
            // together.
            sendPlayersMoney(0);
            sendPlayersProperties(0);
            var over = new TradeOverCmd(F, T, offer.receive, offer.pay, (offer.get ?? Array.Empty<int>()).ToList(),
                (offer.give ?? Array.Empty<int>()).ToList());
            sendToParticipants("trade_over", over, true);
            currentPlayerOffer = null;
            // A win ends the method here, so neither new play options nor the robot's delayed turn
            // end follow.
            if (capitalWinCheck()) return;
            if (isPassToPlayer) passToPlayer(currentPlayerID);
            // The offerer's choices have to be rebuilt, since its cards and money have just
            // changed.
            sendPlayOptions(F, getPlayOptions(F));
        }
        else
        {
            ctx.trace("Rejecting offer..");
            sendTo(F, "offer_response", new OfferResponseCmd(false, sender) { errorCode = errorCode });
            sendToParticipants("offer_response_others", new OfferOthersCmd(false, F, T));
            currentPlayerOffer = null;
            if (isPassToPlayer) passToPlayer(currentPlayerID);
        }

        // Kept in a local because the delayed step clears the field itself; clearing it here would
        // leave that step with no turn to finish.
        var pending = robotFinishTurnPending;
        if (pending == null) return;
        HandleCompleteAfter(2.5f);
        // After a rejection the land is noted in robotNotOfferAgain of the robot that made the
        // offer; an accepted trade needs no such entry.
        if (accepted) return;
        var robot = getPlrData(pending.id);
        if (robot == null) ctx.trace("[ERROR] no plr data for: " + pending.id);
        else if (robot.robotNotOfferAgain == null)
            ctx.trace("[ERROR] no robotNotOfferAgain for: " + pending.id + " for " + pending.landID);
        else if (pending.landID != null) robot.robotNotOfferAgain.Add(pending.landID);
    }

    private void transferTradeLands(int[]? indices, string traceText, int newOwner)
    {
        foreach (var i in indices ?? Array.Empty<int>())
        {
            if (i < 0) continue;
            if (ctx.traceDetails) ctx.trace(traceText + i);
            var card = propertyAt(i);
            // Just the owner changes; houses and mortgage stay on the card as they were.
            if (card != null) card.ownerID = newOwner;
        }
    }
}
