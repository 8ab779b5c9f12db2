/*
 * Pins the results of the static TimeHelper under a clock and time zone chosen by each test. Use
 * sets the zone and a UTC instant, UseLocal starts from a local wall time and converts it, and the
 * TimeHelper calls that follow read that clock. Tests that only parse text or do date arithmetic
 * leave the clock alone. Zones travel through the theories as names and are looked up in Zones,
 * while log expectations are read from the same GlobalState that carries the clock.
 */
using System.Globalization;
using Playroom.Util;
using Engine.Logging;

namespace Playroom.Tests.Util;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because TimeHelper is
/// static and the clock, zone and log behind it are shared by whatever runs at the time.
/// </summary>
[Collection("Global")]
public sealed class TimeHelperTests : OwnProcessTest, IDisposable
{
    private static readonly TimeZoneInfo China = Fixed("UTC+08", 8, 0);
    private static readonly TimeZoneInfo Hawaii = Fixed("UTC-10", -10, 0);
    private static readonly TimeZoneInfo Nepal = Fixed("UTC+05:45", 5, 45);
    /// <summary>
    /// Fourteen hours is the largest offset TimeZoneInfo accepts, so this zone is the extreme case
    /// to the east.
    /// </summary>
    private static readonly TimeZoneInfo Kiribati = Fixed("UTC+14", 14, 0);

    // Central-European-like: +1, summer +2 from 1980 on, so 1970 and a summer date have different offsets.
    private static readonly TimeZoneInfo Summer = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Summer",
        TimeSpan.FromHours(1),
        "Test/Summer",
        "Test/Standard",
        "Test/Daylight",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                new DateTime(1980, 1, 1),
                DateTime.MaxValue.Date,
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    /// <summary>
    /// Must stay below the zone fields: static initialisers run in textual order, so a dictionary
    /// placed above them would be filled with nulls.
    /// </summary>
    private static readonly Dictionary<string, TimeZoneInfo> Zones = new()
    {
        ["UTC"] = TimeZoneInfo.Utc,
        ["China"] = China,
        ["Hawaii"] = Hawaii,
        ["Nepal"] = Nepal,
        ["Kiribati"] = Kiribati,
        ["Summer"] = Summer,
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// GlobalState and Dispose releases it before the next one.
    /// </summary>
    private readonly GlobalState state = new();

    public static TheoryData<string> AllZones => new(Zones.Keys);

    public void Dispose() => state.Dispose();

    // 2026-01-01T00:00:00Z is 1767225600 s after the epoch.
    [Theory]
    [MemberData(nameof(AllZones))]
    public void Epoch_readings_do_not_depend_on_the_zone(string zone)
    {
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // One tick short of the next second, which separates the three readings: milliseconds and
        // seconds drop the fraction (999 ms, still second 1767225600), while GetTimeStamp rounds
        // up to 1767225601.
        Use(zone, start.AddTicks(9_999_999));
        Assert.Equal(1767225600999L, TimeHelper.NowTime());
        Assert.Equal(1767225600L, TimeHelper.NowTimeSeconds());
        Assert.Equal("1767225601", TimeHelper.GetTimeStamp());
    }

    /// <summary>
    /// A tick is 100 ns, so 5_000_000 ticks are exactly half a second; the cases one tick to either
    /// side show that only the exact tie depends on the even rule.
    /// </summary>
    [Theory]
    [InlineData(4_999_999, "1767225600")]
    [InlineData(5_000_000, "1767225600")] // half to the even neighbour
    [InlineData(5_000_001, "1767225601")]
    [InlineData(15_000_000, "1767225602")] // 1767225601.5 goes up to the even one
    public void Time_stamp_rounds_half_to_even(long ticksAfter, string expected)
    {
        Use("Nepal", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(ticksAfter));
        Assert.Equal(expected, TimeHelper.GetTimeStamp());
    }

    /// <summary>
    /// Midnight in UTC+8 is 16:00 UTC, and the result is the seconds up to it plus 20. At 15:59:59
    /// that is 1 + 20 = 21; at 16:00:00 a whole day lies ahead, 86400 + 20; at 23:30:10 it is 59390
    /// + 20. The .999 case gives the same number as the full second. Each time is paired with every
    /// zone under one expected value, so a result that leaned on the local zone would fail.
    /// </summary>
    public static TheoryData<string, string, int> ZeroCases()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var zone in Zones.Keys)
        {
            data.Add(zone, "15:59:59", 21);
            data.Add(zone, "16:00:00", 86420);
            data.Add(zone, "16:00:00.999", 86420);
            data.Add(zone, "00:00:00", 57620);
            data.Add(zone, "23:30:10", 59410);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ZeroCases))]
    public void Seconds_to_china_midnight_come_from_the_utc_clock(string zone, string utcTime, int expected)
    {
        Use(zone, new DateTime(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc) + TimeSpan.Parse(utcTime, CultureInfo.InvariantCulture));
        Assert.Equal(expected, TimeHelper.GetTimeForZero());
    }

    /// <summary>
    /// The seconds run to midnight in UTC+8 but are added to the local time, so only the China rows
    /// land just after midnight. In UTC, 02:00 plus 14 h 20 s gives 16:00:20; in Hawaii, 06:00 plus
    /// 86420 s gives 06:00:20 on the next day, here in the next year.
    /// </summary>
    [Theory]
    [InlineData("China", "2026-03-10T02:00:00Z", "2026-03-11 00:00:20")]
    [InlineData("UTC", "2026-03-10T02:00:00Z", "2026-03-10 16:00:20")]
    [InlineData("Hawaii", "2026-12-31T16:00:00Z", "2027-01-01 06:00:20")]
    [InlineData("China", "2026-12-31T15:59:59Z", "2027-01-01 00:00:20")]
    public void Date_time_for_zero_is_local_now_plus_the_seconds(string zone, string utc, string expected)
    {
        Use(zone, Utc(utc));
        var text = TimeHelper.GetDateTimeForZero();
        Assert.Equal(expected, text);
        // The text must also survive the way back through StrToDateTime, so the two methods have
        // to keep the same format.
        Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), TimeHelper.StrToDateTime(text));
    }

    /// <summary>
    /// Nepal's 45-minute offset tells local from UTC counting: 05:45 there is 00:00 UTC, which
    /// would give 3600 and 1800 instead of 900 and 900. Exactly on a boundary the full span is
    /// returned, not 0.
    /// </summary>
    [Theory]
    [InlineData("UTC", "05:00:00", 3600, 1800)]
    [InlineData("UTC", "05:29:59", 1801, 1)]
    [InlineData("UTC", "05:30:00", 1800, 1800)]
    [InlineData("UTC", "05:59:59", 1, 1)]
    [InlineData("Nepal", "05:45:00", 900, 900)]
    [InlineData("Nepal", "06:10:30", 2970, 1170)]
    public void Hour_and_half_hour_count_on_the_local_clock(string zone, string localTime, int hour, int halfHour)
    {
        UseLocal(zone, new DateTime(2026, 3, 10) + TimeSpan.Parse(localTime, CultureInfo.InvariantCulture));
        Assert.Equal(hour, TimeHelper.GetTimeForHour());
        Assert.Equal(halfHour, TimeHelper.GetTimeForHalfHour());
    }

    /// <summary>
    /// DayOfWeek numbers Sunday 0, so Sunday is the day that needs mapping, to 7. The first two
    /// rows share one instant and differ only through the zone.
    /// </summary>
    [Theory]
    [InlineData("UTC", "2026-03-08T20:00:00Z", 7)] // Sunday
    [InlineData("China", "2026-03-08T20:00:00Z", 1)] // already Monday in UTC+8
    [InlineData("UTC", "2026-03-09T00:00:00Z", 1)]
    [InlineData("UTC", "2026-03-14T12:00:00Z", 6)]
    public void Week_day_runs_monday_1_to_sunday_7(string zone, string utc, int expected)
    {
        Use(zone, Utc(utc));
        Assert.Equal(expected, TimeHelper.GetWeekToDay());
    }

    /// <summary>
    /// These counts end at 06:00:00 sharp, without the 20 seconds that GetTimeForZero adds: from
    /// midnight it is 6 * 3600 = 21600. At six itself the other branch applies, covered by the next
    /// test.
    /// </summary>
    [Theory]
    [InlineData("UTC", "05:59:59", 1)]
    [InlineData("UTC", "00:00:00", 21600)]
    [InlineData("Hawaii", "05:00:00", 3600)]
    [InlineData("China", "05:59:59", 1)]
    public void Before_six_counts_to_six_local(string zone, string localTime, int expected)
    {
        UseLocal(zone, new DateTime(2026, 3, 10) + TimeSpan.Parse(localTime, CultureInfo.InvariantCulture));
        Assert.Equal(expected, TimeHelper.GetTimeForSix());
    }

    /// <summary>
    /// From six on, the result is GetTimeForZero plus 21600 in any zone. China at 12:00 gives 43200
    /// + 20 + 21600 = 64820. In UTC the target is therefore 22:00:20 local time, not six o'clock.
    /// </summary>
    [Theory]
    [InlineData("China", "06:00:00", 86420)] // 06:00:20 of the next day
    [InlineData("China", "12:00:00", 64820)]
    [InlineData("UTC", "06:00:00", 36020 + 21600)]
    public void From_six_on_counts_to_six_past_the_next_china_midnight(string zone, string localTime, int expected)
    {
        UseLocal(zone, new DateTime(2026, 3, 10) + TimeSpan.Parse(localTime, CultureInfo.InvariantCulture));
        // Checks the relation between the two methods; the fixed number below it would still catch
        // an error that both shared.
        Assert.Equal(TimeHelper.GetTimeForZero() + 21600, TimeHelper.GetTimeForSix());
        Assert.Equal(expected, TimeHelper.GetTimeForSix());
    }

    /// <summary>
    /// Covers both branches of GetTimeForSix as a date: from six on, the result carries the extra
    /// 20 seconds, before six it does not.
    /// </summary>
    [Fact]
    public void Date_time_for_six_is_the_next_six_in_china()
    {
        UseLocal("China", new DateTime(2026, 3, 10, 6, 0, 0));
        Assert.Equal(new DateTime(2026, 3, 11, 6, 0, 20), TimeHelper.GetDateTimeForSix());
        UseLocal("China", new DateTime(2026, 3, 10, 5, 0, 0));
        Assert.Equal(new DateTime(2026, 3, 10, 6, 0, 0), TimeHelper.GetDateTimeForSix());
    }

    /// <summary>
    /// February covers both lengths: 28 days in 2026, while noon on 15 February 2024 leaves 14.5
    /// days because of the 29th. With 0.1 s left the result is 0, so the remainder is not rounded
    /// up.
    /// </summary>
    [Theory]
    [InlineData("UTC", "2026-12-31 23:59:59", 1)]
    [InlineData("China", "2026-12-31 00:00:00", 86400)]
    [InlineData("Hawaii", "2026-02-01 00:00:00", 28 * 86400)]
    [InlineData("UTC", "2024-02-15 12:00:00", (14 * 86400) + 43200)]
    [InlineData("UTC", "2026-04-30 23:59:59.900", 0)]
    public void Month_for_zero_counts_to_the_first_of_next_month(string zone, string local, int expected)
    {
        UseLocal(zone, DateTime.Parse(local, CultureInfo.InvariantCulture));
        Assert.Equal(expected, TimeHelper.GetMonthForZero());
    }

    /// <summary>
    /// A stamp passes when now minus stamp is at least 0 and below 600 seconds: the present second
    /// counts, an age of exactly 600 does not, and a stamp one second ahead is refused.
    /// </summary>
    [Theory]
    [InlineData(-599, true)]
    [InlineData(0, true)]
    [InlineData(-600, false)]
    [InlineData(1, false)]
    public void Time_stamp_window_is_ten_minutes_into_the_past(int offsetSeconds, bool expected)
    {
        Use("China", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var stamp = (1767225600L + offsetSeconds).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, TimeHelper.CompareTimestamp(stamp));
        // The line is written for accepted and refused stamps alike, and its text is matched in
        // full.
        Assert.True(state.LogLines.Contains(LogLevel.Info, "现有时间1767225600比较时间" + stamp));
    }

    /// <summary>
    /// The twenty nines exceed the range of a long, so they fail as overflow rather than as bad
    /// format. No info line may appear, since that line belongs to a comparison that was never
    /// reached.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    [InlineData(null)]
    public void Unreadable_time_stamp_is_false_with_an_error_line(string? stamp)
    {
        Assert.False(TimeHelper.CompareTimestamp(stamp!));
        Assert.Single(state.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(state.LogLines.Lines, l => l.Level == LogLevel.Info);
    }

    /// <summary>
    /// An unchecked now minus long.MinValue would wrap round to -9223372035087550208, which a bare
    /// "less than 600" test would accept.
    /// </summary>
    [Fact]
    public void Time_stamp_far_in_the_past_does_not_overflow_into_the_window()
    {
        Use("UTC", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.False(TimeHelper.CompareTimestamp(long.MinValue.ToString(CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData("China", "0", "1970-01-01 08:00:00")]
    [InlineData("Hawaii", "1767225600", "2025-12-31 14:00:00")]
    [InlineData("UTC", "-86400", "1969-12-31 00:00:00")]
    [InlineData("Summer", "0", "1970-01-01 01:00:00")]
    [InlineData("Summer", "1782907200", "2026-07-01 14:00:00")] // summer offset of that date, not the one of 1970
    [InlineData("Summer", "1767225600", "2026-01-01 01:00:00")]
    public void Stamp_to_date_time_uses_the_offset_of_the_stamped_instant(string zone, string stamp, string expected)
    {
        // The clock stands in January, when Summer is at +1, so the July row also shows that the
        // present offset is not applied to the stamp.
        Use(zone, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), TimeHelper.StampToDateTime(stamp));
    }

    /// <summary>
    /// Unlike StrToDateTime, this method lets exceptions reach the caller. The second value is a
    /// valid long but too large once scaled to ticks; the third can be scaled but lies beyond year
    /// 9999, the end of DateTime.
    /// </summary>
    [Fact]
    public void Stamp_to_date_time_passes_bad_text_on()
    {
        Assert.Throws<FormatException>(() => TimeHelper.StampToDateTime("12x"));
        Assert.Throws<OverflowException>(() => TimeHelper.StampToDateTime("9223372036854775807"));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeHelper.StampToDateTime("300000000000"));
    }

    /// <summary>
    /// Read as a Buddhist year, 2026 would become 1483. The empty log shows that the text was read
    /// without taking the error path.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("th-TH")] // Buddhist calendar: the culture's own parse would read 2026 as a Buddhist year
    [InlineData("de-DE")]
    [InlineData("zh-CN")]
    public void Str_to_date_time_reads_the_written_form_in_any_culture(string culture)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        Assert.Equal(new DateTime(2026, 12, 17, 8, 30, 5), TimeHelper.StrToDateTime("2026-12-17 08:30:05"));
        Assert.Empty(state.LogLines.Lines);
    }

    /// <summary>
    /// With 17 in first place the text cannot be read month first, so it succeeds only through the
    /// German day-first order.
    /// </summary>
    [Fact]
    public void Str_to_date_time_reads_the_forms_of_the_current_culture()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Assert.Equal(new DateTime(2026, 12, 17, 8, 30, 0), TimeHelper.StrToDateTime("17.12.2026 08:30"));
    }

    /// <summary>
    /// An offset in the text fixes an instant, which is then shown in the zone of the test clock
    /// and not of the machine: 12:00+02:00 is 10:00 UTC, hence 18:00 in China.
    /// </summary>
    [Theory]
    [InlineData("China", "2026-07-01T12:00:00Z", "2026-07-01 20:00:00")]
    [InlineData("China", "2026-07-01T12:00:00+02:00", "2026-07-01 18:00:00")]
    [InlineData("Hawaii", "2026-07-01T12:00:00Z", "2026-07-01 02:00:00")]
    public void Str_to_date_time_converts_an_offset_into_the_clock_zone(string zone, string text, string expected)
    {
        Use(zone, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), TimeHelper.StrToDateTime(text));
    }

    /// <summary>
    /// Callers get DateTime.MinValue instead of an exception, so a failed parse then compares as
    /// the earliest possible date; the comparison tests below rely on this.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("2026-13-01 00:00:00")]
    [InlineData(null)]
    public void Unreadable_date_time_is_the_minimum_with_an_error_line(string? text)
    {
        Assert.Equal(DateTime.MinValue, TimeHelper.StrToDateTime(text!));
        Assert.Single(state.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// With one argument the test is "not before now", so equality is true. Garbage becomes
    /// DateTime.MinValue, which is before now, hence false.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01 10:00:00", true)]
    [InlineData("2026-01-01 10:00:01", true)]
    [InlineData("2026-01-01 09:59:59", false)]
    [InlineData("garbage", false)]
    public void Compare_date_time_with_now(string t1, bool expected)
    {
        UseLocal("China", new DateTime(2026, 1, 1, 10, 0, 0));
        Assert.Equal(expected, TimeHelper.CompareDateTime(t1));
    }

    /// <summary>
    /// Here equality is false, unlike the one-argument form. Garbage counts as 0001-01-01 00:00:00:
    /// earlier than one second past it, but not earlier than that same moment in the last row.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01 10:00:00", "2026-01-01 10:00:01", true)]
    [InlineData("2026-01-01 10:00:00", "2026-01-01 10:00:00", false)]
    [InlineData("2026-01-02 00:00:00", "2026-01-01 10:00:00", false)]
    [InlineData("garbage", "0001-01-01 00:00:01", true)]
    [InlineData("0001-01-01 00:00:00", "garbage", false)]
    public void Compare_two_date_times_is_strictly_earlier(string t1, string t2, bool expected)
    {
        Assert.Equal(expected, TimeHelper.CompareDateTime(t1, t2));
    }

    /// <summary>
    /// Only the date counts, so 23:59:59 matches although it is still ahead of the clock. The zone
    /// decides which date is today, and t1 is taken as already local.
    /// </summary>
    [Theory]
    [InlineData("China", "2026-01-01 00:00:00", true)]
    [InlineData("China", "2026-01-01 23:59:59", true)]
    [InlineData("China", "2025-12-31 23:59:59", false)]
    [InlineData("UTC", "2026-01-01 00:00:00", false)]
    [InlineData("UTC", "2025-12-31 12:00:00", true)]
    [InlineData("China", "garbage", false)]
    public void Same_local_day(string zone, string t1, bool expected)
    {
        Use(zone, Utc("2025-12-31T20:00:00Z")); // 2026-01-01 04:00 in China, 2025-12-31 20:00 in UTC
        Assert.Equal(expected, TimeHelper.CompareNowDayDateTime(t1));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(15, true)]
    [InlineData(9, false)]
    [InlineData(21, false)]
    public void In_date_includes_both_ends(int day, bool expected)
    {
        Assert.Equal(expected, TimeHelper.IsInDate(new DateTime(2026, 5, day), new DateTime(2026, 5, 10), new DateTime(2026, 5, 20)));
    }

    /// <summary>
    /// Day numbers are yyMMdd written as an integer. A number has expired once it is below today's,
    /// so the day itself is still valid; 0 counts as expired, while -1 is an exception and does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("UTC", -1, false)]
    [InlineData("UTC", 0, true)]
    [InlineData("UTC", 261230, true)]
    [InlineData("UTC", 261231, false)]
    [InlineData("UTC", 270101, false)]
    [InlineData("China", 261231, true)] // already 2027-01-01 there
    [InlineData("China", 270101, false)]
    public void Expiry_of_day_numbers(string zone, int dayNumber, bool expected)
    {
        Use(zone, Utc("2026-12-31T20:00:00Z"));
        Assert.Equal(expected, TimeHelper.GetExpired(dayNumber));
    }

    /// <summary>
    /// As an integer the day number loses its leading zero: 2005-01-01 is 50101, not 050101.
    /// </summary>
    [Theory]
    [InlineData("2026-12-31 12:00:00", 0, 261231)]
    [InlineData("2026-12-31 12:00:00", 1, 270101)]
    [InlineData("2026-12-31 12:00:00", -365, 251231)]
    [InlineData("2028-02-28 23:59:59", 1, 280229)]
    [InlineData("2005-01-02 00:00:00", -1, 50101)]
    public void Finish_time_is_the_day_number_of_now_plus_days(string local, int add, int expected)
    {
        UseLocal("China", DateTime.Parse(local, CultureInfo.InvariantCulture));
        Assert.Equal(expected, TimeHelper.GetFinishTime(add));
    }

    /// <summary>
    /// The number is split into year, month and day, with 20 put before the year, and rebuilt after
    /// the addition; adding directly would turn 261231 into 261232. The leap day exists in 2024 but
    /// not in 2023.
    /// </summary>
    [Theory]
    [InlineData(261231, 1, 270101)]
    [InlineData(240228, 1, 240229)]
    [InlineData(230228, 1, 230301)]
    [InlineData(270101, -1, 261231)]
    [InlineData(50101, 0, 50101)]
    [InlineData(991231, 1, 101)] // 2100-01-01 wraps to year 00
    public void Add_finish_adds_days_to_a_day_number(int start, int add, int expected)
    {
        Assert.Equal(expected, TimeHelper.GetAddFinish(start, add));
    }

    /// <summary>
    /// The rows are month 13, 30 February, month and day zero, 29 February in a common year, and a
    /// negative number. Both methods must refuse them rather than roll over into a neighbouring
    /// date.
    /// </summary>
    [Theory]
    [InlineData(261301)]
    [InlineData(260230)]
    [InlineData(260000)]
    [InlineData(230229)]
    [InlineData(-10101)]
    public void Day_numbers_that_name_no_date_raise(int start)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeHelper.GetAddFinish(start, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeHelper.GetFinishDay(start));
    }

    [Fact]
    public void Finish_day_is_midnight_of_the_day_number()
    {
        Assert.Equal(new DateTime(2026, 12, 17, 0, 0, 0), TimeHelper.GetFinishDay(261217));
        Assert.Equal(new DateTime(2024, 2, 29), TimeHelper.GetFinishDay(240229));
    }

    /// <summary>
    /// Created without adjustment rules, so the offset is the same on every date.
    /// </summary>
    private static TimeZoneInfo Fixed(string id, int hours, int minutes) =>
        TimeZoneInfo.CreateCustomTimeZone(id, new TimeSpan(hours, minutes, 0), id, id);

    /// <summary>
    /// AdjustToUniversal keeps the result in UTC; without it, Parse would convert a text ending in
    /// Z to the zone of the machine running the tests.
    /// </summary>
    private static DateTime Utc(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private void Use(string zone, DateTime utc)
    {
        state.ClockNow.LocalZone = Zones[zone];
        state.ClockNow.SetWallClock(utc);
    }

    /// <summary>
    /// Lets a test state the wall time it is about: 05:00 on 10 March in China is stored as 21:00
    /// UTC on 9 March.
    /// </summary>
    private void UseLocal(string zone, DateTime local)
    {
        state.ClockNow.LocalZone = Zones[zone];
        // ConvertTimeToUtc throws when the Kind of the value contradicts the source zone, so the
        // Kind is cleared first and the named zone alone decides.
        state.ClockNow.SetWallClock(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Zones[zone]));
    }
}
