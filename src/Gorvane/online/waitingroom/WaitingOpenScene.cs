/*
 * Shows one waiting room and keeps it current by polling. Start reads the scene parameters,
 * registers one handler for three commands, asks for the room and starts the timer; from then on
 * onTables only queues packets, and frame takes at most one per frame and passes it to
 * handleCommand. A room list redraws the panel through invalidateTable, whose first run also sets
 * the default teams and hooks up the team choices. The click handlers work from the currentTable
 * stored there, and startRequested ties a sent team start to its refusal. OnSceneExit undoes the
 * registrations and stops the timer.
 */
using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Color = Gorvane.Platform.Core.Color;

namespace Gorvane.online;

/// <summary>
/// One open room while its seats fill: its options, who sits where and, in a team room, each seat's
/// team. The creator adds robots and, in a team room just created, sets the teams and starts. The
/// game itself opens through the lobby's "game starting" hook.
/// </summary>
public class WaitingOpenScene : OnlineBehaviour
{
    public const string SCENE_NAME = "WaitingOpenScene";
    /// <summary>
    /// Same text as Commands.START_TEAMGAME_RESPONSE; Commands.START_RESPONSE is another command,
    /// "start".
    /// </summary>
    public const string START_RESPONSE = "start_teamgame_response";
    /// <summary>
    /// panel.seats must hold at least this many entries, since invalidateTable also indexes the
    /// unused seats of a small room to hide them.
    /// </summary>
    public const int MAX_SEATS = 8;

    // "start_teamgame_response" numbers its refusals in its own way.
    public const int ERRCODE_ROOM_DOES_NO_EXIST = 11;
    public const int ERRCODE_ROOM_IS_PLAYING = 12;
    /// <summary>
    /// In BaseErrorCodes 19 means already watching and 21 a locked table creation, so a refused
    /// start has to be matched against the constants here.
    /// </summary>
    public const int ERRCODE_INVALID_TEAMS = 19;
    public const int ERRCODE_ROOM_NOT_TEAM = 20;
    public const int ERRCODE_ROOM_NO_PLAYERS = 21;

    public const string UNEVEN_TEAMS = "Each team must have same number of players";
    /// <summary>
    /// onStartClick shows this as written, while onStartRefused uses it as a lookup key in Texts,
    /// so rewording it also changes the key.
    /// </summary>
    public const string NOT_ENOUGH_PLAYERS = "Not enough players have entered the room";

    public static readonly Color SEATED_COLOR = Color.FromBytes(155, 67, 8, 255);
    public static readonly Color EMPTY_COLOR = Color.FromBytes(195, 55, 5, 255);

    /// <summary>Nicknames that may add one robot more than the room allows.</summary>
    public static string[] privilegedNicknames = Array.Empty<string>();

    /// <summary>
    /// The list is static and outlives the scene, so names set by one test would otherwise raise
    /// allowedRobots in the next.
    /// </summary>
    [SingletonReset]
    internal static void resetForTest() => privilegedNicknames = Array.Empty<string>();

    public int roomID;
    /// <summary>
    /// isJustCreatedTeamGame comes from the "isTeam" parameter alone; Start checks both flags
    /// before it shows the start button.
    /// </summary>
    public bool justCreated, isJustCreatedTeamGame;
    public Table? currentTable;
    /// <summary>
    /// True until invalidateTable has run once. It guards the steps that must not repeat on each
    /// poll: default teams and combo listeners.
    /// </summary>
    public bool isFirstInvalidate = true;
    /// <summary>
    /// addedRobots counts the requests sent from this scene, not the robots that actually sat down;
    /// allowedRobots is worked out again with each room update.
    /// </summary>
    public int addedRobots, allowedRobots;
    /// <summary>
    /// Set when a team start is sent and cleared only by a refusal, so polls in between cannot
    /// enable the button again.
    /// </summary>
    public bool startRequested;
    public readonly ThreadSafeList<Packet> commandsQueue = new();
    public readonly DulmaTimer pollTimer = new(RoomListScene.REFRESH_MS);
    /// <summary>
    /// Must be assigned before Start runs, which uses it without a null check.
    /// </summary>
    public WaitingOpenPanel panel = null!;
    public Button? teamStartButton => panel.teamStartButton;
    public Button? addRobotButton => panel.addRobotButton;

    protected override void Start()
    {
        roomID = Utils.parseInt(Scenes.getParam("roomID"));
        justCreated = Scenes.getParam("justCreated") == "true";
        isJustCreatedTeamGame = Scenes.getParam("isTeam") == "true";
        Utils.trace("Room created. Just now: " + justCreated + " |roomID: " + roomID);
        var p = panel;
        p.popupManager.SetActive(true);
        p.title.Value = Texts.inst.get("Waiting players").ToUpperInvariant();
        // Stays off until invalidateTable sees a room with all seats taken.
        p.teamStartButton.Interactable = false;
        p.teamStartButton.GameObject.SetActive(isJustCreatedTeamGame && justCreated);
        p.teamStartButton.OnClick.AddListener(onStartClick);
        foreach (var b in new[] { p.exitButton, p.addRobotButton })
        {
            // The label's present text is the lookup key, so this may run only once per label: a
            // second pass would look up the translated text.
            var label = b.GetComponentInChildren<Text>(true);
            if (label != null) label.Value = Texts.inst.get(label.Value);
        }
        p.inviteFriendsButton.GameObject.SetActive(Config.ANDROID_STORE != "orvanta");
        p.loadingImage.SetActive(false);
        p.backButton.OnClick.AddListener(onBackClick);
        p.exitButton.OnClick.AddListener(onBackClick);
        p.addRobotButton.OnClick.AddListener(onAddRobotClick);
        p.inviteFriendsButton.OnClick.AddListener(onAddFriendsClick);
        pollTimer.addListener(onTimerTick, false);
        var c = model.connection;
        if (c != null && roomID > 0)
        {
            // Handlers are registered before the request is sent, so the answer cannot arrive
            // unheard. Without a connection or a positive roomID nothing is registered or
            // requested.
            c.RegisterPacketHandler(RoomListScene.TABLES, onTables);
            c.RegisterPacketHandler("refresh_teams", onTables);
            // A refused team start must reach this scene, so the button can come back.
            c.RegisterPacketHandler(START_RESPONSE, onTables);
            c.Send("get table", new GetTable(roomID), 0);
        }
        pollTimer.Start();
    }

    /// <summary>
    /// Serves all three registered commands; handleCommand tells them apart by packet name when
    /// frame gets to them.
    /// </summary>
    public void onTables(Packet packet) => commandsQueue.Add(packet);

    public void onTimerTick() => model.connection?.Send("get tables", 0);

    protected override void frame()
    {
        // The packet has left the queue before it is handled, so one that throws is traced and
        // dropped instead of failing again on each frame.
        try
        {
            if (commandsQueue.TryTakeFirst(out var packet))
            {
                if (packet == null) Utils.trace("[ERROR] WaitingOpenScene packet is NULL");
                else handleCommand(packet.name ?? "", packet.message);
            }
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] WaitingOpenScene Exception: " + e.Message);
        }
        if (ScreenHandover.takeWaitingRoomPendingShowLoading()) panel.loadingImage.SetActive(true);
    }

    /// <summary>
    /// Declared new, not override: a call through a base class reference would not reach this
    /// version.
    /// </summary>
    public new void handleCommand(string name, Message? message)
    {
        switch (name)
        {
            case RoomListScene.TABLES:
                {
                    // The list may hold many rooms or be null. Only the entry with this roomID
                    // counts, an id of 0 never matches, and without a match the panel keeps its
                    // last state.
                    var target = (message as TablesCmd)?.tables?.FirstOrDefault(t => t != null && t.id != 0 && t.id == roomID);
                    Utils.trace("[INFO] WaitingOpenScene RECEIVED tables. Target:" + (target?.id.ToString(CultureInfo.InvariantCulture) ?? "")
                        + " |roomID: " + roomID);
                    if (target != null) invalidateTable(target);
                    break;
                }
            case START_RESPONSE:
                // Code 0 needs no action here: startRequested stays set and the button stays off
                // while the game opens.
                if (message != null && message.errorCode != 0) onStartRefused(message.errorCode);
                break;
            case "refresh_teams":
                if (message is RefreshTeamsCmd teams) onRefreshTeams(teams);
                break;
        }
    }

    /// <summary>
    /// Turns the code into a message and gives the start button back. An unknown code shows no
    /// popup but still releases the button.
    /// </summary>
    private void onStartRefused(int code)
    {
        var text = code switch
        {
            ERRCODE_INVALID_TEAMS => UNEVEN_TEAMS,
            ERRCODE_ROOM_DOES_NO_EXIST => Texts.inst.get("Room does not exist. Cant join"),
            ERRCODE_ROOM_NOT_TEAM => Texts.inst.get("ERROR: Your are trying to start a non team room. Please leave and start new room"),
            ERRCODE_ROOM_IS_PLAYING => Texts.inst.get("Room is now playing. Please pick another one"),
            ERRCODE_ROOM_NO_PLAYERS => Texts.inst.get(NOT_ENOUGH_PLAYERS),
            _ => null,
        };
        if (text != null) popups?.ShowPopup(text);
        startRequested = false;
        // Someone may have left since the click, so the button returns only if the last known room
        // is still full.
        if (teamStartButton != null) teamStartButton.Interactable = currentTable != null && currentTable.numPlayers == currentTable.maxPlayers;
    }

    private void onRefreshTeams(RefreshTeamsCmd cmd)
    {
        if (currentTable == null || cmd.playerIDs == null || cmd.teams == null) return;
        var ids = currentTable.participantIds ?? Array.Empty<int>();
        // Matches by player ID, not by position. With participantIds {9, 7}, playerIDs {7, 9} and
        // teams {2, 1}, seat 1 (player 9) gets team 1 and seat 2 (player 7) gets team 2.
        for (var i = 0; i < ids.Length; i++)
        {
            var k = Array.IndexOf(cmd.playerIDs, ids[i]);
            if (k < 0 || k >= cmd.teams.Length) continue;
            // Teams count from 1 and combo entries from 0; a team of 0 becomes -1 and is skipped
            // below.
            var entry = cmd.teams[k] - 1;
            var combo = seatCombo(i + 1);
            if (entry < 0 || combo == null) continue;
            Utils.trace("set team combo index: " + entry);
            // Set without notifying, or onComboChange would send the received teams straight back
            // to the server.
            combo.SetValueWithoutNotify(entry);
        }
    }

    // ---- the room ----

    /// <summary>Seat n's team choice in the scene shown.</summary>
    public static ComboBox? teamCombo(int seat) => RoomControls.findCombo(find("Player" + seat + "Team"));

    /// <summary>
    /// Seats count from 1, the panel's array from 0; a seat out of range gives null instead of an
    /// index error.
    /// </summary>
    private ComboBox? seatCombo(int seat) => seat is >= 1 and <= MAX_SEATS ? panel.seats[seat - 1].teamCombo : null;

    /// <summary>Up to 90 s the seconds alone, else minutes with " m".</summary>
    public static string thinkTimeText(int seconds) => ShowRoomsSceneDesktop.convertTime(seconds);

    /// <summary>
    /// Redraws the whole panel from one room and is repeated with each matching list, so apart from
    /// the first-run steps it must give the same result when run again.
    /// </summary>
    public void invalidateTable(Table table)
    {
        currentTable = table;
        var p = panel;
        p.gameNameText.Value = table.creatorUsername + " - " + Texts.inst.get("game");
        p.moneyText.Value = Texts.inst.get("Money") + ": " + Config.DOLLAR + table.startMoney.ToString(CultureInfo.InvariantCulture);
        p.clockText.Value = thinkTimeText(table.thinkTime);
        void mark(string name, bool shown) => p.marks[name].SetActive(shown);
        mark("LockedImage", table.hasPassword);
        mark("PreboughtLandsImage", table.preboughtLands);
        mark("FastGameImage", table.isFastGame);
        mark("PaidParkingImage", table.speedDice);
        mark("JailRentImage", table.rentInJail);
        mark("auctionModeImage", table.auctionMode);
        mark("strategyCardsImage", table.strategyCards);
        mark("capitalWinImage", table.capitalWin > 0);
        p.capitalWinText.Value = Config.DOLLAR + table.capitalWin.ToString(CultureInfo.InvariantCulture);
        mark("rentalWinImage", table.rentalWin > 0);
        p.rentalWinText.Value = Config.DOLLAR + table.rentalWin.ToString(CultureInfo.InvariantCulture);
        p.boardImage.Sprite = Sprite.Load(BoardThumbs.PREFIX + table.roomGameTypeID);
        p.boardNum.Value = model.boardNumberLabel(table.roomGameTypeID ?? "");
        var own = model.selfPlayerInfo.nickname ?? "";
        p.addRobotButton.GameObject.SetActive(table.creatorUsername == own);

        // The creation parameter counts as well as the room's own flag, so either one is enough to
        // show the teams.
        var teamRoom = isJustCreatedTeamGame || table.isTeam;
        var names = table.participantUsernames ?? Array.Empty<string>();
        var max = Math.Min(table.maxPlayers, MAX_SEATS);
        for (var n = 1; n <= max; n++)
        {
            var seat = p.seats[n - 1];
            seat.row.SetActive(true);
            var seated = n - 1 < names.Length;
            var line = seat.playerText;
            line.GameObject.SetActive(true);
            line.Value = seated ? Utils.truncateText(names[n - 1], 16) : Texts.inst.get("Player") + " " + n + ": ";
            line.Color = seated ? SEATED_COLOR : EMPTY_COLOR;
            seat.team.SetActive(teamRoom);
            // The cover comes off only for a taken seat in a team game opened with "isTeam";
            // everyone else sees the teams but cannot change them.
            seat.disabledImage.SetActive(!seated || !isJustCreatedTeamGame);
            if (isFirstInvalidate && teamRoom) defaultTeam(seat.teamCombo, n, table.maxPlayers);
            seat.waiting?.SetActive(!seated);
        }
        // This runs on each poll, so without the startRequested check a second start could be sent
        // before the first is answered.
        if (isJustCreatedTeamGame) p.teamStartButton.Interactable = table.numPlayers == table.maxPlayers && !startRequested;
        // Added after the defaults are in place and only once; a listener per poll would send
        // "update_teams" many times for one change.
        if (isFirstInvalidate && isJustCreatedTeamGame)
            for (var n = 1; n <= max; n++) seatCombo(n)?.OnValueChanged.AddListener(_ => onComboChange());
        if (!isJustCreatedTeamGame && table.isTeam && table.numPlayers == table.maxPlayers) p.teamGameInfo.SetActive(true);
        isFirstInvalidate = false;
        // Hides the seats beyond the room's size: with maxPlayers 4, seats 5 to 8. Math.Max keeps
        // the index valid should maxPlayers be negative.
        for (var n = Math.Max(1, table.maxPlayers + 1); n <= MAX_SEATS; n++)
        {
            var seat = p.seats[n - 1];
            seat.playerText.GameObject.SetActive(false);
            seat.team.SetActive(false);
            seat.waiting?.SetActive(false);
            seat.row.SetActive(false);
        }
        // Two seats are kept free of robots: a room for 4 allows 2, a room for 8 allows 6, and
        // sizes outside 3 to 8 allow none. A privileged nickname adds one.
        allowedRobots = (table.maxPlayers is >= 3 and <= 8 ? table.maxPlayers - 2 : 0) + (privilegedNicknames.Contains(own) ? 1 : 0);
    }

    /// <summary>The default team of a seat per room size, and only the teams that size can use.</summary>
    private static void defaultTeam(ComboBox? combo, int seat, int size)
    {
        if (combo == null) return;
        // Done before the size is looked at, so rooms without a default split get translated
        // options too. It reads its own result, hence the first-run guard in the caller.
        combo.SetOptions(combo.Options.Select(o => Texts.inst.get(o)).ToList());
        int keep, team;
        switch (size)
        {
            // Pairs neighbouring seats by integer division: seats 1 and 2 get team 1, seats 3 and
            // 4 team 2, seats 7 and 8 team 4.
            case 8: keep = 4; team = (seat + 1) / 2; break;
            // The default is two teams of three, but the third team stays selectable because
            // evenSplit also accepts three teams of two.
            case 6: keep = 3; team = seat <= 3 ? 1 : 2; break;
            case 4: keep = 2; team = seat <= 2 ? 1 : 2; break;
            default: return;
        }
        var options = combo.Options.Take(keep).ToList();
        var values = combo.GetComponent<ComboValues>();
        // The values behind the entries are cut to the same length, so that both lists still match
        // by index.
        if (values != null && values.values.Count > keep) values.values.RemoveRange(keep, values.values.Count - keep);
        combo.SetOptions(options);
        combo.SetValueWithoutNotify(team - 1);
    }

    /// <summary>
    /// 0 until the first room arrives, which leaves the loops over seats empty.
    /// </summary>
    private int seatCount => Math.Min(currentTable?.maxPlayers ?? 0, MAX_SEATS);

    /// <summary>Seat n's team (1 to 4), 0 for a seat without a team choice.</summary>
    private int teamOf(int seat) => seatCombo(seat) is { } c && c.Value >= 0 ? c.Value + 1 : 0;

    public void onAddRobotClick()
    {
        var c = model.connection;
        if (c == null) return;
        // With allowedRobots 2, the first click sends and returns; the second sends, reaches the
        // limit and falls through to disable the button. With 0, a click sends nothing and only
        // disables it.
        if (addedRobots < allowedRobots)
        {
            c.Send("add robot", new AddRobotRequest(roomID), 0);
            addedRobots++;
            if (addedRobots < allowedRobots) return;
        }
        if (addRobotButton == null) return;
        addRobotButton.Interactable = false;
        addRobotButton.GetComponent<Image>()!.Color = GameUi.Theme[Role.Quiet];
    }

    public void onComboChange()
    {
        var c = model.connection;
        var t = currentTable;
        if (c == null || t == null) return;
        var ids = (t.participantIds ?? Array.Empty<int>()).Take(seatCount).ToList();
        // Parallel to ids: entry i is the team of seat i + 1. One change sends the teams of all
        // seated players, not just the changed one.
        var teams = ids.Select((_, i) => teamOf(i + 1)).ToList();
        c.Send("update_teams", new UpdateTeamsRequest(t.id, ids, teams), 0);
    }

    /// <summary>The splits a team game may start with, by room size: team -> players.</summary>
    public static bool evenSplit(int seats, IReadOnlyDictionary<int, int> perTeam)
    {
        int count(int team) => perTeam.TryGetValue(team, out var n) ? n : 0;
        // Checks all four teams, so the unused ones must be empty: for 6 seats {1:3, 2:3} and
        // {1:2, 2:2, 3:2} pass, {1:4, 2:2} does not.
        bool exactly(int teams, int each) => Enumerable.Range(1, 4).All(tm => count(tm) == (tm <= teams ? each : 0));
        return seats switch
        {
            4 => exactly(2, 2),
            6 => exactly(2, 3) || exactly(3, 2),
            8 => exactly(4, 2) || exactly(2, 4),
            _ => false,
        };
    }

    public void onStartClick()
    {
        var t = currentTable;
        if (t == null || t.numPlayers < t.maxPlayers)
        {
            popups?.ShowPopup(NOT_ENOUGH_PLAYERS);
            return;
        }
        var perTeam = new Dictionary<int, int>();
        for (var n = 1; n <= seatCount; n++)
        {
            var team = teamOf(n);
            // A seat without a team is left uncounted, so its team comes up short and evenSplit
            // refuses the start.
            if (team is >= 1 and <= 4) perTeam[team] = (perTeam.TryGetValue(team, out var k) ? k : 0) + 1;
        }
        if (!evenSplit(t.maxPlayers, perTeam))
        {
            popups?.ShowPopup(UNEVEN_TEAMS);
            return;
        }
        var ids = t.participantIds ?? Array.Empty<int>();
        var map = new List<KeyValuePair<int, int>>();
        for (var n = 1; n <= seatCount && n - 1 < ids.Length; n++) map.Add(new(ids[n - 1], teamOf(n)));
        var c = model.connection;
        // Checked before the button is locked; without a connection no refusal could ever come to
        // unlock it.
        if (c == null) return;
        if (teamStartButton != null) teamStartButton.Interactable = false;
        startRequested = true;
        c.Send("start_teamgame", new StartTeamGameRequest(t.id, map), 0);
    }

    public void onAddFriendsClick()
    {
        panel.invitePanel.SetActive(true);
        panel.invitePanel.GetComponent<SharePanel>()?.init(roomID);
    }

    public override void onBackClick()
    {
        model.connection?.Send("join table", new JoinTable(roomID, "unjoin", ""), 0);
        // Cleared before the lobby loads, so the lobby does not find this room still pending. The
        // answer to "unjoin" is not awaited.
        ScreenHandover.lobbyPendingJoinedRoomID = 0;
        Scenes.Load(LoggedLobbyScene.SCENE_NAME);
    }

    public override void OnSceneExit()
    {
        var c = model.connection;
        if (c != null)
        {
            // Must mirror the registrations in Start, with the same names and the same method, or
            // packets would keep filling the queue of a scene that has been left.
            c.DEregisterPacketHandler(RoomListScene.TABLES, onTables);
            c.DEregisterPacketHandler("refresh_teams", onTables);
            c.DEregisterPacketHandler(START_RESPONSE, onTables);
        }
        pollTimer.Stop();
    }

    protected override void OnDestroy()
    {
        // Repeats the stop in OnSceneExit, so the timer also ends if the object is destroyed
        // without a scene exit.
        pollTimer.Stop();
        base.OnDestroy();
    }
}
