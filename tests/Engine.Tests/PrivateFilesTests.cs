/*
 * Checks the Unix permission bits that PrivateFiles and RollingFileLogSink give folders and files,
 * inside a temporary folder deleted after each test. Modes are compared whole, so an extra group
 * bit fails just as a missing owner bit does. File.GetUnixFileMode is not supported on Windows, so
 * the tests need a Unix system.
 */
using Engine.Logging;

namespace Engine.Tests;

/// <summary>The data folder, logs and token cache are this user's only from the moment they exist.</summary>
public sealed class PrivateFilesTests : IDisposable
{
    private const UnixFileMode Rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Rwx = Rw | UnixFileMode.UserExecute;

    private readonly string dir = Directory.CreateTempSubdirectory("private-files-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AMissingFolderIsCreatedForThisUserOnlyAndAnExistingOneIsLeftAlone()
    {
        var nested = Path.Combine(dir, "share", "ChildrenGame");
        // The parent folder is missing too and the path ends in a slash, so both must be coped
        // with.
        PrivateFiles.CreateFolder(nested + "/");
        Assert.Equal(Rwx, File.GetUnixFileMode(nested));

        var open = Path.Combine(dir, "open");
        Directory.CreateDirectory(open);
        // Set explicitly because the umask shapes a new folder's mode, and the check needs a known
        // one that differs from the private mode.
        File.SetUnixFileMode(open, Rwx | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        PrivateFiles.CreateFolder(open);
        Assert.Equal(Rwx | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, File.GetUnixFileMode(open));
    }

    [Fact]
    public void AFileIsPrivateBeforeAnythingIsWrittenToIt()
    {
        var path = Path.Combine(dir, "token.json.tmp");
        using var s = PrivateFiles.OpenWrite(path, FileMode.CreateNew);
        // Read while the stream is open and still empty, so the mode must hold from creation.
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Equal(Rw, File.GetUnixFileMode(path));
    }

    [Fact]
    public void LogFilesAndTheirFolderArePrivateIncludingRolledOnes()
    {
        var logs = Path.Combine(dir, "logs");
        using (var sink = new RollingFileLogSink(logs, maxBytes: 200, keep: 2))
        {
            for (var i = 0; i < 10; i++)
            {
                sink.Write(LogLevel.Info, new DateTime(2026, 12, 26, 8, 0, i), new string('x', 60));
            }
        }

        Assert.Equal(Rwx, File.GetUnixFileMode(logs));
        var files = Directory.GetFiles(logs);
        // Ten 60-character messages exceed the 200-byte limit and force a roll. Without this check
        // the next one could pass on the current file alone.
        Assert.Contains(Path.Combine(logs, "childrengame.1.log"), files);
        Assert.All(files, f => Assert.Equal(Rw, File.GetUnixFileMode(f)));
    }
}
