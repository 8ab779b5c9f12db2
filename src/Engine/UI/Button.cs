using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A clickable area: press feedback (a quick shrink), a click sound hook, and its click listeners.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPressable, IDrawnOverChildren
{
    /// <summary>Played on every click of every button (the app sets it to its click sound).</summary>
    public static Action? ClickSound { get; set; }

    static Button() => ProcessState.Register("Button.ClickSound", () => ClickSound = null);

    private bool ringed;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Keys that press this button while nothing in front of it takes them.</summary>
    public ButtonKeys Keys { get; set; }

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

    public void OnPointerClick(PointerEvent e) => Press();

    /// <summary>A press from the keyboard or a pointer click: the same feedback, sound and listeners.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        Rect.VisualScale = Math.Min(Rect.VisualScale, PressedScale);
        PressFeedback.To(GameObject, 1f, 1 - PressedScale);
        ClickSound?.Invoke();
        OnClick.Invoke();
    }

    public bool AnswersKey(Key key) => key switch
    {
        Key.Enter => (Keys & ButtonKeys.Enter) != 0,
        Key.Escape => (Keys & ButtonKeys.Escape) != 0,
        _ => false,
    };

    public void OnRingChanged(bool ringed) => this.ringed = ringed;

    // The keyboard focus ring, drawn round the button after its children, so its own picture and label never hide
    // it. Outlines grow outwards from their rectangle: a yellow band between two white rims, all within 13 units of
    // the edge (less than the gap between neighbouring keys, and inside the dirty margin).
    public void DrawOverChildren(IRenderer renderer, in DrawContext context)
    {
        if (!ringed)
        {
            return;
        }

        var dr = context.Rect;
        var s = context.Scale;
        var img = GameObject.GetComponent<Image>();
        var shape = img?.Shape ?? ImageShape.Rectangle;
        var radius = (img?.CornerRadius ?? 0) * s;
        RectF Grown(float by) => new(dr.X - (by * s), dr.Y - (by * s), dr.Width + (2 * by * s), dr.Height + (2 * by * s));
        renderer.StrokeRect(Grown(10), Color.White, 3 * s, radius + (10 * s), shape);
        renderer.StrokeRect(Grown(4), SceneRenderer.FocusRingColor, 6 * s, radius + (4 * s), shape);
        renderer.StrokeRect(Grown(2), Color.White, 2 * s, radius + (2 * s), shape);
    }

    protected internal override void OnDisable() => PressFeedback.Reset(GameObject);

    protected internal override Component CloneForCopy()
    {
        var b = new Button { Interactable = Interactable, PressedScale = PressedScale, Keys = Keys };
        return b;
    }
}
