using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Tests.Board;

namespace Gorvane.Bench;

/// <summary>
/// <c>--hostile-streams [streams]</c>: the soak's mutated online streams (1,000 unless given, the same seed) replayed
/// into an online board without a window, as a hostile game server would send them; prints the frames' mean, 99th
/// percentile and longest, with the games the board ended and counted, after a short warm-up of other streams
/// (reported apart). A frame is the update and the layout pass.
/// </summary>
public static class HostileStreamsRun
{
    /// <summary>A game-server connection without a socket: frames go to the handlers as the listener thread would.</summary>
    private sealed class Replay : GameSocketClient
    {
        public Replay(IScheduler scheduler) : base("127.0.0.1", 1, scheduler) => isConnected = true;

        public override void SendPacket(byte[] packetBytes, string cmdName) { }

        public void receive(string frame) => OnPacketReceived(Encoding.UTF8.GetBytes(frame), connectionGeneration);
    }

    private const int WARM_STREAMS = 30;

    public static int Run(string[] args)
    {
        var streams = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 1000;
        using var host = new HeadlessHost();
        Singletons.resetAll(host.Scheduler);
        InitServices.achievements = offline.AchievementsManager.getInstance();
        Utils.clock = host.Scheduler.Clock;
        GorvaneScene.engineClock = host.Scheduler.Clock;
        GorvaneSceneLayout.Register();
        Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
        var folder = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "gorvane-bench-" + Guid.NewGuid().ToString("N"));
        Platform.Storage.Preferences.Shared = new Platform.Storage.Preferences(Path.Combine(folder, "preferences.json"));
        try
        {
            var model = ModelLocator.getInstance();
            var connection = new Replay(host.Scheduler);
            model.connection = connection;
            model.selfPlayerInfo.id = HostileStreams.SELF;
            // A few streams of another seed first: the first game over, the first win and the like compile
            // their code then, which any first game of a session pays once whatever its server sends.
            var warm = replay(host, connection, new Random(HostileStreams.SEED + 1), WARM_STREAMS);
            var winsBefore = model.GetInt("win_100_online_games", 0);
            var run = replay(host, connection, new Random(HostileStreams.SEED), streams);
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "warm-up: {0} streams, {1} frames, longest {2:F1} ms", WARM_STREAMS, warm.times.Count, warm.times[^1]));
            Console.WriteLine(string.Format(c, "{0} streams, {1} frames: mean {2:F2} ms, p99 {3:F2} ms, longest {4:F1} ms; {5} ended by game_over, {6} online wins counted, {7} never drained",
                streams, run.times.Count, run.times.Average(), run.times[(int)(run.times.Count * 0.99)], run.times[^1], run.ended,
                model.GetInt("win_100_online_games", 0) - winsBefore, run.stuck));
            var stuck = warm.stuck + run.stuck;
            return stuck == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Replays <paramref name="streams"/> streams, a new board every 500 as the soak does; the frames' times sorted.</summary>
    private static (List<double> times, int ended, int stuck) replay(HeadlessHost host, Replay connection, Random r, int streams)
    {
        var times = new List<double>();
        var sw = new Stopwatch();
        int ended = 0, stuck = 0;
        GorvaneScene? scene = null;
        for (var i = 0; i < streams; i++)
        {
            if (i % 500 == 0)
            {
                Scenes.Load(GorvaneScene.SCENE_NAME, new Dictionary<string, string> { ["roomID"] = HostileStreams.Room.ToString(CultureInfo.InvariantCulture) });
                Scenes.processPendingLoad();
                host.Step();
                scene = GameObject.Find("/Scripts")!.GetComponent<GorvaneScene>()!;
                // The load's own frames are not the streams'.
                host.Step(5);
            }
            else scene!.playersInfoReceived = scene.gameStarted = scene.gameOver = false;
            foreach (var f in HostileStreams.next(r)) connection.receive(f);
            var frames = 0;
            while ((scene!.queuedCommands > 0 || scene.queuedDisplayCommands > 0) && frames++ < 5000)
            {
                sw.Restart();
                host.Step();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            if (frames >= 5000) stuck++;
            if (scene.gameOver) ended++;
        }
        times.Sort();
        return (times, ended, stuck);
    }
}
