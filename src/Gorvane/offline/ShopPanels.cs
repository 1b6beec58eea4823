/*
 * Implements IShopPanels by passing each call on to the static panel and menu builders, so callers
 * need only the interface. It keeps no state of its own.
 */
using Gorvane.client;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>The coins card and the customisation menus as the board and the online screens build and open them.</summary>
public sealed class ShopPanels : IShopPanels
{
    public void dressCoins(Transform panel, bool hostTogglesCard = false) => CoinsPanel.dress(panel, hostTogglesCard);

    /// <summary>
    /// All three parameters are plain GameObjects, so the compiler will not catch swapped
    /// arguments: the order is pawns, boards, dice.
    /// </summary>
    public void buildPickMenus(GameObject pawns, GameObject boards, GameObject dice)
    {
        PawnsMenuMono.build(pawns);
        BoardsMenuMono.build(boards);
        DicesMenuMono.build(dice);
    }

    /// <summary>
    /// Unlike openMenu, hands back the menu's behaviour, which may be null.
    /// </summary>
    public Behaviour? prepareMenu(GameObject host, bool isAnonymous, Action? coins, Action? chosen) => CustomMenus.prepare(host, isAnonymous, coins, chosen);

    public void openMenu(GameObject host, bool isAnonymous, Action? coins, Action? chosen = null) => CustomMenus.open(host, isAnonymous, coins, chosen);

    public void caption(Button button, string what, string choice, string standard) => CustomMenus.caption(button, what, choice, standard);
}
