using Playroom.Games.Puzzle;

namespace Playroom.Tests.Games.Puzzle;

/// <summary>
/// The solver against boards whose optimal lengths are known: Korf's published random instances (converted to our
/// goal, gap at the top right) and short walks whose distance an exhaustive search from both ends establishes.
/// </summary>
// Real-time bounded waits or many cores at once: run alone, as on a quiet machine.
[Collection("Global")]
public sealed class SlidingSolverTests : OwnProcessTest
{
    private const int Gap = PatternTables.Gap;

    private static readonly Lazy<SlidingPatternTables> Tables = PatternTables.Real;

    /// <summary>Korf (1985) instances: number, board (gap 0 at home top-left, tile t home at t), optimal length.</summary>
    public static TheoryData<int, string, int> Korf => new()
    {
        { 16, "1 3 2 5 10 9 15 6 8 14 13 11 12 4 7 0", 42 },
        { 12, "14 1 9 6 4 8 12 5 7 2 3 0 10 11 13 15", 45 },
        { 9, "3 14 9 11 5 4 8 2 13 12 6 7 10 1 15 0", 46 },
        { 8, "12 11 15 3 8 0 4 2 6 13 9 5 14 1 10 7", 50 },
        { 6, "14 7 1 9 12 3 6 15 8 11 2 5 10 0 4 13", 52 },
        { 2, "13 5 4 10 9 12 8 14 2 3 7 1 0 15 11 6", 55 },
        { 1, "14 13 15 7 11 12 9 5 6 0 2 1 4 8 10 3", 57 },
    };

    /// <summary>
    /// Korf's goal has the gap top-left; ours top-right. Mirroring the board left to right maps one goal onto the
    /// other and keeps every distance: the tile on mirrored cell m(p) is m(home).
    /// </summary>
    private static byte[] FromKorf(string cells)
    {
        var korf = cells.Split(' ').Select(int.Parse).ToArray();
        var board = new byte[16];
        for (var p = 0; p < 16; p++)
        {
            // Cell and tile are both mirrored: a 1 on Korf's cell 0 becomes a 2 on cell 3. Korf's
            // gap 0 turns into 3, which is Gap, so it needs no case of its own.
            board[MirrorX(p)] = (byte)MirrorX(korf[p]);
        }

        return board;
    }

    /// <summary>
    /// Keeps the row and flips the column: cell 5, row 1 column 1, becomes 4 + 3 - 1 = 6. Applying
    /// it twice gives the cell back.
    /// </summary>
    private static int MirrorX(int p) => (p / 4 * 4) + 3 - (p % 4);

    private static byte[] Goal() => [.. Enumerable.Range(0, 16).Select(i => (byte)i)];

    /// <summary>Plays the presses on a copy of the board, failing on any press that is not next to the gap.</summary>
    private static byte[] Play(byte[] board, ReadOnlySpan<byte> presses)
    {
        var b = (byte[])board.Clone();
        foreach (var p in presses)
        {
            var gap = Array.IndexOf(b, (byte)Gap);
            // A press names a cell, not a tile. Row and column are compared separately because
            // cells 3 and 4 differ by one yet lie at opposite ends of two rows.
            Assert.Equal(1, Math.Abs((gap % 4) - (p % 4)) + Math.Abs((gap / 4) - (p / 4)));
            b[gap] = b[p];
            b[p] = Gap;
        }

        return b;
    }

    private static void AssertOptimal(SlidingSolver solver, byte[] board, int optimal)
    {
        var moves = new byte[SlidingSolver.MaxSolutionLength];
        Assert.True(solver.Estimate(board) <= optimal, "the estimate must never exceed the true distance");
        // Only the first length entries of moves belong to the solution. The right length alone
        // would not prove the moves, so they are replayed to the goal as well.
        var length = solver.Solve(board, moves);
        Assert.Equal(optimal, length);
        Assert.Equal(Goal(), Play(board, moves.AsSpan(0, length)));
    }

    [Theory]
    [MemberData(nameof(Korf))]
    public void PatternSearchFindsTheKnownOptimumOfKorfsInstances(int number, string cells, int optimal)
    {
        // The number only labels the case in the test results.
        _ = number;
        AssertOptimal(new SlidingSolver(Gap, Tables.Value), FromKorf(cells), optimal);
        // The same board again with Parallelism 1, so the optimum must not depend on how the
        // search is divided.
        AssertOptimal(new SlidingSolver(Gap, Tables.Value) { Parallelism = 1 }, FromKorf(cells), optimal);
    }

    [Theory]
    [MemberData(nameof(Korf))]
    public void ManhattanSearchFindsTheSameOptima(int number, string cells, int optimal)
    {
        _ = number;
        // Leaves out the 57-press instance, which passes here without a search.
        if (optimal <= 55)
        {
            AssertOptimal(new SlidingSolver(Gap), FromKorf(cells), optimal);
        }
    }

    [Theory]
    [InlineData(11, 18)]
    [InlineData(12, 22)]
    [InlineData(13, 26)]
    [InlineData(14, 30)]
    public void ShortWalksGetTheDistanceAnExhaustiveSearchFinds(int seed, int walk)
    {
        var random = new Random(seed);
        var board = Goal();
        var back = -1;
        for (var k = 0; k < walk; k++)
        {
            var gap = Array.IndexOf(board, (byte)Gap);
            // Leaving out the cell the gap just came from keeps a step from undoing the last one.
            // The initial -1 matches no cell, and each cell has at least two neighbours, so
            // options is never empty.
            var options = Neighbours(gap).Where(n => n != back).ToArray();
            var next = options[random.Next(options.Length)];
            board[gap] = board[next];
            board[next] = Gap;
            back = gap;
        }

        // The walk may cross its own path, so its length is only an upper limit. The gap changes
        // checkerboard colour with each press, so the true distance is odd or even just as the
        // walk is.
        var known = MeetInTheMiddle(board, walk);
        Assert.InRange(known, 1, walk);
        AssertOptimal(new SlidingSolver(Gap, Tables.Value), board, known);
        AssertOptimal(new SlidingSolver(Gap), board, known);
    }

    /// <summary>Boards with their optimal length: three of Korf's and two short walks.</summary>
    public static TheoryData<string, int> Known => new()
    {
        { "1 3 2 5 10 9 15 6 8 14 13 11 12 4 7 0", 42 },
        { "14 1 9 6 4 8 12 5 7 2 3 0 10 11 13 15", 45 },
        { "3 14 9 11 5 4 8 2 13 12 6 7 10 1 15 0", 46 },
    };

    /// <summary>
    /// One move from a board of known optimum L, the way back and on is L + 1 moves and the board is L + 1 or L − 1
    /// from home: the one bounded pass finds a way of L − 1 exactly when the full search does, and otherwise reports
    /// none (the known way is optimal), on one core and on many.
    /// </summary>
    [Theory]
    [MemberData(nameof(Known))]
    public void AShorterWayThanTheOneKnownIsFoundExactlyWhenThereIsOne(string cells, int optimal)
    {
        var board = FromKorf(cells);
        var full = new SlidingSolver(Gap, Tables.Value);
        var moves = new byte[SlidingSolver.MaxSolutionLength];
        var seen = new HashSet<int>();
        foreach (var n in Neighbours(Array.IndexOf(board, (byte)Gap)))
        {
            var moved = Play(board, [(byte)n]);
            var distance = full.Solve(moved, moves);
            Assert.Contains(distance, new[] { optimal - 1, optimal + 1 });
            seen.Add(distance);
            foreach (var solver in new[] { new SlidingSolver(Gap, Tables.Value), new SlidingSolver(Gap, Tables.Value) { Parallelism = 1 } })
            {
                var shorter = solver.SolveShorter(moved, moves, optimal + 1);
                Assert.False(solver.OverBudget);
                if (distance == optimal - 1)
                {
                    Assert.Equal(optimal - 1, shorter);
                    Assert.Equal(Goal(), Play(moved, moves.AsSpan(0, shorter)));
                }
                else
                {
                    Assert.Equal(-1, shorter);
                }
            }
        }

        // The first move of an optimal way leads nearer (on these boards, the other moves of the first two lead away).
        Assert.Contains(optimal - 1, seen);
    }

    [Fact]
    public void SolvedAndUnsolvableBoardsGetNoMoves()
    {
        var moves = new byte[SlidingSolver.MaxSolutionLength];
        var solver = new SlidingSolver(Gap, Tables.Value);
        Assert.Equal(0, solver.Solve(Goal(), moves));
        // A solved board has length 0 but no cell to press, so NextMove answers -1.
        Assert.Equal(-1, solver.NextMove(Goal()));

        // Exchanging two tiles with the gap at home flips the parity of the arrangement, which no
        // series of presses can do.
        var swapped = Goal();
        (swapped[0], swapped[1]) = (swapped[1], swapped[0]);
        Assert.False(solver.IsSolvable(swapped));
        Assert.Equal(-1, solver.Solve(swapped, moves));

        // Tile 0 appears twice and tile 1 is missing; Solve reports this with -1, as for an
        // unsolvable board.
        byte[] twice = [0, 0, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15];
        Assert.Equal(-1, solver.Solve(twice, moves));

        // One press away: the tile left of the gap.
        var one = Play(Goal(), [2]);
        Assert.Equal(3, solver.NextMove(one));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(3)]
    [InlineData(1)]
    public void UnrankGivesBackThePlacementOfEveryRank(int tiles)
    {
        Span<byte> pos = stackalloc byte[tiles];
        var size = SlidingPatternTables.Size(tiles);
        var random = new Random(tiles);
        for (var i = 0; i < 20000; i++)
        {
            // Covers both ends before sampling: ranks up from 0, then down from size - 1, then
            // random ones. The modulo keeps the rank in range when size is below 100.
            var rank = i < 100 ? i % size : i < 200 ? size - 1 - ((i - 100) % size) : random.Next(size);
            SlidingPatternTables.Unrank(rank, pos);
            // A repeated cell, or one off the board, would bring this count below tiles.
            Assert.Equal(tiles, pos.ToArray().Distinct().Count(p => p < 16));
            Assert.Equal(rank, SlidingPatternTables.Rank(pos));
        }
    }

    [Fact]
    public void TablesSurviveAWriteAndReadAndDamagedDataIsRefused()
    {
        using var stream = new MemoryStream();
        Tables.Value.Write(stream);
        var bytes = stream.ToArray();
        var read = SlidingPatternTables.Read(new MemoryStream(bytes), Gap);
        Assert.NotNull(read);
        for (var g = 0; g < Tables.Value.Costs.Length; g++)
        {
            Assert.Equal(Tables.Value.Groups[g], read.Groups[g]);
            Assert.True(Tables.Value.Costs[g].AsSpan().SequenceEqual(read.Costs[g]));
        }

        // Intact data is also refused when the caller's gap tile differs from the one the tables
        // were built for.
        Assert.Null(SlidingPatternTables.Read(new MemoryStream(bytes), gapTile: 0));
        Assert.Null(SlidingPatternTables.Read(new MemoryStream(bytes[..(bytes.Length / 2)]), Gap));
        Assert.Null(SlidingPatternTables.Read(new MemoryStream([1, 2, 3, 4, 5]), Gap));
    }

    /// <summary>Searches that cannot end on their own (inflated tables) and a hard board with real ones, on one core and on many.</summary>
    public static TheoryData<string, int> Budgets => new()
    {
        { "inflated", 1 },
        { "inflated", 8 },
        { "real", 1 },
        { "real", 8 },
    };

    private static SlidingPatternTables TablesNamed(string name) => name == "inflated" ? PatternTables.Inflated.Value : Tables.Value;

    [Theory]
    [MemberData(nameof(Budgets))]
    public void ASearchStopsAtItsBudgetOfBoards(string tables, int cores)
    {
        // Korf's 57-move instance takes millions of boards even with the real tables.
        var board = FromKorf("14 13 15 7 11 12 9 5 6 0 2 1 4 8 10 3");
        var solver = new SlidingSolver(Gap, TablesNamed(tables)) { Parallelism = cores };
        const long budget = 300_000;
        var moves = new byte[SlidingSolver.MaxSolutionLength];
        Assert.Equal(-1, solver.Solve(board, moves, budget));
        Assert.True(solver.OverBudget);
        // The cores count in steps and see the others' count at their next step, so they may pass it by a few steps each.
        Assert.InRange(solver.Nodes, budget / 2, budget + (4L * SlidingSolver.CheckInterval * (cores + 1)));

        // The next solve starts afresh: the budget spent before does not count against it.
        if (tables == "real")
        {
            Assert.Equal(42, solver.Solve(FromKorf("1 3 2 5 10 9 15 6 8 14 13 11 12 4 7 0"), moves, 100_000_000));
            Assert.False(solver.OverBudget);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void ACancelledSearchEndsWithEveryCoreStopped(int cores)
    {
        var solver = new SlidingSolver(Gap, PatternTables.Inflated.Value) { Parallelism = cores };
        var board = FromKorf("1 3 2 5 10 9 15 6 8 14 13 11 12 4 7 0");
        using var cancel = new CancellationTokenSource();
        var search = Task.Run(() => solver.Solve(board, new byte[SlidingSolver.MaxSolutionLength], cancel: cancel.Token), cancel.Token);

        // Well into the search (past the part on the calling thread), then cancelled: nothing else can end it.
        Assert.True(SpinWait.SpinUntil(() => solver.Progress > 2_000_000 || search.IsCompleted, TimeSpan.FromMinutes(2)));
        Assert.False(search.IsCompleted, "a search guided by inflated tables ended by itself");
        cancel.Cancel();
        Assert.True(SpinWait.SpinUntil(() => search.IsCompleted, TimeSpan.FromMinutes(1)), "the search goes on after its cancellation");
        Assert.True(search.IsCanceled);
        var stopped = solver.Progress;
        Thread.Sleep(20);
        Assert.Equal(stopped, solver.Progress);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void TheFallbackMoveIsTheNeighbourWithTheLowestPlainEstimate(int seed)
    {
        var random = new Random(seed);
        var plain = new SlidingSolver(Gap);
        var withTables = new SlidingSolver(Gap, PatternTables.Inflated.Value);
        for (var round = 0; round < 200; round++)
        {
            var board = Goal();
            for (var k = 0; k < 1 + random.Next(60); k++)
            {
                var gap = Array.IndexOf(board, (byte)Gap);
                var n = Neighbours(gap).ToArray()[random.Next(Neighbours(gap).Count())];
                board[gap] = board[n];
                board[n] = Gap;
            }

            var best = withTables.BestNeighbour(board);
            if (board.SequenceEqual(Goal()))
            {
                Assert.Equal(-1, best);
                continue;
            }

            // A tile next to the gap (never the gap itself), whatever the tables say, and none of the others is better.
            var at = Array.IndexOf(board, (byte)Gap);
            Assert.Contains(best, Neighbours(at));
            var cost = plain.Estimate(Play(board, [(byte)best]));
            Assert.All(Neighbours(at), n => Assert.True(plain.Estimate(Play(board, [(byte)n])) >= cost));
        }

        // One press from home: the press that finishes.
        Assert.Equal(3, withTables.BestNeighbour(Play(Goal(), [2])));
        Assert.Equal(-1, withTables.BestNeighbour([0, 0, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15]));
    }

    /// <summary>
    /// The column tests stop a step from running over a row's end, such as from cell 3 to cell 4.
    /// </summary>
    private static IEnumerable<int> Neighbours(int p)
    {
        if (p % 4 < 3)
        {
            yield return p + 1;
        }

        if (p % 4 > 0)
        {
            yield return p - 1;
        }

        if (p < 12)
        {
            yield return p + 4;
        }

        if (p >= 4)
        {
            yield return p - 4;
        }
    }

    /// <summary>
    /// Four bits per cell fill the 64 bits exactly, so two boards share a key only if they are
    /// equal. A byte array would not do as a dictionary key, because arrays compare by reference.
    /// </summary>
    private static ulong Key(byte[] b)
    {
        ulong k = 0;
        for (var i = 0; i < 16; i++)
        {
            k |= (ulong)b[i] << (4 * i);
        }

        return k;
    }

    /// <summary>Exact distance by breadth-first search from both ends, no estimate involved.</summary>
    private static int MeetInTheMiddle(byte[] start, int atMost)
    {
        // Each dictionary holds the depth of a board counted from its own end.
        var fromStart = new Dictionary<ulong, int> { [Key(start)] = 0 };
        var fromGoal = new Dictionary<ulong, int> { [Key(Goal())] = 0 };
        if (fromGoal.ContainsKey(Key(start)))
        {
            return 0;
        }

        List<byte[]> a = [start], b = [Goal()];
        // Each pass deepens one side by one, so atMost limits the two depths together. If the
        // sides do not meet by then, int.MaxValue comes back and the caller's range check fails.
        for (var depth = 1; depth <= atMost; depth++)
        {
            // Grow the smaller side by one level; the first meeting is the distance.
            var growA = a.Count <= b.Count;
            var (frontier, seen, other) = growA ? (a, fromStart, fromGoal) : (b, fromGoal, fromStart);
            var next = new List<byte[]>();
            var best = int.MaxValue;
            foreach (var board in frontier)
            {
                var level = seen[Key(board)];
                var gap = Array.IndexOf(board, (byte)Gap);
                foreach (var n in Neighbours(gap))
                {
                    var c = (byte[])board.Clone();
                    c[gap] = c[n];
                    c[n] = Gap;
                    var key = Key(c);
                    // Boards found earlier keep their depth, which is the smallest because the
                    // levels are grown in order.
                    if (seen.ContainsKey(key))
                    {
                        continue;
                    }

                    seen[key] = level + 1;
                    if (other.TryGetValue(key, out var rest))
                    {
                        // Joins the two halves: a board 4 presses from one end and 3 from the
                        // other gives 7. The rest of the level is still searched before the
                        // smallest sum is returned.
                        best = Math.Min(best, level + 1 + rest);
                    }

                    next.Add(c);
                }
            }

            if (best != int.MaxValue)
            {
                return best;
            }

            if (growA)
            {
                a = next;
            }
            else
            {
                b = next;
            }
        }

        return int.MaxValue;
    }
}
