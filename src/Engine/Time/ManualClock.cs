namespace Engine.Time;

/// <summary>A clock that moves only when told; wall clock and monotonic time advance together.</summary>
public sealed class ManualClock : IClock
{
    private DateTime utc;

    public ManualClock(DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        utc = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow => utc;

    public TimeZoneInfo LocalZone { get; set; }

    public double MonotonicSeconds { get; private set; }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(by), "Use SetWallClock to move the wall clock back.");
        }

        utc += by;
        MonotonicSeconds += by.TotalSeconds;
    }

    /// <summary>Moves only the wall clock, as a user changing the device time does.</summary>
    public void SetWallClock(DateTime utcNow) => utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
}
