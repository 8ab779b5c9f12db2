using System.Numerics;
using Engine.Vector;

namespace Engine.Rendering;

/// <summary>
/// What a backend draws. Rectangles are in design units with the origin at the top-left and y growing downwards
/// (x, y, width, height), already placed and scaled by the scene.
/// </summary>
public interface IRenderer
{
    void FillRect(RectF r, Color color, float radius, ImageShape shape, Color gradientBottom);

    void StrokeRect(RectF r, Color color, float width, float radius, ImageShape shape);

    void DrawSprite(Sprite sprite, RectF r, Color tint, float rotationDegrees);

    /// <summary>One line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawTextLine(string line, Vector2 topLeft, float fontSize, Color color);

    /// <summary>
    /// Fills the triangles of <paramref name="mesh"/> and draws its rim antialiased, one screen pixel wide whatever the
    /// scale; a mesh point p lands at <paramref name="origin"/> + p * <paramref name="scale"/> (design units). Recorders
    /// that look only at panels and text may leave it out.
    /// </summary>
    void FillShape(ShapeMesh mesh, Vector2 origin, float scale, Color color)
    {
    }

    void PushClip(RectF r);

    void PopClip();
}
