using System.Numerics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>Draws nothing; the headless host still walks the scene to exercise layout.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Calls { get; private set; }

    public void FillRect(RectF r, Color color, float radius, ImageShape shape, Color gradientBottom) => Calls++;

    public void StrokeRect(RectF r, Color color, float width, float radius, ImageShape shape) => Calls++;

    public void DrawSprite(Sprite sprite, RectF r, Color tint, float rotationDegrees) => Calls++;

    public void DrawTextLine(string line, Vector2 topLeft, float fontSize, Color color) => Calls++;

    public void PushClip(RectF r)
    {
    }

    public void PopClip()
    {
    }
}
