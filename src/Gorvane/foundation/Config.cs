using Gorvane.Platform.Storage;

namespace Gorvane.foundation;

/// <summary>
/// The values that differ between editions. The build picks one (MSBuild property Edition);
/// tests switch to another through <see cref="Config.useEdition"/>.
/// </summary>
public sealed record Edition
{
    public string OS { get; init; } = "windows";
    public string ANDROID_STORE { get; init; } = "";
    public string PRESELECTED_LANG { get; init; } = "";
    public string GAME_ID { get; init; } = "gorvani";
    public string ORVANTA_GAME_VERSION { get; init; } = "6.6.5";
    public bool LOGS_ENABLED { get; init; }
    public bool USE_CHINA_SERVER { get; init; }
    public bool SHOW_PLATFORM_FLAGS { get; init; } = true;
    public bool ALWAYS_SHOW_ADS { get; init; }
    /// <summary>Coin economy: prices, locks and coin bonuses. Off where there is no store to buy coins.</summary>
    public bool ENABLE_IAP { get; init; }
    public string DOLLAR { get; init; } = "\u03FA";
    /// <summary>The program runs as a desktop player (window, mouse and keyboard) rather than on a phone.</summary>
    public bool RUNS_AS_DESKTOP { get; init; } = true;

    public static readonly Edition Desktop = new();

    public static readonly Edition Phone = new()
    {
        OS = "android",
        ANDROID_STORE = "orvanta",
        PRESELECTED_LANG = "ZH",
        USE_CHINA_SERVER = true,
        ALWAYS_SHOW_ADS = true,
        ENABLE_IAP = true,
        RUNS_AS_DESKTOP = false,
    };

#if EDITION_PHONE
    public static Edition BuiltIn => Phone;
#else
    public static Edition BuiltIn => Desktop;
#endif
}

/// <summary>
/// Static configuration of the edition: endpoints, web-service paths, time-outs, limits and switches.
/// Hosts, base URLs and outside links are deployment settings (AppSettings) with loopback defaults.
/// Only ZEV_HOST and WEB_URL change at run time (the regional switch).
/// </summary>
public static class Config
{
    private static readonly object sync = new();
    private static Edition edition = Edition.BuiltIn;
    private static string originZevHost = "";
    private static string originWebUrl = "";
    private static volatile bool logsSetting;

    public const string DEFAULT_HOST = "127.0.0.1";
    public const string DEFAULT_WEB_URL = "http://127.0.0.1:8080";

    static Config() => init(Edition.BuiltIn);

    // Edition values.
    public static string OS => edition.OS;
    public static string ANDROID_STORE => edition.ANDROID_STORE;
    public static string PRESELECTED_LANG => edition.PRESELECTED_LANG;
    public static string GAME_ID => edition.GAME_ID;
    public static string ORVANTA_GAME_VERSION => edition.ORVANTA_GAME_VERSION;
    /// <summary>Trace lines also go to the console; the edition's value, or the setting LOGS_ENABLED "true".</summary>
    public static bool LOGS_ENABLED => edition.LOGS_ENABLED || logsSetting;
    public static bool USE_CHINA_SERVER => edition.USE_CHINA_SERVER;
    public static bool SHOW_PLATFORM_FLAGS => edition.SHOW_PLATFORM_FLAGS;
    public static bool ALWAYS_SHOW_ADS => edition.ALWAYS_SHOW_ADS;
    public static bool ENABLE_IAP => edition.ENABLE_IAP;
    public static string DOLLAR => edition.DOLLAR;
    public static bool RUNS_AS_DESKTOP => edition.RUNS_AS_DESKTOP;

    // Endpoints.
    public static volatile string ZEV_HOST = DEFAULT_HOST;
    public const int GAME_PORT = 16100;
    public static volatile string WEB_URL = DEFAULT_WEB_URL;
    public static string CHINA_HOST { get; private set; } = DEFAULT_HOST;
    public static string CHINA_WEBHOST { get; private set; } = DEFAULT_WEB_URL;
    public static string NOTIFICATION_SERVER { get; private set; } = "";

    // Game-screen time-outs and limits.
    public const int FOR_SALE_PANEL_TIMEOUT = 10;
    public const int ROLLL_TIMEOUT = 10;
    public const int AUCTION_TIMEOUT_SECONDS = 10;
    public const int CHAT_MESSAGE_MAX = 200;
    public const int TEAMS_PRICE = 60;
    /// <summary>Where the game's own fault messages send the player.</summary>
    public const string SUPPORT_EMAIL = "support@gorvane.example";

    // Paths appended to the current WEB_URL by their callers.
    public const string RELOAD_COINS_URL = "/Users/mobilecoins";
    public const string STATS_URL = "/Users/user/mobile/true/nickname/";
    public const string TOP100_URL = "/Games/top100/game/gorvani";
    public const string RANKINGS_URL = "/Games/topperiod/game/gorvani/period/";
    public const string LOGIN_URL = "/Auth/loginmobile";
    public const string GET_FRIENDS_URL = "/Friends/friendsongame";
    public const string GET_BLOCKS_URL = "/Friends/blocksongame";
    public const string MANAGE_FRIENDS_URL = "/Friends/managefriends";
    public const string GET_DAILY_GIFTS = "/Users/getdailygift";
    public const string PROMO_COINS_URL = "/Users/promocoins/playerID/";
    public const string GET_TOURNAMENTS = "/Tournaments/index/json/yes/game/gorvani/which/";
    public const string JOIN_TOURNAMENTS = "/Tournaments/registermobile/";
    public const string PRIVACY_POLICY_CHINA = "/privacy/zh/privacypolicy.html";
    public static string REGISTER_URL { get; private set; } = "";
    public static string REGISTER_STEAM_URL { get; private set; } = "";
    public static string REGISTER_HUAWEI_URL { get; private set; } = "";
    public static string REGISTER_ORVANTA_URL { get; private set; } = "";

    // Whole URLs built from the WEB_URL at start; they keep the global base after a regional switch.
    public static string TERMS_URL { get; private set; } = "";
    public static string SUGGEST_URL { get; private set; } = "";
    public static string FORGOT_URL { get; private set; } = "";
    public static string GUEST_URL { get; private set; } = "";
    public static string CHANGE_NICK_URL { get; private set; } = "";
    public static string SET_FB_GOOGLE_PASS_URL { get; private set; } = "";
    public static string GOOGLE_LOGIN_URL { get; private set; } = "";
    public static string APPLE_LOGIN_URL { get; private set; } = "";
    /// <summary>The caller appends the polling key.</summary>
    public static string FACEBOOK_DESKTOP_GET_TOKEN_URL { get; private set; } = "";

    // Outside links (settings; "" when not configured).
    public static string GOOGLE_PLAY_URL => link(nameof(GOOGLE_PLAY_URL));
    public static string AMAZON_STORE_URL => link(nameof(AMAZON_STORE_URL));
    public static string SAMSUNG_STORE_URL => link(nameof(SAMSUNG_STORE_URL));
    public static string HUAWEI_STORE_URL => link(nameof(HUAWEI_STORE_URL));
    public static string APPLE_STORE_URL => link(nameof(APPLE_STORE_URL));
    public static string APPLE_OSX_STORE_URL => link(nameof(APPLE_OSX_STORE_URL));
    public static string STEAM_STORE_URL => link(nameof(STEAM_STORE_URL));
    public static string WINDOWS_STORE_URL => link(nameof(WINDOWS_STORE_URL));
    public static string ANDROID_APP_PAGE_URL => link(nameof(ANDROID_APP_PAGE_URL));
    public static string APPLE_APP_PAGE_URL => link(nameof(APPLE_APP_PAGE_URL));
    public static string WINDOWS_APP_PAGE_URL => link(nameof(WINDOWS_APP_PAGE_URL));
    public static string CHAT_CHANNEL_URL => link(nameof(CHAT_CHANNEL_URL));
    public static string CHAT_CHANNEL_CHINA_URL => link(nameof(CHAT_CHANNEL_CHINA_URL));
    public static string YOUTUBE_GAMEPLAY => link(nameof(YOUTUBE_GAMEPLAY));
    /// <summary>The product's web address that invitation links start with.</summary>
    public static string PRODUCT_WEB_URL => link(nameof(PRODUCT_WEB_URL));

    private static string link(string name) => AppSettings.Get(name) ?? "";

    /// <summary>The edition now in force.</summary>
    public static Edition currentEdition { get { lock (sync) return edition; } }

    private static void init(Edition e)
    {
        lock (sync)
        {
            edition = e;
            logsSetting = AppSettings.Get("LOGS_ENABLED") == "true";
            ZEV_HOST = setting("ZEV_HOST", DEFAULT_HOST);
            WEB_URL = setting("WEB_URL", DEFAULT_WEB_URL).TrimEnd('/');
            CHINA_HOST = setting("CHINA_HOST", DEFAULT_HOST);
            CHINA_WEBHOST = setting("CHINA_WEBHOST", "http://" + CHINA_HOST + ":8080").TrimEnd('/');
            NOTIFICATION_SERVER = setting("NOTIFICATION_SERVER", "http://127.0.0.1:8090").TrimEnd('/');
            originZevHost = ZEV_HOST;
            originWebUrl = WEB_URL;

            REGISTER_URL = "/Auth/registermobile/aff/" + e.OS + "_gorvani";
            REGISTER_STEAM_URL = "/Auth/registersteam/aff/" + e.OS + "_gorvani";
            REGISTER_HUAWEI_URL = "/Auth/registerhuawei/gameID/" + e.GAME_ID;
            REGISTER_ORVANTA_URL = "/Auth/registerorvanta/gameID/" + e.GAME_ID;

            var web = WEB_URL;
            TERMS_URL = web + "/Help/terms";
            SUGGEST_URL = web + "/Help/gameerr";
            FORGOT_URL = web + "/Auth/mobileforgot";
            GUEST_URL = web + "/Auth/guestmobilelogin";
            CHANGE_NICK_URL = web + "/Users/changemobileusername";
            SET_FB_GOOGLE_PASS_URL = web + "/Auth/setfbpass/";
            GOOGLE_LOGIN_URL = web + "/Auth/registergoogle/gameID/" + e.GAME_ID;
            APPLE_LOGIN_URL = web + "/Auth/registerapple/gameID/" + e.GAME_ID;
            FACEBOOK_DESKTOP_GET_TOKEN_URL = web + "/Facebook/desktopappgettoken" + "/key/";
        }
    }

    private static string setting(string name, string fallback)
    {
        var v = AppSettings.Get(name);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }

    /// <summary>
    /// The regional switch made when a language is chosen: "ZH" with USE_CHINA_SERVER moves the
    /// game server and the web service to the regional hosts, any other code restores the start values.
    /// Whole URLs built at start keep the global base.
    /// </summary>
    public static void applyRegionalSwitch(string langCode)
    {
        lock (sync)
        {
            if (langCode == "ZH" && edition.USE_CHINA_SERVER)
            {
                ZEV_HOST = CHINA_HOST;
                WEB_URL = CHINA_WEBHOST;
            }
            else
            {
                ZEV_HOST = originZevHost;
                WEB_URL = originWebUrl;
            }
        }
    }

    /// <summary>Test hook: runs the initialiser again with another edition (settings re-read); dispose to go back.</summary>
    internal static IDisposable useEdition(Edition e)
    {
        var previous = currentEdition;
        init(e);
        return new Restore(previous);
    }

    /// <summary>Test hook: the built-in edition with the settings read again.</summary>
    [SingletonReset]
    internal static void resetForTest() => init(Edition.BuiltIn);

    /// <summary>Test hook: runs the initialiser again, e.g. after changing settings.</summary>
    internal static void reload() => init(currentEdition);

    private sealed class Restore(Edition previous) : IDisposable
    {
        private int done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) init(previous);
        }
    }
}
