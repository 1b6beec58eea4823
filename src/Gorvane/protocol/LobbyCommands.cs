namespace Gorvane.protocol;

/// <summary>"tables": the rooms the game server lists, in its order.</summary>
public class TablesCmd : Message
{
    public Table[]? tables { get; set; }
}

/// <summary>One room of the room list.</summary>
public class Table
{
    public int numPlayers { get; set; }
    public int maxPlayers { get; set; }
    public string? creatorUsername { get; set; }
    public int credits { get; set; }
    /// <summary>A larger value is a newer room.</summary>
    public long dateCreated { get; set; }
    public bool gameStarted { get; set; }
    public bool hasPassword { get; set; }
    public int id { get; set; }
    public bool isFastGame { get; set; }
    public bool isTournament { get; set; }
    public bool isTeam { get; set; }
    public bool joined { get; set; }
    public string[]? participantUsernames { get; set; }
    public int[]? participantIds { get; set; }
    public bool preboughtLands { get; set; }
    public bool speedDice { get; set; }
    public bool profitFreeParking { get; set; }
    public bool rentInJail { get; set; }
    public bool auctionMode { get; set; }
    public bool strategyCards { get; set; }
    public int capitalWin { get; set; }
    public int rentalWin { get; set; }
    public string? roomGameTypeID { get; set; }
    public string? roomStatus { get; set; }
    public int startMoney { get; set; }
    public bool vip { get; set; }
    public int thinkTime { get; set; }
    public string? XboxLobbyID { get; set; }
    /// <summary>Seats still free; set by the room lists, not read from the wire.</summary>
    public int needed { get; set; }
}

/// <summary>"join table response": "waiting" in <see cref="joined"/> means the player now waits in the room.</summary>
public class JoinTableResponseCmd : Message
{
    public string? joined { get; set; }
    public int roomID { get; set; }
}

/// <summary>"new table response".</summary>
public class NewTableResponseCmd : Message
{
    public int roomID { get; set; }
    /// <summary>The room starts at once instead of waiting for players.</summary>
    public bool isStarting { get; set; }
}

/// <summary>"watch_response".</summary>
public class WatchResponseCmd : Message
{
    public int id { get; set; }
    public string? gameType { get; set; }
}

/// <summary>"refresh_teams": teams[k] is the team of playerIDs[k].</summary>
public class RefreshTeamsCmd : Message
{
    public int[]? playerIDs { get; set; }
    public int[]? teams { get; set; }
}

/// <summary>"game starting".</summary>
public class GameStartingCmd : Message
{
    public int roomID { get; set; }
    public string? gameType { get; set; }
    public bool isTournament { get; set; }
    public bool isRestoring { get; set; }
    /// <summary>Seconds of countdown before the game opens; 0 = none.</summary>
    public int tourStartsIn { get; set; }
}

/// <summary>"player_processed".</summary>
public class PlayerProcessedCmd : Message
{
    public bool willStart { get; set; }
}

/// <summary>"searching".</summary>
public class SearchingCmd : Message
{
}

/// <summary>"user_joined".</summary>
public class UserJoinedCmd : Message
{
    public int playerID { get; set; }

    public UserJoinedCmd()
    {
    }

    public UserJoinedCmd(int playerId)
    {
        playerID = playerId;
    }
}

/// <summary>"user_left"; the reason "socket end" is a lost connection.</summary>
public class UserLeftCmd : Message
{
    public int playerID { get; set; }
    public string? reason { get; set; }

    public UserLeftCmd()
    {
    }

    public UserLeftCmd(int playerId, string? reason)
    {
        playerID = playerId;
        this.reason = reason;
    }
}

/// <summary>"message": the game server's administrator speaking.</summary>
public class AdminMessage : Message
{
    public string? message { get; set; }
}

/// <summary>"room_log".</summary>
public class RoomLogMessage : Message
{
    public string? log { get; set; }
}

/// <summary>"welcome"; read like any command, handled by nobody.</summary>
public class WelcomeMessage : Message
{
    public int age { get; set; }
    public string? ime { get; set; }
    public bool isMale { get; set; }
}

/// <summary>"testgame"; read like any command, handled by nobody.</summary>
public class TestGameCmd : Message
{
    public string? data { get; set; }
}
