using System.Diagnostics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.Bench;

/// <summary>
/// <c>--hostile-lists</c>: long answers of the web service and the game server put into the rankings, the
/// room list and the tournaments list without a window; for each, the first frame (the one the answer
/// arrives in), the longest frame until every row is made, and the frames it took. Frames are update only.
/// </summary>
public static class HostileListsRun
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
        OnlineScenes.Register();
        var report = new List<string> { "list              rows  first ms   max ms  frames  total ms  after ms" };

        foreach (var n in new[] { 100, 800, 2000 })
        {
            SceneManager.Register("BenchRanks", _ =>
            {
                var root = OnlineLayout.screen("TitleText", "");
                Top100Panel.build(root);
                new GameObject("Scripts").AddComponent<DulmaBehaviour>();
            });
            host.LoadScene("BenchRanks");
            host.Step();
            GameObject.FindIncludingInactive("RanksPanel")!.SetActive(true);
            var mono = GameObject.FindIncludingInactive("Top100")!.GetComponent<Top100Mono>()!;
            host.Step();
            var holder = GameObject.FindIncludingInactive("HolderImage")!.Transform;
            var answer = JsonTree.Parse("[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
                "{\"nickname\":\"Player" + i + "\",\"avatar_thumb\":\"\",\"elo_points\":\"" + (3000 - i) + "\",\"wins\":\"" + i + "\"}")) + "]");
            report.Add(measure("rankings weekly", n, host, () => mono.invalidateList(answer, "weekly"), () => holder.ChildCount >= n));
        }

        foreach (var n in new[] { 1000, 5000 })
        {
            host.LoadScene(RoomsGallery.ROOMS);
            host.Step(3);
            var list = GameObject.Find("Scripts")!.GetComponent<ShowRoomsSceneDesktop>()!;
            var rooms = Enumerable.Range(1, n).Select(i => new Table
            {
                id = i, creatorUsername = "Host" + i, maxPlayers = 4, numPlayers = 1, roomGameTypeID = "regular", startMoney = 1500,
                participantUsernames = new[] { "Host" + i },
            }).ToArray();
            report.Add(measure("rooms", n, host, () => list.handleCommand("tables", new TablesCmd { tables = rooms }),
                () => list.tablesCanvas!.Transform.ChildCount >= n));
        }

        {
            host.LoadScene(Gallery.SceneName(TournamentsGallery.UPCOMING));
            host.Step(3);
            var mono = GameObject.FindObjectOfType<TournamentsMono>(true)
                       ?? throw new InvalidOperationException("no tournaments panel");
            const int n = 2000;
            var text = "[" + string.Join(",", Enumerable.Range(1, n).Select(i =>
                "{\"id\":\"" + i + "\",\"name\":\"Cup " + i + "\",\"type_id\":\"regular\",\"max_players\":\"8\",\"prize\":\"3\",\"elo_reward\":\"20\","
                + "\"start_date\":\"2026-12-20 22:10:00\",\"custom_data\":\"{}\",\"players\":[]}")) + "]";
            report.Add(measure("tournaments", n, host, () =>
            {
                mono.tournamentsRawData = JsonTree.Parse(text);
                mono.invalidateList();
            }, () => mono.holder!.ChildCount >= n));
        }

        foreach (var line in report) Console.WriteLine(line);
        queueMemory();
        return 0;
    }

    // A peer that sends a million small commands: the board's game queue without and with its bound.
    private static void queueMemory()
    {
        foreach (var bounded in new[] { false, true })
        {
            GC.Collect();
            var before = GC.GetTotalMemory(true);
            var queue = new ThreadSafeList<GamePacket>();
            for (var i = 0; i < 1_000_000; i++)
            {
                var p = new GamePacket("game", "update_timer", new Message(), 1);
                if (bounded) queue.TryAdd(p, Gorvane.board.GorvaneScene.GAME_QUEUE_CAPACITY);
                else queue.Add(p);
            }
            var after = GC.GetTotalMemory(true);
            Console.WriteLine($"game queue {(bounded ? "bounded" : "unbounded"),-9}: {queue.Count,8} packets kept, heap +{(after - before) / 1048576.0:0.0} MB");
            GC.KeepAlive(queue);
        }
    }

    private static string measure(string name, int rows, HeadlessHost host, Action arrive, Func<bool> built)
    {
        var total = Stopwatch.StartNew();
        var sw = Stopwatch.StartNew();
        arrive();
        host.Step();
        var first = sw.Elapsed.TotalMilliseconds;
        var max = first;
        var frames = 1;
        while (!built() && frames < 100_000)
        {
            sw.Restart();
            host.Step();
            max = Math.Max(max, sw.Elapsed.TotalMilliseconds);
            frames++;
        }
        var made = total.Elapsed.TotalMilliseconds;
        var after = 0.0;
        for (var i = 0; i < 10; i++)
        {
            sw.Restart();
            host.Step();
            after = Math.Max(after, sw.Elapsed.TotalMilliseconds);
        }
        return $"{name,-16} {rows,5} {first,9:0.0} {max,8:0.0} {frames,7} {made,9:0} {after,9:0.0}";
    }
}
