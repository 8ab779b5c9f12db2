using System.Globalization;
using Engine.Logging;
using Engine.Time;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The key-value store in one SQLite file: WAL journal, synchronous=FULL, one transaction per write, so a value is on
/// disk the moment the setter returns. Reads come from an in-memory copy loaded at open. A damaged file is moved aside
/// (never deleted) and replaced by a fresh one.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    private SqliteKeyValueStore(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO kv(key, ivalue, svalue) VALUES($k, $i, $s) ON CONFLICT(key) DO UPDATE SET ivalue = excluded.ivalue, svalue = excluded.svalue";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$i", SqliteType.Integer);
        upsert.Parameters.Add("$s", SqliteType.Text);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM kv WHERE key = $k";
        delete.Parameters.Add("$k", SqliteType.Text);
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, ivalue, svalue FROM kv";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            string? key = null;
            object? value = null;
            try
            {
                key = r.GetValue(0) as string;
                value = Fit(r.GetValue(1), r.GetValue(2));
                if (key != null && value != null)
                {
                    cache[key] = value;
                    continue;
                }
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or SqliteException)
            {
                Log.Warning("Key-value store: a row cannot be read (" + e.Message + "); it is left out.");
                continue;
            }

            // A row edited by hand or by another tool must not stop the app: the key reads as absent (its
            // default) and the row stays in the file until the next write of that key replaces it.
            if (key != null)
            {
                unreadable.Add(key);
            }

            Log.Error($"Key-value store: the value of {key ?? "(a key that is not text)"} does not fit ({Describe(r.GetValue(1))}, {Describe(r.GetValue(2))}); using the key's default.");
        }
    }

    /// <summary>The row's value as the store hands it out: text, or an integer that fits 32 bits; null otherwise.</summary>
    private static object? Fit(object ivalue, object svalue) => (ivalue, svalue) switch
    {
        (_, string s) => s,
        (long i, DBNull) when i is >= int.MinValue and <= int.MaxValue => (int)i,
        _ => null,
    };

    private static string Describe(object v) => v switch
    {
        DBNull => "NULL",
        long i => i.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        string => "text",
        byte[] b => b.Length.ToString(CultureInfo.InvariantCulture) + " bytes",
        _ => v.GetType().Name,
    };

    public string FilePath => connection.DataSource;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>, recovering from a damaged file.</summary>
    public static SqliteKeyValueStore Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            return OpenChecked(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteFiles.Corrupt or SqliteFiles.NotADatabase)
        {
            // Only a damaged file is moved aside; a full disk or a locked file is the caller's to report.
            var aside = SqliteFiles.MoveAside(path);
            Log.Error($"Key-value store {path} is damaged ({e.Message}); kept as {aside}, starting a fresh store.");
            return OpenChecked(path);
        }
    }

    private static SqliteKeyValueStore OpenChecked(string path)
    {
        var c = SqliteFiles.OpenFile(path);
        try
        {
            // A kv table of another layout (another program's file, a hand edit) is damaged, not an empty store.
            if (SqliteFiles.Scalar(c, "SELECT count(*) FROM sqlite_master WHERE name = 'kv'") is 1L)
            {
                SqliteFiles.CheckShape(c, ["SELECT key, ivalue, svalue FROM kv"]);
            }

            SqliteFiles.MakeDurable(c);
            SqliteFiles.Exec(c, "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY NOT NULL, ivalue INTEGER, svalue TEXT)");
            return new SqliteKeyValueStore(c);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    public IReadOnlyCollection<string> Keys => cache.Keys;

    /// <summary>Keys whose row is in the file but whose value could not be read at open (they read as absent).</summary>
    public IReadOnlyCollection<string> UnreadableKeys => unreadable;

    public bool HasKey(string key) => cache.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => cache.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public string GetString(string key, string fallback = "") => cache.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => Write(key, value, null);

    public void SetString(string key, string value) => Write(key, null, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        // An unreadable row is deleted too: nothing else would ever replace it.
        if (!cache.Remove(key) && !unreadable.Remove(key))
        {
            return;
        }

        try
        {
            using var tx = connection.BeginTransaction();
            delete.Transaction = tx;
            delete.Parameters["$k"].Value = key;
            delete.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            Log.Error($"Key-value store: deleting {key} failed: {e.Message}");
        }
    }

    private void Write(string key, int? i, string? s)
    {
        cache[key] = s ?? (object)i!.Value;
        unreadable.Remove(key);
        try
        {
            using var tx = connection.BeginTransaction();
            upsert.Transaction = tx;
            upsert.Parameters["$k"].Value = key;
            upsert.Parameters["$i"].Value = i.HasValue ? i.Value : DBNull.Value;
            upsert.Parameters["$s"].Value = s != null ? s : DBNull.Value;
            upsert.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; the log tells that it could not be kept.
            Log.Error($"Key-value store: writing {key} failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
