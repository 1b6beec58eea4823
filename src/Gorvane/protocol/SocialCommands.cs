namespace Gorvane.protocol;

/// <summary>"online_friends" and "facebook_online_friends".</summary>
public class FBOnlineFriendsCmd : Message
{
    public FriendObjectCmd[]? friends { get; set; }
}

/// <summary>One friend's online state.</summary>
public class FriendObjectCmd
{
    public long id { get; set; }
    /// <summary>0 offline, 1 busy in a game, 2 online and free.</summary>
    public int online { get; set; }
    public string? client { get; set; }
    public int roomID { get; set; }
    public string? roomGameTypeID { get; set; }

    public FriendObjectCmd()
    {
    }

    public FriendObjectCmd(long id, int online, string? client, int roomID, string? roomGameTypeID)
    {
        this.id = id;
        this.online = online;
        this.client = client;
        this.roomID = roomID;
        this.roomGameTypeID = roomGameTypeID;
    }
}

/// <summary>"accept_new_fr_game": an invitation to a friends' game. Read by its own reader, which keeps customData as raw JSON.</summary>
public partial class FRGameResponseCmd : Message
{
    public int creatorID { get; set; }
    public string? creatorNickname { get; set; }
    /// <summary>The game's settings as the creator sent them, unread.</summary>
    public object? customData { get; set; }
}

/// <summary>"accept_new_fb_game": the same invitation from an outside network; nobody acts on it.</summary>
public class FBGameResponseCmd : Message
{
    public string? creatorID { get; set; }
    public string? creatorNickname { get; set; }
    public object? customData { get; set; }
}

/// <summary>"fr_game_aborted" and "fb_game_aborted"; an abandoner of "0" or "" means the invitation timed out.</summary>
public partial class FBGameAbortedCmd : Message
{
    public string? abandonerID { get; set; }
    public string? abandonerNickname { get; set; }
}

/// <summary>"friendship_invite".</summary>
public class FriendshipInviteCmd : Message
{
    public int fromPlayerID { get; set; }
    public string? fromPlayerNickname { get; set; }
    /// <summary>A full URL when it contains "http", otherwise a path below the web service.</summary>
    public string? fromPlayerAvatar { get; set; }
}

/// <summary>"friendship_answer".</summary>
public class FriendshipAnswerCmd : Message
{
    public int fromPlayerID { get; set; }
    public string? fromPlayerNickname { get; set; }
    public bool accept { get; set; }
}

/// <summary>"chat room msg": a chat line of the game.</summary>
public class ChatRoomCmd : Message
{
    public int sender { get; set; }
    public string? message { get; set; }

    public ChatRoomCmd()
    {
    }

    public ChatRoomCmd(int sender, string? message)
    {
        this.sender = sender;
        this.message = message;
    }
}

/// <summary>"tournament_starting".</summary>
public class TournamentStartingCmd : Message
{
    public int startsSecs { get; set; }
    /// <summary>Longest time in minutes a tournament table may run.</summary>
    public int maxLifeMins { get; set; }
}

/// <summary>"tournament_not_starting".</summary>
public class TournamentNotStartingCmd : Message
{
}

/// <summary>"tournament_hanging".</summary>
public class TournamentHangingCmd : Message
{
}

/// <summary>"tournament_waiting".</summary>
public class TournamentWaitingCmd : Message
{
}

/// <summary>"tournament_lost".</summary>
public class TournamentLostCmd : Message
{
}

/// <summary>"tournament_finished": every player in ranking order, winners first.</summary>
public class TournamentFinishedCmd : Message
{
    public TourPlayerCmd[]? allPlayers { get; set; }
    public int[]? winners { get; set; }
}

/// <summary>One player of a tournament's final ranking.</summary>
public class TourPlayerCmd
{
    public int playerID { get; set; }
    public int vip_days { get; set; }
    public int elo_reward { get; set; }
    public int credits { get; set; }
    public string? username { get; set; }
    public string? avatar { get; set; }
    /// <summary>Set by the client; not on the wire.</summary>
    public int place { get; set; }

    public TourPlayerCmd()
    {
    }

    public TourPlayerCmd(int playerID, int vip_days, int credits, int elo_reward, string? username, string? avatar)
    {
        this.playerID = playerID;
        this.vip_days = vip_days;
        this.credits = credits;
        this.elo_reward = elo_reward;
        this.username = username;
        this.avatar = avatar;
    }
}

/// <summary>A tournament table's countdown, handed to the per-frame pump; never on the wire.</summary>
public class TourInfo
{
    /// <summary>Milliseconds to wait before the countdown.</summary>
    public int delay { get; set; }
    public int startSecs { get; set; }
    public int roomID { get; set; }

    public TourInfo()
    {
    }

    public TourInfo(int delay, int startSecs, int roomID)
    {
        this.delay = delay;
        this.startSecs = startSecs;
        this.roomID = roomID;
    }
}
