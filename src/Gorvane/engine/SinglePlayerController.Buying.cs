/*
 * Sells the bank's lands, either at list price to the current player or by auction. An auction
 * lives in shared fields: biddingForLandID, bidOrder, currentBidderID, highestBidderID and the
 * highest bid per land in bids. It starts with openAuction or with a first accepted bid, handleBid
 * passes the turn on, and handleGive removes seats until one is left, who pays the highest bid. A
 * currentBidderID of 0 means that no auction runs, so every ending has to reset it before the turn
 * is finished.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// Buying the land a pawn stands on, and auctions.
public partial class SinglePlayerController
{
    /// <summary>
    /// List price, derived from the mortgage value: a card with 25 costs 50.
    /// </summary>
    private int price(ServerProperty p) => 2 * p.mortage;

    private void addBuyingRequests()
    {
        addRequest("buy_land", (id, _) =>
        {
            // Reads the current player's data before the sender is checked. Past the check below
            // both are the same seat, so the square and the money are the buyer's.
            var data = getPlrData(currentPlayerID);
            if (data == null)
            {
                ctx.trace("[ERROR] buy_land fails - no plr data for:" + currentPlayerID);
                return;
            }
            // while the land is auctioned it goes to the last bidder, not at its list price: a purchase
            // would leave the auction running for an owned land that nobody could ever leave
            if (id != currentPlayerID || currentBidderID != 0)
            {
                reply(id, "buy_land_response", ERRCODE_NOT_YOUR_TURN);
                return;
            }
            var land = propertyAt(data.placeIndex);
            if (land == null) return;
            if (data.money < price(land)) reply(id, "buy_land_response", ERRCODE_NOT_ENOUGH_MONEY);
            else if (land.ownerID != 0) reply(id, "buy_land_response", ERRCODE_LAND_OWNED);
            else handleBuyLand(id);
        });
        addRequest<BidLandRequestCmd>("bid_land", handleBid);
        addRequest<GiveLandRequestCmd>("give_land", handleGive);
    }

    /// <summary>
    /// Does not check money or owner itself, so a caller must have done both, as the buy_land
    /// request does. Without seat data or a card on the pawn's square it returns with no reply and
    /// the turn goes on.
    /// </summary>
    public void handleBuyLand(int client)
    {
        var data = getPlrData(client);
        var land = data == null ? null : propertyAt(data.placeIndex);
        if (data == null || land == null) return;
        reply(client, "buy_land_response", 0);
        if (ctx.traceDetails) ctx.trace("[INFO] player bought:" + land.id + " plr:" + client);
        data.money -= price(land);
        land.ownerID = client;
        sendToParticipants("player_owned_land", new PlayerOwnedLandCmd(client, data.placeIndex, price(land)));
        sendPlayersMoney(0);
        sendPlayersProperties(0);
        finishCurrentTurn(2600);
    }

    /// <summary>
    /// Walks bidOrder from the end to the front and wraps from the first entry to the last. A
    /// current bidder who is not in the list, such as 0 before the first turn, also leads to the
    /// last entry. An empty list gives 0.
    /// </summary>
    public int getNextBidder()
    {
        var i = bidOrder.IndexOf(currentBidderID);
        if (i > 0) return bidOrder[i - 1];
        return bidOrder.Count > 0 ? bidOrder[^1] : 0;
    }

    /// <summary>
    /// Whether the seat may act in the auction now: its bidding turn, or while no bidding turn is set the
    /// current player only (a guest's bid out of turn must not open an auction in another's turn).
    /// </summary>
    private bool mayBid(int id) => currentBidderID != 0 ? currentBidderID == id : id == currentPlayerID;

    /// <summary>
    /// While an auction runs, a bid or a fold for another land is a peer's fault: taken as given it would
    /// restart the auction on that land or end it unsold.
    /// </summary>
    private bool namesAnotherLand(int landID, int id)
    {
        if (currentBidderID == 0 || landID == biddingForLandID) return false;
        ctx.trace("[WARNING] auction request for land" + landID + " while land" + biddingForLandID + " is auctioned, from " + id);
        return true;
    }

    private void handleBid(int id, BidLandRequestCmd b)
    {
        var land = propertyAt(b.landID);
        var data = getPlrData(id);
        if (land == null || data == null || namesAnotherLand(b.landID, id)) return;
        var key = "land" + b.landID;
        // A land without an entry is logged and treated as having no bid, since highest is then 0;
        // the request still goes through the checks.
        if (!bids.TryGetValue(key, out var highest)) ctx.trace("[ERROR] bid not found " + key);
        int code;
        if (land.ownerID != 0) code = ERRCODE_LAND_OWNED;
        else if (b.bidPrice > 0 && data.money < b.bidPrice) code = ERRCODE_NOT_ENOUGH_MONEY;
        else if (b.bidPrice < highest)
        {
            if (ctx.traceDetails) ctx.trace("[INVALID BID]:highestBid:" + highest + " price:" + b.bidPrice);
            code = ERRCODE_INVALID_BID;
        }
        else if (!mayBid(id))
        {
            if (ctx.traceDetails) ctx.trace("[INVALID BID]:NOT_YOUR_TURN: CURR: " + currentBidderID + " YOU:" + id);
            code = ERRCODE_NOT_YOUR_TURN;
        }
        else code = 0;
        if (code != 0)
        {
            // The land is named only when the bid was too low; the other errors carry 0.
            sendTo(id, "bid_land_response", new BidLandResponseCmd { errorCode = code, landID = code == ERRCODE_INVALID_BID ? b.landID : 0 });
            return;
        }

        sendTo(id, "bid_land_response", new BidLandResponseCmd());
        if (ctx.traceDetails) ctx.trace("[INFO]Accepting bid:" + b.bidPrice + " from " + id + " for land:" + b.landID + " highest bid:" + highest);
        // No bid so far means this one opens the auction. The order has to be set before
        // getNextBidder is called, as that reads it. Later bids keep the order, so seats that have
        // folded stay out.
        if (highest == 0)
        {
            if (ctx.traceDetails) ctx.trace("[INFO]first bidder for: land" + b.landID + " price:" + b.bidPrice + " highestBid:" + 0 + " prevBidder: " + currentBidderID);
            biddingForLandID = b.landID;
            bidOrder = newBidOrder(id);
        }
        currentBidderID = getNextBidder();
        if (isPassToPlayer) passToPlayer(currentBidderID);
        highestBidderID = id;
        if (ctx.traceDetails) ctx.trace("[INFO]next bidder is:" + currentBidderID);
        if (bids.ContainsKey(key)) bids[key] = b.bidPrice;
        else ctx.trace("[ERROR] bid not found #1 :: " + b.landID);
        sendToParticipants("player_bid", new PlayerBidCmd(b.landID, b.bidPrice, id, currentBidderID, false));
    }

    /// <summary>The opener first, then the other seats still playing, in turn order.</summary>
    private List<int> newBidOrder(int opener)
    {
        // The others are added in reverse because getNextBidder goes through the list backwards.
        // With places 1, 2, 3 and opener 1 the list is 1, 3, 2, and the turns after the opener go
        // to 2, then 3, then 1.
        var order = new List<int> { opener };
        for (var i = places.Count - 1; i >= 0; i--)
            if (places[i] != opener) order.Add(places[i]);
        return order;
    }

    /// <summary>Opens an auction of a land with the card player holding the opening bid of 1.</summary>
    public void openAuction(int landID, int opener)
    {
        biddingForLandID = landID;
        bidOrder = newBidOrder(opener);
        currentBidderID = getNextBidder();
        highestBidderID = opener;
        if (ctx.traceDetails) ctx.trace("[INFO]next bidder is:" + currentBidderID);
        var key = "land" + landID;
        // Stored as the highest bid, so the next bid is not taken for a first one and does not
        // build a new order.
        if (bids.ContainsKey(key)) bids[key] = 1;
        sendToParticipants("player_bid", new PlayerBidCmd(landID, 1, opener, currentBidderID, true));
        if (isPassToPlayer) passToPlayer(currentBidderID);
    }

    private void handleGive(int id, GiveLandRequestCmd b)
    {
        var key = "land" + b.landID;
        if (!bids.TryGetValue(key, out var highest))
        {
            ctx.trace("[ERROR] bid not found #2 " + key);
            return;
        }
        var land = propertyAt(b.landID);
        if (land == null || namesAnotherLand(b.landID, id)) return;
        if (!mayBid(id))
        {
            if (ctx.traceDetails) ctx.trace("[INVALID GIVE]:NOT_YOUR_TURN: CURR: " + currentBidderID + " YOU:" + id);
            sendTo(id, "give_land_response", new BidLandResponseCmd { errorCode = ERRCODE_NOT_YOUR_TURN });
            return;
        }
        // Nobody has bid, so giving up ends the auction unsold and finishes the current player's
        // turn. No give_land_response is sent in this case.
        if (highest == 0)
        {
            ctx.trace("[WARNING]first GIVE bidder for: land" + b.landID);
            currentBidderID = highestBidderID = biddingForLandID = 0;
            if (currentPlayerID == 0) ctx.trace("[ERROR] currentPlayerID is 0 !!!!!!!!!!!!");
            else finishCurrentTurn(0);
            return;
        }
        if (land.ownerID != 0)
        {
            ctx.trace("AUCTION: GIVE PROBLEM - ERRCODE_LAND_OWNED");
            sendTo(id, "give_land_response", new BidLandResponseCmd { errorCode = ERRCODE_LAND_OWNED });
            return;
        }
        sendTo(id, "give_land_response", new BidLandResponseCmd());
        if (ctx.traceDetails) ctx.trace("[INFO] player give land:" + land.id + " plr:" + id);
        // The next seat must be found before the folding one is removed. With the order 1, 3, 2
        // and seat 3 folding, next is 1; after the removal seat 3 would not be found and the turn
        // would jump to 2.
        var next = getNextBidder();
        bidOrder.Remove(id);
        // One seat left means everyone else has folded, so the auction is decided.
        if (bidOrder.Count == 1)
        {
            var winner = bidOrder[0];
            if (ctx.traceDetails) ctx.trace("[INFO]AUCTION IS DONE. WINNER IS:" + winner);
            if (isSeatOut(winner))
            {
                // The last bidder went bankrupt during the auction: the land stays the bank's.
                ctx.trace("[WARNING] auction of " + key + " ends unsold: its last bidder " + winner + " is out of the game");
                // Back to 0, so that a later auction of this unsold land starts with a first bid
                // again.
                bids[key] = 0;
                currentBidderID = highestBidderID = biddingForLandID = 0;
                if (isPassToPlayer) passToPlayer(currentPlayerID);
                finishCurrentTurn(2600);
                return;
            }
            var wd = getPlrData(winner);
            // The winner pays the highest bid, not the list price.
            if (wd != null) wd.money -= highest;
            land.ownerID = winner;
            // Ends the auction for the other checks: with currentBidderID at 0, buy_land is open
            // again and mayBid goes by the current player.
            currentBidderID = highestBidderID = biddingForLandID = 0;
            sendToParticipants("player_owned_land", new PlayerOwnedLandCmd(winner, b.landID, highest));
            sendPlayersMoney(0);
            sendPlayersProperties(0);
            // On a shared device the turn goes back from the last bidder to the player whose turn
            // the auction interrupted.
            if (isPassToPlayer) passToPlayer(currentPlayerID);
            finishCurrentTurn(2600);
        }
        else if (bidOrder.Count >= 2)
        {
            currentBidderID = next;
            if (isPassToPlayer) passToPlayer(next);
            if (ctx.traceDetails) ctx.trace("[INFO] auction continues for:" + b.landID + " next bidder is:" + next);
            // A price of -1 tells the screens that this seat folded; the highest bid in bids stays
            // as it was.
            sendToParticipants("player_bid", new PlayerBidCmd(b.landID, -1, id, next, false));
        }
        else
        {
            // Removing the seat left nobody in the order, so there is no winner to charge and the
            // turn is simply finished.
            ctx.trace("[ERROR] give_land : BIDS ARE EMPTY. PLR:" + id);
            currentBidderID = 0;
            finishCurrentTurn(0);
        }
    }
}
