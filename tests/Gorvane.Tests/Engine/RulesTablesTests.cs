/*
 * Pins the engine's rule tables to literal values, so a changed square, price, deck or card order
 * fails here by name. The tests read RulesTables directly and build no engine, so they can run in
 * any order. Board squares are plain names, and the first theory ties them to the ids of the
 * property cards, while later tests fix chosen positions, the second ring of DeepBoard and the
 * card values. Property and strategy cards come from factory methods and are requested afresh
 * inside the tests, whereas layouts, decks and wheel entries are read from shared tables.
 */
using Gorvane.engine;

namespace Gorvane.Tests.Engine;

public class RulesTablesTests
{
    /// <summary>
    /// Takes its rows from the table itself, so a newly added layout runs through the theory
    /// without an edit here. Only the expected count of ten then has to be raised.
    /// </summary>
    public static IEnumerable<object[]> LayoutNames => RulesTables.maps.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(LayoutNames))]
    public void Every_layout_has_its_fixed_squares_and_size(string layout)
    {
        var squares = RulesTables.maps[layout];
        // A single ring is four sides of ten squares, which is why the corners asserted next stand
        // at 0, 10, 20 and 30. DeepBoard adds an inner ring of 24, giving 64.
        Assert.Equal(layout == "DeepBoard" ? 64 : 40, squares.Length);
        Assert.Equal("start", squares[0]);
        Assert.Equal("none", squares[10]);
        Assert.Equal("parking", squares[20]);
        Assert.Equal("prison", squares[30]);
        // every other square is a special square or a card of the property table
        var cards = RulesTables.newProperties().Select(p => p.id).ToHashSet();
        var specials = new[] { "chest", "chance", "wheel", "roulette", "tax1", "tax2", "train11", "train22", "train33", "train44" };
        // The index test drops the corners, whose names belong to neither set. On DeepBoard it
        // also passes over 40, 50 and 60, which Deep_board_inner_ring compares by name.
        foreach (var s in squares.Where((_, i) => i % 10 != 0))
            Assert.True(cards.Contains(s) || specials.Contains(s), $"{layout}: unknown square {s}");
        Assert.Equal(10, RulesTables.maps.Count);
    }

    /// <summary>
    /// Square 14 is given for all ten layouts because it tells several of them apart. The remaining
    /// rows sample squares where a layout has its own arrangement, so swapping two tables shows up
    /// even when both are well formed.
    /// </summary>
    [Theory]
    [InlineData("regular", 14, "grey1")]
    [InlineData("ChristmasBoard", 14, "grey1")]
    [InlineData("MessyBoard", 14, "grey1")]
    [InlineData("BigBoard", 14, "grey1")]
    [InlineData("FancyBoard", 14, "roulette")]
    [InlineData("HelloweenBoard", 14, "roulette")]
    [InlineData("DeepBoard", 14, "roulette")]
    [InlineData("GorvaneBoard", 14, "blue3")]
    [InlineData("SpilledBoard", 14, "brown2")]
    [InlineData("CrossBoard", 14, "pink1")]
    [InlineData("regular", 39, "tax2")]
    [InlineData("regular", 5, "train1")]
    [InlineData("FancyBoard", 1, "wheel")]
    [InlineData("FancyBoard", 37, "tax2")]
    [InlineData("GorvaneBoard", 4, "tax1")]
    [InlineData("GorvaneBoard", 13, "lamp")]
    [InlineData("GorvaneBoard", 27, "water")]
    [InlineData("MessyBoard", 3, "red1")]
    [InlineData("SpilledBoard", 13, "roulette")]
    [InlineData("CrossBoard", 7, "train1")]
    [InlineData("CrossBoard", 33, "tax2")]
    [InlineData("BigBoard", 9, "white1")]
    [InlineData("BigBoard", 29, "black1")]
    [InlineData("BigBoard", 21, "litegreen2")]
    public void Named_squares(string layout, int square, string name)
        => Assert.Equal(name, RulesTables.maps[layout][square]);

    [Fact]
    public void Christmas_is_regular_and_Helloween_differs_only_on_14()
    {
        Assert.Equal(RulesTables.maps["regular"], RulesTables.maps["ChristmasBoard"]);
        // Both layouts have 40 squares, so indexing up to 39 stays in range. Collecting the
        // differing indexes, rather than checking square 14 alone, also proves that the other 39
        // agree.
        var diff = Enumerable.Range(0, 40).Where(i => RulesTables.maps["regular"][i] != RulesTables.maps["HelloweenBoard"][i]);
        Assert.Equal(new[] { 14 }, diff);
        // The outer ring of DeepBoard has to follow any edit to HelloweenBoard, since the first 40
        // squares are compared one by one.
        Assert.Equal(RulesTables.maps["HelloweenBoard"], RulesTables.maps["DeepBoard"].Take(40));
    }

    [Fact]
    public void Deep_board_inner_ring()
    {
        // Inner squares follow directly after the outer ring, so position n of this array is board
        // square 40 + n.
        var inner = RulesTables.maps["DeepBoard"].Skip(40).ToArray();
        Assert.Equal(new[]
        {
            "hospital", "white1", "chance", "train11", "tax2", "litegreen1", "internet", "litegreen2",
            "chest", "train22", "wheel", "purple1", "lamp", "purple2", "grey1", "train33",
            "chance", "black1", "water", "black2", "wheel", "train44", "chest", "white2",
        }, inner);
        // all 39 cards stand on the two-ring board, the inner stations as twins of the outer ones
        var deep = RulesTables.maps["DeepBoard"];
        Assert.All(RulesTables.newProperties(), p => Assert.Contains(p.id, deep));
        // IndexOf returns the first match, so these numbers also prove that the inner station
        // names do not occur on the outer ring. For example, train22 is tenth in the inner list,
        // at offset 9, and 40 + 9 = 49.
        Assert.Equal(new[] { 43, 49, 55, 61 }, new[] { "train11", "train22", "train33", "train44" }.Select(s => Array.IndexOf(deep, s)));
    }

    /// <summary>
    /// The length of the rents array depends on the type: six entries for a land, four for a
    /// station and none for a company, which also has zero building costs.
    /// </summary>
    [Theory]
    [InlineData("darkblue1", "land", "darkblue", new[] { 5, 18, 30, 90, 160, 250 }, 25, 50, 50)]
    [InlineData("red2", "land", "red", new[] { 80, 200, 600, 1400, 1700, 2000 }, 200, 200, 200)]
    [InlineData("grey1", "land", "grey", new[] { 22, 44, 88, 555, 666, 777 }, 100, 100, 100)]
    [InlineData("yellow3", "land", "yellow", new[] { 40, 100, 300, 750, 925, 1100 }, 120, 150, 150)]
    [InlineData("black2", "land", "black", new[] { 50, 130, 390, 900, 1100, 1275 }, 160, 200, 200)]
    [InlineData("train3", "station", "", new[] { 25, 50, 100, 200 }, 100, 0, 0)]
    [InlineData("water", "company", "", new int[0], 75, 0, 0)]
    public void Property_cards(string id, string type, string color, int[] rents, int mortage, int house, int hotel)
    {
        // Single throws when an id is missing or occurs twice, so the lookup checks uniqueness as
        // well.
        var p = RulesTables.newProperties().Single(x => x.id == id);
        Assert.Equal((type, color, mortage, house, hotel), (p.type, p.colorID, p.mortage, p.houseCost, p.hotelCost));
        Assert.Equal(rents, p.rents);
        // A new card must carry no game state: no buildings, not mortgaged, and owner 0, which
        // means nobody owns it.
        Assert.Equal((0, false, false, 0), (p.numHouses, p.hasHotel, p.isMortaged, p.ownerID));
    }

    [Fact]
    public void Property_table_order_prices_and_groups()
    {
        var props = RulesTables.newProperties();
        Assert.Equal(39, props.Length);
        Assert.Equal("darkblue1", props[0].id);
        Assert.Equal("internet", props[38].id);
        // The price is checked as twice the mortage value: red2 has 200 and so costs 400, a
        // station has 100 and costs 200, and a company has 75 and costs 150.
        Assert.Equal(400, 2 * props.Single(p => p.id == "red2").mortage);
        Assert.Equal(50, 2 * props.Single(p => p.id == "darkblue1").mortage);
        Assert.All(props.Where(p => p.type == "station"), p => Assert.Equal(200, 2 * p.mortage));
        Assert.All(props.Where(p => p.type == "company"), p => Assert.Equal(150, 2 * p.mortage));
        Assert.Equal(new[] { "lamp", "water", "hospital", "internet" }, props.Where(p => p.type == "company").Select(p => p.companyType));
        // The expected group sizes add up to 31 lands. With the four companies above, that leaves
        // four of the 39 cards for the stations.
        var groups = props.Where(p => p.type == "land").GroupBy(p => p.colorID).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int>
        {
            ["darkblue"] = 2, ["brown"] = 3, ["blue"] = 3, ["green"] = 3, ["yellow"] = 3, ["pink"] = 3, ["orange"] = 3,
            ["red"] = 2, ["grey"] = 1, ["white"] = 2, ["purple"] = 2, ["litegreen"] = 2, ["black"] = 2,
        }, groups);
        // each engine gets its own cards
        Assert.NotSame(props[0], RulesTables.newProperties()[0]);
    }

    [Fact]
    public void Decks()
    {
        var chest = RulesTables.BASE_COMMUNITY_CARDS;
        var chance = RulesTables.BASE_CHANCE_CARDS;
        Assert.Equal(15, chest.Count);
        Assert.Equal(chest.Count, chest.Distinct().Count());
        Assert.Equal(27, chance.Count);
        Assert.Equal("commchest_gotojail", chest[0]);
        Assert.Equal("commchest_strrep40x115", chest[14]);
        Assert.Equal("chance_gotojail", chance[0]);
        Assert.Equal("chance_propertyrep25x100", chance[26]);
        var counts = chance.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(2, counts["chance_gotojail"]);
        Assert.Equal(1, counts["chance_propertyrep25x100"]);
        // Chance cards may repeat, unlike chest cards, so the names occurring exactly twice are
        // listed. The ordinal sort makes the comparison independent of dictionary order and of the
        // machine's culture.
        Assert.Equal(new[] { "chance_gotofirstunowned", "chance_gotojail", "chance_gotonextstation", "chance_immunity", "chance_jailbreak", "chance_tornado" },
            counts.Where(kv => kv.Value == 2).Select(kv => kv.Key).OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void Wheel_roulette_strategy_and_prebought_tables()
    {
        Assert.Equal(16, RulesTables.WHEEL_OF_FORTUNE_INDEX_MAP.Count);
        Assert.Equal("bankruptcy", RulesTables.WHEEL_OF_FORTUNE_INDEX_MAP[0]);
        Assert.Equal("=1000", RulesTables.WHEEL_OF_FORTUNE_INDEX_MAP[11]);
        Assert.Equal("-200", RulesTables.WHEEL_OF_FORTUNE_INDEX_MAP[15]);
        Assert.Equal(new[] { 100, 200, 400, 700, 1000 }, RulesTables.ROULETTE_WIN_AMOUNTS);
        var cards = RulesTables.newStrategyCards();
        Assert.Equal(19, cards.Length);
        Assert.Equal(19, cards.Select(c => c.id).Distinct().Count());
        // Pairs each card with its index before filtering, so the test fixes positions as well as
        // the number of cards of a selType. Reordering the table breaks it even if no card
        // changes.
        Assert.Equal(new[] { 4, 5, 10, 11, 12, 13, 14 }, cards.Select((c, i) => (c, i)).Where(t => t.c.selType == 1).Select(t => t.i));
        Assert.Equal(new[] { 8, 16, 17, 18 }, cards.Select((c, i) => (c, i)).Where(t => t.c.selType == 2).Select(t => t.i));
        Assert.All(cards, c => Assert.False(c.canUse));
        // Range(2, 7) yields the player counts 2 to 8, so the first expected value, 8, belongs to
        // two players and the last, 2, to eight.
        Assert.Equal(new[] { 8, 6, 5, 4, 3, 3, 2 }, Enumerable.Range(2, 7).Select(n => RulesTables.NUM_RAND_LANDS_FOR_PLAYERS[n]));
    }
}
