namespace Engine.Input;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>A press and release on the same handler, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}

/// <summary>Receives typed text and editing keys while it holds the focus.</summary>
public interface ITextInputHandler
{
    void OnTextInput(string text);

    void OnKey(Key key);

    void OnFocusChanged(bool focused);
}

/// <summary>Anything that may be hit by the pointer: decides whether a design point lands on it.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}
