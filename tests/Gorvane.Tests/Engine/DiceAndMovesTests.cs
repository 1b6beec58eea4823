/*
 * Checks the dice generator and the moves that follow a roll or a card. The dice tests call
 * RollGenerator directly with seeded or fixed random sources. The movement tests start a small
 * game through game, place pawns and owners by hand, run one engine entry and compare the squares,
 * messages and timeouts it produced. The tutorial script and the warning handler are static state
 * in RollGenerator, so the test that uses them resets both when it is done.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class DiceAndMovesTests
{
    [Fact]
    public void Random_rolls_are_fair_and_keep_their_two_adjustments()
    {
        var rnd = new SeededRandom(42);
        var faces1 = new HashSet<int>();
        var faces2 = new HashSet<int>();
        var doubleSpeed = new HashSet<int>();
        // Twenty thousand rounds make it practically certain that each face turns up, and the seed
        // makes the run repeatable.
        for (var i = 0; i < 20000; i++)
        {
            var plain = RollGenerator.rollDices(0, false, rnd);
            Assert.Equal(0, plain.dice3);
            faces1.Add(plain.dice1);
            faces2.Add(plain.dice2);
            // The first argument is a sum that the first two dice must not make; 0 excludes
            // nothing, as no two dice add up to it.
            var p = RollGenerator.rollDices(7, true, rnd);
            Assert.NotEqual(7, p.dice1 + p.dice2);
            var q = RollGenerator.rollDices(0, true, rnd);
            if (q.dice1 == q.dice2) doubleSpeed.Add(q.dice3);
        }
        Assert.Equal(Enumerable.Range(1, 6), faces1.OrderBy(x => x));
        Assert.Equal(Enumerable.Range(1, 6), faces2.OrderBy(x => x));
        // On a double the third die is never 2, while the other five faces all occur.
        Assert.Equal(new[] { 1, 3, 4, 5, 6 }, doubleSpeed.OrderBy(x => x));
    }

    /// <summary>Always draws the same face: every re-draw equals the old second die.</summary>
    private sealed class Stuck(int face) : Random
    {
        public override int Next(int minValue, int maxValue) => face;
    }

    /// <summary>
    /// When the redraw changes nothing, the second die steps down by one and 1 wraps to 6: 1 + 1 =
    /// 2 is excluded, so it becomes 6; 4 + 4 = 8 is excluded, so it becomes 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 6)]
    [InlineData(4, 8, 3)]
    public void A_stuck_redraw_moves_the_second_die_off_the_excluded_sum(int face, int exclude, int dice2)
        => Assert.Equal(dice2, RollGenerator.rollDices(exclude, false, new Stuck(face)).dice2);

    [Fact]
    public void Tutorial_script_then_random_then_reset()
    {
        var warnings = new List<string>();
        RollGenerator.warn = warnings.Add;
        RollGenerator.resetTutorial();
        var rnd = new SeededRandom(1);
        var script = Enumerable.Range(0, 4).Select(_ => RollGenerator.getNextTutorialDices(9, 0, rnd)).Select(p => (p.dice1, p.dice2, p.dice3));
        Assert.Equal(new[] { (5, 3, 0), (1, 6, 0), (6, 3, 0), (5, 2, 0) }, script);
        Assert.Equal(4, RollGenerator.tutorialDiceIndexes[9]);
        // Once the four scripted rolls are used up, the roll is random and the index stays at 4. A
        // seat without an index, such as -3, leaves a warning.
        RollGenerator.getNextTutorialDices(9, 0, rnd);
        Assert.Equal(4, RollGenerator.tutorialDiceIndexes[9]);
        RollGenerator.getNextTutorialDices(-3, 0, rnd);
        Assert.Equal(new[] { "No dice index for -3" }, warnings);
        RollGenerator.resetTutorial();
        Assert.Equal(5, RollGenerator.getNextTutorialDices(9, 0, rnd).dice1);
        RollGenerator.resetTutorial();
        RollGenerator.warn = t => foundation.Utils.writeConsole(t, true);
    }

    private static EngineHarness game(string map = "regular", params int[] levels)
    {
        var h = new EngineHarness(new GameOptions { map = map, robotLevels = levels.Length > 0 ? levels : new[] { 0 } });
        h.start();
        h.clear();
        return h;
    }

    [Fact]
    public void Jail_card_from_the_inner_ring_leaves_by_the_next_owned_station()
    {
        var h = game("DeepBoard");
        h.engine.getLandByID("train4")!.ownerID = -1;
        h.engine.chanceCards = new[] { "chance_gotojail" };
        h.data(9).placeIndex = 56;
        // The pawn goes from 50 to 56, where the only chance card sends it to jail. It first goes
        // to station 35, which seat -1 owns, and then on to square 10, each move with its own
        // timeout.
        h.engine.runEntry(() => h.engine.gotoPlace(9, 50, 56, true, false));
        var gotos = h.local("goto_land").Select(s => (((GoToLandCmd)s.message).landID, ((GoToLandCmd)s.message).isJail, s.timeout));
        Assert.Equal(new[] { (35, false, 3500), (10, true, 5480) }, gotos);
        Assert.Equal(7100, h.local("update_money").Single().timeout);
        Assert.Equal(7300, h.local("finish_round_please").Single().timeout);
        Assert.Equal((10, 3, 1), (h.data(9).placeIndex, h.data(9).jailNumTurnsSkip, h.data(9).numJailVisitsStats));
    }

    [Fact]
    public void A_strategy_move_lands_without_salary()
    {
        var h = game();
        h.data(9).placeIndex = 30;
        h.engine.runEntry(() => h.engine.movePlayerOnBoard(9, 7, 2500, true));
        Assert.Equal(2500, h.local("goto_land").Single().timeout);
        // The offer to buy is due at exactly 3490, which is 990 after the move's timeout of 2500:
        // nothing at 3489, one message a step later.
        h.advance(3489);
        Assert.Empty(h.local("buy_auction_please"));
        h.advance(1);
        Assert.Single(h.local("buy_auction_please"));
        Assert.Equal(1500, h.data(9).money);
    }

    [Fact]
    public void A_card_move_to_the_bed_holds_the_pawn()
    {
        var h = game();
        h.engine.bedLandID = 5;
        h.engine.runEntry(() => h.engine.proceedToLand(36, 5, 9, true, 3500));
        // The stay costs one skipped turn, and the message comes with isTrap false.
        Assert.Equal(1, h.data(9).numTurnsSkip);
        var bed = h.local("activate_trap_bed").Single();
        Assert.Equal((false, 3500 + 1620 + 1000), (((ActivateTrapBedCmd)bed.message).isTrap, bed.timeout));
    }

    [Fact]
    public void The_outer_ring_never_searches_the_inner_ring()
    {
        var h = game("DeepBoard");
        foreach (var p in h.engine.properties)
            if (h.engine.getPropertyIndexByName(p.id) < 40) p.ownerID = 9;
        // Squares from 40 up form the inner ring. With the whole outer ring owned, the search from
        // 35 returns 0 for nothing found, though inner lands are still free.
        Assert.Equal(0, h.engine.getFirstUnownedLandID(35, false));
        Assert.True(h.engine.getFirstUnownedLandID(45, false) >= 40);
    }

    [Fact]
    public void An_easy_robot_sometimes_steers_onto_the_humans_lands()
    {
        var steered = 0;
        for (var seed = 1; seed <= 60; seed++)
        {
            // The seeds 1 to 60 are fixed, so the count does not vary between runs. Steering in
            // 0.3 of the games plus a sixth of the rest gives about 0.42 * 60 = 25, well inside
            // the range.
            var h = new EngineHarness(new GameOptions { robotLevels = new[] { 0 }, seed = seed });
            h.start();
            h.engine.getLandByID("brown1")!.ownerID = 9; // 7 ahead of the robot on square 0
            h.engine.currentPlayerID = -1;
            h.request(-1, "roll_dices_request");
            var rolled = (PlayerRolledCmd)h.local("player_rolled").Single().message;
            if (rolled.moveTo == 7) steered++;
        }
        // about 30 in 100 steer, plus the plain rolls of 7 (one in six)
        Assert.InRange(steered, 12, 40);
    }

    [Fact]
    public void Copies_for_the_table_share_no_lists_with_the_engine()
    {
        var h = game();
        var start = new StartCmd(0, new List<PawnCmd>(), new List<PlayerColorCmd>(), null, new List<int> { 9, -1 }, 1500, 0,
            false, false, false, false, false, false, 0, 0, false);
        h.engine.sendToParticipants("start", start, true);
        var sent = (StartCmd)h.local("start").Single().message;
        // The message and its list must both be new objects; a shared list would let a later
        // change in the engine reach a message already sent.
        Assert.NotSame(start, sent);
        Assert.NotSame(start.places, sent.places);
        Assert.Equal(start.places, sent.places);
        Assert.Same(sent, h.named("start").Last().message); // every recipient of one call gets the same copy
    }
}
