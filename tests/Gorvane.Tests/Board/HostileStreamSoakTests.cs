using System.Diagnostics;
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
    private const int Room = HostileStreams.Room, SELF = HostileStreams.SELF;
    private static int Streams => int.TryParse(Environment.GetEnvironmentVariable("SOAK_HOSTILE_STREAMS"), out var n) && n > 0 ? n : 1000;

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
        var r = new Random(HostileStreams.SEED);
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
            var stream = HostileStreams.next(r);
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
