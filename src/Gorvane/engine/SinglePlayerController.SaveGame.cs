/*
 * Turns the running game into text and brings such a record back into an engine. save gathers the
 * engine's fields into one GameState and serializes it. restoreGame goes the other way in three
 * steps: savedGameDamage vets the record, install copies it into the fields, and resendTable sends
 * the table out from those fields. The last step ends in askPendingQuestion, which repeats
 * whatever the game was waiting for. Both entry points hold engineLock throughout, so a field
 * added to the game state has to be handled in save and in install alike.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// Saving a game in progress as text, and continuing it in a new engine.
public partial class SinglePlayerController
{
    /// <summary>The saved-game text of the game as it stands, or "" before the game has started.</summary>
    public string save()
    {
        lock (engineLock)
        {
            // The device's own seat is required as well as a turn order, because its id goes into
            // the record and savedGameDamage refuses a record without a valid one.
            if (places == null || places.Count == 0 || self == null)
            {
                ctx.trace("[ERROR] Unable to save game. No places");
                return "";
            }
            var game = new GameState
            {
                players = players,
                selfID = self.id,
                mapName = mapName,
                properties = properties,
                robotFinishTurnPending = robotFinishTurnPending,
                places = places,
                currentPlayerID = currentPlayerID,
                currentTurnSecs = currentTurnSecs,
                communityCards = communityCards,
                chanceCards = chanceCards,
                dice1Value = dice1Value,
                dice2Value = dice2Value,
                dice3Value = dice3Value,
                currentPlayerOffer = currentPlayerOffer,
                gameOverOrder = gameOverOrder,
                startMoney = startMoney,
                currentBidderID = currentBidderID,
                highestBidderID = highestBidderID,
                biddingForLandID = biddingForLandID,
                bidOrder = bidOrder,
                bids = bids,
                isPassToPlayer = isPassToPlayer,
                receiveRentInJail = receiveRentInJail,
                profitFreeParking = profitFreeParking,
                freeParkingMoney = freeParkingMoney,
                fastMode = fastMode,
                speedDice = speedDice,
                auctionMode = auctionMode,
                strategyCards = strategyCards,
                capitalWin = capitalWin,
                rentalWin = rentalWin,
                numRobots = numRobots,
                startTime = startTime,
                isTeams = isTeams,
                teamsMoney = teamsMoney,
            };
            // Serializing inside the lock keeps the text to one moment of the game, since the
            // record is filled straight from the live fields.
            return WrapSerializer.Serialize(game);
        }
    }

    /// <summary>
    /// Takes a saved game into this engine and sends the table to every seat again. False when the record
    /// cannot be a game of ours (see <see cref="savedGameDamage"/>): nothing is installed, and the caller
    /// starts a new game as after an unreadable save.
    /// </summary>
    public bool restoreGame(GameState game)
    {
        lock (engineLock)
        {
            // The check must come before install, which overwrites fields one by one and has no
            // way back.
            if (savedGameDamage(game) is { } damage)
            {
                ctx.trace("[ERROR] restoreGame: " + damage);
                return false;
            }
            install(game);
            log("[INFO] restoreGame() PLRS: " + printPlayers(players) + " selfID: " + game.selfID + " self: "
                + (self?.print() ?? "NoSelf") + " places: " + printPlaces(places) + "startMoney:" + startMoney);
            resendTable();
            return true;
        }
    }

    /// <summary>
    /// Call this only after savedGameDamage has returned null: the seats and the map name are used
    /// here without a null check. Optional parts that are missing get a default or leave the
    /// engine's present value.
    /// </summary>
    private void install(GameState game)
    {
        // The seats go in first so that the lookup of selfID on the next line searches the saved
        // seats.
        adoptSeats(game.players!);
        self = _getPlayerByID(game.selfID);
        mapName = game.mapName!;
        // startGame reads the map name from the host, so the host has to agree with the restored
        // layout.
        ctx.host.gameType = mapName;
        // Without saved cards the engine keeps the property table it already has.
        if (game.properties != null) properties = game.properties;
        robotFinishTurnPending = game.robotFinishTurnPending;
        places = game.places ?? new List<int>();
        currentPlayerID = game.currentPlayerID;
        currentTurnSecs = game.currentTurnSecs;
        // A missing pile becomes a copy of the base cards in their unshuffled order; copying keeps
        // later changes to the pile out of the shared base list.
        communityCards = game.communityCards ?? RulesTables.BASE_COMMUNITY_CARDS.ToArray();
        chanceCards = game.chanceCards ?? RulesTables.BASE_CHANCE_CARDS.ToArray();
        dice1Value = game.dice1Value;
        dice2Value = game.dice2Value;
        dice3Value = game.dice3Value;
        currentPlayerOffer = game.currentPlayerOffer;
        gameOverOrder = game.gameOverOrder ?? new List<int>();
        startMoney = game.startMoney;
        currentBidderID = game.currentBidderID;
        highestBidderID = game.highestBidderID;
        biddingForLandID = game.biddingForLandID;
        bidOrder = game.bidOrder ?? new List<int>();
        // every land keeps its entry, so a save that lacks one cannot fail a later bid
        foreach (var (key, value) in game.bids ?? new Dictionary<string, int>()) bids[key] = value;
        isPassToPlayer = game.isPassToPlayer;
        receiveRentInJail = game.receiveRentInJail;
        profitFreeParking = game.profitFreeParking;
        freeParkingMoney = game.freeParkingMoney;
        auctionMode = game.auctionMode;
        strategyCards = game.strategyCards;
        capitalWin = game.capitalWin;
        rentalWin = game.rentalWin;
        numRobots = game.numRobots;
        fastMode = game.fastMode;
        speedDice = game.speedDice;
        // A save without a start time leaves the engine's own in place.
        startTime = game.startTime ?? startTime;
        isTeams = game.isTeams;
        // the seats share this engine's table, so the saved money goes into it
        foreach (var (team, money) in game.teamsMoney ?? new Dictionary<int, int>()) teamsMoney[team] = money;
    }

    /// <summary>
    /// Sends the start command first, then money, properties and play options, then the turn and
    /// the pending question. A Bluetooth game sends the table to the participants, any other game
    /// only to this device's seat.
    /// </summary>
    private void resendTable()
    {
        // The base method is called directly because this class's startGame would shuffle the
        // seats, deal again and draw a new first player.
        base.startGame();
        if (isPassToPlayer)
        {
            // Robots have negative ids and hold no device, so on a robot's turn the device goes to
            // playerID instead.
            var starter = currentPlayerID < 0 ? playerID : currentPlayerID;
            log("[INFO] restoreGame starter: " + starter);
            passToPlayer(starter);
        }
        var pawns = new List<PawnCmd>();
        var colors = new List<PlayerColorCmd>();
        var teams = new List<TeamCmd>();
        foreach (var p in players)
        {
            if (p?.customData == null) continue;
            pawns.Add(new PawnCmd(p.id, p.customData.placeIndex));
            colors.Add(new PlayerColorCmd(p.id, p.customData.colorID));
            if (isTeams) teams.Add(new TeamCmd(p.id, p.customData.teamID));
        }
        // Where startGame passes startMoney this passes 0, because the real balances follow in the
        // money update. The turn order is copied so the command does not share the engine's list.
        StartCmd startCmd(List<TeamCmd>? t, bool teamGame)
            => new(0, pawns, colors, t, new List<int>(places), 0, SPEED_MOVE_AFTER_X, fastMode, speedDice,
                receiveRentInJail, preboughtLands, auctionMode, strategyCards, capitalWin, rentalWin, teamGame);

        var me = self?.id;
        if (isBluetooth)
        {
            sendToParticipants("start", startCmd(new List<TeamCmd>(), false), true);
            sendPlayersMoney(0);
            sendPlayersProperties(0);
            sendPlayOptions(currentPlayerID, getPlayOptions(currentPlayerID));
        }
        else if (me is { } selfID)
        {
            sendTo(selfID, "start", startCmd(isTeams ? teams : null, isTeams), true);
            sendPlayersMoneyTo(selfID);
            sendPlayersPropertiesTo(selfID);
            sendPlayOptions(selfID, getPlayOptions(selfID));
        }
        else
        {
            // The method goes on after this warning, since a robot's turn and the pending question
            // do not depend on this device having a seat.
            ctx.trace("[WARNING] restore without a seat for this device");
        }

        // Id 0 stands for no player and is not looked up; either way to null ends the restore
        // after the table has been sent.
        var current = currentPlayerID == 0 ? null : getPlrData(currentPlayerID);
        if (current == null)
        {
            log("[WARNING] restore problem. plr data is undefined:" + currentPlayerID);
            return;
        }
        if (isBluetooth)
        {
            sendCurrentPlayer(0, true);
            askPendingQuestion(current);
            return;
        }
        // The first flag tells whether the seat may still roll, the second whether it is held in
        // jail.
        var turn = new CurrentPlayerCmd(currentPlayerID, !current.rolled, current.jailNumTurnsSkip > 0, current.hasJailCard);
        if (me is { } id) sendTo(id, "current_player_turn", turn);
        askPendingQuestion(current);
        // A robot whose turn it is needs the command as well, and gets its own copy of it.
        if (currentPlayerID < 0) sendTo(currentPlayerID, "current_player_turn", turn.clone());
        if (me is { } to)
        {
            var somebodyInJail = players.Any(p => p?.customData is { jailNumTurnsSkip: > 0 });
            sendTo(to, "restore_player", new RestorePlayerCmd(0, self?.customData?.hasImmunity ?? false, somebodyInJail));
        }
    }

    /// <summary>Asks again what the game was waiting for when it was saved.</summary>
    private void askPendingQuestion(PlrData current)
    {
        // At most one question is asked, and the first match wins: a running auction, an unowned
        // land the player has landed on, an open offer, then the end of the turn. A player who has
        // not rolled and has no auction or offer open is asked nothing, as the turn command
        // already covers the roll.
        var squareName = getPropertyNameByIndex(current.placeIndex);
        var land = getLandByID(squareName);
        log("[INFO]====RESTORING player from land:" + (land?.id ?? "''") + " currentBidderID: " + currentBidderID);
        if (currentBidderID != 0)
        {
            // Builds the same key form that isBidKey accepts: square 12 gives "land12".
            var key = "land" + biddingForLandID;
            // A missing entry is traced and treated as a bid of 0, so the auction can still go on.
            if (!bids.TryGetValue(key, out var bid))
            {
                bid = 0;
                ctx.trace("[ERROR] bid not found #4 " + key);
            }
            sendTo(currentBidderID, "player_bid", new PlayerBidCmd(biddingForLandID, bid, highestBidderID, currentBidderID, false));
        }
        else if (current.rolled && land != null && getLandOwnerID(squareName) == 0)
        {
            sendTo(currentPlayerID, "buy_auction_please", new BuyAuctionCmd(current.placeIndex, 0));
        }
        else if (currentPlayerOffer is { } o)
        {
            // The offer goes to the seat that has to answer it, not to the current player; missing
            // square lists are sent as empty ones.
            sendTo(o.toPlayer, "offer", new OfferCmd(o.fromPlayer, o.toPlayer, o.pay, o.receive,
                (o.get ?? Array.Empty<int>()).ToList(), (o.give ?? Array.Empty<int>()).ToList()));
        }
        else if (current.rolled)
        {
            // The flag is false for a seat in debt: money of -50 gives false, 0 gives true.
            sendFinishTurnCmd(currentPlayerID, current.money >= 0, 0);
        }
    }

    /// <summary>
    /// For log lines only: a seat without data shows -1 as its money, null seats are left out, and
    /// a null list gives an empty text.
    /// </summary>
    public string printPlayers(IEnumerable<ServerPlayer?>? plrs)
        => string.Concat((plrs ?? Enumerable.Empty<ServerPlayer?>()).Where(p => p != null)
            .Select(p => "[" + p!.nickname + "|" + p.id + "|" + (p.customData?.money ?? -1) + "]"));

    /// <summary>
    /// Each id is followed by a comma, so 3 and -1 print as "[3,-1,]"; null prints as "[]".
    /// </summary>
    public string printPlaces(IEnumerable<int>? places)
        => "[" + string.Concat((places ?? Enumerable.Empty<int>()).Select(id => id + ",")) + "]";

    public void sendPlayersMoneyTo(int to) => sendTo(to, "update_money", moneyCommand(0));

    public void sendPlayersPropertiesTo(int to)
    {
        // A failure here is traced and reported but not thrown on, so resendTable still sends the
        // turn and the pending question.
        try
        {
            sendTo(to, "update_properties", getPropertiesCommandData());
        }
        catch (Exception e)
        {
            var text = "[ERROR] #sendPlayersPropertiesTo " + e.Message + "|" + e.StackTrace;
            ctx.trace(text);
            ctx.host.reportProblem(text);
        }
    }
}
