/*
 * Registers preview entries that fill the real panels with fixed sample data, so they can be
 * looked at without playing. Each callback first sets the shared state its panel needs, such as
 * the edition, the coin count or the waiting achievements, and then builds and shows the panel.
 * That state is global and the callbacks do not restore it, so it outlives the entry that set it.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline.art;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>Gallery entries of the progression panels with sample data: achievements, the card, coins and promotions.</summary>
public static class ProgressGallery
{
    /// <summary>
    /// Registered with SceneManager instead of Gallery, because its callback builds a whole board
    /// scene and not a panel under a root.
    /// </summary>
    public const string BOARD_CARD = "ProgressGallery.BoardCard";

    public static void Register()
    {
        Gallery.Add("MyAchievements", root =>
        {
            AchievementsPanel.registerTemplates();
            var manager = AchievementsManager.getInstance();
            AchievementIcons.register(manager.allAchievements.Select(a => a.id));
            var panel = AchievementsPanel.Build(root);
            panel.SetActive(true);
            var p = panel.Transform;
            set(p, "TitleText", "MY ACHIEVEMENTS");
            set(p, "SoloText", "Solo achievements count only in games against hard robots");
            // The total below uses this set's size, so an id that the manager does not know would
            // raise the completed count without adding a row or any XP.
            var done = new HashSet<string> { "win_online_game", "rent_500", "gorvane_2_colors", "build_20_houses", "get_all_stations_online" };
            var progress = new Dictionary<string, int> { ["win_10_solo_vs_3_hard_robots"] = 4, ["win_30_solo_games"] = 21, ["win_20_online_games"] = 6 };
            foreach (var a in manager.allAchievements)
            {
                // A finished achievement gets its own completedState, whatever its target; the
                // others get their sample progress, or 0 when they have none. So win_30_solo_games
                // gets 21.
                var state = done.Contains(a.id) ? a.completedState : progress.GetValueOrDefault(a.id);
                InitScene.addAchievementEntry(new AchievementInfo(a.id, a.xp, state, a.completedState), p.Find("Panel/Holder")!);
            }
            set(p, "TotalProgressText", "completed " + done.Count + "/" + manager.numTotalAchievements);
            set(p, "XPTotalProgressText", "XP " + manager.allAchievements.Where(a => done.Contains(a.id)).Sum(a => a.xp));
        });
        Gallery.Add("AchievementCard", root =>
        {
            withCoinEconomy();
            // Must come before TEMPLATE is instantiated on the next line.
            AchievementCard.registerTemplates();
            var card = GameObject.Instantiate(AchievementCard.TEMPLATE, root);
            card.Transform.Find("AchievementItem")!.GameObject.GetComponent<AchievementMono>()!
                .setData(new AchievementInfo("gorvane_3_colors", 300, 1, 1, 20));
        });
        // The real board of a solo game with a completed achievement waiting: its card comes over the board 2 s in.
        SceneManager.Register(BOARD_CARD, scene =>
        {
            withCoinEconomy();
            // The board is built from these parameters, so they are set first. The three robot
            // levels and Ana make up the 4 players.
            foreach (var (k, v) in new[] { ("isSinglePlayer", "true"), ("isRobots", "true"), ("robotLevels", "2|2|2"), ("numPlayers", "4"),
                         ("startMoney", "1500"), ("playerName", "Ana") })
                Scenes.setParam(k, v);
            // The list is shared, so it is changed under its own lock. Adding before Build means
            // the achievement is already waiting when the board starts.
            lock (board.GorvaneScene.achievementsToShow)
                board.GorvaneScene.achievementsToShow.Add(new AchievementInfo("rent_1400", 200, 1, 1, 5));
            board.GorvaneSceneLayout.Build(scene);
        });
        Gallery.Add("CoinsPanel", root =>
        {
            ModelLocator.getInstance().numCoins = 1250;
            CoinsPanel.Build(root).SetActive(true);
        });
        Gallery.Add("CoinsPanelPhone", root =>
        {
            // Copies the current edition and changes two settings, so the rest of the edition
            // stays as it was.
            Config.useEdition(Config.currentEdition with { OS = "android", ALWAYS_SHOW_ADS = true });
            ModelLocator.getInstance().numCoins = 85;
            CoinsPanel.Build(root).SetActive(true);
        });
        Gallery.Add("PromoPanel", root =>
        {
            var panel = PromoPanel.Build(root);
            panel.Transform.Find("YellowPanel")!.GameObject.GetComponent<PromoPanelMono>()!.onShow("winter_cup", "", "",
                "The winter cup starts on Friday!<br>Play online this weekend and win coins for every victory.", "", "", "Play now", "No, thanks",
                "Later", true, true);
        });
        Gallery.Add("ThemedBoardPanel", root =>
        {
            withCoinEconomy();
            // Pins the day the panel sees, so the sample looks the same whenever it is opened; set
            // before show.
            ThemedBoardPanelMono.today = () => new DateTime(2026, 12, 5);
            ThemedBoardPanel.Build(root).Transform.Find("YellowPanel")!.GameObject.GetComponent<ThemedBoardPanelMono>()!.show();
        });
    }

    /// <summary>The sample shows the coin figures, which exist only where the coin economy is on.</summary>
    private static void withCoinEconomy()
    {
        // Does nothing when the economy is already on. Call it before building a panel.
        if (!Config.ENABLE_IAP) Config.useEdition(Config.currentEdition with { ENABLE_IAP = true });
    }

    /// <summary>
    /// The path is relative to p; a missing object or one without a Text throws here, so a renamed
    /// child shows up at once.
    /// </summary>
    private static void set(Transform p, string path, string value) => p.Find(path)!.GameObject.GetComponent<Text>()!.Value = value;
}
