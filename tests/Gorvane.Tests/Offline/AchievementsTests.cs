/*
 * Drives AchievementsManager through a ProgressRig, with no board, and checks which achievement
 * rows complete, what is stored and which cards are queued. A test starts a game with rig.start,
 * reports events such as rents or jail visits, may move rig.clock, and usually ends with gameOver.
 * Counters and completed flags live in the rig's store and last from game to game within a test,
 * which is how streaks and repeated wins are examined.
 */
using Gorvane.client;
using Gorvane.engine;
using Gorvane.foundation;
using Gorvane.offline;

namespace Gorvane.Tests.Offline;

public class AchievementsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each one starts with its own rig and disposes
    /// it afterwards.
    /// </summary>
    private readonly ProgressRig rig = new();

    public void Dispose() => rig.Dispose();

    private const string SOLO = ModelLocator.SINGLE_PLAYER, ONLINE = ModelLocator.MULTIPLAYER;

    [Theory]
    [InlineData(SOLO, new[] { 2, 2, 2 }, false, true)]
    [InlineData(SOLO, new[] { 2, 1, 2 }, false, false)]
    [InlineData(ONLINE, new int[0], false, true)]
    [InlineData(ONLINE, new int[0], true, false)]
    [InlineData(ModelLocator.PASS_TO_PLAYER, new[] { 2, 2, 2 }, false, false)]
    [InlineData(ModelLocator.BLUETOOTH, new[] { 2, 2, 2 }, false, false)]
    public void Only_solo_games_against_hard_robots_and_online_games_outside_tournaments_count(string mode, int[] robots, bool tournament,
        bool counted)
    {
        rig.model.isTournament = tournament;
        // The online rows list no robots, so a single level 0 is passed; their outcome must not
        // depend on robot levels.
        rig.start(mode, 4, robots.Length > 0 ? robots : new[] { 0 });
        rig.manager.rentReceived(600);
        rig.manager.checkColorGorvane(ProgressRig.lands(("red", 2), ("purple", 2)));
        rig.manager.gameOver(true, 20000);
        Assert.Equal(counted, rig.completed("rent_500"));
        Assert.Equal(counted, rig.completed("gorvane_2_colors"));
        if (tournament) Assert.Equal(0, rig.stored(AchievementsManager.ONLINE_INCOMPLETE));
    }

    [Fact]
    public void A_pass_and_play_game_after_a_counted_game_earns_nothing()
    {
        rig.start(SOLO);
        // Calls the manager directly on top of the open solo game. The new mode has to replace the
        // counted state, or the rents below would still earn rows.
        rig.manager.gameStarted(ModelLocator.PASS_TO_PLAYER, 4);
        rig.manager.rentReceived(2000);
        rig.manager.gotoJail();
        rig.manager.gameOver(true, 20000);
        Assert.Empty(rig.completedIds);
    }

    /// <summary>
    /// Three players with two robots, so the rows for a fast win among four players stay out of the
    /// picture. With hard false, one robot drops to level 1.
    /// </summary>
    private void soloWin(bool hard = true)
    {
        rig.start(SOLO, 3, hard ? new[] { 2, 2 } : new[] { 2, 1 });
        rig.manager.gameOver(true, 3000);
    }

    [Fact]
    public void A_streak_completes_once_and_a_lost_game_zeroes_it_when_the_next_game_of_its_mode_starts()
    {
        for (var i = 0; i < 3; i++) soloWin();
        Assert.True(rig.completed("win_3_solo_inarow"));
        Assert.Equal(1, rig.stored("win_3_solo_inarow_completed"));
        var xp = rig.stored(AchievementsManager.XP);

        rig.start(SOLO, 3);
        rig.manager.gameOver(false, 3000);
        // The loss alone is not checked for a reset; the streak must read zero once this next game
        // starts. This same game is then won below and becomes the first of the new three.
        rig.start(SOLO, 3);
        Assert.Equal(0, rig.stored("win_3_solo_inarow"));
        Assert.Equal(0, rig.stored("win_10_solo_inarow"));
        // Winning three again rebuilds the row, but the completed flag keeps it from paying twice.
        rig.manager.gameOver(true, 3000);
        soloWin();
        soloWin();
        Assert.Equal(3, rig.stored("win_3_solo_inarow"));
        Assert.Equal(xp, rig.stored(AchievementsManager.XP));
        // This counter is no streak: three wins before the loss and three after make 6.
        Assert.Equal(6, rig.stored("win_10_solo_vs_3_hard_robots"));
    }

    [Fact]
    public void A_saved_game_taken_up_again_keeps_the_streak_and_makes_no_fast_win()
    {
        soloWin();
        soloWin();
        rig.start(SOLO);
        // The robot levels are set by hand because gameStarted is called directly here. The game
        // opened just before is unfinished, yet resuming must leave the streak at 2 so that the
        // coming win makes 3.
        SinglePlayerServer.robotLevels = new[] { 2, 2, 2 };
        rig.manager.gameStarted(SOLO, 4, resumed: true);
        Assert.Equal(2, rig.stored("win_3_solo_inarow"));
        // Five minutes would be well within the 20 minute row, so only the resumed start can
        // explain its absence.
        rig.clock = rig.clock.AddMinutes(5);
        rig.manager.gameOver(true, 3000);
        Assert.True(rig.completed("win_3_solo_inarow"));
        Assert.False(rig.completed("win_4players_solo_in_20_min"));
    }

    [Fact]
    public void Two_hard_wins_then_a_win_against_easier_robots_leave_the_solo_streaks_at_zero()
    {
        soloWin();
        soloWin();
        soloWin(hard: false);
        // As with a loss, the zero is read after the next game has started: the win against easier
        // robots did not carry the streak on.
        rig.start(SOLO, 3);
        Assert.Equal(0, rig.stored("win_3_solo_inarow"));
        Assert.Equal(0, rig.stored("win_10_solo_inarow"));
        Assert.False(rig.completed("win_3_solo_inarow"));
    }

    [Fact]
    public void A_counter_stored_at_its_target_before_still_completes_on_its_next_win()
    {
        // The counter stands at 30 but has no completed flag. A check for exactly 30 after adding
        // the win would see 31 and never complete the row.
        rig.model.SetInt("win_30_solo_games", 30);
        soloWin();
        Assert.True(rig.completed("win_30_solo_games"));
        Assert.Equal(1, rig.stored("win_30_solo_games_completed"));
    }

    /// <summary>
    /// One rent completes at most one row, the largest still open that it reaches. A first 1500
    /// takes rent_1400, and a second 1500 finds that done and takes rent_500. The expected ids
    /// follow the list's order, not the order of completion.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1500 }, new[] { "rent_1400" })]
    [InlineData(new[] { 1500, 600 }, new[] { "rent_500", "rent_1400" })]
    [InlineData(new[] { 1500, 1500 }, new[] { "rent_500", "rent_1400" })]
    [InlineData(new[] { 600 }, new[] { "rent_500" })]
    [InlineData(new[] { 1399, 499 }, new[] { "rent_500" })]
    [InlineData(new[] { 499 }, new string[0])]
    public void Rents_complete_the_largest_row_first(int[] rents, string[] expected)
    {
        rig.start(ONLINE);
        foreach (var r in rents) rig.manager.rentReceived(r);
        Assert.Equal(expected, rig.completedIds);
    }

    /// <summary>
    /// A 5 stands for a hotel. The first check is 5 times 5 plus 1, or 26 houses, and the second is
    /// 4 times 5 plus 1, or 21. The last case stays below 20 whether its -2 is subtracted (17) or
    /// ignored (19).
    /// </summary>
    public static TheoryData<int[][], string[]> Houses => new()
    {
        { new[] { new[] { 5, 5, 5, 5, 5, 1 } }, new[] { "build_25_houses" } },
        { new[] { new[] { 5, 5, 5, 5, 5, 1 }, new[] { 5, 5, 5, 5, 1 } }, new[] { "build_20_houses", "build_25_houses" } },
        { new[] { new[] { 4, 4, 4, 4, 4, 1 } }, new[] { "build_20_houses" } },
        { new[] { new[] { 4, 4, 4, 4, 3, -2 } }, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Houses))]
    public void Houses_26_then_21_complete_both_rows_and_a_hotel_counts_five(int[][] checks, string[] expected)
    {
        rig.start(SOLO);
        // Each check's land of 5 is a hotel; another player's houses never count.
        foreach (var houses in checks)
        {
            var cards = houses.Select(h => (CardVO)(h == 5 ? ProgressRig.land("blue", hotel: true) : ProgressRig.land("blue", houses: h))).ToList();
            // This foreign hotel is added to every check. Were it counted, the last case's total
            // of at most 19 would pass 20 and complete a row.
            cards.Add(ProgressRig.land("red", owner: 3, houses: 4, hotel: true));
            rig.manager.checkHousesHotels(cards);
        }
        Assert.Equal(expected, rig.completedIds);
    }

    /// <summary>
    /// The size of a colour group depends on the board: two blue lands are a full set on BigBoard,
    /// but the regular board needs three. The count must match exactly, so four blue lands are no
    /// set, and red alone is too few for a row.
    /// </summary>
    public static TheoryData<string, (string, int)[], string?> ColourSets => new()
    {
        { "regular", new[] { ("blue", 3), ("darkblue", 2) }, "gorvane_2_colors" },
        { "BigBoard", new[] { ("blue", 2), ("green", 2) }, "gorvane_2_colors" },
        { "regular", new[] { ("blue", 2), ("green", 2) }, null },
        { "regular", new[] { ("grey", 1), ("orange", 3), ("red", 2) }, "gorvane_3_colors" },
        { "regular", new[] { ("blue", 4), ("red", 2) }, null },
        { "regular", new[] { ("blue", 3), ("orange", 3), ("pink", 3), ("red", 2) }, "gorvane_4_colors" },
    };

    [Theory]
    [MemberData(nameof(ColourSets))]
    public void Exactly_the_number_of_complete_colour_sets_completes_its_row(string board, (string, int)[] groups, string? expected)
    {
        rig.model.gameType = board;
        rig.start(SOLO);
        var cards = ProgressRig.lands(groups);
        cards.Add(ProgressRig.land("yellow", owner: 3));
        rig.manager.checkColorGorvane(cards);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, rig.completedIds);
    }

    /// <summary>
    /// The price is twice the mortgage: 100 means a price of 200 and a limit of 40, and 55 means
    /// 110 and a limit of 22. The limit itself still counts, but paying 0 does not.
    /// </summary>
    [Theory]
    [InlineData(100, 40, true)]
    [InlineData(100, 41, false)]
    [InlineData(100, 1, true)]
    [InlineData(100, 0, false)]
    [InlineData(55, 22, true)]
    [InlineData(55, 23, false)]
    public void A_land_bought_for_at_most_a_fifth_of_its_price_completes_the_auction_row(int mortgage, int paid, bool done)
    {
        rig.start(SOLO);
        rig.manager.checkCheapAuctionLand(ProgressRig.land("red", mortgage: mortgage), paid);
        // A missing card must be ignored, even with a price that would otherwise qualify.
        rig.manager.checkCheapAuctionLand(null, 1);
        Assert.Equal(done, rig.completed("save_80_percent_in_auction"));
    }

    [Fact]
    public void Stations_complete_only_when_the_local_player_owns_every_one()
    {
        rig.start(ONLINE);
        // No stations at all must not pass as owning every one.
        rig.manager.checkStations(new List<CardVO>());
        // One station of another player blocks the row. The land is there to show that other kinds
        // of card are no obstacle by themselves, as the next check uses stations only.
        rig.manager.checkStations(new List<CardVO> { ProgressRig.station(ProgressRig.SELF), ProgressRig.station(3), ProgressRig.land("red") });
        Assert.False(rig.completed("get_all_stations_online"));
        rig.manager.checkStations(new List<CardVO> { ProgressRig.station(ProgressRig.SELF), ProgressRig.station(ProgressRig.SELF) });
        Assert.True(rig.completed("get_all_stations_online"));
    }

    [Fact]
    public void The_fifth_visit_to_jail_in_one_game_completes_and_a_new_game_counts_again()
    {
        rig.start(SOLO);
        for (var i = 0; i < 4; i++) rig.manager.gotoJail();
        // Starting again sets the count back: eight visits over two games complete nothing, and
        // the ninth completes the row as the fifth of its own game.
        rig.start(SOLO);
        for (var i = 0; i < 4; i++) rig.manager.gotoJail();
        Assert.False(rig.completed("gotojail_5_times_in_game"));
        rig.manager.gotoJail();
        Assert.True(rig.completed("gotojail_5_times_in_game"));
        Assert.Equal(new[] { "gotojail_5_times_in_game" }, rig.queuedCards);
    }

    /// <summary>
    /// The limits are inclusive: 600 seconds is still the 10 minute row, and 601 falls to the 20
    /// minute one. A day and five minutes must not be read as five minutes, and a clock set back by
    /// a minute earns nothing.
    /// </summary>
    [Theory]
    [InlineData(ONLINE, 4, 10 * 60, "win_4players_online_in_10_min")]
    [InlineData(ONLINE, 4, 10 * 60 + 1, "win_4players_online_in_20_min")]
    [InlineData(ONLINE, 4, 20 * 60, "win_4players_online_in_20_min")]
    [InlineData(ONLINE, 4, 20 * 60 + 1, null)]
    [InlineData(ONLINE, 3, 5 * 60, null)]
    [InlineData(SOLO, 4, 20 * 60, "win_4players_solo_in_20_min")]
    [InlineData(SOLO, 4, 10 * 60, "win_4players_solo_in_20_min")]
    [InlineData(ONLINE, 4, 24 * 3600 + 5 * 60, null)]
    [InlineData(ONLINE, 4, -60, null)]
    public void A_fast_win_counts_the_whole_time_of_the_game(string mode, int players, int seconds, string? expected)
    {
        // One robot has level 1, yet the solo cases still expect their row, so fast wins do not
        // ask for hard robots as rents do.
        rig.start(mode, players, 2, 1, 2);
        rig.clock = rig.clock.AddSeconds(seconds);
        rig.manager.gameOver(true, 100);
        // The win may complete other rows as well, so only the timed ones are compared.
        var fast = rig.completedIds.Where(id => id.Contains("_min")).ToArray();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, fast);
    }

    [Fact]
    public void A_second_fast_online_win_completes_nothing_new()
    {
        rig.start(ONLINE);
        rig.clock = rig.clock.AddMinutes(8);
        rig.manager.gameOver(true, 100);
        var xp = rig.stored(AchievementsManager.XP);
        // Unlike rents, a second 8 minute win does not move on to the slower row once the 10
        // minute one is done.
        rig.start(ONLINE);
        rig.clock = rig.clock.AddMinutes(8);
        rig.manager.gameOver(true, 100);
        Assert.Equal(new[] { "win_4players_online_in_10_min" }, rig.completedIds.Where(id => id.Contains("_min")));
        Assert.False(rig.completed("win_4players_online_in_20_min"));
        // Only the counters moved: the second win completed no row.
        Assert.Equal(xp, rig.stored(AchievementsManager.XP));
    }

    [Fact]
    public void Completion_stores_the_target_adds_its_xp_and_queues_its_card()
    {
        rig.start(ONLINE);
        // 45 minutes keeps the timed rows out, so the XP is exactly that of the three rows: 100,
        // 200 and 1200. The 20 game counter merely moves to 1.
        rig.clock = rig.clock.AddMinutes(45);
        rig.manager.gameOver(true, 12000);
        Assert.Equal(new[] { "win_online_game", "win_4people_online_game", "win_online_over_10000_dollar" }, rig.queuedCards);
        Assert.Equal(100 + 200 + 1200, rig.stored(AchievementsManager.XP));
        Assert.Equal(1, rig.stored("win_online_game"));
        Assert.Equal(1, rig.stored("win_20_online_games"));
        Assert.Equal(0, rig.stored(AchievementsManager.ONLINE_INCOMPLETE));
    }

    [Fact]
    public void The_list_reloads_from_the_store_and_counts_the_completed_ones()
    {
        // Written straight to the store, without the manager. The rent row is at its target and
        // counts as completed; 7 of 20 wins does not.
        rig.model.SetInt("rent_500", 1);
        rig.model.SetInt("win_20_online_games", 7);
        IReadOnlyList<AchievementInfo>? shown = null;
        // The list is read right after this call, so the callback has to run before
        // requestAchievements returns.
        InitServices.achievements.requestAchievements(list => shown = list);
        Assert.Equal(30, shown!.Count);
        Assert.Equal("win_online_game", shown[0].id);
        Assert.Equal(7, shown.Single(a => a.id == "win_20_online_games").state);
        Assert.Equal(1, InitServices.achievements.numCompletedAchievements);
        Assert.Equal(100, InitServices.achievements.totalXP);
    }

    [Theory]
    [InlineData("ps4", true, false)]
    [InlineData("steam", false, false)]
    [InlineData("windows", true, true)]
    public void The_console_edition_stores_without_a_card_and_the_desktop_store_edition_keeps_nothing(string os, bool stored, bool card)
    {
        // Only the OS differs from the current edition, so the outcome depends on that value
        // alone. A rent of 800 reaches rent_500 but not rent_1400.
        rig.edition(Config.currentEdition with { OS = os });
        rig.start(ONLINE);
        rig.manager.rentReceived(800);
        Assert.Equal(stored, rig.completed("rent_500"));
        Assert.Equal(card, rig.queuedCards.Contains("rent_500"));
    }
}
