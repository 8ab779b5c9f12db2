using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>The keyboard focus ring that every keyboard target draws round itself while ringed.</summary>
internal static class FocusRing
{
    // Outlines grow outwards from the object's rectangle, following its image's shape: a yellow band between two white
    // rims, all within 13 units of the edge (less than the gap between neighbouring keys, and inside the dirty margin).
    public static void Draw(IRenderer renderer, in DrawContext context, GameObject o)
    {
        var dr = context.Rect;
        var s = context.Scale;
        var img = o.GetComponent<Image>();
        var shape = img?.Shape ?? ImageShape.Rectangle;
        var radius = (img?.CornerRadius ?? 0) * s;
        RectF Grown(float by) => new(dr.X - (by * s), dr.Y - (by * s), dr.Width + (2 * by * s), dr.Height + (2 * by * s));
        renderer.StrokeRect(Grown(10), Color.White, 3 * s, radius + (10 * s), shape);
        renderer.StrokeRect(Grown(4), SceneRenderer.FocusRingColor, 6 * s, radius + (4 * s), shape);
        renderer.StrokeRect(Grown(2), Color.White, 2 * s, radius + (2 * s), shape);
    }
}
