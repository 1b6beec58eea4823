/*
 * Plays the robot seats. A command for a robot enters at handleCommandToRobot, which drops what
 * needs no answer and schedules the rest; robotReact later picks the method for it, and the answer
 * goes through robotSend into the handler that also serves human requests. Seat data, dice and
 * bids are read when the reaction runs, not when the command was sent, so decisions rest on the
 * state at that moment. To be answered, a command must be listed in robotReads, pass
 * robotConcerned and have a case in robotReact.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// The robot player: every robot seat answers the commands it gets with the requests a human client would send.
public partial class SinglePlayerController
{
    /// <summary>Shortfall accepted when a trade completes a set for both sides; entry 1 is level 1, entry 0 level 2.</summary>
    private static readonly int[] ROBOT_BOTH_SETS_SHORTFALL = { 300, 200 };

    /// <summary>Factor on the loss of a trade that completes no set; indexed as above.</summary>
    private static readonly double[] ROBOT_NO_SET_FACTOR = { 1.6, 1.3 };

    /// <summary>
    /// robotReact draws from entries 0 to 2 for its shoot request.
    /// </summary>
    private static readonly string[] ROULETTE_PATTERNS = { "100000", "110000", "111000", "111100", "111110" };

    /// <summary>The commands <see cref="robotReact"/> answers or notes; the robot reads nothing else.</summary>
    private static readonly HashSet<string> robotReads = new(StringComparer.Ordinal)
    {
        "wheel_please", "tornado_please", "shoot_please", "bid_land_response", "build_response", "olympics_select",
        "lighting_select", "trap_bed_select", "choose_dice_please", "give_land_response", "wheel_response",
        "roll_dices_response", "shoot_response", "player_bid", "buy_auction_please", "current_player_turn", "offer",
        "finish_round_please",
    };

    /// <summary>
    /// False where the robot's reaction would only note the command: table-wide commands that do not name its
    /// seat, and replies whose code it does not act on.
    /// </summary>
    private static bool robotConcerned(int id, string name, Message? data) => name switch
    {
        "current_player_turn" => data is CurrentPlayerCmd { currentPlayerID: var turn } && turn == id,
        "offer" => data is OfferCmd { toPlayer: var to } && to == id,
        "player_bid" => data is PlayerBidCmd { currentBidderID: var bidder } && bidder == id,
        "wheel_response" or "roll_dices_response" or "shoot_response" => data is { errorCode: not 0 },
        "bid_land_response" => data?.errorCode == ERRCODE_NOT_YOUR_TURN,
        "build_response" => data is { errorCode: 0 },
        "give_land_response" => false,
        _ => true,
    };

    /// <summary>Schedules the robot's answer: never on the stack that delivered the command.</summary>
    public override void handleCommandToRobot(int id, string name, Message? data)
    {
        // a command the robot does not read, or one for another seat, would only run an empty step later
        if (!robotReads.Contains(name) || !robotConcerned(id, name, data)) return;
        // The robot first waits out the command's own timeout, so its answer does not overtake
        // what the table is still being shown. No command, or a timeout below 1, adds nothing to
        // the reaction time.
        var delay = (data != null && data.timeout >= 1 ? data.timeout : 0) + RulesTimings.ROBOT_REACTION_MS;
        scheduleRobotReaction(id, name, data, delay);
    }

    /// <summary>A robot's request, through the same entry as a human's.</summary>
    protected internal virtual void robotSend(int id, string name, OutPacketMessage? body = null)
        => handleCommand(id, name, body);

    /// <summary>
    /// Callers pass Count - 1 as max when picking from a list, so max is taken as inclusive.
    /// </summary>
    private int randRange(int min, int max) => ctx.random.randRange(min, max);

    /// <summary>Whether a property belongs to another side than the robot's (the bank's belongs to nobody's).</summary>
    private bool ownedByOtherSide(ServerProperty p, int robot) => p.ownerID != 0 && !ownedBySide(p, robot);

    /// <summary>
    /// The seat's data can be null here, and the methods that use it have to cope. A command of the
    /// wrong type becomes null or fails its pattern, and then no decision is made from it.
    /// </summary>
    internal void robotReact(int id, string name, Message? cmd)
    {
        var data = getPlrData(id);
        switch (name)
        {
            case "wheel_please":
                robotSend(id, "wheel", new WheelRequest(randRange(1, 100)));
                break;
            case "tornado_please":
                robotHit(id, cmd as TornadoPlease);
                break;
            case "shoot_please":
            {
                // Shoots on four draws out of ten, and then only with less than 500 in money; a
                // seat without data counts as having 0. A pattern is sent either way.
                var isShoot = randRange(1, 10) <= 4 && (data?.money ?? 0) < 500;
                robotSend(id, "shoot", new ShootRequest(isShoot, ROULETTE_PATTERNS[randRange(0, 2)]));
                break;
            }
            case "bid_land_response":
                if (ctx.traceDetails) log("bid_land_response:" + (cmd?.errorCode ?? 0));
                // Told that it is not its turn, the robot gives the land up instead of bidding
                // again, so the auction is not left waiting for it.
                if (cmd?.errorCode == ERRCODE_NOT_YOUR_TURN)
                {
                    log("##PREVENTING FREEZE. INVESTIGATE!!!");
                    robotSend(id, "give_land", new GiveLandRequestCmd((cmd as BidLandResponseCmd)?.landID ?? 0));
                }
                break;
            case "build_response":
                if (cmd is { errorCode: 0 })
                    robotSend(id, "room_message", new ChatRoomRequestCmd("***" + ctx.host.localise("just build house") + "***"));
                break;
            case "olympics_select":
                robotChooseLand(id, (cmd as OlympicSelectCmd)?.lands, true);
                break;
            case "lighting_select":
                robotChooseLand(id, (cmd as LightingSelectCmd)?.lands, false);
                break;
            case "trap_bed_select":
                // The count test also keeps the upper bound of the draw from becoming -1 on an
                // empty list.
                if (cmd is TrapBedSelectCmd { lands.Count: > 0 } tb)
                    robotSend(id, "trap_bed_request", new TrapBedRequestCmd(tb.lands[randRange(0, tb.lands.Count - 1)], tb.isTrap));
                else ctx.trace("Robot is unable to trap/bed");
                break;
            case "choose_dice_please":
                if (data != null) robotChooseDice(id, data);
                break;
            case "give_land_response":
                if (ctx.traceDetails) log("give_land_response:" + (cmd?.errorCode ?? 0));
                break;
            case "wheel_response":
            case "roll_dices_response":
            case "shoot_response":
                if (cmd is { errorCode: not 0 }) ctx.trace(" robot " + name + ":" + cmd.errorCode);
                break;
            case "player_bid":
                if (cmd is PlayerBidCmd bid) robotBid(id, data, bid);
                break;
            case "buy_auction_please":
                if (cmd is BuyAuctionCmd buy) robotBuyOrAuction(id, data, buy.landID);
                break;
            case "current_player_turn":
                if (cmd is CurrentPlayerCmd turn) robotTurnStart(id, data, turn);
                break;
            case "offer":
                if (cmd is OfferCmd offer && offer.toPlayer == id) robotAnswerOffer(id, data, offer);
                break;
            case "finish_round_please":
                if (cmd is FinishTurnCmd finish) robotFinishRound(id, finish.canEnd);
                break;
        }
    }

    /// <summary>
    /// Hits the highest-numbered listed square whose property is not its own side's, and sends
    /// nothing if none fits. Unlike ownedByOtherSide, it makes no separate test for an ownerID of
    /// 0.
    /// </summary>
    private void robotHit(int id, TornadoPlease? cmd)
    {
        var lands = cmd?.lands;
        if (lands == null) return;
        // Reorders the command's own list in place: 5, 39, 12 becomes 39, 12, 5.
        lands.Sort((a, b) => b.CompareTo(a));
        foreach (var sq in lands)
        {
            var p = propertyAt(sq);
            if (p != null && !ownedBySide(p, id))
            {
                robotSend(id, "hit", new HitRequestCmd(sq));
                return;
            }
        }
    }

    /// <summary>
    /// getLandRent multiplies the rent by 1.5 on the olympics square and halves it on the lighting
    /// square, so the robot picks its own side's dearest property for the first and a rival's for
    /// the second.
    /// </summary>
    private void robotChooseLand(int id, List<int>? lands, bool olympics)
    {
        if (lands == null || lands.Count == 0) return;
        var (sq, rent) = highestRent(lands, p => olympics ? ownedBySide(p, id) : ownedByOtherSide(p, id));
        if (rent < 1) return;
        if (olympics) robotSend(id, "olympics_request", new OlympicsRequestCmd(sq));
        else robotSend(id, "lighting_request", new LightingRequestCmd(sq));
    }

    /// <summary>What stopping on the square would cost the robot, as it guesses.</summary>
    private int robotSquareCost(int robot, int square)
    {
        var name = getPropertyNameByIndex(square);
        switch (name)
        {
            case "tax2": return 200;
            case "tax1": return 100;
            case "wheel": return 0;
        }
        var p = getLandByID(name);
        // Unowned and own-side properties cost 0, and getLandRent gives 0 for mortgaged ones. A
        // company's rent uses the sum of both dice even when a single die is being weighed.
        return p != null && ownedByOtherSide(p, robot) ? getLandRent(name) : 0;
    }

    /// <summary>
    /// Choice 3 stands for both dice, 2 for the second and 1 for the first. Only a level 2 robot
    /// outside jail compares the costs; otherwise 3 is sent.
    /// </summary>
    private void robotChooseDice(int id, PlrData data)
    {
        var index = 3;
        if (data.robotLevel == 2 && data.jailNumTurnsSkip == 0)
        {
            var p = data.placeIndex;
            var both = robotSquareCost(id, robotSquareAhead(p, dice1Value + dice2Value));
            var second = robotSquareCost(id, robotSquareAhead(p, dice2Value));
            var first = robotSquareCost(id, robotSquareAhead(p, dice1Value));
            var best = both;
            // Strict comparisons let a tie keep the earlier candidate: costs of 200 for both, 0
            // for the second and 0 for the first give 2.
            if (second < best)
            {
                best = second;
                index = 2;
            }
            if (first < best) index = 1;
        }
        robotSend(id, "choose_dice", new ChooseDiceRequestCmd(index));
    }

    /// <summary>
    /// Answers with a random price between one above the current bid and a ceiling, or gives the
    /// land up. With a mortage of 100 and no set yet, the base is 300, doubled to 600 for a
    /// critical land; 450 in money cuts that to 450, so a current bid of 200 leads to a price from
    /// 201 to 450.
    /// </summary>
    private void robotBid(int id, PlrData? data, PlayerBidCmd cmd)
    {
        log("ROBOT: receives bid");
        if (cmd.currentBidderID != id) return;
        var key = landKey(cmd.landID);
        if (!bids.TryGetValue(key, out var current))
        {
            // Carries on as if nothing had been bid, so the auction still gets an answer.
            current = 0;
            ctx.trace("[ERROR] bid not found #3 " + key);
        }
        if (data == null)
        {
            log("[ERROR] ROBOT BID FAILED: NO PLR DATA");
            return;
        }
        var land = propertyAt(cmd.landID);
        var mortage = land?.mortage ?? 0;
        var critical = isLandCritical(land?.id, id);
        // A critical land is wanted at once, and level 2 also wants one still bid below its
        // mortage; otherwise two draws in three say yes.
        var willBid = critical || (data.robotLevel == 2 && current < mortage) || randRange(0, 2) < 2;
        var sets = getNumNeighbourhoods(getPlayerProperties(id));
        var basePrice = land?.colorID == "grey" ? randRange(250, 400) : mortage * (sets == 0 ? 3 : 2);
        // The cap by money keeps the price payable. An unknown land has a mortage of 0, hence a
        // ceiling of 0, and is given up.
        var ceiling = Math.Min(data.money, critical ? basePrice * 2 : basePrice);
        var price = willBid && current < ceiling && current < data.money ? randRange(current + 1, ceiling) : 0;
        if (ctx.traceDetails) log("ROBOT RECEIVED:player_bid: will bid: " + tf(price > 0) + " price:" + price);
        if (price >= 1) robotSend(id, "bid_land", new BidLandRequestCmd(price, cmd.landID));
        else robotSend(id, "give_land", new GiveLandRequestCmd(cmd.landID));
    }

    /// <summary>
    /// Buys outright only with more than twice the mortage in hand: at a mortage of 100, 201 buys
    /// and 200 opens the bidding at 1. Grey lands and auction mode also lead to bidding, unless the
    /// robot has no money and gives the land up.
    /// </summary>
    private void robotBuyOrAuction(int id, PlrData? data, int landID)
    {
        if (data == null)
        {
            log("[ERROR] ROBOT FAILED: NO PLR DATA");
            return;
        }
        var land = propertyAt(landID);
        if (land != null && data.money > 2 * land.mortage && land.colorID != "grey" && !auctionMode)
            robotSend(id, "buy_land", new BuyLandRequestCmd());
        else if (data.money < 1) robotSend(id, "give_land", new GiveLandRequestCmd(landID));
        else robotSend(id, "bid_land", new BidLandRequestCmd(1, landID));
    }

    /// <summary>
    /// One reaction can send several requests, and their order counts: jail card and immunity come
    /// before the strategy card or roll that carries the turn on.
    /// </summary>
    private void robotTurnStart(int id, PlrData? data, CurrentPlayerCmd cmd)
    {
        if (ctx.traceDetails) ctx.trace("Robot " + id + " current_player_turn. enRoll:" + tf(cmd.enableRoll) + " plrID==id "
                  + tf(cmd.currentPlayerID == id) + " plrID: " + cmd.currentPlayerID + " hasImmunity: "
                  + tf(data?.hasImmunity ?? false));
        if (cmd.currentPlayerID != id || data == null) return;
        if (cmd.enableRoll && cmd.inJail && cmd.hasJailCard)
            robotSend(id, "escape_jail", new JailEscapeRequestCmd("card"));
        if (data.hasImmunity)
        {
            // One rival property 6 to 9 squares ahead with a rent of at least 100 is reason
            // enough, and the break keeps the request from being sent twice.
            for (var k = 6; k <= 9; k++)
            {
                var sq = robotSquareAhead(data.placeIndex, k);
                var p = propertyAt(sq);
                if (p == null || rentAt(sq) < 100 || p.ownerID == 0 || getPlrData(p.ownerID) == null
                    || ownedBySide(p, id)) continue;
                robotSend(id, "immune_request", new ImmuneRequestCmd());
                break;
            }
        }
        // Stands after the immunity check, so immunity can be requested even when rolling is not
        // enabled.
        if (!cmd.enableRoll) return;
        // A chosen card takes the place of the roll in this reaction.
        if (strategyCards && data.strategyCards.Length > 0 && getAIStrategyCard(id) is { } card)
        {
            robotSend(id, "play_strategy_card", card);
            return;
        }
        ctx.trace("Robot roll");
        robotSend(id, "roll_dices_request", new RollDicesRequestCmd());
    }

    private void robotAnswerOffer(int id, PlrData? data, OfferCmd offer)
    {
        // A team mate's offer is refused without being weighed. For other offers a seat without
        // data is judged at level 0.
        if (isTeams && isSameTeam(offer.fromPlayer, id))
        {
            if (offer.fromPlayer >= 1) robotSend(id, "trade_response", new TradeAnswerRequestCmd(false));
            return;
        }
        robotSend(id, "trade_response", new TradeAnswerRequestCmd(robotAcceptsOffer(id, data?.robotLevel ?? 0, offer)));
    }

    /// <summary>The robot's answer to a trade, seen from the robot (the offered seat).</summary>
    internal bool robotAcceptsOffer(int id, int level, OfferCmd offer)
    {
        var vGet = getLandsCost(offer.get);
        var vGive = getLandsCost(offer.give);
        var g = getNeighbDifference(id, offer.get, offer.give);
        // Seen from the offering seat, so the two lists are swapped: g is the change in sets for
        // the robot, h for the other side.
        var h = getNeighbDifference(offer.fromPlayer, offer.give, offer.get);
        var gain = offer.receive + vGet;
        var loss = offer.pay + vGive;
        var given = offer.give ?? new List<int>();

        // Both arrays hold level 2 first, so levels 0, 1 and 2 get 0, 200 and 300 here and 1.0,
        // 1.3 and 1.6 for F2.
        var T = level == 0 ? 0 : ROBOT_BOTH_SETS_SHORTFALL[level == 1 ? 1 : 0];
        var F = level switch { 0 => 1.0, 1 => 1.5, _ => 2.2 };
        var C = level switch { 0 => 450, 1 => 500, _ => 600 };
        var F2 = level == 0 ? 1.0 : ROBOT_NO_SET_FACTOR[level == 1 ? 1 : 0];
        var S = level switch { 0 => 3, 1 => 2, _ => 1 };

        // Only the robot completes a set, so it may overpay up to twice the value of the lands it
        // gets: lands worth 200 justify a loss of 400.
        if (g >= 1 && h <= 0 && (loss <= gain || loss <= 2 * vGet)) return true;
        // Both sides complete a set: a gain of 500 against a loss of 650 passes at level 1, where
        // 150 is under 200, but not at level 0.
        if (g >= 1 && h >= 1 && (loss <= gain || loss - gain < T)) return true;
        // Placed after the set rules, so a station can still be given for a completed set. At
        // level 2, holding two stations is enough to refuse.
        if (given.Any(sq => getPropertyNameByIndex(sq).Contains("train", StringComparison.Ordinal))
            && getPlayerStations(getPlayerProperties(id)).Count > S) return false;
        if (g == 0 && h >= 1)
        {
            // Only the other side completes a set, so the robot asks a premium, limited by the
            // cap. At level 1, giving one land with a loss of 200 needs a gain of 300; giving two
            // with a loss of 600 needs 700, as 350 * 2 is below 900.
            var cap = given.Count < 2 ? C : (int)(C * 0.7) * given.Count;
            if (gain >= Math.Min(F * loss, cap)) return true;
        }
        if (g == 0 && h <= 0 && F2 * loss < gain)
        {
            // Even at a good price the robot keeps lands from a nearly complete group. On the big
            // board the list is empty, so price alone decides.
            var almost = onBigBoard ? Array.Empty<string>() : getAlmostNeighbourhoodProps(getPlayerProperties(id), false);
            if (!given.Any(sq => almost.Contains(getPropertyNameByIndex(sq)))) return true;
        }
        // A trade that costs the robot a set ends in refusal too, since the accepting rules need g
        // to be at least 0.
        return false;
    }
}
