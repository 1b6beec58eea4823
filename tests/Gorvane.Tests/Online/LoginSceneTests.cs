/*
 * Runs the log-in scene on a headless host against a fake web service and checks what the player
 * sees, which requests go out and what is remembered. Routes, accounts and edition are set on the
 * rig first, because opening the scene already runs a frame and may send the remembered log-in.
 * Input then goes through fill, click and pressPopup, and pump steps frames until the answer,
 * which comes from another thread, has reached the scene. Where a test has to act before the
 * answer comes, it holds the answer back with a task or a delay.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Input;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;
using Gorvane.Tests.Init;

namespace Gorvane.Tests.Online;

public class LoginSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so accounts, routes and recorded
    /// requests start afresh, and Dispose tears the rig down after the case.
    /// </summary>
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Puts the account on the fake service and stores the same pair in the model as remembered,
    /// with id 51. Call it before rig.login, which may send the log-in in its first frame. A test
    /// can change the service's side afterwards to make the two disagree.
    /// </summary>
    private void rememberAccount(string user = "ana", string pass = "s3cret pass")
    {
        rig.routes.accounts[user] = pass;
        OnlineScene.remember(rig.model, user, pass, 51);
    }

    public static TheoryData<string, string?, bool> RememberedCases => new()
    {
        // edition, "dontLogin", whether the remembered log-in goes out
        { "desktop", null, true },
        { "desktop", "true", false },
        { "huawei", null, true },
        { "publisher", null, false },
    };

    /// <summary>
    /// A name without an arm of its own, such as "desktop", falls to the desktop edition. "huawei"
    /// is the phone edition with only ANDROID_STORE changed, so against "publisher" it shows that
    /// the store value decides whether the log-in goes out.
    /// </summary>
    private static Edition edition(string name) => name switch
    {
        "huawei" => Edition.Phone with { ANDROID_STORE = "huawei" },
        "publisher" => Edition.Phone,
        _ => Edition.Desktop,
    };

    [Theory]
    [MemberData(nameof(RememberedCases))]
    public void Remembered_log_in_goes_out_at_start_unless_suppressed(string editionName, string? dontLogin, bool sent)
    {
        rig.edition(edition(editionName));
        rememberAccount();
        // A null case opens the scene with no parameters at all, not with an empty "dontLogin".
        var scene = rig.login(dontLogin == null ? null : new() { ["dontLogin"] = dontLogin });

        // Started before the first frame: the scene waits, and the cover follows from the next frame.
        Assert.Equal(sent, scene.logginIn);
        rig.host.Step();
        Assert.Equal(sent, OnlineRig.shown("WaitingCanvas"));
        if (sent)
        {
            // rig.last throws when no request matches, so the arrival is awaited before the
            // address is read.
            Assert.True(rig.web.WaitForRequests(1, Waits.Long));
            var v = rig.last(FakeAccountRoutes.LOGIN).PathValues(FakeAccountRoutes.LOGIN);
            Assert.Equal(("ana", "s3cret pass", "gorvani", "True"), (v["username"], v["password"], v["gameID"], v["restoreIAP"]));
            Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        }
        else
        {
            // Nothing is expected to happen, so there is no condition to pump for; five more
            // frames give an unwanted request the chance to show up before the count is checked.
            rig.host.Step(5);
            Assert.Equal(0, rig.requests(FakeAccountRoutes.LOGIN));
            // The form opens by itself everywhere but in the publisher's edition.
            Assert.Equal(editionName != "publisher", OnlineRig.shown("LoginCanvas"));
        }
    }

    [Fact]
    public void A_dropped_client_does_not_log_in_by_itself()
    {
        // The account is remembered here so that clientDropped is what holds the log-in back, not
        // the lack of an account.
        rememberAccount();
        rig.model.clientDropped = true;
        var scene = rig.login();
        Assert.False(scene.logginIn);
    }

    /// <summary>
    /// Lengths 3 and 4 lie on either side of the limit: "abc" is refused and "abcd" passes. Each
    /// field is judged by itself, and one short field is enough to keep the request from going out.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", true, true)]
    [InlineData("abc", "abcd", true, false)]
    [InlineData("abcd", "abc", false, true)]
    public void Short_user_name_or_password_shows_the_message_and_sends_nothing(string user, string pass, bool userError, bool passError)
    {
        rig.login();
        rig.fill(("UsernameInput", user), ("PasswordInput", pass));
        rig.click("LoginButton");
        const string msg = "Enter at least 4 symbols";
        Assert.Equal(userError ? msg : "", OnlineRig.text("UsernameErrorText"));
        Assert.Equal(passError ? msg : "", OnlineRig.text("PasswordErrorText"));
        rig.host.Step(3);
        Assert.Empty(rig.web.Requests);
    }

    /// <summary>
    /// The second and third rows each change one value of the first: role "1" or external_id "77"
    /// is enough to stop the remembering. An external_id of "0" counts as none and ends up as an
    /// empty string.
    /// </summary>
    public static TheoryData<string, bool, bool, string> AnswerCases => new()
    {
        // answer, lobby loaded, remembered afterwards, external id kept
        { """{"nickname":"ana","password":"pw1","id":"51","role":"2","external_id":"0","coins":"120"}""", true, true, "" },
        { """{"nickname":"ana","password":"pw1","id":"51","role":"1","external_id":"0"}""", true, false, "" },
        { """{"nickname":"ana","password":"pw1","id":"51","role":"2","external_id":"77"}""", true, false, "77" },
        { "{}", true, false, "" },
    };

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void Log_in_answer_fills_the_profile_and_remembers_only_own_registered_accounts(string answer, bool lobby, bool remembered, string externalID)
    {
        rig.web.Route(FakeAccountRoutes.LOGIN, 200, answer);
        rig.login();
        // The typed pair differs from the one in the answer, so the asserts on "ana" and "pw1"
        // prove that the answer's values are remembered and not those of the form.
        rig.fill(("UsernameInput", "typed"), ("PasswordInput", "typedpw"));
        rig.click("LoginButton");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY) == lobby);
        Assert.Null(Scenes.getSceneParameters());
        var p = rig.model.selfPlayerInfo;
        Assert.Equal(externalID, p.externalID);
        Assert.False(p.vip);
        Assert.Equal(remembered ? 1 : 0, rig.model.GetInt(PreferenceKeys.rememberMe(rig.suffix)));
        if (remembered)
        {
            // The preference keys are built per server: rig.suffix is the model's server id, and a
            // key made with another suffix would read another entry.
            Assert.Equal(("ana", "pw1", 51), (rig.model.GetString(PreferenceKeys.rememberMeUsername(rig.suffix)),
                rig.model.GetString(PreferenceKeys.rememberMePassword(rig.suffix)), rig.model.GetInt(PreferenceKeys.rememberMeID(rig.suffix))));
            Assert.Equal(120, rig.model.numCoins);
        }
        // An empty object still leads to the lobby, and the fields it lacks become empty strings
        // and zeros, not nulls.
        if (answer == "{}")
        {
            Assert.Equal(("", "", 0, 0, 0, ""), (p.nickname, p.password, p.id, p.role, rig.model.numCoins, p.avatar));
        }
    }

    [Fact]
    public void Answer_1_clears_the_remembered_log_in_and_says_so()
    {
        // The model remembers "old" while the service now expects "changed", so the log-in that
        // goes out on opening is refused without any click.
        rememberAccount(pass: "old");
        rig.routes.accounts["ana"] = "changed";
        var scene = rig.login();
        Assert.True(rig.answered(() => OnlineRig.popupShown));
        Assert.Equal("Wrong username or password", OnlineRig.popupText);
        Assert.False(scene.logginIn);
        Assert.Equal(0, rig.model.GetInt(PreferenceKeys.rememberMe(rig.suffix)));
        Assert.Equal(OnlineScene.SCENE_NAME, Scenes.currentSceneName);
    }

    public static TheoryData<FakeWebAnswer, bool> FailureCases => new()
    {
        // an HTML page instead of the answer, an error status, a page of the proxy; whether a trace line is written
        { FakeWebAnswer.Html("<html><body>Service down</body></html>"), true },
        { new FakeWebAnswer(500, "oops"), false },
        { FakeWebAnswer.Html("<html>bad gateway</html>", 502), false },
    };

    /// <summary>
    /// The player sees the same popup in all three cases. Only the page that comes without an error
    /// status gets as far as being read, and so leaves the onLoginResult trace line.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailureCases))]
    public void Unreadable_or_failed_log_in_shows_the_failure_popup_and_stays(FakeWebAnswer answer, bool traced)
    {
        rig.web.Route(FakeAccountRoutes.LOGIN, answer);
        var scene = rig.login();
        rig.fill(("UsernameInput", "anna"), ("PasswordInput", "secret"));
        rig.click("LoginButton");
        Assert.True(rig.answered(() => OnlineRig.popupShown));
        Assert.Equal("Login failed. Please ensure you have internet connection and try again", OnlineRig.popupText);
        Assert.False(scene.logginIn);
        Assert.Equal(OnlineScene.SCENE_NAME, Scenes.currentSceneName);
        Assert.Equal(traced, Utils.traceTexts.Contains("[ERROR]onLoginResult:"));
    }

    [Fact]
    public void Log_in_time_out_shows_the_failure_popup()
    {
        var gate = new TaskCompletionSource();
        // The answer hangs on a task that is not yet complete, so it cannot arrive before the
        // time-out does.
        rig.web.Route(FakeAccountRoutes.LOGIN, new FakeWebAnswer(200, "1") { Hold = gate.Task });
        var scene = rig.login();
        rig.fill(("UsernameInput", "anna"), ("PasswordInput", "secret"));
        rig.click("LoginButton");
        // The request has to be under way before the clock moves. The host's time then jumps half
        // a second past the limit, so the test need not sit through the time-out.
        Assert.True(rig.web.WaitForRequests(1, Waits.Long));
        rig.host.Advance(OnlineWeb.TIMEOUT + 0.5);
        Assert.Equal("Login failed. Please ensure you have internet connection and try again", OnlineRig.popupText);
        Assert.False(scene.logginIn);
        // Completes the held answer so that the fake service is not left waiting on it when the
        // rig is disposed.
        gate.SetResult();
    }

    [Fact]
    public void A_slow_answer_keeps_the_cover_until_it_arrives()
    {
        rig.routes.accounts["anna"] = "secret";
        // The delay of 300 ms keeps the answer outstanding while the next frame is checked for the
        // cover.
        rig.web.Route(FakeAccountRoutes.LOGIN, r => new FakeWebAnswer(200, FakeAccountRoutes.accountJson("anna", "secret")) { Delay = TimeSpan.FromMilliseconds(300) });
        rig.login();
        rig.fill(("UsernameInput", "anna"), ("PasswordInput", "secret"));
        rig.click("LoginButton");
        rig.host.Step();
        Assert.True(OnlineRig.shown("WaitingCanvas"));
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
    }

    [Fact]
    public void Escape_while_waiting_goes_back_to_the_menu_and_drops_the_answer()
    {
        var gate = new TaskCompletionSource();
        rig.web.Route(FakeAccountRoutes.LOGIN, new FakeWebAnswer(200, FakeAccountRoutes.accountJson("ana", "x")) { Hold = gate.Task });
        rememberAccount();
        rig.login();
        Assert.True(rig.web.WaitForRequests(1, Waits.Long));
        // Press and release are reported in separate frames, so that one frame sees the key down;
        // the two frames after that let the menu load.
        InputSystem.Current.ReportKey(Key.Escape, true);
        rig.host.Step();
        InputSystem.Current.ReportKey(Key.Escape, false);
        rig.host.Step(2);
        Assert.Equal(InitScene.SCENE_NAME, Scenes.currentSceneName);
        // The answer is let go only after the log-in scene has been left. Ten frames give it time
        // to do harm: it must neither load the lobby nor fill in the profile's first name.
        gate.SetResult();
        rig.host.Step(10);
        Assert.Equal(InitScene.SCENE_NAME, Scenes.currentSceneName);
        Assert.Equal("", rig.model.selfPlayerInfo.firstName ?? "");
    }

    public static TheoryData<string?, string, string?> LostPasswordCases => new()
    {
        // typed address (null: button 1), answer, what shows afterwards
        { null, "9", null },
        { "not-an-address", "9", "Enter you email and we will send you a new password\n\n<color=highlight>Invalid email</color>" },
        { "ana@example.com", "9", "New password was sent" },
        { "ana@example.com", "1", "Enter you email and we will send you a new password\n\n<color=highlight>The email does not exist</color>" },
        { "ana@example.com", "7", null },
        { "ana@example.com", "HTTP500", "Sending failed. Please try again" },
    };

    [Theory]
    [MemberData(nameof(LostPasswordCases))]
    public void Lost_password_prompt_answers(string? address, string answer, string? shown)
    {
        rig.web.Route(FakeAccountRoutes.FORGOT, answer == "HTTP500" ? new FakeWebAnswer(500, "") : new FakeWebAnswer(200, answer));
        rig.login();
        rig.click("LostPasswordText");
        Assert.False(OnlineRig.popups.inputWidget!.IsFocused);
        // Button 1 leaves the prompt without an address; button 0 submits what was typed.
        rig.pressPopup(address == null ? 1 : 0, address ?? "");
        var sends = address != null && OnlineWeb.isEmail(address);
        if (sends)
        {
            Assert.True(rig.pump(() => rig.requests(FakeAccountRoutes.FORGOT) == 1));
            rig.host.Step(3);
            // Answers "9", "1" and the error status bring up a popup to wait for. For "7" none is
            // expected, so the three frames above are the only wait.
            if (shown != null) Assert.True(rig.pump(() => OnlineRig.popupShown));
            Assert.Equal("ana@example.com", rig.last(FakeAccountRoutes.FORGOT).PathValues(FakeAccountRoutes.FORGOT)["email"]);
        }
        else
        {
            rig.host.Step(3);
            Assert.Equal(0, rig.requests(FakeAccountRoutes.FORGOT));
        }
        // The expected texts carry a placeholder tag, replaced here by the one built from the
        // popup's own colour, so a new colour does not break the cases. A null expectation is
        // compared as "", which popupText returns when no popup is up.
        var highlight = PopupManager.ColorToRichTextTag(OnlineRig.popups.textHighlightColor);
        Assert.Equal((shown ?? "").Replace("<color=highlight>", highlight), OnlineRig.popupText);
    }

    [Fact]
    public void Menu_online_button_opens_the_log_in()
    {
        // The menu's check for a scene is pointed at the scene manager's registrations, which is
        // where the rig puts the online scenes. It is set before the menu loads.
        InitScene.sceneInBuild = Platform.Core.SceneManager.IsRegistered;
        var menu = rig.init.loadMenu();
        menu.onOnlineClick();
        rig.host.Step(3);
        Assert.Equal(OnlineScene.SCENE_NAME, Scenes.currentSceneName);
        Assert.True(OnlineRig.shown("LoginCanvas"));
    }

    /// <summary>
    /// The cases vary only OS and store on the desktop edition. For example, "android" with
    /// "huawei" shows the guest and Huawei buttons plus the exit button, while "apple" shows just
    /// the Google one of these.
    /// </summary>
    [Theory]
    [InlineData("windows", "", false, true, false)]
    [InlineData("apple", "", true, false, false)]
    [InlineData("android", "huawei", false, true, true)]
    public void Opened_form_shows_the_routes_of_the_edition(string os, string store, bool google, bool guest, bool huawei)
    {
        rig.edition(Edition.Desktop with { OS = os, ANDROID_STORE = store });
        rig.login();
        Assert.Equal((google, guest, huawei, false, false), (OnlineRig.shown("GoogleButton"), OnlineRig.shown("GuestButton"),
            OnlineRig.shown("HuaweiButton"), OnlineRig.shown("AppleButton"), OnlineRig.shown("LoginRegisterButton")));
        Assert.Equal(os == "android", OnlineRig.shown("ExitButton"));
        Assert.Equal("", OnlineRig.text("UsernameErrorText"));
    }
}
