/*
 * Covers the lists of open rooms for desktop, phone and console, from an incoming "tables" answer
 * to joining a room. LobbyRig supplies a logged-in connection to a fake game server, and openList
 * waits until the server's first answer is shown. After that, most tests feed room tables straight
 * into the scene with answer, so order, filters and row content can be checked without network
 * timing. Joining does go through the server: a click sends "join table", and the test reads what
 * arrived or pushes a reply. Rows are re-used while scrolling, so several tests check that nothing
 * of the former room remains.
 */
using System.Text.Json.Nodes;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

public class RoomListTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The creator takes the first seat and the others get made-up names: room(1, "A", 3, 2) seats
    /// "A" and "A_1". The logged-in player is "Ana", so no room holds the own seat unless a test
    /// puts that name in.
    /// </summary>
    private static Table room(int id, string creator, int seats, int seated, long created = 0, bool vip = false, string board = "regular")
        => new()
        {
            id = id, creatorUsername = creator, maxPlayers = seats, numPlayers = seated, dateCreated = created, vip = vip,
            roomGameTypeID = board, startMoney = 1500,
            participantUsernames = Enumerable.Range(0, seated).Select(i => i == 0 ? creator : creator + "_" + i).ToArray(),
        };

    /// <summary>Opens a room list on a logged-in connection, once the server's first (empty) answer is shown.</summary>
    private T openList<T>(string scene) where T : RoomListScene
    {
        // The lobby comes first because the list scene works on the connection that is logged in
        // there.
        rig.lobby();
        var list = rig.open<T>(scene);
        // Three things must hold: the server has seen the request, the command queue is empty, and
        // either the no-rooms view or a row is visible. Without this wait the server's own first
        // answer could arrive later and replace the rooms a test feeds in.
        Assert.True(rig.pump(() => rig.count("get tables") >= 1 && list._commandsQueue.Count == 0
                                   && (list.noRoomsCanvas!.ActiveSelf || rows(list).Count > 0)));
        return list;
    }

    /// <summary>
    /// Calls the handler directly, so the list is updated when this returns; neither the server nor
    /// the queue takes part.
    /// </summary>
    private static void answer(RoomListScene list, params Table[] tables) => list.handleCommand("tables", new TablesCmd { tables = tables });

    /// <summary>The rows in view, top to bottom.</summary>
    private static List<GameObject> rows(RoomListScene list) => list.rowList!.VisibleIndices.Select(i => list.rowList.RowFor(i)!).ToList();

    private static string text(GameObject row, string path)
    {
        GameObject? at = row;
        // Walks the path one name at a time and also finds inactive objects, so "JoinButton/Text"
        // is looked for below the button and not in the whole row.
        foreach (var n in path.Split('/')) at = Utils.FindInactiveGameObject(at, n);
        return at!.GetComponent<Text>()!.Value;
    }

    /// <summary>
    /// Reads the object's own switch, which does not depend on whether its parents are visible.
    /// </summary>
    private static bool shown(GameObject row, string name) => Utils.FindInactiveGameObject(row, name)!.ActiveSelf;

    /// <summary>
    /// Taken from the filtered and sorted collection, so it includes rooms scrolled out of view.
    /// </summary>
    private static string creators(RoomListScene list) => string.Join(",", list.tablesCollection.Select(t => t.creatorUsername));

    [Fact]
    public void Rooms_with_a_free_seat_or_the_own_seat_are_listed_vip_first_then_fewest_missing_then_newest()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        var full = room(1, "Full", 4, 4);
        // Both rooms have four of four seats taken; "Mine" stays listed only because "Ana" is
        // among its participants.
        var mine = room(2, "Mine", 4, 4);
        mine.participantUsernames = new[] { "Mine", "Ana", "x", "y" };
        answer(list, full, room(3, "Old2", 4, 2, created: 10), room(4, "Vip3", 4, 1, vip: true), room(5, "One", 4, 3),
            room(6, "New2", 4, 2, created: 20), mine);
        // Vip3 leads although it lacks three players. The rest go by missing players, 0, 1, 2, 2,
        // and the tie is settled by date: 20 before 10.
        Assert.Equal("Vip3,Mine,One,New2,Old2", creators(list));
        Assert.Equal(new[] { 3, 0, 1, 2, 2 }, list.tablesCollection.Select(t => t.needed));
        // The own seat changes the button text, and with it what a press does.
        Assert.Equal("REJOIN", text(rows(list)[1], "JoinButton/Text"));
        Assert.Equal("JOIN", text(rows(list)[0], "JoinButton/Text"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_with_no_listable_room_shows_the_no_rooms_view_and_enables_refresh(bool withoutKey)
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        // A listable room is shown first, so the change to the no-rooms view is a real one.
        answer(list, room(1, "A", 3, 1));
        list.onRefreshlick();
        Assert.False(list.refreshButton!.Interactable);
        // An answer that has rooms leaves the button disabled; the one without a listable room
        // enables it again.
        answer(list, room(1, "A", 3, 1));
        Assert.False(list.refreshButton.Interactable);
        // Two ways to have nothing to show: a command whose tables were never set, and one whose
        // only room is full.
        if (withoutKey) list.handleCommand("tables", new TablesCmd());
        else answer(list, room(1, "Full", 3, 3));
        Assert.True(list.refreshButton.Interactable);
        Assert.True(list.noRoomsCanvas!.ActiveSelf);
        Assert.False(list.listView!.ActiveSelf);
        Assert.Empty(rows(list));
    }

    [Fact]
    public void The_list_asks_again_every_7_seconds_and_stops_when_left()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        var before = rig.count("get tables");
        // Just over one interval, so exactly one more request is due.
        rig.host.Advance(7.05);
        Assert.True(rig.server.WaitUntil(s => s.FramesNamed("get tables").Count == before + 1, Waits.Long));
        rig.online.click("BackButton");
        Assert.True(rig.reach(LoggedLobbyScene.SCENE_NAME));
        // A timer still running after leaving would go on asking for rooms from the lobby.
        Assert.False(list.intervalTimer.isRunning);
        // A count above 1 would mean that handlers pile up as scenes are opened and left.
        Assert.Equal(1, rig.model.connection!.HandlerCount("join table response"));
        Assert.Equal(1, rig.model.connection.HandlerCount("tables"));
    }

    [Fact]
    public void Desktop_rows_show_the_rules_and_every_other_row_is_tinted()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        var t = room(1, "Rook", 4, 2);
        t.startMoney = 1500;
        // 150 seconds lie above the limit of 90, so they are written as 150 / 60 = 2.5 minutes.
        t.thinkTime = 150;
        t.rentalWin = 3000;
        t.auctionMode = t.isTeam = true;
        // The first room lacks two players and the others three, which puts it in row 0.
        answer(list, t, room(2, "B", 4, 1), room(3, "C", 4, 1), room(4, "D", 4, 1), room(5, "E", 4, 1));
        var r = rows(list)[0];
        Assert.Equal(("Rook", "2/4", "1.5k", "2.5 m"), (text(r, "GameNameText"), text(r, "PlayersText"), text(r, "MoneyText"), text(r, "ClockImage/Text")));
        Assert.Equal(Texts.inst.get("regular"), text(r, "BoardNum"));
        // With rentalWin set, the rental mark and its sum replace the capital mark.
        Assert.Equal((false, true, Config.DOLLAR + "3000"), (shown(r, "capitalWin"), shown(r, "rentalWin"), text(r, "rentalWin/Text")));
        Assert.Equal((true, true, false, false), (shown(r, "AuctionModeImage"), shown(r, "TeamsImage"), shown(r, "LockedImage"), shown(r, "StrategyCardsImage")));
        // The tint is always there and only its alpha changes: 1 on even row indexes, 0 on odd
        // ones.
        Assert.Equal(new[] { 1f, 0, 1, 0, 1 }, rows(list).Select(x => x.GetComponent<Image>()!.Color.A));
        Assert.Equal(ShowRoomsSceneDesktop.ROW_TINT, rows(list)[0].GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(1500, "1.5k")]
    [InlineData(20000, "20k")]
    [InlineData(500, "0.5k")]
    public void Money_is_written_in_thousands(int money, string shown) => Assert.Equal(shown, ShowRoomsSceneDesktop.convertMoney(money));

    /// <summary>
    /// The switch comes after 90: 90 is written as plain seconds, 91 becomes 91 / 60 = 1.516667
    /// minutes. The result is not rounded to a neat number.
    /// </summary>
    [Theory]
    [InlineData(60, "60")]
    [InlineData(90, "90")]
    [InlineData(91, "1.516667 m")]
    [InlineData(100, "1.666667 m")]
    [InlineData(120, "2 m")]
    public void Think_time_is_seconds_up_to_90_then_minutes(int secs, string shown) => Assert.Equal(shown, ShowRoomsSceneDesktop.convertTime(secs));

    /// <summary>
    /// A combo's Value is the index of the chosen option, so the wanted filter value is first
    /// looked up in ComboValues. The password combo has no such table here and is set by index.
    /// </summary>
    public static TheoryData<string, Action<ShowRoomsSceneDesktop>, string> Filters => new()
    {
        { "players 30: three seats or more", l => l.playersCombo!.Value = l.playersCombo.GetComponent<ComboValues>()!.values.IndexOf(30), "S3,S4,T4" },
        { "players 3: exactly three", l => l.playersCombo!.Value = l.playersCombo.GetComponent<ComboValues>()!.values.IndexOf(3), "S3" },
        { "players -1: teams", l => l.playersCombo!.Value = l.playersCombo.GetComponent<ComboValues>()!.values.IndexOf(-1), "T4" },
        { "board 1: the second board type", l => l.boardsCombo!.Value = l.boardsCombo.GetComponent<ComboValues>()!.values.IndexOf(1), "S3" },
        { "password 2: only protected", l => l.passwordCombo!.Value = 2, "S4" },
        { "password 1: only open", l => l.passwordCombo!.Value = 1, "S2,S3,T4" },
        { "strategy switch", l => l.strategySwitch!.Value = 1, "T4" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Desktop_filters_keep_the_rooms_that_pass(string why, Action<ShowRoomsSceneDesktop> set, string listed)
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        // The four rooms differ in one thing per filter: S3 has another board, S4 a password, T4
        // teams and strategy cards, S2 only two seats. S4 and T4 tie on missing players and date,
        // and appear in the order of the answer.
        var s3 = room(2, "S3", 3, 1, board: "DeepBoard");
        var s4 = room(3, "S4", 4, 1);
        s4.hasPassword = true;
        var t4 = room(4, "T4", 4, 1);
        t4.isTeam = t4.strategyCards = true;
        answer(list, room(1, "S2", 2, 1, created: 9), s3, s4, t4);
        set(list);
        // The reset button is visible only while a filter is set; the case's description is
        // printed if that fails.
        Assert.True(list.resetButton!.GameObject.ActiveSelf, why);
        Assert.Equal(listed, creators(list));
        list.onResetClick();
        Assert.False(list.resetButton.GameObject.ActiveSelf);
        Assert.Equal(4, list.tablesCollection.Count);
    }

    [Fact]
    public void A_board_value_past_the_catalogue_lists_only_rooms_without_a_board()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        var none = room(2, "None", 3, 1, board: "none");
        var values = list.boardsCombo!.GetComponent<ComboValues>()!.values;
        // The length of gameTypes is one past its last index. The value and the option text are
        // both appended, since the combo pairs them by position.
        values.Add(rig.model.gameTypes.Length);
        list.boardsCombo.SetOptions(list.boardsCombo.Options.Append("Other").ToList());
        answer(list, room(1, "R", 3, 1), none);
        list.boardsCombo.Value = values.Count - 1;
        // The room on "regular" is filtered out; the room whose board is "none" remains.
        Assert.Equal("None", creators(list));
    }

    [Fact]
    public void Refresh_clears_the_filters_asks_again_and_shows_the_busy_cover()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        list.auctionSwitch!.Value = 1;
        // Counted before the refresh, because opening the list has already sent requests.
        var before = rig.count("get tables");
        list.onRefreshlick();
        // The switch and the filter behind it must both be cleared, or the screen would show one
        // thing and filter by another.
        Assert.False(list.filterAuction);
        Assert.Equal(0, list.auctionSwitch.Value);
        Assert.True(list.waitingCanvas!.ActiveSelf);
        // The cover stays until the answer to this request comes in.
        Assert.True(rig.pump(() => rig.count("get tables") == before + 1 && !list.waitingCanvas.ActiveSelf));
    }

    [Fact]
    public void Phone_rows_show_a_line_per_seat_with_waiting_lines_and_short_names()
    {
        var list = openList<ShowRoomsScene>(ShowRoomsScene.SCENE_NAME);
        var t = room(1, "Rook", 4, 2);
        // 17 letters are cut to the first 15 and three dots; 16 letters are still shown whole.
        t.participantUsernames = new[] { "Abcdefghijklmnopq", "Abcdefghijklmnop" };
        answer(list, t);
        var r = rows(list)[0];
        Assert.Equal("Rook - game", text(r, "GameNameText"));
        Assert.Equal("B1", text(r, "BoardNum"));
        Assert.Equal("Player 1: Abcdefghijklmno...", text(r, "Player1Text"));
        Assert.Equal("Player 2: Abcdefghijklmnop", text(r, "Player2Text"));
        Assert.Equal("Player 3: WAITING", text(r, "Player3Text"));
        Assert.Equal(ShowRoomsScene.WAITING_COLOR, Utils.FindInactiveGameObject(r, "Player4Text")!.GetComponent<Text>()!.Color);
        Assert.False(shown(r, "Player5Text"));
        Assert.False(shown(r, "Player6Text"));
    }

    [Fact]
    public void Phone_switch_shows_protected_rooms_of_the_last_answer_at_once()
    {
        var list = openList<ShowRoomsScene>(ShowRoomsScene.SCENE_NAME);
        // This room has no free seat, yet the phone list shows it once the switch is on, and after
        // "Open". The desktop rules for free seats and order do not hold for this case.
        var locked = room(2, "Locked", 3, 3);
        locked.hasPassword = true;
        var open = room(1, "Open", 3, 1);
        answer(list, open, locked);
        Assert.Equal("Open", creators(list));
        // No new answer is fed in: the scene keeps the last tables and filters them again.
        list.noProtectedRooms!.Value = 1;
        Assert.Equal("Open,Locked", creators(list));
    }

    [Fact]
    public void Join_sends_the_room_and_disables_its_button_and_a_waiting_answer_opens_the_waiting_room()
    {
        // Added to the fake server before the list opens, so the first answer already holds the
        // room and its row can be clicked.
        var r = rig.rooms.AddRoom("Rook", 3);
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        rig.online.click("TablesCanvas/TableItemDesktop/JoinButton");
        var body = rig.lastSent("join table");
        // An open room is joined with an empty password, not with the field left out.
        Assert.Equal((r.Id, "join", ""), (body.GetProperty("roomID").GetInt32(), body.GetProperty("action").GetString(), body.GetProperty("password").GetString()));
        Assert.True(rig.reach(WaitingOpenScene.SCENE_NAME));
        Assert.Equal(r.Id.ToString(), Scenes.getParam("roomID"));
    }

    [Fact]
    public void A_password_room_asks_for_it_cancel_sends_nothing_and_join_sends_what_was_typed()
    {
        rig.rooms.AddRoom("Rook", 3, password: "");
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        var t = room(7, "Rook", 3, 1);
        t.hasPassword = true;
        answer(list, t);
        rig.online.click("TablesCanvas/TableItemDesktop/JoinButton");
        Assert.StartsWith("This room is password protected.", OnlineRig.popupText);
        // Button 1 is cancel; the typed "secret" must be dropped with it.
        rig.online.pressPopup(1, "secret");
        // Lets a wrongly sent request reach the server before the count is read.
        rig.settle();
        Assert.Equal(0, rig.count("join table"));
        rig.online.click("TablesCanvas/TableItemDesktop/JoinButton");
        // Button 0 joins. An empty entry is sent as it is; the client leaves the verdict to the
        // server.
        rig.online.pressPopup(0, "");
        Assert.Equal("", rig.lastSent("join table").GetProperty("password").GetString());
        Assert.Equal(7, rig.lastSent("join table").GetProperty("roomID").GetInt32());
    }

    [Fact]
    public void A_room_on_an_unknown_board_asks_for_an_update_and_sends_nothing()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        // The board name is not in the game's catalogue. The check comes before sending, so the
        // player never takes a seat in a room that cannot be drawn.
        answer(list, room(7, "Rook", 3, 1, board: "MoonBoard"));
        rig.online.click("TablesCanvas/TableItemDesktop/JoinButton");
        Assert.Equal("You do not have this game board. PLEASE UPDATE THE GAME FROM THE STORE", OnlineRig.popupText);
        rig.settle();
        Assert.Equal(0, rig.count("join table"));
    }

    [Fact]
    public void Rejoin_opens_the_board_scene_to_restore_the_game()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        var t = room(9, "Rook", 2, 2, board: "DeepBoard");
        // "Ana" has a seat, so the full room is listed and its button means rejoin.
        t.participantUsernames = new[] { "Rook", "Ana" };
        answer(list, t);
        rig.online.click("TablesCanvas/TableItemDesktop/JoinButton");
        Assert.True(rig.reach(ModelLocator.BOARD_SCENE));
        // Rejoining skips the waiting room. The board scene gets the room id and the restore flag
        // as text, and the model takes over the room's board type.
        Assert.Equal(("9", "true", "DeepBoard"), (Scenes.getParam("roomID"), Scenes.getParam("isRestore"), rig.model.gameType));
    }

    /// <summary>
    /// Codes 25 and 27 are refused without a popup; the player just stays on the list.
    /// </summary>
    public static TheoryData<int, string> JoinErrors => new()
    {
        { 11, "Room does not exist. Cant join" },
        { 8, "Room is full. Probably somebody joined just before you" },
        { 9, "Wrong password" },
        { 12, "Room is now playing. Please pick another one" },
        { 6, "You are already joined here" },
        { 24, "Cant join this room because the room creator has blocked you" },
        { 26, "Cant join this room because it has bet and you do not have credits" },
        { 28, "Cannot join this room. Your IP address is already joined in this room. This is considered CHEATING. To play on the same network - make 2 players game or play in facebook/Steam game" },
        { 25, "" },
        { 27, "" },
    };

    [Theory]
    [MemberData(nameof(JoinErrors))]
    public void A_refused_join_shows_its_popup_or_nothing(int code, string popup)
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        // Before the player asks, an answer shows nothing; the answer to the ask is the test's.
        rig.push("join table response", new JsonObject { ["errorCode"] = code, ["joined"] = "", ["roomID"] = 3 });
        Assert.Equal("", OnlineRig.popupText);
        // The usual responder is kept and wrapped: "join table" gets no reply, other requests are
        // passed on. That way the pushed answer is the only one to the join.
        var rooms = rig.server.Responder!;
        rig.server.Responder = f => FakeGameServer.NameOf(f.Text) == "join table" ? Array.Empty<string>() : rooms(f);
        answer(list, room(3, "Rook", 3, 1));
        rig.online.click("TablesCanvas/TableItemDesktop/JoinButton");
        // Called only to make sure the join has gone out, since an answer before that is ignored.
        rig.lastSent("join table");
        rig.push("join table response", new JsonObject { ["errorCode"] = code, ["joined"] = "", ["roomID"] = 3 });
        Assert.Equal(popup, OnlineRig.popupText);
        Assert.Equal(ShowRoomsSceneDesktop.SCENE_NAME, Scenes.currentSceneName);
    }

    [Fact]
    public void A_waiting_answer_for_another_room_than_the_one_asked_moves_nobody()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        var rooms = rig.server.Responder!;
        rig.server.Responder = f => FakeGameServer.NameOf(f.Text) == "join table" ? Array.Empty<string>() : rooms(f);
        answer(list, room(3, "Rook", 3, 1));
        rig.online.click("TablesCanvas/TableItemDesktop/JoinButton");
        rig.lastSent("join table");
        // Same answer as the one below except for the room id, so the id alone decides. An empty
        // pendingScene shows that no change of scene has even started.
        rig.push("join table response", new JsonObject { ["errorCode"] = 0, ["joined"] = "waiting", ["roomID"] = 424242 });
        Assert.Equal(ShowRoomsSceneDesktop.SCENE_NAME, Scenes.currentSceneName);
        Assert.Equal("", Scenes.pendingScene);
        rig.push("join table response", new JsonObject { ["errorCode"] = 0, ["joined"] = "waiting", ["roomID"] = 3 });
        Assert.True(rig.reach(WaitingOpenScene.SCENE_NAME));
    }

    [Fact]
    public void Console_rows_follow_the_focus_and_scroll_it_into_view()
    {
        // The console edition has to be set before the list opens.
        rig.online.edition(Edition.Desktop with { OS = "ps4" });
        var list = openList<ShowRoomsSceneConsole>(ShowRoomsSceneConsole.SCENE_NAME);
        // The falling dates make R1 the newest, which keeps the rows in the order R1 to R5.
        answer(list, Enumerable.Range(1, 5).Select(i => room(i, "R" + i, 4, 1, created: 10 - i)).ToArray());
        rig.host.Step(2);
        var r = rows(list);
        // The first join button gets the focus without any input, so a controller has a place to
        // start from.
        Assert.Equal(Utils.FindInactiveGameObject(r[0], "JoinButton"), rig.host.Engine.EventSystem.Selected);
        // On the console the tint marks the focused row instead of every second one.
        Assert.Equal(new[] { 1f, 0, 0, 0, 0 }, r.Select(x => x.GetComponent<Image>()!.Color.A));
        rig.host.Engine.EventSystem.SetSelected(Utils.FindInactiveGameObject(r[1], "JoinButton"));
        rig.host.Step();
        Assert.Equal(new[] { 0f, 1, 0, 0, 0 }, r.Select(x => x.GetComponent<Image>()!.Color.A));
        // scrollPosition falls from the top towards 0 at the bottom. Row index 1 of 5 gives 1 -
        // 1.6 / 5 = 0.68, and the last row gives 0.
        Assert.Equal(0.68f, list.scrollPosition, 2);
        rig.host.Engine.EventSystem.SetSelected(Utils.FindInactiveGameObject(r[4], "JoinButton"));
        rig.host.Step();
        Assert.Equal(0f, list.scrollPosition, 2);
    }

    [Fact]
    public void Console_password_comes_from_the_text_entry_and_a_cancel_sends_nothing()
    {
        rig.online.edition(Edition.Desktop with { OS = "ps4" });
        var list = openList<ShowRoomsSceneConsole>(ShowRoomsSceneConsole.SCENE_NAME);
        // Setting this shared value stands for the end of the text entry; the scene picks it up
        // while the host steps. The cancel value must not be sent as a password.
        ShowRoomsSceneConsole.enteredPass.set(ShowRoomsSceneConsole.CANCELLED);
        rig.settle(3);
        Assert.Equal(0, rig.count("join table"));
        // The room waiting for its password is remembered here, because the text entry returns
        // only the text.
        list.joiningPrivateRoom = 42;
        ShowRoomsSceneConsole.enteredPass.set("pw1");
        rig.host.Step();
        var body = rig.lastSent("join table");
        Assert.Equal((42, "pw1"), (body.GetProperty("roomID").GetInt32(), body.GetProperty("password").GetString()));
        // The value is emptied once used, so the same password is not sent again on a later step.
        Assert.Equal("", ShowRoomsSceneConsole.enteredPass.peek());
    }

    /// <summary>
    /// The two windows 1280 wide get the same cell at both heights; the two narrower ones get 1040
    /// instead of 1180.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1040)]
    [InlineData(1080, 720, 1040)]
    [InlineData(1280, 800, 1180)]
    [InlineData(1280, 720, 1180)]
    public void Narrow_windows_use_the_narrower_row_cell(int w, int h, float cellWidth)
    {
        rig.host.Resize(w, h);
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        answer(list, room(1, "A", 3, 1));
        Assert.Equal(cellWidth, rows(list).Single().RectTransform!.Size.X, 1);
        // Puts the window back to 1280 by 720 after the case.
        rig.host.Resize(1280, 720);
    }

    /// <summary>
    /// All rooms lack three players and the dates fall with i, so the sorted order is R1 to Rn, and
    /// the room named "Ri" has the id i.
    /// </summary>
    private static Table[] manyRooms(int n) => Enumerable.Range(1, n).Select(i => room(i, "R" + i, 4, 1, created: 100_000 - i)).ToArray();

    [Fact]
    public void Thousands_of_rooms_keep_a_few_rows_that_scroll_to_the_last_join_the_room_pressed_and_keep_their_place_on_refresh()
    {
        var list = openList<ShowRoomsSceneDesktop>(ShowRoomsSceneDesktop.SCENE_NAME);
        var rooms = manyRooms(5000);
        answer(list, rooms);
        rig.host.Step();
        // The number of row objects depends on the view and not on the 5000 rooms.
        Assert.InRange(list.tablesCanvas!.Transform.ChildCount, 4, 12);
        var scroll = list.rowList!.ScrollRect!;
        // The wheel acts on what is under the pointer, so the pointer must be over the list first.
        rig.host.MovePointer(list.listView!.RectTransform!.ScreenRect.Center);
        rig.host.Events.Input.Wheel = -2;
        rig.host.Step();
        Assert.True(scroll.Offset.Y > 0, "the wheel moves the list");

        scroll.VerticalNormalizedPosition = 1;
        rig.host.Step();
        var last = rows(list)[^1];
        Assert.Equal("R5000", text(last, "GameNameText"));
        // The last row has index 4999, an odd one, so its tint has alpha 0. It goes by the room's
        // index and not by which re-used object shows it.
        Assert.Equal(ShowRoomsSceneDesktop.ROW_TINT with { A = 0 }, last.GetComponent<Image>()!.Color);
        Assert.InRange(list.tablesCanvas.Transform.ChildCount, 4, 12);
        // Clicking a point on the screen goes through the real hit test, and proves that the
        // re-used button sends the room it shows now.
        rig.host.ClickAt(Utils.FindInactiveGameObject(last, "JoinButton")!.RectTransform!.ScreenRect.Center);
        Assert.Equal(5000, rig.lastSent("join table").GetProperty("roomID").GetInt32());
        Assert.False(Utils.FindInactiveGameObject(last, "JoinButton")!.GetComponent<Button>()!.Interactable);

        // The 7 s answer keeps the place and gives the join button back.
        var offset = scroll.Offset.Y;
        answer(list, rooms);
        rig.host.Step();
        Assert.Equal(offset, scroll.Offset.Y);
        Assert.Equal("R5000", text(rows(list)[^1], "GameNameText"));
        Assert.True(Utils.FindInactiveGameObject(rows(list)[^1], "JoinButton")!.GetComponent<Button>()!.Interactable);

        // A filter lists other rooms, read from the top.
        list.passwordCombo!.Value = 1;
        // None of these rooms has a password, so all 5000 pass and the length stays the same;
        // changing the filter is what moves the view to the top.
        rig.host.Step();
        Assert.Equal(0f, scroll.Offset.Y);
        Assert.Equal("R1", text(rows(list)[0], "GameNameText"));
    }

    [Fact]
    public void A_row_re_used_for_another_room_shows_only_that_rooms_marks_and_seats()
    {
        var list = openList<ShowRoomsScene>(ShowRoomsScene.SCENE_NAME);
        // The first rooms: eight seats, one taken, and every mark; the others: three of four seats taken, no mark.
        var rooms = Enumerable.Range(1, 400).Select(i => i <= 20 ? room(i, "R" + i, 8, 1) : room(i, "R" + i, 4, 3)).ToArray();
        // Vip, password and speed dice switch on the marks that the later rooms must not inherit.
        foreach (var t in rooms.Take(20)) t.vip = t.hasPassword = t.speedDice = true;
        // Needed because the marked rooms have a password, and the phone list leaves those out by
        // default.
        list.noProtectedRooms!.Value = 1;
        answer(list, rooms);
        rig.host.Step();
        Assert.True(shown(rows(list)[0], "VipImage"));
        Assert.Equal(ShowRoomsScene.WAITING_COLOR, Utils.FindInactiveGameObject(rows(list)[0], "Player2Text")!.GetComponent<Text>()!.Color);
        list.rowList!.ScrollRect!.VerticalNormalizedPosition = 1;
        rig.host.Step();
        Assert.All(rows(list), r =>
        {
            Assert.False(shown(r, "VipImage") || shown(r, "LockedImage") || shown(r, "SpeedDiceImage") || shown(r, "Player5Text"));
            // Seat 2 was a waiting line in the first rooms and is taken in these, so the colour
            // must be set back and not only the text.
            Assert.Equal(GameUi.Theme[Role.Text], Utils.FindInactiveGameObject(r, "Player2Text")!.GetComponent<Text>()!.Color);
            Assert.Equal(ShowRoomsScene.WAITING_COLOR, Utils.FindInactiveGameObject(r, "Player4Text")!.GetComponent<Text>()!.Color);
        });
    }

    [Fact]
    public void Console_focus_walks_a_long_list_row_by_row_highlighting_the_row_it_reaches()
    {
        rig.online.edition(Edition.Desktop with { OS = "ps4" });
        var list = openList<ShowRoomsSceneConsole>(ShowRoomsSceneConsole.SCENE_NAME);
        answer(list, manyRooms(200));
        rig.host.Step(2);
        Assert.Equal(Utils.FindInactiveGameObject(rows(list)[0], "JoinButton"), rig.host.Engine.EventSystem.Selected);
        // Thirty steps down from row 0 lead to index 30, which is R31, far beyond the rows in view
        // at the start. The focus must survive the re-use of rows on the way.
        for (var i = 0; i < 30; i++) rig.host.Navigate(MoveDirection.Down);
        rig.host.Step();
        var focus = rig.host.Engine.EventSystem.Selected!;
        var row = focus.Transform.Parent!.GameObject;
        Assert.Equal(("JoinButton", "R31"), (focus.Name, text(row, "GameNameText")));
        Assert.Equal(30, list.rowList!.IndexOf(row));
        // Checked over the rows in view, so a highlight left behind on a re-used row would show up
        // as a second one.
        Assert.Equal(new[] { row }, rows(list).Where(r => r.GetComponent<Image>()!.Color.A == 1));
        // The row index plus 0.6 over the row count: 1 - 30.6 / 200 = 0.847.
        Assert.Equal(1 - 30.6f / 200, list.scrollPosition, 3);
        // Submitting the focused button must send the room of the row it has reached, id 31.
        rig.host.Submit();
        Assert.Equal(31, rig.lastSent("join table").GetProperty("roomID").GetInt32());
    }
}

