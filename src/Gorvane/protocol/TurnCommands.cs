namespace Gorvane.protocol;

/// <summary>"current_player_turn".</summary>
public class CurrentPlayerCmd : Message
{
    public int currentPlayerID { get; set; }
    public bool enableRoll { get; set; }
    public bool inJail { get; set; }
    public bool hasJailCard { get; set; }

    public CurrentPlayerCmd()
    {
    }

    public CurrentPlayerCmd(int currentPlayerId, bool enableRoll, bool inJail, bool hasJailCard)
    {
        currentPlayerID = currentPlayerId;
        this.enableRoll = enableRoll;
        this.inJail = inJail;
        this.hasJailCard = hasJailCard;
    }

    public CurrentPlayerCmd clone() => new(currentPlayerID, enableRoll, inJail, hasJailCard)
    {
        errorCode = errorCode,
        timeout = timeout,
    };
}

/// <summary>"play_options": every list entry is "land" and a square index.</summary>
public class PlayOptionsCmd : Message
{
    public bool canSell { get; set; }
    public bool canBuild { get; set; }
    public bool canMortage { get; set; }
    public bool canUnmortage { get; set; }
    public List<string>? buildOnLands { get; set; }
    public List<string>? sellOnLands { get; set; }
    public List<string>? mortageAvailableLands { get; set; }
    public List<string>? unmortageAvailableLands { get; set; }
    public bool canTravel { get; set; }
    public List<string>? travelAvailableLands { get; set; }

    public PlayOptionsCmd()
    {
    }

    public PlayOptionsCmd(bool canSell, bool canBuild, bool canMortage, bool canUnmortage, List<string>? buildOnLands,
        List<string>? sellOnLands, List<string>? mortageAvailableLands, List<string>? unmortageAvailableLands,
        bool canTravel, List<string>? travelAvailableLands)
    {
        this.canSell = canSell;
        this.canBuild = canBuild;
        this.canMortage = canMortage;
        this.canUnmortage = canUnmortage;
        this.buildOnLands = buildOnLands;
        this.sellOnLands = sellOnLands;
        this.mortageAvailableLands = mortageAvailableLands;
        this.unmortageAvailableLands = unmortageAvailableLands;
        this.canTravel = canTravel;
        this.travelAvailableLands = travelAvailableLands;
    }
}

/// <summary>"player_rolled"; <see cref="moveTo"/> is -1 when the pawn does not move on this roll.</summary>
public class PlayerRolledCmd : Message
{
    public int playerID { get; set; }
    public int dice1Value { get; set; }
    public int dice2Value { get; set; }
    /// <summary>The speed die, or 0 in a game without it.</summary>
    public int dice3Value { get; set; }
    public int moveTo { get; set; }
    public bool moveAlso { get; set; }
    public bool hasSomebodyInJail { get; set; }

    public PlayerRolledCmd()
    {
    }

    public PlayerRolledCmd(int playerId, int dice1Value, int dice2Value, int dice3Value, int moveTo, bool moveAlso,
        bool hasSomebodyInJail)
    {
        playerID = playerId;
        this.dice1Value = dice1Value;
        this.dice2Value = dice2Value;
        this.dice3Value = dice3Value;
        this.moveTo = moveTo;
        this.moveAlso = moveAlso;
        this.hasSomebodyInJail = hasSomebodyInJail;
    }
}

/// <summary>"choose_dice_please": the player who rolled a 5 on the speed die picks how far to move.</summary>
public class ChooseDicePleaseCmd : Message
{
    public const string name = "choose_dice_please";
}

/// <summary>Refusal of "choose_dice"; readers of JSON get a plain <see cref="Message"/> under this name.</summary>
public class ChooseDiceResponseCmd : Message
{
}

/// <summary>"goto_land" and "goto_prison": a direct move, not a roll.</summary>
public class GoToLandCmd : Message
{
    public int playerID { get; set; }
    public int landID { get; set; }
    public bool isJail { get; set; }

    public GoToLandCmd()
    {
    }

    public GoToLandCmd(int playerId, int landId, bool isJail, int timeout)
    {
        playerID = playerId;
        landID = landId;
        this.isJail = isJail;
        this.timeout = timeout;
    }
}

/// <summary>"go_back": <see cref="landID"/> is already moved back and wrapped around the pawn's ring.</summary>
public class GoBackCmd : Message
{
    public int playerID { get; set; }
    public int landID { get; set; }
    public int numPlaces { get; set; }

    public GoBackCmd()
    {
    }

    public GoBackCmd(int playerId, int landId, int numPlaces, int timeout)
    {
        playerID = playerId;
        landID = landId;
        this.numPlaces = numPlaces;
        this.timeout = timeout;
    }
}

/// <summary>"finish_round_please".</summary>
public class FinishTurnCmd : Message
{
    /// <summary>False while the player's cash is below 0.</summary>
    public bool canEnd { get; set; }

    public FinishTurnCmd()
    {
    }

    public FinishTurnCmd(bool canEnd)
    {
        this.canEnd = canEnd;
    }
}

/// <summary>"update_timer", from the game server only.</summary>
public class UpdateTimer : Message
{
    /// <summary>Seconds left on the turn clock.</summary>
    public int time;

    public UpdateTimer()
    {
    }

    public UpdateTimer(int timeRemaining)
    {
        time = timeRemaining;
    }
}
