namespace Engine.Scene;

/// <summary>
/// A component that confines its object's subtree to the object's rectangle while it is enabled: nothing of the
/// children is drawn, redrawn or hit by the pointer outside it (a mask, a scroll view's viewport).
/// </summary>
public interface ISubtreeClip
{
}
