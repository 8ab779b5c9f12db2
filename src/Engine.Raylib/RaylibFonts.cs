using System.Text;
using Engine.Logging;
using Engine.Typography;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The glyph atlas: glyphs are rasterised in pages. A text with characters not seen before adds one page holding just
/// those, so any Chinese text renders without loading the whole font up front; many small pages are merged into one.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>The size glyphs are rasterised at; text of any size scales from it.</summary>
    internal const int BaseSize = 72;
    private const int MergeAbove = 16;
    private readonly string? path;
    private readonly string? fallbackPath;
    private readonly List<Font> pages = [];
    private readonly Dictionary<int, (int Page, float Advance)> glyphs = [];
    private readonly HashSet<int> missing = [];

    public RaylibFonts(string? fontPath)
    {
        path = fontPath;
        fallbackPath = FontLocator.Fallback(fontPath);
        var warm = new StringBuilder();
        for (var c = 32; c < 127; c++)
        {
            warm.Append((char)c);
        }

        warm.Append("，。！？：；、“”‘’（）《》…—·～");

        // Rasterised together with the first screen's texts, so start-up reads the font file once.
        pendingWarm = warm.ToString();
    }

    private string? pendingWarm;

    public int PageCount => pages.Count;

    public int GlyphCount => glyphs.Count;

    /// <summary>Makes sure every character of the text has a glyph.</summary>
    public void Prepare(string text)
    {
        if (pendingWarm != null)
        {
            text = pendingWarm + text;
            pendingWarm = null;
        }

        List<int>? fresh = null;
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            if (cp < 32 || glyphs.ContainsKey(cp) || missing.Contains(cp))
            {
                continue;
            }

            fresh ??= [];
            if (!fresh.Contains(cp))
            {
                fresh.Add(cp);
            }
        }

        if (fresh == null)
        {
            return;
        }

        if (pages.Count >= MergeAbove)
        {
            // Fold all pages into one so drawing stays cheap.
            fresh.AddRange(glyphs.Keys);

            // Glyphs of the old pages may still wait in the draw batch: draw them before their textures go.
            Rlgl.DrawRenderBatchActive();
            foreach (var p in pages)
            {
                RL.UnloadFont(p);
            }

            pages.Clear();
            glyphs.Clear();
        }

        AddPage(fresh, path);
    }

    private void AddPage(List<int> codepoints, string? file)
    {
        Font font;
        List<int>? unrendered = null;
        if (file != null)
        {
            font = RL.LoadFontEx(file, BaseSize, codepoints.ToArray(), codepoints.Count);
            RL.GenTextureMipmaps(ref font.Texture);
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            font = RL.GetFontDefault();
        }

        var index = pages.Count;
        pages.Add(font);
        var scale = 1f / font.BaseSize;
        foreach (var cp in codepoints)
        {
            var gi = RL.GetGlyphIndex(font, cp);
            var info = RL.GetGlyphInfo(font, cp);
            if (info.Value != cp && cp != '?')
            {
                // The font has no such glyph; remember it so we do not ask again.
                missing.Add(cp);
                Log.Warning($"font page {index}: no glyph for U+{cp:X4} (got U+{info.Value:X4}, {codepoints.Count} in page)");
                continue;
            }

            unsafe
            {
                var rec = font.Recs[gi];
                if ((rec.Width <= 0 || rec.Height <= 0 || IsBlank(font.Glyphs[gi].Image)) && !System.Text.Rune.IsWhiteSpace(new System.Text.Rune(cp)) && file != fallbackPath && fallbackPath != null)
                {
                    // The rasteriser could not draw this glyph of the main font; take it from the fallback font.
                    (unrendered ??= []).Add(cp);
                    continue;
                }

                var adv = info.AdvanceX == 0 ? rec.Width : info.AdvanceX;
                glyphs[cp] = (index, adv * scale);
            }
        }

        if (unrendered != null)
        {
            AddPage(unrendered, fallbackPath);
        }

        if (file == null)
        {
            Log.Warning("No CJK font: Chinese text cannot be shown.");
        }
    }

    internal static unsafe bool IsBlank(Raylib_cs.Image img)
    {
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            return true;
        }

        var bpp = img.Format == PixelFormat.UncompressedGrayAlpha ? 2 : img.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 1;
        var bytes = (byte*)img.Data;
        var n = img.Width * img.Height * bpp;
        for (var i = 0; i < n; i++)
        {
            if (bytes[i] != 0)
            {
                return false;
            }
        }

        return true;
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (!glyphs.TryGetValue(codepoint, out var g))
        {
            Prepare(char.ConvertFromUtf32(codepoint));
            if (!glyphs.TryGetValue(codepoint, out g))
            {
                return fontSize * 0.5f;
            }
        }

        return g.Advance * fontSize;
    }

    public float LineHeight(float fontSize) => LineHeightFor(fontSize);

    internal static float LineHeightFor(float fontSize) => fontSize * 1.3f;

    internal void DrawLine(string line, System.Numerics.Vector2 pos, float size, Raylib_cs.Color color)
    {
        Prepare(line);
        var x = pos.X;
        foreach (var r in line.EnumerateRunes())
        {
            var cp = r.Value;
            if (!glyphs.TryGetValue(cp, out var g))
            {
                x += size * 0.5f;
                continue;
            }

            if (cp != ' ')
            {
                RL.DrawTextCodepoint(pages[g.Page], cp, new System.Numerics.Vector2(x, pos.Y), size, color);
            }

            x += g.Advance * size;
        }
    }

    public void Dispose()
    {
        if (path != null || fallbackPath != null)
        {
            foreach (var p in pages)
            {
                RL.UnloadFont(p);
            }
        }

        pages.Clear();
    }
}
