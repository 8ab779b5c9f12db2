namespace Engine.Time;

/// <summary>Process-wide access to the injected clock.</summary>
public static class Clock
{
    private static readonly Ambient<IClock?> Detached = new(static () => null);

    static Clock() => ProcessState.Register("Clock", () => Detached.Value = null);

    /// <summary>
    /// The clock in use: the host's. Code running without a host (pure unit tests, benchmarks) may set a detached
    /// clock; the system clock otherwise.
    /// </summary>
    public static IClock Current
    {
        get => HostValue<IClock>.OfHost ?? Detached.Value ?? System;
        set => Detached.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static readonly SystemClock System = new();

    public static DateTime UtcNow => Current.UtcNow;

    /// <summary>Local wall-clock time of the clock's zone, with <see cref="DateTimeKind.Unspecified"/> kind.</summary>
    public static DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(Current.UtcNow, Current.LocalZone);

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static long UnixMilliseconds => (long)(Current.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}
