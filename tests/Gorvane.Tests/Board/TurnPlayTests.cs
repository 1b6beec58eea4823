/*
 * Checks how a loaded board scene reacts to game-server commands that the tests send by hand. A
 * board test builds a Table, which loads the scene, and normally calls seat to announce and start
 * the players, then turn to choose whose move it is, then sends the command under test. Commands
 * go through the harness's handler, and results are read from the scene's panels, buttons and
 * pawns or from the requests recorded on the fake connection. The order matters because button
 * state depends on the seats, the current turn and the dialogs open at that moment. Animations and
 * countdowns are reached by moving the harness time forward.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;

namespace Gorvane.Tests.Board;

/// <summary>The set-up, turn, property and money commands on an online board whose game server is the test.</summary>
public class TurnPlayTests
{
    /// <summary>
    /// Used both in the online load parameters and with each command sent, so the two name the same
    /// room.
    /// </summary>
    private const int Room = 31;
    /// <summary>
    /// Written into the model as the local player's id; a turn given to a different id is therefore
    /// somebody else's turn.
    /// </summary>
    private const int Me = 9;

    /// <summary>
    /// Owns the harness for one test, so a test must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private sealed class Table : IDisposable
    {
        public readonly BoardHarness h = new();
        public readonly FakeGameConnection c;
        public readonly GorvaneScene scene;

        /// <summary>
        /// With no parameters the connection is made before the online scene loads. With parameters
        /// of its own a test gets no connection, so c is null there and must not be read.
        /// </summary>
        public Table(Dictionary<string, string>? parameters = null)
        {
            c = parameters == null ? h.connect() : null!;
            scene = h.load(parameters ?? BoardHarness.online(Room));
            // Has to be set before players are seated and turns are sent, since the tests tell "my
            // turn" from "their turn" by this id.
            h.model.selfPlayerInfo.id = Me;
        }

        /// <summary>
        /// Tests assert straight after this call, so they rely on the handler having applied the
        /// command by the time it returns.
        /// </summary>
        public void send(string name, Message message) => h.handler.handleCommand(name, message, Room);

        /// <summary>"players_info" and "start" for the seats, each with a colour, the seat order as given.</summary>
        public void seat(int[] ids, string[]? pawns = null, Action<StartCmd>? start = null)
        {
            // The pawns array is read by seat index, so when given it must be at least as long as
            // ids.
            var infos = ids.Select((id, i) => new PlayerInfo
            {
                id = id, nickname = "P" + id, extras = new Extras { pawn = pawns?[i] ?? "" },
            }).ToList();
            // Names and pawns travel in this first command; "start" then refers to the same
            // players by id for seats and colours.
            send("players_info", new PlayersInfoCmd(infos, "regular"));
            // Colours are dealt by seat index, so the first id is yellow, the second green and the
            // third pink. There are eight colours, and a ninth id would fail with an index error.
            var cmd = new StartCmd
            {
                timeToThink = 60, startMoney = 1500, places = ids.ToList(),
                playerColors = ids.Select((id, i) => new PlayerColorCmd(id, Colours[i])).ToList(),
            };
            // Runs after the defaults are filled in and before the command is sent, so a test can
            // override a default such as timeToThink or add teams.
            start?.Invoke(cmd);
            send("start", cmd);
        }

        /// <summary>
        /// The two flags after roll stay false; the first of them is the one the tutorial tests set
        /// for a player in jail.
        /// </summary>
        public void turn(int id, bool roll = true) => send("current_player_turn", new CurrentPlayerCmd(id, roll, false, false));

        public PlayerVO player(int id) => scene.getPlayerByID(id)!;
        /// <summary>
        /// Goes through the player's viewID because the panel does not follow from the seat index:
        /// the first of three seats gets "PlayerC".
        /// </summary>
        public GameObject panel(int id) => scene.playerViews[player(id).viewID];
        /// <summary>
        /// Reads the text on the panel, currency sign included, and not the model's number, so it
        /// also covers the formatting.
        /// </summary>
        public string money(int id) => panel(id).Transform.Find("MoneyText")!.GameObject.GetComponent<Text>()!.Value;
        /// <summary>
        /// The lookup must find hidden objects too, because half the checks expect a button to be
        /// off. ActiveSelf ignores whether a parent is hidden.
        /// </summary>
        public bool shown(string name) => Utils.FindInactiveGameObject(scene.root!, name)!.ActiveSelf;
        /// <summary>
        /// The path starts below 2DCanvas, since the same button name exists under both
        /// ButtonsCanvas and ButtonsCanvas2D.
        /// </summary>
        public Button button(string path) => scene.root!.Transform.Find("2DCanvas/" + path)!.GameObject.GetComponent<Button>()!;

        public void Dispose() => h.Dispose();
    }

    /// <summary>
    /// Position is the seat, and some tests name the result directly: "green" is the second seat's
    /// pawn and "pink" the third's.
    /// </summary>
    private static readonly string[] Colours = { "yellow", "green", "pink", "blue", "red", "orange", "purple", "grey" };

    /// <summary>
    /// Each row gives the chosen pawns, then the ids, then the pawns kept, matching the test's
    /// parameters. When several choose "horse", the local player keeps it from either seat; if the
    /// local player did not choose it, the first seat does. "pencil", "no-such-pawn" and "wheel"
    /// are dropped even without a rival.
    /// </summary>
    public static TheoryData<string[], int[], string[]> PawnChoices => new()
    {
        // ids, chosen pawns, pawns kept
        { new[] { "horse", "horse" }, new[] { 12, Me }, new[] { "", "horse" } },
        { new[] { "horse", "horse" }, new[] { Me, 12 }, new[] { "horse", "" } },
        { new[] { "horse", "horse", "horse" }, new[] { 12, 13, 14 }, new[] { "horse", "", "" } },
        { new[] { "pencil", "ball" }, new[] { Me, 12 }, new[] { "", "ball" } },
        { new[] { "no-such-pawn", "wheel" }, new[] { Me, 12 }, new[] { "", "" } },
    };

    [Theory, MemberData(nameof(PawnChoices))]
    public void A_pawn_is_kept_by_one_player_and_the_others_play_their_colour_pawn(string[] chosen, int[] ids, string[] kept)
    {
        using var t = new Table();
        t.seat(ids, chosen);
        Assert.Equal(kept, ids.Select(id => t.player(id).pawnID));
        var view = t.scene.boardView!;
        foreach (var id in ids)
        {
            var p = t.player(id);
            // playerPawns holds chosen pawns and colour pawns under one set of keys. In the first
            // row player 12 loses the horse and is found under "yellow", while player 9 is found
            // under "horse".
            var key = p.pawnID == "" ? p.colorID : p.pawnID;
            Assert.True(view.playerPawns[key].ActiveSelf, key);
        }
    }

    /// <summary>
    /// Up to five players the panel height stays at 110, which makes 550 for five. Beyond that it
    /// shrinks so the total stays close: 6 x 95 = 570, 7 x 81 = 567, 8 x 70 = 560.
    /// </summary>
    [Theory]
    [InlineData(2, 110), InlineData(3, 110), InlineData(4, 110), InlineData(5, 110), InlineData(6, 95), InlineData(7, 81), InlineData(8, 70)]
    public void Panels_beyond_the_table_are_hidden_and_the_rest_take_the_height_of_the_count(int count, int height)
    {
        using var t = new Table();
        // The local player sits first and the others get 21, 22 and so on, so a count of 3 gives
        // ids 9, 21 and 22.
        t.seat(Enumerable.Range(0, count).Select(i => i == 0 ? Me : 20 + i).ToArray());
        // Filtering in ViewIds order and comparing with the first count entries proves that the
        // hidden panels are the ones at the end.
        var shown = PlayerPanels.ViewIds.Where(id => t.scene.playerViews[id].ActiveSelf);
        Assert.Equal(PlayerPanels.ViewIds.Take(count), shown);
        // Hidden panels are included, so the height must be set on them as well.
        foreach (var panel in t.scene.playerViews.Values)
            Assert.Equal(height, panel.GetComponent<LayoutElement>()!.PreferredHeight);
    }

    /// <summary>
    /// The expected team size equals the size of team 1, as the scene is meant to count from that
    /// team. The rows cover two, three and four teams.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 2, 2)]
    [InlineData(6, 2, 3, 2)]
    [InlineData(6, 3, 2, 3)]
    [InlineData(8, 4, 2, 4)]
    [InlineData(8, 2, 4, 2)]
    public void Team_tables_count_their_teams_from_the_first_team(int seats, int teamOne, int teams, int perTeam)
    {
        using var t = new Table();
        var ids = Enumerable.Range(0, seats).Select(i => i == 0 ? Me : 20 + i).ToArray();
        t.seat(ids, start: s =>
        {
            s.isTeams = true;
            // The first teamOne seats form team 1 and the rest follow in blocks of the same size.
            // With 6 seats and teamOne 2 the teams are 1, 1, 2, 2, 3, 3: seat index 4 gives 2 + (4
            // - 2) / 2 = 3.
            s.teams = ids.Select((id, i) => new TeamCmd(id, i < teamOne ? 1 : 2 + (i - teamOne) / teamOne)).ToList();
        });
        Assert.Equal(teams, t.scene.numTeams);
        Assert.Equal(perTeam, t.scene.numPlayersInTeam);
        Assert.Equal(1, t.player(Me).teamID);
        Assert.True(t.panel(Me).Transform.Find("TeamIcon")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The start command leaves isTeams unset here, so four players must not be taken for two
    /// pairs, and the team icon stays hidden.
    /// </summary>
    [Fact]
    public void A_solo_table_keeps_one_player_per_team()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12, 13, 14 });
        Assert.Equal(1, t.scene.numPlayersInTeam);
        Assert.False(t.panel(Me).Transform.Find("TeamIcon")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Seats_take_the_panels_in_reversed_order_and_the_unseated_follow()
    {
        using var t = new Table();
        // Player 40 is announced but gets no place in the start command below. The negative ids
        // check that seating does not depend on positive numbers.
        var infos = new[] { Me, -1, -2, 40 }.Select(id => new PlayerInfo { id = id, nickname = "P" + id }).ToList();
        t.send("players_info", new PlayersInfoCmd(infos, "regular"));
        // Built by hand because seat would give each announced player a place.
        t.send("start", new StartCmd { places = new List<int> { Me, -1, -2 }, startMoney = 900,
            playerColors = new List<PlayerColorCmd> { new(Me, "yellow"), new(-1, "green"), new(-2, "pink"), new(40, "blue") } });
        // Three seats fill panels C, B, A in that order, and the player without a seat takes the
        // next one, D.
        Assert.Equal(new[] { "PlayerC", "PlayerB", "PlayerA", "PlayerD" }, new[] { Me, -1, -2, 40 }.Select(id => t.player(id).viewID));
        Assert.Equal(Config.DOLLAR + "900", t.money(-2));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("/avatars/7.png", Config.DEFAULT_WEB_URL + "/avatars/7.png")]
    [InlineData("https://pictures.example/a.png", "https://pictures.example/a.png")]
    [InlineData("http://pictures.example/a.png", "http://pictures.example/a.png")]
    // A path that only mentions http is still a path below the web service.
    [InlineData("files/http-avatar.png", Config.DEFAULT_WEB_URL + "/files/http-avatar.png")]
    [InlineData("file:///etc/passwd?http", Config.DEFAULT_WEB_URL + "/file:///etc/passwd?http")]
    // Nothing in a path reaches the address's user or host part.
    [InlineData("@pictures.example/a.png", Config.DEFAULT_WEB_URL + "/@pictures.example/a.png")]
    [InlineData("//pictures.example/a.png", Config.DEFAULT_WEB_URL + "/pictures.example/a.png")]
    public void Avatars_are_whole_web_addresses_or_paths_below_the_web_service(string given, string fetched)
    {
        Assert.Equal(fetched, GorvaneScene.avatarAddress(given, "android"));
    }

    /// <summary>my turn, open dialog, permissions -> build, trade, sell, mortgage, redeem, travel.</summary>
    public static TheoryData<bool, string?, bool, bool[]> Interactable => new()
    {
        { true, null, true, new[] { true, true, true, true, true, true } },
        { true, null, false, new[] { false, true, false, false, false, false } },
        { true, "JailPanel", true, new[] { false, false, false, false, false, false } },
        { true, "ForSalePanel", true, new[] { false, false, true, true, false, false } },
        { true, "AuctionPanel", true, new[] { false, false, true, true, false, false } },
        { false, null, true, new[] { false, false, false, false, false, false } },
    };

    /// <summary>
    /// On my turn with no dialog, trading stays possible even when the permissions are off. An open
    /// jail panel blocks the lot, while a sale or auction panel leaves selling and mortgaging on so
    /// that money can be raised. On another player's turn nothing is on, whatever the permissions.
    /// </summary>
    [Theory, MemberData(nameof(Interactable))]
    public void Action_buttons_follow_the_turn_the_dialogs_and_the_permissions(bool mine, string? dialog, bool allowed, bool[] expected)
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.turn(mine ? Me : 12);
        // Opened before "play_options" is sent, because that command is what sets the buttons and
        // it must find the dialog already up.
        if (dialog != null) Utils.FindInactiveGameObject(t.scene.root!, dialog)!.SetActive(true);
        // One value fills the five permission flags together, so these rows do not show which flag
        // belongs to which button.
        t.send("play_options", new PlayOptionsCmd(allowed, allowed, allowed, allowed, null, null, null, null, allowed, null));
        var names = new[] { "BuildButton", "TradeButton", "SellButton", "MortgageButton", "RedeemButton" };
        for (var i = 0; i < names.Length; i++)
        {
            // Both button canvases must agree in these cases; the auction test below has a case
            // where they differ.
            Assert.Equal(expected[i], t.button("ButtonsCanvas/" + names[i]).Interactable);
            Assert.Equal(expected[i], t.button("ButtonsCanvas2D/" + names[i]).Interactable);
        }
        // Travel is shown or hidden, whereas the other five stay visible and are only enabled or
        // disabled.
        Assert.Equal(expected[5], t.shown("TravelButton"));
    }

    /// <summary>
    /// The parameter both is the expected state of the ButtonsCanvas2D button and threeD that of
    /// the ButtonsCanvas one. When player 12 is bidding the first is off and the second still on.
    /// </summary>
    [Theory]
    [InlineData(Me, true, true)]
    [InlineData(12, false, true)]
    public void During_another_players_auction_the_bidder_may_mortgage(int bidder, bool both, bool threeD)
    {
        using var t = new Table();
        t.seat(new[] { Me, 12, 13 });
        t.turn(13);
        Utils.FindInactiveGameObject(t.scene.root!, "AuctionPanel")!.SetActive(true);
        // Set directly on the scene in place of a bid command, and before "play_options", which
        // reads it to set the buttons.
        t.scene.currentBidderID = bidder;
        // Only the third flag is granted, so the mortgage button cannot be on because of another
        // permission.
        t.send("play_options", new PlayOptionsCmd(false, false, true, false, null, null, null, null, false, null));
        Assert.Equal(both, t.button("ButtonsCanvas2D/MortgageButton").Interactable);
        Assert.Equal(threeD, t.button("ButtonsCanvas/MortgageButton").Interactable);
    }

    /// <summary>
    /// No turn is sent, so there is no current player, and even a full set of permissions must not
    /// enable an action.
    /// </summary>
    [Fact]
    public void Before_the_first_turn_every_action_is_off()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.send("play_options", new PlayOptionsCmd(true, true, true, true, null, null, null, null, true, null));
        foreach (var b in BoardCanvases.ActionButtons) Assert.False(t.button("ButtonsCanvas/" + b).Interactable, b);
        Assert.False(t.shown("TravelButton"));
    }

    /// <summary>
    /// The two buttons exclude each other: canEnd true shows DoneButton, canEnd false shows
    /// BankruptButton.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void Finishing_shows_the_end_button_or_only_the_bankruptcy(bool canEnd, bool done, bool bankrupt)
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.turn(Me);
        t.send("finish_round_please", new FinishTurnCmd { canEnd = canEnd });
        Assert.Equal(done, t.shown("DoneButton"));
        Assert.Equal(bankrupt, t.shown("BankruptButton"));
        // True in both rows, so canFinish says that the finish step was reached, not that the
        // player can pay.
        Assert.True(t.scene.canFinish);
    }

    /// <summary>
    /// Both buttons begin hidden, so an ignored setEndButton call shows as both still hidden.
    /// Without seatedOut the same call would be expected to change them.
    /// </summary>
    [Fact]
    public void A_seated_out_player_keeps_the_end_buttons_as_they_were()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.h.model.seatedOut = true;
        t.scene.setEndButton(true, true);
        Assert.False(t.shown("DoneButton"));
        Assert.False(t.shown("BankruptButton"));
    }

    [Fact]
    public void In_pass_and_play_the_end_button_reads_pass()
    {
        // These parameters start a local game, so nothing is seated by hand; the test steps frames
        // until the game has started, giving up after 2000.
        using var t = new Table(BoardHarness.passAndPlay(2));
        Assert.True(t.h.stepUntil(() => t.scene.gameStarted, 2000));
        t.scene.setEndButton(true, true);
        var label = t.scene.finishTurnButton!.Transform.Find("buttonMesh/Canvas/Text")!.GameObject.GetComponent<TextMesh>()!;
        Assert.Equal(Texts.inst.get("PASS"), label.Text);
    }

    /// <summary>
    /// The time left is cut to whole seconds before the division: 12.9 gives 12 / 60 = 0.2, while
    /// 12.9 / 60 would be 0.215 and fail at three decimals. A restored time of 0 gives a full bar,
    /// not an empty one.
    /// </summary>
    [Theory]
    [InlineData(12.9, 60, 0.2f)]
    [InlineData(0, 60, 1f)]
    public void Online_the_turn_bar_shows_the_share_of_the_time_left(double restored, int timeToThink, float scale)
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 }, start: s => s.timeToThink = timeToThink);
        t.turn(12);
        // Sent after the turn, because the restored time belongs to the player whose turn is
        // running.
        t.send("restore_player", new RestorePlayerCmd { time = restored });
        var bar = t.panel(12).Transform.Find("TimeBar")!.GameObject;
        Assert.True(bar.ActiveSelf);
        Assert.Equal(scale, bar.Transform.LocalScale.Y, 3);
        // The bar moves with the turn, so the waiting player's panel must not show one.
        Assert.False(t.panel(Me).Transform.Find("TimeBar")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bankrupt_players_panel_keeps_its_colour_when_the_turn_moves()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12, 13 });
        // The true flag marks player 13 as bankrupt, along with a balance of -20.
        t.send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(13, -20, true, 0) }, 0));
        // A new turn repaints the panels. Player 12 taking the waiting tint below proves the
        // repaint ran, so player 13's tint was kept on purpose.
        t.turn(Me);
        Assert.Equal(BoardMotion.BankruptPanelTint, t.panel(13).GetComponent<Image>()!.Tint);
        Assert.Equal(GorvaneScene.OtherTurnTint, t.panel(12).GetComponent<Image>()!.Tint);
        // Pink is the third seat's colour, so this is player 13's pawn, taken off the board.
        Assert.False(t.scene.boardView!.playerPawns["pink"].ActiveSelf);
    }

    [Fact]
    public void In_a_fast_online_game_the_dice_roll_themselves_after_ten_seconds()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 }, start: s => s.isFastGame = true);
        t.turn(Me);
        Assert.True(t.scene.rollButtonGO!.ActiveSelf);
        // Checked on both sides of the limit: nothing after 9.5 seconds, and exactly one request
        // after 10.5.
        t.h.advance(9.5);
        Assert.DoesNotContain(GorvaneScene.RollDicesRequest, t.c.names);
        t.h.advance(1);
        Assert.Single(t.c.names, GorvaneScene.RollDicesRequest);
        Assert.False(t.scene.rollButtonGO.ActiveSelf);
    }

    [Fact]
    public void A_roll_by_hand_clears_the_countdown()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 }, start: s => s.isFastGame = true);
        t.turn(Me);
        t.h.frames(2);
        t.h.clickCollider("DiceR");
        // Twelve seconds outlast the ten-second countdown, so a countdown left running would add a
        // second request and break the single-request check.
        t.h.advance(12);
        Assert.Single(t.c.names, GorvaneScene.RollDicesRequest);
    }

    [Fact]
    public void A_roll_off_turn_hides_the_dice_control_and_sends_nothing()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.turn(12);
        // Forced on by hand, since the click needs something to hit; the refusal must then come
        // from the turn check behind the click.
        t.scene.rollButtonGO!.SetActive(true);
        t.h.frames(2);
        t.h.clickCollider("DiceL");
        Assert.False(t.scene.rollButtonGO.ActiveSelf);
        Assert.DoesNotContain(GorvaneScene.RollDicesRequest, t.c.names);
    }

    /// <summary>
    /// Answer 0 is yes and sends "complete_round"; answer 1 is no, sends nothing and leaves the
    /// button up for another try.
    /// </summary>
    [Theory]
    [InlineData(0, "complete_round", false)]
    [InlineData(1, null, true)]
    public void Bankruptcy_asks_first_and_gives_up_only_on_yes(int answer, string? sent, bool stillShown)
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.turn(Me);
        t.send("finish_round_please", new FinishTurnCmd { canEnd = false });
        t.h.frames(2);
        t.h.clickCollider("BankruptButton");
        t.h.frames(2);
        Assert.Equal(Texts.inst.get(GorvaneScene.ARE_YOU_SURE), t.h.shown.last);
        t.h.shown.answer(answer);
        Assert.Equal(stillShown, t.shown("BankruptButton"));
        if (sent == null)
        {
            Assert.DoesNotContain("complete_round", t.c.names);
            return;
        }
        // Last throws when there is no match, so a request that was not sent fails the test here.
        var frame = t.c.sent.Last(s => s.cmdName == sent).frame;
        // The same command ends a normal round, and success false is what marks it as giving up.
        Assert.Contains("\"success\":false", frame);
    }

    [Fact]
    public void End_turn_and_bankruptcy_wait_while_the_trade_dialog_is_open()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.turn(Me);
        t.send("finish_round_please", new FinishTurnCmd { canEnd = true });
        Utils.FindInactiveGameObject(t.scene.root!, "TradePanel")!.SetActive(true);
        // The handlers are called directly, so they must check for the open dialog themselves.
        // Bankruptcy must not even ask its question, hence the empty popup list.
        t.scene.onEndTurnClick();
        t.scene.onBankruptClick();
        Assert.True(t.shown("DoneButton"));
        Assert.Empty(t.h.shown.popups);
        Assert.DoesNotContain("complete_round", t.c.names);
    }

    /// <summary>
    /// With 3 and 5 there are three choices. With 4 and 4 the second die would repeat the first, so
    /// it is hidden, leaving one die or the sum. Pick 1 is the first die and 3 the sum.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true, 1)]
    [InlineData(4, 4, false, 3)]
    public void The_dice_choice_shows_the_dice_and_sends_the_pick(int d1, int d2, bool secondShown, int pick)
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.turn(Me);
        // Must come before "choose_dice_please", which carries no values; the panel shows the dice
        // of this roll.
        t.send("player_rolled", new PlayerRolledCmd(Me, d1, d2, 5, -1, false, false));
        t.send("choose_dice_please", new ChooseDicePleaseCmd());
        var panel = t.scene.chooseDicePanel!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(secondShown, panel.Transform.Find("Panel/Dice2")!.GameObject.ActiveSelf);
        Assert.Equal(d1, panel.Transform.Find("Panel/Dice1/Image")!.GameObject.GetComponent<DieFace>()!.value);
        Assert.Equal(d2, panel.Transform.Find("Panel/DiceSum/Left")!.GameObject.GetComponent<DieFace>()!.value);
        Assert.True(panel.Transform.Find("Panel/GreenBarImage")!.GameObject.ActiveSelf);
        t.h.frames(2);
        t.h.click(pick == 3 ? "2DCanvas/ChooseDicePanel/Panel/DiceSum" : "2DCanvas/ChooseDicePanel/Panel/Dice1");
        Assert.False(panel.ActiveSelf);
        Assert.Contains("\"diceIndex\":" + pick, t.c.sent.Last(s => s.cmdName == "choose_dice").frame);
    }

    [Fact]
    public void Money_changes_on_the_panel_turn_red_below_one_hundred()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        // The two amounts sit on either side of the limit. 99.7 is cut to 99, not rounded to 100,
        // so it counts as low; exactly 100 does not.
        t.send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(Me, 99.7f, false, 0), new(12, 100, false, 0) }, 0));
        Assert.Equal(Config.DOLLAR + "99", t.money(Me));
        Assert.Equal(99, t.player(Me).money);
        Assert.Equal(GorvaneScene.LowMoneyColour, t.panel(Me).Transform.Find("MoneyText")!.GameObject.GetComponent<Text>()!.Color);
        Assert.NotEqual(GorvaneScene.LowMoneyColour, t.panel(12).Transform.Find("MoneyText")!.GameObject.GetComponent<Text>()!.Color);
    }

    [Fact]
    public void After_a_double_money_raised_by_a_mortgage_gives_the_roll_back()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.turn(Me);
        // Two fours make a double, which is what entitles the player to another roll once the debt
        // is settled.
        t.send("player_rolled", new PlayerRolledCmd(Me, 4, 4, 0, 12, true, false));
        t.send("finish_round_please", new FinishTurnCmd { canEnd = false });
        Assert.True(t.shown("BankruptButton"));
        // The new balance of 40 comes before the mortgage response, so the player is already
        // solvent when the response is handled and the roll can return in place of the bankruptcy
        // button.
        t.send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(Me, 40, false, 0) }, 0));
        t.send("mortage_response", new MortageResponseCmd { mortaging = true });
        Assert.True(t.scene.rollButtonGO!.ActiveSelf);
        Assert.False(t.shown("BankruptButton"));
        Assert.False(t.scene.canFinish);
    }

    [Fact]
    public void A_strategy_card_without_a_target_is_played_at_once()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 }, start: s => s.strategyCards = true);
        // One card is usable and needs no target (selType 0), the other cannot be used, so the row
        // must show both but let only the first glow.
        t.send("strategy_play_options", new StrategyPlayOptions
        {
            cards = new List<StrategyCardCmd> { new() { id = "red_double_rent", canUse = true, selType = 0 }, new() { id = "purple_steal", canUse = false } },
        });
        var row = t.scene.strategyCardsHolder!;
        Assert.Equal(new[] { "red_double_rent", "purple_steal" }, row.Transform.Children.Select(c => c.Name));
        Assert.False(row.Transform.Find("purple_steal/Glow")!.GameObject.ActiveSelf);
        // The handler receives the card's Image child; the card itself is the parent, named by its
        // id.
        t.scene.onStrategyCardClick(row.Transform.Find("red_double_rent/Image")!.GameObject.GetComponent<Image>()!);
        var frame = t.c.sent.Last(s => s.cmdName == "play_strategy_card").frame;
        Assert.Contains("\"selectionID\":0", frame);
        // The row closes as soon as the card is played.
        Assert.False(row.ActiveSelf);
    }

    [Fact]
    public void Pawns_stand_on_the_square_of_each_move()
    {
        using var t = new Table();
        t.seat(new[] { Me, 12 });
        t.send("player_rolled", new PlayerRolledCmd(Me, 2, 3, 0, 5, true, false));
        // Player 12 is put on 35 and then sent back 3, so the expected square is 35 - 3 = 32.
        t.send("goto_land", new GoToLandCmd(12, 35, false, 0));
        t.send("go_back", new GoBackCmd(12, 32, 3, 0));
        Assert.Equal(5, t.player(Me).placeIndex);
        Assert.Equal(32, t.player(12).placeIndex);
        // placeIndex is right as soon as the commands are handled, but the pawn walks there; the
        // wait lets the moves end before its position is compared.
        t.h.advance(20);
        var view = t.scene.boardView!;
        Assert.Equal(view.pawnPosition(32, "green", ""), view.playerPawns["green"].Transform.Position);
        // With jail on square 10, a pawn on 35 walks back to it and a pawn on 5 walks forward.
        Assert.True(GorvaneScene.isBackwardToJail(35, 10));
        Assert.False(GorvaneScene.isBackwardToJail(5, 10));
    }
}
