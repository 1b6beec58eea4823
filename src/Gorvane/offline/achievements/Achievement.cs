using Gorvane.client;

namespace Gorvane.offline;

/// <summary>
/// One achievement: its id (also its preference key, text key and icon name), the XP it grants and its
/// target. <see cref="state"/> is only the progress last read or counted; whether it is completed is
/// always read from the store (<see cref="isStorageCompleted"/>), so nothing completes twice.
/// </summary>
public sealed class Achievement
{
    public readonly string id;
    public readonly int xp;
    public readonly int defaultState;
    public int state;
    public readonly int completedState;
    /// <summary>The coin bonus its last completion granted; shown on the card.</summary>
    public int coinsGive;

    public Achievement(string id, int xp, int completedState, int state)
    {
        this.id = id;
        this.xp = xp;
        this.completedState = completedState;
        defaultState = state;
        this.state = state;
    }

    /// <summary>The rows whose stored value is a running counter, drawn as a share of their target.</summary>
    public bool isCounted => completedState > 1;

    public bool isCompleted() => state >= completedState;

    public bool isStorageCompleted() => AchievementsManager.GetInt(id, defaultState) >= completedState;

    public void flush() => AchievementsManager.SetInt(id, state);

    public void complete() => AchievementsManager.getInstance().complete(this);

    /// <summary>The snapshot the menu lists and the board's card shows.</summary>
    public AchievementInfo info() => new(id, xp, state, completedState, coinsGive);
}
