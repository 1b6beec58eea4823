using Gorvane.board;
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;
using Gorvane.Tests.Init;

namespace Gorvane.Tests.Offline;

/// <summary>
/// The achievements, coins and promotions on a headless frame loop: fresh singletons, a temporary
/// store, the loopback web service behind the coin endpoint, a running scene for the requests, a clock
/// the test sets, and helpers for deed tables.
/// </summary>
internal sealed class ProgressRig : IDisposable
{
    public const int SELF = 9;
    public const string COINS = "/Users/mobilecoins";

    public readonly InitRig init = new();
    public DateTime clock = new(2026, 3, 1, 12, 0, 0);

    public ProgressRig(bool coinEconomy = false)
    {
        if (coinEconomy) edition(Config.currentEdition with { ENABLE_IAP = true });
        AchievementsManager.now = () => clock;
        lock (GorvaneScene.achievementsToShow) GorvaneScene.achievementsToShow.Clear();
        model.selfPlayerInfo.id = SELF;
        new GameObject("Scripts").AddComponent<DulmaBehaviour>();
        host.Step();
    }

    public HeadlessHost host => init.host;
    public Fakes.FakeWebService web => init.web;
    public ModelLocator model => ModelLocator.getInstance();
    public AchievementsManager manager => AchievementsManager.getInstance();
    public RecordingPresenter presenter => init.presenter;

    public void edition(Edition e) => init.edition(e);

    public int stored(string key) => model.GetInt(key, 0);

    public bool completed(string id) => manager.getAchievementByID(id, false)!.isStorageCompleted();

    /// <summary>Every achievement completed in the store, in catalogue order.</summary>
    public string[] completedIds => manager.allAchievements.Where(a => a.isStorageCompleted()).Select(a => a.id).ToArray();

    public string[] queuedCards
    {
        get { lock (GorvaneScene.achievementsToShow) return GorvaneScene.achievementsToShow.Select(a => a.id).ToArray(); }
    }

    /// <summary>A counted game: solo against hard robots, or online outside tournaments.</summary>
    public void start(string mode = ModelLocator.SINGLE_PLAYER, int players = 4, params int[] robotLevels)
    {
        SinglePlayerServer.robotLevels = robotLevels.Length > 0 ? robotLevels : Enumerable.Repeat(2, players - 1).ToArray();
        manager.gameStarted(mode, players);
    }

    public static LandVO land(string color, int owner = SELF, int houses = 0, bool hotel = false, int mortgage = 100)
        => new("land1", color + "1", mortgage, color, new int[6], 50, 50, false) { ownerID = owner, numHouses = houses, hasHotel = hotel };

    public static StationVO station(int owner) => new("land5", "train1", 100, false) { ownerID = owner };

    public static List<CardVO> lands(params (string color, int count)[] groups)
        => groups.SelectMany(g => Enumerable.Range(0, g.count).Select(_ => (CardVO)land(g.color))).ToList();

    /// <summary>Frames until the condition holds, paced by the fake's arrivals.</summary>
    public bool pump(Func<bool> condition) => init.pump(condition);

    public void Dispose()
    {
        lock (GorvaneScene.achievementsToShow) GorvaneScene.achievementsToShow.Clear();
        SinglePlayerServer.robotLevels = new int[7];
        init.Dispose();
    }
}
