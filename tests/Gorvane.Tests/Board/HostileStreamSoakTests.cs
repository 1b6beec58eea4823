using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Gorvane.board;
using Xunit.Abstractions;

namespace Gorvane.Tests.Board;

/// <summary>
/// A hostile game server replays mutated versions of a short game into one online board after another:
/// repeated, early, dropped and reordered frames, garbled bytes, other rooms, chat in between. After
/// every stream nothing may have been applied after the first game_over, and the game is counted once.
/// SOAK_HOSTILE_STREAMS runs more.
/// </summary>
public class HostileStreamSoakTests(ITestOutputHelper output)
{
    private const int Room = 77, SELF = 9, RIVAL = 12;
    private static int Streams => int.TryParse(Environment.GetEnvironmentVariable("SOAK_HOSTILE_STREAMS"), out var n) && n > 0 ? n : 1000;

    private static string frame(string name, JsonObject body, int room = Room)
    {
        body["targetRoomID"] = room;
        return new JsonObject { ["name"] = "game", ["message"] = new JsonObject { ["name"] = name, ["message"] = body }, ["to_room_id"] = 0 }.ToJsonString();
    }

    private static JsonArray ints(params int[] v) => new(v.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray());

    private static string gameOver(int winner, int money)
        => frame("game_over", new JsonObject { ["gameOverOrder"] = ints(winner == SELF ? RIVAL : SELF, winner), ["moneys"] = ints(0, money) });

    /// <summary>The honest game: set-up, a few turns with money and chat, then its end.</summary>
    private static List<string> honest(Random r)
    {
        var s = new List<string>
        {
            frame("players_info", new JsonObject
            {
                ["playersInfo"] = new JsonArray(new JsonObject { ["id"] = SELF, ["nickname"] = "Ana" }, new JsonObject { ["id"] = RIVAL, ["nickname"] = "Rook" }),
                ["gameType"] = "regular",
            }),
            frame("start", new JsonObject { ["places"] = ints(SELF, RIVAL), ["startMoney"] = 1500 }),
        };
        for (var turn = 0; turn < 3; turn++)
        {
            var who = turn % 2 == 0 ? SELF : RIVAL;
            s.Add(frame("current_player_turn", new JsonObject { ["currentPlayerID"] = who, ["enableRoll"] = true }));
            s.Add(frame("player_rolled", new JsonObject { ["playerID"] = who, ["dice1Value"] = r.Next(1, 7), ["dice2Value"] = r.Next(1, 7), ["moveTo"] = r.Next(0, 40), ["moveAlso"] = false }));
            s.Add(frame("update_money", new JsonObject
            {
                ["players"] = new JsonArray(new JsonObject { ["playerID"] = SELF, ["money"] = r.Next(0, 3000) }, new JsonObject { ["playerID"] = RIVAL, ["money"] = r.Next(0, 3000) }),
            }));
            s.Add(frame("chat room msg", new JsonObject { ["sender"] = RIVAL, ["message"] = "hi " + turn }));
        }
        s.Add(gameOver(r.Next(2) == 0 ? SELF : RIVAL, 2000));
        return s;
    }

    /// <summary>One to four mutations of the honest stream.</summary>
    private static List<string> mutate(List<string> s, Random r)
    {
        for (var m = r.Next(1, 5); m > 0; m--)
        {
            var at = r.Next(2, s.Count + 1);
            switch (r.Next(9))
            {
                case 0: s.Insert(at, gameOver(r.Next(2) == 0 ? SELF : RIVAL, r.Next(0, 100_000))); break;
                case 1: for (var k = r.Next(2, 30); k > 0; k--) s.Add(gameOver(SELF, 10_000)); break;
                case 2: s.InsertRange(at, s.Skip(2).Take(r.Next(1, 8)).ToList()); break;
                case 3: if (at < s.Count) s.RemoveAt(at); break;
                case 4: if (at < s.Count - 1) (s[at], s[at + 1]) = (s[at + 1], s[at]); break;
                case 5:
                    if (at < s.Count)
                    {
                        var b = Encoding.UTF8.GetBytes(s[at]);
                        b[r.Next(b.Length)] = (byte)r.Next(256);
                        s[at] = Encoding.UTF8.GetString(b);
                    }
                    break;
                case 6: if (at < s.Count) s[at] = s[at][..r.Next(s[at].Length)]; break;
                case 7: s.Insert(at, frame("current_player_turn", new JsonObject { ["currentPlayerID"] = SELF, ["enableRoll"] = true }, Room + 1)); break;
                default: s.AddRange(s.Skip(2).Take(r.Next(1, 12)).ToList()); break;
            }
        }
        return s;
    }

    [Fact]
    public void Mutated_online_streams_apply_nothing_after_game_over_and_count_each_game_once()
    {
        var streams = Streams;
        using var h = new BoardHarness();
        // Every counted game writes the store at once (and to the disk); a store in memory keeps the soak short.
        var folder = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "gorvane-soak-" + Guid.NewGuid().ToString("N"));
        using var _ = new Cleanup(() => Directory.Delete(folder, true));
        Gorvane.Platform.Storage.Preferences.Shared = new Gorvane.Platform.Storage.Preferences(Path.Combine(folder, "preferences.json"));
        var c = h.connect();
        h.model.selfPlayerInfo.id = SELF;
        var r = new Random(4242);
        int ended = 0, frames = 0;
        var loadTime = TimeSpan.Zero;
        GorvaneScene? scene = null;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < streams; i++)
        {
            // A board load costs more than a hundred streams; in between, the same board takes a new game
            // as a fresh scene would start it: nothing received yet.
            if (i % 500 == 0)
            {
                var t0 = watch.Elapsed;
                scene = h.load(BoardHarness.online(Room));
                loadTime += watch.Elapsed - t0;
            }
            else scene!.playersInfoReceived = scene.gameStarted = scene.gameOver = false;
            var from = h.applied.Count;
            var wins = h.model.GetInt("win_100_online_games", 0);
            var stream = mutate(honest(r), r);
            frames += stream.Count;
            foreach (var f in stream) c.receive(f);
            Assert.True(h.stepUntil(() => scene!.queuedCommands == 0 && scene.queuedDisplayCommands == 0, 5000), "stream " + i + " never drained");

            var applied = h.applied.Skip(from).ToList();
            var overAt = applied.FindIndex(a => a.name == "game_over");
            var context = "stream " + i + ": " + string.Join(",", applied.Select(a => a.name));
            if (overAt < 0)
            {
                Assert.False(scene.gameOver, context);
                Assert.Equal(wins, h.model.GetInt("win_100_online_games", 0));
                continue;
            }
            ended++;
            Assert.True(scene.gameOver, context);
            Assert.All(applied.Skip(overAt + 1), a => Assert.True(CommandHandler.AFTER_GAME_OVER.Contains(a.name), context));
            var order = ((Gorvane.protocol.GameOverCmd)applied[overAt].message!).gameOverOrder;
            var won = order is { Count: > 1 } && order[^1] == SELF ? 1 : 0;
            Assert.True(wins + won == h.model.GetInt("win_100_online_games", 0), context);
        }
        output.WriteLine($"streams: {streams}, frames: {frames}, ended by game_over: {ended}, {watch.Elapsed.TotalSeconds:0.0} s, loading {loadTime.TotalSeconds:0.0} s");
        Assert.True(ended > streams / 2, ended + " streams ended");
    }

    private sealed class Cleanup(Action action) : IDisposable
    {
        public void Dispose()
        {
            try { action(); } catch (IOException) { }
        }
    }
}
