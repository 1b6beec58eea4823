/*
 * Plays solo games on a real board scene and checks that an achievement earned through a server
 * command shows its card, or does not. The harness loads and steps the scene, receive feeds
 * commands to its handler, and the tests then read the scene's objects by path.
 * AchievementsManager keeps static state, so it is reset both before and after each test.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.protocol;
using Gorvane.Tests.Board;

namespace Gorvane.Tests.Offline;

public class AchievementBoardTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness already exists when the
    /// manager is reset and the texts are loaded.
    /// </summary>
    private readonly BoardHarness h = new();

    public AchievementBoardTests()
    {
        AchievementsManager.resetForTest();
        Texts.inst.loadLanguage("EN", Gorvane.Platform.Assets.Resources.LoadText);
    }

    public void Dispose()
    {
        AchievementsManager.resetForTest();
        h.Dispose();
    }

    /// <summary>
    /// The string holds one level per robot, parted by bars. The game must have started before a
    /// command is sent, hence the stepping.
    /// </summary>
    private GorvaneScene startSolo(string robots)
    {
        var scene = h.load(BoardHarness.solo(robots));
        Assert.True(h.stepUntil(() => scene.gameStarted, 2000));
        return scene;
    }

    private void receive(string name, Message message) => h.handler.handleCommand(name, message, 0);

    // The desktop edition has no coin economy: its card is the one without the coin figures.
    private const string CARD = "AchievementsPanel/AchievementItemNoIAP/AchievementItem";

    /// <summary>
    /// Looked up anew on each read, so the same expression can show the card absent, then present,
    /// then gone.
    /// </summary>
    private static GameObject? card => GameObject.Find(CARD);

    [Fact]
    public void A_rent_received_in_a_counted_game_shows_its_card_over_the_board_two_seconds_later_until_closed()
    {
        startSolo("2|2|2");
        receive("pay_rent", new PayRentCmd(1, h.model.selfPlayerInfo.id, -1, 700, false, false, 0));
        Assert.True(AchievementsManager.getInstance().getAchievementByID("rent_500", false)!.isStorageCompleted());
        // Checks at 1 and at 2.5 seconds bracket the two-second delay.
        h.advance(1);
        Assert.Null(card);
        h.advance(1.5);
        Assert.NotNull(card);
        Assert.Contains(SoundUtils.ACHIEVEMENT, h.shown.sounds);
        Assert.Equal("Receive a rent of 500 or more", h.host.ReadText(CARD + "/Text"));
        Assert.Equal("+ 100", h.host.ReadText(CARD + "/XPBadge/XPText"));
        h.click(CARD + "/CloseImage");
        h.frames(2);
        Assert.Null(card);

        // The extras' coins entry opens the coins panel over the board, its balance as it stands.
        h.model.numCoins = 42;
        h.scene.showCoinsPanel();
        h.frames();
        Assert.Equal("42", h.host.ReadText("TableCanvas/CoinsPanel/YellowPanel/CoinsText"));
        h.click("TableCanvas/CoinsPanel/YellowPanel/CloseImage");
        Assert.Null(GameObject.Find("TableCanvas/CoinsPanel/YellowPanel"));
        Assert.Null(GameObject.Find("TableCanvas/CoinsPanel/CoinsDim"));
    }

    [Fact]
    public void The_same_rent_in_a_game_against_easier_robots_completes_nothing()
    {
        // A single robot of level 1 is enough to stop the game from counting.
        startSolo("2|1|2");
        receive("pay_rent", new PayRentCmd(1, h.model.selfPlayerInfo.id, -1, 700, false, false, 0));
        // Three seconds is past the card's delay, so a missing card means that none was earned.
        h.advance(3);
        Assert.Null(card);
        Assert.False(AchievementsManager.getInstance().getAchievementByID("rent_500", false)!.isStorageCompleted());
    }
}
