/*
 * Checks that ModelLocator.reportProblem sends a problem report as a form post to the web service.
 * A fake service receives the post, and a headless host supplies the main loop on which the
 * sending starts, so a test reports, steps the host and then waits for the request. The second
 * test reports from another thread, where the text must be fixed at once although the sending
 * waits for the next frame.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Client;

public class ProblemReportTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeWebService web = new();
    private readonly TempPreferences prefs = new();

    public ProblemReportTests()
    {
        Singletons.resetAll();
        // The address is overridden before Config.reload, which picks it up; the other way round,
        // Config would keep the earlier address and the fake service would get nothing.
        AppSettings.SetOverride("WEB_URL", web.BaseUrl);
        Config.reload();
        SceneManager.Register("ReportScene", s => new GameObject("Scripts").AddComponent<DulmaBehaviour>());
        host.LoadScene("ReportScene");
    }

    public void Dispose()
    {
        AppSettings.Reset();
        Singletons.resetAll();
        host.Dispose();
        web.Dispose();
        prefs.Dispose();
    }

    [Fact]
    public void Report_posts_version_player_traces_and_room_log_to_the_report_path()
    {
        var model = ModelLocator.getInstance();
        model.selfPlayerInfo.nickname = "ana";
        model.selfPlayerInfo.id = 77;
        model.roomLog = "room 5: turn 3";
        Utils.trace("something happened before");
        model.reportProblem("cannot send the properties");
        // The report leaves only once the main loop runs. The request then arrives on the
        // service's own time, so the test waits for it.
        host.Step();
        Assert.True(web.WaitForRequests(1, Waits.Long));
        var r = web.Requests[0];
        Assert.Equal("POST", r.Method);
        Assert.Equal("/Help/gameerr", r.Path);
        var form = r.Form;
        Assert.Equal(ModelLocator.getAppVersion(), form["version"]);
        Assert.Equal("ana", form["username"]);
        var msg = form["msg"];
        // StartsWith and EndsWith fix both ends of the message: the problem text and version come
        // first, the room log last, with the player id and traces between them.
        Assert.StartsWith("[DULMA VEXEL PROBLEM]cannot send the properties\n \n VERSION [" + ModelLocator.getAppVersion() + "]", msg);
        Assert.Contains("plrID:77\n TRACES:\n", msg);
        Assert.Contains("something happened before", msg);
        Assert.EndsWith("\n SERVER LOG:\nroom 5: turn 3", msg);
    }

    [Fact]
    public void Report_from_a_timer_thread_starts_on_the_main_loop_with_the_traces_of_its_moment()
    {
        var model = ModelLocator.getInstance();
        var routines = host.Engine.RoutineCount;
        Utils.trace("before the report");
        // The rules engine reports from its timer threads.
        var t = new Thread(() => model.reportProblem("from a timer"));
        t.Start();
        Assert.True(t.Join(Waits.Long));
        Utils.trace("after the report");
        // The thread has ended, yet no routine has been added and no request sent: off the main
        // loop a report may only be queued.
        Assert.Equal(routines, host.Engine.RoutineCount);
        Assert.Empty(web.Requests);

        host.Step();
        Assert.True(web.WaitForRequests(1, Waits.Long));
        var msg = web.Requests[0].Form["msg"];
        Assert.StartsWith("[DULMA VEXEL PROBLEM]from a timer", msg);
        Assert.Contains("before the report", msg);
        // The later trace was written before the host stepped, so its absence shows that the
        // traces were copied when the report was made, not when it was sent.
        Assert.DoesNotContain("after the report", msg);
    }
}
