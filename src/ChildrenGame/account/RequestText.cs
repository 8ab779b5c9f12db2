using System.Text;
using Engine.Time;

namespace Playroom.Account;

/// <summary>The time stamp and body reader shared by the store request classes.</summary>
internal static class RequestText
{
    /// <summary>Whole seconds since the Unix epoch, rounded to the nearest second, a half to the even neighbour.</summary>
    public static string EpochSeconds(DateTime utc)
    {
        var ticks = (utc - DateTime.UnixEpoch).Ticks;
        var seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out var rest);
        if (rest < 0)
        {
            seconds--;
            rest += TimeSpan.TicksPerSecond;
        }

        if ((rest * 2) > TimeSpan.TicksPerSecond || ((rest * 2) == TimeSpan.TicksPerSecond && (seconds & 1) != 0))
        {
            seconds++;
        }

        return seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string Now() => EpochSeconds(Clock.UtcNow);

    /// <summary>The stream to its end as UTF-8, a leading byte-order mark skipped; read errors reach the caller.</summary>
    public static string ReadAll(Stream s)
    {
        // Encoding.UTF8 carries the UTF-8 preamble, so the reader drops a leading BOM; other BOMs are not guessed at.
        using var reader = new StreamReader(s, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        return reader.ReadToEnd();
    }
}
