/*
 * Checks the animation state machine, its curves and the frame-by-frame player, with time supplied
 * by hand. Most of the tests set parameters, then pass each time step to AnimatorPlayer.Update,
 * which changes state and writes sampled clip values into a dictionary-backed target. How the time
 * is divided matters: a transition begun in one Update makes progress only from the next, and the
 * expected numbers rely on that.
 */
using System.Numerics;
using Gorvane.Platform.Anim;

namespace Gorvane.Platform.Tests.Anim;

public class AnimatorTests
{
    /// <summary>
    /// Values are keyed by path and property only, so bindings that differ just in name would
    /// overwrite each other. A property not yet written reads as zero.
    /// </summary>
    private sealed class Target : IAnimationTarget
    {
        public readonly Dictionary<(string, AnimatedProperty), Vector4> Values = new();
        public Vector4 Read(string path, AnimatedProperty p, string? name) => Values.GetValueOrDefault((path, p));
        public void Write(string path, AnimatedProperty p, string? name, Vector4 v) => Values[(path, p)] = v;
    }

    // A panel that opens on "open" and closes back into "Closed".
    private static AnimatorController Panel()
    {
        var slideIn = new AnimationClip("in", false,
            new ClipBinding("", AnimatedProperty.LocalPosition, null, AnimationCurve.Linear(0, -100, 0.5f, 0)));
        var slideOut = new AnimationClip("out", false,
            new ClipBinding("", AnimatedProperty.LocalPosition, null, AnimationCurve.Linear(0, 0, 0.5f, -100)));
        // The first state added is where the player starts. Opening may be interrupted before its
        // clip ends, while Closing has no condition and leaves only at exit time 1, the clip's
        // end.
        return new AnimatorController("Panel")
            .Bool("open")
            .State("Closed")
            .State("Opening", slideIn)
            .State("Closing", slideOut)
            .Transition("Closed", "Opening", 0f, AnimatorCondition.IsTrue("open"))
            .Transition("Opening", "Closing", 0.2f, AnimatorCondition.IsFalse("open"))
            .Transition(new AnimatorTransition("Closing", "Closed", 0f) { HasExitTime = true, ExitTime = 1f });
    }

    [Fact]
    public void Starts_in_the_default_state_with_default_parameters()
    {
        var a = new AnimatorPlayer(Panel());
        Assert.Equal("Closed", a.CurrentStateName);
        Assert.False(a.GetBool("open"));
        Assert.False(a.IsInTransition);
    }

    [Fact]
    public void A_bool_drives_transitions_with_their_durations_and_exit_times()
    {
        var a = new AnimatorPlayer(Panel());
        var target = new Target();
        a.SetBool("open", true);
        a.Update(0.1f, target);
        Assert.True(a.IsInState("Opening")); // a zero-length transition switches at once
        Assert.False(a.IsInTransition);
        a.Update(0.4f, target);
        // The step that switched state gave Opening no time, so its clip stands at 0.4 s: -100 +
        // 200 * 0.4 = -20.
        Assert.Equal(-20f, target.Values[("", AnimatedProperty.LocalPosition)].X, 3);

        a.SetBool("open", false);
        // This step only starts the cross-fade; the two after it supply its 0.2 s.
        a.Update(0.1f, target);
        Assert.True(a.IsInTransition);
        Assert.Equal("Opening", a.CurrentStateName);
        Assert.Equal("Closing", a.NextStateName);
        a.Update(0.1f, target); // half way through the 0.2 s cross-fade
        Assert.True(a.IsInTransition);
        a.Update(0.1f, target);
        Assert.False(a.IsInTransition);
        Assert.Equal("Closing", a.CurrentStateName);

        a.Update(0.15f, target); // the clip plays to its end before the exit-time transition fires
        Assert.Equal("Closing", a.CurrentStateName);
        // Closing already ran for 0.2 s during the fade, so it is at 0.35 s: -200 * 0.35 = -70.
        // That is 0.7 of the clip, short of exit time 1; the next 0.3 s carries it past the end.
        Assert.Equal(-70f, target.Values[("", AnimatedProperty.LocalPosition)].X, 3);
        a.Update(0.3f, target);
        Assert.Equal("Closed", a.CurrentStateName);
    }

    [Fact]
    public void Cross_fades_blend_the_two_clips()
    {
        var up = new AnimationClip("up", true, new ClipBinding("Body", AnimatedProperty.LocalScale, null, AnimationCurve.Constant(2f)));
        var down = new AnimationClip("down", true, new ClipBinding("Body", AnimatedProperty.LocalScale, null, AnimationCurve.Constant(1f)));
        var c = new AnimatorController("c").Trigger("go").State("Up", up).State("Down", down)
            .Transition(null, "Down", 1f, AnimatorCondition.IsTrue("go"));
        var a = new AnimatorPlayer(c);
        var target = new Target();
        a.SetTrigger("go");
        // A zero step starts the fade without advancing it, so the next 0.25 s brings it a quarter
        // of the way: 2 * 0.75 + 1 * 0.25 = 1.75.
        a.Update(0f, target);
        a.Update(0.25f, target);
        Assert.Equal(1.75f, target.Values[("Body", AnimatedProperty.LocalScale)].X, 3);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var c = new AnimatorController("dice").Trigger("throw").Int("face")
            .State("Rest").State("Spin").State("Face3")
            .Transition("Rest", "Spin", 0f, AnimatorCondition.IsTrue("throw"))
            .Transition("Spin", "Face3", 0f, AnimatorCondition.Equal("face", 3))
            .Transition(null, "Rest", 0f, AnimatorCondition.IsTrue("throw"));
        var a = new AnimatorPlayer(c);
        a.SetInteger("face", 3);
        a.SetTrigger("throw");
        a.Update(0.01f);
        // The from-any transition comes first, but it skips the state that is already current.
        Assert.Equal("Spin", a.CurrentStateName);
        // Were the trigger still set, the from-any transition would pull Spin back to Rest on the
        // next step instead of letting it reach Face3.
        Assert.False(a.GetBool("throw"));
        a.Update(0.01f);
        Assert.Equal("Face3", a.CurrentStateName);
        a.Update(0.01f);
        Assert.Equal("Face3", a.CurrentStateName);
    }

    [Fact]
    public void Swapping_the_controller_restarts_it_and_clearing_it_stops_everything()
    {
        var c = Panel();
        var a = new AnimatorPlayer(c);
        a.SetBool("open", true);
        a.Update(0.1f);
        Assert.Equal("Opening", a.CurrentStateName);
        a.Controller = null;
        Assert.Null(a.CurrentStateName);
        // With no controller this value has nowhere to go, and it must not reappear once the
        // controller is back.
        a.SetBool("open", true);
        a.Update(1f);
        a.Controller = c;
        Assert.Equal("Closed", a.CurrentStateName);
        Assert.False(a.GetBool("open"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_reported_and_ignored()
    {
        var warnings = new List<string>();
        var a = new AnimatorPlayer(Panel()) { Warn = warnings.Add };
        a.SetBool("Walking", true);
        // The name exists but belongs to a bool, so the wrong setter is refused like an unknown
        // name, with one warning per call.
        a.SetInteger("open", 1);
        a.SetTrigger("open");
        Assert.False(a.GetBool("open"));
        Assert.Equal(3, warnings.Count);
    }

    [Fact]
    public void Smooth_curves_pass_through_their_keys_and_hold_beyond_them()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 2), new Keyframe(2, 0));
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(2f, curve.Evaluate(1f), 4);
        Assert.Equal(0f, curve.Evaluate(5f));
        // A straight line would give 1 here; the range admits a smooth curve without fixing its
        // exact shape.
        Assert.InRange(curve.Evaluate(0.5f), 0.9f, 1.6f);
    }

    [Fact]
    public void Frame_animation_loops_or_stops_on_its_last_frame()
    {
        var shown = new List<string>();
        var anim = new FrameAnimation<string>(new[] { "a", "b", "c" }, 10f, loop: false);
        anim.FrameChanged += shown.Add;
        var finished = 0;
        anim.Finished += () => finished++;
        for (var i = 0; i < 6; i++) anim.Update(0.1f);
        // The starting frame is not reported, and the steps left after the last frame must not
        // raise Finished again.
        Assert.Equal(new[] { "b", "c" }, shown);
        Assert.Equal(1, finished);
        Assert.False(anim.Playing);

        var loop = new FrameAnimation<int>(new[] { 0, 1, 2 }, 4f) { PingPong = true };
        var seen = new List<int>();
        loop.FrameChanged += seen.Add;
        for (var i = 0; i < 6; i++) loop.Update(0.25f);
        // Turning round does not show an end frame twice: 2 is followed by 1, and 0 by 1.
        Assert.Equal(new[] { 1, 2, 1, 0, 1, 2 }, seen);
    }
}
