using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.client;

/// <summary>The offline front end's coins card and customisation menus, which the board and the online screens show too.</summary>
public interface IShopPanels
{
    /// <summary>Dresses a "CoinsPanel" frame with the coins card; a host that shows and hides the card itself says so.</summary>
    void dressCoins(Transform panel, bool hostTogglesCard = false);
    /// <summary>Builds the pawns, boards and dice menus into their image panels.</summary>
    void buildPickMenus(GameObject pawns, GameObject boards, GameObject dice);
    /// <summary>Builds the menu of <paramref name="host"/> (by its name) the first time and gives it its handlers, leaving it hidden.</summary>
    Behaviour? prepareMenu(GameObject host, bool isAnonymous, Action? coins, Action? chosen);
    /// <summary>Opens the menu built into <paramref name="host"/>; too few coins calls <paramref name="coins"/>, a choice <paramref name="chosen"/>.</summary>
    void openMenu(GameObject host, bool isAnonymous, Action? coins, Action? chosen = null);
    /// <summary>A choice button's two lines: what it chooses, and the choice (the free first item reads as the classic one).</summary>
    void caption(Button button, string what, string choice, string standard);
}

/// <summary>The coins card's behaviour, as the screens that host the card open it.</summary>
public interface ICoinsMenu
{
    void show();
}

/// <summary>The online front end's cast panel (the code a second screen joins with), which the board's menu opens.</summary>
public interface ICastPanels
{
    /// <summary>The panel "CastPanel" under <paramref name="root"/>, its card "YellowPanel" carrying an <see cref="ICastPanel"/>.</summary>
    GameObject build(Transform root);
}

public interface ICastPanel
{
    void onShow();
}

/// <summary>
/// What the online and offline front ends build for the subsystems below them, which never name the front ends:
/// the desktop program installs them at start-up, as it registers the scenes, and a test installs what it uses.
/// Until then a screen keeps its bare frame and opens nothing there.
/// </summary>
public static class FrontEnds
{
    /// <summary>The text shown when the second screen cannot be reached.</summary>
    public const string CAST_CONNECTION_FAILED_TEXT = "Connection failed. Please try again";

    public static IShopPanels? shop;
    public static ICastPanels? cast;

    [SingletonReset]
    internal static void resetForTest()
    {
        shop = null;
        cast = null;
    }
}
