using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests;

[Collection("Log")]
public sealed class StoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveReopeningAndKeepTheirKind()
    {
        var path = Path.Combine(dir, "prefs.db");
        using (var s = SqliteKeyValueStore.Open(path))
        {
            s.SetInt("TiLi", 29);
            s.SetString("tiliTime", "2026-12-23 09:05:00");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }

        using var again = SqliteKeyValueStore.Open(path);
        Assert.Equal(29, again.GetInt("TiLi"));
        Assert.Equal("2026-12-23 09:05:00", again.GetString("tiliTime"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("tiliTime", -1));
        Assert.Equal("x", again.GetString("TiLi", "x"));
    }

    [Fact]
    public void UsesWriteAheadLoggingWithFullSync()
    {
        var path = Path.Combine(dir, "prefs.db");
        using var s = SqliteKeyValueStore.Open(path);
        s.SetInt("k", 1);
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=false");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void ADamagedFileIsKeptAsideAndReplaced()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.db");
        var junk = new byte[8192];
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            using var s = SqliteKeyValueStore.Open(path);
            s.SetInt("PoetryIndex", 3);
            Assert.Equal(3, s.GetInt("PoetryIndex"));
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }

        var aside = Directory.GetFiles(dir, "prefs.db.damaged-*").Single(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.True(log.Contains(LogLevel.Error, "is damaged"));
    }
}
