/*
 * Tests the auction topic on its own, without loading a board. TopicTable creates a BoardHarness
 * and a scene component on an inactive object, then fills in the seats and deeds that the start
 * would otherwise supply. The tests send bid commands to the scene's auction and read back its
 * fields, the list rows and the trace. Disposing the table disposes the harness, which resets the
 * process-wide client state.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>
/// One topic of the board without a board: a scene that never starts, with three seats and two deeds, and
/// the dialogs the topic draws on. Quicker than loading a board, and shows the topic's own state.
/// </summary>
public sealed class TopicTable : IDisposable
{
    public readonly BoardHarness h = new();
    public readonly GorvaneScene s;

    public TopicTable(string mode = ModelLocator.SINGLE_PLAYER)
    {
        h.model.mode = mode;
        var holder = new GameObject("Scripts");
        // The object is switched off before the component is added, so the scene's start does not
        // run and load a board.
        holder.SetActive(false);
        s = holder.AddComponent<GorvaneScene>();
        s.players = new List<PlayerVO>
        {
            new() { playerID = 9, username = "Ana", colorID = "blue", money = 500 },
            new() { playerID = -1, username = "Robot 1", colorID = "yellow", money = 800 },
            new() { playerID = -2, username = "Robot 2", colorID = "green", money = 800 },
        };
        // The local player is the same object as the first seat, so a change to one is seen
        // through the other.
        h.model.player = s.players[0];
        s.propertyCards = new List<CardVO>
        {
            DialogTable.land(21, "yellow1", 110, "yellow", 0),
            DialogTable.land(31, "red1", 180, "red", 0),
        };
    }

    public string? row(int n) => h.host.ReadText("DialogsCanvas/AuctionPanel/Panel/ListCanvas/BidListItem" + n + "/LabelText");

    public void Dispose() => h.Dispose();
}

public class AuctionTopicTests
{
    /// <summary>
    /// Bids are for land 21, one of the two deeds on the table. The command takes the amount before
    /// the player, while this helper takes the player first.
    /// </summary>
    private static PlayerBidCmd bid(int player, int amount, int next)
        => new(21, amount, player, next, false);

    [Fact]
    public void Bids_are_listed_newest_first_with_the_highest_bid_and_the_next_bidder_and_a_sale_clears_the_bidders()
    {
        using var t = new TopicTable();
        var auction = t.s.auction;
        // In the last tuple the two -1 values differ in meaning: the amount -1 is a fold, and the
        // next bidder -1 is Robot 1. The fold therefore leaves 150 by -2 as the highest bid.
        foreach (var (player, amount, next) in new[] { (-1, 120, -2), (-2, 150, 9), (9, -1, -1) })
        {
            auction.onPlayerBid(bid(player, amount, next));
            t.h.advance(1);
        }

        Assert.Equal(new[] { ("Ana", -1), ("Robot 2", 150), ("Robot 1", 120) }, auction.bidHistory.Select(b => (b.username ?? "", b.bid)));
        Assert.Equal(new[] { true, false, false }, auction.bidHistory.Select(b => b.isLast));
        Assert.Equal((150, -2, -1, "Robot 1"), (auction.highestBid, auction.highestBidderID, auction.currentBidderID, auction.currentBidderUsername));
        Assert.True(t.s.auctionPanel.ActiveSelf);
        Assert.Equal(21, auction.biddingForLandID);
        Assert.Equal("Ana - " + Texts.inst.get("Give up"), t.row(1));
        Assert.Equal("Robot 2 - " + Config.DOLLAR + 150, t.row(2));

        auction.clearBids();
        Assert.Empty(auction.bidHistory);
        Assert.Equal((0, 0, ""), (auction.highestBidderID, auction.currentBidderID, auction.currentBidderUsername));
        // the highest bid stays until the next auction starts
        Assert.Equal(150, auction.highestBid);
    }

    /// <summary>
    /// No seat has the ID -7, so a bid of 300 must leave both the history and the highest bid
    /// untouched.
    /// </summary>
    [Fact]
    public void A_bid_from_a_seat_not_at_the_table_is_traced_and_changes_nothing()
    {
        using var t = new TopicTable();
        t.s.auction.onPlayerBid(bid(-7, 300, 9));
        Assert.Empty(t.s.auction.bidHistory);
        Assert.Equal(0, t.s.auction.highestBid);
        Assert.Contains("[ERROR] Unable to bid for plr: -7", BoardHarness.trace);
    }
}
