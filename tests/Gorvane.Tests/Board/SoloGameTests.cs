using Gorvane.board;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

public class SoloGameTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void A_solo_game_against_three_robots_runs_through_the_scene_to_game_over(int seed)
    {
        using var h = new BoardHarness(seed);
        var seat = new SeatScript(h);
        // Coarse frames: the pump still takes one command a frame, the game only needs fewer frames.
        h.host.FrameSeconds = 0.25;
        var scene = h.load(BoardHarness.solo("2|2|2"));

        // A game of one scripted seat and three robots ends well within two virtual days.
        var frames = (int)(TimeSpan.FromDays(2).TotalSeconds / h.host.FrameSeconds);
        Assert.True(h.stepUntil(() => scene.gameOver, frames), "no game over; trace ends: " + BoardHarness.trace[^3000..]);

        Assert.Equal("players_info", h.applied[0].name);
        Assert.Contains("start", h.appliedNames);
        Assert.Contains("roll_dices_request", seat.sent);
        Assert.Contains("complete_round", seat.sent);
        var over = (GameOverCmd)h.applied.Last(a => a.name == "game_over").message!;
        Assert.Equal(4, over.gameOverOrder!.Distinct().Count());
        Assert.Empty(BoardHarness.drops);
        Assert.DoesNotContain("Exception", BoardHarness.trace);
        Assert.Empty(h.host.Errors);
    }
}
