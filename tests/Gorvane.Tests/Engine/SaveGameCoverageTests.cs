/*
 * Runs one save and restore round trip for each public property of GameState, found by reflection,
 * and for five counters kept with a seat. A started game is saved and read back, one member is
 * given a different value, and the result goes as text into a second engine, which is saved again.
 * The member must then serialize to the same text as the value put in. The helper that picks the
 * value may also adjust other members of the game, because restoreGame refuses states that
 * contradict each other.
 */
using System.Reflection;
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

/// <summary>
/// Every member of the saved-game record survives save, restore and save again: a member that
/// <c>save()</c> does not write, or <c>restoreGame</c> does not read, comes back as the fresh engine's value.
/// </summary>
public class SaveGameCoverageTests
{
    /// <summary>
    /// The second engine is built from a copy of these options with seed 105, so anything drawn at
    /// random and not restored is likely to differ from the saved game.
    /// </summary>
    private static readonly GameOptions Solo = new() { players = 3, robotLevels = new[] { 2, 2 }, seed = 5 };

    private static GameState savedGame()
    {
        var h = RobotHarness.create(Solo);
        h.start();
        return GameState.read(h.engine.save(), h.traces.Add)!;
    }

    /// <summary>A value of the member that a fresh engine would not hold, still a game the engine accepts.</summary>
    private static object? changed(PropertyInfo m, GameState game)
    {
        var seats = game.players!.Select(p => p!.id).ToArray();
        var value = m.GetValue(game);
        // Members bound by a rule of restoreGame get a value chosen by name. The others fall
        // through to the choice by type below.
        switch (m.Name)
        {
            case nameof(GameState.players):
                // Reading the game back from its own text gives a separate copy, so the edit does
                // not touch the list still held by the game.
                var players = GameState.read(WrapSerializer.Serialize(game), _ => { })!.players!;
                players[0]!.nickname = "Renamed";
                return players;
            case nameof(GameState.properties):
                var props = GameState.read(WrapSerializer.Serialize(game), _ => { })!.properties!;
                // The owner must be a seat of this game, since a property owned by an unknown id
                // makes restoreGame refuse the save.
                props[1].ownerID = seats[1];
                return props;
            case nameof(GameState.mapName):
                return RulesTables.maps.Keys.First(k => k != game.mapName);
            case nameof(GameState.selfID) or nameof(GameState.currentPlayerID) or nameof(GameState.highestBidderID):
                // Adding a number, as for ordinary integers, would name a seat that does not
                // exist, so another real seat is taken.
                return seats.First(id => id != (int)value!);
            case nameof(GameState.currentBidderID):
                game.biddingForLandID = 1; // a bidder bids for a square
                return seats.First(id => id != (int)value!);
            case nameof(GameState.gameOverOrder):
                // a seat that is out has left the turn order
                var outSeat = game.places!.Last(id => id != game.currentPlayerID);
                game.places!.Remove(outSeat);
                return new List<int> { outSeat };
            case nameof(GameState.dice1Value) or nameof(GameState.dice2Value) or nameof(GameState.dice3Value):
                // Stays on a die's faces and still differs from the old value: 3 becomes 4, 6
                // becomes 1, and an unrolled 0 becomes 1.
                return (int)value! % 6 + 1;
            case nameof(GameState.isPassToPlayer):
                // in pass and play the robot count routes the robots' commands, so it counts them
                game.numRobots = game.players!.Count(p => p!.id < 0);
                return !(bool)value!;
            case nameof(GameState.bids):
                // a bid stands on the square being auctioned
                game.currentBidderID = seats[0];
                game.biddingForLandID = 1;
                return game.bids!.ToDictionary(e => e.Key, e => e.Key == "land1" ? 13 : e.Value);
            case nameof(GameState.numRobots):
                return (int)value! == 0 ? 1 : (int)value! - 1;
            case nameof(GameState.robotFinishTurnPending):
                return new RobotFinishTurn(seats[1], true, "brown3");
            case nameof(GameState.currentPlayerOffer):
                return new CurrentPlayerOffer(seats[0], seats[1], 0, 240, new int[0], new[] { 5 });
        }
        // A null value matches no type pattern, so those arms ask the property's declared type
        // instead. A list is reversed rather than refilled, which keeps the same seat ids in a
        // turn order. An unhandled type throws, which forces whoever adds such a member to choose
        // a value for it.
        return value switch
        {
            int i => i + 7,
            bool b => !b,
            string s => s + "-changed",
            null when m.PropertyType == typeof(string) => "2001-02-03 04:05:06",
            List<int> l => l.Count > 1 ? Enumerable.Reverse(l).ToList() : new List<int> { seats[1] },
            null when m.PropertyType == typeof(List<int>) => new List<int> { seats[1] },
            string[] a => a.Reverse().ToArray(),
            Dictionary<string, int> d => d.ToDictionary(e => e.Key, e => e.Value + 13),
            Dictionary<int, int> d => d.ToDictionary(e => e.Key, e => e.Value + 13),
            _ => throw new InvalidOperationException("no changed value for " + m.Name + " of " + m.PropertyType.Name + ": add one here"),
        };
    }

    public static IEnumerable<object[]> Members => typeof(GameState).GetProperties().Select(p => new object[] { p.Name });

    [Theory]
    [MemberData(nameof(Members))]
    public void A_member_of_the_saved_game_is_written_by_save_and_read_by_restore(string member)
    {
        var m = typeof(GameState).GetProperty(member)!;
        var game = savedGame();
        // Must run before SetValue, because it can change the game's other members as well as
        // return the new value.
        var value = changed(m, game);
        m.SetValue(game, value);

        var h = RobotHarness.create(Solo with { seed = 105 });
        // A refused game would leave the second engine with its own values, so acceptance is
        // asserted before anything is compared.
        Assert.True(h.engine.restoreGame(GameState.read(WrapSerializer.Serialize(game), h.traces.Add)!));
        var again = GameState.read(h.engine.save(), h.traces.Add)!;

        // Compares texts because the restored lists and records are different objects from the
        // ones put in.
        Assert.Equal(WrapSerializer.Serialize(value), WrapSerializer.Serialize(m.GetValue(again)));
    }

    // The results table's counters of each seat, kept through save and restore.
    [Theory]
    [InlineData(nameof(PlrData.numJailVisitsStats))]
    [InlineData(nameof(PlrData.numDoublesRolledStats))]
    [InlineData(nameof(PlrData.rentsPaidStats))]
    [InlineData(nameof(PlrData.rentsReceivedStats))]
    [InlineData(nameof(PlrData.jailEntrances))]
    public void A_seats_results_counter_survives_save_and_restore(string counter)
    {
        // The counters are fields of PlrData, so GetField is needed; GetProperty would return
        // null.
        var f = typeof(PlrData).GetField(counter)!;
        var game = savedGame();
        f.SetValue(game.players![0]!.customData, 3);

        var h = RobotHarness.create(Solo with { seed = 105 });
        Assert.True(h.engine.restoreGame(GameState.read(WrapSerializer.Serialize(game), h.traces.Add)!));
        var again = GameState.read(h.engine.save(), h.traces.Add)!;

        // Finds the seat by id, so the check does not depend on the order in which the seats are
        // saved.
        Assert.Equal(3, f.GetValue(again.players!.First(p => p!.id == game.players[0]!.id)!.customData));
    }
}
