using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>Editing and navigation keys a text field or the navigation reacts to.</summary>
public enum UiKey
{
    None, Left, Right, Up, Down, Home, End, Backspace, Delete, Return, Escape, Tab, PageUp, PageDown,
}

/// <summary>A key press or typed text, with the modifiers held.</summary>
public readonly record struct TextInputEvent(UiKey Key, string Text, bool Shift, bool Control)
{
    public static TextInputEvent Typed(string text) => new(UiKey.None, text, false, false);
    public static TextInputEvent Press(UiKey key, bool shift = false, bool control = false) => new(key, "", shift, control);
}

/// <summary>Copy and paste target; the desktop backend uses the system clipboard.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>
/// What the UI reads from the devices each frame. The desktop backend (or a test) fills it before
/// the UI's event pass; key presses and typed text are queued and consumed by that pass.
/// </summary>
public sealed class UiInputState
{
    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 PointerPosition { get; set; } = new(-1, -1);
    /// <summary>False when the pointer is outside the window (no hover).</summary>
    public bool PointerPresent { get; set; }
    public bool LeftDown { get; set; }
    /// <summary>
    /// Left-button presses (true) and releases (false) since the last pass, in the order they came. When a
    /// backend fills it, every one is handled (a press and release within one frame is a click, two are two
    /// clicks) and <see cref="LeftDown"/> only says where the button ended up.
    /// </summary>
    public readonly Queue<bool> LeftEdges = new();
    /// <summary>Wheel movement this frame; positive scrolls content up (towards its start).</summary>
    public float Wheel { get; set; }
    public readonly Queue<MoveDirection> Moves = new();
    public readonly Queue<TextInputEvent> Keys = new();
    public int Submits { get; set; }
    public int Cancels { get; set; }
    /// <summary>Tab presses: +1 next control, -1 previous.</summary>
    public readonly Queue<int> Tabs = new();
}

/// <summary>One thing under the pointer.</summary>
public readonly record struct RaycastHit(Graphic Graphic, Canvas Canvas)
{
    public GameObject GameObject => Graphic.GameObject;
}

/// <summary>
/// Turns pointer and key input into UI events: raycasts through the canvases, sends enter/exit,
/// down/up/click and drag begin/move/end (after <see cref="DragThreshold"/> pixels), and keeps
/// the selected control, moved by keyboard and controller navigation.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hovered = new();
    private bool _wasDown;
    private GameObject? _lastClicked;
    private double _lastClickTime = double.NegativeInfinity;
    private GameObject? _selected;

    public FramePhase Phase => FramePhase.Input;
    public int Order => 100;


    public UiInputState Input { get; } = new();
    private Time? _time;
    /// <summary>Controls switched on, for navigation.</summary>
    internal List<Selectable> Selectables { get; } = new();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    /// <summary>Colour of the ring drawn round the control navigation selected.</summary>
    public Color FocusRingColor { get; set; } = UiTheme.Standard.Accent;
    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Control selected when navigation starts with nothing selected.</summary>
    public GameObject? FirstSelected { get; set; }
    /// <summary>The object under the pointer as of the last pass.</summary>
    public GameObject? Hovered => _hovered.Count > 0 ? _hovered[0] : null;
    public bool IsPointerOverUi => Hovered != null;
    public PointerEventData PointerData => _data;

    public GameObject? Selected
    {
        get
        {
            if (_selected != null && (_selected.IsDestroyed || !_selected.ActiveInHierarchy)) _selected = null;
            return _selected;
        }
    }

    /// <summary>Whether the selection last moved by keyboard or controller (so a focus ring is worth showing).</summary>
    public bool SelectedByNavigation { get; private set; }

    public void SetSelected(GameObject? go)
    {
        SelectedByNavigation = false;
        SetSelectedCore(go);
    }

    /// <summary>
    /// Moves the selection for the player (a popup's default button): the focus ring stays on if the player
    /// was moving it with the keyboard or a controller.
    /// </summary>
    public void MoveSelection(GameObject? go)
    {
        var ring = SelectedByNavigation;
        SetSelectedCore(go);
        SelectedByNavigation = ring && go != null;
    }

    private void SetSelectedCore(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        if (old != null && !old.IsDestroyed) UiEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (go != null) UiEvents.Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    public void Run(Engine engine)
    {
        _time = engine.Time;
        ProcessPointer();
        ProcessKeys();
    }

    // ---- raycasting ----

    /// <summary>Everything under a screen point, topmost first.</summary>
    public static List<RaycastHit> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<RaycastHit>();
        var canvases = Canvas.InDrawOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            var p = screenPoint / c.ScaleFactor;
            var start = hits.Count;
            Collect(c.GameObject, c, p, hits, false);
            hits.Reverse(start, hits.Count - start);
        }
        return hits;
    }

    /// <summary>The topmost graphic under a screen point, or null.</summary>
    public static RaycastHit? Raycast(Vector2 screenPoint)
    {
        var all = RaycastAll(screenPoint);
        return all.Count > 0 ? all[0] : null;
    }

    private static void Collect(GameObject go, Canvas canvas, Vector2 p, List<RaycastHit> into, bool clippedOut)
    {
        if (!go.ActiveInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false }) return;
        foreach (var comp in go.Components)
        {
            if (comp is IClipper clip && ((Behaviour)comp).IsActiveAndEnabled && !clip.ClipRect.Contains(p)) clippedOut = true;
        }
        if (!clippedOut)
            foreach (var comp in go.Components)
                if (comp is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.HitTest(p)) { into.Add(new RaycastHit(g, canvas)); break; }
        // Children can lie outside a parent that does not clip, so they are visited even when the parent misses.
        foreach (var child in go.Transform.Children)
            if (!Canvas.StartsOwnPass(child.GameObject)) Collect(child.GameObject, canvas, p, into, clippedOut);
    }

    // ---- pointer ----

    private void ProcessPointer()
    {
        var input = Input;
        var pos = input.PointerPosition;
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        GameObject? hit = input.PointerPresent ? Raycast(pos)?.GameObject : null;
        _data.Hovered = hit;
        UpdateHover(hit);

        if (input.LeftEdges.Count > 0)
        {
            while (input.LeftEdges.TryDequeue(out var edge)) Button(edge, hit);
            input.LeftDown = _wasDown;
        }
        else Button(input.LeftDown, hit);

        if (input.Wheel != 0 && hit != null)
        {
            _data.ScrollDelta = input.Wheel;
            UiEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(_data));
        }
        input.Wheel = 0;
    }

    private void Button(bool down, GameObject? hit)
    {
        if (down && !_wasDown) Press(hit);
        if (down && _data.PointerDrag != null) Drag();
        if (!down && _wasDown) Release(hit);
        _wasDown = down;
    }

    private void UpdateHover(GameObject? hit)
    {
        var chain = new List<GameObject>();
        for (var t = hit?.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);
        foreach (var old in _hovered)
            if (!chain.Contains(old) && !old.IsDestroyed) UiEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(_data));
        for (var i = chain.Count - 1; i >= 0; i--)
            if (!_hovered.Contains(chain[i])) UiEvents.Execute<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(_data));
        _hovered.Clear();
        _hovered.AddRange(chain);
    }

    private void Press(GameObject? hit)
    {
        _data.PressPosition = _data.Position;
        _data.Used = false;
        _data.Dragging = false;
        _data.EligibleForClick = true;
        _data.Button = PointerButton.Left;
        var press = UiEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(_data))
                    ?? UiEvents.FindHandler<IPointerClickHandler>(hit);
        _data.PointerPress = press;
        _data.PointerDrag = UiEvents.FindHandler<IDragHandler>(hit);
        // Pressing a control selects it; pressing anything else clears the selection.
        var selectable = press?.GetComponent<Selectable>() ?? hit?.GetComponentInParent<Selectable>();
        SetSelected(selectable is { IsInteractable: true } ? selectable.GameObject : null);
    }

    private void Drag()
    {
        var drag = _data.PointerDrag!;
        if (!_data.Dragging)
        {
            if (Vector2.Distance(_data.Position, _data.PressPosition) < DragThreshold) return;
            _data.Dragging = true;
            // Once dragging, letting go is the end of a drag, not a click.
            _data.EligibleForClick = false;
            UiEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(_data));
            if (_data.PointerPress != null && _data.PointerPress != drag)
            {
                // A drag taken by another object (a list under a button) ends the press at once.
                var pressed = _data.PointerPress;
                _data.PointerPress = null;
                UiEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(_data));
            }
        }
        if (_data.Delta != Vector2.Zero || _data.Dragging) UiEvents.Execute<IDragHandler>(drag, h => h.OnDrag(_data));
    }

    private void Release(GameObject? hit)
    {
        var press = _data.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            UiEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
            var clickTarget = UiEvents.FindHandler<IPointerClickHandler>(hit);
            if (_data.EligibleForClick && clickTarget == press)
            {
                // Clicks on the same object within a third of a second count up (double clicks).
                var now = _time?.UnscaledTimeExact ?? 0;
                _data.ClickCount = press == _lastClicked && now - _lastClickTime < 0.35 ? _data.ClickCount + 1 : 1;
                _lastClicked = press;
                _lastClickTime = now;
                UiEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(_data));
            }
        }
        if (_data.Dragging && _data.PointerDrag is { IsDestroyed: false } drag)
            UiEvents.Execute<IEndDragHandler>(drag, h => h.OnEndDrag(_data));
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
    }

    // ---- keys and navigation ----

    private void ProcessKeys()
    {
        var input = Input;
        while (input.Keys.Count > 0)
        {
            var k = input.Keys.Dequeue();
            var selected = Selected;
            // A text field takes every key while selected; elsewhere keys navigate.
            if (selected != null && UiEvents.HasHandler<ITextInputHandler>(selected))
            {
                UiEvents.Execute<ITextInputHandler>(selected, h => h.OnTextInput(k));
                continue;
            }
            switch (k.Key)
            {
                case UiKey.Left: Navigate(MoveDirection.Left, false, false); break;
                case UiKey.Right: Navigate(MoveDirection.Right, false, false); break;
                case UiKey.Up: Navigate(MoveDirection.Up, false, false); break;
                case UiKey.Down: Navigate(MoveDirection.Down, false, false); break;
                case UiKey.Tab: Navigate(null, !k.Shift, tabStep: true); break;
                case UiKey.Return: input.Submits++; break;
                case UiKey.Escape: input.Cancels++; break;
            }
        }
        while (input.Tabs.Count > 0) Navigate(null, input.Tabs.Dequeue() > 0, tabStep: true);
        while (input.Moves.Count > 0) Navigate(input.Moves.Dequeue(), false, tabStep: false);
        for (; input.Submits > 0; input.Submits--)
            if (Selected is { } s) UiEvents.Execute<ISubmitHandler>(s, h => h.OnSubmit());
        for (; input.Cancels > 0; input.Cancels--)
            if (Selected is { } s) UiEvents.Execute<ICancelHandler>(s, h => h.OnCancel());
    }

    private static void ScrollIntoView(Selectable s)
    {
        var sr = s.GetComponentInParent<ScrollRect>();
        if (sr?.Content == null || !s.Transform.IsChildOf(sr.Content)) return;
        var top = s.Rect.CanvasRect.Y - sr.Content.CanvasRect.Y;
        sr.ScrollIntoView(top, s.Rect.CanvasRect.Height);
    }

    private void Navigate(MoveDirection? dir, bool forward, bool tabStep)
    {
        var current = Selected?.GetComponent<Selectable>();
        if (current == null || !current.IsInteractable)
        {
            var first = FirstSelected?.GetComponent<Selectable>() is { IsInteractable: true } fs ? fs : Selectable.FirstInReadingOrder(this);
            if (first != null) { SetSelectedCore(first.GameObject); SelectedByNavigation = true; }
            return;
        }
        if (dir is { } d)
        {
            var consumed = false;
            UiEvents.Execute<IMoveHandler>(current.GameObject, h => consumed |= h.OnMove(d));
            if (consumed) return;
            // In a long list the next row may not exist yet: the list scrolls to it and hands it over.
            if (d is MoveDirection.Up or MoveDirection.Down && current.GetComponentInParent<VirtualList>() is { } list
                && list.Step(current.GameObject, d == MoveDirection.Down ? 1 : -1) is { } row)
            {
                SetSelectedCore(row);
                SelectedByNavigation = true;
                return;
            }
            var next = current.FindSelectable(d);
            if (next != null)
            {
                SetSelectedCore(next.GameObject);
                SelectedByNavigation = true;
                ScrollIntoView(next);
            }
        }
        else if (tabStep)
        {
            var next = current.NextInReadingOrder(forward);
            if (next != null) { SetSelectedCore(next.GameObject); SelectedByNavigation = true; }
        }
    }
}

/// <summary>A component that clips its subtree to a rectangle (masks and scroll view ports).</summary>
public interface IClipper
{
    /// <summary>The clipping rectangle in canvas units.</summary>
    Rect ClipRect { get; }
}
