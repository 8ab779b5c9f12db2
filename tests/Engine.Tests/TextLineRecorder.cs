/*
 * Collects each text line handed to the renderer, in drawing order, so that tests can compare
 * wording, position and size without any pixels.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A renderer that keeps only the text lines drawn, with where and how large.</summary>
internal sealed class TextLineRecorder : IRenderer
{
    public List<(string Text, Vector2 TopLeft, float Size)> Lines { get; } = [];

    public void FillRect(RectF r, Color color, float radius, ImageShape shape, Color gradientBottom)
    {
    }

    public void StrokeRect(RectF r, Color color, float width, float radius, ImageShape shape)
    {
    }

    public void DrawSprite(Sprite sprite, RectF r, Color tint, float rotationDegrees)
    {
    }

    public void DrawTextLine(string line, Vector2 topLeft, float fontSize, Color color) => Lines.Add((line, topLeft, fontSize));

    /// <summary>
    /// Clips are ignored, so a line is recorded even where a clip would have cut it off.
    /// </summary>
    public void PushClip(RectF r)
    {
    }

    public void PopClip()
    {
    }
}
