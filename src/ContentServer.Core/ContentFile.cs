using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ContentServer;

/// <summary>
/// Opens a file to serve only when it is a regular file whose real location (after every symbolic link) is inside
/// the content root. On Linux the file is opened without blocking and then checked through the open descriptor, so
/// a FIFO cannot stall the server and nothing can be swapped in between the check and the read.
/// </summary>
internal static partial class ContentFile
{
    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    private static readonly bool UseDescriptors = DescriptorsWork();

    /// <summary>The real, link-free path of the content root, as opened files will report theirs.</summary>
    public static string RealRoot(string root)
    {
        if (UseDescriptors)
        {
            var fd = Open(root, ORdOnly | OCloExec);
            if (fd >= 0)
            {
                using var handle = new SafeFileHandle(fd, ownsHandle: true);
                if (PathOf(fd) is { } real)
                {
                    return real;
                }
            }
        }

        return Directory.ResolveLinkTarget(root, returnFinalTarget: true)?.FullName ?? root;
    }

    /// <summary>The file opened for reading, or null when it is missing, not a regular file, or outside <paramref name="realRoot"/>.</summary>
    public static FileStream? OpenInside(string path, string realRoot)
    {
        var inside = realRoot.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!UseDescriptors)
        {
            return OpenManaged(path, inside);
        }

        var fd = Open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
        {
            return null;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!IsRegularFile(fd) || PathOf(fd) is not { } real || !real.StartsWith(inside, StringComparison.Ordinal))
            {
                handle.Dispose();
                return null;
            }

            return new FileStream(handle, FileAccess.Read, 1, isAsync: false);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream? OpenManaged(string path, string inside)
    {
        var info = new FileInfo(path);
        var real = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName : info.FullName;
        if (real == null || !real.StartsWith(inside, StringComparison.Ordinal) || !File.Exists(real))
        {
            return null;
        }

        try
        {
            return new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Linux with /proc and a C library that has statx; elsewhere the managed checks below stand in.
    private static bool DescriptorsWork()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self/fd"))
        {
            return false;
        }

        try
        {
            Span<byte> buffer = stackalloc byte[256];
            return Statx(-100, "/", 0, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static string? PathOf(int fd) => new FileInfo("/proc/self/fd/" + fd).LinkTarget;

    private static bool IsRegularFile(int fd)
    {
        // struct statx: stx_mode is the 16-bit field at offset 28 on every architecture.
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(fd, string.Empty, AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            return false;
        }

        return (BitConverter.ToUInt16(buffer[28..]) & TypeMask) == RegularFile;
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
