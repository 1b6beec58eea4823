/*
 * Sends the push token, device id and player to the notification server when any of them, or the
 * app version, differs from what was last stored. Two inputs are needed and may come in either
 * order: register supplies the player and onTokenDelivered the token. Whichever comes second
 * starts checkRegistration, which compares against the stored values and, if needed, starts
 * sendRegistration. Only a successful request updates those values, so after a failure the next
 * check tries again. Call init first, since it connects the facility's events.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.client;

/// <summary>
/// Registers this device's push token and its player with the game's push server, once per change of
/// token, player, app version or device. Lives on the first scene's "PushNotifications" object, which
/// survives every scene change; everything runs on the main thread.
/// </summary>
public class PushNotifications : Behaviour
{
    public const int NOTIFICATION_GUEST_PLEASE_REGISTER = 1;
    public const int NOTIFICATION_2_DAYS_INACTIVITY = 2;
    public const int NOTIFICATION_7_DAYS_INACTIVITY = 7;
    public const int NOTIFICATION_14_DAYS_INACTIVITY = 14;
    public const int NOTIFICATION_30_DAYS_INACTIVITY = 30;

    public const string WIFI_ADDRESS_FILE = "/sys/class/net/wlan0/address";

    public int playerID;
    public bool isGuest;
    /// <summary>
    /// Set by the arrival of a token, not by init. Together with playerIDReceived it keeps
    /// checkRegistration from running with only half its data.
    /// </summary>
    public bool initialized;
    public bool playerIDReceived;
    public string? userId;
    public string? providerName;
    public string? registrationId;

    /// <summary>The file the last fallback of the device id reads; tests point it elsewhere.</summary>
    public string wifiAddressFile = WIFI_ADDRESS_FILE;

    private IPushFacility? facility;

    public void init()
    {
        // The handlers are attached before initialize, so a token delivered during that call is
        // not missed.
        facility = InitServices.pushFacility;
        facility.tokenDelivered += onTokenDelivered;
        facility.notificationTapped += onNotificationTapped;
        facility.notificationsReceived += onNotificationsReceived;
        facility.initialize(true, false);
        _ = facility.areNotificationsEnabled();
        facility.setBadge(0);
    }

    protected override void OnDestroy()
    {
        // The facility is null if init never ran, and then there is nothing to detach. Otherwise
        // the handlers must go, or the facility would keep calling a destroyed object.
        if (facility == null) return;
        facility.tokenDelivered -= onTokenDelivered;
        facility.notificationTapped -= onNotificationTapped;
        facility.notificationsReceived -= onNotificationsReceived;
    }

    /// <summary>
    /// Can be called again when the player changes; if a token is already known, the new player is
    /// checked at once.
    /// </summary>
    public void register(int playerID, bool isGuest)
    {
        this.playerID = playerID;
        this.isGuest = isGuest;
        playerIDReceived = true;
        if (initialized) checkRegistration();
    }

    public void onTokenDelivered(string provider, string token)
    {
        initialized = true;
        userId = deviceIdentifier();
        providerName = provider;
        registrationId = token;
        if (playerIDReceived) checkRegistration();
    }

    public void onNotificationTapped(PushNotification notification)
    {
        // Only a tap on the guest reminder earns coins. The 5 are added to those still waiting to
        // be given, so 10 pending become 15.
        if (notification.id != NOTIFICATION_GUEST_PLEASE_REGISTER) return;
        var model = ModelLocator.getInstance();
        model.SetInt(PreferenceKeys.coins_to_give, model.GetInt(PreferenceKeys.coins_to_give) + 5);
    }

    public void onNotificationsReceived(IReadOnlyList<PushNotification> notifications) { }

    private void checkRegistration()
    {
        var model = ModelLocator.getInstance();
        // A device once registered for a registered player is never re-registered for a guest.
        if (isGuest && model.GetString(PreferenceKeys.last_ut_registeredid_set) == "true") return;
        var version = ModelLocator.getAppVersion();
        // All four values must match to skip the request. A new token or an app update alone is
        // enough to register again.
        if (model.GetString(PreferenceKeys.last_ut_userid) == userId
            && model.GetString(PreferenceKeys.last_ut_registrationId) == registrationId
            && model.GetInt(PreferenceKeys.last_ut_playerid) == playerID
            && model.GetString(PreferenceKeys.last_ut_clientversion) == version)
            return;
        if (!IsActiveAndEnabled)
        {
            Utils.trace("[WARNING] push registration skipped: its object is not active");
            return;
        }
        StartRoutine(sendRegistration());
    }

    private IEnumerator sendRegistration()
    {
        // The values are copied because register or onTokenDelivered may change the fields while
        // the request is under way. What is stored afterwards must be what was sent, or a newer
        // player or token would wrongly count as registered.
        var uid = userId ?? "";
        var token = registrationId ?? "";
        var player = playerID;
        var guest = isGuest;
        var version = ModelLocator.getAppVersion();
        var www = new WWWClient(this, Config.NOTIFICATION_SERVER + "/register") { Timeout = WWWClient.SERVICE_TIMEOUT };
        www.AddData("uid", uid);
        www.AddData("provider", providerName ?? "");
        www.AddData("id", token);
        www.AddData("lang", Texts.inst.lang);
        www.AddData("player_id", player.ToString(CultureInfo.InvariantCulture));
        www.AddData("game_id", Config.GAME_ID);
        www.AddData("is_guest", guest ? "True" : "False");
        www.AddData("client_version", version);
        // Every outcome sets ended, including disposal, so the wait below cannot hang on a
        // disposed request. Only OnDone sets ok.
        var ended = false;
        var ok = false;
        www.OnDone = _ => { ended = true; ok = true; };
        www.OnFail = _ => ended = true;
        www.OnDisposed = () => ended = true;
        www.Request();
        while (!ended) yield return null;
        // Leaves the stored values untouched, so the next check still sees a difference and sends
        // again.
        if (!ok) yield break;
        var store = ModelLocator.store;
        // Written without a save of their own: the next saving write takes them to the device.
        if (!guest) store.SetString(PreferenceKeys.last_ut_registeredid_set.name, "true");
        store.SetString(PreferenceKeys.last_ut_userid.name, uid);
        store.SetString(PreferenceKeys.last_ut_registrationId.name, token);
        store.SetInt(PreferenceKeys.last_ut_playerid.name, player);
        store.SetString(PreferenceKeys.last_ut_clientversion.name, version);
    }

    /// <summary>MD5 in lower-case hex of the telephony id, else the secure id, else the Wi-Fi address, else 32 zeros.</summary>
    public string deviceIdentifier()
    {
        string? id;
        try { id = InitServices.device.telephonyDeviceId(); }
        catch (Exception) { id = null; }
        // The secure id is tried only when the telephony id is null or its call threw. An empty
        // telephony id goes straight on to the Wi-Fi address.
        if (id == null)
        {
            try { id = InitServices.device.secureDeviceId(); }
            catch (Exception) { id = null; }
        }
        if (string.IsNullOrEmpty(id))
        {
            // Trimming drops the file's line break and the colons go too, so "02:00:5e:10:00:01"
            // is hashed as "02005e100001". If the file can't be read, 32 zeros are hashed in its
            // place; the result is their digest, not the zeros themselves.
            try { id = File.ReadAllText(wifiAddressFile).Trim().Replace(":", "", StringComparison.Ordinal); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { id = new string('0', 32); }
        }
        return md5(id ?? "");
    }

    public static string md5(string text)
    {
        // Empty text is returned as it is, without hashing; any other text gives 32 hex digits.
        if (text.Length == 0) return "";
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
