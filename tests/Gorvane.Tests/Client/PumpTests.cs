/*
 * Checks the work that DulmaBehaviour does in each frame: global notices, scene switches, admin
 * messages, queued log lines and tournament steps. A test puts data into the static queues and
 * fields of DulmaBehaviour, steps the headless host and reads what RecordingPresenter and
 * NotingScene wrote down. Timers use the host's scheduler, so delays pass in game time. Because
 * that state is static, the constructor resets it and then builds SceneA before each test, and
 * Dispose resets it again.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Gorvane.client;
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Storage;
using Gorvane.protocol;

namespace Gorvane.Tests.Client;

/// <summary>Records what the pump would show, in order.</summary>
internal sealed class RecordingPresenter : IClientPresenter
{
    public readonly List<string> Shown = new();
    /// <summary>
    /// Kept so that a test can answer the question later, after changing the state in between.
    /// </summary>
    public Action<int>? LastCallback;

    public void ShowPopup(string text) => Shown.Add("popup:" + text);
    public void ShowPopup(string text, string button1Text, string button2Text, Action<int> callback)
    {
        Shown.Add("ask:" + text + "|" + button1Text + "|" + button2Text);
        LastCallback = callback;
    }
    public void ShowModalMessage(string text) => Shown.Add("modal:" + text);
    public void hideModalPopup() => Shown.Add("hide");
    /// <summary>
    /// Only the places are recorded, as they are what the pump works out for each player before it
    /// shows the table.
    /// </summary>
    public void ShowTournamentOver(TourPlayerCmd[] allPlayers) => Shown.Add("over:" + string.Join(",", allPlayers.Select(p => p.place)));
    public void PlaySound(string soundID) => Shown.Add("sound:" + soundID);
    public void EnableButton(string objectName) => Shown.Add("enable:" + objectName);
}

/// <summary>A scene behaviour that notes its exit and its frames.</summary>
internal sealed class NotingScene : DulmaBehaviour
{
    public static readonly List<string> Notes = new();
    /// <summary>
    /// The current scene name is part of the note, so a test can tell whether the exit hook ran
    /// before or after the name changed.
    /// </summary>
    public override void OnSceneExit() => Notes.Add("exit " + GameObject.Name + "@" + Scenes.currentSceneName);
    public override void DulmaUpdate()
    {
        // The base call does the pump's work for the frame; without it the queues would stay full.
        base.DulmaUpdate();
        Notes.Add("frame");
    }
}

public class PumpTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingPresenter shown = new();
    private readonly TempPreferences prefs = new();

    public PumpTests()
    {
        Singletons.resetAll();
        // Each line maps a text to itself, so the notices appear in English with [seconds] left as
        // a place to fill in.
        Texts.inst.Load("Tournament starts in [seconds] seconds=Tournament starts in [seconds] seconds\n"
            + "Tournament table starts in [seconds] seconds=Tournament table starts in [seconds] seconds", "EN", true);
        // With the host's scheduler, timers move only when a test steps or advances the host, not
        // with the wall clock.
        EasyTimer.resetForTest(host.Scheduler);
        DulmaBehaviour.presenter = shown;
        NotingScene.Notes.Clear();
        foreach (var name in new[] { "SceneA", "SceneB", "SceneC", "GorvaneScene" })
            SceneManager.Register(name, s => new GameObject("Scripts").AddComponent<NotingScene>());
        // The host loads this scene directly and not through Scenes, so the current name is set by
        // hand. The step then gives the new scene its first frame.
        host.LoadScene("SceneA");
        Scenes.currentSceneName = "SceneA";
        host.Step();
    }

    public void Dispose()
    {
        Singletons.resetAll();
        host.Dispose();
        prefs.Dispose();
    }

    private static Packet Aborted(string who)
        => new("fr_game_aborted", new FBGameAbortedCmd { abandonerID = "3", abandonerNickname = who });

    [Fact]
    public void One_global_notice_a_frame_in_arrival_order()
    {
        // The middle packet uses up a frame and shows nothing. The second abort therefore appears
        // only after the third step, which proves that a single packet is taken from the queue in
        // each frame.
        DulmaBehaviour.globalCommandsQueue.Add(Aborted("A"));
        DulmaBehaviour.globalCommandsQueue.Add(new Packet("accept_new_fb_game", new Message()));
        DulmaBehaviour.globalCommandsQueue.Add(Aborted("B"));
        host.Step();
        Assert.Equal(new[] { "popup:The game is aborted by A" }, shown.Shown);
        host.Step();
        Assert.Single(shown.Shown); // the outside-network invitation is dropped
        host.Step();
        Assert.Equal(new[] { "popup:The game is aborted by A", "popup:The game is aborted by B" }, shown.Shown);
        Assert.Equal(0, DulmaBehaviour.globalCommandsQueue.Count);
    }

    [Fact]
    public void Scene_switch_calls_the_exit_hook_and_the_later_request_wins()
    {
        // Both requests come before a frame runs, so the second overwrites the first and SceneB is
        // never entered.
        Scenes.Load("SceneB");
        Scenes.Load("SceneC", "roomID", "12");
        NotingScene.Notes.Clear();
        host.Step();
        Assert.Equal("exit Scripts@SceneA", NotingScene.Notes[0]);
        Assert.Equal("SceneC", Scenes.currentSceneName);
        Assert.Contains("[SCENE] SceneC", Utils.traceTexts);
        Assert.DoesNotContain("[SCENE] SceneB", Utils.traceTexts);
        // The name has already changed in the first frame; the active scene and its behaviour are
        // looked at after one more.
        host.Step();
        Assert.Equal("SceneC", SceneManager.ActiveScene.Name);
        Assert.Equal("12", Scenes.getParam("roomID"));
        var scripts = GameObject.Find("/Scripts")!.GetComponent<NotingScene>();
        Assert.Same(scripts, ModelLocator.getInstance().currentMonoScene);
        Assert.Equal("", DulmaBehaviour.pendingScene);
    }

    /// <summary>
    /// A loopback port whose listener never accepts and whose queue is full, so a further connect gets no
    /// answer at all; the sockets that fill it are returned for disposal.
    /// </summary>
    private static (int port, List<IDisposable> held) BlackHoledPort()
    {
        // The listener never calls accept, so finished connects stay in its small queue. A connect
        // that is still waiting after 300 ms shows that the queue is full; the ones before it are
        // held open so that it stays full.
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var held = new List<IDisposable> { listener };
        for (var i = 0; i < 16; i++)
        {
            var filler = new TcpClient();
            held.Add(filler);
            var connect = filler.ConnectAsync(IPAddress.Loopback, port);
            if (connect.Wait(TimeSpan.FromMilliseconds(300))) continue;
            // The connect left waiting fails when its socket is disposed; nobody reads that failure.
            connect.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
            return (port, held);
        }
        // If 16 connects all succeed, the port still answers and the test would prove nothing, so
        // it stops here.
        throw new InvalidOperationException("the listener's queue never filled");
    }

    [Fact]
    public void Frames_never_wait_for_a_connect_that_gets_no_answer_while_reconnects_go_on()
    {
        var (port, held) = BlackHoledPort();
        try
        {
            // At 0.1 s a frame, the 300 frames below make 30 s of game time, while the stopwatch
            // measures the real time of each frame.
            host.FrameSeconds = 0.1;
            var c = new GameSocketClient("127.0.0.1", port, host.Scheduler);
            ModelLocator.getInstance().connection = c;
            c.BeginConnect();
            var slowest = TimeSpan.Zero;
            for (var frame = 0; frame < 300; frame++)
            {
                var watch = Stopwatch.StartNew();
                host.Step();
                if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            }
            // The client is shut down before the traces are counted, so no further try is started.
            c.Clear();
            c.Disconnect(false, false);

            // A connect waited for on the frame would hold it for its 5 s time-out; a loaded machine can
            // stretch a normal frame past 50 ms, so the bound only has to sit well under the time-out.
            Assert.True(slowest < TimeSpan.FromSeconds(1), "a frame took " + slowest.TotalMilliseconds + " ms");
            // 30 s of game time: a 5 s time-out and a 2 s pause a try.
            var tries = Utils.traceTexts.Split("[CONN] connect started..").Length - 1;
            // One try takes about 7 s, so tries begin near 0, 7, 14, 21 and 28 s, which makes
            // five. Four are accepted because slightly longer rounds push the fifth past the end.
            Assert.InRange(tries, 4, 5);
            Assert.False(c.isConnected);
        }
        finally
        {
            held.ForEach(h => h.Dispose());
        }
    }

    [Fact]
    public void Admin_message_is_shown_once()
    {
        DulmaBehaviour.pendingAdminMessage = "Server restarts in 5 minutes";
        // The first frame shows the message and empties the field; the two extra frames would
        // reveal a repeat.
        host.Step(3);
        Assert.Equal(new[] { "popup:Server restarts in 5 minutes" }, shown.Shown);
        Assert.Equal("", DulmaBehaviour.pendingAdminMessage);
    }

    [Fact]
    public void Lines_queued_off_the_main_loop_reach_the_trace_log_in_order()
    {
        var t = new Thread(() =>
        {
            DulmaBehaviour.pendingLog.Add("from listener 1");
            DulmaBehaviour.pendingLog.Add("from listener 2");
        });
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        // Adding a line from another thread only queues it. The trace log is written when the main
        // loop runs its next frame.
        Assert.DoesNotContain("from listener", Utils.traceTexts);
        host.Step();
        var log = Utils.traceTexts;
        Assert.True(log.IndexOf("from listener 1", StringComparison.Ordinal) < log.IndexOf("from listener 2", StringComparison.Ordinal));
        Assert.Equal(0, DulmaBehaviour.pendingLog.Count);
    }

    [Fact]
    public void Steps_run_in_their_order_within_one_frame()
    {
        Scenes.Load("SceneB");
        DulmaBehaviour.globalCommandsQueue.Add(Aborted("A"));
        DulmaBehaviour.pendingAdminMessage = "admin";
        DulmaBehaviour.tourInfo = new TourInfo(0, 2, 5);
        DulmaBehaviour.pendingLog.Add("queued line");
        host.Step();
        // Only the first two entries are compared, because the tournament info set above may add
        // its own messages after them.
        Assert.Equal(new[] { "popup:The game is aborted by A", "popup:admin" }, shown.Shown.Take(2));
        var log = Utils.traceTexts;
        // The switch traces its line before the queued lines are written, so the positions in the
        // log give the order of the two steps.
        Assert.True(log.IndexOf("[SCENE] SceneB", StringComparison.Ordinal) < log.IndexOf("queued line", StringComparison.Ordinal));
    }

    [Fact]
    public void Tournament_countdown_counts_down_then_loads_the_board_with_the_room()
    {
        // The values are the wait in milliseconds, the seconds to count down and the room id.
        DulmaBehaviour.tourInfo = new TourInfo(1500, 3, 77);
        host.Step();
        // The info is cleared as soon as the countdown has taken it over, so the next frame does
        // not start a second one.
        Assert.Null(DulmaBehaviour.tourInfo);
        Assert.DoesNotContain(shown.Shown, s => s.StartsWith("modal:"));
        host.Advance(1.1); // 1500 ms waits whole seconds: 1 s
        Assert.Equal(new[] { "modal:Tournament table starts in 3 seconds" }, shown.Shown);
        // Two more seconds add the messages for 2 and 1; no message is shown for 0.
        host.Advance(2.0);
        Assert.Equal(new[] { "modal:Tournament table starts in 3 seconds", "modal:Tournament table starts in 2 seconds", "modal:Tournament table starts in 1 seconds" },
            shown.Shown.Where(s => s.StartsWith("modal:")));
        // The board loads some frames after the last message, so the test steps until the scene
        // name changes and gives up after 200 frames.
        Assert.True(host.StepUntil(() => Scenes.currentSceneName == "GorvaneScene", 200));
        Assert.Contains("hide", shown.Shown);
        Assert.Equal("77", Scenes.getParam("roomID"));
    }

    [Fact]
    public void Tournament_countdown_for_room_zero_traces_and_loads_nothing()
    {
        // With no wait and a count of 1, three seconds are more than the countdown needs, so a
        // scene load would have shown by then.
        DulmaBehaviour.tourInfo = new TourInfo(0, 1, 0);
        host.Advance(3.0);
        Assert.Contains("[ERROR]Unable to start tournament table due to room id being 0 : 0", Utils.traceTexts);
        Assert.Equal("SceneA", Scenes.currentSceneName);
        Assert.Equal("", Scenes.pendingScene);
    }

    /// <summary>
    /// Winners share place 1 and the others count on from 2. With 2 winners and 5 players the
    /// places are 1, 1, 2, 3, 4. More winners than players gives place 1 to all, and with no
    /// winners the first player still gets 2.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { 1, 1, 2, 3, 4 })]
    [InlineData(6, 3, new[] { 1, 1, 1 })]
    [InlineData(0, 2, new[] { 2, 3 })]
    public void Tournament_results_number_the_places(int winners, int players, int[] places)
    {
        var cmd = new TournamentFinishedCmd
        {
            winners = Enumerable.Range(1, winners).ToArray(),
            allPlayers = Enumerable.Range(1, players).Select(i => new TourPlayerCmd { playerID = i }).ToArray(),
        };
        DulmaBehaviour.globalCommandsQueue.Add(new Packet("tournament_finished", cmd));
        host.Step();
        Assert.Equal(new[] { "over:" + string.Join(",", places) }, shown.Shown);
    }

    /// <summary>
    /// Each delay is tested from both sides: nothing may be shown 0.1 s before it ends, and the
    /// text must be there 0.1 s after. The row with no delay skips the first check.
    /// </summary>
    [Theory]
    [InlineData("tournament_not_starting", 0.0, "Tournament is not starting because there is no enough tournament players online")]
    [InlineData("tournament_lost", 3.0, "You lost, but wait to see your rankings. Top players all win something")]
    [InlineData("tournament_waiting", 4.0, "We could not place you in any of the next tournament rooms so you got the privilege to directly play with some of the round winners")]
    public void Tournament_notices_show_their_text_after_their_delay(string name, double seconds, string text)
    {
        DulmaBehaviour.globalCommandsQueue.Add(new Packet(name, new Message()));
        host.Step();
        if (seconds > 0)
        {
            host.Advance(seconds - 0.1);
            Assert.Empty(shown.Shown);
        }
        host.Advance(0.2);
        Assert.Equal(new[] { "popup:" + text }, shown.Shown);
    }

    [Fact]
    public void Tournament_starting_plays_the_sound_and_keeps_the_table_lifetime()
    {
        DulmaBehaviour.globalCommandsQueue.Add(new Packet("tournament_starting", new TournamentStartingCmd { startsSecs = 30, maxLifeMins = 25 }));
        // The order matters here: the sound comes before the popup, whose [seconds] has been
        // replaced by 30.
        host.Step(2);
        Assert.Equal(new[] { "sound:open_game", "popup:Tournament starts in 30 seconds" }, shown.Shown);
        Assert.Equal(25, ModelLocator.getInstance().tournamentMaxLifeMins);
    }

    [Fact]
    public void Friend_game_invitation_answered_after_log_out_sends_nothing()
    {
        DulmaBehaviour.globalCommandsQueue.Add(new Packet("accept_new_fr_game", new FRGameResponseCmd { creatorID = 8, creatorNickname = "Bo" }));
        host.Step();
        Assert.Equal(new[] { "ask:Do you accept a new game from Bo ?|Yes|No" }, shown.Shown);
        // The log-out comes between the question and its answer, so the callback runs without a
        // logged-in connection and must leave friendWaiting false.
        ModelLocator.getInstance().logout();
        shown.LastCallback!(0);
        Assert.False(ModelLocator.getInstance().friendWaiting);
    }
}
