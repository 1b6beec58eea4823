/*
 * Runs tweens, an animator and camera shakes on real scene objects, with a headless host in place
 * of a window. Each constructor builds a small scene and keeps the object under test in a field; a
 * test then starts an animation and moves virtual time on with Step or Advance. The hosts run at
 * 10 frames a second, so a frame is 0.1 s and the expected values follow from frame counts. xUnit
 * makes a new instance per test, so each test has its own host, disposed afterwards.
 */
using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Platform.Tests.Anim;

/// <summary>Tweens and animators on objects, stepped by the frame loop on virtual time.</summary>
public class SceneAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new(fps: 10);
    private GameObject _box = null!;

    public SceneAnimationTests()
    {
        _host.BuildScene("anim", _ =>
        {
            _box = new GameObject("Box");
            new GameObject("Lid", _box.Transform);
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_delayed_move_runs_on_frame_time_and_counts_on_its_object_until_it_ends()
    {
        // Three seconds of delay and one of movement: Z is still 0 at 3.0 s, 5 at 3.5 s because
        // the sine curve gives 0.5 half way, and 10 at 4.0 s. The object counts as tweening during
        // the delay as well.
        Tweens.MoveTo(_box, new Vector3(0, 0, 10), new TweenOptions { Time = 1f, Delay = 3f, Ease = EaseType.EaseInOutSine });
        Assert.True(Tweens.IsTweening(_box));
        _host.Advance(3.0);
        Assert.Equal(0f, _box.Transform.Position.Z, 3);
        _host.Advance(0.5);
        Assert.Equal(5f, _box.Transform.Position.Z, 3);
        _host.Advance(0.5);
        Assert.Equal(10f, _box.Transform.Position.Z, 3);
        Assert.False(Tweens.IsTweening(_box));
    }

    [Fact]
    public void Destroying_the_object_ends_its_tweens_without_callbacks()
    {
        var done = false;
        Tweens.ScaleTo(_box, new Vector3(2, 2, 0), new TweenOptions { Time = 0.5f, OnComplete = () => done = true });
        // One frame puts the 0.5 s tween under way before its object is destroyed; the full second
        // after that would have completed it had it survived.
        _host.Step();
        GameObject.Destroy(_box);
        _host.Advance(1.0);
        Assert.False(done);
        Assert.Equal(0, AnimationSystem.Current.Tweens.Count);
    }

    [Fact]
    public void A_local_turn_spins_whole_turns_and_a_colour_tween_reaches_its_colour()
    {
        var mr = _box.AddComponent<MeshRenderer>();
        mr.Material = new Material(Color.Black);
        // RotateBy counts in turns, so 3 means 1080 degrees and the box must face +Z again at the
        // end. The colour is read after three frames, where 0.3 of 0.5 s gives red 0.6.
        Tweens.RotateBy(_box, new Vector3(0, 3, 0), new TweenOptions { Time = 1f });
        Tweens.ColorTo(_box, Color.Red, new TweenOptions { Time = 0.5f, Ease = EaseType.Linear });
        _host.Advance(0.3);
        Assert.InRange(mr.Material.Color.R, 0.55f, 0.65f);
        _host.Advance(0.8);
        Assert.Equal(Color.Red, mr.Material.Color);
        var forward = _box.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 1e-3f, forward.ToString());
    }

    [Fact]
    public void An_animator_component_writes_its_clips_to_children_and_reports_its_state()
    {
        // The curve runs from 0 at time 0 to 60 at time 1 and drives the Y of the child named Lid,
        // not of the box that carries the animator.
        var lift = new AnimationClip("lift", false,
            new ClipBinding("Lid", AnimatedProperty.LocalPosition, null, null, AnimationCurve.Linear(0, 0, 1, 60)));
        var c = new AnimatorController("jail").Bool("Up").State("Down").State("Lifting", lift)
            .Transition("Down", "Lifting", 0.2f, AnimatorCondition.IsTrue("Up"));
        var animator = _box.AddComponent<Animator>();
        animator.Controller = c;
        animator.SetBool("Up", true);
        // The first frame only starts the 0.2 s blend, and until that ends the current state is
        // still the one being left. Two more frames finish it.
        _host.Step();
        Assert.True(animator.IsInTransition);
        Assert.Equal("Down", animator.CurrentStateName);
        _host.Advance(0.2);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Lifting", animator.CurrentStateName);
        _host.Advance(1.0);
        Assert.Equal(60f, _box.Transform.Find("Lid")!.LocalPosition.Y, 3);

        animator.Enabled = false;
        // Assigning a controller, even the same one, puts the animator back from Lifting to the
        // starting state Down.
        animator.Controller = c;
        _host.Advance(1.0);
        Assert.Equal("Down", animator.CurrentStateName); // a disabled animator stands still
    }
}

public class CameraShakeTests : IDisposable
{
    private readonly HeadlessHost _host = new(fps: 10);
    private Camera _cam = null!;

    public CameraShakeTests() => _host.BuildScene("shake", _ =>
    {
        _cam = new GameObject("CameraAll").AddComponent<Camera>();
        _cam.Transform.LocalPosition = new Vector3(1, 2, 3);
    });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_preset_shakes_the_main_camera_and_leaves_it_where_it_was()
    {
        Assert.True(CameraShake.Play("Camera Shakes/Shake"));
        _host.Step(2);
        Assert.NotEqual(new Vector3(1, 2, 3), _cam.Transform.LocalPosition);
        _host.Advance(1.0);
        Assert.Equal(0, CameraShake.Current.Running);
        // The shake must take its whole offset off again, or the camera would drift a little with
        // each one.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), _cam.Transform.LocalPosition) < 1e-4f);
        Assert.False(CameraShake.Play("Camera Shakes/None"));
    }

    [Fact]
    public void A_camera_moved_during_a_shake_ends_where_it_was_moved_to()
    {
        CameraShake.Play("Camera Shakes/Shake");
        // The linear tween ends at 0.3 s, on the same local position the shake is offsetting. The
        // camera must finish at X 10, so a shake may not write back the position it found at its
        // start.
        Tweens.MoveTo(_cam.GameObject, new Vector3(10, 2, 3), new TweenOptions { Time = 0.3f, Ease = EaseType.Linear, Local = true });
        _host.Advance(1.0);
        Assert.True(Vector3.Distance(new Vector3(10, 2, 3), _cam.Transform.LocalPosition) < 1e-3f, _cam.Transform.LocalPosition.ToString());
    }
}
