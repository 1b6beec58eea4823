using Gorvane.foundation;
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>The registration form: four fields with their error lines, the terms toggle and the register button.</summary>
public static class RegisterScenePanel
{
    public static void build(Scene scene)
    {
        var root = OnlineLayout.screen("Title Text", "REGISTRATION");
        var column = OnlineLayout.form(root, "FormCard", new Vector2(760, 520), 112);
        OnlineLayout.field(column, "UsernameText", "Username", "UsernameInput", "UsernameErrorText", errorHeight: 46, inline: true);
        OnlineLayout.field(column, "PasswordText", "Password", "PasswordInput", "PasswordErrorText", masked: true, inline: true);
        OnlineLayout.field(column, "Password2Text", "Password again", "Password2Input", "Password2ErrorText", masked: true, inline: true);
        OnlineLayout.field(column, "EmailText", "Email", "EmailInput", "EmailErrorText", inline: true);

        var terms = OnlineLayout.row(column, "TermsRow", 36, 8);
        var toggle = GameUi.Toggle(terms, "TermsToggle", "I accept");
        toggle.Rect.SizeDelta = new Vector2(150, 36);
        var link = GameUi.Label(terms, "TermsText", "terms of use", TextSize.Body, Role.Accent, TextAnchor.MiddleLeft);
        link.Rect.SizeDelta = new Vector2(220, 36);
        link.GameObject.AddComponent<EventTrigger>();
        link.RaycastTarget = true;
        OnlineLayout.error(column, "TermsErrorText").Alignment = TextAnchor.UpperCenter;

        var buttons = OnlineLayout.row(column, "FormButtons", 56);
        OnlineLayout.button(buttons, "RegisterButton", "REGISTER ME", 280, primary: true);
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<RegisterScene>();
    }

}
