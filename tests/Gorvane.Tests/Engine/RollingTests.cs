/*
 * Checks what a dice roll does to the pawn, the money and the turn, and at which millisecond the
 * messages go out. A test gets a started table from game, sets the seat's state, then calls roll,
 * which fixes the dice and sends the request as a player would. Position and turn can change at
 * once, while the landing waits for the throw and the walk, so tests advance the clock before they
 * read its effects. The last test checks the ring and walk-time arithmetic directly.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class RollingTests
{
    /// <summary>
    /// Seats human 9 against one robot, -1, with 9 to move first. In the bluetooth case seat 9 is
    /// tied to a device, which makes this engine the host of a link game.
    /// </summary>
    private static EngineHarness game(string map = "regular", bool speed = false, bool bluetooth = false)
    {
        var o = new GameOptions { map = map, speedDice = speed, robotLevels = new[] { 0 }, bluetooth = bluetooth };
        var h = bluetooth
            ? new EngineHarness(o with { robots = 1 }, devices: new KeyValuePair<int, IBTDeviceInfo>[] { new(9, new TestDevice("Host")) })
            : new EngineHarness(o);
        h.start();
        // Drops the messages of the start, so the transcript holds just what the test causes.
        h.clear();
        return h;
    }

    private static void roll(EngineHarness h, int seat, int d1, int d2, int d3 = 0)
    {
        // Replaces the queue with a single roll. A d3 of 0 means that no speed die takes part.
        h.engine.fixedRolls = new Queue<DicePair>(new[] { new DicePair(d1, d2, d3) });
        h.request(seat, "roll_dices_request");
    }

    private static string brief(Sent s) => $"{s.ms} {s.name} {s.timeout}";

    /// <summary>
    /// Keeps what was sent to the local player. Times start at 0 because game does not advance the
    /// clock.
    /// </summary>
    private static string[] localLines(EngineHarness h) => h.transcript.Where(s => s.to == "local").Select(brief).ToArray();

    [Fact]
    public void A_plain_roll_lands_when_the_pawn_has_walked()
    {
        var h = game();
        roll(h, 9, 2, 3);
        h.advance(20000);
        Assert.Equal(new[]
        {
            "0 roll_dices_response 0",
            "0 player_rolled 0",
            "4950 buy_auction_please 0", // 3000 dice + 5 x 330 walk + 300
        }, localLines(h));
        var rolled = (PlayerRolledCmd)h.local("player_rolled").Single().message;
        // The target square is announced with the roll itself, long before the buying offer at
        // 4950 ms.
        Assert.Equal((9, 2, 3, 0, 5, true, false), (rolled.playerID, rolled.dice1Value, rolled.dice2Value, rolled.dice3Value, rolled.moveTo, rolled.moveAlso, rolled.hasSomebodyInJail));
        Assert.Equal(5, h.data(9).placeIndex);
        Assert.True(h.data(9).rolled);
        Assert.False(h.data(9).isFirstRoll);
    }

    [Fact]
    public void Passing_start_pays_the_salary_on_landing()
    {
        var h = game();
        // 36 + 8 wraps past the start to square 4, and the salary of 200 lifts the 1500 of the
        // start to 1700.
        h.data(9).placeIndex = 36;
        roll(h, 9, 2, 6);
        h.advance(20000);
        Assert.Equal(1700, h.data(9).money);
        // 3000 throw + 8 x 180 walk + 300: salary first, then the wheel of square 4
        Assert.Equal(new[] { "0 roll_dices_response 0", "0 player_rolled 0", "4740 update_money 0", "4740 wheel_please 0" }, localLines(h));
    }

    public static IEnumerable<object[]> SpeedFaces()
    {
        // from, dice, face -> square, money change
        yield return new object[] { 3, 4, 6, 1, 27, 0 };
        // Eleven steps, 2 + 3 + 6, lead from 38 past the start to 9 and earn the salary of 200.
        // The row above walks 24 squares, equal to 4 x 6 rather than 4 + 6.
        yield return new object[] { 38, 2, 3, 6, 9, 200 };
        // Face 3 announces the plain sum first; its second move comes after the landing.
        yield return new object[] { 0, 1, 3, 3, 4, 0 };
    }

    [Theory]
    [MemberData(nameof(SpeedFaces))]
    public void Speed_die_faces_that_change_the_walk(int from, int d1, int d2, int face, int square, int money)
    {
        var h = game(speed: true);
        h.data(9).placeIndex = from;
        roll(h, 9, d1, d2, face);
        Assert.Equal(square, ((PlayerRolledCmd)h.local("player_rolled").Single().message).moveTo);
        h.advance(30000);
        Assert.Equal(1500 + money, h.data(9).money);
    }

    [Fact]
    public void Speed_face_4_passes_the_turn_without_a_move_even_on_a_double()
    {
        var h = game(speed: true);
        roll(h, 9, 3, 3, 4);
        // A moveTo of -1 means that the roll itself moves no pawn. The next turn still waits 3000
        // ms, the time of the throw.
        Assert.Equal(-1, ((PlayerRolledCmd)h.local("player_rolled").Single().message).moveTo);
        Assert.Equal(-1, h.engine.currentPlayerID);
        Assert.Equal(3000, h.named("current_player_turn").First().timeout);
        // The double is not counted either, so it can't add to a run that ends in jail.
        Assert.Equal((0, 0, 0), (h.data(9).placeIndex, h.data(9).numDoublesRolledStats, h.data(9).numSequencedDoubles));
        Assert.Empty(h.named("finish_round_please"));
    }

    [Fact]
    public void Speed_face_2_and_doubles_give_another_roll_after_the_landing()
    {
        var h = game(speed: true);
        roll(h, 9, 1, 4, 2);
        h.advance(20000);
        // The pawn stands on the station at 5, and its offer has to be settled before the extra
        // roll is given.
        h.request(9, "buy_land");
        h.advance(5000);
        Assert.Empty(h.named("finish_round_please"));
        var again = h.local("current_player_turn").Single();
        Assert.Equal((9, 2600), (((CurrentPlayerCmd)again.message).currentPlayerID, again.timeout));
        // The options follow the turn message by 100 ms, 2700 after 2600.
        Assert.Equal(2700, h.local("play_options").Last().timeout);
        // The flag must be cleared, or the extra roll would be refused as a second one.
        Assert.False(h.data(9).rolled);
    }

    [Fact]
    public void Speed_face_3_moves_on_to_the_first_unowned_land_after_the_landing()
    {
        var h = game(speed: true);
        // An own station asks nothing of the player, so the landing ends by itself and the second
        // move can follow.
        h.engine.getLandByID("train1")!.ownerID = 9; // land on an own station, then go on
        roll(h, 9, 2, 3, 3);
        h.advance(30000);
        Assert.Equal(7, h.data(9).placeIndex); // brown1, the first land without an owner after 5
        Assert.Contains(h.local("buy_auction_please"), s => ((BuyAuctionCmd)s.message).landID == 7);
    }

    [Fact]
    public void Speed_face_5_waits_for_the_choice_and_moves_by_the_chosen_die()
    {
        var h = game(speed: true);
        roll(h, 9, 3, 5, 5);
        Assert.Equal(new[] { "0 roll_dices_response 0", "0 player_rolled 0", "0 choose_dice_please 3000" }, localLines(h));
        Assert.Equal(-1, ((PlayerRolledCmd)h.local("player_rolled").Single().message).moveTo);
        h.advance(60000);
        Assert.Equal(0, h.data(9).placeIndex); // nothing happens until the choice
        h.clear();
        h.request(9, "choose_dice", new ChooseDiceRequestCmd(2));
        var go = (GoToLandCmd)h.local("goto_land").Single().message;
        // The timeout is 0 because the throw was already shown before the choice; from here only
        // the walk is waited for.
        Assert.Equal((5, false, 0), (go.landID, go.isJail, go.timeout));
        h.advance(1949);
        Assert.Empty(h.local("buy_auction_please"));
        h.advance(1);
        Assert.Single(h.local("buy_auction_please")); // 5 x 330 + 300 after the choice
        // a second choice is refused: the dice are rolled
        h.request(9, "choose_dice", new ChooseDiceRequestCmd(1));
        // Code 2 is the same refusal that a second roll in one turn gets.
        Assert.Equal(2, h.local("choose_dice_response").Single().message.errorCode);
    }

    [Fact]
    public void Speed_face_5_on_a_link_host_moves_by_the_sum_after_ten_seconds()
    {
        var h = game(speed: true, bluetooth: true);
        roll(h, 9, 3, 5, 5);
        // Nobody chooses here. At 9999 ms the pawn still stands, and at 10000 it moves by 3 + 5 =
        // 8.
        h.advance(9999);
        Assert.Equal(0, h.data(9).placeIndex);
        h.advance(1);
        Assert.Equal(8, h.data(9).placeIndex);
    }

    [Fact]
    public void A_choice_without_a_pending_speed_die_is_not_a_free_roll()
    {
        var h = game(speed: true);
        h.request(9, "choose_dice", new ChooseDiceRequestCmd(2));
        // The request is dropped without even an error reply, and the pawn stays where it is.
        Assert.Empty(h.transcript);
        Assert.Equal(0, h.data(9).placeIndex);
    }

    [Fact]
    public void The_third_double_goes_to_jail()
    {
        var h = game();
        h.data(9).placeIndex = 5;
        // Two doubles in a row are already counted, so the 3-3 below is the third.
        h.data(9).numSequencedDoubles = 2;
        roll(h, 9, 3, 3);
        var rolled = (PlayerRolledCmd)h.local("player_rolled").Single().message;
        Assert.Equal(-1, rolled.moveTo);
        var go = h.local("goto_land").Single();
        Assert.Equal((10, true, 3000), (((GoToLandCmd)go.message).landID, ((GoToLandCmd)go.message).isJail, go.timeout));
        var d = h.data(9);
        // Jail sets three turns to sit out and one entrance, and clears the run of doubles so that
        // it can't carry over to a later turn.
        Assert.Equal((10, 3, 1, 0, 0), (d.placeIndex, d.jailNumTurnsSkip, d.jailEntrances, d.numSequencedDoubles, d.numJailVisitsStats));
        Assert.Equal(-1, h.engine.currentPlayerID);
        // from 11 to 10: 39 squares at 180 ms after the 3000 ms throw
        Assert.Equal(3000 + 39 * 180, h.local("current_player_turn").Single().timeout);
    }

    [Fact]
    public void A_jailed_player_without_a_double_stays_and_passes_the_turn()
    {
        var h = game();
        var d = h.data(9);
        (d.placeIndex, d.jailNumTurnsSkip, d.jailEntrances) = (10, 2, 1);
        roll(h, 9, 3, 4);
        var rolled = (PlayerRolledCmd)h.local("player_rolled").Single().message;
        // The message still names 10 + 7 = 17 as the target; moveAlso being false is what tells
        // that the pawn stays.
        Assert.Equal((17, false, true), (rolled.moveTo, rolled.moveAlso, rolled.hasSomebodyInJail));
        // A failed try uses up one of the jail turns, 2 down to 1.
        Assert.Equal((10, 1), (d.placeIndex, d.jailNumTurnsSkip));
        Assert.Equal(-1, h.engine.currentPlayerID);
        Assert.Equal(3000, h.local("current_player_turn").Single().timeout);
        Assert.Equal(3100, h.named("play_options").Single().timeout);
    }

    [Fact]
    public void A_jailed_player_leaves_on_a_double_and_plays_again()
    {
        var h = game();
        var d = h.data(9);
        (d.placeIndex, d.jailNumTurnsSkip, d.jailEntrances) = (10, 3, 1);
        roll(h, 9, 5, 5);
        // The double frees the pawn and moves it in the same roll, 10 + 10 = 20, whatever number
        // of jail turns was left.
        Assert.Equal((0, 20), (d.jailNumTurnsSkip, d.placeIndex));
        h.advance(20000);
        Assert.Equal(9, h.engine.currentPlayerID);
        Assert.Single(h.local("current_player_turn")); // the extra roll
        Assert.Empty(h.named("finish_round_please"));
    }

    [Theory]
    [InlineData(true, 49)]
    [InlineData(false, 15)]
    public void The_two_ring_board_switches_rings_at_an_owned_station(bool owned, int square)
    {
        var h = game("DeepBoard");
        // Five steps from 10 end on the station at 15. With an owner it carries the pawn to its
        // partner on the inner ring, 49; unowned, the pawn stays on 15.
        if (owned) h.engine.getLandByID("train2")!.ownerID = -1;
        h.data(9).placeIndex = 10;
        roll(h, 9, 2, 3);
        Assert.Equal(square, ((PlayerRolledCmd)h.local("player_rolled").Single().message).moveTo);
        Assert.Equal(square, h.data(9).placeIndex);
    }

    [Fact]
    public void A_roll_onto_the_go_to_jail_square_puts_the_pawn_on_10_at_once()
    {
        var h = game();
        h.data(9).placeIndex = 25;
        roll(h, 9, 2, 3);
        // 25 + 5 is square 30, but the position is already 10 before any time has passed. The
        // goto_prison message follows after the walk.
        Assert.Equal(10, h.data(9).placeIndex);
        h.advance(20000);
        Assert.Single(h.local("goto_prison"));
    }

    [Fact]
    public void Rolls_out_of_turn_or_twice_are_refused()
    {
        var h = game();
        h.request(-1, "roll_dices_request");
        Assert.Equal(1, h.transcript.Single(s => s.name == "roll_dices_response").message.errorCode);
        roll(h, 9, 1, 2);
        h.request(9, "roll_dices_request");
        // The codes stand in order of request: 1 for the robot out of turn, 0 for the accepted
        // roll, 2 for rolling again.
        Assert.Equal(new[] { 1, 0, 2 }, h.named("roll_dices_response").Select(s => s.message.errorCode));
        Assert.Contains("[WARNING] SECOND ROLL DICE REQUEST RECEIVED", h.traces);
        Assert.Contains("[ERROR] ERRCODE_NOT_YOUR_TURN: 9 : -1", h.traces);
    }

    [Fact]
    public void Ring_arithmetic_and_walk_times()
    {
        var h = game("DeepBoard");
        var e = h.engine;
        Assert.Equal(4, e.getLandsDifference(38, 2, true));
        // With true, equal squares count as a full lap of 40; with false they count as no
        // distance.
        Assert.Equal(40, e.getLandsDifference(10, 10, true));
        Assert.Equal(0, e.getLandsDifference(10, 10, false));
        // The inner ring runs from 40 to 63, 24 squares, so 62 to 41 is three steps. Squares on
        // different rings have no distance and give 0.
        Assert.Equal(3, e.getLandsDifference(62, 41, true));
        Assert.Equal(0, e.getLandsDifference(35, 43, true));
        // Short walks take 330 ms a square (7 x 330 = 2310) and longer ones 180 (8 x 180 = 1440),
        // so eight squares take less time than seven.
        Assert.Equal(new[] { 990, 2310, 1440, 0 }, new[] { 3, 7, 8, 0 }.Select(e.getDelayByNumMoves));
        // Stations are paired across the rings, 15 with 49 and 35 with 61. A square that is no
        // station, such as 20, comes back unchanged.
        Assert.Equal((49, 35, 20, 5), (SinglePlayerController.translateTrainIndex(15), SinglePlayerController.translateTrainIndex(61),
            SinglePlayerController.translateTrainIndex(20), SinglePlayerController.castTrainIndexToOuter(5)));
        // 36 steps are one inner lap of 24 and 12 more: one step from 63 to 40, then eleven to 51.
        Assert.Equal(51, e.ringForward(63, 36));
        Assert.Equal(55, e.getNextStationLandID(55, false));
        Assert.Equal(3, DeepLands.getDeepLandsDifference(62, 41));
        Assert.Equal(20, DeepLands.getDeepLandsDifference(10, 30, h.traces.Add));
        Assert.Contains("[ERROR] DEEP LANDS DIFFERENCE ISNT DEEP: 10 | 30", h.traces);
        var r = game();
        Assert.Equal(5, r.engine.getNextStationLandID(36, false));
        // With true only owned stations count. None is owned yet, so the start square comes back;
        // once train3 has an owner the answer is 25.
        Assert.Equal(36, r.engine.getNextStationLandID(36, true));
        r.engine.getLandByID("train3")!.ownerID = 9;
        Assert.Equal(25, r.engine.getNextStationLandID(36, true));
        foreach (var p in r.engine.properties) p.ownerID = 9;
        // With no free land left the search must still end: it gives 0 here, and 2 with the flag
        // set.
        Assert.Equal(0, r.engine.getFirstUnownedLandID(38, false));
        Assert.Equal(2, r.engine.getFirstUnownedLandID(38, true));
        // Owner 0 is the bank, so blue1 is free again and the search from 38 wraps past the start
        // to find it at 11.
        r.engine.getLandByID("blue1")!.ownerID = 0;
        Assert.Equal(11, r.engine.getFirstUnownedLandID(38, false));
    }
}
