using System.Numerics;
using System.Runtime.CompilerServices;

namespace Playroom.Games.Puzzle;

public sealed partial class SlidingPatternTables
{
    /// <summary>
    /// The breadth-first search by cost that builds one group's costs. Moves of the other tiles cost nothing, so all
    /// the gap cells of one region of free cells are one node: a node is a placement of the group's tiles and the
    /// region the gap is in. Nodes are numbered by the set of cells the tiles cover, the order of the tiles on those
    /// cells and the region, and each has two bits (not reached, in the layer being expanded, in the next layer,
    /// done): the 11.8 million nodes of a six-tile group take 2.9 MB, where a bit for every gap cell of every
    /// placement took three arrays of 11.5 MB.
    /// </summary>
    private sealed class GroupSearch
    {
        private const int Unseen = 0;
        private const int Done = 3;
        private const int MaxRegions = 16;
        private const ulong LowBits = 0x5555_5555_5555_5555;

        private readonly int n;
        private readonly int[] tiles;
        private readonly int orderCount;

        // Per set of covered cells ("cover", numbered in increasing order of its mask): its mask, its cells in
        // increasing order, its regions of free cells (each region's mask, and the region of each free cell), and the
        // number of the first node of that cover.
        private readonly ushort[] coverOf = new ushort[1 << Cells];
        private readonly ushort[] coverMask;
        private readonly byte[] coverCells;
        private readonly byte[] regionCount;
        private readonly ushort[] regionMask;
        private readonly byte[] regionOf;
        private readonly long[] firstNode;

        // For each order number, the rank among the covered cells of the cell each tile stands on.
        private readonly byte[] orders;

        private readonly ulong[] marks;

        public GroupSearch(int[] tiles)
        {
            this.tiles = tiles;
            n = tiles.Length;
            orderCount = 1;
            for (var k = 2; k <= n; k++)
            {
                orderCount *= k;
            }

            var covers = new List<ushort>();
            for (var m = 0; m < 1 << Cells; m++)
            {
                if (BitOperations.PopCount((uint)m) == n)
                {
                    coverOf[m] = (ushort)covers.Count;
                    covers.Add((ushort)m);
                }
            }

            coverMask = [.. covers];
            coverCells = new byte[covers.Count * n];
            regionCount = new byte[covers.Count];
            regionMask = new ushort[covers.Count * MaxRegions];
            regionOf = new byte[covers.Count * Cells];
            firstNode = new long[covers.Count + 1];
            for (var c = 0; c < covers.Count; c++)
            {
                var mask = covers[c];
                var i = 0;
                for (var bits = (uint)mask; bits != 0; bits &= bits - 1)
                {
                    coverCells[(c * n) + i++] = (byte)BitOperations.TrailingZeroCount(bits);
                }

                var free = ~mask & 0xFFFF;
                var regions = 0;
                for (var left = free; left != 0;)
                {
                    var region = Region(BitOperations.TrailingZeroCount((uint)left), free);
                    regionMask[(c * MaxRegions) + regions] = (ushort)region;
                    for (var r = region; r != 0; r &= r - 1)
                    {
                        regionOf[(c * Cells) + BitOperations.TrailingZeroCount((uint)r)] = (byte)regions;
                    }

                    regions++;
                    left &= ~region;
                }

                regionCount[c] = (byte)regions;
                firstNode[c + 1] = firstNode[c] + ((long)regions * orderCount);
            }

            orders = new byte[orderCount * n];
            Span<int> digits = stackalloc int[n];
            for (var o = 0; o < orderCount; o++)
            {
                var rest = o;
                for (var j = n - 1; j >= 0; j--)
                {
                    digits[j] = rest % (n - j);
                    rest /= n - j;
                }

                var used = 0;
                for (var j = 0; j < n; j++)
                {
                    // The digit counts the unused ranks below the one chosen.
                    var r = 0;
                    for (var d = digits[j]; ; r++)
                    {
                        if ((used & (1 << r)) == 0 && d-- == 0)
                        {
                            break;
                        }
                    }

                    orders[(o * n) + j] = (byte)r;
                    used |= 1 << r;
                }
            }

            marks = new ulong[(firstNode[^1] + 31) / 32];
        }

        /// <summary>Half the excess of each placement's cost over its Manhattan distance, packed as <see cref="Costs"/> keeps it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public byte[] Run(int gapTile)
        {
            var size = Size(n);
            var packed = new byte[(size + 1) / 2];
            var placed = new ulong[(size + 63) / 64];
            Span<byte> pos = stackalloc byte[n];
            var home = 0;
            for (var k = 0; k < n; k++)
            {
                pos[k] = (byte)tiles[k];
                home |= 1 << tiles[k];
            }

            var cover = coverOf[home];
            Set(Node(cover, pos, gapTile), 1);
            for (var cost = 0; ; cost++)
            {
                // The layer being expanded is marked 1 at even costs and 2 at odd ones; what it reaches gets the other.
                var layer = 1 + (cost & 1);
                var next = 3 - layer;
                var pattern = layer == 1 ? LowBits : LowBits << 1;
                var any = false;
                for (long w = 0; w < marks.Length; w++)
                {
                    var x = marks[w] ^ pattern;
                    var hits = ~(x | (x >> 1)) & LowBits;
                    for (; hits != 0; hits &= hits - 1)
                    {
                        var field = BitOperations.TrailingZeroCount(hits);
                        marks[w] |= (ulong)Done << field;
                        any = true;
                        Expand((w * 32) + (field >> 1), cost, next, pos, packed, placed);
                    }
                }

                if (!any)
                {
                    return packed;
                }
            }
        }

        // Gives the placement its cost when this is the first node of it reached, and marks every node one move of a
        // group tile into the gap's region away for the next layer.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Expand(long node, int cost, int next, Span<byte> pos, byte[] packed, ulong[] placed)
        {
            var c = CoverOf(node);
            var regions = regionCount[c];
            var offset = node - firstNode[c];
            var order = (int)(offset / regions);
            var region = regionMask[(c * MaxRegions) + (int)(offset % regions)];
            for (var j = 0; j < n; j++)
            {
                pos[j] = coverCells[(c * n) + orders[(order * n) + j]];
            }

            var rank = Rank(pos);
            if ((placed[rank >> 6] & (1UL << rank)) == 0)
            {
                placed[rank >> 6] |= 1UL << rank;
                var md = 0;
                for (var k = 0; k < n; k++)
                {
                    md += Math.Abs((pos[k] % Side) - (tiles[k] % Side)) + Math.Abs((pos[k] / Side) - (tiles[k] / Side));
                }

                // Too large an excess is cut down, which keeps the estimate a lower bound.
                var excess = Math.Min(15, (cost - md) / 2);
                packed[rank >> 1] |= (byte)(excess << ((rank & 1) << 2));
            }

            var mask = coverMask[c];
            for (var j = 0; j < n; j++)
            {
                var from = pos[j];
                for (var into = NeighbourMask[from] & region; into != 0; into &= into - 1)
                {
                    var to = (byte)BitOperations.TrailingZeroCount((uint)into);
                    pos[j] = to;
                    var moved = coverOf[mask ^ (1 << from) ^ (1 << to)];

                    // The gap is where the tile came from.
                    var target = Node(moved, pos, from);
                    if (Get(target) == Unseen)
                    {
                        Set(target, next);
                    }

                    pos[j] = from;
                }
            }
        }

        private long Node(int cover, ReadOnlySpan<byte> pos, int gapCell) =>
            firstNode[cover] + ((long)Order(pos, coverMask[cover]) * regionCount[cover]) + regionOf[(cover * Cells) + gapCell];

        // The order of the tiles on their cells: the rank of each tile's cell among the covered ones, numbered in
        // mixed radix n, n − 1, … as Rank numbers placements.
        private int Order(ReadOnlySpan<byte> pos, int mask)
        {
            var order = 0;
            var used = 0u;
            for (var j = 0; j < pos.Length; j++)
            {
                var r = BitOperations.PopCount((uint)mask & ((1u << pos[j]) - 1));
                order = (order * (n - j)) + r - BitOperations.PopCount(used & ((1u << r) - 1));
                used |= 1u << r;
            }

            return order;
        }

        private int CoverOf(long node)
        {
            int lo = 0, hi = coverMask.Length - 1;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) >> 1;
                if (firstNode[mid] <= node)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            return lo;
        }

        private int Get(long node) => (int)(marks[node >> 5] >> (int)((node & 31) << 1)) & 3;

        private void Set(long node, int value) => marks[node >> 5] |= (ulong)value << (int)((node & 31) << 1);
    }
}
