namespace Engine.Rendering;

/// <summary>
/// A component that draws over its object's children, after them and outside the object's own clip (the keyboard
/// focus ring round a button), so nothing in the subtree hides it.
/// </summary>
public interface IDrawnOverChildren
{
    void DrawOverChildren(IRenderer renderer, in DrawContext context);
}
