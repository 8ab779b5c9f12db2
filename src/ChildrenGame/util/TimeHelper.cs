using System.Globalization;
using Engine.Logging;
using Engine.Time;

namespace Playroom.Util;

/// <summary>
/// Clock and calendar routines. "Now" is the local time of the injected clock's zone; midnight is the one of
/// China Standard Time (UTC+8), taken from the UTC clock so it does not depend on the device's zone.
/// Each routine reads the clock once, so its parts always describe the same instant.
/// </summary>
public static class TimeHelper
{
    /// <summary>Ticks of 1970-01-01 00:00:00 UTC.</summary>
    public static readonly long BaseTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>The text form that <see cref="GetDateTimeForZero"/> writes and <see cref="StrToDateTime"/> always reads.</summary>
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    private const int SecondsPerDay = 86400;
    private const int ChinaOffsetHours = 8;

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, truncated.</summary>
    public static long NowTime() => (Clock.UtcNow.Ticks - BaseTime) / TimeSpan.TicksPerMillisecond;

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC, truncated.</summary>
    public static long NowTimeSeconds() => (Clock.UtcNow.Ticks - BaseTime) / TimeSpan.TicksPerSecond;

    /// <summary>Epoch seconds in decimal, rounded to the nearest second (an exact half to the even neighbour).</summary>
    public static string GetTimeStamp() => RoundedEpochSeconds(Clock.UtcNow).ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds to the next full local hour.</summary>
    public static int GetTimeForHour()
    {
        var now = Clock.LocalNow;
        return 3600 - (now.Minute * 60) - now.Second;
    }

    /// <summary>Seconds to the next local half or full hour.</summary>
    public static int GetTimeForHalfHour()
    {
        var now = Clock.LocalNow;
        return now.Minute < 30
            ? ((30 - now.Minute) * 60) - now.Second
            : ((60 - now.Minute) * 60) - now.Second;
    }

    /// <summary>Local day of the week, Monday 1 to Sunday 7.</summary>
    public static int GetWeekToDay()
    {
        var day = Clock.LocalNow.DayOfWeek;
        return day == DayOfWeek.Sunday ? 7 : (int)day;
    }

    /// <summary>Seconds to 20 s after the next UTC+8 midnight: 86420 at 00:00:00 UTC+8, 21 at 23:59:59.</summary>
    public static int GetTimeForZero() => SecondsToChinaMidnight(Clock.UtcNow);

    /// <summary>Local time of now plus <see cref="GetTimeForZero"/> seconds, as "yyyy-MM-dd HH:mm:ss".</summary>
    public static string GetDateTimeForZero()
    {
        var (utc, local) = Now();
        return local.AddSeconds(SecondsToChinaMidnight(utc)).ToString(DateTimeFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Before 06:00 local: seconds to 06:00:00 local. From 06:00 local on: seconds to 06:00:20 of the next UTC+8 day.
    /// </summary>
    public static int GetTimeForSix()
    {
        var (utc, local) = Now();
        return SecondsToSix(utc, local);
    }

    /// <summary>Now plus <see cref="GetTimeForSix"/> seconds, local.</summary>
    public static DateTime GetDateTimeForSix()
    {
        var (utc, local) = Now();
        return local.AddSeconds(SecondsToSix(utc, local));
    }

    /// <summary>Whole seconds from now to 00:00 local on the first day of next month.</summary>
    public static int GetMonthForZero()
    {
        var now = Clock.LocalNow;
        var target = new DateTime(now.Year, now.Month, 1).AddMonths(1);
        var span = now - target;
        return Math.Abs((span.Days * SecondsPerDay) + (span.Hours * 3600) + (span.Minutes * 60) + span.Seconds);
    }

    /// <summary>Whether the epoch-seconds text lies 0 to 599 seconds in the past; false for a future or unreadable stamp.</summary>
    public static bool CompareTimestamp(string t1)
    {
        var now = RoundedEpochSeconds(Clock.UtcNow);
        long stamp;
        try
        {
            stamp = long.Parse(t1, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error(e.Message);
            return false;
        }

        Log.Info("现有时间" + now.ToString(CultureInfo.InvariantCulture) + "比较时间" + stamp.ToString(CultureInfo.InvariantCulture));

        // Written as two comparisons so a stamp far in the past cannot overflow the difference.
        return stamp <= now && stamp >= now - 599;
    }

    /// <summary>
    /// Local date-time of an epoch-seconds text, with the zone's offset at that instant.
    /// </summary>
    /// <exception cref="FormatException">The text is not a decimal integer.</exception>
    /// <exception cref="OverflowException">The number is too large.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The instant lies outside the calendar.</exception>
    public static DateTime StampToDateTime(string timeStamp)
    {
        var seconds = long.Parse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var utc = new DateTime(checked(BaseTime + checked(seconds * TimeSpan.TicksPerSecond)), DateTimeKind.Utc);
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, Clock.Current.LocalZone), DateTimeKind.Unspecified);
    }

    /// <summary>
    /// Parses a date-time text: "yyyy-MM-dd HH:mm:ss" always, otherwise the forms of the current culture.
    /// A text with an offset is converted into the clock's zone. Unreadable text: error log and <see cref="DateTime.MinValue"/>.
    /// </summary>
    public static DateTime StrToDateTime(string Datetime)
    {
        // The fixed form first: a culture with another calendar would read its year differently.
        if (DateTime.TryParseExact(Datetime, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
        {
            return exact;
        }

        try
        {
            var parsed = DateTime.Parse(Datetime, CultureInfo.CurrentCulture, DateTimeStyles.RoundtripKind);
            if (parsed.Kind == DateTimeKind.Unspecified)
            {
                return parsed;
            }

            // The text named an offset; read it exactly rather than through the machine's own zone.
            var withOffset = DateTimeOffset.Parse(Datetime, CultureInfo.CurrentCulture);
            return TimeZoneInfo.ConvertTime(withOffset, Clock.Current.LocalZone).DateTime;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Log.Error(e.Message);
            return DateTime.MinValue;
        }
    }

    /// <summary>Whether now is not later than the time of <paramref name="t1"/>.</summary>
    public static bool CompareDateTime(string t1) => Clock.LocalNow <= StrToDateTime(t1);

    /// <summary>Whether the time of <paramref name="t1"/> is strictly earlier than that of <paramref name="t2"/>.</summary>
    public static bool CompareDateTime(string t1, string t2) => StrToDateTime(t1) < StrToDateTime(t2);

    /// <summary>Whether the time of <paramref name="t1"/> falls on today's local date.</summary>
    public static bool CompareNowDayDateTime(string t1) => StrToDateTime(t1).Date == Clock.LocalNow.Date;

    /// <summary>Whether <paramref name="dt1"/> ≤ <paramref name="dt"/> ≤ <paramref name="dt2"/>.</summary>
    public static bool IsInDate(DateTime dt, DateTime dt1, DateTime dt2) => dt1 <= dt && dt <= dt2;

    /// <summary>Whether the day number has expired: -1 never, 0 always, otherwise when it is before today.</summary>
    public static bool GetExpired(int time) => time switch
    {
        -1 => false,
        0 => true,
        _ => time < DayNumber(Clock.LocalNow),
    };

    /// <summary>The day number (yyMMdd) of now plus <paramref name="add"/> days.</summary>
    public static int GetFinishTime(int add) => DayNumber(Clock.LocalNow.AddDays(add));

    /// <summary>The day number of the day <paramref name="start"/> plus <paramref name="add"/> days.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="start"/> names no date.</exception>
    public static int GetAddFinish(int start, int add) => DayNumber(DayOf(start).AddDays(add));

    /// <summary>00:00 of the day number <paramref name="start"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="start"/> names no date.</exception>
    public static DateTime GetFinishDay(int start) => DayOf(start);

    internal static int SecondsToChinaMidnight(DateTime utc)
    {
        var hour = utc.Hour + ChinaOffsetHours;
        if (hour > 23)
        {
            hour -= 24;
        }

        return SecondsPerDay + 20 - (hour * 3600) - (utc.Minute * 60) - utc.Second;
    }

    private static int SecondsToSix(DateTime utc, DateTime local) =>
        local.Hour >= 6
            ? SecondsToChinaMidnight(utc) + 21600
            : 21600 - (local.Hour * 3600) - (local.Minute * 60) - local.Second;

    private static (DateTime Utc, DateTime Local) Now()
    {
        var clock = Clock.Current;
        var utc = clock.UtcNow;
        return (utc, TimeZoneInfo.ConvertTimeFromUtc(utc, clock.LocalZone));
    }

    private static long RoundedEpochSeconds(DateTime utc)
    {
        var ticks = utc.Ticks - BaseTime;
        var seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out var rest);
        if (rest < 0)
        {
            seconds--;
            rest += TimeSpan.TicksPerSecond;
        }

        const long half = TimeSpan.TicksPerSecond / 2;
        if (rest > half || (rest == half && (seconds & 1) != 0))
        {
            seconds++;
        }

        return seconds;
    }

    private static int DayNumber(DateTime day) => (day.Year % 100 * 10000) + (day.Month * 100) + day.Day;

    private static DateTime DayOf(int dayNumber) => new(2000 + (dayNumber / 10000), dayNumber % 10000 / 100, dayNumber % 100);
}
