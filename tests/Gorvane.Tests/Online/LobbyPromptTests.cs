/*
 * Covers the lobby's two text prompts: setting a password on a social account and changing the
 * nickname. The tests fix the web route's answer first, open the lobby, answer the popup through
 * its first button, and then check the form that was sent, the next popup and the model. Input
 * that fails the length check must bring the prompt back without any web request.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Tests.Client;

namespace Gorvane.Tests.Online;

public class LobbyPromptTests : IDisposable
{
    private const string SetPassPath = "/Auth/setfbpass/";
    private const string NickPath = "/Users/changemobileusername";
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Has to run before the lobby opens, since the scene decides on the password prompt from these
    /// fields. The default password has 5 characters, which counts as short.
    /// </summary>
    private void facebookAccount(string password = "abcde")
    {
        rig.model.loggedWithFacebook = true;
        rig.model.selfPlayerInfo.password = password;
        rig.model.selfPlayerInfo.externalID = "fb-9";
    }

    /// <summary>
    /// Only the first row meets all the conditions. The others each break one: the password is
    /// already marked as set, it has 6 characters and is long enough, or the lobby was opened with
    /// showAds.
    /// </summary>
    [Theory]
    [InlineData("abcde", 0, false, true)]
    [InlineData("abcde", 1, false, false)]
    [InlineData("abcdef", 0, false, false)]
    [InlineData("abcde", 0, true, false)]
    public void The_set_password_prompt_is_offered_to_social_accounts_with_a_short_password(string password, int set, bool adsAfterGame, bool offered)
    {
        facebookAccount(password);
        rig.model.SetInt("fb_pass_set", set);
        rig.online.edition(Edition.Desktop with { ALWAYS_SHOW_ADS = true });
        rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME, adsAfterGame ? new() { ["showAds"] = "true" } : null);
        Assert.Equal(offered, OnlineRig.popupText.StartsWith("Please set a password for your Dulma account.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trimmed_password_is_sent_and_ok_remembers_it()
    {
        facebookAccount();
        rig.online.web.Route(SetPassPath, 200, "ok");
        rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME);
        // Seven characters as typed but only 5 after trimming, so the length check must work on
        // the trimmed text to refuse it.
        rig.online.pressPopup(0, " abcd5 ");
        Assert.EndsWith("Please enter between 6 and 16 symbols</color>", OnlineRig.popupText);
        Assert.Equal(0, rig.online.requests(SetPassPath));
        rig.online.pressPopup(0, "  abcdef ");
        Assert.True(rig.online.answered(() => OnlineRig.popupText == "Thank you! Now you can also login with your nickname and password"));
        var form = rig.online.last(SetPassPath).Form;
        // The form carries the old password as proof, the trimmed new one and the external id.
        Assert.Equal(("abcde", "abcdef", "fb-9"), (form["currentpass"], form["newpass"], form["ext_id"]));
        Assert.Equal(1, rig.model.GetInt("fb_pass_set", 0));
    }

    [Fact]
    public void Two_failed_sends_prompt_again_and_the_third_stays_silent()
    {
        facebookAccount();
        rig.online.web.Route(SetPassPath, 200, "bad_pass");
        var lobby = rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME);
        // The counter goes up by one per refused send. At 1 and 2 the prompt returns with the
        // server's answer in brackets, ready for the next press.
        for (var i = 1; i <= 2; i++)
        {
            rig.online.pressPopup(0, "abcdefg");
            Assert.True(rig.online.answered(() => lobby.fbSetFailedTimes == i));
            Assert.EndsWith("Sending failed. Please try again (bad_pass)</color>", OnlineRig.popupText);
        }
        rig.online.pressPopup(0, "abcdefg");
        Assert.True(rig.online.answered(() => lobby.fbSetFailedTimes == 3));
        // The press closed the popup and the third failure opens no other, so the player is not
        // asked endlessly.
        Assert.False(OnlineRig.popupShown);
    }

    /// <summary>
    /// The names have 17, 16 and 3 characters: one over the upper limit, exactly on it, and one
    /// under the lower limit of 4. Both refused lengths get the same note.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghijklmnopq", false)]
    [InlineData("Abcdefghijklmnop", true)]
    [InlineData("Abc", false)]
    public void A_nickname_of_4_to_16_characters_is_sent_and_ok_renames_the_player(string name, bool sent)
    {
        rig.online.web.Route(NickPath, 200, "ok");
        var lobby = rig.lobby();
        lobby.onChangeSteamNickClick();
        rig.online.pressPopup(0, name);
        if (!sent)
        {
            Assert.EndsWith("Enter at least 4 symbols</color>", OnlineRig.popupText);
            Assert.Equal(0, rig.online.requests(NickPath));
            return;
        }
        Assert.True(rig.online.answered(() => rig.model.selfPlayerInfo.nickname == name));
        var form = rig.online.last(NickPath).Form;
        Assert.Equal((name, "true", "51"), (form["new_nickname"], form["steam"], form["id"]));
        Assert.Equal(name, OnlineRig.text("NicknameText"));
        // After the web service accepts the name, the game server is told too, over the lobby's
        // connection.
        Assert.Equal(name, rig.lastSent("change_nick").GetProperty("newNickname").GetString());
    }

    [Theory]
    [InlineData("nickname_taken", "Nickname is taken")]
    [InlineData("not_logged", "You are not logged in")]
    [InlineData("invalid_nickname", "Invalid nickname")]
    [InlineData("?", "Error. Try again")]
    public void A_refused_nickname_asks_again_with_the_reason(string answer, string note)
    {
        rig.online.web.Route(NickPath, 200, answer);
        var lobby = rig.lobby();
        // Hands the answer straight to the scene, skipping the popup; the refusal then has to
        // leave the nickname as Ana.
        lobby.onNicknameAnswer("Rookie");
        Assert.True(rig.online.answered(() => OnlineRig.popupText.EndsWith(note + "</color>", StringComparison.Ordinal)));
        Assert.Equal("Ana", rig.model.selfPlayerInfo.nickname);
    }

    [Fact]
    public void A_new_nickname_without_a_connection_changes_only_the_screen()
    {
        var lobby = rig.lobby();
        // Logging out drops the connection first, so the accepted name has nowhere to be sent and
        // only the label can change.
        rig.model.logout();
        lobby.onNicknameResult("Rookie", "ok");
        Assert.Equal("Rookie", OnlineRig.text("NicknameText"));
        rig.settle(3);
        Assert.Equal(0, rig.count("change_nick"));
    }
}
