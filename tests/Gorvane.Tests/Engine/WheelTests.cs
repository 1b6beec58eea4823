/*
 * Checks what each field of the bonus wheel does to a game, and how a spin and a roulette shot
 * behave as timed requests. The table of outcomes holds a setup, the expected money and the
 * expected commands for each case, and one theory runs each case by calling the engine's wheel
 * handler directly. The remaining tests send requests through the harness with a queued draw and,
 * where an effect is delayed, move its clock by hand. A test must queue its draw before the
 * request that uses it. Seat 9 has the turn at the start, so requests from seat 10 serve as the
 * out-of-turn cases.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class WheelTests
{
    /// <summary>
    /// One row of the table: money is seat 9's balance afterwards, and commands lists every command
    /// sent, in order, as name@timeout joined by single spaces. The optional check covers state
    /// that those two cannot show, such as other seats' money or houses.
    /// </summary>
    private sealed record Outcome(int index, int seats, bool freeParking, Action<EngineHarness, ScriptedRandom> setup, int money, string commands,
        Action<EngineHarness>? check = null);

    /// <summary>
    /// Writes the property's state straight into the engine, so no money moves. The square must
    /// hold a property, since a null from propertyAt would throw here. hasHotel is left alone,
    /// which lets a case set a hotel first and then call this.
    /// </summary>
    private static void own(EngineHarness h, int square, int seat, int houses = 0, bool mortgaged = false)
    {
        var c = h.engine.propertyAt(square)!;
        (c.ownerID, c.numHouses, c.isMortaged) = (seat, houses, mortgaged);
    }

    /// <summary>
    /// A hotel is kept in hasHotel, outside this count. In the case with one built square, square 9
    /// starts with a hotel and numHouses 0, and selling one step leaves 4 houses and no hotel.
    /// </summary>
    private static int houses(EngineHarness h, int square) => h.engine.propertyAt(square)!.numHouses;

    /// <summary>
    /// Must stay above the table: static fields are initialised in textual order, so below it the
    /// cases would store null and fail when setup is called.
    /// </summary>
    private static readonly Action<EngineHarness, ScriptedRandom> none = (_, _) => { };
    /// <summary>
    /// The closing pair of commands for an outcome that involves no movement or other long wait.
    /// </summary>
    private const string finishNow = "play_options@100 finish_round_please@200";
    private const string transfer = "update_money@1000 " + finishNow;

    // seat 9 spins from square 26 with 1500; every other seat has 1500 unless the case says otherwise
    private static readonly Dictionary<string, Outcome> Outcomes = new()
    {
        ["bankruptcy takes a fifth, toward zero"] = new(0, 2, false, (h, _) => h.data(9).money = 1234, 988, "update_money@0 " + finishNow),
        ["bankruptcy in debt"] = new(0, 2, false, (h, _) => h.data(9).money = -100, -80, "update_money@0 " + finishNow,
            h => Assert.False(((FinishTurnCmd)h.named("finish_round_please").Single().message).canEnd)),
        ["+200"] = new(1, 2, false, none, 1700, transfer),
        ["-100"] = new(3, 2, false, none, 1400, transfer),
        ["+100"] = new(5, 2, false, none, 1600, transfer),
        ["+500"] = new(7, 2, false, none, 2000, transfer),
        ["-200"] = new(15, 2, false, none, 1300, transfer),
        ["=1000"] = new(11, 2, false, none, 1000, "update_money@0 " + finishNow),
        ["redeem the highest mortgaged square for free"] = new(2, 2, false, (h, _) => { own(h, 12, 9, mortgaged: true); own(h, 37, 9, mortgaged: true); }, 1500,
            "player_mortaged@0 update_properties@0 play_options@0 " + finishNow, h =>
            {
                // With 12 and 37 both mortgaged, only 37 is redeemed, and the balance stays at
                // 1500.
                Assert.Equal((true, false), (h.engine.propertyAt(12)!.isMortaged, h.engine.propertyAt(37)!.isMortaged));
                var m = (PlayerMortagedCmd)h.named("player_mortaged").Single().message;
                Assert.Equal((9, 37, false), (m.playerID, m.landID, m.mortaging));
            }),
        ["redeem with nothing mortgaged"] = new(2, 2, false, (h, _) => own(h, 12, 9), 1500, finishNow),
        ["mortgage the highest square, no money paid"] = new(8, 2, false, (h, _) => { own(h, 12, 9); own(h, 37, 9); }, 1500,
            "player_mortaged@0 update_properties@0 play_options@0 " + finishNow, h =>
            {
                Assert.Equal((false, true), (h.engine.propertyAt(12)!.isMortaged, h.engine.propertyAt(37)!.isMortaged));
                Assert.True(((PlayerMortagedCmd)h.named("player_mortaged").Single().message).mortaging);
            }),
        ["mortgage with no card"] = new(8, 2, false, none, 1500, finishNow),
        ["jail"] = new(4, 2, false, none, 1500, "goto_land@0 play_options@4420 finish_round_please@4520", h =>
        {
            // Seat 9 lands on square 10 with three turns to skip and its first jail entrance
            // counted.
            Assert.Equal((10, 3, 1), (h.data(9).placeIndex, h.data(9).jailNumTurnsSkip, h.data(9).jailEntrances));
            Assert.True(((GoToLandCmd)h.named("goto_land").Single().message).isJail);
        }),
        ["-2houses from the two highest squares, no refund"] = new(6, 2, false, (h, _) => { own(h, 7, 9, 2); own(h, 8, 9, 2); own(h, 9, 9, 2); }, 1500,
            "player_sold@0 player_sold@0 update_properties@0 play_options@0 " + finishNow,
            h => Assert.Equal((2, 1, 1), (houses(h, 7), houses(h, 8), houses(h, 9)))),
        ["-2houses with one built square"] = new(6, 2, false, (h, _) => { own(h, 7, 9); own(h, 8, 9); h.engine.propertyAt(9)!.hasHotel = true; own(h, 9, 9); }, 1500,
            "player_sold@0 update_properties@0 play_options@0 " + finishNow,
            h => Assert.Equal((4, false), (houses(h, 9), h.engine.propertyAt(9)!.hasHotel))),
        ["+2houses on the two highest squares for free"] = new(12, 2, false, (h, _) => { own(h, 7, 9, 1); own(h, 8, 9, 1); own(h, 9, 9, 1); }, 1500,
            "player_built@0 player_built@0 update_properties@0 play_options@0 " + finishNow, h =>
            {
                Assert.Equal((1, 2, 2), (houses(h, 7), houses(h, 8), houses(h, 9)));
                // The sequence comparison also fixes the order of building: the higher square is
                // announced first.
                Assert.Equal(new[] { "brown3", "brown2" }, h.named("player_built").Select(s => ((PlayerBuiltCmd)s.message).landID));
            }),
        ["+2houses with nothing to build"] = new(12, 2, false, none, 1500, finishNow),
        ["give100 to the poorest, the first on a tie"] = new(9, 4, false, (h, _) => { h.data(10).money = 300; h.data(11).money = 150; h.data(12).money = 150; }, 1400,
            "update_money@0 " + finishNow, h => Assert.Equal((300, 250, 150), (h.data(10).money, h.data(11).money, h.data(12).money))),
        ["get100 from the richest still playing"] = new(10, 4, false, (h, _) => { h.data(10).money = 5000; h.data(10).bancrpted = true; h.data(11).money = 800; h.data(12).money = 900; }, 1600,
            "update_money@0 " + finishNow, h => Assert.Equal((5000, 800, 800), (h.data(10).money, h.data(11).money, h.data(12).money))),
        ["get100 with nobody else playing"] = new(10, 2, false, (h, _) => h.data(10).bancrpted = true, 1500, "update_money@0 " + finishNow),
        ["+land picks from the bank's list"] = new(13, 2, false, (h, r) => { r.draws.Enqueue(1); }, 1500,
            "player_owned_land@0 update_properties@0 play_options@2700 finish_round_please@2800", h =>
            {
                // the bank's second card on this board is darkblue2 on square 3
                var owned = (PlayerOwnedLandCmd)h.named("player_owned_land").Single().message;
                // The queued draw is a zero-based index, so 1 picks the second card. The price of
                // 0 matches the unchanged 1500.
                Assert.Equal((9, 3, 0), (owned.playerID, owned.landID, owned.price));
                Assert.Equal(9, h.engine.propertyAt(3)!.ownerID);
            }),
        ["+land with an empty bank"] = new(13, 2, false, (h, _) => { foreach (var p in h.engine.properties) p.ownerID = 10; }, 1500,
            "play_options@2700 finish_round_please@2800"),
        ["gotoP past start with the pot"] = new(14, 2, true, (h, _) => h.engine.freeParkingMoney = 300, 2000,
            "goto_land@0 update_money@2520 update_money@6120 play_options@7220 finish_round_please@7320", h => Assert.Equal((20, 0), (h.data(9).placeIndex, h.engine.freeParkingMoney))),
        ["gotoP from square 4 takes only the pot"] = new(14, 2, true, (h, _) => { h.engine.freeParkingMoney = 300; h.data(9).placeIndex = 4; }, 1800,
            "goto_land@0 update_money@2880 play_options@3980 finish_round_please@4080"),
        ["gotoP with the option off"] = new(14, 2, false, (h, _) => h.engine.freeParkingMoney = 300, 1500,
            "goto_land@0 play_options@7220 finish_round_please@7320"),
        ["gotoP with an empty pot"] = new(14, 2, true, none, 1500, "goto_land@0 play_options@7220 finish_round_please@7320"),
    };

    /// <summary>
    /// Only the label is handed to xUnit, because the record is private and holds delegates. Labels
    /// must be unique: a repeated one would silently replace the earlier case, as the indexer
    /// initialiser overwrites.
    /// </summary>
    public static IEnumerable<object[]> OutcomeNames => Outcomes.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Several cases may share a field, so the indexes are made distinct and sorted before they are
    /// compared with 0 to 15. A field left without a case fails here.
    /// </summary>
    [Fact]
    public void The_table_covers_all_sixteen_fields()
        => Assert.Equal(Enumerable.Range(0, 16), Outcomes.Values.Select(o => o.index).Distinct().Order());

    [Theory]
    [MemberData(nameof(OutcomeNames))]
    public void Every_wheel_outcome(string label)
    {
        var c = Outcomes[label];
        var (h, draws) = ScriptedDrawsController.table(new GameOptions { players = c.seats, freeParking = c.freeParking });
        // Set before the setup runs, so that a case can move the seat elsewhere, as the one
        // starting from square 4 does.
        h.data(9).placeIndex = 26;
        c.setup(h, draws);
        // Cleared after the setup, so the transcript compared below holds only what the handler
        // sends.
        h.clear();
        // Calling the handler directly takes the field from the case instead of a draw and skips
        // the eleven-second wait.
        h.engine.handleWheel(9, c.index);
        // The clock has not moved, so the balance changes at once and timeouts belong only to the
        // commands. Bankruptcy of 1234 takes 246 (246.8 cut toward zero) and leaves 988; a debt of
        // -100 becomes -80. Going from 26 to 20 with a pot of 300 gives 1500 + 200 + 300 = 2000.
        Assert.Equal(c.money, h.data(9).money);
        // Movement times fit 180 per square: from 26, start is 14 squares on (2520) and square 20
        // is 34 on (6120). From square 4 it is 16 squares, hence 2880.
        Assert.Equal(c.commands, string.Join(" ", h.transcript.Select(s => s.name + "@" + s.timeout)));
        c.check?.Invoke(h);
    }

    [Fact]
    public void A_spin_shows_the_drawn_field_at_once_and_applies_it_eleven_seconds_later()
    {
        var (h, draws) = ScriptedDrawsController.table(new GameOptions { players = 2 });
        // Field 7 is the +500 one, which explains the 2000 expected at the end.
        draws.draws.Enqueue(7);
        h.request(9, "wheel", new WheelRequest(42));
        Assert.Equal(new[] { "wheel_response", "player_wheeled" }, h.transcript.Select(s => s.name));
        Assert.Equal(0, h.transcript[0].message.errorCode);
        var wheeled = (PlayerWheeled)h.transcript[1].message;
        // The index comes from the draw, while the percentage is the client's own 42 passed on.
        Assert.Equal((7, 42), (wheeled.index, wheeled.percentage));

        // a second spin while the first is pending would draw again
        h.request(9, "wheel", new WheelRequest(42));
        Assert.Equal(1, h.named("wheel_response").Last().message.errorCode);
        // Stops one step short of 11000 to show that nothing is paid early.
        h.advance(10999);
        Assert.Equal(1500, h.data(9).money);
        h.advance(1);
        Assert.Equal(2000, h.data(9).money);
        Assert.Single(h.named("player_wheeled"));
    }

    [Fact]
    public void A_spin_out_of_turn_is_refused_and_draws_nothing()
    {
        var (h, draws) = ScriptedDrawsController.table(new GameOptions { players = 2 });
        draws.draws.Enqueue(7);
        h.request(10, "wheel", new WheelRequest(42));
        Assert.Equal(new[] { "wheel_response" }, h.transcript.Select(s => s.name));
        Assert.Equal(1, h.transcript[0].message.errorCode);
        // The 7 is still queued, which proves that the refusal came before any draw.
        Assert.Single(draws.draws);
        h.advance(20000);
        Assert.Equal((1500, 1500), (h.data(9).money, h.data(10).money));
    }

    [Fact]
    public void A_pending_outcome_is_dropped_when_the_game_is_left()
    {
        var (h, draws) = ScriptedDrawsController.table(new GameOptions { players = 2 });
        draws.draws.Enqueue(7);
        h.request(9, "wheel", new WheelRequest(42));
        h.engine.leave();
        // Goes well past the 11000 at which field 7 would have raised the balance to 2000.
        h.advance(20000);
        Assert.Equal(1500, h.data(9).money);
    }

    /// <summary>
    /// Draws count from 1: with 111110 a 5 is fatal and a 6 survives. The prize depends on how many
    /// chambers are loaded: one pays 100, two 200, four 700 and five 1000. With all six loaded even
    /// the highest draw is fatal.
    /// </summary>
    [Theory]
    [InlineData("111110", 6, true, 1000)]
    [InlineData("111110", 5, false, 0)]
    [InlineData("100000", 2, true, 100)]
    [InlineData("100000", 1, false, 0)]
    [InlineData("010100", 3, true, 200)]
    [InlineData("111100", 5, true, 700)]
    [InlineData("111111", 6, false, 0)]
    public void Roulette(string bullets, int draw, bool survives, int prize)
    {
        var (h, draws) = ScriptedDrawsController.table(new GameOptions { players = 3 });
        draws.draws.Enqueue(draw);
        h.request(9, "shoot", new ShootRequest(true, bullets));
        Assert.Equal(0, h.named("shoot_response").Single().message.errorCode);
        var shot = (PlayerShooted)h.named("player_shooted").Single().message;
        Assert.Equal((survives, bullets), (shot.isAlive, shot.numBullets));
        if (survives)
        {
            // the prize and the next seat's turn both show after the shot's 7 s
            Assert.Equal(1500 + prize, h.data(9).money);
            // The turn has already passed without moving the clock; only the commands carry the
            // 7000.
            Assert.Equal(10, h.engine.currentPlayerID);
            Assert.Equal(7000, h.named("update_money").Single().timeout);
            Assert.Equal(7000, h.named("current_player_turn").Single().timeout);
            return;
        }
        // A fatal shot works the other way round: the loss itself waits, and seat 9 keeps the turn
        // until then.
        Assert.Equal(9, h.engine.currentPlayerID);
        h.request(9, "shoot", new ShootRequest(true, bullets));
        Assert.Equal(1, h.named("shoot_response").Last().message.errorCode);
        h.advance(6999);
        Assert.False(h.data(9).bancrpted);
        h.advance(1);
        Assert.True(h.data(9).bancrpted);
        Assert.Equal(0, h.data(9).money);
        // Three seats are used so that two remain after the loss and the turn can pass to seat 10.
        Assert.DoesNotContain(9, h.engine.places);
        Assert.Equal(10, h.engine.currentPlayerID);
        // A single bankruptcy shows that the refused second shot scheduled nothing more.
        Assert.Single(h.named("player_bankrupcy"));
    }

    [Theory]
    [InlineData(false, "110000")]
    [InlineData(true, "000000")]
    [InlineData(true, "")]
    [InlineData(true, null)]
    public void A_declined_or_empty_shot_finishes_the_turn_at_once(bool isShoot, string? bullets)
    {
        var (h, draws) = ScriptedDrawsController.table(new GameOptions { players = 3 });
        draws.draws.Enqueue(1);
        h.request(9, "shoot", new ShootRequest(isShoot, bullets));
        Assert.Equal(new[] { "shoot_response", "play_options", "finish_round_please" }, h.transcript.Select(s => s.name));
        Assert.Equal(200, h.named("finish_round_please").Single().timeout);
        // The queued 1 is untouched, so neither declining nor an empty, blank or null load uses a
        // draw.
        Assert.Single(draws.draws);
        // Seat 9 is still current: it has only been asked to finish its round, and no prize is
        // paid.
        Assert.Equal((1500, 9), (h.data(9).money, h.engine.currentPlayerID));
    }

    [Fact]
    public void A_shot_out_of_turn_is_refused()
    {
        var (h, draws) = ScriptedDrawsController.table(new GameOptions { players = 3 });
        // A 1 would be fatal with this load, so a shot let through by mistake would show up as
        // more than the lone response.
        draws.draws.Enqueue(1);
        h.request(10, "shoot", new ShootRequest(true, "100000"));
        Assert.Equal(new[] { "shoot_response" }, h.transcript.Select(s => s.name));
        Assert.Equal(1, h.transcript[0].message.errorCode);
        Assert.Single(draws.draws);
    }
}
