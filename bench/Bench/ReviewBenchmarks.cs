using BenchmarkDotNet.Attributes;
using Playroom.Games.Review;

namespace Bench;

/// <summary>One review answer: the item's new box and the answer's log row, one durable transaction (WAL, synchronous=FULL).</summary>
public class ReviewBenchmarks
{
    private string folder = string.Empty;
    private ReviewStore store = null!;
    private ReviewItem item = null!;
    private DateTime now = new(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc);
    private bool right;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "bench-review-" + Guid.NewGuid().ToString("N"));
        store = ReviewStore.Open(folder);
        item = store.Missed("PoetryRepair", "床前明月光", new ReviewQuestion { Prompt = "床前明月光", Choices = ["甲", "乙", "丙", "丁"], Answer = "乙" }, now);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int Answer()
    {
        // Right and wrong in turn, so the item walks between boxes 1 and 2 and never retires.
        right = !right;
        now = now.AddMinutes(1);
        store.Answered(item, right, now);
        return item.Box;
    }
}
