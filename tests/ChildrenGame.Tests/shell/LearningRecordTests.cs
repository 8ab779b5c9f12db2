/*
 * Tests the SQLite file that keeps review questions, progress and writing, mostly by writing
 * through LearningRecord, disposing it and opening the same folder again. Other tests put rows or
 * whole files there with plain SQL, to see what an opening repairs, leaves out, sets aside or
 * imports. The temporary folder and the memory log are shared by all openings within a test, so
 * log counts add up over them. A record has to be disposed before its file is changed from outside
 * or opened again.
 */
using Playroom.Games.Review;
using Playroom.Shell;
using Engine;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Playroom.Tests.Shell;

/// <summary>
/// The learning record across restarts: every kind of row the program writes reads back, hand-made bad rows cost one
/// warning and nothing else, damaged and foreign files are set aside, and clearing is whole or not at all.
/// </summary>
public sealed class LearningRecordTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// A fixed instant, so due times and ages come out the same on any day the tests run.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc);
    private readonly string folder = Directory.CreateTempSubdirectory("learning-").FullName;
    private readonly MemoryLogSink logs = new();

    public LearningRecordTests()
    {
        // A process of its own: no host, so the record opens in the folder these tests name.
        GameHarness.ResetProcessState();
        Log.SetSinks(logs);
    }

    private string FilePath => Path.Combine(folder, LearningRecord.FileName);

    public void Dispose()
    {
        // The current record is process-wide and pooled connections can hold files open, so both
        // are closed before the folder is deleted.
        Log.SetSinks(new ConsoleLogSink());
        LearningRecord.CloseCurrent();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The answer has to be one of the choices: a stored question that breaks this rule is left out
    /// on reading, as BadRows shows.
    /// </summary>
    private static ReviewQuestion Choice(string prompt = "床前明月光") => new() { Prompt = prompt, Choices = ["甲", "乙", "丙", "丁"], Answer = "乙" };

    /// <summary>How each item is brought to its box: answers on the card (true right), each when the item is due.</summary>
    public static TheoryData<string, bool[], int> Journeys => new()
    {
        { "missed once", [], 1 },
        { "box 2", [true], 2 },
        { "box 3", [true, true], 3 },
        { "retired", [true, true, true], ReviewStore.Retired },
        { "retired, missed in the game again", [true, true, true], 1 },
    };

    /// <summary>
    /// Brings one question to a given box, then checks that two later openings find it there
    /// without a warning or an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Journeys))]
    public void EveryBoxTheProgramWritesReadsBackAfterARestart(string name, bool[] answers, int box)
    {
        var now = Start;
        using (var record = LearningRecord.Open(folder))
        {
            var item = record.Review.Missed("Calculation", name, new ReviewQuestion { Prompt = "3 + 4 = ?", Answer = "7" }, now);
            foreach (var right in answers)
            {
                // The clock jumps to the due time before each answer. The miss puts the question
                // in box 1, so [true, true] takes it to box 3 and a third right answer retires it.
                now = item.DueUtc;
                record.Review.Answered(item, right, now);
            }

            // The case's name picks this step: only the last journey ends in "again". Missing a
            // retired question puts it back in box 1.
            if (name.EndsWith("again", StringComparison.Ordinal))
            {
                record.Review.Missed("Calculation", name, item.Question, now.AddDays(30));
            }
        }

        // Twice: the second start reads what the first wrote back, the way a child meets it days later.
        for (var start = 0; start < 2; start++)
        {
            using var again = LearningRecord.Open(folder);
            Assert.True(again.Kept);
            var read = again.Review.Find("Calculation", name);
            Assert.NotNull(read);
            Assert.Equal(box, read.Box);
            // Asked for almost the last date a DateTime can hold, every box with a due time is
            // due, so a retired question is the one that must be absent.
            Assert.Equal(box != ReviewStore.Retired, again.Review.Due(DateTime.MaxValue.AddDays(-1)).Contains(read));
            // Adds a question under a new name at each start, so writing is tried after reading,
            // and the second start reads a file that the first has changed.
            again.Review.Missed("PoetryRepair", "新题" + start, Choice(), Start);
        }

        Assert.Equal(0, logs.Count(LogLevel.Warning, string.Empty) + logs.Count(LogLevel.Error, string.Empty));
    }

    /// <summary>Instants at the edges the clock could give: the epoch, the first and last days a date can hold.</summary>
    public static TheoryData<DateTime> Edges => new()
    {
        DateTime.UnixEpoch,
        new DateTime(1, 1, 2, 0, 0, 0, DateTimeKind.Utc),
        new DateTime(9999, 12, 20, 0, 0, 0, DateTimeKind.Utc),
    };

    /// <summary>
    /// Year 1 gives negative milliseconds from the epoch. The newest date leaves 11 days to the end
    /// of the calendar, so a BoxDays[2] above 11 would make AddDays throw in this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void RowsWrittenAtTheOldestAndNewestDatesReadBack(DateTime at)
    {
        using (var record = LearningRecord.Open(folder))
        {
            var item = record.Review.Missed("GuessRiddle", "谜", Choice(), at);
            // Answered at the same instant as the miss: the question still moves to box 2, and its
            // next due time counts from the answer.
            record.Review.Answered(item, true, at);
            record.Progress.Answered(DateOnly.FromDateTime(at), "GuessRiddle", true, (long)(at - DateTime.UnixEpoch).TotalMilliseconds);
        }

        using var again = LearningRecord.Open(folder);
        var read = again.Review.Find("GuessRiddle", "谜")!;
        Assert.Equal(2, read.Box);
        Assert.Equal(at.AddDays(ReviewStore.BoxDays[2]), read.DueUtc);
        Assert.Equal(1, again.Progress.Days(DateOnly.FromDateTime(at), 1)[0].AnsweredIn("GuessRiddle"));
    }

    /// <summary>Rows no release writes (edited by hand, another tool, a damaged page that still checks), as SQL values.</summary>
    public static TheoryData<string, string, bool> BadRows => new()
    {
        // name, the row's values, whether it still reads (repaired) rather than being left out
        { "retired as earlier versions stored it", $"'Calculation', 'old', '{Q}', 4, {long.MaxValue}, 7", true },
        { "due time past the last date", $"'Calculation', 'old', '{Q}', 2, {long.MaxValue}, 7", true },
        { "due time before the first date", $"'Calculation', 'old', '{Q}', 2, {long.MinValue}, 7", true },
        { "box of 2^40", $"'Calculation', 'old', '{Q}', {1L << 40}, 1000, 7", false },
        { "box 0", $"'Calculation', 'old', '{Q}', 0, 1000, 7", false },
        { "box as text", $"'Calculation', 'old', '{Q}', 'two', 1000, 7", false },
        { "box as a fraction", $"'Calculation', 'old', '{Q}', 2.5, 1000, 7", false },
        { "due time as text", $"'Calculation', 'old', '{Q}', 2, 'tomorrow', 7", false },
        { "sequence as a blob", $"'Calculation', 'old', '{Q}', 2, 1000, x'00ff'", false },
        { "question not JSON", "'Calculation', 'old', '{not json', 2, 1000, 7", false },
        { "question without its answer among the choices", "'Calculation', 'old', '{\"Prompt\":\"p\",\"Choices\":[\"a\",\"b\"],\"Answer\":\"c\"}', 2, 1000, 7", false },
        { "game as a blob", $"x'2a', 'old', '{Q}', 2, 1000, 7", false },
    };

    /// <summary>
    /// The JSON is pasted between single quotes in SQL, so keep apostrophes out of the prompt and
    /// the answer.
    /// </summary>
    private static string Q => new ReviewQuestion { Prompt = "3 + 4 = ?", Answer = "7" }.ToJson();

    /// <summary>
    /// Puts one bad row beside a good one and opens the record four times. The good question must
    /// stay readable and new ones must still be stored, whatever the bad row holds.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRows))]
    public void ABadReviewRowCostsOneWarningAndTheBoxesStillWork(string name, string values, bool repaired)
    {
        // This first opening also creates the tables that the INSERT below needs.
        using (var record = LearningRecord.Open(folder))
        {
            record.Review.Missed("PoetryRepair", "good", Choice(), Start);
        }

        // The values of a BadRows case follow this column order: game, item, question, box,
        // due_ms, seq.
        Exec("INSERT INTO review_item(game, item, question, box, due_ms, seq) VALUES(" + values + ")");
        for (var start = 0; start < 3; start++)
        {
            using var again = LearningRecord.Open(folder);
            Assert.True(again.Kept, name);
            Assert.NotNull(again.Review.Find("PoetryRepair", "good"));
            Assert.Equal(repaired, again.Review.Find("Calculation", "old") != null);
            again.Review.Missed("IdiomFill", "画蛇添足" + start, Choice("画蛇添（ ）"), Start);
        }

        using var last = LearningRecord.Open(folder);
        Assert.Equal(3, last.Review.Items.Count(i => i.Game == "IdiomFill"));
        // The warning comes once per opening, and there are three in the loop and one after it,
        // hence 4. A row that is left out stays in the file and is reported again next time; a
        // repaired row gives no warning.
        Assert.Equal(repaired ? 0 : 4, logs.Count(LogLevel.Warning, "Review: 1 stored questions cannot be read"));
        Assert.Equal(0, logs.Count(LogLevel.Error, string.Empty));
    }

    /// <summary>
    /// SQLite's ordinary column types are only preferences, so text or a blob goes into a number
    /// column without an error and the trouble shows when the row is read. The good rows lie on the
    /// day before, and must still be counted.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO answer(day, game, first_try, at_ms) VALUES('2026-12-23', 'GuessRiddle', 'yes', 1)")]
    [InlineData("INSERT INTO answer(day, game, first_try, at_ms) VALUES(x'00', 'GuessRiddle', 1, 1)")]
    [InlineData("INSERT INTO playtime(day, game, seconds) VALUES('2026-12-23', 'GuessRiddle', 'long')")]
    [InlineData("INSERT INTO puzzle(day, at_ms) VALUES(20261223, 1)")]
    public void ABadProgressRowLeavesTheOtherDaysReadable(string insert)
    {
        using (var record = LearningRecord.Open(folder))
        {
            record.Progress.Answered(new DateOnly(2026, 12, 22), "Calculation", true, 1);
            record.Progress.AddPlaySeconds(new DateOnly(2026, 12, 22), "Calculation", 60);
        }

        Exec(insert);
        using var again = LearningRecord.Open(folder);
        // Two days ending on the 23rd, oldest first, so days[0] is the 22nd with the good rows.
        var days = again.Progress.Days(new DateOnly(2026, 12, 23), 2);
        Assert.Equal(1, days[0].AnsweredIn("Calculation"));
        Assert.Equal(60, days[0].Seconds["Calculation"]);
        Assert.Equal(0, logs.Count(LogLevel.Error, string.Empty));
    }

    /// <summary>Files that are not a record this program can use, and whether it must be kept aside (false: left alone).</summary>
    public static TheoryData<string, Action<string>, bool> ForeignFiles => new()
    {
        { "no bytes at all", p => File.WriteAllBytes(p, []), true },
        { "not a database", p => File.WriteAllBytes(p, [.. Enumerable.Repeat((byte)0x5A, 8192)]), true },
        { "current version, other tables", p => Make(p, $"CREATE TABLE answer(x); PRAGMA user_version = {LearningRecord.SchemaVersion}"), true },
        { "current version, a column missing", p => Make(p, LearningRecord.Migrations[0].Replace(", seq INTEGER NOT NULL", string.Empty, StringComparison.Ordinal) + $"; PRAGMA user_version = {LearningRecord.SchemaVersion}"), true },
        { "a newer version", p => Make(p, "PRAGMA user_version = 99"), false },
    };

    /// <summary>
    /// A damaged or foreign file is moved aside and a new record takes its place; a file of a newer
    /// version is not touched, and the record is then not kept. The missing-column case needs the
    /// exact text ", seq INTEGER NOT NULL" in Migrations[0]: if that wording changes, Replace finds
    /// nothing and the column stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void AFileThatIsNotAUsableRecordIsKeptAsideOrLeftAlone(string name, Action<string> make, bool keptAside)
    {
        make(FilePath);
        // Read before the opening, to prove later that the file was neither changed nor lost.
        var before = File.ReadAllBytes(FilePath);
        using (var record = LearningRecord.Open(folder))
        {
            Assert.Equal(keptAside, record.Kept);
            // Even when nothing can be kept on disk, the review boxes work for this run.
            record.Review.Missed("PoetryRepair", "x", Choice(), Start);
            Assert.Single(record.Review.Items);
        }

        // SQLite's -wal and -shm companions may be moved along with the database, so they are
        // filtered out to leave the database file alone.
        var aside = Directory.GetFiles(folder, LearningRecord.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        if (keptAside)
        {
            Assert.Equal(before, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Equal(1, logs.Count(LogLevel.Error, "LearningRecord: " + FilePath + " is damaged"));
        }
        else
        {
            Assert.Empty(aside);
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            Assert.Equal(1, logs.Count(LogLevel.Error, "LearningRecord: record unavailable"));
        }

        // The name only labels the case in the test run, and this is its one use in the method.
        Assert.True(name.Length > 0);
    }

    /// <summary>
    /// A version too new to use makes the opening fail. The failed result must be kept and handed
    /// out again: a new try at each use would log an error per frame and could leave files open.
    /// </summary>
    [Fact]
    public void AnUnusableFileIsOpenedOnceForTheWholeRunNotOnEveryUse()
    {
        Make(FilePath, "PRAGMA user_version = 99");
        // Current takes no folder, so the data path is pointed at the test's folder before its
        // first use.
        AppPaths.PersistentDataPath = folder;
        var first = LearningRecord.Current;
        for (var frame = 0; frame < 500; frame++)
        {
            Assert.Same(first, LearningRecord.Current);
            _ = ReviewBook.Store.DueCount(Start);
        }

        Assert.Equal(1, logs.Count(LogLevel.Error, string.Empty));
        // However often the boxes were asked for, no file stays open: the failed open closed what it opened.
        Assert.Equal(0, OpenHandlesTo(folder));
    }

    /// <summary>
    /// Builds the two older files by hand, checks that their rows arrive in the new record, then
    /// clears it and opens again to see that nothing comes back.
    /// </summary>
    [Fact]
    public void EarlierProgressAndReviewFilesAreImportedOnceAndKeptAsBackups()
    {
        Make(Path.Combine(folder, LearningRecord.OldProgressFile),
            "CREATE TABLE answer(id INTEGER PRIMARY KEY, day TEXT NOT NULL, game TEXT NOT NULL, first_try INTEGER NOT NULL, at_ms INTEGER NOT NULL);" +
            "CREATE TABLE puzzle(id INTEGER PRIMARY KEY, day TEXT NOT NULL, at_ms INTEGER NOT NULL);" +
            "CREATE TABLE playtime(day TEXT NOT NULL, game TEXT NOT NULL, seconds REAL NOT NULL, PRIMARY KEY(day, game));" +
            "INSERT INTO answer(day, game, first_try, at_ms) VALUES('2026-12-20', 'Calculation', 1, 5), ('2026-12-20', 'Calculation', 0, 6);" +
            "INSERT INTO puzzle(day, at_ms) VALUES('2026-12-20', 7); INSERT INTO playtime VALUES('2026-12-20', 'Calculation', 90); PRAGMA user_version = 1");
        // The old review file gets only those statements of the first migration that mention
        // "review_". The INSERT names no columns, so its six values must follow the table's own
        // order.
        Make(Path.Combine(folder, LearningRecord.OldReviewFile),
            LearningRecord.Migrations[0].Split(';').Where(s => s.Contains("review_", StringComparison.Ordinal)).Aggregate((a, b) => a + ";" + b) +
            $"; INSERT INTO review_item VALUES('Calculation', '3+4', '{Q}', 4, {long.MaxValue}, 1), ('GuessRiddle', '谜', '{Choice().ToJson()}', 2, 1000, 2); PRAGMA user_version = 2");

        using (var record = LearningRecord.Open(folder))
        {
            var day = record.Progress.Days(new DateOnly(2026, 12, 20), 1)[0];
            // Two answers, one of them right at the first try, one puzzle and 90 seconds, as
            // inserted above.
            Assert.Equal((2, 1, 1, 90.0), (day.AnsweredIn("Calculation"), day.FirstTryIn("Calculation"), day.Puzzles, day.Seconds["Calculation"]));
            Assert.Equal(ReviewStore.Retired, record.Review.Find("Calculation", "3+4")!.Box);
            // Only the riddle is due: its due_ms of 1000 is one second after the epoch, long
            // before Start, while the retired sum is never counted.
            Assert.Equal(1, record.Review.DueCount(Start));
            // Clears the record with no stored keys to delete, so the callback has nothing to do.
            record.Clear([], _ => { });
        }

        foreach (var old in new[] { LearningRecord.OldProgressFile, LearningRecord.OldReviewFile })
        {
            Assert.False(File.Exists(Path.Combine(folder, old)));
            Assert.True(File.Exists(Path.Combine(folder, old + LearningRecord.ImportedSuffix)));
        }

        // The backups are never imported again: what the parent cleared stays cleared.
        using var again = LearningRecord.Open(folder);
        Assert.Empty(again.Review.Items);
        Assert.Equal(0, again.Progress.Days(new DateOnly(2026, 12, 20), 1)[0].AnsweredIn(null));
    }

    /// <summary>
    /// Clearing has two steps: the record's own transaction, which also notes the keys still to
    /// delete, and then the deletion of those keys. A stop between the two must leave a note that
    /// the next start can finish from.
    /// </summary>
    [Fact]
    public void AClearingCutShortBetweenTheRecordAndTheStoredKeysIsFinishedAtTheNextStart()
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        store.SetInt("ReadIndex", 12);
        store.SetInt("ShiIndex", 5);
        // This key is not in the list given to Clear, so it must keep its 20.
        store.SetInt("TiLi", 20);
        using (var record = LearningRecord.Open(folder))
        {
            record.Review.Missed("PoetryRepair", "x", Choice(), Start);
            record.Progress.PuzzleFinished(new DateOnly(2026, 12, 23), 1);
            // The kill comes after the record's transaction, before any stored key is deleted.
            Assert.Throws<IOException>(() => record.Clear(["ReadIndex", "ShiIndex"], _ => throw new IOException("killed")));
        }

        using (var again = LearningRecord.Open(folder))
        {
            Assert.Empty(again.Review.Items);
            Assert.Equal(0, again.Progress.Days(new DateOnly(2026, 12, 23), 1)[0].Puzzles);
            Assert.Equal(["ReadIndex", "ShiIndex"], again.PendingClear);
            // The keys are deleted first through the callback; the third opening below shows that
            // the note is then gone from the file too.
            again.FinishPendingClear(keys => keys.ToList().ForEach(store.DeleteKey));
        }

        Assert.False(store.HasKey("ReadIndex") || store.HasKey("ShiIndex"));
        Assert.Equal(20, store.GetInt("TiLi"));
        using var third = LearningRecord.Open(folder);
        Assert.Empty(third.PendingClear);
    }

    /// <summary>
    /// Runs SQL on a file and creates the file if there is none. Pooling is off so that disposing
    /// the connection really closes the file; a pooled one could hold it open while LearningRecord
    /// opens or moves it, and would spoil the handle count.
    /// </summary>
    private static void Make(string path, string sql)
    {
        using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Exec(string sql) => Make(FilePath, sql);

    /// <summary>
    /// Counts this process's open files whose path begins with the folder, which takes in a
    /// database's companion files as well. It reads /proc, so it needs Linux.
    /// </summary>
    private static int OpenHandlesTo(string folder) =>
        Directory.GetFiles("/proc/self/fd").Count(fd =>
        {
            try
            {
                // The target is null when the entry is no link or is already gone, and that counts
                // as not open.
                return new FileInfo(fd).LinkTarget?.StartsWith(folder, StringComparison.Ordinal) == true;
            }
            catch (IOException)
            {
                // A handle can close between the listing and this look, for instance the one used
                // for the listing itself.
                return false;
            }
        });

    /// <summary>Each kind of row, written at an age in days, and whether a 365-day rule keeps it.</summary>
    public static TheoryData<string, int, bool> Ages => new()
    {
        { "answer", 366, false }, { "answer", 365, true }, { "answer", 10, true },
        { "puzzle", 400, false }, { "puzzle", 2, true },
        { "playtime", 366, false }, { "playtime", 0, true },
        { "writing", 1000, false }, { "writing", 300, true },
        { "review", 367, false }, { "review", 30, true },
    };

    /// <summary>
    /// The limit is inclusive: with 365 keeping days, a row 365 days old stays and one of 366 goes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ages))]
    public void RowsOlderThanTheKeepingDaysGoAtPruningAndTheYoungerStay(string kind, int age, bool kept)
    {
        var today = DateOnly.FromDateTime(Start);
        var then = Start.AddDays(-age);
        var day = today.AddDays(-age);
        var ms = (long)(then - DateTime.UnixEpoch).TotalMilliseconds;
        using (var record = LearningRecord.Open(folder))
        {
            // A row of today beside it, which always stays.
            record.Progress.Answered(today, "PoetryRepair", true, (long)(Start - DateTime.UnixEpoch).TotalMilliseconds);
            // The kind picks the table to write. Play time takes only the day, a review question
            // the full instant, and the others both the day and milliseconds.
            switch (kind)
            {
                case "answer": record.Progress.Answered(day, "Calculation", false, ms); break;
                case "puzzle": record.Progress.PuzzleFinished(day, ms); break;
                case "playtime": record.Progress.AddPlaySeconds(day, "RiddleGame", 60); break;
                case "writing": record.Writing.Finished(day, "人", 2, 1, ms); break;
                default: record.Review.Missed("Calculation", "old", Choice(), then); break;
            }

            var gone = record.Prune(today, Start, 365);
            // Prune counts 2 for an old review question and 1 for an old row of another kind;
            // today's row must not add to it.
            Assert.Equal(kept ? 0 : kind == "review" ? 2 : 1, gone);
        }

        using var again = LearningRecord.Open(folder);
        var table = kind == "review" ? "review_item" : kind;
        // (the answer table also holds today's row)
        Assert.Equal((kept ? 1 : 0) + (kind == "answer" ? 1 : 0), again.Rows(table).Count);
        Assert.Contains(again.Rows("answer"), r => (string)r[2]! == "PoetryRepair");
        Assert.Equal(kept && kind == "review" ? 1 : 0, again.Review.Items.Count);
    }
}

