/*
 * Builds the game-over table and the strategy card notice as node trees with empty value labels,
 * and leaves both holders inactive. Code that fills them has to find the nodes by name, so the
 * names given here must stay in step with it. The table is laid out by shared constants: RowTop
 * and RowStep set the rows, and ColumnX sets both the headers and the values below them.
 * GameOverTablePanel.build makes the frame, the headers and the footer and calls row once for each
 * of the ROWS players.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;
using static Gorvane.board.TableFrames;

namespace Gorvane.board;

/// <summary>The game-over table "GameOverPanel": a row per player with medal, avatar, name and six value columns.</summary>
public static class GameOverTablePanel
{
    /// <summary>
    /// Rows are numbered from 1, so the nodes run from "Player1" to "Player6", each with a matching
    /// "Player1Values" to "Player6Values".
    /// </summary>
    public const int ROWS = 6;
    /// <summary>
    /// ValueColumns, Headers and ColumnX are read by the same index, so a new column needs an entry
    /// in all three. "RentsPaid" and "RentsReceived" are in both name lists but do not clash:
    /// headers are children of the card, values are children of a row's values node.
    /// </summary>
    public static readonly string[] ValueColumns = { "MoneyValue", "WorthValue", "DoublesValue", "JailsValue", "RentsPaid", "RentsReceived" };
    public static readonly string[] Headers = { "Money", "TotalWorth", "DoublesRolled", "JailVisits", "RentsPaid", "RentsReceived" };

    /// <summary>
    /// Columns are 108 apart and their labels 100 wide, which leaves a gap of 8.
    /// </summary>
    private static readonly float[] ColumnX = { 330, 438, 546, 654, 762, 870 };
    /// <summary>
    /// Row r starts at 134 + (r - 1) * 60, so row 1 is at 134 and row 6 at 434. gameOverHeight adds
    /// 96 below the rows for the footer: 350 for two rows, 590 for six.
    /// </summary>
    private const float RowTop = 134, RowStep = 60;

    /// <summary>The game-over card's height for the rows it shows.</summary>
    public static float gameOverHeight(int rows) => RowTop + rows * RowStep + 96;

    /// <summary>
    /// Creates all six rows and every optional part up front; what depends on the finished game
    /// starts hidden. The card from modalCard must contain a "TitleText" with a Text, or the build
    /// throws.
    /// </summary>
    public static void build(GameObject holder)
    {
        var size = new Vector2(1040, 620);
        var p = modalCard(holder, size);
        // The card's own title, in larger type: a second one would stand over it.
        var title = p.Find("TitleText")!.GameObject.GetComponent<Text>()!;
        title.FontSize = title.MaxSize = GameUi.Theme.Size(TextSize.Banner);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(600, 60), new Vector2(0.5f, 0));
        var headerBand = GameUi.Panel(p, "HeaderBand", Role.CardInner, GameUi.Theme.InnerCorner);
        headerBand.Rect.Place(Vector2.Zero, new Vector2(24, 86), new Vector2(size.X - 48, 40));
        headerBand.RaycastTarget = false;
        for (var c = 0; c < Headers.Length; c++)
        {
            var h = label(p, Headers[c], "", TextSize.Tiny, Role.Accent, bold: true);
            // Headers are placed in the card, values in a node that starts at x 24. The offsets 40
            // here and 16 in row make up for that: the first column is at 330 + 40 = 370 and at 24
            // + 330 + 16 = 370.
            h.Rect.Place(Vector2.Zero, new Vector2(ColumnX[c] + 40, 86), new Vector2(100, 40));
        }
        for (var r = 1; r <= ROWS; r++) row(p, r, size);
        var time = label(p, "PlayTimeText", "", TextSize.Large, Role.Text, TextAnchor.MiddleLeft, true);
        // Ends before the target pill: a right-to-left interface aligns it to the right, next to the pill.
        time.Rect.Place(new Vector2(0, 1), new Vector2(32, -24), new Vector2(236, 60), new Vector2(0, 1));
        // A long play time shrinks from its normal size down to 14 to fit the 236 wide label.
        time.BestFit = true;
        time.MinSize = 14;
        time.MaxSize = time.FontSize;
        var target = GameUi.Node(p, "RentCapitalWin");
        // Centred 60 left of the card's middle, it spans x 280 to 640; the play time ends at 268.
        target.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-60, -24), new Vector2(360, 60), new Vector2(0.5f, 1));
        // Both pills fill the same node and would cover each other, so at most one should be
        // shown.
        foreach (var (key, caption) in new[] { ("capitalWin", "Win on capital"), ("rentalWin", "Win on rentals") })
        {
            var pill = GameUi.Panel(target.Transform, key, Role.CardInner, 24, outline: true);
            pill.Rect.Stretch();
            // The amount is the pill's first text; the caption says which target it was.
            var amount = label(pill.Transform, "Text", "", TextSize.Large, Role.Accent, TextAnchor.MiddleRight, true);
            // The amount takes x 212 to 342 of the 360 wide pill and the caption 18 to 208, so
            // widening either makes them overlap.
            amount.Rect.Place(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(130, 44), new Vector2(1, 0.5f));
            var what = label(pill.Transform, "Caption", caption, TextSize.Body, Role.Text, TextAnchor.MiddleLeft, true);
            what.Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(190, 44), new Vector2(0, 0.5f));
            pill.GameObject.SetActive(false);
        }
        // The holder is hidden as well as each pill, so showing a target means activating both
        // this node and the chosen pill.
        target.SetActive(false);
        button(p, "LobbyButton", "LOBBY", Role.Primary, new Vector2(1, 1), new Vector2(-28, -20), 230);
        var share = button(p, "ShareButton", "SHARE", Role.Info, new Vector2(1, 1), new Vector2(-270, -20), 180);
        share.GameObject.SetActive(false);
        holder.SetActive(false);
    }

    /// <summary>
    /// Makes two siblings with the same rectangle: "Player" + r with the background, medal, avatar
    /// and name, and "Player" + r + "Values" with the numbers. They are not parent and child, so
    /// hiding or moving a row has to be done to both.
    /// </summary>
    private static void row(Transform p, int r, Vector2 size)
    {
        var y = RowTop + (r - 1) * RowStep;
        var row = GameUi.Panel(p, "Player" + r, r % 2 == 1 ? Role.Shade : Role.Card, GameUi.Theme.InnerCorner);
        // The tile is 54 high in a step of 60, which leaves a gap of 6 between rows.
        row.Rect.Place(Vector2.Zero, new Vector2(24, y), new Vector2(size.X - 48, RowStep - 6));
        row.RaycastTarget = false;
        var rank = picture(row.Transform, "RankIcon");
        rank.Sprite = TableArt.medal("cup");
        rank.Rect.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        var avatar = GameUi.Panel(row.Transform, "Avatar", Role.CardInner, 22, outline: true);
        avatar.Rect.Place(new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        var pic = GameObject.CreateUi("AvatarImage", avatar.Transform).AddComponent<LoadImage>();
        pic.Sprite = TableArt.defaultAvatar;
        pic.CornerRadius = 20;
        // The picture is inset by 2 in the 44 wide frame, so it is 40 wide and its corner radius
        // of 20 makes it a circle.
        pic.Rect.Stretch(2);
        var name = label(row.Transform, "UsernameText", "", TextSize.Body, Role.Text, TextAnchor.MiddleLeft, true);
        name.Rect.Place(new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(230, 44), new Vector2(0, 0.5f));
        var values = GameUi.Node(p, "Player" + r + "Values");
        values.RectTransform!.Place(Vector2.Zero, new Vector2(24, y), new Vector2(size.X - 48, RowStep - 6));
        for (var c = 0; c < ValueColumns.Length; c++)
        {
            var v = label(values.Transform, ValueColumns[c], "", TextSize.Body, Role.Text, bold: true);
            v.Rect.Place(new Vector2(0, 0.5f), new Vector2(ColumnX[c] + 16, 0), new Vector2(100, 44), new Vector2(0, 0.5f));
        }
        // Rows 1 and 2 start visible; rows 3 to 6 stay hidden until there is a player for them.
        if (r <= 2) return;
        row.GameObject.SetActive(false);
        values.SetActive(false);
    }
}

/// <summary>The notice "StrategyPanel" that a strategy card was played: the card, the player's pawn and name.</summary>
public static class StrategyNoticePanel
{
    public static void build(GameObject holder)
    {
        clear(holder);
        holder.RectTransform!.Stretch();
        var size = new Vector2(560, 420);
        // Added before the card so that it lies behind it; it is 16 larger and 10 lower, which
        // lets its edge show.
        GameUi.Shadow(holder.Transform).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), size + new Vector2(16));
        var card = GameUi.Panel(holder.Transform, "Panel", Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var p = card.Transform;
        GameUi.Title(p, "TitleText", "STRATEGY CARD PLAYED").Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(500, 50), new Vector2(0.5f, 0));
        var c = GameUi.Panel(p, "Card", Role.Paper, 16, outline: true);
        c.Rect.Place(Vector2.Zero, new Vector2(36, 84), new Vector2(220, 300));
        // Created before the picture and the text so that it stays beneath them. The negative
        // inset lets it reach 6 beyond the card on each side, and it starts hidden.
        var glow = GameUi.Panel(c.Transform, "Glow", Role.Accent, 20);
        glow.Rect.Stretch(-6);
        glow.GameObject.SetActive(false);
        // "Image" exists under both "Card" and "PawnImage", and "Text" under both "Card" and
        // "OwnerText", so a lookup has to go through the parent.
        var art = picture(c.Transform, "Image", 12);
        art.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(190, 170), new Vector2(0.5f, 0));
        var text = label(c.Transform, "Text", "", TextSize.Body, Role.Ink, bold: true);
        text.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(196, 96), new Vector2(0.5f, 1));
        // A corner radius of 55 on a 110 wide panel makes it a circle, with the pawn inset by 6.
        var pawnBack = GameUi.Panel(p, "PawnImage", Role.CardInner, 55, outline: true);
        pawnBack.Rect.Place(Vector2.Zero, new Vector2(352, 100), new Vector2(110, 110));
        var pawn = picture(pawnBack.Transform, "Image");
        pawn.Rect.Stretch(6);
        var owner = GameUi.Panel(p, "OwnerText", Role.CardInner, 24);
        owner.Rect.Place(Vector2.Zero, new Vector2(290, 236), new Vector2(236, 48));
        label(owner.Transform, "Text", "", TextSize.Large, Role.Text, bold: true).Rect.Stretch(8);
        label(p, "InfoText", "", TextSize.Body, Role.Text).Rect.Place(Vector2.Zero, new Vector2(290, 296), new Vector2(236, 96));
        holder.SetActive(false);
    }
}
