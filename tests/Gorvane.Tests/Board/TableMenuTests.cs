/*
 * Checks the table's menus and panels: the options menu with its view, music and effects buttons,
 * the rules panel, the extras panel and the property list, together with the camera framing and
 * the pause handling behind them. Tests drive a TableRig by real clicks or by calling the screen's
 * handlers, then read the texts, active flags and stored settings. Frames are stepped between a
 * change and a click or pointer move so that the screen is up to date. Pause and edition are
 * global state, so the tests that touch them restore them before they end.
 */
using Gorvane.board;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Board;

public class TableMenuTests
{
    private const string MENU = "/Root/2DCanvas/OptionsMenu/";

    /// <summary>
    /// The cycle runs 3d, main, free, 2d and back to 3d. An unknown mode leads to main, so a bad
    /// value cannot leave the button stuck.
    /// </summary>
    [Theory]
    [InlineData("3d", "main", "B", "Main Camera")]
    [InlineData("main", "free", "C", "Free Camera")]
    [InlineData("free", "2d", "D", "2D Camera")]
    [InlineData("2d", "3d", "A", "3D Camera")]
    [InlineData("nonsense", "main", "B", "Main Camera")]
    public void The_view_button_cycles_the_views_and_remembers_the_choice(string from, string to, string label, string status)
    {
        using var r = new TableRig();
        r.s.viewMode = from;
        r.s.onOptions();
        r.h.frames();
        r.h.click(MENU + "ViewButton");

        Assert.Equal(to, r.s.viewMode);
        Assert.Equal(label, TableRig.text(MENU + "ViewButton/Text"));
        Assert.Equal(to, r.h.stored(GorvaneScene.SAVED_VIEW));
        Assert.Equal(status, TableRig.text("StatusImage/Text"));
        Assert.False(r.s.optionsMenu!.ActiveSelf);
    }

    [Fact]
    public void A_view_click_during_the_intro_flight_changes_nothing()
    {
        using var r = new TableRig();
        var intro = Utils.FindInactiveGameObject(r.s.root!, "IntroCameraPath")!;
        // A running tween on the camera path object is what marks the flight. No frames are
        // stepped afterwards, so it is still under way when the view is clicked.
        Tweens.Value(intro, 0, 1, _ => { }, new TweenOptions { Time = 5 });
        r.s.viewMode = "main";
        r.s.onViewClick();
        Assert.Equal("main", r.s.viewMode);
        Assert.False(r.h.isStored(GorvaneScene.SAVED_VIEW));
    }

    [Fact]
    public void The_camera_balloon_keeps_the_menu_open_until_its_button_closes_it()
    {
        using var r = new TableRig();
        var events = r.s.root!.Engine.EventSystem;
        // The routine opens the options menu along with the balloon, which is why the test never
        // opens the menu itself.
        r.s.StartRoutine(r.s.menus.cameraBalloonTooltipCoroutine(5));
        Assert.True(r.h.stepUntil(() => r.s.camerasBalloon!.ActiveSelf));
        Assert.True(r.s.optionsMenu!.ActiveSelf);
        Assert.Equal(MenusTopic.CAMERA_TOOLTIP, TableRig.text("/Root/2DCanvas/CameraBaloon/Text"));

        var view = TableRig.find(MENU + "ViewButton");
        // The selection shows whether a close really happened: a refused close leaves it on the
        // button, a completed one clears it.
        events.SetSelected(view);
        r.s.closeOptionsMenu();
        Assert.True(r.s.optionsMenu.ActiveSelf);
        Assert.Same(view, events.Selected);

        r.h.frames();
        r.h.click("/Root/2DCanvas/CameraBaloon/OKButton");
        Assert.False(r.s.camerasBalloon!.ActiveSelf);
        r.s.closeOptionsMenu();
        Assert.False(r.s.optionsMenu.ActiveSelf);
        Assert.Null(events.Selected);
    }

    [Fact]
    public void A_program_sent_to_the_background_silences_the_table_until_it_comes_back()
    {
        using var r = new TableRig();
        try
        {
            Application.SetPaused(true);
            Assert.False(r.s.activated);
            Assert.True(SoundUtils.instance.isDeactivated);
            Assert.Contains("[INFO] GAME PAUSED", Utils.traceTexts);

            Application.SetPaused(false);
            Assert.True(r.s.activated);
            Assert.False(SoundUtils.instance.isDeactivated);
        }
        finally { Application.SetPaused(false); }
    }

    /// <summary>
    /// The two numbers are the fields of view at 1280x720 and at 1024x768. The main view widens
    /// from 17.4 to 22 and the 2d view to 19.2, while the 3d view keeps 60 in both shapes.
    /// </summary>
    [Theory]
    [InlineData("main", 17.4f, 22f)]
    [InlineData("2d", 17.4f, 19.2f)]
    [InlineData("3d", 60f, 60f)]
    public void A_window_reshaped_during_a_game_gets_the_framing_of_its_new_shape(string view, float wide, float square)
    {
        using var r = new TableRig();
        r.h.host.Resize(1280, 720);
        r.s.viewMode = view;
        // The view is applied by hand only once; after each resize the frames alone must bring the
        // new framing.
        r.s.setCameraView();
        r.h.frames(2);
        var cam = r.s.boardView!.cameraAll.GetComponent<Gorvane.Platform.Render.Camera>()!;
        Assert.Equal(wide, cam.FieldOfView, 2);

        Assert.Equal(view == "2d", r.s.buttonsCanvas2D!.ActiveSelf);

        r.h.host.Resize(1024, 768);
        r.h.frames(2);
        Assert.Equal(square, cam.FieldOfView, 2);
        Assert.Equal(view, r.s.viewMode);
        // On a 4:3 screen the buttons stand in the row under the board, never in the column over it.
        Assert.Equal((true, false), (r.s.buttonsCanvas3D!.ActiveSelf, r.s.buttonsCanvas2D!.ActiveSelf));
        // Returning to the wide shape proves that the framing follows the window both ways and
        // does not keep the values of the narrower one.
        r.h.host.Resize(1280, 720);
        r.h.frames(2);
        Assert.Equal(wide, cam.FieldOfView, 2);
        Assert.Equal(view == "2d", r.s.buttonsCanvas2D!.ActiveSelf);
    }

    /// <summary>
    /// Finds the icon even when it is inactive, so its colour can be read whatever the menu shows.
    /// </summary>
    private static Image option(string name) => TableRig.find("InfoMenu/" + name).GetComponent<Image>()!;

    [Fact]
    public void The_table_options_show_the_rules_the_table_has_and_explain_them_under_the_pointer()
    {
        using var r = new TableRig();
        r.s.auctionMode = true;
        r.s.capitalWin = 3000;
        // Zero means the table has no rental goal, so its icon is dimmed to an alpha of 100/255,
        // about 0.39, and its amount is hidden.
        r.s.rentalWin = 0;
        r.s.gameStarted = true;
        r.s.onInfo();
        Assert.True(r.s.infoMenu!.ActiveSelf);

        Assert.Equal(1f, option("auctionMode").Color.A);
        Assert.Equal(100 / 255f, option("jailRent").Color.A, 3);
        Assert.Equal(100 / 255f, option("rentalWin").Color.A, 3);
        Assert.False(TableRig.shown("InfoMenu/rentalWin/Text"));
        Assert.Equal(1f, option("capitalWin").Color.A);
        Assert.Equal(Config.DOLLAR + "3000", TableRig.text("InfoMenu/capitalWin/Text"));

        r.h.frames();
        r.h.host.MovePointer(r.h.host.CenterOf("/Root/2DCanvas/InfoMenu/jailRent"));
        r.h.frames();
        Assert.Equal("Collect rent in jail", TableRig.text("InfoMenu/Subtext"));
        // Moving the pointer off the icon must clear the explanation, not leave the last one
        // standing.
        r.h.host.MovePointer(new System.Numerics.Vector2(640, 700));
        r.h.frames();
        Assert.Equal("", TableRig.text("InfoMenu/Subtext"));

        // The same handler opens and closes the panel, so a second call hides it.
        r.s.onInfo();
        Assert.False(r.s.infoMenu.ActiveSelf);
    }

    [Fact]
    public void Two_presses_of_the_music_button_restore_the_music_and_the_effects_switch_is_not_stored()
    {
        using var r = new TableRig();
        SoundUtils.instance.playMusic(SoundUtils.MUSIC);
        r.s.onOptions();
        r.s.onMusicClick();
        // Each read passes the opposite of the expected value as its default, so a key that was
        // never written fails the check.
        Assert.Equal(1, r.h.model.GetInt(SoundUtils.DISABLED_MUSIC_KEY, 0));
        Assert.Equal("MUSIC OFF", TableRig.text(MENU + "MusicToggleButton/Text"));
        r.s.onMusicClick();
        Assert.Equal(0, r.h.model.GetInt(SoundUtils.DISABLED_MUSIC_KEY, 1));
        Assert.Equal("MUSIC ON", TableRig.text(MENU + "MusicToggleButton/Text"));

        r.s.onFXClick();
        Assert.True(SoundUtils.instance.isMute);
        // The effects switch lives only in SoundUtils, unlike the music switch, whose state is
        // written to the settings.
        Assert.False(r.h.isStored("isMute"));
        r.s.onFXClick();
        Assert.False(SoundUtils.instance.isMute);
    }

    /// <summary>
    /// An offline game offers saving; an online one offers extras, casting and chat instead. The
    /// cast button is judged by whether it can be pressed, not by whether it is shown.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, true)]
    public void The_options_menu_offers_what_the_mode_allows(bool online, bool save, bool extras, bool cast)
    {
        using var r = new TableRig(online: online);
        r.s.onOptions();
        Assert.Equal(save, TableRig.shown(MENU + "SaveButton"));
        Assert.Equal(extras, TableRig.shown(MENU + "ExtrasButton"));
        Assert.Equal(cast, TableRig.find(MENU + "CastButton").GetComponent<Button>()!.Interactable);
        Assert.Equal(online, TableRig.shown("/Root/2DCanvas/ChatButton"));
        Assert.Equal(online, TableRig.shown("/Root/2DCanvas/Chat"));
    }

    /// <summary>
    /// Only a guest name outside apple is held back, and the coins panel obeys the same rule when
    /// it is opened directly.
    /// </summary>
    [Theory]
    [InlineData("android", "Guest77", false)]
    [InlineData("apple", "Guest77", true)]
    [InlineData("android", "Rook", true)]
    public void A_guest_gets_the_extras_panel_only_on_apple(string os, string nickname, bool opens)
    {
        using var r = new TableRig(online: true);
        using var _ = Config.useEdition(Config.currentEdition with { OS = os });
        r.h.model.selfPlayerInfo.nickname = nickname;
        r.s.onExtrasClick();
        Assert.Equal(opens, r.s.extrasPanel!.ActiveSelf);
        r.s.showCoinsPanel();
        Assert.Equal(opens, TableRig.shown("CoinsPanel/YellowPanel"));
    }
}

/// <summary>
/// Covers the card list that opens from a player's panel or avatar. It is for viewing only, and its
/// title names the player who was tapped.
/// </summary>
public class PropertyListTests
{
    [Fact]
    public void A_panel_tap_lists_the_player_s_cards_read_only_and_a_player_without_cards_opens_nothing()
    {
        using var r = new TableRig();
        // A mortgaged card is included to show that the list still holds both entries.
        r.s.propertyCards[0].isMortaged = true;
        var panelA = TableRig.find("PlayersCanvas/PlayerA").GetComponent<Gorvane.Platform.Ui.Image>()!;
        r.s.onPlayerPanelClick(panelA);

        Assert.True(r.s.inventoryPanel!.ActiveSelf);
        Assert.Equal("Ana", TableRig.text("InventoryPanel/Card/TitleText"));
        var items = TableRig.find("InventoryPanel/Card/List/ContentImage").Transform.Children;
        Assert.Equal(2, items.Count);
        // Read-only means that the entries carry no PropertyMono and show no selection mark; an
        // entry without a mark object passes as well.
        Assert.All(items, i => Assert.Null(i.GameObject.GetComponent<Gorvane.screen.PropertyMono>()));
        Assert.All(items, i => Assert.False(i.Find("SelectedImage")?.GameObject.ActiveSelf ?? false));

        // The panel is hidden first, so the last assertion can tell that the second tap did not
        // open it.
        r.s.inventoryPanel.SetActive(false);
        // The seat gets an id that owns no cards, which makes its list empty.
        r.s.players[3].playerID = -9;
        r.s.onPlayerPanelClick(TableRig.find("PlayersCanvas/PlayerD").GetComponent<Gorvane.Platform.Ui.Image>()!);
        Assert.False(r.s.inventoryPanel.ActiveSelf);
    }

    /// <summary>
    /// The rig is offline by default, so the avatar tap must take the same path as a panel tap and
    /// leave the player's options closed.
    /// </summary>
    [Fact]
    public void Outside_online_games_an_avatar_tap_lists_cards_instead_of_the_options()
    {
        using var r = new TableRig();
        r.s.onPlayerOptionsClick(TableRig.find("PlayersCanvas/PlayerB/AvatarBGImage").GetComponent<Gorvane.Platform.Ui.Image>()!);
        Assert.False(TableRig.shown("PlayersCanvas/PlayerB/Options"));
        Assert.True(r.s.inventoryPanel!.ActiveSelf);
        Assert.Equal("Robot 1", TableRig.text("InventoryPanel/Card/TitleText"));
    }
}
