/*
 * Drives a camera in two ways: by tweens towards a given view, and by copying a pawn's position
 * after the frame's updates. The goto methods combine a move, a turn and a field-of-view change,
 * while the animate methods tween values through setValue, setPosition and setRotation.
 * setFollowPawn switches following on, and LateUpdate then overwrites position and angles until
 * clearFollowPawn or the pawn's destruction. The tweens all hang on this object, so stopAll and
 * isPlaying treat them as one group, but neither affects following.
 */
using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Anim;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.screen;

/// <summary>
/// Moves the board camera ("CameraAll"): fixed views in one go, close-ups of the 3D view and following a walking
/// pawn. Every motion is a tween on the camera object; a move or turn that starts replaces the running one of its
/// kind (when it starts, not when it is asked for), value tweens run side by side.
/// </summary>
public class CameraAnimator : Behaviour
{
    public static readonly Vector3 PAWN_FOLLOW_ROTATE_CAMERA = new(40, 180, 0);
    public static readonly Vector3 HOUSE_ROTATE_CAMERA = new(40, 180, 0);
    public static readonly Vector3 PAWN_FOLLOW_OFFSET = new(0, 10, 6.5f);
    public static readonly Vector3 TOP_ROTATE_CAMERA = new(62, 180, 0);
    public static readonly Vector3 TOP_POSITION_CAMERA = new(0, 20.2f, 28.4f);

    public Camera? cam;
    public GameObject? root;
    /// <summary>
    /// The pawn's position when following was set. It serves only as a switch, Vector3.Zero meaning
    /// off; LateUpdate reads the current position from pawn.
    /// </summary>
    public Vector3 followPawn;
    public GameObject? pawn;

    protected override void Start() => cam = GetComponent<Camera>();

    /// <summary>True while a tween exists on the camera object, one still waiting for its delay included.</summary>
    public bool isPlaying() => Tweens.IsTweening(GameObject);

    public void stopAll()
    {
        // A failure to stop is logged and swallowed, so the caller goes on to its next view.
        try { Tweens.Stop(GameObject); }
        catch (Exception e) { Utils.trace("[ERROR] Normal exception due to set cleared 3D view: " + e.Message); }
    }

    public void animateFieldOfView(float newFieldOfView, float time)
    {
        Utils.trace("[INFO]animateFieldOfView: " + newFieldOfView);
        var c = Cam();
        if (c == null) return;
        // Starts from the field of view at the time of the call, so an interrupted zoom continues
        // from where it stands.
        Tweens.Value(GameObject, c.FieldOfView, newFieldOfView, setValue, new TweenOptions { Time = time });
    }

    public void animatePositionAndRotation(Vector3 position, Vector3 rotation, float time)
    {
        Utils.trace("[INFO]animatePositionAndRotation: " + F(position.X) + "," + F(position.Y) + "," + F(position.Z));
        if (Cam() == null) return;
        // Shared by both tweens, so position and angles keep the same pace and end together. Both
        // work on local values, relative to the camera's parent.
        var linear = new TweenOptions { Time = time, Ease = EaseType.Linear };
        Tweens.Value(GameObject, Transform.LocalPosition, position, setPosition, linear);
        Tweens.Value(GameObject, Transform.LocalEulerAngles, rotation, setRotation, linear);
    }

    public void setValue(float fov) { var c = Cam(); if (c != null) c.FieldOfView = fov; }
    public void setPosition(Vector3 p) => Transform.LocalPosition = p;
    public void setRotation(Vector3 e) => Transform.LocalEulerAngles = e;

    public void setRoot(GameObject? value) => root = value;

    /// <summary>
    /// Passing null has the same effect as clearFollowPawn.
    /// </summary>
    public void setFollowPawn(GameObject? value)
    {
        pawn = value;
        followPawn = value?.Transform.Position ?? Vector3.Zero;
    }

    public void clearFollowPawn()
    {
        pawn = null;
        followPawn = Vector3.Zero;
    }

    public void gotoTop(float time, float startDelaySecs)
    {
        // The target is local here, while the other goto methods aim at world positions. The delay
        // holds back the move and the turn only; the zoom starts at once.
        Tweens.MoveTo(GameObject, TOP_POSITION_CAMERA, new TweenOptions { Time = time, Delay = startDelaySecs, Ease = EaseType.EaseInOutSine, Local = true });
        Tweens.RotateTo(GameObject, TOP_ROTATE_CAMERA, new TweenOptions { Time = time, Delay = startDelaySecs, Ease = EaseType.Linear, Local = true });
        Fov(60, time);
    }

    public void gotoCell(Vector3 cellPosition, float time)
    {
        // Lower than the pawn view, 5 above the cell instead of 10, and without limits: a cell at
        // (2, 0, 3) puts the camera at (2, 5, 9.5).
        Tweens.MoveTo(GameObject, cellPosition + new Vector3(0, 5, 6.5f), new TweenOptions { Time = time, Ease = EaseType.EaseInOutSine });
        Tweens.RotateTo(GameObject, HOUSE_ROTATE_CAMERA, new TweenOptions { Time = time, Ease = EaseType.Linear });
        Fov(60, time);
    }

    public void gotoPawn(GameObject target, float time, float fov, float delaySecs)
    {
        var p = target.Transform.Position + PAWN_FOLLOW_OFFSET;
        // Keeps the camera within X -6 to 6 and at Z 2 or more. A pawn at (8, 0, -7) gives (8, 10,
        // -0.5) with the offset, which becomes (6, 10, 2).
        p = new Vector3(Math.Clamp(p.X, -6f, 6f), p.Y, MathF.Max(p.Z, 2f));
        Tweens.MoveTo(GameObject, p, new TweenOptions { Time = time, Delay = delaySecs, Ease = EaseType.EaseInOutSine });
        Tweens.RotateTo(GameObject, PAWN_FOLLOW_ROTATE_CAMERA, new TweenOptions { Time = time, Delay = delaySecs, Ease = EaseType.Linear });
        Fov(fov, time);
    }

    public void gotoCenter(float time, float fov)
    {
        var centre = root == null ? null : Utils.FindInactiveGameObject(root, "BoardCenterPoint");
        // Without a root or a centre point the camera stays where it is.
        if (centre == null) return;
        // gotoposition adds PAWN_FOLLOW_OFFSET as well, so the camera ends 10 above the centre and
        // 19.5 along Z from it.
        gotoposition(centre.Transform.Position + new Vector3(0, 0, 13), time, fov, 0);
    }

    public void gotoposition(Vector3 pos, float time, float fov, float delaySecs)
    {
        Tweens.MoveTo(GameObject, pos + PAWN_FOLLOW_OFFSET, new TweenOptions { Time = time, Delay = delaySecs, Ease = EaseType.EaseInOutSine });
        Tweens.RotateTo(GameObject, PAWN_FOLLOW_ROTATE_CAMERA, new TweenOptions { Time = time, Delay = delaySecs, Ease = EaseType.Linear });
        Fov(fov, time);
    }

    /// <summary>Following runs after every other per-frame update, so it wins over a tween of the same frame.</summary>
    protected override void LateUpdate()
    {
        if (followPawn == Vector3.Zero || pawn == null || pawn.IsDestroyed) return;
        var p = pawn.Transform.Position;
        // Same X and Z limits as gotoPawn, so following takes over without a sideways jump. The
        // height is fixed at 10.3, so a pawn that rises or drops while walking does not move the
        // camera vertically.
        Transform.Position = new Vector3(Math.Clamp(p.X, -6f, 6f), 10.3f, MathF.Max(p.Z + 6.5f, 2f));
        Transform.LocalEulerAngles = PAWN_FOLLOW_ROTATE_CAMERA;
    }

    // Close-ups change the field of view with the facility's default ease.
    private void Fov(float fov, float time)
    {
        var c = Cam();
        if (c == null) return;
        Tweens.Value(GameObject, c.FieldOfView, fov, setValue, new TweenOptions { Time = time });
    }

    /// <summary>
    /// Looked up on first use, because a view may be asked for before Start has run.
    /// </summary>
    private Camera? Cam() => cam ??= GetComponent<Camera>();

    /// <summary>
    /// The invariant culture writes a decimal point; a decimal comma would blend with the commas
    /// between the traced coordinates.
    /// </summary>
    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
