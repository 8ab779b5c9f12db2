/*
 * Checks the move from a single child's data folder to one folder per child. MakeEarlierFolder
 * builds the old layout on real SQLite files, and ProfileBook.Open carries out the move, calling a
 * hook before each named step. The main test throws from that hook, looks at the files left
 * behind, then opens the folder twice more without a hook to see the move finished and stable.
 * Between openings the stores are disposed and the pools cleared, so each start reads from disk.
 * Two further tests cover the oldest record file and a folder where the move cannot begin.
 */
using Playroom.Shell;
using Playroom.Shell.Profiles;
using Engine.Logging;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Playroom.Tests.Shell.Profiles;

/// <summary>
/// An earlier data folder (one child's store keys and learning record at its top) becomes the first profile; the
/// change is cut short before each of its steps, as a kill would, and the folder must then hold the old layout whole
/// or the new one whole, and the next start must finish with everything once.
/// </summary>
[Collection("Global")]
public sealed class ProfileMigrationTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// One fixed day for writing and reading, so the counts do not depend on when the tests run.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 20);
    private readonly string folder = Directory.CreateTempSubdirectory("profiles-migrate-").FullName;
    /// <summary>
    /// Collects the book's messages; the test of the blocked folder counts its errors here.
    /// </summary>
    private readonly MemoryLogSink logs = new();

    public ProfileMigrationTests()
    {
        GameHarness.ResetProcessState();
        Log.SetSinks(logs);
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The child keys of the earlier folder, with integer and text values as the games store them.</summary>
    private static readonly (string Key, object Value)[] ChildValues =
    [
        (StoredKeys.TiLi, 17),
        (StoredKeys.TiliTime, "2026-12-20 09:30:00"),
        (StoredKeys.PoetryIndex, 4),
        (StoredKeys.ReadIndex, 9),
        (StoredKeys.HowToSeenPrefix + "3", 1),
        (StoredKeys.PuzzleBestTimePrefix + "EasyPic1", 40),
        (PinyinSetting.Key, 1),
        (StoredKeys.PlayLimitMinutes, 30),
        (StoredKeys.HeadIndex, 2),
    ];

    /// <summary>
    /// The store at the top of the folder. It holds family and child keys together before the move,
    /// and only family keys after it.
    /// </summary>
    private string StorePath => Path.Combine(folder, "prefs.db");

    private void MakeEarlierFolder()
    {
        // The store is closed at the end of this block, so the folder is at rest when a test opens
        // it again.
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            // Two keys that must stay with the family: one known, and one that the key tables do
            // not name.
            store.SetInt(StoredKeys.IsLogin, 1234);
            store.SetString("SomeOtherFamilyKey", "kept");
            foreach (var (key, value) in ChildValues)
            {
                if (value is int i)
                {
                    store.SetInt(key, i);
                }
                else
                {
                    store.SetString(key, (string)value);
                }
            }
        }

        using var record = LearningRecord.Open(folder);
        // Two answers, one of them right at the first try, and one finished puzzle. Later checks
        // expect exactly 2, 1 and 1, so a record imported twice would show as 4, 2 and 2.
        record.Progress.Answered(Day, "PoetryRepair", true, 1000);
        record.Progress.Answered(Day, "PoetryRepair", false, 2000);
        record.Progress.PuzzleFinished(Day, 3000);
    }

    /// <summary>
    /// A private type that only the hook throws. Assert.Throws matches the exact type, so a real
    /// failure inside Open cannot pass for the planned interruption.
    /// </summary>
    private sealed class Interrupted : Exception;

    /// <summary>
    /// The order must match the order in which Open reports its steps, because the test compares
    /// positions in this array to decide which layout to expect.
    /// </summary>
    private static readonly string[] StepNames = ["clean", "folder", "store", "record", "list", "publish", "published"];

    public static TheoryData<string> Steps => [.. StepNames];

    [Theory]
    [MemberData(nameof(Steps))]
    public void AnInterruptionAtAnyStepLeavesTheOldLayoutOrTheNewOneAndTheNextStartFinishes(string at)
    {
        MakeEarlierFolder();
        var seen = new List<string>();
        using (var family = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.Throws<Interrupted>(() => ProfileBook.Open(folder, family, step =>
            {
                // Noted before the throw, so the last entry is the step at which the move was
                // stopped.
                seen.Add(step);
                if (step == at)
                {
                    throw new Interrupted();
                }
            }));
        }

        // Shows that the exception ended the move at once and no later step was reported.
        Assert.Equal(at, seen[^1]);
        SqliteConnection.ClearAllPools();
        // The hook runs before its step, so a stop at "publish" still leaves the old layout. Only
        // "published", at position 6 after "publish" at 5, expects the new one.
        var published = Array.IndexOf(StepNames, at) > Array.IndexOf(StepNames, "publish");
        if (published)
        {
            AssertNewLayout();
        }
        else
        {
            AssertOldLayout();
        }

        // The next start: one child with everything, once.
        using (var family = SqliteKeyValueStore.Open(StorePath))
        using (var book = ProfileBook.Open(folder, family))
        {
            AssertFirstChildHasEverything(book);
            // Family keys are still readable through the book while child 1 is playing.
            Assert.Equal(1234, book.Store.GetInt(StoredKeys.IsLogin));
            Assert.Equal("kept", book.Store.GetString("SomeOtherFamilyKey"));

            // Tidied: the family's store keeps no child key, the top of the folder no record, no staging folder.
            Assert.DoesNotContain(family.Keys, StoredKeys.BelongsToChild);
            Assert.False(File.Exists(Path.Combine(folder, LearningRecord.FileName)));
            Assert.False(Directory.Exists(Path.Combine(folder, ProfileBook.StagingName)));
        }

        // And a third start changes nothing more.
        SqliteConnection.ClearAllPools();
        using (var family = SqliteKeyValueStore.Open(StorePath))
        using (var book = ProfileBook.Open(folder, family))
        {
            AssertFirstChildHasEverything(book);
        }
    }

    private void AssertOldLayout()
    {
        // The files are read directly and not through ProfileBook, because opening a book would
        // finish the move and hide the state under test.
        Assert.False(Directory.Exists(Path.Combine(folder, ProfileBook.FolderName)));
        using (var family = SqliteKeyValueStore.Open(StorePath))
        {
            foreach (var (key, value) in ChildValues)
            {
                // Both sides are compared as text, so one assertion serves integer and text
                // values: 17 becomes "17" on each side.
                Assert.Equal(value.ToString(), value is int ? family.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : family.GetString(key));
            }
        }

        using var record = LearningRecord.Open(folder);
        Assert.Equal(2, record.Progress.Days(Day, 1)[0].AnsweredIn(null));
    }

    private void AssertNewLayout()
    {
        // The single child of the old folder gets number 1, which is also its folder name.
        var child = Path.Combine(folder, ProfileBook.FolderName, "1");
        Assert.True(File.Exists(Path.Combine(folder, ProfileBook.FolderName, ProfileBook.ListFile)));
        using (var store = SqliteKeyValueStore.Open(Path.Combine(child, ProfileBook.StoreFile)))
        {
            Assert.Equal(17, store.GetInt(StoredKeys.TiLi));
            // The login number belongs to the family and must not be copied into the child's store
            // along with the rest.
            Assert.False(store.HasKey(StoredKeys.IsLogin));
        }

        using var record = LearningRecord.Open(child);
        Assert.Equal(2, record.Progress.Days(Day, 1)[0].AnsweredIn(null));
    }

    private static void AssertFirstChildHasEverything(ProfileBook book)
    {
        var only = Assert.Single(book.All);
        Assert.Equal(1, only.Id);
        // The avatar comes from the HeadIndex value 2 in the old store, not from a default.
        Assert.Equal(2, only.Avatar);
        foreach (var (key, value) in ChildValues)
        {
            if (value is int i)
            {
                // The fallback -1 is not among the seeded values, so a lost key fails here.
                Assert.Equal(i, book.Store.GetInt(key, -1));
            }
            else
            {
                Assert.Equal(value, book.Store.GetString(key));
            }
        }

        using var record = LearningRecord.Open(book.CurrentFolder);
        var day = record.Progress.Days(Day, 1)[0];
        // Exact counts, not minimums: a lost record and one imported twice both fail.
        Assert.Equal(2, day.AnsweredIn("PoetryRepair"));
        Assert.Equal(1, day.FirstTryIn("PoetryRepair"));
        Assert.Equal(1, day.Puzzles);
    }

    [Fact]
    public void AFolderOfTheEarliestRecordFilesTakesThemIntoTheFirstChildsRecord()
    {
        // Before "learning.db" there were "progress.db" and "review.db"; the child's record imports them from its folder.
        ProgressStoreFile().Dispose();

        // No store or learning record was seeded here; the old progress file is the only data the
        // folder starts with.
        using (var family = SqliteKeyValueStore.Open(StorePath))
        using (var book = ProfileBook.Open(folder, family))
        using (var record = LearningRecord.Open(book.CurrentFolder))
        {
            // The one row written by ProgressStoreFile has to be counted under its own game and
            // day.
            Assert.Equal(1, record.Progress.Days(Day, 1)[0].AnsweredIn("GuessRiddle"));
        }

        // The old file must not stay at the top of the folder, where a later start could find it
        // again.
        Assert.False(File.Exists(Path.Combine(folder, LearningRecord.OldProgressFile)));
    }

    /// <summary>
    /// Writes an old-format progress file with a single answer, using plain SQL so that the table
    /// does not depend on the current classes. The connection is returned open and the caller
    /// disposes it.
    /// </summary>
    private SqliteConnection ProgressStoreFile()
    {
        // Without pooling, disposing the connection really closes the file, so the move can take
        // it away straight after.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, LearningRecord.OldProgressFile), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE answer(id INTEGER PRIMARY KEY, day TEXT NOT NULL, game TEXT NOT NULL, first_try INTEGER NOT NULL, at_ms INTEGER NOT NULL);" +
            "INSERT INTO answer(day, game, first_try, at_ms) VALUES('2026-12-20', 'GuessRiddle', 1, 5)";
        cmd.ExecuteNonQuery();
        return c;
    }

    [Fact]
    public void AFolderThatCannotTakeTheNewLayoutPlaysOnItsSingleRecord()
    {
        MakeEarlierFolder();

        // A file where the staging folder would go: the change cannot begin, nothing of the old layout is touched.
        File.WriteAllText(Path.Combine(folder, ProfileBook.StagingName), "in the way");
        using var family = SqliteKeyValueStore.Open(StorePath);
        using var book = ProfileBook.Open(folder, family);
        // The book falls back to the old layout: child keys are read from the family store, and
        // the record folder is the top folder itself.
        Assert.Equal(17, book.Store.GetInt(StoredKeys.TiLi));
        Assert.Equal(folder, book.CurrentFolder);
        // With one shared record there is no place for a second child, so adding is refused here
        // although the list is far from full.
        Assert.False(book.CanAdd);
        Assert.Null(book.Add("乐乐", 1, AgeBand.Young));
        Assert.Equal(1, logs.Count(LogLevel.Error, "Profiles: the data folder cannot take one profile per child"));
    }
}
