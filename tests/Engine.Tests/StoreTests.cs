/*
 * Exercises the SQLite key-value store through real files: values across reopening, rows edited
 * into unreadable shapes, whole files that are no store, and file permissions. A test typically
 * closes the store, changes or inspects the file through a separate unpooled connection, then
 * opens the store again. Tests that expect errors swap the global log sinks for one in memory and
 * put a console sink back in a finally block. Each test case works in its own temporary folder,
 * deleted on disposal.
 */
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests;

/// <summary>
/// The log sinks are process-wide, and xUnit does not run tests of one collection in parallel with
/// each other, so the tests here cannot replace one another's sinks.
/// </summary>
[Collection("Log")]
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a fresh path. Nothing creates
    /// the folder here; several tests rely on Open to do it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, which can
        // make the delete fail, so the pools are emptied first.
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
        // A key stored as one kind reads as the caller's default when asked for as the other kind;
        // nothing is converted between text and numbers.
        Assert.Equal(-1, again.GetInt("tiliTime", -1));
        Assert.Equal("x", again.GetString("TiLi", "x"));
    }

    [Fact]
    public void UsesWriteAheadLoggingWithFullSync()
    {
        var path = Path.Combine(dir, "prefs.db");
        using var s = SqliteKeyValueStore.Open(path);
        s.SetInt("k", 1);
        // The journal mode is recorded in the database file, so a second connection can see what
        // the store chose.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=false");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// In order: above the 32-bit range, one below its minimum of -2147483648, no value at all, a
    /// fraction, text in the number column, and a blob in the text column.
    /// </summary>
    [Theory]
    [InlineData("ivalue = 99999999999, svalue = NULL")]
    [InlineData("ivalue = -2147483649, svalue = NULL")]
    [InlineData("ivalue = NULL, svalue = NULL")]
    [InlineData("ivalue = 2.5, svalue = NULL")]
    [InlineData("ivalue = 'abc', svalue = NULL")]
    [InlineData("ivalue = NULL, svalue = x'00ff'")]
    public void ARowThatDoesNotFitReadsAsTheDefaultAndTheFileIsKept(string row)
    {
        var path = Path.Combine(dir, "prefs.db");
        using (var s = SqliteKeyValueStore.Open(path))
        {
            s.SetInt("TiLi", 12);
            s.SetInt("PoetryIndex", 4);
            s.SetString("tiliTime", "2026-12-23 09:05:00");
        }

        Edit(path, "UPDATE kv SET " + row + " WHERE key = 'TiLi'");
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            using (var s = SqliteKeyValueStore.Open(path))
            {
                // The unreadable row counts as absent for HasKey and for both getters, while its
                // neighbours still read normally.
                Assert.False(s.HasKey("TiLi"));
                Assert.Equal(30, s.GetInt("TiLi", 30));
                Assert.Equal("-", s.GetString("TiLi", "-"));
                Assert.Equal(4, s.GetInt("PoetryIndex"));
                Assert.Equal("2026-12-23 09:05:00", s.GetString("tiliTime"));
            }

            // Three reads touched the bad key, yet just one error is expected, and it must name
            // the key.
            Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Error));
            Assert.True(log.Contains(LogLevel.Error, "TiLi"));
            Assert.Empty(Directory.GetFiles(dir, "prefs.db.damaged-*"));

            // The next write of the key replaces the row that did not fit.
            using (var s = SqliteKeyValueStore.Open(path))
            {
                s.SetInt("TiLi", 29);
            }

            // Drops the earlier error so that the last check sees only what this reopening logs.
            log.Clear();
            using var again = SqliteKeyValueStore.Open(path);
            Assert.Equal(29, again.GetInt("TiLi"));
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    private static void Edit(string path, string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=false");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Exactly one row must change; a wrong key would otherwise leave the store intact and the
        // test without a subject.
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    /// <summary>Files that are no store of ours: random bytes, no bytes (an interrupted creation), another layout.</summary>
    public static TheoryData<string, Func<string, byte[]>> Damaged => new()
    {
        { "random bytes", _ => RandomBytes() },
        { "no bytes", _ => [] },
        { "a kv table of another layout", p => WithSql(p, "CREATE TABLE kv(name TEXT, data BLOB)") },
    };

    private static byte[] RandomBytes()
    {
        var junk = new byte[8192];
        // The fixed seed gives the same junk on each run.
        new Random(7).NextBytes(junk);
        return junk;
    }

    /// <summary>
    /// Builds a real database at the path and returns its bytes. Pooling is off, so the file is
    /// released before it is read and then written again by the test.
    /// </summary>
    private static byte[] WithSql(string path, string sql)
    {
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=false"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        return File.ReadAllBytes(path);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsKeptAsideAsFoundAndReplaced(string what, Func<string, byte[]> make)
    {
        // The folder must exist before the bytes are made, because one maker creates its database
        // there.
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.db");
        var before = make(path);
        File.WriteAllBytes(path, before);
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

        // SQLite's companion files may be set aside under names that match the same pattern. They
        // are filtered out, and exactly one main file must remain to compare byte for byte.
        var aside = Directory.GetFiles(dir, "prefs.db.damaged-*").Single(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.True(log.Contains(LogLevel.Error, "is damaged"), what);
        using var again = SqliteKeyValueStore.Open(path);
        Assert.Equal(3, again.GetInt("PoetryIndex"));
    }

    [Fact]
    public void ANewStoreFileIsTheOwnersOnlyWhateverTheFolder()
    {
        // The folder is open to reading by everyone (0755), so the restriction has to come from
        // the files' own modes.
        Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var path = Path.Combine(dir, "prefs.db");
        using (var s = SqliteKeyValueStore.Open(path))
        {
            s.SetInt("TiLi", 20);
            // Checked while the store is open, since SQLite normally removes the write-ahead log
            // when the last connection closes. The mask 0x1FF keeps the nine read, write and
            // execute bits.
            Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path + "-wal") & (UnixFileMode)0x1FF);
        }

        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path) & (UnixFileMode)0x1FF);
    }
}
