/*
 * Sends one request per table row to a prepared two-player game and checks the reply, which pins
 * down the order in which the engine tests its conditions. A row names the request, the sending
 * seat, the body, a change to the prepared state and the expected reply. The theory runs the rows
 * by label, and compares a snapshot from before and after to show that a refused request changed
 * nothing. Three further tests cover what a reply code cannot show: the content of a refused bid,
 * both ways out of jail and who receives chat.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class DispatcherTests
{
    /// <summary>
    /// The reply is written as message name and error code, or as an empty string when no reply is
    /// expected. In the rows 1 stands for a seat not on turn, 2 for already rolled, 3 for a round
    /// that cannot finish yet, 4 for ending it in debt, 5 for too little money, 6 for wrong
    /// ownership and 7 for a low bid. 8 and 9 refuse a build and a sale; 10, 11 and 12 refuse a
    /// mortgage step because of buildings, an existing mortgage or none to redeem.
    /// </summary>
    private sealed record Case(string name, int sender, OutPacketMessage? body, Action<EngineHarness> setup, string reply);

    /// <summary>
    /// All four fields are written on each call, so defaults wipe earlier houses, hotel and
    /// mortgage. Rows rely on this when they call browns first and own second to change one card,
    /// as in the row where brown1 swaps its houses for a hotel.
    /// </summary>
    private static void own(EngineHarness h, string id, int seat, int houses = 0, bool hotel = false, bool mortgaged = false)
    {
        var c = h.engine.getLandByID(id)!;
        (c.ownerID, c.numHouses, c.hasHotel, c.isMortaged) = (seat, houses, hotel, mortgaged);
    }

    /// <summary>
    /// Gives seat 9 the full group, without which a build is not offered. The counts set up the
    /// evenness cases: 1, 0, 1 makes a build on brown1 uneven, and 1, 2, 2 does the same for a sale
    /// there.
    /// </summary>
    private static void browns(EngineHarness h, int h1 = 0, int h2 = 0, int h3 = 0)
    {
        own(h, "brown1", 9, h1);
        own(h, "brown2", 9, h2);
        own(h, "brown3", 9, h3);
    }

    /// <summary>
    /// For rows that need nothing beyond the common starting state.
    /// </summary>
    private static readonly Action<EngineHarness> none = _ => { };

    // seat 9 is current and stands on square 5 (train1, no owner); seat 10 is the other human
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["roll: not current"] = new("roll_dices_request", 10, null, none, "roll_dices_response:1"),
        ["roll: rolled"] = new("roll_dices_request", 9, null, h => h.data(9).rolled = true, "roll_dices_response:2"),
        ["roll: rolled, not current (turn first)"] = new("roll_dices_request", 10, null, h => h.data(10).rolled = true, "roll_dices_response:1"),
        ["roll: ok"] = new("roll_dices_request", 9, null, none, "roll_dices_response:0"),
        ["choose: not current"] = new("choose_dice", 10, new ChooseDiceRequestCmd(1), none, "choose_dice_response:1"),
        ["choose: rolled"] = new("choose_dice", 9, new ChooseDiceRequestCmd(1), h => h.data(9).rolled = true, "choose_dice_response:2"),
        ["choose: no body"] = new("choose_dice", 10, null, none, ""),
        ["complete: not current"] = new("complete_round", 10, new CompleteRoundRequestCmd(true), none, "complete_round_response:1"),
        ["complete: not offered"] = new("complete_round", 9, new CompleteRoundRequestCmd(true), none, "complete_round_response:3"),
        ["complete: success in debt"] = new("complete_round", 9, new CompleteRoundRequestCmd(true), h => { h.data(9).canFinish = true; h.data(9).money = -1; }, "complete_round_response:4"),
        ["complete: give up in debt"] = new("complete_round", 9, new CompleteRoundRequestCmd(false), h => { h.data(9).canFinish = true; h.data(9).money = -1; }, "complete_round_response:0"),
        ["complete: an auction runs"] = new("complete_round", 9, new CompleteRoundRequestCmd(true), h => { h.data(9).canFinish = true; (h.engine.currentBidderID, h.engine.biddingForLandID) = (10, 5); }, "complete_round_response:3"),
        ["complete: wrong body class"] = new("complete_round", 9, new BuildRequestCmd(), h => h.data(9).canFinish = true, ""),
        ["buy: not current"] = new("buy_land", 10, null, none, "buy_land_response:1"),
        ["buy: poor and owned (money first)"] = new("buy_land", 9, null, h => { h.data(9).money = 199; own(h, "train1", 10); }, "buy_land_response:5"),
        ["buy: owned"] = new("buy_land", 9, null, h => own(h, "train1", 10), "buy_land_response:6"),
        ["buy: no property on the square"] = new("buy_land", 9, null, h => h.data(9).placeIndex = 4, ""),
        ["buy: an auction runs"] = new("buy_land", 9, null, h => (h.engine.currentBidderID, h.engine.biddingForLandID) = (10, 5), "buy_land_response:1"),
        ["buy: ok"] = new("buy_land", 9, null, none, "buy_land_response:0"),
        ["bid: owned out of turn (ownership first)"] = new("bid_land", 10, new BidLandRequestCmd(50, 5), h => { own(h, "train1", 9); h.engine.currentBidderID = 9; h.engine.biddingForLandID = 5; }, "bid_land_response:6"),
        ["bid: above money"] = new("bid_land", 9, new BidLandRequestCmd(2000, 5), none, "bid_land_response:5"),
        ["bid: below highest"] = new("bid_land", 9, new BidLandRequestCmd(50, 5), h => { h.engine.bids["land5"] = 100; h.engine.currentBidderID = 9; h.engine.biddingForLandID = 5; }, "bid_land_response:7"),
        ["bid: another's bidding turn"] = new("bid_land", 9, new BidLandRequestCmd(150, 5), h => { h.engine.bids["land5"] = 100; h.engine.currentBidderID = 10; h.engine.biddingForLandID = 5; }, "bid_land_response:1"),
        ["bid: no auction, not current"] = new("bid_land", 10, new BidLandRequestCmd(150, 5), none, "bid_land_response:1"),
        ["bid: square of no property"] = new("bid_land", 9, new BidLandRequestCmd(10, 4), none, ""),
        ["bid: no body"] = new("bid_land", 9, null, none, ""),
        ["bid: ok"] = new("bid_land", 9, new BidLandRequestCmd(10, 5), none, "bid_land_response:0"),
        ["give: another's bidding turn"] = new("give_land", 9, new GiveLandRequestCmd(5), h => (h.engine.currentBidderID, h.engine.biddingForLandID) = (10, 5), "give_land_response:1"),
        ["give: no auction, not current"] = new("give_land", 10, new GiveLandRequestCmd(5), none, "give_land_response:1"),
        ["give: owned once a bid exists"] = new("give_land", 9, new GiveLandRequestCmd(5), h => { h.engine.bids["land5"] = 50; h.engine.currentBidderID = 9; h.engine.biddingForLandID = 5; own(h, "train1", 10); }, "give_land_response:6"),
        ["give: declines before any bid"] = new("give_land", 9, new GiveLandRequestCmd(5), none, ""),
        ["build: not current"] = new("build", 10, new BuildRequestCmd { landID = 7 }, h => browns(h), "build_response:1"),
        ["build: poor"] = new("build", 9, new BuildRequestCmd { landID = 7 }, h => { browns(h); h.data(9).money = 49; }, "build_response:5"),
        ["build: not the owner"] = new("build", 9, new BuildRequestCmd { landID = 7 }, h => own(h, "brown1", 10), "build_response:6"),
        ["build: a station"] = new("build", 9, new BuildRequestCmd { landID = 5 }, h => own(h, "train1", 9), "build_response:8"),
        ["build: hotel already"] = new("build", 9, new BuildRequestCmd { landID = 7 }, h => { browns(h, 0, 4, 4); own(h, "brown1", 9, 0, true); }, "build_response:8"),
        ["build: uneven"] = new("build", 9, new BuildRequestCmd { landID = 7 }, h => browns(h, 1, 0, 1), "build_response:8"),
        ["build: not offered (group mortgaged)"] = new("build", 9, new BuildRequestCmd { landID = 7 }, h => { browns(h); own(h, "brown2", 9, 0, false, true); }, "build_response:8"),
        ["build: ok"] = new("build", 9, new BuildRequestCmd { landID = 7 }, h => browns(h), "build_response:0"),
        ["sell: no property"] = new("sell", 10, new SellRequestCmd { landID = 4 }, none, "sell_response:9"),
        ["sell: not current"] = new("sell", 10, new SellRequestCmd { landID = 7 }, h => browns(h, 1, 1, 1), "sell_response:1"),
        ["sell: not the owner"] = new("sell", 9, new SellRequestCmd { landID = 7 }, h => own(h, "brown1", 10, 1), "sell_response:6"),
        ["sell: nothing built"] = new("sell", 9, new SellRequestCmd { landID = 7 }, h => browns(h), "sell_response:9"),
        ["sell: uneven"] = new("sell", 9, new SellRequestCmd { landID = 7 }, h => browns(h, 1, 2, 2), "sell_response:9"),
        ["sell: ok"] = new("sell", 9, new SellRequestCmd { landID = 7 }, h => browns(h, 2, 2, 1), "sell_response:0"),
        ["mortgage: neither current nor bidding"] = new("mortage_unmortage", 10, new MortageRequestCmd { landID = 7, mortaging = true }, h => own(h, "brown1", 10), "mortage_response:1"),
        ["mortgage: the bidder"] = new("mortage_unmortage", 10, new MortageRequestCmd { landID = 7, mortaging = true }, h => { own(h, "brown1", 10); h.engine.currentBidderID = 10; h.engine.biddingForLandID = 5; }, "mortage_response:0"),
        ["mortgage: not the owner"] = new("mortage_unmortage", 9, new MortageRequestCmd { landID = 7, mortaging = true }, h => own(h, "brown1", 10), "mortage_response:6"),
        ["mortgage: built"] = new("mortage_unmortage", 9, new MortageRequestCmd { landID = 7, mortaging = true }, h => browns(h, 1, 1, 1), "mortage_response:10"),
        ["mortgage: already mortgaged"] = new("mortage_unmortage", 9, new MortageRequestCmd { landID = 7, mortaging = true }, h => own(h, "brown1", 9, 0, false, true), "mortage_response:11"),
        ["mortgage: redeem unmortgaged"] = new("mortage_unmortage", 9, new MortageRequestCmd { landID = 7, mortaging = false }, h => own(h, "brown1", 9), "mortage_response:12"),
        ["mortgage: a station"] = new("mortage_unmortage", 9, new MortageRequestCmd { landID = 5, mortaging = true }, h => own(h, "train1", 9), "mortage_response:0"),
        ["escape: not current"] = new("escape_jail", 10, new JailEscapeRequestCmd { type = "pay" }, h => h.data(10).jailNumTurnsSkip = 2, ""),
        ["escape: unknown type"] = new("escape_jail", 9, new JailEscapeRequestCmd { type = "bribe" }, h => h.data(9).jailNumTurnsSkip = 2, ""),
        ["escape: pay with 99"] = new("escape_jail", 9, new JailEscapeRequestCmd { type = "pay" }, h => { h.data(9).jailNumTurnsSkip = 2; h.data(9).money = 99; }, ""),
        ["escape: card without a card"] = new("escape_jail", 9, new JailEscapeRequestCmd { type = "card" }, h => h.data(9).jailNumTurnsSkip = 2, ""),
        ["chat: any seat"] = new("room_message", 10, new ChatRoomRequestCmd("hi"), none, ""),
        ["chat: no body"] = new("room_message", 10, null, none, ""),
        ["unknown: joke_sound"] = new("joke_sound", 9, new JokeRequestCmd(), none, ""),
        ["unknown: get_log"] = new("get_log", 9, null, none, ""),
        ["unknown: seat_in"] = new("seat_in", 9, null, none, ""),
        ["unknown: wrong case"] = new("Roll_Dices_Request", 9, null, none, ""),
    };

    /// <summary>
    /// Only the labels are passed to the theory, as the delegates in a Case cannot be serialized by
    /// the test runner. Each label is then looked up in the table, so it must be unique, and its
    /// wording matters because the test reads it.
    /// </summary>
    public static IEnumerable<object[]> Names => Cases.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Covers money, jail turns and the rolled flag of each seat, owner and buildings of each
    /// property, and the current player and bidder. Squares, bids and the right to finish are not
    /// in it, so a row says nothing about those.
    /// </summary>
    private static string snapshot(EngineHarness h)
        => string.Join(";", h.engine.players.Select(p => p!.id + ":" + p.customData!.money + ":" + p.customData.jailNumTurnsSkip + ":" + p.customData.rolled))
           + "|" + string.Join(";", h.engine.properties.Select(p => $"{p.ownerID}{p.numHouses}{p.hasHotel}{p.isMortaged}"))
           + "|" + h.engine.currentPlayerID + "|" + h.engine.currentBidderID;

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_row_of_the_dispatcher(string label)
    {
        var c = Cases[label];
        var h = new EngineHarness(new GameOptions { players = 2, passAndPlay = true });
        h.start();
        h.engine.currentPlayerID = 9;
        h.engine.passToPlayer(9);
        h.data(9).placeIndex = 5;
        // The row's own change comes after the common state so that it can override it, for
        // example by moving the pawn to square 4. The transcript is cleared and the snapshot taken
        // only after that, so both reflect nothing but the request.
        c.setup(h);
        h.clear();
        var before = snapshot(h);
        h.request(c.sender, c.name, c.body);
        var replies = h.transcript.Where(s => s.name.EndsWith("_response")).Select(s => s.name + ":" + s.message.errorCode);
        // All replies are joined into one string, so a second reply fails the row just as a wrong
        // code does.
        Assert.Equal(c.reply, string.Join(",", replies));
        // An empty reply does not tell a refusal from a request that is answered by other
        // messages, such as chat or declining a land, so the label decides there. Otherwise any
        // code but 0 is a refusal; the colon in the test keeps code 10 from being taken for 0.
        var refused = c.reply == "" ? label.StartsWith("unknown") || label.Contains("no body") || label.Contains("wrong") : !c.reply.EndsWith(":0");
        if (refused) Assert.Equal(before, snapshot(h));
        // Unknown names and missing or wrong bodies must produce no message at all. The other rows
        // with an empty reply, such as chat from any seat, may still send messages that do not end
        // in _response.
        if (label.StartsWith("unknown") || label.Contains("no body") || label.Contains("wrong")) Assert.Empty(h.transcript);
    }

    [Fact]
    public void A_refused_low_bid_names_the_land()
    {
        var h = new EngineHarness(new GameOptions { players = 2, passAndPlay = true });
        h.start();
        h.engine.currentPlayerID = 9;
        // A standing bid of 100 with seat 9 on turn is written straight into the engine, so that
        // the bid of 50 fails on its amount and not on the turn.
        h.engine.bids["land5"] = 100;
        h.engine.currentBidderID = 9;
        h.engine.biddingForLandID = 5;
        h.request(9, "bid_land", new BidLandRequestCmd(50, 5));
        Assert.Equal(5, ((BidLandResponseCmd)h.named("bid_land_response").Single().message).landID);
        // The trace holds both amounts, which the reply code alone does not give.
        Assert.Contains("[INVALID BID]:highestBid:100 price:50", h.traces);
    }

    [Fact]
    public void Escape_jail_by_paying_or_by_card()
    {
        var h = new EngineHarness(new GameOptions { players = 2, passAndPlay = true });
        h.start();
        h.engine.currentPlayerID = 9;
        var d = h.data(9);
        (d.jailNumTurnsSkip, d.money) = (2, 100);
        // The fee is 100, so exactly that much is enough and leaves 0; the row with 99 shows the
        // other side of the limit.
        h.request(9, "escape_jail", new JailEscapeRequestCmd { type = "pay" });
        Assert.Equal((0, 0), (d.jailNumTurnsSkip, d.money));
        (d.jailNumTurnsSkip, d.hasJailCard) = (3, true);
        // Seat 9 is jailed again by hand, now with no money left, so only the card can free it.
        // The card is used up by the escape.
        h.request(9, "escape_jail", new JailEscapeRequestCmd { type = "card" });
        Assert.Equal((0, false), (d.jailNumTurnsSkip, d.hasJailCard));
    }

    [Fact]
    public void Chat_reaches_every_seat_unchanged()
    {
        // One human and two robots take the seats 9, -1 and -2.
        var h = new EngineHarness(new GameOptions { players = 3, robotLevels = new[] { 0, 0 } });
        h.start();
        h.clear();
        h.request(-2, "room_message", new ChatRoomRequestCmd("***hi***"));
        // The sender is among the recipients, so seat -2 gets its own message back. The single
        // human is recorded as local and each robot under its seat number.
        Assert.Equal(new[] { "local", "robot:-1", "robot:-2" }, h.named("chat room msg").Select(s => s.to));
        var chat = (ChatRoomCmd)h.named("chat room msg").First().message;
        Assert.Equal((-2, "***hi***"), (chat.sender, chat.message));
    }
}
