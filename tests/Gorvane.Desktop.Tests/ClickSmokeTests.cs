namespace Gorvane.Desktop.Tests;

[Collection(Window.Pointer)]
[Trait(Window.DisplayTrait, Window.PointerDisplay)]
public class ClickSmokeTests
{
    [DisplayFact]
    public void Pointer_clicks_through_the_X_server_reach_a_square_and_the_end_turn_button()
    {
        // The program moves the X pointer to the projected centre of square 12 and of DONE and presses there.
        var (exit, output) = DesktopRun.RunFor(480, "--scene", "GorvaneScene", "--param", "isSinglePlayer=true", "isRobots=true",
            "robotLevels=2|2|2", "numPlayers=4", "startMoney=1500", "--click", "box:12", "--click", "done");
        Assert.True(exit == 0, $"exit {exit}: {output[^Math.Min(4000, output.Length)..]}");
        Assert.Contains("received box:12: the square's land card is open (", output);
        Assert.Contains("received done: end turn sent; the game answered complete_round_response", output);
        Assert.DoesNotContain("Exception", output);
    }
}
