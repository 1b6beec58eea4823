using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The promotion panel: the dimmed "PromoPanel" holding the card "YellowPanel" with "TitleText",
/// "MessageText", "Image", "CloseImage" and the buttons "OkButton", "CancelButton", "LaterButton".
/// The behaviour sits on the card; showing and hiding act on the panel around it.
/// </summary>
public static class PromoPanel
{
    public const string NAME = "PromoPanel";

    public static GameObject Build(Transform parent)
    {
        var d = GameUi.Dialog(parent, NAME, new Vector2(760, 500), "", column: false);
        build(d, withCancel: true);
        d.Card.GameObject.AddComponent<PromoPanelMono>();
        return d.Container;
    }

    /// <summary>Lays out a promotion card: picture on the left, message on the right, buttons along the bottom.</summary>
    internal static void build(GameUi.DialogParts d, bool withCancel)
    {
        var t = d.Card.Transform;
        var image = GameUi.Node(t, "Image").AddComponent<LoadImage>();
        image.Color = Color.White;
        image.PreserveAspect = true;
        image.Rect.Place(new Vector2(0, 0.5f), new Vector2(36, -16), new Vector2(240, 240), new Vector2(0, 0.5f));
        GameUi.Label(t, "MessageText", "", TextSize.Large, Role.Text).Wrap = true;
        layout(t, false);
        var buttons = GameUi.Node(t, "Buttons");
        buttons.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(700, 62), new Vector2(0.5f, 1));
        GameUi.Row(buttons, TextAnchor.MiddleCenter, 20);
        GameUi.Button(buttons.Transform, "OkButton", "", Role.Positive, ButtonSize.Medium, 200);
        if (withCancel)
        {
            GameUi.Button(buttons.Transform, "CancelButton", "", Role.Quiet, ButtonSize.Medium, 200);
            GameUi.Button(buttons.Transform, "LaterButton", "", Role.Secondary, ButtonSize.Medium, 200);
        }
        // The first scene calls the panel by its card's path; the buttons live under "Buttons" for the row.
        if (d.Close != null) d.Close.GameObject.Name = "CloseImage";
    }

    /// <summary>With a picture the message takes the right side; without one it spans the card.</summary>
    internal static void layout(Transform card, bool hasImage)
    {
        part(card, "Image")?.SetActive(hasImage);
        var message = part(card, "MessageText")?.RectTransform;
        if (message == null) return;
        if (hasImage) message.Place(new Vector2(1, 0.5f), new Vector2(-36, -16), new Vector2(420, 280), new Vector2(1, 0.5f));
        else message.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(660, 280));
    }

    /// <summary>The card's child by name, through the buttons' row.</summary>
    internal static GameObject? part(Transform card, string name)
        => card.Find(name)?.GameObject ?? card.Find("Buttons/" + name)?.GameObject;
}

/// <summary>
/// Shows a promotion the web service sent at start: a message, an optional picture and up to three
/// buttons. Cancel stores "hidden" under the promotion's id so it never shows again on this device.
/// </summary>
public sealed class PromoPanelMono : Behaviour, IPromoPanel
{
    public string promoID = "", okURL = "", cancelURL = "", imgHref = "";
    private bool wired;

    private ModelLocator model => ModelLocator.getInstance();

    protected override void Awake() => wire();

    private void wire()
    {
        if (wired) return;
        wired = true;
        button("CloseImage")?.OnClick.AddListener(() => onClose(null));
        setText("TitleText", Texts.inst.get("PROMO"));
        button("OkButton")?.OnClick.AddListener(onOK);
        button("CancelButton")?.OnClick.AddListener(onCancel);
        button("LaterButton")?.OnClick.AddListener(onLater);
    }

    private GameObject panel => Transform.Parent?.GameObject ?? GameObject;

    public void onShow(string promoID, string imageURL, string imageHref, string messageText, string okURL, string cancelURL,
        string okBtnText, string cancelBtnText, string laterBtnText, bool cancelVisible, bool laterVisible)
    {
        promoID ??= "";
        if (!PromoRules.mayUseId(promoID) || model.GetString(PreferenceKeys.promotion(promoID)) == PromoRules.HIDDEN) return;
        wire();
        panel.SetActive(true);
        this.promoID = promoID;
        this.okURL = okURL ?? "";
        this.cancelURL = cancelURL ?? "";
        imgHref = imageHref ?? "";
        setText("MessageText", (messageText ?? "").Replace("<br>", "\n"));
        setText("OkButton/Text", Texts.inst.get(okBtnText ?? ""));
        setText("CancelButton/Text", Texts.inst.get(cancelBtnText ?? ""));
        setText("LaterButton/Text", Texts.inst.get(laterBtnText ?? ""));
        PromoPanel.part(Transform, "CancelButton")?.SetActive(cancelVisible);
        PromoPanel.part(Transform, "LaterButton")?.SetActive(laterVisible);
        var image = PromoPanel.part(Transform, "Image")?.GetComponent<LoadImage>();
        PromoPanel.layout(Transform, !string.IsNullOrEmpty(imageURL) || image?.Sprite != null);
        if (!string.IsNullOrEmpty(imageURL) && image != null)
        {
            try
            {
                image.load(imageURL);
            }
            catch (Exception e)
            {
                Utils.trace("[WARNING] promotion picture not loaded: " + e.Message);
            }
        }
    }

    public void onOK()
    {
        PromoRules.open(okURL);
        onClose(null);
        ModelLocator.store.Save();
    }

    public void onCancel()
    {
        PromoRules.open(cancelURL);
        onClose(null);
        if (PromoRules.mayUseId(promoID)) model.SetString(PreferenceKeys.promotion(promoID), PromoRules.HIDDEN);
    }

    public void onLater() => onClose(null);

    public void onClose(Image? img) => panel.SetActive(false);

    private Button? button(string name) => PromoPanel.part(Transform, name)?.GetComponent<Button>();

    private void setText(string path, string value)
    {
        var slash = path.IndexOf('/');
        var owner = slash < 0 ? PromoPanel.part(Transform, path) : PromoPanel.part(Transform, path[..slash]);
        var text = slash < 0 ? owner?.GetComponent<Text>() : owner?.Transform.Find(path[(slash + 1)..])?.GameObject.GetComponent<Text>();
        if (text != null) text.Value = value;
    }
}

/// <summary>What a promotion may do: its id must not be a key the game keeps, and its links must be web links.</summary>
public static class PromoRules
{
    public const string HIDDEN = "hidden";

    /// <summary>
    /// An id that is a preference key of the game (a saved game, XP, an achievement, an owned item...)
    /// would overwrite it with "hidden"; such an id is refused, with a trace.
    /// </summary>
    public static bool mayUseId(string id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        if (!isGameKey(id)) return true;
        Utils.trace("[WARNING] promotion id refused, it is a key of the game: " + Utils.truncateText(id, 60));
        return false;
    }

    private static bool isGameKey(string id)
    {
        if (gameKeys().Contains(id)) return true;
        return id.StartsWith(PreferenceKeys.REMEMBER_ME, StringComparison.Ordinal);
    }

    private static HashSet<string> gameKeys()
    {
        var keys = new HashSet<string>(PreferenceKeys.all.Select(k => k.name), StringComparer.Ordinal);
        foreach (var a in AchievementsManager.getInstance().allAchievements)
        {
            keys.Add(a.id);
            keys.Add(a.id + AchievementsManager.COMPLETED_SUFFIX);
        }
        var m = ModelLocator.getInstance();
        foreach (var catalogue in new IEnumerable<string>[] { m.boardPrices.Keys, m.namePrices.Keys, m.housePrices.Keys, m.pawnsPrices.Keys, m.dicesPrices.Keys })
            keys.UnionWith(catalogue);
        return keys;
    }

    /// <summary>Opens the link in the browser when it is an http or https address; anything else is traced and dropped.</summary>
    public static void open(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (!LoadImage.isWebAddress(url))
        {
            Utils.trace("[WARNING] promotion link not opened (not http or https): " + Utils.truncateText(url, 80));
            return;
        }
        InitServices.openUrl(url);
    }
}
