using System.Numerics;

namespace Engine.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Scroll,
    Text,
    Key,
}

/// <summary>One queued input event; the router handles the queue once per frame, in order.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, float Scroll = 0, string? Text = null, Key Key = default);
