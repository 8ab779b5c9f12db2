using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>One rasterised glyph: its coverage bitmap and metrics at the source's base size.</summary>
public sealed record GlyphBitmap(int Codepoint, int Width, int Height, byte[] Alpha, int OffsetX, int OffsetY, float Advance);

/// <summary>
/// Rasterises glyphs from the main CJK font file, taking those the main font cannot draw from the fallback font.
/// Works without a window, so the headless measurer and the window's atlas see exactly the same glyphs.
/// </summary>
public sealed class GlyphSource
{
    public const int BaseSize = 72;

    private readonly byte[]? main;
    private readonly byte[]? fallback;

    public GlyphSource(string? fontPath)
    {
        FontPath = fontPath;
        main = Read(fontPath);
        var fb = FontLocator.Fallback(fontPath);
        fallback = fb != null && fb != fontPath ? Read(fb) : null;
    }

    public string? FontPath { get; }

    public bool HasFont => main != null;

    /// <summary>Glyphs for the code points; a code point neither font has is left out.</summary>
    public List<GlyphBitmap> Rasterize(IReadOnlyList<int> codepoints)
    {
        var result = new List<GlyphBitmap>(codepoints.Count);
        if (main == null || codepoints.Count == 0)
        {
            return result;
        }

        List<int>? retry = null;
        foreach (var g in Load(main, codepoints))
        {
            if (g.Bitmap is { } b && (b.Advance > 0 || b.Width > 0) && (IsWhiteSpace(g.Codepoint) || !IsBlank(b)))
            {
                result.Add(b);
            }
            else
            {
                (retry ??= []).Add(g.Codepoint);
            }
        }

        if (retry == null)
        {
            return result;
        }

        // The rasteriser could not draw these with the main font; take them from the fallback font.
        var second = fallback != null ? Load(fallback, retry) : retry.Select(cp => (Codepoint: cp, Bitmap: (GlyphBitmap?)null)).ToList();
        foreach (var g in second)
        {
            if (g.Bitmap is { } b && (b.Advance > 0 || b.Width > 0) && (IsWhiteSpace(g.Codepoint) || !IsBlank(b)))
            {
                result.Add(b);
            }
            else
            {
                Log.Warning($"font: no glyph for U+{g.Codepoint:X4}");
            }
        }

        return result;
    }

    private static byte[]? Read(string? file)
    {
        if (file == null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(file);
        }
        catch (IOException e)
        {
            Log.Error($"font file {file} unreadable: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"font file {file} unreadable: {e.Message}");
            return null;
        }
    }

    private static unsafe List<(int Codepoint, GlyphBitmap? Bitmap)> Load(byte[] font, IReadOnlyList<int> codepoints)
    {
        var cps = codepoints.ToArray();
        var list = new List<(int Codepoint, GlyphBitmap? Bitmap)>(cps.Length);
        GlyphInfo* infos;
        fixed (byte* data = font)
        fixed (int* p = cps)
        {
            infos = RL.LoadFontData(data, font.Length, BaseSize, p, cps.Length, FontType.Default);
        }

        if (infos == null)
        {
            foreach (var cp in cps)
            {
                list.Add((cp, null));
            }

            return list;
        }

        for (var i = 0; i < cps.Length; i++)
        {
            var info = infos[i];
            var img = info.Image;
            if (info.Value != cps[i])
            {
                list.Add((cps[i], null));
                continue;
            }

            var w = img.Data == null ? 0 : Math.Max(0, img.Width);
            var h = img.Data == null ? 0 : Math.Max(0, img.Height);
            var alpha = new byte[w * h];
            if (w * h > 0)
            {
                // LoadFontData hands out one byte of coverage per pixel.
                new ReadOnlySpan<byte>(img.Data, w * h).CopyTo(alpha);
            }

            var advance = info.AdvanceX == 0 ? w : info.AdvanceX;
            list.Add((cps[i], new GlyphBitmap(cps[i], w, h, alpha, info.OffsetX, info.OffsetY, advance)));
        }

        RL.UnloadFontData(infos, cps.Length);
        return list;
    }

    private static bool IsWhiteSpace(int cp) => System.Text.Rune.IsValid(cp) && System.Text.Rune.IsWhiteSpace(new System.Text.Rune(cp));

    private static bool IsBlank(GlyphBitmap b) => Array.TrueForAll(b.Alpha, v => v == 0);
}
