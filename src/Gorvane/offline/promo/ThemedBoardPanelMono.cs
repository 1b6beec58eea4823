using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>The seasonal board's announcement: the promotion card with only its OK button.</summary>
public static class ThemedBoardPanel
{
    public const string NAME = "ThemedBoardPanel";

    public static GameObject Build(Transform parent)
    {
        var d = GameUi.Dialog(parent, NAME, new Vector2(760, 500), "", column: false);
        PromoPanel.build(d, withCancel: false);
        d.Card.GameObject.AddComponent<ThemedBoardPanelMono>();
        return d.Container;
    }
}

/// <summary>
/// Announces the themed board in December ("Christmas") and October ("Helloween") while the coin economy
/// is on; OK remembers the announcement as seen and opens the online menu.
/// </summary>
public sealed class ThemedBoardPanelMono : Behaviour
{
    public const string ONLINE_SCENE = "OnlineScene";

    /// <summary>The local date the season is read from; tests give their own.</summary>
    public static Func<DateTime> today = () => Engine.Current.Clock.Now;

    [SingletonReset]
    internal static void resetForTest() => today = () => Engine.Current.Clock.Now;

    public string promoID = "";
    private bool wired;

    private ModelLocator model => ModelLocator.getInstance();
    private GameObject panel => Transform.Parent?.GameObject ?? GameObject;

    protected override void Awake() => wire();

    private void wire()
    {
        if (wired) return;
        wired = true;
        PromoPanel.part(Transform, "CloseImage")?.GetComponent<Button>()?.OnClick.AddListener(() => onClose(null));
        text("TitleText")!.Value = Texts.inst.get("PROMO");
        PromoPanel.part(Transform, "OkButton")?.GetComponent<Button>()?.OnClick.AddListener(onOK);
        var ok = PromoPanel.part(Transform, "OkButton")?.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (ok != null) ok.Value = Texts.inst.get("OK");
    }

    /// <summary>The season's board id for a month: "Christmas" in December, "Helloween" in October, else "".</summary>
    public static string seasonOf(DateTime date) => date.Month switch { 12 => "Christmas", 10 => "Helloween", _ => "" };

    public bool show()
    {
        wire();
        promoID = Config.ENABLE_IAP ? seasonOf(today()) : "";
        if (promoID == "" || model.GetString(PreferenceKeys.promotion(promoID)) == PromoRules.HIDDEN)
        {
            onClose(null);
            return false;
        }
        panel.SetActive(true);
        text("MessageText")!.Value = Texts.inst.get("Check out our new [board] themed game board. It is awesome").Replace("[board]", promoID);
        var image = PromoPanel.part(Transform, "Image")?.GetComponent<Image>();
        var picture = Sprite.Load("Images/boards/" + promoID + "Board");
        if (image != null && picture != null) image.Sprite = picture;
        PromoPanel.layout(Transform, image?.Sprite != null);
        return true;
    }

    public void onOK()
    {
        if (promoID != "") model.SetString(PreferenceKeys.promotion(promoID), PromoRules.HIDDEN);
        Scenes.Load(ONLINE_SCENE);
        onClose(null);
    }

    public void onClose(Image? img) => panel.SetActive(false);

    private Text? text(string name) => PromoPanel.part(Transform, name)?.GetComponent<Text>();
}
