using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.screen;

/// <summary>
/// The extras dialog's card ("YellowPanel"): four joke sounds a player previews for himself or plays at the
/// whole table for coins. The coins are taken when the authority echoes the sound back to the table.
/// </summary>
public class ExtrasPanelMono : Behaviour
{
    /// <summary>The joke sounds in row order, with their prices in coins.</summary>
    public static readonly (string id, int price)[] Jokes = { ("laugh", 2), ("hoho", 2), ("hihihi", 2), ("cry", 1) };

    public static bool isJoke(string? soundID) => Jokes.Any(j => j.id == soundID);

    public readonly Dictionary<string, int> soundPrices = Jokes.ToDictionary(j => j.id, j => j.price);

    /// <summary>Opens the coins panel (the board scene's).</summary>
    public Action? coinsMenuCallback;

    /// <summary>Sends a game request (name, body) through the board scene.</summary>
    public Action<string, OutPacketMessage>? sendGameCallback;

    private readonly ModelLocator _model = ModelLocator.getInstance();
    private bool wired;

    protected override void Start() => wire();

    /// <summary>Binds the close image and the rows; safe to call more than once.</summary>
    public void wire()
    {
        if (wired) return;
        wired = true;
        if (button("CloseImage") is { } close) close.OnClick.AddListener(onClose);
        if (Transform.Find("TitleText")?.GameObject.GetComponent<Text>() is { } title) title.Value = Texts.inst.get("EXTRAS");
        for (var r = 1; r <= Jokes.Length; r++)
        {
            var id = Jokes[r - 1].id;
            button("RowItem" + r + "/SendImage")?.OnClick.AddListener(() => onSendClick(id));
            button("RowItem" + r + "/PlayIconImage")?.OnClick.AddListener(() => onPlayClick(id));
            Transform.Find("RowItem" + r + "/Image")?.GameObject.SetActive(true);
        }
    }

    private Button? button(string path) => Transform.Find(path)?.GameObject.GetComponent<Button>();

    public void updateCoins()
    {
        var text = Transform.Find("CoinsText")?.GameObject;
        text?.SetActive(true);
        Transform.Find("CoinsImage")?.GameObject.SetActive(true);
        if (text?.GetComponent<Text>() is { } t) t.Value = _model.numCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void onSendClick(string soundID) => sendJokeSound(soundID, soundPrices[soundID]);

    public void sendJokeSound(string jokeID, int cost)
    {
        onClose();
        if (_model.numCoins < cost)
        {
            coinsMenuCallback?.Invoke();
            return;
        }
        sendGameCallback?.Invoke(JokeRequestCmd.name, new JokeRequestCmd(cost, jokeID));
    }

    /// <summary>Plays the sound on this device only.</summary>
    public void onPlayClick(string soundID) => DulmaBehaviour.presenter.PlaySound(soundID);

    public void onClose() => Transform.Parent?.GameObject.SetActive(false);
}
