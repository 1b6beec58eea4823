/*
 * Builds the achievement card in code and fills it for one achievement. Two builders are
 * registered with Resources, and AchievementsManager.showCard registers them, instantiates the one
 * templatePath names and passes the snapshot to AchievementMono.setData. Builder and setData are
 * tied only by node names such as "TitleText" or "XPBadge/XPText": a name changed on one side
 * leaves that part of the card unfilled, without an error.
 */
using System.Globalization;
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline.art;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The card the board shows for a completed achievement: templates "Prefabs/AchievementItem" (with the
/// coin bonus) and "Prefabs/AchievementItemNoIAP" (without), each holding the card "AchievementItem"
/// with its <see cref="AchievementMono"/>. It sits at the top of the screen above the board.
/// </summary>
public static class AchievementCard
{
    public const string TEMPLATE = "Prefabs/AchievementItem";
    public const string TEMPLATE_NO_IAP = "Prefabs/AchievementItemNoIAP";
    /// <summary>
    /// Size of the root; the offsets and label widths in build are fixed numbers chosen to fit it,
    /// so a new size needs them revised too.
    /// </summary>
    private static readonly Vector2 Size = new(560, 196);

    public static void registerTemplates()
    {
        // Both templates are registered together, so finding the first is enough to skip the rest,
        // the icon drawing included.
        if (Resources.HasTemplate(TEMPLATE)) return;
        Resources.RegisterTemplate(TEMPLATE, go => build(go, true));
        Resources.RegisterTemplate(TEMPLATE_NO_IAP, go => build(go, false));
        AchievementIcons.register(AchievementsManager.getInstance().allAchievements.Select(a => a.id));
    }

    /// <summary>The template for the edition's coin economy.</summary>
    public static string templatePath => Config.ENABLE_IAP ? TEMPLATE : TEMPLATE_NO_IAP;

    /// <summary>
    /// The root holds the shadow and the card as siblings. The card must keep the name
    /// "AchievementItem", because showCard looks it up under the root to reach its AchievementMono.
    /// </summary>
    private static void build(GameObject root, bool coins)
    {
        if (root.RectTransform == null) root.AddComponent(new RectTransform());
        root.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 90), Size, new Vector2(0.5f, 0));
        GameUi.Shadow(root.Transform);
        var card = GameUi.Card(root.Transform, "AchievementItem");
        var t = card.Transform;
        var icon = GameUi.Node(t, "IconImage").AddComponent<Image>();
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(120, 120), new Vector2(0, 0.5f));
        icon.PreserveAspect = true;

        // Labels start empty and get their text in setData. Positions count from the card's
        // corner, so "Text" at x 160 with width 280 ends at 440.
        Text label(string name, TextSize size, Role colour, float x, float y, float w, float h)
        {
            var l = GameUi.Label(t, name, "", size, colour, TextAnchor.MiddleLeft);
            l.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
            return l;
        }
        label("TitleText", TextSize.Small, Role.MutedText, 160, 18, 260, 24).Bold = true;
        label("SubTitleText", TextSize.Large, Role.Accent, 160, 42, 300, 34).Bold = true;
        label("Text", TextSize.Body, Role.Text, 160, 80, 280, 60);
        label("TotalProgressText", TextSize.Tiny, Role.MutedText, 160, 150, 160, 26);
        label("XPTotalProgressText", TextSize.Tiny, Role.MutedText, 330, 150, 110, 26);

        // XPText sits inside the badge, hence the two-part path "XPBadge/XPText" in setData.
        var xp = GameUi.Panel(t, "XPBadge", Role.Positive, 15);
        xp.Rect.Place(new Vector2(1, 0), new Vector2(-22, 78), new Vector2(100, 30), new Vector2(1, 0));
        GameUi.Label(xp.Transform, "XPText", "", TextSize.Small).Rect.Stretch(3);
        // Only this variant has the two coin nodes; setData tolerates their absence, so one filler
        // serves both templates.
        if (coins)
        {
            var cash = GameUi.Node(t, "CashIcon").AddComponent<Image>();
            cash.Sprite = AchievementIcons.coin();
            cash.Rect.Place(new Vector2(1, 0), new Vector2(-88, 118), new Vector2(30, 30), new Vector2(1, 0));
            var cashText = GameUi.Label(t, "CashIconText", "", TextSize.Small, Role.Accent, TextAnchor.MiddleLeft);
            cashText.Bold = true;
            cashText.Rect.Place(new Vector2(1, 0), new Vector2(-22, 118), new Vector2(62, 30), new Vector2(1, 0));
        }
        var close = GameUi.Button(t, "CloseImage", "X", Role.Danger, ButtonSize.Small, 40);
        close.Rect.Place(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(40, 40), new Vector2(1, 0));
        card.GameObject.AddComponent<AchievementMono>();
    }
}

/// <summary>Fills an achievement card; its close control removes the whole card.</summary>
public sealed class AchievementMono : Behaviour
{
    /// <summary>
    /// The listener is attached to the button found by name; without a "CloseImage" node the card
    /// simply has no close action.
    /// </summary>
    protected override void Start()
    {
        var close = Transform.Find("CloseImage")?.GameObject.GetComponent<Button>();
        close?.OnClick.AddListener(() =>
        {
            // The parent is the template's root, which also holds the shadow; removing only the
            // card would leave that shadow on screen.
            var whole = Transform.Parent?.GameObject ?? GameObject;
            whole.SetActive(false);
            GameObject.Destroy(whole);
        });
    }

    /// <summary>
    /// The completed count comes from the manager's last refresh, so showCard refreshes before
    /// calling this, except on steam. The XP total is read from the store instead.
    /// </summary>
    public void setData(AchievementInfo a)
    {
        var texts = Texts.inst;
        var manager = AchievementsManager.getInstance();
        set("TitleText", texts.get("achievement"));
        set("SubTitleText", texts.get("achievement_unlocked"));
        set("Text", texts.get(a.id));
        set("TotalProgressText", texts.get("completed") + " " + manager.numCompletedAchievements + "/" + manager.numTotalAchievements);
        set("XPTotalProgressText", texts.get("XP") + " " + AchievementsManager.GetInt(AchievementsManager.XP, 0).ToString(CultureInfo.InvariantCulture));
        set("XPBadge/XPText", "+ " + a.xp.ToString(CultureInfo.InvariantCulture));
        var icon = Transform.Find("IconImage")?.GameObject.GetComponent<Image>();
        if (icon != null)
        {
            // The key must match the one AchievementIcons.register used. If no sprite is found,
            // the image keeps the colour it had.
            icon.Sprite = Sprite.Load(AchievementIcons.PATH + a.id);
            if (icon.Sprite != null) icon.Color = Color.White;
        }
        var iap = Config.ENABLE_IAP;
        set("CashIconText", "+ " + a.coinsGive.ToString(CultureInfo.InvariantCulture));
        Transform.Find("CashIconText")?.GameObject.SetActive(iap);
        Transform.Find("CashIcon")?.GameObject.SetActive(iap);
    }

    /// <summary>
    /// A missing node or one without a Text is skipped.
    /// </summary>
    private void set(string path, string value)
    {
        var text = Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (text != null) text.Value = value;
    }
}
