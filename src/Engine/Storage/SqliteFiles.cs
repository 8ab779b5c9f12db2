using System.Globalization;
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
}
