/*
 * Checks what the hooks that ModelLocator attaches to a GameSocketClient do on login, on server
 * notices and on a dropped, refused or overridden connection. Some tests connect to a
 * FakeGameServer over loopback and look at the frames it got, while others call a hook directly
 * with a packet built in memory. Results are read from the model and from static state such as
 * Scenes, ScreenHandover, DulmaBehaviour and Utils.traceTexts, so the constructor and Dispose
 * reset the singletons around each test. Timers run on a VirtualScheduler that a test advances by
 * hand, whereas socket traffic takes real time and has to be waited for.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.protocol;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Client;

public class ConnectionHooksTests : IDisposable
{
    /// <summary>
    /// Bounds real waiting for sockets and threads; it is unrelated to the virtual time of sched.
    /// </summary>
    private static readonly TimeSpan Wait = Waits.Long;
    private const string TestLoginKey = "0123456789abcdef0123456789ABCDEF";
    private readonly VirtualScheduler sched = new();
    private readonly FakeGameServer server = new();
    private readonly TempPreferences prefs = new();
    private readonly ModelLocator model;

    public ConnectionHooksTests()
    {
        // The reset comes before getInstance, so that the model held here is not one an earlier
        // test left behind. It also passes in the virtual scheduler.
        Singletons.resetAll(sched);
        AppSettings.Reset();
        model = ModelLocator.getInstance();
    }

    public void Dispose()
    {
        model.logout();
        server.Dispose();
        AppSettings.Reset();
        Singletons.resetAll();
        prefs.Dispose();
    }

    /// <summary>
    /// Attaches the hooks before connecting, because the login frame and the scene request come
    /// from the hook that runs on connect. The model gets the connection as well, since its own
    /// sends, such as seatIn, need it. A failed connect fails the test here.
    /// </summary>
    private GameSocketClient Connect()
    {
        // A loaded machine can hold a loopback connect back past the game's own 5 s.
        var c = new GameSocketClient("127.0.0.1", server.Port, sched) { ConnectTimeout = Waits.Long };
        model.attachConnectionHooks(c);
        model.connection = c;
        Assert.True(c.Connect());
        return c;
    }

    private static Packet Packet(string name, Message body) => new(name, body);

    [Fact]
    public void First_connect_logs_in_as_new_player_with_the_empty_profile()
    {
        model.SetInt("xp", 120);
        Connect();
        var f = server.WaitForFrameNamed("new player", Wait);
        Assert.NotNull(f);
        using var doc = JsonDocument.Parse(f!.Text);
        var body = doc.RootElement.GetProperty("message");
        Assert.Equal("", body.GetProperty("nickname").GetString());
        Assert.Equal(0, body.GetProperty("id").GetInt32());
        Assert.Equal(JsonValueKind.Null, body.GetProperty("gender").ValueKind);
        Assert.Equal(0, body.GetProperty("credits").GetInt32());
        Assert.Equal(120, body.GetProperty("xp").GetInt32());
        Assert.Equal(Config.OS, body.GetProperty("client").GetString());
        Assert.Equal(ModelLocator.getAppVersion().Replace(".", ""), body.GetProperty("version").GetString());
        Assert.Equal("", body.GetProperty("oauth_token").GetString()); // no key configured
        // A missing key does not hold the login back: the token is empty, an error is traced and
        // the frame still goes out.
        Assert.Contains("[ERROR] cannot get token", Utils.traceTexts);
        Assert.Equal(0, doc.RootElement.GetProperty("to_room_id").GetInt32());
        Assert.Equal("LoggedLobbyScene", Scenes.pendingScene);
        Assert.False(model.clientDropped);
    }

    [Fact]
    public void Connect_in_the_lobby_tells_the_lobby_instead_of_loading_it()
    {
        Scenes.currentSceneName = "LoggedLobbyScene";
        Connect();
        Assert.Equal("logged", ScreenHandover.lobbyPendingState);
        Assert.Equal("", Scenes.pendingScene);
    }

    [Theory]
    [InlineData("ana", 5, "ana5ana5")]
    [InlineData("", 42, "4242")]
    public void Log_in_token_enciphers_name_id_name_id(string nick, int id, string plain)
    {
        AppSettings.SetOverride(CipherKeys.LOGIN_TOKEN_KEY, TestLoginKey);
        var token = model.getToken(nick, id);
        // The token is two hex strings joined by a colon, first the IV and then the ciphertext, so
        // the test can decrypt it without knowing the IV beforehand.
        var parts = token.Split(':');
        Assert.Equal(2, parts.Length);
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(TestLoginKey);
        var text = aes.DecryptCbc(Convert.FromHexString(parts[1]), Convert.FromHexString(parts[0]), PaddingMode.PKCS7);
        Assert.Equal(plain, Encoding.UTF8.GetString(text));
        Assert.DoesNotContain(TestLoginKey, Utils.traceTexts);
    }

    /// <summary>
    /// With tourStartsIn 0 the board is loaded, even when timeout is 900. With tourStartsIn 5 and
    /// timeout 3000 the board scene gets a delay of 3000 and 5 seconds, while InitScene gets no
    /// delay and 5 + 3000 / 1000 = 8 seconds.
    /// </summary>
    public static TheoryData<string, int, int, string> Starts => new()
    {
        // scene, tourStartsIn, timeout, expected outcome
        { "LoggedLobbyScene", 0, 0, "load" },
        { "InitScene", 5, 3000, "countdown 0 8" },
        { "GorvaneScene", 5, 3000, "countdown 3000 5" },
        { "WaitingOpenScene", 0, 900, "load" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Game_starting_loads_the_board_or_hands_the_pump_a_countdown(string scene, int tourStartsIn, int timeout, string outcome)
    {
        Scenes.currentSceneName = scene;
        model.friendWaiting = true;
        var cancelled = false;
        ScreenHandover.cancelSeekTimer = () => cancelled = true;
        model.onGameStarting(Packet("game starting", new GameStartingCmd { roomID = 31, gameType = "DeepBoard", isTournament = true, tourStartsIn = tourStartsIn, timeout = timeout }));
        Assert.False(model.friendWaiting);
        Assert.True(cancelled);
        Assert.Equal(31, model.roomID);
        Assert.Equal("DeepBoard", model.gameType);
        Assert.True(model.isTournament);
        if (outcome == "load")
        {
            Assert.Equal("GorvaneScene", Scenes.pendingScene);
            Assert.Equal("31", Scenes.getParam("roomID"));
            Assert.Null(DulmaBehaviour.tourInfo);
            Assert.Equal(scene == "LoggedLobbyScene", ScreenHandover.lobbyPendingShowLoading);
            Assert.Equal(scene == "WaitingOpenScene", ScreenHandover.waitingRoomPendingShowLoading);
        }
        else
        {
            var t = DulmaBehaviour.tourInfo!;
            Assert.Equal(outcome, $"countdown {t.delay} {t.startSecs}");
            Assert.Equal(31, t.roomID);
            Assert.Equal("", Scenes.pendingScene);
        }
    }

    [Theory]
    [InlineData("LoggedLobbyScene", "lobby")]
    [InlineData("ProfileScene", "lobby")]
    [InlineData("GorvaneScene", "board")]
    [InlineData("InitScene", "dropped")]
    public void Admin_message_goes_where_the_current_scene_shows_it(string scene, string where)
    {
        Scenes.currentSceneName = scene;
        model.onAdminMessage(Packet("message", new AdminMessage { message = "hello" }));
        // The two fields differ in their unset value: null for the lobby, an empty string for the
        // board.
        Assert.Equal(where == "lobby" ? "hello" : null, ScreenHandover.lobbyPendingAdminMessage);
        Assert.Equal(where == "board" ? "hello" : "", DulmaBehaviour.pendingAdminMessage);
    }

    [Fact]
    public void Notices_only_leave_values_for_the_main_loop()
    {
        model.onSeatOut(Packet("seat_out", new Message()));
        model.onRoomLog(Packet("room_log", new RoomLogMessage { log = "turn 3: rolled 7" }));
        model.onAcceptNewFBGame(Packet("accept_new_fr_game", new FRGameResponseCmd()));
        model.onFBGameAborted(Packet("fr_game_aborted", new FBGameAbortedCmd()));
        Assert.True(model.seatedOut);
        Assert.True(ScreenHandover.boardPendingSeatOut);
        Assert.Equal("turn 3: rolled 7", model.roomLog);
        // Four hooks have run but the queue holds two commands, as the seat-out and the log text
        // went into fields.
        Assert.Equal(2, DulmaBehaviour.globalCommandsQueue.Count);
    }

    [Fact]
    public void Overriden_outside_the_lobby_logs_out_and_tells_the_board()
    {
        var c = Connect();
        // Without this wait the later one for zero open connections could pass at once, before the
        // server has even accepted this client.
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 1, Wait));
        Scenes.currentSceneName = "GorvaneScene";
        server.Send("{\"name\":\"overriden\",\"message\":{}}");
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 0, Wait));
        // The hook runs on the listener thread: the socket closes before it has returned.
        Assert.True(Waits.Until(() => model.connection == null && ScreenHandover.boardPendingOverride));
        Assert.False(c.keepAliveRunning);
        // No hook of the closed connection runs any more: no reconnect, no lobby load.
        sched.AdvanceBy(10000);
        Waits.Frame(c);
        Assert.Equal(1, server.ConnectionCount);
    }

    [Fact]
    public void Overriden_in_the_lobby_only_sets_the_lobby_flag()
    {
        Scenes.currentSceneName = "LoggedLobbyScene";
        model.onConnectionOverriden(Packet("overriden", new Message()));
        Assert.True(ScreenHandover.lobbyPendingOverride);
    }

    [Fact]
    public void Drop_in_another_scene_loads_the_lobby_and_the_reconnect_logs_in_again()
    {
        var c = Connect();
        Assert.NotNull(server.WaitForFrameNamed("new player", Wait));
        // The login has already requested the lobby; without this reset the check below would pass
        // on that old request.
        Scenes.resetForTest();
        Scenes.currentSceneName = "GorvaneScene";
        server.Drop();
        Assert.True(Waits.Until(() => c.pendingDisconnect));
        Waits.Frame(c);
        Assert.Equal("LoggedLobbyScene", Scenes.pendingScene);
        // The frame above handled the drop and started the 2000 ms reconnect delay. The timer just
        // sets a flag, and the next frame does the connecting.
        sched.AdvanceBy(2000);
        Waits.Frame(c);
        Assert.NotNull(server.WaitForFrameNamed("reconnect player", Wait));
    }

    [Fact]
    public void Failed_connect_in_the_lobby_stops_the_search_and_asks_for_reconnect()
    {
        server.RefuseConnects();
        Scenes.currentSceneName = "LoggedLobbyScene";
        var stopped = 0;
        ScreenHandover.cancelSeekTimer = () => stopped++;
        // The Connect helper asserts success, so the client is made by hand here. The failure hook
        // has run by the time Connect returns, so nothing needs waiting for.
        var c = new GameSocketClient("127.0.0.1", server.Port, sched);
        model.attachConnectionHooks(c);
        model.connection = c;
        Assert.False(c.Connect());
        Assert.Equal("reconnect", ScreenHandover.lobbyPendingState);
        Assert.Equal(1, stopped);
        Assert.Contains("[INFO] onConnectFailed->>calling onDisconnect", Utils.traceTexts);
    }

    [Fact]
    public void Seat_in_sends_to_the_room_or_warns_without_a_connection()
    {
        model.seatedOut = true;
        // Without a connection nothing is sent and a warning is traced, yet seatedOut is still
        // cleared.
        model.seatIn();
        Assert.Contains("[WARNING] Unable to SeatIn - no connection", Utils.traceTexts);
        Assert.False(model.seatedOut);
        Connect();
        model.roomID = 64;
        model.seatIn();
        var f = server.WaitForFrame(fr => fr.Text.Contains("seat_in"), Wait);
        Assert.Equal("{\"name\":\"game\",\"message\":{\"name\":\"seat_in\",\"message\":{},\"to_room_id\":64},\"to_room_id\":0}", f!.Text);
    }

    [Fact]
    public void Log_out_without_a_connection_only_clears_the_friend_wait()
    {
        model.friendWaiting = true;
        // This flag must still be true afterwards: with no connection, logout leaves it alone and
        // clears just the friend wait.
        model.clientDropped = true;
        model.logout();
        Assert.False(model.friendWaiting);
        Assert.True(model.clientDropped);
        Assert.Contains("[INFO] LOGOUT conn null: True", Utils.traceTexts);
    }

    [Fact]
    public void Friend_game_invitation_accepted_sends_the_answer_and_waits()
    {
        Connect();
        DulmaBehaviour.presenter = new RecordingPresenter();
        // The command asks the player through the presenter. The recording one keeps the callback,
        // and calling it with 0 accepts the invitation, so creatorID 8 comes back in the answer.
        DulmaBehaviour.handleCommand("accept_new_fr_game", new FRGameResponseCmd { creatorID = 8, creatorNickname = "Bo" });
        ((RecordingPresenter)DulmaBehaviour.presenter).LastCallback!(0);
        var f = server.WaitForFrameNamed("fr game response", Wait);
        Assert.Equal("{\"name\":\"fr game response\",\"message\":{\"accept\":true,\"creatorID\":8},\"to_room_id\":0}", f!.Text);
        Assert.True(model.friendWaiting);
    }
}
