/*
 * Checks strategy cards on the engine inside EngineHarness: the options a card offers, the codes a
 * refusal returns, and what a played card changes and sends. The engine tests build a table,
 * arrange owners, money or hands, and then read the recorded transcript, traces and seat data. A
 * dictionary of effects feeds one shared test, and another test compares its card ids with the
 * rule tables. The class at the end plays robot-only games until they are over. Setup has to come
 * before the transcript is cleared, because expected commands are matched from its first entry.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class StrategyCardTests
{
    /// <summary>
    /// A strategy-card game of pass-and-play humans 9, 10, 11 (turn order 9, 10, 11); seat 9 is current on
    /// square 14 and has not rolled, 10 stands on 33 and 11 on 2.
    /// </summary>
    private static EngineHarness table(int players = 3, bool teams = false)
    {
        var h = new EngineHarness(new GameOptions { players = players, passAndPlay = true, strategy = true, teams = teams });
        h.start();
        // The turn walks backwards through places, so the list is reversed: three players give 11,
        // 10, 9, and 9 is followed by 10, then 11.
        h.engine.places = Enumerable.Range(9, players).Reverse().ToList();
        h.engine.currentPlayerID = 9;
        h.engine.passToPlayer(9);
        // Zeroed dice leave no earlier throw behind that could count as a double when the turn
        // goes on.
        h.engine.dice1Value = h.engine.dice2Value = h.engine.dice3Value = 0;
        // Hands are emptied so that a test holds only the cards it gives out itself.
        foreach (var p in h.engine.players) p!.customData!.strategyCards = Array.Empty<string>();
        h.data(9).placeIndex = 14;
        h.data(10).placeIndex = 33;
        if (players > 2) h.data(11).placeIndex = 2;
        // One prepared throw of 1 and 2 makes the automatic roll after a refused card predictable,
        // and it is not a double.
        h.engine.fixedRolls = new Queue<DicePair>(new[] { new DicePair(1, 2, 0) });
        h.clear();
        return h;
    }

    /// <summary>
    /// Writes owner, houses and hotel together, so a second call on the same square replaces the
    /// earlier building state. Owner 0 stands for the bank.
    /// </summary>
    private static void own(EngineHarness h, int square, int seat, int houses = 0, bool hotel = false)
    {
        var c = h.engine.propertyAt(square)!;
        (c.ownerID, c.numHouses, c.hasHotel) = (seat, houses, hotel);
    }

    /// <summary>
    /// Puts the transcript on one line: replies show their error code as name:code, other commands
    /// show their delay as name@timeout. Order and repeats therefore count in a comparison.
    /// </summary>
    private static string timeline(EngineHarness h)
        => string.Join(" ", h.transcript.Select(s => s.name + (s.name.EndsWith("_response") ? ":" + s.message.errorCode : "@" + s.timeout)));

    private static void play(EngineHarness h, string card, int selection = 0, int seat = 9)
        => h.request(seat, "play_strategy_card", new PlayStrategyCardRequestCmd(card, selection));

    // card, setup, expected (options, canUse, selType)
    public static IEnumerable<object[]> Options()
    {
        // In these rows selType 0 goes with cards that take no selection, 1 with options that are
        // seat ids and 2 with options that are squares.
        object[] row(string label, string card, Action<EngineHarness> setup, int[] options, bool canUse, int selType, int seats = 3, bool teams = false)
            => new object[] { label, card, setup, options, canUse, selType, seats, teams };

        Action<EngineHarness> none = _ => { };
        // Zero is not yet debt: the card becomes usable at -1, as the next row shows.
        yield return row("avoid bankruptcy at 0", "blue_avoidbankruptcy", h => h.data(9).money = 0, new int[0], false, 0);
        yield return row("avoid bankruptcy in debt", "blue_avoidbankruptcy", h => h.data(9).money = -1, new int[0], true, 0);
        yield return row("wheel", "blue_wheeloffortune", none, new int[0], true, 0);
        yield return row("100 per house, nothing built", "purple_100_per_house", none, new int[0], false, 0);
        // Buildings of the player's own do not make the card usable; some other seat must have
        // built.
        yield return row("100 per house, only own houses", "purple_100_per_house", h => own(h, 7, 9, 1), new int[0], false, 0);
        yield return row("100 per house, another's hotel", "purple_100_per_house", h => own(h, 7, 10, 0, true), new int[0], true, 0);
        // Seats 9 and 10 are on one team here, yet a house of seat 10 is enough to make the card
        // usable.
        yield return row("100 per house, a team mate's house counts", "purple_100_per_house", h => own(h, 7, 10, 1), new int[0], true, 0, 4, true);
        // Every card goes to seat 10 first and then square 25 back to owner 0, so 25 is the only
        // square left to auction.
        yield return row("auction, one bank card left", "grey_auction", h => { foreach (var p in h.engine.properties) p.ownerID = 10; h.engine.propertyAt(25)!.ownerID = 0; }, new[] { 25 }, true, 2);
        yield return row("auction, bank empty", "grey_auction", h => { foreach (var p in h.engine.properties) p.ownerID = 10; }, new int[0], false, 2);
        // Land counts whoever owns it, the player's own 37 included, but land still with the bank
        // is not offered.
        yield return row("olympics on every unmortgaged land", "yellow_olympics", h => { own(h, 12, 10); own(h, 37, 9); }, new[] { 12, 37 }, true, 2);
        yield return row("lightning with no owned land", "yellow_lightning", none, new int[0], false, 2);
        // Options follow the order of places, here 11, 10, 9, with the player left out; the
        // expected arrays are order-sensitive.
        yield return row("steal from every other seat", "purple_steal", none, new[] { 11, 10 }, true, 1);
        // With places set to 12, 10, 11, 9 the team mate 10 is dropped and the order 12, 11
        // remains.
        yield return row("jail only the other team", "red_put_plr_in_jail", none, new[] { 12, 11 }, true, 1, 4, true);
        yield return row("swap alone at the table", "brown_swap_place_with_other_player", h => h.engine.places = new List<int> { 9 }, new int[0], false, 1, 2);
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void Play_options_per_card(string label, string card, Action<EngineHarness> setup, int[] options, bool canUse, int selType, int seats, bool teams)
    {
        var h = table(seats, teams);
        // Replaces the order that table() set, so that the two teams alternate around the table: 9
        // and 10 against 11 and 12.
        if (teams) h.engine.places = new List<int> { 12, 10, 11, 9 };
        setup(h);
        var o = h.engine.getStrategyCardOptions(card, 9)!;
        Assert.True(options.SequenceEqual(o.options!), label + ": " + string.Join(",", o.options!));
        Assert.Equal((card, canUse, selType), (o.id, o.canUse, o.selType));
        // After the options are requested, the engine's own entry for the card must carry the same
        // canUse as the returned object.
        Assert.Equal(canUse, h.engine.getStrategyCardByID(card)!.canUse);
    }

    [Fact]
    public void Trap_options_are_the_trap_squares_and_unknown_cards_have_none()
    {
        var h = table();
        Assert.Equal(h.engine.getTrapBedLands(), h.engine.getStrategyCardOptions("yellow_trap", 9)!.options);
        // Null is the answer both for a card id missing from the table and, below, for a seat
        // without data; an empty options array means something else, a known card with nothing to
        // select.
        Assert.Null(h.engine.getStrategyCardOptions("red_nonsense", 9));
        Assert.Null(h.engine.getStrategyCardOptions("yellow_immunity", 77));
    }

    /// <summary>
    /// The tests do not stop at the first failure: each one that fails sends its own reply. Code 20
    /// is a card not in the hand, 19 an id not in the table, 21 a selection outside the options, 22
    /// a card that cannot be used now. For an unknown id neither 21 nor 22 is added.
    /// </summary>
    [Theory]
    [InlineData("not held", "purple_steal", 10, new string[0], "20")]
    [InlineData("not held, wrong seat", "purple_steal", 9, new string[0], "20,21")]
    [InlineData("held, not in the table", "red_nonsense", 0, new[] { "red_nonsense" }, "19")]
    [InlineData("neither held nor in the table", "red_nonsense", 0, new string[0], "20,19")]
    [InlineData("wrong selection", "purple_steal", 42, new[] { "purple_steal" }, "21")]
    [InlineData("cannot use now", "blue_avoidbankruptcy", 0, new[] { "blue_avoidbankruptcy" }, "22")]
    [InlineData("wrong selection of an unusable card", "yellow_lightning", 12, new[] { "yellow_lightning" }, "21,22")]
    public void A_refused_card_is_answered_per_failing_test_then_the_engine_rolls(string label, string card, int selection, string[] hand, string codes)
    {
        var h = table();
        h.data(9).strategyCards = hand;
        play(h, card, selection);
        var replies = h.named("play_strategy_card_response").Select(s => s.message.errorCode.ToString());
        Assert.True(codes == string.Join(",", replies), label);
        // The trace names only the last code, so for "20,21" it reads 21.
        Assert.Contains(h.traces, t => t.StartsWith("Strategy card not played! errCode: " + codes.Split(',').Last() + " card:" + card + " autoRoll: True"));
        // A refusal before the dice still costs the player the chance to wait: the engine rolls at
        // once, and the hand stays as it was.
        Assert.True(h.data(9).rolled);
        Assert.Single(h.named("player_rolled"));
        Assert.Equal(hand, h.data(9).strategyCards);
        Assert.Empty(h.named("strategy_card_played"));
    }

    /// <summary>
    /// The turn test comes first and ends the handling: seat 10 holds the card and selects a valid
    /// seat, yet gets code 1 alone. In the second half seat 9 is current but neither holds the card
    /// nor is in debt, which gives 20 and 22.
    /// </summary>
    [Fact]
    public void Out_of_turn_only_code_1_and_no_roll_after_the_dice()
    {
        var h = table();
        h.data(10).strategyCards = new[] { "purple_steal" };
        play(h, "purple_steal", 9, seat: 10);
        Assert.Equal("play_strategy_card_response:1", timeline(h));
        Assert.False(h.data(10).rolled);

        // a refusal after the roll answers and rolls no more
        h.data(9).rolled = true;
        h.clear();
        play(h, "blue_avoidbankruptcy");
        Assert.Equal("play_strategy_card_response:20 play_strategy_card_response:22", timeline(h));
        Assert.Contains(h.traces, t => t.StartsWith("Strategy card not played! errCode: 22 card:blue_avoidbankruptcy autoRoll: False"));
    }

    /// <summary>
    /// The selection is tested against the options at the time of play, not those shown earlier.
    /// Square 12 is offered, then bought, so it gives 21; other bank land remains, so the card
    /// itself stays usable and 22 is not sent.
    /// </summary>
    [Fact]
    public void An_auction_card_for_a_land_bought_meanwhile_is_refused_with_code_21()
    {
        var h = table();
        h.data(9).strategyCards = new[] { "grey_auction" };
        Assert.Contains(12, h.engine.getStrategyCardOptions("grey_auction", 9)!.options!);
        own(h, 12, 10);
        play(h, "grey_auction", 12);
        Assert.Equal("21", string.Join(",", h.named("play_strategy_card_response").Select(s => s.message.errorCode)));
    }

    /// <summary>
    /// One case of the shared test. The commands string leaves out the leading
    /// strategy_card_played, setup runs before the transcript is cleared, and advance is the number
    /// of milliseconds to run before commands and check are compared.
    /// </summary>
    private sealed record Effect(string card, int selection, Action<EngineHarness> setup, string commands, Action<EngineHarness>? check = null, int advance = 0);

    private static readonly Action<EngineHarness> none = _ => { };

    /// <summary>
    /// Keyed by test label, which may say more than the card id. The number after @ is the delay
    /// carried in the command, while ms is the harness clock when it was sent: buy_auction_please@0
    /// at 3490 was sent late without a delay of its own, whereas goto_land@2500 went out at once.
    /// </summary>
    private static readonly Dictionary<string, Effect> Effects = new()
    {
        ["blue_avoidbankruptcy"] = new("blue_avoidbankruptcy", 0, h => h.data(9).money = -300,
            "update_money@2500 play_options@2600 finish_round_please@2700", h => Assert.Equal(1, h.data(9).money)),
        ["blue_wheeloffortune"] = new("blue_wheeloffortune", 0, none, "wheel_please@2500", h =>
        {
            h.request(9, "wheel", new WheelRequest(10));
            Assert.Equal(0, h.named("wheel_response").Single().message.errorCode);
        }),
        ["brown_goback3 wraps to square 38 and lands there"] = new("brown_goback3", 0, h => h.data(9).placeIndex = 1,
            "go_back@2500 buy_auction_please@0", h => Assert.Equal((38, 3490L), (((BuyAuctionCmd)h.named("buy_auction_please").Single().message).landID, h.named("buy_auction_please").Single().ms)), 3490),
        ["brown_goforward3"] = new("brown_goforward3", 0, none, "goto_land@2500 buy_auction_please@0",
            h => Assert.Equal((17, 3490L), (h.data(9).placeIndex, h.named("buy_auction_please").Single().ms)), 3490),
        ["brown_gotolocofanotherplayer"] = new("brown_gotolocofanotherplayer", 10, none, "goto_land@2500 buy_auction_please@0",
            h => Assert.Equal(33, ((BuyAuctionCmd)h.named("buy_auction_please").Single().message).landID), 3490),
        ["brown_swap_place_with_other_player"] = new("brown_swap_place_with_other_player", 10, none, "goto_land@2500 goto_land@2500 buy_auction_please@0",
            h => Assert.Equal((33, 14), (h.data(9).placeIndex, h.data(10).placeIndex)), 3490),
        ["green_house_upgrade_minus50"] = new("green_house_upgrade_minus50", 0, none, "play_options@2600 finish_round_please@2700",
            h => Assert.Equal(100, h.engine.buildPrice(h.engine.propertyAt(37)!))),
        ["green_house_upgrade_plus50"] = new("green_house_upgrade_plus50", 0, none, "play_options@2600 finish_round_please@2700",
            h => Assert.Equal(300, h.engine.buildPrice(h.engine.propertyAt(37)!))),
        ["grey_auction"] = new("grey_auction", 12, none, "player_bid@0", h =>
        {
            // The player opens with a bid of 1 without asking. The next bidder is 11, although 10
            // would be next to take a turn.
            var bid = (PlayerBidCmd)h.named("player_bid").Single().message;
            Assert.Equal((12, 1, 9, true), (bid.landID, bid.bid, bid.playerID, bid.isFirstBid));
            Assert.Equal((11, 1), (h.engine.currentBidderID, h.engine.bids["land12"]));
        }),
        ["purple_100_per_house"] = new("purple_100_per_house", 0, h => { own(h, 37, 10, 0, true); own(h, 38, 10, 2); own(h, 7, 11, 1); own(h, 12, 9, 3); },
            "update_money@3500 play_options@3600 finish_round_please@3700",
            h => Assert.Equal((1500, 1300, 1400), (h.data(9).money, h.data(10).money, h.data(11).money))),
        ["purple_steal may take the target below 0"] = new("purple_steal", 10, h => h.data(10).money = 100,
            "update_money@2500 play_options@2600 finish_round_please@2700", h => Assert.Equal((1750, -150), (h.data(9).money, h.data(10).money))),
        ["red_put_plr_in_jail"] = new("red_put_plr_in_jail", 10, none, "goto_land@2500 play_options@5660 finish_round_please@5760", h =>
        {
            Assert.Equal((10, 3, 1), (h.data(10).placeIndex, h.data(10).jailNumTurnsSkip, h.data(10).jailEntrances));
            Assert.True(((GoToLandCmd)h.named("goto_land").Single().message).isJail);
        }),
        ["red_put_plr_in_parking"] = new("red_put_plr_in_parking", 10, h => h.engine.freeParkingMoney = 500,
            "goto_land@2500 play_options@7460 finish_round_please@7560", h => Assert.Equal((20, 1500), (h.data(10).placeIndex, h.data(10).money)), 10000),
        ["red_put_plr_start pays no salary"] = new("red_put_plr_start", 10, none,
            "goto_land@2500 play_options@4910 finish_round_please@5010", h => Assert.Equal((0, 1500), (h.data(10).placeIndex, h.data(10).money)), 10000),
        ["red_put_plr_toyou"] = new("red_put_plr_toyou", 10, none,
            "goto_land@2500 play_options@6380 finish_round_please@6480", h => Assert.Equal(14, h.data(10).placeIndex), 10000),
        ["yellow_immunity rolls for the player 3.5 s later"] = new("yellow_immunity", 0, none, "immunity@2500 player_rolled@0", h =>
        {
            // Immunity is switched on for this turn, while hasImmunity stays false.
            Assert.Equal((true, false), (h.data(9).immunityActive, h.data(9).hasImmunity));
            Assert.Equal(3500L, h.named("player_rolled").Single().ms);
        }, 3500),
        ["yellow_lightning"] = new("yellow_lightning", 12, h => { own(h, 12, 10); h.data(9).lightingSelection = true; },
            "lighting@2500 play_options@2600 finish_round_please@2700", h => Assert.Equal((12, false), (h.engine.lightingLandID, h.data(9).lightingSelection))),
        ["yellow_olympics"] = new("yellow_olympics", 12, h => { own(h, 12, 10); h.data(9).olympicSelection = true; },
            "olympics@2500 play_options@2600 finish_round_please@2700", h => Assert.Equal((12, false), (h.engine.olympicsLandID, h.data(9).olympicSelection))),
        ["yellow_trap"] = new("yellow_trap", 12, none, "trap_bed@2600 play_options@4600 finish_round_please@4700",
            h => Assert.Equal((12, true), (h.engine.trapLandID, ((TrapBedCmd)h.named("trap_bed").Single().message).isTrap))),
    };

    /// <summary>
    /// Only the label is handed to the theory: Effect is private, so a public test method could not
    /// take it as a parameter.
    /// </summary>
    public static IEnumerable<object[]> EffectNames => Effects.Keys.Select(k => new object[] { k });

    /// <summary>
    /// A card added to the rule tables without an effect entry fails here. The comparison uses the
    /// card field, as labels can differ from ids, and sorts both sides so that table order is
    /// irrelevant.
    /// </summary>
    [Fact]
    public void The_effect_table_covers_every_card()
        => Assert.Equal(RulesTables.newStrategyCards().Select(c => c.id).Order(), Effects.Values.Select(e => e.card).Distinct().Order());

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_card_effect_with_its_commands_and_delays(string label)
    {
        var e = Effects[label];
        var h = table();
        // The played card sits between two others. When it is itself the wheel or the trap card
        // the hand holds it twice, and one copy must remain.
        h.data(9).strategyCards = new[] { "blue_wheeloffortune", e.card, "yellow_trap" };
        e.setup(h);
        h.clear();
        play(h, e.card, e.selection);
        // Timed steps run only when the harness clock is moved, so this has to come before the
        // commands are compared.
        if (e.advance > 0) h.advance(e.advance);
        var played = (StrategyCardPlayedCmd)h.transcript[0].message;
        Assert.Equal(("strategy_card_played", 9, e.card), (h.transcript[0].name, played.playerID, played.cardID));
        Assert.Equal(e.commands, string.Join(" ", h.transcript.Skip(1).Select(s => s.name + "@" + s.timeout)));
        // Playing a card takes the place of the roll, even for cards that send no player_rolled.
        Assert.True(h.data(9).rolled);
        // only the played copy leaves the hand
        var rest = new List<string> { "blue_wheeloffortune", e.card, "yellow_trap" };
        rest.Remove(e.card);
        Assert.Equal(rest, h.data(9).strategyCards);
        e.check?.Invoke(h);
    }

    [Fact]
    public void A_card_played_after_the_roll_takes_effect_the_same_way()
    {
        var h = table();
        h.data(9).strategyCards = new[] { "purple_steal" };
        h.data(9).rolled = true;
        play(h, "purple_steal", 11);
        Assert.Equal((1750, 1250), (h.data(9).money, h.data(11).money));
    }

    /// <summary>
    /// Seat 37 with a hotel and 38 with two houses belong to different members of the rival team,
    /// and the 200 for both is read from the first of them: 1500 - 2 x 100 = 1300. The mate's house
    /// at 7 costs nothing.
    /// </summary>
    [Fact]
    public void In_a_team_game_each_other_team_pays_once_for_its_built_lands()
    {
        var h = table(4, true);
        h.engine.places = new List<int> { 12, 10, 11, 9 };
        // Mate and rivals are looked up by teamID, so the test does not depend on how seats are
        // dealt into teams.
        var mate = h.engine.players.First(p => p!.id != 9 && p.customData!.teamID == h.data(9).teamID)!.id;
        var rivals = h.engine.players.Where(p => p!.customData!.teamID != h.data(9).teamID).Select(p => p!.id).ToArray();
        own(h, 37, rivals[0], 0, true);
        own(h, 38, rivals[1], 2);
        own(h, 7, mate, 1);
        h.data(9).strategyCards = new[] { "purple_100_per_house" };
        play(h, "purple_100_per_house");
        Assert.Equal((1500, 1300), (h.data(9).money, h.data(rivals[0]).money));
    }
}

public class StrategyCardGameTests
{
    /// <summary>
    /// The seed is part of each case, and the run must contain at least one played card; a change
    /// in robot play or random use can leave a case without one.
    /// </summary>
    [Theory]
    [InlineData(4, "regular", 2, true)]
    [InlineData(3, "DeepBoard", 3, false)]
    [InlineData(4, "BigBoard", 6, false)]
    public void Robots_play_strategy_card_games_to_the_end(int seats, string map, int seed, bool teams)
    {
        var o = RobotHarness.robotsOnly(seats, map, seed) with { strategy = true, teams = teams, freeParking = true };
        var h = RobotHarness.playToEnd(o, TimeSpan.FromDays(7));
        Assert.NotEmpty(h.named("game_over"));
        Assert.NotEmpty(h.named("strategy_card_played"));
        Assert.DoesNotContain(h.traces, t => t.Contains(" failed: "));
        // A timer still waiting after the end would act on a finished game.
        Assert.Equal(0, h.scheduler.PendingCount);
    }
}
