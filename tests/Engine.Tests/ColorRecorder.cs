using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A renderer that only keeps the colours it was asked to draw: what a walk drew, told apart by colour.</summary>
internal sealed class ColorRecorder : IRenderer
{
    public HashSet<Color> Colors { get; } = [];

    public void FillRect(RectF r, Color color, float radius, ImageShape shape, Color gradientBottom) => Colors.Add(color);

    public void StrokeRect(RectF r, Color color, float width, float radius, ImageShape shape) => Colors.Add(color);

    public void DrawSprite(Sprite sprite, RectF r, Color tint, float rotationDegrees) => Colors.Add(tint);

    public void DrawTextLine(string line, Vector2 topLeft, float fontSize, Color color) => Colors.Add(color);

    public void PushClip(RectF r)
    {
    }

    public void PopClip()
    {
    }
}
