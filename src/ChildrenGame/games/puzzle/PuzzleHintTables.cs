using Engine;
using Engine.Logging;

namespace Playroom.Games.Puzzle;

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
                loading = Task.Run(() => Load(path, gapTile));
            }

            return loading;
        }
    }

    /// <summary>Puts <paramref name="held"/> in place of the tables this process holds and returns those (for tests: null reads the data folder again).</summary>
    internal static Task<Loaded>? Exchange(Task<Loaded>? held)
    {
        lock (Gate)
        {
            (held, loading) = (loading, held);
            return held;
        }
    }

    /// <summary>
    /// Reads the tables from <paramref name="path"/>, or builds them (with <paramref name="build"/>, the search by
    /// default) and keeps them there when the file is missing, of another format or damaged. Writes left unfinished
    /// beside it by an earlier run go first.
    /// </summary>
    internal static Loaded Load(string path, int gapTile, Func<int, SlidingPatternTables>? build = null)
    {
        RemoveUnfinishedWrites(path);
        try
        {
            if (File.Exists(path))
            {
                SlidingPatternTables? kept;
                TablesRefusal refusal;
                using (var read = File.OpenRead(path))
                {
                    kept = SlidingPatternTables.Read(read, gapTile, out refusal);
                }

                if (kept != null)
                {
                    return new Loaded(kept, "PuzzleHint: tables read from " + path);
                }

                // Damaged tables are never searched: their costs could send the hint round without end.
                switch (refusal)
                {
                    case TablesRefusal.Damaged:
                        Log.Warning("PuzzleHint: tables in " + path + " are damaged (their checksum does not match); building them again");
                        break;
                    case TablesRefusal.OtherGap:
                        Log.Info("PuzzleHint: tables in " + path + " are for another gap; building them again");
                        break;
                    default:
                        Log.Info("PuzzleHint: " + path + " holds no tables of this version; building them again");
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Built afresh below.
        }

        SlidingPatternTables tables;
        if (build != null)
        {
            tables = build(gapTile);
        }
        else
        {
            tables = SlidingPatternTables.Build(gapTile);

            // The search's node marks (about 8 MB of large objects) are garbage now; left to the collector's own pace
            // their memory stays committed for a minute or more. Once per build (a fresh install's first hint tables),
            // one collection that gives it back: a pause of milliseconds with the small heap left.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var write = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite))
            {
                tables.Write(write);
                write.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return new Loaded(tables, "PuzzleHint: tables built and kept in " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return new Loaded(tables, "PuzzleHint: tables built but not kept: " + e.Message);
        }
    }

    // A run killed while it wrote the tables leaves its temporary file; nothing else ever removes it.
    private static void RemoveUnfinishedWrites(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return;
        }

        var removed = 0;
        try
        {
            foreach (var stray in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*.tmp"))
            {
                removed += TryDelete(stray) ? 1 : 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PuzzleHint: unfinished table writes in " + folder + " not looked at: " + e.Message);
        }

        if (removed > 0)
        {
            Log.Info("PuzzleHint: removed " + removed.ToString(System.Globalization.CultureInfo.InvariantCulture) + " unfinished table write(s) in " + folder);
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
