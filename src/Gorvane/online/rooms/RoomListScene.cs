using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>The room of one row of a room list.</summary>
public sealed class TableMono : Behaviour
{
    public Table? table;
}

/// <summary>
/// What the three room-list layouts share: the "tables" and "join table response" handlers of the
/// scene, the free-seat rule and the order of the rows, joining and rejoining, the refused-join
/// popups, the 7 s refresh and leaving. A layout gives its filter, its rows and its extra controls.
/// </summary>
public abstract class RoomListScene : OnlineBehaviour
{
    public const string TABLES = "tables";
    public const string JOIN_RESPONSE = "join table response";
    public const int REFRESH_MS = 7000;

    public ModelLocator _model = ModelLocator.getInstance();
    public Table[] tables = Array.Empty<Table>();
    public List<Table> tablesCollection = new();
    public readonly ThreadSafeList<Packet> _commandsQueue = new();
    public DulmaTimer intervalTimer = new(REFRESH_MS);
    public Text? noTablesText, titleText;
    public Button? newRoomButton, refreshButton, backButton;
    public GameObject? noRoomsCanvas, tablesCanvas, listView;
    /// <summary>The rows of <see cref="tablesCollection"/>: made only for the rooms in view, re-used as the list scrolls.</summary>
    public VirtualList? rowList;
    /// <summary>The room whose join button was pressed: it stays off until the rows are rebuilt.</summary>
    protected int pressedJoinRoom;

    /// <summary>The refused-join codes that show a popup, with their texts.</summary>
    public static readonly IReadOnlyDictionary<int, string> JOIN_ERRORS = new Dictionary<int, string>
    {
        [BaseErrorCodes.ERRCODE_ROOM_DOES_NO_EXIST] = "Room does not exist. Cant join",
        [BaseErrorCodes.ERRCODE_ROOM_FULL] = "Room is full. Probably somebody joined just before you",
        [BaseErrorCodes.ERRCODE_WRONG_ROOM_PASSWORD] = "Wrong password",
        [BaseErrorCodes.ERRCODE_ROOM_IS_PLAYING] = "Room is now playing. Please pick another one",
        [BaseErrorCodes.ERRCODE_USER_ALREADY_JOINED] = "You are already joined here",
        [BaseErrorCodes.ERRCODE_IP_EXIST] = "Cannot join this room. Your IP address is already joined in this room. This is considered CHEATING. To play on the same network - make 2 players game or play in facebook/Steam game",
        [BaseErrorCodes.ERRCODE_ROOM_CREATOR_BLOCKED_YOU] = "Cant join this room because the room creator has blocked you",
        [BaseErrorCodes.ERRCODE_NOT_ENOUGH_CREDITS] = "Cant join this room because it has bet and you do not have credits",
    };

    protected string ownNickname => _model.selfPlayerInfo.nickname ?? "";

    protected override void Start()
    {
        setupUI();
        intervalTimer.addListener(onTimerTick, false);
        noRoomsCanvas?.SetActive(false);
        var c = _model.connection;
        if (c != null)
        {
            c.RegisterPacketHandler(TABLES, onTables);
            c.RegisterPacketHandler(JOIN_RESPONSE, onJoinTableResponse);
            c.Send("get tables", 0);
        }
        intervalTimer.Start();
        clearRows();
    }

    /// <summary>Finds the objects and sets the texts; the layouts add their own controls.</summary>
    protected virtual void setupUI()
    {
        find("PopupManager")?.SetActive(true);
        noTablesText = find<Text>("MessageText");
        if (noTablesText != null) noTablesText.Value = Texts.inst.get("There are no free rooms at the moment. Please create your own room");
        titleText = find<Text>("TitleText");
        if (titleText != null) titleText.Value = Texts.inst.get("Game rooms").ToUpperInvariant();
        newRoomButton = find<Button>("NewRoomButton");
        refreshButton = find<Button>("RefreshButton");
        backButton = find<Button>("BackButton");
        translateLabel(refreshButton);
        noRoomsCanvas = find("NoRoomsCanvas");
        tablesCanvas = find("TablesCanvas");
        listView = find("VListHolderCanvas");
        rowList = listView?.GetComponent<VirtualList>();
        if (rowList != null)
        {
            rowList.CreateRow = makeRow;
            rowList.BindRow = bindRow;
        }
        backButton?.OnClick.AddListener(onBackClick);
        refreshButton?.OnClick.AddListener(onRefreshlick);
    }

    internal static void setLabel(Button? b, string text)
    {
        var label = b?.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = text;
    }

    /// <summary>The console and desktop layouts' two new-room buttons: the bottom one and the no-rooms one.</summary>
    protected void wireNewRoomButtons()
    {
        newRoomButton = find<Button>("MainNewRoomButton");
        foreach (var b in new[] { newRoomButton, find<Button>("NewRoomButton") })
        {
            setLabel(b, Texts.inst.get("NEW ROOM"));
            b?.OnClick.AddListener(onNewRoomClick);
        }
    }

    protected static void translateLabel(Button? b)
    {
        var label = b?.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = Texts.inst.get(label.Value);
    }

    // ---- packets ----

    public void onTables(Packet packet) => _commandsQueue.Add(packet);

    public void onJoinTableResponse(Packet packet) => _commandsQueue.Add(packet);

    public void onTimerTick() => _model.connection?.Send("get tables", 0);

    protected override void frame()
    {
        if (_commandsQueue.TryTakeFirst(out var packet) && packet != null) handleCommand(packet.name ?? "", packet.message);
        layoutFrame();
    }

    /// <summary>A layout's own per-frame work, after the answer of the frame.</summary>
    protected virtual void layoutFrame()
    {
    }

    public new void handleCommand(string name, Message? message)
    {
        switch (name)
        {
            case TABLES:
                onTablesAnswer(message as TablesCmd);
                break;
            case JOIN_RESPONSE:
                if (message is JoinTableResponseCmd join) onJoinAnswer(join);
                break;
        }
    }

    private void onTablesAnswer(TablesCmd? cmd)
    {
        // An answer without its list is an empty list.
        tables = cmd?.tables?.Where(t => t != null).ToArray() ?? Array.Empty<Table>();
        tablesCollection = tables.Where(t => listable(t) && tablesFilterFunction(t)).Select(withNeeded).ToList();
        var empty = tablesCollection.Count == 0;
        noRoomsCanvas?.SetActive(empty);
        listView?.SetActive(!empty);
        if (empty && refreshButton != null) refreshButton.Interactable = true;
        tablesCollection = sorted(tablesCollection);
        invalidateTables();
    }

    /// <summary>A room is listed with a free seat, or while the player still has a seat in it.</summary>
    public bool listable(Table t)
        => t.numPlayers < t.maxPlayers || (t.participantUsernames ?? Array.Empty<string>()).Contains(ownNickname, StringComparer.Ordinal);

    protected static Table withNeeded(Table t)
    {
        t.needed = t.maxPlayers - t.numPlayers;
        return t;
    }

    /// <summary>Vip rooms first, then fewer missing seats, then the newer room.</summary>
    public static List<Table> sorted(IEnumerable<Table> rooms)
        => rooms.OrderByDescending(t => t.vip).ThenBy(t => t.needed).ThenByDescending(t => t.dateCreated).ToList();

    public abstract bool tablesFilterFunction(Table table);

    public abstract void Filter();

    public abstract void invalidateTables();

    // ---- rows ----

    /// <summary>Destroys what the scene holds under "TablesCanvas" that is not a row of the list (placeholders).</summary>
    protected void clearRows()
    {
        if (tablesCanvas == null || rowList is { RowObjectCount: > 0 }) return;
        foreach (var child in tablesCanvas.Transform.Children.ToList())
        {
            child.SetParent(null);
            GameObject.Destroy(child.GameObject);
        }
    }

    /// <summary>The layout's row template.</summary>
    protected abstract string rowTemplate { get; }

    /// <summary>Fills a row for the room at <paramref name="index"/> of <see cref="tablesCollection"/>.</summary>
    protected abstract void fillRow(GameObject row, Table table, int index);

    /// <summary>
    /// Shows <see cref="tablesCollection"/> as rows again: the rows in view are filled anew, the others as they
    /// scroll in. The list stays where the player scrolled to unless <paramref name="toTop"/>.
    /// </summary>
    protected void showRows(bool toTop)
    {
        pressedJoinRoom = 0;
        if (rowList == null) return;
        if (toTop) scrollRowsToTop();
        rowList.Count = tablesCollection.Count;
    }

    protected void scrollRowsToTop()
    {
        if (rowList?.ScrollRect is { } scroll) scroll.VerticalNormalizedPosition = 0;
    }

    /// <summary>A copy of the row template under the rows' parent; when it cannot be made, an empty row (traced).</summary>
    private GameObject makeRow(Transform parent)
    {
        try
        {
            var t = Resources.LoadTemplate(rowTemplate) ?? throw new InvalidOperationException("no template " + rowTemplate);
            var row = t.Instantiate(parent);
            row.GetOrAddComponent<TableMono>();
            return row;
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] Invalidating tables exception: " + e.Message);
            var empty = GameObject.CreateUi("TableItemMissing", parent);
            empty.AddComponent<TableMono>();
            return empty;
        }
    }

    private void bindRow(GameObject row, int index)
    {
        if (index >= tablesCollection.Count) return;
        var table = tablesCollection[index];
        row.GetComponent<TableMono>()!.table = table;
        fillRow(row, table, index);
    }

    protected static T? part<T>(GameObject row, string path) where T : Component
    {
        GameObject? at = row;
        foreach (var name in path.Split('/')) at = Utils.FindInactiveGameObject(at, name);
        return at?.GetComponent<T>();
    }

    protected static void set(GameObject row, string path, string text)
    {
        var t = part<Text>(row, path);
        if (t != null) t.Value = text;
    }

    /// <summary>A player's name alone: its direction comes from its own first letter, not the interface.</summary>
    protected static void setName(GameObject row, string path, string name)
    {
        var t = part<Text>(row, path);
        if (t == null) return;
        t.Direction = TextDirection.FirstStrong;
        t.Value = name;
    }

    protected static void mark(GameObject row, string name, bool shown) => Utils.FindInactiveGameObject(row, name)?.SetActive(shown);

    /// <summary>The rule marks every row layout shows.</summary>
    protected static void ruleMarks(GameObject row, Table t)
    {
        mark(row, "LockedImage", t.hasPassword);
        mark(row, "PreboughtLandsImage", t.preboughtLands);
        mark(row, "FastGameImage", t.isFastGame);
        mark(row, "SpeedDiceImage", t.speedDice);
        mark(row, "JailRentImage", t.rentInJail);
        boardPicture(row, t);
    }

    protected static void boardPicture(GameObject row, Table table)
    {
        var img = part<Image>(row, "BoardImage");
        if (img != null) img.Sprite = Sprite.Load("Images/boards/" + table.roomGameTypeID);
    }

    /// <summary>The row's join button: "REJOIN" in a game where the player still sits, else "JOIN".</summary>
    protected void joinButton(GameObject row, Table table)
    {
        var b = part<Button>(row, "JoinButton");
        if (b == null) return;
        var rejoin = (table.participantUsernames ?? Array.Empty<string>()).Contains(ownNickname, StringComparer.Ordinal);
        var label = b.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = Texts.inst.get(rejoin ? "REJOIN" : "JOIN");
        b.Interactable = table.id != pressedJoinRoom || pressedJoinRoom == 0;
        b.OnClick.RemoveAllListeners();
        if (rejoin) b.OnClick.AddListener(() => onReJoinClick(b));
        else b.OnClick.AddListener(() => onJoinClick(b));
    }

    // ---- joining ----

    private static Table? roomOf(Button? pressed) => pressed?.Transform.Parent?.GameObject.GetComponent<TableMono>()?.table;

    public virtual void onJoinClick(Button pressed)
    {
        var table = roomOf(pressed);
        if (table == null) return;
        Utils.trace("[SHOW ROOMS]OnJoinClick");
        if (Array.IndexOf(_model.gameTypes, table.roomGameTypeID) < 0)
        {
            popups?.ShowPopup(Texts.inst.get("You do not have this game board. PLEASE UPDATE THE GAME FROM THE STORE"));
            return;
        }
        if (!table.hasPassword)
        {
            askJoin(table.id, "");
            pressed.Interactable = false;
            pressedJoinRoom = table.id;
            return;
        }
        askPassword(table);
    }

    /// <summary>The password prompt of a password room; JOIN sends what was typed, an empty text too.</summary>
    protected virtual void askPassword(Table table)
        => popups?.ShowInputPopup2(Texts.inst.get("This room is password protected. If you dont know the password, please join another room")
                                   + "\n\n" + Texts.inst.get("Password") + ":", "", "", Texts.inst.get("JOIN"), Texts.inst.get("Cancel"),
            (text, button) =>
            {
                if (button == 0) askJoin(table.id, text ?? "");
            }, false);

    public virtual void onReJoinClick(Button pressed)
    {
        var table = roomOf(pressed);
        if (table == null) return;
        _model.gameType = table.roomGameTypeID ?? "";
        Scenes.Load(ModelLocator.BOARD_SCENE, "roomID", table.id.ToString(CultureInfo.InvariantCulture), "isRestore", "true");
    }

    /// <summary>The room the player last asked to join; 0 when no answer is awaited.</summary>
    protected int askedRoomID;

    protected void askJoin(int roomID, string password)
    {
        askedRoomID = roomID;
        _model.connection?.Send("join table", new JoinTable(roomID, "join", password), 0);
    }

    /// <summary>Whether a join answer is the one to the player's own question (the server may not name the room in a refusal).</summary>
    private bool asked(JoinTableResponseCmd cmd)
        => askedRoomID != 0 && (cmd.roomID == askedRoomID || (cmd.errorCode != BaseErrorCodes.ERRCODE_NO_ERROR && cmd.roomID == 0));

    protected virtual void onJoinAnswer(JoinTableResponseCmd cmd)
    {
        if (!asked(cmd))
        {
            Utils.trace("[WARNING] join table response for room " + cmd.roomID + " not asked for: ignored");
            return;
        }
        if (JOIN_ERRORS.TryGetValue(cmd.errorCode, out var text))
        {
            popups?.ShowPopup(Texts.inst.get(text));
            return;
        }
        if (cmd.errorCode != BaseErrorCodes.ERRCODE_NO_ERROR || cmd.joined != "waiting") return;
        askedRoomID = 0;
        Utils.writeConsole("ON JOIN RESPONSE " + cmd.joined, false);
        Scenes.Load(WaitingOpenScene.SCENE_NAME, "roomID", cmd.roomID.ToString(CultureInfo.InvariantCulture));
    }

    // ---- buttons ----

    public void onNewRoomClick() => Scenes.Load(CreateRoomScene.SCENE_NAME);

    public override void onBackClick() => Scenes.Load(LoggedLobbyScene.SCENE_NAME);

    public virtual void onRefreshlick()
    {
        Utils.trace("onRefreshlick");
        var c = _model.connection;
        if (c == null) return;
        c.Send("get tables", 0);
        if (refreshButton != null) refreshButton.Interactable = false;
    }

    public override void OnSceneExit()
    {
        Utils.trace("ON ShowRooms SCENE EXIT !!!");
        var c = _model.connection;
        if (c != null)
        {
            c.DEregisterPacketHandler(TABLES, onTables);
            c.DEregisterPacketHandler(JOIN_RESPONSE, onJoinTableResponse);
        }
        intervalTimer.Stop();
    }

    protected override void OnDestroy()
    {
        intervalTimer.Stop();
        base.OnDestroy();
    }
}
