using Gorvane.engine;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

/// <summary>The options of a local game, with the defaults of a plain game.</summary>
public sealed record GameOptions
{
    public bool passAndPlay { get; init; }
    public bool bluetooth { get; init; }
    public int players { get; init; } = 2;
    public int robots { get; init; }
    public int startMoney { get; init; } = 1500;
    public bool rentInJail { get; init; }
    public bool freeParking { get; init; }
    public bool prebought { get; init; }
    public bool fast { get; init; }
    public bool speedDice { get; init; }
    public bool auction { get; init; }
    public bool strategy { get; init; }
    public int capitalWin { get; init; }
    public int rentalWin { get; init; }
    public bool teams { get; init; }
    public string map { get; init; } = "regular";
    public int[] robotLevels { get; init; } = new int[7];
    public int seed { get; init; } = 1;
}

/// <summary>One command as the routing delivered it.</summary>
public sealed record Sent(long ms, string to, string name, int timeout, string json, Message message)
{
    public override string ToString() => $"{ms} {to} {name} {timeout} {json}";
}

/// <summary>
/// A local engine without a screen: virtual scheduler, seeded randomness, a recording local client that
/// applies each command after its timeout, and a transcript of every command the routing delivers.
/// </summary>
public sealed class EngineHarness : ICommandSink, ICommandTap
{
    public readonly VirtualScheduler scheduler = new();
    public readonly SchedulerEngineTimers timers;
    public readonly StandaloneEngineHost host = new EnglishHost();
    public readonly FakeLinkPeers? link;
    public readonly List<Sent> transcript = new();
    public readonly List<string> traces = new();
    public readonly List<int> handOvers = new();
    public SinglePlayerController engine { get; private set; } = null!;

    /// <summary>Runs when the local client applies a command (its timeout after it was sent).</summary>
    public Action<string, Message>? onLocal;

    /// <summary>Runs when a robot seat receives a command, as the robot player would.</summary>
    public Action<int, string, Message?>? onRobot;

    private readonly DateTime t0;

    public EngineHarness(GameOptions o, Func<EngineHarness, SinglePlayerController>? make = null, IEnumerable<KeyValuePair<int, IBTDeviceInfo>>? devices = null)
    {
        t0 = scheduler.NowUtc;
        timers = new SchedulerEngineTimers(scheduler, t => traces.Add(t));
        host.gameType = o.map;
        if (o.bluetooth) host.bluetoothManager = link = new FakeLinkPeers();
        SinglePlayerServer.robotLevels = o.robotLevels;
        SinglePlayerServer.soloPlayerName = "Ann";
        SinglePlayerServer.playerNames = null;
        Options = o;
        engine = make != null ? make(this) : new ScriptableController(this, o);
        if (o.bluetooth && devices != null) engine.setBluetoothPlayers(devices);
        if (o.passAndPlay) engine.passClientHandler = id => handOvers.Add(id);
    }

    public GameOptions Options { get; }

    public EngineContext context => new()
    {
        host = host,
        timers = timers,
        random = new SeededEngineRandom(Options.seed),
        clock = scheduler.Clock,
        trace = t => traces.Add(t),
        console = _ => { },
        tap = this,
    };

    public long now => (long)(scheduler.NowUtc - t0).TotalMilliseconds;

    public void onDeliver(string recipient, string name, Message message)
        => transcript.Add(new Sent(now, recipient, name, message.timeout, WrapSerializer.Serialize(message), message));

    public void handleAsyncCommand(string name, Message message)
        => scheduler.Schedule(message.timeout, () => onLocal?.Invoke(name, message));

    public void start() => engine.startGame();

    public void advance(double ms) => scheduler.AdvanceBy(ms);

    public IEnumerable<Sent> named(string name) => transcript.Where(s => s.name == name);

    /// <summary>What the local client was sent under this name.</summary>
    public IEnumerable<Sent> local(string name) => transcript.Where(s => s.name == name && s.to == "local");

    public string[] lines(Func<Sent, bool>? where = null) => transcript.Where(where ?? (_ => true)).Select(s => s.ToString()).ToArray();

    public void request(int seat, string name, OutPacketMessage? body = null) => engine.handleCommand(seat, name, body);

    public PlrData data(int seat) => engine.getPlrData(seat)!;

    public void clear() => transcript.Clear();
}

/// <summary>The engine with its robot seats handed to the harness.</summary>
public class ScriptableController : SinglePlayerController
{
    private readonly EngineHarness h;

    public ScriptableController(EngineHarness h, GameOptions o)
        : base(h.context, o.passAndPlay, o.bluetooth, h, o.players, o.robots, o.startMoney, o.rentInJail, o.freeParking,
            o.prebought, o.fast, o.speedDice, o.auction, o.strategy, o.capitalWin, o.rentalWin, o.teams)
    {
        this.h = h;
    }

    public override void handleCommandToRobot(int id, string name, Message? data) => h.onRobot?.Invoke(id, name, data);
}

/// <summary>The host's link to its guests, recording what each guest is sent.</summary>
public sealed class FakeLinkPeers : IBluetoothPeers
{
    public readonly List<(int to, string name)> sent = new();
    public int[] guests = Array.Empty<int>();

    public void sendToParticipants(string cmdName, Message msg)
    {
        foreach (var g in guests) sent.Add((g, cmdName));
    }

    public void sendToOtherParticipants(int excludClientID, string cmdName, Message msg)
    {
        foreach (var g in guests)
            if (g != excludClientID) sent.Add((g, cmdName));
    }

    public void sendTo(int clientID, string cmdName, Message msg)
    {
        if (guests.Contains(clientID)) sent.Add((clientID, cmdName));
    }
}

public sealed record TestDevice(string name, string pawnID = "", string diceID = "") : IBTDeviceInfo;

/// <summary>
/// A scripted table: whoever holds the device (or a robot seat) rolls, buys what it can pay for, builds
/// while it keeps a reserve, and ends its turn; it gives up when it cannot end in the black.
/// </summary>
public sealed class AlwaysBuyScript
{
    private readonly EngineHarness h;
    public int reserve = 150;
    public bool build = true;
    public int requests;

    public AlwaysBuyScript(EngineHarness h)
    {
        this.h = h;
        h.onLocal = (name, msg) => act(h.engine.self?.id ?? h.engine.currentPlayerID, name, msg);
        // a robot seat answers later, as the robot player does, never on the stack that delivered the command
        h.onRobot = (id, name, msg) => h.scheduler.Schedule((msg?.timeout ?? 0) + 500, () => act(id, name, msg));
    }

    private void send(int seat, string name, OutPacketMessage? body = null)
    {
        requests++;
        h.engine.handleCommand(seat, name, body);
    }

    private void act(int seat, string name, Message? msg)
    {
        var e = h.engine;
        var data = e.getPlrData(seat);
        if (data == null || data.bancrpted) return;
        switch (name)
        {
            case "current_player_turn" when msg is CurrentPlayerCmd c && c.currentPlayerID == seat && c.enableRoll:
                send(seat, "roll_dices_request");
                break;
            case "choose_dice_please" when e.currentPlayerID == seat:
                send(seat, "choose_dice", new ChooseDiceRequestCmd { diceIndex = 3 });
                break;
            case "buy_auction_please" when msg is BuyAuctionCmd b && e.currentPlayerID == seat:
                var land = e.getLandByID(e.getPropertyNameByIndex(b.landID));
                if (land != null && data.money >= 2 * land.mortage) send(seat, "buy_land");
                else send(seat, "give_land", new GiveLandRequestCmd { landID = b.landID });
                break;
            case "finish_round_please" when msg is FinishTurnCmd f && e.currentPlayerID == seat:
                if (f.canEnd && build)
                {
                    foreach (var l in e.getPlayOptions(seat).buildOnLands ?? new List<string>())
                    {
                        var card = e.getLandByID(e.getPropertyNameByIndex(int.Parse(l.Substring(4))))!;
                        if (data.money >= e.buildPrice(card) + reserve)
                            send(seat, "build", new BuildRequestCmd { landID = int.Parse(l.Substring(4)) });
                    }
                }
                send(seat, "complete_round", new CompleteRoundRequestCmd(f.canEnd));
                break;
        }
    }
}

/// <summary>A host whose texts are the English keys, whatever language another test loaded.</summary>
public sealed class EnglishHost : StandaloneEngineHost
{
    public override string localise(string key) => key;
}
