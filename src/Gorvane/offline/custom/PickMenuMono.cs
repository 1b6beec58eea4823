/*
 * Shows a price table as tappable entries and turns a tap into a pick, a coin charge, or a prompt
 * when the charge can't go ahead. The shared base builds the entries and handles taps and focus,
 * while the two subclasses supply the prices, the picture, the test for a picked item and what
 * select writes to the model. Their static build methods lay out the dialog first and create the
 * entries after it. A selection updates the model, refreshes the marks and then invokes chosen.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The pawn and dice menus: the tap charges a locked item at once (no confirmation) and the item is
/// owned only once bought; the default item is "" and always free.
/// </summary>
public abstract class PickMenuMono : CustomMenuMono
{
    public ScrollRect? list;
    public Transform? holder;
    /// <summary>
    /// Id of the item being charged; the success callback reads it to mark and select the item, and
    /// a tap on the default item empties it.
    /// </summary>
    public string _chargedFor = "";
    public string focused = "";
    public float scroll;

    protected abstract Dictionary<string, int> prices { get; }
    protected abstract bool isPicked(string id);
    protected abstract void paint(GameObject picture, string catalogueID);
    public abstract void select(string id);

    /// <summary>The entry id of a catalogue id: the default item is "".</summary>
    public static string entryID(string catalogueID) => catalogueID.Contains("default") ? "" : catalogueID;

    /// <summary>
    /// Reverses entryID: "" becomes the first key of prices, so the default item has to come first
    /// in the catalogue, and an empty catalogue throws here.
    /// </summary>
    private string catalogueID(string id) => id == "" ? prices.Keys.First() : id;

    private IReadOnlyList<string> ids => prices.Keys.Select(entryID).ToList();

    /// <summary>
    /// Node name of an entry; refresh and focusMove find entries again by this name, so it must
    /// match the one used when they were built.
    /// </summary>
    private static string entryName(string id) => id == "" ? "Default" : id;

    protected void buildEntries()
    {
        if (holder == null) return;
        waitingResponse = false;
        CustomPanel.clear(holder);
        foreach (var (cid, _) in prices)
        {
            var id = entryID(cid);
            var tap = CustomPanel.entry(holder, entryName(id), id == "" ? t("Classic") : t(cid), g => paint(g, cid), _ => onGetClick(id));
            tap.itemID = id;
        }
        refresh();
        CustomPanel.arrange(list!, holder);
        scroll = 0;
        if (list != null) list.HorizontalNormalizedPosition = 0;
    }

    protected void refresh()
    {
        if (holder == null) return;
        foreach (var (cid, price) in prices)
        {
            var id = entryID(cid);
            // The locked mark needs purchases switched on, an item other than the default and a
            // true isLocked; an entry that isn't found is skipped.
            if (holder.Find(entryName(id)) is { } item)
                CustomPanel.mark(item.GameObject, isPicked(id), Config.ENABLE_IAP && id != "" && isLocked(cid, ""), price);
        }
    }

    public void onGetClick(string id)
    {
        if (waitingResponse) return;
        var cid = catalogueID(id);
        // With purchases switched off the price is 0 and everything counts as owned, so a tap goes
        // straight to select.
        var price = Config.ENABLE_IAP && prices.TryGetValue(cid, out var p) ? p : 0;
        var owned = !Config.ENABLE_IAP || id == "" || isOwned(cid, "");
        if (id == "")
        {
            select("");
            _chargedFor = "";
            return;
        }
        if (owned)
        {
            select(id);
            return;
        }
        // At a price of 500, a signed-in player with 300 coins goes to the coins route and nothing
        // is charged; with 500 the tap falls through to charge.
        if (price > 0 && _model.numCoins < price && !isAnonymousUser)
        {
            coinsRoute(log: false);
            return;
        }
        if (isAnonymousUser)
        {
            purchaseMessage(PAWN_MESSAGE, log: false);
            return;
        }
        _chargedFor = id;
        charge(price, id, () =>
        {
            // Ownership is recorded before select, because the refresh inside select reads the
            // lock state again.
            markOwned(_chargedFor);
            select(_chargedFor);
        }, withErrorText: false);
    }

    public void focusMove(bool isUp)
    {
        try
        {
            focused = focusStep(ids, focused, !isUp);
            if (holder != null) CustomPanel.focus(holder, entryName(focused));
            scroll = centreValue(ids.ToList().IndexOf(focused), ids.Count);
            // The list position runs opposite to scroll: a scroll of 0.25 is set as 0.75.
            if (Editions.isConsole && list != null) list.HorizontalNormalizedPosition = 1 - scroll;
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] focus move: " + Utils.exceptionText(e));
        }
    }

    public void selectFocusedPawn() => select(focused);

    /// <summary>
    /// Creates no entries itself, so the caller has to run buildEntries or start on the returned
    /// menu.
    /// </summary>
    protected static T build<T>(GameObject host, string name) where T : PickMenuMono, new()
    {
        var parts = CustomPanel.dialog(host, name);
        var menu = parts.Card.GameObject.AddComponent<T>();
        menu.container = host;
        (menu.list, menu.holder) = CustomPanel.list(parts.Card.Transform, "Content");
        parts.Close?.OnClick.AddListener(menu.onClose);
        return menu;
    }
}

/// <summary>The pawn menu: one pick, or several (first in, first out) in a pass-and-play set-up.</summary>
public class PawnsMenuMono : PickMenuMono
{
    public int numSelectionsAllowed = 1;

    protected override Dictionary<string, int> prices => _model.pawnsPrices;
    protected override bool isPicked(string id) => numSelectionsAllowed == 1 ? id == _model.selectedPawn : _model.selectedPawnsPNP.Contains(id);
    protected override void paint(GameObject picture, string catalogueID) => ItemArt.pawn(picture, catalogueID);

    public void start()
    {
        if (numSelectionsAllowed > 1)
        {
            _model.selectedPawn = "";
            _model.selectedPawnsPNP = new List<string>();
        }
        buildEntries();
    }

    /// <summary>A new player count keeps the picks made so far; the next new pick drops the oldest ones over it.</summary>
    public void setSelectionsAllowed(int n)
    {
        if (n == numSelectionsAllowed) return;
        var wasSingle = numSelectionsAllowed == 1;
        numSelectionsAllowed = n;
        // Going from 1 to 3 or back changes which model field holds the picks, so the menu starts
        // over; from 3 to 4 the same list goes on and only the marks change.
        if (wasSingle || n == 1) start();
        else refresh();
    }

    public override void select(string id) => selectPawn(id);

    public void selectPawn(string id)
    {
        if (numSelectionsAllowed == 1)
        {
            _model.selectedPawn = id;
            _model.saveGameData("selectedPawn", id);
        }
        else
        {
            var picks = _model.selectedPawnsPNP;
            if (picks.Remove(id)) { }
            else
            {
                // The oldest pick sits at the front: with a limit of 2 and picks A, B, tapping C
                // gives A, B, C and then drops A.
                picks.Add(id);
                while (picks.Count > numSelectionsAllowed) picks.RemoveAt(0);
            }
        }
        refresh();
        chosen?.Invoke();
    }

    public static PawnsMenuMono build(GameObject host, int picks = 1)
    {
        var menu = build<PawnsMenuMono>(host, "PawnsMenu");
        // The limit is set before start, which reads it to decide whether to clear the picks.
        menu.numSelectionsAllowed = picks;
        menu.start();
        return menu;
    }
}

/// <summary>The dice menu; its hiding hides the whole container.</summary>
public class DicesMenuMono : PickMenuMono
{
    protected override Dictionary<string, int> prices => _model.dicesPrices;
    protected override bool isPicked(string id) => id == _model.selectedDice;
    protected override void paint(GameObject picture, string catalogueID) => ItemArt.die(picture, catalogueID);

    public override void select(string id) => selectDice(id);

    public void selectDice(string id)
    {
        _model.selectedDice = id;
        _model.saveGameData("selectedDice", id);
        refresh();
        chosen?.Invoke();
    }

    public static DicesMenuMono build(GameObject host)
    {
        var menu = build<DicesMenuMono>(host, "DicesMenu");
        menu.buildEntries();
        return menu;
    }
}
