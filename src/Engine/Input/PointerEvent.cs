using System.Numerics;
using Engine.Scene;

namespace Engine.Input;

/// <summary>A pointer event in design coordinates (y up).</summary>
public sealed class PointerEvent(Vector2 position)
{
    public Vector2 Position { get; internal set; } = position;

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public float ScrollDelta { get; internal set; }

    /// <summary>The front-most object under <see cref="Position"/> when the event was made, or null.</summary>
    public GameObject? CurrentHit { get; internal set; }
}
