using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Playroom.Games.Puzzle;

/// <summary>
/// Additive pattern databases of the 4 × 4 board (a 6-6-3 split of the fifteen tiles): for every placement of one
/// group's tiles, the fewest moves of that group's own tiles needed to bring them home, the other tiles being
/// interchangeable. The three costs add up to an admissible estimate far stronger than Manhattan distance. Built
/// once by a breadth-first search from the goal (a few seconds), then kept in a file. Each cost is kept as half its
/// excess over the group's Manhattan distance (always even), four bits a placement, so the tables stay small enough
/// for the processor's caches.
/// </summary>
public sealed partial class SlidingPatternTables
{
    private const int Side = SlidingSolver.Side;
    private const int Cells = SlidingSolver.Cells;
    // "PDB3": the compressed tables after a header with their SHA-256. Files of "PDB2" (no checksum) are built again.
    private const uint FileMagic = 0x33424450;

    /// <summary>Bytes of the file's header: magic, gap, length of the compressed body, and the SHA-256 of the body and those three.</summary>
    public const int HeaderSize = 4 + 4 + 8 + ChecksumSize;

    private const int ChecksumSize = 32;

    // Longest body a file may claim; the real one is a few megabytes.
    private const long MaxBodyLength = 64L << 20;

    private static readonly ushort[] NeighbourMask = BuildNeighbourMasks();

    /// <summary>Tables of the given costs, as <see cref="Costs"/> keeps them; for tests that need tables of their own.</summary>
    internal static SlidingPatternTables FromCosts(int gapTile, int[][] groups, byte[][] costs) => new(gapTile, groups, costs);

    private SlidingPatternTables(int gapTile, int[][] groups, byte[][] costs)
    {
        GapTile = gapTile;
        Groups = groups;
        Costs = costs;
    }

    public int GapTile { get; }

    /// <summary>The tiles (home positions) of each group, in the order their positions are ranked.</summary>
    public int[][] Groups { get; }

    /// <summary>
    /// Half the excess of each group placement's cost over its Manhattan distance, two placements a byte (the even
    /// rank in the low four bits), indexed by <see cref="Rank"/>; read with <see cref="Excess"/>.
    /// </summary>
    public byte[][] Costs { get; }

    /// <summary>Half the excess of the placement of rank <paramref name="rank"/> over its Manhattan distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Excess(byte[] costs, int rank) => (costs[rank >> 1] >> ((rank & 1) << 2)) & 15;

    /// <summary>The split for a gap whose home is in the top-right corner: two 2 × 3 blocks and the column below the gap.</summary>
    public static int[][] DefaultGroups(int gapTile)
    {
        if (gapTile != 3)
        {
            // Any other gap: the fifteen tiles in reading order, six, six and three.
            var tiles = Enumerable.Range(0, Cells).Where(t => t != gapTile).ToArray();
            return [tiles[..6], tiles[6..12], tiles[12..]];
        }

        return [[0, 1, 2, 4, 5, 6], [8, 9, 10, 12, 13, 14], [7, 11, 15]];
    }

    /// <summary>Builds the tables by search; <paramref name="groups"/> must split the fifteen tiles.</summary>
    public static SlidingPatternTables Build(int gapTile, int[][]? groups = null)
    {
        groups ??= DefaultGroups(gapTile);
        var all = groups.SelectMany(g => g).Order().ToArray();
        if (!all.SequenceEqual(Enumerable.Range(0, Cells).Where(t => t != gapTile)))
        {
            throw new ArgumentException("The groups must hold every tile but the gap exactly once.", nameof(groups));
        }

        var costs = new byte[groups.Length][];
        Parallel.For(0, groups.Length, g => costs[g] = new GroupSearch(groups[g]).Run(gapTile));

        return new SlidingPatternTables(gapTile, groups, costs);
    }

    /// <summary>Number of placements of <paramref name="n"/> distinct tiles on the board.</summary>
    public static int Size(int n)
    {
        var size = 1;
        for (var k = 0; k < n; k++)
        {
            size *= Cells - k;
        }

        return size;
    }

    /// <summary>Index of a placement: positions p[0..n) of distinct cells, ranked in mixed radix 16, 15, 14, …</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Rank(ReadOnlySpan<byte> positions)
    {
        var rank = 0;
        var used = 0u;
        for (var k = 0; k < positions.Length; k++)
        {
            int p = positions[k];
            var smaller = BitOperations.PopCount(used & ((1u << p) - 1));
            rank = (rank * (Cells - k)) + (p - smaller);
            used |= 1u << p;
        }

        return rank;
    }

    /// <summary>The placement of rank <paramref name="rank"/>, the inverse of <see cref="Rank"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Unrank(int rank, Span<byte> positions)
    {
        var n = positions.Length;
        Span<int> digits = stackalloc int[n];
        for (var k = n - 1; k >= 0; k--)
        {
            var radix = Cells - k;
            digits[k] = rank % radix;
            rank /= radix;
        }

        var free = 0xFFFFu;
        for (var k = 0; k < n; k++)
        {
            // The digit counts the free cells below the chosen one.
            var f = free;
            for (var d = digits[k]; d > 0; d--)
            {
                f &= f - 1;
            }

            var p = BitOperations.TrailingZeroCount(f);
            positions[k] = (byte)p;
            free &= ~(1u << p);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Region(int start, int free)
    {
        var region = 1 << start;
        while (true)
        {
            var grown = region;
            for (var r = region; r != 0; r &= r - 1)
            {
                grown |= NeighbourMask[BitOperations.TrailingZeroCount(r)];
            }

            grown &= free | (1 << start);
            if (grown == region)
            {
                return region;
            }

            region = grown;
        }
    }

    private static ushort[] BuildNeighbourMasks()
    {
        var masks = new ushort[Cells];
        for (var p = 0; p < Cells; p++)
        {
            int x = p % Side, y = p / Side, m = 0;
            if (x + 1 < Side)
            {
                m |= 1 << (p + 1);
            }

            if (x > 0)
            {
                m |= 1 << (p - 1);
            }

            if (y + 1 < Side)
            {
                m |= 1 << (p + Side);
            }

            if (y > 0)
            {
                m |= 1 << (p - Side);
            }

            masks[p] = (ushort)m;
        }

        return masks;
    }

    /// <summary>
    /// Writes the tables at the stream's position, which must allow seeking and reading: a header (magic, gap, the
    /// body's length and the SHA-256 of the body and those three), then the body, compressed. <see cref="Read"/>
    /// refuses a file whose checksum does not match.
    /// </summary>
    public void Write(Stream stream)
    {
        var start = stream.Position;
        Span<byte> header = stackalloc byte[HeaderSize];
        header.Clear();
        stream.Write(header);

        // Straight into the stream: the checksum is taken afterwards from what was written, so the compressed
        // tables are never held in memory as a whole.
        using (var zip = new DeflateStream(stream, CompressionLevel.Fastest, leaveOpen: true))
        {
            var word = new byte[4];
            void Int(int v)
            {
                BinaryPrimitives.WriteInt32LittleEndian(word, v);
                zip.Write(word);
            }

            Int(Groups.Length);
            for (var g = 0; g < Groups.Length; g++)
            {
                Int(Groups[g].Length);
                foreach (var t in Groups[g])
                {
                    Int(t);
                }

                zip.Write(Costs[g]);
            }
        }

        var end = stream.Position;
        BinaryPrimitives.WriteUInt32LittleEndian(header, FileMagic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], GapTile);
        BinaryPrimitives.WriteInt64LittleEndian(header[8..], end - start - HeaderSize);
        stream.Position = start + HeaderSize;
        Checksum(stream, header, end - start - HeaderSize, header[(HeaderSize - ChecksumSize)..]);
        stream.Position = start;
        stream.Write(header);
        stream.Position = end;
    }

    /// <summary>Reads tables written by <see cref="Write"/>; null when the data is not such tables for this gap.</summary>
    public static SlidingPatternTables? Read(Stream stream, int gapTile) => Read(stream, gapTile, out _);

    /// <summary>
    /// Reads tables written by <see cref="Write"/>; null when the data is not such tables for this gap, with the
    /// reason in <paramref name="refusal"/>. The checksum is verified over the whole file before anything of it is
    /// used, so damaged tables (whose costs could make the search endless or its answers wrong) are never read.
    /// </summary>
    public static SlidingPatternTables? Read(Stream stream, int gapTile, out TablesRefusal refusal)
    {
        try
        {
            if (!stream.CanSeek)
            {
                var copy = new MemoryStream();
                stream.CopyTo(copy);
                copy.Position = 0;
                stream = copy;
            }

            var start = stream.Position;
            Span<byte> header = stackalloc byte[HeaderSize];
            if (stream.Length - start < 4)
            {
                refusal = TablesRefusal.OtherFormat;
                return null;
            }

            stream.ReadExactly(header[..4]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != FileMagic)
            {
                refusal = TablesRefusal.OtherFormat;
                return null;
            }

            if (stream.Length - start < HeaderSize)
            {
                refusal = TablesRefusal.Damaged;
                return null;
            }

            stream.ReadExactly(header[4..]);

            var length = BinaryPrimitives.ReadInt64LittleEndian(header[8..]);
            if (length is <= 0 or > MaxBodyLength || stream.Length - start != HeaderSize + length || !ChecksumMatches(stream, header, length))
            {
                refusal = TablesRefusal.Damaged;
                return null;
            }

            if (BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != gapTile)
            {
                refusal = TablesRefusal.OtherGap;
                return null;
            }

            stream.Position = start + HeaderSize;
            var tables = ReadBody(stream, gapTile);
            refusal = tables == null ? TablesRefusal.Damaged : TablesRefusal.None;
            return tables;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
        {
            refusal = TablesRefusal.Damaged;
            return null;
        }
    }

    private static bool ChecksumMatches(Stream stream, ReadOnlySpan<byte> header, long length)
    {
        Span<byte> sum = stackalloc byte[ChecksumSize];
        return Checksum(stream, header, length, sum) && sum.SequenceEqual(header[(HeaderSize - ChecksumSize)..]);
    }

    // SHA-256 of the body that follows at the stream's position, then of the header's magic, gap and length. The
    // body is read in pieces, so a file of any size takes no buffer of its size. False when the body is cut short.
    private static bool Checksum(Stream stream, ReadOnlySpan<byte> header, long length, Span<byte> sum)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var piece = new byte[64 * 1024];
        for (var left = length; left > 0;)
        {
            var n = stream.Read(piece, 0, (int)Math.Min(piece.Length, left));
            if (n <= 0)
            {
                return false;
            }

            sha.AppendData(piece, 0, n);
            left -= n;
        }

        sha.AppendData(header[..(HeaderSize - ChecksumSize)]);
        return sha.TryGetHashAndReset(sum, out _);
    }

    private static SlidingPatternTables? ReadBody(Stream stream, int gapTile)
    {
        using var zip = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
        Span<byte> word = stackalloc byte[4];
        int Int(Span<byte> w)
        {
            zip.ReadExactly(w);
            return BinaryPrimitives.ReadInt32LittleEndian(w);
        }

        var count = Int(word);
        if (count is < 1 or > Cells)
        {
            return null;
        }

        var groups = new int[count][];
        var costs = new byte[count][];
        for (var g = 0; g < count; g++)
        {
            var n = Int(word);
            if (n is < 1 or > 7)
            {
                return null;
            }

            groups[g] = new int[n];
            for (var k = 0; k < n; k++)
            {
                groups[g][k] = Int(word);
            }

            costs[g] = new byte[(Size(n) + 1) / 2];
            zip.ReadExactly(costs[g]);
        }

        var all = groups.SelectMany(g => g).Order().ToArray();
        return all.SequenceEqual(Enumerable.Range(0, Cells).Where(t => t != gapTile)) ? new SlidingPatternTables(gapTile, groups, costs) : null;
    }
}
