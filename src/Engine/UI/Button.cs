using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A clickable area: press feedback (a quick shrink), a click sound hook, and its click listeners.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPressable, IDrawnOverChildren
{
    /// <summary>Played on every click of every button (the app sets it to its click sound).</summary>
    public static Action? ClickSound { get => Click.Value; set => Click.Value = value; }

    private static readonly Ambient<Action?> Click = new(static () => null);

    static Button() => ProcessState.Register("Button.ClickSound", () => ClickSound = null);

    private bool ringed;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Keys that press this button while nothing in front of it takes them.</summary>
    public ButtonKeys Keys { get; set; }

    /// <summary>Typed text that presses it while nothing takes typing (a keypad's digit); null for none.</summary>
    public string? Shortcut { get; set; }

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

        PressFeedback.Pulse(GameObject, PressedScale);
        ClickSound?.Invoke();
        OnClick.Invoke();
    }

    public bool AnswersKey(Key key) => key switch
    {
        Key.Enter => (Keys & ButtonKeys.Enter) != 0,
        Key.Escape => (Keys & ButtonKeys.Escape) != 0,
        Key.Backspace => (Keys & ButtonKeys.Backspace) != 0,
        _ => false,
    };

    public bool OnRingKey(Key key)
    {
        if (key is not (Key.Enter or Key.Space))
        {
            return false;
        }

        Press();
        return true;
    }

    public void OnShortcut() => Press();

    public void OnRingChanged(bool ringed) => this.ringed = ringed;

    // Drawn after the children, so its own picture and label never hide the ring.
    public void DrawOverChildren(IRenderer renderer, in DrawContext context)
    {
        if (ringed)
        {
            FocusRing.Draw(renderer, context, GameObject);
        }
    }

    protected internal override void OnDisable() => PressFeedback.Reset(GameObject);

    protected internal override Component CloneForCopy()
    {
        var b = new Button { Interactable = Interactable, PressedScale = PressedScale, Keys = Keys, Shortcut = Shortcut };
        return b;
    }
}
