using Engine.Typography;

namespace Engine.Raylib;

/// <summary>
/// The real font's metrics without a window: the same font files, base size and glyph choice as the window's atlas
/// (<see cref="RaylibFonts"/>), so a headless layout wraps exactly where the window does. Safe to share between
/// hosts and threads: it only ever learns more advances.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    private readonly GlyphSource source;
    private readonly Dictionary<int, float> advances = [];
    private readonly Lock gate = new();

    public FontMetrics(string? fontPath) => source = new GlyphSource(fontPath);

    /// <summary>The installed font the window would use, or null when none is installed.</summary>
    public static FontMetrics? ForInstalledFont(string? configured = null) =>
        FontLocator.Find(configured) is { } path ? new FontMetrics(path) : null;

    public string? FontPath => source.FontPath;

    public void Prepare(string text)
    {
        lock (gate)
        {
            PrepareLocked(text);
        }
    }

    private void PrepareLocked(string text)
    {
        List<int>? fresh = null;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && !advances.ContainsKey(r.Value) && !(fresh?.Contains(r.Value) ?? false))
            {
                (fresh ??= []).Add(r.Value);
            }
        }

        if (fresh == null)
        {
            return;
        }

        var got = source.Rasterize(fresh).ToDictionary(g => g.Codepoint);
        foreach (var cp in fresh)
        {
            // A glyph no font has is drawn as a half-em gap, as the window does.
            advances[cp] = got.TryGetValue(cp, out var g) ? g.Advance / GlyphSource.BaseSize : -1;
        }
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (codepoint < 32)
        {
            return 0;
        }

        float a;
        lock (gate)
        {
            if (!advances.TryGetValue(codepoint, out a))
            {
                PrepareLocked(char.ConvertFromUtf32(codepoint));
                a = advances[codepoint];
            }
        }

        return a < 0 ? fontSize * 0.5f : a * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.3f;
}
