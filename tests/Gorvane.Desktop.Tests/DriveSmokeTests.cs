namespace Gorvane.Desktop.Tests;

[Collection(Window.Drive)]
public class DriveSmokeTests
{
    [DisplayFact]
    public void A_driven_solo_game_against_three_robots_ends_with_the_results_table()
    {
        // Lands dealt out at the start and a low rent target end the game after a few rounds on this seed (a game
        // to the last bankruptcy takes minutes even on the faster clock); a small window keeps the frames quick.
        var (exit, output) = DesktopRun.RunFor(300, "--scene", "GorvaneScene", "--param", "isSinglePlayer=true", "isRobots=true",
            "robotLevels=2|2|2", "numPlayers=4", "startMoney=1500", "preboughtLands=true", "rentalWin=100", "--seed", "3",
            "--size", "320x180", "--drive");
        Assert.True(exit == 0, $"exit {exit}: {output[^Math.Min(4000, output.Length)..]}");
        var table = output[output.IndexOf("PLACE  NAME", StringComparison.Ordinal)..].Split('\n').Skip(1).Take(4).ToList();
        Assert.Equal(new[] { "1", "2", "3", "4" }, table.Select(row => row.Trim().Split(' ')[0]));
        Assert.Contains(table, row => row.Contains("Player"));
        Assert.DoesNotContain("Exception", output);
    }

    [DisplayFact]
    public void A_driven_board_that_is_left_before_its_game_over_ends_the_run_with_a_fault()
    {
        // An online board without a connection says so and goes back: the drive must not wait for good.
        var (exit, output) = DesktopRun.RunFor(180, "--scene", "GorvaneScene", "--param", "roomID=5", "--drive");
        Assert.Equal(1, exit);
        Assert.Contains("--drive: the board was left before the game ended", output);
    }
}
