/*
 * Fills two horizontal lists from the model's price catalogues, each entry being a child object
 * named by its item id, and sends the taps of both lists through one decision in tap. That
 * decision ends in a direct choice, a message, the coins menu or a confirmed charge. A paid charge
 * comes back through selectBoard or selectName, which write the model, record ownership and
 * repaint the marks. The waitingResponse flag of the base class blocks taps while a charge is
 * open. Controller focus is tracked per tab, apart from the choice, and moving it changes only the
 * outline and the scroll position.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>
/// The board menu: board skins on the first tab, street-name sets on the second. Choosing records the
/// item as owned; a locked item is bought after "Are you sure ?" through the coin charge.
/// </summary>
public class BoardsMenuMono : CustomMenuMono
{
    public const string BOARD_MESSAGE = "To purchase this board, please go back to PLAY ONLINE menu";

    /// <summary>Street-name sets by interface language, looked up in this order.</summary>
    private static readonly (string lang, string set)[] langSets =
        { ("ZH", "china"), ("ID", "indonesia"), ("HI", "india"), ("RU", "russia"), ("DE", "germany"), ("EN", "usa") };

    public ScrollRect? boardsList, namesList;
    public Transform? boardsHolder, namesHolder;
    public GameObject? tab1, tab2;
    /// <summary>
    /// The item being bought, not the current choice, which the model holds. A purchase tap fills
    /// one and empties the other, so charge can tell which kind it is.
    /// </summary>
    public string _selectedBoard = "", _selectedName = "";
    public string focusedBoard = "regular", focusedName = "world";
    /// <summary>The last position given to each list, for the views and tests.</summary>
    public float boardsScroll, namesScroll;

    public void show()
    {
        invalidateBoards();
        invalidateNames();
    }

    /// <summary>
    /// The chosen item shows no lock even when it is not owned, and with ENABLE_IAP off no item
    /// does.
    /// </summary>
    private bool lockShown(string id, string freeId, string chosen) => id != chosen && isLocked(id, freeId) && Config.ENABLE_IAP;

    public void invalidateBoards()
    {
        if (boardsHolder == null) return;
        // The charge callbacks do nothing once this is false, so an answer still on its way when
        // the list is rebuilt is ignored.
        waitingResponse = false;
        CustomPanel.clear(boardsHolder);
        foreach (var (id, _) in _model.boardPrices)
            CustomPanel.entry(boardsHolder, id, id == "regular" ? t("Classic") : t(id), g => ItemArt.board(g, id), onBoardItemClick);
        refreshBoards();
        CustomPanel.arrange(boardsList!, boardsHolder);
        // A gameType missing from the catalogue gives index -1 and position 0. Index 2 of 5
        // entries gives (2 - 1) * 0.005 + 2 / 4 = 0.505.
        boardsScroll = scrollTo(boardsList, _model.boardPrices.Keys.ToList().IndexOf(_model.gameType), _model.boardPrices.Count);
    }

    /// <summary>Puts the set of <paramref name="lang"/> second, after "world"; other languages keep the order.</summary>
    public static Dictionary<string, int> reorderNames(Dictionary<string, int> names, string lang)
    {
        // An unlisted language yields the default tuple, whose set is null, so the same dictionary
        // is returned. With RU, the order world, usa, russia becomes world, russia, usa; TryAdd
        // skips the two ids already placed.
        var set = langSets.FirstOrDefault(p => p.lang == lang).set;
        if (set == null || !names.ContainsKey(set)) return names;
        var result = new Dictionary<string, int> { ["world"] = 0, [set] = names[set] };
        foreach (var (id, price) in names) result.TryAdd(id, price);
        return result;
    }

    public void invalidateNames()
    {
        if (namesHolder == null) return;
        waitingResponse = false;
        CustomPanel.clear(namesHolder);
        // Stored back in the model so that later index lookups and focus steps follow the order of
        // the entries on screen.
        _model.namePrices = reorderNames(_model.namePrices, Texts.inst.lang);
        foreach (var (id, _) in _model.namePrices)
            CustomPanel.entry(namesHolder, id, t(id == "world" ? "Classic" : id), g => ItemArt.names(g, id), onNameItemClick);
        refreshNames();
        CustomPanel.arrange(namesList!, namesHolder);
        namesScroll = scrollTo(namesList, _model.namePrices.Keys.ToList().IndexOf(_model.nameType), _model.namePrices.Count);
    }

    private static float scrollTo(ScrollRect? list, int index, int count)
    {
        var v = scrollValue(index, count);
        if (list != null) list.HorizontalNormalizedPosition = v;
        return v;
    }

    private void refreshBoards()
    {
        if (boardsHolder == null) return;
        foreach (var (id, price) in _model.boardPrices)
            if (boardsHolder.Find(id) is { } item) CustomPanel.mark(item.GameObject, id == _model.gameType, lockShown(id, "regular", _model.gameType), price);
    }

    private void refreshNames()
    {
        if (namesHolder == null) return;
        foreach (var (id, price) in _model.namePrices)
            if (namesHolder.Find(id) is { } item) CustomPanel.mark(item.GameObject, id == _model.nameType, lockShown(id, "world", _model.nameType), price);
    }

    public void onBoardItemClick(string id) => tap(id, isBoard: true);
    public void onNameItemClick(string id) => tap(id, isBoard: false);

    private void tap(string id, bool isBoard)
    {
        var prices = isBoard ? _model.boardPrices : _model.namePrices;
        var free = !Config.ENABLE_IAP || isOwned(id, isBoard ? "regular" : "world");
        if (waitingResponse) return;
        var price = Config.ENABLE_IAP && prices.TryGetValue(id, out var p) ? p : 0;
        if (free)
        {
            // A free board is taken at once, while a free name set asks first; button 0 is Yes.
            if (isBoard) selectBoard(id);
            else presenter.ShowPopup(t(SURE), t("Yes"), t("No"), b => { if (b == 0) selectName(id); });
            return;
        }
        if (isAnonymousUser)
        {
            purchaseMessage(BOARD_MESSAGE, log: true);
            return;
        }
        // A balance equal to the price is enough: at a price of 100, 100 coins reach the question,
        // while 99 hide this menu and take the coins route.
        if (_model.numCoins < price)
        {
            coinsRoute(log: true);
            return;
        }
        _selectedBoard = isBoard ? id : "";
        _selectedName = isBoard ? "" : id;
        presenter.ShowPopup(t(SURE), t("Yes"), t("No"), b => { if (b == 0) charge(price); });
    }

    public void charge(int price)
    {
        Utils.trace("[INFO] charging coins: " + price);
        var productID = _selectedBoard != "" ? _selectedBoard : _selectedName;
        // The callback reads the selected fields when the answer arrives. They still hold the item
        // then, because tap returns before writing them while waitingResponse is set.
        charge(price, productID, () =>
        {
            if (_selectedBoard != "") selectBoard(_selectedBoard);
            else if (_selectedName != "") selectName(_selectedName);
        }, withErrorText: true);
    }

    public void selectBoard(string id)
    {
        _model.gameType = id;
        markOwned(id);
        refreshBoards();
        chosen?.Invoke();
    }

    public void selectName(string id)
    {
        _model.nameType = id;
        markOwned(id);
        _model.saveGameData("current_name_type", id);
        refreshNames();
        chosen?.Invoke();
    }

    public void setTab(string tabName)
    {
        if (tabName is not ("Tab1" or "Tab2")) return;
        tab1?.SetActive(tabName == "Tab1");
        tab2?.SetActive(tabName == "Tab2");
    }

    /// <summary>
    /// The page's active state is the only record of the current tab; without a tab1 object the
    /// boards count as showing.
    /// </summary>
    private bool onBoards => tab1 == null || tab1.ActiveSelf;

    public void focusMove(bool isRight)
    {
        try
        {
            var prices = onBoards ? _model.boardPrices : _model.namePrices;
            var ids = prices.Keys.ToList();
            // A focused id missing from the list counts as index 0. With no ids at all, Math.Clamp
            // gets a maximum of -1 and throws, which the catch below turns into a trace.
            var next = focusStep(ids, onBoards ? focusedBoard : focusedName, isRight);
            if (onBoards) focusedBoard = next;
            else focusedName = next;
            var holder = onBoards ? boardsHolder : namesHolder;
            if (holder != null) CustomPanel.focus(holder, next);
            var index = ids.IndexOf(next);
            if (onBoards) boardsScroll = scrollTo(boardsList, index, ids.Count);
            else namesScroll = scrollTo(namesList, index, ids.Count);
        }
        catch (Exception e)
        {
            Utils.trace("[ERROR] focus move: " + Utils.exceptionText(e));
        }
    }

    public void selectFocusedBoard()
    {
        if (onBoards) selectBoard(focusedBoard);
        else selectName(focusedName);
    }

    /// <summary>Builds the menu inside <paramref name="host"/> ("BoardsImagePanel").</summary>
    public static BoardsMenuMono build(GameObject host)
    {
        var parts = CustomPanel.dialog(host, "BoardMenu");
        var card = parts.Card.Transform;
        var tabs = GameUi.Node(card, "TabsIcons");
        tabs.RectTransform!.Stretch();
        var menu = parts.Card.GameObject.AddComponent<BoardsMenuMono>();
        // hide switches this object off, so the whole dialog goes and not just the card that
        // carries the component.
        menu.container = host;
        var page1 = GameUi.Node(tabs.Transform, "Tab1");
        page1.RectTransform!.Stretch();
        var page2 = GameUi.Node(tabs.Transform, "Tab2");
        page2.RectTransform!.Stretch();
        (menu.boardsList, menu.boardsHolder) = CustomPanel.list(page1.Transform, "Content", 140);
        (menu.namesList, menu.namesHolder) = CustomPanel.list(page2.Transform, "NamesContent", 140);
        menu.tab1 = page1;
        menu.tab2 = page2;
        var b1 = CustomPanel.tab(card, "BoardTab", t("BOARD"), 0);
        // The tab is 48 high, so from 76 it ends at 124, clear of the lists, which start at an
        // offset of 140.
        b1.Rect.AnchoredPosition = new System.Numerics.Vector2(24, 76);
        var b2 = CustomPanel.tab(card, "NamesTab", t("COUNTRIES / CITIES"), 1);
        b2.Rect.AnchoredPosition = new System.Numerics.Vector2(300, 76);
        b1.OnClick.AddListener(() => menu.setTab("Tab1"));
        b2.OnClick.AddListener(() => menu.setTab("Tab2"));
        parts.Close?.OnClick.AddListener(menu.onClose);
        menu.setTab("Tab1");
        // Needs the holders assigned above, as both rebuilds return at once on a null holder.
        menu.show();
        return menu;
    }
}
