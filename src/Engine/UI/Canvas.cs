using Engine.Scene;

namespace Engine.UI;

/// <summary>Marks a screen canvas: the design space that the window scales to fit.</summary>
public sealed class Canvas : Component
{
}
