namespace Playroom.Platform;

/// <summary>A result of the anti-addiction kit: its code and extra data.</summary>
public sealed record AntiAddictionResult(int code, string? extras)
{
    /// <summary>The player may play.</summary>
    public const int LoginSuccess = 500;

    /// <summary>The player left the game from the kit's dialog.</summary>
    public const int Exited = 1000;

    /// <summary>A minor outside the hours in which minors may play.</summary>
    public const int PeriodRestrict = 1030;

    /// <summary>A minor's play time for today is used up.</summary>
    public const int DurationLimit = 1050;

    /// <summary>A minor may play now; the kit showed how long.</summary>
    public const int OpenAlertTip = 1095;

    /// <summary>The player closed the real-name registration without registering.</summary>
    public const int RealNameStop = 9002;
}
