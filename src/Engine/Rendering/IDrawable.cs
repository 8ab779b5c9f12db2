namespace Engine.Rendering;

/// <summary>
/// A component that draws part of its object. The scene renderer calls an object's enabled drawables in component
/// order, before the object's children (which draw on top), and handles placement, clips, masks and culling.
/// </summary>
public interface IDrawable
{
    /// <summary>
    /// Whether anything <see cref="Draw"/> would draw could reach <paramref name="area"/> (drawn units); a frame
    /// that redraws only that area leaves the call out when not. Answering true is always safe.
    /// </summary>
    bool Reaches(in DrawContext context, RectF area);

    void Draw(IRenderer renderer, in DrawContext context);

    /// <summary>
    /// Whether this paints every pixel of the object's rectangle opaquely whatever lies below, so a change hidden
    /// behind it need not be redrawn.
    /// </summary>
    bool CoversRect { get; }
}
