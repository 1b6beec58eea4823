/*
 * Pins down what startGame does before any seat acts: the first commands and their timeouts, the
 * seat and turn order, and the dealing of lands, cards and decks. Each test builds a harness,
 * starts it and reads the transcript or the engine's state. No script is attached and the
 * scheduler is not advanced, so only what is delivered during the start call is seen. Engine or
 * host settings that steer the start must be made before it. Where chance matters, a test compares
 * seeds or goes through a range of them.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class GameStartTests
{
    /// <summary>
    /// Leaves out the JSON, so that order, recipient and timing can be compared apart from the
    /// message bodies.
    /// </summary>
    private static string brief(Sent s) => $"{s.ms} {s.to} {s.name} {s.timeout}";

    [Fact]
    public void Golden_transcript_of_a_two_seat_solo_start()
    {
        // Two seats with robot level 0 keep a fixed order, so the expected ids do not hang on a
        // shuffle.
        var h = new EngineHarness(new GameOptions { robotLevels = new[] { 0 } });
        h.start();
        Assert.Equal(new[]
        {
            "0 local players_info 0",
            "0 local start 0",
            "0 robot:-1 start 0",
            "0 local update_properties 0",
            "0 robot:-1 update_properties 0",
            "0 local current_player_turn 0",
            "0 robot:-1 current_player_turn 0",
            "0 local play_options 0",
        }, h.transcript.Select(brief));
        // ToDictionary throws on a repeated key, so this also requires that no recipient gets the
        // same command twice during the start.
        var json = h.transcript.ToDictionary(s => s.to + " " + s.name, s => s.json);
        Assert.Equal("{\"errorCode\":0,\"timeout\":0,\"playersInfo\":[{\"id\":9,\"nickname\":\"Ann\",\"externalID\":\"0\",\"gender\":\"male\",\"vip\":false,\"client\":\"windows\",\"avatar\":\"\",\"extras\":{\"pawn\":\"\",\"dice\":\"\",\"PS4_OnlineID\":\"\",\"house\":\"\"},\"rank\":1,\"language\":null},{\"id\":-1,\"nickname\":\"Robot 1\",\"externalID\":\"0\",\"gender\":\"male\",\"vip\":false,\"client\":\"windows\",\"avatar\":\"\",\"extras\":{\"pawn\":\"\",\"dice\":\"\",\"PS4_OnlineID\":\"\",\"house\":\"\"},\"rank\":1,\"language\":null}],\"gameType\":\"regular\"}",
            json["local players_info"]);
        // The places array runs backwards: the seats are 9 and -1, and the message carries -1
        // first.
        Assert.Equal("{\"errorCode\":0,\"timeout\":0,\"timeToThink\":0,\"places\":[-1,9],\"startMoney\":1500,\"pawns\":[],\"teams\":null,\"playerColors\":[{\"playerID\":9,\"colorID\":\"blue\"},{\"playerID\":-1,\"colorID\":\"pink\"}],\"speedMoveAfter\":0,\"jailRent\":false,\"preboughtLands\":false,\"isFastGame\":false,\"speedDice\":false,\"auctionMode\":false,\"strategyCards\":false,\"capitalWin\":0,\"rentalWin\":0,\"isTeams\":false}",
            json["local start"]);
        Assert.Equal("{\"errorCode\":0,\"timeout\":0,\"currentPlayerID\":9,\"enableRoll\":true,\"inJail\":false,\"hasJailCard\":false}",
            json["local current_player_turn"]);
        Assert.Equal("{\"errorCode\":0,\"timeout\":0,\"canSell\":false,\"canBuild\":false,\"canMortage\":false,\"canUnmortage\":false,\"buildOnLands\":[],\"sellOnLands\":[],\"mortageAvailableLands\":[],\"unmortageAvailableLands\":[],\"canTravel\":false,\"travelAvailableLands\":[]}",
            json["local play_options"]);
        var props = (UpdatePropertiesCmd)h.named("update_properties").First().message;
        Assert.Equal(new[] { 9, -1 }, props.players!.Select(p => p.playerID));
        Assert.Equal(27, props.bankProperties!.Count);
        // Only the beginning of this long body is compared: both hands empty and the first bank
        // land. The count above covers the rest of the list by number only.
        Assert.StartsWith("{\"errorCode\":0,\"timeout\":0,\"players\":[{\"playerID\":9,\"properties\":[]},{\"playerID\":-1,\"properties\":[]}],\"bankProperties\":[{\"id\":\"land2\",\"name\":\"darkblue1\",\"type\":\"land\"",
            json["local update_properties"]);
        Assert.Equal(1500, h.data(9).money);
    }

    [Fact]
    public void The_same_seed_starts_the_same_game_and_another_seed_another()
    {
        string[] run(int seed)
        {
            var h = new EngineHarness(new GameOptions { players = 6, robotLevels = new[] { 2 }, prebought = true, seed = seed });
            h.start();
            // The chance deck is added to the lines so that its shuffle is compared even where no
            // command reveals it.
            return h.lines().Append(string.Join(",", h.engine.chanceCards)).ToArray();
        }
        Assert.Equal(run(7), run(7));
        Assert.NotEqual(run(7), run(8));
    }

    [Fact]
    public void A_robot_that_begins_is_announced_after_2500_ms_and_gets_its_options_at_once()
    {
        // Who begins depends on the seed, so throwaway games are started until one gives the turn
        // to a robot, known by its negative id. First throws if none of the 50 seeds does. Level 1
        // is needed because level 0 with two seats does not shuffle.
        var seed = Enumerable.Range(1, 50).First(s =>
        {
            var t = new EngineHarness(new GameOptions { robotLevels = new[] { 1 }, seed = s });
            t.start();
            return t.engine.currentPlayerID < 0;
        });
        // A fresh harness with the seed just found repeats that same start.
        var h = new EngineHarness(new GameOptions { robotLevels = new[] { 1 }, seed = seed });
        h.start();
        Assert.Equal(2500, h.named("current_player_turn").First().timeout);
        // The options go to the robot alone and with timeout 0, although the turn itself is
        // announced with 2500.
        Assert.Equal(new[] { "robot:-1 play_options 0" }, h.named("play_options").Select(s => $"{s.to} {s.name} {s.timeout}"));
    }

    [Theory]
    [InlineData(2, 0, false)] // two seats and the easiest robot level: fixed order
    [InlineData(2, 1, true)]
    [InlineData(3, 0, true)]
    public void Seat_order_is_shuffled_unless_fixed(int seats, int level, bool shuffles)
    {
        // Collects the seat order of 30 seeds and counts the different ones: a fixed order gives
        // exactly 1, a shuffled one must give more.
        var orders = Enumerable.Range(1, 30).Select(seed =>
        {
            var h = new EngineHarness(new GameOptions { players = seats, robotLevels = new[] { level }, seed = seed });
            h.start();
            return string.Join(",", h.engine.players.Select(p => p!.id));
        }).Distinct().Count();
        Assert.Equal(shuffles, orders > 1);
    }

    public static IEnumerable<object[]> TeamOrders()
    {
        // seats -> turn order by seat number
        yield return new object[] { 4, new[] { 0, 2, 1, 3 } };
        // Six seats pair each seat with the one three further on: 0 and 3, then 1 and 4, then 2
        // and 5.
        yield return new object[] { 6, new[] { 0, 3, 1, 4, 2, 5 } };
        yield return new object[] { 8, new[] { 0, 2, 4, 6, 1, 3, 5, 7 } };
    }

    [Theory]
    [MemberData(nameof(TeamOrders))]
    public void Team_turn_orders(int seats, int[] order)
    {
        var h = new EngineHarness(new GameOptions { players = seats, teams = true, startMoney = 1000 });
        // The ids are read before the start, so that the next comparison can show that starting
        // did not reorder the seats.
        var ids = h.engine.players.Select(p => p!.id).ToArray();
        h.start();
        Assert.Equal(ids, h.engine.players.Select(p => p!.id)); // team games keep the seat order
        // The engine stores the turn order backwards: with four seats the order 0, 2, 1, 3 must
        // appear in places as the ids of seats 3, 1, 2, 0.
        Assert.Equal(order.Select(i => ids[i]).Reverse(), h.engine.places);
        var start = (StartCmd)h.named("start").First().message;
        Assert.Equal(h.engine.players.Select(p => (p!.id, p.customData!.teamID)), start.teams!.Select(t => (t.playerID, t.teamID)));
        Assert.Equal(new[] { "blue", "pink", "green", "yellow" }, start.playerColors!.Take(4).Select(c => c.colorID));
        // teams share their money
        Assert.All(Enumerable.Range(1, seats == 8 ? 4 : 2), t => Assert.Equal(1000, h.engine.teamsMoney[t]));
        // Seats 0 and 1 are in the same team at each tested size, so money set through one must be
        // read back through the other.
        h.data(ids[0]).money = 700;
        Assert.Equal(700, h.data(ids[1]).money);
        // the first player is an odd seat number
        Assert.Contains(Array.IndexOf(ids, h.engine.currentPlayerID), new[] { 1, 3, 5, 7 });
    }

    [Fact]
    public void Pre_bought_lands_are_dealt_without_money()
    {
        var h = new EngineHarness(new GameOptions { players = 4, prebought = true, robotLevels = new[] { 2 } });
        h.start();
        foreach (var seat in h.engine.players)
        {
            // Four seats with five lands each make 20 dealt lands. Each must resolve to a property
            // index, the two ids excluded below must not turn up, and the seat's 1500 must be
            // untouched.
            var owned = h.engine.properties.Where(p => p.ownerID == seat!.id).ToArray();
            Assert.Equal(5, owned.Length);
            Assert.All(owned, p => Assert.True(h.engine.getPropertyIndexByName(p.id) >= 0));
            Assert.DoesNotContain(owned, p => p.id is "grey1" or "internet");
            Assert.Equal(1500, seat!.customData!.money);
        }
    }

    [Fact]
    public void Strategy_cards_are_dealt_three_a_seat_wrapping_after_nineteen()
    {
        var h = new EngineHarness(new GameOptions { passAndPlay = true, players = 8, strategy = true });
        h.start();
        var hands = h.engine.players.Select(p => p!.customData!.strategyCards).ToArray();
        Assert.All(hands, hand => Assert.Equal(3, hand.Length));
        // Six hands of three use up 18 different cards, which leaves exactly one of the nineteen
        // undealt.
        var first18 = hands.Take(6).SelectMany(x => x).ToArray();
        Assert.Equal(18, first18.Distinct().Count());
        var card18 = h.engine.STRATEGY_CARDS.Select(c => c.id).Except(first18).Single();
        // Eight seats need 24 cards, five more than there are. The seventh hand takes the last
        // unused card and then the first two again, and the eighth goes on with the third to
        // fifth.
        Assert.Equal(new[] { card18, first18[0], first18[1] }, hands[6]);
        Assert.Equal(new[] { first18[2], first18[3], first18[4] }, hands[7]);
        // every seat is sent its options, then the first player once more 100 ms after its turn
        Assert.Equal(9, h.named("strategy_play_options").Count());
        Assert.Equal(100, h.named("strategy_play_options").Last().timeout);
    }

    [Fact]
    public void Robots_never_hold_the_rescue_card()
    {
        // The deal depends on the seed, so one game would prove little; twenty are checked.
        for (var seed = 1; seed <= 20; seed++)
        {
            var h = new EngineHarness(new GameOptions { players = 8, strategy = true, robotLevels = new[] { 2 }, seed = seed });
            h.start();
            Assert.All(h.engine.players.Where(p => p!.id < 0), p => Assert.DoesNotContain("blue_avoidbankruptcy", p!.customData!.strategyCards));
            // Counts both ids over all seats, human included, and asks only that at least one of
            // them is held somewhere.
            var total = h.engine.players.SelectMany(p => p!.customData!.strategyCards).Count(c => c is "blue_avoidbankruptcy" or "brown_goforward3");
            Assert.True(total >= 1);
        }
    }

    [Fact]
    public void Tutorial_keeps_the_decks_in_table_order_and_its_first_player()
    {
        var h = new EngineHarness(new GameOptions { players = 3, robotLevels = new[] { 2 } });
        // Both tutorial settings have to be in place before the start, since that is when the
        // decks are laid out and the first player is chosen. With three seats the order would
        // otherwise be shuffled.
        h.engine.tutorialMode = true;
        h.host.tutorialFirstPlayerID = -2;
        h.start();
        Assert.Equal(RulesTables.BASE_CHANCE_CARDS, h.engine.chanceCards);
        Assert.Equal(RulesTables.BASE_COMMUNITY_CARDS, h.engine.communityCards);
        // The id -2 belongs to a robot seat, so the setting can give the first turn to a robot as
        // well.
        Assert.Equal(-2, h.engine.currentPlayerID);
    }

    [Fact]
    public void Pass_and_play_hands_the_device_to_the_first_player()
    {
        var h = new EngineHarness(new GameOptions { passAndPlay = true, players = 3 });
        h.start();
        Assert.Equal(h.engine.currentPlayerID, h.engine.self!.id);
        // The harness adds an id on each call of the hand-over handler, so a single entry shows
        // that the start hands the device over once, and to the player whose turn it is.
        Assert.Equal(new[] { h.engine.currentPlayerID }, h.handOvers);
    }
}
