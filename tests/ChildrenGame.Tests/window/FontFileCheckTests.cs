/*
 * Feeds sound and damaged font files to FontFileCheck.Problem, which answers null for a usable
 * font and a reason otherwise, and to FontLocator.Find, which must then fall back to an installed
 * font and log an error. Make turns the name of a damage into bytes, mostly by changing one thing
 * in the output of MinimalFont or by cutting an installed font short, and Write stores them in the
 * instance's temporary directory. The last theory passes such files to the real program. The tests
 * need an installed font that Find(null) can locate.
 */
using System.Buffers.Binary;
using System.Text;
using Playroom.Tests.Util;
using Engine.Logging;
using Engine.Raylib;

namespace Playroom.Tests.Window;

/// <summary>Files that are not fonts never reach the native font loader.</summary>
[Collection("Global")]
public sealed class FontFileCheckTests : OwnProcessTest, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("font-check-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Pairs a kind of damage with a part of the expected reason. A new kind also needs a case in
    /// Make, which throws on names it does not know.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "empty", "is empty" },
        { "text", "not a TrueType or OpenType font" },
        { "random", "not a TrueType or OpenType font" },
        { "cut in the directory", "truncated inside its table directory" },
        { "cut in the tables", "ends past the end of the file" },
        { "no tables", "implausible table count" },
        { "huge table count", "implausible table count" },
        { "no cmap", "lacks the 'cmap' table" },
        { "glyf without loca", "no glyph outlines" },
        { "short head", "'head' table too short" },
        { "bad head magic", "damaged 'head' table" },
        { "cmap record outside", "damaged 'cmap' table" },
        { "collection", "font collection" },
    };

    [Fact]
    public void TheInstalledFontsAndASmallWellFormedFontPass()
    {
        var installed = FontLocator.Find(null);
        Assert.NotNull(installed);
        Assert.Null(FontFileCheck.Problem(installed));
        // This path is fixed, so the machine running the tests must have the DejaVu font there.
        Assert.Null(FontFileCheck.Problem("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
        // The unchanged minimal font has to pass, or the refusals of its damaged variants would
        // prove nothing about the damage.
        Assert.Null(FontFileCheck.Problem(Write("good", MinimalFont())));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsRefusedWithTheReason(string kind, string reason)
    {
        var problem = FontFileCheck.Problem(Write(kind, Make(kind)));
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingOrUnreadablePathIsRefused()
    {
        Assert.Contains("cannot be read", FontFileCheck.Problem(Path.Combine(dir, "absent.ttf")), StringComparison.Ordinal);
        // A directory exists but cannot be opened as a file, and must give the same reason as a
        // missing path.
        Assert.Contains("cannot be read", FontFileCheck.Problem(dir), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each would trouble a plain read differently: a pipe waits for a writer, /dev/zero never
    /// ends, and /dev/null yields no bytes.
    /// </summary>
    [Theory]
    [InlineData("a named pipe")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    public async Task APipeOrADeviceAsFontPathIsRefusedWithoutWaitingOnIt(string what)
    {
        var path = what;
        if (what == "a named pipe")
        {
            path = Path.Combine(dir, "font.ttf");
            // The pipe must exist before Find looks at the path, hence the wait for mkfifo to
            // exit.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            await mkfifo.WaitForExitAsync();
        }

        using var log = new LogCapture();
        // Opening a pipe with no writer never returns: a hang shows as this time-out, not as a stuck run.
        var chosen = await Task.Run(() => FontLocator.Find(path)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(FontLocator.Find(null), chosen);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("FontPath is not a usable font: " + path + " is empty or not a regular file", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first kind already fails on its leading bytes; the second has a genuine start and
    /// directory, so only the check of the table ends catches it.
    /// </summary>
    [Theory]
    [InlineData("random")]
    [InlineData("cut in the tables")]
    public void AConfiguredFileThatIsNotAFontFallsBackToAnInstalledFont(string kind)
    {
        var bad = Write(kind, Make(kind));
        using var log = new LogCapture();
        var chosen = FontLocator.Find(bad);
        Assert.Equal(FontLocator.Find(null), chosen);
        Assert.NotEqual(bad, chosen);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("FontPath is not a usable font: " + bad, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("random")]
    [InlineData("cut in the tables")]
    [InlineData("huge table count")]
    public async Task TheRealProgramStartsWithAFontPathThatIsNotAFont(string kind)
    {
        var bad = Write(kind, Make(kind));
        using var game = RealProgram.Start(null, "--AdSplashSeconds=0", "--FontPath=" + bad);
        await game.WaitForFirstFrame();
        Assert.Contains(game.Output, l => l.Contains("FontPath is not a usable font", StringComparison.Ordinal));
        // Shows that the program went on to load an installed font, beyond merely reporting the
        // bad one.
        Assert.Contains(game.Output, l => l.Contains("Font: /usr/share/fonts/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives every file the .ttf ending, so the name does not hint at the damage: "cut in the
    /// tables" becomes cut-in-the-tables.ttf.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name.Replace(' ', '-') + ".ttf");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Make(string kind)
    {
        // Read for all kinds, though only the two cuts use it.
        var real = File.ReadAllBytes(FontLocator.Find(null)!);
        // The sizes matter. The header takes 12 bytes and each directory entry 16, so 40 bytes end
        // inside the second entry, while half of the file keeps the directory but loses table
        // data. The huge count is 0xFFFF in a 32-byte file. The "head" of 54 zero bytes has the
        // right length but no magic number, unlike the 20-byte one. The collection header is 16
        // bytes long, and its only offset, 16, points at the font right behind it.
        return kind switch
        {
            "empty" => [],
            "text" => Encoding.UTF8.GetBytes("这不是字体文件\n"),
            "random" => Random(4096),
            "cut in the directory" => real[..40],
            "cut in the tables" => real[..(real.Length / 2)],
            "no tables" => MinimalFont()[..12].Select((b, i) => i is 4 or 5 ? (byte)0 : b).ToArray(),
            "huge table count" => [0, 1, 0, 0, 0xFF, 0xFF, .. new byte[26]],
            "no cmap" => MinimalFont(without: "cmap"),
            "glyf without loca" => MinimalFont(without: "loca"),
            "short head" => MinimalFont(change: ("head", new byte[20])),
            "bad head magic" => MinimalFont(change: ("head", new byte[54])),
            "cmap record outside" => MinimalFont(change: ("cmap", Cmap(subtableOffset: 4000))),
            "collection" => [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16, .. MinimalFont()],
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static byte[] Random(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on every run, so the expected reason cannot change
        // by chance.
        new Random(3).NextBytes(b);
        return b;
    }

    /// <summary>An sfnt with the loader's required tables, zero-filled apart from the fields the check reads.</summary>
    private static byte[] MinimalFont(string? without = null, (string Name, byte[] Data)? change = null)
    {
        var head = new byte[54];
        // The magic number that the format puts at byte 12 of "head".
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        // Ordinal sorting puts the directory in tag order, as the format asks, and makes both
        // loops below visit the tables in the same order, which the offsets rely on.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(subtableOffset: 12),
            ["glyf"] = new byte[16],
            ["head"] = head,
            ["hhea"] = new byte[36],
            ["hmtx"] = new byte[4],
            ["loca"] = new byte[4],
            ["maxp"] = new byte[6],
        };
        // Removal and replacement come before the count and the offsets are worked out, so the
        // directory stays consistent and only the intended damage remains.
        if (without != null)
        {
            tables.Remove(without);
        }

        if (change is { } c)
        {
            tables[c.Name] = c.Data;
        }

        var font = new List<byte>();
        var header = new byte[12];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Count);
        font.AddRange(header);
        // Table data starts right after the directory: with all seven tables at 12 + 16 * 7 = 124,
        // so "cmap" lies at 124 and, being 28 bytes long, puts "glyf" at 152.
        var offset = 12 + (16 * tables.Count);
        foreach (var (name, data) in tables)
        {
            // Tag at 0, offset at 8, length at 12; the checksum at 4 stays zero.
            var entry = new byte[16];
            Encoding.ASCII.GetBytes(name).CopyTo(entry, 0);
            BinaryPrimitives.WriteUInt32BigEndian(entry.AsSpan(8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(entry.AsSpan(12), (uint)data.Length);
            font.AddRange(entry);
            // Tables follow each other without padding, exactly as the next loop appends them.
            offset += data.Length;
        }

        foreach (var data in tables.Values)
        {
            font.AddRange(data);
        }

        return [.. font];
    }

    // One Windows Unicode encoding record pointing at a format-4 stub.
    private static byte[] Cmap(int subtableOffset)
    {
        // A 4-byte header, one 8-byte record and a 16-byte subtable starting at 12. An offset of
        // 12 therefore hits the format word, while 4000 points far past the table's 28 bytes.
        var cmap = new byte[28];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), (uint)subtableOffset);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(12), 4);
        return cmap;
    }
}
