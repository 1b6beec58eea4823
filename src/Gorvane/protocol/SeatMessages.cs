using System.Text.Json.Serialization;
using System.Threading;

namespace Gorvane.protocol;

/// <summary>A player's appearance; "" means the default.</summary>
public class Extras
{
    public string pawn;
    public string dice;
    public string PS4_OnlineID;
    public string house;

    public Extras()
    {
        pawn = "";
        dice = "";
        PS4_OnlineID = "";
        house = "";
    }
}

/// <summary>Body of "ready" and "add_watcher".</summary>
public class Ready : OutPacketMessage
{
    /// <summary>Set only for watching and for rejoining a restored game.</summary>
    public int roomID;

    public int to_room_id { get; set; }

    public Extras? extras { get; set; }

    public Ready()
    {
    }

    public Ready(int roomID, Extras? extras)
    {
        to_room_id = roomID;
        this.extras = extras;
    }
}

/// <summary>One seat of "players_info".</summary>
public class PlayerInfo
{
    public int id { get; set; }
    public string? nickname { get; set; }
    public string? externalID { get; set; }
    public string? gender { get; set; }
    public bool vip { get; set; }
    public string? client { get; set; }
    public string? avatar { get; set; }
    public Extras? extras { get; set; }
    public int rank { get; set; }
    /// <summary>Null when the sender does not know it.</summary>
    public string? language { get; set; }

    public PlayerInfo()
    {
    }

    public PlayerInfo(int id, string? nickname, string? avatar, string? gender, bool vip, string? externalID,
        string? client, Extras? extras, int rank)
    {
        this.id = id;
        this.nickname = nickname;
        this.avatar = avatar;
        this.gender = gender;
        this.vip = vip;
        this.externalID = externalID;
        this.client = client;
        this.extras = extras;
        this.rank = rank;
    }
}

/// <summary>"players_info": every seat of the game, in seat order.</summary>
public class PlayersInfoCmd : Message
{
    public List<PlayerInfo>? playersInfo { get; set; }

    public string? gameType { get; set; }

    public PlayersInfoCmd()
    {
    }

    public PlayersInfoCmd(List<PlayerInfo>? playersInfo, string? gameType)
    {
        this.playersInfo = playersInfo;
        this.gameType = gameType;
    }
}

/// <summary>"join_bt_game", guest to host.</summary>
public class JoinBluetoothGame : Message
{
    public const string name = "join_bt_game";

    public int playerID { get; set; }
    public string? nick { get; set; }
    public string? pawnID { get; set; }
    public string? diceID { get; set; }

    public JoinBluetoothGame()
    {
    }

    public JoinBluetoothGame(string? nick, int playerID, string? pawnID, string? diceID)
    {
        this.nick = nick;
        this.playerID = playerID;
        this.pawnID = pawnID;
        this.diceID = diceID;
    }
}

/// <summary>"bt_game_ready", guest to host; guests send it without a board.</summary>
public class BluetoothGameReady : OutPacketMessage
{
    public const string name = "bt_game_ready";

    public string? gameType { get; set; }

    public BluetoothGameReady()
    {
    }

    public BluetoothGameReady(string? gameType)
    {
        this.gameType = gameType;
    }
}

/// <summary>"bt_game_starting", host to guests.</summary>
public class BluetoothGameStarting : Message
{
    public const string name = "bt_game_starting";

    public string? gameType = "regular";
    /// <summary>The host's street-name set, so every seat reads the same names; older hosts leave it out.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? nameType;

    public BluetoothGameStarting()
    {
    }

    public BluetoothGameStarting(string? gameType, string? nameType = null)
    {
        this.gameType = gameType;
        this.nameType = nameType;
    }
}

/// <summary>"chunk_cmd": one piece of a long host-to-guest message.</summary>
public class ChunkCmd : Message
{
    /// <summary>Number of the next cut message, for the life of the app.</summary>
    public static int id = 1;

    [foundation.SingletonReset]
    internal static void resetForTest() => id = 1;

    public int uniqueID { get; set; }
    public int totalParts { get; set; }
    public int currentPart { get; set; }
    public string? chunk { get; set; }

    public ChunkCmd()
    {
    }

    public ChunkCmd(int uniqueID, int totalParts, int currentPart, string? chunk)
    {
        this.uniqueID = uniqueID;
        this.totalParts = totalParts;
        this.currentPart = currentPart;
        this.chunk = chunk;
    }

    /// <summary>Takes the number for a new cut message and raises <see cref="id"/>; safe from any thread.</summary>
    public static int takeID() => Interlocked.Increment(ref id) - 1;
}
