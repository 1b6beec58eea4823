/*
 * Asks for an own password or a new nickname, sends each answer to the web service and asks again,
 * with a note, when an answer is refused. The password goes out straight from its popup callback,
 * and its result is stored as a per-provider flag that needsOwnPassword reads at later lobby
 * starts. A nickname takes a longer way: onNicknameAnswer puts it in the static newNickname,
 * nicknameStep takes it from there within the lobby's frame, and onNicknameResult updates the
 * model, the label and the game server only after the service answers "ok".
 */
using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>The lobby's two account prompts: an own password for a social account, and a new nickname.</summary>
public partial class LoggedLobbyScene
{
    /// <summary>The nickname the prompt asked for, sent by the lobby's next frame.</summary>
    public static readonly HandoverText newNickname = new();

    public int fbSetFailedTimes;
    public string theNewUsername = "";

    /// <summary>
    /// The note stands below the text after a blank line, inside colour tags; an empty note leaves
    /// an empty pair of tags.
    /// </summary>
    private static string highlighted(string text, string note) => text + "\n\n<color=highlight>" + note + "</color>";

    /// <summary>
    /// True only for a stored password of exactly 5 characters, and only while the provider the
    /// player logged in with has no flag equal to 1. A null password counts as length 0 and gives
    /// false.
    /// </summary>
    private bool needsOwnPassword()
    {
        var shortPassword = (model.selfPlayerInfo.password ?? "").Length == 5;
        return shortPassword && (model.loggedWithFacebook && model.GetInt("fb_pass_set", 0) != 1
                                 || model.loggedWithGoogle && model.GetInt("google_pass_set", 0) != 1);
    }

    /// <summary>
    /// The note is empty on the first prompt from realInit and carries the reason on later ones.
    /// The second callback argument is ignored.
    /// </summary>
    public void showSetPasswordFacebookGoogle(string note)
        => popups?.ShowInputPopup(highlighted(Texts.inst.get("Please set a password for your Dulma account. This will help you recover your account if social login stops working"), note),
            "", "", "OK", (answer, _) => onSetPasswordAnswer(answer), masked: true);

    public void onSetPasswordAnswer(string answer)
    {
        // The length is checked after trimming, and the trimmed text is what is sent: six letters
        // between two spaces pass as 6, five letters and a space are refused as 5.
        var pass = (answer ?? "").Trim();
        if (pass.Length is < 6 or > 16)
        {
            // A wrong length reopens the prompt without a request and without raising
            // fbSetFailedTimes, so it does not use up the re-prompts.
            showSetPasswordFacebookGoogle(Texts.inst.get("Please enter between 6 and 16 symbols"));
            return;
        }
        var p = model.selfPlayerInfo;
        var www = new WWWClient(this, Config.SET_FB_GOOGLE_PASS_URL) { Timeout = OnlineWeb.TIMEOUT };
        www.AddData("currentpass", p.password ?? "");
        www.AddData("newpass", pass);
        www.AddData("ext_id", p.externalID ?? "");
        www.OnDone = r => onSetPasswordResult(r?.Text ?? "");
        www.OnFail = r =>
        {
            Utils.trace("FBSetERROR:" + (r?.Error ?? "") + "|" + (r?.Text ?? ""));
            setPasswordFailed(Texts.inst.get("Sending failed. Please try again"));
        };
        www.OnDisposed = () => setPasswordFailed(Texts.inst.get("Sending failed. Please try again"));
        www.Request();
        Utils.trace("Request called!");
    }

    public void onSetPasswordResult(string answer)
    {
        Utils.trace("FBSet:" + answer);
        if (answer != "ok")
        {
            setPasswordFailed(Texts.inst.get("Sending failed. Please try again") + " (" + answer + ")");
            return;
        }
        // The stored 1 makes needsOwnPassword false for this provider, so the next lobby start
        // does not ask again. Facebook is tested first, so only its flag is written if both logins
        // are set.
        if (model.loggedWithFacebook) model.SetInt("fb_pass_set", 1);
        else if (model.loggedWithGoogle) model.SetInt("google_pass_set", 1);
        popups?.ShowPopup("Thank you! Now you can also login with your nickname and password");
    }

    // Two re-prompts per visit; later failures stay silent until the next lobby start.
    private void setPasswordFailed(string note)
    {
        // With the counter at 0 and then 1 the prompt returns; the third failure finds 2 and only
        // counts on.
        if (fbSetFailedTimes is 0 or 1) showSetPasswordFacebookGoogle(note);
        fbSetFailedTimes++;
    }

    public void onChangeSteamNickClick() => showProblematicNickname("");

    public void showProblematicNickname(string note)
        => popups?.ShowInputPopup(highlighted(Texts.inst.get("Select username"), note), "", "", "OK",
            (answer, _) => onNicknameAnswer(answer));

    /// <summary>
    /// Lengths from 4 to 16 are accepted, untrimmed, so spaces count as symbols. A null answer
    /// becomes "" and is refused like any short one.
    /// </summary>
    public void onNicknameAnswer(string answer)
    {
        answer ??= "";
        if (answer.Length is < 4 or > 16)
        {
            showProblematicNickname(Texts.inst.get("Enter at least 4 symbols"));
            return;
        }
        theNewUsername = answer;
        newNickname.set(answer);
    }

    /// <summary>Sends a nickname the prompt left, one frame after it was answered.</summary>
    private void nicknameStep()
    {
        // An empty text means that no answer is waiting, and the step ends before a request is
        // built.
        var name = newNickname.take();
        if (name == "") return;
        var www = new WWWClient(this, Config.CHANGE_NICK_URL) { Timeout = OnlineWeb.TIMEOUT };
        www.AddData("new_nickname", name);
        www.AddData("steam", "true");
        www.AddData("id", model.selfPlayerInfo.id.ToString(CultureInfo.InvariantCulture));
        // The lambda keeps the name that was sent, so the result applies to that name even if
        // another has been entered since.
        www.OnDone = r => onNicknameResult(name, r?.Text ?? "");
        www.OnFail = _ => showProblematicNickname(Texts.inst.get("Sending failed. Please try again"));
        www.OnDisposed = () => showProblematicNickname(Texts.inst.get("Sending failed. Please try again"));
        www.Request();
        (Config.OS == "xbox" ? showRoomsButton : startButton)?.Select();
    }

    /// <summary>
    /// Nothing local changes before "ok", so a refused name leaves the old one in the model and on
    /// the label. Any other answer reopens the prompt: "nickname_taken" gives the note "Nickname is
    /// taken", and an answer not listed, the empty one included, gives "Error. Try again".
    /// </summary>
    public void onNicknameResult(string name, string answer)
    {
        if (answer == "ok")
        {
            model.selfPlayerInfo.nickname = name;
            panel.nicknameText.Value = name;
            model.connection?.Send("change_nick", new ChangeNickRequestCmd(name), 0);
            return;
        }
        showProblematicNickname(Texts.inst.get(answer switch
        {
            "not_logged" => "You are not logged in",
            "nickname_taken" => "Nickname is taken",
            "invalid_nickname" => "Invalid nickname",
            _ => "Error. Try again",
        }));
    }
}
