/*
 * Checks what the board offers at the end of a turn: DONE, the bankruptcy button, the debt line,
 * the action selections, and also the card notice and corner menus. Each test builds its own
 * Table, which connects a fake connection, loads an online scene and replays commands until the
 * own player has rolled. From there a test sends further commands as the server would, lets time
 * pass and looks at which objects are shown or which requests went out.
 */
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>Ending a turn from the screen after an action button's selection, with the pointer on the board's DONE.</summary>
public class TurnEndTests
{
    private const int Room = 31;
    private const int Me = 9;

    /// <summary>
    /// A two-player online game, ready just after the own roll. The order in the constructor
    /// matters: the connection exists before the scene loads, and the players are known before
    /// start refers to their IDs.
    /// </summary>
    private sealed class Table : IDisposable
    {
        public readonly BoardHarness h = new();
        public readonly FakeGameConnection c;
        public readonly GorvaneScene scene;

        public Table()
        {
            c = h.connect();
            scene = h.load(BoardHarness.online(Room));
            h.model.selfPlayerInfo.id = Me;
            var ids = new[] { Me, 12 };
            send("players_info", new PlayersInfoCmd(ids.Select(id => new PlayerInfo { id = id, nickname = "P" + id, extras = new Extras() }).ToList(), "regular"));
            send("start", new StartCmd
            {
                timeToThink = 60, startMoney = 1500, places = ids.ToList(),
                playerColors = new List<PlayerColorCmd> { new(Me, "pink"), new(12, "blue") },
            });
            send("current_player_turn", new CurrentPlayerCmd(Me, true, false, false));
            // Dice 2 and 3 move the pawn to square 5; the ten seconds after it let the roll and
            // the move finish before a test begins.
            send("player_rolled", new PlayerRolledCmd(Me, 2, 3, 0, 5, true, false));
            h.advance(10);
        }

        /// <summary>
        /// Feeds the command to the handler as if it had arrived for this room, then runs two
        /// frames so that its effect is visible to the next assertion.
        /// </summary>
        public void send(string name, Message message)
        {
            h.handler.handleCommand(name, message, Room);
            h.frames(2);
        }

        /// <summary>
        /// Looks at the whole hierarchy, so an active object under a hidden parent counts as not
        /// shown. A name that doesn't exist throws instead of giving false.
        /// </summary>
        public bool shown(string name) => Utils.FindInactiveGameObject(scene.root!, name)!.ActiveInHierarchy;

        /// <summary>A press and release where the board's DONE buttons sit, then time for the press to finish.</summary>
        public void clickDone()
        {
            h.clickCollider("DoneButton");
            h.advance(1);
        }

        /// <summary>
        /// Counts requests by command name, under the lock on the list, so that it isn't read while
        /// another thread adds to it.
        /// </summary>
        public int sent(string name) { lock (c.sent) return c.sent.Count(s => s.cmdName == name); }

        public void Dispose() => h.Dispose();
    }

    [Fact]
    public void In_debt_the_board_shows_only_the_bankruptcy_and_how_much_is_owed()
    {
        using var t = new Table();
        // Money goes to -40 before the round is asked to finish; the label then shows the amount
        // without the minus sign.
        t.send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(Me, -40, false, 0) }, 0));
        t.send("finish_round_please", new FinishTurnCmd { canEnd = false });
        Assert.False(t.shown("DoneButton"));
        Assert.True(t.shown("BankruptButton"));
        Assert.True(t.shown("DebtText"));
        var label = Utils.FindInactiveGameObject(t.scene.root!, "DebtText")!.GetComponent<Gorvane.Platform.Render.TextMesh>()!;
        Assert.Equal("You owe " + Config.DOLLAR + "40", label.Text);
        Assert.Equal(BoardPalette.Red, label.Color);

        // The mortgage selection dims the board under the line: it turns light enough to read there, and back.
        t.send("play_options", new PlayOptionsCmd(false, false, true, false, new(), new(), Lands, new(), false, null));
        t.h.advance(1.2);
        t.h.click("2DCanvas/ButtonsCanvas/MortgageButton");
        Assert.True(t.scene.selectionOpen);
        Assert.True(t.shown("DebtText"));
        Assert.Equal(ButtonsTopic.DebtOnDimmed, label.Color);
        // The first press on DONE's place ends the selection and not the turn, and the label gets
        // its red back.
        t.clickDone();
        Assert.False(t.scene.selectionOpen);
        Assert.Equal(BoardPalette.Red, label.Color);

        // Money above zero and the mortgage answer together bring DONE back, although no new
        // finish_round_please is sent.
        t.send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(Me, 20, false, 0) }, 0));
        t.send("mortage_response", new MortageResponseCmd { mortaging = true });
        Assert.True(t.shown("DoneButton"));
        Assert.False(t.shown("BankruptButton"));
        Assert.False(t.shown("DebtText"));
    }

    [Fact]
    public void A_drawn_card_shows_its_text_readably_for_as_long_as_reading_it_takes()
    {
        using var t = new Table();
        Assert.NotNull(t.scene.motion);
        // The card is drawn by player 12, so the notice is checked for another player's card.
        t.send("player_chance_card", new PlayerChanceCardCmd { playerID = 12, cardID = "chance_gotojail" });
        t.h.advance(0.5);
        var notice = Utils.FindInactiveGameObject(t.scene.root!, "LuckCardNotice")!;
        Assert.True(notice.ActiveInHierarchy);
        var shown = notice.GetComponentsInChildren<Gorvane.Platform.Ui.Text>(true).Select(x => x.Value).ToList();
        // The notice has several texts; the longest is taken as the card's own, and the length
        // check guards against finding just a title.
        var said = shown.OrderByDescending(x => x.Length).First();
        Assert.True(said.Length > 10, "the notice shows the card's text");
        // Half a second has already passed, so this point lies half a second before SECONDS and
        // the notice must still be there.
        t.h.advance(Gorvane.board.CardNotice.SECONDS - 1);
        Assert.True(notice.ActiveInHierarchy);
        // Waiting the reading time of this very text on top must be enough for the notice to go.
        t.h.advance(Gorvane.board.CardNotice.readingSeconds(said));
        Assert.False(notice.ActiveInHierarchy);
    }

    [Fact]
    public void The_settings_dialog_names_the_video_level_once()
    {
        using var t = new Table();
        t.scene.menus.onSettingsClick();
        t.h.frames(2);
        var panel = Utils.FindInactiveGameObject(t.scene.root!, "SettingsPanel")!;
        // Inactive texts are dropped, since a hidden second label wouldn't be seen; Single fails
        // on none as well as on two.
        var texts = panel.GetComponentsInChildren<Gorvane.Platform.Ui.Text>(true).Where(x => x.GameObject.ActiveInHierarchy).Select(x => x.Value).ToList();
        Assert.Single(texts, x => x == Texts.inst.get("Video"));
    }

    [Fact]
    public void The_corner_menus_open_one_at_a_time()
    {
        using var t = new Table();
        // Info is opened both first and last, so closing the other menu is checked in both
        // directions.
        t.scene.menus.onInfo();
        Assert.True(t.scene.menus.infoMenu!.ActiveSelf);
        t.scene.menus.onOptions();
        Assert.True(t.scene.menus.optionsMenu!.ActiveSelf);
        Assert.False(t.scene.menus.infoMenu.ActiveSelf);
        t.scene.menus.onInfo();
        Assert.True(t.scene.menus.infoMenu.ActiveSelf);
        Assert.False(t.scene.menus.optionsMenu.ActiveSelf);
    }

    private static readonly List<string> Lands = new() { "land1", "land3" };

    // Each action button, opened after the roll (the turn may end) or in debt (it may end once a mortgage raised the money).
    public static TheoryData<string, bool> Modes => new()
    {
        { "BuildButton", false }, { "SellButton", false }, { "MortgageButton", false }, { "RedeemButton", false },
        { "BuildButton", true }, { "SellButton", true }, { "MortgageButton", true }, { "RedeemButton", true },
    };

    /// <summary>
    /// Debt is played here by canEnd = false alone, as the money still stands at 1500. Two presses
    /// on the same place must do two different things: leave the selection, then end the turn.
    /// </summary>
    [Theory, MemberData(nameof(Modes))]
    public void One_press_on_done_closes_the_selection_and_the_next_ends_the_turn(string button, bool inDebt)
    {
        using var t = new Table();
        // All four actions are allowed, so the same set-up serves whichever button the row names.
        t.send("play_options", new PlayOptionsCmd(true, true, true, true, Lands, Lands, Lands, Lands, false, null));
        t.send("finish_round_please", new FinishTurnCmd { canEnd = !inDebt });
        Assert.Equal(!inDebt, t.shown("DoneButton"));
        Assert.Equal(inDebt, t.shown("BankruptButton"));
        t.h.advance(1.2); // the action bar follows the permissions each second

        t.h.click("2DCanvas/ButtonsCanvas/" + button);
        Assert.True(t.scene.selectionOpen);
        Assert.False(t.shown("DoneButton"));
        if (inDebt)
        {
            // The mortgage brings the money back above zero: the turn may end.
            t.send("update_money", new UpdateMoneyCmd(new List<PlayerMoneyCmd> { new(Me, 40, false, 0) }, 0));
            t.send("mortage_response", new MortageResponseCmd { mortaging = true });
            // The turn may end now, yet DONE stays hidden because the selection is still open and
            // DISMISS has its place.
            Assert.True(t.scene.finishSuccess);
            Assert.False(t.shown("BankruptButton"));
        }
        Assert.True(t.shown("DismissButton"));
        Assert.False(t.shown("DoneButton"));

        t.clickDone();
        Assert.False(t.scene.selectionOpen);
        Assert.False(t.shown("DismissButton"));
        Assert.True(t.shown("DoneButton"));
        // Zero requests shows that the press that closed the selection was not also taken as the
        // end of the turn.
        Assert.Equal(0, t.sent("complete_round"));

        t.clickDone();
        // Exactly one request goes out, and DONE disappears with it, so the turn isn't ended
        // twice.
        Assert.Equal(1, t.sent("complete_round"));
        Assert.False(t.shown("DoneButton"));
    }
}
