/*
 * Runs the desktop program on the BoardPreview scene for two board layouts and checks that it
 * exits with 0, writes its screenshot and prints no "Exception".
 */
namespace Gorvane.Desktop.Tests;

[Collection(Window.BoardArt)]
public class BoardArtSmokeTests
{
    [DisplayFact]
    public void The_two_ring_board_draws_in_the_3d_view_with_eight_panels() => Preview("DeepBoard", "3d", "8");

    [DisplayFact]
    public void The_regular_board_draws_in_the_free_view_with_two_panels() => Preview("regular", "free", "2");

    private static void Preview(string layout, string view, string players)
    {
        // A fresh GUID keeps parallel runs from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"gorvane-boardart-{Guid.NewGuid():N}.png");
        var (exit, output) = DesktopRun.Run("--scene", "BoardPreview", "--param", "layout=" + layout, "view=" + view, "players=" + players,
            "--screenshot", file, "--frames", "10");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.True(File.Exists(file), output);
        Assert.DoesNotContain("Exception", output);
        // Reached only when the checks pass, so a failed run keeps its screenshot.
        File.Delete(file);
    }
}
