/*
 * Checks the tournaments screen against a test rig whose web side gives prepared answers. The
 * constructor fixes the culture, the time zone and the player's own identity, then opens a scene
 * built in code. Most tests call open with a JSON list, which sets the route, activates the panel
 * and waits for the request to finish, then read the rows under the returned holder. The join
 * tests also hold back an answer, so that the state between press and reply can be seen. Culture
 * and zone are static state, so Dispose has to undo both.
 */
using System.Globalization;
using Gorvane.client;
using Gorvane.online;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Online;

public class TournamentsTests : IDisposable
{
    private const string SCENE = "TournamentsTestScene";
    private const string LIST = "/Tournaments/index/json/yes/game/gorvani/which/";
    private const string JOIN = "/Tournaments/registermobile/";
    private readonly OnlineRig rig = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the runner's culture
    /// before the constructor replaces it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public TournamentsTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // With UTC as the local zone, the dates expected below hold on a machine in any zone.
        TournamentsMono.zone = TimeZoneInfo.Utc;
        SceneManager.Register(SCENE, _ =>
        {
            var root = OnlineLayout.screen("TitleText", "");
            TournamentPanels.buildPanel(root);
            OnlineLayout.popups();
            new GameObject("Scripts").AddComponent<DulmaBehaviour>();
        });
        // The same 77 appears in the player lists made by tour and in the join address. If it
        // changes here, both have to follow.
        rig.model.selfPlayerInfo.id = 77;
        rig.model.selfPlayerInfo.nickname = "Me";
        rig.open<DulmaBehaviour>(SCENE);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        TournamentsMono.resetForTest();
        rig.Dispose();
    }

    /// <summary>
    /// Builds one tournament record with its numbers written as JSON strings. Player ids are 1001
    /// upwards, and withMe replaces the first with the own id: two players with withMe give ids 77
    /// and 1002, places 1 and 2, nicknames P0 and P1. Zero players give an empty array. The extra
    /// text goes in raw after the players, so it has to bring its own leading comma.
    /// </summary>
    private static string tour(int id, int players, int max, bool withMe = false, int startsIn = 100, string extra = "")
    {
        var list = Enumerable.Range(1, players).Select(i => withMe && i == 1 ? "77" : (1000 + i).ToString(CultureInfo.InvariantCulture))
            .Select((p, i) => "{\"player_id\":\"" + p + "\",\"place\":\"" + (i + 1) + "\",\"nickname\":\"P" + i + "\"}");
        return "{\"id\":\"" + id + "\",\"name\":\"T" + id + "\",\"type_id\":\"regular\",\"max_players\":\"" + max + "\",\"starts_in\":\"" + startsIn
               + "\",\"custom_data\":\"{}\",\"players\":[" + string.Join(",", list) + "]" + extra + "}";
    }

    /// <summary>
    /// Opens the panel with the given list and returns the transform that holds the rows. The route
    /// is set before the panel is activated, so the answer is ready when the request comes.
    /// </summary>
    private Transform open(string answer)
    {
        rig.web.Route(LIST, 200, answer);
        GameObject.FindIncludingInactive("TournamentsPanel")!.SetActive(true);
        var holder = GameObject.FindIncludingInactive("TournamentsCanvas")!.Transform;
        // Both conditions are needed: requestingTours is also false before the request has begun,
        // so the request count proves that one was made.
        Assert.True(rig.pump(() => !mono.requestingTours && rig.requests(LIST) > 0));
        rig.host.Step();
        return holder;
    }

    private static TournamentsMono mono => GameObject.FindIncludingInactive("Tournaments")!.GetComponent<TournamentsMono>()!;

    /// <summary>
    /// Reads the object's own active flag, so a hidden parent does not change the result. A name
    /// missing from the row fails the test instead of counting as hidden.
    /// </summary>
    private static bool shown(Transform row, string name) => row.Find(name)!.GameObject.ActiveSelf;

    /// <summary>
    /// The number 5 and the string "x" are valid JSON but not records. They must neither make a row
    /// nor stop the records after them, and the rows keep the order of the list.
    /// </summary>
    [Fact]
    public void Every_tournament_record_is_a_row_and_other_elements_are_skipped()
    {
        var holder = open("[" + tour(1, 0, 4) + ",5,\"x\"," + tour(2, 0, 4) + "," + tour(3, 0, 4) + "]");
        Assert.Equal(new[] { 1, 2, 3 }, Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GetComponent<TourMono>()!.tournamentID));
        Assert.False(OnlineRig.shown("NoTournaments"));
    }

    [Fact]
    public void An_empty_list_shows_the_notice()
    {
        var holder = open("[]");
        Assert.Equal(0, holder.ChildCount);
        Assert.True(OnlineRig.shown("NoTournaments"));
    }

    public static TheoryData<int, int, bool, bool, bool, bool> ButtonCases => new()
    {
        // players, max, own id among them → join shown, join clickable, leave shown
        { 1, 4, false, true, true, false },
        { 1, 4, true, false, true, true },
        { 4, 4, false, true, false, false },
    };

    /// <summary>
    /// Which button shows depends on the own id alone, while clickability depends on free seats
    /// alone. In the second case the join button is hidden but still clickable, because 1 of 4
    /// seats is taken; at 4 of 4 it stays visible but is blocked.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void Join_and_leave_follow_the_seats_and_the_own_id(int players, int max, bool withMe, bool join, bool clickable, bool leave)
    {
        var row = open("[" + tour(1, players, max, withMe) + "]").GetChild(0);
        Assert.Equal((join, leave), (shown(row, "JoinButton"), shown(row, "UnjoinButton")));
        Assert.Equal(clickable, row.Find("JoinButton")!.GetComponent<Button>()!.Interactable);
        Assert.Equal(players + "/" + max, row.Find("PlayersText")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Twenty-five hours are 25 * 3600 = 90000 seconds. The limit itself no longer shows the
    /// countdown.
    /// </summary>
    [Theory]
    [InlineData(89999, true)]
    [InlineData(90000, false)]
    public void The_countdown_shows_below_twenty_five_hours(int startsIn, bool countdown)
    {
        var row = open("[" + tour(1, 0, 4, startsIn: startsIn) + "]").GetChild(0);
        Assert.Equal(countdown, shown(row, "TourStartsText"));
    }

    /// <summary>
    /// 3725 seconds are 3600 + 2 * 60 + 5, hence 01:02:05.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    public void The_countdown_format(int secs, string text) => Assert.Equal(text, TourMono.countdown(secs));

    /// <summary>
    /// The language picks the offset taken off the given time: eight hours for ZH and TZH, two for
    /// EN. The zone is UTC, so no further shift follows. In the last case 01:30 less two hours
    /// crosses into the previous day, month and year.
    /// </summary>
    [Theory]
    [InlineData("2026-12-28 12:00:00", "ZH", "28 Dec 04:00")]
    [InlineData("2026-12-28 12:00:00", "TZH", "28 Dec 04:00")]
    [InlineData("2026-12-28 12:00:00", "EN", "28 Dec 10:00")]
    [InlineData("2026-01-01 01:30:00", "EN", "31 Dec 23:30")]
    public void Dates_move_to_utc_and_show_in_the_local_zone(string at, string lang, string shownAs)
        => Assert.Equal(shownAs, TournamentsMono.showDate(at, lang));

    [Theory]
    [InlineData(12, 10)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_finished_tournament_lists_at_most_ten_players(int players, int lines)
    {
        // The panel first opens with an empty list, then the route is replaced and
        // processShow(false) asks again, this time for finished tournaments.
        open("[]");
        rig.web.Route(LIST, 200, "[" + tour(1, players, 16) + "]");
        mono.processShow(false);
        Assert.True(rig.pump(() => !mono.requestingTours && GameObject.FindIncludingInactive("TournamentFinishedItem") != null));
        var row = GameObject.FindIncludingInactive("TournamentFinishedItem")!.Transform;
        Assert.Equal(lines, row.Find("Players/HolderImage")!.ChildCount);
        // The expression is null only when the row has neither button.
        Assert.Null(row.Find("JoinButton") ?? row.Find("UnjoinButton"));
    }

    public static TheoryData<bool, string, bool, bool, string> AnswerCases => new()
    {
        // joining, answer → join shown, leave shown, popup
        { true, "success", false, true, "You have been registered for this tournament. You must be in the lobby at least 5 minutes before the game starts" },
        { true, "full", true, false, "" },
        { false, "success", true, false, "" },
        { false, "nope", false, true, "" },
    };

    /// <summary>
    /// Joining presses the first row, whose players lack the own id; leaving presses the second,
    /// which has it. A success reloads the list, while any other answer puts back the button that
    /// was pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void The_answer_updates_the_pressed_row(bool joining, string answer, bool join, bool leave, string popup)
    {
        var holder = open("[" + tour(1, 1, 4) + "," + tour(2, 1, 4, withMe: true) + "]");
        var row = holder.GetChild(joining ? 0 : 1);
        // The answer is held until SetResult, which leaves time to see that both buttons are
        // hidden while the request is under way.
        var gate = rig.web.Hold(JOIN + "tourid/" + (joining ? 1 : 2) + "/playerid/77/join/" + (joining ? "yes" : "no"), 200, answer);
        mono.onJoinClick(row.GameObject, joining);
        Assert.True(rig.web.WaitForRequests(2));
        Assert.False(shown(row, "JoinButton") || shown(row, "UnjoinButton"));
        gate.SetResult();
        // The reload after a success may destroy the row before its buttons come back, so
        // destruction also ends the wait and the next check is then skipped.
        Assert.True(rig.pump(() => shown(row, "JoinButton") || shown(row, "UnjoinButton") || row.GameObject.IsDestroyed));
        if (!row.GameObject.IsDestroyed) Assert.Equal((join, leave), (shown(row, "JoinButton"), shown(row, "UnjoinButton")));
        rig.host.Step(2);
        Assert.Equal(popup, OnlineRig.popupText);
        // The third request is the reload: list, join, then list again.
        if (answer == "success") Assert.True(rig.web.WaitForRequests(3));
        Assert.Equal(answer == "success" ? 2 : 1, rig.requests(LIST));
    }

    /// <summary>
    /// Rows are re-used while scrolling, so the object pressed for one tournament may show another
    /// when the answer arrives. The result must follow the tournament, not the object.
    /// </summary>
    [Fact]
    public void A_long_list_re_uses_a_few_rows_and_a_failed_join_touches_only_the_row_that_shows_its_tournament()
    {
        var holder = open("[" + string.Join(",", Enumerable.Range(1, 2000).Select(i => tour(i, 1, 4, withMe: i <= 10))) + "]");
        var list = holder.GameObject.GetComponentInParent<VirtualList>()!;
        Assert.Equal(2000, list.Count);
        Assert.InRange(holder.ChildCount, 3, 8);
        // Position 1 is the end of this list and 0 its start. Index 1999 holds tournament 2000.
        list.ScrollRect!.VerticalNormalizedPosition = 1;
        rig.host.Step();
        var last = list.RowFor(1999)!.Transform;
        Assert.Equal(("T2000", 2000), (last.Find("GameNameText")!.GetComponent<Text>()!.Value, last.GetComponent<TourMono>()!.tournamentID));
        var gate = rig.web.Hold(JOIN + "tourid/2000/playerid/77/join/yes", 500, "down");
        rig.host.ClickAt(last.Find("JoinButton")!.GameObject.RectTransform!.ScreenRect.Center);
        Assert.True(rig.web.WaitForRequests(2));

        // While the answer is on its way the pressed row's object shows one of the first tournaments, the player's own.
        list.ScrollRect.VerticalNormalizedPosition = 0;
        rig.host.Step();
        var top = list.VisibleIndices.Select(i => list.RowFor(i)!.Transform).ToList();
        Assert.Equal(top.Count, holder.ChildCount);
        // At most eight row objects exist and the first ten tournaments contain the own id, so
        // every row at the top must offer leaving.
        Assert.All(top, r => Assert.Equal((false, true), (shown(r, "JoinButton"), shown(r, "UnjoinButton"))));
        gate.SetResult();
        Assert.True(rig.pump(() => OnlineRig.popupText == "Error submitting request. Please try again"));
        // The failure restores the join button of tournament 2000, which is out of view; none of
        // the rows now on show may change.
        Assert.All(top, r => Assert.Equal((false, true), (shown(r, "JoinButton"), shown(r, "UnjoinButton"))));
        list.ScrollRect.VerticalNormalizedPosition = 1;
        rig.host.Step();
        last = list.RowFor(1999)!.Transform;
        Assert.Equal((true, false), (shown(last, "JoinButton"), shown(last, "UnjoinButton")));
    }
}

