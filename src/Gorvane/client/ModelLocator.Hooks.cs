using System.Collections;
using System.Runtime.InteropServices;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.client;

/// <summary>The reactions to the main game-server connection that belong to no single screen.</summary>
public partial class ModelLocator
{
    public const string LOBBY_SCENE = "LoggedLobbyScene";
    public const string BOARD_SCENE = "GorvaneScene";

    private static readonly string[] lobbyScenes =
    {
        "CreateRoomScene", "LoggedLobbyScene", "DesktopRoomsScene", "ShowRoomsScene",
        "ShowRoomsSceneDesktop", "FacebookGameScene", "ProfileScene",
    };

    private (string name, Action<Packet> handler)[]? hookHandlers;

    /// <summary>
    /// Attaches the connection callbacks and the global notice handlers to a new main connection,
    /// before its first <c>Connect</c>.
    /// </summary>
    public void attachConnectionHooks(GameSocketClient c)
    {
        c.onConnectCallback = isReconnect => logIn(c, isReconnect);
        c.onFailedCallback = onFailed;
        c.onDisconnectCallback = onDisconnected;
        hookHandlers = new (string, Action<Packet>)[]
        {
            ("overriden", onConnectionOverriden),
            ("game starting", onGameStarting),
            ("seat_out", onSeatOut),
            ("accept_new_fb_game", onAcceptNewFBGame),
            ("accept_new_fr_game", onAcceptNewFBGame),
            ("fb_game_aborted", onFBGameAborted),
            ("fr_game_aborted", onFBGameAborted),
            ("message", onAdminMessage),
            ("room_log", onRoomLog),
            ("tables", onTablesGlobal),
        };
        foreach (var (name, handler) in hookHandlers) c.RegisterPacketHandler(name, handler);
    }

    private void detachConnectionHooks(GameSocketClient c)
    {
        c.onConnectCallback = null;
        c.onFailedCallback = null;
        c.onDisconnectCallback = null;
        if (hookHandlers == null) return;
        foreach (var (name, handler) in hookHandlers) c.DEregisterPacketHandler(name, handler);
    }

    // ---- connection callbacks (main thread) ----

    /// <summary>Logs in on the main connection right after it connected.</summary>
    public void onConnect(bool isReconnect) => logIn(connection, isReconnect);

    private void logIn(GameSocketClient? c, bool isReconnect)
    {
        Utils.trace("[INFO] onConnect isReconnect:" + (isReconnect ? "True" : "False"));
        clientDropped = false;
        var p = selfPlayerInfo;
        var body = new NewPlayer(getToken(p.nickname, p.id), p.nickname, p.id, p.avatar, p.eloPoints, p.externalID,
            p.gender, getAppVersion().Replace(".", ""), p.credits, Config.OS, Texts.inst.lang, p.vip, GetInt("xp", 0));
        c?.Send(isReconnect ? "reconnect player" : "new player", body, 0);
        if (Scenes.currentSceneName != LOBBY_SCENE) Scenes.Load(LOBBY_SCENE);
        else ScreenHandover.lobbyPendingState = "logged";
    }

    public void onFailed(bool isReconnect)
    {
        Utils.trace("[INFO] onConnectFailed->>calling onDisconnect");
        onDisconnected(false);
    }

    public void onDisconnected(bool isReconnect)
    {
        Utils.trace("[INFO] onDisconnected");
        if (Scenes.currentSceneName != LOBBY_SCENE)
        {
            Scenes.Load(LOBBY_SCENE);
            return;
        }
        ScreenHandover.cancelSeekTimer?.Invoke();
        ScreenHandover.lobbyPendingState = "reconnect";
    }

    // ---- notices (listener thread, or a timer thread for delayed packets) ----

    public void onConnectionOverriden(Packet packet)
    {
        Utils.trace("[INFO] onConnectionOverriden");
        if (Scenes.currentSceneName == LOBBY_SCENE)
        {
            ScreenHandover.lobbyPendingOverride = true;
            return;
        }
        logout();
        ScreenHandover.boardPendingOverride = true;
    }

    public const string UNKNOWN_LAYOUT_TEXT = "You do not have this game board. PLEASE UPDATE THE GAME FROM THE STORE";

    /// <summary>
    /// A game starts for a player who asked for one: waiting in that room (or playing in it), seeking one in
    /// the lobby, in a friend's game of that room, or registered at a tournament, whose tables the server deals.
    /// </summary>
    private bool startAsked(GameStartingCmd cmd)
    {
        var room = cmd.roomID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return cmd.isTournament || Scenes.getParam("roomID") == room || (roomID != 0 && roomID == cmd.roomID)
               || ScreenHandover.isSeeking?.Invoke() == true;
    }

    public void onGameStarting(Packet packet)
    {
        if (packet.message is not GameStartingCmd cmd)
        {
            Utils.trace("[ERROR] game starting without its body");
            return;
        }
        Utils.writeConsole("onGameStarting roomID: " + cmd.roomID, false);
        if (!startAsked(cmd))
        {
            Utils.trace("[WARNING] game starting for room " + cmd.roomID + " not asked for: ignored");
            return;
        }
        if (Array.IndexOf(gameTypes, cmd.gameType ?? "") < 0)
        {
            // Without its layout the board would open empty and nothing could be played on it.
            Utils.trace("[WARNING] game starting for room " + cmd.roomID + " on an unknown layout refused: " + Utils.truncateText(cmd.gameType, 40));
            var text = Texts.inst.get(UNKNOWN_LAYOUT_TEXT);
            if (Array.IndexOf(lobbyScenes, Scenes.currentSceneName) >= 0) ScreenHandover.lobbyPendingAdminMessage = text;
            else DulmaBehaviour.pendingAdminMessage = text;
            return;
        }
        friendWaiting = false;
        ScreenHandover.cancelSeekTimer?.Invoke();
        var startSecs = cmd.tourStartsIn;
        var delay = 0;
        if (Scenes.currentSceneName == BOARD_SCENE) delay = cmd.timeout;
        else startSecs += cmd.timeout / 1000;
        isTournament = cmd.isTournament;
        Utils.trace("game starting: roomID: " + cmd.roomID + " startSecs: " + startSecs + " tourStartsIn: " + cmd.tourStartsIn
            + " actualTimeout: " + delay);
        roomID = cmd.roomID;
        gameType = cmd.gameType ?? "";
        if (startSecs != 0)
        {
            DulmaBehaviour.tourInfo = new TourInfo(delay, startSecs, cmd.roomID);
            return;
        }
        Scenes.Load(BOARD_SCENE, "roomID", cmd.roomID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        displayLoading();
    }

    /// <summary>Asks the current screen to show its loading state for a starting game.</summary>
    public void displayLoading()
    {
        switch (Scenes.currentSceneName)
        {
            case LOBBY_SCENE: ScreenHandover.lobbyPendingShowLoading = true; break;
            case "ConsoleRoomsScene":
            case "ShowRoomsSceneConsole": ScreenHandover.consoleRoomsPendingShowLoading = true; break;
            case "WaitingOpenScene": ScreenHandover.waitingRoomPendingShowLoading = true; break;
        }
    }

    public void onSeatOut(Packet packet)
    {
        Utils.trace("[INFO] SEAT OUT");
        seatedOut = true;
        ScreenHandover.boardPendingSeatOut = true;
    }

    public void onAcceptNewFBGame(Packet packet)
    {
        Utils.trace("[INFO] onAcceptNewFBGame");
        DulmaBehaviour.globalCommandsQueue.Add(packet);
    }

    public void onFBGameAborted(Packet packet)
    {
        Utils.trace("[INFO] onFBGameAborted");
        DulmaBehaviour.globalCommandsQueue.Add(packet);
    }

    public void onAdminMessage(Packet packet)
    {
        Utils.writeConsole("onAdminMessage", false);
        var text = (packet.message as AdminMessage)?.message ?? "";
        var scene = Scenes.currentSceneName;
        if (Array.IndexOf(lobbyScenes, scene) >= 0) ScreenHandover.lobbyPendingAdminMessage = text;
        else if (scene == BOARD_SCENE) DulmaBehaviour.pendingAdminMessage = text;
    }

    public void onRoomLog(Packet packet)
    {
        roomLog = (packet.message as RoomLogMessage)?.log ?? "";
    }

    /// <summary>The room lists register their own "tables" handlers; the global one does nothing.</summary>
    public void onTablesGlobal(Packet packet)
    {
    }

    // ---- operations ----

    /// <summary>The tournament table countdown, a routine on the current scene behaviour.</summary>
    public IEnumerator StartGameAfter(int delay, int startSecs, int roomID)
    {
        yield return new WaitForSeconds(delay / 1000);
        for (var i = 0; i < startSecs; i++)
        {
            DulmaBehaviour.presenter.ShowModalMessage(Texts.inst.get("Tournament table starts in [seconds] seconds",
                new Dictionary<string, string> { ["seconds"] = (startSecs - i).ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            yield return new WaitForSeconds(1);
        }
        DulmaBehaviour.presenter.hideModalPopup();
        if (roomID > 0)
        {
            Scenes.Load(BOARD_SCENE, "roomID", roomID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            displayLoading();
        }
        else
        {
            Utils.trace("[ERROR]Unable to start tournament table due to room id being 0 : " + roomID);
        }
    }

    public void seatIn()
    {
        Utils.trace("[INFO] SEAT IN");
        seatedOut = false;
        var c = connection;
        if (c != null) c.SendGame("seat_in", roomID);
        else Utils.trace("[WARNING] Unable to SeatIn - no connection");
    }

    /// <summary>Stops and closes the main connection at once (no hook of it runs afterwards) and forgets it.</summary>
    public void logout()
    {
        var c = connection;
        Utils.trace("[INFO] LOGOUT conn null: " + (c == null ? "True" : "False"));
        friendWaiting = false;
        if (c == null) return;
        c.Clear();
        detachConnectionHooks(c);
        c.Disconnect(false, false);
        clientDropped = false;
        swapConnection(c, null);
    }

    /// <summary>The socket log-in token over a, b, a, b; "" (traced) when it cannot be made.</summary>
    public string getToken(string? a, int b) => Token(a, b, ImageTool.Scale);

    /// <summary>The web-service token over a, b, a, b; "" (traced) when it cannot be made.</summary>
    public string getPHPToken(string? a, int b) => Token(a, b, ImageTool.ScalePHP);

    private static string Token(string? a, int b, Func<string, string?> cipher)
    {
        var n = b.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string? token = null;
        try { token = cipher(a + n + a + n); }
        catch (Exception) { token = null; }
        if (!string.IsNullOrEmpty(token)) return token;
        Utils.trace("[ERROR] cannot get token");
        return "";
    }

    /// <summary>
    /// Posts an automatic problem report with the end of the trace log. Never fails to its caller.
    /// The text is taken at once; the request starts on the main loop, because the rules engine
    /// reports from its timer threads and a scene's routines belong to the main thread.
    /// </summary>
    public void reportProblem(string msg)
    {
        try
        {
            // No scene has woken yet: no frame loop to run the request on.
            if (currentMonoScene == null) return;
            var version = getAppVersion();
            var username = selfPlayerInfo.nickname ?? "";
            var text = "[DULMA VEXEL PROBLEM]" + msg + "\n \n VERSION [" + version + "]\n DEVICE [" + deviceModel()
                + "]\n OS [" + RuntimeInformation.OSDescription + "] plrID:" + selfPlayerInfo.id
                + "\n TRACES:\n" + Utils.getTraceTail(15000) + "\n SERVER LOG:\n" + roomLog;
            Engine.Current.MainThread.Post(() => postProblem(version, username, text));
        }
        catch (Exception)
        {
            // A report that cannot be sent is lost silently.
        }
    }

    private void postProblem(string version, string username, string text)
    {
        try
        {
            var host = currentMonoScene;
            if (host == null || host.IsDestroyed) return;
            var www = new WWWClient(host, Config.SUGGEST_URL) { Timeout = 8 };
            www.AddData("version", version);
            www.AddData("username", username);
            www.AddData("msg", text);
            www.Request();
        }
        catch (Exception)
        {
            // A report that cannot be sent is lost silently.
        }
    }

    // No machine or user name: only the kind of device.
    private static string deviceModel() => "desktop " + RuntimeInformation.OSArchitecture;
}
