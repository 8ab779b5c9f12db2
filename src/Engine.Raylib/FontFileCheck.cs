using System.Buffers.Binary;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Checks that a file is a font the native loader can read before it gets the bytes: the native loader trusts every
/// offset in the file, so garbage or a truncated font would make it read past the end of the buffer and crash the
/// process. Checked here: the sfnt header, the table directory (every table inside the file), the tables the loader
/// needs, and the parts of them it reads blindly (the head magic, the fixed header sizes, the cmap encoding records).
/// </summary>
public static class FontFileCheck
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint HeadMagic = 0x5F0F3CF5;
    private const int MaxTables = 256;

    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    // Smallest lengths that cover every field the loader reads from these tables.
    private static readonly Dictionary<string, int> MinLength = new(StringComparer.Ordinal)
    {
        ["head"] = 54,
        ["hhea"] = 36,
        ["maxp"] = 6,
        ["cmap"] = 4,
    };

    /// <summary>Null when <paramref name="path"/> is a font file the loader can take; otherwise why not, as a short phrase.</summary>
    public static string? Problem(string path)
    {
        try
        {
            // Looked at before opening: opening a named pipe waits for a writer that never comes, and a device has no
            // size; a font is a regular file with bytes in it.
            if (new FileInfo(path) is { Exists: true, Length: 0 })
            {
                return "is empty or not a regular file (a pipe or a device)";
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
            return Problem(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "cannot be read (" + e.Message + ")";
        }
    }

    /// <summary>The same check on an open, seekable stream.</summary>
    public static string? Problem(Stream font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var length = font.Length;
        var header = new byte[12];
        if (!ReadAt(font, 0, header))
        {
            return length == 0 ? "is empty" : "is too short to be a font";
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (tag == Tag("ttcf"))
        {
            // The loader reads the font that starts at the beginning of the file; a collection has none there.
            return "is a font collection (.ttc); only single-font files (.ttf, .otf) can be loaded";
        }

        if (tag != TrueTypeVersion && tag != Tag("true") && tag != Tag("OTTO"))
        {
            return "is not a TrueType or OpenType font";
        }

        int count = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        if (count == 0 || count > MaxTables)
        {
            return "has an implausible table count (" + count + ")";
        }

        var directory = new byte[16 * count];
        if (!ReadAt(font, 12, directory))
        {
            return "is truncated inside its table directory";
        }

        var tables = new Dictionary<string, (long Offset, long Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = directory.AsSpan(16 * i, 16);
            var name = Encoding.ASCII.GetString(entry[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + size > length)
            {
                return "is truncated: table '" + name.TrimEnd() + "' ends past the end of the file";
            }

            tables.TryAdd(name, (offset, size));
        }

        foreach (var name in Required)
        {
            if (!tables.ContainsKey(name))
            {
                return "lacks the '" + name + "' table";
            }
        }

        var outlines = tables.ContainsKey("glyf") ? tables.ContainsKey("loca") : tables.ContainsKey("CFF ");
        if (!outlines)
        {
            return "has no glyph outlines ('glyf' with 'loca', or 'CFF ')";
        }

        foreach (var (name, min) in MinLength)
        {
            if (tables[name].Length < min)
            {
                return "has a '" + name + "' table too short to read";
            }
        }

        var magic = new byte[4];
        if (!ReadAt(font, tables["head"].Offset + 12, magic) || BinaryPrimitives.ReadUInt32BigEndian(magic) != HeadMagic)
        {
            return "has a damaged 'head' table";
        }

        return CmapProblem(font, tables["cmap"]);
    }

    // The loader walks the encoding records and follows the one it picks without checking it stays in the table.
    private static string? CmapProblem(Stream font, (long Offset, long Length) cmap)
    {
        var head = new byte[4];
        ReadAt(font, cmap.Offset, head);
        int records = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(2));
        if (records == 0 || 4 + (8L * records) > cmap.Length)
        {
            return "has a damaged 'cmap' table";
        }

        var list = new byte[8 * records];
        ReadAt(font, cmap.Offset + 4, list);
        for (var i = 0; i < records; i++)
        {
            long sub = BinaryPrimitives.ReadUInt32BigEndian(list.AsSpan((8 * i) + 4));
            if (sub + 4 > cmap.Length)
            {
                return "has a damaged 'cmap' table";
            }
        }

        return null;
    }

    private static bool ReadAt(Stream s, long offset, byte[] into)
    {
        if (offset < 0 || offset + into.Length > s.Length)
        {
            return false;
        }

        s.Position = offset;
        s.ReadExactly(into);
        return true;
    }

    private static uint Tag(string four) => BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(four));
}
