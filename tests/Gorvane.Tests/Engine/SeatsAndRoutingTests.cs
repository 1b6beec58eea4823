/*
 * Checks how the engine seats its players and which recipients each message reaches in solo,
 * pass-and-play and link games. make builds one harness per mode, and the routing tests compare
 * the transcript's recipients with a table of expected ones. Robot seats have negative ids, humans
 * on this device share the single recipient "local", and a linked guest is reached as "bt:" plus
 * its id. The other tests cover names, levels and teams, the hand-over between seats, the opening
 * messages and the separation of two engines.
 */
using Gorvane.engine;
using Gorvane.protocol;

namespace Gorvane.Tests.Engine;

public class SeatsAndRoutingTests
{
    /// <summary>
    /// Keys are seat ids: 9 is the host on this device, 12345 the guest, which the link rows expect
    /// as "bt:12345".
    /// </summary>
    private static readonly KeyValuePair<int, IBTDeviceInfo>[] HostAndGuest =
    {
        new(9, new TestDevice("Host", "pawnH", "diceH")),
        new(12345, new TestDevice("Guest", "pawnG", "diceG")),
    };

    /// <summary>
    /// The player count works differently by mode: three solo players are one human and two robots,
    /// three pass-and-play players include the robot (ids 9, 10, -11), while a link game adds its
    /// robot to the two humans, giving 9, 12345, -1.
    /// </summary>
    private static EngineHarness make(string mode)
    {
        var h = mode switch
        {
            "solo" => new EngineHarness(new GameOptions { players = 3 }),
            "pnp" => new EngineHarness(new GameOptions { passAndPlay = true, players = 3 }),
            "pnp+robot" => new EngineHarness(new GameOptions { passAndPlay = true, players = 3, robots = 1 }),
            "link" => new EngineHarness(new GameOptions { bluetooth = true, players = 2, robots = 1 }, devices: HostAndGuest),
            _ => throw new ArgumentException(mode),
        };
        if (h.link != null) h.link.guests = new[] { 12345 };
        return h;
    }

    /// <summary>
    /// Only two levels are given for three robots, and the third robot ends up with level 2.
    /// </summary>
    [Fact]
    public void Solo_seats_take_ids_names_and_levels()
    {
        var h = new EngineHarness(new GameOptions { players = 4, robotLevels = new[] { 0, 1 } });
        var seats = h.engine.players.Select(p => (p!.id, p.nickname ?? "", p.customData!.robotLevel));
        Assert.Equal(new[] { (9, "Ann", 0), (-1, "Robot 1", 0), (-2, "Robot 2", 1), (-3, "Robot 3", 2) }, seats);
        Assert.Same(h.engine.players[0], h.engine.self);
        var p0 = h.engine.players[0]!;
        Assert.Equal(("", "male", false, "0", 1), (p0.avatar, p0.gender, p0.vip, p0.externalID, p0.rank));
        Assert.Equal(1500, p0.customData!.money);
        // Each seat needs its own data object; a shared one would let one player's money change
        // another's.
        Assert.NotSame(p0.customData, h.engine.players[1]!.customData);
    }

    [Fact]
    public void Pass_and_play_seats_put_the_robots_last()
    {
        // The name list is static, so a value left by another test could replace the "Player n"
        // names expected below.
        SinglePlayerServer.playerNames = null;
        var h = new EngineHarness(new GameOptions { passAndPlay = true, players = 5, robots = 2 });
        // A robot takes the negated id of its position: the fourth seat would be human 12, so it
        // is -12.
        Assert.Equal(new[] { 9, 10, 11, -12, -13 }, h.engine.players.Select(p => p!.id));
        Assert.Equal(new[] { "Player 1", "Player 2", "Player 3", "Player 4", "Player 5" }, h.engine.players.Select(p => p!.nickname));
        Assert.Equal(new[] { 0, 0, 0, 2, 2 }, h.engine.players.Select(p => p!.customData!.robotLevel));
        Assert.Null(h.engine.self);
    }

    /// <summary>
    /// Team mates sit in blocks, not alternately: four and six seats make two teams, eight make
    /// four teams of two. Five seats get team id 0 throughout.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 1, 1, 2, 2 })]
    [InlineData(6, new[] { 1, 1, 1, 2, 2, 2 })]
    [InlineData(8, new[] { 1, 1, 2, 2, 3, 3, 4, 4 })]
    [InlineData(5, new[] { 0, 0, 0, 0, 0 })]
    public void Team_ids_by_seat_number(int seats, int[] teams)
    {
        var h = new EngineHarness(new GameOptions { players = seats, teams = true });
        Assert.Equal(teams, h.engine.players.Select(p => p!.customData!.teamID));
        // a team flag without team ids plays as a game without teams
        Assert.Equal(teams[0] > 0, h.engine.isTeams);
    }

    /// <summary>
    /// The guest's pawn and dice come from its device, but the host's stay empty even though its
    /// device names some.
    /// </summary>
    [Fact]
    public void Link_host_seats_come_from_the_devices()
    {
        var h = make("link");
        Assert.Equal(new[] { 9, 12345, -1 }, h.engine.players.Select(p => p!.id));
        Assert.Equal(new[] { "Host", "Guest", "Robot 1" }, h.engine.players.Select(p => p!.nickname));
        Assert.Equal(("", ""), (h.engine.players[0]!.extras!.pawn, h.engine.players[0]!.extras!.dice));
        Assert.Equal(("pawnG", "diceG"), (h.engine.players[1]!.extras!.pawn, h.engine.players[1]!.extras!.dice));
        Assert.Equal(2, h.engine.players[2]!.customData!.robotLevel);
        Assert.Same(h.engine.players[0], h.engine.self);
    }

    /// <summary>
    /// The seat argument is the sender to leave out for "others" and the target for "to"; "all"
    /// ignores it, so those rows pass 0. Humans around one device count as one recipient: "all" in
    /// "pnp" gives a single "local", and "others" from human 10 gives nothing, as the sender is on
    /// that same screen. Seat 777 does not exist and its message goes nowhere, without an
    /// exception.
    /// </summary>
    public static IEnumerable<object[]> RoutingMatrix()
    {
        // mode, operation, seat argument, expected recipients
        yield return new object[] { "solo", "all", 0, "local robot:-1 robot:-2" };
        yield return new object[] { "solo", "others", 9, "robot:-1 robot:-2" };
        yield return new object[] { "solo", "others", -1, "local robot:-2" };
        yield return new object[] { "solo", "to", -2, "robot:-2" };
        yield return new object[] { "solo", "to", 9, "local" };
        yield return new object[] { "pnp", "all", 0, "local" };
        yield return new object[] { "pnp", "others", 10, "" };
        yield return new object[] { "pnp", "to", 10, "local" };
        yield return new object[] { "pnp+robot", "all", 0, "local robot:-11" };
        yield return new object[] { "pnp+robot", "others", -11, "local" };
        yield return new object[] { "pnp+robot", "to", -11, "robot:-11" };
        yield return new object[] { "pnp+robot", "to", 10, "local" };
        yield return new object[] { "link", "all", 0, "local bt:12345 robot:-1" };
        yield return new object[] { "link", "others", 9, "bt:12345 robot:-1" };
        yield return new object[] { "link", "others", 12345, "local robot:-1" };
        yield return new object[] { "link", "others", -1, "local bt:12345" };
        yield return new object[] { "link", "to", 9, "local" };
        yield return new object[] { "link", "to", 12345, "bt:12345" };
        yield return new object[] { "link", "to", -1, "robot:-1" };
        yield return new object[] { "link", "to", 777, "" };
    }

    [Theory]
    [MemberData(nameof(RoutingMatrix))]
    public void Routing_reaches_exactly_its_recipients(string mode, string op, int seat, string expected)
    {
        var h = make(mode);
        // A pass-and-play engine has no self until the first hand-over, so one is made before
        // anything is sent.
        if (mode.StartsWith("pnp")) h.engine.passToPlayer(9);
        var robots = new List<string>();
        h.onRobot = (id, name, _) => robots.Add("robot:" + id);
        var msg = new Message();
        switch (op)
        {
            case "all": h.engine.sendToParticipants("x", msg); break;
            case "others": h.engine.sendToOtherParticipants("x", seat, msg); break;
            default: h.engine.sendTo(seat, "x", msg); break;
        }
        // The joined string pins the order as well as the set: local first, then the guest, then
        // the robots.
        Assert.Equal(expected, string.Join(" ", h.transcript.Select(s => s.to)));
        // every recipient got the same object, and the robots got it through the robot hook
        Assert.All(h.transcript, s => Assert.Same(msg, s.message));
        Assert.Equal(h.transcript.Where(s => s.to.StartsWith("robot")).Select(s => s.to), robots);
        if (h.link != null)
            Assert.Equal(h.transcript.Where(s => s.to.StartsWith("bt:")).Select(s => s.to), h.link.sent.Select(s => "bt:" + s.to));
    }

    /// <summary>
    /// The solo line shows 0 robots although two seats are robots: it reports the robots option,
    /// not the seats.
    /// </summary>
    [Theory]
    [InlineData("solo", "[INFO] SinglePlayerServer isPassToPlayer: False isBluetooth: False numPlayers: 3 numRobots: 0")]
    [InlineData("pnp+robot", "[INFO] SinglePlayerServer isPassToPlayer: True isBluetooth: False numPlayers: 3 numRobots: 1")]
    [InlineData("link", "[INFO] SinglePlayerServer isPassToPlayer: False isBluetooth: True numPlayers: 2 numRobots: 1")]
    public void Construction_is_traced_with_the_flags_and_counts(string mode, string line)
        => Assert.Equal(line, make(mode).traces[0]);

    /// <summary>
    /// self follows every hand-over, but the screen is called only when the id is not a robot's. Id
    /// 55 has no seat, so self becomes null, yet the screen is still called.
    /// </summary>
    [Fact]
    public void Hand_over_moves_self_and_calls_the_screen_for_humans_only()
    {
        var h = new EngineHarness(new GameOptions { passAndPlay = true, players = 5, robots = 2 });
        h.engine.passToPlayer(-12);
        Assert.Equal(-12, h.engine.self!.id);
        Assert.Empty(h.handOvers);
        h.engine.passToPlayer(10);
        Assert.Equal(10, h.engine.self!.id);
        Assert.Equal(new[] { 10 }, h.handOvers);
        h.engine.passToPlayer(55);
        Assert.Null(h.engine.self);
        Assert.Equal(new[] { 10, 55 }, h.handOvers);
    }

    [Fact]
    public void Players_info_lists_the_seats_before_the_shuffle_and_skips_the_robots()
    {
        var h = new EngineHarness(new GameOptions { players = 4, robotLevels = new[] { 1 }, seed = 3 });
        // Copied before the start, which shuffles the seats; players_info must match this order,
        // while the start message's colours follow the shuffled one.
        var before = h.engine.players.Select(p => p!.id).ToArray();
        h.start();
        var info = (PlayersInfoCmd)h.named("players_info").Single().message;
        Assert.Equal(before, info.playersInfo!.Select(p => p.id));
        Assert.Equal("local", h.named("players_info").Single().to);
        Assert.Equal("regular", info.gameType);
        var start = (StartCmd)h.named("start").First().message;
        Assert.Equal(h.engine.players.Select(p => p!.id), start.playerColors!.Select(c => c.playerID));
    }

    [Fact]
    public void Two_games_side_by_side_keep_their_own_settings()
    {
        var a = new EngineHarness(new GameOptions { players = 2, robotLevels = new[] { 0 } });
        // The second engine is built before the first starts, so a level read late from shared
        // settings would show up as 2 in the first game.
        var b = new EngineHarness(new GameOptions { players = 2, robotLevels = new[] { 2 } });
        // the class-wide table now says 2; engine a keeps the 0 it was made with
        a.start();
        b.start();
        Assert.Equal(new[] { 9, -1 }, a.engine.players.Select(p => p!.id));
        Assert.Equal(9, a.engine.currentPlayerID);
        Assert.Equal(0, a.engine.players[1]!.customData!.robotLevel);
        Assert.Equal(2, b.engine.getPlrData(-1)!.robotLevel);
    }
}
