using System.Numerics;

namespace Engine.Input;

/// <summary>A pointer event in design coordinates (y up). The router gives it to the nearest handler only.</summary>
public sealed class PointerEvent(Vector2 position)
{
    public Vector2 Position { get; internal set; } = position;

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public float ScrollDelta { get; internal set; }
}
