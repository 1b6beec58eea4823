/*
 * Sets up a new game and announces it. startGame runs under engineLock and works in a fixed order:
 * seat order, colours and teams, optional lands and strategy cards, first player, card piles, and
 * only then the start command and the updates that follow it. The seats are shuffled before
 * anything is dealt because colours, turn order and hands all follow the players array.
 * teamTurnOrder, prebuyLands and dealStrategyCards each do one of these steps on the same fields.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// Game set-up and start: seat order, colours, teams, pre-bought lands, strategy cards, first player.
public partial class SinglePlayerController
{
    public override void startGame()
    {
        lock (engineLock)
        {
            if (hasLeft) return;
            if (players.Length == 0 || players.Any(p => p?.customData == null))
            {
                // a link game whose seats were never filled from the devices cannot be dealt
                ctx.trace("[ERROR] startGame without seats: " + players.Length);
                return;
            }
            base.startGame();
            mapName = ctx.host.gameType;
            // True outside pass and play when the first robot's level is 0; it keeps a game of up
            // to two seats unshuffled and gives playerID the first turn when there are two.
            var fixedOrder = !isPassToPlayer && engineRobotLevels.Length > 0 && engineRobotLevels[0] == 0;

            if (!isTeams && !(fixedOrder && players.Length <= 2))
                shuffle(players, ctx.random.newGenerator());

            var colors = new List<PlayerColorCmd>();
            for (var i = 0; i < players.Length; i++)
            {
                var seat = players[i]!;
                // Inserting at the front stores the order reversed: seats 1, 2, 3 become 3, 2, 1.
                // teamTurnOrder reverses its result to match.
                places.Insert(0, seat.id);
                seat.customData!.colorID = RulesTables.SEAT_COLORS[i % RulesTables.SEAT_COLORS.Count];
                colors.Add(new PlayerColorCmd(seat.id, seat.customData.colorID));
            }

            List<TeamCmd>? teams = null;
            if (isTeams)
            {
                teams = players.Select(p => new TeamCmd(p!.id, p.customData!.teamID)).ToList();
                places = teamTurnOrder();
            }

            if (preboughtLands) prebuyLands();
            if (strategyCards) dealStrategyCards();

            var c = ctx.random.randRange(0, players.Length - 1);
            // In a team game the index always ends up odd: 0 and 2 become 1, 4 becomes 3 and 6
            // becomes 5.
            if (isTeams && c % 2 == 0) c = c - 1 > 1 ? c - 1 : 1;
            var first = players.Length == 2 && fixedOrder ? playerID : players[c]!.id;
            // The tutorial's choice overrides the draw, unless it is 0.
            if (tutorialMode && ctx.host.tutorialFirstPlayerID != 0) first = ctx.host.tutorialFirstPlayerID;
            currentPlayerID = first;

            if (isPassToPlayer) passToPlayer(currentPlayerID);

            // The piles are copies, so shuffling them leaves the shared base cards in order; the
            // tutorial plays with that base order.
            communityCards = RulesTables.BASE_COMMUNITY_CARDS.ToArray();
            chanceCards = RulesTables.BASE_CHANCE_CARDS.ToArray();
            if (!tutorialMode)
            {
                shuffle(communityCards, ctx.random.newGenerator());
                shuffle(chanceCards, ctx.random.newGenerator());
            }

            var start = new StartCmd(0, new List<PawnCmd>(), colors, teams, new List<int>(places), startMoney, 0,
                fastMode, speedDice, receiveRentInJail, preboughtLands, auctionMode, strategyCards, capitalWin,
                rentalWin, isTeams);
            sendToParticipants("start", start, true);

            if (strategyCards)
                foreach (var p in players) sendStrategyCards(p!.id, 0, "");
            sendPlayersProperties(0);
            // A robot that starts gets a delay argument of 2500, a person 0.
            sendCurrentPlayer(currentPlayerID < 0 ? 2500 : 0, true);
            sendPlayOptions(currentPlayerID, getPlayOptions(currentPlayerID));
        }
    }

    /// <summary>Teams take turns: one seat of each team in turn, the places list stored reversed.</summary>
    private List<int> teamTurnOrder()
    {
        // Indexed by team id from 1 to 4; slot 0 stays unused.
        var members = new int[5];
        foreach (var p in players)
        {
            var t = p!.customData!.teamID;
            if (t is >= 1 and <= 4) members[t]++;
        }
        // The number of teams to cycle through. Eight seats make two teams if team 1 has four
        // members, otherwise four; six seats make three teams if team 1 has two members; all else
        // is two.
        var b = 2;
        if (players.Length == 8) b = members[1] == 4 ? 2 : 4;
        else if (players.Length == 6 && members[1] == 2) b = 3;

        var order = new List<int>();
        var wanted = 1;
        // Seats 1 and 2 in team 1 with 3 and 4 in team 2 give 1, 3 in the first pass and 2, 4 in
        // the second, returned as 4, 2, 3, 1. The pass limit ends the loop even when the wanted
        // team has no seat left.
        for (var pass = 0; pass < 15 && order.Count < players.Length; pass++)
        {
            foreach (var p in players)
            {
                if (p!.customData!.teamID == wanted && !order.Contains(p.id))
                {
                    order.Add(p.id);
                    wanted = wanted % b + 1;
                }
            }
        }
        order.Reverse();
        return order;
    }

    /// <summary>Deals each seat its pre-bought lands; no money is taken.</summary>
    public void prebuyLands()
    {
        // Holds positions in the property table; the last entry, "grey1" and cards without a
        // square on this board are left out.
        var candidates = new List<int>();
        for (var i = 0; i < properties.Length - 1; i++)
            if (properties[i].id != "grey1" && getPropertyIndexByName(properties[i].id) >= 0)
                candidates.Add(i);
        var rnd = ctx.random.newGenerator();
        // A seat count missing from the table deals no lands.
        var perSeat = RulesTables.NUM_RAND_LANDS_FOR_PLAYERS.TryGetValue(players.Length, out var n) ? n : 0;
        foreach (var p in players)
        {
            for (var j = 0; j < perSeat && candidates.Count > 0; j++)
            {
                var k = rnd.Next(0, candidates.Count);
                properties[candidates[k]].ownerID = p!.id;
                // Removing the position keeps a land from being dealt twice.
                candidates.RemoveAt(k);
            }
        }
    }

    private void dealStrategyCards()
    {
        var rnd = ctx.random.newGenerator();
        // Sorting by random keys shuffles the cards, and the index settles equal keys so the
        // result depends only on the generator.
        var keyed = STRATEGY_CARDS.Select((card, i) => (card, key: rnd.Next(), i))
            .OrderBy(t => t.key).ThenBy(t => t.i)
            .Take(NUM_STRATEGY_CARDS * players.Length)
            .Select(t => t.card.id).ToArray();
        for (var i = 0; i < players.Length; i++)
        {
            var seat = players[i]!;
            var hand = new string[NUM_STRATEGY_CARDS];
            for (var j = 0; j < NUM_STRATEGY_CARDS; j++)
            {
                // Seat i takes the i-th run of cards; the remainder wraps to the start when there
                // are fewer cards than the hands need.
                var id = keyed[(NUM_STRATEGY_CARDS * i + j) % keyed.Length];
                // a robot cannot use the rescue card, so it gets a movement card instead
                hand[j] = seat.id < 0 && id == "blue_avoidbankruptcy" ? "brown_goforward3" : id;
            }
            seat.customData!.strategyCards = hand;
        }
    }

    /// <summary>Fisher-Yates: while n > 1, draw k in [0, n), decrease n and swap n and k.</summary>
    internal static void shuffle<T>(T[] array, Random rnd)
    {
        var n = array.Length;
        while (n > 1)
        {
            // k may equal the last open position, in which case that element stays where it is.
            var k = rnd.Next(0, n);
            n--;
            (array[n], array[k]) = (array[k], array[n]);
        }
    }
}
