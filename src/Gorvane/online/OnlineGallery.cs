/*
 * Registers scenes that build the real log-in, registration and profile panels and then put them
 * into a fixed state. Each entry builds its panel first and passes the sample step to after,
 * because the step needs the started behaviour on the "Scripts" object. The steps call the
 * screens' own handlers, so the messages and figures come from the same code as in use.
 * RoomsGallery shares the after helper.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// Review scenes with sample data, opened with --scene: the log-in form after a failed check and a
/// refused log-in, the registration form with every message, and a filled profile. Nothing is sent
/// for the samples' own data.
/// </summary>
public static class OnlineGallery
{
    public const string LOGIN_ERROR = "GalleryLoginError";
    public const string LOGIN_REFUSED = "GalleryLoginRefused";
    public const string REGISTER_ERRORS = "GalleryRegisterErrors";
    public const string PROFILE = "GalleryProfile";

    /// <summary>
    /// The "gorvani" totals come second, behind a row with another game_id, so picking the first
    /// row would show the wrong figures. The history holds three wins and one loss, and its second
    /// row alone has duration 0 and is_broken_game 0.
    /// </summary>
    public const string SAMPLE_STATS = """
        {"stats":[{"game_id":"other","num_games_won":"1","num_games":"2","elo_points":"900","rank":"1"},
                  {"game_id":"gorvani","num_games_won":"42","num_games":"67","elo_points":"1385","rank":"4"}],
         "history":[
          {"game_id":"gorvani","date_end":"2026-12-20 21:14","duration":"34","participants":"Rook,Marta,Ilya","is_broken_game":"1","iWon":"true"},
          {"game_id":"gorvani","date_end":"2026-12-19 18:02","duration":"0","participants":"Leni","is_broken_game":"0","iWon":"true"},
          {"game_id":"gorvani","date_end":"2026-12-18 09:47","duration":"58","participants":"Otto,Pia","is_broken_game":"1","iWon":"false"},
          {"game_id":"gorvani","date_end":"2026-12-17 22:30","duration":"12","participants":"Sana,Bo,Kim","is_broken_game":"1","iWon":"true"}]}
        """;

    public static void Register()
    {
        SceneManager.Register(LOGIN_ERROR, scene =>
        {
            OnlineScenePanel.build(scene);
            after(() =>
            {
                fill("UsernameInput", "ana");
                fill("PasswordInput", "abc");
                GameObject.Find("Scripts")!.GetComponent<OnlineScene>()!.onLoginClick();
            });
        });
        SceneManager.Register(LOGIN_REFUSED, scene =>
        {
            OnlineScenePanel.build(scene);
            // Hands the reply straight to the result handler, so no log-in click or filled form is
            // needed.
            after(() => GameObject.Find("Scripts")!.GetComponent<OnlineScene>()!.onLoginResult("1"));
        });
        SceneManager.Register(REGISTER_ERRORS, scene =>
        {
            RegisterScenePanel.build(scene);
            after(() =>
            {
                // The name contains a space, the two passwords differ in their last letter, and
                // the address ends at the @.
                fill("UsernameInput", "my name");
                fill("PasswordInput", "abc");
                fill("Password2Input", "abd");
                fill("EmailInput", "ana@");
                var register = GameObject.Find("RegisterButton")!.GetComponent<Button>()!;
                GameObject.Find("Scripts")!.GetComponent<RegisterScene>()!.onRegisterClick(register);
            });
        });
        SceneManager.Register(PROFILE, scene =>
        {
            // Set before the build so that code run while building already finds it. It stays in
            // the shared model afterwards, and RoomsGallery keeps a nickname that is already
            // there.
            ModelLocator.getInstance().selfPlayerInfo.nickname = "Rook";
            ProfilePanel.build(scene);
            after(() => GameObject.Find("Scripts")!.GetComponent<ProfileScene>()!.onStatsResult(SAMPLE_STATS));
        });
    }

    private static void fill(string input, string text)
    {
        // An input that is not found is skipped silently, whereas a missing "Scripts" object makes
        // the sample steps throw.
        var f = GameObject.Find(input)?.GetComponent<InputField>();
        if (f != null) f.Text = text;
    }

    /// <summary>Runs the sample step once the scene's behaviour has started.</summary>
    internal static void after(Action step) => Gallery.Sample(step);
}
