namespace Gorvane.client;

/// <summary>
/// Values the connection hooks leave for screens that read them on their next frame: the logged-in
/// lobby, the board scene, the console room list and the waiting room. Each is written whole from a
/// listener thread and taken with an atomic exchange by its screen.
/// </summary>
public static class ScreenHandover
{
    private static string? lobbyState;
    private static string? lobbyAdminMessage;
    private static int lobbyOverride;
    private static int lobbyShowLoading;
    private static int consoleRoomsShowLoading;
    private static int waitingRoomShowLoading;
    private static int boardOverride;
    private static int boardSeatOut;
    private static int lobbyJoinedRoomID;
    private static int lobbyCoinsUpdate;

    /// <summary>Stops the lobby's room-search timer; set by the lobby while it runs.</summary>
    public static Action? cancelSeekTimer;

    /// <summary>Whether the lobby is searching for a room ("find room" asked and not yet over); set by the lobby while it runs.</summary>
    public static Func<bool>? isSeeking;

    /// <summary>"logged" after a log-in on connect, "reconnect" after a loss; null when nothing is pending.</summary>
    public static string? lobbyPendingState
    {
        get => Volatile.Read(ref lobbyState);
        set => Volatile.Write(ref lobbyState, value);
    }

    public static string? takeLobbyPendingState() => Interlocked.Exchange(ref lobbyState, null);

    public static string? lobbyPendingAdminMessage
    {
        get => Volatile.Read(ref lobbyAdminMessage);
        set => Volatile.Write(ref lobbyAdminMessage, value);
    }

    public static string? takeLobbyPendingAdminMessage() => Interlocked.Exchange(ref lobbyAdminMessage, null);

    public static bool lobbyPendingOverride { get => Get(ref lobbyOverride); set => Set(ref lobbyOverride, value); }
    public static bool lobbyPendingShowLoading { get => Get(ref lobbyShowLoading); set => Set(ref lobbyShowLoading, value); }
    public static bool consoleRoomsPendingShowLoading { get => Get(ref consoleRoomsShowLoading); set => Set(ref consoleRoomsShowLoading, value); }
    public static bool waitingRoomPendingShowLoading { get => Get(ref waitingRoomShowLoading); set => Set(ref waitingRoomShowLoading, value); }
    public static bool boardPendingOverride { get => Get(ref boardOverride); set => Set(ref boardOverride, value); }
    public static bool boardPendingSeatOut { get => Get(ref boardSeatOut); set => Set(ref boardSeatOut, value); }

    /// <summary>The room the lobby rejoins on its next start; the board sets it to 0 when an online game is left.</summary>
    public static int lobbyPendingJoinedRoomID
    {
        get => Volatile.Read(ref lobbyJoinedRoomID);
        set => Volatile.Write(ref lobbyJoinedRoomID, value);
    }

    /// <summary>Takes the room the lobby's join hook left, setting it to 0 in the same step.</summary>
    public static int takeLobbyPendingJoinedRoomID() => Interlocked.Exchange(ref lobbyJoinedRoomID, 0);

    /// <summary>A coin request changed the balance; the lobby shows it on its next frame.</summary>
    public static bool lobbyPendingCoinsUpdate { get => Get(ref lobbyCoinsUpdate); set => Set(ref lobbyCoinsUpdate, value); }
    public static bool takeLobbyPendingCoinsUpdate() => take(ref lobbyCoinsUpdate);

    // Reads a flag and clears it in one step.
    private static bool take(ref int flag) => Interlocked.Exchange(ref flag, 0) != 0;

    public static bool takeLobbyPendingOverride() => take(ref lobbyOverride);
    public static bool takeLobbyPendingShowLoading() => take(ref lobbyShowLoading);
    public static bool takeConsoleRoomsPendingShowLoading() => take(ref consoleRoomsShowLoading);
    public static bool takeWaitingRoomPendingShowLoading() => take(ref waitingRoomShowLoading);
    public static bool takeBoardPendingOverride() => take(ref boardOverride);
    public static bool takeBoardPendingSeatOut() => take(ref boardSeatOut);

    private static bool Get(ref int flag) => Volatile.Read(ref flag) != 0;
    private static void Set(ref int flag, bool value) => Volatile.Write(ref flag, value ? 1 : 0);

    [foundation.SingletonReset]
    internal static void resetForTest()
    {
        lobbyState = null;
        lobbyAdminMessage = null;
        lobbyOverride = lobbyShowLoading = consoleRoomsShowLoading = waitingRoomShowLoading = boardOverride = boardSeatOut = lobbyJoinedRoomID = lobbyCoinsUpdate = 0;
        cancelSeekTimer = null;
        isSeeking = null;
    }
}
