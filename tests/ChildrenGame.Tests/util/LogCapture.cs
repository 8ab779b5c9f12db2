using Engine.Logging;

namespace Playroom.Tests.Util;

/// <summary>Adds a memory sink for the life of a test and takes it away again, leaving the other sinks as they were.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        // Often a field initializer, so before the test's own constructor: the flow takes its own sinks here.
        Engine.HostScope.PinFlow();
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => Sink.Lines;

    public void Dispose() => Log.RemoveSink(Sink);
}
