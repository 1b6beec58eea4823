/*
 * Checks what follows when a pawn lands on a square: which money moves, where the pawn ends up and
 * what the turn then waits for. twoSeats starts seat 9 against robot seat -1 and empties the
 * transcript, land runs one landing of seat 9 with the timers it sets off, and terminal turns the
 * last waiting message into a due time counted from landedAt. That field is static and overwritten
 * by land, so terminal speaks of the latest landing. Tests set up decks, owners or marks first,
 * then land, then read balances and transcript.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class LandingAndCardsTests
{
    /// <summary>
    /// Clearing after start drops the start-up messages, so a test finds what its own landing sent.
    /// Both seats begin with 1500.
    /// </summary>
    private static EngineHarness twoSeats(string map = "regular", bool freeParking = false)
    {
        var h = new EngineHarness(new GameOptions { map = map, freeParking = freeParking, robotLevels = new[] { 0 } });
        h.start();
        h.clear();
        return h;
    }

    /// <summary>Lands seat 9 on a square as the landing timer of a roll would, and lets the table run.</summary>
    private static long landedAt;

    /// <summary>
    /// The time is noted before the clock moves, because terminal subtracts it. placeIndex is set
    /// by hand, as gotoPlace is entered here without dice or walk. Advancing 20 seconds outlasts
    /// the longest wait expected below, 9360 ms.
    /// </summary>
    private static void land(EngineHarness h, int from, int square)
    {
        landedAt = h.now;
        h.data(9).placeIndex = square;
        h.engine.runEntry(() => h.engine.gotoPlace(9, from, square, true, false));
        h.advance(20000);
    }

    /// <summary>The step the landing leaves the player with, as "name@due" (due = sent + timeout).</summary>
    private static string terminal(EngineHarness h)
        => h.transcript.Where(s => s.to == "local" && s.name is "finish_round_please" or "buy_auction_please"
                or "wheel_please" or "shoot_please")
            .Select(s => $"{s.name}@{s.ms + s.timeout - landedAt}").LastOrDefault() ?? "none";

    /// <summary>
    /// Chance rows start on 36 and community rows on 34, with no land owned. A card that just moves
    /// money waits 3700, the 3500 card delay plus 200. Moves add walking time: jail is 14 squares
    /// on from 36 and 16 from 34, at 180 each, which gives 3500 + 2520 + 200 = 6220 and 3500 + 2880
    /// + 200 = 6580.
    /// </summary>
    public static IEnumerable<object[]> Cards()
    {
        // card, money change of the drawer, final square, what the turn waits for
        yield return new object[] { "chance_gotojail", 0, 10, "finish_round_please@6220" };
        // 8700 is 5000 more than a plain card, time for the player to choose. Tornado and olympic
        // stay at 3700 below because no land is owned; a later test gives them one.
        yield return new object[] { "chance_trap", 0, 36, "finish_round_please@8700" };
        yield return new object[] { "chance_bed", 0, 36, "finish_round_please@8700" };
        yield return new object[] { "chance_lightning", 0, 36, "finish_round_please@3700" };
        yield return new object[] { "chance_immunity", 0, 36, "finish_round_please@3700" };
        yield return new object[] { "chance_tornado", 0, 36, "finish_round_please@3700" };
        yield return new object[] { "chance_olympic", 0, 36, "finish_round_please@3700" };
        yield return new object[] { "chance_jailbreak", 0, 36, "finish_round_please@3700" };
        yield return new object[] { "chance_gotofirstunowned", 0, 37, "buy_auction_please@4830" };
        yield return new object[] { "chance_speedticket15", -50, 36, "finish_round_please@3700" };
        // The walk from 36 to 5 wraps past start, hence the 200. It takes 9 squares at 180, so the
        // offer is due at 3500 + 1620 + 1000 = 6120.
        yield return new object[] { "chance_gotonextstation", 200, 5, "buy_auction_please@6120" };
        yield return new object[] { "chance_mortage50", 50, 36, "finish_round_please@3700" };
        yield return new object[] { "chance_gotored2", 0, 38, "buy_auction_please@5160" };
        yield return new object[] { "chance_gotopink3", 200, 23, "buy_auction_please@9360" };
        yield return new object[] { "chance_gotostart", 200, 0, "finish_round_please@6020" };
        yield return new object[] { "chance_gototrain1", 200, 5, "buy_auction_please@6120" };
        yield return new object[] { "chance_devident50", 50, 36, "finish_round_please@3700" };
        yield return new object[] { "chance_gotoback3", 0, 33, "buy_auction_please@4490" };
        yield return new object[] { "chance_payeach50", -50, 36, "finish_round_please@3700" };
        yield return new object[] { "chance_gotogreen3", 200, 11, "buy_auction_please@7200" };
        yield return new object[] { "chance_propertyrep25x100", 0, 36, "finish_round_please@3700" };
        yield return new object[] { "commchest_gotojail", 0, 10, "finish_round_please@6580" };
        // The id does not give the amount: this card pays 75, while commchest_taxreturn20 and
        // commchest_beautiful10 below pay 50 and 80.
        yield return new object[] { "commchest_fee25", 75, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_bankerr200", 200, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_inherit100", 100, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_payment100", 100, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_taxreturn20", 50, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_lifeins100", 100, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_doctorfee50", -50, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_hospital100", -100, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_school50", -50, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_gotostart200", 200, 0, "finish_round_please@5680" };
        yield return new object[] { "commchest_bdby10", 30, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_stocks50", 50, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_beautiful10", 80, 34, "finish_round_please@3700" };
        yield return new object[] { "commchest_strrep40x115", 0, 34, "finish_round_please@3700" };
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void Every_card_of_both_decks(string card, int money, int square, string waitsFor)
    {
        var h = twoSeats();
        var chance = card.StartsWith("chance");
        var deck = chance ? RulesTables.BASE_CHANCE_CARDS : RulesTables.BASE_COMMUNITY_CARDS;
        // Each copy of the card is taken out before one is put on top, so finding it last
        // afterwards proves that the drawn card moved there.
        var rest = deck.Where(c => c != card);
        if (chance) h.engine.chanceCards = rest.Prepend(card).ToArray();
        else h.engine.communityCards = rest.Prepend(card).ToArray();
        land(h, 32, chance ? 36 : 34);
        Assert.Equal(1500 + money, h.data(9).money);
        Assert.Equal(square, h.data(9).placeIndex);
        Assert.Equal(waitsFor, terminal(h));
        var shown = h.named(chance ? "player_chance_card" : "player_chest_card").First().message;
        Assert.Equal(card, chance ? ((PlayerChanceCardCmd)shown).cardID : ((PlayerChestCardCmd)shown).cardID);
        // the drawn card went to the bottom
        Assert.Equal(card, (chance ? h.engine.chanceCards : h.engine.communityCards).Last());
        // The opponent's balance may change for the two cards that pay between players. For those
        // the check passes whatever the balance is; the exact sums are tested with four seats
        // further down.
        Assert.True(h.data(-1).money == 1500 || card is "chance_payeach50" or "commchest_bdby10");
    }

    [Fact]
    public void Cards_that_ask_for_a_choice_send_it_with_the_card_delay()
    {
        var h = twoSeats();
        // Tornado and olympic ask for a choice once somebody owns land, so the robot gets red1
        // with two houses.
        h.engine.getLandByID("red1")!.ownerID = -1;
        h.engine.getLandByID("red1")!.numHouses = 2;
        foreach (var (card, cmd) in new[] { ("chance_tornado", "tornado_please"), ("chance_olympic", "olympics_select"), ("chance_trap", "trap_bed_select") })
        {
            h.engine.chanceCards = new[] { card };
            h.clear();
            land(h, 32, 36);
            var sent = h.named(cmd).Single();
            Assert.Equal(("local", 3500), (sent.to, sent.timeout));
            Assert.Equal("finish_round_please@8700", terminal(h));
        }
        // No choice was answered, so the three flags are still set after all rounds. The trap card
        // leaves bedSelection off.
        Assert.True(h.data(9).hitEnabled && h.data(9).olympicSelection && h.data(9).trapSelection && !h.data(9).bedSelection);
    }

    [Fact]
    public void Repairs_count_houses_and_hotels()
    {
        var h = twoSeats();
        // Five houses and one hotel; the hotel is a flag with numHouses at 0 and is charged at its
        // own rate. Chance takes 5 x 25 + 100 = 225, community 5 x 40 + 115 = 315, leaving 960.
        foreach (var (id, houses, hotel) in new[] { ("brown1", 3, false), ("brown2", 2, false), ("brown3", 0, true) })
        {
            var c = h.engine.getLandByID(id)!;
            (c.ownerID, c.numHouses, c.hasHotel) = (9, houses, hotel);
        }
        h.engine.chanceCards = new[] { "chance_propertyrep25x100" };
        land(h, 32, 36);
        Assert.Equal(1500 - 225, h.data(9).money);
        h.engine.communityCards = new[] { "commchest_strrep40x115" };
        land(h, 32, 34);
        Assert.Equal(1500 - 225 - (5 * 40 + 115), h.data(9).money);
    }

    [Fact]
    public void Pay_each_and_birthday_skip_eliminated_seats()
    {
        var h = new EngineHarness(new GameOptions { players = 4, robotLevels = new[] { 0, 0, 0 } });
        h.start();
        var others = h.engine.players.Where(p => p!.id != 9).Select(p => p!.customData!).ToArray();
        // With one of three opponents out, the drawer pays 2 x 50 and later collects 2 x 30, and
        // the seat that is out keeps its 1500 both times.
        others[0].bancrpted = true;
        h.engine.chanceCards = new[] { "chance_payeach50" };
        land(h, 32, 36);
        Assert.Equal(1500 - 100, h.data(9).money);
        Assert.Equal(new[] { 1500, 1550, 1550 }, others.Select(o => o.money));
        h.engine.communityCards = new[] { "commchest_bdby10" };
        land(h, 32, 34);
        Assert.Equal(1500 - 100 + 60, h.data(9).money);
        Assert.Equal(new[] { 1500, 1520, 1520 }, others.Select(o => o.money));
    }

    [Fact]
    public void The_decks_rotate_forever()
    {
        var h = twoSeats();
        var first = h.engine.chanceCards[0];
        for (var i = 0; i < 27; i++) h.engine.runEntry(() => h.engine.gotoPlace(-1, 0, 7, false, false));
        Assert.Equal(first, h.engine.chanceCards[0]);
    }

    [Fact]
    public void A_card_to_a_land_the_board_lacks_ends_the_turn_without_a_move()
    {
        var h = twoSeats("BigBoard");
        // This card looks for the land yellow3, which BigBoard does not have. The engine traces an
        // error, sends no goto_land and still ends the turn at 3700, like a card without a move.
        h.engine.chanceCards = new[] { "chance_gotopink3" };
        land(h, 32, 36);
        Assert.Equal(36, h.data(9).placeIndex);
        Assert.Contains(h.traces, t => t.StartsWith("[ERROR]") && t.Contains("yellow3"));
        Assert.Empty(h.named("goto_land"));
        Assert.Equal("finish_round_please@3700", terminal(h));
    }

    /// <summary>
    /// The map matters: square 4 is a wheel on regular but a tax of 200 on GorvaneBoard. Passing
    /// start and stopping on it both pay 200, as 36 to 4 and 36 to 0 show.
    /// </summary>
    public static IEnumerable<object[]> Squares()
    {
        // map, from, square, money change, final square, waits for
        yield return new object[] { "regular", 36, 4, 200, 4, "wheel_please@0" };
        yield return new object[] { "FancyBoard", 10, 14, 0, 14, "shoot_please@0" };
        yield return new object[] { "regular", 36, 0, 200, 0, "finish_round_please@200" };
        yield return new object[] { "regular", 5, 10, 0, 10, "finish_round_please@200" };
        yield return new object[] { "regular", 15, 20, 0, 20, "finish_round_please@200" };
        yield return new object[] { "regular", 35, 39, -100, 39, "finish_round_please@200" };
        yield return new object[] { "GorvaneBoard", 1, 4, -200, 4, "finish_round_please@200" };
        yield return new object[] { "regular", 25, 30, 0, 10, "finish_round_please@3200" };
        yield return new object[] { "regular", 0, 5, 0, 5, "buy_auction_please@0" };
    }

    [Theory]
    [MemberData(nameof(Squares))]
    public void Every_special_square(string map, int from, int square, int money, int place, string waitsFor)
    {
        var h = twoSeats(map);
        land(h, from, square);
        Assert.Equal(1500 + money, h.data(9).money);
        Assert.Equal(place, h.data(9).placeIndex);
        Assert.Equal(waitsFor, terminal(h));
        if (square == 30)
        {
            var prison = (GoToLandCmd)h.local("goto_prison").Single().message;
            Assert.Equal((9, 10, true), (prison.playerID, prison.landID, prison.isJail));
            Assert.Equal((3, 1, 1), (h.data(9).jailNumTurnsSkip, h.data(9).jailEntrances, h.data(9).numJailVisitsStats));
        }
    }

    [Fact]
    public void Taxes_feed_the_parking_pot_that_the_next_visitor_collects()
    {
        var h = twoSeats(freeParking: true);
        // Starting at 40 shows that the tax of 100 is added to the pot and does not replace it.
        h.engine.freeParkingMoney = 40;
        land(h, 35, 39);
        Assert.Equal(140, h.engine.freeParkingMoney);
        var d = h.data(-1);
        d.placeIndex = 20;
        // land drives seat 9, so the robot is placed by hand. The clock is not advanced: the pot
        // is paid within the landing itself, 1500 + 140.
        h.engine.runEntry(() => h.engine.gotoPlace(-1, 15, 20, true, false));
        Assert.Equal(1640, d.money);
        Assert.Equal(0, h.engine.freeParkingMoney);
        // tax1 never feeds the pot
        var g = twoSeats("GorvaneBoard", freeParking: true);
        land(g, 1, 4);
        Assert.Equal(0, g.engine.freeParkingMoney);
    }

    [Fact]
    public void Trap_and_bed_hold_the_next_pawn_and_are_used_once()
    {
        var h = twoSeats();
        // The mark is a square number, and -1 means none. The trap costs two turns and clears its
        // mark, yet the land is still offered at once.
        h.engine.trapLandID = 5;
        land(h, 0, 5);
        var trap = (ActivateTrapBedCmd)h.local("activate_trap_bed").Single().message;
        Assert.True(trap.isTrap);
        Assert.Equal((2, -1), (h.data(9).numTurnsSkip, h.engine.trapLandID));
        Assert.Equal("buy_auction_please@0", terminal(h));
        h.engine.bedLandID = 7;
        h.clear();
        land(h, 5, 7);
        // 1, not 3: the bed's value replaces the two turns left by the trap.
        Assert.Equal(1, h.data(9).numTurnsSkip);
        Assert.False(((ActivateTrapBedCmd)h.local("activate_trap_bed").Single().message).isTrap);
    }
}
