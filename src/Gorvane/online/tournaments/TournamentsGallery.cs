/*
 * Registers three gallery entries that show the tournament screens with fixed data. Two of them go
 * through list, which builds the lobby panel, hands it a JSON sample and has it draw its rows; the
 * third fills the results window from a command made on the spot. Both helpers first set the own
 * player in the shared ModelLocator, since the panel compares that id with the players of each
 * tournament.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>The tournament results window with two winners and the own row below them.</summary>
public static class TournamentsGallery
{
    public const string RESULTS = "TournamentResults";
    public const string UPCOMING = "Tournaments";
    public const string FINISHED = "TournamentsFinished";

    /// <summary>
    /// The first record counts as joined, because player 77 is in it, and counts down from 01:02:06
    /// (3726 seconds). The second is full at 2 of 2 and lies beyond the countdown limit, so it
    /// shows no countdown. custom_data is JSON inside a string and is parsed separately for each
    /// row.
    /// </summary>
    public const string SAMPLE_UPCOMING = """
        [{"id":"4","name":"Winter Cup","type_id":"regular","starts_in":"3726","max_players":"16","prize":"7","credits":"500","elo_reward":"40",
          "start_date":"2026-12-28 20:00:00","custom_data":"{\"startMoney\":\"1500\",\"isFastGame\":\"true\",\"auctionMode\":\"true\",\"capitalWin\":\"5000\"}",
          "players":[{"player_id":"77"},{"player_id":"12"}]},
         {"id":"5","name":"Night Sprint","type_id":"regular","starts_in":"200000","max_players":"2","credits":"100",
          "start_date":"2027-01-02 18:30:00","custom_data":"{\"startMoney\":\"2000\",\"speedDice\":\"true\",\"rentalWin\":\"800\"}",
          "players":[{"player_id":"3"},{"player_id":"4"}]}]
        """;

    public const string SAMPLE_FINISHED = """
        [{"id":"2","name":"Autumn Open","type_id":"regular","max_players":"8","prize":"3","elo_reward":"20","end_date":"2026-12-20 22:10:00",
          "custom_data":"{\"startMoney\":\"1500\"}",
          "players":[{"player_id":"1","place":"1","nickname":"Marta","vip_days":"3","credits":"0","elo_reward":"20"},
                     {"player_id":"2","place":"2","nickname":"Rook","vip_days":"0","credits":"0","elo_reward":"10"},
                     {"player_id":"77","place":"3","nickname":"Ana","vip_days":"0","credits":"0","elo_reward":"5"}]}]
        """;

    public static void Register()
    {
        Gallery.Add(UPCOMING, root => list(root, SAMPLE_UPCOMING, true));
        Gallery.Add(FINISHED, root => list(root, SAMPLE_FINISHED, false));
        Gallery.Add(RESULTS, results);
    }

    private static void list(Transform root, string sample, bool upcoming)
    {
        ModelLocator.getInstance().selfPlayerInfo.id = 77;
        var mono = TournamentPanels.buildPanel(root);
        // The samples stand in for the web service's answer.
        mono.requestingTours = true;
        // When OnEnable runs, its request returns at once because requestingTours is already set,
        // so no web call replaces the sample.
        mono.Transform.Parent!.GameObject.SetActive(true);
        // Set by hand, because requestTours returns before it would set this.
        mono.listingUpcoming = upcoming;
        // Only the two list buttons change here. It must come after setup, which finds those
        // buttons and hides the upcoming one.
        if (!upcoming) mono.processShow(false);
        mono.tournamentsRawData = JsonTree.Parse(sample);
        mono.invalidateList();
    }

    private static void results(Transform root)
    {
        ModelLocator.getInstance().selfPlayerInfo.nickname = "Ana";
        var window = Resources.LoadTemplate(TournamentPanels.RESULTS_TEMPLATE)!.Instantiate(root);
        var cmd = new TournamentFinishedCmd
        {
            winners = new[] { 1, 2 },
            allPlayers = new[]
            {
                new TourPlayerCmd { username = "Marta", credits = 500, vip_days = 7, elo_reward = 40 },
                new TourPlayerCmd { username = "Rook", credits = 500, vip_days = 7, elo_reward = 40 },
                new TourPlayerCmd { username = "Ana", credits = 100, elo_reward = 10 },
                new TourPlayerCmd { username = "Ilya", elo_reward = 5 },
                new TourPlayerCmd { username = "Pia" },
            },
        };
        // Runs before the window is shown, as show receives the same player objects.
        DulmaBehaviour.numberPlaces(cmd);
        window.GetComponentInChildren<ITournamentResults>(true)!.show(cmd.allPlayers!);
    }
}
