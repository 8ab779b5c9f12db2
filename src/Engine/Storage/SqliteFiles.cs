using System.Globalization;
using Engine.Logging;
using Engine.Time;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>What every SQLite file of the app shares: durable settings and the damaged-file rule.</summary>
public static class SqliteFiles
{
    /// <summary>SQLITE_CORRUPT: the file is damaged.</summary>
    public const int Corrupt = 11;

    /// <summary>SQLITE_NOTADB: the file is not a database at all.</summary>
    public const int NotADatabase = 26;

    /// <summary>WAL with a full sync: every acknowledged write survives a kill at any instant.</summary>
    public static void MakeDurable(SqliteConnection c)
    {
        Exec(c, "PRAGMA journal_mode=WAL");
        Exec(c, "PRAGMA synchronous=FULL");
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Moves a damaged database (with its WAL and shared-memory files) aside, never deleting it; returns its new name.</summary>
    public static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        var stamp = Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    /// <summary>
    /// Opens (or creates) a versioned database at <paramref name="path"/>: durable, checked and brought up to the
    /// last of <paramref name="migrations"/>. A damaged file is moved aside and replaced; null (one error line) when no
    /// file can be used, including one written by a newer program, which is left as it is.
    /// </summary>
    /// <param name="name">Names the database in log lines, e.g. "Review".</param>
    /// <param name="what">What it holds, as log lines say it, e.g. "boxes".</param>
    public static SqliteConnection? OpenVersioned(string path, IReadOnlyList<string> migrations, string name, string what)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            try
            {
                return OpenChecked(path, migrations);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADatabase)
            {
                var aside = MoveAside(path);
                Log.Error($"{name}: {path} is damaged ({e.Message}); kept as {aside}, starting afresh.");
                return OpenChecked(path, migrations);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"{name}: {what} unavailable, this run keeps them in memory only ({path}): " + e.Message);
            return null;
        }
    }

    private static SqliteConnection OpenChecked(string path, IReadOnlyList<string> migrations)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            MakeDurable(c);
            if (Scalar(c, "PRAGMA quick_check") as string != "ok")
            {
                throw new SqliteException("integrity check failed", Corrupt);
            }

            Migrate(c, migrations);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Runs the steps from the file's version (PRAGMA user_version) to the last one, each in its own transaction.</summary>
    public static void Migrate(SqliteConnection c, IReadOnlyList<string> migrations)
    {
        var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > migrations.Count)
        {
            // Written by a newer program: this one does not know its layout and must not change it.
            throw new InvalidDataException($"schema version {version} is newer than {migrations.Count}");
        }

        for (var v = version; v < migrations.Count; v++)
        {
            using var tx = c.BeginTransaction();
            using (var step = c.CreateCommand())
            {
                step.Transaction = tx;
                step.CommandText = migrations[v] + ";PRAGMA user_version = " + (v + 1).ToString(CultureInfo.InvariantCulture);
                step.ExecuteNonQuery();
            }

            tx.Commit();
        }
    }

    public static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Runs <paramref name="sql"/> in one transaction; false (one error line naming <paramref name="what"/>) when it fails.</summary>
    public static bool ExecInTransaction(SqliteConnection c, string sql, string what)
    {
        try
        {
            using var tx = c.BeginTransaction();
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
            tx.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error(what + " failed: " + e.Message);
            return false;
        }
    }
}
