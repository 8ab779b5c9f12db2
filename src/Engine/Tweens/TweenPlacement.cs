using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>Conversions the tweens need: world placement of a rectangle's pivot, colours as 0..1 vectors.</summary>
public static class TweenPlacement
{
    /// <summary>The pivot's point in design space.</summary>
    public static Vector2 GetWorldPosition(RectTransform rect) => rect.World.Origin;

    /// <summary>Moves the rectangle so that its pivot lands on <paramref name="world"/> (design space).</summary>
    public static void SetWorldPosition(RectTransform rect, Vector2 world)
    {
        // The pivot's world point moves by the parent's scale times a change of the anchored position.
        var now = rect.World;
        var parentScale = rect.Owner.Parent?.Rect.World.Scale ?? Vector2.One;
        var sx = parentScale.X == 0 ? 1 : parentScale.X;
        var sy = parentScale.Y == 0 ? 1 : parentScale.Y;
        var delta = world - now.Origin;
        rect.AnchoredPosition += new Vector2(delta.X / sx, delta.Y / sy);
    }

    public static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static Color ToColor(Vector4 v) => new(Byte(v.X), Byte(v.Y), Byte(v.Z), Byte(v.W));

    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
}
