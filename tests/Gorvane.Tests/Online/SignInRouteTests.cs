/*
 * Drives the login scene through OnlineRig and checks how each sign-in route turns a server answer
 * into a lobby load or a popup. A test first sets the edition, the static services and the fake
 * web routes, then opens the scene. It then clicks a button or sets one of the static hand-over
 * values on OnlineScene, as a returning platform sign-in would. Pumping the rig lets the scene
 * take up the value, send its request and settle, after which the test reads the player model, the
 * popup and the recorded requests.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

/// <summary>A platform sign-in that a test finishes or cancels.</summary>
internal sealed class ScriptedSignIn : IPlatformSignIn
{
    /// <summary>
    /// Kept in call order and compared as a whole list, so a second start from one click would fail
    /// the test.
    /// </summary>
    public readonly List<SignInRoute> started = new();
    /// <summary>
    /// Null until start has run; a later start replaces it.
    /// </summary>
    public Action? cancel;

    /// <summary>
    /// Returns without finishing anything, so the sign-in stays open until the test sets a
    /// hand-over value or invokes the stored callback.
    /// </summary>
    public void start(SignInRoute route, Action cancelled)
    {
        started.Add(route);
        cancel = cancelled;
    }
}

public class SignInRouteTests : IDisposable
{
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds a hand-over address beneath the Google login endpoint, which is the form the scene
    /// accepts.
    /// </summary>
    private string google(string rest = "/token/abc") => Config.GOOGLE_LOGIN_URL + rest;

    [Fact]
    public void Google_button_without_a_provider_cancels_at_once()
    {
        // No platformSignIn is assigned in this test, so the click has nothing to start and must
        // leave the scene idle, with the button usable again and no request sent.
        rig.edition(Edition.Desktop with { OS = "apple" });
        var scene = rig.login();
        rig.click("GoogleButton");
        Assert.False(scene.logginIn);
        Assert.True(OnlineRig.interactable("GoogleButton"));
        Assert.Empty(rig.web.Requests);
    }

    /// <summary>
    /// An answer signs in only if it starts with 9 and has six or seven comma-separated fields.
    /// "9,Rook,51,0,120,1000" gives nickname Rook, id 51, 120 coins and 1000 rating points; a
    /// seventh field is the password. Five fields, a leading 8 or a bare word all end in the same
    /// popup.
    /// </summary>
    public static TheoryData<string, bool, string> GoogleAnswers => new()
    {
        // answer, lobby, popup
        { "9,Rook,51,0,120,1000", true, "" },
        { "9,Rook,51,0,120,1000,pw7", true, "" },
        { "9,Rook,51,0,120", false, "Login failed. Please ensure you have internet connection and try again" },
        { "8,Rook,51,0,120,1000", false, "Login failed. Please ensure you have internet connection and try again" },
        { "failed", false, "Login failed. Please ensure you have internet connection and try again" },
        { "invalid_request", false, "Login failed. Please ensure you have internet connection and try again" },
    };

    [Theory]
    [MemberData(nameof(GoogleAnswers))]
    public void Google_answer_with_six_or_seven_fields_signs_in(string answer, bool lobby, string popup)
    {
        var signIn = new ScriptedSignIn();
        OnlineServices.platformSignIn = signIn;
        rig.edition(Edition.Desktop with { OS = "apple" });
        rig.web.Route(FakeAccountRoutes.GOOGLE, 200, answer);
        var scene = rig.login();
        rig.click("GoogleButton");
        // The sign-in has started but not finished, so the scene must count as logging in and the
        // button must be locked.
        Assert.Equal(new[] { SignInRoute.Google }, signIn.started);
        Assert.True(scene.logginIn);
        Assert.False(OnlineRig.interactable("GoogleButton"));
        // Stands for the provider's return; the scene notices the value while the rig is pumped.
        OnlineScene.GOOGLE_LOGIN_MAIN_THREAD.set(google());
        // Waits for either ending, so that a failing row stops too; the next assertion decides
        // whether it was the right one.
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY || OnlineRig.popupShown));
        Assert.Equal(lobby, Scenes.currentSceneName == OnlineRig.LOBBY);
        var p = rig.model.selfPlayerInfo;
        if (lobby)
        {
            // The fourth field, 0, means no external ID and is expected as an empty string.
            Assert.Equal(("Rook", 51, "", 120, 1000), (p.nickname, p.id, p.externalID, rig.model.numCoins, p.eloPoints));
            Assert.Equal(answer.EndsWith("pw7") ? "pw7" : "", p.password);
            Assert.True(rig.model.loggedWithGoogle);
            // A Google sign-in must not switch on the remember-me preference.
            Assert.Equal(0, rig.model.GetInt(PreferenceKeys.rememberMe(rig.suffix)));
        }
        else
        {
            Assert.Equal(popup, OnlineRig.popupText);
            Assert.True(OnlineRig.interactable("GoogleButton"));
            Assert.False(scene.logginIn);
        }
        // The hand-over must be consumed on success and on failure alike, because the field is
        // static and a value left in it could be taken up again.
        Assert.Equal("", OnlineScene.GOOGLE_LOGIN_MAIN_THREAD.peek());
    }

    [Fact]
    public void Hand_over_outside_the_sign_in_endpoint_is_not_requested()
    {
        rig.login();
        // This address does not begin with the Google login endpoint, so the scene must refuse it
        // with the popup and never contact the web server.
        OnlineScene.GOOGLE_LOGIN_MAIN_THREAD.set("http://127.0.0.2:1/steal");
        rig.host.Step(3);
        Assert.Empty(rig.web.Requests);
        Assert.Equal("Login failed. Please ensure you have internet connection and try again", OnlineRig.popupText);
    }

    [Theory]
    [InlineData("choose_nickname", "")]
    [InlineData("nickname_taken", "Nickname is taken")]
    public void Google_nickname_prompt_renews_the_request_without_spaces(string answer, string error)
    {
        // Counts requests so that the first gets the nickname prompt and the second, sent after
        // the popup, gets a full answer.
        var calls = 0;
        rig.login();
        // The prompt is exercised through the Apple hand-over, which is why the Apple flag is the
        // one expected at the end.
        OnlineScene.APPLE_LOGIN_MAIN_THREAD.set(Config.APPLE_LOGIN_URL + "/token/t");
        rig.web.Route(FakeAccountRoutes.APPLE, _ => new FakeWebAnswer(200, calls++ == 0 ? answer : "9,Rook,51,0,120,1000"));
        Assert.True(rig.pump(() => OnlineRig.popupShown));
        var highlight = PopupManager.ColorToRichTextTag(OnlineRig.popups.textHighlightColor);
        // With choose_nickname the error is empty, so the colour tags are still present but
        // enclose nothing.
        Assert.Equal("Select username\n\n" + highlight + error + "</color>", OnlineRig.popupText);
        rig.pressPopup(0, " Ro ok ");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        // The typed " Ro ok " loses its outer and inner spaces and is appended to the renewed
        // request as /nickname/Rook.
        Assert.EndsWith("/nickname/Rook", rig.last(FakeAccountRoutes.APPLE).Path);
        Assert.True(rig.model.loggedWithApple);
        Assert.False(rig.model.loggedWithGoogle);
    }

    /// <summary>
    /// Each row is an answer and the start of the expected popup. HTTP500 is a marker that the test
    /// turns into a status 500 with an empty body, and an empty popup means the lobby must load.
    /// The JSON numbers arrive as strings, so "4411" must be parsed to 4411.
    /// </summary>
    public static TheoryData<string, string> GuestAnswers => new()
    {
        { "[]", "You cant use guest account anymore. Please register" },
        { "HTTP500", "Guest login failed. Please try again" },
        { "<html>oops</html>", "Login failed. Please ensure you have internet connection and try again\n" },
        { """{"nickname":"Guest4411","id":"4411","role":"1","coins":"5","external_id":"0"}""", "" },
    };

    [Theory]
    [MemberData(nameof(GuestAnswers))]
    public void Guest_button_stays_disabled_after_its_request(string answer, string popup)
    {
        // The answer waits until the test has seen the request in flight: a quick loopback answer must not
        // settle the scene before the check.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Hold applies to both kinds of answer, so neither can reach the scene before the gate
        // opens.
        rig.web.Route(FakeAccountRoutes.GUEST, (answer == "HTTP500" ? new FakeWebAnswer(500, "") : new FakeWebAnswer(200, answer)) with { Hold = gate.Task });
        var scene = rig.login();
        rig.click("GuestButton");
        Assert.True(rig.web.WaitForRequests(1));
        rig.host.Step(3);
        Assert.True(scene.logginIn);
        Assert.False(OnlineRig.interactable("GuestButton"));
        gate.SetResult();
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY || OnlineRig.popupShown));
        if (popup == "")
        {
            Assert.Equal(("Guest4411", 4411, 5), (rig.model.selfPlayerInfo.nickname, rig.model.selfPlayerInfo.id, rig.model.numCoins));
            Assert.Equal(0, rig.model.GetInt(PreferenceKeys.rememberMe(rig.suffix)));
            return;
        }
        // Only the beginning is compared, because the popup for the unreadable HTML answer may
        // carry further text after its line break.
        Assert.StartsWith(popup, OnlineRig.popupText);
        Assert.False(scene.logginIn);
        // The scene is no longer logging in, yet the guest button stays locked, unlike the Google
        // button, which is released after a failure.
        Assert.False(OnlineRig.interactable("GuestButton"));
        if (answer.StartsWith('<')) Assert.Contains("[ERROR]onGuestLoginResult:", Utils.traceTexts);
    }

    /// <summary>
    /// Here the password field is required: the six fields that satisfy the Google route fail on
    /// this one.
    /// </summary>
    public static TheoryData<string, bool> HuaweiAnswers => new()
    {
        { "9,Rook,51,7,120,1000,pw", true },
        { "9,Rook,51,7,120,1000", false },
        { "failed", false },
    };

    [Theory]
    [MemberData(nameof(HuaweiAnswers))]
    public void Huawei_answer_needs_seven_fields_and_remembers_the_id(string answer, bool lobby)
    {
        rig.edition(Edition.Phone with { ANDROID_STORE = "huawei" });
        rig.web.Route(FakeAccountRoutes.HUAWEI, 200, answer);
        var scene = rig.login();
        // Both values are set before the rig is pumped, so the single request can carry the avatar
        // together with the ID.
        OnlineScene.LOGIN_HUAWEI_DEFAULT_AVATAR.set("avatar ref");
        OnlineScene.LOGIN_HUAWEI_PLAYER_ID.set("hw 9");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY || OnlineRig.popupShown));
        var v = rig.last(FakeAccountRoutes.HUAWEI).PathValues(FakeAccountRoutes.HUAWEI);
        Assert.Equal("hw 9", v["id"]);
        // The avatar travels as Base64 of its UTF-8 bytes, while the ID must come back with its
        // space intact.
        Assert.Equal(Convert.ToBase64String("avatar ref"u8.ToArray()), v["avatar"]);
        // The platform ID is kept on the scene even when the answer is rejected; only the
        // remembered ID depends on success.
        Assert.Equal("hw 9", scene.loggedHuaweiOrvantaPlayerID);
        Assert.Equal(lobby, Scenes.currentSceneName == OnlineRig.LOBBY);
        Assert.Equal(lobby ? 51 : 0, rig.model.GetInt(PreferenceKeys.rememberMeID(rig.suffix)));
        if (lobby) Assert.Equal(("7", "pw", true), (rig.model.selfPlayerInfo.externalID, rig.model.selfPlayerInfo.password, rig.model.loggedWithHuaweiOrvanta));
        else Assert.Equal("Login failed. Please ensure you have internet connection and try again", OnlineRig.popupText);
    }

    /// <summary>
    /// Spaces are removed before the word check, so "  ba d  " becomes "bad" and is refused under
    /// ZH. EN sends the same word, and " Ro ok " passes under ZH as "Rook".
    /// </summary>
    [Theory]
    [InlineData("EN", "  ba d  ", true)]
    [InlineData("ZH", "  ba d  ", false)]
    [InlineData("ZH", " Ro ok ", true)]
    public void Huawei_nickname_prompt_strips_spaces_and_filters_ZH_words(string lang, string typed, bool sent)
    {
        rig.edition(Edition.Phone with { ANDROID_STORE = "huawei" });
        Texts.inst.Load("", lang, true);
        Texts.inst.LoadBadWords("bad");
        // A request without a username segment is told to choose a nickname; the renewed one,
        // which has the segment, signs in.
        rig.web.Route(FakeAccountRoutes.HUAWEI, r => new FakeWebAnswer(200, r.Path.Contains("/username/") ? "9,Rook,51,0,1,1000,pw" : "nickname_empty"));
        rig.login();
        OnlineScene.LOGIN_HUAWEI_DEFAULT_PLAYER_NAME.set("Huawei Name");
        OnlineScene.LOGIN_HUAWEI_PLAYER_ID.set("51");
        Assert.True(rig.pump(() => OnlineRig.popupShown));
        // The prompt starts out filled with the name the platform supplied.
        Assert.Equal("Huawei Name", OnlineRig.popups.inputWidget!.Text);
        rig.pressPopup(0, typed);
        if (!sent)
        {
            rig.host.Step(3);
            Assert.Contains("Invalid nickname", OnlineRig.popupText);
            // The count stays at one, so the refusal happens in the client without asking the
            // server.
            Assert.Equal(1, rig.requests(FakeAccountRoutes.HUAWEI));
            return;
        }
        Assert.True(rig.pump(() => rig.requests(FakeAccountRoutes.HUAWEI) == 2));
        var v = rig.last(FakeAccountRoutes.HUAWEI).PathValues(FakeAccountRoutes.HUAWEI);
        var nick = typed.Replace(" ", "");
        // The cleaned nickname replaces both the username and the name, while the ID stays that of
        // the first request.
        Assert.Equal((nick, "51", nick), (v["username"], v["id"], v["name"]));
    }

    [Fact]
    public void Publisher_account_signs_in_instead_of_the_buttons()
    {
        rig.edition(Edition.Phone);
        // Must be set before the scene opens, since the scene then signs in by itself and hides
        // the login and button canvases.
        InitOrvanta.userInfo = new PublisherUserInfo("u 1", "Ana Lis", "tok");
        rig.web.Route(FakeAccountRoutes.PUBLISHER, 200, "9,Ana,77,0,10,1000,pw");
        var scene = rig.login();
        Assert.False(OnlineRig.shown("LoginCanvas"));
        Assert.False(OnlineRig.shown("ButtonsCanvas"));
        Assert.Contains("USERINFO: u 1 | Ana Lis", Utils.traceTexts);
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        var r = rig.last(FakeAccountRoutes.PUBLISHER);
        Assert.Equal(("u 1", "Ana Lis"), (r.PathValues(FakeAccountRoutes.PUBLISHER)["id"], r.PathValues(FakeAccountRoutes.PUBLISHER)["username"]));
        // This account has no avatar, so the last path segment is present but empty.
        Assert.EndsWith("/avatar/", r.Path);
        // The remembered ID is 77 from the answer, not the publisher's own "u 1", which is kept on
        // the scene.
        Assert.Equal(77, rig.model.GetInt(PreferenceKeys.rememberMeID(rig.suffix)));
        Assert.Equal("u 1", scene.loggedHuaweiOrvantaPlayerID);
    }

    [Fact]
    public void Publisher_account_without_a_nickname_chooses_one_on_the_publisher_route()
    {
        rig.edition(Edition.Phone);
        InitOrvanta.userInfo = new PublisherUserInfo("u1", "Ana", "tok");
        rig.login();
        Assert.True(rig.pump(() => OnlineRig.popupShown));
        rig.pressPopup(0, "Ana Lis");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        var v = rig.last(FakeAccountRoutes.PUBLISHER).PathValues(FakeAccountRoutes.PUBLISHER);
        // "Ana Lis" is sent without its space in both name segments, on the publisher route and
        // with the same account ID.
        Assert.Equal(("AnaLis", "u1", "AnaLis", ""), (v["username"], v["id"], v["name"], v["avatar"]));
    }
}
