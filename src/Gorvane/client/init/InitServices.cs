using System.Runtime.InteropServices;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>The publisher's SDK as the client uses it: its start, ads, contact text and exit dialog.</summary>
public interface IPublisherSdk
{
    /// <summary>Starts the SDK; exactly one of the callbacks comes, on the main thread.</summary>
    void start(Action<PublisherUserInfo> onSuccess, Action<string> onFailure);
    bool adsEnabled();
    void getContactText(Action<string> onSuccess, Action<string> onFailure);
    void showInterstitial();
    void showRewardedVideo(Action onRewarded, Action onClosed);
    /// <summary>Whether the SDK shows its own exit dialog instead of the app quitting.</summary>
    bool shouldHandleExit();
    void exit();
}

/// <summary>The publisher account of the player.</summary>
public sealed record PublisherUserInfo(string userId, string userName, string userToken);

/// <summary>Editions without the publisher's SDK: the start fails, so there is no account and no ads.</summary>
public sealed class NoPublisherSdk : IPublisherSdk
{
    public void start(Action<PublisherUserInfo> onSuccess, Action<string> onFailure) => onFailure("no publisher SDK in this edition");
    public bool adsEnabled() => false;
    public void getContactText(Action<string> onSuccess, Action<string> onFailure) => onFailure("no publisher SDK");
    public void showInterstitial() { }
    public void showRewardedVideo(Action onRewarded, Action onClosed) => onClosed();
    public bool shouldHandleExit() => false;
    public void exit() { }
}

/// <summary>One notification of the push facility.</summary>
public sealed record PushNotification(int id, string title, string text);

/// <summary>The platform's push-notification facility.</summary>
public interface IPushFacility
{
    event Action<string, string>? tokenDelivered;
    event Action<PushNotification>? notificationTapped;
    event Action<IReadOnlyList<PushNotification>>? notificationsReceived;
    /// <summary>Starts the facility; the app handles received notifications itself.</summary>
    void initialize(bool handleNotificationsSelf, bool incrementalIds);
    bool areNotificationsEnabled();
    void setBadge(int number);
}

/// <summary>
/// The desktop has no notification service: the facility starts, but no token is ever delivered, so
/// nothing is registered with the push server.
/// </summary>
public sealed class DesktopPushFacility : IPushFacility
{
    public event Action<string, string>? tokenDelivered { add { } remove { } }
    public event Action<PushNotification>? notificationTapped { add { } remove { } }
    public event Action<IReadOnlyList<PushNotification>>? notificationsReceived { add { } remove { } }
    public void initialize(bool handleNotificationsSelf, bool incrementalIds) { }
    public bool areNotificationsEnabled() => false;
    public void setBadge(int number) { }
}

/// <summary>The native share sheet and the installed-app query.</summary>
public interface IShareSheet
{
    bool isAppInstalled(string package);
    /// <summary>Shares the text, limited to the app of <paramref name="package"/> unless it is "".</summary>
    void share(string text, string package);
}

/// <summary>
/// The desktop's share sheet: no messaging apps are known, and sharing copies the invitation to the
/// clipboard and says so.
/// </summary>
public sealed class ClipboardShareSheet : IShareSheet
{
    public bool isAppInstalled(string package) => false;

    public void share(string text, string package)
    {
        Engine.Current.EventSystem.Clipboard.Text = text;
        DulmaBehaviour.presenter.ShowPopup(Texts.inst.get("The invitation was copied to the clipboard. Paste it to your friends!"));
    }
}

/// <summary>The device as the reports describe it: never the machine's or the user's name.</summary>
public interface IDeviceInfo
{
    string deviceModel { get; }
    string operatingSystem { get; }
    /// <summary>The phone's telephony id, or null when it cannot be asked.</summary>
    string? telephonyDeviceId();
    /// <summary>The platform's own per-device id, or null.</summary>
    string? secureDeviceId();
}

public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public string deviceModel => "desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public string operatingSystem => scrub(platformName() + " " + Environment.OSVersion.Version + " "
        + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant());

    public string? telephonyDeviceId() => null;
    public string? secureDeviceId() => null;

    private static string platformName()
    {
        if (OperatingSystem.IsLinux()) return "Linux";
        if (OperatingSystem.IsWindows()) return "Windows";
        if (OperatingSystem.IsMacOS()) return "macOS";
        return "Unknown";
    }

    /// <summary>Takes the host and user names out of a text, should the platform have put them in.</summary>
    internal static string scrub(string text)
    {
        foreach (var name in new[] { safe(() => Environment.MachineName), safe(() => Environment.UserName) })
            if (name.Length > 1) text = text.Replace(name, "?", StringComparison.OrdinalIgnoreCase);
        return text;

        static string safe(Func<string> read)
        {
            try { return read() ?? ""; }
            catch (Exception) { return ""; }
        }
    }
}

/// <summary>Screen, quality and capture controls of the window.</summary>
public interface IDisplaySettings
{
    bool fullScreen { get; }
    void setResolution(int width, int height, bool fullScreen);
    int qualityLevel { get; }
    /// <summary>Changes the quality level; <paramref name="applyExpensiveChanges"/> false keeps anti-aliasing and the like as they are.</summary>
    void setQualityLevel(int level, bool applyExpensiveChanges);
    /// <summary>The frame just drawn as a PNG, at most <paramref name="maxWidth"/> pixels wide; null when it cannot be taken.</summary>
    byte[]? captureScreenPng(int maxWidth);
}

/// <summary>Without a window: remembers what was asked and captures nothing.</summary>
public sealed class HeadlessDisplay : IDisplaySettings
{
    public bool fullScreen { get; private set; }
    public int qualityLevel { get; private set; } = 3;
    public bool lastExpensive { get; private set; }
    public (int width, int height)? lastResolution { get; private set; }

    public void setResolution(int width, int height, bool fullScreen)
    {
        lastResolution = (width, height);
        this.fullScreen = fullScreen;
    }

    public void setQualityLevel(int level, bool applyExpensiveChanges)
    {
        qualityLevel = level;
        lastExpensive = applyExpensiveChanges;
        Platform.Render.QualitySettings.SetQualityLevel(level);
    }

    public byte[]? captureScreenPng(int maxWidth) => null;
}

/// <summary>The board scene's cameras, as the settings panel switches them.</summary>
public interface IBoardCameras
{
    /// <summary>Post-processing of the main board camera and, when present, of the turntable camera.</summary>
    void setPostProcessing(bool on);
}

/// <summary>An achievement as the menu's panel and the board's card show it (with the coins its completion granted).</summary>
public sealed record AchievementInfo(string id, int xp, int state, int completedState, int coinsGive = 0)
{
    public bool isCompleted() => state >= completedState;
}

/// <summary>
/// The achievements: the progress the first scene loads and shows, the checks the board runs on its commands,
/// the coins the lobby grants and the card the board shows. The offline front end keeps them; the desktop
/// program installs its source at start-up.
/// </summary>
public interface IAchievementsSource
{
    int numCompletedAchievements { get; }
    int totalXP { get; }
    /// <summary>Reloads the progress, then calls the callback (when given) with every achievement in catalogue order.</summary>
    void requestAchievements(Action<IReadOnlyList<AchievementInfo>>? callback);
    void refreshNumCompletedAchievements();
    void gameStarted(string gameMode, int players, bool resumed = false);
    void gameOver(bool iWinner, int winnerMoney);
    void gotoJail();
    void rentReceived(int rent);
    void checkStations(IEnumerable<CardVO>? allCards);
    void checkColorGorvane(IEnumerable<CardVO>? allCards);
    void checkHousesHotels(IEnumerable<CardVO>? allCards);
    void checkCheapAuctionLand(CardVO? card, int purchasedPrice);
    /// <summary>Grants the coins of an experience level reached and not yet paid.</summary>
    void tryGiveCoins();
    /// <summary>The card of a completed achievement, made under <paramref name="holder"/>; null when there is none to show.</summary>
    GameObject? showCard(Transform holder, AchievementInfo achievement);
}

/// <summary>No achievements: nothing is counted, granted or shown (until the desktop program installs the game's).</summary>
public sealed class NoAchievements : IAchievementsSource
{
    public int numCompletedAchievements => 0;
    public int totalXP => 0;
    public void requestAchievements(Action<IReadOnlyList<AchievementInfo>>? callback) => callback?.Invoke(Array.Empty<AchievementInfo>());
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

/// <summary>The promotion panel of the first scene (its component implements this).</summary>
public interface IPromoPanel
{
    void onShow(string promoID, string imageURL, string imageHref, string messageText, string okURL, string cancelURL,
        string okBtnText, string cancelBtnText, string laterBtnText, bool cancelVisible, bool laterVisible);
}

/// <summary>
/// The outside facilities the first scene and its panels use. The desktop program installs its own
/// display; tests install fakes; the rest are the desktop stand-ins.
/// </summary>
public static class InitServices
{
    public static IPublisherSdk publisherSdk = new NoPublisherSdk();
    public static IPushFacility pushFacility = new DesktopPushFacility();
    public static IShareSheet shareSheet = new ClipboardShareSheet();
    public static IDeviceInfo device = new DesktopDeviceInfo();
    public static IDisplaySettings display = new HeadlessDisplay();
    /// <summary>The game's achievements, as the desktop program (or a test) installs them.</summary>
    public static IAchievementsSource achievements = new NoAchievements();

    /// <summary>
    /// Panels of the front ends above the client on the first scene's canvas (the promotion panel), built in
    /// this order after the client's own; the desktop program (or a test) adds them.
    /// </summary>
    public static readonly List<Action<Transform>> menuPanels = new();

    /// <summary>Opens an outside link in the system browser; "" opens nothing.</summary>
    public static void openUrl(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Utils.trace("[WARNING] no link configured to open");
            return;
        }
        Application.OpenUrl(url);
    }

    [SingletonReset]
    internal static void resetForTest()
    {
        publisherSdk = new NoPublisherSdk();
        pushFacility = new DesktopPushFacility();
        shareSheet = new ClipboardShareSheet();
        device = new DesktopDeviceInfo();
        display = new HeadlessDisplay();
        achievements = new NoAchievements();
        menuPanels.Clear();
    }
}
