/*
 * Lays out the registration form and then adds the RegisterScene that runs it. RegisterScene finds
 * the controls by the names given here, so the names must stay the same on both sides; the
 * captions are only first texts, which its Start replaces with translated ones.
 */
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
        // The user name message has two lines, hence the taller error line.
        OnlineLayout.field(column, "UsernameText", "Username", "UsernameInput", "UsernameErrorText", errorHeight: 46, inline: true);
        OnlineLayout.field(column, "PasswordText", "Password", "PasswordInput", "PasswordErrorText", masked: true, inline: true);
        OnlineLayout.field(column, "Password2Text", "Password again", "Password2Input", "Password2ErrorText", masked: true, inline: true);
        OnlineLayout.field(column, "EmailText", "Email", "EmailInput", "EmailErrorText", inline: true);

        var terms = GameUi.Node(column, "TermsRow");
        GameUi.Sized(terms.RectTransform!, -1, 36);
        GameUi.Row(terms, TextAnchor.MiddleCenter, 8);
        var toggle = GameUi.Toggle(terms.Transform, "TermsToggle", "I accept");
        toggle.Rect.SizeDelta = new Vector2(150, 36);
        var link = GameUi.Label(terms.Transform, "TermsText", "terms of use", TextSize.Body, Role.Accent, TextAnchor.MiddleLeft);
        link.Rect.SizeDelta = new Vector2(220, 36);
        // The label is no button: the trigger and the raycast target let it take the press.
        link.GameObject.AddComponent<EventTrigger>();
        link.RaycastTarget = true;
        var termsError = GameUi.Sized(OnlineLayout.errorLine(column, "TermsErrorText"), -1, 26);
        termsError.Alignment = TextAnchor.UpperCenter;

        var buttons = GameUi.Node(column, "FormButtons");
        GameUi.Sized(buttons.RectTransform!, -1, 56);
        GameUi.Row(buttons);
        // Registering answers the pointer going down.
        GameUi.Button(buttons.Transform, "RegisterButton", "REGISTER ME", Role.Primary, ButtonSize.Small, 280).GameObject.AddComponent<EventTrigger>();
        // RegisterScene.Start switches the popups on again.
        OnlineLayout.popups().GameObject.SetActive(false);
        // Added last, when the objects its Start looks up by name exist.
        new GameObject("Scripts").AddComponent<RegisterScene>();
    }

}
