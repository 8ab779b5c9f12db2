using System.Runtime.CompilerServices;

namespace Playroom.Games.Puzzle;

/// <summary>
/// Optimal solutions of the 4 × 4 sliding board: IDA* guided by Manhattan distance plus linear conflicts, or, given
/// <see cref="SlidingPatternTables"/>, by the larger of the additive pattern costs of the board and of its mirror
/// image about the anti-diagonal (a symmetry of the goal when the gap's home lies on that diagonal).
/// A board is 16 cells in reading order (position 4y + x), each holding the home position of the tile on it; the
/// gap is the tile whose home is <see cref="GapTile"/>. The goal is every tile on its home. One instance reuses its
/// buffers from solve to solve and is not meant to be shared between threads.
/// </summary>
public sealed class SlidingSolver
{
    public const int Side = 4;
    public const int Cells = Side * Side;

    /// <summary>Longest optimal solution of any 4 × 4 board; a path buffer of this length always suffices.</summary>
    public const int MaxSolutionLength = 80;

    // Neighbour of each cell in each direction (right, left, down, up) at 4p + d, -1 off the board; d ^ 1 undoes d.
    private static readonly sbyte[] Neighbour = BuildNeighbours();

    // The anti-diagonal mirror of each cell.
    private static readonly byte[] MirrorCell = [.. Enumerable.Range(0, Cells).Select(p => (byte)Mirror(p))];

    // Linear-conflict cost of one line, indexed by the base-5 code of its four cells (0: no tile that belongs here).
    private static readonly byte[] LineConflict = BuildLineConflicts();

    private readonly byte[] manhattan = new byte[Cells * Cells];
    private readonly byte[] board = new byte[Cells];
    private readonly byte[] rowCost = new byte[Side];
    private readonly byte[] colCost = new byte[Side];
    private readonly byte[] path = new byte[MaxSolutionLength + 1];
    private int manhattanSum;
    private int conflicts;
    private int bound;
    private int nextBound;
    private long nodes;
    private long nodeLimit;

    private readonly SlidingPatternTables? tables;
    private readonly byte[] tilePos = new byte[Cells];
    private readonly byte[] groupOf = new byte[Cells];
    private readonly byte[] slotOf = new byte[Cells];
    private readonly byte[][] groupPos = [];
    private readonly byte[][] mirrorPos = [];
    private readonly int[] groupCost = [];
    private readonly int[] mirrorCost = [];
    private readonly bool useMirror;
    private int groupSum;
    private int mirrorSum;

    public SlidingSolver(int gapTile, SlidingPatternTables? tables = null)
    {
        if (gapTile is < 0 or >= Cells)
        {
            throw new ArgumentOutOfRangeException(nameof(gapTile));
        }

        GapTile = gapTile;
        for (var t = 0; t < Cells; t++)
        {
            for (var p = 0; p < Cells; p++)
            {
                manhattan[(t * Cells) + p] = t == gapTile ? (byte)0 : (byte)(Math.Abs((t % Side) - (p % Side)) + Math.Abs((t / Side) - (p / Side)));
            }
        }

        if (tables == null)
        {
            return;
        }

        if (tables.GapTile != gapTile)
        {
            throw new ArgumentException("The tables belong to another gap.", nameof(tables));
        }

        this.tables = tables;
        var groups = tables.Groups;
        groupPos = new byte[groups.Length][];
        mirrorPos = new byte[groups.Length][];
        groupCost = new int[groups.Length];
        mirrorCost = new int[groups.Length];
        Array.Fill(groupOf, byte.MaxValue);
        for (var g = 0; g < groups.Length; g++)
        {
            groupPos[g] = new byte[groups[g].Length];
            mirrorPos[g] = new byte[groups[g].Length];
            for (var k = 0; k < groups[g].Length; k++)
            {
                groupOf[groups[g][k]] = (byte)g;
                slotOf[groups[g][k]] = (byte)k;
            }
        }

        useMirror = Mirror(gapTile) == gapTile;
    }

    /// <summary>The cell mirrored about the anti-diagonal: (x, y) becomes (3 − y, 3 − x).</summary>
    public static int Mirror(int p) => ((Side - 1 - (p % Side)) * Side) + (Side - 1 - (p / Side));

    /// <summary>Home position of the gap.</summary>
    public int GapTile { get; }

    /// <summary>Boards looked at by the last solve.</summary>
    public long Nodes => nodes;

    /// <summary>True when the last solve gave up because it had looked at as many boards as its budget allowed.</summary>
    public bool OverBudget { get; private set; }

    /// <summary>
    /// Boards looked at so far by the solve under way (or the last one), counted in steps of
    /// <see cref="CheckInterval"/> and readable from any thread while the search runs.
    /// </summary>
    public long Progress => Interlocked.Read(ref progress.Used);

    /// <summary>The tables the search is guided by; null for Manhattan distance and linear conflicts.</summary>
    public SlidingPatternTables? Tables => tables;

    /// <summary>True when <paramref name="cells"/> holds each home position once and can be slid home.</summary>
    public bool IsSolvable(ReadOnlySpan<byte> cells)
    {
        if (!IsPermutation(cells))
        {
            return false;
        }

        // Every slide is one transposition and moves the gap one cell, so the permutation's parity must equal the
        // parity of the gap's distance from home.
        Span<bool> seen = stackalloc bool[Cells];
        var swaps = 0;
        for (var i = 0; i < Cells; i++)
        {
            if (seen[i])
            {
                continue;
            }

            var length = 0;
            for (var j = i; !seen[j]; j = cells[j])
            {
                seen[j] = true;
                length++;
            }

            swaps += length - 1;
        }

        var gap = cells.IndexOf((byte)GapTile);
        return (swaps & 1) == (GapDistance(gap) & 1);
    }

    private int GapDistance(int gapPos) => Math.Abs((GapTile % Side) - (gapPos % Side)) + Math.Abs((GapTile / Side) - (gapPos / Side));

    private static bool IsPermutation(ReadOnlySpan<byte> cells)
    {
        if (cells.Length != Cells)
        {
            return false;
        }

        var mask = 0;
        foreach (var c in cells)
        {
            if (c >= Cells)
            {
                return false;
            }

            mask |= 1 << c;
        }

        return mask == (1 << Cells) - 1;
    }

    /// <summary>The admissible estimate the search is guided by, for <paramref name="cells"/>.</summary>
    public int Estimate(ReadOnlySpan<byte> cells)
    {
        cells.CopyTo(board);
        return tables != null ? LoadGroups() : Load();
    }

    /// <summary>
    /// Writes an optimal solution into <paramref name="moves"/> as the board positions of the tiles to press, in
    /// order, and returns its length: 0 for a solved board, -1 for a board that cannot be solved or when the search
    /// looked at more than <paramref name="nodeBudget"/> boards (then <see cref="OverBudget"/> is set; the cores
    /// together may pass it by a few thousand). With pattern tables, a board that is not solved within a short
    /// sequential search is shared out over the processor's cores. The search looks at <paramref name="cancel"/>
    /// every <see cref="CheckInterval"/> boards and ends with <see cref="OperationCanceledException"/> once it is
    /// set, every core stopped.
    /// </summary>
    public int Solve(ReadOnlySpan<byte> cells, Span<byte> moves, long nodeBudget = long.MaxValue, CancellationToken cancel = default)
    {
        onlyBound = -1;
        return SolveWithin(cells, moves, nodeBudget, cancel);
    }

    /// <summary>
    /// For a board known to have a way home of <paramref name="knownLength"/> moves that starts by undoing the move
    /// just made from a board whose optimal way home was the rest of it: such a board is either that far from home or
    /// two moves nearer, so only a way of <paramref name="knownLength"/> − 2 moves is looked for, in one bounded pass
    /// instead of every bound from the estimate up. Returns its length (the way in <paramref name="moves"/>), or -1
    /// when there is none, which makes the known way optimal, or when the budget ran out first (then
    /// <see cref="OverBudget"/> is set). Budget and cancellation as for <see cref="Solve"/>.
    /// </summary>
    public int SolveShorter(ReadOnlySpan<byte> cells, Span<byte> moves, int knownLength, long nodeBudget = long.MaxValue, CancellationToken cancel = default)
    {
        if (knownLength < 2)
        {
            OverBudget = false;
            nodes = 0;
            return -1;
        }

        onlyBound = knownLength - 2;
        return SolveWithin(cells, moves, nodeBudget, cancel);
    }

    // The one bound a search for a shorter way looks at; -1 for the whole iterative deepening.
    private int onlyBound = -1;

    private int SolveWithin(ReadOnlySpan<byte> cells, Span<byte> moves, long nodeBudget, CancellationToken cancel)
    {
        OverBudget = false;
        progress = new SharedCount { Budget = nodeBudget, Cancel = cancel };
        cancel.ThrowIfCancellationRequested();
        if (!IsSolvable(cells))
        {
            return -1;
        }

        var parallel = tables != null && Parallelism > 1;
        var found = SolveSequential(cells, parallel ? Math.Min(nodeBudget, SequentialNodes) : nodeBudget);
        cancel.ThrowIfCancellationRequested();
        if (found == -2 && parallel && nodeBudget > SequentialNodes)
        {
            found = SolveParallel(cells, nodeBudget, cancel);
        }

        cancel.ThrowIfCancellationRequested();
        if (found < 0)
        {
            OverBudget = found == -2;
            return -1;
        }

        path.AsSpan(0, Math.Min(found, moves.Length)).CopyTo(moves);
        return found;
    }

    /// <summary>Cores a hard board is shared out over; 1 keeps every search on the calling thread.</summary>
    public int Parallelism { get; set; } = Math.Clamp(Environment.ProcessorCount, 1, 16);

    /// <summary>Boards searched on the calling thread before the search is shared out.</summary>
    public const long SequentialNodes = 20_000;

    // Depth of the move sequences that are handed out to the cores.
    private const int SplitDepth = 7;

    /// <summary>Boards between two looks at the cancellation, the budget and the other cores.</summary>
    public const int CheckInterval = 1024;

    private SlidingSolver[]? workers;

    // The count of boards and the stop signals of one solve, shared by the cores that work on it.
    private SharedCount progress = new();

    private sealed class SharedCount
    {
        public long Used;
        public long Budget = long.MaxValue;
        public CancellationToken Cancel;

        // Set when a core has found the way home within the iteration's bound, or the budget is spent.
        public volatile bool Stop;
    }

    /// <summary>Called every <see cref="CheckInterval"/> boards: true when the search has to stop.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Halted()
    {
        var shared = progress;
        if (Interlocked.Add(ref shared.Used, CheckInterval) > shared.Budget)
        {
            shared.Stop = true;
        }

        return shared.Stop || shared.Cancel.IsCancellationRequested;
    }

    /// <summary>Plain IDA*: the solution length (in <see cref="path"/>), -1 for none, -2 over the budget.</summary>
    private int SolveSequential(ReadOnlySpan<byte> cells, long budget)
    {
        cells.CopyTo(board);
        var h = tables != null ? LoadGroups() : Load();
        nodes = 0;
        nodeLimit = budget;
        var gap = Array.IndexOf(board, (byte)GapTile);
        parity = GapDistance(gap) & 1;
        bound = WithParity(h);
        if (onlyBound >= 0 && h > 0)
        {
            // An estimate above the bound, or a bound of the wrong parity, leaves no shorter way to look for.
            if (bound > onlyBound || (onlyBound & 1) != parity)
            {
                return -1;
            }

            bound = onlyBound;
        }

        while (true)
        {
            if (h == 0)
            {
                return 0;
            }

            nextBound = int.MaxValue;
            var found = tables != null ? SearchGroups(gap, 0, -1) : Search(gap, 0, h, -1);
            if (found != -1)
            {
                return found;
            }

            if (onlyBound >= 0 || nextBound == int.MaxValue)
            {
                return -1;
            }

            bound = WithParity(nextBound);
        }
    }

    // Every way home from a board has the parity of the gap's distance from home, so a bound of the other parity
    // could only repeat the work of the bound below it.
    private int parity;

    private int WithParity(int b) => (b & 1) == parity ? b : b + 1;

    /// <summary>
    /// IDA* whose every iteration hands the move sequences of <see cref="SplitDepth"/> moves to the cores. Any
    /// solution found within the bound of an iteration is optimal, so the first one found ends the search.
    /// </summary>
    private int SolveParallel(ReadOnlySpan<byte> cells, long budget, CancellationToken cancel)
    {
        var root = cells.ToArray();
        var gap = Array.IndexOf(root, (byte)GapTile);
        var prefixes = new List<byte[]>();
        var prefix = new byte[SplitDepth];
        Prefixes(gap, 0, -1, prefix, prefixes);

        // Most promising first: the sequence that ends on the lowest estimate is the likeliest start of the way home,
        // and in the last iteration the search ends as soon as any core finds it.
        var promise = new Dictionary<byte[], int>(prefixes.Count);
        foreach (var dirs in prefixes)
        {
            root.CopyTo(board, 0);
            var g = gap;
            foreach (var d in dirs)
            {
                int from = Neighbour[(g * 4) + d];
                board[g] = board[from];
                board[from] = (byte)GapTile;
                g = from;
            }

            promise[dirs] = LoadGroups();
        }

        prefixes.Sort((a, b) => promise[a].CompareTo(promise[b]));
        workers ??= Enumerable.Range(0, Parallelism).Select(_ => new SlidingSolver(GapTile, tables) { Parallelism = 1 }).ToArray();
        var idle = new System.Collections.Concurrent.ConcurrentBag<SlidingSolver>(workers);
        var limit = bound;
        var total = nodes;
        var shared = progress;
        shared.Used = nodes;
        while (true)
        {
            var iterationBound = limit;
            var next = int.MaxValue;
            var winner = -1;
            var winnerLength = 0;
            var gate = new Lock();
            shared.Stop = false;

            // Cancelled, the loop starts no more sequences and throws once the running ones have stopped.
            Parallel.For(0, prefixes.Count, new ParallelOptions { MaxDegreeOfParallelism = workers.Length, CancellationToken = cancel }, (i, loop) =>
            {
                if (shared.Stop)
                {
                    loop.Stop();
                    return;
                }

                var w = idle.TryTake(out var taken) ? taken : new SlidingSolver(GapTile, tables) { Parallelism = 1 };
                w.progress = shared;
                try
                {
                    var r = w.SearchPrefix(root, prefixes[i], iterationBound, out var wNext);
                    lock (gate)
                    {
                        total += w.nodes;
                        next = Math.Min(next, wNext);
                        if (r >= 0 && winner < 0)
                        {
                            winner = i;
                            winnerLength = r;
                            w.path.AsSpan(0, r).CopyTo(path);
                            shared.Stop = true;
                        }
                    }
                }
                finally
                {
                    idle.Add(w);
                }
            });

            nodes = total;
            if (winner >= 0)
            {
                return winnerLength;
            }

            if (total > budget || Interlocked.Read(ref shared.Used) > budget)
            {
                return -2;
            }

            if (onlyBound >= 0 || next == int.MaxValue)
            {
                return -1;
            }

            limit = WithParity(next);
        }
    }

    /// <summary>Every sequence of <see cref="SplitDepth"/> gap moves that never undoes the move before it.</summary>
    private static void Prefixes(int gap, int depth, int back, byte[] prefix, List<byte[]> into)
    {
        if (depth == prefix.Length)
        {
            into.Add((byte[])prefix.Clone());
            return;
        }

        for (var d = 0; d < 4; d++)
        {
            if (d != back && Neighbour[(gap * 4) + d] >= 0)
            {
                prefix[depth] = (byte)d;
                Prefixes(Neighbour[(gap * 4) + d], depth + 1, d ^ 1, prefix, into);
            }
        }
    }

    /// <summary>
    /// One core's share of an iteration: plays the gap moves of <paramref name="dirs"/> from <paramref name="root"/>
    /// (giving up where the bound is passed or the goal is crossed early) and searches on below the bound.
    /// </summary>
    private int SearchPrefix(byte[] root, byte[] dirs, int limit, out int next)
    {
        root.CopyTo(board, 0);
        nodes = 0;

        // The budget is the cores' together, counted in the shared count.
        nodeLimit = long.MaxValue;
        nextBound = int.MaxValue;
        bound = limit;
        var gap = Array.IndexOf(board, (byte)GapTile);
        for (var g = 0; g < dirs.Length; g++)
        {
            int from = Neighbour[(gap * 4) + dirs[g]];
            path[g] = (byte)from;
            board[gap] = board[from];
            board[from] = (byte)GapTile;
            gap = from;
            var h = LoadGroups();
            if (g + 1 + h > limit || h == 0)
            {
                next = h == 0 ? int.MaxValue : g + 1 + h;
                return -1;
            }
        }

        var found = SearchGroups(gap, dirs.Length, dirs[^1] ^ 1);

        // Most shares end within a step of the count: what is left of one goes to the shared count too.
        Interlocked.Add(ref progress.Used, nodes & (CheckInterval - 1));
        next = nextBound;
        return found;
    }

    /// <summary>The board position of the tile to press next on an optimal way home, or -1 when there is none.</summary>
    public int NextMove(ReadOnlySpan<byte> cells)
    {
        Span<byte> moves = stackalloc byte[MaxSolutionLength];
        return Solve(cells, moves) > 0 ? moves[0] : -1;
    }

    /// <summary>
    /// The tile to press whose slide leaves the board with the lowest plain estimate (Manhattan distance and linear
    /// conflicts: no tables involved, never more than the true distance); of equal ones the first in the order
    /// right, left, down, up from the gap. Always a tile next to the gap; -1 for a solved board or one that is not a
    /// board. The hint when a search gives up.
    /// </summary>
    public int BestNeighbour(ReadOnlySpan<byte> cells)
    {
        if (!IsPermutation(cells))
        {
            return -1;
        }

        cells.CopyTo(board);
        if (Load() == 0)
        {
            return -1;
        }

        var gap = Array.IndexOf(board, (byte)GapTile);
        var best = -1;
        var bestCost = int.MaxValue;
        for (var d = 0; d < 4; d++)
        {
            int from = Neighbour[(gap * 4) + d];
            if (from < 0)
            {
                continue;
            }

            board[gap] = board[from];
            board[from] = (byte)GapTile;
            var cost = Load();
            board[from] = board[gap];
            board[gap] = (byte)GapTile;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = from;
            }
        }

        return best;
    }

    private int Load()
    {
        var md = 0;
        for (var p = 0; p < Cells; p++)
        {
            md += manhattan[(board[p] * Cells) + p];
        }

        conflicts = 0;
        for (var k = 0; k < Side; k++)
        {
            rowCost[k] = RowCost(k);
            colCost[k] = ColCost(k);
            conflicts += rowCost[k] + colCost[k];
        }

        manhattanSum = md;
        return md + conflicts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte RowCost(int y)
    {
        var code = 0;
        for (var x = 0; x < Side; x++)
        {
            int t = board[(y * Side) + x];
            code = (code * 5) + (t != GapTile && t / Side == y ? (t % Side) + 1 : 0);
        }

        return LineConflict[code];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte ColCost(int x)
    {
        var code = 0;
        for (var y = 0; y < Side; y++)
        {
            int t = board[(y * Side) + x];
            code = (code * 5) + (t != GapTile && t % Side == x ? (t / Side) + 1 : 0);
        }

        return LineConflict[code];
    }

    /// <summary>Depth-first search below the bound: the solution length when found, -1 when not, -2 over budget.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search(int gap, int g, int h, int back)
    {
        if (++nodes > nodeLimit || ((nodes & (CheckInterval - 1)) == 0 && Halted()))
        {
            return -2;
        }

        for (var d = 0; d < 4; d++)
        {
            if (d == back)
            {
                continue;
            }

            int from = Neighbour[(gap * 4) + d];
            if (from < 0)
            {
                continue;
            }

            // The tile at `from` slides into the gap.
            int tile = board[from];
            var md = manhattanSum - manhattan[(tile * Cells) + from] + manhattan[(tile * Cells) + gap];
            board[gap] = (byte)tile;
            board[from] = (byte)GapTile;

            int a, b, c;
            byte oldA, oldB, oldC;
            var horizontal = d < 2;
            if (horizontal)
            {
                // Same row, two columns change.
                a = gap / Side;
                b = gap % Side;
                c = from % Side;
                oldA = rowCost[a];
                oldB = colCost[b];
                oldC = colCost[c];
                rowCost[a] = RowCost(a);
                colCost[b] = ColCost(b);
                colCost[c] = ColCost(c);
                conflicts += rowCost[a] + colCost[b] + colCost[c] - oldA - oldB - oldC;
            }
            else
            {
                a = gap % Side;
                b = gap / Side;
                c = from / Side;
                oldA = colCost[a];
                oldB = rowCost[b];
                oldC = rowCost[c];
                colCost[a] = ColCost(a);
                rowCost[b] = RowCost(b);
                rowCost[c] = RowCost(c);
                conflicts += colCost[a] + rowCost[b] + rowCost[c] - oldA - oldB - oldC;
            }

            var oldMd = manhattanSum;
            manhattanSum = md;
            var nh = md + conflicts;
            var f = g + 1 + nh;
            var result = -1;
            if (f <= bound)
            {
                path[g] = (byte)from;
                result = nh == 0 ? g + 1 : Search(from, g + 1, nh, d ^ 1);
            }
            else if (f < nextBound)
            {
                nextBound = f;
            }

            manhattanSum = oldMd;
            if (horizontal)
            {
                conflicts -= rowCost[a] + colCost[b] + colCost[c] - oldA - oldB - oldC;
                rowCost[a] = oldA;
                colCost[b] = oldB;
                colCost[c] = oldC;
            }
            else
            {
                conflicts -= colCost[a] + rowCost[b] + rowCost[c] - oldA - oldB - oldC;
                colCost[a] = oldA;
                rowCost[b] = oldB;
                rowCost[c] = oldC;
            }

            board[from] = (byte)tile;
            board[gap] = (byte)GapTile;
            if (result != -1)
            {
                return result;
            }
        }

        return -1;
    }

    private int LoadGroups()
    {
        for (var p = 0; p < Cells; p++)
        {
            tilePos[board[p]] = (byte)p;
        }

        for (var t = 0; t < Cells; t++)
        {
            if (t == GapTile)
            {
                continue;
            }

            groupPos[groupOf[t]][slotOf[t]] = tilePos[t];
            if (useMirror)
            {
                var m = Mirror(t);
                mirrorPos[groupOf[m]][slotOf[m]] = (byte)Mirror(tilePos[t]);
            }
        }

        groupSum = 0;
        mirrorSum = 0;
        for (var g = 0; g < groupPos.Length; g++)
        {
            groupCost[g] = SlidingPatternTables.Excess(tables!.Costs[g], SlidingPatternTables.Rank(groupPos[g]));
            groupSum += groupCost[g];
            if (useMirror)
            {
                mirrorCost[g] = SlidingPatternTables.Excess(tables.Costs[g], SlidingPatternTables.Rank(mirrorPos[g]));
                mirrorSum += mirrorCost[g];
            }
        }

        // Mirroring keeps every distance, so both estimates share the Manhattan part.
        var md = 0;
        for (var p = 0; p < Cells; p++)
        {
            md += manhattan[(board[p] * Cells) + p];
        }

        manhattanSum = md;
        return md + (2 * Math.Max(groupSum, mirrorSum));
    }

    /// <summary>The search of <see cref="Search"/>, estimating with the pattern tables.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SearchGroups(int gap, int g, int back)
    {
        if (++nodes > nodeLimit || ((nodes & (CheckInterval - 1)) == 0 && Halted()))
        {
            return -2;
        }

        var costs = tables!.Costs;
        for (var d = 0; d < 4; d++)
        {
            if (d == back)
            {
                continue;
            }

            int from = Neighbour[(gap * 4) + d];
            if (from < 0)
            {
                continue;
            }

            int tile = board[from];
            board[gap] = (byte)tile;
            board[from] = (byte)GapTile;
            var oldMd = manhattanSum;
            manhattanSum += manhattan[(tile * Cells) + gap] - manhattan[(tile * Cells) + from];

            int group = groupOf[tile];
            var slots = groupPos[group];
            int slot = slotOf[tile];
            var oldCost = groupCost[group];
            slots[slot] = (byte)gap;
            var cost = SlidingPatternTables.Excess(costs[group], SlidingPatternTables.Rank(slots));
            groupCost[group] = cost;
            groupSum += cost - oldCost;

            // The mirror image is looked at only for a board the plain estimate keeps: most boards are cut off by it alone.
            var nh = manhattanSum + (2 * groupSum);
            int mGroup = 0, mSlot = 0, mOld = 0;
            var mirrored = useMirror && g + 1 + nh <= bound;
            if (mirrored)
            {
                int m = MirrorCell[tile];
                mGroup = groupOf[m];
                mSlot = slotOf[m];
                mOld = mirrorCost[mGroup];
                mirrorPos[mGroup][mSlot] = MirrorCell[gap];
                var mc = SlidingPatternTables.Excess(costs[mGroup], SlidingPatternTables.Rank(mirrorPos[mGroup]));
                mirrorCost[mGroup] = mc;
                mirrorSum += mc - mOld;
                nh = manhattanSum + (2 * Math.Max(groupSum, mirrorSum));
            }

            var f = g + 1 + nh;
            var result = -1;
            if (f <= bound)
            {
                path[g] = (byte)from;
                result = nh == 0 ? g + 1 : SearchGroups(from, g + 1, d ^ 1);
            }
            else if (f < nextBound)
            {
                nextBound = f;
            }

            if (mirrored)
            {
                mirrorSum += mOld - mirrorCost[mGroup];
                mirrorCost[mGroup] = mOld;
                mirrorPos[mGroup][mSlot] = MirrorCell[from];
            }

            manhattanSum = oldMd;
            groupSum += oldCost - groupCost[group];
            groupCost[group] = oldCost;
            slots[slot] = (byte)from;
            board[from] = (byte)tile;
            board[gap] = (byte)GapTile;
            if (result != -1)
            {
                return result;
            }
        }

        return -1;
    }

    private static sbyte[] BuildNeighbours()
    {
        var n = new sbyte[Cells * 4];
        for (var p = 0; p < Cells; p++)
        {
            int x = p % Side, y = p / Side;
            n[(p * 4) + 0] = (sbyte)(x + 1 < Side ? p + 1 : -1);
            n[(p * 4) + 1] = (sbyte)(x > 0 ? p - 1 : -1);
            n[(p * 4) + 2] = (sbyte)(y + 1 < Side ? p + Side : -1);
            n[(p * 4) + 3] = (sbyte)(y > 0 ? p - Side : -1);
        }

        return n;
    }

    /// <summary>
    /// For each line content, twice the number of its own tiles that must leave the line so the rest stand in home
    /// order: tiles that pass each other in a line cost two moves beyond their Manhattan distance.
    /// </summary>
    private static byte[] BuildLineConflicts()
    {
        var table = new byte[625];
        Span<int> homes = stackalloc int[Side];
        Span<int> best = stackalloc int[Side];
        for (var code = 0; code < table.Length; code++)
        {
            var n = 0;
            var rest = code;
            for (var k = Side - 1; k >= 0; k--)
            {
                homes[k] = rest % 5;
                rest /= 5;
            }

            // Longest strictly increasing run of homes, in line order (the tiles that may stay).
            var longest = 0;
            var count = 0;
            for (var i = 0; i < Side; i++)
            {
                if (homes[i] == 0)
                {
                    best[i] = 0;
                    continue;
                }

                count++;
                best[i] = 1;
                for (var j = 0; j < i; j++)
                {
                    if (homes[j] != 0 && homes[j] < homes[i] && best[j] + 1 > best[i])
                    {
                        best[i] = best[j] + 1;
                    }
                }

                longest = Math.Max(longest, best[i]);
            }

            n = count - longest;
            table[code] = (byte)(2 * n);
        }

        return table;
    }
}
