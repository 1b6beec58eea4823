/*
 * Puts a robot at the end of its turn on a prepared board and checks what it then asks the engine
 * to do: build, trade, raise money, redeem, travel or end the turn. A test hands out lands, calls
 * turnOf to set the current seat and its money, then finish, which makes the robot decide at once.
 * Requests can be read from e straight away, while delayed steps such as the turn's completion
 * need h.advance to move the game clock. In the default table -1 and -2 are robots and 9 is a
 * human.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

/// <summary>A robot offered the end of its turn; its requests are carried out by the engine.</summary>
public class RobotEndOfTurnTests
{
    private EngineHarness h;
    private RecordingRobotController e;

    /// <summary>
    /// xUnit builds a new instance for each test case, so lands, money and recorded requests never
    /// carry over from one row to the next.
    /// </summary>
    public RobotEndOfTurnTests()
    {
        (h, e) = table(new GameOptions { players = 3, robotLevels = new[] { 2, 2 } });
    }

    private static (EngineHarness, RecordingRobotController) table(GameOptions o)
    {
        var h = RobotHarness.create(o);
        var e = h.robot();
        // the robot under test plays between the others; the turn then passes to the first seat
        e.places = e.players.Select(p => p!.id).ToList();
        return (h, e);
    }

    /// <summary>
    /// Sets the state of a seat that has already rolled and may finish. The returned object is the
    /// engine's own player data, so a test can still change it before calling finish, as the travel
    /// test does with placeIndex.
    /// </summary>
    private PlrData turnOf(int robot, int money)
    {
        var d = e.getPlrData(robot)!;
        e.currentPlayerID = robot;
        d.canFinish = true;
        d.rolled = true;
        d.money = money;
        return d;
    }

    /// <summary>
    /// canEnd is false only in the tests where the robot is in debt; there it has to raise money or
    /// give up before the turn can end.
    /// </summary>
    private void finish(int robot, bool canEnd) => e.robotReact(robot, "finish_round_please", new FinishTurnCmd(canEnd));

    /// <summary>
    /// Keeps the order of sending, so a comparison checks sequence as well as time. The query is
    /// lazy and reads e.sent when it is enumerated.
    /// </summary>
    private IEnumerable<(long ms, string name)> requests(params string[] names)
        => e.sent.Where(s => names.Contains(s.name)).Select(s => (s.ms, s.name));

    /// <summary>When the robot's turn was completed, by the robot or by the trade handling for it.</summary>
    private long completedAt => h.transcript.Single(s => s.name == "complete_round_response" && s.to.StartsWith("robot:")).ms;

    [Fact]
    public void It_builds_where_it_keeps_200_and_ends_the_turn_after_the_builds_are_shown()
    {
        e.mapName = "BigBoard";
        e.own(-1, "litegreen1", "litegreen2");
        e.land("litegreen2").numHouses = 1;
        e.land("litegreen1").numHouses = 1;
        turnOf(-1, 700);
        finish(-1, true);
        h.advance(1200);
        // Both builds go out at 0 ms and together cost 300, taking 700 down to 400. The end of the
        // turn follows only after 1200 ms, hence the advance above.
        Assert.Equal(new[] { (0L, "build"), (0L, "build"), (1200L, "complete_round") }, requests("build", "complete_round"));
        Assert.Equal((2, 2), (e.land("litegreen1").numHouses, e.land("litegreen2").numHouses));
        Assert.Equal(400, e.getPlrData(-1)!.money);
        Assert.True(e.bodies<CompleteRoundRequestCmd>("complete_round").Single().success);
    }

    [Theory]
    [InlineData(325, true)]
    [InlineData(324, false)]
    public void A_hotel_at_a_strategy_cards_price(int money, bool built)
    {
        // With the multiplier the hotel costs 250 * 0.5 = 125. From 325 that leaves exactly 200
        // and it is built; from 324 it would leave 199 and it is not. The hotel on litegreen2
        // leaves litegreen1 as the only land to build on.
        e.mapName = "BigBoard";
        e.strategyCards = true;
        e.housePriceMultiplier = 0.5f;
        e.own(-1, "litegreen1", "litegreen2");
        e.land("litegreen1").numHouses = 4;
        e.land("litegreen1").hotelCost = 250;
        e.land("litegreen2").hasHotel = true;
        turnOf(-1, money);
        finish(-1, true);
        Assert.Equal(built, e.names.Contains("build"));
        Assert.Equal(built, e.land("litegreen1").hasHotel);
    }

    [Fact]
    public void It_buys_the_land_of_its_colour_from_another_robot_at_four_times_its_mortgage_value()
    {
        // brown3 is the last land of the robot's brown set. Its mortgage value is 60, so the price
        // is 240: the buyer goes from 1500 to 1260 and the seller from 100 to 340. Between robots
        // the trade is over within finish, with no offer to answer.
        e.own(-1, "brown1", "brown2");
        e.own(-2, "brown3");
        turnOf(-1, 1500);
        e.getPlrData(-2)!.money = 100;
        finish(-1, true);
        var over = (TradeOverCmd)h.named("trade_over").First().message;
        Assert.Equal((-1, -2, 240, 0), (over.offererID, over.offeredID, over.offererPay, over.offeredPay));
        Assert.Equal(new[] { e.sq("brown3") }, over.offeredGive);
        Assert.Empty(over.offererGive!);
        Assert.Equal((-1, 1260, 340), (e.land("brown3").ownerID, e.getPlrData(-1)!.money, e.getPlrData(-2)!.money));
        h.advance(3000);
        // completedAt uses Single, so this also fails if robots were sent more than one
        // completion.
        Assert.Equal(3000, completedAt);
    }

    [Theory]
    [InlineData(241, true)]
    [InlineData(240, false)]
    public void A_direct_purchase_needs_more_money_than_the_price(int money, bool bought)
    {
        // The comparison is strict: exactly 240 does not buy a land priced at 240, 241 does.
        e.own(-1, "brown1", "brown2");
        e.own(-2, "brown3");
        turnOf(-1, money);
        finish(-1, true);
        Assert.Equal(bought ? -1 : -2, e.land("brown3").ownerID);
    }

    /// <summary>
    /// The answer comes at 1000 ms and the turn ends 2500 ms later, at 3500, whether it was yes or
    /// no. With null nobody answers and the turn ends at 15000.
    /// </summary>
    [Theory]
    [InlineData(true, 2500 + 1000)]
    [InlineData(false, 2500 + 1000)]
    [InlineData(null, 15000)]
    public void A_human_is_offered_the_land_and_the_turn_ends_after_the_answer(bool? accept, long completion)
    {
        e.own(-1, "brown1", "brown2");
        e.own(9, "brown3");
        turnOf(-1, 1500);
        finish(-1, true);
        var offer = e.bodies<TradeOfferRequestCmd>("offer_trade").Single();
        Assert.Equal((9, 240, 0), (offer.playerID, offer.pay, offer.receive));
        Assert.Equal(new[] { e.sq("brown3") }, offer.get);
        Assert.Empty(offer.give!);
        Assert.Single(h.local("offer"));
        h.advance(1000);
        if (accept is { } a) h.request(9, "trade_response", new TradeAnswerRequestCmd(a));
        h.advance(20000);
        Assert.Equal(completion, completedAt);
        Assert.Equal(accept == true ? -1 : 9, e.land("brown3").ownerID);
        // Only an explicit refusal is remembered; silence leaves the land open to a later offer.
        Assert.Equal(accept == false, e.getPlrData(-1)!.robotNotOfferAgain!.Contains("brown3"));
        Assert.Null(e.robotFinishTurnPending);
    }

    [Fact]
    public void An_offer_left_unanswered_is_withdrawn_with_the_turn()
    {
        e.own(-1, "brown1", "brown2");
        e.own(9, "brown3");
        turnOf(-1, 1500);
        finish(-1, true);
        Assert.NotNull(e.currentPlayerOffer);
        h.advance(15000);
        Assert.Null(e.currentPlayerOffer);
        // A known balance of 0 makes a payment triggered by the late answer visible.
        e.getPlrData(-1)!.money = 0;
        h.request(9, "trade_response", new TradeAnswerRequestCmd(true));
        Assert.Equal(9, e.land("brown3").ownerID);
        Assert.Empty(h.named("trade_over"));
        Assert.Equal(0, e.getPlrData(-1)!.money);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void No_trade_is_looked_for_with_two_complete_sets(int sets, bool offers)
    {
        // Two blue lands make blue3, held by the human, worth asking for. Brown is the first
        // complete set; the second row adds red, which needs just two lands, and the offer stops.
        e.own(-1, "blue1", "blue2", "brown1", "brown2", "brown3");
        if (sets == 2) e.own(-1, "red1", "red2");
        // mortgaged lands keep the sets from being built on
        e.land("brown1").isMortaged = e.land("red1").isMortaged = true;
        e.own(9, "blue3");
        turnOf(-1, 1000);
        finish(-1, true);
        Assert.Equal(offers, e.names.Contains("offer_trade"));
    }

    [Fact]
    public void A_refused_land_is_asked_for_again_by_another_robot_only()
    {
        e.own(-1, "brown1", "brown2");
        e.own(9, "brown3");
        turnOf(-1, 1500);
        finish(-1, true);
        h.request(9, "trade_response", new TradeAnswerRequestCmd(false));
        // The turn ends 2500 ms after the answer, so this lets it finish before the next one is
        // set up.
        h.advance(3000);
        // Without clearing, the offer of the first turn would still be among the names checked
        // below.
        e.sent.Clear();

        turnOf(-1, 1500);
        finish(-1, true);
        Assert.DoesNotContain("offer_trade", e.names);
        h.advance(5000);

        // The refusal is kept in the data of the robot that asked, so the other robot, now holding
        // the same two lands, may still ask for brown3.
        e.own(-2, "brown1", "brown2");
        turnOf(-2, 1500);
        finish(-2, true);
        Assert.Equal(-2, e.sent.Single(s => s.name == "offer_trade").id);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(13, false)]
    public void Only_the_first_four_human_seats_are_offered_trades(int owner, bool offered)
    {
        (h, e) = table(new GameOptions { passAndPlay = true, players = 6, robots = 1 });
        var robot = e.players.Single(p => p!.id < 0)!.id;
        e.own(robot, "brown1", "brown2");
        e.own(owner, "brown3");
        turnOf(robot, 1500);
        finish(robot, true);
        Assert.Equal(offered, e.names.Contains("offer_trade"));
    }

    [Theory]
    [InlineData("train1", 250, 376, true)]
    [InlineData("train1", 250, 375, false)]
    [InlineData("train1,train2", 300, 500, true)]
    [InlineData("train1,train2", 300, 450, false)]
    [InlineData("train1,train2,train3", 400, 601, true)]
    [InlineData("train1,train2,train3", 400, 600, false)]
    public void A_station_is_bought_from_a_robot_owning_one(string stations, int price, int money, bool bought)
    {
        // The price rises with the stations already owned: 250, 300, then 400. The rows fit a rule
        // that money must exceed one and a half times the price: 375 is refused and 376 accepted
        // for 250, and 600 refused and 601 accepted for 400.
        e.own(-1, stations.Split(','));
        e.own(-2, "train4");
        turnOf(-1, money);
        finish(-1, true);
        Assert.Equal(bought ? -1 : -2, e.land("train4").ownerID);
        if (bought) Assert.Equal(price, ((TradeOverCmd)h.local("trade_over").Single().message).offererPay);
    }

    [Theory]
    [InlineData("train1", 200, 400)]
    [InlineData("train1,train2", 250, 400)]
    [InlineData("train1,train2,train3", 300, 600)]
    public void A_station_offer_to_a_human_pays_by_the_robots_station_count(string stations, int min, int max)
    {
        e.own(-1, stations.Split(','));
        e.own(9, "train4");
        // The price is drawn at random, so the offer is repeated to sample it. The clock stands
        // still meanwhile, so no pending turn completes between rounds, and turnOf resets the
        // money each time.
        for (var i = 0; i < 40; i++)
        {
            turnOf(-1, 1000);
            finish(-1, true);
        }
        var pays = e.bodies<TradeOfferRequestCmd>("offer_trade").Select(o => o.pay).ToList();
        Assert.Equal(40, pays.Count);
        Assert.All(pays, pay => Assert.InRange(pay, min, max));
        // the whole range is drawn, not only the part the counts share
        Assert.Contains(pays, pay => pay < min + 50);
        Assert.Contains(pays, pay => pay > max - 50);
        Assert.Equal(new[] { e.sq("train4") }, e.bodies<TradeOfferRequestCmd>("offer_trade").First().get);
        Assert.Equal("train4", e.robotFinishTurnPending!.landID);
    }

    [Theory]
    [InlineData("darkblue1", "darkblue2", 200)]
    [InlineData("brown1,brown2", "brown3", 240)]
    [InlineData("red1", "red2", 500)]
    public void A_land_offer_to_a_human_pays_four_times_its_mortgage_value_within_200_to_500(string mine, string wanted, int pay)
    {
        // brown3 shows the plain product, 4 * 60 = 240; the other two rows land on the ends of the
        // range, 200 and 500.
        e.own(-1, mine.Split(','));
        e.own(9, wanted);
        turnOf(-1, 1000);
        finish(-1, true);
        var offer = e.bodies<TradeOfferRequestCmd>("offer_trade").Single();
        Assert.Equal((pay, 0), (offer.pay, offer.receive));
        Assert.Empty(offer.give!);
        Assert.Equal(new[] { e.sq(wanted) }, offer.get);
    }

    [Theory]
    [InlineData("brown1,brown2,purple2", "brown3,purple1", "brown3", "purple2", 160)]
    [InlineData("blue1,blue2,white1", "blue3,white2", "blue3", "white1", 0)]
    public void A_land_the_human_needs_is_offered_in_exchange(string mine, string theirs, string wanted, string swap, int receive)
    {
        // The human already holds a land of the swapped colour. The robot pays nothing in either
        // row, and may ask for money on top: 160 with purple2, none with white1.
        e.own(-1, mine.Split(','));
        e.own(9, theirs.Split(','));
        turnOf(-1, 1000);
        finish(-1, true);
        var offer = e.bodies<TradeOfferRequestCmd>("offer_trade").Single();
        Assert.Equal((0, receive), (offer.pay, offer.receive));
        Assert.Equal(new[] { e.sq(swap) }, offer.give);
        Assert.Equal(new[] { e.sq(wanted) }, offer.get);
    }

    [Theory]
    [InlineData(700, true)]
    [InlineData(799, true)]
    [InlineData(800, false)]
    public void Short_of_money_it_pays_for_a_land_with_a_single_land_of_its_own(int money, bool withLand)
    {
        // Below 800 the robot gives red1 and no money; from 800 on it pays the usual 240 and keeps
        // red1.
        e.own(-1, "brown1", "brown2", "red1");
        e.own(9, "brown3");
        turnOf(-1, money);
        finish(-1, true);
        var offer = e.bodies<TradeOfferRequestCmd>("offer_trade").Single();
        Assert.Equal(withLand ? 0 : 240, offer.pay);
        Assert.Equal(withLand ? new[] { e.sq("red1") } : Array.Empty<int>(), offer.give);
    }

    [Fact]
    public void In_debt_it_mortgages_lands_outside_sets_then_sells_houses_until_in_the_black()
    {
        // The orange set is complete, so green1 is mortgaged first and the set is touched only by
        // selling its houses. The three steps raise 300, from -250 to 50, and success is true
        // because the balance is no longer negative.
        e.own(-1, "green1", "orange1", "orange2", "orange3");
        e.land("orange1").numHouses = 2;
        turnOf(-1, -250);
        finish(-1, false);
        Assert.Equal("mortage_unmortage,sell,sell,complete_round", string.Join(",", requests("mortage_unmortage", "sell", "complete_round").Select(r => r.name)));
        Assert.True(e.land("green1").isMortaged);
        Assert.Equal(0, e.land("orange1").numHouses);
        Assert.True(e.bodies<CompleteRoundRequestCmd>("complete_round").Single().success);
        Assert.Equal(50, e.getPlrData(-1)!.money);
    }

    [Fact]
    public void In_debt_with_nothing_to_raise_it_gives_up()
    {
        // A lone station is not mortgaged to cover the debt, so the only request is complete_round
        // with success false, and the robot goes bankrupt.
        e.own(-1, "train1");
        turnOf(-1, -250);
        finish(-1, false);
        Assert.Equal("complete_round", string.Join(",", e.names));
        Assert.False(e.bodies<CompleteRoundRequestCmd>("complete_round").Single().success);
        Assert.True(e.getPlrData(-1)!.bancrpted);
    }

    [Fact]
    public void With_nothing_else_to_do_it_redeems_a_station()
    {
        e.own(-1, "train1");
        e.land("train1").isMortaged = true;
        turnOf(-1, 700);
        finish(-1, true);
        var redeem = e.bodies<MortageRequestCmd>("mortage_unmortage").Single();
        // mortaging is false for redeeming and the land is named by its square number.
        Assert.Equal((e.sq("train1"), false), (redeem.landID, redeem.mortaging));
        Assert.False(e.land("train1").isMortaged);
    }

    [Fact]
    public void Standing_on_its_station_it_travels_to_the_farthest_one()
    {
        e.own(-1, "train1", "train2", "train3");
        var d = turnOf(-1, 300);
        // Square 5 is the station it stands on. Of its other two stations the one at 25 is chosen,
        // and landID here is a square number.
        d.placeIndex = 5;
        finish(-1, true);
        Assert.Equal(25, e.bodies<TravelRequestCmd>("travel").Single().landID);
    }
}
