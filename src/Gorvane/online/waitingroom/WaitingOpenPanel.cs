using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The waiting room's view: the room card on the left (board, name, money, think time and rule
/// badges), the eight seat lines with their team choice on the right, the room's buttons under them,
/// the invitation dialog and the loading cover.
/// </summary>
public static class WaitingOpenPanel
{
    public static readonly string[] TEAM_NAMES = { "Red team", "Blue team", "Green team", "Gold team" };

    public static void build(Scene scene)
    {
        BoardThumbs.register();
        var root = OnlineLayout.screen("TitleText", "WAITING PLAYERS");
        buildRoom(root);
        buildSeats(root);
        var bar = GameUi.Node(root, "RoomButtons");
        OnlineLayout.place(bar.RectTransform!, 0, 636, new Vector2(1200, 62));
        GameUi.Row(bar, TextAnchor.MiddleCenter, 18);
        GameUi.Button(bar.Transform, "ExitButton", "Leave", Role.Secondary, ButtonSize.Small, 200);
        GameUi.Button(bar.Transform, "InviteFriendsButton", "Invite friends", Role.Social, ButtonSize.Small, 240);
        GameUi.Button(bar.Transform, "AddRobotButton", "Add robot", Role.Info, ButtonSize.Small, 220);
        GameUi.Button(bar.Transform, "TeamStartButton", "Start", Role.Positive, ButtonSize.Small, 220);
        var invite = SharePanel.Build(root);
        invite.Name = "InvitePanel";
        invite.SetActive(false);
        OnlineLayout.waitingCover(root, "LoadingImage");
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<WaitingOpenScene>();
    }

    private static Text line(Transform parent, string name, float top, TextSize size, Role role = Role.Text)
    {
        var t = GameUi.Label(parent, name, "", size, role);
        t.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(380, 36), new Vector2(0.5f, 0));
        return t;
    }

    private static void buildRoom(Transform root)
    {
        var c = OnlineLayout.card(root, "RoomCard", new Vector2(420, 500), 112, -390).Transform;
        var board = GameUi.Node(c, "BoardImage").AddComponent<Image>();
        board.PreserveAspect = true;
        board.CornerRadius = 10;
        board.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(150, 150), new Vector2(0.5f, 0));
        var num = GameUi.Label(board.Transform, "BoardNum", "", TextSize.Small, Role.Ink);
        num.Bold = true;
        num.Shadow = false;
        num.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 30));
        line(c, "GameNameText", 196, TextSize.Large).Bold = true;
        line(c, "MoneyText", 240, TextSize.Body);
        var clock = GameUi.Panel(c, "ClockImage", Role.Info, 14);
        clock.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 286), new Vector2(120, 36), new Vector2(0.5f, 0));
        GameUi.Label(clock.Transform, "Text", "", TextSize.Body).Rect.Stretch(2);
        var badges = GameUi.Node(c, "Badges");
        badges.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(380, 64), new Vector2(0.5f, 0));
        GameUi.Grid(badges, new Vector2(88, 28), 4, TextAnchor.UpperCenter).CellSpacing = new Vector2(6, 8);
        foreach (var (name, text, role) in new[]
                 {
                     ("LockedImage", "LOCK", Role.Danger), ("PreboughtLandsImage", "PREBOUGHT", Role.Warm), ("FastGameImage", "FAST", Role.Primary),
                     ("PaidParkingImage", "SPEED DICE", Role.Special), ("JailRentImage", "JAIL RENT", Role.Secondary), ("auctionModeImage", "AUCTION", Role.Info),
                     ("strategyCardsImage", "STRATEGY", Role.Social),
                 })
            RoomControls.badge(badges.Transform, name, text, role, 88).GameObject.SetActive(false);
        foreach (var name in new[] { "capitalWinImage", "rentalWinImage" })
        {
            var b = RoomControls.badge(badges.Transform, name, "", Role.Accent, 88);
            b.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color = GameUi.Theme[Role.Ink];
            b.GameObject.SetActive(false);
        }
        var info = GameUi.Label(c, "TeamGameInfo", Texts.inst.get("The room creator sets the teams and starts the game"),
            TextSize.Small, Role.Accent);
        info.Wrap = true;
        info.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(380, 56), new Vector2(0.5f, 1));
        info.GameObject.SetActive(false);
    }

    private static void buildSeats(Transform root)
    {
        var c = OnlineLayout.card(root, "SeatsCard", new Vector2(760, 500), 112, 210).Transform;
        var column = GameUi.Node(c, "Seats");
        column.RectTransform!.Stretch(22);
        GameUi.Column(column, TextAnchor.UpperCenter, 6).ControlChildHeight = true;
        for (var n = 1; n <= WaitingOpenScene.MAX_SEATS; n++)
        {
            // Light seats: the seat colours are dark reds and browns.
            var row = GameUi.Panel(column.Transform, "Seat" + n, Role.Paper, GameUi.Theme.InnerCorner);
            GameUi.Sized(row, -1, 51);
            row.RaycastTarget = false;
            var badge = GameUi.Panel(row.Transform, "SeatNumber", Role.Night, 16);
            badge.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(34, 34), new Vector2(0, 0.5f));
            GameUi.Label(badge.Transform, "Text", n.ToString(System.Globalization.CultureInfo.InvariantCulture), TextSize.Small, Role.Accent).Rect.Stretch();
            var name = GameUi.Label(row.Transform, "Player" + n + "Text", "", TextSize.Large, Role.Text, TextAnchor.MiddleLeft);
            name.Bold = true;
            name.Shadow = false;
            name.Rect.Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(300, 40), new Vector2(0, 0.5f));
            if (n >= 2)
            {
                var waiting = GameUi.Label(row.Transform, "Waiting" + n, Texts.inst.get("Waiting") + "\u2026", TextSize.Small, Role.Quiet, TextAnchor.MiddleLeft);
                waiting.Shadow = false;
                waiting.Rect.Place(new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(160, 36), new Vector2(0, 0.5f));
            }
            var team = GameUi.Node(row.Transform, "Player" + n + "Team");
            team.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(230, 40), new Vector2(1, 0.5f));
            RoomControls.valuedComboIn(team.Transform, TEAM_NAMES.Select((t, i) => (t, i + 1)));
            var cover = GameUi.Panel(team.Transform, "DisabledImage", Role.Shade, 8);
            cover.Color = cover.Color with { A = 0.55f };
            cover.Rect.Stretch();
            team.SetActive(false);
        }
    }
}
