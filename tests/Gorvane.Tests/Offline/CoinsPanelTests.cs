/*
 * Exercises the coins panel: its texts and closing, promo codes sent to a fake web server, the
 * rewarded video row, and dressing a panel that its host already owns. The constructor builds and
 * shows one panel with a balance of 300, and most promo tests go through the apply helper. An
 * answer then ends in a popup, a new balance with the panel closed, or a trace alone.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Offline;

public class CoinsPanelTests : IDisposable
{
    private const string PROMO = "/Users/promocoins/playerID/";
    /// <summary>
    /// Path of the promo code row; the input field and the button are both found beneath it.
    /// </summary>
    private const string ROW = "CoinsPanel/YellowPanel/Content/ItemCanvasKey/";

    private readonly ProgressRig rig = new();
    private readonly CoinsMenuMono panel;

    public CoinsPanelTests()
    {
        // Set before the panel is built and shown, so that the balance text has it from the start.
        rig.model.numCoins = 300;
        var canvas = GameUi.Canvas("Canvas", 10);
        // The component sits on the YellowPanel child, not on the root that Build returns.
        panel = CoinsPanel.Build(canvas.Transform).Transform.Find("YellowPanel")!.GameObject.GetComponent<CoinsMenuMono>()!;
        panel.show();
        rig.host.Step(2);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Find passes over inactive objects, so a closed panel counts as not shown although it still
    /// exists.
    /// </summary>
    private bool shown => GameObject.Find("CoinsPanel") != null;

    /// <summary>
    /// Works while the panel is open, since the field is looked up among active objects.
    /// </summary>
    private void apply(string code)
    {
        GameObject.Find(ROW + "CodeInputField")!.GetComponent<InputField>()!.Text = code;
        rig.host.Click(ROW + "BuyButton");
        rig.host.Step();
    }

    [Fact]
    public void The_panel_shows_its_title_the_balance_and_closes_with_its_close_image()
    {
        Assert.Equal("EXTRAS", rig.host.ReadText("CoinsPanel/YellowPanel/Text"));
        Assert.Equal("APPLY PROMO CODE", rig.host.ReadText(ROW + "BuyButton/Text"));
        Assert.Equal("300", rig.host.ReadText("CoinsPanel/YellowPanel/CoinsText"));
        rig.host.Click("CoinsPanel/YellowPanel/CloseImage");
        Assert.False(shown);
    }

    /// <summary>
    /// A numeric answer is the whole new balance and is not added: with 300 held, 1200 gives 1200.
    /// It also closes the panel. The two known error words give a popup, and other text is ignored;
    /// in these cases the panel stays open with 300.
    /// </summary>
    [Theory]
    [InlineData("invalid_code", "Invalid code", 300, true)]
    [InlineData("used_code", "This code is already used", 300, true)]
    [InlineData("1200", null, 1200, false)]
    [InlineData("10000", null, 10000, false)]
    [InlineData("not a number", null, 300, true)]
    public void A_promo_answer_is_told_taken_as_the_balance_or_ignored(string answer, string? popup, int coins, bool stillShown)
    {
        rig.web.Route(PROMO, 200, answer);
        apply("WINTER");
        // The answers end in different ways, so the wait accepts a popup, a closed panel or the
        // trace of an ignored answer.
        Assert.True(rig.pump(() => rig.web.Requests.Count == 1 && (rig.presenter.shown.Count > 0 || !shown || Utils.traceTexts.Contains("promo answer ignored"))));
        Assert.Equal(popup, rig.presenter.last);
        Assert.Equal(coins, rig.model.numCoins);
        Assert.Equal(stillShown, shown);
        Assert.Equal(!stillShown, ScreenHandover.takeLobbyPendingCoinsUpdate());
        // The panel is closed by now, so the lookup must include inactive objects.
        if (!stillShown) Assert.Equal("", GameObject.FindIncludingInactive(ROW + "CodeInputField")!.GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void A_code_is_sent_as_one_escaped_path_segment_after_the_own_player_id()
    {
        rig.web.Route(PROMO, 200, "5");
        apply("a/b c");
        Assert.True(rig.pump(() => rig.web.Requests.Count == 1));
        // The slash becomes %2F and the space %20; an unescaped slash would split the code into
        // two path segments.
        Assert.Equal(PROMO + ProgressRig.SELF + "/code/a%2Fb%20c", rig.web.Requests[0].Target);
    }

    [Fact]
    public void An_empty_code_is_refused_without_a_request()
    {
        apply("");
        // Gives a wrongly started request time to appear before the list is checked.
        rig.host.Step(5);
        Assert.Equal("Invalid code", rig.presenter.last);
        Assert.Empty(rig.web.Requests);
    }

    [Fact]
    public void A_failed_request_shows_its_answer_and_a_time_out_changes_nothing()
    {
        rig.web.Route(PROMO, 500, "server busy");
        apply("X1");
        Assert.True(rig.pump(() => rig.presenter.shown.Count > 0));
        Assert.Equal("Promo Failed:\nserver busy", rig.presenter.last);

        // The task is never completed, so this answer can't arrive and the request has to end by
        // its time-out. The 900 must not become the balance.
        rig.web.Route(PROMO, new Fakes.FakeWebAnswer(200, "900") { Hold = new TaskCompletionSource().Task });
        apply("X2");
        Assert.True(rig.web.WaitForRequests(2));
        rig.host.Advance(9);
        Assert.True(SpinWait.SpinUntil(() => rig.web.AbortedCount == 1, Client.Waits.Long));
        Assert.Equal(300, rig.model.numCoins);
        Assert.True(shown);
    }

    [Theory]
    [InlineData("android", true)]
    [InlineData("windows", false)]
    public void The_video_row_is_there_only_where_rewarded_videos_are(string os, bool video)
    {
        // Ads are switched on and an SDK is present in both cases, which leaves the operating
        // system to decide.
        rig.edition(Config.currentEdition with { OS = os, ALWAYS_SHOW_ADS = true });
        var sdk = new Init.FakePublisherSdk();
        InitServices.publisherSdk = sdk;
        // A second panel is needed because the constructor's one was built before the edition and
        // the SDK were changed.
        var canvas = GameUi.Canvas("Other", 10);
        var other = CoinsPanel.Build(canvas.Transform).Transform.Find("YellowPanel")!.GameObject.GetComponent<CoinsMenuMono>()!;
        other.show();
        rig.host.Step();
        Assert.Equal(video, other.Transform.Find("Content/ItemCanvas0")!.GameObject.ActiveSelf);
        // Called directly, even where the row is hidden: the handler itself must load no video
        // there.
        other.onWatchAD(null);
        Assert.Equal(video, Utils.traceTexts.Contains("REWARDED AD LOADED"));
    }

    [Fact]
    public void A_host_that_toggles_the_card_itself_gets_a_panel_whose_close_hides_only_the_card()
    {
        var host = GameUi.Node(GameUi.Canvas("Lobby", 5).Transform, "CoinsPanel");
        GameUi.Node(host.Transform, "YellowPanel");
        // Adds the panel's behaviour to nodes that already exist, with the host in charge of
        // showing the card.
        CoinsPanel.dress(host.Transform, hostTogglesCard: true);
        rig.host.Step();
        var card = host.Transform.Find("YellowPanel")!;
        Assert.NotNull(card.GameObject.GetComponent<CoinsMenuMono>());
        card.GameObject.GetComponent<CoinsMenuMono>()!.onClose(null);
        // Closing hides the card and leaves the outer node active, so the host can show the card
        // again by itself. The ordinary panel disappears as a whole.
        Assert.True(host.ActiveSelf);
        Assert.False(card.GameObject.ActiveSelf);
    }
}
