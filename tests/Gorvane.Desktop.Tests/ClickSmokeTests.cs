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

    [DisplayFact]
    public void A_turn_played_by_the_pointer_alone_rolls_mortgages_a_land_closes_the_mode_and_ends()
    {
        // A rigged table: every land is dealt out, and the seed puts the player's station in reach of the first turn.
        var (exit, output) = DesktopRun.RunFor(480, "--scene", "GorvaneScene", "--param", "isSinglePlayer=true", "isRobots=true",
            "robotLevels=2|2|2", "numPlayers=4", "startMoney=300", "preboughtLands=true", "--seed", "1",
            "--click", "roll", "--click", "button:MortgageButton", "--click", "box:5", "--click", "board:DismissButton", "--click", "done");
        Assert.True(exit == 0, $"exit {exit}: {output[^Math.Min(4000, output.Length)..]}");
        Assert.Contains("received roll: rolled; the game answered roll_dices_response", output);
        Assert.Contains("received button:MortgageButton: pressed Root/2DCanvas/ButtonsCanvas/MortgageButton", output);
        Assert.Matches("received box:5: chosen; the game answered [a-z_]+", output);
        Assert.Contains("received board:DismissButton: pressed; it closed", output);
        Assert.Contains("received done: end turn sent; the game answered complete_round_response", output);
        Assert.DoesNotContain("Exception", output);
    }

    [DisplayFact]
    public void A_driven_game_by_the_pointer_builds_mortgages_out_of_debt_and_answers_a_robots_offer()
    {
        // The seed deals the player the full cheapest set and lets it begin; a robot wants one of its stations.
        // Money is short at 500, so houses bought on the first turn leave debt a few turns away.
        var (exit, output) = DesktopRun.RunFor(900, "--scene", "GorvaneScene", "--param", "isSinglePlayer=true", "isRobots=true",
            "robotLevels=2|2|2", "numPlayers=4", "startMoney=500", "preboughtLands=true", "--seed", "637",
            "--drive", "--pointer", "--until", "build,debt,offer");
        Assert.True(exit == 0, $"exit {exit}: {output[^Math.Min(4000, output.Length)..]}");
        var taken = output.Split('\n').Where(l => l.StartsWith("pointer: ") && l.EndsWith(" taken")).Select(l => l[9..^6]).ToList();
        // From the action bar's button through the squares and the selection's DONE to the end-turn DONE.
        string turnFrom(string first)
            => taken.IndexOf(first) is var i and >= 0 ? string.Join(",", taken.Skip(i).TakeWhile(t => t != "done").Append("done")) : "";
        Assert.Matches(@"^build,(build on \d+,)+(close selection,)+done$", turnFrom("build"));
        Assert.Matches(@"^mortgage in debt,(mortgage \d+,)+(close selection,)+done$", turnFrom("mortgage in debt"));
        Assert.Contains("trade reject", taken);
        Assert.Contains("pointer: did build,debt,offer", output);
        Assert.DoesNotContain("Exception", output);
    }
}
