/*
 * Checks the panel that shows a code for watching a table on a TV, and what happens when a watch
 * fails. The code is tested on its own through codeFor, then through the table's options menu, and
 * last from the watching side with a connection that is refused or lost. The panel tests share the
 * object paths and openFromMenu, which runs frames after each step so that the menu and the panel
 * are up before they are used.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.Tests.Board;

namespace Gorvane.Tests.Online;

public class CastPanelTests
{
    private const string MENU = "/Root/2DCanvas/OptionsMenu/";
    private const string CARD = "/Root/TableCanvas/CastPanel/YellowPanel/";

    /// <summary>
    /// The code joins two texts and adds nothing up: place 1 and room 815 give "1815", and place 9
    /// with room 0 gives "90". A game type that isn't in the list, the empty one included, gives
    /// "ERROR" whatever the room.
    /// </summary>
    public static TheoryData<string, int, string> Codes => new()
    {
        // game type, room id -> code
        { "regular", 815, "1815" },
        { "DeepBoard", 4711, "24711" },
        { "CrossBoard", 0, "90" },
        { "NoSuchBoard", 815, "ERROR" },
        { "", 815, "ERROR" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_code_is_the_game_types_place_then_the_room(string gameType, int room, string code)
        => Assert.Equal(code, CastPanelMono.codeFor(gameType, room, ModelLocator.getInstance().gameTypes));

    private static void openFromMenu(TableRig r)
    {
        r.s.onOptions();
        r.h.frames();
        r.h.click(MENU + "CastButton");
        r.h.frames();
    }

    private static string shownCode => TableRig.text(CARD + "CodeText/Text");

    [Fact]
    public void The_options_menu_opens_the_panel_with_the_rooms_code_and_a_reopen_shows_the_new_room()
    {
        using var r = new TableRig(online: true);
        r.h.model.gameType = "regular";
        r.h.model.roomID = 815;
        openFromMenu(r);
        Assert.True(r.s.castPanel!.ActiveSelf);
        Assert.False(r.s.optionsMenu!.ActiveSelf);
        Assert.Equal("1815", shownCode);
        Assert.Equal("WATCH ON TV", TableRig.text(CARD + "TitleText"));
        Assert.EndsWith("enter the following code:", TableRig.text(CARD + "Step3Text"));

        r.h.click(CARD + "CloseImage");
        Assert.False(r.s.castPanel.ActiveSelf);
        // The room changes while the panel is closed, so the code must be worked out at each
        // opening: place 8 and room 902 give "8902".
        r.h.model.gameType = "SpilledBoard";
        r.h.model.roomID = 902;
        openFromMenu(r);
        Assert.Equal("8902", shownCode);
    }

    [Fact]
    public void The_close_picture_does_nothing_while_closing_is_disabled_and_download_opens_the_store_page()
    {
        using var r = new TableRig(online: true);
        var opened = new List<string>();
        // The opener and the store address are static settings, so both are put back in the
        // finally block even when an assertion fails.
        OnlineServices.openUrl = opened.Add;
        AppSettings.SetOverride("STEAM_STORE_URL", "http://127.0.0.1/store/page");
        try
        {
            openFromMenu(r);
            // CARD ends in a slash because it is a prefix for child paths; the slash is trimmed to
            // find the panel object itself.
            var panel = TableRig.find(CARD.TrimEnd('/')).GetComponent<CastPanelMono>()!;

            // The flag holds back only the close picture: the download button still works
            // meanwhile, and the same click closes the panel once the flag is cleared.
            panel.closeDisabled = true;
            r.h.click(CARD + "CloseImage");
            Assert.True(r.s.castPanel!.ActiveSelf);
            r.h.click(CARD + "DownloadButton");
            Assert.Equal(new[] { "http://127.0.0.1/store/page" }, opened);

            panel.closeDisabled = false;
            r.h.click(CARD + "CloseImage");
            Assert.False(r.s.castPanel.ActiveSelf);
        }
        finally
        {
            AppSettings.SetOverride("STEAM_STORE_URL", null);
            OnlineServices.resetForTest();
        }
    }

    [Theory]
    [InlineData(false, "Invalid code or the game room does not exist")]
    [InlineData(true, CastScene.CONNECTION_FAILED_TEXT)]
    public void A_refused_or_lost_watch_closes_the_watch_connection_and_its_popup_returns_to_the_first_scene(bool lost, string text)
    {
        using var h = new BoardHarness();
        var watch = h.watch(55);
        h.load(BoardHarness.online(0, watch: true));
        // Both ways of failing are set up after the scene has loaded, and the frames that follow
        // let it notice them. The popup's text tells the two apart.
        if (lost) watch.Disconnect(true, true);
        else Gorvane.board.GorvaneScene.pendingWatchResult = 17;
        h.frames(3);
        Assert.Equal(text, Assert.Single(h.shown.popups).text);
        h.shown.answer(0);
        // Answering the popup must clear the model's reference, close the connection and remove
        // its "game" handlers before the first scene takes over.
        Assert.Null(h.model.watchConnection);
        Assert.False(watch.isConnected);
        Assert.Equal(0, watch.HandlerCount("game"));
        Assert.Equal("InitScene", h.sceneRequested()!.Value.name);
    }
}
