/*
 * Opens the table's notice and card dialogs directly and reads back what they show, send and play.
 * The tests share one `DialogTable` through the class fixture, so each begins with `reset()` and
 * undoes what it puts on the table where needed. Objects are addressed by their path in the dialog
 * tree, and time moves only when the test advances it. `MoodRecorder` stands in for the pawns'
 * animation and notes the requests in the order they come.
 */
using System.Numerics;
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.Tests.Board;

/// <summary>Records the moods a pawn is asked to show.</summary>
public sealed class MoodRecorder : Behaviour, IPawnMood
{
    /// <summary>
    /// Static because the recorders sit on several objects, some made from templates inside the
    /// dialog. It outlives a test, so it has to be cleared before a run is compared.
    /// </summary>
    public static readonly List<string> played = new();

    /// <summary>
    /// One string per request, such as "heels:Happy:1:False", holds who, which mood, after what
    /// delay and whether with sound.
    /// </summary>
    public void playMood(string state, float delay, bool withSound)
        => played.Add(GameObject.Name + ":" + state + ":" + delay + ":" + withSound);
}

public class NoticeDialogTests : IClassFixture<SharedDialogTable>
{
    private readonly DialogTable table;

    /// <summary>
    /// xUnit creates this class anew for each test but passes in the same fixture, which is why
    /// state can carry over from one test to the next.
    /// </summary>
    public NoticeDialogTests(SharedDialogTable table) => this.table = table;

    private static readonly string S = DialogTable.SIGN;

    /// <summary>
    /// Land 31 is the red card whose name must be white; the others need black to be readable.
    /// Stations and companies have no colour group, so their empty colour skips the sprite check.
    /// </summary>
    [Theory]
    [InlineData(21, "LandCard", "yellow", true)]
    [InlineData(24, "LandCard", "white", true)]
    [InlineData(31, "LandCard", "red", false)]
    [InlineData(5, "StationCard", "", true)]
    [InlineData(12, "CompanyCard", "", true)]
    public void The_land_bought_notice_shows_the_card_of_its_kind_with_a_readable_name(int land, string view, string colour, bool black)
    {
        var t = table.reset();
        t.s.showLandBoughtPanel(t.robot(1), land, 220);

        var p = "LandBoughtPanel/Panel/";
        Assert.True(t.shown(p + view));
        // Single with a condition demands exactly one match, so a card left over from an earlier
        // notice would fail here.
        Assert.Single(new[] { "LandCard", "StationCard", "CompanyCard" }, v => t.shown(p + v));
        Assert.Equal(black ? Color.Black : Color.White, t.text(p + view + "/CardNameText").Color);
        Assert.Equal(S + "220", t.text(p + "PriceText/Text").Value);
        Assert.Equal("Robot 1", t.text(p + "OwnerText/Text").Value);
        if (colour != "")
            Assert.Equal("Images/panels/" + colour + "_card",
                GameObject.Find(DialogTable.D + p + view)!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void A_land_card_reads_its_rents_costs_and_house_pictures_and_a_grey_land_shows_no_price()
    {
        var t = table.reset();
        t.s.showLandInfoPanel(31);
        var v = "LandInfoPanel/Panel/LandCard/";
        Assert.Equal("RENT " + S + "10", t.text(v + "RentText").Value);
        Assert.Equal(S + "550", t.text(v + "Rent5Text").Value);
        Assert.Equal(S + "360", t.text(v + "CostText").Value);
        Assert.Equal("Level upgrade " + S + "50\nMortage value " + S + "180", t.text(v + "MortgageValueText").Value);
        Assert.Equal("Images/panels/houses/hdefault/level3",
            GameObject.Find(DialogTable.D + v + "Level3")!.GetComponent<Image>()!.Sprite!.Name);
        t.s.onLandPanelClose();

        t.s.showLandInfoPanel(14);
        // The same text field held 360 for land 31, so an empty value proves that it is cleared
        // and not just left alone.
        Assert.Equal("", t.text(v + "CostText").Value);
    }

    [Fact]
    public void A_station_card_reads_its_fixed_rents_with_the_currency_sign()
    {
        var t = table.reset();
        t.s.showLandInfoPanel(5);
        var v = "LandInfoPanel/Panel/StationCard/";
        Assert.Equal("With 2 stations", t.text(v + "Rent2Text").Value);
        Assert.Equal(S + "200", t.text(v + "Rent4Value").Value);
        Assert.Equal("Mortage value " + S + "100", t.text(v + "MortgageValueText").Value);
    }

    [Fact]
    public void A_company_card_on_the_two_ring_board_shows_its_deep_rule()
    {
        var t = table.reset();
        // The game type is set before the card opens, because the card picks its rule block from
        // it.
        t.h.model.gameType = "DeepBoard";
        t.s.showLandInfoPanel(12);
        Assert.True(t.shown("LandInfoPanel/Panel/CompanyCard/deep"));
        Assert.False(t.shown("LandInfoPanel/Panel/CompanyCard/regular"));
    }

    [Fact]
    public void A_second_land_bought_notice_is_cut_short_by_the_first_ones_timer()
    {
        var t = table.reset();
        t.s.showLandBoughtPanel(t.robot(1), 21, 220);
        t.h.advance(1.5);
        t.s.showLandBoughtPanel(t.robot(2), 24, 240);
        // Now 2.4 seconds have passed since the first notice but only 0.9 since the second. The
        // closed panel shows that the second call does not start the countdown over.
        t.h.advance(0.9);

        Assert.False(t.s.landBoughtPanel.ActiveSelf);
    }

    [Fact]
    public void The_mortgage_notice_says_what_happened_and_closes_itself()
    {
        var t = table.reset();
        t.s.showMortagePanel(t.me, 1, true);
        Assert.Equal("mortgaged", t.text("PlayerMortgagedPanel/Panel/ActionText").Value);
        t.h.advance(2.4);
        Assert.False(t.s.playerMortgagedPanel.ActiveSelf);
    }

    [Fact]
    public void A_square_click_opens_nothing_while_the_partner_row_is_shown()
    {
        var t = table.reset();
        t.s.onTradeClick();
        t.s.showLandInfoPanel(12);
        Assert.False(t.s.landInfoPanel.ActiveSelf);

        // The second trade click takes the partner row away again, and the same square then opens
        // its card.
        t.h.frames();
        t.s.onTradeClick();
        t.s.showLandInfoPanel(12);
        Assert.True(t.s.landInfoPanel.ActiveSelf);
    }

    /// <summary>
    /// The rows at 49 and 50 hold the limit from both sides: 50 itself already counts.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(200, true)]
    public void Rent_of_fifty_or_more_makes_the_payer_sad_and_the_receiver_happy(int rent, bool moods)
    {
        var t = table.reset();
        MoodRecorder.played.Clear();
        // The templates must be registered before the rent panel opens, since the panel makes its
        // pawn models from them. The payer has no special pawn and gets the default one of his
        // colour.
        foreach (var pawn in new[] { "default_blue", "heels" })
            Resources.RegisterTemplate("Prefabs/Pawns/animated/" + pawn, go => go.AddComponent<MoodRecorder>());
        t.robot(1).pawnID = "heels";
        // Board pawns are filed under the pawn's ID, or under the colour when there is none, hence
        // "blue" beside "heels".
        foreach (var key in new[] { "blue", "heels" })
        {
            var onBoard = new GameObject("Board_" + key, t.s.root!.Transform);
            onBoard.AddComponent<MoodRecorder>();
            t.s.playerPawns[key] = onBoard;
        }
        t.s.showRentPanel(rent, t.me, t.robot(1));

        // The order counts, as the sequences are compared element by element. The dialog's models
        // come first, silent and delayed by 1, then the board pawns at once and with sound; in
        // each pair the payer precedes the receiver.
        var expected = moods
            ? new[] { "default_blue:Sad:1:False", "heels:Happy:1:False", "Board_blue:Sad:0:True", "Board_heels:Happy:0:True" }
            : Array.Empty<string>();
        Assert.Equal(expected, MoodRecorder.played);
    }

    [Fact]
    public void A_skull_rises_sideways_to_the_board_and_a_second_payment_replaces_the_first_models()
    {
        var t = table.reset();
        // The callback adds nothing, as the test only looks at where the model stands.
        Resources.RegisterTemplate("Prefabs/Pawns/animated/skull", _ => { });
        Resources.RegisterTemplate("Prefabs/Pawns/animated/default_yellow", _ => { });
        t.me.pawnID = "skull";
        t.s.showRentPanel(10, t.me, t.robot(1));
        var payer = Gorvane.foundation.Utils.FindInactiveGameObject(t.s.root, "RentPayer")!.Transform;
        // the model keeps the depth of the pawn's own offset on the board
        var z = t.s.pawnOffsets.TryGetValue("skull", out var off) ? off.Z : 0;
        // It starts three units down and, 0.6 seconds later, stands at height 0 and one unit to
        // the side, with its depth unchanged.
        Assert.Equal(new Vector3(0, -3, z), payer.Children.Single().LocalPosition);
        t.h.advance(0.6);
        Assert.Equal(new Vector3(1, 0, z), payer.Children.Single().LocalPosition);

        t.s.showRentPanel(10, t.me, t.robot(1));
        // The count is taken a frame later, when the replaced model must be gone.
        t.h.frames();
        Assert.Single(payer.Children);
    }

    /// <summary>
    /// Counts the note stacks in the whole active scene by walking down from its roots, inactive
    /// children included. The "Notes" child tells a stack from other objects named "Money".
    /// </summary>
    private static int moneyStacks(BoardHarness h)
    {
        var count = 0;
        void walk(Transform t)
        {
            if (t.GameObject.Name == "Money" && t.Find("Notes") != null) count++;
            foreach (var c in t.Children) walk(c);
        }
        foreach (var root in h.host.Engine.ActiveScene.Roots) walk(root.Transform);
        return count;
    }

    [Fact]
    public void Each_rent_flies_its_notes_to_the_receiver_and_leaves_nothing_standing_and_a_large_one_bursts_coins()
    {
        var t = table.reset();
        var view = t.s.boardView!;
        var payer = new GameObject("PawnOfAna", t.s.root!.Transform);
        payer.Transform.Position = new Vector3(4, 0, 4);
        // Leaves null when no blue pawn is on the board, which decides below between putting it
        // back and removing the entry.
        view.playerPawns.TryGetValue("blue", out var before);
        view.playerPawns["blue"] = payer;
        try
        {
            // Stacks that stand in the scene anyway are subtracted from the later counts.
            var standing = moneyStacks(t.h);
            foreach (var rent in new[] { 60, 120 })
                t.s.showRentPanel(rent, t.me, t.robot(1));
            // Rents of 60 and 120 send notes without coins; only the 250 below adds the sound and
            // the burst, placed at the payer.
            Assert.Equal(2, moneyStacks(t.h) - standing);
            Assert.DoesNotContain(SoundUtils.COIN_DROP, t.h.shown.sounds);

            t.h.advance(1);
            t.s.showRentPanel(250, t.me, t.robot(1));
            Assert.Contains(SoundUtils.COIN_DROP, t.h.shown.sounds);
            Assert.True(view.cashParticle.ActiveSelf);
            Assert.Equal(payer.Transform.Position, view.cashParticle.Transform.Position);

            // The first two have landed and gone; the third is still on its way, then gone too.
            t.h.advance(MoneyAnimateMono.FlightTime - 0.5);
            // The first two left one second before the third, so they are half a second past their
            // flight time while the third has half a second to go.
            Assert.Equal(1, moneyStacks(t.h) - standing);
            t.h.advance(1);
            Assert.Equal(0, moneyStacks(t.h) - standing);
        }
        finally
        {
            // The table is shared, so the pawn entry is restored even when an assertion fails.
            if (before != null) view.playerPawns["blue"] = before;
            else view.playerPawns.Remove("blue");
            GameObject.Destroy(payer);
        }
    }

    /// <summary>
    /// 99 is one short of the fee and 100 just enough. The card button follows the card alone in
    /// these rows.
    /// </summary>
    [Theory]
    [InlineData(99, false, false, false)]
    [InlineData(100, false, true, false)]
    [InlineData(100, true, true, true)]
    public void The_jail_dialog_lets_a_player_pay_with_a_hundred_and_use_a_card_he_holds(int money, bool card, bool pay, bool use)
    {
        var t = table.reset(ownMoney: money);
        t.me.hasJailCard = card;
        t.s.showJailPanel(t.me);
        Assert.Equal(pay, t.s.pay100Button.Interactable);
        Assert.Equal(use, t.s.useCardButton.Interactable);
        Assert.Equal("PAY " + S + "100", t.text("JailPanel/Panel/Pay100Button/Text").Value);

        // Rolling closes the dialog without telling the server of an escape; paying, below, does
        // send one.
        t.click("JailPanel/Panel/RollDoublesButton");
        Assert.False(t.s.jailPanel.ActiveSelf);
        Assert.DoesNotContain("escape_jail", t.sent);
        // With 99 the pay button is off, so there is nothing left to click.
        if (!pay) return;
        t.s.showJailPanel(t.me);
        t.click("JailPanel/Panel/Pay100Button");
        Assert.Contains("\"type\":\"pay\"", t.lastFrame("escape_jail"));
    }

    [Fact]
    public void A_robot_never_gets_the_pass_dialog_and_a_person_gets_it_until_ok()
    {
        var t = table.reset();
        t.s.showPassToPlayerPanel(t.robot(1));
        Assert.False(t.s.passToPlayerPanel.ActiveSelf);

        t.s.showPassToPlayerPanel(t.me);
        // `removePanels` must leave this dialog open: the person confirms it himself with OK.
        t.s.removePanels();
        Assert.True(t.s.passToPlayerPanel.ActiveSelf);
        Assert.Equal("Ana", t.text("PassToPlayerPanel/Panel/RightUsernameImage/Text").Value);
        t.click("PassToPlayerPanel/Panel/OKButton");
        Assert.False(t.s.passToPlayerPanel.ActiveSelf);
    }

    [Fact]
    public void Remove_panels_closes_every_game_dialog()
    {
        var t = table.reset();
        t.s.showForSalePanel(31);
        t.s.showLandInfoPanel(21);
        t.s.showJailPanel(t.me);
        // Several dialogs are opened on top of each other, so one call has to close them together.
        t.s.showTradePanel(t.me, t.robot(1), false, false, null);
        t.s.removePanels();

        Assert.All(new[] { t.s.forSalePanel, t.s.landInfoPanel, t.s.jailPanel, t.s.tradePanel.GameObject, t.s.auctionPanel },
            p => Assert.False(p.ActiveSelf));
    }
}
