/*
 * Works out whether a seat may use a strategy card and on which targets, then applies the card's
 * effect. fillStrategyCardOptions is reached through getStrategyCardOptions both when cards are
 * offered and again when one is played, so a selection is checked against the board as it stands
 * at that moment. handlePlayStrategyCard validates the request, marks the roll as used, takes the
 * card out of the hand and calls playStrategyCard. That switch changes shared turn state such as
 * money, positions and the trap, lightning and olympics squares, and then leads on to a move, an
 * auction, a wheel, a delayed roll or the end of the turn.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// Strategy cards: what each card offers a player, and playing one in place of the roll.
public partial class SinglePlayerController
{
    /// <summary>
    /// Milliseconds handed as the delay to most card effects; the cases that need longer use their
    /// own figure, such as 3500 or 4500.
    /// </summary>
    public const int STRATEGY_CARD_MS = 2500;

    /// <summary>
    /// Cards whose selection is a seat id and not a square. A new card aimed at a player must be
    /// listed here, otherwise its option list stays empty and it can't be used.
    /// </summary>
    private static readonly HashSet<string> PLAYER_TARGET_CARDS = new(StringComparer.Ordinal)
    {
        "brown_gotolocofanotherplayer", "brown_swap_place_with_other_player", "purple_steal", "red_put_plr_in_jail",
        "red_put_plr_in_parking", "red_put_plr_start", "red_put_plr_toyou",
    };

    partial void addStrategyRequests()
        => addRequest<PlayStrategyCardRequestCmd>("play_strategy_card", handlePlayStrategyCard);

    /// <summary>
    /// Linear scan returning the shared entry itself; a null or unknown id matches no card and
    /// gives null.
    /// </summary>
    public StrategyServerCard? getStrategyCardByID(string? id)
    {
        foreach (var c in STRATEGY_CARDS)
            if (c.id == id) return c;
        return null;
    }

    /// <summary>
    /// Leaves result untouched when the card is unknown, or when a card without a selection is
    /// asked for a seat that has no data; getStrategyCardOptions then returns null, which callers
    /// treat as "no such card".
    /// </summary>
    partial void fillStrategyCardOptions(string cardID, int plrID, ref StrategyCardCmd? result)
    {
        var card = getStrategyCardByID(cardID);
        if (card == null) return;
        var options = new List<int>();
        bool canUse;
        // A selType of 0 means the card needs no target: the option list stays empty and usability
        // depends on the state of the game alone.
        if (card.selType == 0)
        {
            var data = getPlrData(plrID);
            if (data == null) return;
            canUse = card.id switch
            {
                "blue_avoidbankruptcy" => data.money < 0,
                // a team mate's buildings count: the card charges every other seat
                "purple_100_per_house" => properties.Any(p => p.ownerID != 0 && p.ownerID != plrID && p.buildLevel > 0),
                _ => true,
            };
        }
        else
        {
            if (card.id == "grey_auction")
            {
                foreach (var p in properties)
                {
                    // squareOf gives a negative index for a property that is not on this board, so
                    // such cards are left out of the auction choices.
                    var index = squareOf(p);
                    if (index >= 0 && p.ownerID == 0 && p.type is "land" or "station" or "company") options.Add(index);
                }
            }
            else if (card.id == "yellow_trap") options = getTrapBedLands();
            else if (card.id is "yellow_olympics" or "yellow_lightning") options = getOlympicLands();
            else if (PLAYER_TARGET_CARDS.Contains(card.id))
            {
                // The player's own seat is never a target, and in team games neither are team
                // mates.
                foreach (var id in places)
                    if (id != plrID && !(isTeams && isSameTeam(id, plrID))) options.Add(id);
            }
            // A card that needs a target is unusable when none exists, for example grey_auction
            // once no square is left unowned.
            canUse = options.Count > 0;
        }
        // Stored on the entry in STRATEGY_CARDS that all seats share, so it reflects the last seat
        // asked about. Use the canUse inside the returned command for a particular seat.
        card.canUse = canUse;
        result = new StrategyCardCmd(card.id, options, canUse, card.selType);
    }

    private void handlePlayStrategyCard(int id, PlayStrategyCardRequestCmd b)
    {
        var data = getPlrData(id);
        if (data == null) return;
        var cardID = b.cardID ?? "";
        var options = getStrategyCardOptions(cardID, id);
        // First matching copy in the hand, or -1 when the seat does not hold the card. The
        // position is kept so that just this copy is removed later.
        var h = Array.IndexOf(data.strategyCards, cardID);
        // Out of turn the request ends here, before the automatic roll below can be reached.
        if (id != currentPlayerID)
        {
            reply(id, "play_strategy_card_response", ERRCODE_NOT_YOUR_TURN);
            return;
        }
        // every failing test is answered, each with its own code
        var code = 0;
        // Replies at once and remembers the code. With several failures the last one stays in
        // code, which matters just for the trace, since the test further down asks whether it is
        // non-zero.
        void refuse(int c)
        {
            code = c;
            reply(id, "play_strategy_card_response", c);
        }
        if (h < 0) refuse(ERRCODE_STRATEGY_CARD_NO_SELECTION);
        if (options == null) refuse(ERRCODE_STRATEGY_CARD_MISSING);
        else
        {
            // selectionID is compared with the freshly built options, so a square sold or a seat
            // gone since the offer is refused. For selType 0 the selection is not looked at.
            if (options.selType > 0 && !(options.options?.Contains(b.selectionID) ?? false))
                refuse(ERRCODE_STRATEGY_CARD_WRONG_OPTION);
            if (!options.canUse) refuse(ERRCODE_STRATEGY_CARD_CANNOT_USE);
        }
        if (code != 0)
        {
            // A refused card must not stall the turn: a seat that has not rolled yet gets an
            // ordinary roll instead, while one that has rolled just receives the error.
            var autoRoll = id == currentPlayerID && !data.rolled;
            if (ctx.traceDetails) ctx.trace("Strategy card not played! errCode: " + code + " card:" + cardID + " autoRoll: " + tf(autoRoll));
            if (autoRoll)
            {
                data.rolled = true;
                handleRoll(id, false);
            }
            return;
        }

        // Set before the effect runs, because the card takes the place of the roll.
        data.rolled = true;
        sendToParticipants("strategy_card_played", new StrategyCardPlayedCmd(id, cardID, 0));
        // Filters by position, not by id: a hand of A, B, A with h = 0 becomes B, A, so a
        // duplicate survives.
        data.strategyCards = data.strategyCards.Where((_, i) => i != h).ToArray();
        playStrategyCard(id, data, cardID, b.selectionID);
    }

    /// <summary>
    /// S is the seat playing the card. T is the selection, whose meaning depends on the card: a
    /// seat id for the cards in PLAYER_TARGET_CARDS, a square index for the auction, trap,
    /// lightning and olympics, and unused otherwise.
    /// </summary>
    private void playStrategyCard(int S, PlrData data, string cardID, int T)
    {
        const int D = STRATEGY_CARD_MS;
        switch (cardID)
        {
            case "blue_avoidbankruptcy":
                // The balance is set to 1, not increased by 1, so a debt of any size is wiped out;
                // the turn may then be finished as successful.
                data.money = 1;
                sendPlayersMoney(D);
                sendFinishTurnCmd(S, true, D);
                return;
            case "blue_wheeloffortune":
                sendTo(S, "wheel_please", new WheelPleaseCmd { timeout = D });
                return;
            case "brown_goback3":
                goBackThree(S, data.placeIndex, data, false, D);
                return;
            case "brown_goforward3":
                movePlayerOnBoard(S, ringForward(data.placeIndex, 3), D, true);
                return;
            case "brown_gotolocofanotherplayer":
                if (getPlrData(T) is { } target) movePlayerOnBoard(S, target.placeIndex, D, true);
                return;
            case "brown_swap_place_with_other_player":
                if (getPlrData(T) is { } other)
                {
                    // Read before the first move, which may change data.placeIndex; T must go to
                    // the square S has left.
                    var old = data.placeIndex;
                    movePlayerOnBoard(S, other.placeIndex, D, true);
                    movePlayerOnBoard(T, old, D, false);
                }
                return;
            case "green_house_upgrade_minus50":
            case "green_house_upgrade_plus50":
                // Any id added to this case group other than the minus50 one would get the 1.5
                // factor.
                housePriceMultiplier = cardID == "green_house_upgrade_minus50" ? 0.5f : 1.5f;
                finishFor(S, D);
                return;
            case "grey_auction":
                // No finishFor here: the turn is left to the auction.
                openAuction(T, S);
                return;
            case "purple_100_per_house":
                chargePerBuiltLand(S);
                sendPlayersMoney(3500);
                finishFor(S, 3500);
                return;
            case "purple_steal":
                if (getPlrData(T) is { } victim)
                {
                    // The full 250 is moved whatever the victim owns, so a victim with 100 ends at
                    // -150.
                    victim.money -= 250;
                    data.money += 250;
                }
                sendPlayersMoney(D);
                finishFor(S, D);
                return;
            case "red_put_plr_in_jail":
                if (getPlrData(T) is { } prisoner)
                {
                    // The distance is taken before sendToJailState, which may alter the prisoner's
                    // position; it sets how long the finish waits.
                    var d = getLandsDifference(prisoner.placeIndex, RulesAmounts.JAIL_SQUARE, true);
                    sendToJailState(prisoner, false);
                    sendToParticipants("goto_land", new GoToLandCmd(T, RulesAmounts.JAIL_SQUARE, true, D));
                    finishFor(S, getDelayByNumMoves(d) + D);
                }
                return;
            case "red_put_plr_in_parking":
            case "red_put_plr_start":
            case "red_put_plr_toyou":
                if (getPlrData(T) is { } moved)
                {
                    // Parking is square 20, start is square 0, and the remaining card brings the
                    // target to the square of the player.
                    var square = cardID == "red_put_plr_in_parking" ? 20 : cardID == "red_put_plr_start" ? 0 : data.placeIndex;
                    // Measured before movePlayerOnBoard, as the old position is needed; the turn
                    // then ends after the walking time plus D.
                    var d = getLandsDifference(moved.placeIndex, square, false);
                    movePlayerOnBoard(T, square, D, false);
                    finishFor(S, getDelayByNumMoves(d) + D);
                }
                return;
            case "yellow_immunity":
                data.immunityActive = true;
                sendToParticipants("immunity", new ImmunityCmd(S, D));
                // Drops an earlier dice-choice timer so that it can't fire alongside the roll
                // scheduled next.
                dispose(ref chooseDiceTimeout);
                schedule(TimedStep.ChooseDice, S, () =>
                {
                    data.rolled = true;
                    handleRoll(S, true);
                }, 3500);
                return;
            case "yellow_lightning":
                data.lightingSelection = false;
                // Holds one square for the whole board, so a new choice replaces the previous one.
                lightingLandID = T;
                sendToParticipants("lighting", new LightingCmd(T, D));
                finishFor(S, D);
                return;
            case "yellow_olympics":
                data.olympicSelection = false;
                olympicsLandID = T;
                sendToParticipants("olympics", new OlympicsCmd(T, D));
                finishFor(S, D);
                return;
            case "yellow_trap":
                trapLandID = T;
                sendToParticipants("trap_bed", new TrapBedCmd(T, true, 2600));
                finishFor(S, 4500);
                return;
        }
        // Reached by a card id without a case; the turn is still finished so that the game goes
        // on.
        ctx.trace("[ERROR] strategy card without an effect: " + cardID);
        finishFor(S, D);
    }

    /// <summary>Every other seat (each other team once) loses 100 for each of its built lands.</summary>
    private void chargePerBuiltLand(int S)
    {
        // Team ids already charged, used in team games so that a team with two seats in places
        // pays once, through the first one found.
        var charged = new List<int>();
        foreach (var id in places)
        {
            if (id == S || (isTeams && isSameTeam(id, S))) continue;
            var data = getPlrData(id);
            if (data == null) continue;
            if (isTeams)
            {
                if (charged.Contains(data.teamID)) continue;
                charged.Add(data.teamID);
            }
            var built = getPlayerProperties(id).Count(p => p.type == "land" && p.buildLevel > 0);
            // Counts built lands, not houses: three lands with any number of houses cost 300. The
            // amount is not credited to S, and the balance may drop below zero.
            data.money -= 100 * built;
        }
    }
}
