/*
 * Builds the objects of the log-in scene and, as the last step, adds the OnlineScene behaviour
 * that drives them. The two sides are joined only by object names: OnlineScene.setupUI looks up
 * "LoginButton", "UsernameInput" and the rest, so a name changed here must be changed there too.
 * All route buttons are created regardless of store or system, and the behaviour decides which
 * ones show.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The log-in scene's view: the first screen's route buttons ("ButtonsCanvas"), the log-in form
/// ("LoginCanvas"), the waiting cover and the popups. Captions are the layout's own texts; the
/// behaviour translates them.
/// </summary>
public static class OnlineScenePanel
{
    public static void build(Scene scene)
    {
        var root = OnlineLayout.screen("Title", "GORVANE");
        var exit = GameUi.Button(root, "ExitButton", "Exit", Role.Danger, ButtonSize.Small, 150);
        // Measured from the top right corner: 24 in from the right and 22 down.
        exit.Rect.Place(new Vector2(1, 0), new Vector2(-24, 22), exit.Rect.SizeDelta, new Vector2(1, 0));

        buildForm(root);
        buildRoutes(root);
        OnlineLayout.waitingCover(root);
        OnlineLayout.popups().GameObject.SetActive(false);
        // Added last, so that everything setupUI searches for already exists when the behaviour
        // starts.
        new GameObject("Scripts").AddComponent<OnlineScene>();
    }

    private static void buildForm(Transform root)
    {
        var form = GameUi.Node(root, "LoginCanvas");
        form.RectTransform!.Stretch();
        var column = OnlineLayout.form(form.Transform, "FormCard", new Vector2(560, 400), 120);
        OnlineLayout.field(column, "UsernameText", "Username", "UsernameInput", "UsernameErrorText");
        OnlineLayout.field(column, "PasswordText", "Password", "PasswordInput", "PasswordErrorText", masked: true);

        var lost = GameUi.Sized(GameUi.Label(column, "LostPasswordText", "Lost password?", TextSize.Small, Role.Accent), -1, 34);
        lost.BestFit = false;
        // A label does not react to presses by itself. The trigger and the raycast target let
        // OnlineScene's pointer-down listener open the lost-password prompt.
        lost.GameObject.AddComponent<EventTrigger>();
        lost.RaycastTarget = true;
        var underline = GameUi.Panel(lost.Transform, "UnderlineImage", Role.Accent);
        // The line must not catch a press that is meant for the label.
        underline.RaycastTarget = false;
        // The width of 120 is only a start value; setupUI replaces it with three quarters of the
        // translated text's width.
        underline.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(120, 3), new Vector2(0.5f, 1));

        GameUi.Sized(GameUi.Node(column, "Gap").RectTransform!, -1, 10);
        var buttons = GameUi.Node(column, "FormButtons");
        GameUi.Sized(buttons.RectTransform!, -1, 56);
        GameUi.Row(buttons);
        GameUi.Button(buttons.Transform, "LoginButton", "Login", Role.Primary, ButtonSize.Small, 220);
        GameUi.Button(buttons.Transform, "RegisterButton", "Register", Role.Secondary, ButtonSize.Small, 220);
    }

    /// <summary>The first screen's sign-in routes, in one centred row under the form.</summary>
    private static void buildRoutes(Transform root)
    {
        var canvas = GameUi.Node(root, "ButtonsCanvas");
        // The six buttons add up to 1530, more than this row's 1180. They fit because setupUI
        // hides Apple, guest and Facebook, leaving at most 250 + 230 + 300 = 780 before gaps.
        OnlineLayout.place(canvas.RectTransform!, 0, 548, new Vector2(1180, 60));
        GameUi.Row(canvas, TextAnchor.MiddleCenter, 18);
        GameUi.Button(canvas.Transform, "GoogleButton", "Google Login", Role.Secondary, ButtonSize.Small, 250);
        GameUi.Button(canvas.Transform, "AppleButton", "Sign in with Apple", Role.Secondary, ButtonSize.Small, 270);
        GameUi.Button(canvas.Transform, "HuaweiButton", "HUAWEI ID", Role.Secondary, ButtonSize.Small, 230);
        GameUi.Button(canvas.Transform, "GuestButton", "Play as guest", Role.Secondary, ButtonSize.Small, 250);
        GameUi.Button(canvas.Transform, "LoginRegisterButton", "Login / Register", Role.Primary, ButtonSize.Small, 300);
        GameUi.Button(canvas.Transform, "FacebookLoginButton", "Facebook", Role.Secondary, ButtonSize.Small, 230);
    }
}
