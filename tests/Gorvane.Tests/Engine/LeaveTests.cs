/*
 * Checks that the engine goes quiet once its game is left, and that bad input is traced instead of
 * obeyed. rolledGame starts a game and rolls, which leaves a landing pending in gotoPlaceTimer;
 * most leave tests then advance the harness clock and compare the transcript's length before and
 * after. The second class gives the engine a game without seats and squares off the board, and
 * pins the keys of saved games.
 */
using Gorvane.protocol;
using Gorvane.engine;

namespace Gorvane.Tests.Engine;

public class LeaveTests
{
    private static EngineHarness rolledGame()
    {
        var h = new EngineHarness(new GameOptions { robotLevels = new[] { 0 } });
        h.start();
        h.request(9, "roll_dices_request");
        // Without a pending landing the tests below could pass with nothing to drop.
        Assert.NotNull(h.engine.gotoPlaceTimer);
        return h;
    }

    [Fact]
    public void A_step_that_passed_the_view_check_and_waited_for_the_lock_drops_itself_after_leave()
    {
        var h = rolledGame();
        var before = h.transcript.Count;
        Thread? timerThread;
        // Holding the lock forces the order under test: the landing fires on the other thread,
        // blocks here, and leave completes before it gets in. Its view check is already behind it,
        // so it has to notice the leave after it gains the lock.
        lock (h.engine.engineLock)
        {
            timerThread = new Thread(() => h.advance(20000)) { IsBackground = true };
            timerThread.Start();
            // the landing has fired (view unchanged) and now waits for the lock this thread holds
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((timerThread.ThreadState & ThreadState.WaitSleepJoin) == 0 && DateTime.UtcNow < deadline) Thread.Yield();
            // Proves that the thread is really blocked, so running into the deadline above cannot
            // count as a pass.
            Assert.True((timerThread.ThreadState & ThreadState.WaitSleepJoin) != 0);
            h.engine.leave();
        }
        Assert.True(timerThread.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(before, h.transcript.Count);
        Assert.True(h.engine.hasLeft);
    }

    [Fact]
    public void Leave_empties_every_slot_of_pending_timed_steps()
    {
        var h = rolledGame();
        // Fills a second slot, so that leave is tested on more than the landing.
        h.engine.robotTimeout = h.timers.SetTimeout(() => { }, 5000, true);
        Assert.True(h.engine.pendingStepCount >= 2);

        h.engine.leave();

        Assert.Equal(0, h.engine.pendingStepCount);
        Assert.Null(h.engine.gotoPlaceTimer);
    }

    [Fact]
    public void A_timed_step_that_fired_leaves_its_slot_empty()
    {
        var h = rolledGame();
        h.advance(20000);
        Assert.Null(h.engine.gotoPlaceTimer);
    }

    [Fact]
    public void After_leave_nothing_runs_or_sends()
    {
        var h = rolledGame();
        h.engine.leave();
        h.engine.leave(); // twice is harmless
        var before = h.transcript.Count;
        h.advance(60000);
        h.request(9, "complete_round", new Gorvane.protocol.CompleteRoundRequestCmd(true));
        h.engine.startGame();
        Assert.Equal(before, h.transcript.Count);
        Assert.Contains("[INFO]LEAVE SOLO GAME", h.traces);
    }

    [Fact]
    public void A_step_of_an_old_board_view_is_dropped_with_a_warning()
    {
        var h = rolledGame();
        var before = h.transcript.Count;
        // The game is not left here; the changed view number alone must stop the step.
        h.timers.CurrentViewIndex = 2;
        h.advance(60000);
        Assert.Equal(before, h.transcript.Count);
        Assert.Contains(foundation.EasyTimer.OLD_VIEW_WARNING, h.traces);
    }
}

public class EngineRobustnessTests
{
    [Fact]
    public void A_link_game_started_without_its_seats_does_not_crash()
    {
        var h = new EngineHarness(new GameOptions { bluetooth = true, players = 2 });
        h.start();
        Assert.Empty(h.transcript);
        Assert.Contains(h.traces, t => t.StartsWith("[ERROR] startGame without seats"));
    }

    [Theory]
    [InlineData("build", 99)]
    [InlineData("sell", -5)]
    [InlineData("bid_land", 1000)]
    [InlineData("mortage_unmortage", 64)]
    public void A_peer_naming_a_square_off_the_board_is_traced_not_obeyed(string name, int landID)
    {
        var h = new EngineHarness(new GameOptions { robotLevels = new[] { 0 } });
        h.start();
        h.clear();
        // Each request name needs its own body type; the last arm serves mortage_unmortage.
        OutPacketMessage body = name switch
        {
            "build" => new BuildRequestCmd { landID = landID },
            "sell" => new SellRequestCmd { landID = landID },
            "bid_land" => new BidLandRequestCmd(10, landID),
            _ => new MortageRequestCmd { landID = landID, mortaging = true },
        };
        h.request(9, name, body);
        Assert.Contains(h.traces, t => t.StartsWith("[ERROR] getPropertyNameByIndex returns null for index: " + landID));
        // Any reply must carry an error code. No reply at all passes too, so the trace above is
        // the firm proof.
        Assert.All(h.transcript, s => Assert.NotEqual(0, s.message.errorCode));
        Assert.Equal(1500, h.data(9).money);
    }

    [Fact]
    public void Saved_game_keys_by_mode()
    {
        // The first flag selects the pass-and-play key and the second the Bluetooth key; with
        // neither set the plain key is used.
        Assert.Equal(new[] { "savedGame1", "savedPassGame1", "savedBTGame1" },
            new[] { SavedGameKeys.forMode(false, false), SavedGameKeys.forMode(true, false), SavedGameKeys.forMode(false, true) });
    }
}
