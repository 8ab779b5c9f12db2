using System.Text;
using Engine.Logging;
using Engine.Typography;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's text metrics without a window: the same font files, rasterised by the same library at the same size
/// as the glyph atlas, so headless layout breaks lines exactly where the window does. Safe to share between hosts
/// and threads: it only ever learns more advances.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    private readonly byte[]? main;
    private readonly byte[]? fallback;
    private readonly Dictionary<int, float> advances = [];
    private readonly List<int> fresh = [];
    private readonly Lock gate = new();

    public FontMetrics(string? fontPath)
    {
        FontFile = FontLocator.Find(fontPath);
        main = Read(FontFile);
        var fallbackPath = FontLocator.Fallback(FontFile);
        fallback = fallbackPath == FontFile ? null : Read(fallbackPath);
        if (main == null)
        {
            Log.Error("No CJK font found for text metrics (install fonts-lxgw-wenkai or set FontPath).");
        }
    }

    /// <summary>The font file measured, or null when none was found.</summary>
    public string? FontFile { get; }

    public float Advance(int codepoint, float fontSize)
    {
        lock (gate)
        {
            if (!advances.TryGetValue(codepoint, out var a))
            {
                PrepareLocked(char.ConvertFromUtf32(codepoint));
                if (!advances.TryGetValue(codepoint, out a))
                {
                    return fontSize * 0.5f;
                }
            }

            return a * fontSize;
        }
    }

    public float LineHeight(float fontSize) => RaylibFonts.LineHeightFor(fontSize);

    public void Prepare(string text)
    {
        lock (gate)
        {
            PrepareLocked(text);
        }
    }

    private void PrepareLocked(string text)
    {
        fresh.Clear();
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && !advances.ContainsKey(r.Value) && !fresh.Contains(r.Value))
            {
                fresh.Add(r.Value);
            }
        }

        if (fresh.Count == 0 || main == null)
        {
            return;
        }

        var blank = Measure(main, fresh);
        if (blank.Count > 0 && fallback != null)
        {
            Measure(fallback, blank);
        }
    }

    // Advances per unit of font size; returns the code points the font drew blank (they come from the fallback).
    private unsafe List<int> Measure(byte[] font, List<int> codepoints)
    {
        var blank = new List<int>();
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = font)
        fixed (int* cp = cps)
        {
            glyphs = RL.LoadFontData(data, font.Length, RaylibFonts.BaseSize, cp, cps.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return blank;
        }

        for (var i = 0; i < cps.Length; i++)
        {
            var g = glyphs[i];
            if (RaylibFonts.IsBlank(g.Image) && !Rune.IsWhiteSpace(new Rune(cps[i])))
            {
                blank.Add(cps[i]);
                continue;
            }

            var adv = g.AdvanceX == 0 ? g.Image.Width : g.AdvanceX;
            advances[cps[i]] = adv / (float)RaylibFonts.BaseSize;
        }

        RL.UnloadFontData(glyphs, cps.Length);
        return blank;
    }

    private static byte[]? Read(string? path)
    {
        try
        {
            return path == null ? null : File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            Log.Error("Font " + path + " unreadable: " + e.Message);
            return null;
        }
    }
}
