/*
 * Drives the lobby's four item pickers by clicking scene objects and then reading the model, the
 * captions and the web requests. Each test first sets the edition or web answers it needs, then
 * has LobbyRig log in to the lobby, and only then sets a coin balance. The helpers turn an item id
 * into a full scene path, because clicks are addressed by path.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Online;

/// <summary>The lobby's pawn, house, dice and board pickers, opened and used through their buttons.</summary>
public class LobbyPickersTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Walks from the object up through its parents, so the names come out leaf first and are
    /// reversed to give a root-first path such as root/HousesImagePanel/village. The full path
    /// keeps a click on this very item when another object has the same name.
    /// </summary>
    private static string path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Taps an item of the open menu in a host with the pointer.</summary>
    private void tapItem(string host, string id)
    {
        // The search is limited to the open host, and it also finds items that are inactive.
        var item = Utils.FindInactiveGameObject(GameObject.Find(host), id);
        Assert.NotNull(item);
        rig.online.click(path(item!));
    }

    private static string caption(string button) => GameObject.FindIncludingInactive(button)!.GetComponentInChildren<Text>(true)!.Value;

    /// <summary>
    /// An empty preference key means the test skips the stored-preference check for that picker, as
    /// for the board, where only the model's gameType is compared.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Pickers => new()
    {
        // button, host, item, preference key, caption
        { "PawnButtonImage", "PawnsImagePanel", "ball", "selectedPawn", "PAWN\nball" },
        { "HouseButtonImage", "HousesImagePanel", "village", "selectedHouse", "HOUSE\nvillage" },
        { "DiceButtonImage", "DicesImagePanel", "DiceBlue", "selectedDice", "DICE\nDiceBlue" },
        { "BoardButtonImage", "BoardsImagePanel", "DeepBoard", "", "BOARD\nDeepBoard" },
    };

    [Theory, MemberData(nameof(Pickers))]
    public void Each_picker_opens_from_its_lobby_button_and_the_chosen_item_is_stored_and_shown(
        string button, string host, string item, string key, string shown)
    {
        rig.lobby();
        Assert.Null(GameObject.Find(host));
        Assert.Contains("Classic", caption(button));
        rig.online.click(button);
        Assert.NotNull(GameObject.Find(host));
        Assert.False(GameObject.Find(host)!.GetComponentInChildren<CustomMenuMono>()!.isAnonymousUser);
        tapItem(host, item);
        // Each host writes its choice to a different model property; the default arm serves the
        // boards panel.
        var stored = host switch
        {
            "PawnsImagePanel" => rig.model.selectedPawn,
            "HousesImagePanel" => rig.model.housesType,
            "DicesImagePanel" => rig.model.selectedDice,
            _ => rig.model.gameType,
        };
        Assert.Equal(item, stored);
        if (key != "") Assert.Contains(item, rig.model.GetString(key, ""));
        Assert.Equal(shown, caption(button));
    }

    [Fact]
    public void A_player_with_the_coins_buys_the_village_houses_from_the_lobby()
    {
        rig.online.edition(Edition.Desktop with { ENABLE_IAP = true });
        // Answers the purchase with the new balance, 11.
        rig.online.web.Route(Config.RELOAD_COINS_URL, 200, "11");
        rig.lobby();
        rig.model.numCoins = 50;
        rig.online.click("HouseButtonImage");
        tapItem("HousesImagePanel", "village");
        var presenter = rig.online.init.presenter;
        Assert.Equal(CustomMenuMono.SURE, presenter.last);
        // The purchase waits on the confirmation popup; the charge is sent once its first button,
        // index 0, is answered.
        presenter.answer(0);
        Assert.True(rig.online.answered(() => rig.model.housesType == "village"));
        var form = rig.online.last(Config.RELOAD_COINS_URL).Form;
        // The village costs 39, so 50 - 39 = 11, the same figure the route returns.
        Assert.Equal(("51", "39"), (form["userID"], form["charge"]));
        Assert.Equal((11, 1), (rig.model.numCoins, rig.model.GetInt("village", 0)));
        rig.settle();
        Assert.Equal("11", caption("CoinsButton"));
    }

    [Fact]
    public void Too_few_coins_opens_the_lobby_coins_panel_and_a_guest_is_told_to_register()
    {
        rig.online.edition(Edition.Desktop with { ENABLE_IAP = true });
        rig.lobby();
        // 10 coins are below the price of 39, so the pick opens the coins panel in place of the
        // houses panel and the default house stays selected.
        rig.model.numCoins = 10;
        rig.online.click("HouseButtonImage");
        tapItem("HousesImagePanel", "village");
        Assert.NotNull(GameObject.Find("CoinsPanel/YellowPanel"));
        Assert.Null(GameObject.Find("HousesImagePanel"));
        Assert.Equal("hdefault", rig.model.housesType);

        // The nickname changes while the lobby is running, so the guest check has to read it at
        // the click and not when the scene opened.
        rig.model.selfPlayerInfo.nickname = "Guest12";
        rig.script<LoggedLobbyScene>().onPawnClick();
        Assert.Equal(LoggedLobbyScene.GUEST_POPUP, OnlineRig.popupText);
        Assert.Null(GameObject.Find("PawnsImagePanel"));
    }
}
