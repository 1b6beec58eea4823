using Gorvane.engine;

namespace Gorvane.Tests.Engine;

public class LeaveTests
{
    private static EngineHarness rolledGame()
    {
        var h = new EngineHarness(new GameOptions { robotLevels = new[] { 0 } });
        h.start();
        h.request(9, "roll_dices_request");
        Assert.NotNull(h.engine.gotoPlaceTimer);
        return h;
    }

    [Fact]
    public void A_step_that_passed_the_view_check_and_waited_for_the_lock_drops_itself_after_leave()
    {
        var h = rolledGame();
        var before = h.transcript.Count;
        Thread? timerThread;
        lock (h.engine.engineLock)
        {
            timerThread = new Thread(() => h.advance(20000)) { IsBackground = true };
            timerThread.Start();
            // the landing has fired (view unchanged) and now waits for the lock this thread holds
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((timerThread.ThreadState & ThreadState.WaitSleepJoin) == 0 && DateTime.UtcNow < deadline) Thread.Yield();
            Assert.True((timerThread.ThreadState & ThreadState.WaitSleepJoin) != 0);
            h.engine.leave();
        }
        Assert.True(timerThread.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(before, h.transcript.Count);
        Assert.True(h.engine.hasLeft);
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
        h.timers.CurrentViewIndex = 2;
        h.advance(60000);
        Assert.Equal(before, h.transcript.Count);
        Assert.Contains(SchedulerEngineTimers.OLD_VIEW_WARNING, h.traces);
    }
}
