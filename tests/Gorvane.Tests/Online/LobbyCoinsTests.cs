/*
 * Checks two sides of the lobby's coins: crediting coins that were saved up before a log-in, and
 * opening and closing the coins panel. xUnit builds the class anew for each test, so each one
 * starts on its own LobbyRig, which Dispose tears down.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.online;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Online;

public class LobbyCoinsTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Coins_earned_before_any_log_in_are_credited_to_the_account_when_the_lobby_starts_and_shown()
    {
        rig.model.SetInt(AchievementsManager.COINS_TO_GIVE, 25);
        // The answer must be in place before the scene opens, because the credit request goes out
        // as the lobby starts.
        rig.online.web.Answer("/Users/mobilecoins", 200, "125");
        rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME);
        // The default of -1 tells a stored 0 from a missing key, so this proves the waiting coins
        // were written back as 0.
        Assert.True(rig.pump(() => rig.model.numCoins == 125 && rig.model.GetInt(AchievementsManager.COINS_TO_GIVE, -1) == 0));
        var credit = rig.online.web.Requests.Single(r => r.Path == "/Users/mobilecoins");
        Assert.Equal(new Dictionary<string, string> { ["userID"] = "51", ["reload"] = "25" }, credit.Form);
        rig.settle();
        Assert.Equal("125", GameObject.FindIncludingInactive("CoinsButton/Text")!.GetComponent<Gorvane.Platform.Ui.Text>()!.Value);
    }

    [Fact]
    public void The_lobby_keeps_its_coins_panel_and_closing_it_hides_only_the_card()
    {
        rig.open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME).onCoinsClick();
        rig.host.Step();
        Assert.NotNull(GameObject.Find("CoinsPanel/YellowPanel/Content/ItemCanvasKey/CodeInputField"));
        Assert.NotNull(GameObject.Find("CoinsPanel/CoinsDim"));
        rig.online.click("CoinsPanel/YellowPanel/CloseImage");
        Assert.Null(GameObject.Find("CoinsPanel/YellowPanel"));
        Assert.Null(GameObject.Find("CoinsPanel/CoinsDim"));
        Assert.NotNull(GameObject.Find("CoinsPanel"));
    }
}
