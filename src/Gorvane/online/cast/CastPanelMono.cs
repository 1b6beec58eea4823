using System.Globalization;
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The board's cast panel: how to show the running game on a television, and the code to type
/// there (the game type's place in the known list, then the room id). Sits on "YellowPanel"; its
/// parent is shown and hidden.
/// </summary>
public class CastPanelMono : Behaviour, ICastPanel
{
    public const string NO_CODE = "ERROR";
    private static readonly Vector2 CardSize = new(780, 500);

    public readonly ModelLocator model = ModelLocator.getInstance();

    /// <summary>While set the close picture does nothing; the layout sets it, code never does.</summary>
    public bool closeDisabled;

    /// <summary>The cast code of a game type and room among the known game types; "ERROR" for an unknown type.</summary>
    public static string codeFor(string gameType, int roomID, IReadOnlyList<string> gameTypes)
    {
        for (var i = 0; i < gameTypes.Count; i++)
            if (gameTypes[i] == gameType)
                return (i + 1).ToString(CultureInfo.InvariantCulture) + roomID.ToString(CultureInfo.InvariantCulture);
        return NO_CODE;
    }

    public string GetCode() => codeFor(model.gameType, model.roomID, model.gameTypes);

    /// <summary>
    /// The panel's view: a dimmed container "CastPanel" with the card "YellowPanel" that carries this
    /// behaviour: the lead-in, three numbered steps (the first with the download button) and the code.
    /// </summary>
    public static GameObject Build(Transform root)
    {
        var d = GameUi.Dialog(root, "CastPanel", CardSize, "WATCH ON TV", column: false);
        var card = d.Card.Transform;
        card.GameObject.AddComponent<CastPanelMono>();
        var message = GameUi.Label(card, "MessageText", "", TextSize.Body);
        message.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(CardSize.X - 80, 56), new Vector2(0.5f, 0));
        var width = CardSize.X - 80;
        step(card, 1, 144, width - 230);
        step(card, 2, 212, width);
        step(card, 3, 280, width);
        var download = GameUi.Button(card, "DownloadButton", "DOWNLOAD", Role.Positive, ButtonSize.Small, 200);
        download.Rect.Place(new Vector2(1, 0), new Vector2(-40, 148), download.Rect.SizeDelta, new Vector2(1, 0));
        var code = GameUi.Panel(card, "CodeText", Role.Night, GameUi.Theme.InnerCorner, outline: true);
        code.RaycastTarget = false;
        code.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(340, 96), new Vector2(0.5f, 1));
        var digits = GameUi.Title(code.Transform, "Text", "", TextSize.Display);
        digits.Rect.Stretch(8);
        return d.Container;
    }

    /// <summary>A numbered step: the number in a gold disc, then "Step{n}Text" beside it.</summary>
    private static void step(Transform card, int n, float top, float width)
    {
        var disc = GameUi.Panel(card, "Step" + n + "Number", Role.Accent, 22);
        disc.RaycastTarget = false;
        disc.Rect.Place(Vector2.Zero, new Vector2(40, top + 6), new Vector2(44, 44), Vector2.Zero);
        var number = GameUi.Label(disc.Transform, "Text", n.ToString(CultureInfo.InvariantCulture), TextSize.Large, Role.Ink);
        number.Bold = true;
        number.Rect.Stretch();
        var text = GameUi.Label(card, "Step" + n + "Text", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        text.Wrap = true;
        text.Rect.Place(Vector2.Zero, new Vector2(100, top), new Vector2(width - 60, 56), Vector2.Zero);
    }

    protected override void Start()
    {
        PanelParts.onClick(this, "CloseImage", () => onClose(null));
        PanelParts.setText(this, "TitleText", Texts.inst.get("WATCH ON TV"));
        PanelParts.setText(this, "MessageText", Texts.inst.get("To play Dulma with family and watch on your TV, follow these steps") + ":");
        // A layout without some of the parts stops here; what is set stays.
        if (!setPart("Step1Text", Texts.inst.get("Download Steam version of Dulma on your PC"))) return;
        if (!setPart("Step2Text", Texts.inst.get("Connect your PC to your TV and open Dulma in your TV screen"))) return;
        if (!setPart("Step3Text", Texts.inst.get("On the first Dulma screen, tap the 'TV Cast' icon and enter the following code") + ":")) return;
        if (!setPart("DownloadButton", Texts.inst.get("DOWNLOAD"))) return;
        PanelParts.onClick(this, "DownloadButton", onDownload);
        setPart("CodeText", GetCode());
    }

    private bool setPart(string path, string text)
    {
        if (Transform.Find(path) == null) return false;
        PanelParts.setText(this, path, text);
        return true;
    }

    /// <summary>Writes the code of the room now in play; the board calls it each time it opens the panel.</summary>
    public void onShow() => PanelParts.setText(this, "CodeText", GetCode());

    public void onDownload() => OnlineServices.openUrl(Config.STEAM_STORE_URL);

    public void onClose(GameObject? img)
    {
        if (closeDisabled) return;
        Transform.Parent?.GameObject.SetActive(false);
    }
}
