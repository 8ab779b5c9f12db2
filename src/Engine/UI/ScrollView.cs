using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a masked viewport by dragging or with the wheel, clamped at both ends.
/// The content is expected to hang from the viewport's top (vertical) or left (horizontal) edge.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    public GameObject? Content { get; set; }

    public GameObject? Viewport { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Design units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    /// <summary>Vertical position from 0 (top) to 1 (bottom).</summary>
    public float VerticalPosition
    {
        get
        {
            var max = MaxScroll.Y;
            return max <= 0 || Content == null ? 0 : Content.Rect.AnchoredPosition.Y / max;
        }
        set
        {
            if (Content != null)
            {
                var p = Content.Rect.AnchoredPosition;
                Content.Rect.AnchoredPosition = new Vector2(p.X, Math.Clamp(value, 0, 1) * MaxScroll.Y);
            }
        }
    }

    /// <summary>
    /// Horizontal position from 0 (content's left edge at the viewport's left edge) to 1 (right edges together); 0
    /// when the content is no wider than the viewport.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var max = MaxScroll.X;
            return max <= 0 || Content == null ? 0 : -Content.Rect.AnchoredPosition.X / max;
        }
        set
        {
            if (Content != null)
            {
                var p = Content.Rect.AnchoredPosition;
                Content.Rect.AnchoredPosition = new Vector2(-Math.Clamp(value, 0, 1) * MaxScroll.X, p.Y);
            }
        }
    }

    private Vector2 MaxScroll
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }

            var view = (Viewport ?? GameObject).Rect.Size;
            var c = Content.Rect.Size;
            return Vector2.Max(Vector2.Zero, c - view);
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e) => MoveBy(e.Delta / Scale());

    public void OnEndDrag(PointerEvent e)
    {
    }

    public void OnScroll(PointerEvent e) => MoveBy(new Vector2(-e.ScrollDelta * ScrollSensitivity, -e.ScrollDelta * ScrollSensitivity));

    private Vector2 Scale()
    {
        var s = Rect.World.Scale;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    private void MoveBy(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }

        var p = Content.Rect.AnchoredPosition;
        var max = MaxScroll;
        if (Vertical)
        {
            // Dragging up (positive y) moves the content up, revealing what is below.
            p.Y = Math.Clamp(p.Y + delta.Y, 0, max.Y);
        }

        if (Horizontal)
        {
            p.X = Math.Clamp(p.X + delta.X, -max.X, 0);
        }

        Content.Rect.AnchoredPosition = p;
    }

    protected internal override void Update()
    {
        // Keep the content in range when it shrinks.
        if (Content == null)
        {
            return;
        }

        var p = Content.Rect.AnchoredPosition;
        var max = MaxScroll;
        var clamped = new Vector2(Horizontal ? Math.Clamp(p.X, -max.X, 0) : p.X, Vertical ? Math.Clamp(p.Y, 0, max.Y) : p.Y);
        if (clamped != p)
        {
            Content.Rect.AnchoredPosition = clamped;
        }
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        Content = map.Map(Content);
        Viewport = map.Map(Viewport);
    }
}
