using System.Text;
using Gorvane.board;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.protocol;
using Gorvane.Tests.Client;
using Gorvane.Tests.Link;

namespace Gorvane.Tests.Board;

/// <summary>Records every popup and sound the board shows, and answers the popup that waits.</summary>
public sealed class BoardPresenter : IClientPresenter
{
    public sealed record Shown(string text, string[] buttons, Action<int>? callback);

    public readonly List<Shown> popups = new();
    public readonly List<string> sounds = new();
    public int hides;

    public string? last => popups.Count > 0 ? popups[^1].text : null;
    public IEnumerable<string> texts => popups.Select(p => p.text);

    public void ShowPopup(string text) => popups.Add(new Shown(text, new[] { "OK" }, null));
    public void ShowPopup(string text, Action<int>? callback) => popups.Add(new Shown(text, new[] { "OK" }, callback));
    public void ShowPopup(string text, string buttonText, Action<int>? callback) => popups.Add(new Shown(text, new[] { buttonText }, callback));

    public void ShowPopup(string text, string button1Text, string button2Text, Action<int> callback)
        => popups.Add(new Shown(text, new[] { button1Text, button2Text }, callback));

    public void HidePopup() => hides++;
    public void ShowModalMessage(string text) => popups.Add(new Shown(text, Array.Empty<string>(), null));
    public void hideModalPopup() { }
    public void ShowTournamentOver(TourPlayerCmd[] allPlayers) { }
    public void PlaySound(string soundID) => sounds.Add(soundID);
    public void EnableButton(string objectName) { }

    /// <summary>Presses a button of the last popup, as the player does.</summary>
    public void answer(int button)
    {
        var p = popups.LastOrDefault() ?? throw new InvalidOperationException("no popup shown");
        (p.callback ?? throw new InvalidOperationException("the popup \"" + p.text + "\" waits for nothing"))(button);
    }
}

/// <summary>
/// A game-server connection without a socket: records what is sent and delivers frames to the
/// registered handlers as the listener thread would.
/// </summary>
public sealed class FakeGameConnection : GameSocketClient
{
    public sealed record Sent(string cmdName, string frame);

    public readonly List<Sent> sent = new();

    public FakeGameConnection(IScheduler scheduler) : base("127.0.0.1", 1, scheduler)
    {
        isConnected = true;
    }

    public override void SendPacket(byte[] packetBytes, string cmdName)
    {
        lock (sent) sent.Add(new Sent(cmdName, Encoding.UTF8.GetString(packetBytes)));
    }

    public IEnumerable<string> names { get { lock (sent) return sent.Select(s => s.cmdName).ToList(); } }

    /// <summary>Delivers a frame of the game server (the JSON envelope) to the handlers of its name.</summary>
    public void receive(string frame) => OnPacketReceived(Encoding.UTF8.GetBytes(frame), connectionGeneration);

    /// <summary>Delivers a game command for a room inside the "game" envelope, as the game server frames it.</summary>
    public void receiveGame(string name, Message body, int roomID)
    {
        var json = WrapSerializer.Serialize(body);
        var withRoom = "{\"targetRoomID\":" + roomID + (json.Length > 2 ? "," : "") + json[1..];
        receive("{\"name\":\"game\",\"message\":{\"name\":\"" + name + "\",\"message\":" + withRoom + "},\"to_room_id\":0}");
    }
}

/// <summary>
/// The board scene without a window: fresh client singletons, the frame loop and every timer on one
/// virtual clock, a recording presenter, a temporary preference store and the real rules engine with
/// a seeded random source. Load the scene with its parameters, then step frames and time by hand.
/// One harness per test; it restores the process-wide state when disposed.
/// The client state (<c>ModelLocator</c>, the command handler, scene parameters, the view counter) is one
/// per process, so a harness is one seat: a link host here with bare guest links that the test drives,
/// or a guest here with a bare host link. A board host and a board guest together run as two processes.
/// </summary>
public sealed class BoardHarness : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly BoardPresenter shown = new();
    private readonly TempPreferences prefs = new();

    /// <summary>Every command the handler applied, in order (dropped ones are not here).</summary>
    public readonly List<(string name, Message? message)> applied = new();

    private LinkRig? linkRig;

    public BoardHarness(int seed = 1)
    {
        // Every singleton back to a fresh process's, the game's timers on this host's virtual clock;
        // then the board's seams: the clock, the presenter and the engine's dice.
        Singletons.resetAll(host.Scheduler);
        FrontEndFixture.install();
        Utils.clock = host.Scheduler.Clock;
        DulmaBehaviour.presenter = shown;
        GorvaneScene.engineRandom = new SeededEngineRandom(seed);
        GorvaneScene.engineClock = host.Scheduler.Clock;
        GorvaneSceneLayout.Register();
        CommandHandler.getInstance().applied += (n, m) => applied.Add((n, m));
    }

    public ModelLocator model => ModelLocator.getInstance();
    public CommandHandler handler => CommandHandler.getInstance();
    public GorvaneScene scene { get; private set; } = null!;

    // ---- parameters of the set-up screens ----

    /// <summary>A solo game against robots of the given levels.</summary>
    public static Dictionary<string, string> solo(string robotLevels = "2|2|2", int startMoney = 1500) => new()
    {
        ["isSinglePlayer"] = "true", ["isRobots"] = "true", ["robotLevels"] = robotLevels,
        ["numPlayers"] = (robotLevels.Split('|').Length + 1).ToString(), ["startMoney"] = startMoney.ToString(),
        ["playerName"] = "Ana",
    };

    public static Dictionary<string, string> passAndPlay(int people, int robots = 0) => new()
    {
        ["isSinglePlayer"] = "true", ["numPlayers"] = (people + robots).ToString(), ["ptpAddRobots"] = robots.ToString(),
        ["startMoney"] = "1500",
    };

    public static Dictionary<string, string> online(int roomID, bool watch = false) => watch
        ? new() { ["isWatch"] = "true" }
        : new() { ["roomID"] = roomID.ToString() };

    public static Dictionary<string, string> link(bool host, int addRobots = 0) => new()
    {
        ["isBluetoothGame"] = "true", ["iHost"] = host ? "true" : "false", ["btAddRobots"] = addRobots.ToString(),
        ["startMoney"] = "1500", ["playerName"] = "Host",
    };

    // ---- loading and time ----

    /// <summary>Loads the board by its scene name with the parameters, as a set-up screen does, and runs its start.</summary>
    public GorvaneScene load(Dictionary<string, string> parameters)
    {
        Scenes.Load(GorvaneScene.SCENE_NAME, parameters);
        Scenes.processPendingLoad();
        host.Step();
        scene = GameObject.Find("/Scripts")!.GetComponent<GorvaneScene>()!;
        return scene;
    }

    public void frames(int n = 1) => host.Step(n);

    /// <summary>Lets virtual time pass, frame by frame (timers fire on the way).</summary>
    public void advance(double seconds) => host.Advance(seconds);

    public bool stepUntil(Func<bool> condition, int maxFrames = 10000) => host.StepUntil(condition, maxFrames);

    /// <summary>The scene the board asked for, with its parameters, once asked (not yet loaded); null when none within the time.</summary>
    public (string name, Dictionary<string, string>? parameters)? sceneRequested(double withinSeconds = 5)
    {
        var frameCap = (int)Math.Ceiling(withinSeconds / host.FrameSeconds) + 1;
        for (var i = 0; i < frameCap && Scenes.pendingScene == ""; i++) host.Step();
        return Scenes.pendingScene == "" ? null : (Scenes.pendingScene, Scenes.getSceneParameters());
    }

    public void pressKey(Key key)
    {
        InputSystem.Current.ReportKey(key, true);
        host.Step();
        InputSystem.Current.ReportKey(key, false);
        host.Step();
    }

    /// <summary>Clicks a UI object by its path, as a player's press and release.</summary>
    public void click(string path) => host.Click(path);

    /// <summary>Presses and releases the pointer on a 3D object by name, through the main camera's picking.</summary>
    /// <remarks>The mouse reaches both the interface's events and the input state the 3D buttons read.</remarks>
    public void clickCollider(string name)
    {
        // A player aims at the board once the intro flight has brought the camera there.
        (model.view as GorvaneScene)?.introFlight?.skip();
        var at = screenPointOf(name);
        var input = InputSystem.Current;
        input.ReportPointer(at);
        host.MovePointer(at);
        input.ReportButton(MouseButton.Left, true);
        host.PointerDown();
        input.ReportButton(MouseButton.Left, false);
        host.PointerUp();
    }

    /// <summary>The screen point where the main camera sees the named object's centre.</summary>
    public static System.Numerics.Vector2 screenPointOf(string name)
    {
        var go = GameObject.FindIncludingInactive(name) ?? throw new InvalidOperationException("no object named " + name);
        var cam = Gorvane.Platform.Render.Camera.Main ?? throw new InvalidOperationException("no main camera");
        var p = cam.WorldToScreenPoint(go.Transform.Position);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    // ---- outside systems ----

    /// <summary>Puts a fake game-server connection into the client state (as the lobby would have).</summary>
    public FakeGameConnection connect()
    {
        var c = new FakeGameConnection(host.Scheduler);
        model.connection = c;
        return c;
    }

    public FakeGameConnection watch(int roomID)
    {
        var c = new FakeGameConnection(host.Scheduler);
        model.watchConnection = c;
        model.roomID = roomID;
        return c;
    }

    /// <summary>
    /// An in-memory link: this process is the host (its link in the client state) with guests that
    /// joined, or a guest joined to a bare host link that the test drives.
    /// </summary>
    public LinkRig linkAsHost(params int[] guestIDs)
    {
        var rig = linkRig = new LinkRig();
        DulmaBehaviour.presenter = shown;
        model.bluetoothManager = rig.Host;
        foreach (var id in guestIDs) rig.AddJoinedGuest("guest-" + id, id, "G" + id);
        return rig;
    }

    public (LinkRig rig, LinkRig.Guest guest) linkAsGuest(int guestID)
    {
        var rig = linkRig = new LinkRig();
        DulmaBehaviour.presenter = shown;
        var g = rig.AddJoinedGuest("guest-" + guestID, guestID, "G" + guestID);
        model.bluetoothManager = g.Link;
        return (rig, g);
    }

    /// <summary>Runs link frames of the test's own peers (the scene pumps its link itself).</summary>
    public void linkFrames(int n = 1)
    {
        if (linkRig == null) return;
        for (var i = 0; i < n; i++)
        {
            if (!ReferenceEquals(model.bluetoothManager, linkRig.Host)) linkRig.Host.update();
            foreach (var g in linkRig.Guests)
                if (!ReferenceEquals(model.bluetoothManager, g.Link)) g.Link.update();
            host.Step();
        }
    }

    // ---- reading ----

    public static string trace => Utils.traceTexts;
    public static IEnumerable<string> traceLines => Utils.traceTexts.Split('\n');
    /// <summary>The stored text of a key; "" when absent.</summary>
    public string stored(string key) => model.GetString(key, "");
    public bool isStored(string key) => Gorvane.Platform.Storage.Preferences.Shared.HasKey(key);
    public IEnumerable<string> appliedNames => applied.Select(a => a.name);

    /// <summary>Lines that say a command was dropped or failed.</summary>
    public static IEnumerable<string> drops
        => traceLines.Where(l => l.Contains("stopping cmd") || l.Contains("stopping lobby cmd") || l.Contains(" failed: "));

    public void Dispose()
    {
        host.Dispose();
        Singletons.resetAll();
        Utils.clock = new SystemClock();
        prefs.Dispose();
    }
}
