/*
 * Carries out the special choices a player may make in its turn. addSelectionRequests ties each
 * request name to a handler, and most handlers follow one pattern: look up the seat, work out a
 * refusal code, then either reply with that code to the asker alone or change the game and tell
 * the participants. The seat's flags, such as hitEnabled or hasImmunity, are the permission for a
 * choice. The allowed squares come from getHitLands, getOlympicLands and getTrapBedLands.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// The choices the chance cards grant: tornado, olympics, lightning, trap and bed, immunity; and travel.
public partial class SinglePlayerController
{
    partial void addSelectionRequests()
    {
        // Olympics and lightning share handleMarkRequest; only the last argument tells them apart.
        addRequest<HitRequestCmd>("hit", handleHit);
        addRequest<OlympicsRequestCmd>("olympics_request", (id, b) => handleMarkRequest(id, b.landID, false));
        addRequest<LightingRequestCmd>("lighting_request", (id, b) => handleMarkRequest(id, b.landID, true));
        addRequest<TrapBedRequestCmd>("trap_bed_request", handleTrapBed);
        addRequest("immune_request", (id, _) => handleImmune(id));
        addRequest<TravelRequestCmd>("travel", handleTravel);
    }

    /// <summary>The property a request names, or none after the trace of the square that named it.</summary>
    private ServerProperty? namedLand(int landID, string action)
    {
        // Callers stop without a reply when this gives null, so the trace is the only sign of a
        // bad square.
        var land = propertyAt(landID);
        if (land == null)
            ctx.trace("[ERROR] LAND IS NULL. UNABLE TO " + action + " " + landID + " | " + getPropertyNameByIndex(landID));
        return land;
    }

    private void handleHit(int id, HitRequestCmd b)
    {
        var land = namedLand(b.landID, "HIT");
        var data = getPlrData(id);
        if (land == null || data == null) return;
        // The first failing test decides the code, and 0 means go ahead. With two lands of one
        // colour at levels 3 and 1, getHitLands lists only the first, so naming the second gives
        // ERRCODE_HIT_MISSING.
        var code = id != currentPlayerID ? ERRCODE_NOT_YOUR_TURN
            : land.type != "land" || !data.hitEnabled ? ERRCODE_HIT_IMPOSSIBLE
            : !getHitLands().Contains(b.landID) ? ERRCODE_HIT_MISSING
            : 0;
        if (code != 0)
        {
            reply(id, "hit_response", code);
            return;
        }
        // Clearing the flag makes the hit good for one use; a repeated request gets
        // ERRCODE_HIT_IMPOSSIBLE.
        data.hitEnabled = false;
        buildDown(land);
        sendPlayersProperties(1000);
        sendPlayOptions(id, getPlayOptions(id));
        reply(id, "hit_response", 0);
        sendToParticipants("tornado", new Tornado(b.landID));
    }

    /// <summary>
    /// Marks one land for the whole table. Each kind of mark has a single field, so a new choice
    /// replaces the earlier land, whoever chose it.
    /// </summary>
    private void handleMarkRequest(int id, int landID, bool lighting)
    {
        var land = namedLand(landID, lighting ? "LIGHTING" : "OLYMPICS");
        var data = getPlrData(id);
        if (land == null || data == null) return;
        // Lightning and olympics have separate permissions, and using one leaves the other
        // untouched.
        var selecting = lighting ? data.lightingSelection : data.olympicSelection;
        var code = id != currentPlayerID ? ERRCODE_NOT_YOUR_TURN
            : land.type != "land" || !selecting ? ERRCODE_OLYMPICS_IMPOSSIBLE
            : !getOlympicLands().Contains(landID) ? ERRCODE_OLYMPICS_MISSING
            : 0;
        if (code != 0)
        {
            reply(id, lighting ? "lighting_response" : "olympics_response", code);
            return;
        }
        if (lighting)
        {
            data.lightingSelection = false;
            lightingLandID = landID;
            sendToParticipants("lighting", new LightingCmd(landID, 0));
        }
        else
        {
            data.olympicSelection = false;
            olympicsLandID = landID;
            sendToParticipants("olympics", new OlympicsCmd(landID, 0));
        }
    }

    private void handleTrapBed(int id, TrapBedRequestCmd b)
    {
        var data = getPlrData(id);
        if (data == null) return;
        // The square is not looked up as a property here, because squares 0 and 20 are allowed
        // without being taken from the property table.
        var code = id != currentPlayerID ? ERRCODE_NOT_YOUR_TURN
            : !(b.isTrap ? data.trapSelection : data.bedSelection) ? ERRCODE_OLYMPICS_IMPOSSIBLE
            : !getTrapBedLands().Contains(b.landID) ? ERRCODE_OLYMPICS_MISSING
            : 0;
        if (code != 0)
        {
            reply(id, "trap_bed_response", code);
            return;
        }
        // the selection stays: the player may move its trap or bed again later
        if (b.isTrap) trapLandID = b.landID;
        else bedLandID = b.landID;
        sendToParticipants("trap_bed", new TrapBedCmd(b.landID, b.isTrap, 0));
    }

    private void handleImmune(int id)
    {
        var data = getPlrData(id);
        if (data == null) return;
        // Immunity can be switched on only before the roll. The tests run in order, so a seat
        // without the card is told that even after it has rolled.
        var code = id != currentPlayerID ? ERRCODE_NOT_YOUR_TURN
            : !data.hasImmunity ? ERRCODE_MISSING_IMMUNITY
            : data.rolled ? ERRCODE_ROLLED
            : 0;
        if (code != 0)
        {
            reply(id, "immune_response", code);
            return;
        }
        // The card is used up and the protection starts in the same step, so it cannot be
        // activated twice.
        data.hasImmunity = false;
        data.immunityActive = true;
        sendToParticipants("immunity", new ImmunityCmd(id, 0));
    }

    private void handleTravel(int id, TravelRequestCmd b)
    {
        var station = namedLand(b.landID, "TRAVEL");
        var data = getPlrData(id);
        if (station == null || data == null) return;
        // A refused journey gets no reply. It must be the asker's turn, the target a station its
        // side owns, and the seat must not have travelled already; the deep board has no travel.
        if (id != currentPlayerID || station.type != "station" || !ownedBySide(station, id) || data.traveled || isDeepBoard)
            return;
        data.traveled = true;
        sendToParticipants("goto_land", new GoToLandCmd(id, b.landID, false, 0));
        // The new place is stored before the play options are worked out, so they are computed for
        // the station.
        data.placeIndex = b.landID;
        sendPlayOptions(id, getPlayOptions(id));
    }
}
