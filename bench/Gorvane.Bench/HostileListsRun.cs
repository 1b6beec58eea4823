using System.Diagnostics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.Bench;

/// <summary>
/// <c>--hostile-lists</c>: long answers of the web service and the game server put into the rankings, the
/// room lists (desktop and console) and the tournaments list without a window; for each, the first frame (the
/// one the answer arrives in, its reading included), the longest frame while the list is scrolled from its top
/// to its end and back, the longest idle frame after, and how many row objects exist. A frame here is the update,
/// the layout pass and a walk over what the renderer would draw (every shown picture's rectangle and text
/// layout), without the graphics calls.
/// </summary>
public static class HostileListsRun
{
    private const int SCROLL_FRAMES = 240;

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        Texts.inst.loadLanguage("EN", Platform.Assets.Resources.LoadText);
        OnlineScenes.Register();
        var report = new List<string> { "list                 rows  first ms  longest ms  idle ms  row objects" };

        // The first run warms the runtime up (compiling, the first text layouts) and is not reported.
        var warm = true;
        foreach (var n in new[] { 100, 100, 800, 2000 })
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
            var text = "[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
                "{\"nickname\":\"Player" + i + "\",\"avatar_thumb\":\"\",\"elo_points\":\"" + (3000 - i) + "\",\"wins\":\"" + i + "\"}")) + "]";
            var line = measure("rankings weekly", n, host, () => mono.invalidateList(JsonTree.Parse(text), "weekly"), mono.rows!);
            if (!warm) report.Add(line);
            warm = false;
        }

        foreach (var (scene, name) in new[] { (RoomsGallery.ROOMS, "rooms"), (RoomsGallery.ROOMS_CONSOLE, "rooms console") })
        foreach (var n in new[] { 1000, 5000 })
        {
            host.LoadScene(scene);
            host.Step(3);
            var list = GameObject.Find("Scripts")!.GetComponent<RoomListScene>()!;
            var rooms = Enumerable.Range(1, n).Select(i => new Table
            {
                id = i, creatorUsername = "Host" + i, maxPlayers = 4, numPlayers = 1, roomGameTypeID = "regular", startMoney = 1500,
                participantUsernames = new[] { "Host" + i },
            }).ToArray();
            report.Add(measure(name, n, host, () => list.handleCommand("tables", new TablesCmd { tables = rooms }), list.rowList!));
        }

        {
            host.LoadScene(Gallery.SceneName(TournamentsGallery.UPCOMING));
            host.Step(3);
            var mono = GameObject.FindObjectOfType<TournamentsMono>(true)
                       ?? throw new InvalidOperationException("no tournaments panel");
            const int n = 2000;
            var text = "[" + string.Join(",", Enumerable.Range(1, n).Select(i =>
                "{\"id\":\"" + i + "\",\"name\":\"Cup " + i + "\",\"type_id\":\"regular\",\"max_players\":\"8\",\"prize\":\"3\",\"elo_reward\":\"20\","
                + "\"start_date\":\"2026-12-20 22:10:00\",\"starts_in\":\"" + (i * 60) + "\",\"custom_data\":\"{\\\"startMoney\\\":\\\"1500\\\",\\\"auctionMode\\\":\\\"true\\\"}\","
                + "\"players\":[{\"player_id\":\"" + i + "\"}]}")) + "]";
            // The answer arrives as text: reading it is part of the first frame, as in the panel.
            report.Add(measure("tournaments", n, host, () => mono.onTournamentsResult(text), mono.rows!));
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

    private static string measure(string name, int rows, HeadlessHost host, Action arrive, VirtualList list)
    {
        var sw = Stopwatch.StartNew();
        arrive();
        frame(host);
        var first = sw.Elapsed.TotalMilliseconds;
        if (list.Count != rows) throw new InvalidOperationException(name + ": " + list.Count + " rows listed of " + rows);
        var longest = first;
        var scroll = list.ScrollRect!;
        // From the top to the end and back, a screenful or more a frame: every row in view is filled anew.
        for (var i = 1; i <= SCROLL_FRAMES; i++)
        {
            var at = i <= SCROLL_FRAMES / 2 ? i / (SCROLL_FRAMES / 2f) : 2 - i / (SCROLL_FRAMES / 2f);
            sw.Restart();
            scroll.VerticalNormalizedPosition = at;
            frame(host);
            longest = Math.Max(longest, sw.Elapsed.TotalMilliseconds);
        }
        var idle = 0.0;
        for (var i = 0; i < 30; i++)
        {
            sw.Restart();
            frame(host);
            idle = Math.Max(idle, sw.Elapsed.TotalMilliseconds);
        }
        return $"{name,-18} {rows,6} {first,9:0.0} {longest,11:0.0} {idle,8:0.0} {list.RowObjectCount,12}";
    }

    /// <summary>One frame and the renderer's walk over what it shows (rectangles and text layouts, no drawing).</summary>
    private static void frame(HeadlessHost host)
    {
        host.Step();
        foreach (var canvas in Canvas.InDrawOrder()) walk(canvas.GameObject);
    }

    private static void walk(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components)
        {
            if (c is not Graphic g || !g.IsActiveAndEnabled) continue;
            _ = g.Rect.ScreenRect;
            if (g is Platform.Ui.Text t) _ = t.Layout;
        }
        foreach (var child in go.Transform.Children) walk(child.GameObject);
    }
}
