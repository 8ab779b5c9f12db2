using Playroom.Games.Hanzi;
using Playroom.Games.Review;
using Playroom.Shell.Parents;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Playroom.Shell;

/// <summary>
/// The child's learning record in one SQLite file ("learning.db" in the data folder): the parents' corner's progress
/// (answers, finished puzzles, time played) and the review boxes, with one migration list and one failure rule. WAL
/// with synchronous=FULL and one transaction per event, so a kill loses nothing written; a damaged file (an empty one
/// or one with other tables included) is moved aside and replaced; a file of a newer schema is left alone and the run
/// keeps its record in memory. The record of earlier versions, "progress.db" and "review.db", is imported once, in the
/// transaction that creates the file, and the old files are kept under a new name as backups.
/// </summary>
public sealed class LearningRecord : IDisposable
{
    public const string FileName = "learning.db";

    /// <summary>Files of earlier versions whose rows the first migration imports.</summary>
    public const string OldProgressFile = "progress.db";

    public const string OldReviewFile = "review.db";

    /// <summary>What an imported file of an earlier version is renamed to, after its name.</summary>
    public const string ImportedSuffix = ".imported";

    private const string PendingClearKey = "clear-stored-keys";

    /// <summary>Each step takes the schema from version i to i + 1.</summary>
    internal static readonly string[] Migrations =
    [
        "CREATE TABLE answer(id INTEGER PRIMARY KEY, day TEXT NOT NULL, game TEXT NOT NULL, first_try INTEGER NOT NULL, at_ms INTEGER NOT NULL);" +
        "CREATE TABLE puzzle(id INTEGER PRIMARY KEY, day TEXT NOT NULL, at_ms INTEGER NOT NULL);" +
        "CREATE TABLE playtime(day TEXT NOT NULL, game TEXT NOT NULL, seconds REAL NOT NULL, PRIMARY KEY(day, game));" +
        "CREATE INDEX answer_day ON answer(day); CREATE INDEX puzzle_day ON puzzle(day);" +
        "CREATE TABLE review_item(game TEXT NOT NULL, item TEXT NOT NULL, question TEXT NOT NULL, box INTEGER NOT NULL, due_ms INTEGER NOT NULL, seq INTEGER NOT NULL, PRIMARY KEY(game, item));" +
        "CREATE TABLE review_answer(id INTEGER PRIMARY KEY, game TEXT NOT NULL, item TEXT NOT NULL, at_ms INTEGER NOT NULL, source TEXT NOT NULL, right INTEGER NOT NULL, box INTEGER NOT NULL);" +
        "CREATE INDEX review_item_due ON review_item(due_ms);" +
        "CREATE TABLE meta(key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)",
        "CREATE TABLE writing(id INTEGER PRIMARY KEY, day TEXT NOT NULL, hanzi TEXT NOT NULL, stars INTEGER NOT NULL, misses INTEGER NOT NULL, at_ms INTEGER NOT NULL);" +
        "CREATE INDEX writing_day ON writing(day); CREATE INDEX writing_hanzi ON writing(hanzi)",
    ];

    /// <summary>Every table with every column the program reads: a file of the current version must prepare them all.</summary>
    internal static readonly string[] Shape =
    [
        "SELECT id, day, game, first_try, at_ms FROM answer",
        "SELECT id, day, at_ms FROM puzzle",
        "SELECT day, game, seconds FROM playtime",
        "SELECT game, item, question, box, due_ms, seq FROM review_item",
        "SELECT id, game, item, at_ms, source, right, box FROM review_answer",
        "SELECT key, value FROM meta",
        "SELECT id, day, hanzi, stars, misses, at_ms FROM writing",
    ];

    // What each table of an earlier file is imported as: its columns, read and written in this order.
    private static readonly (string File, string Table, string Columns)[] Imports =
    [
        (OldProgressFile, "answer", "day, game, first_try, at_ms"),
        (OldProgressFile, "puzzle", "day, at_ms"),
        (OldProgressFile, "playtime", "day, game, seconds"),
        (OldReviewFile, "review_item", "game, item, question, box, due_ms, seq"),
        (OldReviewFile, "review_answer", "game, item, at_ms, source, right, box"),
    ];

    private readonly SqliteConnection connection;

    private LearningRecord(SqliteConnection connection, bool kept)
    {
        this.connection = connection;
        Kept = kept;
        Progress = new ProgressStore(connection, inMemory: !kept);
        Review = new ReviewStore(connection, kept ? connection.DataSource : null);
        Writing = new WritingStore(connection);
        PendingClear = ReadPendingClear();
    }

    public static int SchemaVersion => Migrations.Length;

    /// <summary>
    /// The record of the child playing, opened on first use in that child's folder. Whatever the open gives (the file, or a
    /// record in memory after one error line) serves the whole run: a failing file is never retried frame after frame.
    /// </summary>
    public static LearningRecord Current => HostServices.Current.Get(() => Open(Profiles.ProfileBook.RecordFolder));

    /// <summary>Closes the process's record; the next use opens it again from the data folder.</summary>
    public static void CloseCurrent() => HostServices.Current.Drop<LearningRecord>();

    /// <summary>True when the record is kept on disk; false when this run keeps it in memory only.</summary>
    public bool Kept { get; }

    /// <summary>The file behind the record; null when it lives in memory only.</summary>
    public string? FilePath => Kept ? connection.DataSource : null;

    public ProgressStore Progress { get; }

    public ReviewStore Review { get; }

    /// <summary>The characters the writing game has seen written.</summary>
    public WritingStore Writing { get; }

    /// <summary>Stored keys a clearing wrote down but may not have deleted yet (a kill came between); empty when none.</summary>
    public IReadOnlyList<string> PendingClear { get; private set; }

    /// <summary>A record that lives in memory only, for a run without a usable data folder.</summary>
    public static LearningRecord InMemory()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        SqliteFiles.Migrate(c, Migrations);
        return new LearningRecord(c, kept: false);
    }

    /// <summary>Opens (or creates) the record in <paramref name="folder"/>; never throws: without a usable file, one error line and a record in memory.</summary>
    public static LearningRecord Open(string folder)
    {
        var path = Path.Combine(folder, FileName);
        SqliteConnection? c = null;
        try
        {
            c = SqliteFiles.OpenVersioned(path, Migrations, "LearningRecord", "record", Shape, (conn, tx, version) =>
            {
                if (version == 1)
                {
                    ImportEarlierFiles(conn, tx, folder);
                }
            });
            if (c == null)
            {
                return InMemory();
            }

            var record = new LearningRecord(c, kept: true);
            KeepImportedFilesAside(folder);
            return record;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            c?.Dispose();
            Log.Error("LearningRecord: record unavailable, this run keeps it in memory only (" + path + "): " + e.Message);
            return InMemory();
        }
    }

    /// <summary>
    /// Forgets the whole record in one transaction, and writes down in the same transaction the stored keys that go with
    /// it (the games' positions in the key-value store, another file). <paramref name="deleteKeys"/> deletes them; a kill
    /// before it finishes leaves them written down, and <see cref="FinishPendingClear"/> at the next start deletes them,
    /// so a clearing is never left half done.
    /// </summary>
    public bool Clear(IReadOnlyList<string> keys, Action<IReadOnlyList<string>> deleteKeys)
    {
        try
        {
            using var tx = connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM answer; DELETE FROM puzzle; DELETE FROM playtime; DELETE FROM review_item; DELETE FROM review_answer; DELETE FROM writing;" +
                "INSERT INTO meta(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            cmd.Parameters.AddWithValue("$k", PendingClearKey);
            cmd.Parameters.AddWithValue("$v", string.Join('\n', keys));
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            Log.Error("LearningRecord: clearing the record failed: " + e.Message);
            return false;
        }

        Review.Forget();
        PendingClear = keys;
        FinishPendingClear(deleteKeys);
        return true;
    }

    /// <summary>
    /// Deletes the rows older than <paramref name="days"/> days before <paramref name="today"/>: answers, puzzles, time
    /// played and characters written by their day; review answers by their time, and review questions whose turn came
    /// that long ago and that were never answered since. One transaction; the number of rows gone is one log line.
    /// </summary>
    public int Prune(DateOnly today, DateTime utcNow, int days)
    {
        var day = ProgressStore.DayText(today.AddDays(-days));
        var ms = (long)(utcNow.AddDays(-days) - DateTime.UnixEpoch).TotalMilliseconds;
        try
        {
            using var tx = connection.BeginTransaction();
            var gone = 0;
            foreach (var sql in new[]
            {
                "DELETE FROM answer WHERE day < $day", "DELETE FROM puzzle WHERE day < $day", "DELETE FROM playtime WHERE day < $day",
                "DELETE FROM writing WHERE day < $day", "DELETE FROM review_answer WHERE at_ms < $ms",
                "DELETE FROM review_item WHERE due_ms < $ms AND NOT EXISTS (SELECT 1 FROM review_answer a WHERE a.game = review_item.game AND a.item = review_item.item)",
            })
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = sql;
                cmd.Parameters.AddWithValue("$day", day);
                cmd.Parameters.AddWithValue("$ms", ms);
                gone += cmd.ExecuteNonQuery();
            }

            tx.Commit();
            if (gone > 0)
            {
                Review.Reload(connection);
                Log.Info("LearningRecord: " + gone.ToString(System.Globalization.CultureInfo.InvariantCulture) + " rows older than " + days.ToString(System.Globalization.CultureInfo.InvariantCulture) + " days deleted");
            }

            return gone;
        }
        catch (SqliteException e)
        {
            Log.Error("LearningRecord: deleting the old rows failed: " + e.Message);
            return 0;
        }
    }

    /// <summary>The tables a copy of the record holds, each with its columns, in the order <see cref="Rows"/> gives them.</summary>
    public static readonly IReadOnlyList<(string Table, string[] Columns)> Tables =
    [
        .. Shape.Where(q => !q.EndsWith(" meta", StringComparison.Ordinal))
            .Select(q => (q[(q.LastIndexOf(' ') + 1)..], q["SELECT ".Length..q.IndexOf(" FROM", StringComparison.Ordinal)].Split(", "))),
    ];

    /// <summary>Every row of <paramref name="table"/> (one of <see cref="Tables"/>), its values in the columns' order, oldest first.</summary>
    public List<object?[]> Rows(string table)
    {
        var (name, columns) = Tables.Single(t => t.Table == table);
        var rows = new List<object?[]>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT " + string.Join(", ", columns) + " FROM " + name + " ORDER BY rowid";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var row = new object?[columns.Length];
            for (var i = 0; i < columns.Length; i++)
            {
                row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>Deletes the stored keys an earlier clearing wrote down and did not finish (nothing when there are none).</summary>
    public void FinishPendingClear(Action<IReadOnlyList<string>> deleteKeys)
    {
        if (PendingClear.Count == 0)
        {
            return;
        }

        deleteKeys(PendingClear);
        if (SqliteFiles.ExecInTransaction(connection, "DELETE FROM meta WHERE key = '" + PendingClearKey + "'", "LearningRecord: ending the clearing"))
        {
            PendingClear = [];
        }
    }

    private List<string> ReadPendingClear()
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT value FROM meta WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", PendingClearKey);
            return cmd.ExecuteScalar() is string keys ? [.. keys.Split('\n', StringSplitOptions.RemoveEmptyEntries)] : [];
        }
        catch (SqliteException e)
        {
            Log.Warning("LearningRecord: the clearing note cannot be read: " + e.Message);
            return [];
        }
    }

    // Row by row through a connection of its own, so a damaged or odd earlier file gives what it can: a table that
    // cannot be read is one warning line, a row that cannot is skipped with the count in one line.
    private static void ImportEarlierFiles(SqliteConnection c, SqliteTransaction tx, string folder)
    {
        foreach (var file in Imports.Select(i => i.File).Distinct())
        {
            var path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                continue;
            }

            SqliteConnection old;
            try
            {
                old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                old.Open();
            }
            catch (SqliteException e)
            {
                Log.Warning("LearningRecord: " + path + " cannot be read, nothing of it is imported: " + e.Message);
                continue;
            }

            using (old)
            {
                foreach (var (_, table, columns) in Imports.Where(i => i.File == file))
                {
                    ImportTable(old, c, tx, path, table, columns);
                }
            }
        }
    }

    private static void ImportTable(SqliteConnection from, SqliteConnection to, SqliteTransaction tx, string path, string table, string columns)
    {
        var names = columns.Split(", ");
        using var insert = to.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = $"INSERT OR IGNORE INTO {table}({columns}) VALUES({string.Join(", ", names.Select((_, i) => "$" + i))})";
        for (var i = 0; i < names.Length; i++)
        {
            insert.Parameters.Add(new SqliteParameter("$" + i, null));
        }

        int copied = 0, skipped = 0;
        try
        {
            using var read = from.CreateCommand();
            read.CommandText = $"SELECT {columns} FROM {table}";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                try
                {
                    for (var i = 0; i < names.Length; i++)
                    {
                        insert.Parameters[i].Value = r.GetValue(i);
                    }

                    insert.ExecuteNonQuery();
                    copied++;
                }
                catch (SqliteException)
                {
                    // A NULL where the column needs a value and the like: that row only.
                    skipped++;
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Warning($"LearningRecord: the table {table} of {path} cannot be read ({e.Message}); imported {copied} rows of it");
            return;
        }

        Log.Info($"LearningRecord: imported {copied} rows of {table} from {path}" + (skipped > 0 ? $", {skipped} unreadable rows left out" : string.Empty));
    }

    // After the import committed: the earlier files are kept, renamed so that no later start imports them again (a record
    // cleared since would come back). A kill before the rename is harmless: the record is past version 0 and imports nothing.
    private static void KeepImportedFilesAside(string folder)
    {
        foreach (var file in new[] { OldProgressFile, OldReviewFile })
        {
            var path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                continue;
            }

            try
            {
                foreach (var suffix in new[] { string.Empty, "-wal", "-shm" })
                {
                    if (File.Exists(path + suffix))
                    {
                        File.Move(path + suffix, path + ImportedSuffix + suffix, overwrite: true);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("LearningRecord: " + path + " not renamed after its import: " + e.Message);
            }
        }
    }

    public void Dispose()
    {
        Review.Dispose();
        connection.Dispose();
    }
}
