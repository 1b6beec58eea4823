/*
 * Rates properties for the robots. Most set questions go through colorCounts, which tallies lands
 * per colour group into one shared array, and isCompleteCount, which decides whether a tally makes
 * a set; each new tally overwrites the last. On top of these stand the lists used for trading,
 * mortgaging, selling and redeeming. getAIStrategyCard combines them with rents on nearby squares
 * and some random draws to pick a card to play, or null.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// How a robot judges lands, colour sets and trades, and which strategy card it plays. Queries only.
public partial class SinglePlayerController
{
    /// <summary>
    /// Colours whose set takes three lands on the ordinary boards. Grey is in neither list because
    /// a single grey land is already a set.
    /// </summary>
    private static readonly string[] THREE_LAND_COLORS = { "brown", "blue", "green", "yellow", "pink", "orange" };
    private static readonly string[] PAIR_COLORS = { "darkblue", "red", "white", "black", "litegreen", "purple" };

    private static bool isPairColor(string? c) => c != null && Array.IndexOf(PAIR_COLORS, c) >= 0;
    private static bool isThreeLandColor(string? c) => c != null && Array.IndexOf(THREE_LAND_COLORS, c) >= 0;
    /// <summary>
    /// On this board two lands of any colour make a set, and one land is almost a set.
    /// </summary>
    private bool onBigBoard => mapName == RulesTables.BIG_BOARD;

    /// <summary>Lands of the list by colour group number (in group order); stations and companies never count.</summary>
    private readonly int[] colorCountScratch = new int[RulesTables.COLOR_GROUPS.Count];

    /// <summary>Valid until the next call: the callers read it at once (under the engine lock).</summary>
    private int[] colorCounts(IEnumerable<ServerProperty> props)
    {
        var counts = colorCountScratch;
        System.Array.Clear(counts);
        // The same loop as below, but on the concrete list type, where foreach needs no enumerator
        // object on the heap.
        if (props is List<ServerProperty> list)
        {
            foreach (var p in list)
                if (p.type == "land" && p.groupIn(colorGroupIndex) is var g and >= 0) counts[g]++;
            return counts;
        }
        foreach (var p in props)
            if (p.type == "land" && p.groupIn(colorGroupIndex) is var g and >= 0) counts[g]++;
        return counts;
    }

    /// <summary>The count of the land's colour group, false when its colour is none of the groups.</summary>
    private bool countOf(int[] counts, ServerProperty land, out int n)
    {
        // A negative group means the colour isn't in the index; testing it first keeps it from
        // being used as an array position.
        var g = land.groupIn(colorGroupIndex);
        n = g >= 0 ? counts[g] : 0;
        return g >= 0;
    }

    /// <summary>Whether this many lands of the colour make a complete set in the robot's reckoning.</summary>
    private bool isCompleteCount(string color, int n)
        => n == 3 || (n == 2 && (isPairColor(color) || onBigBoard)) || (n == 1 && color == "grey");

    /// <summary>
    /// On an ordinary board three brown, two red and one grey land give 3 sets, and two brown ones
    /// give none. The counts must match exactly, so four lands of a colour are not a set.
    /// </summary>
    public int getNumNeighbourhoods(IEnumerable<ServerProperty> props)
    {
        var sets = 0;
        var counts = colorCounts(props);
        for (var g = 0; g < counts.Length; g++)
            if (isCompleteCount(RulesTables.COLOR_GROUPS[g], counts[g])) sets++;
        return sets;
    }

    /// <summary>
    /// Gives one entry per land, so two brown lands return "brown" twice when colours are asked
    /// for. Callers that loop over the result meet such a colour again.
    /// </summary>
    public string[] getAlmostNeighbourhoodProps(IEnumerable<ServerProperty> props, bool returnColor)
    {
        // The properties are walked twice, once to count and once to select, so a lazy sequence is
        // turned into a list first.
        var list = props as IList<ServerProperty> ?? props.ToList();
        var counts = colorCounts(list);
        var result = new List<string>();
        foreach (var p in list)
        {
            if (p.type != "land" || !countOf(counts, p, out var n)) continue;
            // One land short of a set: one of a pair, two of three, or one of any colour on the
            // big board. Grey is let in whatever the count.
            var almost = p.colorID == "grey"
                         || (n == 1 && (isPairColor(p.colorID) || onBigBoard))
                         || (n == 2 && !onBigBoard && isThreeLandColor(p.colorID));
            if (almost) result.Add(returnColor ? p.colorID : p.id);
        }
        return result.ToArray();
    }

    public ServerProperty[] getNonNeighbourhoodProps(IEnumerable<ServerProperty> props)
    {
        var list = props as IList<ServerProperty> ?? props.ToList();
        var counts = colorCounts(list);
        // ToArray has to run here, because the filter reads the shared counts and the next call of
        // colorCounts would change them under a lazy result.
        return list.Where(p => p.type == "land" && countOf(counts, p, out var n)
                               && !isCompleteCount(p.colorID, n)).ToArray();
    }

    public List<ServerProperty> getSinglePropsOrCompany(IList<ServerProperty> props)
    {
        var counts = colorCounts(props.Where(p => p.colorID != "grey"));
        var result = new List<ServerProperty>();
        // Companies count as spare properties on these maps, and they come ahead of the single
        // lands.
        if (mapName is "GorvaneBoard" or "custom" or RulesTables.DEEP_BOARD)
            result.AddRange(props.Where(p => p.type == "company"));
        // Grey is left out because one grey land is already a complete set, not a spare.
        result.AddRange(props.Where(p => p.type == "land" && p.colorID != "grey"
                                         && countOf(counts, p, out var n) && n == 1));
        return result;
    }

    /// <summary>
    /// Returns how many complete sets a trade would win or lose, changing no ownership. With two
    /// brown and two red lands on an ordinary board, receiving the third brown and giving one red
    /// breaks one set and makes another, so the result is 0. Null lists count as empty, and given
    /// squares the player doesn't own have no effect.
    /// </summary>
    public int getNeighbDifference(int playerID, IEnumerable<int>? receive, IEnumerable<int>? give)
    {
        var own = getPlayerProperties(playerID);
        var before = getNumNeighbourhoods(own);
        var given = new HashSet<int>(give ?? Enumerable.Empty<int>());
        var after = new List<ServerProperty>();
        foreach (var i in receive ?? Enumerable.Empty<int>())
            if (propertyAt(i) is { } p) after.Add(p);
        after.AddRange(own.Where(p => !given.Contains(squareOf(p))));
        return getNumNeighbourhoods(after) - before;
    }

    public int getLandsCost(IEnumerable<int>? lands)
    {
        var cost = 0;
        // A free land counts double its mortgage value and a mortgaged one counts it once: 100
        // gives 200 or 100. Squares without a property add nothing.
        foreach (var i in lands ?? Enumerable.Empty<int>())
            if (propertyAt(i) is { } p) cost += p.isMortaged ? p.mortage : p.mortage * 2;
        return cost;
    }

    /// <summary>
    /// Asks whether the land matters to this player's sets, judging by how many of its colour the
    /// player holds. One red land makes another red critical, while brown needs two on an ordinary
    /// board. An unknown id is not critical and grey is critical for everybody.
    /// </summary>
    public bool isLandCritical(string? propID, int playerID)
    {
        var land = getLandByID(propID);
        if (land == null) return false;
        if (land.colorID == "grey") return true;
        var n = 0;
        foreach (var p in getPlayerProperties(playerID))
            if (p.type == "land" && p.colorID == land.colorID) n++;
        if (onBigBoard) return n == 1;
        return n == 2 || (n == 1 && isPairColor(land.colorID));
    }

    /// <summary>
    /// Redeeming needs more than six times the mortgage value as well as the general minimum: a
    /// value of 60 needs over 360.
    /// </summary>
    private bool redeemable(ServerProperty p, int money)
        => p.isMortaged && 6 * p.mortage < money && money > UNMORTGAGE_MIN_MONEY;

    /// <summary>Stations first, then lands by mortgage value, then companies.</summary>
    private static (int kind, int value) redeemOrder(ServerProperty p)
        => (p.type == "station" ? 0 : p.type == "land" ? 1 : 2, p.type == "land" ? p.mortage : 0);

    public List<ServerProperty> getMortgagedProps(int clientID)
    {
        // A player without data counts as having no money, which leaves nothing to redeem.
        var money = getPlrData(clientID)?.money ?? 0;
        return getPlayerProperties(clientID).Where(p => redeemable(p, money)).OrderBy(redeemOrder).ToList();
    }

    /// <summary>The first of <see cref="getMortgagedProps"/> (the first of equal ones), without sorting them all.</summary>
    private ServerProperty? firstMortgagedProp(int clientID)
    {
        var money = getPlrData(clientID)?.money ?? 0;
        ServerProperty? best = null;
        var bestKey = (0, 0);
        foreach (var p in getPlayerProperties(clientID))
        {
            if (!redeemable(p, money)) continue;
            var key = redeemOrder(p);
            // Skipping equal keys keeps the earliest one, as the stable OrderBy in
            // getMortgagedProps does. The best test must come first, because bestKey means nothing
            // until a property has been found.
            if (best != null && key.CompareTo(bestKey) >= 0) continue;
            best = p;
            bestKey = key;
        }
        return best;
    }

    /// <summary>Built lands, houses before hotels, most houses first; equal ones keep their order.</summary>
    public List<ServerProperty> getSellOptions(IEnumerable<ServerProperty> props)
    {
        var list = new List<ServerProperty>();
        foreach (var p in props)
        {
            if (p.type != "land" || (p.numHouses <= 0 && !p.hasHotel)) continue;
            var at = list.Count;
            while (at > 0 && sellsAfter(list[at - 1], p)) at--;
            list.Insert(at, p);
        }
        return list;
    }

    /// <summary>
    /// Whether a must stand behind b: four houses come before two, and both before a hotel. Equal
    /// ones return false, which stops the insertion and keeps their order.
    /// </summary>
    private static bool sellsAfter(ServerProperty a, ServerProperty b)
    {
        int ha = a.hasHotel ? 1 : 0, hb = b.hasHotel ? 1 : 0;
        return ha != hb ? ha > hb : a.numHouses < b.numHouses;
    }

    public List<ServerProperty> getPlayerStations(IEnumerable<ServerProperty> props)
        => props.Where(p => p.type == "station").ToList();

    /// <summary>The square k ahead as the robot counts it; the inner ring of the two-ring board wraps onto itself.</summary>
    internal int robotSquareAhead(int square, int k)
    {
        // The inner ring is squares 40 to 63: five ahead of 62 is 67, which wraps to 3 and is
        // lifted to 43.
        if (isDeepBoard && square >= 40)
        {
            var r = (square + k) % 64;
            return r < 40 ? r + 40 : r;
        }
        return (square + k) % 40;
    }

    internal int robotSquareBehind3(int square)
    {
        // The first three squares of a ring wrap to its end: 40 gives 61 and 42 gives 63 on the
        // inner ring, and 1 gives 38 on the outer one.
        if (isDeepBoard && square >= 40) return square <= 42 ? square + 21 : square - 3;
        return square <= 2 ? square + 37 : square - 3;
    }

    internal int rentAt(int square) => getLandRent(getPropertyNameByIndex(square));

    /// <summary>The square with the highest rent among the candidates (the first of equal ones), with its rent.</summary>
    private (int square, int rent) highestRent(IEnumerable<int> squares, Func<ServerProperty, bool> candidate)
    {
        // Starting at -1 lets a candidate with rent 0 win; (-1, -1) means there was no candidate.
        int best = -1, bestRent = -1;
        foreach (var sq in squares)
        {
            var p = propertyAt(sq);
            if (p == null || !candidate(p)) continue;
            var rent = rentAt(sq);
            if (rent > bestRent)
            {
                best = sq;
                bestRent = rent;
            }
        }
        return (best, bestRent);
    }

    public PlayStrategyCardRequestCmd? getAIStrategyCard(int id)
    {
        var data = getPlrData(id);
        if (data?.strategyCards == null) return null;
        // Cards are tried in hand order and the first whose condition holds is played, so that
        // order decides between several good ones.
        var usable = new List<StrategyCardCmd>();
        foreach (var cardID in data.strategyCards)
            if (getStrategyCardOptions(cardID, id) is { canUse: true } c) usable.Add(c);
        if (usable.Count == 0) return null;

        var R = ctx.random;
        foreach (var card in usable)
        {
            var options = card.options ?? new List<int>();
            switch (card.id)
            {
                case "yellow_immunity":
                    // Looks six to nine squares ahead for a land of another owner with a rent of
                    // at least 300; owner 0 doesn't count.
                    for (var k = 6; k <= 9; k++)
                    {
                        var p = propertyAt(robotSquareAhead(data.placeIndex, k));
                        if (p != null && rentAt(robotSquareAhead(data.placeIndex, k)) >= 300 && p.ownerID != 0 && p.ownerID != id)
                            return new PlayStrategyCardRequestCmd(card.id, 0);
                    }
                    break;
                case "yellow_lightning":
                case "yellow_olympics":
                    // One chance in ten, drawn after the options test, so a card without options
                    // uses up no random number.
                    if (options.Count > 0 && R.randRange(1, 10) <= 1)
                    {
                        // The same search serves both cards: olympics keeps the squares for which
                        // ownedBySide holds and lightning the others. A best rent below 1 isn't
                        // worth the card.
                        var own = card.id == "yellow_olympics";
                        var (sq, rent) = highestRent(options, p => ownedBySide(p, id) == own);
                        if (rent >= 1) return new PlayStrategyCardRequestCmd(card.id, sq);
                    }
                    break;
                case "yellow_trap":
                    if (options.Count > 0 && R.randRange(1, 10) <= 2)
                        return new PlayStrategyCardRequestCmd(card.id, options[R.randRange(0, options.Count - 1)]);
                    break;
                case "blue_wheeloffortune":
                    if (R.randRange(1, 10) <= 1) return new PlayStrategyCardRequestCmd(card.id, 0);
                    break;
                case "brown_goback3":
                    // One chance in five, and then just when the square three back costs no rent.
                    if (R.randRange(1, 10) <= 2 && rentAt(robotSquareBehind3(data.placeIndex)) == 0)
                        return new PlayStrategyCardRequestCmd(card.id, 0);
                    break;
                case "brown_goforward3":
                    if (R.randRange(1, 10) <= 2 && rentAt(robotSquareAhead(data.placeIndex, 3)) == 0)
                        return new PlayStrategyCardRequestCmd(card.id, 0);
                    break;
                case "grey_auction":
                    // Needs no luck: the first offered land in a colour the robot has nearly
                    // completed is taken.
                    foreach (var color in getAlmostNeighbourhoodProps(getPlayerProperties(id), true))
                        foreach (var sq in options)
                            if (propertyAt(sq) is { type: "land" } land && land.colorID == color)
                                return new PlayStrategyCardRequestCmd(card.id, sq);
                    break;
            }
        }

        // No condition held, so in one case out of ten a random usable card is played anyway, with
        // a random option or 0 if it has none.
        if (R.randRange(1, 10) >= 2) return null;
        var chosen = usable[R.randRange(0, usable.Count - 1)];
        var opts = chosen.options ?? new List<int>();
        return new PlayStrategyCardRequestCmd(chosen.id, opts.Count > 0 ? opts[R.randRange(0, opts.Count - 1)] : 0);
    }
}
