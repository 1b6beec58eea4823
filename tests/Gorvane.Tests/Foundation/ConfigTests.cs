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
    public void The_built_in_edition_is_the_desktop_one()
    {
#if EDITION_PHONE
        Assert.Same(Edition.Phone, Edition.BuiltIn);
#else
        Assert.Same(Edition.Desktop, Edition.BuiltIn);
#endif
    }

    public static TheoryData<string, Edition> EditionCases => new() { { "desktop", Edition.Desktop }, { "phone", Edition.Phone } };

    [Theory]
    [MemberData(nameof(EditionCases))]
    public void An_edition_s_links_are_built_from_its_system_and_game_id_and_it_counts_as_desktop_as_it_says(string _, Edition edition)
    {
        using var scope = Config.useEdition(edition);
        Assert.Equal("/Auth/registermobile/aff/" + Config.OS + "_" + Config.GAME_ID, Config.REGISTER_URL);
        Assert.Equal("/Auth/registersteam/aff/" + Config.OS + "_" + Config.GAME_ID, Config.REGISTER_STEAM_URL);
        Assert.Equal("/Auth/registerhuawei/gameID/" + Config.GAME_ID, Config.REGISTER_HUAWEI_URL);
        Assert.Equal("/Auth/registerorvanta/gameID/" + Config.GAME_ID, Config.REGISTER_ORVANTA_URL);
        Assert.Equal(edition.RUNS_AS_DESKTOP, Utils.isDesktop());
    }

    [Fact]
    public void Endpoints_come_from_settings_and_fixed_paths_hold_the_start_base()
    {
        Assert.Equal("global.test", Config.ZEV_HOST);
        Assert.Equal(16100, Config.GAME_PORT);
        Assert.Equal("http://127.0.0.1:9001", Config.WEB_URL);
        Assert.Equal("http://127.0.0.1:9001/Help/gameerr", Config.SUGGEST_URL);
        Assert.Equal("http://127.0.0.1:9001/Auth/guestmobilelogin", Config.GUEST_URL);
        Assert.Equal("http://127.0.0.1:9001/Facebook/desktopappgettoken/key/", Config.FACEBOOK_DESKTOP_GET_TOKEN_URL);
    }

    [Fact]
    public void Defaults_are_loopback_and_links_empty()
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
    public void Logs_can_be_switched_on_by_a_setting()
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
    public void The_phone_edition_switches_host_by_region(bool useChina, string[] chosen, string host, string web)
    {
        using var _ = Config.useEdition(Edition.Phone with { USE_CHINA_SERVER = useChina });
        foreach (var lang in chosen) Config.applyRegionalSwitch(lang);
        Assert.Equal(host, Config.ZEV_HOST);
        Assert.Equal(web, Config.WEB_URL);
        // Whole URLs keep the global base whatever the switch did.
        Assert.Equal("http://127.0.0.1:9001/Auth/guestmobilelogin", Config.GUEST_URL);
    }
}
