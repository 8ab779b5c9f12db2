/*
 * Picks the outline that IRenderer's FillRect and StrokeRect draw.
 */
namespace Engine.Rendering;

public enum ImageShape
{
    /// <summary>
    /// Zero, so an unset ImageShape is this.
    /// </summary>
    Rectangle,
    Ellipse,
}
