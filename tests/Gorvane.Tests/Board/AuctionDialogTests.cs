/*
 * Tests the for-sale and auction dialogs: bid range, button states, bid history, keypad, timeouts
 * and hand-over between players. One DialogTable is shared by the class, so each test starts with
 * reset and then works on the scene t.s. State is set directly or through t.bid, which takes the
 * bidder, the amount and the next bidder, and results are read from scene fields, panel texts and
 * the names of sent commands. Player 9 is Ana, the local player, and negative IDs are robots.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Board;

public class AuctionDialogTests : IClassFixture<SharedDialogTable>
{
    private readonly DialogTable table;

    public AuctionDialogTests(SharedDialogTable table) => this.table = table;

    /// <summary>
    /// The currency sign the dialogs put before amounts, kept short because many expected texts use
    /// it.
    /// </summary>
    private static readonly string S = DialogTable.SIGN;

    /// <summary>
    /// The start is not the highest bid plus a fixed amount: 400 leads to 410 but 401 to 450. Value
    /// and minimum always agree. The maximum is the player's money, 500, unless the minimum is
    /// higher: after a bid of 700 both ends are 750, so the range is a single value.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 500)]
    [InlineData(1, 10, 10, 500)]
    [InlineData(15, 20, 20, 500)]
    [InlineData(25, 40, 40, 500)]
    [InlineData(400, 410, 410, 500)]
    [InlineData(401, 450, 450, 500)]
    [InlineData(700, 750, 750, 750)]
    [InlineData(701, 800, 800, 800)]
    [InlineData(2000, 2080, 2080, 2080)]
    [InlineData(2001, 2100, 2100, 2100)]
    public void The_bid_slider_starts_one_step_above_the_highest_bid(int highest, int value, int min, int max)
    {
        var t = table.reset(ownMoney: 500);
        t.s.highestBid = highest;
        // A bidder ID of 0 means that nobody has bid yet.
        t.s.highestBidderID = highest > 0 ? -1 : 0;
        t.s.currentBidderID = 9;
        t.s.showBidPanel(31);

        Assert.Equal(value, t.s.auctionSlider.Value);
        Assert.Equal(min, t.s.auctionSlider.MinValue);
        Assert.Equal(max, t.s.auctionSlider.MaxValue);
        Assert.Equal(S + value, t.s.auctionBidValue.Value);
    }

    /// <summary>
    /// Two separate conditions skip the for-sale dialog: the kind of land, as with 14 at an
    /// ordinary table, or the table's auction mode, as with 1 and 5. In each case the auction
    /// starts empty, so the slider stands at 1.
    /// </summary>
    [Theory]
    [InlineData(14, false)] // a grey land
    [InlineData(1, true)]
    [InlineData(5, true)] // a station at an auction table
    public void A_grey_land_or_an_auction_table_opens_the_auction_with_the_landing_player_bidding_first(int land, bool auctionMode)
    {
        var t = table.reset();
        t.s.auctionMode = auctionMode;
        t.s.applyBuyAuctionPlease(new protocol.BuyAuctionCmd(land, 0));

        Assert.False(t.s.forSalePanel.ActiveSelf);
        Assert.True(t.s.auctionPanel.ActiveSelf);
        Assert.Equal(9, t.s.currentBidderID);
        Assert.Equal(0, t.s.highestBid);
        Assert.Equal(1, t.s.auctionSlider.Value);
        Assert.Empty(t.s.bidHistory);
    }

    /// <summary>
    /// Money of 500 covers the price of 360 and 199 does not. Only the buy button depends on that;
    /// the auction button stays usable for a player who cannot pay.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(199, false)]
    public void The_for_sale_dialog_offers_the_printed_price(int money, bool canBuy)
    {
        var t = table.reset(ownMoney: money);
        t.s.applyBuyAuctionPlease(new protocol.BuyAuctionCmd(31, 0));

        Assert.True(t.s.forSalePanel.ActiveSelf);
        Assert.Equal("FOR SALE - " + S + "360", t.text("ForSalePanel/Panel/TitleText").Value);
        Assert.Equal("BUY FOR " + S + "360", t.text("ForSalePanel/Panel/BuyButton/Text").Value);
        Assert.Equal(money >= 360, t.s.dialogs.buyButton.Interactable);
        Assert.Equal(canBuy, t.s.dialogs.buyButton.Interactable);
        Assert.True(t.s.dialogs.auctionButton.Interactable);
    }

    /// <summary>
    /// Both buttons need the local player's turn and someone else, or nobody, holding the highest
    /// bid. Bidding also needs enough money: 20 cannot beat 30. Folding needs a standing bid,
    /// except that an opener with no money may fold because even the first bid of 1 is out of
    /// reach.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 9, false, true)] // a broke opener may fold
    [InlineData(100, 0, 0, 9, true, false)] // the opener must bid
    [InlineData(100, 30, -1, 9, true, true)]
    [InlineData(20, 30, -1, 9, false, true)] // cannot outbid
    [InlineData(100, 30, 9, 9, false, false)] // already the highest
    [InlineData(100, 30, -1, -2, false, false)] // another's turn to bid
    public void Bid_and_fold_follow_the_turn_the_money_and_the_highest_bid(int money, int highest, int highestBidder,
        int current, bool bid, bool fold)
    {
        var t = table.reset(ownMoney: money);
        t.s.highestBid = highest;
        t.s.highestBidderID = highestBidder;
        t.s.currentBidderID = current;
        t.s.showBidPanel(31);

        Assert.Equal(bid, t.s.bidButton.Interactable);
        Assert.Equal(fold, t.s.foldButton.Interactable);
    }

    /// <summary>
    /// A fold is stored in the history as a bid of -1. It becomes the newest entry and passes the
    /// turn on, but the highest bid stays 30 and its bidder stays -2.
    /// </summary>
    [Fact]
    public void Three_bids_list_the_newest_first_and_a_fold_leaves_the_highest_bid()
    {
        var t = table.reset();
        t.bid(-1, 20, -2);
        t.bid(-2, 30, -3);
        t.bid(-3, -1, 9);

        Assert.Equal(new[] { -1, 30, 20 }, t.s.bidHistory.Select(b => b.bid));
        Assert.Equal(new[] { true, false, false }, t.s.bidHistory.Select(b => b.isLast));
        Assert.Equal(30, t.s.highestBid);
        Assert.Equal(-2, t.s.highestBidderID);
        Assert.Equal(9, t.s.currentBidderID);
        Assert.Equal("Ana is bidding", t.text("AuctionPanel/Panel/BiddingPlayerItem/LabelText").Value);
    }

    /// <summary>
    /// Only three rows exist for four entries, so the oldest bid, 20, drops off the list. The
    /// newest is green, the fold red and the remaining bid white.
    /// </summary>
    [Fact]
    public void Four_bids_show_the_newest_three_rows_the_newest_green_and_give_ups_red()
    {
        var t = table.reset();
        t.bid(-1, 20, -2);
        t.bid(-2, 30, -3);
        t.bid(-3, -1, 9);
        t.bid(9, 40, -1);

        var rows = Enumerable.Range(1, 3).Select(i => GameObject.FindIncludingInactive(DialogTable.D + "AuctionPanel/Panel/ListCanvas/BidListItem" + i)!).ToList();
        Assert.All(rows, r => Assert.True(r.ActiveSelf));
        Assert.Equal(new[] { "Ana - " + S + "40", "Robot 3 - Give up", "Robot 2 - " + S + "30" },
            rows.Select(r => r.Transform.Find("LabelText")!.GameObject.GetComponent<Platform.Ui.Text>()!.Value));
        var colours = rows.Select(r => r.GetComponent<Platform.Ui.Image>()!.Color.ToBytes()).ToList();
        Assert.Equal(((byte)1, (byte)234, (byte)108, (byte)255), colours[0]);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), colours[1]);
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), colours[2]);
    }

    /// <summary>
    /// A highest bid of 15 gives a minimum of 20, and the player's money a maximum of 500. So 99999
    /// falls to 500 and 0 rises to 20, while 77 is kept as typed and not rounded to a bidding step.
    /// </summary>
    [Theory]
    [InlineData("99999", 500)]
    [InlineData("0", 20)]
    [InlineData("77", 77)]
    public void The_keypad_amount_is_held_to_the_bid_range(string typed, int value)
    {
        var t = table.reset(ownMoney: 500);
        t.s.highestBid = 15;
        t.s.highestBidderID = -1;
        t.s.currentBidderID = 9;
        t.s.showBidPanel(31);
        t.click("AuctionPanel/Panel/CalcImage");
        foreach (var d in typed) t.click("AuctionPanel/Panel/Calc/Buttons/" + d);
        t.click("AuctionPanel/Panel/Calc/Buttons/Enter");

        Assert.Equal(value, t.s.auctionSlider.Value);
        Assert.Equal(S + value, t.s.auctionBidValue.Value);
        Assert.False(t.shown("AuctionPanel/Panel/Calc"));
    }

    [Theory]
    [InlineData(false, "bid_land")]
    [InlineData(true, "give_land")]
    public void Online_the_current_bidder_who_waits_ten_seconds_bids_first_or_folds_later(bool bidsExist, string sent)
    {
        var t = table.reset(ownMoney: 500);
        if (bidsExist) t.bid(-1, 50, 9);
        else
        {
            // The land is set by hand because no for-sale dialog was opened before the auction
            // click.
            t.s.forSaleLandID = 31;
            t.s.onAuctionClick();
        }
        // Commands sent during the set-up are counted first, so the check at 9.8 seconds sees only
        // what the wait itself sends. The next half second passes the ten-second limit.
        var before = t.sent.Count;
        t.h.advance(9.8);
        Assert.Equal(before, t.sent.Count);
        t.h.advance(0.5);

        Assert.Equal(sent, t.sent.Last());
        if (!bidsExist) Assert.Contains("\"bidPrice\":1", t.lastFrame("bid_land"));
    }

    /// <summary>
    /// The first bid goes out at 0 seconds. At 0.5 the second bid is dropped with a warning, but
    /// the fold is sent. At 1.1 a bid passes again, which also shows that the dropped click did not
    /// restart the one-second guard.
    /// </summary>
    [Fact]
    public void A_second_bid_within_a_second_is_dropped_while_a_fold_has_its_own_guard()
    {
        var t = table.reset(ownMoney: 500);
        t.bid(-1, 50, 9);
        t.s.onBidClick();
        t.h.advance(0.5);
        t.s.onBidClick();
        t.s.onFoldClick();
        t.h.advance(0.6);
        t.s.onBidClick();

        Assert.Equal(new[] { "bid_land", "give_land", "bid_land" }, t.sent.Where(n => n is "bid_land" or "give_land"));
        Assert.Single(BoardHarness.traceLines, l => l.Contains("[WARNING] Stopping potential bid double click"));
    }

    [Fact]
    public void The_refresh_after_a_mortgage_uses_the_land_under_auction_on_a_client_that_never_offered_it()
    {
        var t = table.reset(ownMoney: 100);
        t.bid(-1, 150, 9);
        Assert.False(t.s.bidButton.Interactable);
        // Changing the money does not refresh the dialog by itself; the call below does. The
        // for-sale land ID is still 0 on this client, so the new range of 151 to 600 has to come
        // from the land being auctioned.
        t.me.money = 600;
        t.s.updateForSaleAndAuctionPanels();

        Assert.Equal(0, t.s.forSaleLandID);
        Assert.True(t.s.bidButton.Interactable);
        Assert.Equal(600, t.s.auctionSlider.MaxValue);
        Assert.Equal(151, t.s.auctionSlider.MinValue);
    }

    /// <summary>
    /// The next bidder decides whether the hand-over panel opens. Robot -1 leaves it closed; then a
    /// seat is turned into a person with the positive ID 10, and passing the turn to that seat
    /// opens it with the name Ben.
    /// </summary>
    [Fact]
    public void In_pass_and_play_each_bid_hands_the_device_to_the_next_bidder_but_never_to_a_robot()
    {
        var t = table.reset();
        t.h.model.mode = client.ModelLocator.PASS_TO_PLAYER;
        t.bid(9, 20, -1);
        Assert.False(t.s.passToPlayerPanel.ActiveSelf);
        t.s.players[2].playerID = 10;
        t.s.players[2].username = "Ben";
        t.bid(-1, 30, 10);

        Assert.True(t.s.passToPlayerPanel.ActiveSelf);
        Assert.Equal("Ben", t.text("PassToPlayerPanel/Panel/RightUsernameImage/Text").Value);
    }

    /// <summary>
    /// Land 33 has no card at this table, so the offer must end in a popup with both panels still
    /// closed.
    /// </summary>
    [Fact]
    public void A_missing_card_tells_the_player_and_opens_nothing()
    {
        var t = table.reset();
        t.s.applyBuyAuctionPlease(new protocol.BuyAuctionCmd(33, 0));

        Assert.Equal(GorvaneScene.MISSING_CARD_TEXT + Config.SUPPORT_EMAIL, t.h.shown.last);
        Assert.False(t.s.forSalePanel.ActiveSelf);
        Assert.False(t.s.auctionPanel.ActiveSelf);
    }
}
