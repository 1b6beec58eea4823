/*
 * Exercises the menu scene through InitRig: a test stores preferences or picks an edition, loads
 * the menu, clicks or calls into the scene, then reads back game objects, preferences, web
 * requests and the questions recorded by the rig's presenter. InitSceneStartTests follows the
 * player's path over first and later starts, while InitSceneEditionTests varies the platform and
 * store. xUnit builds a new class instance for every test case, so each gets its own rig, released
 * in Dispose. Much of the state touched is static (Scenes, InitServices, Config, Application), and
 * preferences, editions and fakes that affect loading have to be in place before rig.loadMenu
 * runs.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Storage;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Init;

/// <summary>A promotion panel that records what it was asked to show.</summary>
internal sealed class RecordingPromoPanel : Behaviour, IPromoPanel
{
    /// <summary>
    /// Stays null until onShow is called, so null is how a test sees that a promotion was ignored.
    /// </summary>
    public string[]? shown;

    /// <summary>
    /// Flattens the arguments in parameter order into one array, with the two booleans as "True" or
    /// "False", so a single comparison checks both the order of the fields and their parsing.
    /// </summary>
    public void onShow(string promoID, string imageURL, string imageHref, string messageText, string okURL, string cancelURL,
        string okBtnText, string cancelBtnText, string laterBtnText, bool cancelVisible, bool laterVisible)
        => shown = new[] { promoID, imageURL, imageHref, messageText, okURL, cancelURL, okBtnText, cancelBtnText, laterBtnText,
            cancelVisible.ToString(), laterVisible.ToString() };
}

public class InitSceneStartTests : IDisposable
{
    private readonly InitRig rig = new();

    public InitSceneStartTests()
    {
        foreach (var name in new[] { "OnlineScene", "SteamScene", "SoloScene", "PassToPlayScene", "BluetoothScene", "RulesScene", "GorvaneScene" })
            SceneManager.Register(name, _ => { });
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The language part is fixed to EN, the default code of storedLanguage, so a test that stores
    /// another language cannot compare against this prefix. Version and store part are appended by
    /// the tests.
    /// </summary>
    private const string PromoPath = "/Games/getpromo/lang/EN/gameID/gorvani/os/windows/version/";

    /// <summary>
    /// The opens value is the count before the start under test, because loading the menu adds one:
    /// opens 2 sets up the third start and leaves 3 stored.
    /// </summary>
    private void storedLanguage(string code = "EN", int opens = 1)
    {
        rig.model.SetString(PreferenceKeys.selLang, code);
        rig.model.SetInt(PreferenceKeys.numGameOpens, opens);
    }

    /// <summary>Loads the first scene again in the same process, as leaving a game does.</summary>
    private void returnToMenu()
    {
        // Goes to the host directly instead of through loadMenu, so static state such as
        // InitScene.firstGameOpen carries over as it would within one running process.
        rig.host.LoadScene(InitScene.SCENE_NAME);
        rig.host.Step(2);
    }

    [Fact]
    public void First_start_without_a_language_shows_the_chooser_counts_the_open_and_asks_no_promotion()
    {
        var scene = rig.loadMenu();
        Assert.True(InitRig.active("LanguageSelectorCanvas"));
        Assert.False(InitRig.active("ButtonsCanvas") || InitRig.active("AchievementsButton") || InitRig.active("ExitButton"));
        Assert.Equal(1, rig.model.GetInt(PreferenceKeys.numGameOpens));
        // The first load clears this flag, which marks later loads in the same process as returns
        // to the menu rather than new game opens.
        Assert.False(InitScene.firstGameOpen);
        Assert.Same(GameObject.Find("PushNotifications")!.GetComponent<PushNotifications>(), rig.model.pushNotifications);
        // Gives a late request or question thirty frames to turn up; checking for emptiness
        // straight after the load could pass too early.
        rig.host.Step(30);
        Assert.Empty(rig.web.Requests);
        Assert.Empty(rig.presenter.shown);
        Assert.Same(scene, rig.model.currentMonoScene);
    }

    [Fact]
    public void Choosing_the_language_loads_it_stores_it_shows_the_menu_and_offers_the_tutorial()
    {
        rig.loadMenu();
        rig.host.Click("HolderCanvas/EN");
        Assert.Equal("EN", rig.model.GetString(PreferenceKeys.selLang));
        Assert.True(InitRig.active("ButtonsCanvas") && InitRig.active("BluetoothButton") && InitRig.active("AchievementsButton"));
        Assert.False(InitRig.active("LanguageSelectorCanvas"));
        Assert.Equal("PLAY SOLO", rig.host.ReadText("SoloButton"));
        Assert.Equal("Images/flags/EN", GameObject.Find("ChangeLangIconImage")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("It seems you are new. Would you like to start the tutorial?", rig.presenter.last);
        Assert.True(InitRig.active("TutorialMan"));
        // While the question is open the menu buttons take no directional navigation, so keys
        // cannot move the focus behind it. Answering sets it back to Automatic.
        Assert.Equal(NavigationMode.None, GameObject.Find("SoloButton")!.GetComponent<Button>()!.Navigation);
    }

    [Fact]
    public void The_tutorial_hosts_welcome_speaks_the_language_chosen_at_the_first_start()
    {
        // Has to be set before the menu loads, because the test then clicks the AR entry in the
        // chooser.
        LanguageChooser.languagesOverride = new[] { "EN", "AR" };
        rig.loadMenu();
        rig.host.Click("HolderCanvas/AR");
        Assert.True(InitRig.active("TutorialMan"));
        var welcome = rig.host.ReadText("TutorialMan/Text");
        Assert.Equal(Texts.inst.get("Welcome to Gorvane!"), welcome);
        // The comparison above would also hold if the lookup fell back to the English key, so this
        // one proves that a translation was really found.
        Assert.NotEqual("Welcome to Gorvane!", welcome);
    }

    [Fact]
    public void The_flag_of_the_chosen_language_opens_the_chooser_again()
    {
        rig.returningPlayer();
        rig.loadMenu();
        Assert.False(InitRig.active("LanguageSelectorCanvas"));
        rig.host.Click("ChangeLangIconImage");
        Assert.True(InitRig.active("LanguageSelectorCanvas"));
        Assert.False(InitRig.active("ButtonsCanvas"));
        rig.host.Click("HolderCanvas/EN");
        Assert.False(InitRig.active("LanguageSelectorCanvas"));
        Assert.True(InitRig.active("ButtonsCanvas"));
    }

    [Fact]
    public void Saying_yes_to_the_tutorial_loads_the_tutorial_game_with_two_easy_robots()
    {
        rig.loadMenu();
        rig.host.Click("HolderCanvas/EN");
        // Answers are given by button index: 0 is yes and 1 is no.
        rig.presenter.answer(0);
        Assert.Equal(1, rig.model.GetInt(PreferenceKeys.tutorialOfferedNew));
        Assert.False(InitRig.active("TutorialMan"));
        Assert.True(InitRig.active("LoadingImage"));
        // No frame has run since the answer, so the request is still pending here and its
        // parameters can be read before the load happens.
        Assert.Equal("GorvaneScene", Scenes.pendingScene);
        // One level per robot, joined by a bar, so two entries of 0 mean two robots at the easy
        // level.
        Assert.Equal("0|0", Scenes.getParam("robotLevels"));
        Assert.Equal("true", Scenes.getParam("tutorialMode"));
        Assert.Equal("2000", Scenes.getParam("startMoney"));
        Assert.Equal("Player", Scenes.getParam("playerName"));
        Assert.Equal(NavigationMode.Automatic, GameObject.Find("SoloButton")!.GetComponent<Button>()!.Navigation);
    }

    [Fact]
    public void A_missing_language_file_is_traced_and_changes_nothing()
    {
        var scene = rig.loadMenu();
        scene.onLangSelected("XX");
        Assert.Contains("[ERROR]lang not found XX", Utils.traceTexts);
        // A failed choice must not be stored, or the next start would take XX for a chosen
        // language and skip the chooser.
        Assert.Equal("", rig.model.GetString(PreferenceKeys.selLang));
        Assert.True(InitRig.active("LanguageSelectorCanvas"));
    }

    [Fact]
    public void A_later_start_asks_for_a_promotion_and_a_return_to_the_menu_does_not()
    {
        storedLanguage(opens: 2);
        // Marks the rating question as already asked, since this third start would otherwise raise
        // it.
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        rig.loadMenu();
        // The request goes out asynchronously, so the rig is pumped until it has arrived rather
        // than checked at once.
        Assert.True(rig.pump(() => rig.web.Requests.Count == 1));
        Assert.StartsWith(PromoPath + ModelLocator.getAppVersion() + "/store/", rig.web.Requests[0].Target);
        Assert.Equal(3, rig.model.GetInt(PreferenceKeys.numGameOpens));
        Assert.True(InitRig.active("ButtonsCanvas"));
        Assert.False(InitRig.active("LanguageSelectorCanvas"));
        returnToMenu();
        // Thirty more frames leave room for a second request to appear before the count is
        // checked; the open counter must stay at 3 as well.
        rig.host.Step(30);
        Assert.Single(rig.web.Requests);
        Assert.Equal(3, rig.model.GetInt(PreferenceKeys.numGameOpens));
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(10, false)]
    [InlineData(0, false)]
    public void A_promotion_of_eleven_fields_is_shown_and_a_shorter_one_is_ignored(int fields, bool shown)
    {
        storedLanguage(opens: 2);
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        // Builds the answer as bar-separated fields. Eleven give f0 to f8, then yes, then f10:
        // index 9 parses to True for cancelVisible, and index 10 is not yes, so laterVisible is
        // False. Ten fields stop after the yes and zero give an empty answer.
        var answer = string.Join("|", Enumerable.Range(0, fields).Select(i => i == 9 ? "yes" : "f" + i));
        rig.web.Answer(PromoPath + ModelLocator.getAppVersion() + "/store/", 200, answer);
        var scene = rig.loadMenu();
        var card = GameObject.FindIncludingInactive("PromoPanel")!.Transform.Find("YellowPanel")!.GameObject;
        // Removed immediately, not at the end of the frame, so that the recorder added next is the
        // only promotion panel on the card when the scene looks for one.
        GameObject.DestroyImmediate(card.GetComponent<Gorvane.offline.PromoPanelMono>()!);
        var promo = card.AddComponent<RecordingPromoPanel>();
        // Passes the answer in directly, because the recorder is attached only after the menu has
        // loaded and the check should not depend on when the web reply arrives.
        scene.showPromotion(answer);
        Assert.Equal(shown, promo.shown != null);
        if (shown) Assert.Equal(new[] { "f0", "f1", "f2", "f3", "f4", "f5", "f6", "f7", "f8", "True", "False" }, promo.shown);
    }

    [Fact]
    public void The_second_start_offers_the_unanswered_tutorial_and_keeps_the_rate_us_question_for_later()
    {
        storedLanguage(opens: 1);
        rig.loadMenu();
        Assert.Equal("It seems you are new. Would you like to start the tutorial?", rig.presenter.last);
        Assert.Equal(2, rig.model.GetInt(PreferenceKeys.numGameOpens));
        // The tutorial offer takes precedence on this start, and the rating question must not be
        // marked as shown when it was only held back.
        Assert.Equal(0, rig.model.GetInt(PreferenceKeys.rateShown));
        rig.presenter.answer(1);
        Assert.Equal("", Scenes.pendingScene);
        // A no counts as an answer too, so the tutorial is not offered again.
        Assert.Equal(1, rig.model.GetInt(PreferenceKeys.tutorialOfferedNew));
    }

    [Fact]
    public void The_third_start_asks_rate_us_once_and_never_again()
    {
        storedLanguage(opens: 2);
        // With the tutorial offer already answered, nothing comes before the rating question.
        rig.model.SetInt(PreferenceKeys.tutorialOfferedNew, 1);
        rig.loadMenu();
        Assert.Equal("Do you like our game?", rig.presenter.last);
        // Stored as soon as the question appears, before any answer, so quitting the game with the
        // question open does not bring it back.
        Assert.Equal(1, rig.model.GetInt(PreferenceKeys.rateShown));
        rig.presenter.answer(0);
        returnToMenu();
        // The menu is reloaded before the follow-up to the yes has been shown, so the single entry
        // is the first question and the reload has added none.
        Assert.Single(rig.presenter.shown);
    }

    [Fact]
    public void Yes_then_no_opens_nothing_and_no_then_yes_opens_the_problem_report_without_screenshot()
    {
        storedLanguage(opens: 2);
        rig.model.SetInt(PreferenceKeys.tutorialOfferedNew, 1);
        var opened = new List<string>();
        // Records addresses instead of starting a browser; returning true reports the opening as
        // successful.
        Application.UrlOpener = u => { opened.Add(u.AbsoluteUri); return true; };
        var scene = rig.loadMenu();
        rig.presenter.answer(0);
        // The follow-up question comes after a short delay, so simulated time has to move on
        // before it can be read.
        rig.host.Advance(0.8);
        Assert.Equal("Can you rate our game in the store?", rig.presenter.last);
        rig.presenter.answer(1);
        Assert.Empty(opened);
        Assert.Equal(NavigationMode.Automatic, scene.soloBtn!.Navigation);

        // Called directly because the stored rateShown value keeps a menu load from asking a
        // second time in this test.
        scene.showRatePlease();
        rig.presenter.answer(1);
        rig.host.Advance(0.8);
        Assert.Equal("Can you give us some feedback?", rig.presenter.last);
        rig.presenter.answer(0);
        // Searches inactive objects as well, so a panel that failed to open shows up as a failed
        // ActiveSelf check rather than as a null reference.
        var bug = GameObject.FindIncludingInactive("BugReportPanel")!;
        Assert.True(bug.ActiveSelf);
        Assert.False(bug.Transform.Find("YellowPanel")!.GameObject.GetComponent<BugReportPanelMono>()!.sendScreenshot);
    }

    [Theory]
    [InlineData("OnlineButton", "OnlineScene")]
    [InlineData("SoloButton", "SoloScene")]
    [InlineData("PassNPlayButton", "PassToPlayScene")]
    [InlineData("BluetoothButton", "BluetoothScene")]
    [InlineData("RulesButton", "RulesScene")]
    public void Each_big_button_leads_to_its_scene(string button, string scene)
    {
        storedLanguage(opens: 3);
        // Keeps the rating question from opening over the button about to be clicked.
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        rig.loadMenu();
        rig.host.Click(button);
        // The pump of the same frame carries the request out.
        Assert.Equal(scene, Scenes.currentSceneName);
    }

    [Fact]
    public void A_scene_not_in_the_build_says_so_instead_of_doing_nothing()
    {
        storedLanguage(opens: 3);
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        var scene = rig.loadMenu();
        // Replaced only after the menu has loaded, so it affects just the click that follows.
        InitScene.sceneInBuild = _ => false;
        scene.onCastClick();
        Assert.Equal("", Scenes.pendingScene);
        Assert.Equal("This part of the game is coming soon", rig.presenter.last);
    }

    [Fact]
    public void Share_opens_the_panel_without_a_room_and_gifts_open_and_close()
    {
        storedLanguage(opens: 3);
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        rig.loadMenu();
        rig.host.Click("ShareButton");
        var share = GameObject.Find("SharePanel")!.GetComponent<SharePanel>()!;
        // Zero stands for no room: sharing from the menu has no game to invite anyone to.
        Assert.Equal(0, share._roomID);
        share.onClose(null);
        rig.host.Click("GiftsButton");
        Assert.True(InitRig.active("GiftsPanel"));
        rig.host.Click("GiftsPanel/YellowPanel/OkButton");
        Assert.False(InitRig.active("GiftsPanel"));
    }

    [Fact]
    public void The_achievements_panel_lists_every_achievement_with_progress_bars_only_where_they_mean_something()
    {
        var source = new FakeAchievements();
        // The numbers are XP, progress and goal. Only the first entry has reached its goal, so the
        // totals below read 1/3 and XP 10, leaving out the 20 and 30 of the unfinished ones.
        source.list.AddRange(new[]
        {
            new AchievementInfo("win_first", 10, 1, 1), new AchievementInfo("gotojail_5_times_in_game", 20, 0, 1),
            new AchievementInfo("build_20_houses", 30, 3, 10),
        });
        InitServices.achievements = source;
        storedLanguage(opens: 3);
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        rig.loadMenu();
        rig.host.Click("AchievementsButton");
        var holder = GameObject.Find("MyAchievementsPanel/Panel/Holder")!.Transform;
        Assert.Equal(new[] { "MyAchievementItem", "MyAchievementItemGrey", "MyAchievementItemGrey" }, holder.Children.Select(c => c.GameObject.Name));
        // With a goal of 1 there is nothing between not done and done, so the bar is hidden. The
        // third entry, at 3 of 10, shows 30% and a fill of 0.3.
        Assert.False(holder.GetChild(1).Find("PercentImageBG")!.GameObject.ActiveSelf);
        Assert.Equal("30%", holder.GetChild(2).Find("PercentImageBG/PercentText")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(0.3f, holder.GetChild(2).Find("PercentImageBG/PercentImage")!.GameObject.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal("completed 1/3", rig.host.ReadText("MyAchievementsPanel/TotalProgressText"));
        Assert.Equal("XP 10", rig.host.ReadText("MyAchievementsPanel/XPTotalProgressText"));
        // Opening again rebuilds the list instead of adding to it.
        rig.host.Click("MyAchievementsPanel/CloseImage");
        Assert.False(InitRig.active("MyAchievementsPanel"));
        rig.host.Click("AchievementsButton");
        // Lets a frame pass so that removal of the old rows, where deferred to the end of the
        // frame, is finished before the children are counted.
        rig.host.Step();
        Assert.Equal(3, GameObject.Find("MyAchievementsPanel/Panel/Holder")!.Transform.ChildCount);
    }

    [Fact]
    public void The_back_key_hands_the_exit_to_the_publisher_sdk_when_it_asks_and_closes_the_chooser_when_open()
    {
        var sdk = new FakePublisherSdk { handlesExit = true };
        InitServices.publisherSdk = sdk;
        var scene = rig.loadMenu();
        // No language is stored, so the chooser is open after the load and this first press only
        // closes it, leaving the exit count at 0.
        InputSystem.Current.ReportKey(Key.Escape, true);
        rig.host.Step();
        // The key has to be released and a frame run before the next press; a key that is still
        // held down would not count as pressed anew.
        InputSystem.Current.ReportKey(Key.Escape, false);
        rig.host.Step();
        Assert.Equal(0, sdk.exits);
        Assert.True(InitRig.active("ButtonsCanvas"));
        Assert.False(InitRig.active("LanguageSelectorCanvas"));
        InputSystem.Current.ReportKey(Key.Escape, true);
        rig.host.Step();
        Assert.Equal(1, sdk.exits);
        Assert.NotNull(scene);
    }

    [Theory]
    [InlineData("GiftsButton", "GiftsPanel")]
    [InlineData("ShareButton", "SharePanel")]
    public void The_back_key_closes_an_open_panel_before_it_quits(string button, string panel)
    {
        var sdk = new FakePublisherSdk { handlesExit = true };
        InitServices.publisherSdk = sdk;
        rig.loadMenu();
        // This first press closes the chooser that opens because no language is stored; the
        // panel's button is on the menu behind it.
        InputSystem.Current.ReportKey(Key.Escape, true);
        rig.host.Step();
        InputSystem.Current.ReportKey(Key.Escape, false);
        rig.host.Step();
        rig.host.Click(button);
        rig.host.Step();
        Assert.True(InitRig.active(panel));
        // With the panel open the key is used up by closing it, so the exit count stays at 0 until
        // the third press.
        InputSystem.Current.ReportKey(Key.Escape, true);
        rig.host.Step();
        InputSystem.Current.ReportKey(Key.Escape, false);
        rig.host.Step();
        Assert.False(InitRig.active(panel));
        Assert.Equal(0, sdk.exits);
        InputSystem.Current.ReportKey(Key.Escape, true);
        rig.host.Step();
        Assert.Equal(1, sdk.exits);
    }

    [Fact]
    public void Crash_handler_frame_rate_and_window_are_set_once_per_process()
    {
        var display = new HeadlessDisplay();
        InitServices.display = display;
        rig.loadMenu();
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.Equal((1280, 720), display.lastResolution);
        Assert.False(display.fullScreen);
        Assert.NotNull(Utils.exceptionHandler);
        // A size other than the 1280 by 720 set at startup: if the return to the menu set up the
        // window again, it would overwrite this one and the check below would fail.
        display.setResolution(800, 600, false);
        returnToMenu();
        Assert.Equal((800, 600), display.lastResolution);
    }

    [Fact]
    public void Stored_selections_and_street_names_are_restored()
    {
        storedLanguage(opens: 3);
        rig.model.SetInt(PreferenceKeys.rateShown, 1);
        rig.model.SetString(PreferenceKeys.selectedPawn, "horse");
        rig.model.SetString(PreferenceKeys.selectedHouse, "village");
        rig.model.SetString(PreferenceKeys.current_name_type, "europe");
        rig.loadMenu();
        // No dice were stored, so that selection comes back empty while the other three return as
        // saved.
        Assert.Equal(("horse", "", "village", "europe"), (rig.model.selectedPawn, rig.model.selectedDice, rig.model.housesType, rig.model.nameType));
    }
}

public class InitSceneEditionTests : IDisposable
{
    private readonly InitRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Starts as an established player, with five opens and the tutorial already answered, so that
    /// of the two questions only the rating can still come up, and only when rated is false.
    /// </summary>
    private void start(Edition e, bool rated = true)
    {
        // Skips the switch when the wanted edition is already current, so a test can call
        // rig.edition itself, prepare more state and then pass Config.currentEdition.
        if (Config.currentEdition != e) rig.edition(e);
        rig.model.SetString(PreferenceKeys.selLang, "EN");
        rig.model.SetInt(PreferenceKeys.numGameOpens, 5);
        rig.model.SetInt(PreferenceKeys.tutorialOfferedNew, 1);
        rig.model.SetInt(PreferenceKeys.rateShown, rated ? 1 : 0);
        rig.loadMenu();
    }

    public static TheoryData<string, string, string> Editions => new()
    {
        // OS, store, shown buttons (the others of the list are hidden)
        { "windows", "", "BluetoothButton ShareButton GiftsButton AchievementsButton ExitButton CastButton" },
        { "steam", "", "BluetoothButton ShareButton GiftsButton AchievementsButton ExitButton FSButton CastButton" },
        { "android", "google", "BluetoothButton ShareButton GiftsButton AchievementsButton ExitButton" },
        { "android", "orvanta", "BluetoothButton GiftsButton AchievementsButton ExitButton AgeRatingButton PrivacyPolicyBtn" },
        { "apple", "", "ShareButton GiftsButton AchievementsButton" },
        { "ps4", "", "ShareButton GiftsButton" },
        { "xbox", "", "ShareButton GiftsButton AchievementsButton" },
    };

    /// <summary>
    /// Any name here that a row of Editions leaves out is checked to be hidden; ChangeLangButton is
    /// in no row, so it must be hidden throughout. A name used in a row but missing here would go
    /// unchecked.
    /// </summary>
    private static readonly string[] optional =
    {
        "BluetoothButton", "ShareButton", "GiftsButton", "AchievementsButton", "ExitButton", "FSButton", "CastButton",
        "ChangeLangButton", "AgeRatingButton", "PrivacyPolicyBtn",
    };

    [Theory]
    [MemberData(nameof(Editions))]
    public void The_edition_decides_which_menu_buttons_show(string os, string store, string shown)
    {
        start(new Edition { OS = os, ANDROID_STORE = store, RUNS_AS_DESKTOP = os is "windows" or "steam" or "mac" });
        var expected = shown.Split(' ');
        // The message names the button and edition, since a failed true/false check inside the
        // loop would not tell which one it was.
        foreach (var name in optional) Assert.True(InitRig.active(name) == expected.Contains(name), name + " on " + os + "/" + store);
        var height = GameObject.Find("ButtonsCanvas")!.RectTransform!.SizeDelta.Y;
        // The button column is 100 units taller when the Bluetooth entry is present, so hiding it
        // leaves no gap.
        Assert.Equal(expected.Contains("BluetoothButton") ? 535 : 435, height);
    }

    [Theory]
    [InlineData("windows", "", "https://game.example/")]
    [InlineData("android", "orvanta", null)]
    public void The_logo_opens_the_products_web_site_outside_the_publishers_edition(string os, string store, string? expected)
    {
        var opened = new List<string>();
        // The opener is static and outlives the test, so the earlier one is kept and put back in
        // the finally block even when a check fails.
        var browser = Application.UrlOpener;
        Application.UrlOpener = u => { opened.Add(u.AbsoluteUri); return true; };
        try
        {
            start(new Edition { OS = os, ANDROID_STORE = store, RUNS_AS_DESKTOP = os == "windows" });
            rig.host.Click("Logo");
            // A null expectation means the click must open nothing at all, hence the comparison
            // with an empty array.
            Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, opened);
        }
        finally { Application.UrlOpener = browser; }
    }

    [Fact]
    public void The_publisher_edition_shows_the_regional_title_and_never_asks_rate_us()
    {
        start(new Edition { OS = "android", ANDROID_STORE = "orvanta", RUNS_AS_DESKTOP = false });
        Assert.True(InitRig.active("TitleChina"));
        Assert.False(InitRig.active("Title"));
        Assert.Empty(rig.presenter.shown);
        Assert.Equal(35, Screen.TargetFrameRate);
    }

    [Fact]
    public void A_language_chosen_on_the_menu_renames_its_other_labels_too()
    {
        start(Edition.Phone with { PRESELECTED_LANG = "" });
        var scene = GameObject.Find("/Scripts")!.GetComponent<InitScene>()!;
        scene.onLangSelected("DE");
        Assert.Equal("TEILEN", rig.host.ReadText("ShareButton"));
        Assert.Equal("Kaufen. Bauen. Feilschen. Gewinnen.", rig.host.ReadText("Tagline"));
        // Going back to English shows that labels are looked up again from their authored text:
        // translating the shown TEILEN as if it were a key would not return SHARE.
        scene.onLangSelected("EN");
        Assert.Equal("SHARE", rig.host.ReadText("ShareButton"));
    }

    [Fact]
    public void Choosing_zh_in_the_phone_edition_moves_both_hosts_and_another_language_brings_them_back()
    {
        // Both overrides must come before Config.reload, which takes them into the configuration.
        AppSettings.SetOverride("CHINA_HOST", "10.0.0.9");
        AppSettings.SetOverride("CHINA_WEBHOST", "http://10.0.0.9:9000");
        Config.reload();
        Resources.Register("Langs/ZH", "PLAY SOLO=单人游戏\n");
        start(Edition.Phone with { PRESELECTED_LANG = "" });
        var scene = GameObject.Find("/Scripts")!.GetComponent<InitScene>()!;
        // Read before the language changes, because choosing ZH replaces Config.WEB_URL and the
        // test needs the earlier value twice.
        var originWeb = Config.WEB_URL;
        // A client created with the old host, to show that a language change also redirects a
        // connection object that already exists and not just the configuration.
        var connection = new Gorvane.client.GameSocketClient(Config.ZEV_HOST, Config.GAME_PORT, rig.host.Scheduler);
        rig.model.connection = connection;
        scene.onLangSelected("ZH");
        Assert.Equal(("10.0.0.9", "http://10.0.0.9:9000"), (Config.ZEV_HOST, Config.WEB_URL));
        // The report path keeps the base the app started with.
        Assert.Equal(originWeb + "/Help/gameerr", Config.SUGGEST_URL);
        Assert.Equal("10.0.0.9", connection.Host);
        Assert.Equal("ZH", rig.model.GetString(PreferenceKeys.selLang));
        Assert.Equal("单人游戏", rig.host.ReadText("SoloButton"));
        Assert.Equal(GameUi.Theme.WorldFont, GameObject.Find("SoloButton")!.GetComponentInChildren<Text>()!.Font);
        scene.onLangSelected("EN");
        // Leaving ZH must restore both hosts, and the existing connection with them; otherwise the
        // player would stay on the other servers after switching language.
        Assert.Equal((InitScene.ORIGIN_HOST, originWeb), (Config.ZEV_HOST, Config.WEB_URL));
        Assert.Equal(InitScene.ORIGIN_HOST, connection.Host);
        rig.model.connection = null;
        Assert.Equal(GameUi.Theme.LatinFont, GameObject.Find("SoloButton")!.GetComponentInChildren<Text>()!.Font);
    }

    [Fact]
    public void A_second_load_of_the_first_scene_starts_the_publisher_sdk_only_when_the_first_start_failed()
    {
        var sdk = new FakePublisherSdk { succeed = true, ads = true };
        InitServices.publisherSdk = sdk;
        start(new Edition { OS = "android", ANDROID_STORE = "orvanta", ALWAYS_SHOW_ADS = true, RUNS_AS_DESKTOP = false });
        Assert.Equal(1, sdk.starts);
        Assert.True(InitOrvanta.adsEnabled);
        Assert.Equal("Write to us", rig.host.ReadText("SystemMessageText"));
        // Asks for ads through a scene parameter on the second load. The SDK already started
        // successfully, so its start count stays at 1 while one interstitial is shown.
        Scenes.Load("InitScene", "showAds", "true");
        rig.host.Step(3);
        Assert.Equal(1, sdk.starts);
        Assert.Equal(1, sdk.interstitials);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData(null, false)]
    public void On_mac_the_rate_us_question_waits_for_the_web_service_to_allow_it(string? answer, bool asked)
    {
        // With null no reply is registered for the path, which covers a service that gives no
        // usable answer; that must count as a refusal, just like 0.
        if (answer != null) rig.web.Answer("/Games/enableglass", 200, answer);
        start(new Edition { OS = "mac", RUNS_AS_DESKTOP = true }, rated: false);
        Assert.True(rig.pump(() => rig.web.Requests.Any(r => r.Path == "/Games/enableglass")));
        // Waits for either outcome, the question appearing or the last routine ending, so the
        // result is not asserted; the refused cases end by the second condition.
        rig.pump(() => rig.presenter.shown.Count > 0 || rig.host.Engine.RoutineCount == 0);
        rig.host.Step(3);
        Assert.Equal(asked, rig.presenter.last == "Do you like our game?");
    }

    public static TheoryData<string, string, string> StorePages => new()
    {
        // OS, store, the link setting expected (or "" for none)
        { "apple", "", "APPLE_STORE_URL" },
        { "steam", "", "STEAM_STORE_URL" },
        { "mac", "", "APPLE_OSX_STORE_URL" },
        { "android", "google", "GOOGLE_PLAY_URL" },
        { "android", "amazon", "AMAZON_STORE_URL" },
        { "android", "samsung", "SAMSUNG_STORE_URL" },
        { "windows", "huawei", "WINDOWS_STORE_URL" },
        { "android", "huawei", "" },
        { "windows", "", "" },
    };

    [Theory]
    [MemberData(nameof(StorePages))]
    public void The_rate_in_store_answer_opens_the_store_page_of_the_edition(string os, string store, string setting)
    {
        foreach (var name in new[] { "APPLE_STORE_URL", "STEAM_STORE_URL", "APPLE_OSX_STORE_URL", "GOOGLE_PLAY_URL", "AMAZON_STORE_URL",
                     "SAMSUNG_STORE_URL", "WINDOWS_STORE_URL" })
            AppSettings.SetOverride(name, "https://store.example/" + name);
        rig.edition(new Edition { OS = os, ANDROID_STORE = store });
        // The choice depends on OS and store together: huawei gives WINDOWS_STORE_URL on windows
        // but no page on android.
        Assert.Equal(setting == "" ? "" : "https://store.example/" + setting, InitScene.storePage());
    }

    [Fact]
    public void Without_the_publisher_sdk_no_ads_show_and_the_contact_text_stays_as_authored()
    {
        rig.edition(new Edition { OS = "android", ANDROID_STORE = "google", ALWAYS_SHOW_ADS = true, RUNS_AS_DESKTOP = false });
        Scenes.setParam("showAds", "true");
        // The edition is already current, so start leaves it alone and only stores the preferences
        // and loads the menu.
        start(Config.currentEdition);
        Assert.False(InitOrvanta.initialized || InitOrvanta.adsEnabled);
        Assert.Null(InitOrvanta.userInfo);
        Assert.Equal("", rig.host.ReadText("SystemMessageText"));
        // Shows that the ad step was really reached, so the absence of ads comes from the missing
        // SDK and not from the step being skipped.
        Assert.Contains("ABOUT TO SHOW ADS 2", Utils.traceTexts);
    }

    [Fact]
    public void On_xbox_the_online_button_is_selected_when_nothing_else_is()
    {
        start(new Edition { OS = "xbox", RUNS_AS_DESKTOP = false });
        // Clears the selection so that the scene has to restore it by itself; a console player
        // without a pointer needs a selected button to move from.
        rig.host.Events.SetSelected(null);
        rig.host.Advance(3.2);
        Assert.Equal(GameObject.Find("OnlineButton"), rig.host.Events.Selected);
        Assert.Equal("Local Play", rig.host.ReadText("PassNPlayButton"));
    }
}
