/*
 * Holds what the client sends outside play itself: signing on, making, finding, joining and
 * leaving rooms, setting up teams, and dealing with friends. Types that extend OutPacketMessage
 * are bodies to place in an envelope, while the option and participant classes only appear nested
 * inside such a body. Most constructors just store their arguments, so a list passed in stays
 * shared with the caller. StartTeamGameRequest and GetOnlineFacebookFriends differ: they build
 * their own lists from the input. Nothing here validates ids, names or list lengths.
 */
namespace Gorvane.protocol;

// Lobby and social request bodies; the senders pass the request name beside the body.

/// <summary>Body of "new player" and "reconnect player".</summary>
public class NewPlayer : OutPacketMessage
{
    public string? nickname { get; set; }
    public int id { get; set; }
    public string? avatar { get; set; }
    public int elo { get; set; }
    public string? externalID { get; set; }
    public string? gender { get; set; }
    /// <summary>App version without its dots ("665").</summary>
    public string? version { get; set; }
    public int credits { get; set; }
    public string? client { get; set; }
    public string? lang { get; set; }
    public bool vip { get; set; }
    public int xp { get; set; }
    /// <summary>
    /// An access credential for the player's account, so keep it out of logs and error texts.
    /// </summary>
    public string? oauth_token { get; set; }

    public NewPlayer()
    {
    }

    /// <summary>
    /// The token comes first here although it is declared last. Many neighbouring parameters are
    /// strings, so a swapped pair compiles; named arguments make a call easier to check.
    /// </summary>
    public NewPlayer(string? oauth_token, string? nickname, int id, string? avatar, int elo, string? externalID,
        string? gender, string? version, int credits, string? client, string? lang, bool vip, int xp)
    {
        this.oauth_token = oauth_token;
        this.nickname = nickname;
        this.id = id;
        this.avatar = avatar;
        this.elo = elo;
        this.externalID = externalID;
        this.gender = gender;
        this.version = version;
        this.credits = credits;
        this.client = client;
        this.lang = lang;
        this.vip = vip;
        this.xp = xp;
    }
}

/// <summary>Body of "join table".</summary>
public class JoinTable : OutPacketMessage
{
    /// <summary>"join" or "unjoin".</summary>
    public string? action { get; set; }
    public int roomID { get; set; }
    public string? password { get; set; }

    public JoinTable()
    {
    }

    /// <summary>
    /// One body both enters and leaves a room, depending on actionType. That parameter and password
    /// are both strings, so mind the order: new JoinTable(42, "unjoin", null) leaves room 42.
    /// </summary>
    public JoinTable(int roomID, string? actionType, string? password)
    {
        this.roomID = roomID;
        action = actionType;
        this.password = password;
    }
}

/// <summary>Body of "new table".</summary>
public class NewTable : OutPacketMessage
{
    public string? gameType { get; set; }
    public int numPlayers { get; set; }
    public string? password { get; set; }
    public bool isTeam { get; set; }
    public NewTableCustomData? customData { get; set; }

    public NewTable()
    {
    }

    /// <summary>
    /// Keeps the customData object itself, not a copy, so changing the options afterwards changes
    /// this request as well.
    /// </summary>
    public NewTable(string? gameType, int numPlayers, string? password, bool isTeam, NewTableCustomData? customData)
    {
        this.gameType = gameType;
        this.numPlayers = numPlayers;
        this.password = password;
        this.isTeam = isTeam;
        this.customData = customData;
    }
}

/// <summary>Rule options of a new room.</summary>
public class NewTableCustomData
{
    public int startMoney { get; set; }
    public bool receiveRentInJail { get; set; }
    public bool isFastGame { get; set; }
    public bool preboughtLands { get; set; }
    public bool profitFreeParking { get; set; }
    public bool speedDice { get; set; }
    public bool auctionMode { get; set; }
    public bool strategyCards { get; set; }
    public int capitalWin { get; set; }
    public int rentalWin { get; set; }
    /// <summary>Seconds per turn.</summary>
    public int thinkTime { get; set; }

    /// <summary>
    /// Seven bools in a row followed by three ints make a swapped argument easy to miss. There is
    /// no empty constructor, so every option has to be stated when the object is made.
    /// </summary>
    public NewTableCustomData(int startMoney, bool receiveRentInJail, bool isFastGame, bool preboughtLands,
        bool profitFreeParking, bool speedDice, bool auctionMode, bool strategyCards, int capitalWin, int rentalWin,
        int thinkTime)
    {
        this.startMoney = startMoney;
        this.receiveRentInJail = receiveRentInJail;
        this.isFastGame = isFastGame;
        this.preboughtLands = preboughtLands;
        this.profitFreeParking = profitFreeParking;
        this.speedDice = speedDice;
        this.auctionMode = auctionMode;
        this.strategyCards = strategyCards;
        this.capitalWin = capitalWin;
        this.rentalWin = rentalWin;
        this.thinkTime = thinkTime;
    }
}

/// <summary>Body of "get table".</summary>
public class GetTable : OutPacketMessage
{
    /// <summary>
    /// A public field, where the other bodies use properties; a serializer that writes only
    /// properties would leave it out.
    /// </summary>
    public int roomID;

    public GetTable()
    {
    }

    public GetTable(int roomID)
    {
        this.roomID = roomID;
    }
}

/// <summary>Body of "add robot".</summary>
public class AddRobotRequest : OutPacketMessage
{
    public int roomID { get; set; }

    /// <summary>
    /// Says only which room gets the robot, so its identity and strength are not the sender's to
    /// choose here.
    /// </summary>
    public AddRobotRequest(int roomID)
    {
        this.roomID = roomID;
    }
}

/// <summary>Body of "update_teams": teams[k] is the team (1 to 4) of playerIDs[k].</summary>
public class UpdateTeamsRequest : OutPacketMessage
{
    public int roomID { get; set; }
    public List<int>? playerIDs { get; set; }
    public List<int>? teams { get; set; }

    /// <summary>
    /// Stores both lists without comparing their lengths, so the caller must keep them parallel:
    /// players 7 and 9 with teams 1 and 2 put player 7 in team 1 and player 9 in team 2.
    /// </summary>
    public UpdateTeamsRequest(int roomID, List<int>? playerIDs, List<int>? teams)
    {
        this.roomID = roomID;
        this.playerIDs = playerIDs;
        this.teams = teams;
    }
}

/// <summary>Body of "start_teamgame".</summary>
public class StartTeamGameRequest : OutPacketMessage
{
    public int roomID { get; set; }
    public List<int> playerIDs { get; set; }
    public List<int> teams { get; set; }

    /// <summary>Splits the map of player id to team into two parallel lists, in the map's order.</summary>
    public StartTeamGameRequest(int roomID, IEnumerable<KeyValuePair<int, int>> teamsDict)
    {
        this.roomID = roomID;
        // Both lists are created here, so they are not null after construction and do not follow
        // later changes to the caller's map. An empty map gives two empty lists.
        playerIDs = new List<int>();
        teams = new List<int>();
        // One pass adds to both lists, which keeps index k on the same player in each. The pairs 7
        // to 1 and 9 to 2 become playerIDs 7, 9 and teams 1, 2. Walking the map twice would rely
        // on its order staying the same.
        foreach (var (player, team) in teamsDict)
        {
            playerIDs.Add(player);
            teams.Add(team);
        }
    }
}

/// <summary>Body of "change_nick" (and of "change_nickname" in the request table).</summary>
public class ChangeNickRequestCmd : OutPacketMessage
{
    public string? newNickname { get; set; }

    public ChangeNickRequestCmd(string? newNickname)
    {
        this.newNickname = newNickname;
    }
}

/// <summary>Body of "request_friendship".</summary>
public class RequestFriendship : OutPacketMessage
{
    public int playerID { get; set; }

    public RequestFriendship()
    {
    }

    public RequestFriendship(int playerID)
    {
        this.playerID = playerID;
    }
}

/// <summary>Body of "reply_friendship".</summary>
public class ReplyFriendship : OutPacketMessage
{
    public int playerID { get; set; }
    public bool answer { get; set; }

    /// <summary>
    /// Leaves playerID at 0 and answer at false, so set both before sending.
    /// </summary>
    public ReplyFriendship()
    {
    }

    public ReplyFriendship(int playerID, bool answer)
    {
        this.playerID = playerID;
        this.answer = answer;
    }
}

/// <summary>Body of "fr game response": the answer to a friend's game invitation.</summary>
public class FRInviteGameResponse : OutPacketMessage
{
    public bool accept { get; set; }
    /// <summary>
    /// Identifies the invitation by the player who made the game; the body has no room id to go by.
    /// </summary>
    public int creatorID { get; set; }

    public FRInviteGameResponse()
    {
    }

    public FRInviteGameResponse(bool accept, int creatorID)
    {
        this.accept = accept;
        this.creatorID = creatorID;
    }
}

/// <summary>Body of "new fr table".</summary>
public class NewFBTable : OutPacketMessage
{
    public string? gameType { get; set; }
    public List<FBParticipant>? players { get; set; }
    public NewFBTableCustomData? customData { get; set; }

    public NewFBTable()
    {
    }

    /// <summary>
    /// The participant list comes first, while NewTable starts with the game type. The list is
    /// stored as players without copying, so leave it unchanged until the request has been written.
    /// </summary>
    public NewFBTable(List<FBParticipant>? participants, string? gameType, NewFBTableCustomData? customData)
    {
        players = participants;
        this.gameType = gameType;
        this.customData = customData;
    }
}

/// <summary>Rule options of a friends' game. Parking pay-out and the console lobby are never set by this client.</summary>
public class NewFBTableCustomData
{
    public int startMoney { get; set; }
    public bool receiveRentInJail { get; set; }
    public bool isFastGame { get; set; }
    public bool preboughtLands { get; set; }
    public bool getPaidOnParking { get; set; }
    public bool profitFreeParking { get; set; }
    public bool speedDice { get; set; }
    public string? XboxLobbyID { get; set; }
    public bool auctionMode { get; set; }
    public bool strategyCards { get; set; }
    public int capitalWin { get; set; }
    public int rentalWin { get; set; }

    /// <summary>
    /// Leaves getPaidOnParking and profitFreeParking at false and XboxLobbyID at null. The argument
    /// list is not the one NewTableCustomData takes: it has no parking flag between preboughtLands
    /// and speedDice and no think time at the end, so calls cannot be copied from one to the other.
    /// </summary>
    public NewFBTableCustomData(int startMoney, bool rentInJail, bool isFastGame, bool preboughtLands, bool speedDice,
        bool auctionMode, bool strategyCards, int capitalWin, int rentalWin)
    {
        this.startMoney = startMoney;
        receiveRentInJail = rentInJail;
        this.isFastGame = isFastGame;
        this.preboughtLands = preboughtLands;
        this.speedDice = speedDice;
        this.auctionMode = auctionMode;
        this.strategyCards = strategyCards;
        this.capitalWin = capitalWin;
        this.rentalWin = rentalWin;
    }
}

/// <summary>
/// Wraps the id in an object, so each entry in the players list is an object with an id property
/// and not a bare number. The id is a long because it may not fit in an int.
/// </summary>
public class FBParticipant
{
    public long id { get; set; }

    public FBParticipant(long id)
    {
        this.id = id;
    }
}

/// <summary>
/// One entry of the friends query. The constructor fills only the id, so online stays 0 and client
/// stays null unless set later. The id is text here, although FBParticipant keeps it as a number.
/// </summary>
public class OnlineFriendRequest
{
    public int online { get; set; }
    public string? client { get; set; }
    public string? id { get; set; }

    public OnlineFriendRequest(string? id)
    {
        this.id = id;
    }
}

/// <summary>Body of "get friends online".</summary>
public class GetOnlineFacebookFriends : OutPacketMessage
{
    public List<OnlineFriendRequest>? ids { get; set; }

    public GetOnlineFacebookFriends()
    {
    }

    public GetOnlineFacebookFriends(IEnumerable<long> idsSource)
    {
        // ToList runs the conversion at once, so later changes to the source have no effect. Order
        // and duplicates are kept, an empty source gives an empty list, and a null source throws.
        // The invariant culture keeps the text the same under every regional setting: 1234567
        // becomes "1234567".
        ids = idsSource
            .Select(id => new OnlineFriendRequest(id.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
    }
}

/// <summary>Body of "leave": the body carries the room, the envelope's own room stays 0.</summary>
public class Leave : OutPacketMessage
{
    public int to_room_id { get; set; }

    public Leave(int roomID)
    {
        // This sets the body's own to_room_id, not the property of the same name in OutPacket.
        // Leaving room 42 means 42 here and 0 as the envelope's toRoomID argument, which the
        // sender passes separately.
        to_room_id = roomID;
    }
}
