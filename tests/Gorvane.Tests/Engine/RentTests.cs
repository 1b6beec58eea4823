/*
 * Checks how much rent a land asks and what paying it sets in motion. Rent_figures and
 * Olympics_and_lighting put owners on a started board and ask getLandRent directly; the other
 * tests land a pawn through gotoPlace or proceedToLand and read the messages and balances that
 * result. The harness clock is not advanced, so later events are judged by the timeout each
 * message carries. Owners, marks and balances must be in place before the landing, because the
 * rent is settled inside that call.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class RentTests
{
    /// <summary>A started game; owners given as "id=seat" or "id=seat:houses" / ":H" / ":M".</summary>
    private static EngineHarness board(int players, bool teams, params string[] owners)
    {
        var h = new EngineHarness(new GameOptions { players = players, teams = teams, passAndPlay = true });
        h.start();
        foreach (var o in owners)
        {
            // Takes brown3=10:2 apart into land brown3, owner 10 and two houses; without the colon
            // part the land stays bare.
            var (id, rest) = (o.Split('=')[0], o.Split('=')[1].Split(':'));
            var c = h.engine.getLandByID(id)!;
            c.ownerID = int.Parse(rest[0]);
            if (rest.Length > 1)
            {
                if (rest[1] == "H") c.hasHotel = true;
                else if (rest[1] == "M") c.isMortaged = true;
                else c.numHouses = int.Parse(rest[1]);
            }
        }
        h.clear();
        return h;
    }

    public static IEnumerable<object[]> Rents()
    {
        // seats, teams, owners, asked land, rent
        yield return new object[] { 2, false, new[] { "darkblue1=10", "darkblue2=10" }, "darkblue1", 10 };
        yield return new object[] { 2, false, new[] { "darkblue1=10:1", "darkblue2=10" }, "darkblue1", 18 };
        yield return new object[] { 2, false, new[] { "darkblue1=10:1", "darkblue2=10" }, "darkblue2", 20 };
        yield return new object[] { 2, false, new[] { "brown3=10:2" }, "brown3", 100 };
        yield return new object[] { 2, false, new[] { "brown3=10:3" }, "brown3", 300 };
        yield return new object[] { 2, false, new[] { "brown3=10:4" }, "brown3", 450 };
        yield return new object[] { 2, false, new[] { "brown3=10:H" }, "brown3", 600 };
        // All three browns with one owner double the bare rent from 10 to 20; the two rows below
        // lack one land and stay at 10.
        yield return new object[] { 2, false, new[] { "brown1=9", "brown2=9", "brown3=9" }, "brown1", 20 };
        yield return new object[] { 2, false, new[] { "brown1=9", "brown2=9" }, "brown1", 10 };
        yield return new object[] { 2, false, new[] { "brown1=9", "brown3=9" }, "brown1", 10 };
        // Seat 10 is seat 9's partner, so its two browns complete the set for brown1.
        yield return new object[] { 4, true, new[] { "brown1=9", "brown2=10", "brown3=10" }, "brown1", 20 };
        yield return new object[] { 4, true, new[] { "brown1=10", "brown2=10", "brown3=9" }, "brown1", 10 };
        yield return new object[] { 2, false, new[] { "grey1=9" }, "grey1", 22 };
        yield return new object[] { 2, false, new[] { "brown1=9:M", "brown2=9", "brown3=9" }, "brown1", 0 };
        // Each further station doubles the rent: 25, 50, 100, 200.
        yield return new object[] { 2, false, new[] { "train1=9" }, "train1", 25 };
        yield return new object[] { 2, false, new[] { "train1=9", "train2=9" }, "train2", 50 };
        yield return new object[] { 2, false, new[] { "train1=9", "train2=9", "train3=9" }, "train1", 100 };
        yield return new object[] { 2, false, new[] { "train1=9", "train2=9", "train3=9", "train4=9" }, "train4", 200 };
        // A mortgaged station is not counted, so train2 asks the rent of a single one.
        yield return new object[] { 2, false, new[] { "train1=9:M", "train2=9" }, "train2", 25 };
        yield return new object[] { 2, false, new[] { "train1=9" }, "train11", 25 };
        // Rent here follows the dice, which the test sets to 4 + 5 = 9: one land asks 9 x 4, two 9
        // x 10, three 9 x 25, four 9 x 50. Unlike a station, a mortgaged one still counts, as the
        // next row shows.
        yield return new object[] { 2, false, new[] { "lamp=9" }, "lamp", 36 };
        yield return new object[] { 2, false, new[] { "lamp=9", "water=9:M" }, "lamp", 90 };
        yield return new object[] { 2, false, new[] { "lamp=9", "water=9", "hospital=9" }, "lamp", 225 };
        yield return new object[] { 2, false, new[] { "lamp=9", "water=9", "hospital=9", "internet=9" }, "lamp", 450 };
    }

    [Theory]
    [MemberData(nameof(Rents))]
    public void Rent_figures(int seats, bool teams, string[] owners, string land, int rent)
    {
        var h = board(seats, teams, owners);
        h.engine.dice1Value = 4;
        h.engine.dice2Value = 5;
        Assert.Equal(rent, h.engine.getLandRent(land));
    }

    /// <summary>
    /// train1 alone asks 25. Olympics raise it by half, lighting halves it, and fractions are
    /// dropped: 37.5 gives 37, 12.5 gives 12, and both together give 18.
    /// </summary>
    [Theory]
    [InlineData(true, false, 37)]
    [InlineData(false, true, 12)]
    [InlineData(true, true, 18)]
    public void Olympics_and_lighting(bool olympics, bool lighting, int rent)
    {
        var h = board(2, false, "train1=10");
        if (olympics) h.engine.olympicsLandID = 5;
        if (lighting) h.engine.lightingLandID = 5;
        Assert.Equal(rent, h.engine.getLandRent("train1"));
    }

    /// <summary>Seat 9 ends a roll on square 5 (train1, owned by seat 10).</summary>
    private static (EngineHarness h, PayRentCmd pay) payOnRoll(Action<EngineHarness>? setup = null, bool rentInJail = false)
    {
        // The win targets lie far above the sums moved here, so a payment does not end the game.
        var h = new EngineHarness(new GameOptions { players = 2, passAndPlay = true, rentInJail = rentInJail, capitalWin = 5000, rentalWin = 1000 });
        h.start();
        h.engine.getLandByID("train1")!.ownerID = 10;
        h.engine.currentPlayerID = 9;
        // setup runs before the transcript is cleared and before the landing, so it can change
        // jail, immunity or marks in time for the rent.
        setup?.Invoke(h);
        h.clear();
        h.data(9).placeIndex = 5;
        h.engine.runEntry(() => h.engine.gotoPlace(9, 0, 5, true, false));
        return (h, (PayRentCmd)h.local("pay_rent").Single().message);
    }

    [Fact]
    public void Rent_after_a_roll_moves_money_and_ends_the_turn()
    {
        var (h, pay) = payOnRoll();
        Assert.Equal((5, 10, 9, 25, 0), (pay.landID, pay.winnerID, pay.loserID, pay.rent, pay.timeout));
        Assert.Equal((1475, 1525, 25, 25), (h.data(9).money, h.data(10).money, h.data(9).rentsPaidStats, h.data(10).rentsReceivedStats));
        Assert.Equal(1000, h.local("update_money").Single().timeout);
        Assert.Equal(4700, h.local("finish_round_please").Single().timeout);
    }

    [Fact]
    public void An_owner_in_jail_collects_nothing_unless_the_game_allows_it()
    {
        // The jailed owner already brings the rent to 0, so the immunity has nothing to spare: its
        // active flag is cleared but hasImmunity stays.
        var (h, pay) = payOnRoll(x => { x.data(10).jailNumTurnsSkip = 2; x.data(9).immunityActive = true; x.data(9).hasImmunity = true; });
        Assert.Equal(0, pay.rent);
        Assert.Equal(1500, h.data(9).money);
        Assert.Empty(h.local("update_money"));
        Assert.False(h.data(9).immunityActive);
        Assert.True(h.data(9).hasImmunity);
        var (_, paid) = payOnRoll(x => x.data(10).jailNumTurnsSkip = 2, rentInJail: true);
        Assert.Equal(25, paid.rent);
    }

    [Fact]
    public void Active_immunity_spares_one_rent()
    {
        // Here the immunity itself stops the rent, so both flags are used up.
        var (h, pay) = payOnRoll(x => { x.data(9).immunityActive = true; x.data(9).hasImmunity = true; });
        Assert.Equal(0, pay.rent);
        Assert.False(h.data(9).hasImmunity || h.data(9).immunityActive);
    }

    [Fact]
    public void Olympics_mark_is_spent_by_the_rent()
    {
        // Square 5 carries the mark; the rent of 25 becomes 37 and the mark goes back to 0, so it
        // does not raise a later rent.
        var (h, pay) = payOnRoll(x => x.engine.olympicsLandID = 5);
        Assert.Equal((37, true), (pay.rent, pay.isOlympic));
        Assert.Equal(0, h.engine.olympicsLandID);
    }

    [Fact]
    public void Own_land_after_a_roll_pays_nothing_and_ends_the_turn_sooner()
    {
        var h = new EngineHarness(new GameOptions { players = 2, passAndPlay = true });
        h.start();
        h.engine.getLandByID("train1")!.ownerID = 9;
        h.engine.currentPlayerID = 9;
        h.clear();
        h.data(9).placeIndex = 5;
        h.engine.runEntry(() => h.engine.gotoPlace(9, 0, 5, true, false));
        Assert.Empty(h.local("pay_rent"));
        // 1700 against the 4700 that follows a payment.
        Assert.Equal(1700, h.local("finish_round_please").Single().timeout);
    }

    [Fact]
    public void Next_station_card_doubles_the_rent_on_arrival()
    {
        var h = new EngineHarness(new GameOptions { players = 2, passAndPlay = true });
        h.start();
        h.engine.getLandByID("train1")!.ownerID = 10;
        h.engine.currentPlayerID = 9;
        h.clear();
        // From 36 to 5 is 9 squares across start, so seat 9 gets 200 on the way. The station's 25
        // is doubled to 50, and the balance ends at 1500 + 200 - 50 = 1650.
        h.engine.runEntry(() => h.engine.proceedToLand(36, 5, 9, true, 3500));
        var pay = h.local("pay_rent").Single();
        // arrival T = 3500 + 9 x 180
        Assert.Equal((50, 3500 + 1620 + 1000), (((PayRentCmd)pay.message).rent, pay.timeout));
        Assert.Equal(1500 + 200 - 50, h.data(9).money);
        Assert.Equal(new[] { 6120, 6620 }, h.local("update_money").Select(s => s.timeout));
        Assert.Equal(3500 + 1620 + 4500 + 200, h.local("finish_round_please").Single().timeout);
    }

    /// <summary>
    /// A target of 0 is off. In the first row seat 10 goes from 4990 to 5015 and passes 5000; in
    /// the second its first 25 of rent meets the target exactly, which is enough.
    /// </summary>
    [Theory]
    [InlineData(5000, 0, true, false)]
    [InlineData(0, 25, false, true)]
    public void A_rent_reaching_a_target_ends_the_game(int capital, int rental, bool isCapital, bool isRental)
    {
        var h = new EngineHarness(new GameOptions { players = 3, passAndPlay = true, capitalWin = capital, rentalWin = rental });
        h.start();
        h.engine.getLandByID("train1")!.ownerID = 10;
        h.engine.currentPlayerID = 9;
        h.data(10).money = 4990;
        // Seat 11 is out already, so its flag and its entry in the order list are both set by
        // hand. The engine then adds the other seats behind it, the winner last: 11, 9, 10.
        h.data(11).bancrpted = true;
        h.engine.gameOverOrder.Add(11);
        h.clear();
        h.data(9).placeIndex = 5;
        h.engine.runEntry(() => h.engine.gotoPlace(9, 0, 5, true, false));
        var over = h.local("game_over").Single();
        var cmd = (GameOverCmd)over.message;
        Assert.Equal((2000, isCapital, isRental), (over.timeout, cmd.isCapitalWin, cmd.isRentalWin));
        Assert.Equal(new[] { 11, 9, 10 }, cmd.gameOverOrder);
        Assert.Empty(h.local("finish_round_please"));
    }
}

public class TeamRentTests
{
    [Fact]
    public void A_team_owner_in_jail_waives_the_rent_through_the_recorded_owner()
    {
        // seats 9, 10 are team 1; 11, 12 team 2. The card is recorded as 10's; the owner lookup answers 9.
        var h = new EngineHarness(new GameOptions { players = 4, teams = true, passAndPlay = true });
        h.start();
        h.engine.getLandByID("train1")!.ownerID = 10;
        // The jail check follows the owner recorded on the card, 10, although the message names 9.
        // Seat 9 is not in jail, so a check of the named winner would have collected the 25.
        h.data(10).jailNumTurnsSkip = 2;
        h.engine.currentPlayerID = 11;
        h.clear();
        h.data(11).placeIndex = 5;
        h.engine.runEntry(() => h.engine.gotoPlace(11, 0, 5, true, false));
        var pay = (PayRentCmd)h.local("pay_rent").Single().message;
        Assert.Equal((9, 0), (pay.winnerID, pay.rent));
        Assert.Equal(1500, h.data(11).money);
        // with rent in jail the team collects into its shared money
        var r = new EngineHarness(new GameOptions { players = 4, teams = true, passAndPlay = true, rentInJail = true });
        r.start();
        r.engine.getLandByID("train1")!.ownerID = 10;
        r.data(10).jailNumTurnsSkip = 2;
        r.engine.currentPlayerID = 11;
        r.data(11).placeIndex = 5;
        r.engine.runEntry(() => r.engine.gotoPlace(11, 0, 5, true, false));
        // Partners share one balance: seat 10 shows the same 1525 as seat 9, and the rent paid by
        // seat 11 shows on its partner 12 as 1500 - 25.
        Assert.Equal((1525, 1525, 1475), (r.data(9).money, r.data(10).money, r.data(12).money));
    }
}
