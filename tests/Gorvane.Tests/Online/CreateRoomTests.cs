/*
 * Checks the form that creates an online room: its defaults and remembered choices, the players
 * and teams tabs, win targets, password, paid unlock of teams and the handling of the server's
 * answer. Stored choices, coins and web routes are set on the rig before open(), which passes
 * through the lobby and then shows the form. Tests change the controls and call sentTable(), which
 * presses Create and parses the "new table" message that went out. Moves to another scene are
 * confirmed with rig.reach, which has to run after the action that causes them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.Tests.Client;

namespace Gorvane.Tests.Online;

public class CreateRoomTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    private CreateRoomScene open(Dictionary<string, string>? parameters = null)
    {
        rig.lobby();
        return rig.open<CreateRoomScene>(CreateRoomScene.SCENE_NAME, parameters);
    }

    /// <summary>
    /// Reads the label beside the slider, so the assertions cover the text a player sees and not
    /// the raw slider position.
    /// </summary>
    private static string value(string slider) => OnlineRig.text(slider + "/Value");

    /// <summary>
    /// Presses Create as a side effect, so one call per test is the rule: the button is locked once
    /// a table has been requested. Parsing into a JsonNode lets DeepEquals ignore whitespace and
    /// property order.
    /// </summary>
    private JsonNode sentTable()
    {
        rig.online.click("CreateButton");
        return JsonNode.Parse(rig.lastSent("new table").GetRawText())!;
    }

    [Fact]
    public void First_visit_defaults_give_the_exact_new_table_body_and_success_opens_the_waiting_room()
    {
        var scene = open();
        Assert.Equal(("3", Config.DOLLAR + " 2,000", "90 secs"), (value("PlayersSlider"), value("MoneySlider"), value("ThinkSlider")));
        var expected = JsonNode.Parse("""
            {"gameType":"regular","numPlayers":3,"password":"","isTeam":false,
             "customData":{"startMoney":2000,"receiveRentInJail":false,"isFastGame":false,"preboughtLands":false,
               "profitFreeParking":true,"speedDice":false,"auctionMode":false,"strategyCards":false,
               "capitalWin":0,"rentalWin":0,"thinkTime":90}}
            """);
        Assert.True(JsonNode.DeepEquals(expected, sentTable()), rig.lastSent("new table").GetRawText());
        // Locked after sending, so a second press cannot ask for another table while the answer is
        // awaited.
        Assert.False(scene.createBtn!.Interactable);
        Assert.True(rig.reach(WaitingOpenScene.SCENE_NAME));
        Assert.Equal(("true", "3", "false"), (Scenes.getParam("justCreated"), Scenes.getParam("numPlayers"), Scenes.getParam("isTeam")));
        Assert.Equal(rig.rooms.Rooms.Single().Id.ToString(), Scenes.getParam("roomID"));
        // Seats are stored as a count, but money and think time as slider positions: 3 stands for
        // 2,000 and 5 for 90 secs. The fallback of -1 for the auction mode proves that a 0 was
        // really written.
        Assert.Equal((3, 3, 5, 0), (rig.model.GetInt("mpNumPlayers", 0), rig.model.GetInt("mpMoney", 0), rig.model.GetInt("mpThink", 0),
            rig.model.GetInt("mpAuctionMode", -1)));
    }

    /// <summary>
    /// Values outside the range move to its nearest end: 0 or 1 seats show 3, and money position 12
    /// shows the top amount, 5,000. The row 6 and 4 is within range and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "3", "Ϻ 5,000")]
    [InlineData(1, 0, "3", "Ϻ 1,000")]
    [InlineData(6, 4, "6", "Ϻ 2,500")]
    public void Stored_choices_come_back_within_their_ranges(int seats, int money, string seatsShown, string moneyShown)
    {
        rig.model.SetInt("mpNumPlayers", seats);
        rig.model.SetInt("mpMoney", money);
        open();
        // The sign written in the rows is swapped for Config.DOLLAR, so the expected text follows
        // the configured sign.
        Assert.Equal((seatsShown, moneyShown.Replace("Ϻ", Config.DOLLAR)), (value("PlayersSlider"), value("MoneySlider")));
    }

    [Fact]
    public void Teams_tab_doubles_money_and_sends_a_team_table_and_the_players_tab_keeps_its_seats_until_moved()
    {
        // Marks teams as already unlocked, so the tab opens without the payment question.
        rig.model.SetInt("Teams", 1);
        var scene = open();
        scene.onTeamsTabClick(null!);
        Assert.Equal("2 vs 2", value("TeamsSlider"));
        // Twice the default of 2,000 that the players tab shows.
        Assert.Equal(Config.DOLLAR + " 4,000", value("MoneySlider"));
        Assert.False(GameObject.Find("PlayersSlider") != null);
        scene.onPlayersTabClick(null!);
        Assert.Equal(4, scene.selectedNumPlayers);
        // Passing false selects the teams tab, as the isTeam value in the body sent next shows.
        scene.selectTab(false);
        var body = sentTable();
        Assert.Equal((4, true, 4000), (body["numPlayers"]!.GetValue<int>(), body["isTeam"]!.GetValue<bool>(),
            body["customData"]!["startMoney"]!.GetValue<int>()));
        Assert.True(rig.reach(WaitingOpenScene.SCENE_NAME));
        Assert.Equal("true", Scenes.getParam("isTeam"));
        // The stored choice is 2, for "2 vs 2", while the table that was sent counts all 4 seats.
        Assert.Equal(2, rig.model.GetInt("mpNumTeamPlayers", 0));
    }

    [Fact]
    public void Win_targets_read_as_winning_capital_and_reset_when_the_money_changes()
    {
        var scene = open();
        var capital = scene.capitalCombo!;
        // The position is looked up by its value, so the test does not depend on where 1000 sits
        // in the list.
        var thousand = capital.GetComponent<ComboValues>()!.values.IndexOf(1000);
        capital.Value = thousand;
        // The combo shows the target plus the starting money: 1000 + 2000 = 3000.
        Assert.Equal("3000", capital.SelectedText);
        // Another starting amount changes what each target means, so the choice falls back to
        // position 0 and has to be made again.
        scene.moneySlider!.Value = 4;
        Assert.Equal(0, capital.Value);
        scene.moneySlider.Value = 3;
        capital.Value = thousand;
        scene.rentalCombo!.Value = scene.rentalCombo.GetComponent<ComboValues>()!.values.IndexOf(3000);
        var custom = sentTable()["customData"]!;
        // The capital target is sent with the starting money added, 1000 + 2000, while the rental
        // target is sent as chosen.
        Assert.Equal((3000, 3000), (custom["capitalWin"]!.GetValue<int>(), custom["rentalWin"]!.GetValue<int>()));
    }

    [Theory]
    [InlineData(1, "room pw", "room pw")]
    [InlineData(0, "room pw", "")]
    public void The_password_is_sent_only_while_its_switch_is_on(int on, string typed, string sent)
    {
        var scene = open();
        // The switch is on while the text is typed and only then moves to the tested state, so the
        // off row proves that text left in the field is not sent.
        scene.passToggle!.Value = 1;
        scene.passInput!.Text = typed;
        scene.passToggle.Value = on;
        Assert.Equal(sent, sentTable()["password"]!.GetValue<string>());
    }

    /// <summary>
    /// Unlocking costs 60 coins, so 59 and 60 sit on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void Teams_unlock_charges_only_with_enough_coins(int coins, bool charged)
    {
        rig.online.edition(Edition.Desktop with { ENABLE_IAP = true });
        rig.model.numCoins = coins;
        Texts.inst.loadLanguage("EN", Gorvane.Platform.Assets.Resources.LoadText);
        // Set before the popup is confirmed, because confirming sends the charge. The "0" is the
        // new balance, 60 - 60.
        rig.online.web.Route(Config.RELOAD_COINS_URL, 200, "0");
        var scene = open();
        scene.onTeamsTabClick(null!);
        Assert.Equal(Texts.inst.get("To activate TEAMS feature, you need to pay [amount] coins. Are you sure?",
            new Dictionary<string, string> { ["amount"] = "60" }), OnlineRig.popupText);
        rig.online.pressPopup(0);
        // With too few coins the coin panel opens and no charge is requested, so the tab must stay
        // on players.
        if (!charged)
        {
            Assert.True(scene.coinsPanelCanvas!.ActiveSelf);
            Assert.Equal(0, rig.online.requests(Config.RELOAD_COINS_URL));
            Assert.False(scene.isTeams);
            return;
        }
        Assert.True(rig.online.answered(() => scene.isTeams));
        var form = rig.online.last(Config.RELOAD_COINS_URL).Form;
        Assert.Equal(("51", "60", "Teams"), (form["userID"], form["charge"], form["productID"]));
        // The balance is taken from the server's answer, and the unlock is stored in the same
        // step.
        Assert.Equal((0, 1), (rig.model.numCoins, rig.model.GetInt("Teams", 0)));
        Assert.True(ScreenHandover.takeLobbyPendingCoinsUpdate());
    }

    /// <summary>
    /// One row is a successful reply whose body is no number, the other a server error. Both must
    /// leave the 80 coins untouched, although they would cover the price.
    /// </summary>
    [Theory]
    [InlineData(200, "not a number")]
    [InlineData(500, "")]
    public void A_charge_that_fails_or_does_not_answer_a_balance_keeps_teams_locked(int status, string answer)
    {
        rig.online.edition(Edition.Desktop with { ENABLE_IAP = true });
        rig.model.numCoins = 80;
        rig.online.web.Route(Config.RELOAD_COINS_URL, status, answer);
        var scene = open();
        scene.onTeamsTabClick(null!);
        rig.online.pressPopup(0);
        Assert.True(rig.online.answered(() => OnlineRig.popupText == "Sending failed. Please try again"));
        Assert.Equal((80, 0, false), (rig.model.numCoins, rig.model.GetInt("Teams", 0), scene.isTeams));
    }

    [Fact]
    public void A_guest_is_told_to_register_before_unlocking_teams()
    {
        rig.online.edition(Edition.Desktop with { ENABLE_IAP = true });
        // A nickname of this form makes the player count as a guest, and the registration popup
        // then comes in place of the price question.
        rig.model.selfPlayerInfo.nickname = "Guest77";
        var scene = open();
        scene.onTeamsTabClick(null!);
        Assert.Equal(LoggedLobbyScene.GUEST_POPUP, OnlineRig.popupText);
    }

    /// <summary>
    /// Error code 0 together with isStarting is not treated as a room to wait in, so it stays on
    /// the form just like the two error codes.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(16, false)]
    [InlineData(21, false)]
    public void Answers_that_are_not_a_plain_success_stay_on_the_form(int code, bool isStarting)
    {
        var scene = open();
        // The handler is called directly, without the server, so that answer combinations can be
        // tried freely. The room id is valid, which leaves the code and the starting flag as the
        // grounds for staying.
        scene.onNewTable(new Packet("new table response", new NewTableResponseCmd { errorCode = code, roomID = 5, isStarting = isStarting }));
        // A few frames pass first, so that a wrongly queued scene change would have time to show.
        rig.settle(3);
        Assert.Equal(CreateRoomScene.SCENE_NAME, Scenes.currentSceneName);
        Assert.Equal("", Scenes.pendingScene);
    }

    [Fact]
    public void Leaving_removes_the_scene_answer_handler()
    {
        open();
        Assert.Equal(1, rig.model.connection!.HandlerCount(CreateRoomScene.NEW_TABLE_RESPONSE));
        rig.online.click("BackButton");
        Assert.True(rig.reach(LoggedLobbyScene.SCENE_NAME));
        // The lobby keeps using this connection, so a handler left behind would run against a form
        // that is gone.
        Assert.Equal(0, rig.model.connection!.HandlerCount(CreateRoomScene.NEW_TABLE_RESPONSE));
    }
}
