using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>One rasterised glyph: its coverage bitmap and metrics at the pixel size <paramref name="Size"/> it was drawn at.</summary>
public sealed record GlyphBitmap(int Codepoint, int Width, int Height, byte[] Alpha, int OffsetX, int OffsetY, float Advance, int Size = GlyphSource.BaseSize);

/// <summary>
/// Glyphs of the main CJK font file, taking those the main font lacks from the fallback font. Each file is read once.
/// Advances for layout come from the font's tables at <see cref="BaseSize"/>, without drawing anything; bitmaps are
/// rasterised at whatever pixel size they are drawn at. Works without a window and from any thread, so the headless
/// measurer and the window's atlas see exactly the same glyphs and advances.
/// </summary>
public sealed class GlyphSource
{
    /// <summary>The pixel height layout advances are taken at (and scaled from).</summary>
    public const int BaseSize = 72;

    // Mapped rather than read: a CJK font is 15-20 MiB, of which drawing touches a small part.
    private readonly ReadOnlyMemory<byte>? main;
    private readonly ReadOnlyMemory<byte>? fallback;
    private readonly FontTables? mainTables;
    private readonly FontTables? fallbackTables;
    private readonly Dictionary<int, (int Font, float Advance)> chosen = [];
    private readonly Lock gate = new();

    public GlyphSource(string? fontPath)
    {
        FontPath = fontPath;
        main = Read(fontPath);
        var fb = FontLocator.Fallback(fontPath);
        fallback = fb != null && fb != fontPath ? Read(fb) : null;
        mainTables = Tables(main, fontPath);
        fallbackTables = Tables(fallback, fb);
    }

    public string? FontPath { get; }

    public bool HasFont => main != null;

    /// <summary>The advance at <see cref="BaseSize"/> in pixels; null when neither font has the code point.</summary>
    public float? Advance(int codepoint)
    {
        var (font, advance) = Choose(codepoint);
        return font < 0 ? null : advance;
    }

    /// <summary>Glyphs for the code points at a pixel height; a code point neither font has is left out.</summary>
    public List<GlyphBitmap> Rasterize(IReadOnlyList<int> codepoints, int size = BaseSize)
    {
        var result = new List<GlyphBitmap>(codepoints.Count);
        if (main == null || codepoints.Count == 0)
        {
            return result;
        }

        var fromMain = new List<int>();
        var fromFallback = new List<int>();
        foreach (var cp in codepoints)
        {
            var (font, _) = Choose(cp);
            if (font == 0)
            {
                fromMain.Add(cp);
            }
            else if (font == 1)
            {
                fromFallback.Add(cp);
            }
        }

        Collect(main.Value, fromMain, size, result);
        if (fallback is { } fb)
        {
            Collect(fb, fromFallback, size, result);
        }

        // The outlines just read are not needed until the next batch: their pages go back to the page cache, as a
        // program that reads its font file, rasterises a glyph set and frees the file holds none of it. The tables
        // layout reads are mapped again at their next use.
        Unmap(main);
        Unmap(fallback);

        return result;
    }

    private static void Collect(ReadOnlyMemory<byte> font, List<int> cps, int size, List<GlyphBitmap> into)
    {
        if (cps.Count == 0)
        {
            return;
        }

        foreach (var (cp, b) in Load(font, cps, size))
        {
            if (b != null)
            {
                into.Add(b);
            }
            else
            {
                Log.Warning($"font: no glyph for U+{cp:X4}");
            }
        }
    }

    // Which font draws the code point (0 main, 1 fallback, -1 none) and its advance at the base size: the first font
    // with an outline for it (white space needs none).
    private (int Font, float Advance) Choose(int cp)
    {
        lock (gate)
        {
            if (chosen.TryGetValue(cp, out var known))
            {
                return known;
            }
        }

        var found = Find(cp, 0, mainTables, main);
        if (found.Font < 0)
        {
            found = Find(cp, 1, fallbackTables, fallback);
        }

        if (found.Font < 0 && main != null)
        {
            Log.Warning($"font: no glyph for U+{cp:X4}");
        }

        lock (gate)
        {
            chosen[cp] = found;
        }

        return found;
    }

    private static (int Font, float Advance) Find(int cp, int which, FontTables? tables, ReadOnlyMemory<byte>? font)
    {
        if (font is not { } bytes)
        {
            return (-1, 0);
        }

        if (tables == null)
        {
            // Tables we cannot read: ask the rasteriser itself.
            var (_, b) = Load(bytes, [cp], BaseSize)[0];
            return b != null && (b.Advance > 0 || b.Width > 0) && (IsWhiteSpace(cp) || !IsBlank(b)) ? (which, b.Advance) : (-1, 0);
        }

        var glyph = tables.GlyphIndex(cp);
        if (glyph <= 0 || (!IsWhiteSpace(cp) && !tables.HasOutline(glyph)))
        {
            return (-1, 0);
        }

        var advance = tables.AdvancePixels(glyph, BaseSize);
        if (advance == 0)
        {
            // A glyph without an advance (a combining mark) takes its bitmap's width, as the loader gives it.
            var (_, b) = Load(bytes, [cp], BaseSize)[0];
            advance = b?.Width ?? 0;
        }

        return (which, advance);
    }

    private static void Unmap(ReadOnlyMemory<byte>? font)
    {
        if (font is { } m && System.Runtime.InteropServices.MemoryMarshal.TryGetMemoryManager<byte, MappedFile>(m, out var file))
        {
            file.DropResidentPages();
        }
    }

    private static FontTables? Tables(ReadOnlyMemory<byte>? font, string? file)
    {
        if (font is not { } bytes)
        {
            return null;
        }

        var t = FontTables.TryRead(bytes, out var problem);
        if (t == null)
        {
            Log.Warning($"font file {file}: {problem}; glyph choice falls back to rasterising");
        }

        return t;
    }

    private static ReadOnlyMemory<byte>? Read(string? file)
    {
        if (file == null)
        {
            return null;
        }

        try
        {
            return MappedFile.Open(file).Memory;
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

    private static unsafe List<(int Codepoint, GlyphBitmap? Bitmap)> Load(ReadOnlyMemory<byte> font, IReadOnlyList<int> codepoints, int size)
    {
        var cps = codepoints.ToArray();
        var list = new List<(int Codepoint, GlyphBitmap? Bitmap)>(cps.Length);
        GlyphInfo* infos;
        fixed (byte* data = font.Span)
        fixed (int* p = cps)
        {
            infos = RL.LoadFontData(data, font.Length, size, p, cps.Length, FontType.Default);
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
            list.Add((cps[i], new GlyphBitmap(cps[i], w, h, alpha, info.OffsetX, info.OffsetY, advance, size)));
        }

        RL.UnloadFontData(infos, cps.Length);
        return list;
    }

    private static bool IsWhiteSpace(int cp) => System.Text.Rune.IsValid(cp) && System.Text.Rune.IsWhiteSpace(new System.Text.Rune(cp));

    private static bool IsBlank(GlyphBitmap b) => Array.TrueForAll(b.Alpha, v => v == 0);
}
