/*
 * Exercises ProfileBook against a fresh temporary folder, with an in-memory store standing for the
 * family's shared keys. Writes go through book.Store, which sends a key either to the child chosen
 * by Switch or to the family store, so the tests switch children and read again to see where a
 * value went. ProfileList and ChildProfile.CleanName are tested alone on raw text. The restart
 * tests dispose the book, clear the SQLite pools and open the same folder again with the same
 * family store, so what they then find came from disk or from that store.
 */
using Playroom.Shell;
using Playroom.Shell.Profiles;
using Engine.Logging;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Playroom.Tests.Shell.Profiles;

/// <summary>The family's list of children: which keys are whose, adding, renaming and removing, and a list read defensively.</summary>
[Collection("Global")]
public sealed class ProfileBookTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder and
    /// its own empty log; the exact warning and error counts below depend on that.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("profiles-book-").FullName;
    private readonly MemoryLogSink logs = new();

    public ProfileBookTests()
    {
        // The log sinks are process-wide, so the constructor sets them for each case and Dispose
        // puts a console sink back. The shared "Global" collection keeps its classes from running
        // side by side and swapping each other's sinks.
        GameHarness.ResetProcessState();
        Log.SetSinks(logs);
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        // Pooled SQLite connections keep their files open after being disposed. The pools must be
        // emptied before the delete, which would otherwise fail on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The flag is true where the key belongs to the child playing. A key that no table knows stays
    /// with the family, and the prefixed keys are matched with a suffix attached, such as a picture
    /// name or a game number.
    /// </summary>
    public static TheoryData<string, bool> Keys => new()
    {
        { StoredKeys.IsLogin, false },
        { StoredKeys.ConsentVersion, false },
        { StoredKeys.ConsentTime, false },
        { StoredKeys.GatePausedUntil, false },
        { "AKeyNoTableNames", false },
        { StoredKeys.TiLi, true },
        { StoredKeys.TiliTime, true },
        { StoredKeys.PoetryIndex, true },
        { StoredKeys.RiddleIndex, true },
        { StoredKeys.ReadIndex, true },
        { StoredKeys.EncyclopaediaIndex, true },
        { StoredKeys.PuzzleLevel, true },
        { StoredKeys.PuzzleBestTimePrefix + "HardPic3", true },
        { StoredKeys.PuzzleFewestMovesPrefix + "EasyPic1", true },
        { StoredKeys.HowToSeenPrefix + "6", true },
        { PinyinSetting.Key, true },
        { StoredKeys.PlayLimitMinutes, true },
        { StoredKeys.PlayLimitLifted, true },
        { StoredKeys.HeadIndex, true },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void EachKeyGoesToTheChildPlayingOrStaysWithTheFamily(string key, bool child)
    {
        var family = new MemoryKeyValueStore();
        using var book = ProfileBook.Open(folder, family);
        // The new child does not become the one playing, so the write on the next line is made as
        // child 1.
        var second = book.Add("乐乐", 1, AgeBand.Older)!;
        book.Store.SetInt(key, 7);
        // Looks into the family store directly, past the book's routing: a family key must be
        // there, and a child key must not.
        Assert.Equal(!child, family.HasKey(key));
        book.Switch(second.Id);
        // For a child key the second child sees its own default if its age band sets one,
        // otherwise the fallback -1, but not the 7 written by child 1. For PoetryIndex that is -1;
        // for PuzzleLevel it is the default of an Older child, 2. A family key reads 7 for both
        // children.
        Assert.Equal(child ? (second.Defaults().Any(d => d.Key == key) ? second.Defaults().First(d => d.Key == key).Value : -1) : 7, book.Store.GetInt(key, -1));
        book.Switch(1);
        Assert.Equal(7, book.Store.GetInt(key, -1));
    }

    /// <summary>
    /// Null means that nothing usable is left of the typed name. Ten characters are cut to the
    /// first eight, and a tab inside the name is dropped rather than turned into a space.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "乐乐", "乐乐" },
        { "  果果 ", "果果" },
        { "小\t宝\n", "小宝" },
        { "一二三四五六七八九十", "一二三四五六七八" },
        { "\u200B\u200B", null },
        { "   ", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameIsKeptWithoutControlsAndAtMostEightCharacters(string typed, string? kept) => Assert.Equal(kept, ChildProfile.CleanName(typed));

    /// <summary>
    /// A line holds number, avatar, age band and name, separated by tabs. Each damaged row keeps
    /// one good line beside the bad one, so a kept count of 1 shows that a bad line does not take
    /// the rest of the list with it.
    /// </summary>
    public static TheoryData<string, string, int> Lists => new()
    {
        { "good lines", "1\t0\t1\t宝贝\n3\t2\t0\t乐乐", 2 },
        { "a number that is no number", "x\t0\t1\t宝贝\n3\t2\t0\t乐乐", 1 },
        { "an avatar out of range", "1\t7\t1\t宝贝\n3\t2\t0\t乐乐", 1 },
        { "an unknown age band", "1\t0\t9\t宝贝\n3\t2\t0\t乐乐", 1 },
        { "the same number twice", "1\t0\t1\t宝贝\n1\t2\t0\t乐乐", 1 },
        { "an empty name", "1\t0\t1\t \n3\t2\t0\t乐乐", 1 },
        { "too few fields", "1\t0\n3\t2\t0\t乐乐", 1 },
        { "seven children", string.Join('\n', Enumerable.Range(1, 7).Select(i => $"{i}\t0\t0\t孩子{i}")), ProfileList.Most },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void EachLineOfTheListThatCannotBeReadIsLeftOutWithAWarning(string what, string text, int kept)
    {
        var list = ProfileList.Parse(text);
        Assert.True(kept == list.Count, what);
        // One warning is due for each line dropped: two lines with one kept give 1, and seven
        // children give 7 minus ProfileList.Most.
        Assert.Equal(text.Split('\n').Length - kept, logs.Count(LogLevel.Warning, "Profiles: a line of the list"));
        // Writing the surviving entries and reading them back must give an equal list, so a
        // repaired list stays stable once it is saved.
        Assert.Equal(list, ProfileList.Parse(ProfileList.Format(list)));
    }

    /// <summary>
    /// The columns are age band, expected pinyin setting and expected puzzle level. Only the
    /// youngest band starts with pinyin at 1.
    /// </summary>
    public static TheoryData<AgeBand, int, int> Bands => new()
    {
        { AgeBand.Young, 1, 0 },
        { AgeBand.Middle, 0, 1 },
        { AgeBand.Older, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void ANewChildStartsFromTheDefaultsOfItsAgeBand(AgeBand age, int pinyin, int level)
    {
        using var book = ProfileBook.Open(folder, new MemoryKeyValueStore());
        var child = book.Add("豆豆", 3, age)!;
        book.Switch(child.Id);
        // The fallback -1 is none of the expected values, so a default that was not stored cannot
        // pass unnoticed.
        Assert.Equal(pinyin, book.Store.GetInt(PinyinSetting.Key, -1));
        Assert.Equal(level, book.Store.GetInt(StoredKeys.PuzzleLevel, -1));
        Assert.Equal(3, book.Store.GetInt(StoredKeys.HeadIndex, -1));
        // The fallback equals the expected value, so this holds whether the key is absent or
        // stored at its default.
        Assert.Equal(StoredKeys.TiLiDefault, book.Store.GetInt(StoredKeys.TiLi, StoredKeys.TiLiDefault));
    }

    [Fact]
    public void RemovingAChildDeletesExactlyItsDataAndTheListSurvivesARestart()
    {
        var family = new MemoryKeyValueStore();
        int second, third;
        using (var book = ProfileBook.Open(folder, family))
        {
            second = book.Add("乐乐", 1, AgeBand.Young)!.Id;
            third = book.Add("果果", 2, AgeBand.Older)!.Id;
            // Gives each child a value and one answer of its own, so data left behind or mixed up
            // can be told apart by number: child 1 gets 10 and child 2 gets 20. The record is
            // closed at the end of each round, before any folder is removed.
            foreach (var id in new[] { 1, second, third })
            {
                book.Switch(id);
                book.Store.SetInt(StoredKeys.PoetryIndex, id * 10);
                using var record = LearningRecord.Open(book.CurrentFolder);
                record.Progress.Answered(new DateOnly(2026, 12, 20), "PoetryRepair", true, id);
            }

            // The child playing is removed: the first other one plays on.
            Assert.True(book.Remove(third));
            Assert.Equal(1, book.Current.Id);
            Assert.False(Directory.Exists(book.FolderOf(third)));
            Assert.True(book.Rename(second, "乐乐宝"));

            // The last one stays.
            Assert.True(book.Remove(1));
            Assert.False(book.Remove(second));
        }

        SqliteConnection.ClearAllPools();
        using (var book = ProfileBook.Open(folder, family))
        {
            var only = Assert.Single(book.All);
            Assert.Equal((second, "乐乐宝"), (only.Id, only.Name));
            // Second's own value and single answer survive both the removals and the reopening.
            Assert.Equal(second * 10, book.Store.GetInt(StoredKeys.PoetryIndex));
            using var record = LearningRecord.Open(book.CurrentFolder);
            Assert.Equal(1, record.Progress.Days(new DateOnly(2026, 12, 20), 1)[0].AnsweredIn(null));

            // A new child starts afresh, whatever number it gets: nothing of a removed child comes back.
            var fresh = book.Add("新", 0, AgeBand.Young)!;
            book.Switch(fresh.Id);
            // PoetryIndex was written for all three earlier children, so a reused number whose old
            // folder had stayed would show up here.
            Assert.False(book.Store.HasKey(StoredKeys.PoetryIndex));
            using var freshRecord = LearningRecord.Open(book.CurrentFolder);
            Assert.Equal(0, freshRecord.Progress.Days(new DateOnly(2026, 12, 20), 1)[0].AnsweredIn(null));
        }
    }

    [Fact]
    public void AFolderTheListDoesNotNameIsRemovedAtStartAndAMissingListIsMadeFromTheFolders()
    {
        var family = new MemoryKeyValueStore();
        string stray;
        using (var book = ProfileBook.Open(folder, family))
        {
            var second = book.Add("乐乐", 1, AgeBand.Young)!;
            book.Switch(second.Id);
            book.Store.SetInt(StoredKeys.TiLi, 5);
            book.Switch(1);

            // As a kill between writing the list and deleting the folder of a removed child leaves it.
            stray = book.FolderOf(9);
            Directory.CreateDirectory(stray);
        }

        // Opening is the whole action here: the cleanup has to happen in Open, with no further
        // call on the book.
        using (ProfileBook.Open(folder, family))
        {
            Assert.False(Directory.Exists(stray));
        }

        File.Delete(Path.Combine(folder, ProfileBook.FolderName, ProfileBook.ListFile));
        SqliteConnection.ClearAllPools();
        using (var book = ProfileBook.Open(folder, family))
        {
            // With the list gone, the numbers are recovered from the folder names, and the stamina
            // of 5 read below shows that the child's store was kept and not made anew.
            Assert.Equal([1, 2], book.All.Select(p => p.Id));
            book.Switch(2);
            Assert.Equal(5, book.Store.GetInt(StoredKeys.TiLi));
            // The log has collected since the first opening, so a count of 1 also shows that the
            // two earlier starts reported no missing list.
            Assert.Equal(1, logs.Count(LogLevel.Error, "is missing or unreadable"));
        }
    }

    [Fact]
    public void NoMoreThanSixChildren()
    {
        using var book = ProfileBook.Open(folder, new MemoryKeyValueStore());
        // Counting starts at 2 because a fresh book already holds child 1. The remainder keeps the
        // avatars between 0 and 3.
        for (var i = 2; i <= ProfileList.Most; i++)
        {
            Assert.NotNull(book.Add("孩子" + i, i % 4, AgeBand.Middle));
        }

        Assert.False(book.CanAdd);
        // A full book refuses by returning null, not by throwing, and the count below must stay
        // unchanged.
        Assert.Null(book.Add("第七个", 0, AgeBand.Middle));
        Assert.Equal(ProfileList.Most, book.All.Count);
    }
}
