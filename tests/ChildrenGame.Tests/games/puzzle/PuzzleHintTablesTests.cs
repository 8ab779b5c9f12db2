/*
 * Checks what PuzzleHintTables.Load does with the file it finds: use it as it stands, or call the
 * build callback and write a new one. Most tests put chosen bytes at Path in a temporary folder,
 * call Load, and judge it by the build counter, the returned Note, the captured log lines and the
 * bytes left on disk. The log sinks are global to the process, so the constructor installs a
 * memory sink and Dispose sets a console sink in its place.
 */
using System.IO.Compression;
using Playroom.Games.Puzzle;
using Engine.Logging;

namespace Playroom.Tests.Games.Puzzle;

/// <summary>The hint tables' file in the data folder: read when sound, rebuilt when damaged, never left half written.</summary>
[Collection("Global")]
public sealed class PuzzleHintTablesTests : OwnProcessTest, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("childrengame-hint-").FullName;
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so the count starts at zero for each row of
    /// a theory.
    /// </summary>
    private int builds;

    public PuzzleHintTablesTests() => Log.SetSinks(log);

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the framework's type is written out in
    /// full here.
    /// </summary>
    private string Path => System.IO.Path.Combine(folder, PuzzleHintTables.FileName);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        Directory.Delete(folder, recursive: true);
    }

    // The build is the search's result without its seconds; it counts how often the tables had to be built.
    private PuzzleHintTables.Loaded Load() => PuzzleHintTables.Load(Path, PatternTables.Gap, _ =>
    {
        builds++;
        // Handing back the shared instance lets Assert.Same tell built tables from tables decoded
        // out of a file.
        return PatternTables.Real.Value;
    });

    /// <summary>
    /// Shared by the test cases, so a test that damages the bytes must copy them first. It is also
    /// the expected content after a rebuild, which therefore has to write identical bytes each
    /// time.
    /// </summary>
    private static readonly Lazy<byte[]> Sound = new(() => PatternTables.Bytes(PatternTables.Real.Value));

    /// <summary>Where one bit is flipped: every field of the header, and the compressed body's start, middle and end.</summary>
    public static TheoryData<string, int, int> Flips()
    {
        // Body offsets are worked out from the real length because the compressed size is not
        // fixed here. The length field runs from byte 8 (low) to byte 15 (high), so flipping bit 6
        // of byte 15 changes the stated length by 2^62.
        var length = Sound.Value.Length;
        var body = SlidingPatternTables.HeaderSize;
        return new()
        {
            { "magic", 0, 0 },
            { "magic, last byte", 3, 7 },
            { "gap", 4, 1 },
            { "body length, low byte", 8, 0 },
            { "body length, high byte", 15, 6 },
            { "checksum, first byte", 16, 3 },
            { "checksum, last byte", body - 1, 7 },
            { "body, first byte", body, 0 },
            { "body, second byte", body + 1, 5 },
            { "body, a third in", body + ((length - body) / 3), 2 },
            { "body, middle", body + ((length - body) / 2), 4 },
            { "body, two thirds in", body + (2 * (length - body) / 3), 6 },
            { "body, last byte but one", length - 2, 1 },
            { "body, last byte", length - 1, 7 },
        };
    }

    [Theory]
    [MemberData(nameof(Flips))]
    public void AFileWithAnyBitFlippedIsRebuiltNeverUsed(string where, int offset, int bit)
    {
        // The label only identifies the row in the test output; the discard counts as a use of the
        // parameter.
        _ = where;
        var damaged = (byte[])Sound.Value.Clone();
        // For offset 3 and bit 7 the mask is 1 << 7 = 128, so only the top bit of that byte
        // changes.
        damaged[offset] ^= (byte)(1 << bit);
        File.WriteAllBytes(Path, damaged);

        // Asks the reader directly first, so a refusal is proved apart from the rebuild that Load
        // adds.
        Assert.Null(SlidingPatternTables.Read(new MemoryStream(damaged), PatternTables.Gap));
        var loaded = Load();
        Assert.Equal(1, builds);
        Assert.StartsWith("PuzzleHint: tables built and kept in ", loaded.Note, StringComparison.Ordinal);
        Assert.Same(PatternTables.Real.Value, loaded.Tables);

        // One line says why; a flipped magic no longer names the format, anything else fails the checksum.
        Assert.Single(log.Lines, l => l.Message.StartsWith("PuzzleHint: ", StringComparison.Ordinal));
        // Offsets 0 to 3 are the magic. The gap's row, at offset 4, is included: its flip must be
        // reported as a checksum mismatch, not as tables for another gap.
        if (offset >= 4)
        {
            Assert.Equal(1, log.Count(LogLevel.Warning, "are damaged (their checksum does not match)"));
        }

        // The file is whole again and read as it is from now on.
        Assert.Equal(Sound.Value, File.ReadAllBytes(Path));
        // A second Load with the count still at 1 shows that the rewritten file is accepted.
        Assert.StartsWith("PuzzleHint: tables read from ", Load().Note, StringComparison.Ordinal);
        Assert.Equal(1, builds);
    }

    /// <summary>Files that are not this version's tables, whole or in part.</summary>
    public static TheoryData<string, byte[], LogLevel> Refused()
    {
        var sound = Sound.Value;

        // The earlier format: the magic "PDB2" and everything after it compressed, no checksum.
        using var earlier = new MemoryStream();
        // The block has to close before ToArray is called, since DeflateStream writes its last
        // bytes when disposed.
        using (var zip = new DeflateStream(earlier, CompressionLevel.Fastest, leaveOpen: true))
        {
            zip.Write("PDB2"u8);
            zip.Write(new byte[] { 3, 0, 0, 0, 3, 0, 0, 0 });
        }

        // The expected level depends on whether the four magic bytes survive: 20 bytes of a sound
        // file still carry them and give a warning, while three bytes do not and give only an
        // information line.
        return new()
        {
            { "the earlier format", earlier.ToArray(), LogLevel.Info },
            { "empty", [], LogLevel.Info },
            { "the header cut short", sound[..20], LogLevel.Warning },
            { "three bytes", sound[..3], LogLevel.Info },
            { "the body cut short", sound[..(sound.Length - 100)], LogLevel.Warning },
            { "something after the body", [.. sound, 0], LogLevel.Warning },
            { "the header alone", sound[..SlidingPatternTables.HeaderSize], LogLevel.Warning },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileOfAnotherVersionOrCutShortIsRebuilt(string what, byte[] file, LogLevel level)
    {
        _ = what;
        File.WriteAllBytes(Path, file);
        Assert.StartsWith("PuzzleHint: tables built and kept in ", Load().Note, StringComparison.Ordinal);
        Assert.Equal(1, builds);
        Assert.Single(log.Lines, l => l.Message.StartsWith("PuzzleHint: ", StringComparison.Ordinal) && l.Level == level);
        Assert.Equal(Sound.Value, File.ReadAllBytes(Path));
    }

    [Fact]
    public void ASoundFileIsReadAndTablesForAnotherGapAreNot()
    {
        File.WriteAllBytes(Path, Sound.Value);
        var loaded = Load();
        Assert.Equal(0, builds);
        Assert.Equal("PuzzleHint: tables read from " + Path, loaded.Note);
        for (var g = 0; g < loaded.Tables.Costs.Length; g++)
        {
            // Tables read from disk are separate arrays, so they are compared by content, not by
            // reference.
            Assert.Equal(PatternTables.Real.Value.Groups[g], loaded.Tables.Groups[g]);
            Assert.True(PatternTables.Real.Value.Costs[g].AsSpan().SequenceEqual(loaded.Tables.Costs[g]));
        }

        Assert.Empty(log.Lines);
        // The bytes are sound, so only the requested gap of 0 can cause this refusal.
        Assert.Null(SlidingPatternTables.Read(new MemoryStream(Sound.Value), 0, out var refusal));
        Assert.Equal(TablesRefusal.OtherGap, refusal);
    }

    [Fact]
    public void WritesLeftUnfinishedAreRemovedOnceWithOneLineAndOthersAreLeftAlone()
    {
        File.WriteAllBytes(Path, Sound.Value);
        // The names follow the pattern of a temporary write: the table file's name, a dot, 32
        // hexadecimal digits and ".tmp".
        var strays = Enumerable.Range(0, 3).Select(_ => Path + "." + Guid.NewGuid().ToString("N") + ".tmp").ToArray();
        foreach (var stray in strays)
        {
            File.WriteAllBytes(stray, Sound.Value[..1000]);
        }

        // Each neighbour misses part of that pattern: the first lacks the table file's name, the
        // second the ".tmp" ending, the third both.
        var others = new[] { System.IO.Path.Combine(folder, "other.tmp"), Path + ".bak", System.IO.Path.Combine(folder, "prefs.db") };
        foreach (var other in others)
        {
            File.WriteAllText(other, "kept");
        }

        Assert.StartsWith("PuzzleHint: tables read from ", Load().Note, StringComparison.Ordinal);
        Assert.All(strays, s => Assert.False(File.Exists(s), s + " is still there"));
        Assert.All(others, o => Assert.True(File.Exists(o), o + " was removed"));
        // Comparing the whole list also proves that reading the sound file added no line of its
        // own.
        Assert.Equal(["PuzzleHint: removed 3 unfinished table write(s) in " + folder], log.Lines.Select(l => l.Message));
        Assert.Equal(LogLevel.Info, log.Lines[0].Level);

        // Nothing left to remove the next time; a build writes beside the file and leaves no temporary file either.
        log.Clear();
        // With the file gone Load has to build, and a missing file, unlike a refused one, is
        // expected to log nothing.
        File.Delete(Path);
        Load();
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.EnumerateFiles(folder, PuzzleHintTables.FileName + ".*.tmp"));
        Assert.Equal(Sound.Value, File.ReadAllBytes(Path));
    }
}
