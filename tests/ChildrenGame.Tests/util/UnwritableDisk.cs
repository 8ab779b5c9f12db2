using System.Diagnostics;

namespace Playroom.Tests.Util;

/// <summary>
/// A folder that stops taking writes once sealed: as root (permissions cannot stop root) a small memory file system
/// that is then filled to the last byte, a full disk; as another user the folder's write permission taken away.
/// </summary>
internal sealed class UnwritableDisk : IDisposable
{
    private readonly string path;
    private readonly bool mounted;

    private UnwritableDisk(string path, bool mounted)
    {
        this.path = path;
        this.mounted = mounted;
    }

    public static UnwritableDisk Make(string path)
    {
        Directory.CreateDirectory(path);
        var root = Environment.UserName == "root";
        if (root && Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", path) != 0)
        {
            throw new InvalidOperationException("mounting a small file system for the full-disk test failed");
        }

        return new UnwritableDisk(path, root);
    }

    /// <summary>From now on nothing new fits.</summary>
    public void Seal()
    {
        if (!mounted)
        {
            foreach (var d in Directory.GetDirectories(path, "*", SearchOption.AllDirectories).Append(path))
            {
                File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }

            return;
        }

        using var fill = new FileStream(Path.Combine(path, "fill"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[64 * 1024];
        try
        {
            while (true)
            {
                fill.Write(block);
                fill.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full: what is left is less than a block; the last bytes go too.
        }

        try
        {
            while (true)
            {
                fill.Write(block, 0, 1);
                fill.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        if (mounted)
        {
            Run("umount", "-l", path);
            return;
        }

        foreach (var d in Directory.GetDirectories(path, "*", SearchOption.AllDirectories).Append(path))
        {
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static int Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
