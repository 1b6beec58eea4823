using Gorvane.client;
using Gorvane.offline;

namespace Gorvane.Tests;

/// <summary>
/// What the desktop program installs at start-up for the subsystems below the front ends. A fixture whose
/// tests reach the front ends through the client or the board installs it after its reset.
/// </summary>
internal static class FrontEndFixture
{
    public static void install()
    {
        InitServices.achievements = AchievementsManager.getInstance();
        InitServices.menuPanels.Clear();
        InitServices.menuPanels.Add(root => PromoPanel.Build(root));
        FrontEnds.shop = new ShopPanels();
        FrontEnds.cast = new online.CastPanels();
    }
}
