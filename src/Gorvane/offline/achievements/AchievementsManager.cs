using Gorvane.board;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.offline;

/// <summary>
/// The 30 achievements: which games count, the checks the command handler and the board call while a
/// game is played, completion with XP and the coin ladder, and the coin credit of earned bonuses.
/// Progress lives in the preference store; every "already completed?" question reads the store, never
/// a copy in memory, so an achievement completes once however its in-memory state drifted.
/// All calls come on the main loop.
/// </summary>
public sealed class AchievementsManager : IAchievementsSource
{
    private static AchievementsManager? _instance;

    public static AchievementsManager instance => getInstance();

    public static AchievementsManager getInstance() => _instance ??= create();

    private static AchievementsManager create()
    {
        var m = new AchievementsManager();
        m.init();
        return m;
    }

    /// <summary>The local time the fast-win checks read; tests give their own.</summary>
    public static Func<DateTime> now = () => Engine.Current.Clock.Now;

    [SingletonReset]
    internal static void resetForTest()
    {
        _instance = null;
        now = () => Engine.Current.Clock.Now;
    }

    public const string SOLO_INCOMPLETE = "IncompleteSoloGame";
    public const string ONLINE_INCOMPLETE = "IncompleteOnlineGame";
    public const string XP = "xp";
    public const string COINS_TO_GIVE = "coins_to_give";
    public const string COMPLETED_SUFFIX = "_completed";

    /// <summary>XP level, its bonus and the key that marks it granted, highest first.</summary>
    public static readonly IReadOnlyList<(int level, int coins, string key)> COIN_LADDER = new[]
    {
        (30000, 200, "given_coins_200"), (20000, 100, "given_coins_100"), (10000, 50, "given_coins_50"),
        (5000, 20, "given_coins_20"), (1000, 5, "given_coins_5"),
    };

    public readonly List<Achievement> allAchievements = new()
    {
        new("win_online_game", 100, 1, 0),
        new("rent_500", 100, 1, 0),
        new("rent_1400", 200, 1, 0),
        new("win_4people_online_game", 200, 1, 0),
        new("get_all_stations_online", 300, 1, 0),
        new("gotojail_5_times_in_game", 300, 1, 0),
        new("save_80_percent_in_auction", 250, 1, 0),
        new("win_1_solo_vs_3_hard_robots", 200, 1, 0),
        new("win_10_solo_vs_3_hard_robots", 400, 10, 0),
        new("win_30_solo_games", 500, 30, 0),
        new("win_3_online_inarow", 500, 3, 0),
        new("win_10_online_inarow", 3500, 10, 0),
        new("win_3_solo_inarow", 300, 3, 0),
        new("win_10_solo_inarow", 1000, 10, 0),
        new("win_20_online_games", 500, 20, 0),
        new("win_50_online_games", 1400, 50, 0),
        new("win_100_online_games", 3500, 100, 0),
        new("gorvane_2_colors", 250, 1, 0),
        new("gorvane_3_colors", 300, 1, 0),
        new("gorvane_4_colors", 500, 1, 0),
        new("gorvane_5_colors", 900, 1, 0),
        new("gorvane_6_colors", 1500, 1, 0),
        new("gorvane_7_colors", 2500, 1, 0),
        new("gorvane_8_colors", 3500, 1, 0),
        new("build_20_houses", 250, 1, 0),
        new("build_25_houses", 500, 1, 0),
        new("win_4players_solo_in_20_min", 400, 1, 0),
        new("win_4players_online_in_20_min", 700, 1, 0),
        new("win_4players_online_in_10_min", 3000, 1, 0),
        new("win_online_over_10000_dollar", 1200, 1, 0),
    };

    public string mode = "";
    public int numPlayers = 2;
    public DateTime timeStarted = DateTime.MaxValue;
    public bool isHardRobots = true;
    public int numCompletedAchievements { get; private set; }
    public int numTotalAchievements { get; private set; }
    public int totalXP { get; private set; }
    /// <summary>Kept on the desktop store's edition, whose own achievement service calls it.</summary>
    public Action<IReadOnlyList<Achievement>>? achievementsDataReceived;

    private ModelLocator model => ModelLocator.getInstance();
    private static bool steam => Config.OS == "steam";

    private AchievementsManager() { }

    private void init() => numTotalAchievements = allAchievements.Count;

    public static int GetInt(string key, int defaultValue) => ModelLocator.getInstance().GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => ModelLocator.getInstance().SetInt(key, value);

    // ---- which games count ----

    private bool tournament => model.isTournament;

    /// <summary>Solo against robots that are all hard, or online; never a tournament game.</summary>
    private bool counted => !tournament && ((mode == ModelLocator.SINGLE_PLAYER && isHardRobots) || mode == ModelLocator.MULTIPLAYER);

    /// <summary>
    /// A game starts. A saved game taken up again (<paramref name="resumed"/>) is the same game: its streak
    /// is not broken by it, and with its first part's time unknown it makes no fast win.
    /// </summary>
    public void gameStarted(string gameMode, int players, bool resumed = false)
    {
        mode = gameMode ?? "";
        if (mode is ModelLocator.PASS_TO_PLAYER or ModelLocator.BLUETOOTH || tournament) return;
        numPlayers = players;
        timeStarted = resumed ? DateTime.MaxValue : now();
        isHardRobots = SinglePlayerServer.robotLevels.All(level => level == 2);
        var jail = getAchievementByID("gotojail_5_times_in_game", false);
        if (jail != null) jail.state = jail.defaultState;
        if (resumed) return;
        if (GetInt(SOLO_INCOMPLETE, 0) == 1 && mode == ModelLocator.SINGLE_PLAYER)
            resetStreaks("win_3_solo_inarow", "win_10_solo_inarow");
        else if (GetInt(ONLINE_INCOMPLETE, 0) == 1 && mode == ModelLocator.MULTIPLAYER)
            resetStreaks("win_3_online_inarow", "win_10_online_inarow");
        if (mode == ModelLocator.SINGLE_PLAYER) SetInt(SOLO_INCOMPLETE, 1);
        else if (mode == ModelLocator.MULTIPLAYER) SetInt(ONLINE_INCOMPLETE, 1);
    }

    private void resetStreaks(params string[] ids)
    {
        foreach (var id in ids) setAchievement(id, 0);
    }

    public Achievement? getAchievementByID(string id, bool loadStateFromStorage)
    {
        var a = allAchievements.Find(x => x.id == id);
        if (a != null && loadStateFromStorage && !steam) a.state = GetInt(a.id, a.defaultState);
        return a;
    }

    // ---- checks during and after a game ----

    public void gameOver(bool iWinner, int winnerMoney)
    {
        guarded("[ERROR] Achievements Exception #3: ", () =>
        {
            if (mode is ModelLocator.PASS_TO_PLAYER or ModelLocator.BLUETOOTH || tournament) return;
            if (iWinner) fastWin(now() - timeStarted);
            if (iWinner && mode == ModelLocator.MULTIPLAYER)
            {
                if (!steam)
                {
                    completeOnce("win_online_game");
                    counters("win_20_online_games", "win_50_online_games", "win_100_online_games");
                }
                if (numPlayers == 4) completeOnce("win_4people_online_game");
                if (winnerMoney >= 10000) completeOnce("win_online_over_10000_dollar");
                SetInt(ONLINE_INCOMPLETE, 0);
                if (!steam) counters("win_3_online_inarow", "win_10_online_inarow");
            }
            else if (iWinner && mode == ModelLocator.SINGLE_PLAYER && isHardRobots)
            {
                if (numPlayers == 4) completeOnce("win_1_solo_vs_3_hard_robots");
                if (!steam) counters("win_10_solo_vs_3_hard_robots", "win_30_solo_games");
                SetInt(SOLO_INCOMPLETE, 0);
                if (!steam) counters("win_3_solo_inarow", "win_10_solo_inarow");
            }
        });
    }

    /// <summary>
    /// A 4-player win within 10 or 20 minutes of the whole elapsed time (a game of a day and five minutes
    /// is no fast win); the first matching row decides, even when it is already completed.
    /// </summary>
    private void fastWin(TimeSpan elapsed)
    {
        if (numPlayers != 4 || elapsed < TimeSpan.Zero) return;
        string? id = null;
        if (mode == ModelLocator.MULTIPLAYER && elapsed <= TimeSpan.FromMinutes(10)) id = "win_4players_online_in_10_min";
        else if (mode == ModelLocator.MULTIPLAYER && elapsed <= TimeSpan.FromMinutes(20)) id = "win_4players_online_in_20_min";
        else if (mode == ModelLocator.SINGLE_PLAYER && elapsed <= TimeSpan.FromMinutes(20)) id = "win_4players_solo_in_20_min";
        if (id != null) completeOnce(id);
    }

    /// <summary>Adds one to every counter first, then completes those that reached their target for the first time.</summary>
    private void counters(params string[] ids)
    {
        var records = ids.Select(id => getAchievementByID(id, true)!).ToArray();
        foreach (var a in records)
        {
            a.state++;
            a.flush();
        }
        foreach (var a in records)
        {
            var flag = a.id + COMPLETED_SUFFIX;
            if (GetInt(flag, 0) != 0 || a.state < a.completedState) continue;
            SetInt(flag, 1);
            a.complete();
        }
    }

    public void gotoJail()
    {
        guarded("[ERROR] Achievements Exception #3: ", () =>
        {
            if (!counted) return;
            var jail = getAchievementByID("gotojail_5_times_in_game", false)!;
            jail.state++;
            if (jail.state >= 5 && !jail.isStorageCompleted()) jail.complete();
        });
    }

    public void rentReceived(int rent)
    {
        guarded("[ERROR] Achievements Exception: ", () =>
        {
            if (!counted) return;
            if (rent >= 1400 && completeOnce("rent_1400")) return;
            if (rent >= 500) completeOnce("rent_500");
        });
    }

    public void checkStations(IEnumerable<CardVO>? allCards)
    {
        guarded("[ERROR] Achievements Exception #2: ", () =>
        {
            if (!counted || isStoredComplete("get_all_stations_online")) return;
            var stations = (allCards ?? Enumerable.Empty<CardVO>()).Where(c => c?.type == "station").ToList();
            if (stations.Count > 0 && stations.All(c => c.ownerID == selfID)) completeOnce("get_all_stations_online");
        });
    }

    public void checkColorGorvane(IEnumerable<CardVO>? allCards)
    {
        guarded("[ERROR] Achievements Exception #3: ", () =>
        {
            if (!counted) return;
            var n = getNumNeighbourhoods(allCards ?? Enumerable.Empty<CardVO>());
            if (n is >= 2 and <= 8) completeOnce("gorvane_" + n + "_colors");
        });
    }

    public void checkHousesHotels(IEnumerable<CardVO>? allCards)
    {
        guarded("[ERROR] Achievements Exception #3: ", () =>
        {
            if (!counted) return;
            var houses = ownLands(allCards).Sum(l => Math.Max(0, l.numHouses) + (l.hasHotel ? 5 : 0));
            if (houses >= 25 && completeOnce("build_25_houses")) return;
            if (houses >= 20) completeOnce("build_20_houses");
        });
    }

    public void checkCheapAuctionLand(CardVO? card, int purchasedPrice)
    {
        guarded("[ERROR] Achievements Exception #3: ", () =>
        {
            if (!counted || card == null || purchasedPrice < 1) return;
            if (0.2 * (2.0 * card.mortage) >= purchasedPrice) completeOnce("save_80_percent_in_auction");
        });
    }

    private int selfID => model.selfPlayerInfo.id;

    private IEnumerable<LandVO> ownLands(IEnumerable<CardVO>? cards)
        => (cards ?? Enumerable.Empty<CardVO>()).OfType<LandVO>().Where(l => l.type == "land" && l.ownerID == selfID);

    /// <summary>Complete colour sets of the local player, by the rules engine's rule of sets.</summary>
    private int getNumNeighbourhoods(IEnumerable<CardVO> props)
    {
        var counts = RulesTables.COLOR_GROUPS.ToDictionary(c => c, _ => 0);
        foreach (var land in ownLands(props))
            if (land.colorID != null && counts.ContainsKey(land.colorID)) counts[land.colorID]++;
        var bigBoard = model.gameType == "BigBoard";
        return counts.Count(kv => kv.Value == 3
                                  || (kv.Value == 2 && (RulesTables.TWO_LAND_COLORS.Contains(kv.Key) || bigBoard))
                                  || (kv.Value == 1 && kv.Key == "grey"));
    }

    private bool isStoredComplete(string id) => getAchievementByID(id, false)!.isStorageCompleted();

    /// <summary>Completes the achievement unless the store says it is completed; false when it already was.</summary>
    private bool completeOnce(string id)
    {
        var a = getAchievementByID(id, false)!;
        if (a.isStorageCompleted()) return false;
        a.complete();
        return true;
    }

    private static void guarded(string prefix, Action check)
    {
        try
        {
            check();
        }
        catch (Exception e)
        {
            Utils.trace(prefix + e.Message);
        }
    }

    // ---- completion, XP and coins ----

    internal void complete(Achievement a)
    {
        if (steam) return;
        a.state = a.completedState;
        SetInt(a.id, a.completedState);
        SetInt(XP, GetInt(XP, 0) + a.xp);
        var total = GetInt(XP, 0);
        if (Config.ENABLE_IAP)
        {
            var bonus = chooseBonus(total);
            if (bonus is var (coins, key))
            {
                SetInt(COINS_TO_GIVE, GetInt(COINS_TO_GIVE, 0) + coins);
                SetInt(key, 1);
                a.coinsGive = coins;
            }
            tryGiveCoins();
        }
        if (Config.OS != "ps4")
            lock (GorvaneScene.achievementsToShow) GorvaneScene.achievementsToShow.Add(a.info());
    }

    /// <summary>From the level the total reaches downwards, the first bonus not granted yet; none below 1000 XP.</summary>
    public static (int coins, string key)? chooseBonus(int totalXP)
    {
        var reached = false;
        foreach (var (level, coins, key) in COIN_LADDER)
        {
            reached |= totalXP >= level;
            if (reached && GetInt(key, 0) == 0) return (coins, key);
        }
        return null;
    }

    private Behaviour? creditHost;

    /// <summary>A credit is on its way while the scene it runs on still runs (a closed scene drops its answer).</summary>
    private bool creditInFlight => creditHost is { IsDestroyed: false, IsActiveAndEnabled: true };

    /// <summary>
    /// Credits the earned coins ("coins_to_give") to the stored online account. One request at a time: a
    /// success subtracts what that request sent (coins earned meanwhile stay for the next one, which goes
    /// out at once); a failure or time-out keeps everything for the next try.
    /// </summary>
    public void tryGiveCoins()
    {
        if (creditInFlight) return;
        var coins = GetInt(COINS_TO_GIVE, 0);
        var userID = GetInt(PreferenceKeys.online_player_id.name, 0);
        if (coins <= 0 || userID <= 0) return;
        var host = model.currentMonoScene;
        creditHost = host;
        var sent = CoinEndpoint.credit(host, userID, coins,
            answer =>
            {
                creditHost = null;
                Utils.trace("Achievement Coins Reloaded " + answer);
                SetInt(COINS_TO_GIVE, Math.Max(0, GetInt(COINS_TO_GIVE, 0) - coins));
                CoinEndpoint.takeBalance(answer);
                tryGiveCoins();
            },
            answer =>
            {
                creditHost = null;
                Utils.trace("Ach Coins Reload fail " + answer);
            },
            () => creditHost = null);
        if (sent == null) creditHost = null;
    }

    // ---- the list ----

    private void getLocalAchievements()
    {
        foreach (var a in allAchievements) a.state = GetInt(a.id, a.defaultState);
        totalXP = allAchievements.Where(a => a.isCompleted()).Sum(a => a.xp);
    }

    public void refreshNumCompletedAchievements()
    {
        getLocalAchievements();
        numCompletedAchievements = allAchievements.Count(a => a.isCompleted());
    }

    public void requestAchievements(Action<IReadOnlyList<Achievement>>? onComplete)
    {
        if (steam)
        {
            achievementsDataReceived = onComplete;
            return;
        }
        refreshNumCompletedAchievements();
        onComplete?.Invoke(allAchievements);
    }

    /// <summary>The menu's list: snapshots in catalogue order, their icons drawn on first use.</summary>
    void IAchievementsSource.requestAchievements(Action<IReadOnlyList<AchievementInfo>>? callback)
    {
        if (callback != null) art.AchievementIcons.register(allAchievements.Select(a => a.id));
        requestAchievements(callback == null ? null : list => callback(list.Select(a => a.info()).ToList()));
    }

    /// <summary>The card of a completed achievement over the board, from the achievement item template.</summary>
    public GameObject? showCard(Transform holder, AchievementInfo achievement)
    {
        AchievementCard.registerTemplates();
        var card = GameObject.Instantiate(AchievementCard.templatePath, holder);
        if (Config.OS != "steam") refreshNumCompletedAchievements();
        card.Transform.Find("AchievementItem")?.GameObject.GetComponent<AchievementMono>()?.setData(achievement);
        return card;
    }

    private void setAchievement(string id, int state)
    {
        if (!steam) SetInt(id, state);
    }

    /// <summary>Does nothing: the desktop store's own achievement service is not reached from here.</summary>
    public void incrementGlobalSteamStats(string id) { }
}
