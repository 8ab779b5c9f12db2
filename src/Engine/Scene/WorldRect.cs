using System.Numerics;

namespace Engine.Scene;

/// <summary>Where a rectangle lands in design space: its pivot's world point, its accumulated scale, its own size.</summary>
public readonly record struct WorldRect(Vector2 Origin, Vector2 Scale, Vector2 Size, Vector2 Pivot)
{
    /// <summary>Lower-left corner in design space (y up).</summary>
    public Vector2 Min => Origin - (Scale * Size * Pivot);

    public Vector2 Max => Origin + (Scale * Size * (Vector2.One - Pivot));

    public Vector2 ScaledSize => Scale * Size;

    public Vector2 Center => (Min + Max) / 2;

    public bool Contains(Vector2 point)
    {
        var a = Vector2.Min(Min, Max);
        var b = Vector2.Max(Min, Max);
        return point.X >= a.X && point.X <= b.X && point.Y >= a.Y && point.Y <= b.Y;
    }

    public WorldRect Child(RectTransform child)
    {
        var p = child.PivotInParent(Size, Pivot);
        var s = child.LocalScale;
        var childSize = (Size * (child.AnchorMax - child.AnchorMin)) + child.SizeDelta;
        return new WorldRect(Origin + (Scale * p), Scale * new Vector2(s.X, s.Y), childSize, child.Pivot);
    }
}
