using System.Globalization;
using Gorvane.board;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// Games with friends. The players page lists the friends with their status on the game server,
/// starts a private game with up to three online friends ("new fr table"), sets its options and
/// watches a playing friend's game over a second connection that the board scene takes over. The
/// friends page answers friend requests, removes friends and unblocks players.
/// Socket handlers only queue; the watch connection is this scene's until a watch starts, and is
/// closed when the scene is left without one.
/// </summary>
public class FriendsGameScene : OnlineBehaviour
{
    public const string SCENE_NAME = "FriendsGameScene";
    public const string PLAYERS_TEMPLATE = "Prefabs/GameFriendPlayerItem";
    public const string FRIENDS_TEMPLATE = "Prefabs/FriendPlayerItem";
    public const string GET_FRIENDS_ONLINE = "get friends online";
    public const string NEW_FR_TABLE = "new fr table";
    public const string WATCH_RESPONSE = "watch_response";
    public static readonly string[] STATUS_ANSWERS = { "facebook_online_friends", "facebook_no_online", "online_friends" };
    public const int START_MONEY = 2000;
    public const int MAX_INVITED = 3;
    public const string NO_FRIEND_SELECTED = "Select at least one online friend";

    private static int refreshFriends;
    private static readonly object pickLock = new();
    private static int watchRoom;
    private static string watchGameType = "regular";

    /// <summary>A row's friends action succeeded: the lists are reloaded on the next frame.</summary>
    public static bool REFRESH_FRIENDS
    {
        get => Volatile.Read(ref refreshFriends) != 0;
        set => Volatile.Write(ref refreshFriends, value ? 1 : 0);
    }

    /// <summary>The room picked for watching, 0 for none; it outlives the scene until a watch starts.</summary>
    public static int SELECTED_WATCH_PLAYER_ROOM
    {
        get { lock (pickLock) return watchRoom; }
    }

    public static string SELECTED_WATCH_ROOM_GAMETYPE
    {
        get { lock (pickLock) return watchGameType; }
    }

    /// <summary>Picks a room with its game type, or drops the pick with room 0.</summary>
    public static void pickWatch(int room, string? gameType)
    {
        lock (pickLock)
        {
            watchRoom = room;
            watchGameType = room != 0 && gameType != null ? gameType : "regular";
        }
    }

    [SingletonReset]
    internal static new void resetForTest()
    {
        REFRESH_FRIENDS = false;
        pickWatch(0, null);
    }

    public readonly ThreadSafeList<Packet> commandsQueue = new();
    public List<GameFriend> myDulmaFBFriends = new();
    public List<FriendPlayerItemData> allFriendsData = new();
    public bool friendsLoaded;
    public int selectedTab;
    public int selectedMoney;

    public FriendsGamePanel panel = null!;

    public GameObject? playersTab => panel.playersCanvas;
    public GameObject? friendsTab => panel.friendsCanvas;
    public GameObject? playersSpinner => panel.playersSpinner;
    public Button? backBtn => panel.backBtn;
    public Button? startBtn => panel.startBtn;
    public Button? shareBtn => panel.shareBtn;
    public Button? refreshBtn => panel.refreshBtn;
    public Button? watchBtn => panel.watchBtn;
    public Slider? moneySlider => panel.moneySlider;
    public Slider? fastGameToggle => panel.fastGameToggle;
    public Slider? rentToggle => panel.rentToggle;
    public Slider? preboughtToggle => panel.preboughtToggle;
    public Slider? speedDiceToggle => panel.speedDiceToggle;
    public Slider? auctionToggle => panel.auctionToggle;
    public Slider? strategyCardsToggle => panel.strategyCardsToggle;
    public ComboBox? capitalCombo => panel.capitalCombo;
    public ComboBox? rentalCombo => panel.rentalCombo;
    public Transform? scrollHolderImagePlayers => panel.scrollHolderImagePlayers;
    public Transform? scrollHolderImageInvite => panel.scrollHolderImageInvite;

    /// <summary>The web friends-list request under way or last sent (tests wait on it).</summary>
    internal WWWClient? friendsRequest;

    private volatile bool watchUp;
    private volatile bool watchFailed;
    private GameSocketClient? watch;
    private bool watchStarted;
    // Only the latest friends-list request fills the lists: two overlapping loads must not list everyone twice.
    private int friendsGeneration;

    /// <summary>The watch connection is up.</summary>
    public bool watchConnectionConnected => watchUp;

    protected override void Start()
    {
        setupUI();
        moneySlider?.SetValueWithoutNotify(START_MONEY);
        MoneySliderChange(moneySlider?.Value ?? START_MONEY);
        selectTab(0);
        playersSpinner?.SetActive(true);
        getFriends(0);
        var c = model.connection;
        if (c != null)
        {
            foreach (var name in STATUS_ANSWERS) c.RegisterPacketHandler(name, onAnyCommand);
            openWatchConnection();
        }
        clearRows(scrollHolderImagePlayers);
        clearRows(scrollHolderImageInvite);
    }

    // ---- set-up ----

    public void setupUI()
    {
        var p = panel;
        p.popupManager.SetActive(true);
        p.friendsCanvas.SetActive(true);
        p.backBtn.OnClick.AddListener(onBackClick);
        p.shareBtn.OnClick.AddListener(onShareClick);
        p.startBtn.OnClick.AddListener(onStartClick);
        p.refreshBtn.OnClick.AddListener(() => getFriends(0));
        p.watchBtn.OnClick.AddListener(onWatchBtnClick);
        p.moneySlider.OnValueChanged.AddListener(MoneySliderChange);
        var money = p.moneySlider.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        if (money != null) money.Value = Texts.inst.get("Money");

        p.playersText.Value = Texts.inst.get("Players").ToUpperInvariant();
        var start = p.startBtn.GetComponentInChildren<Text>(true);
        foreach (var t in new[] { start, p.playersTab1Text, p.playersTab2Text, p.inviteTab1Text, p.inviteTab2Text })
            if (t != null) t.Value = Texts.inst.get(t.Value);
        Utils.addEventListener(p.playersTab2Text, onPlayersTab2Click, EventTriggerType.PointerDown);
        Utils.addEventListener(p.inviteTab2Text, oninviteTab2Click, EventTriggerType.PointerDown);
        populateRentalsComboBox();
    }

    // ---- pages ----

    public void selectTab(int index)
    {
        selectedTab = index;
        playersTab?.SetActive(index == 0);
        friendsTab?.SetActive(index == 1);
        if (index == 1 && friendsLoaded) invalidateFriends();
    }

    public void onPlayersTab2Click(Text text) => selectTab(1);

    public void oninviteTab2Click(Text text) => selectTab(0);

    // ---- the friends list ----

    public void getFriends(int setTabIndex)
    {
        allFriendsData = new List<FriendPlayerItemData>();
        myDulmaFBFriends = new List<GameFriend>();
        friendsLoaded = false;
        playersSpinner?.SetActive(true);
        var generation = ++friendsGeneration;
        var url = FriendsWeb.listUrl(model.selfPlayerInfo.id);
        // A failure or a time-out is only traced: the spinner stays, the refresh button tries again.
        friendsRequest = OnlineWeb.get(this, url, OnlineWeb.TIMEOUT, answer =>
        {
            if (generation == friendsGeneration) onFriendsAnswer(answer, setTabIndex, url);
        }, onLoadFailed, onLoginTimeout);
    }

    public void onLoadFailed(string error) => Utils.trace("[WARNING] login failed: " + error);

    public void onLoginTimeout() => Utils.trace("[WARNING] login timeout");

    public void onFriendsAnswer(string answer, int setTabIndex, string url = "")
    {
        if (answer == "") return;
        Utils.writeConsole("loadFriends result GAME FRIENDS" + url, false);
        playersSpinner?.SetActive(false);
        if (FriendsWeb.read(answer) is not { } list) return;
        allFriendsData = list.all;
        myDulmaFBFriends = list.players;
        friendsLoaded = true;
        selectTab(setTabIndex);
        if (myDulmaFBFriends.Count > 0)
        {
            Utils.writeConsole("Requesting online statuses from server", false);
            model.connection?.Send(GET_FRIENDS_ONLINE, new GetOnlineFacebookFriends(myDulmaFBFriends.Select(f => f.id)), 0);
        }
        panel.newFriendsImage.SetActive(list.pendingRequest);
        panel.playersEmptyText.SetActive(myDulmaFBFriends.Count == 0);
    }

    /// <summary>Listener thread: queued for the main loop.</summary>
    public void onAnyCommand(Packet packet) => commandsQueue.Add(packet);

    public GameFriend? getFriendElement(long id) => myDulmaFBFriends.FirstOrDefault(f => f.id == id);

    public new void handleCommand(string name, Message? message)
    {
        if (name is not ("facebook_online_friends" or "online_friends")) return;
        playersSpinner?.SetActive(false);
        foreach (var entry in (message as FBOnlineFriendsCmd)?.friends ?? Array.Empty<FriendObjectCmd>())
        {
            if (entry == null || getFriendElement(entry.id) is not { } friend) continue;
            friend.online = entry.online;
            friend.roomID = entry.roomID;
            friend.roomGameTypeID = entry.roomGameTypeID;
            if (friend.online != GameFriend.ONLINE) friend.selected = false;
            if (friend.online != GameFriend.PLAYING) friend.watchSelected = false;
        }
        myDulmaFBFriends = myDulmaFBFriends.OrderByDescending(f => f.online).ToList();
        keepWatchPick();
        invalidatePlayers();
    }

    /// <summary>
    /// The pick shows on the row of a friend who still plays in the picked room (a pick kept from an
    /// earlier visit too); with no such friend left it is dropped, so the watch button does not lead
    /// into a game that is gone.
    /// </summary>
    private void keepWatchPick()
    {
        var room = SELECTED_WATCH_PLAYER_ROOM;
        if (room == 0) return;
        var player = myDulmaFBFriends.FirstOrDefault(f => f.online == GameFriend.PLAYING && f.roomID == room);
        foreach (var f in myDulmaFBFriends) f.watchSelected = ReferenceEquals(f, player);
        if (player == null) pickWatch(0, null);
    }

    private static void clearRows(Transform? holder)
    {
        if (holder == null) return;
        foreach (var child in holder.Children.ToList())
        {
            // Out of the list at once: the new rows are made in the same frame.
            child.SetParent(null);
            GameObject.Destroy(child.GameObject);
        }
    }

    private static GameObject? makeRow(string template, Transform? holder)
    {
        if (holder == null) return null;
        var t = Resources.LoadTemplate(template);
        if (t != null) return t.Instantiate(holder);
        Utils.trace("[ERROR] no template " + template);
        return null;
    }

    private static void fillRow(GameObject row, string? name, string? avatar)
    {
        var label = row.Transform.Find("NameText")?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = name ?? "";
        var address = FriendsWeb.avatarAddress(avatar);
        if (address != "") Utils.FindInactiveGameObject(row, "AvatarImage")?.GetComponent<LoadImage>()?.load(address);
    }

    /// <summary>Shows the tick of a players-page row.</summary>
    public void onItemClick(GameObject row) => show(row, ScrollableItemClick.CHECKMARK, true);

    private static void show(GameObject row, string child, bool on) => row.Transform.Find(child)?.GameObject.SetActive(on);

    public void invalidatePlayers()
    {
        clearRows(scrollHolderImagePlayers);
        foreach (var friend in myDulmaFBFriends)
        {
            if (makeRow(PLAYERS_TEMPLATE, scrollHolderImagePlayers) is not { } row) return;
            fillRow(row, friend.name, friend.avatarURL);
            var light = row.Transform.Find("OnlineImage")?.GameObject.GetComponent<Image>();
            if (light != null) light.Sprite = Sprite.Load(FriendPictures.statusPicture(friend.online));
            var status = row.Transform.Find("StatusText")?.GameObject.GetComponent<Text>();
            if (status != null) status.Value = Texts.inst.get(FriendsGamePanel.statusText(friend.online));
            // The marks show what the records hold: a tick kept across a status answer stays visible.
            show(row, ScrollableItemClick.CHECKMARK, friend.selected);
            show(row, ScrollableItemClick.WATCH_MARK, friend.watchSelected);
            (row.GetComponent<ScrollableItemClick>() ?? row.AddComponent<ScrollableItemClick>()).gameFriend = friend;
        }
    }

    public void invalidateFriends()
    {
        clearRows(scrollHolderImageInvite);
        panel.friendsEmptyText.SetActive(allFriendsData.Count == 0);
        foreach (var data in allFriendsData)
        {
            if (makeRow(FRIENDS_TEMPLATE, scrollHolderImageInvite) is not { } row) return;
            fillRow(row, data.name, data.avatarURL);
            foreach (var child in new[] { "NewImage", "Accept", "Reject" }) show(row, child, data.isFriendRequest);
            show(row, "UnblockPlayer", data.isBlocked);
            show(row, "TrashBtn", !data.isBlocked && !data.isFriendRequest);
            (row.GetComponent<FriendPlayerItemMono>() ?? row.AddComponent<FriendPlayerItemMono>()).Init(data);
        }
    }

    // ---- money and targets ----

    public static int round(int num, int places) => num / places * places;

    public void MoneySliderChange(float value)
    {
        selectedMoney = round((int)value, 100);
        var label = panel.moneySlider.Transform.Find("Value")?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = "$ " + selectedMoney.ToString(CultureInfo.InvariantCulture);
        populateCapitalsComboBox();
    }

    public void populateCapitalsComboBox() => RoomControls.fillCapitals(capitalCombo, selectedMoney, CreateRoomPanel.NO_CAPITAL_KEY);

    public void populateRentalsComboBox() => RoomControls.localiseFirst(rentalCombo);

    // ---- starting ----

    /// <summary>The "new fr table" body for the invited friends and the options on screen.</summary>
    public NewFBTable tableRequest(IEnumerable<GameFriend> invited)
    {
        var custom = new NewFBTableCustomData(selectedMoney, RoomControls.isOn(rentToggle), RoomControls.isOn(fastGameToggle),
            RoomControls.isOn(preboughtToggle), RoomControls.isOn(speedDiceToggle), RoomControls.isOn(auctionToggle),
            RoomControls.isOn(strategyCardsToggle), RoomControls.capitalWin(capitalCombo, selectedMoney), RoomControls.comboValue(rentalCombo));
        return new NewFBTable(invited.Select(f => new FBParticipant(f.id)).ToList(), model.gameType, custom);
    }

    public void onStartClick()
    {
        var c = model.connection;
        // A friends game already asked for waits for its answer.
        if (c == null || model.friendWaiting) return;
        var invited = myDulmaFBFriends.Where(f => f.selected).Take(MAX_INVITED).ToList();
        if (invited.Count == 0)
        {
            popups?.ShowPopup(Texts.inst.get(NO_FRIEND_SELECTED));
            return;
        }
        c.Send(NEW_FR_TABLE, tableRequest(invited), 0);
        model.friendWaiting = true;
    }

    // ---- watching ----

    private void openWatchConnection()
    {
        var w = LoggedLobbyScene.connectionFactory();
        w.onConnectCallback = onConnect;
        w.onFailedCallback = onFailed;
        w.onDisconnectCallback = onDisconnected;
        w.RegisterPacketHandler(WATCH_RESPONSE, onWatchResponse);
        watch = w;
        // The earlier watch connection, if any, loses its handlers and is closed.
        model.replaceWatchConnection(w);
        // Finished by this scene's frames, so no frame waits for the network.
        w.BeginConnect();
    }

    public void onConnect(bool isReconnect)
    {
        Utils.trace("[INFO] onConnect isReconnect:" + isReconnect);
        watchUp = true;
    }

    public void onFailed(bool isReconnect)
    {
        Utils.trace("[INFO] onWatchConnectFailed");
        watchUp = false;
        watchFailed = true;
    }

    public void onDisconnected(bool isReconnect)
    {
        Utils.trace("[INFO] Watch onDisconnected");
        watchUp = false;
    }

    /// <summary>Listener thread of the watch connection: a refused watch is told by the board scene.</summary>
    public static void onWatchResponse(Packet packet)
    {
        var code = packet.message?.errorCode ?? 0;
        if (code != 0) GorvaneScene.pendingWatchResult = code;
    }

    public void onWatchBtnClick()
    {
        var room = SELECTED_WATCH_PLAYER_ROOM;
        if (room == 0 || !watchConnectionConnected) return;
        var gameType = SELECTED_WATCH_ROOM_GAMETYPE;
        pickWatch(0, null);
        model.roomID = room;
        model.gameType = gameType;
        panel.loadingImage.SetActive(true);
        watchStarted = true;
        Scenes.Load(ModelLocator.BOARD_SCENE, "roomID", room.ToString(CultureInfo.InvariantCulture), "isWatch", "true");
    }

    /// <summary>Closes this scene's watch connection and forgets it.</summary>
    public void endConnection()
    {
        var w = watch;
        watch = null;
        watchUp = false;
        if (w == null) return;
        if (ReferenceEquals(model.watchConnection, w)) model.endWatchConnection();
        else w.Detach();
    }

    // ---- other buttons ----

    public void onShareClick()
    {
        panel.invitePanel.SetActive(true);
        panel.invitePanel.GetComponent<SharePanel>()?.init(0);
    }

    public override void onBackClick() => Scenes.Load(LoggedLobbyScene.SCENE_NAME);

    // ---- per frame ----

    protected override void frame()
    {
        // The watch connection's connect and deferred close; after a failure it is left down for this visit.
        var w = watch;
        if (w != null && !watchFailed) w.update();
        if (playersTab?.ActiveSelf == true && startBtn != null) startBtn.Interactable = !model.friendWaiting;
        try
        {
            if (commandsQueue.TryTakeFirst(out var packet) && packet != null) handleCommand(packet.name ?? "", packet.message);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] FriendsGameScene Exception: " + e.Message);
        }
        if (Interlocked.Exchange(ref refreshFriends, 0) != 0) getFriends(1);
        watchBtn?.GameObject.SetActive(watchConnectionConnected && SELECTED_WATCH_PLAYER_ROOM != 0);
    }

    public override void OnSceneExit()
    {
        Utils.writeConsole("FB VIEW SCENE EXIT !!!", false);
        var c = model.connection;
        if (c != null)
            foreach (var name in STATUS_ANSWERS) c.DEregisterPacketHandler(name, onAnyCommand);
        var w = watch;
        if (watchStarted && w != null && ReferenceEquals(model.watchConnection, w))
        {
            // The board scene watches on it now; its callbacks must not reach this scene any more.
            w.onConnectCallback = null;
            w.onFailedCallback = null;
            w.onDisconnectCallback = null;
            watch = null;
        }
        else endConnection();
    }

    protected override void OnDestroy()
    {
        // A scene torn down without a scene change (the app closing) closes its connection too.
        if (!watchStarted) endConnection();
        base.OnDestroy();
    }
}
