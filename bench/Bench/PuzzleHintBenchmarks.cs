using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using ChildrenGame.Games.Puzzle;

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
