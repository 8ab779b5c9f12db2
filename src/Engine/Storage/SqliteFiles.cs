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
    /// <param name="shape">Queries that must prepare on a usable file (one per table, naming every column read);
    /// a file whose version is current but whose tables differ is damaged.</param>
    /// <param name="step">Runs inside the transaction of each migration step, after its SQL, with the version it leaves.</param>
    public static SqliteConnection? OpenVersioned(string path, IReadOnlyList<string> migrations, string name, string what,
        IReadOnlyList<string>? shape = null, Action<SqliteConnection, SqliteTransaction, int>? step = null)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            try
            {
                return OpenChecked(path, migrations, shape, step);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADatabase)
            {
                var aside = MoveAside(path);
                Log.Error($"{name}: {path} is damaged ({e.Message}); kept as {aside}, starting afresh.");
                return OpenChecked(path, migrations, shape, step);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"{name}: {what} unavailable, this run keeps them in memory only ({path}): " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Opens the file read-write and checks it; the caller looks at its tables before anything is written, then makes
    /// it durable (<see cref="MakeDurable"/>), so a file that is not ours is set aside or left exactly as found. A file of no bytes is damaged (an interrupted creation or a
    /// truncation, never a store this program left), not a new one: taking it as new would hide that data went missing.
    /// A missing file is created empty with owner-only permissions first; SQLite gives its journal files the same mode.
    /// </summary>
    public static SqliteConnection OpenFile(string path)
    {
        var created = false;
        if (!File.Exists(path))
        {
            PrivateFiles.OpenWrite(path, FileMode.CreateNew).Dispose();
            created = true;
        }
        else if (new FileInfo(path).Length == 0)
        {
            throw new SqliteException("the file is empty", NotADatabase);
        }

        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            if (Scalar(c, "PRAGMA quick_check") as string != "ok")
            {
                throw new SqliteException("integrity check failed", Corrupt);
            }

            return c;
        }
        catch
        {
            c.Dispose();
            if (created && File.Exists(path) && new FileInfo(path).Length == 0)
            {
                File.Delete(path);
            }

            throw;
        }
    }

    /// <summary>Throws <see cref="Corrupt"/> unless every query of <paramref name="shape"/> prepares.</summary>
    public static void CheckShape(SqliteConnection c, IReadOnlyList<string> shape)
    {
        foreach (var query in shape)
        {
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = query + " LIMIT 0";
                using var r = cmd.ExecuteReader();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 1)
            {
                throw new SqliteException("the tables are not the expected ones: " + e.Message, Corrupt);
            }
        }
    }

    private static SqliteConnection OpenChecked(string path, IReadOnlyList<string> migrations, IReadOnlyList<string>? shape,
        Action<SqliteConnection, SqliteTransaction, int>? step)
    {
        var c = OpenFile(path);
        try
        {
            // A newer program's file, or one of this version whose tables are not ours, is refused before any write.
            var version = Version(c);
            CheckVersion(version, migrations.Count);
            if (shape != null && version == migrations.Count)
            {
                CheckShape(c, shape);
            }

            MakeDurable(c);
            Migrate(c, migrations, step);
            if (shape != null && version < migrations.Count)
            {
                CheckShape(c, shape);
            }

            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Runs the steps from the file's version (PRAGMA user_version) to the last one, each in its own transaction.</summary>
    public static void Migrate(SqliteConnection c, IReadOnlyList<string> migrations, Action<SqliteConnection, SqliteTransaction, int>? step = null)
    {
        var version = Version(c);
        CheckVersion(version, migrations.Count);

        for (var v = (int)version; v < migrations.Count; v++)
        {
            using var tx = c.BeginTransaction();
            using (var run = c.CreateCommand())
            {
                run.Transaction = tx;
                run.CommandText = migrations[v] + ";PRAGMA user_version = " + (v + 1).ToString(CultureInfo.InvariantCulture);
                run.ExecuteNonQuery();
            }

            step?.Invoke(c, tx, v + 1);
            tx.Commit();
        }
    }

    private static long Version(SqliteConnection c) => Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);

    private static void CheckVersion(long version, int known)
    {
        if (version > known || version < 0)
        {
            // Written by a newer program: this one does not know its layout and must not change it.
            throw new InvalidDataException($"schema version {version} is newer than {known}");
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
