using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline.art;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The coins panel a scene carries under "CoinsPanel": the card "YellowPanel" with its title "Text", the
/// close image, the balance, the promo-code row "Content/ItemCanvasKey" (field "CodeInputField", button
/// "BuyButton") and the rewarded-video row "Content/ItemCanvas0" (button "BuyButton").
/// </summary>
public static class CoinsPanel
{
    public const string NAME = "CoinsPanel";

    public static readonly Vector2 Size = new(660, 440);

    /// <summary>A new hidden coins panel under <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform parent)
    {
        var d = GameUi.Dialog(parent, NAME, Size, "", column: false);
        fill(d.Card.GameObject, d.Title);
        return d.Container;
    }

    /// <summary>
    /// Dresses a scene's own empty "CoinsPanel" (with its "YellowPanel") as the coins panel. A host that
    /// shows and hides the card itself, its "CoinsPanel" always there, passes <paramref name="hostTogglesCard"/>:
    /// the panel then has no dimmed layer and closing hides only the card.
    /// </summary>
    public static void dress(Transform? panel, bool hostTogglesCard = false)
    {
        if (panel == null) return;
        var old = panel.Find("YellowPanel");
        if (old != null)
        {
            old.SetParent(null);
            GameObject.Destroy(old.GameObject);
        }
        var built = Build(panel);
        var card = built.Transform.Find("YellowPanel")!;
        var mono = card.GameObject.GetComponent<CoinsMenuMono>()!;
        if (hostTogglesCard)
        {
            // The dimmed layer behind the card comes and goes with the card.
            mono.dim = GameUi.Backdrop(panel, "CoinsDim").GameObject;
            mono.dim.SetActive(false);
        }
        else GameUi.Paint(panel.GameObject, Role.Backdrop).Color = GameUi.Theme.BackdropColor;
        card.SetParent(panel, false);
        mono.closesCardOnly = hostTogglesCard;
        built.Transform.SetParent(null);
        GameObject.Destroy(built);
    }

    private static void fill(GameObject card, Text title)
    {
        title.GameObject.Name = "Text";
        var t = card.Transform;
        // The coin and the balance read as one centred figure.
        var balance = GameUi.Label(t, "CoinsText", "", TextSize.Heading, Role.Accent, TextAnchor.MiddleLeft);
        balance.Bold = true;
        balance.Rect.Place(new Vector2(0.5f, 0), new Vector2(-22, 76), new Vector2(200, 44), new Vector2(0, 0));
        var coin = GameUi.Node(t, "CoinImage").AddComponent<Image>();
        coin.Sprite = AchievementIcons.coin();
        coin.Rect.Place(new Vector2(0.5f, 0), new Vector2(-34, 78), new Vector2(40, 40), new Vector2(1, 0));
        var content = GameUi.Node(t, "Content").RectTransform!;
        content.Place(new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(580, 270), new Vector2(0.5f, 0));

        var key = row(content.Transform, "ItemCanvasKey", "Have a promo code? Type it here", 0, 150);
        var field = GameUi.InputField(key.Transform, "CodeInputField", "CODE");
        field.GameObject.RectTransform!.Place(new Vector2(0, 0), new Vector2(20, 66), new Vector2(270, 60), new Vector2(0, 0));
        var apply = GameUi.Button(key.Transform, "BuyButton", "", Role.Positive, ButtonSize.Medium, 250);
        apply.Rect.Place(new Vector2(1, 0), new Vector2(-20, 65), new Vector2(250, 62), new Vector2(1, 0));

        var video = row(content.Transform, "ItemCanvas0", "Watch a short video and get a free coin", 166, 104);
        var watch = GameUi.Button(video.Transform, "BuyButton", "", Role.Info, ButtonSize.Medium, 250);
        watch.Rect.Place(new Vector2(1, 0), new Vector2(-20, 26), new Vector2(250, 62), new Vector2(1, 0));
        card.AddComponent<CoinsMenuMono>();
    }

    private static GameObject row(Transform parent, string name, string caption, float top, float height)
    {
        var r = GameUi.Panel(parent, name, Role.CardInner, GameUi.Theme.InnerCorner);
        r.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(580, height), new Vector2(0.5f, 0));
        var l = GameUi.Label(r.Transform, "CaptionText", Texts.inst.get(caption), TextSize.Body, Role.MutedText, TextAnchor.MiddleLeft);
        l.Rect.Place(new Vector2(0, 0), new Vector2(20, 14), new Vector2(name == "ItemCanvasKey" ? 540 : 260, name == "ItemCanvasKey" ? 40 : 76), new Vector2(0, 0));
        return r.GameObject;
    }
}

/// <summary>
/// The coins panel's behaviour: the promo code (its answer is the new balance) and the rewarded video
/// (one coin). It sits on the card; closing hides the whole panel.
/// </summary>
public sealed class CoinsMenuMono : Behaviour, ICoinsMenu
{
    public const float PROMO_TIMEOUT = 8f;

    private static readonly Regex WholeNumber = new(@"^[0-9]{1,9}$", RegexOptions.CultureInvariant);

    private InputField? codeField;
    private bool wired;

    private ModelLocator model => ModelLocator.getInstance();
    private static IClientPresenter presenter => DulmaBehaviour.presenter;

    /// <summary>The rewarded video exists only on the phone edition that shows ads.</summary>
    public static bool canWatchAds => Config.ALWAYS_SHOW_ADS && Config.OS == "android";

    protected override void Awake() => wire();

    /// <summary>The dimmed layer a host that toggles the card gets; shown while the card is.</summary>
    internal GameObject? dim;

    protected override void OnEnable()
    {
        dim?.SetActive(true);
        showBalance();
    }

    protected override void OnDisable() => dim?.SetActive(false);

    private void wire()
    {
        if (wired) return;
        wired = true;
        Transform.Find("CloseImage")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => onClose(null));
        setText("Text", Texts.inst.get("EXTRAS"));
        codeField = Transform.Find("Content/ItemCanvasKey/CodeInputField")?.GameObject.GetComponent<InputField>();
        var apply = Transform.Find("Content/ItemCanvasKey/BuyButton")?.GameObject.GetComponent<Button>();
        setText("Content/ItemCanvasKey/BuyButton/Text", Texts.inst.get("APPLY PROMO CODE"));
        apply?.OnClick.AddListener(() => onApplyPromoCode(apply));
        var watch = Transform.Find("Content/ItemCanvas0/BuyButton")?.GameObject.GetComponent<Button>();
        setText("Content/ItemCanvas0/BuyButton/Text", Texts.inst.get("WATCH AD"));
        watch?.OnClick.AddListener(() => onWatchAD(watch));
        // A video button that can do nothing is not offered; the card closes up around the promo row.
        Transform.Find("Content/ItemCanvas0")?.GameObject.SetActive(canWatchAds);
        if (!canWatchAds && GameObject.RectTransform is { } card) card.SizeDelta = CoinsPanel.Size - new Vector2(0, 116);
    }

    /// <summary>Closing hides only the card (its host keeps "CoinsPanel" shown and toggles the card).</summary>
    public bool closesCardOnly;

    /// <summary>The object closing hides: the dimmed container around the card, or the card itself.</summary>
    private GameObject panel => closesCardOnly ? GameObject : Transform.Parent?.GameObject ?? GameObject;

    /// <summary>Shows the panel with the balance as it stands, whichever way its host hides it.</summary>
    public void show()
    {
        Transform.Parent?.GameObject.SetActive(true);
        GameObject.SetActive(true);
        showBalance();
    }

    private void showBalance() => setText("CoinsText", model.numCoins.ToString(CultureInfo.InvariantCulture));

    public void onApplyPromoCode(Button? btn)
    {
        var field = codeField;
        if (field == null) return;
        var code = field.Text ?? "";
        if (code.Length == 0)
        {
            presenter.ShowPopup(Texts.inst.get("Invalid code"));
            return;
        }
        var playerID = model.selfPlayerInfo.id;
        if (playerID <= 0) playerID = model.GetInt(PreferenceKeys.online_player_id);
        if (playerID <= 0)
        {
            Utils.trace("[WARNING] promo code without an account");
            presenter.ShowPopup(Texts.inst.get("Invalid code"));
            return;
        }
        var url = Config.WEB_URL + Config.PROMO_COINS_URL + playerID.ToString(CultureInfo.InvariantCulture) + "/code/" + Uri.EscapeDataString(code);
        var www = new WWWClient(this, url)
        {
            OnDone = r => onPromoAnswer(r?.Text ?? ""),
            OnFail = r => onPromoFailed(r?.Text is { Length: > 0 } t ? t : r?.Error ?? ""),
            OnDisposed = onPromoTimeout,
            Timeout = PROMO_TIMEOUT,
        };
        www.Request();
    }

    /// <summary>
    /// "invalid_code" and "used_code" are told; a whole number is the new balance whatever its length;
    /// another answer of up to 4 characters reads as a number (0 when it is none); longer ones are ignored.
    /// </summary>
    public void onPromoAnswer(string answer)
    {
        if (answer == "invalid_code")
        {
            presenter.ShowPopup(Texts.inst.get("Invalid code"));
            return;
        }
        if (answer == "used_code")
        {
            presenter.ShowPopup(Texts.inst.get("This code is already used"));
            return;
        }
        if (!WholeNumber.IsMatch(answer.Trim()) && answer.Length > 4)
        {
            Utils.trace("[WARNING] promo answer ignored: " + Utils.truncateText(answer, 80));
            return;
        }
        CoinEndpoint.takeBalance(answer.Trim());
        if (codeField != null) codeField.Text = "";
        onClose(null);
    }

    public void onPromoFailed(string answer) => presenter.ShowPopup("Promo Failed:\n" + answer);

    public void onPromoTimeout() { }

    public void onWatchAD(Button? btn)
    {
        if (!canWatchAds) return;
        try
        {
            Utils.trace("REWARDED AD LOADED");
            InitServices.publisherSdk.showRewardedVideo(OnAdCompleted, () => { });
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] Rewarded ADS problem: " + e.Message);
        }
    }

    public void OnAdCompleted()
    {
        Utils.trace("[INFO] give 1 coin");
        Billing.reloadCoins(1);
    }

    public void OnAdShown() { }

    public void onClose(Image? img)
    {
        if (panel.ActiveSelf) panel.SetActive(false);
    }

    private void setText(string path, string value)
    {
        var text = Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (text != null) text.Value = value;
    }
}
