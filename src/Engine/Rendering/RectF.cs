namespace Engine.Rendering;

/// <summary>A rectangle with its top-left corner at (X, Y), y growing downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public RectF Intersect(RectF o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var r = Math.Min(Right, o.Right);
        var b = Math.Min(Bottom, o.Bottom);
        return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    /// <summary>This rectangle with <paramref name="by"/> added on every side.</summary>
    public RectF Grow(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));

    /// <summary>Whether the two rectangles overlap or touch.</summary>
    public bool Meets(RectF o) => X <= o.Right && o.X <= Right && Y <= o.Bottom && o.Y <= Bottom;
}
