/*
 * Handles a seat's requests to build, sell and mortgage. Each handler looks up the card and the
 * seat's data, runs its checks in a fixed order where the first failure decides the error code,
 * and changes nothing on failure. On success it changes money and card, then sends the new money,
 * properties and play options. A hotel is stored as hasHotel with numHouses back at 0, so levels
 * are compared through buildLevel.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// Houses and hotels, selling them, mortgages and their redemption.
public partial class SinglePlayerController
{
    private void addBuildingRequests()
    {
        addRequest<BuildRequestCmd>("build", handleBuild);
        addRequest<SellRequestCmd>("sell", handleSell);
        addRequest<MortageRequestCmd>("mortage_unmortage", handleMortage);
    }

    /// <summary>Price of the next building step: a house, or the hotel on four houses.</summary>
    public int buildPrice(ServerProperty land)
    {
        // The fifth step is the hotel: with 0 to 3 houses the next one costs houseCost, with 4 the
        // price is hotelCost.
        var cost = land.numHouses < 4 ? land.houseCost : land.hotelCost;
        // The multiplier counts only in games with strategy cards, and fractions are dropped: 0.75
        // times 50 gives 37.
        return strategyCards ? (int)MathF.Floor(housePriceMultiplier * cost) : cost;
    }

    /// <summary>A land of the seat's side in the same colour group, on another square.</summary>
    private IEnumerable<ServerProperty> groupMates(int seat, ServerProperty land)
        => getPlayerProperties(seat).Where(p => p != land && p.colorID == land.colorID);

    /// <summary>
    /// Expects a land without a hotel. As a hotel resets the count to 0, a further call would put a
    /// house beside it; handleBuild refuses such lands beforehand.
    /// </summary>
    internal static void buildUp(ServerProperty land)
    {
        if (land.numHouses < 4) land.numHouses++;
        else
        {
            land.numHouses = 0;
            land.hasHotel = true;
        }
    }

    /// <summary>
    /// Exact reverse of buildUp: a hotel turns back into four houses, and bare land stays as it is.
    /// </summary>
    internal static void buildDown(ServerProperty land)
    {
        if (land.hasHotel)
        {
            land.hasHotel = false;
            land.numHouses = 4;
        }
        else if (land.numHouses > 0) land.numHouses--;
    }

    private void handleBuild(int id, BuildRequestCmd b)
    {
        var land = propertyAt(b.landID);
        var data = getPlrData(id);
        if (land == null || data == null) return;
        // Building must stay even within the group: a land with two houses is refused a third
        // while another land of the group held by the seat's side has one.
        int code;
        if (id != currentPlayerID) code = ERRCODE_NOT_YOUR_TURN;
        else if (data.money < buildPrice(land)) code = ERRCODE_NOT_ENOUGH_MONEY;
        else if (!ownedBySide(land, id)) code = ERRCODE_LAND_OWNED;
        else if (land.type != "land" || land.hasHotel || land.numHouses >= 5) code = ERRCODE_BUILD_IMPOSSIBLE;
        else if (groupMates(id, land).Any(p => p.buildLevel < land.numHouses)) code = ERRCODE_BUILD_IMPOSSIBLE;
        // a peer's request is held to the lands its play options offer (whole groups, unmortgaged)
        else if (!optionsOfferBuild(id, b.landID)) code = ERRCODE_BUILD_IMPOSSIBLE;
        else code = 0;
        reply(id, "build_response", code);
        if (code != 0) return;

        sendToParticipants("player_built", new PlayerBuiltCmd(id, land.id));
        if (ctx.traceDetails) ctx.trace("[INFO] player BUILD house/hotel at:" + land.id + " plr:" + id);
        // Charge before building, because the price depends on the house count: on a land with
        // three houses this takes houseCost, but after buildUp it would read hotelCost.
        data.money -= buildPrice(land);
        buildUp(land);
        sendPlayersMoney(0);
        sendPlayersProperties(0);
        sendPlayOptions(id, getPlayOptions(id));
    }

    private void handleSell(int id, SellRequestCmd b)
    {
        var land = propertyAt(b.landID);
        var data = getPlrData(id);
        int code;
        // Unlike a build request, one for an unknown card or seat is answered with an error.
        // Selling is kept even from the top: a land cannot go down while a group mate stands
        // higher.
        if (land == null || data == null) code = ERRCODE_SELL_IMPOSSIBLE;
        else if (id != currentPlayerID) code = ERRCODE_NOT_YOUR_TURN;
        else if (!ownedBySide(land, id)) code = ERRCODE_LAND_OWNED;
        else if (land.type != "land" || land.buildLevel == 0) code = ERRCODE_SELL_IMPOSSIBLE;
        else if (groupMates(id, land).Any(p => p.buildLevel > land.buildLevel)) code = ERRCODE_SELL_IMPOSSIBLE;
        else code = 0;
        if (code != 0)
        {
            reply(id, "sell_response", code);
            return;
        }
        // Half the plain building cost, without the strategy multiplier. Must be read before
        // buildDown clears hasHotel.
        var refund = (land!.hasHotel ? land.hotelCost : land.houseCost) / 2;
        sendToParticipants("player_sold", new PlayerSoldCmd(id, land.id));
        if (ctx.traceDetails) ctx.trace("[INFO] player SELL house/hotel at:" + land.id + " plr:" + id);
        data!.money += refund;
        buildDown(land);
        sendPlayersMoney(0);
        sendPlayersProperties(0);
        sendPlayOptions(id, getPlayOptions(id));
        reply(id, "sell_response", 0);
        // capitalWinCheck runs after every sale, whatever the dice show. Only if it returns false
        // and the dice are equal is rolled cleared.
        if (!capitalWinCheck() && dice1Value == dice2Value) data.rolled = false;
    }

    /// <summary>Redemption costs the mortgage value plus ten per cent, rounded half to even.</summary>
    public static int redeemPrice(int mortage) => (int)MathF.Round(1.1f * mortage, MidpointRounding.ToEven);

    private void handleMortage(int id, MortageRequestCmd b)
    {
        var card = propertyAt(b.landID);
        var data = getPlrData(id);
        if (card == null || data == null) return;
        int code;
        // The seat whose bidding turn it is may also mortgage and redeem, even in another seat's
        // turn.
        if (id != currentPlayerID && id != currentBidderID) code = ERRCODE_NOT_YOUR_TURN;
        else if (!ownedBySide(card, id)) code = ERRCODE_LAND_OWNED;
        else if (card.type == "land" && card.buildLevel > 0) code = ERRCODE_MORTAGE_IMPOSSIBLE;
        // a request that does not fit the card's state would pay money for nothing
        else if (b.mortaging && card.isMortaged) code = ERRCODE_ALREADY_MORTGAGED;
        else if (!b.mortaging && !card.isMortaged) code = ERRCODE_ALREADY_REDEEMED;
        else code = 0;
        if (code != 0)
        {
            sendTo(id, "mortage_response", new MortageResponseCmd { errorCode = code });
            return;
        }
        if (b.mortaging)
        {
            data.money += card.mortage;
            card.isMortaged = true;
        }
        else
        {
            // Redeeming costs more than mortgaging paid out: a card with 60 brings 60 and costs 66
            // to free.
            data.money -= redeemPrice(card.mortage);
            card.isMortaged = false;
        }
        sendToOtherParticipants("player_mortaged", id, new PlayerMortagedCmd(id, b.landID, b.mortaging));
        sendPlayersMoney(0);
        sendPlayersProperties(0);
        sendPlayOptions(id, getPlayOptions(id));
        sendTo(id, "mortage_response", new MortageResponseCmd(b.mortaging));
        if (!capitalWinCheck() && dice1Value == dice2Value) data.rolled = false;
    }
}
