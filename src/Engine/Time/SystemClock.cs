/*
 * Takes wall time and zone from the platform, and counts monotonic seconds with Stopwatch, which
 * changes to the wall clock don't move.
 */
using System.Diagnostics;

namespace Engine.Time;

#pragma warning disable RS0030 // the one place that reads the real clock

/// <summary>The real clock of the machine.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>
    /// Zero point of this instance's MonotonicSeconds.
    /// </summary>
    private readonly long origin = Stopwatch.GetTimestamp();

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;

    public double MonotonicSeconds => Stopwatch.GetElapsedTime(origin).TotalSeconds;
}
