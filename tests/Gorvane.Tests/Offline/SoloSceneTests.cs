/*
 * Plays through the solo set-up scene: a test opens it, moves its controls, starts or resumes a
 * game, and checks the parameters passed to the board and the values left in the store. Stored
 * settings and saved games must be written before the scene is opened, because it reads them then.
 * Board parameters are compared as text, in places with their order. The helpers at the end supply
 * damaged saved games, a press of Escape and a short way to the players slider.
 */
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;

namespace Gorvane.Tests.Offline;

public sealed class SoloSceneTests : IDisposable
{
    private readonly OfflineRig rig = new();

    public void Dispose() => rig.Dispose();

    private SoloScene open() => rig.load<SoloScene>(SoloScene.SCENE_NAME);

    /// <summary>
    /// The pairs are compared as a sequence, so their order counts too. The three players include
    /// the user, which leaves two robots and the levels 1|1.
    /// </summary>
    private static readonly (string, string)[] defaults =
    {
        ("isSinglePlayer", "true"), ("startMoney", "2000"), ("numPlayers", "3"), ("isRobots", "true"), ("robotLevels", "1|1"),
        ("rentInJail", "false"), ("parkingPays", "true"), ("fastMode", "false"), ("speedDice", "false"), ("preboughtLands", "false"),
        ("auctionMode", "false"), ("strategyCards", "false"), ("capitalWin", "0"), ("rentalWin", "0"), ("playerName", "Player"),
        ("isTeams", "false"),
    };

    [Fact]
    public void A_first_visit_starts_three_players_against_medium_robots_with_every_option_off()
    {
        var solo = open();
        Assert.False(solo.panel.resumeBtn.Interactable);
        Assert.Equal("Medium", solo.panel.robots.value.Value);
        Assert.Equal(Config.DOLLAR + " 2000", solo.panel.money.value.Value);

        rig.host.Click("StartButton");
        rig.settle();

        // Assert.Single also fails if the one click loaded the board twice.
        Assert.Equal(defaults, Assert.Single(OfflineRig.boardLoads).Select(p => (p.Key, p.Value)));
        Assert.True(solo.panel.loadingImage.ActiveSelf);
    }

    [Fact]
    public void The_teams_tab_starts_two_against_two_with_three_robot_levels_and_the_money_not_doubled()
    {
        var solo = open();
        rig.host.Click("TeamsTabBtn");
        Assert.Equal("2 vs 2", solo.panel.teams.value.Value);
        Assert.False(solo.panel.players.row.ActiveSelf);

        rig.host.Click("StartButton");

        var map = rig.board;
        // Two against two makes four players, so three robots get a level each, and the start
        // money stays at the 2000 shown by the slider.
        Assert.Equal(("4", "true", "1|1|1", "2000"), (map["numPlayers"], map["isTeams"], map["robotLevels"], map["startMoney"]));
    }

    [Fact]
    public void Back_on_the_players_tab_the_game_starts_with_the_count_the_slider_shows()
    {
        var solo = open();
        // The teams tab plays with four, so a count of 5 shows that the slider's value, and not
        // the team size, is used after switching back.
        solo.playersSlider().Value = 5;
        solo.onTeamsTabClick();
        solo.onPlayersTabClick();
        solo.onStartClick();
        Assert.Equal(("5", "false"), (rig.board["numPlayers"], rig.board["isTeams"]));
    }

    [Fact]
    public void Random_robots_each_draw_their_own_level()
    {
        var solo = open();
        solo.playersSlider().Value = 5;
        solo.robotsSlider.Value = 3;
        Assert.Equal("Random", solo.panel.robots.value.Value);
        var draws = new Random(7);
        // The scene's range includes its upper end while Random.Next excludes it, hence the + 1.
        solo.randRange = (lo, hi) => draws.Next(lo, hi + 1);

        solo.onStartClick();

        var expected = new Random(7);
        // Two generators with the same seed give the same series, so this matches only if the
        // scene draws once for each of the four robots, in order, from 0 to 2. One draw shared by
        // them all would show up as a difference.
        Assert.Equal(string.Join("|", Enumerable.Range(0, 4).Select(_ => expected.Next(0, 3))), rig.board["robotLevels"]);
    }

    /// <summary>
    /// With a start money of 2000, entry 1 adds 1000 to give 3000, entry 3 adds 3000 and entry 5
    /// adds 10000. Entry 0 means no target and stays 0 instead of becoming 2000.
    /// </summary>
    public static TheoryData<int, string> Capitals => new() { { 0, "0" }, { 1, "3000" }, { 3, "5000" }, { 5, "12000" } };

    [Theory]
    [MemberData(nameof(Capitals))]
    public void A_capital_target_is_the_start_money_plus_the_chosen_entry(int item, string capitalWin)
    {
        var solo = open();
        Assert.Equal(WinTargets.CAPITAL_VALUES.Length, solo.panel.capitals.combo.Options.Count);
        solo.panel.capitals.combo.Value = item;
        // The rental target doesn't build on the start money: entry 2 gives 1000 whatever the
        // capital choice is.
        solo.panel.rentals.combo.Value = 2;
        solo.onStartClick();
        Assert.Equal((capitalWin, "1000"), (rig.board["capitalWin"], rig.board["rentalWin"]));
    }

    [Fact]
    public void Moving_the_money_slider_rebuilds_the_capital_list_and_drops_the_choice()
    {
        var solo = open();
        solo.panel.capitals.combo.Value = 1;
        solo.panel.money.slider.Value = 5;
        Assert.Equal(0, solo.panel.capitals.combo.Value);
        // Position 5 stands for a start money of 3000, so entry 1 now reads 3000 + 1000 = 4000.
        // The same entry would mean another amount than the one picked, and the choice goes back
        // to 0.
        Assert.Equal("4000", solo.panel.capitals.combo.Options[1]);
    }

    [Fact]
    public void An_empty_name_goes_and_is_stored_as_the_default_name()
    {
        var solo = open();
        solo.nameInput.Text = "";
        solo.onStartClick();
        Assert.Equal("Player", rig.board["playerName"]);
        // The fallback "?" tells a stored default name from no stored name at all.
        Assert.Equal("Player", rig.model.GetString("soloPlayerName", "?"));
    }

    [Fact]
    public void The_choices_are_stored_at_start_and_come_back_on_the_next_visit()
    {
        var solo = open();
        solo.playersSlider().Value = 6;
        solo.robotsSlider.Value = 2;
        solo.panel.money.slider.Value = 7;
        solo.nameInput.Text = "Ann";
        foreach (var name in new[] { SetupPanel.RENT, SetupPanel.FAST, SetupPanel.AUCTION }) solo.panel.switchOf(name)!.Value = 1;
        rig.host.Click("StartButton");

        rig.prefs.Reopen();
        var stored = new[] { "soloNumPlayers", "soloMoney", "soloRobotSetting", "soloRentInJail", "soloPreboughtLands", "soloFastMode",
            "soloSpeedDice", "soloStrategyCards", "soloAuctionMode" }.Select(k => rig.model.GetInt(k, -1));
        // The values follow the order of the keys above: 6 players, money position 7, robot
        // setting 2, then the switches, of which rent, fast and auction are on. The fallback of -1
        // keeps a missing key apart from a switch stored as 0.
        Assert.Equal(new[] { 6, 7, 2, 1, 0, 1, 0, 0, 1 }, stored);
        Assert.Equal("Ann", rig.model.GetString("soloPlayerName", ""));

        var again = open();
        // The store keeps slider positions, not amounts: money position 7 comes back as 4000 and
        // robot setting 2 as Hard.
        Assert.Equal((6, "Ann", "Hard", Config.DOLLAR + " 4000"), (again.selectedNumPlayers, again.nameInput.Text, again.panel.robots.value.Value,
            again.panel.money.value.Value));
        Assert.True(again.isOn(SetupPanel.FAST));
        Assert.False(again.isOn(SetupPanel.SPEED_DICE));
    }

    [Fact]
    public void A_second_start_while_loading_neither_loads_again_nor_stores_again()
    {
        var solo = open();
        rig.host.Click("StartButton");
        // The slider is moved after the first start, so a second store would leave 9 in soloMoney
        // instead of 3.
        solo.panel.money.slider.Value = 9;
        solo.onStartClick();
        rig.settle();
        Assert.Single(OfflineRig.boardLoads);
        Assert.Equal(3, rig.model.GetInt("soloMoney", -1));
    }

    /// <summary>
    /// The columns are key, stored value, expected players and expected money. Money positions stop
    /// at the nearest end, 1000 or 5000. Player counts differ by side: 12 comes down to 8, but 0
    /// and 1 give the usual 3 and not the lowest count.
    /// </summary>
    public static TheoryData<string, int, int, string> Clamps => new()
    {
        { "soloMoney", 0, 3, Config.DOLLAR + " 1000" },
        { "soloMoney", 15, 3, Config.DOLLAR + " 5000" },
        { "soloNumPlayers", 0, 3, Config.DOLLAR + " 2000" },
        { "soloNumPlayers", 1, 3, Config.DOLLAR + " 2000" },
        { "soloNumPlayers", 12, 8, Config.DOLLAR + " 2000" },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Stored_values_out_of_range_come_back_inside_it(string key, int stored, int players, string money)
    {
        rig.model.SetInt(key, stored);
        var solo = open();
        Assert.Equal((players, money), (solo.selectedNumPlayers, solo.panel.money.value.Value));
        solo.onStartClick();
        Assert.Equal(players.ToString(), rig.board["numPlayers"]);
    }

    /// <summary>A saved game that reads but that the engine refuses, with one field damaged.</summary>
    public static string damagedSave(Action<GameState> damage)
    {
        var game = GameState.read(OfflineRig.savedGameText(9, -1), _ => { })!;
        // The properties are filled in before the damage is done, because several cases change the
        // entry at index 1. The game is read anew on each call, so no damage carries over to
        // another case.
        game.properties = RulesTables.newProperties();
        damage(game);
        return Gorvane.protocol.WrapSerializer.Serialize(game);
    }

    /// <summary>
    /// The first four texts fail as saved games by their form. The damaged ones are well formed but
    /// hold one value that doesn't fit, such as an owner who isn't in the game or 99 houses, so
    /// refusing them takes a check of the content after reading.
    /// </summary>
    public static TheoryData<string, bool> SavedTexts => new()
    {
        { "", false }, { "abc", false }, { "{\"players\": [", false }, { "[1, 2]", false }, { OfflineRig.savedGameText(9, -1), true },
        { damagedSave(g => g.currentPlayerID = 12345), false },
        { damagedSave(g => g.properties![1].ownerID = 777), false },
        { damagedSave(g => g.properties![1].numHouses = 99), false },
        { damagedSave(g => g.mapName = "NoSuchBoard"), false },
        { damagedSave(g => g.selfID = 5), false },
        { damagedSave(g => g.players![1]!.customData!.money = int.MinValue), false },
    };

    [Theory]
    [MemberData(nameof(SavedTexts))]
    public void Resume_is_offered_only_for_a_text_that_reads_as_a_saved_game(string saved, bool offered)
    {
        rig.model.SetString(SavedGameKeys.SOLO, saved);
        var solo = open();
        Assert.Equal(offered, solo.panel.resumeBtn.Interactable);
        // The handler is called directly, past the button's disabled state, so for a refused text
        // the handler itself must load nothing.
        solo.onResumeClick();
        rig.settle();
        if (!offered)
        {
            Assert.Empty(OfflineRig.boardLoads);
            return;
        }
        // The saved text is handed to the board unchanged, with only three parameters and none of
        // the set-up choices.
        Assert.Equal(new[] { ("isSinglePlayer", "true"), ("restoreGame", saved), ("isRobots", "true") },
            Assert.Single(OfflineRig.boardLoads).Select(p => (p.Key, p.Value)));
        // A resume stores nothing.
        Assert.Equal(-1, rig.model.GetInt("soloNumPlayers", -1));
    }

    [Fact]
    public void Escape_first_closes_an_open_list_then_leaves()
    {
        var solo = open();
        rig.host.Click("CapitalsComboBox");
        Assert.True(solo.panel.capitals.combo.IsOpen);
        rig.host.Step();
        pressEscape();
        Assert.False(solo.panel.capitals.combo.IsOpen);
        // No scene is requested yet, which shows that the first press was used up by the open
        // list.
        Assert.Equal("", Scenes.pendingScene);
        pressEscape();
        rig.settle();
        Assert.Equal("InitScene", Scenes.currentSceneName);
    }

    // As the window reports it: the game's key and the interface's key in the same frame.
    private void pressEscape()
    {
        Gorvane.Platform.Input.InputSystem.Current.ReportKey(Gorvane.Platform.Input.Key.Escape, true);
        rig.host.Events.Input.Keys.Enqueue(Gorvane.Platform.Ui.TextInputEvent.Press(Gorvane.Platform.Ui.UiKey.Escape));
        rig.host.Step();
        // The release is reported in a frame of its own, so the next call counts as a new press
        // and not as a key still held.
        Gorvane.Platform.Input.InputSystem.Current.ReportKey(Gorvane.Platform.Input.Key.Escape, false);
        rig.host.Step();
    }

    /// <summary>
    /// On a plain slider a click near the left end would give a low value and one near the right
    /// end a high value. Here each position must turn the switch on, and the same point must turn
    /// it off again.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_click_anywhere_on_a_rule_switch_flips_it(float across)
    {
        var solo = open();
        var slider = solo.panel.switches[SetupPanel.AUCTION].slider;
        var r = slider.Rect.CanvasRect;
        var k = slider.Rect.Canvas?.ScaleFactor ?? 1f;
        // CanvasRect is in canvas units and the click in window pixels, hence the scale factor.
        // With X = 100, width 40, across 0.5 and a factor of 2, the click lands at (100 + 20) * 2
        // = 240.
        var at = new System.Numerics.Vector2((r.X + r.Width * across) * k, (r.Y + r.Height / 2) * k);
        rig.host.ClickAt(at);
        Assert.Equal(1f, slider.Value);
        rig.host.ClickAt(at);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Back_and_escape_return_to_the_menu()
    {
        open();
        rig.host.Click("BackButton");
        rig.settle();
        Assert.Equal("InitScene", Scenes.currentSceneName);
    }
}

internal static class SetupSceneTestExtensions
{
    /// <summary>
    /// Being an extension of SetupScene, it works for any scene derived from that class, not only
    /// the solo one.
    /// </summary>
    public static Gorvane.Platform.Ui.Slider playersSlider(this SetupScene s) => s.panel.players.slider;
}
