/*
 * Signs the store account in and opens the logged lobby. Start reads the identity and asks for its
 * profile, and all three profile outcomes go on to registerLoginUser, because the profile only
 * adds a full name and a picture. The web service's answer ends in onRegisterResult, which fills
 * the shared model and loads the lobby, asks for another nickname and registers again, or shows an
 * error. While logginIn is true, frame keeps the waiting cover up.
 */
using System.Text;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The desktop store sign-in: the store account's identity and public profile register or log the
/// account in at the web service, then the logged lobby opens. A taken nickname asks for another.
/// </summary>
public class SteamScene : OnlineBehaviour
{
    public const string SCENE_NAME = "SteamScene";
    /// <summary>
    /// Characters that part removes from each value before it is escaped into the registration
    /// address.
    /// </summary>
    private static readonly char[] Stripped = { ' ', '%', '|', '<', '>' };

    /// <summary>
    /// Static, so it outlives the scene and must be replaced before Start reads it; resetForTest
    /// puts the default back.
    /// </summary>
    public static IStoreIdentity identity = new SettingsStoreIdentity();

    public GameObject? uiCanvas, waitingCover;
    public Button? backButton;
    /// <summary>
    /// True from the start, so the cover is up before any request is made. The error paths and a
    /// successful login clear it.
    /// </summary>
    public bool logginIn = true;
    public string steamID = "", steamName = "", fullName = "", avatarURL = "";

    [SingletonReset]
    internal static void resetForTest() => identity = new SettingsStoreIdentity();

    protected override void Start()
    {
        setupUI();
        steamID = identity.id;
        steamName = identity.name;
        // Must come last. An identity may call an outcome before requestProfile returns, as
        // SettingsStoreIdentity does without a profile address, and the callbacks already use
        // steamID, steamName and popups.
        identity.requestProfile(this, onUserDataResult, onUserDataFailed, onUserDataTimedOut);
    }

    public void setupUI()
    {
        uiCanvas = find("UI Canvas");
        waitingCover = find("WaitingCanvas");
        backButton = find<Button>("BackButton");
        backButton?.OnClick.AddListener(onBackClick);
        find("PopupManager")?.SetActive(true);
    }

    protected override void frame()
    {
        // The cover is switched only when it disagrees with logginIn, so other code just sets the
        // flag.
        if (waitingCover != null && waitingCover.ActiveSelf != logginIn) waitingCover.SetActive(logginIn);
    }

    public void onUserDataResult(string? text)
    {
        Utils.trace("onUserDataResult:: " + (text ?? "null"));
        // Cleared first so that an unreadable document leaves both values empty. Parsing assigns
        // the two together or, when it throws, neither.
        fullName = "";
        avatarURL = "";
        try
        {
            (avatarURL, fullName) = StoreProfile.parse(text);
        }
        catch (Exception e)
        {
            var line = "[ERROR][STEAM] Steam user error: " + steamID + " | " + steamName + " | " + fullName + " | " + avatarURL + " | " + Utils.exceptionText(e);
            Utils.trace(line);
            model.reportProblem(line);
        }
        // Outside the try, so a null or broken profile is reported but still leads to
        // registration.
        registerLoginUser(steamID, steamName, fullName, avatarURL);
    }

    public void onUserDataFailed(string? text)
    {
        Utils.trace("onUserDataFailed:: " + (text ?? "null"));
        registerLoginUser(steamID, steamName, fullName, avatarURL);
    }

    public void onUserDataTimedOut()
    {
        Utils.trace("onUserDataTimedOut");
        registerLoginUser(steamID, steamName, fullName, avatarURL);
    }

    /// <summary>
    /// The registration address. Each value loses the characters the service refuses and is then
    /// escaped on its own, so no value can add a path part, a query or a fragment.
    /// </summary>
    public static string registerUrl(string id, string username, string name, string avatar)
    {
        // A full name with a slash or colon looks like an address and is sent as "user". An empty
        // username takes the shown name: username "" and name "a:b" send "user" for both.
        var shownName = name.Contains('/') || name.Contains(':') ? "user" : name;
        var nickname = username == "" ? shownName : username;
        // The avatar is an address full of slashes and colons, so it travels as base64 text in a
        // single path part.
        var avatar64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(avatar));
        return Config.WEB_URL + Config.REGISTER_STEAM_URL + "/id/" + part(id) + "/username/" + part(nickname)
               + "/name/" + part(shownName) + "/avatar/" + part(avatar64);
    }

    private static string part(string value) => OnlineWeb.esc(string.Concat(value.Where(c => Array.IndexOf(Stripped, c) < 0)));

    public void registerLoginUser(string id, string username, string name, string avatar)
    {
        Utils.trace("[STEAM] registerLoginUser id: " + id + " [username]: " + username + " [name]: " + name + " [avatar]: " + avatar);
        var url = registerUrl(id, username, name, avatar);
        Utils.trace("[STEAM] registerLoginUser URL: " + url);
        var www = new WWWClient(this, url)
        {
            OnDone = r => onRegisterResult(r?.Text ?? ""),
            OnFail = r => onRegisterFailed(r?.Error ?? "no connection", r?.Text ?? "", url),
            OnDisposed = onRegisterTimeout,
        };
        www.Request();
        www.mTimeout = OnlineWeb.TIMEOUT;
    }

    public void onRegisterResult(string answer)
    {
        Utils.trace("Register RESULT: " + answer);
        if (answer == "nickname_taken")
        {
            // logginIn stays true here, because the sign-in goes on with the name typed into the
            // popup.
            showProblematicNickname("'" + steamName + "' " + Texts.inst.get("Nickname is taken"));
            return;
        }
        if (!answer.StartsWith("9,", StringComparison.Ordinal)) return;
        var f = answer.Split(',');
        // Six fields are needed, since index 5 is read below. "9,nick,17,x,250,1200" gives
        // nickname nick, id 17, 250 coins and 1200 rating points; field 3 is not read.
        if (f.Length < 6)
        {
            Utils.trace("[ERROR] RESPONSE ARR: " + answer);
            popups?.ShowPopup(Texts.inst.get("Login failed. Response error: " + answer));
            logginIn = false;
            return;
        }
        // The player is filled in before the lobby loads. The picture and external id come from
        // the store values held here, not from the answer.
        var self = model.selfPlayerInfo;
        self.nickname = f[1];
        self.id = Utils.parseInt(f[2]);
        self.avatar = avatarURL;
        self.externalID = steamID;
        self.eloPoints = Utils.parseInt(f[5]);
        self.role = ModelLocator.ROLE_REGISTERED;
        model.numCoins = Utils.parseInt(f[4]);
        logginIn = false;
        Scenes.Load(LoggedLobbyScene.SCENE_NAME);
    }

    public void onRegisterFailed(string error, string answer, string url)
    {
        Utils.trace("REG FAILED: " + error + "|" + url);
        // A request reported as failed can still carry a usable body. A login answer or a taken
        // nickname is handed to onRegisterResult, which does its own field check; anything else
        // becomes an error popup.
        if ((answer.StartsWith("9,", StringComparison.Ordinal) && answer.Split(',').Length > 4) || answer == "nickname_taken")
        {
            onRegisterResult(answer);
            return;
        }
        Utils.trace("[ERROR] onRegisterFailed " + answer);
        popups?.ShowPopup("Register failed. Reason: " + error);
        logginIn = false;
    }

    public void onRegisterTimeout()
    {
        Utils.trace("[ERROR] onRegisterTimeout ");
        popups?.ShowPopup("Register Timed out. Do you have internet? Please try again");
        logginIn = false;
    }

    /// <summary>
    /// The typed name replaces steamName and the whole registration runs again, so another taken
    /// name returns here. If it is left empty, registerUrl falls back to the full name.
    /// </summary>
    public void showProblematicNickname(string errID)
        => popups?.ShowInputPopup(Texts.inst.get("Select username") + "\n\n<color=highlight>" + errID + "</color>", "", "", "OK", (typed, _) =>
        {
            steamName = typed ?? "";
            registerLoginUser(steamID, steamName, fullName, avatarURL);
        });

    public override void onBackClick()
    {
        Utils.trace("onBackClick");
        model.logout();
        Scenes.Load(InitScene.SCENE_NAME);
    }

    public void onExitClick() => Application.Quit();

    public void onLogoClick(GameObject target) => OnlineServices.openUrl(Config.WEB_URL);
}
