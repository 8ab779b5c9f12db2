using Engine.Scene;

namespace Engine.UI;

/// <summary>Clips drawing and pointer hits of the subtree to this object's rectangle.</summary>
public sealed class Mask : Component, ISubtreeClip
{
}
