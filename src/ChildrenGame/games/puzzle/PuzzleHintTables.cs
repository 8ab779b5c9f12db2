using Engine;

namespace ChildrenGame.Games.Puzzle;

/// <summary>
/// The solver's pattern tables for the puzzle's gap, built once per process on a worker thread and kept as a file in
/// the data folder, so later runs read them in a fraction of a second. The tables are immutable and the same for
/// every run, so they outlive a reset of the process state on purpose.
/// </summary>
public static class PuzzleHintTables
{
    public const string FileName = "puzzle-hint-tables.bin";

    private static readonly Lock Gate = new();
    private static Task<Loaded>? loading;

    /// <summary>What the load did, for the log line the main thread writes.</summary>
    public sealed record Loaded(SlidingPatternTables Tables, string Note);

    /// <summary>Starts the load (or build) for the gap whose home is <paramref name="gapTile"/>, once per process.</summary>
    public static Task<Loaded> Get(int gapTile)
    {
        lock (Gate)
        {
            if (loading == null || loading.IsFaulted || (loading.IsCompletedSuccessfully && loading.Result.Tables.GapTile != gapTile))
            {
                var path = Path.Combine(AppPaths.PersistentDataPath, FileName);
                loading = Task.Run(() => LoadOrBuild(path, gapTile));
            }

            return loading;
        }
    }

    private static Loaded LoadOrBuild(string path, int gapTile)
    {
        try
        {
            if (File.Exists(path))
            {
                using var read = File.OpenRead(path);
                if (SlidingPatternTables.Read(read, gapTile) is { } kept)
                {
                    return new Loaded(kept, "PuzzleHint: tables read from " + path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Built afresh below.
        }

        var tables = SlidingPatternTables.Build(gapTile);

        // The search's bit sets (about 80 MB of large objects) are garbage now; left to the collector's own pace
        // their memory stays committed for a minute or more. Once per build (a fresh install's first hint tables),
        // one collection that gives it back: a pause of milliseconds with the small heap left.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var write = File.Create(temp))
            {
                tables.Write(write);
            }

            File.Move(temp, path, overwrite: true);
            return new Loaded(tables, "PuzzleHint: tables built and kept in " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Loaded(tables, "PuzzleHint: tables built but not kept: " + e.Message);
        }
    }
}
