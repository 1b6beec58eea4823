using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The profile's view: the picture card on the left, the statistics card and the last games list on
/// the right, and the row template "Prefabs/StatsGameItem".
/// </summary>
public static class ProfilePanel
{
    public const string ROW_TEMPLATE = "Prefabs/StatsGameItem";
    private static UiTheme Theme => UiTheme.Default;

    public static void build(Scene scene)
    {
        ProfilePictures.register();
        Resources.RegisterTemplate(ROW_TEMPLATE, buildRow);
        var root = OnlineLayout.screen("Title Text", "PROFILE");
        buildPicture(root);
        buildStats(root);
        buildGames(root);
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<ProfileScene>();
    }

    private static Image card(Transform root, string name, Vector2 at, Vector2 size)
    {
        var c = Widgets.Panel(root, name, PopupSetup.CardColor, 20);
        c.OutlineWidth = 3;
        c.OutlineColor = PopupSetup.GoldColor;
        c.Rect.Place(new Vector2(0.5f, 0), at, size, new Vector2(0.5f, 0));
        c.RaycastTarget = false;
        return c;
    }

    private static Text heading(Transform parent, string name, string text, float y, float width)
    {
        var t = Widgets.Label(parent, name, text, 24, TextAnchor.MiddleCenter, PopupSetup.GoldColor);
        t.Bold = true;
        t.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(width, 36), new Vector2(0.5f, 0));
        return t;
    }

    private static void buildPicture(Transform root)
    {
        var c = card(root, "PictureCard", new Vector2(-410, 116), new Vector2(380, 500)).Transform;
        heading(c, "ProfilePicTitle", "PROFILE PICTURE", 22, 340);
        var frame = Widgets.Panel(c, "AvatarCanvas", Theme.PanelDark, 16);
        frame.OutlineWidth = 2;
        frame.OutlineColor = Theme.Outline;
        frame.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(260, 260), new Vector2(0.5f, 0));
        var avatarObject = GameObject.CreateUi("AvatarImage", frame.Transform);
        avatarObject.RectTransform!.Stretch(10);
        var avatar = avatarObject.AddComponent<LoadImage>();
        avatar.CornerRadius = 12;
        avatar.Sprite = Sprite.Load(ProfilePictures.AVATAR);
        avatar.PreserveAspect = true;
        var nick = Widgets.Label(c, "NicknameText", "", 26, TextAnchor.MiddleCenter, Theme.Text);
        nick.Bold = true;
        nick.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 352), new Vector2(340, 40), new Vector2(0.5f, 0));
        var upload = Widgets.Button(c, "UploadButton", "SELECT ONE", accent: true);
        upload.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 410), new Vector2(260, 56), new Vector2(0.5f, 0));
        upload.GameObject.GetComponentInChildren<Text>()!.GameObject.Name = "Text";
    }

    private static void buildStats(Transform root)
    {
        var c = card(root, "StatsCard", new Vector2(200, 116), new Vector2(780, 196)).Transform;
        heading(c, "StatsTitle", "STATISTICS", 18, 700);
        Text line(string name, float x)
        {
            var t = Widgets.Label(c, name, "", 26, TextAnchor.MiddleLeft, Theme.Text);
            t.Rect.Place(Vector2.Zero, new Vector2(x, 70), new Vector2(230, 40), Vector2.Zero);
            return t;
        }
        line("WinsText", 40);
        line("LosesText", 280);
        line("EloText", 520);
        var help = Widgets.Panel(c, "EloHelpImage", PopupSetup.ButtonColor, 17);
        help.Rect.Place(Vector2.Zero, new Vector2(700, 73), new Vector2(34, 34), Vector2.Zero);
        help.GameObject.AddComponent<EventTrigger>();
        var q = Widgets.Label(help.Transform, "Mark", "?", 22, TextAnchor.MiddleCenter, Theme.AccentText);
        q.Bold = true;
        q.Rect.Stretch();
        q.RaycastTarget = false;
        var stars = Widgets.Panel(c, "StarsImage", Color.White);
        stars.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 126), new Vector2(288, 48), new Vector2(0.5f, 0));
        stars.PreserveAspect = true;
    }

    private static void buildGames(Transform root)
    {
        var games = card(root, "GamesCard", new Vector2(200, 328), new Vector2(780, 348));
        // The list takes the height a taller window gives.
        games.Rect.AnchorMin = new Vector2(0.5f, 0);
        games.Rect.AnchorMax = new Vector2(0.5f, 1);
        games.Rect.OffsetMin = new Vector2(200 - 390, 328);
        games.Rect.OffsetMax = new Vector2(200 + 390, -44);
        var c = games.Transform;
        heading(c, "LastGamesTitle", "LAST 10 GAMES", 14, 700);
        var list = Widgets.ScrollView(c, "LastGamesList");
        list.Rect.Stretch();
        list.Rect.OffsetMin = new Vector2(20, 58);
        list.Rect.OffsetMax = new Vector2(-20, -18);
        var holder = list.Content!;
        holder.GameObject.Name = "HolderImage";
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = new Vector2(1, 0);
        holder.Pivot = new Vector2(0.5f, 0);
        var column = holder.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        column.ExpandChildWidth = true;
        holder.GameObject.AddComponent<ContentSizeFitter>();
        var loading = Widgets.Label(c, "Loadings", Texts.inst.get("Loading"), 24, TextAnchor.MiddleCenter, Theme.MutedText);
        loading.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(400, 40));
    }

    /// <summary>One past game: date, length, opponents, then the finish and victory marks with their words.</summary>
    private static void buildRow(GameObject go)
    {
        go.AddComponent(new RectTransform());
        var bg = go.AddComponent<Image>();
        bg.Color = PopupSetup.CardInnerColor;
        bg.CornerRadius = 10;
        go.AddComponent<LayoutElement>().PreferredHeight = 78;
        Text cell(string name, float x, float w, float size, TextAnchor align)
        {
            var t = Widgets.Label(go.Transform, name, "", size, align, Theme.Text);
            t.Rect.AnchorMin = new Vector2(0, 0);
            t.Rect.AnchorMax = new Vector2(0, 1);
            t.Rect.Pivot = Vector2.Zero;
            t.Rect.AnchoredPosition = new Vector2(x, 0);
            t.Rect.SizeDelta = new Vector2(w, 0);
            return t;
        }
        cell("DateText", 14, 180, 18, TextAnchor.MiddleLeft);
        cell("DurationText", 200, 110, 18, TextAnchor.MiddleLeft).Color = Theme.MutedText;
        var vs = cell("VSText", 316, 190, 16, TextAnchor.MiddleLeft);
        vs.BestFit = true;
        vs.MinSize = 10;
        vs.MaxSize = 16;
        // The marks keep to the right edge, whatever the list's width.
        mark(go.Transform, "VictoryImage", -14);
        rightCell(go.Transform, "VictoryText", -52);
        mark(go.Transform, "FinishImage", -150);
        rightCell(go.Transform, "FinishText", -188);
    }

    private static void rightCell(Transform row, string name, float x)
    {
        var t = Widgets.Label(row, name, "", 18, TextAnchor.MiddleRight, Theme.Text);
        t.Rect.AnchorMin = new Vector2(1, 0);
        t.Rect.AnchorMax = new Vector2(1, 1);
        t.Rect.Pivot = new Vector2(1, 0);
        t.Rect.AnchoredPosition = new Vector2(x, 0);
        t.Rect.SizeDelta = new Vector2(92, 0);
    }

    private static void mark(Transform row, string name, float x)
    {
        var img = Widgets.Panel(row, name, Color.White);
        img.Rect.Place(new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(30, 30), new Vector2(1, 0.5f));
        img.PreserveAspect = true;
    }
}
