/*
 * Builds the menu's overlays in code: gift note, achievements, age rating, consent question,
 * tutorial bubble and loading screen. Each Build takes the root to hang its nodes under and
 * returns the outermost object, so that toggling this one object shows or hides the whole overlay.
 * The builders share no state and can be called independently. Achievements need a further step:
 * registerTemplates hands Resources the recipes for the rows, which Build itself does not create.
 * Texts left empty here are placeholders to be filled later.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.client;

/// <summary>The daily gift's note: a message and an OK button.</summary>
public static class GiftsPanel
{
    public static GameObject Build(Transform root)
    {
        var d = GameUi.Dialog(root, "GiftsPanel", new Vector2(640, 360), Texts.inst.get("GIFTS"));
        var text = GameUi.Label(d.Card.Transform, "MessageText", Texts.inst.get("Log in online every day to collect your daily gift of coins"),
            TextSize.Large);
        GameUi.Fill(text, 560);
        GameUi.Button(d.Card.Transform, "OkButton", Texts.inst.get("OK"), Role.Primary, ButtonSize.Medium, 200);
        // Closing only deactivates the container, so the same panel can be activated again without
        // being rebuilt or wired again.
        d.Close!.OnClick.AddListener(() => d.Container.SetActive(false));
        return d.Container;
    }
}

/// <summary>
/// The player's achievements: a scrolling list of rows (done ones tinted green, the others with a
/// progress bar) under the solo note, with the totals below. The menu fills it.
/// </summary>
public static class AchievementsPanel
{
    /// <summary>
    /// The two template keys select the row's look: this one gives a finished achievement, the grey
    /// one an unfinished one. Code that creates rows must use the same keys as registerTemplates.
    /// </summary>
    public const string ITEM_TEMPLATE = "Prefabs/MyAchievementItem";
    public const string ITEM_GREY_TEMPLATE = "Prefabs/MyAchievementItemGrey";

    /// <summary>
    /// Must run before a row is requested under either key. Each callback receives an object and
    /// has item furnish it, so both kinds of row get the same child names and differ only in
    /// colours.
    /// </summary>
    public static void registerTemplates()
    {
        Resources.RegisterTemplate(ITEM_TEMPLATE, go => item(go, true));
        Resources.RegisterTemplate(ITEM_GREY_TEMPLATE, go => item(go, false));
    }

    public static GameObject Build(Transform root)
    {
        // The title is left empty, and the automatic column is turned off because the parts below
        // are placed by explicit coordinates.
        var d = GameUi.Dialog(root, "MyAchievementsPanel", new Vector2(900, 600), "", column: false);
        var panel = d.Container.Transform;
        var fit = d.Card.GameObject.GetComponent<FitInParent>()!;
        // The menu finds the title, the close control and the texts on the panel itself, beside the card.
        RectTransform beside(Component c, Vector2 at, Vector2 size)
        {
            // The part leaves the card and becomes a direct child of the panel. As it no longer
            // belongs to the card's hierarchy, it is added to the followers of the card's
            // FitInParent. The offset is measured from the panel's centre, with y growing
            // downward.
            c.Transform.SetParent(panel);
            var rt = c.GameObject.RectTransform!;
            rt.Place(new Vector2(0.5f, 0.5f), at, size);
            fit.Followers.Add(rt);
            return rt;
        }
        // The card is 900 by 600, so its half size is 450 by 300. A 48-unit square centred at
        // (426, -276) reaches x 450 and y -300, which is exactly the card's top right corner.
        beside(d.Close!, new Vector2(426, -276), new Vector2(48, 48));
        beside(d.Title, new Vector2(0, -262), new Vector2(600, 50));
        // These heights must stay clear of the list, which covers y -200 to 220. The solo note, 28
        // high at -222, ends at -208; the first total, at 250, starts at 236.
        foreach (var (name, y) in new[] { ("SoloText", -222f), ("TotalProgressText", 250f), ("XPTotalProgressText", 280f) })
            beside(GameUi.Label(panel, name, "", TextSize.Small), new Vector2(0, y), new Vector2(800, 28));

        var scroll = GameUi.Panel(panel, "Panel", Role.Night, GameUi.Theme.InnerCorner);
        beside(scroll, new Vector2(0, 10), new Vector2(840, 420));
        // Clips rows that are scrolled beyond the panel, while the panel's own background stays
        // visible.
        scroll.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
        var holder = GameUi.Node(scroll.Transform, "Holder").RectTransform!;
        // Anchors and pivot lie on the top edge, because y 0 is the top here. The holder therefore
        // spans the panel's width and grows downward as rows are added. Its own height starts at
        // zero and is left to the ContentSizeFitter.
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = new Vector2(1, 0);
        holder.Pivot = new Vector2(0.5f, 0);
        holder.SizeDelta = Vector2.Zero;
        var list = GameUi.Column(holder.GameObject, TextAnchor.UpperCenter, 8);
        list.Padding = Padding.All(12);
        holder.GameObject.AddComponent<ContentSizeFitter>();
        var sr = scroll.GameObject.AddComponent<ScrollRect>();
        sr.Viewport = scroll.Rect;
        sr.Content = holder;
        return d.Container;
    }

    /// <summary>
    /// Furnishes an empty object as one row. The child names are the same for both kinds, so the
    /// code filling a row can look them up without knowing which kind it has.
    /// </summary>
    private static void item(GameObject go, bool done)
    {
        var img = GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        img.Rect.SizeDelta = new Vector2(800, 72);
        // Moves the row's colour 30% of the way to the positive colour: a channel at 0.2 with a
        // target of 0.8 becomes 0.38.
        if (done) img.Color = Color.Lerp(img.Color, GameUi.Theme[Role.Positive], 0.3f);
        var icon = GameUi.Panel(go.Transform, "IconImage", done ? Role.Accent : Role.Quiet, 28);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var text = GameUi.Label(go.Transform, "Text", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft);
        text.Rect.Place(new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(480, 56), new Vector2(0, 0.5f));
        var xp = GameUi.Label(go.Transform, "XPText", "", TextSize.Body, Role.Accent, TextAnchor.MiddleRight);
        xp.Rect.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(80, 56), new Vector2(1, 0.5f));
        var bg = GameUi.Panel(go.Transform, "PercentImageBG", Role.Night, 8);
        // In an 800-wide row the bar covers x 530 to 690, leaving 14 units before the XP text,
        // which starts at 704.
        bg.Rect.Place(new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(160, 24), new Vector2(1, 0.5f));
        var bar = GameUi.Panel(bg.Transform, "PercentImage", Role.Positive, 8);
        bar.Rect.Stretch(2);
        // A filled image draws only a fraction of itself, so progress can be shown without
        // resizing the bar.
        bar.Type = ImageType.Filled;
        GameUi.Label(bg.Transform, "PercentText", "", TextSize.Tiny).Rect.Stretch();
        // The bar starts hidden in both kinds of row; code that wants to show progress must
        // activate this background, which also carries the bar and the percentage.
        bg.GameObject.SetActive(false);
    }
}

/// <summary>The age rating note of the store edition; its close button sits on the panel.</summary>
public static class AgeRatingPanel
{
    public static GameObject Build(Transform root)
    {
        var d = GameUi.Dialog(root, "AgeRatingChinaPanel", new Vector2(700, 420), "12+");
        GameUi.Fill(GameUi.Label(d.Card.Transform, "MessageText", "", TextSize.Body), 580);
        // Both the name and the new parent matter to lookups: the control is now found as
        // "CloseButton" directly under the container, not inside the card.
        d.Close!.GameObject.Name = "CloseButton";
        d.Close.Transform.SetParent(d.Container.Transform, false);
        return d.Container;
    }
}

/// <summary>The advertising consent question: yes or no.</summary>
public static class AdsConsentPopup
{
    public static GameObject Build(Transform root)
    {
        var consent = GameUi.Backdrop(root, "AdsConsentPopup").GameObject;
        var main = GameUi.Panel(consent.Transform, "MainPanel", Role.Card, GameUi.Theme.CardCorner, outline: true);
        main.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        main.GameObject.AddComponent<FitInParent>().Margin = 16;
        GameUi.Row(main.GameObject, TextAnchor.LowerCenter, 40).Padding = new Padding(0, 0, 0, 30);
        GameUi.Button(main.Transform, "YesButton", Texts.inst.get("Yes"), Role.Positive, ButtonSize.Medium, 180);
        GameUi.Button(main.Transform, "NoButton", Texts.inst.get("No"), Role.Quiet, ButtonSize.Medium, 180);
        // Hiding the backdrop hides the question and its buttons with it, so nothing appears until
        // the returned object is activated.
        consent.SetActive(false);
        return consent;
    }
}

/// <summary>The tutorial host's speech bubble, top right.</summary>
public static class TutorialBubble
{
    public static GameObject Build(Transform root)
    {
        var tutor = GameUi.Panel(root, "TutorialMan", Role.Paper, GameUi.Theme.CardCorner);
        // Anchor and pivot are both (1, 1) and y grows downward, so the bubble's corner sits 40
        // units in from the right edge and 56 up from the bottom one.
        tutor.Rect.Place(Vector2.One, new Vector2(-40, -56), new Vector2(400, 80), Vector2.One);
        var text = GameUi.Label(tutor.Transform, "Text", Texts.inst.get("Welcome to Gorvane!"), TextSize.Heading, Role.Ink);
        text.Rect.Stretch(12);
        // Built before the first start's language is chosen: the menu's relabel gives it that language.
        text.GameObject.AddComponent<TranslateText>().keyText = "Welcome to Gorvane!";
        tutor.GameObject.SetActive(false);
        return tutor.GameObject;
    }
}

/// <summary>The full-screen "Loading..." shown while the board loads.</summary>
public static class LoadingOverlay
{
    public static GameObject Build(Transform root)
    {
        var loading = GameUi.Backdrop(root, "LoadingImage");
        // The with expression makes a changed copy, so the theme's backdrop colour keeps its own
        // alpha while this one is 90% opaque.
        loading.Color = GameUi.Theme[Role.Backdrop] with { A = 0.9f };
        GameUi.Label(loading.Transform, "Text", Texts.inst.get("Loading..."), TextSize.Banner, Role.Accent).Rect.Stretch();
        loading.GameObject.SetActive(false);
        return loading.GameObject;
    }
}
