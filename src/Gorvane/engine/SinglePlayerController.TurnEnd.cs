/*
 * Decides what happens once a seat's move is settled and passes the turn on. sendFinishTurnCmd
 * checks the speed die, then a repeated turn, then fast mode, and otherwise invites the client to
 * finish. handleComplete leads to proceedNext, which picks the seat, announces it and sends its
 * play options. The dice fields are shared by these steps and are zeroed once used, so an old
 * throw can't grant a second extra turn.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// The invitation to end the turn, the extra roll, the hand-over to the next seat, and the money broadcast.
public partial class SinglePlayerController
{
    public void sendFinishTurnCmd(int client, bool canFinish, int delay)
    {
        var data = getPlrData(client);
        if (data == null) return;
        // The move owed by the third die comes before any invitation to finish. dice3Value is
        // cleared first, so a later call doesn't enter this branch again.
        if (speedDice && dice3Value == 3 && data.jailNumTurnsSkip == 0)
        {
            dice3Value = 0;
            var target = getFirstUnownedLandID(data.placeIndex, false);
            // 0 from the first search means no land was found, and the second search is made with
            // the other flag.
            if (target == 0) target = getFirstUnownedLandID(data.placeIndex, true);
            var from = data.placeIndex;
            dispose(ref speedDiceMoveTimeout);
            schedule(TimedStep.SpeedDiceMove, client, () => proceedToLand(from, target, client, false, 0), delay);
            return;
        }
        // A double such as 4 and 4 repeats the turn unless the seat has turns to skip; dice reset
        // to 0 and 0 are not a double. A third die of 2 repeats it regardless of skipped turns.
        var mustPlayAgain = (dice1Value > 0 && dice1Value == dice2Value && data.numTurnsSkip == 0) || dice3Value == 2;
        if (ctx.traceDetails) log("[INFO] sendFinishTrnCmd. mustPlayAgain: " + tf(mustPlayAgain) + " canFinish: " + tf(canFinish) + " plr:"
            + client + " delay:" + delay);
        if (mustPlayAgain && canFinish)
        {
            // Announces the same seat anew, which resets its rolled and canFinish flags, but
            // offers no strategy cards this time.
            sendCurrentPlayer(delay, false);
            dice1Value = dice2Value = dice3Value = 0;
        }
        if (currentPlayerID > 0) sendPlayOptionsOf(currentPlayerID, delay + 100);
        if (mustPlayAgain && canFinish) return;

        if (fastMode && canFinish && client > 0)
        {
            // Replaces a timer still running, so one completion is pending at most from here.
            dispose(ref fastCompleteTimeout);
            schedule(TimedStep.FastComplete, client, () => handleComplete(client, true), delay + RulesTimings.FINISH_AFTER_MS);
            return;
        }
        if (ctx.traceDetails) log("SENDING FinishTurnCmd TO " + currentPlayerID + " canFinish:" + tf(canFinish));
        // A seat that can't finish is offered the one card that may rescue it, provided it holds
        // it.
        if (strategyCards && !canFinish && client > 0 && data.strategyCards.Contains("blue_avoidbankruptcy"))
            sendStrategyCards(client, delay + RulesTimings.FINISH_AFTER_MS, "blue_avoidbankruptcy");
        sendTo(client, "finish_round_please", new FinishTurnCmd(canFinish) { timeout = delay + RulesTimings.FINISH_AFTER_MS });
        // Means that the invitation went out, even when the canFinish argument is false; that
        // outcome is kept in finishSuccess.
        data.canFinish = true;
        data.finishSuccess = canFinish;
    }

    public void sendPlayersMoney(int delay) => sendToParticipants("update_money", moneyCommand(delay));

    protected UpdateMoneyCmd moneyCommand(int delay)
    {
        var list = new List<PlayerMoneyCmd>(players.Length);
        // Empty seats are skipped; a player without customData is reported with zero money and not
        // bankrupt.
        foreach (var p in players)
            if (p != null)
                list.Add(new PlayerMoneyCmd(p.id, p.customData?.money ?? 0, p.customData?.bancrpted ?? false,
                    p.customData?.rentsReceivedStats ?? 0));
        return new UpdateMoneyCmd(list, freeParkingMoney) { timeout = delay };
    }

    public void handleComplete(int client, bool completed)
    {
        if (!completed)
        {
            handleGiveUp(client);
            return;
        }
        if (ctx.traceDetails) log("#handleComplete from plr " + client + " completed:" + "True" + " next:" + getNextPlayer());
        proceedNext(0, 0);
    }

    /// <summary>
    /// A nextPlayerID of 0 asks for the next seat in order; another value names the seat.
    /// </summary>
    public void proceedNext(int timeout, int nextPlayerID)
    {
        setNextPlayer(nextPlayerID);
        if (isPassToPlayer) passToPlayer(currentPlayerID);
        if (ctx.traceDetails) log("#sending curr plr + play options");
        sendCurrentPlayer(timeout, true);
        sendPlayOptionsOf(currentPlayerID, timeout);
        dice1Value = dice2Value = dice3Value = 0;
    }

    public void setNextPlayer(int paramPlayerID)
    {
        currentPlayerID = paramPlayerID != 0 ? paramPlayerID : getNextPlayer();
        // Passes over at most two seats, each using up one skipped turn. If two seats in a row owe
        // a turn, the third plays without its own numTurnsSkip being looked at.
        for (var i = 0; i < 2; i++)
        {
            var data = getPlrData(currentPlayerID);
            if (data == null || data.numTurnsSkip <= 0) return;
            data.numTurnsSkip--;
            currentPlayerID = getNextPlayer();
        }
    }

    public int getNextPlayer()
    {
        // Order runs backwards through places: with 1, 2, 3 the seat after 2 is 1, and after 1
        // comes 3. A current seat missing from the list also leads to the last entry, and an empty
        // list gives 0.
        var i = places.IndexOf(currentPlayerID);
        if (i > 0) return places[i - 1];
        return places.Count > 0 ? places[^1] : 0;
    }

    /// <summary>
    /// Ends a robot's turn that waited for a human's answer to its offer, after the delay. Runs as a timed
    /// step, so the pending turn is read and cleared under the engine lock and never races the robot's fallback.
    /// </summary>
    public IDisposable? HandleCompleteAfter(float delaySeconds)
        => setTimeout(() =>
        {
            var pending = robotFinishTurnPending;
            if (pending == null)
            {
                ctx.trace("[ERROR] robotFinishTurnPending is null. Cleared from before ?");
                return;
            }
            // Cleared before handleCommand, so nothing that call triggers can find the same turn
            // still pending.
            robotFinishTurnPending = null;
            if (finishTurnTimeout != null)
            {
                ctx.trace("[RO]finishTurnTimeout CLEARED");
                // Cancels the robot's fallback timer, which would otherwise try to end the same
                // turn again.
                dispose(ref finishTurnTimeout);
            }
            handleCommand(pending.id, "complete_round", new CompleteRoundRequestCmd(pending.success));
            ctx.trace("[ERROR] Clearing robotFinishTurnPending");
        }, (int)Math.Round(delaySeconds * 1000));
}
