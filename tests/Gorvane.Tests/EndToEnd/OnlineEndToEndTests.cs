using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Tests.Fakes;
using Gorvane.Tests.Board;
using Gorvane.Tests.Online;

namespace Gorvane.Tests.EndToEnd;

/// <summary>
/// A whole online session against the loopback game server: the player signs in with the form, creates a
/// room, a second player joins it, and plays a short game that the server scripts to its end. What the client
/// sent, in order, is checked exactly.
/// </summary>
public class OnlineEndToEndTests : IDisposable
{
    private const int SELF = 51;
    private const int LAND = 3;
    private const int ROOK = 77;
    private readonly LobbyRig rig = new(nickname: "", id: 0);
    private int roomID;
    // The server also floods the table's chat, repeats game_over and plays on after it.
    private bool hostile;
    // The server seats the player out before the first turn and gives it back on "seat_in".
    private bool seatOut;
    public const int CHAT_FLOOD = 10_000, GAME_OVERS = 100;

    public OnlineEndToEndTests()
    {
        // The log-in token needs its key; without one the failed cipher's trace would end the driven game.
        Platform.Storage.AppSettings.SetOverride(CipherKeys.LOGIN_TOKEN_KEY, "0123456789abcdef0123456789ABCDEF");
        GorvaneSceneLayout.Register();
        var rooms = rig.rooms.Server.Responder!;
        // The game's part of the server: each of the player's requests gets the commands a server answers with.
        rig.server.Responder = frame => play(frame) ?? rooms(frame);
    }

    public void Dispose()
    {
        rig.Dispose();
        Platform.Storage.AppSettings.Reset();
    }

    private string game(string name, JsonObject body)
    {
        body["targetRoomID"] = roomID;
        return new JsonObject { ["name"] = "game", ["message"] = new JsonObject { ["name"] = name, ["message"] = body }, ["to_room_id"] = 0 }.ToJsonString();
    }

    private static JsonArray ids(params int[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    private JsonObject money(int self, int rook) => new()
    {
        ["players"] = new JsonArray(
            new JsonObject { ["playerID"] = SELF, ["money"] = self, ["bancrpted"] = false },
            new JsonObject { ["playerID"] = ROOK, ["money"] = rook, ["bancrpted"] = rook <= 0 }),
    };

    private IEnumerable<string>? play(FakeFrame frame)
    {
        var root = JsonNode.Parse(frame.Text)!.AsObject();
        var name = root["name"]!.GetValue<string>();
        if (name == "ready")
        {
            var seats = rig.rooms.Rooms.Single().Seats;
            var chat = Enumerable.Range(0, hostile ? CHAT_FLOOD : 0)
                .Select(i => game("chat room msg", new JsonObject { ["sender"] = ROOK, ["message"] = "spam " + i }));
            return new[]
            {
                game("players_info", new JsonObject
                {
                    ["playersInfo"] = new JsonArray(seats.Select(s => (JsonNode?)new JsonObject { ["id"] = s.PlayerId, ["nickname"] = s.Nickname }).ToArray()),
                    ["gameType"] = "regular",
                }),
                game("start", new JsonObject
                {
                    ["places"] = ids(SELF, ROOK), ["startMoney"] = 1500,
                    ["playerColors"] = new JsonArray(
                        new JsonObject { ["playerID"] = SELF, ["colorID"] = "blue" },
                        new JsonObject { ["playerID"] = ROOK, ["colorID"] = "pink" }),
                }),
            }.Concat(chat).Append(seatOut
                ? FakeRooms.Envelope("seat_out", new JsonObject())
                : game("current_player_turn", new JsonObject { ["currentPlayerID"] = SELF, ["enableRoll"] = true }));
        }
        if (name != "game") return null;
        return root["message"]!["name"]!.GetValue<string>() switch
        {
            "seat_in" => new[] { game("current_player_turn", new JsonObject { ["currentPlayerID"] = SELF, ["enableRoll"] = true }) },
            "roll_dices_request" => new[]
            {
                game("roll_dices_response", new JsonObject()),
                game("player_rolled", new JsonObject { ["playerID"] = SELF, ["dice1Value"] = 1, ["dice2Value"] = 2, ["moveTo"] = LAND, ["moveAlso"] = true }),
                game("buy_auction_please", new JsonObject { ["landID"] = LAND }),
            },
            "buy_land" => new[]
            {
                game("buy_land_response", new JsonObject()),
                game("player_owned_land", new JsonObject { ["playerID"] = SELF, ["landID"] = LAND, ["price"] = 60 }),
                game("update_money", money(1440, 1500)),
                game("finish_round_please", new JsonObject { ["canEnd"] = true }),
            },
            // The other player lands on the bought land, cannot pay and leaves the game.
            "complete_round" => new[]
            {
                game("complete_round_response", new JsonObject()),
                game("current_player_turn", new JsonObject { ["currentPlayerID"] = ROOK, ["enableRoll"] = true }),
                game("player_rolled", new JsonObject { ["playerID"] = ROOK, ["dice1Value"] = 2, ["dice2Value"] = 1, ["moveTo"] = LAND, ["moveAlso"] = true }),
                game("pay_rent", new JsonObject { ["landID"] = LAND, ["winnerID"] = SELF, ["loserID"] = ROOK, ["rent"] = 4 }),
                game("update_money", money(1444, 0)),
                game("player_bankrupcy", new JsonObject { ["playerID"] = ROOK }),
                game("game_over", new JsonObject { ["gameOverOrder"] = ids(ROOK, SELF), ["moneys"] = ids(0, 1444) }),
            }.Concat(hostile ? afterTheEnd() : Array.Empty<string>()),
            _ => null,
        };
    }

    private IEnumerable<string> afterTheEnd()
    {
        for (var i = 1; i < GAME_OVERS; i++)
            yield return game("game_over", new JsonObject { ["gameOverOrder"] = ids(ROOK, SELF), ["moneys"] = ids(0, 1444) });
        yield return game("current_player_turn", new JsonObject { ["currentPlayerID"] = SELF, ["enableRoll"] = true });
        yield return game("update_money", money(50_000, 1500));
        yield return game("chat room msg", new JsonObject { ["sender"] = ROOK, ["message"] = "gg" });
        yield return game("game_over", new JsonObject { ["gameOverOrder"] = ids(ROOK, SELF), ["moneys"] = ids(0, 50_000) });
    }

    private static readonly string[] KeyFields = { "id", "nickname", "roomID", "to_room_id", "numPlayers", "landID", "success" };

    /// <summary>A request as "name key=value ...": for a game request the inner name, its room and its body's key fields.</summary>
    private static string describe(FakeFrame f)
    {
        var root = JsonDocument.Parse(f.Text).RootElement;
        var name = root.GetProperty("name").GetString()!;
        var body = root.GetProperty("message");
        var words = new List<string> { name };
        if (name == "game")
        {
            words.Add(body.GetProperty("name").GetString()!);
            words.Add("room=" + body.GetProperty("to_room_id").GetInt32());
            body = body.GetProperty("message");
        }
        if (body.ValueKind == JsonValueKind.Object)
            words.AddRange(KeyFields.Where(k => body.TryGetProperty(k, out _)).Select(k => k + "=" + body.GetProperty(k).GetRawText().Trim('"')));
        return string.Join(" ", words);
    }

    /// <summary>Signs in, opens a room, lets a second program join and drives the board until the game ends.</summary>
    private (bool ok, IReadOnlyList<string> lines) playToTheEnd()
    {
        var waiting = rig.signInAndCreateRoom("ana_lis", "Hunter two!", 2);
        roomID = waiting.roomID;
        // Another program takes the second seat; the server then starts the game.
        using var rook = new TcpClient("127.0.0.1", rig.rooms.Port);
        foreach (var f in new[]
                 {
                     FakeRooms.Envelope("new player", new JsonObject { ["nickname"] = "Rook", ["id"] = ROOK }),
                     FakeRooms.Envelope("join table", new JsonObject { ["roomID"] = roomID, ["action"] = "join", ["password"] = "" }),
                 })
            rook.GetStream().Write(FakeGameServer.Frame(f));

        Assert.True(rig.reach(ModelLocator.BOARD_SCENE));
        var board = rig.script<GorvaneScene>();
        (bool ok, IReadOnlyList<string> lines)? end = null;
        board.drive((ok, lines) => end = (ok, lines));
        Assert.True(rig.pump(() => end != null), "the game did not end");
        Assert.True(end!.Value.ok, string.Join("\n", end.Value.lines));
        return end.Value;
    }

    [Fact]
    public void Sign_in_create_a_room_a_second_player_joins_and_the_scripted_game_is_played_to_its_end()
    {
        var end = playToTheEnd();

        Assert.Equal(new[] { "PLACE  NAME                 MONEY", $"    1  ana_lis              {Config.DOLLAR}1444", $"    2  Rook                 {Config.DOLLAR}0" },
            end.lines);

        // The results card's LOBBY button takes the player back to the lobby, on the same connection.
        rig.online.click("GameOverPanel/Panel/LobbyButton");
        Assert.True(rig.reach(LoggedLobbyScene.SCENE_NAME));
        var lobby = rig.script<LoggedLobbyScene>();
        Assert.True(rig.pump(() => lobby.state == "logged"));

        // Only the player's connection; pings and the waiting room's refreshes come and go with the clock.
        var own = rig.server.FramesNamed("new player").First().ConnectionId;
        var sent = rig.server.Frames.Where(f => f.ConnectionId == own && FakeGameServer.NameOf(f.Text) is not ("ping" or "get tables")).Select(describe);
        Assert.Equal(new[]
        {
            "new player id=51 nickname=ana_lis",
            "dont find room",
            "new table numPlayers=2",
            "get table roomID=" + roomID,
            "ready roomID=0 to_room_id=" + roomID,
            "game roll_dices_request room=" + roomID,
            "game buy_land room=" + roomID,
            "game complete_round room=" + roomID + " success=true",
            "leave to_room_id=" + roomID,
        }, sent);
    }

    [Fact]
    public void A_server_that_floods_the_chat_and_repeats_game_over_gets_one_counted_game_and_a_turn_held_back_by_nothing()
    {
        hostile = true;
        var applied = new List<string>();
        CommandHandler.getInstance().applied += (n, _) => applied.Add(n);
        var end = playToTheEnd();
        // Let every command the server sent after the end reach the board.
        rig.settle(200);

        Assert.Equal($"    1  ana_lis              {Config.DOLLAR}1444", end.lines[1]);
        Assert.Single(applied, n => n == "game_over");
        var afterEnd = applied.Skip(applied.IndexOf("game_over") + 1).ToList();
        Assert.All(afterEnd, n => Assert.Contains(n, CommandHandler.AFTER_GAME_OVER));
        Assert.Contains("gg", rig.script<GorvaneScene>().chatMessages.Last());
        Assert.Equal(1, rig.model.GetInt("win_20_online_games", 0));
        Assert.Equal(1, rig.model.GetInt("win_online_game", 0));

        // The turn came before the chat that was sent ahead of it had been shown, and the flood was bounded.
        var turn = applied.IndexOf("current_player_turn");
        Assert.True(applied.Take(turn).Count(n => n == "chat room msg") < 100, "the turn waited for the chat");
        // The board drains the chat while the listener still reads, so a few over the bound get through.
        Assert.InRange(applied.Count(n => n == "chat room msg"), 1, 2 * GorvaneScene.DISPLAY_QUEUE_CAPACITY);
        Assert.Contains("command queue full, chat room msg dropped", BoardHarness.trace);
        Assert.Contains("stopping cmd after game over. Cmd:game_over", BoardHarness.trace);
    }

    [Fact]
    public void A_player_seated_out_by_the_server_rejoins_from_the_notice_and_plays_the_game_to_its_end()
    {
        seatOut = true;
        var end = playToTheEnd();

        Assert.Equal($"    1  ana_lis              {Config.DOLLAR}1444", end.lines[1]);
        Assert.False(rig.model.seatedOut);
        Assert.False(rig.script<GorvaneScene>().seatOutPanel!.ActiveSelf);
        var own = rig.server.FramesNamed("new player").First().ConnectionId;
        var sent = rig.server.Frames.Where(f => f.ConnectionId == own && FakeGameServer.NameOf(f.Text) is "game" or "ready").Select(describe).ToList();
        Assert.Equal(new[] { "ready roomID=0 to_room_id=" + roomID, "game seat_in room=" + roomID, "game roll_dices_request room=" + roomID },
            sent.Take(3));
        Assert.Contains("[INFO] SEAT OUT", BoardHarness.trace);
    }
}
