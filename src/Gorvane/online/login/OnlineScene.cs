/*
 * Runs the log-in scene: it finds the layout's objects by name, wires them and turns the answers
 * of log-in requests into a popup or the lobby. Start fetches the model, binds the interface and
 * then lets realInit try a remembered or publisher log-in before the form is opened for the
 * player. Password log-ins pass through sendLogin to onLoginResult, while failures and timeouts of
 * nearly every route meet in onLoginFailed. The shared flag logginIn is set before a password
 * request and cleared by its outcome, and frame() copies it to the waiting cover and collects
 * finished platform sign-ins.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The log-in scene: the user-name-and-password log-in, the remembered log-in at start, the lost
/// password, the way to registration and (in OnlineScene.Routes.cs) the other sign-in routes.
/// Every request's outcome arrives on the main loop as a routine of this behaviour, so leaving the
/// scene drops it.
/// </summary>
public partial class OnlineScene : OnlineBehaviour
{
    public const string SCENE_NAME = "OnlineScene";
    public const string LOBBY_SCENE = "LoggedLobbyScene";

    public GameObject? uiCanvas, buttonsCanvas, loginCanvas, waitingCover;
    public Button? googleButton, appleButton, guestButton, huaweiButton, loginRegisterButton, facebookLoginButton,
        backButton, exitButton, loginButton, registerButton;
    public InputField? usernameInput, passwordInput;
    public Text? usernameError, passwordError;

    /// <summary>A log-in request is outstanding; the waiting cover follows it from the next frame.</summary>
    public bool logginIn;
    public string loginType = "login";
    /// <summary>
    /// Set by the Huawei and publisher routes before their first request and sent again with a
    /// newly chosen nickname.
    /// </summary>
    public string loggedHuaweiOrvantaPlayerID = "";
    /// <summary>The edition's logo picture; the title keeps the game's name where the build has no such picture.</summary>
    public string titleResource = "";

    /// <summary>
    /// Added to the rememberMe keys, so each server keeps its own remembered log-in. It reads the
    /// model, which Start must therefore have set.
    /// </summary>
    private string suffix => model.getServerID();

    protected override void Start()
    {
        // The order matters: suffix needs the model, and publisherLogin, called by realInit, hides
        // canvases that setupUI must have found first.
        model = ModelLocator.getInstance();
        setupUI();
        realInit();
        loginCanvas?.SetActive(false);
        exitButton?.GameObject.SetActive(Config.OS == "android");
        // Opens the form at once, without a click. In the "orvanta" store it stays closed, because
        // there the publisher's account signs in instead.
        if (Config.ANDROID_STORE != "orvanta") onLoginRegisterClick();
    }

    /// <summary>
    /// Returns null when the layout has no such button. Callers use ?. on the result, so a missing
    /// button is skipped rather than stopping the scene.
    /// </summary>
    private static Button? bind(string name, Action onClick)
    {
        var b = find<Button>(name);
        b?.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The text already shown serves as the translation key, so this should run once per label; a
    /// second run would look up the translated text. The component itself is used if it is a Text,
    /// otherwise a Text found below it.
    /// </summary>
    private static void translateOwn(Component? c)
    {
        var t = c as Text ?? c?.GameObject.GetComponentInChildren<Text>(true);
        if (t != null) t.Value = Texts.inst.get(t.Value);
    }

    /// <summary>
    /// For captions that are put together from several texts, such as "Login / Register", which
    /// translateOwn could not look up as one key.
    /// </summary>
    private static void caption(Button? b, string text)
    {
        var t = b?.GameObject.GetComponentInChildren<Text>(true);
        if (t != null) t.Value = text;
    }

    public void setupUI()
    {
        uiCanvas = find("UI Canvas");
        buttonsCanvas = find("ButtonsCanvas");
        loginCanvas = find("LoginCanvas");
        // The cover is looked up under the UI canvas with the helper for inactive objects, so it
        // is found even while switched off.
        waitingCover = uiCanvas == null ? null : Utils.FindInactiveGameObject(uiCanvas, "WaitingCanvas");

        googleButton = bind("GoogleButton", onGoogleLoginClick);
        caption(googleButton, Texts.inst.get("Google Login"));
        googleButton?.GameObject.SetActive(true);
        appleButton = find<Button>("AppleButton");
        caption(appleButton, Texts.inst.get("Sign in with Apple"));
        appleButton?.GameObject.SetActive(false);
        huaweiButton = find<Button>("HuaweiButton");
        huaweiButton?.GameObject.SetActive(Config.ANDROID_STORE == "huawei");
        guestButton = bind("GuestButton", onGuestClick);
        translateOwn(guestButton);
        guestButton?.GameObject.SetActive(false);
        loginRegisterButton = bind("LoginRegisterButton", onLoginRegisterClick);
        caption(loginRegisterButton, Texts.inst.get("Login") + " / " + Texts.inst.get("Register"));
        // These are the states before the form opens. onLoginRegisterClick then hides this button
        // and chooses between Google and guest by Config.OS.
        loginRegisterButton?.GameObject.SetActive(true);
        facebookLoginButton = find<Button>("FacebookLoginButton");
        translateOwn(facebookLoginButton);
        facebookLoginButton?.GameObject.SetActive(false);
        backButton = bind("BackButton", onBackClick);
        translateOwn(backButton);
        backButton?.GameObject.SetActive(true);
        exitButton = bind("ExitButton", InitOrvanta.exitApp);
        translateOwn(exitButton);
        loginButton = bind("LoginButton", onLoginClick);
        translateOwn(loginButton);
        registerButton = bind("RegisterButton", onRegisterClick);
        translateOwn(registerButton);

        usernameInput = find<InputField>("UsernameInput");
        passwordInput = find<InputField>("PasswordInput");
        usernameError = find<Text>("UsernameErrorText");
        if (usernameError != null) usernameError.Value = "";
        passwordError = find<Text>("PasswordErrorText");
        translateOwn(find<Text>("UsernameText"));
        translateOwn(find<Text>("PasswordText"));
        var lost = find<Text>("LostPasswordText");
        if (lost != null)
        {
            translateOwn(lost);
            // The label is no button, so a press on it is caught as a pointer event. The layout
            // gives it the EventTrigger and RaycastTarget for this.
            Utils.addEventListener(lost, _ => showLostPopUp(""), EventTriggerType.PointerDown);
            var underline = Utils.FindInactiveGameObject(lost.GameObject, "UnderlineImage")?.RectTransform;
            // Comes after the translation, because the width depends on the translated text. A
            // text 160 wide gets a line of 120.
            if (underline != null) underline.SizeDelta = new System.Numerics.Vector2(0.75f * lost.PreferredSize.X, 3);
        }
        titleResource = Config.ANDROID_STORE == "huawei" ? "Images/logo" : "Images/logoOrvanta";
        if (uiCanvas != null) find("PopupManager")?.SetActive(true);
        waitingCover?.SetActive(false);
    }

    /// <summary>The remembered log-in, then the publisher's account.</summary>
    public void realInit()
    {
        // All four conditions must hold: a remembered log-in for this server, no dropped client,
        // no "dontLogin" parameter and a store other than "orvanta". publisherLogin demands
        // exactly that store, so at most one of the two routes sends a request.
        if (model.GetInt(PreferenceKeys.rememberMe(suffix)) == 1 && !model.clientDropped
            && Scenes.getParam("dontLogin") == "" && Config.ANDROID_STORE != "orvanta")
        {
            var p = model.selfPlayerInfo;
            // The model is filled before the answer comes. The stored password is sent as it was
            // stored, without any conversion here.
            p.nickname = model.GetString(PreferenceKeys.rememberMeUsername(suffix));
            p.password = model.GetString(PreferenceKeys.rememberMePassword(suffix));
            p.id = model.GetInt(PreferenceKeys.rememberMeID(suffix));
            logginIn = true;
            sendLogin(p.nickname, p.password);
        }
        publisherLogin();
    }

    public void onLoginRegisterClick()
    {
        loginCanvas?.SetActive(true);
        loginRegisterButton?.GameObject.SetActive(false);
        // The two buttons exclude each other: with the OS "apple" Google is shown and guest
        // hidden, with any other value the reverse.
        googleButton?.GameObject.SetActive(Config.OS == "apple");
        guestButton?.GameObject.SetActive(Config.OS != "apple");
    }

    public void onLoginClick()
    {
        if (usernameError != null) usernameError.Value = "";
        if (passwordError != null) passwordError.Value = "";
        var user = usernameInput?.Text ?? "";
        var pass = passwordInput?.Text ?? "";
        // The name's result is kept instead of returning at once, so both errors can appear
        // together. "bob" with "abc" marks both fields, while "bob" with "secret" marks only the
        // name; neither sends a request.
        var shortUser = user.Length < 4;
        if (shortUser && usernameError != null) usernameError.Value = Texts.inst.get("Enter at least 4 symbols");
        if (pass.Length < 4)
        {
            if (passwordError != null) passwordError.Value = Texts.inst.get("Enter at least 4 symbols");
            return;
        }
        if (shortUser) return;
        model.selfPlayerInfo.nickname = user;
        model.selfPlayerInfo.password = pass;
        logginIn = true;
        sendLogin(user, pass);
    }

    /// <summary>The address carries the password because the service wants it there; traces mask it.</summary>
    public static string loginUrl(string user, string password)
        => Config.WEB_URL + Config.LOGIN_URL + "/username/" + OnlineWeb.esc(user) + "/password/" + OnlineWeb.esc(password)
           + "/gameID/" + Config.GAME_ID + "/restoreIAP/" + "True";

    private void sendLogin(string user, string? password)
        => OnlineWeb.get(this, loginUrl(user, password ?? ""), OnlineWeb.TIMEOUT, onLoginResult, onLoginFailed, onLoginTimeout);

    public void onLoginResult(string answer)
    {
        logginIn = false;
        if (answer == "1")
        {
            // Clears the flag so that the next start does not repeat a remembered log-in that the
            // service has just rejected.
            model.SetInt(PreferenceKeys.rememberMe(suffix), 0);
            popups?.ShowPopup(Texts.inst.get("Wrong username or password"));
            return;
        }
        try
        {
            // fill reports an unreadable answer with a FormatException, so nothing is remembered
            // and the lobby is not opened unless the answer was read.
            var json = LoginAnswer.fill(model, answer);
            var p = model.selfPlayerInfo;
            // Guests and accounts with an external id are not remembered. For the others, the name
            // and password come from the answer, not from what was typed, and realInit sends these
            // at the next start.
            if (p.role > ModelLocator.ROLE_GUEST && LoginAnswer.text(json, "external_id") == "0")
                remember(LoginAnswer.text(json, "nickname"), LoginAnswer.text(json, "password"), p.id);
            loadLobby();
        }
        catch (FormatException e)
        {
            Utils.trace("[ERROR]onLoginResult:" + e.Message);
            popups?.ShowPopup(Texts.inst.get("Login failed. Please ensure you have internet connection and try again"));
        }
    }

    private void loadLobby() => Scenes.Load(LOBBY_SCENE);

    /// <summary>The remembered log-in; the password is stored only in its protected form.</summary>
    internal static void remember(ModelLocator model, string user, string password, int id)
    {
        // The keys are built from the given model's server id, so the static form works without a
        // scene instance.
        var s = model.getServerID();
        model.SetInt(PreferenceKeys.rememberMe(s), 1);
        model.SetString(PreferenceKeys.rememberMeUsername(s), user);
        model.SetString(PreferenceKeys.rememberMePassword(s), password);
        model.SetInt(PreferenceKeys.rememberMeID(s), id);
    }

    private void remember(string user, string password, int id) => remember(model, user, password, id);

    /// <summary>
    /// Shared by the password, Google, Apple, Huawei and publisher requests. The error text is not
    /// shown; a timeout arrives here as an empty error.
    /// </summary>
    public void onLoginFailed(string error)
    {
        logginIn = false;
        endPlatformSignIn();
        popups?.ShowPopup(Texts.inst.get("Login failed. Please ensure you have internet connection and try again"));
    }

    public void onLoginTimeout() => onLoginFailed("");

    public void onRegisterClick() => Scenes.Load(RegisterScene.SCENE_NAME);

    public override void onBackClick() => Scenes.Load(InitScene.SCENE_NAME);

    // ---- lost password ----

    public void showLostPopUp(string errAdd)
        => popups?.ShowInputPopup2(Texts.inst.get("Enter you email and we will send you a new password") + errAdd, "", "",
            Texts.inst.get("Send new password"), Texts.inst.get("Cancel"), onLostPassButton, false);

    private void onLostPassButton(string input, int button)
    {
        // 0 is the first caption, "Send new password". Any other button closes the prompt without
        // a request.
        if (button != 0) return;
        if (!OnlineWeb.isEmail(input))
        {
            showProblematicLostPass(Texts.inst.get("Invalid email"));
            return;
        }
        OnlineWeb.get(this, Config.FORGOT_URL + "/email/" + OnlineWeb.esc(input), OnlineWeb.LOST_PASSWORD_TIMEOUT,
            onLostPassResult, onLostPassFailed, onLostPassTimeout);
    }

    /// <summary>
    /// showLostPopUp appends its argument straight to the question, so the line breaks and the
    /// highlight have to be added here.
    /// </summary>
    public void showProblematicLostPass(string errText) => showLostPopUp("\n\n<color=highlight>" + errText + "</color>");

    public void onLostPassResult(string answer)
    {
        // 9 confirms the sending, and 1 opens the prompt again with the error. Another number
        // leaves the screen unchanged.
        switch (Utils.parseInt(answer))
        {
            case 9: popups?.ShowPopup(Texts.inst.get("New password was sent")); break;
            case 1: showProblematicLostPass(Texts.inst.get("The email does not exist")); break;
        }
    }

    public void onLostPassFailed(string error) => popups?.ShowPopup(Texts.inst.get("Sending failed. Please try again"));

    public void onLostPassTimeout() => onLostPassFailed("");

    // ---- per frame ----

    protected override void frame()
    {
        // The state is compared first, so SetActive runs only on a change. Other methods therefore
        // just set logginIn and never touch the cover.
        if (waitingCover != null && waitingCover.ActiveSelf != logginIn) waitingCover.SetActive(logginIn);
        takeHandovers();
    }
}
