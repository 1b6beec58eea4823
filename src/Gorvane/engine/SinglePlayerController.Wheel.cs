/*
 * Resolves the wheel of fortune and the roulette for the seat whose turn it is. A request is
 * checked and answered, then its random result is drawn at once and announced to the table. A
 * wheel outcome or a lost shot waits in the Wheel slot while chanceStepPending refuses further
 * requests; a won shot is credited straight away. When the wheel step runs, handleWheel applies
 * the outcome by its name, usually ending with finishFor, which sends the finish-turn command.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// The wheel of fortune and the roulette.
public partial class SinglePlayerController
{
    /// <summary>
    /// Milliseconds between drawing a wheel outcome and applying it.
    /// </summary>
    public const int WHEEL_SPIN_MS = 11000;
    /// <summary>
    /// Delays the elimination after a lost shot, and the money message and next turn after a won
    /// one.
    /// </summary>
    public const int SHOT_MS = 7000;

    /// <summary>
    /// A wheel outcome or a lost shot's elimination is waiting. A second spin or shot meanwhile would
    /// draw again (or eliminate twice), so it is refused.
    /// </summary>
    private bool chanceStepPending;

    partial void addWheelRequests()
    {
        addRequest<WheelRequest>("wheel", handleWheelRequest);
        addRequest<ShootRequest>("shoot", handleShootRequest);
    }

    private void handleWheelRequest(int id, WheelRequest b)
    {
        if (getPlrData(id) == null) return;
        // A waiting wheel or shot is refused with the same code as a request out of turn.
        if (id != currentPlayerID || chanceStepPending)
        {
            reply(id, "wheel_response", ERRCODE_NOT_YOUR_TURN);
            return;
        }
        reply(id, "wheel_response", 0);
        // Drawn before the delay, so the announced index and the one applied later are the same
        // number.
        var index = ctx.random.randRange(0, 15);
        // schedule overwrites the slot without disposing what it holds, so an older step must be
        // stopped first or it would still fire.
        dispose(ref wheelTimeout);
        chanceStepPending = true;
        schedule(TimedStep.Wheel, id, () =>
        {
            // Cleared before the outcome is applied: runGuarded swallows exceptions, so a failure
            // in handleWheel would otherwise leave the flag set.
            chanceStepPending = false;
            handleWheel(id, index);
        }, WHEEL_SPIN_MS);
        // The percents are passed on as received and play no part in the draw.
        sendToParticipants("player_wheeled", new PlayerWheeled(index, b.percents));
    }

    /// <summary>
    /// Call this after the outcome has changed the money, because the balance is read here: 0 still
    /// counts as solvent, -50 does not.
    /// </summary>
    private void finishFor(int client, int delay)
    {
        var data = getPlrData(client);
        if (data != null) sendFinishTurnCmd(client, data.money >= 0, delay);
    }

    /// <summary>Board indices of a play-option list ("land12"), highest first.</summary>
    private static List<int> indicesHighestFirst(IEnumerable<string>? lands)
    {
        var list = new List<int>();
        // A null list gives an empty result, and entries such as "land" or "landx" are skipped.
        foreach (var l in lands ?? Enumerable.Empty<string>())
            if (l.Length > 4 && int.TryParse(l.AsSpan(4), out var i)) list.Add(i);
        // Compares numbers, not text: 12 comes before 9, although "land9" sorts above "land12" as
        // a string.
        list.Sort((a, b) => b.CompareTo(a));
        return list;
    }

    /// <summary>Applies wheel field <paramref name="randWheelIndex"/> to the seat.</summary>
    public void handleWheel(int clientID, int randWheelIndex)
    {
        var data = getPlrData(clientID);
        // An unknown seat or an index outside the map changes nothing.
        if (data == null || randWheelIndex < 0 || randWheelIndex >= WHEEL_OF_FORTUNE_INDEX_MAP.Count) return;
        var outcome = WHEEL_OF_FORTUNE_INDEX_MAP[randWheelIndex];
        if (ctx.traceDetails) log("[INFO] wheel outcome: " + outcome + " plr:" + clientID);
        switch (outcome)
        {
            case "bankruptcy":
                // Takes a fifth of the money, with the fraction of the loss cut off: 1234 gives
                // 246.8, so 246 is taken and 988 stays.
                data.money -= (int)(data.money * 0.2f);
                sendPlayersMoney(0);
                finishFor(clientID, 0);
                return;
            case "+200" or "-100" or "+100" or "+500" or "-200":
                // The outcome's name is itself the amount; int.Parse accepts the leading sign, so
                // "+200" gives 200 and "-100" gives -100.
                cardMoneyTransfer(int.Parse(outcome, System.Globalization.CultureInfo.InvariantCulture), clientID, 0);
                return;
            case "redeem_land":
            case "mortgage":
            {
                var mortgaging = outcome == "mortgage";
                var options = getPlayOptions(clientID);
                var lands = indicesHighestFirst(mortgaging ? options.mortageAvailableLands : options.unmortageAvailableLands);
                // Just the land with the highest index is changed; with no suitable land the turn
                // simply finishes.
                if (lands.Count > 0 && propertyAt(lands[0]) is { } card)
                {
                    card.isMortaged = mortgaging;
                    sendToParticipants("player_mortaged", new PlayerMortagedCmd(clientID, lands[0], mortgaging));
                    sendPlayersProperties(0);
                    // The options are computed again because the earlier list was read before the
                    // mortgage flag changed.
                    sendPlayOptions(clientID, getPlayOptions(clientID));
                }
                finishFor(clientID, 0);
                return;
            }
            case "jail":
            {
                // Measured before sendToJailState, so the delay fits the walk from the square the
                // seat stood on, even if that call moves it.
                var d = getLandsDifference(data.placeIndex, RulesAmounts.JAIL_SQUARE, true);
                sendToJailState(data, false);
                sendToParticipants("goto_land", new GoToLandCmd(clientID, RulesAmounts.JAIL_SQUARE, true, 0));
                finishFor(clientID, getDelayByNumMoves(d));
                return;
            }
            case "-2houses":
            case "+2houses":
            {
                var up = outcome == "+2houses";
                var options = getPlayOptions(clientID);
                var lands = indicesHighestFirst(up ? options.buildOnLands : options.sellOnLands);
                var changed = false;
                // The two highest lands are used, one step each: land3, land12 and land7 give 12
                // and 7. A shorter list changes fewer.
                foreach (var i in lands.Take(2))
                {
                    // A land without a property is skipped and not replaced by the next one in the
                    // list.
                    if (propertyAt(i) is not { } card) continue;
                    changed = true;
                    if (up)
                    {
                        buildUp(card);
                        sendToParticipants("player_built", new PlayerBuiltCmd(clientID, card.id));
                    }
                    else
                    {
                        buildDown(card);
                        sendToParticipants("player_sold", new PlayerSoldCmd(clientID, card.id));
                    }
                }
                // Properties and options go out once after the loop, and not at all when nothing
                // was built or sold.
                if (changed)
                {
                    sendPlayersProperties(0);
                    sendPlayOptions(clientID, getPlayOptions(clientID));
                }
                finishFor(clientID, 0);
                return;
            }
            case "give100":
            case "get100":
            {
                var give = outcome == "give100";
                ServerPlayer? other = null;
                foreach (var p in players)
                {
                    // Empty places, the seat itself and bankrupt seats can't be the partner.
                    if (p?.customData == null || p.id == clientID || p.customData.bancrpted) continue;
                    // Giving picks the poorest other seat, getting picks the richest. The
                    // comparison is strict, so on a tie the earlier seat stays chosen.
                    if (other == null || (give ? p.customData.money < other.customData!.money : p.customData.money > other.customData!.money))
                        other = p;
                }
                if (other != null)
                {
                    // The sign turns the transfer round: for "get100" the amount is -100, so this
                    // seat gains 100 and the other loses 100.
                    var amount = give ? 100 : -100;
                    data.money -= amount;
                    other.customData!.money += amount;
                }
                sendPlayersMoney(0);
                finishFor(clientID, 0);
                return;
            }
            case "=1000":
                // Sets the balance in either direction: a seat with 3000 drops to 1000 too.
                data.money = 1000;
                sendPlayersMoney(0);
                finishFor(clientID, 0);
                return;
            case "+land":
            {
                var bank = getBankPropertiesForClient();
                if (bank.Length > 0)
                {
                    var pick = bank[ctx.random.randRange(0, bank.Length - 1)];
                    // The id carries the board index ("land12" gives 12), while the name is the
                    // key for getLandByID.
                    var index = int.Parse(pick.id!.AsSpan(4));
                    var card = getLandByID(pick.name);
                    if (card != null)
                    {
                        // The land changes owner without any money being taken here.
                        card.ownerID = clientID;
                        sendToParticipants("player_owned_land", new PlayerOwnedLandCmd(clientID, index, 0));
                        sendPlayersProperties(0);
                    }
                }
                finishFor(clientID, 2600);
                return;
            }
            case "gotoP":
                wheelToParking(clientID, data);
                return;
        }
        // An outcome name with no case is traced, and the turn still finishes so that play can go
        // on.
        ctx.trace("[ERROR] unknown wheel outcome: " + outcome);
        finishFor(clientID, 0);
    }

    private void wheelToParking(int clientID, PlrData data)
    {
        const int parking = RulesAmounts.PARKING_SQUARE;
        sendToParticipants("goto_land", new GoToLandCmd(clientID, parking, false, 0));
        // Must come before placeIndex is overwritten, or the distance would be measured from
        // parking itself.
        var T = getDelayByNumMoves(getLandsDifference(data.placeIndex, parking, true));
        var old = data.placeIndex;
        data.placeIndex = parking;
        if (profitFreeParking && freeParkingMoney > 0)
        {
            // From parking or beyond, the way there leads past square 0, so the salary is added,
            // with its message delayed by the walk to that square.
            if (old >= parking)
            {
                data.money += RulesAmounts.SALARY;
                sendPlayersMoney(getDelayByNumMoves(getLandsDifference(old, 0, true)));
            }
            data.money += freeParkingMoney;
            // The pot is emptied at once; T delays the money message, not the change of balance.
            freeParkingMoney = 0;
            sendPlayersMoney(T);
        }
        finishFor(clientID, T + 1000);
    }

    private void handleShootRequest(int id, ShootRequest b)
    {
        var data = getPlrData(id);
        if (data == null) return;
        if (id != currentPlayerID || chanceStepPending)
        {
            reply(id, "shoot_response", ERRCODE_NOT_YOUR_TURN);
            return;
        }
        reply(id, "shoot_response", 0);
        // Counts the '1' characters: "101000" gives 2.
        var bullets = (b.numBullets ?? "").Count(c => c == '1');
        // an empty loading (a null on the link reads as "") has no prize: it is a declined shot
        if (!b.isShoot || bullets == 0)
        {
            finishFor(currentPlayerID, 0);
            return;
        }
        // With 2 bullets a draw of 1 or 2 loses and a higher one survives; with 6 or more no draw
        // can survive.
        var alive = ctx.random.randRange(1, 6) > bullets;
        sendToParticipants("player_shooted", new PlayerShooted(alive, b.numBullets));
        if (alive)
        {
            // One bullet reads the first entry. At least one bullet is certain here, so the index
            // can't be negative, and Math.Min keeps it within the table.
            data.money += ROULETTE_WIN_AMOUNTS[Math.Min(bullets, ROULETTE_WIN_AMOUNTS.Count) - 1];
            sendPlayersMoney(SHOT_MS);
            proceedNext(SHOT_MS, 0);
            return;
        }
        // A lost shot shares the Wheel slot with the wheel, so the two can't wait side by side.
        dispose(ref wheelTimeout);
        chanceStepPending = true;
        schedule(TimedStep.Wheel, id, () =>
        {
            chanceStepPending = false;
            handleSuicide(id);
        }, SHOT_MS);
    }
}
