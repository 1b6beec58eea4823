/*
 * Checks what each way out of a board leaves behind: the stored game, the popup, the command to
 * the server and the next scene. A test loads a scene for one kind of game (solo, pass-and-play,
 * online, watched or link), leaves it by a key, a button handler or a dropped link, and reads the
 * result from the harness. Popups are recorded rather than shown, so a test must answer them
 * before the exit goes on. Each kind of local or hosted game has its own storage key, and several
 * tests make sure that the wrong one is not touched.
 */
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Input;
using Gorvane.protocol;

namespace Gorvane.Tests.Board;

public class ExitTests
{
    private const string Leave = "Are you sure you want to leave the table ?";

    /// <summary>A link host whose one guest is ready, so its game runs.</summary>
    private static GorvaneScene runningHost(BoardHarness h)
    {
        // The guest has to be linked before the scene loads, since its ready message is what lets
        // the game start. The assertion below stops a test here if the game never runs, so that a
        // missing save is not blamed on the way out.
        var rig = h.linkAsHost(10001);
        var scene = h.load(BoardHarness.link(true));
        rig.Guests[0].Link.sendToServer(BluetoothGameReady.name, new BluetoothGameReady());
        h.linkFrames(4);
        Assert.True(h.stepUntil(() => scene.gameStarted, 300));
        return scene;
    }

    /// <summary>
    /// Fails on the null value when no scene is requested within the given seconds. Every exit
    /// checked here must also ask the next scene for ads.
    /// </summary>
    private static void assertReturnsTo(BoardHarness h, string scene, double withinSeconds = 0.2)
    {
        var (name, parameters) = h.sceneRequested(withinSeconds)!.Value;
        Assert.Equal(scene, name);
        Assert.Equal("true", parameters!["showAds"]);
    }

    [Theory]
    [InlineData(false, GorvaneScene.SAVED_GAME)]
    [InlineData(true, GorvaneScene.SAVED_PASS_GAME)]
    public void Leaving_a_running_local_game_asks_then_saves_it_and_goes_to_the_first_scene(bool passAndPlay, string key)
    {
        using var h = new BoardHarness();
        var scene = h.load(passAndPlay ? BoardHarness.passAndPlay(2) : BoardHarness.solo());
        h.advance(3);
        h.pressKey(Key.Escape);
        Assert.Equal(Leave + " The game will be saved!", h.shown.last);
        Assert.Equal(new[] { "Yes", "No" }, h.shown.popups.Last().buttons);
        // Answers are indexes into the buttons: 1 is No and must store nothing, 0 is Yes. The same
        // popup is answered twice, without a second press of Escape.
        h.shown.answer(1);
        Assert.False(h.isStored(key));
        h.shown.answer(0);
        // More than three characters counts as a real saved game; the content itself is not
        // compared.
        Assert.True(h.stored(key).Length > 3);
        Assert.Equal(0, EasyTimer.CurrentViewIndex);
        Assert.True(scene._singlePlayerController!.hasLeft);
        assertReturnsTo(h, "InitScene");
    }

    // How the tutorial's table is left: Escape and yes while running, the save button, or after its game over.
    [Theory]
    [InlineData("escape")]
    [InlineData("save button")]
    [InlineData("game over")]
    public void The_tutorial_never_writes_the_players_saved_solo_game(string how)
    {
        using var h = new BoardHarness();
        // Planted before the scene loads, so that both a save and a clear by the tutorial would
        // change this text.
        h.model.SetString(GorvaneScene.SAVED_GAME, "the player's game");
        var scene = h.load(Gorvane.offline.RulesScene.tutorialParameters());
        h.advance(3);
        switch (how)
        {
            case "escape":
                h.pressKey(Key.Escape);
                // The question carries no promise of a save, unlike the one for a solo game.
                Assert.Equal(Leave, h.shown.last);
                h.shown.answer(0);
                assertReturnsTo(h, "InitScene");
                break;
            case "save button":
                scene.onSaveClick();
                Assert.Empty(h.shown.popups);
                break;
            default:
                // In a solo game this same path clears the save, so the tutorial must be told
                // apart from it even after game over.
                scene.gameOver = true;
                scene.onClose();
                break;
        }
        Assert.Equal("the player's game", h.stored(GorvaneScene.SAVED_GAME));
        Assert.False(h.isStored(GorvaneScene.SAVED_PASS_GAME));
    }

    [Fact]
    public void Leaving_a_finished_solo_game_needs_no_question_and_clears_the_save()
    {
        using var h = new BoardHarness();
        var scene = h.load(BoardHarness.solo());
        // The old save is planted after loading, so the scene has not read it and only the exit
        // can clear it.
        h.model.SetString(GorvaneScene.SAVED_GAME, "an older game");
        scene.gameOver = true;
        scene.onClose();
        Assert.Empty(h.shown.popups);
        Assert.Equal("", h.stored(GorvaneScene.SAVED_GAME));
        assertReturnsTo(h, "InitScene");
    }

    /// <summary>
    /// With two seats, leaving hands the game to the other player, so the question warns of the
    /// loss; with three it only asks.
    /// </summary>
    [Theory]
    [InlineData(2, Leave + " You will lose the game!")]
    [InlineData(3, Leave)]
    public void Leaving_a_running_online_game_asks_and_tells_the_server(int seats, string question)
    {
        using var h = new BoardHarness();
        var c = h.connect();
        // ScreenHandover holds this outside the scene, so the exit has to reset it to 0 or the
        // lobby would still find room 77 pending.
        ScreenHandover.lobbyPendingJoinedRoomID = 77;
        var scene = h.load(BoardHarness.online(77));
        // Bare seats are enough here, because the question depends on how many players there are.
        scene.players = Enumerable.Range(0, seats).Select(i => new PlayerVO { playerID = i }).ToList();
        scene.onClose();
        Assert.Equal(question, h.shown.last);
        h.shown.answer(0);
        var leave = c.sent.Last();
        Assert.Equal("leave", leave.cmdName);
        // The room left is named inside the message, while the outer to_room_id is 0. The whole
        // frame is compared, so a change in field order fails too.
        Assert.Equal("{\"name\":\"leave\",\"message\":{\"to_room_id\":77},\"to_room_id\":0}", leave.frame);
        Assert.Equal(0, ScreenHandover.lobbyPendingJoinedRoomID);
        assertReturnsTo(h, GorvaneScene.LOBBY_SCENE);
    }

    /// <summary>
    /// A watcher has no seat to give up, so there is no question and neither connection may carry a
    /// leave. The main connection is opened as well, to prove that the command does not go out
    /// there instead. The way back is the first scene, not the lobby.
    /// </summary>
    [Fact]
    public void Leaving_a_watched_game_closes_the_watch_connection_and_sends_no_leave()
    {
        using var h = new BoardHarness();
        var main = h.connect();
        var watch = h.watch(55);
        var scene = h.load(BoardHarness.online(0, watch: true));
        scene.onClose();
        Assert.Empty(h.shown.popups);
        Assert.Null(h.model.watchConnection);
        Assert.Equal(0, watch.HandlerCount("game"));
        Assert.DoesNotContain("leave", watch.names.Concat(main.names));
        assertReturnsTo(h, "InitScene");
    }

    [Fact]
    public void Online_leaving_without_a_connection_warns_and_leaves_anyway()
    {
        using var h = new BoardHarness();
        h.connect();
        var scene = h.load(BoardHarness.online(77));
        // The connection goes away only after loading, as in a loss during play. Setting gameOver
        // skips the question, so onClose reaches the leave command at once.
        h.model.connection = null;
        scene.gameOver = true;
        scene.onClose();
        Assert.Contains("[WARNING] leave::unable to send leave - no connection", BoardHarness.trace);
        assertReturnsTo(h, GorvaneScene.LOBBY_SCENE);
    }

    /// <summary>
    /// The expected text only selects the case: "saved" asks for a stored game of more than three
    /// characters, the other row for a cleared one.
    /// </summary>
    [Theory]
    [InlineData(false, "saved")]
    [InlineData(true, "")]
    public void The_link_host_keeps_its_hosted_game_when_it_leaves_and_clears_it_after_game_over(bool over, string expected)
    {
        using var h = new BoardHarness();
        var scene = runningHost(h);
        scene.gameOver = over;
        scene.exitBluetooth();
        Assert.Equal(expected == "saved", h.stored(GorvaneScene.SAVED_BT_GAME).Length > 3);
        if (expected == "") Assert.Equal("", h.stored(GorvaneScene.SAVED_BT_GAME));
        // The link game returns two seconds later.
        Assert.Null(h.sceneRequested(1.9));
        assertReturnsTo(h, "InitScene", 0.3);
    }

    /// <summary>
    /// The key belongs to games hosted on this machine. Both rows matter, because a host would
    /// overwrite the save in the first and clear it in the second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_guest_never_touches_the_hosted_game_save(bool over)
    {
        using var h = new BoardHarness();
        h.linkAsGuest(10001);
        h.model.SetString(GorvaneScene.SAVED_BT_GAME, "this machine's hosted game");
        var scene = h.load(BoardHarness.link(false));
        scene.gameOver = over;
        scene.exitBluetooth();
        Assert.Equal("this machine's hosted game", h.stored(GorvaneScene.SAVED_BT_GAME));
    }

    /// <summary>
    /// Each row gives a name, the scene parameters, whether the game is over, and the one key that
    /// must hold a save. An empty key means that no slot may be filled.
    /// </summary>
    public static IEnumerable<object[]> SaveRows() => new[]
    {
        new object[] { "solo", BoardHarness.solo(), false, GorvaneScene.SAVED_GAME },
        new object[] { "pass-and-play", BoardHarness.passAndPlay(2), false, GorvaneScene.SAVED_PASS_GAME },
        new object[] { "solo after game over", BoardHarness.solo(), true, "" },
        new object[] { "link guest", BoardHarness.link(false), false, "" },
    };

    [Theory]
    [MemberData(nameof(SaveRows))]
    public void The_save_button_stores_a_running_local_game_only(string row, Dictionary<string, string> parameters, bool over, string key)
    {
        using var h = new BoardHarness();
        // The guest link must exist before its scene is loaded.
        if (row == "link guest") h.linkAsGuest(10001);
        var scene = h.load(parameters);
        h.advance(2);
        scene.gameOver = over;
        scene.onSaveClick();
        // All three slots are checked, so a save under the wrong key fails as well as a missing
        // one. The message must appear exactly when a slot was filled.
        foreach (var k in new[] { GorvaneScene.SAVED_GAME, GorvaneScene.SAVED_PASS_GAME, GorvaneScene.SAVED_BT_GAME })
            Assert.Equal(k == key, h.stored(k).Length > 3);
        Assert.Equal(key == "" ? Array.Empty<string>() : new[] { "The game was saved!" }, h.shown.texts);
    }

    [Fact]
    public void A_dropped_link_on_the_host_saves_and_says_so()
    {
        using var h = new BoardHarness();
        var scene = runningHost(h);
        scene.onLinkDropped();
        Assert.True(h.stored(GorvaneScene.SAVED_BT_GAME).Length > 3);
        Assert.Equal("Bluetooth connection dropped. The game was saved", h.shown.last);
        h.shown.answer(0);
        // The scene changes as soon as the popup is answered, without the two seconds that
        // exitBluetooth waits.
        assertReturnsTo(h, "InitScene");
    }

    [Fact]
    public void A_dropped_link_after_game_over_shows_nothing_and_stores_no_finished_game()
    {
        using var h = new BoardHarness();
        var scene = runningHost(h);
        scene.gameOver = true;
        scene.onLinkDropped();
        Assert.Empty(h.shown.popups);
        Assert.Equal("", h.stored(GorvaneScene.SAVED_BT_GAME));
    }

    /// <summary>
    /// Only the host stores the hosted game, so the guest gets a different text and its slot must
    /// stay unused.
    /// </summary>
    [Fact]
    public void A_guests_dropped_link_popup_does_not_claim_a_save()
    {
        using var h = new BoardHarness();
        h.linkAsGuest(10001);
        var scene = h.load(BoardHarness.link(false));
        scene.onLinkDropped();
        Assert.Equal(GorvaneScene.LINK_DROPPED_GUEST, h.shown.last);
        Assert.False(h.isStored(GorvaneScene.SAVED_BT_GAME));
    }

    [Fact]
    public void The_link_drop_reaches_the_scene_through_the_links_own_callback()
    {
        using var h = new BoardHarness();
        h.linkAsGuest(10001);
        h.load(BoardHarness.link(false));
        Assert.NotNull(h.model.bluetoothManager.onGameCommand);
        // Invokes the callback that loading the scene put on the link manager, so this covers the
        // wiring that the tests calling onLinkDropped directly skip.
        h.model.bluetoothManager.onDisconnect!();
        Assert.Equal(GorvaneScene.LINK_DROPPED_GUEST, h.shown.last);
    }

    /// <summary>
    /// The connection outlives the scene. A handler left on it would keep serving the old board and
    /// would be doubled by the next one, which is why the count after a second load must be 1.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_takes_its_handlers_off_the_connection()
    {
        using var h = new BoardHarness();
        var c = h.connect();
        var scene = h.load(BoardHarness.online(77));
        scene.OnSceneExit();
        Assert.Equal(0, c.HandlerCount("game"));
        Assert.Equal(0, c.HandlerCount("friendship_invite"));
        Assert.Equal(0, c.HandlerCount("friendship_answer"));
        // A second game registers them once again, not twice.
        h.load(BoardHarness.online(77));
        Assert.Equal(1, c.HandlerCount("friendship_invite"));
    }
}
