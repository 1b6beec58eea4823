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
public static class FriendsGamePanel
{
    public const float PLAYER_ROW = 64;
    public const float FRIEND_ROW = 64;
    public const string EMPTY = "No friends here yet. Add a player as a friend from the player options at a game table";

    /// <summary>The status line under a friend's name.</summary>
    public static string statusText(int online) => online switch
    {
        GameFriend.ONLINE => "Online",
        GameFriend.PLAYING => "In a game",
        _ => "Offline",
    };

    public static void build(Scene scene)
    {
        FriendPictures.register();
        Resources.RegisterTemplate(FriendsGameScene.PLAYERS_TEMPLATE, buildPlayerRow);
        Resources.RegisterTemplate(FriendsGameScene.FRIENDS_TEMPLATE, buildFriendRow);
        var root = OnlineLayout.screen("TitleText", Texts.inst.get("PLAY WITH FRIENDS"));
        buildPlayersPage(root);
        buildFriendsPage(root);
        var invite = SharePanel.Build(root);
        invite.Name = "InvitePanel";
        invite.SetActive(false);
        OnlineLayout.waitingCover(root, "LoadingImage");
        OnlineLayout.popups().GameObject.SetActive(false);
        new GameObject("Scripts").AddComponent<FriendsGameScene>();
    }

    private static Transform page(Transform root, string name)
    {
        var p = GameUi.Node(root, name);
        p.RectTransform!.Stretch();
        return p.Transform;
    }

    /// <summary>The two tabs at the top of a list card: the page's own lit, the other one a tap away.</summary>
    private static void tabs(Transform card, (string name, string text, bool lit) left, (string name, string text, bool lit) right)
    {
        var bar = GameUi.Node(card, "TabBar");
        bar.RectTransform!.Place(new Vector2(0, 0), new Vector2(24, 20), new Vector2(420, 46), new Vector2(0, 0));
        GameUi.Row(bar, TextAnchor.MiddleLeft, 8);
        foreach (var (name, text, lit) in new[] { left, right })
        {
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
            if (!lit) l.GameObject.AddComponent<EventTrigger>();
        }
    }

    private static Text hint(Transform parent, string name, string key, float top, float width)
    {
        var t = GameUi.Label(parent, name, Texts.inst.get(key), TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft);
        t.Rect.Place(new Vector2(0, 0), new Vector2(24, top), new Vector2(width, 30), new Vector2(0, 0));
        return t;
    }

    /// <summary>What an empty list says, over the list; the scene shows it once a load found nobody.</summary>
    private static void empty(Transform card, string name, float width)
    {
        var t = GameUi.Label(card, name, Texts.inst.get(EMPTY), TextSize.Body, Role.MutedText);
        t.Wrap = true;
        t.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(width - 80, 90), new Vector2(0.5f, 0));
        t.GameObject.SetActive(false);
    }

    private static void buildPlayersPage(Transform root)
    {
        var players = page(root, "PlayersCanvas");
        var card = OnlineLayout.card(players, "FriendsListCard", new Vector2(620, 500), 108, -306).Transform;
        tabs(card, ("PlayersTab1Text", "PLAY", true), ("PlayersTab2Text", "FRIENDS", false));
        var news = GameUi.Panel(card, "NewFriendsImage", Role.Danger, 11);
        news.Rect.Place(new Vector2(0, 0), new Vector2(24 + 208 + 200 - 16, 12), new Vector2(22, 22), new Vector2(0, 0));
        news.RaycastTarget = false;
        GameUi.Label(news.Transform, "Text", "!", TextSize.Tiny, Role.Text).Rect.Stretch();
        news.GameObject.SetActive(false);
        var heading = GameUi.Title(card, "PlayersText", "PLAYERS", TextSize.Large, TextAnchor.MiddleLeft);
        heading.Rect.Place(new Vector2(0, 0), new Vector2(24, 80), new Vector2(300, 36), new Vector2(0, 0));
        var refresh = GameUi.Button(card, "RefreshButton", Texts.inst.get("Refresh"), Role.Secondary, ButtonSize.Small, 150);
        refresh.Rect.Place(new Vector2(1, 0), new Vector2(-24, 74), refresh.Rect.SizeDelta, new Vector2(1, 0));
        hint(card, "PlayersHint", "Tick up to three online friends, or pick a friend's game to watch", 120, 572);
        RankRows.list(card, 156, 322, "PlayersList", "ScrollHolderImagePlayers", 572);
        empty(card, "PlayersEmptyText", 572);
        var spinner = GameUi.Label(card, "PlayersSpinner", Texts.inst.get("Loading") + "\u2026", TextSize.Large, Role.MutedText);
        spinner.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(400, 40), new Vector2(0.5f, 0));
        spinner.GameObject.SetActive(false);

        buildOptions(players);
        var bar = GameUi.Node(players, "GameButtons");
        OnlineLayout.place(bar.RectTransform!, 0, 634, new Vector2(1200, 62));
        GameUi.Row(bar, TextAnchor.MiddleCenter, 18);
        GameUi.Button(bar.Transform, "ShareButton", Texts.inst.get("Invite friends"), Role.Social, ButtonSize.Small, 240);
        var watch = GameUi.Button(bar.Transform, "WatchButton", Texts.inst.get("WATCH"), Role.Info, ButtonSize.Small, 220);
        watch.GameObject.SetActive(false);
        GameUi.Button(bar.Transform, "StartButton", "START", Role.Positive, ButtonSize.Small, 260);
    }

    private static void buildOptions(Transform page)
    {
        var body = OnlineLayout.form(page, "OptionsCard", new Vector2(560, 500), 108, 336);
        CreateRoomPanel.sliderRow(body, "MoneySlider", 1000, 5000, FriendsGameScene.START_MONEY);
        foreach (var (row, name, text) in new[]
                 {
                     ("JailRentRow", "RentImprovedToggle", "Rent in jail"), ("PreboughtRow", "PreboughtImprovedToggle", "Prebought lands"),
                     ("FastRow", "FastGameImprovedToggle", "Fast game"), ("SpeedDiceRow", "SpeedDiceImprovedToggle", "Speed dice"),
                     ("AuctionRow", "AuctionModeToggle", "Auction mode"), ("StrategyRow", "StrategyCardsToggle", "Strategy cards"),
                 })
            RoomControls.switchRow(body, row, name, Texts.inst.get(text), 44);
        CreateRoomPanel.target(body, "CapitalsComboBox", "Capital win", CreateRoomPanel.NO_CAPITAL_KEY, CreateRoomPanel.CAPITAL_STEPS);
        CreateRoomPanel.target(body, "WinRentalsComboBox", "Rental win", CreateRoomPanel.NO_RENTAL_KEY, CreateRoomPanel.RENTAL_STEPS);
    }

    private static void buildFriendsPage(Transform root)
    {
        var friends = page(root, "FriendsCanvas");
        var card = OnlineLayout.card(friends, "FriendsPageCard", new Vector2(900, 540), 108).Transform;
        tabs(card, ("InviteTab2Text", "PLAY", false), ("InviteTab1Text", "FRIENDS", true));
        var heading = GameUi.Title(card, "FriendsText", Texts.inst.get("FRIENDS"), TextSize.Large, TextAnchor.MiddleLeft);
        heading.Rect.Place(new Vector2(0, 0), new Vector2(24, 80), new Vector2(300, 36), new Vector2(0, 0));
        hint(card, "FriendsHint", "Answer friend requests, remove friends and unblock players here", 120, 852);
        RankRows.list(card, 156, 362, "FriendsList", "ScrollHolderImageInvite", 852);
        empty(card, "FriendsEmptyText", 852);
        friends.GameObject.SetActive(false);
    }

    // ---- rows ----

    private static LoadImage avatar(Transform row, float height)
    {
        var frame = GameUi.Panel(row, "AvatarFrame", Role.Night, 10, outline: true);
        frame.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(height - 12, height - 12), new Vector2(0, 0.5f));
        frame.RaycastTarget = false;
        var img = GameUi.Node(frame.Transform, "AvatarImage").AddComponent<LoadImage>();
        img.Rect.Stretch(3);
        img.Sprite = Sprite.Load(ProfilePictures.AVATAR);
        img.PreserveAspect = true;
        img.CornerRadius = 8;
        img.RaycastTarget = false;
        return img;
    }

    private static Text name(Transform row, float x, float top, float width)
    {
        var t = GameUi.Label(row, "NameText", "", TextSize.Large, Role.Text, TextAnchor.MiddleLeft);
        t.Bold = true;
        t.RaycastTarget = false;
        t.Rect.Place(new Vector2(0, 0), new Vector2(x, top), new Vector2(width, 32), new Vector2(0, 0));
        return t;
    }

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
        picture(r, "OnlineImage", FriendPictures.OFFLINE, 20, new Vector2(0, 1), new Vector2(44, -6));
        name(r, 72, 6, 380);
        var status = GameUi.Label(r, "StatusText", "", TextSize.Small, Role.MutedText, TextAnchor.MiddleLeft);
        status.RaycastTarget = false;
        status.Rect.Place(new Vector2(0, 0), new Vector2(72, 36), new Vector2(380, 22), new Vector2(0, 0));
        picture(r, ScrollableItemClick.CHECKMARK, FriendPictures.TICK, 38, new Vector2(1, 0.5f), new Vector2(-16, 0)).GameObject.SetActive(false);
        picture(r, ScrollableItemClick.WATCH_MARK, FriendPictures.EYE, 38, new Vector2(1, 0.5f), new Vector2(-16, 0)).GameObject.SetActive(false);
        bg.RaycastTarget = true;
        go.AddComponent<ScrollableItemClick>();
    }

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
        var mono = go.AddComponent<FriendPlayerItemMono>();
        avatar(r, FRIEND_ROW);
        name(r, 72, 16, 330);
        var badge = RoomControls.badge(r, "NewImage", Texts.inst.get("NEW"), Role.Danger, 60);
        badge.Rect.Place(new Vector2(1, 0.5f), new Vector2(-340, 0), badge.Rect.SizeDelta, new Vector2(1, 0.5f));
        rowButton(r, "Accept", "ACCEPT", Role.Positive, 150, -176).OnClick.AddListener(mono.onAcceptClick);
        rowButton(r, "Reject", "REJECT", Role.Danger, 150, -14).OnClick.AddListener(mono.onRejectClick);
        rowButton(r, "UnblockPlayer", "UNBLOCK", Role.Info, 180, -14).OnClick.AddListener(mono.onUnlockClick);
        rowButton(r, "TrashBtn", "REMOVE FRIEND", Role.Secondary, 220, -14).OnClick.AddListener(mono.onDeleteClick);
    }
}
