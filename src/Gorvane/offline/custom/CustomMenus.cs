using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.offline;

/// <summary>Opens the customisation menu that belongs in a host object, building it the first time.</summary>
public static class CustomMenus
{
    /// <summary>
    /// Shows the menu of <paramref name="host"/> ("PawnsImagePanel", "BoardsImagePanel", "DicesImagePanel",
    /// "HousesImagePanel"). Offline screens pass <c>Config.ENABLE_IAP</c> as <paramref name="isAnonymous"/>
    /// and no coins handler; the lobby and room creation pass false and their handler.
    /// </summary>
    public static CustomMenuMono? open(GameObject host, bool isAnonymous, Action? coins = null, Action? chosen = null, int pawnPicks = 1)
    {
        var menu = prepare(host, isAnonymous, coins, chosen, pawnPicks);
        if (menu == null) return null;
        host.SetActive(true);
        switch (menu)
        {
            case BoardsMenuMono b: b.show(); break;
            case HousesMenuMono h: h.show(); break;
            case PawnsMenuMono p: p.setSelectionsAllowed(Math.Max(1, pawnPicks)); break;
        }
        return menu;
    }

    /// <summary>Builds the menu of <paramref name="host"/> the first time and gives it its handlers, leaving it hidden.</summary>
    public static CustomMenuMono? prepare(GameObject host, bool isAnonymous, Action? coins = null, Action? chosen = null, int pawnPicks = 1)
    {
        var menu = host.GetComponentInChildren<CustomMenuMono>(true) ?? build(host, pawnPicks);
        if (menu == null) return null;
        menu.isAnonymousUser = isAnonymous;
        menu.coinsMenuCallback = coins;
        menu.chosen = chosen;
        return menu;
    }

    /// <summary>A choice button's two lines: what it chooses, and the choice (the free first item reads as the classic one).</summary>
    public static void caption(Button button, string what, string choice, string standard)
    {
        var text = button.GetComponentInChildren<Text>();
        if (text == null) return;
        var shown = choice == "" || choice == standard ? Texts.inst.get("Classic") : choice;
        text.Value = what + "\n" + shown;
        text.Rect.Stretch(5);
    }

    private static CustomMenuMono? build(GameObject host, int pawnPicks) => host.Name switch
    {
        "PawnsImagePanel" => PawnsMenuMono.build(host, Math.Max(1, pawnPicks)),
        "BoardsImagePanel" => BoardsMenuMono.build(host),
        "DicesImagePanel" => DicesMenuMono.build(host),
        "HousesImagePanel" => HousesMenuMono.build(host),
        _ => null,
    };
}
