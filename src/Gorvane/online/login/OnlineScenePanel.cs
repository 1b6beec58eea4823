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
        var exit = Widgets.Button(root, "ExitButton", "Exit");
        exit.Rect.Place(new Vector2(1, 0), new Vector2(-24, 20), new Vector2(150, 52), new Vector2(1, 0));

        buildForm(root);
        buildRoutes(root);
        OnlineLayout.waitingCover(root);
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<OnlineScene>();
    }

    private static void buildForm(Transform root)
    {
        var form = GameObject.CreateUi("LoginCanvas", root);
        form.RectTransform!.Stretch();
        var column = OnlineLayout.card(form.Transform, "FormCard", new Vector2(560, 400), 120);
        OnlineLayout.field(column, "UsernameText", "Username", "UsernameInput", "UsernameErrorText");
        OnlineLayout.field(column, "PasswordText", "Password", "PasswordInput", "PasswordErrorText", masked: true);

        var lost = OnlineLayout.tall(Widgets.Label(column, "LostPasswordText", "Lost password?", 20, TextAnchor.MiddleCenter, PopupSetup.GoldColor), 34);
        lost.GameObject.AddComponent<EventTrigger>();
        lost.RaycastTarget = true;
        var underline = Widgets.Panel(lost.Transform, "UnderlineImage", PopupSetup.GoldColor);
        underline.RaycastTarget = false;
        underline.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(120, 3), new Vector2(0.5f, 1));

        OnlineLayout.tall(GameObject.CreateUi("Gap", column).RectTransform!, 10);
        var buttons = OnlineLayout.row(column, "FormButtons", 56);
        OnlineLayout.button(buttons, "LoginButton", "Login", 220, accent: true);
        OnlineLayout.button(buttons, "RegisterButton", "Register", 220);
    }

    /// <summary>The first screen's sign-in routes, in one centred row under the form.</summary>
    private static void buildRoutes(Transform root)
    {
        var canvas = GameObject.CreateUi("ButtonsCanvas", root);
        canvas.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 548), new Vector2(1180, 60), new Vector2(0.5f, 0));
        var h = canvas.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 18;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        h.ControlChildWidth = false;
        h.ExpandChildHeight = true;
        OnlineLayout.button(canvas.Transform, "GoogleButton", "Google Login", 250);
        OnlineLayout.button(canvas.Transform, "AppleButton", "Sign in with Apple", 270);
        OnlineLayout.button(canvas.Transform, "HuaweiButton", "HUAWEI ID", 230);
        OnlineLayout.button(canvas.Transform, "GuestButton", "Play as guest", 250);
        OnlineLayout.button(canvas.Transform, "LoginRegisterButton", "Login / Register", 300, accent: true);
        OnlineLayout.button(canvas.Transform, "FacebookLoginButton", "Facebook", 230);
    }
}
