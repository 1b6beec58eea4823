/*
 * Plays a solo game automatically until a robot offers player 9 a trade, then lets the offer run
 * out while reading the panel's countdown. The driver makes the player's other choices, and its
 * leaves predicate makes it skip those whose name starts with "trade".
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>A robot's trade offer to the player of a solo game, left unanswered.</summary>
public class RobotOfferTests
{
    [Fact]
    public void An_unanswered_robot_offer_shows_its_time_and_says_when_it_is_withdrawn()
    {
        using var h = new BoardHarness(3);
        h.host.FrameSeconds = 0.1;
        var s = h.load(BoardHarness.solo());
        var offered = false;
        // The |= keeps the flag set when later commands are applied.
        h.handler.applied += (_, m) => offered |= m is OfferCmd { toPlayer: 9 };
        var driver = s.drive((_, _) => { });
        driver.leaves = what => what.StartsWith("trade", StringComparison.Ordinal);
        Assert.True(h.stepUntil(() => offered || s.gameOver, 400000), "no robot offered a trade");
        // The wait also stops at game over, so this tells an offer from a finished game.
        Assert.True(offered);

        var time = s.tradePanel.Transform.Find("Panel/OfferTimeText")!.GameObject;
        string shown() => time.GetComponent<Text>()!.Value;
        h.frames();
        Assert.True(time.ActiveInHierarchy);
        Assert.EndsWith(" 15", shown());
        h.advance(6);
        Assert.True(s.tradePanel.GameObject.ActiveSelf, "the offer must stay for the robot's whole wait");
        // 15 less 6 seconds is 9, and the leading space rules out 19. Ten more seconds make 16,
        // past the limit, so the panel must be closed.
        Assert.EndsWith(" 9", shown());
        h.advance(10);
        Assert.False(s.tradePanel.GameObject.ActiveSelf);
        Assert.Contains(h.shown.texts, t => t.EndsWith(Texts.inst.get(TradeTopic.OFFER_WITHDRAWN), StringComparison.Ordinal));
    }
}
