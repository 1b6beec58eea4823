using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.client;

/// <summary>
/// The frame of the menu around its buttons: the shade behind them, the brand (logo, title, tagline)
/// top left, the language button and flag top right with the store's age and privacy buttons under
/// them, the row of small buttons along the bottom, the version and the system message.
/// </summary>
public static class MenuChrome
{
    /// <summary>Width of the shade behind the menu's column.</summary>
    private const float ShadeWidth = 560;
    private const float Edge = 28;

    public static void Build(Transform root)
    {
        // A strip down the left behind the column; in a portrait window the column stands over the board, so all of it.
        var shade = GameUi.Panel(root, "MenuShade", Role.Shade);
        shade.RaycastTarget = false;
        var place = shade.GameObject.AddComponent<ShapePlacement>();
        shade.Rect.SizeDelta = new Vector2(ShadeWidth, CanvasShape.Landscape.X * 2);
        place.Landscape = (new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0.5f));
        place.StretchInPortrait = true;
        place.Apply();

        buildBrand(root);
        buildCorner(root);

        var version = GameUi.Label(root, "VersionText", "v", TextSize.Small, Role.MutedText, TextAnchor.LowerRight);
        version.Rect.Place(Vector2.One, new Vector2(-20, -14), new Vector2(300, 26), Vector2.One);
        var system = GameUi.Label(root, "SystemMessageText", "", TextSize.Tiny, Role.MutedText, TextAnchor.LowerCenter);
        system.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(600, 24), new Vector2(0.5f, 1));

        buildExtraButtons(root);
    }

    private static void buildBrand(Transform root)
    {
        var brand = GameUi.Node(root, "Brand");
        brand.RectTransform!.Place(Vector2.Zero, new Vector2(56, 22), new Vector2(520, 96), Vector2.Zero);
        GameUi.Row(brand, TextAnchor.UpperLeft);

        var logo = GameUi.Panel(brand.Transform, "Logo", Role.Danger, 40, outline: true);
        logo.Rect.SizeDelta = new Vector2(80, 80);
        logo.GameObject.AddComponent<Button>();
        var g = GameUi.Title(logo.Transform, "Letter", "G", TextSize.Display);
        g.Rect.Stretch();

        var words = GameUi.Node(brand.Transform, "Words");
        words.RectTransform!.SizeDelta = new Vector2(420, 96);
        GameUi.Column(words, TextAnchor.UpperLeft, 0);
        // One of the two titles shows, the other is switched off by the scene for the edition.
        var title = GameUi.Title(words.Transform, "Title", "GORVANE", TextSize.Display, TextAnchor.MiddleLeft);
        title.Font = GameUi.Theme.LatinFont;
        GameUi.Sized(title, -1, 66);
        GameUi.Sized(GameUi.Title(words.Transform, "TitleChina", "GORVANE 棋盘大亨", TextSize.Display, TextAnchor.MiddleLeft), -1, 66);
        var tagline = GameUi.Sized(GameUi.Label(words.Transform, "Tagline", "Buy. Build. Bargain. Win.", TextSize.Body, Role.Text, TextAnchor.MiddleLeft), -1, 28);
        tagline.GameObject.AddComponent<TranslateText>().keyText = "Buy. Build. Bargain. Win.";
    }

    private static void buildCorner(Transform root)
    {
        var corner = GameUi.Node(root, "LanguageCorner");
        corner.RectTransform!.Place(new Vector2(1, 0), new Vector2(-Edge, Edge), new Vector2(420, 48), new Vector2(1, 0));
        GameUi.Row(corner, TextAnchor.MiddleRight, 16);
        GameUi.Button(corner.Transform, "ChangeLangButton", "LANGUAGE", Role.Card, ButtonSize.Small, 160);
        var flag = GameUi.Node(corner.Transform, "ChangeLangIconImage").AddComponent<Image>();
        flag.Rect.SizeDelta = new Vector2(66, 44);
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        // Nothing shows until a language is chosen and its flag put here.
        flag.Sprite = new Sprite(Texture.Solid(1, 1, Color.Clear, "NoFlag"));

        var store = GameUi.Node(root, "StoreCorner");
        store.RectTransform!.Place(new Vector2(1, 0), new Vector2(-Edge, 84), new Vector2(420, 48), new Vector2(1, 0));
        GameUi.Row(store, TextAnchor.MiddleRight, 12);
        GameUi.Button(store.Transform, "PrivacyPolicyBtn", "Privacy", Role.Card, ButtonSize.Small, 130);
        GameUi.Button(store.Transform, "AgeRatingButton", "12+", Role.Positive, ButtonSize.Small, 64);
        // Watching on a television belongs with the window's own corner, clear of the row along the bottom.
        var cast = GameUi.Button(store.Transform, "CastButton", Texts.inst.get("CAST"), Role.Control, ButtonSize.Small, 120);
        cast.GetComponentInChildren<Text>(true)!.GameObject.AddComponent<TranslateText>().keyText = "CAST";
    }

    private static void buildExtraButtons(Transform root)
    {
        var row = GameUi.Node(root, "ExtraButtons");
        var rt = row.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(-112, 56);
        rt.AnchoredPosition = new Vector2(56, -30);
        GameUi.Row(row, TextAnchor.MiddleLeft, 12);
        (string Name, string Key, Role Role)[] extras =
        {
            ("ShareButton", "SHARE", Role.Social),
            ("GiftsButton", "GIFTS", Role.Warm),
            ("AchievementsButton", "ACHIEVEMENTS", Role.Special),
            ("FSButton", "FULL SCREEN", Role.Control),
            ("ExitButton", "EXIT", Role.Quiet),
        };
        foreach (var (name, key, role) in extras)
        {
            var b = GameUi.Button(row.Transform, name, Texts.inst.get(key), role, ButtonSize.Small, key.Length > 6 ? 200 : 120);
            var label = b.GetComponentInChildren<Text>(true);
            if (label != null) label.GameObject.AddComponent<TranslateText>().keyText = key;
        }
    }
}
