/*
 * Collects level and message pairs in a list, dropping the time, and answers queries about them.
 * Writes, clears and reads of the list take one gate; Contains and Count search the copy that
 * Lines returns.
 */
namespace Engine.Logging;

/// <summary>Keeps lines in memory; tests read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (gate)
            {
                // Copied under the gate, so a caller can enumerate it while other threads keep
                // logging.
                return lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, DateTime localTime, string message)
    {
        lock (gate)
        {
            lines.Add((level, message));
        }
    }

    public bool Contains(LogLevel level, string text) => Lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    public int Count(LogLevel level, string text) => Lines.Count(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
