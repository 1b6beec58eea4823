/*
 * Announces whose turn it is and tells a seat what it may do. sendCurrentPlayer resets the turn
 * flags, broadcasts the seat and, if asked, offers its strategy cards. getPlayOptions sorts a
 * seat's properties into sell, mortgage, unmortgage, travel and build lists, while buildSquaresOf,
 * optionsOfferBuild and mayTravel answer narrower questions without building those lists. The
 * building answers share countBuildGroups and buildable, so they follow the same rule; the counts
 * live in one reused array and must be read before the next count.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// Turn announcement, strategy options, play options and the property broadcast.
public partial class SinglePlayerController
{
    public void sendCurrentPlayer(int delay, bool sendStrategyCardsToo)
    {
        var data = getPlrData(currentPlayerID);
        if (data == null)
        {
            log("[ERROR] CANT SEND CUR PLR BECAUSE HIS DATA IS NULL");
            return;
        }
        if (ctx.traceDetails) log("[INFO] sending current player:" + currentPlayerID + " after delay:" + delay);
        // A fresh turn starts here, also when the same seat plays again after a double: without
        // these resets it would still count as having rolled and travelled.
        data.rolled = false;
        data.canFinish = false;
        data.traveled = false;
        data.finishSuccess = false;
        chooseDicePending = false;
        var cmd = new CurrentPlayerCmd(currentPlayerID, true, data.jailNumTurnsSkip > 0, data.hasJailCard) { timeout = delay };
        sendToParticipants("current_player_turn", cmd);
        // Sent 100 ms later than the announcement, so the cards follow the turn they belong to.
        if (sendStrategyCardsToo && strategyCards) sendStrategyCards(currentPlayerID, delay + 100, "");
    }

    /// <summary>Filled by the strategy-card rules: the options of one card for a seat, or none.</summary>
    partial void fillStrategyCardOptions(string cardID, int plrID, ref StrategyCardCmd? result);

    /// <summary>
    /// Null means that the card is unknown or the seat has no data; a card that exists but can't be
    /// used still gives a command, with canUse false.
    /// </summary>
    public StrategyCardCmd? getStrategyCardOptions(string cardID, int plrID)
    {
        StrategyCardCmd? result = null;
        fillStrategyCardOptions(cardID, plrID, ref result);
        return result;
    }

    public void sendStrategyCards(int plrID, int timeout, string overrideStrategyCards)
    {
        var data = getPlrData(plrID);
        if (data == null)
        {
            log("[ERROR] CANT SEND CUR PLR BECAUSE HIS DATA IS NULL");
            return;
        }
        if (!strategyCards) return;
        // An empty override offers the whole hand; otherwise just the named card is offered, and
        // whether the seat holds it is left to the caller.
        var ids = overrideStrategyCards != "" ? new[] { overrideStrategyCards } : data.strategyCards;
        var cards = new List<StrategyCardCmd>();
        foreach (var id in ids)
        {
            var options = getStrategyCardOptions(id, plrID);
            if (options == null) ctx.trace("Strat Card Cmd is null");
            else cards.Add(options);
        }
        // Sent even when no card gave options, in which case the list is empty.
        sendTo(plrID, "strategy_play_options", new StrategyPlayOptions(cards, timeout));
    }

    /// <summary>
    /// Compares exact counts of unmortgaged lands in the group: three for any colour, two for the
    /// colours in TWO_LAND_COLORS, one for grey. The big board accepts two for every colour, so two
    /// lands of a three-land colour can be built on there but not on other boards.
    /// </summary>
    private static bool canBuildWithCount(string color, int count, bool bigBoard)
        => (count == 3)
           || (count == 2 && RulesTables.TWO_LAND_COLORS.Contains(color))
           || (count == 1 && color == "grey")
           || (count == 2 && bigBoard);

    /// <summary>
    /// Turns the colour list into a lookup from name to position; the positions are the indices
    /// into buildGroupCounts, so both must come from COLOR_GROUPS.
    /// </summary>
    private static readonly Dictionary<string, int> colorGroupIndex =
        RulesTables.COLOR_GROUPS.Select((c, i) => (c, i)).ToDictionary(x => x.c, x => x.i, StringComparer.Ordinal);

    /// <summary>
    /// Reused to avoid an allocation per query. countBuildGroups returns this very array, so a
    /// second call overwrites the result of the first.
    /// </summary>
    private readonly int[] buildGroupCounts = new int[RulesTables.COLOR_GROUPS.Count];

    /// <summary>
    /// The span needs room for at least cards.Count entries. Entry k belongs to card k, and -1
    /// marks a card that is not on this board.
    /// </summary>
    private void squaresOf(List<ServerProperty> cards, Span<int> into)
    {
        for (var k = 0; k < cards.Count; k++) into[k] = squareOf(cards[k]);
    }

    /// <summary>Unmortgaged lands of each colour group among the cards (on this board); valid until the next call.</summary>
    private int[] countBuildGroups(List<ServerProperty> cards, ReadOnlySpan<int> squares)
    {
        var counts = buildGroupCounts;
        // Needed because the array still holds the previous seat's counts.
        System.Array.Clear(counts);
        for (var k = 0; k < cards.Count; k++)
        {
            var card = cards[k];
            // A negative group means the colour is not in the table, and such a card is not
            // counted. With three lands of a colour and one mortgaged, the count is 2.
            if (card.type == "land" && !card.isMortaged && squares[k] != -1 && card.groupIn(colorGroupIndex) is var g and >= 0)
                counts[g]++;
        }
        return counts;
    }

    /// <summary>Whether the play options offer building on the card, given its owner's group counts.</summary>
    private bool buildable(ServerProperty card, int[] counts)
        => card.type == "land" && card.groupIn(colorGroupIndex) is var g and >= 0 && !card.hasHotel
           && canBuildWithCount(card.colorID, counts[g], mapName == RulesTables.BIG_BOARD);

    /// <summary>The squares the seat's play options offer building on, in their order, without making them all.</summary>
    protected internal void buildSquaresOf(int toPlayerID, List<int> into)
    {
        var cards = getPlayerProperties(toPlayerID);
        // One int for each card held, on the stack, so the span must not outlive this call.
        Span<int> squares = stackalloc int[cards.Count];
        squaresOf(cards, squares);
        var counts = countBuildGroups(cards, squares);
        // Appends to the caller's list without clearing it, in the order of the seat's properties.
        for (var k = 0; k < cards.Count; k++)
            if (squares[k] != -1 && buildable(cards[k], counts)) into.Add(squares[k]);
    }

    /// <summary>Whether the seat's play options would offer building on the square, without making them all.</summary>
    protected internal bool optionsOfferBuild(int toPlayerID, int square)
    {
        // square must be a real board index, since -1 is the mark that off-board cards carry.
        var cards = getPlayerProperties(toPlayerID);
        Span<int> squares = stackalloc int[cards.Count];
        squaresOf(cards, squares);
        var counts = countBuildGroups(cards, squares);
        for (var k = 0; k < cards.Count; k++)
            if (squares[k] == square && buildable(cards[k], counts)) return true;
        return false;
    }

    /// <summary>
    /// False when the seat's play options cannot offer travel whatever it owns (not on a station of this board,
    /// travelled already, not rolled); true when they may.
    /// </summary>
    private bool mayTravel(PlrData data)
    {
        // A position outside the board gives an empty name, which is no station, so the answer is
        // false and no exception is thrown.
        var place = data.placeIndex;
        var squareName = place >= 0 && place < board.Length ? board[place] : "";
        return !data.traveled && (data.rolled || fastMode) && !isDeepBoard
               && squareName.StartsWith("train", StringComparison.Ordinal) && getLandByID(squareName) != null;
    }

    /// <summary>
    /// Makes two passes over the cards: the first sorts them by their own state, the second needs
    /// the group counts. A seat without data is treated as standing on square 0 and can't travel.
    /// </summary>
    public PlayOptionsCmd getPlayOptions(int toPlayerID)
    {
        var cards = getPlayerProperties(toPlayerID);
        var data = getPlrData(toPlayerID);
        var place = data?.placeIndex ?? 0;
        var squareName = place >= 0 && place < board.Length ? board[place] : "";
        var current = getLandByID(squareName);

        var build = new List<string>(cards.Count);
        var sell = new List<string>();
        var mortage = new List<string>(cards.Count);
        var unmortage = new List<string>();
        var travel = new List<string>();
        bool canSell = false, canUnmortage = false;
        // True just when current is not null, which is what allows current! in the travel test
        // below.
        var onStation = squareName.StartsWith("train", StringComparison.Ordinal) && current != null && !isDeepBoard;
        // each card's square, looked up once for both passes and the group counts
        Span<int> squares = stackalloc int[cards.Count];
        squaresOf(cards, squares);

        for (var k = 0; k < cards.Count; k++)
        {
            var card = cards[k];
            var index = squares[k];
            if (index == -1)
            {
                ctx.trace("[ERROR] #getPlayOptions prop index is -1: " + card.id);
                continue;
            }
            var r = landKey(index);
            // An unmortgaged land with 2 houses goes into the sell list and not into mortage, so
            // its buildings have to be sold before it can be mortgaged.
            if (card.isMortaged)
            {
                unmortage.Add(r);
                canUnmortage = true;
            }
            else if (card.numHouses == 0 && !card.hasHotel)
            {
                mortage.Add(r);
            }
            if (card.type == "land" && (card.numHouses > 0 || card.hasHotel))
            {
                sell.Add(r);
                canSell = true;
            }
            // Travel needs both ends on the player's side: the station stood on and a different,
            // unmortgaged one.
            if (onStation && ownedBySide(current!, toPlayerID) && ownedBySide(card, toPlayerID)
                && card.type == "station" && index != place && !card.isMortaged)
                travel.Add(r);
        }

        // Counted once for all cards before the second pass, since whether one land can be built
        // on depends on the others of its colour.
        var counts = countBuildGroups(cards, squares);
        for (var k = 0; k < cards.Count; k++)
        {
            var card = cards[k];
            var index = squares[k];
            if (index == -1)
            {
                ctx.trace("[ERROR] #getPlayOptions prop index is -1: " + card.id);
                continue;
            }
            if (buildable(card, counts)) build.Add(landKey(index));
        }

        // The pattern also fails for missing data. Fast mode allows travel before the roll;
        // otherwise the seat must have rolled.
        var canTravel = travel.Count > 0 && !isDeepBoard && data is { traveled: false } && (data.rolled || fastMode);
        return new PlayOptionsCmd
        {
            canSell = canSell,
            canBuild = build.Count > 0,
            canMortage = mortage.Count > 0,
            canUnmortage = canUnmortage,
            buildOnLands = build,
            sellOnLands = sell,
            mortageAvailableLands = mortage,
            unmortageAvailableLands = unmortage,
            canTravel = canTravel,
            travelAvailableLands = travel,
        };
    }

    public void sendPlayOptions(int clientID, PlayOptionsCmd cmd) => sendTo(clientID, "play_options", cmd);

    /// <summary>The play options of a seat, arriving after <paramref name="timeout"/> ms.</summary>
    protected void sendPlayOptionsOf(int clientID, int timeout)
    {
        var cmd = getPlayOptions(clientID);
        cmd.timeout = timeout;
        sendPlayOptions(clientID, cmd);
    }

    public void sendPlayersProperties(int delay)
    {
        // An exception while preparing or sending the broadcast is traced and reported to the
        // host, not passed on, so the turn step that called this carries on.
        try
        {
            ctx.trace("Sending players props..");
            var cmd = getPropertiesCommandData();
            cmd.timeout = delay;
            sendToParticipants("update_properties", cmd);
            if (ctx.traceDetails) ctx.trace("Players props sent delay: " + delay);
        }
        catch (Exception e)
        {
            var text = "[ERROR] #sendPlayersPropertiesTo " + e.Message + "|" + e.StackTrace;
            ctx.trace(text);
            ctx.host.reportProblem(text);
        }
    }
}
