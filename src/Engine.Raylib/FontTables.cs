using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// What layout needs from a TrueType file without drawing anything: which glyph a code point maps to, whether that
/// glyph has an outline, and its advance, read from the cmap, hmtx, hhea, loca and glyf tables as the rasteriser
/// reads them (the same cmap choice and the same pixel-height scale), so advances agree with the drawn glyphs.
/// </summary>
public sealed class FontTables
{
    private readonly ReadOnlyMemory<byte> data;
    private readonly int cmap = -1;
    private readonly int hmtx;
    private readonly int numberOfHMetrics;
    private readonly int loca = -1;
    private readonly int glyf = -1;
    private readonly bool longLoca;
    private readonly int ascent;
    private readonly int descent;

    private FontTables(ReadOnlyMemory<byte> data)
    {
        this.data = data;
        var tables = new Dictionary<string, int>();
        int count = U16(4);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + (16 * i);
            tables[System.Text.Encoding.ASCII.GetString(data.Span.Slice(rec, 4))] = (int)U32(rec + 8);
        }

        if (!tables.TryGetValue("cmap", out var c) || !tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out hmtx))
        {
            throw new InvalidDataException("font lacks a cmap, hhea or hmtx table");
        }

        ascent = S16(hhea + 4);
        descent = S16(hhea + 6);
        numberOfHMetrics = U16(hhea + 34);
        if (tables.TryGetValue("loca", out var l) && tables.TryGetValue("glyf", out var g) && tables.TryGetValue("head", out var head))
        {
            loca = l;
            glyf = g;
            longLoca = S16(head + 50) != 0;
        }

        // The last Unicode map the font lists wins, as in the rasteriser.
        int n = U16(c + 2);
        for (var i = 0; i < n; i++)
        {
            var rec = c + 4 + (8 * i);
            int platform = U16(rec);
            int encoding = U16(rec + 2);
            if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))
            {
                cmap = c + (int)U32(rec + 4);
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("font has no Unicode character map");
        }
    }

    /// <summary>The tables of a font file's bytes; null (with the reason) when it is not a TrueType font we can read.</summary>
    public static FontTables? TryRead(byte[] data, out string? problem) => TryRead(data.AsMemory(), out problem);

    /// <summary>As <see cref="TryRead(byte[], out string?)"/>, over bytes held anywhere (a mapped file).</summary>
    public static FontTables? TryRead(ReadOnlyMemory<byte> data, out string? problem)
    {
        problem = null;
        try
        {
            return new FontTables(data);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            problem = e is InvalidDataException ? e.Message : "font tables lie outside the file";
            return null;
        }
    }

    /// <summary>The rasteriser's scale for a pixel height: the height over ascent minus descent.</summary>
    public float ScaleForPixelHeight(float pixels) => pixels / (float)(ascent - descent);

    /// <summary>The glyph of a code point; 0 when the font has none.</summary>
    public int GlyphIndex(int cp)
    {
        try
        {
            return Lookup(cp);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>Whether the glyph has an outline (false for an empty one, such as a space's).</summary>
    public bool HasOutline(int glyph)
    {
        if (loca < 0)
        {
            return true;
        }

        int start, end;
        if (longLoca)
        {
            start = (int)U32(loca + (4 * glyph));
            end = (int)U32(loca + (4 * (glyph + 1)));
        }
        else
        {
            start = U16(loca + (2 * glyph)) * 2;
            end = U16(loca + (2 * (glyph + 1))) * 2;
        }

        return end > start;
    }

    /// <summary>The glyph's advance in font units.</summary>
    public int AdvanceUnits(int glyph) =>
        U16(hmtx + (4 * Math.Min(glyph, numberOfHMetrics - 1)));

    /// <summary>The advance in whole pixels at a pixel height, truncated as the rasteriser's font loader does.</summary>
    public int AdvancePixels(int glyph, float pixelHeight) => (int)(AdvanceUnits(glyph) * ScaleForPixelHeight(pixelHeight));

    private int Lookup(int cp)
    {
        int format = U16(cmap);
        switch (format)
        {
            case 0:
                return cp < 256 ? data.Span[cmap + 6 + cp] : 0;
            case 6:
            {
                int first = U16(cmap + 6);
                int count = U16(cmap + 8);
                return cp >= first && cp < first + count ? U16(cmap + 10 + ((cp - first) * 2)) : 0;
            }

            case 4:
                return cp > 0xFFFF ? 0 : Format4(cp);
            case 12:
            case 13:
            {
                var groups = (int)U32(cmap + 12);
                int lo = 0, hi = groups;
                while (lo < hi)
                {
                    var mid = lo + ((hi - lo) / 2);
                    var g = cmap + 16 + (12 * mid);
                    var start = U32(g);
                    var end = U32(g + 4);
                    if ((uint)cp < start)
                    {
                        hi = mid;
                    }
                    else if ((uint)cp > end)
                    {
                        lo = mid + 1;
                    }
                    else
                    {
                        var glyph = U32(g + 8);
                        return (int)(format == 12 ? glyph + ((uint)cp - start) : glyph);
                    }
                }

                return 0;
            }

            default:
                return 0;
        }
    }

    private int Format4(int cp)
    {
        var segX2 = U16(cmap + 6);
        var ends = cmap + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2;
        while (lo < hi)
        {
            var mid = lo + ((hi - lo) / 2);
            int end = U16(ends + (2 * mid));
            if (cp > end)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (lo >= segX2 / 2)
        {
            return 0;
        }

        int start = U16(starts + (2 * lo));
        if (cp < start)
        {
            return 0;
        }

        int delta = S16(deltas + (2 * lo));
        int rangeOffset = U16(ranges + (2 * lo));
        if (rangeOffset == 0)
        {
            return (cp + delta) & 0xFFFF;
        }

        // The rasteriser takes the glyph from the range as it stands, without the delta.
        return U16(ranges + (2 * lo) + rangeOffset + (2 * (cp - start)));
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Span.Slice(at, 2));

    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.Span.Slice(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Span.Slice(at, 4));
}
