using Gorvane.protocol;

namespace Gorvane.engine;

// Rent figures and rent collection after a roll (R) or a card move (C).
public partial class SinglePlayerController
{
    private static readonly int[] COMPANY_FACTORS = { 4, 10, 25, 50 };

    /// <summary>How many of the seat's (side's) cards are of the type, optionally leaving out mortgaged ones.</summary>
    private int countOwned(int ownerID, string type, bool unmortgagedOnly)
    {
        var n = 0;
        foreach (var p in getPlayerProperties(ownerID))
            if (p.type == type && !(unmortgagedOnly && p.isMortaged)) n++;
        return n;
    }

    public int getLandRent(string propID)
    {
        var card = getLandByID(propID);
        if (card == null || card.isMortaged) return 0;
        var rent = 0;
        switch (card.type)
        {
            case "land":
            {
                // the colour group's first three lands and its size, without making the group
                ServerProperty? g0 = null, g1 = null, g2 = null;
                var size = 0;
                foreach (var p in properties)
                {
                    if (p.type != "land" || p.colorID != card.colorID) continue;
                    if (size == 0) g0 = p;
                    else if (size == 1) g1 = p;
                    else if (size == 2) g2 = p;
                    size++;
                }
                var doubled = size >= 2 && card.numHouses == 0 && !card.hasHotel
                              && isSameTeam(g0!.ownerID, g1!.ownerID)
                              && (size == 2 || g1.ownerID == g2!.ownerID);
                var rents = card.rents ?? Array.Empty<int>();
                var level = card.hasHotel ? 5 : card.numHouses;
                rent = level < rents.Length ? rents[level] : 0;
                if (doubled) rent *= 2;
                break;
            }
            case "station":
            {
                var count = countOwned(card.ownerID, "station", true);
                var rents = card.rents ?? Array.Empty<int>();
                rent = count >= 1 && count <= rents.Length ? rents[count - 1] : 0;
                break;
            }
            case "company":
            {
                var count = countOwned(card.ownerID, "company", false);
                rent = count is >= 1 and <= 4 ? (dice1Value + dice2Value) * COMPANY_FACTORS[count - 1] : 0;
                break;
            }
        }
        var index = getPropertyIndexByName(propID);
        if (olympicsLandID == index) rent = (int)(rent * 1.5);
        if (lightingLandID == index) rent = (int)(rent * 0.5);
        return rent;
    }

    /// <summary>
    /// The payer stopped on another seat's property. Ends with the turn-end invitation, unless the payment
    /// reached a win target (then true: the game is over).
    /// </summary>
    internal bool collectRent(int payer, string name, int boardIndex, bool byCard, int arrival, bool doubledRent)
    {
        var owner = getLandOwnerID(name);
        var payerData = getPlrData(payer);
        var ownerData = getPlrData(owner);
        if (payerData == null || ownerData == null) return false;
        var rent = getLandRent(name);
        var ownSide = isTeams ? ownerData.teamID == payerData.teamID : owner == payer;

        if (!byCard && ownSide)
        {
            payerData.immunityActive = false;
            if (ctx.traceDetails) log("[INFO] landing on my land plr:" + payer);
            sendFinishTurnCmd(payer, payerData.money >= 0, RulesTimings.RENT_SHOWN_MS);
            return false;
        }
        if (ownerData.jailNumTurnsSkip > 0 && !receiveRentInJail) rent = 0;
        if (byCard && doubledRent) rent *= 2;
        var waived = false;
        if (isTeams && !receiveRentInJail && rent > 0)
        {
            // The second jail test of team games looks at the seat recorded as the card's owner, which can
            // be a team mate of the seat the owner lookup answers.
            var recorded = getPlrData(getLandByID(name)?.ownerID ?? 0);
            if (recorded is { jailNumTurnsSkip: > 0 })
            {
                rent = 0;
                waived = true;
            }
        }
        if (byCard && ownSide)
        {
            sendFinishTurnCmd(payer, payerData.money >= 0, arrival);
            return false;
        }
        if (rent > 0 && payerData.immunityActive && !waived)
        {
            rent = 0;
            payerData.hasImmunity = false;
            if (byCard) payerData.immunityActive = false;
        }
        if (!byCard) payerData.immunityActive = false;

        var isOlympic = boardIndex == olympicsLandID;
        if (isOlympic) olympicsLandID = 0;
        var isLighting = boardIndex == lightingLandID;
        if (isLighting) lightingLandID = 0;
        sendToParticipants("pay_rent", new PayRentCmd(boardIndex, owner, payer, rent, isOlympic, isLighting, byCard ? arrival + 1000 : 0));

        if (rent > 0)
        {
            payerData.money -= rent;
            payerData.rentsPaidStats += rent;
            ownerData.money += rent;
            ownerData.rentsReceivedStats += rent;
            sendPlayersMoney(byCard ? arrival + 1500 : 1000);
            if (capitalWinCheck() || rentalWinCheck()) return true;
        }
        sendFinishTurnCmd(payer, payerData.money >= 0, byCard ? arrival + 4500 : 4500);
        return false;
    }
}
