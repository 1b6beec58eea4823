/*
 * Builds the online lobby's widgets in code and gathers the ones the lobby works with in the
 * fields of one panel object. The scene builder calls build, then hands the finished panel to the
 * lobby behaviour. build makes the common frame first, places the player card and the state views
 * side by side in its body, puts the picker buttons in its bottom strip and hangs the larger
 * panels on its root. No click handlers are attached and no state view is shown here; both are
 * left to whoever holds the panel.
 */
using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The lobby's view: the player card on the left (picture, nickname, profile and coins), and on the
/// right the four state views that take turns in one card: connecting, reconnecting, the menu and
/// the quick-match search; along the bottom the pawn, house, dice and board pickers' buttons, with
/// the hosts the pickers open in. Captions are the layout's own texts; the behaviour translates them.
/// </summary>
public sealed class LoggedLobbyPanel
{
    /// <summary>
    /// The two widths and the row's spacing of 60 add up to 340 + 60 + 700 = 1100, the width the
    /// body needs before the cards start to shrink.
    /// </summary>
    public const float PLAYER_WIDTH = 340;
    public const float STATE_WIDTH = 700;
    /// <summary>
    /// Tied to the fixed offsets in buildPlayer: its buttons end at 252 + 196 = 448, which leaves
    /// 12 below them. A lower card needs those offsets changed as well.
    /// </summary>
    public const float CARD_HEIGHT = 460;

    /// <summary>
    /// The fields are declared non-null but hold null until build has assigned them, so a panel
    /// made with a bare constructor is not usable.
    /// </summary>
    public GameObject root = null!;
    public Text title = null!, nicknameText = null!, connectText = null!, reconnectText = null!, seekingText = null!;
    public LoadImage avatarImage = null!;
    public Button backButton = null!, exitButton = null!, profileButton = null!, changeNickButton = null!, coinsButton = null!,
        ranksButton = null!, tournamentsButton = null!;
    public Button startButton = null!, showRoomsButton = null!, createRoomButton = null!, friendsGameButton = null!, steamGameButton = null!;
    public Button cancelButton = null!;
    public Slider progressSlider = null!;
    public GameObject buttonsCanvas = null!, reconnectCanvas = null!, connectCanvas = null!, startGameCanvas = null!;
    /// <summary>The picker buttons; each shows what the next game takes.</summary>
    public Button pawnButton = null!, houseButton = null!, diceButton = null!, boardButton = null!;
    /// <summary>The hosts the pickers open in.</summary>
    public GameObject pawnsPanel = null!, housesPanel = null!, dicesPanel = null!, boardsPanel = null!;
    /// <summary>The coins panel proper ("YellowPanel"), which the lobby shows and hides inside the always shown "CoinsPanel".</summary>
    public GameObject coinsCard = null!;
    public GameObject coinsPanel = null!, ranksPanel = null!, tournamentsPanel = null!, loadingImage = null!, popupManager = null!;
    public Top100Mono top100 = null!;

    /// <summary>The scene's builder: the view and, on "/Scripts", the behaviour.</summary>
    public static void buildScene(Scene scene)
    {
        var panel = build();
        // The panel is set in the object initializer, before AddComponent receives the behaviour,
        // so the behaviour already has its view when it joins the scene.
        new GameObject("Scripts").AddComponent(new LoggedLobbyScene { panel = panel });
    }

    public static LoggedLobbyPanel build()
    {
        var p = new LoggedLobbyPanel();
        var f = OnlineLayout.frame("TitleText", "Online lobby");
        p.root = f.canvas.GameObject;
        p.title = f.title;
        p.backButton = f.back;
        p.exitButton = GameUi.Button(f.corner.Transform, "ExitButton", "Exit", Role.Danger, ButtonSize.Small, 150);
        // The two cards keep their own sizes, centred; a narrower window shrinks both alike.
        var row = f.body.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // Without this the row could stretch the cards to the body's height instead of leaving
        // them at CARD_HEIGHT.
        row.ExpandChildHeight = false;
        row.Spacing = 60;
        var player = f.card("PlayerCard", PLAYER_WIDTH, 0);
        fixedCard(player.GameObject, PLAYER_WIDTH);
        buildPlayer(p, player.Transform);
        var states = GameUi.Node(f.body.Transform, "UI States");
        fixedCard(states, STATE_WIDTH);
        buildMenu(p, states.Transform);
        (p.connectCanvas, p.connectText) = buildMessage(states.Transform, "ConnectCanvas", "ConnectText", "Connecting to the game server...");
        (p.reconnectCanvas, p.reconnectText) = buildMessage(states.Transform, "ReconnectCanvas", "ReconnectText", "Connection lost. Reconnecting...");
        buildSearch(p, states.Transform);
        buildPickers(p, f.bottom!.Transform, f.root);

        p.coinsPanel = GameUi.Node(f.root, "CoinsPanel");
        p.coinsPanel.RectTransform!.Stretch();
        // The lobby keeps "CoinsPanel" shown and toggles its card.
        FrontEnds.shop?.dressCoins(p.coinsPanel.Transform, hostTogglesCard: true);
        // This method does not create "YellowPanel" itself, so the lookup has to stay after
        // dressCoins.
        p.coinsCard = p.coinsPanel.Transform.Find("YellowPanel")!.GameObject;
        p.top100 = Top100Panel.build(f.root);
        // Found by name under the root, so Top100Panel.build must have run on the same root first.
        p.ranksPanel = f.root.Find("RanksPanel")!.GameObject;
        // The field keeps the parent of what buildPanel returns, so switching it on or off acts on
        // the whole wrapper and not just the inner panel.
        p.tournamentsPanel = TournamentPanels.buildPanel(f.root).Transform.Parent!.GameObject;
        p.loadingImage = OnlineLayout.waitingCover(f.root, "LoadingImage");
        p.popupManager = OnlineLayout.finish();
        return p;
    }

    /// <summary>
    /// Preferred sizes with a minimum width of 0 let the layout shrink a card, and a flexible width
    /// of 0 keeps it from taking spare room. With 840 available, 780 is left after the gap, 0.75 of
    /// the preferred 1040, so the cards become 255 and 525 wide.
    /// </summary>
    private static void fixedCard(GameObject go, float width)
    {
        var le = go.GetOrAddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = CARD_HEIGHT;
        le.MinWidth = 0;
        le.FlexibleWidth = 0;
    }

    private static void buildPlayer(LoggedLobbyPanel p, Transform c)
    {
        // Picture, name and buttons stacked without overlap: the name ends at 240, the buttons start at 252.
        OnlineLayout.avatar(c, "AvatarFrame", 24, 160, TextSize.Heading);
        // Both lookups depend on the child names that OnlineLayout.avatar creates; a changed name
        // there makes them fail here while the lobby is being built.
        p.avatarImage = c.Find("AvatarFrame/AvatarImage")!.GameObject.GetComponent<LoadImage>()!;
        p.nicknameText = c.Find("NicknameText")!.GameObject.GetComponent<Text>()!;
        var buttons = GameUi.Node(c, "PlayerButtons");
        // As wide as the card less its margins, so a narrower card keeps them inside.
        var rt = buttons.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        // With anchors at the card's left and right edges, -60 means the card's width less 60: 280
        // in a full 340 card, enough for the 260 buttons. The height of 196 less four gaps of 4
        // leaves 36 for each of the five buttons.
        rt.SizeDelta = new Vector2(-60, 196);
        rt.AnchoredPosition = new Vector2(0, 252);
        GameUi.Column(buttons, TextAnchor.UpperCenter, 4);
        p.profileButton = GameUi.Button(buttons.Transform, "ProfileButton", Texts.inst.get("Profile"), Role.Secondary, ButtonSize.Small, 260);
        p.changeNickButton = GameUi.Button(buttons.Transform, "ChangeNickButton", "Change nickname", Role.Secondary, ButtonSize.Small, 260);
        p.coinsButton = GameUi.Button(buttons.Transform, "CoinsButton", "0", Role.Warm, ButtonSize.Small, 260);
        p.ranksButton = GameUi.Button(buttons.Transform, "RanksImage", "RANKINGS", Role.Info, ButtonSize.Small, 260);
        p.tournamentsButton = GameUi.Button(buttons.Transform, "TournamentsImage", "TOURNAMENTS", Role.Special, ButtonSize.Small, 260);
    }

    /// <summary>
    /// Stretches the card over the whole "UI States" node, so the state views lie on top of one
    /// another and only one should be active at a time. The card's background ignores the pointer;
    /// its buttons still take it.
    /// </summary>
    private static GameObject stateCard(Transform parent, string name)
    {
        var card = GameUi.Card(parent, name);
        card.RaycastTarget = false;
        card.Rect.Stretch();
        return card.GameObject;
    }

    private static void buildMenu(LoggedLobbyPanel p, Transform parent)
    {
        var menu = stateCard(parent, "ButtonsCanvas");
        var heading = GameUi.Title(menu.Transform, "MenuTitle", Texts.inst.get("Play online").ToUpperInvariant(), TextSize.Heading);
        heading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(600, 44), new Vector2(0.5f, 0));
        var column = GameUi.Node(menu.Transform, "MenuButtons");
        column.RectTransform!.Stretch(36);
        // Replaces the inset of 36 at the heading's edge with 80, because the heading occupies 26
        // to 70 there. The other three sides keep 36.
        column.RectTransform.OffsetMin = new Vector2(36, 80);
        GameUi.Column(column, TextAnchor.MiddleCenter, 16);
        p.startButton = GameUi.Button(column.Transform, "StartButton", "QUICK GAME", Role.Primary, ButtonSize.Large, 480);
        p.showRoomsButton = GameUi.Button(column.Transform, "ShowRoomsButton", "SHOW ROOMS", Role.Info, ButtonSize.Medium, 480);
        p.createRoomButton = GameUi.Button(column.Transform, "CreateRoomButton", "CREATE ROOM", Role.Positive, ButtonSize.Medium, 480);
        p.friendsGameButton = GameUi.Button(column.Transform, "FriendsGameButton", "PLAY WITH FRIENDS", Role.Social, ButtonSize.Medium, 480);
        p.steamGameButton = GameUi.Button(column.Transform, "SteamGameButton", "STEAM GAME", Role.Special, ButtonSize.Medium, 480);
        menu.SetActive(false);
        p.buttonsCanvas = menu;
    }

    /// <summary>
    /// Serves both the connecting and the reconnecting view. The label is returned so its text can
    /// be changed later; the dots are not, and stay as built.
    /// </summary>
    private static (GameObject view, Text text) buildMessage(Transform parent, string name, string textName, string text)
    {
        var view = stateCard(parent, name);
        var label = GameUi.Label(view.Transform, textName, text, TextSize.Heading, Role.Text);
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(620, 60));
        var dots = GameUi.Label(view.Transform, "Dots", "\u2022  \u2022  \u2022", TextSize.Banner, Role.Accent);
        dots.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(300, 60));
        view.SetActive(false);
        return (view, label);
    }

    private static void buildSearch(LoggedLobbyPanel p, Transform parent)
    {
        var view = stateCard(parent, "StartGameCanvas");
        p.seekingText = GameUi.Title(view.Transform, "SeekingText", "SEEKING OPPONENT..", TextSize.Heading);
        p.seekingText.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(620, 50));
        var bar = GameUi.Slider(view.Transform, "ProgressSlider", 0, 100, 0, wholeNumbers: true);
        // The bar only displays progress: code can still set its value from 0 to 100, but the
        // player cannot drag it.
        bar.Interactable = false;
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(520, 36));
        p.progressSlider = bar;
        p.cancelButton = GameUi.Button(view.Transform, "CancelButton", "Cancel", Role.Secondary, ButtonSize.Small, 220);
        // Passes the button's own size back in, so only its position changes and the size chosen
        // by GameUi.Button is kept.
        p.cancelButton.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), p.cancelButton.Rect.SizeDelta);
        view.SetActive(false);
        p.startGameCanvas = view;
    }

    /// <summary>The four picker buttons along the bottom, and the hidden full-screen hosts their menus open in.</summary>
    private static void buildPickers(LoggedLobbyPanel p, Transform bottom, Transform root)
    {
        // The name identifies the object in the scene, while the key is looked up in Texts for the
        // caption, so either can change without the other.
        Button picker(string name, string key) => GameUi.Button(bottom, name, Texts.inst.get(key), Role.Control, ButtonSize.Medium, 170);
        p.pawnButton = picker("PawnButtonImage", "PAWN");
        p.houseButton = picker("HouseButtonImage", "HOUSE");
        p.diceButton = picker("DiceButtonImage", "DICE");
        p.boardButton = picker("BoardButtonImage", "BOARD");
        // The hosts hang on the frame's root and not on the bottom strip that holds their buttons,
        // so an open menu is not confined to the strip.
        p.pawnsPanel = GameUi.MenuHost("PawnsImagePanel", root);
        p.housesPanel = GameUi.MenuHost("HousesImagePanel", root);
        p.dicesPanel = GameUi.MenuHost("DicesImagePanel", root);
        p.boardsPanel = GameUi.MenuHost("BoardsImagePanel", root);
    }
}
