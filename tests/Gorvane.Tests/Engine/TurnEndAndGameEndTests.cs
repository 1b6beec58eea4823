/*
 * Checks how a turn ends and how the game ends: the order of seats, skipped turns, doubles,
 * delayed robot turns, giving up and the final ranking. The tests either call engine methods
 * directly, mostly inside runEntry, or send complete_round through EngineHarness, and move the
 * harness clock to let timed steps run. Seat order comes from the engine's places list, which is
 * read backwards and shrinks as seats are eliminated, while gameOverOrder grows. Several tests
 * replace that list to make the next seat predictable.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class TurnEndAndGameEndTests
{
    /// <summary>
    /// Human seat 9 against robots -1, -2 and so on. Without levels an array of seven zeros is
    /// passed, whatever the number of seats.
    /// </summary>
    private static EngineHarness solo(int seats, params int[] levels)
    {
        var h = new EngineHarness(new GameOptions { players = seats, robotLevels = levels.Length > 0 ? levels : new int[7] });
        h.start();
        h.clear();
        return h;
    }

    [Fact]
    public void The_turn_walks_backwards_through_places_and_wraps()
    {
        var h = solo(3);
        h.engine.places = new List<int> { -2, -1, 9 };
        // The current seat has to be set first, because getNextPlayer works from it and takes no
        // argument.
        int next(int id) { h.engine.currentPlayerID = id; return h.engine.getNextPlayer(); }
        Assert.Equal((-1, -2, 9), (next(9), next(-1), next(-2)));
        Assert.Equal(9, next(12345)); // a seat not in the list: the last entry
    }

    /// <summary>
    /// Each seat passed over uses up one of its skips. Seat -1 starts with 2, so it is passed over
    /// twice (2 to 1, 1 to 0) and plays the third time.
    /// </summary>
    [Fact]
    public void Skipped_turns_pass_over_at_most_two_seats_per_hand_over()
    {
        var h = solo(4);
        h.engine.places = new List<int> { -3, -2, -1, 9 };
        h.engine.currentPlayerID = 9;
        h.data(-1).numTurnsSkip = 2;
        h.engine.setNextPlayer(0);
        Assert.Equal((-2, 1), (h.engine.currentPlayerID, h.data(-1).numTurnsSkip));
        h.engine.currentPlayerID = 9;
        h.engine.setNextPlayer(0);
        Assert.Equal((-2, 0), (h.engine.currentPlayerID, h.data(-1).numTurnsSkip));
        h.engine.currentPlayerID = 9;
        h.engine.setNextPlayer(0);
        Assert.Equal(-1, h.engine.currentPlayerID);
        // three seats in a row with skips: the first two are passed over, the third plays
        foreach (var id in new[] { -1, -2, -3 }) h.data(id).numTurnsSkip = 1;
        h.engine.currentPlayerID = 9;
        h.engine.setNextPlayer(0);
        // The limit of two is reached at -1 and -2, so -3 plays although it has a skip left, and
        // that skip is not used up.
        Assert.Equal((-3, 1), (h.engine.currentPlayerID, h.data(-3).numTurnsSkip));
    }

    /// <summary>
    /// The human is not asked to finish: the turn passes 200 ms after the given delay, 1000 + 200 =
    /// 1200. A robot still gets finish_round_please and has to answer it.
    /// </summary>
    [Fact]
    public void A_fast_game_ends_a_humans_turn_by_itself_but_still_asks_a_robot()
    {
        var h = new EngineHarness(new GameOptions { fast = true, robotLevels = new[] { 0 } });
        h.start();
        h.clear();
        h.engine.runEntry(() => h.engine.sendFinishTurnCmd(9, true, 1000));
        Assert.Empty(h.named("finish_round_please"));
        h.advance(1199);
        Assert.Equal(9, h.engine.currentPlayerID);
        h.advance(1);
        Assert.Equal(-1, h.engine.currentPlayerID);
        h.engine.runEntry(() => h.engine.sendFinishTurnCmd(-1, true, 0));
        Assert.Equal("robot:-1", h.named("finish_round_please").Single().to);
    }

    /// <summary>
    /// A double normally brings another roll, but debt comes first: seat 9 is asked to finish with
    /// canEnd false, and no new turn is announced.
    /// </summary>
    [Fact]
    public void A_double_in_debt_gets_no_extra_roll()
    {
        var h = solo(2, 0);
        (h.engine.dice1Value, h.engine.dice2Value) = (3, 3);
        h.data(9).money = -10;
        h.engine.runEntry(() => h.engine.sendFinishTurnCmd(9, false, 0));
        var finish = h.local("finish_round_please").Single();
        // The 200 is the fixed addition to a delay of 0.
        Assert.Equal((false, 200), (((FinishTurnCmd)finish.message).canEnd, finish.timeout));
        Assert.True(h.data(9).canFinish);
        Assert.False(h.data(9).finishSuccess);
        Assert.Empty(h.named("current_player_turn"));
    }

    /// <summary>
    /// The waiting skip marks the player as caught on the bed square, and that cancels the extra
    /// roll of the double 2 and 2.
    /// </summary>
    [Fact]
    public void A_double_on_the_bed_square_gets_no_extra_roll()
    {
        var h = solo(2, 0);
        (h.engine.dice1Value, h.engine.dice2Value) = (2, 2);
        h.data(9).numTurnsSkip = 1;
        h.engine.runEntry(() => h.engine.sendFinishTurnCmd(9, true, 0));
        Assert.Single(h.local("finish_round_please"));
    }

    /// <summary>
    /// With the card in hand and the balance below zero, the card options go out just before the
    /// request to finish, both at 1000 + 200. The auction card in the same hand plays no part in
    /// this.
    /// </summary>
    [Fact]
    public void The_rescue_card_is_offered_to_a_human_in_debt()
    {
        var h = new EngineHarness(new GameOptions { passAndPlay = true, strategy = true });
        h.start();
        h.engine.currentPlayerID = 9;
        h.data(9).strategyCards = new[] { "grey_auction", "blue_avoidbankruptcy" };
        h.data(9).money = -300;
        h.clear();
        h.engine.runEntry(() => h.engine.sendFinishTurnCmd(9, false, 1000));
        Assert.Equal(new[] { "strategy_play_options 1200", "finish_round_please 1200" },
            h.transcript.Where(s => s.name != "play_options").Select(s => s.name + " " + s.timeout));
    }

    /// <summary>
    /// Two timers could end the same turn: the fallback after 15 seconds and the delayed completion
    /// after 2.5. The latter must cancel the former, or the turn would be completed twice.
    /// </summary>
    [Fact]
    public void A_waiting_robot_turn_completes_under_the_lock_and_only_once()
    {
        var h = solo(2, 2);
        h.engine.currentPlayerID = -1;
        h.data(-1).canFinish = true;
        h.engine.robotFinishTurnPending = new RobotFinishTurn(-1, true, "brown1");
        var fallback = h.engine.finishTurnTimeout = h.timers.SetTimeout(() => h.request(-1, "complete_round", new CompleteRoundRequestCmd(true)), 15000, true);
        h.engine.runEntry(() => h.engine.HandleCompleteAfter(2.5f));
        h.advance(2499);
        Assert.Equal(-1, h.engine.currentPlayerID);
        h.advance(1);
        Assert.Equal(9, h.engine.currentPlayerID);
        Assert.Null(h.engine.robotFinishTurnPending);
        Assert.Contains("[RO]finishTurnTimeout CLEARED", h.traces);
        // Runs well past the 15 seconds; a fallback still alive would add a second
        // complete_round_response.
        h.advance(20000);
        Assert.Single(h.named("complete_round_response"));
        // With the pending record already used, a further completion only leaves an error trace.
        h.engine.runEntry(() => h.engine.HandleCompleteAfter(2.5f));
        h.advance(3000);
        Assert.Contains("[ERROR] robotFinishTurnPending is null. Cleared from before ?", h.traces);
    }

    /// <summary>
    /// Once the timed step has fired, finishTurnTimeout is null again, so the later completion
    /// finds nothing to cancel.
    /// </summary>
    [Fact]
    public void A_finish_turn_fallback_that_already_fired_is_not_traced_as_cleared()
    {
        var h = solo(2, 2);
        h.engine.currentPlayerID = -1;
        h.data(-1).canFinish = true;
        h.engine.runEntry(() => h.engine.schedule(TimedStep.FinishTurn, -1, () => { }, 1000));
        h.advance(1000);
        Assert.Null(h.engine.finishTurnTimeout);

        h.engine.robotFinishTurnPending = new RobotFinishTurn(-1, true, "brown1");
        h.engine.runEntry(() => h.engine.HandleCompleteAfter(2.5f));
        h.advance(2500);

        Assert.DoesNotContain("[RO]finishTurnTimeout CLEARED", h.traces);
    }

    /// <summary>
    /// Giving up is a complete_round with false. The seat must be current and allowed to finish, so
    /// both are set before the request.
    /// </summary>
    private static void giveUp(EngineHarness h, int seat)
    {
        h.engine.currentPlayerID = seat;
        h.data(seat).canFinish = true;
        h.request(seat, "complete_round", new CompleteRoundRequestCmd(false));
    }

    /// <summary>
    /// Everything the seat held goes back: owner 0, no houses, and the running bid reset to 0.
    /// </summary>
    [Fact]
    public void A_robot_that_gives_up_leaves_and_the_game_goes_on()
    {
        var h = solo(4, 2, 2, 2);
        h.engine.places = new List<int> { -3, -2, -1, 9 };
        h.engine.getLandByID("brown1")!.ownerID = -2;
        h.engine.getLandByID("brown1")!.numHouses = 2;
        h.engine.bids["land7"] = 40;
        giveUp(h, -2);
        Assert.Equal(new[] { -3, -1, 9 }, h.engine.places);
        Assert.Equal(new[] { -2 }, h.engine.gameOverOrder);
        Assert.Equal((0, 0, 0), (h.engine.getLandByID("brown1")!.ownerID, h.engine.getLandByID("brown1")!.numHouses, h.engine.bids["land7"]));
        Assert.Equal(new[] { "update_properties", "player_bankrupcy", "current_player_turn" },
            h.transcript.Where(s => s.to == "local").Select(s => s.name).Take(3));
        // Seat -2 was followed by -3 in the old list, and removing it must not shift the turn to
        // another seat.
        Assert.Equal(-3, h.engine.currentPlayerID);
        Assert.True(h.data(-2).bancrpted);
        // the money broadcast still lists the eliminated seat
        h.engine.sendPlayersMoney(0);
        var money = (UpdateMoneyCmd)h.local("update_money").Last().message;
        Assert.Contains(money.players!, p => p.playerID == -2 && p.bancrpted);
    }

    [Fact]
    public void The_last_robot_giving_up_ends_the_game_with_the_human_last()
    {
        var h = solo(2, 2);
        giveUp(h, -1);
        var over = (GameOverCmd)h.local("game_over").Single().message;
        Assert.Equal(new[] { -1, 9 }, over.gameOverOrder);
        Assert.False(over.isCapitalWin || over.isRentalWin);
    }

    /// <summary>
    /// Those who left come first in order of leaving, -3 and then 9. The robots still in play are
    /// then added by wealth, -2 with 300 before -1 with 900.
    /// </summary>
    [Fact]
    public void The_solo_human_giving_up_ends_the_game_poorest_first()
    {
        var h = solo(4, 2, 2, 2);
        h.engine.places = new List<int> { -3, -2, -1, 9 };
        giveUp(h, -3);
        h.data(-1).money = 900;
        h.data(-2).money = 300;
        giveUp(h, 9);
        var over = (GameOverCmd)h.local("game_over").Single().message;
        Assert.Equal(new[] { -3, 9, -2, -1 }, over.gameOverOrder);
        Assert.Equal(over.gameOverOrder!.Count, over.worths!.Count);
    }

    [Fact]
    public void In_pass_and_play_the_others_play_on()
    {
        var h = new EngineHarness(new GameOptions { passAndPlay = true, players = 3 });
        h.start();
        giveUp(h, 9);
        Assert.Empty(h.named("game_over"));
        Assert.Equal(2, h.engine.places.Count);
    }

    /// <summary>
    /// With one seat gone three remain and play goes on; the second loss leaves two and ends the
    /// game.
    /// </summary>
    [Fact]
    public void A_team_game_of_four_ends_when_two_seats_remain()
    {
        var h = new EngineHarness(new GameOptions { passAndPlay = true, players = 4, teams = true });
        h.start();
        // A copy is taken because the engine's own list loses an entry with each elimination.
        var places = h.engine.places.ToArray();
        giveUp(h, places[3]);
        Assert.Empty(h.named("game_over"));
        var seat = h.engine.places[2];
        h.data(seat).canFinish = true;
        h.engine.currentPlayerID = seat;
        h.engine.runEntry(() => h.engine.handleSuicide(seat));
        var over = (GameOverCmd)h.local("game_over").Single().message;
        Assert.Equal(new[] { places[3], seat, h.engine.places[1], h.engine.places[0] }, over.gameOverOrder);
    }

    /// <summary>
    /// The worth is fixed when the seat leaves, since its cards go back to the bank at that moment.
    /// The later end of the game must still report 320 for it, in first place because it left
    /// first.
    /// </summary>
    [Fact]
    public void Worth_at_elimination_counts_mortgages_and_houses()
    {
        var h = solo(3, 2, 2);
        var station = h.engine.getLandByID("train1")!;
        (station.ownerID, station.isMortaged) = (-1, true);
        var land = h.engine.getLandByID("brown3")!;
        (land.ownerID, land.numHouses) = (-1, 2);
        giveUp(h, -1);
        Assert.Equal(320, h.data(-1).netWorthStats);
        giveUp(h, -2);
        var over = (GameOverCmd)h.local("game_over").Single().message;
        Assert.Equal(320, over.worths![0]);
    }
}
