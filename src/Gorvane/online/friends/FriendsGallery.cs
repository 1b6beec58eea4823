using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// Review scenes of the friends screen with sample friends, opened with --scene: the players page
/// with statuses, two ticks and a picked game, and the friends page with requests and a blocked
/// player. Their connection is never opened, so nothing is sent.
/// </summary>
public static class FriendsGallery
{
    public const string PLAYERS = "GalleryFriends";
    public const string FRIENDS = "GalleryFriendsPage";

    public const string SAMPLE_LIST = """
        [{"nickname":"Kim","id":16,"isBlckd":false,"isFrReq":true,"avatar_thumb":""},
         {"nickname":"Bo","id":17,"isBlckd":true,"isFrReq":false,"avatar_thumb":""},
         {"nickname":"Marta","id":11,"isBlckd":false,"isFrReq":false,"avatar_thumb":""},
         {"nickname":"Ilya","id":12,"isBlckd":false,"isFrReq":false,"avatar_thumb":""},
         {"nickname":"Leni_the_longest_name","id":13,"isBlckd":false,"isFrReq":false,"avatar_thumb":""},
         {"nickname":"Otto","id":14,"isBlckd":false,"isFrReq":false,"avatar_thumb":""},
         {"nickname":"Sana","id":15,"isBlckd":false,"isFrReq":false,"avatar_thumb":""}]
        """;

    public static FBOnlineFriendsCmd sampleStatuses() => new()
    {
        friends = new[]
        {
            new FriendObjectCmd(11, GameFriend.ONLINE, null, 0, null), new FriendObjectCmd(12, GameFriend.PLAYING, null, 104, "DeepBoard"),
            new FriendObjectCmd(13, GameFriend.ONLINE, null, 0, null), new FriendObjectCmd(15, GameFriend.PLAYING, null, 108, "regular"),
        },
    };

    private static void offline()
    {
        var m = ModelLocator.getInstance();
        if (m.selfPlayerInfo.nickname is null or "") m.selfPlayerInfo.nickname = "Pia";
        m.connection ??= new GameSocketClient("127.0.0.1", 9);
    }

    private static FriendsGameScene script() => GameObject.Find("Scripts")!.GetComponent<FriendsGameScene>()!;

    // Past the scene's own start and the failed connect of its watch connection.
    private static void sample(Action<FriendsGameScene> more) => Gallery.Sample(() =>
    {
        var s = script();
        s.onFriendsAnswer(SAMPLE_LIST, 0);
        s.handleCommand("online_friends", sampleStatuses());
        more(s);
    }, 11);

    public static void Register()
    {
        SceneManager.Register(PLAYERS, scene =>
        {
            offline();
            FriendsGamePanel.buildScene(scene);
            sample(s =>
            {
                foreach (var row in s.scrollHolderImagePlayers!.Children.ToList())
                {
                    var click = row.GameObject.GetComponent<ScrollableItemClick>()!;
                    if (click.gameFriend?.id is 11 or 12 or 13) click.tap();
                }
                // The sample's connection never opens; the watch button shows as it would once it had.
                s.onConnect(false);
            });
        });
        SceneManager.Register(FRIENDS, scene =>
        {
            offline();
            FriendsGamePanel.buildScene(scene);
            sample(s => s.selectTab(1));
        });
    }
}
