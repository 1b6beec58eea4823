using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>The tournament results window with two winners and the own row below them.</summary>
public static class TournamentsGallery
{
    public const string RESULTS = "TournamentResults";

    public static void Register() => Gallery.Add(RESULTS, root =>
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
        DulmaBehaviour.numberPlaces(cmd);
        window.GetComponentInChildren<ITournamentResults>(true)!.show(cmd.allPlayers!);
    });
}
