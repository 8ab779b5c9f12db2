/*
 * Checks that GetRunFull and GetRunFull3 climb from the working folder and stop at the file system
 * root.
 */
using Playroom.Util;

namespace Playroom.Tests.Util;

/// <summary>Moves the process's working folder, so it runs apart from the other global-state tests.</summary>
[Collection("Global")]
public sealed class FileHelperRunFolderTests : OwnProcessTest, IDisposable
{
    private readonly string previous = Directory.GetCurrentDirectory();
    private readonly string root = Directory.CreateTempSubdirectory("runfull-").FullName;

    public void Dispose()
    {
        // Must come before the delete, or the process would be left in a folder that no longer
        // exists.
        Directory.SetCurrentDirectory(previous);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Run_folders_are_three_and_four_levels_up()
    {
        var deep = Directory.CreateDirectory(Path.Combine(root, "a", "b", "c", "d")).FullName;
        // From root/a/b/c/d, three steps up give root/a and four give root.
        Directory.SetCurrentDirectory(deep);
        Assert.Equal(Path.Combine(root, "a"), FileHelper.GetRunFull());
        Assert.Equal(root, FileHelper.GetRunFull3());
    }

    [Fact]
    public void Run_folders_stop_at_the_root()
    {
        var top = Path.GetPathRoot(root)!;
        Directory.SetCurrentDirectory(top);
        // The root has no parent, so both must return it unchanged.
        Assert.Equal(top, FileHelper.GetRunFull());
        Assert.Equal(top, FileHelper.GetRunFull3());
    }
}
