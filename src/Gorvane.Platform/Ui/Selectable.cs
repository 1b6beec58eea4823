using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>Looks of a control in each state; multiplied into the target graphic's colour.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static ColorBlock Default => new(
        Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.75f, 0.75f, 0.75f),
        new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum NavigationMode { Automatic, Explicit, None }

/// <summary>
/// Base of every control: interactable flag, normal/hover/pressed/selected/disabled looks on its target
/// graphic, and navigation to the neighbouring control.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _hover, _down, _selected;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value && Engine.EventSystem.Selected == GameObject) Engine.EventSystem.SetSelected(null);
            ApplyState();
        }
    }

    /// <summary>Interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!_interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
            return true;
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>Graphic whose tint shows the state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }
    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }

    public bool IsPointerOver => _hover;
    public bool IsPressed => _down && _hover;
    public bool IsSelected => _selected;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable) return SelectionState.Disabled;
            if (_down && _hover) return SelectionState.Pressed;
            if (_hover) return SelectionState.Highlighted;
            if (_selected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public Color StateColor => State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        SelectionState.Selected => Colors.Selected,
        _ => Colors.Normal,
    };

    public RectTransform Rect => (RectTransform)Transform;

    protected override void Awake()
    {
        if (Transform is not RectTransform) GameObject.AddComponent(new RectTransform());
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() { Engine.EventSystem.Selectables.Add(this); ApplyState(); }

    protected override void OnDisable()
    {
        Engine.EventSystem.Selectables.Remove(this);
        _hover = _down = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData e) { _hover = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData e) { _hover = false; ApplyState(); }
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable) _down = true; ApplyState(); }
    public virtual void OnPointerUp(PointerEventData e) { _down = false; ApplyState(); }
    public virtual void OnSelect() { _selected = true; ApplyState(); }
    public virtual void OnDeselect() { _selected = false; ApplyState(); }

    /// <summary>Makes this the selected control.</summary>
    public void Select() { if (IsInteractable) Engine.EventSystem.SetSelected(GameObject); }

    protected void ApplyState()
    {
        var g = TargetGraphic;
        if (g != null) g.Tint = StateColor;
    }

    /// <summary>The control navigation moves to from here, or null.</summary>
    public virtual Selectable? FindSelectable(MoveDirection d)
    {
        if (Navigation == NavigationMode.None) return null;
        if (Navigation == NavigationMode.Explicit)
        {
            var s = d switch
            {
                MoveDirection.Up => SelectOnUp, MoveDirection.Down => SelectOnDown,
                MoveDirection.Left => SelectOnLeft, _ => SelectOnRight,
            };
            return s is { IsInteractable: true } ? s : null;
        }
        var dir = d switch
        {
            MoveDirection.Up => new Vector2(0, -1), MoveDirection.Down => new Vector2(0, 1),
            MoveDirection.Left => new Vector2(-1, 0), _ => new Vector2(1, 0),
        };
        var from = EdgePoint(ScreenRectOf(this), dir);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var other in Candidates(Engine.EventSystem))
        {
            if (other == this) continue;
            var to = ScreenRectOf(other).Center - from;
            var along = Vector2.Dot(dir, to);
            if (along <= 0) continue;
            // Prefer near controls straight ahead: the score falls with distance and with angle.
            var score = along / to.LengthSquared();
            if (score > bestScore) { bestScore = score; best = other; }
        }
        return best;
    }

    private static Vector2 EdgePoint(Rect r, Vector2 dir) => r.Center + new Vector2(dir.X * r.Width / 2, dir.Y * r.Height / 2);

    private static Rect ScreenRectOf(Selectable s) => s.Rect.ScreenRect;

    private static IEnumerable<Selectable> Candidates(EventSystem events)
    {
        foreach (var s in events.Selectables.ToArray())
            if (s.IsInteractable && s.Navigation != NavigationMode.None && !s.IsCovered) yield return s;
    }

    /// <summary>
    /// Whether something unrelated lies on top of this control's centre (a popup and its blocker over a menu),
    /// so that navigation does not wander off behind it.
    /// </summary>
    public bool IsCovered
    {
        get
        {
            var top = EventSystem.Raycast(Rect.ScreenRect.Center)?.GameObject;
            if (top == null) return false;
            return !top.Transform.IsChildOf(Transform) && !Transform.IsChildOf(top.Transform);
        }
    }

    private static IEnumerable<Selectable> ReadingOrder(EventSystem events)
        => Candidates(events).OrderBy(s => MathF.Round(ScreenRectOf(s).Y / 8f)).ThenBy(s => ScreenRectOf(s).X);

    public static Selectable? FirstInReadingOrder(EventSystem events) => ReadingOrder(events).FirstOrDefault();

    /// <summary>Next (or previous) control reading left to right, top to bottom, wrapping round.</summary>
    public Selectable? NextInReadingOrder(bool forward)
    {
        var list = ReadingOrder(Engine.EventSystem).ToList();
        if (list.Count == 0) return null;
        var i = list.IndexOf(this);
        if (i < 0) return list[0];
        return list[(i + (forward ? 1 : list.Count - 1)) % list.Count];
    }

    /// <summary>All interactable controls that are switched on.</summary>
    public static IReadOnlyList<Selectable> AllActive(EventSystem events) => Candidates(events).ToList();
}

/// <summary>A push button: <see cref="OnClick"/> runs on a click, or on Return/controller A while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Press();
    }

    public virtual void OnSubmit() => Press();

    /// <summary>Clicks the button from code (does nothing when it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
