using Gorvane.foundation;
using Gorvane.Platform.Storage;

namespace Gorvane.Tests.Foundation;

public class ConfigTests : IDisposable
{
    public ConfigTests()
    {
        AppSettings.Reset();
        AppSettings.SetOverride("ZEV_HOST", "global.test");
        AppSettings.SetOverride("WEB_URL", "http://127.0.0.1:9001/");
        AppSettings.SetOverride("CHINA_HOST", "10.0.0.7");
        AppSettings.SetOverride("CHINA_WEBHOST", "http://10.0.0.7:9002");
        Config.reload();
    }

    public void Dispose()
    {
        AppSettings.Reset();
        Config.reload();
    }

    [Fact]
    public void BuiltInEditionIsTheDesktopOne()
    {
#if EDITION_PHONE
        Assert.Same(Edition.Phone, Edition.BuiltIn);
#else
        Assert.Same(Edition.Desktop, Edition.BuiltIn);
#endif
    }

    [Fact]
    public void DesktopEditionValues()
    {
        using var _ = Config.useEdition(Edition.Desktop);
        Assert.Equal("windows", Config.OS);
        Assert.Equal("", Config.ANDROID_STORE);
        Assert.Equal("", Config.PRESELECTED_LANG);
        Assert.False(Config.USE_CHINA_SERVER);
        Assert.False(Config.ALWAYS_SHOW_ADS);
        Assert.False(Config.LOGS_ENABLED);
        Assert.True(Config.SHOW_PLATFORM_FLAGS);
        Assert.Equal("gorvani", Config.GAME_ID);
        Assert.Equal("6.6.5", Config.ORVANTA_GAME_VERSION);
        Assert.Equal("\u03FA", Config.DOLLAR);
        Assert.Equal("/Auth/registermobile/aff/windows_gorvani", Config.REGISTER_URL);
        Assert.Equal("/Auth/registersteam/aff/windows_gorvani", Config.REGISTER_STEAM_URL);
        Assert.True(Utils.isDesktop());
    }

    [Fact]
    public void PhoneEditionValues()
    {
        using var _ = Config.useEdition(Edition.Phone);
        Assert.Equal("android", Config.OS);
        Assert.Equal("orvanta", Config.ANDROID_STORE);
        Assert.Equal("ZH", Config.PRESELECTED_LANG);
        Assert.True(Config.USE_CHINA_SERVER);
        Assert.True(Config.ALWAYS_SHOW_ADS);
        Assert.True(Config.ENABLE_IAP);
        Assert.Equal("/Auth/registermobile/aff/android_gorvani", Config.REGISTER_URL);
        Assert.Equal("/Auth/registerhuawei/gameID/gorvani", Config.REGISTER_HUAWEI_URL);
        Assert.Equal("/Auth/registerorvanta/gameID/gorvani", Config.REGISTER_ORVANTA_URL);
        Assert.False(Utils.isDesktop());
    }

    [Fact]
    public void EndpointsComeFromSettingsAndFixedPathsHoldTheStartBase()
    {
        Assert.Equal("global.test", Config.ZEV_HOST);
        Assert.Equal(16100, Config.GAME_PORT);
        Assert.Equal("http://127.0.0.1:9001", Config.WEB_URL);
        Assert.Equal("http://127.0.0.1:9001/Help/gameerr", Config.SUGGEST_URL);
        Assert.Equal("http://127.0.0.1:9001/Auth/guestmobilelogin", Config.GUEST_URL);
        Assert.Equal("http://127.0.0.1:9001/Facebook/desktopappgettoken/key/", Config.FACEBOOK_DESKTOP_GET_TOKEN_URL);
    }

    [Fact]
    public void DefaultsAreLoopbackAndLinksEmpty()
    {
        AppSettings.Reset();
        var userFolder = AppSettings.UserFolder;
        AppSettings.UserFolder = Path.Combine(Path.GetTempPath(), "gorvane-no-settings-" + Guid.NewGuid());
        try
        {
            Config.reload();
            Assert.Equal("127.0.0.1", Config.ZEV_HOST);
            Assert.StartsWith("http://127.0.0.1", Config.WEB_URL);
            Assert.StartsWith("http://127.0.0.1", Config.CHINA_WEBHOST);
            Assert.Equal("", Config.STEAM_STORE_URL);
            Assert.Equal("", Config.YOUTUBE_GAMEPLAY);
        }
        finally { AppSettings.UserFolder = userFolder; }
    }

    [Fact]
    public void LogsCanBeSwitchedOnBySetting()
    {
        AppSettings.SetOverride("LOGS_ENABLED", "true");
        Config.reload();
        Assert.True(Config.LOGS_ENABLED);
    }

    public static TheoryData<bool, string[], string, string> Switches => new()
    {
        // china server on: ZH moves both, anything after brings both back
        { true, new[] { "ZH" }, "10.0.0.7", "http://10.0.0.7:9002" },
        { true, new[] { "ZH", "EN" }, "global.test", "http://127.0.0.1:9001" },
        { true, new[] { "ZH", "ZH" }, "10.0.0.7", "http://10.0.0.7:9002" },
        { true, new[] { "zh" }, "global.test", "http://127.0.0.1:9001" },
        { true, new[] { "FR" }, "global.test", "http://127.0.0.1:9001" },
        // china server off: ZH changes nothing
        { false, new[] { "ZH" }, "global.test", "http://127.0.0.1:9001" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void RegionalSwitchInThePhoneEdition(bool useChina, string[] chosen, string host, string web)
    {
        using var _ = Config.useEdition(Edition.Phone with { USE_CHINA_SERVER = useChina });
        foreach (var lang in chosen) Config.applyRegionalSwitch(lang);
        Assert.Equal(host, Config.ZEV_HOST);
        Assert.Equal(web, Config.WEB_URL);
        // Whole URLs keep the global base whatever the switch did.
        Assert.Equal("http://127.0.0.1:9001/Auth/guestmobilelogin", Config.GUEST_URL);
    }
}
