/*
 * Handles the log-in scene's sign-in routes other than the password form. A guest request starts
 * straight from its button, while Google, Apple and Huawei sign-ins finish in the platform, which
 * leaves its result in a static HandoverText that takeHandovers polls once per frame. Each route
 * ends in a GET whose answer either opens the lobby, shows a popup or, except for guests, asks for
 * another nickname and sends again. The nickname loop depends on state kept from the first
 * request: platformRequestUrl for Google and Apple, loggedHuaweiOrvantaPlayerID and the avatar
 * hand-over for Huawei and the publisher. Waiting state and buttons are shared with the password
 * log-in.
 */
using System.Text;
using Gorvane.client;
using Gorvane.foundation;

namespace Gorvane.online;

/// <summary>The guest, Google and Apple, Huawei account and publisher sign-in routes of the log-in scene.</summary>
public partial class OnlineScene
{
    /// <summary>The complete request address of a finished Google sign-in (written by the platform).</summary>
    public static readonly HandoverText GOOGLE_LOGIN_MAIN_THREAD = new();
    public static readonly HandoverText APPLE_LOGIN_MAIN_THREAD = new();
    /// <summary>The player id of a finished Huawei account sign-in; written last, it is the signal.</summary>
    public static readonly HandoverText LOGIN_HUAWEI_PLAYER_ID = new();
    /// <summary>
    /// The platform has to fill this and the player name before the player id, because the id alone
    /// triggers the request. It is read with peek(), so a nickname retry can send the same picture
    /// again.
    /// </summary>
    public static readonly HandoverText LOGIN_HUAWEI_DEFAULT_AVATAR = new();
    /// <summary>
    /// Only pre-fills the nickname prompt; the first Huawei request does not carry it.
    /// </summary>
    public static readonly HandoverText LOGIN_HUAWEI_DEFAULT_PLAYER_NAME = new();

    /// <summary>The last Google or Apple request, which a chosen nickname renews.</summary>
    private string platformRequestUrl = "";

    private const string LOGIN_FAILED = "Login failed. Please ensure you have internet connection and try again";

    // ---- guest ----

    public void onGuestClick()
    {
        if (guestButton != null) guestButton.Interactable = false;
        logginIn = true;
        OnlineWeb.get(this, Config.GUEST_URL, OnlineWeb.TIMEOUT, onGuestLoginResult, onGuestLoginFailed, onGuestLoginTimeout);
    }

    public void onGuestLoginResult(string answer)
    {
        logginIn = false;
        // An empty JSON array is the refusal of the guest account, so it is caught before
        // LoginAnswer.fill tries to read it as a player.
        if (answer == "[]")
        {
            popups?.ShowPopup(Texts.inst.get("You cant use guest account anymore. Please register"));
            return;
        }
        try
        {
            LoginAnswer.fill(model, answer);
            loadLobby();
        }
        catch (FormatException e)
        {
            Utils.trace("[ERROR]onGuestLoginResult:" + e.Message);
            popups?.ShowPopup(Texts.inst.get(LOGIN_FAILED) + "\n" + e.Message);
        }
    }

    public void onGuestLoginFailed(string error)
    {
        logginIn = false;
        popups?.ShowPopup(Texts.inst.get("Guest login failed. Please try again"));
    }

    public void onGuestLoginTimeout() => onGuestLoginFailed("");

    // ---- Google and Apple ----

    public void onGoogleLoginClick()
    {
        if (googleButton != null) googleButton.Interactable = false;
        logginIn = true;
        // A platform answer is accepted without a password (passwordRequired: false), so one from
        // an earlier password log-in could otherwise stay beside the new account.
        model.selfPlayerInfo.password = "";
        // Only the cancel comes back through this callback. A finished sign-in arrives in
        // GOOGLE_LOGIN_MAIN_THREAD and is picked up by takeHandovers.
        OnlineServices.platformSignIn.start(SignInRoute.Google, cancelGoogleLogin);
    }

    public void cancelGoogleLogin()
    {
        if (googleButton != null) googleButton.Interactable = true;
        logginIn = false;
    }

    public void cancelAppleLogin()
    {
        if (appleButton != null) appleButton.Interactable = true;
        logginIn = false;
    }

    /// <summary>A failed platform request leaves its button usable again.</summary>
    private void endPlatformSignIn()
    {
        // sendPlatformRequest sets loginType. While it still holds its starting value "login",
        // neither branch runs, so a failed password log-in leaves both buttons alone.
        if (loginType == "google") cancelGoogleLogin();
        else if (loginType == "apple") cancelAppleLogin();
    }

    /// <summary>
    /// Called from frame(), so the requests start on the main loop wherever the platform wrote the
    /// text. take() has to leave the hand-over empty, or the same sign-in would be sent again in
    /// the next frame.
    /// </summary>
    private void takeHandovers()
    {
        sendPlatformRequest(GOOGLE_LOGIN_MAIN_THREAD.take(), "google", Config.GOOGLE_LOGIN_URL);
        sendPlatformRequest(APPLE_LOGIN_MAIN_THREAD.take(), "apple", Config.APPLE_LOGIN_URL);
        var huaweiID = LOGIN_HUAWEI_PLAYER_ID.take();
        if (huaweiID == "") return;
        // Kept because the nickname retry has to name the same player, and the hand-over has been
        // taken by then.
        loggedHuaweiOrvantaPlayerID = huaweiID;
        LoginHuaweiOrvanta(Config.WEB_URL + Config.REGISTER_HUAWEI_URL + "/id/" + OnlineWeb.esc(huaweiID) + "/avatar/" + OnlineWeb.esc(avatarValue()));
    }

    /// <summary>
    /// The slash in the prefix test matters: for an endpoint ending in "/login", "/login/abc" and
    /// "/login" itself pass, but "/loginabc" is refused. An empty url means that nothing was handed
    /// over in this frame.
    /// </summary>
    private void sendPlatformRequest(string url, string type, string endpoint)
    {
        if (url == "") return;
        // Set before the address check, since endPlatformSignIn uses it to choose the button to
        // release.
        loginType = type;
        // The address comes from a platform component; only the configured sign-in endpoint is asked.
        if (!url.StartsWith(endpoint + "/", StringComparison.Ordinal) && url != endpoint)
        {
            Utils.trace("[WARNING] " + type + " sign-in handed over an address outside its endpoint");
            popups?.ShowPopup(Texts.inst.get(LOGIN_FAILED));
            endPlatformSignIn();
            return;
        }
        platformRequestUrl = url;
        OnlineWeb.get(this, url, OnlineWeb.TIMEOUT, onGoogleAppleLoginResult, onLoginFailed, onLoginTimeout);
    }

    public void onGoogleAppleLoginResult(string answer)
    {
        // Plain words are handled before the answer is read as an account. Both nickname words
        // open the prompt, whose OK sends a request that ends here again, so the loop runs until
        // another answer comes.
        switch (answer)
        {
            case "nickname_taken": showProblematicGoogleNickname(Texts.inst.get("Nickname is taken")); return;
            case "choose_nickname": showProblematicGoogleNickname(""); return;
            case "failed":
            case "invalid_request":
                popups?.ShowPopup(Texts.inst.get(LOGIN_FAILED));
                endPlatformSignIn();
                return;
        }
        if (!LoginAnswer.fillPlatform(model, answer, passwordRequired: false))
        {
            popups?.ShowPopup(Texts.inst.get(LOGIN_FAILED));
            cancelGoogleLogin();
            return;
        }
        if (loginType == "google") model.loggedWithGoogle = true;
        if (loginType == "apple") model.loggedWithApple = true;
        loadLobby();
    }

    public void showProblematicGoogleNickname(string errID)
        => popups?.ShowInputPopup(nicknamePrompt(errID), "", "", "OK", (typed, _) =>
        {
            var nick = chosenNickname(typed, showProblematicGoogleNickname);
            if (nick == null) return;
            // The nickname is added to the stored address without changing it. If "Ann" is taken
            // and "Bea" follows, the second request ends in /nickname/Bea, not
            // /nickname/Ann/nickname/Bea.
            OnlineWeb.get(this, platformRequestUrl + "/nickname/" + OnlineWeb.esc(nick), OnlineWeb.TIMEOUT,
                onGoogleAppleLoginResult, onLoginFailed, onLoginTimeout);
        });

    private static string nicknamePrompt(string errID)
        => Texts.inst.get("Select username") + "\n\n<color=highlight>" + errID + "</color>";

    /// <summary>The typed nickname without spaces; null (and the prompt again) when the ZH word filter refuses it.</summary>
    private static string? chosenNickname(string typed, Action<string> promptAgain)
    {
        // "Ann Lee" becomes "AnnLee", and null becomes an empty text. An empty nickname is
        // returned as it is, because callers stop only on null.
        var nick = (typed ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (Texts.inst.lang == "ZH" && nick != "" && Texts.inst.isBadWord(nick.ToLowerInvariant()))
        {
            promptAgain(Texts.inst.get("Invalid nickname"));
            return null;
        }
        return nick;
    }

    // ---- Huawei account and publisher account ----

    private static string avatarValue()
    {
        // The picture text travels as Base64 of its UTF-8 bytes, so "a" becomes "YQ==". Base64 can
        // contain "/", "+" and "=", which is why callers still pass the result through
        // OnlineWeb.esc.
        var avatar = LOGIN_HUAWEI_DEFAULT_AVATAR.peek();
        return avatar == "" ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(avatar));
    }

    /// <summary>The publisher's account signs in instead of the log-in buttons.</summary>
    private void publisherLogin()
    {
        var info = InitOrvanta.userInfo;
        if (info == null || Config.ANDROID_STORE != "orvanta") return;
        loginCanvas?.SetActive(false);
        buttonsCanvas?.SetActive(false);
        Utils.trace("USERINFO: " + info.userId + " | " + info.userName);
        // Without this, a waiting Huawei id would be taken in the next frame and replace the
        // publisher's player. The avatar is emptied too, so that a nickname retry sends none.
        LOGIN_HUAWEI_PLAYER_ID.set("");
        LOGIN_HUAWEI_DEFAULT_AVATAR.set("");
        loggedHuaweiOrvantaPlayerID = info.userId;
        LoginHuaweiOrvanta(Config.WEB_URL + Config.REGISTER_ORVANTA_URL + "/id/" + OnlineWeb.esc(info.userId)
                           + "/username/" + OnlineWeb.esc(info.userName) + "/avatar/");
    }

    public void LoginHuaweiOrvanta(string url)
        => OnlineWeb.get(this, url, OnlineWeb.TIMEOUT, onHuaweiLoginResult, onLoginFailed, onLoginTimeout);

    public void onHuaweiLoginResult(string answer)
    {
        switch (answer)
        {
            case "nickname_taken": showProblematicHuaweiOrvantaNickname(Texts.inst.get("Nickname is taken")); return;
            case "nickname_empty": showProblematicHuaweiOrvantaNickname(""); return;
        }
        // The two failure words are tested first, so fillPlatform never sees them. Unlike the
        // Google and Apple route, this one requires a password in the answer.
        if (answer is "failed" or "invalid_request" || !LoginAnswer.fillPlatform(model, answer, passwordRequired: true))
        {
            popups?.ShowPopup(Texts.inst.get(LOGIN_FAILED));
            return;
        }
        // Only the id is stored, not the rememberMe flag, so this alone does not make realInit log
        // in at the next start.
        model.SetInt(PreferenceKeys.rememberMeID(suffix), model.selfPlayerInfo.id);
        model.loggedWithHuaweiOrvanta = true;
        loadLobby();
    }

    public void showProblematicHuaweiOrvantaNickname(string errID)
        => popups?.ShowInputPopup(nicknamePrompt(errID), "", LOGIN_HUAWEI_DEFAULT_PLAYER_NAME.peek(), "OK", (typed, _) =>
        {
            var nick = chosenNickname(typed, showProblematicHuaweiOrvantaNickname);
            if (nick == null) return;
            // Both kinds of account share this prompt, so the store decides which registration
            // address gets the retry.
            var route = Config.ANDROID_STORE == "orvanta" ? Config.REGISTER_ORVANTA_URL : Config.REGISTER_HUAWEI_URL;
            LoginHuaweiOrvanta(Config.WEB_URL + route + "/username/" + OnlineWeb.esc(nick) + "/id/" + OnlineWeb.esc(loggedHuaweiOrvantaPlayerID)
                               + "/name/" + OnlineWeb.esc(nick) + "/avatar/" + OnlineWeb.esc(avatarValue()));
        });
}
