using System.Numerics;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.board.art;

/// <summary>
/// The opening flight of the board camera, carried by "IntroCameraPath": from high above a far corner it
/// sweeps half way round the board and comes down onto the view the game opens in. The whole end pose is
/// turned about the board's upright axis, so the board stays in the picture all the way. A click ends it (the board scene
/// passes it on).
/// </summary>
public sealed class IntroCameraFlight : Behaviour
{
    public const float Seconds = 5f;
    /// <summary>How far round the board the flight starts, in degrees.</summary>
    public const float Sweep = 150f;
    /// <summary>How much farther from the board the flight starts, as a share of the end distance.</summary>
    public const float PullBack = 0.8f;

    private Transform? camera;
    private Vector3 endPosition;
    private Quaternion endRotation;

    public bool playing => Tweens.IsTweening(GameObject);

    /// <summary>On its first pose, waiting for the game to start.</summary>
    public bool waiting { get; private set; }

    /// <summary>Called once when the flight ends: at its last pose, at a click or when a view takes the camera.</summary>
    public Action? ended;

    /// <summary>Puts the camera on the flight's first pose without starting it, so the frames before the game
    /// starts already look from where the flight will leave.</summary>
    public void ready(CameraAnimator animator, CameraPreset end)
    {
        animator.stopAll();
        camera = animator.Transform;
        if (animator.GetComponent<Camera>() is { } cam) cam.FieldOfView = end.FieldOfView;
        camera.LocalPosition = end.Position;
        camera.LocalEulerAngles = end.Rotation;
        endPosition = end.Position;
        endRotation = camera.LocalRotation;
        Tweens.Stop(GameObject);
        place(0);
        waiting = true;
    }

    /// <summary>Flies the camera onto the preset; the preset's field of view holds for the whole flight.</summary>
    public void play(CameraAnimator animator, CameraPreset end)
    {
        ready(animator, end);
        waiting = false;
        Tweens.Value(GameObject, 0f, 1f, place, new TweenOptions { Time = Seconds, Ease = EaseType.Linear, OnComplete = end_ });
    }

    /// <summary>Ends the flight on its last pose.</summary>
    public void skip()
    {
        if (!playing) return;
        Tweens.Stop(GameObject);
        place(1);
        end_();
    }

    /// <summary>Stops the flight where it is; a view applied on purpose takes the camera from here.</summary>
    public void stop()
    {
        if (waiting)
        {
            waiting = false;
            end_();
            return;
        }
        if (!playing) return;
        Tweens.Stop(GameObject);
        end_();
    }

    private void end_() => ended?.Invoke();

    /// <summary>The pose at progress 0..1 of the flight.</summary>
    public void place(float progress)
    {
        if (camera == null) return;
        var t = Math.Clamp(progress, 0f, 1f);
        // Smooth at both ends: it leaves gently and settles without a jolt.
        var left = 1 - t * t * (3 - 2 * t);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, left * Sweep * MathF.PI / 180f);
        var centre = BoardGeometry.WorldCenter;
        var offset = Vector3.Transform((endPosition - centre) * (1 + left * PullBack), turn);
        camera.LocalPosition = centre + offset;
        camera.LocalRotation = Quaternion.Normalize(turn * endRotation);
    }
}
