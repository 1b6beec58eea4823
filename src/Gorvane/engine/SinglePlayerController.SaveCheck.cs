/*
 * Checks a saved game's record and returns the first reason to refuse it, or null when every check
 * passes. restoreGame calls savedGameDamage before it installs anything, and the text it gets back
 * goes only to the trace. The checks read the record and the rules tables and change neither.
 * Their order matters: the layout and the seats are proved first, because the later checks index
 * the layout's squares and look ids up among the seats. propertiesDamage does the same for the
 * property cards and receives the two seat tests as functions.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// A saved game is checked whole before it is installed: a damaged one that installed would stall or
// trip the rules later, far from the cause.
public partial class SinglePlayerController
{
    private const int MAX_SEATS = 8;
    /// <summary>The largest money, count or setting a game of ours holds.</summary>
    public const int MAX_SAVED_MONEY = 100_000_000;
    private const int MAX_JAIL_TURNS = 3;
    private const int MAX_HOUSES = 4;

    /// <summary>Why a saved game cannot be a game of ours, or none when it can.</summary>
    public static string? savedGameDamage(GameState game)
    {
        if (game.mapName == null || !RulesTables.maps.TryGetValue(game.mapName, out var squares))
            return "unknown layout: " + (game.mapName ?? "null");
        if (game.players == null || game.players.Length == 0 || game.players.Any(p => p?.customData == null))
            return "the saved game has no seats";
        var seats = game.players.Select(p => p!).ToList();
        // Duplicate ids collapse in the set, so a smaller count than the seat list reveals them.
        // Id 0 is refused because owner and bidder fields use 0 for nobody.
        var ids = seats.Select(p => p.id).ToHashSet();
        if (seats.Count > MAX_SEATS || ids.Count != seats.Count || ids.Contains(0)) return "the seats are damaged";
        bool isSeat(int id) => ids.Contains(id);
        // First throws when no seat has the id, so each use must come after isSeat has passed for
        // that id.
        bool isOut(int id) => seats.First(p => p.id == id).customData!.bancrpted;

        foreach (var p in seats)
        {
            var d = p.customData!;
            // A seat's place indexes the layout's squares, so the upper bound depends on the
            // chosen map.
            if (d.placeIndex < 0 || d.placeIndex >= squares.Length) return "seat " + p.id + " stands off the board";
            // Debt is allowed here: inRange takes negative money down to the same limit.
            if (!inRange(d._money) || !inRange(d.money)) return "seat " + p.id + " has money out of range";
            if (new[] { d.rentsPaidStats, d.rentsReceivedStats, d.netWorthStats, d.numDoublesRolledStats, d.numJailVisitsStats, d.jailEntrances }
                .Any(v => v < 0 || v > MAX_SAVED_MONEY))
                return "seat " + p.id + " has counts out of range";
            if (d.jailNumTurnsSkip is < 0 or > MAX_JAIL_TURNS || d.numTurnsSkip < 0 || d.numSequencedDoubles < 0)
                return "seat " + p.id + " has counts out of range";
            if (d.teamID is < 0 or > 4) return "seat " + p.id + " has no such team";
            if (d.strategyCards == null || d.strategyCards.Any(c => c == null)) return "seat " + p.id + " has damaged strategy cards";
        }
        if (!isSeat(game.selfID)) return "the device's seat is no seat of the game";

        var places = game.places;
        // Play needs at least two seats in turn, each listed once.
        if (places == null || places.Count < 2 || places.Distinct().Count() != places.Count)
            return "the turn order is damaged";
        // This must stay ahead of the bankrupt test below, which throws on an unknown id.
        if (places.Any(id => !isSeat(id))) return "the turn order names a seat the saved game does not have";
        if (places.Any(isOut)) return "the turn order names a bankrupt seat";
        // Membership here also proves that the current player is a known seat, is not bankrupt and
        // is not 0.
        if (!places.Contains(game.currentPlayerID)) return "the current player is not in the turn order";
        var over = game.gameOverOrder ?? new List<int>();
        // A seat is either still in the turn order or in the game-over order, never both, and it
        // finishes once.
        if (over.Any(id => !isSeat(id) || places.Contains(id)) || over.Distinct().Count() != over.Count)
            return "the game-over order is damaged";
        if (new[] { game.dice1Value, game.dice2Value, game.dice3Value }.Any(v => v is < 0 or > 6)) return "a die is out of range";
        if (new[] { game.startMoney, game.capitalWin, game.rentalWin, game.freeParkingMoney }.Any(v => v < 0 || v > MAX_SAVED_MONEY)
            || game.numRobots < 0 || game.numRobots > seats.Count || game.currentTurnSecs < 0)
            return "a setting is out of range";

        // Missing cards are accepted, since install then keeps the engine's own table.
        if (game.properties != null && propertiesDamage(game.properties, isSeat, isOut) is { } cards) return cards;
        if (game.currentBidderID != 0 && !isSeat(game.currentBidderID)) return "the bidder is no seat";
        if (game.highestBidderID != 0 && !isSeat(game.highestBidderID)) return "the highest bidder is no seat";
        // The auctioned square matters only while there is a current bidder; its range is the one
        // isBidKey allows for bid keys.
        if (game.currentBidderID != 0 && game.biddingForLandID is < 1 or > 63) return "the auctioned square is out of range";
        if (game.bidOrder != null && game.bidOrder.Any(id => !isSeat(id))) return "the bid order names no seat";
        // The key test here is what lets the loop below parse the number after "land" without
        // failing.
        if (game.bids != null && game.bids.Any(b => !isBidKey(b.Key) || b.Value < 0 || b.Value > MAX_SAVED_MONEY)) return "a bid is damaged";
        // A bid stays on a land its auction sold; on a land of the bank it would hold the next auction open for good.
        var table = game.properties ?? RulesTables.newProperties();
        // A square number past the end of this layout counts as unowned, which also keeps the
        // index in bounds.
        bool owned(int square) => square < squares.Length && table.Any(c => c != null && c.id == squares[square] && c.ownerID != 0);
        foreach (var (key, value) in game.bids ?? new Dictionary<string, int>())
        {
            var square = int.Parse(key.AsSpan(4));
            var auctioned = game.currentBidderID != 0 && square == game.biddingForLandID;
            // A bid of 300 under "land12" passes if square 12 is under auction or its card has an
            // owner; otherwise the save is refused. A bid of 0 passes for any square.
            if (value != 0 && !auctioned && !owned(square)) return "a bid stands on " + key + ", which nobody owns or bids for";
        }
        // In pass and play the count routes the robots' commands; a solo game's robots are reached without it.
        var robots = seats.Count(p => p.id < 0);
        // With two seats of negative id, a count of 1 is refused in pass and play but accepted in
        // a solo game; a count of 3 is refused in both.
        if (game.isPassToPlayer ? game.numRobots != robots : game.numRobots > robots) return "the robot count does not match the seats";
        if (game.communityCards?.Any(c => c == null) == true || game.chanceCards?.Any(c => c == null) == true)
            return "a card pile is damaged";
        // The squares on both sides of the offer are tested together, with a missing list taken as
        // empty.
        if (game.currentPlayerOffer is { } o
            && (!isSeat(o.fromPlayer) || !isSeat(o.toPlayer) || o.pay is < 0 or > MAX_SAVED_MONEY || o.receive is < 0 or > MAX_SAVED_MONEY
                || (o.get ?? Array.Empty<int>()).Concat(o.give ?? Array.Empty<int>()).Any(i => i < 0 || i >= squares.Length)))
            return "the pending offer is damaged";
        if (game.robotFinishTurnPending is { } r && !isSeat(r.id)) return "the pending robot turn is no seat's";
        if (game.teamsMoney != null && game.teamsMoney.Any(t => t.Key is < 0 or > 4 || !inRange(t.Value))) return "the team money is damaged";
        return null;
    }

    /// <summary>
    /// The cast comes before Abs because Math.Abs throws on int.MinValue, which a damaged record
    /// may hold.
    /// </summary>
    private static bool inRange(int money) => Math.Abs((long)money) <= MAX_SAVED_MONEY;

    /// <summary>
    /// The prefix test runs first, so cutting off four characters cannot overrun a short key.
    /// "land" alone, "land0" and "land64" all fail.
    /// </summary>
    private static bool isBidKey(string key)
        => key.StartsWith("land", StringComparison.Ordinal) && int.TryParse(key.AsSpan(4), out var i) && i is >= 1 and <= 63;

    /// <summary>The cards must be this game's cards, owned by seats still playing, built as the rules allow.</summary>
    private static string? propertiesDamage(ServerProperty?[] cards, Func<int, bool> isSeat, Func<int, bool> isOut)
    {
        // A new table serves as the reference, and cards are compared position by position, so a
        // reordered table is refused too.
        var fresh = RulesTables.newProperties();
        if (cards.Length != fresh.Length) return "a property of the saved game is damaged";
        for (var i = 0; i < cards.Length; i++)
        {
            var c = cards[i];
            var f = fresh[i];
            if (c?.type == null || c.id == null || c.colorID == null) return "a property of the saved game is damaged";
            // Prices never change in a game: a card must be the table's card but for owner and buildings.
            if (c.type != f.type || c.id != f.id || c.colorID != f.colorID || c.rents == null || !c.rents.SequenceEqual(f.rents!)
                || c.mortage != f.mortage || c.houseCost != f.houseCost || c.hotelCost != f.hotelCost || c.companyType != f.companyType)
                return "property " + c.id + " is not the layout's";
            // Owner 0 is the bank. isSeat must be asked before isOut, which throws for an unknown
            // id.
            if (c.ownerID != 0 && (!isSeat(c.ownerID) || isOut(c.ownerID))) return "property " + c.id + " has an owner who is not playing";
            var built = c.numHouses != 0 || c.hasHotel;
            // A hotel is stored as the flag with numHouses at 0, so four houses without the flag
            // pass, while one house with the flag is refused.
            if (c.numHouses is < 0 or > MAX_HOUSES || (c.hasHotel && c.numHouses != 0)) return "property " + c.id + " has impossible buildings";
            // Houses or a hotel need a card of type land that has an owner and is not mortgaged.
            if (built && (c.type != "land" || c.ownerID == 0 || c.isMortaged)) return "property " + c.id + " is built on though it cannot be";
            if (c.isMortaged && c.ownerID == 0) return "property " + c.id + " is mortgaged by the bank";
        }
        return null;
    }
}
