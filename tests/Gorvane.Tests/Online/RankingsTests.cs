/*
 * Exercises the ranking panel, Top100Panel with its Top100Mono, in a small scene of its own
 * instead of the whole lobby. The constructor routes the "/Games/" paths to a two-player list,
 * opens the scene and shows the panel, so a test begins with the weekly request already started.
 * Most tests first wait for those two rows, then change the route if they need another answer, and
 * click a tab. The rows live in a VirtualList that has objects only for the part in view, so the
 * helpers reach them by index instead of by a fixed object.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

public class RankingsTests : IDisposable
{
    private const string SCENE = "RanksTestScene";
    /// <summary>
    /// The ELO points and wins differ, so a test can tell which of the two the value column shows.
    /// The empty avatar_thumb fields keep picture downloads out of the request counts.
    /// </summary>
    private const string LIST = "[{\"nickname\":\"Bo\",\"avatar_thumb\":\"\",\"elo_points\":\"1500\",\"wins\":\"9\"},"
                                + "{\"nickname\":\"Me\",\"avatar_thumb\":\"\",\"elo_points\":\"1200\",\"wins\":\"4\"}]";
    private readonly OnlineRig rig = new();
    private readonly Top100Mono mono;
    private int closed;

    public RankingsTests()
    {
        // The panel needs a title bar, a popup layer and a DulmaBehaviour around it; this builds
        // just those under a test scene name.
        SceneManager.Register(SCENE, _ =>
        {
            var root = OnlineLayout.screen("TitleText", "");
            Top100Panel.build(root);
            OnlineLayout.popups().GameObject.SetActive(false);
            new GameObject("Scripts").AddComponent<DulmaBehaviour>();
        });
        // Nickname and route must be in place before the panel is shown, because showing it loads
        // the list and the own row is found by the nickname "Me".
        rig.model.selfPlayerInfo.nickname = "Me";
        rig.web.Route("/Games/", 200, LIST);
        rig.open<DulmaBehaviour>(SCENE);
        // The panel is built inactive, which is why it is looked up with FindIncludingInactive and
        // switched on by hand before show is called.
        GameObject.FindIncludingInactive("RanksPanel")!.SetActive(true);
        mono = GameObject.FindIncludingInactive("Top100")!.GetComponent<Top100Mono>()!;
        mono.show(() => closed++);
        rig.host.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so no test holds on to a list object from an earlier state.
    /// </summary>
    private static VirtualList list => GameObject.FindIncludingInactive("Top100/Content")!.GetComponent<VirtualList>()!;

    /// <summary>A column of the rows in view, top to bottom.</summary>
    private static string[] column(string name) => list.VisibleIndices
        .Select(i => list.RowFor(i)!.Transform.Find(name)!.GetComponent<Text>()!.Value).ToArray();

    private bool rowsBuilt() => rig.pump(() => list.Count == 2);

    [Fact]
    public void The_first_showing_loads_the_weekly_list()
    {
        Assert.True(rowsBuilt());
        // Single also fails on a second request, so this checks the path and the count together.
        Assert.Equal(Config.RANKINGS_URL + "weekly", rig.web.Requests.Single().Path);
        Assert.True(mono.isSelected("weekly"));
        Assert.True(OnlineRig.shown("WinsText"));
        Assert.False(OnlineRig.shown("TitleBar/ELO Text"));
        // The answer carries no rank, so "#1" and "#2" come from the position in the list.
        Assert.Equal(new[] { "#1", "#2" }, column("NumText"));
        Assert.Equal(new[] { "9", "4" }, column("ELO Text"));
        Assert.False(OnlineRig.shown("Top100/Loading"));
        // Showing the panel again must re-use what is loaded. The three steps give an unwanted
        // second request time to appear.
        mono.show(null);
        rig.host.Step(3);
        Assert.Single(rig.web.Requests);
    }

    /// <summary>
    /// The value text is named "ELO Text" on all tabs, but only top100 puts ELO points in it (1500
    /// for Bo); the period tabs put wins there (9). The heading switches with it.
    /// </summary>
    [Theory]
    [InlineData("Top100Button", "top100", "/Games/top100/game/gorvani", "1500", true)]
    [InlineData("TopDailyButton", "daily", "/Games/topperiod/game/gorvani/period/daily", "9", false)]
    [InlineData("TopMonthlyButton", "monthly", "/Games/topperiod/game/gorvani/period/monthly", "9", false)]
    public void A_tab_loads_its_list_and_value_column(string button, string tab, string path, string first, bool elo)
    {
        Assert.True(rowsBuilt());
        rig.click(button);
        Assert.True(rig.web.WaitForRequests(2));
        Assert.True(rowsBuilt());
        // Request 0 is the weekly one started by the constructor, so the tab's own request is
        // number 1.
        Assert.Equal(path, rig.web.Requests[1].Path);
        Assert.Equal(first, column("ELO Text")[0]);
        Assert.Equal(elo, OnlineRig.shown("TitleBar/ELO Text"));
        Assert.Equal(!elo, OnlineRig.shown("TitleBar/WinsText"));
        // Filtering the whole tab list proves that the earlier tab was deselected too.
        Assert.Equal(new[] { tab }, Top100Mono.Tabs.Where(mono.isSelected));
    }

    [Fact]
    public void The_current_tab_sends_nothing_and_stays_selected()
    {
        Assert.True(rowsBuilt());
        rig.click("TopWeeklyButton");
        rig.host.Step(3);
        Assert.Single(rig.web.Requests);
        Assert.True(mono.isSelected("weekly"));
    }

    [Fact]
    public void Only_the_own_row_is_green()
    {
        Assert.True(rowsBuilt());
        // Row 0 is "Bo" and row 1 is "Me", the nickname set in the constructor.
        var colours = Enumerable.Range(0, 2).Select(i => list.RowFor(i)!.GetComponent<Image>()!.Color == Top100Mono.OwnRow).ToArray();
        Assert.Equal(new[] { false, true }, colours);
    }

    [Fact]
    public void An_empty_list_hides_loading_and_shows_no_rows()
    {
        // Starting from two rows makes the later count of 0 mean that old rows were removed, not
        // that none had come yet.
        Assert.True(rowsBuilt());
        rig.web.Route("/Games/", 200, "[]");
        rig.click("TopDailyButton");
        Assert.True(rig.pump(() => !OnlineRig.shown("Top100/Loading")));
        Assert.Equal(0, list.Count);
        Assert.Empty(list.VisibleIndices);
    }

    [Fact]
    public void Close_calls_the_lobby_callback()
    {
        rig.host.Advance(0.3);
        rig.host.Click("CloseImage");
        rig.host.Step();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Player i has 3000 - i points and i wins, so the row "#k" shows k - 1 wins; the last of 2000
    /// is "#2000" with "1999".
    /// </summary>
    private static string rows(int n) => "[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
        "{\"nickname\":\"P" + i + "\",\"avatar_thumb\":\"/a/" + i + ".png\",\"elo_points\":\"" + (3000 - i) + "\",\"wins\":\"" + i + "\"}")) + "]";

    [Fact]
    public void A_hostile_answer_of_two_thousand_rows_is_capped_on_top_100_and_shown_by_a_few_re_used_rows_elsewhere()
    {
        Assert.True(rowsBuilt());
        var avatar = Platform.Assets.Resources.LoadTexture(ProfilePictures.AVATAR);
        rig.web.Route("/Games/", 200, rows(2000));
        rig.click("Top100Button");
        Assert.True(rig.pump(() => list.Count == Top100Mono.TOP100_ROWS));
        // The extra steps would reveal rows still being added after the cap was reached.
        rig.host.Step(5);
        Assert.Equal(Top100Mono.TOP100_ROWS, list.Count);

        rig.click("TopMonthlyButton");
        Assert.True(rig.pump(() => list.Count == 2000));
        rig.host.Step();
        Assert.Equal("#1", column("NumText")[0]);
        // One object per player would make 2000; the pool has to stay between 8 and 20, here and
        // after scrolling to the end.
        Assert.InRange(list.RowObjectCount, 8, 20);
        // On this scroll view 1 is the bottom and 0 the top.
        list.ScrollRect!.VerticalNormalizedPosition = 1;
        rig.host.Step();
        Assert.Equal("#2000", column("NumText")[^1]);
        Assert.Equal("1999", column("ELO Text")[^1]);
        Assert.InRange(list.RowObjectCount, 8, 20);
        // The rows share the pictures painted once, not a painting each.
        Assert.Same(avatar, Platform.Assets.Resources.LoadTexture(ProfilePictures.AVATAR));
    }

    [Fact]
    public void The_same_tab_answered_again_keeps_the_place_and_another_tab_starts_at_the_top()
    {
        Assert.True(rowsBuilt());
        rig.web.Route("/Games/", 200, rows(300));
        rig.click("TopMonthlyButton");
        Assert.True(rig.pump(() => list.Count == 300));
        list.ScrollTo(150);
        rig.host.Step();
        var offset = list.ScrollRect!.Offset.Y;
        // The answer is handed straight to the panel under the tab already shown, as a repeated
        // load would do, without a click that could change the tab.
        mono.invalidateList(Gorvane.protocol.JsonTree.Parse(rows(300)), "monthly");
        rig.host.Step();
        Assert.Equal(offset, list.ScrollRect.Offset.Y);
        Assert.Contains(150, list.VisibleIndices);
        rig.click("TopDailyButton");
        Assert.True(rig.pump(() => list.Count == 300));
        rig.host.Step();
        // The daily list is as long as the monthly one, so the jump to 0 comes from the change of
        // tab and not from a shorter list.
        Assert.Equal(0f, list.ScrollRect.Offset.Y);
        Assert.Equal("#1", column("NumText")[0]);
    }

    /// <summary>
    /// Gives null when the row is not in view or has no picture yet, so the waiting conditions can
    /// call it at any time.
    /// </summary>
    private static Platform.Assets.Texture? picture(int index)
        => list.RowFor(index)?.Transform.Find("Avatar")!.GetComponent<LoadImage>()!.Sprite?.Texture;

    [Fact]
    public void A_row_re_used_for_another_player_shows_that_players_picture_and_never_a_late_one_of_the_player_before()
    {
        Assert.True(rowsBuilt());
        var avatar = Platform.Assets.Resources.LoadTexture(ProfilePictures.AVATAR);
        var png = new FakeWebAnswer(200, "", "image/png") { BodyBytes = Presentation.LoadImageTests.pngHeader(32, 32) };
        // The second picture's answer is held until the test completes this task.
        // RunContinuationsAsynchronously keeps the waiting web answer from running inside
        // SetResult on the test's own thread.
        var late = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        rig.web.Answer("/a/0.png", png);
        rig.web.Answer("/a/1.png", png with { Hold = late.Task });
        // Only players 0 and 1 have a picture of their own; the other 298 must show the shared
        // default avatar, which makes a wrong picture easy to detect.
        rig.web.Route("/Games/", 200, "[" + string.Join(",", Enumerable.Range(0, 300).Select(i =>
            "{\"nickname\":\"P" + i + "\",\"avatar_thumb\":\"" + (i < 2 ? "/a/" + i + ".png" : "") + "\",\"wins\":\"" + i + "\"}")) + "]");
        rig.click("TopMonthlyButton");
        Assert.True(rig.pump(() => list.Count == 300 && picture(0) is { } p && p != avatar));
        // Wait on the second picture's own request: a count of all requests can be reached before it.
        Assert.True(SpinWait.SpinUntil(() => rig.requests("/a/1.png") >= 1, Gorvane.Tests.Client.Waits.Long));
        Assert.Equal(1, rig.requests("/a/1.png"));

        // Taken while row 1 is in view, so that the end of its held request can still be observed
        // after the scroll has given the row away.
        var second = list.RowFor(1)!.Transform.Find("Avatar")!.GetComponent<LoadImage>()!;
        list.ScrollRect!.VerticalNormalizedPosition = 1;
        rig.host.Step();
        Assert.All(list.VisibleIndices, i => Assert.Same(avatar, picture(i)));
        late.SetResult();
        Assert.True(rig.pump(() => second.request?.www?.IsDone == true));
        // These steps give the late picture its chance to appear in a row that now belongs to
        // someone else.
        rig.host.Step(10);
        Assert.All(list.VisibleIndices, i => Assert.Same(avatar, picture(i)));

        // Back at the top both pictures show, the first without a second download.
        list.ScrollRect.VerticalNormalizedPosition = 0;
        Assert.True(rig.pump(() => picture(1) is { } p && p != avatar));
        Assert.NotSame(avatar, picture(0));
        // Still one request after row 0 was scrolled away and back, so its picture came from what
        // had been loaded before.
        Assert.Equal(1, rig.requests("/a/0.png"));
    }
}
