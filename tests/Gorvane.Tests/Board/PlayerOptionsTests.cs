/*
 * Taps avatars and popup buttons on an online table and checks the result on screen, in the web
 * requests and on the game connection. `rig` seats a person with id 5 at PlayerB. The friend and
 * block lists and their loaded flags are static in `PlayerOptionsMono`: a test either fills them
 * through `loaded` or lets the loopback service answer. Web answers arrive asynchronously, so the
 * tests pump the table until a condition holds before they assert.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Storage;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Board;

/// <summary>The player options popup of an online table (own id 9) against the loopback web service.</summary>
public class PlayerOptionsTests
{
    private const string WebKey = "TableTestKey-0123456789-abcdefgh";
    private const string MANAGE = "/Friends/managefriends";
    private const string FRIENDS = "/Friends/friendsongame";
    private const string BLOCKS = "/Friends/blocksongame";

    private static TableRig rig()
    {
        // The token key is overridden before the table is built, so that requests can be signed in
        // the test.
        AppSettings.SetOverride(CipherKeys.WEB_TOKEN_KEY, WebKey);
        var r = new TableRig(online: true, web: true);
        // Seat 1 is turned into another person, as the popup does not open for a robot.
        r.s.players[1].playerID = 5;
        r.s.players[1].username = "Rook";
        return r;
    }

    private static PlayerOptionsMono popup(string view = "PlayerB") => TableRig.find("PlayersCanvas/" + view + "/Options").GetComponent<PlayerOptionsMono>()!;

    private static void tapAvatar(TableRig r, string view = "PlayerB")
        => r.s.onPlayerOptionsClick(TableRig.find("PlayersCanvas/" + view + "/AvatarBGImage").GetComponent<Image>()!);

    /// <summary>
    /// Sets both lists and both flags as if the service had answered, so that the next tap opens
    /// the popup instead of loading.
    /// </summary>
    private static void loaded(int[] friends, int[] blocks)
    {
        PlayerOptionsMono.friends = friends.Select(id => new IngameFriend(id, "F" + id, "")).ToList();
        PlayerOptionsMono.blocks = blocks.ToList();
        PlayerOptionsMono.friendsLoaded = PlayerOptionsMono.blocksLoaded = true;
    }

    /// <summary>
    /// In the last row the player is friend and blocked at once: friendship wins, and only the
    /// remove button shows.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, true, false)]
    [InlineData(true, false, false, true, false, false)]
    [InlineData(false, true, false, false, false, true)]
    [InlineData(true, true, false, true, false, false)]
    public void The_popup_offers_the_buttons_for_a_friend_or_a_blocked_player(bool friend, bool blocked, bool add, bool remove, bool block, bool unblock)
    {
        using var r = rig();
        loaded(friend ? new[] { 5 } : Array.Empty<int>(), blocked ? new[] { 5 } : Array.Empty<int>());
        tapAvatar(r);
        var p = "PlayersCanvas/PlayerB/Options/";
        Assert.True(popup().GameObject.ActiveSelf);
        Assert.Equal(add, TableRig.shown(p + "AddFriend"));
        Assert.Equal(remove, TableRig.shown(p + "RemoveFriend"));
        Assert.Equal(block, TableRig.shown(p + "BlockPlayer"));
        Assert.Equal(unblock, TableRig.shown(p + "UnblockPlayer"));
        // A second tap on the same avatar closes the popup again.
        tapAvatar(r);
        Assert.False(popup().GameObject.ActiveSelf);
    }

    /// <summary>
    /// PlayerA is the own seat and PlayerC a robot. The lists count as loaded, so a missing list
    /// cannot be what keeps the popup shut.
    /// </summary>
    [Theory]
    [InlineData("PlayerA")]
    [InlineData("PlayerC")]
    public void The_popup_never_opens_for_oneself_or_a_robot(string view)
    {
        using var r = rig();
        loaded(Array.Empty<int>(), Array.Empty<int>());
        tapAvatar(r, view);
        Assert.False(popup(view).GameObject.ActiveSelf);
    }

    [Fact]
    public void An_online_start_loads_the_friends_and_the_blocked_players()
    {
        using var r = rig();
        // The answers are in place before `start` arrives, because that message triggers the two
        // requests.
        r.web!.Answer(FRIENDS + "/id/9", 200, """[{"nickname":"Rook","id":5}]""");
        r.web.Answer(BLOCKS + "/id/9", 200, "[3]");
        var table = new List<PlayerInfo> { new() { id = 9, nickname = "Ana" }, new() { id = 5, nickname = "Rook" } };
        r.connection.receiveGame("players_info", new PlayersInfoCmd(table, "regular"), 7);
        r.connection.receiveGame("start", new StartCmd(), 7);

        Assert.True(r.pump(() => PlayerOptionsMono.friendsLoaded && PlayerOptionsMono.blocksLoaded), "the lists were not loaded at the start");
        Assert.Equal(5, Assert.Single(PlayerOptionsMono.friends).id);
        Assert.Equal(new[] { 3 }, PlayerOptionsMono.blocks);
    }

    /// <summary>
    /// Three taps are needed: the first loads the friends, the second the blocked players, and the
    /// third finds both lists and opens the popup.
    /// </summary>
    [Fact]
    public void The_first_tap_loads_the_lists_skipping_bad_rows_and_a_later_tap_opens()
    {
        using var r = rig();
        // Rook is kept, the row without a nickname and the one with id 0 are dropped, and Ivy's id
        // is accepted as text. Her picture is an object instead of a string, so she stays with an
        // empty address and an error in the trace.
        r.web!.Answer(FRIENDS + "/id/9", 200, """[{"nickname":"Rook","id":5,"avatar_thumb":"a.png"},{"nickname":"","id":6},{"nickname":"Zero","id":0},{"nickname":"Ivy","id":"8","avatar_thumb":{"x":1}}]""");
        r.web.Answer(BLOCKS + "/id/9", 200, "[3, 0, \"4\"]");
        tapAvatar(r);
        Assert.False(popup().GameObject.ActiveSelf);
        Assert.True(r.pump(() => PlayerOptionsMono.friendsLoaded));
        Assert.Equal(new[] { 5, 8 }, PlayerOptionsMono.friends.Select(f => f.id));
        Assert.Equal("", PlayerOptionsMono.friends[1].avatarURL);
        Assert.Contains("[ERROR] fb friend pic problem: id:8", BoardHarness.trace);

        tapAvatar(r);
        Assert.True(r.pump(() => PlayerOptionsMono.blocksLoaded));
        // The 0 is dropped and the text "4" read as a number.
        Assert.Equal(new[] { 3, 4 }, PlayerOptionsMono.blocks);
        tapAvatar(r);
        Assert.True(TableRig.shown("PlayersCanvas/PlayerB/Options/RemoveFriend"));
    }

    /// <summary>
    /// Text that is no JSON brings the general message, an error code is shown as it came, and a
    /// JSON object is only written to the trace, hence the null.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "Friends load problem. Please try again")]
    [InlineData("""{"nickname":"Rook"}""", null)]
    [InlineData("error_no_user", "error_no_user")]
    public void A_list_answer_that_is_not_an_array_leaves_the_list_unloaded(string answer, string? popupText)
    {
        using var r = rig();
        r.web!.Answer(FRIENDS + "/id/9", 200, answer);
        PlayerOptionsMono.loadFriends(r.s, 9);
        Assert.True(r.pump(() => r.web.Requests.Any(q => q.Path.StartsWith(FRIENDS))));
        r.h.frames(5);
        // Ends on either outcome, the popup or the trace line; the assertions below decide which
        // one was due.
        r.pump(() => r.h.shown.popups.Count > 0 || BoardHarness.trace.Contains("fb no friends data"));
        Assert.False(PlayerOptionsMono.friendsLoaded);
        if (popupText != null) Assert.Equal(popupText, r.h.shown.last);
        else Assert.Contains("[ERROR] fb no friends data: " + answer, BoardHarness.trace);
    }

    /// <summary>
    /// Prepares the service's answer for a friend or block action, opens PlayerB's popup with empty
    /// lists, and then performs the given tap. The caller pumps for the result.
    /// </summary>
    private static void act(TableRig r, string answer, Action<PlayerOptionsMono> tap)
    {
        r.web!.Route(MANAGE, 200, answer);
        r.web.Answer(FRIENDS + "/id/9", 200, "[]");
        r.web.Answer(BLOCKS + "/id/9", 200, "[]");
        loaded(Array.Empty<int>(), Array.Empty<int>());
        tapAvatar(r);
        tap(popup());
    }

    /// <summary>
    /// Pairs an answer with the text the player reads. Codes are recognised by their beginning, so
    /// "ok_hmm" counts as success and a longer token error keeps its full code; an unknown code is
    /// quoted after a number sign.
    /// </summary>
    public static IEnumerable<object[]> Answers()
    {
        var support = "Something went wrong. Please try again, or write to " + Config.SUPPORT_EMAIL + " and mention the error";
        yield return new object[] { "ok", "Friend request is sent. When the player approves it, you will see your new friend in the 'play with friends' menu" };
        yield return new object[] { "ok_hmm", "Friend request is sent. When the player approves it, you will see your new friend in the 'play with friends' menu" };
        yield return new object[] { "invalid_auth_token", support + ": [INVALID TOKEN #2]invalid_auth_token" };
        yield return new object[] { "invalid_auth_token_expired", support + ": [INVALID TOKEN #2]invalid_auth_token_expired" };
        yield return new object[] { "cant_friend_yourself", support + ": [CANT FRIEND YOURSELF #3]" };
        yield return new object[] { "no_post", support + ": [NO POST #4]" };
        yield return new object[] { "cant_add_you_blocked", "Failed. You cannot add this person because he blocked you" };
        yield return new object[] { "fail_db", support + ": [#fail_db]" };
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_add_is_sent_with_its_token_and_its_answer_is_told(string answer, string told)
    {
        using var r = rig();
        act(r, answer, p => p.onAddFriendClick());
        Assert.True(r.pump(() => r.h.shown.popups.Count > 0));
        Assert.Equal(told, r.h.shown.last);

        var sent = r.web!.Requests.First(q => q.Path.StartsWith(MANAGE));
        // The values travel in the request's path as name and value pairs, as in "/do/remove/".
        var values = sent.PathValues(MANAGE);
        Assert.Equal("5", values["userID"]);
        Assert.Equal("9", values["myID"]);
        Assert.Equal("add", values["do"]);
        Assert.NotEqual("", values["token"]);
        // The token must match what the model derives from the own id and the target's, and the
        // key itself must not show up in the trace.
        Assert.Equal(r.h.model.getPHPToken("9", 5), values["token"]);
        Assert.DoesNotContain(WebKey, BoardHarness.trace);
        var success = answer.StartsWith("ok");
        // The other player is told over the game connection, and only after the web service has
        // accepted the request.
        Assert.Equal(success, r.connection.names.Contains("request_friendship"));
        if (success) Assert.Contains("\"playerID\":5", r.lastFrame("request_friendship"));
    }

    [Fact]
    public void A_second_tap_meanwhile_cannot_turn_the_first_answer_onto_another_player()
    {
        using var r = rig();
        // Holds the answer back, which leaves time to change the popup's target while the request
        // is under way.
        var hold = new TaskCompletionSource();
        r.web!.Route(MANAGE, new FakeWebAnswer(200, "ok") { Hold = hold.Task });
        r.web.Answer(FRIENDS + "/id/9", 200, "[]");
        r.web.Answer(BLOCKS + "/id/9", 200, "[]");
        r.s.players[3].playerID = 7;
        loaded(Array.Empty<int>(), Array.Empty<int>());
        tapAvatar(r);
        popup().onAddFriendClick();
        Assert.True(r.pump(() => r.web.Requests.Any(q => q.Path.StartsWith(MANAGE))));
        // The player opens another panel's popup before the answer comes.
        popup().targetPlayer = r.s.players[3];
        hold.SetResult();
        Assert.True(r.pump(() => r.connection.names.Contains("request_friendship")));
        // Still 5, not 7: the action has to remember the player it was started for and not read
        // the popup's target when the answer comes.
        Assert.Contains("\"playerID\":5", r.lastFrame("request_friendship"));
    }

    [Fact]
    public void A_remove_asks_first_and_a_time_out_is_told_after_eight_seconds()
    {
        using var r = rig();
        var hold = new TaskCompletionSource();
        r.web!.Route(MANAGE, new FakeWebAnswer(200, "ok") { Hold = hold.Task });
        loaded(new[] { 5 }, Array.Empty<int>());
        tapAvatar(r);
        popup().onRemoveFriendClick();
        Assert.Equal("Are you sure ?", r.h.shown.last);
        // The first choice confirms the question; only then does the request go out.
        r.h.shown.answer(0);
        Assert.True(r.pump(() => r.web.Requests.Any(q => q.Path.Contains("/do/remove/"))));
        // After 7.5 seconds the question is still the last popup; one more second passes the limit
        // of eight.
        r.h.advance(7.5);
        Assert.Equal("Are you sure ?", r.h.shown.last);
        r.h.advance(1);
        Assert.EndsWith(" Timeout", r.h.shown.last);
        // Releases the held answer so that the service is not left waiting when the rig is
        // disposed.
        hold.SetResult();
    }

    [Fact]
    public void Outside_online_games_the_buttons_do_nothing()
    {
        using var r = rig();
        loaded(Array.Empty<int>(), Array.Empty<int>());
        var p = popup();
        // No tap has opened the popup, so its target is set by hand; the single-player mode is
        // then what keeps the buttons from sending.
        p.targetPlayer = r.s.players[1];
        r.h.model.mode = ModelLocator.SINGLE_PLAYER;
        p.onAddFriendClick();
        p.onUnblockPlayerClick();
        r.h.frames(3);
        Assert.Empty(r.web!.Requests);
    }
}
