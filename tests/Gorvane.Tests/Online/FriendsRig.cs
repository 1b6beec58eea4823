using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

/// <summary>
/// The lobby rig with the friends routes on the fake web service and the friends' statuses on the
/// fake game server: opens the friends screen as a signed-in player (own id 51) and reads its rows.
/// </summary>
internal sealed class FriendsRig : IDisposable
{
    public const string WebKey = "FriendsTestKey-0123456789-abcdefg";

    public readonly LobbyRig lobby = new();
    public readonly FakeFriendsRoutes friends;

    public FriendsRig()
    {
        AppSettings.SetOverride(CipherKeys.WEB_TOKEN_KEY, WebKey);
        friends = new FakeFriendsRoutes(lobby.online.web);
        lobby.lobby();
    }

    public HeadlessHost host => lobby.host;
    public FakeRooms rooms => lobby.rooms;
    public FakeGameServer server => lobby.server;

    /// <summary>Opens the screen and waits for its friends list, the statuses the server knows and the watch connection.</summary>
    public FriendsGameScene open(bool watch = false)
    {
        var asked = lobby.count(FriendsGameScene.GET_FRIENDS_ONLINE);
        var s = lobby.open<FriendsGameScene>(FriendsGameScene.SCENE_NAME);
        Assert.True(lobby.pump(() => s.friendsLoaded), "the friends list did not load");
        if (s.myDulmaFBFriends.Count > 0 && rooms.FriendStatus.Count > 0)
        {
            Assert.True(server.WaitUntil(x => x.FramesNamed(FriendsGameScene.GET_FRIENDS_ONLINE).Count > asked, Waits.Long));
            Assert.True(lobby.pump(() => s.myDulmaFBFriends.Any(f => f.online != 0) && s.commandsQueue.Count == 0), "no statuses came");
        }
        if (watch) Assert.True(lobby.pump(() => s.watchConnectionConnected), "the watch connection did not come up");
        return s;
    }

    public static GameObject row(Transform? holder, long id)
        => holder!.Children.Select(c => c.GameObject).First(g =>
            g.GetComponent<ScrollableItemClick>()?.gameFriend?.id == id || g.GetComponent<FriendPlayerItemMono>()?.friendPlayerItemData?.id == id);

    public static bool shown(GameObject row, string child) => row.Transform.Find(child)?.GameObject.ActiveSelf == true;

    public static Vector2 centre(GameObject go) => go.RectTransform!.ScreenRect.Center;

    /// <summary>A tap on a players-page row, through the pointer.</summary>
    public void tap(FriendsGameScene s, long id)
    {
        host.ClickAt(centre(row(s.scrollHolderImagePlayers, id)));
        host.Step();
    }

    public JsonElement lastSent(string name) => lobby.lastSent(name);

    /// <summary>What the screen told through the client's popups.</summary>
    public IReadOnlyList<string> told => lobby.online.init.presenter.shown;

    /// <summary>Pushes a command on the lobby's connection (not the watch connection) and lets the screen take it.</summary>
    public void push(string name, JsonObject body)
    {
        rooms.Push(name, body, server.FramesNamed("new player")[0].ConnectionId);
        lobby.settle();
    }

    public void Dispose()
    {
        lobby.Dispose();
        AppSettings.SetOverride(CipherKeys.WEB_TOKEN_KEY, null);
    }
}
