/*
 * Checks the scene that registers a store account with the game server and signs the player in.
 * Opening the scene asks the static SteamScene.identity for a profile, builds a registration
 * address from the ID, nickname, full name and avatar, and sends it. The answer then loads the
 * lobby, shows a popup or leaves the waiting cover up. Each test sets the fake identity and the
 * web route before calling open, because the fake calls back during the request itself.
 */
using System.Text;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

public class SteamSceneTests : IDisposable
{
    private const string ROUTE = "/Auth/registersteam/aff/";
    private readonly OnlineRig rig = new();
    private readonly FakeStoreIdentity store = new();

    /// <summary>
    /// The scene reads its identity from a static member, so the fake has to be in place before any
    /// test opens the scene.
    /// </summary>
    public SteamSceneTests() => SteamScene.identity = store;

    public void Dispose()
    {
        // The fake sits in static state that outlives this instance, so it is reset here to keep
        // it from reaching a later test.
        SteamScene.resetForTest();
        rig.Dispose();
    }

    /// <summary>A store account whose profile outcome the test picks; it calls exactly one of the three.</summary>
    private sealed class FakeStoreIdentity : IStoreIdentity
    {
        public string id { get; set; } = "7656";
        public string name { get; set; } = "Red Fox";
        /// <summary>
        /// The avatar address in this document is the one a successful sign-in must place in the
        /// player's info.
        /// </summary>
        public string? profile = "<profile><avatarFull>http://127.0.0.1/a.png</avatarFull><realname>Ana Lis</realname></profile>";
        public string outcome = "result";

        /// <summary>
        /// Calls back before returning. An outcome that matches no case, such as "none", calls
        /// nothing, which leaves the scene waiting.
        /// </summary>
        public void requestProfile(Behaviour host, Action<string?> result, Action<string?> failed, Action timedOut)
        {
            switch (outcome)
            {
                case "result": result(profile); break;
                case "failed": failed("503"); break;
                case "timeout": timedOut(); break;
            }
        }
    }

    private SteamScene open() => rig.open<SteamScene>(SteamScene.SCENE_NAME);

    private static bool covered => GameObject.Find("WaitingCanvas") != null;

    /// <summary>
    /// Returns the path from "id" onwards, still escaped: ".../id/7656/username/Ana" gives id,
    /// 7656, username, Ana. AbsolutePath stops at a query or fragment, so an unescaped ? or # in a
    /// value would cut the list short and fail the test.
    /// </summary>
    private static string[] segments(string url)
    {
        var path = new Uri(url).AbsolutePath;
        var at = path.IndexOf("/id/", StringComparison.Ordinal);
        return path[(at + 1)..].Split('/');
    }

    /// <summary>
    /// Spaces and characters such as % | &lt; &gt; are dropped from a nickname, so "50%|&lt;ok&gt;"
    /// becomes 50ok, while ? and # are kept and escaped. An empty nickname falls back to the full
    /// name, and a full name holding a slash or colon becomes "user".
    /// </summary>
    public static TheoryData<string, string, string[]> AddressCases => new()
    {
        // nickname, full name → id, nickname, name segments (as sent)
        { "Red Fox", "Ana Lis", new[] { "id", "7656", "username", "RedFox", "name", "AnaLis" } },
        { "", "A/B", new[] { "id", "7656", "username", "user", "name", "user" } },
        { "", "Ana", new[] { "id", "7656", "username", "Ana", "name", "Ana" } },
        { "a?b#c", "x:y", new[] { "id", "7656", "username", "a%3Fb%23c", "name", "user" } },
        { "50%|<ok>", "Bo", new[] { "id", "7656", "username", "50ok", "name", "Bo" } },
    };

    [Theory]
    [MemberData(nameof(AddressCases))]
    public void The_address_strips_then_escapes_each_value(string nick, string name, string[] expected)
    {
        var url = SteamScene.registerUrl("7656", nick, name, "http://127.0.0.1/a b.png");
        Assert.StartsWith(Config.WEB_URL + Config.REGISTER_STEAM_URL + "/id/", url);
        var s = segments(url);
        Assert.Equal(expected, s[..6]);
        Assert.Equal("avatar", s[6]);
        // Four pairs of label and value make eight segments; a raw slash in any value would add
        // another.
        Assert.Equal(8, s.Length);
        // Base64 may contain a slash, plus or equals sign, so the segment is unescaped before it
        // is decoded.
        Assert.Equal("http://127.0.0.1/a b.png", Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(s[7]))));
    }

    /// <summary>
    /// A missing element reads as an empty string, even in an empty profile, but a different root
    /// element, plain text or an empty document must throw.
    /// </summary>
    public static TheoryData<string, string, string?> ProfileCases => new()
    {
        // document → avatar, full name (null: unreadable)
        { "<profile><avatarFull>http://x/a.png</avatarFull><realname>Ana</realname></profile>", "http://x/a.png", "Ana" },
        { "<profile><realname>Ana</realname></profile>", "", "Ana" },
        { "<profile/>", "", "" },
        { "<other><realname>Ana</realname></other>", "", null },
        { "not xml", "", null },
        { "", "", null },
    };

    [Theory]
    [MemberData(nameof(ProfileCases))]
    public void The_profile_document_gives_avatar_and_name(string doc, string avatar, string? name)
    {
        if (name == null)
        {
            // Accepts any exception type, since the rows fail for different reasons.
            Assert.ThrowsAny<Exception>(() => StoreProfile.parse(doc));
            return;
        }
        Assert.Equal((avatar, name), StoreProfile.parse(doc));
    }

    [Theory]
    [InlineData("result", "AnaLis")]
    [InlineData("failed", "")]
    [InlineData("timeout", "")]
    [InlineData("unreadable", "")]
    public void Every_profile_outcome_goes_on_to_register(string outcome, string sentName)
    {
        // The held task never completes, so no answer can lift the cover or change the scene while
        // the request is examined.
        rig.web.Route(ROUTE, new FakeWebAnswer(200, "0") { Hold = new TaskCompletionSource().Task });
        store.outcome = outcome == "unreadable" ? "result" : outcome;
        // The store reports success here but the text is broken XML, so the scene itself must cope
        // with the parse failure and register without a full name.
        if (outcome == "unreadable") store.profile = "<oops";
        open();
        Assert.True(covered);
        Assert.True(rig.web.WaitForRequests(1));
        var s = rig.last(ROUTE).Path.Split('/');
        Assert.Equal(sentName, s[Array.IndexOf(s, "name") + 1]);
    }

    [Fact]
    public void No_store_account_waits_under_the_cover()
    {
        store.outcome = "none";
        open();
        // Nothing will happen that could be waited for, so a fixed number of steps gives a stray
        // request the chance to appear.
        rig.host.Step(5);
        Assert.Empty(rig.web.Requests);
        Assert.True(covered);
    }

    /// <summary>
    /// A complete answer of six fields starting with 9 signs in even with status 500. Otherwise the
    /// status picks the message: 200 quotes the body, and an error status gives its code and
    /// reason.
    /// </summary>
    public static TheoryData<int, string, string, bool> AnswerCases => new()
    {
        // status, body → popup, lobby loaded
        { 200, "9,Ace,77,x,150,1010", "", true },
        { 500, "9,Ace,77,x,150,1010", "", true },
        { 200, "9,Ace,77,x,150", "Login failed. Response error: 9,Ace,77,x,150", false },
        { 500, "9,Ace,77", "Register failed. Reason: 500 Internal Server Error", false },
        { 503, "", "Register failed. Reason: 503 Service Unavailable", false },
    };

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void The_registration_answer_signs_in_or_explains(int status, string body, string popup, bool lobby)
    {
        rig.web.Route(ROUTE, status, body);
        open();
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY || OnlineRig.popupShown));
        Assert.Equal(lobby, Scenes.currentSceneName == OnlineRig.LOBBY);
        if (!lobby)
        {
            Assert.Equal(popup, OnlineRig.popupText);
            // The cover may outlast the popup's appearance by a moment, so two more steps run
            // before it is checked.
            rig.host.Step(2);
            Assert.False(covered);
            return;
        }
        var self = rig.model.selfPlayerInfo;
        // The external ID is the store's 7656, not the x in the answer's fourth field, and the
        // avatar comes from the profile document.
        Assert.Equal(("Ace", 77, 1010, "7656", ModelLocator.ROLE_REGISTERED, "http://127.0.0.1/a.png"),
            (self.nickname, self.id, self.eloPoints, self.externalID, self.role, self.avatar));
        Assert.Equal(150, rig.model.numCoins);
    }

    [Fact]
    public void An_answer_not_beginning_with_nine_keeps_the_cover()
    {
        rig.web.Route(ROUTE, 200, "<html>x</html>");
        open();
        Assert.True(rig.web.WaitForRequests(1));
        // Neither a popup nor a scene change is expected, so the test steps a fixed number of
        // times instead of pumping for a condition.
        rig.host.Step(10);
        Assert.True(covered);
        Assert.False(OnlineRig.popupShown);
    }

    /// <summary>
    /// The body decides here, so nickname_taken leads to the same prompt whether it comes with 200
    /// or 409.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(409)]
    public void A_taken_nickname_asks_for_another_and_sends_it(int status)
    {
        // The first request carries the store's name and is refused; only an address containing
        // the newly typed Ace2 signs in.
        rig.web.Route(ROUTE, r => r.Path.Contains("/username/Ace2/") ? new FakeWebAnswer(200, "9,Ace2,5,x,1,2") : new FakeWebAnswer(status, "nickname_taken"));
        open();
        Assert.True(rig.pump(() => OnlineRig.popupShown));
        // The popup quotes the nickname as the store gave it, with its space, although the address
        // was sent without one.
        Assert.Contains("'Red Fox' Nickname is taken", OnlineRig.popupText);
        Assert.True(covered);
        rig.pressPopup(0, "Ace2");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        Assert.Equal("Ace2", rig.model.selfPlayerInfo.nickname);
    }

    [Fact]
    public void Back_logs_out_to_the_first_scene()
    {
        // Registration is left unanswered, so the click on Back happens while the scene is still
        // waiting.
        rig.web.Route(ROUTE, new FakeWebAnswer(200, "0") { Hold = new TaskCompletionSource().Task });
        open();
        rig.click("BackButton");
        // The click only queues the scene change; this carries it out before the name is read.
        Scenes.processPendingLoad();
        Assert.Equal(InitScene.SCENE_NAME, Scenes.currentSceneName);
    }
}
