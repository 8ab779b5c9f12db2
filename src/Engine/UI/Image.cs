using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A tinted picture, or a plain (optionally rounded) panel when it has no sprite.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private float cornerRadius;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            SceneVersion.Invalidate(GameObject);
        }
    }

    /// <summary>Rounded corners for panels without a sprite, in design units.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set
        {
            cornerRadius = value;
            SceneVersion.Invalidate(GameObject);
        }
    }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    public Color BorderColor { get; set; } = Color.Transparent;

    public float BorderWidth { get; set; }

    /// <summary>A soft drop shadow under panels: offset downwards in design units (0 for none).</summary>
    public float Shadow { get; set; }

    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A second colour for a top-to-bottom gradient on panels (transparent for none).</summary>
    public Color GradientBottom { get; set; } = Color.Transparent;
}
