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
    private const string LIST = "[{\"nickname\":\"Bo\",\"avatar_thumb\":\"\",\"elo_points\":\"1500\",\"wins\":\"9\"},"
                                + "{\"nickname\":\"Me\",\"avatar_thumb\":\"\",\"elo_points\":\"1200\",\"wins\":\"4\"}]";
    private readonly OnlineRig rig = new();
    private readonly Top100Mono mono;
    private int closed;

    public RankingsTests()
    {
        SceneManager.Register(SCENE, _ =>
        {
            var root = OnlineLayout.screen("TitleText", "");
            Top100Panel.build(root);
            OnlineLayout.popups().GameObject.SetActive(false);
            new GameObject("Scripts").AddComponent<DulmaBehaviour>();
        });
        rig.model.selfPlayerInfo.nickname = "Me";
        rig.web.Route("/Games/", 200, LIST);
        rig.open<DulmaBehaviour>(SCENE);
        GameObject.FindIncludingInactive("RanksPanel")!.SetActive(true);
        mono = GameObject.FindIncludingInactive("Top100")!.GetComponent<Top100Mono>()!;
        mono.show(() => closed++);
        rig.host.Step();
    }

    public void Dispose() => rig.Dispose();

    private Transform holder => GameObject.FindIncludingInactive("HolderImage")!.Transform;

    private string[] column(string name) => Enumerable.Range(0, holder.ChildCount)
        .Select(i => holder.GetChild(i).Find(name)!.GetComponent<Text>()!.Value).ToArray();

    private bool rowsBuilt() => rig.pump(() => holder.ChildCount == 2);

    [Fact]
    public void The_first_showing_loads_the_weekly_list()
    {
        Assert.True(rowsBuilt());
        Assert.Equal(Config.RANKINGS_URL + "weekly", rig.web.Requests.Single().Path);
        Assert.True(mono.isSelected("weekly"));
        Assert.True(OnlineRig.shown("WinsText"));
        Assert.False(OnlineRig.shown("TitleBar/ELO Text"));
        Assert.Equal(new[] { "#1", "#2" }, column("NumText"));
        Assert.Equal(new[] { "9", "4" }, column("ELO Text"));
        Assert.False(OnlineRig.shown("Top100/Loading"));
        mono.show(null);
        rig.host.Step(3);
        Assert.Single(rig.web.Requests);
    }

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
        Assert.Equal(path, rig.web.Requests[1].Path);
        Assert.Equal(first, column("ELO Text")[0]);
        Assert.Equal(elo, OnlineRig.shown("TitleBar/ELO Text"));
        Assert.Equal(!elo, OnlineRig.shown("TitleBar/WinsText"));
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
        var colours = Enumerable.Range(0, 2).Select(i => holder.GetChild(i).GetComponent<Image>()!.Color == Top100Mono.OwnRow).ToArray();
        Assert.Equal(new[] { false, true }, colours);
    }

    [Fact]
    public void An_empty_list_hides_loading_and_shows_no_rows()
    {
        Assert.True(rowsBuilt());
        rig.web.Route("/Games/", 200, "[]");
        rig.click("TopDailyButton");
        Assert.True(rig.pump(() => !OnlineRig.shown("Top100/Loading")));
        Assert.Equal(0, holder.ChildCount);
    }

    [Fact]
    public void Close_calls_the_lobby_callback()
    {
        rig.host.Advance(0.3);
        rig.host.Click("CloseImage");
        rig.host.Step();
        Assert.Equal(1, closed);
    }

    private static string rows(int n) => "[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
        "{\"nickname\":\"P" + i + "\",\"avatar_thumb\":\"/a/" + i + ".png\",\"elo_points\":\"" + (3000 - i) + "\",\"wins\":\"" + i + "\"}")) + "]";

    [Fact]
    public void A_hostile_answer_of_two_thousand_rows_is_capped_on_top_100_and_built_over_frames_elsewhere()
    {
        Assert.True(rowsBuilt());
        var avatar = Platform.Assets.Resources.LoadTexture(ProfilePictures.AVATAR);
        rig.web.Route("/Games/", 200, rows(2000));
        rig.click("Top100Button");
        Assert.True(rig.pump(() => holder.ChildCount == Top100Mono.TOP100_ROWS));
        rig.host.Step(5);
        Assert.Equal(Top100Mono.TOP100_ROWS, holder.ChildCount);

        rig.click("TopMonthlyButton");
        Assert.True(rig.pump(() => holder.ChildCount >= RowBuilder.FIRST_ROWS));
        Assert.InRange(holder.ChildCount, RowBuilder.FIRST_ROWS, 1999);
        Assert.True(rig.pump(() => holder.ChildCount == 2000));
        Assert.Equal("#2000", column("NumText")[^1]);
        // The rows share the pictures painted once, not a painting each.
        Assert.Same(avatar, Platform.Assets.Resources.LoadTexture(ProfilePictures.AVATAR));
    }
}
