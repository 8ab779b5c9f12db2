using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace ChildrenGame.Games.Puzzle;

/// <summary>
/// Additive pattern databases of the 4 × 4 board (a 6-6-3 split of the fifteen tiles): for every placement of one
/// group's tiles, the fewest moves of that group's own tiles needed to bring them home, the other tiles being
/// interchangeable. The three costs add up to an admissible estimate far stronger than Manhattan distance. Built
/// once by a breadth-first search from the goal (a few seconds), then kept in a file. Each cost is kept as half its
/// excess over the group's Manhattan distance (always even), four bits a placement, so the tables stay small enough
/// for the processor's caches.
/// </summary>
public sealed class SlidingPatternTables
{
    private const int Side = SlidingSolver.Side;
    private const int Cells = SlidingSolver.Cells;
    private const uint FileMagic = 0x32424450; // "PDB2"

    private static readonly ushort[] NeighbourMask = BuildNeighbourMasks();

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
        Parallel.For(0, groups.Length, g => costs[g] = BuildGroup(gapTile, groups[g]));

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

    // Breadth-first by cost over the states (placement, gap cell). Each layer is a bit a state, not a list: a list
    // of a six-tile group's frontier held tens of millions of packed states, duplicates and all (hundreds of
    // megabytes while the tables were built); three bit sets of 11.5 MB hold the same search.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] BuildGroup(int gapTile, int[] tiles)
    {
        var n = tiles.Length;
        var size = Size(n);
        var costs = new byte[size];
        Array.Fill(costs, byte.MaxValue);
        var packed = new byte[(size + 1) / 2];
        var words = (((long)size * Cells) + 63) / 64;
        var visited = new ulong[words];
        var current = new ulong[words];
        var next = new ulong[words];
        Span<byte> pos = stackalloc byte[n];
        for (var k = 0; k < n; k++)
        {
            pos[k] = (byte)tiles[k];
        }

        Visit(current, Rank(pos), gapTile);
        for (byte cost = 0; ; cost++)
        {
            var any = false;
            for (long w = 0; w < words; w++)
            {
                var bits = current[w];
                if (bits == 0)
                {
                    continue;
                }

                current[w] = 0;
                any = true;
                for (; bits != 0; bits &= bits - 1)
                {
                    var state = (w << 6) + BitOperations.TrailingZeroCount(bits);
                    var rank = (int)(state / Cells);
                    var gap = (int)(state % Cells);
                    if (IsVisited(visited, rank, gap))
                    {
                        continue;
                    }

                    Unrank(rank, pos);
                    Expand(tiles, pos, rank, gap, cost, costs, packed, visited, next);
                }
            }

            if (!any)
            {
                return packed;
            }

            (current, next) = (next, current);
        }
    }

    // One state of the search at its cost: its gap's region is reached at that cost, and each group tile next to
    // the region moving into it reaches a state of the next cost.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Expand(int[] tiles, Span<byte> pos, int rank, int gap, byte cost, byte[] costs, byte[] packed, ulong[] visited, ulong[] next)
    {
        var n = tiles.Length;
        var occupied = 0;
        foreach (var p in pos)
        {
            occupied |= 1 << p;
        }

        // Moves of the other tiles cost nothing here: the gap reaches its whole region at this cost.
        var region = Region(gap, ~occupied & 0xFFFF);
        for (var r = region; r != 0; r &= r - 1)
        {
            Visit(visited, rank, BitOperations.TrailingZeroCount(r));
        }

        if (costs[rank] > cost)
        {
            costs[rank] = cost;
            var md = 0;
            for (var k = 0; k < n; k++)
            {
                md += Math.Abs((pos[k] % Side) - (tiles[k] % Side)) + Math.Abs((pos[k] / Side) - (tiles[k] / Side));
            }

            // Too large an excess is cut down, which keeps the estimate a lower bound.
            var excess = Math.Min(15, (cost - md) / 2);
            packed[rank >> 1] |= (byte)(excess << ((rank & 1) << 2));
        }

        for (var k = 0; k < n; k++)
        {
            var from = pos[k];
            for (var into = NeighbourMask[from] & region; into != 0; into &= into - 1)
            {
                var to = (byte)BitOperations.TrailingZeroCount((uint)into);
                pos[k] = to;
                var moved = Rank(pos);
                if (!IsVisited(visited, moved, from))
                {
                    Visit(next, moved, from);
                }

                pos[k] = from;
            }
        }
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

    private static bool IsVisited(ulong[] bits, int rank, int cell)
    {
        var i = ((long)rank * Cells) + cell;
        return (bits[i >> 6] & (1UL << (int)(i & 63))) != 0;
    }

    private static void Visit(ulong[] bits, int rank, int cell)
    {
        var i = ((long)rank * Cells) + cell;
        bits[i >> 6] |= 1UL << (int)(i & 63);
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

    /// <summary>Writes the tables, compressed, with a header that <see cref="Read"/> checks.</summary>
    public void Write(Stream stream)
    {
        using var zip = new DeflateStream(stream, CompressionLevel.Fastest, leaveOpen: true);
        var word = new byte[4];
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(word, v);
            zip.Write(word);
        }

        Int((int)FileMagic);
        Int(GapTile);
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

    /// <summary>Reads tables written by <see cref="Write"/>; null when the data is not such tables for this gap.</summary>
    public static SlidingPatternTables? Read(Stream stream, int gapTile)
    {
        try
        {
            using var zip = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
            Span<byte> word = stackalloc byte[4];
            int Int(Span<byte> w)
            {
                zip.ReadExactly(w);
                return BinaryPrimitives.ReadInt32LittleEndian(w);
            }

            if ((uint)Int(word) != FileMagic || Int(word) != gapTile)
            {
                return null;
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
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
        {
            return null;
        }
    }
}
