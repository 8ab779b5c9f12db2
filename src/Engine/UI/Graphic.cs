using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Something drawn in a rectangle; by default it also takes pointer hits.</summary>
public abstract class Graphic : Component, IRaycastTarget, ITinted
{
    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                SceneVersion.Invalidate(GameObject);
            }
        }
    }

    public bool RaycastTarget { get; set; } = true;
}
