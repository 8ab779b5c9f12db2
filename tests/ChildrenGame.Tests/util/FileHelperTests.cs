/*
 * Pins FileHelper's reading, writing, size and deletion methods against real files in a temporary
 * root, new for each test and removed by Dispose. Much of it fixes how the methods differ at the
 * edges: for a missing target the loaders give null, the folder size gives 0, DeleteFiles gives
 * false, DeleteFile does nothing, and CreateFile and DeleteFilesAll throw. Joining differs as
 * well: GetFileSize puts nothing between folder and name, while CreateFolder returns a path with
 * two slashes.
 */
using System.Text;
using Playroom.Util;

namespace Playroom.Tests.Util;

public sealed class FileHelperTests : OwnProcessTest, IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("filehelper-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("a\n\nb\n", "ab", "a\nb\n")]
    [InlineData("a\n\nb", "ab", "a\nb\n")]
    [InlineData("a\r\n\r\nb\r\n", "ab", "a\nb\n")]
    [InlineData("a\r\rb", "ab", "a\nb\n")]
    [InlineData("x,y\n", "x,y", "x,y\n")]
    [InlineData("\n\n", "", "")]
    public void Load_joins_lines_and_drops_empty_ones_when_asked(string content, string runTogether, string lineByLine)
    {
        Write("f.txt", content);
        // LF, CR and CRLF each end a line, and empty lines vanish in both modes. With true, each
        // kept line gets a line feed, even a last line that had none in the file.
        Assert.Equal(runTogether, FileHelper.LoadFile(root, "f.txt", false));
        Assert.Equal(lineByLine, FileHelper.LoadFile(root, "f.txt", true));
    }

    [Fact]
    public void Load_tells_a_missing_file_from_an_empty_one()
    {
        Write("empty.txt", string.Empty);
        Assert.Equal(string.Empty, FileHelper.LoadFile(root, "empty.txt", true));
        Assert.Null(FileHelper.LoadFile(root, "missing.txt", true));
        Assert.Null(FileHelper.LoadFile(Path.Combine(root, "no-folder"), "x.txt", false));
        Directory.CreateDirectory(Path.Combine(root, "folder"));
        // A folder under the requested name counts as a missing file.
        Assert.Null(FileHelper.LoadFile(root, "folder", false));
    }

    [Fact]
    public void Load_honours_a_byte_order_mark()
    {
        File.WriteAllText(Path.Combine(root, "utf8.txt"), "中文\n", new UTF8Encoding(true));
        // Without its mark this file would not be recognised as UTF-16. The mark itself must not
        // appear in the loaded text.
        File.WriteAllText(Path.Combine(root, "utf16.txt"), "中文\n", Encoding.Unicode);
        Assert.Equal("中文", FileHelper.LoadFile(root, "utf8.txt", false));
        Assert.Equal("中文", FileHelper.LoadFile(root, "utf16.txt", false));
    }

    [Fact]
    public void Create_writes_exactly_the_text_and_one_line_feed_as_utf8_without_mark()
    {
        // The old content is longer than the new, so a write that did not cut the file short would
        // leave its tail behind.
        Write("music.txt", "a much longer old content\nwith two lines\n");
        FileHelper.CreateFile(root, "music.txt", "x,y中");

        Assert.Equal(Encoding.UTF8.GetBytes("x,y中\n"), File.ReadAllBytes(Path.Combine(root, "music.txt")));
        Assert.Equal("x,y中", FileHelper.LoadFile(root, "music.txt", false));
        // The folder holds nothing else afterwards, so no helper file may stay behind.
        Assert.Equal(["music.txt"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
    }

    [Fact]
    public void Create_into_a_missing_folder_raises_and_leaves_nothing()
    {
        var missing = Path.Combine(root, "missing");
        // Unlike AddFile, which silently does nothing when the folder is missing.
        Assert.Throws<DirectoryNotFoundException>(() => FileHelper.CreateFile(missing, "a.txt", "x"));
        Assert.Empty(Directory.GetFileSystemEntries(root));
    }

    [Fact]
    public void Add_appends_lines_and_creates_the_file()
    {
        FileHelper.AddFile(root, "log.txt", "one");
        FileHelper.AddFile(root, "log.txt", "二");
        Assert.Equal(Encoding.UTF8.GetBytes("one\n二\n"), File.ReadAllBytes(Path.Combine(root, "log.txt")));
    }

    [Fact]
    public void Add_into_a_missing_folder_has_no_effect()
    {
        var missing = Path.Combine(root, "missing");
        FileHelper.AddFile(missing, "log.txt", "one");
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void Contains_lists_each_key_once_per_line_in_line_then_key_order()
    {
        Write("one.txt", "abc");
        Write("two.txt", "a1\na2");
        Write("order.txt", "b\nab\nA");

        Assert.Equal(["a", "c"], FileHelper.LoadFileToContains(root, "one.txt", ["a", "c", "x"]));
        Assert.Equal(["a", "a"], FileHelper.LoadFileToContains(root, "two.txt", ["a"]));
        // Line "b" gives b; line "ab" gives a then b, in the order of the keys; line "A" gives
        // nothing, as matching respects case.
        Assert.Equal(["b", "a", "b"], FileHelper.LoadFileToContains(root, "order.txt", ["a", "b"]));
        Assert.Null(FileHelper.LoadFileToContains(root, "missing.txt", ["a"]));
    }

    [Fact]
    public void All_file_size_rounds_each_file_down_and_recurses()
    {
        WriteBytes("a.bin", 1023);
        WriteBytes("b.bin", 1025);
        // Each file is cut to whole KiB before summing: 1023 gives 0 and 1025 gives 1. Adding the
        // bytes first would make 2048, and so 2.
        Assert.Equal(1, FileHelper.GetAllFileSize(root));

        Directory.CreateDirectory(Path.Combine(root, "sub", "deeper"));
        WriteBytes(Path.Combine("sub", "c.bin"), 2048);
        WriteBytes(Path.Combine("sub", "deeper", "d.bin"), 5000);
        // 2048 bytes give 2 and 5000 give 4, on top of the 1 from before.
        Assert.Equal(1 + 2 + 4, FileHelper.GetAllFileSize(root));
        Assert.Equal(0, FileHelper.GetAllFileSize(Path.Combine(root, "missing")));
    }

    [Fact]
    public void All_file_size_does_not_follow_a_folder_link_back_up()
    {
        WriteBytes("a.bin", 2048);
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        // The link leads back to root, so following it would count a.bin again and could go round
        // without end.
        Directory.CreateSymbolicLink(Path.Combine(root, "sub", "loop"), root);
        Assert.Equal(2, FileHelper.GetAllFileSize(root));
    }

    [Fact]
    public void File_size_appends_the_name_without_a_separator()
    {
        var folder = Path.Combine(root, "d");
        Directory.CreateDirectory(folder);
        WriteBytes(Path.Combine("d", "f.bin"), 3000);
        WriteBytes("dsibling.bin", 5000);

        Assert.Equal(2, FileHelper.GetFileSize(folder + "/", "f.bin"));
        // Folder and name are simply run together, so ".../d" and "sibling.bin" read the file
        // dsibling.bin next to the folder (5000 bytes, 4 KiB). Callers must end the folder with a
        // separator to look inside it.
        Assert.Equal(4, FileHelper.GetFileSize(folder, "sibling.bin"));
        Assert.Equal(0, FileHelper.GetFileSize(Path.Combine(root, "missing") + "/", "f.bin"));
        // A missing folder gives 0, but a missing file in an existing folder raises.
        Assert.Throws<FileNotFoundException>(() => FileHelper.GetFileSize(folder + "/", "missing.bin"));
    }

    [Fact]
    public void Create_folder_makes_parents_and_returns_the_joined_path()
    {
        var joined = FileHelper.CreateFolder(root, "a/b");
        // The doubled slash is part of the returned text, and the file system reads it as one
        // separator.
        Assert.Equal(root + "//a/b", joined);
        Assert.True(Directory.Exists(Path.Combine(root, "a", "b")));

        Write(Path.Combine("a", "b", "keep.txt"), "k");
        // Calling it again for an existing folder returns the same path and leaves the contents
        // alone.
        Assert.Equal(joined, FileHelper.CreateFolder(root, "a/b"));
        Assert.True(File.Exists(Path.Combine(root, "a", "b", "keep.txt")));
    }

    [Fact]
    public void File_exists_only_for_files()
    {
        Write("f.txt", "x");
        Directory.CreateDirectory(Path.Combine(root, "folder"));
        Assert.True(FileHelper.FileExists(root, "f.txt"));
        Assert.False(FileHelper.FileExists(root, "folder"));
        Assert.False(FileHelper.FileExists(root, "missing.txt"));
    }

    [Fact]
    public void Delete_file_ignores_a_missing_file()
    {
        Write("f.txt", "x");
        FileHelper.DeleteFile(root, "f.txt");
        Assert.False(File.Exists(Path.Combine(root, "f.txt")));
        FileHelper.DeleteFile(root, "f.txt");
        FileHelper.DeleteFile(Path.Combine(root, "missing"), "f.txt");
    }

    [Fact]
    public void Delete_files_joins_with_a_backslash_read_as_a_separator()
    {
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        Write("f.txt", "x");
        Write(Path.Combine("sub", "g.txt"), "x");

        Assert.True(FileHelper.DeleteFiles(root, "f.txt"));
        Assert.False(File.Exists(Path.Combine(root, "f.txt")));
        // On Linux a backslash is an ordinary character in a name, so this file is found only if
        // the backslash is turned into a separator.
        Assert.True(FileHelper.DeleteFiles(root, "sub\\g.txt"));
        Assert.False(File.Exists(Path.Combine(root, "sub", "g.txt")));

        Assert.False(FileHelper.DeleteFiles(root, "f.txt"));
        Assert.False(FileHelper.DeleteFiles(Path.Combine(root, "missing"), "f.txt"));
        // A folder is not deleted by this method, and a null folder gives false rather than an
        // exception.
        Assert.False(FileHelper.DeleteFiles(root, "sub"));
        Assert.False(FileHelper.DeleteFiles(null!, "f.txt"));
    }

    [Fact]
    public void Delete_folder_removes_everything_and_ignores_a_missing_folder()
    {
        Directory.CreateDirectory(Path.Combine(root, "x", "y"));
        Write(Path.Combine("x", "y", "f.txt"), "x");
        FileHelper.DeleteFolder(Path.Combine(root, "x"));
        Assert.False(Directory.Exists(Path.Combine(root, "x")));
        FileHelper.DeleteFolder(Path.Combine(root, "x"));
    }

    [Fact]
    public void Delete_files_all_empties_the_folder_but_keeps_it_and_linked_targets()
    {
        // Lies outside root so that the link leads out of the emptied folder; Dispose does not
        // cover it, hence the finally block.
        var target = Directory.CreateTempSubdirectory("filehelper-target-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(target, "keep.txt"), "k");
            var folder = Path.Combine(root, "box");
            Directory.CreateDirectory(Path.Combine(folder, "sub", "deeper"));
            Write(Path.Combine("box", "a.txt"), "a");
            Write(Path.Combine("box", "sub", "deeper", "b.txt"), "b");
            Directory.CreateSymbolicLink(Path.Combine(folder, "link"), target);

            FileHelper.DeleteFilesAll(folder);

            Assert.True(Directory.Exists(folder));
            Assert.Empty(Directory.GetFileSystemEntries(folder));
            // The link goes, but what it points to must stay; recursing through links would delete
            // files elsewhere.
            Assert.True(File.Exists(Path.Combine(target, "keep.txt")));
            // Unlike DeleteFolder, which accepts a missing folder.
            Assert.Throws<DirectoryNotFoundException>(() => FileHelper.DeleteFilesAll(Path.Combine(root, "missing")));
        }
        finally
        {
            Directory.Delete(target, recursive: true);
        }
    }

    /// <summary>
    /// Written without a byte order mark, so the file holds just the bytes of the given text.
    /// </summary>
    private void Write(string relative, string content) => File.WriteAllText(Path.Combine(root, relative), content, new UTF8Encoding(false));

    /// <summary>
    /// Only the length matters to the size tests, so the content is left as zeros.
    /// </summary>
    private void WriteBytes(string relative, int length) => File.WriteAllBytes(Path.Combine(root, relative), new byte[length]);
}
