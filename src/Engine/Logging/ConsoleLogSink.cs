/*
 * Prints each log line to the console with its time and tag, errors to standard error and the rest
 * to standard output.
 */
namespace Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, DateTime localTime, string message)
    {
        var line = $"{localTime:HH:mm:ss.fff} [{Tag(level)}] {message}";
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.Out.WriteLine(line);
        }
    }

    /// <summary>
    /// RollingFileLogSink uses these tags too, so both outputs match.
    /// </summary>
    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}
