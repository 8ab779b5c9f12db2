namespace Engine.Typography;

/// <summary>Font metrics for layout; the window backend measures with the real font, headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one code point at the given size, in design units.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between baselines at the given size.</summary>
    float LineHeight(float fontSize);

    /// <summary>Called before a text is measured, so a backend can load all its glyphs in one go.</summary>
    void Prepare(string text)
    {
    }
}
