/*
 * Builds the waiting room's objects in code and keeps references to those that change later.
 * buildScene calls build and hands the finished panel to a WaitingOpenScene component, which also
 * supplies the number of seats. build lays out the frame, then buildRoom fills the left card,
 * buildSeats the right one, and the buttons and covers follow. Optional parts such as rule badges
 * and team choices are created switched off, so showing one means activating it through marks or
 * seats.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>One seat line of the waiting room: the name, the waiting mark of an empty seat and the team choice with its cover.</summary>
public sealed record SeatLine(GameObject row, Text playerText, GameObject? waiting, GameObject team, ComboBox teamCombo, GameObject disabledImage);

/// <summary>
/// The waiting room's view: the room card on the left (board, name, money, think time and rule
/// badges), the eight seat lines with their team choice on the right, the room's buttons under them,
/// the invitation dialog and the loading cover.
/// </summary>
public sealed class WaitingOpenPanel
{
    /// <summary>
    /// The order matters: buildSeats gives each team its position plus one as its value, so Red
    /// team is 1 and Gold team is 4.
    /// </summary>
    public static readonly string[] TEAM_NAMES = { "Red team", "Blue team", "Green team", "Gold team" };

    /// <summary>
    /// These fields are null until build has run, so a panel should come from build and not from
    /// the constructor.
    /// </summary>
    public GameObject root = null!, popupManager = null!, invitePanel = null!, loadingImage = null!, teamGameInfo = null!;
    public Text title = null!, gameNameText = null!, moneyText = null!, clockText = null!, boardNum = null!;
    public Image boardImage = null!;
    public Button backButton = null!, exitButton = null!, inviteFriendsButton = null!, addRobotButton = null!, teamStartButton = null!;
    /// <summary>The option marks by their object names ("LockedImage", "capitalWinImage"...).</summary>
    public readonly Dictionary<string, GameObject> marks = new(StringComparer.Ordinal);
    public Text capitalWinText = null!, rentalWinText = null!;
    /// <summary>Seat n is at index n - 1.</summary>
    public SeatLine[] seats = Array.Empty<SeatLine>();

    public static void buildScene(Scene scene)
    {
        var panel = build();
        // The component gets its panel in the initializer, before it is added to the object, so
        // the panel is there from its first callback.
        new GameObject("Scripts").AddComponent(new WaitingOpenScene { panel = panel });
    }

    /// <summary>
    /// Assigns every field of the panel before returning it. The cards must exist before buildRoom
    /// and buildSeats, which add their objects to them.
    /// </summary>
    public static WaitingOpenPanel build()
    {
        BoardThumbs.register();
        var p = new WaitingOpenPanel();
        var f = OnlineLayout.frame("TitleText", "WAITING PLAYERS");
        p.root = f.canvas.GameObject;
        p.title = f.title;
        p.backButton = f.back;
        buildRoom(p, f.card("RoomCard", 420).Transform);
        buildSeats(p, f.card("SeatsCard", 760).Transform);
        var bar = f.bottom!.Transform;
        p.exitButton = GameUi.Button(bar, "ExitButton", "Leave", Role.Secondary, ButtonSize.Small, 200);
        p.inviteFriendsButton = GameUi.Button(bar, "InviteFriendsButton", "Invite friends", Role.Social, ButtonSize.Small, 240);
        p.addRobotButton = GameUi.Button(bar, "AddRobotButton", "Add robot", Role.Info, ButtonSize.Small, 220);
        p.teamStartButton = GameUi.Button(bar, "TeamStartButton", "Start", Role.Positive, ButtonSize.Small, 220);
        p.invitePanel = OnlineLayout.invitePanel(f.root);
        p.loadingImage = OnlineLayout.waitingCover(f.root, "LoadingImage");
        p.popupManager = OnlineLayout.finish();
        return p;
    }

    /// <summary>A line of the room card, as wide as the card less its margins.</summary>
    private static Text line(Transform parent, string name, float top, TextSize size, Role role = Role.Text)
    {
        var t = GameUi.Label(parent, name, "", size, role);
        acrossAt(t.Rect, top, 36);
        return t;
    }

    /// <summary>
    /// Stretches a box over the parent's width with 20 units free on each side, which is what the
    /// -40 does: in a parent 420 wide it is 380. The anchor and pivot at y 0 are the upper edge, so
    /// top is the distance down from it.
    /// </summary>
    private static void acrossAt(RectTransform rt, float top, float height)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(-40, height);
        rt.AnchoredPosition = new Vector2(0, top);
    }

    /// <summary>
    /// The parts are placed by fixed distances from the top: board 26 to 176, name 196 to 232,
    /// money 240 to 276, clock 286 to 322, badges from 340. Making one taller means moving those
    /// below it.
    /// </summary>
    private static void buildRoom(WaitingOpenPanel p, Transform c)
    {
        var board = GameUi.Node(c, "BoardImage").AddComponent<Image>();
        board.PreserveAspect = true;
        board.CornerRadius = 10;
        board.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(150, 150), new Vector2(0.5f, 0));
        p.boardImage = board;
        // A child of the board image, centred on it, so the number moves along with the picture.
        var num = GameUi.Label(board.Transform, "BoardNum", "", TextSize.Small, Role.Ink);
        num.Bold = true;
        num.Shadow = false;
        num.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 30));
        p.boardNum = num;
        p.gameNameText = line(c, "GameNameText", 196, TextSize.Large);
        p.gameNameText.Bold = true;
        p.moneyText = line(c, "MoneyText", 240, TextSize.Body);
        var clock = GameUi.Panel(c, "ClockImage", Role.Info, 14);
        clock.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 286), new Vector2(120, 36), new Vector2(0.5f, 0));
        p.clockText = GameUi.Label(clock.Transform, "Text", "", TextSize.Body);
        p.clockText.Rect.Stretch(2);
        var badges = GameUi.Node(c, "Badges");
        // The height of 64 holds two lines of badges: 28 + 8 + 28. In a width of 380, four fit on
        // a line, as 4 × 88 + 3 × 6 is 370.
        acrossAt(badges.RectTransform!, 340, 64);
        // As many badges a line as the card has room for.
        GameUi.Grid(badges, new Vector2(88, 28), 0, TextAnchor.UpperCenter).CellSpacing = new Vector2(6, 8);
        // The first text is the object name and the key in marks; the second is what the player
        // reads. They can differ: PaidParkingImage reads SPEED DICE.
        foreach (var (name, text, role) in new[]
                 {
                     ("LockedImage", "LOCK", Role.Danger), ("PreboughtLandsImage", "PREBOUGHT", Role.Warm), ("FastGameImage", "FAST", Role.Primary),
                     ("PaidParkingImage", "SPEED DICE", Role.Special), ("JailRentImage", "JAIL RENT", Role.Secondary), ("auctionModeImage", "AUCTION", Role.Info),
                     ("strategyCardsImage", "STRATEGY", Role.Social),
                 })
        {
            var b = RoomControls.badge(badges.Transform, name, text, role, 88);
            b.GameObject.SetActive(false);
            p.marks[name] = b.GameObject;
        }
        // These two marks show an amount instead of a fixed word, so they start empty and their
        // labels are kept in fields of their own.
        foreach (var name in new[] { "capitalWinImage", "rentalWinImage" })
        {
            var b = RoomControls.badge(badges.Transform, name, "", Role.Accent, 88);
            // Relies on the label being the badge's first child; a change to the badge's structure
            // would break this lookup.
            var label = b.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
            label.Color = GameUi.Theme[Role.Ink];
            b.GameObject.SetActive(false);
            p.marks[name] = b.GameObject;
            if (name == "capitalWinImage") p.capitalWinText = label;
            else p.rentalWinText = label;
        }
        var info = GameUi.Label(c, "TeamGameInfo", Texts.inst.get("The room creator sets the teams and starts the game"),
            TextSize.Small, Role.Accent);
        info.Wrap = true;
        // Anchored to the card's lower edge, 18 units above it, so it keeps its place when the
        // card's height changes.
        info.Rect.AnchorMin = new Vector2(0, 1);
        info.Rect.AnchorMax = Vector2.One;
        info.Rect.Pivot = new Vector2(0.5f, 1);
        info.Rect.SizeDelta = new Vector2(-40, 56);
        info.Rect.AnchoredPosition = new Vector2(0, -18);
        info.GameObject.SetActive(false);
        p.teamGameInfo = info.GameObject;
    }

    private static void buildSeats(WaitingOpenPanel p, Transform c)
    {
        var column = GameUi.Node(c, "Seats");
        column.RectTransform!.Stretch(22);
        GameUi.Column(column, TextAnchor.UpperCenter, 6).ControlChildHeight = true;
        // Takes its length from the scene's constant, the same one that bounds the loop, so each
        // entry gets filled.
        p.seats = new SeatLine[WaitingOpenScene.MAX_SEATS];
        for (var n = 1; n <= WaitingOpenScene.MAX_SEATS; n++)
        {
            // Light seats: the seat colours are dark reds and browns.
            var row = GameUi.Panel(column.Transform, "Seat" + n, Role.Paper, GameUi.Theme.InnerCorner);
            // With a height of 51 and gaps of 6, eight seats take 8 × 51 + 7 × 6 = 450 units.
            GameUi.Sized(row, -1, 51);
            row.RaycastTarget = false;
            var badge = GameUi.Panel(row.Transform, "SeatNumber", Role.Night, 16);
            badge.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(34, 34), new Vector2(0, 0.5f));
            GameUi.Label(badge.Transform, "Text", n.ToString(System.Globalization.CultureInfo.InvariantCulture), TextSize.Small, Role.Accent).Rect.Stretch();
            var name = GameUi.Label(row.Transform, "Player" + n + "Text", "", TextSize.Large, Role.Text, TextAnchor.MiddleLeft);
            name.Bold = true;
            name.Shadow = false;
            // From the seat number to the team choice, so a narrow card shrinks the name rather than covering it.
            name.Rect.Stretch();
            // The seat number ends at 10 + 34 = 44, which leaves a gap of 14 before the name.
            name.Rect.OffsetMin = new Vector2(58, 5);
            // The team choice takes 200 units plus a margin of 10 on the right, which leaves a gap
            // of 10 after the name.
            name.Rect.OffsetMax = new Vector2(-220, -5);
            GameObject? waiting = null;
            // Seat 1 has no waiting mark, so SeatLine.waiting is null there and must be checked
            // before use.
            if (n >= 2)
            {
                var w = GameUi.Label(row.Transform, "Waiting" + n, Texts.inst.get("Waiting") + "\u2026", TextSize.Small, Role.Quiet, TextAnchor.MiddleLeft);
                w.Shadow = false;
                w.Rect.Place(new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(130, 36), new Vector2(0, 0.5f));
                waiting = w.GameObject;
            }
            var team = GameUi.Node(row.Transform, "Player" + n + "Team");
            team.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(200, 40), new Vector2(1, 0.5f));
            // The values start at 1, not 0, so a value is one more than the index in TEAM_NAMES.
            var combo = RoomControls.valuedComboIn(team.Transform, TEAM_NAMES.Select((t, i) => (t, i + 1)));
            // Added after the combo box and stretched over the same area, to shade a choice that
            // is disabled.
            var cover = GameUi.Panel(team.Transform, "DisabledImage", Role.Shade, 8);
            cover.Color = cover.Color with { A = 0.55f };
            cover.Rect.Stretch();
            // Hides the choice together with its cover. The cover itself isn't switched off here,
            // so showing the team alone shows it shaded; disabledImage has to be hidden as well to
            // uncover it.
            team.SetActive(false);
            // Seats are numbered from 1 and the array from 0, so seat 1 goes to index 0.
            p.seats[n - 1] = new SeatLine(row.GameObject, name, waiting, team, combo, cover.GameObject);
        }
    }
}
