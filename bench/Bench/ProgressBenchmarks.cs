using BenchmarkDotNet.Attributes;
using Playroom.Shell.Parents;

namespace Bench;

/// <summary>
/// The progress record: one answer as the child sees it judged (one durable transaction, WAL, synchronous=FULL), and
/// the fourteen days the parents' corner reads when it opens, over a year of daily play.
/// </summary>
public class ProgressBenchmarks
{
    private static readonly DateOnly Today = new(2026, 12, 23);
    private string folder = string.Empty;
    private ProgressStore store = null!;
    private long at;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "bench-progress-" + Guid.NewGuid().ToString("N"));
        store = ProgressStore.Open(folder);
        for (var d = 0; d < 365; d++)
        {
            var day = Today.AddDays(-d);
            for (var q = 0; q < 20; q++)
            {
                store.Answered(day, q % 2 == 0 ? "Calculation" : "PoetryRepair", q % 3 != 0, q);
            }

            store.PuzzleFinished(day, 0);
            store.AddPlaySeconds(day, "Calculation", 600);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Answer() => store.Answered(Today, "Calculation", firstTry: true, ++at);

    [Benchmark]
    public int FourteenDays() => store.Days(Today, 14).Sum(d => d.AnsweredIn(null));
}
