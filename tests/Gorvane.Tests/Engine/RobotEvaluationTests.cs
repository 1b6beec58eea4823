/*
 * Checks the judgements a robot bases its decisions on, by calling the engine's queries directly
 * instead of playing a turn. The first class sets owners, buildings and mortgages on a fresh
 * engine and compares counts, orders and board positions with exact answers. The second holds a
 * hand of strategy cards and asks getAIStrategyCard many times, because that choice is partly
 * random and only its frequency can be tested.
 */
using Gorvane.engine;

namespace Gorvane.Tests.Engine;

public class RobotEvaluationTests
{
    private static SinglePlayerController engine(string map = "regular")
    {
        var e = RobotHarness.create(new GameOptions { players = 3, robotLevels = new[] { 2, 2 }, map = map }).engine;
        e.mapName = map;
        return e;
    }

    /// <summary>
    /// Splitting an empty text would give one empty id, which names no land, so rows without lands
    /// need an empty array.
    /// </summary>
    private static string[] ids(string csv) => csv.Length == 0 ? Array.Empty<string>() : csv.Split(',');

    /// <summary>
    /// With true, the almost complete colours are listed once for each land owned, hence brown
    /// twice. A lone grey1 counts as a set and is also listed as almost complete. Stations and
    /// companies are ignored, and blue1 alone is too far from a set to be listed.
    /// </summary>
    [Theory]
    [InlineData("regular", "brown1,brown2,darkblue1", 0, "brown,brown,darkblue", "brown1,brown2,darkblue1")]
    [InlineData("regular", "brown1,brown2,brown3,grey1", 2, "grey", "")]
    [InlineData("regular", "train1,lamp,red1,red2,blue1", 1, "", "blue1")]
    [InlineData("BigBoard", "orange1,orange2", 1, "", "")]
    [InlineData("BigBoard", "orange1,brown1,brown2", 1, "orange", "orange1")]
    public void Colour_sets_as_the_robot_counts_them(string map, string owned, int sets, string almost, string outside)
    {
        var e = engine(map);
        var props = ids(owned).Select(e.land).ToArray();
        Assert.Equal(sets, e.getNumNeighbourhoods(props));
        Assert.Equal(ids(almost), e.getAlmostNeighbourhoodProps(props, true));
        Assert.Equal(ids(outside), e.getNonNeighbourhoodProps(props).Select(p => p.id));
    }

    /// <summary>
    /// With false the query gives land ids in place of colours. The complete red pair is left out.
    /// </summary>
    [Fact]
    public void Almost_complete_lands_by_name_list_each_land()
        => Assert.Equal(new[] { "brown1", "brown2", "grey1" },
            engine().getAlmostNeighbourhoodProps(new[] { "brown1", "brown2", "grey1", "red1", "red2" }.Select(engine().land), false));

    /// <summary>
    /// The size of a set depends on the board: orange2 completes a pair on BigBoard. On the regular
    /// board grey1 is critical even to a robot owning nothing, while red2 needs red1 first.
    /// </summary>
    [Theory]
    [InlineData("regular", "brown1,brown2", "brown3", true)]
    [InlineData("regular", "brown1", "brown2", false)]
    [InlineData("regular", "", "grey1", true)]
    [InlineData("regular", "red1", "red2", true)]
    [InlineData("regular", "", "red2", false)]
    [InlineData("BigBoard", "orange1", "orange2", true)]
    [InlineData("BigBoard", "", "orange2", false)]
    public void A_land_is_critical_when_it_would_complete_a_set(string map, string owned, string land, bool critical)
    {
        var e = engine(map);
        e.own(-1, ids(owned));
        Assert.Equal(critical, e.isLandCritical(land, -1));
    }

    [Fact]
    public void Lands_are_worth_their_price_or_their_mortgage_value_when_mortgaged()
    {
        var e = engine();
        e.land("green1").isMortaged = true;
        Assert.Equal(220, e.getLandsCost(new[] { e.sq("brown3"), e.sq("green1") }));
    }

    [Theory]
    [InlineData("brown1", "red2", 0)]
    [InlineData("", "red2", 1)]
    [InlineData("brown1", "", -1)]
    [InlineData("red1", "brown1", -1)]
    public void The_change_in_complete_sets_of_a_trade(string give, string receive, int change)
    {
        var e = engine();
        e.own(-1, "brown1", "brown2", "brown3", "red1");
        e.own(9, "red2");
        // The lands received come before those given. Giving brown1 for red2 breaks brown and
        // completes red, so the change is 0; red2 for nothing gives 1.
        Assert.Equal(change, e.getNeighbDifference(-1, ids(receive).Select(e.sq), ids(give).Select(e.sq)));
    }

    [Theory]
    [InlineData(600, "")]
    [InlineData(601, "train2,brown1,green1,lamp")]
    [InlineData(2000, "train2,brown1,green1,green3,lamp")]
    public void Mortgaged_properties_the_robot_can_redeem_in_order(int money, string expected)
    {
        var e = engine();
        // Owned in a different order from the expected one, to show that the query sorts: station,
        // then lands, then company. Money must exceed 600 for anything to be listed, and 601 is
        // still too little for green3.
        e.own(-1, "lamp", "green3", "green1", "train2", "brown1");
        foreach (var id in new[] { "lamp", "green3", "green1", "train2", "brown1" }) e.land(id).isMortaged = true;
        e.getPlrData(-1)!.money = money;
        Assert.Equal(ids(expected), e.getMortgagedProps(-1).Select(p => p.id));
    }

    [Fact]
    public void Lands_are_sold_from_houses_before_hotels_the_most_built_first()
    {
        var e = engine();
        e.land("blue1").numHouses = 1;
        e.land("blue2").hasHotel = true;
        e.land("blue3").numHouses = 3;
        var options = e.getSellOptions(new[] { "blue1", "blue2", "blue3", "green1" }.Select(e.land));
        // green1 has no buildings and is left out. The hotel comes last, after even a single
        // house.
        Assert.Equal(new[] { "blue3", "blue1", "blue2" }, options.Select(p => p.id));
    }

    [Theory]
    [InlineData("GorvaneBoard", "lamp,water,red1,brown1,brown2,grey1,train1", "lamp,water,red1")]
    [InlineData("regular", "lamp,red1,brown1,brown2,grey1", "red1")]
    public void Single_lands_come_after_companies_on_the_boards_with_companies(string map, string owned, string expected)
    {
        var e = engine(map);
        // Lands of almost complete colours, grey1 and the station are dropped. On the regular
        // board lamp is dropped as well, leaving only red1.
        Assert.Equal(ids(expected), e.getSinglePropsOrCompany(ids(owned).Select(e.land).ToList()).Select(p => p.id));
    }

    [Fact]
    public void Stations_of_a_list_in_order()
    {
        var e = engine();
        Assert.Equal(new[] { "train3", "train1" },
            e.getPlayerStations(new[] { "train3", "red1", "train1", "lamp" }.Select(e.land)).Select(p => p.id));
    }

    /// <summary>
    /// The regular board wraps at 40: 38 + 6 = 44 becomes 4. On DeepBoard squares 40 to 63 form a
    /// ring of their own with 24 squares, so 60 + 6 = 66 becomes 42, and three back from 41 is 62.
    /// </summary>
    [Theory]
    [InlineData("regular", 1, 3, 38, 4)]
    [InlineData("regular", 38, 6, 35, 4)]
    [InlineData("DeepBoard", 41, 6, 62, 47)]
    [InlineData("DeepBoard", 60, 6, 57, 42)]
    [InlineData("DeepBoard", 63, 9, 60, 48)]
    public void Squares_ahead_and_three_behind_as_the_robot_counts_them(string map, int square, int k, int behind3, int ahead)
    {
        var e = engine(map);
        Assert.Equal(behind3, e.robotSquareBehind3(square));
        Assert.Equal(ahead, e.robotSquareAhead(square, k));
    }
}

public class RobotStrategyCardTests
{
    /// <summary>
    /// At a share of 0.28 the standard deviation over 4000 draws is about 0.007, so the tolerance
    /// of 0.03 used below is wide enough for chance yet tells 0.10 from 0.19.
    /// </summary>
    private const int Draws = 4000;
    private readonly SinglePlayerController e;
    private readonly PlrData robot;

    public RobotStrategyCardTests()
    {
        e = RobotHarness.create(new GameOptions { players = 3, robotLevels = new[] { 2, 2 }, strategy = true, seed = 9 }).engine;
        e.places = new List<int> { -2, -1, 9 };
        robot = e.getPlrData(-1)!;
    }

    private double playedShare(params string[] hand)
    {
        // The hand is set once for all draws: getAIStrategyCard only picks a card and does not use
        // it up.
        robot.strategyCards = hand;
        return Enumerable.Range(0, Draws).Count(_ => e.getAIStrategyCard(-1) != null) / (double)Draws;
    }

    [Theory]
    // the wheel card: one time in ten in the walk, then one in ten of the rest by the fallback
    [InlineData("blue_wheeloffortune", false, 0.19)]
    // back three squares from square 1 is square 38 (red2), whose rent is 0 only while it is mortgaged
    [InlineData("brown_goback3", true, 0.28)]
    [InlineData("brown_goback3", false, 0.10)]
    public void How_often_a_card_is_played(string card, bool red2Mortgaged, double share)
    {
        // The share 0.28 fits one in five plus a tenth of the rest: 0.2 + 0.8 * 0.1. With rent due
        // on red2 only the fallback's 0.10 remains.
        robot.placeIndex = 1;
        e.land("red2").isMortaged = red2Mortgaged;
        Assert.InRange(playedShare(card), share - 0.03, share + 0.03);
    }

    [Theory]
    [InlineData(9, 3, 1.0)]
    [InlineData(-1, 3, 0.10)]
    [InlineData(9, 1, 0.10)]
    public void Immunity_is_played_before_a_rent_of_300_or_more_six_to_nine_squares_ahead(int owner, int houses, double share)
    {
        // seven squares from 4 is blue1: rent 450 with three houses, 50 with one
        robot.placeIndex = 4;
        // On its own land, or with a rent of only 50, the robot has no reason for immunity and
        // just the fallback plays it.
        e.own(owner, "blue1");
        e.land("blue1").numHouses = houses;
        Assert.InRange(playedShare("yellow_immunity"), share - 0.03, share + 0.03);
    }

    [Fact]
    public void The_auction_card_goes_on_an_unowned_land_of_an_almost_complete_colour()
    {
        e.own(-1, "brown1", "brown2");
        // The unusable card comes first in the hand, so it must be passed over. selectionID
        // carries the square of the land to auction.
        robot.strategyCards = new[] { "blue_avoidbankruptcy", "grey_auction" };
        var played = e.getAIStrategyCard(-1)!;
        Assert.Equal(("grey_auction", e.sq("brown3")), (played.cardID, played.selectionID));
    }

    /// <summary>
    /// Zero in all draws shows that even the one-in-ten fallback skips a card that cannot be used.
    /// </summary>
    [Fact]
    public void Cards_that_cannot_be_used_are_never_played()
        => Assert.Equal(0, playedShare("blue_avoidbankruptcy"));
}
