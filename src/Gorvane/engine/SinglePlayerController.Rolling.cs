/*
 * Turns a roll into a move. handleRoll takes new dice, or keeps the old ones when chosenDiceIndex
 * says that the player has picked a die, then applies the speed-die faces, doubles and jail. It
 * tells the participants, stores the new square and schedules gotoPlace for when the pawn arrives.
 * Rolls that end the turn leave early through handOverNow, which clears the dice, so messages that
 * carry them must go out before it.
 */
using Gorvane.protocol;

namespace Gorvane.engine;

// The roll: dice, speed-die faces, weak-robot steering, doubles and jail, and the landing timer.
public partial class SinglePlayerController
{
    private static readonly string[] LAND_COLOR_WORDS =
    {
        "blue", "red", "brown", "green", "pink", "yellow", "orange", "grey", "white", "black", "litegreen", "purple",
    };

    /// <summary>Whether a square's name is a land (its name carries a colour).</summary>
    internal static bool isLandName(string name)
    {
        // A plain substring test, so "blue" also finds "darkblue", which is not in the list.
        foreach (var w in LAND_COLOR_WORDS)
            if (name.Contains(w, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The square n squares ahead of p; a pawn changes ring only through a station.</summary>
    internal int ringForward(int p, int n)
    {
        // The second remainder keeps negative steps in range: 2 and -3 give 39. The inner ring has
        // 24 squares from 40, so 62 and 5 give 43.
        if (!isDeepBoard || p < 40) return ((p + n) % 40 + 40) % 40;
        return 40 + ((p - 40 + n) % 24 + 24) % 24;
    }

    /// <summary>Rolls to play before any random one (tests and replays put known dice here).</summary>
    internal Queue<DicePair>? fixedRolls;

    public bool getIsSomebodyInJail()
    {
        foreach (var id in places)
            if (getPlrData(id) is { jailNumTurnsSkip: > 0 }) return true;
        return false;
    }

    /// <summary>A roll that ends the turn at once: the next seat's turn starts after d ms.</summary>
    private void handOverNow(int delay, int playOptionsTimeout)
    {
        // The seat must advance first, since the calls below address currentPlayerID.
        setNextPlayer(0);
        if (isPassToPlayer) passToPlayer(currentPlayerID);
        sendCurrentPlayer(delay, true);
        sendPlayOptionsOf(currentPlayerID, playOptionsTimeout);
        dice1Value = dice2Value = dice3Value = 0;
    }

    private PlayerRolledCmd rolledCmd(int client, int moveTo, bool moveAlso)
        => new(client, dice1Value, dice2Value, dice3Value, moveTo, moveAlso, getIsSomebodyInJail());

    public void handleRoll(int client, bool timedOut)
    {
        var data = getPlrData(client);
        if (data == null) return;
        var k = chosenDiceIndex;
        // A positive index means the dice were rolled and announced earlier and the player has now
        // chosen, so nothing is rolled or announced again.
        var fresh = k <= 0;
        data.rolled = true;
        if (fresh)
        {
            data.isFirstRoll = false;
            // The sum that would lead onto the go-to-jail square, handed to the generators for a
            // player who has been in jail and is free again; otherwise 0. Queued rolls ignore it.
            var exclude = data.jailEntrances >= 1 && data.jailNumTurnsSkip == 0 ? RulesAmounts.GO_TO_JAIL_SQUARE - data.placeIndex : 0;
            var pair = fixedRolls is { Count: > 0 } ? fixedRolls.Dequeue()
                : tutorialMode ? RollGenerator.getNextTutorialDices(client, exclude, diceRandom)
                : RollGenerator.rollDices(exclude, speedDice, diceRandom);
            dice1Value = pair.dice1;
            dice2Value = pair.dice2;
            dice3Value = pair.dice3;
        }

        // This face ends the turn without a move, before doubles or jail turns are counted.
        if (speedDice && dice3Value == 4)
        {
            sendToParticipants("player_rolled", rolledCmd(client, -1, false));
            handOverNow(DICES_ROLL_MS_DELAY, DICES_ROLL_MS_DELAY);
            return;
        }

        // This face lets a free player choose a die, so the roll is reopened and handling stops
        // until the choice arrives. The message goes out before dice3Value is cleared, so that
        // participants still see the face.
        if (speedDice && dice3Value == 5 && k <= 0 && data.jailNumTurnsSkip <= 0)
        {
            data.rolled = false;
            chooseDicePending = true;
            sendToParticipants("player_rolled", rolledCmd(client, -1, false));
            sendTo(client, "choose_dice_please", new Message { timeout = DICES_ROLL_MS_DELAY });
            dice3Value = 0;
            dispose(ref chooseDiceTimeout);
            if (isBluetooth)
            {
                // Over this link a missing choice is settled by a timer that takes option 3, the
                // sum of both dice, and enters handleRoll again.
                schedule(TimedStep.ChooseDice, client, () =>
                {
                    data.rolled = true;
                    chosenDiceIndex = 3;
                    dice3Value = 0;
                    handleRoll(client, true);
                }, DICES_ROLL_MS_DELAY + RulesTimings.LINK_DICE_CHOICE_MS);
            }
            return;
        }

        // Must come before the dice are announced, because it replaces them.
        if (client < 0 && !isPassToPlayer && !tutorialMode && !speedDice && data.robotLevel <= 1) steerRobotRoll(data);

        if (dice1Value == 0 || dice2Value == 0)
        {
            dice1Value = 2;
            dice2Value = 3;
        }
        else if (dice1Value == dice2Value)
        {
            data.numDoublesRolledStats++;
        }

        var p = data.placeIndex;
        var n = dice1Value + dice2Value;
        // With 3 and 4 on the dice, face 1 moves 12 squares (the product), face 6 moves 13, and
        // otherwise the sum is 7.
        if (speedDice && dice3Value == 1) n = dice1Value * dice2Value;
        else if (speedDice && dice3Value == 6) n = dice1Value + dice2Value + 6;
        if (k is >= 1 and <= 3)
        {
            chooseDicePending = false;
            n = k == 1 ? dice1Value : k == 2 ? dice2Value : dice1Value + dice2Value;
            // Reset so that the next call rolls new dice.
            chosenDiceIndex = 0;
        }
        var moveTo = ringForward(p, n);

        var jailSkip = false;
        // Doubles by a free player: the third in a row leads to jail instead of moveTo. Both dice
        // are compared even if the player chose to move by one.
        if (dice1Value == dice2Value && data.jailNumTurnsSkip <= 0)
        {
            data.numSequencedDoubles++;
            if (ctx.traceDetails) log("[INFO] plr has doubles. jail count: " + data.numSequencedDoubles);
            if (data.numSequencedDoubles >= 3)
            {
                log("[INFO] plr GOES TO JAIL (doubles)");
                var m = getLandsDifference(moveTo, RulesAmounts.JAIL_SQUARE, true);
                data.placeIndex = RulesAmounts.JAIL_SQUARE;
                data.jailNumTurnsSkip = 3;
                data.jailEntrances++;
                // After a die choice the roll has already been announced, so just the move to jail
                // is sent.
                if (fresh) sendToParticipants("player_rolled", rolledCmd(client, -1, false));
                sendToParticipants("goto_land", new GoToLandCmd(client, RulesAmounts.JAIL_SQUARE, true, fresh ? DICES_ROLL_MS_DELAY : 0));
                data.numSequencedDoubles = 0;
                var d = DICES_ROLL_MS_DELAY + getDelayByNumMoves(m);
                handOverNow(d, d);
                return;
            }
        }
        else if (dice1Value == dice2Value)
        {
            if (ctx.traceDetails) log("[INFO] plr leaves JAIL (doubles) " + client);
            // Doubles free a jailed player, who moves with this same roll; it doesn't count
            // towards the three in a row.
            data.jailNumTurnsSkip = 0;
        }
        else
        {
            data.numSequencedDoubles = 0;
            if (data.jailNumTurnsSkip > 0)
            {
                if (ctx.traceDetails) log("[INFO] plr skips turn because of jail:" + data.jailNumTurnsSkip);
                // Starting from 3, three rolls without doubles bring this to 0 and all three are
                // skipped; the next roll moves.
                data.jailNumTurnsSkip--;
                jailSkip = true;
            }
        }

        // On the two-ring board a station with an owner passes the pawn on to the translated
        // index. This must precede the messages and the stored place, which both use moveTo.
        if (isDeepBoard && isTrainIndex(moveTo) && getLandOwnerID(getPropertyNameByIndex(castTrainIndexToOuter(moveTo))) != 0)
            moveTo = translateTrainIndex(moveTo);

        if (fresh) sendToParticipants("player_rolled", rolledCmd(client, moveTo, !jailSkip));
        else sendToParticipants("goto_land", new GoToLandCmd(client, moveTo, false, 0));

        // Leaves before placeIndex is written, so the pawn stays where it is.
        if (jailSkip)
        {
            if (ctx.traceDetails) log("[INFO] skipping turn (JAIL) for: " + client);
            handOverNow(DICES_ROLL_MS_DELAY, DICES_ROLL_MS_DELAY + 100);
            return;
        }

        var oldPlace = data.placeIndex;
        // The stored place is already the jail, while gotoPlace still receives the square the pawn
        // walked to.
        data.placeIndex = moveTo == RulesAmounts.GO_TO_JAIL_SQUARE ? RulesAmounts.JAIL_SQUARE : moveTo;
        var walked = n;
        if (isDeepBoard && oldPlace >= 40) walked = DeepLands.getDeepLandsDifference(oldPlace, castTrainIndexToInner(moveTo), ctx.trace);
        disposeOldGOTOTimer();
        // Waits for the dice display if it was a new roll, then for the walk, plus 300 ms.
        schedule(TimedStep.GotoPlace, client, () => gotoPlace(client, oldPlace, moveTo, true, timedOut),
            (fresh ? DICES_ROLL_MS_DELAY : 0) + getDelayByNumMoves(walked) + 300);
    }

    /// <summary>An easy or medium robot sometimes steers its roll onto a land of the local human.</summary>
    private void steerRobotRoll(PlrData data)
    {
        var percent = data.robotLevel == 0 ? EASY_ROBOTS_PLAYER_HAPPEN_PERCENT : MEDIUM_ROBOTS_PLAYER_HAPPEN_PERCENT;
        if (ctx.random.randRange(1, 100) > percent) return;
        var kept = new List<int>();
        for (var i = 2; i <= 12; i++)
        {
            var name = getPropertyNameByIndex(ringForward(data.placeIndex, i));
            // Keeps each sum from 2 to 12 that would end on a land of playerID; with none the dice
            // stay as rolled.
            if (isLandName(name) && getLandOwnerID(name) == playerID) kept.Add(i);
        }
        if (kept.Count == 0) return;
        var t = kept[ctx.random.randRange(0, kept.Count - 1)];
        // Splits the sum into two dice from 1 to 6. For 10, a first die of 3 would leave 7, so 4
        // and 6 are used instead; for 5 the first die is at most 4, which leaves at least 1.
        var e = ctx.random.randRange(1, Math.Min(t - 1, 6));
        if (t - e <= 6)
        {
            dice1Value = e;
            dice2Value = t - e;
        }
        else
        {
            dice1Value = t - 6;
            dice2Value = 6;
        }
    }
}
