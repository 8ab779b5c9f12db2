using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A value between min and max shown by a fill rectangle; draggable unless not interactable.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IKeyboardTarget, IDrawnOverChildren
{
    private float value;
    private bool ringed;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>Its right anchor follows the value (0 empty, 1 full).</summary>
    public GameObject? FillRect { get; set; }

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            // A value that clamps to the one already held ends here, so listeners hear only real
            // changes.
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            UpdateVisual();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>How far Left or Right moves the ringed slider, as a share of its range.</summary>
    public const float KeyStep = 0.1f;

    string? IKeyboardTarget.Shortcut => null;

    /// <summary>Left and Right move the ringed slider a tenth of its range; other keys are not its own.</summary>
    public bool OnRingKey(Key key)
    {
        if (key is not (Key.Left or Key.Right))
        {
            return false;
        }

        if (Interactable)
        {
            var step = (MaxValue - MinValue) * KeyStep * (key == Key.Right ? 1 : -1);
            Value = MathF.Round((value + step - MinValue) / ((MaxValue - MinValue) * KeyStep)) * (MaxValue - MinValue) * KeyStep + MinValue;
        }

        return true;
    }

    void IKeyboardTarget.OnShortcut()
    {
    }

    public void OnRingChanged(bool ringed) => this.ringed = ringed;

    // Drawn after the fill and the handle, so neither hides the ring.
    public void DrawOverChildren(IRenderer renderer, in DrawContext context)
    {
        if (ringed)
        {
            FocusRing.Draw(renderer, context, GameObject);
        }
    }

    /// <summary>
    /// An empty range gives 0 instead of a division by zero.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0;

    protected internal override void Awake() => UpdateVisual();

    private void UpdateVisual()
    {
        if (FillRect != null)
        {
            var r = FillRect.Rect;
            r.AnchorMin = new Vector2(0, r.AnchorMin.Y);
            r.AnchorMax = new Vector2(NormalizedValue, r.AnchorMax.Y);
        }

        SceneVersion.Invalidate(GameObject);
    }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);

    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e);

    public void OnDrag(PointerEvent e) => SetFromPointer(e);

    public void OnEndDrag(PointerEvent e)
    {
    }

    private void SetFromPointer(PointerEvent e)
    {
        if (!Interactable)
        {
            return;
        }

        var w = Rect.World;
        // The divisor is at least 1, so a rectangle without width cannot divide by zero. With
        // edges at 100 and 300, a pointer at 150 gives 0.25, which in a range of 0 to 8 becomes 2.
        var t = (e.Position.X - w.Min.X) / Math.Max(1, w.Max.X - w.Min.X);
        Value = MinValue + (Math.Clamp(t, 0, 1) * (MaxValue - MinValue));
    }

    protected internal override Component CloneForCopy()
    {
        var s = (Slider)base.CloneForCopy();
        // A fresh event keeps the source's listeners from hearing the copy.
        s.OnValueChanged = new UiEvent<float>();
        return s;
    }

    protected internal override void RemapReferences(CloneMap map) => FillRect = map.Map(FillRect);
}
