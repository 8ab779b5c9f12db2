/*
 * Measures the key-value store on a real database file in a fresh temporary folder, removed
 * afterwards.
 */
using BenchmarkDotNet.Attributes;
using Engine.Storage;

namespace Bench;

/// <summary>One durable write (its own transaction, WAL with synchronous=FULL) and one read from the in-memory copy.</summary>
public class StoreBenchmarks
{
    private string folder = string.Empty;
    private SqliteKeyValueStore store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "bench-store-" + Guid.NewGuid().ToString("N"));
        store = SqliteKeyValueStore.Open(Path.Combine(folder, "prefs.db"));
        store.SetInt("stamina", 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposed first, so the database is closed before its folder is deleted.
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The counter rises on each call, so successive writes carry different values instead of
    /// repeating one.
    /// </summary>
    [Benchmark]
    public void SetInt() => store.SetInt("stamina", ++value);

    [Benchmark]
    public int GetInt() => store.GetInt("stamina");
}
