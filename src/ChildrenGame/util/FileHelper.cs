using System.Security;
using System.Text;

namespace Playroom.Util;

/// <summary>
/// Stateless operations on text files and folders. A location is a folder path and a name joined by "//",
/// which the file system reads as one separator. Text is UTF-8; written texts end with a line feed.
/// </summary>
public static class FileHelper
{
    private const string Joiner = "//";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Full path of the folder three levels above the current working folder (the root at most).</summary>
    public static string GetRunFull() => Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), "..", "..", ".."));

    /// <summary>Full path of the folder four levels above the current working folder (the root at most).</summary>
    public static string GetRunFull3() => Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), "..", "..", "..", ".."));

    /// <summary>Creates the folder (and missing parents) unless it exists; returns the joined path either way.</summary>
    public static string CreateFolder(string path, string FolderName)
    {
        var folder = Join(path, FolderName);
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return folder;
    }

    /// <summary>Whether a file (not a folder) exists there.</summary>
    public static bool FileExists(string path, string name) => File.Exists(Join(path, name));

    /// <summary>Appends the text and a line feed, creating the file if missing. Any failure leaves no effect and no trace.</summary>
    public static void AddFile(string path, string name, string info)
    {
        try
        {
            using var writer = new StreamWriter(Join(path, name), append: true, Utf8NoBom);
            writer.Write(info);
            writer.Write('\n');
            writer.Flush();
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Appending is best effort by contract.
        }
    }

    /// <summary>
    /// Replaces the file with exactly the text and one line feed. The text goes to a temporary file in the same folder
    /// first and is renamed into place, so a crash leaves either the old file or the new one, never neither.
    /// </summary>
    public static void CreateFile(string path, string name, string info)
    {
        var target = Path.GetFullPath(Join(path, name));
        var folder = Path.GetDirectoryName(target) ?? throw new IOException("No folder for the file " + target);
        var temp = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8NoBom.GetBytes(info + "\n"));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes the file; a missing file (or a missing folder, which holds no file either) is no error.</summary>
    public static void DeleteFile(string path, string name)
    {
        try
        {
            File.Delete(Join(path, name));
        }
        catch (DirectoryNotFoundException)
        {
            // No folder, so no file to delete.
        }
    }

    /// <summary>
    /// The file's lines joined: run together when <paramref name="isLine"/> is false; otherwise each non-empty line
    /// followed by a line feed and empty lines dropped. Absent (null) when the file cannot be opened.
    /// </summary>
    public static string? LoadFile(string path, string name, bool isLine)
    {
        var reader = OpenText(Join(path, name));
        if (reader == null)
        {
            return null;
        }

        var lines = new List<string>();
        using (reader)
        {
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
            }
        }

        var sb = new StringBuilder();
        foreach (var line in lines)
        {
            sb.Append(line);
            if (isLine && line.Length > 0)
            {
                sb.Append('\n');
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// For each line in order and each key in order, the key once when the line contains it (ordinal).
    /// Absent (null) when the file cannot be opened.
    /// </summary>
    public static List<string>? LoadFileToContains(string path, string name, IReadOnlyList<string> key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var reader = OpenText(Join(path, name));
        if (reader == null)
        {
            return null;
        }

        var found = new List<string>();
        using (reader)
        {
            while (reader.ReadLine() is { } line)
            {
                foreach (var k in key)
                {
                    // A missing key occurs in no line.
                    if (k != null && line.Contains(k, StringComparison.Ordinal))
                    {
                        found.Add(k);
                    }
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Kibibytes of every file in the folder and its sub-folders, each file's size rounded down on its own;
    /// 0 when the folder does not exist. Linked folders are not entered, so a link loop cannot recurse forever.
    /// </summary>
    public static int GetAllFileSize(string filePath)
    {
        if (!Directory.Exists(filePath))
        {
            return 0;
        }

        return ClampToInt(FolderKibibytes(new DirectoryInfo(filePath)));
    }

    /// <summary>
    /// Kibibytes of the file <paramref name="FilePath"/> immediately followed by <paramref name="FileName"/> (no separator
    /// is inserted); 0 when the folder does not exist.
    /// </summary>
    public static int GetFileSize(string FilePath, string FileName)
    {
        if (!Directory.Exists(FilePath))
        {
            return 0;
        }

        return ClampToInt(new FileInfo(FilePath + FileName).Length / 1024);
    }

    /// <summary>
    /// Deletes the file <paramref name="filesName"/> in the folder <paramref name="path"/>, joined by a backslash, which
    /// counts as a separator here too. True when the file existed and is gone; false otherwise and on any failure.
    /// </summary>
    public static bool DeleteFiles(string path, string filesName)
    {
        if (path == null || filesName == null)
        {
            return false;
        }

        try
        {
            var folder = BackslashAsSeparator(path);
            var file = BackslashAsSeparator(path + "\\" + filesName);
            if (Directory.Exists(folder) && File.Exists(file))
            {
                File.Delete(file);
                return true;
            }

            return false;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return false;
        }
    }

    /// <summary>Deletes the folder with everything in it; nothing when it does not exist.</summary>
    public static void DeleteFolder(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>Deletes every entry directly inside the folder (sub-folders with their contents); the folder stays.</summary>
    public static void DeleteFilesAll(string path)
    {
        var folder = new DirectoryInfo(path);
        foreach (var sub in folder.GetDirectories())
        {
            // A linked folder goes as a link; what it points to is not ours to empty.
            sub.Delete(recursive: true);
        }

        foreach (var file in folder.GetFiles())
        {
            file.Delete();
        }
    }

    private static string Join(string path, string name) => path + Joiner + name;

    private static StreamReader? OpenText(string file)
    {
        try
        {
            return new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return null;
        }
    }

    private static long FolderKibibytes(DirectoryInfo folder)
    {
        long total = 0;
        foreach (var file in folder.GetFiles())
        {
            total += file.Length / 1024;
        }

        foreach (var sub in folder.GetDirectories())
        {
            if (sub.LinkTarget == null)
            {
                total += FolderKibibytes(sub);
            }
        }

        return total;
    }

    private static int ClampToInt(long value) => (int)Math.Min(value, int.MaxValue);

    private static string BackslashAsSeparator(string path) =>
        Path.DirectorySeparatorChar == '\\' ? path : path.Replace('\\', Path.DirectorySeparatorChar);

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // The temporary file is only litter now.
        }
    }
}
