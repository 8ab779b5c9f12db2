namespace Engine.Time;

/// <summary>Process-wide access to the injected clock.</summary>
public static class Clock
{
    private static IClock current = new SystemClock();

    /// <summary>The clock in use; the host sets it once, tests replace it with a <see cref="ManualClock"/>.</summary>
    public static IClock Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime UtcNow => current.UtcNow;

    /// <summary>Local wall-clock time of the clock's zone, with <see cref="DateTimeKind.Unspecified"/> kind.</summary>
    public static DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(current.UtcNow, current.LocalZone);

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static long UnixMilliseconds => (long)(current.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}
