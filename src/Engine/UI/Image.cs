using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A tinted picture, or a plain (optionally rounded) panel when it has no sprite.</summary>
public sealed class Image : Graphic, IDrawable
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

    /// <summary>An unrounded plain panel in an opaque colour (or an opaque gradient) hides whatever lies below it.</summary>
    public bool CoversRect => Sprite == null && CornerRadius <= 0 && Shape == ImageShape.Rectangle && Color.A == 255
        && (GradientBottom.A == 0 || GradientBottom.A == 255);

    /// <summary>Everything an image draws: its rectangle, the shadow below it, the outline round it, a turned sprite's corners.</summary>
    public bool Reaches(in DrawContext context, RectF area)
    {
        var dr = context.Rect;
        var s = context.Scale;
        var by = DrawContext.CullPad + (Math.Max(0, BorderWidth) * s);
        if (Shadow > 0)
        {
            by += Shadow * s;
        }

        if (Rect.LocalRotation != 0)
        {
            var half = MathF.Sqrt((dr.Width * dr.Width) + (dr.Height * dr.Height)) / 2;
            by += half - (Math.Min(dr.Width, dr.Height) / 2);
        }

        return dr.Grow(by).Meets(area);
    }

    public void Draw(IRenderer renderer, in DrawContext context)
    {
        if (Color.A == 0 && BorderWidth <= 0)
        {
            return;
        }

        var dr = context.Rect;
        var s = context.Scale;
        if (Shadow > 0 && Sprite == null)
        {
            var sh = Shadow * s;
            renderer.FillRect(dr with { Y = dr.Y + sh }, new Color(60, 40, 20, (byte)(46 * Color.A / 255)), CornerRadius * s, Shape, Color.Transparent);
        }

        if (Sprite is { } sprite)
        {
            var target = dr;
            if (PreserveAspect && sprite.Height > 0 && dr.Height > 0)
            {
                var aspect = sprite.Width / sprite.Height;
                var w = Math.Min(dr.Width, dr.Height * aspect);
                var h = w / aspect;
                target = new RectF(dr.X + ((dr.Width - w) / 2), dr.Y + ((dr.Height - h) / 2), w, h);
            }

            renderer.DrawSprite(sprite, target, Color, Rect.LocalRotation);
        }
        else if (Color.A > 0)
        {
            renderer.FillRect(dr, Color, CornerRadius * s, Shape, GradientBottom);
        }

        if (BorderWidth > 0 && BorderColor.A > 0)
        {
            renderer.StrokeRect(dr, BorderColor, BorderWidth * s, CornerRadius * s, Shape);
        }
    }
}
