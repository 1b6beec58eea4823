/*
 * Runs the lobby's tournament panel. OnEnable or a list button leads to requestTours, whose answer
 * goes through onTournamentsResult to invalidateList; the virtual list then calls fillRow for the
 * rows it binds. The flag requestingTours keeps list requests from overlapping, while
 * listingUpcoming tells which list was asked for and rowsUpcoming which one the rows show. A join
 * or leave is tracked by tournament id in pendingJoins, because a row object may show another
 * tournament by the time the answer comes. TourMono sits on each row, holding that id and ticking
 * the countdown.
 */
using System.Globalization;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;
using Gorvane.screen.art;

namespace Gorvane.online;

/// <summary>
/// The lobby's tournaments: the upcoming ones, which the player joins and leaves, and the finished
/// ones with their best players. Each showing asks for the upcoming list again.
/// </summary>
public class TournamentsMono : Behaviour
{
    /// <summary>
    /// In seconds: 90000 is 25 hours. A start at or beyond it shows no countdown, so the longest
    /// one displayed is 24:59:59.
    /// </summary>
    public const int COUNTDOWN_LIMIT = 90000;
    public const int MAX_FINISHED_LINES = 10;
    public const string DATE_FORMAT = "dd MMM HH:mm";

    /// <summary>The zone the dates are shown in; tests fix it.</summary>
    public static TimeZoneInfo zone = TimeZoneInfo.Local;

    public ModelLocator model = ModelLocator.getInstance();
    public Transform? holder;
    public GameObject? showUpcomingBtn, showFinishedBtn;
    /// <summary>
    /// requestingTours is set by requestTours and cleared by each of its three callbacks; the list
    /// buttons do nothing while it is set. listingUpcoming changes when a request starts, so it can
    /// be ahead of the rows on screen until the answer arrives.
    /// </summary>
    public bool requestingTours, listingUpcoming = true, isJoin;
    public JNode tournamentsRawData = JNode.Missing;
    private bool setUp;

    [SingletonReset]
    internal static void resetForTest() => zone = TimeZoneInfo.Local;

    /// <summary>
    /// Looks beside this object first, then through the whole scene, inactive objects included.
    /// </summary>
    private GameObject? panelChild(string name) => Transform.Parent?.Find(name)?.GameObject ?? GameObject.FindIncludingInactive(name);

    protected override void OnEnable()
    {
        // OnEnable runs at each showing, and a second setup would add every click listener again.
        if (!setUp) setup();
        requestTours("upcoming");
    }

    private void setup()
    {
        setUp = true;
        Transform.Find("CloseImage")?.GetComponent<Button>()?.OnClick.AddListener(() => onClose(null));
        holder = GameObject.FindIncludingInactive("TournamentsCanvas")?.Transform;
        showUpcomingBtn = GameObject.FindIncludingInactive("ShowUpcomingBtn");
        showFinishedBtn = GameObject.FindIncludingInactive("ShowFinishedBtn");
        showUpcomingBtn?.GetComponent<Button>()?.OnClick.AddListener(onShowUpcomingClick);
        showFinishedBtn?.GetComponent<Button>()?.OnClick.AddListener(onShowFinishedClick);
        // The first list is the upcoming one, so the button leading to it starts hidden.
        showUpcomingBtn?.SetActive(false);
    }

    public void onShowUpcomingClick()
    {
        if (!requestingTours) processShow(true);
    }

    public void onShowFinishedClick()
    {
        if (!requestingTours) processShow(false);
    }

    /// <summary>
    /// Leaves visible the button that leads to the other list. The buttons switch even if
    /// requestTours then returns early, which is why both click handlers test requestingTours
    /// before calling this.
    /// </summary>
    public void processShow(bool isUpcoming)
    {
        showFinishedBtn?.SetActive(isUpcoming);
        showUpcomingBtn?.SetActive(!isUpcoming);
        requestTours(isUpcoming ? "upcoming" : "finished");
    }

    /// <summary>
    /// The status ends the request address and also picks the row kind: any text but "upcoming" is
    /// treated as the finished list.
    /// </summary>
    public void requestTours(string status)
    {
        if (requestingTours) return;
        requestingTours = true;
        listingUpcoming = status == "upcoming";
        OnlineWeb.get(this, Config.WEB_URL + Config.GET_TOURNAMENTS + status, OnlineWeb.TIMEOUT, onTournamentsResult, onTournamentsFail, onTournamentsTimeout);
        Utils.trace("Tournament Request called!");
    }

    public void onTournamentsResult(string text)
    {
        // Cleared before parsing, so an unreadable answer doesn't block later requests.
        requestingTours = false;
        try
        {
            tournamentsRawData = JsonTree.Parse(text);
        }
        catch (JsonReadException e)
        {
            // tournamentsRawData is assigned only after a successful parse, so the former data and
            // rows stay.
            Utils.trace(Utils.exceptionText(e));
            PopupManager.instance?.ShowPopup("Sending failed. Please try again");
            return;
        }
        invalidateList();
    }

    public void onTournamentsFail(string error)
    {
        requestingTours = false;
        PopupManager.instance?.ShowPopup(Texts.inst.get("Error") + ": " + error);
    }

    public void onTournamentsTimeout()
    {
        requestingTours = false;
        PopupManager.instance?.ShowPopup("Sending failed. Please try again");
    }

    /// <summary>"start_date" or "end_date" moved to UTC (the service runs 8 hours ahead for ZH readers, 2 otherwise) and shown in the local zone.</summary>
    public static string showDate(string serviceTime, string lang)
    {
        // A text that is no date is shown as it came.
        if (!DateTime.TryParse(serviceTime, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return serviceTime;
        // For example, "2026-12-28 20:00:00" becomes 18:00 UTC, or 12:00 UTC for ZH and TZH. The
        // kind is set to UTC because ConvertTimeFromUtc rejects a local time.
        var utc = DateTime.SpecifyKind(at.AddHours(lang is "ZH" or "TZH" ? -8 : -2), DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, zone).ToString(DATE_FORMAT, CultureInfo.CurrentCulture);
    }

    /// <summary>The tournament records of the list shown; rows are made only for those in view.</summary>
    public List<JNode> tours = new();
    /// <summary>The app time the list arrived: a countdown re-bound later starts where the first would be.</summary>
    private float listedAt;
    /// <summary>The kind of row objects the list holds now (upcoming or finished).</summary>
    private bool? rowsUpcoming;
    /// <summary>Tournaments whose join or leave is on its way: their buttons stay hidden.</summary>
    private readonly HashSet<int> pendingJoins = new();
    public VirtualList? rows;

    private VirtualList? list()
    {
        // The list is looked up and wired once. If it isn't found, null is returned and the next
        // call searches again.
        if (rows != null) return rows;
        rows = Transform.Find("ListCanvas")?.GetComponent<VirtualList>() ?? holder?.GameObject.GetComponentInParent<VirtualList>();
        if (rows == null) return null;
        // rowsUpcoming is read when a row is made, not when this is wired, so the same delegate
        // serves both kinds of row.
        rows.CreateRow = parent => TournamentPanels.tourRow(parent, rowsUpcoming ?? true);
        rows.BindRow = (row, i) =>
        {
            // Guards against an index beyond the present records.
            if (i < tours.Count) fillRow(row, tours[i]);
        };
        return rows;
    }

    public void invalidateList()
    {
        var rows = list();
        if (rows == null) return;
        var items = tournamentsRawData.Items;
        panelChild("NoTournaments")?.SetActive(items.Count == 0);
        // Every element that is a tournament record becomes a row; anything else is skipped.
        tours = items.Where(t => t.IsObject).ToList();
        listedAt = Time.UnscaledTime;
        // rowsUpcoming is null before the first answer, so the first list also passes here and
        // gets its row height.
        if (rowsUpcoming != listingUpcoming)
        {
            // The other list has rows of another kind and height, and starts at its top.
            rowsUpcoming = listingUpcoming;
            rows.DiscardRows();
            rows.RowHeight = listingUpcoming ? TournamentPanels.UPCOMING_HEIGHT : TournamentPanels.FINISHED_HEIGHT;
            if (rows.ScrollRect is { } scroll) scroll.VerticalNormalizedPosition = 0;
        }
        // Set last: binding a row reads tours, listedAt and rowsUpcoming, so they must already
        // belong to the new list.
        rows.Count = tours.Count;
    }

    /// <summary>The row in view that shows the tournament <paramref name="id"/>, if any.</summary>
    private GameObject? rowOf(int id)
    {
        // Null also means that the tournament is scrolled out of view. Callers then skip the
        // buttons, and fillRow works them out when the row is bound again.
        if (rows == null) return null;
        foreach (var i in rows.VisibleIndices)
            if (rows.RowFor(i) is { } row && row.GetComponent<TourMono>()?.tournamentID == id) return row;
        return null;
    }

    private void fillRow(GameObject row, JNode tour)
    {
        // The kind of the rows on screen, not of the list last asked for: a row bound while a
        // request is on its way still shows the old records.
        var upcoming = rowsUpcoming ?? listingUpcoming;
        TournamentPanels.set(row, "GameNameText", tour["name"].Value);
        var type = tour["type_id"].Value;
        // An unknown board type or number 0 leaves the text blank; number 3 gives "B3".
        TournamentPanels.set(row, "BoardNum", model.boardNumbers.TryGetValue(type, out var num) && num != 0 ? "B" + num : "");
        fillRules(row, tour["custom_data"].Value);
        TournamentPanels.set(row, "Start", Texts.inst.get(upcoming ? "Date start" : "Date end"));
        TournamentPanels.set(row, "StartDate", showDate(tour[upcoming ? "start_date" : "end_date"].Value, Texts.inst.lang));
        var mono = row.GetComponent<TourMono>()!;
        mono.tournamentID = tour["id"].AsInt;
        // Stops the countdown that a re-used row may still be running for its previous tournament.
        mono.updateTimeRemaining(0);
        if (upcoming)
        {
            var startsIn = tour["starts_in"].AsInt;
            row.Transform.Find("TourStartsText")?.GameObject.SetActive(startsIn < COUNTDOWN_LIMIT);
            // Takes off the time passed since the list arrived: 3726 bound 60 seconds later starts
            // at 3666, shown as 01:01:06. A start already past stays at 0.
            if (startsIn < COUNTDOWN_LIMIT) mono.startCountdown(Math.Max(0, startsIn - (int)(Time.UnscaledTime - listedAt)));
        }
        var players = tour["players"].Items;
        var max = tour["max_players"].AsInt;
        TournamentPanels.set(row, "PlayersText", players.Count + "/" + max);
        TournamentPanels.prize(row, "VIP-icon", "Vip-val", tour["prize"].AsInt, always: false);
        TournamentPanels.prize(row, "CoinsIcon", "CoinsCreditsVal", tour["credits"].AsInt, always: false);
        TournamentPanels.prize(row, "ELOIcon", "ELOVal", tour["elo_reward"].AsInt, always: false);
        var board = row.Transform.Find("BoardImage")?.GetComponent<Image>();
        if (board != null) board.Sprite = Pictures.get("Images/boards/" + type);
        var join = row.Transform.Find("JoinButton")?.GetComponent<Button>();
        var unjoin = row.Transform.Find("UnjoinButton")?.GetComponent<Button>();
        var joined = players.Any(p => p["player_id"].AsInt == model.selfPlayerInfo.id);
        var pending = pendingJoins.Contains(mono.tournamentID);
        // At most one of the two buttons is shown: Join for a player not in the tournament, Unjoin
        // for one who is. Finished rows and those awaiting an answer show neither.
        join?.GameObject.SetActive(upcoming && !joined && !pending);
        unjoin?.GameObject.SetActive(upcoming && joined && !pending);
        // In a full tournament the button stays visible but can't be pressed.
        if (join != null) join.Interactable = players.Count < max;
        // The answer acts on the row pressed, whatever is selected when it arrives.
        join?.OnClick.RemoveAllListeners();
        // A row is bound many times; without removing the old listeners, one press would send a
        // request for each earlier binding.
        unjoin?.OnClick.RemoveAllListeners();
        join?.OnClick.AddListener(() => onJoinClick(row, true));
        unjoin?.OnClick.AddListener(() => onJoinClick(row, false));
        if (!upcoming) finishedLines(row, players);
    }

    /// <summary>A finished row's best players, re-using the lines the row already has.</summary>
    private static void finishedLines(GameObject row, IReadOnlyList<JNode> players)
    {
        var lines = row.Transform.Find("Players/HolderImage")!;
        // Players are taken in the order the service sends them, without sorting by place.
        var shown = Math.Min(players.Count, MAX_FINISHED_LINES);
        for (var k = 0; k < shown; k++)
        {
            // Adds a line only when the row has too few. An existing one may have been hidden by
            // an earlier binding, so it is switched on again.
            var line = k < lines.ChildCount ? lines.GetChild(k).GameObject : TournamentPanels.finishedLine(lines);
            line.SetActive(true);
            var p = players[k];
            TournamentPanels.set(line, "Place", p["place"].Value);
            TournamentPanels.set(line, "Player", p["nickname"].Value);
            TournamentPanels.set(line, "VipText", p["vip_days"].Value);
            TournamentPanels.set(line, "CoinsText", p["credits"].Value);
            TournamentPanels.set(line, "EloText", p["elo_reward"].Value);
        }
        // Hides what a longer list left behind: with 3 players on a row that has 5 lines, the last
        // 2 are switched off.
        for (var k = shown; k < lines.ChildCount; k++) lines.GetChild(k).GameObject.SetActive(false);
    }

    private static void fillRules(GameObject row, string customData)
    {
        try
        {
            // custom_data is itself JSON text, so it needs a parse of its own.
            var rules = JsonTree.Parse(customData);
            TournamentPanels.set(row, "MoneyText", rules["startMoney"].Value);
            foreach (var (image, key) in TournamentPanels.RuleImages)
                row.Transform.Find(image)!.GameObject.SetActive(rules[key].Value == "true");
            // Each name is both the key in the settings and the object in the row. An amount of 0
            // hides the object; 5000 shows it as the currency sign followed by 5000.
            foreach (var key in new[] { "capitalWin", "rentalWin" })
            {
                var amount = rules[key].AsInt;
                var target = row.Transform.Find(key)!.GameObject;
                target.SetActive(amount > 0);
                if (amount > 0) target.GetComponentInChildren<Text>()!.Value = Config.DOLLAR + amount;
            }
        }
        catch (Exception)
        {
            // The failure ends here, so fillRow goes on with the dates, players and buttons.
            Utils.trace("[ERROR] Unable to parse tournament settings: " + customData);
        }
    }

    private static void buttons(GameObject row, bool join, bool unjoin)
    {
        row.Transform.Find("JoinButton")?.GameObject.SetActive(join);
        row.Transform.Find("UnjoinButton")?.GameObject.SetActive(unjoin);
    }

    public void onJoinClick(GameObject row, bool join)
    {
        var mono = row.GetComponent<TourMono>();
        // Id 0 marks a row that isn't bound to a tournament yet.
        if (mono == null || mono.tournamentID == 0) return;
        if ((model.selfPlayerInfo.nickname ?? "").StartsWith("Guest", StringComparison.Ordinal))
        {
            PopupManager.instance?.ShowPopup("Guests cannot use this feature. Please register");
            return;
        }
        isJoin = join;
        // Copied now, because the row may be bound to another tournament before the callbacks run.
        var id = mono.tournamentID;
        var url = Config.WEB_URL + Config.JOIN_TOURNAMENTS + "tourid/" + id + "/playerid/" + model.selfPlayerInfo.id + "/join/" + (join ? "yes" : "no");
        // Hiding the buttons alone wouldn't last: scrolling or a new list binds the row again, and
        // fillRow then consults this set.
        pendingJoins.Add(id);
        buttons(row, false, false);
        OnlineWeb.get(this, url, OnlineWeb.TIMEOUT, answer => onTourJoinResult(id, join, answer), _ => onTourJoinFail(id, join), () => onTourJoinFail(id, join));
    }

    /// <summary>The answer acts on the row that shows the tournament now: rows are re-used as the list scrolls.</summary>
    public void onTourJoinResult(int id, bool join, string answer)
    {
        pendingJoins.Remove(id);
        // Any answer other than exactly "success" counts as a refusal.
        var ok = answer == "success";
        // A successful join or a refused leave shows Unjoin; a refused join or a successful leave
        // shows Join.
        if (rowOf(id) is { } row) buttons(row, join ? !ok : ok, join ? ok : !ok);
        if (!ok) return;
        // Lets the refresh below go out even if another list request is still running.
        requestingTours = false;
        requestTours("upcoming");
        if (join) PopupManager.instance?.ShowPopup("You have been registered for this tournament. You must be in the lobby at least 5 minutes before the game starts");
    }

    public void onTourJoinFail(int id, bool join)
    {
        pendingJoins.Remove(id);
        PopupManager.instance?.ShowPopup("Error submitting request. Please try again");
        // Brings back the button that was pressed, since nothing is known to have changed.
        if (rowOf(id) is { } row) buttons(row, join, !join);
    }

    /// <summary>
    /// Switches off the parent, which holds the whole panel; the next showing runs OnEnable and
    /// asks for the list anew.
    /// </summary>
    public void onClose(Image? img) => Transform.Parent?.GameObject.SetActive(false);
}

/// <summary>A tournament row: its id and the countdown to its start.</summary>
public class TourMono : Behaviour
{
    public int tournamentID;
    public int secs;
    public int nextUpdate = 1;

    /// <summary>
    /// Changes the number without redrawing the text, unlike startCountdown.
    /// </summary>
    public void updateTimeRemaining(int seconds) => secs = seconds;

    /// <summary>Counts down from <paramref name="seconds"/>, shown at once (a row bound to its tournament).</summary>
    public void startCountdown(int seconds)
    {
        secs = seconds;
        showCountdown();
    }

    private void showCountdown()
    {
        var text = Transform.Find("TourStartsText")?.GetComponent<Text>();
        if (text != null) text.Value = Texts.inst.get("Tournament starts in [minutes]").Replace("[minutes]", countdown(secs), StringComparison.Ordinal);
    }

    /// <summary>
    /// Hours aren't wrapped into days: 3726 gives 01:02:06 and 89999 gives 24:59:59.
    /// </summary>
    public static string countdown(int seconds) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);

    protected override void Update()
    {
        var now = Time.UnscaledTime;
        if (now < nextUpdate) return;
        // The next whole second: at 12.4 it becomes 13, so the countdown moves at most once a
        // second whatever the frame rate.
        nextUpdate = (int)now + 1;
        // At zero the text stays at 00:00:00 until the row is bound again.
        if (secs <= 0) return;
        secs--;
        showCountdown();
    }
}
