/*
 * Checks the choosers for boards, names, pawns, dice and houses: what they lock, what they charge,
 * and what the model holds afterwards. In the first class a test opens a menu under a shared
 * canvas, calls its click methods directly, answers any question through the rig's presenter, and
 * pumps frames until the web request or the model change shows up. The coins route has to be set
 * before the step that sends the charge. The second class clicks through the solo screen by path
 * instead and follows the choices to the board load.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Offline;

public class CustomMenuTests : IDisposable
{
    private const string SURE = "Are you sure ?";
    private const string FAILED = "Sending failed. Please try again";

    private readonly ProgressRig rig;
    private readonly Transform canvas;
    /// <summary>
    /// Counts calls of the coins handler that open hands to lobby menus; it is how a test sees that
    /// a menu sent the player to the coins panel.
    /// </summary>
    private int coinsOpened;

    /// <summary>
    /// The test runner uses this public constructor and builds a new instance for each case, so the
    /// rig and the counter start fresh.
    /// </summary>
    public CustomMenuTests() : this(true) { }

    private CustomMenuTests(bool coinEconomy)
    {
        rig = new ProgressRig(coinEconomy);
        canvas = GameUi.Canvas("Canvas", 10).Transform;
    }

    public void Dispose() => rig.Dispose();

    private ModelLocator model => rig.model;

    /// <summary>A menu in a fresh host; from the lobby it may buy and has a coins handler, offline it may not.</summary>
    private T open<T>(string host, bool lobby = true, int picks = 1) where T : CustomMenuMono
    {
        var go = GameUi.Node(canvas, host);
        // The name of the host node picks the menu class. T is only a cast, so a T that does not
        // fit the host throws here.
        var menu = (T)CustomMenus.open(go, isAnonymous: !lobby, lobby ? () => coinsOpened++ : null, null, picks)!;
        rig.host.Step();
        return menu;
    }

    private static bool shown(Component menu) => menu.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Reads ActiveSelf, so the badge's own state counts even while the menu around it is hidden.
    /// An id without an entry throws instead of returning false.
    /// </summary>
    private static bool lockShown(Transform holder, string id) => holder.Find(id + "/LockedImage")!.GameObject.ActiveSelf;

    private RecordedForm waitForCharge()
    {
        // Waits for exactly one request since the rig was made. A test that sends two charges
        // cannot use this, because the count would pass 1 and Single would throw.
        Assert.True(rig.pump(() => rig.web.Requests.Count == 1));
        return new RecordedForm(rig.web.Requests.Single().Form);
    }

    private sealed record RecordedForm(IReadOnlyDictionary<string, string> fields);

    [Fact]
    public void With_purchases_off_nothing_is_locked_and_every_item_is_taken_for_free()
    {
        // The changed edition lasts until the using ends with the test, also when an assertion
        // fails.
        using var _ = Config.useEdition(Config.currentEdition with { ENABLE_IAP = false });
        var boards = open<BoardsMenuMono>("BoardsImagePanel", lobby: false);
        Assert.All(model.boardPrices.Keys, id => Assert.False(lockShown(boards.boardsHolder!, id)));
        boards.onBoardItemClick("DeepBoard");
        Assert.Equal("DeepBoard", model.gameType);
        // A name asks for confirmation even when it is free, whereas the board above was taken by
        // the click alone.
        boards.onNameItemClick("europe");
        Assert.Equal(SURE, rig.presenter.last);
        rig.presenter.answer(0);
        Assert.Equal("europe", model.nameType);
        var pawns = open<PawnsMenuMono>("PawnsImagePanel", lobby: false);
        pawns.onGetClick("ball");
        var dice = open<DicesMenuMono>("DicesImagePanel", lobby: false);
        dice.onGetClick("DiceRed");
        Assert.Equal(("ball", "DiceRed"), (model.selectedPawn, model.selectedDice));
        Assert.Empty(rig.web.Requests);
    }

    // Each chooser's entry, by its id, and the caption the English file gives it.
    [Theory]
    [InlineData("BoardsImagePanel", "HelloweenBoard", "Haunted board")]
    [InlineData("BoardsImagePanel", "ChristmasBoard", "Winter board")]
    [InlineData("PawnsImagePanel", "eifell", "Iron tower")]
    [InlineData("PawnsImagePanel", "ball", "Ball")]
    [InlineData("DicesImagePanel", "DiceBlue", "Blue dice")]
    [InlineData("HousesImagePanel", "village", "Village")]
    public void The_choosers_show_display_names_not_ids(string host, string id, string caption)
    {
        Texts.inst.loadLanguage("EN", Gorvane.Platform.Assets.Resources.LoadText);
        var menu = CustomMenus.open(GameUi.Node(canvas, host), isAnonymous: true, null, null, 1)!;
        rig.host.Step();
        // Passing true includes inactive children, so an entry is found whether or not its tab is
        // showing. First throws if no entry has the id.
        var entry = menu.GetComponentsInChildren<ItemTapMono>(true).First(t => t.itemID == id);
        Assert.Equal(caption, entry.Transform.Find("NameText")!.GameObject.GetComponent<Gorvane.Platform.Ui.Text>()!.Value);
    }

    /// <summary>
    /// Host, item and expected message. The prefix "name:" marks an entry of the names list and is
    /// taken off in tap; the dice row expects the same wording as the pawn row.
    /// </summary>
    public static TheoryData<string, string, string> anonymous => new()
    {
        { "BoardsImagePanel", "DeepBoard", "To purchase this board, please go back to PLAY ONLINE menu" },
        { "BoardsImagePanel", "name:europe", "To purchase this board, please go back to PLAY ONLINE menu" },
        { "HousesImagePanel", "village", "To purchase this house, please go back to PLAY ONLINE menu" },
        { "PawnsImagePanel", "ball", "To purchase this pawn, please go back to PLAY ONLINE menu" },
        { "DicesImagePanel", "DiceBlue", "To purchase this pawn, please go back to PLAY ONLINE menu" },
    };

    [Theory, MemberData(nameof(anonymous))]
    public void An_offline_screen_points_a_locked_item_to_the_online_menu_whatever_the_balance(string host, string item, string message)
    {
        // The balance is set high so that the refusal has to come from the menu being offline, not
        // from a lack of coins.
        model.numCoins = 500;
        var menu = open<CustomMenuMono>(host, lobby: false);
        tap(menu, item);
        Assert.Equal(message, rig.presenter.last);
        Assert.True(shown(menu));
        Assert.Empty(rig.web.Requests);
    }

    /// <summary>
    /// Sends an item to the click method of its menu class. The case with the "name:" guard must
    /// stay above the plain boards case, or names would be clicked as boards; "name:europe" becomes
    /// "europe" after its first five characters are cut. Pawns and dice share PickMenuMono. A menu
    /// of another class is passed over silently.
    /// </summary>
    private static void tap(CustomMenuMono menu, string item)
    {
        switch (menu)
        {
            case BoardsMenuMono b when item.StartsWith("name:"): b.onNameItemClick(item[5..]); break;
            case BoardsMenuMono b: b.onBoardItemClick(item); break;
            case HousesMenuMono h: h.onHouseItemClick(item); break;
            case PickMenuMono p: p.onGetClick(item); break;
        }
    }

    /// <summary>
    /// The board costs 20, so the two rows sit on the boundary: a balance equal to the price is
    /// enough, one coin less is not.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void A_priced_board_is_charged_at_its_price_or_sends_to_the_coins_panel(int balance, bool charged)
    {
        model.numCoins = balance;
        var boards = open<BoardsMenuMono>("BoardsImagePanel");
        boards.onBoardItemClick("GorvaneBoard");
        if (!charged)
        {
            Assert.False(shown(boards));
            Assert.Equal(1, coinsOpened);
            return;
        }
        Assert.Equal(SURE, rig.presenter.last);
        // The route is set before the answer because the yes sends the charge. The reply of 57
        // differs from 20 - 20 = 0 on purpose: the new balance must come from the server's answer,
        // not from a local subtraction.
        rig.web.Route(ProgressRig.COINS, 200, "57");
        rig.presenter.answer(0);
        var form = waitForCharge().fields;
        Assert.Equal(("20", "GorvaneBoard", ProgressRig.SELF.ToString()), (form["charge"], form["productID"], form["userID"]));
        Assert.True(rig.pump(() => !boards.waitingResponse));
        Assert.Equal(57, model.numCoins);
        Assert.Equal("GorvaneBoard", model.gameType);
        Assert.Equal(1, rig.stored("GorvaneBoard"));
        // The locks are read after the menu is shown again, since showing it is the step after
        // which a bought board must appear unlocked.
        boards.show();
        Assert.False(lockShown(boards.boardsHolder!, "GorvaneBoard"));
    }

    /// <summary>
    /// Only a number with status 200 counts as a balance. The rows cover an empty body, a word, an
    /// HTML page, and a proper number under status 500; each must leave coins, ownership and the
    /// chosen board as they were.
    /// </summary>
    [Theory]
    [InlineData(200, "")]
    [InlineData(200, "error")]
    [InlineData(200, "<html><body>Server Error</body></html>")]
    [InlineData(500, "57")]
    public void A_charge_answer_that_is_not_a_balance_buys_nothing(int status, string body)
    {
        model.numCoins = 30;
        rig.web.Route(ProgressRig.COINS, status, body);
        var boards = open<BoardsMenuMono>("BoardsImagePanel");
        boards.onBoardItemClick("GorvaneBoard");
        rig.presenter.answer(0);
        // Compares only the start of the message, so text after the FAILED sentence is accepted
        // here.
        Assert.True(rig.pump(() => rig.presenter.last?.StartsWith(FAILED) == true));
        Assert.Equal(30, model.numCoins);
        Assert.Equal(0, rig.stored("GorvaneBoard"));
        Assert.Equal("regular", model.gameType);
        Assert.False(shown(boards));
        Assert.False(boards.waitingResponse);
    }

    [Fact]
    public void The_name_sets_follow_the_language_and_a_language_without_a_set_keeps_the_order()
    {
        var names = model.namePrices;
        // The language's own set moves to second place, behind "world", and the others keep their
        // order. The result is fed into the next call, so RU starts from the German order: russia
        // moves up and germany slips to third. FR has no set and changes nothing, and the price
        // stays with its key, 19 for russia.
        names = BoardsMenuMono.reorderNames(names, "DE");
        Assert.Equal(new[] { "world", "germany", "europe", "usa", "russia", "india", "china", "indonesia" }, names.Keys);
        names = BoardsMenuMono.reorderNames(names, "RU");
        Assert.Equal(new[] { "world", "russia", "germany", "europe", "usa", "india", "china", "indonesia" }, names.Keys);
        Assert.Equal(names.Keys, BoardsMenuMono.reorderNames(names, "FR").Keys);
        Assert.Equal(19, names["russia"]);
    }

    [Fact]
    public void The_focus_stays_at_either_end_of_a_list()
    {
        var boards = open<BoardsMenuMono>("BoardsImagePanel");
        boards.focusMove(false);
        Assert.Equal("regular", boards.focusedBoard);
        // Repeated steps must come to rest on the last board and not wrap round to "regular".
        for (var i = 0; i < 12; i++) boards.focusMove(true);
        Assert.Equal("CrossBoard", boards.focusedBoard);
        var pawns = open<PawnsMenuMono>("PawnsImagePanel");
        // The flag runs the other way in the pawns menu: true moves towards the start, where the
        // default pawn "" stays focused, and false moves on to "ball". In the boards menu true
        // moves on.
        pawns.focusMove(true);
        Assert.Equal("", pawns.focused);
        pawns.focusMove(false);
        Assert.Equal("ball", pawns.focused);
        for (var i = 0; i < 20; i++) pawns.focusMove(false);
        Assert.Equal("horse", pawns.focused);
        pawns.selectFocusedPawn();
        Assert.Equal("horse", model.selectedPawn);
    }

    /// <summary>
    /// A sideways move of up to 5 still counts as a tap; 6 in either direction is a drag and leaves
    /// the board unchanged.
    /// </summary>
    [Theory]
    [InlineData(6f, false)]
    [InlineData(-6f, false)]
    [InlineData(5f, true)]
    [InlineData(0f, true)]
    public void A_release_after_a_sideways_drag_is_no_tap(float move, bool tapped)
    {
        // With purchases off a tap takes the board at once, so gameType alone tells whether the
        // release counted as a tap.
        using var _ = Config.useEdition(Config.currentEdition with { ENABLE_IAP = false });
        var boards = open<BoardsMenuMono>("BoardsImagePanel");
        boards.boardsHolder!.Find("DeepBoard")!.GameObject.GetComponent<ItemTapMono>()!.release(move);
        Assert.Equal(tapped ? "DeepBoard" : "regular", model.gameType);
    }

    [Fact]
    public void A_pawn_is_charged_at_the_tap_and_its_badge_goes()
    {
        model.numCoins = 1;
        // A pawn has no confirmation step, so the route must be ready before the click, which
        // itself sends the charge.
        rig.web.Route(ProgressRig.COINS, 200, "0");
        var pawns = open<PawnsMenuMono>("PawnsImagePanel");
        pawns.onGetClick("pisa");
        var form = waitForCharge().fields;
        Assert.Empty(rig.presenter.shown);
        Assert.Equal(("1", "pisa"), (form["charge"], form["productID"]));
        Assert.True(rig.pump(() => model.selectedPawn == "pisa"));
        Assert.Equal(0, model.numCoins);
        Assert.Equal(1, rig.stored("pisa"));
        Assert.False(lockShown(pawns.holder!, "pisa"));
    }

    /// <summary>
    /// One coin does not pay for "ball". The lobby menu closes and calls the coins handler; the
    /// offline menu stays open and shows a message.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pawn_beyond_the_balance_opens_the_coins_panel_from_the_lobby_only(bool lobby)
    {
        model.numCoins = 1;
        var pawns = open<PawnsMenuMono>("PawnsImagePanel", lobby);
        pawns.onGetClick("ball");
        Assert.Equal(lobby ? 1 : 0, coinsOpened);
        Assert.Equal(!lobby, shown(pawns));
        if (!lobby) Assert.Equal("To purchase this pawn, please go back to PLAY ONLINE menu", rig.presenter.last);
    }

    [Fact]
    public void Several_picks_drop_the_oldest()
    {
        using var _ = Config.useEdition(Config.currentEdition with { ENABLE_IAP = false });
        var pawns = open<PawnsMenuMono>("PawnsImagePanel", picks: 3);
        // Four picks go into three places, so the first one, "ball", falls out.
        foreach (var id in new[] { "ball", "beer", "heels", "pisa" }) pawns.onGetClick(id);
        Assert.Equal(new[] { "beer", "heels", "pisa" }, model.selectedPawnsPNP);
        // Selecting a pawn that is already picked takes it out again.
        pawns.selectPawn("heels");
        Assert.Equal(new[] { "beer", "pisa" }, model.selectedPawnsPNP);
        pawns.onGetClick("ball");
        // Lowering the limit does not trim the list at once, so three picks remain. The next pick
        // trims it: with "horse" added, "beer" and "pisa" go and two are left.
        pawns.setSelectionsAllowed(2);
        Assert.Equal(new[] { "beer", "pisa", "ball" }, model.selectedPawnsPNP);
        pawns.onGetClick("horse");
        Assert.Equal(new[] { "ball", "horse" }, model.selectedPawnsPNP);
    }

    [Theory]
    [InlineData("PawnsImagePanel", true)]
    [InlineData("PawnsImagePanel", false)]
    [InlineData("DicesImagePanel", true)]
    [InlineData("DicesImagePanel", false)]
    public void The_default_item_is_always_picked(string host, bool lobby)
    {
        model.selectedPawn = "ball";
        model.selectedDice = "DiceRed";
        var menu = open<PickMenuMono>(host, lobby);
        // The empty id stands for the default item. It replaces an earlier choice in the lobby and
        // offline alike, without a request.
        menu.onGetClick("");
        Assert.Equal("", host.StartsWith("Pawns") ? model.selectedPawn : model.selectedDice);
        Assert.Empty(rig.web.Requests);
    }

    [Fact]
    public void A_house_style_is_confirmed_then_charged_without_a_product()
    {
        model.numCoins = 39;
        rig.web.Route(ProgressRig.COINS, 200, "0");
        var houses = open<HousesMenuMono>("HousesImagePanel");
        houses.onHouseItemClick("village");
        Assert.Equal(SURE, rig.presenter.last);
        rig.presenter.answer(0);
        var form = waitForCharge().fields;
        // Unlike a board charge, this form has no productID. The keys are sorted first, so the
        // order of the form fields does not matter.
        Assert.Equal(new[] { "charge", "userID" }, form.Keys.OrderBy(k => k));
        Assert.Equal("39", form["charge"]);
        Assert.True(rig.pump(() => model.housesType == "village"));
        Assert.Equal(("village", 1), (model.GetString("selectedHouse", ""), rig.stored("village")));
        Assert.False(lockShown(houses.housesHolder!, "village"));
        houses.show();
        // Showing the menu again scrolls to the chosen house; 1 is the far end of the range that
        // scrollValue returns.
        Assert.Equal(1f, houses.scroll);
    }

    [Fact]
    public void A_failed_dice_charge_hides_the_container()
    {
        model.numCoins = 5;
        rig.web.Route(ProgressRig.COINS, 500, "down");
        var dice = open<DicesMenuMono>("DicesImagePanel");
        dice.onGetClick("DiceBlack");
        Assert.True(rig.pump(() => rig.presenter.last == FAILED));
        // Here the menu's container is hidden, and neither the choice nor the balance changes.
        Assert.False(dice.container!.ActiveSelf);
        Assert.Equal(("", 5), (model.selectedDice, model.numCoins));
    }

    /// <summary>
    /// The ends follow index / (count - 1): 1 of 9 gives 1/8 = 0.125 and 8 of 9 gives 1. The middle
    /// row does not: 4/8 would be 0.5, but 0.515 is expected, so plain division cannot replace the
    /// method. A negative index or an empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 0f)]
    [InlineData(-1, 9, 0f)]
    [InlineData(1, 9, 0.125f)]
    [InlineData(4, 9, 0.515f)]
    [InlineData(8, 9, 1f)]
    [InlineData(1, 2, 1f)]
    [InlineData(3, 0, 0f)]
    public void A_list_is_positioned_at_its_chosen_entry(int index, int count, float expected)
        => Assert.Equal(expected, CustomMenuMono.scrollValue(index, count), 3);
}

public sealed class CustomMenuHostTests : IDisposable
{
    /// <summary>
    /// The way from a pawns or dice menu to its entries. The boards menu keeps its entries under a
    /// tab, so its row below carries a whole path that starts with "Yellow" and is used without
    /// this prefix.
    /// </summary>
    private const string LIST = "YellowPanel/Content/Viewport/Content/HolderImage/";
    private readonly OfflineRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Choices_made_in_the_solo_screen_travel_with_the_next_game()
    {
        var solo = rig.load<SoloScene>(SoloScene.SCENE_NAME);
        foreach (var (button, host, menu, entry) in new[]
                 {
                     ("PawnButton", "PawnsImagePanel", "PawnsMenu/", "ball"),
                     ("DiceButton", "DicesImagePanel", "DicesMenu/", "DiceBlue"),
                     ("BoardButton", "BoardsImagePanel", "BoardMenu/", "YellowPanel/TabsIcons/Tab1/Content/Viewport/Content/HolderImage/DeepBoard"),
                 })
        {
            rig.host.Click(button);
            rig.host.Step();
            rig.host.Click(host + "/" + menu + (entry.StartsWith("Yellow") ? entry : LIST + entry));
            rig.host.Click(host + "/" + menu + "YellowPanel/CloseImage");
            // A closed host is inactive, so the lookup has to include inactive objects.
            Assert.False(GameObject.FindIncludingInactive(host)!.ActiveSelf);
        }
        Assert.Equal(("ball", "DiceBlue", "DeepBoard"), (rig.model.selectedPawn, rig.model.selectedDice, rig.model.gameType));
        Assert.Equal("PAWN\nball", rig.host.ReadText("PawnButton/Text"));
        rig.host.Click("StartButton");
        // The start only requests the scene; these frames carry the load out, and without them the
        // list of board loads would still be empty.
        rig.settle();
        Assert.Single(OfflineRig.boardLoads);
        Assert.Equal("DiceBlue", rig.model.GetString("selectedDice", ""));
        Assert.True(solo.loadingShown);
    }
}
