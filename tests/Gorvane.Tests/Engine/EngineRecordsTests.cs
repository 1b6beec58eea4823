/*
 * Checks how PlrData, the state record of one seat, finds its money through a team table and what
 * its clone keeps or drops. The tests build records directly, without an engine, so they own the
 * dictionary and list that the records point to.
 */
using Gorvane.engine;

namespace Gorvane.Tests.Engine;

public class EngineRecordsTests
{
    [Fact]
    public void Team_seats_share_their_team_money()
    {
        var table = new Dictionary<int, int> { [0] = 0, [1] = 0, [2] = 0, [3] = 700, [4] = 0 };
        // Both seats carry team 2, so writing 1500 through one lands in the table's entry 2 and
        // the other reads it, while the writer's own _money stays 10.
        var a = new PlrData { _money = 10, teamID = 2, teamsMoney = table };
        var b = new PlrData { teamID = 2, teamsMoney = table };
        a.money = 1500;
        Assert.Equal(1500, b.money);
        Assert.Equal(10, a._money);

        var c = new PlrData(1500, "", false, 0, false, false, false, 0, 0, false, false, new List<string>(), false, 3) { teamsMoney = table };
        Assert.Equal(1500, c._money);
        Assert.Equal(700, c.money);
    }

    [Fact]
    public void Clone_copies_the_shared_state_and_resets_the_rest()
    {
        var src = new PlrData(1200, "blue", true, 7, true, true, true, 2, 1, false, false, new List<string> { "x" }, true, 0)
        {
            robotLevel = 1, strategyCards = new[] { "grey_auction" }, isFirstRoll = false, numTurnsSkip = 2,
            rentsPaidStats = 5, jailEntrances = 3, hasImmunity = true,
        };
        var c = src.clone();
        Assert.Equal(0, c.robotLevel);
        Assert.Empty(c.strategyCards);
        Assert.True(c.isFirstRoll);
        Assert.Equal(0, c.jailEntrances);
        Assert.False(c.hasImmunity);
        Assert.Equal((1200, "blue", true, 7, 2, 5), (c.money, c.colorID, c.hasJailCard, c.placeIndex, c.numTurnsSkip, c.rentsPaidStats));
        // The clone needs its own list, or a name added here would appear in the source; a null
        // list stays null.
        c.robotNotOfferAgain!.Add("y");
        Assert.Equal(new[] { "x" }, src.robotNotOfferAgain);
        Assert.Null(new PlrData().clone().robotNotOfferAgain);
    }
}
