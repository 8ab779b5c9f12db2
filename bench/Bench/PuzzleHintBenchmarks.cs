using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Playroom.Games.Puzzle;

namespace Bench;

/// <summary>
/// The first hint for boards dealt as the puzzle deals its hardest level: a walk of 150 or 151 legal moves of the
/// gap from home, never undoing the move before, never ending at home. <see cref="Percentiles"/> times 1,000 such
/// boards one by one within the screen's budget of boards and prints the distribution; the benchmark gives the mean
/// over a fixed set.
/// </summary>
public class PuzzleHintBenchmarks
{
    private const int Gap = 3;
    private SlidingSolver solver = null!;
    private byte[][] boards = [];
    private readonly byte[] moves = new byte[SlidingSolver.MaxSolutionLength];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        solver = new SlidingSolver(Gap, SlidingPatternTables.Build(Gap));
        var random = new Random(2026);
        boards = [.. Enumerable.Range(0, 64).Select(_ => Deal(random))];
    }

    [Benchmark]
    public int Hint() => solver.Solve(boards[next++ % boards.Length], moves);

    /// <summary>One board of the hardest level, by the puzzle's own rule.</summary>
    public static byte[] Deal(Random random)
    {
        var board = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();
        int[] dx = [1, -1, 0, 0];
        int[] dy = [0, 0, 1, -1];
        Span<int> legal = stackalloc int[4];
        do
        {
            var back = -1;
            var length = PicturePuzzle.LevelMoves[^1] + random.Next(2);
            for (var k = 0; k < length; k++)
            {
                var gap = Array.IndexOf(board, (byte)Gap);
                int x = gap % 4, y = gap / 4, n = 0;
                for (var d = 0; d < 4; d++)
                {
                    int nx = x + dx[d], ny = y + dy[d];
                    if (d != back && nx is >= 0 and < 4 && ny is >= 0 and < 4)
                    {
                        legal[n++] = d;
                    }
                }

                var dir = legal[random.Next(n)];
                var to = ((y + dy[dir]) * 4) + x + dx[dir];
                board[gap] = board[to];
                board[to] = Gap;
                back = dir ^ 1;
            }
        }
        while (board.Select((t, i) => t == i).All(b => b));

        return board;
    }

    /// <summary>
    /// The hint as the screen gives it, worked out before it is asked for: <paramref name="count"/> boards dealt at the
    /// hardest level, each followed by <paramref name="moves"/> moves of a player who presses the hint button after
    /// the deal and after every move. The screen's searches run one after another from the deal or the move: the way
    /// home of the board on show (none while the player follows the way found; after a move off it, one bounded pass
    /// for a way two moves shorter than going back and on), then, with an optimal way at hand, the board each other
    /// move would make. Each search is timed here on the same cores; a timeline then gives each press its wait: what
    /// is left, when the press comes, of the search for its board (a search looked ahead at goes on after the move,
    /// one not yet started starts then). Two players: one who presses the hinted tile, one who presses a random tile
    /// that can slide; each moves <c>M</c> ms after a board appears and presses the hint <c>T</c> ms after it. A press
    /// waits at most the screen's <see cref="PuzzleHelp.DefaultPressWaitSeconds"/>, then gets the plain estimate's
    /// best move (the hint-follower presses that tile); <paramref name="unbounded"/> waits for every search, as the
    /// screen before did. The frame that shows the glow is not in these figures.
    /// </summary>
    public static void Play(int count, int moves, int seed, bool atPress = false, bool unbounded = false)
    {
        var bound = atPress || unbounded ? double.PositiveInfinity : PuzzleHelp.DefaultPressWaitSeconds * 1000;
        var tables = SlidingPatternTables.Build(Gap);
        var solver = new SlidingSolver(Gap, tables) { Parallelism = PuzzleHelp.SearchCores };
        var path = new byte[SlidingSolver.MaxSolutionLength];
        for (var i = 0; i < 20; i++)
        {
            solver.Solve(Deal(new Random(i + 100000)), path);
        }

        (double Ms, byte[] Plan, bool Optimal) Timed(Func<int> search, byte[] board, byte[]? known)
        {
            var watch = Stopwatch.StartNew();
            var length = search();
            if (length > 0)
            {
                return (watch.Elapsed.TotalMilliseconds, path[..length], true);
            }

            if (known != null)
            {
                return (watch.Elapsed.TotalMilliseconds, known, !solver.OverBudget);
            }

            var best = solver.BestNeighbour(board);
            return (watch.Elapsed.TotalMilliseconds, [(byte)best], false);
        }

        (double, byte[], bool) Full(byte[] board) => Timed(() => solver.Solve(board, path, PuzzleHelp.DefaultNodeBudget), board, null);

        (double, byte[], bool) Shorter(byte[] board, byte[] known) => Timed(() => solver.SolveShorter(board, path, known.Length, PuzzleHelp.DefaultNodeBudget), board, known);

        // The earlier screen, for comparison: every search started at the press, so each press waits for all of it.
        (double M, double T)[] paces = atPress ? [(500, 0)] : [(500, 0), (500, 250), (1000, 250), (1000, 500)];
        foreach (var follower in new[] { true, false })
        {
            var waits = paces.Select(_ => new List<double>()).ToArray();
            var estimated = new int[paces.Length];
            var searches = new List<double>();
            for (var pace = 0; pace < paces.Length; pace++)
            {
                var (mMs, tMs) = paces[pace];
                var random = new Random(seed);
                for (var b = 0; b < count; b++)
                {
                    var board = Deal(random);
                    var (ready, plan, optimal) = Full(board);
                    if (pace == 0)
                    {
                        searches.Add(ready);
                    }

                    var step = 0;
                    for (var m = 0; ; m++)
                    {
                        var left = Math.Max(0, ready - tMs);
                        var cut = left > bound;
                        waits[pace].Add(cut ? bound : left);
                        estimated[pace] += cut ? 1 : 0;
                        if (m == moves)
                        {
                            break;
                        }

                        var gap = Array.IndexOf(board, (byte)Gap);
                        var options = Enumerable.Range(0, 16).Where(p => Math.Abs((p % 4) - (gap % 4)) + Math.Abs((p / 4) - (gap / 4)) == 1).ToArray();
                        var press = !follower ? options[random.Next(options.Length)] : cut ? solver.BestNeighbour(board) : plan[step];
                        var next = (byte[])board.Clone();
                        next[gap] = next[press];
                        next[press] = Gap;
                        if (next.Select((t, i) => t == i).All(x => x))
                        {
                            break;
                        }

                        // The way is kept when the screen had it by the move (a follower who waited for it always).
                        if (press == plan[step] && ((follower && !cut) || ready <= mMs))
                        {
                            (board, step, ready) = (next, step + 1, 0);
                            if (step == plan.Length)
                            {
                                (ready, plan, optimal) = Full(board);
                                step = 0;
                            }

                            continue;
                        }

                        if (ready > mMs || !optimal || atPress)
                        {
                            // No way known when the move came: a whole search for the new board, from the move.
                            (ready, plan, optimal) = Full(next);
                        }
                        else
                        {
                            // The searches looked ahead at, in turn from the moment the way was known.
                            var start = ready;
                            (double, byte[], bool)? mine = null;
                            foreach (var other in options.Where(o => o != plan[step]))
                            {
                                var moved = (byte[])board.Clone();
                                moved[gap] = moved[other];
                                moved[other] = Gap;
                                var result = Shorter(moved, [(byte)gap, .. plan.AsSpan(step)]);
                                if (other == press)
                                {
                                    // Done by the move, under way (it goes on), or not started (it starts then).
                                    mine = (start <= mMs ? Math.Max(0, start + result.Item1 - mMs) : result.Item1, result.Item2, result.Item3);
                                    break;
                                }

                                start += result.Item1;
                            }

                            (ready, plan, optimal) = mine!.Value;
                        }

                        if (pace == 0)
                        {
                            searches.Add(ready);
                        }

                        board = next;
                        step = 0;
                    }
                }
            }

            var who = (follower ? "hint-follower" : "random player") + (atPress ? ", searched at the press" : unbounded ? ", every press waits for its search" : "");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{who}: {count} boards, {waits[0].Count} presses at M 500 T 0; wait for a hint from the deal or the move, ms: p50 {At(searches, 0.5):F2}, p99 {At(searches, 0.99):F2}, worst {searches.Max():F2}"));
            for (var pace = 0; pace < paces.Length; pace++)
            {
                var w = waits[pace];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  M {paces[pace].M,4:F0} ms, T {paces[pace].T,3:F0} ms: press to hint p50 {At(w, 0.5):F2}, p90 {At(w, 0.9):F2}, p99 {At(w, 0.99):F2}, worst {w.Max():F2} ms; {w.Count(x => x > 0)} of {w.Count} presses waited, {estimated[pace]} got the estimate"));
            }
        }
    }

    private static double At(List<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(q * sorted.Length) - 1))];
    }

    /// <summary>Times the first hint of <paramref name="count"/> dealt boards and prints p50, p90, p99 and the worst.</summary>
    public static void Percentiles(int count, int seed)
    {
        var build = Stopwatch.StartNew();
        var tables = SlidingPatternTables.Build(Gap);
        Console.WriteLine($"pattern tables built in {build.ElapsedMilliseconds} ms");
        var solver = new SlidingSolver(Gap, tables);
        var moves = new byte[SlidingSolver.MaxSolutionLength];
        var random = new Random(seed);

        // Warm the code paths first, so the figures are those of a running program.
        for (var i = 0; i < 20; i++)
        {
            solver.Solve(Deal(new Random(i + 100000)), moves);
        }

        var times = new double[count];
        var lengths = new int[count];
        var nodes = new long[count];
        var overBudget = 0;
        for (var i = 0; i < count; i++)
        {
            var board = Deal(random);
            var watch = Stopwatch.StartNew();
            lengths[i] = solver.Solve(board, moves, PuzzleHelp.DefaultNodeBudget);
            if (solver.OverBudget)
            {
                // The screen's hint is then the plain estimate's best move, which is part of the hint's time.
                solver.BestNeighbour(board);
                overBudget++;
            }

            times[i] = watch.Elapsed.TotalMilliseconds;
            nodes[i] = solver.Nodes;
        }

        var sorted = times.Order().ToArray();
        double At(double q) => sorted[Math.Min(count - 1, (int)Math.Ceiling(q * count) - 1)];
        var worst = Array.IndexOf(times, sorted[^1]);
        var solved = lengths.Where(l => l >= 0).DefaultIfEmpty().ToArray();
        var worstBoard = lengths[worst] >= 0 ? $"a board of {lengths[worst]} moves" : "past the budget";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} boards ({overBudget} past the budget of {PuzzleHelp.DefaultNodeBudget:N0} boards), optimal length mean {solved.Average():F1}, longest {solved.Max()}; hint ms p50 {At(0.5):F2}, p90 {At(0.9):F2}, p99 {At(0.99):F2}, worst {sorted[^1]:F2} ({worstBoard}); cores {Environment.ProcessorCount}"));
        var byNodes = nodes.Order().ToArray();
        long NodesAt(double q) => byNodes[Math.Min(count - 1, (int)Math.Ceiling(q * count) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boards searched per hint: p50 {NodesAt(0.5):N0}, p90 {NodesAt(0.9):N0}, p99 {NodesAt(0.99):N0}, most {byNodes[^1]:N0}; {nodes.Sum() / times.Sum() / 1000:F1} million a second"));
    }
}
