using Gorvane.foundation;

namespace Gorvane.protocol;

/// <summary>One strategy card with what it allows right now.</summary>
public class StrategyCardCmd
{
    public string? id { get; set; }
    /// <summary>Seat ids when <see cref="selType"/> is 1, square indexes when it is 2.</summary>
    public List<int>? options { get; set; }
    public bool canUse { get; set; }
    /// <summary>0 no choice, 1 a player, 2 a square.</summary>
    public int selType { get; set; }

    public StrategyCardCmd()
    {
    }

    public StrategyCardCmd(string? id, List<int>? options, bool canUse, int selType)
    {
        this.id = id;
        this.options = options;
        this.canUse = canUse;
        this.selType = selType;
    }

    public StrategyCardCmd clone() => new(id, ListCopy.Of(options), canUse, selType);

    /// <summary>The card of the local player's hand, with its own copy of the options.</summary>
    public StrategyCard toStrategyCard() => new(id, canUse, options?.ToArray(), selType);
}

/// <summary>"strategy_play_options": the player's whole hand, or a single offered card.</summary>
public class StrategyPlayOptions : Message
{
    public List<StrategyCardCmd>? cards { get; set; }

    public StrategyPlayOptions()
    {
    }

    public StrategyPlayOptions(List<StrategyCardCmd>? cards, int timeout)
    {
        this.cards = cards;
        this.timeout = timeout;
    }

    public StrategyPlayOptions clone() => new(ListCopy.Of(cards, c => c.clone()), timeout) { errorCode = errorCode };
}

/// <summary>"strategy_card_played".</summary>
public class StrategyCardPlayedCmd : Message
{
    public int playerID = 0;
    public string? cardID = "";

    public StrategyCardPlayedCmd()
    {
    }

    public StrategyCardPlayedCmd(int playerID, string? cardID, int timeout)
    {
        this.playerID = playerID;
        this.cardID = cardID;
        this.timeout = timeout;
    }
}
