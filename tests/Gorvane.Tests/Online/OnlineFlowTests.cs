/*
 * Plays log-in flows from end to end and then searches the places where a password could surface:
 * the traces, the problem report, the preference file and the popup's input field. One helper runs
 * the flows that handle a password in a single go, so one look at the collected traces afterwards
 * covers them together. The masking of addresses and the masked popup are also checked separately.
 * The absence checks are paired with checks that the password really was sent and the mask really
 * was written.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

/// <summary>Whole flows as a player makes them, and where the password may never appear.</summary>
public class OnlineFlowTests : IDisposable
{
    /// <summary>
    /// The space and the exclamation mark make the escaped form in an address differ from the clear
    /// one, so a search has to look for both.
    /// </summary>
    private const string Secret = "Hunter two!";
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Clicks the field to give it the focus and then types through the host, as a player would;
    /// rig.fill sets the text directly and skips that path.
    /// </summary>
    private void typeInto(string field, string text)
    {
        rig.click(field);
        rig.host.Type(text);
    }

    [Fact]
    public void Player_signs_in_with_the_form_and_reaches_the_lobby()
    {
        rig.routes.accounts["ana_lis"] = Secret;
        rig.login();
        typeInto("UsernameInput", "ana_lis");
        typeInto("PasswordInput", Secret);
        // One mask character stands for each typed one, so the eleven characters show as eleven.
        Assert.Equal(new string(InputField.MaskChar, Secret.Length), OnlineRig.input("PasswordInput").DisplayText);
        rig.click("LoginButton");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        Assert.Null(Scenes.getSceneParameters());
        var p = rig.model.selfPlayerInfo;
        // The test set only the name and the password; the id, first name, role, coins and rating
        // come from the fake service's answer.
        Assert.Equal(("ana_lis", 51, "Ana", 2, 120, 1100), (p.nickname, p.id, p.firstName, p.role, rig.model.numCoins, p.eloPoints));
        Assert.Equal(1, rig.model.GetInt(PreferenceKeys.rememberMe(rig.suffix)));
    }

    /// <summary>
    /// A masked value ends at the next slash, at a question mark or at the end of the line, and
    /// "password2" is treated like "password". A line without such a part passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("GET /Auth/loginmobile/username/ana/password/Hunter+two%21/gameID/gorvani", "GET /Auth/loginmobile/username/ana/password/***/gameID/gorvani")]
    [InlineData("/registermobile/aff/x/username/a/password/p1/password2/p2/email/e", "/registermobile/aff/x/username/a/password/***/password2/***/email/e")]
    [InlineData("ends with /password/abc", "ends with /password/***")]
    [InlineData("http://h/password/abc?x=1 and /password2/def", "http://h/password/***?x=1 and /password2/***")]
    [InlineData("no address here", "no address here")]
    public void Password_values_in_addresses_are_masked_in_traces(string line, string traced)
    {
        Utils.trace(line);
        // traceTexts collects earlier lines too, so only its end is compared: the "] " that closes
        // the line's prefix, the text and the line break.
        Assert.EndsWith("] " + traced + "\n", Utils.traceTexts);
    }

    /// <summary>Every flow that handles a password, one after the other in one run.</summary>
    private void runEveryPasswordFlow()
    {
        // A registration, then the remembered log-in it leads to.
        rig.open<RegisterScene>(RegisterScene.SCENE_NAME);
        rig.fill(("UsernameInput", "ana_lis"), ("PasswordInput", Secret), ("Password2Input", Secret), ("EmailInput", "ana@example.com"));
        Platform.Core.GameObject.Find("TermsToggle")!.GetComponent<Toggle>()!.IsOn = true;
        rig.click("RegisterButton");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        // A wrong password, an unreadable answer and a time-out of the typed log-in.
        foreach (var answer in new[] { new FakeWebAnswer(200, "1"), FakeWebAnswer.Html("<html>" + Secret + "</html>"), new FakeWebAnswer(500, Secret) })
        {
            // The page and the error answer carry the password in their bodies, so a trace that
            // quoted an answer would give it away.
            rig.web.Route(FakeAccountRoutes.LOGIN, answer);
            // Without "dontLogin" the account remembered by the registration could log in by
            // itself, and the form would not be what sends the request.
            rig.login(new() { ["dontLogin"] = "true" });
            rig.fill(("UsernameInput", "ana_lis"), ("PasswordInput", Secret));
            rig.click("LoginButton");
            Assert.True(rig.pump(() => OnlineRig.popupShown));
        }
        // A platform answer that carries the password.
        rig.web.Route(FakeAccountRoutes.HUAWEI, 200, "9,Rook,51,7,120,1000," + Secret);
        rig.login(new() { ["dontLogin"] = "true" });
        // The player id placed in this static holder is what sets off the platform log-in; no
        // button is pressed.
        OnlineScene.LOGIN_HUAWEI_PLAYER_ID.set("51");
        Assert.True(rig.pump(() => Scenes.currentSceneName == OnlineRig.LOBBY));
        // Something traces a whole log-in address.
        Utils.trace("[INFO] asked " + OnlineScene.loginUrl("ana_lis", Secret));
    }

    [Fact]
    public void No_clear_password_in_traces_problem_reports_or_the_preference_file()
    {
        runEveryPasswordFlow();
        var escaped = OnlineWeb.esc(Secret);
        // Shows first that the password did travel, in escaped form. Otherwise the checks below
        // could pass merely because nothing was sent.
        Assert.True(rig.web.Requests.Any(r => r.Path.Contains("/password/" + escaped)), "the service got the password");

        var traces = Utils.traceTexts;
        Assert.DoesNotContain(escaped, traces);
        Assert.DoesNotContain(Secret, traces);
        // The mask has to be there as well, which proves that addresses were traced and not just
        // left out.
        Assert.Contains("/password/***", traces);

        // The flows have left many requests behind, so the wait is for one more than the count
        // taken before the report.
        var before = rig.web.Requests.Count;
        rig.model.reportProblem("after the log-in flows");
        rig.host.Step();
        Assert.True(rig.web.WaitForRequests(before + 1, Waits.Long));
        var report = rig.web.Requests.Last(r => r.Path == "/Help/gameerr").Form["msg"];
        Assert.Contains("after the log-in flows", report);
        Assert.Contains("/password/***", report);
        Assert.DoesNotContain(escaped, report);
        Assert.DoesNotContain(Secret, report);

        var prefs = File.ReadAllText(rig.init.prefs.FilePath);
        Assert.DoesNotContain(Secret, prefs);
        Assert.DoesNotContain(escaped, prefs);
        // The preference file shows neither form, yet the model must still give back the exact
        // password, or the remembered log-in would stop working.
        Assert.Equal(Secret, rig.model.GetString(PreferenceKeys.rememberMePassword(rig.suffix)));
    }

    [Fact]
    public void Masked_input_popup_hides_what_is_typed_and_does_not_keep_it()
    {
        rig.login();
        string? got = null;
        OnlineRig.popups.ShowInputPopup("Set a password", "", "", "OK", (text, _) => got = text, masked: true);
        rig.host.Step();
        var field = OnlineRig.popups.inputWidget!;
        field.Text = Secret;
        Assert.Equal(new string(InputField.MaskChar, Secret.Length), field.DisplayText);
        rig.pressPopup(0);
        // The callback gets the clear text although the field displayed only mask characters, and
        // the field is empty once the popup has been answered.
        Assert.Equal(Secret, got);
        Assert.Equal("", field.Text);

        // The same field serves the next popup. Its text and its display must both read "Rook", so
        // the masking does not carry over.
        OnlineRig.popups.ShowInputPopup2("Nickname", "", "Rook", "OK", "Cancel", null, false);
        Assert.Equal(("Rook", "Rook"), (field.Text, field.DisplayText));
    }
}
