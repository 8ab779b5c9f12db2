/*
 * Appends log lines to a file and caps its size by shifting full files through numbered names. The
 * constructor opens the current file, Write appends and calls Roll at the limit, and Roll closes,
 * renames and reopens. Dispose shares Write's gate and clears the writer, after which Write does
 * nothing.
 */
using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>
/// Appends to "name.log" in a folder; at the size limit the file rolls to name.1.log … name.N.log. The folder and the
/// files it creates are this user's only.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly string folder;
    private readonly string baseName;
    private readonly long maxBytes;
    private readonly int keep;
    private StreamWriter? writer;

    public RollingFileLogSink(string folder, string baseName = "childrengame", long maxBytes = 4 * 1024 * 1024, int keep = 4)
    {
        this.folder = folder;
        this.baseName = baseName;
        this.maxBytes = maxBytes;
        this.keep = keep;
        PrivateFiles.CreateFolder(folder);
        Open();
    }

    public string CurrentFile => Path.Combine(folder, baseName + ".log");

    private void Open()
    {
        var fs = PrivateFiles.OpenWrite(CurrentFile, FileMode.Append);
        writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(LogLevel level, DateTime localTime, string message)
    {
        lock (gate)
        {
            if (writer == null)
            {
                return;
            }

            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{localTime:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.Tag(level)}] {message}"));
            // Checked after writing, so no line is split between files and a file can pass the
            // limit by its last line; AutoFlush keeps Length current.
            if (writer.BaseStream.Length >= maxBytes)
            {
                Roll();
            }
        }
    }

    private void Roll()
    {
        writer?.Dispose();
        // Goes from the highest number down so no file overwrites one still to be moved: with keep
        // 4, 3 replaces 4, then 2 becomes 3 and 1 becomes 2.
        for (var i = keep - 1; i >= 1; i--)
        {
            var from = Path.Combine(folder, $"{baseName}.{i}.log");
            if (File.Exists(from))
            {
                File.Move(from, Path.Combine(folder, $"{baseName}.{i + 1}.log"), overwrite: true);
            }
        }

        File.Move(CurrentFile, Path.Combine(folder, $"{baseName}.1.log"), overwrite: true);
        Open();
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
