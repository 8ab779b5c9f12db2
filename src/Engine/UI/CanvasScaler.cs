using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Scales the design space with the window: the reference resolution fits the window, letterboxed.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>Scale and offset that fit the reference resolution into a window of the given size.</summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 reference, Vector2 window)
    {
        var scale = Math.Min(window.X / reference.X, window.Y / reference.Y);
        var offset = (window - (reference * scale)) / 2;
        return (scale, offset);
    }
}
