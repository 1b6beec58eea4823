namespace Gorvane.foundation;

/// <summary>One strategy card of the local player's hand.</summary>
public class StrategyCard
{
    public string? id;
    public bool canUse;
    /// <summary>Seat ids when <see cref="selType"/> is 1, square indexes when it is 2.</summary>
    public int[]? options;
    /// <summary>0 no choice, 1 a player, 2 a land.</summary>
    public int selType;

    public StrategyCard(string? id, bool canUse, int[]? options, int selType)
    {
        this.id = id;
        this.canUse = canUse;
        this.options = options;
        this.selType = selType;
    }

    public StrategyCard clone() => new(id, canUse, (int[]?)options?.Clone(), selType);
}
