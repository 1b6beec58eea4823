/*
 * Drives the promotion panel and the themed board panel on ProgressRig's frame loop. The promotion
 * tests build an answer of fields joined by bars, and menu() serves it from the loopback web
 * service while the menu scene loads. They then click buttons or call the panel's handlers, and
 * check what is visible, which links reached the replaced URL opener and what is stored under the
 * promotion's id. The themed board tests do without the web answer: they set the panel's clock and
 * build the panel on a canvas of its own.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Offline;

public class PromoPanelTests : IDisposable
{
    private readonly ProgressRig rig = new();
    private readonly List<string> opened = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the opener as it was
    /// before the replacement, and Dispose can put it back.
    /// </summary>
    private readonly Func<Uri, bool> browser = Application.UrlOpener;

    public PromoPanelTests()
    {
        // The opener is static and so outlives the test. This one records the address and reports
        // success, so that no browser starts.
        Application.UrlOpener = uri =>
        {
            opened.Add(uri.AbsoluteUri);
            return true;
        };
    }

    public void Dispose()
    {
        Application.UrlOpener = browser;
        rig.Dispose();
    }

    /// <summary>
    /// The order is id, two blanks, message, OK link, Cancel link, three button labels, then two
    /// flags. With the flags yes and no, the Cancel button is there and the Later button is not.
    /// </summary>
    private static string answer(string id, int fields = 11, string message = "Hello<br>world", string ok = "https://game.example/cup",
        string cancel = "")
    {
        var f = new[] { id, "", "", message, ok, cancel, "Play", "No", "Later", "yes", "no" };
        // With fields = 10 the last flag is cut off, which leaves an otherwise valid answer one
        // field short.
        return string.Join("|", f.Take(fields));
    }

    /// <summary>The menu of a returning player, with the promotion the web service answers at start.</summary>
    private InitScene menu(string promo)
    {
        // The stored state and the route must be in place before the menu loads, because the
        // request goes out at its start.
        rig.init.returningPlayer();
        rig.web.Route("/Games/getpromo/", 200, promo);
        var scene = rig.init.loadMenu();
        rig.init.pump(() => rig.web.Requests.Any(r => r.Path.StartsWith("/Games/getpromo/", StringComparison.Ordinal)));
        // The answer comes from the loopback service's thread: frames until it is shown, or a short while for one that is not.
        var until = DateTime.UtcNow.AddSeconds(1.5);
        // A refused id ends the wait early through its trace text. An answer that is neither shown
        // nor traced as refused uses up the whole 1.5 seconds, and the caller then finds nothing
        // shown.
        while (!shown && !Utils.traceTexts.Contains("promotion id refused") && DateTime.UtcNow < until)
        {
            // Waiting for one request more than have arrived so far serves as a pause of up to 5
            // ms between frames, which gives the service's thread time to answer.
            rig.web.WaitForRequests(rig.web.Requests.Count + 1, TimeSpan.FromMilliseconds(5));
            rig.host.Step();
        }
        return scene;
    }

    private static bool shown => GameObject.Find("PromoPanel") != null;
    /// <summary>
    /// The search includes inactive objects because tests go on calling the panel after it was
    /// hidden or when it never appeared. The component sits on the YellowPanel child, not on the
    /// root.
    /// </summary>
    private static PromoPanelMono panel => GameObject.FindIncludingInactive("PromoPanel")!.Transform.Find("YellowPanel")!.GameObject.GetComponent<PromoPanelMono>()!;

    [Theory]
    [InlineData(11, true)]
    [InlineData(10, false)]
    public void The_menu_shows_a_promotion_of_eleven_fields_with_its_lines_and_buttons(int fields, bool expected)
    {
        menu(answer("cup1", fields));
        Assert.Equal(expected, shown);
        if (!expected) return;
        // The break tag in the message has to arrive as a line feed.
        Assert.Equal("Hello\nworld", rig.host.ReadText("PromoPanel/YellowPanel/MessageText"));
        Assert.Equal("PROMO", rig.host.ReadText("PromoPanel/YellowPanel/TitleText"));
        Assert.Equal("Play", rig.host.ReadText("PromoPanel/YellowPanel/Buttons/OkButton/Text"));
        Assert.NotNull(GameObject.Find("PromoPanel/YellowPanel/Buttons/CancelButton"));
        Assert.Null(GameObject.Find("PromoPanel/YellowPanel/Buttons/LaterButton"));
    }

    [Fact]
    public void Cancel_hides_that_promotion_for_good_and_only_that_one()
    {
        menu(answer("cup1", cancel: "https://game.example/no"));
        rig.host.Click("PromoPanel/YellowPanel/Buttons/CancelButton");
        Assert.False(shown);
        // The mark is stored with the promotion's own id as its key, which is why cup1 stays
        // hidden and cup2 is still shown below.
        Assert.Equal("hidden", rig.model.GetString("cup1", ""));
        Assert.Equal(new[] { "https://game.example/no" }, opened);

        // Calling onShow directly offers a promotion again without another round through the web
        // service.
        panel.onShow("cup1", "", "", "again", "", "", "OK", "", "", false, false);
        Assert.False(shown);
        panel.onShow("cup2", "", "", "another", "", "", "OK", "", "", false, false);
        Assert.True(shown);
    }

    [Fact]
    public void Later_and_ok_leave_no_trace_so_the_promotion_comes_back()
    {
        menu(answer("cup1"));
        // The answer's last flag is no, so there is no Later button to click and the handler is
        // called directly.
        panel.onLater();
        Assert.False(shown);
        panel.onShow("cup1", "", "", "x", "https://game.example/cup", "", "OK", "", "", false, true);
        rig.host.Step();
        rig.host.Click("PromoPanel/YellowPanel/Buttons/OkButton");
        Assert.False(shown);
        Assert.Equal(new[] { "https://game.example/cup" }, opened);
        // An empty result here means that neither Later nor OK wrote the mark that Cancel writes.
        Assert.Equal("", rig.model.GetString("cup1", ""));
    }

    [Theory]
    [InlineData("xp")]
    [InlineData("savedGame1")]
    [InlineData("win_online_game")]
    [InlineData("win_30_solo_games_completed")]
    [InlineData("DeepBoard")]
    [InlineData("rememberMeUsername_us_windows_")]
    public void A_promotion_named_like_a_key_of_the_game_is_refused_and_stores_nothing(string id)
    {
        // Cancelling writes "hidden" under the promotion's id, so an id equal to one of the game's
        // own keys would overwrite game data. Two known values are stored first to show that they
        // survive.
        rig.model.SetInt(AchievementsManager.XP, 1234);
        rig.model.SetString(PreferenceKeys.savedGame1, "{saved}");
        menu(answer(id));
        Assert.False(shown);
        // The cancel handler is called although nothing is shown, because it is the step that
        // writes. A refused id must leave it nothing to write under that key.
        panel.onCancel();
        Assert.Equal(1234, rig.model.GetInt(AchievementsManager.XP, 0));
        Assert.Equal("{saved}", rig.model.GetString(PreferenceKeys.savedGame1));
        Assert.NotEqual("hidden", rig.model.GetString(id, ""));
        Assert.Contains("promotion id refused", Utils.traceTexts);
    }

    [Fact]
    public void The_picture_of_a_promotion_is_downloaded_and_shown_beside_the_message()
    {
        rig.web.Answer("/promo.png", new Fakes.FakeWebAnswer(200, "", "image/png") { BodyBytes = Presentation.LoadImageTests.pngHeader(64, 48) });
        menu(answer("cup1"));
        // The picture belongs to a second promotion that is passed to the panel directly; its
        // address points at the loopback service, where the image was registered above.
        panel.onShow("cup2", rig.web.BaseUrl + "/promo.png", "", "With a picture", "", "", "OK", "", "", false, false);
        var image = GameObject.Find("PromoPanel/YellowPanel/Image")!.GetComponent<LoadImage>()!;
        // The download finishes some frames later, so frames are pumped until the sprite is set.
        // The width of 64 is the one given to pngHeader.
        Assert.True(rig.pump(() => image.Sprite != null));
        Assert.Equal(64, image.Sprite!.Texture.Width);
    }

    [Theory]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@b.example", false)]
    [InlineData("http://game.example/a", true)]
    public void Only_web_links_of_a_promotion_are_opened(string link, bool opens)
    {
        menu(answer("cup1", ok: link));
        rig.host.Click("PromoPanel/YellowPanel/Buttons/OkButton");
        Assert.Equal(opens, opened.Contains(link));
        // The count adds what Contains can't tell: a refused link that was opened in a changed
        // spelling would still be missing from the list by its exact text, but the count would be
        // 1.
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Theory]
    [InlineData(12, true, "Christmas")]
    [InlineData(10, true, "Helloween")]
    [InlineData(11, false, "")]
    public void The_themed_board_is_announced_in_its_month(int month, bool expected, string id)
    {
        // The announcement depends on ENABLE_IAP as well as on the month; the test that leaves the
        // edition alone gets no board even in December.
        rig.edition(Config.currentEdition with { ENABLE_IAP = true });
        ThemedBoardPanelMono.today = () => new DateTime(2026, month, 3);
        var themed = themedPanel();
        Assert.Equal(expected, themed.show());
        Assert.Equal(expected, GameObject.Find("ThemedBoardPanel") != null);
        // November has no board, so show returns false, no panel is found and promoID is empty.
        Assert.Equal(id, themed.promoID);
        if (expected) Assert.Contains(id + " themed game board", rig.host.ReadText("ThemedBoardPanel/YellowPanel/MessageText"));
    }

    [Fact]
    public void After_ok_in_december_that_board_is_never_announced_again_but_october_still_is()
    {
        rig.edition(Config.currentEdition with { ENABLE_IAP = true });
        ThemedBoardPanelMono.today = () => new DateTime(2026, 12, 20);
        var themed = themedPanel();
        themed.show();
        themed.onOK();
        Assert.Equal("OnlineScene", Scenes.pendingScene);
        Assert.Null(GameObject.Find("ThemedBoardPanel"));
        // The key is the board's name without a year. October's board has another name, so the
        // mark left in December doesn't hide it.
        Assert.Equal("hidden", rig.model.GetString("Christmas", ""));
        Assert.False(themed.show());
        ThemedBoardPanelMono.today = () => new DateTime(2027, 10, 20);
        Assert.True(themed.show());
    }

    [Fact]
    public void Without_the_coin_economy_no_board_is_announced()
    {
        ThemedBoardPanelMono.today = () => new DateTime(2026, 12, 20);
        Assert.False(themedPanel().show());
    }

    /// <summary>
    /// Build returns the root object, and the component is taken from its YellowPanel child. The
    /// panel starts unannounced until a test calls show.
    /// </summary>
    private static ThemedBoardPanelMono themedPanel()
        => ThemedBoardPanel.Build(GameUi.Canvas("Themed", 20).Transform).Transform.Find("YellowPanel")!.GameObject.GetComponent<ThemedBoardPanelMono>()!;
}
