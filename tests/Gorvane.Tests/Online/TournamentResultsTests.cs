/*
 * Checks the table shown when a tournament ends: one numbered row per player, coloured by place
 * and owner, with icons for the prizes won. The constructor opens a minimal scene and names the
 * local player "Me". The show helper then builds a finished command, passes it to numberPlaces,
 * opens the results window and returns the holder whose children are the rows.
 */
using Gorvane.client;
using Gorvane.online;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.protocol;

namespace Gorvane.Tests.Online;

public class TournamentResultsTests : IDisposable
{
    private const string SCENE = "ResultsTestScene";
    private readonly OnlineRig rig = new();

    public TournamentResultsTests()
    {
        SceneManager.Register(SCENE, _ =>
        {
            OnlineLayout.screen("TitleText", "");
            new GameObject("Scripts").AddComponent<DulmaBehaviour>();
        });
        // Row ownership is recognised by this nickname, so the cases mark the local player by
        // listing "Me".
        rig.model.selfPlayerInfo.nickname = "Me";
        rig.open<DulmaBehaviour>(SCENE);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Winners are the places 1 to the given count. The first name gets 5 credits and the first two
    /// get a rating reward of 3, so show(1, "A", "B", "C") gives A both prizes, B only rating and C
    /// nothing.
    /// </summary>
    private Transform show(int winners, params string[] names)
    {
        var cmd = new TournamentFinishedCmd
        {
            winners = Enumerable.Range(1, winners).ToArray(),
            allPlayers = names.Select((n, i) => new TourPlayerCmd { username = n, credits = i == 0 ? 5 : 0, elo_reward = i < 2 ? 3 : 0 }).ToArray(),
        };
        DulmaBehaviour.numberPlaces(cmd);
        var window = Resources.LoadTemplate(TournamentPanels.RESULTS_TEMPLATE)!.Instantiate(GameObject.Find("UI Canvas")!.Transform);
        // The search includes inactive objects, so the component is found even if the template
        // starts hidden.
        window.GetComponentInChildren<ITournamentResults>(true)!.show(cmd.allPlayers!);
        rig.host.Step();
        return GameObject.FindIncludingInactive("HolderImage")!.Transform;
    }

    /// <summary>
    /// Winner green takes precedence over own yellow: with one winner, "Me" in first place is w.
    /// With no winners only the own row is coloured, and no players means no rows.
    /// </summary>
    public static TheoryData<int, string[], string[]> ColourCases => new()
    {
        // winners, players in final order → row colours (w winner green, o own yellow, - plain)
        { 2, new[] { "A", "B", "Me", "C", "D" }, new[] { "w", "w", "o", "-", "-" } },
        { 0, new[] { "A", "Me", "C" }, new[] { "-", "o", "-" } },
        { 1, new[] { "Me", "B" }, new[] { "w", "-" } },
        { 0, Array.Empty<string>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Rows_are_numbered_and_coloured_by_place_and_owner(int winners, string[] names, string[] colours)
    {
        var holder = show(winners, names);
        Assert.Equal(names.Length, holder.ChildCount);
        var rows = Enumerable.Range(0, holder.ChildCount).Select(holder.GetChild).ToArray();
        Assert.Equal(names.Select((_, i) => "#" + (i + 1)), rows.Select(r => r.Find("NumText")!.GetComponent<Text>()!.Value));
        // Any colour that is neither of the two named ones counts as plain.
        Assert.Equal(colours, rows.Select(r => r.GetComponent<Image>()!.Color).Select(c =>
            c == TournamentOverMono.WinnerRow ? "w" : c == TournamentOverMono.OwnRow ? "o" : "-"));
    }

    [Fact]
    public void Prize_icons_show_only_for_prizes_won()
    {
        var holder = show(1, "A", "B", "C");
        bool shown(int row, string name) => holder.GetChild(row).Find(name)!.GameObject.ActiveSelf;
        Assert.Equal(new[] { true, true, false }, new[] { shown(0, "CoinsIcon"), shown(0, "ELOIcon"), shown(0, "VIP-icon") });
        // B has zero credits but a rating reward, so its coin value is hidden while its rating
        // value shows.
        Assert.Equal(new[] { false, true }, new[] { shown(1, "CoinsCreditsVal"), shown(1, "ELOVal") });
        Assert.Equal(new[] { false, false, false }, new[] { shown(2, "CoinsIcon"), shown(2, "ELOIcon"), shown(2, "VIP-icon") });
    }
}
