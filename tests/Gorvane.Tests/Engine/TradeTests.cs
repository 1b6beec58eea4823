/*
 * Checks trading between seats from offer to answer: validation of an offer, the mirrored view
 * sent to the offered seat, the transfer on acceptance, and refusals. Requests go through
 * EngineHarness as offer_trade and then trade_response; between the two the engine keeps the offer
 * in currentPlayerOffer, which an answer that qualifies clears again. Owners and balances are set
 * directly on the engine, both before an offer and while it is pending, so that the second
 * validation on acceptance can be tested. The results are read from the transcript, the traces and
 * the list of hand-overs.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class TradeTests
{
    /// <summary>Pass-and-play humans 9, 10, 11; seat 9 is current; dice cleared.</summary>
    private static EngineHarness table(int capitalWin = 0)
    {
        var h = new EngineHarness(new GameOptions { players = 3, passAndPlay = true, capitalWin = capitalWin });
        h.start();
        h.engine.currentPlayerID = 9;
        h.engine.passToPlayer(9);
        // Hand-overs made during setup are dropped, so the lists compared later begin with the one
        // caused by the offer.
        h.handOvers.Clear();
        h.clear();
        return h;
    }

    private static ServerProperty card(EngineHarness h, int square) => h.engine.propertyAt(square)!;

    /// <summary>
    /// Sets all three values each time, so a call that names only an owner also removes houses and
    /// lifts a mortgage.
    /// </summary>
    private static void own(EngineHarness h, int square, int seat, int houses = 0, bool mortgaged = false)
    {
        var c = card(h, square);
        (c.ownerID, c.numHouses, c.isMortaged) = (seat, houses, mortgaged);
    }

    /// <summary>
    /// Turns a list into text so that several lists fit in one tuple comparison; null and an empty
    /// list both become an empty string.
    /// </summary>
    private static string L(IEnumerable<int>? list) => string.Join(",", list ?? Enumerable.Empty<int>());

    /// <summary>
    /// Pay, receive, give and get are all seen from the offering seat.
    /// </summary>
    private static TradeOfferRequestCmd offer(int to, int pay, int receive, int[] give, int[] get)
        => new(to, pay, receive, give.ToList(), get.ToList());

    /// <summary>
    /// Seat 9 gives squares 12 and 37 and pays 100, and wants square 25 and 30 in return. The test
    /// follows these same figures through the offer, the stored copy and the final report, where
    /// the point of view changes.
    /// </summary>
    [Fact]
    public void The_offer_is_seen_from_the_offered_side_and_acceptance_moves_money_and_cards_as_they_are()
    {
        var h = table();
        own(h, 12, 9, mortgaged: true);
        own(h, 37, 9, houses: 3);
        own(h, 25, 10);
        h.data(10).money = 80;
        h.request(9, "offer_trade", offer(10, 100, 30, new[] { 12, 37 }, new[] { 25 }));

        // pass-and-play: the device goes to the offered seat, which alone is sent the offer
        Assert.Equal(new[] { 10 }, h.handOvers);
        var o = (OfferCmd)h.named("offer").Single().message;
        // The sides are swapped for the reader: what seat 9 pays, 100, is what seat 10 receives,
        // and the cards 9 gives stand under get.
        Assert.Equal((9, 10, 30, 100), (o.fromPlayer, o.toPlayer, o.pay, o.receive));
        Assert.Equal(("12,37", "25"), (L(o.get), L(o.give)));
        // The engine stores the swapped version too, so code that reads the pending offer must
        // take pay and give as those of the offered seat.
        var pending = h.engine.currentPlayerOffer!;
        Assert.Equal((9, 10, 30, 100), (pending.fromPlayer, pending.toPlayer, pending.pay, pending.receive));
        Assert.Equal(("12,37", "25"), (L(pending.get), L(pending.give)));
        Assert.Empty(h.named("offer_trade_response"));

        h.clear();
        h.request(10, "trade_response", new TradeAnswerRequestCmd(true));
        // Both payments are booked: seat 9 ends with 1430 and seat 10 with 150.
        Assert.Equal((1500 - 100 + 30, 80 + 100 - 30), (h.data(9).money, h.data(10).money));
        // Mortgage and houses travel with the card; the transfer neither pays off the one nor
        // sells the others.
        Assert.Equal((10, true, 0), (card(h, 12).ownerID, card(h, 12).isMortaged, card(h, 12).numHouses));
        Assert.Equal((10, 3), (card(h, 37).ownerID, card(h, 37).numHouses));
        Assert.Equal(9, card(h, 25).ownerID);

        // Here the view turns back to the offerer: offererPay is 100 again and offererGive lists
        // 12 and 37.
        var over = (TradeOverCmd)h.named("trade_over").Single().message;
        Assert.Equal((9, 10, 100, 30, "12,37", "25"),
            (over.offererID, over.offeredID, over.offererPay, over.offeredPay, L(over.offererGive), L(over.offeredGive)));
        var response = (OfferResponseCmd)h.named("offer_response").Single().message;
        Assert.Equal((true, 10), (response.accept, response.playerID));
        var others = (OfferOthersCmd)h.named("offer_response_others").Single().message;
        Assert.Equal((true, 9, 10), (others.accept, others.offererID, others.offeredID));
        // The order is part of the contract: the answer comes first, then money and cards, then
        // the report, and play_options last.
        Assert.Equal(new[] { "offer_response", "offer_response_others", "update_money", "update_properties", "trade_over", "play_options" },
            h.transcript.Select(s => s.name));
        // The trace wording follows the stored offer, so Give names the card leaving seat 10.
        Assert.Contains("TransferGiveItem Index: 25", h.traces);
        Assert.Contains("TransferGetItem Index: 37", h.traces);
        Assert.Null(h.engine.currentPlayerOffer);
        // The device goes to seat 10 for the answer and back to seat 9 to continue its turn.
        Assert.Equal(new[] { 10, 9 }, h.handOvers);
    }

    /// <summary>
    /// The offer is addressed to seat -1, yet seat -2 is sent it as well, so the receivers must
    /// look at toPlayer to know whom it concerns.
    /// </summary>
    [Fact]
    public void Outside_pass_and_play_every_seat_but_the_offerer_gets_its_own_copy()
    {
        var h = new EngineHarness(new GameOptions { players = 3, robotLevels = new[] { 2, 2 } });
        h.start();
        h.engine.currentPlayerID = 9;
        own(h, 12, 9);
        h.clear();
        h.request(9, "offer_trade", offer(-1, 0, 0, new[] { 12 }, Array.Empty<int>()));
        var sent = h.named("offer").ToList();
        Assert.Equal(new[] { "robot:-1", "robot:-2" }, sent.Select(s => s.to));
        Assert.Equal(new List<int> { 12 }, ((OfferCmd)sent[0].message).get);
    }

    /// <summary>
    /// The rows rely on the state set in Offer_tests: seat 9 has 100 and square 12, seat 10 has 80
    /// and square 25, seat 11 has square 38. Code 1 is the wrong turn, 5 too little money on either
    /// side, 6 a card that the giving side does not own.
    /// </summary>
    public static IEnumerable<object[]> Refusals()
    {
        // label, sender, request, code (0: stored and sent)
        yield return new object[] { "not current", 10, offer(9, 0, 0, new int[0], new int[0]), 1 };
        yield return new object[] { "pays more than it has", 9, offer(10, 101, 0, new int[0], new int[0]), 5 };
        yield return new object[] { "asks more than the other has", 9, offer(10, 0, 81, new int[0], new int[0]), 5 };
        // Exactly the whole balance is allowed on both sides; one more, 101 or 81, is refused
        // above.
        yield return new object[] { "pays all it has", 9, offer(10, 100, 80, new int[0], new int[0]), 0 };
        yield return new object[] { "gives a third seat's card", 9, offer(10, 0, 0, new[] { 38 }, new int[0]), 6 };
        // Square 2 was given to nobody, so it still belongs to the bank.
        yield return new object[] { "gives a bank card", 9, offer(10, 0, 0, new[] { 2 }, new int[0]), 6 };
        yield return new object[] { "asks for its own card", 9, offer(10, 0, 0, new int[0], new[] { 12 }), 6 };
        yield return new object[] { "asks for a third seat's card", 9, offer(10, 0, 0, new int[0], new[] { 38 }), 6 };
        // Entries that match no property, such as -1, 4 and 0, are passed over instead of refused,
        // while 12 and 25 are checked as usual.
        yield return new object[] { "squares of no property and negatives move nothing", 9, offer(10, 0, 0, new[] { -1, 4, 12 }, new[] { 0, 25 }), 0 };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Offer_tests(string label, int sender, TradeOfferRequestCmd request, int code)
    {
        var h = table();
        h.data(9).money = 100;
        h.data(10).money = 80;
        own(h, 12, 9);
        own(h, 25, 10);
        own(h, 38, 11);
        h.request(sender, "offer_trade", request);
        var replies = h.named("offer_trade_response").Select(s => s.message.errorCode).ToArray();
        // A valid offer gets no reply of its own: the absence of offer_trade_response is the sign
        // of success.
        Assert.True(code == 0 ? replies.Length == 0 : replies.SequenceEqual(new[] { code }), label);
        Assert.Equal(code == 0, h.engine.currentPlayerOffer != null);
        Assert.Equal(code == 0, h.named("offer").Any());
    }

    /// <summary>
    /// Seat 77 does not exist. The sender gets no error code in this case, only a trace is left.
    /// </summary>
    [Fact]
    public void A_seat_without_data_is_traced_and_ignored()
    {
        var h = table();
        h.request(9, "offer_trade", offer(77, 0, 0, new int[0], new int[0]));
        Assert.Empty(h.transcript);
        Assert.Contains(h.traces, t => t.StartsWith("[ERROR] TRADE FAILED - plr is missing: plr:") && t.Contains(" other: "));
    }

    /// <summary>
    /// Three answers fail in different ways: before any offer exists, from a seat that was not
    /// asked, and without data. None of them may use up the offer, which the final acceptance
    /// proves.
    /// </summary>
    [Fact]
    public void Answers_that_do_not_qualify_are_traced_and_leave_the_offer_pending()
    {
        var h = table();
        h.request(10, "trade_response", new TradeAnswerRequestCmd(true));
        Assert.Contains("[ERROR] unable to reply to offer - no offer. Plr:10", h.traces);

        own(h, 25, 10);
        h.request(9, "offer_trade", offer(10, 50, 0, new int[0], new[] { 25 }));
        h.clear();
        h.request(11, "trade_response", new TradeAnswerRequestCmd(true));
        h.request(10, "trade_response", null);
        Assert.Contains("[ERROR] unable to reply to offer - this player is not offeret one:11 offered:10", h.traces);
        Assert.Contains("[ERROR] no trade data:10", h.traces);
        Assert.Empty(h.transcript);
        Assert.Equal(10, card(h, 25).ownerID);
        Assert.NotNull(h.engine.currentPlayerOffer);

        // the offered seat can still answer
        h.request(10, "trade_response", new TradeAnswerRequestCmd(true));
        Assert.Equal(9, card(h, 25).ownerID);
    }

    /// <summary>
    /// The refusal reaches the others with accept false and the device returns to seat 9, but no
    /// money, card or play_options command follows.
    /// </summary>
    [Fact]
    public void A_rejection_moves_nothing_and_tells_everyone_the_real_answer()
    {
        var h = table();
        own(h, 25, 10);
        h.request(9, "offer_trade", offer(10, 50, 0, new int[0], new[] { 25 }));
        h.clear();
        h.request(10, "trade_response", new TradeAnswerRequestCmd(false));
        Assert.Equal(new[] { "offer_response", "offer_response_others" }, h.transcript.Select(s => s.name));
        Assert.False(((OfferResponseCmd)h.transcript[0].message).accept);
        Assert.False(((OfferOthersCmd)h.transcript[1].message).accept);
        Assert.Equal((1500, 1500, 10), (h.data(9).money, h.data(10).money, card(h, 25).ownerID));
        Assert.Null(h.engine.currentPlayerOffer);
        Assert.Equal(new[] { 10, 9 }, h.handOvers);
        Assert.Contains("Rejecting offer..", h.traces);
    }

    /// <summary>
    /// Ownership is tested again on acceptance. Square 25 now belongs to seat 11, so the whole
    /// trade is dropped with code 6: square 12 and the 100 stay put as well, and the offer is
    /// cleared.
    /// </summary>
    [Fact]
    public void An_offer_whose_cards_changed_hands_meanwhile_is_turned_down_on_acceptance()
    {
        var h = table();
        own(h, 12, 9);
        own(h, 25, 10);
        h.request(9, "offer_trade", offer(10, 100, 0, new[] { 12 }, new[] { 25 }));
        own(h, 25, 11); // sold on elsewhere while the offer waited
        h.clear();
        h.request(10, "trade_response", new TradeAnswerRequestCmd(true));
        var response = (OfferResponseCmd)h.named("offer_response").Single().message;
        // The offered seat said yes, but accept comes back false; the outcome counts here, not the
        // answer.
        Assert.Equal((false, 6), (response.accept, response.errorCode));
        Assert.False(((OfferOthersCmd)h.named("offer_response_others").Single().message).accept);
        Assert.Equal((1500, 1500, 9, 11), (h.data(9).money, h.data(10).money, card(h, 12).ownerID, card(h, 25).ownerID));
        Assert.Empty(h.named("trade_over"));
        Assert.Null(h.engine.currentPlayerOffer);
    }

    [Fact]
    public void An_offer_is_turned_down_once_a_side_has_left_the_game()
    {
        var h = table();
        own(h, 25, 10);
        h.request(9, "offer_trade", offer(10, 0, 0, new int[0], new[] { 25 }));
        // A round can only be completed when canFinish is set; without it the offerer would not
        // leave the game.
        h.data(9).canFinish = true;
        h.request(9, "complete_round", new CompleteRoundRequestCmd(false)); // the offerer gives up meanwhile
        h.clear();
        h.request(10, "trade_response", new TradeAnswerRequestCmd(true));
        var response = (OfferResponseCmd)h.named("offer_response").Single().message;
        Assert.Equal((false, 6), (response.accept, response.errorCode));
        Assert.Equal(10, card(h, 25).ownerID);
        Assert.Empty(h.named("trade_over"));

        // nor can an eliminated seat be offered a trade
        h.engine.currentPlayerID = 10;
        h.clear();
        h.request(10, "offer_trade", offer(9, 0, 0, new[] { 25 }, new int[0]));
        Assert.Equal(new[] { 6 }, h.named("offer_trade_response").Select(s => s.message.errorCode));
        Assert.Null(h.engine.currentPlayerOffer);
    }

    /// <summary>
    /// Reaching the target is enough: 1500 + 500 = 2000 equals capitalWin. The device is not handed
    /// back to seat 9, as there is no turn to continue.
    /// </summary>
    [Fact]
    public void An_acceptance_that_reaches_the_capital_target_ends_the_game_without_play_options()
    {
        var h = table(capitalWin: 2000);
        h.request(9, "offer_trade", offer(10, 0, 500, new int[0], new int[0]));
        h.clear();
        h.request(10, "trade_response", new TradeAnswerRequestCmd(true));
        Assert.Equal(2000, h.data(9).money);
        Assert.Single(h.named("game_over"));
        Assert.Empty(h.named("play_options"));
        Assert.Equal(new[] { 10 }, h.handOvers);
    }

    /// <summary>
    /// The robot's turn waits in robotFinishTurnPending until its offer is answered, and either
    /// answer releases it after the same delay.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_robot_waiting_on_its_offer_ends_its_turn_two_and_a_half_seconds_after_the_answer(bool accept)
    {
        var h = new EngineHarness(new GameOptions { players = 3, robotLevels = new[] { 2, 2 } });
        h.start();
        // Turns run backwards through this list, so seat -1 is followed by -2.
        h.engine.places = new List<int> { -2, -1, 9 };
        h.engine.currentPlayerID = -1;
        h.data(-1).canFinish = true;
        own(h, 12, -1);
        h.engine.robotFinishTurnPending = new RobotFinishTurn(-1, true, "land12");
        h.request(-1, "offer_trade", offer(9, 0, 100, new[] { 12 }, new int[0]));
        h.request(9, "trade_response", new TradeAnswerRequestCmd(accept));
        // One millisecond short of 2.5 seconds the turn must still be the robot's; the next
        // millisecond passes it on.
        h.advance(2499);
        Assert.Equal(-1, h.engine.currentPlayerID);
        h.advance(1);
        Assert.Equal(-2, h.engine.currentPlayerID);
        Assert.Null(h.engine.robotFinishTurnPending);
        // A refusal puts the name from the pending record, land12, on the robot's list of things
        // not to offer again; an acceptance leaves the list empty.
        Assert.Equal(accept ? new string[0] : new[] { "land12" }, h.data(-1).robotNotOfferAgain);
    }
}
