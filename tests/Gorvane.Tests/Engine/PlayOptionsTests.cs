/*
 * Checks what the engine tells a player about a turn: the lands open to building, selling,
 * mortgaging, redeeming and travel, the turn announcement, and the property lists for a client.
 * game starts two seats, hands seat 9 the lands named in short specs and sets its place and turn
 * flags; a test then asks the engine and compares. For the play options, show and a join squeeze
 * six results into one string, so that each case fits on one row.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class PlayOptionsTests
{
    /// <summary>A started two-seat game with the given lands owned by seat 9: "brown2" or "brown2:M", "brown2:3", "brown2:H".</summary>
    private static EngineHarness game(string map, string[] owned, int place = 0, bool rolled = false, bool fast = false, bool traveled = false)
    {
        var h = new EngineHarness(new GameOptions { map = map, fast = fast, robotLevels = new[] { 0 } });
        h.start();
        foreach (var spec in owned)
        {
            // A spec without a colon is a bare owned land. The id must be known to the engine but
            // need not be on the board: lamp is found on regular although it has no square there.
            var parts = spec.Split(':');
            var card = h.engine.getLandByID(parts[0])!;
            card.ownerID = 9;
            var mod = parts.Length > 1 ? parts[1] : "";
            if (mod == "M") card.isMortaged = true;
            else if (mod == "H") card.hasHotel = true;
            else if (mod != "") card.numHouses = int.Parse(mod);
        }
        var d = h.data(9);
        d.placeIndex = place;
        d.rolled = rolled;
        d.traveled = traveled;
        return h;
    }

    private static string show(List<string>? l) => string.Join(",", l ?? new List<string>());

    /// <summary>
    /// In the expected string the third field holds mortgaged lands that can be redeemed and the
    /// fourth the lands that can be mortgaged. Row two shows it: land8 is mortgaged, land7 and
    /// land9 are not.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        // map, owned, place, rolled, fast, traveled -> build | sell | mortgage | redeem | travel | canTravel
        yield return new object[] { "regular", new[] { "brown1", "brown2", "brown3" }, 0, false, false, false, "land7,land8,land9|||land7,land8,land9||False" };
        // One mortgaged land stops building on the whole colour.
        yield return new object[] { "regular", new[] { "brown1", "brown2:M", "brown3" }, 0, false, false, false, "||land8|land7,land9||False" };
        yield return new object[] { "regular", new[] { "darkblue1", "darkblue2" }, 0, false, false, false, "land2,land3|||land2,land3||False" };
        yield return new object[] { "regular", new[] { "grey1" }, 0, false, false, false, "land14|||land14||False" };
        // Two greens are not the full set on regular but are on BigBoard, so the next row may
        // build and this one may not.
        yield return new object[] { "regular", new[] { "green1", "green2" }, 0, false, false, false, "|||land17,land18||False" };
        yield return new object[] { "BigBoard", new[] { "green1", "green2" }, 0, false, false, false, "land17,land18|||land17,land18||False" };
        // red1 has its hotel and takes nothing more, while red2 can still go up from four houses.
        // Both can sell, and neither can be mortgaged while built on.
        yield return new object[] { "regular", new[] { "red1:H", "red2:4" }, 0, false, false, false, "land38|land37,land38||||False" };
        // The pawn stands on 15, so that station is not a target. canTravel also needs a roll or a
        // fast game, and no travel yet this turn; the list is filled regardless of these.
        yield return new object[] { "regular", new[] { "train1", "train2", "train4" }, 15, true, false, false, "|||land5,land15,land35|land5,land35|True" };
        yield return new object[] { "regular", new[] { "train1", "train2", "train4" }, 15, false, false, false, "|||land5,land15,land35|land5,land35|False" };
        yield return new object[] { "regular", new[] { "train1", "train2", "train4" }, 15, false, true, false, "|||land5,land15,land35|land5,land35|True" };
        yield return new object[] { "regular", new[] { "train1", "train2", "train4" }, 15, true, false, true, "|||land5,land15,land35|land5,land35|False" };
        yield return new object[] { "regular", new[] { "train1", "train2", "train4:M" }, 15, true, false, false, "||land35|land5,land15|land5|True" };
        yield return new object[] { "DeepBoard", new[] { "train1", "train2", "train4" }, 15, true, false, false, "|||land5,land15,land35||False" };
        // the lamp is not on the regular board: traced and left out
        yield return new object[] { "regular", new[] { "lamp", "water" }, 0, false, false, false, "|||||False" };
        yield return new object[] { "GorvaneBoard", new[] { "lamp", "water" }, 0, false, false, false, "|||land13,land27||False" };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Play_options(string map, string[] owned, int place, bool rolled, bool fast, bool traveled, string expected)
    {
        var h = game(map, owned, place, rolled, fast, traveled);
        var o = h.engine.getPlayOptions(9);
        var actual = string.Join("|", show(o.buildOnLands), show(o.sellOnLands), show(o.unmortageAvailableLands),
            show(o.mortageAvailableLands), show(o.travelAvailableLands), o.canTravel);
        Assert.Equal(expected, actual);
        // These four flags must agree with their lists. canTravel is not compared this way, since
        // it can be False while its list is filled.
        Assert.Equal(o.buildOnLands!.Count > 0, o.canBuild);
        Assert.Equal(o.sellOnLands!.Count > 0, o.canSell);
        Assert.Equal(o.mortageAvailableLands!.Count > 0, o.canMortage);
        Assert.Equal(o.unmortageAvailableLands!.Count > 0, o.canUnmortage);
    }

    [Fact]
    public void Lands_off_the_board_are_traced()
    {
        var h = game("regular", new[] { "lamp" });
        h.engine.getPlayOptions(9);
        Assert.Contains("[ERROR] #getPlayOptions prop index is -1: lamp", h.traces);
    }

    [Fact]
    public void Turn_announcement_clears_the_turn_flags_and_carries_the_delays()
    {
        var h = new EngineHarness(new GameOptions { strategy = true, robotLevels = new[] { 0 } });
        h.start();
        var d = h.data(9);
        // The flags start out true, so the check below can see them being cleared.
        d.rolled = d.canFinish = d.traveled = d.finishSuccess = true;
        d.jailNumTurnsSkip = 2;
        d.hasJailCard = true;
        h.clear();
        h.engine.sendCurrentPlayer(2500, true);
        Assert.False(d.rolled || d.canFinish || d.traveled || d.finishSuccess);
        var turn = (CurrentPlayerCmd)h.named("current_player_turn").First().message;
        Assert.Equal((9, true, true, true, 2500), (turn.currentPlayerID, turn.enableRoll, turn.inJail, turn.hasJailCard, turn.timeout));
        // The options go to the local player alone, 100 after the announcement's 2500.
        Assert.Equal(new[] { "local 2600" }, h.named("strategy_play_options").Select(s => s.to + " " + s.timeout));
    }

    [Fact]
    public void A_seat_without_data_is_not_announced()
    {
        var h = new EngineHarness(new GameOptions());
        // No seat has this number, so its data is not found and the announcement stops at the
        // trace.
        h.engine.currentPlayerID = 4242;
        h.engine.sendCurrentPlayer(0, true);
        Assert.Empty(h.transcript);
        Assert.Contains("[SERVER] [ERROR] CANT SEND CUR PLR BECAUSE HIS DATA IS NULL", h.traces);
    }

    [Fact]
    public void Snapshots_name_each_property_by_square_and_list_only_the_own_lands()
    {
        var h = game("regular", new[] { "train1", "lamp" });
        var own = h.engine.getPlayerPropertiesForClient(9);
        // lamp belongs to seat 9 too but has no square on regular, so it is left out.
        Assert.Equal(new[] { ("land5", "train1") }, own.Select(p => (p.id!, p.name!)));
        Assert.DoesNotContain(h.engine.getBankPropertiesForClient(), p => p.name is "lamp" or "water" or "hospital" or "internet");
        Assert.Equal(4, h.engine.getLandsByColor("purple").Length + h.engine.getLandsByColor("black").Length);
    }
}
