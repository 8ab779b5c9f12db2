using Engine.Scene;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>
/// The quick shrink of a pressed control: a linear draw-scale tween that covers the full press depth in 80 ms, so a
/// partial way back (released half way down) takes proportionally less.
/// </summary>
internal static class PressFeedback
{
    public const float FullTravelSeconds = 0.08f;

    public static void To(GameObject o, float target, float depth)
    {
        var distance = Math.Abs(o.Rect.VisualScale - target);
        if (distance == 0 || depth <= 0)
        {
            o.GetComponent<Tweener>()?.Cancel(TweenKind.VisualScale);
            return;
        }

        o.VisualScaleTo(target, FullTravelSeconds * Math.Min(1, distance / depth), EaseType.linear);
    }

    /// <summary>A press from the keyboard: down at once, and back up as a released press.</summary>
    public static void Pulse(GameObject o, float pressedScale)
    {
        o.Rect.VisualScale = Math.Min(o.Rect.VisualScale, pressedScale);
        To(o, 1f, 1 - pressedScale);
    }

    /// <summary>Back to full size at once (the control stopped ticking).</summary>
    public static void Reset(GameObject o)
    {
        o.GetComponent<Tweener>()?.Cancel(TweenKind.VisualScale);
        o.Rect.VisualScale = 1f;
    }
}
