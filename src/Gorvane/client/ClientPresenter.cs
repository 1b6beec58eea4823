using Gorvane.foundation;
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
    void ShowModalMessage(string text);
    void hideModalPopup();
    void ShowTournamentOver(TourPlayerCmd[] allPlayers);
    void PlaySound(string soundID);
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
