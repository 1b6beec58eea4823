using Gorvane.protocol;

namespace Gorvane.engine;

// The request dispatcher: one row per request name; topics add their rows when the engine is made.
public partial class SinglePlayerController
{
    /// <summary>A request rule: the sender's seat id and the body (none when the request has none).</summary>
    protected internal delegate void RequestRule(int clientID, OutPacketMessage? body);

    private readonly Dictionary<string, RequestRule> requestRules = new(StringComparer.Ordinal);

    /// <summary>Names of the requests this engine carries out.</summary>
    public IReadOnlyCollection<string> requestNames => requestRules.Keys;

    protected internal void addRequest(string name, RequestRule rule) => requestRules[name] = rule;

    /// <summary>Adds a rule that reads its body: a missing body or one of another class is ignored.</summary>
    protected internal void addRequest<T>(string name, Action<int, T> rule) where T : OutPacketMessage
        => requestRules[name] = (id, body) =>
        {
            if (body is T typed) rule(id, typed);
        };

    // Rows of the other topics (trades, wheel and roulette, strategy cards, land selections) hook in here.
    partial void addTradeRequests();
    partial void addWheelRequests();
    partial void addStrategyRequests();
    partial void addSelectionRequests();

    private void initRequestTable()
    {
        addTurnRequests();
        addBuyingRequests();
        addBuildingRequests();
        addRequest<JailEscapeRequestCmd>("escape_jail", handleEscapeJail);
        addRequest<ChatRoomRequestCmd>(CHAT_REQUEST, (id, b) =>
            sendToParticipants("chat room msg", new ChatRoomCmd(id, b.message)));
        addTradeRequests();
        addWheelRequests();
        addStrategyRequests();
        addSelectionRequests();
    }

    /// <summary>
    /// One named request from one seat. Unknown names are ignored. After "game_over", and from a seat
    /// that is out of the game (but for its chat), the request is refused: the code is returned and traced.
    /// </summary>
    public int handleCommand(int clientID, string name, OutPacketMessage? cmdData)
    {
        lock (engineLock)
        {
            if (hasLeft || !requestRules.TryGetValue(name, out var rule)) return 0;
            var refusal = isGameOver ? ERRCODE_GAME_OVER : name != CHAT_REQUEST && isSeatOut(clientID) ? ERRCODE_SEAT_OUT : 0;
            if (refusal != 0)
            {
                ctx.trace("[WARNING] request " + name + " from " + clientID + " refused: code " + refusal
                    + (refusal == ERRCODE_GAME_OVER ? ", the game is over" : ", the seat is out of the game"));
                return refusal;
            }
            try
            {
                rule(clientID, cmdData);
            }
            catch (Exception e)
            {
                // a request that trips the engine is reported, never allowed to take the game down
                ctx.trace("[ERROR] request " + name + " from " + clientID + " failed: " + e.Message + "|" + e.StackTrace);
            }
            return 0;
        }
    }

    /// <summary>A seat out of the game still talks at the table.</summary>
    private const string CHAT_REQUEST = "room_message";

    /// <summary>The reply to the sender, a plain command carrying the code.</summary>
    protected internal void reply(int clientID, string name, int errorCode)
        => sendTo(clientID, name, new Message { errorCode = errorCode });

    /// <summary>The property a request names by its square, or none.</summary>
    protected internal ServerProperty? propertyAt(int landID)
    {
        var squares = layout();
        if (squares == null || landID < 0 || landID >= squares.Length) return getLandByID(getPropertyNameByIndex(landID));
        return cardOnSquare(squares, landID);
    }

    /// <summary>Ends the buying step of the current player after the delay.</summary>
    protected internal void finishCurrentTurn(int delay)
    {
        var data = getPlrData(currentPlayerID);
        if (data != null) sendFinishTurnCmd(currentPlayerID, data.money >= 0, delay);
    }

    private bool chooseDicePending;

    private void addTurnRequests()
    {
        addRequest("roll_dices_request", (id, _) =>
        {
            var data = getPlrData(id);
            if (data == null) return;
            if (id != currentPlayerID)
            {
                ctx.trace("[ERROR] ERRCODE_NOT_YOUR_TURN: " + currentPlayerID + " : " + id);
                reply(id, "roll_dices_response", ERRCODE_NOT_YOUR_TURN);
                return;
            }
            if (data.rolled)
            {
                ctx.trace("[WARNING] SECOND ROLL DICE REQUEST RECEIVED");
                reply(id, "roll_dices_response", ERRCODE_ALREADY_ROLLED);
                return;
            }
            reply(id, "roll_dices_response", 0);
            handleRoll(id, false);
        });

        addRequest<ChooseDiceRequestCmd>("choose_dice", (id, b) =>
        {
            var data = getPlrData(id);
            if (data == null) return;
            var code = id != currentPlayerID ? ERRCODE_NOT_YOUR_TURN : data.rolled ? ERRCODE_ALREADY_ROLLED : 0;
            if (code != 0)
            {
                sendTo(id, "choose_dice_response", new ChooseDiceResponseCmd { errorCode = code });
                return;
            }
            // Only the choice the speed die offered is carried out: a choice at any other time, or of
            // no die, would be a free roll.
            if (!chooseDicePending || b.diceIndex is < 1 or > 3)
            {
                ctx.trace("[WARNING] choose_dice without a pending choice: " + id + " index: " + b.diceIndex);
                return;
            }
            dispose(ref chooseDiceTimeout);
            chosenDiceIndex = b.diceIndex;
            handleRoll(id, false);
        });

        addRequest<CompleteRoundRequestCmd>("complete_round", (id, b) =>
        {
            var data = getPlrData(id);
            if (data == null) return;
            // an auction (opened by a card after the invitation to end) finishes the turn when it ends
            var code = id != currentPlayerID ? ERRCODE_NOT_YOUR_TURN
                : !data.canFinish || currentBidderID != 0 ? ERRCODE_FINISH_NOT_ALLOWED
                : b.success && data.money < 0 ? ERRCODE_FINISH_SUCCESS_NOT_ALLOWED : 0;
            reply(id, "complete_round_response", code);
            if (code != 0)
            {
                if (ctx.traceDetails) ctx.trace("Complete turn err: " + code);
                return;
            }
            handleComplete(id, b.success);
        });
    }

    private void handleEscapeJail(int id, JailEscapeRequestCmd b)
    {
        var data = getPlrData(id);
        if (data == null || id != currentPlayerID) return;
        switch (b.type)
        {
            case "pay":
                if (data.money < RulesAmounts.JAIL_FEE) return;
                data.money -= RulesAmounts.JAIL_FEE;
                sendPlayersMoney(0);
                break;
            case "card":
                if (!data.hasJailCard) return;
                data.hasJailCard = false;
                break;
            default:
                // neither paying nor a card: a free way out of jail, so it is not taken
                return;
        }
        data.jailNumTurnsSkip = 0;
    }
}
