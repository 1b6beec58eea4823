using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.offline;

/// <summary>
/// What the board, pawn, house and dice menus share: ownership in the preference store, the purchase
/// message for players who cannot buy here, the coins route, and the coin charge whose answer counts as
/// paid only when it reads as a whole number.
/// </summary>
public abstract class CustomMenuMono : DulmaBehaviour
{
    public const string SURE = "Are you sure ?";
    public const string FAILED = "Sending failed. Please try again";
    public const string PAWN_MESSAGE = "To purchase this pawn, please go back to PLAY ONLINE menu";

    public Action? coinsMenuCallback;
    public bool isAnonymousUser = true;
    /// <summary>Runs after every choice, so the host can show what the next game takes.</summary>
    public Action? chosen;
    public bool waitingResponse;
    /// <summary>The object the menu hides: its host.</summary>
    public GameObject? container;

    protected ModelLocator _model => ModelLocator.getInstance();
    protected static string t(string key) => Texts.inst.get(key);

    /// <summary>An item is owned when free or stored as 1 under its id.</summary>
    public static bool isOwned(string id, string freeId)
        => id == freeId || ModelLocator.getInstance().GetInt(id, 0) == 1;

    public static bool isLocked(string id, string freeId) => !isOwned(id, freeId);

    protected static void markOwned(string id)
    {
        ModelLocator.getInstance().saveIntGameData(id, 1);
    }

    public void hide()
    {
        (container ?? GameObject).SetActive(false);
        chosen?.Invoke();
    }

    public void onClose()
    {
        waitingResponse = false;
        hide();
    }

    protected void purchaseMessage(string text, bool log)
    {
        if (log) Utils.trace("Please go to online menu");
        presenter.ShowPopup(t(text), t("OK"), (Action<int>?)null);
    }

    protected void coinsRoute(bool log)
    {
        hide();
        if (log) Utils.trace("Opening coins..");
        coinsMenuCallback?.Invoke();
    }

    /// <summary>A charge answer is the new balance; anything but a whole number is a failed purchase.</summary>
    public static bool isBalance(string answer)
        => int.TryParse(answer.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>Sends the charge; <paramref name="paid"/> runs only for a whole-number answer.</summary>
    protected void charge(int price, string? productID, Action paid, bool withErrorText)
    {
        waitingResponse = true;
        var request = CoinEndpoint.charge(this, _model.selfPlayerInfo.id, price, productID,
            answer =>
            {
                if (!waitingResponse) return;
                if (!isBalance(answer))
                {
                    Utils.trace("[WARNING] charge answer is not a balance: " + brief(answer));
                    failed(withErrorText ? answer : null);
                    return;
                }
                waitingResponse = false;
                CoinEndpoint.takeBalance(answer.Trim());
                paid();
                chosen?.Invoke();
            },
            error => { if (waitingResponse) failed(withErrorText ? error : null); },
            () => { if (waitingResponse) failed(null); });
        if (request == null) failed(null);
    }

    private void failed(string? error)
    {
        waitingResponse = false;
        var text = t(FAILED);
        if (!string.IsNullOrEmpty(error)) text += " (" + brief(error) + ") ";
        presenter.ShowPopup(text, t("OK"), (Action<int>?)null);
        hide();
    }

    // An HTML error page would flood the trace and the popup.
    private static string brief(string text) => text.Length > 80 ? text[..80] + "..." : text;

    /// <summary>A list's horizontal position for entry <paramref name="i"/> of <paramref name="n"/>.</summary>
    public static float scrollValue(int i, int n)
    {
        if (i <= 0 || n <= 1) return 0;
        return Math.Clamp((i - 1) * 0.005f + i / (float)(n - 1), 0f, 1f);
    }

    /// <summary>A pawn or dice list's vertical position for entry <paramref name="s"/> of <paramref name="n"/>.</summary>
    public static float centreValue(int s, int n)
    {
        if (s <= 0) return 1;
        if (s >= n - 1) return 0;
        return Math.Clamp(1 - s / (float)n, 0f, 1f);
    }

    /// <summary>The next focus in a catalogue: one step, staying at either end.</summary>
    public static string focusStep(IReadOnlyList<string> ids, string focused, bool forward)
    {
        var i = Math.Max(0, ids.ToList().IndexOf(focused));
        i = Math.Clamp(i + (forward ? 1 : -1), 0, ids.Count - 1);
        return ids[i];
    }
}
