using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

/// <summary>A list of listeners, called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Engine.Current.ReportError(e, "UI listener"); }
        }
    }
}

/// <summary>A list of listeners taking a value, called in the order they were added.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Engine.Current.ReportError(e, "UI listener"); }
        }
    }
}

public enum PointerButton { Left, Right, Middle }

/// <summary>What a pointer handler is told. Positions are screen pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }
    public int ClickCount { get; internal set; }
    public bool Dragging { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The object the pointer is over (the raycast hit), if any.</summary>
    public GameObject? Hovered { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>A handler that sets this stops the event from going further.</summary>
    public bool Used { get; set; }
    public bool EligibleForClick { get; internal set; }
}

public interface IEventHandler { }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventHandler { void OnSelect(); }
public interface IDeselectHandler : IEventHandler { void OnDeselect(); }
/// <summary>Return / controller "A" on the selected control.</summary>
public interface ISubmitHandler : IEventHandler { void OnSubmit(); }
/// <summary>Escape / controller "B" on the selected control.</summary>
public interface ICancelHandler : IEventHandler { void OnCancel(); }
/// <summary>Arrow keys / stick on the selected control; return true to keep the move (e.g. a slider).</summary>
public interface IMoveHandler : IEventHandler { bool OnMove(MoveDirection d); }
/// <summary>Typed text and editing keys for the selected control.</summary>
public interface ITextInputHandler : IEventHandler { void OnTextInput(TextInputEvent e); }

public enum MoveDirection { Left, Up, Right, Down }

/// <summary>Handlers on any component of an object (behaviours that implement the handler interfaces).</summary>
public static class UiEvents
{
    /// <summary>The nearest object, from <paramref name="start"/> upwards, with an active handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class, IEventHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class, IEventHandler
    {
        foreach (var c in go.Components)
            if (c is T && c is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every active handler of type T on <paramref name="go"/>; false when there was none.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class, IEventHandler
    {
        if (go == null) return false;
        var any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T h || c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            any = true;
            try { call(h); }
            catch (Exception e) { go.Engine.ReportError(e, $"UI event {typeof(T).Name} on {go.Name}"); }
        }
        return any;
    }

    /// <summary>Finds the handler from <paramref name="start"/> upwards and calls it; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class, IEventHandler
    {
        var target = FindHandler<T>(start);
        if (target != null) Execute(target, call);
        return target;
    }
}
