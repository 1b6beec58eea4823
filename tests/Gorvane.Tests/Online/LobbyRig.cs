using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.Platform.Ui;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Online;

/// <summary>
/// The online rig with the real lobby and room screens, a signed-in player and the loopback game
/// server with its rooms; timers run on the host's virtual time.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    public readonly OnlineRig online = new(realLobby: true);
    public readonly FakeRooms rooms = new();
    public int socketsMade;

    /// <summary>The rig's own log-in key: the game-server log-in enciphers a token with it (the setting has no built-in value).</summary>
    public const string LoginKey = "lobbyrig-0123456789abcdefABCDEF!";

    public LobbyRig(string nickname = "Ana", int id = 51)
    {
        // The online rig's disposal resets the settings again.
        AppSettings.SetOverride(CipherKeys.LOGIN_TOKEN_KEY, LoginKey);
        ScreenHandover.resetForTest();
        EasyTimer.resetForTest(host.Scheduler);
        LoggedLobbyScene.resetForTest(() =>
        {
            Interlocked.Increment(ref socketsMade);
            return new GameSocketClient("127.0.0.1", rooms.Port, host.Scheduler);
        });
        SceneManager.Register(ModelLocator.BOARD_SCENE, _ => new GameObject("Scripts").AddComponent<DulmaBehaviour>());
        // The screens show the English file's texts, as the program does.
        Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
        model.selfPlayerInfo.nickname = nickname;
        model.selfPlayerInfo.id = id;
    }

    public HeadlessHost host => online.host;
    public ModelLocator model => online.model;
    public FakeGameServer server => rooms.Server;

    public T open<T>(string scene, Dictionary<string, string>? parameters = null) where T : Behaviour => online.open<T>(scene, parameters);

    public T script<T>() where T : Behaviour => GameObject.Find("/Scripts")!.GetComponent<T>()!;

    /// <summary>Opens the lobby and waits until it shows the menu on a logged-in connection.</summary>
    public LoggedLobbyScene lobby()
    {
        var l = open<LoggedLobbyScene>(LoggedLobbyScene.SCENE_NAME);
        Assert.True(pump(() => l.state == "logged"), "the lobby did not log in");
        return l;
    }

    /// <summary>Signs in with the form, creates a room of <paramref name="seats"/> from the lobby and waits in it until it shows the room.</summary>
    public WaitingOpenScene signInAndCreateRoom(string user, string password, int seats)
    {
        online.routes.accounts[user] = password;
        online.login();
        online.fill(("UsernameInput", user), ("PasswordInput", password));
        online.click("LoginButton");
        Assert.True(reach(LoggedLobbyScene.SCENE_NAME));
        var lobby = script<LoggedLobbyScene>();
        Assert.True(pump(() => lobby.state == "logged"));

        online.click("CreateRoomButton");
        Assert.True(reach(CreateRoomScene.SCENE_NAME));
        script<CreateRoomScene>().select(seats);
        online.click("CreateButton");
        Assert.True(reach(WaitingOpenScene.SCENE_NAME));
        var waiting = script<WaitingOpenScene>();
        Assert.True(pump(() => waiting.currentTable != null));
        return waiting;
    }

    /// <summary>Frames until the condition holds, each waiting briefly for the socket's threads.</summary>
    public bool pump(Func<bool> condition)
    {
        var end = DateTime.UtcNow + Waits.Long;
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            server.WaitUntil(_ => false, TimeSpan.FromMilliseconds(3));
            step();
        }
        return true;
    }

    /// <summary>Frames until the named scene runs.</summary>
    public bool reach(string scene)
    {
        if (!pump(() => Scenes.currentSceneName == scene && Scenes.pendingScene == "")) return false;
        // The engine swaps the scene in at the start of the next frame.
        host.Step();
        return GameObject.Find("/Scripts") != null;
    }

    public IReadOnlyList<JsonElement> sent(string name)
        => server.FramesNamed(name).Select(f => JsonDocument.Parse(f.Text).RootElement.GetProperty("message").Clone()).ToList();

    public JsonElement lastSent(string name)
    {
        Assert.True(server.WaitUntil(s => s.FramesNamed(name).Count > 0, Waits.Long), "nothing named " + name + " was sent");
        return sent(name)[^1];
    }

    public int count(string name) => server.FramesNamed(name).Count;

    /// <summary>Pushes a command to the client and runs frames until the scene has taken it.</summary>
    public void push(string name, JsonObject body)
    {
        rooms.Push(name, body);
        settle();
    }

    /// <summary>Runs frames for a short while of real time, for answers that should change nothing.</summary>
    public void settle(int frames = 20)
    {
        for (var i = 0; i < frames; i++)
        {
            server.WaitUntil(_ => false, TimeSpan.FromMilliseconds(3));
            step();
        }
    }

    // Virtual seconds pass far faster than the loopback server answers a keep-alive ping: a frame waits for
    // an outstanding pong, or a loaded machine runs out the pong time-out and the lobby drops the connection.
    private void step()
    {
        Waits.Until(() => model.connection is not { pongRunning: true });
        host.Step();
    }

    public static string popupText => OnlineRig.popupText;

    public void Dispose()
    {
        model.logout();
        LoggedLobbyScene.resetForTest();
        online.Dispose();
        rooms.Dispose();
        ScreenHandover.resetForTest();
        EasyTimer.resetForTest(RealScheduler.Instance);
    }
}
