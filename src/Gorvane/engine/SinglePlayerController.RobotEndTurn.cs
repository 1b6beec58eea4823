/*
 * Plays out the last step of a robot's turn. robotFinishRound is the entry: a robot that can end
 * tries robotBuild, then robotTrade if nothing was built, then redeeming and travelling if there
 * was no deal either, while a robot that can't end goes to robotRaiseMoney. The steps note their
 * results in one RobotTurnEnd, whose delay robotCompleteTurn uses to time the complete_round
 * request. An offer to a human sets robotFinishTurnPending, which makes robotCompleteTurn hold the
 * turn open. Most actions go out as requests through robotSend, but robotBuyDirect changes money
 * and ownership itself.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// A robot offered the end of its turn builds, trades, redeems or travels, or raises money when in debt,
// then ends the turn.
public partial class SinglePlayerController
{
    /// <summary>
    /// In milliseconds; robotCompleteTurn uses it both for the timer and, divided by 1000.0, for
    /// the due time on the clock. The trace texts spell out 15 seconds and have to be changed along
    /// with it.
    /// </summary>
    private const int ROBOT_OFFER_WAIT_MS = 15000;

    /// <summary>
    /// Engine clock time in seconds at which the offer runs out, NaN until a first offer has
    /// waited. It keeps its old value after the wait, so the getter also tests
    /// robotFinishTurnPending. It is accessed through Volatile because other threads read it.
    /// </summary>
    private double robotOfferDue = double.NaN;

    /// <summary>
    /// Seconds the robot still waits for the human's answer to its offer (on the engine clock); null while no
    /// offer waits. Any thread: the screen shows it beside the offer.
    /// </summary>
    public double? robotOfferSecondsLeft
    {
        get
        {
            // Read once into a local, so the NaN test and the subtraction work on the same value
            // even if the engine thread writes in between.
            var due = Volatile.Read(ref robotOfferDue);
            if (double.IsNaN(due) || robotFinishTurnPending == null) return null;
            return Math.Max(0, due - ctx.clock.RealtimeSeconds);
        }
    }

    /// <summary>One end-of-turn reaction: what it did so far.</summary>
    private sealed class RobotTurnEnd
    {
        /// <summary>
        /// Set once at least one build request was sent; it rules out trading, redeeming and
        /// travelling for this turn.
        /// </summary>
        public bool built;
        public bool deal;
        /// <summary>
        /// Milliseconds to wait before the turn is completed; 0 completes it at once.
        /// </summary>
        public int delay;
    }

    /// <summary>
    /// Skips the first four characters and parses the rest, so "abcd12" gives 12 and a text without
    /// a number there gives -1. An option shorter than four characters makes AsSpan throw.
    /// </summary>
    private static int landIndexOf(string option) => int.TryParse(option.AsSpan(4), out var i) ? i : -1;

    private static string squares(IEnumerable<int> list) => "[" + string.Join(",", list) + "]";

    internal void robotFinishRound(int id, bool canEnd)
    {
        if (ctx.traceDetails) ctx.trace("Robot receives finish_round_please. Robot " + id);
        var data = getPlrData(id);
        if (data == null) return;
        var t = new RobotTurnEnd();
        if (canEnd)
        {
            ctx.trace("Robot CAN end");
            robotBuild(id, data, t);
            if (!t.built)
            {
                ctx.trace("[RO]Robot not built. May trade");
                // True means that a purchase ended the game, so the turn must not be completed any
                // more. A sent offer returns false and carries on to robotCompleteTurn, which does
                // the waiting.
                if (robotTrade(id, data, canEnd, t)) return;
            }
            if (ctx.traceDetails) ctx.trace("[RO] Deal done ? " + tf(t.deal) + " haveBuildSomething: " + tf(t.built));
            if (!t.deal && !t.built)
            {
                var redeem = firstMortgagedProp(id);
                if (redeem != null)
                    robotSend(id, "mortage_unmortage", new MortageRequestCmd(squareOf(redeem), false));
                // Asked for after the redeem request has been sent, and skipped altogether when
                // mayTravel refuses.
                var options = mayTravel(data) ? getPlayOptions(id) : null;
                if (options is { canTravel: true })
                {
                    // Picks the highest land index on offer. Starting at -1 and requiring at least
                    // 1 below means that an empty list, unreadable options or index 0 lead to no
                    // travel.
                    var target = -1;
                    if (options.travelAvailableLands != null)
                        foreach (var o in options.travelAvailableLands) target = Math.Max(target, landIndexOf(o));
                    if (target >= 1) robotSend(id, "travel", new TravelRequestCmd(target));
                }
            }
        }
        else
        {
            robotRaiseMoney(id, data);
        }
        robotCompleteTurn(id, data, canEnd, t.delay);
    }

    /// <summary>
    /// Sends at most one build request per listed square, starting with the least built lands so
    /// that houses spread evenly. The squares come from buildSquaresOf, and those without a
    /// property are dropped.
    /// </summary>
    private void robotBuild(int id, PlrData data, RobotTurnEnd t)
    {
        var squares = new List<int>();
        buildSquaresOf(id, squares);
        var lands = new List<(int index, ServerProperty land)>(squares.Count);
        foreach (var sq in squares)
        {
            if (propertyAt(sq) is not { } land) continue;
            // fewest houses first, equal ones in the options' order
            var at = lands.Count;
            while (at > 0 && lands[at - 1].land.numHouses > land.numHouses) at--;
            lands.Insert(at, (sq, land));
        }
        // A running budget kept apart from data.money, so the checks don't depend on when the
        // build requests are booked.
        var m = data.money;
        foreach (var (index, land) in lands)
        {
            // With four houses standing the next step is the hotel, which has its own price.
            var cost = land.numHouses == 4 ? land.hotelCost : land.houseCost;
            if (strategyCards) cost = (int)MathF.Floor(housePriceMultiplier * cost);
            // Keeps 200 in hand after each purchase. With 1000 and three lands at 300, the first
            // two are built (1000, then 700, against 500) and the third is skipped at 400. The
            // loop goes on because a later land may be cheaper.
            if (m < cost + 200) continue;
            if (ctx.traceDetails) ctx.trace("Robot build " + index);
            robotSend(id, "build", new BuildRequestCmd(index));
            m -= cost;
            t.built = true;
            t.delay = 1200;
        }
    }

    private bool isOtherSide(int robot, int seat) => seat != robot && !(isTeams && isSameTeam(seat, robot));

    /// <summary>
    /// Human seats are the four numbers from playerID upwards; robotTrade treats negative seats as
    /// robots.
    /// </summary>
    private bool isOfferableHuman(int seat) => seat >= playerID && seat <= playerID + 3;

    /// <summary>Looks for one deal; true when a direct purchase ended the game.</summary>
    private bool robotTrade(int id, PlrData data, bool canEnd, RobotTurnEnd t)
    {
        // Tries lands that would bring a colour set closer first, then stations. The result alone
        // doesn't tell whether a deal was made; t.deal does.
        var props = getPlayerProperties(id);
        var almost = getAlmostNeighbourhoodProps(props, true);
        var others = new List<int>(players.Length);
        foreach (var p in players)
            if (p != null && isOtherSide(id, p.id)) others.Add(p.id);

        // Colour deals are sought while the robot has at most one complete set; beyond that it
        // goes straight to stations.
        if (getNumNeighbourhoods(props) <= 1 && almost.Length > 0)
        {
            foreach (var seat in others)
            {
                // outside team games the seat's list has no side effects to repeat, so it is made once
                var theirs = isTeams ? null : getPlayerProperties(seat);
                foreach (var color in almost)
                foreach (var land in theirs ?? getPlayerProperties(seat))
                {
                    if (land.colorID != color) continue;
                    // Four times the mortgage value, and the robot must own more than that: a
                    // mortgage value of 60 needs at least 241. This also gates offers to humans,
                    // although robotOfferLand works out its own payment.
                    var price = 4 * land.mortage;
                    if (price >= data.money) continue;
                    if (seat < 0)
                    {
                        ctx.trace("[RO]Deal with robot done");
                        return robotBuyDirect(id, seat, land, price, t);
                    }
                    // False means the offer wasn't sent, so the search moves on to the next
                    // matching land.
                    if (isOfferableHuman(seat) && robotOfferLand(id, data, seat, land, props, canEnd, t)) return false;
                }
            }
        }

        var stations = stationCount(props, out _);
        if (t.deal || stations is < 1 or > 3) return false;
        foreach (var seat in others)
        {
            // Targets seats that hold exactly one station, which also guarantees that theirs is
            // not null below.
            if (stationCount(getPlayerProperties(seat), out var theirs) != 1) continue;
            var price = stations switch { 1 => 250, 2 => 300, _ => 400 };
            // Demands a reserve of half the price: a station at 250 needs more than 375. For a
            // human seat this is just a gate, since robotOfferStation draws the payment itself.
            if (1.5 * price >= data.money) continue;
            if (seat < 0)
            {
                ctx.trace("[RO]Station Deal with robot done");
                return robotBuyDirect(id, seat, theirs!, price, t);
            }
            if (isOfferableHuman(seat) && robotOfferStation(id, data, seat, theirs!, stations, props, canEnd, t)) return false;
        }
        return false;
    }

    /// <summary>The stations among the cards, as getPlayerStations(cards).Count, with the first of them.</summary>
    private static int stationCount(List<ServerProperty> cards, out ServerProperty? first)
    {
        first = null;
        var n = 0;
        foreach (var p in cards)
        {
            if (p.type != "station") continue;
            first ??= p;
            n++;
        }
        return n;
    }

    /// <summary>Buys a property from another robot at the price; true when that purchase ended the game.</summary>
    private bool robotBuyDirect(int buyer, int seller, ServerProperty land, int price, RobotTurnEnd t)
    {
        // The caller must have checked that the buyer can pay, since the price is deducted here
        // without a test. Money and ownership change before the broadcasts, so participants
        // receive the new state ahead of trade_over.
        t.deal = true;
        var buyerData = getPlrData(buyer)!;
        var sellerData = getPlrData(seller);
        buyerData.money -= price;
        if (sellerData != null) sellerData.money += price;
        land.ownerID = buyer;
        sendPlayersMoney(0);
        sendPlayersProperties(0);
        var square = squareOf(land);
        sendToParticipants("trade_over", new TradeOverCmd(buyer, seller, price, 0, new List<int>(), new List<int> { square }), true);
        currentPlayerOffer = null;
        // On a win no delay is set, because robotFinishRound returns without completing the turn.
        if (capitalWinCheck()) return true;
        t.delay = 3000;
        return false;
    }

    /// <summary>
    /// The robot gives one of its single lands instead of money when it is short of money; true when it
    /// chose to (it then pays no money, even when the land has no square).
    /// </summary>
    private bool robotPayWithSingle(PlrData data, IList<ServerProperty> props, List<int> give, bool forStation)
    {
        var singles = getSinglePropsOrCompany(props);
        if (ctx.traceDetails) ctx.trace("[RO]iRobotSingles: " + string.Join(",", singles.Select(s => s.id)) + "| len: " + singles.Count);
        // A land already in give, such as a swap, stands as the payment, so no single is added.
        // From 800 upwards the robot pays in money.
        if (give.Count > 0 || data.money > 799 || singles.Count == 0) return false;
        ctx.trace(forStation ? "[RO]Lets get rand land to offer for the station" : "[RO]Lets get rand land");
        var single = singles[randRange(0, singles.Count - 1)];
        if (ctx.traceDetails) ctx.trace((forStation ? "[RO]Robot is paying Station with land " : "[RO]Robot is paying with land ") + single.id);
        var sq = squareOf(single);
        // For a station one draw is enough; for a land a draw without a square is followed by a
        // second one.
        if (forStation)
        {
            if (sq >= 0) give.Add(sq);
            return true;
        }
        if (ctx.traceDetails) ctx.trace("Robot propose (int) " + sq);
        if (sq >= 0)
        {
            give.Add(sq);
            return true;
        }
        ctx.trace("[ERROR] Land Gindex is -1 " + single.id);
        var second = singles[randRange(0, singles.Count - 1)];
        var sq2 = squareOf(second);
        if (sq2 >= 0) give.Add(sq2);
        else ctx.trace("[ERROR] Land Gindex 2 is -1 " + second.id);
        return true;
    }

    /// <summary>Sends the offer unless the human refused this land to this robot before; true when sent.</summary>
    private bool robotSendOffer(int id, PlrData data, int human, int pay, int receive, List<int> give, List<int> get,
        string landName, bool canEnd)
    {
        var sent = false;
        // Keyed by the property's id. Without a robotNotOfferAgain list nothing is offered at all.
        if (data.robotNotOfferAgain != null && !data.robotNotOfferAgain.Contains(landName))
        {
            ctx.trace("[RO]First time ask");
            robotSend(id, "offer_trade", new TradeOfferRequestCmd(human, pay, receive, give, get));
            ctx.trace("[RO]Robot sent the offer to human and will finish turn later");
            // From here on robotCompleteTurn sees a pending finish and starts the wait instead of
            // ending the turn.
            robotFinishTurnPending = new RobotFinishTurn(id, canEnd || data.money >= 0, landName);
            sent = true;
        }
        ctx.trace("[RO] About to End turn");
        return sent;
    }

    private bool robotOfferLand(int id, PlrData data, int human, ServerProperty wanted, IList<ServerProperty> props,
        bool canEnd, RobotTurnEnd t)
    {
        t.deal = true;
        ctx.trace("[RO]DEAL WITH HUMAN FOUND");
        // Looks for a land to swap: the first of the robot's properties in a colour the human has
        // nearly completed, leaving out the wanted colour itself.
        ServerProperty? swap = null;
        foreach (var color in getAlmostNeighbourhoodProps(getPlayerProperties(human), true))
        {
            if (color == wanted.colorID) continue;
            if (ctx.traceDetails) ctx.trace("[RO]HUMAN NEEDS " + color);
            swap = props.FirstOrDefault(p => p.colorID == color);
            if (swap == null) continue;
            ctx.trace("[RO]I can give him");
            break;
        }
        var give = new List<int>();
        int pay, receive;
        if (swap != null)
        {
            give.Add(squareOf(swap));
            pay = 0;
            // The human pays four times the difference when the robot's land is worth more:
            // mortgage values 100 against 60 ask for 160. If the robot's land is worth less, the
            // swap goes without money.
            var diff = swap.mortage - wanted.mortage;
            receive = diff >= 0 ? 4 * diff : 0;
        }
        else
        {
            // Four times the mortgage value, held between 200 and 500: 30 gives 200, 60 gives 240
            // and 150 gives 500.
            pay = Math.Min(Math.Max(4 * wanted.mortage, 200), 500);
            receive = 0;
        }
        var get = new List<int>();
        var wantedSquare = squareOf(wanted);
        if (wantedSquare == -1) ctx.trace("[ERROR] Land index is -1 " + wanted.id);
        else get.Add(wantedSquare);
        if (ctx.traceDetails) ctx.trace("[RO]Offer to human sent: " + pay + squares(give) + "|" + receive + squares(get));
        if (robotPayWithSingle(data, props, give, false)) pay = 0;
        if (robotSendOffer(id, data, human, pay, receive, give, get, wanted.id, canEnd)) return true;
        // Taken back so that robotFinishRound may still redeem or travel when no other deal
        // follows.
        t.deal = false;
        return false;
    }

    private bool robotOfferStation(int id, PlrData data, int human, ServerProperty station, int owned,
        IList<ServerProperty> props, bool canEnd, RobotTurnEnd t)
    {
        t.deal = true;
        ctx.trace("[RO]Station DEAL WITH HUMAN FOUND");
        // The more stations the robot already owns, the higher the range it draws its payment
        // from; robotTrade calls this with 1 to 3 owned.
        var pay = owned switch { 1 => randRange(200, 400), 2 => randRange(250, 400), _ => randRange(300, 600) };
        var give = new List<int>();
        var get = new List<int> { squareOf(station) };
        if (robotPayWithSingle(data, props, give, true)) pay = 0;
        return robotSendOffer(id, data, human, pay, 0, give, get, station.id, canEnd);
    }

    private void robotRaiseMoney(int id, PlrData data)
    {
        ctx.trace("Robot can't end");
        // A running estimate of the balance, raised with each request, so both loops stop as soon
        // as the debt is covered.
        var d = data.money;
        var props = getPlayerProperties(id);
        // Lands outside complete sets are mortgaged first; buildings are sold when that isn't
        // enough.
        var candidates = getNonNeighbourhoodProps(props);
        if (ctx.traceDetails) ctx.trace("robots has for mortgage x props: " + candidates.Length);
        foreach (var p in candidates)
        {
            if (d >= 0) break;
            var sq = squareOf(p);
            if (p.isMortaged || p.numHouses > 0 || p.hasHotel || sq < 0) continue;
            robotSend(id, "mortage_unmortage", new MortageRequestCmd(sq, true));
            d += p.mortage;
        }
        if (ctx.traceDetails) ctx.trace("Robot needed " + d);
        // Each pass reads the properties again and sells one step per built land, so buildings
        // shrink evenly. With a debt of 120 and houses costing 100, each sale adds 50 and the
        // third one ends it at +30. The cap of 200 passes bounds the loop if the sales change
        // nothing.
        for (var pass = 0; pass < 200 && d < 0; pass++)
        {
            var options = getSellOptions(getPlayerProperties(id));
            if (options.Count == 0 || !options.Any(o => o.numHouses > 0 || o.hasHotel)) break;
            foreach (var o in options)
            {
                if (o.numHouses == 0 && !o.hasHotel) continue;
                var value = o.hasHotel ? o.hotelCost : o.houseCost;
                if (ctx.traceDetails) ctx.trace("Robot sell " + o.id);
                d += value / 2;
                var sq = squareOf(o);
                if (sq >= 0)
                {
                    if (ctx.traceDetails) ctx.trace("Robot sell (int) " + sq);
                    robotSend(id, "sell", new SellRequestCmd(sq));
                }
                if (d >= 0) break;
            }
        }
    }

    private void robotCompleteTurn(int id, PlrData data, bool canEnd, int delay)
    {
        if (ctx.traceDetails) ctx.trace("[RO]Robot finishing turn:" + tf(robotFinishTurnPending == null) + " delay:" + delay);
        // Reads data.money when it runs, not when it is created, so money that arrives during the
        // delay or the offer wait still counts.
        void complete() => robotSend(id, "complete_round", new CompleteRoundRequestCmd(canEnd || data.money >= 0));

        if (robotFinishTurnPending != null)
        {
            ctx.trace("[RO]Robot will finish turn in 15 secs");
            dispose(ref finishTurnTimeout);
            Volatile.Write(ref robotOfferDue, ctx.clock.RealtimeSeconds + ROBOT_OFFER_WAIT_MS / 1000.0);
            schedule(TimedStep.FinishTurn, id, () =>
            {
                // Cleared before the turn completes; this also makes robotOfferSecondsLeft return
                // null.
                robotFinishTurnPending = null;
                if (ctx.traceDetails) ctx.trace("[RO] Clearing robotFinishTurnPending-0 after 15 secs past plr:" + id + " plrceIndex: " + data.placeIndex);
                // the offer goes with the turn: accepted later, it would move money nobody checked any more
                if (currentPlayerOffer != null && currentPlayerOffer.fromPlayer == id)
                {
                    if (ctx.traceDetails) ctx.trace("[RO]Withdrawing the unanswered offer of " + id);
                    currentPlayerOffer = null;
                }
                complete();
            }, ROBOT_OFFER_WAIT_MS);
        }
        else if (delay == 0) complete();
        else
        {
            // The old finish timer goes first, so that it can't complete the turn as well.
            dispose(ref finishTurnTimeout);
            schedule(TimedStep.FinishTurn, id, complete, delay);
        }
    }
}
