namespace Engine.Input;

/// <summary>The pointer events the router delivers, as kinds an <see cref="EventTrigger"/> entry can listen to.</summary>
public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}
