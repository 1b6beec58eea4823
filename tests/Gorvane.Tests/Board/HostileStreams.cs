using System.Text;
using System.Text.Json.Nodes;

namespace Gorvane.Tests.Board;

/// <summary>
/// The game streams of a hostile game server: a short honest online game for one room, and mutations of it
/// (repeated, early, dropped and reordered frames, garbled and cut bytes, other rooms, chat in between).
/// The soak test and the bench replay the same ones.
/// </summary>
public static class HostileStreams
{
    public const int Room = 77, SELF = 9, RIVAL = 12;
    public const int SEED = 4242;

    public static string frame(string name, JsonObject body, int room = Room)
    {
        body["targetRoomID"] = room;
        return new JsonObject { ["name"] = "game", ["message"] = new JsonObject { ["name"] = name, ["message"] = body }, ["to_room_id"] = 0 }.ToJsonString();
    }

    public static JsonArray ints(params int[] v) => new(v.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray());

    public static string gameOver(int winner, int money)
        => frame("game_over", new JsonObject { ["gameOverOrder"] = ints(winner == SELF ? RIVAL : SELF, winner), ["moneys"] = ints(0, money) });

    /// <summary>The honest game: set-up, a few turns with money and chat, then its end.</summary>
    public static List<string> honest(Random r)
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
    public static List<string> mutate(List<string> s, Random r)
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

    /// <summary>The next stream of a run: one random source, seeded with <see cref="SEED"/>, gives the same streams in the same order.</summary>
    public static List<string> next(Random r) => mutate(honest(r), r);
}
