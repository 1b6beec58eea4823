/*
 * Drives a table against a fake web service and checks which account a daily gift is asked for,
 * what each answer shows, and how a friend request is answered. A gift's route is set before the
 * call that asks for it. Waiting takes two forms: pump runs until a condition holds, for web
 * traffic, and advance moves the game on by set seconds, for timeouts and animations. Where both
 * are needed, the pump comes first, so the seconds count from a known event.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

/// <summary>Daily gifts and friend requests of an online table, against the loopback web service.</summary>
public class DailyGiftTests
{
    private const string GIFT = "/Users/getdailygift/player_id/";

    /// <summary>
    /// An own id of 9 or 12 gives way to the stored one, so 12 with 5 stored asks for 5. A stored
    /// 14 is not taken, and 9 with nothing stored has no account either; both give 0. A negative
    /// own id such as -3 is used as it stands.
    /// </summary>
    [Theory]
    [InlineData(4411, 0, 4411)]
    [InlineData(9, 4411, 4411)]
    [InlineData(0, 77, 77)]
    [InlineData(12, 5, 5)]
    [InlineData(-3, 0, -3)]
    [InlineData(9, 0, 0)]
    [InlineData(9, 14, 0)]
    public void The_gift_is_asked_for_the_online_account(int selfID, int storedID, int asked)
    {
        using var r = new TableRig(web: true);
        r.h.model.selfPlayerInfo.id = selfID;
        if (storedID != 0) r.h.model.SetInt(PreferenceKeys.online_player_id, storedID);
        Assert.Equal(asked, r.s.dailyGiftAccountID());
        r.web!.Route(GIFT, 200, "no_more_rewards");
        r.s.onDailyGifts();
        // Account 0 means no request to wait for: the login text must already be up when the call
        // returns, so nothing is pumped here.
        if (asked == 0)
        {
            Assert.Equal(GorvaneScene.GIFT_LOGIN_TEXT, r.h.shown.last);
            return;
        }
        Assert.True(r.pump(() => r.h.shown.popups.Count > 0));
        // Single also fails if the gift was asked for twice.
        Assert.Equal(GIFT + asked, r.web.Requests.Single().Path);
    }

    /// <summary>An online table of a player whose account (4411) logged in online before.</summary>
    private static TableRig signedIn()
    {
        var r = new TableRig(online: true, web: true);
        r.h.model.SetInt(PreferenceKeys.online_player_id, 4411);
        return r;
    }

    /// <summary>
    /// The status is 200 in all four rows, so the busy page is told as offline because of its body
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("sorry_you_missed_days_3", "I'm sorry but you missed 3 days to check for a daily gifts. Now you start over, but don't worry. You will get more rewards in total")]
    [InlineData("no_more_rewards", GorvaneScene.GIFT_DONE_TEXT)]
    [InlineData("already_rewarded_today", GorvaneScene.GIFT_TAKEN_TEXT)]
    [InlineData("<html>busy</html>", GorvaneScene.GIFT_OFFLINE_TEXT)]
    public void An_answer_without_a_gift_is_told(string answer, string told)
    {
        using var r = signedIn();
        r.web!.Route(GIFT, 200, answer);
        r.s.onDailyGifts();
        Assert.True(r.pump(() => r.h.shown.popups.Count > 0));
        Assert.Equal(told, r.h.shown.last);
    }

    [Fact]
    public void A_service_that_does_not_answer_is_told_after_eight_seconds()
    {
        using var r = signedIn();
        var hold = new TaskCompletionSource();
        r.web!.Route(GIFT, new Fakes.FakeWebAnswer(200, "no_more_rewards") { Hold = hold.Task });
        r.s.onDailyGifts();
        // The request must have reached the service before the clock moves; the held answer then
        // keeps it open past the eight seconds.
        Assert.True(r.pump(() => r.web.Requests.Count > 0));
        r.h.advance(8.2);
        Assert.Equal(GorvaneScene.GIFT_OFFLINE_TEXT, r.h.shown.last);
        // Lets the held answer finish before the rig is disposed.
        hold.SetResult();
    }

    [Fact]
    public void A_gift_plays_the_chest_of_its_day_stores_the_board_and_pawn_and_shows_the_coins_for_their_time()
    {
        using var r = signedIn();
        // The panel is opened only so that the next call can be seen to hide it.
        r.s.gameOverPanel!.SetActive(true);
        r.web!.Route(GIFT, 200, """{"coins":4,"items":"nothing_here,DeepBoard,horse","day":9}""");
        r.s.onDailyGifts();
        Assert.False(r.s.gameOverPanel.ActiveSelf);
        // Looked up afresh on each call, because the chest is not there until the answer has
        // arrived.
        var chest = () => Platform.Core.GameObject.FindIncludingInactive("ChestContainer/GiftChest");
        Assert.True(r.pump(() => chest() != null));
        Assert.True(TableRig.shown("ChestContainer"));
        Assert.Equal("Images/GiftChest/Chest6/Closed", chest()!.GetComponent<Platform.Ui.Image>()!.Sprite!.Name);

        // Counted from the chest's appearance, the checks fall at about 1.6 s (chest open, board
        // shown), 3.1 s (horse), 4.7 s (coins), 7.5 s (coins still up) and 7.9 s (coins gone).
        // Changing one delay shifts all the later checks.
        r.h.advance(1.6);
        Assert.Equal("Images/GiftChest/Chest6/Opened", chest()!.GetComponent<Platform.Ui.Image>()!.Sprite!.Name);
        Assert.Equal(1, r.h.model.GetInt("DeepBoard", 0));
        Assert.True(TableRig.shown("ChestContainer/BoardAnimation"));
        r.h.advance(1.5);
        Assert.Equal(1, r.h.model.GetInt("horse", 0));
        Assert.True(TableRig.shown("ChestContainer/PawnAnimation/PawnHolder/horse"));
        // The unknown name stands first in the items, yet it is not stored and does not keep the
        // board from showing at 1.6 s.
        Assert.Equal(0, r.h.model.GetInt("nothing_here", 0));
        r.h.advance(1.6);
        Assert.True(TableRig.shown("ChestContainer/CoinAnimation"));
        r.h.advance(2.8);
        Assert.True(TableRig.shown("ChestContainer/CoinAnimation"));
        r.h.advance(0.4);
        Assert.False(TableRig.shown("ChestContainer/CoinAnimation"));
    }

    [Theory]
    [InlineData("avatars/7.png", "/avatars/7.png")]
    [InlineData("/avatars/7.png", "/avatars/7.png")]
    public void A_friend_request_shows_the_sender_and_the_answer_goes_to_the_latest_sender(string avatar, string fetched)
    {
        using var r = new TableRig(online: true, web: true);
        // The picture itself is not needed: only the path it was asked for is checked, so a 404
        // will do.
        r.web!.Route("/avatars/", 404, "");
        r.s.showFriendInvitePopup(new FriendshipInviteCmd { fromPlayerID = 31, fromPlayerNickname = "Kai" });
        r.s.showFriendInvitePopup(new FriendshipInviteCmd { fromPlayerID = 32, fromPlayerNickname = "Lea", fromPlayerAvatar = avatar });
        Assert.Equal("You have a friend request from Lea. Do you accept it?", TableRig.text("FriendRequest/Text"));
        Assert.Equal(r.web.BaseUrl + fetched, GorvaneScene.avatarAddress(avatar));
        Assert.True(r.pump(() => r.web.Requests.Any(q => q.Path == fetched)));

        r.h.frames();
        r.h.click("/Root/" + TableFrames.CANVAS + "/FriendRequest/Yes");
        Assert.Contains("\"playerID\":32", r.lastFrame("reply_friendship"));
        Assert.Contains("\"answer\":true", r.lastFrame("reply_friendship"));
        Assert.False(r.s.friendRequestMenu!.ActiveSelf);
        // Accepting goes out twice, as a frame on the game connection and as an approval to the
        // web service.
        Assert.True(r.pump(() => r.web.Requests.Any(q => q.Path.Contains("/userID/32/myID/9/do/approve/"))));
        r.web.Answer("/Friends/friendsongame/id/9", 200, "[]");
        // The friends list is reloaded after a delay, so the clock is moved on before its request
        // is looked for.
        r.h.advance(2.1);
        Assert.True(r.pump(() => r.web.Requests.Any(q => q.Path == "/Friends/friendsongame/id/9")));
    }

    [Fact]
    public void No_sends_false_and_reloads_nothing_and_without_a_connection_the_menu_stays()
    {
        using var r = new TableRig(online: true, web: true);
        r.s.showFriendInvitePopup(new FriendshipInviteCmd { fromPlayerID = 31, fromPlayerNickname = "Kai", fromPlayerAvatar = "http://127.0.0.1:1/x.png" });
        Assert.Equal("http://127.0.0.1:1/x.png", GorvaneScene.avatarAddress("http://127.0.0.1:1/x.png"));
        r.s.onAcceptFriendRequest(false);
        Assert.Contains("\"answer\":false", r.lastFrame("reply_friendship"));
        // Longer than the 2.1 s that suffice for the reload after a yes, so a wrongly started
        // reload would show up here.
        r.h.advance(3);
        Assert.DoesNotContain(r.web!.Requests, q => q.Path.StartsWith("/Friends/friendsongame"));

        r.s.showFriendInvitePopup(new FriendshipInviteCmd { fromPlayerID = 33, fromPlayerNickname = "Mo" });
        // With no connection the answer cannot be sent, and the request stays open instead of
        // being lost.
        r.h.model.connection = null;
        r.s.onAcceptFriendRequest(true);
        Assert.True(r.s.friendRequestMenu!.ActiveSelf);
    }
}
