/*
 * Tests the friends screen as a whole: sorting the web list onto its two pages, online statuses,
 * inviting ticked friends to a game, and picking a friend's game to watch. FriendsRig supplies a
 * fake web list and a fake room server; both are filled before rig.open(), and rig.push then
 * delivers later status changes. Opening with watch: true adds a second connection beside the
 * lobby's own, and that one is handed to the board. The picked room lives in static fields of the
 * scene and outlasts a visit, so some tests set or check it outside an open screen.
 */
using System.Text.Json.Nodes;
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Client;
using static Gorvane.Tests.Fakes.FakeFriendsRoutes;

namespace Gorvane.Tests.Online;

public class FriendsGameTests : IDisposable
{
    private readonly FriendsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Taken in list order, which is how the tests check sorting as well as membership.
    /// </summary>
    private static string[] names(FriendsGameScene s) => s.myDulmaFBFriends.Select(f => f.name!).ToArray();

    /// <summary>
    /// An entry with id 0 or without a nickname is listed nowhere, and a blocked or requesting
    /// friend only on the friends page. A request still counts as pending when its id is 0. Loose
    /// types are accepted: the id may be the string "5", and a numeric avatar does not spoil the
    /// entry.
    /// </summary>
    public static IEnumerable<object[]> ListEntries()
    {
        // element, listed on the friends page, listed on the players page, a request is pending
        yield return new object[] { """{"nickname":"Ana","id":5,"isBlckd":false,"isFrReq":false,"avatar_thumb":"/a.png"}""", true, true, false };
        yield return new object[] { """{"nickname":"Ana","id":0,"isBlckd":false,"isFrReq":false}""", false, false, false };
        yield return new object[] { """{"nickname":"","id":5}""", false, false, false };
        yield return new object[] { """{"id":5}""", false, false, false };
        yield return new object[] { """{"nickname":"Ana","id":5,"isBlckd":true,"isFrReq":false}""", true, false, false };
        yield return new object[] { """{"nickname":"Ana","id":5,"isBlckd":false,"isFrReq":true}""", true, false, true };
        yield return new object[] { """{"nickname":"Ana","id":0,"isFrReq":true}""", false, false, true };
        yield return new object[] { """{"nickname":"Ana","id":"5","avatar_thumb":12}""", true, true, false };
    }

    [Theory]
    [MemberData(nameof(ListEntries))]
    public void A_friends_list_entry_is_kept_where_it_belongs(string element, bool friendsPage, bool playersPage, bool pending)
    {
        // Wrapped as a list of one, so each count is either 0 or 1 and can be compared with a
        // flag.
        var list = FriendsWeb.read("[" + element + "]")!;
        Assert.Equal((friendsPage, playersPage, pending), (list.all.Count == 1, list.players.Count == 1, list.pendingRequest));
        // A fresh entry starts with status 0 and no tick; online states arrive later from the game
        // server.
        if (playersPage) Assert.Equal((5L, "Ana", 0, false), (list.players[0].id, list.players[0].name, list.players[0].online, list.players[0].selected));
    }

    [Fact]
    public void The_lists_fill_the_two_pages_and_the_server_is_asked_for_the_players_in_list_order()
    {
        // Kim has a pending request and Bo is blocked, so both appear on the friends page but are
        // left out of the players page and of the status question.
        rig.friends.answerList(friend(13, "Otto"), friend(21, "Kim", request: true), friend(11, "Marta", avatar: "/img/m.png"),
            friend(22, "Bo", blocked: true), friend(12, "Ilya"));
        rig.rooms.FriendStatus[11] = (2, 0, "");
        var s = rig.open();
        var ids = rig.lastSent(FriendsGameScene.GET_FRIENDS_ONLINE).GetProperty("ids").EnumerateArray().Select(e => e.GetProperty("id").GetString()).ToArray();
        // The question keeps the order of the web list, and the ids travel as strings.
        Assert.Equal(new[] { "13", "11", "12" }, ids);
        // Only Marta is online, so she moves to the front, while Otto and Ilya keep their order
        // from the web list.
        Assert.Equal(new[] { "Marta", "Otto", "Ilya" }, names(s));
        Assert.Equal(3, s.scrollHolderImagePlayers!.ChildCount);
        Assert.True(OnlineRig.shown("NewFriendsImage"));
        // A path beginning with a slash is completed with the address of the web server.
        Assert.Equal("http://127.0.0.1:" + rig.lobby.online.web.Port + "/img/m.png", FriendsWeb.avatarAddress("/img/m.png"));

        rig.host.ClickAt(FriendsRig.centre(GameObject.Find("PlayersTab2Text")!));
        Assert.Equal(1, s.selectedTab);
        Assert.True(OnlineRig.shown("FriendsCanvas") && !OnlineRig.shown("PlayersCanvas"));
        var holder = s.scrollHolderImageInvite;
        // The friends page lists all five, including the two that the players page leaves out.
        Assert.Equal(5, holder!.ChildCount);
        // Names the visible buttons of a row in a fixed order, so one string describes its whole
        // state.
        string buttons(long id) => string.Join(",", new[] { "NewImage", "Accept", "Reject", "UnblockPlayer", "TrashBtn" }.Where(c => FriendsRig.shown(FriendsRig.row(holder, id), c)));
        Assert.Equal(("NewImage,Accept,Reject", "UnblockPlayer", "TrashBtn"), (buttons(21), buttons(22), buttons(13)));
        rig.host.ClickAt(FriendsRig.centre(GameObject.Find("InviteTab2Text")!));
        Assert.Equal(0, s.selectedTab);
    }

    /// <summary>
    /// Known error words are told as they are, and text that is not JSON gets a general message.
    /// Valid JSON that is not a list tells nothing, yet still lists nobody.
    /// </summary>
    [Theory]
    [InlineData("error_not_logged", "error_not_logged")]
    [InlineData("no_id", "no_id")]
    [InlineData("<html>busy</html>", "Friends load problem. Please try again")]
    [InlineData("{\"friends\":1}", "")]
    public void An_answer_that_is_not_a_list_is_told_and_lists_nobody(string answer, string told)
    {
        rig.friends.list = answer;
        var s = rig.lobby.open<FriendsGameScene>(FriendsGameScene.SCENE_NAME);
        // friendsLoaded stays false in these cases, so the hidden spinner is the sign that the
        // answer has been handled.
        Assert.True(rig.lobby.pump(() => !OnlineRig.shown("PlayersSpinner")), "the answer did not come");
        rig.lobby.settle(3);
        Assert.Equal(told, rig.told.LastOrDefault() ?? "");
        // With nobody to list, the game server must not be asked for statuses at all.
        Assert.Equal((false, 0, 0), (s.friendsLoaded, s.myDulmaFBFriends.Count, rig.lobby.count(FriendsGameScene.GET_FRIENDS_ONLINE)));
    }

    [Fact]
    public void Statuses_put_online_friends_first_and_a_friend_who_starts_playing_loses_his_tick()
    {
        rig.friends.answerList(friend(11, "Marta"), friend(12, "Ilya"), friend(13, "Otto"), friend(14, "Sana"));
        // Status 2 is online, 1 is playing in a room and 0 is offline; only the playing friend
        // gets a room number.
        foreach (var (id, online) in new[] { (11L, 0), (12L, 2), (13L, 1), (14L, 2) }) rig.rooms.FriendStatus[id] = (online, online == 1 ? 104 : 0, "regular");
        var s = rig.open();
        // Sorted by status 2, 1, 0. Ilya and Sana share status 2 and keep their order from the
        // list.
        Assert.Equal(new[] { "Ilya", "Sana", "Otto", "Marta" }, names(s));
        rig.tap(s, 12);
        rig.tap(s, 14);
        Assert.True(s.getFriendElement(12)!.selected && s.getFriendElement(14)!.selected);

        // Ilya drops from 2 to 1, so he falls behind Sana but stays ahead of Otto, who also has 1,
        // because equals keep their previous order.
        rig.push("online_friends", new JsonObject { ["friends"] = new JsonArray(new JsonObject { ["id"] = 12, ["online"] = 1, ["roomID"] = 104 }) });
        Assert.Equal(new[] { "Sana", "Ilya", "Otto", "Marta" }, names(s));
        var ilya = FriendsRig.row(s.scrollHolderImagePlayers, 12);
        // Starting a game removes the tick from the record and from the row, as a playing friend
        // cannot be invited; picture and text change along with it.
        Assert.Equal((false, false, FriendPictures.BUSY, "In a game"), (s.getFriendElement(12)!.selected, FriendsRig.shown(ilya, "CheckmarkImage"),
            ilya.Transform.Find("OnlineImage")!.GameObject.GetComponent<Image>()!.Sprite!.Texture!.Name, ilya.Transform.Find("StatusText")!.GameObject.GetComponent<Text>()!.Value));
        // Sana's tick must survive the reordering of the rows around her.
        Assert.True(FriendsRig.shown(FriendsRig.row(s.scrollHolderImagePlayers, 14), "CheckmarkImage"));

        // This message names no friends, and the order must stay as it was.
        rig.push("facebook_no_online", new JsonObject());
        Assert.Equal(new[] { "Sana", "Ilya", "Otto", "Marta" }, names(s));
    }

    [Fact]
    public void Start_invites_the_first_three_ticked_friends_with_the_options_and_stays_locked_while_waiting()
    {
        rig.friends.answerList(friend(11, "Marta"), friend(12, "Ilya"), friend(13, "Otto"), friend(14, "Sana"));
        foreach (var id in new[] { 11L, 12, 13, 14 }) rig.rooms.FriendStatus[id] = (2, 0, "");
        var s = rig.open();
        // Pressed with nobody ticked first: a popup appears and no table is requested.
        rig.lobby.online.click("StartButton");
        Assert.Equal("Select at least one online friend", OnlineRig.popupText);
        Assert.Equal(0, rig.lobby.count(FriendsGameScene.NEW_FR_TABLE));
        rig.lobby.online.pressPopup(0);
        rig.host.Advance(0.5);

        // Sana is ticked first on purpose. The invitation takes the first three ticked friends in
        // list order, not in tapping order, so 11, 12 and 13 are invited and 14 is left out.
        foreach (var id in new[] { 14L, 11, 12, 13 })
        {
            rig.tap(s, id);
            Assert.True(s.getFriendElement(id)!.selected, "tap " + id);
        }
        // Amounts are cut down to whole hundreds, so 2150 reads and is sent as 2100.
        s.moneySlider!.Value = 2150;
        Assert.Equal("$ 2100", OnlineRig.text("MoneySlider/Value"));
        s.rentToggle!.Value = 1;
        s.auctionToggle!.Value = 1;
        // A halfway value counts as off, which is why speedDice is expected to be false below.
        s.speedDiceToggle!.Value = 0.5f;
        // Position 1 adds 1000 to the starting money, so capitalWin becomes 2100 + 1000 = 3100.
        // The rental target is sent without that addition.
        s.capitalCombo!.Value = 1;
        s.rentalCombo!.Value = 2;
        rig.lobby.online.click("StartButton");
        var expected = JsonNode.Parse("""
            {"gameType":"regular","players":[{"id":11},{"id":12},{"id":13}],
             "customData":{"startMoney":2100,"receiveRentInJail":true,"isFastGame":false,"preboughtLands":false,"getPaidOnParking":false,
               "profitFreeParking":false,"speedDice":false,"XboxLobbyID":null,"auctionMode":true,"strategyCards":false,
               "capitalWin":3100,"rentalWin":2000}}
            """);
        var sent = JsonNode.Parse(rig.lastSent(FriendsGameScene.NEW_FR_TABLE).GetRawText());
        // The comparison covers the whole body, so XboxLobbyID has to be present even though it is
        // null.
        Assert.True(JsonNode.DeepEquals(expected, sent), sent!.ToJsonString());
        Assert.True(rig.lobby.model.friendWaiting);
        rig.host.Step();
        Assert.False(OnlineRig.interactable("StartButton"));
        // Calls the handler directly, past the disabled button, to show that the waiting state
        // itself blocks a second request.
        s.onStartClick();
        Assert.Equal(1, rig.lobby.count(FriendsGameScene.NEW_FR_TABLE));

        // One invited friend giving up ends the wait, and the button can be used again.
        rig.push("fr_game_aborted", new JsonObject { ["abandonerID"] = "12", ["abandonerNickname"] = "Ilya" });
        Assert.True(rig.lobby.pump(() => OnlineRig.interactable("StartButton")));
        Assert.False(rig.lobby.model.friendWaiting);
    }

    [Fact]
    public void A_picked_game_is_watched_in_the_board_scene_over_the_watch_connection()
    {
        rig.friends.answerList(friend(11, "Marta"), friend(12, "Ilya"), friend(15, "Sana"));
        // Marta is not in a game, while Ilya and Sana play in rooms of different types, so a moved
        // pick shows in both static fields.
        rig.rooms.FriendStatus[11] = (0, 0, "");
        rig.rooms.FriendStatus[12] = (1, 104, "DeepBoard");
        rig.rooms.FriendStatus[15] = (1, 108, "regular");
        var s = rig.open(watch: true);
        // Kept so that the board can be shown to receive this very connection and not a new one.
        var watch = rig.lobby.model.watchConnection;
        Assert.False(OnlineRig.shown("WatchButton"));
        rig.tap(s, 12);
        // Only one game can be picked: tapping Sana moves the pick to room 108 and takes the mark
        // off Ilya's row.
        rig.tap(s, 15);
        Assert.Equal((108, "regular", false), (FriendsGameScene.SELECTED_WATCH_PLAYER_ROOM, FriendsGameScene.SELECTED_WATCH_ROOM_GAMETYPE,
            FriendsRig.shown(FriendsRig.row(s.scrollHolderImagePlayers, 12), "WatchImage")));
        // A second tap on the same friend clears the pick. Room 0 means nothing is picked; the
        // game type goes back to, or stays at, "regular".
        rig.tap(s, 15);
        Assert.Equal((0, "regular"), (FriendsGameScene.SELECTED_WATCH_PLAYER_ROOM, FriendsGameScene.SELECTED_WATCH_ROOM_GAMETYPE));
        Assert.False(OnlineRig.shown("WatchButton"));
        // A friend without a room cannot be picked, so the room stays 0.
        rig.tap(s, 11);
        Assert.Equal(0, FriendsGameScene.SELECTED_WATCH_PLAYER_ROOM);
        rig.tap(s, 12);
        Assert.True(OnlineRig.shown("WatchButton"));

        rig.lobby.online.click("WatchButton");
        Assert.True(rig.lobby.reach(ModelLocator.BOARD_SCENE));
        Assert.Equal(("104", "true"), (Scenes.getParam("roomID"), Scenes.getParam("isWatch")));
        // The pick has gone into the model and is cleared, so a later visit does not begin with
        // it.
        Assert.Equal((104, "DeepBoard", 0), (rig.lobby.model.roomID, rig.lobby.model.gameType, FriendsGameScene.SELECTED_WATCH_PLAYER_ROOM));
        // The board scene takes the connection over, still open.
        Assert.Same(watch, rig.lobby.model.watchConnection);
        Assert.True(watch!.isConnected);
        // The screen's own disconnect callback is taken off, so a later drop is no longer reported
        // to a screen that has closed.
        Assert.Null(watch.onDisconnectCallback);
    }

    [Fact]
    public void A_pick_kept_from_an_earlier_visit_shows_on_its_friend_and_goes_when_he_stops_playing()
    {
        // Set before the screen exists, which stands for a choice left over in the static fields.
        FriendsGameScene.pickWatch(104, "DeepBoard");
        rig.friends.answerList(friend(12, "Ilya"), friend(13, "Otto"));
        rig.rooms.FriendStatus[12] = (1, 104, "DeepBoard");
        rig.rooms.FriendStatus[13] = (2, 0, "");
        var s = rig.open();
        Assert.True(FriendsRig.shown(FriendsRig.row(s.scrollHolderImagePlayers, 12), "WatchImage"));
        // Ilya is online but no longer in a room, so the pick for room 104 is dropped together
        // with its mark.
        rig.push("online_friends", new JsonObject { ["friends"] = new JsonArray(new JsonObject { ["id"] = 12, ["online"] = 2 }) });
        Assert.Equal((0, false), (FriendsGameScene.SELECTED_WATCH_PLAYER_ROOM, FriendsRig.shown(FriendsRig.row(s.scrollHolderImagePlayers, 12), "WatchImage")));
    }

    [Fact]
    public void A_refused_watch_leaves_its_code_for_the_board_scene()
    {
        // Static and shared with the board, so it is cleared here and again at the end to keep
        // other tests independent.
        GorvaneScene.pendingWatchResult = 0;
        rig.open(watch: true);
        rig.lobby.push(FriendsGameScene.WATCH_RESPONSE, new JsonObject { ["errorCode"] = 0, ["id"] = 104 });
        Assert.Equal(0, GorvaneScene.pendingWatchResult);
        // An accepted watch, code 0, leaves nothing behind; a refusal stores its code for the
        // board to find.
        rig.lobby.push(FriendsGameScene.WATCH_RESPONSE, new JsonObject { ["errorCode"] = 17 });
        Assert.True(rig.lobby.pump(() => GorvaneScene.pendingWatchResult == 17));
        GorvaneScene.pendingWatchResult = 0;
    }

    [Fact]
    public void The_lobby_shows_its_friends_button_and_it_opens_the_screen()
    {
        Assert.True(OnlineRig.shown("FriendsGameButton"));
        rig.lobby.online.click("FriendsGameButton");
        Assert.True(rig.lobby.reach(FriendsGameScene.SCENE_NAME));
    }

    [Fact]
    public void Leaving_and_coming_back_keeps_one_watch_connection_and_no_handlers_of_the_old_visit()
    {
        var first = rig.open(watch: true);
        var own = rig.lobby.model.connection!;
        // Two sockets are open: the lobby's own and the watch connection.
        Assert.True(rig.server.WaitUntil(x => x.OpenConnectionCount == 2, Waits.Long));
        rig.lobby.online.click("BackButton");
        Assert.True(rig.lobby.reach(LoggedLobbyScene.SCENE_NAME));
        // The player's own connection lives on in the lobby, so the handlers for all status
        // answers are summed on it and none may remain.
        Assert.Equal(0, FriendsGameScene.STATUS_ANSWERS.Sum(own.HandlerCount));
        Assert.Null(rig.lobby.model.watchConnection);
        Assert.True(rig.server.WaitUntil(x => x.OpenConnectionCount == 1, Waits.Long), "the watch connection stayed open");

        // Opened twice in a row without pressing Back, so the second opening must itself dispose
        // of the first one's watch connection.
        rig.open(watch: true);
        rig.open(watch: true);
        // The count could pass through 2 before a surplus connection arrives, so it is checked
        // again after the frames have settled.
        Assert.True(rig.server.WaitUntil(x => x.OpenConnectionCount == 2, Waits.Long));
        rig.lobby.settle();
        Assert.Equal(2, rig.server.OpenConnectionCount);
        Assert.Equal(1, own.HandlerCount("online_friends"));
        // The scene object of the first visit must not still believe that it holds a live watch
        // connection.
        Assert.False(first.watchConnectionConnected);
    }
}
