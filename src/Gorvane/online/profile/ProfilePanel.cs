/*
 * Builds the profile scene's cards and registers the template from which its game rows are made.
 * The labels for results start empty and the row holder has no rows: ProfileScene, added at the
 * end, finds the objects by name and fills them when the statistics answer arrives. For each past
 * game it instantiates ROW_TEMPLATE, which runs on the layout set out in buildRow. Object names
 * therefore bind the two classes together and have to change in both.
 */
using System.Numerics;
using Gorvane.screen.art;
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

    public static void build(Scene scene)
    {
        // Pictures and row template are registered before the behaviour is added, since
        // ProfileScene loads both by name.
        ProfilePictures.register();
        Resources.RegisterTemplate(ROW_TEMPLATE, buildRow);
        var root = OnlineLayout.screen("Title Text", "PROFILE");
        buildPicture(root);
        buildStats(root);
        buildGames(root);
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<ProfileScene>();
    }

    /// <summary>
    /// Centred at the top of the card, with y counted downwards. The title is 36 high, so one at y
    /// = 18 ends at 54 and leaves room for the statistics at 70.
    /// </summary>
    private static Text heading(Transform parent, string name, string text, float y, float width)
    {
        var t = GameUi.Title(parent, name, text, TextSize.Large);
        t.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(width, 36), new Vector2(0.5f, 0));
        return t;
    }

    /// <summary>An image that shows a picture as it is (untinted).</summary>
    private static Image picture(Transform parent, string name)
    {
        // Made from a bare node without a colour role, so that no theme colour is laid over the
        // picture.
        var img = GameUi.Node(parent, name).AddComponent<Image>();
        img.PreserveAspect = true;
        return img;
    }

    private static void buildPicture(Transform root)
    {
        var c = OnlineLayout.card(root, "PictureCard", new Vector2(380, 500), 116, -410).Transform;
        heading(c, "ProfilePicTitle", "PROFILE PICTURE", 22, 340);
        OnlineLayout.avatar(c, "AvatarCanvas", 78, 260, TextSize.Large);
        var upload = GameUi.Button(c, "UploadButton", "SELECT ONE", Role.Primary, ButtonSize.Small, 260);
        upload.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 410), upload.Rect.SizeDelta, new Vector2(0.5f, 0));
    }

    private static void buildStats(Transform root)
    {
        // The card starts at 116 and is 196 high, so it ends at 312, which leaves 16 above the
        // games card at 328.
        var c = OnlineLayout.card(root, "StatsCard", new Vector2(780, 196), 116, 200).Transform;
        heading(c, "StatsTitle", "STATISTICS", 18, 700);
        // The columns start 240 apart and are 230 wide, which leaves 10 between neighbours.
        // ProfileScene writes both the caption and the number into each label.
        foreach (var (name, x) in new[] { ("WinsText", 40f), ("LosesText", 280f), ("EloText", 520f) })
        {
            var t = GameUi.Label(c, name, "", TextSize.Large, Role.Text, TextAnchor.MiddleLeft);
            t.Rect.Place(Vector2.Zero, new Vector2(x, 70), new Vector2(230, 40), Vector2.Zero);
        }
        var help = GameUi.Panel(c, "EloHelpImage", Role.Primary, 17);
        help.Rect.Place(Vector2.Zero, new Vector2(700, 73), new Vector2(34, 34), Vector2.Zero);
        // Needed for ProfileScene's pointer-down listener, which opens the explanation of the ELO
        // points.
        help.GameObject.AddComponent<EventTrigger>();
        var q = GameUi.Label(help.Transform, "Mark", "?", TextSize.Body, Role.Ink);
        q.Bold = true;
        q.Rect.Stretch();
        // The question mark fills the whole panel, so it would otherwise catch the press in place
        // of the panel.
        q.RaycastTarget = false;
        var stars = picture(c, "StarsImage");
        stars.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 126), new Vector2(288, 48), new Vector2(0.5f, 0));
    }

    private static void buildGames(Transform root)
    {
        var c = OnlineLayout.card(root, "GamesCard", new Vector2(780, 348), 328, 200).Transform;
        heading(c, "LastGamesTitle", "LAST 10 GAMES", 14, 700);
        var list = GameUi.ScrollView(c, "LastGamesList");
        list.Rect.Stretch();
        // The top inset of 58 clears the heading, which ends at 14 + 36 = 50. The other edges keep
        // 20 at the sides and 18 at the bottom.
        list.Rect.OffsetMin = new Vector2(20, 58);
        list.Rect.OffsetMax = new Vector2(-20, -18);
        var holder = list.Content!;
        // ProfileScene finds the list's content by this name, both to clear it at start and to add
        // the rows.
        holder.GameObject.Name = "HolderImage";
        // Anchors and pivot fix the holder to the top edge at full width, so it grows downwards as
        // the size fitter adapts it to the rows.
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = new Vector2(1, 0);
        holder.Pivot = new Vector2(0.5f, 0);
        GameUi.Column(holder.GameObject, TextAnchor.UpperCenter, 6).ControlChildHeight = true;
        holder.GameObject.AddComponent<ContentSizeFitter>();
        // Already translated here, unlike the card headings, which ProfileScene sets.
        // onStatsResult hides it when an answer arrives.
        var loading = GameUi.Label(c, "Loadings", Texts.inst.get("Loading"), TextSize.Large, Role.MutedText);
        loading.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(400, 40));
    }

    /// <summary>One past game: date, length, opponents, then the finish and victory marks with their words.</summary>
    private static void buildRow(GameObject go)
    {
        GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        GameUi.Sized(go.RectTransform!, -1, 78);
        // The anchors span the row's full height and x counts from its left edge. The cells follow
        // each other closely: the date ends at 14 + 180 = 194 and the duration starts at 200.
        Text cell(string name, float x, float w, TextSize size, Role colour = Role.Text)
        {
            var t = GameUi.Label(go.Transform, name, "", size, colour, TextAnchor.MiddleLeft);
            t.Rect.AnchorMin = Vector2.Zero;
            t.Rect.AnchorMax = new Vector2(0, 1);
            t.Rect.Pivot = Vector2.Zero;
            t.Rect.AnchoredPosition = new Vector2(x, 0);
            t.Rect.SizeDelta = new Vector2(w, 0);
            return t;
        }
        cell("DateText", 14, 180, TextSize.Small);
        cell("DurationText", 200, 110, TextSize.Small, Role.MutedText);
        cell("VSText", 316, 190, TextSize.Tiny);
        // The marks keep to the right edge, whatever the list's width.
        mark(go.Transform, "VictoryImage", -14);
        // Distances run inwards from the right edge. The victory mark covers 14 to 44, its word 52
        // to 144, the finish mark 150 to 180 and its word 188 to 280.
        rightCell(go.Transform, "VictoryText", -52);
        mark(go.Transform, "FinishImage", -150);
        rightCell(go.Transform, "FinishText", -188);
    }

    /// <summary>
    /// The mirror of cell in buildRow: anchor and pivot lie on the right edge, so x is negative and
    /// gives the distance from that edge to the text's end.
    /// </summary>
    private static void rightCell(Transform row, string name, float x)
    {
        var t = GameUi.Label(row, name, "", TextSize.Small, Role.Text, TextAnchor.MiddleRight);
        t.Rect.AnchorMin = new Vector2(1, 0);
        t.Rect.AnchorMax = new Vector2(1, 1);
        t.Rect.Pivot = new Vector2(1, 0);
        t.Rect.AnchoredPosition = new Vector2(x, 0);
        t.Rect.SizeDelta = new Vector2(92, 0);
    }

    private static void mark(Transform row, string name, float x)
        => picture(row, name).Rect.Place(new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(30, 30), new Vector2(1, 0.5f));
}
