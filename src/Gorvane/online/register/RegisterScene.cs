/*
 * Runs the registration form that RegisterScenePanel builds. Start finds the controls by name,
 * translates the captions and attaches the listeners. A press on the register button goes through
 * the local checks in onRegisterClick and then to the web service, and one of three handlers ends
 * the request: an answer, a failure or a timeout. The button is switched off while a request runs,
 * and each way back to the form must switch it on again. Only the answer code 9 stores the account
 * and moves on to the log-in scene.
 */
using System.Text.RegularExpressions;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The registration scene: checks the form (every failed check shows its message at once), sends the
/// registration and, once the account exists, remembers it and returns to the log-in scene, which
/// then signs in by itself.
/// </summary>
public class RegisterScene : OnlineBehaviour
{
    public const string SCENE_NAME = "RegisterScene";

    /// <summary>
    /// 4 to 16 unaccented letters, digits or underscores: "Ana" is too short, "Ana_1" passes.
    /// </summary>
    private static readonly Regex UserName = new("^[a-zA-Z0-9_]{4,16}$", RegexOptions.CultureInvariant);

    public Button? backButton, registerButton;
    public InputField? usernameInput, passwordInput, password2Input, emailInput;
    public Toggle? termsCheckbox;
    public Text? termsText;
    public Text? usernameErrorText, passwordErrorText, password2ErrorText, emailErrorText, termsErrorText;

    protected override void Start()
    {
        // The panel builder leaves the popups switched off, so they are switched on here before a
        // handler needs them.
        find("PopupManager")?.SetActive(true);
        caption("Title Text", Texts.inst.get("Registration").ToUpperInvariant());
        caption("UsernameText", Texts.inst.get("Username"));
        caption("PasswordText", Texts.inst.get("Password"));
        caption("Password2Text", Texts.inst.get("Password again"));
        caption("EmailText", Texts.inst.get("Email"));
        caption("TermsToggle/Label", Texts.inst.get("I accept"));
        caption("TermsText", Texts.inst.get("terms of use"));
        caption("RegisterButton/Text", Texts.inst.get("Register me").ToUpperInvariant());

        usernameInput = find<InputField>("UsernameInput");
        passwordInput = find<InputField>("PasswordInput");
        password2Input = find<InputField>("Password2Input");
        emailInput = find<InputField>("EmailInput");
        termsCheckbox = find<Toggle>("TermsToggle");
        termsText = find<Text>("TermsText");
        usernameErrorText = find<Text>("UsernameErrorText");
        passwordErrorText = find<Text>("PasswordErrorText");
        password2ErrorText = find<Text>("Password2ErrorText");
        emailErrorText = find<Text>("EmailErrorText");
        termsErrorText = find<Text>("TermsErrorText");

        backButton = find<Button>("BackButton");
        backButton?.OnClick.AddListener(onBackClick);
        if (termsText != null) Utils.addEventListener(termsText, onTermsClick, EventTriggerType.PointerDown);
        registerButton = find<Button>("RegisterButton");
        if (registerButton != null) Utils.addEventListener(registerButton, onRegisterClick, EventTriggerType.PointerDown);
    }

    private void clearErrors()
    {
        foreach (var t in new[] { usernameErrorText, passwordErrorText, password2ErrorText, emailErrorText, termsErrorText })
            if (t != null) t.Value = "";
    }

    private static void show(Text? label, string text)
    {
        if (label != null) label.Value = text;
    }

    /// <summary>
    /// Shared by the local check and answer code 2, so both refusals read alike.
    /// </summary>
    private static string userNameMessage => Texts.inst.get("Enter at least 4 symbols") + "\n" + Texts.inst.get("Enter only letters and digits");

    public void onTermsClick(Text terms) => OnlineServices.openUrl(Config.TERMS_URL);

    public void onRegisterClick(Button registerBtn)
    {
        // A pointer down reaches the trigger even while the button is not interactable: one request at most.
        if (!registerBtn.Interactable) return;
        clearErrors();
        var user = usernameInput?.Text ?? "";
        var pass = passwordInput?.Text ?? "";
        var pass2 = password2Input?.Text ?? "";
        var email = emailInput?.Text ?? "";
        // Remembers a failed check without returning, so the later checks still write their own
        // messages.
        var error = false;
        if (!OnlineWeb.isEmail(email))
        {
            show(emailErrorText, Texts.inst.get("Invalid email"));
            error = true;
        }
        if (!UserName.IsMatch(user))
        {
            show(usernameErrorText, userNameMessage);
            error = true;
        }
        // Lengths 0 to 3 fail and 4 is the first to pass, as the message says.
        if (pass.Length <= 3)
        {
            show(passwordErrorText, Texts.inst.get("Enter at least 4 symbols"));
            error = true;
        }
        // Case counts. Two empty fields are equal here, but the length check has already refused
        // them.
        if (!string.Equals(pass, pass2, StringComparison.Ordinal))
        {
            show(password2ErrorText, Texts.inst.get("Password does not match"));
            error = true;
        }
        // The last check, so it can return by itself; a missing toggle counts as not accepted.
        if (termsCheckbox is not { IsOn: true })
        {
            show(termsErrorText, Texts.inst.get("Please accept terms of use"));
            return;
        }
        if (error) return;
        // Switched off before sending, because the test at the top relies on it to drop a second
        // press.
        registerBtn.Interactable = false;
        var url = Config.WEB_URL + Config.REGISTER_URL + "/username/" + OnlineWeb.esc(user) + "/password/" + OnlineWeb.esc(pass)
                  + "/password2/" + OnlineWeb.esc(pass2) + "/email/" + OnlineWeb.esc(email);
        // user and pass travel with the callback, so the account remembered is the one sent, even
        // if the fields are edited meanwhile.
        OnlineWeb.get(this, url, OnlineWeb.TIMEOUT, answer => onRegisterResult(answer, user, pass), onRegisterFailed, onRegisterTimeout);
    }

    public void onRegisterResult(string answer, string user, string pass)
    {
        clearErrors();
        var code = Utils.parseInt(answer);
        switch (code)
        {
            case 1: show(password2ErrorText, Texts.inst.get("Password does not match")); break;
            case 2: show(usernameErrorText, userNameMessage); break;
            case 3: show(emailErrorText, Texts.inst.get("Email is taken")); break;
            case 4: show(usernameErrorText, Texts.inst.get("Username is taken")); break;
            case 5: popups?.ShowPopup("Multiple registrations from this IP. Please try again in few minutes"); break;
        }
        // Any code but 9 keeps the player on the form, including one without a case above, which
        // shows no message.
        if (code != 9)
        {
            setRegisterInteractable();
            return;
        }
        // The button stays off on this path, since the form is being left.
        model.selfPlayerInfo.nickname = user;
        model.selfPlayerInfo.password = pass;
        OnlineScene.remember(model, user, pass, 0);
        Scenes.Load(OnlineScene.SCENE_NAME);
    }

    private void setRegisterInteractable()
    {
        if (registerButton != null) registerButton.Interactable = true;
    }

    /// <summary>
    /// Differs from the timeout only in adding the error text; both keep what was typed, so the
    /// player can press again.
    /// </summary>
    public void onRegisterFailed(string error)
    {
        popups?.ShowPopup(Texts.inst.get("Register failed. Please ensure you have internet and try again") + " (" + error + ")");
        setRegisterInteractable();
    }

    public void onRegisterTimeout()
    {
        popups?.ShowPopup(Texts.inst.get("Register failed. Please ensure you have internet and try again"));
        setRegisterInteractable();
    }

    public override void onBackClick() => Scenes.Load(OnlineScene.SCENE_NAME);
}
