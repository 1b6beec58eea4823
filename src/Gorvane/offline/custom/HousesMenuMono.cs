/*
 * Fills one horizontal list from the model's house prices and turns a tap into a choice, a
 * message, the coins menu or a confirmed charge. The item to buy waits in _selectedHouse while the
 * base class charges, and selectHouse then saves the choice, marks it owned and repaints the list.
 * Controller focus is kept apart from the choice, and moving it changes only the outline and the
 * scroll position.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>The house menu: like the board tab, a locked style is bought after "Are you sure ?"; the charge names no product.</summary>
public class HousesMenuMono : CustomMenuMono
{
    public const string HOUSE_MESSAGE = "To purchase this house, please go back to PLAY ONLINE menu";

    public ScrollRect? list;
    public Transform? housesHolder;
    public string _selectedHouse = "";
    public string focusedHouse = "hdefault";
    public float scroll;

    private Dictionary<string, int> prices => _model.housePrices;

    public void show() => invalidateHouses();

    public void invalidateHouses()
    {
        if (housesHolder == null) return;
        waitingResponse = false;
        CustomPanel.clear(housesHolder);
        foreach (var (id, _) in prices)
            CustomPanel.entry(housesHolder, id, t(id == "hdefault" ? "Classic" : id), g => ItemArt.house(g, id), onHouseItemClick);
        // New entries carry both the tick and the lock with an empty price, so they need this pass
        // before they show their real state.
        refresh();
        CustomPanel.arrange(list!, housesHolder);
        scrollToIndex(prices.Keys.ToList().IndexOf(_model.housesType));
    }

    public void scrollToIndex(int i)
    {
        // Index 0 or -1 gives 0, and the last entry is clamped to 1: index 4 of 5 works out as
        // 0.015 + 1 = 1.015.
        scroll = scrollValue(i, prices.Count);
        if (list != null) list.HorizontalNormalizedPosition = scroll;
    }

    private void refresh()
    {
        if (housesHolder == null) return;
        foreach (var (id, price) in prices)
            if (housesHolder.Find(id) is { } item)
                CustomPanel.mark(item.GameObject, id == _model.housesType, id != _model.housesType && isLocked(id, "hdefault") && Config.ENABLE_IAP, price);
    }

    public void onHouseItemClick(string id)
    {
        var free = !Config.ENABLE_IAP || isOwned(id, "hdefault");
        if (waitingResponse) return;
        var price = Config.ENABLE_IAP && prices.TryGetValue(id, out var p) ? p : 0;
        if (free) selectHouse(id);
        else if (isAnonymousUser) purchaseMessage(HOUSE_MESSAGE, log: true);
        else if (_model.numCoins < price) coinsRoute(log: true);
        else
        {
            _selectedHouse = id;
            presenter.ShowPopup(t(SURE), t("Yes"), t("No"), b => { if (b == 0) charge(price); });
        }
    }

    public void charge(int price)
    {
        Utils.trace("[INFO] charging coins: " + price);
        // With no product id sent, only _selectedHouse says what was bought; taps during the wait
        // return before changing it. A failure shows the fixed message without the answer's text.
        charge(price, null, () => { if (_selectedHouse != "") selectHouse(_selectedHouse); }, withErrorText: false);
    }

    public void selectHouse(string id)
    {
        _model.housesType = id;
        _model.saveGameData("selectedHouse", id);
        markOwned(id);
        refresh();
        chosen?.Invoke();
    }

    public void focusMove(bool isRight)
    {
        focusedHouse = focusStep(prices.Keys.ToList(), focusedHouse, isRight);
        if (housesHolder != null) CustomPanel.focus(housesHolder, focusedHouse);
        scrollToIndex(prices.Keys.ToList().IndexOf(focusedHouse));
    }

    public void selectFocusedBoard() => selectHouse(focusedHouse);

    /// <summary>Builds the menu inside <paramref name="host"/> ("HousesImagePanel").</summary>
    public static HousesMenuMono build(GameObject host)
    {
        var parts = CustomPanel.dialog(host, "HousesMenu");
        var menu = parts.Card.GameObject.AddComponent<HousesMenuMono>();
        menu.container = host;
        (menu.list, menu.housesHolder) = CustomPanel.list(parts.Card.Transform, "Content");
        parts.Close?.OnClick.AddListener(menu.onClose);
        // Comes last because the rebuild returns early without housesHolder, and arrange needs the
        // list.
        menu.show();
        return menu;
    }
}
