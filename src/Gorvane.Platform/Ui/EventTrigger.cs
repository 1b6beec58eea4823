using Gorvane.Platform.Core;

namespace Gorvane.Platform.Ui;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>
/// Runs the callbacks of its entries when its own object receives the matching pointer event.
/// Every entry is kept; two entries for one event type both run, in the order they were added.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }
        public UiEvent<PointerEventData> Callback { get; } = new();
    }

    public List<Entry> Triggers { get; } = new();

    private void Run(EventTriggerType type, PointerEventData e)
    {
        foreach (var entry in Triggers.ToArray())
            if (entry.EventId == type) entry.Callback.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);
    public void OnScroll(PointerEventData e) => Run(EventTriggerType.Scroll, e);
}
