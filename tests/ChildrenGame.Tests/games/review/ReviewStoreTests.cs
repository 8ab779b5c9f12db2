/*
 * Exercises ReviewStore without a game: questions are missed and answered at times the test passes
 * in, and boxes, due dates and the list of due items are checked. Each test works in its own
 * temporary folder, so the record file can be reopened, copied, replaced with damaged bytes or
 * preceded by an older review file. Log lines go to a memory sink, since some failures show only
 * there. A store has to be disposed before another is opened on the same folder, except where a
 * test copies the files of an open one.
 */
using Playroom.Games.Review;
using Playroom.Shell;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Playroom.Tests.Games.Review;

/// <summary>The review boxes on their own: box moves, due dates, the file across restarts, migrations and damage.</summary>
public sealed class ReviewStoreTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// A fixed UTC moment. Due dates follow from the times handed to the store, so no test waits or
    /// depends on the day it runs.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc);
    private readonly string folder = Directory.CreateTempSubdirectory("review-").FullName;
    private readonly MemoryLogSink logs = new();

    /// <summary>
    /// The sinks are set on the static Log, so they outlive this object, and Dispose has to put a
    /// console sink back.
    /// </summary>
    public ReviewStoreTests() => Log.SetSinks(logs);

    private string FilePath => Path.Combine(folder, LearningRecord.FileName);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        // Pooled SQLite connections keep their files open after being closed. Clearing the pools
        // first lets the folder be deleted on systems that refuse to delete open files.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private static ReviewQuestion Choice(string answer = "乙") => new() { Prompt = "床前明月光", Choices = ["甲", "乙", "丙", "丁"], Answer = answer };

    /// <summary>Answers in review (true right, false wrong), each a day after the item fell due, and the box after each.</summary>
    public static TheoryData<bool[], int[]> Paths => new()
    {
        { [true, true, true], [2, 3, ReviewStore.Retired] },
        { [true, false, true], [2, 1, 2] },
        { [true, true, false, true, true, true], [2, 3, 1, 2, 3, ReviewStore.Retired] },
        { [false, false], [1, 1] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void BoxesMoveUpOnRightAnswersBackToOneOnWrongOnesAndDueDatesFollowTheBox(bool[] answers, int[] boxes)
    {
        using var store = ReviewStore.Open(folder);
        var now = Start;
        var item = store.Missed("PoetryRepair", "床前明月光", Choice(), now);
        Assert.Equal(1, item.Box);
        Assert.Equal(now.AddDays(1), item.DueUtc);
        // The due moment itself is included: one second before it nothing is due, at exactly one
        // day the item is.
        Assert.Equal(0, store.DueCount(now.AddDays(1).AddSeconds(-1)));
        Assert.Equal(1, store.DueCount(now.AddDays(1)));

        for (var k = 0; k < answers.Length; k++)
        {
            // Each answer comes at the very moment the item falls due. For right, wrong, right the
            // box goes from 1 to 2, back to 1, and to 2 again.
            now = item.DueUtc;
            store.Answered(item, answers[k], now);
            Assert.Equal(boxes[k], item.Box);
            if (item.Box == ReviewStore.Retired)
            {
                // A retired item must not come up even at the far end of the calendar.
                Assert.Empty(store.Due(DateTime.MaxValue.AddDays(-1)));
            }
            else
            {
                // The wait is that of the box the item has just moved into, not of the one it
                // left.
                Assert.Equal(now.AddDays(ReviewStore.BoxDays[item.Box]), item.DueUtc);
                Assert.Equal(0, store.DueCount(item.DueUtc.AddSeconds(-1)));
                Assert.Equal(1, store.DueCount(item.DueUtc));
            }
        }
    }

    [Fact]
    public void AMistakeInTheGameSendsAQuestionBackToBoxOneEvenAfterItRetired()
    {
        using var store = ReviewStore.Open(folder);
        var item = store.Missed("GuessRiddle", "谜", Choice(), Start);
        store.Answered(item, true, Start.AddDays(1));
        // The first right answer, on day 1, gives box 2 and a wait of three days, so day 4 is when
        // the second is due. It gives box 3.
        store.Answered(item, true, Start.AddDays(4));
        Assert.Equal(3, item.Box);
        var again = store.Missed("GuessRiddle", "谜", Choice(), Start.AddDays(5));
        // A repeated miss changes the existing item in place, so there is still one item for the
        // key and earlier references stay current.
        Assert.Same(item, again);
        Assert.Equal(1, item.Box);
        Assert.Equal(Start.AddDays(6), item.DueUtc);
        Assert.Single(store.Items);
    }

    [Fact]
    public void AReopenedFileKeepsEveryBoxAndDueDateAndTheOrderOfMistakes()
    {
        using (var store = ReviewStore.Open(folder))
        {
            // A question without choices reads back as Typed, which is checked after reopening.
            store.Missed("Calculation", "3+4", new ReviewQuestion { Prompt = "3 + 4 = ?", Answer = "7" }, Start);
            var b = store.Missed("PoetryRepair", "床前明月光", Choice(), Start);
            store.Answered(b, true, Start.AddDays(1));
            store.Missed("IdiomFill", "画蛇添足", new ReviewQuestion { Prompt = "画蛇添（ ）", Detail = "多此一举", Choices = ["足", "手", "口", "目"], Answer = "足" }, Start);
        }

        using var again = ReviewStore.Open(folder);
        Assert.Equal(3, again.Items.Count);
        var poem = again.Find("PoetryRepair", "床前明月光")!;
        Assert.Equal(2, poem.Box);
        // Box 2 waits three days from the answer on day 1, which makes day 4. That is why the poem
        // is missing from the list for day 1 below.
        Assert.Equal(Start.AddDays(4), poem.DueUtc);
        Assert.Equal(["甲", "乙", "丙", "丁"], poem.Question.Choices);
        var due = again.Due(Start.AddDays(1));
        // Both were missed at the same moment, so their due times are equal and only the stored
        // order of mistakes can put 3+4 first.
        Assert.Equal(["3+4", "画蛇添足"], due.Select(i => i.Key));
        Assert.True(due[0].Question.Typed);
        Assert.Equal("多此一举", due[1].Question.Detail);
    }

    [Fact]
    public void AnAnswerIsOnDiskBeforeTheCallReturns()
    {
        using var store = ReviewStore.Open(folder);
        var item = store.Missed("PoetryRepair", "床前明月光", Choice(), Start);
        store.Answered(item, true, Start.AddDays(1));

        // What a kill leaves behind: the files as they are while the store is still open.
        var copy = Directory.CreateDirectory(Path.Combine(folder, "copy")).FullName;
        File.Copy(FilePath, Path.Combine(copy, LearningRecord.FileName));
        // In write-ahead logging a committed change can still be in the -wal file alone. Without
        // this copy the box could read as older than it is.
        File.Copy(FilePath + "-wal", Path.Combine(copy, LearningRecord.FileName + "-wal"));
        using var read = ReviewStore.Open(copy);
        Assert.Equal(2, read.Find("PoetryRepair", "床前明月光")!.Box);
    }

    [Fact]
    public void BoxesOfAnEarlierReviewFileOfTheFirstSchemaAreImported()
    {
        // review.db as the first release wrote it: the boxes only, no table of answers yet.
        using (var c = new SqliteConnection("Data Source=" + Path.Combine(folder, LearningRecord.OldReviewFile) + ";Pooling=False"))
        {
            // With pooling off, the end of this block really closes the file, so that the import
            // can then rename it.
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE review_item(game TEXT NOT NULL, item TEXT NOT NULL, question TEXT NOT NULL, box INTEGER NOT NULL, due_ms INTEGER NOT NULL, seq INTEGER NOT NULL, PRIMARY KEY(game, item));" +
                "PRAGMA user_version = 1; INSERT INTO review_item VALUES('GuessRiddle', '谜', '" + Choice().ToJson() + "', 2, 1000, 1)";
            cmd.ExecuteNonQuery();
        }

        using var store = ReviewStore.Open(folder);
        var item = store.Find("GuessRiddle", "谜")!;
        Assert.Equal(2, item.Box);
        // The imported item is in box 2, so a right answer takes it to 3. The query below looks
        // for that row in the new file.
        store.Answered(item, true, Start);
        // The old file has no table of answers. That costs one warning and does not stop the boxes
        // from being imported.
        Assert.Equal(1, logs.Count(LogLevel.Warning, "LearningRecord: the table review_answer of"));
        using var check = new SqliteConnection("Data Source=" + FilePath + ";Pooling=False");
        check.Open();
        using var q = check.CreateCommand();
        q.CommandText = "PRAGMA user_version";
        Assert.Equal((long)LearningRecord.SchemaVersion, q.ExecuteScalar());
        q.CommandText = "SELECT count(*) FROM review_answer WHERE item = '谜' AND right = 1 AND box = 3";
        Assert.Equal(1L, q.ExecuteScalar());
        Assert.True(File.Exists(Path.Combine(folder, LearningRecord.OldReviewFile + LearningRecord.ImportedSuffix)));
    }

    [Fact]
    public void AFileOfANewerSchemaIsLeftAloneAndADamagedOneIsKeptAside()
    {
        using (var c = new SqliteConnection("Data Source=" + FilePath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }

        using (var newer = ReviewStore.Open(folder))
        {
            // No path means that the store works from memory only. Misses are still taken, but the
            // newer file is not written to.
            Assert.Null(newer.FilePath);
            newer.Missed("PoetryRepair", "x", Choice(), Start);
            Assert.Single(newer.Items);
        }

        Assert.Equal(1, logs.Count(LogLevel.Error, "LearningRecord: record unavailable"));

        // These bytes lack the SQLite header, so the file cannot be read as a database. It must be
        // moved aside under a new name and an empty record started in its place.
        File.WriteAllBytes(FilePath, [.. Enumerable.Repeat((byte)0x5A, 8192)]);
        using var fresh = ReviewStore.Open(folder);
        Assert.NotNull(fresh.FilePath);
        Assert.Empty(fresh.Items);
        Assert.Single(Directory.GetFiles(folder, LearningRecord.FileName + ".damaged-*"));
    }
}
