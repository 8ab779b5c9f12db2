using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Where the scene renderer is drawing an object: its rectangle as drawn and the mapping from scene points to drawn
/// points (p' = <see cref="Scale"/> · p + <see cref="Offset"/>), which includes the draw-only scales (press feedback)
/// of the object and its parents. Drawn units are design units, top-down.
/// </summary>
public readonly struct DrawContext(RectF rect, float scale, Vector2 offset, float contentScale, float designHeight)
{
    /// <summary>Pixel rounding of the clip and antialiased edges reach this far (design units) past a drawn shape.</summary>
    public const float CullPad = 4;

    /// <summary>The object's rectangle as drawn.</summary>
    public RectF Rect { get; } = rect;

    /// <summary>Drawn units per scene unit: the draw-only scales of the object and its parents.</summary>
    public float Scale { get; } = scale;

    public Vector2 Offset { get; } = offset;

    /// <summary>
    /// Drawn units per unit of the object's own: <see cref="Scale"/> with the scale the object inherits. A text is laid
    /// out in its own units, so what fits unscaled fits scaled.
    /// </summary>
    public float ContentScale { get; } = contentScale;

    /// <summary>The design height: scene points have y up, drawn points y down.</summary>
    public float DesignHeight { get; } = designHeight;

    /// <summary>A scene point (y up) as drawn, before the flip to top-down.</summary>
    public Vector2 ToDrawn(Vector2 scenePoint) => (Scale * scenePoint) + Offset;

    /// <summary>How many scene units one of a rectangle's own units covers (its inherited scale; 1 when degenerate).</summary>
    public static float ScaleOf(in WorldRect rect)
    {
        var k = MathF.Abs(rect.Scale.X);
        return k > 1e-4f ? k : 1f;
    }
}
