using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.offline;

/// <summary>Gallery entries of the customisation menus, with some items owned and the rest locked.</summary>
public static class CustomGallery
{
    public static void Register()
    {
        Gallery.Add("BoardMenu", root => show(root, "BoardsImagePanel", "GorvaneBoard", "europe"));
        Gallery.Add("BoardMenuNames", root => ((BoardsMenuMono)show(root, "BoardsImagePanel", "europe")!).setTab("Tab2"));
        Gallery.Add("PawnsMenu", root => show(root, "PawnsImagePanel", "pisa", "ball"));
        Gallery.Add("DicesMenu", root => show(root, "DicesImagePanel", "DiceRed"));
        Gallery.Add("HousesMenu", root => show(root, "HousesImagePanel"));
    }

    private static CustomMenuMono? show(Transform root, string host, params string[] owned)
    {
        // The gallery shows the coin economy's locks and prices, which the desktop edition hides.
        if (!Config.ENABLE_IAP) Config.useEdition(Config.currentEdition with { ENABLE_IAP = true });
        var model = ModelLocator.getInstance();
        foreach (var id in owned) model.saveIntGameData(id, 1);
        var go = GameUi.Node(root, host);
        go.RectTransform!.Stretch();
        return CustomMenus.open(go, isAnonymous: false);
    }
}
