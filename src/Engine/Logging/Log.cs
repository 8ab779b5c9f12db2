using Engine.Time;

namespace Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, DateTime localTime, string message);
}

/// <summary>
/// The engine log: three levels, any number of sinks (the process's, or a pinned async flow's, see <see cref="HostScope"/>,
/// so side-by-side hosts each keep their own lines). Messages are written as given, prefixes included.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static readonly Ambient<ILogSink[]> Sinks = new(static () => [new ConsoleLogSink()], renewedWithHost: false);

    static Log() => ProcessState.Register("Log sinks", () => SetSinks(new ConsoleLogSink()));

    /// <summary>Most characters of an outside text (content, a reply body) that one log line quotes.</summary>
    public const int MaxQuoted = 300;

    /// <summary>
    /// The text as a log line may quote it: whole when short, else its first <see cref="MaxQuoted"/> characters and
    /// its full length, so a multi-megabyte body never lands in the log.
    /// </summary>
    public static string Quote(string? text)
    {
        if (text == null || text.Length <= MaxQuoted)
        {
            return text ?? string.Empty;
        }

        // Not through the middle of a surrogate pair.
        var cut = char.IsHighSurrogate(text[MaxQuoted - 1]) ? MaxQuoted - 1 : MaxQuoted;
        return string.Concat(text.AsSpan(0, cut), "… (", text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), " characters)");
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] current;
        lock (Gate)
        {
            current = Sinks.Value;
        }

        var now = Clock.LocalNow;
        foreach (var sink in current)
        {
            try
            {
                sink.Write(level, now, message);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Value = [.. Sinks.Value, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Value = Sinks.Value.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Replaces every sink (tests use this to silence the console).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate)
        {
            Sinks.Value = newSinks;
        }
    }
}
