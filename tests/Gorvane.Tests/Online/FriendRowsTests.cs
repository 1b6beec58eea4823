/*
 * Tests single friend rows: ticking a friend by tap, and the accept, reject, remove and unblock
 * actions sent over the web. FriendRowsTests works on the whole screen through FriendsRig, where
 * players() and friendsPage() set the fake friend list before opening it. Popups and messages are
 * read from rig.told, so tests note its length before acting and look only at what was added.
 * FriendAddressTests needs no friends screen: it checks the action address and token, then the
 * tick rule of two platform-specific row types.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;
using static Gorvane.Tests.Fakes.FakeFriendsRoutes;

namespace Gorvane.Tests.Online;

/// <summary>The rows of the friends screen: taps on the players page, and the friends page's web actions.</summary>
public class FriendRowsTests : IDisposable
{
    private readonly FriendsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The common start of the failure messages, written as ~ in the table of actions.
    /// </summary>
    private static string support => PlayerOptionsMono.supportFailure;

    /// <summary>
    /// Gives one friend of each kind: 11 is online, 12 is playing in room 104 and 13 has no status
    /// set. The statuses must be in place before the screen opens and asks for them.
    /// </summary>
    private FriendsGameScene players()
    {
        rig.friends.answerList(friend(11, "Marta"), friend(12, "Ilya"), friend(13, "Otto"));
        rig.rooms.FriendStatus[11] = (2, 0, "");
        rig.rooms.FriendStatus[12] = (1, 104, "regular");
        return rig.open();
    }

    /// <summary>
    /// The limit is inclusive: 2 pixels still count as a tap and 3 do not, in either direction. The
    /// held moves show that the same limit applies when the pointer travels in several small steps.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 2f, true)]
    [InlineData(new float[0], 3f, false)]
    [InlineData(new float[0], -3f, false)]
    [InlineData(new[] { 1f, 2f }, 2f, true)]
    [InlineData(new[] { 1f, 2f, 3f }, 3f, false)]
    public void A_release_after_the_list_moved_more_than_two_pixels_is_a_scroll_not_a_tick(float[] heldMoves, float releaseAt, bool ticked)
    {
        var s = players();
        var at = FriendsRig.centre(FriendsRig.row(s.scrollHolderImagePlayers, 11));
        rig.host.MovePointer(at);
        rig.host.PointerDown();
        // Each offset is measured from the press point, not from the previous move, so 1 then 2
        // ends 2 pixels away and not 3.
        foreach (var dy in heldMoves) rig.host.MovePointer(at + new Vector2(0, dy));
        // The last move and the release come in one frame.
        rig.host.Events.Input.PointerPosition = at + new Vector2(0, releaseAt);
        // Set directly on the input state along with the position, so the single Step below
        // delivers both at once.
        rig.host.Events.Input.LeftDown = false;
        rig.host.Step();
        Assert.Equal(ticked, s.getFriendElement(11)!.selected);
        Assert.Equal(ticked, FriendsRig.shown(FriendsRig.row(s.scrollHolderImagePlayers, 11), "CheckmarkImage"));
    }

    [Fact]
    public void Only_online_friends_take_a_tick_and_a_second_tap_takes_it_back()
    {
        var s = players();
        // All three are tapped, but 12 is in a game and 13 is not online, so only 11 keeps a tick.
        foreach (var id in new long[] { 11, 12, 13 }) rig.tap(s, id);
        Assert.Equal((true, false, false), (s.getFriendElement(11)!.selected, s.getFriendElement(12)!.selected, s.getFriendElement(13)!.selected));
        Assert.False(FriendsRig.shown(FriendsRig.row(s.scrollHolderImagePlayers, 13), "CheckmarkImage"));
        rig.tap(s, 11);
        Assert.False(s.getFriendElement(11)!.selected);
    }

    /// <summary>
    /// One friend per button set: 21 has a pending request, 22 is a plain friend and 23 is blocked.
    /// The extra step after the tab change lets the page be laid out before its buttons are clicked
    /// by position.
    /// </summary>
    private FriendsGameScene friendsPage()
    {
        rig.friends.answerList(friend(21, "Kim", request: true), friend(22, "Bo"), friend(23, "Lu", blocked: true));
        var s = rig.open();
        s.selectTab(1);
        rig.host.Step();
        return s;
    }

    /// <summary>
    /// Reject and TrashBtn ask first, where popup answer 0 confirms and 1 cancels; Accept and
    /// UnblockPlayer act at once. "ok_hmm" counts as success just like "ok". Known refusals get
    /// their own text, a "failed_" answer is quoted behind a #, and an unknown word such as "maybe"
    /// tells nothing and reloads nothing.
    /// </summary>
    public static IEnumerable<object[]> Actions()
    {
        // button, row, popup answer (-1: none asked), web answer, action sent ("" none), told ("" nothing; ~ the support text), lists reloaded
        yield return new object[] { "Accept", 21, -1, "ok", "approve", "", true };
        yield return new object[] { "Accept", 21, -1, "ok_hmm", "approve", "", true };
        yield return new object[] { "Reject", 21, 0, "ok", "disapprove", "", true };
        yield return new object[] { "Reject", 21, 1, "ok", "", "", false };
        yield return new object[] { "TrashBtn", 22, 0, "ok", "remove", "Player is removed from your friends list", true };
        yield return new object[] { "TrashBtn", 22, 1, "ok", "", "", false };
        yield return new object[] { "UnblockPlayer", 23, -1, "ok_hmm", "unblock", "You unblocked this player. You can add him as friend now, if you want", true };
        yield return new object[] { "Accept", 21, -1, "invalid_auth_token_expired", "approve", "~: [INVALID TOKEN #2]invalid_auth_token_expired", false };
        yield return new object[] { "Accept", 21, -1, "cant_friend_yourself", "approve", "~: [CANT FRIEND YOURSELF #3]", false };
        yield return new object[] { "Accept", 21, -1, "no_post", "approve", "~: [NO POST #4]", false };
        yield return new object[] { "Accept", 21, -1, "cant_add_you_blocked", "approve", "Failed. You cannot add this person because he blocked you", false };
        yield return new object[] { "TrashBtn", 22, 0, "failed_db", "remove", "~: [#failed_db]", false };
        yield return new object[] { "Accept", 21, -1, "maybe", "approve", "", false };
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_row_button_sends_its_action_for_its_player_and_tells_the_answer(string button, int id, int confirm, string answer,
        string sent, string told, bool reloaded)
    {
        rig.friends.action = answer;
        var s = friendsPage();
        // Counted before the click, so a later higher count proves that the action itself caused a
        // reload.
        var lists = rig.lobby.online.requests(FakeFriendsRoutes.LIST);
        var row = FriendsRig.row(s.scrollHolderImageInvite, id);
        var mono = row.GetComponent<FriendPlayerItemMono>()!;
        var before = rig.told.Count;
        rig.host.Advance(0.3);
        rig.host.ClickAt(FriendsRig.centre(row.Transform.Find(button)!.GameObject));
        if (confirm >= 0)
        {
            Assert.Equal("Are you sure ?", rig.told[^1]);
            // Taken again after the question, so that "Are you sure ?" is not mistaken for the
            // result of the action.
            before = rig.told.Count;
            rig.lobby.online.init.presenter.answer(confirm);
        }
        // A cancelled question must send nothing, so a few frames pass before the request count is
        // checked.
        if (sent == "")
        {
            rig.lobby.settle(5);
            Assert.Equal(0, rig.lobby.online.requests(FakeFriendsRoutes.MANAGE));
            return;
        }
        // A successful action reloads the list and may destroy the row before its finished request
        // can be seen, so either state ends the wait.
        Assert.True(rig.lobby.pump(() => mono.request?.www?.IsDone == true || mono.IsDestroyed), "no answer");
        rig.lobby.settle(3);
        var values = rig.lobby.online.last(FakeFriendsRoutes.MANAGE).PathValues(FakeFriendsRoutes.MANAGE);
        // The address names the friend, the player's own id 51, the action and a token made from
        // those two ids.
        Assert.Equal((id.ToString(), "51", sent, rig.lobby.model.getPHPToken("51", id)), (values["userID"], values["myID"], values["do"], values["token"]));
        Assert.Equal(told.Replace("~", support), rig.told.Count > before ? rig.told[^1] : "");
        if (reloaded)
        {
            Assert.True(rig.lobby.pump(() => rig.lobby.online.requests(FakeFriendsRoutes.LIST) > lists && s.friendsLoaded));
            Assert.Equal(1, s.selectedTab);
            // The flag that asks for a reload must be down again once the lists are back, or the
            // next check would load them again.
            Assert.False(FriendsGameScene.REFRESH_FRIENDS);
        }
        else Assert.Equal((lists, sent), (rig.lobby.online.requests(FakeFriendsRoutes.LIST), mono.requestingAction));
    }

    [Fact]
    public void A_failed_or_timed_out_action_says_so_and_is_over()
    {
        // The fake server holds its answer until this is completed, which keeps the action under
        // way for as long as the test needs.
        var hold = new TaskCompletionSource();
        rig.lobby.online.web.Route(FakeFriendsRoutes.MANAGE, new FakeWebAnswer(200, "ok") { Hold = hold.Task });
        var s = friendsPage();
        var mono = FriendsRig.row(s.scrollHolderImageInvite, 21).GetComponent<FriendPlayerItemMono>()!;
        mono.onAcceptClick();
        Assert.True(rig.lobby.online.web.WaitForRequests(rig.lobby.online.web.Requests.Count));
        // Moves the host's clock just past the limit, so the timeout fires without real waiting.
        rig.host.Advance(OnlineWeb.TIMEOUT + 1);
        rig.host.Step();
        // The action name is cleared along with the message, which leaves the row free for the
        // next action below.
        Assert.Equal((support + " Timeout", ""), (rig.told[^1], mono.requestingAction));
        // Lets the held answer finish before the route is replaced for the second half.
        hold.SetResult();

        rig.lobby.online.web.Route(FakeFriendsRoutes.MANAGE, new FakeWebAnswer(500, "down"));
        mono.onUnlockClick();
        // The timeout message starts with the same text, so it is excluded here; otherwise the old
        // message would satisfy the wait at once.
        Assert.True(rig.lobby.pump(() => rig.told[^1].StartsWith(support + " ", StringComparison.Ordinal) && !rig.told[^1].EndsWith("Timeout")));
        Assert.Equal("", mono.requestingAction);
    }

    [Fact]
    public void Leaving_the_page_drops_an_action_still_under_way_without_an_answer()
    {
        var hold = new TaskCompletionSource();
        rig.lobby.online.web.Route(FakeFriendsRoutes.MANAGE, new FakeWebAnswer(200, "ok") { Hold = hold.Task });
        var s = friendsPage();
        var told = rig.told.Count;
        // Called directly, so the confirmation question of the remove button does not add to the
        // messages counted above.
        FriendsRig.row(s.scrollHolderImageInvite, 22).GetComponent<FriendPlayerItemMono>()!.doAction("remove");
        Assert.True(rig.lobby.pump(() => rig.lobby.online.requests(FakeFriendsRoutes.MANAGE) == 1));
        // Reloading the friends replaces the rows while the request is still held, which is the
        // situation being tested.
        s.getFriends(1);
        Assert.True(rig.lobby.pump(() => s.friendsLoaded));
        // Released only after the reload, so the answer arrives for a row that is already gone. It
        // must neither tell anything nor ask for another reload.
        hold.SetResult();
        rig.lobby.settle();
        Assert.Equal((told, false), (rig.told.Count, FriendsGameScene.REFRESH_FRIENDS));
    }
}

/// <summary>The address of a friends action and the desktop-store and console rows, without a screen.</summary>
public class FriendAddressTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public FriendAddressTests()
    {
        // Singletons are reset first, so the model used by the test starts fresh; then the token
        // key is fixed, so the tokens come out the same on every run.
        Singletons.resetAll();
        AppSettings.SetOverride(CipherKeys.WEB_TOKEN_KEY, FriendsRig.WebKey);
    }

    public void Dispose()
    {
        // Null removes the override, so the test key does not carry over into other tests.
        AppSettings.SetOverride(CipherKeys.WEB_TOKEN_KEY, null);
        host.Dispose();
    }

    [Fact]
    public void The_token_is_escaped_so_it_stays_one_part_of_the_address()
    {
        var model = Gorvane.client.ModelLocator.getInstance();
        // Own ids whose tokens carry the characters that would change an address.
        var ids = Enumerable.Range(1, 400).Where(i => model.getPHPToken(i.ToString(), 5).IndexOfAny(new[] { '/', '+', '=' }) >= 0).Take(5).ToList();
        // Without this check an empty id list would skip the loop and the test would pass without
        // testing anything.
        Assert.NotEmpty(ids);
        foreach (var my in ids)
        {
            var url = PlayerOptionsMono.actionUrl(5, my, "remove");
            var prefix = Config.WEB_URL + "/Friends/managefriends/userID/5/myID/" + my + "/do/remove/token/";
            Assert.StartsWith(prefix, url);
            // The token is the last part of the address, so everything after the known prefix
            // belongs to it.
            var token = url[prefix.Length..];
            // Any of these characters left unescaped could split the token or be read as the start
            // of another address part.
            Assert.Equal(-1, token.IndexOfAny(new[] { '/', '?', '#', '+', '=', '&' }));
            // Unescaping must give back the exact token, so the escaping loses nothing.
            Assert.Equal(model.getPHPToken(my.ToString(), 5), Uri.UnescapeDataString(token));
        }
    }

    /// <summary>
    /// Builds a bare row whose named children start hidden, so a child found active later was
    /// switched on by the row's own code.
    /// </summary>
    private static GameObject row(params string[] marks)
    {
        var row = GameObject.CreateUi("Row", null);
        foreach (var m in marks) GameObject.CreateUi(m, row.Transform).SetActive(false);
        return row;
    }

    /// <summary>
    /// Only status 2 allows a tick; 1 and 0 both refuse it.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void Platform_rows_tick_only_online_friends(int online, bool ticks)
    {
        // An empty scene is enough, as the rows are built by hand and only need somewhere to live.
        host.BuildScene("Rows", _ => { });
        var steam = row("CheckmarkImage").AddComponent<SteamScrollableItemClick>();
        steam.gameFriend = new GameFriend(1, "A", "", online, false);
        steam.invitableFriend = new SteamInvitableFriend("1", "A", 7);
        // Only the release is sent, with no press or movement before it, so nothing here counts as
        // scrolling.
        steam.OnPointerUp(new PointerEventData());
        var console = row("CheckmarkImage", "SelectedImage").AddComponent<XBoxScrollableItemClick>();
        console.gameFriend = new XBoxFriend("1", "A", "", online, false);
        console.invitableFriend = new XBoxInvitableFriend("1", "A", "");
        console.OnPress();
        // One tap must mark both friend records held by the row as well as its checkmark, so all
        // three are compared.
        Assert.Equal((ticks, ticks, ticks), (steam.gameFriend.selected, steam.invitableFriend.selected, steam.Transform.Find("CheckmarkImage")!.GameObject.ActiveSelf));
        Assert.Equal((ticks, ticks), (console.gameFriend.selected, console.invitableFriend.selected));
        // Selecting the row on the console is separate from ticking it: this shows SelectedImage
        // whether or not the friend could be ticked.
        console.selected = true;
        Assert.True(console.Transform.Find("SelectedImage")!.GameObject.ActiveSelf);
    }
}
