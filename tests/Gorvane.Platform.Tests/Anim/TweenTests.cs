/*
 * Drives TweenRunner directly, without engine or scene: a test hands it getters and setters over
 * local variables, calls Update with seconds and reads the variables back. The runner and owner
 * fields are new for each test, as xUnit creates an instance per test. Owners are plain objects
 * used to group, count and stop tweens. Where no Time is given a tween lasts 1 s, which several
 * expected values depend on.
 */
using System.Numerics;
using Gorvane.Platform.Anim;

namespace Gorvane.Platform.Tests.Anim;

public class TweenTests
{
    private readonly TweenRunner _runner = new();
    private readonly object _owner = new();

    [Theory]
    [MemberData(nameof(EaseTests.Midpoints), MemberType = typeof(EaseTests))]
    public void A_value_tween_follows_its_curve_at_start_half_way_and_end(EaseType ease, float mid)
    {
        // NaN shows that the setter runs inside the Value call itself: 10 must be there before the
        // first Update.
        var value = float.NaN;
        var completed = 0;
        _runner.Value(_owner, 10f, 30f, v => value = v,
            new TweenOptions { Time = 2f, Ease = ease, OnComplete = () => completed++ });
        Assert.Equal(10f, value, 4);
        _runner.Update(1f);
        // The curve's value scales the distance without a clamp. EaseInBack gives 10 + 20 *
        // -0.0876975, about 8.25, which is below the start.
        Assert.Equal(10f + 20f * mid, value, 3);
        Assert.Equal(0, completed);
        _runner.Update(1f);
        Assert.Equal(30f, value, 4);
        Assert.Equal(1, completed);
        // Time past the end must not fire the completion callback a second time.
        _runner.Update(1f);
        Assert.Equal(1, completed);
        Assert.False(_runner.IsTweening(_owner));
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends_and_counts_while_waiting()
    {
        var pos = Vector3.Zero;
        _runner.To(_owner, TweenKind.Move, () => pos, p => pos = p, new Vector3(10, 0, 0),
            new TweenOptions { Time = 1f, Delay = 3f, Ease = EaseType.Linear });
        Assert.True(_runner.IsTweening(_owner));
        _runner.Update(2f);
        pos = new Vector3(4, 0, 0); // moved by something else before the tween starts
        // The delay reaches exactly 3 s here, so the getter is read now and the start is 4, not
        // the 0 of when the tween was made. Half a second later X is 4 + 6 * 0.5 = 7.
        _runner.Update(1f);
        Assert.Equal(4f, pos.X, 4);
        _runner.Update(0.5f);
        Assert.Equal(7f, pos.X, 4);
        _runner.Update(0.5f);
        Assert.Equal(10f, pos.X, 4);
        Assert.False(_runner.IsTweening(_owner));
    }

    [Fact]
    public void Stopping_an_owner_cancels_delayed_tweens_and_leaves_others_alone()
    {
        var other = new object();
        float a = 0, b = 0;
        var completed = false;
        _runner.Value(_owner, 0f, 1f, v => a = v, new TweenOptions { Delay = 5f, OnComplete = () => completed = true });
        _runner.Value(other, 0f, 1f, v => b = v, new TweenOptions { Ease = EaseType.Linear });
        // StopAll returns how many tweens it stopped, and a tween still waiting out its delay is
        // one of them.
        Assert.Equal(1, _runner.StopAll(_owner));
        _runner.Update(10f);
        Assert.False(completed);
        Assert.Equal(0f, a);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_move_that_starts_replaces_the_running_move_but_value_tweens_run_side_by_side()
    {
        var pos = Vector3.Zero;
        float v1 = 0, v2 = 0;
        var firstDone = false;
        var linear = new TweenOptions { Time = 2f, Ease = EaseType.Linear };
        // After 1 s this move stands at X 50. The delayed one then starts from there and replaces
        // it, so X stays at 50 while Y climbs to 5 in the next second, and the replaced move never
        // reports completion. The two Value tweens share the owner as well but do not displace
        // each other.
        _runner.To(_owner, TweenKind.Move, () => pos, p => pos = p, new Vector3(100, 0, 0), linear with { OnComplete = () => firstDone = true });
        _runner.Value(_owner, 0f, 1f, v => v1 = v, linear);
        _runner.Value(_owner, 0f, 2f, v => v2 = v, linear);
        // Waits one second, then heads up from wherever the first move left it.
        _runner.To(_owner, TweenKind.Move, () => pos, p => pos = p, new Vector3(50, 10, 0), linear with { Delay = 1f });
        _runner.Update(1f);
        Assert.Equal(50f, pos.X, 3);
        Assert.Equal(0f, pos.Y, 3);
        _runner.Update(1f);
        Assert.Equal(new Vector3(50, 5, 0), pos);
        Assert.False(firstDone);
        Assert.Equal(1f, v1, 4);
        Assert.Equal(2f, v2, 4);
    }

    [Fact]
    public void A_tween_of_time_zero_applies_in_the_call_that_makes_it()
    {
        var fov = 60f;
        var done = false;
        // With no time to run, the setter and the callback are both called before To returns, and
        // nothing is left in the runner for a later Update.
        _runner.To(_owner, TweenKind.Value, () => fov, f => fov = f, 17.4f, new TweenOptions { Time = 0f, OnComplete = () => done = true });
        Assert.Equal(17.4f, fov);
        Assert.True(done);
        Assert.False(_runner.IsTweening(_owner));
    }

    [Fact]
    public void A_turn_goes_the_short_way_while_a_vector_value_tween_does_not_wrap()
    {
        var euler = new Vector3(48.6f, 180f, 0f);
        var opts = new TweenOptions { Time = 1f, Ease = EaseType.Linear };
        // From 180 to -180 the shortest turn is 0, so Y holds still while X goes half way from
        // 48.6 to 75.4, which is 62. The plain vector tween below has no notion of angles and
        // passes through Y 0.
        _runner.RotateTo(_owner, () => euler, e => euler = e, new Vector3(75.4f, -180f, 0f), opts);
        var value = Vector3.Zero;
        _runner.Value(_owner, new Vector3(48.6f, 180f, 0f), new Vector3(75.4f, -180f, 0f), v => value = v, opts);
        _runner.Update(0.5f);
        Assert.Equal(180f, euler.Y, 3);
        Assert.Equal(62f, euler.X, 3);
        Assert.Equal(0f, value.Y, 3);

        var spin = new Vector3(0, 10, 0);
        // Turns are multiplied out and not wrapped: 10 + 3 * 360 = 1090. The owner is the vector
        // itself, boxed, so this spin does not share _owner with the turn above.
        _runner.RotateBy(spin, () => spin, e => spin = e, new Vector3(0, 3, 0), opts);
        _runner.Update(1f);
        Assert.Equal(1090f, spin.Y, 3);
    }

    /// <summary>
    /// The result is signed and takes whole turns out first: 720 to 45 is -675, and adding 720
    /// gives 45. Half a turn from 0 to 180 comes out positive.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(720f, 45f, 45f)]
    public void Shortest_turn_between_angles(float from, float to, float delta)
        => Assert.Equal(delta, TweenRunner.ShortestDelta(from, to), 3);

    [Fact]
    public void A_path_move_passes_through_its_middle_point_and_ends_on_the_last()
    {
        var pos = Vector3.Zero;
        var path = new[] { Vector3.Zero, new Vector3(1, 0.7f, 0), new Vector3(2, 0, 0) };
        // Both legs of the path are equally long, so half the time on a linear curve lands on the
        // middle point.
        _runner.MovePath(_owner, () => pos, p => pos = p, path, new TweenOptions { Time = 0.22f, Ease = EaseType.Linear });
        _runner.Update(0.11f);
        Assert.True(Vector3.Distance(path[1], pos) < 1e-4f, pos.ToString());
        // Only 0.11 s remain, so this step overshoots, and the position must still be exactly the
        // last point.
        _runner.Update(0.2f);
        Assert.Equal(path[2], pos);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 2.5f, 5f)]   // third play, half way
    [InlineData(LoopType.PingPong, 2, 1.5f, 5f)]  // on the way back
    [InlineData(LoopType.PingPong, 2, 5f, 0f)]    // an even number of ping-pong plays ends at the start
    [InlineData(LoopType.Restart, 2, 5f, 10f)]
    [InlineData(LoopType.Restart, 0, 100.25f, 2.5f)] // for ever
    public void Loops_replay_or_swing_back(LoopType type, int loops, float elapsed, float expected)
    {
        var value = 0f;
        // Loops counts single passes, so a ping-pong of 2 is once there and once back, and 0 means
        // no end. At 100.25 s an endless restart is a quarter into a pass, hence 2.5. Rows with 5
        // s elapsed run past the end and check the resting value.
        _runner.Value(_owner, 0f, 10f, v => value = v, new TweenOptions { Time = 1f, Ease = EaseType.Linear, LoopType = type, Loops = loops });
        // Frame by frame, as the loop steps it.
        for (var t = 0f; t < elapsed - 1e-4f; t += 0.25f) _runner.Update(Math.Min(0.25f, elapsed - t));
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_tween()
    {
        var scale = 1f;
        // Each callback starts the other tween from inside Update, and its start is read from
        // scale at that moment. Up takes 1 s and down 1 s, so 1.25 is met half way down and again
        // half way up. A final count of 1 shows that finished tweens are dropped and do not pile
        // up.
        void Grow() => _runner.To(_owner, TweenKind.Scale, () => scale, s => scale = s, 1.5f, new TweenOptions { Time = 1f, Ease = EaseType.Linear, OnComplete = Shrink });
        void Shrink() => _runner.To(_owner, TweenKind.Scale, () => scale, s => scale = s, 1f, new TweenOptions { Time = 1f, Ease = EaseType.Linear, OnComplete = Grow });
        Grow();
        _runner.Update(1f);
        Assert.Equal(1.5f, scale, 4);
        _runner.Update(0.5f);
        Assert.Equal(1.25f, scale, 4);
        _runner.Update(0.5f);
        _runner.Update(0.5f);
        Assert.Equal(1.25f, scale, 4);
        Assert.Equal(1, _runner.CountOf(_owner));
    }

    [Fact]
    public void A_tween_of_a_dead_owner_ends_without_touching_it()
    {
        var alive = true;
        var value = 0f;
        var completed = false;
        // The last argument tells the runner whether the owner still lives. Once it returns false,
        // the next Update drops the tween without calling the setter or OnComplete, so the value
        // stays at 0.5.
        _runner.Value(_owner, 0f, 1f, v => value = v, new TweenOptions { Ease = EaseType.Linear, OnComplete = () => completed = true }, () => alive);
        _runner.Update(0.5f);
        alive = false;
        _runner.Update(0.5f);
        Assert.Equal(0.5f, value, 4);
        Assert.False(completed);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        float scaled = 0, unscaled = 0;
        var opts = new TweenOptions { Ease = EaseType.Linear };
        _runner.Value(_owner, 0f, 1f, v => scaled = v, opts);
        _runner.Value(_owner, 0f, 1f, v => unscaled = v, opts with { IgnoreTimeScale = true });
        // The first argument is scaled time, 0 as in a pause, and the second is real time, which
        // only tweens with IgnoreTimeScale follow.
        _runner.Update(0f, 0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }
}

/// <summary>
/// Covers a setter that throws: the runner hands the exception to OnError, drops that tween and
/// goes on with the others.
/// </summary>
public class TweenErrorTests
{
    [Fact]
    public void A_failing_callback_stops_its_own_tween_only_and_is_reported()
    {
        var runner = new TweenRunner();
        var errors = new List<Exception>();
        runner.OnError = (_, e) => errors.Add(e);
        var other = 0f;
        // The delay matters: without it the setter would already run inside Value, whereas here it
        // first throws during Update. Two updates yielding one error show that the failed tween
        // was not tried again.
        runner.Value(null, 0f, 1f, _ => throw new InvalidOperationException("bad setter"), new TweenOptions { Delay = 0.1f });
        runner.Value(null, 0f, 1f, v => other = v, new TweenOptions { Ease = EaseType.Linear });
        runner.Update(0.5f);
        runner.Update(0.5f);
        Assert.Single(errors);
        Assert.Equal(1f, other);
        Assert.Equal(0, runner.Count);
    }
}
