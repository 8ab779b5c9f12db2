using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Per-object listeners by pointer event kind, fed by the router like any other handler. Entries run in order; an
/// object with a trigger takes the events it receives (they do not bubble further up).
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IScrollHandler
{
    public List<EventTriggerEntry> Triggers { get; set; } = [];

    public void OnPointerDown(PointerEvent e) => Run(EventTriggerType.PointerDown, e);

    public void OnPointerUp(PointerEvent e) => Run(EventTriggerType.PointerUp, e);

    public void OnPointerClick(PointerEvent e) => Run(EventTriggerType.PointerClick, e);

    public void OnBeginDrag(PointerEvent e) => Run(EventTriggerType.BeginDrag, e);

    public void OnDrag(PointerEvent e) => Run(EventTriggerType.Drag, e);

    public void OnEndDrag(PointerEvent e) => Run(EventTriggerType.EndDrag, e);

    public void OnScroll(PointerEvent e) => Run(EventTriggerType.Scroll, e);

    private void Run(EventTriggerType kind, PointerEvent e)
    {
        foreach (var entry in Triggers.ToArray())
        {
            if (entry.EventId == kind)
            {
                entry.Callback.Invoke(e);
            }
        }
    }

    protected internal override Component CloneForCopy() => new EventTrigger();
}
