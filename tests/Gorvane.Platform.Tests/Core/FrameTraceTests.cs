using System.Collections;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

/// <summary>
/// The frame trace names the frame's slowest step and its slowest piece of work. Time here is a tick counter that
/// the work itself moves on (a tick a millisecond), so what each step costs is exact.
/// </summary>
public sealed class FrameTraceTests : IDisposable
{
    private long _ticks = 1;
    private readonly IDisposable _trace;

    public FrameTraceTests() => _trace = FrameTrace.EnableForTest(() => _ticks, 1000);

    public void Dispose() => _trace.Dispose();

    private void Work(long ms) => _ticks += ms;

    private sealed class Worker : Behaviour
    {
        public Action? OnUpdate, OnStart, OnLate;
        protected override void Start() => OnStart?.Invoke();
        protected override void Update() => OnUpdate?.Invoke();
        protected override void LateUpdate() => OnLate?.Invoke();
    }

    private sealed class Costly(Action run) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Late;
        public int Order => 0;
        public void Run(Engine engine) => run();
    }

    private IEnumerator Grind()
    {
        while (true)
        {
            Work(7);
            yield return null;
        }
    }

    public static IEnumerable<object[]> StepCases => new object[][]
    {
        // what costs most besides a 4 ms update on "Busy", and the step named for it
        new object[] { "update", "Worker@Busy", 4.0 },
        new object[] { "routine", "Worker@Other:Grind", 7.0 },
        new object[] { "start", "Worker@Late:Start", 9.0 },
        new object[] { "late", "Worker@Other:LateUpdate", 6.0 },
        new object[] { "system", "Costly", 5.0 },
        new object[] { "posted", "MainThreadQueue", 8.0 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void The_slowest_step_is_named_by_its_behaviour_and_hook_routine_or_system(string costly, string step, double ms)
    {
        using var host = new HeadlessHost();
        Worker other = null!;
        host.BuildScene("trace", _ =>
        {
            new GameObject("Busy").AddComponent<Worker>().OnUpdate = () => Work(4);
            other = new GameObject("Other").AddComponent<Worker>();
        });
        host.Step(1);
        switch (costly)
        {
            case "routine": other.StartRoutine(Grind()); Work(-7); break; // its first step ran outside a frame
            case "start": new GameObject("Late").AddComponent<Worker>().OnStart = () => Work(9); break;
            case "late": other.OnLate = () => Work(6); break;
            case "system": host.Engine.Systems.Add(new Costly(() => Work(5))); break;
            case "posted": host.Engine.MainThread.Post(() => Work(8)); break;
        }
        FrameTrace.BeginFrame();
        host.Step(1);
        Assert.Equal((step, ms), FrameTrace.SlowestStep);
        // The next frame starts with nothing kept.
        FrameTrace.BeginFrame();
        Assert.Equal(("-", 0.0), FrameTrace.SlowestStep);
    }

    public static IEnumerable<object[]> PieceCases => new object[][]
    {
        // own time of the outer piece, time of the piece inside it, and what is kept
        new object[] { 3, 10, "command/dialog_build", 10.0 },
        new object[] { 12, 10, "command", 12.0 },
        new object[] { 1, 1, "later", 2.0 },
    };

    [Theory]
    [MemberData(nameof(PieceCases))]
    public void A_piece_is_charged_its_own_time_and_named_by_its_path(int outer, int inner, string name, double ms)
    {
        FrameTrace.BeginFrame();
        using (FrameTrace.Piece("command"))
        {
            Work(outer);
            using (FrameTrace.Piece("dialog build")) Work(inner);
        }
        // A piece later in the frame replaces the slowest only when it took longer.
        using (FrameTrace.Piece("later")) Work(2);
        Assert.Equal((name, ms), FrameTrace.SlowestPiece);
    }

    [Fact]
    public void A_piece_left_open_over_a_new_frame_does_not_disturb_that_frame()
    {
        FrameTrace.BeginFrame();
        var open = FrameTrace.Piece("left open");
        Work(50);
        FrameTrace.BeginFrame();
        using (FrameTrace.Piece("outer"))
        {
            open.Dispose();
            using (FrameTrace.Piece("inner")) Work(2);
            Work(3);
        }
        Assert.Equal(("outer", 3.0), FrameTrace.SlowestPiece);
    }

    [Fact]
    public void Work_on_other_threads_is_not_the_frames()
    {
        FrameTrace.BeginFrame();
        Task.Run(() =>
        {
            using (FrameTrace.Piece("pool")) Work(30);
            FrameTrace.Slowest("pool step", FrameTrace.StepStart - 30);
        }).Wait(TimeSpan.FromSeconds(30));
        Assert.Equal(("-", 0.0), FrameTrace.SlowestPiece);
        Assert.Equal(("-", 0.0), FrameTrace.SlowestStep);
    }

    private sealed class Countdown : IEnumerator
    {
        private int _left = 2;
        public object? Current => null;
        public bool MoveNext() => _left-- > 0;
        public void Reset() { }
    }

    [Fact]
    public void A_routine_goes_by_its_iterator_methods_name_or_else_its_class()
    {
        using var host = new HeadlessHost();
        Worker w = null!;
        host.BuildScene("names", _ => w = new GameObject("W").AddComponent<Worker>());
        Assert.Equal("Grind", w.StartRoutine(Grind()).Name);
        Assert.Equal("Countdown", w.StartRoutine(new Countdown()).Name);
    }
}
