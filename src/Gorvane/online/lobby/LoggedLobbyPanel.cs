using System.Numerics;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.online;

/// <summary>
/// The lobby's view: the player card on the left (picture, nickname, profile and coins), and on the
/// right the four state views that take turns in one card: connecting, reconnecting, the menu and
/// the quick-match search. Captions are the layout's own texts; the behaviour translates them.
/// </summary>
public static class LoggedLobbyPanel
{
    private static readonly Vector2 StateSize = new(700, 460);

    public static void build(Scene scene)
    {
        var root = OnlineLayout.screen("TitleText", "Online lobby");
        var exit = GameUi.Button(root, "ExitButton", "Exit", Role.Danger, ButtonSize.Small, 150);
        exit.Rect.Place(new Vector2(1, 0), new Vector2(-24, 22), exit.Rect.SizeDelta, new Vector2(1, 0));
        buildPlayer(root);
        var canvas = GameUi.Node(root, "UI States");
        OnlineLayout.place(canvas.RectTransform!, 190, 130, StateSize);
        buildMenu(canvas.Transform);
        buildMessage(canvas.Transform, "ConnectCanvas", "ConnectText", "Connecting to the game server...");
        buildMessage(canvas.Transform, "ReconnectCanvas", "ReconnectText", "Connection lost. Reconnecting...");
        buildSearch(canvas.Transform);
        var coins = GameUi.Node(root, "CoinsPanel");
        coins.RectTransform!.Stretch();
        // The lobby keeps "CoinsPanel" shown and toggles its card.
        FrontEnds.shop?.dressCoins(coins.Transform, hostTogglesCard: true);
        Top100Panel.build(root);
        TournamentPanels.buildPanel(root);
        OnlineLayout.waitingCover(root, "LoadingImage");
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<LoggedLobbyScene>();
    }

    private static void buildPlayer(Transform root)
    {
        var c = OnlineLayout.card(root, "PlayerCard", new Vector2(340, 460), 130, -390).Transform;
        // Picture, name and buttons stacked without overlap: the name ends at 240, the buttons start at 252.
        OnlineLayout.avatar(c, "AvatarFrame", 24, 160, TextSize.Heading);
        var buttons = GameUi.Node(c, "PlayerButtons");
        buttons.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 252), new Vector2(280, 196), new Vector2(0.5f, 0));
        GameUi.Column(buttons, TextAnchor.UpperCenter, 4);
        GameUi.Button(buttons.Transform, "ProfileButton", Texts.inst.get("Profile"), Role.Secondary, ButtonSize.Small, 260);
        GameUi.Button(buttons.Transform, "ChangeNickButton", "Change nickname", Role.Secondary, ButtonSize.Small, 260);
        GameUi.Button(buttons.Transform, "CoinsButton", "0", Role.Warm, ButtonSize.Small, 260);
        GameUi.Button(buttons.Transform, "RanksImage", "RANKINGS", Role.Info, ButtonSize.Small, 260);
        GameUi.Button(buttons.Transform, "TournamentsImage", "TOURNAMENTS", Role.Special, ButtonSize.Small, 260);
    }

    private static GameObject stateCard(Transform parent, string name)
    {
        var card = GameUi.Card(parent, name);
        card.RaycastTarget = false;
        card.Rect.Stretch();
        return card.GameObject;
    }

    private static void buildMenu(Transform parent)
    {
        var menu = stateCard(parent, "ButtonsCanvas");
        var heading = GameUi.Title(menu.Transform, "MenuTitle", Texts.inst.get("Play online").ToUpperInvariant(), TextSize.Heading);
        heading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(600, 44), new Vector2(0.5f, 0));
        var column = GameUi.Node(menu.Transform, "MenuButtons");
        column.RectTransform!.Stretch(36);
        column.RectTransform.OffsetMin = new Vector2(36, 80);
        GameUi.Column(column, TextAnchor.MiddleCenter, 16);
        GameUi.Button(column.Transform, "StartButton", "QUICK GAME", Role.Primary, ButtonSize.Large, 480);
        GameUi.Button(column.Transform, "ShowRoomsButton", "SHOW ROOMS", Role.Info, ButtonSize.Medium, 480);
        GameUi.Button(column.Transform, "CreateRoomButton", "CREATE ROOM", Role.Positive, ButtonSize.Medium, 480);
        GameUi.Button(column.Transform, "FriendsGameButton", "PLAY WITH FRIENDS", Role.Social, ButtonSize.Medium, 480);
        GameUi.Button(column.Transform, "SteamGameButton", "STEAM GAME", Role.Special, ButtonSize.Medium, 480);
        menu.SetActive(false);
    }

    private static void buildMessage(Transform parent, string name, string textName, string text)
    {
        var view = stateCard(parent, name);
        var label = GameUi.Label(view.Transform, textName, text, TextSize.Heading, Role.Text);
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(620, 60));
        var dots = GameUi.Label(view.Transform, "Dots", "\u2022  \u2022  \u2022", TextSize.Banner, Role.Accent);
        dots.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(300, 60));
        view.SetActive(false);
    }

    private static void buildSearch(Transform parent)
    {
        var view = stateCard(parent, "StartGameCanvas");
        var seeking = GameUi.Title(view.Transform, "SeekingText", "SEEKING OPPONENT..", TextSize.Heading);
        seeking.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(620, 50));
        var bar = GameUi.Slider(view.Transform, "ProgressSlider", 0, 100, 0, wholeNumbers: true);
        bar.Interactable = false;
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(520, 36));
        var cancel = GameUi.Button(view.Transform, "CancelButton", "Cancel", Role.Secondary, ButtonSize.Small, 220);
        cancel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), cancel.Rect.SizeDelta);
        view.SetActive(false);
    }
}
