/*
 * Passes exceptions to InitScene's crash handler and checks its two results separately: the line
 * in the trace log and the report posted to the loopback service. The constructor loads a scene
 * before it attaches the handler, and reportNumber pumps frames until the wanted report has
 * arrived. Where a message must stay unreported, the test sends a "marker" exception after it; if
 * the first report holds the marker and it is the only request, the earlier message was not sent.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Init;

public class CrashReportTests : IDisposable
{
    private readonly InitRig rig = new();

    public CrashReportTests()
    {
        // The handler reports only while the model has a current scene, so one is loaded and
        // stepped before any test begins.
        SceneManager.Register("CrashScene", _ => new GameObject("Scripts").AddComponent<DulmaBehaviour>());
        rig.host.LoadScene("CrashScene");
        rig.host.Step();
        InitScene.attachCrashHandler();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Counts from 1 in order of arrival. A missing report fails with the whole trace log in the
    /// message, and the path check makes sure that the request really is a crash report.
    /// </summary>
    private IReadOnlyDictionary<string, string> reportNumber(int n)
    {
        Assert.True(rig.pump(() => rig.web.Requests.Count >= n), "no report arrived: " + Utils.traceTexts);
        var r = rig.web.Requests[n - 1];
        Assert.Equal("/Help/gameerr", r.Path);
        return r.Form;
    }

    private static int traceCount(string text)
    {
        var log = Utils.traceTexts;
        var n = 0;
        // Each search starts one character after the last hit, and IndexOf gives -1 when nothing
        // is left, so an absent text counts 0.
        for (var i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void Exception_on_the_main_thread_before_log_in_is_traced_once_and_reported_with_its_fields_in_order()
    {
        InitScene.handleVexelLog("NullReferenceException: boom", "at Board.Move()", LogKind.Exception);
        var form = reportNumber(1);
        // Compared as a sequence, so a changed order of the fields fails too.
        Assert.Equal(new[] { "game", "version", "os", "username", "msg" }, form.Keys);
        Assert.Equal("gorvani", form["game"]);
        Assert.Equal(ModelLocator.getAppVersion(), form["version"]);
        Assert.Equal(Config.OS, form["os"]);
        Assert.Equal("", form["username"]);
        var msg = form["msg"];
        // The system and device texts come from the rig's fake device, which keeps the expected
        // text the same on every machine.
        Assert.StartsWith("[DULMA EXCEPTION VEXEL]\n roomID:0\n BOARD:regular\n VERSION [" + ModelLocator.getAppVersion() + "]\n CONFOS [" + Config.OS
            + "]\n OS [Linux 6 x64]\n DEVICE [desktop x64]\n LANG [EN] plrID:0\n EXCEPTION: NullReferenceException: boom\n at Board.Move()\n TRACES:\n", msg);
        Assert.Equal(1, traceCount("[ERROR][EXCEPTION] NullReferenceException: boom\n [STACK] +at Board.Move()"));
    }

    [Theory]
    [InlineData(LogKind.Error)]
    [InlineData(LogKind.Warning)]
    [InlineData(LogKind.Log)]
    [InlineData(LogKind.Assert)]
    public void Other_kinds_of_message_are_neither_traced_nor_reported(LogKind kind)
    {
        InitScene.handleVexelLog("not an exception", "stack", kind);
        InitScene.handleVexelLog("marker", "", LogKind.Exception);
        Assert.Contains("marker", reportNumber(1)["msg"]);
        Assert.Equal(0, traceCount("not an exception"));
        Assert.Single(rig.web.Requests);
    }

    /// <summary>
    /// In the "Oops" case the telling phrase stands only in the stack, so the handler has to look
    /// at both message and stack.
    /// </summary>
    [Theory]
    [InlineData("FileNotFoundException: Could not find file '/tmp/x'", "")]
    [InlineData("Oops", "at Loader.Read() Could not find a part of the path")]
    [InlineData("IOException: Disk full", "")]
    public void Known_harmless_failures_are_traced_but_not_reported(string message, string stack)
    {
        InitScene.handleVexelLog(message, stack, LogKind.Exception);
        InitScene.handleVexelLog("marker", "", LogKind.Exception);
        Assert.Contains("marker", reportNumber(1)["msg"]);
        Assert.Equal(1, traceCount("[ERROR][EXCEPTION] " + message));
        Assert.Single(rig.web.Requests);
    }

    [Fact]
    public void A_repeating_exception_is_reported_once_but_traced_every_time()
    {
        for (var i = 0; i < 5; i++) InitScene.handleVexelLog("KeyNotFoundException: tile", "at X", LogKind.Exception);
        // Has the same stack as the five before it but another message, and so counts as a new
        // exception: two reports in all, against five traces of the first.
        InitScene.handleVexelLog("KeyNotFoundException: other", "at X", LogKind.Exception);
        reportNumber(2);
        // Gives a surplus third report time to arrive before the requests are counted.
        rig.host.Step(10);
        Assert.Equal(2, rig.web.Requests.Count);
        Assert.Equal(5, traceCount("KeyNotFoundException: tile"));
    }

    [Fact]
    public void An_exception_on_a_timer_thread_is_traced_by_the_next_frame_and_not_reported()
    {
        var thread = new Thread(() => InitScene.handleVexelLog("TimeoutException: tick", "at Timer", LogKind.Exception));
        thread.Start();
        Assert.True(thread.Join(Client.Waits.Long));
        // The thread has ended, yet its line is not in the log: it is held back until the next
        // frame on the main thread writes it.
        Assert.Equal(0, traceCount("TimeoutException: tick"));
        rig.host.Step();
        Assert.Equal(1, traceCount("TimeoutException: tick"));
        InitScene.handleVexelLog("marker", "", LogKind.Exception);
        reportNumber(1);
        Assert.Single(rig.web.Requests);
    }

    /// <summary>
    /// One case on each side of the cut. With 10,000 characters logged the tail is all of them plus
    /// the handler's own line; with 50,000 it is exactly 30,000.
    /// </summary>
    [Theory]
    [InlineData(10_000)]
    [InlineData(50_000)]
    public void The_trace_tail_is_cut_to_thirty_thousand_characters(int logged)
    {
        Utils.resetTraceForTest();
        // Each trace line adds "[NOW HH:mm:ss] " and a line feed: 16 characters.
        var line = new string('a', 984);
        for (var i = 0; i < logged / 1000; i++) Utils.trace(line);
        Assert.Equal(logged, Utils.traceTexts.Length);
        InitScene.handleVexelLog("ArgumentException: tail", "", LogKind.Exception);
        var msg = reportNumber(1)["msg"];
        // 10 is the length of the heading searched for: line feed, space, seven characters of
        // "TRACES:" and a line feed.
        var tail = msg[(msg.IndexOf("\n TRACES:\n", StringComparison.Ordinal) + 10)..];
        // The handler's own line is in the log before the report is built.
        var own = "[NOW 00:00:00] [ERROR][EXCEPTION] ArgumentException: tail\n [STACK] +\n".Length;
        Assert.Equal(logged > 30_000 ? 30_000 : logged + own, tail.Length);
    }

    [Fact]
    public void Exceptions_of_behaviours_ui_handlers_and_the_games_timers_reach_the_handler_and_never_escape()
    {
        var go = GameObject.CreateUi("Thrower", null);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("button broke"));
        // That this call returns is part of the test: the listener's exception must go to the
        // handler and not come out of Press.
        button.Press();
        var timer = new Thread(() => Utils.reportException(new FormatException("timer broke")));
        timer.Start();
        Assert.True(timer.Join(Client.Waits.Long));
        rig.host.Step();
        var form = reportNumber(1);
        Assert.Contains("InvalidOperationException: button broke", form["msg"]);
        Assert.Equal(1, traceCount("[ERROR][EXCEPTION] FormatException: timer broke"));
    }

    [Fact]
    public void The_device_text_never_names_the_machine_or_the_user()
    {
        var device = new DesktopDeviceInfo();
        var text = device.deviceModel + " " + device.operatingSystem;
        Assert.DoesNotContain(Environment.MachineName, text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Environment.UserName, text, StringComparison.OrdinalIgnoreCase);
        // scrub puts a question mark in place of each name and leaves the text around it alone.
        Assert.Equal("x ? y ?", DesktopDeviceInfo.scrub("x " + Environment.MachineName + " y " + Environment.UserName));
    }

    [Fact]
    public void Without_a_current_scene_nothing_is_reported()
    {
        rig.model.currentMonoScene = null;
        InitScene.handleVexelLog("ArgumentException: no scene", "", LogKind.Exception);
        Assert.Equal(1, traceCount("ArgumentException: no scene"));
        // Absence cannot be waited for, so a fixed number of frames gives a wrong report its
        // chance to go out.
        rig.host.Step(20);
        Assert.Empty(rig.web.Requests);
    }

    [Fact]
    public void A_silent_service_holds_the_report_no_longer_than_the_other_calls()
    {
        rig.web.Hold("/Help/gameerr", 200, "late");
        InitScene.handleVexelLog("NullReferenceException: silent", "at Board.Move()", LogKind.Exception);
        Assert.True(rig.web.WaitForRequests(1));
        // One second past the service time-out in host time. The held answer is never released, so
        // the connection can end only by the client giving up.
        rig.host.Advance(WWWClient.SERVICE_TIMEOUT + 1);
        Assert.True(SpinWait.SpinUntil(() => rig.web.AbortedCount == 1, Client.Waits.Long), "the report stayed open");
    }
}
