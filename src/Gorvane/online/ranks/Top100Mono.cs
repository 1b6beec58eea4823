/*
 * Runs the lobby's rankings panel: its tabs, web requests and the rows of a virtual list. Start
 * wires the objects that Top100Panel built, and show or a tab press leads to loadList, which
 * empties the rows and requests the tab's list. The answer goes to invalidateList, which stores
 * the entries and sets the row count; fillRow then fills the rows the list needs. show may come
 * before Start, in which case it is only noted and Start carries it out. currentTab is the tab
 * chosen, while shownTab is the one whose answer fills the rows.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>
/// The lobby's rankings: the top players by ELO points and the most wins today, this week and this
/// month. The first showing loads the weekly list; later showings keep the list built last.
/// </summary>
public class Top100Mono : Behaviour
{
    /// <summary>
    /// Apart from "top100" these ids end the request address. Their order must match TabButtons,
    /// TabCaptions and tabButtons, which are read by the same index.
    /// </summary>
    public static readonly string[] Tabs = { "top100", "daily", "weekly", "monthly" };
    private static readonly string[] TabButtons = { "Top100Button", "TopDailyButton", "TopWeeklyButton", "TopMonthlyButton" };
    private static readonly string[] TabCaptions = { "TOP 100", "TOP TODAY", "TOP WEEKLY", "TOP MONTHLY" };
    public static readonly Color OwnRow = Color.FromBytes(40, 203, 115);
    public const float TIMEOUT = 12f;
    private const float ScrollStep = 0.03f;

    public ModelLocator model = ModelLocator.getInstance();
    public Image? closeImage;
    public Transform? holder;
    public Button? top100Btn, dailyBtn, weeklyBtn, monthlyBtn;
    public GameObject? eloText, winsText;
    public string currentTab = "weekly";
    /// <summary>
    /// listLoaded is set only by invalidateList, so until a first list has arrived each show
    /// requests again.
    /// </summary>
    public bool inited, showAfterInit, listLoaded;
    public Action? onCloseRanks;
    private readonly Dictionary<string, bool> tabSelected = new();

    /// <summary>
    /// Built anew at each read, so select sees the buttons Start has assigned so far.
    /// </summary>
    private Button?[] tabButtons => new[] { top100Btn, dailyBtn, weeklyBtn, monthlyBtn };

    private Transform? child(string path) => Transform.Find(path);

    protected override void Start()
    {
        // A Button on the close image reports the click itself; a bare image gets a pointer
        // listener instead, so only one of the two calls onClose.
        var close = closeImage;
        if (close?.GetComponent<Button>() is { } closeButton) closeButton.OnClick.AddListener(() => onClose(close));
        else if (close != null) Utils.addEventListener(close, onClose, EventTriggerType.PointerClick);
        list();
        setText("Text", Texts.inst.get("RANKINGS"));
        setText("TitleBar/PlayerText", Texts.inst.get("Player"));
        eloText = child("TitleBar/ELO Text")?.GameObject;
        winsText = child("TitleBar/WinsText")?.GameObject;
        var elo = eloText?.GetComponent<Text>();
        if (elo != null)
        {
            elo.RaycastTarget = true;
            Utils.addEventListener(elo, _ => onELOClick(eloText!), EventTriggerType.PointerClick);
        }
        // Weekly is the first tab, so the points header starts hidden and the wins header in the
        // same place stays visible.
        eloText?.SetActive(false);
        setText("TitleBar/WinsText", Texts.inst.get("Wins"));
        for (var i = 0; i < Tabs.Length; i++)
        {
            // A local of the loop body, so each listener keeps its own tab id.
            var tab = Tabs[i];
            var button = child("Tabs/" + TabButtons[i])?.GetComponent<Button>();
            if (i == 0) top100Btn = button;
            else if (i == 1) dailyBtn = button;
            else if (i == 2) weeklyBtn = button;
            else monthlyBtn = button;
            var label = button?.GameObject.GetComponentInChildren<Text>();
            if (label != null) label.Value = TabCaptions[i];
            select(tab, tab == "weekly");
            button?.OnClick.AddListener(() =>
            {
                onHeaderClick(tab);
                // onHeaderClick returns at once for the current tab, so this makes sure its mark
                // is on in that case too.
                if (!isSelected(tab)) select(tab, true);
            });
        }
        inited = true;
        // null keeps the close callback that the early show call stored.
        if (showAfterInit) show(null);
    }

    private void setText(string path, string value)
    {
        var t = child(path)?.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    public bool isSelected(string tab) => tabSelected.TryGetValue(tab, out var on) && on;

    private void select(string tab, bool on)
    {
        tabSelected[tab] = on;
        var button = tabButtons[Array.IndexOf(Tabs, tab)];
        button?.Transform.Find("SelectedMark")?.GameObject.SetActive(on);
    }

    public void show(Action? onClose)
    {
        if (onClose != null) onCloseRanks = onClose;
        if (!inited)
        {
            showAfterInit = true;
            return;
        }
        if (listLoaded) return;
        deselectAll();
        currentTab = "weekly";
        select("weekly", true);
        eloText?.SetActive(false);
        winsText?.SetActive(true);
        loadList("weekly");
    }

    public void deselectAll()
    {
        foreach (var t in Tabs) select(t, false);
    }

    public void onHeaderClick(string id)
    {
        if (id == currentTab) return;
        deselectAll();
        currentTab = id;
        select(id, true);
        eloText?.SetActive(id == "top100");
        winsText?.SetActive(id != "top100");
        loadList(id);
    }

    public const int TOP100_ROWS = 100;

    /// <summary>The players of the list shown, in ranking order; rows are made only for those in view.</summary>
    public List<JNode> entries = new();
    /// <summary>The tab whose answer the rows show.</summary>
    public string shownTab = "";
    public VirtualList? rows;

    /// <summary>
    /// With "weekly" the id is appended to the rankings address; "top100" has an address of its
    /// own.
    /// </summary>
    public static string listUrl(string tab) => tab == "top100" ? Config.WEB_URL + Config.TOP100_URL : Config.WEB_URL + Config.RANKINGS_URL + tab;

    public void loadList(string tab)
    {
        // Old rows go before the request, so they do not stand under the new tab's header while
        // the answer is awaited.
        entries = new List<JNode>();
        if (list() is { } rows) rows.Count = 0;
        child("Loading")?.GameObject.SetActive(true);
        OnlineWeb.get(this, listUrl(tab), TIMEOUT, text =>
        {
            if (!GameObject.ActiveSelf) return;
            child("Loading")?.GameObject.SetActive(false);
            JNode arr;
            try
            {
                arr = JsonTree.Parse(text);
            }
            catch (JsonReadException e)
            {
                // The list stays empty, and listLoaded keeps its value.
                Utils.trace("[ERROR] rankings answer unreadable: " + Utils.exceptionText(e));
                return;
            }
            invalidateList(arr, tab);
        }, onLoadFailed);
    }

    /// <summary>
    /// Finds the list once and hooks up row making and filling. Start, loadList and invalidateList
    /// all come through here, so rows can be filled even before Start has run.
    /// </summary>
    private VirtualList? list()
    {
        if (rows != null) return rows;
        rows = child("Content")?.GetComponent<VirtualList>();
        if (rows == null) return null;
        holder = rows.ScrollRect?.Content?.Transform ?? holder;
        rows.CreateRow = Top100Panel.row;
        rows.BindRow = fillRow;
        return rows;
    }

    public void invalidateList(JNode arr, string tab)
    {
        var rows = list();
        if (rows == null) return;
        // "TOP 100" shows a hundred, whatever the answer holds.
        entries = arr.Items.Take(tab == "top100" ? TOP100_ROWS : int.MaxValue).ToList();
        // Another tab starts at its top; the same tab again keeps the place the player scrolled to.
        if (tab != shownTab && rows.ScrollRect is { } scroll) scroll.VerticalNormalizedPosition = 0;
        // fillRow reads entries and shownTab, so both are set before the count asks for rows.
        shownTab = tab;
        rows.Count = entries.Count;
        listLoaded = true;
    }

    private void fillRow(GameObject row, int i)
    {
        // An index beyond a list that has since become shorter leaves the row as it was.
        if (i >= entries.Count) return;
        var entry = entries[i];
        if (Config.OS != "switch") RankRows.avatar(row, entry["avatar_thumb"].Value);
        var nick = entry["nickname"].Value;
        row.Transform.Find("NumText")!.GetComponent<Text>()!.Value = "#" + (i + 1);
        row.Transform.Find("Nickname")!.GetComponent<Text>()!.Value = nick;
        // The one value label serves both kinds of list: points on "top100", wins on the others.
        row.Transform.Find("ELO Text")!.GetComponent<Text>()!.Value = entry[shownTab == "top100" ? "elo_points" : "wins"].Value;
        // Both colours are set outright, so a row bound again to another player does not keep the
        // green.
        row.GetComponent<Image>()!.Color = nick == model.selfPlayerInfo.nickname ? OwnRow : GameUi.Theme[Role.Card];
    }

    public void onELOClick(GameObject target)
    {
        var text = "<b> ***" + Texts.inst.get("What are ELO points") + " ***</b>\n\n"
                   + Texts.inst.get("Every player has ELO points and start with 1000. Rank is defined by them. The more ELO you have, the higher your rank is and the better player you are. Winning you rank increases and losing - it decreases. Read more at");
        if (Config.ANDROID_STORE != "orvanta") text += " " + Config.WEB_URL;
        PopupManager.instance?.ShowPopup(text);
    }

    public void onLoadFailed(string error)
    {
    }

    public void onClose(Image img)
    {
        // A callback given to show replaces hiding the panel; the caller then has to close it.
        if (onCloseRanks != null) onCloseRanks();
        else Transform.Parent?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!(Config.OS is "ps4" or "xbox" or "switch")) return;
        // The ends do not wrap: from "daily", index 1, left opens "top100", and a further left
        // does nothing.
        var at = Array.IndexOf(Tabs, currentTab);
        if (InputPS4.PressedLeft())
        {
            if (at > 0) onHeaderClick(Tabs[at - 1]);
        }
        else if (InputPS4.PressedRight())
        {
            if (at >= 0 && at < Tabs.Length - 1) onHeaderClick(Tabs[at + 1]);
        }
        else if (InputPS4.PressedUp() || InputPS4.PressedDown())
        {
            var scroll = child("Content")?.GetComponent<ScrollRect>();
            if (scroll != null)
                scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition + (InputPS4.PressedUp() ? ScrollStep : -ScrollStep), 0, 1);
        }
    }
}
