namespace Engine.Rendering;

/// <summary>A region of a texture, in pixels from the texture's top-left corner.</summary>
public sealed record Sprite(Texture2D Texture, float X, float Y, float Width, float Height)
{
    public static Sprite Whole(Texture2D t) => new(t, 0, 0, t.Width, t.Height);
}
