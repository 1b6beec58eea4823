/*
 * Takes seats out of the game and closes the game once it is decided. handleGiveUp and
 * handleSuicide both strip the seat through bancrutPlayer, drop it from places and ask
 * afterElimination whether play goes on; if it does, proceedNext moves to the next seat.
 * capitalWinCheck and rentalWinCheck end the game on a target instead. These paths fill
 * gameOverOrder, from the first seat out to the winner, before sendGameOver builds its lists from
 * it and sets isGameOver, after which handleCommand refuses requests.
 */
using System.Globalization;
using Gorvane.protocol;

namespace Gorvane.engine;

// Elimination, the win targets and the game-over command.
public partial class SinglePlayerController
{
    /// <summary>Worth of cards: list price (the mortgage value when mortgaged) plus buildings.</summary>
    internal static int worthOf(IEnumerable<ServerProperty> cards)
    {
        var worth = 0;
        foreach (var c in cards)
        {
            // The list price is twice mortage. With mortage 50, houseCost 50 and 2 houses an
            // unmortgaged land is worth 100 + 100 = 200; a hotel counts as 5 houses.
            worth += c.isMortaged ? c.mortage : 2 * c.mortage;
            if (c.type == "land") worth += c.numHouses * c.houseCost + (c.hasHotel ? 5 * c.houseCost : 0);
        }
        return worth;
    }

    private void handleGiveUp(int client)
    {
        if (ctx.traceDetails) log("#handleComplete BANKRUPTING" + client);
        // The next seat is fetched while client is still in places, and that same value is handed
        // to proceedNext.
        var next = getNextPlayer();
        places.Remove(client);
        if (!gameOverOrder.Contains(client))
        {
            gameOverOrder.Add(client);
            bancrutPlayer(client);
        }
        if (afterElimination(client)) return;
        if (ctx.traceDetails) log("#handleComplete from plr " + client + " completed:" + "False" + " next:" + getNextPlayer());
        proceedNext(0, next);
    }

    public void handleSuicide(int clientID)
    {
        var data = getPlrData(clientID);
        // Zeroed first, so that sendPlayersMoney below already reports 0 for this seat.
        if (data != null) data.money = 0;
        gameOverOrder.Add(clientID);
        sendPlayersMoney(0);
        bancrutPlayer(clientID);
        var next = getNextPlayer();
        places.Remove(clientID);
        if (afterElimination(clientID)) return;
        proceedNext(0, next);
    }

    /// <summary>The game-end test after a seat has left the turn order; true when the game is over.</summary>
    private bool afterElimination(int client)
    {
        var n = places.Count;
        // The number of seats left that ends a team game: 3 when there are six seats, otherwise 2.
        var L = players.Length == 6 ? 3 : 2;
        if (n <= 1 || (isTeams && n == L))
        {
            if (isTeams)
            {
                // places[0] is held back and added last, which puts it at the winner's end of the
                // order.
                for (var i = 1; i < n; i++) appendToGameOver(places[i]);
                if (n > 0) appendToGameOver(places[0]);
            }
            else if (n > 0)
            {
                appendToGameOver(places[0]);
            }
            sendGameOver(0, false, false);
            return true;
        }
        // With isPassToPlayer off, the game also stops when playerID goes out while others remain.
        // The seats not bankrupt are then ranked by money, richest last.
        if (client == playerID && !isPassToPlayer)
        {
            foreach (var p in sortedByMoney(p => p.customData?.money ?? 0))
                if (!(p.customData?.bancrpted ?? false)) appendToGameOver(p.id);
            sendGameOver(0, false, false);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Keeps a seat from being listed twice, since sendGameOver makes one entry per id; the earlier
    /// position stands.
    /// </summary>
    private void appendToGameOver(int id)
    {
        if (!gameOverOrder.Contains(id)) gameOverOrder.Add(id);
    }

    /// <summary>Sorts the seat list in place, poorest first; a failed sort leaves the order as it stands.</summary>
    private ServerPlayer[] sortedByMoney(Func<ServerPlayer, int> key)
    {
        try
        {
            var sorted = players.Where(p => p != null).Select(p => p!).OrderBy(key).ToArray();
            // OrderBy fills a new array, so a loop already running over the old players array is
            // not disturbed. An empty seat makes sorted shorter than players; the seats then keep
            // their order.
            if (sorted.Length == players.Length) players = sorted;
        }
        catch (Exception e)
        {
            ctx.trace("[ERROR] Sort problem: " + e.Message);
        }
        return players.Where(p => p != null).Select(p => p!).ToArray();
    }

    public void bancrutPlayer(int client)
    {
        var data = getPlrData(client);
        var cards = getPlayerProperties(client);
        if (data != null)
        {
            // The worth has to be saved before the loop below clears owners and buildings;
            // sendGameOver adds it to the seat's result.
            data.netWorthStats = worthOf(cards);
            data.bancrpted = true;
        }
        foreach (var card in cards)
        {
            card.ownerID = 0;
            card.isMortaged = false;
            // A bid left on the card is set to 0 as the card returns to the bank. The key follows
            // the square, so a card on square 5 uses "land5".
            var key = "land" + squareOf(card);
            if (bids.ContainsKey(key)) bids[key] = 0;
            else ctx.trace("[ERROR] bid not found #5 " + key);
            if (card.type == "land")
            {
                card.numHouses = 0;
                card.hasHotel = false;
            }
        }
        sendPlayersProperties(0);
        sendToParticipants("player_bankrupcy", new PlayerBankrupcyCmd(client));
    }

    public bool capitalWinCheck() => winCheck(capitalWin, p => p.customData?.money ?? 0, true);

    public bool rentalWinCheck() => winCheck(rentalWin, p => p.customData?.rentsReceivedStats ?? 0, false);

    private bool winCheck(int target, Func<ServerPlayer, int> value, bool capital)
    {
        // A target of 0 or less turns the check off. Otherwise the first seat found at or above it
        // ends the game, and sorting by the same value puts the highest seat last.
        if (target <= 0) return false;
        foreach (var p in players)
        {
            if (p?.customData == null || value(p) < target) continue;
            foreach (var s in sortedByMoney(value)) appendToGameOver(s.id);
            sendGameOver(RulesTimings.GAME_OVER_MS, capital, !capital);
            return true;
        }
        return false;
    }

    public void sendGameOver(int timeout, bool isCapitalWin, bool isRentalWin)
    {
        // The lists run in step: entry i of each belongs to entry i of gameOverOrder, so each pass
        // must add to all of them, with 0 where the seat has no data.
        List<int> moneys = new(), worths = new(), doubles = new(), jail = new(), paid = new(), received = new();
        foreach (var id in gameOverOrder)
        {
            var d = getPlrData(id);
            moneys.Add(d?.money ?? 0);
            worths.Add(worthOf(getPlayerProperties(id)) + (d?.netWorthStats ?? 0));
            doubles.Add(d?.numDoublesRolledStats ?? 0);
            jail.Add(d?.numJailVisitsStats ?? 0);
            paid.Add(d?.rentsPaidStats ?? 0);
            received.Add(d?.rentsReceivedStats ?? 0);
        }
        // The order is copied, so later changes to gameOverOrder do not reach the command.
        var cmd = new GameOverCmd(new List<int>(gameOverOrder), moneys, worths, doubles, jail, paid, received,
            playTimeSeconds(), isCapitalWin, isRentalWin) { timeout = timeout };
        isGameOver = true;
        sendToParticipants("game_over", cmd, true);
    }

    private int playTimeSeconds()
    {
        if (!DateTime.TryParse(startTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var start))
            return 0;
        // A clock behind startTime gives 0 instead of a negative time, and fractions are cut: 90.7
        // seconds become 90.
        return (int)Math.Max(0, (ctx.clock.Now - start).TotalSeconds);
    }
}
