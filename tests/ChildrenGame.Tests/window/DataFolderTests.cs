/*
 * Checks how AppMain.PrepareDataFolder chooses the folder a run keeps its data in, and what is
 * left on disk afterwards. The tests look at the returned DataFolder, at file modes and at
 * captured log lines, and two of them start the real program to see the same from outside. Paths
 * are built under a temporary directory belonging to the test instance, apart from the one under
 * /proc. The full-disk test depends on its order: write the saved data, seal the disk, take a
 * snapshot, play, then compare.
 */
using Playroom.Desktop;
using Playroom.Tests.Util;
using Engine.Logging;

namespace Playroom.Tests.Window;

/// <summary>The data folder: created this user's only; an unusable one means a run that keeps nothing, said once.</summary>
[Collection("Global")]
public sealed class DataFolderTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// Mode 0700. The tests compare it for equality, so a single group or other bit is enough to
    /// fail them.
    /// </summary>
    private const UnixFileMode Rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("data-folder-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using locals (the game process, the log
    /// capture, the disk) have already been disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Run as root the folder's permissions cannot stop a write, so the faults are ones no permission lifts.
    public static TheoryData<string> Unusable => new()
    {
        "a file in the way",
        "a read-only file system",
    };

    [Fact]
    public void AFreshFolderIsCreatedForThisUserOnlyAndKept()
    {
        // The parent "share" does not exist either, so the whole chain of folders has to be
        // created.
        var path = System.IO.Path.Combine(dir, "share", "ChildrenGame");
        // The trailing slash is deliberate: the expected record holds the path without it, so the
        // result must be trimmed.
        var folder = AppMain.PrepareDataFolder(path + "/");
        Assert.Equal(new DataFolder(path, Persistent: true, RemoveAtExit: false), folder);
        Assert.Equal(Rwx, File.GetUnixFileMode(path));
        Assert.Empty(Directory.GetFileSystemEntries(path));
        // On a kept folder this call must do nothing, which the next assertion proves.
        folder.RemoveIfTemporary();
        Assert.True(Directory.Exists(path));
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AnUnusableFolderGivesOneLineAndAPrivateTemporaryFolderRemovedAtExit(string fault)
    {
        var path = Faulty(fault);
        using var log = new LogCapture();
        var folder = AppMain.PrepareDataFolder(path);

        Assert.False(folder.Persistent);
        Assert.True(folder.RemoveAtExit);
        Assert.NotEqual(path, folder.Path);
        Assert.StartsWith(System.IO.Path.GetTempPath(), folder.Path + "/", StringComparison.Ordinal);
        // The folder's name must not be one that follows from the user name alone.
        Assert.NotEqual(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ChildrenGame-" + Environment.UserName), folder.Path);
        Assert.Equal(Rwx, File.GetUnixFileMode(folder.Path));
        // Single fails on a second error line as well as on none, so the fault has to be reported
        // exactly once.
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Data folder " + path + " cannot be used", line.Message, StringComparison.Ordinal);
        Assert.Contains("the store is in memory", line.Message, StringComparison.Ordinal);

        folder.RemoveIfTemporary();
        Assert.False(Directory.Exists(folder.Path));
    }

    [Fact]
    public async Task TheRealProgramRunsWithAnUnusableFolderAndLeavesNothingBehind()
    {
        var path = Faulty("a file in the way");
        // Listed before the start so that Except leaves just the folder this run made; leftovers
        // of earlier runs do not count.
        var before = TemporaryRunFolders();
        using var game = RealProgram.Start(null, "--AdSplashSeconds=0", "--DataFolder=" + path);
        await game.WaitForFirstFrame();
        Assert.Single(game.Output, l => l.Contains("Data folder " + path + " cannot be used", StringComparison.Ordinal));
        var made = Assert.Single(TemporaryRunFolders().Except(before));
        Assert.False(File.Exists(System.IO.Path.Combine(made, "prefs.db")), "the store must stay in memory");

        game.RequestCloseLikeAWindowManager();
        Assert.True(game.Process.WaitForExit(15000), "did not close:\n" + game.AllOutput);
        Assert.Equal(0, game.Process.ExitCode);
        Assert.False(Directory.Exists(made), "the temporary folder was left behind");
    }

    // A few days before the harness's clock: well inside the days the learning record keeps.
    private static readonly DateTime Missed = new(2026, 12, 20, 1, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// With false the store and the learning record lie directly in the saved folder; with true
    /// ProfileBook.Open first sets up the child's own folder, so both layouts are read back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFullDiskPlaysOnWithTheSavedDataTellsTheParentAndKeepsNothingNew(bool onePerChild)
    {
        var saved = System.IO.Path.Combine(dir, "disk", "ChildrenGame");
        using var disk = UnwritableDisk.Make(System.IO.Path.Combine(dir, "disk"));
        Directory.CreateDirectory(saved);
        // The store and the record are closed by their using blocks before the disk is sealed, so
        // their contents are on disk by then.
        using (var kv = global::Engine.Storage.SqliteKeyValueStore.Open(System.IO.Path.Combine(saved, "prefs.db")))
        {
            kv.SetInt(global::Playroom.Shell.StoredKeys.TiLi, 20);
        }

        using (var record = global::Playroom.Shell.LearningRecord.Open(saved))
        {
            record.Review.Missed("Calculation", "3+4", new global::Playroom.Games.Review.ReviewQuestion { Prompt = "3 + 4 = ?", Answer = "7" }, Missed);
        }

        if (onePerChild)
        {
            // Saved by this version: the child's store and record in its own folder under "profiles".
            GameHarness.ResetProcessState();
            using var kv = global::Engine.Storage.SqliteKeyValueStore.Open(System.IO.Path.Combine(saved, "prefs.db"));
            global::Playroom.Shell.Profiles.ProfileBook.Open(saved, kv).Dispose();
            Assert.True(File.Exists(System.IO.Path.Combine(saved, "profiles", "1", "learning.db")));
        }

        disk.Seal();
        // Taken after all the set-up, so any later difference comes from the run itself.
        var before = Snapshot(saved);
        using var log = new LogCapture();
        var folder = AppMain.PrepareDataFolder(saved);
        // Not persistent, yet holding the saved data: folder.Path is now the copy, and the store
        // below is opened there.
        Assert.False(folder.Persistent);
        Assert.True(folder.SavedDataCopied);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("the saved data is read from a copy", StringComparison.Ordinal));

        var store = AppMain.OpenStore(folder.Path);
        using (var game = new GameHarness(store, dataFolder: folder.Path))
        {
            // The harness receives only the store and the path, so this flag is set by hand,
            // before Start.
            game.Host.Folders.SavesNothing = true;
            game.Start();
            game.Host.Advance(TimeSpan.FromSeconds(2));
            // 20 and the one due question were written before the sealing; seeing them here shows
            // that the copy was read.
            Assert.Equal(20, global::Playroom.Shell.Registries.GameData.Instance.Tili);
            Assert.Equal(1, global::Playroom.Games.Review.ReviewBook.Store.DueCount(Missed.AddDays(2)));
            Assert.True(game.LogSink.Contains(LogLevel.Info, global::Playroom.Shell.Lobby.ChildrenGame.NothingKeptText));
            // Two new pieces of data, a missed sum and 19 in place of 20, give the run something
            // that must not reach the saved folder.
            global::Playroom.Games.Review.ReviewBook.MissedSum("5", "+", "6", 11);
            global::Engine.Storage.Prefs.SetInt(global::Playroom.Shell.StoredKeys.TiLi, 19);
        }

        // Closed before the comparison, so that anything written on closing would show in it, and
        // before the temporary folder is deleted.
        global::Playroom.Shell.LearningRecord.CloseCurrent();
        Assert.Equal(before, Snapshot(saved));
        folder.RemoveIfTemporary();
        Assert.False(Directory.Exists(folder.Path));
    }

    [Fact]
    public async Task EveryFileTheRealProgramMakesIsTheUsersOnlyInAFolderSomeoneElseMade()
    {
        // A folder made by hand with the usual open mode: what the program puts in it must not inherit that openness.
        var path = System.IO.Path.Combine(dir, "made-by-hand");
        // At most mode 0755, as the process's umask can take bits away. The folder itself is not
        // among the entries checked below.
        Directory.CreateDirectory(path, Rwx | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        using (var game = RealProgram.Start(null, "--AdSplashSeconds=0", "--DataFolder=" + path))
        {
            await game.WaitForFirstFrame();
            game.RequestCloseLikeAWindowManager();
            Assert.True(game.Process.WaitForExit(15000), "did not close:\n" + game.AllOutput);
        }

        // Listed after the program has exited, so files written while closing are included, as are
        // subfolders and their contents.
        var made = Directory.GetFileSystemEntries(path, "*", SearchOption.AllDirectories);
        Assert.NotEmpty(made);
        // The mask is octal 077, the group and other bits: 0600 gives 0 and passes, 0644 gives 044
        // and is reported.
        var open = made.Where(e => (File.GetUnixFileMode(e) & (UnixFileMode)0b000_111_111) != 0).ToList();
        Assert.True(open.Count == 0, "readable by others: " + string.Join(", ", open));
    }

    /// <summary>
    /// Maps the name of each file directly in the folder to the SHA-256 of its bytes, so an added,
    /// removed or changed file makes two snapshots differ. Subfolders are not entered.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => System.IO.Path.GetFileName(f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    private static string[] TemporaryRunFolders() => Directory.GetDirectories(System.IO.Path.GetTempPath(), "ChildrenGame-run-*");

    /// <summary>
    /// Returns a path at which no folder can be created; the names must match those in Unusable,
    /// and others throw.
    /// </summary>
    private string Faulty(string fault)
    {
        switch (fault)
        {
            case "a file in the way":
                // The parent of the returned path is a plain file, so creating a folder below it
                // fails whoever asks.
                var file = System.IO.Path.Combine(dir, "not-a-folder");
                File.WriteAllText(file, "x");
                return System.IO.Path.Combine(file, "ChildrenGame");
            case "a read-only file system":
                // The kernel lets nobody make folders in /proc; the GUID keeps the name from
                // matching an existing entry.
                return "/proc/ChildrenGame-" + Guid.NewGuid().ToString("N");
            default:
                throw new ArgumentOutOfRangeException(nameof(fault));
        }
    }
}
