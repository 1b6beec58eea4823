/*
 * Builds the tournament windows in code and offers the small helpers that fill their rows.
 * register makes the results window available as a template, and buildPanel builds the tournament
 * list with its buttons and empty notice. tourRow, finishedLine and resultRow make empty rows
 * whose children are later found by name, so those names are a contract with the code that fills
 * them. TournamentOverMono, for example, writes its rows through set and prize.
 */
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

    /// <summary>
    /// Can be called repeatedly, since an already registered template is left in place.
    /// </summary>
    public static void register()
    {
        if (!Resources.HasTemplate(RESULTS_TEMPLATE)) Resources.RegisterTemplate(RESULTS_TEMPLATE, buildResults);
    }

    /// <summary>
    /// A path that does not exist in the row, or has no text on it, is passed over silently, so a
    /// misspelt name shows up only as a missing value.
    /// </summary>
    public static void set(GameObject row, string path, string value)
    {
        var t = row.Transform.Find(path)?.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    /// <summary>A prize's icon and value show only above 0; the value is written always or only then.</summary>
    public static void prize(GameObject row, string icon, string value, int amount, bool always)
    {
        // With always, an amount of 0 is written and then hidden. Without it, the old text stays
        // in the hidden label.
        if (always || amount > 0) set(row, value, amount.ToString(CultureInfo.InvariantCulture));
        row.Transform.Find(icon)?.GameObject.SetActive(amount > 0);
        row.Transform.Find(value)?.GameObject.SetActive(amount > 0);
    }

    private static void buildResults(GameObject go)
    {
        // The rows show players' pictures, so these are registered before the window can be
        // filled.
        ProfilePictures.register();
        go.AddComponent<RectTransform>().Stretch();
        var shade = go.AddComponent<Image>();
        shade.Color = GameUi.Theme[Role.Shade];
        var c = OnlineLayout.closableCard(go.Transform, "TournamentOverCard", new Vector2(820, 600), "RANKINGS");
        var bar = GameUi.Node(c, "TitleBar");
        bar.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(760, 34), new Vector2(0.5f, 0));
        // The caption is a placeholder; TournamentOverMono finds this label by its path and writes
        // the translated text.
        GameUi.Label(bar.Transform, "PlayerText", "Player", TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft).Rect
            .Place(Vector2.Zero, new Vector2(130, 0), new Vector2(300, 34), Vector2.Zero);
        GameUi.Label(bar.Transform, "WinsText", "Prizes", TextSize.Small, Role.MutedText, TextAnchor.MiddleRight).Rect
            .Place(new Vector2(1, 0), new Vector2(-20, 0), new Vector2(300, 34), new Vector2(1, 0));
        RankRows.list(c, 116, 464);
        // Added to the card, not to the outer object, because TournamentOverMono searches for
        // "TitleBar/PlayerText" from its own transform. It comes last, when those children exist.
        c.GameObject.AddComponent<TournamentOverMono>();
    }

    /// <summary>One results row: place, picture, nickname and the three prizes with their icons.</summary>
    public static GameObject resultRow(Transform holder)
    {
        var row = RankRows.row(holder, "TournamentPlayerItem");
        var r = row.Transform;
        // Each prize takes 105 units: the badges start at 400, 505 and 610, each with its value 56
        // further right. The value labels start empty and are filled by prize.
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

    /// <summary>The heights of an upcoming row and of a finished one with room for its best players.</summary>
    public const float UPCOMING_HEIGHT = 150, FINISHED_HEIGHT = 460;

    /// <summary>
    /// Pairs each badge's object name with the key of its rule. tourRow builds one badge per entry,
    /// in this order.
    /// </summary>
    public static readonly (string image, string key)[] RuleImages =
    {
        ("PreboughtLandsImage", "preboughtLands"), ("FastGameImage", "isFastGame"), ("SpeedDiceImage", "speedDice"),
        ("JailRentImage", "receiveRentInJail"), ("AuctionModeImage", "auctionMode"), ("StrategyCardsImage", "strategyCards"),
    };

    /// <summary>
    /// Matched to RuleImages by position, so both arrays need the same order, and a rule added
    /// there needs a caption here or tourRow runs past the end.
    /// </summary>
    private static readonly string[] RuleCaptions = { "Land", "Fast", "Speed", "Jail", "Auct", "Cards" };

    /// <summary>The hidden "TournamentsPanel" with its switch buttons, the list and the empty notice.</summary>
    public static TournamentsMono buildPanel(Transform parent)
    {
        // The board pictures must be registered before a row asks for one.
        BoardThumbs.register();
        var panel = GameUi.Backdrop(parent, "TournamentsPanel");
        var c = OnlineLayout.closableCard(panel.Transform, "Tournaments", new Vector2(1000, 640), Texts.inst.get("Tournaments").ToUpperInvariant());
        foreach (var (name, text) in new[] { ("ShowUpcomingBtn", "UPCOMING"), ("ShowFinishedBtn", "FINISHED") })
        {
            var b = GameUi.Button(c, name, Texts.inst.get(text), Role.Info, ButtonSize.Small, 200);
            // Both buttons sit on the same spot, so they cover each other unless one is hidden.
            b.Rect.Place(Vector2.Zero, new Vector2(24, 16), b.Rect.SizeDelta, Vector2.Zero);
        }
        RankRows.virtualList(c, 76, 544, UPCOMING_HEIGHT, "ListCanvas", "TournamentsCanvas", 950);
        var none = GameUi.Label(c, "NoTournaments", Texts.inst.get("No tournaments"), TextSize.Large);
        none.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 50), new Vector2(0.5f, 0));
        // The notice and then the whole panel start hidden; whoever opens the panel has to
        // activate it.
        none.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return c.GameObject.AddComponent<TournamentsMono>();
    }

    /// <summary>
    /// Makes an empty, left-aligned label of fixed height 28 at a position measured from the
    /// parent's corner. The caller gets it back to change alignment or weight.
    /// </summary>
    private static Text text(Transform parent, string name, float x, float y, float w, TextSize size = TextSize.Small, Role role = Role.Text)
    {
        var t = GameUi.Label(parent, name, "", size, role, TextAnchor.MiddleLeft);
        t.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, 28), Vector2.Zero);
        return t;
    }

    /// <summary>One tournament: name, board, rules, date, countdown, seats, prizes and join/leave (upcoming) or its best players (finished).</summary>
    public static GameObject tourRow(Transform holder, bool upcoming)
    {
        // The two kinds of row have different object names as well as different heights, so they
        // can be told apart.
        var row = GameUi.Panel(holder, upcoming ? "TournamentItem" : "TournamentFinishedItem", Role.CardInner, GameUi.Theme.InnerCorner);
        GameUi.Sized(row.Rect, -1, upcoming ? UPCOMING_HEIGHT : FINISHED_HEIGHT);
        var r = row.Transform;
        row.GameObject.AddComponent<TourMono>();
        var board = GameUi.Node(r, "BoardImage").AddComponent<Image>();
        board.Rect.Place(Vector2.Zero, new Vector2(12, 12), new Vector2(110, 110), Vector2.Zero);
        board.PreserveAspect = true;
        text(r, "BoardNum", 12, 120, 110).Alignment = TextAnchor.MiddleCenter;
        text(r, "GameNameText", 136, 10, 420, TextSize.Body, Role.Accent).Bold = true;
        text(r, "MoneyText", 136, 44, 120);
        // The six badges start at 260, 318 and so on up to 550; each is 54 wide, which leaves a
        // gap of 4. A seventh would start at 608 and run into the seats text at 600.
        var x = 260f;
        for (var i = 0; i < RuleImages.Length; i++, x += 58)
        {
            var badge = GameUi.Panel(r, RuleImages[i].image, Role.Positive, 6);
            badge.Rect.Place(Vector2.Zero, new Vector2(x, 46), new Vector2(54, 24), Vector2.Zero);
            GameUi.Label(badge.Transform, "Text", RuleCaptions[i], TextSize.Small).Rect.Stretch();
        }
        // The names match the rule fields they stand for, and the value goes into the child
        // "Text".
        foreach (var (key, bx) in new[] { ("capitalWin", 136f), ("rentalWin", 256f) })
        {
            var target = GameUi.Panel(r, key, Role.Warm, 6);
            target.Rect.Place(Vector2.Zero, new Vector2(bx, 78), new Vector2(110, 26), Vector2.Zero);
            GameUi.Label(target.Transform, "Text", "", TextSize.Small).Rect.Stretch();
        }
        text(r, "Start", 600, 10, 120, role: Role.MutedText);
        text(r, "StartDate", 720, 10, 200);
        text(r, "PlayersText", 600, 44, 120);
        // Steps of 110 put the badges at 600, 710 and 820. A value starts 54 after its badge and
        // is 50 wide, so it ends 6 short of the next badge.
        var px = 600f;
        foreach (var (icon, value, caption, role) in new[] { ("VIP-icon", "Vip-val", "VIP", Role.Special), ("CoinsIcon", "CoinsCreditsVal", "Coins", Role.Warm), ("ELOIcon", "ELOVal", "ELO", Role.Info) })
        {
            var badge = GameUi.Panel(r, icon, role, 6);
            badge.Rect.Place(Vector2.Zero, new Vector2(px, 80), new Vector2(50, 26), Vector2.Zero);
            GameUi.Label(badge.Transform, "Text", caption, TextSize.Small).Rect.Stretch();
            text(r, value, px + 54, 79, 50);
            px += 110;
        }
        if (upcoming)
        {
            text(r, "TourStartsText", 136, 112, 440, role: Role.Accent);
            foreach (var (name, caption, role) in new[] { ("JoinButton", "JOIN", Role.Positive), ("UnjoinButton", "LEAVE", Role.Danger) })
            {
                var b = GameUi.Button(r, name, Texts.inst.get(caption), role, ButtonSize.Small, 140);
                // JOIN and LEAVE share one place at the right edge, so only one should be active
                // at a time.
                b.Rect.Place(new Vector2(1, 0), new Vector2(-14, 104), b.Rect.SizeDelta, new Vector2(1, 0));
            }
        }
        else
        {
            var players = GameUi.Node(r, "Players");
            // The block starts at 150, where an upcoming row would end, and its 300 units stop 10
            // short of the finished row's 460. At 28 a line, ten players take 280 of them.
            players.RectTransform!.Place(Vector2.Zero, new Vector2(12, 150), new Vector2(900, 300), Vector2.Zero);
            var lines = GameUi.Node(players.Transform, "HolderImage");
            lines.RectTransform!.Stretch();
            GameUi.Column(lines, TextAnchor.UpperLeft, 1).ControlChildHeight = true;
        }
        return row.GameObject;
    }

    /// <summary>One best player of a finished tournament.</summary>
    public static GameObject finishedLine(Transform holder)
    {
        var line = GameUi.Node(holder, "TournamentFinishedPlayerItem");
        GameUi.Sized(line.RectTransform!, -1, 28);
        var x = 0f;
        // Each column starts where the previous one ends: 0, 60, 360, 480 and 600, for 720 in all.
        // That fits the 900 wide block in tourRow, so widening a column shifts all those after it.
        foreach (var (name, w) in new[] { ("Place", 60f), ("Player", 300f), ("VipText", 120f), ("CoinsText", 120f), ("EloText", 120f) })
        {
            text(line.Transform, name, x, 0, w);
            x += w;
        }
        return line;
    }
}
