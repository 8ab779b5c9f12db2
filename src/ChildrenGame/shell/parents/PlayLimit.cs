using System.Globalization;
using Engine.Storage;

namespace Playroom.Shell.Parents;

/// <summary>
/// The parents' limit on play a day: off or 15 to 60 minutes of game screens open, counted on the engine's clock per
/// local day. Once reached, play waits for the next day unless a parent lifts the limit for the rest of today.
/// It is our own limit and stands beside the store's anti-addiction check without touching it.
/// </summary>
public static class PlayLimit
{
    /// <summary>The choices a parent has, in minutes; 0 is no limit.</summary>
    public static readonly IReadOnlyList<int> Choices = [0, 15, 30, 45, 60];

    /// <summary>Minutes allowed a day; a stored value that is not one of the choices reads as no limit.</summary>
    public static int Minutes
    {
        get
        {
            var m = Prefs.GetInt(StoredKeys.PlayLimitMinutes, 0);
            return Choices.Contains(m) ? m : 0;
        }

        set => Prefs.SetInt(StoredKeys.PlayLimitMinutes, Choices.Contains(value) ? value : 0);
    }

    /// <summary>Whether a parent lifted the limit for today.</summary>
    public static bool LiftedToday => Prefs.GetString(StoredKeys.PlayLimitLifted) == ProgressStore.DayText(ProgressBook.Today);

    /// <summary>The limit is on, not lifted today, and today's play has reached it.</summary>
    public static bool Reached()
    {
        var minutes = Minutes;
        return minutes > 0 && !LiftedToday && ProgressBook.SecondsToday() >= minutes * 60.0;
    }

    /// <summary>How long before the limit the child is told, in seconds.</summary>
    public const double WarningSeconds = 120;

    /// <summary>How long past the limit a question or board still being played may run before the rest comes anyway.</summary>
    public const double GraceSeconds = 300;

    /// <summary>The calm notice two minutes before the limit.</summary>
    public const string WarningText = "再玩两分钟，就要休息一下啦";

    /// <summary>Seconds of today's play left before the limit; null when there is no limit today.</summary>
    public static double? SecondsLeft()
    {
        var minutes = Minutes;
        return minutes > 0 && !LiftedToday ? (minutes * 60.0) - ProgressBook.SecondsToday() : null;
    }

    /// <summary>A parent passed the gate: play goes on for the rest of today.</summary>
    public static void LiftForToday() => Prefs.SetString(StoredKeys.PlayLimitLifted, ProgressStore.DayText(ProgressBook.Today));

    /// <summary>"15 分钟", or "不限" for no limit.</summary>
    public static string Label(int minutes) => minutes == 0 ? "不限" : minutes.ToString(CultureInfo.InvariantCulture) + " 分钟";
}
