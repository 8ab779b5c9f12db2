namespace Engine.Time;

/// <summary>
/// The real clock seen from a chosen start instant and time zone: its wall time starts at <c>startUtc</c> (when given)
/// and runs on with the real one; monotonic time is unchanged. A run that must look the same every time (screenshots)
/// starts at the same date and hour in the same zone.
/// </summary>
public sealed class ShiftedClock(IClock inner, DateTime? startUtc, TimeZoneInfo? zone = null) : IClock
{
    private readonly double origin = inner.MonotonicSeconds;

    public DateTime UtcNow => startUtc is { } s
        ? DateTime.SpecifyKind(s, DateTimeKind.Utc).AddSeconds(inner.MonotonicSeconds - origin)
        : inner.UtcNow;

    public TimeZoneInfo LocalZone { get; } = zone ?? inner.LocalZone;

    public double MonotonicSeconds => inner.MonotonicSeconds;
}
