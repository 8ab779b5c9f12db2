namespace Engine.Rendering;

/// <summary>Something drawn in one colour that tweens can fade or tint.</summary>
public interface ITinted
{
    Color Color { get; set; }
}
