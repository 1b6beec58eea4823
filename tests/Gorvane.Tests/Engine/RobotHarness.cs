using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

/// <summary>The real robot player, with every request it sends recorded (and carried out unless told not to).</summary>
public sealed class RecordingRobotController : SinglePlayerController
{
    private readonly EngineHarness h;
    public readonly List<(long ms, int id, string name, OutPacketMessage? body)> sent = new();
    public bool forward = true;

    public RecordingRobotController(EngineHarness h, GameOptions o)
        : base(h.context, o.passAndPlay, o.bluetooth, h, o.players, o.robots, o.startMoney, o.rentInJail, o.freeParking,
            o.prebought, o.fast, o.speedDice, o.auction, o.strategy, o.capitalWin, o.rentalWin, o.teams)
    {
        this.h = h;
    }

    protected internal override void robotSend(int id, string name, OutPacketMessage? body = null)
    {
        sent.Add((h.now, id, name, body));
        if (forward) base.robotSend(id, name, body);
    }

    public IEnumerable<T> bodies<T>(string name) where T : OutPacketMessage
        => sent.Where(s => s.name == name).Select(s => (T)s.body!);

    public string[] names => sent.Select(s => s.name).ToArray();
}

/// <summary>Engines whose robot seats are played by the robot player itself.</summary>
public static class RobotHarness
{
    /// <summary>A harness with the real robot player at every robot seat.</summary>
    public static EngineHarness create(GameOptions o, IEnumerable<KeyValuePair<int, IBTDeviceInfo>>? devices = null)
        => new(o, h => new RecordingRobotController(h, h.Options), devices);

    public static RecordingRobotController robot(this EngineHarness h) => (RecordingRobotController)h.engine;

    /// <summary>A pass-and-play table of robots only (they are all of the top level).</summary>
    public static GameOptions robotsOnly(int seats, string map, int seed) =>
        new() { passAndPlay = true, players = seats, robots = seats, map = map, seed = seed };

    public static EngineHarness playToEnd(GameOptions o, TimeSpan cap)
    {
        var h = create(o);
        h.start();
        h.scheduler.RunUntilIdle(cap);
        return h;
    }

    /// <summary>Gives the named cards to a seat (0: the bank).</summary>
    public static void own(this SinglePlayerController e, int seat, params string[] ids)
    {
        foreach (var id in ids) e.getLandByID(id)!.ownerID = seat;
    }

    public static ServerProperty land(this SinglePlayerController e, string id) => e.getLandByID(id)!;

    public static int sq(this SinglePlayerController e, string id) => e.getPropertyIndexByName(id);
}

/// <summary>
/// The local human of a solo game, by script: plays as <see cref="AlwaysBuyScript"/> and also drops out of
/// auctions, spins the wheel, declines the roulette and refuses the robots' offers.
/// </summary>
public sealed class ScriptedHuman
{
    public int offers;

    public ScriptedHuman(EngineHarness h)
    {
        _ = new AlwaysBuyScript(h);
        var basic = h.onLocal!;
        h.onLocal = (name, msg) =>
        {
            basic(name, msg);
            var me = h.engine.self?.id ?? 0;
            switch (name)
            {
                case "player_bid" when msg is PlayerBidCmd b && b.currentBidderID == me:
                    h.request(me, "give_land", new GiveLandRequestCmd(b.landID));
                    break;
                case "wheel_please":
                    h.request(me, "wheel", new WheelRequest(50));
                    break;
                case "shoot_please":
                    h.request(me, "shoot", new ShootRequest(false, "000000"));
                    break;
                case "offer" when msg is OfferCmd o && o.toPlayer == me:
                    offers++;
                    h.request(me, "trade_response", new TradeAnswerRequestCmd(false));
                    break;
            }
        };
    }
}
