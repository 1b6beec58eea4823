using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.protocol;
using Gorvane.Tests.Client;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Init;

/// <summary>Records the popups shown and lets a test answer the last one.</summary>
internal sealed class RecordingPresenter : IClientPresenter
{
    public readonly List<string> shown = new();
    private Action<int>? pending;

    public string? last => shown.Count > 0 ? shown[^1] : null;
    public bool waiting => pending != null;

    public void ShowPopup(string text) => shown.Add(text);

    public void ShowPopup(string text, string button1Text, string button2Text, Action<int> callback)
    {
        shown.Add(text);
        pending = callback;
    }

    /// <summary>Presses button 0 (the first) or 1 of the popup that waits.</summary>
    public void answer(int button)
    {
        var p = pending ?? throw new InvalidOperationException("no popup waits for an answer");
        pending = null;
        p(button);
    }

    public void ShowModalMessage(string text) => shown.Add(text);
    public void hideModalPopup() { }
    public void ShowTournamentOver(TourPlayerCmd[] allPlayers) { }
    public void PlaySound(string soundID) { }
    public void EnableButton(string objectName) { }
}

/// <summary>A push facility that delivers a token when the test says so.</summary>
internal sealed class FakePushFacility : IPushFacility
{
    public event Action<string, string>? tokenDelivered;
    public event Action<PushNotification>? notificationTapped;
    public event Action<IReadOnlyList<PushNotification>>? notificationsReceived;
    public bool initialized;
    public int badge = -1;

    public void initialize(bool handleNotificationsSelf, bool incrementalIds) => initialized = handleNotificationsSelf && !incrementalIds;
    public bool areNotificationsEnabled() => true;
    public void setBadge(int number) => badge = number;
    public void deliver(string provider, string token) => tokenDelivered?.Invoke(provider, token);
    public void tap(int id) => notificationTapped?.Invoke(new PushNotification(id, "t", "x"));
    public void receive() => notificationsReceived?.Invoke(new[] { new PushNotification(2, "t", "x") });
}

internal sealed class FakeShareSheet : IShareSheet
{
    public readonly HashSet<string> installed = new();
    public readonly List<(string text, string package)> shared = new();
    public bool isAppInstalled(string package) => installed.Contains(package);
    public void share(string text, string package) => shared.Add((text, package));
}

internal sealed class FakeDevice : IDeviceInfo
{
    public string? telephony;
    public string? secure;
    public bool telephonyFails;
    public string deviceModel => "desktop x64";
    public string operatingSystem => "Linux 6 x64";
    public string? telephonyDeviceId() => telephonyFails ? throw new InvalidOperationException("no permission") : telephony;
    public string? secureDeviceId() => secure;
}

internal sealed class FakePublisherSdk : IPublisherSdk
{
    public bool succeed;
    public bool ads;
    public bool handlesExit;
    public int starts, interstitials, exits;

    public void start(Action<PublisherUserInfo> onSuccess, Action<string> onFailure)
    {
        starts++;
        if (succeed) onSuccess(new PublisherUserInfo("u1", "ana", "tok"));
        else onFailure("no network");
    }

    public bool adsEnabled() => ads;
    public void getContactText(Action<string> onSuccess, Action<string> onFailure) => onSuccess("Write to us");
    public void showInterstitial() => interstitials++;
    public void showRewardedVideo(Action onRewarded, Action onClosed) => onClosed();
    public bool shouldHandleExit() => handlesExit;
    public void exit() => exits++;
}

internal sealed class FakeAchievements : IAchievementsSource
{
    public readonly List<AchievementInfo> list = new();
    public int requests;
    public int numCompletedAchievements => list.Count(a => a.isCompleted());
    public int totalXP => list.Where(a => a.isCompleted()).Sum(a => a.xp);

    public void requestAchievements(Action<IReadOnlyList<AchievementInfo>>? callback)
    {
        requests++;
        callback?.Invoke(list);
    }

    // The first scene runs no game: its checks are never called.
    public void refreshNumCompletedAchievements() { }
    public void gameStarted(string gameMode, int players, bool resumed = false) { }
    public void gameOver(bool iWinner, int winnerMoney) { }
    public void gotoJail() { }
    public void rentReceived(int rent) { }
    public void checkStations(IEnumerable<CardVO>? allCards) { }
    public void checkColorGorvane(IEnumerable<CardVO>? allCards) { }
    public void checkHousesHotels(IEnumerable<CardVO>? allCards) { }
    public void checkCheapAuctionLand(CardVO? card, int purchasedPrice) { }
    public void tryGiveCoins() { }
    public GameObject? showCard(Transform holder, AchievementInfo achievement) => null;
}

/// <summary>
/// A headless frame loop with fresh client singletons, a temporary preference store and a loopback
/// web service that the configuration points at. Every test class of the first scene starts from it.
/// </summary>
internal sealed class InitRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly FakeWebService web = new();
    public readonly TempPreferences prefs = new();
    public readonly RecordingPresenter presenter = new();
    private readonly List<IDisposable> editions = new();

    public InitRig(int width = 1280, int height = 720)
    {
        host = new HeadlessHost(width, height);
        Singletons.resetAll();
        FrontEndFixture.install();
        LanguageChooser.languagesOverride = new[] { "EN" };
        AppSettings.SetOverride("WEB_URL", web.BaseUrl);
        AppSettings.SetOverride("NOTIFICATION_SERVER", web.BaseUrl + "/push");
        AppSettings.SetOverride("PRODUCT_WEB_URL", "https://game.example");
        Config.reload();
        DulmaBehaviour.presenter = presenter;
        InitServices.device = new FakeDevice { telephony = "phone-1" };
    }

    public ModelLocator model => ModelLocator.getInstance();

    /// <summary>A player who chose English before and has answered the first questions: the menu opens bare.</summary>
    public void returningPlayer()
    {
        model.SetString(PreferenceKeys.selLang, "EN");
        model.SetInt(PreferenceKeys.numGameOpens, 4);
        model.SetInt(PreferenceKeys.tutorialOfferedNew, 1);
        model.SetInt(PreferenceKeys.rateShown, 1);
    }

    /// <summary>Switches the edition until the rig is disposed.</summary>
    public void edition(Edition e) => editions.Add(Config.useEdition(e));

    /// <summary>Loads the first scene and runs the frames its start needs.</summary>
    public InitScene loadMenu()
    {
        InitScene.Register();
        host.LoadScene(InitScene.SCENE_NAME);
        host.Step(2);
        return GameObject.Find("/Scripts")!.GetComponent<InitScene>()!;
    }

    /// <summary>Steps frames until the condition holds or 10 s of real time have passed (web answers come from threads).</summary>
    public bool pump(Func<bool> condition)
    {
        var end = DateTime.UtcNow + Waits.Long;
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            // Frames are paced by the web service's arrivals, so virtual time does not run out
            // the requests' time-outs before the loopback answers.
            web.WaitForRequests(web.Requests.Count + 1, TimeSpan.FromMilliseconds(5));
            host.Step();
        }
        return true;
    }

    public static bool active(string name) => GameObject.Find(name) != null;

    public void Dispose()
    {
        host.Dispose();
        foreach (var e in editions.AsEnumerable().Reverse()) e.Dispose();
        AppSettings.Reset();
        Singletons.resetAll();
        web.Dispose();
        prefs.Dispose();
    }
}
