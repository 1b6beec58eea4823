/*
 * Checks the player profile from two sides: ProfileStats is called directly with JSON text and
 * avatar paths, and ProfileScene is opened through an OnlineRig whose web routes give prepared
 * answers. The scene tests set the route, the edition and the player data before opening the
 * scene, because opening it sends the statistics request. They then pump the host until a
 * condition holds, since the answer arrives in a later step, and read the result from scene
 * objects by name.
 */
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

public class ProfileSceneTests : IDisposable
{
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The numbers are written as quoted text, so the parser has to convert them. Losses have no
    /// field of their own: 7 won of 10 played must come out as 10 - 7 = 3.
    /// </summary>
    private static string game(string id, int won, int played, int elo, int rank)
        => $$"""{"game_id":"{{id}}","num_games_won":"{{won}}","num_games":"{{played}}","elo_points":"{{elo}}","rank":"{{rank}}"}""";

    /// <summary>
    /// With no "gorvani" entry the defaults 0, 0, 1000 and picture 2 apply, even when another game
    /// has figures. The picture number is kept within 1 to 6: rank 0 becomes 1 and rank 9 becomes
    /// 6.
    /// </summary>
    public static TheoryData<string, int, int, int, int> StatsCases => new()
    {
        // stats array → wins, losses, ELO, rank picture
        { "[]", 0, 0, 1000, 2 },
        { "[" + game("other", 5, 9, 900, 3) + "]", 0, 0, 1000, 2 },
        { "[" + game("other", 5, 9, 900, 3) + "," + game("gorvani", 7, 10, 1200, 4) + "]", 7, 3, 1200, 4 },
        { "[" + game("gorvani", 1, 1, 1000, 0) + "]", 1, 0, 1000, 1 },
        { "[" + game("gorvani", 1, 1, 1000, 9) + "]", 1, 0, 1000, 6 },
    };

    [Theory]
    [MemberData(nameof(StatsCases))]
    public void Statistics_of_this_game_with_defaults_and_rank_limits(string stats, int wins, int losses, int elo, int rank)
    {
        // The text has no "history" key, and the games list must still exist and be empty, since
        // Assert.Empty fails on null.
        var s = ProfileStats.parse("{\"stats\":" + stats + "}");
        Assert.Equal((wins, losses, elo, rank), (s.wins, s.losses, s.elo, s.rankPicture));
        Assert.Empty(s.games);
    }

    /// <summary>
    /// The victory mark needs a finished game as well as iWon: the last case has iWon "true" but
    /// is_broken_game "0", and gets neither mark. A duration of 0 has its own wording, and commas
    /// between participants become line breaks.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool> HistoryCases => new()
    {
        // duration, participants, is_broken_game, iWon → duration text, lines, finish mark, victory mark
        { """{"game_id":"gorvani","duration":"0","participants":"A","is_broken_game":"1","iWon":"true"}""", "Under 1min", "A", true, true },
        { """{"game_id":"gorvani","duration":"12","participants":"A,B,C","is_broken_game":"1","iWon":"false"}""", "12min", "A\nB\nC", true, false },
        { """{"game_id":"gorvani","duration":"5","participants":"","is_broken_game":"0","iWon":"true"}""", "5min", "", false, false },
    };

    [Theory]
    [MemberData(nameof(HistoryCases))]
    public void History_rows_read_their_duration_opponents_and_marks(string entry, string duration, string opponents, bool finished, bool won)
    {
        // The second entry belongs to another game and has no other field, so Single also proves
        // that history is filtered by game_id.
        var row = Assert.Single(ProfileStats.parse("{\"history\":[" + entry + ",{\"game_id\":\"other\"}]}").games);
        Assert.Equal((duration, opponents, finished, won), (row.duration, row.opponents, row.finished, row.won));
    }

    /// <summary>
    /// A path from the site root gets the web address in front, a full address keeps its own host.
    /// The number is added with "?" or, when a query is already there, with "&amp;". An empty
    /// avatar stays empty, so no picture address is made up for it.
    /// </summary>
    [Theory]
    [InlineData("/img/a.png", "{web}/img/a.png?r=12345")]
    [InlineData("/img/a.png?s=2", "{web}/img/a.png?s=2&r=12345")]
    [InlineData("https://cdn.example/a.png?s=2", "https://cdn.example/a.png?s=2&r=12345")]
    [InlineData("https://cdn.example/a.png", "https://cdn.example/a.png?r=12345")]
    [InlineData("", "")]
    public void Avatar_address_forms(string avatar, string expected)
        => Assert.Equal(expected.Replace("{web}", Config.WEB_URL), ProfileStats.avatarUrl(avatar, 12345));

    [Fact]
    public void Profile_asks_for_the_statistics_and_lists_every_game_of_this_game()
    {
        rig.model.selfPlayerInfo.nickname = "Rook Lee";
        rig.model.selfPlayerInfo.avatar = "/img/a.png";
        var history = string.Join(",", Enumerable.Range(1, 12).Select(i =>
            $$"""{"game_id":"gorvani","date_end":"d{{i}}","duration":"{{i}}","participants":"A,B","is_broken_game":"1","iWon":"true"}"""));
        rig.web.Route(FakeAccountRoutes.STATS, 200, "{\"stats\":[" + game("gorvani", 3, 5, 1300, 3) + "],\"history\":[" + history + "]}");
        var scene = rig.open<ProfileScene>(ProfileScene.SCENE_NAME);
        // The avatar is requested while the scene opens, before the statistics answer is waited
        // for. Its number changes from run to run, so only its five digits are matched.
        Assert.Matches(@"/img/a\.png\?r=\d{5}$", scene.avatarRequested);
        // scene.shown turns non-null when the answer has been applied, which makes it the signal
        // to wait for before reading the texts.
        Assert.True(rig.pump(() => scene.shown != null));
        Assert.Equal("Rook Lee", rig.last(FakeAccountRoutes.STATS).PathValues("/Users/user/mobile/true")["nickname"]);
        Assert.Equal(("Wins: 3", "Loses: 2", "ELO: 1300"), (OnlineRig.text("WinsText"), OnlineRig.text("LosesText"), OnlineRig.text("EloText")));
        Assert.False(OnlineRig.shown("Loadings"));
        var rows = GameObject.Find("HolderImage")!.Transform.Children;
        Assert.Equal(12, rows.Count);
        Assert.Equal("Images/stats/rank3", GameObject.Find("StarsImage")!.GetComponent<Platform.Ui.Image>()!.Sprite!.Name);
        Assert.Contains("[INFO]ProfileStats: ", Utils.traceTexts);
    }

    [Theory]
    [InlineData("<html>down</html>", 200)]
    [InlineData("", 500)]
    public void An_unreadable_or_failed_answer_leaves_the_start_up_screen(string body, int status)
    {
        rig.web.Route(FakeAccountRoutes.STATS, status, body);
        var scene = rig.open<ProfileScene>(ProfileScene.SCENE_NAME);
        // Without this wait the checks below would pass before the request had even been made,
        // because they describe the screen as it was at the start.
        Assert.True(rig.pump(() => rig.requests(FakeAccountRoutes.STATS) == 1));
        // A readable-but-wrong answer hides the indicator; a failure leaves it.
        if (status == 200) Assert.True(rig.pump(() => !OnlineRig.shown("Loadings")));
        else rig.host.Step(5);
        // The bare label without a number, together with scene.shown still null, tells that
        // nothing from the answer was applied.
        Assert.Equal("Wins:", OnlineRig.text("WinsText"));
        Assert.Empty(GameObject.Find("HolderImage")!.Transform.Children);
        Assert.Null(scene.shown);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("orvanta", false)]
    public void Upload_and_ELO_help_follow_the_edition(string store, bool upload)
    {
        // The edition is set before the scene opens. With a store name present the upload button
        // is hidden and the ELO help no longer ends with the web address.
        rig.edition(Edition.Desktop with { ANDROID_STORE = store });
        var opened = new List<string>();
        // Replacing the delegate records the addresses instead of opening a browser.
        OnlineServices.openUrl = opened.Add;
        var scene = rig.open<ProfileScene>(ProfileScene.SCENE_NAME);
        Assert.Equal(upload, OnlineRig.shown("UploadButton"));
        if (upload) rig.click("UploadButton");
        // With the button hidden nothing is clicked, so the list of opened addresses has to be
        // empty.
        Assert.Equal(upload ? new[] { Config.WEB_URL + "/Users/edit" } : Array.Empty<string>(), opened);
        rig.click("EloHelpImage");
        Assert.StartsWith("<b> ***What are ELO points ***</b>\n\n", OnlineRig.popupText);
        Assert.Equal(upload, OnlineRig.popupText.EndsWith(" " + Config.WEB_URL));
        rig.pressPopup(0);
        scene.onBackClick();
        rig.host.Step(2);
        Assert.Equal(OnlineRig.LOBBY, Scenes.currentSceneName);
    }
}
