using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.board;

/// <summary>
/// The table's own frames on the main canvas, each filled by the panel of the topic that drives it: the status
/// line, the chat bar and window, the two menus, the game-over table, the strategy-card notice, the extras,
/// coins, settings, report and cast dialogs, the friend request, and each player panel's balloon and options.
/// Each frame keeps the name the scene finds it by. Also the small builders those panels share.
/// </summary>
public static class TableFrames
{
    public const string CANVAS = "TableCanvas";

    /// <summary>The frames that cover the table; they move to their own canvas over the players' panels and the dialogs.</summary>
    public static readonly string[] Covering =
        { "GameOverPanel", "StrategyPanel", "ExtrasImagePanel", "CoinsPanel", "SettingsPanel", "BugReportPanel", "CastPanel", "InventoryPanel", "FriendRequest" };

    public static void build(Transform ui, Transform playersCanvas)
    {
        var cover = BoardCanvases.Canvas(ui.Parent!, CANVAS, 30).Transform;
        foreach (var name in Covering) frame(ui, name).Transform.SetParent(cover, false);
        StatusLinePanel.build(frame(ui, "StatusImage"));
        ChatBarPanel.build(frame(ui, "Chat"));
        ChatWindowPanel.build(frame(ui, "ChatPanel"));
        OptionsMenuPanel.build(frame(ui, "OptionsMenu"));
        CameraBalloonPanel.build(frame(ui, "CameraBaloon"));
        InfoMenuPanel.build(frame(ui, "InfoMenu"));
        GameOverTablePanel.build(frame(cover, "GameOverPanel"));
        StrategyNoticePanel.build(frame(cover, "StrategyPanel"));
        ExtrasDialogPanel.build(frame(cover, "ExtrasImagePanel"));
        CoinsFramePanel.build(frame(cover, "CoinsPanel"));
        SettingsDialogPanel.build(frame(cover, "SettingsPanel"));
        replace(cover, "BugReportPanel", BugReportPanelMono.Build);
        if (FrontEnds.cast is { } cast) replace(cover, "CastPanel", cast.build);
        FriendRequestPanel.build(frame(cover, "FriendRequest"));
        SeatOutPanel.build(frame(ui, "SeatOut"));
        foreach (Transform panel in playersCanvas.Children)
        {
            ChatBalloonPanel.build(panel);
            PlayerOptionsPanel.build(panel);
        }
    }

    private static GameObject frame(Transform ui, string name)
        => ui.Find(name)?.GameObject ?? throw new InvalidOperationException("the board has no frame " + name);

    internal static void clear(GameObject go)
    {
        foreach (var c in go.Transform.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
    }

    /// <summary>A frame whose whole view comes from its own builder: the builder's object takes its place.</summary>
    private static void replace(Transform ui, string name, Func<Transform, GameObject> build)
    {
        var old = frame(ui, name);
        var index = old.Transform.SiblingIndex;
        GameObject.DestroyImmediate(old);
        var made = build(ui);
        made.Transform.SetSiblingIndex(index);
        made.SetActive(false);
    }

    internal static Text label(Transform parent, string name, string text, TextSize size, Role colour = Role.Text,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = GameUi.Label(parent, name, text, size, colour, align);
        t.Bold = bold;
        return t;
    }

    internal static Button button(Transform parent, string name, string text, Role role, Vector2 anchor, Vector2 at, float width,
        ButtonSize size = ButtonSize.Medium, Vector2? pivot = null)
    {
        var b = GameUi.Button(parent, name, text, role, size, width);
        b.Rect.Place(anchor, at, new Vector2(width, GameUi.Theme.Height(size)), pivot ?? anchor);
        return b;
    }

    /// <summary>A picture holder: an image of the paper role shown untinted, so the sprite keeps its own colours.</summary>
    internal static Image picture(Transform parent, string name, float corner = 0)
    {
        var img = GameUi.Panel(parent, name, Role.Paper, corner);
        img.Color = Color.White;
        return img;
    }

    /// <summary>A holder over the screen with a centred card "Panel" of the size; dimmed behind.</summary>
    internal static Transform modalCard(GameObject holder, Vector2 size, string cardName = "Panel")
    {
        clear(holder);
        GameUi.Paint(holder, Role.Backdrop).Color = GameUi.Theme[Role.Backdrop] with { A = 0.55f };
        holder.RectTransform!.Stretch();
        GameUi.Shadow(holder.Transform).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), size + new Vector2(16));
        var card = GameUi.Panel(holder.Transform, cardName, Role.Card, GameUi.Theme.CardCorner, outline: true);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.GameObject.AddComponent<FitInParent>().Margin = 12;
        var title = GameUi.Title(card.Transform, "TitleText", "");
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(size.X - 140, 50), new Vector2(0.5f, 0));
        return card.Transform;
    }

    internal static Button closeButton(Transform card)
    {
        var b = GameUi.Button(card, "CloseImage", "X", Role.Danger, ButtonSize.Small, 48);
        b.Rect.Place(new Vector2(1, 0), new Vector2(-14, 14), new Vector2(48, 48), new Vector2(1, 0));
        return b;
    }
}
