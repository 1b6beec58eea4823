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
    public const int COUNTDOWN_LIMIT = 90000;
    public const int MAX_FINISHED_LINES = 10;
    public const string DATE_FORMAT = "dd MMM HH:mm";

    /// <summary>The zone the dates are shown in; tests fix it.</summary>
    public static TimeZoneInfo zone = TimeZoneInfo.Local;

    public ModelLocator model = ModelLocator.getInstance();
    public Transform? holder;
    public GameObject? showUpcomingBtn, showFinishedBtn;
    public bool requestingTours, listingUpcoming = true, isJoin;
    public JNode tournamentsRawData = JNode.Missing;
    private bool setUp;

    [SingletonReset]
    internal static void resetForTest() => zone = TimeZoneInfo.Local;

    private GameObject? panelChild(string name) => Transform.Parent?.Find(name)?.GameObject ?? GameObject.FindIncludingInactive(name);

    protected override void OnEnable()
    {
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

    public void processShow(bool isUpcoming)
    {
        showFinishedBtn?.SetActive(isUpcoming);
        showUpcomingBtn?.SetActive(!isUpcoming);
        requestTours(isUpcoming ? "upcoming" : "finished");
    }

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
        requestingTours = false;
        try
        {
            tournamentsRawData = JsonTree.Parse(text);
        }
        catch (JsonReadException e)
        {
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
        if (!DateTime.TryParse(serviceTime, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return serviceTime;
        var utc = DateTime.SpecifyKind(at.AddHours(lang is "ZH" or "TZH" ? -8 : -2), DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, zone).ToString(DATE_FORMAT, CultureInfo.CurrentCulture);
    }

    public void invalidateList()
    {
        if (holder == null) return;
        rows.stop();
        for (var i = holder.ChildCount - 1; i >= 0; i--) GameObject.Destroy(holder.GetChild(i).GameObject);
        var items = tournamentsRawData.Items;
        panelChild("NoTournaments")?.SetActive(items.Count == 0);
        // Every element that is a tournament record becomes a row; anything else is skipped. A long list
        // is laid out over a few frames.
        rows.build(items.Where(t => t.IsObject).ToList(), (tour, _) => fillRow(tour));
    }

    private RowBuilder? rowBuilder;
    private RowBuilder rows => rowBuilder ??= new RowBuilder(this);

    private void fillRow(JNode tour)
    {
        var row = TournamentPanels.tourRow(holder!, listingUpcoming);
        TournamentPanels.set(row, "GameNameText", tour["name"].Value);
        var type = tour["type_id"].Value;
        TournamentPanels.set(row, "BoardNum", model.boardNumbers.TryGetValue(type, out var num) && num != 0 ? "B" + num : "");
        fillRules(row, tour["custom_data"].Value);
        TournamentPanels.set(row, "Start", Texts.inst.get(listingUpcoming ? "Date start" : "Date end"));
        TournamentPanels.set(row, "StartDate", showDate(tour[listingUpcoming ? "start_date" : "end_date"].Value, Texts.inst.lang));
        var mono = row.GetComponent<TourMono>()!;
        if (listingUpcoming)
        {
            var startsIn = tour["starts_in"].AsInt;
            row.Transform.Find("TourStartsText")?.GameObject.SetActive(startsIn < COUNTDOWN_LIMIT);
            if (startsIn < COUNTDOWN_LIMIT) mono.updateTimeRemaining(startsIn);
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
        join?.GameObject.SetActive(listingUpcoming && !joined);
        unjoin?.GameObject.SetActive(listingUpcoming && joined);
        if (join != null) join.Interactable = players.Count < max;
        // The answer acts on the row pressed, whatever is selected when it arrives.
        join?.OnClick.AddListener(() => onJoinClick(row, true));
        unjoin?.OnClick.AddListener(() => onJoinClick(row, false));
        mono.tournamentID = tour["id"].AsInt;
        if (!listingUpcoming && players.Count > 0)
        {
            var lines = row.Transform.Find("Players/HolderImage")!;
            foreach (var p in players.Take(MAX_FINISHED_LINES))
            {
                var line = TournamentPanels.finishedLine(lines);
                TournamentPanels.set(line, "Place", p["place"].Value);
                TournamentPanels.set(line, "Player", p["nickname"].Value);
                TournamentPanels.set(line, "VipText", p["vip_days"].Value);
                TournamentPanels.set(line, "CoinsText", p["credits"].Value);
                TournamentPanels.set(line, "EloText", p["elo_reward"].Value);
            }
        }
    }

    private static void fillRules(GameObject row, string customData)
    {
        try
        {
            var rules = JsonTree.Parse(customData);
            TournamentPanels.set(row, "MoneyText", rules["startMoney"].Value);
            foreach (var (image, key) in TournamentPanels.RuleImages)
                row.Transform.Find(image)!.GameObject.SetActive(rules[key].Value == "true");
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
        if (mono == null || mono.tournamentID == 0) return;
        if ((model.selfPlayerInfo.nickname ?? "").StartsWith("Guest", StringComparison.Ordinal))
        {
            PopupManager.instance?.ShowPopup("Guests cannot use this feature. Please register");
            return;
        }
        isJoin = join;
        var url = Config.WEB_URL + Config.JOIN_TOURNAMENTS + "tourid/" + mono.tournamentID + "/playerid/" + model.selfPlayerInfo.id + "/join/" + (join ? "yes" : "no");
        buttons(row, false, false);
        OnlineWeb.get(this, url, OnlineWeb.TIMEOUT, answer => onTourJoinResult(row, join, answer), _ => onTourJoinFail(row, join), () => onTourJoinFail(row, join));
    }

    public void onTourJoinResult(GameObject row, bool join, string answer)
    {
        var ok = answer == "success";
        if (!row.IsDestroyed) buttons(row, join ? !ok : ok, join ? ok : !ok);
        if (!ok) return;
        requestingTours = false;
        requestTours("upcoming");
        if (join) PopupManager.instance?.ShowPopup("You have been registered for this tournament. You must be in the lobby at least 5 minutes before the game starts");
    }

    public void onTourJoinFail(GameObject row, bool join)
    {
        PopupManager.instance?.ShowPopup("Error submitting request. Please try again");
        if (!row.IsDestroyed) buttons(row, join, !join);
    }

    public void onClose(Image? img) => Transform.Parent?.GameObject.SetActive(false);
}

/// <summary>A tournament row: its id and the countdown to its start.</summary>
public class TourMono : Behaviour
{
    public int tournamentID;
    public int secs;
    public int nextUpdate = 1;

    public void updateTimeRemaining(int seconds) => secs = seconds;

    public static string countdown(int seconds) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);

    protected override void Update()
    {
        var now = Time.UnscaledTime;
        if (now < nextUpdate) return;
        nextUpdate = (int)now + 1;
        if (secs <= 0) return;
        secs--;
        var text = Transform.Find("TourStartsText")?.GetComponent<Text>();
        if (text != null) text.Value = Texts.inst.get("Tournament starts in [minutes]").Replace("[minutes]", countdown(secs), StringComparison.Ordinal);
    }
}
