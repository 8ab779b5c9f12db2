/*
 * Exercises the writing part of the learning record against a real SQLite file in a temporary
 * folder. States that the record's own methods would not produce, such as an old schema or damaged
 * rows, are planted through Exec with raw SQL; the record is then opened over the same file and
 * its answers compared. Disposing a record and opening another on the folder shows what reached
 * the disk. The log sink is set globally before a record opens, so warnings can be counted. The
 * last test leaves the file alone and reads the cells of the parents' corner.
 */
using System.Globalization;
using Playroom.Shell;
using Playroom.Shell.Parents;
using Playroom.Tests.Shell.Parents;
using Engine.Logging;
using Engine.UI;
using Microsoft.Data.Sqlite;

namespace Playroom.Tests.Games.Hanzi;

/// <summary>
/// The writing game's part of the learning record: a record of the earlier version takes the new table and keeps its
/// rows, a character's best stars and last time read back, a bad row costs one warning, a clearing takes the writing
/// too, and the parents' corner shows the characters written each day and their stars.
/// </summary>
public sealed class WritingRecordTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// The raw SQL below spells out this day and the one after it as text, so a change here must be
    /// made there too.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 20);
    private readonly string folder = Directory.CreateTempSubdirectory("writing-").FullName;
    private readonly MemoryLogSink logs = new();

    public WritingRecordTests() => Log.SetSinks(logs);

    public void Dispose()
    {
        // The sinks are global, so the console is put back before the folder goes. The pools are
        // cleared before the deletion because a pooled connection can hold the file open, and
        // Windows refuses to delete an open file.
        Log.SetSinks(new ConsoleLogSink());
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private string FilePath => Path.Combine(folder, LearningRecord.FileName);

    /// <summary>
    /// Runs one or more statements, separated by semicolons, on a connection of its own. With
    /// pooling off, the file is let go on return and does not stay open beside the record.
    /// </summary>
    private void Exec(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + FilePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private long Version()
    {
        using var c = new SqliteConnection("Data Source=" + FilePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        // SQLite integers arrive as boxed long values, so the cast has to be to long; unboxing to
        // int would throw.
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void ARecordOfTheFirstVersionTakesTheWritingTableAndKeepsItsRows()
    {
        // Builds a file at version 1: the first migration's tables, one answer, and the version
        // number. The number has to be set by hand, since a new SQLite file reads 0.
        Exec(LearningRecord.Migrations[0] + "; INSERT INTO answer(day, game, first_try, at_ms) VALUES('2026-12-20', 'Calculation', 1, 5); PRAGMA user_version = 1");
        using (var record = LearningRecord.Open(folder))
        {
            Assert.True(record.Kept);
            Assert.Equal(1, record.Progress.Days(Day, 1)[0].AnsweredIn("Calculation"));
            Assert.True(record.Writing.Finished(Day, "山", 2, 1, 100));
        }

        Assert.Equal(LearningRecord.SchemaVersion, Version());
        Assert.True(LearningRecord.SchemaVersion >= 2);
        // A second opening proves that the row was stored and that opening a file already migrated
        // leaves it readable.
        using var again = LearningRecord.Open(folder);
        Assert.Equal(new WrittenCharacterView("山", 2, 100, 1), View(again.Writing.Characters()["山"]));
        Assert.Equal(0, logs.Count(LogLevel.Error, string.Empty));
    }

    /// <summary>
    /// A record struct compares by value, so one assertion covers all four fields and a failure
    /// prints them together.
    /// </summary>
    private readonly record struct WrittenCharacterView(string Char, int Best, long Last, int Times);

    private static WrittenCharacterView View(global::Playroom.Games.Hanzi.WrittenCharacter c) => new(c.Char, c.BestStars, c.LastMs, c.Times);

    [Fact]
    public void BestStarsAndLastTimeReadBackAndABadRowCostsOneWarning()
    {
        using (var record = LearningRecord.Open(folder))
        {
            record.Writing.Finished(Day, "人", 1, 4, 10);
            // The second writing is both better and later, so 人 reads back as best 3, last time
            // 20, written 2 times.
            record.Writing.Finished(Day.AddDays(1), "人", 3, 0, 20);
            record.Writing.Finished(Day.AddDays(1), "口", 2, 1, 30);
        }

        // Rows written by hand: stars that are no number, stars out of range, two characters in one.
        Exec("INSERT INTO writing(day, hanzi, stars, misses, at_ms) VALUES('2026-12-21', '日', 'many', 0, 40), ('2026-12-21', '月', 9, 0, 41), ('2026-12-21', '日月', 3, 0, 42)");
        using var again = LearningRecord.Open(folder);
        var chars = again.Writing.Characters();
        Assert.Equal(new WrittenCharacterView("人", 3, 20, 2), View(chars["人"]));
        Assert.Equal(new WrittenCharacterView("口", 2, 30, 1), View(chars["口"]));
        Assert.Equal(2, chars.Count);
        // Three bad rows make one line carrying their count, not three lines.
        Assert.Equal(1, logs.Count(LogLevel.Warning, "Writing: 3 stored rows cannot be read"));

        // Each bad row costs only itself: the day keeps its good rows.
        var days = again.Writing.Days(Day.AddDays(1), 2);
        // The days run from oldest to newest and end at the day passed in. The first is Day with 人
        // at 1 star; the second has 人 and 口, 3 + 2 = 5 stars.
        Assert.Equal((1, 1), (days[0].Characters, days[0].Stars));
        Assert.Equal((2, 5), (days[1].Characters, days[1].Stars));
        // Reading the days goes over the stored rows again, so it adds a second warning of its
        // own.
        Assert.Equal(2, logs.Count(LogLevel.Warning, "Writing: 3 stored rows cannot be read"));

        Assert.True(again.Clear([], _ => { }));
        Assert.Empty(again.Writing.Characters());
    }

    [Fact]
    public void TheCornerShowsTheCharactersWrittenEachDayAndTheirStars()
    {
        using var run = new CornerRun();
        var today = ProgressBook.Today;
        var writing = LearningRecord.Current.Writing;
        writing.Finished(today, "一", 3, 0, 1);
        writing.Finished(today, "人", 2, 1, 2);
        writing.Finished(today.AddDays(-2), "口", 1, 5, 3);
        // Twenty days back lies outside the span the totals cover: they show 3 characters and 3 +
        // 2 + 1 = 6 stars, without this one.
        writing.Finished(today.AddDays(-20), "日", 3, 0, 4);

        var corner = run.EnterCorner();
        string Cell(string path) => corner.GameObject.FindRequired(path).GetRequiredComponent<Text>().Value;
        // The columns count from d0 and the last is today, so Days - 3 is the day two days ago.
        var last = (ParentsCorner.Days - 1).ToString(CultureInfo.InvariantCulture);
        Assert.Equal("2 字", Cell(ParentsCorner.WritingRowPath + "/d" + last));
        Assert.Equal("1 字", Cell(ParentsCorner.WritingRowPath + "/d" + (ParentsCorner.Days - 3).ToString(CultureInfo.InvariantCulture)));
        // Nothing was written yesterday, and such a day shows a dot in place of a zero.
        Assert.Equal("·", Cell(ParentsCorner.WritingRowPath + "/d" + (ParentsCorner.Days - 2).ToString(CultureInfo.InvariantCulture)));
        Assert.Equal("写汉字", Cell(ParentsCorner.TotalsRowsPath + "/r6/c0"));
        Assert.Equal("3 字", Cell(ParentsCorner.TotalsRowsPath + "/r6/c1"));
        Assert.Equal("★ 6", Cell(ParentsCorner.TotalsRowsPath + "/r6/c2"));
    }
}
