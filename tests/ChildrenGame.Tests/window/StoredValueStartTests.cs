using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Playroom.Tests.Window;

/// <summary>A stored value that does not fit never stops the program from starting, and the store file stays.</summary>
[Collection("Global")]
public sealed class StoredValueStartTests : OwnProcessTest, IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cg-bad-row-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open after disposal, so they are released
        // before the folder is deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData("ivalue = 99999999999")]
    [InlineData("ivalue = NULL, svalue = NULL")]
    public async Task TheProgramStartsWithTheDefaultStaminaAndKeepsTheFile(string row)
    {
        var db = Path.Combine(data, "prefs.db");
        using (var store = SqliteKeyValueStore.Open(db))
        {
            store.SetInt("TiLi", 12);
            store.SetInt("PoetryIndex", 3);
        }

        using (var c = new SqliteConnection("Data Source=" + db + ";Pooling=false"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE kv SET " + row + " WHERE key = 'TiLi'";
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        using (var game = RealProgram.Start(null, "--AdSplashSeconds=0", "--DataFolder=" + data))
        {
            await game.WaitForFirstFrame();
            Assert.Single(game.Output, l => l.Contains("[ERROR] Key-value store: the value of TiLi does not fit", StringComparison.Ordinal));
            game.RequestCloseLikeAWindowManager();
            Assert.True(game.Process.WaitForExit(15000), "did not close:\n" + game.AllOutput);
            Assert.Equal(0, game.Process.ExitCode);
        }

        Assert.Empty(Directory.GetFiles(data, "prefs.db.damaged-*", SearchOption.AllDirectories));

        // The position went to the first child's store; the unreadable stamina came along as absent, and its row left
        // the family's store, so no later start finds it again.
        using var child = SqliteKeyValueStore.Open(Path.Combine(data, "profiles", "1", "prefs.db"));
        Assert.Equal(3, child.GetInt("PoetryIndex"));
        Assert.False(child.HasKey("TiLi"));
        child.Dispose();
        using var log = new global::Playroom.Tests.Util.LogCapture();
        using var after = SqliteKeyValueStore.Open(db);
        Assert.False(after.HasKey("TiLi") || after.HasKey("PoetryIndex"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("TiLi", StringComparison.Ordinal));
    }
}
