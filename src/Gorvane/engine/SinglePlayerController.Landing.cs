/*
 * Carries out what happens when a pawn stops on a square. gotoPlace pays the salary, handles traps
 * and beds, then picks by the square's name: a prompt to the seat, a payment, jail, a card, an
 * offer to buy, or rent. Chance and chest squares go through drawCard to playCard, which changes
 * the player's data, asks for a selection or moves the pawn on; goBackThree schedules gotoPlace
 * again for the new square. Where nothing more is to be played, endTurn sends the finish command,
 * delayed so that the card and the pawn's move can be seen first.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// What a pawn does on the square it stops on: salary, bed and trap, special squares, cards, buy or rent.
public partial class SinglePlayerController
{
    /// <summary>
    /// Signed amounts for cardMoneyTransfer: positive is paid to the player, negative is taken. The
    /// value here decides, not the number in the id: commchest_fee25 pays 75 and
    /// chance_speedticket15 costs 50.
    /// </summary>
    private static readonly Dictionary<string, int> MONEY_CARDS = new()
    {
        ["commchest_fee25"] = 75,
        ["commchest_bankerr200"] = 200,
        ["commchest_inherit100"] = 100,
        ["commchest_payment100"] = 100,
        ["commchest_taxreturn20"] = 50,
        ["commchest_lifeins100"] = 100,
        ["commchest_doctorfee50"] = -50,
        ["commchest_hospital100"] = -100,
        ["commchest_school50"] = -50,
        ["commchest_stocks50"] = 50,
        ["commchest_beautiful10"] = 80,
        ["chance_speedticket15"] = -50,
        ["chance_mortage50"] = 50,
        ["chance_devident50"] = 50,
    };

    /// <summary>The repair cards: (per house, per hotel).</summary>
    private static readonly Dictionary<string, (int house, int hotel)> REPAIR_CARDS = new()
    {
        ["commchest_strrep40x115"] = (40, 115),
        ["chance_propertyrep25x100"] = (25, 100),
    };

    /// <summary>The cards that send the pawn to a land, by the land they name on the table.</summary>
    private static readonly Dictionary<string, string> GOTO_LAND_CARDS = new()
    {
        ["chance_gotored2"] = "red2",
        ["chance_gotopink3"] = "yellow3",
        ["chance_gotogreen3"] = "blue1",
    };

    /// <summary>
    /// The flag tells whether the player is solvent: money of exactly 0 still counts, -1 does not.
    /// A seat without data gets no command.
    /// </summary>
    private void endTurn(int client, int delay)
    {
        var data = getPlrData(client);
        if (data != null) sendFinishTurnCmd(client, data.money >= 0, delay);
    }

    public void gotoPlace(int client, int oldPlace, int moveTo, bool goingForward, bool timedOut)
    {
        var name = getPropertyNameByIndex(moveTo);
        var data = getPlrData(client);
        if (ctx.traceDetails) log("[INFO] GOTO PLACE: old: " + oldPlace + " new: " + moveTo + " isForward: " + tf(goingForward) + " propType: " + name);
        if (data == null) return;
        // A forward move that ends on a lower index has passed or reached the start: 38 to 4 and
        // 38 to 0 both pay, 4 to 9 does not. Backward moves never pay here, which goBackThree
        // relies on.
        if (goingForward && moveTo >= 0 && moveTo < oldPlace)
        {
            data.money += RulesAmounts.SALARY;
            data.jailEntrances = 0;
            sendPlayersMoney(0);
        }
        // Runs before the switch because most cases return from inside it.
        arriveOnTrapOrBed(client, data, moveTo, 0);

        switch (name)
        {
            // For roulette and wheel the seat is only prompted; no finish command is sent at this
            // point.
            case "roulette":
                sendTo(client, "shoot_please", new ShootPleaseCmd());
                return;
            case "wheel":
                sendTo(client, "wheel_please", new WheelPleaseCmd());
                return;
            case "start":
            case "none":
                endTurn(client, 0);
                return;
            case "parking":
                // The pot is emptied as it is paid out, so the next visitor gets only what has
                // been added since. With profitFreeParking off the square just ends the turn.
                if (profitFreeParking && freeParkingMoney > 0)
                {
                    data.money += freeParkingMoney;
                    freeParkingMoney = 0;
                    sendPlayersMoney(0);
                }
                endTurn(client, 0);
                return;
            case "tax2":
                // Money may drop below 0 here; endTurn then reports the player as not solvent. The
                // 100 also goes into the pot that the parking square pays out.
                data.money -= 100;
                if (profitFreeParking) freeParkingMoney += 100;
                sendPlayersMoney(0);
                endTurn(client, 0);
                return;
            case "tax1":
                data.money -= 200;
                sendPlayersMoney(0);
                endTurn(client, 0);
                return;
            case "prison":
                // The jail state is set before the table is told, and the finish command waits
                // TO_JAIL_MS for the pawn to get there.
                sendToJailState(data, true);
                sendToParticipants("goto_prison", new GoToLandCmd(client, RulesAmounts.JAIL_SQUARE, true, 0));
                endTurn(client, RulesTimings.TO_JAIL_MS);
                return;
            case "chance":
                playCard(client, moveTo, drawCard(ref chanceCards), timedOut);
                return;
            case "chest":
                playCard(client, moveTo, drawCard(ref communityCards), timedOut);
                return;
        }

        // This is the first square of the card, not always moveTo: the inner station train11
        // shares its card with train1, so both names give the same index.
        var boardIndex = getPropertyIndexByName(name);
        if (getLandOwnerID(name) == 0)
        {
            if (ctx.traceDetails) log("[INFO] player arrived at unowed land:" + moveTo + " plr:" + client);
            sendBuyAuctionCmd(client, boardIndex, 0);
            return;
        }
        // Reached for any owned land; there is no test here for client being the owner, so that
        // case goes to collectRent too.
        collectRent(client, name, boardIndex, false, 0, false);
    }

    /// <summary>The top card; it goes to the bottom, so a deck never runs out.</summary>
    private static string drawCard(ref string[] deck)
    {
        // The deck comes by ref because the rotated array replaces the caller's field. An empty
        // deck is left as it is.
        if (deck.Length == 0) return "";
        var card = deck[0];
        deck = foundation.Utils.shift(deck);
        return card;
    }

    public void cardMoneyTransfer(int amount, int client, int timeout)
    {
        var data = getPlrData(client);
        if (data == null) return;
        // The balance changes at once; only the message to the table is delayed.
        data.money += amount;
        if (ctx.traceDetails) log("[INFO] cardMoneyTransfer: " + amount + " client: " + client);
        sendPlayersMoney(1000);
        endTurn(client, timeout);
    }

    public void sendBuyAuctionCmd(int client, int boardIndex, int delay)
        => sendTo(client, "buy_auction_please", new BuyAuctionCmd(boardIndex, delay));

    private void playCard(int client, int moveTo, string cardID, bool timedOut)
    {
        // The data must exist: gotoPlace has already returned for a seat without it. The card is
        // announced to the table before its effect, and S, the time to look at it, is the base of
        // the delays that follow.
        var data = getPlrData(client)!;
        var S = SEE_CARD_TIMEOUT;
        if (cardID.StartsWith("chance", StringComparison.Ordinal))
            sendToParticipants("player_chance_card", new PlayerChanceCardCmd(client, cardID));
        else
            sendToParticipants("player_chest_card", new PlayerChestCardCmd(client, cardID));
        if (ctx.traceDetails) log("[INFO] player chest card:" + cardID + " plr:" + client);

        if (MONEY_CARDS.TryGetValue(cardID, out var amount))
        {
            cardMoneyTransfer(amount, client, S);
            return;
        }
        if (REPAIR_CARDS.TryGetValue(cardID, out var cost))
        {
            var repairs = 0;
            foreach (var land in getPlayerProperties(client).Where(p => p.type == "land"))
                repairs += land.hasHotel ? cost.hotel : land.numHouses * cost.house;
            cardMoneyTransfer(-repairs, client, S);
            return;
        }
        if (GOTO_LAND_CARDS.TryGetValue(cardID, out var land2))
        {
            cardToLand(client, moveTo, land2);
            return;
        }
        switch (cardID)
        {
            case "commchest_gotojail":
            case "chance_gotojail":
                cardToJail(client, moveTo, data);
                return;
            case "commchest_gotostart200":
                // The salary is added here because the outer ring branch below places the pawn
                // itself and does not go through gotoPlace.
                data.money += RulesAmounts.SALARY;
                data.jailEntrances = 0;
                if (isDeepBoard && data.placeIndex >= 40)
                {
                    proceedToDeepLand(client, moveTo, 0, false);
                    return;
                }
                var m = getLandsDifference(moveTo, 0, true);
                data.placeIndex = 0;
                sendToParticipants("goto_land", new GoToLandCmd(client, 0, false, S));
                // The new balance is shown only after the card has been seen and the pawn has
                // walked its m squares; the finish command waits just as long.
                sendPlayersMoney(S + getDelayByNumMoves(m));
                endTurn(client, S + getDelayByNumMoves(m));
                return;
            case "commchest_bdby10":
                foreach (var p in players)
                {
                    // Bankrupt seats do not pay. With four seats, one of them bankrupt, the player
                    // gets 2 * 30 = 60 and the two payers lose 30 each, even if that takes them
                    // below 0.
                    if (p?.customData == null || p.id == client || p.customData.bancrpted) continue;
                    p.customData.money -= 30;
                    data.money += 30;
                }
                sendPlayersMoney(1000);
                endTurn(client, S);
                return;
            case "chance_payeach50":
                // All other seats are charged for up front and the loop gives back 50 for each
                // bankrupt one. With four seats, one bankrupt, that is -150 + 50 = -100.
                data.money -= 50 * (players.Length - 1);
                foreach (var p in players)
                {
                    if (p?.customData == null || p.id == client) continue;
                    if (p.customData.bancrpted) data.money += 50;
                    else p.customData.money += 50;
                }
                sendPlayersMoney(1000);
                endTurn(client, S);
                return;
            case "chance_jailbreak":
                // A flag, not a count: a second card adds nothing while one is held.
                // handleEscapeJail clears it when the card is used.
                data.hasJailCard = true;
                endTurn(client, S);
                return;
            case "chance_immunity":
                // The immunity is held but not yet in force, so immunityActive is reset along with
                // it.
                data.hasImmunity = true;
                data.immunityActive = false;
                endTurn(client, S);
                return;
            case "chance_gotofirstunowned":
            {
                var target = getFirstUnownedLandID(moveTo, false);
                // A result of 0 is taken as no land found, and the search runs again with its flag
                // turned on. The second result is used as it comes.
                if (target == 0) target = getFirstUnownedLandID(moveTo, true);
                proceedToLand(moveTo, target, client, false, S);
                return;
            }
            case "chance_gotonextstation":
                proceedToLand(moveTo, getNextStationLandID(moveTo, false), client, true, S);
                return;
            case "chance_gototrain1":
            {
                var target = getPropertyIndexByName("train1");
                // The name lookup gives the outer station, so a pawn on the inner ring, squares 40
                // and up, needs the index of the inner twin.
                if (isDeepBoard && moveTo >= 40) target = castTrainIndexToInner(target);
                proceedToLand(moveTo, target, client, false, S);
                return;
            }
            case "chance_gotostart":
                if (isDeepBoard && data.placeIndex >= 40)
                {
                    // Only the move from the inner ring adds the salary at this point; from the
                    // outer ring the whole move is left to proceedToLand.
                    data.money += RulesAmounts.SALARY;
                    data.jailEntrances = 0;
                    proceedToDeepLand(client, moveTo, 0, false);
                    return;
                }
                proceedToLand(moveTo, 0, client, false, S);
                return;
            case "chance_gotoback3":
                goBackThree(client, moveTo, data, timedOut, SEE_CARD_TIMEOUT);
                return;
            case "chance_tornado":
            {
                var lands = getHitLands();
                // With nothing to hit, the player is neither prompted nor given hitEnabled, and
                // the turn ends once the card has been seen.
                if (lands.Count == 0)
                {
                    endTurn(client, S);
                    return;
                }
                data.hitEnabled = true;
                sendTo(client, "tornado_please", new TornadoPlease(lands) { timeout = S });
                // The extra 5000 on top of S leaves the player time to choose before the finish
                // command; the selection cards below do the same.
                endTurn(client, S + 5000);
                return;
            }
            case "chance_olympic":
            {
                var lands = getOlympicLands();
                // Unlike the tornado, the flag is set and the command sent even for an empty list;
                // only the extra time is dropped then.
                data.olympicSelection = true;
                sendTo(client, "olympics_select", new OlympicSelectCmd(lands) { timeout = S });
                endTurn(client, lands.Count > 0 ? S + 5000 : S);
                return;
            }
            case "chance_lightning":
            {
                var lands = getOlympicLands();
                data.lightingSelection = true;
                sendTo(client, "lighting_select", new LightingSelectCmd(lands) { timeout = S });
                endTurn(client, lands.Count > 0 ? S + 5000 : S);
                return;
            }
            case "chance_bed":
            case "chance_trap":
            {
                var lands = getTrapBedLands();
                var isTrap = cardID == "chance_trap";
                // Both flags are written, so exactly one is on and a selection left from an
                // earlier bed or trap card cannot remain beside the new one.
                data.bedSelection = !isTrap;
                data.trapSelection = isTrap;
                sendTo(client, "trap_bed_select", new TrapBedSelectCmd(lands) { isTrap = isTrap, timeout = S });
                endTurn(client, lands.Count > 0 ? S + 5000 : S);
                return;
            }
        }
        // An id that no table or case knows still ends the turn, so the game does not stall on it.
        ctx.trace("[ERROR] unknown card: " + cardID);
        endTurn(client, S);
    }

    private void cardToJail(int client, int moveTo, PlrData data)
    {
        if (isDeepBoard && data.placeIndex >= 40)
        {
            proceedToDeepLand(client, moveTo, RulesAmounts.JAIL_SQUARE, true);
            return;
        }
        // The pawn is sent to jail directly, without gotoPlace, so its salary step does not run
        // even if the way leads past the start. The finish command waits for the card and then for
        // the m squares of the move.
        var m = getLandsDifference(moveTo, RulesAmounts.JAIL_SQUARE, true);
        sendToJailState(data, true);
        sendToParticipants("goto_land", new GoToLandCmd(client, RulesAmounts.JAIL_SQUARE, true, SEE_CARD_TIMEOUT));
        endTurn(client, SEE_CARD_TIMEOUT + getDelayByNumMoves(m));
    }

    private void cardToLand(int client, int moveTo, string landName)
    {
        var target = getPropertyIndexByName(landName);
        if (target < 0)
        {
            // The layout lacks the card's land: the pawn stays and the turn ends as after a card without a move.
            ctx.trace("[ERROR] card target not on the board: " + landName + " map: " + mapName);
            endTurn(client, SEE_CARD_TIMEOUT);
            return;
        }
        // Squares from 40 up form the inner ring of the two-ring board, and leaving it for a named
        // land needs proceedToDeepLand.
        if (isDeepBoard && moveTo >= 40) proceedToDeepLand(client, moveTo, target, false);
        else proceedToLand(moveTo, target, client, false, SEE_CARD_TIMEOUT);
    }

    private void goBackThree(int client, int moveTo, PlrData data, bool timedOut, int timeout)
    {
        var p = data.placeIndex;
        int back;
        // Each ring wraps within itself. On the inner ring 41 becomes 62, as its squares run from
        // 40 to 63; on the outer ring 1 becomes 38, as they run from 0 to 39.
        if (isDeepBoard && p >= 40) back = p > 42 ? p - 3 : p + 21;
        else back = p > 2 ? p - 3 : p + 37;
        data.placeIndex = back;
        sendToParticipants("go_back", new GoBackCmd(client, back, 3, timeout));
        disposeOldGOTOTimer();
        // The old timer is disposed first, so an earlier pending move does not fire as well. The
        // new square is played in full once the card and the three steps have been shown, and
        // goingForward is false, so going back past the start pays no salary.
        schedule(TimedStep.GotoPlace, client, () => gotoPlace(client, moveTo, back, false, timedOut),
            timeout + getDelayByNumMoves(3));
    }
}
