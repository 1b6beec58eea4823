using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>
/// The first scene and main menu. Its object's creation makes the client state; its once-per-process
/// start attaches the crash handler, counts the app start, starts push notifications and asks for a
/// promotion; every load restores the selections and the language (or shows the chooser).
/// </summary>
public partial class InitScene : DulmaBehaviour
{
    public const string SCENE_NAME = "InitScene";

    public static bool firstGameOpen = true;
    public static bool introMusicPlayed;
    /// <summary>A room to join right after the online log-in; the lobby consumes a value above 0.</summary>
    public static int loginToRoomID;
    public static string ORIGIN_WEBHOST = "";
    public static string ORIGIN_HOST = "";

    /// <summary>Whether the window is full screen, as the full-screen button left it (read by the board).</summary>
    public static bool isDesktopFullScreen;

    /// <summary>Set when this start offers the tutorial; the rate-us question then waits for a later start.</summary>
    private bool tutorialOfferedNow;

    public InitScene()
    {
        nextUpdate = 1;
    }

    protected override void Awake()
    {
        if (ORIGIN_WEBHOST == "") ORIGIN_WEBHOST = Config.WEB_URL;
        if (ORIGIN_HOST == "") ORIGIN_HOST = Config.ZEV_HOST;
        var push = GameObject.Find("PushNotifications");
        if (push != null) GameObject.DontDestroyOnLoad(push);
        playIntroMusic();
        base.Awake();
        if (Editions.isConsole) InputPS4.resetAxes();
        if (!firstGameOpen) return;
        attachCrashHandler();
        if (Editions.isPhone) Screen.TargetFrameRate = 35;
        if (Utils.isDesktop())
        {
            Screen.TargetFrameRate = 60;
            if (Config.OS == "mac") InitServices.display.setResolution(1024, 576, false);
            else InitServices.display.setResolution(1280, 720, false);
        }
    }

    /// <summary>Keeps the intro music across scenes and starts it once per process.</summary>
    public void playIntroMusic()
    {
        var music = GameObject.Find("IntroMusic");
        if (music == null) return;
        GameObject.DontDestroyOnLoad(music);
        if (introMusicPlayed) return;
        music.GetComponent<AudioSource>()?.Play();
        introMusicPlayed = true;
    }

    protected override void Start()
    {
        // The screen never dims: the desktop window leaves that to the system, as any other window.
        setupUI();
        model.selectedPawn = model.GetString(PreferenceKeys.selectedPawn);
        model.selectedDice = model.GetString(PreferenceKeys.selectedDice);
        model.housesType = model.GetString(PreferenceKeys.selectedHouse);

        var code = model.GetString(PreferenceKeys.selLang);
        if (code == "" && Config.PRESELECTED_LANG != "") code = Config.PRESELECTED_LANG;
        if (code == "") showChooser();
        else
        {
            showMenu();
            onLangSelected(code);
        }

        var hiddenTitle = Editions.isPublisherStore ? "Title" : "TitleChina";
        GameObject.Find(hiddenTitle)?.SetActive(false);
        updateFont();
        updateTexts();

        if (firstGameOpen)
        {
            firstGameOpen = false;
            var opens = model.GetInt(PreferenceKeys.numGameOpens);
            model.SetInt(PreferenceKeys.numGameOpens, opens + 1);
            var push = GameObject.Find("PushNotifications")?.GetComponent<PushNotifications>();
            model.pushNotifications = push;
            push?.init();
            if (code != "" && opens >= 1 && !Editions.isConsole) requestPromotion();
        }

        if (Config.OS is not ("steam" or "switch")) InitServices.achievements.requestAchievements(null);

        var showAds = Scenes.getParam("showAds");
        Utils.trace("ABOUT TO SHOW ADS " + showAds);
        if (Config.ALWAYS_SHOW_ADS && showAds == "true")
        {
            Utils.trace("ABOUT TO SHOW ADS 2 ");
            if (InitOrvanta.adsEnabled) InitServices.publisherSdk.showInterstitial();
        }

        rateUsTrigger();

        var nameType = model.GetString(PreferenceKeys.current_name_type);
        // Back from a link game the host's street names give way to the player's own choice.
        model.nameType = nameType != "" ? nameType : "world";
    }

    private void rateUsTrigger()
    {
        if (Editions.isConsole || Editions.isPublisherStore) return;
        if (model.GetInt(PreferenceKeys.numGameOpens) <= 1 || model.GetInt(PreferenceKeys.rateShown) != 0) return;
        // Asking now would replace the open tutorial offer, whose answer would be lost for good.
        if (tutorialOfferedNow) return;
        switch (Config.OS)
        {
            case "mac":
            case "apple":
                var www = new WWWClient(this, Config.WEB_URL + "/Games/enableglass");
                www.OnDone = r =>
                {
                    if (r?.Text == "1") showRatePlease();
                };
                www.Request();
                www.Timeout = 8;
                break;
            case "steam":
                if (Texts.inst.lang == "ZH") showRatePlease();
                break;
            default:
                showRatePlease();
                break;
        }
    }

    private void requestPromotion()
    {
        try
        {
            var url = Config.WEB_URL + "/Games/getpromo/lang/" + Texts.inst.lang + "/gameID/" + Config.GAME_ID + "/os/" + Config.OS
                + "/version/" + ModelLocator.getAppVersion() + "/store/" + Config.ANDROID_STORE;
            var www = new WWWClient(this, url);
            www.OnDone = r => showPromotion(r?.Text ?? "");
            www.Request();
            www.Timeout = 8;
        }
        catch (Exception)
        {
            // No promotion this time.
        }
    }

    /// <summary>Fills the promotion panel from the "|"-separated answer; anything short of eleven fields shows nothing.</summary>
    public void showPromotion(string answer)
    {
        if (string.IsNullOrEmpty(answer)) return;
        var f = answer.Split('|');
        if (f.Length < PROMOTION_FIELDS) return; // a malformed answer shows nothing
        var panel = under("PromoPanel")?.Transform.Find("YellowPanel")?.GameObject;
        var promo = panel?.GetComponents<Behaviour>().OfType<IPromoPanel>().FirstOrDefault();
        promo?.onShow(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9] == "yes", f[10] == "yes");
    }

    private const int PROMOTION_FIELDS = 11;

    /// <summary>Loads a language and adapts the menu to it.</summary>
    public void onLangSelected(string langCode)
    {
        if (!Texts.inst.loadLanguage(langCode, Resources.LoadText)) return;
        model.SetString(PreferenceKeys.selLang, langCode);
        showMenu();
        if (achievementsBtn != null) achievementsBtn.GameObject.SetActive(Config.OS != "ps4");
        if (Editions.isConsole) onlineBtn?.Select();
        updateFont();
        updateTexts();

        Config.applyRegionalSwitch(langCode);
        var connection = model.connection;
        if (connection != null) connection.Host = Config.ZEV_HOST;

        var flag = GameObject.Find("ChangeLangIconImage")?.GetComponent<Image>();
        if (flag == null) return;
        Flags.texture(langCode);
        flag.Sprite = Sprite.Load("Images/flags/" + langCode);

        if (model.GetInt(PreferenceKeys.numGameOpens.name, 1) != 1 || model.GetInt(PreferenceKeys.tutorialOfferedNew) != 0) return;
        tutorialOfferedNow = true;
        under("TutorialMan")?.SetActive(true);
        var avatar = GameObject.Find("/TutorialAvatar")?.GetComponent<Animator>();
        if (avatar != null) avatar.Controller = MenuBackdrop.controller("Controllers/NuskSaluteOnly") ?? avatar.Controller;
        disableNavigation();
        presenter.ShowPopup(Texts.inst.get("It seems you are new. Would you like to start the tutorial?"),
            Texts.inst.get("Yes"), Texts.inst.get("No"), onTutorialAnswer);
    }

    private void onTutorialAnswer(int button)
    {
        enableNavigation();
        model.SetInt(PreferenceKeys.tutorialOfferedNew, 1);
        under("TutorialMan")?.SetActive(false);
        if (button != 0)
        {
            if (Editions.isConsole) onlineBtn?.Select();
            return;
        }
        under("LoadingImage")?.SetActive(true);
        // A board that is not in this build must not leave the menu covered by the loading screen.
        if (!loadScene("GorvaneScene", tutorialParameters())) under("LoadingImage")?.SetActive(false);
    }

    /// <summary>The tutorial game: the player and two robots of level 0, no extra rules.</summary>
    public static Dictionary<string, string> tutorialParameters() => new()
    {
        ["isSinglePlayer"] = "true",
        ["startMoney"] = "2000",
        ["numPlayers"] = "3",
        ["isRobots"] = "true",
        ["robotLevels"] = "0|0",
        ["rentInJail"] = "true",
        ["parkingPays"] = "true",
        ["preboughtLands"] = "false",
        ["strategyCards"] = "false",
        ["auctionMode"] = "false",
        ["capitalWin"] = "0",
        ["rentalWin"] = "0",
        ["playerName"] = Texts.inst.get("Player"),
        ["tutorialMode"] = "true",
    };

    [SingletonReset]
    internal static void resetStaticsForTest()
    {
        firstGameOpen = true;
        introMusicPlayed = false;
        loginToRoomID = 0;
        ORIGIN_WEBHOST = "";
        ORIGIN_HOST = "";
        isDesktopFullScreen = false;
        sceneInBuild = SceneManager.IsRegistered;
        resetCrashForTest();
    }
}
