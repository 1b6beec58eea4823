/*
 * Holds two mouse-driven cameras that read their input through a replaceable delegate.
 * TurntableCamera takes its child from Start, then step turns mouse input into stored tilt, turn
 * and zoom values; Turn applies the first two to the child and the rig, and joystickRotate reaches
 * the same Turn from outside. DebugCamera instead adds up look angles relative to the rotation it
 * had at Start, and moves itself along its own axes.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;

namespace Gorvane.screen;

/// <summary>
/// The free view: an orbit about the board. The rig turns about the vertical axis, its first child tilts, and the
/// camera under that child zooms through its field of view. Dragging turns and tilts; the wheel zooms.
/// </summary>
public class TurntableCamera : Behaviour
{
    public bool autoTurn = true;
    public bool reverseRotation;
    public float autoTurnSpeed = 3f;
    public float horizontalSpeed = 1f;
    public float verticalSpeed = 4f;
    public float vertMaximum = 30f;
    public float vertMinimum = 16f;
    /// <summary>
    /// Used negated: cameraDistance runs from -40 to 30, and with the 60 added in step the field of
    /// view runs from 20 to 90.
    /// </summary>
    public float camDisMin = 40f;
    public float camDisMax = 30f;
    public bool dragEnabled;
    public float cameraDistance;
    /// <summary>
    /// The tilt in degrees, an absolute angle about the X axis despite its name; rotX is the amount
    /// to turn about the vertical axis in one call of Turn.
    /// </summary>
    public float rotY;
    public float rotX;
    public float rotationDirection = 1f;
    public Transform? childTransform;
    public Transform? cachedTransform;

    public Func<InputState> input = () => InputSystem.Current;

    protected override void Start()
    {
        // Read once here, so changing reverseRotation later has no effect on the direction.
        rotationDirection = reverseRotation ? -1f : 1f;
        childTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        cachedTransform = Transform;
    }

    /// <summary>
    /// Stores the offset from 60, so 50 becomes -10; the camera gets it, clamped, when step next
    /// reaches the zoom.
    /// </summary>
    public void setFOV(float val) => cameraDistance = val - 60f;
    public void setRotX(float x) => rotX = x;
    public void setRotY(float y) => rotY = y;

    public void joystickRotate(float xDifference, float yDifference)
    {
        if (childTransform == null || cachedTransform == null) return;
        // Math.Clamp throws if vertMinimum exceeds vertMaximum, so keep them in order.
        rotY = Math.Clamp(rotY - yDifference, vertMinimum, vertMaximum);
        rotX = xDifference * 0.15f;
        Turn();
    }

    /// <summary>One frame of the rig, given the frame's time; called by <see cref="Update"/>.</summary>
    public void step(float deltaTime)
    {
        var inp = input();
        // The frame of the press does nothing, so movement reported along with it neither turns
        // nor zooms.
        if (inp.GetMouseButtonDown(0)) return;
        if (inp.GetMouseButton(0))
        {
            // Capping the movement at 3 limits one frame's tilt to 12 degrees at the default
            // speed.
            var dx = Math.Clamp(inp.GetAxis("Mouse X"), -3f, 3f);
            var dy = Math.Clamp(inp.GetAxis("Mouse Y"), -3f, 3f);
            rotY = Math.Clamp(rotY - dy * verticalSpeed, vertMinimum, vertMaximum);
            rotX = dx * horizontalSpeed;
            if (!dragEnabled) return;
            Turn(deltaTime);
        }
        if (!dragEnabled) return;
        cameraDistance = Math.Clamp(cameraDistance + inp.GetAxis("Mouse ScrollWheel") * 800f * deltaTime, -camDisMin, camDisMax);
        var cam = Cam();
        // Written on each frame that gets here, so a field of view set elsewhere is overwritten
        // while dragEnabled is on.
        if (cam != null) cam.FieldOfView = cameraDistance + 60f;
    }

    protected override void Update() => step(Time.DeltaTime);

    private void Turn(float deltaTime = 0)
    {
        if (childTransform != null)
        {
            var e = childTransform.LocalEulerAngles;
            childTransform.LocalEulerAngles = new Vector3(rotY, e.Y, e.Z);
        }
        // With rotX 2 and a frame of 0.02 seconds, autoTurn gives 2 + 0.02 * 3 = 2.06 degrees;
        // without it the speed acts as a factor, giving 6. From the joystick deltaTime is 0, so no
        // drift is added.
        var turn = autoTurn ? rotX + rotationDirection * deltaTime * autoTurnSpeed : rotX * autoTurnSpeed;
        (cachedTransform ?? Transform).Rotate(new Vector3(0, turn, 0));
    }

    /// <summary>The orbit camera under the tilt child, else the main camera.</summary>
    public Camera? Cam() => childTransform?.GameObject.GetComponentInChildren<Camera>(true) ?? Camera.Main;
}

/// <summary>A developer's fly-through camera: mouse look while the button is held, arrows or WASD to move.</summary>
public class DebugCamera : Behaviour
{
    public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 2f, sensitivityY = 2f;
    public float minimumX = -360f, maximumX = 360f;
    public float minimumY = -80f, maximumY = 80f;
    public float forwardSpeedScale = 0.005f, strafeSpeedScale = 0.005f;
    public float rotationX, rotationY;
    public bool look;
    public Quaternion originalRotation;

    public Func<InputState> input = () => InputSystem.Current;

    protected override void Start()
    {
        originalRotation = Transform.LocalRotation;
        look = false;
    }

    /// <summary>
    /// Wraps once, then clamps: 370 becomes 10, but 730 becomes 370 and is cut to 360.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void Update()
    {
        var inp = input();
        if (inp.GetMouseButtonDown(0)) look = true;
        else if (inp.GetMouseButtonUp(0)) look = false;
        else if (look)
        {
            // Both start as no rotation, so an axis that axes leaves out adds nothing to the
            // product below.
            var up = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0);
            var left = Quaternion.Identity;
            if (axes != RotationAxes.MouseY)
            {
                rotationX = ClampAngle(rotationX + inp.GetAxis("Mouse X") * sensitivityX, minimumX, maximumX);
                up = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * MathF.PI / 180f);
            }
            if (axes != RotationAxes.MouseX)
            {
                rotationY = ClampAngle(rotationY + inp.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
                left = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, rotationY * MathF.PI / 180f);
            }
            // The rightmost factor acts first: tilt, then turn, then the starting rotation.
            // Swapping up and left would make the view roll.
            Transform.LocalRotation = originalRotation * up * left;
        }
        var speed = inp.GetKey(Key.LeftShift) ? 150f : 50f;
        // At full axis input this is 50 * 0.005 = 0.25 units per Update, or 0.75 with shift,
        // whether or not look is on.
        var forward = speed * inp.GetAxis("Vertical") * forwardSpeedScale;
        var strafe = speed * inp.GetAxis("Horizontal") * strafeSpeedScale;
        if (forward != 0) Transform.Position += Transform.Forward * forward;
        if (strafe != 0) Transform.Position += Transform.Right * strafe;
    }
}
