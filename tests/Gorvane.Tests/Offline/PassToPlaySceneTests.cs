/*
 * Covers the set-up screen for several people on one device: seats, robots, teams, names, money
 * and the resumed game. Tests move the sliders and fields or click the buttons, press start, and
 * then compare the parameters of the recorded board load, the names given to SinglePlayerServer,
 * and the stored preferences. Reading rig.board steps the frames a load needs and demands that
 * there was just one.
 */
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Offline;

public sealed class PassToPlaySceneTests : IDisposable
{
    private readonly OfflineRig rig = new();

    public void Dispose() => rig.Dispose();

    private PassToPlayScene open() => rig.load<PassToPlayScene>(PassToPlayScene.SCENE_NAME);

    /// <summary>
    /// Inactive fields belong to seats that are not in play, so the length of the result is also
    /// the number of seats shown.
    /// </summary>
    private static string[] shownNames(PassToPlayScene p) => p.nameFields.Where(f => f.GameObject.ActiveSelf).Select(f => f.Text).ToArray();

    private static PassToPlayScene players(PassToPlayScene p, int count, int robots)
    {
        // The player count goes first because it decides whether robots are allowed: with two
        // players the robot count stays 0.
        p.playersSlider().Value = count;
        p.numRobotsSlider.Value = robots;
        return p;
    }

    [Fact]
    public void A_first_visit_sets_up_three_people_with_the_default_names()
    {
        var p = open();
        Assert.Equal(new[] { "Player 1", "Player 2", "Player 3" }, shownNames(p));
        Assert.Equal((0, false), (p.addNumRobots, p.panel.resumeBtn.Interactable));

        rig.host.Click("StartButton");

        // Compares the whole list in order, so a parameter that is added, dropped or moved fails
        // here.
        Assert.Equal(new[]
        {
            ("isSinglePlayer", "true"), ("startMoney", "2000"), ("numPlayers", "3"), ("isRobots", "false"), ("ptpAddRobots", "0"),
            ("rentInJail", "false"), ("parkingPays", "true"), ("speedDice", "false"), ("preboughtLands", "false"), ("auctionMode", "false"),
            ("strategyCards", "false"), ("capitalWin", "0"), ("rentalWin", "0"), ("isTeams", "false"),
        }, rig.board.Select(kv => (kv.Key, kv.Value)));
    }

    [Fact]
    public void Two_robots_of_four_take_the_last_two_seats_and_their_names_are_stored()
    {
        var p = players(open(), 4, 2);
        Assert.Equal(new[] { "Player 1", "Player 2", "Robot 1", "Robot 2" }, shownNames(p));

        p.onStartClick();

        var map = rig.board;
        // isRobots stays false although two robots play; in this mode ptpAddRobots carries their
        // number.
        Assert.Equal(("4", "2", "false"), (map["numPlayers"], map["ptpAddRobots"], map["isRobots"]));
        // The server gets names for eight seats even when four play, with defaults for the unused
        // ones. The stored keys count from 1, so ptpPlrName3 is index 2.
        Assert.Equal(new[] { "Player 1", "Player 2", "Robot 1", "Robot 2", "Player 5", "Player 6", "Player 7", "Player 8" },
            SinglePlayerServer.playerNames);
        Assert.Equal(("Robot 1", "Robot 2"), (rig.model.GetString("ptpPlrName3", ""), rig.model.GetString("ptpPlrName4", "")));
        Assert.Equal((4, 2), (rig.model.GetInt("ptpNumPlayers", 0), rig.model.GetInt("ptpNumRobots", 0)));
    }

    [Fact]
    public void Eight_players_with_one_robot_store_the_names_of_the_first_seven()
    {
        var p = players(open(), 8, 1);
        p.nameFields[6].Text = "Greta";
        p.onStartClick();
        Assert.Equal("Robot 1", SinglePlayerServer.playerNames![7]);
        Assert.Equal("Greta", rig.model.GetString("ptpPlrName7", ""));
        // The eighth name is handed to the server but not stored, so its key still returns the
        // default.
        Assert.Equal("", rig.model.GetString("ptpPlrName8", ""));
    }

    [Fact]
    public void Two_people_cannot_add_robots()
    {
        var p = players(open(), 2, 0);
        Assert.False(p.numRobotsSlider.Interactable);
        Assert.False(Utils.FindInactiveGameObject(p.numRobotsSlider.GameObject, "Fill Area")!.ActiveSelf);
        // Setting the value in code gets past the disabled slider, and the screen must still count
        // no robots.
        p.numRobotsSlider.Value = 1;
        Assert.Equal(0, p.addNumRobots);
    }

    [Fact]
    public void Teams_of_three_are_six_people_with_twice_the_money_in_two_team_colours()
    {
        var p = open();
        rig.host.Click("TeamsTabBtn");
        // Three in each of two teams makes six people, and the start money doubles from 2000 to
        // 4000. The first three seats take the colour of team 1 and the next three that of team 3.
        p.panel.teams.slider.Value = 3;
        Assert.Equal(Config.DOLLAR + " 4000", p.panel.money.value.Value);
        var colours = p.nameFields.Take(6).Select(f => f.TextComponent!.Color).ToArray();
        Assert.Equal(new[] { PlayerVO.getTeamColor(1), PlayerVO.getTeamColor(1), PlayerVO.getTeamColor(1),
            PlayerVO.getTeamColor(3), PlayerVO.getTeamColor(3), PlayerVO.getTeamColor(3) }, colours);

        p.onStartClick();

        var map = rig.board;
        Assert.Equal(("6", "0", "4000", "true"), (map["numPlayers"], map["ptpAddRobots"], map["startMoney"], map["isTeams"]));
        Assert.Equal(3, rig.model.GetInt("ptpNumTeamPlayers", 0));
    }

    [Fact]
    public void The_teams_tab_without_moving_its_slider_starts_four_and_keeps_the_robot_count()
    {
        var p = players(open(), 3, 1);
        p.onTeamsTabClick();
        // Opening the tab alone leaves three name fields showing, yet the start sends four
        // players, and the robot chosen before is kept.
        Assert.Equal(3, p.nameFields.Count(f => f.GameObject.ActiveSelf));
        p.onStartClick();
        Assert.Equal(("4", "1"), (rig.board["numPlayers"], rig.board["ptpAddRobots"]));
        Assert.Equal("Player 4", SinglePlayerServer.playerNames![3]);
    }

    [Fact]
    public void Back_on_the_players_tab_the_names_are_plain_and_the_money_single()
    {
        var p = open();
        p.onTeamsTabClick();
        // Four in each team colours eight seats, so the way back has to reset every field and not
        // just the first few.
        p.TeamsSliderChange(4);
        p.onPlayersTabClick();
        Assert.All(p.nameFields, f => Assert.Equal(Color.FromBytes(255, 206, 73), f.TextComponent!.Color));
        Assert.Equal(Config.DOLLAR + " 2000", p.panel.money.value.Value);
    }

    [Fact]
    public void A_typed_name_survives_a_change_of_the_robot_count()
    {
        var p = players(open(), 5, 0);
        p.nameFields[0].Text = "Ann";
        p.nameFields[3].Text = "Dan";
        // Two robots of five take the fourth and fifth seats and cover "Dan". The typed name is
        // kept aside and returns when the robots go.
        p.numRobotsSlider.Value = 2;
        Assert.Equal(new[] { "Ann", "Player 2", "Player 3", "Robot 1", "Robot 2" }, shownNames(p));
        p.numRobotsSlider.Value = 0;
        Assert.Equal("Dan", p.nameFields[3].Text);
    }

    [Fact]
    public void An_empty_first_name_goes_and_is_stored_as_the_seat_default()
    {
        var p = open();
        p.nameFields[0].Text = "";
        p.onStartClick();
        rig.settle();
        Assert.Equal("Player 1", SinglePlayerServer.playerNames![0]);
        Assert.Equal("Player 1", rig.model.GetString("ptpPlrName1", ""));
    }

    [Fact]
    public void Stored_names_and_counts_come_back_on_the_next_visit()
    {
        var p = players(open(), 5, 1);
        p.nameFields[1].Text = "Bea";
        // The slider holds a position, not an amount: 6 stands for 3500.
        p.panel.money.slider.Value = 6;
        p.onStartClick();
        // Reopens the preferences between the visits, so the second screen has to work from what
        // the start stored.
        rig.prefs.Reopen();
        var again = open();
        Assert.Equal(new[] { "Player 1", "Bea", "Player 3", "Player 4", "Robot 1" }, shownNames(again));
        Assert.Equal((5, 1, Config.DOLLAR + " 3500"), (again.selectedNumPlayers, again.addNumRobots, again.panel.money.value.Value));
    }

    [Fact]
    public void Resume_hands_over_only_the_mode_and_the_saved_game()
    {
        var saved = OfflineRig.savedGameText(9, 10, -11);
        // The save has to be there before the screen opens, since without one the resume button is
        // disabled.
        rig.model.SetString(SavedGameKeys.PASS_AND_PLAY, saved);
        var p = open();
        rig.host.Click("ResumeButton");
        Assert.Equal(new[] { ("isSinglePlayer", "true"), ("restoreGame", saved) }, rig.board.Select(kv => (kv.Key, kv.Value)));
        // A start after the resume must not ask for a second board load, so the count stays at
        // one.
        p.onStartClick();
        rig.settle();
        Assert.Single(OfflineRig.boardLoads);
    }
}
