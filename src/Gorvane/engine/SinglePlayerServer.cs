/*
 * Keeps the seats of a local game and routes commands to them. The constructor fills the seats
 * from a settings snapshot, except in a link game, where they stay empty until setBluetoothPlayers
 * installs them. The sign of a seat id decides the route: negative ids are robots, reached through
 * handleCommandToRobot, and the others are people on this device or on a linked one. The send
 * methods share one message object among the receivers, and passToPlayer moves self to the seat
 * now playing.
 */
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.engine;

/// <summary>
/// Base of the local rules engine: who sits at the table and how each command reaches the local
/// client, the link guests and the robot seats.
/// </summary>
public class SinglePlayerServer
{
    // Class-wide settings, written by the board scene before it constructs an engine. Each engine takes
    // its own copy when it is constructed, so games running side by side never see each other's values.
    public static int PLAYER_ID = 9;
    public static string? soloPlayerName;
    public static int[] robotLevels = new int[7];
    public static string[]? playerNames;

    /// <summary>
    /// Puts back the same values as the field initialisers above; keep the two in step when a
    /// default changes.
    /// </summary>
    [foundation.SingletonReset]
    internal static void resetForTest()
    {
        PLAYER_ID = 9;
        soloPlayerName = null;
        robotLevels = new int[7];
        playerNames = null;
    }

    public ICommandSink sendManager;
    public bool isPassToPlayer;
    public bool isBluetooth;
    public int numRobots;
    /// <summary>
    /// Starting data that newSeat clones for each seat.
    /// </summary>
    public PlrData customDataTemplate;
    public ServerPlayer?[] players;
    /// <summary>
    /// Called by passToPlayer with the seat id, but not for robots.
    /// </summary>
    public Action<int>? passClientHandler;
    /// <summary>
    /// The seat the local client currently plays; null in pass-and-play until passToPlayer is
    /// called, and in a link game until the devices are seated.
    /// </summary>
    public ServerPlayer? self;

    /// <summary>The engine-wide lock; the holding thread may take it again.</summary>
    protected internal readonly Lock engineLock = new();

    protected internal readonly EngineContext ctx;
    protected readonly int[] engineRobotLevels;
    /// <summary>
    /// Id of the local player. In a link game it tells the host apart from the guests.
    /// </summary>
    protected readonly int playerID;

    /// <summary>Money of each team (keys 0 to 4); a team seat's money is its entry.</summary>
    public Dictionary<int, int> teamsMoney = new() { [0] = 0, [1] = 0, [2] = 0, [3] = 0, [4] = 0 };

    public SinglePlayerServer(EngineContext ctx, ICommandSink sendManager, bool isPassToPlayer, bool isBluetooth,
        int numPlayers, int numRobots, bool isTeams, PlrData customData)
    {
        this.ctx = ctx;
        this.sendManager = sendManager;
        this.isPassToPlayer = isPassToPlayer;
        this.isBluetooth = isBluetooth;
        this.numRobots = numRobots;
        customDataTemplate = customData;
        // Linked before any seat is cloned from the template; adoptSeats makes the same link for
        // restored seats.
        customDataTemplate.teamsMoney = teamsMoney;
        var seats = ctx.seats ?? SeatSettings.current;
        // Cloned so that later writes to the shared settings array don't reach this engine. A null
        // array becomes empty, which gives solo robots level 2.
        engineRobotLevels = (int[])(seats.robotLevels ?? Array.Empty<int>()).Clone();
        playerID = seats.playerID;
        ctx.trace("[INFO] SinglePlayerServer isPassToPlayer: " + tf(isPassToPlayer) + " isBluetooth: " + tf(isBluetooth)
            + " numPlayers: " + numPlayers + " numRobots: " + numRobots);
        // A negative count gives an empty table instead of an exception.
        players = new ServerPlayer?[Math.Max(0, numPlayers)];
        // The places stay null here, so code that walks the seats has to expect empty ones.
        if (isBluetooth) return;

        var names = seats.playerNames ?? defaultPlayerNames();
        for (var i = 0; i < players.Length; i++)
        {
            ServerPlayer seat;
            if (!isPassToPlayer)
            {
                // Solo puts the person first and robots after: three seats with playerID 9 get the
                // ids 9, -1 and -2. Robot 1 reads level entry 0, and a missing entry means level
                // 2.
                seat = i == 0
                    ? newSeat(playerID, seats.soloPlayerName ?? ctx.host.localise("Player"), 0)
                    : newSeat(-i, robotName(i), i - 1 < engineRobotLevels.Length ? engineRobotLevels[i - 1] : 2);
            }
            else
            {
                // Seats beyond the name list get a numbered default, so index 8 becomes number 9.
                var name = i < names.Length ? names[i] : ctx.host.localise("Player") + " " + (i + 1);
                // People come first and robots fill the last places: four seats with one robot and
                // playerID 9 get the ids 9, 10, 11 and -12. These robots take their names from the
                // same list and have level 2.
                seat = i < players.Length - numRobots
                    ? newSeat(playerID + i, name, 0)
                    : newSeat(-(playerID + i), name, 2);
            }
            players[i] = seat;
        }
        // Has to follow the loop, since setTeams writes into seats that must already exist.
        if (isTeams) setTeams();
        self = isPassToPlayer ? null : players.Length > 0 ? players[0] : null;
    }

    private string[] defaultPlayerNames()
    {
        var player = ctx.host.localise("Player");
        return Enumerable.Range(1, 8).Select(i => player + " " + i).ToArray();
    }

    private string robotName(int n) => ctx.host.localise("Robot") + " " + n;

    protected internal static string tf(bool b) => b ? "True" : "False";

    private ServerPlayer newSeat(int id, string? nickname, int robotLevel)
    {
        // Each seat gets its own clone, so setting the robot level here leaves the template and
        // the other seats alone.
        var data = customDataTemplate.clone();
        data.robotLevel = robotLevel;
        return new ServerPlayer(id, nickname, "", "male", false, "0", Config.OS, new Extras(), 1, data);
    }

    /// <summary>Team ids by seat number: 4 seats two teams of two, 6 seats two of three, 8 seats four of two.</summary>
    private void setTeams()
    {
        // Any other seat count leaves the team ids untouched, and the controller then plays
        // without teams.
        int perTeam = players.Length switch { 4 => 2, 6 => 3, 8 => 2, _ => 0 };
        if (perTeam == 0) return;
        // Neighbouring seats form a team: with six seats, indices 0 to 2 give team 1 and 3 to 5
        // give team 2.
        for (var i = 0; i < players.Length; i++)
            players[i]!.customData!.teamID = i / perTeam + 1;
    }

    /// <summary>Replaces the seats by one per device (in map order), then the robots; the host is seat 0.</summary>
    public void setBluetoothPlayers(IEnumerable<KeyValuePair<int, IBTDeviceInfo>> devices)
    {
        lock (engineLock)
        {
            var seats = new List<ServerPlayer>();
            var first = true;
            // The first key should equal playerID, because the send methods recognise the host by
            // that id and treat other people as guests.
            foreach (var (seatID, device) in devices)
            {
                var seat = newSeat(seatID, device.name, 0);
                // The host's own pawn and dice are not taken from its device entry; a guest's
                // empty values keep the defaults.
                if (!first)
                {
                    if (!string.IsNullOrEmpty(device.pawnID)) seat.extras!.pawn = device.pawnID;
                    if (!string.IsNullOrEmpty(device.diceID)) seat.extras!.dice = device.diceID;
                }
                first = false;
                seats.Add(seat);
            }
            // Robots take the ids -1, -2 and so on, with level 2 whatever engineRobotLevels holds.
            for (var j = 1; j <= numRobots; j++) seats.Add(newSeat(-j, robotName(j), 2));
            players = seats.ToArray();
            self = players.Length > 0 ? players[0] : null;
        }
    }

    public void setPlayerPawns(IList<string> pawns)
    {
        lock (engineLock)
        {
            // Pawns are matched by seat position; surplus pawns or seats are ignored, and so are
            // empty places.
            for (var i = 0; i < Math.Min(pawns.Count, players.Length); i++)
                if (players[i] is { } p) p.extras = withPawn(p.extras, pawns[i]);
        }
    }

    /// <summary>
    /// Changes the given extras in place and creates new ones only for null, so the caller must
    /// store the result.
    /// </summary>
    private static Extras withPawn(Extras? e, string pawn)
    {
        e ??= new Extras();
        e.pawn = pawn;
        return e;
    }

    /// <summary>Announces the seats to the table with "players_info".</summary>
    public virtual void startGame()
    {
        lock (engineLock)
        {
            var infos = players.Where(p => p != null).Select(p => p!.toPlayerInfo()).ToList();
            var cmd = new PlayersInfoCmd(infos, ctx.host.gameType);
            // Robots are not sent this command; it goes to the local client and, in a link game,
            // to the guests.
            deliverLocal("players_info", cmd);
            if (isBluetooth) deliverGuests("players_info", cmd);
        }
    }

    public ServerPlayer[] getRobotParticipants()
        => players.Where(p => p != null && p.id < 0).Select(p => p!).ToArray();

    /// <summary>
    /// Does nothing here; a derived engine overrides it to let its robots react.
    /// </summary>
    public virtual void handleCommandToRobot(int id, string name, Message? data)
    {
    }

    /// <summary>
    /// Without clone the caller's own object is delivered, so changing it afterwards could show up
    /// at a receiver that kept it.
    /// </summary>
    private Message? take(string name, Message? data, bool clone)
        => clone && data != null ? ctx.cloneMessage(data, name) : data;

    private void deliverLocal(string name, Message msg)
    {
        ctx.tap?.onDeliver("local", name, msg);
        sendManager.handleAsyncCommand(name, msg);
    }

    /// <summary>
    /// int.MinValue stands for "leave nobody out".
    /// </summary>
    private void deliverGuests(string name, Message msg, int except = int.MinValue)
    {
        var bt = ctx.host.bluetoothManager;
        if (bt == null) return;
        // The tap is told of each guest separately, although the manager gets a single call.
        // Robots, the local player and the excepted seat are left out.
        if (ctx.tap != null)
            foreach (var p in players)
                if (p != null && p.id >= 0 && p.id != playerID && p.id != except)
                    ctx.tap.onDeliver("bt:" + p.id, name, msg);
        if (except == int.MinValue) bt.sendToParticipants(name, msg);
        else bt.sendToOtherParticipants(except, name, msg);
    }

    /// <summary>
    /// Keeps the "robot:-1" style labels, so the tap doesn't cost a new string per command.
    /// </summary>
    private readonly Dictionary<int, string> robotRecipients = new();

    private void deliverRobot(int id, string name, Message msg)
    {
        if (ctx.tap != null)
        {
            if (!robotRecipients.TryGetValue(id, out var recipient)) robotRecipients[id] = recipient = "robot:" + id;
            ctx.tap.onDeliver(recipient, name, msg);
        }
        handleCommandToRobot(id, name, msg);
    }

    private void deliverRobots(string name, Message msg, int except)
    {
        foreach (var p in players)
            if (p != null && p.id < 0 && p.id != except)
                deliverRobot(p.id, name, msg);
    }

    public void sendToParticipants(string name, Message? data, bool clone = false)
    {
        var msg = take(name, data, clone);
        if (msg == null)
        {
            // A null message is traced as an error here, while the other two send methods drop it
            // silently.
            ctx.trace("[ERROR] #sendToParticipants got null data. Cmd: " + name + " | " + data + " | " + tf(clone));
            return;
        }
        deliverLocal(name, msg);
        if (isBluetooth)
        {
            deliverGuests(name, msg);
            if (numRobots >= 1) deliverRobots(name, msg, int.MinValue);
            return;
        }
        if (isPassToPlayer && numRobots == 0) return;
        deliverRobots(name, msg, int.MinValue);
    }

    public void sendToOtherParticipants(string name, int clientID, Message? data, bool clone = false)
    {
        var msg = take(name, data, clone);
        if (msg == null) return;
        if (isBluetooth)
        {
            // The excluded seat may be the host, in which case just the guests and robots get the
            // command.
            if (clientID != playerID) deliverLocal(name, msg);
            deliverGuests(name, msg, clientID);
            if (numRobots >= 1) deliverRobots(name, msg, clientID);
            return;
        }
        // One shared device without robots has no other receiver, so nothing is delivered, not
        // even locally.
        if (isPassToPlayer && numRobots == 0) return;
        // A robot's id never equals that of a human self, so the local client hears of robot
        // actions.
        if (self == null || clientID != self.id) deliverLocal(name, msg);
        deliverRobots(name, msg, clientID);
    }

    public void sendTo(int clientID, string name, Message? data, bool clone = false)
    {
        var msg = take(name, data, clone);
        if (msg == null) return;
        if (ctx.traceDetails) ctx.console("send to " + clientID + " " + name + " isBluetooth:" + tf(isBluetooth) + " isPassToPlayer:" + tf(isPassToPlayer));
        if (clientID < 0)
        {
            deliverRobot(clientID, name, msg);
            return;
        }
        if (isBluetooth && clientID != playerID)
        {
            // A guest without a seat, or a missing link manager, means the command is dropped and
            // not shown locally instead.
            if (players.Any(p => p != null && p.id == clientID) && ctx.host.bluetoothManager is { } bt)
            {
                ctx.tap?.onDeliver("bt:" + clientID, name, msg);
                bt.sendTo(clientID, name, msg);
            }
            return;
        }
        // In solo and pass-and-play every non-negative id ends here, since all people share the
        // one local client.
        deliverLocal(name, msg);
    }

    public void passToPlayer(int playerID)
    {
        // An id without a seat sets self to null. A robot's id does change self, but the handler
        // below is not called.
        self = _getPlayerByID(playerID);
        if (playerID >= 0) passClientHandler?.Invoke(playerID);
    }

    public ServerPlayer? _getPlayerByID(int pid)
    {
        // Empty places are skipped, so a seat behind one is still found.
        foreach (var p in players)
            if (p != null && p.id == pid) return p;
        return null;
    }

    public void log(string text) => ctx.trace("[SERVER] " + text);
}
