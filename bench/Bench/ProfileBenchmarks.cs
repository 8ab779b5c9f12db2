using System.Globalization;
using BenchmarkDotNet.Attributes;
using Playroom.Games.Review;
using Playroom.Shell;
using Playroom.Shell.Profiles;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Bench;

/// <summary>
/// What one profile per child costs: the start's part that reads the family's list and opens the playing child's
/// store and learning record, and a switch to another child, with one child and with six, each with a few weeks of
/// play. <c>dotnet run -c Release --project bench/Bench -- profile-sizes</c> prints the data folder's size for both.
/// </summary>
public class ProfileBenchmarks
{
    public const string SizesCommand = "profile-sizes";

    private string folder = string.Empty;
    private SqliteKeyValueStore family = null!;
    private ProfileBook? open;

    [Params(1, 6)]
    public int Children { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = MakeFamily(Children);
        family = SqliteKeyValueStore.Open(Path.Combine(folder, "prefs.db"));
        open = ProfileBook.Open(folder, family);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        open?.Dispose();
        family.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The start: the list read, the first child's store opened, its learning record opened and its review boxes read.</summary>
    [Benchmark]
    public int OpenAtStart()
    {
        using var book = ProfileBook.Open(folder, family);
        using var record = LearningRecord.Open(book.CurrentFolder);
        return record.Review.DueCount(DateTime.UtcNow) + book.Store.GetInt(StoredKeys.TiLi);
    }

    /// <summary>Another child picked: the last child's store closed, the next one's opened and its record read.</summary>
    [Benchmark]
    public int SwitchChild()
    {
        var book = open!;
        var next = book.All[(book.All.ToList().FindIndex(p => p.Id == book.Current.Id) + 1) % book.All.Count];
        book.Switch(next.Id);
        using var record = LearningRecord.Open(book.CurrentFolder);
        return record.Review.DueCount(DateTime.UtcNow) + book.Store.GetInt(StoredKeys.TiLi);
    }

    /// <summary>A data folder with <paramref name="children"/> children, each with 28 days of play in its record.</summary>
    public static string MakeFamily(int children)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bench-profiles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using (var family = SqliteKeyValueStore.Open(Path.Combine(folder, "prefs.db")))
        {
            family.SetInt(StoredKeys.IsLogin, 123456);
            using var book = ProfileBook.Open(folder, family);
            for (var i = 1; i < children; i++)
            {
                book.Add("孩子" + i.ToString(CultureInfo.InvariantCulture), i % 4, (AgeBand)(i % 3));
            }

            var start = new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);
            foreach (var p in book.All)
            {
                book.Switch(p.Id);
                foreach (var (key, _) in StoredKeys.All.Where(k => StoredKeys.BelongsToChild(k.Key)))
                {
                    book.Store.SetInt(key, p.Id);
                }

                for (var g = 1; g <= 7; g++)
                {
                    book.Store.SetInt(StoredKeys.HowToSeenPrefix + g.ToString(CultureInfo.InvariantCulture), 1);
                }

                using var record = LearningRecord.Open(book.CurrentFolder);
                for (var d = 0; d < 28; d++)
                {
                    var day = DateOnly.FromDateTime(start.AddDays(d));
                    for (var a = 0; a < 30; a++)
                    {
                        record.Progress.Answered(day, "PoetryRepair", a % 3 != 0, d * 100 + a);
                    }

                    record.Progress.PuzzleFinished(day, d);
                    record.Progress.AddPlaySeconds(day, "PoetryRepair", 600);
                    record.Writing.Finished(day, "大", 3, 0, d);
                }

                for (var r = 0; r < 20; r++)
                {
                    record.Review.Missed("Calculation", "sum" + r.ToString(CultureInfo.InvariantCulture),
                        new ReviewQuestion { Prompt = r.ToString(CultureInfo.InvariantCulture) + " + 1 = ?", Answer = (r + 1).ToString(CultureInfo.InvariantCulture) }, start);
                }
            }
        }

        SqliteConnection.ClearAllPools();
        return folder;
    }

    /// <summary>Prints the bytes the data folder takes with one child and with six, each with the same play.</summary>
    public static int PrintSizes()
    {
        foreach (var n in new[] { 1, 6 })
        {
            var folder = MakeFamily(n);
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => new FileInfo(f)).ToList();
            var total = files.Sum(f => f.Length);
            Console.WriteLine($"{n} child(ren): {total / 1024.0:F1} KiB in {files.Count} files ({total / 1024.0 / n:F1} KiB a child); family store {new FileInfo(Path.Combine(folder, "prefs.db")).Length / 1024.0:F1} KiB");
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }
}
