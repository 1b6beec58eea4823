/*
 * Works out distances, searches and moves on a board of squares 0 to 39 and, when isDeepBoard is
 * set, an inner ring of squares 40 to 63. The moves write the seat's placeIndex, send goto_land to
 * the table and give the commands that follow a delay covering the pawn's travel. A card move ends
 * in a purchase offer, rent collection or the end of the turn. Stations stand on both rings but
 * their cards are looked up under the outer index, so station squares are cast before a property
 * is named.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// Square arithmetic, the two-ring board, and moves other than a plain roll.
public partial class SinglePlayerController
{
    /// <summary>
    /// Counts forward steps only, wrapping at 40 outside and 24 inside: 35 to 5 gives 10, 60 to 42
    /// gives 6. Squares on different rings give 0, so such a move adds no travel time.
    /// </summary>
    public int getLandsDifference(int landFrom, int landTo, bool areSamePositionsARound)
    {
        // The flag decides whether an unchanged square means a lap of 40 or no move; the card
        // moves below pass true.
        if (landFrom == landTo) return areSamePositionsARound ? 40 : 0;
        if (!isDeepBoard || (landFrom < 40 && landTo < 40))
            return landTo > landFrom ? landTo - landFrom : landTo - landFrom + 40;
        if (landFrom >= 40 && landTo >= 40)
            return landTo > landFrom ? landTo - landFrom : landTo - landFrom + 24;
        return 0;
    }

    /// <summary>
    /// The offset is granted or dropped for the whole move, not just for the steps beyond
    /// SPEED_MOVE_AFTER_X.
    /// </summary>
    public int getDelayByNumMoves(int numMoves)
        => numMoves * (PIECE_MOVE_TIME_SECS + (numMoves <= SPEED_MOVE_AFTER_X ? PIECE_MOVE_OFFSET_SECS : 0));

    public void disposeOldGOTOTimer() => dispose(ref gotoPlaceTimer);

    public static bool isTrainIndex(int placeIndex) => isOuterTrainIndex(placeIndex) || isInnerTrainIndex(placeIndex);
    public static bool isOuterTrainIndex(int placeIndex) => placeIndex is 5 or 15 or 25 or 35;
    public static bool isInnerTrainIndex(int placeIndex) => placeIndex is 43 or 49 or 55 or 61;

    public static int castTrainIndexToOuter(int placeIndex) => placeIndex switch
    {
        43 => 5, 49 => 15, 55 => 25, 61 => 35, _ => placeIndex,
    };

    public static int castTrainIndexToInner(int placeIndex) => placeIndex switch
    {
        5 => 43, 15 => 49, 25 => 55, 35 => 61, _ => placeIndex,
    };

    /// <summary>
    /// Swaps a station for its twin on the other ring, 5 with 43 and back; other squares come back
    /// unchanged.
    /// </summary>
    public static int translateTrainIndex(int placeIndex)
        => isOuterTrainIndex(placeIndex) ? castTrainIndexToInner(placeIndex) : castTrainIndexToOuter(placeIndex);

    /// <summary>
    /// Falls back to boardIndex when no station matches, so the result is not certain to be a
    /// station.
    /// </summary>
    public int getNextStationLandID(int boardIndex, bool owned)
    {
        var b = board;
        if (!isDeepBoard || boardIndex < 40)
        {
            for (var j = 1; j <= 39; j++)
            {
                var sq = (boardIndex + j) % 40;
                if (isStation(b[sq], owned)) return sq;
            }
            return boardIndex;
        }
        // Starts at 0, so a matching station under the pawn counts, unlike in the outer search,
        // which begins one square ahead. From 62, j = 5 wraps to 43.
        for (var j = 0; j < 24; j++)
        {
            var sq = 40 + (boardIndex - 40 + j) % 24;
            if (ctx.traceDetails) ctx.trace("PROP ID: " + b[sq]);
            if (isStation(b[sq], owned))
            {
                if (ctx.traceDetails) ctx.trace("RETURNING #########: " + sq);
                return sq;
            }
        }
        return boardIndex;
    }

    private bool isStation(string name, bool owned)
        => name.StartsWith("train", StringComparison.Ordinal) && (!owned || getLandByID(name) is { ownerID: not 0 });

    /// <summary>
    /// Searches one ring from the next square round to fromLandID itself and returns 0 when nothing
    /// qualifies.
    /// </summary>
    public int getFirstUnownedLandID(int fromLandID, bool returnFirstOwned)
    {
        var b = board;
        var inner = isDeepBoard && fromLandID >= 40;
        int first = inner ? 40 : 0, last = inner ? 63 : 39;
        int start;
        if (!inner) start = (fromLandID + 1) % 40;
        else
        {
            start = (fromLandID + 1) % 64;
            // From 63 the sum wraps to 0, an outer square, and is lifted to 40.
            if (start < 40) start += 40;
        }
        for (var sq = start; sq <= last; sq++)
            if (isUnownedLandSquare(b[sq], returnFirstOwned)) return sq;
        for (var sq = first; sq < start; sq++)
            if (isUnownedLandSquare(b[sq], returnFirstOwned)) return sq;
        return 0;
    }

    private bool isUnownedLandSquare(string name, bool anyOwner)
        => isLandName(name) && getLandByID(name) is { type: "land" } card && (card.ownerID == 0 || anyOwner);

    public void movePlayerOnBoard(int clientID, int newPlaceIndex, int timeout, bool proceed)
    {
        var data = getPlrData(clientID);
        if (data == null) return;
        // Saved before the overwrite, because the timed gotoPlace needs the square the pawn left.
        var oldPlace = data.placeIndex;
        data.placeIndex = newPlaceIndex;
        sendToParticipants("goto_land", new GoToLandCmd(clientID, newPlaceIndex, false, timeout));
        if (!proceed) return;
        disposeOldGOTOTimer();
        schedule(TimedStep.GotoPlace, clientID, () => gotoPlace(clientID, oldPlace, newPlaceIndex, false, false),
            getDelayByNumMoves(3) + timeout);
    }

    public void proceedToLand(int fromLandID, int toBoardIndex, int client, bool doubledRent, int timeout)
    {
        var data = getPlrData(client);
        if (data == null) return;
        var propertyIndex = castTrainIndexToOuter(toBoardIndex);
        var propName = getPropertyNameByIndex(propertyIndex);
        data.placeIndex = toBoardIndex;
        // Compared before the ring change below, as an inner index would distort the test: 35 to 5
        // passes start, 5 to 35 does not.
        var willPassStart = fromLandID > toBoardIndex;
        if (ctx.traceDetails) log("[INFO] proceedToLand. fromLandID: " + fromLandID + " doubleRent: " + tf(doubledRent) + " willPassStart: "
            + tf(willPassStart) + " client:" + client + " toBoardIndex: " + toBoardIndex);
        var T = timeout + getDelayByNumMoves(getLandsDifference(fromLandID, toBoardIndex, true));

        // An owned station carries the pawn to its twin on the other ring; propertyIndex and
        // propName keep the outer card for the rent.
        if (isDeepBoard && isTrainIndex(toBoardIndex) && getLandOwnerID(propName) != 0)
        {
            toBoardIndex = translateTrainIndex(toBoardIndex);
            data.placeIndex = toBoardIndex;
        }
        sendToParticipants("goto_land", new GoToLandCmd(client, toBoardIndex, false, timeout));

        if (willPassStart)
        {
            data.money += isDeepBoard && toBoardIndex != 0 ? RulesAmounts.INNER_RING_SALARY : RulesAmounts.SALARY;
            data.jailEntrances = 0;
            sendPlayersMoney(T + 1000);
        }
        arriveOnTrapOrBed(client, data, toBoardIndex, T + 1000);

        if (toBoardIndex == 0)
        {
            sendFinishTurnCmd(client, data.money >= 0, T + 1000);
            return;
        }
        if (getLandOwnerID(getPropertyNameByIndex(castTrainIndexToOuter(toBoardIndex))) == 0)
        {
            sendBuyAuctionCmd(client, propertyIndex, T + 1000);
            return;
        }
        // Takes T without the extra second, because collectRent adds its own offsets to the
        // arrival time.
        collectRent(client, propName, propertyIndex, true, T, doubledRent);
    }

    /// <summary>The bed holds a pawn one turn, the trap two; each is used once.</summary>
    private void arriveOnTrapOrBed(int client, PlrData data, int square, int timeout)
    {
        if (square == bedLandID)
        {
            bedLandID = -1;
            data.numTurnsSkip = 1;
            sendToParticipants("activate_trap_bed", new ActivateTrapBedCmd(false, client, timeout));
        }
        // Tested last, so a square holding both leaves two turns to skip.
        if (square == trapLandID)
        {
            trapLandID = -1;
            data.numTurnsSkip = 2;
            sendToParticipants("activate_trap_bed", new ActivateTrapBedCmd(true, client, timeout));
        }
    }

    /// <summary>
    /// Moves in two legs: ahead to the next owned station, then from its outer square to landID.
    /// The second leg is delayed by the steps of the first plus one, so that the two do not
    /// overlap.
    /// </summary>
    public void proceedToDeepLand(int client, int currentIndex, int landID, bool isJail)
    {
        var data = getPlrData(client);
        if (data == null) return;
        // Has to read placeIndex before the exit square replaces it.
        var station = getNextStationLandID(data.placeIndex, true);
        var exit = castTrainIndexToOuter(station);
        data.placeIndex = exit;
        if (ctx.traceDetails) ctx.trace("NEXT STATION ### " + exit);
        sendToParticipants("goto_land", new GoToLandCmd(client, exit, false, SEE_CARD_TIMEOUT));
        var a = getLandsDifference(currentIndex, station, true);
        var c = a + 1;
        // For these three lands proceedToLand finishes the turn with salary, purchase or rent;
        // other targets get only the second move and the turn end.
        if (landID == getPropertyIndexByName("red2") || landID == getPropertyIndexByName("yellow3")
            || landID == getPropertyIndexByName("blue1"))
        {
            proceedToLand(exit, landID, client, false, SEE_CARD_TIMEOUT + getDelayByNumMoves(c));
            return;
        }
        var d = getLandsDifference(exit, landID, true);
        sendToParticipants("goto_land", new GoToLandCmd(client, landID, isJail, SEE_CARD_TIMEOUT + getDelayByNumMoves(c)));
        data.placeIndex = landID;
        if (landID == RulesAmounts.JAIL_SQUARE) sendToJailState(data, true);
        var D = SEE_CARD_TIMEOUT + getDelayByNumMoves(a + d);
        sendPlayersMoney(D);
        sendFinishTurnCmd(client, data.money >= 0, D);
    }

    /// <summary>Jail entry: the jail square, its turns, one more entrance (and a visit for the statistics).</summary>
    private static void sendToJailState(PlrData data, bool countVisit)
    {
        data.placeIndex = RulesAmounts.JAIL_SQUARE;
        data.jailNumTurnsSkip = RulesAmounts.JAIL_TURNS;
        // proceedToLand sets this count back to 0 when the seat passes start.
        data.jailEntrances++;
        if (countVisit) data.numJailVisitsStats++;
    }
}
