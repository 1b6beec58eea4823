namespace Gorvane.Desktop.Tests;

[Collection(Window.Board)]
public class BoardSmokeTests
{
    [DisplayFact]
    public void The_board_opens_with_scene_parameters_and_runs_a_solo_game_in_the_window()
    {
        var file = Path.Combine(Path.GetTempPath(), $"gorvane-board-{Guid.NewGuid():N}.png");
        // 150 frames pass the engine's one-second start, so the first commands are pumped in the window (a small
        // one: the full-size board is drawn by the board art's own smoke tests).
        var (exit, output) = DesktopRun.Run("--scene", "GorvaneScene", "--param", "isSinglePlayer=true", "isRobots=true",
            "robotLevels=2|2|2", "numPlayers=4", "startMoney=1500", "--size", "640x360", "--screenshot", file, "--frames", "150");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.True(File.Exists(file), output);
        Assert.DoesNotContain("Exception", output);
    }
}
