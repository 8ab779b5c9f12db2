namespace Engine.Time;

/// <summary>The one source of time for the engine and the game. Nothing else reads the system clock.</summary>
public interface IClock
{
    /// <summary>Current wall-clock instant in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The time zone that "local time" means for this clock.</summary>
    TimeZoneInfo LocalZone { get; }

    /// <summary>Monotonic seconds since an arbitrary origin; drives the frame loop.</summary>
    double MonotonicSeconds { get; }
}
