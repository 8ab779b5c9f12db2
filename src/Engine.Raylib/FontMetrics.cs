using Engine.Typography;

namespace Engine.Raylib;

/// <summary>
/// The real font's metrics without a window: the same font files, base size and glyph choice as the window's atlas
/// (<see cref="RaylibFonts"/>), both read through <see cref="GlyphSource"/>, so a headless layout wraps exactly where
/// the window does. Advances come from the font's tables, so measuring draws nothing. Safe to share between hosts
/// and threads.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    private readonly GlyphSource source;

    public FontMetrics(string? fontPath) => source = new GlyphSource(fontPath);

    /// <summary>The installed font the window would use, or null when none is installed.</summary>
    public static FontMetrics? ForInstalledFont(string? configured = null) =>
        FontLocator.Find(configured) is { } path ? new FontMetrics(path) : null;

    public string? FontPath => source.FontPath;

    public void Prepare(string text)
    {
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (codepoint < 32)
        {
            return 0;
        }

        // A glyph no font has is drawn as a half-em gap, as the window does.
        return source.Advance(codepoint) is { } a ? a / GlyphSource.BaseSize * fontSize : fontSize * 0.5f;
    }

    public float LineHeight(float fontSize) => fontSize * 1.3f;
}
