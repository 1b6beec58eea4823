/*
 * Plays a whole solo game, with SeatScript rolling and ending turns and DialogPlayer clicking
 * through the deals, then checks its counters and the trace to see that auctions were won and lost
 * and a trade was made without errors.
 */
namespace Gorvane.Tests.Board;

public class DialogGameTests
{
    [Fact]
    public void A_solo_game_against_three_robots_is_played_to_game_over_through_the_dialogs()
    {
        using var h = new BoardHarness(5);
        var seat = new SeatScript(h);
        var player = new DialogPlayer(h, seat);
        h.host.FrameSeconds = 0.25;
        h.load(BoardHarness.solo("2|2|2"));

        // Two days of game time at 0.25 s a frame give a limit of 691200 loop passes, so a stuck
        // game fails instead of hanging.
        Assert.True(player.play((int)(TimeSpan.FromDays(2).TotalSeconds / h.host.FrameSeconds)),
            "no game over; trace ends: " + BoardHarness.trace[^3000..]);

        Assert.Contains("game_over", h.appliedNames);
        Assert.True(player.auctionsWon >= 1, "no auction won; lost " + player.auctionsLost);
        Assert.True(player.auctionsLost >= 1, "no auction lost");
        Assert.True(player.tradesDone >= 1, "no trade carried out; refused " + player.tradesRefused);
        Assert.True(player.keypadBids >= 1);
        Assert.DoesNotContain(h.appliedNames, n => n == "offer_trade_response");
        Assert.Empty(BoardHarness.drops);
        Assert.DoesNotContain("Exception", BoardHarness.trace);
        Assert.Empty(h.host.Errors);
    }
}
