/*
 * Compares MappedFile with ordinary file reads, first on its own and then underneath the classes
 * that use it. Each case writes its files into its own temporary folder, deleted afterwards, while
 * the last test uses the installed font.
 */
using Engine.Raylib;

namespace Playroom.Tests.Visual;

/// <summary>The font is mapped rather than read whole: the view must be the file's bytes, and a bad file a clean refusal.</summary>
public sealed class MappedFileTests : OwnProcessTest, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mapped-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// 70001 is no multiple of 4096, so a length rounded up to whole pages would show. Seeding with
    /// the size repeats the same bytes on each run.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4096)]
    [InlineData(70001)]
    public void TheViewHoldsTheFilesBytes(int size)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        var path = Path.Combine(folder, "f.bin");
        File.WriteAllBytes(path, bytes);
        using var mapped = MappedFile.Open(path);
        Assert.Equal(size, mapped.Length);
        Assert.True(mapped.Memory.Span.SequenceEqual(bytes));
    }

    [Fact]
    public void AnEmptyOrMissingFileIsRefusedAndTheGlyphSourceHasNoFont()
    {
        var empty = Path.Combine(folder, "empty.ttf");
        File.WriteAllBytes(empty, []);
        Assert.Throws<IOException>(() => MappedFile.Open(empty));
        // ThrowsAny also accepts subclasses such as FileNotFoundException; Throws above demands
        // IOException itself.
        Assert.ThrowsAny<IOException>(() => MappedFile.Open(Path.Combine(folder, "missing.ttf")));
        // GlyphSource must absorb the refusal: construction succeeds, and rasterising yields
        // nothing.
        var source = new GlyphSource(empty);
        Assert.False(source.HasFont);
        Assert.Empty(source.Rasterize([0x4E00]));
    }

    [Fact]
    public void TablesReadFromTheMappingAgreeWithTablesReadFromTheBytes()
    {
        var font = FontLocator.Find(null);
        Assert.True(font != null, "no CJK font installed (fonts-lxgw-wenkai)");
        using var mapped = MappedFile.Open(font);
        var fromMap = FontTables.TryRead(mapped.Memory, out var p1);
        var fromBytes = FontTables.TryRead(File.ReadAllBytes(font), out var p2);
        Assert.NotNull(fromMap);
        Assert.NotNull(fromBytes);
        Assert.Equal(p2, p1);
        foreach (var cp in new[] { 'A', '儿', '童', '乐', '园', ' ' })
        {
            // The index from the bytes drives both advance lookups, so each table is asked about
            // the same glyph.
            var g = fromBytes.GlyphIndex(cp);
            Assert.Equal(g, fromMap.GlyphIndex(cp));
            Assert.Equal(fromBytes.AdvancePixels(g, 72), fromMap.AdvancePixels(g, 72));
        }
    }
}
