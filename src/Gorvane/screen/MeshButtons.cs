/*
 * Makes 3D models on the board work as push buttons and keeps the camera-view button in step with
 * the scene. ButtonRaycastController polls the pointer in Update, finds the model under it by a
 * ray and remembers it from press to release in currentButtonHit, currentInstance and isPressing.
 * It drives the ButtonLogic on that model: OnClick on the press, OnClickStay while held, then
 * OnClickLeave and ButtonNoLongerPressed. ButtonLogic fires its event lists and moves the part in
 * a routine, held in _push so that it can be stopped. ViewButtonMono stands apart from these and
 * re-reads the scene state each frame.
 */
using System.Collections;
using System.Numerics;
using Gorvane.client;
using Gorvane.Platform.Core;
using Gorvane.Platform.Input;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.screen;

/// <summary>A button that is a 3D model on the board: fires its event lists and pushes its moving part in.</summary>
public class ButtonLogic : Behaviour
{
    public readonly UiEvent MethodsToCallMouseDown = new();
    public readonly UiEvent MethodsToCallMouseStay = new();
    public readonly UiEvent MethodsToCallMouseUp = new();
    public GameObject? buttonMeshObject;
    /// <summary>
    /// Both speeds are units per frame, not per second: a distance of 50 at speed 1 takes 50
    /// frames.
    /// </summary>
    public float downTravelSpeed = 1f;
    public float upTravelSpeed = 0.01f;
    public float buttonTravelDistance = 50f;
    public Vector3 startPos;
    private Routine? _push;
    /// <summary>
    /// True when the latest push was given an end action; ButtonNoLongerPressed then lets it
    /// finish.
    /// </summary>
    private bool _pushEnds;

    protected override void Awake()
    {
        if (buttonMeshObject != null) startPos = buttonMeshObject.Transform.LocalPosition;
    }

    protected override void Start()
    {
        // The moving part may be set after the button was made (scenes built in code).
        if (buttonMeshObject != null && startPos == Vector3.Zero) startPos = buttonMeshObject.Transform.LocalPosition;
    }

    public void OnClick(Action? onEnd = null)
    {
        MethodsToCallMouseDown.Invoke();
        // With no moving part there is nothing to wait for, so the end action runs at once.
        if (buttonMeshObject == null) { onEnd?.Invoke(); return; }
        // A second click replaces the running push, and the end action of the stopped push is
        // dropped with it.
        StopRoutine(_push);
        _pushEnds = onEnd != null;
        _push = StartRoutine(Push(onEnd));
    }

    public void OnClickStay() => MethodsToCallMouseStay.Invoke();
    public void OnClickLeave() => MethodsToCallMouseUp.Invoke();

    public void ButtonNoLongerPressed()
    {
        // A press with an end action (hide after the press) runs to its end: the release that started it must not cut it off.
        if (_pushEnds && _push is { IsRunning: true }) return;
        StopRoutine(_push);
        _push = null;
        if (buttonMeshObject != null) buttonMeshObject.Transform.LocalPosition = startPos;
    }

    public IEnumerator AnimateButtonUp()
    {
        if (buttonMeshObject == null) yield break;
        var travelled = 0f;
        while (travelled < buttonTravelDistance)
        {
            buttonMeshObject.Transform.LocalPosition += new Vector3(0, upTravelSpeed, 0);
            travelled += upTravelSpeed;
            yield return null;
        }
        // Sets the rest position exactly, so that rounding or an overshooting last step leaves no
        // offset.
        buttonMeshObject.Transform.LocalPosition = startPos;
    }

    private IEnumerator Push(Action? onEnd)
    {
        var part = buttonMeshObject!.Transform;
        var travelled = 0f;
        // The speed test keeps a zero or negative speed from looping for ever; the end action
        // below still runs.
        while (travelled < buttonTravelDistance && downTravelSpeed > 0)
        {
            part.LocalPosition -= new Vector3(0, downTravelSpeed, 0);
            travelled += downTravelSpeed;
            yield return null;
        }
        // With no end action the part stays down until ButtonNoLongerPressed puts it back.
        if (onEnd == null) yield break;
        yield return new WaitForSeconds(0.2f);
        part.LocalPosition = startPos;
        onEnd();
    }
}

/// <summary>Turns presses of the primary pointer into presses of 3D buttons, by a ray from the main camera.</summary>
public class ButtonRaycastController : Behaviour
{
    public bool componentBasedSelection = true;
    public bool isPressing;
    public int currentInstance;
    public int stayCheckCooldown;
    public GameObject? currentButtonHit;

    /// <summary>Where presses come from; the engine's input unless a test gives its own.</summary>
    public Func<InputState> input = () => InputSystem.Current;

    protected override void Update()
    {
        var inp = input();
        var pos = inp.PointerPosition;
        if (inp.GetMouseButtonDown(0))
        {
            var hit = Cast(pos);
            if (hit != null && Counts(hit, panelRule: true))
            {
                currentButtonHit = hit;
                currentInstance = Id(hit);
                isPressing = true;
                hit.GetComponent<ButtonLogic>()?.OnClick();
                // Used up by the first 10 held frames, so the ray is cast again from the 11th on.
                stayCheckCooldown = 10;
            }
        }
        else if (inp.GetMouseButton(0))
        {
            if (stayCheckCooldown > 0) stayCheckCooldown--;
            else if (isPressing)
            {
                var hit = Cast(pos);
                if (hit != null && Counts(hit, panelRule: false) && Id(hit) == currentInstance)
                    hit.GetComponent<ButtonLogic>()?.OnClickStay();
                else
                {
                    // Slid off: the up list fires now, and the later release fires nothing.
                    isPressing = false;
                    Release(fire: true);
                }
            }
        }
        // A separate test, not an else, so that a press and a release seen in the same frame are
        // both handled.
        if (inp.GetMouseButtonUp(0))
        {
            if (isPressing)
            {
                var hit = Cast(pos);
                var over = hit != null && Counts(hit, panelRule: false) && Id(hit) == currentInstance;
                Release(fire: over);
            }
            isPressing = false;
            Release(fire: false);
        }
    }

    private void Release(bool fire)
    {
        var b = currentButtonHit?.GetComponent<ButtonLogic>();
        if (b == null) { currentButtonHit = null; return; }
        // The up list runs first: a listener that calls OnClick with an end action has its push
        // running by the time the next call decides whether to cut it off.
        if (fire) b.OnClickLeave();
        b.ButtonNoLongerPressed();
        currentButtonHit = null;
    }

    /// <summary>
    /// The press alone asks for the panel rule, which refuses DoneButton while panels are active.
    /// Holding and releasing skip it, so a panel that opens during a press does not count as
    /// sliding off.
    /// </summary>
    private bool Counts(GameObject go, bool panelRule)
    {
        // Tag mode skips the ButtonLogic test, so a hit may have none; the callers check for null.
        if (!componentBasedSelection) return go.Tag == "button3D";
        if (go.GetComponent<ButtonLogic>() == null) return false;
        var view = ModelLocator.getInstance().view;
        if (view == null) return false;
        if (!panelRule) return true;
        var panels = view as IBoardSceneState;
        return panels == null || !panels.hasActivePanels(true) || go.Name != "DoneButton";
    }

    private static GameObject? Cast(Vector2 screen)
        => Physics.RaycastFromScreen(screen, out var hit) ? hit.GameObject : null;

    private static int Id(GameObject go) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(go);
}

/// <summary>Keeps the camera-view button usable only while the board camera is free to change.</summary>
public class ViewButtonMono : Behaviour
{
    public static readonly Color Usable = Color.FromBytes(175, 75, 12, 255);
    public static readonly Color Greyed = Color.FromBytes(175, 75, 12, 120);

    public bool pressable { get; private set; }

    protected override void Update()
    {
        pressable = evaluate();
        var text = Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (text != null) text.Color = pressable ? Usable : Greyed;
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = pressable;
    }

    public static bool evaluate()
    {
        if (ModelLocator.getInstance().view is not IBoardSceneState scene) return false;
        var animator = scene.boardCameraAnimator;
        if (animator == null || scene.pawnMoving) return false;
        // Free mode allows the button even while the camera animator plays, but not while a pawn
        // moves, which is refused above.
        if (scene.viewMode == "free") return true;
        var intro = Transform0(animator)?.Find("IntroCameraPath");
        // An intro path that is missing, hidden or no longer tweening does not hold the button
        // back.
        var introPlaying = intro != null && intro.GameObject.ActiveInHierarchy && Platform.Anim.Tweens.IsTweening(intro.GameObject);
        return !animator.isPlaying() && !introPlaying;
    }

    private static Transform? Transform0(CameraAnimator a) => a.root?.Transform;
}
