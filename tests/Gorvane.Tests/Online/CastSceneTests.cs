/*
 * Runs the screen that joins a game by code against a fake game server: reading the code, opening
 * the watch connection, passing it to the board and leaving again. The constructor swaps the
 * scene's static connection factory, so the clients it makes dial the fake server and land in
 * made; Dispose resets that static state. Tests mostly begin with connected(), which opens the
 * scene and pumps until the watch panel shows, then call join() to type a code and press the
 * button. Scene changes and network answers arrive over later frames, so results are pumped or
 * waited for.
 */
using System.Collections.Concurrent;
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

public class CastSceneTests : IDisposable
{
    private readonly OnlineRig rig = new();
    private readonly FakeGameServer server = new();
    private readonly List<GameSocketClient> made = new();
    /// <summary>
    /// Captured inside the factory, because by the time connected() returns the connecting view has
    /// already given way to the watch panel.
    /// </summary>
    private bool connectingWhenMade;

    public CastSceneTests()
    {
        // Assertions here compare English literals, so the language is loaded before a scene is
        // opened.
        Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
        // Runs when the scene asks for its connection, which makes it the one moment to sample
        // what is on screen before the connect finishes.
        CastScene.connectionFactory = () =>
        {
            connectingWhenMade = OnlineRig.shown("ConnectCanvas") && !OnlineRig.shown("WatchPanel");
            var c = new GameSocketClient("127.0.0.1", server.Port, rig.host.Scheduler);
            made.Add(c);
            return c;
        };
        // The board is a later screen: a stand-in takes the hand-over.
        SceneManager.Register(GorvaneScene.SCENE_NAME, _ => new GameObject("Scripts").AddComponent<DulmaBehaviour>());
        // This value is static and outlives a scene, so it is cleared both before and after each
        // test.
        GorvaneScene.pendingWatchResult = 0;
    }

    public void Dispose()
    {
        // The connection is ended first, while the rig and the server it talks to still exist; the
        // static state follows and the server goes last.
        rig.model.endWatchConnection();
        CastScene.resetForTest();
        GorvaneScene.pendingWatchResult = 0;
        rig.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Both halves are checked, since the screen swaps two canvases and one flag alone would accept
    /// a moment with both of them visible.
    /// </summary>
    private static bool watchShown => OnlineRig.shown("WatchPanel") && !OnlineRig.shown("ConnectCanvas");

    private CastScene connected()
    {
        var s = rig.open<CastScene>(CastScene.SCENE_NAME);
        Assert.True(rig.pump(() => watchShown), "the watch screen did not connect");
        return s;
    }

    /// <summary>
    /// Returns straight after the click without waiting, so callers pump for the scene change or
    /// check the popup themselves.
    /// </summary>
    private void join(string code)
    {
        OnlineRig.input("CodeInputField").Text = code;
        rig.click("WatchButton");
    }

    /// <summary>
    /// The first digit counts game types from 1: "1815" takes type 1, "regular", and room text
    /// "815". A lone "3" is accepted with an empty room, which differs from a null refusal. In
    /// "12147483648" the rest is 2147483648, one more than the largest int, so it is refused.
    /// </summary>
    public static TheoryData<string, string?, string?> Codes => new()
    {
        // typed code -> game type, room id text (null: refused)
        { "1815", "regular", "815" },
        { "24711", "DeepBoard", "4711" },
        { "3", "HelloweenBoard", "" },
        { "90", "CrossBoard", "0" },
        { "", null, null },
        { "0", null, null },
        { "0815", null, null },
        { "+1815", null, null },
        { "-1815", null, null },
        { " 1815", null, null },
        { "18a5", null, null },
        { "12147483648", null, null },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_code_names_a_game_type_by_its_first_digit_and_the_room_by_the_rest(string code, string? gameType, string? room)
    {
        var read = CastScene.readCode(code, rig.model.gameTypes);
        // A refused code gives a null result, so both null-conditional reads yield null and match
        // the two nulls in the row.
        Assert.Equal(gameType, read?.gameType);
        Assert.Equal(room, read?.roomText);
    }

    /// <summary>
    /// With two known types, "215" picks the second and leaves room "15", while "315" asks for a
    /// third that is not in the list.
    /// </summary>
    [Fact]
    public void A_first_digit_beyond_the_known_game_types_is_refused()
    {
        var two = new[] { "regular", "DeepBoard" };
        Assert.Equal(("DeepBoard", "15"), CastScene.readCode("215", two));
        Assert.Null(CastScene.readCode("315", two));
    }

    /// <summary>
    /// For the lone "3" the model gets the number 0, but the scene parameter stays an empty string,
    /// so the two are checked separately.
    /// </summary>
    [Theory]
    [InlineData("1815", "regular", 815, "815")]
    [InlineData("3", "HelloweenBoard", 0, "")]
    public void Joining_hands_the_room_to_the_board_in_watch_mode(string code, string gameType, int roomID, string roomParam)
    {
        connected();
        join(code);
        Assert.True(rig.pump(() => Scenes.currentSceneName == GorvaneScene.SCENE_NAME));
        Assert.Equal(roomID, rig.model.roomID);
        Assert.Equal(gameType, rig.model.gameType);
        Assert.Equal(roomParam, Scenes.getParam("roomID"));
        Assert.Equal("true", Scenes.getParam("isWatch"));
        // The board watches on the connection this screen opened.
        Assert.Same(made.Single(), rig.model.watchConnection);
        Assert.True(made[0].isConnected);
    }

    /// <summary>
    /// The two rows fail for different reasons: a first digit of 0 names no game type, and the
    /// other leaves a room number too large for an int.
    /// </summary>
    [Theory]
    [InlineData("0815")]
    [InlineData("12147483648")]
    public void A_refused_code_says_so_and_stays(string code)
    {
        connected();
        join(code);
        Assert.Equal(CastScene.INVALID_CODE_TEXT, OnlineRig.popupText);
        Assert.Equal(CastScene.SCENE_NAME, Scenes.currentSceneName);
        // The current scene alone would not reveal a switch that is queued but not yet carried
        // out, so the pending scene must be empty too.
        Assert.Equal("", Scenes.pendingScene);
    }

    [Fact]
    public void The_screen_shows_connecting_until_the_watch_connection_is_open()
    {
        connected();
        Assert.True(connectingWhenMade);
        Assert.Equal("CAST", OnlineRig.text("UI Canvas/TitleText"));
        Assert.Equal("JOIN GAME", OnlineRig.text("WatchButton/Text"));
        Assert.Equal(1, server.ConnectionCount);
        // Exactly one handler means the scene registered for the watch answer once; a second would
        // process each answer twice.
        Assert.Equal(1, made[0].HandlerCount("watch_response"));
    }

    /// <summary>
    /// Two routes lead to the same popup: the server drops a connection that was already open, or
    /// it refuses the connect from the start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_connection_that_fails_or_drops_says_so_and_OK_returns_to_the_first_scene(bool dropAfterOpening)
    {
        if (dropAfterOpening)
        {
            connected();
            server.Drop();
        }
        else
        {
            // Must come before the scene is opened, because opening it is what starts the connect.
            server.RefuseConnects();
            rig.open<CastScene>(CastScene.SCENE_NAME);
        }
        Assert.True(rig.pump(() => OnlineRig.popupShown), "no failure shown");
        Assert.Equal(CastScene.CONNECTION_FAILED_TEXT, OnlineRig.popupText);
        if (!dropAfterOpening) Assert.False(OnlineRig.shown("WatchPanel"));
        rig.pressPopup(0);
        Assert.True(rig.pump(() => Scenes.currentSceneName == InitScene.SCENE_NAME));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_or_Escape_ends_the_watch_connection_and_returns_to_the_first_scene(bool escape)
    {
        connected();
        if (escape)
        {
            // The key goes down, one frame runs so that the screen can see it, then it is released
            // so that it does not stay held in later frames.
            InputSystem.Current.ReportKey(Key.Escape, true);
            rig.host.Step();
            InputSystem.Current.ReportKey(Key.Escape, false);
        }
        else rig.click("BackButton");
        Assert.True(rig.pump(() => Scenes.currentSceneName == InitScene.SCENE_NAME));
        Assert.Null(rig.model.watchConnection);
        // The model's reference is cleared on the client side; this waits until the server has
        // seen the socket close as well.
        Assert.True(server.WaitUntil(s => s.OpenConnectionCount == 0, Waits.Long));
        // The close is not taken for a failure.
        Assert.False(OnlineRig.popupShown);
    }

    [Fact]
    public void A_refused_watch_is_left_for_the_board_after_the_hand_over_and_an_accepted_one_changes_nothing()
    {
        connected();
        // A concurrent queue lets the handler add values even if it runs on another thread than
        // the assertions.
        var seen = new ConcurrentQueue<int>();
        // Registered after the screen's own handler, so it sees what that one left.
        made[0].RegisterPacketHandler("watch_response", _ => seen.Enqueue(GorvaneScene.pendingWatchResult));
        join("1815");
        Assert.True(rig.pump(() => Scenes.currentSceneName == GorvaneScene.SCENE_NAME));
        // The first answer stores 17 and the probe records 17. The second carries 0 and must not
        // overwrite it, so the probe records 17 again; an overwrite would give 17, 0.
        server.Send("{\"name\":\"watch_response\",\"message\":{\"errorCode\":17}}");
        server.Send("{\"name\":\"watch_response\",\"message\":{\"errorCode\":0}}");
        Assert.True(server.WaitUntil(_ => seen.Count == 2, Waits.Long));
        // The 0 of an accepted watch leaves the refusal waiting for the board.
        Assert.Equal(new[] { 17, 17 }, seen);
    }

    [Fact]
    public void Coming_back_to_the_screen_leaves_one_watch_connection_open()
    {
        connected();
        // Left by the failure popup's way: nothing ended the first connection.
        connected();
        // ConnectionCount includes closed connections while OpenConnectionCount does not, so 2 and
        // 1 mean that the second visit connected and the first socket was closed.
        Assert.True(server.WaitUntil(s => s.ConnectionCount == 2 && s.OpenConnectionCount == 1, Waits.Long));
        Assert.Same(made[1], rig.model.watchConnection);
        Assert.False(made[0].isConnected);
        Assert.Equal(0, made[0].HandlerCount("watch_response"));
    }

    [Fact]
    public void From_the_menus_cast_button_to_a_watched_board_that_the_server_refuses()
    {
        // Has to follow the constructor's placeholder registration, since this test needs a board
        // that sends add_watcher and reacts to the refusal.
        Gorvane.board.GorvaneSceneLayout.Register();
        // The board's notices on the scene's own popups, as in the program.
        DulmaBehaviour.presenter = new ScenePresenter();
        rig.init.returningPlayer();
        rig.init.loadMenu();
        rig.click("CastButton");
        Assert.True(rig.pump(() => Scenes.currentSceneName == CastScene.SCENE_NAME && watchShown));
        join("1815");
        // The refusal is sent only after this frame has arrived, so the board is already waiting
        // for the answer. Code "1815" must show up here as room 815.
        var watcher = server.WaitForFrameNamed("add_watcher", Waits.Long);
        Assert.NotNull(watcher);
        Assert.Contains("\"to_room_id\":815", watcher!.Text);

        server.Send("{\"name\":\"watch_response\",\"message\":{\"errorCode\":17}}");
        Assert.True(rig.pump(() => OnlineRig.popupText == "Invalid code or the game room does not exist"));
        rig.pressPopup(0);
        Assert.True(rig.pump(() => Scenes.currentSceneName == InitScene.SCENE_NAME));
        Assert.Null(rig.model.watchConnection);
        Assert.True(server.WaitUntil(x => x.OpenConnectionCount == 0, Waits.Long));
    }
}
