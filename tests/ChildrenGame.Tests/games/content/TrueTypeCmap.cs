/*
 * Reads just enough of a font file to tell which code points have a glyph. Read finds the "cmap"
 * table, picks one Unicode subtable and has Format12 or Format4 expand its ranges into a set,
 * which Maps then queries. Numbers in the file are big-endian, hence U16 and U32. A font without a
 * usable table throws InvalidDataException, and a truncated one fails in the span slicing.
 */
using System.Buffers.Binary;

namespace Playroom.Tests.Games.Content;

/// <summary>
/// The code points a TrueType or OpenType font maps to a glyph, read from its "cmap" table: the full-repertoire
/// Unicode subtable (format 12) when there is one, else the basic-plane one (format 4).
/// </summary>
internal sealed class TrueTypeCmap
{
    private readonly HashSet<int> mapped;

    private TrueTypeCmap(HashSet<int> mapped) => this.mapped = mapped;

    public int Count => mapped.Count;

    public bool Maps(int codePoint) => mapped.Contains(codePoint);

    public static TrueTypeCmap Read(string path)
    {
        var font = File.ReadAllBytes(path);
        var tables = U16(font, 4);
        int cmap = -1;
        for (var t = 0; t < tables; t++)
        {
            // Table records are 16 bytes each and follow a 12-byte header; the table's offset is 8
            // bytes into its record.
            var record = 12 + (16 * t);
            if (font.AsSpan(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)U32(font, record + 8);
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException(path + " has no cmap table");
        }

        int best = -1, bestFormat = 0;
        var subtables = U16(font, cmap + 2);
        for (var s = 0; s < subtables; s++)
        {
            var record = cmap + 4 + (8 * s);
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var offset = cmap + (int)U32(font, record + 4);
            var format = U16(font, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            // Format 12 wins wherever it stands in the list: it replaces a format 4 already found,
            // and a later format 4 cannot replace it.
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12)))
            {
                best = offset;
                bestFormat = format;
            }
        }

        return bestFormat switch
        {
            12 => new TrueTypeCmap(Format12(font, best)),
            4 => new TrueTypeCmap(Format4(font, best)),
            _ => throw new InvalidDataException(path + " has no Unicode cmap subtable of format 4 or 12"),
        };
    }

    private static HashSet<int> Format12(byte[] font, int at)
    {
        var set = new HashSet<int>();
        var groups = U32(font, at + 12);
        for (var g = 0L; g < groups; g++)
        {
            var group = at + 16 + (int)(12 * g);
            var first = U32(font, group);
            var last = U32(font, group + 4);
            var glyph = U32(font, group + 8);
            for (var c = first; c <= last; c++)
            {
                // Glyph 0 is the font's "missing character" box, so a code point that leads to it
                // counts as not mapped.
                if (glyph + (c - first) != 0)
                {
                    set.Add((int)c);
                }
            }
        }

        return set;
    }

    private static HashSet<int> Format4(byte[] font, int at)
    {
        var set = new HashSet<int>();
        var segments = U16(font, at + 6) / 2;
        var ends = at + 14;
        // The extra 2 skips a padding field between the end codes and the start codes.
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var end = U16(font, ends + (2 * s));
            var start = U16(font, starts + (2 * s));
            var delta = (short)U16(font, deltas + (2 * s));
            var rangeOffset = U16(font, rangeOffsets + (2 * s));
            // 0xFFFF is left out because the closing segment uses it as an end marker.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph numbers wrap at 16 bits: 0x4E00 with delta -0x4D00 gives glyph 0x100.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts in bytes from its own entry, not from the start of
                    // the table, so the entry's position is part of the sum.
                    var slot = rangeOffsets + (2 * s) + rangeOffset + (2 * (c - start));
                    glyph = U16(font, slot);
                    // Zero already means no glyph here; adding the delta would make it look
                    // mapped.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    set.Add(c);
                }
            }
        }

        return set;
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
