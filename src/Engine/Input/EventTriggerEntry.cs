namespace Engine.Input;

/// <summary>One entry of an <see cref="EventTrigger"/>: an event kind and the listeners it calls.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType EventId { get; set; }

    public UiEvent<PointerEvent> Callback { get; } = new();
}
