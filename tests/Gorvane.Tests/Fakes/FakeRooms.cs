/*
 * Commands reach `OnFrame` as JSON envelopes of a name and a message. It picks a handler by name
 * and returns the envelopes to answer with, or null for silence, while other seated connections
 * are reached through `Server.Send`. The player named on each connection and the rooms are shared
 * state, read and changed under one lock. A client should send "new player" or "reconnect player"
 * before it makes or joins a room, because a seat copies its nickname and id from that entry at
 * that moment.
 */
using System.Text.Json.Nodes;

namespace Gorvane.Tests.Fakes;

/// <summary>
/// The lobby and room commands on top of the loopback game server: players log in, list rooms, create
/// and join them, add robots, set teams and start, with "game starting" pushed to every seat. Tests can
/// script a refusal per command and push or drop at will. Every member is safe from any thread.
/// </summary>
public sealed class FakeRooms : IDisposable
{
    /// <summary>
    /// A `Connection` of 0 marks a seat with no client behind it (robots and the seats of
    /// `AddRoom`); pushes skip such seats.
    /// </summary>
    public sealed record Seat(int PlayerId, string Nickname, int Connection);

    public sealed class Room
    {
        public int Id;
        public string Creator = "";
        public string GameType = "regular";
        /// <summary>
        /// Stays 0 when "new table" carries no "numPlayers"; the room then counts as full from the
        /// start and joins are refused.
        /// </summary>
        public int Max;
        public bool IsTeam;
        public string Password = "";
        /// <summary>
        /// Options read by key in `TableJson`, where an absent key takes a default.
        /// </summary>
        public JsonObject Custom = new();
        /// <summary>
        /// Holds the room counter, not a clock time, so later rooms have higher values and runs are
        /// repeatable.
        /// </summary>
        public long Created;
        public bool Started;
        public readonly List<Seat> Seats = new();
        /// <summary>
        /// Empty until a "start_teamgame" is accepted; "update_teams" only relays teams and does
        /// not store them here.
        /// </summary>
        public List<int> Teams = new();
    }

    /// <summary>
    /// Guards `players`, `rooms`, both counters and the contents of the rooms. C# locks are
    /// re-entrant, so a handler holding it may call a helper that takes it again.
    /// </summary>
    private readonly object sync = new();
    private readonly Dictionary<int, (string nick, int id)> players = new();
    private readonly List<Room> rooms = new();
    /// <summary>
    /// Raised before use, so the first room gets id 101.
    /// </summary>
    private int nextRoom = 100;
    /// <summary>
    /// Counts over all rooms, so robot ids do not repeat within one instance.
    /// </summary>
    private int robots;

    public readonly FakeGameServer Server;

    /// <summary>A non-team room starts by itself when its last seat is taken.</summary>
    public volatile bool StartWhenFull = true;

    /// <summary>What "get friends online" tells of each friend: player id → status (0 offline, 1 playing, 2 online), room and its game type.</summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<long, (int online, int room, string gameType)> FriendStatus = new();

    /// <summary>Refusal codes to answer the next request of a name with ("join table", "new table", "start_teamgame").</summary>
    public readonly Dictionary<string, int> NextError = new();

    /// <summary>
    /// Takes over the `Responder` of a server passed in, and `Dispose` later disposes that server
    /// too.
    /// </summary>
    public FakeRooms(FakeGameServer? server = null)
    {
        Server = server ?? new FakeGameServer();
        Server.Responder = OnFrame;
    }

    public int Port => Server.Port;

    public Room[] Rooms
    {
        // Copies the list only: the `Room` objects are the live ones and go on changing as
        // commands arrive.
        get { lock (sync) return rooms.ToArray(); }
    }

    /// <summary>Adds a room as another player made it.</summary>
    public Room AddRoom(string creator, int seats, bool isTeam = false, string password = "", params string[] others)
    {
        lock (sync)
        {
            // The first room gets id 101, its creator player id 5101 and the others 6001, 6002 and
            // so on. Those 6000 ids start again in each room. `seats` is not checked against the
            // number of names, and filling the room here does not start it.
            var r = new Room { Id = ++nextRoom, Creator = creator, Max = seats, IsTeam = isTeam, Password = password, Created = nextRoom };
            r.Seats.Add(new Seat(5000 + r.Id, creator, 0));
            foreach (var o in others) r.Seats.Add(new Seat(6000 + r.Seats.Count, o, 0));
            rooms.Add(r);
            return r;
        }
    }

    /// <summary>
    /// A JSON node can have only one parent, so `message` belongs to the envelope afterwards;
    /// passing the same object a second time throws. Build a new one per call, or reuse the
    /// resulting string.
    /// </summary>
    public static string Envelope(string name, JsonObject message)
        => new JsonObject { ["name"] = name, ["message"] = message }.ToJsonString();

    /// <summary>Pushes a command to a connection (the newest one when 0).</summary>
    public void Push(string name, JsonObject message, int connection = 0) => Server.Send(Envelope(name, message), connection);

    /// <summary>
    /// Walks `list` and reads the seats at once, so the handlers call it inside the lock even with
    /// a lazy query.
    /// </summary>
    public JsonObject TablesBody(IEnumerable<Room> list)
    {
        var arr = new JsonArray();
        foreach (var r in list) arr.Add(TableJson(r));
        return new JsonObject { ["tables"] = arr };
    }

    private static JsonObject TableJson(Room r)
    {
        var c = r.Custom;
        // A missing key or a JSON null gives false here and 0 in `num`; a value of another kind
        // makes `GetValue` throw.
        bool flag(string key) => c[key]?.GetValue<bool>() ?? false;
        int num(string key) => c[key]?.GetValue<int>() ?? 0;
        // The two participant arrays run in seat order, so equal positions mean the same player.
        // "rentInJail" is filled from the option named "receiveRentInJail".
        return new JsonObject
        {
            ["id"] = r.Id, ["numPlayers"] = r.Seats.Count, ["maxPlayers"] = r.Max, ["creatorUsername"] = r.Creator,
            ["dateCreated"] = r.Created, ["hasPassword"] = r.Password != "", ["isTeam"] = r.IsTeam, ["roomGameTypeID"] = r.GameType,
            ["participantUsernames"] = new JsonArray(r.Seats.Select(s => (JsonNode?)JsonValue.Create(s.Nickname)).ToArray()),
            ["participantIds"] = new JsonArray(r.Seats.Select(s => (JsonNode?)JsonValue.Create(s.PlayerId)).ToArray()),
            ["startMoney"] = c["startMoney"]?.GetValue<int>() ?? 1500, ["thinkTime"] = num("thinkTime"),
            ["isFastGame"] = flag("isFastGame"), ["speedDice"] = flag("speedDice"), ["preboughtLands"] = flag("preboughtLands"),
            ["rentInJail"] = flag("receiveRentInJail"), ["auctionMode"] = flag("auctionMode"), ["strategyCards"] = flag("strategyCards"),
            ["capitalWin"] = num("capitalWin"), ["rentalWin"] = num("rentalWin"),
        };
    }

    /// <summary>
    /// Removes the code as it reads it, so one scripted refusal serves one request. 0 means nothing
    /// was scripted.
    /// </summary>
    private int takeError(string name)
    {
        lock (sync) return NextError.Remove(name, out var code) ? code : 0;
    }

    private IEnumerable<string>? OnFrame(FakeFrame frame)
    {
        JsonObject? root;
        // Text that does not parse is ignored; JSON that is not an object leaves `root` null,
        // matches no case and is ignored as well.
        try { root = JsonNode.Parse(frame.Text) as JsonObject; }
        catch (Exception) { return null; }
        var name = root?["name"]?.GetValue<string>();
        var body = root?["message"] as JsonObject ?? new JsonObject();
        var conn = frame.ConnectionId;
        switch (name)
        {
            case "new player":
            case "reconnect player":
                // Replaces what the connection said before. Seats already taken keep the name, id
                // and connection they were made with.
                lock (sync) players[conn] = (body["nickname"]?.GetValue<string>() ?? "", body["id"]?.GetValue<int>() ?? 0);
                return null;
            case "get tables":
                // Started rooms are left out here, while "get table" below also returns a started
                // one and gives an empty list for an unknown id.
                lock (sync) return new[] { Envelope("tables", TablesBody(rooms.Where(r => !r.Started))) };
            case "get table":
                {
                    var id = body["roomID"]?.GetValue<int>() ?? 0;
                    lock (sync) return new[] { Envelope("tables", TablesBody(rooms.Where(r => r.Id == id))) };
                }
            case "new table": return NewTable(conn, body);
            case "join table": return Join(conn, body);
            case "add robot":
                lock (sync)
                {
                    var r = rooms.FirstOrDefault(x => x.Id == (body["roomID"]?.GetValue<int>() ?? 0));
                    if (r == null || r.Seats.Count >= r.Max) return null;
                    // Arguments are evaluated left to right, so the increment comes first: the
                    // first robot has id -1 and the name "Robot 1".
                    r.Seats.Add(new Seat(-(++robots), "Robot " + robots, 0));
                    return new[] { Envelope("tables", TablesBody(new[] { r })) }.Concat(StartIfFull(r, conn)).ToArray();
                }
            case "update_teams":
                {
                    // The nodes still belong to the request, and adding them to a second parent
                    // would throw, hence the clones.
                    var push = Envelope("refresh_teams", new JsonObject { ["playerIDs"] = body["playerIDs"]?.DeepClone(), ["teams"] = body["teams"]?.DeepClone() });
                    // The sender is left out because it gets the same push as its answer.
                    foreach (var c in SeatConnections(body["roomID"]?.GetValue<int>() ?? 0, except: conn)) Server.Send(push, c);
                    return new[] { push };
                }
            case "start_teamgame": return StartTeams(conn, body);
            case "get friends online": return FriendsOnline(body);
        }
        return null;
    }

    // The statuses of the friends asked about that the server knows of; none known is "facebook_no_online".
    private IEnumerable<string> FriendsOnline(JsonObject body)
    {
        var known = new JsonArray();
        foreach (var asked in (body["ids"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
        {
            // Ids are asked for as strings but answered as numbers; one that does not parse or has
            // no status is skipped.
            if (!long.TryParse(asked["id"]?.GetValue<string>(), out var id) || !FriendStatus.TryGetValue(id, out var st)) continue;
            known.Add(new JsonObject { ["id"] = id, ["online"] = st.online, ["client"] = "web", ["roomID"] = st.room, ["roomGameTypeID"] = st.gameType });
        }
        return known.Count == 0
            ? new[] { Envelope("facebook_no_online", new JsonObject()) }
            : new[] { Envelope("online_friends", new JsonObject { ["friends"] = known }) };
    }

    private int[] SeatConnections(int roomId, int except = -1)
    {
        // `Distinct` gives a connection holding several seats one copy. The default `except` of -1
        // excludes nobody, as only positive connections pass.
        lock (sync)
            return rooms.Where(r => r.Id == roomId).SelectMany(r => r.Seats).Select(s => s.Connection)
                .Where(c => c > 0 && c != except).Distinct().ToArray();
    }

    private IEnumerable<string> NewTable(int conn, JsonObject body)
    {
        var error = takeError("new table");
        if (error != 0) return new[] { Envelope("new table response", new JsonObject { ["errorCode"] = error }) };
        Room r;
        lock (sync)
        {
            // A connection that never introduced itself gets an empty nickname and id 0.
            var (nick, id) = players.TryGetValue(conn, out var p) ? p : ("", 0);
            r = new Room
            {
                Id = ++nextRoom, Creator = nick, Max = body["numPlayers"]?.GetValue<int>() ?? 0, IsTeam = body["isTeam"]?.GetValue<bool>() ?? false,
                Password = body["password"]?.GetValue<string>() ?? "", GameType = body["gameType"]?.GetValue<string>() ?? "regular",
                Custom = body["customData"] as JsonObject is { } cd ? (JsonObject)cd.DeepClone() : new JsonObject(), Created = nextRoom,
            };
            r.Seats.Add(new Seat(id, nick, conn));
            rooms.Add(r);
        }
        return new[] { Envelope("new table response", new JsonObject { ["errorCode"] = 0, ["roomID"] = r.Id, ["isStarting"] = false }) };
    }

    private IEnumerable<string>? Join(int conn, JsonObject body)
    {
        var id = body["roomID"]?.GetValue<int>() ?? 0;
        var action = body["action"]?.GetValue<string>();
        string Answer(int code, string joined = "") => Envelope("join table response", new JsonObject { ["errorCode"] = code, ["joined"] = joined, ["roomID"] = id });
        // Comes before `action` is looked at, so an "unjoin" also uses up a scripted refusal.
        var scripted = takeError("join table");
        if (scripted != 0) return new[] { Answer(scripted) };
        lock (sync)
        {
            var r = rooms.FirstOrDefault(x => x.Id == id);
            if (r == null) return new[] { Answer(11) };
            var (nick, pid) = players.TryGetValue(conn, out var p) ? p : ("", 0);
            // Handled before the checks below, so a player can leave a started or full room. The
            // answer is "unjoined" even if no seat was held, and an emptied room stays listed.
            if (action == "unjoin")
            {
                r.Seats.RemoveAll(s => s.Connection == conn);
                return new[] { Answer(0, "unjoined") };
            }
            // The order decides the code: a room that filled up and started answers 12, while a
            // full one still waiting, such as a team room, answers 8 even if the password is wrong
            // too.
            if (r.Started) return new[] { Answer(12) };
            if (r.Seats.Count >= r.Max) return new[] { Answer(8) };
            if (r.Password != "" && r.Password != (body["password"]?.GetValue<string>() ?? "")) return new[] { Answer(9) };
            r.Seats.Add(new Seat(pid, nick, conn));
            var tables = Envelope("tables", TablesBody(new[] { r }));
            foreach (var c in r.Seats.Select(s => s.Connection).Where(c => c > 0 && c != conn).Distinct()) Server.Send(tables, c);
            // With two seats, creator on connection 1 and joiner on 2, connection 1 is sent
            // "tables" then "game starting", and connection 2 gets its join answer followed by
            // "game starting".
            return new[] { Answer(0, "waiting") }.Concat(StartIfFull(r, conn)).ToArray();
        }
    }

    // Called under the lock.
    private IEnumerable<string> StartIfFull(Room r, int conn)
    {
        // Team rooms wait for "start_teamgame" however full they are.
        if (!StartWhenFull || r.IsTeam || r.Seats.Count < r.Max) return Array.Empty<string>();
        return Start(r, except: conn);
    }

    /// <summary>Pushes "game starting" to every seat; the one of <paramref name="except"/> is returned to go after its answer.</summary>
    private IEnumerable<string> Start(Room r, int except)
    {
        r.Started = true;
        var start = Envelope("game starting", new JsonObject { ["roomID"] = r.Id, ["gameType"] = r.GameType, ["timeout"] = 0, ["tourStartsIn"] = 0 });
        var conns = r.Seats.Select(s => s.Connection).Where(c => c > 0).Distinct().ToList();
        foreach (var c in conns.Where(c => c != except)) Server.Send(start, c);
        // A requester without a seat, such as one who added the last robot to another's room, gets
        // no start message.
        return except != 0 && conns.Contains(except) ? new[] { start } : Array.Empty<string>();
    }

    private IEnumerable<string> StartTeams(int conn, JsonObject body)
    {
        var id = body["roomID"]?.GetValue<int>() ?? 0;
        // Also builds the success answer, with code 0.
        string Refuse(int code) => Envelope("start_teamgame_response", new JsonObject { ["errorCode"] = code });
        var scripted = takeError("start_teamgame");
        if (scripted != 0) return new[] { Refuse(scripted) };
        lock (sync)
        {
            var r = rooms.FirstOrDefault(x => x.Id == id);
            if (r == null) return new[] { Refuse(11) };
            if (!r.IsTeam) return new[] { Refuse(20) };
            if (r.Seats.Count < r.Max) return new[] { Refuse(21) };
            var teams = (body["teams"] as JsonArray)?.Select(t => t?.GetValue<int>() ?? 0).ToList() ?? new List<int>();
            // Counts the different team sizes, so 1 means equal teams. 1,1,2,2 passes; 1,1,1,2 has
            // sizes 3 and 1 and is refused; 1,1,1,1 has one size but fails the two-team minimum. A
            // null entry counts as team 0.
            var sizes = teams.GroupBy(t => t).Select(g => g.Count()).Distinct().Count();
            if (teams.Count != r.Max || sizes != 1 || teams.Distinct().Count() < 2) return new[] { Refuse(19) };
            r.Teams = teams;
            return new[] { Refuse(0) }.Concat(Start(r, except: conn)).ToArray();
        }
    }

    public void Dispose() => Server.Dispose();
}
