using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.protocol;

namespace Gorvane.Tests.EndToEnd;

/// <summary>A solo game as a player has it: the menu, the solo set-up, the board played to its results.</summary>
public sealed class SoloEndToEndTests : IDisposable
{
    private readonly PlayRig rig = new(seed: 4);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Four_players_set_up_on_the_solo_screen_play_to_a_results_table_of_all_four()
    {
        var solo = rig.fromMenu<SoloScene>("SoloButton");
        rig.slide("PlayersSlider", 4);
        rig.slide("RobotsSlider", 2);
        rig.slide("MoneySlider", 1);
        rig.host.Click("StartButton");

        var scene = rig.board();
        var names = scene.players.Select(p => p.username).ToList();
        Assert.Equal(new[] { SoloScene.DEFAULT_PLAYER_NAME, "Robot 1", "Robot 2", "Robot 3" }, names);
        Assert.Equal(new[] { 2, 2, 2 }, engine.SinglePlayerServer.robotLevels.Take(3));

        GameOverCmd? over = null;
        CommandHandler.getInstance().applied += (_, m) => over = m as GameOverCmd ?? over;
        var play = rig.play(scene);

        Assert.True(scene.gameOver);
        Assert.Contains("roll", play.presses);
        // The table lists everyone, the last one standing first, each with the money the game ended with.
        var table = PlayRig.resultRows(scene);
        Assert.Equal(names.Order(), table.Select(r => r.name).Order());
        var lastOut = scene.getPlayerByID(over!.gameOverOrder![^1])!.username;
        Assert.Equal((lastOut, Config.DOLLAR + " " + over.moneys![^1]), table[0]);
    }
}
