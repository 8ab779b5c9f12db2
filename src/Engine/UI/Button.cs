using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A clickable area: press feedback (a quick shrink), a click sound hook, and its click listeners.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Played on every click of every button (the app sets it to its click sound).</summary>
    public static Action? ClickSound { get; set; }

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Draw scale while pressed.</summary>
    public float PressedScale { get; set; } = 0.93f;

    public void OnPointerDown(PointerEvent e)
    {
        if (Interactable)
        {
            PressFeedback.To(GameObject, PressedScale, 1 - PressedScale);
        }
    }

    public void OnPointerUp(PointerEvent e) => PressFeedback.To(GameObject, 1f, 1 - PressedScale);

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable)
        {
            return;
        }

        Rect.VisualScale = Math.Min(Rect.VisualScale, PressedScale);
        PressFeedback.To(GameObject, 1f, 1 - PressedScale);
        ClickSound?.Invoke();
        OnClick.Invoke();
    }

    protected internal override void OnDisable() => PressFeedback.Reset(GameObject);

    protected internal override Component CloneForCopy()
    {
        var b = new Button { Interactable = Interactable, PressedScale = PressedScale };
        return b;
    }
}
