/*
 * Feeds single commands to a robot seat and checks which request it answers with, or that it stays
 * silent. The constructor builds a table with human 9 and robots -1 and -2, and turns forwarding
 * off, so requests are recorded in the controller's sent list but change nothing in the game. A
 * test sets owners, money, level or dice by hand, calls react, then reads sent. Since nothing is
 * carried out, the same command can be repeated many times to sample the robot's random choices
 * from an unchanged state.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

/// <summary>The robot's answers to single commands, read from the requests it sends (not carried out).</summary>
public class RobotPlayerTests
{
    private readonly EngineHarness h;
    private readonly RecordingRobotController e;

    public RobotPlayerTests()
    {
        h = RobotHarness.create(new GameOptions { players = 3, robotLevels = new[] { 2, 2 } });
        e = h.robot();
        // With forwarding on, an answer would be carried out and alter the state that the next
        // repeat depends on.
        e.forward = false;
        // The game is not started here, so the list of seats is filled by hand.
        e.places = new List<int> { -2, -1, 9 };
    }

    /// <summary>
    /// Both robots are created at level 2; a test of the weaker levels changes seat -1 through this
    /// before it reacts.
    /// </summary>
    private void level(int robotLevel) => e.getPlrData(-1)!.robotLevel = robotLevel;
    private PlrData robot => e.getPlrData(-1)!;
    /// <summary>
    /// Calls robotReact directly and so gets the answer at once, without the delay that
    /// handleCommandToRobot puts before it.
    /// </summary>
    private void react(string name, Message? cmd) => e.robotReact(-1, name, cmd);

    [Theory]
    [InlineData(0, 500)]
    [InlineData(3500, 4000)]
    public void A_robot_answers_after_the_commands_timeout_and_half_a_second(int timeout, long answeredAt)
    {
        // Goes through handleCommandToRobot because the delay is what is tested: a timeout of 3500
        // gives an answer at 3500 + 500 = 4000 ms, and nothing one millisecond earlier.
        e.handleCommandToRobot(-1, "wheel_please", new WheelPleaseCmd { timeout = timeout });
        h.advance(answeredAt - 1);
        Assert.Empty(e.sent);
        h.advance(1);
        Assert.Equal((answeredAt, "wheel"), (e.sent.Single().ms, e.sent.Single().name));
        Assert.InRange(((WheelRequest)e.sent.Single().body!).percents, 1, 100);
    }

    [Fact]
    public void The_tornado_hits_the_highest_square_of_another_seat()
    {
        e.own(9, "blue1", "blue3");
        e.own(-2, "orange1");
        e.own(-1, "red2");
        // The winner orange1 stands neither first nor last in the list, so the pick can't come
        // from list order. Red2 belongs to the robot and must not be hit.
        var lands = new List<int> { e.sq("blue1"), e.sq("red2"), e.sq("orange1"), e.sq("blue3") };
        react("tornado_please", new TornadoPlease(lands));
        Assert.Equal(e.sq("orange1"), e.bodies<HitRequestCmd>("hit").Single().landID);

        e.sent.Clear();
        // When the robot's own land is the sole candidate it sends no request at all.
        react("tornado_please", new TornadoPlease(new List<int> { e.sq("red2") }));
        Assert.Empty(e.sent);
    }

    [Theory]
    [InlineData(499)]
    [InlineData(500)]
    public void The_roulette_loads_one_to_three_bullets_and_shoots_only_when_poor(int money)
    {
        robot.money = money;
        // The load is random, so sixty repeats are used to make all three loads show up and, at
        // 499, at least one real shot.
        for (var i = 0; i < 60; i++) react("shoot_please", new ShootPleaseCmd());
        var shots = e.bodies<ShootRequest>("shoot").ToList();
        Assert.All(shots, s => Assert.Contains(s.numBullets, new[] { "100000", "110000", "111000" }));
        Assert.Equal(3, shots.Select(s => s.numBullets).Distinct().Count());
        // The limit is 500: with exactly that much the robot still answers each time, but with
        // isShoot false.
        if (money >= 500) Assert.DoesNotContain(shots, s => s.isShoot);
        else Assert.Contains(shots, s => s.isShoot);
    }

    /// <summary>
    /// Green1 costs 200 and its mortgage value is 100, so the ceiling is 3 x 100 = 300. Over a
    /// standing bid of 90 the robot offers 91 to 300; at 300 there is no room left and it drops
    /// out. A max of 0 marks that second case.
    /// </summary>
    [Theory]
    [InlineData(90, 91, 300)]
    [InlineData(300, 0, 0)]
    public void A_hard_robot_bids_up_to_three_times_the_mortgage_value_without_a_set(int highest, int min, int max)
    {
        robot.money = 1000;
        var sq = e.sq("green1");
        // The standing bid is given twice, in the engine's bids under "land" plus the square
        // number and in the command, and the two have to agree.
        e.bids["land" + sq] = highest;
        for (var i = 0; i < 20; i++) react("player_bid", new PlayerBidCmd(sq, highest, 9, -1, false));
        if (max == 0)
        {
            Assert.Equal(20, e.bodies<GiveLandRequestCmd>("give_land").Count(g => g.landID == sq));
            return;
        }
        Assert.All(e.bodies<BidLandRequestCmd>("bid_land"), b => Assert.InRange(b.bidPrice, min, max));
        Assert.Equal(20, e.sent.Count(s => s.name == "bid_land"));
    }

    /// <summary>
    /// Owning a complete set lowers the ceiling to two thirds: red1 and red2 take green1 from 300
    /// to 200, and green3 from 660 to 440. Green3 has the higher ceiling because it would complete
    /// the robot's green set.
    /// </summary>
    [Theory]
    [InlineData("", "green1", 300)]
    [InlineData("red1,red2", "green1", 200)]
    [InlineData("green1,green2", "green3", 660)]
    [InlineData("green1,green2,red1,red2", "green3", 440)]
    public void The_bidding_ceiling_by_complete_sets_and_critical_lands(string owned, string land, int max)
    {
        robot.money = 1000;
        if (owned != "") e.own(-1, owned.Split(','));
        var sq = e.sq(land);
        e.bids["land" + sq] = 90;
        for (var i = 0; i < 40; i++) react("player_bid", new PlayerBidCmd(sq, 90, 9, -1, false));
        var bids = e.bodies<BidLandRequestCmd>("bid_land").Select(b => b.bidPrice).ToList();
        Assert.Equal(40, bids.Count);
        Assert.All(bids, b => Assert.InRange(b, 91, max));
        // The range check alone would also pass for a robot that bids too low, so one of the forty
        // bids has to come within 60 of the ceiling.
        Assert.Contains(bids, b => b > max - 60);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Below_the_mortgage_value_only_a_hard_robot_always_bids(int lvl)
    {
        level(lvl);
        robot.money = 1000;
        var sq = e.sq("green1");
        // A standing bid of 90 is below green1's mortgage value of 100, which is the case where
        // the level decides whether the robot bids.
        e.bids["land" + sq] = 90;
        for (var i = 0; i < 60; i++) react("player_bid", new PlayerBidCmd(sq, 90, 9, -1, false));
        // One refusal in three makes about 20 in sixty tries; the accepted span of 5 to 40 leaves
        // room for chance.
        var dropped = e.sent.Count(s => s.name == "give_land");
        // the weaker levels bid two times in three
        if (lvl == 2) Assert.Equal(0, dropped);
        else Assert.InRange(dropped, 5, 40);
        // Each command gets exactly one answer, a bid or a drop-out, so the two counts must add up
        // to 60.
        Assert.Equal(60 - dropped, e.sent.Count(s => s.name == "bid_land"));
    }

    /// <summary>
    /// With 300 in hand the robot's money is the ceiling. With 5000 the ceiling is 800, and some
    /// bid must pass 400 to show that the base is really doubled.
    /// </summary>
    [Theory]
    [InlineData(5000, 800)]
    [InlineData(300, 300)]
    public void The_grey_land_is_always_critical_and_bid_for_up_to_twice_a_random_base(int money, int max)
    {
        robot.money = money;
        var sq = e.sq("grey1");
        e.bids["land" + sq] = 1;
        for (var i = 0; i < 30; i++) react("player_bid", new PlayerBidCmd(sq, 1, 9, -1, false));
        var bids = e.bodies<BidLandRequestCmd>("bid_land").Select(b => b.bidPrice).ToList();
        Assert.Equal(30, bids.Count);
        Assert.All(bids, b => Assert.InRange(b, 2, max));
        if (money > max) Assert.Contains(bids, b => b > 400);
    }

    [Fact]
    public void Only_the_bidder_whose_turn_it_is_bids()
    {
        // The fourth argument is the seat whose turn it is to bid. Here it is -2, so seat -1 keeps
        // quiet.
        react("player_bid", new PlayerBidCmd(e.sq("green1"), 5, 9, -2, false));
        Assert.Empty(e.sent);
    }

    /// <summary>
    /// Green1 costs 200, and the robot buys only if money is left afterwards: 201 buys, while 200
    /// opens the auction at 1. With no money it gives the land up. Grey1 and auction mode lead to
    /// an opening bid of 1 however rich the robot is.
    /// </summary>
    [Theory]
    [InlineData("green1", 201, false, "buy_land", 0)]
    [InlineData("green1", 200, false, "bid_land", 1)]
    [InlineData("green1", 0, false, "give_land", 0)]
    [InlineData("grey1", 5000, false, "bid_land", 1)]
    [InlineData("green1", 5000, true, "bid_land", 1)]
    public void Buy_at_more_than_the_price_else_open_the_auction(string land, int money, bool auctionMode, string request, int bid)
    {
        robot.money = money;
        e.auctionMode = auctionMode;
        react("buy_auction_please", new BuyAuctionCmd(e.sq(land), 0));
        var s = e.sent.Single();
        Assert.Equal(request, s.name);
        if (s.body is BidLandRequestCmd b) Assert.Equal((bid, e.sq(land)), (b.bidPrice, b.landID));
        if (s.body is GiveLandRequestCmd g) Assert.Equal(e.sq(land), g.landID);
    }

    /// <summary>
    /// Each row sits on or next to a limit, so a changed constant or a swapped &lt; and &lt;=
    /// breaks a row. The rules are tried on a level 0, 1 or 2 robot, with the offerer in seat 9.
    /// </summary>
    public static IEnumerable<object[]> Offers()
    {
        // (robot level, robot's lands, offerer's lands, robot pays, robot receives, robot gets, robot gives, accept)
        // rule 1: the land completes the robot's set; worth 200, so paying up to 400 is fine
        foreach (var lvl in new[] { 0, 1, 2 })
        {
            yield return new object[] { lvl, "green1,green3", "green2", 400, 0, "green2", "", true };
            yield return new object[] { lvl, "green1,green3", "green2", 401, 0, "green2", "", false };
        }
        // rule 2: both complete a set; the robot is short by 60, accepted within the level's allowance
        yield return new object[] { 2, "red1,darkblue2", "red2,darkblue1", 400, 0, "red2", "darkblue2", true };
        // The trade is even at a payment of 340, so paying 400 leaves the robot 60 short.
        yield return new object[] { 1, "red1,darkblue2", "red2,darkblue1", 400, 0, "red2", "darkblue2", true };
        // Level 0 refuses the same shortfall of 60 that the higher levels accept.
        yield return new object[] { 0, "red1,darkblue2", "red2,darkblue1", 400, 0, "red2", "darkblue2", false };
        // ... short by 299 / 300 (level 2) and 199 / 200 (level 1)
        yield return new object[] { 2, "red1,darkblue2", "red2,darkblue1", 639, 0, "red2", "darkblue2", true };
        // The allowance is exclusive: 639 - 340 = 299 passes at level 2 and 300 does not. At level
        // 1 the same edge lies between 199 and 200.
        yield return new object[] { 2, "red1,darkblue2", "red2,darkblue1", 640, 0, "red2", "darkblue2", false };
        yield return new object[] { 1, "red1,darkblue2", "red2,darkblue1", 539, 0, "red2", "darkblue2", true };
        yield return new object[] { 1, "red1,darkblue2", "red2,darkblue1", 540, 0, "red2", "darkblue2", false };
        // rule 3: a station is kept while owning more than the level allows
        yield return new object[] { 2, "train1,train2", "", 0, 1000, "", "train1", false };
        // The count includes the station being sold. Level 0 still sells one out of three, level 1
        // one out of two, and level 2 refuses already with two.
        yield return new object[] { 0, "train1,train2", "", 0, 1000, "", "train1", true };
        yield return new object[] { 1, "train1,train2", "", 0, 1000, "", "train1", true };
        yield return new object[] { 1, "train1,train2,train3", "", 0, 1000, "", "train1", false };
        yield return new object[] { 0, "train1,train2,train3", "", 0, 1000, "", "train1", true };
        yield return new object[] { 0, "train1,train2,train3,train4", "", 0, 1000, "", "train1", false };
        // rule 4: only the offerer completes a set: two lands worth 400 for 500
        yield return new object[] { 2, "green1,green2", "green3", 0, 500, "", "green1,green2", false };
        yield return new object[] { 1, "green1,green2", "green3", 0, 500, "", "green1,green2", false };
        yield return new object[] { 0, "green1,green2", "green3", 0, 500, "", "green1,green2", true };
        // ... one land and 300 given: the level's cap C decides (450, 500, 600)
        foreach (var (lvl, cap) in new[] { (0, 450), (1, 500), (2, 600) })
        {
            // The cap itself is accepted and one less is refused. After the 300 the robot pays,
            // the caps leave it 150, 200 and 300 net for a land worth 200.
            yield return new object[] { lvl, "green1", "green2,green3", 300, cap, "", "green1", true };
            yield return new object[] { lvl, "green1", "green2,green3", 300, cap - 1, "", "green1", false };
        }
        // rule 5: no set changes; the robot keeps a land of an almost-complete colour
        yield return new object[] { 2, "red1", "", 0, 1000, "", "red1", false };
        // Unlike red1, which is one land short of the red pair, blue1 alone is far enough from a
        // set to be sold at a good price.
        yield return new object[] { 2, "blue1", "", 0, 1000, "", "blue1", true };
        yield return new object[] { 2, "blue1", "", 0, 240, "", "blue1", false };
        // The price must be beaten, not just met: 150 at level 0, 195 at level 1 and 240 at level
        // 2 are refused, and one more is accepted.
        yield return new object[] { 0, "blue1", "", 0, 151, "", "blue1", true };
        yield return new object[] { 0, "blue1", "", 0, 150, "", "blue1", false };
        yield return new object[] { 1, "blue1", "", 0, 196, "", "blue1", true };
        yield return new object[] { 1, "blue1", "", 0, 195, "", "blue1", false };
        yield return new object[] { 2, "blue1", "", 0, 241, "", "blue1", true };
        // a trade that breaks the robot's set is refused whatever it pays
        yield return new object[] { 0, "brown1,brown2,brown3", "", 0, 5000, "", "brown1", false };
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_answer_to_a_trade_offer(int lvl, string mine, string theirs, int pay, int receive, string get, string give, bool accept)
    {
        level(lvl);
        e.own(-1, split(mine));
        e.own(9, split(theirs));
        // Amounts and land lists are seen from the robot's side: it hands over pay and give, and
        // gets receive and get.
        react("offer", new OfferCmd(9, -1, pay, receive, split(get).Select(e.sq).ToList(), split(give).Select(e.sq).ToList()));
        Assert.Equal(accept, e.bodies<TradeAnswerRequestCmd>("trade_response").Single().accept);
    }

    [Fact]
    public void On_the_big_board_a_single_land_of_a_colour_may_be_traded()
    {
        // On the regular board a level 2 robot refuses this same deal, red1 for 1000, so the
        // board's name is what turns the answer.
        e.mapName = "BigBoard";
        e.own(-1, "red1");
        react("offer", new OfferCmd(9, -1, 0, 1000, new List<int>(), new List<int> { e.sq("red1") }));
        Assert.True(e.bodies<TradeAnswerRequestCmd>("trade_response").Single().accept);
    }

    [Fact]
    public void An_offer_to_another_seat_is_not_answered()
    {
        // The offer is addressed to -2, and seat -1 must not answer for it.
        react("offer", new OfferCmd(9, -2, 0, 1000, new List<int>(), new List<int>()));
        Assert.Empty(e.sent);
    }

    [Fact]
    public void Team_mates_offers_are_refused_from_humans_and_ignored_from_robots()
    {
        // Needs its own table, because the shared one has no teams. With four seats the pairs are
        // 9 with -1 and -2 with -3.
        var t = RobotHarness.create(new GameOptions { players = 4, teams = true, robotLevels = new[] { 2, 2, 2 } });
        var r = t.robot();
        r.forward = false;
        Assert.True(r.isSameTeam(9, -1) && r.isSameTeam(-2, -3));
        r.robotReact(-1, "offer", new OfferCmd(9, -1, 0, 1000, new List<int>(), new List<int>()));
        // The human gets an explicit refusal, while the robot's partner below gets no reply at
        // all.
        Assert.False(r.bodies<TradeAnswerRequestCmd>("trade_response").Single().accept);
        r.sent.Clear();
        r.robotReact(-2, "offer", new OfferCmd(-3, -2, 0, 1000, new List<int>(), new List<int>()));
        Assert.Empty(r.sent);
    }

    [Theory]
    // standing on 30: the first die reaches orange1, the second orange2, both orange3
    [InlineData(2, 0, "9", "", "9", 2)]
    [InlineData(2, 0, "", "9", "9", 1)]
    [InlineData(2, 0, "9", "-1", "9", 2)]
    [InlineData(2, 0, "", "", "", 3)]
    [InlineData(2, 0, "9", "9", "", 3)]
    [InlineData(1, 0, "9", "", "9", 3)]
    [InlineData(0, 0, "9", "", "9", 3)]
    [InlineData(2, 2, "9", "", "9", 3)]
    public void The_die_that_costs_least(int lvl, int jail, string owner1, string owner2, string owner3, int index)
    {
        // Index 1 or 2 picks one die and 3 the sum. A free land and the robot's own both cost
        // nothing, and when all three squares are free the sum wins. Levels 0 and 1, and a robot
        // in jail, take the sum even where a single die would be cheaper.
        level(lvl);
        robot.jailNumTurnsSkip = jail;
        robot.placeIndex = 30;
        e.dice1Value = 1;
        e.dice2Value = 2;
        foreach (var (id, owner) in new[] { ("orange1", owner1), ("orange2", owner2), ("orange3", owner3) })
            if (owner != "") e.own(int.Parse(owner), id);
        react("choose_dice_please", new ChooseDicePleaseCmd());
        Assert.Equal(index, e.bodies<ChooseDiceRequestCmd>("choose_dice").Single().diceIndex);
    }

    [Fact]
    public void Taxes_cost_more_than_the_wheel()
    {
        // from 35 the first die (4) reaches tax2, the second (5) the start square, both the wheel on 4
        robot.placeIndex = 35;
        // The sum of nine wraps round the 40 squares: 35 + 9 = 44, which is square 4. The sum must
        // win over the start square as well as over the tax.
        e.dice1Value = 4;
        e.dice2Value = 5;
        react("choose_dice_please", new ChooseDicePleaseCmd());
        Assert.Equal(3, e.bodies<ChooseDiceRequestCmd>("choose_dice").Single().diceIndex);
    }

    [Fact]
    public void Olympics_on_its_best_land_and_lightning_on_the_best_land_of_another()
    {
        e.own(-1, "orange1", "pink3");
        e.land("pink3").numHouses = 1;
        e.own(9, "green1");
        e.land("green1").numHouses = 2;
        // Both commands get the same mixed list, so the robot itself has to tell its own lands
        // from those of others. Pink3 beats orange1 by its house.
        var lands = new List<int> { e.sq("orange1"), e.sq("pink3"), e.sq("green1") };
        react("olympics_select", new OlympicSelectCmd(lands));
        react("lighting_select", new LightingSelectCmd(lands));
        Assert.Equal(e.sq("pink3"), e.bodies<OlympicsRequestCmd>("olympics_request").Single().landID);
        Assert.Equal(e.sq("green1"), e.bodies<LightingRequestCmd>("lighting_request").Single().landID);

        e.sent.Clear();
        // Green1 is the one land here owned by another seat. Once mortgaged it is no target, so no
        // request goes out; the empty list below is passed over in the same way.
        e.land("green1").isMortaged = true;
        react("lighting_select", new LightingSelectCmd(lands));
        react("olympics_select", new OlympicSelectCmd(new List<int>()));
        Assert.Empty(e.sent);
    }

    [Fact]
    public void A_trap_or_bed_goes_on_one_of_the_offered_squares()
    {
        var lands = new List<int> { 0, 20, 11 };
        react("trap_bed_select", new TrapBedSelectCmd(lands) { isTrap = true });
        var r = e.bodies<TrapBedRequestCmd>("trap_bed_request").Single();
        Assert.Contains(r.landID, lands);
        Assert.True(r.isTrap);
        // An empty list leaves nothing to choose from: the robot writes a trace and sends nothing,
        // so the single request counted next is still the earlier one.
        react("trap_bed_select", new TrapBedSelectCmd(new List<int>()));
        Assert.Single(e.sent);
        Assert.Contains("Robot is unable to trap/bed", h.traces);
    }

    [Theory]
    [InlineData(true, true, true, "escape_jail,roll_dices_request")]
    [InlineData(true, true, false, "roll_dices_request")]
    [InlineData(false, true, true, "")]
    public void At_the_start_of_its_turn_it_leaves_jail_with_its_card_and_rolls(bool enableRoll, bool inJail, bool card, string requests)
    {
        react("current_player_turn", new CurrentPlayerCmd(-1, enableRoll, inJail, card));
        // The names are joined in the order sent, so this also proves that the card is played
        // before the roll. With rolling disabled even a robot holding the card does nothing.
        Assert.Equal(requests, string.Join(",", e.names));
        if (card && enableRoll) Assert.Equal("card", e.bodies<JailEscapeRequestCmd>("escape_jail").Single().type);
    }

    [Fact]
    public void Another_seats_turn_is_only_watched()
    {
        react("current_player_turn", new CurrentPlayerCmd(-2, true, false, false));
        Assert.Empty(e.sent);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Immunity_is_used_when_a_dear_rent_lies_six_to_nine_squares_ahead(int blue1Houses, bool immune)
    {
        // from square 4, seven ahead is blue1: rent 150 with two houses, 50 with one
        robot.placeIndex = 4;
        // Without an immunity in hand there would be nothing to spend. A rent of 150 is dear
        // enough to use it and 50 is not; the request must come before the roll it protects.
        robot.hasImmunity = true;
        e.own(9, "blue1");
        e.land("blue1").numHouses = blue1Houses;
        react("current_player_turn", new CurrentPlayerCmd(-1, true, false, false));
        Assert.Equal(immune ? "immune_request,roll_dices_request" : "roll_dices_request", string.Join(",", e.names));
    }

    [Fact]
    public void Refused_bids_out_of_turn_drop_out_and_a_build_is_announced()
    {
        react("bid_land_response", new BidLandResponseCmd { errorCode = SinglePlayerController.ERRCODE_NOT_YOUR_TURN });
        react("bid_land_response", new BidLandResponseCmd { errorCode = SinglePlayerController.ERRCODE_NOT_ENOUGH_MONEY });
        react("build_response", new Message { errorCode = SinglePlayerController.ERRCODE_BUILD_IMPOSSIBLE });
        react("build_response", new Message());
        // Four replies give just two requests: one drop-out for the two refused bids, and one chat
        // message for the two build replies.
        Assert.Equal("give_land,room_message", string.Join(",", e.names));
        Assert.Equal("***just build house***", e.bodies<ChatRoomRequestCmd>("room_message").Single().message);
        Assert.Contains(h.traces, t => t.Contains("##PREVENTING FREEZE. INVESTIGATE!!!"));
    }

    /// <summary>
    /// Splitting an empty string would give one empty id, which would then be looked up as a land;
    /// an empty field has to mean no lands.
    /// </summary>
    private static string[] split(string csv) => csv.Length == 0 ? Array.Empty<string>() : csv.Split(',');
}
