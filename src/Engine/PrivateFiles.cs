using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Folders and files only this user may read (the data folder, logs, the store login's token). The mode is given at
/// creation, so such a file is never readable by others, not even between its creation and a later chmod.
/// </summary>
public static partial class PrivateFiles
{
    /// <summary>
    /// From now on every file and folder this process creates is its user's only, whoever made the folder it lands in
    /// (a data folder a parent created by hand, a shared cache folder): the process's file-creation mask takes every
    /// permission from the group and others. Returns the mask that was in force.
    /// </summary>
    public static int RestrictNewFilesToOwner() => OperatingSystem.IsWindows() ? 0 : Umask(0b000_111_111);

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial int Umask(int mask);

    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder with <see cref="FolderMode"/> when it is missing (missing parents as usual); an existing one is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        var full = Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar);
        if (Directory.Exists(full))
        {
            return;
        }

        if (Path.GetDirectoryName(full) is { Length: > 0 } parent)
        {
            Directory.CreateDirectory(parent);
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
        }
        else
        {
            Directory.CreateDirectory(full, FolderMode);
        }
    }

    /// <summary>Opens <paramref name="path"/> for writing; a file it creates gets <see cref="FileMode"/>.</summary>
    /// <param name="mode">How to open: <see cref="System.IO.FileMode.CreateNew"/>, <see cref="System.IO.FileMode.Append"/>, …</param>
    public static FileStream OpenWrite(string path, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return new FileStream(path, options);
    }
}
