/*
 * Checks the progress record at three levels: ProgressStore on a real SQLite file, ProgressBook's
 * rule for what counts as a question, and the rounding of the chart's axis. The store tests open
 * the same folder several times, so what one store wrote or found is judged by the next. Each test
 * has its own temporary folder and its own log sink, which Dispose puts back and removes.
 */
using Playroom.Shell;
using Playroom.Shell.Parents;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Playroom.Tests.Shell.Parents;

/// <summary>The progress record on its own: what a day holds, durability without a clean exit, damage, and the first-try rule.</summary>
public sealed class ProgressStoreTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// A fixed date keeps the sums over days independent of the clock; only the ProgressBook test
    /// asks for today.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 20);
    private readonly string folder = Directory.CreateTempSubdirectory("progress-").FullName;
    private readonly MemoryLogSink logs = new();

    /// <summary>
    /// The sinks belong to the static Log, so they are set before any store opens, and Dispose must
    /// put a console sink back.
    /// </summary>
    public ProgressStoreTests() => Log.SetSinks(logs);

    private string FilePath => Path.Combine(folder, LearningRecord.FileName);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        // Pooled connections keep the file open after they are disposed, and on Windows an open
        // file would make the delete below fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void EachEventIsOnDiskWhenWrittenAndDaysAddUpByGame()
    {
        // The writer is never closed, as after a kill: a second connection reads what it acknowledged.
        var writer = ProgressStore.Open(folder);
        writer.Answered(Day, "Calculation", firstTry: true, 1);
        writer.Answered(Day, "Calculation", firstTry: false, 2);
        writer.Answered(Day, "PoetryRepair", firstTry: true, 3);
        writer.Answered(Day.AddDays(-14), "PoetryRepair", firstTry: true, 4);
        writer.PuzzleFinished(Day.AddDays(-1), 5);
        writer.PuzzleFinished(Day.AddDays(-1), 6);
        writer.AddPlaySeconds(Day, "Calculation", 90);
        writer.AddPlaySeconds(Day, "Calculation", 45);
        writer.AddPlaySeconds(Day, "PicturePuzzle", 60);
        // A negative time must change nothing: the day stays at 90 + 45 + 60 = 195 seconds.
        writer.AddPlaySeconds(Day, "PicturePuzzle", -5);

        using var reader = ProgressStore.Open(folder);
        Assert.False(reader.InMemoryOnly);
        var days = reader.Days(Day, 14);
        Assert.Equal(14, days.Count);
        // Fourteen days include the day asked for, so the first is thirteen back: 7 December for
        // 20 December.
        Assert.Equal(Day.AddDays(-13), days[0].Date);
        var today = days[^1];
        Assert.Equal((2, 1, 1, 1), (today.AnsweredIn("Calculation"), today.FirstTryIn("Calculation"), today.AnsweredIn("PoetryRepair"), today.FirstTryIn("PoetryRepair")));
        Assert.Equal(3, today.AnsweredIn(null));
        Assert.Equal(135, today.Seconds["Calculation"]);
        // 195 seconds are three and a quarter minutes, shown as 3.
        Assert.Equal(3, today.Minutes);
        Assert.Equal(195, reader.PlayedSeconds(Day));
        Assert.Equal(2, days[^2].Puzzles);

        // The answer fourteen days back is outside the fourteen days; the days between are there, empty.
        Assert.Equal(3, days.Sum(d => d.AnsweredIn(null)));
        // The first twelve days run up to two days before Day; the puzzles and today's answers
        // fill the last two.
        Assert.All(days.Take(12), d => Assert.Equal((0, 0, 0), (d.AnsweredIn(null), d.Puzzles, d.Minutes)));

        // Closed only now, so all the reading above was done beside a writer still open.
        writer.Dispose();
    }

    [Fact]
    public void AFileOfANewerSchemaIsLeftAloneAndADamagedOneIsKeptAside()
    {
        // Without pooling the file is really closed at the end of the block, before the store
        // opens it.
        using (var c = new SqliteConnection("Data Source=" + FilePath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }

        using (var newer = ProgressStore.Open(folder))
        {
            // This run's progress is kept in memory, and the file is not touched.
            Assert.True(newer.InMemoryOnly);
            newer.AddPlaySeconds(Day, "Calculation", 30);
            Assert.Equal(30, newer.PlayedSeconds(Day));
        }

        Assert.Equal(1, logs.Count(LogLevel.Error, "LearningRecord: record unavailable"));
        using (var again = ProgressStore.Open(folder))
        {
            // A second opening still meets the newer version, so the first neither replaced the
            // file nor lowered its number.
            Assert.True(again.InMemoryOnly);
        }

        // These bytes lack the header each SQLite file begins with, so this is no database at all,
        // unlike the sound but newer file before.
        File.WriteAllBytes(FilePath, [.. Enumerable.Repeat((byte)0x5A, 8192)]);
        using var fresh = ProgressStore.Open(folder);
        Assert.False(fresh.InMemoryOnly);
        Assert.Equal(0, fresh.PlayedSeconds(Day));
        Assert.Single(Directory.GetFiles(folder, LearningRecord.FileName + ".damaged-*"));
        Assert.Equal(1, logs.Count(LogLevel.Error, "LearningRecord: " + FilePath + " is damaged"));
    }

    /// <summary>Answers judged by a game, as (question, right), and the questions and first-try rights recorded.</summary>
    public static TheoryData<(string Key, bool Right)[], int, int> Judgements => new()
    {
        { [("a", true)], 1, 1 },
        { [("a", false), ("a", true)], 1, 0 },
        { [("a", false), ("a", false), ("a", false), ("a", true)], 1, 0 },
        { [("a", true), ("a", true)], 2, 2 },
        { [("a", false), ("b", true)], 2, 1 },
        { [("a", false), ("a", true), ("a", false), ("a", true)], 2, 0 },
        { [("a", true), ("b", false), ("b", true), ("c", true)], 3, 2 },
    };

    /// <summary>
    /// A question opens at its first answer and ends at a right one. For a wrong, a right, a wrong,
    /// a right, the second "a" is a new question, so two are counted and neither is right at first
    /// try.
    /// </summary>
    [Theory]
    [MemberData(nameof(Judgements))]
    public void AQuestionCountsOnceAtItsFirstAnswerAndOnlyThatAnswerDecidesFirstTry((string Key, bool Right)[] answers, int answered, int firstTry)
    {
        using var game = new GameHarness(dataFolder: folder);
        foreach (var (key, right) in answers)
        {
            ProgressBook.Judged("GuessRiddle", key, right);
        }

        // Another game's open question does not mix with this one's.
        ProgressBook.Judged("IdiomFill", "a", false);
        // The key "a" is also used by the rows for GuessRiddle, so a mix-up between games would
        // change one of the two counts.
        var day = ProgressBook.Store.Days(ProgressBook.Today, 1)[0];
        Assert.Equal((answered, firstTry), (day.AnsweredIn("GuessRiddle"), day.FirstTryIn("GuessRiddle")));
        Assert.Equal((1, 0), (day.AnsweredIn("IdiomFill"), day.FirstTryIn("IdiomFill")));
        // Runs while the harness is still open, as that is disposed only on leaving the method.
        ProgressBook.Reset();
    }

    /// <summary>
    /// An empty chart still gets a top of 3, so its axis has a height. A bar that meets a round
    /// number keeps it (45), and one above goes to the next (46 to 60). All the tops here divide by
    /// three.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 6)]
    [InlineData(45, 45)]
    [InlineData(46, 60)]
    [InlineData(299, 300)]
    [InlineData(3001, 6000)]
    public void TheAxisTopIsARoundNumberAtOrAboveTheTallestBar(int tallest, int top) => Assert.Equal(top, BarChart.TopFor(tallest));
}
