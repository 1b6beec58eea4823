/*
 * Drives the trade dialog as a player would, by clicks, slider moves and incoming commands, and
 * checks what it shows, refuses and sends. The tests share one table from the class fixture, and
 * those that use it begin with a reset, directly or through compose, because cards, seats and
 * dialog state carry over otherwise. In these tests the own player has ID 9 and Robot 1 has ID -1.
 * One theory needs no table and checks the static fairness rule by itself.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;
using Gorvane.screen;
using Gorvane.screen.art;

namespace Gorvane.Tests.Board;

public class TradeDialogTests : IClassFixture<SharedDialogTable>
{
    private readonly DialogTable table;

    public TradeDialogTests(SharedDialogTable table) => this.table = table;

    /// <summary>
    /// Sign expected between two leading spaces and the amount in the cash boxes, as in the labels
    /// compared below.
    /// </summary>
    private static readonly string S = DialogTable.SIGN;

    /// <summary>
    /// The rows sit in pairs on both sides of a limit. For a given card worth 200 the least price
    /// is 200 / 20 = 10, so 9 is refused and 10 passes. With negative money the limit is much
    /// higher: a 400 card is refused at 181 and passes at 182, while the same 181 passes when money
    /// is 0. The debt rows that ask for a card and give nothing pass only with canFinish true and
    /// finishSuccess false.
    /// </summary>
    public static IEnumerable<object[]> FairnessCases => new object[][]
    {
        // case, L, R, B, C, give, get, money, canFinish, finishSuccess, allowed
        new object[] { "money on both sides, no card", 100, 100, 0, 0, 0, 0, 500, false, false, false },
        new object[] { "card of 200 for 9", 0, 9, 200, 0, 1, 0, 500, false, false, false },
        new object[] { "card of 200 for 10", 0, 10, 200, 0, 1, 0, 500, false, false, true },
        new object[] { "asks exactly a twentieth", 0, 20, 400, 0, 1, 0, 500, false, false, true },
        new object[] { "asks just under a twentieth", 1, 20, 400, 0, 1, 0, 500, false, false, false },
        new object[] { "asks a card, gives nothing", 0, 0, 0, 200, 0, 1, 500, false, false, false },
        new object[] { "asks money, gives nothing", 0, 50, 0, 200, 0, 1, 500, false, false, false },
        new object[] { "asks a card at the end of a turn in debt", 0, 0, 0, 200, 0, 1, -50, true, false, true },
        new object[] { "asks a card after the end was allowed", 0, 0, 0, 200, 0, 1, -50, true, true, false },
        new object[] { "in debt, card of 400 for 181", 0, 181, 400, 0, 1, 0, -50, false, false, false },
        new object[] { "in debt, card of 400 for 182", 0, 182, 400, 0, 1, 0, -50, false, false, true },
        new object[] { "not in debt, card of 400 for 181", 0, 181, 400, 0, 1, 0, 0, false, false, true },
        new object[] { "cards both ways", 0, 0, 200, 150, 1, 1, 500, false, false, true },
    };

    [Theory]
    [MemberData(nameof(FairnessCases))]
    public void The_dialog_refuses_offers_that_break_its_fairness_rule(string name, int L, int R, int B, int C, int give, int get,
        int money, bool canFinish, bool finishSuccess, bool allowed)
    {
        // The row's name is passed as the failure message, so a broken row can be told from the
        // others.
        Assert.True(allowed == TradePanel.isFair(L, R, B, C, give, get, money, canFinish, finishSuccess), name);
    }

    /// <summary>The compose view with Robot 1, after a frame of layout.</summary>
    private DialogTable compose(int money = 500)
    {
        // Two seats leave a single possible partner, so the trade click opens the compose view at
        // once instead of the list of players.
        var t = table.reset(money, seats: 2);
        t.s.onTradeClick();
        t.h.frames();
        return t;
    }

    private const string P = "TradePanel/Panel/";

    /// <summary>
    /// Returns names in the order of this array, not in screen order, so expected lists must follow
    /// the same order to compare equal.
    /// </summary>
    private static string[] visibleButtons(DialogTable t)
        => new[] { "OfferButton", "CancelButton", "AcceptButton", "RejectButton", "OKButton" }.Where(b => t.shown(P + b)).ToArray();

    [Fact]
    public void An_offer_with_nothing_in_it_does_nothing_and_money_alone_is_refused()
    {
        // With no card ticked and no cash the click is simply ignored: no popup appears and the
        // button stays usable.
        var t = compose();
        t.click(P + "OfferButton");
        Assert.Empty(t.h.shown.popups);
        Assert.True(t.s.tradePanel.offerButton!.Interactable);

        // Equal cash with no card on either side is the first row of the fairness cases, so this
        // time a refusal is shown. The dialog stays unlocked for another try.
        t.s.tradePanel.leftTradeSlider!.Value = 100;
        t.s.tradePanel.rightTradeSlider!.Value = 100;
        t.click(P + "OfferButton");
        Assert.Equal("This trade is not allowed", t.h.shown.last);
        Assert.True(t.s.tradePanel.offerButton!.Interactable);
    }

    [Fact]
    public void The_offer_goes_out_as_the_offer_trade_request_inside_the_game_envelope()
    {
        var t = compose();
        // The left holder has the own cards and the right holder the partner's, so these two
        // clicks become give [3] and get [7].
        t.click(P + "LeftHolderImage/ContentImage/land3");
        t.click(P + "RightHolderImage/ContentImage/land7");
        t.click(P + "LeftCash/CalcImage");
        // The keypad takes one digit per click, here 7 and then 5, and Enter closes the entry with
        // 75 as the amount to pay.
        foreach (var d in "75") t.click(P + "LeftCalc/Buttons/" + d);
        t.click(P + "LeftCalc/Buttons/Enter");
        t.click(P + "OfferButton");

        // Compared as a whole string, so the order of the fields, both envelopes and their room
        // IDs are part of what is checked.
        Assert.Equal("{\"name\":\"game\",\"message\":{\"name\":\"offer_trade\",\"message\":{\"playerID\":-1,\"pay\":75,\"receive\":0,"
                     + "\"give\":[3],\"get\":[7]},\"to_room_id\":7},\"to_room_id\":0}", t.lastFrame("offer_trade"));
        // Once sent, the offer locks the dialog until an answer arrives, which prevents a second
        // offer in the meantime. panelEnabled is static, so it is state beyond this one panel.
        Assert.True(t.shown(P + "RightThinkingSpinner1"));
        Assert.False(t.s.tradePanel.offerButton!.Interactable);
        Assert.False(TradePanel.panelEnabled);
    }

    [Fact]
    public void The_card_items_find_their_pictures_painted_ahead_when_the_game_starts()
    {
        var t = table.reset(seats: 2);
        // Builds red lands that differ in square, houses and hotel, so that each building state
        // asks for its own look.
        LandVO built(int square, int houses, bool hotel = false)
        {
            var land = DialogTable.land(square, "red" + square, 100, "red", 9);
            land.numHouses = houses;
            land.hasHotel = hotel;
            return land;
        }
        // One card of every look an item has: mortgaged, one to four houses, a hotel, a station, each company.
        var cards = new List<CardVO>
        {
            new LandVO("land1", "brown1", 50, "brown", new[] { 2, 10, 30, 90, 160, 250 }, 50, 50, true) { ownerID = 9 },
            built(21, 1), built(23, 2), built(24, 3), built(26, 4), built(27, 0, hotel: true),
            new StationVO("land5", "train1", 100, false) { ownerID = -1 },
            new CompanyVO("land12", "lamp", 75, "lamp", false) { ownerID = -1 },
            new CompanyVO("land28", "water", 75, "water", false) { ownerID = 9 },
        };
        // The cards have to be in the scene before the painting starts, since the test depends on
        // their looks being covered by it.
        t.s.propertyCards = cards;
        // Starts the count afresh, so pictures left by earlier tests can't hide one that the
        // painting misses.
        Pictures.resetForTest();
        // The time limit turns a painting that never finishes into a failed assertion instead of a
        // hanging run.
        Assert.True(t.s.paintDialogPicturesAhead().Wait(TimeSpan.FromSeconds(60)));
        // Taken after the painting and before any item exists; an equal count at the end means
        // that making the items added no picture.
        var painted = Pictures.count;
        var holder = new Platform.Core.GameObject("Holder");
        foreach (var card in cards) CardItems.make(holder.Transform, card);
        // Painted on the frame that opened the dialog, these held it 30-90 ms.
        Assert.Equal(painted, Pictures.count);
    }

    [Fact]
    public void The_compose_lists_each_sides_cards_and_leaves_the_bank_and_other_seats_out()
    {
        var t = table.reset(seats: 4);
        t.s.showTradePanel(t.me, t.robot(1), false, false, null);
        // Reads the object names in child order, so the assertions check the order of the cards as
        // well as the choice.
        string[] items(string side) => t.s.tradePanel.Transform.Find("Panel/" + side + "HolderImage/ContentImage")!.Children
            .Select(c => c.GameObject.Name).ToArray();

        Assert.Equal(new[] { "land1", "land3" }, items("Left"));
        Assert.Equal(new[] { "land5", "land7", "land21" }, items("Right"));
    }

    /// <summary>
    /// Columns are isOffer, isResult, the offered player's ID and the expected buttons. Robot 1 is
    /// the offerer in each row. An offer to 9 can be answered, the same offer to -2 gives this
    /// viewer no button, and a result shows OK whoever was offered.
    /// </summary>
    public static TheoryData<bool, bool, int, string[]> ViewerCases => new()
    {
        { false, false, 9, new[] { "OfferButton", "CancelButton" } },
        { true, false, 9, new[] { "AcceptButton", "RejectButton" } },
        { true, false, -2, Array.Empty<string>() },
        { true, true, 9, new[] { "OKButton" } },
        { true, true, -2, new[] { "OKButton" } },
    };

    [Theory]
    [MemberData(nameof(ViewerCases))]
    public void Each_viewer_sees_the_buttons_of_the_mode(bool isOffer, bool isResult, int offered, string[] buttons)
    {
        var t = table.reset();
        t.s.showTradePanel(t.robot(1), t.s.getPlayerByID(offered)!, isOffer, isResult, null);
        t.h.frames();

        Assert.Equal(buttons, visibleButtons(t));
    }

    [Fact]
    public void An_incoming_offer_shows_the_amounts_and_ticks_and_hides_an_empty_cash_box()
    {
        var t = table.reset();
        // Robot 1 gives 100 and land 21 and asks for land 3.
        t.s.applyOffer(new OfferCmd(-1, 9, 0, 100, new List<int> { 21 }, new List<int> { 3 }));
        t.h.frames();

        // On an incoming offer the left side belongs to the offering robot, so its 100 and land 21
        // appear there and the asked land 3 on the right. No cash is asked, which hides the right
        // box.
        Assert.Equal("  " + S + "100", t.text(P + "LeftCash/ValueText").Value);
        Assert.True(t.shown(P + "LeftCash"));
        Assert.False(t.shown(P + "RightCash"));
        Assert.False(t.shown(P + "LeftSlider"));
        Assert.True(t.shown(P + "LeftHolderImage/ContentImage/land21/SelectedImage"));
        Assert.True(t.shown(P + "RightHolderImage/ContentImage/land3/SelectedImage"));
        Assert.False(t.shown(P + "RightHolderImage/ContentImage/land1/SelectedImage"));

        // The amounts of an offer cannot be changed: no keypad opens and a tap ticks nothing.
        Assert.False(t.shown(P + "LeftCash/CalcImage"));
        // Called directly because the icon that would open the keypad is hidden; the method must
        // refuse by itself.
        t.s.tradePanel.openLeftCalc();
        Assert.False(t.shown(P + "LeftCalc"));
        t.click(P + "RightHolderImage/ContentImage/land1");
        Assert.False(t.s.getPropertyCardByID("land1", false, false)!.tradeSelected);
    }

    /// <summary>
    /// Fractions are cut and not rounded: 37.6 gives 37. From fifty up the value drops to the step
    /// below, so 99 gives 50 and 149 gives 100.
    /// </summary>
    [Theory]
    [InlineData(40, 37.6f, 37)]
    [InlineData(40, 33.7f, 33)]
    [InlineData(1234, 99, 50)]
    [InlineData(1234, 149, 100)]
    public void Dragging_a_cash_slider_cuts_to_whole_numbers_below_fifty_and_steps_of_fifty_above(int money, float dragged, int value)
    {
        var t = compose(money: money);
        // Setting Value acts like a drag: the dialog corrects the slider in response, and the
        // label must show the corrected value, not the dragged one.
        t.s.tradePanel.leftTradeSlider!.Value = dragged;

        Assert.Equal(value, t.s.tradePanel.leftTradeSlider.Value);
        Assert.Equal("  " + S + value, t.text(P + "LeftCash/ValueText").Value);
    }

    /// <summary>
    /// 77 would become 50 if it were dragged, but typing keeps it. 99999 is above the player's 1234
    /// and is lowered to that.
    /// </summary>
    [Theory]
    [InlineData("77", 77)]
    [InlineData("99999", 1234)]
    public void A_typed_amount_is_kept_exactly_up_to_the_maximum(string typed, int value)
    {
        var t = compose(money: 1234);
        t.click(P + "LeftCash/CalcImage");
        foreach (var d in typed) t.click(P + "LeftCalc/Buttons/" + d);
        t.click(P + "LeftCalc/Buttons/Enter");

        Assert.Equal(value, t.s.tradePanel.leftTradeSlider!.Value);
        Assert.False(t.shown(P + "LeftCalc"));
    }

    [Fact]
    public void A_refused_offer_unlocks_the_dialog_and_keeps_the_tutorials_slider_lock()
    {
        var t = compose();
        // Set before the controls are locked and unlocked again, so that the unlocking has to
        // respect it: the left slider comes back and the right one stays locked.
        t.s.tradePanel.tutorialRestricted = true;
        t.s.tradePanel.disableControls();
        // False is the refusal and -1 the robot that answered, whose name appears in the popup.
        t.s.applyOfferResponse(new OfferResponseCmd(false, -1));

        Assert.Equal("Robot 1 denied your offer", t.h.shown.last);
        Assert.True(TradePanel.panelEnabled);
        Assert.True(t.s.tradePanel.offerButton!.Interactable);
        Assert.True(t.s.tradePanel.leftTradeSlider!.Interactable);
        Assert.False(t.s.tradePanel.rightTradeSlider!.Interactable);
    }

    [Fact]
    public void The_result_lists_only_the_traded_cards_each_on_the_side_it_came_from()
    {
        var t = table.reset();
        // After the trade land 21 is Ana's and land 3 is Robot 1's; a square without a deed is left out.
        t.s.getPropertyCardByID("land21", false, false)!.ownerID = 9;
        t.s.getPropertyCardByID("land3", false, false)!.ownerID = -1;
        t.s.applyTradeOver(new TradeOverCmd(-1, 9, 100, 0, new List<int> { 21, 33 }, new List<int> { 3 }));
        t.h.frames();

        string[] items(string side) => t.s.tradePanel.Transform.Find("Panel/" + side + "HolderImage/ContentImage")!.Children
            .Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "land21" }, items("Left"));
        Assert.Equal(new[] { "land3" }, items("Right"));
        // Square 33 has no card, so it leaves a trace line and the rest of the result is still
        // shown.
        Assert.Contains("No card #0 33", BoardHarness.trace);
        Assert.Contains(SoundUtils.CASH_IN, t.h.shown.sounds);
        Assert.Equal(new[] { "OKButton" }, visibleButtons(t));
    }

    /// <summary>
    /// Index 1 reverses the players, so the own seat is second in the list. The partner must be
    /// found by who is not the own player, not by position.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_two_seat_table_opens_the_trade_directly_whichever_seat_is_own(int ownIndex)
    {
        var t = table.reset(seats: 2);
        if (ownIndex == 1) t.s.players.Reverse();
        t.s.onTradeClick();

        Assert.False(t.s.tradeButtons.ActiveSelf);
        Assert.True(t.s.tradePanel.GameObject.ActiveSelf);
        Assert.Equal(-1, t.s.tradePanel.offeredPlayer!.playerID);
        Assert.Equal(9, t.s.tradePanel.offererPlayer!.playerID);
    }

    [Fact]
    public void An_eight_seat_team_game_offers_no_teammate_and_no_bankrupt_seat_with_team_pictures()
    {
        var t = table.reset(seats: 8);
        t.s.isTeams = true;
        // Teams repeat after four seats: seats 0 to 7 get 1, 2, 3, 4, 1, 2, 3, 4. The own seat 0
        // thus shares team 1 with seat 4.
        for (var i = 0; i < 8; i++) t.s.players[i].teamID = i % 4 + 1;
        t.s.players[3].bancrpted = true;
        t.s.onTradeClick();
        t.h.frames();

        // Seven buttons exist, one for each possible opponent at a full table; the unused ones are
        // inactive and filtered out here.
        var shown = Enumerable.Range(1, 7).Select(i => t.s.tradeButtons.Transform.Find("Player" + i + "Button")!.GameObject)
            .Where(b => b.ActiveSelf).ToList();
        // Seat 4 (Robot 4) is Ana's teammate; seat 3 is bankrupt.
        Assert.Equal(new[] { "Robot 1", "Robot 2", "Robot 5", "Robot 6", "Robot 7" },
            shown.Select(b => b.Transform.Find("Text")!.GameObject.GetComponent<Platform.Ui.Text>()!.Value));
        // Robot 1 is in seat 1, hence team 2, and its button shows the team's picture.
        Assert.Equal("Images/teams/team2", shown[0].Transform.Find("IconImage")!.GameObject.GetComponent<Platform.Ui.Image>()!.Sprite!.Name);

        t.click("TradeButtons/Player1Button");
        Assert.False(t.s.tradeButtons.ActiveSelf);
        Assert.Equal(-1, t.s.tradePanel.offeredPlayer!.playerID);

        // With several partners the trade click toggles the list. A frame has to pass between two
        // clicks, as a second one in the same frame is ignored.
        t.s.onTradeClick();
        Assert.True(t.s.tradeButtons.ActiveSelf);
        t.h.frames();
        t.s.onTradeClick();
        Assert.False(t.s.tradeButtons.ActiveSelf);
        // One press seen twice in a frame (a listener and the pump) toggles once.
        t.h.frames();
        // The first call opens the list and the second falls in the same frame. If it counted, the
        // list would be closed again and the assertion would fail.
        t.s.onTradeClick();
        t.s.onTradeClick();
        Assert.True(t.s.tradeButtons.ActiveSelf);
    }

    [Fact]
    public void A_seated_out_player_gets_no_offer_dialog()
    {
        var t = table.reset();
        // The offer below is the one that opens the dialog for a seated player, so this flag alone
        // makes the difference.
        t.h.model.seatedOut = true;
        t.s.applyOffer(new OfferCmd(-1, 9, 0, 100, new List<int> { 21 }, new List<int> { 3 }));

        Assert.False(t.s.tradePanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_trade_between_two_others_closes_the_own_dialogs_only_when_answered()
    {
        var t = table.reset();
        t.s.showLandInfoPanel(21);
        // Robot 1 offers to player -2, so the own player only watches: the panel opens without
        // buttons and the land info stays open beside it.
        t.s.applyOffer(new OfferCmd(-1, -2, 0, 100, new List<int> { 21 }, new List<int> { 12 }));
        Assert.True(t.s.tradePanel.GameObject.ActiveSelf);
        Assert.True(t.s.landInfoPanel.ActiveSelf);
        Assert.Equal(Array.Empty<string>(), visibleButtons(t));

        // The answer is a refusal, and it still closes both the trade panel and the land info.
        t.s.applyOfferResponseOthers(new OfferOthersCmd(false, -1, -2));
        Assert.False(t.s.tradePanel.GameObject.ActiveSelf);
        Assert.False(t.s.landInfoPanel.ActiveSelf);
    }
}
