/*
 * Tests the registration form from the input checks to the first log-in. The constructor opens the
 * scene, so a test only fills the fields and clicks the register button. Failed checks show their
 * messages and send nothing; an accepted form disables the button and sends a request, whose
 * numbered answer decides what happens next. Answer 9 stores the account in the preferences and
 * moves to the log-in scene, which uses it at once. Tests that need the state between request and
 * answer hold the fake web answer with a task.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

public class RegisterSceneTests : IDisposable
{
    /// <summary>
    /// Shown both when the local check refuses the name and when the server gives answer 2.
    /// </summary>
    private const string UserMsg = "Enter at least 4 symbols\nEnter only letters and digits";
    private readonly OnlineRig rig = new();

    public RegisterSceneTests() => rig.open<RegisterScene>(RegisterScene.SCENE_NAME);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The terms toggle is set directly on its component, since rig.fill handles the text inputs
    /// only here.
    /// </summary>
    private void fill(string user, string pass, string pass2, string email, bool terms)
    {
        rig.fill(("UsernameInput", user), ("PasswordInput", pass), ("Password2Input", pass2), ("EmailInput", email));
        GameObject("TermsToggle").GetComponent<Toggle>()!.IsOn = terms;
    }

    /// <summary>
    /// This method hides the type of the same name inside the class, which is why the type is
    /// written with its namespace part.
    /// </summary>
    private static Platform.Core.GameObject GameObject(string name) => Platform.Core.GameObject.Find(name)!;

    /// <summary>
    /// The order is that of the expected arrays in the case tables below; both must change
    /// together.
    /// </summary>
    private static string[] errors() => new[] { "UsernameErrorText", "PasswordErrorText", "Password2ErrorText", "EmailErrorText", "TermsErrorText" }
        .Select(OnlineRig.text).ToArray();

    /// <summary>
    /// The username limits are 4 and 16: 17 letters are refused, 16 pass, and so does the
    /// four-character "ana_". An underscore is accepted, a hyphen or a space is not. Later rows
    /// fail several checks in one click, so a check that stopped at the first failure would break
    /// them.
    /// </summary>
    public static TheoryData<string, string, string, string, bool, string[]> ValidationCases => new()
    {
        // user, password, again, e-mail, terms → username, password, password2, e-mail, terms messages ("" for none; all "" sends)
        { "abcdefghijklmnopq", "abcd", "abcd", "a@b.io", true, new[] { UserMsg, "", "", "", "" } },
        { "ana-lis", "abcd", "abcd", "a@b.io", true, new[] { UserMsg, "", "", "", "" } },
        { "ana lis", "abcd", "abcd", "a@b.io", true, new[] { UserMsg, "", "", "", "" } },
        { "ana_", "abcd", "abcd", "a@b.io", true, new[] { "", "", "", "", "" } },
        { "abcdefghijklmnop", "abcd", "abcd", "a@b.io", true, new[] { "", "", "", "", "" } },
        { "ana_lis", "abc", "abd", "a@b", true, new[] { "", "Enter at least 4 symbols", "Password does not match", "Invalid email", "" } },
        { "ana_lis", "abcd", "abcd", "a@b.io", false, new[] { "", "", "", "", "Please accept terms of use" } },
        { "ana_lis", "abcd", "abcd", "ana", false, new[] { "", "", "", "Invalid email", "Please accept terms of use" } },
        { "ab", "a", "b", "", false, new[] { UserMsg, "Enter at least 4 symbols", "Password does not match", "Invalid email", "Please accept terms of use" } },
    };

    [Theory]
    [MemberData(nameof(ValidationCases))]
    public void Every_failed_check_shows_its_message_at_once(string user, string pass, string pass2, string email, bool terms, string[] expected)
    {
        // The task is never completed, so a form that passes stays in its waiting state and the
        // disabled button can be seen.
        rig.web.Route(FakeAccountRoutes.REGISTER, new FakeWebAnswer(200, "0") { Hold = new TaskCompletionSource().Task });
        fill(user, pass, pass2, email, terms);
        rig.click("RegisterButton");
        Assert.Equal(expected, errors());
        // A case without messages is one that must be sent; the same flag then decides the state
        // of the button and whether a request is expected.
        var sent = expected.All(e => e == "");
        Assert.Equal(!sent, OnlineRig.interactable("RegisterButton"));
        if (sent) Assert.True(rig.web.WaitForRequests(1));
        else
        {
            // Gives a request that should not be sent time to show up before the list is found
            // empty.
            rig.host.Step(3);
            Assert.Empty(rig.web.Requests);
        }
    }

    /// <summary>
    /// These answers come after the local checks have passed, so the messages are the server's
    /// verdict. An answer that is no known number shows nothing but still frees the button.
    /// "HTTP503" is a marker for the status code, not a body.
    /// </summary>
    public static TheoryData<string, string[], string> AnswerCases => new()
    {
        // answer → field messages, popup
        { "1", new[] { "", "", "Password does not match", "", "" }, "" },
        { "2", new[] { UserMsg, "", "", "", "" }, "" },
        { "3", new[] { "", "", "", "Email is taken", "" }, "" },
        { "4", new[] { "Username is taken", "", "", "", "" }, "" },
        { "5", new[] { "", "", "", "", "" }, "Multiple registrations from this IP. Please try again in few minutes" },
        { "<html>x</html>", new[] { "", "", "", "", "" }, "" },
        { "HTTP503", new[] { "", "", "", "", "" }, "Register failed. Please ensure you have internet and try again (503 Service Unavailable)" },
    };

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void Refused_registration_shows_the_answer_and_allows_another_try(string answer, string[] expected, string popup)
    {
        rig.web.Route(FakeAccountRoutes.REGISTER, answer == "HTTP503" ? new FakeWebAnswer(503, "") : new FakeWebAnswer(200, answer));
        fill("ana_lis", "abcd", "abcd", "ana@example.com", true);
        rig.click("RegisterButton");
        // The click disables the button, so its return is the sign that the answer was handled.
        Assert.True(rig.pump(() => OnlineRig.interactable("RegisterButton")));
        Assert.Equal(expected, errors());
        Assert.Equal(popup, OnlineRig.popupText);
        Assert.Equal(RegisterScene.SCENE_NAME, Scenes.currentSceneName);
        // A refused account must not be remembered, or the log-in scene would try to use it.
        Assert.Equal(0, rig.model.GetInt(PreferenceKeys.rememberMe(rig.suffix)));
    }

    [Fact]
    public void Registration_time_out_shows_the_popup_without_details()
    {
        // The held body is "9", the success answer, so only the time-out can lead to the popup.
        rig.web.Route(FakeAccountRoutes.REGISTER, new FakeWebAnswer(200, "9") { Hold = new TaskCompletionSource().Task });
        fill("ana_lis", "abcd", "abcd", "ana@example.com", true);
        rig.click("RegisterButton");
        // The clock may only be moved once the request is out; half a second past TIMEOUT then
        // ends it. The popup has no status in brackets because no answer came.
        Assert.True(rig.web.WaitForRequests(1));
        rig.host.Advance(OnlineWeb.TIMEOUT + 0.5);
        Assert.Equal("Register failed. Please ensure you have internet and try again", OnlineRig.popupText);
        Assert.True(OnlineRig.interactable("RegisterButton"));
    }

    [Fact]
    public void Answer_9_remembers_the_account_and_the_log_in_scene_signs_in_with_it()
    {
        // No route is set here, so the rig's own account answers are used. The space in the
        // password checks that it survives the request path and the stored preference.
        fill("ana_lis", "pass word", "pass word", "ana@example.com", true);
        rig.click("RegisterButton");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineScene.SCENE_NAME));
        // The prefix holds the platform and game name, and the named values follow it in the path.
        var v = rig.last(FakeAccountRoutes.REGISTER).PathValues(FakeAccountRoutes.REGISTER + "windows_gorvani");
        Assert.Equal(("ana_lis", "pass word", "pass word", "ana@example.com"), (v["username"], v["password"], v["password2"], v["email"]));
        Assert.Equal((1, "ana_lis", 0), (rig.model.GetInt(PreferenceKeys.rememberMe(rig.suffix)),
            rig.model.GetString(PreferenceKeys.rememberMeUsername(rig.suffix)), rig.model.GetInt(PreferenceKeys.rememberMeID(rig.suffix))));
        // The log-in scene's start sends the new account's log-in.
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        var login = rig.last(FakeAccountRoutes.LOGIN).PathValues(FakeAccountRoutes.LOGIN);
        Assert.Equal(("ana_lis", "pass word"), (login["username"], login["password"]));
    }

    [Fact]
    public void Terms_link_opens_the_terms_page()
    {
        // Collects the address in place of opening a browser.
        var opened = new List<string>();
        OnlineServices.openUrl = opened.Add;
        rig.click("TermsText");
        Assert.Equal(new[] { Config.WEB_URL + "/Help/terms" }, opened);
        Assert.Equal(("REGISTRATION", "REGISTER ME"), (OnlineRig.text("Title Text"), OnlineRig.text("RegisterButton/Text")));
    }
}
