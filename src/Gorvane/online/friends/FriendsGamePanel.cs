/*
 * Builds the friends screen's object tree once and hands its controls to FriendsGameScene, which
 * fills and drives them. buildScene calls build, which registers the two row templates, makes the
 * shared frame, then lays out the players page and the friends page inside the frame's body. Both
 * pages go through the same helpers (page, card, column, tabs, list), and each helper adds
 * children to the transform it is given, so the order of calls is the order on screen. The panel's
 * fields are the only link back to the scene. The row builders take no panel, since they are
 * registered as templates and work only on the object passed to them.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The friends screen's view. The players page: the friends with their status on the left, the game
/// options on the right, share, watch and start under them. The friends page: friends, requests and
/// blocked players with their buttons. Both pages have the same two tabs; the row templates
/// "Prefabs/GameFriendPlayerItem" and "Prefabs/FriendPlayerItem" are made here.
/// </summary>
public sealed class FriendsGamePanel
{
    /// <summary>
    /// Row height, which also sizes the avatar frame: 64 - 12 gives a 52 square. The text offsets
    /// in buildPlayerRow are fixed numbers that fit 64 (the status line ends at 36 + 22 = 58), so a
    /// change here needs those checked too.
    /// </summary>
    public const float PLAYER_ROW = 64;
    public const float FRIEND_ROW = 64;
    /// <summary>
    /// Doubles as the lookup key given to Texts, and both lists use it. Rewording it changes the
    /// key that translations must match.
    /// </summary>
    public const string EMPTY = "No friends here yet. Add a player as a friend from the player options at a game table";

    /// <summary>
    /// The null! values only quiet the compiler. build fills these and the fields below before it
    /// returns, so outside code sees them set, but a builder step may only read a field that an
    /// earlier step has assigned.
    /// </summary>
    public GameObject root = null!, popupManager = null!, invitePanel = null!, loadingImage = null!;
    public Text title = null!, playersText = null!;
    public Button backBtn = null!, startBtn = null!, shareBtn = null!, refreshBtn = null!, watchBtn = null!;
    /// <summary>The two pages: the players page and the friends page.</summary>
    public GameObject playersCanvas = null!, friendsCanvas = null!;
    /// <summary>The tab captions: each page's own, and the other page's, which a press opens.</summary>
    public Text playersTab1Text = null!, playersTab2Text = null!, inviteTab1Text = null!, inviteTab2Text = null!;
    /// <summary>
    /// All four are built inactive, and nothing in this class turns them on.
    /// </summary>
    public GameObject newFriendsImage = null!, playersSpinner = null!, playersEmptyText = null!, friendsEmptyText = null!;
    /// <summary>
    /// The content holders inside the two lists, where rows are to be added, not the scrolling
    /// areas around them.
    /// </summary>
    public Transform scrollHolderImagePlayers = null!, scrollHolderImageInvite = null!;
    /// <summary>
    /// The on/off rules are Sliders as well, because RoomControls.switchRow returns its switch as
    /// one.
    /// </summary>
    public Slider moneySlider = null!, rentToggle = null!, preboughtToggle = null!, fastGameToggle = null!, speedDiceToggle = null!,
        auctionToggle = null!, strategyCardsToggle = null!;
    public ComboBox capitalCombo = null!, rentalCombo = null!;

    /// <summary>The status line under a friend's name.</summary>
    public static string statusText(int online) => online switch
    {
        GameFriend.ONLINE => "Online",
        GameFriend.PLAYING => "In a game",
        _ => "Offline",
    };

    /// <summary>
    /// The panel is complete before the component exists and is set in its initializer, so
    /// FriendsGameScene already has it when it is attached. The object name "Scripts" matters:
    /// FriendsGallery finds the scene component through it.
    /// </summary>
    public static void buildScene(Scene scene)
    {
        var panel = build();
        new GameObject("Scripts").AddComponent(new FriendsGameScene { panel = panel });
    }

    public static FriendsGamePanel build()
    {
        // Comes before the templates, because buildPlayerRow loads its status light, tick and eye
        // by FriendPictures names.
        FriendPictures.register();
        // The keys are FriendsGameScene's constants, so the builder and the code that makes rows
        // cannot drift apart on the name.
        Resources.RegisterTemplate(FriendsGameScene.PLAYERS_TEMPLATE, buildPlayerRow);
        Resources.RegisterTemplate(FriendsGameScene.FRIENDS_TEMPLATE, buildFriendRow);
        var p = new FriendsGamePanel();
        var f = ScreenFrame.build(new FrameShape("UI Canvas", Texts.inst.get("Back"), band: true, bottomBar: false), "TitleText",
            Texts.inst.get("PLAY WITH FRIENDS"));
        p.root = f.canvas.GameObject;
        p.title = f.title;
        p.backBtn = f.back;
        buildPlayersPage(p, f.body.Transform);
        buildFriendsPage(p, f.body.Transform);
        // The invite panel and the waiting cover hang from the frame's root rather than its body,
        // so hiding either page leaves them alone.
        p.invitePanel = OnlineLayout.invitePanel(f.root);
        p.loadingImage = OnlineLayout.waitingCover(f.root, "LoadingImage");
        p.popupManager = OnlineLayout.finish();
        return p;
    }

    /// <summary>A page of the body: its cards on a row that takes the height left, and under them its buttons, if any.</summary>
    private static (GameObject page, Transform cards) page(Transform body, string name)
    {
        var p = GameUi.Node(body, name);
        var le = p.GetOrAddComponent<LayoutElement>();
        // With no preferred width and a flexible share of 1, the page takes its width from the
        // space available and not from its cards.
        le.PreferredWidth = 0;
        le.FlexibleWidth = 1;
        GameUi.Column(p, TextAnchor.UpperCenter, 26);
        var cards = GameUi.Node(p.Transform, "Cards");
        GameUi.Fill(cards.RectTransform!, 0);
        var row = GameUi.Row(cards, TextAnchor.UpperCenter, 22);
        // The row must control its children's width for the LayoutElement values set in card to
        // count. Expanding the height makes cards side by side equally tall, whatever they hold.
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        row.ExpandChildHeight = true;
        return (p, cards.Transform);
    }

    /// <summary>
    /// The width is a wish, not a demand: a minimum of 0 lets the card shrink, and a flexible width
    /// of 0 keeps it from growing. The players page asks for 590 + 22 + 590 = 1202, and a narrower
    /// body squeezes both cards.
    /// </summary>
    private static Image card(Transform cards, string name, float width)
    {
        var c = GameUi.Card(cards, name);
        c.RaycastTarget = false;
        var le = c.GameObject.GetOrAddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.MinWidth = 0;
        le.FlexibleWidth = 0;
        return c;
    }

    /// <summary>The card's rows, top to bottom inside its margins.</summary>
    private static Transform column(Transform card)
    {
        var body = GameUi.Node(card, "Body");
        body.RectTransform!.Stretch();
        var v = GameUi.Column(body, TextAnchor.UpperCenter, 6);
        v.Padding = new Padding(24, 20, 24, 20);
        return body.Transform;
    }

    /// <summary>The two tabs at the top of a list card: the page's own lit, the other one a tap away.</summary>
    private static (Text own, Text other) tabs(Transform column, (string name, string text, bool lit) left, (string name, string text, bool lit) right)
    {
        // The result is ordered by which tab is lit, not by left and right. Exactly one of the two
        // must be lit: with none or both, one of the captions returned would be null despite the
        // "!".
        var bar = GameUi.Node(column, "TabBar");
        GameUi.Sized(bar.RectTransform!, -1, 46);
        GameUi.Row(bar, TextAnchor.MiddleLeft, 8);
        Text? own = null, other = null;
        foreach (var (name, text, lit) in new[] { left, right })
        {
            // The panel's name comes from the caption's, so "PlayersTab1Text" sits in
            // "PlayersTab1Tab" and the two can be told apart by name.
            var t = GameUi.Panel(bar.Transform, name.Replace("Text", "Tab", StringComparison.Ordinal), lit ? Role.Primary : Role.Secondary,
                GameUi.Theme.InnerCorner);
            GameUi.Sized(t, 200, 44);
            t.Rect.SizeDelta = new Vector2(200, 44);
            t.RaycastTarget = false;
            var l = GameUi.Label(t.Transform, name, text, TextSize.Body, lit ? Role.Ink : Role.Text);
            l.Bold = true;
            l.Shadow = !lit;
            l.Rect.Stretch();
            // The caption itself takes the press, as the scene listens on it.
            l.RaycastTarget = !lit;
            // Only the unlit caption gets a trigger, so a page's own tab has nothing to listen on.
            if (!lit) l.GameObject.AddComponent<EventTrigger>();
            if (lit) own = l;
            else other = l;
        }
        return (own!, other!);
    }

    /// <summary>A heading line of a list card, with room at its right for a button.</summary>
    private static Transform headingLine(Transform column, string name, string text, out Text heading)
    {
        // The line has no layout of its own, so the heading can stretch over all of it while a
        // button is placed by its anchor at the right end.
        var line = GameUi.Node(column, name + "Line");
        GameUi.Sized(line.RectTransform!, -1, 48);
        heading = GameUi.Title(line.Transform, name, text, TextSize.Large, TextAnchor.MiddleLeft);
        heading.Rect.Stretch();
        return line.Transform;
    }

    /// <summary>
    /// The key is looked up in Texts, and the fixed height of 30 leaves the remaining height to the
    /// list below.
    /// </summary>
    private static void hint(Transform column, string name, string key)
        => GameUi.Sized(GameUi.Label(column, name, Texts.inst.get(key), TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft), -1, 30);

    /// <summary>The list, taking the card's height left; what an empty list says stands over it until a load finds somebody.</summary>
    private static Transform list(Transform column, string name, string holder, string emptyName, out GameObject empty)
    {
        // The area exists so that the list and the messages over it can share one rectangle. Its
        // name, the list's name plus "Area", is also how buildPlayersPage finds it for the
        // spinner.
        var area = GameUi.Node(column, name + "Area");
        GameUi.Fill(area.RectTransform!, 0);
        var content = RankRows.list(area.Transform, 0, 0, name, holder, 0);
        ((RectTransform)area.Transform.Find(name)!).Stretch();
        // Made after the list, as a sibling in the same area, so it lies over the list instead of
        // scrolling with the rows.
        var t = GameUi.Label(area.Transform, emptyName, Texts.inst.get(EMPTY), TextSize.Body, Role.MutedText);
        t.Wrap = true;
        t.Rect.Stretch(40);
        t.GameObject.SetActive(false);
        empty = t.GameObject;
        return content;
    }

    private static void buildPlayersPage(FriendsGamePanel p, Transform body)
    {
        var (players, cards) = page(body, "PlayersCanvas");
        p.playersCanvas = players;
        var col = column(card(cards, "FriendsListCard", 590).Transform);
        (p.playersTab1Text, p.playersTab2Text) = tabs(col, ("PlayersTab1Text", "PLAY", true), ("PlayersTab2Text", "FRIENDS", false));
        // Needs playersTab2Text from the step above: the caption's parent is the FRIENDS tab's
        // panel, and the mark hangs on that.
        var news = GameUi.Panel(p.playersTab2Text.Transform.Parent!, "NewFriendsImage", Role.Danger, 11);
        // A corner of 11 on a 22 square makes a circle. Anchored at the tab's top right, it sticks
        // out 6 to the right and 8 above.
        news.Rect.Place(new Vector2(1, 0), new Vector2(6, -8), new Vector2(22, 22), new Vector2(1, 0));
        news.RaycastTarget = false;
        GameUi.Label(news.Transform, "Text", "!", TextSize.Tiny, Role.Text).Rect.Stretch();
        news.GameObject.SetActive(false);
        p.newFriendsImage = news.GameObject;
        var line = headingLine(col, "PlayersText", "PLAYERS", out p.playersText);
        p.refreshBtn = GameUi.Button(line, "RefreshButton", Texts.inst.get("Refresh"), Role.Secondary, ButtonSize.Small, 150);
        p.refreshBtn.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, p.refreshBtn.Rect.SizeDelta, new Vector2(1, 0.5f));
        hint(col, "PlayersHint", "Tick up to three online friends, or pick a friend's game to watch");
        p.scrollHolderImagePlayers = list(col, "PlayersList", "ScrollHolderImagePlayers", "PlayersEmptyText", out p.playersEmptyText);
        // Must follow the list call, which creates "PlayersListArea"; before that, Find would have
        // nothing to return.
        var spinner = GameUi.Label(col.Find("PlayersListArea")!, "PlayersSpinner", Texts.inst.get("Loading") + "\u2026", TextSize.Large, Role.MutedText);
        spinner.Rect.Stretch();
        spinner.GameObject.SetActive(false);
        p.playersSpinner = spinner.GameObject;

        buildOptions(p, card(cards, "OptionsCard", 590).Transform);
        // The bar belongs to the players page and not to the frame, which was built with
        // bottomBar: false. It therefore disappears together with the page, and the friends page
        // gives that height to its list.
        var bar = GameUi.Node(players.Transform, "GameButtons");
        GameUi.Sized(bar.RectTransform!, -1, ScreenFrame.BOTTOM_BAR);
        GameUi.Row(bar, TextAnchor.MiddleCenter, 18).ControlChildWidth = true;
        p.shareBtn = GameUi.Button(bar.Transform, "ShareButton", Texts.inst.get("Invite friends"), Role.Social, ButtonSize.Small, 240);
        p.watchBtn = GameUi.Button(bar.Transform, "WatchButton", Texts.inst.get("WATCH"), Role.Info, ButtonSize.Small, 220);
        // Hidden at first, so the row starts out with only the share and start buttons.
        p.watchBtn.GameObject.SetActive(false);
        p.startBtn = GameUi.Button(bar.Transform, "StartButton", "START", Role.Positive, ButtonSize.Small, 260);
    }

    private static void buildOptions(FriendsGamePanel p, Transform card)
    {
        var body = GameUi.Node(card, "Body");
        body.RectTransform!.Stretch(28);
        GameUi.Column(body, TextAnchor.UpperCenter, 4).ControlChildHeight = true;
        var b = body.Transform;
        p.moneySlider = CreateRoomPanel.sliderRow(b, "MoneySlider", 1000, 5000, FriendsGameScene.START_MONEY);
        // Fixes the parent and the row height of 44 for the switches below. The last argument is a
        // text key, while the first two name the objects.
        Slider rule(string row, string name, string text) => RoomControls.switchRow(b, row, name, Texts.inst.get(text), 44);
        p.rentToggle = rule("JailRentRow", "RentImprovedToggle", "Rent in jail");
        p.preboughtToggle = rule("PreboughtRow", "PreboughtImprovedToggle", "Prebought lands");
        p.fastGameToggle = rule("FastRow", "FastGameImprovedToggle", "Fast game");
        p.speedDiceToggle = rule("SpeedDiceRow", "SpeedDiceImprovedToggle", "Speed dice");
        p.auctionToggle = rule("AuctionRow", "AuctionModeToggle", "Auction mode");
        p.strategyCardsToggle = rule("StrategyRow", "StrategyCardsToggle", "Strategy cards");
        // Both targets reuse CreateRoomPanel's steps and its "none" keys, so changing them there
        // changes the choices here as well.
        p.capitalCombo = CreateRoomPanel.target(b, "CapitalsComboBox", "Capital win", CreateRoomPanel.NO_CAPITAL_KEY, CreateRoomPanel.CAPITAL_STEPS);
        p.rentalCombo = CreateRoomPanel.target(b, "WinRentalsComboBox", "Rental win", CreateRoomPanel.NO_RENTAL_KEY, CreateRoomPanel.RENTAL_STEPS);
    }

    /// <summary>
    /// The tab names run against their positions: the left tab is InviteTab2Text and the right one
    /// InviteTab1Text. Because tabs returns the lit one first, inviteTab1Text is still this page's
    /// own FRIENDS caption and inviteTab2Text the one that leads to PLAY.
    /// </summary>
    private static void buildFriendsPage(FriendsGamePanel p, Transform body)
    {
        var (friends, cards) = page(body, "FriendsCanvas");
        p.friendsCanvas = friends;
        var col = column(card(cards, "FriendsPageCard", 900).Transform);
        (p.inviteTab1Text, p.inviteTab2Text) = tabs(col, ("InviteTab2Text", "PLAY", false), ("InviteTab1Text", "FRIENDS", true));
        headingLine(col, "FriendsText", Texts.inst.get("FRIENDS"), out _);
        hint(col, "FriendsHint", "Answer friend requests, remove friends and unblock players here");
        p.scrollHolderImageInvite = list(col, "FriendsList", "ScrollHolderImageInvite", "FriendsEmptyText", out p.friendsEmptyText);
        // Both pages share the body, so one has to start hidden; the players page is the one shown
        // first.
        friends.SetActive(false);
    }

    // ---- rows ----

    private static LoadImage avatar(Transform row, float height)
    {
        // In a 64 row the frame is 52 square and spans 10 to 62 from the left, which is why the
        // texts beside it start at 72.
        var frame = GameUi.Panel(row, "AvatarFrame", Role.Night, 10, outline: true);
        frame.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(height - 12, height - 12), new Vector2(0, 0.5f));
        frame.RaycastTarget = false;
        var img = GameUi.Node(frame.Transform, "AvatarImage").AddComponent<LoadImage>();
        img.Rect.Stretch(3);
        // A default picture, so the row has something to show before a friend's own is loaded.
        img.Sprite = Sprite.Load(ProfilePictures.AVATAR);
        img.PreserveAspect = true;
        img.CornerRadius = 8;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A line of a row from <paramref name="x"/> to <paramref name="right"/> short of its end, so a narrow list shrinks it rather than covering it.</summary>
    private static void across(RectTransform rt, float x, float top, float right, float height)
    {
        // The anchors span the row's full width, so a negative SizeDelta.X is taken off that
        // width. In a row 500 wide, x = 72 and right = 66 leave 500 - 138 = 362. The vertical
        // offset is measured down from the row's top edge.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(-x - right, height);
        rt.AnchoredPosition = new Vector2(x, top);
    }

    private static Text name(Transform row, float x, float top, float right)
    {
        var t = GameUi.Label(row, "NameText", "", TextSize.Large, Role.Text, TextAnchor.MiddleLeft);
        t.Bold = true;
        t.RaycastTarget = false;
        across(t.Rect, x, top, right, 32);
        return t;
    }

    /// <summary>
    /// The anchor serves as the pivot too, so the offset runs between matching points: anchored at
    /// (1, 0.5) with -16, the picture's right edge sits 16 inside the row's.
    /// </summary>
    private static Image picture(Transform row, string name, string sprite, float size, Vector2 anchor, Vector2 at)
    {
        var img = GameUi.Node(row, name).AddComponent<Image>();
        img.Sprite = Sprite.Load(sprite);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.Rect.Place(anchor, at, new Vector2(size, size), anchor);
        return img;
    }

    /// <summary>A friend with the status light on the picture's corner, the status under the name, and the tick or the watch mark on the right.</summary>
    private static void buildPlayerRow(GameObject go)
    {
        var bg = GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        GameUi.Sized(go.RectTransform!, -1, PLAYER_ROW);
        var r = go.Transform;
        avatar(r, PLAYER_ROW);
        // Its left edge is at 44 and its bottom 6 above the row's, so the 20 square light covers
        // the avatar's lower right corner and reaches 2 past its side.
        picture(r, "OnlineImage", FriendPictures.OFFLINE, 20, new Vector2(0, 1), new Vector2(44, -6));
        name(r, 72, 6, 66);
        var status = GameUi.Label(r, "StatusText", "", TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft);
        status.RaycastTarget = false;
        across(status.Rect, 72, 36, 66, 22);
        // The tick and the eye share one spot and both start hidden; showing both would draw one
        // over the other. They take 16 + 38 = 54 from the right, inside the 66 kept free of text.
        // Their names are ScrollableItemClick's constants and must stay so.
        picture(r, ScrollableItemClick.CHECKMARK, FriendPictures.TICK, 38, new Vector2(1, 0.5f), new Vector2(-16, 0)).GameObject.SetActive(false);
        picture(r, ScrollableItemClick.WATCH_MARK, FriendPictures.EYE, 38, new Vector2(1, 0.5f), new Vector2(-16, 0)).GameObject.SetActive(false);
        // The background alone takes presses, as the texts and pictures above it have theirs
        // switched off. A new child that takes them would keep taps from the row.
        bg.RaycastTarget = true;
        go.AddComponent<ScrollableItemClick>();
    }

    /// <summary>
    /// The offset moves the button's right edge, so it must be negative to stay inside the row.
    /// </summary>
    private static Button rowButton(Transform row, string name, string key, Role role, float width, float right)
    {
        var b = GameUi.Button(row, name, Texts.inst.get(key), role, ButtonSize.Small, width);
        b.Rect.Place(new Vector2(1, 0.5f), new Vector2(right, 0), b.Rect.SizeDelta, new Vector2(1, 0.5f));
        return b;
    }

    /// <summary>A friend, a request (marked new, with accept and reject) or a blocked player (with unblock).</summary>
    private static void buildFriendRow(GameObject go)
    {
        GameUi.Paint(go, Role.CardInner, GameUi.Theme.InnerCorner);
        GameUi.Sized(go.RectTransform!, -1, FRIEND_ROW);
        var r = go.Transform;
        // Added before the buttons because their listeners are bound to this very instance, so
        // each row acts on its own player.
        var mono = go.AddComponent<FriendPlayerItemMono>();
        avatar(r, FRIEND_ROW);
        // The 400 kept free on the right is filled, from the right edge, by REJECT (14 to 164),
        // ACCEPT (176 to 326) and the NEW badge (340 to 400). Moving or widening one of them means
        // checking this number.
        name(r, 72, 16, 400);
        var badge = RoomControls.badge(r, "NewImage", Texts.inst.get("NEW"), Role.Danger, 60);
        badge.Rect.Place(new Vector2(1, 0.5f), new Vector2(-340, 0), badge.Rect.SizeDelta, new Vector2(1, 0.5f));
        rowButton(r, "Accept", "ACCEPT", Role.Positive, 150, -176).OnClick.AddListener(mono.onAcceptClick);
        // REJECT, UNBLOCK and REMOVE FRIEND all start 14 from the right edge and overlap. The
        // template leaves every button active, so whoever fills the row has to show only those
        // that fit its kind.
        rowButton(r, "Reject", "REJECT", Role.Danger, 150, -14).OnClick.AddListener(mono.onRejectClick);
        rowButton(r, "UnblockPlayer", "UNBLOCK", Role.Info, 180, -14).OnClick.AddListener(mono.onUnlockClick);
        rowButton(r, "TrashBtn", "REMOVE FRIEND", Role.Secondary, 220, -14).OnClick.AddListener(mono.onDeleteClick);
    }
}
