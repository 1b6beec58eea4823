/*
 * Makes dice rolls, either drawn at random or taken from a fixed script per seat. A scripted
 * request reads the seat's position, hands out that pair and moves the position on; a seat without
 * a script, or past its end, falls back to a random roll. Positions are shared by the whole
 * process, so a new scripted game starts from the first pair only after resetTutorial has run.
 */
namespace Gorvane.engine;

/// <summary>One roll: the two dice and the speed die (0 without it).</summary>
public class DicePair
{
    public int dice1;
    public int dice2;
    public int dice3;

    public DicePair()
    {
    }

    public DicePair(int val1, int val2, int val3)
    {
        dice1 = val1;
        dice2 = val2;
        dice3 = val3;
    }
}

/// <summary>
/// The engine's dice: random rolls with this game's two adjustments, and the scripted rolls of the
/// tutorial game. The tutorial positions are process-wide because the tutorial screen reads them.
/// </summary>
public static class RollGenerator
{
    /// <summary>
    /// Makes reading a position and advancing it one step, so two simultaneous calls for a seat
    /// cannot get the same scripted pair.
    /// </summary>
    private static readonly object scriptLock = new();

    public static readonly IReadOnlyDictionary<int, List<DicePair>> tutorialDices = new Dictionary<int, List<DicePair>>
    {
        [9] = new() { new(5, 3, 0), new(1, 6, 0), new(6, 3, 0), new(5, 2, 0) },
        [-1] = new() { new(6, 3, 0), new(4, 6, 0) },
        [-2] = new() { new(2, 5, 0), new(5, 6, 0), new(6, 3, 0) },
    };

    public static readonly IReadOnlyDictionary<int, int> DEFAULT_TUTORIAL_DICE_INDEXES = new Dictionary<int, int>
    {
        [9] = 0, [-1] = 0, [-2] = 0,
    };

    public static readonly Dictionary<int, int> tutorialDiceIndexes = new(DEFAULT_TUTORIAL_DICE_INDEXES);

    /// <summary>Where the two warnings of the scripted source go (the platform console).</summary>
    public static Action<string> warn = consoleWarning;
    private static void consoleWarning(string text) => foundation.Utils.writeConsole(text, true);

    public static DicePair rollDices(int exclude, bool speedDice) => rollDices(exclude, speedDice, Random.Shared);

    public static DicePair rollDices(int exclude, bool speedDice, Random rnd)
    {
        var pair = new DicePair(rnd.Next(1, 7), rnd.Next(1, 7), speedDice ? rnd.Next(1, 7) : 0);
        // a double never comes with the roll-again face
        if (pair.dice1 == pair.dice2 && pair.dice3 == 2) pair.dice3 = rnd.Next(3, 7);
        // An exclude below 1 bans nothing. Only the second die is changed: with exclude 7, a 3 and
        // 4 keeps the 3 and redraws the 4, and any other value gives a different sum.
        if (exclude >= 1 && pair.dice1 + pair.dice2 == exclude)
        {
            var old = pair.dice2;
            var changed = false;
            for (var i = 0; i < 10 && !changed; i++)
            {
                pair.dice2 = rnd.Next(1, 7);
                changed = pair.dice2 != old;
            }
            // After ten draws equal to the old value, a neighbour is taken, with 1 wrapping to 6,
            // so the loop stays bounded and the die stays within 1 to 6.
            if (!changed) pair.dice2 = old == 1 ? 6 : old - 1;
        }
        return pair;
    }

    public static DicePair getNextTutorialDices(int clientID, int exclude) => getNextTutorialDices(clientID, exclude, Random.Shared);

    public static DicePair getNextTutorialDices(int clientID, int exclude, Random rnd)
    {
        lock (scriptLock)
        {
            if (!tutorialDiceIndexes.TryGetValue(clientID, out var k))
            {
                warn("No dice index for " + clientID);
                return rollDices(exclude, false, rnd);
            }
            if (!tutorialDices.TryGetValue(clientID, out var script))
            {
                warn("No dice for " + clientID);
                return rollDices(exclude, false, rnd);
            }
            if (k >= script.Count) return rollDices(exclude, false, rnd);
            tutorialDiceIndexes[clientID] = k + 1;
            // The scripted pair ignores exclude and is the table's own object, so callers must not
            // write to it.
            return script[k];
        }
    }

    [foundation.SingletonReset]
    internal static void resetForTest()
    {
        warn = consoleWarning;
        resetTutorial();
    }

    public static void resetTutorial()
    {
        lock (scriptLock)
            foreach (var (seat, start) in DEFAULT_TUTORIAL_DICE_INDEXES)
                tutorialDiceIndexes[seat] = start;
    }
}
