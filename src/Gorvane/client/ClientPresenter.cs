using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.client;

/// <summary>
/// What the pump and the connection hooks show: one-at-a-time popups, the modal message, the
/// tournament results window and a sound. The popup service of the screens provides it.
/// </summary>
public interface IClientPresenter
{
    void ShowPopup(string text);
    /// <summary>Two buttons; the callback gets 0 for the first and 1 for the second.</summary>
    void ShowPopup(string text, string button1Text, string button2Text, Action<int> callback);
    /// <summary>One "OK" button; the callback gets 0. Presenters without callbacks show the text only.</summary>
    void ShowPopup(string text, Action<int>? callback) => ShowPopup(text);
    /// <summary>One button with its own label; the callback gets 0.</summary>
    void ShowPopup(string text, string buttonText, Action<int>? callback) => ShowPopup(text, callback);
    /// <summary>Closes the popup that is open, if any.</summary>
    void HidePopup() { }
    void ShowModalMessage(string text);
    void hideModalPopup();
    void ShowTournamentOver(TourPlayerCmd[] allPlayers);
    void PlaySound(string soundID);
    /// <summary>An effect at its own volume (0 to 1).</summary>
    void PlaySound(string soundID, float volume) => PlaySound(soundID);
    /// <summary>Makes the button of the named scene object pressable again.</summary>
    void EnableButton(string objectName);
}

/// <summary>Until a popup service is installed, what would be shown goes to the trace log.</summary>
public sealed class TracePresenter : IClientPresenter
{
    public void ShowPopup(string text) => Utils.trace("[INFO] popup: " + text);

    public void ShowPopup(string text, string button1Text, string button2Text, Action<int> callback)
        => Utils.trace("[INFO] popup: " + text + " [" + button1Text + "|" + button2Text + "]");

    public void ShowModalMessage(string text) => Utils.trace("[INFO] modal: " + text);
    public void hideModalPopup() { }
    public void ShowTournamentOver(TourPlayerCmd[] allPlayers) => Utils.trace("[INFO] tournament over: " + allPlayers.Length + " players");
    public void PlaySound(string soundID) { }
    public void EnableButton(string objectName) { }
}

/// <summary>The results list of the tournament-over window (its template's component implements it).</summary>
public interface ITournamentResults
{
    void show(TourPlayerCmd[] allPlayers);
}

/// <summary>
/// Shows through the current scene's popup manager and the sound effects; in a scene without a popup
/// manager what would be shown goes to the trace log.
/// </summary>
public sealed class ScenePresenter : IClientPresenter
{
    public const string TOURNAMENT_OVER_TEMPLATE = "TournamentOver";

    private readonly TracePresenter fallback = new();

    private static PopupManager? popups => PopupManager.instance;

    public void ShowPopup(string text)
    {
        if (popups is { } p) p.ShowPopup(text);
        else fallback.ShowPopup(text);
    }

    public void ShowPopup(string text, string button1Text, string button2Text, Action<int> callback)
    {
        if (popups is { } p) p.ShowPopup(text, button1Text, button2Text, callback);
        else fallback.ShowPopup(text, button1Text, button2Text, callback);
    }

    public void ShowPopup(string text, Action<int>? callback)
    {
        if (popups is { } p) p.ShowPopup(text, callback);
        else fallback.ShowPopup(text);
    }

    public void ShowPopup(string text, string buttonText, Action<int>? callback)
    {
        if (popups is { } p) p.ShowPopup(text, buttonText, callback);
        else fallback.ShowPopup(text);
    }

    public void HidePopup() => popups?.HidePopup();

    public void ShowModalMessage(string text)
    {
        if (popups is { } p) p.ShowModalMessage(text);
        else fallback.ShowModalMessage(text);
    }

    public void hideModalPopup() => popups?.hideModalPopup();

    public void ShowTournamentOver(TourPlayerCmd[] allPlayers)
    {
        var window = popups?.ShowModalPrefab(TOURNAMENT_OVER_TEMPLATE);
        if (window == null)
        {
            fallback.ShowTournamentOver(allPlayers);
            return;
        }
        window.SetActive(true);
        var results = window.GetComponentInChildren<ITournamentResults>(true);
        if (results != null) results.show(allPlayers);
        else Utils.trace("[ERROR] " + TOURNAMENT_OVER_TEMPLATE + " has no results list");
    }

    public void PlaySound(string soundID) => SoundUtils.instance.playSound(soundID, 0, -1);
    public void PlaySound(string soundID, float volume) => SoundUtils.instance.playSound(soundID, 0, volume);

    public void EnableButton(string objectName)
    {
        var button = GameObject.Find(objectName)?.GetComponent<Button>();
        if (button != null) button.Interactable = true;
    }
}
