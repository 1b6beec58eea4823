using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.offline;

/// <summary>
/// The web service's coin endpoint ("/Users/mobilecoins"): a form POST whose answer is the account's new
/// balance as decimal text. The credit form sends "userID" and "reload"; the charge form "userID",
/// "charge" and, for items, "productID". Each call runs as a routine of <paramref name="host"/> and ends in
/// exactly one of the three callbacks on the main loop (none when the host goes first).
/// </summary>
public static class CoinEndpoint
{
    public const float CREDIT_TIMEOUT = 15f;
    public const float CHARGE_TIMEOUT = 8f;

    public static string url => Config.WEB_URL + Config.RELOAD_COINS_URL;

    /// <summary>Adds <paramref name="coins"/> to account <paramref name="userID"/>.</summary>
    public static WWWClient? credit(Behaviour? host, int userID, int coins, Action<string> done, Action<string>? failed = null, Action? timedOut = null)
        => post(host, CREDIT_TIMEOUT, done, failed, timedOut, ("userID", userID), ("reload", coins));

    /// <summary>Takes <paramref name="coins"/> from the account; <paramref name="productID"/> names the bought item (null sends none).</summary>
    public static WWWClient? charge(Behaviour? host, int userID, int coins, string? productID, Action<string> done, Action<string>? failed = null,
        Action? timedOut = null)
    {
        var www = form(host, CHARGE_TIMEOUT, done, failed, timedOut, ("userID", userID), ("charge", coins));
        if (productID != null) www.AddData("productID", productID);
        return start(www, host);
    }

    /// <summary>
    /// Takes a balance answer: <c>ModelLocator.numCoins</c> = the answer as an int (0 when it is not one),
    /// and the lobby redraws its count on its next frame.
    /// </summary>
    public static int takeBalance(string answer)
    {
        var coins = Utils.parseInt(answer);
        ModelLocator.getInstance().numCoins = coins;
        ScreenHandover.lobbyPendingCoinsUpdate = true;
        return coins;
    }

    private static WWWClient? post(Behaviour? host, float timeout, Action<string> done, Action<string>? failed, Action? timedOut,
        params (string name, int value)[] fields)
        => start(form(host, timeout, done, failed, timedOut, fields), host);

    private static WWWClient form(Behaviour? host, float timeout, Action<string> done, Action<string>? failed, Action? timedOut,
        params (string name, int value)[] fields)
    {
        var www = new WWWClient(host, url)
        {
            OnDone = r => done(r?.Text ?? ""),
            OnFail = r => failed?.Invoke(r?.Text is { Length: > 0 } t ? t : r?.Error ?? "no connection"),
            OnDisposed = () => timedOut?.Invoke(),
            Timeout = timeout,
        };
        foreach (var (name, value) in fields) www.AddData(name, value.ToString(CultureInfo.InvariantCulture));
        return www;
    }

    private static WWWClient? start(WWWClient www, Behaviour? host)
    {
        if (host == null)
        {
            Utils.trace("[WARNING] coin request without a scene to run on: " + www.url);
            return null;
        }
        www.Request();
        return www;
    }
}

/// <summary>Plain coin credits (a rewarded video): one request, traced, never retried.</summary>
public static class Billing
{
    /// <summary>
    /// Credits <paramref name="numCoins"/> to the signed-in account on the current scene; the answer becomes
    /// the shown balance. The account is the signed-in profile's id; on the publisher's store edition a
    /// profile without one falls back to the stored "online_player_id". Without an account nothing is sent.
    /// </summary>
    public static WWWClient? reloadCoins(int numCoins)
    {
        var model = ModelLocator.getInstance();
        var userID = model.selfPlayerInfo.id;
        if (userID <= 0 && Editions.isPublisherStore) userID = model.GetInt(PreferenceKeys.online_player_id);
        if (userID <= 0 || numCoins <= 0)
        {
            Utils.trace("[WARNING] Coins Reload skipped: no account or nothing to credit");
            return null;
        }
        return CoinEndpoint.credit(model.currentMonoScene, userID, numCoins,
            answer =>
            {
                Utils.trace("Coins Reloaded " + answer);
                CoinEndpoint.takeBalance(answer);
            },
            answer => Utils.trace("[ERROR] Coins Reload fail " + answer));
    }
}
