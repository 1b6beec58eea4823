namespace Gorvane.Desktop.Tests;

/// <summary>What the pointer's taken presses count as done for <c>--until</c>.</summary>
public class PointerGoalsTests
{
    public static TheoryData<string, string> Runs => new()
    {
        // A build counts once that turn was ended; a new roll without DONE in between does not.
        { "roll,build,build on 2,build on 3,close selection,done", "build" },
        { "roll,build,build on 2,close selection,roll,done", "" },
        // Opening the mortgage mode is not yet a mortgage; the mortgaged square, then DONE, is.
        { "roll,mortgage in debt,close selection,done", "" },
        { "roll,mortgage in debt,mortgage 9,close selection,done", "debt" },
        { "trade reject", "offer" },
        { "trade ok,roll,build,build on 3,done,roll,mortgage in debt,mortgage 7,done", "offer,build,debt" },
        { "roll,done,popup,fold", "" },
    };

    [Theory, MemberData(nameof(Runs))]
    public void Goals_follow_the_presses_in_their_order(string presses, string goals)
        => Assert.Equal(goals.Split(',', StringSplitOptions.RemoveEmptyEntries), DesktopDrive.GoalsMet(presses.Split(',')));
}
