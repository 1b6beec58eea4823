using System.Globalization;
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>The tournament windows' templates and the row helpers they share.</summary>
public static class TournamentPanels
{
    public const string RESULTS_TEMPLATE = "Prefabs/TournamentOver";

    public static void register()
    {
        if (!Resources.HasTemplate(RESULTS_TEMPLATE)) Resources.RegisterTemplate(RESULTS_TEMPLATE, buildResults);
    }

    public static void set(GameObject row, string path, string value)
    {
        var t = row.Transform.Find(path)?.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    /// <summary>A prize's icon and value show only above 0; the value is written always or only then.</summary>
    public static void prize(GameObject row, string icon, string value, int amount, bool always)
    {
        if (always || amount > 0) set(row, value, amount.ToString(CultureInfo.InvariantCulture));
        row.Transform.Find(icon)?.GameObject.SetActive(amount > 0);
        row.Transform.Find(value)?.GameObject.SetActive(amount > 0);
    }

    private static void buildResults(GameObject go)
    {
        ProfilePictures.register();
        go.AddComponent<RectTransform>().Stretch();
        var shade = go.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.55f);
        var card = GameUi.Card(go.Transform, "TournamentOverCard");
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 600));
        var c = card.Transform;
        GameUi.Title(c, "Text", "RANKINGS", TextSize.Heading).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 44), new Vector2(0.5f, 0));
        var close = GameUi.Button(c, "CloseImage", "X", Role.Danger, ButtonSize.Small, 56);
        close.Rect.Place(new Vector2(1, 0), new Vector2(-14, 14), new Vector2(56, 48), new Vector2(1, 0));
        var bar = GameUi.Node(c, "TitleBar");
        bar.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(760, 34), new Vector2(0.5f, 0));
        GameUi.Label(bar.Transform, "PlayerText", "Player", TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft).Rect
            .Place(Vector2.Zero, new Vector2(130, 0), new Vector2(300, 34), Vector2.Zero);
        GameUi.Label(bar.Transform, "WinsText", "Prizes", TextSize.Small, Role.MutedText, TextAnchor.MiddleRight).Rect
            .Place(new Vector2(1, 0), new Vector2(-20, 0), new Vector2(300, 34), new Vector2(1, 0));
        RankRows.list(c, 116, 464);
        card.GameObject.AddComponent<TournamentOverMono>();
    }

    /// <summary>One results row: place, picture, nickname and the three prizes with their icons.</summary>
    public static GameObject resultRow(Transform holder)
    {
        var row = RankRows.row(holder, "TournamentPlayerItem");
        var r = row.Transform;
        var x = 400f;
        foreach (var (icon, value, caption, role) in new[] { ("CoinsIcon", "CoinsCreditsVal", "Coins", Role.Warm), ("VIP-icon", "Vip-val", "VIP", Role.Special), ("ELOIcon", "ELOVal", "ELO", Role.Info) })
        {
            var badge = GameUi.Panel(r, icon, role, 6);
            badge.Rect.Place(Vector2.Zero, new Vector2(x, 12), new Vector2(50, 28), Vector2.Zero);
            GameUi.Label(badge.Transform, "Text", caption, TextSize.Small).Rect.Stretch();
            GameUi.Label(r, value, "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft).Rect.Place(Vector2.Zero, new Vector2(x + 56, 0), new Vector2(50, RankRows.HEIGHT), Vector2.Zero);
            x += 105;
        }
        return row;
    }
}
