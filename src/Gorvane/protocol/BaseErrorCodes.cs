namespace Gorvane.protocol;

/// <summary>The game server's codes in errorCode of its connection, room and watching answers. Read a code with its command: numbers mean different things in different answers.</summary>
public static class BaseErrorCodes
{
    public const int ERRCODE_NO_ERROR = 0;
    public const int ERRCODE_USER_ALREADY_LOGGED_IN = 1;
    public const int ERRCODE_USER_KICKED = 2;
    public const int ERRCODE_RESTORE_FROM_BROKEN_GAME = 3;
    public const int ERRCODE_CAN_NOT_UNJOIN = 4;
    public const int ERRCODE_WRONG_USERNAME_PASSWORD = 5;
    public const int ERRCODE_USER_ALREADY_JOINED = 6;
    public const int ERRCODE_CAN_NOT_UNJOIN_WHILE_PLAYING = 7;
    public const int ERRCODE_ROOM_FULL = 8;
    public const int ERRCODE_WRONG_ROOM_PASSWORD = 9;
    public const int ERRCODE_CAN_NOT_UNJOIN_NOT_JOINED = 10;
    public const int ERRCODE_ROOM_DOES_NO_EXIST = 11;
    public const int ERRCODE_ROOM_IS_PLAYING = 12;
    public const int ERRCODE_NOT_LOGGED_IN = 13;
    public const int ERRCODE_NO_GAME = 14;
    public const int ERRCODE_GAME_ALREADY_STARTED = 15;
    public const int ERRCODE_INVALID_COMMAND_PARAMETERS = 16;
    public const int WATCH_FAIL_NO_ROOM = 17;
    public const int WATCH_FAIL_ROOM_NOT_PLAYING = 18;
    public const int ERRCODE_ALREADY_WATCHING_THIS_ROOM = 19;
    // No code has the value 20.
    public const int ERRCODE_TABLE_CREATION_LOCKED = 21;
    public const int ERRCODE_CONNECT_SERVER_ERROR = 22;
    public const int ERRCODE_UNIMPLEMENTED_COMMAND = 23;
    public const int ERRCODE_ROOM_CREATOR_BLOCKED_YOU = 24;
    public const int ERRCODE_MAX_USERS_EXCEEDED = 25;
    public const int ERRCODE_NOT_ENOUGH_CREDITS = 26;
    public const int ERRCODE_JOINED_TO_LOBBY_TABLE = 27;
    public const int ERRCODE_IP_EXIST = 28;
}

/// <summary>The numbering of "start_teamgame_response", which overlaps <see cref="BaseErrorCodes"/> with other meanings.</summary>
public static class StartTeamGameErrorCodes
{
    public const int ERRCODE_NO_ERROR = 0;
    public const int ERRCODE_ROOM_DOES_NO_EXIST = 11;
    public const int ERRCODE_ROOM_IS_PLAYING = 12;
    /// <summary>The teams differ in size.</summary>
    public const int ERRCODE_INVALID_TEAMS = 19;
    public const int ERRCODE_ROOM_NOT_TEAM = 20;
    /// <summary>Not enough players in the room.</summary>
    public const int ERRCODE_ROOM_NO_PLAYERS = 21;
}
