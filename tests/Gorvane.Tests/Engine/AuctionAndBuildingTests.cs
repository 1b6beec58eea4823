/*
 * Plays scripted requests against the engine to pin down auctions, buying, building, selling and
 * mortgaging. The helpers table and browns start a game, write the wanted state straight onto the
 * engine and clear the transcript, so what is recorded afterwards comes from the requests of the
 * test. Auctions that a card would open are started inside runEntry instead of by a request. Each
 * test then reads money, ownership and bidding state from the engine, and the sent messages with
 * their order and timeouts from the harness.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class AuctionAndBuildingTests
{
    /// <summary>Four humans A=9, B=10, C=11, D=12 in turn order A, B, C, D; A is current on square 5.</summary>
    private static EngineHarness table()
    {
        var h = new EngineHarness(new GameOptions { players = 4, passAndPlay = true });
        h.start();
        // The list runs against the turn order: after seat 9 the turn passes to 10, while an
        // auction opened by 9 goes on to 12, then 11, then 10. Tests that send bids or folds must
        // follow that second order, or the request comes from a seat whose bidding turn it is not.
        h.engine.places = new List<int> { 12, 11, 10, 9 };
        h.engine.currentPlayerID = 9;
        h.data(9).placeIndex = 5;
        h.clear();
        return h;
    }

    /// <summary>
    /// Folds are announced under the same message name as bids, with a bid of -1, so the last entry
    /// can be either.
    /// </summary>
    private static PlayerBidCmd lastBid(EngineHarness h) => (PlayerBidCmd)h.local("player_bid").Last().message;

    [Fact]
    public void Auction_walk_opening_bid_equal_bid_folds_and_last_bidder()
    {
        var h = table();
        // The opening bid creates the auction: bidOrder starts at the bidder, the bidder becomes
        // the highest, and the bidding turn goes to seat 12. The message still has isFirstBid
        // false, unlike an auction opened by openAuction.
        h.request(9, "bid_land", new BidLandRequestCmd(100, 5));
        Assert.Equal(new[] { 9, 10, 11, 12 }, h.engine.bidOrder);
        Assert.Equal((12, 9, 5), (h.engine.currentBidderID, h.engine.highestBidderID, h.engine.biddingForLandID));
        Assert.Equal((5, 100, 9, 12, false), (lastBid(h).landID, lastBid(h).bid, lastBid(h).playerID, lastBid(h).currentBidderID, lastBid(h).isFirstBid));
        // The first recorded hand-over is skipped; the one after it gives control to seat 12, the
        // next to bid.
        Assert.Equal(new[] { 12 }, h.handOvers.Skip(1));

        h.request(12, "bid_land", new BidLandRequestCmd(100, 5)); // an equal bid is accepted
        Assert.Equal((11, 12), (h.engine.currentBidderID, h.engine.highestBidderID));
        // 90 is below the standing 100, so it is refused with code 7. The bidding turn stays with
        // seat 11, which is why 11 can fold in the next request.
        h.request(11, "bid_land", new BidLandRequestCmd(90, 5));
        Assert.Equal(7, h.named("bid_land_response").Last().message.errorCode);
        h.request(11, "give_land", new GiveLandRequestCmd(5));
        Assert.Equal((-1, 11, 10), (lastBid(h).bid, lastBid(h).playerID, lastBid(h).currentBidderID));
        // With 11 and 10 out, the turn comes round to 9 while 12 still holds the highest bid. Only
        // when 9 folds too is 12 the single seat left and the auction ends.
        h.request(10, "give_land", new GiveLandRequestCmd(5));
        Assert.Equal(9, h.engine.currentBidderID);
        h.request(9, "give_land", new GiveLandRequestCmd(5));

        // the last seat left pays the highest bid
        var owned = (PlayerOwnedLandCmd)h.local("player_owned_land").Single().message;
        Assert.Equal((12, 5, 100), (owned.playerID, owned.landID, owned.price));
        Assert.Equal(12, h.engine.getLandByID("train1")!.ownerID);
        // 1500 at the start less the bid of 100.
        Assert.Equal(1400, h.data(12).money);
        // Zero in all three fields means that no auction runs. The bids entry is not reset with
        // them and keeps the final price.
        Assert.Equal((0, 0, 0), (h.engine.currentBidderID, h.engine.highestBidderID, h.engine.biddingForLandID));
        Assert.Equal(100, h.engine.bids["land5"]);
        // Control returns to seat 9, whose round it still is, not to the winner of the auction.
        Assert.Equal(9, h.handOvers.Last());
        Assert.Equal(2800, h.local("finish_round_please").Single().timeout);
        // One reply for each of the six requests in order: two bids, the refused 90, three folds.
        Assert.Equal(new[] { 0, 0, 7, 0, 0, 0 }, h.transcript.Where(s => s.name is "bid_land_response" or "give_land_response").Select(s => s.message.errorCode));
    }

    [Theory]
    [InlineData("bid_land")]
    [InlineData("give_land")]
    public void A_request_for_another_land_leaves_the_running_auction_alone(string name)
    {
        var h = table();
        h.request(9, "bid_land", new BidLandRequestCmd(100, 5));
        // The state is taken as values, with bidOrder joined into a string, so later changes to
        // the engine's list cannot alter the copy being compared.
        var state = (string.Join(",", h.engine.bidOrder), h.engine.currentBidderID, h.engine.highestBidderID, h.engine.biddingForLandID);
        h.clear();
        OutPacketMessage body = name == "bid_land" ? new BidLandRequestCmd(10, 11) : new GiveLandRequestCmd(11);
        h.request(12, name, body); // the bidder names square 11, not the land under auction
        // Not even an error reply is sent for a request that names a different land.
        Assert.Empty(h.transcript);
        Assert.Equal(state, (string.Join(",", h.engine.bidOrder), h.engine.currentBidderID, h.engine.highestBidderID, h.engine.biddingForLandID));
        Assert.Equal((0, 100), (h.engine.bids["land11"], h.engine.bids["land5"]));
    }

    [Fact]
    public void Declining_before_any_bid_ends_the_buying_step()
    {
        var h = table();
        h.request(9, "give_land", new GiveLandRequestCmd(5));
        Assert.Empty(h.named("give_land_response"));
        // Without a sale the prompt to finish comes after 200, against 2800 when a land has
        // changed hands, and no reply to the request itself is sent.
        Assert.Equal(200, h.local("finish_round_please").Single().timeout);
        Assert.Equal(0, h.engine.getLandByID("train1")!.ownerID);
    }

    [Fact]
    public void A_first_bid_of_zero_leaves_the_entry_at_zero()
    {
        var h = table();
        h.request(9, "bid_land", new BidLandRequestCmd(0, 5));
        Assert.Equal(0, h.engine.bids["land5"]);
        // An entry of 0 counts as no bid yet, so the 30 from seat 12 opens the auction again and
        // bidOrder is rebuilt with 12 at its head.
        h.request(12, "bid_land", new BidLandRequestCmd(30, 5));
        Assert.Equal(new[] { 12, 9, 10, 11 }, h.engine.bidOrder);
    }

    [Fact]
    public void The_strategy_auction_opens_at_one()
    {
        var h = table();
        // The opening seat is entered with a bid of 1, so it wins for 1 if the others fold.
        h.engine.runEntry(() => h.engine.openAuction(7, 9));
        Assert.Equal((1, true, 12), (h.engine.bids["land7"], lastBid(h).isFirstBid, lastBid(h).currentBidderID));
    }

    [Fact]
    public void A_turn_waits_for_the_auction_a_card_opened_after_the_invitation_to_end()
    {
        var h = table();
        // The right to finish is granted before the auction opens, so the refusal with code 3
        // below can only come from the running auction.
        h.data(9).canFinish = true;
        h.engine.runEntry(() => h.engine.openAuction(7, 9));
        h.request(9, "complete_round", new CompleteRoundRequestCmd(true));
        h.request(9, "buy_land");
        Assert.Equal(new[] { "complete_round_response:3", "buy_land_response:1" },
            h.transcript.Where(s => s.name.EndsWith("_response")).Select(s => s.name + ":" + s.message.errorCode));
        // The three folds leave seat 9 as the last bidder, which gives it square 7 (brown1). Sent
        // in another order, a fold would come from a seat that is not on turn.
        foreach (var seat in new[] { 12, 11, 10 }) h.request(seat, "give_land", new GiveLandRequestCmd(7));
        Assert.Equal(9, h.engine.getLandByID("brown1")!.ownerID);
        // A single prompt to finish is sent, after which the same complete_round request is
        // accepted and the turn moves to seat 10.
        Assert.Single(h.local("finish_round_please"));
        h.request(9, "complete_round", new CompleteRoundRequestCmd(true));
        Assert.Equal(0, h.named("complete_round_response").Last().message.errorCode);
        Assert.Equal(10, h.engine.currentPlayerID);
    }

    [Fact]
    public void Buying_pays_the_list_price()
    {
        var h = table();
        h.request(9, "buy_land");
        Assert.Equal(1300, h.data(9).money);
        var owned = (PlayerOwnedLandCmd)h.local("player_owned_land").Single().message;
        Assert.Equal((9, 5, 200), (owned.playerID, owned.landID, owned.price));
        // The reply goes out first, then the ownership, and only then the money and property
        // updates that result from it.
        Assert.Equal(new[] { "buy_land_response", "player_owned_land", "update_money", "update_properties", "play_options", "finish_round_please" },
            h.transcript.Where(s => s.to == "local").Select(s => s.name));
        Assert.Equal(2800, h.local("finish_round_please").Single().timeout);
    }

    /// <summary>
    /// Seat 9 owns the whole brown group, squares 7, 8 and 9. A count of 5 stands for a hotel, for
    /// which numHouses stays 0.
    /// </summary>
    private static EngineHarness browns(int h1, int h2, int h3, bool strategy = false)
    {
        var h = new EngineHarness(new GameOptions { players = 2, passAndPlay = true, strategy = strategy });
        h.start();
        h.engine.currentPlayerID = 9;
        foreach (var (id, n) in new[] { ("brown1", h1), ("brown2", h2), ("brown3", h3) })
        {
            var c = h.engine.getLandByID(id)!;
            c.ownerID = 9;
            if (n == 5) c.hasHotel = true;
            else c.numHouses = n;
        }
        h.clear();
        return h;
    }

    [Fact]
    public void Building_and_selling_stay_even()
    {
        var h = browns(2, 2, 1);
        // From 2, 2, 1 a house on brown1 would make 3, 2, 1, so it is refused with code 8. One on
        // brown3 gives 2, 2, 2 and costs 50, and selling it again returns 25, half the price.
        h.request(9, "build", new BuildRequestCmd { landID = 7 });
        h.request(9, "build", new BuildRequestCmd { landID = 9 });
        h.request(9, "sell", new SellRequestCmd { landID = 9 });
        Assert.Equal(new[] { 8, 0 }, h.named("build_response").Select(s => s.message.errorCode));
        Assert.Equal(new[] { 0 }, h.named("sell_response").Select(s => s.message.errorCode));
        Assert.Equal(1500 - 50 + 25, h.data(9).money);
        Assert.Equal(new[] { 2, 2, 1 }, new[] { "brown1", "brown2", "brown3" }.Select(id => h.engine.getLandByID(id)!.numHouses));
        // The refused build left one reply at the front; Skip(1) passes over it to the five
        // messages of the accepted build.
        Assert.Equal(new[] { "build_response", "player_built", "update_money", "update_properties", "play_options" },
            h.transcript.Where(s => s.to == "local").Skip(1).Take(5).Select(s => s.name));
        Assert.Equal("brown3", ((PlayerBuiltCmd)h.local("player_built").Single().message).landID);
    }

    [Fact]
    public void The_fifth_step_is_the_hotel_and_selling_it_leaves_four_houses()
    {
        var h = browns(4, 4, 4);
        h.request(9, "build", new BuildRequestCmd { landID = 7 });
        var c = h.engine.getLandByID("brown1")!;
        // The hotel replaces the four houses and costs one more step of 50. Selling it brings back
        // 25 and all four houses.
        Assert.Equal((0, true, 1450), (c.numHouses, c.hasHotel, h.data(9).money));
        h.request(9, "build", new BuildRequestCmd { landID = 7 });
        Assert.Equal(8, h.named("build_response").Last().message.errorCode);
        h.request(9, "sell", new SellRequestCmd { landID = 7 });
        Assert.Equal((4, false, 1475), (c.numHouses, c.hasHotel, h.data(9).money));
    }

    /// <summary>
    /// The list price of a house on yellow1 is 150. With strategy cards it becomes 150 * 0.5 = 75
    /// or 150 * 1.5 = 225; without them the multiplier is ignored.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 150)]
    [InlineData(true, 0.5f, 75)]
    [InlineData(true, 1.5f, 225)]
    public void The_price_multiplier_applies_only_with_strategy_cards(bool strategy, float multiplier, int price)
    {
        var h = new EngineHarness(new GameOptions { players = 2, strategy = strategy });
        h.engine.housePriceMultiplier = multiplier;
        Assert.Equal(price, h.engine.buildPrice(h.engine.getLandByID("yellow1")!));
    }

    [Fact]
    public void A_sale_after_a_double_lets_the_player_roll_again()
    {
        var h = browns(1, 1, 1);
        // The sale clears rolled only when both dice are equal: 3 and 5 leave it set, 4 and 4
        // clear it.
        h.data(9).rolled = true;
        (h.engine.dice1Value, h.engine.dice2Value) = (3, 5);
        h.request(9, "sell", new SellRequestCmd { landID = 7 });
        Assert.True(h.data(9).rolled);
        (h.engine.dice1Value, h.engine.dice2Value) = (4, 4);
        h.request(9, "sell", new SellRequestCmd { landID = 8 });
        Assert.False(h.data(9).rolled);
    }

    /// <summary>
    /// Halves go to the even neighbour: 25 gives 27.5 and costs 28, while 75 gives 82.5 and costs
    /// 82. Plain rounding up would break the second row.
    /// </summary>
    [Theory]
    [InlineData(25, 28)]
    [InlineData(75, 82)]
    [InlineData(30, 33)]
    [InlineData(200, 220)]
    [InlineData(100, 110)]
    [InlineData(150, 165)]
    public void Redemption_costs_a_tenth_more(int mortage, int cost) => Assert.Equal(cost, SinglePlayerController.redeemPrice(mortage));

    [Fact]
    public void Mortgage_and_redemption()
    {
        // The group carries no houses because a card with buildings on its group is refused for
        // mortgaging.
        var h = browns(0, 0, 0);
        h.request(9, "mortage_unmortage", new MortageRequestCmd { landID = 7, mortaging = true });
        Assert.Equal(1550, h.data(9).money);
        Assert.True(h.engine.getLandByID("brown1")!.isMortaged);
        Assert.True(((MortageResponseCmd)h.named("mortage_response").Single().message).mortaging);
        Assert.Empty(h.local("player_mortaged")); // every seat but the mortgaging one
        // 50 is below the redemption price of 55, so the result must go to -5.
        h.data(9).money = 50;
        h.request(9, "mortage_unmortage", new MortageRequestCmd { landID = 7, mortaging = false });
        Assert.Equal(50 - 55, h.data(9).money); // no money test on redemption
        Assert.False(h.engine.getLandByID("brown1")!.isMortaged);
    }
}
