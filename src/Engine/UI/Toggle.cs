using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// An on/off switch. Its <see cref="Graphic"/> child is shown while on; its background may change colour.
/// In a group, switching one on switches the others off.
/// </summary>
public sealed class Toggle : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IKeyboardTarget, IDrawnOverChildren
{
    private bool isOn;
    private bool ringed;
    private ToggleGroup? group;
    private const float PressedScale = 0.95f;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Typed text that switches it on while nothing takes typing (an answer's number); null for none.</summary>
    public string? Shortcut { get; set; }

    /// <summary>Shown while the toggle is on (for example a tick or a highlight).</summary>
    public GameObject? Graphic { get; set; }

    /// <summary>The image recoloured by the state, when set.</summary>
    public Image? Background { get; set; }

    public Color OnColor { get; set; } = Color.White;

    public Color OffColor { get; set; } = Color.White;

    public bool UseStateColors { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            // Leaving the old group before joining the new one keeps the toggle out of both lists
            // at once. If it is already on, the new group then switches its other members off.
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn)
            {
                group?.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Silences this toggle's event only: members the group switches off go through IsOn and raise
    /// theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            // Even an unchanged state is drawn again, so a graphic or colour assigned since then
            // takes effect.
            ApplyVisual();
            return;
        }

        isOn = value;
        if (value)
        {
            group?.NotifyOn(this);
        }

        ApplyVisual();
        SceneVersion.Invalidate(GameObject);
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ApplyVisual()
    {
        Graphic?.SetActive(isOn);
        if (UseStateColors && Background != null)
        {
            Background.Color = isOn ? OnColor : OffColor;
        }
    }

    protected internal override void Awake()
    {
        group?.Register(this);
        ApplyVisual();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (Interactable)
        {
            PressFeedback.To(GameObject, PressedScale, 1 - PressedScale);
        }
    }

    /// <summary>
    /// Not tied to Interactable, so a toggle disabled while held down still returns to full size.
    /// </summary>
    public void OnPointerUp(PointerEvent e) => PressFeedback.To(GameObject, 1f, 1 - PressedScale);

    public void OnPointerClick(PointerEvent e) => Switch();

    /// <summary>Space on the ringed toggle: it switches over as a click does, with the same feedback.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        PressFeedback.Pulse(GameObject, PressedScale);
        Switch();
    }

    // On, or off where its group allows.
    private void Switch()
    {
        if (!Interactable)
        {
            return;
        }

        Button.ClickSound?.Invoke();
        if (isOn && group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !isOn;
    }

    /// <summary>
    /// Space switches it over as a click does; Enter switches on one that is off, and on one already on goes on to the
    /// screen's confirm button, so a choice is ringed, picked and confirmed with Enter alone.
    /// </summary>
    public bool OnRingKey(Key key)
    {
        switch (key)
        {
            case Key.Space:
                Press();
                return true;
            case Key.Enter when !isOn:
                Press();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Its number typed: it switches on (typed again, it stays on).</summary>
    public void OnShortcut()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        PressFeedback.Pulse(GameObject, PressedScale);
        Button.ClickSound?.Invoke();
        IsOn = true;
    }

    public void OnRingChanged(bool ringed) => this.ringed = ringed;

    // Drawn after the children, so its tick and label never hide the ring.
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
        var t = (Toggle)base.CloneForCopy();
        t.OnValueChanged = new UiEvent<bool>();
        return t;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        Graphic = map.Map(Graphic);
        Background = map.Map(Background);
        // Sets the field, not the property, so nothing is registered here; Awake adds the copy to
        // its group.
        group = map.Map(group);
    }
}
