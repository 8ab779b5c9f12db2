using Engine.Logging;

namespace Playroom.Desktop;

/// <summary>The run's rolling log file in the data folder's logs/, which can be closed and opened again in the same run.</summary>
public sealed class FileLog : IDisposable
{
    private readonly string folder;

    public FileLog(string dataFolder)
    {
        folder = Path.Combine(dataFolder, "logs");
        Open();
    }

    /// <summary>The open file's sink; null while closed or when it could not be opened.</summary>
    public RollingFileLogSink? Sink { get; private set; }

    /// <summary>Opens the file (creating the folder) and logs to it; one error line when it cannot.</summary>
    public void Open()
    {
        if (Sink != null)
        {
            return;
        }

        try
        {
            Sink = new RollingFileLogSink(folder);
            Log.AddSink(Sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Log file unavailable, logging to the console only: " + e.Message);
        }
    }

    public void Close()
    {
        if (Sink == null)
        {
            return;
        }

        Log.RemoveSink(Sink);
        Sink.Dispose();
        Sink = null;
    }

    public void Dispose() => Close();
}
